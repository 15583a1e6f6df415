/*
 * Loads and shows one interstitial and one rewarded video at a time through a replaceable network
 * client. Awake installs the client, so it must run before InitAdTypes or any load. A load creates
 * an AdUnit, the client's events come back through OnEvent, and the loaded flags set there decide
 * whether a later show call plays the ad or hands over to AllAdsHandler. The rewarded path also
 * shares AllAdsHandler's IsRewardVideoRequested flag, which is raised on showing and lowered on
 * closing.
 */
using Dinoscope.Game.platform;

namespace Dinoscope.Game.ads;

/// <summary>The secondary ad network (code 4), falling back into <see cref="AllAdsHandler"/> when it has nothing ready.</summary>
public sealed class FacebookAdHandler : Behaviour
{
    public const string InterstitialMarkerPrefix = "FB_Normal_";
    public const string RewardMarker = "FB_Reward";

    public static FacebookAdHandler? instance;

    static FacebookAdHandler() => GameStatics.Register(() => instance = null);

    public AdUnit? interstitialAd;
    public AdUnit? rewardedVideoAd;
    public bool IsInterstitialLoaded;
    public bool IsRewardLoaded;
    /// <summary>
    /// Set by the Rewarded event, read when the video closes, and reset by the next Loaded event,
    /// so one video's reward can't carry over to the next.
    /// </summary>
    public bool IsVideoRewarded;

    private IAdNetworkClient? _secondary;
    private AllAdsHandler.Subscription? _subscription;

    /// <summary>The secondary network's client; our house network unless a test puts another in.</summary>
    public IAdNetworkClient Secondary
    {
        get => _secondary!;
        set
        {
            // The old subscription goes first, so a replaced client no longer feeds OnEvent
            // alongside the new one.
            _subscription?.Detach();
            _secondary = value;
            _subscription = AllAdsHandler.Subscription.Attach(value, OnEvent);
        }
    }

    public override void Awake()
    {
        instance = this;
        IsInterstitialLoaded = IsRewardLoaded = false;
        Secondary = new HouseAdNetwork(4, this);
    }

    public override void OnDestroy()
    {
        interstitialAd?.Destroy();
        rewardedVideoAd?.Destroy();
        // With both units null, OnEvent drops any event that still arrives.
        interstitialAd = rewardedVideoAd = null;
        // A newer handler that has already taken the slot keeps it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitAdTypes() => Secondary.Start(AdSettings.Shipped.ApplicationId);

    // ---------------------------------------------------------------- interstitial

    public void LoadFBInterstitial()
    {
        if (IsInterstitialLoaded) return;
        interstitialAd = new AdUnit(Secondary, AdFormat.Interstitial, AllAdsHandler.instance?.FBInterstitialID ?? "");
        interstitialAd.Load();
    }

    public void ShowFBInterstitial()
    {
        if (IsInterstitialLoaded && interstitialAd != null)
        {
            interstitialAd.Show();
            // Only the flag is cleared here; the unit stays until its Closed event destroys it.
            IsInterstitialLoaded = false;
            // On a page named "Menu" the marker is "FB_Normal_Menu"; without an AdManager it is
            // the bare prefix.
            AllAdsHandler.WriteMarker(InterstitialMarkerPrefix + AdManager.instance?.CurrentPageName);
        }
        else if (AllAdsHandler.instance is { } all) all.ShowOtherInterstitialAd();
    }

    // ---------------------------------------------------------------- rewarded video

    public void LoadFBRewardedVideo()
    {
        if (IsRewardLoaded) return;
        rewardedVideoAd = new AdUnit(Secondary, AdFormat.RewardedVideo, AllAdsHandler.instance?.FBRewardedID ?? "");
        rewardedVideoAd.Load();
    }

    public void ShowFBRewardBasedVideo()
    {
        var all = AllAdsHandler.instance;
        if (all is { IsRewardVideoRequested: true })
        {
            AdTrace.NotShown(4, AdFormat.RewardedVideo, "a video is showing");
            return;
        }
        if (IsRewardLoaded && rewardedVideoAd != null)
        {
            // Raised before Show, so a Closed event arriving during that call would still leave it
            // lowered.
            if (all != null) all.IsRewardVideoRequested = true;
            rewardedVideoAd.Show();
            IsRewardLoaded = false;
            AllAdsHandler.WriteMarker(RewardMarker);
        }
        else all?.ShowOtherRewardedAd();
    }

    // ---------------------------------------------------------------- the network's callbacks

    private void OnEvent(AdFormat format, AllAdsHandler.AdEvent ev, string detail)
    {
        if (format == AdFormat.Interstitial)
        {
            // Events for a unit that was never created or is already closed are ignored.
            if (interstitialAd == null) return;
            switch (ev)
            {
                case AllAdsHandler.AdEvent.Loaded: IsInterstitialLoaded = true; break;
                case AllAdsHandler.AdEvent.Failed: InterstitialFailed(detail); break;
                case AllAdsHandler.AdEvent.Opened: Log.Debug("secondary interstitial impression"); break;
                case AllAdsHandler.AdEvent.Closed:
                    interstitialAd.Destroy();
                    interstitialAd = null;
                    break;
            }
            return;
        }
        if (rewardedVideoAd == null) return;
        switch (ev)
        {
            case AllAdsHandler.AdEvent.Loaded:
                IsRewardLoaded = true;
                IsVideoRewarded = false;
                break;
            case AllAdsHandler.AdEvent.Rewarded: IsVideoRewarded = true; break;
            case AllAdsHandler.AdEvent.Closed:
                // Lowered before the result is reported, so code run by that report no longer
                // finds a video in progress.
                if (AllAdsHandler.instance is { } all) all.IsRewardVideoRequested = false;
                // a skipped card forfeits its reward here as on the other networks
                AdManager.instance?.VideoWatchedSuccessfully(IsVideoRewarded);
                rewardedVideoAd.Destroy();
                rewardedVideoAd = null;
                break;
            default: Log.Debug($"secondary rewarded video: {ev} {detail}"); break;
        }
    }

    private static void InterstitialFailed(string message)
    {
        Log.Debug($"secondary interstitial failed to load: {message}");
        var all = AllAdsHandler.instance;
        // Acts as a latch: the first failure finds 0, sets 1 and may request the other network; a
        // second failure finds 1 and stops, so failing loads can't keep triggering each other. It
        // is set even when the rotation list lacks 2.
        if (all == null || all.RequestNextAdInFail != 0) return;
        all.RequestNextAdInFail = 1;
        if (AdManager.instance is { } ads && ads.RotationAdsList.Contains(2)) all.RequestAdmobInterstitial();
    }
}
