/*
 * Checks that a behaviour's delayed calls, routines, enabling and destruction stay with the world
 * it was created in. The test builds a worker in one world, makes a second world current, asks the
 * worker for work and steps the two worlds in turn. Only steps of the worker's own world may move
 * its counters.
 */
using System.Collections;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Tests.Core;

/// <summary>Work asked of a behaviour happens in the world it lives in, whichever world is current.</summary>
public sealed class OwnWorldTests
{
    private sealed class Worker : Behaviour
    {
        public int Pings, Steps, Updates;
        public void Ping() => Pings++;
        public override void Update() => Updates++;
        public IEnumerator Walk()
        {
            // Endless, so Steps goes on counting frames for as long as the routine's world is
            // stepped.
            while (true) { Steps++; yield return null; }
        }
    }

    [Fact]
    public void Delayed_calls_routines_enabling_and_destroying_act_on_the_objects_own_world()
    {
        var home = new World();
        var worker = new GameObject("worker").AddComponent<Worker>();
        home.StepFrames(2);
        worker.Enabled = false;
        // Enabling happens while the other world is current, so the count is saved here to show
        // whose frames add to it.
        int updatesBefore = worker.Updates;
        var other = new World(); // now current

        worker.Invoke("Ping", 0.1f);
        worker.StartCoroutine(worker.Walk());
        worker.Enabled = true;
        other.StepFrames(30);
        Assert.Equal(0, worker.Pings);
        Assert.Equal(updatesBefore, worker.Updates);

        home.StepFrames(30);
        // 30 frames are 0.5 s, well past the 0.1 s delay, and the call does not repeat.
        Assert.Equal(1, worker.Pings);
        Assert.True(worker.Steps > 10);
        Assert.Equal(updatesBefore + 30, worker.Updates);
        // Neither count can be negative, so a sum of 0 means that both are 0.
        Assert.Equal(0, other.Invoker.PendingCount + other.Routines.Count);

        other.MakeCurrent();
        // The long delay keeps the call pending, so IsInvoking and CancelInvoke have something to
        // find from a foreign world.
        worker.Invoke("Ping", 5f);
        Assert.True(worker.IsInvoking("Ping"));
        worker.CancelInvoke("Ping");
        Assert.False(worker.IsInvoking("Ping"));
        EngineObject.Destroy(worker.GameObject);
        // Destruction takes effect at the end of a frame of the worker's own world, so that is the
        // one to step.
        home.Step(WorldExtensions.Frame);
        Assert.False(worker.IsAlive);
    }
}
