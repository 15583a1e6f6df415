using System.Globalization;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>
/// The level controller: the level state every in-level component reads and writes, the catalogue, the
/// start timeline, the HUD buttons, the level timer, the continue page and the two outcome screens.
/// </summary>
public sealed partial class UIcontrol : Behaviour
{
    /// <summary>One level of the catalogue.</summary>
    public sealed class LevelInfo
    {
        /// <summary>
        /// Start switches on these numbers, so renumbering a member without changing the switch
        /// sets the wrong shot flag.
        /// </summary>
        public enum Bodyparttarget { Other = 0, Brain = 1, Lungs = 2, Heart = 3, Weakpoint = 4 }

        public int Totaltarget;
        public Bodyparttarget Levelbodyparttarget = Bodyparttarget.Other;
        public int Targethealthvalue = 100;
        public int Leveltimervalue;
        public string Leveltargettextstring = "TAKE DOWN ALL TARGETS";
        public Sprite? Leveltypeimagetype;
        /// <summary>The objective in a few words for the HUD's one line (the level record's goal); null: the objective text.</summary>
        public string? Levelgoal;
        /// <summary>False for a lesson: its clock means nothing, so none is shown and running out does nothing.</summary>
        public bool Timed = true;

        public string Hudgoal => Levelgoal ?? Leveltargettextstring;
    }

    // ---- level state (class-wide; outlives scenes) ----
    public static UIcontrol? Obj;
    /// <summary>
    /// Counts from 1. Awake leaves it alone, so the choice made before the scene loads reaches the
    /// new controller.
    /// </summary>
    public static int Levelselected = 1;
    public static int Leveltarget;
    public static int Noofdinoskilled;
    public static int Noofheadshots;
    public static int Noofdinosalive;
    public static bool Brainshot, Lungshot, Heartshot, Weakpointshot;
    public static int NoofBrainshots, Nooflungshots, Noofheartshots, Noofweakpointshots;
    public static bool Enableshoot, Enablezoom, CheckCrouch, CheckJump;
    public static bool Isresumepageopened, Dontrunupdatenow, DontrunAIbehavoiur;

    /// <summary>
    /// Runs before the first use of the class, so the reset is registered and the state writer is
    /// in place before any level field is read or written.
    /// </summary>
    static UIcontrol()
    {
        GameStatics.Register(ResetProgramStart);
        EnsureStateReported();
    }

    /// <summary>The values before any level controller exists, as at program start.</summary>
    internal static void ResetProgramStart()
    {
        Obj = null;
        Levelselected = 1;
        Leveltarget = Noofdinoskilled = Noofheadshots = Noofdinosalive = 0;
        Brainshot = Lungshot = Heartshot = Weakpointshot = false;
        NoofBrainshots = Nooflungshots = Noofheartshots = Noofweakpointshots = 0;
        Enableshoot = Enablezoom = CheckCrouch = CheckJump = false;
        Isresumepageopened = Dontrunupdatenow = DontrunAIbehavoiur = false;
    }

    // ---- scene references ----
    public Image? Crosshair;
    /// <summary>The reticle's hit marks and the rifle's rounds.</summary>
    public Hitmarker? Hitmark;
    public Ammodisplay? Ammo;
    public Image? Sniperscope;
    public Sprite?[] Allsniperscopes = Array.Empty<Sprite?>();
    public GameObject? Allcontrols, Mapset;
    /// <summary>Handed to the minimap canvas as its camera.</summary>
    public Dinoscope.Engine.Rendering.Camera? UIcamera;
    public GameObject? Levelcompleteset, Pauseset, Resumepageset, Leveltargetpopup, Introscreen, Blackscreen,
        Chopperalertmessageobj, Headshotobj, Useinfraredhelp;
    public GameObject?[] Resumessets = Array.Empty<GameObject?>();
    public Image?[] Resumefillimg = Array.Empty<Image?>();
    public Text? Totalkills, Totalheadshots, Totalreward, Nextbuttontext, Levelstatstext, Levelcaptiontext, Totalcoinstext, Totaltime;
    public Text? Targettext, Leveltargettext, Leveltimertext, Resumetyptext;
    public Text? Levelobjectivetext, Nooftargettext;
    /// <summary>The objective in full on the pause page.</summary>
    public Text? Pauseobjectivetext;
    /// <summary>The timer's box, hidden in a level without a time limit.</summary>
    public GameObject? Leveltimerpanel;
    public Image? Leveltypeimg;
    public Image? Healthvalue, Hiteffect;
    public Sprite? Bloodlevel1, Bloodlevel2, Bloodlevel3;
    public Image? Xrayfillimg;
    public Button? Xraylensbutton;
    public AudioSource? Ambiencesource;
    public AudioClip?[] Themeambiences = Array.Empty<AudioClip?>();
    public AudioSource? Othersoundsource;
    public AudioClip?[] Othersoundclips = Array.Empty<AudioClip?>();
    public Text? Loadingtext;
    public string[] RandomLoadingtexts = Array.Empty<string>();
    public Slider? _slidervalue;
    public Behaviour? _joystickref;
    public GameObject? _Eventersystemref;
    public Behaviour? _playercontrollerref;
    public GameObject? Freegiftpopup;

    // ---- registries, filled by creatures and props as they start ----
    public readonly List<Behaviour> AllAIbehaviours = new();
    public readonly List<Behaviour> Allflyingdinos = new();
    public readonly List<Behaviour> Allrescueanimals = new();
    public readonly List<Behaviour> Allinfraredobjects = new();

    // ---- the catalogue ----
    public LevelInfo[] Totallevelsinfo = Array.Empty<LevelInfo>();
    public int[] LevelRewardvalues = Array.Empty<int>();

    // ---- run-time values ----
    public float Leveltimervalue;
    /// <summary>
    /// Holds the clock without stopping the rest of FixedUpdate. Start sets it, and closing the
    /// objective popup clears it.
    /// </summary>
    public bool Dontruntimer;
    public bool Levelfinishedstatus;
    public int Resumecount;
    public float timervalue = 5f;
    public float Xrayfilltimervalue = 15f;
    public int Xrayfillcountvar;
    public bool Resetxrayfill;
    /// <summary>
    /// The time last put into nicetime, kept so that Leveltimer makes a new text only when the
    /// shown second changes.
    /// </summary>
    public int Min, Sec;
    public string nicetime = "";
    public bool Checkinfraredhlep;

    /// <summary>Theme index for the ambience when no theme handler says otherwise.</summary>
    public int Themeindex;

    public const int TargetFrameRate = 60;

    /// <summary>The current level's catalogue entry, or a default one when the level number is out of range.</summary>
    public LevelInfo CurrentLevel
    {
        get
        {
            // Level 3 reads index 2. With an empty catalogue, any number ends at the fallback
            // entry.
            int i = Levelselected - 1;
            if (i >= 0 && i < Totallevelsinfo.Length) return Totallevelsinfo[i];
            return FallbackLevel;
        }
    }

    /// <summary>
    /// One shared instance, so a change made to it through CurrentLevel would show up in later
    /// levels too.
    /// </summary>
    private static readonly LevelInfo FallbackLevel = new() { Totaltarget = 1, Leveltimervalue = 180 };

    // ---- creation step ----
    public override void Awake()
    {
        Obj = this;
        // These are static and still hold the previous level's results; without the reset a replay
        // would begin with old kills and targets.
        Leveltarget = Noofdinoskilled = Noofheadshots = Noofdinosalive = 0;
        CheckCrouch = Enablezoom = Enableshoot = false;
        Heartshot = Lungshot = Brainshot = false;
        DontrunAIbehavoiur = false;
        Noofheartshots = Nooflungshots = NoofBrainshots = 0;
        Dontrunupdatenow = false;
        Isresumepageopened = false;
        if (_Eventersystemref != null) _Eventersystemref.Transform.SetParent(null, true);
        GameTime.TargetFrameRate = TargetFrameRate;
        Noofweakpointshots = 0;
        Weakpointshot = false;
        Allcontrols?.SetActive(false);
        Mapset?.SetActive(false);
        // An empty catalogue is not reported. With 10 levels, both 0 and 11 are logged, and play
        // goes on because CurrentLevel returns the fallback.
        if (Totallevelsinfo.Length > 0 && (Levelselected < 1 || Levelselected > Totallevelsinfo.Length))
            Log.Error($"level {Levelselected} is not in the catalogue (1–{Totallevelsinfo.Length}); playing with default values");
    }

    public override void OnDestroy()
    {
        // If a newer controller has already woken and taken Obj, destroying this one must not
        // clear it.
        if (ReferenceEquals(Obj, this)) Obj = null;
        // the pause and the final bullet's slow motion belong to this level; whichever way the player leaves,
        // the loading screen's wait and the menu run at normal speed
        GameTime.TimeScale = 1f;
    }

    // ---- start step ----
    public override void Start()
    {
        Sniperscope?.GameObject.SetActive(false);
        Invoke(nameof(Settarget), 1f);
        int gun = Upgradepage.Gunindexvalue;
        if (Sniperscope != null && gun >= 0 && gun < Allsniperscopes.Length && Allsniperscopes[gun] is Sprite scope)
        {
            Sniperscope.Sprite = scope;
            if (scope.NativeSize.X > 0 && scope.NativeSize.Y > 0) Sniperscope.RectTransform.SizeDelta = scope.NativeSize;
        }
        int theme = LevelsHandler.Obj != null ? LevelsHandler.Obj.Themeindex : Themeindex;
        if (Ambiencesource != null && theme >= 0 && theme < Themeambiences.Length && Themeambiences[theme] != null)
        {
            Ambiencesource.Clip = Themeambiences[theme];
            Ambiencesource.Loop = true;
            Ambiencesource.Play();
        }
        Chopperalertmessageobj?.SetActive(false);

        var entry = CurrentLevel;
        Leveltarget = entry.Totaltarget;
        Brainshot = Heartshot = Lungshot = Weakpointshot = false;
        switch ((int)entry.Levelbodyparttarget)
        {
            case 1: Brainshot = true; break;
            case 3: Heartshot = true; break;
            case 2: Lungshot = true; break;
            case 4: Weakpointshot = true; break;
        }
        // the HUD keeps one short line so the view stays open; the popup and the pause page say it in full
        if (Leveltargettext != null) Leveltargettext.Value = entry.Hudgoal;
        if (Pauseobjectivetext != null) Pauseobjectivetext.Value = entry.Leveltargettextstring;
        // a lesson's clock means nothing: a box reading 0:00 would only puzzle
        Leveltimerpanel?.SetActive(entry.Timed);
        Leveltimervalue = entry.Leveltimervalue;
        // show the full time while the timer waits for the objective popup
        int full = Math.Max(0, entry.Leveltimervalue);
        if (Leveltimertext != null) Leveltimertext.Value = FormatTime(full / 60, full % 60);

        if (Mapcanvasref.Obj != null) Mapset = Mapcanvasref.Obj.GameObject;
        CloseLevelobjectivepopup();
        Invoke(nameof(EnableAllCameracomponents), 5f);
        Invoke(nameof(EnableBlackscreen), 3.5f);
        Introscreen?.SetActive(true);
        if (playercontroller.Obj != null) _playercontrollerref = playercontroller.Obj;
        Dontruntimer = true;
        if (AdManager.instance != null) AdManager.instance.RunActions(AdManager.PageType.InGame, Levelselected, 0);
        Trace.Event("level", w =>
        {
            w.WriteNumber("level", Levelselected);
            w.WriteNumber("target", Leveltarget);
            w.WriteString("bodypart", entry.Levelbodyparttarget.ToString());
            w.WriteNumber("time", entry.Leveltimervalue);
            w.WriteNumber("gun", gun);
        });
    }

    /// <summary>HUD kill counter: counted kills, then the target.</summary>
    public void Settarget()
    {
        // Reads the counters as they are now, for example "2 / 5", so it has to be called again
        // after either one changes.
        if (Targettext != null)
            Targettext.Value = Noofdinoskilled.ToString(CultureInfo.InvariantCulture) + " / " + Leveltarget.ToString(CultureInfo.InvariantCulture);
    }

    public void CloseLevelobjectivepopup()
    {
        Leveltargetpopup?.SetActive(false);
        // Closing the popup is what starts the level clock, because Start left the timer held.
        Dontruntimer = false;
    }

    public void EnableBlackscreen()
    {
        Blackscreen?.SetActive(true);
        Invoke(nameof(Showlevelobjectivepopup), 1.5f);
    }

    public void Showlevelobjectivepopup()
    {
        Leveltargetpopup?.SetActive(true);
        if (Levelobjectivetext != null) Levelobjectivetext.Value = CurrentLevel.Leveltargettextstring;
        if (Nooftargettext != null) Nooftargettext.Value = Leveltarget.ToString(CultureInfo.InvariantCulture);
        if (Leveltypeimg != null) Leveltypeimg.Sprite = CurrentLevel.Leveltypeimagetype;
    }

    public void EnableAllCameracomponents()
    {
        if (playercontroller.Obj != null) playercontroller.Obj.EnableCameracomponentsstatus(true);
        Allcontrols?.SetActive(true);
        Mapset?.SetActive(true);
        Introscreen?.SetActive(false);
        // Lifts the halt for the per-step work, though the clock still waits for the popup to
        // close.
        Dontrunupdatenow = false;
    }

    /// <summary>One-shot interface sound: 0 zoom off, 1 zoom on, 2 complete, 3 fail, 4 continue page, 5 crouch, 6 stand.</summary>
    public void Playothersoundsource(int indexvalue)
    {
        // The source holds one clip, so a new sound takes the place of the last. An index out of
        // range or an empty slot does nothing.
        if (Othersoundsource == null || indexvalue < 0 || indexvalue >= Othersoundclips.Length || Othersoundclips[indexvalue] == null) return;
        Othersoundsource.Clip = Othersoundclips[indexvalue];
        Othersoundsource.Play();
    }

    // ---- per-step work ----
    public override void FixedUpdate()
    {
        // A halt freezes the lens gauge along with the clock; both go on from the values they had.
        if (Halted) return;
        Continuecountdown();
        // a part that ends the level ends this step too: the timer would otherwise reopen the continue page
        // over the fail screen the countdown has just built
        if (Halted) return;
        Xraygauge();
        if (Halted) return;
        Leveltimer();
    }

    // a won level's clock stops, even while a popup holds its complete screen back
    private bool Halted => Dontrunupdatenow || Levelfinishedstatus || Levelwon;

    public override void Update()
    {
        if (Dontrunupdatenow || Levelfinishedstatus || !DevMode.Enabled) return;
        // development keys; a player's build ignores them
        DevVisionKeys();
        // Ends the level as complete without looking at the kill count.
        if (Input.GetKeyDown(Key.Space)) ShowLevelComplete();
    }

    private void Leveltimer()
    {
        if (Isresumepageopened || Dontruntimer) return;
        if (Leveltimervalue > 0f)
        {
            Leveltimervalue -= GameTime.DeltaTime;
            float t = MathF.Max(0f, Leveltimervalue);
            int min = (int)MathF.Floor(t / 60f);
            int sec = (int)MathF.Floor(t - 60f * min);
            if (min != Min || sec != Sec || nicetime.Length == 0)
            {
                Min = min;
                Sec = sec;
                nicetime = FormatTime(min, sec);
            }
            if (Leveltimertext != null) Leveltimertext.Value = nicetime;
        }
        else if (CurrentLevel.Timed)
        {
            ShowResuemPage();
        }
    }

    /// <summary>Minutes as a plain number, seconds as two digits: 1:05, 0:09.</summary>
    public static string FormatTime(int min, int sec)
    {
        // the countdown shows a new text every second; made once for the whole range a level may last, the
        // running timer allocates nothing
        if ((uint)min <= 60 && (uint)sec < 60) return (_timeTexts ??= MakeTimeTexts())[min * 60 + sec];
        // Handles what the table lacks, such as 61:05. Negative arguments come here as well,
        // because the cast to uint turns them into very large numbers.
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", min, sec);
    }

    /// <summary>
    /// Built on the first call that falls in the table's range, then shared by later levels.
    /// </summary>
    private static string[]? _timeTexts;

    private static string[] MakeTimeTexts()
    {
        // Covers 0:00 to 60:59, one entry per second: index 65 holds 1:05. The size must match the
        // limits tested in FormatTime, or the lookup runs past the end.
        var texts = new string[61 * 60];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", i / 60, i % 60);
        return texts;
    }

    // ---- HUD buttons ----
    public void Shootnow()
    {
        // Stays true while the button is held; Stopshootnow clears it and sets the stored finger
        // to -1.
        Enableshoot = true;
        Virtualjoystick.StoreFingerId1();
        Tutorials.FirePressed();
    }

    public void Stopshootnow()
    {
        Enableshoot = false;
        Virtualjoystick.Fingerid1 = -1;
        Tutorials.FireReleased();
    }

    public void CheckZoomstatus()
    {
        // The flag flips first, so the branches below and the tutorial see the new state.
        Enablezoom = !Enablezoom;
        if (Enablezoom)
        {
            Crosshair?.GameObject.SetActive(false);
            Playothersoundsource(1);
        }
        else
        {
            Playothersoundsource(0);
            Crosshair?.GameObject.SetActive(true);
        }
        Tutorials.Zoomed(Enablezoom);
    }

    public void CheckCrouchStatus()
    {
        CheckCrouch = !CheckCrouch;
        var player = playercontroller.Obj;
        if (CheckCrouch)
        {
            // The trigger names must match those in the player's camera animator. Without a player
            // or animator the flag, sound and tutorial call still take effect.
            if (player != null) player.Playercamanim?.SetTrigger("Crouchmode");
            Playothersoundsource(5);
        }
        else
        {
            if (player != null) player.Playercamanim?.SetTrigger("Normalmode");
            Playothersoundsource(6);
        }
        Tutorials.Crouched(CheckCrouch);
    }

    public void CheckJumpfunc()
    {
        // While crouched, the jump button only stands the player up; a second press is needed to
        // jump.
        if (CheckCrouch) CheckCrouchStatus();
        else
        {
            CheckJump = true;
            Tutorials.Jumped();
        }
    }

    /// <summary>
    /// Nothing in CheckJumpfunc lowers the flag again, so a jump request stands until this is
    /// called.
    /// </summary>
    public void DisableJumpe() => CheckJump = false;

    public void Showpauseset()
    {
        GameTime.TimeScale = 0f;
        Pauseset?.SetActive(true);
        SetWeakpointCamera(false);
    }

    public void Hidepauseset()
    {
        GameTime.TimeScale = 1f;
        Pauseset?.SetActive(false);
        SetWeakpointCamera(true);
    }

    private static void SetWeakpointCamera(bool on)
    {
        var player = playercontroller.Obj;
        // A camera whose object is hidden is skipped for both pausing and resuming. Only the
        // component is switched, so the object's own active state is left as it was.
        if (player == null || player.Weakpointcamera == null || !player.Weakpointcamera.ActiveInHierarchy) return;
        var cam = player.Weakpointcamera.GetComponent<Engine.Rendering.Camera>();
        if (cam != null) cam.Enabled = on;
    }

    /// <summary>Called by the player at its start; the lens hint itself is shown on demand.</summary>
    public void Showinfraredhelp() { }

    /// <summary>Health bar and hurt overlay after the player has been hit.</summary>
    public void Showhealth(float hitpoints)
    {
        if (Healthvalue != null) Healthvalue.FillAmount = hitpoints / 100f;
        if (Hiteffect != null)
        {
            // The limits are exclusive: 61 shows Bloodlevel1, exactly 60 shows Bloodlevel2, and 30
            // or less shows Bloodlevel3.
            Hiteffect.Sprite = hitpoints > 60f ? Bloodlevel1 : hitpoints > 30f ? Bloodlevel2 : Bloodlevel3;
            Hiteffect.GameObject.SetActive(true);
        }
    }
}
