/*
 * Plays the front end as a player would, with scripted fingers, keys and wheel, and checks the
 * pages, the mission cards, the stored settings and the layout. Most tests start from MenuGame,
 * open a page, step past its slide-in and then read page objects through their static Obj members.
 * Input sources, screen size, volume and quality are global state, so tests that add a source
 * remove it and the layout test restores the screen size. Loading the menu scene again replaces
 * what the pages had read, so stored values are set before that load.
 */
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.frontend;

/// <summary>
/// Keeps these tests from running in parallel with other World tests, which share the same static
/// pages, input system and preferences.
/// </summary>
[Collection("World")]
public sealed class MenuTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it. The unlocked value is the number of
    /// the newest open level, so unlocked - 1 levels count as won.
    /// </summary>
    private static TestGame MenuGame(int unlocked = 1, Action<GameOptions>? configure = null)
    {
        var game = new TestGame(configure);
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        game.Step(2);
        // the pages read the store when the scene loads; a second load of a run lands on the weapon page,
        // so the load is made to count as the run's first menu
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, unlocked);
        // With this flag left set, the second load would open the weapon page instead of the main
        // menu.
        Menupage.Isstarted = false;
        game.World.Scenes.LoadScene(SceneCatalog.Menu);
        game.Step(3);
        return game;
    }

    /// <summary>Waits for the page to slide in and its buttons to pop in, then taps the button's centre.</summary>
    private static void Tap(TestGame game, Button button)
    {
        game.StepSeconds(0.8);
        var input = new ScriptedInput();
        Input.System.AddSource(input);
        // Finger down and finger up need a step each for the press and the release to be seen, and
        // must use the same finger number. The source is then removed so that later taps start
        // without it.
        input.FingerDown(9, button.RectTransform.ScreenRect.Center);
        game.Step();
        input.FingerUp(9);
        game.Step();
        Input.System.RemoveSource(input);
    }

    /// <summary>
    /// Waits before the lookup as well, because the button has to be on screen to be found by its
    /// operation; Tap then waits again. An operation bound to no button ends in a null reference,
    /// which fails the test.
    /// </summary>
    private static void Tap(TestGame game, string operation)
    {
        game.StepSeconds(0.8);
        Tap(game, UISystem.Current.FindBoundButton(operation)!);
    }

    /// <summary>
    /// The lists on the page count from 0 and levels from 1. The unlock mark is a child of the
    /// card, so the button is found on its parent.
    /// </summary>
    private static Button Card(int level) =>
        Missionselectionpage.Obj!.Totalunlocks[level - 1]!.Transform.Parent!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// A page that does not exist counts as not shown, and so does one whose parent is inactive.
    /// </summary>
    private static bool Shown(Behaviour? page) => page != null && page.GameObject.ActiveInHierarchy;

    [Fact]
    public void Only_an_unlocked_level_opens_the_weapon_page_and_play_starts_it_through_loading()
    {
        // The random part of the name keeps the trace of one run from mixing with that of another.
        string trace = Path.Combine(Path.GetTempPath(), "dinoscope-menu-" + Guid.NewGuid().ToString("N") + ".jsonl");
        using var game = new TestGame(o => o.TracePath = trace);
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        game.Step(3);
        Tap(game, nameof(Menupage.ShowChallengespage));
        game.StepSeconds(1.2);
        var mission = Missionselectionpage.Obj!;
        Assert.True(Shown(mission));
        Assert.False(Shown(Menupage.Obj));
        // each level's mode comes from the catalogue
        Assert.Equal(LevelCatalogue.Shipped.Records.Select(r => r.Infrared ? Missionselectionpage.Leveltype.Infraredmode : Missionselectionpage.Leveltype.Normallevel),
            mission.Alllevelsmodes);
        Assert.Contains(Missionselectionpage.Leveltype.Infraredmode, mission.Alllevelsmodes);
        // first launch: one card open, the rest locked
        Assert.Equal(Enumerable.Range(1, LevelCatalogue.Shipped.Count).Select(n => n == 1),
            mission.Totalunlocks.Select(u => u!.ActiveSelf));

        var weapon = Menupage.Obj!.Weaponpage!;
        // Tapping a locked card must change neither the page nor the selected level.
        Tap(game, Card(2));
        game.StepSeconds(1.2);
        Assert.True(Shown(mission));
        Assert.False(Shown(weapon));
        Assert.Equal(1, UIcontrol.Levelselected);

        Tap(game, Card(1));
        game.StepSeconds(1.2);
        Assert.False(Shown(mission));
        Assert.True(Shown(weapon));
        Assert.Equal(1, UIcontrol.Levelselected);

        Tap(game, "Playbuttonclicked");
        Assert.True(game.StepUntilScene(SceneCatalog.Loading, 1));
        Assert.True(game.StepUntilScene(Theme1Scene.Name, 3));
        // The game is stopped before its trace file is read, so that the run is over when the
        // lines are searched.
        game.App.Stop();
        var pages = File.ReadLines(trace).Where(l => l.Contains("\"ev\":\"page\"")).ToList();
        Assert.Contains(pages, l => l.Contains("\"page\":\"Menu\""));
        Assert.Contains(pages, l => l.Contains("\"page\":\"LvlSelection\""));
        Assert.Contains(pages, l => l.Contains("\"page\":\"Upgrade\"") && l.Contains("\"level\":1"));
    }

    /// <summary>
    /// The rows cover both ends of the list, where a card cannot be centred, and places where it
    /// can.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(30)]
    public void Mission_list_scrolls_to_the_newest_level_once_three_are_open(int unlocked)
    {
        using var game = MenuGame(unlocked);
        var mission = Missionselectionpage.Obj!;
        // A scroll position other than the expected one shows that opening the page moves the
        // list.
        mission._scrollrectref!.Value = 0.05f; // where the player left it
        mission.Missionselectionup();
        game.StepSeconds(0.8);
        // the newest card is whole in the view (it has the keys' focus), in its middle where the list allows
        // once three are open
        var view = RectTransform.Of(mission.Levelscroll!.GameObject).ScreenRect;
        var card = Card(unlocked).RectTransform.ScreenRect;
        Assert.True(Inside(view, card), $"level {unlocked} at {card}, the view is {view}");
        Assert.Same(Card(unlocked), game.World.FindObjectOfType<Frontendkeys>()!.Navigator.Focused);
        // Levels 1 and 2 and those near the end are left out, since the list cannot scroll far
        // enough to centre them; for those, being fully inside the view is enough.
        if (unlocked > 2 && unlocked < mission.Totallocks.Count - 2) Assert.Equal(view.Center.X, card.Center.X, 1);
        Assert.Equal(Enumerable.Range(1, mission.Totallocks.Count).Select(n => n > unlocked), mission.Totallocks.Select(l => l!.ActiveSelf));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(99, 0)] // every level won: the last one
    public void Returning_to_the_menu_lands_on_the_weapon_page_for_the_newest_level(int unlocked, int expected)
    {
        // Attribute arguments must be constants, so 0 and 99 are placeholders turned here into the
        // last level and into one past it, the stored value once the last level is won.
        if (expected == 0) expected = LevelCatalogue.Shipped.Count;
        if (unlocked == 99) unlocked = LevelCatalogue.Shipped.Count + 1;
        using var game = new TestGame();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        game.Step(3);
        Assert.True(Shown(Menupage.Obj));
        // levels were won meanwhile
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, unlocked);
        // This is the second menu load of the run, which skips the main menu and opens the weapon
        // page. One past the last level must be brought back to the last.
        game.World.Scenes.LoadScene(SceneCatalog.Menu);
        game.StepSeconds(1.2);
        Assert.False(Shown(Menupage.Obj));
        Assert.True(Shown(Menupage.Obj!.Weaponpage));
        Assert.Equal(expected, UIcontrol.Levelselected);
    }

    /// <summary>
    /// Stored levels 0, 1 and 2 map to quality presets 1, 2 and 4. With nothing stored, level 1 is
    /// written back and used.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 2)]
    [InlineData(0, 0, 1)]
    [InlineData(2, 2, 4)]
    public void Stored_quality_is_applied_when_the_menu_loads(int? stored, int storedAfter, int preset)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (stored is int s) File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\":{\"Qualitylevel\":" + s + "},\"strings\":{}}");
        // Starts from a preset none of the rows expects, so a menu load that fails to apply the
        // stored level is caught.
        QualitySettings.SetQualityLevel(5);
        using var game = new TestGame(dataDir: dir);
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        game.Step();
        Assert.Equal(storedAfter, Prefs.GetInt(Settingspage.Qualitylevelis));
        Assert.Equal(preset, QualitySettings.GetQualityLevel());
        // The level is applied although the settings page has not been opened.
        Assert.False(Shown(Settingspage.Obj));

        Settingspage.Obj!.Changequalitysettins(0);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(0, Prefs.GetInt(Settingspage.Qualitylevelis));
    }

    /// <summary>
    /// The object shown is the action on offer: Soundoff while there is sound, Soundon once muted.
    /// The second game uses the same data directory, so the mute would come back if it were stored.
    /// </summary>
    [Fact]
    public void Mute_lasts_across_page_changes_but_not_a_restart()
    {
        string dir;
        using (var game = MenuGame())
        {
            dir = game.DataDir;
            Tap(game, nameof(Menupage.ShowSettingsnow));
            game.Step(2);
            var settings = Settingspage.Obj!;
            Assert.True(Shown(settings));
            Assert.True(settings.Soundoff!.ActiveSelf);
            Tap(game, nameof(Settingspage.Soundofffunc));
            Assert.Equal(0f, AudioListener.Volume);
            Tap(game, nameof(Settingspage.ShowMenunow));
            game.StepSeconds(1.2);
            Assert.False(Shown(settings));

            Tap(game, nameof(Menupage.ShowChallengespage));
            game.StepSeconds(1.2);
            Tap(game, nameof(Missionselectionpage.ShowMenunow));
            game.StepSeconds(1.2);
            Tap(game, nameof(Menupage.ShowSettingsnow));
            game.Step(2);
            Assert.True(settings.Soundon!.ActiveSelf);
            Assert.False(settings.Soundoff.ActiveSelf);
            Assert.Equal(0f, AudioListener.Volume);
            game.App.Stop();
        }
        using var again = new TestGame(dataDir: dir);
        Assert.True(again.StepUntilScene(SceneCatalog.Menu));
        again.Step(2);
        Assert.False(Settingspage.IsMute);
        Assert.Equal(1f, AudioListener.Volume);
        // Opening the page refreshes its buttons, so the check covers what the player sees as well
        // as the flag and the volume.
        Settingspage.Obj!.Settingsup();
        Assert.True(Settingspage.Obj.Soundoff!.ActiveSelf);
    }

    [Fact]
    public void Keys_move_a_visible_focus_press_it_and_go_back()
    {
        using var game = MenuGame(unlocked: 2);
        var keys = game.World.FindObjectOfType<Frontendkeys>()!;
        var input = new ScriptedInput();
        Input.System.AddSource(input);
        // Down and up take one step each, so that two presses of the same key in a row count as
        // two.
        void Press(Key k)
        {
            input.KeyDown(k);
            game.Step();
            input.KeyUp(k);
            game.Step();
        }

        Press(Key.Escape); // the main menu's back asks whether to leave the game; a second press stays
        Assert.True(Dinoscope.Game.services.ExitPopHandler.instance!.IsOpen);
        Press(Key.Escape);
        Assert.False(Dinoscope.Game.services.ExitPopHandler.instance!.IsOpen);
        game.StepSeconds(1.2);
        Assert.True(Shown(Menupage.Obj));

        // the menu has PLAY focused from the start, so the first Enter would press it
        var focused = keys.Navigator.Focused!;
        Assert.True(focused.IsBoundTo(nameof(Menupage.ShowChallengespage)));
        Assert.True(keys.Navigator.Marker!.GameObject.ActiveInHierarchy);
        Press(Key.Tab);
        Assert.True(keys.Navigator.Focused!.IsBoundTo(nameof(Menupage.ShowSettingsnow)));
        Press(Key.Up);
        Assert.True(keys.Navigator.Focused!.IsBoundTo(nameof(Menupage.ShowChallengespage)));
        Press(Key.Down);
        Assert.True(keys.Navigator.Focused!.IsBoundTo(nameof(Menupage.ShowSettingsnow)));
        Press(Key.Up);
        Press(Key.Enter);
        game.StepSeconds(1.2);
        Assert.True(Shown(Missionselectionpage.Obj));
        Assert.False(Shown(Menupage.Obj));

        // the game pad's d-pad and A on the mission list: it starts on the newest level's card, left to
        // level 1, right back to level 2, and play it
        Assert.Same(Card(2), keys.Navigator.Focused);
        Press(Key.GamepadDpadLeft);
        Assert.Same(Card(1), keys.Navigator.Focused);
        Press(Key.GamepadDpadRight);
        Assert.Same(Card(2), keys.Navigator.Focused);
        Press(Key.GamepadSouth);
        game.StepSeconds(1.2);
        Assert.Equal(2, UIcontrol.Levelselected);
        Assert.True(Shown(Menupage.Obj!.Weaponpage));
        Assert.True(keys.Navigator.Focused!.IsBoundTo(nameof(Upgradepage.Playbuttonclicked)), "the weapon page comes up on PLAY");

        Press(Key.Escape);
        game.StepSeconds(1.2);
        Assert.True(Shown(Missionselectionpage.Obj));
        Press(Key.GamepadEast);
        game.StepSeconds(1.2);
        Assert.True(Shown(Menupage.Obj));
        Assert.False(Shown(Missionselectionpage.Obj));

        // settings open over the menu: the keys step the stored aim sensitivity; Escape closes them and
        // leaves the menu as it was
        Menupage.Obj!.ShowSettingsnow();
        game.StepSeconds(0.6);
        // The difference is checked rather than a fixed value, so the test does not depend on the
        // default sensitivity.
        int before = Prefs.GetInt(Upgradepage.Sensitivityvalue);
        keys.Navigator.Focus(UISystem.Current.FindBoundButton(nameof(Settingspage.Sensitivityup)));
        Press(Key.Enter);
        Press(Key.Enter);
        Assert.Equal(before + 2, Prefs.GetInt(Upgradepage.Sensitivityvalue));
        Press(Key.Escape);
        game.StepSeconds(1.2);
        Assert.False(Shown(Settingspage.Obj));
        Assert.True(Shown(Menupage.Obj));
        Input.System.RemoveSource(input);
    }

    /// <summary>
    /// The list opens at its far end, 1, where card 1 is out of view. Moving the focus there,
    /// without any scrolling by the player, must bring the bar to 0 within one step.
    /// </summary>
    [Fact]
    public void A_focused_card_out_of_sight_is_scrolled_into_view()
    {
        using var game = MenuGame(unlocked: LevelCatalogue.Shipped.Count);
        var mission = Missionselectionpage.Obj!;
        mission.Missionselectionup();
        game.StepSeconds(0.8);
        Assert.Equal(1f, mission._scrollrectref!.Value, 3); // opened at the newest level
        var keys = game.World.FindObjectOfType<Frontendkeys>()!;
        var view = RectTransform.Of(mission.GameObject.GetComponentsInChildren<ScrollRect>()[0].GameObject).ScreenRect;
        Assert.False(Inside(view, Card(1).RectTransform.ScreenRect));
        keys.Navigator.Focus(Card(1));
        game.Step();
        Assert.True(Inside(view, Card(1).RectTransform.ScreenRect));
        Assert.Equal(0f, mission._scrollrectref.Value, 3);
    }

    [Fact]
    public void The_wheel_over_the_mission_list_scrolls_it_to_either_end_where_the_end_card_is_whole()
    {
        using var game = MenuGame(unlocked: 1);
        var mission = Missionselectionpage.Obj!;
        mission.Missionselectionup();
        game.StepSeconds(0.8);
        var bar = mission._scrollrectref!;
        Assert.Equal(0f, bar.Value, 3);
        var view = RectTransform.Of(mission.GameObject.GetComponentsInChildren<ScrollRect>()[0].GameObject).ScreenRect;
        int n = LevelCatalogue.Shipped.Count;
        // The pointer rests on the middle of the list, since the wheel acts on what lies under it.
        var input = new ScriptedInput { Pointer = view.Center };
        Input.System.AddSource(input);
        try
        {
            input.Wheel(-1f); // towards the player: on to the later levels
            game.Step();
            // One notch has to move the list noticeably but not leap over it; 0.2 is a fifth of
            // the way.
            Assert.InRange(bar.Value, 0.01f, 0.2f);
            // Twice as many notches as levels is more than the way needs, so the surplus also
            // checks that the bar stops at 1, and at 0 on the way back.
            for (int i = 0; i < 2 * n; i++) { input.Wheel(-1f); game.Step(); }
            Assert.Equal(1f, bar.Value, 3);
            Assert.True(Inside(view, Card(n).RectTransform.ScreenRect), $"level {n} at {Card(n).RectTransform.ScreenRect}, the view is {view}");
            for (int i = 0; i < 2 * n; i++) { input.Wheel(1f); game.Step(); }
            Assert.Equal(0f, bar.Value, 3);
            Assert.True(Inside(view, Card(1).RectTransform.ScreenRect));
        }
        finally { Input.System.RemoveSource(input); }
    }

    /// <summary>
    /// A level is won when its number is below the unlocked value. With 30 the last level is open
    /// but has no tick; with 31 it has one. The hint disappears in both cases, because no lock is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(30, false)] // every level open, the last not yet won: nothing left to unlock
    [InlineData(31, false)]
    public void Won_cards_carry_a_tick_and_their_best_win_and_the_unlock_hint_stays_only_while_a_level_is_locked(int unlocked, bool hint)
    {
        using var game = MenuGame(unlocked);
        // Level 2, 3 kills and 87.5 seconds left, which the card writes as 1:27 with the half
        // second dropped. The text is found at index 1.
        Bestresult.Record(2, 3, 87.5f);
        var mission = Missionselectionpage.Obj!;
        mission.Missionselectionup();
        game.StepSeconds(0.8);
        int n = LevelCatalogue.Shipped.Count;
        Assert.Equal(Enumerable.Range(1, n).Select(l => l < unlocked), mission.Wonmarks.Select(m => m!.ActiveSelf));
        Assert.Equal("3 KILLS · 1:27 LEFT", mission.Besttexts[1]!.Value);
        // won without a result on record (before results were kept): the tick alone
        Assert.Equal("", mission.Besttexts[0]!.Value);
        Assert.True(mission.Wonmarks[0]!.ActiveInHierarchy);
        Assert.Equal(hint, mission.Unlockhint!.ActiveInHierarchy);
    }

    /// <summary>What a card says, read from its visible texts: a won, a won lesson, an open and a locked level.</summary>
    [Fact]
    public void A_card_says_what_its_hunt_asks_and_a_locked_one_shows_its_worlds_skyline()
    {
        using var game = MenuGame(unlocked: 4);
        Bestresult.Record(2, 3, 87.5f);
        // Zero seconds left stands for a win without a time, so the card below shows the kills
        // alone.
        Bestresult.Record(3, 2, 0f);
        var mission = Missionselectionpage.Obj!;
        mission.Missionselectionup();
        game.StepSeconds(0.8);
        // Collects the enabled texts in hierarchy order, so the comparisons below fix the order of
        // the lines as well as their wording. Inside this test it hides the page helper of the
        // same name.
        List<string> Shown(int level) => Card(level).GameObject.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Value).ToList();
        bool Won(int level) => mission.Wonmarks[level - 1]!.ActiveInHierarchy;
        var records = LevelCatalogue.Shipped;

        var won = Shown(2);
        Assert.Equal(new[] { "LEVEL 2", "VALLEY", "2 × DINOSAUR", "BEST WIN", "3 KILLS · 1:27 LEFT", CoinText.Gain(records.Rewards[2]) }, won);
        Assert.True(Won(2));
        // a lesson's best has no time; the lens level says it needs the lens
        Assert.Equal(new[] { "LEVEL 3", "VALLEY", "2 × LUNG SHOT", "NEEDS THE LENS", "BEST WIN", "2 KILLS", CoinText.Gain(records.Rewards[3]) }, Shown(3));
        Assert.True(Won(3));
        // An open level that is not yet won has no best-win lines, just its goal and reward.
        Assert.Equal(new[] { "LEVEL 4", "VALLEY", records.Find(4)!.Goal, CoinText.Gain(records.Rewards[4]) }, Shown(4));
        Assert.False(Won(4));

        // A locked card gives away neither the goal nor the reward.
        Assert.Equal(new[] { "5", "LOCKED" }, Shown(5));
        var silhouette = mission.Totallocks[4]!.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Silhouette");
        Assert.True(silhouette.IsActiveAndEnabled);
        Assert.Equal(Dinoscope.Game.content.themes.ThemeCatalog.SilhouetteIcon(records.Find(5)!.Theme), silhouette.Sprite!.IconName);
        // a later world's locked card shows that world's skyline
        var canyon = records.Records.First(r => r.Theme == 2);
        var far = mission.Totallocks[canyon.Number - 1]!.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Silhouette");
        Assert.Equal("silhouette2", far.Sprite!.IconName);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Every_page_fits_the_screen_without_overlaps(int width, int height)
    {
        int w0 = Screen.Width, h0 = Screen.Height;
        // The size is set before the game is created, so the pages are laid out for it from the
        // start.
        Screen.Width = width;
        Screen.Height = height;
        try
        {
            using var game = MenuGame(unlocked: 4);
            var screen = new UIRect(0, 0, width, height);
            var pages = new (Behaviour, string)[]
            {
                (Menupage.Obj!, nameof(Menupage.Menupageup)), (Missionselectionpage.Obj!, nameof(Missionselectionpage.Missionselectionup)),
                (Settingspage.Obj!, nameof(Settingspage.Settingsup)), (Menupage.Obj!.Weaponpage!, "Upgradeup"),
            };
            foreach (var (page, show) in pages)
            {
                // Calling by name lets one loop open pages of different types, each with its own
                // method for showing itself.
                page.SendMessage(show);
                game.StepSeconds(0.6); // past the slide
                // Card contents are left out because cards beyond the masked view lie off the
                // screen by design.
                var labels = page.GameObject.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && !InList(t.Transform)).ToList();
                var buttons = page.GameObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled && !InList(b.Transform)).ToList();
                foreach (var g in labels.Select(t => (t.GameObject.Name, t.RectTransform.ScreenRect)).Concat(buttons.Select(b => (b.GameObject.Name, b.RectTransform.ScreenRect))))
                    Assert.True(Inside(screen, g.ScreenRect), $"{page.GameObject.Name}/{g.Name} at {g.ScreenRect} leaves {width}x{height}");
                // Starting j after i compares each pair once and never a button with itself.
                for (int i = 0; i < buttons.Count; i++)
                    for (int j = i + 1; j < buttons.Count; j++)
                        Assert.False(Overlap(buttons[i].RectTransform.ScreenRect, buttons[j].RectTransform.ScreenRect),
                            $"{page.GameObject.Name}: {buttons[i].GameObject.Name} overlaps {buttons[j].GameObject.Name} at {width}x{height}");
                // headings clear of every button and of each other
                var titles = labels.Where(t => t.GameObject.Name is "Title" or "Tagline").ToList();
                foreach (var t in titles)
                    foreach (var b in buttons)
                        Assert.False(Overlap(t.RectTransform.ScreenRect, b.RectTransform.ScreenRect), $"{page.GameObject.Name}: {t.GameObject.Name} overlaps {b.GameObject.Name}");
                if (titles.Count == 2) Assert.False(Overlap(titles[0].RectTransform.ScreenRect, titles[1].RectTransform.ScreenRect));
                // Hides the page again so that it does not lie under the next one.
                page.GameObject.SetActive(false);
            }
        }
        finally
        {
            Screen.Width = w0;
            Screen.Height = h0;
        }
    }

    // the level cards scroll inside a masked view; only the view itself has to fit
    private static bool InList(Transform t)
    {
        // Starts at the object itself and climbs to the root, so the list counts as part of the
        // list too.
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.Name == "Levelslist") return true;
        return false;
    }

    /// <summary>
    /// Half a unit of slack absorbs rounding: in a view ending at 800, an edge at 800.5 still fits
    /// and one at 801 does not.
    /// </summary>
    private static bool Inside(UIRect outer, UIRect r) =>
        r.XMin >= outer.XMin - 0.5f && r.YMin >= outer.YMin - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Rectangles must share more than half a unit on both axes to overlap. If one starts at 100
    /// and the other ends at 100.4 they merely touch; an end at 101 would count.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
