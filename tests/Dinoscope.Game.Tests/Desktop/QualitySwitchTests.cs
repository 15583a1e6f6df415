using Dinoscope.Engine.Rendering;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

public class QualitySwitchTests(ITestOutputHelper output)
{
    [WindowFact("window: a preset switched between frames changes what the next frame draws")]
    public void A_preset_switched_at_run_time_reaches_the_renderer_on_the_next_frame()
    {
        var (exit, printed, complaints) = WindowProcess.RunSelf(QualitySwitch.Command);
        output.WriteLine(printed);
        output.WriteLine(complaints);
        Assert.True(exit == 0, $"exit code {exit}: {complaints}");

        const int cube = 12;
        // high: all the cover and the trees 200 m out; low: its share of the cover, and the trees lie past its view
        int high = (QualitySwitch.Cover + QualitySwitch.FarTrees) * cube;
        int low = (int)MathF.Ceiling(QualitySwitch.Cover * QualitySettings.Levels[1].PropDensity) * cube;
        Assert.Equal(
            new[] { $"preset 4: {high} triangles", $"preset 1: {low} triangles", $"preset 4: {high} triangles" },
            printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
