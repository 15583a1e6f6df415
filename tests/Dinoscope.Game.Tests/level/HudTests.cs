/*
 * Plays the HUD through taps, held fingers and keys and checks the flags, overlays and timer that
 * answer them. Each test builds its own level, calls StartPlaying to get to the hunt, sends input
 * and steps the game before reading the result. Zoom, crouch, jump and fire are static flags on
 * UIcontrol, while the timer, health bar and overlays belong to the level's own UI.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

[Collection("World")]
public sealed class HudTests
{
    [Fact]
    public void Zoom_toggles_the_crosshair_and_jump_while_crouched_stands_up_instead()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var ui = f.Ui;
        // The shadow is an object of its own beside the crosshair, so the two can fall out of step
        // and are checked together.
        var shadow = ui.Allcontrols!.Transform.Find("Crosshairshadow")!.GameObject;
        Assert.True(shadow.ActiveInHierarchy);
        f.Tap(nameof(UIcontrol.CheckZoomstatus));
        Assert.True(UIcontrol.Enablezoom);
        Assert.False(ui.Crosshair!.GameObject.ActiveSelf);
        Assert.False(shadow.ActiveSelf); // its shadow goes with it
        f.Tap(nameof(UIcontrol.CheckZoomstatus));
        Assert.True(ui.Crosshair.GameObject.ActiveSelf);
        Assert.True(shadow.ActiveSelf);
        // zoom toggled while the controls are hidden (the final bullet hides them): the pair still agrees
        // once they come back
        foreach (bool zoomedWhileHidden in new[] { true, false })
        {
            // The method is called directly because its button is hidden with the controls. Zoom
            // is off at the start, so the first pass turns it on and the second off, and both
            // marks are judged once their parent is active again.
            ui.Allcontrols.SetActive(false);
            ui.CheckZoomstatus();
            ui.Allcontrols.SetActive(true);
            Assert.Equal(!zoomedWhileHidden, ui.Crosshair.GameObject.ActiveInHierarchy);
            Assert.Equal(!zoomedWhileHidden, shadow.ActiveInHierarchy);
        }

        f.Tap(nameof(UIcontrol.CheckCrouchStatus));
        Assert.True(UIcontrol.CheckCrouch);
        f.Tap(nameof(UIcontrol.CheckJumpfunc));
        // Standing up uses up the tap: crouch is cleared and no jump is set.
        Assert.False(UIcontrol.CheckCrouch);
        Assert.False(UIcontrol.CheckJump);

        // jump is held while the finger stays on the button
        var jump = Engine.UI.UISystem.Current.FindBoundButton(nameof(UIcontrol.CheckJumpfunc))!;
        f.Input.FingerDown(90, jump.RectTransform.ScreenRect.Center);
        f.Game.Step();
        Assert.True(UIcontrol.CheckJump);
        f.Input.FingerUp(90);
        f.Game.Step();
        Assert.False(UIcontrol.CheckJump);
    }

    [Fact]
    public void Pausing_stops_the_timer_and_resuming_restarts_it()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var ui = f.Ui;
        f.Tap(nameof(UIcontrol.Showpauseset));
        // Read after the pause took hold, so the two seconds that follow must leave it exactly the
        // same.
        float t = ui.Leveltimervalue;
        f.Game.StepSeconds(2);
        Assert.Equal(t, ui.Leveltimervalue);
        Assert.True(ui.Pauseset!.ActiveSelf);
        f.Tap(nameof(UIcontrol.Hidepauseset));
        f.Game.StepSeconds(1);
        Assert.True(ui.Leveltimervalue < t);
    }

    /// <summary>
    /// The limits belong to the worse band: 61 health is still band 1, but exactly 60 is band 2 and
    /// exactly 30 is band 3.
    /// </summary>
    [Theory]
    [InlineData(39f, 1)] // 100 - 39 = 61
    [InlineData(40f, 2)] // 60
    [InlineData(70f, 3)] // 30
    public void The_hurt_overlay_follows_the_health_band(float damage, int band)
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        f.Player.DamagePlayer(damage);
        var ui = f.Ui;
        var expected = band switch { 1 => ui.Bloodlevel1, 2 => ui.Bloodlevel2, _ => ui.Bloodlevel3 };
        Assert.Same(expected, ui.Hiteffect!.Sprite);
        Assert.True(ui.Hiteffect.GameObject.ActiveSelf);
        // Health starts at 100, so 39 damage must leave the bar at 0.61.
        Assert.Equal((100f - damage) / 100f, ui.Healthvalue!.FillAmount, 3);
        f.Game.StepSeconds(0.5);
        Assert.False(ui.Hiteffect.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_fire_button_holds_while_pressed_through_the_real_touch_path()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var input = f.Input;
        var fire = Engine.UI.UISystem.Current.FindBoundButton(nameof(UIcontrol.Shootnow))!;
        input.FingerDown(7, fire.RectTransform.ScreenRect.Center);
        // The finger stays down for several frames, so the flag has to hold and not just flash on
        // the first one.
        f.Game.Step(3);
        Assert.True(UIcontrol.Enableshoot);
        input.FingerUp(7);
        f.Game.Step(2);
        Assert.False(UIcontrol.Enableshoot);
    }

    [Fact]
    public void Space_completes_the_level_only_with_development_keys()
    {
        foreach (bool dev in new[] { false, true })
        {
            // A new level for each setting, disposed before the next begins, so a finished level
            // cannot carry over. The same key press must finish the level with Dev on and do
            // nothing to it with Dev off.
            using var f = new LevelFixture(2, o => o.Dev = dev);
            f.StartPlaying();
            f.Input.KeyDown(Key.Space);
            f.Game.Step(2);
            Assert.Equal(dev, f.Ui.Levelfinishedstatus);
        }
    }
}
