using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.creatures;
using static Dinoscope.Engine.Rendering.Colors;

namespace Dinoscope.Game.content.species;

/// <summary>
/// The flyer: a Pteranodon with a long toothless beak, a swept-back crest and wide membrane wings on
/// shoulder and wrist joints, which <see cref="Pterawings"/> flaps and holds out to glide. Faces +Z with the
/// body's centre at the root; the agent rides <see cref="FlightHeight"/> above the ground.
/// </summary>
public static class PteraArt
{
    public const string Code = "Ptera", Genus = "Pteranodon";
    /// <summary>How high above the ground it circles (at full scale of its agent's ride).</summary>
    public const float FlightHeight = 24f;
    public const float ArmLength = 1.35f, FingerLength = 2.2f;

    private static readonly Vector4 Back = Rgb(0.42f, 0.36f, 0.33f), Belly = Rgb(0.86f, 0.82f, 0.74f);
    private static readonly Vector4 MembraneTop = Rgb(0.55f, 0.33f, 0.24f), MembraneUnder = Rgb(0.83f, 0.63f, 0.48f);
    private static readonly Vector4 Bone = Rgb(0.35f, 0.29f, 0.26f), Horn = Rgb(0.9f, 0.8f, 0.5f);
    private static readonly Vector4 Crest = Rgb(0.86f, 0.3f, 0.16f), CrestTip = Rgb(0.2f, 0.15f, 0.16f), Eye = Rgb(0.05f, 0.04f, 0.03f);

    private static Material? _skin, _infrared;
    private static Mesh? _body, _arm, _finger;
    private static AnimatorController? _controller;

    /// <summary>The body's material: vertex colours, lit, both faces of the membranes drawn.</summary>
    public static Material Skin => _skin ??= new Material("Pterosaur skin") { DoubleSided = true };

    /// <summary>The lens view's look: a hot body that glows against the cold sky.</summary>
    public static Material Infrared => _infrared ??= CreateInfrared();

    private static Material CreateInfrared()
    {
        // the glow carries the look: even the dark back reads hot, the markings only shade it
        var m = Material.Unlit("Pterosaur infrared", Rgb(0.35f, 0.25f, 0.15f));
        m.DoubleSided = true;
        m.EmissionColor = Rgb(0.85f, 0.55f, 0.2f);
        return m;
    }

    /// <summary>States "Move" (flap and glide), "Run" (steady fast beat) and "Die", each started by the trigger of its name.</summary>
    public static AnimatorController Controller => _controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Ptera controller");
        string[] names = { Flyingdino.MoveTrigger, Flyingdino.RunTrigger, Flyingdino.DieTrigger };
        foreach (var n in names)
        {
            var s = c.AddState(n);
            s.LoopOverride = true;
            c.AddTrigger(n);
        }
        foreach (var n in names)
        {
            var t = c.AddAnyStateTransition(c.FindState(n)!, 0.1f).WhenTrigger(n);
            if (n == Flyingdino.DieTrigger) t.CanTransitionToSelf = false;
        }
        return c;
    }

    /// <summary>A fresh flyer with its behaviour, agent, physics, hit volumes and minimap component.</summary>
    public static GameObject Build(int seed = 0)
    {
        _body ??= BuildBody();
        _arm ??= BuildArm();
        _finger ??= BuildFinger();

        var root = new GameObject(Code);
        var model = new GameObject("Model", root.Transform);
        var renderers = new List<Renderer> { MeshRenderer.Create("Body", _body, Skin, model.Transform) };
        var wings = root.AddComponent<Pterawings>();
        wings.Model = model.Transform;
        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1f : 1f;
            var shoulder = new GameObject(side == 0 ? "Shoulder L" : "Shoulder R", model.Transform);
            shoulder.Transform.LocalPosition = new Vector3(0.16f * sx, 0.08f, 0.28f);
            shoulder.Transform.LocalScale = new Vector3(sx, 1f, 1f);
            var arm = MeshRenderer.Create("Arm", _arm, Skin, shoulder.Transform);
            var wrist = new GameObject("Wrist", shoulder.Transform);
            wrist.Transform.LocalPosition = new Vector3(ArmLength, 0f, 0.04f);
            var finger = MeshRenderer.Create("Finger", _finger, Skin, wrist.Transform);
            renderers.Add(arm);
            renderers.Add(finger);
            HitVolume(shoulder, new Vector3(ArmLength * 0.5f, 0f, -0.4f), new Vector3(ArmLength, 0.3f, 1.1f));
            HitVolume(wrist, new Vector3(FingerLength * 0.45f, 0f, -0.38f), new Vector3(FingerLength * 0.9f, 0.3f, 0.8f));
            if (side == 0) { wings.ShoulderL = shoulder.Transform; wings.WristL = wrist.Transform; }
            else { wings.ShoulderR = shoulder.Transform; wings.WristR = wrist.Transform; }
        }
        HitVolume(model, new Vector3(0f, 0.05f, 0.3f), new Vector3(0.5f, 0.5f, 1.9f));

        // the falling body: off while it flies, solid once it drops
        var fall = new GameObject("Fallbody", root.Transform) { Tag = Flyingdino.HitTag };
        var fallBox = fall.AddComponent<BoxCollider>();
        fallBox.Size = new Vector3(2.4f, 0.5f, 1.8f);

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Drag = 0.05f;
        body.AngularDrag = 0.5f;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.BaseOffset = FlightHeight;
        agent.Radius = 0.5f;
        agent.Avoidance = false;
        agent.AngularSpeed = 60f;
        agent.Acceleration = 3f;
        agent.AutoBraking = false;

        var anim = root.AddComponent<Animator>();
        anim.Controller = Controller;
        wings.Anim = anim;
        wings.Agent = agent;
        wings.Phase = (seed & 0xff) / 256f * MathF.Tau;

        var fly = root.AddComponent<Flyingdino>();
        fly.Flyingdinoanim = anim;
        fly.dinoagent = agent;
        fly.thisrigidbody = body;
        fly.Thiscollider = fallBox;
        fly.Dinomesh = renderers.ToArray();
        fly.Infraredmat = new Material?[] { Infrared };
        fly.SpeciesName = Code;
        agent.Speed = fly.Normalspeed;
        wings.Flyer = fly;

        root.AddComponent<CheckMapobject>();
        return root;
    }

    private static void HitVolume(GameObject parent, Vector3 center, Vector3 size)
    {
        var go = new GameObject("Hitvolume", parent.Transform) { Tag = Flyingdino.HitTag };
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }

    // ---- meshes ----

    private static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        // torso: a dark back over a pale keel
        Shapes.Ellipsoid(b, new Vector3(0f, 0.02f, 0.1f), new Vector3(0.2f, 0.2f, 0.55f), Back);
        Shapes.Ellipsoid(b, new Vector3(0f, -0.06f, 0.16f), new Vector3(0.17f, 0.15f, 0.45f), Belly);
        // neck, rising forward
        Shapes.Ellipsoid(b, new Vector3(0f, 0.13f, 0.68f), new Vector3(0.08f, 0.09f, 0.26f), Back);
        // head
        Shapes.Ellipsoid(b, new Vector3(0f, 0.22f, 0.98f), new Vector3(0.09f, 0.11f, 0.17f), Back);
        Shapes.Ellipsoid(b, new Vector3(0.075f, 0.26f, 1.02f), new Vector3(0.025f, 0.03f, 0.03f), Eye);
        Shapes.Ellipsoid(b, new Vector3(-0.075f, 0.26f, 1.02f), new Vector3(0.025f, 0.03f, 0.03f), Eye);
        // long pointed beak: upper and lower bill meeting at the tip
        Wedge(b, new Vector3(0f, 0.24f, 1.08f), 0.06f, 0.07f, new Vector3(0f, 0.17f, 1.9f), Horn);
        Wedge(b, new Vector3(0f, 0.14f, 1.07f), 0.05f, 0.05f, new Vector3(0f, 0.155f, 1.82f), Rgb(0.8f, 0.68f, 0.42f));
        // the crest sweeps back and up from the skull
        Fin(b, new Vector3(0f, 0.3f, 1.12f), new Vector3(0f, 0.24f, 0.86f), new Vector3(0f, 0.62f, 0.2f), 0.03f, Crest);
        Fin(b, new Vector3(0f, 0.5f, 0.42f), new Vector3(0f, 0.5f, 0.34f), new Vector3(0f, 0.62f, 0.2f), 0.035f, CrestTip);
        // stub tail and the legs trailing under it
        Wedge(b, new Vector3(0f, 0.04f, -0.4f), 0.07f, 0.07f, new Vector3(0f, 0.06f, -0.78f), Back);
        for (int s = -1; s <= 1; s += 2)
        {
            Shapes.Ellipsoid(b, new Vector3(0.1f * s, -0.1f, -0.45f), new Vector3(0.04f, 0.04f, 0.22f), Back);
            Shapes.Ellipsoid(b, new Vector3(0.12f * s, -0.12f, -0.72f), new Vector3(0.05f, 0.015f, 0.07f), Bone);
        }
        return b.ToMesh("Pterosaur body");
    }

    // the arm panel on the right side (+X); the left shoulder mirrors it
    private static Mesh BuildArm()
    {
        var b = new MeshBuilder();
        // the membrane from the body's flank to the arm, dark above and pale below
        var a = new Vector3(0f, 0f, 0.1f);
        var c = new Vector3(ArmLength, 0f, 0.06f);
        var d = new Vector3(ArmLength, 0f, -0.78f);
        var e = new Vector3(0f, 0f, -0.95f);
        Membrane(b, a, c, d, e);
        // the arm bone along the leading edge
        Shapes.Ellipsoid(b, new Vector3(ArmLength * 0.5f, 0.01f, 0.08f), new Vector3(ArmLength * 0.52f, 0.05f, 0.06f), Bone);
        return b.ToMesh("Pterosaur arm wing");
    }

    // the long fourth finger and its membrane, out from the wrist
    private static Mesh BuildFinger()
    {
        var b = new MeshBuilder();
        // a broad membrane narrowing to the tip, its trailing edge curved in
        var root1 = new Vector3(0f, 0f, 0.02f);
        var root2 = new Vector3(0f, 0f, -0.82f);
        var mid1 = new Vector3(FingerLength * 0.4f, 0f, -0.72f);
        var mid2 = new Vector3(FingerLength * 0.75f, 0f, -0.5f);
        var tip = new Vector3(FingerLength, 0f, -0.2f);
        var lead = new Vector3(FingerLength * 0.5f, 0f, -0.06f);
        Membrane(b, root1, lead, mid1, root2);
        Membrane(b, lead, tip, mid2, mid1);
        Shapes.Ellipsoid(b, new Vector3(FingerLength * 0.5f, 0.01f, -0.09f), new Vector3(FingerLength * 0.5f, 0.035f, 0.04f),
            Bone);
        // the small clawed fingers at the wrist
        Shapes.Ellipsoid(b, new Vector3(0.05f, 0.02f, 0.12f), new Vector3(0.03f, 0.03f, 0.1f), Bone);
        return b.ToMesh("Pterosaur hand wing");
    }

    private static void Membrane(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e)
    {
        var up = new Vector3(0f, 0.008f, 0f);
        b.Color = MembraneTop;
        b.QuadFacing(a + up, c + up, d + up, e + up, MathX.Up);
        b.Color = MembraneUnder;
        b.QuadFacing(a - up, c - up, d - up, e - up, -MathX.Up);
    }

    // a four-sided spike from a rectangular base to a point
    private static void Wedge(MeshBuilder b, Vector3 baseCenter, float halfWidth, float halfHeight, Vector3 tip, Vector4 color)
    {
        b.Color = color;
        var l = new Vector3(-halfWidth, 0f, 0f);
        var u = new Vector3(0f, halfHeight, 0f);
        var p0 = baseCenter + l + u;
        var p1 = baseCenter - l + u;
        var p2 = baseCenter - l - u;
        var p3 = baseCenter + l - u;
        var mid = (baseCenter + tip) * 0.5f;
        b.TriangleFacing(p0, p1, tip, u + (mid - baseCenter) * 0.01f);
        b.TriangleFacing(p1, p2, tip, -l);
        b.TriangleFacing(p2, p3, tip, -u);
        b.TriangleFacing(p3, p0, tip, l);
        b.QuadFacing(p0, p1, p2, p3, baseCenter - tip);
    }

    // a thin triangular plate standing in the body's middle plane
    private static void Fin(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, float halfThickness, Vector4 color)
    {
        b.Color = color;
        var t = new Vector3(halfThickness, 0f, 0f);
        b.TriangleFacing(p0 + t, p1 + t, p2 + t, MathX.Right);
        b.TriangleFacing(p0 - t, p1 - t, p2 - t, -MathX.Right);
        b.QuadFacing(p0 + t, p1 + t, p1 - t, p0 - t, (p0 + p1) * 0.5f - p2);
        b.QuadFacing(p1 + t, p2 + t, p2 - t, p1 - t, (p1 + p2) * 0.5f - p0);
        b.QuadFacing(p2 + t, p0 + t, p0 - t, p2 - t, (p2 + p0) * 0.5f - p1);
    }
}

/// <summary>
/// Moves the flyer's wings from its animator's state: in "Move" a few beats then a long glide with the wings
/// held out, in "Run" a steady quick beat, in "Die" the wings fold and flail. The body banks into turns.
/// </summary>
public sealed class Pterawings : Behaviour
{
    public Transform? Model, ShoulderL, WristL, ShoulderR, WristR;
    public Animator? Anim;
    public NavMeshAgent? Agent;
    public Flyingdino? Flyer;
    /// <summary>Where in the flap-and-glide cycle this one starts, so a flock does not beat in step.</summary>
    public float Phase;

    public const float BeatSeconds = 0.8f, FastBeatSeconds = 0.5f, GlideSeconds = 2.6f;
    public const float BeatAmplitude = 38f, GlideLift = 8f;

    private static readonly int MoveHash = Animator.StringToHash(Flyingdino.MoveTrigger);
    private static readonly int RunHash = Animator.StringToHash(Flyingdino.RunTrigger);
    private static readonly int DieHash = Animator.StringToHash(Flyingdino.DieTrigger);

    private float _clock, _lastYaw, _bank, _dieClock;
    private bool _yawKnown;

    /// <summary>The shoulders' current raise, degrees (positive lifts the wing tips).</summary>
    public float Raise { get; private set; }

    public override void LateUpdate()
    {
        if (Model == null) return;
        float dt = GameTime.DeltaTime;
        bool frozen = Dinoscope.Game.level.UIcontrol.Isresumepageopened || (Agent != null && !Agent.Enabled && Flyer is { Isdead: false });
        if (frozen) dt = 0f;
        int state = Anim != null ? Anim.CurrentState.NameHash : MoveHash;

        float raise, bend;
        if (state == DieHash)
        {
            _dieClock += dt;
            // folded and thrown about as it drops
            float fold = MathF.Min(1f, _dieClock * 2f);
            raise = MathX.LerpUnclamped(10f, 55f, fold) + 20f * MathF.Sin(_dieClock * 9f);
            bend = MathX.LerpUnclamped(0f, -80f, fold);
        }
        else if (state == RunHash)
        {
            _clock += dt;
            float w = _clock / FastBeatSeconds * MathF.Tau + Phase;
            raise = BeatAmplitude * MathF.Sin(w);
            bend = 22f * MathF.Sin(w - 0.9f);
        }
        else
        {
            _clock += dt;
            float cycle = 3f * BeatSeconds + GlideSeconds;
            float t = (_clock + Phase / MathF.Tau * cycle) % cycle;
            if (t < 3f * BeatSeconds)
            {
                float w = t / BeatSeconds * MathF.Tau;
                // ease out of the glide into the first beat and back into the glide after the last
                float env = MathF.Min(1f, MathF.Min(t, 3f * BeatSeconds - t) / (0.4f * BeatSeconds));
                raise = GlideLift + BeatAmplitude * env * MathF.Sin(w);
                bend = 18f * env * MathF.Sin(w - 0.9f);
            }
            else
            {
                float g = t - 3f * BeatSeconds;
                raise = GlideLift + 2.5f * MathF.Sin(g * 1.7f);
                bend = -4f;
            }
        }
        Raise = raise;

        // bank into the turn the agent is making
        float yaw = Transform.EulerAngles.Y;
        float turnRate = 0f;
        if (_yawKnown && dt > 0f) turnRate = MathX.DeltaAngle(_lastYaw, yaw) / dt;
        _lastYaw = yaw;
        _yawKnown = true;
        if (state != DieHash && dt > 0f) _bank = MathX.Lerp(_bank, Math.Clamp(-turnRate * 0.6f, -30f, 30f), dt * 2f);

        Model.LocalRotation = MathX.Euler(state == DieHash ? 0f : -4f, 0f, _bank);
        // shoulders roll about the body's length; the left one is mirrored, so one angle serves both
        if (ShoulderL != null) ShoulderL.LocalRotation = MathX.Euler(0f, 0f, -raise);
        if (ShoulderR != null) ShoulderR.LocalRotation = MathX.Euler(0f, 0f, raise);
        if (WristL != null) WristL.LocalRotation = MathX.Euler(0f, 0f, bend);   // inside the mirror
        if (WristR != null) WristR.LocalRotation = MathX.Euler(0f, 0f, bend);
    }
}
