using System.Diagnostics;

namespace Dinoscope.Engine.Hosting;

/// <summary>Frame-time percentiles and allocated bytes per frame, for --bench.</summary>
public sealed class FrameStats
{
    private double[] _times = new double[4096];
    private long[] _allocs = new long[4096];
    private int _count;
    private long _frameStart;
    private long _allocStart;

    /// <summary>Frames before this many are warm-up (scene building, JIT) and are left out.</summary>
    public int WarmupFrames { get; set; } = 120;
    public int Count => Math.Max(0, _count - WarmupFrames);

    public void BeginFrame()
    {
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (_count == _times.Length)
        {
            Array.Resize(ref _times, _count * 2);
            Array.Resize(ref _allocs, _count * 2);
        }
        _times[_count] = ms;
        _allocs[_count] = bytes;
        _count++;
    }

    public (double P50, double P95, double P99, double Max, double MeanAllocBytes, long MaxAllocBytes) Summarise()
    {
        int start = _count > WarmupFrames ? WarmupFrames : 0;
        int n = _count - start;
        if (n <= 0) return (0, 0, 0, 0, 0, 0);
        var t = new double[n];
        Array.Copy(_times, start, t, 0, n);
        Array.Sort(t);
        long sum = 0, max = 0;
        for (int i = start; i < _count; i++)
        {
            sum += _allocs[i];
            if (_allocs[i] > max) max = _allocs[i];
        }
        double P(double q) => t[Math.Min(n - 1, (int)Math.Floor(q * (n - 1) + 0.5))];
        return (P(0.50), P(0.95), P(0.99), t[n - 1], (double)sum / n, max);
    }

    public string Report()
    {
        var s = Summarise();
        return $"frames {Count} (after {WarmupFrames} warm-up)  frame time ms: p50 {s.P50:F3}  p95 {s.P95:F3}  p99 {s.P99:F3}  max {s.Max:F3}  " +
               $"allocated bytes/frame: mean {s.MeanAllocBytes:F1}  max {s.MaxAllocBytes}";
    }
}
