using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>
/// The share of the window's width and height the 3D world is drawn at; the picture is stretched to the
/// window afterwards and the UI is drawn at full size. Either fixed, or moved by <see cref="Governor"/> to keep
/// frames within budget. Process-wide, like the window.
/// </summary>
public static class RenderScale
{
    public const float Lowest = 0.5f, Highest = 1f;

    private static float _fixed = 1f;

    /// <summary>True: the governor picks the scale from the frame times fed to it.</summary>
    public static bool Auto { get; set; }

    /// <summary>The scale when not automatic; a value outside [0.5, 1] is logged and clamped.</summary>
    public static float Fixed
    {
        get => _fixed;
        set
        {
            float c = float.IsFinite(value) ? Math.Clamp(value, Lowest, Highest) : Highest;
            if (c != value) Log.Warn($"render scale {value} is outside {Lowest}-{Highest}; using {c}");
            _fixed = c;
        }
    }

    /// <summary>True (when not automatic): the quality preset's scale for the window's present size, not <see cref="Fixed"/>.</summary>
    public static bool FollowsPreset { get; set; }

    public static RenderScaleGovernor Governor { get; } = new();

    /// <summary>The scale the renderer uses for the next frame.</summary>
    public static float Current => Auto ? Governor.Scale
        : FollowsPreset ? QualitySettings.Current.RenderScaleFor(Screen.Width, Screen.Height) : _fixed;

    /// <summary>How long the last frame took to make (not counting any wait for the frame rate).</summary>
    public static void FrameTime(double ms)
    {
        if (Auto) Governor.Feed(ms);
    }
}

/// <summary>
/// Moves the render scale to keep the 95th-percentile frame within a budget: down at once by as much as the
/// overshoot needs, up in small steps only after a calm spell and only when the larger picture is expected to
/// fit too (cost taken as growing with the pixel count), so it settles rather than swinging.
/// </summary>
public sealed class RenderScaleGovernor
{
    private readonly double[] _recent;
    private readonly double[] _sorted;
    private int _next, _filled, _sinceChange, _calm;

    /// <param name="window">Frames the percentile is taken over (about a second).</param>
    public RenderScaleGovernor(int window = 60)
    {
        _recent = new double[Math.Max(8, window)];
        _sorted = new double[_recent.Length];
    }

    public double BudgetMs { get; set; } = 1000.0 / 60.0;
    /// <summary>Frames after a change before the scale may drop again: the new size's frames must be seen first.</summary>
    public int DownAfter { get; set; } = 15;
    /// <summary>Frames after a change, none of them over the budget, before the scale may rise.</summary>
    public int UpAfter { get; set; } = 120;
    public float UpStep { get; set; } = 0.05f;
    /// <summary>A rise must leave the expected p95 this far under the budget.</summary>
    public double UpMargin { get; set; } = 0.85;

    public float Scale { get; private set; } = RenderScale.Highest;

    /// <summary>Starts again at <paramref name="scale"/> with no history (a new scene, a new mode).</summary>
    public void Reset(float scale)
    {
        Scale = Math.Clamp(scale, RenderScale.Lowest, RenderScale.Highest);
        _next = _filled = _sinceChange = _calm = 0;
    }

    public void Feed(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) return;
        _recent[_next] = ms;
        _next = (_next + 1) % _recent.Length;
        if (_filled < _recent.Length) _filled++;
        _sinceChange++;
        // a rise waits for a spell with no frame over the budget
        _calm = ms > BudgetMs ? 0 : _calm + 1;
        // only frames drawn at the present scale count
        int n = Math.Min(_filled, _sinceChange);
        if (n < DownAfter) return;
        double p95 = P95(n);
        if (p95 > BudgetMs && Scale > RenderScale.Lowest)
        {
            // cost grows with the pixels, the square of the scale: aim a little under the budget
            float wanted = Scale * (float)Math.Sqrt(BudgetMs * 0.9 / p95);
            Change(Math.Min(wanted, Scale - UpStep));
        }
        else if (_sinceChange >= UpAfter && _calm >= UpAfter && Scale < RenderScale.Highest)
        {
            float up = Math.Min(RenderScale.Highest, Scale + UpStep);
            double expected = p95 * (up / Scale) * (up / Scale);
            if (expected < BudgetMs * UpMargin) Change(up);
        }
    }

    private void Change(float scale)
    {
        Scale = Math.Clamp(MathF.Round(scale * 100f) / 100f, RenderScale.Lowest, RenderScale.Highest);
        _sinceChange = 0;
    }

    private double P95(int n)
    {
        for (int i = 0; i < n; i++)
            _sorted[i] = _recent[(_next - 1 - i + _recent.Length) % _recent.Length];
        Array.Sort(_sorted, 0, n);
        return _sorted[Math.Min(n - 1, (int)Math.Floor(0.95 * (n - 1) + 0.5))];
    }
}
