using System.Numerics;

namespace Dinoscope.Game.creatures;

/// <summary>
/// The fill of a creature's floating health bar: a quad scaled along its width from the left edge, drawn
/// in the 3D pass with the creature (cheaper than a canvas per dinosaur).
/// </summary>
public sealed class Healthbarfill : Behaviour
{
    /// <summary>The fill quad, a child of the bar, full width at scale 1 with its centre at the bar's centre.</summary>
    public Transform? Fill;
    /// <summary>Width of the bar at full health, in the bar's own units.</summary>
    public float Width = 1f;

    private float _amount = 1f;

    public float FillAmount
    {
        get => _amount;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            _amount = v;
            if (Fill == null) return;
            var s = Fill.LocalScale;
            Fill.LocalScale = new Vector3(v, s.Y, s.Z);
            var p = Fill.LocalPosition;
            // the left edge stays put; the bar faces the player along -Z, so its left is +X
            Fill.LocalPosition = new Vector3((1f - v) * Width * 0.5f, p.Y, p.Z);
        }
    }
}
