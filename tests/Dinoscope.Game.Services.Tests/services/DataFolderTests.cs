/*
 * Launches the game, or opens its notification schedule directly, over a data folder prepared with
 * bad or oversized files, and checks that the old content is kept under another name while new
 * files take its place. The constructor makes a unique root folder and starts collecting log lines
 * that mention it; Dispose detaches the collector, restores the static notification clock and
 * deletes the root. Inside the root, "data" is the game's folder and "outside.json" is a file
 * beyond it that planted links can point to.
 */
using System.Diagnostics;
using Dinoscope.Engine.Core;
using Dinoscope.Game.platform;
using Dinoscope.Game.services;

using Dinoscope.Tests.Shared;

namespace Dinoscope.Game.Tests.services;

/// <summary>A data folder whose files are not what the game wrote there: pipes, folders, sockets, links out, unreadable bytes.</summary>
[Collection("World")]
public sealed class DataFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dinoscope-datafolder-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = new();
    /// <summary>
    /// Held in a field because Dispose must remove the very delegate that the constructor added to
    /// the static event.
    /// </summary>
    private readonly Action<LogLevel, string> _onLog;

    public DataFolderTests()
    {
        Directory.CreateDirectory(_root);
        _onLog = (_, m) => { if (m.Contains(_root)) lock (_lines) _lines.Add(m); };
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        ScheduleFileNotifications.Clock = () => DateTime.UtcNow;
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_root, "data");
    private string Outside => Path.Combine(_root, "outside.json");

    private static void Plant(string path, string kind, string outside) => OddFiles.Plant(path, kind, outside);

    /// <summary>
    /// Paths relative to the data folder: the store, the profile, the schedule, the game log and
    /// the two analytics logs. The planting, the watchdog and the final checks share this list, so
    /// a file added here is covered by all three.
    /// </summary>
    private static string[] DataFiles
    {
        get
        {
            var logs = AnalyticsSettings.Shipped.Logs;
            return new[]
            {
                GameApp.StoreFileName, LocalProfile.FileName, ScheduleFileNotifications.FileName, Path.Combine("logs", "game.log"),
                Path.Combine(logs.Folder, logs.First), Path.Combine(logs.Folder, logs.Second),
            };
        }
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("socket")]
    [InlineData("link out")]
    public void A_launch_over_data_files_that_are_not_regular_files_moves_each_aside_unopened_and_starts_fresh(string kind)
    {
        // Text in the shape of an empty schedule. Finding it unchanged at the end shows that no
        // write went through a link to the outside file.
        const string theirs = "{\"version\":1,\"notifications\":[]}";
        File.WriteAllText(Outside, theirs);
        foreach (string file in DataFiles) Plant(Path.Combine(Data, file), kind, Outside);

        // a launch that blocks on a pipe is let through after a while, and then fails below
        bool blocked = false;
        // Opening a pipe for both reading and writing supplies the end that a blocked open waits
        // for. Errors are swallowed because for the other kinds the open may simply fail.
        using var watchdog = new Timer(_ =>
        {
            blocked = true;
            foreach (string file in DataFiles)
                try { using var other = new FileStream(Path.Combine(Data, file), FileMode.Open, FileAccess.ReadWrite); } catch (Exception) { }
        }, null, TimeSpan.FromSeconds(120), Timeout.InfiniteTimeSpan);
        using (var game = new TestGame(dataDir: Data))
        {
            // the second analytics client opens its log once its dependency check, on a worker, has answered
            AnalyticsTests.AwaitDependencyCheck(game);
            game.StepSeconds(2);
            // the services' profile is read when they start; opened here so the test does not hang on the launch's timing
            LocalProfile.Open(Path.Combine(Data, LocalProfile.FileName)).Save();
            Assert.IsType<ScheduleFileNotifications>(LocalNotifications.Plugin);
        }
        // The timer is stopped before the flag is read, so a slow check further down does not set
        // it off.
        watchdog.Change(Timeout.Infinite, Timeout.Infinite);
        Assert.False(blocked, "the launch blocked on a data file");

        Assert.Equal(theirs, File.ReadAllText(Outside));
        foreach (string file in DataFiles)
        {
            string path = Path.Combine(Data, file);
            // One line and one moved entry for each path: a file opened twice during the launch
            // must not be reported or moved a second time.
            Assert.Single(_lines, l => l.Contains(path + " is not used"));
            Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*"));
        }
        // what the game writes lands in fresh, plain files
        Assert.Contains("Dinoscope starting", File.ReadAllText(Path.Combine(Data, "logs", "game.log")));
        Assert.Contains("\"ints\"", File.ReadAllText(Path.Combine(Data, GameApp.StoreFileName)));
        Assert.Contains("\"version\"", File.ReadAllText(Path.Combine(Data, LocalProfile.FileName)));
    }

    [Theory]
    [InlineData("not JSON", "{\"version\":1,\"notifications\":[")]
    [InlineData("a later format", "{\"version\":2,\"notifications\":[]}")]
    [InlineData("bytes of something else", "\u0000\u0001PK\u0003\u0004")]
    public void An_unreadable_schedule_is_copied_aside_byte_for_byte_before_the_first_save_replaces_it(string label, string content)
    {
        // The label only names the case in the test results.
        _ = label;
        string path = Path.Combine(Data, ScheduleFileNotifications.FileName);
        Directory.CreateDirectory(Data);
        byte[] original = System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, original);

        var schedule = new ScheduleFileNotifications(path);
        Assert.Empty(schedule.Entries);
        // The constructor has only read the file. This first change makes the schedule save, and
        // the copy must exist by the time the call returns.
        schedule.SetNotification(7, 3_600_000, "Dinoscope", "The herd is back", "Ticker", true, true, true, "app_icon", "anp_heart", 0, "Main");

        string copy = Assert.Single(Directory.GetFiles(Data, ScheduleFileNotifications.FileName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(copy));
        // A second instance reads the file back from disk, which shows that the replacement is a
        // readable schedule with the one new entry.
        Assert.Single(new ScheduleFileNotifications(path).Entries);
        Assert.Contains(_lines, l => l.Contains("cannot be read") && l.Contains(Path.GetFileName(copy)));
    }

    [Fact]
    public void A_game_log_past_the_analytics_size_is_moved_aside_at_launch()
    {
        var logs = AnalyticsSettings.Shipped.Logs;
        string log = Path.Combine(Data, "logs", "game.log");
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        // The newline takes the file to MaxBytes + 1, one byte past the limit. Finding that exact
        // length in game.1.log below shows that the old log was moved whole.
        File.WriteAllText(log, new string('o', (int)logs.MaxBytes) + "\n");

        using (var game = new TestGame(dataDir: Data)) game.Step();

        Assert.Equal(logs.MaxBytes + 1, new FileInfo(Path.Combine(Data, "logs", "game.1.log")).Length);
        Assert.InRange(new FileInfo(log).Length, 1, logs.MaxBytes);
        Assert.Contains("Dinoscope starting", File.ReadAllText(log));
    }
}
