/*
 * Opens four service popups, each in a process of its own, and judges the saved pictures by
 * counting pixels near known colours inside fixed rectangles. The rectangles are in 1280x720
 * pixels, so the picture's size is asserted before anything is counted. Each popup must show the
 * dark panel and a green button, and the rate popup its gold stars too.
 */
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The welcome, rate, share and exit popups drawn by the real renderer (see <see cref="ServicePopupShots"/>).</summary>
public class ServicePopupWindowTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Face = (0x14, 0x1C, 0x24), Leaf = (0x6F, 0xAF, 0x5B), Gold = (0xFF, 0xD2, 0x7A);

    [WindowFact("window: the welcome page, the rate, share and exit popups draw at 1280x720")]
    public void The_popups_draw_their_panel_and_their_main_button()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string[] popups = { "welcome", "rate", "share", "exit" };
            // Results are paired with popups by position in the Zip below. Run finds the command
            // at index 0 of its arguments and these three after it.
            var runs = WindowProcess.RunSelfAll(ServicePopupShots.Command, 120, "1280x720", popups.Select(p => new[] { dir, "1280x720", p }).ToArray());
            foreach (var (popup, (exit, printed, complaints)) in popups.Zip(runs))
            {
                output.WriteLine(printed);
                Assert.True(exit == 0, $"{popup}: exit code {exit}:\n{printed}\n{complaints}");
                Assert.DoesNotContain("[error]", printed + complaints);
                var (png, w, h) = WindowSmokeTests.DecodePng(File.ReadAllBytes(Path.Combine(dir, ServicePopupShots.FileName(popup, "1280x720"))));
                Assert.Equal((1280, 720), (w, h));
                // The rectangle holds 600 x 320 = 192,000 pixels, so the panel's colour must cover
                // more than 15 percent of it.
                Assert.True(Pixels.Count(png, w, 340, 940, 200, 520, Pixels.Near(Face, 6)) > 30_000, $"{popup}: no panel");
                // ACCEPT, RATE US (four stars lead to the store), SHARE, and NO
                Assert.True(Pixels.Count(png, w, 240, 1040, 100, 640, Pixels.Near(Leaf, 6)) > 8_000, $"{popup}: no green button");
                if (popup == "rate")
                    Assert.True(Pixels.Count(png, w, 340, 940, 250, 360, Pixels.Near(Gold, 8)) > 6_000, "no filled stars");
            }
        }
        finally
        {
            // An IOException is swallowed here so that a failed cleanup doesn't replace the test's
            // own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
