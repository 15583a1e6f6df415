/*
 * Builds UI elements as game objects under a given parent, each with a RectTransform and the
 * component that makes it a canvas, image or text. The button and slider are assembled from these
 * simpler pieces, and their main component goes on the background image's own object. Each method
 * returns the component or transform, so the caller can go on to place and adjust it.
 */
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>Shorthands for building UI trees in code (scene builders, popups, tests).</summary>
public static class UIFactory
{
    /// <summary>
    /// Among canvases with the same sortOrder, the one registered later is drawn on top and is hit
    /// first.
    /// </summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, RenderMode mode = RenderMode.ScreenOverlay, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        var c = go.AddComponent<Canvas>();
        c.RenderMode = mode;
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element; by default it fills its parent.</summary>
    public static RectTransform CreateRect(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return RectTransform.Of(go).Stretch();
    }

    public static Image CreateImage(string name, Transform parent, Vector4? color = null, Sprite? sprite = null)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        var img = go.AddComponent<Image>();
        // A Vector4 default argument cannot be white, since it must be a compile-time constant, so
        // null stands for white.
        img.Color = color ?? UIColor.White;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// The element is not stretched here; callers that want it to fill its parent do so themselves,
    /// as CreateButton does.
    /// </summary>
    public static Text CreateText(string name, Transform parent, string text, int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A button with a background image and, when given, a label filling it.</summary>
    public static Button CreateButton(string name, Transform parent, string? label = null, Sprite? sprite = null, Vector4? color = null)
    {
        var img = CreateImage(name, parent, color, sprite);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // Only null skips the label; an empty string still creates the "Text" child, whose value
        // can be set later.
        if (label != null) CreateText("Text", img.Transform, label).RectTransform.Stretch();
        return b;
    }

    /// <summary>A horizontal slider: background, a fill area with its fill and a handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, float min = 0f, float max = 1f, bool wholeNumbers = false)
    {
        var bg = CreateImage(name, parent, UIColor.Gray, Sprite.RoundedRect(6f));
        var fillArea = CreateRect("Fill Area", bg.Transform);
        var fill = CreateImage("Fill", fillArea.Transform, UIColor.White, Sprite.RoundedRect(6f));
        fill.RectTransform.Stretch();
        // Created after the fill area because later siblings are drawn over earlier ones, which
        // keeps the handle above the fill.
        var handleArea = CreateRect("Handle Slide Area", bg.Transform);
        var handle = CreateImage("Handle", handleArea.Transform, UIColor.White, Sprite.Circle());
        handle.RectTransform.SizeDelta = new Vector2(30f, 0f);
        // The Slider sits on the background's object, so moving or hiding that object takes the
        // fill and handle along.
        var s = bg.GameObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        return s;
    }
}
