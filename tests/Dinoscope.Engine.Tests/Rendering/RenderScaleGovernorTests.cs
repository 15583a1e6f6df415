using Dinoscope.Engine.Rendering;

namespace Dinoscope.Engine.Tests.Rendering;

/// <summary>The automatic render scale, fed frame times by hand: no clock involved.</summary>
public class RenderScaleGovernorTests
{
    private static RenderScaleGovernor Fed(float start, double ms, int frames)
    {
        var g = new RenderScaleGovernor();
        g.Reset(start);
        for (int i = 0; i < frames; i++) g.Feed(ms);
        return g;
    }

    [Fact]
    public void Long_frames_bring_it_down_at_once_to_no_less_than_half_and_short_ones_up_only_slowly()
    {
        var g = new RenderScaleGovernor();
        g.Reset(1f);
        // one hitch is not the 95th percentile
        for (int i = 0; i < 59; i++) g.Feed(8);
        g.Feed(120);
        Assert.Equal(1f, g.Scale);

        g.Reset(1f);
        for (int i = 0; i < g.DownAfter - 1; i++) g.Feed(30);
        Assert.Equal(1f, g.Scale);
        g.Feed(30);
        Assert.True(g.Scale < 0.8f, $"30 ms frames at full size should drop it far, not to {g.Scale}");
        for (int i = 0; i < 600; i++) g.Feed(60);
        Assert.Equal(RenderScale.Lowest, g.Scale);

        // cheap frames: nothing for the first UpAfter frames, then one small step
        float low = g.Scale;
        for (int i = 0; i < g.UpAfter - 1; i++) g.Feed(4);
        Assert.Equal(low, g.Scale);
        g.Feed(4);
        Assert.Equal(low + g.UpStep, g.Scale, 3);
        for (int i = 0; i < 5000; i++) g.Feed(4);
        Assert.Equal(RenderScale.Highest, g.Scale);
        // out-of-range and broken times are ignored
        g.Feed(double.NaN);
        g.Feed(-1);
        Assert.Equal(RenderScale.Highest, Fed(1f, double.PositiveInfinity, 100).Scale);
    }

    [Theory]
    [InlineData(1.0f, 4.0, 20.0)]  // a frame of 24 ms at full size: settles where it fits
    [InlineData(0.5f, 4.0, 20.0)]  // the same from the bottom, climbing
    [InlineData(1.0f, 2.0, 10.0)]  // fits at full size: stays there
    [InlineData(1.0f, 20.0, 10.0)] // never fits: rests at half, does not bounce
    public void Fed_a_frame_that_costs_more_with_more_pixels_it_settles_and_does_not_swing(float start, double fixedMs, double perFullPicture)
    {
        var g = new RenderScaleGovernor();
        g.Reset(start);
        int changes = 0, lastChange = -1000, closest = int.MaxValue;
        float before = g.Scale;
        for (int f = 0; f < 6000; f++)
        {
            // every tenth frame a third dearer, as the lens or a busy moment makes it
            double ms = (fixedMs + perFullPicture * g.Scale * g.Scale) * (f % 10 == 0 ? 1.3 : 1.0);
            g.Feed(ms);
            if (g.Scale == before) continue;
            before = g.Scale;
            if (f >= 3000) changes++;
            closest = Math.Min(closest, f - lastChange);
            lastChange = f;
        }
        Assert.Equal(0, changes);
        Assert.True(closest >= g.DownAfter, $"two changes {closest} frames apart");
        double p95 = (fixedMs + perFullPicture * g.Scale * g.Scale) * 1.3;
        if (g.Scale > RenderScale.Lowest) Assert.True(p95 <= g.BudgetMs, $"settled at {g.Scale} with a p95 of {p95:F1} ms");
        // and it does not sit needlessly low: one step up would not have fitted
        float up = MathF.Min(RenderScale.Highest, g.Scale + g.UpStep);
        if (g.Scale < RenderScale.Highest)
            Assert.True((fixedMs + perFullPicture * up * up) * 1.3 > g.BudgetMs * g.UpMargin, $"rests at {g.Scale} though {up} fits");
    }

    [Theory]
    // a preset's scale is for 1280x720: a larger window shades about as many pixels, a smaller one keeps the
    // share, and a preset at full size stays there (a smaller picture would need a stretch pass)
    [InlineData(4, 1280, 720, 0.67f)]
    [InlineData(4, 1920, 1080, 0.50f)]
    [InlineData(4, 1600, 900, 0.54f)]
    [InlineData(5, 1920, 1080, 0.50f)]
    [InlineData(5, 1600, 900, 0.60f)]
    [InlineData(4, 800, 600, 0.67f)]
    [InlineData(4, 0, 0, 0.67f)]
    [InlineData(2, 1280, 720, 1.00f)]
    [InlineData(2, 3840, 2160, 1.00f)]
    [InlineData(0, 1920, 1080, 1.00f)]
    public void A_presets_scale_keeps_the_shaded_pixels_of_a_1280x720_window(int preset, int width, int height, float want)
    {
        Assert.Equal(want, QualitySettings.Levels[preset].RenderScaleFor(width, height), 3);
    }
}
