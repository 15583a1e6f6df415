/*
 * Checks which face the hunt's controls show: touch buttons for a finger, or a legend with key or
 * pad names for the other devices. The tests feed raw input through a LevelFixture, step some
 * frames, and read the input system's last device, Controlsface's Touchshown and the alpha of the
 * buttons and the legend. They also cover what a hidden button may still react to, and how the
 * Onscreencontrols setting overrules the device and is kept between games started on the same data
 * directory.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

/// <summary>The hunt's controls follow the device in hand: touch stick and buttons, or the key legend.</summary>
[Collection("World")]
public sealed class ControlsfaceTests
{
    /// <summary>
    /// Controls are found by object name under Allcontrols, so renaming one there makes these tests
    /// fail with a null reference.
    /// </summary>
    private static Image Control(LevelFixture f, string name) => f.Ui.Allcontrols!.Transform.Find(name)!.GameObject.GetComponent<Image>()!;

    /// <summary>
    /// A control counts as shown at alpha 1 and hidden at 0; callers step half a second first so
    /// that the change has finished.
    /// </summary>
    private static float Alpha(GameObject go) => go.GetComponent<UIGroup>()!.Alpha;

    private static string Cap(Controlsface face, string control) => face.Linefor(control)!.Capword!.Value;

    [Fact]
    public void The_last_input_decides_touch_brings_the_buttons_back_a_key_the_legend_a_pad_its_glyphs()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var face = Controlsface.Obj!;
        var fire = Control(f, "Firebutton");
        var input = Engine.Input.Input.System;
        // the objective popup was closed with a finger
        Assert.Equal(InputDevice.Touch, input.LastDevice);
        Assert.True(face.Touchshown);
        f.Game.StepSeconds(0.5);
        Assert.Equal((1f, 0f), (Alpha(fire.GameObject), Alpha(face.Legend!)));

        // Each row differs in device from the one before, starting from touch: keys, touch, pad,
        // mouse, pad. That is why each must raise DeviceVersion. The caps in the finger row are
        // not checked, because the legend is hidden then.
        var steps = new (string What, Action Give, InputDevice Device, bool Touch, string FireCap, string WalkCap)[]
        {
            ("a key", () => f.Press(Key.C), InputDevice.MouseKeys, false, "LMB", "W A S D"),
            ("a finger", () => { f.Input.FingerDown(9, new Vector2(700, 420)); f.Game.Step(); f.Input.FingerUp(9); f.Game.Step(); }, InputDevice.Touch, true, "LMB", "W A S D"),
            ("a pad's stick", () => { f.Input.LeftStick = new Vector2(0.8f, 0f); f.Game.Step(); f.Input.LeftStick = Vector2.Zero; f.Game.Step(); }, InputDevice.Pad, false, "RT", "L stick"),
            ("the captured mouse moving", () => { f.Input.PointerCaptured = true; f.Input.MouseMove(new Vector2(4, 0)); f.Game.Step(); }, InputDevice.MouseKeys, false, "LMB", "W A S D"),
            ("a pad's button", () => f.Press(Key.GamepadNorth), InputDevice.Pad, false, "RT", "L stick"),
        };
        int version = input.DeviceVersion;
        foreach (var (what, give, device, touch, fireCap, walkCap) in steps)
        {
            give();
            Assert.True(input.LastDevice == device, $"{what}: {input.LastDevice}");
            Assert.True(face.Touchshown == touch, $"{what}: touch controls shown {face.Touchshown}");
            // The version has only to grow, by any amount; it is then stored so the next row is
            // measured from here.
            Assert.True(input.DeviceVersion > version, $"{what}: no change told");
            version = input.DeviceVersion;
            f.Game.StepSeconds(0.5);
            // The two faces exclude each other: exactly one of the fire button and the legend is
            // at full alpha.
            Assert.Equal(touch ? 1f : 0f, Alpha(fire.GameObject));
            Assert.Equal(touch ? 0f : 1f, Alpha(face.Legend!));
            if (!touch)
            {
                Assert.Equal(fireCap, Cap(face, "Firebutton"));
                Assert.Equal(walkCap, Cap(face, "Joystick"));
            }
        }
    }

    [Fact]
    public void Hidden_touch_buttons_let_a_click_through_yet_their_key_and_a_touch_still_press_them()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        // Any key would do here: it makes the keyboard the last device, which hides the touch
        // buttons.
        f.Press(Key.W);
        f.Game.StepSeconds(0.5);
        var crouch = Control(f, "Crouchbutton").RectTransform.ScreenRect.Center;
        Assert.False(Controlsface.Obj!.Touchshown);
        Assert.False(UIcontrol.CheckCrouch);

        // the free mouse clicks where the hidden crouch button is: nothing is pressed, the mouse stays the device
        f.Input.MouseDown(crouch);
        f.Game.Step(3);
        f.Input.MouseUp();
        f.Game.Step(3);
        Assert.False(UIcontrol.CheckCrouch, "a hidden button took a click");
        Assert.Equal(InputDevice.MouseKeys, Engine.Input.Input.System.LastDevice);
        // The interface must not even claim the spot, or clicks meant for the hunt would be
        // swallowed there.
        Assert.False(UISystem.Current.IsPointerOverUI(crouch), "a hidden button is under the pointer");

        // its key presses it all the same
        f.Press(Key.C);
        // This press turns crouching on, and the touch below relies on that.
        Assert.True(UIcontrol.CheckCrouch, "the crouch key does nothing while the button is hidden");

        // a finger there brings the buttons back and presses the one under it in the same touch
        f.Input.FingerDown(11, crouch);
        f.Game.Step();
        f.Input.FingerUp(11);
        f.Game.Step();
        Assert.True(Controlsface.Obj!.Touchshown);
        // Crouch is a toggle that the key has just set to true, so false proves that this one
        // touch both revealed the button and pressed it.
        Assert.False(UIcontrol.CheckCrouch, "the first touch did not press the button it landed on");
    }

    [Fact]
    public void The_setting_outlives_a_restart_and_never_keeps_the_buttons_away_even_from_a_finger()
    {
        // A fresh GUID in the name gives each run its own directory, so no setting left by another
        // run can be read.
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-onscreen-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each game is disposed before the next opens the same directory, so a later one can
            // know the setting only from what was stored.
            using (var first = new TestGame(dataDir: dir))
            {
                Assert.Equal(Onscreencontrols.Auto, Settingspage.Onscreencontrols);
                Settingspage.Onscreencontrols = Onscreencontrols.Never;
            }
            using (var f = new LevelFixture(2, dataDir: dir))
            {
                Assert.Equal(Onscreencontrols.Never, Settingspage.Onscreencontrols);
                // 5.2 seconds get past the intro to the objective popup, which Enter closes
                // without a finger touching the screen.
                f.Game.StepSeconds(5.2);
                f.Press(Key.Enter);
                var crouch = Control(f, "Crouchbutton").RectTransform.ScreenRect.Center;
                f.Input.FingerDown(12, crouch);
                f.Game.Step();
                f.Input.FingerUp(12);
                f.Game.StepSeconds(0.5);
                // Touch is recorded as the last device, yet Never still wins: the buttons stay
                // hidden, the finger presses nothing and the legend stays up.
                Assert.Equal(InputDevice.Touch, Engine.Input.Input.System.LastDevice);
                Assert.False(Controlsface.Obj!.Touchshown);
                Assert.False(UIcontrol.CheckCrouch, "a hidden button took a touch");
                Assert.Equal(1f, Alpha(Controlsface.Obj.Legend!));

                // always: the buttons whatever the device, and no legend
                Settingspage.Onscreencontrols = Onscreencontrols.Always;
                // A key press would hide the buttons under Auto; under Always they must remain.
                f.Press(Key.W);
                f.Game.StepSeconds(0.5);
                Assert.True(Controlsface.Obj.Touchshown);
                Assert.Equal(0f, Alpha(Controlsface.Obj.Legend!));
            }
            using (var again = new TestGame(dataDir: dir))
                Assert.Equal(Onscreencontrols.Always, Settingspage.Onscreencontrols);
        }
        finally
        {
            // A file still held open must not turn a passed test into a failure or cover up the
            // real one, so a failed clean-up is ignored.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
