/*
 * Plays short sessions and checks what reaches the two analytics clients, the stored markers and
 * the event address. The clients write one JSON object per line into files under the data folder;
 * Read turns these into LoggedEvent records, and Names and LevelEvents reduce them to what a test
 * compares. Tests that watch live output subscribe to the static Trace or Log events before
 * starting a game and unsubscribe in a finally block. Checks on the second client's start-up must
 * wait for AwaitDependencyCheck, since that check runs on another thread.
 */
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.level;
using Dinoscope.Game.platform;
using Dinoscope.Game.services;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.services;

/// <summary>One line of a client's log: the event's name and its parameters.</summary>
public sealed record LoggedEvent(string Name, string? Kind, Dictionary<string, string> Params)
{
    /// <summary>
    /// Gives null for a missing parameter, so a test fails on the comparison and not on a lookup
    /// exception.
    /// </summary>
    public string? Param(string key) => Params.TryGetValue(key, out var v) ? v : null;
}

/// <summary>
/// Tests of one collection do not run beside each other, which these need: preferences, Trace and
/// the handlers' instances are static.
/// </summary>
[Collection("World")]
public sealed class AnalyticsTests
{
    internal static string FirstLog(string dataDir) => Path.Combine(dataDir, "analytics", AnalyticsSettings.Shipped.Logs.First);
    internal static string SecondLog(string dataDir) => Path.Combine(dataDir, "analytics", AnalyticsSettings.Shipped.Logs.Second);

    /// <summary>
    /// Reads a whole log in the order written, checking as it goes that each line has a readable
    /// time and a non-negative t. A missing file gives an empty list, so a test can ask for absence
    /// before anything was logged.
    /// </summary>
    internal static List<LoggedEvent> Read(string path)
    {
        var list = new List<LoggedEvent>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            Assert.True(DateTime.TryParse(e.GetProperty("utc").GetString(), out _));
            Assert.True(e.GetProperty("t").GetDouble() >= 0);
            var ps = new Dictionary<string, string>();
            // GetString throws on a number or boolean, so this also requires parameter values to
            // be written as strings.
            foreach (var p in e.GetProperty("params").EnumerateObject()) ps[p.Name] = p.Value.GetString()!;
            // Plain events have no kind property and get null here; Names relies on that to tell
            // them from the other lines.
            list.Add(new LoggedEvent(e.GetProperty("event").GetString()!, e.TryGetProperty("kind", out var k) ? k.GetString() : null, ps));
        }
        return list;
    }

    /// <summary>The names of the level events of the second client, as "Level3/Level Start".</summary>
    internal static List<string> LevelEvents(string dataDir) => Read(SecondLog(dataDir))
        .Where(e => e.Name == FileSecondAnalyticsClient.LevelStartEvent)
        .Select(e => e.Param(FileSecondAnalyticsClient.LevelNameParameter) + "/" + e.Param(FileSecondAnalyticsClient.ContentTypeParameter))
        .ToList();

    /// <summary>
    /// Keeps plain events only, leaving out lines with a kind, such as the two that a timed event
    /// writes.
    /// </summary>
    internal static List<string> Names(string path) => Read(path).Where(e => e.Kind == null).Select(e => e.Name).ToList();

    /// <summary>Steps until the second client's dependency check has answered; it runs on a worker thread in real time.</summary>
    internal static void AwaitDependencyCheck(TestGame g)
    {
        // The limit is wall-clock time because the worker does not follow the game's stepped time.
        // The game still has to be stepped for the answer to be taken up, and the short sleep
        // gives the worker room to run.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Firebasesetup.Instance is { DependencyCheckDone: false } && DateTime.UtcNow < until)
        {
            g.Step();
            Thread.Sleep(1);
        }
        Assert.True(Firebasesetup.Instance!.DependencyCheckDone);
    }

    /// <summary>
    /// Only makes up a unique path; nothing is created here, and the test that uses it removes the
    /// folder.
    /// </summary>
    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "dinoscope-analytics-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Level_3_started_and_failed_in_two_launches_sends_its_start_once_and_its_failure_twice()
    {
        string dir = NewDataDir();
        try
        {
            // Both launches use the same folder, so what the first one stored is found by the
            // second. The fixture is disposed at the end of each round, which counts as a clean
            // exit.
            for (int launch = 0; launch < 2; launch++)
            {
                using var f = new LevelFixture(3, dataDir: dir);
                f.StartPlaying();
                f.Ui.ShowLevelFail();
                f.Game.StepSeconds(0.6);
                f.Tap(nameof(UIcontrol.Gotohomenow)); // retry: back through loading, the fail page left
                f.Game.Step();
            }
            // The first client's start event is guarded by a stored key and goes out in the first
            // launch only, while the failure is sent both times. The second client has no such
            // guard here and gets all four events.
            var first = Names(FirstLog(dir));
            Assert.Equal(1, first.Count(n => n == "3-Start"));
            Assert.Equal(2, first.Count(n => n == "3-Fail"));
            Assert.Equal(2, first.Count(n => n == FlurryHandler.CloseAppEvent)); // one per clean exit
            Assert.Equal(new[] { "Level3/Level Start", "Level3/Level Fail", "Level3/Level Start", "Level3/Level Fail" }, LevelEvents(dir));

            // Opens a third game on the same folder, so the preferences read below are the ones
            // saved on disk.
            using var again = new TestGame(dataDir: dir);
            // The key guarding the first client's start stores the level number, 3, whereas the
            // markers 3_Start and 3_Fail store 1. LC3 is missing because the level was not
            // completed.
            Assert.Equal(3, Prefs.GetInt("Level3"));
            Assert.False(Prefs.HasKey("LC3"));
            Assert.Equal((1, 1), (Prefs.GetInt("3_Start"), Prefs.GetInt("3_Fail")));

            // the key reaches the client, never its log
            string text = File.ReadAllText(FirstLog(dir));
            Assert.DoesNotContain(AnalyticsSettings.Shipped.FirstClientKey, text);
            var start = Read(FirstLog(dir)).First(e => e.Name == "session_start");
            // The log holds a fingerprint of the key, which lets a session be matched to its key
            // without writing the key down.
            Assert.Equal(FileAnalyticsClient.KeyFingerprint(AnalyticsSettings.Shipped.FirstClientKey), start.Param("key"));
            Assert.Equal(("1.0", "verbose", "on"), (start.Param("appVersion"), start.Param("logLevel"), start.Param("crashReporting")));
            var timed = Read(FirstLog(dir)).Where(e => e.Name == FlurryHandler.TimedTestEvent).ToList();
            // A timed event leaves two lines under one name, told apart by kind: timed when it
            // begins, end when it is closed.
            Assert.Equal(new string?[] { "timed", "end" }, timed.Take(2).Select(e => e.Kind));
            Assert.NotNull(timed[0].Param("Author"));
            Assert.NotNull(timed[0].Param("Status"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completion_reaches_both_clients_only_when_the_complete_screen_is_left_by_its_next_button(bool byNext)
    {
        using var f = new LevelFixture(2);
        string dir = f.Game.DataDir;
        f.StartPlaying();
        f.Ui.ShowLevelComplete();
        f.Game.StepSeconds(0.6);
        // the complete screen alone: a marker, nothing for either client
        Assert.Equal(1, Prefs.GetInt("2_Complete"));
        Assert.DoesNotContain("Level2/Level Complete", LevelEvents(dir));
        Assert.DoesNotContain("2-Complete", Names(FirstLog(dir)));

        // Both ways lead to the menu, so the difference in events comes from the button pressed
        // and not from where the player ends up.
        if (byNext) f.Tap(nameof(UIcontrol.Gotohomenow));
        else f.Ui.Gohomeforpopups(); // what a popup's home button does
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 4));

        Assert.Equal(byNext ? 1 : 0, Names(FirstLog(dir)).Count(n => n == "2-Complete"));
        Assert.Equal(byNext ? 1 : 0, LevelEvents(dir).Count(e => e == "Level2/Level Complete"));
        // LC2 is stored together with the events, not when the screen appears, and holds the level
        // number.
        Assert.Equal(byNext, Prefs.HasKey("LC2"));
        if (byNext) Assert.Equal(2, Prefs.GetInt("LC2"));
    }

    [Fact]
    public void Markers_are_stored_once_with_1_and_levels_above_9_share_theirs()
    {
        var markers = new List<string>();
        void OnTrace(string line)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("ev").GetString() == "marker") markers.Add(doc.RootElement.GetProperty("key").GetString()!);
        }
        Trace.Written += OnTrace;
        try
        {
            using var g = new TestGame();
            Assert.True(g.StepUntilScene(SceneCatalog.Menu, 3));
            g.StepSeconds(1);
            var ads = AdManager.instance!;
            // Reaching the menu has already stored markers; clearing them leaves only those caused
            // by the calls below.
            markers.Clear();
            // Level 12 writes the three shared markers StartEvent, CompleteEvent and FailEvent;
            // level 13 then finds them stored and writes none.
            foreach (int level in new[] { 12, 13 })
                foreach (var page in new[] { AdManager.PageType.InGame, AdManager.PageType.LCPage, AdManager.PageType.LFPage })
                    ads.RunActions(page, level, 0);
            ads.RunActions(AdManager.PageType.LvlSelection, 1, 0);
            ads.RunActions(AdManager.PageType.Upgrade, 1, 0);
            ads.RunActions(AdManager.PageType.Upgrade, 1, 0);
            // Level 9 is the highest with a marker of its own, hence 9_Start and not the shared
            // StartEvent.
            ads.RunActions(AdManager.PageType.InGame, 9, 0);

            // the menu's own visit stored its marker before; level 13 finds level 12's markers
            Assert.Equal(new[] { "StartEvent", "CompleteEvent", "FailEvent", "LevelSelectionEvent", "UpgradeEvent", "9_Start" }, markers);
            Assert.Equal(1, Prefs.GetInt("MenuEvent"));
            foreach (var key in markers) Assert.Equal(1, Prefs.GetInt(key));
            Assert.False(Prefs.HasKey("12_Start"));
            // the first client's once-per-level keys are per level, above 9 too
            Assert.Equal((12, 13), (Prefs.GetInt("Level12"), Prefs.GetInt("Level13")));

            // the like button's marker goes through the same helper
            AllAdsHandler.WriteMarker("FBlikeEvent");
            AllAdsHandler.WriteMarker("FBlikeEvent");
            Assert.Equal(1, markers.Count(m => m == "FBlikeEvent"));
            Assert.Equal(1, Prefs.GetInt("FBlikeEvent"));
        }
        finally { Trace.Written -= OnTrace; }
    }

    [Fact]
    public void An_analytics_folder_that_cannot_be_written_fails_the_dependency_check_and_the_game_goes_on()
    {
        string dir = NewDataDir();
        Directory.CreateDirectory(dir);
        // A file already has the folder's name, so the folder cannot be created, whatever rights
        // the user running the test has.
        File.WriteAllText(Path.Combine(dir, "analytics"), "a file where the folder should be");
        var errors = new List<string>();
        // Guarded by a lock because the dependency check runs on a worker thread and may log from
        // there.
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) lock (errors) errors.Add(line); }
        var handed = new List<string>();
        void OnTrace(string line)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("ev").GetString() == "analytics" && e.GetProperty("client").GetString() == "second")
                handed.Add(e.GetProperty("name").GetString() + "/" + e.GetProperty("params").GetProperty("content_type").GetString());
        }
        Log.Written += OnLog;
        Trace.Written += OnTrace;
        try
        {
            // The block closes the game before the counts below, so lines logged during shutdown
            // are included.
            using (var f = new LevelFixture(4, dataDir: dir))
            {
                AwaitDependencyCheck(f.Game);
                var second = Firebasesetup.Instance!;
                Assert.NotEqual(DependencyStatus.Available, second.dependencyStatus);
                Assert.False(second.firebaseInitialized);
                Assert.Equal("", Firebasesetup.Appname);
                Assert.Single(errors, l => l.Contains("could not resolve all of the second client's dependencies"));

                f.StartPlaying();
                f.Ui.ShowLevelFail();
                f.Game.StepSeconds(0.6);
                f.Tap(nameof(UIcontrol.Gotohomenow));
                Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 4));
            }
            // still handed to the client, which drops what it cannot write: one line per client, not per event
            Assert.Equal(new[] { "level_start/Level Start", "level_start/Level Fail" }, handed);
            Assert.Single(errors, l => l.Contains("the first client's log"));
            Assert.Single(errors, l => l.Contains("the second client's log"));
            // File.Exists is false for a folder, so this shows that the game left the blocking
            // file in place.
            Assert.True(File.Exists(Path.Combine(dir, "analytics")));
        }
        finally
        {
            Log.Written -= OnLog;
            Trace.Written -= OnTrace;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_second_client_starts_with_collection_the_sign_up_method_and_the_user_id()
    {
        using var g = new TestGame();
        AwaitDependencyCheck(g);
        var second = Firebasesetup.Instance!;
        Assert.Equal(DependencyStatus.Available, second.dependencyStatus);
        Assert.True(second.firebaseInitialized);
        Assert.Equal(AnalyticsSettings.Shipped.ProductName, Firebasesetup.Appname);
        var log = Read(SecondLog(g.DataDir));
        // Single also requires that each of these set-up lines is written exactly once per launch.
        Assert.Equal("true", log.Single(e => e.Name == "collection_enabled").Param("on"));
        Assert.Equal("Google", log.Single(e => e.Name == "user_property").Param(FileSecondAnalyticsClient.SignUpMethodProperty));
        Assert.Equal(Firebasesetup.Appname + "Android", log.Single(e => e.Name == "user_id").Param("id"));
    }

    /// <summary>
    /// The rows cover the button followed by a clean exit, which must not send the event twice, a
    /// clean exit alone, and an unclean stop, which sends nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void CloseApp_is_sent_once_per_clean_exit(bool buttonFirst, bool clean, int expected)
    {
        string dir = NewDataDir();
        try
        {
            // Not in a using declaration, because the test ends the game itself to choose between
            // a clean and an unclean stop.
            var g = new TestGame(dataDir: dir);
            g.Step(3);
            if (buttonFirst) FlurryHandler.Instance!.SetCloseAppEvent(); // the welcome page's close-game button
            g.App.Stop(clean);
            Assert.Equal(expected, Names(FirstLog(dir)).Count(n => n == FlurryHandler.CloseAppEvent));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The second row shows that the reference is escaped before it is added to the address: the
    /// space in level 3 becomes %20.
    /// </summary>
    [Theory]
    [InlineData("", "level3", null)]
    [InlineData("https://events.dinoscope.example/hit?ref=", "level 3", "https://events.dinoscope.example/hit?ref=level%203")]
    public void The_event_address_opens_with_the_reference_or_is_not_opened_when_unset(string eventUrl, string reference, string? opened)
    {
        var opens = new List<string>();
        void OnTrace(string line)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("ev").GetString() == "open") opens.Add(doc.RootElement.GetProperty("url").GetString()!);
        }
        Trace.Written += OnTrace;
        try
        {
            using var g = new TestGame();
            g.Step();
            var php = PhpEventHandler.Instance!;
            // Confirms that the launched game took the shipped address before the test replaces it
            // with its own.
            Assert.Equal(AnalyticsSettings.Shipped.EventUrl, php.EventURL);
            php.EventURL = eventUrl;
            php.PassEvent(reference);
            Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, opens);
        }
        finally { Trace.Written -= OnTrace; }
    }
}
