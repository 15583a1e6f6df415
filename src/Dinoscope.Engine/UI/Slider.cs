/*
 * Two draggable widgets that turn a pointer position into a value and the value into anchors. In
 * both, a press or drag goes through UpdateDrag to the Value setter, and Set then limits the
 * value, moves the visuals and raises OnValueChanged if the value changed. Selectable's press
 * count gates the drags, so a press refused while not interactable moves nothing. Slider maps the
 * whole area to its range, while Scrollbar maps only the track left free by its handle.
 */
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider. It keeps its fill and handle rectangles' anchors in step with the value, so the backend only
/// draws them.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();
    /// <summary>
    /// Read through Axis and Reversed on each visual update and each drag.
    /// </summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The area a press is measured against; the slider's own rectangle when unset.</summary>
    public RectTransform? DragArea { get; set; }

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public float MinValue
    {
        get => _min;
        // The current value is set again to fit the new bound, which may raise the event. On a
        // default slider, setting the minimum to 10 and then the maximum to 20 moves the value
        // from 0 to 1 and then to 10, with an event each time.
        set { if (float.IsNaN(value)) return; _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { if (float.IsNaN(value)) return; _max = value; Set(_value, true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        // Turning this on rounds the current value at once and reports the change.
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0–1.</summary>
    public float NormalizedValue
    {
        // An empty range would divide by zero, so it reads as 0.
        get => _max == _min ? 0f : MathX.InverseLerp(_min, _max, _value);
        // Reading back can differ when whole numbers are on: in a range of 0 to 10, setting 0.26
        // gives 2.6, which is stored as 3 and reads as 0.3.
        set => Value = MathX.LerpUnclamped(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        // Math.Clamp lets NaN through, and a stored NaN never equals itself, so Set would report a
        // change on every call.
        if (float.IsNaN(v)) { Log.Warn($"slider '{Name}': NaN value, using the minimum"); v = _min; }
        // The bounds may be the wrong way round, for instance between setting one and the other,
        // and Math.Clamp throws when its minimum exceeds its maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // The visuals are refreshed even for an equal value, because a new bound changes the
        // fraction: 0.5 fills half of 0 to 1 but a quarter of 0 to 2.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (_fillRect != null)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            // The fill grows from the end where the value is lowest. At 0.25 it spans 0 to 0.25,
            // or 0.75 to 1 when reversed; the other axis stays stretched from 0 to 1.
            if (Reversed) Set(ref amin, axis, 1f - n); else Set(ref amax, axis, n);
            _fillRect.AnchorMin = amin;
            _fillRect.AnchorMax = amax;
        }
        if (_handleRect != null)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            // Both anchors meet at one point along the axis, so the handle follows the value
            // without being stretched by it.
            float at = Reversed ? 1f - n : n;
            Set(ref amin, axis, at);
            Set(ref amax, axis, at);
            _handleRect.AnchorMin = amin;
            _handleRect.AnchorMax = amax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // The base counts the press first; OnDrag relies on that count through IsPressed.
        base.OnPointerDown(e);
        if (IsInteractable()) UpdateDrag(e.Position);
    }

    /// <summary>
    /// Without the threshold, small movements adjust the value from the start of the drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        // Making the slider non-interactable clears the press count, so a drag under way stays
        // dead until a new press, even if it becomes interactable again.
        if (IsInteractable() && IsPressed) UpdateDrag(e.Position);
    }

    private void UpdateDrag(Vector2 screenPoint)
    {
        var area = DragArea ?? RectTransform;
        if (!area.ScreenToLocal(screenPoint, out var local)) return;
        var r = area.Rect;
        Vector2 f = r.NormalizedOf(local);
        // A drag may run outside the area, so the fraction is limited to its ends. From right to
        // left over a range of 0 to 50, a point 20% from the left gives 0.8 and a value of 40.
        float n = Math.Clamp(Axis == 0 ? f.X : f.Y, 0f, 1f);
        if (Reversed) n = 1f - n;
        Value = MathX.LerpUnclamped(_min, _max, n);
    }
}

/// <summary>
/// A scroll position 0–1 with a handle covering <see cref="Size"/> of the track. Dragging the handle
/// moves it with the finger; pressing the track jumps the handle there.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private int _steps;
    /// <summary>
    /// Pointer position minus handle centre, in the track's space, taken at the press and used for
    /// the whole drag.
    /// </summary>
    private Vector2 _grabOffset;
    private RectTransform? _handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set { _size = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); UpdateVisuals(); }
    }

    /// <summary>0 or 1 for a continuous bar; otherwise the value snaps to that many positions.</summary>
    public int NumberOfSteps
    {
        get => _steps;
        // The current value snaps to the new steps at once, which may raise the event.
        set { _steps = Math.Clamp(value, 0, 11); Set(_value, true); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) { Log.Warn($"scroll bar '{Name}': NaN value, using 0"); v = 0f; }
        v = Math.Clamp(v, 0f, 1f);
        // With 5 steps the positions are 0, 0.25, 0.5, 0.75 and 1, so 0.6 becomes 0.5. One step is
        // left out because it would divide by zero.
        if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        if (_handleRect == null) return;
        // The handle's start can travel only over the part of the track it does not cover. With
        // size 0.2, a value of 0.25 spans 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        float start = _value * (1f - _size);
        if (Reversed) start = 1f - start - _size;
        Vector2 amin = Vector2.Zero, amax = Vector2.One;
        if (Axis == 0) { amin.X = start; amax.X = start + _size; }
        else { amin.Y = start; amax.Y = start + _size; }
        _handleRect.AnchorMin = amin;
        _handleRect.AnchorMax = amax;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// Anchors are fractions of the parent's rectangle, so pointer positions must be measured
    /// against the handle's parent to match them.
    /// </summary>
    private RectTransform Track => _handleRect != null && _handleRect.Transform.Parent != null
        ? RectTransform.Of(_handleRect.Transform.Parent.GameObject)
        : RectTransform;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Cleared first, so that a press on the bare track centres the handle under the pointer
        // instead of using the last grab's offset.
        _grabOffset = Vector2.Zero;
        if (_handleRect != null && _handleRect.Contains(e.Position) &&
            Track.ScreenToLocal(e.Position, out var p) && Track.ScreenToLocal(_handleRect.ScreenCenter, out var c))
        {
            _grabOffset = p - c; // keep the handle where it was grabbed
            return;
        }
        UpdateDrag(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable() && IsPressed) UpdateDrag(e.Position);
    }

    private void UpdateDrag(Vector2 screenPoint)
    {
        var track = Track;
        if (!track.ScreenToLocal(screenPoint, out var local)) return;
        var r = track.Rect;
        Vector2 f = r.NormalizedOf(local - _grabOffset);
        float centre = Axis == 0 ? f.X : f.Y;
        if (Reversed) centre = 1f - centre;
        float free = 1f - _size;
        // Undoes UpdateVisuals: half the handle is taken off to get its start, then divided by the
        // free track. With size 0.2, a centre of 0.5 gives 0.5. Results outside 0 to 1 near the
        // ends are limited by Set, and a handle filling the track has nowhere to go, so it gives
        // 0.
        Value = free <= 0f ? 0f : (centre - _size * 0.5f) / free;
    }
}
