using System.Runtime;
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.content;

namespace Dinoscope.Game;

/// <summary>
/// One run of the game: the world with its scenes, the store, the log and the trace. The desktop
/// executable and the end-to-end tests both start the game through here.
/// </summary>
public sealed class GameApp
{
    public const string StoreFileName = "prefs.json";

    private static readonly List<Action<Utf8JsonWriter>> StateContributors = new();

    private GameApp(GameOptions options, World world)
    {
        Options = options;
        World = world;
    }

    public GameOptions Options { get; }
    public World World { get; }
    public static GameApp? Current { get; private set; }

    /// <summary>Adds a section to the final "state" trace event (level state, popups, ...).</summary>
    public static void AddStateContributor(Action<Utf8JsonWriter> contributor)
    {
        lock (StateContributors) if (!StateContributors.Contains(contributor)) StateContributors.Add(contributor);
    }

    /// <summary>Builds a fresh world the way a new run does; the previous run's class-wide state is reset.</summary>
    public static GameApp Start(GameOptions options)
    {
        Directory.CreateDirectory(options.DataDir);
        var logs = services.AnalyticsSettings.Shipped.Logs;
        Log.OpenFile(Path.Combine(options.DataDir, "logs", "game.log"), options.DataDir, logs.MaxBytes, logs.KeepFiles);
        Log.Info($"Dinoscope starting; data folder {options.DataDir}");
        // the guns' meshes and sounds are plain data: made beside the start-up, they are ready for the first scene
        content.guns.GunFactory.Prepare(content.guns.GunCatalogue.All);

        var world = new World();
        if (options.Seed is int seed) Rng.Reseed(seed);
        else Rng.Reseed(Environment.TickCount);

        Prefs.Store = PreferenceStore.Open(Path.Combine(options.DataDir, StoreFileName));
        Prefs.Store.SaveAtOnce(SavedAtOnce.Keys());
        _untoldSaveFailure = null;
        Prefs.Store.SaveFailed += TellSaveFailed;
        string crashes = Path.Combine(options.DataDir, services.AnalyticsSettings.Shipped.Crashes.Folder);
        platform.CrashReports.SayExisting(crashes);
        platform.CrashReports.Install(crashes, services.AnalyticsSettings.Shipped.Crashes.MaxPerRun,
            () => Current?.World.Scenes.ActiveScene.Name);
        // a fault that ends the run (out of memory, an error on every frame) leaves a report like a crash
        world.Faults.Reporter = fault => platform.CrashReports.Write(fault.Exception, fault.Summary, quiet: true);
        if (options.Quality is int tab) Prefs.SetInt(frontend.Settingspage.Qualitylevelis, tab);
        frontend.Settingspage.Renderscaleoverride = options.RenderScale;
        frontend.Settingspage.ApplyStoredQuality();
        if (options.TracePath != null)
        {
            try { Trace.Open(options.TracePath); }
            catch (Exception e) { Log.Error($"cannot open trace file {options.TracePath}: {e.Message}"); }
        }

        GameStatics.ResetAll();
        DevMode.Enabled = options.Dev;
        var app = new GameApp(options, world);
        Current = app;

        world.Scenes.SceneUnloading += _ => Prefs.Store.Flush();
        world.Scenes.SceneUnloaded += _ =>
        {
            GameStatics.SceneEnded();
            CollectTheOldScene();
        };
        world.Scenes.SceneLoaded += scene =>
        {
            Trace.Event("scene", w =>
            {
                w.WriteString("name", scene.Name);
                w.WriteNumber("index", scene.BuildIndex);
            });
            TellPendingSaveFailure();
        };

        level.DesktopControls.Install(world, ControlScheme.Desktop);
        HudIcons.RegisterAll();
        GunPictures.RegisterAll();
        SceneCatalog.RegisterAll(world.Scenes);
        string first = SceneCatalog.FirstScene(options);
        if (first != SceneCatalog.Launch) SceneCatalog.PrepareAhead(first);
        // the menu's two loops are synthesised, most of the menu's build: made beside the launch scene instead
        // (whatever fails here fails again, and is reported, in the build)
        else Aside.Run(() => { try { MenuMusic.Menu(); MenuMusic.Selection(); } catch (Exception) { } });
        // a level opened straight from the command line skips the menu, which is what fills the first-run
        // values; without them the aim sensitivity would read 0
        if (first != SceneCatalog.Launch) frontend.Upgradepage.Initializedata();
        if (!world.Scenes.Exists(first))
        {
            Log.Error($"scene '{first}' is not built into this game; starting from the launch scene");
            first = SceneCatalog.Launch;
        }
        // a run that starts in a level still has the scheduler and its companions: no launch sequence, though
        if (first != SceneCatalog.Launch) LaunchServices.EnsureCreated(runsLaunch: false);
        world.Scenes.LoadSceneImmediate(first);
        return app;
    }

    /// <summary>
    /// The scene just torn down is garbage now, most of it old enough to sit in the GC's oldest generation,
    /// which it collects only when its budget runs out: left alone, memory climbs a scene's worth per load
    /// before it comes back. One full, compacting collection while the load is under way (its frame is long
    /// anyway) keeps the footprint at what the new scene needs.
    /// </summary>
    private static void CollectTheOldScene()
    {
        // a quick hop (the loading screen between two scenes) leaves little behind: not worth a collection
        if (GC.GetTotalMemory(false) < _heapAfterCollection + CollectAbove) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        _heapAfterCollection = GC.GetTotalMemory(false);
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Log.Info($"the old scene collected in {ms:0} ms; managed heap {_heapAfterCollection / 1_000_000} MB");
    }

    private const long CollectAbove = 32_000_000;
    private static long _heapAfterCollection;

    /// <summary>
    /// True while a remote document or image is on its way, or the analytics dependency check is out; a
    /// headless run keeps to real time meanwhile, so how soon the answer comes does not hang on how fast
    /// the frames before it ran.
    /// </summary>
    public static bool WaitsOnNetwork() => ads.XMLLoadHandler.Instance is { PendingRequests: > 0 }
        || services.Firebasesetup.Instance is { DependencyCheckPending: true };

    /// <summary>Hooks the run's drivers into the loop: timed input from --script.</summary>
    public void AttachTo(GameLoop loop)
    {
        if (Options.ScriptPath != null) InputScript.Attach(loop, World, Options.ScriptPath);
        if (Options.Autoplay) new bot.AutoplayBot().AttachTo(loop, World);
    }

    /// <summary>
    /// Ends the run: on a clean stop (a quit, the window closed, the run's limit) the close-app event; then
    /// the last "state" event, the store and the analytics logs on disk, files closed.
    /// </summary>
    public void Stop(bool clean = true)
    {
        if (clean) services.FlurryHandler.Instance?.SetCloseAppEvent();
        // each step on its own: a full disk at one of them must not keep the others from running
        Step("closing the analytics logs", platform.EventLog.CloseAll);
        try { Trace.Event("state", WriteState); }
        catch (Exception e) { Log.Error($"writing the final state failed: {e}"); }
        if (Options.TreePath != null) ObjectTree.Write(World, Options.TreePath);
        Step("saving the store", Prefs.Store.Flush);
        Prefs.Store.SaveFailed -= TellSaveFailed;
        Step("closing the trace", Trace.Close);
        Log.Info("Dinoscope stopped");
        Step("detaching crash reports", platform.CrashReports.Detach);
        Log.CloseFile();
        if (Current == this) Current = null;
    }

    private static void Step(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{what} failed at exit: {e.GetType().Name}: {e.Message.TrimEnd('.')}"); }
    }

    // A failed save reaches the player once on screen; the store keeps the changes and keeps trying.
    private static void TellSaveFailed(string message)
    {
        _untoldSaveFailure = message;
        TellPendingSaveFailure();
    }

    // a save can fail mid scene switch, before the toasts are there: the next loaded scene tells it
    private static string? _untoldSaveFailure;

    private static void TellPendingSaveFailure()
    {
        if (_untoldSaveFailure is not { } message) return;
        if (ads.WebViewController.instance is not { } web || ads.ToastLayer.instance == null) return;
        _untoldSaveFailure = null;
        web.ShowToastMsg(message);
    }

    private void WriteState(Utf8JsonWriter w)
    {
        w.WriteString("scene", World.Scenes.ActiveScene.Name);
        w.WriteNumber("frames", World.Clock.FrameCount);
        w.WriteNumber("timeScale", World.Clock.TimeScale);
        if (StateReport.View() is var (yaw, pitch, fov))
        {
            w.WriteStartObject("view");
            w.WriteNumber("yaw", MathF.Round(yaw, 3));
            w.WriteNumber("pitch", MathF.Round(pitch, 3));
            w.WriteNumber("fov", MathF.Round(fov, 3));
            w.WriteEndObject();
        }
        w.WriteStartObject("buttons");
        foreach (var (name, r) in StateReport.PressableButtons(World))
        {
            w.WriteStartArray(name);
            w.WriteNumberValue(MathF.Round(r.X)); w.WriteNumberValue(MathF.Round(r.Y));
            w.WriteNumberValue(MathF.Round(r.Width)); w.WriteNumberValue(MathF.Round(r.Height));
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteStartObject("labels");
        foreach (var (name, text) in StateReport.VisibleLabels(World)) w.WriteString(name, text);
        w.WriteEndObject();
        lock (StateContributors)
        {
            foreach (var c in StateContributors)
            {
                try { c(w); }
                catch (Exception e) { Log.Error($"state section failed: {e.Message}"); }
            }
        }
        w.WriteStartObject("store");
        w.WriteStartObject("ints");
        foreach (var (k, v) in Prefs.Store.Ints) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in Prefs.Store.Strings) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
