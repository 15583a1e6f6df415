/*
 * Turns input into a walking, jumping, mortal player. Awake picks the gun and publishes the
 * instance in Obj; Start then connects it to the UI and hands the rifle its reload size through
 * IRifle. FixedUpdate makes one controller.Move per physics step: moveDirection.Y carries the
 * vertical speed from step to step, while X and Z are rewritten from the stick each time. Surface
 * hits swap the footstep set that TryFootstep draws from, and LateUpdate places the map objects
 * over the player. Finalbulletnow, once set by Enablefinalbulletnow, makes DamagePlayer ignore
 * further bites.
 */
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.player;

/// <summary>What the player needs of a rifle controller, scoped or assault.</summary>
public interface IRifle
{
    /// <summary>Rounds loaded per reload.</summary>
    int ammoToReload { get; set; }
    /// <summary>Assault rifles have no scope and so no X-ray lens.</summary>
    bool IsAssault { get; }
    /// <summary>Rounds in the magazine.</summary>
    int Rounds { get; }
    /// <summary>Rounds left to reload from.</summary>
    int Reserve { get; }
    /// <summary>A reload is under way.</summary>
    bool IsReloading { get; }
    /// <summary>How far the reload under way has got, 0 to 1.</summary>
    float Reloadprogress { get; }
}

/// <summary>
/// The first-person hunter: a capsule walked by the joystick relative to the view, hops, crouches,
/// footsteps by surface, takes bites, dies and is revived, carries the selected gun and starts the
/// final-bullet camera.
/// </summary>
public sealed class playercontroller : Behaviour, IControllerHitHandler
{
    /// <summary>
    /// The current player, set in Awake; rifle controllers fill missing cameras and the weapon root
    /// from it, so it can be null before Awake and after OnDestroy.
    /// </summary>
    public static playercontroller? Obj;
    /// <summary>
    /// One index shared by Allguns, WeaponDamagevalues and Allweaponsammovalues, so the three must
    /// list the guns in the same order.
    /// </summary>
    public static int Gunindexvalue;

    public List<GameObject?> Allguns = new();
    public int[] WeaponDamagevalues = Array.Empty<int>();
    public int[] Allweaponsammovalues = Array.Empty<int>();
    public int Assignweapondamagevalue;
    public GameObject? mycamera, Weaponcamera, Weakpointcamera, MapCamera, Mapset, Finalset, weaponRoot;
    public Animator? Playercamanim;
    public Animator? animator;
    public Virtualjoystick? _Joystickinput;
    public UIcontrol? _UIcontrolref;
    public CharacterController? controller;
    public GameObject? reference;

    public float runspeed = 8f;
    public float speed = 4f;
    public float gravity = 20f;
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    /// <summary>
    /// A game time, not a duration: a jump is accepted once the clock has passed it. jumpinterval
    /// is the gap added to the clock to move it on.
    /// </summary>
    public float nextjump = 1.2f;
    public float dampTime = 2f;
    public float stepinterval, nextstep = 0.5f;
    public float hitpoints = 100f;
    public bool IsDead;
    public bool Finalbulletnow;
    public AudioClip?[] footSounds = Array.Empty<AudioClip?>();
    public AudioClip?[] Normalfootsounds = Array.Empty<AudioClip?>();
    public AudioClip?[] Waterfootsounds = Array.Empty<AudioClip?>();
    /// <summary>
    /// Tells which footstep set is in use, true for normal and false for water. Whether the capsule
    /// stands on something is controller.IsGrounded.
    /// </summary>
    public bool OnGround;
    public AudioClip?[] Jumpsounds = Array.Empty<AudioClip?>();
    public AudioClip?[] Hurtsounds = Array.Empty<AudioClip?>();
    public AudioSource? myAudioSource, Hurtsoundsource;
    public Vector3 forward = MathX.Forward, right, targetDirection, moveDirection;
    public float hor, ver;
    public bool mb_AutoMove;
    public float _walkspeed = 6f;

    public const float Level4FarClip = 350f;

    /// <summary>
    /// Statics outlive a scene, so their reset is registered here once for the whole class.
    /// </summary>
    static playercontroller() => Game.GameStatics.Register(() => { Obj = null; Gunindexvalue = 0; });

    // ---- creation ----
    public override void Awake()
    {
        Gunindexvalue = Upgradepage.Gunindexvalue;
        // An index outside the list falls back to gun 0: with five guns, 4 is kept while 5 and -1
        // become 0.
        if (Allguns.Count > 0 && (Gunindexvalue < 0 || Gunindexvalue >= Allguns.Count))
        {
            Log.Warn($"there is no gun {Gunindexvalue} (0–{Allguns.Count - 1}); carrying gun 0");
            Gunindexvalue = 0;
        }
        reference = new GameObject("Playerreference");
        controller = GetComponent<CharacterController>();
        Obj = this;
        // Every gun goes off first, so whatever the scene left switched on, just the selected one
        // ends up active.
        foreach (var g in Allguns) g?.SetActive(false);
        if (Gunindexvalue < Allguns.Count) Allguns[Gunindexvalue]?.SetActive(true);
        if (Gunindexvalue < WeaponDamagevalues.Length) Assignweapondamagevalue = WeaponDamagevalues[Gunindexvalue];
        footSounds = Normalfootsounds;
        OnGround = true;
        EnableCameracomponentsstatus(false);
    }

    public override void OnDestroy()
    {
        // A newer player may already have taken over Obj in its own Awake; the check keeps the old
        // one's destruction from erasing it.
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    /// <summary>The selected gun's rifle controller, if it has one.</summary>
    public IRifle? SelectedRifle => Gunindexvalue < Allguns.Count ? Allguns[Gunindexvalue]?.GetComponentInChildren<IRifle>(true) : null;

    // ---- first run ----
    public override void Start()
    {
        // Read once: if no UI exists by now, the reference stays null, every UI step below is
        // skipped and movement falls back to the input axes.
        _UIcontrolref = UIcontrol.Obj;
        // Detached with their world pose kept, so the map objects no longer inherit the player's
        // motion; LateUpdate positions them in world space.
        MapCamera?.Transform.SetParent(null, true);
        Mapset?.Transform.SetParent(null, true);
        if (_UIcontrolref != null) _Joystickinput = _UIcontrolref._joystickref as Virtualjoystick;

        var rifle = SelectedRifle;
        if (_UIcontrolref != null)
        {
            // A gun without a rifle controller is not treated as an assault rifle, so it takes the
            // other branch and can get the lens button.
            if (rifle != null && rifle.IsAssault) _UIcontrolref.Xraylensbutton?.GameObject.SetActive(false);
            // in level 3 the infrared tutorial hands out the lens; without that tutorial the player must have it
            else if (UIcontrol.Levelselected != 3 || Tutorials.Alive(_UIcontrolref._Infraredtutorialref) == null)
            {
                _UIcontrolref.Xraylensbutton?.GameObject.SetActive(true);
                _UIcontrolref.Showinfraredhelp();
            }
        }
        if (rifle != null && Gunindexvalue < Allweaponsammovalues.Length) rifle.ammoToReload = Allweaponsammovalues[Gunindexvalue];
        animator = weaponRoot?.GetComponent<Animator>();
        animator?.Rebind();
        Invoke(nameof(Checkforweakpointcamera), 2f);
        if (UIcontrol.Levelselected == 4)
        {
            var cam = mycamera?.GetComponent<Camera>();
            if (cam != null) cam.FarClipPlane = Level4FarClip;
        }
    }

    public void Checkforweakpointcamera() => Weakpointcamera?.SetActive(UIcontrol.Weakpointshot);

    public void EnableCameracomponentsstatus(bool Enablestatus)
    {
        SetCamera(mycamera, Enablestatus);
        SetCamera(Weaponcamera, Enablestatus);
        SetCamera(Weakpointcamera, Enablestatus);
    }

    /// <summary>
    /// Switches the Camera component and leaves its object active, so other components there are
    /// unaffected. A missing object or camera is skipped.
    /// </summary>
    private static void SetCamera(GameObject? go, bool on)
    {
        var cam = go?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = on;
    }

    /// <summary>Puts the player at a start marker without sliding there.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        // Just the marker's yaw is used, so a tilted marker cannot tip the capsule over.
        var yaw = MathX.ToEuler(rotation).Y;
        Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        // Clears the vertical speed too; otherwise a fall begun before the teleport would go on at
        // the new place.
        moveDirection = Vector3.Zero;
    }

    // ---- movement, once per physics step ----
    public override void FixedUpdate()
    {
        if (controller == null) return;
        float dt = GameTime.DeltaTime;
        float now = GameTime.Time;

        // Walking follows the view's heading alone: looking up or down must not shorten the
        // forward vector or point it into the ground.
        float yaw = mycamera != null ? mycamera.Transform.EulerAngles.Y : Transform.EulerAngles.Y;
        if (reference != null)
        {
            reference.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
            forward = reference.Transform.Forward;
        }
        else forward = Vector3.Transform(MathX.Forward, MathX.Euler(0f, yaw, 0f));
        // Forward turned a quarter to the right in the ground plane: (0, 0, 1) gives (1, 0, 0).
        right = new Vector3(forward.Z, 0f, -forward.X);

        hor = _Joystickinput != null ? _Joystickinput.Horizontal() : Input.GetAxis("Horizontal");
        ver = _Joystickinput != null ? _Joystickinput.Vertical() : Input.GetAxis("Vertical");
        targetDirection = hor * right + ver * forward;

        // The controller is on for this step's Move and goes off again at the end, unless
        // mb_AutoMove is set.
        controller.Enabled = true;
        var vel = controller.Velocity;
        float v = new Vector2(vel.X, vel.Z).Length();
        animator?.SetBool("grounded", controller.IsGrounded);
        // Three units of travel per step: 6 units per second gives 0.5 s. Near standstill the
        // interval is infinite, which avoids dividing by zero.
        stepinterval = v > 1e-4f ? 3f / v : float.PositiveInfinity;

        // Shooting, zooming or crouching each drops the speed to 4 and feeds the animator 0, so
        // the arms settle although the player may still be moving.
        bool slow = IsShootingNow() || UIcontrol.Enablezoom || UIcontrol.CheckCrouch;
        if (slow)
        {
            animator?.SetFloat("speed", 0f, dampTime, 1f);
            speed = 4f;
        }
        else
        {
            animator?.SetFloat("speed", v, dampTime, 0.2f);
            speed = runspeed;
        }

        if (controller.IsGrounded)
        {
            // while a lesson keeps the jump button locked, the jump key waits for it too
            bool jumpAsked = UIcontrol.CheckJump || (Input.GetButton("Jump") && !Tutorials.HoldsJump());
            if (jumpAsked && now > nextjump)
            {
                nextjump = now + jumpinterval;
                // Used as an upward speed, not a height: with the defaults of 2 and gravity 20 the
                // rise lasts about 0.1 s and gains roughly 0.1 units.
                moveDirection.Y = jumpHeight;
                animator?.SetBool("jump", true);
                Jumping = true;
            }
            else
            {
                // The first grounded step that does not start a jump counts as the landing.
                // Clearing the flag makes the sound play once per jump; walking off a ledge leaves
                // it unset and lands silently.
                if (Jumping)
                {
                    PlayOn(Hurtsoundsource, Jumpsounds.Length > 0 ? Jumpsounds[0] : null);
                    Jumping = false;
                }
                animator?.SetBool("jump", false);
                if (moveDirection.Y < 0f) moveDirection.Y = -1f; // keep pressed to the ground on slopes
                TryFootstep(v, now);
            }
        }
        else
        {
            moveDirection.Y -= gravity * dt;
            // Pushed on during every airborne step, so the wait runs from the last moment in the
            // air: landing at 10.0 s allows the next jump after about 11.5 s.
            nextjump = now + jumpinterval;
        }

        // Y is left out on purpose of the rewrite, as it holds the jump or fall speed built up
        // above.
        moveDirection.X = targetDirection.X * speed;
        moveDirection.Z = targetDirection.Z * speed;
        controller.Move(moveDirection * dt);

        if (mb_AutoMove)
        {
            // Climbs by 4.5 per second up to 8, so from 6 it takes about 0.44 s. This value drives
            // the animation and the footsteps; the displacement still comes from targetDirection.
            if (_walkspeed < 8f) _walkspeed = MathF.Min(8f, _walkspeed + 4.5f * dt);
            animator?.SetFloat("speed", _walkspeed, dampTime, 0.4f);
            if (_walkspeed >= 0.5f) TryFootstep(_walkspeed, now);
        }
        else controller.Enabled = false;
    }

    /// <summary>The landing after a jump still has to play.</summary>
    public bool Jumping { get; private set; }

    private static bool IsShootingNow() => raycastfire.IsShooting;

    private void TryFootstep(float v, float now)
    {
        // Below this speed no step sounds. Above it the pending step is pulled in to the present
        // pace: one scheduled 6 s ahead at speed 0.5 comes within 0.5 s once the speed is 6.
        if (v < 0.25f) return;
        // a step taken while starting slowly must not hold back the steps of the run that follows
        if (nextstep > now + 3f / v) nextstep = now + 3f / v;
        if (myAudioSource == null || myAudioSource.IsPlaying || now <= nextstep || footSounds.Length == 0) return;
        // Booked before the clip is checked, so an empty slot in the set costs one silent step
        // instead of a retry on the next physics step.
        nextstep = now + 3f / v;
        var clip = footSounds[Rng.Range(0, footSounds.Length)];
        if (clip == null) return;
        myAudioSource.Clip = clip;
        myAudioSource.Pitch = 0.98f + 0.1f * Rng.Value;
        myAudioSource.Play();
    }

    private static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.Clip = clip;
        source.Play();
    }

    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (hit.GameObject.CompareTag("Water"))
        {
            // Hits can repeat while the player stands on a surface, so the set is swapped just
            // when the kind of surface changes.
            if (OnGround)
            {
                footSounds = Waterfootsounds;
                OnGround = false;
            }
        }
        else if (!OnGround)
        {
            footSounds = Normalfootsounds;
            OnGround = true;
        }
    }

    // ---- after everything else: the map follows the player ----
    public override void LateUpdate()
    {
        // Runs after the movement, so the map uses this frame's position. Both objects keep fixed
        // world heights, face straight down and turn with the view's yaw.
        var p = Transform.Position;
        float yaw = mycamera != null ? mycamera.Transform.EulerAngles.Y : 0f;
        var down = MathX.Euler(90f, yaw, 0f);
        MapCamera?.Transform.SetPositionAndRotation(new Vector3(p.X, 100f, p.Z), down);
        Mapset?.Transform.SetPositionAndRotation(new Vector3(p.X, 25f, p.Z), down);
        if (DevMode.Enabled && Input.GetKeyDown(Key.Q)) Enablefinalbulletnow();
    }

    // ---- damage ----
    public void DamagePlayer(float damage)
    {
        // Also keeps a second bite on a dead player from raising Resumecount again: one death
        // counts once.
        if (IsDead || Finalbulletnow) return;
        hitpoints -= damage;
        if (hitpoints <= 0f)
        {
            hitpoints = 0f;
            IsDead = true;
            if (_UIcontrolref != null)
            {
                _UIcontrolref.Resumecount++;
                // A count of 1 to 4 offers the resume page; the fifth fails the level.
                if (_UIcontrolref.Resumecount > 4) _UIcontrolref.ShowLevelFail();
                else _UIcontrolref.ShowResuemPage();
            }
        }
        // Shown after the clamp, so a bite of 30 at 20 points displays 0 and not -10.
        _UIcontrolref?.Showhealth(hitpoints);
        // A cry already playing is not restarted by rapid bites. The landing sound shares this
        // source, so it holds the cry back too.
        if (Hurtsoundsource != null && !Hurtsoundsource.IsPlaying && Hurtsounds.Length > 0)
            PlayOn(Hurtsoundsource, Hurtsounds[Rng.Range(0, Hurtsounds.Length)]);
    }

    // ---- the final bullet ----
    public void Enablefinalbulletnow()
    {
        // Makes repeated calls harmless: the sequence starts once.
        if (Finalbulletnow) return;
        var aim = mycamera?.GetComponent<CameraControllesAssaults>();
        if (aim != null) aim.Enabled = false;
        CameraControllesAssaults.Ignorenow = true;
        if (_UIcontrolref != null)
        {
            // Scaled to nothing instead of deactivated, so the controls vanish while their objects
            // stay active.
            if (_UIcontrolref.Allcontrols != null) _UIcontrolref.Allcontrols.Transform.LocalScale = Vector3.Zero;
            _UIcontrolref.Mapset?.SetActive(false);
        }
        Finalbulletnow = true;
        Finalset?.SetActive(true);
    }
}

