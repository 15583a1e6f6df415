/*
 * Checks that keys and mouse buttons can press on-screen buttons through synthetic touches. A test
 * sets keys on the scripted input and steps a frame; the rig, registered as a derived input
 * source, then hands the merged state to the bindings, which find the button by the operation
 * bound to it and add a finger at its centre. The UI routes that finger like any other touch, and
 * the receiver records the operations it reaches. Assertions therefore look at both ends: the
 * touch in the frame's input and the recorded calls.
 */
using System.Numerics;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;

namespace Dinoscope.Engine.Tests.UI;

public sealed class ButtonBindingTests
{
    /// <summary>
    /// Finger id handed to the bindings; with a single binding active, its touch is the one found
    /// under this id.
    /// </summary>
    private const int First = 400;

    /// <summary>Records the operations a HUD button reaches.</summary>
    private sealed class Receiver
    {
        public readonly List<string> Calls = new();
        public void Shootnow() => Calls.Add("Shootnow");
        public void Stopshootnow() => Calls.Add("Stopshootnow");
        public void CheckZoomstatus() => Calls.Add("CheckZoomstatus");
    }

    /// <summary>The bindings read the frame's merged keys, after the scripted "device" gave them.</summary>
    private sealed class Rig : IInputSource, IDisposable
    {
        public readonly UiWorld Ui = new();
        public readonly ButtonBindings Bindings = new(First);
        public readonly Receiver Receiver = new();
        public readonly Button Fire, Zoom;

        /// <summary>
        /// The fire button acts on press and release and the zoom button on click, so the tests can
        /// tell holding from tapping by which calls arrive.
        /// </summary>
        public Rig()
        {
            var canvas = UiWorld.Canvas("HUD");
            Fire = UIFactory.CreateButton("Firebutton", canvas.Transform);
            Fire.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(150f, 150f));
            Fire.OnPress.Bind(Receiver, "Shootnow");
            Fire.OnRelease.Bind(Receiver, "Stopshootnow");
            Zoom = UIFactory.CreateButton("Zoombutton", canvas.Transform);
            Zoom.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-230f, 120f), new Vector2(100f, 100f));
            Zoom.OnClick.Bind(Receiver, "CheckZoomstatus");
            _ = Ui.UI;
            Ui.World.GetSystem<InputSystem>().AddSource(this, InputStage.Derived);
        }

        /// <summary>
        /// Keys and mouse buttons are read, and the resulting fingers are added to the same frame's
        /// input, so a key press reaches its button without a frame of delay.
        /// </summary>
        public void Poll(RawInput into, float unscaledTime) => Bindings.Apply(into.Keys, into.MouseButtons, UISystem.Current, into.Fingers);

        public ScriptedInput Input => Ui.Input;
        public void Step(int frames = 1) => Ui.Step(frames);
        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Gives null when no touch has this id, which the tests use to tell an absent finger from one
    /// in a given phase.
    /// </summary>
    private static Touch? TouchOf(int fingerId)
    {
        foreach (var t in Dinoscope.Engine.Input.Input.Touches) if (t.FingerId == fingerId) return t;
        return null;
    }

    [Fact]
    public void A_held_binding_holds_a_finger_on_the_button_centre_and_releases_it_with_the_button()
    {
        using var rig = new Rig();
        rig.Bindings.Hold(InputTrigger.Mouse(0), "Shootnow");
        var centre = rig.Fire.RectTransform.ScreenCenter;
        rig.Input.MouseButton(0, true);
        // The finger begins once and then rests: its position stays on the centre, so later frames
        // report Stationary. The press must not fire again while it is held.
        for (int i = 0; i < 4; i++)
        {
            rig.Step();
            var t = TouchOf(First);
            Assert.NotNull(t);
            Assert.Equal(centre, t.Value.Position);
            Assert.Equal(i == 0 ? TouchPhase.Began : TouchPhase.Stationary, t.Value.Phase);
            Assert.True(rig.Fire.IsPressed);
        }
        Assert.Equal(new[] { "Shootnow" }, rig.Receiver.Calls);
        Assert.True(rig.Bindings.IsHolding("Shootnow"));

        rig.Input.MouseButton(0, false);
        rig.Step();
        // The touch is still listed in the release frame, with phase Ended.
        Assert.Equal(TouchPhase.Ended, TouchOf(First)?.Phase);
        Assert.Equal(new[] { "Shootnow", "Stopshootnow" }, rig.Receiver.Calls);
        Assert.False(rig.Bindings.IsHolding("Shootnow"));
    }

    [Fact]
    public void A_tap_binding_clicks_once_per_press_and_a_key_held_from_before_must_be_released_first()
    {
        using var rig = new Rig();
        rig.Bindings.Tap(InputTrigger.Of(Key.Z), "CheckZoomstatus");
        rig.Input.KeyDown(Key.Z);
        rig.Step();
        Assert.Equal(TouchPhase.Began, TouchOf(First)?.Phase);
        Assert.Equal(rig.Zoom.RectTransform.ScreenCenter, TouchOf(First)?.Position);
        // The key has now been down for six frames, yet the tap must have clicked just once.
        rig.Step(5);
        Assert.Equal(new[] { "CheckZoomstatus" }, rig.Receiver.Calls);
        rig.Input.KeyUp(Key.Z);
        rig.Step();
        rig.Input.KeyDown(Key.Z);
        // A tap needs room to go down and come up again, so its click is expected within two
        // frames of the key press.
        rig.Step(2);
        Assert.Equal(2, rig.Receiver.Calls.Count);

        // a new set of bindings while the key is still down: no press until it comes up again
        rig.Bindings.RequireRelease();
        rig.Step(3);
        Assert.Equal(2, rig.Receiver.Calls.Count);
        rig.Input.KeyUp(Key.Z);
        rig.Step();
        rig.Input.KeyDown(Key.Z);
        rig.Step(2);
        Assert.Equal(3, rig.Receiver.Calls.Count);
    }

    [Fact]
    public void Bindings_swapped_while_a_key_is_held_start_fresh_on_their_own_button()
    {
        using var rig = new Rig();
        rig.Bindings.Hold(InputTrigger.Of(Key.C), "Shootnow");
        rig.Input.KeyDown(Key.C);
        rig.Step(2);
        Assert.Equal(rig.Fire.RectTransform.ScreenCenter, TouchOf(First)?.Position);

        // the set is replaced while the key stays down (the cleared bindings are reused)
        rig.Bindings.Clear();
        // The same key now names an operation bound to a click rather than a press, so the button
        // is found by either kind. The finger must move to the new button, with nothing left over
        // from the cleared binding.
        rig.Bindings.Hold(InputTrigger.Of(Key.C), "CheckZoomstatus");
        rig.Step(2);
        Assert.Equal(rig.Zoom.RectTransform.ScreenCenter, TouchOf(First)?.Position);
        Assert.False(rig.Bindings.IsHolding("Shootnow"));
    }

    [Fact]
    public void A_binding_whose_button_is_hidden_presses_nothing_and_waits_for_it()
    {
        using var rig = new Rig();
        rig.Bindings.Hold(InputTrigger.Of(Key.C), "Shootnow");
        rig.Fire.GameObject.SetActive(false);
        rig.Input.KeyDown(Key.C);
        rig.Step(2);
        // With no visible button to aim at, no finger is made at all, rather than one that lands
        // on nothing.
        Assert.Empty(Dinoscope.Engine.Input.Input.Touches);
        rig.Fire.GameObject.SetActive(true); // the HUD appears while the key is still held
        // The key did not go down again, so the binding must have kept waiting since the first
        // frame of the hold.
        rig.Step();
        Assert.Equal(new[] { "Shootnow" }, rig.Receiver.Calls);
    }
}
