/*
 * Writes numbered events through EventLog with a small size limit and two old files allowed, then
 * reads the numbers back from the current file and the rotated ones to see which events survived
 * and in what order.
 */
using System.Text.Json;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.Tests.services;

public sealed class EventLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-eventlog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the "n" of each line in file order, or an empty list for a missing file. A line cut
    /// in half by a rotation would fail to parse here.
    /// </summary>
    private static List<int> Numbers(string path) => File.Exists(path)
        ? File.ReadAllLines(path).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            return int.Parse(doc.RootElement.GetProperty("params").GetProperty("n").GetString()!);
        }).ToList()
        : new List<int>();

    [Fact]
    public void A_log_moves_aside_at_its_limit_keeps_the_newest_old_files_and_loses_no_line_of_them()
    {
        string path = Path.Combine(_dir, "analytics", "first.jsonl");
        const long limit = 600;
        // a previous launch's file is continued, and counts towards the limit
        using (var earlier = new EventLog("first", path, limit, 2)) earlier.Append("e", new KeyValuePair<string, string>[] { new("n", "0") });
        using (var log = new EventLog("first", path, limit, 2))
            for (int i = 1; i < 40; i++) log.Append("e", new KeyValuePair<string, string>[] { new("n", i.ToString()) });

        var current = Numbers(path);
        var older1 = Numbers(EventLog.Rotated(path, 1));
        var older2 = Numbers(EventLog.Rotated(path, 2));
        Assert.False(File.Exists(EventLog.Rotated(path, 3)));
        foreach (var p in new[] { path, EventLog.Rotated(path, 1), EventLog.Rotated(path, 2) })
            Assert.InRange(new FileInfo(p).Length, 1, limit);
        // the three files hold the newest events in order, the current file the very newest
        var kept = older2.Concat(older1).Concat(current).ToList();
        // Events 0 to 39 were written, so the survivors must be the last kept.Count numbers. If 12
        // were kept, the expected run would be 28 to 39; a gap, a swap or a missing last event
        // breaks the match.
        Assert.Equal(Enumerable.Range(40 - kept.Count, kept.Count), kept);
        Assert.True(older2.Count > 0 && older1.Count > 0 && current.Count > 0);
    }
}
