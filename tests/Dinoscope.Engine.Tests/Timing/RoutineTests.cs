/*
 * Checks coroutines started on a behaviour: when they resume, what they can wait for and what ends
 * them. Most tests pass the Steps iterator a different wait object and a list, then step a World
 * and read the list: one entry means the routine is still waiting or was stopped, two mean it ran
 * to its end. The returned handle's IsDone is checked beside the list, because it also becomes
 * true for routines that were stopped, failed or refused. A World must exist before the host
 * object is made and the routine started.
 */
using System.Collections;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Tests.Core;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Tests.Timing;

public sealed class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    /// <summary>
    /// An iterator body does not run until it is first advanced, so "begin" shows that the engine
    /// took the first step and "end" that the wait was over. The tag tells nested routines apart in
    /// a shared list.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, string tag = "")
    {
        log.Add(tag + "begin");
        yield return wait;
        log.Add(tag + "end");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_one_frame()
    {
        var world = new World();
        var log = new List<string>();
        var r = NewHost().StartCoroutine(Steps(log, null));
        // No frame has been stepped yet, so the first part ran inside StartCoroutine itself.
        Assert.Equal(new[] { "begin" }, log);
        Assert.False(r.IsDone);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "begin", "end" }, log);
        Assert.True(r.IsDone);
    }

    private sealed class StartsInStart : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Start runs within a frame, so the null wait must not count that same frame as the one it
        /// waits for.
        /// </summary>
        public override void Start() => StartCoroutine(Steps(Log, null));
    }

    [Fact]
    public void A_routine_started_inside_a_frame_resumes_on_the_next_one()
    {
        var world = new World();
        var b = new GameObject("s").AddComponent<StartsInStart>();
        world.Step(1 / 60f);
        Assert.Equal(new[] { "begin" }, b.Log);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "begin", "end" }, b.Log);
    }

    /// <summary>
    /// The wait is 0.5 s. At scale 0.5 the scaled wait needs 1 s of stepping, so 0.9 is too short
    /// and 1.1 is enough; at scale 0 it never ends, while the realtime wait ends after 0.5 s at
    /// whatever scale is given here.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.45f, false)]
    [InlineData(false, 1f, 0.55f, true)]
    [InlineData(false, 0.5f, 0.9f, false)]
    [InlineData(false, 0.5f, 1.1f, true)]
    [InlineData(false, 0f, 5f, false)]
    [InlineData(true, 0f, 0.45f, false)]
    [InlineData(true, 0f, 0.55f, true)]
    [InlineData(true, 0.15f, 0.55f, true)]
    public void Waiting_for_seconds_counts_scaled_time_and_realtime_does_not(bool realtime, float timeScale, float stepped, bool done)
    {
        var world = new World();
        world.Clock.TimeScale = timeScale;
        var log = new List<string>();
        object wait = realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
        var r = NewHost().StartCoroutine(Steps(log, wait));
        world.StepFor(stepped);
        Assert.Equal(done, r.IsDone);
        Assert.Equal(done ? 2 : 1, log.Count);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_resume_when_the_condition_turns()
    {
        var world = new World();
        bool open = false;
        var until = new List<string>();
        var whilst = new List<string>();
        var host = NewHost();
        // The two conditions are opposites on one flag, so a single change must release both
        // routines.
        host.StartCoroutine(Steps(until, new WaitUntil(() => open)));
        host.StartCoroutine(Steps(whilst, new WaitWhile(() => !open)));
        world.StepFrames(5);
        Assert.Single(until);
        Assert.Single(whilst);
        open = true;
        world.Step(1 / 60f);
        Assert.Equal(2, until.Count);
        Assert.Equal(2, whilst.Count);
    }

    /// <summary>
    /// Waits for the inner steps either through a routine started separately or by yielding the
    /// bare iterator, and the order of entries must be the same.
    /// </summary>
    private static IEnumerator Outer(Behaviour host, List<string> log, bool viaRoutine)
    {
        log.Add("outer begin");
        if (viaRoutine) yield return host.StartCoroutine(Steps(log, new WaitForSeconds(0.2f), "inner "));
        else yield return Steps(log, new WaitForSeconds(0.2f), "inner ");
        log.Add("outer end");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_nested_routine_finishes_before_its_caller_goes_on(bool viaRoutine)
    {
        var world = new World();
        var log = new List<string>();
        var host = NewHost();
        var r = host.StartCoroutine(Outer(host, log, viaRoutine));
        // Both entries are there before any frame, so the inner routine's first step also runs at
        // once.
        Assert.Equal(new[] { "outer begin", "inner begin" }, log);
        world.StepFor(0.15f);
        Assert.Equal(2, log.Count);
        world.StepFor(0.15f);
        Assert.Equal(new[] { "outer begin", "inner begin", "inner end", "outer end" }, log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_waits_for_a_task_to_complete()
    {
        var world = new World();
        var log = new List<string>();
        // With this option SetResult does not run continuations inline on the test's thread; the
        // routine is expected to notice the finished task in the next stepped frame.
        var download = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var r = NewHost().StartCoroutine(Steps(log, download.Task));
        world.StepFrames(10);
        Assert.False(r.IsDone);
        download.SetResult("<GameData/>");
        world.Step(1 / 60f);
        Assert.True(r.IsDone);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_stopped_routine_never_resumes()
    {
        var world = new World();
        var log = new List<string>();
        var other = new List<string>();
        var host = NewHost();
        var r = host.StartCoroutine(Steps(log, new WaitForSeconds(0.1f)));
        // A second routine with the same wait on the same host shows that the stop touches only
        // the handle it was given.
        host.StartCoroutine(Steps(other, new WaitForSeconds(0.1f)));
        host.StopCoroutine(r);
        world.StepFor(0.5f);
        Assert.Single(log);
        Assert.True(r.IsDone);
        Assert.Equal(2, other.Count);
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    public void Deactivating_or_destroying_the_owner_stops_its_routines(string how)
    {
        var world = new World();
        var parent = new GameObject("parent");
        var host = new GameObject("host", parent.Transform).AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartCoroutine(Steps(log, new WaitForSeconds(0.2f)));
        switch (how)
        {
            case "deactivate object": host.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(host.GameObject); break;
            default: EngineObject.Destroy(host); break;
        }
        // Half the wait passes while the owner is inactive or destroyed. Both objects are then
        // activated again, to show that a stopped routine stays stopped instead of picking up
        // where it left off.
        world.StepFor(0.1f);
        host.GameObject.SetActive(true);
        parent.SetActive(true);
        world.StepFor(0.5f);
        Assert.Single(log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var capture = new LogCapture();
        var world = new World();
        var host = NewHost("sleeping");
        host.GameObject.SetActive(false);
        var log = new List<string>();
        // Even a refused start returns a handle, already done, so callers can test IsDone without
        // a null check. Nothing of the iterator has run, and the warning names the object.
        var r = host.StartCoroutine(Steps(log, null));
        Assert.Empty(log);
        Assert.True(r.IsDone);
        Assert.True(capture.Has(LogLevel.Warning, "sleeping"));
    }

    /// <summary>
    /// Gets through its first step and throws on resuming, so the exception surfaces inside a world
    /// frame and not in StartCoroutine.
    /// </summary>
    private static IEnumerator Throws(List<string> log)
    {
        log.Add("before");
        yield return null;
        throw new InvalidOperationException("routine boom");
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        using var capture = new LogCapture();
        var world = new World();
        var log = new List<string>();
        var host = NewHost();
        var r = host.StartCoroutine(Throws(log));
        var other = new List<string>();
        host.StartCoroutine(Steps(other, null));
        world.StepFrames(2);
        Assert.True(r.IsDone);
        Assert.True(capture.Has(LogLevel.Error, "routine boom"));
        // The other routine on the same host must finish despite the failure.
        Assert.Equal(2, other.Count);
    }
}
