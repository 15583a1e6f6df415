/*
 * Drives the ad scheduler through simulated ad networks and a stepped clock, and checks which
 * interstitial or rewarded video opens, when, and what the caller is told. In the rotation lists 2
 * stands for the primary network, 4 for the secondary, 3 for the service, 1 for a slot without a
 * network and 0 for an empty slot. A test usually sets a rotation, calls SetInitialAdIndex so the
 * index matches it, makes networks fill, requests loads, steps the game and then reads the trace
 * events. Filling has to come before the load request, because an unfilled network fails its load.
 * Stored preferences and page objects are static, so the fixture has to be created before they are
 * touched.
 */
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.Tests.adnetworks;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because Prefs, Reachability, Upgradepage and the popup handlers are reached through static
/// members.
/// </summary>
[Collection("World")]
public sealed class SchedulerTests
{
    private const string Interstitial = "interstitial";
    private const string Rewarded = "rewarded";

    /// <summary>
    /// The second array holds the index seen before each turn, so its first entry is what
    /// SetInitialAdIndex chose. With { 0, 2, 0, 4 } the start skips slot 0 and lands on 1, the next
    /// turn goes to 3, and the one after wraps past slot 0 back to 1. With { 0, 0 } there is
    /// nowhere to go and the index stays on 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(new[] { 0, 2, 0, 4 }, new[] { 1, 3, 1, 3, 1 })]
    [InlineData(new[] { 0, 0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 4 }, new[] { 0, 0, 0 })]
    public void Each_taken_turn_moves_the_rotation_to_the_next_non_empty_slot(int[] rotation, int[] indices)
    {
        using var f = new SchedulerFixture();
        f.Ads.RotationAdsList = rotation.ToList();
        // No start delay and a gap of one second let the step of 1.1 seconds below clear both
        // limits, so each ShowAd call takes a turn.
        f.Ads.AdStartdelay = 0;
        f.Ads.AdDelay = 1;
        f.Ads.SetInitialAdIndex(false);
        var seen = new List<int>();
        for (int turn = 0; turn < indices.Length; turn++)
        {
            seen.Add(f.Ads.AdIndexAtRAdsList);
            f.StepTo(f.Now + 1.1);
            f.Ads.ShowAd();
        }
        Assert.Equal(indices, seen);
        // a rotation of only empty slots never shows nor tries to show anything
        if (rotation.All(c => c == 0)) Assert.DoesNotContain(f.AdEvents(), e => e.Kind == Interstitial);
    }

    /// <summary>
    /// The turn due at about 61.5 falls on code 1: nothing opens, yet the time is recorded and the
    /// index moves to 1. The 90 second gap then runs to about 151.5, so the request at 100 is
    /// refused without moving the index, and the one at 152, due at about 152.5, shows the primary.
    /// </summary>
    [Fact]
    public void The_first_turn_falls_on_code_1_shows_nothing_and_still_holds_the_primary_back_for_the_whole_gap()
    {
        using var f = new SchedulerFixture();
        Assert.Equal(new[] { 1, 2, 3 }, f.Ads.RotationAdsList);
        Assert.Equal((90, 60), (f.Ads.AdDelay, f.Ads.AdStartdelay));
        f.Ads.AdInPages[1] = 2;
        SchedulerFixture.Fill(f.Primary, 1f);
        f.All.RequestAdmobInterstitial();

        f.StepTo(61, 0.05f);
        f.Ads.RunActions(AdManager.PageType.LvlSelection, 1, 0); // a turn half a second later
        f.StepTo(62, 0.05f);
        Assert.Empty(f.Opened(Interstitial));
        Assert.InRange(f.Ads.LastAdShownTime, 61.4f, 61.6f);
        Assert.Equal(1, f.Ads.AdIndexAtRAdsList);

        f.StepTo(100, 0.05f);
        f.Ads.RunActions(AdManager.PageType.LvlSelection, 1, 0);
        f.StepTo(101, 0.05f);
        Assert.Empty(f.Opened(Interstitial));
        // A refused request must leave the index alone, otherwise the primary would lose its place
        // in the rotation to the next code.
        Assert.Equal(1, f.Ads.AdIndexAtRAdsList);

        f.StepTo(152, 0.05f);
        f.Ads.RunActions(AdManager.PageType.LvlSelection, 1, 0);
        f.StepTo(153, 0.05f);
        Assert.Equal(new[] { 2 }, f.Opened(Interstitial));
        Assert.Equal(2, f.Ads.AdIndexAtRAdsList);
        Assert.Equal(1, Prefs.GetInt("Admob_Normal_LevelSelection"));
    }

    /// <summary>
    /// LastAdShownTime starts at -90, so at 30 seconds the gap of 90 has long passed (30 + 90 =
    /// 120) and the start delay of 60 is what holds the ad back. Time and index stay unchanged and
    /// the loaded ad is kept for a later request.
    /// </summary>
    [Fact]
    public void An_interstitial_due_30_s_into_the_run_with_a_60_s_start_delay_is_not_shown_and_takes_no_turn()
    {
        using var f = new SchedulerFixture();
        f.Ads.RotationAdsList = new() { 2 };
        f.Ads.SetInitialAdIndex(false);
        f.Ads.AdInPages[1] = 2;
        SchedulerFixture.Fill(f.Primary, 1f);
        f.All.RequestAdmobInterstitial();
        f.StepTo(29.5);
        f.Ads.RunActions(AdManager.PageType.LvlSelection, 1, 0);
        f.StepTo(31);
        Assert.Empty(f.Opened(Interstitial));
        Assert.Equal(-90f, f.Ads.LastAdShownTime);
        Assert.Equal(0, f.Ads.AdIndexAtRAdsList);
        Assert.True(f.All.AdmobInterstitial!.IsLoaded);
    }

    /// <summary>
    /// The wait is half of what is left of the gap: the turn at 100 ends its gap at 190, a request
    /// at 130 has 60 seconds left, so loading starts at 130 + 30 = 160.
    /// </summary>
    [Fact]
    public void A_request_inside_the_gap_waits_half_the_remaining_gap_130_s_after_a_turn_at_100_loads_at_160()
    {
        using var f = new SchedulerFixture();
        f.Ads.RotationAdsList = new() { 2 };
        f.Ads.SetInitialAdIndex(false);
        f.StepTo(100, 0.05f);
        f.Ads.ShowAd(); // nothing is loaded, but the turn is taken
        Assert.Equal(100f, f.Ads.LastAdShownTime, 0.06f);
        // The real turn time is kept because stepping may land slightly beside 100, and the due
        // time below is worked out from it.
        float lastTurn = f.Ads.LastAdShownTime;
        SchedulerFixture.Fill(f.Primary, 1f);

        f.StepTo(130, 0.05f);
        double requestedAt = f.Now;
        f.Ads.RunActions(AdManager.PageType.InGame, 1, 0);
        double due = requestedAt + (lastTurn + 90 - requestedAt) * 0.5;
        Assert.InRange(due, 159.9, 160.1);
        f.StepTo(due - 0.1, 0.05f);
        // Null just before the due time shows that the load itself is put off, not merely the
        // showing of an ad already loaded.
        Assert.Null(f.All.AdmobInterstitial);
        f.StepTo(due + 0.2, 0.05f);
        // Single also fails on a second loaded event, so a duplicate request would be caught here.
        var loaded = f.Events("ad").Single(e => e.GetProperty("kind").GetString() == Interstitial && e.GetProperty("event").GetString() == "loaded");
        Assert.InRange(loaded.GetProperty("t").GetDouble(), due - 1e-3, due + 0.11);
    }

    /// <summary>
    /// The turn is on code 2 in all rows. The secondary is tried when the primary has nothing, and
    /// the service after both, with its code 3 in the rotation. The service leaves neither of the
    /// two markers, hence the null.
    /// </summary>
    [Theory]
    // primary loaded, secondary loaded, service in the rotation and ready -> the network shown, the marker written
    [InlineData(true, true, false, 2, "Admob_Normal_")]
    [InlineData(false, true, false, 4, "FB_Normal_")]
    [InlineData(false, false, true, 3, null)]
    [InlineData(false, false, false, 0, null)]
    public void The_primary_turn_falls_back_to_the_secondary_then_the_service_with_the_marker_of_the_network_shown(
        bool primary, bool secondary, bool service, int shown, string? marker)
    {
        using var f = new SchedulerFixture();
        f.Ads.RotationAdsList = service ? new() { 2, 4, 3 } : new() { 2, 4 };
        f.Ads.SetInitialAdIndex(false);
        f.Ads.AdStartdelay = 0;
        f.Ads.AdInPages[1] = 2;
        // A network is filled before its load is requested, and the steps after these lines give
        // the loads time to finish before the turn is asked for.
        if (primary) { SchedulerFixture.Fill(f.Primary, 1f); f.All.RequestAdmobInterstitial(); }
        if (secondary) { SchedulerFixture.Fill(f.Secondary, 1f); f.Fb.LoadFBInterstitial(); }
        if (service) { SchedulerFixture.Fill(f.Service, 1f); f.All.InitAdTypes(); }
        f.Game.Step(3);

        f.Ads.RunActions(AdManager.PageType.LvlSelection, 1, 0);
        f.StepTo(f.Now + 1);
        Assert.Equal(shown == 0 ? Array.Empty<int>() : new[] { shown }, f.Opened(Interstitial));
        // Both keys are checked in each row, so a marker written for a network that was passed
        // over fails the test as well; with a null marker neither key may exist.
        foreach (var prefix in new[] { "Admob_Normal_", "FB_Normal_" })
            Assert.Equal(prefix == marker, Prefs.HasKey(prefix + "LevelSelection"));
        Assert.Equal(1, f.Ads.AdIndexAtRAdsList); // the turn is taken either way
    }

    /// <summary>
    /// No network is filled, so each load fails. The scheduler's request fails on the primary and
    /// is handed to the secondary (1, 1); a direct primary request adds a failure but no hand-over
    /// (2, 1); the next scheduler request allows one again (3, 2).
    /// </summary>
    [Fact]
    public void One_failed_primary_load_passes_one_load_to_the_secondary_per_scheduler_request()
    {
        using var f = new SchedulerFixture();
        f.Ads.RotationAdsList = new() { 2, 4 };
        f.Ads.SetInitialAdIndex(false);
        // Counts over the whole trace, which is not cleared in this test, so the expected pairs
        // are running totals.
        int Failures(int network) => f.AdEvents().Count(e => e.Network == network && e.Kind == Interstitial && e.Event == "failed");

        f.Ads.RunActions(AdManager.PageType.InGame, 1, 0);
        f.Game.Step(5);
        Assert.Equal((1, 1), (Failures(2), Failures(4)));

        f.All.RequestAdmobInterstitial(); // a second primary failure within the same request
        f.Game.Step(5);
        Assert.Equal((2, 1), (Failures(2), Failures(4)));

        f.Ads.RunActions(AdManager.PageType.InGame, 1, 0); // a new request allows one more hand-over
        f.Game.Step(5);
        Assert.Equal((3, 2), (Failures(2), Failures(4)));
    }

    /// <summary>
    /// The order tried is 2, 4, 3 for turns 2 and 1; 4, 2, 3 for turn 4; and 3, 2, 4 for turn 3.
    /// For example, turn 3 with an empty service and an unloaded primary ends at the secondary, 4.
    /// The toast text for turn 2 differs depending on whether code 3 is in the rotation.
    /// </summary>
    [Theory]
    // turn, primary loaded, secondary loaded, service (0 not in the rotation, 1 in it but empty, 2 in it and ready) -> shown network or toast
    [InlineData(2, true, true, 2, 2, null)]
    [InlineData(2, false, true, 2, 4, null)]
    [InlineData(2, false, false, 2, 3, null)]
    [InlineData(2, false, false, 0, 0, "--------- Video not ready to display")]
    [InlineData(2, false, false, 1, 0, "Video not ready to display")]
    [InlineData(4, true, true, 2, 4, null)]
    [InlineData(4, true, false, 2, 2, null)]
    [InlineData(4, false, false, 2, 3, null)]
    [InlineData(4, false, false, 0, 0, "Video not ready to display")]
    [InlineData(3, true, true, 2, 3, null)]
    [InlineData(3, true, true, 1, 2, null)]
    [InlineData(3, false, true, 1, 4, null)]
    [InlineData(3, false, false, 1, 0, "Video not ready to display")]
    // the no-network slot plays whatever is loaded, and says so only when nothing is
    [InlineData(1, true, true, 0, 2, null)]
    [InlineData(1, false, true, 0, 4, null)]
    [InlineData(1, false, false, 2, 3, null)]
    [InlineData(1, false, false, 0, 0, "Video not ready to display")]
    public void A_rewarded_video_falls_back_in_the_order_of_its_turn_and_ends_in_a_toast_when_nothing_is_ready(
        int turn, bool primary, bool secondary, int service, int shown, string? toast)
    {
        using var f = new SchedulerFixture();
        f.Game.Step(10); // the menu's own video loads have failed by now
        if (primary) { SchedulerFixture.Fill(f.Primary, 1f); f.All.RequestAdmobRewardBasedVideo(); }
        if (secondary) { SchedulerFixture.Fill(f.Secondary, 1f); f.Fb.LoadFBRewardedVideo(); }
        if (service == 2) { SchedulerFixture.Fill(f.Service, 1f); f.All.InitAdTypes(); }
        f.Game.Step(3);
        // The turn under test sits at index 0. Code 3 is added behind it when the service takes
        // part, because the fallback reaches the service through the rotation list; turn 3 already
        // contains it.
        f.Ads.RotationVideoAdsList = turn == 3 || service == 0 ? new() { turn } : new() { turn, 3 };
        f.Ads.SetInitialAdIndex(false);
        // Drops the events of the menu's own loads and of the setup, so that the videos and toasts
        // read below come from this one press.
        f.ClearTrace();

        // Null means the callback has not run, which a plain false could not be told apart from a
        // skipped video.
        bool? outcome = null;
        f.Ads.ShowRewardVideoWithCallback(r => outcome = r);
        f.Game.Step(5);
        Assert.Equal(shown == 0 ? Array.Empty<int>() : new[] { shown }, f.Opened(Rewarded));
        Assert.Equal(toast == null ? Array.Empty<string>() : new[] { toast }, f.Toasts());
        if (toast != null)
        {
            f.StepTo(f.Now + 8);
            Assert.Null(outcome); // no video, no outcome: the callback keeps waiting
        }
    }

    /// <summary>
    /// Four presses carry the rotation through codes 1, 2, 3 and 1 again while the primary alone
    /// has a video, so the turns on 1 and 3 must fall back to it.
    /// </summary>
    [Fact]
    public void With_the_built_in_rotation_every_press_with_a_loaded_video_plays_it()
    {
        using var f = new SchedulerFixture();
        Assert.Equal(new[] { 1, 2, 3 }, f.Ads.RotationVideoAdsList);
        f.Game.Step(10);
        SchedulerFixture.Fill(f.Primary, 1f);
        f.Primary.VideoSeconds = 1f;
        var outcomes = new List<bool>();
        for (int press = 0; press < 4; press++)
        {
            // A new video is requested before each press, and the one second video ends within the
            // two seconds stepped after it, so no press meets a video still showing.
            f.All.RequestAdmobRewardBasedVideo();
            f.Game.Step(3);
            f.Ads.ShowRewardVideoWithCallback(outcomes.Add);
            f.StepTo(f.Now + 2);
        }
        Assert.Equal(new[] { true, true, true, true }, outcomes);
        Assert.Empty(f.Toasts());
    }

    /// <summary>
    /// The second press comes two steps into a one second video. Had it taken a turn, the index
    /// would have wrapped from 1 to 0 in this two-slot rotation, and the secondary's loaded video
    /// might have been used up. Its callback is dropped rather than queued.
    /// </summary>
    [Fact]
    public void A_rewarded_video_asked_for_while_another_shows_changes_nothing()
    {
        using var f = new SchedulerFixture();
        f.Game.Step(10);
        SchedulerFixture.Fill(f.Primary, 1f);
        SchedulerFixture.Fill(f.Secondary, 1f);
        f.Primary.VideoSeconds = 1f;
        f.All.RequestAdmobRewardBasedVideo();
        f.Fb.LoadFBRewardedVideo();
        f.Game.Step(3);
        f.Ads.RotationVideoAdsList = new() { 2, 4 };
        f.Ads.SetInitialAdIndex(false);

        var first = new List<bool>();
        var second = new List<bool>();
        f.Ads.ShowRewardVideoWithCallback(first.Add);
        f.Game.Step(2);
        f.Ads.ShowRewardVideoWithCallback(second.Add);
        Assert.Equal(1, f.Ads.AdIndexAtVideoRAdsList);
        f.StepTo(f.Now + 2);
        Assert.Equal(new[] { 2 }, f.Opened(Rewarded));
        Assert.True(f.Fb.IsRewardLoaded);
        Assert.Equal(new[] { true }, first);
        Assert.Empty(second);
    }

    /// <summary>
    /// Runs the same check against each of the three networks, because each has its own load call
    /// and must still report the end of a video in the same way.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(4, false)]
    public void The_caller_learns_true_only_for_a_video_watched_to_its_end(int network, bool skip)
    {
        using var f = new SchedulerFixture();
        f.Game.Step(10);
        var n = network switch { 2 => f.Primary, 3 => f.Service, _ => f.Secondary };
        SchedulerFixture.Fill(n, 1f);
        n.VideoSeconds = 2f;
        if (network == 2) f.All.RequestAdmobRewardBasedVideo();
        else if (network == 3) f.All.InitAdTypes();
        else f.Fb.LoadFBRewardedVideo();
        f.Game.Step(3);
        f.Ads.RotationVideoAdsList = new() { network };
        f.Ads.SetInitialAdIndex(false);

        var outcomes = new List<bool>();
        f.Ads.ShowRewardVideoWithCallback(outcomes.Add);
        f.Game.Step(3);
        Assert.Equal(new[] { network }, f.Opened(Rewarded));
        // Three steps into a two second video it is still playing, so the skip hits a running
        // video; without the skip, the three seconds below carry it past its end.
        if (skip) SchedulerFixture.SkipVideo();
        f.StepTo(f.Now + 3);
        Assert.Equal(new[] { !skip }, outcomes);
        Assert.Equal(!skip, f.AdEvents().Any(e => e.Event == "rewarded"));
        Assert.Contains(f.AdEvents(), e => e.Network == network && e.Event == (skip ? "skipped" : "finished"));
        Assert.False(f.All.IsRewardVideoRequested);
    }

    /// <summary>
    /// The balance and the trace are both checked, after eight more seconds, so a payment that
    /// arrives late is noticed too.
    /// </summary>
    [Fact]
    public void A_skipped_coin_video_pays_nothing()
    {
        using var f = new SchedulerFixture();
        f.Game.Step(10);
        SchedulerFixture.Fill(f.Primary, 1f);
        f.All.RequestAdmobRewardBasedVideo();
        f.Game.Step(3);
        f.Ads.RotationVideoAdsList = new() { 2 };
        f.Ads.SetInitialAdIndex(false);
        int before = Upgradepage.CheckCash();
        f.Ads.ShowRewardVideo(500, AdManager.RewardType.Coins);
        f.Game.Step(3);
        SchedulerFixture.SkipVideo();
        f.StepTo(f.Now + 8);
        Assert.Equal(before, Upgradepage.CheckCash());
        Assert.Empty(f.Events("coins"));
    }

    /// <summary>
    /// The launch number is compared inclusively: with a start at 2, launch 1 shows no interstitial
    /// and launch 2 does. Rewarded videos ignore this limit.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    [InlineData(5, 2, true)]
    public void Interstitials_wait_for_their_launch_while_rewarded_videos_work_from_the_first(int session, int startFrom, bool interstitial)
    {
        using var f = new SchedulerFixture();
        Prefs.SetInt(AdManager.SessionCountKey, session);
        f.Ads.AdsStartFromSession = startFrom;
        f.Ads.AdStartdelay = 0;
        f.Ads.RotationAdsList = new() { 2 };
        f.Ads.RotationVideoAdsList = new() { 2 };
        f.Ads.SetInitialAdIndex(false);
        f.Game.Step(10);
        SchedulerFixture.Fill(f.Primary, 1f);

        f.Ads.RunActions(AdManager.PageType.InGame, 1, 0); // requests both kinds
        f.Game.Step(3);
        f.Ads.RunActions(AdManager.PageType.LF, 1, 0);
        f.StepTo(f.Now + 1);
        Assert.Equal(interstitial ? new[] { 2 } : Array.Empty<int>(), f.Opened(Interstitial));
        // A held-back interstitial must not take a turn either, so the last shown time keeps its
        // starting value of -90.
        Assert.Equal(!interstitial, f.Ads.LastAdShownTime == -90f);
        f.StepTo(f.Now + f.Primary.CloseAfterSeconds + 0.5); // the interstitial's card has closed

        var outcomes = new List<bool>();
        f.Ads.ShowRewardVideoWithCallback(outcomes.Add);
        f.StepTo(f.Now + 8);
        Assert.Equal(new[] { 2 }, f.Opened(Rewarded));
        Assert.Equal(new[] { true }, outcomes);
    }

    /// <summary>
    /// The popup is due when there is a network, the level is listed and the player has not rated
    /// yet. The first row meets all three; each of the others breaks one, and the caller goes on at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(true, true, "false", false)]
    [InlineData(true, false, "false", true)]
    [InlineData(false, true, "false", true)]
    [InlineData(true, true, "true", true)]
    public void The_rate_gate_releases_the_caller_at_once_unless_the_rate_popup_is_due(bool network, bool listed, string rated, bool atOnce)
    {
        using var f = new SchedulerFixture();
        Reachability.IsAvailable = network;
        if (listed) f.Ads.RatingPopInLevels.Add(3);
        Prefs.SetString(AdManager.RatedKey, rated);
        int calls = 0;
        f.Ads.ShowRatePopWithCallback(3, () => calls++);
        Assert.Equal(atOnce ? 1 : 0, calls);
        // a due popup opens after its delay and holds the caller until it closes, then releases it once
        f.StepTo(f.Now + f.Ads.PopUpDelayTime + 0.2);
        Assert.Equal(!atOnce, Dinoscope.Game.services.RatePopHandler.instance!.IsShowing);
        Assert.Equal(atOnce ? 1 : 0, calls);
        // Closing releases a held caller, and in the rows that were released at once it must not
        // call a second time, so the count is 1 in either case.
        Dinoscope.Game.services.RatePopHandler.instance!.Close();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_gun_offer_gate_without_an_offer_and_the_launch_popup_without_a_daily_reward_release_at_once()
    {
        using var f = new SchedulerFixture();
        // the offer has no gun left to offer, and there is no daily reward popup
        Prefs.SetString(Upgradepage.Gunsunlocked, new string('1', Upgradepage.GunCount));
        Dinoscope.Engine.Core.EngineObject.DestroyImmediate(Dailyrewardscript.Obj!.GameObject);
        f.Ads.Watchvideoupgradelevelcomplete.Add(4);
        int calls = 0;
        f.Ads.CheckUpgradeUnlockPopup(4, () => calls++);
        Assert.Equal(1, calls);
        Assert.Null(f.Ads.UpgradeSuccessEvent);

        // The launch count is put exactly on the limit, so the missing popup, not the count, is
        // what keeps the flag false.
        f.Ads.SessionCount = f.Ads.DailyRewardStartFromSessionCount;
        f.Ads.Opensessionbasedpopups();
        Assert.False(f.Ads.Sessionpopupopened); // tried again at the next menu visit
    }

    /// <summary>
    /// The flag governs the main menu alone: with 1 the second visit shows nothing, with 0 it shows
    /// the ad again. The LCPage and LFPage screens show it once under both settings.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, true, true)]
    public void A_menu_ad_shows_once_per_launch_on_the_level_screens_and_on_every_menu_visit_only_when_not_once(
        int onlyOnce, bool firstMenuVisit, bool secondMenuVisit)
    {
        using var f = new SchedulerFixture();
        var page = new Dinoscope.Engine.Core.GameObject("Menuadpage").AddComponent<MenuAdPageHandler>();
        page.MenuAdImgNew = new Dinoscope.Engine.Core.GameObject("Menuadimg").AddComponent<Dinoscope.Engine.UI.Image>();
        var ad = new Dinoscope.Engine.UI.Sprite("menuad");
        f.Ads.MenuAdInPages = new[] { 1, 1, 1, 1, 1 };
        f.Ads.MenuAdTextures = new() { ad };
        f.Ads.CurrentMenuAdIndex = 0;
        f.Ads.IsMenuAdOnlyOnce = onlyOnce;
        f.Ads.IsMenuAdOpenedInMenu = false;

        // Clears the image first, so a sprite left from the previous call cannot pass for a new
        // showing. The tuples below rely on C# evaluating their parts from left to right: first
        // visit, then second.
        bool Shows(AdManager.PageType type)
        {
            page.MenuAdImgNew.Sprite = null;
            f.Ads.RunActions(type, 2, 0);
            return page.MenuAdImgNew.Sprite == ad;
        }
        Assert.Equal((firstMenuVisit, secondMenuVisit), (Shows(AdManager.PageType.Menu), Shows(AdManager.PageType.Menu)));
        Assert.Equal((true, false), (Shows(AdManager.PageType.LCPage), Shows(AdManager.PageType.LCPage)));
        Assert.Equal((true, false), (Shows(AdManager.PageType.LFPage), Shows(AdManager.PageType.LFPage)));
        f.Ads.MenuAdTextures[0] = null; // an image that never arrived is not shown
        // Upgrade has not been visited in this test, so the missing image is the reason nothing
        // shows, not an earlier showing.
        Assert.False(Shows(AdManager.PageType.Upgrade));
    }

    /// <summary>
    /// The rows sit on both sides of the border: level 9 still gets its number with the suffix,
    /// level 10 gets the shared name.
    /// </summary>
    [Theory]
    [InlineData(3, "_Start", "StartEvent", "3_Start")]
    [InlineData(9, "_Fail", "FailEvent", "9_Fail")]
    [InlineData(10, "_Complete", "CompleteEvent", "CompleteEvent")]
    public void Levels_1_to_9_have_markers_of_their_own(int level, string suffix, string shared, string expected) =>
        Assert.Equal(expected, AdManager.LevelMarker(level, suffix, shared));
}
