using System.Numerics;

namespace Dinoscope.Engine.UI;

/// <summary>Conversions between screen points and UI elements.</summary>
public static class RectUtility
{
    /// <summary>
    /// The screen point in the element's own space, relative to its pivot (unscaled units). False, with
    /// zero, when the element has no area on screen (scaled to nothing) or lives on a world-space canvas.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        if (rect is null || rect.DestroyedFlag) { local = Vector2.Zero; return false; }
        return rect.ScreenToLocal(screenPoint, out local);
    }

    /// <summary>True when the screen point lies on the element, rotation and scale included.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect is not null && !rect.DestroyedFlag && rect.Contains(screenPoint);

    /// <summary>The element's pivot on screen.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform rect) => rect.ScreenPosition;
}
