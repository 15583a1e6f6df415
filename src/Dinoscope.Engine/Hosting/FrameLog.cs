/*
 * Records the cost of each frame in memory and writes all of it as one table at the end. Watch is
 * called once to hook the scene events; then each frame goes BeginFrame, InputDone, StepDone,
 * EndFrame on the same thread, since the byte and compile counters are read for the calling
 * thread. BeginFrame stores starting values, EndFrame turns them into differences and appends a
 * row, and Write prints the rows.
 */
using System.Diagnostics;
using System.Globalization;

namespace Dinoscope.Engine.Hosting;

/// <summary>
/// One line per frame for --frame-log: its time split into input, step and draw, the bytes it allocated,
/// the collections it ran, the methods compiled on the main thread and the scene it ended in. Kept in memory and written when the run stops, so a
/// long frame is never the log's own write.
/// </summary>
public sealed class FrameLog
{
    private readonly struct Row
    {
        public readonly double Total, Input, Step, Build, Draw;
        public readonly long Bytes;
        public readonly int Gen0, Gen1, Gen2;
        public readonly long JitMethods;
        public readonly double JitMs;
        public readonly string Scene;
        public readonly bool Loaded;

        public Row(double total, double input, double step, double build, double draw, long bytes, int g0, int g1, int g2,
            long jitMethods, double jitMs, string scene, bool loaded)
        {
            JitMethods = jitMethods; JitMs = jitMs;
            Total = total; Input = input; Step = step; Build = build; Draw = draw; Bytes = bytes;
            Gen0 = g0; Gen1 = g1; Gen2 = g2; Scene = scene; Loaded = loaded;
        }
    }

    private Row[] _rows = new Row[4096];
    private int _count;
    /// <summary>
    /// Raw Stopwatch ticks, turned into milliseconds only when a row is made.
    /// </summary>
    private long _start, _afterInput, _afterStep, _buildStart, _buildTicks;
    private long _bytes;
    private int _g0, _g1, _g2;
    private long _jitMethods;
    private TimeSpan _jitTime;

    public FrameLog(string path) => Path = path;

    public string Path { get; }
    public int Count => _count;

    public void BeginFrame()
    {
        // The counters are read before the start timestamp, so reading them is not part of the
        // measured time.
        _bytes = GC.GetAllocatedBytesForCurrentThread();
        _g0 = GC.CollectionCount(0);
        _g1 = GC.CollectionCount(1);
        _g2 = GC.CollectionCount(2);
        _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _buildTicks = 0;
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>Times each scene build (old scene out, new one built) inside the step.</summary>
    public void Watch(Core.SceneManager scenes)
    {
        scenes.SceneUnloading += _ => _buildStart = Stopwatch.GetTimestamp();
        // Zero means no unload was seen, so a load without one before it adds nothing. Several
        // builds in one frame add up in _buildTicks.
        scenes.SceneLoaded += _ => { if (_buildStart != 0) _buildTicks += Stopwatch.GetTimestamp() - _buildStart; _buildStart = 0; };
    }

    public void InputDone() => _afterInput = Stopwatch.GetTimestamp();
    public void StepDone() => _afterStep = Stopwatch.GetTimestamp();

    public void EndFrame(string scene, bool loaded)
    {
        long end = Stopwatch.GetTimestamp();
        // A marker not set this frame still holds an older value. Pulling it up keeps intervals
        // from going negative: with start 1000 and an old input mark of 400, input becomes 1000
        // and counts as 0 ms.
        if (_afterInput < _start) _afterInput = _start;
        if (_afterStep < _afterInput) _afterStep = _afterInput;
        // The end time is already taken, so growing the array, from 4096 to 8192 rows the first
        // time, is not timed.
        if (_count == _rows.Length) Array.Resize(ref _rows, _count * 2);
        // Input, step and draw share their boundaries and add up to the total; build is an extra
        // figure measured by the scene events. A generation 2 collection also raises the counts of
        // generations 0 and 1, so one of them shows as 1, 1, 1.
        _rows[_count++] = new Row(
            Stopwatch.GetElapsedTime(_start, end).TotalMilliseconds,
            Stopwatch.GetElapsedTime(_start, _afterInput).TotalMilliseconds,
            Stopwatch.GetElapsedTime(_afterInput, _afterStep).TotalMilliseconds,
            _buildTicks * 1000.0 / Stopwatch.Frequency,
            Stopwatch.GetElapsedTime(_afterStep, end).TotalMilliseconds,
            GC.GetAllocatedBytesForCurrentThread() - _bytes,
            GC.CollectionCount(0) - _g0, GC.CollectionCount(1) - _g1, GC.CollectionCount(2) - _g2,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jitMethods,
            (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jitTime).TotalMilliseconds,
            scene, loaded);
    }

    /// <summary>Writes the rows as tab-separated text with a header; a failed write is one log line.</summary>
    public void Write()
    {
        try
        {
            // The full path is taken first, so a bare file name resolves to the current directory
            // instead of an empty one.
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var w = new StreamWriter(Path, append: false);
            w.WriteLine("frame\tms\tinput_ms\tstep_ms\tbuild_ms\tdraw_ms\tbytes\tgc0\tgc1\tgc2\tjit_methods\tjit_ms\tscene\tloaded");
            // The invariant culture keeps a point as the decimal mark on every machine, so the
            // columns parse the same everywhere.
            var c = CultureInfo.InvariantCulture;
            for (int i = 0; i < _count; i++)
            {
                var r = _rows[i];
                w.WriteLine(string.Create(c, $"{i}\t{r.Total:F3}\t{r.Input:F3}\t{r.Step:F3}\t{r.Build:F3}\t{r.Draw:F3}\t{r.Bytes}\t{r.Gen0}\t{r.Gen1}\t{r.Gen2}\t{r.JitMethods}\t{r.JitMs:F3}\t{r.Scene}\t{(r.Loaded ? 1 : 0)}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only file and path errors end here; other exceptions reach the caller.
            Core.Log.Error($"could not write the frame log to {Path}: {e.Message}");
        }
    }
}
