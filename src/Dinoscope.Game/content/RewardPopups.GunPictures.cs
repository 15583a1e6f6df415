using System.Numerics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content.guns;

namespace Dinoscope.Game.content;

/// <summary>
/// Side-on pictures of all the guns for the popups ("Gunsimages/" + gun number, counted from 1, so gun index 3
/// is "Gunsimages/4"): each gun's own model is drawn once, in software, the first time its picture is loaded,
/// so the picture is that gun and costs nothing per frame. Muzzle to the right, lit from above and in front,
/// edges smoothed by drawing at three times the size.
/// </summary>
public static class GunPictures
{
    public const string PathPrefix = "Gunsimages/";
    public const int Width = 480, Height = 180;
    private const int Supersample = 3;
    private const float Margin = 0.05f;

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.75f, 0.6f, 0.25f));

    /// <summary>Registers every gun's picture; each is drawn the first time it is loaded.</summary>
    public static void RegisterAll()
    {
        var guns = GunCatalogue.All;
        for (int i = 0; i < guns.Count; i++)
        {
            var gun = guns[i];
            string path = PathOf(gun.Index);
            if (!SpriteLibrary.Contains(path)) SpriteLibrary.Register(path, () => Render(gun, Width, Height));
        }
    }

    /// <summary>Resource path of gun <paramref name="gunIndex"/>'s picture.</summary>
    public static string PathOf(int gunIndex) => PathPrefix + (gunIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The picture of gun <paramref name="gunIndex"/>, or null when the catalogue has no such gun.</summary>
    public static Sprite? Of(int gunIndex)
    {
        if (!GunCatalogue.Exists(gunIndex)) return null;
        RegisterAll();
        return SpriteLibrary.Load(PathOf(gunIndex));
    }

    private struct Tri
    {
        public Vector3 A, B, C;
        public Vector4 Colour;
    }

    /// <summary>Draws <paramref name="gun"/>'s model seen from its right side into a <paramref name="width"/>×<paramref name="height"/> sprite.</summary>
    public static Sprite Render(GunInfo gun, int width, int height)
    {
        var tris = Triangles(gun);
        var sprite = new Sprite(PathOf(gun.Index));
        sprite.SetPixels(width, height, Rasterise(tris, width, height));
        return sprite;
    }

    // the model is built once under a holder of its own, read and thrown away
    private static List<Tri> Triangles(GunInfo gun)
    {
        var tris = new List<Tri>();
        var holder = new GameObject("Gunpicture");
        try
        {
            var model = GunModels.Build(gun, holder.Transform, GunFactory.GunMaterial);
            model.Hands.SetActive(false);
            model.Muzzle.SetActive(false);
            foreach (var r in holder.GetComponentsInChildren<MeshRenderer>())
            {
                var mesh = r.Mesh;
                if (mesh == null || !r.GameObject.ActiveInHierarchy) continue;
                var m = r.Transform.LocalToWorld;
                var pos = mesh.Positions;
                var col = mesh.Colors;
                var idx = mesh.Triangles;
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                    var colour = col.Length == pos.Length ? (col[a] + col[b] + col[c]) / 3f : Vector4.One;
                    tris.Add(new Tri
                    {
                        A = Vector3.Transform(pos[a], m), B = Vector3.Transform(pos[b], m), C = Vector3.Transform(pos[c], m),
                        Colour = colour,
                    });
                }
            }
        }
        finally { EngineObject.DestroyImmediate(holder); }
        return tris;
    }

    // seen from +x: the picture's x is the model's z (muzzle right), its y the model's y, nearer is larger x
    private static byte[] Rasterise(List<Tri> tris, int width, int height)
    {
        int w = width * Supersample, h = height * Supersample;
        var rgba = new byte[width * height * 4];
        if (tris.Count == 0) return rgba;

        float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var t in tris)
        {
            minZ = MathF.Min(minZ, MathF.Min(t.A.Z, MathF.Min(t.B.Z, t.C.Z)));
            maxZ = MathF.Max(maxZ, MathF.Max(t.A.Z, MathF.Max(t.B.Z, t.C.Z)));
            minY = MathF.Min(minY, MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y)));
            maxY = MathF.Max(maxY, MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y)));
        }
        float spanZ = MathF.Max(maxZ - minZ, 1e-4f), spanY = MathF.Max(maxY - minY, 1e-4f);
        float scale = MathF.Min(w * (1f - 2f * Margin) / spanZ, h * (1f - 2f * Margin) / spanY);
        float cz = (minZ + maxZ) * 0.5f, cy = (minY + maxY) * 0.5f;

        var depth = new float[w * h];
        Array.Fill(depth, float.MinValue);
        // the shaded colour of each sample, packed as 0xRRGGBB
        var colour = new int[w * h];

        foreach (var t in tris)
        {
            var n = Vector3.Cross(t.B - t.A, t.C - t.A);
            float len = n.Length();
            if (len < 1e-12f) continue;
            n /= len;
            // slabs and tubes are closed, but a face seen edge-on or from behind is lit as its front would be
            if (n.X < 0f) n = -n;
            float lit = 0.42f + 0.7f * MathF.Max(0f, Vector3.Dot(n, Light));
            var shade = Vector3.Clamp(new Vector3(t.Colour.X, t.Colour.Y, t.Colour.Z) * lit, Vector3.Zero, Vector3.One);
            int packed = (int)(shade.X * 255f + 0.5f) << 16 | (int)(shade.Y * 255f + 0.5f) << 8 | (int)(shade.Z * 255f + 0.5f);

            var a = Project(t.A); var b = Project(t.B); var c = Project(t.C);
            float area = Edge(a, b, c);
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                    if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                    float d = w0 * t.A.X + w1 * t.B.X + w2 * t.C.X;
                    int k = y * w + x;
                    if (d <= depth[k]) continue;
                    depth[k] = d;
                    colour[k] = packed;
                }
        }

        // each picture pixel averages its samples; uncovered samples make it see-through
        const int n2 = Supersample * Supersample;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int r = 0, g = 0, b = 0, covered = 0;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        int k = (y * Supersample + sy) * w + x * Supersample + sx;
                        if (depth[k] == float.MinValue) continue;
                        int c = colour[k];
                        r += c >> 16 & 0xFF; g += c >> 8 & 0xFF; b += c & 0xFF;
                        covered++;
                    }
                if (covered == 0) continue;
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(r / covered);
                rgba[i + 1] = (byte)(g / covered);
                rgba[i + 2] = (byte)(b / covered);
                rgba[i + 3] = (byte)(255 * covered / n2);
            }
        return rgba;

        Vector2 Project(Vector3 p) => new(w * 0.5f + (p.Z - cz) * scale, h * 0.5f - (p.Y - cy) * scale);
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
