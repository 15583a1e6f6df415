/*
 * Pins down how anchors, offsets, pivots, scale and rotation turn into canvas and screen
 * rectangles, with expected numbers worked out by hand. Most cases build a canvas with a 1280x720
 * reference area on a chosen screen size, place elements under it and read the rectangles back. No
 * frame is stepped: a changed property or screen size has to show in the next read. Y grows
 * upwards, so a rectangle's X and Y name its lower-left corner.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    // A 200x100 element in the lower-right corner, 20 units in from both edges.
    [Theory]
    [InlineData(1280, 720, 1f, 1060f, 20f, 200f, 100f)]
    [InlineData(1920, 1080, 1.5f, 1590f, 30f, 300f, 150f)]
    [InlineData(640, 360, 0.5f, 530f, 10f, 100f, 50f)]
    public void Corner_anchored_element_scales_with_the_screen(int w, int h, float scale, float x, float y, float rw, float rh)
    {
        using var ui = new UiWorld(w, h);
        var canvas = UiWorld.Canvas();
        var img = UIFactory.CreateImage("Fire", canvas.Transform);
        // The pivot goes to the lower-right corner together with the anchor, so (-20, 20) is where
        // that corner of the element sits. Its left edge is 1280 - 20 - 200 = 1060 in canvas
        // units, or 1590 pixels at scale 1.5.
        img.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(200f, 100f));

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        RectAssert.Equal(new UIRect(x, y, rw, rh), img.RectTransform.ScreenRect);
        // Dividing the screen width by the scale gives 1280 units in all three cases, so the
        // canvas rectangle stays the same while the screen rectangle changes.
        RectAssert.Equal(new UIRect(1060f, 20f, 200f, 100f) with { X = w / scale - 220f }, img.RectTransform.CanvasRect);
    }

    [Fact]
    public void Other_aspect_ratios_match_width_and_height_halfway_and_fill_the_screen()
    {
        using var ui = new UiWorld(1280, 1024);
        var canvas = UiWorld.Canvas();
        // The square root of 1 x 1.422 is about 1.193; a plain average of the two ratios would
        // give 1.211 and fail the check.
        float expected = MathF.Sqrt(1024f / 720f); // log-space midpoint of 1 (width) and 1.422 (height)
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures about 1073 x 859 units here, which the scale brings back to the full
        // screen.
        RectAssert.Equal(new UIRect(0f, 0f, 1280f, 1024f), canvas.RectTransform.ScreenRect);

        // At 0 the width alone decides: 1280 / 1280 = 1, leaving the canvas 1024 units high.
        canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        // A rect straight from CreateRect already fills its parent; no Stretch call is needed.
        var full = UIFactory.CreateRect("Full", canvas.Transform);
        RectAssert.Equal(new UIRect(0f, 0f, 1280f, 1024f), full.ScreenRect);
    }

    // Expand keeps the whole reference area on screen: the short side decides, the canvas grows the other way.
    [Theory]
    [InlineData(800, 600, 0.625f, 1280f, 960f)]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720f)]
    public void Expand_fits_the_reference_area_at_any_aspect(int w, int h, float scale, float cw, float ch)
    {
        using var ui = new UiWorld(w, h);
        var canvas = UiWorld.Canvas();
        canvas.ScreenMatch = ScreenMatchMode.Expand;
        // The smaller ratio wins. For 800x600 these are 0.625 and 0.833, so the canvas becomes 600
        // / 0.625 = 960 units high. For 2560x1080 they are 2 and 1.5, so it becomes 2560 / 1.5 =
        // 1706.667 wide.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var full = UIFactory.CreateRect("Full", canvas.Transform);
        full.Stretch();
        Assert.Equal(cw, full.CanvasRect.Width, 2);
        Assert.Equal(ch, full.CanvasRect.Height, 2);
        RectAssert.Equal(new UIRect(0f, 0f, w, h), full.ScreenRect);
    }

    [Fact]
    public void Stretch_insets_apply_inside_a_positioned_parent_and_follow_it()
    {
        using var ui = new UiWorld(1920, 1080);
        var canvas = UiWorld.Canvas();
        var panel = UiWorld.Box("Panel", canvas.Transform, new Vector2(100f, 50f), new Vector2(400f, 300f));
        var inner = UIFactory.CreateImage("Inner", panel.Transform);
        // Insets count inwards from the parent's edges: 400 - 10 - 30 = 360 and 300 - 20 - 40 =
        // 240. Because opposite insets differ, the centre moves by (10 - 30) / 2 and (20 - 40) /
        // 2.
        inner.RectTransform.Stretch(left: 10f, bottom: 20f, right: 30f, top: 40f);

        // panel centre in canvas units: (640+100, 360+50); inner is 360x240 shifted by (-10,-10)
        RectAssert.Equal(new UIRect(730f - 180f, 400f - 120f, 360f, 240f), inner.RectTransform.CanvasRect);
        RectAssert.Equal(new UIRect((730f - 180f) * 1.5f, (400f - 120f) * 1.5f, 540f, 360f), inner.RectTransform.ScreenRect);

        // moving the parent's transform moves the child: anchored position and local position are one
        panel.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        Assert.Equal(Vector2.Zero, panel.RectTransform.AnchoredPosition);
        RectAssert.Equal(new UIRect(640f - 10f - 180f, 360f - 10f - 120f, 360f, 240f), inner.RectTransform.CanvasRect);

        // and so does a change of the parent's size
        panel.RectTransform.SizeDelta = new Vector2(200f, 300f);
        // Insets are kept and the size gives way: 200 - 10 - 30 = 160.
        Assert.Equal(160f, inner.RectTransform.CanvasRect.Width, 3);

        // a new screen size is picked up without touching the tree
        Screen.Width = 1280; Screen.Height = 720;
        // The screen now matches the reference area, so the scale is 1 and both rectangles
        // coincide.
        RectAssert.Equal(inner.RectTransform.CanvasRect, inner.RectTransform.ScreenRect);
    }

    [Fact]
    public void Local_scale_applies_about_the_pivot_through_the_parent_chain()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var parent = UiWorld.Box("Parent", canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        var child = UIFactory.CreateImage("Child", parent.Transform);
        child.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(100f, 50f)); // pivot lower-left

        child.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The parent's lower-left corner is at (440, 160). The child's pivot stays there while its
        // size doubles from 100x50.
        RectAssert.Equal(new UIRect(440f, 160f, 200f, 100f), child.RectTransform.ScreenRect); // grows up and right

        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); // parent shrinks about its centre (640,360)
        // The child's corner lay 200 units left of and below the parent's centre and now lies 100
        // away, at (540, 260). The scales multiply to 2 x 0.5 = 1, which gives the child its
        // unscaled size.
        RectAssert.Equal(new UIRect(540f, 260f, 100f, 50f), child.RectTransform.ScreenRect);

        parent.Transform.LocalScale = new Vector3(0f, 0f, 1f); // a pop-in tween's first frame
        // A zero scale has no inverse, so the hit test must answer false even for a point exactly
        // on the collapsed rectangle.
        Assert.False(child.RectTransform.Contains(new Vector2(640f, 360f)));
        Assert.Equal(Vector2.Zero, child.RectTransform.ScreenSize);
    }

    [Fact]
    public void Rotation_turns_the_hit_area_about_the_pivot()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var bar = UiWorld.Box("Bar", canvas.Transform, Vector2.Zero, new Vector2(200f, 20f));
        Vector2 c = new(640f, 360f);
        Assert.True(bar.RectTransform.Contains(c + new Vector2(80f, 0f)));

        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The rotation is set in radians but ScreenRotation reports degrees.
        Assert.Equal(90f, bar.RectTransform.ScreenRotation, 3);
        Assert.False(bar.RectTransform.Contains(c + new Vector2(80f, 0f)));
        Assert.True(bar.RectTransform.Contains(c + new Vector2(0f, 80f)));
        // For a turned element, ScreenRect is the upright box around it: here width and height
        // swap about the centre (640, 360).
        RectAssert.Equal(new UIRect(630f, 260f, 20f, 200f), bar.RectTransform.ScreenRect);
    }

    [Fact]
    public void Objects_without_a_rect_are_skipped_and_rects_without_a_canvas_use_the_screen()
    {
        using var ui = new UiWorld(1920, 1080);
        var canvas = UiWorld.Canvas();
        var plain = new GameObject("Group", canvas.Transform); // no RectTransform
        var img = UiWorld.Box("Icon", plain.Transform, new Vector2(10f, 0f), new Vector2(20f, 20f));
        // The canvas lookup passes through the plain object, and the icon is anchored to the
        // canvas rectangle as if that object were not there.
        Assert.Same(canvas, img.Canvas);
        RectAssert.Equal(new UIRect((640f + 10f - 10f) * 1.5f, (360f - 10f) * 1.5f, 30f, 30f), img.RectTransform.ScreenRect);

        var loose = UIFactory.CreateRect("Loose", new GameObject("Root").Transform); // parent without rect, no canvas anywhere
        Assert.Null(loose.Canvas);
        // With no canvas there is no scaling: the rect spans 1920x1080 pixels, not 1280x720 units.
        RectAssert.Equal(new UIRect(0f, 0f, 1920f, 1080f), loose.ScreenRect);
    }

    [Fact]
    public void Edge_insets_offsets_and_screen_position_place_elements_where_asked()
    {
        using var ui = new UiWorld(1920, 1080);
        var canvas = UiWorld.Canvas();
        var bar = UIFactory.CreateRect("TopBar", canvas.Transform);
        bar.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10f, 80f);
        // The top edge sits at 720 - 10 = 710 and the bottom at 630. The horizontal axis is
        // untouched and still spans the parent.
        Assert.Equal(new UIRect(0f, 720f - 90f, 1280f, 80f), bar.CanvasRect);
        bar.SetInsetAndSizeFromParentEdge(RectEdge.Left, 5f, 300f);
        Assert.Equal(new UIRect(5f, 720f - 90f, 300f, 80f), bar.CanvasRect);
        // The anchor is now the parent's upper-left corner, so the lower edge at 630 reads as 630
        // - 720 = -90.
        Assert.Equal(new Vector2(5f, -90f), bar.OffsetMin);
        // Moves the upper-right corner alone; the lower-left stays put, so the width becomes 400 -
        // 5 = 395.
        bar.OffsetMax = new Vector2(400f, -10f);
        Assert.Equal(new UIRect(5f, 630f, 395f, 80f), bar.CanvasRect);

        var knob = UiWorld.Box("Knob", bar.Transform, Vector2.Zero, new Vector2(40f, 40f));
        // Doubling only X means the ScreenPosition setter must undo a different factor per axis: 3
        // across and 1.5 up, with the canvas scale included.
        bar.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        knob.RectTransform.ScreenPosition = new Vector2(300f, 1000f);
        RectAssert.Equal(new Vector2(300f, 1000f), knob.RectTransform.ScreenPosition);
        RectAssert.Equal(new Vector2(300f, 1000f), knob.RectTransform.ScreenCenter);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_relative_to_the_pivot()
    {
        using var ui = new UiWorld(1920, 1080);
        var canvas = UiWorld.Canvas();
        var track = UIFactory.CreateImage("Track", canvas.Transform);
        track.RectTransform.Place(new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(200f, 50f)); // pivot lower-left
        // Changing the pivot keeps the anchored position, so the rectangle itself moves: it now
        // spans 0 to 200 by 75 to 125 in canvas units.
        track.RectTransform.Pivot = new Vector2(0.5f, 0.5f); // now its centre sits at canvas (100,100)

        Assert.True(RectUtility.ScreenPointToLocalPointInRectangle(track.RectTransform, new Vector2(150f, 150f), out var centre));
        RectAssert.Equal(Vector2.Zero, centre);
        // Screen (0, 112.5) divided by 1.5 is canvas (0, 75), which lies (-100, -25) from the
        // pivot.
        Assert.True(RectUtility.ScreenPointToLocalPointInRectangle(track.RectTransform, new Vector2(0f, 112.5f), out var left));
        RectAssert.Equal(new Vector2(-100f, -25f), left); // lower-left corner, in unscaled units
        // A point exactly on the left edge counts as inside.
        Assert.True(RectUtility.RectangleContainsScreenPoint(track.RectTransform, new Vector2(0f, 112.5f)));
        Assert.False(RectUtility.RectangleContainsScreenPoint(track.RectTransform, new Vector2(-1f, 112.5f)));

        track.Transform.LocalScale = Vector3.Zero;
        // The conversion reports failure through its return value, since a collapsed rectangle has
        // no local point to give.
        Assert.False(RectUtility.ScreenPointToLocalPointInRectangle(track.RectTransform, new Vector2(150f, 150f), out _));
    }

    [Fact]
    public void Fill_rectangles_and_pies_follow_the_fill_amount_and_origin()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var bar = UiWorld.Box("Health", canvas.Transform, Vector2.Zero, new Vector2(200f, 20f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        bar.GetFilledRect(out var local, out var uv);
        // The rectangle is relative to the centred pivot: a quarter of 200 is 50 units, starting
        // at -100. The UVs are cut by the same share, so the picture is cropped and not squeezed.
        Assert.Equal(new UIRect(-100f, -10f, 50f, 20f), local);
        Assert.Equal(new UIRect(0f, 0f, 0.25f, 1f), uv);

        bar.FillOrigin = FillOrigin.Right;
        bar.GetFilledRect(out local, out _);
        Assert.Equal(new UIRect(50f, -10f, 50f, 20f), local);

        // The amount is clamped to 0..1, so 7 reads back as 1 and -1 leaves nothing to draw.
        bar.FillAmount = 7f;
        Assert.Equal(1f, bar.FillAmount);
        bar.FillAmount = -1f;
        Assert.True(bar.IsEmpty);

        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = FillOrigin.RadialTop;
        bar.FillAmount = 0.5f;
        bar.GetRadialFill(out float start, out float sweep);
        // Angles are in degrees, with 90 pointing straight up; half of a full turn is 180,
        // negative for clockwise.
        Assert.Equal(90f, start);
        Assert.Equal(-180f, sweep); // clockwise
    }
}
