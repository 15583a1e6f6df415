using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.level;

/// <summary>When the hunt shows its touch stick and buttons.</summary>
public enum Onscreencontrols
{
    /// <summary>With a finger on the screen; the key legend with mouse and keys or a pad.</summary>
    Auto = 0,
    /// <summary>Always the touch controls, never the legend.</summary>
    Always = 1,
    /// <summary>Always the legend; the touch controls neither show nor take touches.</summary>
    Never = 2,
}

/// <summary>
/// One line of the key legend: the key cap (or pad glyph) and the word of a touch control, showing what
/// the control shows: hidden with it, dimmed with a lock while a lesson locks it, ringed while a lesson
/// asks for it, lit while its toggle is on; the lens's line carries the lens's charge.
/// </summary>
public sealed class Legendline
{
    /// <summary>The operation of the control's button; empty for the stick's line and the look line.</summary>
    public string Operation = "";
    /// <summary>The touch control the line stands for; null for the look line, which is always there.</summary>
    public Graphic? Control;
    public GameObject? Row;
    public Image? Cap;
    public Text? Capword;
    public Text? Word;
    public GameObject? Lock;
    public GameObject? Ring;
    /// <summary>The lens line's charge bar, filled as the lens button's ring.</summary>
    public Image? Gauge;
    /// <summary>What the cap says with mouse and keys, and with a pad.</summary>
    public string Keys = "", Pad = "";
    public Vector4 Keysface, Padface;
    public Func<bool>? Toggled;

    public bool Shown => Control == null || Control.GameObject.ActiveSelf;
    public bool Locked => Control != null && !Control.RaycastTarget;
    /// <summary>The button is greyed out for now (the lens while it is on and recharging), not locked by a lesson.</summary>
    public bool Busy => Control?.GetComponent<Button>() is { } b && !b.Interactable;
    public bool Ringed => Control?.Transform.Find(content.TutorialBuilder.RingName)?.GameObject.ActiveSelf == true;
}

/// <summary>
/// The face of the hunt's controls for the device in hand: the touch stick and round buttons for a finger,
/// a compact key legend for mouse and keys or a pad. The change comes with the input that tells of the
/// device, before the UI routes the frame's touches, so the first touch brings the touch controls back and
/// presses the one under it. Hidden touch controls fade out and let touches and clicks through; the keys
/// still press their buttons.
/// </summary>
public sealed class Controlsface : Behaviour
{
    public static Controlsface? Obj;

    static Controlsface() => GameStatics.RegisterSceneScoped(() => Obj = null);

    /// <summary>The stick and the round buttons.</summary>
    public Graphic?[] Touchcontrols = Array.Empty<Graphic?>();
    public GameObject? Legend;
    public readonly List<Legendline> Lines = new();
    /// <summary>The lens button's charge ring, shown on the legend's lens line.</summary>
    public Image? Lensgauge;
    public float Fadeout = 0.25f, Fadein = 0.1f;
    public float Rowheight = 31f, Margin = 7f;

    public static readonly Vector4 Lit = UIColor.Hex("#E8A33D"), Idle = UIColor.Hex("#F4F1E8"), Dim = UIColor.Hex("#7C8690");

    private readonly List<UIGroup> _touchgroups = new();
    private UIGroup? _legendgroup;
    private InputSystem? _input;
    private InputDevice _legenddevice = InputDevice.MouseKeys;
    private float _touchtarget = 1f;

    /// <summary>True while the touch controls are on screen (or coming in).</summary>
    public bool Touchshown { get; private set; } = true;
    /// <summary>The device whose keys the legend names: mouse and keys, or the pad.</summary>
    public InputDevice Legenddevice => _legenddevice;

    public override void Awake()
    {
        Obj = this;
        Bind();
    }

    /// <summary>Takes the controls and the legend it was given and starts following the device; once is enough.</summary>
    public void Bind()
    {
        if (Touchcontrols.Length == 0 && Legend == null) return;
        _touchgroups.Clear();
        foreach (var c in Touchcontrols)
            if (c != null) _touchgroups.Add(c.GameObject.GetComponent<UIGroup>() ?? c.GameObject.AddComponent<UIGroup>());
        if (Legend != null) _legendgroup = Legend.GetComponent<UIGroup>() ?? Legend.AddComponent<UIGroup>();
        if (_input == null && World.HasCurrent)
        {
            _input = World.Current.GetSystem<InputSystem>();
            // the input system outlives the scene: it holds a static handler, never this component
            _input.DeviceChanged -= Devicechanged;
            _input.DeviceChanged += Devicechanged;
        }
        Follow(true);
    }

    private static void Devicechanged(InputDevice device)
    {
        var face = Obj;
        if (face != null) face.Follow(false);
    }

    public override void OnDestroy()
    {
        _input = null;
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    /// <summary>Puts the setting and the device in hand in force; <paramref name="now"/> skips the fade.</summary>
    public void Follow(bool now)
    {
        var device = _input?.LastDevice ?? InputDevice.MouseKeys;
        bool touch = Wantstouch(device);
        if (device != InputDevice.Touch) _legenddevice = device;
        Touchshown = touch;
        _touchtarget = touch ? 1f : 0f;
        // touches find the shown controls from this very frame; only the look fades
        foreach (var g in _touchgroups) g.Interactable = touch;
        if (_legendgroup != null) _legendgroup.Interactable = false;
        if (now)
            foreach (var g in _touchgroups) g.Alpha = _touchtarget;
        if (now && _legendgroup != null) _legendgroup.Alpha = 1f - _touchtarget;
        Refresh();
    }

    public override void LateUpdate()
    {
        // the stored setting is read every frame, so a change made while a hunt is loaded shows at once
        var device = _input?.LastDevice ?? InputDevice.MouseKeys;
        bool touch = Wantstouch(device);
        if (touch != Touchshown || (device != InputDevice.Touch && device != _legenddevice)) Follow(false);

        float dt = GameTime.UnscaledDeltaTime;
        foreach (var g in _touchgroups)
        {
            float rate = _touchtarget > g.Alpha ? 1f / MathF.Max(0.01f, Fadein) : 1f / MathF.Max(0.01f, Fadeout);
            g.Alpha = MathX.MoveTowards(g.Alpha, _touchtarget, rate * dt);
        }
        if (_legendgroup != null)
        {
            float target = 1f - _touchtarget;
            float rate = target > _legendgroup.Alpha ? 1f / MathF.Max(0.01f, Fadeout) : 1f / MathF.Max(0.01f, Fadein);
            _legendgroup.Alpha = MathX.MoveTowards(_legendgroup.Alpha, target, rate * dt);
        }
        Refresh();
    }

    private static bool Wantstouch(InputDevice device) => frontend.Settingspage.Onscreencontrols switch
    {
        Onscreencontrols.Always => true,
        Onscreencontrols.Never => false,
        _ => device == InputDevice.Touch,
    };

    /// <summary>The legend's lines as their controls are now, stacked from the bottom without gaps.</summary>
    public void Refresh()
    {
        if (Legend == null) return;
        bool pad = _legenddevice == InputDevice.Pad;
        int shown = 0;
        for (int i = Lines.Count - 1; i >= 0; i--)
        {
            var line = Lines[i];
            if (line.Row == null) continue;
            bool show = line.Shown;
            if (line.Row.ActiveSelf != show) line.Row.SetActive(show);
            if (!show) continue;
            var rt = RectTransform.Of(line.Row);
            var at = new Vector2(rt.AnchoredPosition.X, Margin + shown * Rowheight);
            if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
            shown++;
            Paint(line, pad);
        }
        var back = RectTransform.Of(Legend);
        var size = back.SizeDelta;
        float height = shown == 0 ? 0f : 2f * Margin + shown * Rowheight;
        if (size.Y != height) back.SizeDelta = new Vector2(size.X, height);
        if (Legend.GetComponent<Image>() is { } panel) panel.Enabled = shown > 0;
    }

    private void Paint(Legendline line, bool pad)
    {
        string cap = pad && line.Pad.Length > 0 ? line.Pad : line.Keys;
        bool locked = line.Locked, ringed = line.Ringed, on = line.Toggled?.Invoke() == true;
        bool dim = locked || line.Busy;
        if (line.Capword != null && line.Capword.Value != cap)
        {
            line.Capword.Value = cap;
            if (line.Cap != null)
            {
                var s = line.Cap.RectTransform.SizeDelta;
                line.Cap.RectTransform.SizeDelta = new Vector2(Capwidth(cap), s.Y);
            }
        }
        if (line.Cap != null)
        {
            var face = pad && line.Pad.Length > 0 ? line.Padface : line.Keysface;
            line.Cap.Color = on ? Lit : face;
            if (dim && !on) line.Cap.Alpha = 0.45f;
        }
        if (line.Capword != null) line.Capword.Color = on ? UIColor.Hex("#11161C") : Idle;
        if (line.Word != null) line.Word.Color = ringed ? content.TutorialBuilder.Ringcolour : dim ? Dim : Idle;
        if (line.Lock != null && line.Lock.ActiveSelf != locked) line.Lock.SetActive(locked);
        if (line.Ring != null && line.Ring.ActiveSelf != ringed) line.Ring.SetActive(ringed);
        if (ringed && line.Ring != null && line.Cap != null)
        {
            var ring = RectTransform.Of(line.Ring);
            var size = line.Cap.RectTransform.SizeDelta + new Vector2(10f, 10f);
            if (ring.SizeDelta != size) ring.SizeDelta = size;
        }
        if (line.Gauge != null && Lensgauge != null)
        {
            line.Gauge.FillAmount = Lensgauge.FillAmount;
            line.Gauge.Color = Lensgauge.Color;
        }
    }

    /// <summary>How wide a cap is for its words: a letter's cap is square, words widen it.</summary>
    public static float Capwidth(string cap) => MathF.Max(30f, 14f + cap.Length * 10.5f);

    /// <summary>The legend's line for the control <paramref name="name"/> (the stick's, a button's), or null.</summary>
    public Legendline? Linefor(string name)
    {
        foreach (var l in Lines)
            if (l.Control != null && l.Control.GameObject.Name == name) return l;
        return null;
    }
}
