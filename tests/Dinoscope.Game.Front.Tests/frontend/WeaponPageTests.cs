using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.frontend;

/// <summary>The weapon page in the real menu scene, pressed through its on-screen buttons.</summary>
[Collection("World")]
public sealed class WeaponPageTests
{
    private sealed class Page : IDisposable
    {
        public readonly TestGame Game = new();
        private readonly ScriptedInput _input = new();

        public Page()
        {
            Assert.True(Game.StepUntilScene(SceneCatalog.Menu));
            Game.Step(2);
            Input.System.AddSource(_input);
        }

        public Upgradepage P => Upgradepage.Obj!;

        /// <summary>
        /// Sets the store, then opens the page for <paramref name="level"/> as the mission list would; the
        /// level is infrared as the catalogue says unless <paramref name="infrared"/> says otherwise.
        /// </summary>
        public void Open(int level, string guns, int cash, bool? infrared = null, string guide = "Dontshowupgrade")
        {
            Prefs.SetString(Upgradepage.Gunsunlocked, guns);
            Prefs.SetInt(Upgradepage.Totalcash, cash);
            Prefs.SetString(Upgradepage.Manualpurchasestatus, guide);
            UIcontrol.Levelselected = level;
            if (infrared is bool ir && Missionselectionpage.Obj is { } mission)
                mission.Alllevelsmodes[level - 1] = ir ? Missionselectionpage.Leveltype.Infraredmode : Missionselectionpage.Leveltype.Normallevel;
            P.Upgradeup();
            Game.StepSeconds(0.6); // the slide settles
        }

        public void Tap(string operation)
        {
            var b = UISystem.Current.FindBoundButton(operation);
            Assert.True(b != null, $"no visible button for {operation}");
            _input.FingerDown(7, b!.RectTransform.ScreenRect.Center);
            Game.Step();
            _input.FingerUp(7);
            Game.Step();
        }

        public void Press(Key key)
        {
            _input.KeyDown(key);
            Game.Step();
            _input.KeyUp(key);
            Game.Step();
        }

        public bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>The first level the catalogue plays in infrared.</summary>
    private static int InfraredLevel => LevelCatalogue.Shipped.Records.First(r => r.Infrared).Number;

    private static string Guns(params int[] unlocked)
    {
        var c = new string('0', Upgradepage.GunCount).ToCharArray();
        foreach (int i in unlocked) c[i] = '1';
        return new string(c);
    }

    [Theory]
    [InlineData(3, "LEVEL 3 · VALLEY · 2 × LUNG SHOT")]
    [InlineData(15, "LEVEL 15 · CANYON · 2 × DINOSAUR")]
    [InlineData(16, "LEVEL 16 · NIGHT FOREST · 2 × HEART SHOT")]
    [InlineData(12, "LEVEL 12 · VALLEY · GROUND & AIR TARGETS")]
    public void The_page_names_the_level_play_starts_with_its_world_and_goal(int level, string line)
    {
        using var t = new Page();
        t.Open(level, Guns(0, 1), cash: 0);
        Assert.Equal(line, t.P.Leveltext!.Value);
        Assert.True(t.P.Leveltext.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 5 }, 5, 2, true)]
    [InlineData(new[] { 0 }, 1, 0, false)]
    public void An_infrared_level_shows_the_last_unlocked_sniper_gun_or_else_the_first_one_for_sale(int[] unlocked, int gun, int position, bool playable)
    {
        using var t = new Page();
        t.Open(InfraredLevel, Guns(unlocked), cash: 0);
        var p = t.P;
        Assert.Equal((gun, position), (Upgradepage.Gunindexvalue, p.Infraredgunindexvalue));
        Assert.Equal((playable, !playable), (t.Shown(p.Playbutton), t.Shown(p.Buytbutton)));
        if (!playable) Assert.Equal(CoinText.Of(p.Bikescosts[gun]), p._Pricetext!.Value);
        Assert.True(t.Shown(p.Infraredtextobj));
        // only the shown gun is on the turntable
        Assert.Equal(new[] { gun }, Enumerable.Range(0, p.Allguns.Count).Where(i => p.Allguns[i]!.ActiveSelf));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_takes_the_price_when_the_balance_covers_it_and_changes_nothing_otherwise(int overPrice, bool bought)
    {
        using var t = new Page();
        var coins = new List<int>();
        void OnTrace(string json)
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.GetProperty("ev").GetString() == "coins") coins.Add(doc.RootElement.GetProperty("delta").GetInt32());
        }
        Trace.Written += OnTrace;
        try
        {
            t.Open(InfraredLevel, Guns(0), cash: 0);
            int price = t.P.Bikescosts[1];
            Assert.True(price > 0);
            t.Open(InfraredLevel, Guns(0), cash: price + overPrice);
            t.Tap(nameof(Upgradepage.Purchasegunnow));
            // the whole balance is more than half of it: asked first
            if (bought) t.Tap(nameof(Purchaseconfirm.Confirmpurchase));
        }
        finally { Trace.Written -= OnTrace; }

        var p = t.P;
        int paid = p.Bikescosts[1];
        Assert.Equal(bought ? Guns(0, 1) : Guns(0), Prefs.GetString(Upgradepage.Gunsunlocked));
        Assert.Equal(bought ? 0 : paid - 1, Upgradepage.CheckCash());
        Assert.Equal(CoinText.Of(Upgradepage.CheckCash()), p.Availablecahtext!.Value);
        Assert.Equal((bought, !bought), (t.Shown(p.Playbutton), t.Shown(p.Buytbutton)));
        Assert.Equal(bought ? new[] { -paid } : Array.Empty<int>(), coins);
    }

    [Theory]
    [InlineData(false, new[] { 0, 1 }, 1, 1)]          // the sniper rifle bought for an infrared level serves here too
    [InlineData(false, new[] { 0, 2, 4, 6 }, 4, 4)]    // not the highest owned rifle: the one carried
    [InlineData(false, new[] { 0, 2 }, 7, 2)]          // not owned (a damaged store): by the level's kind
    [InlineData(false, new[] { 0, 2 }, 99, 2)]         // no gun at all
    [InlineData(false, new[] { 0, 2 }, -1, 2)]         // nothing carried yet
    [InlineData(true, new[] { 0, 1, 2, 3, 5 }, 3, 3)]  // a sniper rifle where only those go
    [InlineData(true, new[] { 0, 1, 2 }, 2, 1)]        // an ordinary rifle is not taken into an infrared level
    public void The_page_opens_on_the_rifle_last_carried_when_the_level_takes_it(bool infrared, int[] owned, int last, int shown)
    {
        using var t = new Page();
        if (last != -1) Prefs.SetInt(Upgradepage.Lastcarriedgun, last);
        int level = infrared ? InfraredLevel : 4;
        t.Open(level, Guns(owned), cash: 0);
        var p = t.P;
        Assert.Equal(shown, Upgradepage.Gunindexvalue);
        Assert.True(t.Shown(p.Playbutton));
        Assert.True(p.Allguns[shown]!.ActiveSelf);
        // browsing goes on from there
        if (infrared) Assert.Equal(shown, p.Snipergunindexvalues[p.Infraredgunindexvalue]);
        p.Nextbuttonclicked();
        Assert.Equal(infrared ? p.Snipergunindexvalues[Array.IndexOf(p.Snipergunindexvalues, shown) + 1] : shown + 1, Upgradepage.Gunindexvalue);
    }

    [Theory]
    [InlineData(2, "")]        // half the balance: bought at once
    [InlineData(1, "Enter")]   // more than half: asked, Enter on the focused BUY buys
    [InlineData(1, "tap")]
    [InlineData(1, "Escape")]  // Escape keeps the coins and the page
    [InlineData(1, "cancel")]
    public void A_purchase_of_more_than_half_the_balance_is_asked_about_once(int times, string answer)
    {
        var popups = new List<string>();
        void OnTrace(string json) { if (json.Contains("\"name\":\"" + Purchaseconfirm.Tracename + "\"")) popups.Add(json); }
        using var t = new Page();
        t.Open(4, Guns(0), cash: 0);
        var p = t.P;
        int price = p.Bikescosts[2];
        int cash = times == 2 ? 2 * price : 2 * price - 1;
        t.Open(4, Guns(0), cash);
        p.Nextbuttonclicked();
        p.Nextbuttonclicked();
        Assert.Equal(2, Upgradepage.Gunindexvalue);
        var ask = p.Purchaseconfirmpopup!;
        Trace.Written += OnTrace;
        try
        {
            t.Tap(nameof(Upgradepage.Purchasegunnow));
            bool asked = answer != "";
            Assert.Equal(asked, ask.IsOpen);
            if (asked)
            {
                Assert.Equal(cash, Upgradepage.CheckCash());
                Assert.Contains(GunInfoName(2), ask.Questiontext!.Value);
                t.Game.Step();
                Assert.Same(ask.Buybutton, OverlayKeys.instance!.Navigator.Focused);
                switch (answer)
                {
                    case "Enter": t.Press(Key.Enter); break;
                    case "Escape": t.Press(Key.Escape); break;
                    case "tap": t.Tap(nameof(Purchaseconfirm.Confirmpurchase)); break;
                    case "cancel": t.Tap(nameof(Purchaseconfirm.Cancelpurchase)); break;
                }
                Assert.False(ask.IsOpen);
            }
            t.Game.StepSeconds(1.2);
        }
        finally { Trace.Written -= OnTrace; }

        bool bought = answer is "" or "Enter" or "tap";
        Assert.Equal(bought ? Guns(0, 2) : Guns(0), Prefs.GetString(Upgradepage.Gunsunlocked));
        Assert.Equal(bought ? cash - price : cash, Upgradepage.CheckCash());
        Assert.Equal((bought, !bought), (t.Shown(p.Playbutton), t.Shown(p.Buytbutton)));
        // asked once: one opening and its closing, and the page is still the one on screen
        Assert.Equal(answer == "" ? 0 : 2, popups.Count);
        Assert.True(t.Shown(p.Playbutton) || t.Shown(p.Buytbutton));
        Assert.Same(p.GameObject, Pagemechanics.Current);
    }

    /// <summary>The guide's hands (BUY IT, NOW PLAY) point at the buttons from clear ground, on the screen.</summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_level_3_guides_hands_cover_neither_the_stats_nor_the_buttons(int width, int height)
    {
        int w = Screen.Width, h = Screen.Height;
        Screen.Width = width;
        Screen.Height = height;
        try
        {
            using var t = new Page();
            t.Open(level: 3, Guns(0), cash: 5000, guide: "Showupgrade");
            var p = t.P;
            var guide = p._Manualpurchaseref!;
            Assert.True(t.Shown(guide.Handbuttons[0]));
            guide.Handbuttons[1]!.SetActive(true);
            t.Game.Step();
            var page = guide.Transform.Parent!; // the page's content, which holds the guide
            var others = new[] { "Statspanel", "Buytbutton", "Playbutton" }
                .Select(n => (n, RectTransform.Of(page.Find(n)!.GameObject).ScreenRect))
                .Append(("Guidepanel", RectTransform.Of(guide.Transform.Find("Guidepanel")!.GameObject).ScreenRect));
            foreach (var hand in guide.Handbuttons)
            {
                var rect = RectTransform.Of(hand!).ScreenRect;
                Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= width && rect.YMax <= height, $"{hand!.Name} {rect} leaves the screen");
                foreach (var (name, r) in others)
                    Assert.False(rect.Overlaps(r), $"{hand!.Name} {rect} covers {name} {r} at {width}x{height}");
            }
        }
        finally
        {
            Screen.Width = w;
            Screen.Height = h;
        }
    }

    [Fact]
    public void The_level_3_guide_and_the_question_together_buy_once_and_point_at_play()
    {
        using var t = new Page();
        Prefs.SetInt(Upgradepage.Lastcarriedgun, 2);
        t.Open(level: 3, Guns(0, 2), cash: 2000, guide: "Showupgrade");
        var p = t.P;
        var guide = p._Manualpurchaseref!;
        Assert.True(guide.Popupisactive);
        // the guide's sniper rifle for sale comes before the rifle last carried
        Assert.Equal(1, Upgradepage.Gunindexvalue);
        t.Tap(nameof(Upgradepage.Purchasegunnow));
        Assert.True(p.Purchaseconfirmpopup!.IsOpen);
        Assert.Equal("Showupgrade", Prefs.GetString(Upgradepage.Manualpurchasestatus));
        t.Press(Key.Enter);
        Assert.Equal(2000 - p.Bikescosts[1], Upgradepage.CheckCash());
        Assert.Equal((false, true), (t.Shown(guide.Handbuttons[0]), t.Shown(guide.Handbuttons[1])));
        Assert.Equal("Dontshowupgrade", Prefs.GetString(Upgradepage.Manualpurchasestatus));
        Assert.True(t.Shown(p.Playbutton));
    }

    private static string GunInfoName(int gun) => Dinoscope.Game.content.guns.GunCatalogue.Get(gun).Name;

    [Fact]
    public void The_arrows_dim_at_the_ends_and_pressing_past_an_end_only_clicks_and_turns_the_table()
    {
        using var t = new Page();
        t.Open(level: 1, Guns(0), cash: 0);
        var p = t.P;
        Assert.Equal(0, Upgradepage.Gunindexvalue);
        Assert.Equal((0.5f, 1f), (p.Previousbutton!.Color.W, p.Nextbutton!.Color.W));

        t.Tap(nameof(Upgradepage.Prevbuttonclicked));
        Assert.Equal(0, Upgradepage.Gunindexvalue);
        Assert.True(p.Gunanim!.CurrentState.IsName(Upgradepage.RotateonceTrigger));

        int last = p.Bikescosts.Length - 1;
        for (int i = 0; i < last; i++) p.Nextbuttonclicked();
        Assert.Equal(last, Upgradepage.Gunindexvalue);
        Assert.Equal((1f, 0.5f), (p.Previousbutton.Color.W, p.Nextbutton.Color.W));
        t.Game.StepSeconds(1); // the turn is over
        t.Tap(nameof(Upgradepage.Nextbuttonclicked));
        Assert.Equal(last, Upgradepage.Gunindexvalue);
        Assert.True(p.Gunanim.CurrentState.IsName(Upgradepage.RotateonceTrigger));

        // an infrared level browses sniper positions: the last one stays put too
        t.Open(InfraredLevel, Guns(0), cash: 0);
        for (int i = 0; i < 20; i++) p.Nextbuttonclicked();
        Assert.Equal((14, 29), (p.Infraredgunindexvalue, Upgradepage.Gunindexvalue));
        Assert.Equal((1f, 0.5f), (p.Previousbutton.Color.W, p.Nextbutton.Color.W));
    }

    [Fact]
    public void The_level_3_guide_offers_a_video_when_short_of_coins_and_points_at_buy_then_play()
    {
        using var t = new Page();
        Assert.False(LevelCatalogue.Shipped.Records[2].Infrared);
        t.Open(level: 3, Guns(0), cash: 2999, guide: "Showupgrade");
        var p = t.P;
        var guide = p._Manualpurchaseref!;
        Assert.True(guide.Popupisactive);
        Assert.True(t.Shown(guide.Watchvideobuttonobj));
        Assert.Equal((false, false), (t.Shown(guide.Handbuttons[0]), t.Shown(guide.Handbuttons[1])));
        // the guide shows the first sniper gun for sale
        Assert.Equal((1, true), (Upgradepage.Gunindexvalue, t.Shown(p.Buytbutton)));

        // without a video to show, the offer changes nothing
        t.Tap(nameof(Manualpurchaseupgrade.Watchvideobutton));
        Assert.Equal(2999, Upgradepage.CheckCash());

        guide.Videofinished(true);
        Assert.Equal(5999, Upgradepage.CheckCash());
        Assert.Equal("5,999", p.Availablecahtext!.Value);
        Assert.Equal((false, true, false), (t.Shown(guide.Watchvideobuttonobj), t.Shown(guide.Handbuttons[0]), t.Shown(guide.Handbuttons[1])));

        t.Tap(nameof(Upgradepage.Purchasegunnow));
        Assert.Equal(5999 - p.Bikescosts[1], Upgradepage.CheckCash());
        Assert.Equal((false, true), (t.Shown(guide.Handbuttons[0]), t.Shown(guide.Handbuttons[1])));
        Assert.Equal("Dontshowupgrade", Prefs.GetString(Upgradepage.Manualpurchasestatus));

        // once a sniper gun is owned the guide stays away, as it does on other levels
        t.Open(level: 3, Guns(0, 1), cash: 0, guide: "Showupgrade");
        Assert.False(guide.Popupisactive);
        t.Open(level: 4, Guns(0), cash: 0, guide: "Showupgrade");
        Assert.False(guide.Popupisactive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_guide_locks_the_arrows_only_where_a_sniper_gun_is_required(bool infrared)
    {
        using var t = new Page();
        t.Open(level: 3, Guns(0), cash: 700, infrared, guide: "Showupgrade");
        var p = t.P;
        Assert.True(p._Manualpurchaseref!.Popupisactive);
        Assert.Equal((!infrared, !infrared), (p.Nextbutton!.RaycastTarget, p.Previousbutton!.RaycastTarget));
        // where ordinary rifles are offered, a player short of coins goes back to the rifle they own and plays
        if (!infrared)
        {
            t.Tap(nameof(Upgradepage.Prevbuttonclicked));
            Assert.Equal((0, true), (Upgradepage.Gunindexvalue, t.Shown(p.Playbutton)));
        }
    }

    [Theory]
    [InlineData(7, 6, false)]   // lungs: an automatic rifle has no lens
    [InlineData(27, 6, false)]  // brain
    [InlineData(7, 0, true)]    // the first rifle has the lens
    [InlineData(4, 6, true)]    // any rifle will do
    [InlineData(5, 2, false)]   // sniper rifles only: an ordinary rifle left selected is refused
    [InlineData(5, 1, true)]
    public void A_rifle_that_cannot_win_the_level_is_marked_and_play_gives_way_to_the_need(int level, int gun, bool fits)
    {
        using var t = new Page();
        t.Open(level, Guns(0, 1, 2, 6), cash: 0);
        var p = t.P;
        var record = LevelCatalogue.Shipped.Find(level)!;
        Upgradepage.Gunindexvalue = gun;
        p.CheckGuns();
        Assert.Equal((fits, !fits, !fits), (t.Shown(p.Playbutton), t.Shown(p.Needbutton), t.Shown(p.Unfitobj)));
        Assert.False(t.Shown(p.Buytbutton));
        if (!fits) Assert.Equal(Dinoscope.Game.content.guns.HuntNeeds.Notice(record), p.Needtext!.Value);
        // the level's need is on the page whatever rifle is shown
        Assert.Equal((record.Infrared, !record.Infrared && Dinoscope.Game.content.guns.HuntNeeds.NeedsLens(record)),
            (t.Shown(p.Infraredtextobj), t.Shown(p.Lenstextobj)));

        // play itself refuses an unfit rifle, however it is reached
        p.Playbuttonclicked();
        t.Game.Step(3);
        Assert.Equal(fits ? SceneCatalog.Loading : SceneCatalog.Menu, t.Game.World.Scenes.ActiveScene.Name);
        if (!fits) Assert.Same(p.GameObject, Pagemechanics.Current);
    }

    [Fact]
    public void An_organ_level_opens_on_an_owned_rifle_with_the_lens_and_the_need_leads_back_to_one()
    {
        using var t = new Page();
        Prefs.SetInt(Upgradepage.Lastcarriedgun, 6);
        t.Open(7, Guns(0, 2, 6), cash: 0);
        var p = t.P;
        // not the automatic rifle last carried, nor the highest owned: the highest owned with the lens
        Assert.Equal((2, true), (Upgradepage.Gunindexvalue, t.Shown(p.Playbutton)));
        for (int i = 0; i < 4; i++) t.Tap(nameof(Upgradepage.Nextbuttonclicked));
        Assert.Equal((6, true), (Upgradepage.Gunindexvalue, t.Shown(p.Needbutton)));
        Assert.Contains("LENS", p.Unfittext!.Value);
        // the keys land on the need where PLAY was
        Assert.Same(p.Needbutton!.GetComponent<Button>(), p.GetComponent<PageDefault>()!.First());
        t.Tap(nameof(Upgradepage.Showfittingrifle));
        Assert.Equal((2, true, false), (Upgradepage.Gunindexvalue, t.Shown(p.Playbutton), t.Shown(p.Unfitobj)));
    }

    [Theory]
    [InlineData(5, new[] { 0, 2 }, 700, false, true)]      // no sniper rifle and less than the cheapest
    [InlineData(5, new[] { 0, 2 }, 1200, false, false)]    // the cheapest is in reach: BUY will do
    [InlineData(5, new[] { 0, 1 }, 0, false, false)]       // one is owned
    [InlineData(7, new[] { 0 }, 0, false, false)]          // the first rifle has the lens
    [InlineData(3, new[] { 0 }, 700, true, false)]         // short in sniper-only level 3, but its guide offers its own video
    public void A_player_short_of_coins_for_every_rifle_the_level_takes_is_told_to_replay_or_watch_a_video(int level, int[] owned, int cash, bool guide, bool shortOf)
    {
        using var t = new Page();
        if (guide) t.Open(level, Guns(owned), cash, infrared: true, guide: "Showupgrade");
        else t.Open(level, Guns(owned), cash);
        var p = t.P;
        Assert.Equal(guide, p._Manualpurchaseref!.Popupisactive);
        Assert.Equal(shortOf, t.Shown(p.Shortofcoinsobj));
        if (!shortOf) return;
        var words = string.Join(" ", p.Shortofcoinsobj!.GetComponentsInChildren<Text>().Select(x => x.Value));
        Assert.Contains("Replay an earlier level for its reward", words);
        Assert.True(t.Shown(p.Watchvideobuttonobj));
        // the video comes first for the keys: BUY cannot be paid
        t.Game.Step();
        Assert.Same(p.Watchvideobuttonobj!.GetComponent<Button>(), p.GetComponent<PageDefault>()!.First());
    }

    [Theory]
    [InlineData(3, "NEEDS THE LENS")]
    [InlineData(27, "NEEDS THE LENS")]
    [InlineData(5, "SNIPER RIFLES ONLY")]
    [InlineData(4, null)]
    public void The_mission_card_shows_what_the_level_asks_of_the_rifle(int level, string? need)
    {
        using var t = new Page();
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, 30);
        var mission = Missionselectionpage.Obj!;
        mission.Missionselectionup();
        t.Game.StepSeconds(0.6);
        var label = mission.Totalunlocks[level - 1]!.Transform.FindDeep("Needtext")?.GameObject.GetComponent<Text>();
        Assert.Equal(need, label?.Value);
        if (label != null) Assert.True(label.IsActiveAndEnabled);
    }

    [Fact]
    public void Play_goes_through_loading_with_a_hint_to_the_levels_theme_scene_carrying_the_gun_shown()
    {
        using var t = new Page();
        t.Open(level: 1, Guns(0, 1, 2), cash: 0);
        Assert.Equal(2, Upgradepage.Gunindexvalue); // the highest ordinary rifle owned
        var hints = t.P.Randomloadingtexts;
        t.Tap(nameof(Upgradepage.Playbuttonclicked));
        Assert.Equal(2, Prefs.GetInt(Upgradepage.Lastcarriedgun)); // kept for the next visit
        Assert.True(t.Game.StepUntilScene(SceneCatalog.Loading, 1));
        Assert.Contains(Loadinganim.Obj!._Loadinghinttext!.Value, hints);
        string theme = LevelCatalogue.SceneNameOfTheme(LevelCatalogue.Shipped.Themes[0]);
        Assert.Equal(theme, Loadinganim.Levelname);
        Assert.True(t.Game.StepUntilScene(theme, 3));
        t.Game.Step(3);
        Assert.Equal(2, playercontroller.Gunindexvalue);
    }

    [Fact]
    public void The_bot_walks_to_the_dearest_rifle_of_the_levels_kind_it_can_pay_for_buys_it_and_plays()
    {
        using var t = new Page();
        t.Open(level: 1, Guns(0), cash: 0);
        int price = t.P.Bikescosts[2];
        t.Open(level: 1, Guns(0), cash: price);
        var pressed = new List<string>();
        for (int i = 0; i < 6 && Game.bot.Weaponchoice.Next(t.P) is { } op; i++)
        {
            pressed.Add(op);
            if (op == nameof(Upgradepage.Playbuttonclicked)) break;
            t.Tap(op);
        }
        // gun 1 on the way is a sniper gun: not what an ordinary level is played with; the whole balance
        // is asked about, and the bot is sure
        Assert.Equal(new[] { "Nextbuttonclicked", "Nextbuttonclicked", "Purchasegunnow", "Confirmpurchase", "Playbuttonclicked" }, pressed);
        Assert.Equal((2, 0), (Upgradepage.Gunindexvalue, Upgradepage.CheckCash()));
    }
}
