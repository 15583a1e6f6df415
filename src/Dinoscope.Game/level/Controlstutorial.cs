/*
 * Runs the lesson as a state machine on Count: the Show methods set the step, its hint and its
 * buttons, and the On handlers move on only when Count matches their step. Awake claims Obj on
 * level 1 alone, then Start hides the buttons and schedules the look step. Steps 0 to 5 advance
 * through the handlers, step 6 waits for an outside call to ShowZoomOutbutton, and a zoom at step
 * 7 ends the lesson in Enableallbuttons.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>
/// The controls tutorial of level 1: the buttons appear one by one (look, walk, crouch, stand, jump,
/// scope, fire) while the creatures stand still; a kill on an ordinary body part brings the last step.
/// </summary>
public sealed class Controlstutorial : Behaviour, IJoystickHold
{
    public static Controlstutorial? Obj;

    static Controlstutorial() => GameStatics.Register(() => Obj = null);

    public Image? Joystick, Jumpbtn, Zoombtn, Crouch, Shootbtn;
    public GameObject?[] Alltexts = Array.Empty<GameObject?>();
    public int Count;
    /// <summary>
    /// Turned on at the crouch step and kept on until Enableallbuttons clears it.
    /// </summary>
    public bool Disablejoystick { get; set; }
    public IPatharrow? Showpathobj;
    public bool Onlyonce;

    public const float ScreenrotationDelay = 5f, CrouchDelay = 2f;

    // Count starts at 0, and so does the look step: until it is shown a drag is only looking around
    private bool _lookstep;

    /// <summary>The look hint has come up: a drag now counts.</summary>
    public bool Lookstepshown => _lookstep;

    public override void Awake()
    {
        if (UIcontrol.Levelselected != 1)
        {
            GameObject.SetActive(false);
            return;
        }
        Obj = this;
        if (UIcontrol.Obj != null) UIcontrol.Obj._controlstutorialref = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    public override void Start()
    {
        // Only the instance that claimed Obj in Awake may hide the buttons and set the static
        // flags.
        if (!ReferenceEquals(Obj, this)) return;
        Tutorials.Show(Joystick, false);
        Tutorials.Show(Jumpbtn, false);
        Tutorials.Show(Zoombtn, false);
        Tutorials.Show(Crouch, false);
        Tutorials.Show(Shootbtn, false);
        if (Joystick != null && Joystick.GetComponent<Virtualjoystick>() is { } stick && !stick._Tutorialrefs.Contains(this))
            stick._Tutorialrefs.Add(this);
        Invoke(nameof(ShowScreenrotation), ScreenrotationDelay);
        UIcontrol.DontrunAIbehavoiur = true;
        // Stays set for the five seconds before ShowScreenrotation clears it.
        CameraControllesAssaults.Ignorenow = true;
        Showpathobj = Tutorials.Patharrow;
    }

    public void Enabletexts(int indexnumber) => Tutorials.Showhint(nameof(Controlstutorial), Alltexts, indexnumber);

    public void ShowScreenrotation()
    {
        Count = 0;
        _lookstep = true;
        Enabletexts(0);
        CameraControllesAssaults.Ignorenow = false;
    }

    public void ShowJoystick()
    {
        Count = 1;
        Enabletexts(1);
        Tutorials.Show(Joystick, true);
    }

    public void ShowCrouchbutton()
    {
        Count = 2;
        Disablejoystick = true;
        Enabletexts(2);
        Tutorials.Show(Crouch, true);
    }

    public void Showstandbutton()
    {
        Count = 3;
        Disablejoystick = true;
        Enabletexts(3);
        Tutorials.Show(Crouch, true);
    }

    public void ShowJumpbutton()
    {
        Count = 4;
        Tutorials.Lock(Crouch, true);
        Tutorials.Show(Jumpbtn, true);
        Enabletexts(4);
    }

    public void ShowZoomInbutton()
    {
        Count = 5;
        Tutorials.Lock(Jumpbtn, true);
        Tutorials.Show(Zoombtn, true);
        Enabletexts(5);
    }

    public void Showshootbutton()
    {
        Count = 6;
        Enabletexts(6);
        Tutorials.Lock(Zoombtn, true);
        Tutorials.Show(Shootbtn, true);
    }

    public void ShowZoomOutbutton()
    {
        Count = 7;
        Tutorials.Lock(Jumpbtn, true);
        // Showshootbutton locked the zoom button, and this step can only be finished by pressing
        // it.
        Tutorials.Lock(Zoombtn, false);
        Tutorials.Show(Zoombtn, true);
        Enabletexts(7);
    }

    public void Enableallbuttons()
    {
        // Later calls must not bring the last hint back or activate Level1players again.
        if (Onlyonce) return;
        Onlyonce = true;
        foreach (var b in new[] { Joystick, Jumpbtn, Zoombtn, Crouch, Shootbtn })
        {
            // Earlier steps left buttons locked as well as shown, so both states are reset.
            Tutorials.Lock(b, false);
            Tutorials.Show(b, true);
        }
        Disablejoystick = false;
        Enabletexts(8);
        LevelsHandler.Obj?.Level1players?.SetActive(true);
    }

    // ---- the steps ----

    internal void OnAimDragged()
    {
        // Count is already 0 before the look hint shows, so _lookstep keeps an early drag from
        // skipping the step.
        if (Count == 0 && _lookstep) ShowJoystick();
    }

    internal void OnJoystickTouched()
    {
        // Count stays 1 during the two-second delay. Without the IsInvoking test each further
        // touch would queue another ShowCrouchbutton, and a late one could throw a player at step
        // 3 back to 2.
        if (Count != 1 || IsInvoking(nameof(ShowCrouchbutton))) return;
        Invoke(nameof(ShowCrouchbutton), CrouchDelay);
    }

    internal void OnCrouch(bool crouching)
    {
        if (Count == 2 && crouching) Showstandbutton();
        else if (Count == 3 && !crouching) ShowJumpbutton();
    }

    internal void OnJump()
    {
        if (Count == 4) ShowZoomInbutton();
    }

    internal void OnZoom()
    {
        if (Count == 5) Showshootbutton();
        else if (Count == 7)
        {
            Enabletexts(-1);
            Enableallbuttons();
        }
    }

    internal void OnFirePressed()
    {
        // Count stays 7, so firing changes the hint but a zoom is still needed to finish.
        if (Count == 7) Enabletexts(-1);
    }
}
