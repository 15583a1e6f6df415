using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>Shapes of a tween's progress over time.</summary>
public enum Ease
{
    Linear,
    /// <summary>Overshoots and settles, like a weight on a spring (popups dropping in).</summary>
    Spring,
    EaseOutBack,
    EaseOutBounce,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseOutExpo,
}

public static class Easing
{
    /// <summary>Eased progress for t in 0–1; 0 at the start and exactly 1 at the end.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Spring:
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case Ease.EaseOutBack:
            {
                const float s = 1.70158f;
                float u = t - 1f;
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            case Ease.EaseOutBounce:
                return Bounce(t);
            case Ease.EaseInQuad:
                return t * t;
            case Ease.EaseOutQuad:
                return t * (2f - t);
            case Ease.EaseInOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.EaseOutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Reads an easing by the names the game uses ("linear", "spring", "easeoutback", "easeOutBounce");
    /// case, spaces, dashes and underscores do not matter.
    /// </summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        Span<char> buf = stackalloc char[Math.Min(name.Length, 64)];
        int n = 0;
        foreach (char c in name)
        {
            if (c is ' ' or '-' or '_') continue;
            if (n == buf.Length) return false;
            buf[n++] = char.ToLowerInvariant(c);
        }
        ReadOnlySpan<char> s = buf[..n];
        if (s.SequenceEqual("linear")) ease = Ease.Linear;
        else if (s.SequenceEqual("spring")) ease = Ease.Spring;
        else if (s.SequenceEqual("easeoutback")) ease = Ease.EaseOutBack;
        else if (s.SequenceEqual("easeoutbounce")) ease = Ease.EaseOutBounce;
        else if (s.SequenceEqual("easeinquad")) ease = Ease.EaseInQuad;
        else if (s.SequenceEqual("easeoutquad")) ease = Ease.EaseOutQuad;
        else if (s.SequenceEqual("easeinoutquad")) ease = Ease.EaseInOutQuad;
        else if (s.SequenceEqual("easeoutexpo")) ease = Ease.EaseOutExpo;
        else return false;
        return true;
    }

    /// <summary>Like <see cref="TryParse"/>; an unknown name is logged and gives <paramref name="fallback"/>.</summary>
    public static Ease Parse(string? name, Ease fallback = Ease.EaseOutExpo)
    {
        if (TryParse(name, out var e)) return e;
        Log.Warn($"unknown easing '{name}', using {fallback}");
        return fallback;
    }
}
