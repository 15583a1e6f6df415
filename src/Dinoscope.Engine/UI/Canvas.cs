using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, laid out over the whole screen.</summary>
    ScreenOverlay,
    /// <summary>Laid out like an overlay; drawn with its camera's view (the minimap). Sorted like overlays.</summary>
    ScreenCamera,
    /// <summary>A panel in the world (floating health bars); its transform places it, its size is its own.</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>Canvas units are pixels times <see cref="Canvas.ConstantScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Canvas units follow the screen so a layout made at the reference resolution fits any screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a <see cref="CanvasScaleMode.ScaleWithScreenSize"/> canvas follows a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas grows in one direction so the whole reference area always fits on screen.</summary>
    Expand,
}

/// <summary>
/// The root of a UI tree. Screen canvases cover the screen and are drawn and hit-tested in order of
/// <see cref="SortOrder"/> (higher on top). A canvas nested inside another is part of the outer one's
/// tree: it has no order of its own, but disabling it hides its subtree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;
    private RenderMode _renderMode = RenderMode.ScreenOverlay;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(Screen.ReferenceWidth, Screen.ReferenceHeight);
    private float _match = 0.5f;
    private ScreenMatchMode _screenMatch = ScreenMatchMode.MatchWidthOrHeight;
    private float _constantScale = 1f;
    private int _scaleW = -1, _scaleH = -1;
    private float _scale = 1f;
    private bool _settingsChanged = true;
    private UISystem? _system;
    internal long RegistrationOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder == value) return; _sortOrder = value; _system?.MarkOrderDirty(); }
    }

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { if (_renderMode == value) return; _renderMode = value; SettingsChanged(); }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set { if (_scaleMode == value) return; _scaleMode = value; SettingsChanged(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f)) { Log.Warn($"canvas '{Name}': reference resolution must be positive"); return; }
            _referenceResolution = value;
            SettingsChanged();
        }
    }

    /// <summary>0 follows the width, 1 the height, 0.5 both equally (in log space).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Math.Clamp(float.IsNaN(value) ? 0.5f : value, 0f, 1f); SettingsChanged(); }
    }

    public ScreenMatchMode ScreenMatch
    {
        get => _screenMatch;
        set { if (_screenMatch == value) return; _screenMatch = value; SettingsChanged(); }
    }

    public float ConstantScaleFactor
    {
        get => _constantScale;
        set
        {
            if (!(value > 0f)) { Log.Warn($"canvas '{Name}': scale factor must be positive"); return; }
            _constantScale = value;
            SettingsChanged();
        }
    }

    /// <summary>The camera a camera or world canvas is seen through; the renderer's business.</summary>
    public object? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode == RenderMode.WorldSpace) return 1f;
            if (!_settingsChanged && _scaleW == Screen.Width && _scaleH == Screen.Height) return _scale;
            _settingsChanged = false;
            _scaleW = Screen.Width;
            _scaleH = Screen.Height;
            if (_scaleMode == CanvasScaleMode.ConstantPixelSize) _scale = _constantScale;
            else
            {
                float w = MathF.Max(1f, Screen.Width), h = MathF.Max(1f, Screen.Height);
                if (_screenMatch == ScreenMatchMode.Expand)
                {
                    _scale = MathF.Min(w / _referenceResolution.X, h / _referenceResolution.Y);
                    return _scale;
                }
                float logW = MathF.Log2(w / _referenceResolution.X);
                float logH = MathF.Log2(h / _referenceResolution.Y);
                _scale = MathF.Pow(2f, logW + (logH - logW) * _match);
            }
            return _scale;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when no enclosing object carries a canvas: this canvas is drawn and sorted on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            // asked for every canvas at every ray cast
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (On(t.GameObject) is not null) return false;
            return true;
        }
    }

    /// <summary>What GetComponent&lt;Canvas&gt;() gives, without the shared generic code's type lookup.</summary>
    internal static Canvas? On(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.DestroyedFlag) return c;
        return null;
    }

    /// <summary>Whether hits on this canvas count: a canvas's raycaster, when it has one, must be enabled.</summary>
    public bool AcceptsRaycasts
    {
        get
        {
            var r = GameObject.GetComponent<GraphicRaycaster>();
            return r == null || r.Enabled;
        }
    }

    private void SettingsChanged()
    {
        _settingsChanged = true;
        RectTransform.LayoutEpoch++;
    }

    public override void Awake() => RectTransform.Of(GameObject);

    public override void OnEnable()
    {
        _system = GameObject.World.GetSystem<UISystem>();
        _system.Register(this);
        RectTransform.LayoutEpoch++;
    }

    public override void OnDisable()
    {
        _system?.Unregister(this);
        RectTransform.LayoutEpoch++;
    }

    /// <summary>
    /// The visible graphics of this canvas in drawing order (back to front): parents before children,
    /// earlier siblings before later ones. Inactive objects, disabled graphics and subtrees under a
    /// disabled nested canvas are left out.
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        if (!IsActiveAndEnabled) return;
        Collect(Transform, into, true, 1f);
    }

    private static void Collect(Transform t, List<Graphic> into, bool isRoot, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.DestroyedFlag) continue;
            if (!isRoot && c is Canvas nested && !nested.Enabled) return;
            if (c is UIGroup group && group.Enabled) alpha *= group.Alpha;
        }
        // a faded-out part costs nothing to draw
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsGraphic) continue;
            var g = System.Runtime.CompilerServices.Unsafe.As<Graphic>(comps[i]);
            if (g.IsActiveAndEnabled)
            {
                g.GroupAlpha = alpha;
                into.Add(g);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into, false, alpha);
    }
}

/// <summary>
/// Lets a canvas take pointer hits. A canvas without one takes hits too; a disabled one turns them off
/// (HUD canvases are switched on and off together with their raycaster).
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Hits on this raycaster's canvas only, top-most first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        if (!IsActiveAndEnabled) return;
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas == null || !canvas.IsActiveAndEnabled) return;
        UISystem.RaycastCanvas(canvas, screenPoint, results);
    }

    public void Raycast(PointerEventData pointer, List<RaycastResult> results) => Raycast(pointer.Position, results);
}
