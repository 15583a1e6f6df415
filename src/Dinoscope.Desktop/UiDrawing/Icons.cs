/*
 * Turns a registered icon into calls on a ShapePainter. The name overload looks the icon up and
 * hands it to the other overload, which replays its shapes in list order, so later shapes cover
 * earlier ones. The caller sets the painter's colour and frame first; nothing here changes them.
 */
using Dinoscope.Engine.UI;

namespace Dinoscope.Desktop.UiDrawing;

/// <summary>
/// Draws the vector icons content registered, by name, in the painter's unit frame. Unknown names draw a
/// small outlined square (the library logs them once).
/// </summary>
internal static class Icons
{
    public static void Draw(ShapePainter p, string? name)
    {
        var icon = IconLibrary.Find(name);
        if (icon != null)
        {
            Draw(p, icon);
            return;
        }
        p.Line(-0.6f, -0.6f, 0.6f, -0.6f, 0.12f);
        p.Line(0.6f, -0.6f, 0.6f, 0.6f, 0.12f);
        p.Line(0.6f, 0.6f, -0.6f, 0.6f, 0.12f);
        p.Line(-0.6f, 0.6f, -0.6f, -0.6f, 0.12f);
    }

    public static void Draw(ShapePainter p, VectorIcon icon)
    {
        var shapes = icon.Shapes;
        var points = icon.Points;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            switch (s.Kind)
            {
                case VectorShapeKind.Tri: p.Tri(s.A, s.B, s.C); break;
                case VectorShapeKind.Quad: p.Quad(s.A, s.B, s.C, s.D); break;
                case VectorShapeKind.Line: p.Line(s.A, s.B, s.Width, s.RoundCaps); break;
                case VectorShapeKind.Disc: p.Disc(s.A, s.Radius); break;
                case VectorShapeKind.Ring: p.Ring(s.A, s.Radius, s.Width, s.FromDegrees, s.ToDegrees); break;
                case VectorShapeKind.Sector: p.Sector(s.A, s.Radius, s.FromDegrees, s.ToDegrees); break;
                // Joins A to each pair of neighbouring points; the modulo closes the outline. With
                // four points the last triangle is A, point 3, point 0.
                case VectorShapeKind.Fan:
                    for (int k = 0; k < s.PointCount; k++)
                        p.Tri(s.A, points[s.FirstPoint + k], points[s.FirstPoint + (k + 1) % s.PointCount]);
                    break;
                // Stays open: n points give n - 1 segments, and a single point draws nothing.
                // Round caps fill the gaps at the bends.
                case VectorShapeKind.Polyline:
                    for (int k = 0; k + 1 < s.PointCount; k++)
                        p.Line(points[s.FirstPoint + k], points[s.FirstPoint + k + 1], s.Width, true);
                    break;
            }
        }
    }
}
