/*
 * Checks how FrameStats sorts and reports frames. One test runs a headless GameLoop in which a
 * behaviour allocates steadily and loads a heavy scene partway, then reads the split between
 * one-off and steady frames from the summary. The other calls BeginFrame and EndFrame by hand with
 * fixed render counts and checks the summary and the text of the report.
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
            // With 0 no array is made at all, so the behaviour adds nothing to the steady frames.
            if (BytesPerFrame > 0) Last = new byte[BytesPerFrame];
            // Frame 40 lies well past the 10 warm-up frames, so the load falls among frames that
            // are counted.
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
        // The array takes 1,048,576 bytes plus its header, far above the 1000 a frame of the leak,
        // so the two cannot be confused.
        world.Scenes.Register("Heavy", _ => built = new byte[1 << 20]);
        var go = new GameObject("load");
        // The object has to outlive the scene change, or its allocations would stop at frame 40
        // and most steady frames would show no leak.
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Load>().BytesPerFrame = leak;
        var loop = new GameLoop(world, new HeadlessBackend()) { Stats = new FrameStats { WarmupFrames = 10, SceneSettleFrames = 5 } };

        loop.Run(new RunLimits { Frames = 200 });

        Assert.NotNull(built);
        var s = loop.Stats.Summarise();
        // Of 200 frames, 10 are warm-up; the 5 that settle after the load are one-off, which
        // leaves 185 steady.
        Assert.Equal(5, s.OneOffFrames);
        Assert.Equal(185, s.SteadyFrames);
        Assert.True(s.OneOffMax >= 1 << 20, $"the scene load's {s.OneOffMax} bytes were not counted as one-off");
        Assert.True(s.AllocMax < 1 << 20, $"the scene load leaked into the steady state: max {s.AllocMax}");
        // Without a leak the median and the 99th percentile must be exactly zero, so an allocation
        // made by the loop itself on each frame would fail here too.
        if (leak == 0) Assert.Equal((0L, 0L), (s.AllocP50, s.AllocP99));
        else Assert.True(s.AllocP50 >= leak && s.AllocP99 >= leak, $"a steady {leak} B/frame shows as median {s.AllocP50}, p99 {s.AllocP99}");
    }

    [Fact]
    public void The_report_gives_the_3d_and_the_ui_counts_even_when_nothing_was_drawn_and_names_the_floor()
    {
        // Without a warm-up, all ten frames count.
        var stats = new FrameStats { WarmupFrames = 0 };
        var drawn = new Engine.Rendering.RenderStats { DrawCalls = 40, Triangles = 9000, Scale = 0.75f };
        drawn.SetUi(12, 300);
        // Identical frames make p50 and p95 equal, so the expected report lines can be written out
        // in full.
        for (int i = 0; i < 10; i++) { stats.BeginFrame(); stats.EndFrame(render: drawn); }
        var s = stats.Summarise();
        Assert.Equal((40, 9000L, 12, 300, 0.75f), (s.DrawCallsP50, s.TrianglesP50, s.UiDrawCallsP50, s.UiQuadsP50, s.ScaleP50));
        Assert.Contains("3D: triangles p50 9000 p95 9000  draw calls p50 40 p95 40  render scale p50 0.75", stats.Report());
        Assert.Contains("UI: draw calls p50 12 p95 12  quads p50 300 p95 300", stats.Report());
        Assert.DoesNotContain("floor", stats.Report());

        // the floor draws nothing: its counts are printed as zeros, not left out
        var floor = new FrameStats { WarmupFrames = 0, Floor = true };
        // Fresh RenderStats with nothing set stand for frames that drew nothing.
        for (int i = 0; i < 10; i++) { floor.BeginFrame(); floor.EndFrame(render: new Engine.Rendering.RenderStats()); }
        Assert.StartsWith("floor (clear and show only)", floor.Report());
        Assert.Contains("3D: triangles p50 0 p95 0  draw calls p50 0 p95 0", floor.Report());
        Assert.Contains("UI: draw calls p50 0 p95 0  quads p50 0 p95 0", floor.Report());
    }
}
