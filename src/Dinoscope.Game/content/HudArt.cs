using Dinoscope.Engine.UI;
using Dinoscope.Game.content.guns;

namespace Dinoscope.Game.content;

/// <summary>Procedural pictures for the HUD: scope reticles and the hurt vignettes.</summary>
public static class HudArt
{
    private static readonly Dictionary<(Reticle, System.Numerics.Vector4), Sprite> Scopes = new();

    /// <summary>Radius of the clear lens as a fraction of the scope picture's side.</summary>
    public const float LensRadius = 0.47f;

    /// <summary>
    /// A square scope picture: a round lens with a thin ring and the reticle, black in the corners (the HUD
    /// blacks out the rest of the screen around it, so the lens stays round at any aspect), its reticle in
    /// the sight's ink. Made once per reticle and ink.
    /// </summary>
    public static Sprite Scope(GunScope sight)
    {
        var key = (sight.Reticle, sight.Ink);
        lock (Scopes)
        {
            if (!Scopes.TryGetValue(key, out var s)) Scopes[key] = s = Scope(sight.Reticle, 512, sight.Ink);
            return s;
        }
    }

    public static Sprite Scope(Reticle style, int size) => Scope(style, size, new System.Numerics.Vector4(8f / 255f, 8f / 255f, 8f / 255f, 1f));

    public static Sprite Scope(Reticle style, int size, System.Numerics.Vector4 ink)
    {
        byte inkR = (byte)Math.Clamp(ink.X * 255f + 0.5f, 0f, 255f), inkG = (byte)Math.Clamp(ink.Y * 255f + 0.5f, 0f, 255f), inkB = (byte)Math.Clamp(ink.Z * 255f + 0.5f, 0f, 255f);
        int width = size, height = size;
        var px = new byte[width * height * 4];
        float cx = width * 0.5f, cy = height * 0.5f;
        float r = size * LensRadius;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                byte cr = 0, cg = 0, cb = 0, ca;
                if (d > r + 1.5f) ca = 255;
                else if (d > r - 3f)
                {
                    // a soft dark rim where the lens meets the tube
                    ca = (byte)Math.Clamp(140 + (d - (r - 3f)) * 25f, 0f, 255f);
                    cr = cg = cb = 10;
                }
                else
                {
                    // faint edge darkening, clear centre
                    float edge = MathF.Max(0f, (d / r) - 0.75f) / 0.25f;
                    ca = (byte)(edge * edge * 110f);
                    if (Draw(style, dx, dy, r, inkR, inkG, inkB, out byte rr, out byte gg, out byte bb, out byte aa))
                    {
                        cr = rr; cg = gg; cb = bb;
                        ca = Math.Max(ca, aa);
                    }
                }
                int i = (y * width + x) * 4;
                px[i] = cr; px[i + 1] = cg; px[i + 2] = cb; px[i + 3] = ca;
            }
        }
        var sprite = new Sprite($"Scope{style}{inkR:x2}{inkG:x2}{inkB:x2}");
        sprite.SetPixels(width, height, px);
        return sprite;
    }

    private static bool Draw(Reticle style, float dx, float dy, float r, byte inkR, byte inkG, byte inkB, out byte red, out byte green, out byte blue, out byte alpha)
    {
        red = inkR; green = inkG; blue = inkB;
        alpha = 0;
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        switch (style)
        {
            case Reticle.Duplex: // duplex: thick outer posts, thin centre cross
            {
                bool thick = (ax < 2.5f && ay > r * 0.35f) || (ay < 2.5f && ax > r * 0.35f);
                bool thin = (ax < 0.8f && ay <= r * 0.35f) || (ay < 0.8f && ax <= r * 0.35f);
                if (thick || thin) { alpha = 235; return true; }
                return false;
            }
            case Reticle.MilDot: // mil-dots along a thin cross
            {
                bool line = ax < 0.8f || ay < 0.8f;
                float step = r * 0.1f;
                bool dot = (ax < 0.8f && Near(ay, step) && ay > 1f) || (ay < 0.8f && Near(ax, step) && ax > 1f);
                if (dot)
                {
                    float along = ax < 0.8f ? ay : ax;
                    float k = MathF.Round(along / step) * step;
                    if (MathF.Abs(along - k) < 2.2f && (ax < 2.6f || ay < 2.6f)) { alpha = 240; return true; }
                }
                if (line) { alpha = 220; return true; }
                return false;
            }
            case Reticle.RedDot: // red dot with a fine circle
            {
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // the dot glows in the sight's ink; the circle and the fine cross stay black
                if (d < 3f) { alpha = 250; return true; }
                red = green = blue = 8;
                if (MathF.Abs(d - r * 0.22f) < 0.9f) { alpha = 200; return true; }
                if ((ax < 0.7f || ay < 0.7f) && d > r * 0.3f) { alpha = 200; return true; }
                return false;
            }
            case Reticle.Post: // three heavy posts, the lower one pointed, no post from above
            {
                bool side = ay < 2.8f && ax > r * 0.12f;
                // picture rows run bottom to top: positive dy is below the centre on screen
                bool below = dy > r * 0.04f && ax < 3.5f + MathF.Max(0f, (dy - r * 0.04f) * 0.04f);
                bool tip = dy >= 0f && dy < r * 0.04f && ax < 1.2f;
                if (side || below || tip) { alpha = 240; return true; }
                return false;
            }
            case Reticle.Grid: // a fine cross with hash marks every tenth of the lens and a hold-over ladder below
            {
                bool line = ax < 0.7f || ay < 0.7f;
                float step = r * 0.1f;
                bool tickOnV = ax < 5f && ay > 1f && Near(ay, step) && MathF.Abs(ay - MathF.Round(ay / step) * step) < 0.7f;
                bool tickOnH = ay < 5f && ax > 1f && Near(ax, step) && MathF.Abs(ax - MathF.Round(ax / step) * step) < 0.7f;
                bool ladder = dy > step * 0.5f && dy < r * 0.5f && ax < r * 0.06f * (dy / step) && MathF.Abs(dy - MathF.Round(dy / step) * step) < 0.7f;
                if (line || tickOnV || tickOnH || ladder) { alpha = 225; return true; }
                return false;
            }
            case Reticle.Ring: // a wide ring for quick shots at close range, a centre dot and short posts outside
            {
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (MathF.Abs(d - r * 0.16f) < 1.3f) { alpha = 235; return true; }
                if (d < 2.2f) { alpha = 250; return true; }
                if ((ax < 1.6f || ay < 1.6f) && d > r * 0.55f) { alpha = 235; return true; }
                return false;
            }
            default: // chevron with a horizontal stadia line
            {
                bool chevron = dy < 0 && dy > -r * 0.08f && MathF.Abs(ax + dy) < 1.2f;
                bool stadia = ay < 0.8f && ax > r * 0.12f;
                bool post = ax < 1.8f && dy < -r * 0.3f;
                if (chevron || stadia || post) { alpha = 235; return true; }
                return false;
            }
        }
    }

    private static bool Near(float v, float step)
    {
        float k = MathF.Round(v / step) * step;
        return MathF.Abs(v - k) < 2.5f;
    }

    /// <summary>A red vignette for the hurt overlay; higher levels reach further in and are stronger.</summary>
    public static Sprite Blood(int level, int width = 320, int height = 180)
    {
        var px = new byte[width * height * 4];
        float reach = level switch { 1 => 0.25f, 2 => 0.4f, _ => 0.6f };
        float strength = level switch { 1 => 0.45f, 2 => 0.65f, _ => 0.85f };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float nx = (x + 0.5f) / width * 2f - 1f, ny = (y + 0.5f) / height * 2f - 1f;
                float d = MathF.Sqrt(nx * nx * 0.8f + ny * ny);
                float a = Math.Clamp((d - (1f - reach)) / reach, 0f, 1f);
                a = a * a * strength;
                int i = (y * width + x) * 4;
                px[i] = 150; px[i + 1] = 8; px[i + 2] = 12; px[i + 3] = (byte)(a * 255f);
            }
        }
        var s = new Sprite("Bloodlevel" + level);
        s.SetPixels(width, height, px);
        return s;
    }
}
