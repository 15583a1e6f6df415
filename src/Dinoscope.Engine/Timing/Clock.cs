using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Timing;

/// <summary>
/// Game time of one world. Scaled time drives physics steps, delayed calls and routines; a time scale
/// of 0 stops all three, 0.15 stretches them. Unscaled time follows the host's frames regardless.
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    /// <summary>Longest frame the clock accepts; a stall must not become a burst of physics steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    public double Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>True while the world is running a frame; work done between frames counts toward the next.</summary>
    internal bool InFrame;
    internal double FixedAccumulator;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            // a bad scale from a formula must neither crash the caller nor spin the physics loop forever
            if (!float.IsFinite(value))
            {
                Log.Warn($"time scale {value} ignored; staying at {_timeScale}");
                return;
            }
            if (value < 0f)
            {
                Log.Warn($"time scale {value} is below 0; using 0");
                value = 0f;
            }
            _timeScale = value;
        }
    }

    /// <summary>Frame rate the host should aim for; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;
}

/// <summary>Class-wide view of the current world's clock, for game code.</summary>
public static class GameTime
{
    private static Clock C => World.Current.Clock;

    /// <summary>Scaled seconds since start (the fixed-step time inside a physics step).</summary>
    public static float Time => (float)(C.InFixedStep ? C.FixedTime : C.Time);
    public static double TimeAsDouble => C.InFixedStep ? C.FixedTime : C.Time;
    /// <summary>Scaled duration of this frame; 0.02 inside a physics step.</summary>
    public static float DeltaTime => C.InFixedStep ? Clock.FixedStep : C.DeltaTime;
    public static float FixedDeltaTime => Clock.FixedStep;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static long FrameCount => C.FrameCount;
    /// <summary>True while a frame is being stepped (false for calls between frames, from a host or a test).</summary>
    public static bool InFrame => C.InFrame;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }
}
