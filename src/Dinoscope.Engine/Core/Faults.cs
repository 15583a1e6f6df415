using System.Globalization;
using System.Runtime;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Core;

public enum FaultKind
{
    /// <summary>The process ran out of memory; nothing after it can be trusted to work.</summary>
    OutOfMemory,
    /// <summary>The same error on every frame for so long that the scene is as good as frozen.</summary>
    RepeatingError,
}

/// <summary>A fault that ends the run.</summary>
public sealed class FatalFault
{
    internal FatalFault(FaultKind kind, Exception exception, string where, string summary)
    {
        Kind = kind;
        Exception = exception;
        Where = where;
        Summary = summary;
    }

    public FaultKind Kind { get; }
    /// <summary>The exception that ended the run (for a repeating error, its latest occurrence).</summary>
    public Exception Exception { get; }
    /// <summary>What failed: "NavMeshAgent.Update", "physics step", "frame".</summary>
    public string Where { get; }
    /// <summary>One line for the log and the console.</summary>
    public string Summary { get; internal set; }
    /// <summary>Where the host's reporter put its crash report, if it wrote one.</summary>
    public string? ReportPath { get; internal set; }
}

/// <summary>
/// Every error the engine catches from game code (a behaviour's callbacks, a system, a routine, the loop,
/// drawing) goes through here. A one-off error is logged in full and the game goes on; an error that repeats
/// is logged in full a few times and then only counted; one that fails on every frame for seconds on end, or
/// running out of memory, ends the run: memory is freed, the host's reporter writes its crash report, one
/// line is logged and <see cref="Ended"/> tells the loop to stop.
/// </summary>
public sealed class FaultWatch
{
    // The thresholds are in seconds of the run's unscaled time (a headless run: 60 frames a second), so they
    // do not depend on the frame rate and a paused game (time scale 0) still counts.

    /// <summary>Occurrences of one kind of error logged whole, stack included: enough to see the pattern, too few to flood the log.</summary>
    public const int LoggedInFull = 3;

    /// <summary>
    /// Failures at most this far apart make one unbroken run. Wider than any frame (the clock takes at most a
    /// third of a second per frame) and than the gaps of a 50 Hz fixed step that skips frames; narrower than a
    /// retry every second or so (a flaky download), which therefore never forms a run.
    /// </summary>
    public const double RunGap = 0.5;

    /// <summary>While repeats are only counted, a line with the count at most this often.</summary>
    public const double CountEvery = 5;

    /// <summary>
    /// An unbroken run this long ends the game. Ten seconds of a scene that fails every frame is already worse
    /// than a crash report; no burst of one-off errors (a scene load, a flaky image) lasts that long.
    /// </summary>
    public const double FatalRun = 10;

    /// <summary>A kind of error quiet for this long is forgotten: should it come back, it is logged in full again.</summary>
    public const double ForgetAfter = 60;

    /// <summary>Kinds tracked at once; past it the quietest is forgotten, so a storm of distinct errors takes bounded memory.</summary>
    public const int MaxKinds = 64;

    private readonly Clock _clock;
    private readonly object _gate = new();
    private readonly Dictionary<Key, Tally> _kinds = new();
    private readonly List<Key> _forget = new();
    private FatalFault? _ended;

    // An out-of-memory error thrown anywhere, also where game code or a worker thread swallows it: the
    // frame's end picks it up (set from the first-chance hook, which must not allocate).
    private static OutOfMemoryException? _thrown;

    static FaultWatch()
    {
        AppDomain.CurrentDomain.FirstChanceException += static (_, a) =>
        {
            if (a.Exception is OutOfMemoryException oom) _thrown = oom;
        };
    }

    public FaultWatch(Clock clock)
    {
        _clock = clock;
        MemoryRelief.EnsureReserve();
    }

    /// <summary>
    /// Installed by the host: writes a crash report for the fault (store flushed on the way) and returns its
    /// path, or null. Called once, after memory was freed, before the run's last log line.
    /// </summary>
    public Func<FatalFault, string?>? Reporter { get; set; }

    /// <summary>Set once a fault ended the run; the loop stops after the frame.</summary>
    public FatalFault? Ended => Volatile.Read(ref _ended);

    /// <summary>True for an out-of-memory error, also one wrapped in another exception.</summary>
    public static bool IsOutOfMemory(Exception? e)
    {
        for (int depth = 0; e != null && depth < 8; depth++)
        {
            if (e is OutOfMemoryException) return true;
            if (e is AggregateException agg)
            {
                foreach (var inner in agg.InnerExceptions)
                    if (inner is OutOfMemoryException) return true;
            }
            e = e.InnerException;
        }
        return false;
    }

    /// <summary>
    /// An error caught from game code: <paramref name="what"/> failed (of <paramref name="owner"/>, the
    /// behaviour or system, when there is one; <paramref name="on"/> names the object). Never throws.
    /// </summary>
    public void Caught(Exception e, string what, Type? owner = null, string? on = null)
    {
        try
        {
            if (IsOutOfMemory(e))
            {
                End(FaultKind.OutOfMemory, e, Label(owner, what), null);
                return;
            }
            string? line = null;
            bool fatal = false;
            int count = 0;
            lock (_gate)
            {
                // the run is ending: what fails on the way out has nothing more to tell
                if (_ended != null) return;
                double now = Now;
                var key = new Key(owner, what, e.GetType());
                if (!_kinds.TryGetValue(key, out var t))
                {
                    if (_kinds.Count >= MaxKinds) ForgetQuietest();
                    t = new Tally { RunStart = now };
                    _kinds[key] = t;
                }
                else if (now - t.Last > RunGap) t.RunStart = now;
                t.Last = now;
                t.Count++;
                count = t.Count;
                if (t.Count <= LoggedInFull)
                    line = $"{Label(owner, what)}{On(on)} failed: {e}";
                else if (t.Count == LoggedInFull + 1)
                {
                    line = $"{Label(owner, what)} failed again ({e.GetType().Name}: {e.Message}); it repeats; further repeats counted";
                    t.CountedAt = now;
                }
                else t.Uncounted++;
                fatal = now - t.RunStart >= FatalRun;
            }
            if (line != null) Log.Error(line);
            if (fatal)
            {
                string label = Label(owner, what);
                End(FaultKind.RepeatingError, e, label,
                    $"{label} kept failing for {FatalRun.ToString(CultureInfo.InvariantCulture)} s without a break ({count} times; {e.GetType().Name}: {e.Message})");
            }
        }
        catch (Exception inner)
        {
            // the fault handler must never throw; running out of memory here still ends the run
            if (IsOutOfMemory(inner)) End(FaultKind.OutOfMemory, inner, what, null);
        }
    }

    /// <summary>
    /// An error caught from game code in the current world (for code that does not hold its world).
    /// Without a world it is only logged.
    /// </summary>
    public static void Report(Exception e, string what, Type? owner = null, string? on = null)
    {
        if (World.HasCurrent) World.Current.Faults.Caught(e, what, owner, on);
        else Log.Error($"{Label(owner, what)}{On(on)} failed: {e}");
    }

    // the run's unscaled time, and the frames the world never got to step (the loop failed before it)
    private double Now => _clock.UnscaledTime + _lostTime;
    private double _lostTime;

    /// <summary>A frame of <paramref name="seconds"/> failed before the world could step: its time still counts.</summary>
    internal void LostFrame(float seconds) => _lostTime += Math.Clamp(seconds, 0f, Clock.MaximumDeltaTime);

    /// <summary>At the end of each frame: due count lines, quiet kinds forgotten, an out-of-memory error swallowed elsewhere.</summary>
    internal void EndFrame()
    {
        if (_thrown != null)
        {
            var oom = Interlocked.Exchange(ref _thrown, null);
            if (oom != null && _ended == null) End(FaultKind.OutOfMemory, oom, WhereThrown(oom), null);
        }
        if (_kinds.Count == 0 || _ended != null) return;
        lock (_gate)
        {
            double now = Now;
            foreach (var (key, t) in _kinds)
            {
                bool quiet = now - t.Last >= ForgetAfter;
                if (t.Uncounted > 0 && (quiet || now - t.CountedAt >= CountEvery))
                {
                    Log.Error($"{Label(key.Owner, key.What)}: {t.Uncounted} more {key.Error.Name} in the last " +
                              $"{(now - t.CountedAt).ToString("0", CultureInfo.InvariantCulture)} s, {t.Count} in all");
                    t.Uncounted = 0;
                    t.CountedAt = now;
                }
                if (quiet) _forget.Add(key);
            }
            foreach (var key in _forget) _kinds.Remove(key);
            _forget.Clear();
        }
    }

    private void ForgetQuietest()
    {
        Key quietest = default;
        double oldest = double.PositiveInfinity;
        foreach (var (key, t) in _kinds)
            if (t.Last < oldest) { oldest = t.Last; quietest = key; }
        _kinds.Remove(quietest);
    }

    private void End(FaultKind kind, Exception e, string where, string? summary)
    {
        if (e is OutOfMemoryException oom) Interlocked.CompareExchange(ref _thrown, null, oom);
        var fault = new FatalFault(kind, e, where, "out of memory; the run ends");
        // the first fault ends the run; whatever fails after it was bound to
        if (Interlocked.CompareExchange(ref _ended, fault, null) != null) return;
        if (kind == FaultKind.OutOfMemory) MemoryRelief.FreeAll();
        try { fault.Summary = $"{summary ?? $"out of memory in {where}"}; the run ends"; }
        catch { }
        try { fault.ReportPath = Reporter?.Invoke(fault); }
        catch (Exception x) { try { Log.Error($"the crash report could not be written: {x.Message}"); } catch { } }
        try { Log.Error(fault.ReportPath != null ? $"{fault.Summary}; crash report {fault.ReportPath}" : fault.Summary); }
        catch { }
    }

    private static string WhereThrown(Exception e)
    {
        try
        {
            var site = e.TargetSite;
            return site?.DeclaringType != null ? $"{site.DeclaringType.Name}.{site.Name}" : "game code";
        }
        catch { return "game code"; }
    }

    private static string Label(Type? owner, string what) => owner == null ? what : $"{owner.Name}.{what}";
    private static string On(string? on) => on == null ? "" : $" on '{on}'";

    private readonly record struct Key(Type? Owner, string What, Type Error);

    private sealed class Tally
    {
        public int Count;
        public int Uncounted;
        public double Last;
        public double RunStart;
        public double CountedAt;
    }
}

/// <summary>
/// Memory given back when the process runs out, so that the crash report and the store can still be
/// written: a reserve held from the start, caches that can be rebuilt, then a full compacting collection.
/// </summary>
public static class MemoryRelief
{
    /// <summary>Held from the start and let go first: room for the report even when the caches are small.</summary>
    public const int ReserveBytes = 4 << 20;

    private static readonly object Gate = new();
    private static readonly List<Action> Droppers = new();
    private static byte[]? _reserve;

    /// <summary>Adds a cache to drop when memory runs out; it must be safe to call from any thread, once or more.</summary>
    public static void Register(Action drop)
    {
        lock (Gate) Droppers.Add(drop);
    }

    internal static void EnsureReserve()
    {
        if (Volatile.Read(ref _reserve) != null) return;
        try { Interlocked.CompareExchange(ref _reserve, new byte[ReserveBytes], null); }
        catch (OutOfMemoryException) { }
    }

    /// <summary>True while the reserve is held.</summary>
    public static bool HoldsReserve => Volatile.Read(ref _reserve) != null;

    public static void FreeAll()
    {
        Volatile.Write(ref _reserve, null);
        Action[] droppers;
        lock (Gate) droppers = Droppers.ToArray();
        foreach (var drop in droppers)
        {
            try { drop(); }
            catch { }
        }
        try
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        catch { }
    }
}
