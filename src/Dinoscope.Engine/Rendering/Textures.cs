/*
 * Holds pixel data in memory, builds simple pictures from formulas, and describes resizable render
 * targets. The factory methods on Texture2D share one path: construct, fill through SetPixel, then
 * Apply, which raises Version to signal that the pixels changed. Noise gets its values from
 * ValueNoise, which blends Hash results at lattice points. RenderTexture stores no pixels, only a
 * size, a key and a Version that moves on resize.
 */
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

public enum TextureWrap { Repeat, Clamp }
public enum TextureFilter { Bilinear, Point }

/// <summary>Pixels for a material: RGBA8 rows from the top. The backend uploads them again when Version changes.</summary>
public sealed class Texture2D
{
    /// <summary>
    /// Incremented atomically, so textures created on different threads get different ids; the
    /// first is 1.
    /// </summary>
    private static int _nextId;

    public Texture2D(string name, int width, int height)
    {
        Name = name;
        // One bad dimension replaces both: 0x64 becomes 1x1, which keeps the pixel array non-empty
        // and the clamps in GetPixel valid.
        if (width <= 0 || height <= 0)
        {
            Log.Warn($"texture '{name}': size {width}x{height} is not positive; using 1x1");
            width = height = 1;
        }
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, row by row, zeroed at creation and so transparent
    /// black. Writing here directly skips SetPixel's range checks and, like SetPixel, needs Apply
    /// afterwards.
    /// </summary>
    public byte[] Pixels { get; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Vector4 c)
    {
        // The cast turns a negative coordinate into a huge unsigned one, so one comparison rejects
        // both ends. Writes outside the picture are dropped.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        // In a picture 8 wide, pixel (3, 2) starts at byte (2 * 8 + 3) * 4 = 76.
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.X);
        Pixels[i + 1] = ToByte(c.Y);
        Pixels[i + 2] = ToByte(c.Z);
        Pixels[i + 3] = ToByte(c.W);
    }

    /// <summary>
    /// Coordinates outside the picture read the nearest edge pixel, whatever Wrap says: (-1, 0)
    /// returns pixel (0, 0).
    /// </summary>
    public Vector4 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
    }

    /// <summary>Call after changing pixels so the backend re-uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5 and so 128, while 1.2 gives 306 and is held at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- procedural pictures ----

    public static Texture2D Solid(Vector4 color, string name = "solid")
    {
        var t = new Texture2D(name, 1, 1);
        t.SetPixel(0, 0, color);
        t.Apply();
        return t;
    }

    public static Texture2D Checker(int size, int cells, Vector4 a, Vector4 b, string name = "checker")
    {
        var t = new Texture2D(name, size, size);
        // Size 64 with 8 cells gives 8-pixel squares. The outer Max keeps the side at 1 or more
        // when cells exceeds size, since the loop divides by it.
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        // Point sampling keeps the borders between squares sharp when the picture is magnified.
        t.Filter = TextureFilter.Point;
        t.Apply();
        return t;
    }

    /// <summary>Value noise between two colours; the same seed gives the same picture.</summary>
    public static Texture2D Noise(int size, Vector4 a, Vector4 b, int seed, float scale = 8f, string name = "noise")
    {
        var t = new Texture2D(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Two layers, the second at twice the frequency with another seed. The weights add
                // up to 1, so n stays within 0 to 1 and the colour between a and b. Size 64 with
                // scale 8 puts a lattice point every 8 pixels; a whole-number scale matches the
                // period, so opposite edges join.
                float n = 0.6f * ValueNoise(x * scale / size, y * scale / size, seed, (int)scale)
                        + 0.4f * ValueNoise(x * scale * 2f / size, y * scale * 2f / size, seed + 17, (int)scale * 2);
                t.SetPixel(x, y, Vector4.Lerp(a, b, n));
            }
        t.Apply();
        return t;
    }

    /// <summary>Arrow heads pointing along +U on a clear background: the path trail's picture.</summary>
    public static Texture2D Chevrons(int width, int height, Vector4 color, string name = "chevrons")
    {
        var t = new Texture2D(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float v = Math.Abs((y + 0.5f) / height - 0.5f) * 2f; // 0 centre, 1 edge
                float u = (x + 0.5f) / width;
                // On the centre line (v = 0) the lit band runs from u = 0.55 to 0.95; near the
                // edge (v = 0.9) it has slid back to 0.10 to 0.50, which puts the tip toward +U.
                float d = u - (1f - v) * 0.5f; // a ">" shape
                bool on = d > 0.05f && d < 0.45f && v < 0.9f;
                t.SetPixel(x, y, on ? color : Colors.WithAlpha(color, 0f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Top-to-bottom gradient.</summary>
    public static Texture2D VerticalGradient(int height, Vector4 top, Vector4 bottom, string name = "gradient")
    {
        var t = new Texture2D(name, 1, height);
        // Dividing by height - 1 makes the last row exactly bottom; with height 5, row 2 is the
        // midpoint. A single row would divide zero by zero, so it takes top.
        for (int y = 0; y < height; y++) t.SetPixel(0, y, Vector4.Lerp(top, bottom, height == 1 ? 0f : y / (float)(height - 1)));
        // Repeating would let bilinear sampling blend the top and bottom rows at the ends.
        t.Wrap = TextureWrap.Clamp;
        t.Apply();
        return t;
    }

    /// <summary>
    /// Depends only on its arguments, so a seed reproduces its picture. Overflow is part of the
    /// mixing and must stay unchecked; the low 24 bits, which a float holds exactly, are scaled to
    /// 0 to 1 inclusive.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float ValueNoise(float x, float y, int seed, int period)
    {
        period = Math.Max(1, period);
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at lattice points so cell borders do not show as creases:
        // 0.25 becomes 0.15625, while 0, 0.5 and 1 stay put.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // The remainder keeps the sign of v in C#, so the period is added and taken again: with
        // period 8, -1 becomes 7 and 8 becomes 0.
        int Wrap(int v) => ((v % period) + period) % period; // tiles seamlessly
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        // Bilinear blend in expanded form: fx = fy = 0 yields a, and fx = fy = 1 cancels down to
        // d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}

/// <summary>
/// A picture a camera draws into. The UI shows it through a raw image whose texture key is <see cref="Key"/>.
/// </summary>
public sealed class RenderTexture
{
    private static int _next;

    public RenderTexture(int width, int height, string? key = null)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warn($"render texture {key}: size {width}x{height} is not positive; using 256x256");
            width = height = 256;
        }
        Width = width;
        Height = height;
        // The counter advances only when no key is passed, giving "rt:1", "rt:2" and so on.
        Key = key ?? $"rt:{Interlocked.Increment(ref _next)}";
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Key { get; }
    /// <summary>Bumped on resize so the backend re-creates the target.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A non-positive size is ignored here, not replaced as in the constructor, and an unchanged
    /// size leaves Version alone, so calling this repeatedly with the same size forces no
    /// re-creation. Key survives a resize, so users of the key need no update.
    /// </summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Width = width;
        Height = height;
        Version++;
    }

    public override string ToString() => $"RenderTexture({Key}, {Width}x{Height})";
}
