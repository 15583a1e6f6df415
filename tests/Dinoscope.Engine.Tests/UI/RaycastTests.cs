/*
 * Checks which UI elements a screen point hits and in what order, using real canvases and boxes
 * built through UiWorld. Each test sets up its tree first, then asks the UI system for hits at the
 * screen centre or at a fixed offset from it, and compares names. Hits are expected front to back,
 * while the canvas list and the draw list run back to front, so the two orders must stay mirror
 * images.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Engine.Tests.UI;

public sealed class RaycastTests
{
    /// <summary>
    /// Centre of the 1280x720 screen these tests work with, where a box placed at Vector2.Zero is
    /// centred. Canvas units equal pixels here, so box sizes can be compared with pointer offsets
    /// directly.
    /// </summary>
    private static readonly Vector2 Middle = new(640f, 360f);

    private static List<string> NamesAt(UISystem ui, Vector2 p)
    {
        // The list keeps the raycast's order when turned into names, so comparing it with an array
        // checks the order as well as the members.
        var hits = new List<RaycastResult>();
        ui.RaycastAll(p, hits);
        return hits.ConvertAll(h => h.GameObject!.Name);
    }

    [Fact]
    public void Hits_come_top_most_first_by_sort_order_then_drawing_order()
    {
        using var ui = new UiWorld();
        var hud = UiWorld.Canvas("Hud", 0);
        var popups = UiWorld.Canvas("Popups", 5);
        var back = UiWorld.Canvas("Back", -3);
        UiWorld.Box("Backdrop", back.Transform, Vector2.Zero, new Vector2(1280f, 720f));
        var panel = UiWorld.Box("Panel", hud.Transform, Vector2.Zero, new Vector2(600f, 600f));
        var a = UiWorld.Box("A", panel.Transform, Vector2.Zero, new Vector2(100f, 100f));
        UiWorld.Box("AChild", a.Transform, Vector2.Zero, new Vector2(50f, 50f));
        UiWorld.Box("B", panel.Transform, Vector2.Zero, new Vector2(100f, 100f));
        UiWorld.Box("Far", panel.Transform, new Vector2(200f, 0f), new Vector2(50f, 50f));
        UiWorld.Box("Popup", popups.Transform, Vector2.Zero, new Vector2(300f, 300f));

        // Canvas sort order decides first (5, 0, -3). Inside the HUD a child lies over its parent
        // and a later sibling over an earlier one with its whole subtree, hence B before AChild.
        // Far spans 175 to 225 to the right and misses this point.
        Assert.Equal(new[] { "Popup", "B", "AChild", "A", "Panel", "Backdrop" }, NamesAt(ui.UI, Middle));
        // At 200 to the right, the popup (half width 150) and A and B (half width 50) are missed,
        // while the panel (half width 300) still reaches.
        Assert.Equal(new[] { "Far", "Panel", "Backdrop" }, NamesAt(ui.UI, Middle + new Vector2(200f, 0f)));

        // re-sorting: the HUD now goes over the popups
        hud.SortOrder = 10;
        Assert.Equal("B", NamesAt(ui.UI, Middle)[0]);
        // Ascending by sort order: -3, 5, 10.
        Assert.Equal(new[] { "Back", "Popups", "Hud" }, ui.UI.Canvases.Select(c => c.Name).ToArray());

        // later sibling order changes win too
        a.Transform.SetAsLastSibling();
        // A takes its child along past B, so the child becomes the front-most element.
        Assert.Equal("AChild", NamesAt(ui.UI, Middle)[0]);
    }

    public enum Hide { Nothing, Inactive, ParentInactive, GraphicDisabled, NotTarget, Transparent, CanvasDisabled, RaycasterDisabled, NestedCanvasDisabled, OutsideMask }

    [Theory]
    [InlineData(Hide.Nothing, true)]
    [InlineData(Hide.Transparent, true)] // alpha does not matter, only the target flag does
    [InlineData(Hide.Inactive, false)]
    [InlineData(Hide.ParentInactive, false)]
    [InlineData(Hide.GraphicDisabled, false)]
    [InlineData(Hide.NotTarget, false)]
    [InlineData(Hide.CanvasDisabled, false)]
    [InlineData(Hide.RaycasterDisabled, false)]
    [InlineData(Hide.NestedCanvasDisabled, false)]
    [InlineData(Hide.OutsideMask, false)]
    public void Only_active_enabled_targets_are_hit(Hide how, bool hit)
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var raycaster = canvas.GameObject.AddComponent<GraphicRaycaster>();
        var group = UiWorld.Box("Group", canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        // The group also covers the tested point, so it must not be a target itself; otherwise
        // IsPointerOverUI would stay true in the cases that expect no hit.
        group.RaycastTarget = false;
        var target = UiWorld.Box("Target", group.Transform, new Vector2(100f, 0f), new Vector2(100f, 100f));
        switch (how)
        {
            case Hide.Inactive: target.GameObject.SetActive(false); break;
            case Hide.ParentInactive: group.GameObject.SetActive(false); break;
            case Hide.GraphicDisabled: target.Enabled = false; break;
            case Hide.NotTarget: target.RaycastTarget = false; break;
            case Hide.Transparent: target.Alpha = 0f; break;
            case Hide.CanvasDisabled: canvas.Enabled = false; break;
            case Hide.RaycasterDisabled: raycaster.Enabled = false; break;
            // The target's nearest canvas is now a disabled one, although the outer canvas stays
            // enabled.
            case Hide.NestedCanvasDisabled: group.GameObject.AddComponent<Canvas>().Enabled = false; break;
            case Hide.OutsideMask:
                group.RectTransform.SizeDelta = new Vector2(100f, 100f); // the target now sits beyond its right edge
                // The mask covers x 590 to 690, the target 690 to 790, and the tested point is at
                // 740.
                group.GameObject.AddComponent<RectMask>();
                break;
        }
        var names = NamesAt(ui.UI, Middle + new Vector2(100f, 0f));
        Assert.Equal(hit, names.Contains("Target"));
        Assert.Equal(hit, ui.UI.IsPointerOverUI(Middle + new Vector2(100f, 0f)));
    }

    [Fact]
    public void Draw_list_is_back_to_front_and_a_raycaster_sees_only_its_canvas()
    {
        using var ui = new UiWorld();
        var hud = UiWorld.Canvas("Hud", 1);
        var menu = UiWorld.Canvas("Menu", 0);
        UiWorld.Box("HudBack", hud.Transform, Vector2.Zero, new Vector2(50f, 50f));
        var label = UIFactory.CreateText("Label", hud.Transform, "0:09");
        UiWorld.Box("MenuBack", menu.Transform, Vector2.Zero, new Vector2(50f, 50f));
        var hidden = UiWorld.Box("Hidden", menu.Transform, Vector2.Zero, new Vector2(50f, 50f));
        hidden.GameObject.SetActive(false);

        var list = new List<Graphic>();
        ui.UI.CollectDrawList(list);
        // The HUD was created first but has the higher sort order, so it is drawn last. The
        // inactive box is left out.
        Assert.Equal(new[] { "MenuBack", "HudBack", "Label" }, list.ConvertAll(g => g.Name));
        Assert.False(label.RaycastTarget); // labels do not block touches unless asked

        var hits = new List<RaycastResult>();
        // The HUD's box covers the same point on a higher canvas, yet it must not appear in this
        // raycaster's hits.
        menu.GameObject.AddComponent<GraphicRaycaster>().Raycast(Middle, hits);
        Assert.Equal(new[] { "MenuBack" }, hits.ConvertAll(h => h.GameObject!.Name));
    }
}
