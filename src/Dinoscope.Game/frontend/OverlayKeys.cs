using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;

namespace Dinoscope.Game.frontend;

/// <summary>
/// What the keyboard and the pad do on one overlay (a popup, an ad card, a web page, a dialog): the button
/// focused when it comes up, the buttons Escape or B presses, and what is said when none of them may be
/// pressed yet. Sits on the overlay's root; the overlay is up while that root is.
/// </summary>
public sealed class PopupKeys : Behaviour
{
    /// <summary>The focus goes to the first of these that is there; one that comes later takes the focus when it comes.</summary>
    public Button?[] Defaults = Array.Empty<Button?>();
    /// <summary>Escape or B presses the first of these that is there.</summary>
    public Button?[] Backs = Array.Empty<Button?>();
    /// <summary>Escape may press a back button that is still growing in (the exit popup's NO: staying is always allowed).</summary>
    public bool EarlyBack;
    /// <summary>Told (as a toast) when Escape finds no back button; null when the overlay shows why itself.</summary>
    public string? NoBack;
    /// <summary>A line of the overlay that tells <see cref="NoBack"/> for a moment instead of a toast (where a toast would cover a button).</summary>
    public Text? NoBackLine;
    /// <summary>Focused after <see cref="NoBack"/> is told: the way the overlay does let the player out.</summary>
    public Button? Offer;
    /// <summary>The overlay reads its own keys (a text field); the others still do not get them.</summary>
    public bool OwnKeys;

    private static readonly List<PopupKeys> Up = new();

    static PopupKeys() => GameStatics.Register(() => Up.Clear());

    /// <summary>Adds the keys to an overlay's root; null entries (a button a build left out) are skipped.</summary>
    public static PopupKeys On(GameObject root, GameObject?[] defaults, GameObject?[] backs, string? noBack = null, GameObject? offer = null)
    {
        var keys = root.AddComponent<PopupKeys>();
        keys.Defaults = Buttons(defaults);
        keys.Backs = Buttons(backs);
        keys.NoBack = noBack;
        keys.Offer = offer?.GetComponent<Button>();
        return keys;
    }

    private static Button?[] Buttons(GameObject?[] objects)
    {
        var list = new Button?[objects.Length];
        for (int i = 0; i < objects.Length; i++) list[i] = objects[i]?.GetComponent<Button>();
        return list;
    }

    public override void OnEnable()
    {
        if (!Up.Contains(this)) Up.Add(this);
    }

    public override void OnDisable()
    {
        Up.Remove(this);
        OverlayKeys.Closed();
    }

    public override void OnDestroy() => Up.Remove(this);

    /// <summary>A button the player can reach: on screen, usable and grown past nothing (late buttons grow in).</summary>
    public static bool There(Button? b) =>
        b != null && b.IsAlive && b.GameObject.ActiveInHierarchy && b.IsInteractable() && b.Transform.LossyScale.X > 0.01f;

    public Button? FirstDefault() => First(Defaults);
    public Button? FirstBack()
    {
        if (!EarlyBack) return First(Backs);
        for (int i = 0; i < Backs.Length; i++)
            if (Backs[i] is { IsAlive: true } b && b.GameObject.ActiveInHierarchy && b.IsInteractable()) return b;
        return null;
    }

    private static Button? First(Button?[] list)
    {
        for (int i = 0; i < list.Length; i++)
            if (There(list[i])) return list[i];
        return null;
    }

    /// <summary>The overlay drawn on top of the others that are up, or null.</summary>
    public static PopupKeys? Top
    {
        get
        {
            PopupKeys? top = null;
            for (int i = Up.Count - 1; i >= 0; i--)
            {
                var k = Up[i];
                if (!k.IsAlive) { Up.RemoveAt(i); continue; }
                if (!k.GameObject.ActiveInHierarchy) continue;
                if (top == null || DrawnAfter(k.Transform, top.Transform)) top = k;
            }
            return top;
        }
    }

    // canvases by sort order, then later in the tree over earlier
    private static bool DrawnAfter(Transform a, Transform b)
    {
        int sa = SortOrder(a), sb = SortOrder(b);
        if (sa != sb) return sa > sb;
        _pathA.Clear();
        _pathB.Clear();
        Path(a, _pathA);
        Path(b, _pathB);
        int n = Math.Min(_pathA.Count, _pathB.Count);
        for (int i = 0; i < n; i++)
            if (_pathA[i] != _pathB[i]) return _pathA[i] > _pathB[i];
        return _pathA.Count > _pathB.Count;
    }

    private static readonly List<int> _pathA = new(), _pathB = new();

    private static void Path(Transform t, List<int> into)
    {
        for (var p = t; p != null; p = p.Parent) into.Insert(0, p.GetSiblingIndex());
    }

    private static int SortOrder(Transform t)
    {
        int order = 0;
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true } c) order = c.SortOrder;
        return order;
    }
}

/// <summary>
/// The keyboard and the pad on the overlay on top: while one is up it owns them, and the page or the hunt
/// underneath gets none (nor the key that closed it, in that frame). Arrows, the d-pad or Tab move a
/// visible focus over its buttons, Enter or A presses the focused one, Escape or B presses its back button
/// or tells why it cannot be closed now. Lives on the long-lived "AdManager" object.
/// </summary>
public sealed class OverlayKeys : Behaviour
{
    public static OverlayKeys? instance;

    static OverlayKeys() => GameStatics.Register(() =>
    {
        instance = null;
        _closedFrame = -1;
    });

    public readonly FocusNavigator Navigator = new();
    public MenuKeys Keys = ControlScheme.Menu;
    /// <summary>Where the focus frame waits while no overlay is up, so it lives as long as this object.</summary>
    public Transform? MarkerHome;

    /// <summary>Seconds (real time) a line tells why the overlay stays before its own words come back.</summary>
    public const float NoBackLineSeconds = 3f;

    private PopupKeys? _top;
    private Button? _default;
    private Text? _line;
    private string _lineWords = "";
    private Vector4 _lineColour;
    private float _lineLeft;
    private static long _closedFrame = -1;

    public override void Awake()
    {
        instance = this;
        GameApp.AddStateContributor(WriteState);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The final state event names the overlay that has the keys and its focused button.</summary>
    private static void WriteState(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject("overlayKeys");
        var top = PopupKeys.Top;
        w.WriteString("top", top?.GameObject.Name ?? "none");
        // with no overlay up the focus left over from the last one means nothing
        w.WriteString("focused", top != null ? instance?.Navigator.Focused?.GameObject.Name ?? "" : "");
        w.WriteEndObject();
    }

    /// <summary>
    /// True while an overlay (or the splash) is up, and in the frame one went away: keys then belong to it,
    /// not to the page, the menu's back key or the hunt underneath.
    /// </summary>
    public static bool BlocksKeys => _closedFrame == GameTime.FrameCount || AdCards.BlocksKeys || PopupKeys.Top != null;

    /// <summary>An overlay went away this frame.</summary>
    internal static void Closed()
    {
        // one closed between frames (by a host or a test) took no key of a frame
        if (World.HasCurrent && GameTime.InFrame) _closedFrame = GameTime.FrameCount;
    }

    public override void Update()
    {
        var top = PopupKeys.Top;
        if (_line != null && (_lineLeft -= GameTime.UnscaledDeltaTime) <= 0f) RestoreLine();
        if (!ReferenceEquals(top, _top))
        {
            RestoreLine();
            _top = top;
            _default = null;
            KeepMarker();
            Navigator.SetRoot(top?.Transform);
            if (top == null) ParkMarker();
            else FocusDefault(top);
            // the key that brought the overlay up is not a press on it
            return;
        }
        if (top == null) return;
        Navigator.Validate();
        FocusDefault(top);

        // the splash over the launch takes every key
        if (Splashplayer.Obj is { } splash && (splash.IsPlaying || splash.EndedFrame == GameTime.FrameCount)) return;
        if (top.OwnKeys || Input.System.TextEntryActive) return;

        if (Down(Keys.Back)) { Back(top); return; }
        Keys.Navigate(Navigator);
    }

    /// <summary>Escape or B on the overlay: its back button as a click would press it, or why it cannot close now.</summary>
    public void Back(PopupKeys overlay)
    {
        if (overlay.FirstBack() is { } back)
        {
            back.Click();
            return;
        }
        if (overlay.NoBack is not { Length: > 0 } why) return;
        Log.Info($"overlay {overlay.GameObject.Name}: Escape does not close it ({why})");
        if (overlay.NoBackLine is { } line) Tell(line, why);
        else Dinoscope.Game.ads.AdManager.instance?.ShowToast(why);
        if (PopupKeys.There(overlay.Offer)) Navigator.Focus(overlay.Offer);
    }

    private void Tell(Text line, string why)
    {
        if (!ReferenceEquals(line, _line))
        {
            RestoreLine();
            _line = line;
            _lineWords = line.Value;
            _lineColour = line.Color;
        }
        line.Value = why;
        line.Color = Ui.Accent;
        _lineLeft = NoBackLineSeconds;
    }

    private void RestoreLine()
    {
        if (_line == null) return;
        if (_line.IsAlive)
        {
            _line.Value = _lineWords;
            _line.Color = _lineColour;
        }
        _line = null;
    }

    // nothing focused takes the default; a default that has just come (a button grown in, a choice's
    // answer) takes the focus
    private void FocusDefault(PopupKeys overlay)
    {
        var first = overlay.FirstDefault();
        if (Navigator.Focused == null || (first != null && !ReferenceEquals(first, _default))) Navigator.Focus(first);
        _default = first;
    }

    // the frame dies with an overlay of a scene that has gone; a new one is made for the next
    private void KeepMarker()
    {
        if (Navigator.Marker is { } m && m.IsAlive && m.GameObject.IsAlive) return;
        Navigator.Marker = MenuScene.FocusFrame(MarkerHome ?? Transform);
    }

    private void ParkMarker()
    {
        if (Navigator.Marker is not { } m || !m.IsAlive) return;
        m.Transform.SetParent(MarkerHome ?? Transform, worldPositionStays: false);
        m.GameObject.SetActive(false);
    }

    private static bool Down(Key[] keys) => MenuKeys.Went(keys);
}
