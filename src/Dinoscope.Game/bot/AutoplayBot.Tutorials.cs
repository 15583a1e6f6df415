using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.bot;

/// <summary>
/// The lessons of levels 1 and 3, step by step as a new player takes them: a swipe to look, the stick,
/// then the button each hint rings. While a lesson waits for its own delay the bot waits too.
/// </summary>
public sealed partial class AutoplayBot
{
    private int _swipeFrames = -1;

    /// <summary>True while a lesson step has the bot's attention (the hunt waits); false to hunt.</summary>
    private bool Tutorialstep(double now)
    {
        if (Tutorial.Obj is { } basic && basic != null && basic.count < 8) return Basicstep(basic, now);
        if (Controlstutorial.Obj is { } controls && controls != null && !controls.Onlyonce && controls.Count != 6) return Controlsstep(controls, now);
        if (Infraredtutorialscript.Obj is { } infrared && infrared != null && infrared.Count < 3) return Infraredstep(infrared, now);
        return false;
    }

    /// <summary>The stick is held at rest by a lesson: the bot shoots from where it stands.</summary>
    private static bool StickHeld()
    {
        var stick = UIcontrol.Obj?._joystickref as Virtualjoystick;
        if (stick == null) return false;
        foreach (var t in stick._Tutorialrefs)
            if (t != null && t.Disablejoystick) return true;
        return false;
    }

    private bool Basicstep(Tutorial t, double now)
    {
        switch (t.count)
        {
            case 0: Swipe(t.Lookstepshown); break;
            case 1: Walkabit(Tutorials.Pressable(t.Joystickbtn)); break;
            case 2: Lessonpress(t.Shootbtn, nameof(UIcontrol.Shootnow), now); break;
            case 3:
            case 4: Lessonpress(t.Zoombtn, nameof(UIcontrol.CheckZoomstatus), now); break;
            case 5: Lessonpress(t.Jumpbtn, nameof(UIcontrol.CheckJumpfunc), now); break;
            default: Lessonpress(t.Crouchbtn, nameof(UIcontrol.CheckCrouchStatus), now); break;
        }
        return true;
    }

    private bool Controlsstep(Controlstutorial t, double now)
    {
        switch (t.Count)
        {
            case 0: Swipe(t.Lookstepshown); break;
            case 1: Walkabit(Tutorials.Pressable(t.Joystick)); break;
            case 2:
            case 3: Lessonpress(t.Crouch, nameof(UIcontrol.CheckCrouchStatus), now); break;
            case 4: Lessonpress(t.Jumpbtn, nameof(UIcontrol.CheckJumpfunc), now); break;
            case 5: Lessonpress(t.Zoombtn, nameof(UIcontrol.CheckZoomstatus), now); break;
            default: Lessonpress(t.Zoombtn, nameof(UIcontrol.CheckZoomstatus), now); break;
        }
        return true;
    }

    private bool Infraredstep(Infraredtutorialscript t, double now)
    {
        switch (t.Count)
        {
            case 0: Walkabit(t.Walkstepshown); break;
            case 1: Lessonpress(t.Infraredbtn, nameof(UIcontrol.EnableXraylensnow), now); break;
            default: Lessonpress(t.Zoombtn, nameof(UIcontrol.CheckZoomstatus), now); break;
        }
        return true;
    }

    /// <summary>A short swipe of the look finger to the right, once the look hint is up.</summary>
    private void Swipe(bool shown)
    {
        _input.LeftStick = Vector2.Zero;
        if (!shown) return;
        if (_swipeFrames < 0 || !_lookDown)
        {
            _lookPos = LookRest;
            _input.FingerDown(LookFinger, _lookPos);
            _lookDown = true;
            _swipeFrames = 0;
            return;
        }
        _lookPos += new Vector2(6f, 0f);
        _input.FingerMove(LookFinger, _lookPos);
        if (++_swipeFrames > 8)
        {
            _input.FingerUp(LookFinger);
            _lookDown = false;
            _swipeFrames = -1;
        }
    }

    /// <summary>The stick pushed gently forward while the walk step waits for it.</summary>
    private void Walkabit(bool shown)
    {
        if (_lookDown)
        {
            _input.FingerUp(LookFinger);
            _lookDown = false;
        }
        _input.LeftStick = shown ? new Vector2(0f, 0.5f) : Vector2.Zero;
    }

    /// <summary>Presses the button a step asks for once it is there and free; until then waits.</summary>
    private void Lessonpress(Graphic? button, string operation, double now)
    {
        StopMoving();
        if (Tutorials.Pressable(button)) Press(operation, now, 0.06);
    }
}
