/*
 * Holds a table from icon name to a small drawing recipe, and turns the whole table into
 * registered icons in one pass. The recipes are static lambdas that capture nothing and lie idle
 * until RegisterAll runs; it gives each one a fresh VectorIcon to draw on, then hands the result
 * to IconLibrary under the same name. The arrow entries share one helper that differs only by
 * angle, while the other recipes place their shapes by literal coordinates or a short loop. A new
 * icon therefore needs only a new table entry, and Names and RegisterAll pick it up.
 */
using System.Numerics;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.content;

/// <summary>
/// The HUD's icons as vector shapes in a unit frame ([-1, 1], y up), drawn in one colour at any size.
/// Registered by name at start; <see cref="Sprite.Icon"/> sprites name them.
/// </summary>
public static class HudIcons
{
    /// <summary>
    /// Names match whatever their case, so "Lock" and "lock" are one key. With this indexer form of
    /// initializer, a repeated name silently replaces the earlier recipe instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Action<VectorIcon>> Recipes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["crosshair"] = static p =>
        {
            p.Ring(Vector2.Zero, 0.55f, 0.09f);
            // The four strokes start 0.3 from the centre, which leaves a clear gap round the 0.06
            // dot, and run out to 0.95, crossing the ring at 0.55.
            p.Line(0f, 0.3f, 0f, 0.95f, 0.09f, false);
            p.Line(0f, -0.3f, 0f, -0.95f, 0.09f, false);
            p.Line(0.3f, 0f, 0.95f, 0f, 0.09f, false);
            p.Line(-0.3f, 0f, -0.95f, 0f, 0.09f, false);
            p.Disc(0f, 0f, 0.06f);
        },
        ["target"] = static p =>
        {
            p.Ring(Vector2.Zero, 0.82f, 0.14f);
            p.Ring(Vector2.Zero, 0.48f, 0.14f);
            p.Disc(0f, 0f, 0.17f);
        },
        ["pause"] = static p =>
        {
            p.Rect(-0.5f, -0.7f, -0.16f, 0.7f);
            p.Rect(0.16f, -0.7f, 0.5f, 0.7f);
        },
        ["play"] = static p => p.Tri(new(-0.42f, -0.72f), new(-0.42f, 0.72f), new(0.78f, 0f)),
        ["lock"] = static p =>
        {
            p.Rect(-0.62f, -0.85f, 0.62f, 0.12f);
            // Angles are in degrees from +x, turning towards +y, so 0 to 180 is the upper half.
            // The centre sits on the body's top edge (y 0.12), which makes both ends of the
            // shackle land on it.
            p.Ring(new Vector2(0f, 0.12f), 0.36f, 0.16f, 0f, 180f);
        },
        ["coin"] = static p =>
        {
            p.Ring(Vector2.Zero, 0.84f, 0.14f);
            p.Disc(0f, 0f, 0.58f);
        },
        ["heart"] = static p =>
        {
            p.Disc(-0.36f, 0.28f, 0.42f);
            p.Disc(0.36f, 0.28f, 0.42f);
            // The top corners meet the lobes' outline: at y 0.14 a disc reaches 0.36 + sqrt(0.42²
            // - 0.14²), about 0.756. Moving or resizing the discs means recomputing this 0.76.
            p.Tri(new(-0.76f, 0.14f), new(0.76f, 0.14f), new(0f, -0.82f));
            p.Tri(new(-0.36f, 0.28f), new(0.36f, 0.28f), new(0f, -0.5f));
        },
        ["skull"] = static p =>
        {
            // The arc leaves 100 degrees open at the bottom. Its ends fall at about (±0.47,
            // -0.22), which is where the two cheek lines below begin.
            p.Ring(new Vector2(0f, 0.18f), 0.62f, 0.14f, -40f, 220f);
            p.Disc(-0.26f, 0.12f, 0.17f);
            p.Disc(0.26f, 0.12f, 0.17f);
            p.Line(-0.47f, -0.22f, -0.32f, -0.48f, 0.14f);
            p.Line(0.47f, -0.22f, 0.32f, -0.48f, 0.14f);
            p.Line(-0.32f, -0.5f, 0.32f, -0.5f, 0.12f);
            p.Line(-0.15f, -0.5f, -0.15f, -0.82f, 0.11f);
            p.Line(0.15f, -0.5f, 0.15f, -0.82f, 0.11f);
            p.Line(-0.32f, -0.82f, 0.32f, -0.82f, 0.11f);
        },
        ["zoom"] = static p =>
        {
            p.Ring(new Vector2(-0.15f, 0.15f), 0.5f, 0.15f);
            // The handle leaves the lens along its lower right diagonal, starting about 0.55 from
            // the ring's centre, just past its radius of 0.5.
            p.Line(0.24f, -0.24f, 0.8f, -0.8f, 0.22f);
            p.Line(-0.4f, 0.15f, 0.1f, 0.15f, 0.12f);
            p.Line(-0.15f, -0.1f, -0.15f, 0.4f, 0.12f);
        },
        ["crouch"] = static p =>
        {
            p.Line(-0.55f, 0.45f, 0f, -0.05f, 0.18f);
            p.Line(0f, -0.05f, 0.55f, 0.45f, 0.18f);
            p.Line(-0.75f, -0.6f, 0.75f, -0.6f, 0.16f);
        },
        ["jump"] = static p =>
        {
            p.Line(-0.55f, 0.05f, 0f, 0.6f, 0.18f);
            p.Line(0f, 0.6f, 0.55f, 0.05f, 0.18f);
            p.Line(-0.55f, -0.35f, 0f, 0.2f, 0.18f);
            p.Line(0f, 0.2f, 0.55f, -0.35f, 0.18f);
            p.Line(-0.75f, -0.75f, 0.75f, -0.75f, 0.16f);
        },
        ["fire"] = static p =>
        {
            // a cartridge standing up: the bullet, the case, the rim
            p.Disc(0f, 0.28f, 0.26f);
            p.Tri(new(-0.26f, 0.28f), new(0.26f, 0.28f), new(0f, 0.88f));
            p.Tri(new(-0.25f, 0.5f), new(0.25f, 0.5f), new(0f, 0.9f));
            p.Rect(-0.26f, -0.62f, 0.26f, 0.16f);
            // The rim stops 0.08 short of the case above it; with a single colour, that slit is
            // what separates the two.
            p.Rect(-0.34f, -0.86f, 0.34f, -0.7f);
        },
        ["lens"] = static p =>
        {
            // Sixteen segments need seventeen points, hence the inclusive loop bounds here and at
            // the flip.
            Span<Vector2> eye = stackalloc Vector2[17];
            for (int i = 0; i <= 16; i++)
            {
                float x = -0.9f + 1.8f * i / 16f;
                float t = x / 0.9f;
                // A parabola with t running from -1 to 1: i = 0 gives (-0.9, 0), i = 4 gives
                // (-0.45, 0.375) and i = 8 gives (0, 0.5).
                eye[i] = new Vector2(x, 0.5f * (1f - t * t));
            }
            p.Polyline(eye, 0.12f);
            // The same buffer is mirrored for the lower lid, so the upper one has to be drawn
            // first. The end points have y 0 and do not move, so the lids meet at the corners.
            for (int i = 0; i <= 16; i++) eye[i].Y = -eye[i].Y;
            p.Polyline(eye, 0.12f);
            p.Ring(Vector2.Zero, 0.3f, 0.1f);
            p.Disc(0f, 0f, 0.16f);
        },
        ["star"] = static p =>
        {
            Span<Vector2> pts = stackalloc Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float a = (90f + 36f * i) * (MathF.PI / 180f);
                // Even points are the star's tips, odd ones the notches. i = 0 lands at (0, 0.9)
                // and i = 1, at 126 degrees, at about (-0.24, 0.27).
                float r = (i & 1) == 0 ? 0.95f : 0.4f;
                pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.05f);
            }
            // The hub carries the same -0.05 shift as the points. The shift evens out the height,
            // which runs from 0.9 down to about -0.82.
            p.Fan(new Vector2(0f, -0.05f), pts);
        },
        ["arrow"] = static p => Arrow(p, 0f),
        ["arrow_right"] = static p => Arrow(p, 0f),
        ["arrow_up"] = static p => Arrow(p, 90f),
        ["arrow_left"] = static p => Arrow(p, 180f),
        ["back"] = static p => Arrow(p, 180f),
        ["arrow_down"] = static p => Arrow(p, 270f),
        ["close"] = static p =>
        {
            p.Line(-0.62f, -0.62f, 0.62f, 0.62f, 0.2f);
            p.Line(-0.62f, 0.62f, 0.62f, -0.62f, 0.2f);
        },
        ["check"] = static p =>
        {
            p.Line(-0.7f, 0.02f, -0.22f, -0.48f, 0.2f);
            p.Line(-0.22f, -0.48f, 0.72f, 0.55f, 0.2f);
        },
        ["plus"] = static p =>
        {
            p.Line(-0.7f, 0f, 0.7f, 0f, 0.22f);
            p.Line(0f, -0.7f, 0f, 0.7f, 0.22f);
        },
        ["minus"] = static p => p.Line(-0.7f, 0f, 0.7f, 0f, 0.22f),
        ["menu"] = static p =>
        {
            p.Line(-0.7f, 0.5f, 0.7f, 0.5f, 0.16f);
            p.Line(-0.7f, 0f, 0.7f, 0f, 0.16f);
            p.Line(-0.7f, -0.5f, 0.7f, -0.5f, 0.16f);
        },
        ["gun"] = static p =>
        {
            p.Line(0.1f, 0.12f, 0.97f, 0.12f, 0.09f, false);           // barrel
            p.Rect(-0.45f, -0.04f, 0.22f, 0.22f);                      // receiver
            p.Quad(new(-0.97f, -0.26f), new(-0.45f, -0.06f), new(-0.45f, 0.2f), new(-0.97f, 0.12f)); // stock
            p.Quad(new(-0.32f, -0.04f), new(-0.16f, -0.04f), new(-0.24f, -0.42f), new(-0.42f, -0.42f)); // grip
            p.Rect(0.0f, -0.36f, 0.13f, -0.04f);                       // magazine
            p.Rect(-0.34f, 0.31f, 0.12f, 0.43f);                       // scope
            // Two mounts bridge the gap between the receiver's top (0.22) and the scope's
            // underside (0.31).
            p.Line(-0.22f, 0.22f, -0.22f, 0.31f, 0.06f, false);
            p.Line(0.02f, 0.22f, 0.02f, 0.31f, 0.06f, false);
        },
        ["dino"] = static p =>
        {
            p.Disc(-0.08f, -0.05f, 0.36f);                                         // body
            p.Tri(new(-0.36f, 0.12f), new(-0.32f, -0.24f), new(-0.98f, -0.32f));   // tail
            p.Quad(new(0.08f, 0.12f), new(0.3f, 0.02f), new(0.52f, 0.55f), new(0.28f, 0.62f)); // neck
            p.Quad(new(0.26f, 0.5f), new(0.9f, 0.5f), new(0.9f, 0.7f), new(0.36f, 0.84f));     // head
            p.Line(-0.2f, -0.3f, -0.24f, -0.86f, 0.17f);                           // legs
            p.Line(0.1f, -0.3f, 0.16f, -0.86f, 0.17f);
            p.Line(0.3f, 0.12f, 0.5f, -0.02f, 0.08f);                              // arm
        },
        ["home"] = static p =>
        {
            p.Tri(new(-0.9f, 0.05f), new(0f, 0.85f), new(0.9f, 0.05f));
            // The doorway is the space left bare between the walls, from x -0.16 to 0.16, closed
            // at the top by the last rectangle.
            p.Rect(-0.6f, -0.82f, -0.16f, 0.06f);
            p.Rect(0.16f, -0.82f, 0.6f, 0.06f);
            p.Rect(-0.16f, -0.1f, 0.16f, 0.06f);
        },
        ["retry"] = static p =>
        {
            p.Ring(Vector2.Zero, 0.6f, 0.17f, 60f, 360f);
            // the head at the arc's open end (60 degrees), pointing along the turn
            float a = 60f * (MathF.PI / 180f);
            // The 0.6 must equal the ring's radius, or the head leaves the arc. Here the tip is
            // about (0.3, 0.52).
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.6f;
            var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // "along" points towards growing angles, so subtracting it turns the head clockwise
            // into the open 0 to 60 degrees, with its point near (0.63, 0.33).
            p.Tri(tip + outward * 0.3f, tip - outward * 0.3f, tip - along * 0.38f);
        },
        ["sound"] = static p =>
        {
            p.Rect(-0.82f, -0.28f, -0.46f, 0.28f);
            p.Quad(new(-0.46f, -0.28f), new(-0.46f, 0.28f), new(0f, 0.68f), new(0f, -0.68f));
            p.Ring(new Vector2(0.02f, 0f), 0.38f, 0.11f, -45f, 45f);
            p.Ring(new Vector2(0.02f, 0f), 0.7f, 0.11f, -45f, 45f);
        },
        ["mute"] = static p =>
        {
            // The box and cone repeat the numbers of the "sound" icon; change both together, or
            // the pair stops matching.
            p.Rect(-0.82f, -0.28f, -0.46f, 0.28f);
            p.Quad(new(-0.46f, -0.28f), new(-0.46f, 0.28f), new(0f, 0.68f), new(0f, -0.68f));
            p.Line(0.25f, -0.3f, 0.85f, 0.3f, 0.13f);
            p.Line(0.25f, 0.3f, 0.85f, -0.3f, 0.13f);
        },
        ["music"] = static p =>
        {
            p.Disc(-0.46f, -0.56f, 0.24f);
            p.Disc(0.46f, -0.4f, 0.24f);
            p.Line(-0.24f, -0.56f, -0.24f, 0.6f, 0.1f, false);
            p.Line(0.68f, -0.4f, 0.68f, 0.76f, 0.1f, false);
            // The beam rises by 0.16, as the note heads do, and its sides lie half a stem's width
            // (0.05) outside the stems' x.
            p.Quad(new(-0.29f, 0.48f), new(0.73f, 0.64f), new(0.73f, 0.86f), new(-0.29f, 0.7f));
        },
        ["gear"] = static p =>
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * 45f * (MathF.PI / 180f);
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Teeth sit every 45 degrees and start at 0.5, right by the ring's 0.48 radius, so
                // that they read as one piece with it.
                p.Line(d * 0.5f, d * 0.85f, 0.24f, false);
            }
            p.Ring(Vector2.Zero, 0.48f, 0.26f);
        },
        ["video"] = static p =>
        {
            p.Rect(-0.85f, -0.45f, 0.35f, 0.45f);
            p.Tri(new(0.35f, 0f), new(0.88f, 0.45f), new(0.88f, -0.45f));
        },
        ["medal"] = static p =>
        {
            // The ribbons cross at their lower ends and stop at y 0.2, below the ring's top at
            // 0.28, so they appear attached to the medal.
            p.Quad(new(-0.55f, 0.95f), new(-0.2f, 0.95f), new(0.12f, 0.2f), new(-0.22f, 0.2f));
            p.Quad(new(0.2f, 0.95f), new(0.55f, 0.95f), new(0.22f, 0.2f), new(-0.12f, 0.2f));
            p.Ring(new Vector2(0f, -0.32f), 0.6f, 0.12f);
            p.Disc(0f, -0.32f, 0.4f);
        },
        // the reticle's hit marks: four short strokes round the centre; a vital hit's are longer and ringed
        ["hitmark"] = static p =>
        {
            for (int i = 0; i < 4; i++)
            {
                float a = (45f + 90f * i) * (MathF.PI / 180f);
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.Line(d * 0.45f, d * 0.9f, 0.13f);
            }
        },
        ["vitalmark"] = static p =>
        {
            for (int i = 0; i < 4; i++)
            {
                float a = (45f + 90f * i) * (MathF.PI / 180f);
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // These strokes begin at 0.5 rather than the plain mark's 0.45, which leaves room
                // for the ring at 0.36.
                p.Line(d * 0.5f, d * 0.97f, 0.15f);
            }
            p.Ring(Vector2.Zero, 0.36f, 0.1f);
        },
        ["trophy"] = static p =>
        {
            // The lower half disc and the rectangle above it share the width ±0.55 and the edge y
            // 0.35, forming one cup. Its bottom at -0.2 dips into the stem, whose top is -0.15.
            p.Sector(new Vector2(0f, 0.35f), 0.55f, 180f, 360f);
            p.Rect(-0.55f, 0.35f, 0.55f, 0.75f);
            p.Ring(new Vector2(-0.55f, 0.45f), 0.22f, 0.1f, 90f, 270f);
            // The right handle starts at -90 so that its range still runs upwards through 0; the
            // left one mirrors it with 90 to 270.
            p.Ring(new Vector2(0.55f, 0.45f), 0.22f, 0.1f, -90f, 90f);
            p.Rect(-0.09f, -0.45f, 0.09f, -0.15f);
            p.Rect(-0.45f, -0.8f, 0.45f, -0.45f);
        },
    };

    /// <summary>Every icon name the game defines.</summary>
    public static IEnumerable<string> Names => Recipes.Keys;

    /// <summary>Builds every icon and registers it under its name.</summary>
    public static void RegisterAll()
    {
        foreach (var (name, recipe) in Recipes)
        {
            // A new icon per name means aliases such as "arrow" and "arrow_right" get separate
            // instances. A recipe that throws ends the loop, leaving the later names unregistered.
            var icon = new VectorIcon();
            recipe(icon);
            IconLibrary.Register(name, icon);
        }
    }

    /// <summary>
    /// Builds the arrow from its direction d and the perpendicular n, d turned a quarter
    /// counter-clockwise, so one set of lengths serves every angle. At 90 degrees d is (0, 1) and n
    /// is (-1, 0): the point lands at (0, 0.85) and the head's base corners at (∓0.5, 0.1).
    /// </summary>
    private static void Arrow(VectorIcon p, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var n = new Vector2(-d.Y, d.X);
        // The shaft runs to 0.2, past the head's base at 0.1, so no seam shows between them.
        p.Line(-d * 0.72f, d * 0.2f, 0.22f);
        p.Tri(d * 0.85f, d * 0.1f + n * 0.5f, d * 0.1f - n * 0.5f);
    }
}
