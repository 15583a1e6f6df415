/*
 * Drives the promotion features inside a running game: each test fills the AdManager with
 * generated pictures and links, then acts through scripted touches or direct calls. Immediate
 * effects are checked on the live objects. Opened links, popups and toasts are checked from the
 * JSON-lines trace, which is read after the game has been disposed. The managers, input, time
 * scale and stored preferences are reached through static members, so the tests share the World
 * collection and look the managers up after their own game has started.
 */
using System.Numerics;
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.level;
using Dinoscope.Game.Tests.Desktop;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.promo;

/// <summary>Menu ads, the more-games panel, the cross-promotion tile, the web pages and the toasts, in the real game.</summary>
[Collection("World")]
public sealed class PromoTests
{
    private static string NewTrace() => Path.Combine(Path.GetTempPath(), "dinoscope-promo-" + Guid.NewGuid().ToString("N") + ".jsonl");

    /// <summary>
    /// Parses one JSON object per line and keeps those whose "ev" matches, in the order written.
    /// Clone detaches each element from its JsonDocument, so it stays valid without the document. A
    /// line without "ev" makes GetProperty throw and fails the test.
    /// </summary>
    private static List<JsonElement> Events(string trace, string ev) =>
        File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("ev").GetString() == ev).ToList();

    private static List<string> Opened(string trace) => Events(trace, "open").Select(e => e.GetProperty("url").GetString()!).ToList();

    private static TestGame MenuGame(string trace)
    {
        var game = new TestGame(o => o.TracePath = trace);
        Assert.True(game.StepUntilScene(SceneCatalog.Menu, 20));
        game.Step(3);
        return game;
    }

    /// <summary>
    /// Read anew on each use, because a new game brings its own instance and a cached one would
    /// point at an earlier game.
    /// </summary>
    private static AdManager Scheduler => AdManager.instance!;

    /// <summary>
    /// Goes up by one per tap, so a new touch cannot be taken for the continuation of an earlier
    /// one.
    /// </summary>
    private static int _finger = 60;

    /// <summary>A tap at the button's centre through the real touch path (it must be the topmost thing there).</summary>
    private static void Tap(TestGame game, Button button) => TapAt(game, button.RectTransform.ScreenRect.Center);

    /// <summary>
    /// Press and release get a frame each, since both in one frame could leave the UI no held state
    /// to see. The temporary source is removed after the release frame, so the release has been
    /// processed by then.
    /// </summary>
    private static void TapAt(TestGame game, Vector2 point)
    {
        var input = new ScriptedInput();
        Input.System.AddSource(input);
        int id = _finger++;
        input.FingerDown(id, point);
        game.Step();
        input.FingerUp(id);
        game.Step();
        Input.System.RemoveSource(input);
    }

    /// <summary>
    /// Throws with the operation's name when nothing visible is bound to it, which makes a hidden
    /// button easy to tell from a press that had no effect.
    /// </summary>
    private static void Tap(TestGame game, string operation) =>
        Tap(game, UISystem.Current.FindBoundButton(operation) ?? throw new InvalidOperationException($"no visible button is bound to {operation}"));

    /// <summary>
    /// The index moves to the next non-null picture and wraps at the end. For "x_x" it goes from -1
    /// to 0, skips the empty slot 1 to reach 2, then wraps to 0. With one picture it stays on that
    /// picture, and with none it stays at -1.
    /// </summary>
    [Fact]
    public void The_menu_ad_rotates_through_the_images_that_arrived_and_stays_put_without_any()
    {
        using var game = MenuGame(NewTrace());
        var s = Scheduler;
        // x: the image arrived; _: its download failed
        foreach (var (images, expected) in new[]
                 {
                     ("x_x", new[] { 0, 2, 0, 2 }),
                     ("xxx", new[] { 0, 1, 2, 0 }),
                     ("__x", new[] { 2, 2, 2 }),
                     ("___", new[] { -1, -1 }),
                     ("", new[] { -1 }),
                 })
        {
            s.MenuAdTextures.Clear();
            foreach (char c in images) s.MenuAdTextures.Add(c == 'x' ? PromoArt.Picture(0, 8, 8) : null);
            // Back to "nothing chosen", so that a case does not start from the position the
            // previous one ended on.
            s.CurrentMenuAdIndex = -1;
            var seen = new List<int>();
            // The expected values serve here just as a count of calls; the comparison comes after
            // the loop.
            foreach (var _ in expected)
            {
                s.SetCurrentMenuAdIndex();
                seen.Add(s.CurrentMenuAdIndex);
            }
            Assert.True(expected.SequenceEqual(seen), $"{images}: {string.Join(",", seen)}");
        }
    }

    /// <summary>
    /// Follows four openings of one page: closed by a tap on the picture, by the close button, by
    /// switching the object off, and before its delay has run out. The chosen index goes 0, 2, 0, 2
    /// over the first three, because the second ad has no picture to show.
    /// </summary>
    [Fact]
    public void The_menu_ad_comes_in_after_its_delay_its_close_button_grows_in_and_a_tap_opens_the_shown_link_and_moves_on()
    {
        string trace = NewTrace();
        using (var game = MenuGame(trace))
        {
            var s = Scheduler;
            var page = MenuAdPageHandler.instance!;
            PromoArt.FillMenuAds(s, 3, 1);
            // a square picture: wide bars of backdrop beside it
            s.MenuAdTextures[0] = PromoArt.Picture(0, 64, 64);
            s.SetCurrentMenuAdIndex();

            // opened: hidden for the delay, but already counted as open
            page.MenuAdImgNew!.Sprite = s.MenuAdTextures[s.CurrentMenuAdIndex];
            page.Open();
            Assert.True(s.IsMenuadloaded);
            // Hidden at 0.5 seconds and visible at 1.1, so the delay must end between the two.
            // Changing the delay means changing these steps and the 0.3 second one further down.
            game.StepSeconds(0.5);
            Assert.False(page.GameObject.ActiveSelf);
            game.StepSeconds(0.6);
            Assert.True(page.GameObject.ActiveSelf);
            Assert.True(AdManagerPopups.AnyActive(s));
            // the close button is not there at first, then grows to full size
            game.StepSeconds(1.0);
            // About 2.1 seconds after opening the button is still practically invisible; by 4.3
            // seconds it must have its full size. The later comparisons round to two decimals
            // because the values are animated.
            Assert.True(page.CloseBtn!.Transform.LocalScale.X < 0.05f);
            game.StepSeconds(2.2);
            Assert.Equal(1f, page.CloseBtn.Transform.LocalScale.X, 2);
            Assert.Equal(1f, page.MenuAdImgNew.Alpha, 2);

            // a tap on the bar beside the picture is no tap on the ad
            TapAt(game, new Vector2(Screen.Width * 0.1f, Screen.Height * 0.5f));
            // The point lies at a tenth of the width and half the height, beside the square
            // picture. The page staying open shows that the click area follows the picture and not
            // the whole backdrop.
            Assert.True(page.GameObject.ActiveSelf);

            // the tap on the picture: the link of image 1, and the next menu ad is image 3
            Tap(game, nameof(MenuAdPageHandler.MenuAdClick));
            Assert.False(page.GameObject.ActiveSelf);
            Assert.False(s.IsMenuadloaded);
            Assert.Equal(2, s.CurrentMenuAdIndex);

            // the next opening shows image 3; its close button closes without a link and moves back to image 1
            page.MenuAdImgNew.Sprite = s.MenuAdTextures[s.CurrentMenuAdIndex];
            page.Open();
            // Long enough for both the delay and the growth of the close button, which must be
            // visible before it can be tapped.
            game.StepSeconds(4.5);
            Assert.Equal(2, page.OpenedMenuAdIndex);
            Tap(game, nameof(MenuAdPageHandler.Closemenuad));
            Assert.False(page.GameObject.ActiveSelf);
            Assert.Equal(0, s.CurrentMenuAdIndex);

            // switched off from outside, as the popup utilities do: closed all the same
            page.MenuAdImgNew.Sprite = s.MenuAdTextures[s.CurrentMenuAdIndex];
            page.Open();
            game.StepSeconds(1.2);
            // No Close call is made here: deactivating the object must by itself clear the open
            // flag and advance the index.
            page.GameObject.SetActive(false);
            Assert.False(s.IsMenuadloaded);
            Assert.Equal(2, s.CurrentMenuAdIndex);

            // closed before it came in: it does not come in afterwards
            page.Open();
            game.StepSeconds(0.3);
            page.Close();
            // Together with the 0.3 seconds before closing this passes the delay, so a show that
            // was still pending would have happened by now.
            game.StepSeconds(1.5);
            Assert.False(page.GameObject.ActiveSelf);
            Assert.False(s.IsMenuadloaded);
        }
        // One link for four openings: closing by other means opens nothing. Links are numbered
        // from 1, so index 0 gives number 1.
        Assert.Equal(new[] { "https://dinoscope.example/promo/1" }, Opened(trace));
        var popups = Events(trace, "popup").Where(e => e.GetProperty("name").GetString() == MenuAdPageHandler.PopupName)
            .Select(e => e.GetProperty("open").GetBoolean()).ToList();
        // Three pairs for four openings, because the one closed during its delay did not appear
        // and leaves no popup event.
        Assert.Equal(new[] { true, false, true, false, true, false }, popups);
    }

    /// <summary>The popup utilities' view: whether any popup under the overlay canvas is open.</summary>
    private static class AdManagerPopups
    {
        public static bool AnyActive(AdManager s)
        {
            // The last three children of the canvas are left out of the search. With eight
            // children, indices 0 to 4 are checked; with three or fewer the loop does not run and
            // the answer is false.
            var canvas = s.Canvasobj!;
            for (int i = 0; i < canvas.ChildCount - 3; i++) if (canvas.GetChild(i).GameObject.ActiveSelf) return true;
            return false;
        }
    }

    /// <summary>
    /// The complete screen takes entry 0 and the fail screen entry 1, falling back to 0 when there
    /// is a single entry. A missing picture hides the tile instead of moving to another entry, so
    /// losing picture 1 of 3 affects the fail screen alone.
    /// </summary>
    [Fact]
    public void The_outcome_screens_promote_their_entry_only_when_more_games_are_on_and_the_picture_arrived()
    {
        string trace = NewTrace();
        using (var fx = new LevelFixture(2, o => o.TracePath = trace))
        {
            var s = Scheduler;
            // entries, switch on, entry whose picture is missing → the entry each screen shows (-1: hidden)
            foreach (var (entries, on, missing, complete, fail) in new[]
                     {
                         (3, true, -1, 0, 1),
                         (1, true, -1, 0, 0),
                         (3, false, -1, -1, -1),
                         (3, true, 1, 0, -1),
                         (0, true, -1, -1, -1),
                     })
            {
                foreach (bool won in new[] { true, false })
                {
                    // The scene is reloaded for each outcome so that neither the earlier screen
                    // nor its tile can satisfy the checks. The entries are filled afterwards and
                    // before the screen is shown, because the tile's choice depends on them.
                    fx.Game.World.Scenes.LoadSceneImmediate(LevelFixture.SceneName);
                    fx.Game.Step(2);
                    PromoArt.FillMoreGames(s, entries, on);
                    if (missing >= 0) s.MgImgList[missing] = null;
                    var ui = fx.Ui;
                    if (won) ui.ShowLevelComplete(); else ui.ShowLevelFail();
                    fx.Game.Step(2);
                    var tile = ui.Crosspromotiontile!;
                    int expected = won ? complete : fail;
                    string what = $"{entries} entries, on {on}, missing {missing}, {(won ? "complete" : "fail")}";
                    // The comparison binds tighter than the equality, so this reads: an entry is
                    // expected exactly when the tile shows.
                    Assert.True(expected >= 0 == tile.IsShowing, what);
                    // A hidden tile has no entry or picture worth comparing.
                    if (expected < 0) continue;
                    Assert.Equal(expected, tile.Gameindexvalue);
                    Assert.Same(s.MgImgList[expected], tile.Gameimage!.Sprite);
                }
            }
            // one press, one opening, of the entry shown (the last screen was the fail screen of 3 entries)
            fx.Game.World.Scenes.LoadSceneImmediate(LevelFixture.SceneName);
            fx.Game.Step(2);
            PromoArt.FillMoreGames(s, 3);
            fx.Ui.ShowLevelFail();
            fx.Game.StepSeconds(1.5);
            fx.Tap(nameof(Internaladvertisement.Advertisementgamesbuttonclicked));
        }
        // Index 1 carries link number 2. Comparing the whole list also proves that the single
        // press opened a single link.
        Assert.Equal(new[] { "https://dinoscope.example/more/2" }, Opened(trace));
    }

    /// <summary>
    /// The panel remembers the tile it showed last in the preferences and shows the following one
    /// next time.
    /// </summary>
    [Fact]
    public void The_more_games_panel_shows_one_tile_per_opening_in_turn_and_its_tiles_open_their_links()
    {
        string trace = NewTrace();
        using (var game = MenuGame(trace))
        {
            var s = Scheduler;
            var panel = MoreGamesHandler.instance!;
            // nothing downloaded: the panel does not open
            s.ShowLCMoreGames();
            Assert.False(panel.GameObject.ActiveSelf);

            // last shown (absent: never), entries → tile shown
            foreach (var (last, entries, expected) in new[] { (-2, 5, 0), (4, 5, 0), (1, 5, 2), (9, 3, 0), (0, 1, 0) })
            {
                // The next tile is last + 1, or 0 when that is past the end. After 1 of 5 comes 2,
                // and after 4 of 5 comes 0. A stored 9 with 3 entries gives 0 and not 10 modulo 3,
                // which would be 1, so a shrunken list restarts from the beginning.
                PromoArt.FillMoreGames(s, entries);
                // -2: the key was never written (the first case, in a new data folder)
                if (last != -2) Prefs.SetInt(MoreGamesHandler.LastShownMGIndex, last);
                s.ShowLCMoreGames();
                game.Step();
                var shown = panel.MGList.Select((t, i) => (t, i)).Where(x => x.t.ActiveSelf).Select(x => x.i).ToList();
                Assert.Equal(new[] { expected }, shown);
                // The new position is stored on showing, without waiting for a tap or for the
                // panel to close.
                Assert.Equal(expected, Prefs.GetInt(MoreGamesHandler.LastShownMGIndex));
                Assert.Same(s.MgImgList[expected], panel.MGImages[expected].Sprite);
                s.HideLCMoreGames();
            }

            PromoArt.FillMoreGames(s, 5);
            // A stored 2 makes tile 3 the visible one, whose link is number 4 in the final check.
            Prefs.SetInt(MoreGamesHandler.LastShownMGIndex, 2);
            s.ShowLCMoreGames();
            game.Step();
            Tap(game, "MGBtnClick");
            // the whole catalogue comes as the more-games web page, over the panel
            s.MgLink = "https://dinoscope.example/catalogue";
            Tap(game, nameof(WebViewController.ShowMoreGames));
            Assert.True(WebViewController.instance!.Page!.IsShowing);
            Assert.Equal(s.MgLink, WebViewController.instance.Page.Address);
            // The web page lies over the panel, so it has to go first: a tap reaches the topmost
            // thing at its point.
            Tap(game, nameof(WebViewController.Closewebpage));
            Tap(game, nameof(AdManager.HideLCMoreGames));
            Assert.False(panel.GameObject.ActiveSelf);
        }
        // The catalogue page is absent from this list because it was shown inside the game and not
        // handed to the browser.
        Assert.Equal(new[] { "https://dinoscope.example/more/4" }, Opened(trace));
    }

    /// <summary>
    /// With no page showing, the back key opens the exit page; with either page showing, it closes
    /// that page and opens nothing. The checks cover the page and its two flags together, since a
    /// flag left set would make the next press act on a page that is gone.
    /// </summary>
    [Fact]
    public void The_back_key_shows_the_exit_page_and_hides_whichever_page_shows()
    {
        string trace = NewTrace();
        using (var game = MenuGame(trace))
        {
            var s = Scheduler;
            var web = WebViewController.instance!;
            var page = web.Page!;
            s.MgLink = "https://dinoscope.example/more-games";
            s.ExitLink = "https://dinoscope.example/bye";
            web.LoadDummyUrls();

            web.BackPressedAction();
            Assert.True(page.IsShowing && web.showExitView);
            Assert.Equal(WebViewController.ExitTitle, page.Title!.Value);
            Assert.Equal(s.ExitLink, page.AddressText!.Value);
            web.BackPressedAction();
            Assert.False(page.IsShowing || web.showExitView || web.showWebView);

            // the more-games page goes with the back key, and the exit page does not come with it
            web.ShowMoreGames();
            Assert.True(page.IsShowing && web.showWebView);
            Assert.Equal(s.MgLink, page.AddressText.Value);
            web.BackPressedAction();
            Assert.False(page.IsShowing || web.showExitView || web.showWebView);

            // the page's own buttons: the address to the browser, then closed; the page hiding itself clears both flags
            web.ShowMoreGames();
            game.Step();
            // Sending the address to the browser leaves the page open, which is why the close
            // button can still be found and tapped next.
            Tap(game, nameof(WebViewController.Openwebpageinbrowser));
            Tap(game, nameof(WebViewController.Closewebpage));
            Assert.False(page.IsShowing || web.showWebView);
            // Brings the exit page up first, so that the hide call below has a page and a flag to
            // clear.
            web.BackPressedAction();
            web.nativeHideWebView("");
            Assert.False(page.IsShowing || web.showExitView);
        }
        Assert.Equal(new[] { "https://dinoscope.example/more-games" }, Opened(trace));
    }

    /// <summary>
    /// Addresses with the http or https scheme pass; other schemes and the empty address are
    /// refused with one warning each.
    /// </summary>
    [Fact]
    public void Only_web_addresses_reach_the_browser_and_a_store_page_carries_the_escaped_application()
    {
        string trace = NewTrace();
        var warnings = new List<string>();
        void Keep(LogLevel level, string line) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); }
        Log.Written += Keep;
        try
        {
            using (var game = MenuGame(trace))
            {
                foreach (var (address, opens) in new[]
                         {
                             ("javascript:alert(1)", false),
                             ("file:///etc/passwd", false),
                             ("ftp://dinoscope.example/x", false),
                             ("", false),
                             ("https://dinoscope.example/a", true),
                             ("http://dinoscope.example/b", true),
                         })
                {
                    // Cleared per address so that the count below belongs to this address alone.
                    // Counting just the "refused" lines keeps unrelated warnings out.
                    warnings.Clear();
                    Assert.Equal(opens, platform.Browser.Open(address));
                    Assert.Equal(opens ? 0 : 1, warnings.Count(w => w.Contains("refused")));
                }
                // a published game's store page; the shipped game has none
                Scheduler.StorePageUrl = "https://dinoscope.example/app?id={0}";
                // The ampersand and equals sign must be escaped to %26 and %3D. Unescaped, the
                // part after the ampersand would become a second query parameter of the store
                // address.
                WebViewController.instance!.OpenLink("com.other.game&x=1");
                Scheduler.ShowMoreGames();
            }
        }
        finally { Log.Written -= Keep; }
        // The exact list shows both that the refused addresses left no trace event and that the
        // accepted ones were opened in order.
        Assert.Equal(new[]
        {
            "https://dinoscope.example/a", "http://dinoscope.example/b",
            "https://dinoscope.example/app?id=com.other.game%26x%3D1", "https://dinoscope.example/games",
        }, Opened(trace));
    }

    [Fact]
    public void A_new_toast_replaces_the_one_showing_and_each_goes_after_a_moment_of_real_time_even_when_paused()
    {
        string trace = NewTrace();
        using (var game = MenuGame(trace))
        {
            var toasts = ToastLayer.instance!;
            // Stops scaled game time, so a toast timed by it would stay up for good.
            GameTime.TimeScale = 0f;
            Scheduler.ShowToast("first");
            game.StepSeconds(1.5);
            Scheduler.ShowToast("second");
            Assert.Equal("second", toasts.Showing);
            // the first one's time does not cut the second one short
            game.StepSeconds(1.5);
            // Three seconds after the first toast and 1.5 after the second. At 3.1 seconds of its
            // own age the second must be gone, so its lifetime lies between those two ages.
            Assert.Equal("second", toasts.Showing);
            game.StepSeconds(1.6);
            Assert.Equal("", toasts.Showing);
            // The scale is static and is put back before the game is disposed.
            GameTime.TimeScale = 1f;
        }
        // Being replaced early does not remove a toast from the trace: both texts are there, in
        // order.
        Assert.Equal(new[] { "first", "second" }, Events(trace, "toast").Select(e => e.GetProperty("text").GetString()));
    }

    [Fact]
    public void Leaving_from_the_exit_page_ends_the_main_loop_after_that_frame()
    {
        using var game = MenuGame(NewTrace());
        // Stepping the game directly involves no loop that could be ended, so a real one is run on
        // a headless backend.
        var loop = new GameLoop(game.World, new HeadlessBackend());
        int frames = 0;
        loop.AfterStep += _ =>
        {
            if (++frames == 3) WebViewController.instance!.ExitApp("");
        };
        // The limit of 120 frames makes a failed exit show up as a wrong count instead of an
        // endless run.
        loop.Run(new RunLimits { Frames = 120 });
        Assert.Equal(3, frames);
        // without a loop there is nothing to end, and nothing breaks
        WebViewController.instance!.ExitApp("");
    }

    /// <summary>
    /// Besides a missing placeholder, a pattern that is not a web address is refused even though it
    /// has one. An empty pattern is accepted and means that there is no store page.
    /// </summary>
    [Fact]
    public void A_store_page_pattern_without_a_place_for_the_application_is_refused()
    {
        string shipped;
        using (var stream = typeof(AdSettings).Assembly.GetManifestResourceStream(AdSettings.ResourceName)!)
        using (var reader = new StreamReader(stream)) shipped = reader.ReadToEnd();
        foreach (var (pattern, ok) in new[] { ("https://dinoscope.example/app?id={0}", true), ("", true), ("https://dinoscope.example/app", false), ("javascript:{0}", false) })
        {
            // Swaps one value in the shipped settings so the rest stays valid. The search text
            // must match the resource exactly, spacing included; otherwise nothing is replaced and
            // the cases fail. Serialize adds the quotes and escapes.
            string json = shipped.Replace("\"storePage\": \"\"", "\"storePage\": " + JsonSerializer.Serialize(pattern));
            if (ok) Assert.Equal(pattern, AdSettings.Parse(json).Links.StorePage);
            else Assert.Contains("storePage", Assert.Throws<AdSettingsException>(() => AdSettings.Parse(json)).Message);
        }
    }
}
