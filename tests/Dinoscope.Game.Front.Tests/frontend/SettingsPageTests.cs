/*
 * Drives a running TestGame to the menu scene, opens the settings page through Settingspage.Obj
 * and Settingsup, then works its controls and reads back colours, labels and the render scale. The
 * two tests that take a data folder close one game and start another on the same folder, which
 * shows that a choice was saved. Screen and RenderScale hold static state that outlives a game, so
 * tests that change it put it back in a finally block. Contrast, Look and AssertReadable turn
 * "easy to read" into a number that can be asserted.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.frontend;

/// <summary>The settings page reads at a glance: which tab is chosen, whether full screen is on, the aim step.</summary>
[Collection("World")]
public sealed class SettingsPageTests
{
    /// <summary>Contrast ratio of two colours as the web's accessibility guidelines define it (1 to 21).</summary>
    private static float Contrast(Vector4 a, Vector4 b)
    {
        // Undoes the sRGB encoding, because luminance has to be summed from linear light.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Vector4 c) => 0.2126f * Channel(c.X) + 0.7152f * Channel(c.Y) + 0.0722f * Channel(c.Z);
        float la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order does not matter. White on black gives
        // 1.05 / 0.05 = 21, and equal colours give 1. Alpha is not considered.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Vector4 is a value type, so the returned pair is a snapshot that does not follow later
    /// repaints of the button.
    /// </summary>
    private static (Vector4 Fill, Vector4 Ink) Look(Image button) => (button.Color, button.GetComponentInChildren<Text>(true)!.Color);

    /// <summary>
    /// 4.5 is the usual accessibility minimum for normal-sized text.
    /// </summary>
    private static void AssertReadable((Vector4 Fill, Vector4 Ink) look, string what) =>
        Assert.True(Contrast(look.Fill, look.Ink) >= 4.5f, $"{what}: words on their fill have a contrast of {Contrast(look.Fill, look.Ink):0.0}");

    [Fact]
    public void The_chosen_tab_and_full_screen_on_stand_out_and_every_label_reads()
    {
        using var game = new TestGame();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        game.Step(2);
        var page = Settingspage.Obj!;
        page.Settingsup();
        game.StepSeconds(0.8);

        for (int chosen = 0; chosen < 3; chosen++)
        {
            // Each choice repaints the tabs, so the looks are read again every time. Unchosen tabs
            // are checked for readability too, and each must differ in fill from the chosen one.
            page.Changequalitysettins(chosen);
            var tabs = page.Graphicsquailtybuttons.Select(b => Look(b!)).ToArray();
            for (int i = 0; i < tabs.Length; i++)
            {
                AssertReadable(tabs[i], $"tab {i} with tab {chosen} chosen");
                if (i != chosen) Assert.NotEqual(tabs[chosen].Fill, tabs[i].Fill);
            }
        }

        var fullscreen = page.Fullscreenbutton!;
        // The request is static and would carry over into later tests, so it is remembered here
        // and restored in the finally block.
        var before = Screen.FullScreenRequest;
        try
        {
            // Sets a known starting state directly. The page is then opened again because
            // Settingsup is what brings its label and colours in line with the request.
            Screen.FullScreenRequest = false;
            page.Settingsup();
            var off = Look(fullscreen);
            Assert.Equal("OFF", page.Fullscreentext!.Value);
            page.Togglefullscreen();
            var on = Look(fullscreen);
            Assert.Equal("ON", page.Fullscreentext.Value);
            AssertReadable(off, "full screen off");
            AssertReadable(on, "full screen on");
            Assert.NotEqual(off.Fill, on.Fill);
        }
        finally { Screen.FullScreenRequest = before; }
    }

    [Fact]
    public void The_aim_sensitivity_shows_its_step_on_the_settings_page_and_the_pause_screen()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-test-" + Guid.NewGuid().ToString("N"));
        using (var game = new TestGame(dataDir: dir))
        {
            Assert.True(game.StepUntilScene(SceneCatalog.Menu));
            game.Step(2);
            // Stored before the page opens, so the first number shown must come from the saved
            // setting.
            Prefs.SetInt(Upgradepage.Sensitivityvalue, 4);
            var page = Settingspage.Obj!;
            page.Settingsup();
            game.StepSeconds(0.8);
            var number = page.Sensitivityslider!.GetComponent<Checkslidervalue>()!.Valuetext!;
            Assert.True(number.GameObject.ActiveInHierarchy);
            Assert.Equal("4", number.Value);
            page.Sensitivityup();
            Assert.Equal("5", number.Value);
            // Moving the slider itself must update the number, not only the step button used
            // above. This 9 is also the value the second game has to find.
            page.Sensitivityslider.Value = 9;
            Assert.Equal("9", number.Value);
            // The first game is stopped and disposed before the second opens the same folder.
            game.App.Stop();
        }
        try
        {
            using var f = new Dinoscope.Game.Tests.level.LevelFixture(2, dataDir: dir);
            f.StartPlaying();
            f.Tap(nameof(UIcontrol.Showpauseset));
            var paused = f.Ui._slidervalue!.GetComponent<Checkslidervalue>()!.Valuetext!;
            Assert.True(paused.GameObject.ActiveInHierarchy);
            // The pause screen belongs to a new game, so 9 shows that the slider's value was saved
            // and that both screens share one setting.
            Assert.Equal("9", paused.Value);
            f.Ui._slidervalue.Value = 2;
            Assert.Equal("2", paused.Value);
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }

    [Fact]
    public void The_render_scale_follows_the_preset_until_chosen_outlives_a_restart_and_a_run_can_override_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-scale-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new TestGame(dataDir: dir))
            {
                Assert.True(game.StepUntilScene(SceneCatalog.Menu));
                game.Step(2);
                var page = Settingspage.Obj!;
                page.Settingsup();
                // nothing chosen: each quality tab brings its preset's scale, and that tab shows as chosen
                foreach (var (quality, percent) in new[] { (0, 100), (2, 67), (1, 100) })
                {
                    // Quality 1 comes last on purpose: it is still selected when the window grows
                    // below, where its scale is expected to stay at 1.
                    page.Changequalitysettins(quality);
                    Assert.False(Engine.Rendering.RenderScale.Auto);
                    // Compared to two decimals, so a preset scale held as a fraction near 0.67
                    // still matches its 67 percent tab.
                    Assert.Equal(percent / 100f, Engine.Rendering.RenderScale.Current, 2);
                    Assert.Equal(Array.IndexOf(Settingspage.Renderscaletabs, percent), Settingspage.Shownrenderscaletab());
                }
                // a larger window draws a smaller share, read as the window changes size
                try
                {
                    (Screen.Width, Screen.Height) = (1920, 1080);
                    Assert.Equal(1f, Engine.Rendering.RenderScale.Current, 2);
                    // The same preset gave 67 percent at the reference window size and gives 50
                    // percent at 1920 by 1080.
                    page.Changequalitysettins(2);
                    Assert.Equal(0.5f, Engine.Rendering.RenderScale.Current, 2);
                    Assert.Equal(Array.IndexOf(Settingspage.Renderscaletabs, 50), Settingspage.Shownrenderscaletab());
                    // Back to quality 1, so the scale of 1 expected after the window size is
                    // restored belongs to this preset.
                    page.Changequalitysettins(1);
                }
                finally
                {
                    (Screen.Width, Screen.Height) = (Screen.ReferenceWidth, Screen.ReferenceHeight);
                }
                Assert.Equal(1f, Engine.Rendering.RenderScale.Current, 2);
                // chosen: a quality change leaves it alone
                page.Changerenderscale(1);
                page.Changequalitysettins(2);
                // Tab 1 means 50 percent. At the restored window size preset 2 would give 0.67, so
                // 0.5 proves that the choice wins over the preset.
                Assert.Equal(0.5f, Engine.Rendering.RenderScale.Current);
                Assert.Equal(page.Choosenfill, page.Renderscalebuttons[1]!.Color);
                Assert.Equal(page.Otherfill, page.Renderscalebuttons[4]!.Color);
                page.Changerenderscale(0);
                Assert.True(Engine.Rendering.RenderScale.Auto);
                // Tab 0 has just switched Auto on. An index outside the tabs is ignored, so Auto
                // must stay on.
                page.Changerenderscale(99);
                Assert.True(Engine.Rendering.RenderScale.Auto);
            }
            using (var again = new TestGame(dataDir: dir))
            {
                Assert.Equal(0, Settingspage.Renderscaletab);
                Assert.True(Engine.Rendering.RenderScale.Auto);
            }
            // a benchmark's scale wins for its run and is not kept
            using (var bench = new TestGame(o => o.RenderScale = 100, dataDir: dir))
            {
                // The option is a percentage, so 100 becomes a scale of 1. It turns Auto off for
                // this run while the stored tab remains 0.
                Assert.False(Engine.Rendering.RenderScale.Auto);
                Assert.Equal(1f, Engine.Rendering.RenderScale.Current);
                Assert.Equal(0, Settingspage.Renderscaletab);
            }
            // a stored value that is no tab: the preset's own, and the game goes on
            using (var odd = new TestGame(dataDir: dir))
            {
                Prefs.SetInt(Settingspage.Renderscaleis, 7);
                Settingspage.ApplyStoredQuality();
                // An unknown stored tab reads as -1, meaning nothing chosen, and the scale falls
                // back to that of the current quality preset.
                Assert.Equal(-1, Settingspage.Renderscaletab);
                Assert.False(Engine.Rendering.RenderScale.Auto);
                Assert.Equal(Engine.Rendering.QualitySettings.Current.RenderScale, Engine.Rendering.RenderScale.Current);
            }
        }
        finally
        {
            // These settings are static and survive the disposed games, so they are set back to a
            // plain full scale for the tests that follow.
            Engine.Rendering.RenderScale.Auto = false;
            Engine.Rendering.RenderScale.FollowsPreset = false;
            Engine.Rendering.RenderScale.Fixed = 1f;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
