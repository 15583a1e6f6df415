using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.Timing;
using Dinoscope.Game.frontend;
using Dinoscope.Game.platform;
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

    public enum RewardDescType { WelcomeGift = 0, WatchVideo = 1, Sharing = 2, Rating = 3, Notification = 4, Other = 5, Following = 6 }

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
    public int AdDelay = S.Scheduler.AdDelay;
    public int AdStartdelay = S.Scheduler.AdStartDelay;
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
    /// <summary>A store page of an application, "{0}" for its identifier; empty when none is configured.</summary>
    public string StorePageUrl = S.Links.StorePage;

    /// <summary>False when the scheduler was made for a run that starts straight in a level: no launch sequence.</summary>
    public bool RunsLaunch = true;

    public const string SessionCountKey = "SessionCount";
    public const string WelcomeGiftKey = "IsGotWelcomeGift";
    public const string SplashClip = "SplashVideo.mp4";
    public const int LaunchBuildIndex = 0;
    public const int MenuBuildIndex = 1;
    /// <summary>How long the launch waits for the first menu ad before it opens the menu anyway.</summary>
    public const float MenuAdWaitSeconds = 8f;

    /// <summary>File names of the menu-ad document per game category.</summary>
    public static string MenuAdFileName(GameCategory category) => category switch
    {
        GameCategory.Driving => "Driving.xml",
        GameCategory.Simulation => "Simulation.xml",
        GameCategory.Action => "Action.xml",
        GameCategory.Racing => "Racing.xml",
        GameCategory.Casual => "Casual.xml",
        GameCategory.Tapping => "Tapping.xml",
        GameCategory.Match3 => "Match3.xml",
        _ => "Innovative.xml",
    };

    /// <summary>The game clock the scheduler measures its gaps with: scaled seconds since launch.</summary>
    private static float Now => GameTime.Time;

    private bool _subscribed;

    public override void Awake()
    {
        instance = this;
        SetDefaultValues();
        SetDocumentUrls();
    }

    /// <summary>Both document addresses from <see cref="DocumentLocation"/>; empty while no location is configured.</summary>
    public void SetDocumentUrls()
    {
        if (DocumentLocation.Length == 0)
        {
            AllCommonUrl = MenuAdUrl = "";
            return;
        }
        string folder = DocumentLocation.EndsWith('/') ? DocumentLocation : DocumentLocation + "/";
        AllCommonUrl = folder + S.Documents.Common;
        MenuAdUrl = folder + MenuAdFileName(Game_Category);
    }

    public override void OnEnable()
    {
        if (_subscribed || !World.HasCurrent) return;
        World.Current.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    public override void OnDisable()
    {
        if (!_subscribed) return;
        if (World.HasCurrent) World.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    public override void OnDestroy()
    {
        OnDisable();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start()
    {
        // the location may have been set after creation (--config-url)
        SetDocumentUrls();
        if (RunsLaunch)
        {
            // the splash plays over the launch; nothing plays where no player is registered
            Presentation.Video?.Play(SplashClip, null);
            if (Loading != null) Loading.SetActive(true);
            LoadFirstScene();
        }
        // a count at the top of the range stays there rather than wrapping negative
        int previous = Prefs.GetInt(SessionCountKey, 0);
        int stored = previous == int.MaxValue ? previous : Math.Max(previous, 0) + 1;
        Prefs.SetInt(SessionCountKey, stored);
        SessionCount = stored;
        PayOwedCoins();
        GameObject.Name = "AdManager";
        SetInitialAdIndex(false);
        if (Canvasobj != null)
        {
            Allpopups.Clear();
            for (int i = 0; i <= Canvasobj.ChildCount - 4; i++) Allpopups.Add(Canvasobj.GetChild(i).GameObject);
        }
    }

    // ---------------------------------------------------------------- launch

    public void LoadFirstScene()
    {
        if (Loading != null) Loading.SetActive(false);
        // a host that left the launch scene first (the renderer's showcase) gets no welcome page over it
        if (!Prefs.HasKey(WelcomeGiftKey) && World.Current.Scenes.ActiveScene.BuildIndex == LaunchBuildIndex)
        {
            // the welcome page calls this again when it closes
            if (services.WelcomePageHandler.instance is { } welcome) { welcome.Open(); return; }
            Log.Warn("no welcome page in this run; the launch goes on without it");
        }
        if (IsMenuLoaded) return;
        if (Loading != null) Loading.SetActive(true);
        StartOpenMenuScene(LaunchWait(), false);
    }

    /// <summary>
    /// How long the launch waits for the first menu ad. Without a document location no menu ad can ever
    /// arrive, so nothing is waited for; with one, up to 8 s while menu ads may be wanted on the main menu
    /// and the first image is not there yet (the loader opens the menu early once none can come).
    /// </summary>
    public float LaunchWait()
    {
        if (DocumentLocation.Length == 0) return 0f;
        // both documents have come or failed and no first picture is on its way
        if (XMLLoadHandler.Instance is { MenuAdWaitOver: true }) return 0f;
        bool configApplied = XMLLoadHandler.Instance is { IsXmlDataLoaded: true };
        bool menuAdsWanted = !configApplied || MenuAdInPages[0] != 0;
        bool imageArrived = MenuAdPageHandler.instance?.MenuAdImgNew?.Sprite != null;
        return menuAdsWanted && !imageArrived ? MenuAdWaitSeconds : 0f;
    }

    /// <summary>Opens the menu scene after <paramref name="waitTime"/> seconds of game time, once per run.</summary>
    public void OpenMenuScene(float waitTime, bool IsFromXml) => StartOpenMenuScene(waitTime, IsFromXml);

    private void StartOpenMenuScene(float waitTime, bool fromDocument)
    {
        if (!RunsLaunch)
        {
            Log.Debug("a run that started in a level opens no menu from the launch");
            return;
        }
        if (IsMenuLoaded || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(OpenMenuSceneRoutine(waitTime, fromDocument));
    }

    private IEnumerator<object?> OpenMenuSceneRoutine(float waitTime, bool fromDocument)
    {
        if (waitTime > 0f) yield return new WaitForSeconds(waitTime);
        // the splash is full screen and modal: the menu comes when it has ended or been skipped
        while (Presentation.Video is { IsPlaying: true }) yield return null;
        if (IsMenuLoaded) yield break;
        if (World.Current.Scenes.ActiveScene.BuildIndex != LaunchBuildIndex)
        {
            // something else left the launch scene first (a host or a test): the launch does not pull it back
            Log.Info($"the launch scene was left for '{World.Current.Scenes.ActiveScene.Name}'; the menu is not opened");
            if (Loading != null) Loading.SetActive(false);
            yield break;
        }
        CancelInvoke(nameof(OpenMenuScene));
        Log.Info($"opening the menu ({(fromDocument ? "the configuration allows it" : $"after {waitTime:0.##} s")})");
        World.Current.Scenes.LoadScene(MenuBuildIndex);
        IsMenuLoaded = true;
    }

    public void OnSceneLoaded(Scene scene)
    {
        CountSceneVisit(scene);
        if (scene.BuildIndex == MenuBuildIndex && Loading != null) Loading.SetActive(false);
    }

    public bool isWifi_OR_Data_Availble() => Reachability.IsAvailable;

    // ---------------------------------------------------------------- page events

    /// <summary>A page or level event: the ad, menu-ad and popup decisions of that page.</summary>
    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        Trace.Event("page", w =>
        {
            w.WriteString("page", CurrentPage.ToString());
            w.WriteNumber("level", LvlNo);
            w.WriteNumber("score", score);
        });
        switch (CurrentPage)
        {
            case PageType.Menu:
                MenuAdCheck(0, ref IsMenuAdOpenedInMenu);
                if (AdInPages[1] == 2 || AdInPages[2] == 3) RequestAd();
                if (!Sessionpopupopened && SessionCount >= DailyRewardStartFromSessionCount)
                {
                    LaunchPopupComing = true;
                    Ask("the launch popup", () => { LaunchPopupComing = false; Opensessionbasedpopups(); }, PopUpDelayTime, () => LaunchPopupComing = false);
                }
                RequestRewardVideo();
                AllAdsHandler.WriteMarker("MenuEvent");
                break;
            case PageType.LvlSelection:
                CurrentPageName = "LevelSelection";
                RequestRewardVideo();
                if (AdInPages[1] == 2) Ask("an interstitial", ShowAd, LsAdDelay);
                MenuAdCheck(1, ref IsMenuAdOpenedInLvlSelection);
                AllAdsHandler.WriteMarker("LevelSelectionEvent");
                break;
            case PageType.Upgrade:
                RequestRewardVideo();
                if (AdInPages[2] == 3) Ask("an interstitial", ShowAd, LsAdDelay);
                MenuAdCheck(2, ref IsMenuAdOpenedInUpgrade);
                AllAdsHandler.WriteMarker("UpgradeEvent");
                break;
            case PageType.InGame:
                RequestRewardVideo();
                if (AdInPages[3] == 4 || AdInPages[4] == 5 || AdInPages[5] == 6) RequestAd();
                AllAdsHandler.WriteMarker(LevelMarker(LvlNo, "_Start", "StartEvent"));
                break;
            case PageType.LC:
                CurrentPageName = "Complete";
                CheckAndDisplayPopUp(LvlNo);
                if (AdInPages[3] == 4) Ask("an interstitial", ShowAd, LcAdDelay);
                break;
            case PageType.LF:
                CurrentPageName = "Fail";
                if (AdInPages[5] == 6) Ask("an interstitial", ShowAd, LfAdDelay);
                break;
            case PageType.PreLF:
                if (AdInPages[4] == 5) Ask("an interstitial", ShowAd, PreLfAdDelay);
                break;
            case PageType.LCPage:
                CurrentPageName = "Complete";
                services.PlayServicesHandler.instance?.Check_UnlockAchievement(LvlNo);
                if (score > 0) SubmitScore(score);
                AllAdsHandler.WriteMarker(LevelMarker(LvlNo, "_Complete", "CompleteEvent"));
                MenuAdCheck(3, ref IsMenuAdOpenedInLC);
                break;
            case PageType.LFPage:
                CurrentPageName = "Fail";
                AllAdsHandler.WriteMarker(LevelMarker(LvlNo, "_Fail", "FailEvent"));
                MenuAdCheck(4, ref IsMenuAdOpenedInLF);
                break;
        }
        ReportAnalytics(CurrentPage, LvlNo, score);
    }

    /// <summary>Levels 1 to 9 get a marker of their own, higher levels share one.</summary>
    public static string LevelMarker(int level, string suffix, string shared) =>
        level >= 1 && level <= 9 ? level + suffix : shared;

    private void MenuAdCheck(int page, ref bool openedFlag)
    {
        if (MenuAdInPages[page] == 1 && CurrentMenuAdIndex != -1 && MenuAdTextures.Count > 0
            && CurrentMenuAdIndex < MenuAdTextures.Count && MenuAdTextures[CurrentMenuAdIndex] is { } texture && !openedFlag)
        {
            if (MenuAdPageHandler.instance is { } page2)
            {
                if (page2.MenuAdImgNew != null) page2.MenuAdImgNew.Sprite = texture;
                page2.Open();
            }
            else Log.Debug("no menu-ad page: the menu ad is not shown");
        }
        if (page <= 2) { if (IsMenuAdOnlyOnce == 1) openedFlag = true; }
        else openedFlag = true;
    }

    // ---------------------------------------------------------------- rotations

    public void SetInitialAdIndex(bool IsGotXmlData)
    {
        AdIndexAtRAdsList = -1;
        AdIndexAtVideoRAdsList = -1;
        RotationAdCheckCount = 0;
        setNextInterstitialAdIndex();
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
        if (AllAdsHandler.instance is { } handler)
        {
            handler.IsEnableServiceInterstital = RotationAdsList.Contains(3);
            handler.IsEnableServiceReward = RotationVideoAdsList.Contains(3);
            if (IsGotXmlData) handler.InitAdTypes();
        }
    }

    public void setNextInterstitialAdIndex() => Advance(RotationAdsList, ref AdIndexAtRAdsList, ref RotationAdCheckCount);

    public void setNextVideoAdIndex() => Advance(RotationVideoAdsList, ref AdIndexAtVideoRAdsList, ref RotationVideoAdCheckCount);

    /// <summary>One step to the next non-empty slot, wrapping; a list of only empty slots stops after one full turn.</summary>
    private static void Advance(List<int> list, ref int index, ref int checkCount)
    {
        do
        {
            checkCount++;
            index++;
            if (index >= list.Count) index = 0;
            if (list.Count == 0) return;
        } while (list[index] == 0 && checkCount < list.Count);
    }

    // ---------------------------------------------------------------- interstitials

    /// <summary>Preloads an interstitial, half-way through the remaining gap when the gap has not passed.</summary>
    public void RequestAd()
    {
        if (!isWifi_OR_Data_Availble()) return;
        CancelInvoke(nameof(RequestAdWithDelay));
        float remaining = LastAdShownTime + AdDelay - Now;
        if (remaining > 0f) Invoke(nameof(RequestAdWithDelay), remaining * 0.5f);
        else RequestAdWithDelay();
    }

    public void RequestAdWithDelay()
    {
        SessionCount = Prefs.GetInt(SessionCountKey, 1);
        if (SessionCount < AdsStartFromSession) return;
        var handler = AllAdsHandler.instance;
        if (handler != null) handler.RequestNextAdInFail = 0;
        if (RotationAdsList.Count == 0 || AdIndexAtRAdsList < 0 || AdIndexAtRAdsList >= RotationAdsList.Count) return;
        try
        {
            switch (RotationAdsList[AdIndexAtRAdsList])
            {
                case 2: handler?.RequestAdmobInterstitial(); break;
                case 4: FacebookAdHandler.instance?.LoadFBInterstitial(); break;
            }
        }
        catch (Exception e) { Log.Error($"interstitial request failed: {e.Message}"); }
    }

    /// <summary>The interstitial decision: a turn is taken (and the gap restarts) whether or not an ad appears.</summary>
    public void ShowAd()
    {
        SessionCount = Prefs.GetInt(SessionCountKey, 1);
        if (SessionCount < AdsStartFromSession) return;
        float now = Now;
        if (now < AdStartdelay || AdIndexAtRAdsList < 0 || RotationAdsList.Count == 0 || now < LastAdShownTime + AdDelay) return;
        if (AdIndexAtRAdsList < RotationAdsList.Count)
        {
            try
            {
                switch (RotationAdsList[AdIndexAtRAdsList])
                {
                    case 2: AllAdsHandler.instance?.ShowAdmobInterstitial(); break;
                    case 3: AllAdsHandler.instance?.ShowServiceAd(); break;
                    case 4: FacebookAdHandler.instance?.ShowFBInterstitial(); break;
                }
            }
            catch (Exception e) { Log.Error($"showing an interstitial failed: {e.Message}"); }
        }
        LastAdShownTime = now;
        RotationAdCheckCount = 0;
        setNextInterstitialAdIndex();
    }

    // ---------------------------------------------------------------- rewarded videos

    public void RequestRewardVideo()
    {
        try
        {
            foreach (int code in RotationVideoAdsList)
            {
                if (code == 2) AllAdsHandler.instance?.RequestAdmobRewardBasedVideo();
                else if (code == 4) FacebookAdHandler.instance?.LoadFBRewardedVideo();
            }
        }
        catch (Exception e) { Log.Error($"rewarded video request failed: {e.Message}"); }
    }

    /// <summary>A video whose reward is paid by the default path (no caller waits for it).</summary>
    public void ShowRewardVideo(int coins, RewardType type)
    {
        if (VideoShowing()) return;
        VideoRewardCoins = coins;
        VideoRewardType = type;
        ShowRewardVideoByTurn();
    }

    /// <summary>A video whose outcome goes to <paramref name="SuccessCallback"/>, with true only when it was watched.</summary>
    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        if (VideoShowing()) return;
        RewardSuccessEvent = SuccessCallback;
        ShowRewardVideoByTurn();
    }

    /// <summary>
    /// A request while a video shows changes nothing: the caller waiting for that video keeps its callback
    /// and the rotation keeps its turn.
    /// </summary>
    private static bool VideoShowing()
    {
        if (AllAdsHandler.instance is not { IsRewardVideoRequested: true }) return false;
        Log.Info("a rewarded video is already showing; the new request is ignored");
        return true;
    }

    private void ShowRewardVideoByTurn()
    {
        if (AdIndexAtVideoRAdsList < 0 || RotationVideoAdsList.Count == 0)
        {
            Log.Info("no rewarded video network has a turn");
            return;
        }
        if (AdIndexAtVideoRAdsList < RotationVideoAdsList.Count)
        {
            try
            {
                switch (RotationVideoAdsList[AdIndexAtVideoRAdsList])
                {
                    case 2: AllAdsHandler.instance?.ShowAdmobRewardBasedVideo(); break;
                    case 3: AllAdsHandler.instance?.ShowServiceRewardedVideoAd(); break;
                    case 4: FacebookAdHandler.instance?.ShowFBRewardBasedVideo(); break;
                    default:
                        // a turn with no network behind it plays whichever video is loaded; only when none
                        // is does the player hear that no video is ready
                        int code = RotationVideoAdsList[AdIndexAtVideoRAdsList];
                        if (AllAdsHandler.instance is { } handler) handler.ShowLoadedRewardedVideo(code);
                        else
                        {
                            Log.Info($"rewarded video turn on code {code}: nothing is shown");
                            ShowToast(AllAdsHandler.FallbackNotReadyToast);
                        }
                        break;
                }
            }
            catch (Exception e) { Log.Error($"showing a rewarded video failed: {e.Message}"); }
        }
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
    }

    // ---------------------------------------------------------------- rate, share and gun offer

    public const string SharedKey = "IsFBShared";
    public const string RatedKey = "IsRated";

    /// <summary>The share popup after a listed level; true when it will open.</summary>
    public bool CheckAndDisplayPopUp(int LvlNo)
    {
        if (isWifi_OR_Data_Availble() && SharingPopInLevels.Contains(LvlNo) && Prefs.GetString(SharedKey, "false") == "false")
        {
            Ask("the share popup", ShowSharePopUp, PopUpDelayTime);
            return true;
        }
        return false;
    }

    public void ShowRatePopWithCallback(int LvlNo, RatePopupCallback SuccessCallback)
    {
        RateSuccessEvent = SuccessCallback;
        CheckAndDisplayRatePopUp(LvlNo);
    }

    /// <summary>The rate popup after a listed level; otherwise the waiting rate callback runs at once.</summary>
    public bool CheckAndDisplayRatePopUp(int LvlNo)
    {
        if (isWifi_OR_Data_Availble() && RatingPopInLevels.Contains(LvlNo) && Prefs.GetString(RatedKey, "false") == "false")
        {
            // a page left first releases the caller as a closed popup would
            Ask("the rate popup", ShowRatePopUp, PopUpDelayTime, RatePopupCheckDone);
            return true;
        }
        RatePopupCheckDone();
        return false;
    }

    public void RatePopupCheckDone()
    {
        var callback = RateSuccessEvent;
        RateSuccessEvent = null;
        callback?.Invoke();
    }

    /// <summary>Opens the rate popup; without one the caller is released as if it had closed.</summary>
    public void ShowRatePopUp()
    {
        if (services.RatePopHandler.instance is { } rate) rate.Open();
        else RatePopupCheckDone();
    }

    public void ShowSharePopUp() => services.SharePopHandler.instance?.Open();

    public void CheckUpgradeUnlockPopup(int LvlNo, UpgradeUnlockCallback SuccessCallback)
    {
        UpgradeSuccessEvent = SuccessCallback;
        bool opened = false;
        if (Watchvideoupgradescript.Obj is { } offer && Watchvideoupgradelevelcomplete.Contains(LvlNo))
            opened = offer.Open((int)Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased);
        if (!opened) UpgradeUnlockPopupCheckDone();
    }

    public void UpgradeUnlockPopupCheckDone()
    {
        var callback = UpgradeSuccessEvent;
        UpgradeSuccessEvent = null;
        callback?.Invoke();
    }

    /// <summary>True from a main menu visit that asked for the launch popup until it opens or is dropped.</summary>
    public bool LaunchPopupComing;

    /// <summary>The launch popup, one popup delay after a main menu visit: the daily reward, once per launch.</summary>
    public void Opensessionbasedpopups()
    {
        if (Sessionpopupopened || SessionCount < DailyRewardStartFromSessionCount) return;
        if (Dailyrewardscript.Obj is { } daily)
        {
            daily.EnableDailyrewardpopup();
            Sessionpopupopened = true;
        }
    }

    // ---------------------------------------------------------------- popups, links, messages

    /// <summary>True while any popup of the overlay canvas shows.</summary>
    public static bool Checkanyactivepopupmethod()
    {
        if (instance == null) return false;
        foreach (var popup in instance.Allpopups)
            if (popup != null && popup.ActiveSelf) return true;
        return false;
    }

    public static void CloseAllactivepopups()
    {
        if (instance == null) return;
        foreach (var popup in instance.Allpopups)
        {
            if (popup == null) continue;
            if (popup.ActiveSelf) popup.SetActive(false);
            // the rate popup closes through itself, so a caller waiting for it is released
            popup.GetComponent<services.RatePopHandler>()?.Close();
        }
    }

    public void SetDefaultValues()
    {
        IsMoreGamesOn = 0;
        CurrentMenuAdIndex = -1;
        Sessionpopupopened = false;
        LastAdShownTime = -AdDelay;
    }

    public void Termsofserviceuttonfunction() => OpenLegal(Termofserviceurl, services.LegalTexts.Shipped.Terms);

    public void Privacypolicybuttonfunction() => OpenLegal(Privacypolicyurl, services.LegalTexts.Shipped.Privacy);

    // A configured address is the browser's; without one the text shipped with the game is read in the window.
    private static void OpenLegal(string address, services.LegalTexts.Document shipped)
    {
        if (address.Length > 0) Browser.Open(address);
        else if (WebViewController.instance?.Page is { } page)
        {
            WebViewController.instance.showWebView = true;
            page.ShowDocument(shipped.Title, shipped.Text);
        }
        else Log.Info($"{shipped.Title.ToLowerInvariant()}: no in-window page in this run");
    }

    /// <summary>A short message over the game.</summary>
    public void ShowToast(string msg)
    {
        if (WebViewController.instance is { } web) web.ShowToastMsg(msg);
        else Log.Info($"toast: {msg}");
    }
}
