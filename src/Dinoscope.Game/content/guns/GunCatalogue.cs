using System.Numerics;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.guns;

/// <summary>How a gun handles, and so which controller and sounds it gets.</summary>
public enum GunClass
{
    /// <summary>Scoped hunting rifle, semi-automatic.</summary>
    Rifle,
    /// <summary>Scoped bolt-action rifle: the sniper guns, the only ones offered in infrared levels.</summary>
    Sniper,
    /// <summary>Automatic rifle without a scope.</summary>
    Assault,
}

/// <summary>The receiver and stock a gun model is built on.</summary>
public enum GunFrame
{
    /// <summary>Slim hunting stock with a raised comb.</summary>
    Hunting,
    /// <summary>The hunting stock, broader and deeper, for a heavy calibre.</summary>
    Heavy,
    /// <summary>Upper and lower receivers, pistol grip, buffer tube and collapsible stock.</summary>
    Assault,
}

/// <summary>What sits on the rail: a telescopic sight, or a red dot built onto an assault frame.</summary>
public enum ScopeKind { Telescopic, RedDot }

/// <summary>The reticle of the full-screen scope overlay.</summary>
public enum Reticle { Duplex, MilDot, RedDot, Chevron }

public enum MagazineKind { Box, BigBox, Curved }

/// <summary>The sight on a gun. Lengths in metres; <see cref="Height"/> is the line of sight above the bore.</summary>
public sealed record GunScope(ScopeKind Kind, Reticle Reticle, float Height, float Length = 0f, float TubeRadius = 0f, float ObjectiveRadius = 0f)
{
    public bool IsTelescopic => Kind == ScopeKind.Telescopic;
}

/// <summary>
/// How a gun looks: the finish (stock, darker stock, metal, darker metal, an accent on turrets or the red
/// dot), the frame, the barrel and what hangs on it, the magazine and the muzzle flash's size.
/// </summary>
public sealed record GunLook(
    Vector4 Stock, Vector4 StockDark, Vector4 Metal, Vector4 MetalDark, Vector4 Accent,
    GunFrame Frame, bool WoodStock, float BarrelLength, float BarrelRadius, bool MuzzleBrake, bool Bipod,
    MagazineKind Magazine, float FlashSize);

/// <summary>One gun: a single record with everything its model, sounds and handling are built from.</summary>
/// <param name="Index">Gun number (the selected-gun index). Even numbers are ordinary rifles, odd ones sniper guns.</param>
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
/// <param name="Recoil">How hard the fire clip kicks the gun back and up (1 for an ordinary rifle).</param>
/// <param name="HeavyReport">The shot booms: a deeper, longer report than its class's.</param>
public sealed record GunInfo(
    int Index, string Name, GunClass Class, int Damage, int AmmoToReload, int Reserve,
    float FireDelay, float ReloadTime, float ScopedFov, float WeaponFov, float WeaponAimFov,
    float Recoil, bool HeavyReport, GunScope Scope, GunLook Look)
{
    public bool IsAssault => Class == GunClass.Assault;
    public bool HasScope => Scope.IsTelescopic;
    public bool IsBoltAction => Class == GunClass.Sniper;
    /// <summary>Main camera field of view at the hip.</summary>
    public float NormalFov => 65f;
}

/// <summary>
/// The guns, by gun number. The player rig builds each with <see cref="GunFactory.Build"/> and fills its
/// damage and ammunition tables from <see cref="GunInfo.Damage"/> and <see cref="GunInfo.AmmoToReload"/>.
/// Adding a gun is adding a record here; <see cref="Check"/> says what is wrong with a list.
/// </summary>
public static class GunCatalogue
{
    private static readonly GunInfo[] Guns =
    {
        new(0, "RANGER .308", GunClass.Rifle, Damage: 35, AmmoToReload: 5, Reserve: 40,
            FireDelay: 0.8f, ReloadTime: 2.0f, ScopedFov: 15f, WeaponFov: 50f, WeaponAimFov: 40f,
            Recoil: 1f, HeavyReport: false,
            new GunScope(ScopeKind.Telescopic, Reticle.Duplex, Height: 0.062f, Length: 0.30f, TubeRadius: 0.0165f, ObjectiveRadius: 0.024f),
            // walnut and blued steel
            new GunLook(Colors.Rgb255(120, 70, 38), Colors.Rgb255(86, 48, 26), Colors.Rgb255(58, 62, 70), Colors.Rgb255(30, 32, 37), Colors.Rgb255(168, 140, 90),
                GunFrame.Hunting, WoodStock: true, BarrelLength: 0.56f, BarrelRadius: 0.011f, MuzzleBrake: false, Bipod: false,
                MagazineKind.Box, FlashSize: 1f)),
        new(1, "LONGBOW .300", GunClass.Sniper, Damage: 60, AmmoToReload: 5, Reserve: 30,
            FireDelay: 1.5f, ReloadTime: 2.4f, ScopedFov: 15f, WeaponFov: 50f, WeaponAimFov: 40f,
            Recoil: 1f, HeavyReport: false,
            new GunScope(ScopeKind.Telescopic, Reticle.MilDot, Height: 0.066f, Length: 0.36f, TubeRadius: 0.017f, ObjectiveRadius: 0.028f),
            // olive polymer, stainless barrel, long glass
            new GunLook(Colors.Rgb255(86, 96, 62), Colors.Rgb255(62, 70, 44), Colors.Rgb255(168, 172, 176), Colors.Rgb255(44, 46, 50), Colors.Rgb255(40, 40, 40),
                GunFrame.Hunting, WoodStock: false, BarrelLength: 0.66f, BarrelRadius: 0.012f, MuzzleBrake: false, Bipod: true,
                MagazineKind.Box, FlashSize: 1f)),
        new(2, "RAPTOR AR", GunClass.Assault, Damage: 15, AmmoToReload: 30, Reserve: 180,
            FireDelay: 0.1f, ReloadTime: 1.35f, ScopedFov: 20f, WeaponFov: 50f, WeaponAimFov: 34f,
            Recoil: 1f, HeavyReport: false,
            new GunScope(ScopeKind.RedDot, Reticle.RedDot, Height: 0.075f),
            // black polymer and dark grey anodising
            new GunLook(Colors.Rgb255(34, 35, 38), Colors.Rgb255(22, 22, 24), Colors.Rgb255(70, 73, 78), Colors.Rgb255(40, 42, 46), Colors.Rgb255(190, 40, 30),
                GunFrame.Assault, WoodStock: false, BarrelLength: 0.40f, BarrelRadius: 0.010f, MuzzleBrake: true, Bipod: false,
                MagazineKind.Curved, FlashSize: 0.8f)),
        new(3, "TITAN .50", GunClass.Sniper, Damage: 100, AmmoToReload: 4, Reserve: 24,
            FireDelay: 2.0f, ReloadTime: 2.8f, ScopedFov: 15f, WeaponFov: 50f, WeaponAimFov: 40f,
            Recoil: 1.6f, HeavyReport: true,
            new GunScope(ScopeKind.Telescopic, Reticle.Chevron, Height: 0.078f, Length: 0.40f, TubeRadius: 0.02f, ObjectiveRadius: 0.033f),
            // desert tan, parkerised steel, heavy barrel with a brake
            new GunLook(Colors.Rgb255(176, 150, 108), Colors.Rgb255(140, 118, 84), Colors.Rgb255(64, 66, 62), Colors.Rgb255(36, 38, 36), Colors.Rgb255(60, 60, 56),
                GunFrame.Heavy, WoodStock: false, BarrelLength: 0.78f, BarrelRadius: 0.017f, MuzzleBrake: true, Bipod: true,
                MagazineKind.BigBox, FlashSize: 1.5f)),
    };

    private static readonly bool Checked = Verify();

    private static bool Verify()
    {
        var problems = Check(Guns);
        if (problems.Count > 0) throw new InvalidOperationException("the gun catalogue has problems:\n  " + string.Join("\n  ", problems));
        return true;
    }

    public static IReadOnlyList<GunInfo> All
    {
        get
        {
            _ = Checked;
            return Guns;
        }
    }

    public static int Count => All.Count;

    /// <summary>True for a gun number the catalogue holds.</summary>
    public static bool Exists(int gunIndex) => (uint)gunIndex < (uint)All.Count;

    /// <summary>The gun's values. A number the catalogue does not hold is an error, never another gun.</summary>
    public static GunInfo Get(int gunIndex)
    {
        if (!Exists(gunIndex)) throw new ArgumentOutOfRangeException(nameof(gunIndex), gunIndex, $"there is no gun {gunIndex} (0–{All.Count - 1})");
        return Guns[gunIndex];
    }

    public static int Damage(int gunIndex) => Get(gunIndex).Damage;
    public static int AmmoToReload(int gunIndex) => Get(gunIndex).AmmoToReload;

    /// <summary>Everything wrong with a gun list, one line each; empty when it is sound.</summary>
    public static List<string> Check(IReadOnlyList<GunInfo> guns)
    {
        var problems = new List<string>();
        for (int i = 0; i < guns.Count; i++)
        {
            var g = guns[i];
            string where = $"gun {i} ({g.Name})";
            if (g.Index != i) problems.Add($"{where}: says it is gun {g.Index}; guns must be listed in order from 0");
            // the weapon page offers only odd numbers in infrared levels
            bool odd = (i & 1) == 1;
            if (odd != (g.Class == GunClass.Sniper))
                problems.Add(odd ? $"{where}: odd numbers are sniper guns, this is {g.Class}" : $"{where}: even numbers are ordinary rifles, this is a sniper gun");
            if (g.IsAssault != (g.Look.Frame == GunFrame.Assault)) problems.Add($"{where}: an assault rifle has the assault frame and only it does");
            if (g.IsAssault == g.Scope.IsTelescopic) problems.Add($"{where}: scoped rifles carry a telescopic sight, assault rifles a red dot");
            if (g.Scope.IsTelescopic && (g.Scope.Length <= 0f || g.Scope.TubeRadius <= 0f || g.Scope.ObjectiveRadius < g.Scope.TubeRadius))
                problems.Add($"{where}: the telescopic sight needs a length, a tube and an objective at least as wide");
            if (g.Damage <= 0 || g.AmmoToReload <= 0 || g.Reserve < 0) problems.Add($"{where}: damage and magazine must be positive and the reserve not negative");
            if (g.FireDelay <= 0f || g.ReloadTime <= 0f) problems.Add($"{where}: fire delay and reload time must be positive");
            if (g.ScopedFov <= 0f || g.ScopedFov >= g.NormalFov || g.WeaponAimFov <= 0f || g.WeaponFov <= 0f) problems.Add($"{where}: fields of view must be positive and the scoped one narrower");
            if (g.Look.BarrelLength <= 0f || g.Look.BarrelRadius <= 0f || g.Look.FlashSize <= 0f || g.Recoil <= 0f) problems.Add($"{where}: barrel, flash and recoil must be positive");
        }
        return problems;
    }
}
