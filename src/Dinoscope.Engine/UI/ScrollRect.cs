using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>
/// A scrolling list: dragging, or the mouse wheel over it, moves <see cref="Content"/> inside
/// <see cref="Viewport"/>, kept within its bounds. The normalised position (0 = bottom/left, 1 = top/right) is shared with optional scroll bars.
/// Put a <see cref="RectMask"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Scrollbar? _vBar, _hBar;
    /// <summary>
    /// True while SyncBars writes to the bars. Setting a bar's value raises its event, and the
    /// listeners added below check this flag so that the write does not come back and move the
    /// content again.
    /// </summary>
    private bool _syncing;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; this object's rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>How far one notch of the mouse wheel moves the content, in the view's units.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        // The listener carries the bar's changes to the content; SyncBars then brings the newly
        // assigned bar to the current position.
        set { _vBar = value; value?.OnValueChanged.AddListener(v => { if (!_syncing) VerticalNormalizedPosition = v; }); SyncBars(); }
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        set { _hBar = value; value?.OnValueChanged.AddListener(v => { if (!_syncing) HorizontalNormalizedPosition = v; }); SyncBars(); }
    }

    private RectTransform View => Viewport ?? RectTransform.Of(GameObject);

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    // Content bounds and the view in the view's own space.
    private bool Measure(out UIRect content, out UIRect view)
    {
        content = view = default;
        if (Content == null) return false;
        view = View.Rect;
        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetScreenCorners(c);
        // Two opposite corners span the bounds. Min and Max sort them, so the size stays positive
        // even when the content is flipped relative to the view.
        if (!View.ScreenToLocal(c[0], out var a) || !View.ScreenToLocal(c[2], out var b)) return false;
        content = UIRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    /// <summary>
    /// The fraction of the overflow hidden below or left of the view. With content 300 high in a
    /// view of 100 the range is 200; a content bottom 50 under the view's bottom gives 0.25.
    /// Content that fits, or cannot be measured, reads as 0.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (!Measure(out var content, out var view)) return 0f;
        float cMin = axis == 0 ? content.XMin : content.YMin, cSize = axis == 0 ? content.Width : content.Height;
        float vMin = axis == 0 ? view.XMin : view.YMin, vSize = axis == 0 ? view.Width : view.Height;
        float range = cSize - vSize;
        if (range <= 0f) return 0f;
        return Math.Clamp((vMin - cMin) / range, 0f, 1f);
    }

    private void SetNormalized(int axis, float n)
    {
        if (float.IsNaN(n) || !Measure(out var content, out var view)) return;
        n = Math.Clamp(n, 0f, 1f);
        float cMin = axis == 0 ? content.XMin : content.YMin, cSize = axis == 0 ? content.Width : content.Height;
        float vMin = axis == 0 ? view.XMin : view.YMin, vSize = axis == 0 ? view.Width : view.Height;
        float range = cSize - vSize;
        // The inverse of GetNormalized: at 1 the content's minimum lies a full range before the
        // view's, which brings the maximum edges together.
        float targetMin = vMin - MathF.Max(0f, range) * n;
        Vector2 shift = axis == 0 ? new Vector2(targetMin - cMin, 0f) : new Vector2(0f, targetMin - cMin);
        MoveContent(shift);
    }

    // Moves the content by a distance given in the view's space.
    private void MoveContent(Vector2 viewDelta)
    {
        if (Content == null || viewDelta == Vector2.Zero) return;
        // A distance has no origin, so only the rotation and scale of the matrix apply, not its
        // translation.
        Vector2 screenDelta = Vector2.TransformNormal(viewDelta, View.LocalToScreen);
        Vector2 from = Content.ScreenPosition;
        Content.ScreenPosition = from + screenDelta;
        // The bars are updated before the event, so listeners find them already in step with the
        // content.
        SyncBars();
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    private void Clamp()
    {
        if (!Measure(out var content, out var view)) return;
        Vector2 shift = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float cMin = axis == 0 ? content.XMin : content.YMin, cMax = axis == 0 ? content.XMax : content.YMax;
            float vMin = axis == 0 ? view.XMin : view.YMin, vMax = axis == 0 ? view.XMax : view.YMax;
            float d = 0f;
            // Past this case the content is longer than the view, so at most one edge can leave a
            // gap. With a view from 0 to 100 and content from 10 to 310, the shift is -10.
            if (cMax - cMin <= vMax - vMin) d = vMax - cMax; // shorter than the view: keep it at the top/right
            else if (cMin > vMin) d = vMin - cMin;
            else if (cMax < vMax) d = vMax - cMax;
            if (axis == 0) shift.X = d; else shift.Y = d;
        }
        MoveContent(shift);
    }

    private void SyncBars()
    {
        _syncing = true;
        try
        {
            if (_vBar != null) _vBar.Value = VerticalNormalizedPosition;
            if (_hBar != null) _hBar.Value = HorizontalNormalizedPosition;
        }
        finally { _syncing = false; }
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // The pointer moves in screen units, but the axis locks below apply to the view's own
        // axes, so the delta is converted first. A view scaled to nothing has no inverse and the
        // drag is skipped.
        if (!Matrix3x2.Invert(View.LocalToScreen, out var inv)) return;
        Vector2 d = Vector2.TransformNormal(e.Delta, inv);
        if (!Horizontal) d.X = 0f;
        if (!Vertical) d.Y = 0f;
        MoveContent(d);
        Clamp();
    }

    public void OnEndDrag(PointerEventData e) => Clamp();

    /// <summary>
    /// The wheel: turning it towards the user shows what lies further down, or further right in a list
    /// that only scrolls sideways.
    /// </summary>
    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        float notches = e.ScrollDelta.Y != 0f ? e.ScrollDelta.Y : -e.ScrollDelta.X;
        if (notches == 0f || !float.IsFinite(notches)) return;
        Vector2 d = Vertical ? new Vector2(0f, -notches * ScrollSensitivity) : Horizontal ? new Vector2(notches * ScrollSensitivity, 0f) : Vector2.Zero;
        MoveContent(d);
        Clamp();
    }
}
