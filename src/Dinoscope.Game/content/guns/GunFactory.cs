using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.player;

namespace Dinoscope.Game.content.guns;

/// <summary>
/// Builds the carried guns: <see cref="Build"/> gives the gun object to hang under the player's weapon
/// holder, with its rifle controller, sway, model, clips and sounds; <see cref="BuildShotRig"/> gives the
/// ray-firer under the aim camera and the effect pool the shots use.
/// </summary>
public static class GunFactory
{
    /// <summary>Seconds of the scoped rifles' ready clip.</summary>
    public const float ReadyTime = 0.6f;

    private static Material? _gunMaterial, _flashMaterial, _caseMaterial;
    private static Mesh? _caseMesh;

    internal static Material GunMaterial => _gunMaterial ??= new Material("Gun");
    internal static Material FlashMaterial => _flashMaterial ??= new Material("Muzzleflash", ShaderKind.Additive) { DoubleSided = true };
    private static Material CaseMaterial => _caseMaterial ??= new Material("Case");

    /// <summary>
    /// Gun <paramref name="gunIndex"/> of the catalogue (any other number is an error), ready to be parented
    /// under the weapon holder. Its controller finds the cameras, the player and the ray-firer when it starts.
    /// </summary>
    public static GameObject Build(int gunIndex) => Build(GunCatalogue.Get(gunIndex));

    /// <summary>
    /// Gun <paramref name="gunIndex"/> as a model alone, for showing it off (the weapon page's turntable):
    /// no controller, no sounds, no hands, the muzzle flash off. Centred roughly on its middle.
    /// </summary>
    public static GameObject BuildModel(int gunIndex)
    {
        var gun = GunCatalogue.Get(gunIndex);
        var root = new GameObject($"Gunmodel{gun.Index}");
        var model = GunModels.Build(gun, root.Transform, GunMaterial);
        model.Hands.SetActive(false);
        model.Muzzle.SetActive(false);
        // the stock reaches back about as far as the barrel reaches forward from the receiver
        model.Model.Transform.LocalPosition = new Vector3(0f, 0f, -(model.MuzzleZ - 0.46f) * 0.5f);
        return root;
    }

    /// <summary>
    /// Makes the guns' meshes and sounds on worker threads, beside the start-up: they are plain data, and a
    /// level's hands and final shot want all of them. A gun wanted before its turn makes its own, the same.
    /// </summary>
    public static Task Prepare(IReadOnlyList<GunInfo> guns) => Aside.Run(() =>
    {
        foreach (var gun in guns)
        {
            // a gun that fails here fails again, and is reported, where it is built
            try
            {
                GunModels.Prepare(gun);
                GunSounds.Shot(gun);
                GunSounds.Reload(gun);
                GunSounds.Ready(gun);
                if (gun.IsBoltAction) GunSounds.Bolt(gun);
            }
            catch (Exception) { }
        }
    });

    /// <summary>The gun of <paramref name="gun"/>: model, controller, clips and sounds all from its fields.</summary>
    public static GameObject Build(GunInfo gun)
    {
        var root = new GameObject($"Gun{gun.Index}");
        var model = GunModels.Build(gun, root.Transform, GunMaterial);
        model.Muzzle.AddComponent<MuzzleFlash>();

        RifleController rifle;
        if (gun.IsAssault)
        {
            var anim = root.AddComponent<Animator>();
            anim.Controller = AssaultController(gun);
            rifle = root.AddComponent<GenericShooter_Assault>();
        }
        else
        {
            var clips = root.AddComponent<LegacyAnimation>();
            var scoped = root.AddComponent<genericShooter>();
            scoped.fireAnim = FireClip(gun);
            scoped.reloadAnim = ReloadClip(gun);
            scoped.readyAnim = ReadyClip();
            clips.AddClip(scoped.fireAnim);
            clips.AddClip(scoped.reloadAnim);
            clips.AddClip(scoped.readyAnim);
            scoped.boltSound = gun.IsBoltAction ? GunSounds.Bolt(gun) : null;
            rifle = scoped;
        }
        var sway = root.AddComponent<weaponSway>();
        sway.maxrotate = 15f;

        // stance: at the hip low on the right; aiming brings the sight line onto the view's centre
        // low enough that the eyepiece stays below the screen's edge, clear of the fire and crouch buttons
        rifle.normalposition = new Vector3(0.12f, -0.2f, 0.36f);
        rifle.aimposition = new Vector3(0f, -model.SightHeight, gun.HasScope ? 0.12f : 0.16f);
        rifle.retractPos = rifle.normalposition + new Vector3(0.04f, -0.22f, -0.08f);
        rifle.speed = 1.2f;
        root.Transform.LocalPosition = rifle.normalposition;

        rifle.normalFOV = gun.NormalFov;
        rifle.aimFOV = gun.ScopedFov;
        rifle.weaponnormalFOV = gun.WeaponFov;
        rifle.weaponaimFOV = gun.WeaponAimFov;
        rifle.weaponnextfield = gun.WeaponFov;
        rifle.twohanded = true;

        var handling = new GameObject("Handlingsound", root.Transform);
        rifle.myAudioSource = handling.AddComponent<AudioSource>();
        var shot = new GameObject("Shotsound", root.Transform);
        rifle.fireAudioSource = shot.AddComponent<AudioSource>();
        rifle.fireSound = GunSounds.Shot(gun);
        rifle.reloadSound = GunSounds.Reload(gun);
        rifle.readySound = GunSounds.Ready(gun);
        rifle.emptySound = GunSounds.Empty();

        rifle.currentammo = gun.AmmoToReload;
        rifle.ammoToReload = gun.AmmoToReload;
        rifle.ammo = gun.Reserve;
        rifle.DelayForShoot = gun.FireDelay;
        rifle.damage = gun.Damage;

        rifle.muzzle = model.Muzzle;
        rifle.clipShell = model.Magazine;
        rifle.shell = gun.IsAssault ? AssaultCase : RifleCase;
        rifle.shellPos = model.ShellPos;
        rifle.shellejectdelay = gun.IsBoltAction ? 0.45f : 0.03f;
        var parts = new List<GameObject?> { model.Body, model.Bolt, model.Magazine };
        if (model.Scope != null) parts.Add(model.Scope);
        rifle.GunMesh = parts.ToArray();
        rifle.Hands = model.Hands;
        return root;
    }

    /// <summary>
    /// The ray-firer on the aim camera (the shot resolver looks where the crosshair points) and the effect
    /// pool. Returns the resolver; the pool is <see cref="Poolmanager.Obj"/>.
    /// </summary>
    public static raycastfire BuildShotRig(Transform aimCamera, Transform? poolParent = null)
    {
        var rf = new GameObject("Rayfirer", aimCamera);
        var resolver = rf.AddComponent<raycastfire>();
        rf.AddComponent<RayCastFire_Assault>();
        ImpactEffects.BuildPool(poolParent);
        return resolver;
    }

    // ---- ejected cases ----

    private static readonly Template RifleCase = new("Riflecase", () => MakeCase("Riflecase", 0.0065f, 0.06f, 2f));
    private static readonly Template AssaultCase = new("Assaultcase", () => MakeCase("Assaultcase", 0.005f, 0.045f, 1.1f));

    private static GameObject MakeCase(string name, float radius, float length, float life)
    {
        // cases go on the shot-proof layer: the shots and the crosshair pass through them
        var go = new GameObject(name) { Layer = raycastfire.IgnoredLayer };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = _caseMesh ??= CaseMesh();
        r.SharedMaterial = CaseMaterial;
        r.Transform.LocalScale = new Vector3(radius / 0.0065f, radius / 0.0065f, length / 0.06f);
        var box = go.AddComponent<CapsuleCollider>();
        // a little larger than the brass: tiny bodies are hard to keep on the ground
        box.Radius = 0.02f;
        box.Height = 0.08f;
        box.Direction = CapsuleDirection.Z;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.6f;
        rb.Bounciness = 0.35f;
        rb.Friction = 0.5f;
        rb.AngularDrag = 0.5f;
        rb.ContinuousCollision = true;
        var s = go.AddComponent<shell>();
        s.waitTime = life;
        s.myAudioSource = go.AddComponent<AudioSource>();
        s.myAudioSource.Volume = 0.6f;
        s.shellsounds = new AudioClip?[] { GunSounds.Case(1), GunSounds.Case(2), GunSounds.Case(3) };
        return go;
    }

    private static Mesh CaseMesh()
    {
        var b = new MeshBuilder();
        var brass = Colors.Rgb(0.85f, 0.66f, 0.28f);
        b.Color = brass;
        b.Transform = new Matrix4x4(1f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, -0.03f, 1f);
        b.Lathe(Vector3.Zero, new[] { new Vector2(0.0065f, 0f), new Vector2(0.0065f, 0.04f), new Vector2(0.0045f, 0.048f), new Vector2(0.0045f, 0.06f) }, 6);
        return b.ToMesh("Case");
    }

    // ---- clips of the scoped rifles ----

    private static AnimationClip FireClip(GunInfo gun)
    {
        bool bolt = gun.IsBoltAction;
        float kick = gun.Recoil;
        var clip = new AnimationClip("Fire", bolt ? 1.1f : 0.35f);
        var m = clip.Bone("Model");
        float t1 = bolt ? 0.04f : 0.12f, t2 = bolt ? 0.25f : 1f;
        m.Pos(0f, 0f, 0f, 0f).Pos(t1, 0f, 0.01f * kick, -0.05f * kick).Pos(t2, 0f, 0f, 0f);
        m.Rot(0f, 0f, 0f, 0f).Rot(t1, -7f * kick, 0f, 1.5f).Rot(t2, 0f, 0f, 0f);
        if (bolt)
        {
            // lift, draw back, push home, lock down; the gun rolls a little toward the hand working it
            m.Pos(1f, 0f, 0f, 0f).Rot(0.45f, 0f, 0f, -6f).Rot(1f, 0f, 0f, 0f);
            var b = clip.Bone("Bolt");
            b.Rot(0f, 0f, 0f, 0f).Rot(0.3f, 0f, 0f, 0f).Rot(0.4f, 0f, 0f, -60f).Rot(0.7f, 0f, 0f, -60f).Rot(0.8f, 0f, 0f, 0f).Rot(1f, 0f, 0f, 0f);
            b.Pos(0f, 0f, 0f, 0f).Pos(0.4f, 0f, 0f, 0f).Pos(0.52f, 0f, 0f, -0.08f).Pos(0.66f, 0f, 0f, 0f).Pos(1f, 0f, 0f, 0f);
            clip.AddEvent(0.4f, nameof(genericShooter.Playboltsound));
        }
        else
        {
            clip.Bone("Bolt").Pos(0f, 0f, 0f, 0f).Pos(0.1f, 0f, 0f, -0.05f).Pos(0.3f, 0f, 0f, 0f).Pos(1f, 0f, 0f, 0f);
        }
        return clip;
    }

    private static AnimationClip ReloadClip(GunInfo gun)
    {
        var clip = new AnimationClip("Reload", gun.ReloadTime);
        var m = clip.Bone("Model");
        // tilt the gun to show the magazine well, then back
        m.Rot(0f, 0f, 0f, 0f).Rot(0.15f, 10f, -8f, 22f).Rot(0.8f, 10f, -8f, 22f).Rot(1f, 0f, 0f, 0f).Smooth();
        m.Pos(0f, 0f, 0f, 0f).Pos(0.15f, -0.03f, -0.02f, -0.03f).Pos(0.8f, -0.03f, -0.02f, -0.03f).Pos(1f, 0f, 0f, 0f);
        // magazine out (hidden for the first half of the reload), then pushed in from below
        var mag = clip.Bone("Magazine");
        mag.Pos(0f, 0f, 0f, 0f).Pos(0.15f, 0f, -0.14f, 0f).Pos(0.5f, 0f, -0.14f, 0f).Pos(0.68f, 0f, 0f, 0f).Pos(1f, 0f, 0f, 0f);
        var bolt = clip.Bone("Bolt");
        bolt.Rot(0f, 0f, 0f, 0f).Rot(0.74f, 0f, 0f, 0f).Rot(0.78f, 0f, 0f, -60f).Rot(0.9f, 0f, 0f, -60f).Rot(0.94f, 0f, 0f, 0f).Rot(1f, 0f, 0f, 0f);
        bolt.Pos(0f, 0f, 0f, 0f).Pos(0.78f, 0f, 0f, 0f).Pos(0.83f, 0f, 0f, -0.08f).Pos(0.88f, 0f, 0f, 0f).Pos(1f, 0f, 0f, 0f);
        return clip;
    }

    private static AnimationClip ReadyClip()
    {
        var clip = new AnimationClip("Ready", ReadyTime);
        var m = clip.Bone("Model");
        m.Pos(0f, 0f, -0.15f, -0.05f).Pos(1f, 0f, 0f, 0f).Smooth();
        m.Rot(0f, 25f, 0f, 10f).Rot(1f, 0f, 0f, 0f).Smooth();
        return clip;
    }

    // ---- the assault rifle's state machine ----

    private static AnimatorController AssaultController(GunInfo gun)
    {
        var c = new AnimatorController("Assaultrifle");
        c.AddInt(GenericShooter_Assault.AnimCountParameter);

        var idleClip = new AnimationClip("Idle", 1f, loop: true);
        idleClip.Bone("Model").Pos(0f, 0f, 0f, 0f).Pos(1f, 0f, 0f, 0f);

        var fireClip = new AnimationClip("Fire", GenericShooter_Assault.Cycletime);
        fireClip.Bone("Model").Pos(0f, 0f, 0f, 0f).Pos(0.3f, 0f, 0.004f, -0.025f).Pos(1f, 0f, 0f, 0f)
            .Rot(0f, 0f, 0f, 0f).Rot(0.3f, -2.5f, 0.4f, 0f).Rot(1f, 0f, 0f, 0f);
        fireClip.Bone("Bolt").Pos(0f, 0f, 0f, 0f).Pos(0.4f, 0f, 0f, -0.03f).Pos(1f, 0f, 0f, 0f);

        var outClip = new AnimationClip("Magazineout", GenericShooter_Assault.Reloadcliptime);
        outClip.Bone("Model").Rot(0f, 0f, 0f, 0f).Rot(0.4f, 8f, -10f, 25f).Rot(1f, 8f, -10f, 25f).Smooth()
            .Pos(0f, 0f, 0f, 0f).Pos(0.4f, -0.02f, -0.02f, -0.03f).Pos(1f, -0.02f, -0.02f, -0.03f);
        outClip.Bone("Magazine").Pos(0f, 0f, 0f, 0f).Pos(0.5f, 0f, -0.18f, 0f).Pos(1f, 0f, -0.18f, 0f);

        var inClip = new AnimationClip("Magazinein", GenericShooter_Assault.Inserttime);
        inClip.Bone("Model").Rot(0f, 8f, -10f, 25f).Rot(0.55f, 8f, -10f, 25f).Rot(1f, 0f, 0f, 0f).Smooth()
            .Pos(0f, -0.02f, -0.02f, -0.03f).Pos(0.55f, -0.02f, -0.02f, -0.03f).Pos(1f, 0f, 0f, 0f);
        // the magazine is hidden until 1.5 s into the reload (0.75 s into this clip), then rises home
        inClip.Bone("Magazine").Pos(0f, 0f, -0.18f, 0f).Pos(0.75f, 0f, -0.1f, 0f).Pos(0.85f, 0f, 0f, 0f).Pos(1f, 0f, 0f, 0f);
        inClip.Bone("Bolt").Pos(0f, 0f, 0f, 0f).Pos(0.86f, 0f, 0f, 0f).Pos(0.92f, 0f, 0f, -0.07f).Pos(1f, 0f, 0f, 0f);

        var idle = c.AddState("Idle", idleClip);
        var fire = c.AddState("Fire", fireClip);
        var reload = c.AddState("Magazineout", outClip);
        var insert = c.AddState("Magazinein", inClip);
        c.DefaultState = idle;
        Enter(c, idle, GenericShooter_Assault.Idle, 0.05f);
        Enter(c, fire, GenericShooter_Assault.Firing, 0f);
        Enter(c, reload, GenericShooter_Assault.Reloadingclip, 0.1f);
        Enter(c, insert, GenericShooter_Assault.Insertingclip, 0.05f);
        return c;
    }

    private static void Enter(AnimatorController c, AnimatorState state, int animCount, float blend)
    {
        var t = c.AddAnyStateTransition(state, blend);
        t.WhenInt(GenericShooter_Assault.AnimCountParameter, AnimatorConditionMode.Equals, animCount);
        t.CanTransitionToSelf = false;
    }
}
