using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game;

namespace Dinoscope.Desktop;

/// <summary>What the process tells whoever started it.</summary>
public static class ExitCodes
{
    /// <summary>The run ended as asked: a quit, the window closed, its limit reached.</summary>
    public const int Ok = 0;
    /// <summary>An error ended the run: no display, or an exception out of the main loop (crash report written).</summary>
    public const int Failed = 1;
    /// <summary>The command line was wrong; nothing ran.</summary>
    public const int BadCommandLine = 2;
    /// <summary>The process ran out of memory (crash report written, store saved).</summary>
    public const int OutOfMemory = 3;
    /// <summary>The same error on every frame for seconds on end (crash report written, store saved).</summary>
    public const int RepeatingError = 4;

    public static int Of(FatalFault fault) => fault.Kind == FaultKind.OutOfMemory ? OutOfMemory : RepeatingError;
}

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole run; returns the exit code (see <see cref="ExitCodes"/>).</summary>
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
            return ExitCodes.BadCommandLine;
        }
        if (options.Help)
        {
            stdout.Write(CommandLine.Usage());
            return ExitCodes.Ok;
        }
        try
        {
            CommandLine.PrepareDataDir(options);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"dinoscope: {e.Message}");
            return ExitCodes.BadCommandLine;
        }
        return Play(options, stdout, stderr);
    }

    /// <summary>One run of the game; <paramref name="started"/> sees the game before its first frame.</summary>
    internal static int Play(CommandLineOptions options, TextWriter stdout, TextWriter stderr, Action<GameApp>? started = null)
    {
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
            if (options.Bench) loop.Stats = new FrameStats { Floor = options.BenchFloor };
            if (options.FrameLogPath != null)
            {
                loop.Log = new FrameLog(options.FrameLogPath);
                loop.Log.Watch(app.World.Scenes);
            }
            app.AttachTo(loop);
            started?.Invoke(app);
            try { loop.Run(new RunLimits { Seconds = options.Seconds, Frames = options.Frames }); }
            finally { loop.Log?.Write(); }
            if (loop.Fault is { } fault)
            {
                clean = false;
                return Ended(fault, stderr);
            }
            if (loop.Stats != null) stdout.WriteLine($"bench: {loop.Stats.Report()}");
            return ExitCodes.Ok;
        }
        catch (NoDisplayException e)
        {
            clean = false;
            Log.Error(e.Message);
            stderr.WriteLine($"dinoscope: {e.Message}");
            return ExitCodes.Failed;
        }
        catch (Exception e) when (FaultWatch.IsOutOfMemory(e) && app != null)
        {
            // out of the loop (the backend, a frame's bookkeeping): the watch frees memory and reports it
            clean = false;
            app.World.Faults.Caught(e, "the main loop");
            return Ended(app.World.Faults.Ended!, stderr);
        }
        catch (Exception e)
        {
            clean = false;
            bool oom = FaultWatch.IsOutOfMemory(e);
            if (oom) MemoryRelief.FreeAll();
            Log.Error($"the game stopped on an error: {e}");
            Dinoscope.Game.platform.CrashReports.Write(e, "exception out of the main loop");
            stderr.WriteLine($"dinoscope: {e.Message}");
            return oom ? ExitCodes.OutOfMemory : ExitCodes.Failed;
        }
        finally
        {
            try { backend?.Shutdown(); } catch (Exception e) { Log.Error($"backend shutdown failed: {e.Message}"); }
            app?.Stop(clean);
        }
    }

    private static int Ended(FatalFault fault, TextWriter stderr)
    {
        stderr.WriteLine(fault.ReportPath != null
            ? $"dinoscope: {fault.Summary}; crash report {fault.ReportPath}"
            : $"dinoscope: {fault.Summary}");
        return ExitCodes.Of(fault);
    }
}
