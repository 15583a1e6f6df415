using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>
/// Moving, scaling and fading objects over time. Positions are local: for a UI element that is its
/// anchored position. "To" forms start from wherever the object is when the delay ends; "From" forms put
/// the object at the given value at once and bring it back to where it was at the call, after the delay.
/// A new tween of a kind replaces a running one of that kind on the same object.
/// </summary>
public static class Tween
{
    public const Ease DefaultEase = Ease.EaseOutExpo;

    private static TweenSystem System => World.Current.GetSystem<TweenSystem>();

    private static bool Check(GameObject? go, string what)
    {
        if (go is not null && !go.DestroyedFlag) return true;
        Log.Warn($"{what}: no object to tween");
        return false;
    }

    public static TweenHandle MoveTo(GameObject target, Vector3 localPosition, float time, float delay = 0f,
        Ease ease = DefaultEase, bool ignoreTimeScale = false, Action? onComplete = null) =>
        Check(target, nameof(MoveTo))
            ? System.Add(target, TweenKind.Move, localPosition, time, delay, ease, ignoreTimeScale, false, onComplete)
            : default;

    /// <summary>Moves in x and y only, keeping depth (UI elements).</summary>
    public static TweenHandle MoveTo(GameObject target, Vector2 position, float time, float delay = 0f,
        Ease ease = DefaultEase, bool ignoreTimeScale = false, Action? onComplete = null) =>
        Check(target, nameof(MoveTo))
            ? MoveTo(target, new Vector3(position, target.Transform.LocalPosition.Z), time, delay, ease, ignoreTimeScale, onComplete)
            : default;

    public static TweenHandle MoveFrom(GameObject target, Vector3 localPosition, float time, float delay = 0f,
        Ease ease = DefaultEase, bool ignoreTimeScale = false, Action? onComplete = null) =>
        Check(target, nameof(MoveFrom))
            ? System.Add(target, TweenKind.Move, localPosition, time, delay, ease, ignoreTimeScale, true, onComplete)
            : default;

    public static TweenHandle MoveFrom(GameObject target, Vector2 position, float time, float delay = 0f,
        Ease ease = DefaultEase, bool ignoreTimeScale = false, Action? onComplete = null) =>
        Check(target, nameof(MoveFrom))
            ? MoveFrom(target, new Vector3(position, target.Transform.LocalPosition.Z), time, delay, ease, ignoreTimeScale, onComplete)
            : default;

    public static TweenHandle ScaleTo(GameObject target, Vector3 scale, float time, float delay = 0f,
        Ease ease = DefaultEase, bool ignoreTimeScale = false, Action? onComplete = null) =>
        Check(target, nameof(ScaleTo))
            ? System.Add(target, TweenKind.Scale, scale, time, delay, ease, ignoreTimeScale, false, onComplete)
            : default;

    public static TweenHandle ScaleFrom(GameObject target, Vector3 scale, float time, float delay = 0f,
        Ease ease = DefaultEase, bool ignoreTimeScale = false, Action? onComplete = null) =>
        Check(target, nameof(ScaleFrom))
            ? System.Add(target, TweenKind.Scale, scale, time, delay, ease, ignoreTimeScale, true, onComplete)
            : default;

    /// <summary>Fades the alpha of every graphic on the object and below it.</summary>
    public static TweenHandle FadeTo(GameObject target, float alpha, float time, float delay = 0f,
        Ease ease = Ease.Linear, bool ignoreTimeScale = false, Action? onComplete = null) =>
        Check(target, nameof(FadeTo))
            ? System.Add(target, TweenKind.Fade, new Vector3(Math.Clamp(alpha, 0f, 1f), 0f, 0f), time, delay, ease, ignoreTimeScale, false, onComplete)
            : default;

    public static TweenHandle FadeFrom(GameObject target, float alpha, float time, float delay = 0f,
        Ease ease = Ease.Linear, bool ignoreTimeScale = false, Action? onComplete = null) =>
        Check(target, nameof(FadeFrom))
            ? System.Add(target, TweenKind.Fade, new Vector3(Math.Clamp(alpha, 0f, 1f), 0f, 0f), time, delay, ease, ignoreTimeScale, true, onComplete)
            : default;

    /// <summary>Runs a number from one value to another, handing each step to <paramref name="onUpdate"/>; stops with its owner.</summary>
    public static TweenHandle ValueTo(GameObject owner, float from, float to, float time, Action<float> onUpdate,
        float delay = 0f, Ease ease = Ease.Linear, bool ignoreTimeScale = false, Action? onComplete = null) =>
        Check(owner, nameof(ValueTo))
            ? System.AddValue(owner, from, to, time, delay, ease, ignoreTimeScale, onUpdate, onComplete)
            : default;

    /// <summary>Stops every tween on the object, leaving it where it is.</summary>
    public static void Stop(GameObject target, bool includeChildren = false)
    {
        if (target is not null && World.HasCurrent) System.Stop(target, includeChildren);
    }

    public static void StopAll()
    {
        if (World.HasCurrent) System.StopAll();
    }

    public static bool IsTweening(GameObject target) => target is not null && World.HasCurrent && System.IsTweening(target);
}
