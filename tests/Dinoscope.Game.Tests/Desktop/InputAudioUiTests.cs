/*
 * Checks the desktop layer's conversions between the engine's terms and Raylib's against numbers
 * worked out by hand: points, rectangles, keys, stick readings, colours, pan and wave bytes, along
 * with text wrapping and radial fills. Nearly every case passes plain values to a static function
 * and compares the result, so it needs no world. The audio case at the end differs: it builds a
 * world, may swap the audio system's output, steps the world, then puts the null output back. The
 * wrapping cases use a fake font whose widths are easy to add up.
 */
using System.Buffers.Binary;
using System.Numerics;
using Dinoscope.Desktop.Audio;
using Dinoscope.Desktop.Input;
using Dinoscope.Desktop.UiDrawing;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Raylib_cs;

namespace Dinoscope.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the screen
/// size is static and game objects are created without naming their world.
/// </summary>
[Collection("World")]
public class InputAudioUiTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The screen size is static, so it is set before the world is built; a size left by another
    /// test would otherwise carry over.
    /// </summary>
    private static World FreshWorld()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        return new World();
    }

    // ---------- coordinates and tables ----------

    [Theory]
    [InlineData(10f, 0f, 720, 10f, 720f)]   // Raylib's top edge is our top edge
    [InlineData(0f, 720f, 720, 0f, 0f)]     // its bottom-left corner is our origin
    [InlineData(640f, 100f, 720, 640f, 620f)]
    public void Window_points_flip_to_a_lower_left_origin_and_back(float x, float y, int height, float ex, float ey)
    {
        var engine = ScreenFlip.ToEngine(new Vector2(x, y), height);
        Assert.Equal(new Vector2(ex, ey), engine);
        // The flip is its own inverse for a given height: 720 - 100 = 620 and 720 - 620 = 100.
        // Both directions must therefore get the same height.
        Assert.Equal(new Vector2(x, y), ScreenFlip.ToRaylib(engine, height));
        // a drag upwards on the window (y shrinking) is a positive y movement for the game
        Assert.Equal(new Vector2(3f, 5f), ScreenFlip.DeltaToEngine(new Vector2(3f, -5f)));
    }

    [Fact]
    public void An_engine_rectangle_maps_to_the_Raylib_rectangle_with_the_same_pixels()
    {
        // The engine rectangle is placed by its lower edge and Raylib's by its upper one, so the
        // height comes off too: 720 - 50 - 30 = 640. Flipping y alone would give 670 and draw it
        // 30 px too low.
        var r = ScreenFlip.ToRaylib(new UIRect(100f, 50f, 200f, 30f), 720);
        Assert.Equal(new Rectangle(100f, 640f, 200f, 30f), r);
    }

    [Fact]
    public void Every_engine_key_has_exactly_one_keyboard_key_or_gamepad_button_and_none_is_shared()
    {
        var seenKeys = new HashSet<KeyboardKey>();
        var seenButtons = new HashSet<GamepadButton>();
        // Walks the enum between its two end markers, so a key added between None and Count is
        // checked without touching this test.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var kb = KeyMap.Keyboard(k);
            var gp = KeyMap.Gamepad(k);
            // The exclusive or fails both for a key with no mapping and for one mapped to keyboard
            // and gamepad at once.
            Assert.True((kb != KeyboardKey.Null) ^ (gp != GamepadButton.Unknown), $"{k}: keyboard {kb}, gamepad {gp}");
            // Add returns false for a value already in the set, which is how a shared key shows
            // up.
            if (kb != KeyboardKey.Null) Assert.True(seenKeys.Add(kb), $"{kb} is mapped twice");
            if (gp != GamepadButton.Unknown) Assert.True(seenButtons.Add(gp), $"{gp} is mapped twice");
        }
        // The two markers are not real keys; looking them up has to give Null rather than throw or
        // run off a table.
        Assert.Equal(KeyboardKey.Null, KeyMap.Keyboard(Key.None));
        Assert.Equal(KeyboardKey.Null, KeyMap.Keyboard(Key.Count));
    }

    [Theory]
    [InlineData(Key.W, KeyboardKey.W)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F11, KeyboardKey.F11)]
    [InlineData(Key.LeftControl, KeyboardKey.LeftControl)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Up, KeyboardKey.Up)]
    public void Keyboard_keys_map_to_the_key_of_the_same_name(Key key, KeyboardKey expected) =>
        Assert.Equal(expected, KeyMap.Keyboard(key));

    [Theory]
    [InlineData(Key.GamepadSouth, GamepadButton.RightFaceDown)]
    [InlineData(Key.GamepadNorth, GamepadButton.RightFaceUp)]
    [InlineData(Key.GamepadRightTrigger, GamepadButton.RightTrigger2)]
    [InlineData(Key.GamepadLeftShoulder, GamepadButton.LeftTrigger1)]
    [InlineData(Key.GamepadStart, GamepadButton.MiddleRight)]
    public void Gamepad_keys_map_to_the_pad_button_in_the_same_place(Key key, GamepadButton expected) =>
        Assert.Equal(expected, KeyMap.Gamepad(key));

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]          // inside the dead zone: rest
    [InlineData(1f, 0f, 1f, 0f)]            // full tilt stays full
    [InlineData(0.6f, 0f, 0.5f, 0f)]        // rescaled to start at the dead zone's edge
    [InlineData(0f, -0.6f, 0f, -0.5f)]
    [InlineData(float.NaN, 0.5f, 0f, 0f)]   // a broken reading is rest
    public void Sticks_rest_inside_the_dead_zone_and_rescale_outside(float x, float y, float ex, float ey)
    {
        // With a dead zone of 0.2 a tilt of 0.6 becomes (0.6 - 0.2) / (1 - 0.2) = 0.5, so movement
        // grows from zero at the edge instead of jumping. A NaN on one axis zeroes the other as
        // well, even a good 0.5.
        var v = RaylibInputSource.ApplyDeadZone(new Vector2(x, y), 0.2f);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }

    // ---------- text layout ----------

    /// <summary>Every character is as wide as the size: easy widths to reason about.</summary>
    private sealed class MonoMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, float sizePx) => sizePx;
    }

    [Theory]
    [InlineData("aaa bbb ccc", 75f, true, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 75f, false, new[] { "aaa bbb ccc" })]
    [InlineData("aaaaaaaaaa", 45f, true, new[] { "aaaa", "aaaa", "aa" })]   // a word longer than the line is cut
    [InlineData("a  b", 25f, true, new[] { "a", "b" })]                     // spaces at a wrap belong to no line
    [InlineData("one\ntwo three", 200f, true, new[] { "one", "two three" })]
    [InlineData("end  ", 200f, true, new[] { "end" })]
    public void Lines_break_at_newlines_and_at_the_last_space_that_fits(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();
        // At 10 px a character "aaa bbb" is 70 px and fits in 75, while the whole text is 110 px
        // and does not. A 45 px line holds four characters of an unbroken word.
        TextLayout.Wrap(text, 10f, width, wrap, new MonoMetrics(), lines);
        // A line is a start and length within the text, so cutting the text by them tests the
        // offsets as well as the breaks.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        foreach (var l in lines)
        {
            // The width must cover just the characters kept: "end  " gives 30 px, without its
            // trailing spaces.
            Assert.Equal(l.Length * 10f, l.Width);
            // Without wrapping a line may run past the box, as the 110 px line in a 75 px box
            // does.
            if (wrap) Assert.True(l.Width <= width);
        }
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 1, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0, 1, 30f, 20f)]
    [InlineData(TextAnchor.LowerRight, 1, 2, 60f, 40f)]   // block of 10 + 11 px whose last line ends on the box's bottom
    [InlineData(TextAnchor.UpperRight, 1, 2, 60f, 11f)]
    [InlineData(TextAnchor.MiddleLeft, 0, 2, 0f, 14.5f)]
    public void Lines_sit_where_their_anchor_says_inside_the_box(TextAnchor anchor, int index, int count, float ex, float ey)
    {
        // box 100 x 50 at the window's corner, y down; each line is 40 px wide, text 10 px
        var p = TextLayout.LineOrigin(anchor, new UIRect(0f, 0f, 100f, 50f), 40f, index, count, 10f, 1f);
        // Right-anchored lines start at 100 - 40 = 60, and a second line sits 11 px under the
        // first. Two lines make a block of 21 px, so centring it puts the first at (50 - 21) / 2 =
        // 14.5.
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    // ---------- fills and icons ----------

    [Fact]
    public void A_radial_fill_outline_follows_the_rectangle_edge_through_its_corners()
    {
        // Eight points leave room for the longest outline asked for here, a whole turn with six.
        Span<Vector2> pts = stackalloc Vector2[8];
        // a quarter turn clockwise from the bottom of a 2 x 2 square: bottom middle, lower-left corner, left middle
        int n = UiRenderer.RadialOutline(new UIRect(0f, 0f, 2f, 2f), 270f, -90f, pts);
        // The start, the one corner passed and the end. Angles are in degrees with 90 at the top,
        // and a negative sweep runs clockwise.
        Assert.Equal(3, n);
        AssertNear(new Vector2(1f, 0f), pts[0]);
        AssertNear(new Vector2(0f, 0f), pts[1]);
        AssertNear(new Vector2(0f, 1f), pts[2]);
        // a whole turn passes all four corners
        n = UiRenderer.RadialOutline(new UIRect(0f, 0f, 4f, 2f), 90f, 360f, pts);
        // Start, four corners and end make six; a whole turn ends where it began, so the last
        // point repeats the first.
        Assert.Equal(6, n);
        AssertNear(new Vector2(2f, 2f), pts[0]);
        AssertNear(new Vector2(0f, 2f), pts[1]); // counter-clockwise from the top: upper-left first
        AssertNear(new Vector2(2f, 2f), pts[5]);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(2f, 1f, 0.5f, 1.6f, 255, 255, 128, 255)] // a brightening press tint saturates instead of wrapping
    [InlineData(-1f, 0f, 1f, 0f, 0, 0, 255, 0)]
    public void Colours_clamp_into_bytes(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        // Blue at 0.5 is 127.5 of 255 and must come out as 128, so the conversion rounds rather
        // than truncates. Values outside 0-1 stop at 0 or 255.
        var c = UiRenderer.ToColor(new Vector4(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }

    // ---------- audio ----------

    [Fact]
    public void Clips_are_encoded_as_16_bit_mono_wave_bytes()
    {
        var clip = new AudioClip("t", new[] { 0f, 1f, -1f, 0.25f }, 22050);
        var bytes = WaveEncoding.ToWav(clip);
        // Four samples of two bytes each follow the header, hence the 8, which is also the data
        // size stored at offset 40.
        Assert.Equal(WaveEncoding.HeaderSize + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The RIFF size field leaves out the tag and the field itself, 8 bytes in all.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));      // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        short S(int i) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(WaveEncoding.HeaderSize + 2 * i));
        // Full scale is 32767 both ways, so -1 gives -32767 and not -32768; 0.25 gives 8191.75,
        // rounded to 8192.
        Assert.Equal(new short[] { 0, 32767, -32767, 8192 }, new[] { S(0), S(1), S(2), S(3) });
    }

    /// <summary>
    /// The expected values follow (1 - pan) / 2 with pan held to -1..1, so 5 counts as 1. NaN lands
    /// in the centre.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void Engine_pan_maps_onto_Raylibs_left_is_one_scale(float pan, float expected) =>
        Assert.Equal(expected, RaylibAudioOut.ToRaylibPan(pan), 4);

    /// <summary>
    /// Passes on machines with and without a sound device: TryCreate may return null, and the test
    /// then expects the world's own default output to be still in place.
    /// </summary>
    [Fact]
    public void Opening_audio_never_throws_and_without_a_device_leaves_the_game_on_the_null_output()
    {
        var world = FreshWorld();
        var audio = world.GetSystem<AudioSystem>();
        var output = RaylibAudioOut.TryCreate();
        try
        {
            if (output != null) audio.Output = output;
            var go = new GameObject("Speaker");
            var src = go.AddComponent<AudioSource>();
            src.PlayOneShot(SoundBank.UiClick());
            // The steps let the audio system handle the queued click; the sound itself is not
            // measured, an exception here is what would fail the test.
            world.Step(Frame);
            world.Step(Frame);
            Assert.Equal(output == null, ReferenceEquals(audio.Output, NullAudioOut.Instance));
        }
        finally
        {
            // The system lets go of the device before it is disposed, so nothing can play through
            // a closed output.
            audio.Output = NullAudioOut.Instance;
            output?.Dispose();
        }
    }
}
