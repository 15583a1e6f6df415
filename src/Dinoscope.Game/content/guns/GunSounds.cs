/*
 * Picks the clip for each gun action by handing ClipBank.Get a kind name, a number and the
 * SoundBank recipe that turns that number, as its seed, into sound.
 */
using Dinoscope.Engine.Audio;

namespace Dinoscope.Game.content.guns;

/// <summary>The guns' sounds, synthesised once per process and shared by every level.</summary>
public static class GunSounds
{
    private static AudioClip Get(string kind, int seed, Func<int, AudioClip> make) => ClipBank.Get(kind, seed, make);

    public static GunshotStyle StyleOf(GunClass c) => c switch
    {
        GunClass.Sniper => GunshotStyle.Sniper,
        GunClass.Assault => GunshotStyle.Assault,
        _ => GunshotStyle.Rifle,
    };

    public static AudioClip Shot(GunInfo gun)
    {
        var style = StyleOf(gun.Class);
        // a heavy calibre booms more than the others of its class
        if (gun.HeavyReport) style = style with { Body = 1f, Tail = 1f };
        // The style is captured by the lambda and not passed to Get, so the name has to tell
        // variants apart: class 1 with a heavy report asks for "shot1heavy".
        return Get("shot" + (int)gun.Class + (gun.HeavyReport ? "heavy" : ""), gun.Index, s => SoundBank.Gunshot(style, s));
    }

    public static AudioClip Reload(GunInfo gun) => Get("reload", gun.Index, SoundBank.Reload);
    public static AudioClip Bolt(GunInfo gun) => Get("bolt", gun.Index, SoundBank.BoltAction);
    /// <summary>
    /// Same recipe as Bolt; the 20 shifts the seed, so gun 3 uses 23 here and 3 there.
    /// </summary>
    public static AudioClip Ready(GunInfo gun) => Get("ready", 20 + gun.Index, SoundBank.BoltAction);
    public static AudioClip Empty() => Get("empty", 0, SoundBank.EmptyClick);
    public static AudioClip Case(int variant) => Get("case", variant, SoundBank.ShellCase);
}
