/*
 * Collects per-frame time, allocation and render figures, then reduces them to percentiles and a
 * one-line report. BeginFrame and EndFrame bracket each frame on one thread and fill parallel
 * arrays, in which one index is one frame. Summarise leaves out the warm-up, splits allocations
 * into steady and one-off frames, and works on sorted copies so recording can go on afterwards.
 * Report formats that summary.
 */
using System.Diagnostics;

namespace Dinoscope.Engine.Hosting;

/// <summary>
/// Frame-time percentiles and allocated bytes per frame, for --bench. Allocations are summarised over the
/// steady state: the start-up warm-up and the frames around a scene load (building the scene, the first
/// frames of its objects) are one-off costs, counted apart so they do not hide a steady leak or pass for one.
/// </summary>
public sealed class FrameStats
{
    /// <summary>
    /// These arrays always have the same length and grow together in EndFrame; a new column needs
    /// its place in that block too.
    /// </summary>
    private double[] _times = new double[4096];
    private long[] _allocs = new long[4096];
    private bool[] _oneOff = new bool[4096];
    private long[] _triangles = new long[4096];
    private int[] _drawCalls = new int[4096];
    private int[] _uiDrawCalls = new int[4096];
    private int[] _uiQuads = new int[4096];
    private int[] _uiCached = new int[4096];
    private int[] _uiRedrawn = new int[4096];
    private float[] _scales = new float[4096];
    private int _count;
    private long _frameStart;
    private long _allocStart;
    /// <summary>
    /// Frames still to be marked one-off, the current one included; EndFrame counts it down.
    /// </summary>
    private int _settleLeft;

    /// <summary>Frames before this many are warm-up (scene building, JIT) and are left out.</summary>
    public int WarmupFrames { get; set; } = 120;

    /// <summary>Frames after a scene load (its own included) whose allocations count as one-off.</summary>
    public int SceneSettleFrames { get; set; } = 30;

    /// <summary>
    /// Frames past the warm-up, and 0 while the run is still inside it.
    /// </summary>
    public int Count => Math.Max(0, _count - WarmupFrames);

    public readonly record struct Summary(
        double P50, double P95, double P99, double Max,
        int SteadyFrames, int AllocatingFrames, long AllocP50, long AllocP99, long AllocMax, double AllocMean,
        int OneOffFrames, long OneOffMax, long OneOffTotal,
        long TrianglesP50, long TrianglesP95, int DrawCallsP50, int DrawCallsP95,
        int UiDrawCallsP50, int UiDrawCallsP95, int UiQuadsP50, int UiQuadsP95, float ScaleP50, float ScaleMin,
        int UiCachedP50 = 0, int UiCachedP95 = 0, int UiRedrawFrames = 0);

    /// <summary>Set for the floor run (clear and show only), which the report names.</summary>
    public bool Floor { get; set; }

    public void BeginFrame()
    {
        // The clock is read last here and first in EndFrame, so the byte counter reads stay
        // outside the measured time.
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <param name="sceneLoaded">A scene was loaded during this frame: it and the next few frames are one-off.</param>
    /// <param name="render">What the renderer drew this frame (nothing without a window).</param>
    public void EndFrame(bool sceneLoaded = false, Rendering.RenderStats? render = null)
    {
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        // Read before the arrays can grow, so their new storage is not charged to the frame being
        // recorded.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (_count == _times.Length)
        {
            Array.Resize(ref _times, _count * 2);
            Array.Resize(ref _allocs, _count * 2);
            Array.Resize(ref _oneOff, _count * 2);
            Array.Resize(ref _triangles, _count * 2);
            Array.Resize(ref _drawCalls, _count * 2);
            Array.Resize(ref _uiDrawCalls, _count * 2);
            Array.Resize(ref _uiQuads, _count * 2);
            Array.Resize(ref _uiCached, _count * 2);
            Array.Resize(ref _uiRedrawn, _count * 2);
            Array.Resize(ref _scales, _count * 2);
        }
        // Without render figures the counts are 0 and the scale is 1, so a run without a window
        // still fills every column.
        _uiDrawCalls[_count] = render?.UiDrawCalls ?? 0;
        _uiQuads[_count] = render?.UiQuads ?? 0;
        _uiCached[_count] = render?.UiLayersFromCache ?? 0;
        _uiRedrawn[_count] = render?.UiLayersRedrawn ?? 0;
        _scales[_count] = render?.Scale ?? 1f;
        _triangles[_count] = render?.Triangles ?? 0;
        _drawCalls[_count] = render?.DrawCalls ?? 0;
        // At least 1, so the loading frame itself is one-off even with a settle length of 0. With
        // 30, a load in frame 200 marks frames 200 to 229, and another load inside that span
        // starts the count again.
        if (sceneLoaded) _settleLeft = Math.Max(1, SceneSettleFrames);
        _times[_count] = ms;
        _allocs[_count] = bytes;
        // Marked before the countdown, so the frame that uses up the last count is still one-off.
        _oneOff[_count] = _settleLeft > 0;
        if (_settleLeft > 0) _settleLeft--;
        _count++;
    }

    public Summary Summarise()
    {
        // A run no longer than the warm-up is summarised whole: 100 frames with a warm-up of 120
        // give start 0 and n 100, although Count is 0.
        int start = _count > WarmupFrames ? WarmupFrames : 0;
        int n = _count - start;
        // With no frames recorded the result is all zeros, and the code below can rely on at least
        // one entry.
        if (n <= 0) return default;
        var t = new double[n];
        // Sorting a copy keeps the original in frame order, in line with the other arrays. Frame
        // times include one-off frames; only allocations are split.
        Array.Copy(_times, start, t, 0, n);
        Array.Sort(t);

        // Sized for the worst case, but only the first s entries are filled, so the sort and the
        // picks below use s and not the array length.
        var steady = new long[n];
        int s = 0, oneOffFrames = 0, allocating = 0;
        long sum = 0, oneOffMax = 0, oneOffTotal = 0;
        for (int i = start; i < _count; i++)
        {
            if (_oneOff[i])
            {
                oneOffFrames++;
                oneOffTotal += _allocs[i];
                if (_allocs[i] > oneOffMax) oneOffMax = _allocs[i];
                continue;
            }
            steady[s++] = _allocs[i];
            sum += _allocs[i];
            if (_allocs[i] > 0) allocating++;
        }
        Array.Sort(steady, 0, s);
        // Each column is sorted by itself, so the percentiles of different columns need not come
        // from the same frame.
        var tris = SortedPart(_triangles, start, n);
        var calls = SortedPart(_drawCalls, start, n);
        var uiCalls = SortedPart(_uiDrawCalls, start, n);
        var uiQuads = SortedPart(_uiQuads, start, n);
        var scales = SortedPart(_scales, start, n);
        var cached = SortedPart(_uiCached, start, n);
        int redrawFrames = 0;
        // Counts the frames in which any layer was redrawn, not the layers.
        for (int i = start; i < _count; i++) if (_uiRedrawn[i] > 0) redrawFrames++;
        // The checks on s matter when every frame was one-off: Pick with a length of 0 would index
        // at -1, and the mean would divide by zero. The arrays are sorted upwards, so the last
        // entry is the maximum and scales[0] the minimum.
        return new Summary(
            Pick(t, n, 0.50), Pick(t, n, 0.95), Pick(t, n, 0.99), t[n - 1],
            s, allocating, s > 0 ? Pick(steady, s, 0.50) : 0, s > 0 ? Pick(steady, s, 0.99) : 0, s > 0 ? steady[s - 1] : 0,
            s > 0 ? (double)sum / s : 0,
            oneOffFrames, oneOffMax, oneOffTotal,
            Pick(tris, n, 0.50), Pick(tris, n, 0.95), Pick(calls, n, 0.50), Pick(calls, n, 0.95),
            Pick(uiCalls, n, 0.50), Pick(uiCalls, n, 0.95), Pick(uiQuads, n, 0.50), Pick(uiQuads, n, 0.95),
            Pick(scales, n, 0.50), scales[0],
            Pick(cached, n, 0.50), Pick(cached, n, 0.95), redrawFrames);
    }

    /// <summary>
    /// Takes the nearest actual sample without interpolating; the array must be sorted and n at
    /// least 1. For n = 10, the 0.50 rank is floor(4.5 + 0.5) = 5, the sixth value, and 0.95 gives
    /// floor(8.55 + 0.5) = 9, the last.
    /// </summary>
    private static T Pick<T>(T[] sorted, int n, double q) => sorted[Math.Min(n - 1, (int)Math.Floor(q * (n - 1) + 0.5))];

    public string Report()
    {
        // Each call computes the summary afresh from everything recorded so far, copying and
        // sorting the columns, so it belongs outside a measured frame.
        var s = Summarise();
        return (Floor ? "floor (clear and show only)  " : "") + $"frames {Count} (after {WarmupFrames} warm-up)  frame time ms: p50 {s.P50:F3}  p95 {s.P95:F3}  p99 {s.P99:F3}  max {s.Max:F3}  " +
               $"allocated bytes/frame, steady state ({s.SteadyFrames} frames, {s.AllocatingFrames} allocating): median {s.AllocP50}  p99 {s.AllocP99}  max {s.AllocMax}  mean {s.AllocMean:F1}  " +
               $"one-off (scene loads): {s.OneOffFrames} frames, largest {s.OneOffMax}, total {s.OneOffTotal}" +
               $"  3D: triangles p50 {s.TrianglesP50} p95 {s.TrianglesP95}  draw calls p50 {s.DrawCallsP50} p95 {s.DrawCallsP95}  render scale p50 {s.ScaleP50:F2} min {s.ScaleMin:F2}" +
               $"  UI: draw calls p50 {s.UiDrawCallsP50} p95 {s.UiDrawCallsP95}  quads p50 {s.UiQuadsP50} p95 {s.UiQuadsP95}" +
               $"  layers from cache p50 {s.UiCachedP50} p95 {s.UiCachedP95}, redrawn in {s.UiRedrawFrames} frames";
    }

    private static T[] SortedPart<T>(T[] source, int start, int n)
    {
        // Exactly n entries long, so Pick never meets unused space from the end of the source.
        var part = new T[n];
        Array.Copy(source, start, part, 0, n);
        Array.Sort(part);
        return part;
    }
}
