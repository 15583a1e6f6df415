namespace Dinoscope.Game.Tests.Desktop;

/// <summary>Counting the pixels of a screenshot region (RGBA rows from the top) that match a colour rule.</summary>
internal static class Pixels
{
    public static int Count(byte[] rgba, int w, int x0, int x1, int y0, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                if (match(rgba[i], rgba[i + 1], rgba[i + 2])) n++;
            }
        return n;
    }

    /// <summary>Within <paramref name="tolerance"/> of <paramref name="c"/> on every channel.</summary>
    public static Func<int, int, int, bool> Near((int R, int G, int B) c, int tolerance) =>
        (r, g, b) => Math.Abs(r - c.R) <= tolerance && Math.Abs(g - c.G) <= tolerance && Math.Abs(b - c.B) <= tolerance;
}
