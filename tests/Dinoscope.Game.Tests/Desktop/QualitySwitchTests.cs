using System.Diagnostics;
using Dinoscope.Engine.Rendering;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

public class QualitySwitchTests(ITestOutputHelper output)
{
    [WindowFact("window: a preset switched between frames changes what the next frame draws")]
    public void A_preset_switched_at_run_time_reaches_the_renderer_on_the_next_frame()
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (WindowFactAttribute.HasXvfbRun)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 640x360x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(typeof(QualitySwitch).Assembly.Location);
        psi.ArgumentList.Add(QualitySwitch.Command);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the quality switch run did not finish within 120 s");
        }
        string printed = stdout.Result;
        output.WriteLine(printed);
        output.WriteLine(stderr.Result);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");

        const int cube = 12;
        // high: all the cover and the trees 200 m out; low: its share of the cover, and the trees lie past its view
        int high = (QualitySwitch.Cover + QualitySwitch.FarTrees) * cube;
        int low = (int)MathF.Ceiling(QualitySwitch.Cover * QualitySettings.Levels[1].PropDensity) * cube;
        Assert.Equal(
            new[] { $"preset 4: {high} triangles", $"preset 1: {low} triangles", $"preset 4: {high} triangles" },
            printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
