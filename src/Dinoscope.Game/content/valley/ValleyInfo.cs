using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.content.valley;

/// <summary>What kind of place a point of interest is (creature set-up picks spots by kind).</summary>
public enum ValleyPlaceKind { Meadow, ForestEdge, LakeShore, Outcrop, HillTop }

/// <summary>A named spot on walkable ground, with the radius of open ground around it.</summary>
public sealed record ValleyPlace(string Name, ValleyPlaceKind Kind, Vector3 Position, float Radius);

/// <summary>One level's object set and its start markers.</summary>
public sealed record ValleyLevelSet(int Level, GameObject Set, Setplayerposition PlayerStart, Setintrocampos IntroStart);

/// <summary>What <see cref="ValleyBuilder.Build"/> made, for the scene that holds it and the creature set-up.</summary>
public sealed record ValleyInfo(
    GameObject Root,
    LevelsHandler Levels,
    IReadOnlyList<ValleyLevelSet> LevelSets,
    Themehandler Theme,
    Introcam Introcam,
    TerrainCollider TerrainCollider,
    /// <summary>The drawn ground: a full-detail and a half-detail piece per chunk, all with one material.</summary>
    IReadOnlyList<TerrainRenderer> TerrainRenderers,
    NavGrid NavGrid,
    /// <summary>Ground height at world (x, z), exactly the physics surface.</summary>
    Func<float, float, float> HeightAt,
    float WaterLevel,
    /// <summary>Box round the lake's water surface.</summary>
    Bounds LakeBounds,
    Vector3 LakeCenter,
    /// <summary>The square the player and the creatures are kept inside (min and max corners at ground level 0).</summary>
    Vector3 PlayableMin,
    Vector3 PlayableMax,
    IReadOnlyList<ValleyPlace> Places,
    /// <summary>A closed loop of waypoints on walkable ground, in walking order (the last leads back to the first).</summary>
    IReadOnlyList<Vector3> RunnerLoop)
{
    /// <summary>The named place, or null (with a warning) when there is none of that name.</summary>
    public ValleyPlace? Place(string name)
    {
        foreach (var p in Places)
            if (p.Name == name) return p;
        Log.Warn($"valley: no place named '{name}'");
        return null;
    }

    /// <summary>Every place of a kind.</summary>
    public List<ValleyPlace> PlacesOf(ValleyPlaceKind kind)
    {
        var list = new List<ValleyPlace>();
        foreach (var p in Places) if (p.Kind == kind) list.Add(p);
        return list;
    }

    /// <summary>The object set of level <paramref name="level"/>, or null when the valley does not serve it.</summary>
    public GameObject? LevelSet(int level)
    {
        foreach (var s in LevelSets) if (s.Level == level) return s.Set;
        return null;
    }

    /// <summary>The point on the ground at (x, z).</summary>
    public Vector3 Ground(float x, float z) => new(x, HeightAt(x, z), z);
}
