using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game;

namespace Dinoscope.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole run; returns the exit code (0 fine, 1 failed, 2 bad command line).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"dinoscope: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            stdout.Write(CommandLine.Usage());
            return 0;
        }
        try
        {
            CommandLine.PrepareDataDir(options);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"dinoscope: {e.Message}");
            return 2;
        }

        GameApp? app = null;
        IHostBackend? backend = null;
        bool clean = true;
        try
        {
            app = GameApp.Start(options.Game);
            // a windowed run hands links to the system browser; headless runs only record them
            if (!options.Game.Headless) Dinoscope.Game.platform.Browser.Opener = new Dinoscope.Game.platform.XdgOpener();
            // shares go to the window's clipboard; headless runs only record them
            if (!options.Game.Headless) Dinoscope.Game.platform.Clipboard.Current = new RaylibClipboard();
            backend = Backends.Create(options, app);
            var loop = new GameLoop(app.World, backend);
            if (options.Bench) loop.Stats = new FrameStats();
            app.AttachTo(loop);
            loop.Run(new RunLimits { Seconds = options.Seconds, Frames = options.Frames });
            if (loop.Stats != null) stdout.WriteLine($"bench: {loop.Stats.Report()}");
            return 0;
        }
        catch (NoDisplayException e)
        {
            clean = false;
            Log.Error(e.Message);
            stderr.WriteLine($"dinoscope: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            clean = false;
            Log.Error($"the game stopped on an error: {e}");
            Dinoscope.Game.platform.CrashReports.Write(e, "exception out of the main loop");
            stderr.WriteLine($"dinoscope: {e.Message}");
            return 1;
        }
        finally
        {
            try { backend?.Shutdown(); } catch (Exception e) { Log.Error($"backend shutdown failed: {e.Message}"); }
            app?.Stop(clean);
        }
    }
}
