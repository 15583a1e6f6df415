using System.Numerics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.valley;

namespace Dinoscope.Game.content.themes;

/// <summary>Small shapes the theme prop makers share: tapered tubes, blobs, blades, and per-face shading.</summary>
internal static class ThemeMeshKit
{
    /// <summary>Sides of a tapered tube from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Limb(MeshBuilder mb, Vector3 a, Vector3 b, float r0, float r1, int segments = 5)
    {
        Vector3 axis = Vector3.Normalize(b - a);
        Vector3 side = MathF.Abs(axis.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(side, axis);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            Vector3 d0 = side * MathF.Cos(a0) + up * MathF.Sin(a0), d1 = side * MathF.Cos(a1) + up * MathF.Sin(a1);
            mb.QuadFacing(a + d0 * r0, a + d1 * r0, b + d1 * r1, b + d0 * r1, (d0 + d1) * 0.5f);
        }
    }

    /// <summary>A squashed, lumpy ball.</summary>
    public static void Blob(MeshBuilder mb, Vector3 centre, Vector3 scale, float jitter, int seed)
    {
        var keep = mb.Transform;
        mb.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre) * keep;
        mb.Icosphere(Vector3.Zero, 1f, 0, jitter, seed);
        mb.Transform = keep;
    }

    /// <summary>A thin blade from a root, leaning along <paramref name="dir"/> (draw two-sided).</summary>
    public static void Blade(MeshBuilder mb, Vector3 root, Vector3 dir, float width, float height, float lean)
    {
        Vector3 side = new(dir.Z, 0, -dir.X);
        mb.Triangle(root - side * width, root + side * width, root + dir * lean + new Vector3(0, height, 0));
    }

    /// <summary>Shades each face a little lighter or darker, so flat colours read as facets.</summary>
    public static Mesh Finish(MeshBuilder mb, string name, float variation, int seed)
    {
        var m = mb.ToMesh(name);
        var cols = m.Colors;
        for (int t = 0; t + 2 < cols.Length; t += 3)
        {
            float k = 1f + (ValleyNoise.Hash(t / 3, seed, 77) - 0.5f) * 2f * variation;
            for (int i = 0; i < 3; i++) cols[t + i] = new Vector4(cols[t + i].X * k, cols[t + i].Y * k, cols[t + i].Z * k, cols[t + i].W);
        }
        m.Colors = cols;
        return m;
    }
}
