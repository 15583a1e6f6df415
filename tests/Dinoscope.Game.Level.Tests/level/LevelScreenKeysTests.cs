/*
 * Drives the screens of a level with keyboard and pad keys and checks which screen receives them,
 * which button is focused and where each key leads. PopupKeys.Top names the screen that has the
 * keys, the navigator of OverlayKeys holds the focus, and ToastLayer shows the text of a refused
 * Escape. A test opens a screen in a LevelFixture, steps until the focus has arrived, presses a
 * key and reads the state. HasKeys makes the common check of an open screen, and Leaves follows a
 * departure through the loading scene to the menu.
 */
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

/// <summary>Keys and the pad on the level's own screens: the mission popup, the pause, the continue page and the outcome panel.</summary>
[Collection("World")]
public sealed class LevelScreenKeysTests
{
    /// <summary>
    /// Looked up at each use and not kept, so it follows the current OverlayKeys instance from one
    /// fixture to the next.
    /// </summary>
    private static FocusNavigator Navigator => OverlayKeys.instance!.Navigator;

    private static string Toast => ToastLayer.instance!.Showing;

    /// <summary>The screen has the keys: its default button carries the focus frame and the mouse is free.</summary>
    private static void HasKeys(string root, string focusedOperation)
    {
        // Top may be null when no screen has the keys, and the comparison then fails with a
        // readable message instead of an exception.
        Assert.Equal(root, PopupKeys.Top?.GameObject.Name);
        Assert.True(Navigator.Focused is { } b && b.IsBoundTo(focusedOperation), $"focus on {Navigator.Focused?.GameObject.Name ?? "nothing"}");
        var marker = Navigator.Marker!;
        Assert.True(marker.GameObject.ActiveInHierarchy);
        // The frame is a child of the focused button. Being active would not show which button it
        // surrounds, so its parent is compared too.
        Assert.Same(Navigator.Focused!.Transform, marker.Transform.Parent);
        Assert.False(Input.System.PointerCaptureWanted);
    }

    /// <summary>
    /// Leaving takes two scene changes, and the loading scene has to be seen before the menu.
    /// </summary>
    private static void Leaves(LevelFixture f)
    {
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Loading, 1));
        Assert.True(f.Game.StepUntilScene(SceneCatalog.Menu, 3));
    }

    /// <summary>
    /// Each text is both the name of the test case and the key of the switch below, so the two must
    /// match letter for letter. A row without a matching case ends in the exception and cannot pass
    /// unnoticed.
    /// </summary>
    [Theory]
    [InlineData("mission popup: HUNT is focused and A starts the hunt")]
    [InlineData("mission popup: Escape starts the hunt while the panel still grows in")]
    [InlineData("pause: Escape opens it on RESUME and closes it, and P, B and the pad's Start close it too")]
    [InlineData("pause: Down reaches MENU and Enter leaves for the menu")]
    [InlineData("continue page: CONTINUE is focused, Escape says why and the countdown goes on")]
    [InlineData("complete screen: NEXT is focused and Escape leaves for the menu")]
    [InlineData("fail screen: RETRY is focused and B leaves for the menu")]
    public void Keys_drive_each_screen_of_the_level(string @case)
    {
        using var f = new LevelFixture(2);
        var ui = f.Ui;
        switch (@case)
        {
            case "mission popup: HUNT is focused and A starts the hunt":
                // The popup appears at about five seconds, and the rest of the wait lets the panel
                // finish growing.
                f.Game.StepSeconds(5.6);
                HasKeys("Leveltargetpopup", nameof(UIcontrol.CloseLevelobjectivepopup));
                f.Press(Key.GamepadSouth);
                Assert.False(ui.Leveltargetpopup!.ActiveSelf);
                Assert.False(ui.Dontruntimer);
                // The mouse is captured again only after a further frame, once the game has seen
                // that no screen is open.
                f.Game.Step();
                Assert.True(Input.System.PointerCaptureWanted);
                break;

            case "mission popup: Escape starts the hunt while the panel still grows in":
                // Just past the moment the popup appears, so the key arrives while the panel is
                // still growing, unlike the 5.6 seconds of the case above.
                f.Game.StepSeconds(5.05);
                Assert.True(ui.Leveltargetpopup!.ActiveSelf);
                f.Press(Key.Escape);
                Assert.False(ui.Leveltargetpopup.ActiveSelf);
                Assert.False(ui.Dontruntimer);
                // nor did it reach the hunt as a pause
                f.Game.Step(3);
                Assert.False(ui.Pauseset!.ActiveSelf);
                Assert.Equal(1f, GameTime.TimeScale);
                break;

            case "pause: Escape opens it on RESUME and closes it, and P, B and the pad's Start close it too":
                f.StartPlaying();
                f.Game.Step();
                // Each pair holds the key that opens the pause and the key that closes it. The
                // third mixes them, because the pad's B only appears here as a way out.
                foreach (var (open, close) in new[] { (Key.Escape, Key.Escape), (Key.P, Key.P), (Key.Escape, Key.GamepadEast), (Key.GamepadStart, Key.GamepadStart) })
                {
                    f.Press(open);
                    // Frames still run while the time scale is 0, and this one lets the focus
                    // settle on RESUME.
                    f.Game.Step();
                    Assert.True(ui.Pauseset!.ActiveSelf);
                    Assert.Equal(0f, GameTime.TimeScale);
                    HasKeys("Pauseset", nameof(UIcontrol.Hidepauseset));
                    f.Press(close);
                    Assert.False(ui.Pauseset.ActiveSelf);
                    Assert.Equal(1f, GameTime.TimeScale);
                    // Escape, P and Start both open and close the pause. Two more frames show that
                    // the closing press was not taken as a new opening one.
                    f.Game.Step(2);
                    Assert.False(ui.Pauseset.ActiveSelf);
                    Assert.True(Input.System.PointerCaptureWanted);
                }
                break;

            case "pause: Down reaches MENU and Enter leaves for the menu":
                f.StartPlaying();
                f.Game.Step();
                f.Press(Key.P);
                f.Game.Step();
                Assert.True(ui.Pauseset!.ActiveSelf);
                // The focus starts on RESUME, so a single Down has to reach MENU.
                f.Press(Key.Down);
                Assert.True(Navigator.Focused!.IsBoundTo(nameof(UIcontrol.Gohomeforpopups)));
                f.Press(Key.Enter);
                Leaves(f);
                break;

            case "continue page: CONTINUE is focused, Escape says why and the countdown goes on":
                f.StartPlaying();
                // Opened directly, with the player alive and time left, so only the keys and the
                // countdown are at work.
                ui.ShowResuemPage();
                f.Game.Step();
                HasKeys("Resumepageset", nameof(UIcontrol.Watchvideobuttonclicked));
                // Read before the key press, so the lower value afterwards shows that the refused
                // Escape did not hold the countdown up.
                float left = ui.timervalue;
                f.Press(Key.Escape);
                Assert.Equal(UIcontrol.ContinueNoBackText, Toast);
                Assert.True(ui.Resumepageset!.ActiveSelf);
                Assert.False(ui.Levelfinishedstatus);
                Assert.True(ui.timervalue < left);
                Assert.True(Navigator.Focused!.IsBoundTo(nameof(UIcontrol.Watchvideobuttonclicked)));
                break;

            case "complete screen: NEXT is focused and Escape leaves for the menu":
                f.StartPlaying();
                ui.ShowLevelComplete();
                f.Game.StepSeconds(0.6); // the panel pops in
                HasKeys("Levelcompleteset", nameof(UIcontrol.Gotohomenow));
                Assert.Equal(UIcontrol.NextText, ui.Nextbuttontext!.Value);
                f.Press(Key.Escape);
                Leaves(f);
                break;

            case "fail screen: RETRY is focused and B leaves for the menu":
                f.StartPlaying();
                ui.ShowLevelFail();
                f.Game.StepSeconds(0.6);
                HasKeys("Levelcompleteset", nameof(UIcontrol.Gotohomenow));
                // Both outcomes share the same panel and the same button operation, so the caption
                // is what tells RETRY from NEXT.
                Assert.Equal(UIcontrol.RetryText, ui.Nextbuttontext!.Value);
                f.Press(Key.GamepadEast);
                Leaves(f);
                break;

            default: throw new ArgumentException(@case);
        }
    }

    [Fact]
    public void The_pause_key_on_the_complete_screen_pauses_nothing_and_Escape_there_leaves()
    {
        using var f = new LevelFixture(2);
        var ui = f.Ui;
        f.StartPlaying();
        ui.ShowLevelComplete();
        f.Game.StepSeconds(0.6);
        f.Press(Key.P);
        // Two frames give a pause that is opened late the chance to show itself.
        f.Game.Step(2);
        Assert.False(ui.Pauseset!.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(ui.Levelcompleteset!.ActiveSelf);
        Assert.Equal("Levelcompleteset", PopupKeys.Top?.GameObject.Name);
        f.Press(Key.Escape);
        Assert.False(ui.Pauseset.ActiveSelf);
        Leaves(f);
    }

    [Fact]
    public void The_free_gift_over_the_complete_screen_keeps_Escape_until_a_pack_is_chosen_then_NEXT_has_it()
    {
        // Level 3 is one whose complete screen brings the free gift.
        using var f = new LevelFixture(3);
        var ui = f.Ui;
        f.StartPlaying();
        ui.ShowLevelComplete();
        f.Game.StepSeconds(2.6); // the gift comes two seconds after the screen
        var gift = ui.Freegiftpopup!;
        Assert.True(gift.ActiveSelf);
        f.Press(Key.Escape);
        Assert.Equal(Freegiftpopup.NoBackText, Toast);
        Assert.True(gift.ActiveSelf);
        // The key must stop at the gift. Had it passed through to the screen below, NEXT would
        // have started leaving the level.
        Assert.Equal(LevelFixture.SceneName, f.Game.SceneName);
        // Enter takes the pack that has the focus. The gift then closes by itself within the next
        // four seconds and hands the keys back to the panel underneath.
        f.Press(Key.Enter);
        Assert.True(Freegiftpopup.Obj!.Opened);
        f.Game.StepSeconds(4.0);
        Assert.False(gift.ActiveSelf);
        HasKeys("Levelcompleteset", nameof(UIcontrol.Gotohomenow));
        f.Press(Key.Escape);
        Leaves(f);
    }

    [Fact]
    public void Escape_as_the_continue_countdown_ends_brings_the_fail_screen_and_does_not_leave_it()
    {
        using var f = new LevelFixture(2);
        var ui = f.Ui;
        f.StartPlaying();
        // The loop stops with at most 0.02 left on the countdown, so the single frame of 0.025
        // that follows is sure to use it up. KeyDown and KeyUp are called by hand there, so that
        // the length of the frame with Escape down can be chosen.
        ui.ShowResuemPage();
        while (ui.timervalue > 0.02f) f.Game.Step();
        // a frame longer than the physics step: the countdown ends in the frame Escape goes down
        f.Input.KeyDown(Key.Escape);
        f.Game.Step(1, 0.025f);
        f.Input.KeyUp(Key.Escape);
        Assert.True(ui.Levelfinishedstatus);
        Assert.False(ui.Resumepageset!.ActiveSelf);
        // Long enough for a departure to have reached the loading scene, so finding the level
        // still loaded means that Escape did not press RETRY.
        f.Game.StepSeconds(1.0);
        Assert.Equal(LevelFixture.SceneName, f.Game.SceneName);
        Assert.True(ui.Levelcompleteset!.ActiveSelf);
        Assert.False(ui.Pauseset!.ActiveSelf);
        Assert.Equal(UIcontrol.RetryText, ui.Nextbuttontext!.Value);
        Assert.True(Navigator.Focused!.IsBoundTo(nameof(UIcontrol.Gotohomenow)));
        // The press must not be answered by the closing continue page either, so its refusal text
        // may not appear.
        Assert.NotEqual(UIcontrol.ContinueNoBackText, Toast);
        // A fresh press works as usual, which shows that only the one made during the change of
        // screens was ignored.
        f.Press(Key.Escape);
        Leaves(f);
    }
}
