using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>
/// The lessons of levels 1 and 3: one hint panel per step under the timer, saying what to touch and,
/// for a desktop player, which key or mouse button does the same; a pulsing ring round the button the
/// step asks for, and a small lock on buttons not yet free. Every level scene carries the tutorial
/// objects; outside their level they switch themselves off.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>One hint: the words, what does it at a desk, and the HUD object to ring (or none). A hint that
    /// comes up beside the step's own (the lens recharging) sits by the lens button instead.</summary>
    public sealed record Hint(string Words, string Desk, string? Button, bool Fades = false, bool Lower = false, string Pad = "");

    public const string LockName = "Lockbadge";
    public const string RingName = "Tutorialring";

    private static string Keys(string operation) => ControlScheme.Desktop.KeysFor(operation);

    /// <summary>A step that asks for a button: the touch words, then what does it with keys and with a pad.</summary>
    private static Hint Step(string words, string operation, string does, string button) =>
        new(words, Keys(operation) + " " + does, button, Pad: Padline(operation, does));

    private static string Padline(string operation, string does)
    {
        string pad = ControlScheme.Desktop.PadFor(operation);
        return pad.Length == 0 ? "" : pad + " " + does;
    }

    private static Hint Look => new("SWIPE ACROSS THE SCREEN TO LOOK AROUND", "Move the mouse to look around", null, Pad: ControlScheme.PadLook + " to look around");
    private static Hint Walk => new("TOUCH THE STICK TO WALK", ControlScheme.WalkKeys + " to walk", "Joystick", Pad: ControlScheme.PadWalk + " to walk");
    private static Hint Fire => Step("TAP FIRE TO SHOOT", nameof(UIcontrol.Shootnow), "fires", "Firebutton");
    private static Hint ZoomIn => Step("TAP THE SCOPE BUTTON TO ZOOM IN", nameof(UIcontrol.CheckZoomstatus), "zooms in", "Zoombutton");
    private static Hint ZoomOut => Step("TAP THE SCOPE BUTTON AGAIN TO ZOOM OUT", nameof(UIcontrol.CheckZoomstatus), "zooms out", "Zoombutton");
    private static Hint Jump => Step("TAP JUMP TO JUMP", nameof(UIcontrol.CheckJumpfunc), "jumps", "Jumpbutton");
    private static Hint Crouch => Step("TAP CROUCH TO GET DOWN LOW", nameof(UIcontrol.CheckCrouchStatus), "crouches", "Crouchbutton");
    private static Hint Stand => Step("TAP CROUCH AGAIN TO STAND UP", nameof(UIcontrol.CheckCrouchStatus), "stands up", "Crouchbutton");

    /// <summary>The basic tutorial's hints by index (the order of the steps is 0 1 2 3 4 7 5 6 8).</summary>
    public static Hint[] BasicHints() => new[]
    {
        Look, Walk, Fire, ZoomIn, ZoomOut, Crouch, Stand, Jump,
        new Hint("WELL DONE! NOW FIND THE DINOSAUR", "All controls are yours: take it down", null, Fades: true),
    };

    public static Hint[] ControlsHints() => new[]
    {
        Look, Walk, Crouch, Stand, Jump, ZoomIn,
        Step("AIM AT THE DINOSAUR AND FIRE", nameof(UIcontrol.Shootnow), "fires", "Firebutton"),
        Step("GOOD SHOT! NOW TAP THE SCOPE TO ZOOM OUT", nameof(UIcontrol.CheckZoomstatus), "zooms out", "Zoombutton"),
        new Hint("ALL CONTROLS UNLOCKED. HAPPY HUNTING!", "All controls are yours", null, Fades: true),
    };

    public static Hint[] InfraredHints() => new[]
    {
        Walk,
        Step("TAP THE X-RAY LENS TO SEE THROUGH THE SKIN", nameof(UIcontrol.EnableXraylensnow), "switches the lens on", "Xraylensbutton"),
        ZoomIn,
        Step("AIM AT THE GLOWING ORGAN AND FIRE", nameof(UIcontrol.Shootnow), "fires", "Firebutton"),
        new Hint("GOOD SHOT! GO FOR THE NEXT TARGET", "Follow the trail to the next one", null, Fades: true),
        new Hint("THE LENS IS RECHARGING", "It is back when its ring is full", "Xraylensbutton", Lower: true),
    };

    /// <summary>Builds the three tutorial objects over the HUD of <paramref name="ui"/>; call after the HUD.</summary>
    public static void Build(UIcontrol ui)
    {
        var controls = ui.Allcontrols;
        if (controls == null)
        {
            Log.Warn("tutorials: the HUD has no controls; no tutorial built");
            return;
        }
        var t = controls.Transform;
        Image? Find(string name) => t.Find(name)?.GameObject.GetComponent<Image>();
        var pause = Find("Pausebutton");
        var stick = Find("Joystick");
        var fire = Find("Firebutton");
        var zoom = Find("Zoombutton");
        var crouch = Find("Crouchbutton");
        var jump = Find("Jumpbutton");
        var lens = Find("Xraylensbutton");
        foreach (var b in new[] { pause, stick, fire, zoom, crouch, jump, lens }) AddLock(b);

        // the tutorials wake with the scene, before the player and while the controls are still hidden;
        // their hints sit among the controls and hide with them
        var root = t.Parent ?? t;
        var hints = Hintsnode(ui, t);
        var basicGo = new GameObject("Tutorial", root);
        var basic = basicGo.AddComponent<Tutorial>();
        basic.Pausebtn = pause;
        basic.Joystickbtn = stick;
        basic.Shootbtn = fire;
        basic.Zoombtn = zoom;
        basic.Crouchbtn = crouch;
        basic.Jumpbtn = jump;
        basic.Alltutorialtexts = Hints(hints, t, BasicHints());

        var infraredGo = new GameObject("Infraredtutorialscript", root);
        var infrared = infraredGo.AddComponent<Infraredtutorialscript>();
        infrared.Joystick = stick;
        infrared.Infraredbtn = lens;
        infrared.Zoombtn = zoom;
        infrared.Shootbtn = fire;
        infrared.Jumpbtn = jump;
        infrared.Crouchbtn = crouch;
        infrared.Alltexts = Hints(hints, t, InfraredHints());
        if (UIcontrol.Levelselected == 3) ui._Infraredtutorialref = infrared;
    }

    /// <summary>
    /// The controls tutorial, the other lesson a level-1 scene may carry instead of the basic one; built
    /// the same way, over the same HUD.
    /// </summary>
    public static Controlstutorial BuildControls(UIcontrol ui)
    {
        var t = ui.Allcontrols!.Transform;
        Image? Find(string name) => t.Find(name)?.GameObject.GetComponent<Image>();
        var go = new GameObject("Controlstutorial", t.Parent ?? t);
        var c = go.AddComponent<Controlstutorial>();
        c.Joystick = Find("Joystick");
        c.Jumpbtn = Find("Jumpbutton");
        c.Zoombtn = Find("Zoombutton");
        c.Crouch = Find("Crouchbutton");
        c.Shootbtn = Find("Firebutton");
        foreach (var b in new[] { c.Joystick, c.Jumpbtn, c.Zoombtn, c.Crouch, c.Shootbtn }) AddLock(b);
        c.Alltexts = Hints(Hintsnode(ui, t), t, ControlsHints());
        return c;
    }

    private static Transform Hintsnode(UIcontrol ui, Transform controls)
    {
        var node = controls.Find("Tutorialhints");
        if (node != null) return node;
        var go = Ui.Node("Tutorialhints", controls);
        go.GetComponent<RectTransform>()!.Stretch();
        // beside the node, not on it: it keeps watching while the node is hidden under a popup
        var view = new GameObject("Tutorialhintview", controls).AddComponent<Tutorialhintview>();
        view.Hints = go;
        view.Scope = ui.Sniperscope?.GameObject.GetComponent<ScopeFit>();
        view.Above = controls.Find("Pausebutton")?.GameObject.GetComponent<RectTransform>();
        view.Below = ui.Xraylensbutton?.RectTransform;
        return go.Transform;
    }

    private static readonly Vector4 Ring = UIColor.Hex("#FFC857");
    /// <summary>The colour of a lesson's ring, which the key legend's line takes too.</summary>
    public static Vector4 Ringcolour => Ring;
    private static readonly Vector4 Keycap = UIColor.Hex("#7FE3FF");

    private static GameObject?[] Hints(Transform parent, Transform controls, Hint[] hints)
    {
        var all = new GameObject?[hints.Length];
        for (int i = 0; i < hints.Length; i++)
        {
            var h = hints[i];
            // a step's hint below the kill counter's panel, clear of it, of the pause and the lens buttons; a hint
            // beside it (the lens recharging) left of the lens button, clear of the crosshair
            float w = h.Lower ? 400f : 640f;
            var panel = h.Lower
                ? Ui.Box("Hint" + i, parent, Ui.TopRight, new Vector2(-184, -292), new Vector2(w, 92), HudBuilder.Glass, Sprite.RoundedRect(18))
                : Ui.Box("Hint" + i, parent, Ui.Top, new Vector2(0, -188), new Vector2(w, 92), HudBuilder.Glass, Sprite.RoundedRect(18));
            panel.RaycastTarget = false;
            panel.GameObject.AddComponent<Hintpanel>();
            Ui.Box("Bar", panel.Transform, Ui.TopLeft, new Vector2(0, 0), new Vector2(8, 92), Ring, Sprite.RoundedRect(4)).RaycastTarget = false;
            Ui.Box("Icon", panel.Transform, Ui.TopLeft, new Vector2(22, -12), new Vector2(32, 32), Ring, Sprite.Icon("star")).RaycastTarget = false;
            var words = Ui.Label("Hint", panel.Transform, h.Words, 24, Ui.Top, new Vector2(22, -8), new Vector2(w - 80f, 44), Ui.Ink, bold: true);
            words.Outline = true;
            words.OutlineWidth = 1.5f;
            words.OutlineColor = UIColor.Hex("#000000A0");
            if (h.Desk.Length > 0)
            {
                Ui.Label("Desk", panel.Transform, h.Desk.ToUpperInvariant(), 19, Ui.Bottom, new Vector2(22, 10), new Vector2(w - 80f, 32), Keycap, bold: true);
            }
            // a step done with a control leads with the device in hand; a remark stays as written
            if (h.Desk.Length > 0 && h.Pad.Length > 0)
            {
                var lines = panel.GameObject.AddComponent<Hintlines>();
                lines.Touch = h.Words;
                lines.Keys = h.Desk.ToUpperInvariant();
                lines.Pad = h.Pad.ToUpperInvariant();
            }
            if (h.Fades) panel.GameObject.AddComponent<Disableit>().Timedelay = 6f;
            if (h.Button != null && controls.Find(h.Button)?.GameObject.GetComponent<Image>() is { } target)
                panel.GameObject.AddComponent<ShowWith>().Follower = RingOn(target);
            panel.GameObject.SetActive(false);
            all[i] = panel.GameObject;
        }
        return all;
    }

    /// <summary>A pulsing ring round the button a step asks for; several hints may share it.</summary>
    private static GameObject RingOn(Image button)
    {
        var existing = button.Transform.Find(RingName);
        if (existing != null) return existing.GameObject;
        var size = button.RectTransform.SizeDelta;
        float d = MathF.Max(size.X, size.Y) + 34f;
        var ring = Ui.Box(RingName, button.Transform, Ui.Center, Vector2.Zero, new Vector2(d, d), Ring, Sprite.Ring(6f));
        ring.RaycastTarget = false;
        ring.GameObject.AddComponent<Tutorialpulse>();
        ring.GameObject.SetActive(false);
        return ring.GameObject;
    }

    /// <summary>A small lock on a button's corner, shown while a tutorial keeps the button locked.</summary>
    private static void AddLock(Image? button)
    {
        if (button == null || button.Transform.Find(LockName) != null) return;
        // on the rim at the upper right, clear of the button's own icon
        var badge = Ui.Box(LockName, button.Transform, Ui.TopRight, new Vector2(4, 4), new Vector2(30, 30), UIColor.Hex("#0E141AF0"), Sprite.Circle());
        badge.RaycastTarget = false;
        Ui.Box("Icon", badge.Transform, Ui.Center, Vector2.Zero, new Vector2(18, 18), Ui.Muted, Sprite.Icon("lock")).RaycastTarget = false;
        badge.GameObject.SetActive(false);
    }
}
