/*
 * Checks how scenes are registered, loaded and replaced, and what happens to their objects. Most
 * tests start from the same three registered scenes, load one or more of them by name, position or
 * in the background, and step the world so that queued loads take place. Probes write wakes and
 * destructions into the shared journal, while finds and null checks show what is left. Objects
 * marked to survive belong to a persistent scene that loads do not clear.
 */
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Core;

public sealed class SceneTests
{
    public SceneTests()
    {
        Journal.Clear();
        // A static field keeps its value between tests, so an object from an earlier world could
        // otherwise be read here.
        Registry.Obj = null;
    }

    /// <summary>A long-lived service: marks its object to survive loads when it wakes.</summary>
    private sealed class Service : Probe
    {
        public override void Awake()
        {
            base.Awake();
            // Marks the object while the scene is still being loaded, the earliest a component can
            // do so itself.
            DontDestroyOnLoad(GameObject);
        }
    }

    /// <summary>Stores itself in a class-wide field, as the game's controllers do.</summary>
    private sealed class Registry : Probe
    {
        public static Registry? Obj;
        /// <summary>
        /// The static reference is not cleared on destruction; a test below relies on it still
        /// being set after its scene is gone.
        /// </summary>
        public override void Awake() { base.Awake(); Obj = this; }
    }

    /// <summary>
    /// The order of registration gives the build positions: Launch is 0, Menu 1 and Level 2. Tests
    /// load by these numbers, so a new scene belongs at the end.
    /// </summary>
    private static World WorldWithScenes()
    {
        var world = new World();
        world.Scenes.Register("Launch", _ =>
        {
            var ads = new GameObject("AdManager");
            ads.AddComponent<Service>();
            new GameObject("Popups", ads.Transform).AddComponent<Probe>();
        });
        world.Scenes.Register("Menu", _ =>
        {
            new GameObject("menuPage").AddComponent<Registry>();
            // The probe sits one level below a root object, so its OnDestroy shows that unloading
            // reaches children too.
            new GameObject("menuChild", new GameObject("menuRoot").Transform).AddComponent<Probe>();
        });
        world.Scenes.Register("Level", _ => new GameObject("player").AddComponent<Probe>());
        return world;
    }

    [Fact]
    public void Loading_replaces_the_scene_and_destroys_its_objects()
    {
        var world = WorldWithScenes();
        world.Scenes.LoadScene("Menu");
        // LoadScene only queues the load; this step carries it out, and the next one is the first
        // in which the new objects update.
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        var page = GameObject.Find("menuPage")!;
        var child = GameObject.Find("menuChild")!;

        world.Scenes.LoadScene("Level");
        world.Step(1 / 60f);

        Assert.Equal("Level", world.Scenes.ActiveScene.Name);
        Assert.Equal(2, world.Scenes.ActiveScene.BuildIndex);
        // The variables still hold references, so this tests the engine's own null check on
        // destroyed objects.
        Assert.True(page == null);
        Assert.True(child == null);
        Assert.Null(GameObject.Find("menuPage"));
        Assert.NotNull(GameObject.Find("player"));
        Assert.Equal(1, Journal.Count("menuPage.OnDestroy"));
        Assert.Equal(1, Journal.Count("menuChild.OnDestroy"));
        // The old scene is taken down completely enough for its OnDestroy to come before the new
        // scene's first Awake.
        Assert.True(Journal.First("menuPage.OnDestroy") < Journal.First("player.Awake"));
    }

    [Fact]
    public void Objects_marked_to_survive_live_through_every_load_with_their_children()
    {
        var world = WorldWithScenes();
        world.Scenes.LoadSceneImmediate("Launch");
        var lateService = new GameObject("analytics");
        // Marked from outside and before it has a child, whereas the service marks itself in Awake
        // with its child still to come.
        EngineObject.DontDestroyOnLoad(lateService);
        var lateChild = new GameObject("analyticsClient", lateService.Transform);
        world.Step(1 / 60f);

        world.Scenes.LoadScene("Menu");
        world.Step(1 / 60f);
        world.Scenes.LoadScene("Level");
        world.Step(1 / 60f);
        // Read after both loads, so the one further step must add exactly one Update: the survivor
        // goes on running and is not updated twice.
        int updatesBefore = GameObject.Find("AdManager")!.GetComponent<Service>()!.Updates;
        world.Step(1 / 60f);

        var ads = GameObject.Find("AdManager");
        Assert.NotNull(ads);
        Assert.NotNull(GameObject.Find("AdManager/Popups"));
        Assert.True(lateService != null);
        Assert.True(lateChild != null);
        // The child was not marked itself; it takes its scene from the parent it was created
        // under.
        Assert.Same(world.Scenes.Persistent, lateChild.Scene);
        Assert.Equal(0, Journal.Count("AdManager.OnDestroy"));
        Assert.Equal(0, Journal.Count("Popups.OnDestroy"));
        // Survivors are not switched off and on during a load either, so they see no trace of it.
        Assert.Equal(0, Journal.Count("AdManager.OnDisable"));
        Assert.Equal(updatesBefore + 1, ads!.GetComponent<Service>()!.Updates);
        Assert.Equal(1, Journal.Count("AdManager.Awake"));
        Assert.Equal(1, Journal.Count("menuPage.OnDestroy"));
    }

    [Fact]
    public void SceneLoaded_fires_with_the_new_scene_after_its_objects_woke()
    {
        var world = WorldWithScenes();
        Scene? loaded = null;
        // Writes into the same journal as the probes, so the event can be placed among their
        // callbacks.
        world.Scenes.SceneLoaded += s => { loaded = s; Journal.Add($"loaded.{s.Name}"); };
        world.Scenes.LoadScene("Menu");
        world.Step(1 / 60f);

        Assert.NotNull(loaded);
        Assert.Same(world.Scenes.ActiveScene, loaded);
        Assert.Equal("Menu", loaded!.Name);
        // The event must come after the new objects' Awake and OnEnable. They have no Start yet,
        // since a queued load leaves that for the next frame.
        int at = Journal.First("loaded.Menu");
        Assert.True(Journal.First("menuPage.Awake") < at);
        Assert.True(Journal.First("menuChild.OnEnable") < at);
        Assert.Equal(-1, Journal.First("menuPage.Start"));
    }

    [Fact]
    public void A_scene_loads_by_build_position()
    {
        var world = WorldWithScenes();
        Assert.True(world.Scenes.LoadScene(1));
        world.Step(1 / 60f);
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("menuPage"));
    }

    [Fact]
    public void A_background_load_completes_a_couple_of_frames_later()
    {
        var world = WorldWithScenes();
        world.Scenes.LoadSceneImmediate("Menu");
        var op = world.Scenes.LoadSceneAsync("Level");
        // Stays unfinished through the next step too, with the old scene still active, so a caller
        // has time to show progress.
        Assert.False(op.IsDone);
        world.Step(1 / 60f);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        // Allows up to three more frames without fixing the exact number; a load that hangs then
        // fails the next check instead of looping forever.
        for (int i = 0; i < 3 && !op.IsDone; i++) world.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", world.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("player"));
        Assert.Null(GameObject.Find("menuPage"));
    }

    /// <summary>
    /// Tries the four ways to ask for a scene that does not exist. The direct calls return false,
    /// and the background ones return an operation that has already failed.
    /// </summary>
    [Theory]
    [InlineData("name")]
    [InlineData("position")]
    [InlineData("async")]
    [InlineData("async position")]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays(string how)
    {
        var world = WorldWithScenes();
        world.Scenes.LoadSceneImmediate("Menu");
        world.Step(1 / 60f);
        // Opened only after the valid load, so the count covers just the bad request and the
        // frames that follow.
        using var log = new LogCapture();

        switch (how)
        {
            case "name": Assert.False(world.Scenes.LoadScene("Theme9_new")); break;
            // One of two bad positions: 7 is past the last registered scene, and the background
            // case uses -1.
            case "position": Assert.False(world.Scenes.LoadScene(7)); break;
            case "async": Assert.True(world.Scenes.LoadSceneAsync("Theme9_new").Failed); break;
            default: Assert.True(world.Scenes.LoadSceneAsync(-1).Failed); break;
        }
        world.StepFrames(3);

        // Exactly one error: the request reports it, and the later frames do not repeat it.
        Assert.Equal(1, log.CountAtLeast(LogLevel.Error));
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("menuPage"));
        Assert.Equal(0, Journal.Count("menuPage.OnDestroy"));
    }

    [Fact]
    public void A_class_wide_instance_of_an_unloaded_scene_reads_as_absent()
    {
        var world = WorldWithScenes();
        world.Scenes.LoadSceneImmediate("Menu");
        world.Step(1 / 60f);
        Assert.True(Registry.Obj != null);

        world.Scenes.LoadScene("Level");
        world.Step(1 / 60f);
        Assert.True(Registry.Obj == null);
        // Checks != as well as ==, since the two operators are separate and have to agree about a
        // destroyed object.
        Assert.False(Registry.Obj != null);
        // The reference itself is not null, so the member can still be read on the destroyed
        // instance.
        Assert.False(Registry.Obj!.IsAlive);
    }

    /// <summary>Leaves a puff of smoke behind when it goes, as dying creatures do.</summary>
    private sealed class Smoker : Behaviour
    {
        /// <summary>
        /// Runs while the old scene is being taken down, which is when the new object must not slip
        /// into the next scene.
        /// </summary>
        public override void OnDestroy() => new GameObject("smoke").AddComponent<Probe>();
    }

    [Fact]
    public void Objects_created_while_a_scene_is_torn_down_go_with_it()
    {
        var world = WorldWithScenes();
        world.Scenes.Register("Swamp", _ => new GameObject("raptor").AddComponent<Smoker>());
        world.Scenes.LoadSceneImmediate("Swamp");
        world.Step(1 / 60f);

        world.Scenes.LoadScene("Level");
        world.Step(1 / 60f);
        world.StepFrames(3);

        // The smoke does wake, so it really was created, but it is destroyed before it gets an
        // Update.
        Assert.Equal(1, Journal.Count("smoke.Awake"));
        Assert.Equal(0, Journal.Count("smoke.Update"));
        Assert.Equal(1, Journal.Count("smoke.OnDestroy"));
        Assert.Null(world.FindObjectOfType<Smoker>(true));
        // Three updates for the three frames after the load; the step that loaded the scene gave
        // the player none.
        Assert.Equal(3, GameObject.Find("player")!.GetComponent<Probe>()!.Updates);
    }
}
