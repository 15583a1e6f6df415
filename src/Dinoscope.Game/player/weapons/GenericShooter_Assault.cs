/*
 * Firing and reloading run as a chain of timed callbacks around one state number, _animCount.
 * Update eases the view, then calls fire(), which proceeds only from Idle, spends a round and
 * schedules its own return to Idle. An emptied magazine goes to reload() instead, whose chain
 * passes through ReloadClip before ending in the same AnimExit and MakeReady. onstart() resets the
 * gun both at level start and when it comes back from being retracted.
 */
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Input;

namespace Dinoscope.Game.player;

/// <summary>
/// The assault rifle: automatic fire of about ten shots a second while the trigger is held, no scope
/// overlay, and a reload of fixed timings, all driven through the gun's animation state machine by the
/// integer "AnimCount".
/// </summary>
public sealed class GenericShooter_Assault : RifleController
{
    public const string AnimCountParameter = "AnimCount";
    /// <summary>Values of "AnimCount".</summary>
    public const int Idle = 0, Firing = 1, Reloadingclip = 2, Insertingclip = 3;
    public const float Aimfov = 20f;
    /// <summary>
    /// AnimExit after Cycletime lets the next shot through, which caps the rate at about ten a
    /// second. Readytime is when MakeReady restores both readiness flags.
    /// </summary>
    public const float Cycletime = 0.1f, Readytime = 0.2f;
    public const float Reloadlock = 1.35f, Magazinehidden = 1.5f, Reloadcliptime = 0.75f, Inserttime = 1f;

    public static GenericShooter_Assault? myScript;

    /// <summary>Target of the main camera's field of view, set every frame.</summary>
    public float nextField;
    public bool isreloading;

    private Animator? _anim;
    private int _animCount;
    private static readonly int AnimCountHash = Animator.StringToHash(AnimCountParameter);

    static GenericShooter_Assault() => GameStatics.Register(() => myScript = null);

    public override bool IsAssault => true;
    /// <summary>
    /// These overrides let the base class work on this gun's public fields.
    /// </summary>
    protected override bool Reloading { get => isreloading; set => isreloading = value; }
    protected override float NextField { get => nextField; set => nextField = value; }

    /// <summary>The state machine's "AnimCount" as last set.</summary>
    public int AnimCount => _animCount;

    public override void Awake()
    {
        myScript = this;
        _anim = GetComponent<Animator>();
    }

    public override void OnDestroy()
    {
        // Leaves the reference alone if another rifle has registered since.
        if (ReferenceEquals(myScript, this)) myScript = null;
    }

    public override void Start()
    {
        FindRigParts();
        Prefillshells();
        SetAnimCount(Idle);
        onstart();
        muzzle?.SetActive(false);
        playerscript = player?.GetComponent<playercontroller>();
        aimFOV = Aimfov;
    }

    public void onstart()
    {
        myAudioSource?.Stop();
        fireAudioSource?.Stop();
        retract = false;
        SetTwohanded();
        CopyToResolver();
        SetAnimCount(Idle);
        // A reload that was under way starts again from its first stage; the ready sound and
        // canfire are skipped, since MakeReady sets canfire when the reload ends.
        if (isreloading)
        {
            reload();
            return;
        }
        clipShell?.SetActive(true);
        PlayOnce(readySound, 0f);
        canfire = true;
    }

    public override void Update()
    {
        if (Ignorenow) return;
        float dt = GameTime.DeltaTime;
        RunDueViewSwitches();

        // Sampled every frame because reload() passes it on when it plays its sound.
        audioTime = myAudioSource?.Time ?? 0f;

        if (Cam != null)
        {
            // Closes a share of the remaining gap each frame, about 8% at 60 frames a second, so
            // the zoom slows as it nears its target. The eased value, not the target, is what gets
            // published below.
            Cam.FieldOfView = MathX.Lerp(Cam.FieldOfView, nextField, 5f * dt);
            CameraControllesAssaults._targetFieldOfView = Cam.FieldOfView;
        }
        if (weaponcamera != null) weaponcamera.FieldOfView = MathX.Lerp(weaponcamera.FieldOfView, weaponnextfield, 5f * dt);

        UpdateStance(retract, 2f * speed, dt);
        CheckMagazine();

        // Two triggers can fall in the same frame, but the first shot leaves Idle, so the second
        // fire() returns at once.
        if (ShootHeld() && canfire && !isreloading) fire();
        if (Is_Fire && Is_ReadyShoot) fire();
    }

    public void fire()
    {
        if (_animCount != Idle) return;
        Is_ReadyShoot = false;
        Invoke(nameof(OnShoot), DelayForShoot);
        ShowMuzzle();
        SendFire();
        PlayShotSound();
        SetAnimCount(Firing);
        currentammo -= 1;
        StartShellEjection();
        // The last round skips the two callbacks below, because the reload chain schedules its
        // own.
        if (currentammo <= 0)
        {
            Is_Fire = false;
            reload();
            return;
        }
        Invoke(nameof(AnimExit), Cycletime);
        Invoke(nameof(MakeReady), Readytime);
    }

    public void OnShoot() => Is_ReadyShoot = true;

    public void AnimExit() => SetAnimCount(Idle);

    public void MakeReady()
    {
        Is_ReadyShoot = true;
        canfire = true;
    }

    public override void reload()
    {
        // nothing left to load: stay empty instead of miming a reload
        if (ammo <= 0) return;
        BeginReloadLock(Reloadlock);
        BeginMagazineHide(Magazinehidden);
        PlayOnce(reloadSound, audioTime);
        SetAnimCount(Reloadingclip);
        // Timeline from the start of a reload: clip out at once, ReloadClip at 0.75 s, then
        // AnimExit and MakeReady at 0.75 + 1 = 1.75 s.
        Invoke(nameof(ReloadClip), Reloadcliptime);
        TakeFromReserve(out int n);
        // The rounds change hands when the reload begins, not when the animation ends.
        ammo -= n;
        currentammo = n;
        TutorialReloadHook();
    }

    public void ReloadClip()
    {
        SetAnimCount(Insertingclip);
        Invoke(nameof(AnimExit), Inserttime);
        Invoke(nameof(MakeReady), Inserttime);
    }

    public void CheckFire(bool firing)
    {
        // Trigger changes are taken only while the gun can fire.
        if (canfire && !isreloading) Is_Fire = firing;
    }

    public void doRetract() => retract = true;

    public void doNormal()
    {
        retract = false;
        // Going through onstart() is what resumes an interrupted reload and brings the weapon back
        // to Idle.
        onstart();
    }

    /// <summary>
    /// All state changes go through here, so the copy that fire() tests stays in step with the
    /// animator and still works when there is no animator or controller.
    /// </summary>
    private void SetAnimCount(int value)
    {
        _animCount = value;
        if (_anim != null && _anim.Controller != null) _anim.SetInteger(AnimCountHash, value);
    }
}
