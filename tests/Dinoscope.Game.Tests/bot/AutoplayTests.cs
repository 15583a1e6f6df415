using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Text.Json;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.bot;

/// <summary>
/// Every level played by the bot, in a few processes of their own (the test assembly's <see cref="Command"/>) at
/// once, each playing its share of the levels one after another: every level is a new run of the game, which
/// starts with the class-wide state of a fresh process (see ClassStateTests), and the tests only read back
/// the trace. A process per level cost a runtime's start and warm-up thirty times over.
/// </summary>
public sealed class AutoplayLevels
{
    public const string Command = "autoplay-level";

    private readonly Dictionary<int, (int Exit, List<JsonElement> Events, string Complaints)> _runs = new();

    public AutoplayLevels()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            int count = LevelCatalogue.Shipped.Count, children = Math.Max(2, Environment.ProcessorCount / 2);
            // dealt out in turn, so the long levels near the end do not all land in one process
            var shares = Enumerable.Range(0, children)
                .Select(c => Enumerable.Range(1, count).Where(level => (level - 1) % children == c).ToArray())
                .Where(share => share.Length > 0);
            Parallel.ForEach(shares, new ParallelOptions { MaxDegreeOfParallelism = children }, share =>
            {
                var run = RunChild(share, dir);
                foreach (int level in share)
                {
                    string file = TraceFile(dir, level);
                    var events = File.Exists(file)
                        ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
                        : new List<JsonElement>();
                    lock (_runs) _runs[level] = (run.Exit, events, run.Complaints);
                }
            });
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The trace of <paramref name="level"/>'s run; fails when its process did not end well.</summary>
    public List<JsonElement> Of(int level)
    {
        var (exit, events, complaints) = _runs[level];
        Assert.True(exit == 0, $"level {level}: the run's process exited with {exit}: {complaints}");
        return events;
    }

    private static string TraceFile(string dir, int level) => Path.Combine(dir, $"level-{level}.jsonl");

    /// <summary>In the child: each of <paramref name="levels"/> (comma-separated) in turn, its trace in <paramref name="dir"/>.</summary>
    public static int Run(string levels, string dir)
    {
        foreach (string level in levels.Split(','))
        {
            int n = int.Parse(level, System.Globalization.CultureInfo.InvariantCulture);
            Run(n, TraceFile(dir, n));
        }
        return 0;
    }

    /// <summary>
    /// In the child: the level with the bot through the player's own input, until the outcome is known (or the
    /// time runs out, as --seconds 600 would); every trace line goes to <paramref name="traceFile"/>.
    /// </summary>
    public static int Run(int level, string traceFile)
    {
        var lines = new List<string>();
        bool done = false;
        void OnTrace(string line)
        {
            lines.Add(line);
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("ev").GetString() == "outcome") done = true;
        }
        Trace.Written += OnTrace;
        try
        {
            using var game = new TestGame(o => { o.Level = level; o.Autoplay = true; });
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            loop.AfterStep += w => { if (done) loop.Quit(); };
            loop.Run(new RunLimits { Seconds = 600 });
        }
        finally { Trace.Written -= OnTrace; }
        File.WriteAllLines(traceFile, lines);
        return 0;
    }

    private static (int Exit, string Complaints) RunChild(int[] levels, string dir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(AutoplayLevels).Assembly.Location);
        psi.ArgumentList.Add(Command);
        psi.ArgumentList.Add(string.Join(',', levels));
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "did not finish within 300 s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

public sealed class AutoplayTests(AutoplayLevels runs) : IClassFixture<AutoplayLevels>
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalogue.Shipped.Count; n++) d.Add(n);
        return d;
    }

    /// <summary>The bot wins every level through the player's own input, with kills on the part the level asks for.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_completes_the_level_with_kills_on_the_required_part(int level)
    {
        var events = runs.Of(level);

        var outcome = events.Find(e => e.GetProperty("ev").GetString() == "outcome");
        Assert.True(outcome.ValueKind == JsonValueKind.Object, $"level {level}: no outcome in 600 s");
        Assert.Equal("complete", outcome.GetProperty("result").GetString());
        Assert.Equal(level, outcome.GetProperty("level").GetInt32());

        string required = LevelCatalogue.Shipped.Levels[level - 1].Levelbodyparttarget switch
        {
            UIcontrol.LevelInfo.Bodyparttarget.Brain => "Brain",
            UIcontrol.LevelInfo.Bodyparttarget.Lungs => "Lungs",
            UIcontrol.LevelInfo.Bodyparttarget.Heart => "Heart",
            UIcontrol.LevelInfo.Bodyparttarget.Weakpoint => "Weakpoint",
            _ => "",
        };
        var counted = events.FindAll(e => e.GetProperty("ev").GetString() == "kill" && e.GetProperty("counted").GetBoolean());
        Assert.Equal(LevelCatalogue.Shipped.Levels[level - 1].Totaltarget, counted.Count);
        if (required != "") Assert.All(counted, k => Assert.Equal(required, k.GetProperty("part").GetString()));

        // near its range the bot stands and aims: it does not walk and raise the scope by turns
        int toggles = events.Count(e => e.GetProperty("ev").GetString() == "bot" && e.GetProperty("press").GetString() == nameof(UIcontrol.CheckZoomstatus));
        int shots = events.Count(e => e.GetProperty("ev").GetString() == "shot");
        Assert.True(toggles <= 2 * shots + 4, $"level {level}: the scope went up or down {toggles} times for {shots} shots");

        // the lessons of levels 1 and 3 are taken step by step, each hint once and in order (level 3's to its
        // next-target step, which frees the stick); no other level has one
        int[] lesson = level switch { 1 => new[] { 0, 1, 2, 3, 4, 7, 5, 6, 8 }, 3 => new[] { 0, 1, 2, 3, 4 }, _ => Array.Empty<int>() };
        var hints = events.FindAll(e => e.GetProperty("ev").GetString() == "tutorial").Select(e => e.GetProperty("hint").GetInt32()).ToArray();
        Assert.Equal(lesson, hints);
    }
}
