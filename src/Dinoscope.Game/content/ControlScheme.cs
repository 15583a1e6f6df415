using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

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
    public static readonly ControlScheme Desktop = new(
        Hunting: new ControlBinding[]
        {
            new(InputTrigger.Mouse(0), nameof(UIcontrol.Shootnow), BindingAction.Hold),
            new(InputTrigger.Mouse(1), nameof(UIcontrol.CheckZoomstatus), BindingAction.Tap),
            new(InputTrigger.Of(Key.C), nameof(UIcontrol.CheckCrouchStatus), BindingAction.Tap),
            new(InputTrigger.Of(Key.L), nameof(UIcontrol.EnableXraylensnow), BindingAction.Tap),
            new(InputTrigger.Of(Key.Escape), nameof(UIcontrol.Showpauseset), BindingAction.Tap),
            new(InputTrigger.Of(Key.P), nameof(UIcontrol.Showpauseset), BindingAction.Tap),
        },
        Overlay: new ControlBinding[]
        {
            new(InputTrigger.Of(Key.Escape), nameof(UIcontrol.Hidepauseset), BindingAction.Tap),
            new(InputTrigger.Of(Key.P), nameof(UIcontrol.Hidepauseset), BindingAction.Tap),
            new(InputTrigger.Of(Key.Enter), nameof(UIcontrol.CloseLevelobjectivepopup), BindingAction.Tap),
        },
        // a key is all or nothing, so it walks; Shift runs at the full stick's pace
        KeyWalk: 0.5f,
        KeyRun: 1f);
}
