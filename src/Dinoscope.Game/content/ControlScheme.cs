using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>Keys of the front end; Shift held with a Next key steps backwards.</summary>
public sealed record MenuKeys(Key[] Up, Key[] Down, Key[] Left, Key[] Right, Key[] Next, Key[] Press, Key[] Back)
{
    /// <summary>One of the keys went down this frame.</summary>
    public static bool Went(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (Dinoscope.Engine.Input.Input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>
    /// Press on the focused button (or the first, when none has the focus yet), Next to step (Shift back),
    /// the arrows to move the focus; the Back keys are the caller's.
    /// </summary>
    public void Navigate(FocusNavigator navigator)
    {
        if (Went(Press))
        {
            if (!navigator.Press()) navigator.Step(1);
            return;
        }
        if (Went(Next))
        {
            bool shift = Dinoscope.Engine.Input.Input.GetKey(Key.LeftShift) || Dinoscope.Engine.Input.Input.GetKey(Key.RightShift);
            navigator.Step(shift ? -1 : 1);
            return;
        }
        if (Went(Up)) navigator.Move(new System.Numerics.Vector2(0f, 1f));
        else if (Went(Down)) navigator.Move(new System.Numerics.Vector2(0f, -1f));
        else if (Went(Left)) navigator.Move(new System.Numerics.Vector2(-1f, 0f));
        else if (Went(Right)) navigator.Move(new System.Numerics.Vector2(1f, 0f));
    }
}

/// <summary>A key or mouse button that presses the on-screen button bound to an operation.</summary>
public sealed record ControlBinding(InputTrigger Trigger, string Operation, BindingAction Action);

/// <summary>
/// Keyboard and mouse on top of the touch HUD. <see cref="Hunting"/> works while the level is played and
/// the mouse looks around; <see cref="Overlay"/> while a popup, the pause screen or an outcome screen is
/// up and the cursor is free. Movement keys give the walk stick <see cref="KeyWalk"/> of its deflection,
/// <see cref="KeyRun"/> with Shift held.
/// </summary>
public sealed record ControlScheme(
    IReadOnlyList<ControlBinding> Hunting,
    IReadOnlyList<ControlBinding> Overlay,
    float KeyWalk,
    float KeyRun)
{
    /// <summary>Front-end keys: move the focus, press the focused button, go back a page.</summary>
    public static readonly MenuKeys Menu = new(
        Up: new[] { Key.Up, Key.GamepadDpadUp },
        Down: new[] { Key.Down, Key.GamepadDpadDown },
        Left: new[] { Key.Left, Key.GamepadDpadLeft },
        Right: new[] { Key.Right, Key.GamepadDpadRight },
        Next: new[] { Key.Tab },
        Press: new[] { Key.Enter, Key.Space, Key.GamepadSouth },
        Back: new[] { Key.Escape, Key.Backspace, Key.GamepadEast });

    /// <summary>Words for the operations the hunting keys press, for the settings page's list of keys.</summary>
    public static readonly Dictionary<string, string> OperationWords = new()
    {
        [nameof(UIcontrol.Shootnow)] = "Fire (hold for automatic)",
        [nameof(UIcontrol.CheckZoomstatus)] = "Scope in and out",
        [nameof(UIcontrol.CheckCrouchStatus)] = "Crouch",
        [nameof(UIcontrol.EnableXraylensnow)] = "X-ray lens",
        [nameof(UIcontrol.Showpauseset)] = "Pause",
        [nameof(UIcontrol.CheckJumpfunc)] = "Jump",
    };

    /// <summary>One-word names of the operations, for the key legend beside the hunt.</summary>
    public static readonly Dictionary<string, string> OperationShortWords = new()
    {
        [nameof(UIcontrol.Shootnow)] = "Fire",
        [nameof(UIcontrol.CheckZoomstatus)] = "Scope",
        [nameof(UIcontrol.CheckCrouchStatus)] = "Crouch",
        [nameof(UIcontrol.EnableXraylensnow)] = "Lens",
        [nameof(UIcontrol.Showpauseset)] = "Pause",
        [nameof(UIcontrol.CheckJumpfunc)] = "Jump",
    };

    /// <summary>The walk keys (the input system's movement axes) and the look, as a player reads them.</summary>
    public const string WalkKeys = "W A S D", LookKeys = "Mouse";
    /// <summary>The pad's sticks: the left one walks, the right one looks.</summary>
    public const string PadWalk = "L stick", PadLook = "R stick";

    /// <summary>The operations of a hunt in the order of their first binding, each once.</summary>
    public IEnumerable<string> Operations()
    {
        var seen = new HashSet<string>();
        foreach (var b in Hunting)
            if (seen.Add(b.Operation)) yield return b.Operation;
    }

    /// <summary>The keys of a hunt as the settings page lists them: movement first, then every binding's keys.</summary>
    public IEnumerable<(string Keys, string Does)> KeyLines()
    {
        yield return (LookKeys, "Look around");
        yield return (WalkKeys, "Walk; hold Shift to run");
        foreach (var op in Operations())
            yield return (KeysFor(op), OperationWords.TryGetValue(op, out var w) ? w : op);
        yield return ("F11", "Full screen");
    }

    /// <summary>A game pad's button or trigger, not a key or a mouse button.</summary>
    public static bool IsPad(InputTrigger t) => t.MouseButton < 0 && t.Key >= Key.GamepadSouth && t.Key < Key.Count;

    /// <summary>The triggers of a hunt that press the button of <paramref name="operation"/>: the pad's, or the keys' and the mouse's.</summary>
    public List<InputTrigger> TriggersFor(string operation, bool pad)
    {
        var found = new List<InputTrigger>();
        foreach (var b in Hunting)
            if (b.Operation == operation && IsPad(b.Trigger) == pad) found.Add(b.Trigger);
        return found;
    }

    /// <summary>The keys and mouse buttons of a hunt that press the button of <paramref name="operation"/>, as a player reads them ("Right button", "C").</summary>
    public string KeysFor(string operation) => string.Join(" / ", TriggersFor(operation, false).Select(Name));

    /// <summary>The pad's buttons that press the button of <paramref name="operation"/> ("RT", "A").</summary>
    public string PadFor(string operation) => string.Join(" / ", TriggersFor(operation, true).Select(ShortName));

    private static string Name(InputTrigger t) => t.MouseButton switch
    {
        0 => "Left button",
        1 => "Right button",
        2 => "Middle button",
        _ => t.Key switch { Key.Escape => "Esc", _ => IsPad(t) ? "Pad " + ShortName(t) : t.Key.ToString() },
    };

    /// <summary>What a key cap or a pad glyph says: "LMB", "Space", "C", "RT", "A".</summary>
    public static string ShortName(InputTrigger t) => t.MouseButton switch
    {
        0 => "LMB",
        1 => "RMB",
        2 => "MMB",
        _ => t.Key switch
        {
            Key.Escape => "Esc",
            Key.GamepadSouth => "A",
            Key.GamepadEast => "B",
            Key.GamepadWest => "X",
            Key.GamepadNorth => "Y",
            Key.GamepadLeftShoulder => "LB",
            Key.GamepadRightShoulder => "RB",
            Key.GamepadLeftTrigger => "LT",
            Key.GamepadRightTrigger => "RT",
            Key.GamepadStart => "Start",
            Key.GamepadSelect => "Back",
            _ => t.Key.ToString(),
        },
    };

    public static readonly ControlScheme Desktop = new(
        Hunting: new ControlBinding[]
        {
            new(InputTrigger.Mouse(0), nameof(UIcontrol.Shootnow), BindingAction.Hold),
            new(InputTrigger.Mouse(1), nameof(UIcontrol.CheckZoomstatus), BindingAction.Tap),
            new(InputTrigger.Of(Key.C), nameof(UIcontrol.CheckCrouchStatus), BindingAction.Tap),
            new(InputTrigger.Of(Key.L), nameof(UIcontrol.EnableXraylensnow), BindingAction.Tap),
            new(InputTrigger.Of(Key.Space), nameof(UIcontrol.CheckJumpfunc), BindingAction.Hold),
            new(InputTrigger.Of(Key.Escape), nameof(UIcontrol.Showpauseset), BindingAction.Tap),
            new(InputTrigger.Of(Key.P), nameof(UIcontrol.Showpauseset), BindingAction.Tap),
            new(InputTrigger.Of(Key.GamepadStart), nameof(UIcontrol.Showpauseset), BindingAction.Tap),
            new(InputTrigger.Of(Key.GamepadRightTrigger), nameof(UIcontrol.Shootnow), BindingAction.Hold),
            new(InputTrigger.Of(Key.GamepadLeftTrigger), nameof(UIcontrol.CheckZoomstatus), BindingAction.Tap),
            new(InputTrigger.Of(Key.GamepadEast), nameof(UIcontrol.CheckCrouchStatus), BindingAction.Tap),
            new(InputTrigger.Of(Key.GamepadNorth), nameof(UIcontrol.EnableXraylensnow), BindingAction.Tap),
            new(InputTrigger.Of(Key.GamepadSouth), nameof(UIcontrol.CheckJumpfunc), BindingAction.Hold),
        },
        // Escape, Enter and the pad on the level's screens are the overlay keys' (frontend.OverlayKeys);
        // P and the pad's Start stay the pause keys
        Overlay: new ControlBinding[]
        {
            new(InputTrigger.Of(Key.P), nameof(UIcontrol.Hidepauseset), BindingAction.Tap),
            new(InputTrigger.Of(Key.GamepadStart), nameof(UIcontrol.Hidepauseset), BindingAction.Tap),
        },
        // a key is all or nothing, so it walks; Shift runs at the full stick's pace
        KeyWalk: 0.5f,
        KeyRun: 1f);
}
