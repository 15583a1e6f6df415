namespace Dinoscope.Game.ads;

/// <summary>The primary ad network (code 2) and the platform ads service (code 3), with the fallbacks between all three.</summary>
public sealed class AllAdsHandler : Behaviour
{
    public static AllAdsHandler? instance;

    static AllAdsHandler() => GameStatics.Register(() => instance = null);

    private static AdSettings S => AdSettings.Shipped;

    public string AdmobAdUnitID = S.Placements.PrimaryInterstitial;
    public string AdmobRewardID = S.Placements.PrimaryRewarded;
    public string ServiceGameID = S.Placements.ServiceGame;
    public string ServicePlacementId = S.Placements.ServicePlacement;
    public int IsFBAdsOn;
    public string FBInterstitialID = S.Placements.SecondaryInterstitial;
    public string FBRewardedID = S.Placements.SecondaryRewarded;
    public bool IsEnableServiceInterstital;
    public bool IsEnableServiceReward;
    public bool IsServiceAdRequested;
    public bool IsServiceVideoRequested;
    public bool IsRequestedAdmobRewardBasedVideo;
    public bool IsRewardVideoRequested;
    public bool IsVideoRewarded;
    public int RequestNextAdInFail;
    public int RequestCount;

    public override void Awake()
    {
        instance = this;
        IsFBAdsOn = 0;
        IsEnableServiceInterstital = IsEnableServiceReward = false;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitAdTypes() { }
}
