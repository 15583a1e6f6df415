using System.Diagnostics;

namespace Dinoscope.Game.Tests;

/// <summary>
/// The built game executable run in a process of its own, its output dropped: a run that leaves everything it
/// shows in files (trace, store, logs) needs none of the test runner's class-wide state, so it can run beside
/// the world's tests instead of one at a time with them.
/// </summary>
public static class GameProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Dinoscope.dll");

    /// <summary>The exit code of <c>dotnet Dinoscope.dll <paramref name="args"/></c>.</summary>
    public static int Run(string[] args, int timeoutSeconds = 300)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // read both, so a chatty run never blocks on a full pipe
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{string.Join(' ', args)}' did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        _ = stdout.Result + stderr.Result;
        return p.ExitCode;
    }
}
