using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content;

namespace Dinoscope.Game.creatures;

/// <summary>The parts of a built body the behaviour and damage model hook into.</summary>
public sealed class CreatureParts
{
    public required GameObject Root;
    public AnimatorController? Controller;
    /// <summary>The body's own animator, when it brings one (its clips' events must reach the behaviour).</summary>
    public Animator? Animator;
    /// <summary>The body's own blocking collider object, when it brings one.</summary>
    public GameObject? Blocker;
    /// <summary>The head's collider object; it is tagged and named "Head".</summary>
    public GameObject? Head;
    public GameObject? Brain, Lungs, Heart;
    /// <summary>Ordinary body colliders: neck, torso, tail, legs.</summary>
    public List<GameObject> BodyParts = new();
    /// <summary>Weak-point colliders in the order they are offered; each has its visible marker as first child.</summary>
    public List<GameObject> Weakpoints = new();
    public Renderer[] Renderers = Array.Empty<Renderer>();
    public Material?[] XrayMaterials = Array.Empty<Material?>();
    /// <summary>Shown only in the see-through view (glowing organ meshes that are not inside a hitbox object).</summary>
    public GameObject?[] XrayOnly = Array.Empty<GameObject?>();
    /// <summary>Where the health bar floats (above the back).</summary>
    public Transform? HealthbarAnchor;
    /// <summary>A point on the head; distances to prey and reach points are measured from it.</summary>
    public Transform? HeadPoint;
    /// <summary>Size of the body's blocking capsule (radius, height) and its centre height.</summary>
    public float BodyRadius = 1f, BodyHeight = 2f;
}

/// <summary>Hands the attack clips' strike events on to the creature when its animator sits below the root.</summary>
public sealed class Strikerelay : Behaviour
{
    public AIbehaviour? _AI;
    public void Applydamagetoplayer() => _AI?.Applydamagetoplayer();
    public void ApplydamagetoTargetanimal() => _AI?.ApplydamagetoTargetanimal();
}

/// <summary>Per-species values the set-up gives the behaviour.</summary>
public sealed class CreatureStats
{
    public string SpeciesName = "";
    public AIbehaviour.AIType Diet = AIbehaviour.AIType.Henrival;
    public float Walkspeed = 2f, Runspeed = 4f;
    public float Attackrange = 20f, Targetattackrange = 20f;
    public float AgentRadius = 0.8f;
    public float AngularSpeed = 180f;
    public float Acceleration = 8f;
    /// <summary>0 small … 1 huge: pitch and weight of the roar.</summary>
    public float Size = 0.5f;
    public int Camoffsetvalue = 5;
    public float HealthbarWidth = 1.6f;
    public float Alertrange = 50f;
    /// <summary>Roar pitch factor (1 = the bank's own).</summary>
    public float RoarPitch = 1f;
}

/// <summary>
/// Puts behaviour, damage model, agent, animator, sound, hitboxes and health bar onto a built body.
/// </summary>
public static class CreatureAssembly
{
    public const string HealthbarName = "Healthbar";
    public const string BlockerName = "Blocker";

    private static Material? _barBack, _barFill;
    private static readonly Dictionary<string, AudioClip?[]> ClipCache = new();

    // out of memory: creatures keep the clips they hold; a later one would synthesise its own again
    static CreatureAssembly() => MemoryRelief.Register(static () => { lock (ClipCache) ClipCache.Clear(); });

    // synthesised once per species and shared by all its creatures
    private static AudioClip?[] Clips(CreatureStats stats)
    {
        lock (ClipCache)
        {
            string key = stats.SpeciesName + "/" + stats.Size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (ClipCache.TryGetValue(key, out var clips)) return clips;
            int seed = Engine.Animation.Animator.StringToHash(key) & 0xffff;   // stable across runs
            clips = new AudioClip?[]
            {
                SoundBank.Roar(seed, stats.Size),
                SoundBank.Bite(seed),
                SoundBank.Hurt(seed, 1.2f - 0.6f * stats.Size),
            };
            ClipCache[key] = clips;
            return clips;
        }
    }
    private static Mesh? _barQuad;

    public static AIbehaviour Assemble(CreatureParts parts, CreatureStats stats, int seed = 0)
    {
        var root = parts.Root;
        var agent = root.GetComponent<NavMeshAgent>() ?? root.AddComponent<NavMeshAgent>();
        agent.Speed = stats.Walkspeed;
        agent.Radius = stats.AgentRadius;
        agent.AngularSpeed = stats.AngularSpeed;
        agent.Acceleration = stats.Acceleration;

        var anim = parts.Animator ?? root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        if (parts.Controller != null && anim.Controller == null) anim.Controller = parts.Controller;

        var audio = root.GetComponent<AudioSource>() ?? root.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MinDistance = 6f;
        audio.MaxDistance = 120f;

        var ai = root.AddComponent<AIbehaviour>();
        ai._Agent = agent;
        ai._Anim = anim;
        ai._CurrentAItype = stats.Diet;
        ai.Walkspeed = stats.Walkspeed;
        ai.Runspeed = stats.Runspeed;
        ai.Attackrange = stats.Attackrange;
        ai.Targetattackrange = stats.Targetattackrange;
        ai.Camoffsetvalue = stats.Camoffsetvalue;
        ai.Alertrange = stats.Alertrange;
        ai.SpeciesName = stats.SpeciesName;
        ai.Thisaudiosource = audio;
        audio.Pitch = stats.RoarPitch;
        ai.Allclips = Clips(stats);
        ai.Allbodyparts = parts.Renderers;
        ai.Xraymaterail = parts.XrayMaterials;
        ai.Xrayonlyobjects = parts.XrayOnly;
        ai.Headposition = (parts.HeadPoint ?? parts.Head?.Transform)?.GameObject;

        // hitboxes
        if (parts.Head != null)
        {
            AddHitbox(ai, parts.Head, Hitbox.Bodypart.Otherpart, Hitbox.HeadTag);
            parts.Head.Name = Hitbox.HeadName;
        }
        foreach (var p in parts.BodyParts) AddHitbox(ai, p, Hitbox.Bodypart.Otherpart, Hitbox.HitboxTag);
        if (parts.Brain != null) AddHitbox(ai, parts.Brain, Hitbox.Bodypart.Brain, Hitbox.HitboxTag);
        if (parts.Lungs != null) AddHitbox(ai, parts.Lungs, Hitbox.Bodypart.Lungs, Hitbox.HitboxTag);
        if (parts.Heart != null) AddHitbox(ai, parts.Heart, Hitbox.Bodypart.Heart, Hitbox.HitboxTag);
        foreach (var w in parts.Weakpoints)
        {
            AddHitbox(ai, w, Hitbox.Bodypart.Weakpoint, Hitbox.HitboxTag);
            ai.AllWeakpoints.Add(w);
        }

        Untangle(ai, root);

        // the blocking body sits on the layer shots pass through, so it never hides a hitbox
        var blocker = parts.Blocker;
        if (blocker == null)
        {
            blocker = new GameObject(BlockerName, root.Transform);
            var capsule = blocker.AddComponent<CapsuleCollider>();
            capsule.Radius = parts.BodyRadius;
            capsule.Height = MathF.Max(parts.BodyHeight, 2f * parts.BodyRadius);
            capsule.Center = new Vector3(0f, parts.BodyHeight * 0.5f, 0f);
        }
        blocker.Layer = Layers.Player;
        ai.Colliderobj = blocker;

        // the strike events of the attack clips go to the animator's object
        if (anim.GameObject != root) anim.GameObject.AddComponent<Strikerelay>()._AI = ai;

        var gait = root.AddComponent<GaitDriver>();
        gait.Agent = agent;
        gait.Anim = anim;

        BuildHealthbar(ai, parts.HealthbarAnchor ?? root.Transform, stats.HealthbarWidth);
        root.AddComponent<CheckMapobject>();
        return ai;
    }

    private static void AddHitbox(AIbehaviour ai, GameObject go, Hitbox.Bodypart part, string tag)
    {
        go.Tag = tag;
        if (go.GetComponent<Collider>() == null)
            Log.Warn($"hitbox '{go.Name}' of '{ai.GameObject.Name}' has no collider; shots cannot find it");
        var hb = go.GetComponent<Hitbox>() ?? go.AddComponent<Hitbox>();
        hb._AIplayerbehaivour = ai;
        hb.Thisbodypart = part;
    }

    // a hitbox inside another (an organ under the torso's collider object) would vanish with it when
    // the view switches the outer one off: move it beside that object, keeping its place and its bone
    private static void Untangle(AIbehaviour ai, GameObject root)
    {
        foreach (var hb in root.GetComponentsInChildren<Hitbox>(includeInactive: true))
        {
            if (!ReferenceEquals(hb._AIplayerbehaivour, ai)) continue;
            var outer = OuterHitbox(hb.Transform, root.Transform);
            if (outer != null) hb.Transform.SetParent(outer.Parent, worldPositionStays: true);
        }
    }

    private static Transform? OuterHitbox(Transform t, Transform root)
    {
        Transform? found = null;
        for (var p = t.Parent; p != null && p != root; p = p.Parent)
            if (p.GameObject.GetComponent<Hitbox>() != null) found = p;
        return found;
    }

    private static void BuildHealthbar(AIbehaviour ai, Transform anchor, float width)
    {
        _barFill ??= new Material("Healthbarfill", ShaderKind.Unlit) { Color = new Vector4(0.86f, 0.14f, 0.12f, 1f), DoubleSided = true };
        var hf = BuildHealthbar(anchor, width, 0.14f, _barFill);
        ai.Healthbartransform = hf.Transform;
        ai.Healthbarimg = hf;
    }

    /// <summary>
    /// A health bar under <paramref name="anchor"/>: a dark back quad and a fill quad of
    /// <paramref name="fillMaterial"/> that shrinks toward the bar's left end.
    /// </summary>
    internal static Healthbarfill BuildHealthbar(Transform anchor, float width, float thickness, Material fillMaterial)
    {
        _barQuad ??= BuildQuad();
        _barBack ??= new Material("Healthbarback", ShaderKind.Unlit) { Color = new Vector4(0.08f, 0.08f, 0.08f, 1f), DoubleSided = true };

        var bar = new GameObject(HealthbarName, anchor);
        bar.Transform.LocalPosition = Vector3.Zero;
        var back = MeshRenderer.Create("Back", _barQuad, _barBack, bar.Transform);
        back.Transform.LocalScale = new Vector3(width + 0.08f, thickness + 0.08f, 1f);
        back.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        // the fill works in unit width under a parent that carries the bar's size
        var size = new GameObject("Fillsize", bar.Transform);
        size.Transform.LocalScale = new Vector3(width, thickness, 1f);
        var fill = MeshRenderer.Create("Fill", _barQuad, fillMaterial, size.Transform);
        var hf = bar.AddComponent<Healthbarfill>();
        hf.Fill = fill.Transform;
        hf.Width = 1f;
        return hf;
    }

    // a unit quad facing +Z, which the bar turns toward the player
    private static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, MathX.Forward, MathX.Up, 0.5f, 0.5f);
        return b.ToMesh("Healthbarquad");
    }
}
