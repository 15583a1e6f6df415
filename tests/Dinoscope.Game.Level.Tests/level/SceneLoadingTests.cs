/*
 * Follows the game from launch through the menu and the loading screen, checking scene order,
 * timing, the percentage shown and the hint text. A loading run sets the static
 * Loadinganim.Levelname first and then opens the Loading scene, which counts up to 100 and opens
 * the named scene. Tests that need every counter value step frames of 0.02 seconds, while those
 * interested in order or messages listen to the static Trace or Log events and must detach again
 * afterwards.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.content;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

[Collection("World")]
public sealed class SceneLoadingTests
{
    [Fact]
    public void A_run_boots_the_launch_scene_and_reaches_the_menu()
    {
        using var game = new TestGame();
        Assert.Equal(SceneCatalog.Launch, game.SceneName);
        Assert.True(game.StepUntilScene(SceneCatalog.Menu, 3));
        Assert.Equal(1, game.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_object_tree_of_a_level_is_the_same_for_the_same_seed_and_names_what_is_off_and_what_buttons_call()
    {
        // Builds a fresh game for every call and disposes it before returning, so the two
        // descriptions come from separate runs and only the seed and the code can make them equal.
        string Tree()
        {
            using var game = new TestGame(o => o.Level = 12);
            game.Step(60);
            return ObjectTree.Describe(game.World);
        }
        string first = Tree();
        Assert.Equal(first, Tree());
        Assert.StartsWith("scene ", first);
        Assert.Contains(" (off) :", first);
        Assert.Matches(@"\n +Pausebutton : RectTransform .*Button\[click:Showpauseset\]", first);
        // a child is indented one step deeper than its parent
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 1; i < lines.Length; i++)
        {
            // Depth is the number of leading spaces. A step of one level adds two, so a line may
            // be at most two deeper than the one before, while coming back up may skip several
            // levels at once.
            int depth = lines[i].Length - lines[i].TrimStart().Length, before = lines[i - 1].Length - lines[i - 1].TrimStart().Length;
            Assert.True(depth <= before + 2, $"line {i} jumps from depth {before} to {depth}");
        }
    }

    [Fact]
    public void The_loading_counter_reads_4_8_12_up_to_100_then_the_scene_loads_after_a_second()
    {
        using var game = new TestGame();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        // The target has to be set before the loading scene opens, because that scene reads it to
        // know where to go next.
        Loadinganim.Levelname = SceneCatalog.Menu;
        game.World.Scenes.LoadScene(SceneCatalog.Loading);
        game.Step(); // the load happens at the end of this frame
        Assert.Equal(SceneCatalog.Loading, game.SceneName);
        double shownAt = game.World.Clock.Time;

        // The loop ends when the scene changes or after 3 seconds, so a stuck loading screen fails
        // the checks below and does not hang the run.
        var seen = new List<int>();
        // one physics step per frame, so every counter value is visible
        while (game.SceneName == SceneCatalog.Loading && game.World.Clock.Time - shownAt < 3)
        {
            var anim = Loadinganim.Obj!;
            if (seen.Count == 0 || seen[^1] != anim.Number) seen.Add(anim.Number);
            Assert.Equal(anim.Number + "%", anim._Loadingnumbertext!.Value);
            game.Step(1, 0.02f);
        }
        // Whether the starting 0 is seen depends on when the first reading falls, so it is
        // dropped; Remove does nothing if it is absent.
        seen.Remove(0);
        // Twenty-five steps of 4 give 4, 8 and so on up to 100, with no value skipped or repeated.
        Assert.Equal(Enumerable.Range(1, 25).Select(i => i * 4), seen);
        Assert.Equal(SceneCatalog.Menu, game.SceneName);
        // The wait is measured from the frame that showed the loading screen; the tiny allowance
        // below 1.0 absorbs floating-point rounding.
        Assert.InRange(game.World.Clock.Time - shownAt, 1.0 - 1e-6, 1.1);
    }

    [Fact]
    public void Leaving_goes_through_loading_and_lands_on_the_menu_at_least_a_second_later()
    {
        var scenes = new List<(string Name, double T)>();
        void OnTrace(string json)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            if (doc.RootElement.GetProperty("ev").GetString() == "scene")
                scenes.Add((doc.RootElement.GetProperty("name").GetString()!, doc.RootElement.GetProperty("t").GetDouble()));
        }
        // Attached before the game is created so that the Launch scene is recorded too, and
        // detached in the finally block because the event is static and would go on calling this
        // handler in later tests.
        Trace.Written += OnTrace;
        try
        {
            using var game = new TestGame();
            Assert.True(game.StepUntilScene(SceneCatalog.Menu));
            Loadinganim.Levelname = SceneCatalog.Menu;
            var op = game.World.Scenes.LoadSceneAsync(SceneCatalog.Loading);
            Assert.True(game.StepUntilScene(SceneCatalog.Loading));
            Assert.True(op.IsDone);
            Assert.True(game.StepUntilScene(SceneCatalog.Menu, 5));
        }
        finally { Trace.Written -= OnTrace; }

        Assert.Equal(new[] { "Launch", "Menu", "Loading", "Menu" }, scenes.Select(s => s.Name));
        // Entries 2 and 3 are the Loading scene and the menu after it, as the order check above
        // has just established.
        Assert.True(scenes[3].T - scenes[2].T >= 1.0 - 1e-6);
    }

    [Theory]
    [InlineData("Theme99_new")]
    [InlineData("")]
    public void A_missing_or_empty_scene_name_keeps_the_loading_screen_up_at_100(string name)
    {
        var errors = new List<string>();
        // Keeps warnings and anything more severe; the run must report the scene it cannot load as
        // well as stay on the loading screen.
        void OnLog(LogLevel level, string message) { if (level >= LogLevel.Warning) errors.Add(message); }
        Log.Written += OnLog;
        try
        {
            using var game = new TestGame();
            Assert.True(game.StepUntilScene(SceneCatalog.Menu));
            Loadinganim.Levelname = name;
            game.World.Scenes.LoadScene(SceneCatalog.Loading);
            // Three seconds is well beyond the roughly one second a good name needs, so still
            // being on the loading screen means the load was refused and not merely pending.
            game.StepSeconds(3);
            Assert.Equal(SceneCatalog.Loading, game.SceneName);
            Assert.Equal(100, Loadinganim.Obj!.Number);
            Assert.Equal("100%", Loadinganim.Obj._Loadingnumbertext!.Value);
        }
        finally { Log.Written -= OnLog; }
        Assert.Contains(errors, m => name == "" ? m.Contains("no scene to load") : m.Contains(name));
    }

    [Fact]
    public void Dummyloading_counts_by_five_and_stops_at_100()
    {
        using var game = new TestGame();
        var go = new GameObject("Panel");
        // the launch opens the menu at once; the panel must outlive that
        EngineObject.DontDestroyOnLoad(go);
        var text = go.AddComponent<Dinoscope.Engine.UI.Text>();
        var dummy = go.AddComponent<Dummyloading>();
        dummy._Loadingnumbertext = text;
        var seen = new List<int>();
        // Twenty steps of 5 reach 100 and the other ten frames must repeat it, which shows that
        // the counter stops and does not run over.
        for (int i = 0; i < 30; i++)
        {
            game.Step(1, 0.02f);
            seen.Add(dummy.Number);
        }
        Assert.Equal(Enumerable.Range(1, 20).Select(i => i * 5).Concat(Enumerable.Repeat(100, 10)), seen);
        Assert.Equal("100%", text.Value);
    }

    [Fact]
    public void The_loading_screen_shows_the_hint_the_level_picked_when_leaving()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var ui = f.Ui;
        ui.ShowLevelFail();
        f.Game.StepSeconds(1);
        var panelHint = ui.Loadingtext!;
        f.Tap(nameof(UIcontrol.Gotohomenow));
        // The text is copied as soon as the button is tapped, while the level is still there, to
        // be compared with what the loading scene shows later.
        string hint = panelHint.Value;
        Assert.Contains(hint, HudBuilder.LoadingHints);

        Assert.True(f.Game.StepUntilScene(SceneCatalog.Loading, 2));
        f.Game.Step(1, 0.02f);
        var anim = Loadinganim.Obj!;
        Assert.Equal(hint, anim._Loadinghinttext!.Value);
        Assert.EndsWith("%", anim._Loadingnumbertext!.Value);
    }
}
