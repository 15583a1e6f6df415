using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.frontend;

/// <summary>The daily reward: coins at once, or twice as many for a rewarded video. The scheduler opens it once per launch.</summary>
public sealed class Dailyrewardscript : Rewardpopup
{
    public const int Claimcoins = 1000;
    public const int Videocoins = 2000;
    public const string Tracename = "Dailyrewardpopup";
    /// <summary>What Escape tells before CLAIM has come.</summary>
    public const string ClaimComesText = "Your coins can be claimed in a moment";

    public static Dailyrewardscript? Obj;

    static Dailyrewardscript() => GameStatics.Register(() => Obj = null);

    /// <summary>The launch count when the popup was asked for.</summary>
    public int Sessioncount;

    public override string Popupkey => "Dailyrewardpopup";
    public override string Popupname => Tracename;

    public override void Awake()
    {
        Obj = this;
        Created();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    public void EnableDailyrewardpopup()
    {
        Sessioncount = Prefs.GetInt("SessionCount", 0);
        Open();
    }

    public void Open()
    {
        GameObject.SetActive(true);
        Log.Debug($"DailyReward popuptype={Popuptype}");
        if (Popuptype < 0 || Popuptype >= Rewardpopuptypes.Length) Popuptype = 0;
        Showvariant();
    }

    public void ClaimRewardbuttonfunction()
    {
        if (!Popupopened) return;
        Pay(Claimcoins);
    }

    public void Watchvideorewardbuttonfunction()
    {
        var ads = AdManager.instance;
        if (ads == null) return;
        ads.ShowRewardVideoWithCallback(Videofinished);
    }

    private void Videofinished(bool rewarded)
    {
        // a video that ends after the reward was claimed pays nothing more
        if (!rewarded || !Popupopened) return;
        Pay(Videocoins);
    }

    private void Pay(int coins)
    {
        IAPCallbacksHandler.Credit(coins);
        if (Menupage.Obj != null) Menupage.Obj.CheckAvailablecoins();
        Hide();
    }
}
