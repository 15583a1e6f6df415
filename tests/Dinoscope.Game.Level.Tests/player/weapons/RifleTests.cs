/*
 * Tests firing, reloading, zoom and ejected cases by running a gun in a WeaponRange in simulated
 * time. A test takes a gun by number, sets its ammunition, presses the static UIcontrol switches
 * and steps the range, then reads the shot times, the gun's state or the camera. Ammunition is set
 * before the trigger is pressed, since firing begins as soon as the range steps. The switches and
 * some reload and camera state are static, so these tests share the World collection and do not
 * run in parallel.
 */
using Dinoscope.Engine.Physics;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.player.weapons;

[Collection("World")]
public sealed class RifleTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Holding_the_shoot_button_fires_once_per_fire_delay_and_no_faster(int gun)
    {
        using var range = new WeaponRange();
        var rifle = range.Gun<genericShooter>(gun);
        rifle.ammo = 100;
        rifle.currentammo = rifle.ammoToReload = 50; // no reload in the way
        UIcontrol.Enableshoot = true;
        // The first shot comes at once and three more follow after one, two and three delays,
        // which makes four; the extra 0.1 s leaves room for the last to land on a frame.
        range.StepSeconds(3 * rifle.DelayForShoot + 0.1);

        var t = range.Shots.Times;
        Assert.Equal(4, t.Count);
        for (int i = 1; i < t.Count; i++)
        {
            double gap = t[i] - t[i - 1];
            // A shot can only happen on a frame, so it may come up to about one frame after the
            // delay has passed. The small allowance below the delay covers rounding.
            Assert.InRange(gap, rifle.DelayForShoot - 1e-4, rifle.DelayForShoot + 1.5 * WeaponRange.Frame);
        }
    }

    [Fact]
    public void An_empty_magazine_refills_from_the_reserve_at_the_start_of_a_reload_that_blocks_firing()
    {
        using var range = new WeaponRange();
        var rifle = range.Gun<genericShooter>(0);
        int mag = rifle.ammoToReload, reserve = rifle.ammo;
        UIcontrol.Enableshoot = true;
        // The shots fall at 0, 1, 2 and so on up to mag - 1 delays, so this stops 0.4 s before one
        // more would have been due.
        range.StepSeconds(mag * rifle.DelayForShoot - 0.4); // the last cartridge has just gone
        Assert.Equal(mag, range.Shots.Times.Count);

        // the reload waits for the fire clip, then moves the cartridges at once and locks the rifle
        double lastShot = range.Shots.Times[^1];
        while (!genericShooter.isreloading) range.Step();
        // The loop above ends on the first frame that shows the reload, so this time is exact to
        // one frame.
        double reloadStarted = range.World.Clock.Time;
        // Dividing the clip's length by its speed gives the time it really takes to play.
        Assert.InRange(reloadStarted - lastShot, rifle.fireAnim!.Length / rifle.fireAnimSpeed - 0.05, rifle.fireAnim.Length / rifle.fireAnimSpeed + 0.05);
        Assert.Equal(mag, rifle.currentammo);
        Assert.Equal(reserve - mag, rifle.ammo);
        Assert.False(rifle.canaim);

        // The trigger is still held. The magazine is already full, so only the lock explains why
        // no shot comes up to 0.1 s before the clip ends.
        range.StepSeconds(rifle.reloadAnim!.Length - 0.1);
        Assert.Equal(mag, range.Shots.Times.Count);
        range.StepSeconds(0.2);
        Assert.False(genericShooter.isreloading);
        // By 0.1 s after the end of the clip the held trigger has fired exactly once more.
        Assert.Equal(mag + 1, range.Shots.Times.Count);
    }

    [Fact]
    public void A_short_reserve_loads_what_is_left_and_lowers_the_reload_for_good()
    {
        using var range = new WeaponRange();
        var rifle = range.Gun<genericShooter>(0);
        rifle.currentammo = 1;
        rifle.ammo = 7;
        // The single shot empties the magazine and asks for 10 cartridges when only 7 are left:
        // all 7 are loaded, the reserve drops to 0 and later reloads would ask for 7.
        rifle.ammoToReload = 10;
        UIcontrol.Enableshoot = true;
        range.StepSeconds(1.5);
        Assert.Equal(7, rifle.currentammo);
        Assert.Equal(0, rifle.ammo);
        Assert.Equal(7, rifle.ammoToReload);
    }

    [Fact]
    public void The_assault_rifle_fires_every_tenth_of_a_second_and_reloads_in_1_35_s()
    {
        using var range = new WeaponRange();
        var rifle = range.Gun<GenericShooter_Assault>(6);
        // Twelve cartridges outlast the first second, which uses about ten, so no reload disturbs
        // the measured gaps.
        rifle.currentammo = 12;
        UIcontrol.Enableshoot = true;
        range.StepSeconds(1.0);
        var t = range.Shots.Times;
        Assert.InRange(t.Count, 8, 10);
        for (int i = 1; i < t.Count; i++) Assert.InRange(t[i] - t[i - 1], 0.1 - 1e-4, 0.1 + 1.5 * WeaponRange.Frame);

        // run the magazine dry: the last shot starts the reload
        while (rifle.currentammo > 0 && !rifle.isreloading) range.Step();
        while (!rifle.isreloading) range.Step();
        double began = range.World.Clock.Time;
        // The list of times is live and grows with each shot, so the count has to be saved here
        // for the later comparisons.
        int fired = t.Count;
        Assert.Equal(rifle.ammoToReload, rifle.currentammo);
        Assert.Equal(GenericShooter_Assault.Reloadingclip, rifle.AnimCount);

        range.StepSeconds(1.3);
        Assert.True(rifle.isreloading);
        Assert.Equal(GenericShooter_Assault.Insertingclip, rifle.AnimCount);
        // This brings the clock to about 1.4 s after the reload began, just past the 1.35 s at
        // which the flag clears.
        range.StepSeconds(0.1);
        Assert.False(rifle.isreloading);
        Assert.Equal(fired, t.Count); // "AnimCount" still holds the trigger
        // Steps on to 1.7 s after the start, where the inserting clip still blocks firing; the
        // next 0.1 s crosses 1.75 s and the gun fires again.
        range.StepSeconds(1.75 - (range.World.Clock.Time - began) - 0.05);
        Assert.Equal(GenericShooter_Assault.Insertingclip, rifle.AnimCount);
        range.StepSeconds(0.1);
        Assert.True(t.Count > fired);
    }

    [Theory]
    [InlineData(1, 15f)]
    [InlineData(6, 20f)]
    public void Zoom_eases_the_view_to_the_scoped_field_of_view_and_back(int gun, float scoped)
    {
        using var range = new WeaponRange();
        range.Gun<RifleController>(gun);
        range.StepSeconds(2);
        // 65 is the unscoped view, which must have settled before zooming; the last argument
        // compares to one decimal place.
        Assert.Equal(65f, CameraControllesAssaults._targetFieldOfView, 1);
        UIcontrol.Enablezoom = true;
        range.StepSeconds(2);
        Assert.Equal(scoped, CameraControllesAssaults._targetFieldOfView, 1);
        Assert.Equal(scoped, range.Camera.FieldOfView, 1);
        UIcontrol.Enablezoom = false;
        range.StepSeconds(2);
        Assert.Equal(65f, CameraControllesAssaults._targetFieldOfView, 1);
    }

    [Fact]
    public void Zoom_held_through_a_reload_stays_unscoped_until_the_lock_ends()
    {
        using var range = new WeaponRange();
        var rifle = range.Gun<genericShooter>(0);
        // With one cartridge, the first shot empties the magazine and brings on the reload this
        // test needs.
        rifle.currentammo = 1;
        UIcontrol.Enablezoom = true;
        range.StepSeconds(1.5);
        UIcontrol.Enableshoot = true;
        while (!genericShooter.isreloading) range.Step();
        // Released so that the refilled rifle does not fire again and disturb the zoom.
        UIcontrol.Enableshoot = false;
        range.StepSeconds(1.2);
        // Zoom is still switched on here, so only the reload can have brought the view back to 65.
        Assert.Equal(65f, CameraControllesAssaults._targetFieldOfView, 0);
        while (genericShooter.isreloading) range.Step();
        range.StepSeconds(2);
        Assert.Equal(15f, CameraControllesAssaults._targetFieldOfView, 1);
    }

    [Fact]
    public void Cases_are_real_bodies_that_land_on_the_ground_and_are_recycled_after_ten()
    {
        using var range = new WeaponRange();
        var rifle = range.Gun<GenericShooter_Assault>(6);
        rifle.ammo = 500;
        // Four seconds use about 40 cartridges, so 100 avoid a reload, and more than 25 shots go
        // well past the limit on cases.
        rifle.currentammo = 100;
        UIcontrol.Enableshoot = true;
        range.StepSeconds(4.0);
        Assert.True(range.Shots.Times.Count > 25);
        UIcontrol.Enableshoot = false;

        var cases = range.World.FindObjectsOfType<shell>(includeInactive: true);
        Assert.Equal(RifleController.MaxBulletshells, rifle.Bulletshells.Count);
        // Counting the cases in the world as well as in the rifle's list shows that none were left
        // behind outside the list.
        Assert.Equal(RifleController.MaxBulletshells, cases.Count);

        // the latest cases come down on the ground below the gun, not through it
        range.StepSeconds(0.9);
        foreach (var c in cases)
            if (c.GameObject.ActiveSelf) Assert.InRange(c.Transform.Position.Y, -0.05f, 0.3f);
        // Inactive cases are skipped in the loop above, which would pass with none active, so at
        // least one must be.
        Assert.Contains(cases, c => c.GameObject.ActiveSelf);
    }
}
