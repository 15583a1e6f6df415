using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.level;

/// <summary>
/// Sizes the square scope picture so its round lens fills as much of the screen's height as it can while
/// staying clear of the controls a player needs with the scope up (fire, crouch, zoom...). The lens stays
/// round at any aspect; the picture's own black corners and the surround hide the rest of the view.
/// </summary>
public sealed class ScopeFit : Behaviour
{
    /// <summary>Lens radius as a fraction of the picture's side (see the scope art).</summary>
    public float LensRadius = 0.47f;
    /// <summary>Gap kept between the lens and each control, in canvas units.</summary>
    public float Margin = 10f;
    /// <summary>The lens never gets smaller than this fraction of the screen's height.</summary>
    public float MinHeightFraction = 0.6f;
    /// <summary>Controls the lens must not reach.</summary>
    public RectTransform?[] Keepclear = Array.Empty<RectTransform?>();

    private int _screenW = -1, _screenH = -1;
    private Vector2 _applied = new(-1f, -1f);

    public override void OnEnable() => Fit();

    public override void LateUpdate()
    {
        var rt = RectTransform.Of(GameObject);
        if (_screenW != Screen.Width || _screenH != Screen.Height || rt.SizeDelta != _applied) Fit();
    }

    /// <summary>The lens radius in canvas units the fit chose last.</summary>
    public float Radius { get; private set; }

    public void Fit()
    {
        var rt = RectTransform.Of(GameObject);
        _screenW = Screen.Width;
        _screenH = Screen.Height;
        var parent = Transform.Parent != null ? Transform.Parent.GameObject.GetComponent<RectTransform>() : null;
        if (parent == null) return;
        var area = parent.CanvasRect;
        Vector2 centre = area.Center;
        float radius = area.Height * LensRadius;
        for (int i = 0; i < Keepclear.Length; i++)
        {
            var other = Keepclear[i];
            if (other == null) continue;
            radius = MathF.Min(radius, Distance(centre, other.CanvasRect) - Margin);
        }
        radius = MathF.Max(radius, area.Height * MinHeightFraction * 0.5f);
        Radius = radius;
        float side = 2f * radius / (2f * LensRadius);
        _applied = new Vector2(side, side);
        rt.SizeDelta = _applied;
    }

    /// <summary>Distance from a point to the nearest point of a rectangle (0 inside it).</summary>
    public static float Distance(Vector2 p, UIRect r)
    {
        float dx = MathF.Max(MathF.Max(r.XMin - p.X, 0f), p.X - r.XMax);
        float dy = MathF.Max(MathF.Max(r.YMin - p.Y, 0f), p.Y - r.YMax);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
