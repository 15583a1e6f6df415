using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;

namespace Dinoscope.Game.frontend;

/// <summary>
/// Progress and coin accessors shared by every screen, kept on the weapon page because it owns the guns.
/// </summary>
public partial class Upgradepage
{
    /// <summary>Guns in the catalogue; "Gunsunlocked" has one character per gun.</summary>
    public const int GunCount = 30;

    public static readonly string Gunsunlocked = "Gunsunlocked";
    public static readonly string Totalcash = "Totalcash";
    public static readonly string Totalmissionsunlocked = "Totalmissionsunlocked";
    public static readonly string Sensitivityvalue = "Sensitivityvalue";
    public static readonly string Manualpurchasestatus = "Manualpurchasestatus";
    public static readonly string Resumepagetype = "Upgradesextended";
    /// <summary>The gun last taken into a level; missing until one is.</summary>
    public static readonly string Lastcarriedgun = "Lastcarriedgun";

    /// <summary>Only the first gun is owned on a new install.</summary>
    public static readonly string FirstRunGuns = "1" + new string('0', GunCount - 1);

    private const char Unlocked = '1';

    /// <summary>Selected gun, 0..GunCount-1; not stored, the weapon page picks it again each visit.</summary>
    public static int Gunindexvalue;

    // The last damaged gun string we complained about, so a page polling every gun logs it once.
    private static string? _warnedGunString;

    // reset at every new run by the page part's class constructor
    /// <summary>First-run values; the main menu calls this every time, so it only fills keys that are missing.</summary>
    public static void Initializedata()
    {
        if (!Prefs.HasKey(Gunsunlocked)) Prefs.SetString(Gunsunlocked, FirstRunGuns);
        if (!Prefs.HasKey(Totalcash)) Prefs.SetInt(Totalcash, 0);
        if (!Prefs.HasKey(Totalmissionsunlocked)) Prefs.SetInt(Totalmissionsunlocked, 1);
        if (!Prefs.HasKey(Sensitivityvalue)) Prefs.SetInt(Sensitivityvalue, 3);
        if (!Prefs.HasKey(Resumepagetype)) Prefs.SetInt(Resumepagetype, 0);
        if (!Prefs.HasKey(Manualpurchasestatus)) Prefs.SetString(Manualpurchasestatus, "Dontshowupgrade");
        // a hand-edited or damaged store: no balance below nothing, no fewer levels than the first
        int cash = Prefs.GetInt(Totalcash);
        if (cash < 0)
        {
            Log.Warn($"'{Totalcash}' is {cash}; a balance cannot be negative, it reads as 0");
            Prefs.SetInt(Totalcash, 0);
        }
        int levels = Prefs.GetInt(Totalmissionsunlocked);
        if (levels < 1)
        {
            Log.Warn($"'{Totalmissionsunlocked}' is {levels}; the first level is always open, it reads as 1");
            Prefs.SetInt(Totalmissionsunlocked, 1);
        }
    }

    /// <summary>The coin balance; a negative stored value reads as 0.</summary>
    public static int CheckCash()
    {
        int cash = Prefs.GetInt(Totalcash);
        if (cash >= 0) return cash;
        if (cash != _warnedCash)
        {
            _warnedCash = cash;
            Log.Warn($"'{Totalcash}' is {cash}; a balance cannot be negative, it reads as 0");
        }
        return 0;
    }

    private static int? _warnedCash;

    /// <summary>The gun last taken into a level, or -1 when none was (or the stored number is no gun).</summary>
    public static int Lastcarried()
    {
        if (!Prefs.HasKey(Lastcarriedgun)) return -1;
        int g = Prefs.GetInt(Lastcarriedgun, -1);
        if (g >= 0 && g < GunCount) return g;
        if (g != _warnedLastgun)
        {
            _warnedLastgun = g;
            Log.Warn($"'{Lastcarriedgun}' is {g}, not a gun 0..{GunCount - 1}; the weapon page picks one by the level's kind");
        }
        return -1;
    }

    private static int? _warnedLastgun;

    public static void Addcash(int Cashvalue) => WriteCash((long)CheckCash() + Cashvalue);

    /// <summary>Pays coins and tells the trace, whose coins deltas add up to the balance.</summary>
    public static void Paycoins(int coins)
    {
        Addcash(coins);
        Engine.Hosting.Trace.Event("coins", w =>
        {
            w.WriteNumber("delta", coins);
            w.WriteNumber("balance", CheckCash());
        });
    }

    /// <summary>Callers check the balance before buying; one that did not leaves 0, not a debt.</summary>
    public static void Deductcash(int Cashvalue) => WriteCash((long)CheckCash() - Cashvalue);

    /// <summary>True when gun <paramref name="indexvalue"/> is locked. A short or damaged unlock string reads as locked.</summary>
    public static bool CheckGunLockStatus(int indexvalue)
    {
        if (indexvalue < 0 || indexvalue >= GunCount)
        {
            Log.Warn($"Gun lock check for index {indexvalue}, outside 0..{GunCount - 1}; treating it as locked.");
            return true;
        }
        string guns = ReadGuns();
        if (indexvalue >= guns.Length)
        {
            WarnDamaged(guns);
            return true;
        }
        return guns[indexvalue] != Unlocked;
    }

    /// <summary>Marks gun <paramref name="indexvalue"/> as owned and selects it.</summary>
    public static void Unlockbikenow(int indexvalue)
    {
        if (indexvalue < 0 || indexvalue >= GunCount)
        {
            Log.Warn($"Unlock requested for gun index {indexvalue}, outside 0..{GunCount - 1}; nothing changed.");
            return;
        }
        string guns = ReadGuns();
        if (guns.Length < GunCount)
        {
            // Repair rather than fail: missing guns become locked, the ones already owned stay owned.
            WarnDamaged(guns);
            guns = guns.PadRight(GunCount, '0');
        }
        char[] chars = guns.ToCharArray();
        chars[indexvalue] = Unlocked;
        Prefs.SetString(Gunsunlocked, new string(chars));
        Gunindexvalue = indexvalue;
    }

    private static void WriteCash(long total)
    {
        if (total > int.MaxValue || total < int.MinValue)
        {
            // Wrapping would turn a huge balance negative; keep the nearest value that fits.
            Log.Warn($"Coin balance {total} does not fit in the store; keeping {Math.Clamp(total, int.MinValue, int.MaxValue)}.");
            total = Math.Clamp(total, int.MinValue, int.MaxValue);
        }
        if (total < 0)
        {
            Log.Warn($"Coin balance {total} would be negative; keeping 0.");
            total = 0;
        }
        Prefs.SetInt(Totalcash, (int)total);
    }

    // A string longer than the catalogue is not one we wrote; trusting it would hand out every gun.
    private static string ReadGuns()
    {
        string guns = Prefs.GetString(Gunsunlocked);
        if (guns.Length <= GunCount) return guns;
        WarnDamaged(guns);
        return FirstRunGuns;
    }

    private static void WarnDamaged(string guns)
    {
        if (guns == _warnedGunString) return;
        _warnedGunString = guns;
        Log.Warn(guns.Length > GunCount
            ? $"'{Gunsunlocked}' has {guns.Length} characters instead of {GunCount}; it reads as the first-run guns."
            : $"'{Gunsunlocked}' has {guns.Length} characters instead of {GunCount}; missing guns read as locked.");
    }
}
