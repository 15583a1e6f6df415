/*
 * Runs the loop without a display at several time scales to check that a limit in seconds follows
 * real time.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Engine.Tests.Hosting;

public sealed class GameLoopTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.15f)]
    [InlineData(0f)] // paused: game time stands still, the run still ends
    public void A_seconds_limit_counts_the_runs_real_time_whatever_the_time_scale(float timeScale)
    {
        var world = new World();
        world.Clock.TimeScale = timeScale;
        var loop = new GameLoop(world, new HeadlessBackend(1f / 60f));
        loop.Run(new RunLimits { Seconds = 2, Frames = 100_000 });
        // Two seconds at 60 frames each make 120, far below the frame cap, so the seconds limit
        // ended the run.
        Assert.Equal(120, world.Clock.FrameCount);
        Assert.Equal(2 * timeScale, world.Clock.Time, 3);
    }
}
