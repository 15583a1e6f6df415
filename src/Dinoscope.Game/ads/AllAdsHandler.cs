/*
 * Requests and shows interstitials and rewarded videos on two ad clients, the primary network and
 * the platform service, and passes a turn on to the secondary network when its own have nothing to
 * play. Awake makes the clients and Start makes the rewarded unit; InitAdTypes then starts the
 * service. Client events run through a Subscription, which traces them, to OnPrimaryEvent or
 * OnServiceEvent, and these call the handlers that update the flags. The flags stop double loads
 * and double shows, so each show path relies on a later close event to release them. Rewarded
 * results reach AdManager through VideoWatchedSuccessfully.
 */
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.ads;

/// <summary>The primary ad network (code 2) and the platform ads service (code 3), with the fallbacks between all three.</summary>
public sealed class AllAdsHandler : Behaviour
{
    /// <summary>
    /// Shown when a direct turn of the primary rewarded video finds nothing to play on any network;
    /// the fallback paths and ShowLoadedRewardedVideo use the other text.
    /// </summary>
    public const string NotReadyToast = "--------- Video not ready to display";
    public const string FallbackNotReadyToast = "Video not ready to display";
    public const string InterstitialMarkerPrefix = "Admob_Normal_";
    public const string RewardMarker = "Admob_Reward";

    public static AllAdsHandler? instance;

    static AllAdsHandler() => GameStatics.Register(() => instance = null);

    private static AdSettings S => AdSettings.Shipped;

    public string AdmobAdUnitID = S.Placements.PrimaryInterstitial;
    public string AdmobRewardID = S.Placements.PrimaryRewarded;
    public string ServiceGameID = S.Placements.ServiceGame;
    public string ServicePlacementId = S.Placements.ServicePlacement;
    /// <summary>
    /// Only the value 1 makes InitAdTypes start the secondary network. Awake resets it to 0, so it
    /// has to be set after Awake and before InitAdTypes.
    /// </summary>
    public int IsFBAdsOn;
    public string FBInterstitialID = S.Placements.SecondaryInterstitial;
    public string FBRewardedID = S.Placements.SecondaryRewarded;
    /// <summary>Key of the first analytics client (a setting).</summary>
    public string FLURRY_ANDROID_API_KEY = services.AnalyticsSettings.Shipped.FirstClientKey;
    /// <summary>
    /// Read only where a fallback chain reaches the service; ShowServiceAd does not test it, so a
    /// direct call shows an interstitial whatever its value.
    /// </summary>
    public bool IsEnableServiceInterstital;
    public bool IsEnableServiceReward;
    /// <summary>
    /// True from a service interstitial's show until its close event, which also reports a failed
    /// show.
    /// </summary>
    public bool IsServiceAdRequested;
    public bool IsServiceVideoRequested;
    /// <summary>
    /// True while a rewarded load is under way or its video is waiting to be used, so a second
    /// request does nothing. A failed load, a reward or a close clears it.
    /// </summary>
    public bool IsRequestedAdmobRewardBasedVideo;
    /// <summary>
    /// The guard shared by the primary and service rewarded videos: while it is true, neither of
    /// their show methods starts another.
    /// </summary>
    public bool IsRewardVideoRequested;
    /// <summary>
    /// Carries the outcome from the reward event to the close event: false at opening, true once
    /// rewarded, read when the video closes.
    /// </summary>
    public bool IsVideoRewarded;
    /// <summary>
    /// While this is 1, a failed primary interstitial no longer asks the secondary network to load
    /// one.
    /// </summary>
    public int RequestNextAdInFail;
    /// <summary>
    /// Limits automatic retries of the rewarded load: the first failure raises it from 0 to 1 and
    /// retries, the next one stops. A reward or a close sets it back to 0.
    /// </summary>
    public int RequestCount;

    /// <summary>The interstitial being loaded or loaded; dropped after it closes or fails.</summary>
    public AdUnit? AdmobInterstitial;
    /// <summary>The one rewarded-video unit of the primary network, taken at start.</summary>
    public AdUnit? AdmobRewardBasedVideo;

    private IAdNetworkClient? _primary;
    private IAdNetworkClient? _service;

    /// <summary>The primary network's client; our house network unless a test puts another in.</summary>
    public IAdNetworkClient Primary
    {
        get => _primary!;
        set
        {
            // The old client is unsubscribed first, so its late events cannot reach the handlers.
            // An AdUnit keeps the client it was built with: a client put in after Start does not
            // reach the existing rewarded unit.
            if (_primary != null) Detach(_primary);
            _primary = value;
            Attach(value, OnPrimaryEvent);
        }
    }

    /// <summary>The platform ads service's client.</summary>
    public IAdNetworkClient Service
    {
        get => _service!;
        set
        {
            if (_service != null) Detach(_service);
            _service = value;
            Attach(value, OnServiceEvent);
        }
    }

    public override void Awake()
    {
        instance = this;
        IsFBAdsOn = 0;
        IsEnableServiceInterstital = IsEnableServiceReward = false;
        // Assigned through the property, not the field, because the setter is what subscribes to
        // the events.
        Primary = new HouseAdNetwork(2, this);
        Service = new HouseAdNetwork(3, this) { KeepsLoaded = true };
    }

    public override void Start()
    {
        IsRequestedAdmobRewardBasedVideo = IsRewardVideoRequested = false;
        Primary.Start(AdmobAdUnitID);
        // Until this unit exists, rewarded requests return at once and OnPrimaryEvent drops
        // rewarded events.
        AdmobRewardBasedVideo = new AdUnit(Primary, AdFormat.RewardedVideo, AdmobRewardID);
    }

    public override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so destroying an older handler
        // does not wipe out a newer one.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts the platform service and, when it is on, the secondary network; called once the configuration is applied.</summary>
    public void InitAdTypes()
    {
        // our house service is supported everywhere
        Service.Start(ServiceGameID);
        if (IsFBAdsOn == 1) FacebookAdHandler.instance?.InitAdTypes();
    }

    /// <summary>The primary network's requests carry no options; a unit's placement is all it needs.</summary>
    public string CreateAdRequest() => "";

    // ---------------------------------------------------------------- primary interstitial

    public void RequestAdmobInterstitial()
    {
        // Only a loaded interstitial is kept; a unit that is still loading is replaced by a new
        // one and loaded again.
        if (AdmobInterstitial != null && AdmobInterstitial.IsLoaded) return;
        // Stored before Load, so a failure raised during that call finds this unit to destroy.
        AdmobInterstitial = new AdUnit(Primary, AdFormat.Interstitial, AdmobAdUnitID);
        AdmobInterstitial.Load();
    }

    public void HandleOnAdLoaded() => Log.Debug("primary interstitial loaded");

    public void HandleOnAdFailedToLoad(string message)
    {
        Log.Debug($"primary interstitial failed to load: {message}");
        AdmobInterstitial?.Destroy();
        AdmobInterstitial = null;
        // The hand-over to the secondary network happens on the first failure only. The flag goes
        // up even when the rotation list lacks code 4, so adding 4 later does not by itself bring
        // the hand-over back.
        if (RequestNextAdInFail != 0) return;
        RequestNextAdInFail = 1;
        if (AdManager.instance is { } ads && ads.RotationAdsList.Contains(4)) FacebookAdHandler.instance?.LoadFBInterstitial();
    }

    public void HandleOnAdOpened() => Log.Debug("primary interstitial opened");

    /// <summary>
    /// Also runs after a failed show, since that arrives as a close event too; the unit is dropped
    /// either way.
    /// </summary>
    public void HandleOnAdClosed()
    {
        // the next load comes with the scheduler's next request
        AdmobInterstitial?.Destroy();
        AdmobInterstitial = null;
    }

    public void HandleOnAdLeftApplication() => Log.Debug("primary interstitial left the game");

    public void ShowAdmobInterstitial()
    {
        // Tries the primary, then the secondary, then the service if enabled. The marker is
        // written only when the primary plays, and once for each page name.
        if (AdmobInterstitial != null && AdmobInterstitial.IsLoaded)
        {
            AdmobInterstitial.Show();
            WriteMarker(InterstitialMarkerPrefix + AdManager.instance?.CurrentPageName);
        }
        else if (FacebookAdHandler.instance is { IsInterstitialLoaded: true } secondary) secondary.ShowFBInterstitial();
        else if (IsEnableServiceInterstital) ShowServiceAd();
        else AdTrace.NotShown(2, AdFormat.Interstitial, "nothing loaded");
    }

    // ---------------------------------------------------------------- platform service

    public void ShowServiceAd()
    {
        if (IsServiceAdRequested || !Service.IsLoaded(AdFormat.Interstitial))
        {
            AdTrace.NotShown(3, AdFormat.Interstitial, IsServiceAdRequested ? "already showing" : "nothing ready");
            return;
        }
        Service.Show(AdFormat.Interstitial, "video");
        IsServiceAdRequested = true;
    }

    /// <summary>
    /// The guard is released for every result. Only a failed show goes on to another network, the
    /// primary before the secondary; the service itself is not tried again here.
    /// </summary>
    public void AdCallbackhandler(AdShowResult result)
    {
        IsServiceAdRequested = false;
        if (result != AdShowResult.Failed) return;
        if (AdmobInterstitial != null && AdmobInterstitial.IsLoaded) AdmobInterstitial.Show();
        else if (FacebookAdHandler.instance is { IsInterstitialLoaded: true } secondary) secondary.ShowFBInterstitial();
    }

    public void ShowServiceRewardedVideoAd()
    {
        // Either flag blocks the show: the shared one also covers a primary video that is on
        // screen.
        if (IsRewardVideoRequested || IsServiceVideoRequested)
        {
            AdTrace.NotShown(3, AdFormat.RewardedVideo, "a video is showing");
            return;
        }
        Service.Show(AdFormat.RewardedVideo, ServicePlacementId);
        IsServiceVideoRequested = IsRewardVideoRequested = true;
    }

    public void VideoAdCallbackhandler(AdShowResult result)
    {
        IsServiceVideoRequested = IsRewardVideoRequested = false;
        switch (result)
        {
            case AdShowResult.Skipped:
                AdManager.instance?.VideoWatchedSuccessfully(false);
                break;
            case AdShowResult.Finished:
                AdManager.instance?.VideoWatchedSuccessfully(true);
                break;
            default:
                // A failed show is not reported to the scheduler here, because another network may
                // still play. If the primary takes over, its own close event reports the result.
                if (AdmobRewardBasedVideo != null && AdmobRewardBasedVideo.IsLoaded)
                {
                    // the one guard against a second video holds for the fallback too
                    IsRewardVideoRequested = true;
                    AdmobRewardBasedVideo.Show();
                }
                else if (FacebookAdHandler.instance is { IsRewardLoaded: true } secondary) secondary.ShowFBRewardBasedVideo();
                else NotReady(3, FallbackNotReadyToast);
                break;
        }
    }

    // ---------------------------------------------------------------- primary rewarded video

    public void RequestAdmobRewardBasedVideo()
    {
        if (IsRequestedAdmobRewardBasedVideo || AdmobRewardBasedVideo == null) return;
        // Set before Load: a failure raised during the call clears it, and setting it afterwards
        // would leave later requests blocked.
        IsRequestedAdmobRewardBasedVideo = true;
        AdmobRewardBasedVideo.Load();
    }

    public void HandleRewardBasedVideoLoaded() => Log.Debug("primary rewarded video loaded");

    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
        Log.Debug($"primary rewarded video failed to load: {message}");
        // Has to be cleared before the retry below, which would otherwise return without loading.
        // After a second failure it stays false, so a later request from outside can still load.
        IsRequestedAdmobRewardBasedVideo = false;
        if (RequestCount != 0) return;
        RequestCount = 1;
        RequestAdmobRewardBasedVideo();
    }

    public void HandleRewardBasedVideoOpened() => IsVideoRewarded = false;

    public void HandleRewardBasedVideoStarted() => IsVideoRewarded = false;

    /// <summary>
    /// Records the reward and releases the guards, but does not pay: the scheduler hears of it only
    /// when the video closes.
    /// </summary>
    public void HandleRewardBasedVideoRewarded()
    {
        IsVideoRewarded = true;
        RequestCount = 0;
        IsRequestedAdmobRewardBasedVideo = false;
        IsRewardVideoRequested = false;
    }

    public void HandleRewardBasedVideoClosed()
    {
        // Reports before the next load begins. A video closed without a reward event since it
        // opened reports false.
        AdManager.instance?.VideoWatchedSuccessfully(IsVideoRewarded);
        RequestCount = 0;
        // Cleared before the request at the end, which would otherwise take the finished video for
        // a pending one and load nothing.
        IsRequestedAdmobRewardBasedVideo = false;
        IsRewardVideoRequested = false;
        RequestAdmobRewardBasedVideo();
    }

    public void HandleRewardBasedVideoLeftApplication() => Log.Debug("primary rewarded video left the game");

    public void ShowAdmobRewardBasedVideo()
    {
        if (IsRewardVideoRequested)
        {
            AdTrace.NotShown(2, AdFormat.RewardedVideo, "a video is showing");
            return;
        }
        if (AdmobRewardBasedVideo != null && AdmobRewardBasedVideo.IsLoaded)
        {
            // Raised before Show, so a close event that comes during the call can still clear it.
            IsRewardVideoRequested = true;
            AdmobRewardBasedVideo.Show();
            WriteMarker(RewardMarker);
        }
        else if (FacebookAdHandler.instance is { IsRewardLoaded: true } secondary) secondary.ShowFBRewardBasedVideo();
        else if (IsEnableServiceReward) ShowServiceRewardedVideoAd();
        else NotReady(2, NotReadyToast);
    }

    /// <summary>A rewarded-video turn of a code with no network: the first network with a video loaded plays it.</summary>
    public void ShowLoadedRewardedVideo(int code)
    {
        // The code serves only the log lines here; it does not affect which network plays.
        if (IsRewardVideoRequested)
        {
            Log.Info($"rewarded video turn on code {code}: a video is showing");
            return;
        }
        // Every branch checks for a loaded video first, the service included, so a turn never
        // starts a network that has none. The primary goes through its normal show method and so
        // also writes its marker.
        if (AdmobRewardBasedVideo != null && AdmobRewardBasedVideo.IsLoaded) ShowAdmobRewardBasedVideo();
        else if (FacebookAdHandler.instance is { IsRewardLoaded: true } secondary) secondary.ShowFBRewardBasedVideo();
        else if (IsEnableServiceReward && Service.IsLoaded(AdFormat.RewardedVideo)) ShowServiceRewardedVideoAd();
        else
        {
            Log.Info($"rewarded video turn on code {code}: no network has a video loaded");
            AdManager.instance?.ShowToast(FallbackNotReadyToast);
        }
    }

    // ---------------------------------------------------------------- fallbacks from the secondary network

    public void ShowOtherInterstitialAd()
    {
        // Used when the secondary network could not show its own, so that network is left out of
        // the order. No marker is written on this path.
        if (AdmobInterstitial != null && AdmobInterstitial.IsLoaded) AdmobInterstitial.Show();
        else if (IsEnableServiceInterstital) ShowServiceAd();
        else AdTrace.NotShown(4, AdFormat.Interstitial, "nothing loaded");
    }

    public void ShowOtherRewardedAd()
    {
        if (AdmobRewardBasedVideo != null && AdmobRewardBasedVideo.IsLoaded)
        {
            // Takes the shared guard as a direct show does, so the primary and service show
            // methods refuse a second video until this one ends.
            IsRewardVideoRequested = true;
            AdmobRewardBasedVideo.Show();
        }
        else if (IsEnableServiceReward) ShowServiceRewardedVideoAd();
        else NotReady(4, FallbackNotReadyToast);
    }

    // ---------------------------------------------------------------- helpers

    private static void NotReady(int code, string toast)
    {
        AdTrace.NotShown(code, AdFormat.RewardedVideo, "nothing loaded");
        // Without a scheduler there is nothing to draw the toast, so its text goes to the log.
        if (AdManager.instance is { } ads) ads.ShowToast(toast);
        else Log.Info($"toast: {toast}");
    }

    /// <summary>
    /// A one-time marker (pages, levels, ad impressions, the like button): the first time only, handed to the
    /// scheduler's event hook and stored with 1. Every marker of the game goes through here.
    /// </summary>
    public static void WriteMarker(string key)
    {
        if (Prefs.HasKey(key)) return;
        // The hook runs as a coroutine on the scheduler, so it is started only while that object
        // is active. The key is stored in either case, and later calls with it return at the top.
        if (AdManager.instance is { } ads && ads.GameObject.ActiveInHierarchy) ads.StartCoroutine(ads.PassEvent(key));
        Prefs.SetInt(key, 1);
        Trace.Event("marker", "key", key);
    }

    private void OnPrimaryEvent(AdFormat format, AdEvent ev, string detail)
    {
        // Every format other than the interstitial is handled as the rewarded video below. A
        // reward event for an interstitial has no case and is ignored.
        if (format == AdFormat.Interstitial)
        {
            switch (ev)
            {
                case AdEvent.Loaded: HandleOnAdLoaded(); break;
                case AdEvent.Failed: HandleOnAdFailedToLoad(detail); break;
                case AdEvent.Opened: HandleOnAdOpened(); break;
                case AdEvent.Closed: HandleOnAdClosed(); break;
            }
            return;
        }
        if (AdmobRewardBasedVideo == null) return; // the rewarded handlers are subscribed at start
        switch (ev)
        {
            case AdEvent.Loaded: HandleRewardBasedVideoLoaded(); break;
            case AdEvent.Failed: HandleRewardBasedVideoFailedToLoad(detail); break;
            // The client has one event for opening, so it stands for both opened and started.
            case AdEvent.Opened:
                HandleRewardBasedVideoOpened();
                HandleRewardBasedVideoStarted();
                break;
            case AdEvent.Rewarded: HandleRewardBasedVideoRewarded(); break;
            case AdEvent.Closed: HandleRewardBasedVideoClosed(); break;
        }
    }

    private void OnServiceEvent(AdFormat format, AdEvent ev, string detail)
    {
        // Loads, failed loads, openings and rewards of the service are traced but change no state
        // here; the close result alone decides what follows.
        if (ev != AdEvent.Closed) return;
        // The detail of a close event is the result's name as Subscription wrote it, so "Finished"
        // becomes AdShowResult.Finished again.
        var result = Enum.Parse<AdShowResult>(detail);
        if (format == AdFormat.Interstitial) AdCallbackhandler(result);
        else VideoAdCallbackhandler(result);
    }

    internal enum AdEvent { Loaded, Failed, Opened, Rewarded, Closed }

    // one subscription per client: the events are traced, then handed to the adapter
    private readonly Dictionary<IAdNetworkClient, Subscription> _subscriptions = new();

    private void Attach(IAdNetworkClient client, Action<AdFormat, AdEvent, string> handler) =>
        _subscriptions[client] = Subscription.Attach(client, handler);

    private void Detach(IAdNetworkClient client)
    {
        // A client without a subscription is passed over silently.
        if (_subscriptions.Remove(client, out var s)) s.Detach();
    }

    /// <summary>The five events of a client, traced and forwarded as one call each.</summary>
    internal sealed class Subscription
    {
        private IAdNetworkClient _client = null!;
        /// <summary>
        /// The delegates are kept because unsubscribing needs the same ones that were added; a
        /// lambda written anew would not match and the old one would stay attached.
        /// </summary>
        private Action<AdFormat>? _loaded, _opened, _rewarded;
        private Action<AdFormat, string>? _failed;
        private Action<AdFormat, AdShowResult>? _closed;

        public static Subscription Attach(IAdNetworkClient client, Action<AdFormat, AdEvent, string> handler)
        {
            int code = client.Code;
            var s = new Subscription { _client = client };
            // Each event is traced before the handler runs, so whatever the handler starts, such
            // as a retry, appears after its cause in the trace.
            s._loaded = f => { AdTrace.Write(code, f, false, "loaded"); handler(f, AdEvent.Loaded, ""); };
            s._failed = (f, m) => { AdTrace.Write(code, f, false, "failed", m); handler(f, AdEvent.Failed, m); };
            s._opened = f => { AdTrace.Write(code, f, true, "opened"); handler(f, AdEvent.Opened, ""); };
            s._rewarded = f => { AdTrace.Write(code, f, true, "rewarded"); handler(f, AdEvent.Rewarded, ""); };
            s._closed = (f, r) =>
            {
                // A failed show is "failed" for both formats. An interstitial is otherwise
                // "closed", even when skipped, while a rewarded video is told apart as "finished"
                // or "skipped".
                string ev = r == AdShowResult.Failed ? "failed"
                    : f == AdFormat.Interstitial ? "closed"
                    : r == AdShowResult.Finished ? "finished" : "skipped";
                AdTrace.Write(code, f, r != AdShowResult.Failed, ev, r == AdShowResult.Failed ? "show failed" : null);
                handler(f, AdEvent.Closed, r.ToString());
            };
            client.Loaded += s._loaded;
            client.FailedToLoad += s._failed;
            client.Opened += s._opened;
            client.Rewarded += s._rewarded;
            client.Closed += s._closed;
            return s;
        }

        public void Detach()
        {
            _client.Loaded -= _loaded;
            _client.FailedToLoad -= _failed;
            _client.Opened -= _opened;
            _client.Rewarded -= _rewarded;
            _client.Closed -= _closed;
        }
    }
}

/// <summary>One ad object of a network: a format and a placement on a client.</summary>
public sealed class AdUnit(IAdNetworkClient client, AdFormat format, string placement)
{
    public IAdNetworkClient Client { get; } = client;
    public AdFormat Format { get; } = format;
    public string Placement { get; } = placement;
    /// <summary>
    /// Asks by format alone, so two units of one format on the same client give the same answer
    /// whatever their placements.
    /// </summary>
    public bool IsLoaded => Client.IsLoaded(Format);
    public void Load() => Client.Load(Format, Placement);
    public void Show() => Client.Show(Format, Placement);
    /// <summary>
    /// Passes only the format: destroying an old unit acts on whatever the client holds for that
    /// format, so do it before loading a replacement.
    /// </summary>
    public void Destroy() => Client.Destroy(Format);
}

/// <summary>The "ad" trace events: every load, show attempt and outcome of every network.</summary>
internal static class AdTrace
{
    public static void Write(int network, AdFormat format, bool shown, string ev, string? detail = null)
    {
        Trace.Event("ad", w =>
        {
            w.WriteNumber("network", network);
            w.WriteString("kind", HouseAdNetwork.Kind(format));
            w.WriteBoolean("shown", shown);
            w.WriteString("event", ev);
            // The reason is left out, not written as null, when there is none.
            if (detail != null) w.WriteString("reason", detail);
        });
    }

    /// <summary>
    /// For a show that never began: it is traced as "failed" with shown false, and the reason tells
    /// it from a failed load.
    /// </summary>
    public static void NotShown(int network, AdFormat format, string reason) => Write(network, format, false, "failed", reason);
}
