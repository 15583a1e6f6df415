/*
 * Checks what an exception leaves on disk when no game code catches it. The first test runs the
 * crashing game in a child process on a temporary data folder, reads the report and the saved
 * store there, then launches a second game on the same folder in this process and listens for the
 * log line that names the report. The second test leaves a faulted task to the garbage collector
 * while a game runs. Both belong to the "World" collection, so xUnit does not run them in parallel
 * with other classes of that collection.
 */
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.Tests.services;

[Collection("World")]
public sealed class CrashReportTests
{
    [Fact]
    public void A_worker_thread_fault_leaves_one_whole_report_and_a_saved_store_and_the_next_launch_says_so()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The child returns 0 if it outlives its wait, so a nonzero code shows that the fault
            // ended the process.
            Assert.NotEqual(0, CrashOnPurpose.RunChild(dir));

            string crashes = Path.Combine(dir, "crashes");
            var files = Directory.GetFiles(crashes);
            string report = Assert.Single(files); // no temporary file left beside it
            Assert.StartsWith(CrashReports.FilePrefix, Path.GetFileName(report));
            using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
            {
                var r = doc.RootElement;
                Assert.True(DateTime.TryParse(r.GetProperty("time").GetString(), out _));
                Assert.Equal(CrashReports.GameVersion, r.GetProperty("version").GetString());
                Assert.Equal("Menu", r.GetProperty("scene").GetString());
                Assert.Contains("crash-worker", r.GetProperty("origin").GetString());
                var e = r.GetProperty("exception");
                Assert.Equal(typeof(InvalidOperationException).FullName, e.GetProperty("type").GetString());
                Assert.Contains(CrashOnPurpose.Message, e.GetProperty("text").GetString());
                Assert.Contains(" at ", e.GetProperty("text").GetString());
                var trace = r.GetProperty("trace").EnumerateArray().ToList();
                Assert.InRange(trace.Count, 1, Dinoscope.Engine.Hosting.Trace.RecentCapacity);
                Assert.Contains(trace, t => t.GetProperty("ev").GetString() == "scene");
            }

            // the store was saved on the way out, unsaved change included, and it parses
            using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, GameApp.StoreFileName))))
                Assert.Equal(7, prefs.RootElement.GetProperty("ints").GetProperty(CrashOnPurpose.ProbeKey).GetInt32());

            var lines = new List<string>();
            // The lock keeps the list whole if a log line is written on another thread. The
            // handler must be attached before the launch, whose line it waits for.
            void OnLog(LogLevel level, string line) { if (line.Contains("crash report")) lock (lines) lines.Add(line); }
            Log.Written += OnLog;
            try
            {
                using var next = new TestGame(dataDir: dir);
                Assert.Equal(7, Prefs.GetInt(CrashOnPurpose.ProbeKey));
            }
            finally { Log.Written -= OnLog; }
            Assert.Contains(report, Assert.Single(lines));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Kept out of line so that the caller's frame holds no reference to the task. The collector
    /// can then finalize it, which is what raises the unobserved exception event.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FaultATaskNobodyAwaits() => _ = Task.FromException(new TimeoutException("a task left to fail"));

    [Fact]
    public void A_faulted_task_nobody_awaited_is_reported_once_and_the_run_goes_on()
    {
        using var g = new TestGame();
        g.Step();
        FaultATaskNobodyAwaits();
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        g.Step(5);
        string crashes = Path.Combine(g.DataDir, "crashes");
        // A collection covers the whole process, so tasks left by other code may be reported here
        // too. The text filter counts this test's fault alone.
        var reports = CrashReports.Existing(crashes)
            .Where(f => File.ReadAllText(f).Contains("a task left to fail")).ToList();
        string report = Assert.Single(reports);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The runtime hands over an unobserved task fault wrapped in an AggregateException. The
        // TimeoutException therefore shows in the text, not in the type.
        Assert.Equal(typeof(AggregateException).FullName, doc.RootElement.GetProperty("exception").GetProperty("type").GetString());
        Assert.Contains("nobody awaited", doc.RootElement.GetProperty("origin").GetString());
    }
}
