using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.platform;

/// <summary>
/// One of our in-window ad networks, standing in for an ad SDK behind a network code. A load completes
/// after <see cref="LoadSeconds"/> of unscaled time and fills at the format's fill rate (drawn from a
/// stream seeded by the run's seed); a show hands the card to <see cref="Presentation.Ads"/>. Everything runs
/// in routines of the host component, on the main loop, and every event comes after the call that caused it.
/// Without a presenter (tests, headless runs without the overlay) the card "runs" for its time and ends
/// finished, unless <see cref="SkipShowing"/> ends it early.
/// </summary>
public sealed class HouseAdNetwork : IAdNetworkClient
{
    /// <summary>How long a network that keeps itself filled waits before it tries again after no fill.</summary>
    public const float RefillRetrySeconds = 5f;

    private enum Slot { Empty, Loading, Loaded }

    private readonly Behaviour _host;
    private readonly Slot[] _slots = new Slot[2];
    private readonly int[] _generation = new int[2];
    private readonly string[] _placements = { "", "" };
    private bool _skip;
    // fills come from a stream of their own, seeded by the run's seed: reproducible, and an ad load never
    // shifts the draws the hunt makes
    private readonly Random _fills;

    /// <summary>The network whose card is showing, if any.</summary>
    public static HouseAdNetwork? Showing { get; private set; }

    static HouseAdNetwork() => GameStatics.Register(() => Showing = null);

    public HouseAdNetwork(int code, Behaviour host)
    {
        _host = host;
        Code = code;
        _fills = new Random(unchecked(Rng.Seed * 31 + code));
        var s = AdSettings.Shipped.Network(code);
        Name = s.Name;
        LoadSeconds = s.LoadSeconds;
        InterstitialFill = s.InterstitialFill;
        RewardedFill = s.RewardedFill;
        CloseAfterSeconds = s.CloseAfterSeconds;
        VideoSeconds = s.VideoSeconds;
    }

    public int Code { get; }
    public string Name { get; set; }
    public float LoadSeconds { get; set; }
    public float InterstitialFill { get; set; }
    public float RewardedFill { get; set; }
    /// <summary>Seconds before an interstitial card may be closed (the stand-in closes it then).</summary>
    public float CloseAfterSeconds { get; set; }
    public float VideoSeconds { get; set; }
    /// <summary>A platform ads service fills itself: it loads both formats when started and again after each show or miss.</summary>
    public bool KeepsLoaded { get; set; }
    public bool IsStarted { get; private set; }
    public bool IsShowing => ReferenceEquals(Showing, this);

    public event Action<AdFormat>? Loaded;
    public event Action<AdFormat, string>? FailedToLoad;
    public event Action<AdFormat>? Opened;
    public event Action<AdFormat>? Rewarded;
    public event Action<AdFormat, AdShowResult>? Closed;

    public void Start(string appId)
    {
        if (IsStarted) return;
        IsStarted = true;
        Log.Info($"ad network {Name} (code {Code}) started for '{appId}'");
        if (!KeepsLoaded) return;
        Load(AdFormat.Interstitial, _placements[0]);
        Load(AdFormat.RewardedVideo, _placements[1]);
    }

    public void Load(AdFormat format, string placement)
    {
        int f = (int)format;
        _placements[f] = placement;
        if (_slots[f] != Slot.Empty) return; // one ad per format: a load in flight or a loaded ad stays
        if (!IsStarted)
        {
            // a network the game never started serves nothing
            _host.StartCoroutine(NotStarted(format));
            return;
        }
        _slots[f] = Slot.Loading;
        int generation = ++_generation[f];
        _host.StartCoroutine(LoadRoutine(format, generation, 0f));
    }

    public bool IsLoaded(AdFormat format) => _slots[(int)format] == Slot.Loaded;

    public void Show(AdFormat format, string placement)
    {
        int f = (int)format;
        if (_slots[f] != Slot.Loaded || Showing != null)
        {
            Log.Info($"ad network {Name}: no {Kind(format)} ready to show");
            _host.StartCoroutine(FailedShow(format));
            return;
        }
        _slots[f] = Slot.Empty;
        _generation[f]++;
        _skip = false;
        Showing = this;
        _host.StartCoroutine(ShowRoutine(format));
    }

    public void Destroy(AdFormat format)
    {
        int f = (int)format;
        _generation[f]++;
        _slots[f] = Slot.Empty;
    }

    /// <summary>Ends the card showing (by the stand-in timer) as skipped: a video's reward is forfeit.</summary>
    public static void SkipShowing()
    {
        if (Showing != null) Showing._skip = true;
    }

    internal static string Kind(AdFormat format) => format == AdFormat.Interstitial ? "interstitial" : "rewarded";

    private IEnumerator<object?> LoadRoutine(AdFormat format, int generation, float extraWait)
    {
        yield return new WaitForSecondsRealtime(LoadSeconds + extraWait);
        int f = (int)format;
        if (_generation[f] != generation) yield break; // destroyed or consumed meanwhile
        float fill = format == AdFormat.Interstitial ? InterstitialFill : RewardedFill;
        if (_fills.NextDouble() < fill)
        {
            _slots[f] = Slot.Loaded;
            Loaded?.Invoke(format);
        }
        else
        {
            _slots[f] = Slot.Empty;
            FailedToLoad?.Invoke(format, "no fill");
            if (KeepsLoaded && IsStarted) Refill(format, RefillRetrySeconds);
        }
    }

    private void Refill(AdFormat format, float wait)
    {
        int f = (int)format;
        if (_slots[f] != Slot.Empty) return;
        _slots[f] = Slot.Loading;
        _host.StartCoroutine(LoadRoutine(format, ++_generation[f], wait));
    }

    private IEnumerator<object?> NotStarted(AdFormat format)
    {
        yield return null;
        FailedToLoad?.Invoke(format, "network not started");
    }

    private IEnumerator<object?> FailedShow(AdFormat format)
    {
        yield return null;
        Closed?.Invoke(format, AdShowResult.Failed);
    }

    private IEnumerator<object?> ShowRoutine(AdFormat format)
    {
        // a full-screen ad holds the game, as a phone's ad activity does: the continue page's countdown
        // must not run out behind a video; the card counts in unscaled time
        float scale = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        yield return null;
        Opened?.Invoke(format);
        bool? finished = null;
        var presenter = Presentation.Ads;
        if (presenter != null)
        {
            if (format == AdFormat.Interstitial) presenter.ShowInterstitial(Code, Name, CloseAfterSeconds, () => finished = true);
            else presenter.ShowRewarded(Code, Name, VideoSeconds, ended => finished = ended);
            while (finished == null) yield return null;
        }
        else
        {
            float seconds = format == AdFormat.Interstitial ? CloseAfterSeconds : VideoSeconds;
            double end = GameTime.UnscaledTime + seconds;
            while (!_skip && GameTime.UnscaledTime < end) yield return null;
            finished = !_skip;
        }
        if (ReferenceEquals(Showing, this)) Showing = null;
        // a scale someone else set meanwhile (a scene load) stays
        if (GameTime.TimeScale == 0f) GameTime.TimeScale = scale;
        if (format == AdFormat.RewardedVideo && finished == true) Rewarded?.Invoke(format);
        // an interstitial has no reward to forfeit: closing it is its end
        var result = format == AdFormat.Interstitial || finished == true ? AdShowResult.Finished : AdShowResult.Skipped;
        Closed?.Invoke(format, result);
        if (KeepsLoaded && IsStarted) Refill(format, 0f);
    }
}
