using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.ads;

/// <summary>
/// The ad scheduler: every page and level event is reported here, and rewarded videos and the rate and
/// gun-offer gates go through it. It lives on the launch scene's "AdManager" object for the whole run.
/// Callers reach it through <see cref="instance"/> and skip the call when it is absent.
/// </summary>
public sealed partial class AdManager : Behaviour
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

    public enum GameCategory { Driving = 0, Simulation = 1, Action = 2, Racing = 3, Casual = 4, Tapping = 5, Match3 = 6, Other = 7 }

    public enum GameResolution { LandScape = 0, Portrait = 1 }

    public enum RewardType { WelcomeGift = 0, Coins = 1, DoubleCoins = 2, Resume = 3, WatchVideoAgain = 4, fullNitro = 5 }

    public enum RewardDescType { WelcomeGift = 0, WatchVideo = 1, Sharing = 2, Rating = 3, Notification = 4, Other = 5 }

    public delegate void RewardVideoCallback(bool rewarded);
    public delegate void RatePopupCallback();
    public delegate void UpgradeUnlockCallback();

    public static AdManager? instance;

    static AdManager() => GameStatics.Register(() => instance = null);

    private static AdSettings S => AdSettings.Shipped;

    // ---- build settings ----
    public GameCategory Game_Category = S.Documents.Category;
    public GameResolution Game_Resolution = S.Documents.Resolution;
    /// <summary>This game's application identifier; promotion lists never show it.</summary>
    public string ApplicationId = S.ApplicationId;
    /// <summary>Folder of the two documents ("" when none is configured); --config-url replaces it.</summary>
    public string DocumentLocation = S.Documents.Location;
    public string AllCommonUrl = "";
    public string MenuAdUrl = "";

    // ---- values of the common document, with their values without it ----
    public List<int> RatingPopInLevels = new();
    public List<int> SharingPopInLevels = new();
    public List<int> Watchvideoupgradelevelcomplete = new();
    public int RateCoins = S.Scheduler.RateCoins;
    public int ShareCoins = S.Scheduler.ShareCoins;
    public List<int> RotationAdsList = new() { 1, 2, 3 };
    public List<int> RotationVideoAdsList = new() { 1, 2, 3 };
    public string RateDesc = S.Scheduler.RateDesc;
    public string ShareDesc = S.Scheduler.ShareDesc;
    public float LcAdDelay = S.Scheduler.LcAdDelay;
    public float LfAdDelay = S.Scheduler.LfAdDelay;
    public float PreLfAdDelay = S.Scheduler.PreLfAdDelay;
    public float LsAdDelay = S.Scheduler.LsAdDelay;
    public int AdDelay = 90;
    public int AdStartdelay = 60;
    public float LastAdShownTime = -90f;
    public string ShareUrl = S.Links.Share;
    public int[] AdInPages = { 1, 0, 0, 4, 0, 6 };
    public int[] MenuAdInPages = { 1, 0, 0, 0, 0 };
    public int AdsStartFromSession = S.Scheduler.AdsStartFromSession;
    public int IsMoreGamesOn;
    public int IsMenuAdOnlyOnce = 1;
    public int DailyRewardStartFromSessionCount = S.Scheduler.DailyRewardStartFromSessionCount;

    // ---- lists of the menu-ad document ----
    public List<string> MenuAdImgLink = new();
    public List<string> MenuAdLinkTo = new();
    /// <summary>Downloaded menu-ad images, parallel to <see cref="MenuAdImgLink"/>; null until a download succeeds.</summary>
    public List<Sprite?> MenuAdTextures = new();
    public string MgLink = "";
    public string ExitLink = "";
    public List<string> MgImgLinkList = new();
    public List<string> MgLinkToList = new();
    public List<Sprite?> MgImgList = new();

    // ---- scheduler state ----
    public GameObject? Loading;
    public Transform? Canvasobj;
    public List<GameObject> Allpopups = new();
    public int SessionCount;
    public int AdIndexAtRAdsList = -1;
    public int AdIndexAtVideoRAdsList = -1;
    public int RotationAdCheckCount;
    public int RotationVideoAdCheckCount;
    public string? CurrentPageName;
    public float PopUpDelayTime = 1f;
    public float menuAdDelay = 1f;
    public bool IsMenuLoaded;
    public bool IsMenuadloaded;
    public bool IsMenuAdOpenedInMenu, IsMenuAdOpenedInLvlSelection, IsMenuAdOpenedInUpgrade, IsMenuAdOpenedInLC, IsMenuAdOpenedInLF;
    public int CurrentMenuAdIndex = -1;
    public bool Sessionpopupopened;
    public RewardVideoCallback? RewardSuccessEvent;
    public RatePopupCallback? RateSuccessEvent;
    public UpgradeUnlockCallback? UpgradeSuccessEvent;
    public int VideoRewardCoins;
    public RewardType VideoRewardType = RewardType.WelcomeGift;
    public string Privacypolicyurl = S.Links.Privacy;
    public string Termofserviceurl = S.Links.Terms;

    /// <summary>False when the scheduler was made for a run that starts straight in a level: no launch sequence.</summary>
    public bool RunsLaunch = true;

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

    public void SetInitialAdIndex(bool IsGotXmlData) { }

    /// <summary>Opens the menu scene after <paramref name="waitTime"/> seconds of game time, once per run.</summary>
    public void OpenMenuScene(float waitTime, bool IsFromXml) { }

    public bool isWifi_OR_Data_Availble() => platform.Reachability.IsAvailable;

    public void Termsofserviceuttonfunction() => platform.Browser.Open(Termofserviceurl);

    public void Privacypolicybuttonfunction() => platform.Browser.Open(Privacypolicyurl);

    /// <summary>A short message over the game.</summary>
    public void ShowToast(string msg) => WebViewController.instance?.ShowToastMsg(msg);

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
