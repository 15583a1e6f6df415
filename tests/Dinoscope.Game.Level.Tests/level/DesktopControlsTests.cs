/*
 * Checks mouse and keyboard play on the desktop. DesktopControls.IsPlaying decides whether the
 * mouse belongs to the hunt or to the interface, and the first three tests move through intro,
 * popup, play, pause and failure to see that capture and firing follow it. The last test runs the
 * whole program headless with a script of timed keys and clicks, then judges the run by the trace
 * it writes.
 */
using System.Numerics;
using System.Text.Json;
using Dinoscope.Desktop;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

[Collection("World")]
public sealed class DesktopControlsTests
{
    [Fact]
    public void The_mouse_looks_around_only_while_the_hunt_is_on_screen()
    {
        using var f = new LevelFixture(2);
        var input = Input.System;
        Assert.False(DesktopControls.IsPlaying(f.Ui)); // intro
        f.Game.StepSeconds(5.2);
        Assert.False(DesktopControls.IsPlaying(f.Ui)); // objective popup
        // IsPlaying answers at once from the state of the screen, but the wish to capture the
        // pointer is updated by a frame; hence the Step before each later check of it.
        Assert.False(input.PointerCaptureWanted);
        f.Tap(nameof(UIcontrol.CloseLevelobjectivepopup));
        Assert.True(DesktopControls.IsPlaying(f.Ui));
        f.Game.Step();
        Assert.True(input.PointerCaptureWanted);
        f.Tap(nameof(UIcontrol.Showpauseset));
        Assert.False(DesktopControls.IsPlaying(f.Ui));
        f.Game.Step();
        Assert.False(input.PointerCaptureWanted);
        f.Tap(nameof(UIcontrol.Hidepauseset));
        Assert.True(DesktopControls.IsPlaying(f.Ui));
        f.Ui.ShowLevelFail();
        Assert.False(DesktopControls.IsPlaying(f.Ui));
        // With no hunt interface at all the answer is simply no, not an exception.
        Assert.False(DesktopControls.IsPlaying(null));
    }

    [Fact]
    public void The_left_button_fires_while_hunting_and_is_only_a_pointer_over_a_popup()
    {
        using var f = new LevelFixture(2);
        f.Game.StepSeconds(5.2);
        // This press is kept down until after the popup has closed, to tell a held button from a
        // new press.
        f.Input.MouseButton(0, true); // over the objective popup: no shot
        f.Game.Step(3);
        Assert.False(UIcontrol.Enableshoot);
        // still held when the hunt starts: it must come up before it fires
        f.Tap(nameof(UIcontrol.CloseLevelobjectivepopup));
        f.Game.Step(3);
        Assert.False(UIcontrol.Enableshoot);
        f.Input.MouseButton(0, false);
        // A frame has to pass between release and press, or the game might not see that the button
        // came up.
        f.Game.Step();
        f.Input.MouseButton(0, true);
        f.Game.Step(2);
        Assert.True(UIcontrol.Enableshoot);
        f.Input.MouseButton(0, false);
        f.Game.Step(2);
        Assert.False(UIcontrol.Enableshoot);
    }

    [Fact]
    public void Pausing_while_the_left_button_fires_leaves_no_shot_held_after_resuming()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        f.Game.Step();
        f.Input.MouseButton(0, true);
        f.Game.Step(2);
        Assert.True(UIcontrol.Enableshoot);
        // The pause arrives while the button is down and the release comes during the pause, so
        // the shot has to end without the hunt seeing the release.
        f.Input.KeyDown(Key.Escape);
        f.Game.Step(3);
        Assert.True(f.Ui.Pauseset!.ActiveSelf);
        f.Input.KeyUp(Key.Escape);
        f.Input.MouseButton(0, false);
        f.Game.Step(2);
        f.Input.KeyDown(Key.Escape);
        f.Game.Step(3);
        f.Input.KeyUp(Key.Escape);
        f.Game.Step(2);
        Assert.False(f.Ui.Pauseset.ActiveSelf);
        // Enableshoot is static and would keep a stale true across the pause, making the gun fire
        // by itself after resuming.
        Assert.False(UIcontrol.Enableshoot);
    }

    [Fact]
    public void Keys_and_mouse_buttons_of_a_script_reach_the_game_as_a_persons_would()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "keys.jsonl"), trace = Path.Combine(dir, "trace.jsonl");
            File.WriteAllLines(script, new[]
            {
                """{"t":5.6,"key":"Enter"}""",             // closes the objective popup
                """{"t":6.5,"key":"C"}""",                 // crouches
                """{"t":7.0,"mouse":"right"}""",           // raises the scope
                """{"t":7.5,"mouse":"left","for":0.3}""",  // fires
                """{"t":8.5,"key":"L"}""",                 // the X-ray lens
                """{"t":9.5,"key":"P"}""",                 // pauses
                """{"t":10.5,"key":"Escape"}""",           // resumes
                """{"t":11.5,"key":"Escape"}""",           // pauses again
            });
            // The frame count has to carry the run past the last script entry at t 11.5, or the
            // closing pause would be missing. The fixed seed makes the run repeatable.
            int code = Program.Run(new[] { "--headless", "--level", "2", "--frames", "750", "--data-dir", Path.Combine(dir, "data"),
                                           "--trace", trace, "--seed", "3", "--script", script }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, code);
            var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
            string Ev(JsonElement e) => e.GetProperty("ev").GetString()!;
            Assert.Contains(events, e => Ev(e) == "shot");
            Assert.Contains(events, e => Ev(e) == "vision" && e.GetProperty("mode").GetString() == "xray");
            // The last line of the trace is the state at the end of the run, whereas the lines
            // before it are searched for single events.
            var state = events[^1];
            var level = state.GetProperty("level");
            // C and the right button were each pressed once, at 6.5 and 7.0, and both still hold
            // at the end, so they switch a state instead of needing to be held.
            Assert.True(level.GetProperty("CheckCrouch").GetBoolean());
            Assert.True(level.GetProperty("Enablezoom").GetBoolean());
            var showing = state.GetProperty("showing").EnumerateArray().Select(s => s.GetString()).ToList();
            // P pauses, the first Escape resumes and the second pauses again, so the pause screen
            // alone is left showing, with time stopped.
            Assert.Equal(new[] { "Pauseset" }, showing);
            Assert.Equal(0, state.GetProperty("timeScale").GetDouble());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
