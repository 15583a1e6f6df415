namespace Dinoscope.Game.platform;

public enum AdFormat { Interstitial, RewardedVideo }

/// <summary>How a shown ad ended, as the platform ads service reports it (failed 0, skipped 1, finished 2).</summary>
public enum AdShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>
/// An ad network client as the adapters use it: start, load a format for a placement, ask whether one is
/// loaded, show it. Every event is raised on the main loop, after the call that caused it has returned.
/// A show raises Opened, then (a video watched to the end) Rewarded, then Closed with how it ended.
/// </summary>
public interface IAdNetworkClient
{
    /// <summary>The network code of the rotation lists (2 primary, 3 platform service, 4 secondary).</summary>
    int Code { get; }
    bool IsStarted { get; }
    void Start(string appId);
    void Load(AdFormat format, string placement);
    bool IsLoaded(AdFormat format);
    void Show(AdFormat format, string placement);
    /// <summary>Drops a loaded or loading ad of that format.</summary>
    void Destroy(AdFormat format);

    event Action<AdFormat>? Loaded;
    event Action<AdFormat, string>? FailedToLoad;
    event Action<AdFormat>? Opened;
    event Action<AdFormat>? Rewarded;
    event Action<AdFormat, AdShowResult>? Closed;
}

/// <summary>
/// Draws a house network's ad in the window: a full-screen card. The presenter reports back on the main
/// loop: an interstitial when it is closed, a rewarded video with true when it ran to its end and false
/// when it was skipped.
/// </summary>
public interface IAdPresenter
{
    bool IsShowing { get; }
    void ShowInterstitial(int networkCode, string networkName, float closeAfterSeconds, Action closed);
    void ShowRewarded(int networkCode, string networkName, float videoSeconds, Action<bool> ended);
}

/// <summary>The full-screen video player the launch uses for its splash.</summary>
public interface IVideoPlayer
{
    bool IsPlaying { get; }
    /// <summary>Plays <paramref name="clip"/> full screen; <paramref name="finished"/> runs on the main loop when it ends or is skipped.</summary>
    void Play(string clip, Action? finished);
    void Stop();
}

/// <summary>Where the in-window presentation of ads and the splash is found; set by the overlay layer that draws them.</summary>
public static class Presentation
{
    public static IAdPresenter? Ads { get; set; }
    public static IVideoPlayer? Video { get; set; }

    static Presentation() => GameStatics.Register(() => { Ads = null; Video = null; });
}
