/*
 * Runs RenderScaleShot in its own process and checks the line it prints for each render scale. A
 * regex turns each line into a row of strings keyed by percent, and the loop holds every row
 * against the expected sizes. The first percent also sets the box and bar widths that the next one
 * must match, which shows that the smaller picture is stretched to the same window area while the
 * bar keeps its width.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

public class RenderScaleTests(ITestOutputHelper output)
{
    [WindowFact("window: at half scale the world is drawn into a half-size picture that fills the window; the UI stays sharp at full size")]
    public void At_half_scale_the_world_fills_the_window_from_a_smaller_picture_and_the_ui_is_drawn_at_full_size()
    {
        var (exit, printed, complaints) = WindowProcess.RunSelf(RenderScaleShot.Command);
        output.WriteLine(printed);
        output.WriteLine(complaints);
        Assert.True(exit == 0, $"exit code {exit}: {complaints}");

        var rx = new Regex(@"^scale (\d+): target (\d+)x(\d+); box x (-?\d+)-(-?\d+) y (-?\d+)-(-?\d+); sky corners (\d); bar red (\d+) soft (\d+); frame scale ([\d.]+)$");
        // Skip(2) drops the whole match and the percent, so v[0] and v[1] are the target size,
        // v[2] to v[5] the box, v[6] the corners, v[7] and v[8] the bar's red and soft pixels,
        // v[9] the scale.
        var rows = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => rx.Match(l)).Where(m => m.Success)
            .ToDictionary(m => int.Parse(m.Groups[1].Value), m => m.Groups.Cast<Group>().Skip(2).Select(g => g.Value).ToArray());
        // The keys are sorted here, so Percents has to stay in ascending order.
        Assert.Equal(RenderScaleShot.Percents, rows.Keys.Order());

        int boxWidth = 0, barWidth = 0;
        foreach (int percent in RenderScaleShot.Percents)
        {
            var v = rows[percent];
            int I(int i) => int.Parse(v[i]);
            // At 50 percent the 640x360 window gives a 320x180 target.
            Assert.Equal((RenderScaleShot.W * percent / 100, RenderScaleShot.H * percent / 100), (I(0), I(1)));
            Assert.Equal(percent / 100.0, double.Parse(v[9], System.Globalization.CultureInfo.InvariantCulture), 2);
            // the box in the middle of the window and the sky in every corner: the picture is stretched over all of it
            Assert.InRange((I(2) + I(3)) / 2, RenderScaleShot.W / 2 - 3, RenderScaleShot.W / 2 + 3);
            Assert.InRange((I(4) + I(5)) / 2, RenderScaleShot.H / 2 - 3, RenderScaleShot.H / 2 + 3);
            Assert.Equal(4, I(6));
            if (boxWidth == 0) boxWidth = I(3) - I(2);
            else Assert.InRange(I(3) - I(2), boxWidth - 4, boxWidth + 4);
            // the bar is UI: full-size pixels with a hard edge, not a stretched blur
            Assert.Equal(0, I(8));
            Assert.True(I(7) >= 2, $"the bar is {I(7)} pixels wide");
            if (barWidth == 0) barWidth = I(7);
            else Assert.Equal(barWidth, I(7));
        }
    }
}
