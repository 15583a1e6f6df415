using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;

namespace Dinoscope.Game.Tests;

/// <summary>A headless run of the real game in a temporary data folder, stepped by the test.</summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="welcomed">
    /// A player who accepted the welcome page at an earlier launch (the flag is stored unless the folder
    /// already has it); false for a true first launch, which stops on the welcome page.
    /// </param>
    public TestGame(Action<GameOptions>? configure = null, string? dataDir = null, bool welcomed = true)
    {
        // a folder the caller names is the caller's: it outlives this run, so a next launch finds its store
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "dinoscope-test-" + Guid.NewGuid().ToString("N"));
        var options = new GameOptions { Headless = true, DataDir = DataDir, Seed = 1 };
        configure?.Invoke(options);
        App = GameApp.Start(options);
        if (welcomed) Welcome.Stored();
    }

    private readonly bool _ownsDataDir;

    public string DataDir { get; }
    public GameApp App { get; }
    public World World => App.World;
    public string SceneName => World.Scenes.ActiveScene.Name;

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    public void StepSeconds(double seconds, float dt = Frame)
    {
        double end = World.Clock.UnscaledTime + seconds;
        while (World.Clock.UnscaledTime < end - 1e-9) World.Step(dt);
    }

    /// <summary>Steps until the scene is loaded or the time runs out; true when it arrived.</summary>
    public bool StepUntilScene(string name, double maxSeconds = 10)
    {
        double end = World.Clock.UnscaledTime + maxSeconds;
        while (SceneName != name && World.Clock.UnscaledTime < end) World.Step(Frame);
        return SceneName == name;
    }

    public void Dispose()
    {
        App.Stop();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The welcome page of the first launch, for runs that are about something else.</summary>
public static class Welcome
{
    /// <summary>Stores that the welcome page was accepted, as an earlier launch would have; before the first frame.</summary>
    public static void Stored()
    {
        if (!Prefs.HasKey(Dinoscope.Game.ads.AdManager.WelcomeGiftKey)) Prefs.SetString(Dinoscope.Game.ads.AdManager.WelcomeGiftKey, "true");
    }

    /// <summary>The same for a run of its own in <paramref name="dataDir"/>: a store holding only the flag, unless one is there.</summary>
    public static void Stored(string dataDir)
    {
        string file = Path.Combine(dataDir, GameApp.StoreFileName);
        if (File.Exists(file)) return;
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(file, "{\"ints\":{},\"strings\":{\"" + Dinoscope.Game.ads.AdManager.WelcomeGiftKey + "\":\"true\"}}");
    }
}
