using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

public enum RectEdge { Left, Right, Bottom, Top }
public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), the pivot's offset from the anchors and the size beyond the anchors' span.
/// <para>
/// The anchored position is the object's <see cref="Transform.LocalPosition"/> (x, y), so moving the
/// transform, tweening it or setting <see cref="AnchoredPosition"/> are the same thing. The transform's
/// local scale and rotation apply about the pivot.
/// </para>
/// Parents without a RectTransform are skipped: an element is laid out in the nearest ancestor that has
/// one. A root RectTransform with a <see cref="UI.Canvas"/> is the canvas's full area; one without a
/// canvas is laid out against the screen at scale 1.
/// </summary>
public sealed class RectTransform : Component
{
    // Any change that can move some element without touching its own transform bumps this.
    internal static int LayoutEpoch;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // layout cache
    private int _cacheEpoch = -1;
    private int _cacheVersion = -1;
    private RectTransform? _cacheParent;
    private int _cacheParentStamp = -1;
    private int _stamp;
    private int _cacheScreenW, _cacheScreenH;
    private float _cacheScale;
    private RenderMode _cacheMode;
    private Canvas? _rootCanvas;

    private UIRect _rect;
    private Matrix3x2 _toCanvas = Matrix3x2.Identity;
    private Matrix3x2 _canvasToScreen = Matrix3x2.Identity;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private Vector2 _rootSize;
    private bool _worldSpace;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        LayoutEpoch++;
    }

    /// <summary>The object's RectTransform, added when missing.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    // ---------- layout inputs ----------

    public Vector2 AnchorMin { get => _anchorMin; set => SetField(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetField(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => SetField(ref _pivot, value); }
    /// <summary>Size beyond the span of the anchors: with both anchors together, the element's size.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => SetField(ref _sizeDelta, value); }

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set
        {
            var p = Transform.LocalPosition;
            if (p.X == value.X && p.Y == value.Y) return;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * _pivot;
        }
    }

    private void SetField(ref Vector2 field, Vector2 value)
    {
        if (float.IsNaN(value.X) || float.IsNaN(value.Y))
        {
            Log.Warn($"RectTransform on '{GameObject.Name}': NaN layout value ignored");
            return;
        }
        if (field == value) return;
        field = value;
        LayoutEpoch++;
    }

    // ---------- building layouts in code ----------

    /// <summary>Sets both anchors; position and size stay as numbers.</summary>
    public RectTransform Anchor(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Anchors to one point of the parent (both anchors equal) and makes the pivot the same point.</summary>
    public RectTransform Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchorAndPivot;
        Pivot = anchorAndPivot;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (in the parent's units).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Sticks the element to one edge of the parent, <paramref name="inset"/> from it, with a size along that axis.</summary>
    public RectTransform SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        bool fromEnd = edge is RectEdge.Right or RectEdge.Top;
        float anchor = fromEnd ? 1f : 0f;
        Vector2 amin = _anchorMin, amax = _anchorMax, sd = _sizeDelta, pos = AnchoredPosition;
        if (axis == 0) { amin.X = amax.X = anchor; sd.X = size; pos.X = fromEnd ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X; }
        else { amin.Y = amax.Y = anchor; sd.Y = size; pos.Y = fromEnd ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y; }
        AnchorMin = amin;
        AnchorMax = amax;
        SizeDelta = sd;
        AnchoredPosition = pos;
        return this;
    }

    /// <summary>Makes the element this wide or tall with its current anchors.</summary>
    public RectTransform SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        EnsureLayout();
        Vector2 parentSize = _cacheParent != null ? _cacheParent._rect.Size : ParentSizeOfRoot();
        Vector2 sd = _sizeDelta;
        if (axis == RectAxis.Horizontal) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
        return this;
    }

    // ---------- computed layout ----------

    /// <summary>The element's rectangle in its own space: origin at the pivot, unscaled.</summary>
    public UIRect Rect { get { EnsureLayout(); return _rect; } }

    /// <summary>Bounds in canvas units (the canvas's lower-left corner is the origin), after scales.</summary>
    public UIRect CanvasRect
    {
        get
        {
            EnsureLayout();
            var r = Bounds(_toCanvas);
            return new UIRect(r.X + _rootSize.X * 0.5f, r.Y + _rootSize.Y * 0.5f, r.Width, r.Height);
        }
    }

    /// <summary>Bounds in screen pixels (origin lower-left, y up). Exact for unrotated elements.</summary>
    public UIRect ScreenRect { get { EnsureLayout(); return Bounds(_toScreen); } }

    /// <summary>Own space (pivot origin) to screen pixels; row-vector convention.</summary>
    public Matrix3x2 LocalToScreen { get { EnsureLayout(); return _toScreen; } }

    /// <summary>Own space (pivot origin) to the root canvas's space (origin at the canvas's centre).</summary>
    public Matrix3x2 LocalToCanvas { get { EnsureLayout(); return _toCanvas; } }

    /// <summary>Rotation on screen, degrees, counter-clockwise.</summary>
    public float ScreenRotation
    {
        get { EnsureLayout(); return MathF.Atan2(_toScreen.M12, _toScreen.M11) * MathX.Rad2Deg; }
    }

    /// <summary>Width and height on screen in pixels, after the canvas scale and every local scale.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            EnsureLayout();
            float sx = new Vector2(_toScreen.M11, _toScreen.M12).Length();
            float sy = new Vector2(_toScreen.M21, _toScreen.M22).Length();
            return new Vector2(MathF.Abs(_rect.Width) * sx, MathF.Abs(_rect.Height) * sy);
        }
    }

    /// <summary>Where the pivot is on screen. Setting it moves the element so the pivot lands there.</summary>
    public Vector2 ScreenPosition
    {
        get { EnsureLayout(); return new Vector2(_toScreen.M31, _toScreen.M32); }
        set
        {
            EnsureLayout();
            if (_cacheParent == null && _rootCanvas != null) return; // a canvas covers its screen; it does not move
            Matrix3x2 parentToScreen = _cacheParent != null ? _cacheParent._toScreen : _canvasToScreen;
            if (!Matrix3x2.Invert(parentToScreen, out var inv)) return;
            Vector2 inParent = Vector2.Transform(value, inv);
            Matrix3x2 current = LocalLayout();
            AnchoredPosition += inParent - new Vector2(current.M31, current.M32);
        }
    }

    /// <summary>The screen point at the middle of the element (what a tap on it should aim at).</summary>
    public Vector2 ScreenCenter { get { EnsureLayout(); return Vector2.Transform(_rect.Center, _toScreen); } }

    /// <summary>The root canvas this element is laid out in, if any.</summary>
    public Canvas? Canvas { get { EnsureLayout(); return _rootCanvas; } }

    /// <summary>True when the element lives on a world-space canvas: screen values then mean nothing.</summary>
    public bool IsWorldSpace { get { EnsureLayout(); return _worldSpace; } }

    /// <summary>Corners on screen: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("need room for four corners", nameof(corners));
        EnsureLayout();
        var r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), _toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), _toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), _toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), _toScreen);
    }

    /// <summary>
    /// Corners in the world for elements of a world-space canvas (canvas units are the canvas object's
    /// local units): lower-left, upper-left, upper-right, lower-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("need room for four corners", nameof(corners));
        EnsureLayout();
        var r = _rect;
        Transform root = _rootCanvas != null ? _rootCanvas.Transform : Transform;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = new Vector2(r.XMin, r.YMin); c[1] = new Vector2(r.XMin, r.YMax);
        c[2] = new Vector2(r.XMax, r.YMax); c[3] = new Vector2(r.XMax, r.YMin);
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = Vector2.Transform(c[i], _toCanvas);
            corners[i] = root.TransformPoint(new Vector3(p.X, p.Y, 0f));
        }
    }

    /// <summary>Screen point to own space (origin at the pivot); false when the element has no area on screen.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        EnsureLayout();
        if (_worldSpace || !Matrix3x2.Invert(_toScreen, out var inv))
        {
            local = Vector2.Zero;
            return false;
        }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        EnsureLayout();
        return Vector2.Transform(local, _toScreen);
    }

    /// <summary>True when the screen point is on the element (rotation and scale included).</summary>
    public bool Contains(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var l) && Rect.Contains(l);

    // ---------- the layout pass ----------

    private RectTransform? FindParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var r = On(t.GameObject);
            if (r is not null) return r;
        }
        return null;
    }

    // what GetComponent<RectTransform>() gives, without the shared generic code's type lookup: every hit
    // test and layout check walks up to the root canvas through here
    internal static RectTransform? On(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r && !r.DestroyedFlag) return r;
        return null;
    }

    private Vector2 ParentSizeOfRoot()
    {
        float sf = _cacheScale <= 0f ? 1f : _cacheScale;
        return new Vector2(Screen.Width / sf, Screen.Height / sf);
    }

    // layout of this element in its parent's space, pivot origin
    private Matrix3x2 LocalLayout()
    {
        Quaternion q = Transform.LocalRotation;
        Vector3 s = Transform.LocalScale;
        Vector3 ax = Vector3.Transform(Vector3.UnitX, q);
        Vector3 ay = Vector3.Transform(Vector3.UnitY, q);
        Vector2 pos = _cacheParent != null ? PivotInParent(_cacheParent._rect) : PivotInParent(ScreenParentRect());
        return new Matrix3x2(ax.X * s.X, ax.Y * s.X, ay.X * s.Y, ay.Y * s.Y, pos.X, pos.Y);
    }

    private static UIRect ScreenParentRect() => new(-Screen.Width * 0.5f, -Screen.Height * 0.5f, Screen.Width, Screen.Height);

    private Vector2 PivotInParent(UIRect parent)
    {
        Vector2 anchorRef = parent.Position + parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return anchorRef + AnchoredPosition;
    }

    internal void EnsureLayout()
    {
        var parent = FindParentRect();
        if (parent != null)
        {
            parent.EnsureLayout();
            if (_cacheEpoch == LayoutEpoch && _cacheVersion == Transform.Version &&
                ReferenceEquals(_cacheParent, parent) && _cacheParentStamp == parent._stamp) return;
            ComputeChild(parent);
        }
        else
        {
            var canvas = Canvas.On(GameObject);
            RenderMode mode = canvas?.RenderMode ?? RenderMode.ScreenOverlay;
            float sf = canvas?.ScaleFactor ?? 1f;
            if (_cacheEpoch == LayoutEpoch && _cacheVersion == Transform.Version && _cacheParent == null &&
                ReferenceEquals(_rootCanvas, canvas) && _cacheScreenW == Screen.Width && _cacheScreenH == Screen.Height &&
                _cacheScale == sf && _cacheMode == mode) return;
            ComputeRoot(canvas, mode, sf);
        }
        _cacheEpoch = LayoutEpoch;
        _cacheVersion = Transform.Version;
        _stamp++;
    }

    private void ComputeChild(RectTransform parent)
    {
        _cacheParent = parent;
        _cacheParentStamp = parent._stamp;
        _rootCanvas = parent._rootCanvas;
        _worldSpace = parent._worldSpace;
        _rootSize = parent._rootSize;
        _canvasToScreen = parent._canvasToScreen;
        _cacheScale = parent._cacheScale;
        Vector2 size = parent._rect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        _rect = new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _toCanvas = LocalLayout() * parent._toCanvas;
        _toScreen = _toCanvas * _canvasToScreen;
    }

    private void ComputeRoot(Canvas? canvas, RenderMode mode, float sf)
    {
        _cacheParent = null;
        _cacheParentStamp = -1;
        _rootCanvas = canvas;
        _cacheMode = mode;
        _cacheScale = sf;
        _cacheScreenW = Screen.Width;
        _cacheScreenH = Screen.Height;
        float w = Screen.Width, h = Screen.Height;
        if (canvas != null && mode == RenderMode.WorldSpace)
        {
            // a world-space canvas keeps its own size; the transform places it in the world
            _worldSpace = true;
            _rootSize = _sizeDelta;
            _rect = new UIRect(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
            _toCanvas = Matrix3x2.Identity;
            _canvasToScreen = Matrix3x2.Identity;
            _toScreen = Matrix3x2.Identity;
        }
        else if (canvas != null)
        {
            // a screen canvas always covers the screen, in canvas units of 1/scale-factor pixels
            _worldSpace = false;
            _rootSize = new Vector2(w / sf, h / sf);
            _rect = new UIRect(-_rootSize.X * 0.5f, -_rootSize.Y * 0.5f, _rootSize.X, _rootSize.Y);
            _toCanvas = Matrix3x2.Identity;
            _canvasToScreen = Matrix3x2.CreateScale(sf) * Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
            _toScreen = _canvasToScreen;
        }
        else
        {
            _worldSpace = false;
            _rootSize = new Vector2(w, h);
            Vector2 size = _rootSize * (_anchorMax - _anchorMin) + _sizeDelta;
            _rect = new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _toCanvas = LocalLayout();
            _canvasToScreen = Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
            _toScreen = _toCanvas * _canvasToScreen;
        }
    }

    private UIRect Bounds(in Matrix3x2 m)
    {
        var r = _rect;
        Vector2 a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        Vector2 b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        Vector2 c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UIRect.FromMinMax(min, max);
    }
}
