/*
 * Runs GpuSweep in its own process and compares its report with the exact counts expected after
 * each of the three scenes.
 */
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

public class GpuSweepTests(ITestOutputHelper output)
{
    [WindowFact("window: the GPU copies of a scene's meshes and pictures go once the next scene has settled")]
    public void What_a_scene_uploaded_is_freed_after_the_next_scene_settles_and_uploaded_again_when_it_returns()
    {
        var (exit, printed, complaints) = WindowProcess.RunSelf(GpuSweep.Command);
        output.WriteLine(printed);
        output.WriteLine(complaints);
        Assert.True(exit == 0, $"exit code {exit}: {complaints}");
        int crowd = GpuSweep.Crowd;
        // The whole output must match, in order, so any extra printed line fails too. The last
        // entry shows that the crowd is uploaded again after its copies were freed.
        Assert.Equal(new[]
        {
            $"Crowd: meshes {crowd}, textures 0, sprites {crowd}, crowd meshes alive {crowd}",
            // nothing of the crowd stays: not on the GPU, not as engine meshes the cache would keep alive
            "Lone: meshes 1, textures 0, sprites 0, crowd meshes alive 0",
            $"Crowd: meshes {crowd}, textures 0, sprites {crowd}, crowd meshes alive {crowd}",
        }, printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
