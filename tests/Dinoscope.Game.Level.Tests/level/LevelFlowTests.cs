/*
 * Runs whole levels through LevelFixture and checks the rules that UIcontrol keeps from the start
 * timeline to the outcome screen and back to the menu. A test builds a fixture for a level number,
 * brings the hunt to the moment it needs, moves simulated time on with Step or StepSeconds, and
 * then reads the UI fields, the static UIcontrol counters and the Prefs values. Calls such as
 * DamagePlayer and ShowLevelComplete act at once, while countdowns and scene changes need steps in
 * between. Tests that record Trace.Written take their listener off again in a finally block,
 * because the event outlives the fixture.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// UIcontrol counters, Prefs, GameTime.TimeScale and Trace.Written are static and a parallel test
/// would change them midway.
/// </summary>
[Collection("World")]
public sealed class LevelFlowTests
{
    /// <summary>
    /// The waits add up to 1.05, 3.55 and 5.05 seconds from the start. The counter must be there at
    /// the first mark, the black screen must come between the first and the second, and the
    /// controls with the popup must be up by the third.
    /// </summary>
    [Fact]
    public void The_start_timeline_counter_black_screen_hud_and_popup_arrive_on_time_and_the_timer_waits_for_the_popup()
    {
        using var f = new LevelFixture(2);
        var ui = f.Ui;
        Assert.True(ui.Introscreen!.ActiveSelf);
        Assert.False(ui.Allcontrols!.ActiveSelf);

        f.Game.StepSeconds(1.05);
        Assert.Equal("0 / 2", ui.Targettext!.Value);
        Assert.False(ui.Blackscreen!.ActiveSelf);
        f.Game.StepSeconds(2.5);
        Assert.True(ui.Blackscreen.ActiveSelf);
        f.Game.StepSeconds(1.5);
        Assert.True(ui.Allcontrols.ActiveSelf);
        Assert.False(ui.Introscreen.ActiveSelf);
        Assert.True(ui.Leveltargetpopup!.ActiveSelf);
        Assert.Equal("TAKE DOWN ALL TARGETS", ui.Levelobjectivetext!.Value);
        Assert.Equal("2", ui.Nooftargettext!.Value);

        // the popup is the only thing that starts the timer
        float before = ui.Leveltimervalue;
        // Three seconds behind the open popup must cost nothing at all, hence the exact comparison
        // instead of a range.
        f.Game.StepSeconds(3);
        Assert.Equal(before, ui.Leveltimervalue);
        f.Tap(nameof(UIcontrol.CloseLevelobjectivepopup));
        Assert.False(ui.Leveltargetpopup.ActiveSelf);
        f.Game.StepSeconds(1);
        // Time passes in whole steps, so one second of play may take anything from 0.95 to 1.1 off
        // the clock.
        Assert.InRange(ui.Leveltimervalue, before - 1.1f, before - 0.95f);
    }

    /// <summary>
    /// The flags are static, so comparing all four at once also catches one that an earlier level
    /// left on. Level numbers start at 1 and the Levels list at 0, so level 5 reads its target
    /// count from Levels[4].
    /// </summary>
    [Theory]
    [InlineData(2, false, false, false, false)]
    [InlineData(5, true, false, false, false)]
    [InlineData(7, false, true, false, false)]
    [InlineData(10, false, false, true, false)]
    [InlineData(8, false, false, false, true)]
    public void The_body_part_rule_sets_at_most_one_flag(int level, bool brain, bool lungs, bool heart, bool weak)
    {
        using var f = new LevelFixture(level);
        Assert.Equal((brain, lungs, heart, weak), (UIcontrol.Brainshot, UIcontrol.Lungshot, UIcontrol.Heartshot, UIcontrol.Weakpointshot));
        Assert.Equal(LevelCatalogue.Shipped.Levels[level - 1].Totaltarget, UIcontrol.Leveltarget);
    }

    [Fact]
    public void A_second_level_starts_with_fresh_counts()
    {
        // The block disposes the first level before the second is built. The static fields outlive
        // the fixture object, so the dirty values set here are still a danger to the next level
        // unless the change of level clears them.
        using (var f = new LevelFixture(2))
        {
            UIcontrol.Noofdinoskilled = 2;
            UIcontrol.Noofheadshots = 1;
            UIcontrol.NoofBrainshots = 3;
            UIcontrol.Enablezoom = true;
        }
        using var g = new LevelFixture(4);
        Assert.Equal((0, 0, 0, false), (UIcontrol.Noofdinoskilled, UIcontrol.Noofheadshots, UIcontrol.NoofBrainshots, UIcontrol.Enablezoom));
    }

    /// <summary>
    /// The text drops the fraction of a second: 120 less one step of 0.02 is 119.98 and reads 1:59,
    /// and one second later 118.98 reads 1:58.
    /// </summary>
    [Fact]
    public void The_timer_counts_down_in_minutes_and_seconds_and_shows_0_00_when_it_runs_out()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var ui = f.Ui;
        ui.Leveltimervalue = 120f;
        f.Game.Step(1, 0.02f);
        Assert.Equal("1:59", ui.Leveltimertext!.Value);
        f.Game.StepSeconds(1.0, 0.02f);
        Assert.Equal("1:58", ui.Leveltimertext.Value);

        // Two steps of 0.02 take 0.03 below zero, and the text must stop at 0:00 instead of
        // showing a negative time. The continue page is looked for only after a third step.
        ui.Leveltimervalue = 0.03f;
        f.Game.Step(2, 0.02f);
        Assert.Equal("0:00", ui.Leveltimertext.Value);
        f.Game.Step(1, 0.02f);
        Assert.True(UIcontrol.Isresumepageopened);
        Assert.Equal(UIcontrol.FullTimeText, ui.Resumetyptext!.Value);
    }

    [Fact]
    public void Continuing_restores_whatever_ran_out_time_health_or_both()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var ui = f.Ui;
        // The first step of 0.02 already uses up the 0.01 left, and the other two give the page
        // time to open.
        ui.Leveltimervalue = 0.01f;
        f.Game.Step(3, 0.02f);
        Assert.True(UIcontrol.Isresumepageopened);
        f.Player.DamagePlayer(150); // and the player dies while the page is up
        ui.Resumegame();
        // The clock returns to the level's full time, not to what was left before. Both causes are
        // cured by the one Resumegame call, although the page was opened for the time alone.
        Assert.Equal(LevelCatalogue.Shipped.Levels[1].Leveltimervalue, ui.Leveltimervalue);
        Assert.Equal(100f, f.Player.hitpoints);
        Assert.False(f.Player.IsDead);
        Assert.False(UIcontrol.Isresumepageopened);
    }

    /// <summary>
    /// A lesson shows no clock anywhere (HUD, outcome, best win); a timed level counts down. The HUD names the
    /// objective in its few words, the popup and the pause page in full.
    /// </summary>
    [Theory]
    [InlineData(1, false, "1 × DINOSAUR")]
    [InlineData(3, false, "2 × LUNG SHOT")]
    [InlineData(2, true, "2 × DINOSAUR")]
    public void A_lesson_shows_no_clock_and_a_timed_level_counts_down(int level, bool timed, string goal)
    {
        using var f = new LevelFixture(level);
        var ui = f.Ui;
        var entry = LevelCatalogue.Shipped.Levels[level - 1];
        // The start timeline takes about five seconds, so at 5.1 the popup is up and its text can
        // be read before the tap closes it.
        f.Game.StepSeconds(5.1);
        Assert.Equal(entry.Leveltargettextstring, ui.Levelobjectivetext!.Value);
        f.Tap(nameof(UIcontrol.CloseLevelobjectivepopup));
        // After 1.5 seconds of play the clock holds its limit less 1.5, and the text shows whole
        // seconds only. A limit of 120 would leave 118.5 and read 1:58, which is why the expected
        // text is built from the limit less 2.
        f.Game.StepSeconds(1.5, 0.02f);
        Assert.Equal(timed, ui.Leveltimertext!.IsActiveAndEnabled);
        if (timed) Assert.Equal(UIcontrol.FormatTime((entry.Leveltimervalue - 2) / 60, (entry.Leveltimervalue - 2) % 60), ui.Leveltimertext.Value);
        Assert.Equal(goal, ui.Leveltargettext!.Value);
        Assert.True(ui.Leveltargettext.IsActiveAndEnabled);
        // the first lesson locks the pause button until it is taught
        ui.Showpauseset();
        // The pause page repeats the full sentence of the popup, while the HUD text checked above
        // has only the short form.
        Assert.Equal(entry.Leveltargettextstring, ui.Pauseobjectivetext!.Value);
        Assert.True(ui.Pauseobjectivetext.IsActiveAndEnabled);
        ui.Hidepauseset();

        ui.ShowLevelComplete();
        f.Game.Step();
        // The search is narrowed to texts that are active and enabled, so a label that exists but
        // is hidden does not count as shown.
        var shown = ui.Levelcompleteset!.GetComponentsInChildren<Engine.UI.Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Value).ToList();
        Assert.Equal(timed, shown.Contains("TIME LEFT"));
        Assert.Equal(timed, ui.Totaltime != null);
        // Completing the level has already stored a best result for it. Without one, Find would
        // give null and the test would stop here.
        string best = Dinoscope.Game.frontend.Bestresult.Find(level)!.Value.Describe(timed);
        Assert.Equal(timed, best.Contains("LEFT"));
    }

    /// <summary>
    /// In these lessons the hidden clock still counts down and ends at 0:00, but reaching zero
    /// opens no continue page and finishes nothing. Two seconds is far more than the 0.01 left, so
    /// a late reaction would show as well.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void In_the_tutorial_levels_running_out_of_time_does_nothing(int level)
    {
        using var f = new LevelFixture(level);
        f.StartPlaying();
        f.Ui.Leveltimervalue = 0.01f;
        f.Game.StepSeconds(2);
        Assert.False(UIcontrol.Isresumepageopened);
        Assert.False(f.Ui.Levelfinishedstatus);
        Assert.Equal("0:00", f.Ui.Leveltimertext!.Value);
    }

    [Fact]
    public void Four_deaths_each_offer_a_continue_the_fifth_fails_and_the_variant_rotates_across_pages()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var variants = new List<int>();
        for (int death = 1; death <= 4; death++)
        {
            // Read before the death, because the page must show the stored variant and the stored
            // number has moved on by the next round.
            int stored = Prefs.GetInt(Upgradepage.Resumepagetype);
            // 150 is more than the full 100 hit points, so one call kills. The page is expected as
            // soon as the call returns, with no step in between.
            f.Player.DamagePlayer(150);
            Assert.True(UIcontrol.Isresumepageopened);
            Assert.Equal(UIcontrol.FullHealthText, f.Ui.Resumetyptext!.Value);
            // FindIndex gives -1 when no variant is active, which then fails against the stored
            // number.
            variants.Add(Array.FindIndex(f.Ui.Resumessets, s => s!.ActiveSelf));
            Assert.Equal(stored, variants[^1]);
            f.Ui.Resumegame();
            Assert.False(f.Player.IsDead);
            Assert.Equal(100f, f.Player.hitpoints);
            Assert.Equal(1f, f.Ui.Healthvalue!.FillAmount);
        }
        // There are three variants and the number wraps: the deaths show 0, 1 and 2, and the
        // fourth starts again at 0.
        Assert.Equal(new[] { 0, 1, 2, 0 }, variants);
        // With four continues used, this death skips the continue page and brings up the fail
        // screen within the same call.
        f.Player.DamagePlayer(150);
        Assert.False(UIcontrol.Isresumepageopened);
        Assert.True(f.Ui.Levelfinishedstatus);
        Assert.Equal(UIcontrol.FailCaption, f.Ui.Levelstatstext!.Value);
        Assert.Equal(UIcontrol.RetryText, f.Ui.Nextbuttontext!.Value);
    }

    [Fact]
    public void An_unanswered_continue_page_counts_down_five_seconds_then_fails_with_no_reward()
    {
        using var f = new LevelFixture(2);
        // A balance other than zero makes both a reward paid by mistake and money lost by mistake
        // visible at the end.
        Upgradepage.Addcash(250);
        f.StartPlaying();
        f.Player.DamagePlayer(100);
        // Half of the five seconds leaves the ring about half full. The next wait brings the total
        // to 5.1 seconds, just past the end.
        f.Game.StepSeconds(2.5, 0.02f);
        Assert.InRange(f.Ui.Resumefillimg[0]!.FillAmount, 0.45f, 0.55f);
        f.Game.StepSeconds(2.6, 0.02f);
        Assert.True(f.Ui.Levelfinishedstatus);
        Assert.False(f.Ui.Resumepageset!.ActiveSelf);
        Assert.Equal("0", f.Ui.Totalreward!.Value);
        Assert.Equal("250", f.Ui.Totalcoinstext!.Value);
        Assert.Equal(250, Upgradepage.CheckCash());
    }

    [Fact]
    public void The_video_button_without_a_video_leaves_the_countdown_running()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        // With an AdManager present but no video set up, the click must neither close the page nor
        // stop its countdown, so the level still fails once the five seconds are over.
        new GameObject("AdManager").AddComponent<ads.AdManager>();
        f.Player.DamagePlayer(100);
        f.Ui.Watchvideobuttonclicked();
        Assert.True(UIcontrol.Isresumepageopened);
        f.Game.StepSeconds(5.2, 0.02f);
        Assert.True(f.Ui.Levelfinishedstatus);
    }

    /// <summary>
    /// The complete screen praises by how the hunt went: a level-1 hunt that wandered past the end of its
    /// clock is not an "amazing performance". The clock is played down for real, not set.
    /// </summary>
    [Theory]
    [InlineData(1, 20.0, UIcontrol.CompleteSubtitle)]
    [InlineData(1, 120.0, UIcontrol.SteadySubtitle)]
    [InlineData(1, 200.0, UIcontrol.SteadySubtitle)] // a lesson shows no clock, so none ran out
    [InlineData(2, 100.0, UIcontrol.SteadySubtitle)]
    public void The_complete_screen_praises_by_the_time_the_hunt_took(int level, double played, string words)
    {
        // The level 1 rows place the change of wording somewhere between 20 and 120 seconds of
        // play, and 200 seconds must read the same as 120. Level 2 gets the steady wording at 100
        // seconds with its clock still running.
        using var f = new LevelFixture(level);
        f.StartPlaying();
        // the continue page of an ordinary level must not come first
        f.Game.StepSeconds(played);
        // A level that had already failed would ignore ShowLevelComplete, and the caption read
        // below would then belong to the wrong outcome.
        Assert.False(f.Ui.Levelfinishedstatus);
        f.Ui.ShowLevelComplete();
        Assert.Equal(UIcontrol.CompleteCaption, f.Ui.Levelstatstext!.Value);
        Assert.Equal(words, f.Ui.Levelcaptiontext!.Value);
    }

    /// <summary>
    /// Level 8 with 8 unlocked is the newest one, so completing it opens 9. Levels 5 and 1 were
    /// passed long ago and leave the number at 8 and 10, yet their reward is paid all the same.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 8, "800", "900")]
    [InlineData(8, 8, 9, "1,200", "1,300")]
    [InlineData(1, 10, 10, "300", "400")]
    public void Completing_credits_the_level_reward_and_unlocks_only_from_the_newest_level(int level, int unlocked, int expected, string rewardText, string coinsText)
    {
        using var f = new LevelFixture(level);
        // The unlocked count has to be in place before ShowLevelComplete, which compares the level
        // with it.
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, unlocked);
        Upgradepage.Addcash(100);
        f.StartPlaying();
        f.Ui.ShowLevelComplete();
        // Rewards is indexed by the level number itself, unlike Levels, which needs the number
        // less 1. For level 8 that gives 1200, and with the 100 held before a balance of 1300.
        int reward = LevelCatalogue.Shipped.Rewards[level];
        Assert.Equal(expected, Prefs.GetInt(Upgradepage.Totalmissionsunlocked));
        Assert.Equal(100 + reward, Upgradepage.CheckCash());
        Assert.Equal(rewardText, f.Ui.Totalreward!.Value);
        Assert.Equal(coinsText, f.Ui.Totalcoinstext!.Value);
        Assert.Equal(UIcontrol.CompleteCaption, f.Ui.Levelstatstext!.Value);
        // a lesson's outcome has no time row
        if (f.Ui.CurrentLevel.Timed) Assert.Equal(f.Ui.nicetime, f.Ui.Totaltime!.Value);
        else Assert.Null(f.Ui.Totaltime);
    }

    /// <summary>
    /// The level number decides here, since each row starts a level of its own and completes it
    /// once: 3 and 6 divide by three and bring the gift, 4 does not.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, true)]
    public void The_free_gift_follows_every_third_complete_screen_after_two_seconds(int level, bool gift)
    {
        using var f = new LevelFixture(level);
        // A bare object stands in for the real popup, so only its being switched on is tested. It
        // starts inactive because a new object would otherwise count as shown from the beginning.
        var popup = new GameObject("Freegiftpopup");
        popup.SetActive(false);
        f.Ui.Freegiftpopup = popup;
        f.StartPlaying();
        f.Ui.ShowLevelComplete();
        // The checks at 1.9 and 2.1 seconds sit on either side of the two-second delay.
        f.Game.StepSeconds(1.9);
        Assert.False(popup.ActiveSelf);
        f.Game.StepSeconds(0.2);
        Assert.Equal(gift, popup.ActiveSelf);
    }

    [Fact]
    public void Completing_level_2_with_gun_1_locked_turns_on_the_purchase_guide()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        f.Ui.ShowLevelComplete();
        // The guide is turned on through this stored string, so the exact spelling matters to
        // whatever reads the preference.
        Assert.Equal("Showupgrade", Prefs.GetString(Upgradepage.Manualpurchasestatus));
    }

    [Theory]
    [InlineData(false, 2, 8, 2)]   // RETRY plays the same level again, not the newest one open
    [InlineData(true, 2, 8, 3)]    // NEXT goes on to the one after it
    [InlineData(true, 30, 31, 30)] // the last level has none after it
    public void Next_and_retry_go_back_through_loading_to_the_weapon_page_of_the_next_or_the_same_level(bool complete, int level, int unlocked, int offered)
    {
        using var f = new LevelFixture(level);
        // More levels are open than the one being played, so a RETRY or NEXT that jumped to the
        // newest level would offer the wrong number and be caught.
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, unlocked);
        f.StartPlaying();
        if (complete) f.Ui.ShowLevelComplete(); else f.Ui.ShowLevelFail();
        f.Game.StepSeconds(0.6); // the panel pops in
        f.Tap(nameof(UIcontrol.Gotohomenow));
        // Both waits have a limit, so a scene change that never comes fails the assertion instead
        // of hanging the test.
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Loading, 1));
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 3));
        AssertWeaponPageFor(f, offered);
    }

    [Fact]
    public void Leaving_from_the_pause_screen_reaches_the_weapon_page_of_the_same_level_at_normal_speed()
    {
        using var f = new LevelFixture(2);
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, 8);
        f.StartPlaying();
        f.Tap(nameof(UIcontrol.Showpauseset));
        Assert.Equal(0f, GameTime.TimeScale);
        f.Tap(nameof(UIcontrol.Gohomeforpopups));
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Loading, 1));
        // The time scale is static and would follow the player into the menu, so leaving a paused
        // level has to set it back from 0 to 1.
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 3));
        AssertWeaponPageFor(f, 2);
    }

    /// <summary>The menu slides to the weapon page of <paramref name="level"/>, which says so, and PLAY would start it.</summary>
    private static void AssertWeaponPageFor(LevelFixture f, int level)
    {
        // Gives the slide time to finish, after which the weapon page is active and the menu page
        // is not.
        f.Game.StepSeconds(1.2);
        var page = Upgradepage.Obj!;
        Assert.True(page.GameObject.ActiveInHierarchy);
        Assert.False(Menupage.Obj!.GameObject.ActiveInHierarchy);
        Assert.Equal(level, UIcontrol.Levelselected);
        Assert.StartsWith($"LEVEL {level} · ", page.Leveltext!.Value);
    }

    [Fact]
    public void A_time_out_whose_continue_runs_out_ends_on_the_fail_screen_alone()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var ui = f.Ui;
        ui.Leveltimervalue = 0.01f;
        f.Game.Step(3, 0.02f);
        Assert.True(UIcontrol.Isresumepageopened);
        // Opening the page moves the variant on, so the number is taken after that. Finding it
        // unchanged at the end shows that the page did not open a second time.
        int variantAfterOpen = Prefs.GetInt(Upgradepage.Resumepagetype);

        // the countdown fails the level in a step where the level time is still out
        f.Game.StepSeconds(5.2, 0.02f);
        Assert.True(ui.Levelfinishedstatus);
        Assert.Equal(UIcontrol.FailCaption, ui.Levelstatstext!.Value);
        Assert.Equal("0:00", ui.Totaltime!.Value);
        Assert.False(UIcontrol.Isresumepageopened);
        Assert.False(ui.Resumepageset!.ActiveSelf);
        Assert.Equal(variantAfterOpen, Prefs.GetInt(Upgradepage.Resumepagetype));
        // and nothing of the level's step work comes back afterwards
        f.Game.StepSeconds(1, 0.02f);
        Assert.False(ui.Resumepageset.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_held_when_the_continue_page_opens_fires_no_more(bool timeout)
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var lines = new List<string>();
        // The button is found by the operation it is bound to, and the finger goes down at its
        // centre on the screen. Finger 7 then stays down until the end of the test.
        var fire = Engine.UI.UISystem.Current.FindBoundButton(nameof(UIcontrol.Shootnow))!;
        f.Input.FingerDown(7, fire.RectTransform.ScreenRect.Center);
        Trace.Written += lines.Add;
        try
        {
            // a time-out opens the page from a physics step, ahead of the rifle's update in the same frame
            if (timeout) f.Ui.Leveltimervalue = 0.5f;
            else
            {
                // Half a second of fire before the death makes sure there are shots to find ahead
                // of the page.
                f.Game.StepSeconds(0.5);
                f.Player.DamagePlayer(150);
            }
            // Three seconds is less than the five-second countdown, so the page is still open when
            // the trace is examined. In the time-out case the page opens about half a second into
            // this wait.
            f.Game.StepSeconds(3);
        }
        finally { Trace.Written -= lines.Add; }
        Assert.True(UIcontrol.Isresumepageopened);
        // The trace keeps the order of events, so the line that reports the page divides the shots
        // before it from those after it.
        int opened = lines.FindIndex(l => l.Contains("\"name\":\"Resumepage\""));
        Assert.True(opened >= 0);
        // Proves that the held trigger was really firing. Without this, the next check would also
        // pass for a rifle that never shot.
        Assert.Contains(lines.Take(opened), l => l.Contains("\"ev\":\"shot\""));
        Assert.DoesNotContain(lines.Skip(opened), l => l.Contains("\"ev\":\"shot\""));
        f.Input.FingerUp(7);
    }

    [Theory]
    [InlineData(true, "death")]
    [InlineData(true, "fifth death")]
    [InlineData(true, "fail")]
    [InlineData(false, "death")]
    [InlineData(false, "complete")]
    [InlineData(false, "fail")]     // a fifth death while a wrong-organ fail is still pending
    public void Once_an_outcome_screen_is_up_no_later_end_rule_builds_over_it(bool complete, string later)
    {
        var outcomes = new List<string>();
        // A named function is used so that the very same listener can be removed in the finally
        // block.
        void Listen(string l) { if (l.Contains("\"ev\":\"outcome\"")) outcomes.Add(l); }
        Trace.Written += Listen;
        try
        {
            using var f = new LevelFixture(4);
            f.StartPlaying();
            if (complete) f.Ui.ShowLevelComplete(); else f.Ui.ShowLevelFail();
            // Taken after the first outcome, because completing the level pays its reward. Any
            // later difference comes from the second end rule.
            int cash = Upgradepage.CheckCash();
            int variant = Prefs.GetInt(Upgradepage.Resumepagetype);
            switch (later)
            {
                case "death": f.Player.DamagePlayer(150); break;
                // Four continues count as used, so this death is the fifth and goes for the fail
                // screen directly, where the plain death would try to open the continue page.
                case "fifth death": f.Ui.Resumecount = 4; f.Player.DamagePlayer(150); break;
                case "fail": f.Ui.ShowLevelFail(); break;
                case "complete": f.Ui.ShowLevelComplete(); break;
            }
            f.Game.StepSeconds(1);
            Assert.Equal(complete ? UIcontrol.CompleteCaption : UIcontrol.FailCaption, f.Ui.Levelstatstext!.Value);
            Assert.False(f.Ui.Resumepageset!.ActiveSelf);
            Assert.Equal(cash, Upgradepage.CheckCash());
            Assert.Equal(variant, Prefs.GetInt(Upgradepage.Resumepagetype));
        }
        finally { Trace.Written -= Listen; }
        // The fixture has been disposed by now, so this covers the whole run: exactly one outcome
        // was traced, whichever rule came second.
        Assert.Single(outcomes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_outcome_reached_while_the_objective_popup_is_up_closes_it(bool complete)
    {
        using var f = new LevelFixture(2);
        // Only the start timeline is played, without StartPlaying, because the popup has to be
        // open when the outcome arrives.
        f.Game.StepSeconds(5.2);
        var popup = f.Ui.Leveltargetpopup!;
        Assert.True(popup.ActiveSelf);
        if (complete) f.Ui.ShowLevelComplete();
        else
        {
            // the hunt goes on behind the popup: a bite can kill the player there
            f.Player.DamagePlayer(150);
            // The death opens the continue page first, and the level fails only when its five
            // seconds have run out unanswered.
            f.Game.StepSeconds(5.2, 0.02f);
        }
        Assert.True(f.Ui.Levelfinishedstatus);
        Assert.False(popup.ActiveSelf);
        // Hiding the panel is not enough: its button must no longer be found either, or it could
        // still be pressed from the outcome screen.
        Assert.Null(UISystem.Current.FindBoundButton(nameof(UIcontrol.CloseLevelobjectivepopup)));
    }

    [Fact]
    public void The_outcome_is_traced()
    {
        var lines = new List<string>();
        Trace.Written += lines.Add;
        try
        {
            using var f = new LevelFixture(4);
            f.StartPlaying();
            // No step follows, so the finished state must be traced by this call or while the
            // fixture is disposed. Disposal comes before the finally block, so the listener still
            // hears it.
            f.Ui.ShowLevelComplete();
        }
        finally { Trace.Written -= lines.Add; }
        Assert.Contains(lines, l => l.Contains("\"ev\":\"outcome\"") && l.Contains("\"result\":\"complete\"") && l.Contains("\"level\":4"));
        // the run's last state carries the level state and the screens showing
        var state = lines.Last(l => l.Contains("\"ev\":\"state\""));
        Assert.Contains("\"Levelselected\":4", state);
        Assert.Contains("\"Levelfinishedstatus\":true", state);
        Assert.Contains("\"showing\":[\"Levelcompleteset\"]", state);
    }
}
