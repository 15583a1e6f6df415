using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Navigation;

/// <summary>
/// The world's navigation: the current grid, the grids baked from it for larger bodies, the carving
/// obstacles standing on them and the agents walking them. Levels bake a grid from their terrain and set
/// <see cref="Grid"/>; an agent whose radius is larger than that grid's walks on a copy baked for its size
/// (see <see cref="GridFor"/>), so a big body keeps its own width clear of rocks and trunks. Every frame
/// the agents steer round each other and any overlap left after their moves is pushed apart.
/// </summary>
public sealed class NavSystem : IWorldSystem
{
    /// <summary>Larger bodies share grids baked for radii rounded up to this step (metres).</summary>
    public const float RadiusStep = 0.25f;

    private NavGrid? _grid;
    private readonly List<NavGrid> _sized = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly NavCrowd _crowd = new();

    /// <summary>The base grid; setting it drops the grids baked from the previous one.</summary>
    public NavGrid? Grid
    {
        get => _grid;
        set
        {
            if (ReferenceEquals(_grid, value)) return;
            _grid = value;
            _sized.Clear();
            GridsVersion++;
            // carving obstacles move over to the new grid
            for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].Recarve();
        }
    }

    /// <summary>Bumped whenever the set of grids changes.</summary>
    public int GridsVersion { get; private set; }

    /// <summary>The base grid and every grid baked from it so far.</summary>
    public int GridCount => _grid == null ? 0 : 1 + _sized.Count;

    public NavGrid GetGrid(int index) => index == 0 ? _grid! : _sized[index - 1];

    /// <summary>
    /// The grid for a body of <paramref name="radius"/>: the base grid when it was baked for at least that
    /// much, otherwise one baked from it for the radius rounded up to <see cref="RadiusStep"/> (made on first
    /// use and kept). Null without a base grid.
    /// </summary>
    public NavGrid? GridFor(float radius)
    {
        var g = _grid;
        if (g == null || !(radius > g.AgentRadius + 1e-4f)) return g;
        float want = MathF.Ceiling(radius / RadiusStep - 1e-4f) * RadiusStep;
        for (int i = 0; i < _sized.Count; i++)
            if (MathF.Abs(_sized[i].AgentRadius - want) < 1e-4f) return _sized[i];
        var made = g.WithAgentRadius(want);
        _sized.Add(made);
        GridsVersion++;
        Log.Info($"navigation grid baked again for bodies of radius {want} m");
        for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].Recarve();
        return made;
    }

    internal void Register(NavMeshObstacle o)
    {
        if (!_obstacles.Contains(o)) _obstacles.Add(o);
    }

    internal void Unregister(NavMeshObstacle o) => _obstacles.Remove(o);

    internal void Register(NavMeshAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Unregister(NavMeshAgent a) => _agents.Remove(a);

    internal NavCrowd Crowd => _crowd;

    public void ObjectDestroyed(GameObject go)
    {
        for (int i = _obstacles.Count - 1; i >= 0; i--)
            if (_obstacles[i].DestroyedFlag) _obstacles.RemoveAt(i);
        for (int i = _agents.Count - 1; i >= 0; i--)
            if (_agents[i].DestroyedFlag) _agents.RemoveAt(i);
    }

    // where everyone stands as the frame starts: the agents steer round these in their updates
    void IWorldSystem.EarlyUpdate() => _crowd.Gather(_agents, _grid);

    // after every agent has moved: push apart whatever still overlaps
    void IWorldSystem.Update() => _crowd.Separate(_agents, _grid);
}

/// <summary>Queries on the current world's navigation grid.</summary>
public static class NavMesh
{
    /// <summary>Mask accepting every area.</summary>
    public const int AllAreas = -1;

    /// <summary>The current world's grid, or null when none has been set.</summary>
    public static NavGrid? Grid => World.HasCurrent ? World.Current.FindSystem<NavSystem>()?.Grid : null;

    /// <summary>The current world's grid for a body of <paramref name="radius"/> (see <see cref="NavSystem.GridFor"/>).</summary>
    public static NavGrid? GridFor(float radius) => World.HasCurrent ? World.Current.FindSystem<NavSystem>()?.GridFor(radius) : null;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/>; false (and an empty hit) when none or no grid.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavHit hit, float maxDistance, int areaMask)
    {
        var g = Grid;
        if (g == null)
        {
            hit = default;
            return false;
        }
        return g.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
    }

    /// <summary>Computes a path into <paramref name="path"/>; false when no path could be started.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavPath path)
    {
        var g = Grid;
        if (g == null)
        {
            path.ClearCorners();
            return false;
        }
        return g.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>True when the straight ground line between the points crosses no blocked cell.</summary>
    public static bool HasLineOfSight(Vector3 a, Vector3 b) => Grid?.HasLineOfSight(a, b) ?? false;
}
