/*
 * Starts a drawing program in its own process for each test, by its command name, and judges it by
 * what it printed and by its exit code.
 */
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
        // Printed only after the frames are drawn, so a run that found no window stops here.
        Assert.Contains("drew ", printed);
        Assert.True(exit == 0, $"exit code {exit}:\n{printed}\n{complaints}");
    }

    [WindowFact("window: kept pictures of still UI layers match live drawing and follow every change the next frame")]
    public void Kept_layers_match_live_drawing_and_a_change_shows_the_next_frame()
    {
        var (exit, printed, complaints) = WindowProcess.RunSelf(UiLayerShots.Command);
        output.WriteLine(printed);
        output.WriteLine(complaints);
        // This text is printed whether that check passed or failed, so it only proves the run got
        // that far; the exit code below decides.
        Assert.Contains("a settled page comes from its pictures", printed);
        Assert.True(exit == 0, $"exit code {exit}:\n{printed}\n{complaints}");
    }
}
