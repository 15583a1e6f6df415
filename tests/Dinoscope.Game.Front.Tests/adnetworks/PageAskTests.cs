/*
 * Asks for ads and popups through AdManager.RunActions or the page objects, then steps the game
 * and watches which overlay is up. PopupFixture plays in the menu scene and LevelFixture in a
 * level; the fixture must exist before MenuAdReady or InterstitialReady, which write into the
 * scheduler it created. Overlaps are checked frame by frame, while scenes, pages and opened links
 * are read afterwards from what the fixture recorded. The recurring question is whether a request
 * that cannot show yet is held back or dropped when the player moves on.
 */
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.platform;
using Dinoscope.Game.Tests.services;

namespace Dinoscope.Game.Tests.adnetworks;

/// <summary>
/// What a page asks the scheduler for (an interstitial, the menu ad, the daily reward) comes on that page
/// or not at all, and never over another overlay.
/// </summary>
[Collection("World")]
public sealed class PageAskTests
{
    /// <summary>
    /// Read afresh on each use, not stored, so the helpers work on the instance that belongs to the
    /// current fixture.
    /// </summary>
    private static AdManager Ads => AdManager.instance!;
    private static MenuAdPageHandler MenuAd => MenuAdPageHandler.instance!;
    private static bool MenuAdUp => MenuAd.GameObject.ActiveSelf;
    private static bool CardUp => AdCards.Obj!.IsShowing;

    /// <summary>A menu ad ready for the given page slot (0 menu, 1 mission list, 2 weapon page, 3 complete).</summary>
    private static void MenuAdReady(int slot)
    {
        // The slots are zeroed before one is set to 1, so no other page can bring the menu ad
        // during the test.
        Ads.MenuAdInPages = new[] { 0, 0, 0, 0, 0 };
        Ads.MenuAdInPages[slot] = 1;
        Ads.MenuAdImgLink.Add("menuad");
        Ads.MenuAdLinkTo.Add("https://dinoscope.example/promoted");
        Ads.MenuAdTextures.Add(new Sprite("menuad"));
        Ads.CurrentMenuAdIndex = 0;
        Ads.IsMenuAdOpenedInMenu = Ads.IsMenuAdOpenedInLvlSelection = Ads.IsMenuAdOpenedInUpgrade = Ads.IsMenuAdOpenedInLC = false;
    }

    /// <summary>Interstitials due at once from the primary network, which has one loaded.</summary>
    private static void InterstitialReady(TestGame game)
    {
        Reachability.IsAvailable = true;
        var primary = (HouseAdNetwork)AllAdsHandler.instance!.Primary;
        primary.LoadSeconds = 0f;
        primary.InterstitialFill = 1f;
        primary.CloseAfterSeconds = 2f;
        Ads.AdsStartFromSession = 1;
        Ads.AdStartdelay = 0;
        // With no start delay and a last showing 1000 s before the clock's zero, there is no
        // spacing from an earlier ad left to wait out.
        Ads.LastAdShownTime = -1000f;
        Ads.RotationAdsList = new() { 2 };
        // The rotation list has to be replaced first, as the index set here points into it.
        Ads.SetInitialAdIndex(false);
        AllAdsHandler.instance.RequestAdmobInterstitial();
        game.Step(2);
        // Confirms the ad is there, so a test in which no interstitial comes is judging the
        // scheduler and not a failed load.
        Assert.True(primary.IsLoaded(AdFormat.Interstitial));
    }

    /// <summary>The scene each interstitial opened in.</summary>
    private static List<string> InterstitialScenes(PopupFixture f) =>
        f.Events("ad").Where(e => e.GetProperty("kind").GetString() == "interstitial" && e.GetProperty("event").GetString() == "opened")
            .Select(e => SceneAt(f, e.GetProperty("t").GetDouble())).ToList();

    // the scene the player was in at a moment of the trace
    private static string SceneAt(PopupFixture f, double t) =>
        f.Events("scene").Where(e => e.GetProperty("t").GetDouble() <= t).Select(e => e.GetProperty("name").GetString()!).LastOrDefault() ?? "";

    /// <summary>Leaves the menu scene through the loading screen, as PLAY or NEXT do, and comes back to it.</summary>
    private static void LeaveThroughLoading(PopupFixture f, Action? asLeaving = null)
    {
        // The loading screen goes on to the scene named here, so it is set before that screen is
        // asked for.
        Loadinganim.Levelname = SceneCatalog.Menu;
        int loads = f.Game.World.Scenes.SceneLoadCount;
        f.Game.World.Scenes.LoadSceneAsync(SceneCatalog.Loading);
        // Runs after the scene change is requested but before a frame is stepped, so a page's
        // request is made while the old scene is on its way out.
        asLeaving?.Invoke();
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Loading, 2));
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 6));
        // The loading screen and the menu count as one load each; a higher count would mean that
        // something else changed the scene on the way.
        Assert.Equal(loads + 2, f.Game.World.Scenes.SceneLoadCount);
    }

    [Fact]
    public void The_weapon_page_menu_ad_left_within_its_delay_never_opens_over_the_loading_screen_or_the_next_scene()
    {
        using var f = new PopupFixture();
        MenuAdReady(2);
        // the weapon page comes up and the player presses PLAY at once
        Ads.RunActions(AdManager.PageType.Upgrade, 1, 0);
        LeaveThroughLoading(f);
        // Three more seconds in the new scene would expose a request that was only postponed and
        // not dropped.
        f.Game.StepSeconds(3);
        Assert.Empty(f.PopupEvents(MenuAdPageHandler.PopupName));
        Assert.False(MenuAdUp);
        Assert.False(Ads.IsMenuadloaded);
    }

    [Fact]
    public void The_interstitial_asked_as_the_level_is_left_waits_out_the_loading_screen_and_comes_on_the_next_scene()
    {
        using var f = new PopupFixture();
        InterstitialReady(f.Game);
        Ads.AdInPages[3] = 4;
        // After only 0.1 s the interstitial falls due around the change of scene, so where it
        // opens is the point. InterstitialScenes matches the time of each opened event with the
        // last scene event at or before it.
        Ads.LcAdDelay = 0.1f;
        LeaveThroughLoading(f, () => Ads.RunActions(AdManager.PageType.LC, 1, 0));
        f.Game.StepSeconds(1);
        Assert.Equal(new[] { SceneCatalog.Menu }, InterstitialScenes(f));
        Assert.True(CardUp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_daily_reward_asked_by_the_main_menu_does_not_follow_the_player_to_the_mission_list(bool leave)
    {
        using var f = new PopupFixture();
        var daily = Dailyrewardscript.Obj!;
        // The count sits exactly on the threshold, so the reward must already be offered at that
        // session and not one later.
        Ads.SessionCount = Ads.DailyRewardStartFromSessionCount;
        Ads.Sessionpopupopened = false;
        Ads.RunActions(AdManager.PageType.Menu, 1, 0);
        if (leave) Menupage.Obj!.ShowChallengespage();
        // Waits 1.5 s beyond the popup delay in both cases. The case that stays shows that this is
        // long enough, so in the other case a closed popup means the request was dropped.
        f.Game.StepSeconds(Ads.PopUpDelayTime + 1.5);
        Assert.Equal(!leave, daily.Popupopened);
        Assert.Equal(!leave, Ads.Sessionpopupopened); // left unasked, it is tried again at the next menu visit
        if (leave) Assert.Same(Missionselectionpage.Obj!.GameObject, Pagemechanics.Current);
    }

    [Fact]
    public void The_menu_ad_and_the_daily_reward_due_at_the_same_instant_come_one_after_the_other()
    {
        using var f = new PopupFixture();
        var daily = Dailyrewardscript.Obj!;
        MenuAdReady(0);
        Ads.SessionCount = Ads.DailyRewardStartFromSessionCount;
        Ads.Sessionpopupopened = false;
        Ads.RunActions(AdManager.PageType.Menu, 1, 0);
        // Each frame is checked, since an overlap of a single frame would be gone by the time the
        // loop ends.
        for (int i = 0; i < 90; i++)
        {
            f.Game.Step();
            Assert.False(MenuAdUp && daily.Popupopened, "the menu ad and the daily reward are up together");
        }
        Assert.True(MenuAdUp);
        MenuAd.Closemenuad();
        // The reward was due long before this, so its arrival within three frames of the close
        // shows that it was held back and not lost.
        f.Game.Step(3);
        Assert.True(daily.Popupopened);
    }

    /// <summary>
    /// In the first case the interstitial is due at 0.5 s and the menu ad at 1.0 s; in the second
    /// the menu ad is due at 0.2 s and the interstitial at 0.7 s. The loop keeps a menu ad up for
    /// longer than that half second, so the interstitial falls due while it is still showing.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.5f)] // the interstitial first
    [InlineData(0.2f, 0.7f)] // the menu ad first
    public void An_interstitial_and_a_menu_ad_due_half_a_second_apart_come_one_after_the_other(float menuAdDelay, float adDelay)
    {
        using var f = new PopupFixture();
        InterstitialReady(f.Game);
        MenuAdReady(1);
        Ads.AdInPages[1] = 2;
        Ads.LsAdDelay = adDelay;
        Ads.menuAdDelay = menuAdDelay;
        Ads.RunActions(AdManager.PageType.LvlSelection, 1, 0);
        bool cardSeen = false, menuAdSeen = false;
        double menuAdSince = -1;
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Game.Step();
            Assert.False(CardUp && MenuAdUp, "the interstitial and the menu ad are up together");
            // Both flags only ever turn on, because each overlay is closed again during the loop
            // and could not be found at its end.
            cardSeen |= CardUp;
            menuAdSeen |= MenuAdUp;
            // the player closes each as soon as it lets them
            if (CardUp) AdCards.Obj!.Closeadcard();
            // menuAdSince is -1 while no menu ad is up and otherwise holds the time it was first
            // seen. It is closed once more than CloseDelay + 0.5 s have passed, and a second
            // showing would start its own count.
            if (!MenuAdUp) menuAdSince = -1;
            else if (menuAdSince < 0) menuAdSince = f.Game.World.Clock.UnscaledTime;
            else if (f.Game.World.Clock.UnscaledTime - menuAdSince > MenuAdPageHandler.CloseDelay + 0.5) MenuAd.Closemenuad();
        }
        Assert.True(cardSeen && menuAdSeen, $"card {cardSeen}, menu ad {menuAdSeen}");
    }

    [Fact]
    public void A_tap_that_lands_as_the_menu_ad_comes_in_opens_no_store_page()
    {
        using var f = new PopupFixture();
        MenuAdReady(3);
        // Called directly, without a page and its delay, so that the first tap falls one frame
        // into the fade.
        MenuAd.showMenuAd();
        f.Game.Step();
        var picture = UISystem.Current.FindBoundButton(nameof(MenuAdPageHandler.MenuAdClick))!;
        f.Tap(picture); // meant for NEXT under it
        Assert.True(MenuAdUp);
        Assert.Empty(f.Opened());
        // Once the fade time has passed, the same tap on the same button counts: it closes the
        // menu ad and opens its link once.
        f.Game.StepSeconds(MenuAdPageHandler.FadeSeconds);
        f.Tap(picture);
        Assert.False(MenuAdUp);
        Assert.Equal(new[] { "https://dinoscope.example/promoted" }, f.Opened());
    }

    private static List<string> PagesReported(PopupFixture f) => f.Events("page").Select(e => e.GetProperty("page").GetString()!).ToList();

    [Fact]
    public void Each_page_change_is_reported_once_and_coming_back_to_the_main_menu_is_no_new_menu_visit()
    {
        using var f = new PopupFixture();
        Assert.Equal(new[] { "Menu" }, PagesReported(f));
        Menupage.Obj!.ShowChallengespage();
        f.Game.StepSeconds(1.5);
        // Going back within the same scene must leave the list as it was: the mission list is
        // added, the second sight of the main menu is not.
        Missionselectionpage.Obj!.ShowMenunow();
        f.Game.StepSeconds(1.5);
        Assert.Same(Menupage.Obj.GameObject, Pagemechanics.Current);
        Assert.Equal(new[] { "Menu", "LvlSelection" }, PagesReported(f));

        // back from a level the menu scene opens on the weapon page: the main menu is reported when it shows
        Menupage.Returnlevel = 1;
        LeaveThroughLoading(f);
        f.Game.StepSeconds(1.5);
        Assert.Same(Upgradepage.Obj!.GameObject, Pagemechanics.Current);
        Assert.Equal(new[] { "Menu", "LvlSelection", "Upgrade" }, PagesReported(f));
        // Here the main menu is reported again, because the scene was loaded anew and opened on
        // the weapon page, so this is the first time it shows in this visit.
        Upgradepage.Obj.ShowMenunow();
        f.Game.StepSeconds(1.5);
        Assert.Equal(new[] { "Menu", "LvlSelection", "Upgrade", "Menu" }, PagesReported(f));
    }

    [Fact]
    public void Over_a_won_level_the_menu_ad_and_the_rate_popup_come_one_after_the_other_and_the_win_stands()
    {
        using var f = new Dinoscope.Game.Tests.level.LevelFixture(2);
        Reachability.IsAvailable = true;
        MenuAdReady(3);
        // Has to be the level the fixture was built with, or the rate popup would not be due after
        // this win.
        Ads.RatingPopInLevels.Add(2);
        f.StartPlaying();
        f.Ui.ShowLevelComplete();
        var rate = Dinoscope.Game.services.RatePopHandler.instance!;
        bool rateSeen = false, menuAdSeen = false;
        for (int i = 0; i < 60 * 10; i++)
        {
            f.Game.Step();
            Assert.False(rate.IsShowing && MenuAdUp, "the rate popup and the menu ad are up together");
            rateSeen |= rate.IsShowing;
            menuAdSeen |= MenuAdUp;
            // The test acts only when a player could: the menu ad's button must have grown to
            // nearly full size, and the rate popup's must be active.
            if (MenuAdUp && MenuAd.CloseBtn!.Transform.LocalScale.X > 0.99f) MenuAd.Closemenuad();
            if (rate.IsShowing && rate.CloseBtn!.ActiveInHierarchy) rate.Close();
        }
        Assert.True(rateSeen && menuAdSeen, $"rate {rateSeen}, menu ad {menuAdSeen}");
        // Both overlays have come and gone by now, and the win page beneath them must still be up.
        Assert.True(f.Ui.Levelcompleteset!.ActiveSelf);
    }

    [Fact]
    public void The_thanks_for_coins_paid_while_the_gun_offer_is_up_waits_for_the_offer_to_close()
    {
        using var f = new PopupFixture();
        var offer = Watchvideoupgradescript.Obj!;
        var claim = CoinsClaimPopHandler.instance!;
        Assert.True(offer.Open((int)Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased));
        int before = Upgradepage.CheckCash();
        IAPCallbacksHandler.instance!.AddCoins(150, AdManager.RewardDescType.Rating, AdManager.RewardType.Coins);
        // By this time the thanks would normally be up. The coins themselves must already be in
        // the balance, so only the popup waits for the offer.
        f.Game.StepSeconds(Rewardpopup.Claimdelay + Rewardpopup.Popgrowtime);
        Assert.Equal(before + 150, Upgradepage.CheckCash());
        Assert.False(claim.GameObject.ActiveSelf);
        f.Press(Dinoscope.Engine.Input.Key.Escape); // NO THANKS
        Assert.False(offer.Popupopened);
        f.Game.Step(2);
        Assert.True(claim.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_continue_page_interstitial_is_not_shown_over_the_hunt_the_player_went_back_to(bool continued)
    {
        using var f = new Dinoscope.Game.Tests.level.LevelFixture(4);
        InterstitialReady(f.Game);
        Ads.AdInPages[4] = 5;
        // The interstitial is due 1 s after the continue page opens. The hunt resumes at 0.2 s,
        // before that, and the check comes at 1.4 s, after it, so the case without a continue
        // shows that the ad would have come.
        Ads.PreLfAdDelay = 1f;
        f.StartPlaying();
        f.Ui.ShowResuemPage();
        f.Game.StepSeconds(0.2);
        if (continued) f.Ui.HideResumepage(); // a watched video gave the hunt back
        f.Game.StepSeconds(1.2);
        Assert.Equal(!continued, CardUp);
    }
}
