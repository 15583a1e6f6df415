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

/// <summary>The receiver and stock a gun model is built on: one family of outlines each.</summary>
public enum GunFrame
{
    /// <summary>Slim hunting stock with a raised comb.</summary>
    Hunting,
    /// <summary>The hunting stock, broader and deeper, for a heavy calibre.</summary>
    Heavy,
    /// <summary>Upper and lower receivers, pistol grip, buffer tube and collapsible stock.</summary>
    Assault,
    /// <summary>A light carbine: straight slender stock, short fore-end with a tipped end, no comb.</summary>
    Light,
    /// <summary>Lever action: straight-wristed stock, a lever loop under the grip, a tube magazine under the barrel.</summary>
    Lever,
    /// <summary>Long-range chassis: skeleton stock with a cheek riser and monopod, flat railed fore-end.</summary>
    Precision,
}

/// <summary>What sits on the rail: a telescopic sight, or a red dot built onto an assault frame.</summary>
public enum ScopeKind { Telescopic, RedDot }

/// <summary>The reticle of the full-screen scope overlay.</summary>
public enum Reticle { Duplex, MilDot, RedDot, Chevron, Post, Grid, Ring }

public enum MagazineKind { Box, BigBox, Curved, Tube }

/// <summary>
/// The sight on a gun. Lengths in metres; <see cref="Height"/> is the line of sight above the bore;
/// <see cref="Ink"/> is the reticle's colour in the scope picture.
/// </summary>
public sealed record GunScope(ScopeKind Kind, Reticle Reticle, float Height, float Length = 0f, float TubeRadius = 0f, float ObjectiveRadius = 0f)
{
    public bool IsTelescopic => Kind == ScopeKind.Telescopic;
    public Vector4 Ink { get; init; } = Colors.Rgb255(8, 8, 8);
}

/// <summary>
/// How a gun looks: the finish (stock, darker stock, metal, darker metal, an accent on turrets or the red
/// dot), the frame, the barrel and what hangs on it, the magazine and the muzzle flash's size.
/// </summary>
public sealed record GunLook(
    Vector4 Stock, Vector4 StockDark, Vector4 Metal, Vector4 MetalDark, Vector4 Accent,
    GunFrame Frame, bool WoodStock, float BarrelLength, float BarrelRadius, bool MuzzleBrake, bool Bipod,
    MagazineKind Magazine, float FlashSize);

/// <summary>What the weapon page prints for a gun; <see cref="Infrared"/> true reads "ENABLE".</summary>
public sealed record GunStats(int Powervalue, int Damage, int Bullets, bool Infrared);

/// <summary>One gun: a single record with everything its model, sounds, handling and price are built from.</summary>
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
/// <param name="Price">Coins the weapon page asks for it.</param>
/// <param name="Shown">The stats the weapon page prints.</param>
public sealed record GunInfo(
    int Index, string Name, GunClass Class, int Damage, int AmmoToReload, int Reserve,
    float FireDelay, float ReloadTime, float ScopedFov, float WeaponFov, float WeaponAimFov,
    float Recoil, bool HeavyReport, GunScope Scope, GunLook Look, int Price, GunStats Shown)
{
    public bool IsAssault => Class == GunClass.Assault;
    public bool HasScope => Scope.IsTelescopic;
    public bool IsBoltAction => Class == GunClass.Sniper;
    public bool IsSniper => Class == GunClass.Sniper;
    /// <summary>Main camera field of view at the hip.</summary>
    public float NormalFov => 65f;
}

/// <summary>A gun data file that cannot be used; the message lists every problem found.</summary>
public sealed class GunCatalogueException(string message) : Exception(message);

/// <summary>
/// The guns, by gun number, read once from the gun data file shipped beside the level file. The player rig
/// builds each with <see cref="GunFactory.Build(int)"/> and fills its damage and ammunition tables from
/// <see cref="GunInfo.Damage"/> and <see cref="GunInfo.AmmoToReload"/>; the weapon page reads the prices
/// and shown stats. Adding or changing a gun is editing its record; <see cref="Check"/> says what is wrong.
/// </summary>
public static class GunCatalogue
{
    public const string ResourceName = "Dinoscope.data.guns.json";

    /// <summary>One gun per character of the stored unlock string.</summary>
    public const int Size = frontend.Upgradepage.GunCount;

    private static GunInfo[]? _guns;

    private static GunInfo[] Guns => _guns ??= LoadShipped();

    private static GunInfo[] LoadShipped()
    {
        using var stream = typeof(GunCatalogue).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new GunCatalogueException($"the gun data {ResourceName} is missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd()).ToArray();
    }

    public static IReadOnlyList<GunInfo> All => Guns;

    public static int Count => Guns.Length;

    /// <summary>True for a gun number the catalogue holds.</summary>
    public static bool Exists(int gunIndex) => (uint)gunIndex < (uint)Guns.Length;

    /// <summary>The gun's values. A number the catalogue does not hold is an error, never another gun.</summary>
    public static GunInfo Get(int gunIndex)
    {
        if (!Exists(gunIndex)) throw new ArgumentOutOfRangeException(nameof(gunIndex), gunIndex, $"there is no gun {gunIndex} (0–{Guns.Length - 1})");
        return Guns[gunIndex];
    }

    public static int Damage(int gunIndex) => Get(gunIndex).Damage;
    public static int AmmoToReload(int gunIndex) => Get(gunIndex).AmmoToReload;
    public static int Price(int gunIndex) => Get(gunIndex).Price;

    /// <summary>Reads and checks a gun file; throws with every problem, of reading and of sense, listed at once.</summary>
    public static List<GunInfo> Parse(string json)
    {
        var guns = GunFile.Read(json, out var problems);
        if (problems.Count == 0) problems.AddRange(Check(guns));
        if (problems.Count > 0) throw new GunCatalogueException("gun data has problems:\n  " + string.Join("\n  ", problems));
        return guns;
    }

    /// <summary>Everything wrong with a gun list, one line each; empty when it is sound.</summary>
    public static List<string> Check(IReadOnlyList<GunInfo> guns)
    {
        var problems = new List<string>();
        if (guns.Count != Size) problems.Add($"there are {guns.Count} guns; the stored unlock string holds {Size}");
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
            if (g.Price < 0 || (i == 0) != (g.Price == 0)) problems.Add($"{where}: gun 0 is free and owned from the start; every other gun has a positive price");
            if (g.Shown.Infrared != (g.Class == GunClass.Sniper)) problems.Add($"{where}: the page shows ENABLE for infrared exactly on the sniper guns, the only ones an infrared level offers");
            if (g.Shown.Powervalue is < 0 or > 100 || g.Shown.Damage <= 0 || g.Shown.Bullets <= 0) problems.Add($"{where}: shown power is 0-100 and shown damage and bullets positive");
            if (g.IsAssault != (g.Look.Magazine == MagazineKind.Curved)) problems.Add($"{where}: the curved magazine belongs to the assault frame and only to it");
            if ((g.Look.Frame == GunFrame.Lever) != (g.Look.Magazine == MagazineKind.Tube)) problems.Add($"{where}: a lever action feeds from a tube magazine and only it does");
            for (int j = 0; j < i; j++)
            {
                if (guns[j].Name == g.Name) problems.Add($"{where}: has the same name as gun {j}");
                if (guns[j].Look == g.Look && guns[j].Scope == g.Scope) problems.Add($"{where}: looks exactly like gun {j}");
                if (guns[j].Scope.Reticle == g.Scope.Reticle && guns[j].Scope.Ink == g.Scope.Ink) problems.Add($"{where}: shows the same scope picture as gun {j}");
            }
            if (g.Look.BarrelLength <= 0f || g.Look.BarrelRadius <= 0f || g.Look.FlashSize <= 0f || g.Recoil <= 0f) problems.Add($"{where}: barrel, flash and recoil must be positive");
        }
        return problems;
    }
}
