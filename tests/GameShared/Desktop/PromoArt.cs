/*
 * Draws simple landscapes pixel by pixel and fills the ad manager's menu and more-games lists with
 * them, so no download is needed. Both fill methods clear the lists first and then add one item to
 * each list per entry, which keeps an index pointing at the same entry in all of them. The
 * more-games panel is built last, from the finished list.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// Pictures standing in for the downloaded promotion images: a landscape with its own colours per entry,
/// so a screenshot shows which entry is on screen.
/// </summary>
internal static class PromoArt
{
    private static readonly (byte R, byte G, byte B)[] Hues =
    {
        (232, 163, 61), (111, 175, 91), (90, 140, 220), (200, 90, 150), (230, 220, 110),
        (80, 200, 200), (220, 110, 80), (150, 120, 230), (160, 200, 90), (240, 150, 180),
    };

    public static Sprite Picture(int index, int width, int height)
    {
        // Colours repeat after ten entries, but the index also moves the sun and the hills: entry
        // 10 has the colours of entry 0 with its sun at half the width instead of 0.3.
        var (r, g, b) = Hues[index % Hues.Length];
        var px = new byte[width * height * 4];
        float sunX = width * (0.3f + 0.1f * (index % 4)), sunY = height * 0.32f, sunR = height * 0.13f;
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)height;
            // two ridges of hills, lower one darker
            for (int x = 0; x < width; x++)
            {
                float u = x / (float)width;
                float h1 = height * (0.58f + 0.07f * MathF.Sin(u * 7f + index));
                // Rows count downwards, so a larger value lies lower. The upper ridge stays
                // between 0.51 and 0.65 of the height and this one between 0.69 and 0.79, so they
                // never cross and the test for the lower one can come first.
                float h2 = height * (0.74f + 0.05f * MathF.Sin(u * 11f + index * 2f));
                float cr, cg, cb;
                float dx = x - sunX, dy = y - sunY;
                if (y > h2) { cr = r * 0.25f; cg = g * 0.25f; cb = b * 0.25f; }
                else if (y > h1) { cr = r * 0.5f; cg = g * 0.5f; cb = b * 0.5f; }
                else if (dx * dx + dy * dy < sunR * sunR) { cr = 250; cg = 240; cb = 215; }
                else
                {
                    // The sky takes on more of the entry's colour towards the horizon, while the
                    // added bluish tint fades out.
                    float k = 0.55f + 0.45f * v;
                    cr = r * k + 40 * (1 - v); cg = g * k + 40 * (1 - v); cb = b * k + 60 * (1 - v);
                }
                // Four bytes per pixel, row after row from the top.
                int i = (y * width + x) * 4;
                px[i] = (byte)Math.Clamp(cr, 0, 255);
                px[i + 1] = (byte)Math.Clamp(cg, 0, 255);
                px[i + 2] = (byte)Math.Clamp(cb, 0, 255);
                px[i + 3] = 255;
            }
        }
        var s = new Sprite($"promo-{index}");
        s.SetPixels(width, height, px);
        return s;
    }

    /// <summary>Menu ads as the loader leaves them: the entries at <paramref name="missing"/> failed to download.</summary>
    public static void FillMenuAds(AdManager s, int count, params int[] missing)
    {
        s.MenuAdImgLink.Clear();
        s.MenuAdLinkTo.Clear();
        s.MenuAdTextures.Clear();
        for (int i = 0; i < count; i++)
        {
            s.MenuAdImgLink.Add($"http://127.0.0.1/menuad{i + 1}.png");
            s.MenuAdLinkTo.Add($"https://dinoscope.example/promo/{i + 1}");
            // A failed download keeps its place as null, so later pictures stay beside their
            // links. The missing indexes count from 0, although the addresses count from 1.
            s.MenuAdTextures.Add(Array.IndexOf(missing, i) >= 0 ? null : Picture(i, 960, 540));
        }
    }

    /// <summary>More-games entries with their pictures, as the download chain leaves them, and the panel filled.</summary>
    public static void FillMoreGames(AdManager s, int count, bool on = true)
    {
        s.IsMoreGamesOn = on ? 1 : 0;
        s.MgImgLinkList.Clear();
        s.MgLinkToList.Clear();
        s.MgImgList.Clear();
        for (int i = 0; i < count; i++)
        {
            s.MgImgLinkList.Add($"http://127.0.0.1/mg{i + 1}.png");
            s.MgLinkToList.Add($"https://dinoscope.example/more/{i + 1}");
            // The offset of 3 gives a more-games entry a different picture from the menu ad at the
            // same position.
            s.MgImgList.Add(Picture(i + 3, 480, 270));
        }
        MoreGamesHandler.instance?.CreateMGList(s.MgImgList.Count);
    }
}
