/*
 * Runs the game in a process of its own to save a screenshot of level 2, then judges the minimap
 * and the path arrow's trail by counting coloured pixels in it. The decoded picture is one array
 * of rows from the top, four bytes a pixel, which the test and its helpers index by the picture's
 * width. The process result is checked before any pixel, so a failed start is reported as such and
 * not as a missing map.
 */
using Dinoscope.Game.content;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The minimap drawn by the real renderer over level 2 (see <see cref="MinimapShots"/>).</summary>
public class MinimapWindowTests(ITestOutputHelper output)
{
    [WindowFact("window: the round minimap with its icons in the HUD corner at 1280x720")]
    public void The_minimap_draws_round_with_the_players_arrow_and_a_mark_per_target()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (exit, printed, complaints) = WindowProcess.RunSelf(MinimapShots.Command, 120, "1280x720", dir, "1280x720");
            output.WriteLine(printed);
            Assert.True(exit == 0, $"exit code {exit}:\n{printed}\n{complaints}");
            Assert.DoesNotContain("[error]", printed + complaints);
            // A missing arrow is only printed and leaves the exit code at 0, so the text has to be
            // searched.
            Assert.DoesNotContain("no path arrow", printed);
            var (png, w, h) = WindowSmokeTests.DecodePng(File.ReadAllBytes(Path.Combine(dir, MinimapShots.FileName("1280x720"))));
            // The regions below are fixed pixel positions and hold only at this size.
            Assert.Equal((1280, 720), (w, h));

            // the map's face fills its circle and stops at it: the corners of its square show the valley
            var face = Rgb(Minimap.Background);
            const int cx = (int)Minimap.Left + 88, cy = (int)Minimap.Top + 88;
            int inside = Count(png, w, cx - 50, cx + 50, cy - 50, cy + 50, face, 4);
            // Samples two opposite corners, at least 74 px out on both axes and so about 105 px
            // from the centre, well past the circle's 88. The wider tolerance makes the demand for
            // zero stricter.
            int corners = Count(png, w, cx - 86, cx - 74, cy - 86, cy - 74, face, 10) + Count(png, w, cx + 74, cx + 86, cy + 74, cy + 86, face, 10);
            output.WriteLine($"face {inside} px inside, {corners} px in the corners");
            // The sampled square has 100 x 100 = 10,000 pixels; up to 3,000 may be covered by
            // icons.
            Assert.True(inside > 7_000, $"no map face (mean level of the map's square {Brightness(png, w, cx - 50, cx + 50, cy - 50, cy + 50):0})");
            Assert.Equal(0, corners);
            // the player's arrow in the middle, the targets' red marks around it
            Assert.True(Count(png, w, cx - 8, cx + 8, cy - 8, cy + 8, (250, 204, 71), 30) > 20, "no player arrow");
            Assert.True(Count(png, w, cx - 85, cx + 85, cy - 85, cy + 85, Rgb(Minimap.TargetColor), 30) > 30, "no target marks");

            // the path arrow's trail on the ground ahead: chevrons, so rows of it light up and go dark in turn
            int stripes = 0;
            bool was = false;
            for (int y = 440; y < 712; y++)
            {
                bool lit = false;
                for (int x = 300; x < 700 && !lit; x++)
                {
                    int i = (y * w + x) * 4;
                    // Bright yellow: strong red and green with weak blue. One such pixel marks the
                    // whole row as lit and ends its scan.
                    lit = png[i] > 200 && png[i + 1] > 190 && png[i + 2] < 140;
                }
                // Counts only the change from dark to lit, so rows dark, lit, lit, dark, lit make
                // 2 chevrons. A solid band would count as 1 and fail the range below.
                if (lit && !was) stripes++;
                was = lit;
            }
            output.WriteLine($"trail: {stripes} chevrons");
            Assert.InRange(stripes, 5, 40);
        }
        finally
        {
            // A file still in use must not turn a finished test into a failure, so the folder may
            // stay behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Mean of red, green and blue over the region, 0-255, used in the failure message to tell a
    /// black picture from a wrong colour. An empty region would give NaN.
    /// </summary>
    private static double Brightness(byte[] rgba, int w, int x0, int x1, int y0, int y1)
    {
        long sum = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                sum += rgba[i] + rgba[i + 1] + rgba[i + 2];
                n += 3;
            }
        return sum / (double)n;
    }

    /// <summary>
    /// Adding a half rounds to the nearest byte, as 0.5 becomes 128; a plain cast would give 127
    /// and use up some of the tight tolerance.
    /// </summary>
    private static (int R, int G, int B) Rgb(System.Numerics.Vector4 c) => ((int)(c.X * 255f + 0.5f), (int)(c.Y * 255f + 0.5f), (int)(c.Z * 255f + 0.5f));

    private static int Count(byte[] rgba, int w, int x0, int x1, int y0, int y1, (int R, int G, int B) c, int tolerance) =>
        Pixels.Count(rgba, w, x0, x1, y0, y1, Pixels.Near(c, tolerance));
}
