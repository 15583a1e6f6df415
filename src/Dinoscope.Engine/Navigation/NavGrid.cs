using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Navigation;

/// <summary>Why a cell is not walkable (bits; 0 = walkable).</summary>
[Flags]
public enum NavCellBlock : byte
{
    None = 0,
    Slope = 1,
    Water = 2,
    Obstacle = 4,
    /// <summary>The height sampler gave no usable number there.</summary>
    NoGround = 8,
    /// <summary>A carving obstacle stands on it at the moment.</summary>
    Carved = 16,
}

/// <summary>
/// A walkability grid over a rectangle of the map, baked from ground heights, obstacle footprints and water.
/// Agents walk from cell to cell; heights are kept at cell corners so a point anywhere on the grid gets its
/// ground height by bilinear interpolation (exact on planes). Area bit 1 (value 1) is the walkable area.
/// Queries run on the main loop and allocate nothing once the grid exists.
/// </summary>
public sealed partial class NavGrid
{
    public const int WalkableArea = 1;

    private readonly float[] _cornerHeights; // (CellsX + 1) * (CellsZ + 1); shared by grids baked for other sizes
    private readonly NavObstacleShape[] _obstacles; // baked in; kept so the grid can be baked for another size
    private readonly NavCellBlock[] _baked;  // per cell
    private ushort[]? _carved;               // per cell: number of carving obstacles on it
    private readonly bool[] _walkable;       // the two above folded, for the search's inner loop

    public float MinX { get; }
    public float MinZ { get; }
    public int CellsX { get; }
    public int CellsZ { get; }
    public float CellSize { get; }
    public float MaxSlope { get; }
    public float AgentRadius { get; }
    public float WaterLevel { get; }
    public float MaxWaterDepth { get; }
    public float MaxX => MinX + CellsX * CellSize;
    public float MaxZ => MinZ + CellsZ * CellSize;
    public int CellCount => CellsX * CellsZ;

    /// <summary>The footprints baked into the grid (before growing by the agent radius).</summary>
    public IReadOnlyList<NavObstacleShape> Obstacles => _obstacles;

    /// <summary>Bumped whenever walkability changes (carving); agents re-plan when it moves.</summary>
    public int Version { get; private set; }

    private NavGrid(NavBakeSettings s)
    {
        MinX = s.MinX;
        MinZ = s.MinZ;
        CellsX = s.CellsX;
        CellsZ = s.CellsZ;
        CellSize = s.CellSize;
        MaxSlope = s.MaxSlope;
        AgentRadius = s.AgentRadius;
        WaterLevel = s.WaterLevel;
        MaxWaterDepth = s.MaxWaterDepth;
        _cornerHeights = new float[(CellsX + 1) * (CellsZ + 1)];
        _baked = new NavCellBlock[CellsX * CellsZ];
        _walkable = new bool[CellsX * CellsZ];
        _invCell = 1f / CellSize;
        _obstacles = s.Obstacles.ToArray();
        AllocateSearch(CellsX * CellsZ);
    }

    // the same ground for a body of another size: heights shared, slopes and water as they were, the
    // obstacles grown by the new radius
    private NavGrid(NavGrid source, float agentRadius)
    {
        MinX = source.MinX;
        MinZ = source.MinZ;
        CellsX = source.CellsX;
        CellsZ = source.CellsZ;
        CellSize = source.CellSize;
        MaxSlope = source.MaxSlope;
        AgentRadius = agentRadius;
        WaterLevel = source.WaterLevel;
        MaxWaterDepth = source.MaxWaterDepth;
        _invCell = source._invCell;
        _cornerHeights = source._cornerHeights;
        _obstacles = source._obstacles;
        _baked = new NavCellBlock[CellsX * CellsZ];
        for (int k = 0; k < _baked.Length; k++) _baked[k] = source._baked[k] & ~NavCellBlock.Obstacle;
        _walkable = new bool[CellsX * CellsZ];
        foreach (var o in _obstacles) MarkShape(o, bake: true, delta: 0);
        for (int k = 0; k < _baked.Length; k++) _walkable[k] = _baked[k] == NavCellBlock.None;
        AllocateSearch(CellsX * CellsZ);
    }

    /// <summary>
    /// This grid baked again for a body of <paramref name="agentRadius"/>: the same ground, slopes and water,
    /// the baked obstacles grown by the new radius (carving obstacles are not copied; the navigation system
    /// carves them onto every grid it holds).
    /// </summary>
    public NavGrid WithAgentRadius(float agentRadius)
    {
        if (!float.IsFinite(agentRadius) || agentRadius < 0f)
        {
            Log.Warn($"navigation grid asked for agent radius {agentRadius}; using {AgentRadius}");
            agentRadius = AgentRadius;
        }
        return new NavGrid(this, agentRadius);
    }

    private readonly float _invCell;

    // ---------------- baking ----------------

    /// <summary>
    /// Bakes a grid: <paramref name="heightAt"/>(x, z) gives the ground height. A cell is walkable when its
    /// slope is at most MaxSlope, no obstacle grown by AgentRadius touches it, and the water over it is no
    /// deeper than MaxWaterDepth.
    /// </summary>
    public static NavGrid Bake(NavBakeSettings settings, Func<float, float, float> heightAt)
    {
        var s = Sanitise(settings);
        var g = new NavGrid(s);
        int nx = g.CellsX, nz = g.CellsZ;
        bool warned = false;
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float h = SafeHeight(heightAt, g.MinX + i * g.CellSize, g.MinZ + j * g.CellSize, ref warned);
                g._cornerHeights[j * (nx + 1) + i] = h;
            }

        float tanMax = MathF.Tan(Math.Clamp(g.MaxSlope, 0f, 89.9f) * MathX.Deg2Rad);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                NavCellBlock block = NavCellBlock.None;
                float h00 = g.Corner(i, j), h10 = g.Corner(i + 1, j), h01 = g.Corner(i, j + 1), h11 = g.Corner(i + 1, j + 1);
                if (float.IsNaN(h00) || float.IsNaN(h10) || float.IsNaN(h01) || float.IsNaN(h11)) block |= NavCellBlock.NoGround;
                else
                {
                    // the steeper edge in each direction, so a ridge inside a cell is not averaged away
                    float sx = MathF.Max(MathF.Abs(h10 - h00), MathF.Abs(h11 - h01)) * g._invCell;
                    float sz = MathF.Max(MathF.Abs(h01 - h00), MathF.Abs(h11 - h10)) * g._invCell;
                    if (sx * sx + sz * sz > tanMax * tanMax * (1f + 1e-4f)) block |= NavCellBlock.Slope;

                    if (!float.IsNegativeInfinity(g.WaterLevel))
                    {
                        float cx = g.MinX + (i + 0.5f) * g.CellSize, cz = g.MinZ + (j + 0.5f) * g.CellSize;
                        float hc = SafeHeight(heightAt, cx, cz, ref warned);
                        if (float.IsNaN(hc)) hc = (h00 + h10 + h01 + h11) * 0.25f;
                        if (g.WaterLevel - hc > g.MaxWaterDepth) block |= NavCellBlock.Water;
                    }
                }
                g._baked[j * nx + i] = block;
            }

        foreach (var o in s.Obstacles) g.MarkShape(o, bake: true, delta: 0);
        for (int k = 0; k < g._baked.Length; k++) g._walkable[k] = g._baked[k] == NavCellBlock.None;
        // a cell with no ground has no height either; give it its neighbours' level so nothing reads NaN
        for (int k = 0; k < g._cornerHeights.Length; k++)
            if (float.IsNaN(g._cornerHeights[k])) g._cornerHeights[k] = 0f;
        return g;
    }

    /// <summary>
    /// A height sampler over a height array: heights[ix, iz] is the ground at (originX + ix * spacing,
    /// originZ + iz * spacing); between samples it interpolates, outside it holds the edge.
    /// </summary>
    public static Func<float, float, float> HeightsSampler(float[,] heights, float originX, float originZ, float spacing)
    {
        int w = heights.GetLength(0), d = heights.GetLength(1);
        if (w == 0 || d == 0) return static (_, _) => 0f;
        float inv = spacing > 0f ? 1f / spacing : 1f;
        return (x, z) =>
        {
            float fx = Math.Clamp((x - originX) * inv, 0f, w - 1);
            float fz = Math.Clamp((z - originZ) * inv, 0f, d - 1);
            int i = Math.Min((int)fx, w - 2 < 0 ? 0 : w - 2), j = Math.Min((int)fz, d - 2 < 0 ? 0 : d - 2);
            int i1 = Math.Min(i + 1, w - 1), j1 = Math.Min(j + 1, d - 1);
            float tx = fx - i, tz = fz - j;
            float a = heights[i, j] + (heights[i1, j] - heights[i, j]) * tx;
            float b = heights[i, j1] + (heights[i1, j1] - heights[i, j1]) * tx;
            return a + (b - a) * tz;
        };
    }

    /// <summary>Bakes from a height array laid out as <see cref="HeightsSampler"/> describes.</summary>
    public static NavGrid Bake(NavBakeSettings settings, float[,] heights, float originX, float originZ, float spacing) =>
        Bake(settings, HeightsSampler(heights, originX, originZ, spacing));

    private static NavBakeSettings Sanitise(NavBakeSettings? s)
    {
        var r = new NavBakeSettings();
        if (s == null)
        {
            Log.Warn("navigation grid baked without settings; using a 256 m square at the origin");
            return r;
        }
        r.MinX = float.IsFinite(s.MinX) ? s.MinX : 0f;
        r.MinZ = float.IsFinite(s.MinZ) ? s.MinZ : 0f;
        r.CellSize = s.CellSize > 0f && float.IsFinite(s.CellSize) ? s.CellSize : 1f;
        r.CellsX = Math.Clamp(s.CellsX, 1, 4096);
        r.CellsZ = Math.Clamp(s.CellsZ, 1, 4096);
        if (r.CellsX != s.CellsX || r.CellsZ != s.CellsZ || r.CellSize != s.CellSize)
            Log.Warn($"navigation grid size {s.CellsX}x{s.CellsZ} cells of {s.CellSize} m adjusted to {r.CellsX}x{r.CellsZ} of {r.CellSize} m");
        r.MaxSlope = float.IsFinite(s.MaxSlope) ? Math.Clamp(s.MaxSlope, 0f, 89.9f) : 45f;
        r.AgentRadius = float.IsFinite(s.AgentRadius) ? MathF.Max(0f, s.AgentRadius) : 0.5f;
        r.WaterLevel = float.IsNaN(s.WaterLevel) ? float.NegativeInfinity : s.WaterLevel;
        r.MaxWaterDepth = float.IsFinite(s.MaxWaterDepth) ? MathF.Max(0f, s.MaxWaterDepth) : 0.5f;
        r.Obstacles.AddRange(s.Obstacles);
        return r;
    }

    private static float SafeHeight(Func<float, float, float> heightAt, float x, float z, ref bool warned)
    {
        float h;
        try { h = heightAt(x, z); }
        catch (Exception e)
        {
            if (!warned) Log.Error($"navigation height sampler failed at ({x}, {z}): {e.Message}");
            warned = true;
            return float.NaN;
        }
        if (!float.IsFinite(h))
        {
            if (!warned) Log.Warn($"navigation height sampler gave {h} at ({x}, {z}); such cells are not walkable");
            warned = true;
            return float.NaN;
        }
        return h;
    }

    // ---------------- cells ----------------

    private float Corner(int i, int j) => _cornerHeights[j * (CellsX + 1) + i];

    /// <summary>Cell holding the ground point (x, z); false outside the grid.</summary>
    public bool TryGetCell(float x, float z, out int cx, out int cz)
    {
        float fx = (x - MinX) * _invCell, fz = (z - MinZ) * _invCell;
        cx = (int)MathF.Floor(fx);
        cz = (int)MathF.Floor(fz);
        return cx >= 0 && cz >= 0 && cx < CellsX && cz < CellsZ && !float.IsNaN(fx) && !float.IsNaN(fz);
    }

    public bool IsWalkable(int cx, int cz) =>
        cx >= 0 && cz >= 0 && cx < CellsX && cz < CellsZ && Walk(cz * CellsX + cx);

    public bool IsWalkable(int cx, int cz, int areaMask) => (areaMask & WalkableArea) != 0 && IsWalkable(cx, cz);

    /// <summary>True when the ground point under <paramref name="p"/> lies in a walkable cell.</summary>
    public bool IsWalkable(Vector3 p) => TryGetCell(p.X, p.Z, out int cx, out int cz) && Walk(cz * CellsX + cx);

    public NavCellBlock BlockOf(int cx, int cz)
    {
        if (cx < 0 || cz < 0 || cx >= CellsX || cz >= CellsZ) return NavCellBlock.NoGround;
        int k = cz * CellsX + cx;
        var b = _baked[k];
        if (_carved != null && _carved[k] > 0) b |= NavCellBlock.Carved;
        return b;
    }

    private bool Walk(int k) => _walkable[k];

    public Vector3 CellCenter(int cx, int cz)
    {
        float x = MinX + (cx + 0.5f) * CellSize, z = MinZ + (cz + 0.5f) * CellSize;
        return new Vector3(x, HeightAt(x, z), z);
    }

    /// <summary>Ground height at (x, z), interpolated from the cell corners; held at the edge outside the grid.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - MinX) * _invCell, 0f, CellsX);
        float fz = Math.Clamp((z - MinZ) * _invCell, 0f, CellsZ);
        if (float.IsNaN(fx)) fx = 0f;
        if (float.IsNaN(fz)) fz = 0f;
        int i = Math.Min((int)fx, CellsX - 1), j = Math.Min((int)fz, CellsZ - 1);
        float tx = fx - i, tz = fz - j;
        int w = CellsX + 1;
        int k = j * w + i;
        float h00 = _cornerHeights[k], h10 = _cornerHeights[k + 1], h01 = _cornerHeights[k + w], h11 = _cornerHeights[k + w + 1];
        float a = h00 + (h10 - h00) * tx;
        float b = h01 + (h11 - h01) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>The point at ground height under (x, z).</summary>
    public Vector3 OnGround(float x, float z) => new(x, HeightAt(x, z), z);

    public int CountWalkable()
    {
        int n = 0;
        for (int k = 0; k < _baked.Length; k++) if (Walk(k)) n++;
        return n;
    }

    // ---------------- obstacles ----------------

    /// <summary>Marks (delta +1) or clears (delta -1) a carving obstacle, or bakes one in for good.</summary>
    private void MarkShape(in NavObstacleShape shape, bool bake, int delta)
    {
        float ext = shape.BoundingHalfExtent + AgentRadius;
        int i0 = Math.Max(0, (int)MathF.Floor((shape.X - ext - MinX) * _invCell));
        int i1 = Math.Min(CellsX - 1, (int)MathF.Floor((shape.X + ext - MinX) * _invCell));
        int j0 = Math.Max(0, (int)MathF.Floor((shape.Z - ext - MinZ) * _invCell));
        int j1 = Math.Min(CellsZ - 1, (int)MathF.Floor((shape.Z + ext - MinZ) * _invCell));
        if (i0 > i1 || j0 > j1) return;
        if (!bake) _carved ??= new ushort[CellsX * CellsZ];
        for (int j = j0; j <= j1; j++)
        {
            float z0 = MinZ + j * CellSize;
            for (int i = i0; i <= i1; i++)
            {
                float x0 = MinX + i * CellSize;
                if (!shape.OverlapsRect(x0, z0, x0 + CellSize, z0 + CellSize, AgentRadius)) continue;
                int k = j * CellsX + i;
                if (bake) _baked[k] |= NavCellBlock.Obstacle;
                else
                {
                    int c = _carved![k] + delta;
                    _carved[k] = (ushort)Math.Clamp(c, 0, ushort.MaxValue);
                    _walkable[k] = _baked[k] == NavCellBlock.None && _carved[k] == 0;
                }
            }
        }
    }

    /// <summary>Blocks the cells under a moving or temporary obstacle until <see cref="RemoveCarve"/>.</summary>
    public void AddCarve(in NavObstacleShape shape)
    {
        MarkShape(shape, bake: false, delta: +1);
        Version++;
    }

    /// <summary>Undoes one <see cref="AddCarve"/> of the same shape.</summary>
    public void RemoveCarve(in NavObstacleShape shape)
    {
        MarkShape(shape, bake: false, delta: -1);
        Version++;
    }

    // ---------------- nearest walkable point ----------------

    /// <summary>
    /// The nearest point of walkable ground to <paramref name="point"/> within <paramref name="maxDistance"/>
    /// (straight-line distance), never inside a blocked cell. False when there is none or the mask excludes
    /// the walkable area.
    /// </summary>
    public bool SamplePosition(Vector3 point, out NavHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if ((areaMask & WalkableArea) == 0 || float.IsNaN(point.X) || float.IsNaN(point.Y) || float.IsNaN(point.Z) || !(maxDistance >= 0f))
            return false;

        if (!Nearest(point, maxDistance, 0, out var bestP, out float best)) return false;
        hit.Position = bestP;
        hit.Distance = best;
        hit.Mask = WalkableArea;
        hit.Hit = true;
        hit.Normal = NormalAt(bestP.X, bestP.Z);
        return true;
    }

    /// <summary>Ring search outward from the point's cell; <paramref name="component"/> 0 accepts any walkable cell.</summary>
    private bool Nearest(Vector3 point, float maxDistance, int component, out Vector3 bestP, out float best)
    {
        float fx = (point.X - MinX) * _invCell, fz = (point.Z - MinZ) * _invCell;
        // the (possibly virtual) cell of the point; rings grow from it
        long vi = (long)MathF.Floor(Math.Clamp(fx, -1e7f, 1e7f)), vj = (long)MathF.Floor(Math.Clamp(fz, -1e7f, 1e7f));
        // search only the box that can hold a match: the grid, or the bounds of the wanted region
        long bi0 = 0, bi1 = CellsX - 1, bj0 = 0, bj1 = CellsZ - 1;
        if (component != 0)
        {
            bi0 = _compBounds[4 * component];
            bj0 = _compBounds[4 * component + 1];
            bi1 = _compBounds[4 * component + 2];
            bj1 = _compBounds[4 * component + 3];
        }
        long dOut = Math.Max(Math.Max(0, Math.Max(bi0 - vi, vi - bi1)), Math.Max(0, Math.Max(bj0 - vj, vj - bj1)));
        long maxRing = Math.Max(Math.Max(vi - bi0, bi1 - vi), Math.Max(vj - bj0, bj1 - vj)) + 1;
        best = float.PositiveInfinity;
        bestP = default;
        float eps = CellSize * 1e-3f;

        for (long r = dOut; r <= maxRing; r++)
        {
            float lower = (r - 1) * CellSize;
            if (lower > best || lower > maxDistance) break;
            long j0 = Math.Max(bj0, vj - r), j1 = Math.Min(bj1, vj + r);
            for (long j = j0; j <= j1; j++)
            {
                bool edgeRow = j == vj - r || j == vj + r;
                long step = edgeRow ? 1 : Math.Max(1, 2 * r);
                long iStart = edgeRow ? Math.Max(bi0, vi - r) : vi - r;
                long iEnd = edgeRow ? Math.Min(bi1, vi + r) : vi + r;
                for (long i = iStart; i <= iEnd; i += step)
                {
                    if (i < bi0 || i > bi1) continue;
                    int k = (int)j * CellsX + (int)i;
                    if (!Walk(k) || (component != 0 && _component[k] != component)) continue;
                    float x0 = MinX + i * CellSize, z0 = MinZ + j * CellSize;
                    // clamp into the cell, a hair inside so the point belongs to this cell and no neighbour
                    float x = Math.Clamp(point.X, x0 + eps, x0 + CellSize - eps);
                    float z = Math.Clamp(point.Z, z0 + eps, z0 + CellSize - eps);
                    var p = new Vector3(x, HeightAt(x, z), z);
                    float d = Vector3.Distance(p, point);
                    if (d < best)
                    {
                        best = d;
                        bestP = p;
                    }
                }
            }
        }

        return !float.IsPositiveInfinity(best) && best <= maxDistance;
    }

    public Vector3 NormalAt(float x, float z)
    {
        float e = CellSize * 0.5f;
        float dx = HeightAt(x + e, z) - HeightAt(x - e, z);
        float dz = HeightAt(x, z + e) - HeightAt(x, z - e);
        var n = new Vector3(-dx, 2f * e, -dz);
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : MathX.Up;
    }

    // ---------------- line of sight ----------------

    /// <summary>True when the ground segment a–b passes only through walkable cells (corners count both sides).</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b) => Clear(a.X, a.Z, b.X, b.Z);

    private bool Clear(float ax, float az, float bx, float bz)
    {
        float gax = (ax - MinX) * _invCell, gaz = (az - MinZ) * _invCell;
        float gbx = (bx - MinX) * _invCell, gbz = (bz - MinZ) * _invCell;
        int ix = (int)MathF.Floor(gax), iz = (int)MathF.Floor(gaz);
        int ex = (int)MathF.Floor(gbx), ez = (int)MathF.Floor(gbz);
        if (!IsWalkable(ix, iz) || !IsWalkable(ex, ez)) return false;
        if (ix == ex && iz == ez) return true;

        float dx = gbx - gax, dz = gbz - gaz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMx = sx > 0 ? (ix + 1 - gax) / dx : sx < 0 ? (ix - gax) / dx : float.PositiveInfinity;
        float tMz = sz > 0 ? (iz + 1 - gaz) / dz : sz < 0 ? (iz - gaz) / dz : float.PositiveInfinity;

        int guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 4;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            float diff = tMx - tMz;
            if (MathF.Abs(diff) < 1e-5f)
            {
                // through a cell corner: both side cells touch the line
                if (!IsWalkable(ix + sx, iz) || !IsWalkable(ix, iz + sz)) return false;
                ix += sx;
                iz += sz;
                tMx += tDx;
                tMz += tDz;
            }
            else if (diff < 0)
            {
                ix += sx;
                tMx += tDx;
            }
            else
            {
                iz += sz;
                tMz += tDz;
            }
            if (!IsWalkable(ix, iz)) return false;
        }
        return ix == ex && iz == ez;
    }
}
