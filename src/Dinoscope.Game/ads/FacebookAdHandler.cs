namespace Dinoscope.Game.ads;

/// <summary>The secondary ad network (code 4), falling back into <see cref="AllAdsHandler"/> when it has nothing ready.</summary>
public sealed class FacebookAdHandler : Behaviour
{
    public static FacebookAdHandler? instance;

    static FacebookAdHandler() => GameStatics.Register(() => instance = null);

    public bool IsInterstitialLoaded;
    public bool IsRewardLoaded;
    public bool IsVideoRewarded;

    public override void Awake()
    {
        instance = this;
        IsInterstitialLoaded = IsRewardLoaded = false;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitAdTypes() { }
}
