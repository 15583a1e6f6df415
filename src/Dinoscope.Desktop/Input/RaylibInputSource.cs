using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Raylib_cs;

namespace Dinoscope.Desktop.Input;

/// <summary>
/// The window's mouse, keyboard, touch screen and gamepad as engine input. Positions are flipped to the
/// engine's lower-left origin here and nowhere else.
/// <para>Finger ids: 0 the left mouse button (not while captured), 100 + n real touch points. The captured
/// mouse is no finger: its motion is the pointer delta, which the aim camera reads as it stands.</para>
/// <para>A press that was released before the frame read the devices still counts: the button or key is
/// reported held for that one frame, so the game sees its press and, a frame later, its release.</para>
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    public const int MouseFingerId = 0;
    public const int FirstTouchFingerId = 100;
    private const int MaxTouchPoints = 10;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly bool[] _pressedKeys = new bool[(int)Key.Count];
    private X11ButtonPresses? _buttonPresses;
    private readonly List<char> _typed = new();
    private Vector2 _pointer, _pointerDelta, _leftStick, _rightStick;
    private float _scroll;
    private int _width = 1, _height = 1;
    private bool _captured;
    private bool _sampled;
    private bool _captureChanged;

    /// <summary>Stick values below this length count as rest; above it they are rescaled to start at 0.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    public bool MouseCaptured => _captured;

    /// <summary>
    /// Captures the mouse for looking around (hidden, unbounded cursor; motion drags the view) or frees it,
    /// as the game asks through <see cref="InputSystem.PointerCaptureWanted"/>. The input system is told so
    /// game code can ask.
    /// </summary>
    public void SetMouseCaptured(bool captured)
    {
        if (captured == _captured) return;
        _captured = captured;
        _captureChanged = true;
        try
        {
            if (captured) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        catch (Exception e) { Log.Warn($"could not {(captured ? "capture" : "free")} the mouse: {e.Message}"); }
        if (World.HasCurrent) World.Current.GetSystem<InputSystem>().PointerCaptured = captured;
    }

    /// <summary>Reads the devices once per frame, before the world steps.</summary>
    public void BeginFrame()
    {
        // the UI is laid out and drawn in render pixels; on a high-density display the mouse reports
        // window units, so scale it into render pixels before flipping
        _width = Math.Max(1, Raylib.GetRenderWidth());
        _height = Math.Max(1, Raylib.GetRenderHeight());
        var density = new Vector2(_width / (float)Math.Max(1, Raylib.GetScreenWidth()), _height / (float)Math.Max(1, Raylib.GetScreenHeight()));

        // keys pressed since the last frame, released or not: the window queues every press
        Array.Clear(_pressedKeys);
        for (int kc = Raylib.GetKeyPressed(); kc != 0; kc = Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromKeyboard((KeyboardKey)kc);
            if (key != Key.None) _pressedKeys[(int)key] = true;
        }
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var kb = KeyMap.Keyboard((Key)k);
            _keys[k] = _pressedKeys[k] || (kb != KeyboardKey.Null && Raylib.IsKeyDown(kb));
        }

        Vector2 windowMouse = Raylib.GetMousePosition();
        Vector2 rayMouse = windowMouse * density;
        _buttonPresses ??= X11ButtonPresses.Open();
        _buttonPresses.Drain();
        // the display's presses count only over this window (or while it holds the mouse captured)
        bool over = _captured || (Raylib.IsWindowFocused() && windowMouse.X >= 0 && windowMouse.Y >= 0
            && windowMouse.X < Raylib.GetScreenWidth() && windowMouse.Y < Raylib.GetScreenHeight());
        _mouse[0] = Raylib.IsMouseButtonDown(MouseButton.Left) || (over && _buttonPresses.Pressed(0));
        _mouse[1] = Raylib.IsMouseButtonDown(MouseButton.Right) || (over && _buttonPresses.Pressed(1));
        _mouse[2] = Raylib.IsMouseButtonDown(MouseButton.Middle) || (over && _buttonPresses.Pressed(2));
        // the window keeps only the frame's last wheel notch; the display counts them all
        _scroll = Raylib.GetMouseWheelMove();
        if (over && Math.Abs(_buttonPresses.Wheel) > Math.Abs(_scroll)) _scroll = _buttonPresses.Wheel;
        _pointerDelta = ScreenFlip.DeltaToEngine(Raylib.GetMouseDelta() * density);
        // capturing or freeing moves the cursor to the middle: that jump is nobody's motion
        if (_captureChanged) { _pointerDelta = Vector2.Zero; _captureChanged = false; }

        // a captured cursor has no meaningful position: report the middle of the screen
        _pointer = _captured ? new Vector2(_width * 0.5f, _height * 0.5f) : ScreenFlip.ToEngine(rayMouse, _height);

        _touches.Clear();
        int touchCount = Math.Min(Raylib.GetTouchPointCount(), MaxTouchPoints);
        for (int i = 0; i < touchCount; i++)
        {
            Vector2 p = Raylib.GetTouchPosition(i) * density;
            // the desktop platform mirrors the pressed mouse as touch point 0; that one is finger 0 already
            if (_mouse[0] && Vector2.DistanceSquared(p, rayMouse) < 1f) continue;
            int id = FirstTouchFingerId + (Math.Abs(Raylib.GetTouchPointId(i)) % 100);
            _touches[id] = ScreenFlip.ToEngine(p, _height);
        }

        // typed text, in the keyboard layout's characters; control characters come as keys
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c != 0x7F && c <= 0xFFFF) _typed.Add((char)c);

        ReadGamepad();
        _sampled = true;
    }

    /// <summary>The key was pressed since the last frame (even if already released).</summary>
    public bool WasPressed(Key key) => _pressedKeys[(int)key];

    public void Dispose()
    {
        _buttonPresses?.Dispose();
        _buttonPresses = null;
    }

    private void ReadGamepad()
    {
        _leftStick = _rightStick = Vector2.Zero;
        int pad = -1;
        for (int i = 0; i < 4 && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad < 0) return;
        // Raylib's stick y points down; ours up
        _leftStick = ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)), StickDeadZone);
        _rightStick = ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)), StickDeadZone);
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var gb = KeyMap.Gamepad((Key)k);
            if (gb != GamepadButton.Unknown && Raylib.IsGamepadButtonDown(pad, gb)) _keys[k] = true;
        }
        // analogue triggers rest at -1 on some pads; count them as pressed past the middle
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.3f) _keys[(int)Key.GamepadLeftTrigger] = true;
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.3f) _keys[(int)Key.GamepadRightTrigger] = true;
    }

    /// <summary>Radial dead zone: inside it the stick is at rest; outside, the length is rescaled from 0 to 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float len = stick.Length();
        if (len <= deadZone || len <= 0f) return Vector2.Zero;
        float scaled = Math.Clamp((len - deadZone) / (1f - deadZone), 0f, 1f);
        return stick / len * scaled;
    }

    public void Poll(RawInput into, float unscaledTime)
    {
        if (!_sampled) return;
        if (World.HasCurrent)
        {
            var world = World.Current;
            var ui = world.FindSystem<UISystem>();
            if (ui != null) ui.HoverEnabled = !_captured;
        }

        for (int k = 1; k < _keys.Length; k++) if (_keys[k]) into.Keys[k] = true;
        for (int b = 0; b < _mouse.Length; b++) if (_mouse[b]) into.MouseButtons[b] = true;
        into.PointerPosition = _pointer;
        if (_captured) into.PointerCaptured = true;
        into.PointerDelta += _pointerDelta;
        into.Scroll += _scroll;
        into.Typed.AddRange(_typed);
        if (_leftStick.LengthSquared() > into.LeftStick.LengthSquared()) into.LeftStick = _leftStick;
        if (_rightStick.LengthSquared() > into.RightStick.LengthSquared()) into.RightStick = _rightStick;

        if (!_captured && _mouse[0])
        {
            into.Fingers[MouseFingerId] = _pointer;
            into.MouseFinger = MouseFingerId;
        }
        foreach (var (id, p) in _touches) into.Fingers[id] = p;
    }
}
