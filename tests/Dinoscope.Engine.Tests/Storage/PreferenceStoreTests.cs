/*
 * Exercises the preference store against real files: round trips, the file format, damaged or odd
 * content, delayed and immediate saves, and failed writes. Each test gets its own temporary folder
 * and normally opens a second store on the same path, because only that shows what reached the
 * disk. Time is passed in by hand through Tick, so the delays are exact and no test sleeps.
 * BreakFolder and MendFolder make saves fail and work again, and the log subscription collects the
 * warnings and errors that some tests count. A separate class at the end covers a file that exists
 * but cannot be read.
 */
using System.Text;
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;

namespace Dinoscope.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Message)> _log = new();
    private readonly Action<LogLevel, string> _onLog;

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // Other tests log too; keep only lines about this test's folder or keys.
        _onLog = (level, message) =>
        {
            if (message.Contains(_dir) || message.Contains(KeyTag)) lock (_log) _log.Add((level, message));
        };
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The last eight characters of the folder name, which come from its Guid. A key built on this
    /// tag lets the log filter recognise a message that names the key but not the folder.
    /// </summary>
    private string KeyTag => "k" + Path.GetFileName(_dir)[^8..];
    private string PrefsPath => Path.Combine(_dir, "prefs.json");
    /// <summary>
    /// Lists the folder anew on each access, so a test sees the files as they are at that moment.
    /// </summary>
    private string[] CorruptFiles => Directory.GetFiles(_dir, "prefs.json.corrupt*");

    [Fact]
    public void Values_survive_reopen_in_a_folder_that_did_not_exist()
    {
        // Two folder levels are missing here, so the save has to create both.
        string path = Path.Combine(_dir, "a", "b", "prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("Totalcash", 1250);
        store.SetInt("LastShownMGIndex", -1);
        store.SetInt("Max", int.MaxValue);
        store.SetInt("Min", int.MinValue);
        store.SetString("Gunsunlocked", "100100000000000000000000000000");
        store.SetString("Empty", "");
        store.SetString("Quoted \"key\"", "line1\nline2 \\ é 🦖");
        store.Flush();

        Assert.False(store.IsDirty);
        var reopened = PreferenceStore.Open(path);
        Assert.Equal(store.Ints, reopened.Ints);
        Assert.Equal(store.Strings, reopened.Strings);
        Assert.True(reopened.HasKey("Empty"));
        // A stored empty string counts as a value: the default is returned only when the key is
        // absent.
        Assert.Equal("", reopened.GetString("Empty", "default"));
        Assert.False(reopened.IsDirty);
    }

    [Fact]
    public void File_holds_two_sorted_sections()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetString("s", "x");
        store.Flush();

        byte[] bytes = File.ReadAllBytes(PrefsPath);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble));
        using var doc = JsonDocument.Parse(bytes);
        var ints = doc.RootElement.GetProperty("ints").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32()));
        // The keys were set as b, then a, so this order can only come from sorting, not from
        // insertion.
        Assert.Equal(new[] { ("a", 1), ("b", 2) }, ints);
        Assert.Equal("x", doc.RootElement.GetProperty("strings").GetProperty("s").GetString());
    }

    [Fact]
    public void Missing_file_gives_an_empty_store_without_creating_anything()
    {
        var store = PreferenceStore.Open(PrefsPath);

        Assert.Empty(store.Ints);
        Assert.Empty(store.Strings);
        Assert.False(store.HasKey("Totalcash"));
        Assert.Equal(7, store.GetInt("Totalcash", 7));
        Assert.Equal("false", store.GetString("IsRated", "false"));
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_key_has_one_kind_and_the_last_write_decides_it()
    {
        string key = KeyTag + "-kind";
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt(key, 5);

        Assert.True(store.HasKey(key));
        Assert.Equal("dflt", store.GetString(key, "dflt"));
        // The read is repeated on purpose: the mismatch may be warned about once per key, not on
        // each call, or a read in every frame would flood the log.
        Assert.Equal("dflt", store.GetString(key, "dflt"));
        Assert.Single(_log, l => l.Level == LogLevel.Warning && l.Message.Contains(key));

        store.SetString(key, "five");
        // The string replaced the integer, and "five" does not parse as a number, so the integer
        // read falls back to the default.
        Assert.Equal(-3, store.GetInt(key, -3));
        Assert.Equal("five", store.GetString(key));
        store.Flush();

        var reopened = PreferenceStore.Open(PrefsPath);
        // The old integer entry has to be gone from the file as well, otherwise the key would come
        // back with two kinds.
        Assert.False(reopened.Ints.ContainsKey(key));
        Assert.Equal("five", reopened.Strings[key]);
    }

    [Fact]
    public void Writing_an_unchanged_value_does_not_need_a_save()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("Totalcash", 10);
        store.SetString("IsRated", "true");
        store.Flush();

        // Setting the value already held leaves the store clean, so code may set the same value
        // repeatedly without causing disk writes.
        store.SetInt("Totalcash", 10);
        store.SetString("IsRated", "true");
        Assert.False(store.IsDirty);

        store.SetInt("Totalcash", 11);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Snapshot_does_not_follow_later_changes()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 1);
        // Ints is taken before the next two changes and must hold its own copy: it still shows a
        // as 1 and has no b.
        var ints = store.Ints;
        store.SetInt("a", 2);
        store.SetInt("b", 3);

        Assert.Equal(1, ints["a"]);
        Assert.Single(ints);
    }

    [Fact]
    public void In_memory_store_reads_back_and_flushes_nowhere()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 4);
        store.SetString("s", "t");
        store.Flush();
        store.Tick(100);

        Assert.Null(store.FilePath);
        Assert.Equal(4, store.GetInt("a"));
        Assert.Equal("t", store.GetString("s"));
        Assert.False(store.IsDirty);
    }

    // A file where the store's folder should be makes every write fail, for root too.
    private string BreakFolder()
    {
        // Pair each call with MendFolder before reading PrefsPath again and before the test ends,
        // since Dispose deletes only _dir and would leave the moved folder behind.
        string away = _dir + "-away";
        Directory.Move(_dir, away);
        File.WriteAllText(_dir, "");
        return away;
    }

    private void MendFolder(string away)
    {
        // The file has to go first, because Directory.Move fails when the destination exists.
        File.Delete(_dir);
        Directory.Move(away, _dir);
    }

    [Fact]
    public void A_failed_save_is_told_once_until_a_save_works_again()
    {
        var store = PreferenceStore.Open(PrefsPath);
        var told = new List<string>();
        store.SaveFailed += told.Add;
        string away = BreakFolder();
        store.SetInt("Totalcash", 1);
        store.Flush();
        store.SetInt("Totalcash", 2);
        store.Flush();
        // Two saves failed but the player is told once; the second failure belongs to the same run
        // of failures.
        Assert.Equal(new[] { PreferenceStore.SaveFailedOther }, told);

        MendFolder(away);
        // No value is set in between: the store is still dirty from the failed saves, so this
        // Flush alone writes the 2.
        store.Flush();
        Assert.Equal(2, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));

        away = BreakFolder();
        store.SetInt("Totalcash", 3);
        store.Flush();
        MendFolder(away);
        // The successful save ended the first run of failures, so the next failure is announced
        // again and the count goes from 1 to 2.
        Assert.Equal(2, told.Count);
    }

    [Fact]
    public void A_full_disk_and_a_locked_folder_get_their_own_words()
    {
        // On Linux a write to /dev/full fails with "no space left on device", which yields a
        // genuine disk-full exception without filling a disk.
        var full = Assert.Throws<IOException>(() => File.WriteAllBytes("/dev/full", new byte[] { 1 }));
        Assert.Equal(PreferenceStore.SaveFailedDiskFull, PreferenceStore.PlayerMessage(full));
        Assert.Equal(PreferenceStore.SaveFailedReadOnly, PreferenceStore.PlayerMessage(new UnauthorizedAccessException()));
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_not_written_through()
    {
        // The target lies beside the test folder, out of reach of Dispose, which is why the
        // finally block deletes it.
        string target = Path.Combine(_dir, "..", Path.GetFileName(_dir) + "-victim");
        File.WriteAllText(target, "keep");
        try
        {
            var store = PreferenceStore.Open(PrefsPath);
            File.CreateSymbolicLink(PrefsPath + ".tmp", target);
            store.SetInt("Totalcash", 7);
            store.Flush();

            Assert.Equal("keep", File.ReadAllText(target));
            Assert.Equal(7, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));
            // The planted link itself may remain, but no regular temporary file may be left over
            // from the save.
            Assert.DoesNotContain(Directory.GetFiles(_dir, "*.tmp"), f => new FileInfo(f).LinkTarget == null);
        }
        finally { File.Delete(target); }
    }

    [Fact]
    public void Interrupted_write_keeps_the_previous_file_and_retries_later()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("Totalcash", 100);
        store.SetString("Gunsunlocked", "1000");
        store.Flush();
        byte[] before = File.ReadAllBytes(PrefsPath);

        store.SetInt("Totalcash", 250);
        store.SetString("Gunsunlocked", "1100");
        string away = BreakFolder();
        store.Flush();

        Assert.True(store.IsDirty);
        // The folder was moved, not emptied, so the earlier file can be compared byte for byte at
        // its temporary location.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(away, "prefs.json")));
        MendFolder(away);
        var previous = PreferenceStore.Open(PrefsPath);
        Assert.Equal(100, previous.GetInt("Totalcash"));
        Assert.Equal("1000", previous.GetString("Gunsunlocked"));
        // The failed save leaves memory ahead of the disk: the store answers 250 while the file
        // still holds 100.
        Assert.Equal(250, store.GetInt("Totalcash"));
        Assert.Contains(_log, l => l.Level == LogLevel.Error);

        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(250, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));
    }

    [Fact]
    public void Tick_retries_a_failed_write()
    {
        var store = PreferenceStore.Open(PrefsPath);
        string away = BreakFolder();
        // Gives the store a current time before the change, so that the tick at 1 is already past
        // the half-second delay and makes the attempt that fails.
        store.Tick(0);
        store.SetInt("Totalcash", 9);
        store.Tick(1);
        Assert.True(store.IsDirty);

        MendFolder(away);
        // The jump to 1000 goes far beyond any wait the store may keep between attempts, so the
        // test does not depend on the length of that wait.
        store.Tick(1000);

        Assert.False(store.IsDirty);
        Assert.Equal(9, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"Totalcash\":999},\"strings\":{}}")]
    [InlineData("{\"ints\":{\"Totalc")]
    [InlineData("garbage")]
    public void Stale_temp_file_is_never_read(string tmpContent)
    {
        // The three contents are a valid store with another value, a cut-off one and plain
        // garbage. None may change the 5 that is loaded, nor cause the good file to be set aside.
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("Totalcash", 5);
        store.Flush();
        File.WriteAllText(PrefsPath + ".tmp", tmpContent);

        var reopened = PreferenceStore.Open(PrefsPath);
        Assert.Equal(5, reopened.GetInt("Totalcash"));
        Assert.Empty(CorruptFiles);

        reopened.SetInt("Totalcash", 6);
        reopened.Flush();
        // The next successful save also clears away the leftover under the old temporary name.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(6, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));
    }

    [Fact]
    public void Temp_file_without_a_store_file_is_not_taken_as_the_store()
    {
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"Totalcash\":999}}");

        var store = PreferenceStore.Open(PrefsPath);

        Assert.Empty(store.Ints);
    }

    /// <summary>
    /// In each case the file as a whole is rejected: it does not parse, its root is not an object,
    /// a section has the wrong type, or neither section is there. One bad section is enough, so the
    /// valid Totalcash of 5 beside a "strings" that is text is dropped too. Single bad entries
    /// inside good sections are treated more mildly, as a later test shows.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x80, 0xC3, 0x28, 0x7B } },
        { "empty file", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{\"ints\":{\"Totalcash\":50") },
        { "array", Encoding.UTF8.GetBytes("[]") },
        { "bare string", Encoding.UTF8.GetBytes("\"Totalcash\"") },
        { "ints is an array", Encoding.UTF8.GetBytes("{\"ints\":[1,2],\"strings\":{}}") },
        { "strings is a string", Encoding.UTF8.GetBytes("{\"ints\":{\"Totalcash\":5},\"strings\":\"100\"}") },
        { "flat object", Encoding.UTF8.GetBytes("{\"Totalcash\":5,\"Gunsunlocked\":\"1\"}") },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void Unusable_file_is_moved_aside_and_the_store_starts_empty(string label, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = PreferenceStore.Open(PrefsPath);

        Assert.True(store.Ints.Count == 0 && store.Strings.Count == 0, label);
        // The file is moved, not copied, so the path is free until the next save creates a new
        // one.
        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(CorruptFiles);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Message.Contains(PrefsPath) && l.Message.Contains(aside));

        store.SetInt("Totalcash", 1);
        store.Flush();
        Assert.Equal(1, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));
        // Checked again after the save, since a new store file must leave the kept copy untouched.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Second_corrupt_file_does_not_replace_the_first()
    {
        File.WriteAllText(PrefsPath, "first");
        PreferenceStore.Open(PrefsPath);
        File.WriteAllText(PrefsPath, "second");
        PreferenceStore.Open(PrefsPath);

        // Both copies must survive, so each needs a name of its own. The contents are sorted
        // because the directory listing promises no order.
        var contents = CorruptFiles.Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void Bad_entries_are_skipped_and_the_rest_of_the_file_is_kept()
    {
        File.WriteAllText(PrefsPath, """
            {
              "ints": { "good": 1, "text": "x", "fraction": 1.5, "huge": 9999999999, "none": null, "both": 4 },
              "strings": { "ok": "yes", "number": 5, "flag": true, "list": ["a"], "both": "4" },
              "extra": 1
            }
            """);

        var store = PreferenceStore.Open(PrefsPath);

        // The number 5 under "strings" becomes the text "5". The key "both" appears in both
        // sections, and the integer wins.
        Assert.Equal(new Dictionary<string, int> { ["good"] = 1, ["both"] = 4 }, store.Ints);
        Assert.Equal(new Dictionary<string, string> { ["ok"] = "yes", ["number"] = "5" }, store.Strings);
        // values were dropped, so the file as it was is kept before any save
        Assert.Single(CorruptFiles);
        // Seven entries are dropped: text, fraction, huge and none from "ints", and flag, list and
        // both from "strings". The bound is a minimum because other warnings, such as one about
        // the kept copy, may be logged as well.
        Assert.True(_log.Count(l => l.Level == LogLevel.Warning) >= 7);
    }

    [Fact]
    public void Convertible_values_read_as_what_they_mean_and_an_unreadable_one_keeps_the_old_file()
    {
        // Whole numbers are accepted in any spelling: 5750.0, "7", and " -3 " with its spaces.
        // "Over" is one more than int.MaxValue and "Half" has a fraction, so these two are
        // unreadable and are what causes the old file to be kept.
        string original = """
            {
              "ints": { "Totalcash": 5750.0, "Totalmissionsunlocked": "7", "Neg": " -3 ", "Big": 2147483647.0, "Over": 2147483648, "Half": 2.5 },
              "strings": { "Manualpurchasestatus": "Dontshowupgrade", "Levelsfromtext": "9" }
            }
            """;
        File.WriteAllText(PrefsPath, original);

        var store = PreferenceStore.Open(PrefsPath);

        Assert.Equal(5750, store.GetInt("Totalcash"));
        Assert.Equal(7, store.GetInt("Totalmissionsunlocked"));
        Assert.Equal(-3, store.GetInt("Neg"));
        Assert.Equal(int.MaxValue, store.GetInt("Big"));
        Assert.False(store.HasKey("Over"));
        Assert.False(store.HasKey("Half"));
        // This entry sits in the strings section as "9"; an integer read of a string that parses
        // as a number returns that number and not the default.
        Assert.Equal(9, store.GetInt("Levelsfromtext"));

        // a save after the load must not be the only copy of what the player had
        store.SetInt("Totalcash", 1);
        store.Flush();
        // The copy must match the original text exactly, including the two entries that could not
        // be loaded, even after the save has replaced the store file.
        Assert.Equal(original, File.ReadAllText(Assert.Single(CorruptFiles)));
        Assert.Equal(1, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));
    }

    [Fact]
    public void A_file_of_convertible_values_is_not_copied_aside()
    {
        File.WriteAllText(PrefsPath, """{ "ints": { "Totalcash": 5750.0, "Totalmissionsunlocked": "7" }, "strings": { "n": 5 } }""");

        var store = PreferenceStore.Open(PrefsPath);

        Assert.Equal(5750, store.GetInt("Totalcash"));
        Assert.Equal("5", store.GetString("n"));
        // Each value was converted without loss, so there is nothing to rescue. This is the
        // counterpart of the test above, where two dropped values did lead to a copy.
        Assert.Empty(CorruptFiles);
    }

    [Fact]
    public void Hand_edited_file_with_bom_comments_and_trailing_commas_loads()
    {
        // The body has a line comment and two trailing commas, none of which strict JSON allows,
        // and the next line puts a byte order mark in front.
        byte[] body = Encoding.UTF8.GetBytes("{ // edited\n \"ints\": { \"Totalcash\": 7, },\n}");
        File.WriteAllBytes(PrefsPath, [.. Encoding.UTF8.Preamble, .. body]);

        var store = PreferenceStore.Open(PrefsPath);

        Assert.Equal(7, store.GetInt("Totalcash"));
        Assert.Empty(CorruptFiles);
    }

    [Fact]
    public void Tick_writes_half_a_second_after_the_first_change()
    {
        var store = PreferenceStore.Open(PrefsPath);
        // With nothing changed, this tick only sets the store's clock to 10.0 and writes no file.
        store.Tick(10.0);
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("Totalcash", 1);
        store.Tick(10.2);
        store.Tick(10.45);
        Assert.False(File.Exists(PrefsPath));
        Assert.True(store.IsDirty);

        // The wait runs from the last tick before the change: 10.0 plus 0.5 is due now. Counted
        // from the first tick after it, 10.2, the write would come only at 10.7.
        store.Tick(10.5);
        Assert.False(store.IsDirty);
        Assert.Equal(1, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));
    }

    [Fact]
    public void Steady_changes_do_not_postpone_the_write()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.Tick(0);
        for (int frame = 1; frame <= 5; frame++)
        {
            store.SetInt("Totalcash", frame);
            // The first change is timed from the tick at 0, so the fifth tick, at 0.5, writes, and
            // the value by then is 5. If each change restarted the wait, only 0.1 would have
            // passed and the store would still be dirty.
            store.Tick(frame * 0.1);
        }

        Assert.False(store.IsDirty);
        Assert.Equal(5, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));
    }

    [Fact]
    public void Change_before_the_first_tick_waits_from_that_tick()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("Totalcash", 1);
        // The store knows no time before its first tick, so the wait starts at 3.0 and ends at
        // 3.5. Measured from zero, the change would look overdue and be written here already.
        store.Tick(3.0);
        store.Tick(3.4);
        Assert.True(store.IsDirty);

        store.Tick(3.5);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_key_saved_at_once_is_on_disk_when_its_setter_returns_and_the_rest_still_waits()
    {
        var store = PreferenceStore.Open(PrefsPath);
        // A trailing star matches by prefix, so "Bestresult4" below is covered; a name without a
        // star stands for that key alone.
        store.SaveAtOnce(["Totalcash", "Bestresult*"]);
        store.Tick(0);

        store.SetInt("Sensitivityvalue", 5);
        Assert.False(File.Exists(PrefsPath));

        // the pending setting rides along with the first write at once
        store.SetInt("Totalcash", 300);
        // A write stores the whole file, so the pending 5 goes to disk together with the 300, and
        // nothing stays dirty.
        Assert.Equal((300, 5), (PreferenceStore.Open(PrefsPath).GetInt("Totalcash"), PreferenceStore.Open(PrefsPath).GetInt("Sensitivityvalue")));
        Assert.False(store.IsDirty);

        store.SetString("Bestresult4", "{}");
        Assert.Equal("{}", PreferenceStore.Open(PrefsPath).GetString("Bestresult4"));

        store.SetInt("Sensitivityvalue", 6);
        // The last tick was at 0, so the new change is due at 0.5. At 0.4 the file still holds 5,
        // the value from the earlier write.
        store.Tick(0.4);
        Assert.Equal(5, PreferenceStore.Open(PrefsPath).GetInt("Sensitivityvalue"));
        store.Tick(0.5);
        Assert.Equal(6, PreferenceStore.Open(PrefsPath).GetInt("Sensitivityvalue"));
        // "Best" is shorter than the prefix before the star, so it does not match.
        Assert.False(store.IsSavedAtOnce("Best"));
    }

    [Fact]
    public void Changes_saved_together_land_in_one_write_when_the_outermost_scope_ends()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SaveAtOnce(["Totalcash", "Gunsunlocked"]);
        store.SetInt("Totalcash", 1000);

        using (store.SaveTogether())
        {
            store.SetString("Gunsunlocked", "11");
            // The end of the inner scope must not write, although Totalcash is a key saved at
            // once; only the end of the outer scope does.
            using (store.SaveTogether()) store.SetInt("Totalcash", 400);
            // a crash here finds neither the gun nor its price
            var disk = PreferenceStore.Open(PrefsPath);
            // The disk still shows the 1000 saved before the scope and no entry for the guns, so
            // the pair is either wholly absent or wholly present.
            Assert.Equal((1000, ""), (disk.GetInt("Totalcash"), disk.GetString("Gunsunlocked")));
        }

        var after = PreferenceStore.Open(PrefsPath);
        Assert.Equal((400, "11"), (after.GetInt("Totalcash"), after.GetString("Gunsunlocked")));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_write_at_once_that_fails_throws_nothing_is_told_once_and_is_retried()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SaveAtOnce(["Totalcash"]);
        var told = new List<string>();
        store.SaveFailed += told.Add;
        store.Tick(0);
        string away = BreakFolder();
        store.SetInt("Totalcash", 1);
        // The direct setter, the end of the scope and the tick below all meet the broken folder.
        // None may throw into the caller, and together they give one message.
        using (store.SaveTogether()) store.SetInt("Totalcash", 2);
        store.Tick(0.2);

        Assert.Equal(new[] { PreferenceStore.SaveFailedOther }, told);
        Assert.True(store.IsDirty);
        Assert.Equal(2, store.GetInt("Totalcash"));

        MendFolder(away);
        store.Tick(1000);
        Assert.False(store.IsDirty);
        Assert.Equal(2, PreferenceStore.Open(PrefsPath).GetInt("Totalcash"));
        // The save that finally works is silent: SaveFailed reports only failures.
        Assert.Single(told);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_key_is_ignored_with_a_default(string? key)
    {
        // Null and empty keys behave alike: setters do nothing and leave the store clean, while
        // getters return the caller's default.
        var store = PreferenceStore.InMemory();
        store.SetInt(key!, 1);
        store.SetString(key!, "x");

        Assert.False(store.HasKey(key!));
        Assert.Equal(4, store.GetInt(key!, 4));
        Assert.Equal("d", store.GetString(key!, "d"));
        Assert.False(store.IsDirty);
    }
}

/// <summary>
/// An unreadable file differs from a corrupt one: its content may be perfectly good, so the store
/// must neither move it aside nor replace it.
/// </summary>
public sealed class UnreadablePreferenceFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-prefs-locked-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_overwritten()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "prefs.json");
        const string progress = "{\"ints\":{\"Totalcash\":9000},\"strings\":{}}";
        File.WriteAllText(path, progress);

        PreferenceStore store;
        // an exclusive handle makes the read fail, as a lock or a permission problem would
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Open does not throw here; it returns a usable store that starts empty.
            store = PreferenceStore.Open(path);
        }
        Assert.Equal(0, store.GetInt("Totalcash"));
        store.SetInt("Totalcash", 5);
        store.Flush();
        // The exclusive handle was closed before this Flush, so the file could be written by now.
        // It stays intact because the store remembers that its load failed, and the 5 lives on
        // only in memory.
        Assert.Equal(progress, File.ReadAllText(path));
        Assert.Equal(5, store.GetInt("Totalcash"));
    }
}
