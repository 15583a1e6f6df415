namespace Dinoscope.Game.content.guns;

/// <summary>How a gun handles, and so which controller and sounds it gets.</summary>
public enum GunClass
{
    /// <summary>Scoped hunting rifle, semi-automatic.</summary>
    Rifle,
    /// <summary>Scoped bolt-action rifle.</summary>
    Sniper,
    /// <summary>Automatic rifle without a scope.</summary>
    Assault,
}

/// <summary>One carried gun's values.</summary>
/// <param name="Index">Gun number (the selected-gun index).</param>
/// <param name="Name">Shown name.</param>
/// <param name="Class">Handling class.</param>
/// <param name="Damage">Damage of one hit before any body-part multiplier (the player's weapon damage table).</param>
/// <param name="AmmoToReload">Cartridges per reload, also the magazine size (the player's ammunition table).</param>
/// <param name="Reserve">Reserve cartridges at level start.</param>
/// <param name="FireDelay">Seconds between shots while the trigger is held.</param>
/// <param name="ReloadTime">Length of the reload (the scoped rifle's reload clip; the assault rifle's is fixed).</param>
/// <param name="ScopedFov">Main camera field of view while aiming (the controller's own value: 15 scoped, 20 assault).</param>
/// <param name="WeaponFov">Weapon camera field of view at the hip.</param>
/// <param name="WeaponAimFov">Weapon camera field of view while aiming.</param>
public sealed record GunSpec(
    int Index, string Name, GunClass Class, int Damage, int AmmoToReload, int Reserve,
    float FireDelay, float ReloadTime, float ScopedFov, float WeaponFov, float WeaponAimFov)
{
    public bool IsAssault => Class == GunClass.Assault;
    public bool HasScope => Class != GunClass.Assault;
    public bool IsBoltAction => Class == GunClass.Sniper;
    /// <summary>Main camera field of view at the hip.</summary>
    public float NormalFov => 65f;
}

/// <summary>
/// The guns carried in a level, by gun number. The player rig builds each with
/// <see cref="GunFactory.Build"/> and fills its damage and ammunition tables from <see cref="Damage"/> and
/// <see cref="AmmoToReload"/>.
/// </summary>
public static class GunCatalogue
{
    public const int Count = 4;

    private static readonly GunSpec[] Guns =
    {
        new(0, "RANGER .308", GunClass.Rifle, Damage: 35, AmmoToReload: 5, Reserve: 40,
            FireDelay: 0.8f, ReloadTime: 2.0f, ScopedFov: 15f, WeaponFov: 50f, WeaponAimFov: 40f),
        new(1, "LONGBOW .300", GunClass.Sniper, Damage: 60, AmmoToReload: 5, Reserve: 30,
            FireDelay: 1.5f, ReloadTime: 2.4f, ScopedFov: 15f, WeaponFov: 50f, WeaponAimFov: 40f),
        new(2, "RAPTOR AR", GunClass.Assault, Damage: 15, AmmoToReload: 30, Reserve: 180,
            FireDelay: 0.1f, ReloadTime: 1.35f, ScopedFov: 20f, WeaponFov: 50f, WeaponAimFov: 34f),
        new(3, "TITAN .50", GunClass.Sniper, Damage: 100, AmmoToReload: 4, Reserve: 24,
            FireDelay: 2.0f, ReloadTime: 2.8f, ScopedFov: 15f, WeaponFov: 50f, WeaponAimFov: 40f),
    };

    public static IReadOnlyList<GunSpec> All => Guns;

    /// <summary>The gun's values; an unknown number is logged and gives gun 0.</summary>
    public static GunSpec Get(int gunIndex)
    {
        if ((uint)gunIndex < (uint)Guns.Length) return Guns[gunIndex];
        Log.Warn($"there is no gun {gunIndex} (0–{Guns.Length - 1}); using gun 0");
        return Guns[0];
    }

    public static int Damage(int gunIndex) => Get(gunIndex).Damage;
    public static int AmmoToReload(int gunIndex) => Get(gunIndex).AmmoToReload;
}
