/*
 * Checks following pages for coins, the like panel's count, sharing through the clipboard, the
 * social settings file, and the toasts shown when a link or a copy fails. Most tests start a
 * RewardFixture, tap buttons by the name of their handler, then read Prefs, the coin balance and
 * the traced events. The fixture starts without follow pages, so tests of the rotation begin from
 * Configured. Coins are credited after a delay, so the game is stepped before the balance is read.
 * Browser.Opener and Clipboard.Current are static, and a test that replaces one sets it back to
 * null.
 */
using System.Globalization;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using Dinoscope.Game.platform;
using Dinoscope.Game.services;
using Dinoscope.Game.Tests.rewards;

namespace Dinoscope.Game.Tests.services;

/// <summary>The follow panel's rotation and rewards, the like panel's count, and sharing through the clipboard.</summary>
[Collection("World")]
public sealed class SocialTests
{
    /// <summary>
    /// The position is the network number that Offered returns: 0 Facebook, 1 YouTube, 2 Twitter, 3
    /// Instagram. Reordering the names would change the meaning of the numbers the tests expect.
    /// </summary>
    private static readonly string[] Clicks =
    {
        nameof(SocialBtnsController.FacebookBtnClick), nameof(SocialBtnsController.YoutubeBtnClick),
        nameof(SocialBtnsController.TwitterBtnClick), nameof(SocialBtnsController.InstagramBtnClick),
    };

    /// <summary>
    /// Looked up at each use, so it gives the panel of the fixture that is running; it needs one to
    /// have been started.
    /// </summary>
    private static SocialBtnsController Panel => SocialBtnsController.instance!;

    /// <summary>The follow buttons on screen, by network number.</summary>
    private static int[] Offered(RewardFixture f) => Enumerable.Range(0, 4).Where(i => f.Visible(Clicks[i])).ToArray();

    /// <summary>The shipped game has no follow pages: a run with all four configured, as a published game would be.</summary>
    private static RewardFixture Configured()
    {
        var f = new RewardFixture();
        f.Ads.FacebookPageUrl = "https://follow.example/facebook";
        f.Ads.YoutubePageUrl = "https://follow.example/youtube";
        f.Ads.TwitterPageUrl = "https://follow.example/twitter";
        f.Ads.InstagramPageUrl = "https://follow.example/instagram";
        // The menu takes up the new addresses during a step; until then its follow button is not
        // there to tap.
        f.Game.Step();
        return f;
    }

    /// <summary>A network without a page is not offered and pays nothing; with none, FOLLOW US leaves the menu.</summary>
    [Fact]
    public void A_network_without_a_configured_page_has_no_button_and_pays_nothing()
    {
        using var f = new RewardFixture();
        Assert.False(f.Visible(nameof(Menupage.Showfollowpanel)));
        // The handler is called directly because there is no button to tap. The 2.5 s that follow
        // outlast the 2 s credit delay, so a zero balance means that no coins were scheduled.
        Panel.FacebookBtnClick();
        f.Game.StepSeconds(2.5);
        Assert.Equal(0, Upgradepage.CheckCash());
        Assert.Empty(f.Of("open"));
        Assert.Equal("false", Prefs.GetString(AdManager.FacebookUsedKey, "false"));

        f.Ads.TwitterPageUrl = "https://follow.example/twitter";
        f.Game.Step();
        f.Tap(nameof(Menupage.Showfollowpanel));
        // Twitter is the one network with a page, so the rotation passes over the others, and a
        // second opening comes back to it.
        Assert.Equal(new[] { 2 }, Offered(f));
        Panel.Close();
        f.Tap(nameof(Menupage.Showfollowpanel));
        Assert.Equal(new[] { 2 }, Offered(f));
    }

    [Fact]
    public void With_every_network_followed_the_panel_opens_from_the_menu_with_no_button_and_its_thanks()
    {
        using var f = Configured();
        for (int i = 0; i < 4; i++) Prefs.SetString(SocialBtnsController.UsedKey(i), "true");
        // Starts from a position other than 0, so the last check can show that an opening with
        // nothing to offer leaves the rotation where it was.
        Prefs.SetInt(SocialBtnsController.BtnTypeKey, 1);
        f.Tap(nameof(Menupage.Showfollowpanel));
        Assert.True(Panel.GameObject.ActiveSelf);
        Assert.Empty(Offered(f));
        Assert.False(Panel.IsFoundPossibility);
        Assert.True(Panel.Allfollowed!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(SocialBtnsController.BtnTypeKey));
    }

    [Fact]
    public void From_stored_position_2_with_Twitter_followed_Instagram_is_offered_then_the_next_opening_wraps_to_Facebook()
    {
        using var f = Configured();
        Prefs.SetString(AdManager.TwitterUsedKey, "true");
        Prefs.SetInt(SocialBtnsController.BtnTypeKey, 2);
        f.Ads.ShowSocialBtns();
        f.Game.Step(2);
        // Position 2 is Twitter, which is already followed, so the search moves on to 3 and stores
        // the position after it, 3 + 1 = 4.
        Assert.Equal(new[] { 3 }, Offered(f));
        Assert.Equal(4, Prefs.GetInt(SocialBtnsController.BtnTypeKey));
        Assert.False(Panel.Allfollowed!.ActiveSelf);
        // every coin text shows its amount alone
        Assert.Equal(Panel.InstagramRewardCoins.ToString(CultureInfo.InvariantCulture), Panel.InstagramCoinsTxt!.Value);

        // Escape closes it like the cross; one opening is one step of the rotation
        f.Press(Key.Escape);
        Assert.False(Panel.GameObject.ActiveSelf);
        f.Tap(nameof(Menupage.Showfollowpanel));
        // The stored 4 lies past the last network and wraps to 0; Facebook is offered and 0 + 1 =
        // 1 is stored.
        Assert.Equal(new[] { 0 }, Offered(f));
        Assert.Equal(1, Prefs.GetInt(SocialBtnsController.BtnTypeKey));
    }

    /// <summary>
    /// With 0 coins the follow still opens the page, sets its key and moves the panel on, but no
    /// coins line may be traced.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    public void A_follow_opens_the_page_sets_its_key_credits_its_coins_two_seconds_later_and_offers_the_next_network(int coins)
    {
        using var f = Configured();
        Panel.FBRewardCoins = coins;
        f.Ads.ShowSocialBtns();
        f.Game.Step(2);
        Assert.Equal(new[] { 0 }, Offered(f));

        f.Tap(nameof(SocialBtnsController.FacebookBtnClick));
        Assert.Equal("true", Prefs.GetString(AdManager.FacebookUsedKey, "false"));
        Assert.Equal(new[] { f.Ads.FacebookPageUrl }, f.Of("open").Select(e => e.GetProperty("url").GetString()).ToArray());
        // The next network is offered straight away, before the coins of this follow have arrived.
        Assert.Equal(new[] { 1 }, Offered(f));
        // The two steps bracket the 2 s delay: nothing is paid at 1.9 s, and the coins are there
        // at 2.1 s.
        f.Game.StepSeconds(1.9);
        Assert.Equal(0, Upgradepage.CheckCash());
        f.Game.StepSeconds(0.2);
        Assert.Equal(coins, Upgradepage.CheckCash());
        Assert.Equal(coins > 0 ? new[] { coins } : Array.Empty<int>(), f.CoinDeltas());
        if (coins == 0) return;
        // the claim popup thanks for the follow and takes the panel's place: one popup, one close button
        var claim = CoinsClaimPopHandler.instance!;
        Assert.Equal("Thank you for Following!", claim.Desc!.Value);
        Assert.True(claim.GameObject.ActiveSelf);
        Assert.False(Panel.GameObject.ActiveSelf, "the follow panel stays open under the claim popup, its close button under the claim's");
        // Leaves out the first popup event and checks the order of the rest: the follow panel
        // closes before the claim popup opens.
        Assert.Equal(new[] { (SocialBtnsController.PopupName, false), (CoinsClaimPopHandler.PopupName, true) },
            f.Of("popup").Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("open").GetBoolean())).Skip(1).ToArray());
    }

    [Fact]
    public void The_like_panel_counts_base_plus_half_its_showings_times_ten_plus_twenty_per_launch()
    {
        using var f = new RewardFixture();
        Assert.False(Prefs.HasKey(FBLikeNewHandler.LikeCountKey));
        f.Tap(nameof(Menupage.Showlikepanel));
        // The base count is missing until the panel is first shown, which picks and stores it; the
        // default of -1 would fail the range check.
        int likes = Prefs.GetInt(FBLikeNewHandler.LikeCountKey, -1);
        Assert.InRange(likes, 103, 199);
        var like = FBLikeNewHandler.instance!;
        // launch 1, first showing: the count 1 halves to 0
        Assert.Equal($"{likes + 20}k", like.FBLikeCount!.Value);
        Assert.Equal(1, Prefs.GetInt(FBLikeNewHandler.NavCountKey));

        f.Press(Key.Escape);
        Assert.False(like.GameObject.ActiveSelf);
        f.Tap(nameof(Menupage.Showlikepanel));
        // Second showing in the same launch: 2 halves to 1, so 1 x 10 + 1 x 20 = 30 is added to
        // the base. The base itself must stay as first stored.
        Assert.Equal($"{likes + 10 + 20}k", like.FBLikeCount.Value);
        Assert.Equal(likes, Prefs.GetInt(FBLikeNewHandler.LikeCountKey));
    }

    [Fact]
    public void The_like_button_marks_its_event_once_and_shares_the_link_to_the_clipboard_without_coins()
    {
        using var f = new RewardFixture();
        f.Tap(nameof(Menupage.Showlikepanel));
        // Two taps make two shares and two toasts, but the event is marked once.
        f.Tap(nameof(FBLikeNewHandler.LikeBtnClick));
        f.Tap(nameof(FBLikeNewHandler.LikeBtnClick));
        Assert.Equal(1, Prefs.GetInt(FBLikeNewHandler.LikeEventKey));
        Assert.Single(f.Of("marker"), e => e.GetProperty("key").GetString() == FBLikeNewHandler.LikeEventKey);
        Assert.Equal(ShareBridge.ShareText(f.Ads.ShareUrl), Clipboard.LastText);
        Assert.Contains(f.Ads.ShareUrl, Clipboard.LastText);
        Assert.Equal(new[] { AdManager.ShareCopiedToast, AdManager.ShareCopiedToast }, f.Toasts());
        Assert.Equal(2, f.Of("share").Count(e => e.GetProperty("copied").GetBoolean()));
        // the share sheet copies the same link, telling the reason of the share
        f.Ads.ShareIT();
        var sheet = f.Of("share").Last();
        Assert.Equal(("shareIt", (int)AdManager.RewardDescType.Sharing), (sheet.GetProperty("via").GetString(), sheet.GetProperty("reason").GetInt32()));
        Assert.Equal(ShareBridge.ShareText(f.Ads.ShareUrl), Clipboard.LastText);
        // Waits longer than the 2 s credit delay, so that coins wrongly promised by any of these
        // shares would show in the balance.
        f.Game.StepSeconds(3);
        Assert.Equal(0, Upgradepage.CheckCash());
    }

    [Fact]
    public void The_shipped_social_settings_hold_and_a_bad_file_names_every_problem()
    {
        Assert.Empty(SocialSettings.Shipped.Check());
        // Holds four mistakes: a Facebook address that is not a web address, an Instagram address
        // without a scheme, a negative reward and a blank second text. One exception must name
        // them all, so Parse may not stop at the first.
        const string bad = """
            { "follow": { "facebook": "javascript:alert(1)", "youtube": "https://a.example/y", "twitter": "https://a.example/t", "instagram": "www.a.example" },
              "followCoins": { "facebook": -5, "youtube": 1, "twitter": 1, "instagram": 1 },
              "shareMessage": "hi", "notifications": { "title": "T", "mainActivity": "M", "texts": ["a", " "] } }
            """;
        var e = Assert.Throws<SocialSettingsException>(() => SocialSettings.Parse(bad));
        foreach (var part in new[] { "follow.facebook", "follow.instagram", "followCoins.facebook", "notifications.texts[1]" })
            Assert.Contains(part, e.Message);
        // Valid JSON of the wrong shape must also end in a SocialSettingsException.
        Assert.Throws<SocialSettingsException>(() => SocialSettings.Parse("{ \"follow\": 3 }"));
        // a tenth text would have no delay: it would never be scheduled and the series never complete
        string ten = bad.Replace("\"texts\": [\"a\", \" \"]", "\"texts\": [" + string.Join(", ", Enumerable.Repeat("\"x\"", 10)) + "]");
        // The sample is made by replacing the texts array of the bad one, which works only while
        // both are spelled alike. The other mistakes stay in it, so the message is searched for
        // this part.
        Assert.Contains("has 10 texts; the series has delays for 9", Assert.Throws<SocialSettingsException>(() => SocialSettings.Parse(ten)).Message);
    }

    [Fact]
    public void A_toast_is_drawn_over_the_rate_popup_and_the_achievement_banner()
    {
        using var f = new RewardFixture();
        f.Ads.ShowRatePopUp();
        UnlockBanner.instance!.Announce(new AchievementView("a", "First blood", "Win a hunt", 1, DateTime.UtcNow));
        f.Game.Step(2);
        // Both must be showing, or the drawing order checked below would prove nothing.
        Assert.True(RatePopHandler.instance!.IsShowing && UnlockBanner.instance.IsShowing);
        f.Ads.ShowToast(AdManager.ShareCopiedToast);
        f.Game.Step();

        var drawn = new List<Dinoscope.Engine.UI.Graphic>();
        Dinoscope.Engine.UI.UISystem.Current.CollectDrawList(drawn);
        var toast = ToastLayer.instance!;
        // The draw list runs from back to front, so a higher index lies on top. IndexOf gives -1
        // for a graphic that is not drawn, which the next check rejects.
        int pill = drawn.IndexOf(toast.Pill!), words = drawn.IndexOf(toast.Label!);
        Assert.True(pill >= 0 && words > pill, "the toast is not drawn");
        var under = drawn.Take(pill).ToHashSet();
        // Graphics that are not in the draw list are passed over; those that are must come before
        // the toast's pill.
        foreach (var over in new[] { RatePopHandler.instance.GameObject, UnlockBanner.instance.Banner! })
            Assert.All(over.GetComponentsInChildren<Dinoscope.Engine.UI.Graphic>(), g =>
                Assert.True(!drawn.Contains(g) || under.Contains(g), $"{over.Name}'s {g.Name} is drawn over the toast"));
    }

    /// <summary>
    /// Notes each address it is handed and reports failure, as on a machine where no browser can be
    /// started.
    /// </summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public readonly List<Uri> Asked = new();
        public bool Open(Uri address) { Asked.Add(address); return false; }
    }

    /// <summary>
    /// The flag tells whether the address should reach the opener. The https one does and the
    /// opener fails; the ftp one is turned down before that. The player sees the same toast either
    /// way.
    /// </summary>
    [Theory]
    [InlineData("https://dinoscope.example/terms", true)]
    [InlineData("ftp://dinoscope.example/terms", false)]
    public void A_link_that_cannot_be_opened_says_so_in_a_toast(string terms, bool handed)
    {
        using var f = new RewardFixture();
        var browser = new NoBrowser();
        Browser.Opener = browser;
        try
        {
            f.Ads.Termofserviceurl = terms;
            Settingspage.Obj!.Termsbuttonclicked();
            Assert.Equal(handed ? 1 : 0, browser.Asked.Count);
            Assert.Equal(new[] { Browser.NotOpenedToast }, f.Toasts());
            Assert.Equal(Browser.NotOpenedToast, ToastLayer.instance!.Showing);
        }
        finally { Browser.Opener = null; }
    }

    /// <summary>
    /// Throws on every copy, to show which callers pass the error on and which handle it.
    /// </summary>
    private sealed class BrokenClipboard : IClipboard
    {
        public void SetText(string text) => throw new InvalidOperationException("the clipboard is locked");
    }

    [Fact]
    public void A_share_whose_copy_fails_passes_the_error_on_and_credits_nothing_and_the_like_button_survives_it()
    {
        using var f = new RewardFixture();
        Clipboard.Current = new BrokenClipboard();
        // FacebookShare lets the exception through to its caller, while LikeBtnClick, tapped
        // further down, turns the same failure into a toast.
        var e = Assert.Throws<InvalidOperationException>(() => f.Ads.FacebookShare(100));
        Assert.Equal("the clipboard is locked", e.Message);
        f.Game.StepSeconds(3);
        Assert.Equal(0, Upgradepage.CheckCash());
        Assert.Empty(f.CoinDeltas());

        f.Tap(nameof(Menupage.Showlikepanel));
        f.Tap(nameof(FBLikeNewHandler.LikeBtnClick));
        Assert.Equal(new[] { "Could not copy the link" }, f.Toasts());
        // One of the two comes from the direct call and one from the like button: a failed copy is
        // still traced, with copied set to false.
        Assert.Equal(2, f.Of("share").Count(x => x.GetProperty("via").GetString() == "FBShare" && !x.GetProperty("copied").GetBoolean()));

        // the same share with a working clipboard credits its coins 2 s later
        Clipboard.Current = null;
        // The balance ends at exactly 100, so the earlier failed share of 100 has not left coins
        // waiting to be paid.
        f.Ads.FacebookShare(100);
        f.Game.StepSeconds(2.1);
        Assert.Equal(100, Upgradepage.CheckCash());
    }

    [Fact]
    public void The_social_client_starts_once_signs_in_and_out_and_shares_the_link_to_the_clipboard()
    {
        using var f = new RewardFixture();
        var fb = FacebookHandler.instance!;
        Assert.Equal(new[] { "public_profile", "email" }, fb.perms);
        Assert.True(FacebookHandler.Client.IsInitialized);
        // The same call toggles the session: the first signs in, the second signs out.
        fb.FBLogIn();
        Assert.True(FacebookHandler.Client.IsLoggedIn);
        fb.FBLogIn();
        Assert.False(FacebookHandler.Client.IsLoggedIn);
        // Sharing needs no session, as the second FBLogIn has just ended it. The clipboard gets
        // the bare address here, and no coins are credited.
        fb.FBShare();
        Assert.Equal(f.Ads.ShareUrl, Clipboard.LastText);
        Assert.Equal(0, Upgradepage.CheckCash());
    }
}
