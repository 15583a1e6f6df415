/*
 * Presses keys and pad buttons on a running game and checks which overlay reacts, through the
 * focused button, the toast line, the popup events and the stored preferences. A typical case
 * opens a popup through its static handler, steps game time until its buttons have grown in,
 * checks the default focus, presses a key and checks that the popup closed with the right outcome.
 * Several cases also check that the page underneath did not react to the same key. The later tests
 * cover stacked popups, a popup over a won level, the splash and the web page, whose quit button
 * is run through a real GameLoop.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.platform;
using Dinoscope.Game.services;

namespace Dinoscope.Game.Tests.services;

/// <summary>Keys and the pad on the popups, pages and dialogs over the game, as a person at a desk uses them.</summary>
[Collection("World")]
public sealed class OverlayKeysTests
{
    /// <summary>
    /// The focus of the overlays only. The menu keeps its own navigator in Frontendkeys, so this
    /// can be null while a menu button is focused.
    /// </summary>
    private static Button? Focused => OverlayKeys.instance!.Navigator.Focused;

    /// <summary>
    /// Identifies the focused button by the name of the method it calls, so callers pass nameof and
    /// a rename can't break the match. With nothing focused it is false.
    /// </summary>
    private static bool FocusedOn(string operation) => Focused is { } b && b.IsBoundTo(operation);

    private static string Toast => ToastLayer.instance!.Showing;

    /// <summary>A first launch, past the splash, on the welcome page.</summary>
    private static PopupFixture OnWelcomePage()
    {
        var f = new PopupFixture(welcomed: false, toMenu: false);
        // Half a second past the splash's length lets it end by itself, so no key is spent on
        // skipping it.
        f.Game.StepSeconds(Splashplayer.Length + 0.5);
        Assert.True(WelcomePageHandler.instance!.IsShowing);
        return f;
    }

    /// <summary>
    /// Each string picks a case of the switch and also names the test in the results. A row without
    /// a matching case throws from the default branch instead of passing unnoticed.
    /// </summary>
    [Theory]
    [InlineData("welcome page: Enter accepts")]
    [InlineData("welcome page: Escape says why and offers CLOSE GAME")]
    [InlineData("rate popup: Escape closes it unrated and releases its caller")]
    [InlineData("rate popup: Enter on the star brings the focus to RATE US")]
    [InlineData("daily reward: Escape waits for CLAIM, then takes the coins")]
    [InlineData("share popup: B closes it once its close button has come")]
    [InlineData("exit popup: NO is the default, Escape at once stays")]
    [InlineData("leaderboard: Escape closes it")]
    [InlineData("follow panel: the network offered is focused, Escape closes it")]
    [InlineData("gun offer: Escape waits for NO THANKS, then declines")]
    [InlineData("sign-in dialog: the field keeps Escape, which cancels once and opens nothing under it")]
    [InlineData("rewarded video card: B skips it unrewarded")]
    [InlineData("menu ad: its close button takes no focus before it has grown, then Escape closes it")]
    [InlineData("more-games panel: PLAY NOW is focused, Escape closes it")]
    public void Keys_drive_each_popup(string @case)
    {
        // Cases starting with "welcome" need a first launch that stops on the welcome page; the
        // others start on the menu. The prefix therefore matters when a case is added.
        using var f = @case.StartsWith("welcome") ? OnWelcomePage() : new PopupFixture();
        var ads = AdManager.instance!;
        switch (@case)
        {
            case "welcome page: Enter accepts":
                Assert.True(FocusedOn(nameof(WelcomePageHandler.Acceptbuttonclicked)));
                f.Press(Key.Enter);
                Assert.Equal("true", Prefs.GetString(AdManager.WelcomeGiftKey));
                // Accepting stores the gift key and then leads to the menu, which has to be
                // reached within three seconds.
                Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 3));
                break;

            case "welcome page: Escape says why and offers CLOSE GAME":
                f.Press(Key.Escape);
                // The pad's B is tried as well as Escape: neither may close this page or count as
                // acceptance.
                f.Press(Key.GamepadEast);
                Assert.True(WelcomePageHandler.instance!.IsShowing);
                Assert.False(Prefs.HasKey(AdManager.WelcomeGiftKey));
                var note = WelcomePageHandler.instance!.PopUp!.Transform.Find("Acceptnote")!.GameObject.GetComponent<Text>()!;
                string agreed = "By clicking ACCEPT or pressing Enter you agree to both.";
                Assert.Equal(WelcomePageHandler.NoBackText, note.Value);
                Assert.True(FocusedOn(nameof(WelcomePageHandler.Closeappclicked)));
                // The explanation replaces the agreement line only for NoBackLineSeconds, after
                // which the usual text has to return.
                f.Game.StepSeconds(OverlayKeys.NoBackLineSeconds + 0.2);
                Assert.Equal(agreed, note.Value);
                Assert.Equal(SceneCatalog.Launch, f.Game.SceneName);
                break;

            case "rate popup: Escape closes it unrated and releases its caller":
            {
                // Counts the calls to the waiting caller. It must be exactly one, since zero would
                // leave the caller waiting and two would continue it twice.
                int released = 0;
                ads.RateSuccessEvent = () => released++;
                ads.ShowRatePopUp();
                f.Game.StepSeconds(0.6);
                var rate = RatePopHandler.instance!;
                Assert.True(rate.IsShowing);
                Assert.True(rate.CloseBtn!.ActiveInHierarchy);
                f.Press(Key.Escape);
                Assert.False(rate.IsShowing);
                Assert.Equal(1, released);
                Assert.False(Prefs.HasKey(AdManager.RatedKey));
                // One opening and one closing in the trace, so the popup was neither reopened nor
                // closed twice.
                Assert.Equal(new[] { true, false }, f.PopupEvents(RatePopHandler.PopupName));
                break;
            }

            case "rate popup: Enter on the star brings the focus to RATE US":
            {
                ads.StorePageUrl = RatePopupTests.StorePage;
                ads.ShowRatePopUp();
                f.Game.StepSeconds(0.6);
                var rate = RatePopHandler.instance!;
                Assert.True(FocusedOn(nameof(RatePopHandler.StarClick)));
                // One step left reaches the fourth star, so the focus starts on the fifth. Enter
                // there fills four stars and moves the focus on, which lets the next press submit
                // the rating.
                f.Press(Key.Left); // the fourth star
                f.Press(Key.Enter);
                Assert.Equal(4, rate.FillStars.Count(s => s!.ActiveInHierarchy));
                Assert.True(FocusedOn(nameof(RatePopHandler.RateClick)));
                f.Press(Key.GamepadSouth);
                Assert.False(rate.IsShowing);
                Assert.Equal("true", Prefs.GetString(AdManager.RatedKey));
                break;
            }

            case "daily reward: Escape waits for CLAIM, then takes the coins":
            {
                var daily = Dailyrewardscript.Obj!;
                // Taken before the popup opens, so the final comparison proves that the claim was
                // paid once and in the plain amount.
                int before = Upgradepage.CheckCash();
                daily.EnableDailyrewardpopup();
                f.Game.StepSeconds(1.0);
                Assert.True(FocusedOn(nameof(Dailyrewardscript.Watchvideorewardbuttonfunction)));
                // One second in, CLAIM has not come yet, so Escape is answered with a toast and
                // the popup stays open.
                f.Press(Key.Escape);
                Assert.True(daily.Popupopened);
                Assert.Equal(Dailyrewardscript.ClaimComesText, Toast);
                // Waiting a full Claimdelay on top of the second already spent puts the next
                // Escape safely past the arrival of CLAIM, where it acts as a claim and not as a
                // refusal.
                f.Game.StepSeconds(Rewardpopup.Claimdelay);
                f.Press(Key.Escape);
                Assert.False(daily.Popupopened);
                Assert.Equal(before + Dailyrewardscript.Claimcoins, Upgradepage.CheckCash());
                break;
            }

            case "share popup: B closes it once its close button has come":
            {
                ads.ShowSharePopUp();
                f.Game.StepSeconds(0.6);
                var share = SharePopHandler.instance!;
                Assert.True(FocusedOn(nameof(SharePopHandler.ShareClick)));
                // The close button is still missing at 0.6 seconds, so B only brings up the toast.
                // The wait that follows covers both the button's delay and its growth.
                f.Press(Key.GamepadEast);
                Assert.True(share.IsShowing);
                Assert.Equal(PopupKit.LateClose, Toast);
                f.Game.StepSeconds(SharePopHandler.CloseDelay + PopupMotion.GrowTime);
                f.Press(Key.GamepadEast);
                Assert.False(share.IsShowing);
                Assert.False(Prefs.HasKey(AdManager.SharedKey));
                break;
            }

            case "exit popup: NO is the default, Escape at once stays":
            {
                var exit = ExitPopHandler.instance!;
                f.Press(Key.Escape);
                Assert.True(exit.IsOpen);
                // The popup has to close even though its buttons aren't usable yet. It is then
                // opened again to check the default focus once they are.
                f.Press(Key.Escape); // before its buttons have grown in
                Assert.False(exit.IsOpen);
                f.Press(Key.Escape);
                f.Game.StepSeconds(1.2);
                Assert.True(FocusedOn(nameof(ExitPopHandler.NoClick)));
                f.Press(Key.Enter);
                Assert.False(exit.IsOpen);
                Assert.Equal(SceneCatalog.Menu, f.Game.SceneName);
                break;
            }

            case "leaderboard: Escape closes it":
            {
                var screen = LeaderboardScreen.instance!;
                screen.Open(new LeaderboardView("Best hunters", new List<LeaderboardRow> { new(1, "You", 10, true) }));
                f.Game.StepSeconds(0.6);
                Assert.True(FocusedOn(nameof(LeaderboardScreen.Close)));
                f.Press(Key.Escape);
                Assert.False(screen.GameObject.ActiveSelf);
                break;
            }

            case "follow panel: the network offered is focused, Escape closes it":
            {
                var panel = SocialBtnsController.instance!;
                // Gives the panel a network to offer; the focus is expected on that network's
                // button.
                ads.FacebookPageUrl = "https://follow.example/facebook";
                panel.Open();
                f.Game.Step(2);
                Assert.True(FocusedOn(nameof(SocialBtnsController.FacebookBtnClick)));
                f.Press(Key.Escape);
                Assert.False(panel.GameObject.ActiveSelf);
                break;
            }

            case "gun offer: Escape waits for NO THANKS, then declines":
            {
                var offer = Watchvideoupgradescript.Obj!;
                int released = 0;
                Assert.True(offer.Open((int)Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased));
                // Attached after Open has succeeded, so only the release that comes from declining
                // is counted.
                ads.UpgradeSuccessEvent = () => released++;
                f.Game.StepSeconds(0.6);
                Assert.True(FocusedOn(nameof(Watchvideoupgradescript.WatchvideoUpgradebuttonfunction)));
                f.Press(Key.Escape);
                Assert.True(offer.Popupopened);
                Assert.Equal(PopupKit.LateClose, Toast);
                // Covers the delay of NO THANKS and its growth, after which Escape declines and
                // releases the caller once.
                f.Game.StepSeconds(Rewardpopup.Claimdelay + Rewardpopup.Popgrowtime);
                f.Press(Key.Escape);
                Assert.False(offer.Popupopened);
                Assert.Equal(1, released);
                break;
            }

            case "sign-in dialog: the field keeps Escape, which cancels once and opens nothing under it":
            {
                // Collects the dialog's answers, where null means cancelled. A list shows a second
                // answer as well, which a single variable would hide.
                var answers = new List<string?>();
                SignInDialog.instance!.Open("", answers.Add);
                f.Game.Step(2);
                f.Press(Key.Escape);
                Assert.Equal(new string?[] { null }, answers);
                Assert.False(SignInDialog.instance.IsOpen);
                Assert.False(ExitPopHandler.instance!.IsOpen);
                break;
            }

            case "rewarded video card: B skips it unrewarded":
            {
                var results = new List<bool>();
                Presentation.Ads!.ShowRewarded(3, "Campfire", 4f, results.Add);
                // Half a second into a 4-second video, B ends it early. The single false result
                // tells the caller that no reward was earned.
                f.Game.StepSeconds(0.5);
                Assert.True(FocusedOn(nameof(AdCards.Skipadvideo)));
                f.Press(Key.GamepadEast);
                Assert.Equal(new[] { false }, results);
                Assert.False(ExitPopHandler.instance!.IsOpen);
                break;
            }

            case "menu ad: its close button takes no focus before it has grown, then Escape closes it":
            {
                var menuAd = MenuAdPageHandler.instance!;
                menuAd.showMenuAd();
                f.Game.StepSeconds(0.5);
                // Tab and Enter come before the close button has grown. Nothing may take the
                // focus, or Enter would press it; the empty Opened list below confirms that the
                // ad's link was not followed either.
                f.Press(Key.Tab);
                f.Press(Key.Enter);
                Assert.Null(Focused);
                f.Press(Key.Escape);
                Assert.True(menuAd.GameObject.ActiveSelf);
                Assert.Equal(PopupKit.LateClose, Toast);
                Assert.Empty(f.Opened());
                f.Game.StepSeconds(MenuAdPageHandler.CloseDelay + MenuAdPageHandler.CloseGrowSeconds);
                Assert.True(FocusedOn(nameof(MenuAdPageHandler.Closemenuad)));
                f.Press(Key.Escape);
                Assert.False(menuAd.GameObject.ActiveSelf);
                // the page behind got none of those keys
                Assert.False(ExitPopHandler.instance!.IsOpen);
                Assert.Same(Menupage.Obj!.GameObject, Pagemechanics.Current);
                // Null when the settings page doesn't exist or isn't visible, so only a settings
                // page actually on screen fails the check.
                Assert.Null(Settingspage.Obj is { } settings && settings.GameObject.ActiveInHierarchy ? settings : null);
                break;
            }

            case "more-games panel: PLAY NOW is focused, Escape closes it":
            {
                // Image and link share an index across the two lists, so one of each is added to
                // match the single game asked for from CreateMGList.
                ads.MgImgList.Add(new Sprite("game"));
                ads.MgLinkToList.Add("https://dinoscope.example/other");
                MoreGamesHandler.instance!.CreateMGList(1);
                ads.ShowLCMoreGames();
                f.Game.Step(2);
                Assert.True(FocusedOn(nameof(MoreGamesHandler.MGBtnClick)));
                f.Press(Key.Escape);
                Assert.False(MoreGamesHandler.instance.GameObject.ActiveSelf);
                Assert.Equal(new[] { true, false }, f.PopupEvents(MoreGamesHandler.PopupName));
                Assert.False(ExitPopHandler.instance!.IsOpen);
                break;
            }

            default: throw new ArgumentException(@case);
        }
    }

    [Fact]
    public void A_popup_over_the_menu_owns_the_keys_and_the_key_that_closes_it_does_not_reach_the_menu()
    {
        using var f = new PopupFixture();
        var menuKeys = f.Game.World.FindObjectOfType<Frontendkeys>()!;
        // Gives the menu a focused button first; without one, comparing the focus later would be
        // null against null and prove nothing.
        f.Press(Key.Tab);
        var menuFocus = menuKeys.Navigator.Focused;
        Assert.NotNull(menuFocus);

        AdManager.instance!.ShowRatePopUp();
        f.Game.StepSeconds(0.6);
        // Keys and pad both try to move the focus. The menu's navigator must still hold the same
        // button object afterwards.
        foreach (var k in new[] { Key.Tab, Key.Down, Key.Right, Key.GamepadDpadDown })
            f.Press(k);
        Assert.Same(menuFocus, menuKeys.Navigator.Focused);
        Assert.True(RatePopHandler.instance!.IsShowing);
        f.Press(Key.Escape);
        // The long wait gives a late reaction of the menu, such as an exit popup growing in, time
        // to show up.
        f.Game.StepSeconds(1.2);
        Assert.False(RatePopHandler.instance.IsShowing);
        // neither the exit popup nor a page change: the Escape was the popup's
        Assert.False(ExitPopHandler.instance!.IsOpen);
        Assert.Same(Menupage.Obj!.GameObject, Pagemechanics.Current);
        Assert.Same(menuFocus, menuKeys.Navigator.Focused);
        Assert.Equal(new[] { true, false }, f.PopupEvents(RatePopHandler.PopupName));
    }

    [Fact]
    public void The_key_that_skips_the_splash_does_not_accept_the_welcome_page()
    {
        using var f = new PopupFixture(welcomed: false, toMenu: false);
        // Five frames in, the splash is still playing while the welcome page is already showing
        // beneath it, so one Enter could reach both.
        f.Game.Step(5);
        Assert.True(Splashplayer.Obj!.IsPlaying);
        Assert.True(WelcomePageHandler.instance!.IsShowing);
        f.Press(Key.Enter);
        Assert.False(Splashplayer.Obj.IsPlaying);
        Assert.True(WelcomePageHandler.instance.IsShowing);
        Assert.False(Prefs.HasKey(AdManager.WelcomeGiftKey));
        // Only a second, separate press accepts the page, which shows that the first was used up
        // by the splash.
        f.Press(Key.Enter);
        Assert.Equal("true", Prefs.GetString(AdManager.WelcomeGiftKey));
    }

    [Fact]
    public void Escape_on_the_rate_popup_over_a_won_level_closes_it_and_the_complete_screen_comes_unpaused()
    {
        using var f = new Dinoscope.Game.Tests.level.LevelFixture(3);
        var ads = AdManager.instance!;
        Reachability.IsAvailable = true;
        // Level 3, the one the fixture starts, is listed as a level after which the rating popup
        // appears.
        ads.RatingPopInLevels.Add(3);
        f.StartPlaying();
        f.Ui.ShowLevelComplete();
        // The popup comes PopUpDelayTime after the level is completed; the extra 0.6 seconds let
        // it grow in.
        f.Game.StepSeconds(ads.PopUpDelayTime + 0.6);
        var rate = RatePopHandler.instance!;
        Assert.True(rate.IsShowing);
        // Down and up fall in separate frames, so the game sees a full press and any reaction to
        // the release happens before the assertions.
        f.Input.KeyDown(Key.Escape);
        f.Game.Step();
        f.Input.KeyUp(Key.Escape);
        f.Game.Step();
        Assert.False(rate.IsShowing);
        Assert.True(f.Ui.Levelcompleteset!.ActiveSelf);
        // The level below must not take the same Escape as a request to pause.
        Assert.False(f.Ui.Pauseset!.ActiveInHierarchy);
        Assert.False(Prefs.HasKey(AdManager.RatedKey));
    }

    [Fact]
    public void Of_two_popups_the_one_drawn_on_top_takes_the_keys()
    {
        using var f = new PopupFixture();
        var ads = AdManager.instance!;
        var daily = Dailyrewardscript.Obj!;
        daily.EnableDailyrewardpopup();
        // Waits until the reward can be claimed. Otherwise its Escape further down would be
        // refused with a toast and break the closing order.
        f.Game.StepSeconds(Rewardpopup.Claimdelay + 0.6);
        // the menu ad comes over the daily reward, though the reward opened first; the claim popup,
        // opened last, is drawn under both
        ads.MenuAdImgLink.Add("x");
        MenuAdPageHandler.instance!.showMenuAd();
        var claim = CoinsClaimPopHandler.instance!;
        claim.Open(10, AdManager.RewardDescType.Rating);
        // Lets the menu ad's close button arrive, since an Escape before that would leave the ad
        // open.
        f.Game.StepSeconds(MenuAdPageHandler.CloseDelay + 0.6);
        Assert.True(FocusedOn(nameof(MenuAdPageHandler.Closemenuad)));
        f.Press(Key.Escape);
        Assert.False(MenuAdPageHandler.instance.GameObject.ActiveSelf);
        Assert.True(daily.Popupopened);
        Assert.True(claim.GameObject.ActiveSelf);
        // Each Escape closes just one layer, from the top down: the ad, then the reward, then the
        // claim popup.
        f.Press(Key.Escape);
        Assert.False(daily.Popupopened);
        Assert.True(claim.GameObject.ActiveSelf);
        f.Press(Key.Escape);
        Assert.False(claim.GameObject.ActiveSelf);
        Assert.False(ExitPopHandler.instance!.IsOpen);
        f.Press(Key.Escape); // nothing over the menu now: its own back key again
        Assert.True(ExitPopHandler.instance.IsOpen);
    }

    [Fact]
    public void The_web_exit_page_closes_on_Escape_and_its_quit_ends_the_run_like_yes()
    {
        using var f = new PopupFixture();
        Reachability.IsAvailable = true;
        // With a connection and an exit link set, Escape on the menu opens the web page in place
        // of the exit popup.
        AdManager.instance!.ExitLink = "https://dinoscope.example/bye";
        var web = WebViewController.instance!;
        f.Press(Key.Escape);
        Assert.True(web.Page!.IsShowing);
        Assert.False(ExitPopHandler.instance!.IsOpen);
        Assert.True(web.Page.QuitButton!.ActiveInHierarchy);
        Assert.True(FocusedOn(nameof(WebViewController.Closewebpage)));
        f.Press(Key.Escape);
        Assert.False(web.Page.IsShowing);
        // The exit flag has to be cleared on closing, or the more-games page opened next could
        // still count as an exit page and show QUIT GAME.
        Assert.False(web.showExitView);

        // the more-games page has no way out of the game
        web.ShowMoreGames();
        f.Game.Step();
        Assert.False(web.Page.QuitButton.ActiveInHierarchy);
        f.Press(Key.Escape);
        Assert.False(web.Page.IsShowing);

        // again, and the pad's left and A press QUIT GAME: the loop ends after that frame
        var loop = new GameLoop(f.Game.World, new HeadlessBackend());
        int step = 0;
        var keys = new[] { (2, Key.Escape), (6, Key.GamepadDpadLeft), (10, Key.GamepadSouth) };
        // Keys are set after a step and so are seen in the next one: Escape goes down after frame
        // 2, is read in frame 3 and is released after frame 3.
        loop.AfterStep += w =>
        {
            step++;
            foreach (var (at, key) in keys)
            {
                if (step == at) f.Input.KeyDown(key);
                if (step == at + 1) f.Input.KeyUp(key);
            }
        };
        // The 20 seconds only bound the run in case quitting does not stop it.
        loop.Run(new RunLimits { Seconds = 20 });
        // The A press is set after frame 10, so the loop has to reach frame 11 to read it. Ending
        // before frame 60 shows that the quit stopped it and not the time limit.
        Assert.True(step is >= 11 and < 60, $"the loop ran {step} frames");
        Assert.False(web.Page.IsShowing);
        // Three openings, each with its closing: the exit page, the more-games page and the exit
        // page that quits.
        Assert.Equal(new[] { true, false, true, false, true, false }, f.PopupEvents(WebPageOverlay.PopupName));
    }
}
