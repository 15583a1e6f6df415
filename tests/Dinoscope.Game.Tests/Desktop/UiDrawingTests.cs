using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The real UI drawer, in a real window under a virtual display (see <see cref="UiGallery"/>).</summary>
public class UiDrawingTests(ITestOutputHelper output)
{
    [WindowFact("window: every UI element kind draws at zero scale, zero size and any fill")]
    public void Every_element_kind_draws_without_an_error_at_zero_scale_zero_size_and_any_fill()
    {
        var (exit, printed, complaints) = WindowProcess.RunSelf(UiGallery.Command);
        output.WriteLine(printed);
        output.WriteLine(complaints);
        Assert.Contains("drew ", printed);
        Assert.True(exit == 0, $"exit code {exit}:\n{printed}\n{complaints}");
    }
}
