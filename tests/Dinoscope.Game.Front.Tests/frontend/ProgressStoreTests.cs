/*
 * Checks how saved progress is created, repaired, read and changed through Upgradepage,
 * Settingspage and Bestresult. The code under test reaches its data through the static
 * Prefs.Store, so the fixture swaps in a store in its own temporary folder before each test case
 * and puts the previous one back afterwards. Tests either start from that empty store or first
 * write odd values through Prefs, then call the game's methods and compare both what they return
 * and what is now stored. Gunindexvalue is static as well and is reset on both sides of a case.
 */
using Dinoscope.Engine.Storage;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.Tests.frontend;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// Prefs.Store and Gunindexvalue are shared by the whole process.
/// </summary>
[Collection("World")]
public sealed class ProgressStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-progress-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the store in use before
    /// it is replaced.
    /// </summary>
    private readonly PreferenceStore _previousStore = Prefs.Store;

    public ProgressStoreTests()
    {
        Prefs.Store = PreferenceStore.Open(PrefsPath);
        Upgradepage.Gunindexvalue = 0;
    }

    public void Dispose()
    {
        // The old store goes back before the folder is deleted, so later tests do not write into a
        // removed folder.
        Prefs.Store = _previousStore;
        Upgradepage.Gunindexvalue = 0;
        // DirectoryNotFoundException is an IOException, so a case that never wrote its folder to
        // disk still ends quietly.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private static string Guns => Prefs.GetString("Gunsunlocked");

    [Fact]
    public void Fresh_store_gets_the_first_run_values()
    {
        Upgradepage.Initializedata();
        Settingspage.EnsureQualityDefault();

        // CheckGunLockStatus returns true for a locked gun, so False here means that gun 0 is
        // owned from the start.
        Assert.False(Upgradepage.CheckGunLockStatus(0));
        Assert.All(Enumerable.Range(1, Upgradepage.GunCount - 1), i => Assert.True(Upgradepage.CheckGunLockStatus(i)));
        // The string holds one character per gun, with gun i at position i: '1' is owned and '0'
        // is locked, 30 in all.
        Assert.Equal("1" + new string('0', 29), Guns);
        Assert.Equal(0, Upgradepage.CheckCash());
        // A cash reading of 0 could also come from a missing key, so HasKey proves that the zero
        // was really written. The -1 default for Upgradesextended serves the same purpose.
        Assert.True(Prefs.HasKey("Totalcash"));
        Assert.Equal(1, Prefs.GetInt("Totalmissionsunlocked"));
        Assert.Equal(3, Prefs.GetInt("Sensitivityvalue"));
        Assert.True(Prefs.HasKey("Upgradesextended"));
        Assert.Equal(0, Prefs.GetInt("Upgradesextended", -1));
        Assert.Equal("Dontshowupgrade", Prefs.GetString("Manualpurchasestatus"));
        Assert.Equal(1, Prefs.GetInt("Qualitylevel"));
    }

    [Fact]
    public void First_run_values_are_saved_with_their_kinds()
    {
        Upgradepage.Initializedata();
        Settingspage.EnsureQualityDefault();
        // The values must reach the file before a second store opens it, since that store shares
        // only the path with the first.
        Prefs.Store.Flush();

        var reopened = PreferenceStore.Open(PrefsPath);
        // Comparing whole dictionaries also fails on an unexpected extra key, or on a number saved
        // as a string.
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["Qualitylevel"] = 1, ["Sensitivityvalue"] = 3, ["Totalcash"] = 0,
                ["Totalmissionsunlocked"] = 1, ["Upgradesextended"] = 0,
            },
            reopened.Ints);
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["Gunsunlocked"] = "1" + new string('0', 29), ["Manualpurchasestatus"] = "Dontshowupgrade",
            },
            reopened.Strings);
    }

    [Fact]
    public void Initializedata_keeps_existing_progress()
    {
        string owned = "1101" + new string('0', 26);
        Prefs.SetString("Gunsunlocked", owned);
        // Zero is a legitimate stored value here and must survive. An initialiser that tested for
        // zero instead of a missing key would overwrite it.
        Prefs.SetInt("Totalcash", 0);
        Prefs.SetInt("Totalmissionsunlocked", 7);
        Prefs.SetInt("Sensitivityvalue", 0);
        Prefs.SetInt("Upgradesextended", 2);
        Prefs.SetString("Manualpurchasestatus", "Showupgrade");
        Prefs.SetInt("Qualitylevel", 0);

        Upgradepage.Initializedata();
        Settingspage.EnsureQualityDefault();

        Assert.Equal(owned, Guns);
        Assert.Equal(0, Prefs.GetInt("Totalcash", -1));
        Assert.Equal(7, Prefs.GetInt("Totalmissionsunlocked"));
        Assert.Equal(0, Prefs.GetInt("Sensitivityvalue", -1));
        Assert.Equal(2, Prefs.GetInt("Upgradesextended"));
        Assert.Equal("Showupgrade", Prefs.GetString("Manualpurchasestatus"));
        Assert.Equal(0, Prefs.GetInt("Qualitylevel", -1));
    }

    [Fact]
    public void Initializedata_reads_negative_coins_and_levels_as_the_first_run_values()
    {
        Prefs.SetInt("Totalcash", -5);
        Prefs.SetInt("Totalmissionsunlocked", -3);
        var lines = new List<string>();
        void Listen(Dinoscope.Engine.Core.LogLevel level, string line) => lines.Add(line);
        Dinoscope.Engine.Core.Log.Written += Listen;
        try
        {
            Assert.Equal(0, Upgradepage.CheckCash());
            Upgradepage.Initializedata();
        }
        finally { Dinoscope.Engine.Core.Log.Written -= Listen; }

        // The -1 default rules out a missing key, so the negative cash was replaced in the store
        // by 0 and not just hidden on reading.
        Assert.Equal((0, 1), (Prefs.GetInt("Totalcash", -1), Prefs.GetInt("Totalmissionsunlocked")));
        // The bad level count must be reported exactly once, while the bad cash value, which is
        // read by both calls, needs at least one report.
        Assert.Single(lines, l => l.Contains("'Totalmissionsunlocked' is -3", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("'Totalcash' is -5", StringComparison.Ordinal));
    }

    [Fact]
    public void Initializedata_fills_only_the_missing_keys()
    {
        Prefs.SetInt("Totalcash", 500);

        Upgradepage.Initializedata();

        Assert.Equal(500, Upgradepage.CheckCash());
        Assert.Equal(1, Prefs.GetInt("Totalmissionsunlocked"));
        Assert.Equal("1" + new string('0', 29), Guns);
    }

    [Fact]
    public void Unlocking_gun_3_in_a_fresh_store()
    {
        Upgradepage.Initializedata();

        Upgradepage.Unlockbikenow(3);

        // Only position 3 changes: "1000..." becomes "1001...", and gun 0 stays owned. The
        // unlocked gun also becomes the current Gunindexvalue.
        Assert.Equal("1001" + new string('0', 26), Guns);
        Assert.Equal(3, Upgradepage.Gunindexvalue);
        Assert.False(Upgradepage.CheckGunLockStatus(3));
        Assert.True(Upgradepage.CheckGunLockStatus(2));
    }

    [Fact]
    public void Last_gun_can_be_unlocked()
    {
        Upgradepage.Initializedata();

        Upgradepage.Unlockbikenow(29);

        Assert.Equal('1', Guns[29]);
        Assert.Equal(30, Guns.Length);
        Assert.False(Upgradepage.CheckGunLockStatus(29));
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("", 0)]
    [InlineData("10", 2)]
    [InlineData("1x1", 3)]
    public void Short_gun_string_reads_missing_guns_as_locked(string stored, int length)
    {
        Prefs.SetString("Gunsunlocked", stored);

        for (int i = 0; i < Upgradepage.GunCount; i++)
        {
            // The length test comes first, so positions past the end of the stored text count as
            // locked without being indexed. Only '1' means owned, which makes the 'x' in "1x1"
            // locked.
            bool ownedInString = i < length && stored[i] == '1';
            Assert.Equal(!ownedInString, Upgradepage.CheckGunLockStatus(i));
        }
    }

    [Theory]
    [InlineData("1", 5, "100001")]
    [InlineData("", 0, "1")]
    [InlineData("10", 1, "11")]
    [InlineData("1x1", 4, "1x101")]
    public void Unlocking_on_a_short_string_pads_it_to_every_gun(string stored, int gun, string expectedStart)
    {
        Prefs.SetString("Gunsunlocked", stored);

        Upgradepage.Unlockbikenow(gun);

        // Existing characters are kept, even odd ones. For "1x1" and gun 4, position 3 is filled
        // with '0' and position 4 becomes '1', giving "1x101" and then zeros up to 30.
        Assert.Equal(expectedStart.PadRight(30, '0'), Guns);
        Assert.Equal(gun, Upgradepage.Gunindexvalue);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(30)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Index_outside_the_catalogue_is_locked_and_cannot_be_unlocked(int gun)
    {
        Upgradepage.Initializedata();
        // Even a damaged string longer than the catalogue must not let a bad index through.
        string longString = new string('1', 40);
        Prefs.SetString("Gunsunlocked", longString);
        // A value other than the reset value of 0 makes an unwanted change of selection visible.
        Upgradepage.Gunindexvalue = 4;

        Assert.True(Upgradepage.CheckGunLockStatus(gun));
        Upgradepage.Unlockbikenow(gun);

        Assert.Equal(longString, Guns);
        Assert.Equal(4, Upgradepage.Gunindexvalue);
    }

    [Theory]
    [InlineData(31)]
    [InlineData(5000)]
    public void Gun_string_longer_than_the_catalogue_does_not_unlock_every_gun(int length)
    {
        Prefs.SetString("Gunsunlocked", new string('1', length));

        // Text longer than 30 characters is not trusted at all: it reads like a first run, with
        // only gun 0 owned. Short text, by contrast, keeps what it holds.
        Assert.False(Upgradepage.CheckGunLockStatus(0));
        Assert.All(Enumerable.Range(1, Upgradepage.GunCount - 1), i => Assert.True(Upgradepage.CheckGunLockStatus(i)));

        Upgradepage.Unlockbikenow(3);
        Assert.Equal("1001" + new string('0', 26), Guns);
    }

    [Fact]
    public void Gun_string_that_is_not_a_string_reads_as_locked()
    {
        Prefs.SetInt("Gunsunlocked", 1);

        Assert.True(Upgradepage.CheckGunLockStatus(0));
        Upgradepage.Unlockbikenow(2);

        // A number under this key counts as empty text, so not even gun 0 is owned. Unlocking gun
        // 2 then replaces the number with a full 30-character string.
        Assert.Equal("001" + new string('0', 27), Guns);
    }

    [Theory]
    [InlineData(0, 100, 0, 100)]
    [InlineData(250, 0, 100, 150)]
    [InlineData(50, 0, 80, 0)]
    [InlineData(10, -5, -5, 10)]
    [InlineData(int.MaxValue - 1, 10, 0, int.MaxValue)]
    [InlineData(int.MinValue + 1, 0, 10, 0)]
    [InlineData(-5, 0, 0, 0)] // a hand-edited store
    [InlineData(-5, 30, 0, 30)]
    public void Coins_add_and_deduct_and_never_fall_below_zero(int start, int add, int deduct, int expected)
    {
        Prefs.SetInt("Totalcash", start);

        // The add runs first, then the deduction. Negative amounts are ignored (10 with -5 and -5
        // stays 10), sums stop at int.MaxValue, and a negative balance counts as 0 before adding,
        // so -5 plus 30 gives 30, not 25.
        Upgradepage.Addcash(add);
        Upgradepage.Deductcash(deduct);

        Assert.Equal(expected, Upgradepage.CheckCash());
        Assert.Equal(expected, Prefs.GetInt("Totalcash"));
    }

    [Fact]
    public void Coins_start_from_zero_when_never_stored()
    {
        Upgradepage.Addcash(40);

        Assert.Equal(40, Upgradepage.CheckCash());
    }

    [Fact]
    public void A_levels_best_win_is_kept_until_a_win_with_more_time_left_or_as_much_time_and_more_kills()
    {
        Assert.Null(Bestresult.Find(4));
        Assert.True(Bestresult.Record(4, 3, 87.9f));
        // The time left is stored in whole seconds with the fraction dropped, so 87.9 becomes 87.
        Assert.Equal("{\"kills\":3,\"timeleft\":87}", Prefs.GetString("Bestresult4"));
        Assert.False(Bestresult.Record(4, 5, 60f));  // more kills, less time: not better
        Assert.False(Bestresult.Record(4, 3, 87.2f));
        // 87 seconds ties with the earlier 87.9 because whole seconds are compared, so the fourth
        // kill decides. In the next call 120 seconds beats 87 despite fewer kills.
        Assert.True(Bestresult.Record(4, 4, 87f));   // as much time, one more kill
        Assert.True(Bestresult.Record(4, 2, 120f));
        Assert.Equal(new Bestresult(2, 120), Bestresult.Find(4));
        Assert.Equal("2 KILLS · 2:00 LEFT", Bestresult.Find(4)!.Value.Describe());
        Assert.Null(Bestresult.Find(5)); // each level keeps its own

        // a value that is not a best result reads as none, and the next win replaces it
        foreach (var damaged in new[] { "garbage", "{\"kills\":-1,\"timeleft\":5}", "{\"kills\":\"3\"}", "null" })
        {
            Prefs.SetString("Bestresult4", damaged);
            Assert.Null(Bestresult.Find(4));
        }
        // One kill with 10 seconds left would lose to the earlier 2 and 120. It is accepted
        // because the damaged text left by the loop counts as no result.
        Assert.True(Bestresult.Record(4, 1, 10f));
        Assert.Equal(new Bestresult(1, 10), Bestresult.Find(4));
    }
}
