/*
 * OnEnable records the resting scale; a press tweens from three quarters of it, and a release
 * tweens back to it.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.frontend;

/// <summary>A button that snaps small when pressed and bounces back when let go.</summary>
public sealed class UIButtonClickAnimation : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Vector3 scalevalues = Vector3.One;

    public override void OnEnable() => scalevalues = Transform.LocalScale;

    public void OnPointerDown(PointerEventData e) =>
        Tween.ScaleFrom(GameObject, scalevalues * 0.75f, 0.1f, 0f, Ease.Linear);

    public void OnPointerUp(PointerEventData e) =>
        Tween.ScaleTo(GameObject, scalevalues, 0.1f, 0.1f, Ease.EaseOutBounce);

    /// <summary>
    /// The tween is stopped before the scale is restored, so that it cannot move it again and the
    /// next OnEnable records the full resting size.
    /// </summary>
    public override void OnDisable()
    {
        if (World.HasCurrent && World.Current.GetSystem<TweenSystem>().ActiveCount > 0) Tween.Stop(GameObject);
        Transform.LocalScale = scalevalues;
    }
}
