using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Engine.Tests.Core;

public sealed class FaultTests
{
    public enum Site { Update, FixedUpdate, LateUpdate, System, Loop, Swallowed }

    /// <summary>Throws what <see cref="Throws"/> gives for the frame, from the callback it is told.</summary>
    private sealed class Failing : Behaviour
    {
        public Site Where;
        public Func<long, Exception?> Throws = _ => null;

        private void Maybe(Site site)
        {
            if (site != Where || Throws(World.Current.Clock.FrameCount) is not { } e) return;
            if (Where != Site.Swallowed) throw e;
            // game code that catches everything and carries on
            try { throw e; }
            catch (Exception) { }
        }

        public override void Update() { Maybe(Site.Update); Maybe(Site.Swallowed); }
        public override void FixedUpdate() => Maybe(Site.FixedUpdate);
        public override void LateUpdate() => Maybe(Site.LateUpdate);
    }

    private sealed class FailingSystem : IWorldSystem
    {
        public Func<long, Exception?> Throws = _ => null;
        public void Update()
        {
            if (Throws(World.Current.Clock.FrameCount) is { } e) throw e;
        }
    }

    private static void Add(string name, Site where, Func<long, Exception?> throws)
    {
        var f = new GameObject(name).AddComponent<Failing>();
        f.Where = where;
        f.Throws = throws;
    }

    /// <summary>Headless frames, counted: a loop that fails before the world steps still runs frames.</summary>
    private sealed class FrameCounting : IHostBackend
    {
        private readonly HeadlessBackend _inner = new();
        public int Count;
        public bool IsOpen => true;
        public float BeginFrame(World world) { Count++; return _inner.BeginFrame(world); }
        public void EndFrame(World world) { }
        public void Shutdown() { }
    }

    private static int _dropped;

    static FaultTests() => MemoryRelief.Register(() => Interlocked.Increment(ref _dropped));

    private static readonly Func<long, Exception?> Never = _ => null;
    private static Exception Bad() => new InvalidOperationException("the agent has no path");
    private static Exception Oom() => new OutOfMemoryException();

    /// <param name="Frames">The run's frame limit (60 a second).</param>
    /// <param name="Ends">How the run ends, or null when it runs to its limit.</param>
    /// <param name="EndsBy">The last frame the fault must have ended the run by.</param>
    /// <param name="MostErrorLines">The error lines the run may log.</param>
    public sealed record Case(Site Where, Func<long, Exception?> Throws, int Frames, FaultKind? Ends, long EndsBy, int MostErrorLines,
        Func<long, Exception?>? Beside = null);

    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["one-off"] = new(Site.Update, f => f == 10 ? Bad() : null, 1200, null, 0, 1),
        // four seconds of failing on every frame (a scene that cannot find its player yet), then fine
        ["burst below the threshold"] = new(Site.Update, f => f is >= 60 and < 300 ? Bad() : null, 6000, null, 0, 5),
        // a download retried every second fails every time: counted, never fatal
        ["a retry every second"] = new(Site.Update, f => f % 60 == 0 ? Bad() : null, 7200, null, 0, 3 + 1 + 7200 / 60 / 5 + 1),
        ["steady repeat in Update"] = new(Site.Update, _ => Bad(), 6000, FaultKind.RepeatingError, 610, 7),
        // 50 Hz steps in 60 Hz frames: some frames have none, and that is no break
        ["steady repeat in FixedUpdate"] = new(Site.FixedUpdate, _ => Bad(), 6000, FaultKind.RepeatingError, 610, 7),
        ["steady repeat in a system"] = new(Site.System, _ => Bad(), 6000, FaultKind.RepeatingError, 610, 7),
        ["steady repeat out of the frame"] = new(Site.Loop, _ => Bad(), 6000, FaultKind.RepeatingError, 610, 7),
        // a second kind of error amid the counted repeats is still told in full
        ["steady repeat with a one-off beside it"] = new(Site.Update, _ => Bad(), 6000, FaultKind.RepeatingError, 610, 8,
            f => f == 400 ? new FormatException("a one-off beside") : null),
        ["out of memory in Update"] = new(Site.Update, f => f >= 30 ? Oom() : null, 6000, FaultKind.OutOfMemory, 31, 1),
        ["out of memory in FixedUpdate"] = new(Site.FixedUpdate, f => f >= 30 ? Oom() : null, 6000, FaultKind.OutOfMemory, 31, 1),
        ["out of memory in LateUpdate"] = new(Site.LateUpdate, f => f >= 30 ? Oom() : null, 6000, FaultKind.OutOfMemory, 31, 1),
        ["out of memory in a system"] = new(Site.System, f => f >= 30 ? Oom() : null, 6000, FaultKind.OutOfMemory, 31, 1),
        ["out of memory out of the frame"] = new(Site.Loop, f => f >= 30 ? Oom() : null, 6000, FaultKind.OutOfMemory, 31, 1),
        ["out of memory swallowed by game code"] = new(Site.Swallowed, f => f >= 30 ? Oom() : null, 6000, FaultKind.OutOfMemory, 31, 1),
        ["out of memory wrapped in another error"] = new(Site.Update,
            f => f >= 30 ? new TypeInitializationException("Big", new OutOfMemoryException()) : null, 6000, FaultKind.OutOfMemory, 31, 1),
        // both rules at once: running out of memory while a repeat is being counted ends it as what it is
        ["out of memory amid a steady repeat"] = new(Site.Update, f => f == 300 ? Oom() : Bad(), 6000, FaultKind.OutOfMemory, 300, 6),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Errors_are_told_counted_or_end_the_run(string name)
    {
        var c = Cases[name];
        var world = new World();
        var reports = new List<FatalFault>();
        world.Faults.Reporter = f => { reports.Add(f); return "crashes/report.json"; };
        world.Scenes.Register("A", _ =>
        {
            Add("dino", c.Where, c.Throws);
            if (c.Beside != null) Add("beside", Site.Update, c.Beside);
        });
        world.Scenes.LoadSceneImmediate("A");
        if (c.Where == Site.System) world.AddSystem(new FailingSystem { Throws = c.Throws });
        var frames = new FrameCounting();
        var loop = new GameLoop(world, frames);
        if (c.Where == Site.Loop)
            loop.BeforeStep += w => { if (c.Throws(w.Clock.FrameCount) is { } e) throw e; };
        int droppedBefore = _dropped;

        using var log = new LogCapture();
        loop.Run(new RunLimits { Frames = c.Frames });

        int errors = log.CountAtLeast(LogLevel.Error);
        Assert.InRange(errors, 1, c.MostErrorLines);
        if (c.Ends is not { } kind)
        {
            Assert.Null(loop.Fault);
            Assert.Empty(reports);
            Assert.Equal(c.Frames, frames.Count);
            return;
        }

        var fault = Assert.IsType<FatalFault>(loop.Fault);
        Assert.Equal(kind, fault.Kind);
        Assert.Same(fault, Assert.Single(reports));
        Assert.Equal("crashes/report.json", fault.ReportPath);
        // the loop stops after the frame the fault came in (50 Hz steps skip a frame now and then)
        Assert.InRange(frames.Count - 1, c.EndsBy - (kind == FaultKind.RepeatingError ? 20 : 2), c.EndsBy);
        Assert.True(log.Has(LogLevel.Error, $"{fault.Summary}; crash report crashes/report.json"));
        Assert.Contains("the run ends", fault.Summary);
        if (kind == FaultKind.OutOfMemory)
        {
            Assert.True(FaultWatch.IsOutOfMemory(fault.Exception));
            Assert.StartsWith("out of memory in ", fault.Summary);
            Assert.True(_dropped > droppedBefore, "the caches were not dropped");
            Assert.False(MemoryRelief.HoldsReserve);
        }
        else
        {
            Assert.Contains("kept failing for 10 s without a break", fault.Summary);
            Assert.True(log.Has(LogLevel.Error, "it repeats; further repeats counted"));
        }
        if (c.Beside != null) Assert.True(log.Has(LogLevel.Error, "a one-off beside"));

        // stepped on by hand after the end (a test, a last frame): nothing more is logged or reported
        int before = log.CountAtLeast(LogLevel.Error);
        world.StepFrames(120);
        Assert.Equal(before, log.CountAtLeast(LogLevel.Error));
        Assert.Single(reports);
    }

    [Fact]
    public void Repeats_past_the_first_few_are_counted_and_the_counts_add_up()
    {
        var world = new World();
        world.Scenes.Register("A", _ =>
            Add("dino", Site.Update, f => f is >= 60 and < 300 ? Bad() : null));
        world.Scenes.LoadSceneImmediate("A");
        using var log = new LogCapture();
        world.StepFrames(600);

        var lines = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(FaultWatch.LoggedInFull, lines.Count(l => l.StartsWith("Failing.Update failed: System.InvalidOperationException", StringComparison.Ordinal)));
        Assert.Single(lines, l => l.Contains("it repeats; further repeats counted"));
        // 240 failures: the first few whole, one saying so, the rest in count lines
        int counted = lines.Where(l => l.Contains(" more InvalidOperationException in the last "))
            .Sum(l => int.Parse(l.Split(": ")[1].Split(' ')[0]));
        Assert.Equal(240 - FaultWatch.LoggedInFull - 1, counted);
        Assert.Contains(lines, l => l.EndsWith("240 in all", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kind_quiet_long_enough_is_told_in_full_again()
    {
        var world = new World();
        long back = 60 + (long)(FaultWatch.ForgetAfter * 60) + 600;
        world.Scenes.Register("A", _ =>
            Add("dino", Site.Update, f => f is >= 60 and < 120 || f == back ? Bad() : null));
        world.Scenes.LoadSceneImmediate("A");
        using var log = new LogCapture();
        world.StepFrames((int)back + 2);
        Assert.Equal(FaultWatch.LoggedInFull + 1, log.Lines.Count(l => l.Message.StartsWith("Failing.Update failed:", StringComparison.Ordinal)));
        Assert.Null(world.Faults.Ended);
    }
}
