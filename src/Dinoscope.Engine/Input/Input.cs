using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger this frame. Positions are pixels from the lower-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Escape, Enter, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    GamepadSouth, GamepadEast, GamepadWest, GamepadNorth, GamepadLeftShoulder, GamepadRightShoulder,
    GamepadLeftTrigger, GamepadRightTrigger, GamepadStart, GamepadSelect,
    GamepadDpadUp, GamepadDpadDown, GamepadDpadLeft, GamepadDpadRight,
    Count,
}

/// <summary>What the player holds, as told by the last input given.</summary>
public enum InputDevice
{
    /// <summary>Mouse and keyboard: a key, a mouse button, the captured mouse moving.</summary>
    MouseKeys,
    /// <summary>A finger on the screen.</summary>
    Touch,
    /// <summary>A game pad: a button, or a stick pushed past the dead zone.</summary>
    Pad,
}

/// <summary>
/// What a backend saw this frame: fingers that are down (the left mouse button is finger 0), held
/// keys, sticks and the pointer. Sources fill it; the input system turns it into phases and edges.
/// </summary>
public sealed class RawInput
{
    public readonly Dictionary<int, Vector2> Fingers = new();
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public Vector2 PointerPosition;
    public Vector2 PointerDelta;
    public float Scroll;
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>The mouse is captured for looking around: its motion is <see cref="PointerDelta"/>, its position means nothing.</summary>
    public bool PointerCaptured;
    /// <summary>Characters typed since the last frame, in order (the keyboard layout's text, not key codes).</summary>
    public readonly List<char> Typed = new();
    /// <summary>The finger that is the free mouse's left button (−1 for none): it is the mouse, not a touch.</summary>
    public int MouseFinger = -1;
    /// <summary>The left stick stands for a thumb on the on-screen stick (the bot), not for a pad.</summary>
    public bool StickByFinger;

    internal void Clear()
    {
        Fingers.Clear();
        MouseFinger = -1;
        StickByFinger = false;
        PointerCaptured = false;
        Typed.Clear();
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        LeftStick = RightStick = PointerDelta = Vector2.Zero;
        Scroll = 0f;
    }
}

/// <summary>A producer of raw input: the window backend, a script, the bot.</summary>
public interface IInputSource
{
    /// <summary>Adds this source's state for the coming frame (sources are merged).</summary>
    void Poll(RawInput into, float unscaledTime);
}

/// <summary>When a source is polled within a frame.</summary>
public enum InputStage
{
    /// <summary>Devices, scripts and bots: what a person gives.</summary>
    Devices,
    /// <summary>
    /// After every device source: sees their merged keys and buttons in <see cref="RawInput"/> and may add
    /// to them (key bindings that press on-screen buttons).
    /// </summary>
    Derived,
}

/// <summary>Turns raw input into touches with phases, key edges and smoothed axes, once per frame.</summary>
public sealed class InputSystem : IWorldSystem
{
    private readonly List<IInputSource> _sources = new();
    private readonly List<IInputSource> _derived = new();
    private readonly RawInput _raw = new();
    private readonly Dictionary<int, Vector2> _lastFingers = new();
    private readonly List<int> _scratchIds = new();
    private readonly List<Touch> _touches = new();
    private readonly List<char> _typed = new();
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private float _horizontal, _vertical;

    public IReadOnlyList<Touch> Touches => _touches;
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float Scroll { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    /// <summary>Characters typed this frame, in order; empty on most frames.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;
    /// <summary>
    /// A text field has the keyboard: key navigation and key bindings stand aside so letters, Space,
    /// Backspace and Enter go to the field. Set by the field while it is open. Letting go takes effect
    /// from the next frame, so the key that closed the field is not read again by anyone else.
    /// </summary>
    public bool TextEntryActive
    {
        get => _textEntry;
        set
        {
            if (value) { _textEntry = true; _textEntryReleasing = false; }
            else if (_textEntry) _textEntryReleasing = true;
        }
    }
    private bool _textEntry, _textEntryReleasing;
    /// <summary>The window has the mouse captured for looking around (told by the sources each frame).</summary>
    public bool PointerCaptured { get; set; }
    /// <summary>The game asks for the mouse to be captured (hidden, moving the view); the window obeys between frames.</summary>
    public bool PointerCaptureWanted { get; set; }

    /// <summary>
    /// The device of the last input given; mouse and keys until told otherwise. Read from the devices,
    /// scripts and bots only: the fingers key bindings add are no touch.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.MouseKeys;
    /// <summary>Goes up by one at every change of <see cref="LastDevice"/>.</summary>
    public int DeviceVersion { get; private set; }
    /// <summary>
    /// Raised inside the sampling of the frame whose input changed the device, before the UI routes its
    /// touches: a touch that brings the touch controls back can press one of them at once.
    /// </summary>
    public event Action<InputDevice>? DeviceChanged;
    /// <summary>A stick must be pushed further than this to count as the pad in use.</summary>
    public float PadDeadZone { get; set; } = 0.25f;

    /// <summary>Takes a device as the one in hand (a test, or the player's choice on a settings page).</summary>
    public void SetDevice(InputDevice device)
    {
        if (device == LastDevice) return;
        LastDevice = device;
        DeviceVersion++;
        var handlers = DeviceChanged;
        if (handlers == null) return;
        foreach (Action<InputDevice> h in handlers.GetInvocationList())
        {
            try { h(device); }
            catch (Exception e) { FaultWatch.Report(e, "DeviceChanged", h.Target?.GetType() ?? typeof(InputSystem)); }
        }
    }

    /// <summary>What a held movement key gives its axis (a stick gives its own deflection).</summary>
    public float KeyAxisValue { get; set; } = 1f;
    /// <summary>What a movement key gives while either Shift is held.</summary>
    public float KeyAxisShiftValue { get; set; } = 1f;

    public void AddSource(IInputSource source, InputStage stage = InputStage.Devices)
    {
        var list = stage == InputStage.Derived ? _derived : _sources;
        if (!_sources.Contains(source) && !_derived.Contains(source)) list.Add(source);
    }

    public void RemoveSource(IInputSource source)
    {
        _sources.Remove(source);
        _derived.Remove(source);
    }

    void IWorldSystem.EarlyUpdate() => Sample(World.Current.Clock.UnscaledTime);

    internal void Sample(double unscaledTime)
    {
        _raw.Clear();
        if (_textEntryReleasing) _textEntry = _textEntryReleasing = false;
        PollAll(_sources, (float)unscaledTime);
        var device = DeviceOfFrame();
        PollAll(_derived, (float)unscaledTime);

        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_raw.Keys, _keys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_raw.MouseButtons, _mouse, _mouse.Length);
        MousePosition = _raw.PointerPosition;
        MouseDelta = _raw.PointerDelta;
        PointerCaptured = _raw.PointerCaptured;
        Scroll = _raw.Scroll;
        LeftStick = _raw.LeftStick;
        RightStick = _raw.RightStick;
        _typed.Clear();
        _typed.AddRange(_raw.Typed);

        _touches.Clear();
        foreach (var (id, pos) in _raw.Fingers)
        {
            if (_lastFingers.TryGetValue(id, out var last))
            {
                var d = pos - last;
                _touches.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        _scratchIds.Clear();
        foreach (var (id, last) in _lastFingers)
            if (!_raw.Fingers.ContainsKey(id))
            {
                _touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
                _scratchIds.Add(id);
            }
        foreach (var id in _scratchIds) _lastFingers.Remove(id);
        foreach (var (id, pos) in _raw.Fingers) _lastFingers[id] = pos;
        _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));

        float dt = World.HasCurrent ? World.Current.Clock.UnscaledDeltaTime : 1f / 60f;
        _horizontal = SmoothAxis(_horizontal, RawAxis(Key.D, Key.Right, Key.A, Key.Left, LeftStick.X), dt);
        _vertical = SmoothAxis(_vertical, RawAxis(Key.W, Key.Up, Key.S, Key.Down, LeftStick.Y), dt);
        if (device is InputDevice told) SetDevice(told);
    }

    /// <summary>
    /// The device the devices' input of this frame tells of, or null when it tells nothing new: only a
    /// press, a new finger or a motion counts, not something still held. A touch wins a tie.
    /// </summary>
    private InputDevice? DeviceOfFrame()
    {
        InputDevice? found = null;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (!_raw.Keys[k] || _keys[k]) continue;
            bool pad = k >= (int)Key.GamepadSouth;
            found = pad ? InputDevice.Pad : found ?? InputDevice.MouseKeys;
        }
        for (int b = 0; b < _mouse.Length && found == null; b++)
            if (_raw.MouseButtons[b] && !_mouse[b]) found = InputDevice.MouseKeys;
        if (found == null && _raw.PointerCaptured && _raw.PointerDelta != Vector2.Zero) found = InputDevice.MouseKeys;
        float dz = PadDeadZone * PadDeadZone;
        if (_raw.LeftStick.LengthSquared() > dz || _raw.RightStick.LengthSquared() > dz)
        {
            if (_raw.StickByFinger) return InputDevice.Touch;
            found ??= InputDevice.Pad;
        }
        foreach (var (id, _) in _raw.Fingers)
            if (id != _raw.MouseFinger && !_lastFingers.ContainsKey(id)) return InputDevice.Touch;
        return found;
    }

    private void PollAll(List<IInputSource> sources, float unscaledTime)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            try { sources[i].Poll(_raw, unscaledTime); }
            catch (Exception e) { FaultWatch.Report(e, "Poll", sources[i].GetType()); }
        }
    }

    private float RawAxis(Key pos1, Key pos2, Key neg1, Key neg2, float stick)
    {
        float v = 0f;
        if (_keys[(int)pos1] || _keys[(int)pos2]) v += 1f;
        if (_keys[(int)neg1] || _keys[(int)neg2]) v -= 1f;
        v *= _keys[(int)Key.LeftShift] || _keys[(int)Key.RightShift] ? KeyAxisShiftValue : KeyAxisValue;
        if (MathF.Abs(stick) > MathF.Abs(v)) v = stick;
        return Math.Clamp(v, -1f, 1f);
    }

    // keyboard axes ease in and out like a stick would; a stick's own value passes straight through
    private static float SmoothAxis(float current, float target, float dt)
    {
        const float speed = 3f;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        return MathX.MoveTowards(current, target, speed * dt);
    }

    public bool GetKey(Key k) => _keys[(int)k];
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _prevKeys[(int)k];
    public bool GetMouseButton(int b) => b >= 0 && b < 3 && _mouse[b];
    public bool GetMouseButtonDown(int b) => b >= 0 && b < 3 && _mouse[b] && !_prevMouse[b];
    public bool GetMouseButtonUp(int b) => b >= 0 && b < 3 && !_mouse[b] && _prevMouse[b];

    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        "Mouse X" => MouseDelta.X,
        "Mouse Y" => MouseDelta.Y,
        _ => UnknownAxis(axis),
    };

    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => RawAxis(Key.D, Key.Right, Key.A, Key.Left, LeftStick.X),
        "Vertical" => RawAxis(Key.W, Key.Up, Key.S, Key.Down, LeftStick.Y),
        _ => GetAxis(axis),
    };

    private static readonly HashSet<string> WarnedNames = new();

    private static float UnknownAxis(string name)
    {
        lock (WarnedNames) if (WarnedNames.Add(name)) Log.Warn($"unknown input axis '{name}'");
        return 0f;
    }

    private enum Edge { Held, Down, Up }

    // no delegates here: buttons are read every physics step
    private bool KeyEdge(Key k, Edge e) => e switch
    {
        Edge.Down => GetKeyDown(k),
        Edge.Up => GetKeyUp(k),
        _ => GetKey(k),
    };

    private bool MouseEdge(int b, Edge e) => e switch
    {
        Edge.Down => GetMouseButtonDown(b),
        Edge.Up => GetMouseButtonUp(b),
        _ => GetMouseButton(b),
    };

    private bool Button(string name, Edge e) => name switch
    {
        "Jump" => KeyEdge(Key.Space, e) || KeyEdge(Key.GamepadSouth, e),
        "Fire1" => KeyEdge(Key.LeftControl, e) || MouseEdge(0, e) || KeyEdge(Key.GamepadRightTrigger, e),
        _ => UnknownAxis(name) != 0f,
    };

    public bool GetButton(string name) => Button(name, Edge.Held);
    public bool GetButtonDown(string name) => Button(name, Edge.Down);
    public bool GetButtonUp(string name) => Button(name, Edge.Up);
}

/// <summary>Class-wide access to the current world's input, for game code.</summary>
public static class Input
{
    public static InputSystem System => World.Current.GetSystem<InputSystem>();

    public static int TouchCount => System.Touches.Count;
    public static Touch GetTouch(int index) => System.Touches[index];
    public static IReadOnlyList<Touch> Touches => System.Touches;
    public static bool GetKey(Key k) => System.GetKey(k);
    public static bool GetKeyDown(Key k) => System.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => System.GetKeyUp(k);
    public static float GetAxis(string axis) => System.GetAxis(axis);
    public static float GetAxisRaw(string axis) => System.GetAxisRaw(axis);
    public static bool GetButton(string name) => System.GetButton(name);
    public static bool GetButtonDown(string name) => System.GetButtonDown(name);
    public static bool GetButtonUp(string name) => System.GetButtonUp(name);
    public static bool GetMouseButton(int b) => System.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => System.GetMouseButtonDown(b);
    public static Vector2 MousePosition => System.MousePosition;
    public static IReadOnlyList<char> TypedCharacters => System.TypedCharacters;
}
