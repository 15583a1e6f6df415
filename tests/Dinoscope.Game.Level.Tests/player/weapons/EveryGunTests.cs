using Dinoscope.Game.content;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.level;
using Dinoscope.Game.player;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.player.weapons;

[Collection("World")]
public sealed class EveryGunTests
{
    public static TheoryData<int> Guns()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < GunCatalogue.Size; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Each gun of the catalogue is the one in hand when chosen, with its own handling: it fires, the shot
    /// that empties the magazine reloads it from the reserve, and the scope shows that gun's own picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guns))]
    public void The_chosen_gun_is_carried_fires_reloads_and_shows_its_own_scope(int index)
    {
        var gun = GunCatalogue.Get(index);
        using var f = new LevelFixture(1, gun: index);
        f.StartPlaying();

        Assert.Equal(index, playercontroller.Gunindexvalue);
        var held = f.Player.Allguns[index]!;
        Assert.True(held.ActiveSelf);
        Assert.Single(f.Player.Allguns, g => g!.ActiveSelf);
        var rifle = held.GetComponent<RifleController>()!;
        Assert.Equal(gun.IsAssault, rifle is GenericShooter_Assault);
        Assert.Equal((gun.Damage, gun.FireDelay), (f.Player.Assignweapondamagevalue, rifle.DelayForShoot));
        Assert.Same(HudArt.Scope(gun.Scope), f.Ui.Sniperscope!.Sprite);

        // scoped guns look through their own picture; the automatics keep the red dot on the gun
        UIcontrol.Enablezoom = true;
        f.Game.StepSeconds(0.5);
        Assert.Equal(gun.HasScope, f.Ui.Sniperscope.GameObject.ActiveSelf);
        UIcontrol.Enablezoom = false;
        f.Game.StepSeconds(0.5);

        // one cartridge left: the shot empties the magazine and the reload refills it from the reserve
        rifle.currentammo = 1;
        int reserve = rifle.ammo;
        UIcontrol.Enableshoot = true;
        f.Game.StepSeconds(0.2);
        UIcontrol.Enableshoot = false;
        f.Game.StepSeconds(gun.ReloadTime + 2.0);
        int loaded = Math.Min(gun.AmmoToReload, reserve);
        Assert.Equal((loaded, reserve - loaded), (rifle.currentammo, rifle.ammo));
    }
}
