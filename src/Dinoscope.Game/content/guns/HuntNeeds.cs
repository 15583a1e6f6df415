using Dinoscope.Game.level;

namespace Dinoscope.Game.content.guns;

/// <summary>
/// What a level asks of the rifle carried into it, in one place for the weapon page, the mission cards and the
/// bot: an organ level is won only through the X-ray lens, which only scoped rifles carry; an infrared level
/// takes sniper rifles only.
/// </summary>
public static class HuntNeeds
{
    public const string LensNotice = "THIS HUNT NEEDS THE LENS";
    public const string SniperNotice = "SNIPER RIFLES ONLY";

    /// <summary>The level's target is an organ only the lens shows (heart, lungs, brain).</summary>
    public static bool NeedsLens(LevelRecord level) => level.Info.Levelbodyparttarget is
        UIcontrol.LevelInfo.Bodyparttarget.Heart or UIcontrol.LevelInfo.Bodyparttarget.Lungs or UIcontrol.LevelInfo.Bodyparttarget.Brain;

    public static bool SnipersOnly(LevelRecord level) => level.Infrared;

    /// <summary>The rifle carries the X-ray lens (assault rifles have a red dot and no lens).</summary>
    public static bool HasLens(GunInfo gun) => !gun.IsAssault;

    /// <summary>The level can be won with this rifle.</summary>
    public static bool Fits(GunInfo gun, LevelRecord level) =>
        (!SnipersOnly(level) || gun.IsSniper) && (!NeedsLens(level) || HasLens(gun));

    /// <summary>What the page and the card say the level needs; null when any rifle will do.</summary>
    public static string? Notice(LevelRecord level) =>
        SnipersOnly(level) ? SniperNotice : NeedsLens(level) ? LensNotice : null;

    /// <summary>The same need in the few words a mission card has room for.</summary>
    public static string? CardNotice(LevelRecord level) =>
        SnipersOnly(level) ? SniperNotice : NeedsLens(level) ? "NEEDS THE LENS" : null;
}
