/*
 * Drives an InputSystem through whole world frames and checks what it reports about the raw input
 * it was given. Rig registers a ScriptedInput as a source; a test then changes that script, calls
 * World.Step and reads the system. What the script holds reaches the system during the step, so
 * the order is script, step, assert. Several tests step again without new input to see what lasts
 * beyond one frame and what must be gone.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;

namespace Dinoscope.Engine.Tests.Input;

public sealed class InputSystemTests
{
    /// <summary>
    /// The system is fetched from the world instead of being constructed, so world.Step is what
    /// runs it. The script joins at the default stage, unlike BindingFinger, which is added as
    /// Derived.
    /// </summary>
    private static (World, InputSystem, ScriptedInput) Rig()
    {
        var world = new World();
        var input = world.GetSystem<InputSystem>();
        var script = new ScriptedInput();
        input.AddSource(script);
        return (world, input, script);
    }

    [Theory]
    [InlineData(false, false, 0f, 0.5f)]  // a key walks
    [InlineData(true, false, 0f, 1f)]     // Shift runs
    [InlineData(false, false, 0.3f, 0.5f)] // a light stick loses to the key
    [InlineData(false, false, 0.8f, 0.8f)] // a deeper stick wins over a walking key
    [InlineData(false, true, 0f, 0f)]     // Shift alone moves nothing
    public void Movement_keys_walk_at_their_share_and_Shift_runs(bool shift, bool noKey, float stick, float expected)
    {
        var (world, input, script) = Rig();
        input.KeyAxisValue = 0.5f;
        input.KeyAxisShiftValue = 1f;
        // noKey leaves W up and presses Shift even where shift is false, so the expected 0 shows
        // that Shift changes a key's share and has none of its own.
        if (!noKey) script.KeyDown(Key.W);
        if (shift || noKey) script.KeyDown(Key.LeftShift);
        // Key and stick are not added up, the larger one counts: 0.5 from W with 0.3 from the
        // stick gives 0.5, and with 0.8 gives 0.8.
        script.LeftStick = new Vector2(0f, stick);
        // One simulated second, after which GetAxis and GetAxisRaw must agree to three decimals.
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(expected, input.GetAxis("Vertical"), 3);
        Assert.Equal(expected, input.GetAxisRaw("Vertical"), 3);
    }

    /// <summary>
    /// The two deflections lie on either side of the key share of 0.5, so a stick snapped to that
    /// share would fail both rows. The negative X also checks that the sign survives.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.7f)]
    public void The_stick_stays_analog(float deflection)
    {
        var (world, input, script) = Rig();
        input.KeyAxisValue = 0.5f;
        script.LeftStick = new Vector2(-deflection, 0f);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(-deflection, input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Captured_mouse_motion_arrives_whole_in_its_own_frame_and_capture_is_told_each_frame()
    {
        var (world, input, script) = Rig();
        script.MouseMove(new Vector2(300f, -20f));
        world.Step(1f / 60f);
        Assert.False(input.PointerCaptured, "no source said the mouse is captured");
        Assert.Equal(new Vector2(300f, -20f), input.MouseDelta);

        script.PointerCaptured = true;
        script.MouseMove(new Vector2(600f, 0f));
        // Two moves before one step are summed, (600, 0) + (5, 1) = (605, 1), so neither replaces
        // the other.
        script.MouseMove(new Vector2(5f, 1f));
        world.Step(1f / 60f);
        Assert.True(input.PointerCaptured);
        Assert.Equal(new Vector2(605f, 1f), input.MouseDelta);
        Assert.Empty(input.Touches); // the mouse is no finger

        // No move was scripted for this frame, so the delta must fall back to zero and not repeat
        // the last one.
        world.Step(1f / 60f);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        script.PointerCaptured = false;
        world.Step(1f / 60f);
        Assert.False(input.PointerCaptured);
    }

    [Fact]
    public void Typed_characters_arrive_in_order_for_one_frame_merged_from_every_source()
    {
        var (world, input, script) = Rig();
        var second = new ScriptedInput();
        input.AddSource(second);
        script.Type("Rex 7");
        // The second source was added later, so its character comes after the whole text of the
        // first.
        second.Type("é");
        world.Step(1f / 60f);
        Assert.Equal("Rex 7é", new string(input.TypedCharacters.ToArray()));
        world.Step(1f / 60f);
        Assert.Empty(input.TypedCharacters);
    }

    [Fact]
    public void A_text_field_letting_go_of_the_keyboard_keeps_it_to_the_end_of_the_frame()
    {
        var (world, input, _) = Rig();
        input.TextEntryActive = true;
        world.Step(1f / 60f);
        // the field closes on a key: whoever reads keys later in this frame must still stand aside
        input.TextEntryActive = false;
        Assert.True(input.TextEntryActive);
        // The release takes effect within this step; until then the getter goes on answering true.
        world.Step(1f / 60f);
        Assert.False(input.TextEntryActive);
        // taken again before the frame ends: it stays taken
        input.TextEntryActive = true;
        input.TextEntryActive = false;
        input.TextEntryActive = true;
        world.Step(1f / 60f);
        Assert.True(input.TextEntryActive);
    }

    /// <summary>A source of the derived stage adding a finger, as key bindings do.</summary>
    public sealed class BindingFinger : IInputSource
    {
        public bool Down;
        public void Poll(RawInput into, float unscaledTime)
        {
            if (Down) into.Fingers[400] = new Vector2(10, 10);
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, the input to give, the device in use before
    /// it and the device expected after it. Where the last two are equal, the input must not count:
    /// the stick at (0.1, 0.1) is about 0.14 long and stays inside the dead zone.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput, BindingFinger>, InputDevice, InputDevice> DeviceCases => new()
    {
        { "a key", (s, _) => s.KeyDown(Key.C), InputDevice.Pad, InputDevice.MouseKeys },
        { "a mouse button", (s, _) => s.MouseButton(1, true), InputDevice.Pad, InputDevice.MouseKeys },
        { "the captured mouse moving", (s, _) => { s.PointerCaptured = true; s.MouseMove(new Vector2(3, 0)); }, InputDevice.Touch, InputDevice.MouseKeys },
        { "the free mouse's button, finger 0", (s, _) => s.MouseDown(new Vector2(50, 50)), InputDevice.Pad, InputDevice.MouseKeys },
        { "a key binding's finger", (_, b) => b.Down = true, InputDevice.Pad, InputDevice.Pad },
        { "a finger", (s, _) => s.FingerDown(5, new Vector2(50, 50)), InputDevice.Pad, InputDevice.Touch },
        { "a thumb on the on-screen stick", (s, _) => { s.StickByFinger = true; s.LeftStick = new Vector2(0.6f, 0f); }, InputDevice.Pad, InputDevice.Touch },
        { "a pad button", (s, _) => s.KeyDown(Key.GamepadSouth), InputDevice.Touch, InputDevice.Pad },
        { "a pad stick inside the dead zone", (s, _) => s.LeftStick = new Vector2(0.1f, 0.1f), InputDevice.Touch, InputDevice.Touch },
        { "a pad stick past it", (s, _) => s.RightStick = new Vector2(0f, 0.5f), InputDevice.Touch, InputDevice.Pad },
    };

    [Theory]
    [MemberData(nameof(DeviceCases))]
    public void The_last_input_names_the_device_and_fingers_of_bindings_count_for_none(string what, Action<ScriptedInput, BindingFinger> give, InputDevice from, InputDevice expected)
    {
        var (world, input, script) = Rig();
        var binding = new BindingFinger();
        input.AddSource(binding, InputStage.Derived);
        // Brings the system to the starting device by real input; the rows start from Touch or
        // Pad, nothing else.
        if (from == InputDevice.Touch) script.FingerDown(9, new Vector2(5, 5));
        else script.KeyDown(Key.GamepadWest);
        world.Step(1f / 60f);
        // Letting go and stepping once more keeps the starting input from competing with the one
        // under test, and shows that LastDevice outlasts its input.
        script.ReleaseAll();
        world.Step(1f / 60f);
        Assert.Equal(from, input.LastDevice);
        // The setup may already have raised the version, so only the difference from here is
        // compared, and the listener is attached after the setup for the same reason.
        int version = input.DeviceVersion;
        var told = new List<InputDevice>();
        input.DeviceChanged += told.Add;
        give(script, binding);
        world.Step(1f / 60f);
        Assert.True(expected == input.LastDevice, $"{what}: {input.LastDevice}");
        int changes = expected == from ? 0 : 1;
        Assert.Equal(changes, input.DeviceVersion - version);
        Assert.Equal(changes == 0 ? Array.Empty<InputDevice>() : new[] { expected }, told.ToArray());
        // held on, it tells nothing more
        world.Step(1f / 60f);
        Assert.Equal(changes, input.DeviceVersion - version);
    }
}
