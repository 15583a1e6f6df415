using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

public class LensWindowTests(ITestOutputHelper output)
{
    [WindowFact("window: the lens grades every world pixel (sky, bodies, glass, the held weapon) as the filter would, leaves the UI alone, and the see-through look costs no extra draw")]
    public void The_lens_look_reaches_the_world_and_the_weapon_but_not_the_ui()
    {
        var (exit, printed, complaints) = WindowProcess.RunSelf(LensShot.Command);
        output.WriteLine(printed);
        output.WriteLine(complaints);
        Assert.True(exit == 0, $"exit code {exit}: {complaints}");

        var rx = new Regex(@"^(\w+) (\d+) q(\d): world (\d+) near (\d+) moved (\d+); ui moved (\d+); draw calls off (\d+) on (\d+)$");
        var rows = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => rx.Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(LensShot.Cases.Length, rows.Count);
        foreach (var m in rows)
        {
            string look = m.Groups[1].Value, what = m.Value;
            long N(int g) => long.Parse(m.Groups[g].Value);
            // the look is on nearly every pixel, and it is the filter's look: only edges may round apart
            Assert.True(N(6) > N(4) * 9 / 10, $"the lens barely changed the picture: {what}");
            Assert.True(N(5) >= N(4) * 998 / 1000, $"the lens look differs from the filter's: {what}");
            Assert.True(N(7) == 0, $"the lens reached the UI: {what}");
            // the see-through grade rides in the world's shading; the thermal palette may take its pass
            if (look == "xray") Assert.True(N(9) == N(8), $"the lens costs draws of its own: {what}");
        }
    }
}
