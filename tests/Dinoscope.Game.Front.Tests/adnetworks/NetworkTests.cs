/*
 * Exercises HouseAdNetwork by itself: loading, showing, skipping and refilling ads, and the events
 * raised on the way. Each test builds a Probe, which owns a game and a network with no latency and
 * certain fill and records events as strings, so whole sequences can be compared. Results arrive
 * only as the game is stepped, so a test calls Load or Show, steps, and then reads the events.
 * Cards takes the overlay's place through Presentation.Ads and hands its callbacks to the test.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Game.ads;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.Tests.adnetworks;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests need that, since
/// AllAdsHandler.instance and Presentation.Ads are static and shared by the whole process.
/// </summary>
[Collection("World")]
public sealed class NetworkTests
{
    /// <summary>A house network of its own on the long-lived object, with its events written down in order.</summary>
    private sealed class Probe : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the game is up by the time the
        /// body reads AllAdsHandler.instance.
        /// </summary>
        public readonly TestGame Game = new();
        public readonly HouseAdNetwork Net;
        public readonly List<string> Events = new();

        public Probe(int code = 2, bool start = true)
        {
            Net = new HouseAdNetwork(code, AllAdsHandler.instance!) { LoadSeconds = 0f, InterstitialFill = 1f, RewardedFill = 1f };
            // Start comes before the handlers are attached, so an event raised inside Start would
            // not be recorded.
            if (start) Net.Start("test");
            Net.Loaded += f => Events.Add($"loaded {f}");
            Net.FailedToLoad += (f, _) => Events.Add($"failed {f}");
            Net.Opened += f => Events.Add($"opened {f}");
            Net.Rewarded += f => Events.Add($"rewarded {f}");
            Net.Closed += (f, r) => Events.Add($"closed {f} {r}");
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>Cards as the overlay would show them; the test plays the player's part.</summary>
    private sealed class Cards : IAdPresenter
    {
        /// <summary>
        /// One entry per show of either format. The last value is the close delay for an
        /// interstitial and the video length for a rewarded ad.
        /// </summary>
        public readonly List<(int Code, string Name, float Seconds)> Shown = new();
        public Action? Close;
        public Action<bool>? End;
        public bool IsShowing => Close != null || End != null;

        public void ShowInterstitial(int networkCode, string networkName, float closeAfterSeconds, Action closed)
        {
            Shown.Add((networkCode, networkName, closeAfterSeconds));
            Close = closed;
        }

        public void ShowRewarded(int networkCode, string networkName, float videoSeconds, Action<bool> ended)
        {
            Shown.Add((networkCode, networkName, videoSeconds));
            End = ended;
        }
    }

    [Theory]
    [InlineData(1f, "loaded RewardedVideo", true)]
    [InlineData(0f, "failed RewardedVideo", false)]
    public void A_load_answers_after_its_latency_in_unscaled_time_even_while_the_game_is_paused(float fill, string answer, bool loaded)
    {
        using var p = new Probe();
        p.Net.LoadSeconds = 1f;
        p.Net.RewardedFill = fill;
        p.Game.World.Clock.TimeScale = 0f;
        p.Net.Load(AdFormat.RewardedVideo, "unit");
        Assert.Empty(p.Events); // never inside the call
        // The load is due at 1 s: 0.9 s must bring nothing, and 0.2 s more makes 1.1 s, past the
        // latency. Game time stands still throughout, so only unscaled time can have moved the
        // load on.
        p.Game.StepSeconds(0.9, 0.05f);
        Assert.Empty(p.Events);
        p.Game.StepSeconds(0.2, 0.05f);
        Assert.Equal(new[] { answer }, p.Events);
        Assert.Equal(loaded, p.Net.IsLoaded(AdFormat.RewardedVideo));
        Assert.False(p.Net.IsLoaded(AdFormat.Interstitial));
    }

    /// <summary>
    /// The third value is when the show must end: 5 s is the interstitial's close time set below, 6
    /// s the video length, and 1 s the moment the test skips.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, false, 5f, "opened Interstitial|closed Interstitial Finished")]
    [InlineData(AdFormat.RewardedVideo, false, 6f, "opened RewardedVideo|rewarded RewardedVideo|closed RewardedVideo Finished")]
    [InlineData(AdFormat.RewardedVideo, true, 1f, "opened RewardedVideo|closed RewardedVideo Skipped")]
    public void Without_cards_a_show_runs_for_its_time_unless_skipped(AdFormat format, bool skip, float endsAfter, string events)
    {
        using var p = new Probe();
        Presentation.Ads = null; // the run's own cards stand aside
        p.Net.CloseAfterSeconds = 5f;
        p.Net.VideoSeconds = 6f;
        p.Game.World.Clock.TimeScale = 0f; // a paused game still counts a card down
        p.Net.Load(format, "unit");
        // Even with zero latency the answer comes after the Load call, so a frame has to pass
        // before Show has an ad to use.
        p.Game.Step();
        p.Net.Show(format, "unit");
        Assert.True(p.Net.IsShowing);
        Assert.False(p.Net.IsLoaded(format)); // a show uses the ad up
        double shownAt = p.Game.World.Clock.UnscaledTime;
        p.Game.StepSeconds(1f, 0.05f);
        // The skip comes after exactly the first second. The loop after it gives up 10 s after the
        // show began, so a show that never ends fails the range check instead of hanging the run.
        if (skip) HouseAdNetwork.SkipShowing();
        while (p.Net.IsShowing && p.Game.World.Clock.UnscaledTime - shownAt < 10) p.Game.Step(1, 0.05f);
        // The show may not end early, and may be late by at most 0.15 s, which is three of the
        // 0.05 s frames.
        Assert.InRange(p.Game.World.Clock.UnscaledTime - shownAt, endsAfter, endsAfter + 0.15);
        // The first event is the load's own, so it is left out of the comparison.
        Assert.Equal(events.Split('|'), p.Events.Skip(1));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, true, "opened Interstitial|closed Interstitial Finished")]
    [InlineData(AdFormat.RewardedVideo, true, "opened RewardedVideo|rewarded RewardedVideo|closed RewardedVideo Finished")]
    [InlineData(AdFormat.RewardedVideo, false, "opened RewardedVideo|closed RewardedVideo Skipped")]
    public void With_cards_the_card_decides_how_the_show_ends(AdFormat format, bool watched, string events)
    {
        using var p = new Probe(4);
        var cards = new Cards();
        Presentation.Ads = cards;
        p.Net.Load(format, "unit");
        p.Game.Step();
        // A scale other than 1 lets the last check tell a restored scale from one simply set back
        // to normal speed.
        p.Game.World.Clock.TimeScale = 0.5f;
        p.Net.Show(format, "unit");
        p.Game.StepSeconds(30, 0.1f); // the card, not a timer, ends it
        Assert.Equal(0f, p.Game.World.Clock.TimeScale); // the game is held while a card shows
        Assert.Equal(new[] { $"loaded {format}", $"opened {format}" }, p.Events);
        // This test leaves the network's times as they were built, so the card must receive the
        // name and seconds of the shipped settings for code 4.
        var s = AdSettings.Shipped.Network(4);
        Assert.Equal((4, s.Name, format == AdFormat.Interstitial ? s.CloseAfterSeconds : s.VideoSeconds), cards.Shown.Single());
        if (format == AdFormat.Interstitial) cards.Close!();
        else cards.End!(watched);
        p.Game.Step(2);
        Assert.Equal(events.Split('|'), p.Events.Skip(1));
        Assert.False(p.Net.IsShowing);
        Assert.Equal(0.5f, p.Game.World.Clock.TimeScale);
    }

    [Fact]
    public void A_show_with_nothing_loaded_fails_after_the_call_and_opens_nothing()
    {
        using var p = new Probe();
        p.Net.Show(AdFormat.RewardedVideo, "unit");
        Assert.Empty(p.Events);
        p.Game.Step(2);
        // The failure is reported as a close with the result Failed, without an opened event
        // before it, so a listener that waits for Closed still gets its answer.
        Assert.Equal(new[] { "closed RewardedVideo Failed" }, p.Events);
    }

    [Fact]
    public void A_network_that_was_never_started_fails_every_load()
    {
        using var p = new Probe(4, start: false);
        p.Net.Load(AdFormat.Interstitial, "unit");
        p.Game.Step(2);
        Assert.Equal(new[] { "failed Interstitial" }, p.Events);
        Assert.False(p.Net.IsLoaded(AdFormat.Interstitial));
    }

    [Fact]
    public void The_platform_service_fills_itself_when_started_and_again_after_each_show()
    {
        using var p = new Probe(3, start: false);
        // KeepsLoaded is set before Start because the test makes no Load call: both formats have
        // to be filled by Start itself.
        p.Net.KeepsLoaded = true;
        p.Net.VideoSeconds = 1f;
        p.Net.Start("game");
        p.Game.Step(2);
        Assert.True(p.Net.IsLoaded(AdFormat.Interstitial) && p.Net.IsLoaded(AdFormat.RewardedVideo));
        p.Net.Show(AdFormat.RewardedVideo, "rewardedVideo");
        // The video takes 1 s, which leaves half a second for the show to close and the
        // replacement to load.
        p.Game.StepSeconds(1.5);
        Assert.True(p.Net.IsLoaded(AdFormat.RewardedVideo));
    }

    [Fact]
    public void Ad_loads_leave_the_hunts_random_draws_as_they_were()
    {
        // Plays twenty rounds and returns the next value of the shared random source. Both
        // variants step the same number of frames and call Destroy alike, so only the Load calls
        // can make the two results differ.
        float DrawAfter(bool loads)
        {
            using var p = new Probe();
            // At a fill of 0.5 a load can go either way. The Contains checks below confirm that
            // both outcomes occurred, so the loads did make random choices.
            p.Net.RewardedFill = 0.5f;
            for (int i = 0; i < 20; i++)
            {
                if (loads) p.Net.Load(AdFormat.RewardedVideo, "unit");
                p.Game.Step();
                p.Net.Destroy(AdFormat.RewardedVideo);
            }
            if (loads) Assert.Contains("loaded RewardedVideo", p.Events);
            if (loads) Assert.Contains("failed RewardedVideo", p.Events);
            return Rng.Value;
        }
        Assert.Equal(DrawAfter(false), DrawAfter(true));
    }
}
