/*
 * Times path finding on its own and as part of a moving crowd, both on the map that BuildMap
 * bakes. NavigationBench calls the grid directly, with end points fixed in Setup and one path list
 * reused by its queries. CrowdBench puts the grid into a world's navigation system and steps that
 * world while Shuttle behaviours send agents back and forth.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dinoscope.Engine.Navigation;

namespace Dinoscope.Bench;

/// <summary>Path queries on a 256 x 256 grid of 1 m cells over rolling ground with 400 rocks, trees and huts and a pond.</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private NavGrid _grid = null!;
    private readonly List<Vector3> _path = new(512);
    private Vector3 _from, _to, _penned;

    /// <summary>
    /// The same seed and obstacle count give the same map. Other benchmarks bake it too, so a
    /// change to the order of random draws alters their results as well.
    /// </summary>
    public static NavGrid BuildMap(int seed = 42, int obstacles = 400)
    {
        var rng = new Random(seed);
        var s = NavBakeSettings.Covering(0, 0, 256, 256);
        // The ground function below stays within 3.8 m of zero, so this level reaches only its
        // deeper hollows.
        s.WaterLevel = -2.5f;
        for (int i = 0; i < obstacles; i++)
        {
            float x = 8f + (float)rng.NextDouble() * 240f, z = 8f + (float)rng.NextDouble() * 240f;
            // Every fourth obstacle is a rotated box and the rest are circles: 100 and 300 at the
            // default count.
            if (i % 4 == 0) s.Obstacles.Add(NavObstacleShape.Box(x, z, 3f + (float)rng.NextDouble() * 10f, 2f + (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 180f));
            else s.Obstacles.Add(NavObstacleShape.Circle(x, z, 0.4f + (float)rng.NextDouble() * 2.5f));
        }
        // a walled pen, so one query has nowhere to go
        s.Obstacles.Add(NavObstacleShape.Box(200f, 190f, 20f, 1f));
        // The four walls stand 10 m from (200, 200), the point Setup uses as the penned target,
        // and meet at the corners. A gap would let the search in, and PathToUnreachable would then
        // return -1.
        s.Obstacles.Add(NavObstacleShape.Box(200f, 210f, 20f, 1f));
        s.Obstacles.Add(NavObstacleShape.Box(190f, 200f, 1f, 20f));
        s.Obstacles.Add(NavObstacleShape.Box(210f, 200f, 1f, 20f));
        return NavGrid.Bake(s, static (x, z) => 3f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f) + 0.8f * MathF.Sin(x * 0.11f + z * 0.07f));
    }

    [GlobalSetup]
    public void Setup()
    {
        new Dinoscope.Engine.Core.World();
        _grid = BuildMap();
        // Both ends are snapped to the grid first, since an obstacle or water may cover the raw
        // corner points.
        _grid.SamplePosition(new Vector3(3f, 0f, 3f), out var a, 50f, 1);
        _grid.SamplePosition(new Vector3(252f, 0f, 250f), out var b, 50f, 1);
        _from = a.Position;
        _to = b.Position;
        _penned = new Vector3(200f, 0f, 200f);
        // Running each query once prints how much work it does and lets the shared list grow
        // before timing starts.
        _grid.FindPath(_from, _to, _path);
        Console.WriteLine($"// walkable cells {_grid.CountWalkable()} of {_grid.CellCount}; across: {_path.Count} corners, {_grid.LastExpandedCount} cells expanded");
        _grid.FindPath(_from, _penned, _path);
        Console.WriteLine($"// into the pen: partial, {_grid.LastExpandedCount} cells expanded");
    }

    /// <summary>Corner to corner across the whole map.</summary>
    [Benchmark]
    public int PathAcrossMap() => _grid.FindPath(_from, _to, _path) == NavPathStatus.Complete ? _path.Count : -1;

    /// <summary>The worst case: an unreachable end, so every reachable cell is searched.</summary>
    [Benchmark]
    public int PathToUnreachable() => _grid.FindPath(_from, _penned, _path) == NavPathStatus.Partial ? _path.Count : -1;

    [Benchmark]
    public bool SampleNearRock()
    {
        return _grid.SamplePosition(new Vector3(128.3f, 0f, 131.7f), out var hit, 10f, 1) && hit.Hit;
    }
}

/// <summary>
/// One 60 Hz frame of agents of mixed sizes walking across the 256 m map and back through each other, with
/// and without avoidance (steering round neighbours, pushing overlaps apart).
/// </summary>
[MemoryDiagnoser]
public class CrowdBench
{
    private Dinoscope.Engine.Core.World _world = null!;
    private readonly List<(NavMeshAgent Agent, Vector3 A, Vector3 B)> _walkers = new();

    /// <summary>
    /// The two parameters combine into four cases, and Setup builds a new world for each.
    /// </summary>
    [Params(30, 120)]
    public int Agents;

    [Params(false, true)]
    public bool Avoidance;

    private sealed class Shuttle : Dinoscope.Engine.Core.Behaviour
    {
        public NavMeshAgent Agent = null!;
        public Vector3 A, B;
        public bool ToB = true;

        public override void Update()
        {
            // A new agent has no path, so its first update sends it to B. After that it turns
            // round whenever less than about a metre is left or the path is gone.
            if (Agent.HasPath && Agent.RemainingDistance > 1f) return;
            Agent.SetDestination(ToB ? B : A);
            ToB = !ToB;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new Dinoscope.Engine.Core.World();
        _world.GetSystem<NavSystem>().Grid = NavigationBench.BuildMap();
        var rng = new Random(7);
        var grid = _world.GetSystem<NavSystem>().Grid!;
        for (int i = 0; i < Agents; i++)
        {
            // two herds on either side of the middle that keep crossing
            float a = (float)rng.NextDouble() * MathF.Tau, r = 6f + 30f * (float)rng.NextDouble();
            var from = new Vector3(128f + r * MathF.Cos(a), 0f, 128f + r * MathF.Sin(a));
            // The target is the start mirrored through the map's centre: (150, 100) goes to (106,
            // 156). Walkers from all sides therefore cross near the middle.
            var to = new Vector3(256f - from.X, 0f, 256f - from.Z);
            grid.SamplePosition(from, out var hf, 40f, 1);
            grid.SamplePosition(to, out var ht, 40f, 1);
            var go = new Dinoscope.Engine.Core.GameObject("walker" + i);
            go.Transform.Position = hf.Position;
            var agent = go.AddComponent<NavMeshAgent>();
            // Radii cycle through 0.4, 0.8, 1.2 and 1.6 m, which gives the mix of sizes.
            agent.Radius = 0.4f + 0.4f * (i % 4);
            agent.Speed = 2f + 2f * (float)rng.NextDouble();
            agent.Avoidance = Avoidance;
            var s = go.AddComponent<Shuttle>();
            s.Agent = agent;
            s.A = hf.Position;
            s.B = ht.Position;
        }
        // Two simulated seconds let the agents get their paths and start moving before
        // measurement.
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
