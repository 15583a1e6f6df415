/*
 * Exercises the static Trace writer, both its in-memory ring of recent events and its file output.
 * Events are parsed back as JSON to check order and content; the ring is shared static state, so
 * the tests look at its newest entries.
 */
using System.Text.Json;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Engine.Tests.Hosting;

public sealed class TraceTests
{
    [Fact]
    public void The_latest_events_are_kept_without_a_file_oldest_first_and_keeping_them_allocates_nothing()
    {
        Assert.False(Trace.IsOpen);
        for (int i = 0; i < Trace.RecentCapacity + 7; i++) Trace.Event("ring", "n", i.ToString());
        Trace.Event("ring", w => w.WriteNumber("last", 1));

        var recent = Trace.Recent();
        Assert.Equal(Trace.RecentCapacity, recent.Length);
        var ns = recent[..^1].Select(l => { using var d = JsonDocument.Parse(l); return int.Parse(d.RootElement.GetProperty("n").GetString()!); });
        // RecentCapacity + 8 events were written in all, so numbers 0 to 7 have dropped out and 8
        // is the oldest left.
        Assert.Equal(Enumerable.Range(8, Trace.RecentCapacity - 1), ns);
        using (var last = JsonDocument.Parse(recent[^1])) Assert.Equal(1, last.RootElement.GetProperty("last").GetInt32());

        // A constant string keeps the measured loop from allocating text of its own, as
        // i.ToString() would.
        const string value = "steady";
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 200; i++) Trace.Event("ring", "n", value);
        }));
    }

    [Fact]
    public void An_event_written_from_inside_another_reaches_the_file_and_the_outer_one_is_kept()
    {
        string path = Path.Combine(Path.GetTempPath(), "dinoscope-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            Trace.Open(path);
            Trace.Event("outer", w =>
            {
                // Written while the outer event is still being built, so the two must not share a
                // half-filled buffer. The inner one finishes first and so comes first in the file.
                Trace.Event("inner", "k", "v");
                w.WriteString("k", "o");
            });
            Trace.Close();
            var evs = File.ReadAllLines(path).Select(l => { using var d = JsonDocument.Parse(l); return d.RootElement.GetProperty("ev").GetString(); });
            Assert.Equal(new[] { "inner", "outer" }, evs);
            Assert.Contains("\"outer\"", Trace.Recent()[^1]);
        }
        finally { File.Delete(path); }
    }
}
