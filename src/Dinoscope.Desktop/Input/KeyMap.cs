using Dinoscope.Engine.Input;
using Raylib_cs;

namespace Dinoscope.Desktop.Input;

/// <summary>
/// Which Raylib key or gamepad button stands for each of the engine's keys. Every engine key has
/// exactly one of the two (the gamepad keys a button, the rest a keyboard key).
/// </summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] KeyboardOf = BuildKeyboard();
    private static readonly GamepadButton[] GamepadOf = BuildGamepad();
    private static readonly Dictionary<KeyboardKey, Key> KeyOfKeyboard = BuildReverse();

    /// <summary>The keyboard key for an engine key; <see cref="KeyboardKey.Null"/> when it is a gamepad key or none.</summary>
    public static KeyboardKey Keyboard(Key key) => (uint)key < (uint)KeyboardOf.Length ? KeyboardOf[(int)key] : KeyboardKey.Null;

    /// <summary>The gamepad button for an engine key; <see cref="GamepadButton.Unknown"/> when it is a keyboard key.</summary>
    public static GamepadButton Gamepad(Key key) => (uint)key < (uint)GamepadOf.Length ? GamepadOf[(int)key] : GamepadButton.Unknown;

    /// <summary>The engine key a Raylib key stands for; <see cref="Key.None"/> for keys the engine does not know.</summary>
    public static Key FromKeyboard(KeyboardKey key) => KeyOfKeyboard.TryGetValue(key, out var k) ? k : Key.None;

    private static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var d = new Dictionary<KeyboardKey, Key>();
        for (int k = 1; k < KeyboardOf.Length; k++)
            if (KeyboardOf[k] != KeyboardKey.Null) d[KeyboardOf[k]] = (Key)k;
        return d;
    }

    private static KeyboardKey[] BuildKeyboard()
    {
        var t = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) t[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) t[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) t[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        t[(int)Key.Space] = KeyboardKey.Space;
        t[(int)Key.Escape] = KeyboardKey.Escape;
        t[(int)Key.Enter] = KeyboardKey.Enter;
        t[(int)Key.Tab] = KeyboardKey.Tab;
        t[(int)Key.Backspace] = KeyboardKey.Backspace;
        t[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        t[(int)Key.RightShift] = KeyboardKey.RightShift;
        t[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        t[(int)Key.RightControl] = KeyboardKey.RightControl;
        t[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        t[(int)Key.Up] = KeyboardKey.Up;
        t[(int)Key.Down] = KeyboardKey.Down;
        t[(int)Key.Left] = KeyboardKey.Left;
        t[(int)Key.Right] = KeyboardKey.Right;
        return t;
    }

    private static GamepadButton[] BuildGamepad()
    {
        var t = new GamepadButton[(int)Key.Count];
        t[(int)Key.GamepadSouth] = GamepadButton.RightFaceDown;
        t[(int)Key.GamepadEast] = GamepadButton.RightFaceRight;
        t[(int)Key.GamepadWest] = GamepadButton.RightFaceLeft;
        t[(int)Key.GamepadNorth] = GamepadButton.RightFaceUp;
        t[(int)Key.GamepadLeftShoulder] = GamepadButton.LeftTrigger1;
        t[(int)Key.GamepadRightShoulder] = GamepadButton.RightTrigger1;
        t[(int)Key.GamepadLeftTrigger] = GamepadButton.LeftTrigger2;
        t[(int)Key.GamepadRightTrigger] = GamepadButton.RightTrigger2;
        t[(int)Key.GamepadStart] = GamepadButton.MiddleRight;
        t[(int)Key.GamepadSelect] = GamepadButton.MiddleLeft;
        t[(int)Key.GamepadDpadUp] = GamepadButton.LeftFaceUp;
        t[(int)Key.GamepadDpadDown] = GamepadButton.LeftFaceDown;
        t[(int)Key.GamepadDpadLeft] = GamepadButton.LeftFaceLeft;
        t[(int)Key.GamepadDpadRight] = GamepadButton.LeftFaceRight;
        return t;
    }
}
