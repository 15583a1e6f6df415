/*
 * Checks what a parent's activation does to the objects below it while enable callbacks are still
 * running. The tests build a small tree in a new world, switch the root off, clear the shared
 * journal and switch the root on again. The callbacks then use or change other objects in the
 * tree, and the journal shows which objects were enabled.
 */
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Core;

public sealed class ActivationTests
{
    /// <summary>
    /// The journal is static and outlives a test, and xUnit creates the class anew for each test
    /// case, so clearing it here gives an empty start.
    /// </summary>
    public ActivationTests() => Journal.Clear();

    /// <summary>Like a rig that starts its sequence when switched on: plays a sound on a child at once.</summary>
    private sealed class Rig : Behaviour
    {
        public AudioSource? Shot;
        public AudioClip? Clip;
        public bool ChildReady;
        public override void OnEnable()
        {
            // Recorded inside the callback because the child's state after SetActive returns would
            // not show whether it was ready at this moment.
            ChildReady = Shot != null && Shot.GameObject.ActiveInHierarchy && Shot.IsActiveAndEnabled;
            Shot?.PlayOneShot(Clip);
        }
    }

    [Fact]
    public void A_parent_switched_on_can_use_its_children_in_its_enable_callback()
    {
        var world = new World();
        using var log = new LogCapture();
        var set = new GameObject("set");
        var rig = set.AddComponent<Rig>();
        var sounds = new GameObject("sounds", set.Transform);
        rig.Shot = sounds.AddComponent<AudioSource>();
        rig.Clip = new AudioClip("shot", new float[4410]);
        var leaf = new GameObject("leaf", sounds.Transform);
        leaf.AddComponent<Probe>();
        var off = new GameObject("off", set.Transform);
        off.AddComponent<Probe>();
        // Switched off by itself before the parent is, so its own flag is already false when the
        // parent comes back.
        off.SetActive(false);
        set.SetActive(false);
        Journal.Clear();

        set.SetActive(true);

        Assert.True(rig.ChildReady);
        Assert.True(rig.Shot.IsPlaying);
        Assert.False(log.Has(LogLevel.Warning, "cannot play"));
        // a child switched off on its own stays off and gets no callback
        Assert.False(off.ActiveInHierarchy);
        // -1 means the line is not in the journal, so the callback did not run.
        Assert.Equal(-1, Journal.First("off.OnEnable"));
        Assert.Equal(1, Journal.Count("leaf.OnEnable"));
    }

    /// <summary>Switches its sibling off from its own enable callback.</summary>
    private sealed class Switcher : Behaviour
    {
        public GameObject? Victim;
        public override void OnEnable() => Victim?.SetActive(false);
    }

    [Fact]
    public void A_child_switched_off_by_an_earlier_enable_callback_gets_no_enable()
    {
        var world = new World();
        var root = new GameObject("root");
        var first = new GameObject("first", root.Transform);
        var second = new GameObject("second", root.Transform);
        second.AddComponent<Probe>();
        // The switcher sits on the child created first, so its callback runs before the second
        // child's turn comes.
        first.AddComponent<Switcher>().Victim = second;
        root.SetActive(false);
        Journal.Clear();

        root.SetActive(true);

        Assert.False(second.ActiveInHierarchy);
        Assert.Equal(-1, Journal.First("second.OnEnable"));
        // No disable either: the second child was not enabled during this activation, so there is
        // nothing to undo.
        Assert.Equal(-1, Journal.First("second.OnDisable"));
    }
}
