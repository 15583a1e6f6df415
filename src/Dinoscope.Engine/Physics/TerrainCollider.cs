using System.Numerics;
using Dinoscope.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// A heightfield: a grid of <see cref="SamplesX"/> × <see cref="SamplesZ"/> heights spaced <see cref="CellSize"/>
/// apart, whose sample (0, 0) sits at the object's position plus <see cref="Origin"/>. Each cell is two
/// triangles split along the diagonal from sample (x, z) to (x + 1, z + 1); ray casts and
/// <see cref="SampleHeight"/> follow exactly those triangles. The surface is one-sided (solid below).
/// The object's rotation and scale are ignored: terrain lies in world axes.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[] _heights = new float[4];
    private int _nx = 2, _nz = 2;
    private float _cell = 1f;
    private Vector3 _origin;
    private float _minH, _maxH;

    // triangle shapes near dynamic bodies, made on demand (shells and falling bodies rest on these); the
    // mesh they share is made with the heights, so the first body to land does not pay for the whole field
    private TriangleMesh? _mesh;
    private ColliderTriangle?[]? _cellShapes;
    private JBody? _cellBody;
    private Vector3 _cellBodyBase;
    private bool _warnedLargeBody;

    public int SamplesX => _nx;
    public int SamplesZ => _nz;
    public float CellSize => _cell;
    public float MinHeight => _minH;
    public float MaxHeight => _maxH;

    /// <summary>Offset of sample (0, 0) from the object's position.</summary>
    public Vector3 Origin { get => _origin; set { _origin = value; DropCells(); Sys?.Sync.MarkPending(); } }

    internal override bool SupportsCompound => false;

    /// <summary>
    /// Replaces the heightfield. <paramref name="heights"/> holds <paramref name="samplesX"/> ×
    /// <paramref name="samplesZ"/> values, row by row along x (index = x + z × samplesX).
    /// </summary>
    public void SetHeights(float[] heights, int samplesX, int samplesZ, float cellSize)
    {
        if (heights == null || samplesX < 2 || samplesZ < 2 || heights.Length < samplesX * samplesZ || !(cellSize > 0f) || !Finite(cellSize))
        {
            Log.Warn($"TerrainCollider on '{SafeName()}': heightfield {samplesX}×{samplesZ} with cell {cellSize} and {heights?.Length ?? 0} heights is invalid; using a flat 2×2 patch");
            heights = new float[4];
            samplesX = samplesZ = 2;
            cellSize = 1f;
        }
        _heights = Sanitized(heights, samplesX * samplesZ);
        float min = float.MaxValue, max = float.MinValue;
        foreach (float h in _heights)
        {
            if (h < min) min = h;
            if (h > max) max = h;
        }
        _nx = samplesX; _nz = samplesZ; _cell = cellSize;
        _minH = min; _maxH = max;
        DropCells();
        // heights loaded before (a level played again, or prepared ahead) share the mesh they had
        _mesh = FindMesh(_heights, _nx, _nz, _cell);
        if (_mesh == null) BuildMesh();
        _cellShapes = new ColliderTriangle?[(_nx - 1) * (_nz - 1) * 2];
        Sys?.Sync.MarkPending();
    }

    /// <summary>The triangle mesh the contact shapes are cut from (tests).</summary>
    internal TriangleMesh? ContactMesh => _mesh;

    /// <summary>Height of sample (x, z) relative to the heightfield's base.</summary>
    public float GetSample(int x, int z) => _heights[Math.Clamp(x, 0, _nx - 1) + Math.Clamp(z, 0, _nz - 1) * _nx];

    /// <summary>World position of sample (0, 0).</summary>
    public Vector3 Base => Transform.Position + _origin;

    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            Vector3 b = Base;
            return (new Vector3(b.X, b.Y + _minH, b.Z), new Vector3(b.X + (_nx - 1) * _cell, b.Y + _maxH, b.Z + (_nz - 1) * _cell));
        }
    }

    /// <summary>World height of the surface at (x, z); outside the grid the nearest edge is used.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        Vector3 b = Base;
        return b.Y + LocalHeight(worldX - b.X, worldZ - b.Z);
    }

    /// <summary>World height at (x, z), or false when the point is outside the grid.</summary>
    public bool TrySampleHeight(float worldX, float worldZ, out float height)
    {
        Vector3 b = Base;
        float lx = worldX - b.X, lz = worldZ - b.Z;
        height = b.Y + LocalHeight(lx, lz);
        return lx >= 0f && lz >= 0f && lx <= (_nx - 1) * _cell && lz <= (_nz - 1) * _cell;
    }

    /// <summary>Upward surface normal at (x, z).</summary>
    public Vector3 SampleNormal(float worldX, float worldZ)
    {
        Vector3 b = Base;
        float lx = Math.Clamp(worldX - b.X, 0f, (_nx - 1) * _cell);
        float lz = Math.Clamp(worldZ - b.Z, 0f, (_nz - 1) * _cell);
        int cx = Math.Min((int)(lx / _cell), _nx - 2), cz = Math.Min((int)(lz / _cell), _nz - 2);
        float u = lx / _cell - cx, v = lz / _cell - cz;
        Triangle(cx, cz, u >= v ? 0 : 1, out var p0, out var p1, out var p2);
        return UpNormal(p0, p1, p2);
    }

    private float LocalHeight(float lx, float lz)
    {
        lx = Math.Clamp(lx, 0f, (_nx - 1) * _cell);
        lz = Math.Clamp(lz, 0f, (_nz - 1) * _cell);
        float fx = lx / _cell, fz = lz / _cell;
        int cx = Math.Min((int)fx, _nx - 2), cz = Math.Min((int)fz, _nz - 2);
        float u = fx - cx, v = fz - cz;
        float h00 = _heights[cx + cz * _nx], h10 = _heights[cx + 1 + cz * _nx];
        float h01 = _heights[cx + (cz + 1) * _nx], h11 = _heights[cx + 1 + (cz + 1) * _nx];
        return u >= v
            ? h00 + (h10 - h00) * u + (h11 - h10) * v
            : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    /// <summary>Corners of triangle k (0: the half holding sample (x+1, z), 1: the other) of a cell, local space, wound so that their normal points up.</summary>
    private void Triangle(int cx, int cz, int k, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        float x0 = cx * _cell, z0 = cz * _cell, x1 = x0 + _cell, z1 = z0 + _cell;
        a = new Vector3(x0, _heights[cx + cz * _nx], z0);
        Vector3 p11 = new(x1, _heights[cx + 1 + (cz + 1) * _nx], z1);
        if (k == 0)
        {
            b = p11;
            c = new Vector3(x1, _heights[cx + 1 + cz * _nx], z0);
        }
        else
        {
            b = new Vector3(x0, _heights[cx + (cz + 1) * _nx], z1);
            c = p11;
        }
    }

    private static Vector3 UpNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    // ---------- ray cast ----------

    /// <summary>
    /// First surface crossing from above along a normalised direction, within <paramref name="maxDistance"/>.
    /// Walks the cells under the ray in order, so the first cell with a crossing holds the nearest hit.
    /// </summary>
    internal bool RaycastLocal(Vector3 worldOrigin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        Vector3 o = worldOrigin - Base;
        float sizeX = (_nx - 1) * _cell, sizeZ = (_nz - 1) * _cell;

        // clip to the heightfield's box
        float t0 = 0f, t1 = maxDistance;
        if (!Slab(o.X, dir.X, 0f, sizeX, ref t0, ref t1)) return false;
        if (!Slab(o.Z, dir.Z, 0f, sizeZ, ref t0, ref t1)) return false;
        if (!Slab(o.Y, dir.Y, _minH - 1e-3f, _maxH + 1e-3f, ref t0, ref t1)) return false;

        Vector3 p = o + dir * t0;
        int cx = Math.Clamp((int)MathF.Floor(p.X / _cell), 0, _nx - 2);
        int cz = Math.Clamp((int)MathF.Floor(p.Z / _cell), 0, _nz - 2);
        int stepX = dir.X > 0f ? 1 : (dir.X < 0f ? -1 : 0);
        int stepZ = dir.Z > 0f ? 1 : (dir.Z < 0f ? -1 : 0);
        float tDeltaX = stepX != 0 ? _cell / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? _cell / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? ((cx + 1) * _cell - o.X) / dir.X : stepX < 0 ? (cx * _cell - o.X) / dir.X : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? ((cz + 1) * _cell - o.Z) / dir.Z : stepZ < 0 ? (cz * _cell - o.Z) / dir.Z : float.PositiveInfinity;

        float tCell = t0;
        int guard = (_nx + _nz) * 2 + 4;
        while (guard-- > 0)
        {
            float tNext = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            // skip cells the ray passes wholly above
            float yA = o.Y + dir.Y * tCell, yB = o.Y + dir.Y * tNext;
            float rayMin = MathF.Min(yA, yB);
            int i00 = cx + cz * _nx;
            float cellMax = MathF.Max(MathF.Max(_heights[i00], _heights[i00 + 1]), MathF.Max(_heights[i00 + _nx], _heights[i00 + _nx + 1]));
            if (rayMin <= cellMax + 1e-4f)
            {
                float best = float.PositiveInfinity;
                Vector3 bestN = default;
                for (int k = 0; k < 2; k++)
                {
                    Triangle(cx, cz, k, out var a, out var b, out var c);
                    if (RayTriangleFromAbove(o, dir, a, b, c, out float t, out var n) && t < best && t <= maxDistance)
                    {
                        best = t;
                        bestN = n;
                    }
                }
                if (best < float.PositiveInfinity)
                {
                    distance = MathF.Max(0f, best);
                    normal = bestN;
                    return true;
                }
            }
            if (tNext >= t1) break;
            if (tMaxX < tMaxZ) { cx += stepX; tCell = tMaxX; tMaxX += tDeltaX; }
            else { cz += stepZ; tCell = tMaxZ; tMaxZ += tDeltaZ; }
            if (cx < 0 || cz < 0 || cx > _nx - 2 || cz > _nz - 2) break;
        }
        return false;
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static bool RayTriangleFromAbove(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        float nd = Vector3.Dot(normal, d);
        if (nd >= -1e-12f) { return false; } // parallel or from below
        Vector3 pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < -1e-5f || u > 1f + 1e-5f) return false;
        Vector3 qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < -1e-5f || u + v > 1f + 1e-5f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        if (t < -1e-4f) return false;
        normal = Vector3.Normalize(normal);
        return true;
    }

    // ---------- contacts for spheres (character capsules, triggers, overlap queries) ----------

    /// <summary>
    /// Deepest contact of a sphere with the surface. Depth is positive when penetrating, negative when the
    /// gap is below <paramref name="margin"/>. A centre below the surface counts as deep inside: the
    /// surface is solid underneath, so nothing can pass through it.
    /// </summary>
    internal bool SphereContact(Vector3 worldCenter, float radius, float margin, out float depth, out Vector3 normal, out Vector3 point)
    {
        depth = float.NegativeInfinity;
        normal = Vector3.UnitY;
        point = worldCenter;
        Vector3 b = Base;
        Vector3 c = worldCenter - b;
        float reach = radius + margin;
        int x0 = (int)MathF.Floor((c.X - reach) / _cell), x1 = (int)MathF.Floor((c.X + reach) / _cell);
        int z0 = (int)MathF.Floor((c.Z - reach) / _cell), z1 = (int)MathF.Floor((c.Z + reach) / _cell);
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, _nx - 2); z1 = Math.Min(z1, _nz - 2);
        if (x0 > x1 || z0 > z1) return false;
        if (c.Y - reach > _maxH) return false;
        bool found = false;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                // the sphere clear above every corner of the cell (by more than any rounding): neither triangle
                // can come within reach, and the upper spheres of a standing capsule are most of the calls
                int i00 = cx + cz * _nx, i01 = i00 + _nx;
                float top = MathF.Max(MathF.Max(_heights[i00], _heights[i00 + 1]), MathF.Max(_heights[i01], _heights[i01 + 1]));
                if (c.Y - reach > top + 0.01f) continue;
                for (int k = 0; k < 2; k++)
                {
                    Triangle(cx, cz, k, out var pa, out var pb, out var pc);
                    Vector3 n = UpNormal(pa, pb, pc);
                    float planeDist = Vector3.Dot(c - pa, n);
                    float d; Vector3 nn; Vector3 q;
                    if (planeDist < 0f && InsideFootprint(c, pa, pb, pc))
                    {
                        // below the surface: push up through it whatever the depth
                        d = radius - planeDist;
                        nn = n;
                        q = c - n * planeDist;
                    }
                    else
                    {
                        // no nearer to the triangle than to its plane
                        if (MathF.Abs(planeDist) > reach) continue;
                        q = ClosestPointOnTriangle(c, pa, pb, pc);
                        Vector3 diff = c - q;
                        float dist = diff.Length();
                        if (dist > reach) continue;
                        d = radius - dist;
                        nn = dist > 1e-6f ? diff / dist : n;
                        if (Vector3.Dot(nn, n) < 0f) { nn = n; d = radius + dist; }
                    }
                    if (d > depth)
                    {
                        depth = d;
                        normal = nn;
                        point = q + b;
                        found = true;
                    }
                }
            }
        }
        return found && depth > -margin;
    }

    /// <summary>Whether the vertical line through p crosses the triangle (x–z footprint test).</summary>
    private static bool InsideFootprint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float d1 = Edge(p, a, b), d2 = Edge(p, b, c), d3 = Edge(p, c, a);
        bool neg = d1 < -1e-6f || d2 < -1e-6f || d3 < -1e-6f;
        bool pos = d1 > 1e-6f || d2 > 1e-6f || d3 > 1e-6f;
        return !(neg && pos);
    }

    private static float Edge(Vector3 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);

    internal static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    // ---------- triangle shapes for dynamic bodies ----------

    /// <summary>Makes sure the cells under a world box have triangle shapes in the simulation.</summary>
    internal void EnsureCells(JWorld world, Vector3 min, Vector3 max)
    {
        Vector3 b = Base;
        if (min.Y > b.Y + _maxH + 1f) return;
        int x0 = Math.Max((int)MathF.Floor((min.X - b.X) / _cell), 0), x1 = Math.Min((int)MathF.Floor((max.X - b.X) / _cell), _nx - 2);
        int z0 = Math.Max((int)MathF.Floor((min.Z - b.Z) / _cell), 0), z1 = Math.Min((int)MathF.Floor((max.Z - b.Z) / _cell), _nz - 2);
        if (x0 > x1 || z0 > z1) return;
        const int maxSpan = 24;
        if (x1 - x0 >= maxSpan || z1 - z0 >= maxSpan)
        {
            if (!_warnedLargeBody)
            {
                _warnedLargeBody = true;
                Log.Warn($"TerrainCollider on '{SafeName()}': a body spans more than {maxSpan} cells; only the cells around its centre collide");
            }
            int mx = (x0 + x1) / 2, mz = (z0 + z1) / 2;
            x0 = Math.Max(mx - maxSpan / 2, 0); x1 = Math.Min(mx + maxSpan / 2, _nx - 2);
            z0 = Math.Max(mz - maxSpan / 2, 0); z1 = Math.Min(mz + maxSpan / 2, _nz - 2);
        }
        if (_cellBody != null && _cellBodyBase != b) DropCells();
        if (_mesh == null) _mesh = FindMesh(_heights, _nx, _nz, _cell);
        if (_mesh == null) BuildMesh();
        _cellShapes ??= new ColliderTriangle?[(_nx - 1) * (_nz - 1) * 2];
        if (_cellBody == null)
        {
            _cellBody = world.CreateRigidBody();
            _cellBody.MotionType = MotionType.Static;
            _cellBody.Position = b;
            _cellBody.Tag = this;
            _cellBodyBase = b;
        }
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int tri = (cx + cz * (_nx - 1)) * 2;
                if (_cellShapes[tri] != null) continue;
                for (int k = 0; k < 2; k++)
                {
                    var s = new ColliderTriangle(_mesh!, tri + k, this);
                    _cellShapes[tri + k] = s;
                    _cellBody.AddShape(s, MassInertiaUpdateMode.Preserve);
                }
            }
        }
    }

    private void BuildMesh()
    {
        _mesh = MakeMesh(_heights, _nx, _nz, _cell);
        RememberMesh(_heights, _nx, _nz, _cell, _mesh);
    }

    /// <summary>
    /// Builds and keeps the collision mesh of a heightfield that a collider is about to be given, so its
    /// <see cref="SetHeights"/> finds it made. Safe on any thread; invalid heights are left to SetHeights.
    /// </summary>
    public static void PrepareMesh(float[] heights, int samplesX, int samplesZ, float cellSize)
    {
        if (heights == null || samplesX < 2 || samplesZ < 2 || heights.Length < samplesX * samplesZ || !(cellSize > 0f) || !Finite(cellSize)) return;
        var h = Sanitized(heights, samplesX * samplesZ);
        if (FindMesh(h, samplesX, samplesZ, cellSize) != null) return;
        RememberMesh(h, samplesX, samplesZ, cellSize, MakeMesh(h, samplesX, samplesZ, cellSize));
    }

    // a copy with anything not finite flattened to 0
    private static float[] Sanitized(float[] heights, int count)
    {
        var h = new float[count];
        for (int i = 0; i < count; i++) h[i] = Finite(heights[i]) ? heights[i] : 0f;
        return h;
    }

    private static TriangleMesh MakeMesh(float[] heights, int nx, int nz, float cell)
    {
        var verts = new JVector[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                verts[x + z * nx] = new JVector(x * cell, heights[x + z * nx], z * cell);
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int w = 0;
        for (int cz = 0; cz < nz - 1; cz++)
        {
            for (int cx = 0; cx < nx - 1; cx++)
            {
                int i00 = cx + cz * nx, i10 = i00 + 1, i01 = i00 + nx, i11 = i01 + 1;
                // same split and winding as Triangle(): normals up
                idx[w++] = i00; idx[w++] = i11; idx[w++] = i10;
                idx[w++] = i00; idx[w++] = i01; idx[w++] = i11;
            }
        }
        return new TriangleMesh(verts, idx, true);
    }

    // The collision mesh of a heightfield is costly to build (its triangles learn their neighbours) and a
    // level that is played again loads the same heights: the last few are kept and shared, read-only.
    private const int KeptMeshes = 4;
    private static readonly List<(float[] Heights, int Nx, int Nz, float Cell, TriangleMesh Mesh)> MeshCache = new();

    // out of memory: the meshes in use stay with their colliders, only the spares go
    static TerrainCollider() => MemoryRelief.Register(static () => { lock (MeshCache) MeshCache.Clear(); });

    private static TriangleMesh? FindMesh(float[] heights, int nx, int nz, float cell)
    {
        lock (MeshCache)
        {
            for (int i = 0; i < MeshCache.Count; i++)
            {
                var e = MeshCache[i];
                if (e.Nx == nx && e.Nz == nz && e.Cell == cell && e.Heights.AsSpan().SequenceEqual(heights)) return e.Mesh;
            }
        }
        return null;
    }

    private static void RememberMesh(float[] heights, int nx, int nz, float cell, TriangleMesh mesh)
    {
        lock (MeshCache)
        {
            if (MeshCache.Count >= KeptMeshes) MeshCache.RemoveAt(0);
            MeshCache.Add((heights, nx, nz, cell, mesh));
        }
    }

    /// <summary>Takes every cell shape out of the simulation (moved or reshaped terrain).</summary>
    internal void DropCells()
    {
        if (_cellBody != null)
        {
            var world = _cellBody.World;
            if (world != null && !world.IsDisposed) world.Remove(_cellBody);
            _cellBody = null;
        }
        if (_cellShapes != null) Array.Clear(_cellShapes);
    }

    public override void OnDisable()
    {
        DropCells();
        base.OnDisable();
    }

    private string SafeName()
    {
        try { return Name; } catch { return "?"; }
    }
}
