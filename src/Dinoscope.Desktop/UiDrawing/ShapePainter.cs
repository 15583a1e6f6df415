using System.Numerics;
using Raylib_cs;

namespace Dinoscope.Desktop.UiDrawing;

/// <summary>
/// Draws filled shapes given in a unit frame ([-1, 1] on both axes, y up) that is placed, scaled and
/// turned on the window. Icons are written in that frame, so they stay crisp at any size and rotate
/// with their element. Triangles are wound the way Raylib expects whatever the frame does.
/// </summary>
internal sealed class ShapePainter
{
    private Vector2 _c, _u, _v;
    private float _scale = 1f, _rotDeg;

    public Color Color;

    /// <summary>Pixels per unit of the frame.</summary>
    public float Scale => _scale;

    /// <summary>
    /// Places the frame: <paramref name="centre"/> in window pixels (y down), <paramref name="halfSize"/> pixels
    /// per unit, turned <paramref name="rotationDegrees"/> counter-clockwise on screen.
    /// </summary>
    public void SetFrame(Vector2 centre, float halfSize, float rotationDegrees)
    {
        _c = centre;
        _scale = halfSize;
        float r = rotationDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        _u = new Vector2(cos, -sin) * halfSize;   // unit x on a y-down window
        _v = new Vector2(-sin, -cos) * halfSize;  // unit y (up) on a y-down window
        _rotDeg = -rotationDegrees;
    }

    public Vector2 P(float x, float y) => _c + x * _u + y * _v;
    public Vector2 P(Vector2 p) => _c + p.X * _u + p.Y * _v;

    /// <summary>A frame angle (degrees, counter-clockwise from +x) as Raylib's (clockwise on the window).</summary>
    private float A(float degrees) => _rotDeg - degrees;

    public void Tri(Vector2 a, Vector2 b, Vector2 c) => TriPx(P(a), P(b), P(c), Color);

    /// <summary>A window-space triangle in either winding.</summary>
    public static void TriPx(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public void Rect(float x0, float y0, float x1, float y1) =>
        Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));

    /// <summary>A thick segment, with round ends unless <paramref name="roundCaps"/> is off.</summary>
    public void Line(Vector2 a, Vector2 b, float width, bool roundCaps = true)
    {
        Vector2 d = b - a;
        float len = d.Length();
        if (len < 1e-6f) { if (roundCaps) Disc(a, width * 0.5f); return; }
        Vector2 n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Quad(a + n, b + n, b - n, a - n);
        if (roundCaps)
        {
            Disc(a, width * 0.5f);
            Disc(b, width * 0.5f);
        }
    }

    public void Line(float x0, float y0, float x1, float y1, float width, bool roundCaps = true) =>
        Line(new Vector2(x0, y0), new Vector2(x1, y1), width, roundCaps);

    public void Disc(Vector2 c, float r) => Raylib.DrawCircleSector(P(c), r * _scale, 0f, 360f, Segments(r * _scale), Color);

    public void Disc(float x, float y, float r) => Disc(new Vector2(x, y), r);

    /// <summary>An arc of width <paramref name="width"/> centred on radius <paramref name="r"/>, from one frame angle to another.</summary>
    public void Ring(Vector2 c, float r, float width, float fromDeg = 0f, float toDeg = 360f)
    {
        float inner = MathF.Max(0f, (r - width * 0.5f) * _scale), outer = (r + width * 0.5f) * _scale;
        float a0 = A(fromDeg), a1 = A(toDeg);
        if (a0 > a1) (a0, a1) = (a1, a0);
        Raylib.DrawRing(P(c), inner, outer, a0, a1, Segments(outer), Color);
    }

    /// <summary>A pie slice between two frame angles.</summary>
    public void Sector(Vector2 c, float r, float fromDeg, float toDeg)
    {
        float a0 = A(fromDeg), a1 = A(toDeg);
        if (a0 > a1) (a0, a1) = (a1, a0);
        Raylib.DrawCircleSector(P(c), r * _scale, a0, a1, Segments(r * _scale), Color);
    }

    /// <summary>A polygon that every point of sees <paramref name="pivot"/> (convex shapes, stars): a fan around it.</summary>
    public void Fan(Vector2 pivot, ReadOnlySpan<Vector2> ring)
    {
        for (int i = 0; i < ring.Length; i++)
            Tri(pivot, ring[i], ring[(i + 1) % ring.Length]);
    }

    public void Polyline(ReadOnlySpan<Vector2> pts, float width)
    {
        for (int i = 0; i + 1 < pts.Length; i++) Line(pts[i], pts[i + 1], width, true);
    }

    private static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx * 0.9f), 12, 96);
}
