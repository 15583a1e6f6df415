/*
 * Pins down when the engine calls a behaviour's lifecycle methods and in what order. Most tests
 * build objects in a new world, step it by frames and compare the shared journal with an exact
 * sequence. They cover waking, enabling and starting, destruction at the end of a frame or after a
 * delay, failing callbacks and the phases of one frame. Creating a world makes it current, so it
 * must come before the objects that are to live in it.
 */
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Sequences are compared from the first line on, so leftovers from another test in the static
    /// journal would break them.
    /// </summary>
    public LifecycleTests() => Journal.Clear();

    /// <summary>Its Awake derives state from a field the scene builder sets after adding it.</summary>
    private sealed class Provider : Behaviour
    {
        public int Seed;
        /// <summary>
        /// -1 marks a provider that has not woken; twice a seed set by these tests cannot be
        /// negative.
        /// </summary>
        public int Ready = -1;
        /// <summary>
        /// Gives the right value only if Awake runs after the builder has set Seed. With Seed 5 it
        /// is 10; waking inside AddComponent would leave 0.
        /// </summary>
        public override void Awake() { Ready = Seed * 2; Journal.Add($"{Name}.Awake"); }
        public override void OnEnable() => Journal.Add($"{Name}.OnEnable");
        public override void Start() => Journal.Add($"{Name}.Start");
    }

    /// <summary>Its Start reads what another object prepared in its Awake.</summary>
    private sealed class Consumer : Behaviour
    {
        public string ProviderName = "";
        public int SeenAtStart = -1;
        public override void Awake() => Journal.Add($"{Name}.Awake");
        public override void OnEnable() => Journal.Add($"{Name}.OnEnable");
        public override void Start()
        {
            Journal.Add($"{Name}.Start");
            // -99 stands for a provider that was not found, which keeps it apart from -1, where
            // this Start has not run or the provider has not woken.
            SeenAtStart = GameObject.Find(ProviderName)?.GetComponent<Provider>()?.Ready ?? -99;
        }
    }

    /// <summary>
    /// Runs the same scene through the immediate and the queued load, as both must give the same
    /// order.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_awake_and_enable_of_a_scene_runs_before_any_start(bool immediate)
    {
        var world = new World();
        world.Scenes.Register("A", _ =>
        {
            // consumers come first so a start-at-creation engine would read unprepared providers
            var c1 = new GameObject("c1").AddComponent<Consumer>();
            c1.ProviderName = "p1";
            var p1 = new GameObject("p1").AddComponent<Provider>();
            p1.Seed = 5;
            // Nested under p1 while its own provider, p2, is created after it, so neither the
            // hierarchy nor the creation order can supply the right value by luck.
            var c2 = new GameObject("c2", p1.Transform).AddComponent<Consumer>();
            c2.ProviderName = "p2";
            var p2 = new GameObject("p2").AddComponent<Provider>();
            p2.Seed = 11;
        });
        // The queued load only takes place inside a Step, so this branch steps once to reach the
        // state the immediate one has already.
        if (immediate) world.Scenes.LoadSceneImmediate("A");
        else { world.Scenes.LoadScene("A"); world.Step(1 / 60f); }
        world.Step(1 / 60f);
        world.Step(1 / 60f);

        Assert.Equal(10, GameObject.Find("p1")!.GetComponent<Provider>()!.Ready);
        Assert.Equal(10, GameObject.Find("c1")!.GetComponent<Consumer>()!.SeenAtStart);
        Assert.Equal(22, GameObject.Find("c2")!.GetComponent<Consumer>()!.SeenAtStart);

        int firstStart = Journal.Lines.FindIndex(l => l.EndsWith(".Start"));
        Assert.True(firstStart >= 0);
        foreach (var name in new[] { "c1", "p1", "c2", "p2" })
        {
            // The lower bound of 0 rejects a missing line, which First reports as -1; the upper
            // bound puts the call before the first Start of the whole scene.
            Assert.InRange(Journal.First($"{name}.Awake"), 0, firstStart - 1);
            Assert.InRange(Journal.First($"{name}.OnEnable"), 0, firstStart - 1);
            Assert.Equal(1, Journal.Count($"{name}.Start"));
        }
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_waits_for_activation()
    {
        var world = new World();
        var go = new GameObject("x");
        // Switched off before the component is added, so Awake is held back as well as Start and
        // Update.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        world.StepFrames(3);
        Assert.Empty(Journal.Lines);
        Assert.Equal(0, p.Updates);

        go.SetActive(true);
        // Awake and OnEnable have already run when SetActive returns; no frame was stepped in
        // between.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Journal.Lines);
        world.StepFrames(3);
        // Start and the first Update share a frame, so three frames give one Start and three
        // Updates.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.Update", "x.Update" }, Journal.Lines);

        // re-activation enables again but never starts or wakes twice
        go.SetActive(false);
        go.SetActive(true);
        world.Step(1 / 60f);
        Assert.Equal(1, Journal.Count("x.Awake"));
        Assert.Equal(1, Journal.Count("x.Start"));
    }

    [Fact]
    public void A_behaviour_disabled_before_waking_wakes_but_starts_only_once_enabled()
    {
        var world = new World();
        // Within a build, waking is put off until EndBuild. Without it the probe would wake and be
        // enabled inside AddComponent, before Enabled could be cleared.
        world.BeginBuild();
        var p = new GameObject("d").AddComponent<Probe>();
        p.Enabled = false;
        world.EndBuild();
        world.StepFrames(2);
        // Waking depends on the object being active, not on the component being enabled, so Awake
        // is there but OnEnable and Start are not.
        Assert.Equal(new[] { "d.Awake" }, Journal.Lines);

        p.Enabled = true;
        world.StepFrames(2);
        Assert.Equal(new[] { "d.Awake", "d.OnEnable", "d.Start", "d.Update", "d.Update" }, Journal.Lines);
    }

    [Fact]
    public void Enable_and_disable_follow_SetActive_Enabled_and_the_parents()
    {
        var world = new World();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        world.Step(1 / 60f);
        Journal.Clear();

        // Three ways to switch the probe off are tried in turn: its own flag, its object and its
        // parent. Each gives one disable and one enable.
        p.Enabled = false;
        p.Enabled = true;
        child.SetActive(false);
        child.SetActive(true);
        parent.SetActive(false);
        // The child's own flag is untouched by the parent; only the state worked out through the
        // hierarchy changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(p.IsActiveAndEnabled);
        world.StepFrames(2); // nothing updates under an inactive parent
        parent.SetActive(true);
        Assert.Equal(new[]
        {
            "child.OnDisable", "child.OnEnable",
            "child.OnDisable", "child.OnEnable",
            "child.OnDisable", "child.OnEnable",
        }, Journal.Lines);

        // an inactive child stays inactive when its parent comes back
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        // The three disables above plus the child's own make four. Switching the parent off and on
        // adds neither a disable nor an enable, as the child is already off.
        Assert.Equal(4, Journal.Count("child.OnDisable"));
        Assert.Equal(3, Journal.Count("child.OnEnable"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var world = new World();
        // Created before the victim, so its Update runs first and the victim's Update comes after
        // the call to Destroy.
        var killer = new GameObject("killer").AddComponent<Killer>();
        var victim = new GameObject("victim");
        new GameObject("victimChild", victim.Transform).AddComponent<Probe>();
        victim.AddComponent<Probe>();
        world.Step(1 / 60f);
        Journal.Clear();

        killer.Target = victim;
        world.Step(1 / 60f);
        // the victim still updates in the frame it was condemned in; it goes after every update
        var seq = Journal.Lines;
        // The killer still sees its target as present right after Destroy, within the same Update.
        Assert.Contains("killer.StillThere", seq);
        Assert.True(seq.IndexOf("killer.Destroyed") < seq.IndexOf("victim.OnDisable"));
        Assert.True(seq.IndexOf("victim.Update") < seq.IndexOf("victim.OnDisable"));
        Assert.True(seq.IndexOf("victim.OnDisable") < seq.IndexOf("victim.OnDestroy"));
        Assert.Equal(1, Journal.Count("victim.OnDestroy"));
        // The child was not passed to Destroy itself; it goes with its parent, and once only.
        Assert.Equal(1, Journal.Count("victimChild.OnDestroy"));
        // The variable still holds the reference. The engine's own == treats a destroyed object as
        // null.
        Assert.True(victim == null);
        Assert.Null(GameObject.Find("victim"));

        world.Step(1 / 60f);
        // Still the one Update from the frame of the Destroy call; the extra frame adds none.
        Assert.Equal(1, Journal.Count("victim.Update"));
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Target;
        public override void Update()
        {
            // A plain reference test, unlike the != below, which also asks whether the object is
            // alive.
            if (Target is null) return;
            Destroy(Target);
            Journal.Add("killer.Destroyed");
            Journal.Add(Target != null ? "killer.StillThere" : "killer.Gone"); // there until the frame ends
            // Dropped so that later frames do not destroy the target and write the lines again.
            Target = null;
        }
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var world = new World();
        var go = new GameObject("host");
        var p = go.AddComponent<Probe>();
        world.Step(1 / 60f);
        EngineObject.Destroy(p);
        // The component can still be found until the frame ends, just as a destroyed object can.
        Assert.NotNull(go.GetComponent<Probe>());
        world.Step(1 / 60f);
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(p == null);
        Assert.True(go != null);
        Assert.Equal(1, Journal.Count("host.OnDestroy"));
    }

    /// <summary>
    /// A delay of 2 scaled seconds takes 2 real seconds at scale 1 and 4 at scale 0.5. In the
    /// second case 3.9 s is 1.95 scaled, still alive, and 4.2 s is 2.1, gone.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.9f, 2.2f)]
    [InlineData(0.5f, 3.9f, 4.2f)]
    public void Destroy_with_a_delay_counts_scaled_time(float timeScale, float aliveAt, float goneBy)
    {
        var world = new World();
        var go = new GameObject("later");
        go.AddComponent<Probe>();
        world.Clock.TimeScale = timeScale;
        EngineObject.Destroy(go, 2f);
        world.StepFor(aliveAt);
        Assert.True(go != null);
        // Steps only the difference, since the world has already run for aliveAt seconds.
        world.StepFor(goneBy - aliveAt);
        Assert.True(go == null);
        Assert.Equal(1, Journal.Count("later.OnDestroy"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_forever_while_time_is_frozen()
    {
        var world = new World();
        var go = new GameObject("frozen");
        world.Clock.TimeScale = 0f;
        EngineObject.Destroy(go, 0.5f);
        // 3 s of frames at scale 0 add nothing to the 0.5 s delay, so the whole of it is still to
        // run when time resumes.
        world.StepFor(3f);
        Assert.True(go != null);
        world.Clock.TimeScale = 1f;
        world.StepFor(0.6f);
        Assert.True(go == null);
    }

    private sealed class Spawner : Behaviour
    {
        public override void Update()
        {
            // Limits the spawner to one object; otherwise a new one would join in the second frame
            // and add lines to the exact sequence.
            if (GameObject.Find("spawned") != null) return;
            Journal.Add("spawner.Spawned");
            new GameObject("spawned").AddComponent<Probe>();
        }
    }

    [Fact]
    public void Objects_created_in_an_update_start_on_the_next_frame()
    {
        var world = new World();
        new GameObject("spawner").AddComponent<Spawner>();
        world.Step(1 / 60f);
        // Awake and OnEnable run inside AddComponent, hence right after the spawner's line, while
        // Start and Update wait although the frame is still going on.
        Assert.Equal(new[] { "spawner.Spawned", "spawned.Awake", "spawned.OnEnable" }, Journal.Lines);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "spawner.Spawned", "spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.Update" }, Journal.Lines);
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// The three methods throw different texts so that the log shows which of them ran. A
        /// failed Start does not keep Update and LateUpdate from being called.
        /// </summary>
        public override void Start() => throw new InvalidOperationException("start boom");
        public override void Update() => throw new InvalidOperationException("update boom");
        public override void LateUpdate() => throw new InvalidOperationException("late boom");
    }

    [Fact]
    public void A_failing_behaviour_is_logged_and_does_not_stop_the_others()
    {
        using var log = new LogCapture();
        var world = new World();
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Probe>();
        world.StepFrames(3);
        Assert.Equal(1, Journal.Count("good.Start"));
        // One Update for each of the three frames, although the behaviour created before it throws
        // in all of them.
        Assert.Equal(3, Journal.Count("good.Update"));
        Assert.True(log.Has(LogLevel.Error, "update boom"));
        Assert.True(log.Has(LogLevel.Error, "start boom"));
        Assert.True(log.Has(LogLevel.Error, "late boom"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_logged_and_ignored(int layer)
    {
        using var log = new LogCapture();
        var world = new World();
        // Starts from a valid layer other than 0, so a rejected value that reset the layer would
        // be noticed.
        var go = new GameObject("hitbox") { Layer = 10 };
        go.Layer = layer;
        Assert.Equal(10, go.Layer);
        // The warning has to contain the object's name, which is what the search looks for.
        Assert.True(log.Has(LogLevel.Warning, "hitbox"));
        // 31 is the highest layer allowed, so the limit itself must be accepted.
        go.Layer = 31;
        Assert.Equal(31, go.Layer);
    }

    private sealed class Order : Behaviour
    {
        public bool Invoked;
        public override void Start() => Journal.Add("Start");
        public override void FixedUpdate() => Journal.Add("FixedUpdate");
        public override void Update()
        {
            Journal.Add("Update");
            // Update runs in both frames of the test, but the delayed call and the routine are to
            // be started only in the first.
            if (Invoked) return;
            Invoked = true;
            // With a delay of 0 the call comes later in the same frame, after Update and before
            // the systems update.
            Invoke(nameof(Called), 0f);
            StartCoroutine(Routine());
        }
        public override void LateUpdate() => Journal.Add("LateUpdate");
        public override void OnDestroy() => Journal.Add("OnDestroy");
        public void Called() => Journal.Add("Invoke");
        /// <summary>
        /// Runs up to the yield when started and writes its line only on resuming in the next
        /// frame, after Update.
        /// </summary>
        private System.Collections.IEnumerator Routine() { yield return null; Journal.Add("Routine"); }
    }

    private sealed class OrderSystem : IWorldSystem
    {
        public void EarlyUpdate() => Journal.Add("system.Early");
        public void FixedStep() => Journal.Add("system.Fixed");
        public void Update() => Journal.Add("system.Update");
        public void LateUpdate() => Journal.Add("system.Late");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        var world = new World();
        world.AddSystem(new OrderSystem());
        var b = new GameObject("o").AddComponent<Order>();
        // The expected journal holds a single fixed step for a frame of this length, so another
        // length could change how often FixedUpdate appears.
        world.Step(0.02f);
        Assert.Equal(new[]
        {
            "system.Early", "Start", "FixedUpdate", "system.Fixed", "Update", "Invoke", "system.Update",
            "LateUpdate", "system.Late",
        }, Journal.Lines);

        Journal.Clear();
        // Destroyed between frames, yet the object still goes through the whole next frame, its
        // routine included; OnDestroy comes after the last system phase.
        EngineObject.Destroy(b.GameObject);
        world.Step(0.02f);
        Assert.Equal(new[]
        {
            "system.Early", "FixedUpdate", "system.Fixed", "Update", "Routine", "system.Update",
            "LateUpdate", "system.Late", "OnDestroy",
        }, Journal.Lines);
    }

    /// <summary>
    /// Creates an object from a template in the middle of the scene's own waking, so one build is
    /// nested inside another.
    /// </summary>
    private sealed class Hatchery : Behaviour
    {
        public override void Awake()
        {
            Journal.Add("hatchery.Awake");
            var egg = new Template("egg", () =>
            {
                var go = new GameObject("egg");
                // Seed is set after AddComponent, so the egg gets Ready = 8 only if it wakes after
                // the factory has finished.
                go.AddComponent<Provider>().Seed = 4;
                return go;
            });
            egg.Instantiate(Transform);
        }
    }

    /// <summary>
    /// Finishing the inner build must not wake the rest of the scene too early or twice. The seeds
    /// show the first and the counts the second.
    /// </summary>
    [Fact]
    public void A_template_created_while_a_scene_wakes_leaves_the_rest_of_the_scene_in_order()
    {
        var world = new World();
        world.Scenes.Register("A", _ =>
        {
            new GameObject("hatchery").AddComponent<Hatchery>();
            var late = new GameObject("late").AddComponent<Provider>();
            late.Seed = 3;
            var c = new GameObject("reader").AddComponent<Consumer>();
            c.ProviderName = "late";
        });
        world.Scenes.LoadSceneImmediate("A");
        world.StepFrames(2);
        Assert.Equal(8, GameObject.Find("egg")!.GetComponent<Provider>()!.Ready);
        // 3 * 2 = 6. It would be 0 if the nested template had made this provider wake before its
        // seed was set.
        Assert.Equal(6, GameObject.Find("late")!.GetComponent<Provider>()!.Ready);
        Assert.Equal(6, GameObject.Find("reader")!.GetComponent<Consumer>()!.SeenAtStart);
        foreach (var n in new[] { "hatchery", "egg", "late", "reader" }) Assert.Equal(1, Journal.Count($"{n}.Awake"));
        Assert.Equal(1, Journal.Count("reader.OnEnable"));
        // Waking keeps the creation order for the objects left over after the nested build.
        Assert.True(Journal.First("late.Awake") < Journal.First("reader.Awake"));
    }
}
