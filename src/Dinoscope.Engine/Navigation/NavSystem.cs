using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Navigation;

/// <summary>
/// The world's navigation: the current grid and the carving obstacles standing on it. Levels bake a grid
/// from their terrain and set <see cref="Grid"/>; agents and the <see cref="NavMesh"/> queries use it.
/// </summary>
public sealed class NavSystem : IWorldSystem
{
    private NavGrid? _grid;
    private readonly List<NavMeshObstacle> _obstacles = new();

    public NavGrid? Grid
    {
        get => _grid;
        set
        {
            if (ReferenceEquals(_grid, value)) return;
            var old = _grid;
            _grid = value;
            // carving obstacles move over to the new grid
            for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].MoveCarveTo(old, value);
        }
    }

    internal void Register(NavMeshObstacle o)
    {
        if (!_obstacles.Contains(o)) _obstacles.Add(o);
    }

    internal void Unregister(NavMeshObstacle o) => _obstacles.Remove(o);

    public void ObjectDestroyed(GameObject go)
    {
        for (int i = _obstacles.Count - 1; i >= 0; i--)
            if (_obstacles[i].DestroyedFlag) _obstacles.RemoveAt(i);
    }
}

/// <summary>Queries on the current world's navigation grid.</summary>
public static class NavMesh
{
    /// <summary>Mask accepting every area.</summary>
    public const int AllAreas = -1;

    /// <summary>The current world's grid, or null when none has been set.</summary>
    public static NavGrid? Grid => World.HasCurrent ? World.Current.FindSystem<NavSystem>()?.Grid : null;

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
