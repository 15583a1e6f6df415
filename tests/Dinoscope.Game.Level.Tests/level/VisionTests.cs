/*
 * Plays a level and checks the x-ray lens through the UI: its timer, colour filter, button and
 * hint. Each test builds its own LevelFixture and calls StartPlaying first. The lens is then
 * switched on by tapping the EnableXraylensnow control, and its state is read back from the UI
 * object.
 */
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.level;

[Collection("World")]
public sealed class VisionTests
{
    [Fact]
    public void The_lens_lasts_15_seconds_then_recharges_in_about_10_3_and_pausing_holds_the_gauge()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var ui = f.Ui;
        Assert.True(ui.Xraylensbutton!.GameObject.ActiveInHierarchy); // a scoped rifle brings the lens
        var filter = playercontroller.Obj!.Weaponcamera!.GetComponent<Camera>()!.ColorAdjust;

        f.Tap(nameof(UIcontrol.EnableXraylensnow));
        Assert.True(ui.IsXrayView);
        Assert.True(filter.Enabled);
        Assert.False(ui.Xraylensbutton.Interactable);

        f.Game.StepSeconds(7.5, 0.02f);
        Assert.InRange(ui.Xrayfilltimervalue, 7.3f, 7.7f);
        ui.Showpauseset();
        f.Game.StepSeconds(3, 0.02f);
        Assert.InRange(ui.Xrayfilltimervalue, 7.3f, 7.7f);
        ui.Hidepauseset();

        // 7.5 + 7.6 = 15.1 s of unpaused use, just past the 15; the 3 paused seconds must not
        // count.
        f.Game.StepSeconds(7.6, 0.02f);
        Assert.False(ui.IsXrayView);
        Assert.False(filter.Enabled);
        Assert.Equal(1, ui.Xrayfillcountvar);
        // The lens ran out about 0.1 s ago, so this ends near 10.1 s of recharge, short of 10.3;
        // the next 0.5 s reaches 10.6.
        f.Game.StepSeconds(10.0, 0.02f);
        Assert.False(ui.Xraylensbutton.Interactable);
        f.Game.StepSeconds(0.5, 0.02f);
        Assert.True(ui.Xraylensbutton.Interactable);
        Assert.Equal(UIcontrol.XrayLensSeconds, ui.Xrayfilltimervalue);
    }

    [Fact]
    public void The_lens_hint_shows_once_per_level_and_hides_when_the_lens_is_used()
    {
        using var f = new LevelFixture(5);
        f.StartPlaying();
        var ui = f.Ui;
        ui.Showinfraredhlepnow();
        Assert.True(ui.Useinfraredhelp!.ActiveSelf);
        f.Tap(nameof(UIcontrol.EnableXraylensnow));
        Assert.False(ui.Useinfraredhelp.ActiveSelf);
        ui.Showinfraredhlepnow();
        Assert.False(ui.Useinfraredhelp.ActiveSelf);
    }
}
