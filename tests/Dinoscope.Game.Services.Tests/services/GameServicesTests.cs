/*
 * Drives whole games from the menu with scripted touches and keys, or with the game's own bot, and
 * checks the result in the live screens, the profile file and the trace events. MenuGame brings a
 * run to the menu; Tap, Type and Press send input through WithInput, and SignIn combines them. The
 * helpers reach the game through static instances, so a test works with one game at a time and a
 * second launch starts after the first is disposed. Trace and profile files are read back only
 * after their game has been disposed.
 */
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.platform;
using Dinoscope.Game.services;

namespace Dinoscope.Game.Tests.services;

/// <summary>Sign-in, the leaderboard and the achievements on the local profile, in the real game.</summary>
[Collection("World")]
public sealed class GameServicesTests
{
    private static string NewTrace() => Path.Combine(Path.GetTempPath(), "dinoscope-services-" + Guid.NewGuid().ToString("N") + ".jsonl");

    /// <summary>
    /// Each line of the trace is a JSON object of its own. Clone detaches the element from its
    /// document, so the list does not depend on the documents' lifetime.
    /// </summary>
    private static List<JsonElement> Events(string trace, string ev) =>
        File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("ev").GetString() == ev).ToList();

    private static List<(string Name, bool Open)> Popups(string trace) =>
        Events(trace, "popup").Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("open").GetBoolean())).ToList();

    private static List<JsonElement> Services(string trace, string op) =>
        Events(trace, "gameservices").Where(e => e.GetProperty("op").GetString() == op).ToList();

    /// <summary>
    /// Fails at once if the menu is not reached. The further second of steps lets the page settle
    /// before a test touches it.
    /// </summary>
    private static TestGame MenuGame(string? trace = null, string? dataDir = null)
    {
        var game = new TestGame(o => o.TracePath = trace, dataDir);
        Assert.True(game.StepUntilScene(SceneCatalog.Menu, 20));
        game.StepSeconds(1.0);
        return game;
    }

    /// <summary>
    /// Read from the static on each use, so after a second launch the helpers do not hold on to the
    /// first game's handler.
    /// </summary>
    private static PlayServicesHandler Handler => PlayServicesHandler.instance!;
    private static LocalProfileClient Client => (LocalProfileClient)Handler.Client!;
    /// <summary>
    /// A screen that does not exist counts as not showing, so tests can ask before one has been
    /// created.
    /// </summary>
    private static bool Showing(Behaviour? screen) => screen != null && screen.GameObject.ActiveInHierarchy;

    /// <summary>
    /// One step sees the input held and the next sees it released, so a press is complete when this
    /// returns. The source is removed only after the release step; removed earlier, the game could
    /// miss the release.
    /// </summary>
    private static void WithInput(TestGame game, Action<ScriptedInput> give)
    {
        var input = new ScriptedInput();
        Input.System.AddSource(input);
        give(input);
        game.Step();
        input.ReleaseAll();
        game.Step();
        Input.System.RemoveSource(input);
    }

    private static void Press(TestGame game, Key key) => WithInput(game, i => i.KeyDown(key));

    private static void Type(TestGame game, string text) => WithInput(game, i => i.Type(text));

    /// <summary>A tap on the visible button bound to <paramref name="operation"/>, through the real touch path.</summary>
    private static void Tap(TestGame game, string operation)
    {
        // Only a visible button is found, so a tap on the wrong page fails here with the
        // operation's name and not at a later assertion.
        var button = UISystem.Current.FindBoundButton(operation) ?? throw new InvalidOperationException($"no visible button is bound to {operation}");
        WithInput(game, i => i.FingerDown(70, button.RectTransform.ScreenRect.Center));
        // Half a second of game time lets the page or dialog react before the caller looks at it.
        game.StepSeconds(0.5);
    }

    /// <summary>Signs in as the player would: the leaderboard button, the name typed, Enter.</summary>
    private static void SignIn(TestGame game, string name)
    {
        Tap(game, nameof(Menupage.Showleaderboard));
        Assert.True(SignInDialog.instance!.IsOpen);
        Type(game, name);
        Press(game, Key.Enter);
        Assert.False(SignInDialog.instance.IsOpen);
        Assert.True(Client.IsAuthenticated);
    }

    /// <summary>
    /// Reads what was saved on disk, not the profile in memory, so it also proves that the save
    /// took place.
    /// </summary>
    private static JsonElement ProfileFile(string dataDir) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, LocalProfile.FileName))).RootElement.Clone();

    [Fact]
    public void The_catalogue_names_ten_achievements_on_levels_that_exist_and_the_handler_takes_them_in_order()
    {
        var s = GameServicesSettings.Shipped;
        Assert.Equal(10, s.Achievements.Count);
        Assert.Equal(10, s.Achievements.Select(a => a.Id).Distinct().Count());
        Assert.All(s.Achievements, a => Assert.NotNull(LevelCatalogue.Shipped.Find(a.Level)));
        Assert.NotEmpty(s.Rivals);

        using var game = MenuGame();
        // The handler keeps levels and ids in two lists matched by position. Both must follow the
        // catalogue's order, or a level would unlock another level's achievement.
        Assert.Equal(s.Achievements.Select(a => a.Level), Handler.UnlockAchievementsInLvls);
        Assert.Equal(s.Achievements.Select(a => a.Id), Handler.AchievementIds);
        Assert.Same(Handler.Client, GameServicesPlatform.Active);
        Assert.Equal(s.Leaderboard.Id, Client.DefaultLeaderboard);
        Assert.False(Handler.IsCheckedSignIn);
    }

    [Fact]
    public void The_leaderboard_button_signed_out_starts_the_sign_in_and_only_a_press_after_signing_in_shows_the_board()
    {
        string trace = NewTrace();
        using (var game = MenuGame(trace))
        {
            // first press: the dialog, no board; Escape cancels and leaves the stored key as it was
            Tap(game, nameof(Menupage.Showleaderboard));
            Assert.True(SignInDialog.instance!.IsOpen);
            Assert.False(Showing(LeaderboardScreen.instance));
            Press(game, Key.Escape);
            Assert.False(SignInDialog.instance.IsOpen);
            // The key must be absent here, not merely "false": a cancelled first attempt leaves no
            // trace in the store.
            Assert.False(Prefs.HasKey(PlayServicesHandler.AuthenticatedKey));
            Assert.False(Client.IsAuthenticated);
            Assert.True(Showing(Menupage.Obj));

            // the Cancel button does the same with a key stored by an earlier sign-in that the profile lost
            Prefs.SetString(PlayServicesHandler.AuthenticatedKey, "false");
            Tap(game, nameof(Menupage.Showleaderboard));
            Tap(game, nameof(SignInDialog.Cancel));
            Assert.Equal("false", Prefs.GetString(PlayServicesHandler.AuthenticatedKey));

            // second try: typing goes to the field, Space and Backspace press nothing on the page behind it
            Tap(game, nameof(Menupage.Showleaderboard));
            Type(game, "Ava");
            // Each round sends Space both as a key and as text, as a keyboard does. The key could
            // press a button on the page behind, while the text belongs in the field.
            for (int i = 0; i < 2; i++) WithInput(game, i => { i.KeyDown(Key.Space); i.Type(" "); });
            Type(game, "Q");
            Press(game, Key.Backspace);
            Press(game, Key.Backspace);
            Assert.True(SignInDialog.instance.IsOpen);
            // "Ava", two spaces and "Q" make "Ava  Q". The two backspaces take off the "Q" and one
            // space, which leaves "Ava " with one space at its end.
            Assert.Equal("Ava ", SignInDialog.instance.Typed);
            Assert.False(Showing(Missionselectionpage.Obj));
            Tap(game, nameof(SignInDialog.Confirm));
            // The stored key turns "true" only on a confirmed name. The space left at the end is
            // gone from the name that the board shows below.
            Assert.Equal("true", Prefs.GetString(PlayServicesHandler.AuthenticatedKey));
            // signing in shows nothing by itself
            Assert.False(Showing(LeaderboardScreen.instance));

            // the next press shows the board: best first, the player's row last with no score and no rank
            Tap(game, nameof(Menupage.Showleaderboard));
            var board = LeaderboardScreen.instance!;
            Assert.True(Showing(board));
            var rows = board.View!.Rows;
            Assert.Equal(GameServicesSettings.Shipped.Rivals.Count + 1, rows.Count);
            // The player has no score yet and is left out of the comparison. The remaining scores
            // must already be in descending order.
            Assert.Equal(rows.Where(r => r.Score != null).Select(r => r.Score).OrderByDescending(v => v), rows.Where(r => r.Score != null).Select(r => r.Score));
            var me = rows.Single(r => r.IsPlayer);
            Assert.Equal(("Ava", (long?)null, 0), (me.Name, me.Score, me.Rank));
            // Exactly one row may carry the player's tag, and a missing score is drawn as the
            // NoScore text, not as 0.
            var lit = board.Rows.Single(r => r.YouTag.ActiveSelf);
            Assert.Equal(("Ava", LeaderboardScreen.NoScore), (lit.Name.Value, lit.Score.Value));
            Press(game, Key.Escape);
            Assert.False(Showing(board));
        }
        // Three sign-in attempts, ended by Escape, Cancel and Confirm, give three open and close
        // pairs. The board comes last with a single pair, which shows that none of the attempts
        // opened it.
        Assert.Equal(new[]
        {
            ("SignIn", true), ("SignIn", false), ("SignIn", true), ("SignIn", false), ("SignIn", true), ("SignIn", false),
            ("Leaderboard", true), ("Leaderboard", false),
        }, Popups(trace).Where(p => p.Name is "SignIn" or "Leaderboard"));
        Assert.Equal(new[] { false, false, true }, Services(trace, "signin").Select(e => e.GetProperty("ok").GetBoolean()));
    }

    [Fact]
    public void A_score_lifts_the_player_into_the_board_with_the_rank_it_earns()
    {
        using var game = MenuGame();
        SignIn(game, "Ava");
        // the level-complete page passes 0, which posts nothing
        AdManager.instance!.RunActions(AdManager.PageType.LCPage, 4, 0);
        // No score is null, not 0, so a page that passes 0 must not create an entry.
        Assert.Null(Client.Profile.Best(Handler.LeaderboardId));
        var rivals = GameServicesSettings.Shipped.Rivals.Select(r => r.Score).OrderByDescending(v => v).ToList();
        // The first post equals the third best rival and the second is one above the second best.
        // The board must take the higher, later score.
        AdManager.instance.RunActions(AdManager.PageType.LCPage, 4, (int)rivals[2]);
        AdManager.instance.SubmitScore((int)rivals[1] + 1);
        var me = Client.Board(Handler.LeaderboardId).Rows.Single(r => r.IsPlayer);
        // One point above the second best rival leaves only the top rival ahead, so the rank,
        // counted from 1, is 2.
        Assert.Equal((2, (long?)rivals[1] + 1), (me.Rank, me.Score));
    }

    [Fact]
    public void A_listed_level_completed_signed_out_unlocks_nothing_and_completed_again_signed_in_unlocks_its_achievement_once()
    {
        string trace = NewTrace();
        var heart = GameServicesSettings.Shipped.Achievements.Single(a => a.Level == 3);
        using (var game = MenuGame(trace))
        {
            var ads = AdManager.instance!;
            ads.RunActions(AdManager.PageType.LCPage, 3, 0);
            // A level finished while signed out is not remembered for later. The check after
            // signing in, for level 2, would otherwise find this achievement unlocked.
            Assert.Empty(Client.Profile.Unlocked);
            Assert.False(UnlockBanner.instance!.IsShowing);

            SignIn(game, "Ava");
            // Level 2 has no achievement. Nothing may unlock, which shows that the level must
            // match and that being signed in is not enough.
            ads.RunActions(AdManager.PageType.LCPage, 2, 0);
            Assert.Empty(Client.Profile.Unlocked);
            ads.RunActions(AdManager.PageType.LCPage, 3, 0);
            Assert.Equal(new[] { heart.Id }, Client.Profile.Unlocked.Keys);
            game.Step();
            Assert.True(UnlockBanner.instance.IsShowing);
            Assert.Equal("Achievement unlocked: Heart Stopper", UnlockBanner.instance.Headline!.Value);
            // once more: reported again, but nothing new and no second banner
            ads.UnlockAchievements(3);
            // The wait covers the whole showing of one banner. A second one queued behind it would
            // still be on screen at this point.
            game.StepSeconds(UnlockBanner.Showtime + UnlockBanner.SlideTime + 0.2);
            Assert.False(UnlockBanner.instance.IsShowing);
        }
        var unlocks = Services(trace, "unlock");
        // Both reports reach the service with the same id, and only the first is marked new.
        Assert.Equal(new[] { (heart.Id, true), (heart.Id, false) }, unlocks.Select(e => (e.GetProperty("id").GetString()!, e.GetProperty("new").GetBoolean())));
    }

    [Fact]
    public void A_level_listed_twice_maps_to_its_first_position()
    {
        using var game = MenuGame();
        SignIn(game, "Ava");
        var h = Handler;
        // Level 7 stands at positions 0 and 2 and must give the id at 0. Level 9 stands at
        // position 3 and must give the id there, so the repeat does not shift the later positions.
        h.UnlockAchievementsInLvls = new List<int> { 7, 3, 7, 9 };
        h.Check_UnlockAchievement(7);
        Assert.Equal(new[] { h.AchievementIds[0] }, Client.Profile.Unlocked.Keys);
        h.Check_UnlockAchievement(9);
        // Both sides are sorted because the order of the dictionary's keys is not part of the
        // rule.
        Assert.Equal(new[] { h.AchievementIds[0], h.AchievementIds[3] }.Order(), Client.Profile.Unlocked.Keys.Order());
    }

    [Fact]
    public void The_profile_survives_a_second_launch_signed_in_with_its_achievements()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-services-" + Guid.NewGuid().ToString("N"));
        var first = GameServicesSettings.Shipped.Achievements[0];
        try
        {
            using (var game = MenuGame(dataDir: dir))
            {
                SignIn(game, "Ava");
                AdManager.instance!.RunActions(AdManager.PageType.LCPage, first.Level, 0);
            }
            // The first game is disposed by now, so the file holds what the second launch will
            // start from.
            var file = ProfileFile(dir);
            Assert.Equal(("Ava", true), (file.GetProperty("player").GetString(), file.GetProperty("signedIn").GetBoolean()));

            using (var game = MenuGame(dataDir: dir))
            {
                Assert.True(Client.IsAuthenticated);
                Assert.Equal("true", Prefs.GetString(PlayServicesHandler.AuthenticatedKey));
                // the second launch greets with the daily reward; out of the way, then signed in from the
                // start: the button shows the screen at once
                game.StepSeconds(1.5);
                Assert.True(Showing(Dailyrewardscript.Obj));
                // The daily reward would cover the menu button, and Tap needs the button to be
                // reachable.
                AdManager.CloseAllactivepopups();
                Tap(game, nameof(Menupage.Showachievements));
                var screen = AchievementsScreen.instance!;
                Assert.True(Showing(screen));
                Assert.False(SignInDialog.instance!.IsOpen);
                Assert.StartsWith("Unlocked ", screen.Tiles[0].Status.Value);
                // The second tile is still locked and names the level that would unlock it, so
                // only the first achievement was carried over.
                Assert.Equal("Complete level " + GameServicesSettings.Shipped.Achievements[1].Level, screen.Tiles[1].Status.Value);
                Assert.Equal("1 / 10 unlocked", screen.Count!.Value);
                Tap(game, nameof(AchievementsScreen.Close));
                Assert.False(Showing(screen));
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The four contents fail at different depths: broken JSON, valid JSON with its other fields
    /// missing, a version that is not accepted, and a full profile with one bad achievement value.
    /// One bad value rejects the whole profile; the good fields beside it are not kept.
    /// </summary>
    [Theory]
    [InlineData("not json at all {")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":9,\"player\":\"Ava\",\"signedIn\":true,\"achievements\":{},\"scores\":{}}")]
    [InlineData("{\"version\":1,\"player\":\"Ava\",\"signedIn\":true,\"achievements\":{\"dinoscope.first_tracks\":\"yesterday\"},\"scores\":{}}")]
    public void A_profile_that_cannot_be_read_is_kept_aside_with_one_log_line_and_a_fresh_profile_starts(string content)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, LocalProfile.FileName), content);
        try
        {
            using (var game = MenuGame(dataDir: dir))
            {
                Assert.False(Client.IsAuthenticated);
                Assert.Empty(Client.Profile.Unlocked);
                var aside = Directory.GetFiles(dir, LocalProfile.FileName + ".corrupt-*");
                Assert.Single(aside);
                // The copy must match the old content exactly, so nothing is lost when the fresh
                // profile is saved under the usual name.
                Assert.Equal(content, File.ReadAllText(aside[0]));
                // Signing in makes the fresh profile save itself. The last check then finds a
                // readable file in place of the rejected one.
                SignIn(game, "Ava");
            }
            string log = File.ReadAllText(Path.Combine(dir, "logs", "game.log"));
            Assert.Single(log.Split('\n'), l => l.Contains("profile") && l.Contains("cannot be read"));
            Assert.Equal("Ava", ProfileFile(dir).GetProperty("player").GetString());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_bot_cancels_the_sign_in_closes_the_screens_and_goes_on_to_a_hunt()
    {
        var events = new List<JsonElement>();
        void OnTrace(string line) => events.Add(JsonDocument.Parse(line).RootElement.Clone());
        // Trace.Written is static and outlives the game, so the finally block must detach the
        // handler or later tests would feed this list.
        Trace.Written += OnTrace;
        // Stage 0 waits for the menu, stage 1 for the bot to cancel the dialog, and stage 2 for a
        // hunt scene after both screens were opened.
        int stage = 0;
        try
        {
            using var game = new TestGame(o => o.Autoplay = true);
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            loop.AfterStep += w =>
            {
                if (stage == 0 && w.Scenes.ActiveScene.Name == SceneCatalog.Menu)
                {
                    // Nobody is signed in, so this call opens the sign-in dialog and not the
                    // board. That gives the bot something to cancel.
                    AdManager.instance!.ShowLeaderBoards();
                    stage = 1;
                }
                else if (stage == 1 && !SignInDialog.instance!.IsOpen)
                {
                    // as if signed in: the two screens, one over the other
                    LeaderboardScreen.instance!.Open(Client.Board(Handler.LeaderboardId));
                    AchievementsScreen.instance!.Open(Client.Achievements());
                    stage = 2;
                }
                else if (stage == 2 && w.Scenes.ActiveScene.Name.StartsWith("Theme")) loop.Quit();
            };
            // The limit only keeps a stuck bot from running on. The run then returns normally, and
            // the checks below decide whether the goal was reached.
            loop.Run(new RunLimits { Seconds = 120 });
        }
        finally { Trace.Written -= OnTrace; }

        // Stage 2 shows that the dialog was closed and the screens were opened, but not that the
        // hunt began; the scene event checked last shows that.
        Assert.Equal(2, stage);
        var presses = events.Where(e => e.GetProperty("ev").GetString() == "bot" && e.TryGetProperty("press", out _))
            .Select(e => e.GetProperty("press").GetString()).ToList();
        Assert.Contains(nameof(SignInDialog.Cancel), presses);
        // The close operation has the same name on both screens, so one count of 2 covers the
        // leaderboard and the achievements.
        Assert.Equal(2, presses.Count(p => p == nameof(LeaderboardScreen.Close)));
        Assert.Contains(events, e => e.GetProperty("ev").GetString() == "scene" && e.GetProperty("name").GetString()!.StartsWith("Theme"));
    }

    [Fact]
    public void Winning_a_listed_level_in_play_while_signed_in_unlocks_its_achievement_over_the_complete_screen()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written before the launch, so the game starts signed in and the bot meets no dialog on
        // its way to the win.
        File.WriteAllText(Path.Combine(dir, LocalProfile.FileName),
            """{ "version": 1, "player": "Ava", "signedIn": true, "achievements": {}, "scores": {} }""");
        var first = GameServicesSettings.Shipped.Achievements.Single(a => a.Level == 1);
        var events = new List<JsonElement>();
        void OnTrace(string line) => events.Add(JsonDocument.Parse(line).RootElement.Clone());
        Trace.Written += OnTrace;
        bool bannerSeen = false;
        try
        {
            using (var game = new TestGame(o => { o.Level = 1; o.Autoplay = true; }, dir))
            {
                var loop = new GameLoop(game.World, new HeadlessBackend());
                game.App.AttachTo(loop);
                loop.AfterStep += w =>
                {
                    // The banner leaves the screen again, so the flag remembers that it was seen.
                    // Comparing the headline makes sure that it is this level's achievement.
                    if (UnlockBanner.instance is { IsShowing: true } b && b.Headline!.Value == "Achievement unlocked: " + first.Title) bannerSeen = true;
                    if (bannerSeen) loop.Quit();
                };
                loop.Run(new RunLimits { Seconds = 300 });
            }
            Assert.True(bannerSeen, "no unlock banner");
            int page = events.FindIndex(e => e.GetProperty("ev").GetString() == "page" && e.GetProperty("page").GetString() == "LCPage");
            int unlock = events.FindIndex(e => e.GetProperty("ev").GetString() == "gameservices" && e.GetProperty("op").GetString() == "unlock");
            // FindIndex gives -1 for a missing event. An unlock of -1 can't be above a page index
            // of 0 or more, so this one condition covers both events being present and their
            // order.
            Assert.True(page >= 0 && unlock > page, $"complete page {page}, unlock {unlock}");
            Assert.Contains(events, e => e.GetProperty("ev").GetString() == "outcome" && e.GetProperty("result").GetString() == "complete");
            Assert.Equal(first.Id, events[unlock].GetProperty("id").GetString());
            Assert.True(ProfileFile(dir).GetProperty("achievements").TryGetProperty(first.Id, out _));
        }
        finally
        {
            Trace.Written -= OnTrace;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_automatic_sign_in_asks_when_never_signed_in_tries_silently_otherwise_and_runs_once()
    {
        using var game = MenuGame();
        var h = Handler;
        // remembered as signed in, but the profile knows nobody: the silent try fails and asks nothing
        Prefs.SetString(PlayServicesHandler.AuthenticatedKey, "true");
        h.CheckAutoSignIn();
        // The check counts as done even though the silent attempt failed, so a failure does not
        // lead to another try on the next call.
        Assert.True(h.IsCheckedSignIn);
        Assert.False(SignInDialog.instance!.IsOpen);
        Assert.False(Client.IsAuthenticated);
        Prefs.SetString(PlayServicesHandler.AuthenticatedKey, "false");
        // The stored "false" would now lead to a question, but the flag is already set and the
        // call does nothing.
        h.CheckAutoSignIn();
        Assert.False(SignInDialog.instance.IsOpen);

        // Clearing the flag allows one more check. With the same stored "false" it now opens the
        // dialog.
        h.IsCheckedSignIn = false;
        h.CheckAutoSignIn();
        Assert.True(SignInDialog.instance.IsOpen);
    }

    /// <summary>
    /// Parse must gather its findings and not stop at the first, so that one message tells the
    /// editor of the file everything to correct. The sample holds an empty leaderboard id, two
    /// achievements instead of ten, a repeated id, a level of 0, an empty description and a
    /// negative score.
    /// </summary>
    [Fact]
    public void A_settings_file_with_faults_lists_every_one()
    {
        string json = """
            { "leaderboard": { "id": "", "title": "T" },
              "achievements": [
                { "id": "a", "level": 1, "title": "A", "description": "d" },
                { "id": "a", "level": 0, "title": "B", "description": "" } ],
              "rivals": [ { "name": "R", "score": -1 } ] }
            """;
        var e = Assert.Throws<GameServicesSettingsException>(() => GameServicesSettings.Parse(json));
        // Each part is looked for separately, so the order and the wording between the findings
        // may change without breaking the test.
        foreach (var part in new[] { "leaderboard.id", "2 achievements", "\"a\" appears twice", "level 0", "needs a title and a description", "negative" })
            Assert.Contains(part, e.Message);
    }

    /// <summary>
    /// Control characters are dropped, not replaced, and the name is cut to 16 characters:
    /// "Tyrannosaurus Re" is 13 + 1 + 2. In the fourth case the sixteenth character is the space
    /// after fifteen letters, so trimming must also happen after the cut, which leaves 15. A null
    /// gives an empty name and does not throw.
    /// </summary>
    [Theory]
    [InlineData("  Ava  ", "Ava")]
    [InlineData("A\tv\na", "Ava")]
    [InlineData("Tyrannosaurus Rex Jr", "Tyrannosaurus Re")]
    [InlineData("Abcdefghijklmno pq", "Abcdefghijklmno")]
    [InlineData(null, "")]
    public void A_name_is_kept_trimmed_without_control_characters_and_short(string? typed, string kept) =>
        Assert.Equal(kept, LocalProfile.CleanName(typed));
}
