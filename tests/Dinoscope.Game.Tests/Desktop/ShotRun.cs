using Dinoscope.Desktop;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.content;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// What the window shot programs share: the game in a real window in this process, a popup opened over a
/// screen and held, or the command line's own run with a driver hooked onto its loop.
/// </summary>
internal static class ShotRun
{
    /// <summary>A data folder of its own for one run, under <paramref name="dir"/>.</summary>
    public static string FreshData(string dir) => Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N"));

    /// <summary>The window, the run's length, the picture, the data and the seed every shot passes, then <paramref name="more"/>.</summary>
    public static string[] Args(string size, int seconds, string shot, string data, params string[] more) =>
        [.. new[] { "--resolution", size, "--windowed", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data, "--seed", "3" }, .. more];

    public static bool OnMenu(World world) => world.Scenes.ActiveScene.Name == SceneCatalog.Menu;

    /// <summary>
    /// The game in a real window: <paramref name="drive"/> puts its work on the loop, which runs until it is
    /// quit or the run's seconds are up. <paramref name="welcomed"/> stores the welcome page as accepted.
    /// </summary>
    public static void InWindow(string[] args, bool welcomed, Action<GameLoop> drive)
    {
        var options = CommandLine.Parse(args);
        var app = GameApp.Start(options.Game);
        if (welcomed) Welcome.Stored();
        RaylibBackend? backend = null;
        try
        {
            backend = new RaylibBackend(options, app.World);
            var loop = new GameLoop(app.World, backend);
            drive(loop);
            loop.Run(new RunLimits { Seconds = options.Seconds });
        }
        finally
        {
            backend?.Shutdown();
            app.Stop();
        }
    }

    /// <summary>
    /// Once <paramref name="ready"/> holds: <paramref name="open"/> after <paramref name="openAt"/> seconds of
    /// it (false quits), and the loop ends <paramref name="hold"/> seconds after the opening. True when it opened.
    /// </summary>
    public static bool OpenAndHold(string[] args, bool welcomed, Func<World, bool> ready, double openAt, double hold, Func<bool> open)
    {
        double since = -1, openedAt = -1;
        InWindow(args, welcomed, loop => loop.AfterStep += world =>
        {
            double now = world.Clock.UnscaledTime;
            if (!ready(world)) return;
            if (since < 0) since = now;
            if (openedAt < 0 && now - since >= openAt)
            {
                openedAt = now;
                if (!open()) loop.Quit();
            }
            else if (openedAt >= 0 && now - openedAt >= hold) loop.Quit();
        });
        return openedAt >= 0;
    }

    /// <summary>The run as from the command line; the loop is made inside it, so <paramref name="drive"/> is hooked on as soon as it exists.</summary>
    public static int CommandLineRun(List<string> args, TextWriter stdout, Action<World> drive)
    {
        var hook = new Thread(() =>
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (GameLoop.Running == null && DateTime.UtcNow < until) Thread.Sleep(5);
            if (GameLoop.Running is { } loop) loop.AfterStep += drive;
        }) { IsBackground = true };
        hook.Start();
        return Dinoscope.Desktop.Program.Run(args.ToArray(), stdout, Console.Error);
    }
}
