/*
 * Checks that a rewarded video pays when it is watched and leaves things as they were when it is
 * not. Each test builds a fixture, writes coins and guns to Prefs where the case needs them, opens
 * a page or popup and taps its video button. The outcome then comes either from the test calling
 * VideoWatchedSuccessfully itself, or from a house video that runs or is skipped in simulated
 * time. The pages, ad handlers and Prefs are static, so the tests share the "World" collection,
 * which keeps them from running side by side, and set up their state before opening anything.
 */
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.platform;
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
    /// The watched row adds the guide's 3000 coins, 2999 + 3000 = 5999; the other row must keep
    /// 2999 and leave the video button up for another try.
    /// </summary>
    [Theory]
    [InlineData(true, 5999)]
    [InlineData(false, 2999)]
    public void The_level_3_guide_turns_2999_coins_into_5999_for_a_watched_video_only(bool watched, int balance)
    {
        using var f = new RewardFixture();
        // Guns, cash and the guide's status are stored before Upgradeup, because the page and its
        // guide open on what Prefs holds at that moment.
        Prefs.SetString(Upgradepage.Gunsunlocked, Upgradepage.FirstRunGuns);
        Prefs.SetInt(Upgradepage.Totalcash, 2999);
        Prefs.SetString(Upgradepage.Manualpurchasestatus, "Showupgrade");
        UIcontrol.Levelselected = 3;
        Upgradepage.Obj!.Upgradeup();
        f.Game.StepSeconds(0.6);
        var guide = Upgradepage.Obj._Manualpurchaseref!;
        Assert.True(guide.Popupisactive);

        f.Tap(nameof(Manualpurchaseupgrade.Watchvideobutton));
        // A callback here means the tap has asked for a video and waits for its result, so the
        // test can report the outcome in the network's place.
        Assert.NotNull(f.Ads.RewardSuccessEvent);
        f.Ads.VideoWatchedSuccessfully(watched);

        Assert.Equal(balance, Upgradepage.CheckCash());
        Assert.Equal(CoinText.Of(balance), Upgradepage.Obj.Availablecahtext!.Value);
        Assert.Equal(!watched, guide.Watchvideobuttonobj!.ActiveSelf);
        // The recorded coin changes must be one payment of 3000, or none, which catches a double
        // payment that a correct-looking label could hide.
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
        // One blow of 100 is enough to kill the player, and that is what opens the continue page.
        f.Player.DamagePlayer(100);
        Assert.True(UIcontrol.Isresumepageopened);
        f.Tap(nameof(UIcontrol.Watchvideobuttonclicked));
        var ads = AdManager.instance!;
        Assert.NotNull(ads.RewardSuccessEvent);
        ads.VideoWatchedSuccessfully(watched);
        f.Game.Step();

        Assert.Equal(!watched, UIcontrol.Isresumepageopened);
        Assert.Equal(!watched, f.Player.IsDead);
        // Health is checked only for the watched row; in the other the player stays dead with the
        // page still open.
        if (watched) Assert.Equal(100f, f.Player.hitpoints);
        Assert.False(f.Ui.Levelfinishedstatus);
    }

    /// <summary>The primary house network with a rewarded video ready, the only one in the video rotation.</summary>
    private static HouseAdNetwork Readyvideo(RewardFixture f)
    {
        var primary = (HouseAdNetwork)AllAdsHandler.instance!.Primary;
        // With no load time, a fill of 1 and a two-second video, callers can rely on a video being
        // there and on three seconds outlasting it.
        primary.LoadSeconds = 0f;
        primary.RewardedFill = 1f;
        primary.VideoSeconds = 2f;
        // The rotation is replaced before SetInitialAdIndex, so the index is set against the list
        // of one.
        f.Ads.RotationVideoAdsList = new() { 2 };
        f.Ads.SetInitialAdIndex(false);
        AllAdsHandler.instance.RequestAdmobRewardBasedVideo();
        // the menu asked for one already; its load may still be on the way
        for (int i = 0; i < 600 && !primary.IsLoaded(AdFormat.RewardedVideo); i++) f.Game.Step();
        // The wait above is capped at 600 steps, so a video that never loads fails here instead of
        // hanging the run.
        Assert.True(primary.IsLoaded(AdFormat.RewardedVideo));
        return primary;
    }

    [Theory]
    [InlineData("daily", false)]
    [InlineData("daily", true)]
    [InlineData("offer", false)]
    [InlineData("offer", true)]
    public void A_house_video_watched_to_the_end_pays_the_popup_and_a_skipped_one_leaves_it_open(string popup, bool skip)
    {
        using var f = new RewardFixture();
        Prefs.SetString(Upgradepage.Gunsunlocked, Upgradepage.FirstRunGuns);
        var primary = Readyvideo(f);
        Rewardpopup shown;
        string button;
        if (popup == "daily")
        {
            Dailyrewardscript.Obj!.EnableDailyrewardpopup();
            shown = Dailyrewardscript.Obj;
            button = nameof(Dailyrewardscript.Watchvideorewardbuttonfunction);
        }
        else
        {
            Assert.True(Watchvideoupgradescript.Obj!.Open((int)Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased));
            shown = Watchvideoupgradescript.Obj;
            button = nameof(Watchvideoupgradescript.WatchvideoUpgradebuttonfunction);
        }
        f.Game.StepSeconds(0.5);
        f.Tap(button);
        // Half a second is well inside the two-second video, so it must still be showing and can
        // still be skipped.
        f.Game.StepSeconds(0.5);
        Assert.Same(primary, HouseAdNetwork.Showing);
        if (skip) f.Tap(nameof(Dinoscope.Game.content.AdCards.Skipadvideo)); // the card's own skip button
        // Three seconds pass the end of a video left running; a skipped one has to be gone by then
        // as well.
        f.Game.StepSeconds(3);

        Assert.Null(HouseAdNetwork.Showing);
        Assert.Equal(skip, shown.Popupopened);
        // The daily popup pays Videocoins from an empty purse, while the offer pays with gun 5.
        // CheckGunLockStatus is true for a locked gun, so after a skip it has to stay true.
        if (popup == "daily") Assert.Equal(skip ? 0 : Dailyrewardscript.Videocoins, Upgradepage.CheckCash());
        else Assert.Equal(skip, Upgradepage.CheckGunLockStatus(5));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_weapon_pages_video_short_of_coins_plays_a_loaded_video_and_pays_enough_to_get_on(bool skip)
    {
        using var f = new RewardFixture();
        Prefs.SetString(Upgradepage.Gunsunlocked, Upgradepage.FirstRunGuns);
        // 700 coins are too few for the rifle this level needs, which brings up the short-of-coins
        // panel and its video button.
        Prefs.SetInt(Upgradepage.Totalcash, 700);
        var primary = Readyvideo(f);
        // the first sniper-only level, with no sniper rifle and too few coins for one
        UIcontrol.Levelselected = LevelCatalogue.Shipped.Records.First(r => r.Infrared).Number;
        var page = Upgradepage.Obj!;
        page.Upgradeup();
        f.Game.StepSeconds(0.6);
        Assert.True(page.Shortofcoinsobj!.ActiveInHierarchy);

        f.Tap(nameof(Upgradepage.Watchvideoforcoins));
        f.Game.StepSeconds(0.5);
        Assert.Same(primary, HouseAdNetwork.Showing);
        if (skip) f.Tap(nameof(Dinoscope.Game.content.AdCards.Skipadvideo));
        f.Game.StepSeconds(3);
        Assert.Null(HouseAdNetwork.Showing);

        int balance = skip ? 700 : 700 + Upgradepage.Videocoins;
        Assert.Equal(balance, Upgradepage.CheckCash());
        Assert.Equal(skip ? Array.Empty<int>() : new[] { Upgradepage.Videocoins }, f.CoinDeltas());
        Assert.Equal(CoinText.Of(balance), page.Availablecahtext!.Value);
        Assert.Equal(skip, page.Shortofcoinsobj.ActiveInHierarchy);
        // A skip leaves the 700 coins, still too few to buy with, so the purchase is tried only on
        // the paid path.
        if (skip) return;
        // the coins buy the sniper rifle shown, and the hunt can start
        f.Tap(nameof(Upgradepage.Purchasegunnow));
        Assert.True(page.Playbutton!.ActiveInHierarchy);
    }

    [Fact]
    public void A_claim_popup_that_lands_mid_hunt_frees_the_mouse_until_it_closes()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        f.Game.Step();
        Assert.True(DesktopControls.IsPlaying(f.Ui));
        IAPCallbacksHandler.instance!.AddCoins(50, AdManager.RewardDescType.Sharing, AdManager.RewardType.Coins);
        // No frame is stepped after AddCoins: the claim popup has to stop play within the call
        // itself.
        Assert.False(DesktopControls.IsPlaying(f.Ui));
        f.Game.StepSeconds(3.1);
        f.Tap(nameof(CoinsClaimPopHandler.Close));
        Assert.True(DesktopControls.IsPlaying(f.Ui));
    }
}
