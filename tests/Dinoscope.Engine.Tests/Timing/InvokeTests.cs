/*
 * Checks calls scheduled by method name on a behaviour: when they fire, in what order, and what
 * cancels or drops them. Private behaviours supply the public methods to call and count the calls,
 * and each test schedules through Invoke or InvokeRepeating and then steps a World so that due
 * calls run inside its frames. Delays are in scaled time, so a test that changes the clock's scale
 * changes how many stepped seconds a delay takes. Pending calls belong to the behaviour they were
 * scheduled on, which is why several tests use a second instance or destroy the first.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Tests.Core;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Tests.Timing;

public sealed class InvokeTests
{
    private sealed class Caller : Behaviour
    {
        public int Pings, Pongs;
        public float PingAt = -1;
        public void Ping() { Pings++; PingAt = GameTime.UnscaledTime; }
        public void Pong() => Pongs++;
    }

    /// <summary>
    /// The window is in unscaled seconds around delay / scale: 1 / 2 = 0.5 s for the second case
    /// and 0.3 / 0.15 = 2 s for the third.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.45f, 0.55f)]
    [InlineData(2f, 1f, 0.45f, 0.55f)]
    [InlineData(0.15f, 0.3f, 1.9f, 2.1f)]
    public void A_delayed_call_fires_after_its_delay_in_scaled_time(float timeScale, float delay, float notBefore, float by)
    {
        var world = new World();
        var c = new GameObject("ui").AddComponent<Caller>();
        world.Clock.TimeScale = timeScale;
        c.Invoke("Ping", delay);
        Assert.True(c.IsInvoking("Ping"));
        world.StepFor(notBefore);
        Assert.Equal(0, c.Pings);
        // Steps only the remainder, so the total since scheduling is the upper bound.
        world.StepFor(by - notBefore);
        Assert.Equal(1, c.Pings);
        Assert.False(c.IsInvoking("Ping"));
        // A further second shows that a single call does not repeat.
        world.StepFor(1f);
        Assert.Equal(1, c.Pings);
    }

    [Fact]
    public void A_delayed_call_never_fires_while_time_is_frozen()
    {
        var world = new World();
        var c = new GameObject("ui").AddComponent<Caller>();
        c.Invoke("Ping", 0.1f);
        world.Clock.TimeScale = 0f;
        // Ten stepped seconds add no scaled time, so the 0.1 s delay is still whole when the scale
        // returns to 1.
        world.StepFor(10f);
        Assert.Equal(0, c.Pings);
        Assert.True(c.IsInvoking("Ping"));
        world.Clock.TimeScale = 1f;
        world.StepFor(0.15f);
        Assert.Equal(1, c.Pings);
    }

    [Fact]
    public void Cancelling_by_name_removes_every_pending_call_of_that_name_only()
    {
        var world = new World();
        var c = new GameObject("ui").AddComponent<Caller>();
        var other = new GameObject("other").AddComponent<Caller>();
        c.Invoke("Ping", 0.1f);
        c.Invoke("Ping", 0.2f);
        c.InvokeRepeating("Ping", 0.3f, 0.1f);
        c.Invoke("Pong", 0.2f);
        other.Invoke("Ping", 0.2f);

        // Three Ping entries are pending here, two single and one repeating, and one cancel must
        // drop them all while leaving Pong and the other instance's Ping.
        c.CancelInvoke("Ping");
        Assert.False(c.IsInvoking("Ping"));
        Assert.True(c.IsInvoking("Pong"));
        Assert.True(c.IsInvoking());
        Assert.True(other.IsInvoking("Ping"));

        world.StepFor(1f);
        Assert.Equal(0, c.Pings);
        Assert.Equal(1, c.Pongs);
        Assert.Equal(1, other.Pings);

        c.Invoke("Ping", 0.1f);
        c.Invoke("Pong", 0.1f);
        // Without a name the cancel covers both methods; Pong therefore keeps its earlier count of
        // 1.
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
        world.StepFor(0.5f);
        Assert.Equal(0, c.Pings);
        Assert.Equal(1, c.Pongs);
    }

    [Fact]
    public void A_repeating_call_fires_at_its_rate_until_cancelled()
    {
        var world = new World();
        var c = new GameObject("ui").AddComponent<Caller>();
        c.InvokeRepeating("Ping", 0.5f, 0.25f);
        world.StepFor(0.45f);
        Assert.Equal(0, c.Pings);
        world.StepFor(1.15f); // 1.6 s in all: 0.5, 0.75, 1.0, 1.25, 1.5
        Assert.Equal(5, c.Pings);
        Assert.True(c.IsInvoking("Ping"));
        c.CancelInvoke("Ping");
        world.StepFor(1f);
        Assert.Equal(5, c.Pings);
    }

    private sealed class SelfCanceller : Behaviour
    {
        public int Calls;
        /// <summary>
        /// The cancel happens while the repeating call is itself running, so the engine must not
        /// schedule it again afterwards.
        /// </summary>
        public void Tick() { if (++Calls == 3) CancelInvoke("Tick"); }
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself()
    {
        var world = new World();
        var c = new GameObject("timer").AddComponent<SelfCanceller>();
        c.InvokeRepeating("Tick", 0f, 0.1f);
        // Two seconds leave room for about 20 calls at this rate, so a count of 3 can only come
        // from the cancel.
        world.StepFor(2f);
        Assert.Equal(3, c.Calls);
        Assert.False(c.IsInvoking("Tick"));
    }

    private sealed class Rescheduler : Behaviour
    {
        public int Calls;
        public void Again()
        {
            // the guard keeps a broken engine from hanging the test run
            if (++Calls < 1000) Invoke("Again", 0f);
        }
    }

    [Fact]
    public void A_call_scheduled_from_a_delayed_call_waits_for_a_later_frame()
    {
        var world = new World();
        var c = new GameObject("loop").AddComponent<Rescheduler>();
        c.Invoke("Again", 0f);
        // The new call is due immediately, with zero delay, yet it must not run in the frame that
        // scheduled it; otherwise one frame could loop without end.
        world.Step(1 / 60f);
        Assert.Equal(1, c.Calls);
        world.Step(1 / 60f);
        Assert.Equal(2, c.Calls);
    }

    /// <summary>
    /// Covers both ways for the target to die: the component alone, or the whole object that
    /// carries it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calls_to_a_destroyed_behaviour_never_fire(bool destroyTheObject)
    {
        var world = new World();
        var c = new GameObject("ui").AddComponent<Caller>();
        c.Invoke("Ping", 0.2f);
        c.InvokeRepeating("Pong", 0.1f, 0.1f);
        if (destroyTheObject) EngineObject.Destroy(c.GameObject);
        else EngineObject.Destroy(c);
        world.StepFor(1f);
        Assert.Equal(0, c.Pings);
        Assert.Equal(0, c.Pongs);
        Assert.False(c.IsInvoking());

        c.Invoke("Ping", 0f); // scheduling on a dead behaviour is ignored
        world.StepFor(0.1f);
        Assert.Equal(0, c.Pings);
    }

    [Fact]
    public void Calls_still_reach_a_disabled_behaviour()
    {
        var world = new World();
        var c = new GameObject("ui").AddComponent<Caller>();
        // Disabling does not cancel or hold back delayed calls, unlike destroying.
        c.Enabled = false;
        c.Invoke("Ping", 0.1f);
        world.StepFor(0.2f);
        Assert.Equal(1, c.Pings);
    }

    private sealed class Forgetful : Behaviour
    {
        public int Closes;
        public void Close() => Closes++;
    }

    [Fact]
    public void A_missing_operation_is_a_warning_not_a_crash()
    {
        using var log = new LogCapture();
        var world = new World();
        var c = new GameObject("popup").AddComponent<Forgetful>();
        // Forgetful has no method of this name. The warning must carry the name, and the valid
        // call due after it must still run.
        c.Invoke("Showlevelobjectivepopup", 0.1f);
        c.Invoke("Close", 0.2f);
        world.StepFor(0.5f);
        Assert.True(log.Has(LogLevel.Warning, "Showlevelobjectivepopup"));
        Assert.Equal(1, c.Closes);
        Assert.False(c.IsInvoking());
    }

    private sealed class Faulty : Behaviour
    {
        public int After;
        public void Explode() => throw new InvalidOperationException("kaboom");
        public void Later() => After++;
    }

    [Fact]
    public void A_failing_call_is_logged_and_later_calls_still_run()
    {
        using var log = new LogCapture();
        var world = new World();
        var c = new GameObject("popup").AddComponent<Faulty>();
        // Explode and the first Later are due at the same moment, so a count of 2 shows that the
        // exception stops neither the rest of that frame's calls nor those of later frames.
        c.Invoke("Explode", 0.1f);
        c.Invoke("Later", 0.1f);
        c.Invoke("Later", 0.3f);
        world.StepFor(0.5f);
        Assert.True(log.Has(LogLevel.Error, "kaboom"));
        Assert.Equal(2, c.After);
    }

    private sealed class Sequence : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Killcounter() => Calls.Add(nameof(Killcounter));
        public void Blackscreen() => Calls.Add(nameof(Blackscreen));
        public void Showhud() => Calls.Add(nameof(Showhud));
    }

    [Fact]
    public void Calls_due_in_one_frame_run_earliest_first_then_in_scheduling_order()
    {
        var world = new World();
        var s = new GameObject("level").AddComponent<Sequence>();
        // Scheduled first but due last, so plain scheduling order would fail the test; the two
        // calls at 0.1 s tie and keep the order they were scheduled in.
        s.Invoke("Showhud", 0.4f);
        s.Invoke("Blackscreen", 0.1f);
        s.Invoke("Killcounter", 0.1f);
        world.Clock.TimeScale = 1.5f;
        // The frame covers 1/3 × 1.5 = 0.5 s of scaled time, enough to make all three calls due
        // together.
        world.Step(1f / 3f); // half a second of game time in one frame
        Assert.Equal(new[] { "Blackscreen", "Killcounter", "Showhud" }, s.Calls);
    }
}
