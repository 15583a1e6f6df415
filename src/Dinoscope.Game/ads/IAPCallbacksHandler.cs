using Dinoscope.Engine.Storage;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.ads;

/// <summary>
/// The reward holder: credits coins to the balance and shows the claim popup for them. Lives on the
/// "AdManager" object for the whole run.
/// </summary>
public sealed class IAPCallbacksHandler : Behaviour
{
    public static IAPCallbacksHandler? instance;

    static IAPCallbacksHandler()
    {
        GameStatics.Register(() => instance = null);
        GameApp.AddStateContributor(WriteState);
    }

    /// <summary>The final trace state names the overlay popups that are up.</summary>
    private static void WriteState(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartArray("popups");
        var ads = AdManager.instance;
        if (ads != null)
            foreach (var p in ads.Allpopups)
                if (p != null && p.ActiveInHierarchy) w.WriteStringValue(p.Name);
        w.WriteEndArray();
    }

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The default reward of a video nobody waited for: the coins the scheduler was told to pay.</summary>
    public void VideoRewardCallback(bool isRewarded)
    {
        if (!isRewarded) return;
        var ads = AdManager.instance;
        if (ads == null) return;
        switch (ads.VideoRewardType)
        {
            case AdManager.RewardType.Coins:
                AddCoins(ads.VideoRewardCoins, AdManager.RewardDescType.WatchVideo, AdManager.RewardType.Coins);
                break;
            // a double reward and a continue are paid by whoever asked for them
            default:
                break;
        }
    }

    /// <summary>Credits coins; every kind but the welcome gift and the claim popup's own video thanks in the popup.</summary>
    /// <param name="sameWrite">store changes that must reach the disk in the one write with the coins</param>
    public void AddCoins(int coins, AdManager.RewardDescType rewardDescType, AdManager.RewardType rewardType, Action? sameWrite = null)
    {
        if (coins <= 0)
        {
            // a zero reward would only open a popup that thanks for nothing
            Log.Info($"no coins to credit for {rewardDescType} ({coins}); nothing shown");
            sameWrite?.Invoke();
            return;
        }
        using (Prefs.SaveTogether())
        {
            sameWrite?.Invoke();
            Upgradepage.Addcash(coins);
        }
        ShowCredit(coins);
        if (rewardType == AdManager.RewardType.WelcomeGift || rewardType == AdManager.RewardType.WatchVideoAgain) return;
        if (CoinsClaimPopHandler.instance is not { } claim) return;
        // the coins are paid already: the thanks waits for a popup that is up (the gun offer, say) and is
        // not shown on a page the player has left; a follow's thanks takes the follow panel's place, and a
        // credit while the thanks is up replays it
        if (rewardDescType == AdManager.RewardDescType.Following || claim.GameObject.ActiveSelf || AdManager.instance is not { } ads)
            claim.Open(coins, rewardDescType);
        else ads.Ask("the coin claim popup", () => claim.Open(coins, rewardDescType), 0f);
    }

    /// <summary>Adds to the stored balance, shows it wherever a balance is on screen, and traces the credit.</summary>
    public static void Credit(int coins)
    {
        Upgradepage.Addcash(coins);
        ShowCredit(coins);
    }

    /// <summary>Shows coins already added to the balance wherever a balance is on screen, and traces the credit.</summary>
    public static void ShowCredit(int coins)
    {
        if (Menupage.Obj != null) Menupage.Obj.CheckAvailablecoins();
        if (Upgradepage.Obj != null) Upgradepage.Obj.CheckCashfunc();
        if (level.UIcontrol.Obj != null) level.UIcontrol.Obj.CheckCash();
        Trace.Event("coins", w =>
        {
            w.WriteNumber("delta", coins);
            w.WriteNumber("balance", Upgradepage.CheckCash());
        });
    }

    /// <summary>A popup opening or closing, for the trace.</summary>
    public static void TracePopup(string name, bool open, int variant = -1)
    {
        Trace.Event("popup", w =>
        {
            w.WriteString("name", name);
            w.WriteBoolean("open", open);
            if (variant >= 0) w.WriteNumber("variant", variant);
        });
    }
}
