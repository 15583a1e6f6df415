using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Game.ads;

/// <summary>
/// The ad scheduler: every page and level event is reported here, and rewarded videos and the rate and
/// gun-offer gates go through it. Until the networks and popups are in, it has no inventory: gates pass
/// straight through and a rewarded video is never earned. Callers reach it through <see cref="instance"/>
/// and skip the call when it is absent.
/// </summary>
public sealed class AdManager : Behaviour
{
    public enum PageType
    {
        Menu = 0,
        LvlSelection = 1,
        Upgrade = 2,
        InGame = 3,
        LC = 4,
        LF = 5,
        PreLF = 6,
        PLFToLF = 7,
        PLFToGame = 8,
        PauseReset = 9,
        LCPage = 10,
        LFPage = 11,
    }

    public delegate void RewardVideoCallback(bool rewarded);
    public delegate void RatePopupCallback();
    public delegate void UpgradeUnlockCallback();

    public static AdManager? instance;

    static AdManager() => GameStatics.Register(() => instance = null);

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A page or level event; traced so that runs can be read back.</summary>
    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        Trace.Event("page", w =>
        {
            w.WriteString("page", CurrentPage.ToString());
            w.WriteNumber("level", LvlNo);
            w.WriteNumber("score", score);
        });
    }

    // Links and game-services screens come with the remote configuration and the game services; until
    // then the buttons that ask for them only say so.
    public void Termsofserviceuttonfunction() => Log.Info("no terms of service link is configured");

    public void Privacypolicybuttonfunction() => Log.Info("no privacy policy link is configured");

    public void ShowAchievements() => Log.Info("achievements are not available yet");

    public void ShowLeaderBoards() => Log.Info("the leaderboard is not available yet");

    public void ShowRatePopWithCallback(int LvlNo, RatePopupCallback SuccessCallback) => SuccessCallback();

    public void CheckUpgradeUnlockPopup(int LvlNo, UpgradeUnlockCallback SuccessCallback) => SuccessCallback();

    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        Log.Info("no rewarded video is available");
        Trace.Event("ad", w =>
        {
            w.WriteString("kind", "rewarded");
            w.WriteBoolean("shown", false);
        });
        SuccessCallback(false);
    }
}
