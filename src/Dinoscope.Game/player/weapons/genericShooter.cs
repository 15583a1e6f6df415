using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Input;
using Dinoscope.Game.level;

namespace Dinoscope.Game.player;

/// <summary>
/// The scoped rifle: one shot per <see cref="RifleController.DelayForShoot"/> while the trigger is held, a
/// full-screen scope while aiming, and a reload timed by its reload clip.
/// </summary>
public sealed class genericShooter : RifleController
{
    public const float Scopedfov = 15f;

    public static genericShooter? myScript;
    /// <summary>Target of the main camera's field of view; shared by every scoped rifle and kept across levels.</summary>
    public static float nextField = 60f;
    /// <summary>A reload is under way; shared and kept across levels, so a level entered mid-reload starts reloading.</summary>
    public static bool isreloading;

    /// <summary>Bolt cycled after each shot by the fire clip (a clip event calls <see cref="Playboltsound"/>).</summary>
    public AudioClip? boltSound;
    /// <summary>Normalised time of the reload clip, sampled every frame.</summary>
    public float frame;
    /// <summary>Countdown to the next allowed shot.</summary>
    public float timefire;

    private LegacyAnimation? _clips;

    static genericShooter() => GameStatics.Register(() =>
    {
        myScript = null;
        nextField = 60f;
        isreloading = false;
    });

    public override bool IsAssault => false;
    protected override bool Reloading { get => isreloading; set => isreloading = value; }
    protected override float NextField { get => nextField; set => nextField = value; }

    public override void Awake()
    {
        myScript = this;
        _clips = GetComponent<LegacyAnimation>();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(myScript, this)) myScript = null;
    }

    public override void Start()
    {
        FindRigParts();
        Prefillshells();
        _clips?.Stop();
        onstart();
        muzzle?.SetActive(false);
        playerscript = player?.GetComponent<playercontroller>();
        spreadAim = 0f;
        aimFOV = Scopedfov;
    }

    /// <summary>Makes the rifle ready: quiet, raised, values handed to the resolver, and loaded or reloading.</summary>
    public void onstart()
    {
        myAudioSource?.Stop();
        fireAudioSource?.Stop();
        retract = false;
        SetTwohanded();
        CopyToResolver();
        _clips?.Stop();
        if (isreloading)
        {
            reload();
            return;
        }
        clipShell?.SetActive(true);
        PlayOnce(readySound, 0f);
        PlayClip(readyAnim);
        canfire = true;
    }

    public override void Update()
    {
        if (Ignorenow) return;
        float dt = GameTime.DeltaTime;
        RunDueViewSwitches();

        audioTime = myAudioSource?.Time ?? 0f;
        frame = ClipState(reloadAnim)?.NormalizedTime ?? 0f;

        if (Cam != null)
        {
            Cam.FieldOfView = MathX.Lerp(Cam.FieldOfView, nextField, 5f * dt);
            CameraControllesAssaults._targetFieldOfView = Cam.FieldOfView;
        }
        if (weaponcamera != null) weaponcamera.FieldOfView = MathX.Lerp(weaponcamera.FieldOfView, weaponnextfield, 2f * dt);

        UpdateStance(retract, speed, dt);
        CheckMagazine();

        timefire -= dt;
        if (ShootHeld() && canfire && !isreloading && timefire <= 0f)
        {
            fire();
            timefire = DelayForShoot;
        }
    }

    public void fire()
    {
        Is_ReadyShoot = false;
        Invoke(nameof(OnShoot), DelayForShoot);
        ShowMuzzle();
        SendFire();
        PlayShotSound();
        var s = ClipState(fireAnim);
        if (s != null)
        {
            s.Speed = fireAnimSpeed;
            _clips!.Play(s.Name);
        }
        currentammo -= 1;
        StartShellEjection();
        if (currentammo <= 0)
        {
            Is_Fire = false;
            reload();
        }
    }

    public void OnShoot()
    {
        Is_ReadyShoot = true;
        canfire = true;
    }

    public override void reload()
    {
        // waits for the fire clip to end; the empty-magazine check retries every frame
        if ((_clips != null && _clips.IsPlaying()) || !canreload) return;
        float L = reloadAnim?.Length ?? 0f;
        float f = frame;
        BeginReloadLock(L - L * f);
        BeginMagazineHide(0.5f * L - L * f);
        PlayOnce(reloadSound, audioTime);
        var s = ClipState(reloadAnim);
        if (s != null)
        {
            _clips!.Play(s.Name);
            s.Time = L * f;
        }
        int cap = ammoToReload;
        TakeFromReserve(out int n);
        // a reload carried over from another level finds a loaded magazine: fill it, never past full
        int moved = Math.Min(n, Math.Max(0, cap - Math.Max(0, currentammo)));
        ammo -= moved;
        currentammo += moved;
        UIcontrol.Obj?.Sniperscope?.GameObject.SetActive(false);
        TutorialReloadHook();
    }

    public void CheckFire(bool firing)
    {
        if (canfire && !isreloading) Is_Fire = firing;
    }

    public void doRetract() => retract = true;

    public void doNormal()
    {
        retract = false;
        onstart();
    }

    /// <summary>The bolt worked after a shot; called by the fire clip.</summary>
    public void Playboltsound()
    {
        if (myAudioSource != null && boltSound != null) myAudioSource.PlayOneShot(boltSound);
    }

    protected override void ApplyViewSwitch(bool gunVisible)
    {
        base.ApplyViewSwitch(gunVisible);
        SetHandsVisible(gunVisible);
        UIcontrol.Obj?.Sniperscope?.GameObject.SetActive(!gunVisible);
    }

    private void PlayClip(AnimationClip? clip)
    {
        var s = ClipState(clip);
        if (s != null) _clips!.Play(s.Name);
    }

    private AnimationState? ClipState(AnimationClip? clip)
    {
        if (clip == null || _clips == null) return null;
        var states = _clips.States;
        for (int i = 0; i < states.Count; i++) if (ReferenceEquals(states[i].Clip, clip)) return states[i];
        return null;
    }
}
