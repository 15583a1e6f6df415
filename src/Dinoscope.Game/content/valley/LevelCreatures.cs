using System.Numerics;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.creatures;
using Species = Dinoscope.Game.creatures.CreateAI.AItype;
using Diet = Dinoscope.Game.creatures.CreateAI.AIcatogery;
using Start = Dinoscope.Game.creatures.CreateAI.Behaviourtype;

namespace Dinoscope.Game.content.valley;

/// <summary>
/// The creatures of the valley's ten levels: a placement marker per creature under each level set's
/// "Creatures" object. Spots are given from the level's start: a bearing (degrees right of the way the
/// player looks), a distance, and which way the animal faces (degrees from facing the player; 90 shows its
/// flank). Each spot is moved onto the nearest dry, walkable ground.
/// </summary>
public static class LevelCreatures
{
    public const string CreaturesName = "Creatures";
    public const string RunnerPathName = "Runnerpath";

    /// <summary>One creature of a level.</summary>
    /// <param name="Target">Counts toward the level's target; the others are there to be left alone.</param>
    /// <param name="Facing">Degrees the animal is turned from looking at the player (90: broadside).</param>
    /// <param name="Runner">Runs the level's waypoint path instead of wandering.</param>
    public readonly record struct Spot(Species Species, Diet Diet, Start Start, bool Target,
        float Bearing, float Distance, float Facing, int Seed, bool Runner = false);

    private static Spot Graze(Species s, float bearing, float distance, float facing = 90f, int seed = 0, bool target = true) =>
        new(s, Diet.Henrivals, Start.Idle, target, bearing, distance, facing, seed);

    private static Spot Wander(Species s, float bearing, float distance, float facing = 90f, int seed = 0, bool target = true) =>
        new(s, Diet.Henrivals, Start.Move, target, bearing, distance, facing, seed);

    private static Spot Hunter(Species s, float bearing, float distance, float facing = 20f, int seed = 0, bool target = true, Start start = Start.Idle) =>
        new(s, Diet.Carnivals, start, target, bearing, distance, facing, seed);

    /// <summary>
    /// The levels, first to tenth. Plant eaters are placed beyond the distance at which they notice the
    /// hunter (levels 2 and 5 narrow it to 10 m), so a level opens on animals at rest; meat eaters join from
    /// level 5 and charge once they notice the hunter or are shot at. Organ and weak-point levels hold only
    /// targets: a kill of another animal by the asked part would spoil the level's count.
    /// </summary>
    public static readonly Spot[][] Levels =
    {
        // 1: the tutorial: one triceratops grazing side-on in the open, straight ahead
        new[] { Graze(Species.Tric, 6f, 78f, 95f, seed: 1) },
        // 2: a parasaurolophus strolling in the meadow and an ankylosaurus resting further right;
        //    they notice the hunter only up close, but a missed shot sends them running
        new[] { Wander(Species.Para, -14f, 46f, 80f, seed: 2), Graze(Species.Anky, 18f, 62f, 100f, seed: 3) },
        // 3: the lens lesson: one big brachiosaurus by the lake, far enough not to notice the hunter
        new[] { Graze(Species.Brach, 28f, 80f, 75f, seed: 4) },
        // 4: long shots from the hill top over the valley
        new[]
        {
            Graze(Species.Tric, 12f, 112f, 100f, seed: 5),
            Wander(Species.Para, -48f, 100f, 80f, seed: 6),
            Graze(Species.Brach, -6f, 148f, 70f, seed: 7),
        },
        // 5: brain shots: a dilophosaurus that charges when shot at, and a parasaurolophus
        new[] { Hunter(Species.Dilo, 8f, 56f, 30f, seed: 8), Wander(Species.Para, -24f, 44f, 90f, seed: 9) },
        // 6: three marked targets on the east meadow, a triceratops and a stegosaurus among them unmarked
        new[]
        {
            Wander(Species.Steg, 16f, 76f, 70f, seed: 11),
            Graze(Species.Tric, 24f, 72f, 90f, seed: 10),
            Hunter(Species.Rap, 32f, 88f, 15f, seed: 12),
            Graze(Species.Tric, 20f, 84f, 110f, seed: 13, target: false),
            Wander(Species.Steg, 28f, 82f, 100f, seed: 14, target: false),
        },
        // 7: lung shots: a stegosaurus in front and a tyrannosaurus beyond it
        new[] { Graze(Species.Steg, -22f, 72f, 90f, seed: 15), Hunter(Species.Rex, -42f, 84f, 25f, seed: 16) },
        // 8: weak points: a triceratops on the shore and a spinosaurus stalking the far bank
        new[] { Graze(Species.Tric, 20f, 72f, 85f, seed: 17), Hunter(Species.Spino, 38f, 80f, 30f, seed: 18, start: Start.Move) },
        // 9: a parasaurolophus runs round the central meadow toward the southern forest; a dilophosaurus
        //    guards the way
        new[]
        {
            new Spot(Species.Para, Diet.Henrivals, Start.Run, true, 0f, 0f, 0f, 19, Runner: true),
            Hunter(Species.Dilo, -22f, 70f, 10f, seed: 20, target: false),
        },
        // 10: heart shots on a mixed group below the outcrop: a triceratops, a raptor and a tyrannosaurus
        new[]
        {
            Graze(Species.Tric, -14f, 70f, 95f, seed: 21),
            Hunter(Species.Rap, 28f, 64f, 20f, seed: 22),
            Hunter(Species.Rex, 4f, 86f, 30f, seed: 23, start: Start.Move),
        },
    };

    /// <summary>Where level 9's runner starts (on the west side of the central meadow, in view of the start).</summary>
    public static readonly Vector2 RunnerStart = new(-62f, 19f);

    /// <summary>The runner's way: the meadow loop from its north-west corner round to the south-west, then off.</summary>
    public static readonly int[] RunnerLoopIndices = { 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    /// <summary>
    /// Where the runner gets away: the south-west forest edge, on its leg toward the cover behind it (it
    /// stops there and grazes). The last waypoint lies deeper in the wood, for a runner that misses the edge.
    /// </summary>
    public static readonly Vector2 RunnerEscape = new(-66f, -78f), RunnerCover = new(-74f, -98f), RunnerDeep = new(-80f, -112f);

    /// <summary>Places every level's markers; call once, right after the valley is built.</summary>
    public static void Populate(ValleyInfo valley)
    {
        foreach (var set in valley.LevelSets)
        {
            if (set.Level < 1 || set.Level > Levels.Length) continue;
            var parent = set.Set.Transform.Find(CreaturesName);
            if (parent == null)
            {
                Log.Warn($"level {set.Level}: no '{CreaturesName}' object in its set; its creatures go in the set itself");
                parent = set.Set.Transform;
            }
            var start = set.PlayerStart.Transform;
            var spots = Levels[set.Level - 1];
            bool mixed = false;
            foreach (var s in spots) if (!s.Target) mixed = true;
            for (int i = 0; i < spots.Length; i++)
                Place(valley, set.Level, parent, start.Position, start.EulerAngles.Y, spots[i], i, mixed);
        }
    }

    private static void Place(ValleyInfo valley, int level, Transform parent, Vector3 start, float startYaw, Spot s, int index, bool markTargets)
    {
        Vector3 at;
        Transform? path = null;
        if (s.Runner)
        {
            path = BuildRunnerPath(valley, parent);
            at = Dry(valley, RunnerStart, level);
        }
        else
        {
            float yaw = (startYaw + s.Bearing) * MathX.Deg2Rad;
            at = Dry(valley, new Vector2(start.X + MathF.Sin(yaw) * s.Distance, start.Z + MathF.Cos(yaw) * s.Distance), level);
        }

        // turned from looking at the player; a runner looks along its way
        Vector3 look = start - at;
        if (path != null && path.ChildCount > 0) look = path.GetChild(0).Position - at;
        float facing = MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg + s.Facing;

        var go = new GameObject($"{s.Species} {index + 1}{(s.Target ? "" : " (not a target)")}", parent);
        go.Transform.SetPositionAndRotation(at, MathX.Euler(0f, facing, 0f));
        var marker = go.AddComponent<CreateAI>();
        marker.CurrentAItype = s.Species;
        marker.CurrentAIcatogery = s.Diet;
        marker.Currentbehaviourtype = s.Start;
        marker.CurrentAItargettype = s.Target ? CreateAI.Targettype.TargetAI : CreateAI.Targettype.NonTargetAI;
        marker.Reachpoint = path;
        marker.Seed = s.Seed;
        if (markTargets && s.Target) go.AddComponent<Targetmark>().Marker = marker;
    }

    /// <summary>
    /// Level 9's path object: its children are the waypoints in running order; the object itself stands
    /// where the runner gets away.
    /// </summary>
    private static Transform BuildRunnerPath(ValleyInfo valley, Transform parent)
    {
        var go = new GameObject(RunnerPathName, parent);
        var loop = valley.RunnerLoop;
        var points = new List<Vector3>(RunnerLoopIndices.Length + 2);
        foreach (int i in RunnerLoopIndices)
            if (i >= 0 && i < loop.Count) points.Add(loop[i]);
            else Log.Warn($"runner path: the loop has no waypoint {i}");
        points.Add(Dry(valley, RunnerCover, 9));
        points.Add(Dry(valley, RunnerDeep, 9));
        // the runner looks for its reach point only until it turns toward the last waypoint, 10 m short of
        // the cover, so the escape lies well before the cover on the leg toward it
        go.Transform.Position = Dry(valley, RunnerEscape, 9);
        for (int i = 0; i < points.Count; i++)
        {
            var wp = new GameObject("Waypoint " + (i + 1), go.Transform);
            wp.Transform.Position = points[i];
        }
        return go.Transform;
    }

    /// <summary>The nearest walkable ground above the water to (x, z), searched outward in rings.</summary>
    private static Vector3 Dry(ValleyInfo valley, Vector2 p, int level)
    {
        for (float r = 0f; r <= 24f; r += 2f)
        {
            int steps = r == 0f ? 1 : (int)(r * 1.6f) + 4;
            for (int k = 0; k < steps; k++)
            {
                float a = k * MathF.Tau / steps;
                var q = valley.Ground(p.X + MathF.Cos(a) * r, p.Y + MathF.Sin(a) * r);
                if (!valley.NavGrid.SamplePosition(q, out var hit, 1.5f, NavGrid.WalkableArea)) continue;
                var g = valley.Ground(hit.Position.X, hit.Position.Z);
                if (g.Y < valley.WaterLevel + DryMargin) continue;
                if (r > 6f) Log.Warn($"level {level}: creature spot ({p.X:F0}, {p.Y:F0}) moved {r:F0} m to dry walkable ground");
                return g;
            }
        }
        Log.Warn($"level {level}: no dry walkable ground near ({p.X:F0}, {p.Y:F0}); the creature stands there anyway");
        return valley.Ground(p.X, p.Y);
    }

    /// <summary>How far above the water a spot's ground must be (the shallows are walkable but wet).</summary>
    public const float DryMargin = 0.3f;
}

/// <summary>
/// Marks a target creature where others share the ground with it: a bright chevron above its health bar,
/// shown and hidden with the bar.
/// </summary>
public sealed class Targetmark : Behaviour
{
    public CreateAI? Marker;
    public GameObject? Mark { get; private set; }

    public static readonly Vector4 MarkColor = new(1f, 0.78f, 0.12f, 1f);
    private static Mesh? _mesh;
    private static Material? _material;

    public override void Start() => TryMark();

    public override void LateUpdate() => TryMark();

    private void TryMark()
    {
        if (Mark != null || Marker == null) { Enabled = false; return; }
        var creature = Marker.Spawned;
        if (creature == null) return;
        var ai = creature.GetComponent<AIbehaviour>();
        var bar = ai?.Healthbartransform;
        if (bar != null) Mark = Build(bar);
        Enabled = false;
    }

    private static GameObject Build(Transform bar)
    {
        _mesh ??= Chevron();
        _material ??= new Material("Targetmark", ShaderKind.Unlit) { Color = MarkColor, DoubleSided = true };
        var r = MeshRenderer.Create("Targetmark", _mesh, _material, bar);
        r.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        return r.GameObject;
    }

    // a downward arrow in the bar's plane, about 0.9 m across
    private static Mesh Chevron()
    {
        var b = new MeshBuilder();
        var n = MathX.Forward;
        b.TriangleFacing(new Vector3(-0.45f, 0.35f, 0f), new Vector3(0.45f, 0.35f, 0f), new Vector3(0f, -0.35f, 0f), n);
        b.Quad(new Vector3(-0.16f, 0.35f, 0f), new Vector3(0.16f, 0.35f, 0f), new Vector3(0.16f, 0.8f, 0f), new Vector3(-0.16f, 0.8f, 0f));
        return b.ToMesh("Targetmark");
    }
}
