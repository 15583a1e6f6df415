/*
 * Checks how the engine turns frames into fixed physics steps and scaled time. Each test builds a
 * World first, adds a small Behaviour that counts or records its callbacks, sets the clock's time
 * scale and steps the world by hand, so no real time passes. The results are then read from the
 * behaviour and from the static GameTime values, which describe the latest frame once stepping is
 * over.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Tests.Core;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Tests.Timing;

public sealed class FixedStepTests
{
    private sealed class Physics : Behaviour
    {
        public int Steps;
        public readonly List<float> DeltaTimes = new();
        public readonly List<float> Times = new();
        public override void FixedUpdate()
        {
            Steps++;
            // Read inside the callback, because DeltaTime holds the fixed step only there and the
            // frame's length elsewhere.
            DeltaTimes.Add(GameTime.DeltaTime);
            Times.Add(GameTime.Time);
        }
    }

    /// <summary>
    /// Expected steps are seconds × scale / 0.02, with one step of slack for rounding: 2 s at scale
    /// 1 gives 100 for one second, while 0.15 gives 7.5, hence 7 or 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 49, 51)]
    [InlineData(1f, 3f, 149, 151)]
    [InlineData(2f, 1f, 99, 101)]
    [InlineData(0.15f, 1f, 7, 8)]
    [InlineData(0f, 2f, 0, 0)]
    public void Physics_runs_50_times_per_second_of_scaled_time(float timeScale, float seconds, int min, int max)
    {
        var world = new World();
        var physics = new GameObject("rig").AddComponent<Physics>();
        world.Clock.TimeScale = timeScale;
        world.StepFor(seconds);
        Assert.InRange(physics.Steps, min, max);
    }

    [Fact]
    public void Physics_steps_last_0_02_inside_and_frames_their_own_length_outside()
    {
        var world = new World();
        var physics = new GameObject("rig").AddComponent<Physics>();
        world.Clock.TimeScale = 0.5f;
        world.StepFor(1f);
        Assert.NotEmpty(physics.DeltaTimes);
        Assert.All(physics.DeltaTimes, dt => Assert.Equal(0.02f, dt));
        for (int i = 1; i < physics.Times.Count; i++) Near.Equal(0.02f, physics.Times[i] - physics.Times[i - 1], 1e-4f);
        // The last frame was 1/60 s long, halved by the time scale to 1/120 s.
        Near.Equal(1f / 120f, GameTime.DeltaTime, 1e-6f);
        Near.Equal(1f / 60f, GameTime.UnscaledDeltaTime, 1e-6f);
        Near.Equal(0.5f, GameTime.Time, 1e-3f);
        Near.Equal(1f, GameTime.UnscaledTime, 1e-3f);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
    }

    private sealed class Ticker : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Starts at -1 so that a zero can come only from Update.
        /// </summary>
        public float LastDelta = -1;
        public override void Update() { Updates++; LastDelta = GameTime.DeltaTime; }
    }

    [Fact]
    public void Frames_go_on_while_time_is_frozen_but_scaled_time_stands_still()
    {
        var world = new World();
        var ticker = new GameObject("hud").AddComponent<Ticker>();
        world.StepFor(0.5f);
        float before = GameTime.Time;
        world.Clock.TimeScale = 0f;
        world.StepFrames(30);
        // Half a second is 30 frames, and the 30 frozen frames still call Update.
        Assert.Equal(60, ticker.Updates);
        Assert.Equal(0f, ticker.LastDelta);
        Assert.Equal(before, GameTime.Time);
        Near.Equal(1f, GameTime.UnscaledTime, 1e-3f);
    }

    [Fact]
    public void A_long_stall_does_not_become_a_burst_of_physics_steps()
    {
        var world = new World();
        var physics = new GameObject("rig").AddComponent<Physics>();
        world.Step(5f);
        // Five seconds would be 250 steps of 0.02 s if the whole stall were caught up.
        Assert.InRange(physics.Steps, 1, 17);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    public void A_bad_time_scale_is_logged_and_replaced_by_a_safe_one(float bad, float expected)
    {
        using var log = new LogCapture();
        var world = new World();
        var physics = new GameObject("rig").AddComponent<Physics>();
        // A valid scale comes first because NaN and infinity must keep the previous value, whereas
        // a negative one becomes 0.
        world.Clock.TimeScale = 0.5f;
        world.Clock.TimeScale = bad;
        Assert.Equal(expected, world.Clock.TimeScale);
        Assert.True(log.Has(LogLevel.Warning, "time scale"));
        world.StepFor(1f);
        Assert.InRange(physics.Steps, (int)(expected * 50) - 1, (int)(expected * 50) + 1);
    }
}
