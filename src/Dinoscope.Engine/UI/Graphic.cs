using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>
/// Fades a part of the UI as one (its own object and everything under it) and can let pointers pass
/// through it. Pointer-transparent parts still take the fingers of key bindings, which press their
/// buttons on purpose (<see cref="UISystem.MarkBindingFinger"/>).
/// </summary>
public sealed class UIGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    /// <summary>False: touches and the mouse go through to what lies below, as if the part were not there.</summary>
    public bool Interactable { get; set; } = true;
}

/// <summary>
/// Something drawn on a canvas. The backend draws <see cref="DrawColor"/> over
/// <see cref="RectTransform.ScreenRect"/> (rotated by <see cref="RectTransform.ScreenRotation"/> about
/// the pivot), clipped to <see cref="TryGetClipRect"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    protected Graphic() => IsGraphic = true;

    private Vector4 _color = UIColor.White;
    private Vector4 _tint = UIColor.White;
    private RectTransform? _rect;

    /// <summary>
    /// Bumped by every change of a property that alters how this graphic is drawn (a set to the same value
    /// leaves it), so a backend can keep a drawn picture until something in it changes. Placement, group
    /// fades and clipping are the layout's and are not counted here.
    /// </summary>
    public int DrawVersion { get; private set; }

    /// <summary>Stores a drawing property, counting the change when there is one.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        DrawVersion++;
    }

    /// <summary>RGBA, 0–1.</summary>
    public Vector4 Color
    {
        get => _color;
        set => Set(ref _color, Vector4.Clamp(value, Vector4.Zero, Vector4.One));
    }

    public float Alpha
    {
        get => _color.W;
        set => Set(ref _color, _color with { W = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f) });
    }

    /// <summary>Whether pointer hits stop here. Transparency does not matter; only this flag does.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by a button's state (pressed, disabled...); white when idle.</summary>
    public Vector4 TintColor { get => _tint; set => Set(ref _tint, value); }

    /// <summary>The opacity of the enclosing <see cref="UIGroup"/>s, as of the last time the canvas was collected for drawing.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>The colour to draw with: own colour times the state tint, faded by the groups it is in.</summary>
    public Vector4 DrawColor
    {
        get
        {
            var c = _color * TintColor;
            c.W *= GroupAlpha;
            return c;
        }
    }

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.DestroyedFlag) _rect = RectTransform.Of(GameObject);
            return _rect;
        }
    }

    public Canvas? Canvas => RectTransform.Canvas;

    public override void Awake() => _ = RectTransform;

    /// <summary>
    /// The screen rectangle this graphic is clipped to by enclosing <see cref="RectMask"/>s; false when
    /// nothing clips it.
    /// </summary>
    public bool TryGetClipRect(out UIRect clip)
    {
        bool any = false;
        clip = default;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<RectMask>();
            if (m == null || !m.IsActiveAndEnabled) continue;
            var r = RectTransform.Of(t.GameObject).ScreenRect;
            clip = any ? clip.Intersect(r) : r;
            any = true;
        }
        return any;
    }

    /// <summary>Hit test used by the UI ray cast; the element's rectangle unless a graphic knows better.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.Contains(screenPoint);
}

/// <summary>Clips the graphics below it to its own rectangle, for drawing and for pointer hits.</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => RectTransform.Of(GameObject);
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite (or a plain colour when it has none), optionally filled part-way like a gauge.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private bool _clockwise = true, _preserveAspect;

    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }
    public ImageType Type { get => _type; set => Set(ref _type, value); }
    public FillMethod FillMethod { get => _fillMethod; set => Set(ref _fillMethod, value); }
    public bool FillClockwise { get => _clockwise; set => Set(ref _clockwise, value); }
    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, Math.Clamp(value, 0, 3));
    }

    /// <summary>0–1; values outside are clamped, NaN counts as empty.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value)) { Log.Warn($"image '{Name}': NaN fill amount, using 0"); value = 0f; }
            Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
        }
    }

    /// <summary>The part of the own-space rectangle to draw, after keeping the sprite's aspect.</summary>
    public UIRect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            float aspect = Sprite?.Aspect ?? 0f;
            if (!PreserveAspect || aspect <= 0f || r.Width == 0f || r.Height == 0f) return r;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            var c = r.Center;
            return new UIRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        }
    }

    /// <summary>
    /// For horizontal and vertical fills: the filled part of <see cref="DrawRect"/> (own space) and the
    /// matching texture coordinates (0–1, v up). For other images: the whole rectangle.
    /// </summary>
    public void GetFilledRect(out UIRect local, out UIRect uv)
    {
        var r = DrawRect;
        local = r;
        uv = new UIRect(0f, 0f, 1f, 1f);
        if (Type != ImageType.Filled) return;
        float f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            bool fromRight = _fillOrigin == UI.FillOrigin.Right;
            local = new UIRect(fromRight ? r.X + r.Width * (1f - f) : r.X, r.Y, r.Width * f, r.Height);
            uv = new UIRect(fromRight ? 1f - f : 0f, 0f, f, 1f);
        }
        else if (FillMethod == FillMethod.Vertical)
        {
            bool fromTop = _fillOrigin == UI.FillOrigin.Top;
            local = new UIRect(r.X, fromTop ? r.Y + r.Height * (1f - f) : r.Y, r.Width, r.Height * f);
            uv = new UIRect(0f, fromTop ? 1f - f : 0f, 1f, f);
        }
    }

    /// <summary>Radial fill as a pie: start angle (degrees, counter-clockwise from +x) and signed sweep (negative is clockwise).</summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = _fillOrigin switch
        {
            UI.FillOrigin.RadialRight => 0f,
            UI.FillOrigin.RadialTop => 90f,
            UI.FillOrigin.RadialLeft => 180f,
            _ => 270f,
        };
        float sweep = 360f * (Type == ImageType.Filled && FillMethod == FillMethod.Radial360 ? _fillAmount : 1f);
        sweepDegrees = FillClockwise ? -sweep : sweep;
    }

    /// <summary>True when nothing of the image is drawn (an empty gauge).</summary>
    public bool IsEmpty => Type == ImageType.Filled && _fillAmount <= 0f;
}

/// <summary>A texture shown as is: a render texture (the scope, the minimap camera) or a downloaded picture.</summary>
public sealed class RawImage : Graphic
{
    private string? _key;
    private UIRect _uv = new(0f, 0f, 1f, 1f);
    private bool _circular;

    public string? TextureKey { get => _key; set => Set(ref _key, value); }
    /// <summary>Part of the texture to show, in 0–1 texture coordinates.</summary>
    public UIRect UvRect { get => _uv; set => Set(ref _uv, value); }
    /// <summary>Shows only the ellipse inside the rectangle (a round map).</summary>
    public bool Circular { get => _circular; set => Set(ref _circular, value); }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private int _fontSize = 24;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => Set(ref _value, value ?? "");
    }

    /// <summary>Size in canvas units (scaled with the canvas).</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Clamp(value, 1, 1000));
    }

    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _bold, _wrap = true, _outline, _shadow;
    private string? _fontName;
    private float _lineSpacing = 1f, _outlineWidth = 1f;
    private Vector4 _outlineColor = UIColor.Black, _shadowColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _shadowOffset = new(1f, -1f);

    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    /// <summary>Font the backend should use; null for its default face.</summary>
    public string? FontName { get => _fontName; set => Set(ref _fontName, value); }
    /// <summary>Break lines at the rectangle's width.</summary>
    public bool WordWrap { get => _wrap; set => Set(ref _wrap, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    public bool Outline { get => _outline; set => Set(ref _outline, value); }
    public Vector4 OutlineColor { get => _outlineColor; set => Set(ref _outlineColor, value); }
    public float OutlineWidth { get => _outlineWidth; set => Set(ref _outlineWidth, value); }

    public bool Shadow { get => _shadow; set => Set(ref _shadow, value); }
    public Vector4 ShadowColor { get => _shadowColor; set => Set(ref _shadowColor, value); }
    /// <summary>Offset in canvas units, y up: (1, -1) falls to the lower right.</summary>
    public Vector2 ShadowOffset { get => _shadowOffset; set => Set(ref _shadowOffset, value); }

    /// <summary>Font size in screen pixels after the canvas scale and local scales.</summary>
    public float ScreenFontSize
    {
        get
        {
            var rt = RectTransform;
            float h = MathF.Abs(rt.Rect.Height);
            return h > 0f ? _fontSize * rt.ScreenSize.Y / h : _fontSize * (Canvas?.ScaleFactor ?? 1f);
        }
    }

    public override string ToString() => $"Text({Name}: \"{_value}\")";
}
