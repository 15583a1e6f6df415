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
            ui.Allcontrols.SetActive(false);
            ui.CheckZoomstatus();
            ui.Allcontrols.SetActive(true);
            Assert.Equal(!zoomedWhileHidden, ui.Crosshair.GameObject.ActiveInHierarchy);
            Assert.Equal(!zoomedWhileHidden, shadow.ActiveInHierarchy);
        }

        f.Tap(nameof(UIcontrol.CheckCrouchStatus));
        Assert.True(UIcontrol.CheckCrouch);
        f.Tap(nameof(UIcontrol.CheckJumpfunc));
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
        float t = ui.Leveltimervalue;
        f.Game.StepSeconds(2);
        Assert.Equal(t, ui.Leveltimervalue);
        Assert.True(ui.Pauseset!.ActiveSelf);
        f.Tap(nameof(UIcontrol.Hidepauseset));
        f.Game.StepSeconds(1);
        Assert.True(ui.Leveltimervalue < t);
    }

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
            using var f = new LevelFixture(2, o => o.Dev = dev);
            f.StartPlaying();
            f.Input.KeyDown(Key.Space);
            f.Game.Step(2);
            Assert.Equal(dev, f.Ui.Levelfinishedstatus);
        }
    }

    /// <summary>
    /// The rounds on the HUD follow the rifle: each shot counts the magazine down; the last round starts a
    /// reload that shows "RELOADING" filling up in the numbers' place and then the magazine refilled from the
    /// reserve; a reserve that runs dry loads what is left, and the last round after it leaves a red 0.
    /// </summary>
    [Fact]
    public void The_rounds_count_down_with_each_shot_and_the_last_one_reloads_from_the_reserve()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var ammo = f.Ui.Ammo!;
        var rifle = Dinoscope.Game.player.genericShooter.myScript!;
        f.Game.StepSeconds(1.5);   // the rifle is raised
        int magazine = rifle.ammoToReload, reserve = rifle.ammo;
        Assert.Equal((magazine.ToString(), "/ " + reserve), Shown(ammo));

        f.Ui.Shootnow();
        var fill = new List<float>();
        for (int shot = 1; shot < magazine; shot++)
        {
            Assert.True(StepUntil(f, () => rifle.currentammo == magazine - shot, 3), $"shot {shot} never went");
            f.Game.Step();
            Assert.Equal(((magazine - shot).ToString(), "/ " + reserve), Shown(ammo));
        }
        // the last round: the reload starts at once and takes its place
        Assert.True(StepUntil(f, () => rifle.IsReloading, 3), "no reload after the last round");
        f.Ui.Stopshootnow();
        Assert.True(StepUntil(f, () =>
        {
            if (ammo.Reloading!.ActiveInHierarchy) fill.Add(ammo.Reloadfill!.FillAmount);
            return !rifle.IsReloading;
        }, 5));
        f.Game.Step();
        Assert.True(fill.Count > 10 && fill[0] < 0.2f && fill[^1] > 0.8f, $"the bar went {string.Join(" ", fill)}");
        for (int i = 1; i < fill.Count; i++) Assert.True(fill[i] >= fill[i - 1]);
        Assert.False(ammo.Reloading!.ActiveInHierarchy);
        Assert.Equal((magazine.ToString(), "/ " + (reserve - magazine)), Shown(ammo));

        // a reserve of 2 loads 2 after the next magazine; firing those empties the rifle for good
        rifle.ammo = 2;
        f.Ui.Shootnow();
        Assert.True(StepUntil(f, () => rifle.ammo == 0 && !rifle.IsReloading && rifle.currentammo == 0, 20), "the rifle never ran dry");
        f.Ui.Stopshootnow();
        f.Game.Step();
        Assert.Equal(("0", "/ 0"), Shown(ammo));
        Assert.Equal(Dinoscope.Game.content.HudBuilder.Danger, ammo.Roundstext!.Color);
    }

    private static (string, string) Shown(Ammodisplay ammo)
    {
        Assert.True(ammo.Roundstext!.GameObject.ActiveInHierarchy && ammo.Reservetext!.GameObject.ActiveInHierarchy);
        return (ammo.Roundstext.Value, ammo.Reservetext.Value);
    }

    private static bool StepUntil(LevelFixture f, Func<bool> done, double seconds)
    {
        double end = f.Game.World.Clock.UnscaledTime + seconds;
        while (f.Game.World.Clock.UnscaledTime < end)
        {
            f.Game.Step();
            if (done()) return true;
        }
        return done();
    }

    /// <summary>
    /// A shot that strikes a creature marks the reticle for a quarter of a second; an organ (a lung under the
    /// lens in a lung level) has a mark of its own; a miss marks nothing. The real resolver fires along the aim.
    /// </summary>
    [Theory]
    [InlineData(2, "Torso", "body")]
    [InlineData(7, "Lungs", "vital")]
    public void A_shot_that_strikes_a_creature_marks_the_reticle_briefly_and_an_organ_its_own_way(int level, string part, string mark)
    {
        // two targets: a kill of the first does not end the level and hide the controls
        using var f = new creatures.HuntFixture(level, new creatures.Marker(new System.Numerics.Vector3(0f, 0f, 20f)),
            new creatures.Marker(new System.Numerics.Vector3(40f, 0f, 60f)));
        f.Game.StepSeconds(5.2);   // the controls come up
        UIcontrol.DontrunAIbehavoiur = true;
        var dino = f.Dino(0);
        if (level == 7) dino.Applyxraymaterial();
        f.Game.Step();
        var marker = f.Ui.Hitmark!;
        var aim = Dinoscope.Game.player.raycastfire._instance!;
        void FireAt(System.Numerics.Vector3 p)
        {
            aim.Transform.Rotation = MathX.LookRotation(p - aim.Transform.Position);
            aim.firebullet();
        }

        FireAt(aim.Transform.Position + new System.Numerics.Vector3(30f, 40f, 10f));   // the sky
        Assert.Equal("none", marker.Showing);
        FireAt(f.Part(0, part).Transform.Position);
        Assert.Contains(level == 7 ? $"\"object\":\"{part}\"" : "\"hit\":\"Hitbox\"", f.TraceEvents("shot")[^1]);
        Assert.Equal(mark, marker.Showing);
        f.Game.StepSeconds(0.2);
        Assert.Equal(mark, marker.Showing);
        f.Game.StepSeconds(0.1);
        Assert.Equal("none", marker.Showing);
        Assert.False(marker.Bodymark!.ActiveSelf || marker.Vitalmark!.ActiveSelf);
    }
}
