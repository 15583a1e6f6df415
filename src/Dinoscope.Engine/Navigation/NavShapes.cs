using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Navigation;

public enum NavObstacleKind
{
    Circle,
    Box,
}

/// <summary>
/// The footprint of something agents cannot walk through (a rock, a tree trunk, a hut), on the ground plane.
/// Positions are world x and z; a box turns about Y by <see cref="Yaw"/> degrees.
/// </summary>
public readonly struct NavObstacleShape
{
    public NavObstacleKind Kind { get; }
    public float X { get; }
    public float Z { get; }
    public float Radius { get; }
    public float HalfSizeX { get; }
    public float HalfSizeZ { get; }
    public float Yaw { get; }

    private NavObstacleShape(NavObstacleKind kind, float x, float z, float radius, float hx, float hz, float yaw)
    {
        Kind = kind;
        X = x;
        Z = z;
        Radius = radius;
        HalfSizeX = hx;
        HalfSizeZ = hz;
        Yaw = yaw;
    }

    public static NavObstacleShape Circle(float x, float z, float radius) =>
        new(NavObstacleKind.Circle, x, z, MathF.Max(0f, radius), 0f, 0f, 0f);

    /// <summary>A box of <paramref name="sizeX"/> by <paramref name="sizeZ"/> metres centred at (x, z).</summary>
    public static NavObstacleShape Box(float x, float z, float sizeX, float sizeZ, float yawDegrees = 0f) =>
        new(NavObstacleKind.Box, x, z, 0f, MathF.Max(0f, sizeX) * 0.5f, MathF.Max(0f, sizeZ) * 0.5f, yawDegrees);

    /// <summary>Half the side of the square that surely contains the shape.</summary>
    internal float BoundingHalfExtent => Kind == NavObstacleKind.Circle
        ? Radius
        : MathF.Sqrt(HalfSizeX * HalfSizeX + HalfSizeZ * HalfSizeZ);

    /// <summary>
    /// True when the axis-aligned rectangle overlaps the shape grown by <paramref name="inflate"/>.
    /// Boxes grow as boxes (square corners), which only ever blocks a little more, never less.
    /// </summary>
    internal bool OverlapsRect(float x0, float z0, float x1, float z1, float inflate)
    {
        if (Kind == NavObstacleKind.Circle)
        {
            float cx = Math.Clamp(X, x0, x1), cz = Math.Clamp(Z, z0, z1);
            float dx = X - cx, dz = Z - cz;
            float r = Radius + inflate;
            return dx * dx + dz * dz < r * r;
        }

        float hx = HalfSizeX + inflate, hz = HalfSizeZ + inflate;
        float yaw = Yaw * MathX.Deg2Rad;
        // box axes on the ground: local +X and +Z turned by yaw (positive yaw turns right, toward +X)
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        var u = new Vector2(c, -s); // local +X in world (x, z)
        var v = new Vector2(s, c);  // local +Z in world (x, z)
        float rcx = (x0 + x1) * 0.5f, rcz = (z0 + z1) * 0.5f;
        float rhx = (x1 - x0) * 0.5f, rhz = (z1 - z0) * 0.5f;
        var d = new Vector2(X - rcx, Z - rcz);

        // separating axes: world X, world Z, box u, box v
        if (MathF.Abs(d.X) >= rhx + hx * MathF.Abs(u.X) + hz * MathF.Abs(v.X)) return false;
        if (MathF.Abs(d.Y) >= rhz + hx * MathF.Abs(u.Y) + hz * MathF.Abs(v.Y)) return false;
        if (MathF.Abs(Vector2.Dot(d, u)) >= hx + rhx * MathF.Abs(u.X) + rhz * MathF.Abs(u.Y)) return false;
        if (MathF.Abs(Vector2.Dot(d, v)) >= hz + rhx * MathF.Abs(v.X) + rhz * MathF.Abs(v.Y)) return false;
        return true;
    }

    public override string ToString() => Kind == NavObstacleKind.Circle
        ? $"Circle({X}, {Z}, r {Radius})"
        : $"Box({X}, {Z}, {HalfSizeX * 2} x {HalfSizeZ * 2}, yaw {Yaw})";
}

/// <summary>What a navigation grid is baked from: the rectangle, the cell size and what blocks walking.</summary>
public sealed class NavBakeSettings
{
    /// <summary>World x of the grid's lower-left corner.</summary>
    public float MinX { get; set; }
    /// <summary>World z of the grid's lower-left corner.</summary>
    public float MinZ { get; set; }
    public int CellsX { get; set; } = 256;
    public int CellsZ { get; set; } = 256;
    public float CellSize { get; set; } = 1f;
    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;
    /// <summary>Obstacles grow by this much so an agent's centre keeps its body clear of them.</summary>
    public float AgentRadius { get; set; } = 0.5f;
    /// <summary>Height of the water surface; negative infinity means a dry map.</summary>
    public float WaterLevel { get; set; } = float.NegativeInfinity;
    /// <summary>Deepest water an agent still wades through.</summary>
    public float MaxWaterDepth { get; set; } = 0.5f;
    public List<NavObstacleShape> Obstacles { get; } = new();

    /// <summary>Settings covering the rectangle [minX, maxX] x [minZ, maxZ] with square cells.</summary>
    public static NavBakeSettings Covering(float minX, float minZ, float maxX, float maxZ, float cellSize = 1f)
    {
        cellSize = cellSize > 0f ? cellSize : 1f;
        return new NavBakeSettings
        {
            MinX = minX,
            MinZ = minZ,
            CellSize = cellSize,
            CellsX = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize)),
            CellsZ = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize)),
        };
    }
}

/// <summary>The nearest walkable point found by a sampling query.</summary>
public struct NavHit
{
    public Vector3 Position;
    public float Distance;
    /// <summary>Area bits of the point (1 = the walkable area).</summary>
    public int Mask;
    public bool Hit;
    public Vector3 Normal;
}

public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point closest to it.</summary>
    Partial,
    /// <summary>No path: no grid, or the start is nowhere near walkable ground.</summary>
    Invalid,
}

/// <summary>A computed route: corner points from start to end at ground height.</summary>
public sealed class NavPath
{
    public List<Vector3> Corners { get; } = new();
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public void ClearCorners()
    {
        Corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float d = 0f;
            for (int i = 1; i < Corners.Count; i++) d += Vector3.Distance(Corners[i - 1], Corners[i]);
            return d;
        }
    }
}
