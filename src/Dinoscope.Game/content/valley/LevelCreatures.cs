using System.Numerics;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content.valley;

/// <summary>
/// Puts each level's creatures, as its record lists them, into the valley: a placement marker per creature
/// under the level set's "Creatures" object. Each spot is moved onto the nearest dry, walkable ground.
/// </summary>
public static partial class LevelCreatures
{
    public const string CreaturesName = "Creatures";
    public const string RunnerPathName = "Runnerpath";

    /// <summary>Places every level's markers; call once, right after the valley is built.</summary>
    public static void Populate(ValleyInfo valley)
    {
        var catalogue = LevelCatalogue.Shipped;
        foreach (var set in valley.LevelSets)
        {
            var record = catalogue.Find(set.Level);
            if (record == null) { Log.Warn($"level set {set.Level} has no level record; it stays empty"); continue; }
            var parent = set.Set.Transform.Find(CreaturesName);
            if (parent == null)
            {
                Log.Warn($"level {set.Level}: no '{CreaturesName}' object in its set; its creatures go in the set itself");
                parent = set.Set.Transform;
            }
            var start = set.PlayerStart.Transform;
            var spots = record.Creatures;
            bool mixed = record.MarksTargets;
            var prey = PlaceProtected(valley, set.Level, parent, start.Position, start.EulerAngles.Y, record);
            var wave = WaveOf(parent, record);
            for (int i = 0; i < spots.Count; i++)
            {
                var marker = Place(valley, set.Level, spots[i].Wave && wave != null ? wave.Transform : parent,
                    start.Position, start.EulerAngles.Y, spots[i], i, mixed, prey);
                if (spots[i].Wave && wave != null) Hold(wave, marker);
            }
        }
    }

    private static GameObject Place(ValleyInfo valley, int level, Transform parent, Vector3 start, float startYaw, LevelCreature s, int index, bool markTargets, IReadOnlyList<Transform> prey)
    {
        Vector3 at;
        Transform? path = null;
        if (s.Path is { } run)
        {
            path = BuildRunnerPath(valley, parent, run, level);
            at = Dry(valley, run.From, level);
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
        marker.Currentbehaviourtype = s.Behaviour;
        marker.CurrentAItargettype = s.Target ? CreateAI.Targettype.TargetAI : CreateAI.Targettype.NonTargetAI;
        marker.Reachpoint = path;
        marker.Seed = s.Seed;
        if (s.Prey >= 0 && s.Prey < prey.Count) marker.Targetanimal = prey[s.Prey];
        if (markTargets && s.Target) go.AddComponent<Targetmark>().Marker = marker;
        return go;
    }

    /// <summary>
    /// A runner's path object: its children are the waypoints in running order; the object itself stands
    /// where the runner gets away.
    /// </summary>
    private static Transform BuildRunnerPath(ValleyInfo valley, Transform parent, RunnerPath run, int level)
    {
        var go = new GameObject(RunnerPathName, parent);
        var loop = valley.RunnerLoop;
        var points = new List<Vector3>(run.Loop.Count + run.Then.Count);
        foreach (int i in run.Loop)
            if (i >= 0 && i < loop.Count) points.Add(loop[i]);
            else Log.Warn($"level {level}: the runner loop has no waypoint {i} (0–{loop.Count - 1}); skipped");
        foreach (var p in run.Then) points.Add(Dry(valley, p, level));
        go.Transform.Position = Dry(valley, run.Escape, level);
        for (int i = 0; i < points.Count; i++)
        {
            var wp = new GameObject("Waypoint " + (i + 1), go.Transform);
            wp.Transform.Position = points[i];
        }
        return go.Transform;
    }

    /// <summary>The nearest walkable ground above the water to (x, z); a spot too far from any is put right with a log line.</summary>
    private static Vector3 Dry(ValleyInfo valley, Vector2 p, int level)
    {
        if (Standing(valley, p, out var g, out float moved))
        {
            if (moved > SpotTolerance) Log.Warn($"level {level}: creature spot ({p.X:F0}, {p.Y:F0}) moved {moved:F0} m to dry walkable ground");
            return g;
        }
        Log.Warn($"level {level}: no dry walkable ground near ({p.X:F0}, {p.Y:F0}); the creature stands there anyway");
        return g;
    }

    /// <summary>The nearest walkable ground above the water to (x, z), searched outward in rings up to 24 m; false (and the ground at the spot) when there is none.</summary>
    private static bool Standing(ValleyInfo valley, Vector2 p, out Vector3 ground, out float moved)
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
                ground = g;
                moved = r;
                return true;
            }
        }
        ground = valley.Ground(p.X, p.Y);
        moved = float.PositiveInfinity;
        return false;
    }

    /// <summary>How far a spot may lie from standing ground and still be taken as meant (the ring search's step and a body's width).</summary>
    public const float SpotTolerance = 6f;

    /// <summary>
    /// The check of a level record against its world: every spot it gives (creatures, runner paths, animals
    /// to protect) must have dry walkable ground within <see cref="SpotTolerance"/>. Returns one line per
    /// spot refused; empty when the record fits its world.
    /// </summary>
    public static List<string> Unstandable(ValleyInfo valley, LevelRecord record)
    {
        var problems = new List<string>();
        ValleyLevelSet? set = null;
        foreach (var s in valley.LevelSets) if (s.Level == record.Number) set = s;
        if (set == null)
        {
            problems.Add($"level {record.Number}: no level set in this world");
            return problems;
        }
        var start = set.PlayerStart.Transform;
        float startYaw = start.EulerAngles.Y;
        Vector2 From(float bearing, float distance)
        {
            float yaw = (startYaw + bearing) * MathX.Deg2Rad;
            return new Vector2(start.Position.X + MathF.Sin(yaw) * distance, start.Position.Z + MathF.Cos(yaw) * distance);
        }
        void Spot(string what, Vector2 p)
        {
            if (Standing(valley, p, out _, out float moved) && moved <= SpotTolerance) return;
            problems.Add(float.IsInfinity(moved)
                ? $"level {record.Number}: {what} at ({p.X:F0}, {p.Y:F0}) has no dry walkable ground near it"
                : $"level {record.Number}: {what} at ({p.X:F0}, {p.Y:F0}) is {moved:F0} m from dry walkable ground");
        }
        for (int i = 0; i < record.Creatures.Count; i++)
        {
            var c = record.Creatures[i];
            string what = $"creature {i + 1} ({c.Species})";
            if (c.Path is { } run)
            {
                Spot(what, run.From);
                foreach (var q in run.Then) Spot(what + "'s path", q);
                Spot(what + "'s escape", run.Escape);
            }
            else Spot(what, From(c.Bearing, c.Distance));
        }
        for (int i = 0; i < record.Protected.Count; i++)
            Spot($"animal to protect {i + 1} ({record.Protected[i].Animal})", From(record.Protected[i].Bearing, record.Protected[i].Distance));
        return problems;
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
