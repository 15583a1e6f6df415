using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

public enum VectorShapeKind { Tri, Quad, Line, Disc, Ring, Sector, Fan, Polyline }

/// <summary>
/// One filled shape of an icon in its unit frame ([-1, 1], y up). Points A–D are corners (a triangle, a
/// quad, a line's two ends, a circle's centre, a fan's pivot); <see cref="Radius"/>, <see cref="Width"/>
/// and the angles (degrees, counter-clockwise from +x) size circles, arcs and lines; fans and polylines
/// take <see cref="PointCount"/> points of the icon's point list from <see cref="FirstPoint"/>.
/// </summary>
public readonly record struct VectorShape(
    VectorShapeKind Kind, Vector2 A, Vector2 B, Vector2 C, Vector2 D,
    float Radius, float Width, float FromDegrees, float ToDegrees, bool RoundCaps,
    int FirstPoint, int PointCount);

/// <summary>
/// A picture made of filled vector shapes in a unit frame, drawn in one colour at any size. Content
/// writes it with the builder methods; the backend walks <see cref="Shapes"/> and draws each.
/// </summary>
public sealed class VectorIcon
{
    private readonly List<VectorShape> _shapes = new();
    private readonly List<Vector2> _points = new();

    public IReadOnlyList<VectorShape> Shapes => _shapes;
    public IReadOnlyList<Vector2> Points => _points;

    private VectorIcon Add(VectorShape s)
    {
        _shapes.Add(s);
        return this;
    }

    public VectorIcon Tri(Vector2 a, Vector2 b, Vector2 c) =>
        Add(new(VectorShapeKind.Tri, a, b, c, default, 0f, 0f, 0f, 0f, false, 0, 0));

    public VectorIcon Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Add(new(VectorShapeKind.Quad, a, b, c, d, 0f, 0f, 0f, 0f, false, 0, 0));

    public VectorIcon Rect(float x0, float y0, float x1, float y1) =>
        Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));

    /// <summary>A thick segment, with round ends unless <paramref name="roundCaps"/> is off.</summary>
    public VectorIcon Line(Vector2 a, Vector2 b, float width, bool roundCaps = true) =>
        Add(new(VectorShapeKind.Line, a, b, default, default, 0f, width, 0f, 0f, roundCaps, 0, 0));

    public VectorIcon Line(float x0, float y0, float x1, float y1, float width, bool roundCaps = true) =>
        Line(new Vector2(x0, y0), new Vector2(x1, y1), width, roundCaps);

    public VectorIcon Disc(float x, float y, float r) =>
        Add(new(VectorShapeKind.Disc, new Vector2(x, y), default, default, default, r, 0f, 0f, 0f, false, 0, 0));

    /// <summary>An arc of width <paramref name="width"/> centred on radius <paramref name="r"/>.</summary>
    public VectorIcon Ring(Vector2 c, float r, float width, float fromDeg = 0f, float toDeg = 360f) =>
        Add(new(VectorShapeKind.Ring, c, default, default, default, r, width, fromDeg, toDeg, false, 0, 0));

    /// <summary>A pie slice between two angles.</summary>
    public VectorIcon Sector(Vector2 c, float r, float fromDeg, float toDeg) =>
        Add(new(VectorShapeKind.Sector, c, default, default, default, r, 0f, fromDeg, toDeg, false, 0, 0));

    /// <summary>A polygon every point of which sees <paramref name="pivot"/>: a fan around it.</summary>
    public VectorIcon Fan(Vector2 pivot, ReadOnlySpan<Vector2> ring)
    {
        int first = _points.Count;
        foreach (var p in ring) _points.Add(p);
        return Add(new(VectorShapeKind.Fan, pivot, default, default, default, 0f, 0f, 0f, 0f, false, first, ring.Length));
    }

    public VectorIcon Polyline(ReadOnlySpan<Vector2> pts, float width)
    {
        int first = _points.Count;
        foreach (var p in pts) _points.Add(p);
        return Add(new(VectorShapeKind.Polyline, default, default, default, default, 0f, width, 0f, 0f, true, first, pts.Length));
    }
}

/// <summary>
/// Icons by name. Content registers its pictures at start; <see cref="Sprite.Icon"/> sprites name them,
/// and the backend draws what it finds here (a missing name draws a placeholder and is logged once).
/// </summary>
public static class IconLibrary
{
    private static readonly Dictionary<string, VectorIcon> Icons = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> Warned = new();

    /// <summary>Bumped by every registration: a picture drawn with the old icon is out of date.</summary>
    public static int Version { get; private set; }

    public static void Register(string name, VectorIcon icon)
    {
        lock (Icons) { Icons[name] = icon; Version++; }
    }

    public static bool Contains(string name)
    {
        lock (Icons) return Icons.ContainsKey(name);
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Icons) return Icons.Keys.ToArray(); }
    }

    /// <summary>The icon of that name; null (logged once per name) when none is registered.</summary>
    public static VectorIcon? Find(string? name)
    {
        lock (Icons)
        {
            if (name != null && Icons.TryGetValue(name, out var icon)) return icon;
            if (Warned.Add(name ?? "")) Log.Warn($"no UI icon named '{name}'; drawing a placeholder");
            return null;
        }
    }
}
