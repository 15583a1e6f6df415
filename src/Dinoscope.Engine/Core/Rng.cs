/*
 * Supplies random numbers and random points from one shared generator. Each draw advances it, so a
 * seed repeats a run only if the draws also come in the same order. The vector properties are
 * built on Range and Value and use up several draws each.
 */
using System.Numerics;

namespace Dinoscope.Engine.Core;

/// <summary>The game's random draws; one seed makes a whole run reproducible.</summary>
public static class Rng
{
    private static Random _random = new(Environment.TickCount);

    public static int Seed { get; private set; }

    public static void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Integer in [minInclusive, maxExclusive); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public static float Value => (float)_random.NextDouble();

    public static Vector2 InsideUnitCircle
    {
        get
        {
            // The square root spreads points evenly over the area: a Value of 0.25 gives radius
            // 0.5, and that inner disc is a quarter of the whole.
            float a = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            // Draws points in the enclosing cube until one lands in the ball, about two tries on
            // average.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            var v = InsideUnitSphere;
            // A vector this short has no reliable direction to normalize, so up stands in.
            return v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);
        }
    }
}
