/*
 * Walks one level through intro, objective popup, hunt, pause and failure, and asks
 * DesktopControls.IsPlaying after each change. The order matters, since each tap acts on the
 * screen the step before it left.
 */
using Dinoscope.Desktop.Input;
using Dinoscope.Game.level;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.Desktop;

[Collection("World")]
public sealed class DesktopControlsTests
{
    [Fact]
    public void The_mouse_looks_around_only_while_the_hunt_is_on_screen()
    {
        using var f = new LevelFixture(2);
        Assert.False(DesktopControls.IsPlaying(f.Ui)); // intro
        // 5.2 seconds carry the level past its intro, into a popup that must still block looking
        // around.
        f.Game.StepSeconds(5.2);
        Assert.False(DesktopControls.IsPlaying(f.Ui)); // objective popup
        f.Tap(nameof(UIcontrol.CloseLevelobjectivepopup));
        Assert.True(DesktopControls.IsPlaying(f.Ui));
        f.Tap(nameof(UIcontrol.Showpauseset));
        Assert.False(DesktopControls.IsPlaying(f.Ui));
        f.Tap(nameof(UIcontrol.Hidepauseset));
        Assert.True(DesktopControls.IsPlaying(f.Ui));
        f.Ui.ShowLevelFail();
        Assert.False(DesktopControls.IsPlaying(f.Ui));
        Assert.False(DesktopControls.IsPlaying(null));
    }
}
