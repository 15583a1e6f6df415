using System.Numerics;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.species;

/// <summary>A cross-section of a lofted body part: centre and half sizes across (u) and up (v).</summary>
internal readonly record struct Ring(Vector3 Center, float Rx, float Ry);

/// <summary>Low-poly pieces the bodies are made of, on top of the mesh builder's primitives.</summary>
internal static class Shapes
{
    /// <summary>
    /// A tube through the rings (each ring an ellipse of <paramref name="sides"/> facets across u and v),
    /// capped at both ends. <paramref name="color"/> gets the span, the facet and how far up the facet faces
    /// (−1 underneath, 1 on top) so bellies and backs can be painted.
    /// </summary>
    public static void Loft(MeshBuilder b, ReadOnlySpan<Ring> rings, Vector3 u, Vector3 v, int sides,
        Func<int, int, float, Vector4> color, bool capStart = true, bool capEnd = true)
    {
        if (rings.Length < 2) return;
        sides = Math.Max(3, sides);
        Span<Vector3> prev = stackalloc Vector3[sides];
        Span<Vector3> next = stackalloc Vector3[sides];
        Fill(rings[0], u, v, sides, prev);
        Vector3 mid = Vector3.Zero;
        foreach (var r in rings) mid += r.Center;
        mid /= rings.Length;
        for (int i = 1; i < rings.Length; i++)
        {
            Fill(rings[i], u, v, sides, next);
            Vector3 axisMid = (rings[i - 1].Center + rings[i].Center) * 0.5f;
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                float a = MathF.Tau * (k + 1f) / sides;
                b.Color = color(i - 1, k, MathF.Sin(a));
                Vector3 p0 = prev[k], p1 = prev[k1], q0 = next[k], q1 = next[k1];
                Vector3 outward = (p0 + p1 + q0 + q1) * 0.25f - axisMid;
                if (outward.LengthSquared() < 1e-12f) outward = (p0 + p1 + q0 + q1) * 0.25f - mid;
                b.QuadFacing(p0, p1, q1, q0, outward);
            }
            next.CopyTo(prev);
        }
        Vector3 dir0 = rings[0].Center - rings[1].Center, dir1 = rings[^1].Center - rings[^2].Center;
        if (capStart && rings[0].Rx > 1e-5f) Cap(b, rings[0], u, v, sides, dir0, color(0, 0, 0f));
        if (capEnd && rings[^1].Rx > 1e-5f) Cap(b, rings[^1], u, v, sides, dir1, color(rings.Length - 2, 0, 0f));
    }

    private static void Fill(Ring r, Vector3 u, Vector3 v, int sides, Span<Vector3> into)
    {
        for (int k = 0; k < sides; k++)
        {
            // half a facet of offset gives flat tops, bottoms and sides on even counts
            float a = MathF.Tau * (k + 0.5f) / sides;
            into[k] = r.Center + u * (MathF.Cos(a) * r.Rx) + v * (MathF.Sin(a) * r.Ry);
        }
    }

    private static void Cap(MeshBuilder b, Ring r, Vector3 u, Vector3 v, int sides, Vector3 outward, Vector4 c)
    {
        Span<Vector3> pts = stackalloc Vector3[sides];
        Fill(r, u, v, sides, pts);
        b.Color = c;
        for (int k = 0; k < sides; k++)
            b.TriangleFacing(r.Center, pts[k], pts[(k + 1) % sides], outward);
    }

    /// <summary>A cone from <paramref name="baseCenter"/> pointing along <paramref name="dir"/> (its length).</summary>
    public static void Spike(MeshBuilder b, Vector3 baseCenter, Vector3 dir, float radius, int segments, Vector4 c)
    {
        float len = dir.Length();
        if (len < 1e-6f) return;
        var keep = b.Transform;
        b.Transform = Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, dir / len)) * Matrix4x4.CreateTranslation(baseCenter) * keep;
        b.Color = c;
        b.Cone(Vector3.Zero, radius, len, segments);
        b.Transform = keep;
    }

    /// <summary>A stretched geodesic ball (organs, clubs, eyes).</summary>
    public static void Blob(MeshBuilder b, Vector3 center, Vector3 radii, int subdivisions, Vector4 c, float jitter = 0f, int seed = 0)
    {
        var keep = b.Transform;
        b.Transform = Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center) * keep;
        b.Color = c;
        b.Icosphere(Vector3.Zero, 1f, subdivisions, jitter, seed);
        b.Transform = keep;
    }

    /// <summary>
    /// A flat plate: a convex outline drawn in a plane (x along <paramref name="across"/>, y along
    /// <paramref name="up"/>) with <paramref name="thickness"/> along their normal.
    /// </summary>
    public static void Plate(MeshBuilder b, Vector3 origin, Vector3 across, Vector3 up, IReadOnlyList<Vector2> outline, float thickness, Vector4 c)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(across, up));
        var m = new Matrix4x4(
            across.X, across.Y, across.Z, 0,
            up.X, up.Y, up.Z, 0,
            n.X, n.Y, n.Z, 0,
            origin.X, origin.Y, origin.Z, 1);
        var keep = b.Transform;
        b.Transform = m * keep;
        b.Color = c;
        b.Extrude(outline, thickness);
        b.Transform = keep;
    }

    /// <summary>A stretched latitude–longitude ball: rounder than a coarse geodesic one for few triangles.</summary>
    public static void Ellipsoid(MeshBuilder b, Vector3 center, Vector3 radii, Vector4 c)
    {
        var keep = b.Transform;
        b.Transform = Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center) * keep;
        b.Color = c;
        b.Sphere(Vector3.Zero, 1f, 4, 7);
        b.Transform = keep;
    }

    /// <summary>A thin disc facing <paramref name="normal"/>.</summary>
    public static void Disc(MeshBuilder b, Vector3 center, Vector3 normal, float radius, float thickness, int segments, Vector4 c)
    {
        var keep = b.Transform;
        b.Transform = Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, Vector3.Normalize(normal)))
                      * Matrix4x4.CreateTranslation(center) * keep;
        b.Color = c;
        b.Cylinder(new Vector3(0, -thickness * 0.5f, 0), radius, thickness, segments);
        b.Transform = keep;
    }

    /// <summary>The shortest rotation carrying direction a onto direction b.</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            Vector3 axis = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        var q = new Quaternion(c.X, c.Y, c.Z, 1f + d);
        return Quaternion.Normalize(q);
    }

    /// <summary>A half-ellipse outline (flat side down), <paramref name="points"/> on the arc.</summary>
    public static Vector2[] Arch(float halfWidth, float height, int points, float lean = 0f)
    {
        var o = new Vector2[points + 1];
        for (int i = 0; i <= points; i++)
        {
            float a = MathF.PI * i / points;
            float y = MathF.Sin(a) * height;
            o[i] = new Vector2(MathF.Cos(a) * halfWidth + lean * y / MathF.Max(height, 1e-4f), y);
        }
        return o;
    }

    /// <summary>Small stable noise in 0–1.</summary>
    public static float Hash(int a, int b, int seed)
    {
        unchecked
        {
            uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(seed * 83492791);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            return (h & 0xFFFF) / 65535f;
        }
    }
}
