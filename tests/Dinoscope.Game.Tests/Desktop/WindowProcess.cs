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
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (WindowFactAttribute.HasXvfbRun)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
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
}
