using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.content;

/// <summary>Layers the level scenes use.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    /// <summary>The player's own capsule: never hit by its own shots.</summary>
    public const int Player = 31;
    /// <summary>The guns in hand, drawn by the weapon camera only.</summary>
    public const int Weapon = 9;
    /// <summary>Weak-point markers, drawn on top by the weak-point camera.</summary>
    public const int Weakpoint = 11;
    /// <summary>Minimap icons, drawn by the map camera only.</summary>
    public const int Map = 12;

    /// <summary>
    /// What a camera that looks at the valley draws (main, intro and chase cameras): everything but the
    /// layers that belong to one camera alone.
    /// </summary>
    public const int WorldView = ~((1 << Weapon) | (1 << Map) | (1 << UI) | (1 << Weakpoint));
    /// <summary>The map camera: the minimap icons alone, a radar over a plain face.</summary>
    public const int MapView = 1 << Map;
}

/// <summary>
/// The first-person hunter: capsule, camera rig with crouch animation, main, weapon, weak-point and map
/// cameras, the guns, footstep and hurt sounds, and the final-bullet rig.
/// </summary>
public static class PlayerRig
{
    public const float EyeHeight = 1.62f;
    public const float CrouchDrop = 0.65f;

    /// <summary>Guns carried into a level: every gun of the catalogue.</summary>
    public static int CarriedGuns => GunCatalogue.All.Count;

    public static playercontroller Build(Vector3 position, float yaw)
    {
        var player = new GameObject("Player") { Tag = "Player", Layer = Layers.Player };
        player.Transform.Position = position;
        player.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var capsule = player.AddComponent<CharacterController>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);

        // camera rig: the crouch animation lowers the head bone
        var rig = new GameObject("Camerarig", player.Transform);
        var head = new GameObject("Head", rig.Transform);
        head.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var camAnim = rig.AddComponent<Animator>();
        camAnim.Controller = CrouchController();

        var main = new GameObject("Maincamera", head.Transform) { Tag = Camera.MainCameraTag };
        var mainCam = main.AddComponent<Camera>();
        mainCam.FieldOfView = 60f;
        mainCam.NearClipPlane = 0.1f;
        mainCam.FarClipPlane = 400f;
        mainCam.Depth = 0;
        mainCam.CullingMask = Layers.WorldView;
        var aim = main.AddComponent<CameraControllesAssaults>();
        aim._targetCamera = mainCam;
        aim.rotationX = 0f;
        aim.rotationY = 0f;
        aim._minYAngle = -55f;
        aim._maxYAngle = 55f;
        main.AddComponent<AudioListener>();

        var weaponCamObj = new GameObject("Weaponcamera", main.Transform);
        var weaponCam = weaponCamObj.AddComponent<Camera>();
        weaponCam.FieldOfView = 52f;
        weaponCam.NearClipPlane = 0.02f;
        weaponCam.FarClipPlane = 6f;
        weaponCam.Depth = 1;
        weaponCam.ClearFlags = CameraClearFlags.DepthOnly;
        weaponCam.CullingMask = 1 << Layers.Weapon;

        var weakObj = new GameObject("Weakpointcamera", main.Transform);
        var weakCam = weakObj.AddComponent<Camera>();
        weakCam.FieldOfView = 60f;
        weakCam.NearClipPlane = 0.1f;
        weakCam.FarClipPlane = 400f;
        weakCam.Depth = 2;
        weakCam.ClearFlags = CameraClearFlags.DepthOnly;
        weakCam.CullingMask = 1 << Layers.Weakpoint;
        weakObj.SetActive(false);

        var weaponRoot = new GameObject("Weaponroot", weaponCamObj.Transform) { Layer = Layers.Weapon };
        var holder = new GameObject("Weaponholder", weaponRoot.Transform) { Layer = Layers.Weapon };
        var arms = weaponRoot.AddComponent<Animator>();
        arms.Controller = ArmsController();

        var pc = player.AddComponent<playercontroller>();
        pc.mycamera = main;
        pc.Weaponcamera = weaponCamObj;
        pc.Weakpointcamera = weakObj;
        pc.weaponRoot = weaponRoot;
        pc.Playercamanim = camAnim;
        pc.controller = capsule;

        var damage = new int[CarriedGuns];
        var ammo = new int[CarriedGuns];
        for (int i = 0; i < CarriedGuns; i++)
        {
            var gun = GunFactory.Build(i);
            gun.Transform.SetParent(holder.Transform, false);
            SetLayerRecursive(gun, Layers.Weapon);
            pc.Allguns.Add(gun);
            damage[i] = GunCatalogue.Damage(i);
            ammo[i] = GunCatalogue.AmmoToReload(i);
        }
        pc.WeaponDamagevalues = damage;
        pc.Allweaponsammovalues = ammo;
        GunFactory.BuildShotRig(main.Transform);

        // map camera and the player's map icon; the controller detaches and places them
        var mapCamObj = new GameObject("Mapcamera", player.Transform);
        Minimap.SetUpCamera(mapCamObj.AddComponent<Camera>());
        pc.MapCamera = mapCamObj;
        var mapset = new GameObject("Mapset", player.Transform) { Layer = Layers.Map };
        var icon = MeshRenderer.Create("Playericon", Minimap.PlayerArrow(), new Material("Playericon", ShaderKind.Unlit) { DoubleSided = true }, mapset.Transform);
        icon.GameObject.Layer = Layers.Map;
        pc.Mapset = mapset;

        pc.Finalset = BuildFinalset(main.Transform, mainCam, weaponCam);

        var steps = new GameObject("Footsteps", player.Transform);
        pc.myAudioSource = steps.AddComponent<AudioSource>();
        pc.myAudioSource.Volume = 0.5f;
        var hurt = new GameObject("Hurtsounds", player.Transform);
        pc.Hurtsoundsource = hurt.AddComponent<AudioSource>();
        pc.Normalfootsounds = new AudioClip?[] { SoundBank.FootstepGround(1), SoundBank.FootstepGround(2), SoundBank.FootstepGround(3) };
        pc.Waterfootsounds = new AudioClip?[] { SoundBank.FootstepWater(1), SoundBank.FootstepWater(2) };
        pc.Jumpsounds = new AudioClip?[] { SoundBank.Land(1) };
        pc.Hurtsounds = new AudioClip?[] { SoundBank.Hurt(1), SoundBank.Hurt(2, 1.1f), SoundBank.Hurt(3, 0.9f) };
        return pc;
    }

    /// <summary>The final-bullet rig at the aim point: gun models, smoke, the bullet with its chase camera.</summary>
    private static GameObject BuildFinalset(Transform aim, Camera mainCam, Camera weaponCam)
    {
        var set = new GameObject("Finalset", aim);
        set.Transform.LocalPosition = new Vector3(0.1f, -0.08f, 0.25f);
        var fb = set.AddComponent<Finalbullet>();
        fb.Maincamera = mainCam;
        fb.Weaponcamera = weaponCam;

        var guns = new GameObject?[CarriedGuns];
        for (int i = 0; i < CarriedGuns; i++)
        {
            var holder = new GameObject("Gunmodel" + i, set.Transform);
            holder.Transform.LocalPosition = new Vector3(0f, -0.02f, -0.45f);
            GunModels.Build(GunCatalogue.Get(i), holder.Transform, GunFactory.GunMaterial);
            holder.SetActive(false);
            guns[i] = holder;
        }
        fb.Allweapons = guns;

        var smokeMesh = new MeshBuilder().WithColor(Colors.Rgb(0.82f, 0.82f, 0.8f, 0.5f));
        smokeMesh.Icosphere(Vector3.Zero, 0.06f, 1, 0.3f, 3);
        var smoke = MeshRenderer.Create("Fireparticle", smokeMesh.ToMesh("Smoke"), new Material("Smoke", ShaderKind.Transparent), set.Transform);
        fb.Fireparticle = smoke.GameObject;

        var bullet = new GameObject("Bullet", set.Transform);
        var body = bullet.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = bullet.AddComponent<SphereCollider>();
        trigger.Radius = 0.25f;
        trigger.IsTrigger = true;
        bullet.AddComponent<Finalbullettrigger>().Owner = fb;
        fb.Bulletobj = body;

        // metal catches a little light of its own, so the bullet reads against a shaded hillside
        var metal = new Material("Bullet") { EmissionColor = Colors.Rgb(0.10f, 0.07f, 0.03f) };
        var shape = MeshRenderer.Create("Bulletmodel", BulletModel.Build(), metal, bullet.Transform);
        // the model is built along +Y from its base; the bullet flies along +Z with its middle at the origin
        shape.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        shape.Transform.LocalPosition = new Vector3(0f, 0f, -BulletModel.Length * 0.5f);
        BulletModel.AddTrail(bullet);
        var spin = new GameObject("Bullettransform", bullet.Transform);
        // larger than life, so the replay reads as a bullet and not a speck
        spin.Transform.LocalScale = new Vector3(2.5f, 2.5f, 2.5f);
        shape.Transform.SetParent(spin.Transform, false);
        fb.Bullettransform = spin;

        var chase = new GameObject("Followcamera", bullet.Transform);
        chase.Transform.LocalPosition = Finalbullet.ChaseOffset;
        var chaseCam = chase.AddComponent<Camera>();
        chaseCam.NearClipPlane = 0.02f;
        chaseCam.FarClipPlane = 400f;
        chaseCam.Depth = 5;
        chaseCam.CullingMask = Layers.WorldView;
        chaseCam.Enabled = false;
        fb.Followcamera = chaseCam;

        var sounds = new GameObject("Finalsounds", set.Transform);
        fb.Source = sounds.AddComponent<AudioSource>();
        fb.Clips = new AudioClip?[] { SoundBank.Gunshot(GunshotStyle.Sniper, 5), SoundBank.Impact(5) };
        var scream = new GameObject("Scream", set.Transform);
        fb.Dinoscreamsoundsource = scream.AddComponent<AudioSource>();
        fb.Dinoscreamsoundsource.Clip = SoundBank.Roar(9, 0.8f);

        set.SetActive(false);
        // the rig stays hidden until the last kill; its guns and bullet must be on the GPU by then
        RenderScene.Current.Preload(set);
        return set;
    }

    private static void SetLayerRecursive(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayerRecursive(go.Transform.GetChild(i).GameObject, layer);
    }

    private static AnimatorController CrouchController()
    {
        var c = new AnimatorController("Camerarig");
        c.AddTrigger("Crouchmode").AddTrigger("Normalmode");
        var standClip = new AnimationClip("Normal", 1f, loop: true);
        standClip.Bone("Head").Pos(0f, 0f, 0f, 0f).Pos(1f, 0f, 0f, 0f);
        var crouchClip = new AnimationClip("Crouch", 1f, loop: true);
        crouchClip.Bone("Head").Pos(0f, 0f, -CrouchDrop, 0f).Pos(1f, 0f, -CrouchDrop, 0f);
        var stand = c.AddState("Normalmode", standClip);
        var crouch = c.AddState("Crouchmode", crouchClip);
        c.DefaultState = stand;
        stand.AddTransition(crouch, 0.25f).WhenTrigger("Crouchmode");
        crouch.AddTransition(stand, 0.25f).WhenTrigger("Normalmode");
        return c;
    }

    private static AnimatorController ArmsController()
    {
        var c = new AnimatorController("Arms");
        c.AddFloat("speed").AddBool("grounded", true).AddBool("jump");
        var idleClip = new AnimationClip("Idle", 3f, loop: true);
        idleClip.Bone("Weaponholder").Bob(new Vector3(0f, 0.004f, 0f)).Swing(new Vector3(0.4f, 0.3f, 0f));
        var walkClip = new AnimationClip("Walk", 0.75f, loop: true);
        walkClip.Bone("Weaponholder").Bob(new Vector3(0.012f, 0.01f, 0f), cycles: 2).Swing(new Vector3(1.2f, 1.5f, 0.8f));
        var idle = c.AddState("Idle", idleClip);
        var walk = c.AddState("Walk", walkClip);
        c.DefaultState = idle;
        idle.AddTransition(walk, 0.3f).WhenFloat("speed", AnimatorConditionMode.Greater, 1f);
        walk.AddTransition(idle, 0.3f).WhenFloat("speed", AnimatorConditionMode.Less, 1f);
        return c;
    }
}
