/*
 * Drives the house ad cards, the rewarded video and the splash in a headless game, and checks what
 * they show, when they can be closed and how often they call back. Most tests build a Paused run,
 * ask for a card through Presentation.Ads, advance frames with Step or StepSeconds, and act
 * through Tap, Press or a direct call on AdCards. Presentation, AdCards.Obj, GameTime, Prefs and
 * Rng are reached statically, so a run must exist before they are used and is disposed when the
 * test ends. Other tests cover the choice of a card's subject, the random draws, the trace and odd
 * video lengths.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.content.species;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.platform;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.content;

/// <summary>The house ad cards and the splash on the overlay, in a real headless run, driven by taps and keys.</summary>
[Collection("World")]
public sealed class AdCardTests
{
    /// <summary>A run on the launch scene with the game paused: everything a card counts must be unscaled.</summary>
    private sealed class Paused : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly ScriptedInput Input = new();

        public Paused()
        {
            // One frame must run first, so that the launch scene is up and its splash can be
            // stopped.
            Game.Step();
            // the launch's splash is up first; these runs are about what comes after it
            Presentation.Video?.Stop();
            // The namespace is spelled out because this class's own field Input hides the engine's
            // Input type here.
            Engine.Input.Input.System.AddSource(Input);
            // With a scale of zero, a countdown that ran on scaled time would never move, and the
            // tests that wait for one to end would fail.
            GameTime.TimeScale = 0f;
        }

        /// <summary>
        /// Read from the static on each use, and valid only once the constructor has stepped the
        /// game.
        /// </summary>
        public AdCards Cards => AdCards.Obj!;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Finds the button by the operation it is bound to and touches the centre of its rectangle, so
    /// the real hit test is exercised. Finger down and finger up get a frame each, or the game
    /// would not see them as two events. A missing button throws here, which names the cause better
    /// than a later assertion.
    /// </summary>
    private static void Tap(TestGame game, ScriptedInput input, string operation, int finger = 70)
    {
        var button = UISystem.Current.FindBoundButton(operation) ?? throw new InvalidOperationException($"no visible button is bound to {operation}");
        input.FingerDown(finger, button.RectTransform.ScreenRect.Center);
        game.Step();
        input.FingerUp(finger);
        game.Step();
    }

    /// <summary>
    /// Holds the key for one frame and lets it go in the next, so two frames pass in each call;
    /// tests that count seconds must allow for them.
    /// </summary>
    private static void Press(TestGame game, ScriptedInput input, Key key)
    {
        input.KeyDown(key);
        game.Step();
        input.KeyUp(key);
        game.Step();
    }

    /// <summary>
    /// The lookup gives null when no visible button is bound to the operation, so a button that
    /// exists but is hidden counts as not visible.
    /// </summary>
    private static bool Visible(string operation) => UISystem.Current.FindBoundButton(operation) != null;

    [Fact]
    public void An_interstitial_offers_its_close_button_only_after_its_countdown_and_reports_closing_once_while_paused()
    {
        using var run = new Paused();
        Assert.Same(run.Cards, Presentation.Ads);
        int closed = 0;
        Presentation.Ads!.ShowInterstitial(2, "Trailhead", 3f, () => closed++);
        run.Game.Step();
        Assert.True(run.Cards.IsShowing);
        Assert.Equal("Ad · Trailhead", run.Cards.Adline!.Value);
        Assert.Equal("Close in 3", run.Cards.Countdown!.Value);
        Assert.False(Visible(nameof(AdCards.Closeadcard)));

        Press(run.Game, run.Input, Key.Escape); // too early: Escape waits for the countdown like the button
        run.Game.StepSeconds(2.0);
        // Two of the three seconds have gone, plus the few frames stepped before, so a little
        // under one second is left and still reads as 1.
        Assert.Equal("Close in 1", run.Cards.Countdown.Value);
        Assert.False(Visible(nameof(AdCards.Closeadcard)));
        run.Cards.Closeadcard(); // nor does the operation work early
        Assert.Equal(0, closed);

        // This brings the total just past the 3 seconds asked for; the button then takes the place
        // of the countdown text.
        run.Game.StepSeconds(1.0);
        Assert.True(Visible(nameof(AdCards.Closeadcard)));
        Assert.False(run.Cards.Countdown.GameObject.ActiveInHierarchy);
        Tap(run.Game, run.Input, nameof(AdCards.Closeadcard));
        Assert.Equal(1, closed);
        Assert.False(run.Cards.IsShowing);
        Assert.False(run.Cards.Card!.ActiveSelf);

        // With no card up, neither the operation nor Escape may run the callback again, so the
        // count stays at 1.
        run.Cards.Closeadcard();
        Press(run.Game, run.Input, Key.Escape);
        Assert.Equal(1, closed);

        // Escape closes the next one once it may be closed
        Presentation.Ads.ShowInterstitial(4, "Ridgeline", 0.5f, () => closed++);
        // 0.6 s is past the 0.5 s countdown, so the Escape that follows is accepted.
        run.Game.StepSeconds(0.6);
        Press(run.Game, run.Input, Key.Escape);
        Assert.Equal(2, closed);
        Assert.False(run.Cards.IsShowing);
    }

    [Theory]
    [InlineData("runs to its end", true)]
    [InlineData("skip button", false)]
    [InlineData("Escape", false)]
    public void A_rewarded_video_rewards_only_when_it_runs_to_its_end_while_paused(string how, bool rewarded)
    {
        using var run = new Paused();
        var results = new List<bool>();
        // The list keeps each answer in order, so the test can check both its value and that it
        // came once.
        Presentation.Ads!.ShowRewarded(3, "Campfire", 4f, results.Add);
        run.Game.Step();
        Assert.Equal("Reward in 4 s", run.Cards.Rewardtext!.Value);
        // A video can be skipped from its first frame, unlike an interstitial, and it uses its own
        // operation for that.
        Assert.True(Visible(nameof(AdCards.Skipadvideo)));
        Assert.False(Visible(nameof(AdCards.Closeadcard)));

        run.Game.StepSeconds(2.0);
        Assert.Equal("Reward in 2 s", run.Cards.Rewardtext.Value);
        // Half of the 4 seconds have passed, so the ring stands near 0.5; the margin takes up the
        // extra frame stepped before.
        Assert.InRange(run.Cards.Ring!.FillAmount, 0.45f, 0.55f);
        Assert.Empty(results);

        switch (how)
        {
            case "skip button": Tap(run.Game, run.Input, nameof(AdCards.Skipadvideo)); break;
            case "Escape": Press(run.Game, run.Input, Key.Escape); break;
            // 2.0 + 2.1 = 4.1 s, just past the 4 s length, so the video ends without any input.
            default: run.Game.StepSeconds(2.1); break;
        }
        Assert.Equal(new[] { rewarded }, results);
        Assert.False(run.Cards.IsShowing);
        run.Game.StepSeconds(3);
        // A skip after the end must not add a second answer, whichever way the video ended.
        run.Cards.Skipadvideo();
        Assert.Single(results);
    }

    [Fact]
    public void A_card_or_splash_asked_for_while_another_is_up_ends_at_once_as_not_shown()
    {
        using var run = new Paused();
        int firstClosed = 0, secondClosed = 0, splashDone = 0;
        var videos = new List<bool>();
        Presentation.Ads!.ShowInterstitial(2, "Trailhead", 1f, () => firstClosed++);
        // Kept so that the test can prove the refused requests did not swap the subject of the
        // card on screen.
        var subject = run.Cards.Subject;
        Presentation.Ads.ShowRewarded(3, "Campfire", 4f, videos.Add);
        Presentation.Ads.ShowInterstitial(4, "Ridgeline", 1f, () => secondClosed++);
        Presentation.Video!.Play("SplashVideo.mp4", () => splashDone++);
        // told after the asking call has returned, on the next frame
        Assert.Empty(videos);
        run.Game.Step();
        Assert.Equal(new[] { false }, videos);
        // The refused interstitial and splash still run their callbacks, so a caller that waits
        // for them can go on.
        Assert.Equal((1, 1), (secondClosed, splashDone));
        Assert.False(Presentation.Video.IsPlaying);
        Assert.True(run.Cards.IsShowing);
        Assert.Same(subject, run.Cards.Subject);
        Assert.Equal("Ad · Trailhead", run.Cards.Adline!.Value);

        run.Game.StepSeconds(1.1);
        run.Cards.Closeadcard();
        Assert.Equal(1, firstClosed);

        // and no card over the splash
        Presentation.Video.Play("SplashVideo.mp4", () => splashDone++);
        Presentation.Ads.ShowRewarded(2, "Trailhead", 4f, videos.Add);
        run.Game.Step();
        // The second false belongs to the video asked for over the splash; the first is from the
        // earlier refusal.
        Assert.Equal(new[] { false, false }, videos);
        Assert.True(Presentation.Video.IsPlaying);
        Assert.False(run.Cards.IsShowing);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("touch")]
    public void The_splash_ends_by_itself_within_two_seconds_or_at_a_key_click_or_touch_and_calls_back_once(string skip)
    {
        using var run = new Paused();
        int finished = 0;
        var splash = Presentation.Video!;
        splash.Play("SplashVideo.mp4", () => finished++);
        // Far enough in for the splash to be running, and well before it ends by itself, so an end
        // after this comes from the input.
        run.Game.StepSeconds(0.3);
        Assert.True(splash.IsPlaying);
        switch (skip)
        {
            case "key": Press(run.Game, run.Input, Key.Space); break;
            case "click":
                run.Input.MouseButton(0, true);
                run.Game.Step();
                run.Input.MouseButton(0, false);
                run.Game.Step();
                break;
            case "touch":
                // The touch lands at a plain screen position and looks up no button.
                run.Input.FingerDown(88, new Vector2(300, 200));
                run.Game.Step();
                run.Input.FingerUp(88);
                run.Game.Step();
                break;
            default:
                run.Game.StepSeconds(1.1); // 1.4 s in
                Assert.True(splash.IsPlaying);
                Assert.Equal(0, finished);
                // 0.3 + 1.1 + 0.6 = 2.0 s, so the splash has to end somewhere between 1.4 s and
                // 2.0 s.
                run.Game.StepSeconds(0.6);
                break;
        }
        Assert.False(splash.IsPlaying);
        Assert.Equal(1, finished);
        run.Game.StepSeconds(2);
        // Stopping a splash that is already over must not call back a second time.
        splash.Stop();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void While_a_card_is_up_the_hunt_frees_the_mouse_and_fires_nothing_and_takes_both_back_after()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        f.Game.Step();
        var input = Input.System;
        Assert.True(input.PointerCaptureWanted);

        // Nullable, so that a callback that never ran differs from one that answered false.
        bool? rewarded = null;
        Presentation.Ads!.ShowRewarded(2, "Trailhead", 1.5f, r => rewarded = r);
        f.Game.Step();
        Assert.False(input.PointerCaptureWanted);
        Assert.False(DesktopControls.IsPlaying(f.Ui));
        f.Input.MouseButton(0, true);
        // The button stays down for several frames, so a shot let through on any of them would
        // have time to show.
        f.Game.Step(3);
        Assert.False(UIcontrol.Enableshoot);
        // Released while the card is still up, so the hunt does not get the mouse back with the
        // trigger held.
        f.Input.MouseButton(0, false);

        f.Game.StepSeconds(1.6);
        Assert.True(rewarded);
        f.Game.Step();
        Assert.True(input.PointerCaptureWanted);
    }

    [Fact]
    public void The_Escape_that_closes_a_card_over_the_mission_list_does_not_also_go_back_a_page()
    {
        using var game = new TestGame();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        game.Step(3);
        Menupage.Obj!.ShowChallengespage();
        game.StepSeconds(1.2);
        var mission = Missionselectionpage.Obj!;
        Assert.True(mission.GameObject.ActiveInHierarchy);
        var input = new ScriptedInput();
        Input.System.AddSource(input);

        int closed = 0;
        // A countdown of zero lets the card be closed right after its first frame.
        Presentation.Ads!.ShowInterstitial(2, "Trailhead", 0f, () => closed++);
        game.Step();
        Press(game, input, Key.Escape);
        Assert.Equal(1, closed);
        // The wait gives a page change started by the same key press time to finish; checked at
        // once, a wrong one could be missed.
        game.StepSeconds(1.2);
        Assert.True(mission.GameObject.ActiveInHierarchy);
        Assert.False(Menupage.Obj.Weaponpage!.GameObject.ActiveInHierarchy);

        Press(game, input, Key.Escape); // with the card gone, Escape goes back again
        game.StepSeconds(1.2);
        Assert.False(mission.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Every_species_rifle_and_locked_level_makes_a_card_with_its_words_and_its_picture()
    {
        using var run = new Paused();
        // With one mission unlocked, the levels after the first are locked, which is why the loop
        // over levels skips one record.
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, 1);
        var subjects = new List<AdCardSubject>();
        foreach (var s in SpeciesArt.Walking) subjects.Add(AdCardsSubjects.Species(s));
        foreach (var g in GunCatalogue.All) subjects.Add(AdCardsSubjects.Gun(g));
        foreach (var r in LevelCatalogue.Shipped.Records.Skip(1)) subjects.Add(AdCardsSubjects.Level(r));

        foreach (var subject in subjects)
        {
            // Sets the subject by hand, so that each one is shown in turn and none is left to the
            // random pick.
            run.Cards.NextSubject = subject;
            Presentation.Ads!.ShowInterstitial(2, "Trailhead", 0f, () => { });
            run.Game.Step();
            string what = $"{subject.Kind} {subject.Index}";
            Assert.Equal(subject.Title, run.Cards.Title!.Value);
            Assert.All(subject.Facts, fact => Assert.False(string.IsNullOrWhiteSpace(fact.Value), what));
            var turntable = run.Cards.Turntable!;
            if (subject.Kind == AdCardKind.Level)
            {
                Assert.True(run.Cards.Levelpicture!.ActiveInHierarchy, what);
                Assert.Equal(subject.Index.ToString(), run.Cards.Levelnumber!.Value);
                // A level card shows a flat picture, so no model from an earlier card may be left
                // on the turntable.
                Assert.Null(turntable.Model);
            }
            else
            {
                Assert.True(run.Cards.Turntablepicture!.ActiveInHierarchy, what);
                Assert.True(turntable.Camera!.GameObject.ActiveInHierarchy, what);
                Assert.NotNull(turntable.Model);
                // a model to look at, not to hit
                Assert.All(turntable.Model!.GetComponentsInChildren<Engine.Physics.Collider>(true), c => Assert.False(c.Enabled, what));
            }
            // Taken before closing, so the test can follow this very object; it is null for a
            // level card, which the last check allows.
            var model = turntable.Model;
            run.Cards.Closeadcard();
            Assert.False(turntable.GameObject.ActiveSelf);
            run.Game.Step();
            Assert.True(model == null || !model.IsAlive, what);
        }
    }

    [Fact]
    public void The_kinds_take_turns_and_a_kind_with_nothing_to_show_passes_its_turn_on()
    {
        using var run = new Paused();
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, 4);
        var random = new Random(3);
        // Turn numbers 0 to 5 go round the three kinds twice; the fixed seed makes the picks
        // repeatable.
        var kinds = Enumerable.Range(0, 6).Select(t => AdCardsSubjects.Pick(t, random)).ToList();
        Assert.Equal(new[] { AdCardKind.Species, AdCardKind.Gun, AdCardKind.Level, AdCardKind.Species, AdCardKind.Gun, AdCardKind.Level }, kinds.Select(k => k.Kind));
        Assert.All(kinds.Where(k => k.Kind == AdCardKind.Level), k => Assert.True(k.Index > 4, $"level {k.Index} is not locked"));

        // Now no level is locked, so turn 2, a level's turn above, has to go to a species.
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, LevelCatalogue.Shipped.Count);
        Assert.Equal(AdCardKind.Species, AdCardsSubjects.Pick(2, random).Kind);
    }

    [Fact]
    public void Cards_leave_the_hunts_random_draws_as_they_were()
    {
        // Each call starts a new run and the same seed, then returns the first draw after the
        // given number of cards. Had a card drawn from the shared generator, the value after three
        // cards would come from further along the sequence than the value after none.
        float DrawAfter(int cards)
        {
            using var run = new Paused();
            Rng.Reseed(42);
            for (int i = 0; i < cards; i++)
            {
                Presentation.Ads!.ShowInterstitial(2, "Trailhead", 0f, () => { });
                run.Cards.Closeadcard();
            }
            return Rng.Value;
        }
        Assert.Equal(DrawAfter(0), DrawAfter(3));
    }

    [Fact]
    public void The_final_state_names_the_card_on_screen()
    {
        string trace = Path.Combine(Path.GetTempPath(), "dinoscope-adcard-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            // The game has to be disposed before the trace is read, because the state wanted is
            // the last line of the finished file.
            using (var game = new TestGame(o => o.TracePath = trace))
            {
                game.Step();
                Presentation.Video!.Stop();
                AdCards.Obj!.NextSubject = AdCardsSubjects.Gun(GunCatalogue.Get(5));
                Presentation.Ads!.ShowRewarded(4, "Ridgeline", 6f, _ => { });
                game.Step();
            }
            var state = System.Text.Json.JsonDocument.Parse(File.ReadLines(trace).Last()).RootElement;
            var card = state.GetProperty("adCard");
            Assert.Equal("rewarded", card.GetProperty("showing").GetString());
            Assert.Equal("Gun", card.GetProperty("subject").GetString());
            Assert.Equal(5, card.GetProperty("index").GetInt32());
            Assert.False(card.GetProperty("splash").GetBoolean());
        }
        finally
        {
            // Runs after a failed assertion too, and a file that was never written is no error for
            // Delete.
            File.Delete(trace);
        }
    }

    [Theory]
    [InlineData(float.NaN, 6)]
    [InlineData(-1f, 1)]
    [InlineData(0f, 1)]
    [InlineData(1000f, 120)]
    public void A_video_length_a_network_gets_wrong_falls_back_to_a_safe_one(float asked, int shown)
    {
        using var run = new Paused();
        // NaN fails every comparison, so limits alone would not catch it; it becomes 6 s. Other
        // lengths are held between 1 and 120 s, so -1 gives 1 and 1000 gives 120.
        Presentation.Ads!.ShowRewarded(2, "Trailhead", asked, _ => { });
        run.Game.Step();
        Assert.Equal($"Reward in {shown} s", run.Cards.Rewardtext!.Value);
    }
}
