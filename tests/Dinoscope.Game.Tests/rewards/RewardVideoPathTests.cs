/*
 * Follows a rewarded video from the button tap to its effect, once watched and once not. Each test
 * brings up the page that offers the video, taps its button, checks that a handler is waiting in
 * RewardSuccessEvent, and then reports the outcome itself in place of an ad network.
 */
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.rewards;

/// <summary>
/// The continue page and the level-3 guide ask the scheduler for a rewarded video and act on the outcome the
/// network adapters report through <see cref="AdManager.VideoWatchedSuccessfully"/>.
/// </summary>
[Collection("World")]
public sealed class RewardVideoPathTests
{
    /// <summary>
    /// A watched video adds 3000 coins, so 2999 becomes 5999; otherwise the balance stays at 2999.
    /// </summary>
    [Theory]
    [InlineData(true, 5999)]
    [InlineData(false, 2999)]
    public void The_level_3_guide_turns_2999_coins_into_5999_for_a_watched_video_only(bool watched, int balance)
    {
        using var f = new RewardFixture();
        // Guns, cash, guide status and selected level are all set before Upgradeup opens the page.
        Prefs.SetString(Upgradepage.Gunsunlocked, Upgradepage.FirstRunGuns);
        Prefs.SetInt(Upgradepage.Totalcash, 2999);
        Prefs.SetString(Upgradepage.Manualpurchasestatus, "Showupgrade");
        UIcontrol.Levelselected = 3;
        Upgradepage.Obj!.Upgradeup();
        f.Game.StepSeconds(0.6);
        var guide = Upgradepage.Obj._Manualpurchaseref!;
        Assert.True(guide.Popupisactive);

        f.Tap(nameof(Manualpurchaseupgrade.Watchvideobutton));
        Assert.NotNull(f.Ads.RewardSuccessEvent);
        f.Ads.VideoWatchedSuccessfully(watched);

        Assert.Equal(balance, Upgradepage.CheckCash());
        Assert.Equal(balance.ToString(), Upgradepage.Obj.Availablecahtext!.Value);
        // The button goes away once the video has paid, and stays after a failed one.
        Assert.Equal(!watched, guide.Watchvideobuttonobj!.ActiveSelf);
        Assert.Equal(watched ? new[] { 3000 } : Array.Empty<int>(), f.CoinDeltas());
        // no claim popup: the guide pays its own coins
        Assert.False(CoinsClaimPopHandler.instance!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_continue_page_goes_on_with_full_health_only_after_a_watched_video(bool watched)
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        // Damage of 100 kills the player here, which opens the continue page.
        f.Player.DamagePlayer(100);
        Assert.True(UIcontrol.Isresumepageopened);
        f.Tap(nameof(UIcontrol.Watchvideobuttonclicked));
        var ads = AdManager.instance!;
        Assert.NotNull(ads.RewardSuccessEvent);
        ads.VideoWatchedSuccessfully(watched);
        f.Game.Step();

        Assert.Equal(!watched, UIcontrol.Isresumepageopened);
        // Only the watched video brings the player back to life; in both cases the level is not
        // finished.
        Assert.Equal(!watched, f.Player.IsDead);
        if (watched) Assert.Equal(100f, f.Player.hitpoints);
        Assert.False(f.Ui.Levelfinishedstatus);
    }
}
