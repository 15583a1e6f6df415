/*
 * Checks scrolling lists and toggles through scripted input: finger drags, wheel turns, a linked
 * scrollbar and a tap. The list tests put content 600 px long into a 200 px masked view, which
 * leaves 400 px of travel for the expected positions. Input is queued on the UiWorld and takes
 * effect on Step, after which positions are read from screen rectangles. Controls records whether
 * a drag still triggered the button under the finger.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Engine.Tests.UI;

public sealed class ScrollListTests
{
    [Fact]
    public void Dragging_a_list_scrolls_it_within_bounds_and_cancels_the_press_on_a_level_button()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var view = UiWorld.Box("Levels", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f)); // y 260..460
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UIFactory.CreateRect("Content", view.Transform);
        // Anchored and pivoted on the view's top edge, so the content hangs down from y 460 and
        // its lower end starts at 460 - 600 = -140.
        content.Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 600f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var bar = UiWorld.Box("Bar", canvas.Transform, new Vector2(120f, 0f), new Vector2(20f, 200f)).GameObject.AddComponent<Scrollbar>();
        scroll.VerticalScrollbar = bar;

        var controls = new GameObject("Missionpage").AddComponent<Controls>();
        var level1 = UIFactory.CreateButton("Level1", content.Transform);
        // The button's centre is 50 px below the content's top, at y 410, which is where the first
        // press lands.
        level1.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(180f, 80f));
        level1.OnClick.Bind(controls, "CheckZoomstatus");
        var deep = UiWorld.Box("Level6", content.Transform, Vector2.Zero, new Vector2(180f, 80f), new Vector2(0.5f, 0f));

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3); // opens at the top
        Assert.DoesNotContain(Hits(ui, new Vector2(640f, 100f)), n => n == "Level6"); // below the view: masked

        ui.Input.FingerDown(0, new Vector2(640f, 410f)); // on the first level's button
        ui.Step();
        ui.Input.FingerMove(0, new Vector2(640f, 440f));
        ui.Step();
        ui.Input.FingerMove(0, new Vector2(640f, 510f));
        ui.Step();
        ui.Input.FingerUp(0);
        ui.Step();
        Assert.Empty(controls.Calls); // a drag is not a tap
        // The finger went from 410 to 510. The whole 100 px counts, so the position is 1 - 100 /
        // 400 = 0.75.
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
        // The linked bar takes over the list's position without being touched.
        Assert.Equal(0.75f, bar.Value, 3);

        ui.Input.FingerDown(0, new Vector2(640f, 300f));
        ui.Step();
        // 1700 px of drag against the 300 px of travel that remain: the list must stop at its end.
        ui.Input.FingerMove(0, new Vector2(640f, 2000f)); // far past the end
        ui.Step();
        ui.Input.FingerUp(0);
        ui.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(260f, content.ScreenRect.Y, 2); // the list's end rests on the view's bottom edge
        Assert.Contains("Level6", Hits(ui, new Vector2(640f, 270f)));

        bar.Value = 1f; // the scroll bar drives the list too
        // The content's top is back on the view's top edge, with no step between setting the bar
        // and reading it.
        Assert.Equal(460f, content.ScreenRect.YMax, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wheel_scrolls_the_list_under_a_free_mouse_within_bounds(bool sideways)
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var view = UiWorld.Box("Levels", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f)); // 540..740 x 260..460
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // One axis is on at a time, so the same body tests both directions; the expected values
        // below switch with it.
        scroll.Horizontal = sideways;
        scroll.Vertical = !sideways;
        scroll.ScrollSensitivity = 100f;
        var content = UIFactory.CreateRect("Content", view.Transform);
        // Sideways, the content is pinned to the view's left edge and grows to the right;
        // otherwise it is pinned to the top edge and grows downwards.
        content.Anchor(sideways ? new Vector2(0f, 0f) : new Vector2(0f, 1f), sideways ? new Vector2(0f, 1f) : new Vector2(1f, 1f));
        content.Pivot = sideways ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);
        content.SizeDelta = sideways ? new Vector2(600f, 0f) : new Vector2(0f, 600f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        // a card inside the list: the turn bubbles up from it to the list
        UiWorld.Box("Card", content.Transform, Vector2.Zero, new Vector2(180f, 180f));
        UiWorld.Box("Elsewhere", canvas.Transform, new Vector2(-400f, 0f), new Vector2(100f, 100f));
        // The edge where the list begins: left when sideways, top otherwise. Scrolling on moves it
        // left or up, so its expected change has opposite signs for the two cases.
        float Start() => sideways ? content.ScreenRect.XMin : content.ScreenRect.YMax;
        float at = Start();

        // Places the mouse, queues the wheel and runs one frame. Positive notches go back towards
        // the start of the list.
        void Turn(Vector2 pointer, float notches)
        {
            ui.Input.Pointer = pointer;
            ui.Input.Wheel(notches);
            ui.Step();
        }

        // towards the user: further down, or further right
        Turn(new Vector2(640f, 360f), -1f);
        // One notch at a sensitivity of 100 moves the content 100 px.
        Assert.Equal(sideways ? at - 100f : at + 100f, Start(), 2);
        Turn(new Vector2(640f, 360f), 1f);
        Assert.Equal(at, Start(), 2);
        Turn(new Vector2(640f, 360f), 2f); // already at the start: stays
        Assert.Equal(at, Start(), 2);
        // Fifty notches ask for 5000 px where 400 are available.
        Turn(new Vector2(640f, 360f), -50f); // far past the end: rests on it
        // The two positions run opposite ways: the end of the list is 1 horizontally but 0
        // vertically, where 1 is the top.
        Assert.Equal(sideways ? 1f : 0f, sideways ? scroll.HorizontalNormalizedPosition : scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(sideways ? 740f : 260f, sideways ? content.ScreenRect.XMax : content.ScreenRect.YMin, 2);

        // not over the list, or with the mouse captured for looking: the list stays
        float end = Start();
        // The pointer is on the Elsewhere box, centred at 640 - 400 = 240. Three notches back
        // would move the list 300 px if they reached it, so standing still at the end is a real
        // check.
        Turn(new Vector2(240f, 360f), 3f);
        Assert.Equal(end, Start(), 2);
        ui.Input.PointerCaptured = true;
        Turn(new Vector2(640f, 360f), 3f);
        Assert.Equal(end, Start(), 2);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_mark_only_while_on()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var box = UiWorld.Box("Sound", canvas.Transform, Vector2.Zero, new Vector2(60f, 60f));
        var toggle = box.GameObject.AddComponent<Toggle>();
        var mark = UIFactory.CreateImage("Checkmark", box.Transform);
        // Assigning the mark to a toggle that is off must hide it at once, before any frame runs.
        toggle.Graphic = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(mark.Enabled);

        ui.Input.FingerDown(0, new Vector2(640f, 360f));
        ui.Step();
        ui.Input.FingerUp(0);
        ui.Step();
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        // The silent setter still updates the mark but skips the listeners, which is why only the
        // tap's true was recorded.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        Assert.Equal(new[] { true }, seen);
    }

    /// <summary>
    /// Collects the names of the objects that a raycast at the point returns, so a test can ask
    /// whether a masked item can be reached.
    /// </summary>
    private static List<string> Hits(UiWorld ui, Vector2 p)
    {
        var hits = new List<RaycastResult>();
        ui.UI.RaycastAll(p, hits);
        return hits.ConvertAll(h => h.GameObject!.Name);
    }
}
