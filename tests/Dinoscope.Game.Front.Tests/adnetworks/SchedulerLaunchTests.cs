/*
 * Follows a run from the launch scene to the menu: the splash, the wait for the two remote
 * documents, and the session count kept in the store. A TestGame gets its document location
 * through ConfigUrl, and RemoteServer serves slow, missing or broken answers. Presentation.Video
 * is replaced after the game is built and before its first step, because the splash starts only
 * once the game is stepped. The tests step the clock themselves, so waits are measured in game
 * time and not by the wall clock.
 */
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.Tests.adnetworks;

[Collection("World")]
public sealed class SchedulerLaunchTests
{
    private const string Location = "http://127.0.0.1:9/dinoscope";

    /// <summary>A splash that plays until the test ends it.</summary>
    private sealed class HeldSplash : IVideoPlayer
    {
        private Action? _finished;
        public readonly List<string> Played = new();
        public bool IsPlaying { get; private set; }

        /// <summary>
        /// Keeps the callback and calls nothing, so the launch scene waits for as long as the test
        /// likes.
        /// </summary>
        public void Play(string clip, Action? finished)
        {
            Played.Add(clip);
            IsPlaying = true;
            _finished = finished;
        }

        public void Stop()
        {
            // Cleared before the callback runs, so code called from it already sees the player as
            // stopped.
            IsPlaying = false;
            _finished?.Invoke();
        }
    }

    [Fact]
    public void Without_a_document_location_no_menu_ad_is_waited_for_and_the_menu_opens_as_soon_as_the_splash_ends()
    {
        using var game = new TestGame();
        var ads = AdManager.instance!;
        Assert.Equal(("", ""), (ads.AllCommonUrl, ads.MenuAdUrl));
        game.Step();
        Assert.True(Presentation.Video!.IsPlaying);
        game.StepSeconds(Splashplayer.Length);
        Assert.False(Presentation.Video.IsPlaying);
        // The splash has ended by now; this extra frame lets the scheduler notice it and change
        // the scene.
        game.Step();
        Assert.Equal(SceneCatalog.Menu, game.SceneName);
        Assert.True(ads.IsMenuLoaded);
        Assert.False(ads.Loading!.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void With_documents_that_do_not_arrive_the_menu_opens_after_exactly_8_s_of_game_time(float scale)
    {
        // both documents trickle in a byte a second: neither ends within the wait
        using var server = new RemoteServer();
        server.Slow("dinoscope/allcomman.xml");
        server.Slow("dinoscope/Action.xml");
        string location = server.Url + "dinoscope";
        double? menuAt = null;
        // Takes the time from the scene event itself, which is closer than reading the clock after
        // a step. menuAt stays null if the menu never opens.
        void OnTrace(string line)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("ev").GetString() == "scene" && e.GetProperty("name").GetString() == SceneCatalog.Menu)
                menuAt = e.GetProperty("t").GetDouble();
        }
        // Attached before the game is built so that no scene event is missed, and removed in the
        // finally block because Trace is static and would go on calling this handler in later
        // tests.
        Trace.Written += OnTrace;
        try
        {
            using var game = new TestGame(o => o.ConfigUrl = location);
            // Far longer than the wait: a request that timed out would count as ended and could
            // let the menu open early, which is what the next test relies on.
            Http.RequestTimeout = TimeSpan.FromMinutes(2);
            var ads = AdManager.instance!;
            Assert.Equal((location + "/allcomman.xml", location + "/Action.xml"), (ads.AllCommonUrl, ads.MenuAdUrl));
            Assert.False(Reachability.IsAvailable);
            game.World.Clock.TimeScale = scale;
            game.Step(1, 0.02f); // the scheduler starts its wait in this frame
            double startedAt = game.World.Clock.Time;
            // The limit of 30 s leaves room for the half-speed case, which needs 16 s of unscaled
            // time.
            while (game.SceneName == SceneCatalog.Launch && game.World.Clock.UnscaledTime < 30)
            {
                game.Step(1, 0.02f);
                if (game.SceneName == SceneCatalog.Launch) Assert.True(ads.Loading!.ActiveSelf);
            }
            Assert.Equal(SceneCatalog.Menu, game.SceneName);
            Assert.NotNull(menuAt);
            // the first frame at or past 8 s of game time; at most one frame later for the clock's rounding
            Assert.InRange(menuAt!.Value - startedAt, 8.0 - 1e-6, 8.0 + 0.02 * scale + 1e-3);
            // The same wait seen in unscaled time: 8 s at scale 1 and 8 / 0.5 = 16 s at scale 0.5,
            // which shows that the wait follows game time.
            Assert.InRange(game.World.Clock.UnscaledTime, 8.0 / scale - 0.05, 8.0 / scale + 0.1);
            Assert.False(ads.Loading!.ActiveSelf);
        }
        finally { Trace.Written -= OnTrace; }
    }

    [Theory]
    [InlineData("nothing listens at the location")]
    [InlineData("both documents are missing")]
    [InlineData("the menu-ad document is broken")]
    [InlineData("the first menu-ad picture is missing")]
    public void Once_both_documents_have_ended_without_a_menu_ad_picture_the_menu_opens_without_the_8_s_wait(string @case)
    {
        using var server = new RemoteServer();
        // The case with both documents missing needs no setup beyond this, as the server is then
        // given nothing to serve. Only the first case points away from the server.
        string location = @case.StartsWith("nothing") ? Location : server.Url + "dinoscope";
        if (@case.Contains("broken") || @case.Contains("picture"))
            server.Text("dinoscope/allcomman.xml", RemoteConfigs.Common());
        // The text breaks off inside an attribute, so the document arrives but cannot be parsed as
        // XML.
        if (@case.Contains("broken")) server.Text("dinoscope/Action.xml", "<games><LandScape mimg1=");
        if (@case.Contains("picture"))
            server.Text("dinoscope/Action.xml", $"<games><common MgLink=\"https://a.example\" exitLink=\"https://b.example\"/><LandScape mimg1=\"{server.Url}gone.png\" linkto1=\"https://c.example\"/></games>");
        using var game = new TestGame(o => o.ConfigUrl = location);
        RemoteConfigs.Settle(game);
        Assert.True(game.StepUntilScene(SceneCatalog.Menu, 6));
        // the splash's length and a frame or two, not the 8 s
        Assert.True(game.World.Clock.Time < AdManager.MenuAdWaitSeconds - 1, $"the menu came at {game.World.Clock.Time:0.00} s");
    }

    [Fact]
    public void The_configuration_can_open_the_menu_before_the_wait_and_the_menu_is_loaded_once()
    {
        using var server = new RemoteServer();
        // Slow documents keep the wait running, so at 2 s the game is still in the launch scene
        // and the call to OpenMenuScene is what opens the menu.
        server.Slow("allcomman.xml");
        server.Slow("Action.xml");
        using var game = new TestGame(o => o.ConfigUrl = server.Url);
        var ads = AdManager.instance!;
        game.StepSeconds(2);
        Assert.Equal(SceneCatalog.Launch, game.SceneName);
        ads.OpenMenuScene(0, true);
        game.Step(2);
        Assert.Equal(SceneCatalog.Menu, game.SceneName);
        int loads = game.World.Scenes.SceneLoadCount;
        // This brings the run to about 10 s, past the end of the 8 s wait, so a wait that was
        // still alive would load the menu a second time and change the count.
        game.StepSeconds(8);
        Assert.Equal(loads, game.World.Scenes.SceneLoadCount);
    }

    [Fact]
    public void The_splash_plays_at_launch_and_the_menu_comes_when_it_has_ended()
    {
        using var game = new TestGame();
        var splash = new HeldSplash();
        Presentation.Video = splash;
        // Three seconds pass without the splash ending, and the launch scene must hold for all of
        // them.
        game.StepSeconds(3);
        Assert.Equal(new[] { AdManager.SplashClip }, splash.Played);
        Assert.Equal(SceneCatalog.Launch, game.SceneName);
        splash.Stop();
        game.Step(2);
        Assert.Equal(SceneCatalog.Menu, game.SceneName);
    }

    [Fact]
    public void A_launch_count_at_the_top_of_the_range_does_not_wrap()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The stored count is int.MaxValue, where adding one would wrap to -2147483648. Both the
        // count in memory and the stored one must stay at the top.
        File.WriteAllText(Path.Combine(dir, GameApp.StoreFileName), $$"""{ "ints": { "{{AdManager.SessionCountKey}}": 2147483647 } }""");
        using var run = new TestGame(dataDir: dir);
        run.Step();
        Assert.Equal(int.MaxValue, AdManager.instance!.SessionCount);
        Assert.Equal(int.MaxValue, Prefs.GetInt(AdManager.SessionCountKey));
    }

    [Fact]
    public void Every_run_counts_a_launch_and_a_run_started_in_a_level_plays_no_splash_and_opens_no_menu()
    {
        // The three runs share this folder, so each finds the count its predecessor stored: 1, 2,
        // and then 3 for the run started in a level.
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-test-" + Guid.NewGuid().ToString("N"));
        for (int launch = 1; launch <= 2; launch++)
        {
            var run = new TestGame(dataDir: dir);
            run.Step();
            Assert.Equal(launch, AdManager.instance!.SessionCount);
            Assert.Equal(launch, Prefs.GetInt(AdManager.SessionCountKey));
            // Each run is stopped before the next one opens the same store.
            run.App.Stop();
        }

        using var level = new TestGame(o => o.Level = 1, dir);
        var splash = new HeldSplash();
        Presentation.Video = splash;
        string levelScene = level.SceneName;
        level.StepSeconds(1);
        var ads = AdManager.instance!;
        Assert.Equal(3, ads.SessionCount);
        Assert.Equal(0, ads.AdIndexAtRAdsList); // the rotations are set up all the same
        // The call must have no effect here: the player stays in the level scene and IsMenuLoaded
        // remains false.
        ads.OpenMenuScene(0, true); // a configuration arriving mid-level
        level.StepSeconds(1);
        Assert.Empty(splash.Played);
        Assert.False(ads.IsMenuLoaded);
        Assert.Equal(levelScene, level.SceneName);
    }
}
