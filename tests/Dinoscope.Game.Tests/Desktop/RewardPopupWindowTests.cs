using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The reward popups drawn by the real renderer over the real menu (see <see cref="RewardPopupShots"/>).</summary>
public class RewardPopupWindowTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Face = (0x14, 0x1C, 0x24), Leaf = (0x6F, 0xAF, 0x5B), Spotcore = (0x8F, 0xA9, 0xBF);

    [WindowFact("window: the claim popup, the gun offer and the daily reward draw over the menu at 1280x720")]
    public void The_reward_popups_draw_their_panel_their_video_button_and_the_offered_gun()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string[] popups = { "claim", "offer", "daily" };
            var runs = WindowProcess.RunSelfAll(RewardPopupShots.Command, 120, "1280x720", popups.Select(p => new[] { dir, "1280x720", p, "0" }).ToArray());
            foreach (var (popup, (exit, printed, complaints)) in popups.Zip(runs))
            {
                output.WriteLine(printed);
                Assert.True(exit == 0, $"{popup}: exit code {exit}:\n{printed}\n{complaints}");
                Assert.DoesNotContain("[error]", printed + complaints);
                var (png, w, h) = WindowSmokeTests.DecodePng(File.ReadAllBytes(Path.Combine(dir, RewardPopupShots.FileName(popup, 0, "1280x720"))));
                Assert.Equal((1280, 720), (w, h));

                // the panel in the middle, its green video button, and the dim over the menu's corners
                Assert.True(Count(png, w, 240, 1040, 100, 640, Face) > 40_000, $"{popup}: no panel");
                Assert.True(Count(png, w, 240, 1040, 100, 640, Leaf) > 8_000, $"{popup}: no video button");
                Assert.True(Brightness(png, w, 0, 120, 650, 720) < 40, $"{popup}: the corner is not dimmed");
                if (popup != "offer") continue;
                // the rifle over its spotlight: dark metal and wood across the lit middle
                int lit = Count(png, w, 300, 980, 200, 420, Spotcore);
                int gun = CountDark(png, w, 330, 950, 230, 390);
                output.WriteLine($"spotlight {lit} px, gun {gun} px");
                Assert.True(lit > 20_000, "no spotlight behind the gun");
                Assert.True(gun > 4_000, "no gun on the spotlight");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int Count(byte[] rgba, int w, int x0, int x1, int y0, int y1, (int R, int G, int B) c) =>
        Pixels.Count(rgba, w, x0, x1, y0, y1, Pixels.Near(c, 6));

    // grey or warm and not bright: the gun's metal, wood and scope, not the bluish spotlight or panel
    private static int CountDark(byte[] rgba, int w, int x0, int x1, int y0, int y1) =>
        Pixels.Count(rgba, w, x0, x1, y0, y1, (r, g, b) => r + g + b < 400 && b <= r + 8);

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
}
