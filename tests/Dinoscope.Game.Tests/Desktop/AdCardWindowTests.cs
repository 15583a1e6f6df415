using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The splash and every kind of ad card in the real window, at the narrowest and the widest screens we check.</summary>
public class AdCardWindowTests(ITestOutputHelper output)
{
    [WindowFact("window: the splash and every ad card draw at 800x600 and 2560x1080")]
    public void The_splash_and_every_ad_card_draw_without_an_error_at_800x600_and_2560x1080()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-adcards-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] sizes = { "800x600", "2560x1080" };
            var runs = WindowProcess.RunSelfAll(AdCardShots.Command, 240, "2600x1200", sizes.Select(s => new[] { s, dir }).ToArray());
            foreach (var (size, (exit, printed, complaints)) in sizes.Zip(runs))
            {
                output.WriteLine(printed);
                output.WriteLine(complaints);
                Assert.True(exit == 0, $"exit code {exit} at {size}:\n{printed}\n{complaints}");
                var shots = Regex.Matches(printed, @"^shot (\w+) (\d+x\d+) colours=(\d+) top=(\d+),(\d+),(\d+)", RegexOptions.Multiline);
                Assert.Equal(new[] { "splash", "species", "gun", "level", "rewarded" }, shots.Select(m => m.Groups[1].Value));
                foreach (Match m in shots)
                {
                    string name = m.Groups[1].Value;
                    Assert.Equal(size, m.Groups[2].Value);
                    Assert.True(int.Parse(m.Groups[3].Value) > 60, $"{name} at {size} is nearly one flat colour");
                }
                // the splash's sky reaches the top of its picture in its own night blue, not the sunset wrapped round
                var splash = shots[0];
                Assert.True(int.Parse(splash.Groups[4].Value) < 60, $"the splash's top row is {splash.Groups[4].Value},{splash.Groups[5].Value},{splash.Groups[6].Value}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
