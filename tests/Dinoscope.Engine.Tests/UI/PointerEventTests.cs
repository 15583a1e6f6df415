/*
 * Drives scripted fingers through whole frames and checks what the UI delivers: pointer events to
 * PointerProbe, operations bound by name to Controls, and values on sliders and scrollbars. A test
 * builds a canvas in a UiWorld, queues finger changes on its input, then calls Step, which is when
 * they are routed. Probes write to one static log, so the order between elements can be compared;
 * the test class empties it in its constructor.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;

namespace Dinoscope.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets as "name:event:finger".</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Shared by every probe, so it must be cleared between tests or events from an earlier one
    /// would show up in the next.
    /// </summary>
    public static readonly List<string> Log = new();
    public Vector2 LastDelta;
    /// <summary>
    /// Stays -1 until a press arrives, so a missed press cannot pass for one in frame 0.
    /// </summary>
    public long DownFrame = -1;

    private void W(string what, PointerEventData e) => Log.Add($"{Name}:{what}:{e.PointerId}");
    public void OnPointerDown(PointerEventData e) { DownFrame = GameTime.FrameCount; W("down", e); }
    public void OnPointerUp(PointerEventData e) => W("up", e);
    public void OnPointerClick(PointerEventData e) => W("click", e);
    public void OnBeginDrag(PointerEventData e) => W("begin", e);
    public void OnDrag(PointerEventData e) { LastDelta = e.Delta; W("drag", e); }
    public void OnEndDrag(PointerEventData e) => W("end", e);
}

/// <summary>Stands in for a game component whose operations buttons are bound to.</summary>
internal sealed class Controls : Behaviour
{
    /// <summary>
    /// Keeps call order as well as count. Tests bind these methods by their names as strings, so
    /// renaming one means changing the strings in the tests too.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Shootnow() => Calls.Add("Shootnow");
    public void Stopshootnow() => Calls.Add("Stopshootnow");
    public void CheckZoomstatus() => Calls.Add("CheckZoomstatus");
    public void StarClick(int stars) => Calls.Add($"StarClick({stars})");
    public void CheckSlidervaluefunc() => Calls.Add("CheckSlidervaluefunc");
}

public sealed class PointerEventTests
{
    /// <summary>
    /// Screen points 300 px to either side of (640, 360), the middle of the default test screen.
    /// </summary>
    private static readonly Vector2 Left = new(340f, 360f), Right = new(940f, 360f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before every one of
    /// them.
    /// </summary>
    public PointerEventTests() => PointerProbe.Log.Clear();

    /// <summary>
    /// Takes a centre in screen pixels and turns it into the offset from the middle that Box wants:
    /// Left (340, 360) becomes (-300, 0). The probe sits on the image's own object, so a hit on the
    /// image reaches it without bubbling.
    /// </summary>
    private static PointerProbe Pad(string name, Transform parent, Vector2 screenCentre, Vector2 size)
    {
        var img = UiWorld.Box(name, parent, screenCentre - new Vector2(640f, 360f), size);
        return img.GameObject.AddComponent<PointerProbe>();
    }

    [Fact]
    public void A_press_drags_and_clicks_the_element_it_began_on_in_the_same_frames()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var pad = Pad("Pad", canvas.Transform, Left, new Vector2(300f, 300f));
        ui.Step();

        ui.Input.FingerDown(0, Left);
        ui.Step();
        Assert.Equal(new[] { "Pad:down:0" }, PointerProbe.Log);
        // The count has already moved past the frame that Step ran, hence the minus one.
        Assert.Equal(ui.World.Clock.FrameCount - 1, pad.DownFrame); // routed in the frame the finger went down
        Assert.True(ui.UI.IsPointerOverUI(0));

        ui.Input.FingerMove(0, Left + new Vector2(4f, 0f)); // under the drag threshold
        ui.Step();
        // A 4 px move adds neither a begin nor a drag to the log.
        Assert.Single(PointerProbe.Log);

        ui.Input.FingerMove(0, Left + new Vector2(60f, 30f));
        ui.Step();
        Assert.Equal(new[] { "Pad:down:0", "Pad:begin:0", "Pad:drag:0" }, PointerProbe.Log);
        // The delta runs from the last sampled position, not from the press: (60, 30) - (4, 0) =
        // (56, 30).
        Assert.Equal(new Vector2(56f, 30f), pad.LastDelta);

        ui.Input.FingerUp(0);
        ui.Step();
        // The release sends up, click and end in that order. The click comes despite the drag,
        // because the same element handles both and the finger is still over it.
        Assert.Equal(new[] { "Pad:down:0", "Pad:begin:0", "Pad:drag:0", "Pad:up:0", "Pad:click:0", "Pad:end:0" }, PointerProbe.Log);
        // The pointer is checked one frame after its release, once it no longer counts as over the
        // UI.
        ui.Step();
        Assert.False(ui.UI.IsPointerOverUI(0));
    }

    [Fact]
    public void Touches_are_routed_in_the_frame_they_are_sampled_even_when_the_UI_came_first()
    {
        using var screen = new UiWorld(); // restores the screen size
        var world = new World();
        var canvas = UiWorld.Canvas(); // makes the UI system before anything asked for input
        Pad("Pad", canvas.Transform, Left, new Vector2(100f, 100f));
        var input = new Dinoscope.Engine.Input.ScriptedInput();
        // Asking for the input system only now creates it after the UI system. The press must
        // still arrive in the very next step, so routing may not depend on which system was made
        // first.
        world.GetSystem<Dinoscope.Engine.Input.InputSystem>().AddSource(input);

        input.FingerDown(0, Left);
        world.Step(1f / 60f);
        Assert.Equal(new[] { "Pad:down:0" }, PointerProbe.Log);
        input.FingerUp(0);
        world.Step(1f / 60f);
        Assert.Equal(new[] { "Pad:down:0", "Pad:up:0", "Pad:click:0" }, PointerProbe.Log);
    }

    [Fact]
    public void Releasing_outside_sends_up_but_no_click()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        Pad("Pad", canvas.Transform, Left, new Vector2(100f, 100f));
        ui.Input.FingerDown(3, Left);
        ui.Step();
        // Right is 600 px away, far outside the 100 px pad and over nothing, so the pointer stops
        // being over the UI while the press still belongs to the pad.
        ui.Input.FingerMove(3, Right);
        ui.Step();
        Assert.False(ui.UI.IsPointerOverUI(3));
        ui.Input.FingerUp(3);
        ui.Step();
        // Looks for single entries because the long move logs drag events as well. The up goes to
        // the element that was pressed, wherever the finger ends.
        Assert.Contains("Pad:up:3", PointerProbe.Log);
        Assert.DoesNotContain("Pad:click:3", PointerProbe.Log);
    }

    [Fact]
    public void Two_fingers_press_release_and_click_independently()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        Pad("Stick", canvas.Transform, Left, new Vector2(300f, 300f));
        Pad("Fire", canvas.Transform, Right, new Vector2(200f, 200f));

        ui.Input.FingerDown(0, Left);
        ui.Step();
        // Both changes fall in one frame. The expected log has finger 0's drag ahead of finger 1's
        // press, although the press was queued first.
        ui.Input.FingerDown(1, Right);
        ui.Input.FingerMove(0, Left + new Vector2(0f, 50f));
        ui.Step();
        ui.Input.FingerUp(1);
        ui.Step();
        // Lifting finger 1 must leave finger 0's hold untouched.
        Assert.True(ui.UI.IsPointerOverUI(0));
        // The drag has already begun, so this move logs a drag without a second begin.
        ui.Input.FingerMove(0, Left + new Vector2(0f, 80f));
        ui.Step();

        Assert.Equal(new[]
        {
            "Stick:down:0",
            "Stick:begin:0", "Stick:drag:0", "Fire:down:1",
            "Fire:up:1", "Fire:click:1",
            "Stick:drag:0",
        }, PointerProbe.Log);
    }

    [Fact]
    public void Events_bubble_up_to_the_nearest_parent_that_handles_them()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var pad = Pad("Joystick", canvas.Transform, Left, new Vector2(300f, 300f));
        UiWorld.Box("Knob", pad.Transform, Vector2.Zero, new Vector2(80f, 80f)); // hit first, handles nothing

        ui.Input.FingerDown(0, Left);
        ui.Step();
        ui.Input.FingerUp(0);
        ui.Step();
        Assert.Equal(new[] { "Joystick:down:0", "Joystick:up:0", "Joystick:click:0" }, PointerProbe.Log);
        // The raycast result keeps the object that was really hit, while the events went to its
        // parent.
        Assert.Equal("Knob", ui.UI.GetPointer(0)!.PointerCurrentRaycast.GameObject!.Name);
    }

    [Fact]
    public void Buttons_call_their_bound_operations_on_press_release_and_click()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var controls = new GameObject("UIcontrol").AddComponent<Controls>();
        var fire = UIFactory.CreateButton("Fire", canvas.Transform, "FIRE");
        fire.RectTransform.Place(new Vector2(0.5f, 0.5f), Right - new Vector2(640f, 360f), new Vector2(200f, 200f));
        fire.OnPress.Bind(controls, "Shootnow");
        fire.OnRelease.Bind(controls, "Stopshootnow");
        var zoom = UIFactory.CreateButton("Zoom", canvas.Transform);
        zoom.RectTransform.Place(new Vector2(0.5f, 0.5f), Left - new Vector2(640f, 360f), new Vector2(100f, 100f));
        zoom.OnClick.Bind(controls, "CheckZoomstatus");
        // A second binding on the same event, this one with an argument. Both run on one click, in
        // the order they were bound.
        zoom.OnClick.Bind(controls, "StarClick", 4);

        Assert.Same(fire, ui.UI.FindBoundButton("Shootnow", BindingKind.Press));
        // The kind is part of the lookup: Shootnow is bound to the press, so a search among clicks
        // finds nothing. The call below names no kind and still finds a click binding.
        Assert.Null(ui.UI.FindBoundButton("Shootnow", BindingKind.Click));
        Assert.Same(zoom, ui.UI.FindBoundButton("CheckZoomstatus"));

        ui.Input.FingerDown(0, fire.RectTransform.ScreenCenter);
        ui.Step();
        Assert.Equal(SelectionState.Pressed, fire.CurrentState);
        Assert.Equal(fire.PressedColor, fire.TargetGraphic!.TintColor);
        ui.Input.FingerDown(1, zoom.RectTransform.ScreenCenter);
        ui.Step();
        ui.Input.FingerMove(0, new Vector2(10f, 10f)); // the fire finger slides off: its release still ends the hold
        ui.Input.FingerUp(1);
        ui.Step();
        ui.Input.FingerUp(0);
        ui.Step();
        // Finger 1's click lands between the fire button's press and release. Finger 0 slid away
        // before lifting, yet Stopshootnow is called once it lifts.
        Assert.Equal(new[] { "Shootnow", "CheckZoomstatus", "StarClick(4)", "Stopshootnow" }, controls.Calls);
        Assert.Equal(SelectionState.Normal, fire.CurrentState);

        // a button hidden with its object is no longer found
        zoom.GameObject.SetActive(false);
        Assert.Null(ui.UI.FindBoundButton("CheckZoomstatus"));
    }

    [Fact]
    public void One_walk_for_several_operations_finds_what_each_lookup_would()
    {
        using var ui = new UiWorld();
        var below = UiWorld.Canvas("Below", 0);
        var above = UiWorld.Canvas("Above", 5);
        var controls = new GameObject("UIcontrol").AddComponent<Controls>();
        // Makes a button with the given operations bound to its click. None is given a position,
        // as the lookup goes by canvas and child order.
        Button Bound(string name, Transform parent, params string[] ops)
        {
            var b = UIFactory.CreateButton(name, parent);
            foreach (var op in ops) b.OnClick.Bind(controls, op);
            return b;
        }
        // the canvas on top wins; within a canvas the later child does
        Bound("LowFire", below.Transform, "Shootnow");
        // Bound to two operations but found for only one: LaterZoom, a later child of the same
        // canvas, takes CheckZoomstatus from it.
        var topFire = Bound("TopFire", above.Transform, "Shootnow", "CheckZoomstatus");
        var laterZoom = Bound("LaterZoom", above.Transform, "CheckZoomstatus");
        // hidden ones are passed over: an inactive button, one under a switched-off nested canvas
        Bound("Hidden", above.Transform, "StarClick").GameObject.SetActive(false);
        // Turning off the nested canvas hides its button while the button's own object stays
        // active, so the search must fall through to LowStop on the lower canvas.
        var nested = new GameObject("Nested", above.Transform).AddComponent<Canvas>();
        Bound("UnderNested", nested.Transform, "Stopshootnow");
        nested.Enabled = false;
        var lowStop = Bound("LowStop", below.Transform, "Stopshootnow");

        string[] ops = ["Shootnow", "CheckZoomstatus", "StarClick", "Stopshootnow", "CheckSlidervaluefunc"];
        // Slot i answers ops[i]. An operation without a visible button leaves null there, as the
        // last one does because nothing is bound to it.
        var found = new Button?[ops.Length];
        ui.UI.FindBoundButtons(ops, found);
        for (int i = 0; i < ops.Length; i++) Assert.Same(ui.UI.FindBoundButton(ops[i]), found[i]);
        // Names the expected buttons outright, since the loop above would also pass if both
        // lookups were wrong in the same way.
        Assert.Equal(new Button?[] { topFire, laterZoom, null, lowStop, null }, found);
    }

    [Fact]
    public void A_point_is_over_the_ui_where_some_canvas_has_a_raycast_target_under_it()
    {
        using var ui = new UiWorld();
        var below = UiWorld.Canvas("Below", 0);
        var above = UiWorld.Canvas("Above", 5);
        UiWorld.Box("Low", below.Transform, Left - new Vector2(640f, 360f), new Vector2(100f, 100f));
        UiWorld.Box("High", above.Transform, Right - new Vector2(640f, 360f), new Vector2(100f, 100f));
        UiWorld.Box("Decor", above.Transform, Vector2.Zero, new Vector2(100f, 100f)).RaycastTarget = false;

        // The points are a box on the lower canvas, a box on the upper one, the Decor box that
        // takes no raycasts, and bare screen.
        foreach (var (point, over) in new[] { (Left, true), (Right, true), (new Vector2(640f, 360f), false), (new Vector2(20f, 20f), false) })
        {
            // The same list goes in for every point, and the hits come first: the two misses can
            // only read zero if RaycastAll empties it before filling.
            ui.UI.RaycastAll(point, _hits);
            Assert.Equal(over, ui.UI.IsPointerOverUI(point));
            Assert.Equal(_hits.Count > 0, over);
        }
    }

    private readonly List<RaycastResult> _hits = new();

    [Fact]
    public void A_non_interactable_button_ignores_presses_and_shows_disabled()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var controls = new GameObject("UIcontrol").AddComponent<Controls>();
        var fire = UIFactory.CreateButton("Fire", canvas.Transform);
        fire.OnPress.Bind(controls, "Shootnow");
        fire.OnRelease.Bind(controls, "Stopshootnow");
        fire.OnClick.Bind(controls, "CheckZoomstatus");
        fire.Interactable = false;
        // Read without a step in between, so the tint must follow Interactable at once.
        Assert.Equal(fire.DisabledColor, fire.TargetGraphic!.TintColor);

        ui.Input.FingerDown(0, fire.RectTransform.ScreenCenter);
        ui.Step();
        ui.Input.FingerUp(0);
        ui.Step();
        Assert.Empty(controls.Calls);
        Assert.True(ui.UI.IsPointerOverUI(0)); // it still blocks the touch

        // made interactable while a press is held: the half press neither fires nor releases
        ui.Input.FingerDown(0, fire.RectTransform.ScreenCenter);
        ui.Step(2);
        // Enabling the button in mid-hold must not turn the release into a call: Stopshootnow
        // would then end a hold that Shootnow never started.
        fire.Interactable = true;
        ui.Input.FingerUp(0);
        ui.Step();
        Assert.Empty(controls.Calls);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_where_the_finger_is()
    {
        using var ui = new UiWorld(1920, 1080);
        var canvas = UiWorld.Canvas();
        var controls = new GameObject("Settings").AddComponent<Controls>();
        var slider = UIFactory.CreateSlider("Sensitivity", canvas.Transform, 0f, 10f, wholeNumbers: true);
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.OnValueChanged.Bind(controls, "CheckSlidervaluefunc");

        // The slider is 400 units wide and the 1920 px screen scales it by 1.5.
        var r = slider.RectTransform.ScreenRect; // 600 px wide on this screen
        // Turns a fraction of the slider's width into a screen point on its centre line. Values
        // above 1 lie beyond the right end.
        Vector2 At(float f) => new(r.X + r.Width * f, r.Center.Y);
        ui.Input.FingerDown(0, At(0.32f)); // a press jumps to the finger
        ui.Step();
        // 0.32 of the range 0 to 10 is 3.2, which whole numbers round to 3.
        Assert.Equal(3f, slider.Value);
        ui.Input.FingerMove(0, At(0.33f)); // small moves drag at once: no threshold for sliders
        ui.Step();
        // 0.88 gives 8.8 and rounds to 9.
        ui.Input.FingerMove(0, At(0.88f));
        ui.Step();
        Assert.Equal(9f, slider.Value);
        ui.Input.FingerMove(0, At(1.5f)); // past the end, even off the slider
        ui.Step();
        ui.Input.FingerUp(0);
        ui.Step();
        Assert.Equal(10f, slider.Value);
        // Four finger positions but three notices: the move to 0.33 gives 3.3, which rounds to the
        // 3 already set, so listeners hear nothing.
        Assert.Equal(new[] { 3f, 9f, 10f }, seen);
        Assert.Equal(3, controls.Calls.Count);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);

        slider.Interactable = false;
        // This press would give 1 if the disabled slider took it.
        ui.Input.FingerDown(0, At(0.1f));
        ui.Step();
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Dragging_a_scrollbar_handle_moves_it_with_the_finger()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var track = UiWorld.Box("Scrollbar", canvas.Transform, Vector2.Zero, new Vector2(20f, 400f));
        var handle = UIFactory.CreateImage("Handle", track.Transform);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        bar.Size = 0.25f;
        bar.Value = 0f;
        // With no size of its own the handle fills exactly the stretch its anchors mark: a quarter
        // of the 400 px track, which starts at y 160, so 160 to 260 at value 0.
        handle.RectTransform.SizeDelta = Vector2.Zero;
        RectAssert.Equal(new UIRect(630f, 160f, 20f, 100f), handle.RectTransform.ScreenRect);

        // grab the handle off-centre and drag it up by 150 px: 150 of the 300 px of travel
        ui.Input.FingerDown(0, new Vector2(640f, 230f));
        ui.Step();
        Assert.Equal(0f, bar.Value);
        // Travel is the track less the handle, 400 - 100 = 300 px, so 150 px of drag gives 0.5.
        ui.Input.FingerMove(0, new Vector2(640f, 380f));
        ui.Step();
        Assert.Equal(0.5f, bar.Value, 3);
        ui.Input.FingerUp(0);
        ui.Step();

        // pressing the track elsewhere jumps the handle's centre there
        ui.Input.FingerDown(0, new Vector2(640f, 510f));
        ui.Step();
        Assert.Equal(1f, bar.Value, 3);
    }
}
