using System.Globalization;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.content;

/// <summary>
/// Draws the house networks' ads: a full-screen card about something of this game. An interstitial counts
/// down before its close button shows; a rewarded video fills a ring for its length and can be skipped,
/// which forfeits the reward. Time is unscaled (the continue page asks for a video with the game paused).
/// One card at a time: a card asked for while another is up (or while the splash plays) ends at once as not
/// shown. The card covers the screen and takes every tap; the level frees the mouse while it shows.
/// </summary>
public sealed class AdCards : Behaviour, IAdPresenter
{
    public static AdCards? Obj;

    public const float DefaultCloseAfter = 5f, DefaultVideoSeconds = 6f;
    /// <summary>Bounds of a card's length, so a bad network setting neither traps the player nor pays at once.</summary>
    public const float LongestCard = 120f, ShortestVideo = 1f;

    private enum Mode { None, Interstitial, Rewarded }

    // built by AdCardsLayer
    public GameObject? Card;
    public Text? Adline, Countdown, Rewardtext, Kindtag, Title, Subtitle, Call;
    public GameObject? Countdownpill, Closebutton, Skipbutton, Progress, Turntablepicture, Levelpicture;
    public Text? Levelnumber;
    public Image? Levelsky, Ring;
    public Sprite[] Themeskies = Array.Empty<Sprite>();
    public AdCardsFactRow[] Facts = Array.Empty<AdCardsFactRow>();
    public AdCardsTurntable? Turntable;

    private Mode _mode;
    private float _elapsed, _length;
    private int _shownSeconds = -1;
    private Action? _closed;
    private Action<bool>? _ended;
    private int _turn;
    private Random _random = new(1);
    private long _endedFrame = -1;
    private readonly List<Action> _refused = new();
    private readonly List<Action> _running = new();

    /// <summary>What the card on screen (or the last one) promotes.</summary>
    public AdCardSubject? Subject { get; private set; }

    /// <summary>Picks the subject of the next card instead of the rotation (tests, screenshots).</summary>
    internal AdCardSubject? NextSubject { get; set; }

    public bool IsShowing => _mode != Mode.None;

    /// <summary>
    /// True while a card or the splash is up, and in the frame one ended: the key that closed it must not
    /// also press something on the page underneath.
    /// </summary>
    public static bool BlocksKeys
    {
        get
        {
            if (Obj is { } cards && (cards.IsShowing || cards._endedFrame == GameTime.FrameCount)) return true;
            return Splashplayer.Obj is { } splash && (splash.IsPlaying || splash.EndedFrame == GameTime.FrameCount);
        }
    }

    static AdCards() => GameStatics.Register(() => Obj = null);

    public override void Awake()
    {
        Obj = this;
        Presentation.Ads = this;
        GameApp.AddStateContributor(WriteState);
        // a stream of its own, from the run's seed: the same run shows the same cards
        _random = new Random(unchecked(Rng.Seed * 31 + 101));
        if (Card != null) Card.SetActive(false);
    }

    /// <summary>The final state event says what card or splash was up, for the bot and for people reading a trace.</summary>
    private static void WriteState(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject("adCard");
        var cards = Obj;
        w.WriteString("showing", cards == null ? "none" : cards._mode switch { Mode.Interstitial => "interstitial", Mode.Rewarded => "rewarded", _ => "none" });
        if (cards?.IsShowing == true && cards.Subject is { } s)
        {
            w.WriteString("subject", s.Kind.ToString());
            w.WriteNumber("index", s.Index);
        }
        w.WriteBoolean("splash", Splashplayer.Obj?.IsPlaying == true);
        w.WriteEndObject();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
        if (ReferenceEquals(Presentation.Ads, this)) Presentation.Ads = null;
        Turntable?.Clear();
        if (Turntable != null) EngineObject.Destroy(Turntable.GameObject);
    }

    public void ShowInterstitial(int networkCode, string networkName, float closeAfterSeconds, Action closed)
    {
        if (Busy(networkName, "interstitial"))
        {
            _refused.Add(closed);
            return;
        }
        _closed = closed;
        _length = Sane(closeAfterSeconds, DefaultCloseAfter, 0f, "close countdown");
        Open(Mode.Interstitial, networkName);
    }

    public void ShowRewarded(int networkCode, string networkName, float videoSeconds, Action<bool> ended)
    {
        if (Busy(networkName, "rewarded video"))
        {
            _refused.Add(() => ended(false));
            return;
        }
        _ended = ended;
        _length = Sane(videoSeconds, DefaultVideoSeconds, ShortestVideo, "video length");
        Open(Mode.Rewarded, networkName);
    }

    private bool Busy(string network, string what)
    {
        string? why = IsShowing ? "a card is already up" : Splashplayer.Obj?.IsPlaying == true ? "the splash is playing" : null;
        if (why == null) return false;
        Log.Warn($"ad card: {network} asked for a {what} while {why}; it ends as not shown");
        return true;
    }

    private static float Sane(float value, float fallback, float min, string what)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"ad card: {what} {value} is not a number; {fallback} s used");
            return fallback;
        }
        float clamped = Math.Clamp(value, min, LongestCard);
        if (clamped != value) Log.Warn($"ad card: {what} {value} s is out of range; {clamped} s used");
        return clamped;
    }

    private void Open(Mode mode, string networkName)
    {
        _mode = mode;
        _elapsed = 0f;
        _shownSeconds = -1;
        var subject = NextSubject ?? AdCardsSubjects.Pick(_turn++, _random);
        NextSubject = null;
        Subject = subject;
        Fill(subject);
        if (Adline != null) Adline.Value = "Ad · " + (string.IsNullOrWhiteSpace(networkName) ? "House" : networkName);
        bool rewarded = mode == Mode.Rewarded;
        Countdownpill?.SetActive(!rewarded);
        Closebutton?.SetActive(false);
        Skipbutton?.SetActive(rewarded);
        Progress?.SetActive(rewarded);
        Card?.SetActive(true);
        Tick();
        Log.Info($"ad card: {(rewarded ? "rewarded video" : "interstitial")} of {networkName} about {subject.Kind} {subject.Index}, {_length:0.#} s");
    }

    private void Fill(AdCardSubject s)
    {
        if (Kindtag != null) Kindtag.Value = s.Tag;
        if (Title != null) Title.Value = s.Title;
        if (Subtitle != null) Subtitle.Value = s.Subtitle;
        if (Call != null) Call.Value = s.Call;
        for (int i = 0; i < Facts.Length; i++) Facts[i].Set(i < s.Facts.Length ? s.Facts[i] : null, s.Facts.Length);
        bool level = s.Kind == AdCardKind.Level;
        Turntablepicture?.SetActive(!level);
        Levelpicture?.SetActive(level);
        if (level)
        {
            if (Levelnumber != null) Levelnumber.Value = s.Index.ToString(CultureInfo.InvariantCulture);
            var record = Dinoscope.Game.level.LevelCatalogue.Shipped.Find(s.Index);
            int theme = record?.Theme ?? 1;
            if (Levelsky != null && Themeskies.Length > 0) Levelsky.Sprite = Themeskies[Math.Clamp(theme, 1, Themeskies.Length) - 1];
        }
        try { Turntable?.Show(s); }
        catch (Exception e) { Log.Error($"ad card: the turntable could not show {s.Kind} {s.Index}: {e.Message}"); }
    }

    public override void Update()
    {
        if (_refused.Count > 0) RunRefused();
        if (_mode == Mode.None) return;
        _elapsed += GameTime.UnscaledDeltaTime;
        Tick();
    }

    // the refused callbacks run a frame later, outside the call that asked for the card
    private void RunRefused()
    {
        _running.AddRange(_refused);
        _refused.Clear();
        foreach (var call in _running)
        {
            try { call(); }
            catch (Exception e) { Log.Error($"ad card: a refused card's callback failed: {e}"); }
        }
        _running.Clear();
    }

    private void Tick()
    {
        float left = MathF.Max(0f, _length - _elapsed);
        int seconds = (int)MathF.Ceiling(left - 1e-4f);
        if (_mode == Mode.Interstitial)
        {
            if (seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            if (seconds > 0)
            {
                if (Countdown != null) Countdown.Value = "Close in " + seconds.ToString(CultureInfo.InvariantCulture);
                return;
            }
            Countdownpill?.SetActive(false);
            Closebutton?.SetActive(true);
            return;
        }
        if (Ring != null) Ring.FillAmount = _length > 0f ? Math.Clamp(_elapsed / _length, 0f, 1f) : 1f;
        if (left <= 0f)
        {
            End(true);
            return;
        }
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            if (Rewardtext != null) Rewardtext.Value = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        }
    }

    /// <summary>The close button (and Escape): closes an interstitial once its countdown has run out.</summary>
    public void Closeadcard()
    {
        if (_mode != Mode.Interstitial || _elapsed < _length) return;
        var closed = _closed;
        Hide();
        try { closed?.Invoke(); }
        catch (Exception e) { Log.Error($"ad card: the closed callback failed: {e}"); }
    }

    /// <summary>The skip button (and Escape): ends a rewarded video early, without its reward.</summary>
    public void Skipadvideo()
    {
        if (_mode != Mode.Rewarded) return;
        End(false);
    }

    private void End(bool finished)
    {
        var ended = _ended;
        Hide();
        try { ended?.Invoke(finished); }
        catch (Exception e) { Log.Error($"ad card: the video's callback failed: {e}"); }
    }

    private void Hide()
    {
        _mode = Mode.None;
        _closed = null;
        _ended = null;
        _endedFrame = GameTime.FrameCount;
        Card?.SetActive(false);
        Turntable?.Clear();
    }
}

/// <summary>One heading-over-value line of a card's facts; rows share the column's height between them.</summary>
public sealed class AdCardsFactRow
{
    public const float ColumnHeight = 250f, Width = 440f;
    public required GameObject Root;
    public required Text Heading;
    public required Text Value;
    public required int Row;

    public void Set(AdCardFact? fact, int count)
    {
        if (fact is not { } f)
        {
            Root.SetActive(false);
            return;
        }
        Root.SetActive(true);
        float pitch = MathF.Min(96f, ColumnHeight / Math.Max(1, count));
        var rt = RectTransform.Of(Root);
        rt.Place(Ui.TopLeft, new(0f, -Row * pitch), new(Width, pitch));
        Heading.Value = f.Heading;
        Value.Value = f.Value;
        // short rows (four stats) hold one line; tall ones let a long objective wrap
        RectTransform.Of(Value.GameObject).Place(Ui.TopLeft, new(0f, -24f), new(Width, pitch - 28f));
        Value.FontSize = pitch < 90f ? 26 : 24;
    }
}
