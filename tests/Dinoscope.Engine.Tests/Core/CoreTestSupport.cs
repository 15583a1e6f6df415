/*
 * Shared helpers for the engine's core tests. Probes write their lifecycle calls into one static
 * journal, which tests search or compare as an ordered list; a log capture does the same for
 * engine messages while it is subscribed. The remaining helpers step a world by whole frames and
 * compare floats, vectors and rotations within a tolerance. Since the journal is shared, a test
 * has to clear it before relying on its contents.
 */
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Core;

/// <summary>What the behaviours under test did, in order ("name.Awake", "name.Update", ...).</summary>
internal static class Journal
{
    public static readonly List<string> Lines = new();

    public static void Add(string line) => Lines.Add(line);
    public static void Clear() => Lines.Clear();
    /// <summary>
    /// Gives -1 for a line that was not written, which tests use to prove that a callback did not
    /// run.
    /// </summary>
    public static int First(string line) => Lines.IndexOf(line);
    public static int Last(string line) => Lines.LastIndexOf(line);

    public static int Count(string line)
    {
        int n = 0;
        foreach (var l in Lines) if (l == line) n++;
        return n;
    }

    /// <summary>The journal without per-frame noise, for exact sequence checks.</summary>
    public static List<string> Without(string suffix) => Lines.FindAll(l => !l.EndsWith(suffix, StringComparison.Ordinal));
}

/// <summary>Writes every lifecycle call into the journal under its object's name.</summary>
internal class Probe : Behaviour
{
    public int Updates;
    /// <summary>
    /// The prefix is the object's name, not the component's type, so two probes on one object write
    /// identical lines.
    /// </summary>
    private void W(string what) => Journal.Add($"{GameObject.Name}.{what}");
    public override void Awake() => W("Awake");
    public override void OnEnable() => W("OnEnable");
    public override void Start() => W("Start");
    public override void Update() { Updates++; W("Update"); }
    public override void OnDisable() => W("OnDisable");
    public override void OnDestroy() => W("OnDestroy");
}

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that the constructor added.
    /// </summary>
    private readonly Action<LogLevel, string> _handler;
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public LogCapture()
    {
        // The lock is on the list itself, and the readers below take the same one, so a message
        // logged from another thread cannot change the list during a search.
        _handler = (level, message) => { lock (Lines) Lines.Add((level, message)); };
        Log.Written += _handler;
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (Lines)
            foreach (var (l, m) in Lines)
                if (l == level && m.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int CountAtLeast(LogLevel level)
    {
        int n = 0;
        // Relies on LogLevel values rising with severity: asking for Warning counts errors too.
        lock (Lines) foreach (var (l, _) in Lines) if (l >= level) n++;
        return n;
    }

    /// <summary>
    /// Without this the static event would keep the capture reachable and go on filling it during
    /// later tests.
    /// </summary>
    public void Dispose() => Log.Written -= _handler;
}

internal static class WorldExtensions
{
    public const float Frame = 1f / 60f;

    /// <summary>Steps whole 60 Hz frames covering <paramref name="seconds"/> of unscaled time.</summary>
    public static void StepFor(this World world, float seconds, float dt = Frame)
    {
        // Rounds because the division may land just under a whole number: 1.9 s at 1/60 is 114
        // frames, and truncating 113.9999 would lose one.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    public static void StepFrames(this World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }
}

internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same), within <paramref name="degrees"/>.</summary>
    public static void Same(Quaternion expected, Quaternion actual, float degrees = 0.05f)
    {
        // Taken as an angle and not per component, so one tolerance in degrees covers rotations
        // about any axis.
        float angle = MathX.Angle(expected, actual);
        if (angle > degrees) Assert.Fail($"rotations differ by {angle}°: expected {expected}, got {actual}");
    }
}
