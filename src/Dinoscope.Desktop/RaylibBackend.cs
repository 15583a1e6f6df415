/*
 * Hosts the game in a Raylib window, from opening it to closing it. The constructor opens the
 * window first, then builds the scene and UI renderers, the input source and the optional audio
 * output, and plugs input and audio into the world. Each frame, BeginFrame applies fullscreen and
 * mouse-capture requests, samples the devices and returns the time step; EndFrame then draws,
 * measures the work and waits out the rest of the frame. One SceneSweep is shared by both
 * renderers and the audio output, and DrawFrame asks it when to drop stale cached copies. Shutdown
 * takes the screenshot while everything is still loaded, then releases it all.
 */
using Dinoscope.Desktop.Audio;
using Dinoscope.Desktop.Input;
using Dinoscope.Desktop.Rendering;
using Dinoscope.Desktop.UiDrawing;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Rendering;
using Raylib_cs;

namespace Dinoscope.Desktop;

/// <summary>Raised when no window can be opened (no display): the run ends with one clear line.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// The window: opens it, keeps <see cref="Screen"/> current, paces frames to the game's target frame rate,
/// draws the world's cameras and then the UI, and saves the last frame for --screenshot.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    private const float FirstFrame = 1f / 60f;
    private const float LongestFrame = 0.25f;

    private readonly SceneRenderer _renderer;
    private readonly RaylibInputSource _input;
    private readonly RaylibAudioOut? _audio;
    private readonly UiRenderer _ui;
    private readonly string? _screenshotPath;
    private readonly bool _unpaced;
    private readonly bool _floor;
    // the backend paces frames itself, so it knows how long a frame took to make apart from the wait
    private int _fps;
    /// <summary>
    /// Both get the same timestamp in BeginFrame: _lastBegin gives the full time from frame to
    /// frame, wait included, while _frameStart lets EndFrame measure the work alone. Zero in
    /// _lastBegin means no frame has begun.
    /// </summary>
    private long _frameStart, _lastBegin;
    private bool _first = true;
    private bool _closed;
    private bool _drewOnce;
    private readonly SceneSweep _sweep = new();

    public RaylibBackend(CommandLineOptions options, World world)
    {
        // Either variable is enough to go on; with both empty the constructor throws before Raylib
        // is touched.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run");

        _screenshotPath = options.ScreenshotPath;
        // a benchmark measures the frame's cost, not the pacing
        _unpaced = options.Bench;
        _floor = options.BenchFloor;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Dinoscope");
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException("could not open a window (no usable display or OpenGL 3.3); run with --headless, or under xvfb-run");
        // Escape closes a Raylib window by default, which would make IsOpen false; the game gets
        // the key instead.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Zero turns off Raylib's own limiter, whose wait inside EndDrawing would be counted as
        // work by EndFrame.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) ToggleFullscreen();
        UpdateScreen();
        Log.Info($"window open: {Screen.Width}x{Screen.Height}, OpenGL {Rlgl.GetVersion()}");

        _renderer = new SceneRenderer(_sweep);
        TerrainRenderer.Drawn = true;
        _input = new RaylibInputSource();
        world.GetSystem<InputSystem>().AddSource(_input);
        _audio = RaylibAudioOut.TryCreate();
        // Without an audio output the field stays null, and later uses skip it.
        if (_audio != null)
        {
            _audio.Sweep = _sweep;
            world.GetSystem<AudioSystem>().Output = _audio;
        }
        _ui = new UiRenderer { RenderTargets = RenderTextureRegistry.TryGet, Sweep = _sweep };
    }

    public SceneRenderer Renderer => _renderer;
    public bool IsOpen => !_closed && !Raylib.WindowShouldClose();

    public float BeginFrame(World world)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = _lastBegin == 0 ? FirstFrame : (float)System.Diagnostics.Stopwatch.GetElapsedTime(_lastBegin, now).TotalSeconds;
        _lastBegin = _frameStart = now;
        // Zero means no waiting in EndFrame: a benchmark, or a target rate of zero or less.
        _fps = _unpaced ? 0 : Math.Max(0, world.Clock.TargetFrameRate);
        // The request is cleared before it is handled, so it acts once. ToggleFullscreen only
        // flips the state, hence the comparison first.
        if (Screen.FullScreenRequest is bool wanted)
        {
            Screen.FullScreenRequest = null;
            if (wanted != Screen.FullScreen) ToggleFullscreen();
        }
        UpdateScreen();
        // Capture changes come before sampling, so the input source can discard the cursor's jump
        // in this same frame.
        _input.SetMouseCaptured(world.GetSystem<InputSystem>().PointerCaptureWanted);
        _input.BeginFrame();
        if (_input.WasPressed(Key.F11)) { ToggleFullscreen(); UpdateScreen(); }
        if (_first) { _first = false; return FirstFrame; }
        // A two-second stall reaches the world as 0.25 s, so one hitch can't make it leap ahead.
        return float.IsFinite(dt) ? Math.Clamp(dt, 0f, LongestFrame) : FirstFrame;
    }

    public void EndFrame(World world)
    {
        Raylib.BeginDrawing();
        DrawFrame(world);
        Raylib.EndDrawing();
        _drewOnce = true;
        double made = System.Diagnostics.Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
        RenderScale.FrameTime(made * 1000.0);
        // At a target of 60, a frame made in 10 ms waits about 6.7 ms; one that took 20 ms doesn't
        // wait.
        if (_fps > 0 && made < 1.0 / _fps) Raylib.WaitTime(1.0 / _fps - made);
    }

    private void DrawFrame(World world)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // The floor run only clears the window and zeroes the statistics, leaving the cost of a
        // frame without scene or UI. It returns before the sweep is advanced.
        if (_floor)
        {
            Raylib.ClearBackground(Color.Black);
            RenderStats.Last.Reset();
            RenderStats.Last.SetUi(0, 0);
            return;
        }
        bool sweep = _sweep.NextFrame(world.Scenes.SceneLoadCount);
        // Scene and UI are guarded separately: a failed scene still gets its UI, and EndFrame
        // still reaches EndDrawing.
        try { _renderer.Render(world, w, h); }
        catch (Exception e) { world.Faults.Caught(e, "drawing the scene"); }
        try { _ui.Draw(world, w, h); }
        catch (Exception e) { world.Faults.Caught(e, "drawing the UI"); }
        if (!sweep) return;
        try
        {
            // Counted before dropping, for the before→after figures in the log.
            int meshes = _renderer.CachedMeshes, textures = _renderer.CachedTextures, sprites = _ui.CachedSprites;
            int sounds = _audio?.UploadedClips ?? 0;
            _renderer.DropStale();
            _ui.DropStale();
            _audio?.DropStale();
            Log.Info($"copies kept after '{world.Scenes.ActiveScene.Name}' settled: meshes {meshes}→{_renderer.CachedMeshes}, "
                + $"textures {textures}→{_renderer.CachedTextures}, sprites {sprites}→{_ui.CachedSprites}, sounds {sounds}→{_audio?.UploadedClips ?? 0}; "
                + $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1_000_000} MB, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1_000_000} MB committed");
        }
        catch (Exception e) { world.Faults.Caught(e, "freeing the last scene's GPU copies"); }
    }

    public void Shutdown()
    {
        if (_closed) return;
        _closed = true;
        if (_screenshotPath != null && World.HasCurrent) SaveScreenshot(World.Current, _screenshotPath);
        // Each release has its own guard so one failure doesn't stop the others, and all come
        // before CloseWindow destroys the OpenGL context.
        try { _ui.Unload(); } catch (Exception e) { Log.Error($"UI unload failed: {e.Message}"); }
        try { _renderer.Unload(); } catch (Exception e) { Log.Error($"renderer unload failed: {e.Message}"); }
        try { _audio?.Dispose(); } catch (Exception e) { Log.Error($"audio shutdown failed: {e.Message}"); }
        _input.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Draws the last frame once more (the world has not moved since) and saves it before it is shown.</summary>
    public void SaveScreenshot(World world, string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Raylib.BeginDrawing();
            if (_drewOnce) DrawFrame(world);
            else Raylib.ClearBackground(Color.Black);
            Rlgl.DrawRenderBatchActive(); // 2D drawing is batched: flush it before reading back
            // Read before EndDrawing swaps the buffers; the image is a copy in main memory and
            // must be unloaded by hand.
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            if (ok) Log.Info($"screenshot saved to {full}");
            else Log.Error($"could not write the screenshot to {full}");
        }
        catch (Exception e)
        {
            Log.Error($"screenshot failed: {e.Message}");
        }
    }

    private static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        // Read back from the window rather than assumed, so Screen.FullScreen tells what really
        // happened.
        Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    private static void UpdateScreen()
    {
        // Render pixels, as DrawFrame uses, and at least 1 so that neither side is stored as zero.
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
    }
}
