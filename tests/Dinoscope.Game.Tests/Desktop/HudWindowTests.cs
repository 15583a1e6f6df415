using Dinoscope.Game.content;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The hit mark and the rounds drawn by the real renderer over level 2 (see <see cref="HudShots"/>).</summary>
public class HudWindowTests(ITestOutputHelper output)
{
    [WindowFact("window: an organ hit's gold mark on the reticle and the rounds panel at 1280x720")]
    public void The_vital_hit_mark_and_the_rounds_are_drawn_over_the_valley()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (exit, printed, complaints) = WindowProcess.RunSelf(HudShots.Command, 120, "1280x720", dir, "1280x720", "vital");
            output.WriteLine(printed);
            Assert.True(exit == 0, $"exit code {exit}:\n{printed}\n{complaints}");
            Assert.DoesNotContain("[error]", printed + complaints);
            var (png, w, h) = WindowSmokeTests.DecodePng(File.ReadAllBytes(Path.Combine(dir, HudShots.FileName("1280x720", "vital"))));
            Assert.Equal((1280, 720), (w, h));

            var gold = Pixels.Near(((int)(Ui.Accent.X * 255f), (int)(Ui.Accent.Y * 255f), (int)(Ui.Accent.Z * 255f)), 40);
            // the mark's strokes reach out diagonally from the reticle's centre (640, 360)
            int mark = Pixels.Count(png, w, 600, 680, 320, 400, gold);
            int corner = Pixels.Count(png, w, 600, 616, 320, 336, gold);
            output.WriteLine($"gold: {mark} px round the reticle, {corner} in its top-left corner");
            Assert.True(mark > 300, "no vital mark on the reticle");
            Assert.True(corner > 10, "the mark has no diagonal stroke");

            // the rounds panel, bottom centre left of the gun: light digits on its dark glass
            int digits = Pixels.Count(png, w, 480, 620, 640, 690, (r, g, b) => r > 200 && g > 200 && b > 190);
            output.WriteLine($"rounds panel: {digits} light px");
            Assert.True(digits > 150, "no rounds drawn");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
