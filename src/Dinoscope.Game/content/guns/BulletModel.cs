using System.Numerics;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.guns;

/// <summary>
/// The replayed bullet: a pointed spitzer with a brass-coloured boat-tail shank, a dark crimp groove and a
/// copper ogive with a bright tip, built along +Y from its base at the origin. About 9 cm long before the
/// rig's scale.
/// </summary>
public static class BulletModel
{
    public const float Radius = 0.011f;
    public const float Length = 0.09f;
    private const int Segments = 14;

    public static readonly Vector4 Brass = Colors.Rgb(0.86f, 0.68f, 0.30f);
    public static readonly Vector4 DarkBrass = Colors.Rgb(0.50f, 0.36f, 0.16f);
    public static readonly Vector4 Copper = Colors.Rgb(0.78f, 0.40f, 0.20f);
    public static readonly Vector4 BrightCopper = Colors.Rgb(0.95f, 0.62f, 0.40f);

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        const float r = Radius;
        // boat tail: the base narrows so the back reads as a bullet, not a can
        b.WithColor(Brass).Lathe(Vector3.Zero, new[] { new Vector2(r * 0.72f, 0f), new Vector2(r, 0.012f), new Vector2(r, 0.026f) }, Segments);
        b.WithColor(DarkBrass).Lathe(Vector3.Zero, new[] { new Vector2(r * 0.93f, 0.026f), new Vector2(r * 0.93f, 0.030f) }, Segments);
        b.WithColor(Brass).Lathe(Vector3.Zero, new[] { new Vector2(r, 0.030f), new Vector2(r, 0.040f) }, Segments);
        // tangent ogive: r(t) = R (1 - t²) meets the shank smoothly and ends in a point
        const float ogiveStart = 0.040f, ogiveLength = Length - ogiveStart;
        var ogive = new List<Vector2>();
        var tip = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            var p = new Vector2(r * (1f - t * t), ogiveStart + ogiveLength * t);
            if (t <= 0.75f) ogive.Add(p);
            if (t >= 0.75f) tip.Add(p);
        }
        b.WithColor(Copper).Lathe(Vector3.Zero, ogive, Segments);
        b.WithColor(BrightCopper).Lathe(Vector3.Zero, tip, Segments);
        return b.ToMesh("Bullet");
    }

    /// <summary>A thin, fading streak of disturbed air behind the bullet.</summary>
    public static void AddTrail(GameObject bullet)
    {
        var trail = bullet.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.StartWidth = 0.01f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.05f;
        trail.StartColor = Colors.Rgb(1f, 0.97f, 0.9f, 0.16f);
        trail.EndColor = Colors.Rgb(1f, 1f, 1f, 0f);
        trail.SharedMaterial = new Material("Bullettrail", ShaderKind.Transparent) { Color = Colors.White };
    }
}
