/*
 * Plays whole headless runs through Program.Play with a behaviour that throws on chosen frames,
 * and checks whether the run goes on or ends. Case pairs each throwing pattern with the exit code
 * it must give. A run that survives must reach its frame limit with no report and nothing on the
 * error writer; one that ends must stop near the expected frame and leave one report, one error
 * line and a bounded number of log lines. Each case uses its own temporary data folder.
 */
using System.Text.Json;
using Dinoscope.Desktop;
using Dinoscope.Engine.Core;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.Tests.services;

[Collection("World")]
public sealed class FatalFaultTests
{
    /// <summary>Lives through every scene of the run and throws what it is told, frame by frame.</summary>
    private sealed class Thrower : Behaviour
    {
        public Func<long, Exception?> Throws = _ => null;
        public long Frames;

        public override void Update()
        {
            // Recorded before the throw, so after the run it holds the last frame on which Update
            // ran, throwing or not.
            Frames = World.Current.Clock.FrameCount;
            if (Throws(Frames) is { } e) throw e;
        }
    }

    public static TheoryData<string> CaseNames => new() { "one-off", "burst below the threshold", "steady repeat", "out of memory" };

    /// <summary>
    /// The burst covers frames 60 to 359, which is 300 frames or five seconds at 60 frames a
    /// second. The two fatal patterns never stop throwing, so only the run's own end can stop them.
    /// </summary>
    private static (Func<long, Exception?> Throws, int Exit) Case(string name) => name switch
    {
        "one-off" => (f => f == 60 ? new InvalidOperationException("a one-off") : null, ExitCodes.Ok),
        "burst below the threshold" => (f => f is >= 60 and < 360 ? new InvalidOperationException("five seconds of it") : null, ExitCodes.Ok),
        "steady repeat" => (f => f >= 60 ? new InvalidOperationException("the agent has no path") : null, ExitCodes.RepeatingError),
        "out of memory" => (f => f >= 60 ? new OutOfMemoryException() : null, ExitCodes.OutOfMemory),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_throwing_behaviour_is_logged_or_ends_the_run_with_a_report_and_its_exit_code(string name)
    {
        var (throws, exit) = Case(name);
        const int limit = 1500;
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-fatal-" + Guid.NewGuid().ToString("N"));
        try
        {
            Welcome.Stored(dir);
            var options = CommandLine.Parse(new[] { "--headless", "--frames", limit.ToString(), "--data-dir", dir, "--seed", "1" });
            Thrower? thrower = null;
            var err = new StringWriter();
            // The callback adds the thrower to the game that Play has built. The captured variable
            // keeps a reference to it, so its frame count can be read after Play returns.
            int code = Program.Play(options, TextWriter.Null, err, app =>
            {
                var go = new GameObject("Thrower");
                // Without this the thrower would be destroyed at the first scene change, and the
                // later frames would not throw.
                EngineObject.DontDestroyOnLoad(go);
                thrower = go.AddComponent<Thrower>();
                thrower.Throws = throws;
            });

            Assert.Equal(exit, code);
            var reports = CrashReports.Existing(Path.Combine(dir, "crashes"));
            if (exit == ExitCodes.Ok)
            {
                Assert.Empty(reports);
                Assert.Equal("", err.ToString());
                // Frames count from 0, so a full run of 1500 ends on frame 1499.
                Assert.Equal(limit - 1, thrower!.Frames);
                return;
            }

            // stopped long before its limit: at once for out of memory, after ten seconds of failing otherwise
            long expectedEnd = exit == ExitCodes.OutOfMemory ? 60 : 60 + (long)(FaultWatch.FatalRun * 60);
            // The failing starts at frame 60. With a FatalRun of ten seconds the end is due at 60
            // + 600 = 660, and up to five frames more are allowed.
            Assert.InRange(thrower!.Frames, expectedEnd, expectedEnd + 5);
            string line = Assert.Single(err.ToString().TrimEnd().Split('\n'));
            string report = Assert.Single(reports);
            Assert.Contains(report, line);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            Assert.Contains("Thrower.Update", r.GetProperty("origin").GetString());
            Assert.Contains("the run ends", r.GetProperty("origin").GetString());
            var e = r.GetProperty("exception");
            Assert.Equal(exit == ExitCodes.OutOfMemory ? typeof(OutOfMemoryException).FullName : typeof(InvalidOperationException).FullName,
                e.GetProperty("type").GetString());
            Assert.Contains(" at ", e.GetProperty("text").GetString());

            // the log holds the first few in full and one line for the end, not a line a frame
            string log = File.ReadAllText(Path.Combine(dir, "logs", "game.log"));
            int told = log.Split('\n').Count(l => l.Contains("[error]", StringComparison.Ordinal) && l.Contains("Thrower.Update", StringComparison.Ordinal));
            // The steady case throws on hundreds of frames, so this upper bound is what proves
            // that repeats are held back. The lower bound makes sure that the fault was logged at
            // all.
            Assert.InRange(told, 1, FaultWatch.LoggedInFull + 4);
            Assert.Contains($"; the run ends; crash report {report}", log);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
