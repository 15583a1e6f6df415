using Dinoscope.Game.content;
using Dinoscope.Game.services;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The follow panel, the like panel and a reminder notice drawn by the real renderer over the real menu (see <see cref="SocialShots"/>).</summary>
public class SocialWindowTests(ITestOutputHelper output)
{
    private static (int R, int G, int B) Rgb(System.Numerics.Vector4 c) => ((int)MathF.Round(c.X * 255), (int)MathF.Round(c.Y * 255), (int)MathF.Round(c.Z * 255));

    [WindowFact("window: the follow panel, the like panel and a due reminder's notice at 1280x720")]
    public void The_panels_draw_their_network_coloured_buttons_and_a_due_reminder_draws_its_card()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string[] shots = { "follow", "like", "notice" };
            var runs = WindowProcess.RunSelfAll(SocialShots.Command, 120, "1280x720", shots.Select(s => new[] { dir, "1280x720", s }).ToArray());
            foreach (var (what, (exit, printed, complaints)) in shots.Zip(runs))
            {
                output.WriteLine(printed);
                Assert.True(exit == 0, $"{what}: exit code {exit}:\n{printed}\n{complaints}");
                Assert.DoesNotContain("[error]", printed + complaints);
                var (png, w, h) = WindowSmokeTests.DecodePng(File.ReadAllBytes(Path.Combine(dir, SocialShots.FileName(what, "1280x720"))));
                Assert.Equal((1280, 720), (w, h));
                if (what == "notice")
                {
                    // the card at the top right with its green badge; the menu's middle is not dimmed
                    int badge = Count(png, w, 800, 1280, 80, 260, Rgb(ReminderNotices.IconFace), 16);
                    output.WriteLine($"notice badge {badge} px");
                    Assert.True(badge > 1_500, "no reminder card");
                    // and it stands clear of the menu's title: none of its face over the title's letters
                    int over = Count(png, w, 370, 915, 100, 200, Rgb(ReminderNotices.CardFace), 4);
                    output.WriteLine($"notice face over the title {over} px");
                    Assert.True(over < 300, $"the reminder card covers the menu title ({over} px)");
                    continue;
                }
                // the round Facebook button of the follow panel, or the like panel's badge and button, in the middle
                int blue = Count(png, w, 300, 980, 150, 620, Rgb(SocialPopups.FacebookBlue), 16);
                int face = Count(png, w, 300, 980, 100, 640, Rgb(RewardPopups.Face), 6);
                output.WriteLine($"{what}: blue {blue} px, panel {face} px");
                Assert.True(blue > 15_000, $"{what}: no network button");
                Assert.True(face > 60_000, $"{what}: no panel");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int Count(byte[] rgba, int w, int x0, int x1, int y0, int y1, (int R, int G, int B) c, int tolerance) =>
        Pixels.Count(rgba, w, x0, x1, y0, y1, Pixels.Near(c, tolerance));
}
