using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;

namespace Dinoscope.Engine.Tests.Input;

public sealed class InputSystemTests
{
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
        if (!noKey) script.KeyDown(Key.W);
        if (shift || noKey) script.KeyDown(Key.LeftShift);
        script.LeftStick = new Vector2(0f, stick);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(expected, input.GetAxis("Vertical"), 3);
        Assert.Equal(expected, input.GetAxisRaw("Vertical"), 3);
    }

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
        script.MouseMove(new Vector2(5f, 1f));
        world.Step(1f / 60f);
        Assert.True(input.PointerCaptured);
        Assert.Equal(new Vector2(605f, 1f), input.MouseDelta);
        Assert.Empty(input.Touches); // the mouse is no finger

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
        world.Step(1f / 60f);
        Assert.False(input.TextEntryActive);
        // taken again before the frame ends: it stays taken
        input.TextEntryActive = true;
        input.TextEntryActive = false;
        input.TextEntryActive = true;
        world.Step(1f / 60f);
        Assert.True(input.TextEntryActive);
    }
}
