using System.Numerics;

namespace Dinoscope.Engine.Input;

/// <summary>
/// Input given by code, as a person would give it: fingers down, moved and lifted, keys held, a stick.
/// Tests and the autoplay bot drive the game through it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<int, Vector2> _fingers = new();
    private Vector2 _mouseMotion;
    private readonly bool[] _mouseButtons = new bool[3];
    private readonly HashSet<Key> _keys = new();
    private readonly List<(Key Key, float Until)> _timedKeys = new();
    private readonly Queue<char> _typing = new();
    private float _now;
    private float _wheel;

    public Vector2 LeftStick { get; set; }
    /// <summary>The left stick is a thumb on the on-screen stick (a touch player), not a game pad's.</summary>
    public bool StickByFinger { get; set; }
    public Vector2 RightStick { get; set; }
    /// <summary>The mouse is captured for looking around, as a window does while the game asks for it.</summary>
    public bool PointerCaptured { get; set; }

    /// <summary>Where the free mouse points; null leaves it to the other sources.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the user) in the next frame.</summary>
    public void Wheel(float notches) => _wheel += notches;

    public void FingerDown(int fingerId, Vector2 position) => _fingers[fingerId] = position;

    /// <summary>Moves the mouse by pixels (y up); the motion arrives whole with the next frame.</summary>
    public void MouseMove(Vector2 delta) => _mouseMotion += delta;
    public void FingerMove(int fingerId, Vector2 position)
    {
        if (_fingers.ContainsKey(fingerId)) _fingers[fingerId] = position;
    }
    public void FingerUp(int fingerId)
    {
        _fingers.Remove(fingerId);
    }
    public bool IsFingerDown(int fingerId) => _fingers.ContainsKey(fingerId);
    public Vector2? FingerPosition(int fingerId) => _fingers.TryGetValue(fingerId, out var p) ? p : null;

    public void KeyDown(Key key) => _keys.Add(key);
    public void KeyUp(Key key) => _keys.Remove(key);

    /// <summary>
    /// Holds the left button with the mouse free at <paramref name="position"/>, as a window reports it: the
    /// button and finger 0, which is the mouse's and no touch.
    /// </summary>
    public void MouseDown(Vector2 position)
    {
        Pointer = position;
        _mouseButtons[0] = true;
        _mouseFinger = true;
    }

    public void MouseUp()
    {
        _mouseButtons[0] = false;
        _mouseFinger = false;
    }

    public const int MouseFingerId = 0;
    private bool _mouseFinger;

    /// <summary>Holds or releases a mouse button (0 left, 1 right, 2 middle).</summary>
    public void MouseButton(int button, bool down)
    {
        if (button >= 0 && button < _mouseButtons.Length) _mouseButtons[button] = down;
    }

    /// <summary>Types text: all of it arrives with the next frame, as a fast typist's keystrokes would.</summary>
    public void Type(string text)
    {
        foreach (char c in text) _typing.Enqueue(c);
    }

    /// <summary>Holds a key for a number of seconds of unscaled time from now.</summary>
    public void HoldKey(Key key, float seconds) => _timedKeys.Add((key, _now + seconds));

    public void ReleaseAll()
    {
        _fingers.Clear();
        _mouseMotion = Vector2.Zero;
        Array.Clear(_mouseButtons);
        _keys.Clear();
        _timedKeys.Clear();
        _typing.Clear();
        _wheel = 0f;
        _mouseFinger = false;
        Pointer = null;
        LeftStick = RightStick = Vector2.Zero;
    }

    public void Poll(RawInput into, float unscaledTime)
    {
        _now = unscaledTime;
        foreach (var (id, p) in _fingers) into.Fingers[id] = p;
        if (PointerCaptured) into.PointerCaptured = true;
        into.PointerDelta += _mouseMotion;
        _mouseMotion = Vector2.Zero;
        for (int b = 0; b < _mouseButtons.Length; b++) if (_mouseButtons[b]) into.MouseButtons[b] = true;
        foreach (var k in _keys) into.Keys[(int)k] = true;
        for (int i = _timedKeys.Count - 1; i >= 0; i--)
        {
            if (_timedKeys[i].Until < unscaledTime) { _timedKeys.RemoveAt(i); continue; }
            into.Keys[(int)_timedKeys[i].Key] = true;
        }
        while (_typing.Count > 0) into.Typed.Add(_typing.Dequeue());
        if (LeftStick != Vector2.Zero)
        {
            into.LeftStick = LeftStick;
            if (StickByFinger) into.StickByFinger = true;
        }
        if (_mouseFinger && Pointer is Vector2 at && !PointerCaptured)
        {
            into.Fingers[MouseFingerId] = at;
            into.MouseFinger = MouseFingerId;
        }
        if (RightStick != Vector2.Zero) into.RightStick = RightStick;
        if (Pointer is Vector2 pointer) into.PointerPosition = pointer;
        into.Scroll += _wheel;
        _wheel = 0f;
    }
}
