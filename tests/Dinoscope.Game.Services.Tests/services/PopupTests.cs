/*
 * Drives the game's popups (welcome, rate, share, exit) through real input and checks what each
 * leaves behind: the active scene, the stored preferences, the cash and the trace events. Most
 * tests build a fixture around a whole game, step it by game seconds, tap buttons found by the
 * name of their bound handler method, and then read the static handlers. Tests about ending the
 * game run a real GameLoop instead and inject input from AfterStep at chosen frame numbers. Where
 * something must survive a restart, a temporary data directory is given to two launches in turn,
 * or its JSON store is read once the game has ended.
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
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.services;

/// <summary>
/// The popup handlers, Prefs, Trace and UISystem.Current are static, so two games alive at once
/// would disturb each other. xUnit runs classes of one collection one after another, which is why
/// the test classes here share this name.
/// </summary>
[Collection("World")]
public sealed class WelcomePageTests
{
    /// <summary>Runs the autoplaying game through the loop until the menu is up; the trace's popup and scene events.</summary>
    private static (List<bool> welcome, List<string> scenes) AutoplayToMenu(string dir)
    {
        var events = new List<JsonElement>();
        // Clone detaches the element from its JsonDocument, so the list can still be read after
        // the run.
        void OnTrace(string line) => events.Add(JsonDocument.Parse(line).RootElement.Clone());
        // Subscribed before the game is built, so that events raised while it starts are caught
        // too. The event is static, hence the removal in the finally block: a handler left behind
        // would go on collecting lines from later games.
        Trace.Written += OnTrace;
        try
        {
            // The flag does not wipe what the directory already holds. On a second call with the
            // same directory the stored acceptance is found, and the page stays away.
            using var game = new TestGame(o => o.Autoplay = true, dir, welcomed: false);
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            // The loop quits on the first step that has the menu active; the 30 s limit only ends
            // a run that got stuck. The scene check after the run tells these two endings apart.
            loop.AfterStep += w => { if (w.Scenes.ActiveScene.Name == SceneCatalog.Menu) loop.Quit(); };
            loop.Run(new RunLimits { Seconds = 30 });
            Assert.Equal(SceneCatalog.Menu, game.SceneName);
            Assert.Equal("true", Prefs.GetString(AdManager.WelcomeGiftKey));
        }
        finally { Trace.Written -= OnTrace; }
        // The event kind is tested first because GetProperty throws when a property is missing,
        // and "name" and "open" are only asked of popup events.
        var welcome = events.Where(e => e.GetProperty("ev").GetString() == "popup" && e.GetProperty("name").GetString() == WelcomePageHandler.PopupName)
            .Select(e => e.GetProperty("open").GetBoolean()).ToList();
        var scenes = events.Where(e => e.GetProperty("ev").GetString() == "scene").Select(e => e.GetProperty("name").GetString()!).ToList();
        return (welcome, scenes);
    }

    /// <summary>
    /// Both launches share one data directory. The first must trace exactly one opening and one
    /// closing of the page, { true, false }; the second finds the stored acceptance and must trace
    /// no welcome event, while passing through the same two scenes.
    /// </summary>
    [Fact]
    public void A_first_launch_stops_on_the_welcome_page_until_accepted_and_a_second_launch_skips_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-welcome-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (first, firstScenes) = AutoplayToMenu(dir);
            Assert.Equal(new[] { true, false }, first);
            Assert.Equal(new[] { SceneCatalog.Launch, SceneCatalog.Menu }, firstScenes);

            var (second, secondScenes) = AutoplayToMenu(dir);
            Assert.Empty(second);
            Assert.Equal(new[] { SceneCatalog.Launch, SceneCatalog.Menu }, secondScenes);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The click is spread over frames: finger down after step 200, finger up after step 201, so
    /// the release is first seen in step 202. That gives the lower bound of the frame check; the
    /// upper bound of 300 shows that the button ended the run and not the time limit.
    /// </summary>
    [Fact]
    public void Close_game_on_the_welcome_page_ends_the_run_without_accepting()
    {
        using var f = new PopupFixture(welcomed: false, toMenu: false);
        var loop = new GameLoop(f.Game.World, new HeadlessBackend());
        int step = 0;
        loop.AfterStep += w =>
        {
            step++;
            if (step == 200 && UISystem.Current.FindBoundButton(nameof(WelcomePageHandler.Closeappclicked)) is { } quit)
                f.Input.FingerDown(98, quit.RectTransform.ScreenRect.Center);
            if (step == 201) f.Input.FingerUp(98);
        };
        loop.Run(new RunLimits { Seconds = 20 });
        Assert.True(step is >= 202 and < 300, $"the loop ran {step} frames");
        // Leaving must not count as accepting, so no acceptance may be stored, and the game must
        // still be in the launch scene.
        Assert.False(Prefs.HasKey(AdManager.WelcomeGiftKey));
        Assert.Equal(SceneCatalog.Launch, f.Game.SceneName);
    }

    [Fact]
    public void The_welcome_page_holds_the_launch_opens_its_links_and_comes_back_when_closed_unaccepted()
    {
        using var f = new PopupFixture(welcomed: false, toMenu: false);
        // Twelve seconds outlast the 8 s the launch may wait for a menu ad, so only the unanswered
        // page can still be holding the scene.
        f.Game.StepSeconds(12);
        var page = WelcomePageHandler.instance!;
        Assert.True(page.IsShowing);
        Assert.Equal(SceneCatalog.Launch, f.Game.SceneName);
        Assert.False(Prefs.HasKey(AdManager.WelcomeGiftKey));

        // the texts shipped with the game open over the page, in the window; nothing goes to the browser
        var web = WebViewController.instance!.Page!;
        // Each pair joins a link's handler name with the text it must show. The loop closes the
        // document after each round and checks that the welcome page is still there beneath it,
        // ready for the next tap.
        foreach (var (button, shipped) in new[] { (nameof(WelcomePageHandler.Termsbuttonclicked), LegalTexts.Shipped.Terms), (nameof(WelcomePageHandler.Privacypolicyclicked), LegalTexts.Shipped.Privacy) })
        {
            f.Tap(button);
            Assert.True(web.IsShowing && web.ShowsDocument);
            Assert.Equal((shipped.Title, shipped.Text), (web.Title!.Value, web.Body!.Value));
            // A shipped text has no web address behind it, so the button that hands the page over
            // to the browser must not be offered.
            Assert.Null(UISystem.Current.FindBoundButton(nameof(WebViewController.Openwebpageinbrowser)));
            f.Tap(nameof(WebViewController.Closewebpage));
            Assert.False(web.IsShowing);
            Assert.True(page.IsShowing);
        }
        Assert.Empty(f.Opened());

        // closed without accepting: the launch asks again
        page.Close();
        Assert.True(page.IsShowing);
        // Reopening alone would not prove enough: the close could have let the launch go on
        // underneath. Three more seconds show that the scene does not change.
        f.Game.StepSeconds(3);
        Assert.Equal(SceneCatalog.Launch, f.Game.SceneName);

        f.Tap(nameof(WelcomePageHandler.Acceptbuttonclicked));
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 3));
        Assert.False(page.IsShowing);
    }

    /// <summary>ACCEPT pays the gift; a store that lost its acceptance (hand-edited) shows the page again but pays nothing more.</summary>
    [Fact]
    public void The_welcome_gift_is_paid_with_the_acceptance_and_never_twice()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-gift-" + Guid.NewGuid().ToString("N"));
        // Read from the shipped settings, so the test follows a change of the reward.
        int gift = AdSettings.Shipped.Scheduler.WelcomeGiftReward;
        try
        {
            // Summed over both launches. The first adds the gift and the second must add 0, so the
            // same comparison with one gift holds after each round.
            int paid = 0;
            for (int launch = 0; launch < 2; launch++)
            {
                using var f = new PopupFixture(dataDir: dir, welcomed: false, toMenu: false);
                f.Game.StepSeconds(4);
                Assert.True(WelcomePageHandler.instance!.IsShowing);
                int before = Upgradepage.CheckCash();
                f.Tap(nameof(WelcomePageHandler.Acceptbuttonclicked));
                Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 10));
                paid += Upgradepage.CheckCash() - before;
                // The payment has its own key, apart from the acceptance. That is what lets the
                // second launch ask again without paying again.
                Assert.Equal("true", Prefs.GetString(WelcomePageHandler.GiftPaidKey));
                Assert.Equal(gift, paid);
                // The file is read and edited directly below, so the acceptance and the payment
                // mark must be on disk first.
                Prefs.Store.Flush();
                string file = Path.Combine(dir, GameApp.StoreFileName);
                var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
                // Only the acceptance is taken out; the payment mark stays in the file. The next
                // round therefore starts with the page showing but the gift already recorded as
                // paid.
                stored["strings"]!.AsObject().Remove(AdManager.WelcomeGiftKey);
                File.WriteAllText(file, stored.ToJsonString());
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

[Collection("World")]
public sealed class WelcomeConfigTests
{
    /// <summary>A configuration that wants no menu ad, and the first menu ad arriving, open the menu only past the welcome page.</summary>
    [Theory]
    [InlineData("0_0_0_1_0")]
    [InlineData("1_0_0_1_0")]
    public void The_configurations_menu_triggers_wait_for_the_welcome_page(string menuAdInPages)
    {
        // Declared before the fixture and so disposed after it: the server stays up for as long as
        // the game may still ask for something.
        using var server = new RemoteServer();
        server.Text("allcomman.xml", RemoteConfigs.Common(new() { ["AdIn"] = $"pages=\"1_2\" MenuAdInPages=\"{menuAdInPages}\" startFrom=\"1\"" }));
        server.Text("Action.xml", $"<games><common MgLink=\"https://a.example\" exitLink=\"https://b.example\"/><LandScape mimg1=\"{server.Url}ad.png\" linkto1=\"https://c.example\"/></games>");
        // A small plain image from the local server, so the menu ad can really arrive during the
        // test.
        server.Bytes("ad.png", TestPng.Make(4, 4, (_, _) => 0xFFFFFFFFu), "image/png");
        using var f = new PopupFixture(o => o.ConfigUrl = server.Url, welcomed: false, toMenu: false);
        RemoteConfigs.Settle(f.Game);
        // Guards against passing for the wrong reason: had the configuration not loaded, its
        // triggers could not have tried to open the menu.
        Assert.True(XMLLoadHandler.Instance!.IsXmlDataLoaded);
        // Gives the triggers time to act after loading. The launch must still be waiting on the
        // page afterwards.
        f.Game.StepSeconds(3);
        Assert.Equal(SceneCatalog.Launch, f.Game.SceneName);
        Assert.True(WelcomePageHandler.instance!.IsShowing);

        f.Tap(nameof(WelcomePageHandler.Acceptbuttonclicked));
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 2)); // the image is there or none is wanted: no 8 s wait
    }
}

[Collection("World")]
public sealed class RatePopupTests
{
    /// <summary>
    /// Stars count from 1 while the list starts at 0, so star 5 is FillStars[4]. The entry is only
    /// the filled picture; the button that takes the tap sits on its parent.
    /// </summary>
    private static Button Star(RatePopHandler rate, int n) => rate.FillStars[n - 1]!.Transform.Parent!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// ActiveInHierarchy also needs the parents to be active, so the count means something only
    /// while the popup is open.
    /// </summary>
    private static int Filled(RatePopHandler rate) => rate.FillStars.Count(s => s!.ActiveInHierarchy);

    internal const string StorePage = PopupFixture.StorePage;

    /// <summary>
    /// Each row gives the taps in order, the stars filled at the end and whether the store button
    /// shows. With { 2, 4 } two stars fill, then four, and the last tap of 4 reaches the store
    /// threshold. Rows without a fourth value use the default, a configured store page.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 5, true)]
    [InlineData(new[] { 4 }, 4, true)]
    [InlineData(new[] { 3 }, 3, false)]
    [InlineData(new[] { 1 }, 1, false)]
    [InlineData(new[] { 5, 3 }, 5, false)] // stars of the earlier tap stay filled; the last tap decides the button
    [InlineData(new[] { 2, 4 }, 4, true)]
    [InlineData(new[] { 5 }, 5, false, false)] // no store page configured: no store button, the thanks instead
    public void Stars_fill_up_to_the_tap_and_four_or_five_show_the_store_button(int[] taps, int filled, bool store, bool configured = true)
    {
        using var f = new PopupFixture();
        if (configured) AdManager.instance!.StorePageUrl = StorePage;
        AdManager.instance!.ShowRatePopUp();
        var rate = RatePopHandler.instance!;
        f.Game.StepSeconds(0.6); // the panel has dropped in
        Assert.Equal(0, Filled(rate));
        // Before the first tap neither button may show, so the popup cannot be confirmed without a
        // rating.
        Assert.False(rate.RateBtn!.ActiveSelf || rate.ThankYouBtn!.ActiveSelf);
        foreach (int n in taps) f.Tap(Star(rate, n));
        Assert.Equal(filled, Filled(rate));
        Assert.Equal(store, rate.RateBtn!.ActiveInHierarchy);
        // The two buttons exclude each other: after a tap exactly one of them is visible.
        Assert.Equal(!store, rate.ThankYouBtn!.ActiveInHierarchy);
        // a new opening starts empty again
        rate.Close();
        rate.Open();
        Assert.Equal(0, Filled(rate));
    }

    /// <summary>
    /// Follows one rating from the menu button to the payout, then launches again on the same
    /// directory to see that the stored flag alone keeps the button off.
    /// </summary>
    [Fact]
    public void Rating_from_the_menu_opens_the_store_page_pays_two_seconds_later_and_turns_the_menu_button_off_for_good()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-rate-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new PopupFixture(dataDir: dir))
            {
                var ads = AdManager.instance!;
                ads.RateDesc = "Five stars keep the hunters fed.";
                ads.StorePageUrl = StorePage;
                int raised = 0, released = 0;
                void Raised() => raised++;
                // This event is static and outlives the fixture, so the handler is taken off again
                // at the end. RateSuccessEvent is set on the manager itself. Both must fire
                // exactly once.
                RatePopHandler.RateSuccessCallBack += Raised;
                ads.RateSuccessEvent = () => released++;
                var menuButton = UISystem.Current.FindBoundButton(nameof(RateBtnHandler.RateClicked))!;
                Assert.True(menuButton.IsInteractable());

                f.Tap(menuButton);
                var rate = RatePopHandler.instance!;
                Assert.True(rate.IsShowing);
                Assert.Equal("Five stars keep the hunters fed.", rate.Desc!.Value);
                f.Game.StepSeconds(0.6);
                f.Tap(Star(rate, 5));
                // Read just before the click, so that the later checks measure the reward and
                // nothing earned earlier.
                int before = Upgradepage.CheckCash();
                f.Tap(nameof(RatePopHandler.RateClick));

                Assert.False(rate.IsShowing);
                Assert.Equal("true", Prefs.GetString(AdManager.RatedKey));
                Assert.Equal((1, 1), (raised, released));
                // The configured address carries a {0} placeholder, which must be filled with the
                // application id. The whole list is compared, so a second opened page would fail
                // as well.
                Assert.Equal(new[] { StorePage.Replace("{0}", ads.ApplicationId) }, f.Opened());
                Assert.Equal(new[] { true, false }, f.PopupEvents(RatePopHandler.PopupName));
                Assert.False(menuButton.IsInteractable());

                // The two waits bracket the delay: nothing is paid after 1.8 s, and the coins are
                // there after 2.2 s.
                f.Game.StepSeconds(1.8);
                Assert.Equal(before, Upgradepage.CheckCash());
                f.Game.StepSeconds(0.4);
                Assert.Equal(before + ads.RateCoins, Upgradepage.CheckCash());
                RatePopHandler.RateSuccessCallBack -= Raised;
            }
            // The first fixture is disposed by the end of its block, before this launch reads the
            // store it left.
            using (new PopupFixture(dataDir: dir))
                Assert.False(UISystem.Current.FindBoundButton(nameof(RateBtnHandler.RateClicked))!.IsInteractable());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Code that asked for the popup waits on its callback. The collective close must therefore go
    /// through the popup's own closing, or that caller would never continue.
    /// </summary>
    [Fact]
    public void Closing_every_popup_at_once_closes_the_rate_popup_through_itself_and_releases_its_caller()
    {
        using var f = new PopupFixture();
        var ads = AdManager.instance!;
        Reachability.IsAvailable = true;
        // With the network up and level 5 in the list, the request for level 5 qualifies. The
        // popup then appears only after PopUpDelayTime, hence the wait below with a small margin.
        ads.RatingPopInLevels.Add(5);
        int calls = 0;
        ads.ShowRatePopWithCallback(5, () => calls++);
        f.Game.StepSeconds(ads.PopUpDelayTime + 0.2);
        Assert.True(RatePopHandler.instance!.IsShowing);
        Assert.True(AdManager.Checkanyactivepopupmethod());
        AdManager.CloseAllactivepopups();
        Assert.False(RatePopHandler.instance.IsShowing);
        // Exactly one call: none would leave the caller hanging, two would run its continuation
        // twice.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_complete_screen_waits_for_the_rate_popup_and_comes_when_it_closes()
    {
        using var f = new LevelFixture(3);
        var ads = AdManager.instance!;
        Reachability.IsAvailable = true;
        ads.RatingPopInLevels.Add(3);
        f.StartPlaying();
        f.Ui.ShowLevelComplete();
        // Covers the delay before the popup plus the 0.6 s its panel needs to drop in, so the star
        // is in place when its position is read.
        f.Game.StepSeconds(ads.PopUpDelayTime + 0.6);
        var rate = RatePopHandler.instance!;
        Assert.True(rate.IsShowing);
        Assert.False(f.Ui.Levelcompleteset!.ActiveSelf);

        // Two stars lie below the store threshold, so the thanks button appears, and that is the
        // one tapped next.
        var star = Star(rate, 2);
        // Press and release each get a step of their own, so the UI sees the finger go down before
        // it comes up.
        f.Input.FingerDown(77, star.RectTransform.ScreenRect.Center);
        f.Game.Step();
        f.Input.FingerUp(77);
        f.Game.Step();
        f.Tap(nameof(RatePopHandler.ThankYouClick));
        Assert.False(rate.IsShowing);
        Assert.True(f.Ui.Levelcompleteset!.ActiveSelf);
        // The flag is stored on the thanks path too, not only when the store page opens. The check
        // that follows depends on it.
        Assert.Equal("true", Prefs.GetString(AdManager.RatedKey));

        // once rated, the next completion does not ask again
        Assert.False(ads.CheckAndDisplayRatePopUp(3));
    }
}

[Collection("World")]
public sealed class SharePopupTests
{
    [Fact]
    public void The_share_popup_brings_its_close_button_late_and_sharing_stores_the_flag_and_pays_later()
    {
        using var f = new PopupFixture();
        var ads = AdManager.instance!;
        ads.ShareDesc = "";
        ads.ShowSharePopUp();
        var share = SharePopHandler.instance!;
        string defaultText = share.Desc!.Value;
        Assert.True(share.IsShowing);
        f.Game.StepSeconds(2.0);
        // The close button is hidden by its scale, not by switching it off. It is still near zero
        // at 2.0 s and full size by 3.2 s, so the test looks on both sides of its appearance.
        Assert.True(share.CloseBtn!.Transform.LocalScale.X < 0.01f);
        f.Game.StepSeconds(1.2);
        Assert.True(share.CloseBtn!.Transform.LocalScale.X > 0.99f);
        f.Tap(nameof(SharePopHandler.Close));
        Assert.False(share.IsShowing);
        Assert.Equal(defaultText, share.Desc.Value);
        // Closing without sharing must leave no flag behind.
        Assert.False(Prefs.HasKey(AdManager.SharedKey));

        ads.ShareDesc = "Bring a friend to the valley.";
        ads.ShareCoins = 222; // as the remote configuration may set it: the pill promises what is paid
        ads.ShowSharePopUp();
        Assert.Equal("Bring a friend to the valley.", share.Desc.Value);
        Assert.Equal("+222 COINS", share.Coinstext!.Value);
        int before = Upgradepage.CheckCash();
        f.Game.StepSeconds(0.6);
        f.Tap(nameof(SharePopHandler.ShareClick));
        Assert.False(share.IsShowing);
        Assert.Equal("true", Prefs.GetString(AdManager.SharedKey));
        // Just beyond the payout delay, so the coins must have arrived by now.
        f.Game.StepSeconds(2.2);
        Assert.Equal(before + ads.ShareCoins, Upgradepage.CheckCash());
        // Two openings and two closings in order, one pair ended by the close button and one by
        // sharing.
        Assert.Equal(new[] { true, false, true, false }, f.PopupEvents(SharePopHandler.PopupName));
        // Sharing works by putting a text on the clipboard, and that text must contain the share
        // address.
        Assert.Contains(ads.ShareUrl, Clipboard.LastText);
    }

    /// <summary>
    /// Makes every copy fail with an IOException, which stands for a share that did not go out.
    /// </summary>
    private sealed class RefusingClipboard : IClipboard
    {
        public void SetText(string text) => throw new IOException("the clipboard is locked");
    }

    [Fact]
    public void A_share_that_does_not_go_out_pays_nothing_and_the_popup_is_offered_again()
    {
        using var f = new PopupFixture();
        var ads = AdManager.instance!;
        Clipboard.Current = new RefusingClipboard();
        Reachability.IsAvailable = true;
        ads.SharingPopInLevels.Add(3);
        int before = Upgradepage.CheckCash();
        ads.ShowSharePopUp();
        f.Game.StepSeconds(0.6);
        f.Tap(nameof(SharePopHandler.ShareClick));
        Assert.False(SharePopHandler.instance!.IsShowing);
        // Longer than the 2.2 s after which a successful share has been paid, so a late payment
        // would be noticed.
        f.Game.StepSeconds(2.5);
        Assert.Equal(before, Upgradepage.CheckCash());
        Assert.False(Prefs.HasKey(AdManager.SharedKey));
        // Level 3 is in the sharing list, and without a stored flag it must still qualify for the
        // popup.
        Assert.True(ads.CheckAndDisplayPopUp(3));
    }
}

[Collection("World")]
public sealed class ExitPopupTests
{
    [Fact]
    public void The_back_key_on_the_main_menu_opens_the_exit_popup_and_a_second_press_closes_it()
    {
        using var f = new PopupFixture();
        var exit = ExitPopHandler.instance!;
        f.Press(Key.Escape);
        Assert.True(exit.IsOpen);
        Assert.True(AdManager.Checkanyactivepopupmethod());
        // The buttons grow in after opening; by 1.2 s both must be at full size and ready to be
        // tapped.
        f.Game.StepSeconds(1.2);
        Assert.True(exit.YesBtn!.Transform.LocalScale.X > 0.99f && exit.NoBtn!.Transform.LocalScale.X > 0.99f);
        f.Press(Key.Escape);
        Assert.False(exit.IsOpen);
        Assert.False(exit.ExitInNoNet!.ActiveSelf);

        f.Press(Key.Escape);
        f.Game.StepSeconds(1.2);
        f.Tap(nameof(ExitPopHandler.NoClick));
        Assert.False(exit.IsOpen);
        // Compared before the presses that follow. The list holds two openings, the first closed
        // by the key and the second by NO.
        Assert.Equal(new[] { true, false, true, false }, f.PopupEvents(ExitPopHandler.PopupName));

        // switched off with every other popup, it is closed: the next press opens it again
        f.Press(Key.Escape);
        AdManager.CloseAllactivepopups();
        f.Press(Key.Escape);
        Assert.True(exit.IsOpen);
        Assert.Equal(SceneCatalog.Menu, f.Game.SceneName);
    }

    /// <summary>
    /// The web page needs both the network and an address; if either is missing the built-in popup
    /// opens instead. The rows cover both present and each one missing alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void With_an_exit_address_and_network_the_back_key_shows_the_web_exit_page(bool network, bool address, bool web)
    {
        using var f = new PopupFixture();
        Reachability.IsAvailable = network;
        AdManager.instance!.ExitLink = address ? "https://dinoscope.example/bye" : "";
        var exit = ExitPopHandler.instance!;
        var page = WebViewController.instance!;
        f.Press(Key.Escape);
        Assert.Equal(web, page.showExitView && page.Page!.IsShowing);
        Assert.Equal(!web, exit.IsOpen);
        // the web page showing takes the second press even when the network has gone meanwhile
        Reachability.IsAvailable = false;
        // Whichever of the two opened, the second press must leave neither showing, so both checks
        // hold for each row.
        f.Press(Key.Escape);
        Assert.False(page.Page!.IsShowing);
        Assert.False(exit.IsOpen);
    }

    [Fact]
    public void The_back_key_elsewhere_keeps_its_own_meaning()
    {
        using var f = new PopupFixture();
        var exit = ExitPopHandler.instance!;
        f.Tap(nameof(Menupage.ShowChallengespage));
        // Leaves time for the page change to finish before the current page is compared.
        f.Game.StepSeconds(1.5);
        Assert.Same(Missionselectionpage.Obj!.GameObject, Pagemechanics.Current);
        f.Press(Key.Escape); // back to the main menu, not out of the game
        Assert.False(exit.IsOpen);
        f.Game.StepSeconds(1.5);
        Assert.Same(Menupage.Obj!.GameObject, Pagemechanics.Current);

        // with the rate popup over the menu the key does not stack the exit popup on it
        AdManager.instance!.ShowRatePopUp();
        f.Press(Key.Escape);
        Assert.False(exit.IsOpen);
    }

    /// <summary>
    /// The loop gets its input by frame: Escape down after step 2 and up after step 3, YES pressed
    /// after step 90, when the popup has had time to settle, and released after step 91. Step 92 is
    /// thus the earliest end, which the lower bound reflects.
    /// </summary>
    [Fact]
    public void Yes_ends_the_loop_and_the_run_leaves_the_store_on_disk()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-exit-" + Guid.NewGuid().ToString("N"));
        // Not a using declaration, because the fixture has to be disposed before the store file is
        // read and the directory removed.
        var f = new PopupFixture(dataDir: dir);
        string prefs = Path.Combine(dir, GameApp.StoreFileName);
        var loop = new GameLoop(f.Game.World, new HeadlessBackend());
        int step = 0;
        loop.AfterStep += w =>
        {
            step++;
            if (step == 2) f.Input.KeyDown(Key.Escape);
            if (step == 3) f.Input.KeyUp(Key.Escape);
            if (step == 4) Upgradepage.Addcash(4321); // a change the periodic write has not caught yet
            if (step == 90 && UISystem.Current.FindBoundButton(nameof(ExitPopHandler.YesClick)) is { } yes)
                f.Input.FingerDown(99, yes.RectTransform.ScreenRect.Center);
            if (step == 91) f.Input.FingerUp(99);
        };
        loop.Run(new RunLimits { Seconds = 20 });
        Assert.True(step is >= 92 and < 200, $"the loop ran {step} frames"); // ended by YES, long before the limit
        f.Dispose();
        var stored = JsonDocument.Parse(File.ReadAllText(prefs)).RootElement;
        // The exact total also relies on a new store starting with no cash.
        Assert.Equal(4321, stored.GetProperty("ints").GetProperty(Upgradepage.Totalcash).GetInt32());
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A window whose title bar's close was clicked after some frames.</summary>
    private sealed class ClosingBackend(int openFrames) : IHostBackend
    {
        private int _frames;
        /// <summary>
        /// Turns false once openFrames frames have begun: with 3, the window counts as closed from
        /// the third BeginFrame on. No input is involved.
        /// </summary>
        public bool IsOpen => _frames < openFrames;
        /// <summary>
        /// Returns a fixed frame time, so the run does not depend on the real clock.
        /// </summary>
        public float BeginFrame(World world) { _frames++; return TestGame.Frame; }
        public void EndFrame(World world) { }
        public void Shutdown() { }
    }

    [Fact]
    public void Closing_the_window_ends_the_loop_like_yes_and_the_run_leaves_the_store_on_disk()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-close-" + Guid.NewGuid().ToString("N"));
        var f = new PopupFixture(dataDir: dir);
        Upgradepage.Addcash(777);
        new GameLoop(f.Game.World, new ClosingBackend(3)).Run(new RunLimits { Seconds = 20 });
        // An ended loop must no longer be registered as the running one.
        Assert.Null(GameLoop.Running);
        f.Dispose();
        var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, GameApp.StoreFileName))).RootElement;
        Assert.Equal(777, stored.GetProperty("ints").GetProperty(Upgradepage.Totalcash).GetInt32());
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_executable_quits_with_code_zero_on_yes_and_leaves_its_store()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-quit-" + Guid.NewGuid().ToString("N"));
        // The script is written here before the program starts, so the directory must exist
        // already; the game's data goes into a subfolder of its own.
        Directory.CreateDirectory(dir);
        try
        {
            // a first launch: accept the welcome page, the back key on the menu, then YES
            string script = Path.Combine(dir, "quit.jsonl"), trace = Path.Combine(dir, "trace.jsonl"), data = Path.Combine(dir, "data");
            // The times leave room between steps: the menu must be up by 4.0 s for Escape to open
            // the exit popup, and its buttons have until 5.5 s to grow in before YES is tapped.
            File.WriteAllText(script, "{\"t\":2.5,\"tap\":\"Acceptbuttonclicked\"}\n{\"t\":4.0,\"key\":\"Escape\",\"for\":0.1}\n{\"t\":5.5,\"tap\":\"YesClick\"}\n");
            // Runs the program's entry inside the test process with its console output discarded,
            // so the exit code comes back as a plain return value.
            int code = Dinoscope.Desktop.Program.Run(new[] { "--headless", "--seconds", "60", "--data-dir", data, "--trace", trace, "--script", script },
                TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, code);
            // The last trace line must be the final state record, whose time tells when the run
            // ended.
            var last = JsonDocument.Parse(File.ReadAllLines(trace)[^1]).RootElement;
            Assert.Equal("state", last.GetProperty("ev").GetString());
            Assert.InRange(last.GetProperty("t").GetDouble(), 5.5, 7); // YES ended it, not the 60 s limit
            var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, GameApp.StoreFileName))).RootElement;
            Assert.Equal("true", stored.GetProperty("strings").GetProperty(AdManager.WelcomeGiftKey).GetString());
            // The closing log line shows that the program went through its shutdown and did not
            // merely return.
            Assert.Contains("Dinoscope stopped", File.ReadAllText(Path.Combine(data, "logs", "game.log")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
