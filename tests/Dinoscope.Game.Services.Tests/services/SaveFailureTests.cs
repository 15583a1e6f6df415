/*
 * Checks how saving copes with a data folder that refuses writes and with symbolic links inside
 * it. The first test swaps the folder for a plain file, flushes the shared Prefs.Store against it,
 * then puts the folder back and reads the result through a second PreferenceStore. The other test
 * needs no running game: it drives LocalProfile and ScheduleFileNotifications by path in a
 * temporary folder.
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
            // A second failing save, this time with a new value, shows that a repeated failure
            // adds no toast.
            Prefs.SetInt("Totalcash", 4322);
            Prefs.Store.Flush();
            f.Game.StepSeconds(1);
            Assert.Single(f.Events("toast"), e => e.GetProperty("text").GetString()!.StartsWith(PreferenceStore.SaveFailedOther));
            // The store must stay dirty after a failed write, or the later flush would have
            // nothing to do and 4322 would be lost.
            Assert.True(Prefs.Store.IsDirty);
        }
        finally
        {
            // The file goes first because Directory.Move fails when its destination exists.
            File.Delete(dir);
            Directory.Move(away, dir);
        }

        Prefs.Store.Flush();
        Assert.False(Prefs.Store.IsDirty);
        Assert.Equal(4322, PreferenceStore.Open(Path.Combine(dir, GameApp.StoreFileName)).GetInt("Totalcash"));
    }
}

/// <summary>Links planted beside the game's own files in the data folder.</summary>
[Collection("World")]
public sealed class PlantedLinkTests
{
    [Theory]
    [InlineData("profile.json")]
    [InlineData("notifications.json")]
    public void A_link_at_the_old_temporary_name_is_not_written_through(string file)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-links-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string victim = dir + "-victim";
        File.WriteAllText(victim, "keep");
        try
        {
            string path = Path.Combine(dir, file);
            File.CreateSymbolicLink(path + ".tmp", victim);
            if (file == "profile.json")
            {
                var profile = Dinoscope.Game.platform.LocalProfile.Open(path);
                profile.AddScore("board", 42, DateTime.UtcNow);
                Assert.True(profile.Save());
            }
            else
            {
                new Dinoscope.Game.platform.ScheduleFileNotifications(path)
                    .SetNotification(1, 1000, "t", "m", "k", false, false, false, "", "", 0, "");
            }

            Assert.Equal("keep", File.ReadAllText(victim));
            // LinkTarget is null for a regular file, so this rules out the link itself having been
            // renamed onto the real path.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.NotEqual("keep", File.ReadAllText(path));
        }
        finally
        {
            File.Delete(victim);
            Directory.Delete(dir, recursive: true);
        }
    }
}
