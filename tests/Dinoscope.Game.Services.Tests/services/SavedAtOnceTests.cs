/*
 * Checks when gains reach the store file: coins, guns and level results at once, a setting after a
 * delay, and a failed write on a later tick. The tests set off gains through the game's own
 * handlers and compare a freshly opened PreferenceStore with what the game holds in memory.
 * DiskAtEachGain makes that comparison from the Trace.Written event, so it has to exist before the
 * gain is set off. Where the delay matters, the test drives the store's clock itself through
 * Prefs.Store.Tick.
 */
using System.Text.Json;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.services;
using Dinoscope.Game.Tests.level;
using Dinoscope.Game.Tests.rewards;

namespace Dinoscope.Game.Tests.services;

/// <summary>
/// What a kill right after a gain would find: at every trace line that reports one, the store file read
/// afresh already holds it. The test steps never tick the store, so only a write at once can get it there.
/// </summary>
[Collection("World")]
public sealed class SavedAtOnceTests
{
    /// <summary>Reads the store file at every coins, unlock and outcome line and notes what it does not hold.</summary>
    private sealed class DiskAtEachGain : IDisposable
    {
        private readonly string _file;
        /// <summary>
        /// A test needs both lists: an empty Missing proves nothing unless Seen shows that the
        /// expected line was traced.
        /// </summary>
        public readonly List<string> Seen = new(), Missing = new();

        public DiskAtEachGain(string dataDir)
        {
            _file = Path.Combine(dataDir, GameApp.StoreFileName);
            Trace.Written += Check;
        }

        private void Check(string line)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            string ev = e.GetProperty("ev").GetString()!;
            if (ev is not ("coins" or "unlock" or "outcome")) return;
            Seen.Add(ev);
            // The file is opened anew for each gain line, so a write that comes after its line is
            // reported as missing.
            var disk = PreferenceStore.Open(_file);
            // The default of -1 keeps an absent key from passing as a balance of 0. The "is var"
            // pattern matches whatever the value is and serves to name it for the message.
            if (ev == "coins" && disk.GetInt(Upgradepage.Totalcash, -1) is var cash && cash != e.GetProperty("balance").GetInt32())
                Missing.Add($"{line}: the file has {cash} coins");
            // A coins line that carries a gun number is checked here too, so a purchase has to
            // have both the new balance and the gun on disk.
            if (ev != "outcome" && e.TryGetProperty("gun", out var gun))
            {
                string owned = disk.GetString(Upgradepage.Gunsunlocked);
                int g = gun.GetInt32();
                // The string has one character per gun, '1' for an owned one. With "100", gun 1
                // fails on its '0' and gun 3 fails because it lies past the end.
                if (g >= owned.Length || owned[g] != '1') Missing.Add($"{line}: the file has guns {owned}");
            }
            if (ev == "outcome" && e.GetProperty("result").GetString() == "complete")
            {
                int levels = disk.GetInt(Upgradepage.Totalmissionsunlocked);
                if (levels != e.GetProperty("unlocked").GetInt32()) Missing.Add($"{line}: the file has {levels} levels open");
                // Only the presence of the best result is checked, not its value.
                if (!disk.HasKey(Bestresult.Key(e.GetProperty("level").GetInt32()))) Missing.Add($"{line}: the file has no best win");
            }
        }

        public void Dispose() => Trace.Written -= Check;
    }

    /// <summary>
    /// Each row pairs a gain with the kind of trace line it must cause. The names are matched as
    /// strings in the test below, so a new row needs a branch there or it sets nothing off.
    /// </summary>
    public static TheoryData<string, string> Gains => new()
    {
        { "welcome gift", "coins" },
        { "daily reward", "coins" },
        { "video reward", "coins" },
        { "follow reward", "coins" },
        { "gun from the video offer", "unlock" },
        { "purchase", "coins" },
        { "level reward", "outcome" },
        { "gun from the free gift", "unlock" },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void A_gain_is_in_the_store_file_before_its_trace_line(string gain, string line)
    {
        // These two gains need a level being played, so they run in a LevelFixture and return
        // before the reward cases.
        if (gain is "level reward" or "gun from the free gift")
        {
            using var level = new LevelFixture(3);
            using var watch = new DiskAtEachGain(level.Game.DataDir);
            level.StartPlaying();
            level.Ui.ShowLevelComplete();
            level.Game.Step();
            if (gain == "gun from the free gift")
            {
                // Leaves the first gun as the only one owned, so there is still a gun to win.
                Prefs.SetString(Upgradepage.Gunsunlocked, "1" + new string('0', Upgradepage.GunCount - 1));
                level.Game.StepSeconds(2.1 + Freegiftpopup.Entrancetime + 0.1);
                var gift = level.Ui.Freegiftpopup!.GetComponent<Freegiftpopup>()!;
                // The seeded draws must be in place before the cover is picked, otherwise the
                // prize is left to chance.
                gift.Draws = DrawsGiving(Freegiftpopup.Gunprize);
                gift.CheckButtonfunc(0);
                // Steps past both reveal delays with 0.1 s to spare, so the prize has been given
                // when the lists are read.
                level.Game.StepSeconds(Freegiftpopup.Othercoversdelay + Freegiftpopup.Revealdelay + 0.1);
            }
            Assert.Contains(line, watch.Seen);
            Assert.Empty(watch.Missing);
            return;
        }

        using var f = new RewardFixture();
        using (var watch = new DiskAtEachGain(f.Game.DataDir))
        {
            switch (gain)
            {
                case "welcome gift":
                    WelcomePageHandler.instance!.claimBtnClick();
                    break;
                case "daily reward":
                    Dailyrewardscript.Obj!.EnableDailyrewardpopup();
                    f.Game.StepSeconds(3.6);
                    f.Tap(nameof(Dailyrewardscript.ClaimRewardbuttonfunction));
                    break;
                case "video reward":
                    f.Ads.VideoRewardType = AdManager.RewardType.Coins;
                    f.Ads.VideoRewardCoins = 250;
                    f.Ads.VideoWatchedSuccessfully(true);
                    break;
                case "follow reward":
                    // The coins come 2 s after this call, hence the 2.1 s of stepping that
                    // follows.
                    f.Ads.StartAddCoinsWithDelay(2f, 150, AdManager.RewardDescType.Following);
                    f.Game.StepSeconds(2.1);
                    break;
                case "gun from the video offer":
                    Assert.True(Watchvideoupgradescript.Obj!.Open((int)Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased));
                    f.Game.StepSeconds(0.5);
                    f.Tap(nameof(Watchvideoupgradescript.WatchvideoUpgradebuttonfunction));
                    f.Ads.VideoWatchedSuccessfully(true);
                    break;
                case "purchase":
                    // Pays in exactly the price first, so that Buy(1) can be afforded.
                    Upgradepage.Addcash(Upgradepage.Obj!.Bikescosts[1]);
                    Upgradepage.Obj.Buy(1);
                    break;
            }
            Assert.Contains(line, watch.Seen);
            Assert.Empty(watch.Missing);
        }
        // and after the frame, still without a tick: the file is what the game holds
        f.Game.Step();
        // This final comparison also catches a change made after the last traced gain, which the
        // watch would not see.
        var disk = PreferenceStore.Open(Path.Combine(f.Game.DataDir, GameApp.StoreFileName));
        Assert.Equal(Upgradepage.CheckCash(), disk.GetInt(Upgradepage.Totalcash));
        Assert.Equal(Prefs.GetString(Upgradepage.Gunsunlocked), disk.GetString(Upgradepage.Gunsunlocked));
    }

    private static Random DrawsGiving(int prize)
    {
        // Tries seeds from 1 upwards and returns a new Random for the one that fits, because the
        // instance just tried has already used up its draws. The loop ends only on a match, so the
        // prize must be one that Draw can give.
        for (int seed = 1; ; seed++)
            if (Freegiftpopup.Prize(Freegiftpopup.Draw(true, new Random(seed))) == prize) return new Random(seed);
    }

    [Fact]
    public void A_setting_still_waits_for_the_delay_and_a_credit_in_the_same_frame_takes_it_along()
    {
        using var f = new RewardFixture();
        string file = Path.Combine(f.Game.DataDir, GameApp.StoreFileName);
        // Puts the store's clock at 100 before the setting changes, so the delay is counted from a
        // known time.
        Prefs.Store.Tick(100);
        Settingspage.Obj!.Changequalitysettins(2);
        Prefs.Store.Tick(100 + PreferenceStore.FlushDelay / 2);
        // Half the delay has passed: the file must not have the new level yet, and the store must
        // know that it still owes a write.
        Assert.NotEqual(2, PreferenceStore.Open(file).GetInt(Settingspage.Qualitylevelis));
        Assert.True(Prefs.Store.IsDirty);

        // Exactly the full delay is enough; the write is due at that tick, not after it.
        Prefs.Store.Tick(100 + PreferenceStore.FlushDelay);
        Assert.Equal(2, PreferenceStore.Open(file).GetInt(Settingspage.Qualitylevelis));

        // a setting and a credit in one frame: one write at once holds both
        Settingspage.Obj.Changequalitysettins(0);
        // No tick follows the credit, so finding quality 0 in the file shows that the credit's own
        // write carried the waiting setting.
        IAPCallbacksHandler.Credit(75);
        var disk = PreferenceStore.Open(file);
        Assert.Equal((0, Upgradepage.CheckCash()), (disk.GetInt(Settingspage.Qualitylevelis), disk.GetInt(Upgradepage.Totalcash)));
        Assert.False(Prefs.Store.IsDirty);
    }

    [Fact]
    public void A_credit_whose_write_fails_keeps_the_game_going_toasts_once_and_is_saved_later()
    {
        using var f = new RewardFixture();
        string dir = f.Game.DataDir, away = dir + "-away";
        // Later balances are checked against this one, so the test does not depend on what a new
        // game starts with.
        int before = Upgradepage.CheckCash();
        Prefs.Store.Tick(100);
        // a file where the data folder was: every write fails, for root too
        Directory.Move(dir, away);
        File.WriteAllText(dir, "");
        try
        {
            IAPCallbacksHandler.Credit(100);
            f.Game.Step();
            IAPCallbacksHandler.Credit(50);
            f.Game.StepSeconds(1);
            // A tick while the folder is still gone must neither clear the dirty flag nor toast
            // again.
            Prefs.Store.Tick(101);

            Assert.Equal(before + 150, Upgradepage.CheckCash());
            Assert.Equal(new[] { 100, 50 }, f.CoinDeltas());
            Assert.Single(f.Toasts(), t => t.StartsWith(PreferenceStore.SaveFailedOther));
            Assert.True(Prefs.Store.IsDirty);
        }
        finally
        {
            File.Delete(dir);
            Directory.Move(away, dir);
        }

        // Jumps the clock far ahead so that the pending save is due, now that the folder is back.
        Prefs.Store.Tick(1000);
        Assert.False(Prefs.Store.IsDirty);
        Assert.Equal(before + 150, PreferenceStore.Open(Path.Combine(dir, GameApp.StoreFileName)).GetInt(Upgradepage.Totalcash));
    }

    /// <summary>
    /// With false the first run lives long enough to pay the coins; with true it ends before they
    /// are due and the second launch has to pay them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coins_promised_with_a_mark_are_paid_once_even_when_the_run_dies_before_the_promise_is_kept(bool dies)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-owed-" + Guid.NewGuid().ToString("N"));
        try
        {
            int before;
            using (var f = new RewardFixture(dir))
            {
                before = Upgradepage.CheckCash();
                // as a follow does it: the mark, and the coins two seconds later
                using (Prefs.SaveTogether())
                {
                    // The mark and the promise must reach the disk together. If the mark were
                    // saved alone and the run died, the follow would count as used and its coins
                    // would be lost.
                    Prefs.SetString(AdManager.FacebookUsedKey, "true");
                    f.Ads.StartAddCoinsWithDelay(2f, 150, AdManager.RewardDescType.Following);
                }
                var disk = PreferenceStore.Open(Path.Combine(dir, GameApp.StoreFileName));
                Assert.Equal("true", disk.GetString(AdManager.FacebookUsedKey));
                // The owed entry is non-empty while the coins are outstanding and is emptied once
                // they are paid, which is what stops a later launch from paying again.
                Assert.NotEqual("", disk.GetString(AdManager.OwedCoinsKey));
                // a run that dies now never steps again; the store on disk is all the next launch has
                if (!dies) f.Game.StepSeconds(2.1);
                Assert.Equal(dies ? before : before + 150, Upgradepage.CheckCash());
            }
            using (var again = new RewardFixture(dir))
            {
                // Three seconds outlast the 2 s delay. After a run that died, the 150 coins arrive
                // here; after one that paid, a wrong second payment would have time to show.
                again.Game.StepSeconds(3);
                Assert.Equal(before + 150, Upgradepage.CheckCash());
                Assert.Equal("", Prefs.GetString(AdManager.OwedCoinsKey));
            }
            // and a third launch owes nothing more
            using (new RewardFixture(dir)) Assert.Equal(before + 150, Upgradepage.CheckCash());
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleanup does not hide the
            // test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
