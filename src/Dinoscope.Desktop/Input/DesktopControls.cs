using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Timing;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Desktop.Input;

/// <summary>
/// Keyboard and mouse on top of the touch HUD, as desktop players expect: in a level the mouse is captured
/// and looks around, the left button holds fire, the right toggles the scope, C crouches, L the lens,
/// Escape or P pause; whenever a popup, the pause screen or an outcome screen is up the cursor is free to
/// press its buttons. W/A/S/D and the left stick reach the joystick through the engine's axes.
/// </summary>
public sealed class DesktopControls
{
    private readonly RaylibInputSource _input;
    private Mode _mode = Mode.None;

    private enum Mode { None, Playing, Menu }

    public DesktopControls(RaylibInputSource input, bool dev)
    {
        _input = input;
        _input.Bindings.DevMode = dev;
    }

    /// <summary>True while the level is being played and the mouse looks around.</summary>
    public static bool IsPlaying(UIcontrol? ui)
    {
        if (ui == null || GameTime.TimeScale <= 0f) return false;
        if (ui.Allcontrols == null || !ui.Allcontrols.ActiveInHierarchy || ui.Allcontrols.Transform.LocalScale.X <= 0f) return false;
        if (Shown(ui.Pauseset) || Shown(ui.Resumepageset) || Shown(ui.Levelcompleteset) || Shown(ui.Leveltargetpopup)) return false;
        var player = playercontroller.Obj;
        return player == null || !player.Finalbulletnow;
    }

    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>Once per frame, before the input is polled.</summary>
    public void Update()
    {
        var ui = UIcontrol.Obj;
        var want = IsPlaying(ui) ? Mode.Playing : ui != null ? Mode.Menu : Mode.None;
        if (want == _mode) return;
        _mode = want;
        var b = _input.Bindings;
        b.Clear();
        switch (want)
        {
            case Mode.Playing:
                b.Hold(InputTrigger.Mouse(0), nameof(UIcontrol.Shootnow), BindingOptions.CapturedOnly);
                b.Tap(InputTrigger.Mouse(1), nameof(UIcontrol.CheckZoomstatus), BindingOptions.CapturedOnly);
                b.Tap(InputTrigger.Of(Key.C), nameof(UIcontrol.CheckCrouchStatus));
                b.Tap(InputTrigger.Of(Key.L), nameof(UIcontrol.EnableXraylensnow));
                b.Tap(InputTrigger.Of(Key.Escape), nameof(UIcontrol.Showpauseset));
                b.Tap(InputTrigger.Of(Key.P), nameof(UIcontrol.Showpauseset));
                _input.SetMouseCaptured(true);
                break;
            case Mode.Menu:
                b.Tap(InputTrigger.Of(Key.Escape), nameof(UIcontrol.Hidepauseset));
                b.Tap(InputTrigger.Of(Key.P), nameof(UIcontrol.Hidepauseset));
                b.Tap(InputTrigger.Of(Key.Enter), nameof(UIcontrol.CloseLevelobjectivepopup));
                _input.SetMouseCaptured(false);
                break;
            default:
                _input.SetMouseCaptured(false);
                break;
        }
        b.RequireRelease();
    }
}
