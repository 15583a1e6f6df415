/*
 * Creates the objects that the game's screens are made of, and holds their shared colours and
 * anchor points. Backdrop, Box and Label all start from Node, add one graphic, set it up and
 * return that component, so callers can go on adjusting it or use its transform as a parent.
 * Canvas makes the root that such nodes hang under.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.content;

/// <summary>Small helpers for laying out the game's screens in code.</summary>
public static class Ui
{
    public static readonly Vector4 Ink = UIColor.Hex("#F4F1E8");
    public static readonly Vector4 Muted = UIColor.Hex("#B9B4A6");
    public static readonly Vector4 Night = UIColor.Hex("#11161C");
    /// <summary>
    /// The fourth pair of digits is the opacity: E6 is 230 of 255, about 0.9.
    /// </summary>
    public static readonly Vector4 Panel = UIColor.Hex("#1D2630E6");
    public static readonly Vector4 Accent = UIColor.Hex("#E8A33D");
    public static readonly Vector4 Leaf = UIColor.Hex("#6FAF5B");

    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Layer = 5;
        RectTransform.Of(go);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent) { Layer = 5 };
        // The result is dropped because the call is made for its effect: callers fetch the
        // RectTransform from a new node and use it without a null check.
        RectTransform.Of(go);
        return go;
    }

    /// <summary>A filled rectangle stretched over its parent, inset by a margin.</summary>
    public static Image Backdrop(string name, Transform parent, Vector4 color, float margin = 0f)
    {
        var img = Node(name, parent).AddComponent<Image>();
        img.Color = color;
        img.RectTransform.Stretch(margin, margin, margin, margin);
        return img;
    }

    /// <summary>An image placed at an anchor point of its parent.</summary>
    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, Sprite? sprite = null)
    {
        var img = Node(name, parent).AddComponent<Image>();
        img.Color = color;
        // Without a sprite the box is a plain rectangle of its colour, like Backdrop.
        img.Sprite = sprite;
        img.RectTransform.Place(anchor, position, size);
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Vector4? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Node(name, parent).AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        // Ink can't be the parameter's default, as it is no compile-time constant, so null stands
        // for it.
        t.Color = color ?? Ink;
        t.Alignment = alignment;
        t.Bold = bold;
        t.RectTransform.Place(anchor, position, size);
        return t;
    }

    /// <summary>
    /// Anchors are fractions of the parent, with y running upwards. An offset from Top therefore
    /// needs a negative y to move into the parent, (0, -188) being 188 units below its top edge,
    /// and one from Bottom a positive y.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
}
