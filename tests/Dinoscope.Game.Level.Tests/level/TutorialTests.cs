/*
 * Plays the tutorials of levels 1 and 3 by feeding touches, keys, mouse, pad or a recorded script
 * into the running game and reading back the step count, the visible hint and the state of the
 * buttons. LevelFixture and TestGame run whole levels; HuntFixture places chosen creatures, so
 * that kills on particular body parts can be tried. Steps must be played in order, since each one
 * unlocks the control the next one needs, and some hints come up only after a delay that the tests
 * have to step through. Tests that change static state outside the game, such as trace listeners
 * or the screen size, restore it in a finally block.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using Dinoscope.Game.player;
using Dinoscope.Game.Tests.creatures;

namespace Dinoscope.Game.Tests.level;

/// <summary>The lessons of levels 1 and 3, played through the real HUD, stick and aim camera.</summary>
[Collection("World")]
public sealed class TutorialTests
{
    /// <summary>
    /// These are object names looked up under the control panel, so they must match the names the
    /// HUD gives its buttons; a wrong one ends in a null reference.
    /// </summary>
    private static readonly string[] HudButtons = { "Pausebutton", "Joystick", "Firebutton", "Zoombutton", "Crouchbutton", "Jumpbutton" };

    private static Image Button(UIcontrol ui, string name) => ui.Allcontrols!.Transform.Find(name)!.GameObject.GetComponent<Image>()!;

    /// <summary>
    /// The tutorials hang beside the control panel, under the same parent, hence the step up before
    /// the search. Only the object's own switch is read, not whether its parents are on.
    /// </summary>
    private static bool Live(UIcontrol ui, string name) => ui.Allcontrols!.Transform.Parent!.Find(name)!.GameObject.ActiveSelf;

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    public void Outside_levels_1_and_3_no_tutorial_is_active_and_no_button_is_locked(int level)
    {
        using var f = new LevelFixture(level);
        f.StartPlaying();
        f.Game.StepSeconds(6);
        Assert.False(Tutorials.Running);
        foreach (var name in new[] { "Tutorial", "Infraredtutorialscript" }) Assert.False(Live(f.Ui, name), name);
        foreach (var name in HudButtons)
        {
            var b = Button(f.Ui, name);
            // A locked button is one whose image no longer takes touches, a hidden one is switched
            // off; both have to be ruled out for the button to be usable.
            Assert.True(b.RaycastTarget && b.GameObject.ActiveSelf, $"{name} locked or hidden in level {level}");
        }
        Assert.False(UIcontrol.DontrunAIbehavoiur);
        Assert.False(CameraControllesAssaults.Ignorenow);
    }

    /// <summary>A free finger drags across the aim area, as a swipe.</summary>
    private static void Swipe(LevelFixture f, int finger)
    {
        // The finger moves 8 across and 2 up or down per frame, 32 by 8 in all. Each move gets its
        // own frame because the game reads input once per frame and would otherwise see a single
        // jump.
        var at = new Vector2(640, 420);
        f.Input.FingerDown(finger, at);
        f.Game.Step();
        for (int i = 1; i <= 4; i++)
        {
            f.Input.FingerMove(finger, at + new Vector2(8 * i, 2 * i));
            f.Game.Step();
        }
        f.Input.FingerUp(finger);
        f.Game.Step();
    }

    /// <summary>
    /// Gives an empty text when the hint has no Desk child or that child has no Text, so a missing
    /// line shows up as a failed comparison and not as an exception.
    /// </summary>
    private static string DeskWords(GameObject hint) => hint.Transform.Find("Desk")?.GameObject.GetComponent<Text>()?.Value ?? "";

    [Fact]
    public void Level_1_plays_its_lesson_step_by_step_through_swipes_the_stick_and_taps()
    {
        using var f = new LevelFixture(1);
        var shown = new List<string>();
        // Collects the raw trace lines of the tutorial; they are parsed only at the end to check
        // the order in which hints appeared.
        Action<string> listen = line => { if (line.Contains("\"ev\":\"tutorial\"")) shown.Add(line); };
        Trace.Written += listen;
        try
        {
            var tutorial = Tutorial.Obj!;
            var hints = tutorial.Alltutorialtexts;
            // Gives the index of the first hint switched on, or -1 when none is, as happens in the
            // pause after the scope goes up.
            int Showing() => Array.FindIndex(hints, h => h!.ActiveSelf);

            f.StartPlaying();
            // everything locked, jump and crouch gone, until each step frees its button
            foreach (var name in HudButtons) Assert.False(Tutorials.Pressable(Button(f.Ui, name)), name);
            Assert.Equal(0, Showing());

            Swipe(f, 70);
            // The pair reads as steps done and hint shown. The two run together up to step 4, then
            // part: step 5 shows hint 7 for the jump, step 6 hint 5 and step 7 hint 6 for the
            // crouch, and step 8 the closing hint 8.
            Assert.Equal((1, 1), (tutorial.count, Showing()));
            Assert.True(Tutorials.Pressable(Button(f.Ui, "Joystick")));

            // The finger lands 40 off the stick's centre, which is already a push, and holds for a
            // second. The step is counted only after a delay, so the test waits 2.2 seconds more
            // before it looks.
            var stick = Button(f.Ui, "Joystick").RectTransform.ScreenRect.Center;
            f.Input.FingerDown(71, stick + new Vector2(0, 40));
            f.Game.StepSeconds(1);
            f.Input.FingerUp(71);
            f.Game.StepSeconds(2.2);
            Assert.Equal((2, 2), (tutorial.count, Showing()));
            Assert.True(tutorial.Disablejoystick);

            f.Tap(nameof(UIcontrol.Shootnow));
            Assert.Equal((3, 3), (tutorial.count, Showing()));
            // The fire button locks again once its step is done, so only the control of the
            // current step can be used.
            Assert.False(Tutorials.Pressable(Button(f.Ui, "Firebutton")));

            // the scope in, then a second tap at once: the button is locked until the zoom-out step
            f.Tap(nameof(UIcontrol.CheckZoomstatus));
            f.Tap(nameof(UIcontrol.CheckZoomstatus));
            // The count moves on with the first tap, but the zoom-out hint waits about two seconds
            // and no hint shows meanwhile. Had the second tap got through, the scope would be down
            // and the count at 5.
            Assert.Equal((4, -1), (tutorial.count, Showing()));
            Assert.True(UIcontrol.Enablezoom);
            f.Game.StepSeconds(2.1);
            Assert.Equal((4, 4), (tutorial.count, Showing()));

            f.Tap(nameof(UIcontrol.CheckZoomstatus));
            Assert.False(UIcontrol.Enablezoom);
            Assert.Equal((5, 7), (tutorial.count, Showing()));
            f.Tap(nameof(UIcontrol.CheckJumpfunc));
            Assert.Equal((6, 5), (tutorial.count, Showing()));
            f.Tap(nameof(UIcontrol.CheckCrouchStatus));
            Assert.Equal((7, 6), (tutorial.count, Showing()));
            // The crouch button is used twice, first to go down and then to stand up, each use
            // being a step of its own.
            f.Tap(nameof(UIcontrol.CheckCrouchStatus));
            Assert.Equal((8, 8), (tutorial.count, Showing()));

            foreach (var name in HudButtons) Assert.True(Tutorials.Pressable(Button(f.Ui, name)), name);
            Assert.False(tutorial.Disablejoystick);
            Assert.False(UIcontrol.CheckCrouch);

            // each hint once, in the order of the steps, each naming what does it at a desk
            var order = shown.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("hint").GetInt32()).ToArray();
            // Hint 7 comes before 5 and 6 because the jump is taught before the crouch; the list
            // also shows that no hint came up twice.
            Assert.Equal(new[] { 0, 1, 2, 3, 4, 7, 5, 6, 8 }, order);
            // Keyed by hint index, not by step, so the jump's SPACE stands last although it is
            // taught before the two crouch hints. Hint 8 closes the lesson, asks for no control
            // and is left out.
            var desk = new (int Hint, string Key)[] { (0, "MOUSE"), (1, "W A S D"), (2, "LEFT BUTTON"), (3, "RIGHT BUTTON"), (4, "RIGHT BUTTON"), (5, "C "), (6, "C "), (7, "SPACE") };
            foreach (var (hint, key) in desk) Assert.Contains(key, DeskWords(hints[hint]!));
        }
        finally { Trace.Written -= listen; }
    }

    private static string Firstline(GameObject hint) => hint.Transform.Find("Hint")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// With the touch controls hidden, the step's hint leads with the keys' line and the legend's line of
    /// the control it asks for carries the ring; the other lines carry no ring.
    /// </summary>
    private static void AsksAtTheDesk(Tutorial tutorial, string keys, string? control)
    {
        // Being off the touch controls is a precondition: the legend with its rings and locks
        // stands in for them only while they are hidden.
        var face = Controlsface.Obj!;
        Assert.False(face.Touchshown, "the touch controls came back without a touch");
        // First throws when no hint is on, so this check cannot be used in the pause between
        // raising the scope and the zoom-out hint.
        var hint = tutorial.Alltutorialtexts.First(h => h!.ActiveSelf)!;
        Assert.StartsWith(keys, Firstline(hint));
        foreach (var line in face.Lines)
        {
            // With control null no line counts as asked for, so every ring must be off; the look
            // step uses this, as it has no button of its own.
            bool asked = control != null && line.Control?.GameObject.Name == control;
            Assert.True(line.Ring!.ActiveSelf == asked, $"{line.Word!.Value}: ring {line.Ring.ActiveSelf} while the step asks for {control}");
        }
    }

    /// <summary>
    /// Goes through the steps of the touch lesson with keys and mouse alone, and also tries the
    /// walk and jump keys too early, since a lock on the screen buttons has to hold for the keys
    /// that stand in for them.
    /// </summary>
    [Fact]
    public void At_a_desk_the_keys_and_mouse_buttons_play_the_same_lesson()
    {
        using var f = new LevelFixture(1);
        var tutorial = Tutorial.Obj!;
        // mouse and keys only, from the objective popup on
        f.Game.StepSeconds(5.2);
        f.Press(Key.Enter);
        Assert.False(f.Ui.Leveltargetpopup!.ActiveInHierarchy);
        f.Game.Step();
        AsksAtTheDesk(tutorial, "MOVE THE MOUSE", null);
        var face = Controlsface.Obj!;
        Assert.True(face.Linefor("Firebutton")!.Lock!.ActiveSelf, "the locked fire button's line shows no lock");
        Assert.False(face.Linefor("Jumpbutton")!.Row!.ActiveSelf, "the line of the switched-off jump button shows");
        // the walk keys stand for the stick: they neither walk nor count before the stick is free
        f.Input.KeyDown(Key.W);
        f.Game.StepSeconds(0.5);
        f.Input.KeyUp(Key.W);
        // The wait is longer than the one that completes the walk step further down, so a count
        // still at 0 means the early key press was ignored and not just slow to register.
        f.Game.StepSeconds(3.5);
        Assert.Equal(0, tutorial.count);
        // nor does the jump key jump while the jump button is not yet taught
        float ground = f.Player.Transform.Position.Y, top = ground;
        f.Input.KeyDown(Key.Space);
        // The height is sampled every frame and its peak kept, because a jump rises and lands
        // within these frames and a single reading at the end would miss it.
        for (int i = 0; i < 30; i++) { f.Game.Step(); top = MathF.Max(top, f.Player.Transform.Position.Y); }
        f.Input.KeyUp(Key.Space);
        f.Game.StepSeconds(1);
        Assert.True(top - ground < 0.05f, $"jumped {top - ground} m before the lesson's jump step");

        // Mouse movement turns the view only while the pointer is captured, so this has to be set
        // before the look step can be done with the mouse.
        f.Input.PointerCaptured = true;
        for (int i = 1; i <= 3; i++) { f.Input.MouseMove(new Vector2(9, 0)); f.Game.Step(); }
        Assert.Equal(1, tutorial.count);
        AsksAtTheDesk(tutorial, "W A S D", "Joystick");

        var before = f.Player.Transform.Position;
        f.Input.KeyDown(Key.W);
        f.Game.StepSeconds(0.5);
        f.Input.KeyUp(Key.W);
        f.Game.StepSeconds(3);
        // The same half-second press of W that did nothing before now completes the step, because
        // finishing the look step freed the stick.
        Assert.Equal(2, tutorial.count);
        AsksAtTheDesk(tutorial, "LEFT BUTTON", "Firebutton");

        // Holds the input for 0.1 seconds and waits as long after letting go, so that the game
        // sees both the press and the release in separate frames.
        void Press(Action down, Action up) { down(); f.Game.StepSeconds(0.1); up(); f.Game.StepSeconds(0.1); }
        Press(() => f.Input.MouseButton(0, true), () => f.Input.MouseButton(0, false));
        Assert.Equal(3, tutorial.count);
        AsksAtTheDesk(tutorial, "RIGHT BUTTON", "Zoombutton");
        Press(() => f.Input.MouseButton(1, true), () => f.Input.MouseButton(1, false));
        // The hint to zoom out appears about two seconds after the scope goes up; asking earlier
        // would find no hint, and a second press would still be locked out.
        f.Game.StepSeconds(2.1);
        AsksAtTheDesk(tutorial, "RIGHT BUTTON", "Zoombutton");
        Press(() => f.Input.MouseButton(1, true), () => f.Input.MouseButton(1, false));
        Assert.Equal(5, tutorial.count);
        AsksAtTheDesk(tutorial, "SPACE", "Jumpbutton");
        // The reference height is taken anew, as the player has walked since the first jump
        // attempt and the ground may lie higher or lower here.
        ground = top = f.Player.Transform.Position.Y;
        f.Input.KeyDown(Key.Space);
        for (int i = 0; i < 30; i++) { f.Game.Step(); top = MathF.Max(top, f.Player.Transform.Position.Y); }
        f.Input.KeyUp(Key.Space);
        f.Game.StepSeconds(0.1);
        Assert.Equal(6, tutorial.count);
        Assert.True(top - ground > 0.12f, $"the jump key does not jump once the jump button is free ({top - ground} m)");
        AsksAtTheDesk(tutorial, "C ", "Crouchbutton");
        Press(() => f.Input.KeyDown(Key.C), () => f.Input.KeyUp(Key.C));
        // The first press only crouches; the hint to stand up again names the same key and rings
        // the same button, so the check is the same as before it.
        AsksAtTheDesk(tutorial, "C ", "Crouchbutton");
        Press(() => f.Input.KeyDown(Key.C), () => f.Input.KeyUp(Key.C));
        Assert.Equal(8, tutorial.count);
        // every line free and unlocked, none ringed; no finger ever touched the screen
        Assert.Equal(InputDevice.MouseKeys, Engine.Input.Input.System.LastDevice);
        foreach (var line in face.Lines)
            Assert.True(line.Row!.ActiveSelf && !line.Lock!.ActiveSelf && !line.Ring!.ActiveSelf, line.Word!.Value);
        // The place noted before the walk step is compared at the end, which proves that the keys
        // moved the player and did not merely advance the count.
        Assert.True(Vector3.Distance(before, f.Player.Transform.Position) > 0.3f, "the walk keys walk once the stick is free");
    }

    [Fact]
    public void With_a_pad_the_sticks_take_the_look_and_walk_steps_and_the_hints_name_the_pad()
    {
        using var f = new LevelFixture(1);
        var tutorial = Tutorial.Obj!;
        f.Game.StepSeconds(5.2);
        f.Press(Key.GamepadSouth);
        Assert.False(f.Ui.Leveltargetpopup!.ActiveInHierarchy);
        // The last device used decides which names the hints and the legend show, so the pad has
        // to be recognised from this one press before the texts are checked.
        Assert.Equal(InputDevice.Pad, Engine.Input.Input.System.LastDevice);
        f.Game.Step();
        AsksAtTheDesk(tutorial, "R STICK", null);
        Assert.Equal("RT", Controlsface.Obj!.Linefor("Firebutton")!.Capword!.Value);

        // A stick is a held state, not an event: it stays pushed until it is set back to zero.
        // Left tilted, it would go on turning the view through the steps that follow.
        f.Input.RightStick = new Vector2(0.8f, 0f);
        f.Game.StepSeconds(0.3);
        f.Input.RightStick = Vector2.Zero;
        f.Game.Step();
        Assert.Equal(1, tutorial.count);
        AsksAtTheDesk(tutorial, "L STICK", "Joystick");

        f.Input.LeftStick = new Vector2(0f, 0.8f);
        f.Game.StepSeconds(0.5);
        f.Input.LeftStick = Vector2.Zero;
        f.Game.StepSeconds(3);
        // The walk step needs a push of the stick and then a wait, here 3 seconds after letting
        // go, just as with the keys.
        Assert.Equal(2, tutorial.count);
        AsksAtTheDesk(tutorial, "RT", "Firebutton");
        f.Input.KeyDown(Key.GamepadRightTrigger);
        f.Game.StepSeconds(0.1);
        f.Input.KeyUp(Key.GamepadRightTrigger);
        f.Game.StepSeconds(0.1);
        Assert.Equal(3, tutorial.count);
    }

    /// <summary>
    /// after is the expected count once the first creature is dead, starting from 6: an ordinary
    /// part moves it to 7, while the brain, lungs, heart and weak point leave it at 6.
    /// </summary>
    [Theory]
    [InlineData(Hitbox.Bodypart.Otherpart, 7)]
    [InlineData(Hitbox.Bodypart.Brain, 6)]
    [InlineData(Hitbox.Bodypart.Lungs, 6)]
    [InlineData(Hitbox.Bodypart.Heart, 6)]
    [InlineData(Hitbox.Bodypart.Weakpoint, 6)]
    public void The_controls_lesson_moves_on_only_for_a_kill_on_an_ordinary_part(Hitbox.Bodypart part, int after)
    {
        var arrow = new Arrow();
        // the scene's level controller, before it has woken
        using var f = new HuntFixture(1, _ =>
            {
                Tutorials.Patharrow = arrow;
                TutorialBuilder.BuildControls(GameObject.Find("UIcontrol")!.GetComponent<UIcontrol>()!);
            },
            new Marker(new Vector3(0f, 0f, 30f)), new Marker(new Vector3(10f, 0f, 40f)));
        var controls = Controlstutorial.Obj!;
        // The recorder has to be in Tutorials.Patharrow before the lesson is built, because the
        // lesson takes its arrow from there; this confirms that it did.
        Assert.Same(arrow, controls.Showpathobj);
        Assert.True(UIcontrol.DontrunAIbehavoiur);
        // Jumps straight to the step that waits for a kill, so the earlier steps need not be
        // played.
        controls.Count = 6;
        // three weak-point hits kill whatever the damage
        for (int i = 0; i < 3 && !f.Dino(0).IsDead; i++) f.Dino(0).CheckHealth(10000, (int)part);
        // Makes sure the creature did die; otherwise an unchanged count would say nothing about
        // which part was hit.
        Assert.True(f.Dino(0).IsDead);
        Assert.Equal(after, controls.Count);
        // the arrow leads to the first creature still alive
        Assert.Equal(after == 7 ? new[] { (f.Dino(1).Transform, 1) } : Array.Empty<(Transform, int)>(), arrow.Led.ToArray());
    }

    [Fact]
    public void A_hint_waits_under_the_mission_popup_and_comes_up_when_the_hunt_is_back()
    {
        using var f = new LevelFixture(1);
        var hint = Tutorial.Obj!.Alltutorialtexts[0]!;
        f.Game.StepSeconds(5.2);
        Assert.True(f.Ui.Leveltargetpopup!.ActiveInHierarchy);
        // ActiveSelf is the hint's own switch, ActiveInHierarchy also needs all its parents on.
        // The hint is thus already chosen but held back by a hidden parent, and closing the popup
        // reveals it without a new step.
        Assert.True(hint.ActiveSelf, "the look step has begun");
        Assert.False(hint.ActiveInHierarchy, "the look hint shows through the mission popup");
        f.Tap(nameof(UIcontrol.CloseLevelobjectivepopup));
        Assert.True(hint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void With_the_scope_up_the_hints_sit_beside_the_lens_clear_of_it_and_of_the_buttons(int width, int height)
    {
        // The screen size is static and outlives the game, so it is saved here and put back in the
        // finally block, even when an assertion fails.
        int w = Screen.Width, h = Screen.Height;
        Screen.Width = width;
        Screen.Height = height;
        try
        {
            using var f = new LevelFixture(3);
            f.StartPlaying();
            var infrared = Infraredtutorialscript.Obj!;
            var step = infrared.Alltexts[3]!;
            var recharging = infrared.Alltexts[5]!;
            // Brings the lesson directly to the step that frees the zoom button; without it the
            // tap below would meet a locked button.
            infrared.ShowZoomButton();
            f.Tap(nameof(UIcontrol.CheckZoomstatus));
            f.Game.StepSeconds(1); // the rifle comes up to the eye, then the scope shows
            // the aim step's hint, and the lens running out meanwhile
            Assert.True(step.ActiveSelf);
            recharging.SetActive(true);
            f.Game.Step();

            var scope = f.Ui.Sniperscope!;
            Assert.True(scope.GameObject.ActiveInHierarchy);
            var lens = scope.RectTransform.ScreenRect;
            // LensRadius is a fraction of the scope picture's width, so the clear circle grows and
            // shrinks with the picture at each screen size.
            float radius = lens.Width * HudArt.LensRadius;
            var hints = new[] { ("step", step), ("recharging", recharging) }
                .Select(p => (p.Item1, RectTransform.Of(p.Item2).ScreenRect)).ToList();
            var controls = f.Ui.Allcontrols!.Transform;
            var buttons = new[] { "Infopanel", "Timerpanel", "Pausebutton", "Joystick", "Firebutton", "Zoombutton", "Crouchbutton", "Jumpbutton", "Xraylensbutton" }
                .Select(n => (n, RectTransform.Of(controls.Find(n)!.GameObject).ScreenRect)).ToList();
            foreach (var (name, rect) in hints)
            {
                Assert.True(step.ActiveInHierarchy && recharging.ActiveInHierarchy);
                // The distance runs from the lens centre to the hint's rectangle, so it has to
                // exceed the radius for the whole hint to stay outside the round opening.
                Assert.True(ScopeFit.Distance(lens.Center, rect) > radius, $"the {name} hint {rect} reaches into the lens at {width}x{height}");
                Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= width && rect.YMax <= height, $"the {name} hint {rect} leaves the screen");
                foreach (var (button, b) in buttons)
                    Assert.False(rect.Overlaps(b), $"the {name} hint {rect} covers {button} {b} at {width}x{height}");
            }
            Assert.False(hints[0].Item2.Overlaps(hints[1].Item2), "the two hints overlap");

            // scoped and under the pause screen: hidden; the scope down: each back where it was built
            f.Tap(nameof(UIcontrol.Showpauseset));
            // Neither hint may show under the pause screen, although both are still switched on
            // themselves; leaving the pause brings them back.
            Assert.False(step.ActiveInHierarchy || recharging.ActiveInHierarchy);
            f.Tap(nameof(UIcontrol.Hidepauseset));
            Assert.True(step.ActiveInHierarchy);
            f.Tap(nameof(UIcontrol.CheckZoomstatus));
            f.Game.StepSeconds(1);
            Assert.False(scope.GameObject.ActiveInHierarchy);
            // Sizes, words and font size are compared with the built values, since fitting the
            // hints beside the lens may change them and lowering the scope has to undo that.
            Assert.Equal(new Vector2(640, 92), RectTransform.Of(step).SizeDelta);
            Assert.Equal(new Vector2(400, 92), RectTransform.Of(recharging).SizeDelta);
            Assert.Equal("AIM AT THE GLOWING ORGAN AND FIRE", Tutorials.Hintwords(step));
            Assert.Equal(24, step.Transform.Find("Hint")!.GameObject.GetComponent<Text>()!.FontSize);
        }
        finally
        {
            Screen.Width = w;
            Screen.Height = h;
        }
    }

    /// <summary>
    /// Stands in for the path arrow and only records each call, so a test can compare the creatures
    /// and material indexes in the order they were asked for.
    /// </summary>
    private sealed class Arrow : IPatharrow
    {
        public readonly List<(Transform, int)> Led = new();
        public void Leadto(Transform creature, int materialindex) => Led.Add((creature, materialindex));
    }

    [Fact]
    public void In_level_3_the_creatures_stand_still_until_the_second_lung_kill()
    {
        var arrow = new Arrow();
        using var f = new HuntFixture(3, _ => Tutorials.Patharrow = arrow,
            new Marker(new Vector3(0f, 0f, 30f)),
            new Marker(new Vector3(12f, 0f, 40f), Target: CreateAI.Targettype.NonTargetAI),
            new Marker(new Vector3(-20f, 0f, 50f), Start: CreateAI.Behaviourtype.Move),
            new Marker(new Vector3(20f, 0f, 60f)));
        // more kills asked than the lesson's two, so the level plays on after them
        UIcontrol.Leveltarget = 3;
        var infrared = Infraredtutorialscript.Obj!;
        Assert.Same(infrared, Tutorials.Alive(f.Ui._Infraredtutorialref));
        Assert.True(UIcontrol.DontrunAIbehavoiur);
        Assert.False(f.Ui.Xraylensbutton!.GameObject.ActiveSelf);
        // Starts at the step in which lung kills count, skipping the scope and lens steps before
        // it.
        infrared.Count = 3;
        // This creature is set to walk from the start, so its standing still can only come from
        // the lesson holding the creatures back.
        var walker = f.Dino(2);
        var from = walker.Transform.Position;

        f.Dino(0).CheckHealth(10000, (int)Hitbox.Bodypart.Lungs);
        // a kill by another part is not a lung kill
        f.Dino(1).CheckHealth(10000, (int)Hitbox.Bodypart.Heart);
        f.Game.StepSeconds(3);
        Assert.True(UIcontrol.DontrunAIbehavoiur);
        // Allows a few hundredths for settling on the ground; three seconds of walking would carry
        // it much further.
        Assert.True(Vector3.Distance(from, walker.Transform.Position) < 0.05f, "a creature moved before the second lung kill");
        Assert.True(infrared.Alltexts[4]!.ActiveSelf);
        Assert.False(infrared.Disablejoystick);

        // the second lung kill lets the level play on; each lung kill points the arrow at the first one alive
        f.Dino(3).CheckHealth(10000, (int)Hitbox.Bodypart.Lungs);
        Assert.False(UIcontrol.DontrunAIbehavoiur);
        // The first lung kill removes creature 0, so the arrow goes to creature 1, which counts
        // although it is not a target. The heart kill of creature 1 adds no call. The second lung
        // kill removes creature 3 and leaves creature 2, the walker, as the first one alive.
        Assert.Equal(new[] { (f.Dino(1).Transform, 0), (walker.Transform, 0) }, arrow.Led.ToArray());
        f.Game.StepSeconds(3);
        Assert.True(Vector3.Distance(from, walker.Transform.Position) > 0.5f, "the walker still stands after the second lung kill");
    }

    /// <summary>
    /// Repeats the first lung kill in the level as the game builds it, with the real arrow in place
    /// of the recorder, to show that the two are connected.
    /// </summary>
    [Fact]
    public void In_the_shipped_level_3_the_first_lung_kill_shows_the_path_arrow_to_the_creature_left()
    {
        using var game = new TestGame(o => o.Level = 3);
        game.StepSeconds(6);
        var infrared = Infraredtutorialscript.Obj!;
        var arrow = Navigatetowardsplayervehicle.Obj!;
        Assert.False(arrow.GameObject.ActiveSelf);
        infrared.Count = 3;
        var creatures = UIcontrol.Obj!.AllAIbehaviours.Cast<AIbehaviour>().ToList();
        Assert.Equal(2, creatures.Count);
        creatures[0].CheckHealth(10000, (int)Hitbox.Bodypart.Lungs);
        // One frame is enough for the arrow to appear after the kill.
        game.Step();
        Assert.True(arrow.GameObject.ActiveSelf, "no path arrow after the lesson's first kill");
        Assert.Same(creatures[1].Transform, arrow.AIDinosaur);
        Assert.Equal(0, arrow.Materialindexnumber);
    }

    /// <summary>
    /// Both scripts must lead to the same nine hints in the same order; they differ in the device
    /// used and so in whether the touch controls or the legend are shown.
    /// </summary>
    [Theory]
    [InlineData("Level1tutorial.script")]
    [InlineData("Level1tutorial-desk.script")]
    public void A_script_plays_the_level_1_lesson_in_the_real_valley_by_touch_or_at_a_desk(string file)
    {
        var shown = new List<int>();
        Action<string> listen = line =>
        {
            // The cheap text search drops the other trace lines before any JSON is parsed. The
            // list is locked here and where it is read, so a line arriving meanwhile cannot
            // disturb the comparison.
            if (!line.Contains("\"ev\":\"tutorial\"")) return;
            lock (shown) shown.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("hint").GetInt32());
        };
        Trace.Written += listen;
        try
        {
            string script = Path.Combine(AppContext.BaseDirectory, "level", file);
            using var game = new TestGame(o => o.Level = 1);
            var input = InputScript.Load(script);
            input.Attach(game.World);
            Assert.Equal(Theme1Scene.Name, game.SceneName);
            // the level's creatures wait for the end of the lesson
            var creatures = LevelsHandler.Obj!.Level1players!;
            Assert.False(creatures.ActiveSelf);
            // The script runs on unscaled time, which pauses and slow motion do not stretch. Its
            // input is handed over before each step so that the frame due to see it does.
            while (game.World.Clock.UnscaledTime < 19)
            {
                input.Advance(game.World.Clock.UnscaledTime);
                game.Step();
            }
            lock (shown) Assert.Equal(new[] { 0, 1, 2, 3, 4, 7, 5, 6, 8 }, shown);
            // at a desk no finger touched the screen: the legend stood in for the touch controls throughout
            bool desk = file.Contains("desk", StringComparison.Ordinal);
            Assert.Equal(desk ? InputDevice.MouseKeys : InputDevice.Touch, Engine.Input.Input.System.LastDevice);
            Assert.Equal(!desk, Controlsface.Obj!.Touchshown);
            Assert.True(creatures.ActiveSelf);
            Assert.Equal(8, Tutorial.Obj!.count);
            // "now find the dinosaur": the path arrow shows the way to it
            game.StepSeconds(Tutorial.LeadDelay + 0.1);
            var arrow = Navigatetowardsplayervehicle.Obj!;
            Assert.True(arrow.GameObject.ActiveSelf);
            // Single also requires that level 1 hold exactly one creature, the one released when
            // the lesson ended.
            Assert.Same(((AIbehaviour)UIcontrol.Obj!.AllAIbehaviours.Single()).Transform, arrow.AIDinosaur);
        }
        finally { Trace.Written -= listen; }
    }
}
