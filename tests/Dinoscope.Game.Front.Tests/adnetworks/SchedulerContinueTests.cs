/*
 * Kills the player, starts a rewarded video from the continue page and checks how the hunt goes
 * on: a watched video revives the player, a skipped one lets the level finish. The rotation and
 * the load are set up before the damage, because the video must be ready when the button is
 * clicked.
 */
using Dinoscope.Game.ads;
using Dinoscope.Game.level;
using Dinoscope.Game.platform;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.adnetworks;

[Collection("World")]
public sealed class SchedulerContinueTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_continue_video_longer_than_the_countdown_still_continues_when_watched_and_a_skipped_one_lets_the_countdown_end(bool skip)
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var ads = AdManager.instance!;
        var primary = (HouseAdNetwork)AllAdsHandler.instance!.Primary;
        primary.LoadSeconds = 0f;
        primary.RewardedFill = 1f;
        primary.VideoSeconds = 8f; // longer than the continue page's 5 s
        ads.RotationVideoAdsList = new() { 2 };
        ads.SetInitialAdIndex(false);
        AllAdsHandler.instance.RequestAdmobRewardBasedVideo();
        f.Game.Step(2);

        f.Player.DamagePlayer(150);
        Assert.True(UIcontrol.Isresumepageopened);
        f.Game.StepSeconds(1, 0.02f);
        f.Ui.Watchvideobuttonclicked();
        f.Game.StepSeconds(2, 0.02f);
        Assert.True(HouseAdNetwork.Showing == primary);
        if (skip) SchedulerFixture.SkipVideo();
        // With the 2 s before it this makes 9 s, past the 8 s video. After a skip, 7 s is more
        // than the whole 5 s countdown, so the level must be finished.
        f.Game.StepSeconds(7, 0.02f);

        Assert.Null(HouseAdNetwork.Showing);
        Assert.Equal(skip, f.Ui.Levelfinishedstatus);
        Assert.Equal(!skip, !f.Player.IsDead && f.Player.hitpoints == 100f);
        Assert.False(UIcontrol.Isresumepageopened);
    }
}
