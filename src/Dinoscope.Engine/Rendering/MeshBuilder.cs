using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>
/// Builds flat-shaded, vertex-coloured low-poly meshes: every triangle gets its own three vertices and its
/// face normal. Shapes are placed through <see cref="Transform"/> and coloured with <see cref="Color"/>;
/// <see cref="Submesh"/> chooses the material slot. Triangles face outward (see <see cref="Mesh"/>).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector4> _col = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<List<int>> _sub = new() { new List<int>() };

    public Vector4 Color { get; set; } = Colors.White;
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    public int Submesh { get; set; }
    public int VertexCount => _pos.Count;
    public int TriangleCount { get { int n = 0; foreach (var s in _sub) n += s.Count / 3; return n; } }

    public MeshBuilder WithColor(Vector4 c) { Color = c; return this; }

    /// <summary>A triangle a, b, c clockwise as seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, Vector2.Zero, new Vector2(1, 0), new Vector2(1, 1));

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uva, Vector2 uvb, Vector2 uvc)
    {
        var m = Transform;
        a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m);
        if (m.GetDeterminant() < 0) { (b, c) = (c, b); (uvb, uvc) = (uvc, uvb); } // a mirror keeps faces outward
        Vector3 n = Vector3.Cross(b - a, c - a);
        float l = n.Length();
        if (l < 1e-12f) return; // degenerate: nothing to see
        n /= l;
        while (_sub.Count <= Submesh) _sub.Add(new List<int>());
        var idx = _sub[Math.Max(0, Submesh)];
        int i0 = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nrm.Add(n); _nrm.Add(n); _nrm.Add(n);
        _col.Add(Color); _col.Add(Color); _col.Add(Color);
        _uv.Add(uva); _uv.Add(uvb); _uv.Add(uvc);
        idx.Add(i0); idx.Add(i0 + 1); idx.Add(i0 + 2);
    }

    /// <summary>A triangle turned so its front faces along <paramref name="outward"/> (local space).</summary>
    public void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
        Triangle(a, b, c);
    }

    /// <summary>A quad a, b, c, d clockwise as seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        Triangle(a, c, d, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a), outward) < 0) (b, d) = (d, b);
        Quad(a, b, c, d);
    }

    /// <summary>One face of outward normal <paramref name="n"/> and up <paramref name="v"/>.</summary>
    public void Face(Vector3 center, Vector3 n, Vector3 v, float halfU, float halfV)
    {
        Vector3 u = Vector3.Cross(n, v); // the face's right as seen from outside (left-handed)
        Quad(center - u * halfU + v * halfV, center + u * halfU + v * halfV,
             center + u * halfU - v * halfV, center - u * halfU - v * halfV);
    }

    public void Box(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Face(center + new Vector3(h.X, 0, 0), MathX.Right, MathX.Up, h.Z, h.Y);
        Face(center - new Vector3(h.X, 0, 0), -MathX.Right, MathX.Up, h.Z, h.Y);
        Face(center + new Vector3(0, 0, h.Z), MathX.Forward, MathX.Up, h.X, h.Y);
        Face(center - new Vector3(0, 0, h.Z), -MathX.Forward, MathX.Up, h.X, h.Y);
        Face(center + new Vector3(0, h.Y, 0), MathX.Up, MathX.Forward, h.X, h.Z);
        Face(center - new Vector3(0, h.Y, 0), -MathX.Up, MathX.Forward, h.X, h.Z);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points, bottom to top, around the Y axis through
    /// <paramref name="baseCenter"/>. Points with radius 0 close the shape (poles, cone tips).
    /// </summary>
    public void Lathe(Vector3 baseCenter, IReadOnlyList<Vector2> profile, int segments)
    {
        segments = Math.Max(3, segments);
        if (profile.Count < 2) return;
        float midY = 0;
        for (int i = 0; i < profile.Count; i++) midY += profile[i].Y;
        midY /= profile.Count;
        // close flat ends: a profile that does not start or end on the axis gets a cap
        var pts = new List<Vector2>(profile.Count + 2);
        if (profile[0].X > 1e-6f) pts.Add(new Vector2(0, profile[0].Y));
        pts.AddRange(profile);
        if (profile[^1].X > 1e-6f) pts.Add(new Vector2(0, profile[^1].Y));
        Vector3 axis = baseCenter + new Vector3(0, midY, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            for (int k = 0; k + 1 < pts.Count; k++)
            {
                Vector2 p = pts[k], q = pts[k + 1];
                Vector3 p0 = baseCenter + d0 * p.X + new Vector3(0, p.Y, 0), p1 = baseCenter + d1 * p.X + new Vector3(0, p.Y, 0);
                Vector3 q0 = baseCenter + d0 * q.X + new Vector3(0, q.Y, 0), q1 = baseCenter + d1 * q.X + new Vector3(0, q.Y, 0);
                Vector3 mid = (p0 + p1 + q0 + q1) * 0.25f;
                Vector3 outward = mid - axis;
                if (p.X <= 1e-6f) TriangleFacing(p0, q0, q1, outward);
                else if (q.X <= 1e-6f) TriangleFacing(p0, p1, q0, outward);
                else QuadFacing(p0, p1, q1, q0, outward);
            }
        }
    }

    public void Cylinder(Vector3 baseCenter, float radius, float height, int segments = 8) =>
        Lathe(baseCenter, new[] { new Vector2(radius, 0), new Vector2(radius, height) }, segments);

    /// <summary>A cylinder whose radius goes from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>.</summary>
    public void Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments = 8) =>
        Lathe(baseCenter, new[] { new Vector2(bottomRadius, 0), new Vector2(topRadius, height) }, segments);

    public void Cone(Vector3 baseCenter, float radius, float height, int segments = 8) =>
        Lathe(baseCenter, new[] { new Vector2(radius, 0), new Vector2(0, height) }, segments);

    /// <summary>A capsule standing on Y, <paramref name="height"/> tall in all.</summary>
    public void Capsule(Vector3 center, float radius, float height, int segments = 8, int capRings = 2)
    {
        height = MathF.Max(height, radius * 2f);
        capRings = Math.Max(1, capRings);
        float half = height * 0.5f - radius;
        var prof = new List<Vector2> { new(0, -half - radius) };
        for (int i = 1; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + i * (MathF.PI / 2) / capRings;
            prof.Add(new Vector2(radius * MathF.Cos(a), -half + radius * MathF.Sin(a)));
        }
        for (int i = 0; i < capRings; i++)
        {
            float a = i * (MathF.PI / 2) / capRings;
            prof.Add(new Vector2(radius * MathF.Cos(a), half + radius * MathF.Sin(a)));
        }
        prof.Add(new Vector2(0, half + radius));
        Lathe(center, prof, segments);
    }

    /// <summary>A latitude–longitude sphere.</summary>
    public void Sphere(Vector3 center, float radius, int rings = 4, int segments = 8)
    {
        rings = Math.Max(2, rings);
        var prof = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / rings;
            prof.Add(new Vector2(i == 0 || i == rings ? 0 : radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }
        Lathe(center, prof, segments);
    }

    /// <summary>A geodesic sphere: 20 faces, ×4 per subdivision.</summary>
    public void Icosphere(Vector3 center, float radius, int subdivisions = 1, float jitter = 0f, int seed = 0)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        var mids = new Dictionary<long, int>();
        int Mid(int a, int b)
        {
            long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (mids.TryGetValue(key, out int m)) return m;
            v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
            mids[key] = v.Count - 1;
            return v.Count - 1;
        }
        for (int s = 0; s < Math.Clamp(subdivisions, 0, 4); s++)
        {
            var nf = new List<(int, int, int)>(f.Count * 4);
            foreach (var (a, b, c) in f)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                nf.Add((a, ab, ca)); nf.Add((b, bc, ab)); nf.Add((c, ca, bc)); nf.Add((ab, bc, ca));
            }
            f = nf;
        }
        // a little per-vertex jitter makes rocks out of spheres
        var r = new float[v.Count];
        for (int i = 0; i < v.Count; i++)
        {
            float h = jitter <= 0 ? 0 : (Hash01(i, seed) * 2f - 1f) * jitter;
            r[i] = radius * (1f + h);
        }
        foreach (var (a, b, c) in f)
        {
            Vector3 pa = center + v[a] * r[a], pb = center + v[b] * r[b], pc = center + v[c] * r[c];
            TriangleFacing(pa, pb, pc, (pa + pb + pc) / 3f - center);
        }
    }

    /// <summary>
    /// A grid on X–Z centred on the origin, <paramref name="height"/>(x, z) giving Y; each cell two triangles,
    /// coloured by <paramref name="color"/>(centre, normal) when given.
    /// </summary>
    public void PlaneGrid(float width, float depth, int cellsX, int cellsZ,
        Func<float, float, float>? height = null, Func<Vector3, Vector3, Vector4>? color = null)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        float dx = width / cellsX, dz = depth / cellsZ;
        float x0 = -width / 2, z0 = -depth / 2;
        Vector4 keep = Color;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                float xa = x0 + i * dx, xb = xa + dx, za = z0 + j * dz, zb = za + dz;
                Vector3 p00 = new(xa, height?.Invoke(xa, za) ?? 0, za), p10 = new(xb, height?.Invoke(xb, za) ?? 0, za);
                Vector3 p01 = new(xa, height?.Invoke(xa, zb) ?? 0, zb), p11 = new(xb, height?.Invoke(xb, zb) ?? 0, zb);
                // alternate the diagonal so the facets do not all lean one way
                bool flip = ((i + j) & 1) == 1;
                Vector3 a = p01, b = p11, c = p10, d = p00; // clockwise from above
                if (flip) { EmitTri(b, c, d, color, keep); EmitTri(b, d, a, color, keep); }
                else { EmitTri(a, b, c, color, keep); EmitTri(a, c, d, color, keep); }
            }
        Color = keep;
    }

    private void EmitTri(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, Vector3, Vector4>? color, Vector4 fallback)
    {
        if (color != null)
        {
            Vector3 n = Vector3.Cross(b - a, c - a);
            Color = color((a + b + c) / 3f, n.LengthSquared() > 0 ? Vector3.Normalize(n) : MathX.Up);
        }
        else Color = fallback;
        Triangle(a, b, c, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
    }

    /// <summary>
    /// A prism from a convex outline in the X–Y plane, <paramref name="depth"/> deep along Z and centred on
    /// z = 0 (gun stocks, fins, crests).
    /// </summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float depth)
    {
        if (outline.Count < 3) return;
        float hz = depth * 0.5f;
        Vector2 c2 = Vector2.Zero;
        for (int i = 0; i < outline.Count; i++) c2 += outline[i];
        c2 /= outline.Count;
        Vector3 c = new(c2.X, c2.Y, 0);
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Count];
            Vector3 a = new(p.X, p.Y, -hz), b = new(q.X, q.Y, -hz), cc = new(q.X, q.Y, hz), d = new(p.X, p.Y, hz);
            QuadFacing(a, b, cc, d, (a + b + cc + d) * 0.25f - c);
            TriangleFacing(new Vector3(c2.X, c2.Y, -hz), a, b, -MathX.Forward);
            TriangleFacing(new Vector3(c2.X, c2.Y, hz), d, cc, MathX.Forward);
        }
    }

    /// <summary>Everything built so far as a mesh (one submesh per slot used).</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        m.Positions = _pos.ToArray();
        m.Normals = _nrm.ToArray();
        m.Colors = _col.ToArray();
        m.Uvs = _uv.ToArray();
        m.SetSubMeshCount(_sub.Count);
        for (int i = 0; i < _sub.Count; i++) m.SetTriangles(_sub[i].ToArray(), i);
        if (_pos.Count > 65535 * 4) Log.Warn($"mesh '{name}' has {_pos.Count} vertices; consider smaller pieces");
        return m;
    }

    public void Clear()
    {
        _pos.Clear(); _nrm.Clear(); _col.Clear(); _uv.Clear();
        _sub.Clear(); _sub.Add(new List<int>());
        Transform = Matrix4x4.Identity;
        Submesh = 0;
    }

    private static float Hash01(int i, int seed)
    {
        unchecked
        {
            uint h = (uint)(i * 2654435761u) ^ (uint)(seed * 40503);
            h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
            return (h & 0xFFFF) / 65535f;
        }
    }
}
