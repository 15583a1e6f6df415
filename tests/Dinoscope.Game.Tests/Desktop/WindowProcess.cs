using System.Diagnostics;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// Runs one of the test assembly's own drawing programs (see <see cref="TestProgram"/>) in a process of its
/// own, under xvfb-run when it is there, since a GL window never shares the test runner's process.
/// </summary>
internal static class WindowProcess
{
    public static (int ExitCode, string Stdout, string Stderr) RunSelf(string command, int timeoutSeconds = 120) =>
        RunSelf(command, timeoutSeconds, "640x360");

    /// <summary>The same on a virtual screen of <paramref name="screen"/> (WxH), with arguments after the command.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunSelf(string command, int timeoutSeconds, string screen, params string[] args)
    {
        using var turn = Turn();
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (WindowFactAttribute.HasXvfbRun)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in XvfbRunArgs(screen)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        if (InLevel.Contains(command)) KeepRasterThreads(psi);
        psi.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        psi.ArgumentList.Add(command);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{command}' did not finish within {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    // These shots of a level count frames against the game's time (a hit mark's quarter second, a trail's
    // fading): one raster thread draws a level about three times slower, too slow for them on a busy machine.
    private static readonly HashSet<string> InLevel = [HudShots.Command, MinimapShots.Command];

    /// <summary>Mesa's own number of raster threads for this child, not the one the test runner hands down.</summary>
    public static void KeepRasterThreads(ProcessStartInfo psi)
    {
        if (TestHarness.OneRasterThread) psi.Environment.Remove("LP_NUM_THREADS");
    }

    // Every window drawn in software takes a core or more: a few dozen shots at once would slow each one's frames
    // until what it waits for in the game's time takes far longer in the wall's, so only so many run together.
    private static readonly SemaphoreSlim Windows = new(Math.Max(2, Environment.ProcessorCount / 2));

    /// <summary>A place among the windows that may run at once, held until disposed.</summary>
    public static IDisposable Turn()
    {
        Windows.Wait();
        return new Release();
    }

    private sealed class Release : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Windows.Release();
        }
    }

    /// <summary>
    /// xvfb-run's options for a server of its own with a screen of <paramref name="screen"/> (WxH). -a alone
    /// starts every search for a free display at the same number, so runs started together could take the
    /// same one and all but one fail to start their server: each search begins somewhere else.
    /// </summary>
    public static string[] XvfbRunArgs(string screen) =>
        ["-a", "-n", (200 + Random.Shared.Next(30_000)).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", $"-screen 0 {screen}x24"];

    /// <summary>
    /// Several runs of <paramref name="command"/> at once, one per entry of <paramref name="runs"/> (its
    /// arguments), each on a virtual screen of its own: the shots share nothing, so a test waits for the
    /// longest instead of their sum. The results come in the order of <paramref name="runs"/>.
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr)[] RunSelfAll(string command, int timeoutSeconds, string screen, params string[][] runs)
    {
        var started = runs.Select(args => Task.Run(() => RunSelf(command, timeoutSeconds, screen, args))).ToArray();
        // a timeout's failure is rethrown as it is, not wrapped
        return started.Select(t => t.GetAwaiter().GetResult()).ToArray();
    }
}
