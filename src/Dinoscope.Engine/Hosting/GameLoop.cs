using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;

namespace Dinoscope.Engine.Hosting;

/// <summary>What the loop needs from a window backend, or from the headless stand-in.</summary>
public interface IHostBackend
{
    /// <summary>False once the window was closed.</summary>
    bool IsOpen { get; }
    /// <summary>Waits for the next frame (honouring the target frame rate) and returns its unscaled length.</summary>
    float BeginFrame(World world);
    /// <summary>Draws and presents the world.</summary>
    void EndFrame(World world);
    void Shutdown();
}

/// <summary>No window, no audio: a fixed frame step as fast as the CPU allows, so runs are reproducible.</summary>
public sealed class HeadlessBackend(float frameStep = 1f / 60f) : IHostBackend
{
    private readonly System.Diagnostics.Stopwatch _real = System.Diagnostics.Stopwatch.StartNew();
    private double _lastFrame;

    public float FrameStep { get; } = frameStep;
    public bool IsOpen => true;

    /// <summary>
    /// While this says so (a download is in flight), frames take at least their step of real time: the
    /// game's clock must not race past an answer that real time has not had a chance to bring.
    /// </summary>
    public Func<bool>? PaceWhile { get; init; }

    public float BeginFrame(World world)
    {
        if (PaceWhile != null && PaceWhile())
        {
            double due = _lastFrame + FrameStep;
            double wait = due - _real.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        _lastFrame = _real.Elapsed.TotalSeconds;
        return FrameStep;
    }
    public void EndFrame(World world) { }
    public void Shutdown() { }
}

public sealed class RunLimits
{
    /// <summary>
    /// Stop after this many seconds of the run's real time: the frame lengths the backend reported, whatever
    /// the time scale, so a paused game (time scale 0) still stops.
    /// </summary>
    public double? Seconds { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public long? Frames { get; init; }
}

/// <summary>
/// The main loop: frame after frame until the window closes, a limit is reached, Quit is asked, or a fault
/// ends the run (<see cref="Fault"/>).
/// </summary>
public sealed class GameLoop
{
    private readonly World _world;
    private readonly IHostBackend _backend;
    private bool _quit;

    public GameLoop(World world, IHostBackend backend)
    {
        _world = world;
        _backend = backend;
    }

    public FrameStats? Stats { get; set; }
    /// <summary>Each frame's time, allocations and scene, written when the run stops (--frame-log).</summary>
    public FrameLog? Log { get; set; }
    public static GameLoop? Running { get; private set; }

    /// <summary>Called before each frame's step (scripted input, the bot).</summary>
    public event Action<World>? BeforeStep;
    /// <summary>Called after each frame's step, before drawing.</summary>
    public event Action<World>? AfterStep;

    /// <summary>Ends the loop after the current frame (the game's quit button, a fatal state).</summary>
    public void Quit() => _quit = true;

    /// <summary>The fault that ended the run (out of memory, an error on every frame), or null.</summary>
    public FatalFault? Fault => _world.Faults.Ended;

    public void Run(RunLimits limits)
    {
        Running = this;
        try
        {
            long frames = 0;
            double elapsed = 0;
            while (!_quit && _backend.IsOpen && _world.Faults.Ended == null)
            {
                if (limits.Frames is long maxFrames && frames >= maxFrames) break;
                if (limits.Seconds is double maxSeconds && elapsed >= maxSeconds - 1e-9) break;
                // the whole frame is measured, the backend's input polling included
                Stats?.BeginFrame();
                Log?.BeginFrame();
                int loads = _world.Scenes.SceneLoadCount;
                float dt = _backend.BeginFrame(_world);
                Log?.InputDone();
                elapsed += dt;
                double stepped = _world.Clock.UnscaledTime;
                try
                {
                    BeforeStep?.Invoke(_world);
                    _world.Step(dt);
                    AfterStep?.Invoke(_world);
                    Prefs.Store.Tick(_world.Clock.UnscaledTime);
                }
                catch (Exception e)
                {
                    // a fault in one frame must not end the game, the next frame may well be fine; the
                    // watch ends it when it is out of memory or fails the same way frame after frame
                    if (_world.Clock.UnscaledTime == stepped) _world.Faults.LostFrame(dt);
                    _world.Faults.Caught(e, "a frame");
                    _world.Faults.EndFrame();
                }
                // nothing more is drawn once a fault ends the run: the report is written, the store saved
                if (_world.Faults.Ended != null) break;
                Log?.StepDone();
                _backend.EndFrame(_world);
                Stats?.EndFrame(sceneLoaded: _world.Scenes.SceneLoadCount != loads, Rendering.RenderStats.Last);
                Log?.EndFrame(_world.Scenes.ActiveScene.Name, _world.Scenes.SceneLoadCount != loads);
                frames++;
            }
        }
        finally
        {
            Running = null;
        }
    }
}
