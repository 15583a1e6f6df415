/*
 * Runs a headless game loop for 200 frames with a behaviour that allocates a set amount per frame
 * and loads a scene on its fortieth update. The summary must put the load's big allocation among
 * the one-off frames and leave the per-frame amount visible in the steady figures.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Engine.Tests.Hosting;

public class FrameStatsTests
{
    /// <summary>Allocates a fixed amount every frame (a leak the report must show) and, on frame 40, loads a heavy scene.</summary>
    private sealed class Load : Behaviour
    {
        public int BytesPerFrame;
        public byte[]? Last;
        private int _frames;

        public override void Update()
        {
            if (BytesPerFrame > 0) Last = new byte[BytesPerFrame];
            if (++_frames == 40) GameObject.World.Scenes.LoadScene("Heavy");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void A_scene_load_is_counted_apart_and_neither_hides_a_steady_leak_nor_passes_for_one(int leak)
    {
        var world = new World();
        byte[]? built = null;
        world.Scenes.Register("Heavy", _ => built = new byte[1 << 20]);
        var go = new GameObject("load");
        // The object must outlive the scene change, or its allocations would stop at the load.
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Load>().BytesPerFrame = leak;
        var loop = new GameLoop(world, new HeadlessBackend()) { Stats = new FrameStats { WarmupFrames = 10, SceneSettleFrames = 5 } };

        loop.Run(new RunLimits { Frames = 200 });

        Assert.NotNull(built);
        var s = loop.Stats.Summarise();
        Assert.Equal(5, s.OneOffFrames);
        // 200 frames less 10 of warm-up and 5 of settling after the load leave 185.
        Assert.Equal(185, s.SteadyFrames);
        Assert.True(s.OneOffMax >= 1 << 20, $"the scene load's {s.OneOffMax} bytes were not counted as one-off");
        Assert.True(s.AllocMax < 1 << 20, $"the scene load leaked into the steady state: max {s.AllocMax}");
        // With no leak, median and 99th percentile must be exactly zero, so the engine's own
        // frames may not allocate either.
        if (leak == 0) Assert.Equal((0L, 0L), (s.AllocP50, s.AllocP99));
        else Assert.True(s.AllocP50 >= leak && s.AllocP99 >= leak, $"a steady {leak} B/frame shows as median {s.AllocP50}, p99 {s.AllocP99}");
    }
}
