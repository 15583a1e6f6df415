using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>
/// The X-ray tutorial of level 3: walk, switch the lens on, scope in, fire at the organ. The creatures
/// stand still and the view stays put until the lens is on; the second lung kill lets the level play on.
/// </summary>
public sealed class Infraredtutorialscript : Behaviour, IInfraredtutorial, IJoystickHold
{
    public static Infraredtutorialscript? Obj;

    static Infraredtutorialscript() => GameStatics.Register(() => Obj = null);

    public Image? Joystick, Infraredbtn, Zoombtn, Shootbtn, Jumpbtn, Crouchbtn;
    public GameObject?[] Alltexts { get; set; } = Array.Empty<GameObject?>();
    public int Count { get; set; }
    public bool Disablejoystick { get; set; }
    public IPatharrow? Showpathobj;

    public const float JoystickDelay = 5f, InfraredDelay = 2f;

    // the joystick step begins with its hint
    private bool _walkstep;

    /// <summary>The walk hint has come up: the stick now counts.</summary>
    public bool Walkstepshown => _walkstep;

    public override void Awake()
    {
        if (UIcontrol.Levelselected != 3)
        {
            GameObject.SetActive(false);
            return;
        }
        Obj = this;
        // the lens checks the tutorial's step; the player leaves the lens button to it
        if (UIcontrol.Obj != null) UIcontrol.Obj._Infraredtutorialref = this;
        Tutorials.Show(Jumpbtn, false);
        Tutorials.Show(Crouchbtn, false);
        Tutorials.Show(Infraredbtn, false);
        Tutorials.Show(Joystick, false);
        Tutorials.Show(Zoombtn, false);
        Tutorials.Show(Shootbtn, false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    public override void Start()
    {
        if (!ReferenceEquals(Obj, this)) return;
        if (Joystick != null && Joystick.GetComponent<Virtualjoystick>() is { } stick && !stick._Tutorialrefs.Contains(this))
            stick._Tutorialrefs.Add(this);
        Invoke(nameof(ShowJoystick), JoystickDelay);
        UIcontrol.DontrunAIbehavoiur = true;
        CameraControllesAssaults.Ignorenow = true;
        Showpathobj = Tutorials.Patharrow;
    }

    public void Showtexts(int Num) => Tutorials.Showhint(nameof(Infraredtutorialscript), Alltexts, Num);

    public void ShowJoystick()
    {
        _walkstep = true;
        Tutorials.Show(Joystick, true);
        Showtexts(0);
    }

    public void ShowInfraredButton()
    {
        Showtexts(1);
        Tutorials.Show(Infraredbtn, true);
        Count = 1;
        Disablejoystick = true;
    }

    public void ShowZoomButton()
    {
        Showtexts(2);
        CameraControllesAssaults.Ignorenow = false;
        Tutorials.Show(Zoombtn, true);
        Count = 2;
    }

    public void ShowShootButton()
    {
        Showtexts(3);
        Tutorials.Show(Shootbtn, true);
        Count = 3;
    }

    public void ShowFindNexttarget() => Showtexts(4);

    // ---- the steps ----

    internal void OnJoystickTouched()
    {
        if (Count != 0 || !_walkstep || IsInvoking(nameof(ShowInfraredButton))) return;
        Invoke(nameof(ShowInfraredButton), InfraredDelay);
    }

    internal void OnZoom(bool on)
    {
        if (Count == 2 && on) ShowShootButton();
    }

    internal void OnFirePressed()
    {
        if (Count == 3) Showtexts(-1);
    }
}
