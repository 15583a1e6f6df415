/*
 * Makes saving fail by putting a plain file where the data folder was, then restores the folder.
 * Two failed flushes must give one toast and leave the store dirty, and a flush after the restore
 * must write the latest value.
 */
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.Tests.services;

/// <summary>A data folder that stops taking writes during a run.</summary>
[Collection("World")]
public sealed class SaveFailureTests
{
    [Fact]
    public void A_save_that_fails_is_toasted_once_the_game_keeps_trying_and_exit_still_succeeds()
    {
        using var f = new PopupFixture();
        string dir = f.Game.DataDir, away = dir + "-away";
        // a file where the data folder was: every write fails, for root too
        Directory.Move(dir, away);
        File.WriteAllText(dir, "");
        try
        {
            Prefs.SetInt("Totalcash", 4321);
            Prefs.Store.Flush();
            Assert.Equal(PreferenceStore.SaveFailedOther, ToastLayer.instance!.Showing);
            Prefs.SetInt("Totalcash", 4322);
            Prefs.Store.Flush();
            f.Game.StepSeconds(1);
            Assert.Single(f.Events("toast"), e => e.GetProperty("text").GetString()!.StartsWith(PreferenceStore.SaveFailedOther));
            Assert.True(Prefs.Store.IsDirty);
        }
        finally
        {
            File.Delete(dir);
            Directory.Move(away, dir);
        }

        Prefs.Store.Flush();
        Assert.False(Prefs.Store.IsDirty);
        // Opening the store afresh reads the value from disk, not from memory.
        Assert.Equal(4322, PreferenceStore.Open(Path.Combine(dir, GameApp.StoreFileName)).GetInt("Totalcash"));
    }
}
