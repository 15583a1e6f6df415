using System.Diagnostics;
using Dinoscope.Engine.Storage;

namespace Dinoscope.Game.Tests.services;

/// <summary>
/// A game run that dies of an exception on a worker thread, in a process of its own: an exception nobody
/// catches ends its process, and the test runner must not be that process.
/// </summary>
internal static class CrashOnPurpose
{
    public const string Command = "crash-on-purpose";
    public const string ProbeKey = "CrashProbe";
    public const string Message = "thrown on purpose by a test";

    public static int Run(string dataDir)
    {
        var app = GameApp.Start(new GameOptions { Headless = true, DataDir = dataDir, Seed = 1 });
        Welcome.Stored();
        for (int i = 0; i < 600 && app.World.Scenes.ActiveScene.Name != "Menu"; i++) app.World.Step(1f / 60f);
        // a change the store has not saved yet when the fault comes
        Prefs.SetInt(ProbeKey, 7);
        var worker = new Thread(() => throw new InvalidOperationException(Message)) { Name = "crash-worker" };
        worker.Start();
        worker.Join();
        Thread.Sleep(5000);
        return 0; // not reached: the fault ends the process
    }

    /// <summary>Runs the crashing game on <paramref name="dataDir"/>; returns its exit code.</summary>
    public static int RunChild(string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(CrashOnPurpose).Assembly.Location);
        psi.ArgumentList.Add(Command);
        psi.ArgumentList.Add(dataDir);
        // no core file for a crash that is the point of the test
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the crashing run did not end within 60 s");
        }
        _ = stdout.Result;
        _ = stderr.Result;
        return p.ExitCode;
    }
}
