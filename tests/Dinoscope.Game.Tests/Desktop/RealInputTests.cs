using System.Diagnostics;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// The game in a real window, played with the X server's own mouse and keys (tools/real-input-check): what a
/// person's hand gives, one-frame flicks and clicks shorter than a frame included.
/// </summary>
public class RealInputTests(ITestOutputHelper output)
{
    [RealInputFact("real input: flicks turn the view by their share; a zero-length click, Enter and Escape work")]
    public void Flicks_quick_clicks_Enter_and_Escape_work_in_a_real_window()
    {
        Assert.True(WindowFactAttribute.HasXvfbRun && WindowFactAttribute.HasXdotool, RealInputFactAttribute.InstallHint);
        string script = Path.Combine(RepositoryRoot(), "tools", "real-input-check");
        string game = Path.Combine(AppContext.BaseDirectory, "Dinoscope.dll");
        string outDir = Path.Combine(Path.GetTempPath(), "dinoscope-real-input-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(outDir);
        psi.Environment["DINOSCOPE_GAME"] = game;
        // its checks wait in wall time for what the game does in its own
        WindowProcess.KeepRasterThreads(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(400_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the real-input run did not finish within 400 s");
        }
        output.WriteLine(stdout.Result);
        output.WriteLine(stderr.Result);
        Assert.True(p.ExitCode == 0, stdout.Result + stderr.Result);
        try { Directory.Delete(outDir, recursive: true); } catch (IOException) { }
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "tools", "real-input-check"))) return d.FullName;
        throw new InvalidOperationException("tools/real-input-check was not found above " + AppContext.BaseDirectory);
    }
}
