/*
 * Checks what the preference store and the log do when a pipe, folder, socket or link sits where
 * their file belongs. Each theory case plants one odd entry, opens the owner under a timeout, then
 * examines the fresh file, the log lines and the entry set aside. The constructor subscribes to
 * the static log event, and Dispose unsubscribes, closes the log file and deletes the temporary
 * folder. The last test covers the opposite case, a link with an acceptable target.
 */
using System.Diagnostics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;

using Dinoscope.Tests.Shared;

namespace Dinoscope.Engine.Tests.Storage;

/// <summary>Things that are not regular files where the store and the log expect theirs.</summary>
public sealed class DataFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-datafile-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = new();
    private readonly Action<LogLevel, string> _onLog;

    public DataFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        // The event is static, so lines from other tests arrive too; only those that name this
        // test's unique folder are kept. The lock is needed because a line can be written from the
        // task that Unblocked starts.
        _onLog = (_, m) => { if (m.Contains(_dir)) lock (_lines) _lines.Add(m); };
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        Log.CloseFile();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");
    private string Outside => Path.Combine(_dir, "outside.json");

    private static void Plant(string path, string kind, string outside) => OddFiles.Plant(path, kind, outside);

    /// <summary>Runs <paramref name="open"/>, failing instead of hanging when it blocks on a pipe.</summary>
    internal static T Unblocked<T>(string path, Func<T> open)
    {
        // The open runs on a pool thread so that the test can give up on it. If it throws, Wait
        // rethrows the failure wrapped in an AggregateException.
        var task = Task.Run(open);
        if (task.Wait(TimeSpan.FromSeconds(60))) return task.Result;
        // let the stuck open through before failing
        try { using var other = new FileStream(path, FileMode.Open, FileAccess.ReadWrite); } catch (IOException) { }
        Assert.Fail($"opening {path} blocked");
        return default!;
    }

    public static readonly string[] Kinds = OddFiles.Kinds;

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var owner in new[] { "preferences", "log" })
            foreach (var kind in Kinds) cases.Add(owner, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_is_not_a_regular_file_is_moved_aside_unopened_with_one_line_and_a_fresh_file_starts(string owner, string kind)
    {
        const string theirs = "{\"ints\":{\"Totalcash\":999999},\"strings\":{}}";
        File.WriteAllText(Outside, theirs);
        string path = Path.Combine(Data, owner == "log" ? "logs/game.log" : "prefs.json");
        Plant(path, kind, Outside);

        if (owner == "log")
        {
            Unblocked(path, () => { Log.OpenFile(path, Data); return 0; });
            Log.Info("the first line of a fresh log");
            Log.CloseFile();
            // the fresh log starts with why it is fresh
            Assert.Contains("is not used", File.ReadAllLines(path)[0]);
            Assert.Contains("the first line of a fresh log", File.ReadAllText(path));
        }
        else
        {
            var store = Unblocked(path, () => PreferenceStore.Open(path));
            Assert.False(store.HasKey("Totalcash"));
            store.SetInt("Totalcash", 5);
            store.Flush();
            Assert.Equal(5, PreferenceStore.Open(path).GetInt("Totalcash"));
        }

        Assert.Equal(theirs, File.ReadAllText(Outside));
        // Exactly one line may say so, even though the preferences case opens the same path again:
        // by then a regular file is there.
        string line = Assert.Single(_lines, l => l.Contains("not used"));
        Assert.Contains(kind switch { "pipe" => "named pipe", "folder" => "a folder", "socket" => "a socket", _ => "link" }, line);
        // the entry itself is kept beside, as it was
        string aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*"));
        // Directory.Exists follows links, so the LinkTarget check is what tells a real folder from
        // a link to one.
        Assert.Equal(kind == "folder", Directory.Exists(aside) && new FileInfo(aside).LinkTarget == null);
        Assert.Equal(kind == "link out", new FileInfo(aside).LinkTarget != null);
    }

    [Fact]
    public void A_link_to_a_regular_file_inside_the_data_folder_is_read_as_before()
    {
        string real = Path.Combine(Data, "saves", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"ints\":{\"Totalcash\":42},\"strings\":{}}");
        string path = Path.Combine(Data, "prefs.json");
        File.CreateSymbolicLink(path, real);

        Assert.Equal(DataFileKind.Regular, DataFile.Inspect(path, Data, out _));
        // The same link is refused once the allowed folder is one that does not contain its
        // target, so the verdict depends on where the link leads and not on its being a link.
        Assert.Equal(DataFileKind.Refused, DataFile.Inspect(path, Path.Combine(Data, "elsewhere"), out _));
        Assert.Equal(42, PreferenceStore.Open(path).GetInt("Totalcash"));
        Assert.DoesNotContain(_lines, l => l.Contains("not used"));
    }
}
