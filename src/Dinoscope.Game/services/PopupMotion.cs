using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.services;

/// <summary>
/// The motion the welcome, rate, share and exit popups share: the panel drops in from above with a
/// spring, and late buttons grow from nothing. Popups may open while the game stands still behind them,
/// so the motion runs on real time.
/// </summary>
public static class PopupMotion
{
    public const float DropHeight = 1000f, DropTime = 0.4f, GrowTime = 0.5f;

    /// <summary>The panel at its place, then brought down to it from y = 1000.</summary>
    public static void DropIn(GameObject? panel)
    {
        if (panel == null) return;
        RectTransform.Of(panel).AnchoredPosition = Vector2.Zero;
        Tween.MoveFrom(panel, new Vector2(0f, DropHeight), DropTime, 0f, Ease.Spring, ignoreTimeScale: true);
    }

    /// <summary>A button at full size, grown from nothing after <paramref name="delay"/> seconds.</summary>
    public static void Grow(GameObject? button, float delay)
    {
        if (button == null) return;
        Tween.Stop(button);
        button.Transform.LocalScale = Vector3.One;
        Tween.ScaleFrom(button, new Vector3(0f, 0f, 1f), GrowTime, delay, Ease.Spring, ignoreTimeScale: true);
    }

    public static void Trace(string name, bool open) => IAPCallbacksHandler.TracePopup(name, open);
}
