/*
 * Feeds scripted input to a running game and checks how the player aims, moves, steps, jumps and
 * takes damage. Fingers, mouse travel, keys or a stick are set on an input source, a step of the
 * game lets them take effect, and the result is read from the aim component, the joystick, the
 * preferences or the player. The field of view, the sensitivity step and Screen.Width are static,
 * so tests that fix them do so after StartPlaying, and the "World" collection keeps these tests
 * from running in parallel with others that share them.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.player;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.player;

[Collection("World")]
public sealed class PlayerTests
{
    /// <summary>
    /// Adds a fresh scripted source to the game's input and hands it back for the test to drive.
    /// What is set on it takes effect with the next game step.
    /// </summary>
    private static ScriptedInput Fingers()
    {
        var input = new ScriptedInput();
        Input.System.AddSource(input);
        return input;
    }

    /// <summary>
    /// The turn is in proportion to the field of view: 15 instead of 60 gives 78.26 / 4 = 19.57.
    /// The sensitivity step is not linear: steps 0, 3 and 10 turn 26.09, 78.26 and 136.96 degrees,
    /// about 1 : 3 : 5.25.
    /// </summary>
    [Theory]
    [InlineData(60f, 3, 78.26f)]
    [InlineData(15f, 3, 19.57f)]
    [InlineData(60f, 0, 26.09f)]
    [InlineData(60f, 10, 136.96f)]
    public void A_drag_turns_the_target_yaw_by_fov_and_sensitivity(float fov, int step, float expectedDegrees)
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var aim = CameraControllesAssaults.myScript!;
        foreach (var gun in f.Player.Allguns) gun!.SetActive(false); // the rifle would write its own field of view
        CameraControllesAssaults._targetFieldOfView = fov;
        Checkslidervalue.Sensitivityvalue = step;
        var input = Fingers();
        float start = aim.rotationX;
        var p = new Vector2(800, 400);
        input.FingerDown(3, p);
        f.Game.Step();
        input.FingerMove(3, p + new Vector2(128, 0)); // 10 % of the larger screen side
        f.Game.Step();
        Assert.Equal(expectedDegrees, aim.rotationX - start, 1);
    }

    /// <summary>
    /// Each row moves the mouse 100 px sideways. At 60 degrees and step 3 that is 0.12 degrees per
    /// pixel, so 12; a quarter of the field of view gives 3. Steps 0 and 10 give 2 and 40, a wider
    /// spread than for a drag.
    /// </summary>
    [Theory]
    [InlineData(60f, 3, 1280, false, 12f)]  // the default: a calm desktop turn
    [InlineData(60f, 3, 2560, false, 12f)]  // mouse travel, not a share of the window
    [InlineData(60f, 3, 1280, true, 12f)]   // holding fire (a finger) does not speed it up
    [InlineData(15f, 3, 1280, false, 3f)]   // scoped: slower with the field of view
    [InlineData(60f, 0, 1280, false, 2f)]
    [InlineData(60f, 10, 1280, false, 40f)]
    public void The_mouse_turns_by_its_own_travel_and_the_sensitivity_step(float fov, int step, int width, bool fireHeld, float expectedDegrees)
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var aim = CameraControllesAssaults.myScript!;
        foreach (var gun in f.Player.Allguns) gun!.SetActive(false);
        CameraControllesAssaults._targetFieldOfView = fov;
        Checkslidervalue.Sensitivityvalue = step;
        // Screen.Width is static, so the finally block puts 1280 back for the tests that come
        // after.
        Screen.Width = width;
        try
        {
            var input = Fingers();
            input.PointerCaptured = true;
            if (fireHeld) input.FingerDown(8, new Vector2(200, 600));
            float yaw = aim.rotationX, pitch = aim.rotationY;
            input.MouseMove(new Vector2(100, 0));
            f.Game.Step();
            Assert.Equal(expectedDegrees, aim.rotationX - yaw, 2);
            input.MouseMove(new Vector2(0, 10));
            f.Game.Step();
            // 10 px is a tenth of the sideways move, and pitch turns at the same rate per pixel as
            // yaw.
            Assert.Equal(expectedDegrees / 10f, aim.rotationY - pitch, 2);
        }
        finally { Screen.Width = 1280; }
    }

    /// <summary>The yaw the camera shows this frame (its local turn, without the idle drift).</summary>
    private static float ShownYaw(CameraControllesAssaults aim) => aim.FinalRotWithLerp.X;

    [Fact]
    public void Every_mouse_flick_turns_the_shown_view_by_exactly_its_share_in_its_own_frame()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var aim = CameraControllesAssaults.myScript!;
        foreach (var gun in f.Player.Allguns) gun!.SetActive(false);
        CameraControllesAssaults._targetFieldOfView = 60f;
        Checkslidervalue.Sensitivityvalue = 3; // 12 degrees per 100 px
        var input = Fingers();
        input.PointerCaptured = true;
        f.Game.Step();

        // a flick far past a fifth of the screen, a bigger one, then a small move: each turns at once
        foreach (var (px, degrees) in new[] { (200f, 24f), (600f, 72f), (5f, 0.6f), (-805f, -96.6f) })
        {
            // At 0.12 degrees per pixel the moves give 24, 72, 0.6 and -96.6 degrees. They sum to
            // 0 px, so the view ends where it began.
            float before = ShownYaw(aim);
            input.MouseMove(new Vector2(px, 0));
            f.Game.Step();
            Assert.Equal(degrees, ShownYaw(aim) - before, 3);
            Assert.Equal(aim.rotationX, ShownYaw(aim), 3); // nothing left to ease in later
        }

        // the freed mouse (a popup is up) moves the pointer, not the view
        input.PointerCaptured = false;
        float still = ShownYaw(aim);
        input.MouseMove(new Vector2(300, 0));
        f.Game.Step();
        Assert.Equal(still, ShownYaw(aim), 3);
    }

    [Fact]
    public void A_touch_drag_still_eases_the_view_toward_its_target()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var aim = CameraControllesAssaults.myScript!;
        foreach (var gun in f.Player.Allguns) gun!.SetActive(false);
        var input = Fingers();
        var p = new Vector2(800, 400);
        input.FingerDown(3, p);
        f.Game.Step();
        float before = ShownYaw(aim);
        input.FingerMove(3, p + new Vector2(128, 0));
        f.Game.Step();
        // Both are measured from the same shown yaw: target is the whole turn asked for, shown the
        // part made in the first step. That part has to have begun, yet stay within a fifth of the
        // turn.
        float target = aim.rotationX - before, shown = ShownYaw(aim) - before;
        Assert.True(target > 10f);
        Assert.InRange(shown, 0.001f, target * 0.2f);
    }

    [Fact]
    public void The_pause_screens_slider_sets_and_stores_the_sensitivity_and_the_next_level_starts_with_it()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        // Stored before the pause screen opens, because the slider takes its value from the
        // preference when the screen is shown.
        Prefs.SetInt(Upgradepage.Sensitivityvalue, 5);
        f.Tap(nameof(UIcontrol.Showpauseset));
        var slider = f.Ui._slidervalue!;
        Assert.Equal(5f, slider.Value); // the screen shows the stored step
        var r = slider.RectTransform.ScreenRect;
        // 80 % along a slider that runs from 0 to 10 is step 8. Press and release each get a game
        // step of their own.
        f.Input.FingerDown(60, new Vector2(r.X + r.Width * 0.8f, r.Center.Y));
        f.Game.Step();
        f.Input.FingerUp(60);
        f.Game.Step();
        Assert.Equal(8f, slider.Value);
        Assert.Equal(8, Prefs.GetInt(Upgradepage.Sensitivityvalue));
        Assert.Equal(8, Checkslidervalue.Sensitivityvalue);
        f.Tap(nameof(UIcontrol.Hidepauseset));

        // as in a new run, the class-wide step starts at its default; the level picks up the stored 8
        Checkslidervalue.Sensitivityvalue = 3;
        // Loads the level again in the same world. Only the preference can bring the 8 back, as
        // the static step was just set to 3.
        f.Game.World.Scenes.LoadSceneImmediate(LevelFixture.SceneName);
        f.StartPlaying();
        Assert.Equal(8, Checkslidervalue.Sensitivityvalue);
    }

    /// <summary>
    /// The limits shift by fov / 20 at the top and fov / 40 at the bottom: 60 gives 3 and 1.5, 20
    /// gives 1 and 0.5. Both are added to the angle, so the lower limit lies above _minYAngle.
    /// </summary>
    [Theory]
    [InlineData(60f, 1.5f, 3f)]
    [InlineData(20f, 0.5f, 1f)]
    public void Pitch_stays_inside_limits_that_widen_with_the_field_of_view(float fov, float belowMin, float aboveMax)
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var aim = CameraControllesAssaults.myScript!;
        foreach (var gun in f.Player.Allguns) gun!.SetActive(false);
        CameraControllesAssaults._targetFieldOfView = fov;
        var input = Fingers();
        var p = new Vector2(800, 300);
        // The first drag runs up into the top limit. The second starts from there and has to cross
        // the whole range, so it is twice as long; each is split into ten moves.
        foreach (float dy in new[] { 2000f, -4000f })
        {
            input.FingerDown(5, p);
            f.Game.Step();
            for (int i = 1; i <= 10; i++)
            {
                input.FingerMove(5, p + new Vector2(0, dy * i / 10f));
                f.Game.Step();
            }
            input.FingerUp(5);
            f.Game.Step();
            float limit = dy > 0 ? aim._maxYAngle + aboveMax : aim._minYAngle + belowMin;
            Assert.Equal(limit, aim.rotationY, 3);
        }
    }

    [Fact]
    public void A_finger_that_starts_on_the_joystick_never_turns_the_view_but_moves_the_player()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var aim = CameraControllesAssaults.myScript!;
        var stick = (Virtualjoystick)f.Ui._joystickref!;
        var rect = stick.Bgimage!.RectTransform.ScreenRect;
        var input = Fingers();
        float yaw = aim.rotationX;
        var start = f.Player.Transform.Position;
        // The press lands on the stick's background, so the finger belongs to the stick until it
        // is lifted, and dragging it to the top edge must leave the yaw exactly unchanged.
        input.FingerDown(1, rect.Center);
        f.Game.Step();
        input.FingerMove(1, new Vector2(rect.Center.X, rect.Y + rect.Height)); // stick fully up
        f.Game.StepSeconds(1);
        Assert.Equal(yaw, aim.rotationX);
        Assert.InRange(stick.inputvector.Z, 0.95f, 1f);
        var moved = f.Player.Transform.Position - start;
        Assert.InRange(moved.Z, 5f, 9f); // forward at the run speed, 8 m/s
        input.FingerUp(1);
        f.Game.Step(2);
        Assert.Equal(Vector3.Zero, stick.inputvector);
    }

    [Theory]
    [InlineData(false, 4f)]  // W walks: half the stick
    [InlineData(true, 8f)]   // Shift+W runs at the full stick's 8 m/s
    public void Keys_walk_and_Shift_runs(bool shift, float metresPerSecond)
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        f.Input.KeyDown(Key.W);
        if (shift) f.Input.KeyDown(Key.LeftShift);
        f.Game.StepSeconds(0.5); // the key's axis eases in
        var start = f.Player.Transform.Position;
        f.Game.StepSeconds(1);
        float moved = (f.Player.Transform.Position - start).Length();
        Assert.InRange(moved, metresPerSecond * 0.9f, metresPerSecond * 1.05f);
    }

    [Theory]
    [InlineData(0.999f, 0.5f, 1f, 0f)]   // right edge, middle height
    [InlineData(0.5f, 0.5f, 0f, 0f)]     // centre
    [InlineData(0.5f, 0.999f, 0f, 1f)]   // top edge
    [InlineData(0.001f, 0.001f, -0.7071f, -0.7071f)] // corner, scaled to length 1
    public void The_stick_maps_its_background_onto_the_unit_disc(float u, float v, float x, float z)
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var stick = (Virtualjoystick)f.Ui._joystickref!;
        var rect = stick.Bgimage!.RectTransform.ScreenRect;
        // u and v run from 0 to 1, and the stick maps them as 2u - 1: 0.999 gives 0.998, which
        // rounds to 1. The corner gives about (-0.998, -0.998), of length 1.41, and is scaled back
        // to 0.7071 per axis.
        var point = new Vector2(rect.X + rect.Width * u, rect.Y + rect.Height * v);
        var input = Fingers();
        input.FingerDown(4, point);
        f.Game.Step();
        Assert.Equal(x, stick.inputvector.X, 2);
        Assert.Equal(z, stick.inputvector.Z, 2);
    }

    [Fact]
    public void A_level_opened_straight_on_a_fresh_install_aims_with_the_default_sensitivity()
    {
        using var g = new TestGame(o => o.Level = 2);
        Assert.Equal(3, Prefs.GetInt(Upgradepage.Sensitivityvalue));
        Assert.Equal(3, Checkslidervalue.StoredStep());
        Assert.Equal(Upgradepage.FirstRunGuns, Prefs.GetString(Upgradepage.Gunsunlocked));
    }

    [Theory]
    [InlineData(15, 10)]
    [InlineData(-3, 0)]
    [InlineData(7, 7)]
    public void A_stored_sensitivity_outside_the_table_is_clamped(int stored, int used)
    {
        using var g = new TestGame();
        // The clamp applies on reading: 15 becomes 10 and -3 becomes 0, the ends of the table,
        // while 7 passes unchanged.
        Prefs.SetInt(Upgradepage.Sensitivityvalue, stored);
        Assert.Equal(used, Checkslidervalue.StoredStep());
    }

    [Fact]
    public void Footsteps_come_every_3_over_v_seconds_and_none_standing_still()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var steps = f.Player.myAudioSource!;
        int plays = 0;
        bool was = false;
        f.Game.StepSeconds(2);
        Assert.False(steps.IsPlaying);
        var input = Fingers();
        input.LeftStick = new Vector2(0, 1);
        for (int i = 0; i < 180; i++)
        {
            f.Game.Step();
            // Counts only the change from silent to playing, as one sound can last over several
            // steps. Steps 3 / 8 = 0.375 s apart make 8 in 3 s, and the accepted 6 to 9 leaves
            // room around that.
            if (steps.IsPlaying && !was) plays++;
            was = steps.IsPlaying;
        }
        // 3 s at 8 m/s: one step every 0.375 s
        Assert.InRange(plays, 6, 9);
    }

    [Fact]
    public void A_second_jump_right_after_landing_is_refused_for_one_and_a_half_seconds()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        float y0 = f.Player.Transform.Position.Y;
        UIcontrol.CheckJump = true;
        float peak = y0;
        int takeoffs = 0;
        bool air = false;
        // 60 steps of 0.02 s are 1.2 s, shorter than the 1.5 s wait, so a second take-off inside
        // this loop would break the rule.
        for (int i = 0; i < 60; i++)
        {
            f.Game.Step(1, 0.02f);
            float y = f.Player.Transform.Position.Y;
            peak = MathF.Max(peak, y);
            bool nowAir = y > y0 + 0.02f;
            if (nowAir && !air) takeoffs++;
            air = nowAir;
        }
        Assert.True(peak > y0 + 0.05f);
        Assert.Equal(1, takeoffs); // 1.2 s of holding: still only the first hop
    }

    [Fact]
    public void Damage_is_ignored_while_dead_and_after_the_final_bullet_starts()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        f.Player.DamagePlayer(10);
        Assert.Equal(90f, f.Player.hitpoints);
        f.Player.Enablefinalbulletnow();
        f.Player.Enablefinalbulletnow();
        Assert.True(f.Player.Finalset!.ActiveSelf);
        Assert.True(CameraControllesAssaults.Ignorenow);
        // The controls are hidden by scaling them to zero. The hitpoints then stay at 90 because
        // the running replay blocks the 50 points of damage.
        Assert.Equal(Vector3.Zero, f.Ui.Allcontrols!.Transform.LocalScale);
        f.Player.DamagePlayer(50);
        Assert.Equal(90f, f.Player.hitpoints);
    }
}
