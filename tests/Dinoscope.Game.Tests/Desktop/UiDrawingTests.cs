using System.Diagnostics;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The real UI drawer, in a real window under a virtual display (see <see cref="UiGallery"/>).</summary>
public class UiDrawingTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Every_element_kind_draws_without_an_error_at_zero_scale_zero_size_and_any_fill()
    {
        bool xvfb = OnPath("xvfb-run");
        if (!xvfb && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            if (Environment.GetEnvironmentVariable("DINOSCOPE_SKIP_WINDOW") == "1") { output.WriteLine("skipped: no display"); return; }
            Assert.Fail("drawing the UI needs xvfb-run (apt-get install xvfb xauth) or a DISPLAY; set DINOSCOPE_SKIP_WINDOW=1 to skip it locally");
        }
        string self = typeof(UiGallery).Assembly.Location;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 640x360x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(self);
        psi.ArgumentList.Add(UiGallery.Command);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the UI gallery did not finish within 120 s");
        }
        string printed = await stdout, complaints = await stderr;
        output.WriteLine(printed);
        output.WriteLine(complaints);
        Assert.Contains("drew ", printed);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{printed}\n{complaints}");
    }

    private static bool OnPath(string tool)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (d.Length > 0 && File.Exists(Path.Combine(d, tool))) return true;
        return false;
    }
}
