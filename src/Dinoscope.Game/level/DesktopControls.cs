using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>
/// Presses the HUD's buttons from keys and mouse buttons, whoever gives them: the window, a --script, a
/// test. It reads the merged input of the frame, so it runs after every device source, and asks the
/// window to capture the mouse while the hunt is on screen.
/// </summary>
public sealed class DesktopControls : IInputSource
{
    /// <summary>Fingers of bindings start here, clear of the mouse, touches, scripts and the bot.</summary>
    public const int FirstFingerId = 400;

    private enum Mode { None, Playing, Overlay }

    private readonly ControlScheme _scheme;
    private readonly InputSystem _input;
    private readonly ButtonBindings _bindings = new(FirstFingerId);
    private Mode _mode = Mode.None;

    private DesktopControls(InputSystem input, ControlScheme scheme)
    {
        _input = input;
        _scheme = scheme;
    }

    public static DesktopControls Install(World world, ControlScheme scheme)
    {
        var input = world.GetSystem<InputSystem>();
        input.KeyAxisValue = scheme.KeyWalk;
        input.KeyAxisShiftValue = scheme.KeyRun;
        var controls = new DesktopControls(input, scheme);
        input.AddSource(controls, InputStage.Derived);
        return controls;
    }

    /// <summary>True while the level is being played and the mouse looks around.</summary>
    public static bool IsPlaying(UIcontrol? ui)
    {
        if (ui == null || GameTime.TimeScale <= 0f) return false;
        // an ad card or the splash over the hunt wants the cursor free
        if (platform.Presentation.Ads?.IsShowing == true || platform.Presentation.Video?.IsPlaying == true) return false;
        if (ui.Allcontrols == null || !ui.Allcontrols.ActiveInHierarchy || ui.Allcontrols.Transform.LocalScale.X <= 0f) return false;
        if (Shown(ui.Pauseset) || Shown(ui.Resumepageset) || Shown(ui.Levelcompleteset) || Shown(ui.Leveltargetpopup)) return false;
        // a popup of the overlay (a claim popup landing mid-hunt) needs the mouse
        if (ads.AdManager.Checkanyactivepopupmethod()) return false;
        var player = playercontroller.Obj;
        return player == null || !player.Finalbulletnow;
    }

    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>True while a binding holds a finger on the button of that operation.</summary>
    public bool IsHolding(string operation) => _bindings.IsHolding(operation);

    public void Poll(RawInput into, float unscaledTime)
    {
        var ui = UIcontrol.Obj;
        var want = IsPlaying(ui) ? Mode.Playing : ui != null ? Mode.Overlay : Mode.None;
        if (want != _mode)
        {
            _mode = want;
            _bindings.Clear();
            var list = want switch { Mode.Playing => _scheme.Hunting, Mode.Overlay => _scheme.Overlay, _ => Array.Empty<ControlBinding>() };
            for (int i = 0; i < list.Count; i++) _bindings.Add(list[i].Trigger, list[i].Operation, list[i].Action);
            _bindings.RequireRelease();
            _input.PointerCaptureWanted = want == Mode.Playing;
        }
        _bindings.Apply(into.Keys, into.MouseButtons, World.HasCurrent ? World.Current.FindSystem<UISystem>() : null, into.Fingers);
    }
}
