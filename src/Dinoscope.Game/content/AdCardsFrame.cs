using System.Numerics;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.content;

/// <summary>
/// Lays a 1280×720 design out in whatever its parent is: scaled so the reference area fits whole, then
/// either grown to cover the parent (<see cref="Cover"/>: corners anchor to the screen's corners) or kept
/// at the reference shape and centred (a picture with its aspect kept, black around it).
/// </summary>
public sealed class AdCardsFrame : Behaviour
{
    public static readonly Vector2 Reference = new(1280f, 720f);
    public bool Cover = true;

    private RectTransform? _rt, _parent;
    private Vector2 _lastParent = new(-1f, -1f);

    public override void Awake()
    {
        _rt = RectTransform.Of(GameObject);
        _rt.Place(Ui.Center, Vector2.Zero, Reference);
        _parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        Fit();
    }

    public override void Update() => Fit();

    /// <summary>The scale that fits the reference area into the parent.</summary>
    public static float ScaleFor(Vector2 parent) =>
        parent.X > 0f && parent.Y > 0f ? MathF.Min(parent.X / Reference.X, parent.Y / Reference.Y) : 1f;

    public void Fit()
    {
        if (_rt == null || _parent == null) return;
        var size = _parent.Rect.Size;
        if (size == _lastParent) return;
        _lastParent = size;
        float s = ScaleFor(size);
        _rt.SizeDelta = Cover ? size / s : Reference;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
