/*
 * Runs a fixed lesson as a state machine held in count, which goes from 0 to 8. The On... handlers
 * take the player's actions, and each acts only when count matches its own step, so input out of
 * turn changes nothing. A step moves count on, locks or unlocks buttons and shows the next hint,
 * at once or through a delayed Invoke. Awake must claim Obj before Start locks the buttons, and
 * the level's creatures stay inactive from Awake until Enabelallbuttons.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>
/// The basic tutorial of level 1: look, walk, fire, scope in and out, jump, crouch and stand, one hint at a
/// time, each button unlocked when its turn comes; at the end every control is free and the level's
/// creatures come out.
/// </summary>
public sealed class Tutorial : Behaviour, IBasictutorial, IJoystickHold
{
    public static Tutorial? Obj;

    static Tutorial() => GameStatics.Register(() => Obj = null);

    public Image? Pausebtn, Joystickbtn, Shootbtn, Zoombtn, Crouchbtn, Jumpbtn;
    public GameObject?[] Alltutorialtexts = Array.Empty<GameObject?>();
    /// <summary>
    /// Step reached: 0 look, 1 walk, 2 fire, 3 scope in, 4 scope out, 5 jump, 6 crouch, 7 stand, 8
    /// done. No handler accepts 8, so the lesson can't advance again.
    /// </summary>
    public int count { get; set; }
    public bool Disablejoystick { get; set; }

    /// <summary>
    /// The interface wants a Graphic and a field can't implement a property, so this passes the
    /// Image on under its base type.
    /// </summary>
    Graphic? IBasictutorial.Shootbtn => Shootbtn;

    public const float TouchdragDelay = 5f, ShootDelay = 3f, ZoomoutDelay = 2f;

    public override void Awake()
    {
        if (UIcontrol.Levelselected != 1)
        {
            GameObject.SetActive(false);
            return;
        }
        Obj = this;
        Tutorials.Basic = this;
        if (UIcontrol.Obj != null) UIcontrol.Obj._Tutorialref = this;
        // the creatures wait for the end of the lesson
        var players = Level1players();
        players?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    /// <summary>
    /// Looks the creatures' node up once and keeps it in LevelsHandler. Gives null when there is no
    /// handler, no set for the level or no such child, and callers then skip the creatures.
    /// </summary>
    private static GameObject? Level1players()
    {
        var sets = LevelsHandler.Obj;
        if (sets == null) return null;
        if (sets.Level1players == null)
            sets.Level1players = sets.CurrentLevelSet?.Transform.Find(content.valley.LevelCreatures.CreaturesName)?.GameObject;
        return sets.Level1players;
    }

    public override void Start()
    {
        // Obj is this instance only if Awake accepted the level, so on other levels the buttons
        // are left alone.
        if (!ReferenceEquals(Obj, this)) return;
        foreach (var b in Buttons) Tutorials.Lock(b, true);
        Tutorials.Show(Jumpbtn, false);
        Tutorials.Show(Crouchbtn, false);
        if (Joystickbtn != null && Joystickbtn.GetComponent<Virtualjoystick>() is { } stick && !stick._Tutorialrefs.Contains(this))
            stick._Tutorialrefs.Add(this);
        Invoke(nameof(EnableTouchdrag), TouchdragDelay);
    }

    private Image?[] Buttons => new[] { Pausebtn, Joystickbtn, Shootbtn, Zoombtn, Crouchbtn, Jumpbtn };

    public void EnableTouchdrag()
    {
        _lookstep = true;
        Enabletexts(0);
    }

    // a drag before the first hint is only looking around
    private bool _lookstep;

    /// <summary>The look hint has come up: a drag now counts.</summary>
    public bool Lookstepshown => _lookstep;

    /// <summary>
    /// Num is an index into the hint panels, not the step: the lesson shows 0, 1, 2, 3, 4, 7, 5, 6,
    /// 8. Hints 1 and 3 also unlock the button they speak of.
    /// </summary>
    public void Enabletexts(int Num)
    {
        Tutorials.Showhint(nameof(Tutorial), Alltutorialtexts, Num);
        if (Num == 1) Tutorials.Lock(Joystickbtn, false);
        if (Num == 3) Tutorials.Lock(Zoombtn, false);
    }

    public void Disablealltexts() => Tutorials.Showhint(nameof(Tutorial), Alltutorialtexts, -1);

    public void Enableshootnow()
    {
        Enabletexts(2);
        count = 2;
        Tutorials.Lock(Shootbtn, false);
        Disablejoystick = true;
    }

    public void Enablezoomoutbutton()
    {
        Enabletexts(4);
        count = 4;
        Tutorials.Lock(Zoombtn, false);
    }

    public void Enabelallbuttons()
    {
        foreach (var b in Buttons) Tutorials.Lock(b, false);
        Tutorials.Show(Jumpbtn, true);
        Tutorials.Show(Crouchbtn, true);
        Disablejoystick = false;
        Level1players()?.SetActive(true);
        // the creatures start on the next frame; then the arrow can find them
        Invoke(nameof(Leadtocreature), LeadDelay);
    }

    public const float LeadDelay = 0.5f;

    public void Leadtocreature() => Tutorials.Lessonhandedover();

    // ---- the steps ----

    internal void OnAimDragged()
    {
        if (count != 0 || !_lookstep) return;
        count = 1;
        Enabletexts(1);
    }

    internal void OnJoystickTouched()
    {
        // count stays 1 during the delay, so without the IsInvoking test each further touch would
        // queue another Enableshootnow.
        if (count != 1 || IsInvoking(nameof(Enableshootnow))) return;
        Invoke(nameof(Enableshootnow), ShootDelay);
    }

    internal void OnFireReleased()
    {
        if (count != 2) return;
        count = 3;
        Tutorials.Lock(Shootbtn, true);
        Enabletexts(3);
    }

    /// <summary>
    /// One button serves two steps. The first zoom sets count to 4 at once, and a zoom while
    /// Enablezoomoutbutton is still pending is ignored, so only one made after the zoom-out hint
    /// appears moves on to the jump.
    /// </summary>
    internal void OnZoom()
    {
        if (count == 3)
        {
            count = 4;
            Tutorials.Lock(Zoombtn, true);
            Disablealltexts();
            Invoke(nameof(Enablezoomoutbutton), ZoomoutDelay);
        }
        else if (count == 4 && !IsInvoking(nameof(Enablezoomoutbutton)))
        {
            count = 5;
            Tutorials.Lock(Zoombtn, true);
            Tutorials.Show(Jumpbtn, true);
            Tutorials.Lock(Jumpbtn, false);
            Enabletexts(7);
        }
    }

    internal void OnJump()
    {
        if (count != 5) return;
        Tutorials.Lock(Crouchbtn, false);
        Tutorials.Show(Crouchbtn, true);
        count = 6;
        Enabletexts(5);
    }

    /// <summary>
    /// Needs a crouch and then a stand: crouching again at 7, or standing at 6, does nothing.
    /// </summary>
    internal void OnCrouch(bool crouching)
    {
        if (count == 6 && crouching)
        {
            count = 7;
            Enabletexts(6);
        }
        else if (count == 7 && !crouching)
        {
            count = 8;
            Enabletexts(8);
            Tutorials.Lock(Crouchbtn, true);
            Tutorials.Show(Jumpbtn, true);
            Tutorials.Lock(Jumpbtn, false);
            Enabelallbuttons();
        }
    }
}
