using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;

namespace Dinoscope.Engine.UI;

/// <summary>A key or a mouse button (0 left, 1 right, 2 middle) that drives a binding.</summary>
public readonly record struct InputTrigger(Key Key, int MouseButton)
{
    public static InputTrigger Of(Key key) => new(key, -1);
    public static InputTrigger Mouse(int button) => new(Key.None, button);

    public bool IsHeld(ReadOnlySpan<bool> keys, ReadOnlySpan<bool> mouseButtons)
    {
        if (MouseButton >= 0) return MouseButton < mouseButtons.Length && mouseButtons[MouseButton];
        int k = (int)Key;
        return k > 0 && k < keys.Length && keys[k];
    }

    public override string ToString() => MouseButton >= 0 ? $"mouse {MouseButton}" : Key.ToString();
}

public enum BindingAction
{
    /// <summary>While the trigger is held, hold the button down.</summary>
    Hold,
    /// <summary>When the trigger goes down, tap the button (down one frame, up the next).</summary>
    Tap,
}

/// <summary>
/// Keys and mouse buttons that hold or tap the on-screen button bound to an operation. The button is
/// found by its binding and pressed through the UI's pointer path with a finger of its own at the
/// button's centre, so the game cannot tell it from a real tap.
/// <para>Finger ids: binding i uses the first finger id + i.</para>
/// </summary>
public sealed class ButtonBindings
{
    private sealed class Binding
    {
        public InputTrigger Trigger;
        public string Operation = "";
        public BindingAction Action;
        public bool WasHeld;
        public bool Blocked;
        public bool FingerDown;
        public Vector2 FingerPosition;
        public int FingerId;
    }

    private readonly List<Binding> _bindings = new();
    // bindings are swapped whenever a popup or the pause screen comes and goes: reused, not remade
    private readonly Stack<Binding> _spare = new();

    public ButtonBindings(int firstFingerId) => FirstFingerId = firstFingerId;

    public int FirstFingerId { get; }
    public int Count => _bindings.Count;

    public void Hold(InputTrigger trigger, string operation) => Add(trigger, operation, BindingAction.Hold);

    public void Tap(InputTrigger trigger, string operation) => Add(trigger, operation, BindingAction.Tap);

    public void Add(InputTrigger trigger, string operation, BindingAction action)
    {
        if (string.IsNullOrEmpty(operation) || (trigger.Key == Key.None && trigger.MouseButton < 0))
        {
            Log.Warn($"binding '{operation}' on {trigger} is incomplete; ignored");
            return;
        }
        var b = _spare.Count > 0 ? _spare.Pop() : new Binding();
        b.Trigger = trigger;
        b.Operation = operation;
        b.Action = action;
        b.WasHeld = false;
        b.Blocked = false;
        b.FingerDown = false;
        b.FingerPosition = default;
        b.FingerId = FirstFingerId + _bindings.Count;
        _bindings.Add(b);
    }

    /// <summary>
    /// Treats every trigger as already held, so a key still down from before (the Escape that opened the
    /// pause screen) must be released before it counts as a new press.
    /// </summary>
    public void RequireRelease()
    {
        for (int i = 0; i < _bindings.Count; i++) _bindings[i].WasHeld = _bindings[i].Blocked = true;
    }

    /// <summary>Removes every binding (fingers they hold lift on the next frame).</summary>
    public void Clear()
    {
        for (int i = 0; i < _bindings.Count; i++) _spare.Push(_bindings[i]);
        _bindings.Clear();
    }

    /// <summary>True while some binding holds a finger on a button.</summary>
    public bool IsHolding(string operation)
    {
        for (int i = 0; i < _bindings.Count; i++)
            if (_bindings[i].FingerDown && _bindings[i].Operation == operation) return true;
        return false;
    }

    /// <summary>One frame: reads the held keys and mouse buttons and adds the fingers the bindings hold.</summary>
    public void Apply(ReadOnlySpan<bool> keys, ReadOnlySpan<bool> mouseButtons, UISystem? ui, Dictionary<int, Vector2> fingers)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            bool held = b.Trigger.IsHeld(keys, mouseButtons);
            bool pressed = held && !b.WasHeld;
            b.WasHeld = held;
            if (!held) b.Blocked = false;

            if (b.Action == BindingAction.Hold)
            {
                if (!held || b.Blocked) b.FingerDown = false;
                else if (!b.FingerDown) b.FingerDown = TryFind(ui, b.Operation, BindingKind.Press, out b.FingerPosition);
            }
            else if (b.FingerDown) b.FingerDown = false; // a tap's finger stays down exactly one frame
            else if (pressed) b.FingerDown = TryFind(ui, b.Operation, BindingKind.Click, out b.FingerPosition);

            if (b.FingerDown)
            {
                fingers[b.FingerId] = b.FingerPosition;
                ui?.MarkBindingFinger(b.FingerId);
            }
        }
    }

    private static bool TryFind(UISystem? ui, string operation, BindingKind preferred, out Vector2 centre)
    {
        centre = default;
        if (ui == null) return false;
        var button = ui.FindBoundButton(operation, preferred) ?? ui.FindBoundButton(operation);
        if (button == null) return false;
        centre = button.RectTransform.ScreenCenter;
        return true;
    }
}
