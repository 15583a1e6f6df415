namespace Dinoscope.Game.content.valley;

/// <summary>
/// Lattice value noise and its sums. Pure functions of position and seed, so the valley is the same on
/// every machine and every run (no dependence on System.Random's algorithm).
/// </summary>
internal static class ValleyNoise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in 0–1.</summary>
    public static float Value(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * fx * (fx * (fx * 6f - 15f) + 10f);
        fy = fy * fy * fy * (fy * (fy * 6f - 15f) + 10f);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed);
        float c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum of value noise, roughly -1..1.</summary>
    public static float Fbm(float x, float y, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += (Value(x, y, seed + i * 31) * 2f - 1f) * amp;
            norm += amp;
            amp *= 0.5f;
            // rotate a little between octaves so the lattice does not show
            float nx = x * 1.6f - y * 1.2f, ny = x * 1.2f + y * 1.6f;
            x = nx + 17.3f;
            y = ny + 5.1f;
        }
        return sum / norm;
    }

    /// <summary>Ridged noise in 0–1: sharp crests where value noise crosses its middle.</summary>
    public static float Ridged(float x, float y, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            float v = 1f - MathF.Abs(Value(x, y, seed + i * 47) * 2f - 1f);
            sum += v * v * amp;
            norm += amp;
            amp *= 0.5f;
            float nx = x * 1.7f - y * 1.1f, ny = x * 1.1f + y * 1.7f;
            x = nx + 3.7f;
            y = ny + 11.9f;
        }
        return sum / norm;
    }

    public static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Polynomial smooth minimum: like min, with a rounded joint of width k.</summary>
    public static float SmoothMin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    public static float SmoothMax(float a, float b, float k) => -SmoothMin(-a, -b, k);
}

/// <summary>A small deterministic random sequence (xorshift) for placing props.</summary>
internal struct ValleyRandom
{
    private uint _s;

    public ValleyRandom(int seed)
    {
        _s = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_s == 0) _s = 1;
        Next01();
    }

    public float Next01()
    {
        uint x = _s;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _s = x;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float min, float max) => min + (max - min) * Next01();

    public int Index(int count) => Math.Min((int)(Next01() * count), count - 1);
}
