namespace Dinoscope.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle }

public enum NoiseColor { White, Pink, Brown }

/// <summary>Small, fast, seedable random numbers for synthesis (xorshift); the same seed gives the same sound.</summary>
public struct SynthRandom
{
    private uint _state;

    public SynthRandom(int seed)
    {
        // spread nearby seeds apart so seed 1 and seed 2 do not start alike
        uint s = unchecked((uint)seed * 2654435761u) ^ 0x9E3779B9u;
        s ^= s >> 16; s = unchecked(s * 0x85EBCA6Bu); s ^= s >> 13;
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return _state = x;
    }

    /// <summary>[0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>[-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next01();
}

/// <summary>White, pink (Kellet's filter) and brown (leaky integrated) noise from one seed.</summary>
public struct NoiseSource
{
    private SynthRandom _rng;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6, _brown;

    public NoiseSource(int seed) : this() => _rng = new SynthRandom(seed);

    public float White() => _rng.NextSigned();

    /// <summary>About -3 dB per octave, peak roughly ±1.</summary>
    public float Pink()
    {
        float w = _rng.NextSigned();
        _b0 = 0.99886f * _b0 + w * 0.0555179f;
        _b1 = 0.99332f * _b1 + w * 0.0750759f;
        _b2 = 0.96900f * _b2 + w * 0.1538520f;
        _b3 = 0.86650f * _b3 + w * 0.3104856f;
        _b4 = 0.55000f * _b4 + w * 0.5329522f;
        _b5 = -0.7616f * _b5 - w * 0.0168980f;
        float p = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
        _b6 = w * 0.115926f;
        return p * 0.11f;
    }

    /// <summary>About -6 dB per octave: rumble.</summary>
    public float Brown()
    {
        _brown = (_brown + 0.02f * _rng.NextSigned()) * 0.998f;
        return Math.Clamp(_brown * 1.6f, -1f, 1f);
    }

    public float Next(NoiseColor c) => c switch
    {
        NoiseColor.Pink => Pink(),
        NoiseColor.Brown => Brown(),
        _ => White(),
    };
}

/// <summary>One-pole low-pass (and its complement, a high-pass): gentle 6 dB per octave smoothing.</summary>
public struct OnePole
{
    private float _a, _y;

    public OnePole(float cutoff, int rate) : this() => SetCutoff(cutoff, rate);

    public void SetCutoff(float cutoff, int rate) =>
        _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, rate * 0.49f) / rate);

    public float LowPass(float x) => _y += _a * (x - _y);

    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>A second-order filter (transposed direct form II); band-pass with 0 dB peak, or resonant low/high-pass.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad BandPass(float center, float q, int rate)
    {
        var b = new Biquad();
        b.SetBandPass(center, q, rate);
        return b;
    }

    /// <summary>Retunes a band-pass without losing its state, for swept filters.</summary>
    public void SetBandPass(float center, float q, int rate)
    {
        Coeffs(center, q, rate, out float cos, out float alpha);
        float a0 = 1f + alpha;
        _b0 = alpha / a0; _b1 = 0f; _b2 = -alpha / a0; _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
    }

    public static Biquad LowPass(float cutoff, float q, int rate)
    {
        Coeffs(cutoff, q, rate, out float cos, out float alpha);
        float a0 = 1f + alpha, k = (1f - cos) / 2f;
        return new Biquad { _b0 = k / a0, _b1 = 2f * k / a0, _b2 = k / a0, _a1 = -2f * cos / a0, _a2 = (1f - alpha) / a0 };
    }

    public static Biquad HighPass(float cutoff, float q, int rate)
    {
        Coeffs(cutoff, q, rate, out float cos, out float alpha);
        float a0 = 1f + alpha, k = (1f + cos) / 2f;
        return new Biquad { _b0 = k / a0, _b1 = -2f * k / a0, _b2 = k / a0, _a1 = -2f * cos / a0, _a2 = (1f - alpha) / a0 };
    }

    private static void Coeffs(float f, float q, int rate, out float cos, out float alpha)
    {
        float w = 2f * MathF.PI * Math.Clamp(f, 1f, rate * 0.49f) / rate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(0.05f, q));
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>
/// Building blocks for procedural sounds. Generators add into a buffer (so layers mix by calling them in
/// turn), envelopes and filters work on it in place; slice the span to place a layer later in time.
/// Nothing here allocates except <see cref="Buffer"/> and <see cref="ToClip"/>.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 22050;

    /// <summary>Number of samples in <paramref name="seconds"/>.</summary>
    public static int Samples(float seconds, int rate = DefaultRate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    /// <summary>A silent buffer of the given length.</summary>
    public static float[] Buffer(float seconds, int rate = DefaultRate) => new float[Samples(seconds, rate)];

    public static AudioClip ToClip(string name, float[] samples, int rate = DefaultRate) => new(name, samples, rate);

    /// <summary>The part of <paramref name="buffer"/> from <paramref name="atSeconds"/> on (empty past the end).</summary>
    public static Span<float> At(float[] buffer, float atSeconds, int rate = DefaultRate) =>
        buffer.AsSpan(Math.Min(buffer.Length, Samples(atSeconds, rate)));

    // ---------- oscillators ----------

    /// <summary>
    /// One sample of a waveform at <paramref name="phase"/> in [0, 1); <paramref name="step"/> is the phase
    /// increment per sample, used to soften the edges of square and saw (less aliasing).
    /// </summary>
    public static float Wave(Waveform w, float phase, float step)
    {
        switch (w)
        {
            case Waveform.Sine: return MathF.Sin(phase * 2f * MathF.PI);
            case Waveform.Saw: return 2f * phase - 1f - PolyBlep(phase, step);
            case Waveform.Square:
            {
                float s = phase < 0.5f ? 1f : -1f;
                float p2 = phase + 0.5f; if (p2 >= 1f) p2 -= 1f;
                return s + PolyBlep(phase, step) - PolyBlep(p2, step);
            }
            default: return phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
        }
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>
    /// Adds a tone gliding exponentially from <paramref name="f0"/> to <paramref name="f1"/> Hz over the span.
    /// With <paramref name="decay"/> &gt; 0 it starts with a 2 ms ramp and dies to 1/1000 over that many seconds
    /// (a plucked or struck note), stopping early once inaudible.
    /// </summary>
    public static void Osc(Span<float> dst, int rate, Waveform w, float f0, float f1, float amp, float decay = 0f, float phase = 0f)
    {
        int n = dst.Length;
        if (n == 0) return;
        f0 = MathF.Max(0.01f, f0); f1 = MathF.Max(0.01f, f1);
        float ratio = MathF.Pow(f1 / f0, 1f / n), f = f0;
        float k = decay > 0f ? MathF.Exp(-6.9078f / (decay * rate)) : 1f, e = amp;
        int ramp = decay > 0f ? Samples(0.002f, rate) : 0;
        int end = decay > 0f ? Math.Min(n, (int)(decay * rate) + 1) : n;
        for (int i = 0; i < end; i++)
        {
            float step = f / rate;
            float g = i < ramp ? e * (i + 1f) / ramp : e;
            dst[i] += g * Wave(w, phase, step);
            phase += step;
            phase -= MathF.Floor(phase);
            f *= ratio;
            e *= k;
        }
    }

    /// <summary>Adds a sine dropping from <paramref name="from"/> to <paramref name="to"/> Hz while it dies over <paramref name="decay"/> seconds: thuds, kicks, body.</summary>
    public static void Thump(Span<float> dst, int rate, float from, float to, float amp, float decay)
    {
        int n = Math.Min(dst.Length, (int)(MathF.Max(1e-3f, decay) * rate) + 1);
        if (n == 0) return;
        from = MathF.Max(1f, from); to = MathF.Max(1f, to);
        float ratio = MathF.Pow(to / from, 1f / n), f = from, phase = 0f;
        float k = MathF.Exp(-6.9078f / (MathF.Max(1e-3f, decay) * rate)), e = amp;
        int ramp = Samples(0.001f, rate);
        for (int i = 0; i < n; i++)
        {
            float g = i < ramp ? e * (i + 1f) / ramp : e;
            dst[i] += g * MathF.Sin(2f * MathF.PI * phase);
            phase += f / rate; phase -= MathF.Floor(phase);
            f *= ratio;
            e *= k;
        }
    }

    public static void Sine(Span<float> dst, int rate, float freq, float amp) => Osc(dst, rate, Waveform.Sine, freq, freq, amp);
    public static void Square(Span<float> dst, int rate, float freq, float amp) => Osc(dst, rate, Waveform.Square, freq, freq, amp);
    public static void Saw(Span<float> dst, int rate, float freq, float amp) => Osc(dst, rate, Waveform.Saw, freq, freq, amp);
    public static void Triangle(Span<float> dst, int rate, float freq, float amp) => Osc(dst, rate, Waveform.Triangle, freq, freq, amp);

    /// <summary>Adds a pitch sweep (alias of <see cref="Osc"/> with two frequencies, for readability).</summary>
    public static void Sweep(Span<float> dst, int rate, Waveform w, float from, float to, float amp) => Osc(dst, rate, w, from, to, amp);

    /// <summary>
    /// Adds two-operator FM: a sine carrier phase-modulated by a sine at carrier × <paramref name="ratio"/>.
    /// The modulation index falls to 1/1000 over <paramref name="indexDecay"/> seconds and the amplitude over
    /// <paramref name="decay"/> seconds (0 keeps either constant): bells, clinks, metallic ticks.
    /// </summary>
    public static void Fm(Span<float> dst, int rate, float carrier, float ratio, float index, float amp, float indexDecay = 0f, float decay = 0f)
    {
        float pc = 0f, pm = 0f, dc = carrier / rate, dm = carrier * ratio / rate;
        float ki = indexDecay > 0f ? MathF.Exp(-6.9078f / (indexDecay * rate)) : 1f, idx = index;
        float ka = decay > 0f ? MathF.Exp(-6.9078f / (decay * rate)) : 1f, e = amp;
        int ramp = Samples(0.001f, rate);
        int end = decay > 0f ? Math.Min(dst.Length, (int)(decay * rate) + 1) : dst.Length;
        for (int i = 0; i < end; i++)
        {
            float g = i < ramp ? e * (i + 1f) / ramp : e;
            dst[i] += g * MathF.Sin(2f * MathF.PI * pc + idx * MathF.Sin(2f * MathF.PI * pm));
            pc += dc; pc -= MathF.Floor(pc);
            pm += dm; pm -= MathF.Floor(pm);
            idx *= ki;
            e *= ka;
        }
    }

    /// <summary>Adds a sine that rings down to 1/1000 over <paramref name="decay"/> seconds: one mode of a struck object.</summary>
    public static void Ping(Span<float> dst, int rate, float freq, float amp, float decay)
    {
        float k = MathF.Exp(-6.9078f / (MathF.Max(1e-3f, decay) * rate)), e = amp;
        float c = 2f * MathF.Cos(2f * MathF.PI * freq / rate);
        // sine by recurrence: cheap and exact enough for short rings
        float s1 = 0f, s2 = -MathF.Sin(2f * MathF.PI * freq / rate);
        int n = Math.Min(dst.Length, (int)(decay * rate) + 1);
        for (int i = 0; i < n; i++)
        {
            float s = c * s1 - s2;
            s2 = s1; s1 = s;
            dst[i] += e * s;
            e *= k;
        }
    }

    // ---------- noise ----------

    public static void Noise(Span<float> dst, ref NoiseSource noise, NoiseColor color, float amp)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += amp * noise.Next(color);
    }

    /// <summary>
    /// Adds a burst of white noise band-limited to [<paramref name="lowCut"/>, <paramref name="highCut"/>] Hz,
    /// dying to 1/1000 over <paramref name="decay"/> seconds: clicks, cracks, splashes, scrapes.
    /// </summary>
    public static void Burst(Span<float> dst, int rate, ref NoiseSource noise, float amp, float decay, float lowCut, float highCut)
    {
        var hp = new OnePole(lowCut, rate);
        var lp = new OnePole(highCut, rate);
        float k = MathF.Exp(-6.9078f / (MathF.Max(1e-3f, decay) * rate)), e = amp;
        int n = Math.Min(dst.Length, (int)(decay * rate) + 1);
        for (int i = 0; i < n; i++)
        {
            dst[i] += e * lp.LowPass(hp.HighPass(noise.White()));
            e *= k;
        }
    }

    // ---------- envelopes (multiply in place) ----------

    /// <summary>Attack, decay to <paramref name="sustain"/>, hold, and release ending with the span.</summary>
    public static void Adsr(Span<float> dst, int rate, float attack, float decay, float sustain, float release)
    {
        int n = dst.Length;
        int a = Math.Min(n, Samples(attack, rate));
        int d = Math.Min(n - a, Samples(decay, rate));
        int r = Math.Min(n - a - d, Samples(release, rate));
        int relStart = n - r;
        for (int i = 0; i < n; i++)
        {
            float e;
            if (i < a) e = (i + 1f) / a;
            else if (i < a + d) e = 1f - (1f - sustain) * (i - a + 1f) / d;
            else e = sustain;
            if (i >= relStart) e *= (n - i - 1f) / MathF.Max(1f, r - 1f);
            dst[i] *= e;
        }
    }

    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall to 1/1000 over <paramref name="decay"/> seconds.</summary>
    public static void ExpDecay(Span<float> dst, int rate, float decay, float attack = 0.002f)
    {
        int a = Samples(attack, rate);
        float k = MathF.Exp(-6.9078f / (MathF.Max(1e-3f, decay) * rate)), e = 1f;
        for (int i = 0; i < dst.Length; i++)
        {
            if (i < a) dst[i] *= (i + 1f) / a;
            else { dst[i] *= e; e *= k; }
        }
    }

    public static void FadeIn(Span<float> dst, int rate, float seconds)
    {
        int n = Math.Min(dst.Length, Samples(seconds, rate));
        for (int i = 0; i < n; i++) dst[i] *= i / (float)n;
    }

    public static void FadeOut(Span<float> dst, int rate, float seconds)
    {
        int n = Math.Min(dst.Length, Samples(seconds, rate));
        int start = dst.Length - n;
        for (int i = 0; i < n; i++) dst[start + i] *= (n - 1 - i) / (float)Math.Max(1, n - 1);
    }

    // ---------- filters (in place) ----------

    public static void LowPass(Span<float> dst, int rate, float cutoff)
    {
        var f = new OnePole(cutoff, rate);
        for (int i = 0; i < dst.Length; i++) dst[i] = f.LowPass(dst[i]);
    }

    /// <summary>Low-pass whose cutoff glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static void LowPass(Span<float> dst, int rate, float from, float to)
    {
        int n = dst.Length;
        if (n == 0) return;
        from = MathF.Max(1f, from); to = MathF.Max(1f, to);
        float ratio = MathF.Pow(to / from, 1f / n), fc = from, y = 0f;
        for (int i = 0; i < n; i++)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(fc, rate * 0.49f) / rate);
            y += a * (dst[i] - y);
            dst[i] = y;
            fc *= ratio;
        }
    }

    public static void HighPass(Span<float> dst, int rate, float cutoff)
    {
        var f = new OnePole(cutoff, rate);
        for (int i = 0; i < dst.Length; i++) dst[i] = f.HighPass(dst[i]);
    }

    /// <summary>Resonant band-pass around <paramref name="center"/> Hz; higher <paramref name="q"/> is narrower.</summary>
    public static void BandPass(Span<float> dst, int rate, float center, float q)
    {
        var f = Biquad.BandPass(center, q, rate);
        for (int i = 0; i < dst.Length; i++) dst[i] = f.Process(dst[i]);
    }

    /// <summary>Feedback echo: each repeat <paramref name="delay"/> seconds later, <paramref name="feedback"/> times as loud.</summary>
    public static void Echo(Span<float> dst, int rate, float delay, float feedback)
    {
        int d = Math.Max(1, Samples(delay, rate));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        for (int i = d; i < dst.Length; i++) dst[i] += feedback * dst[i - d];
    }

    // ---------- mixing and levels ----------

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> (as far as both reach).</summary>
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, float gain = 1f)
    {
        int n = Math.Min(dst.Length, src.Length);
        for (int i = 0; i < n; i++) dst[i] += gain * src[i];
    }

    public static void Gain(Span<float> dst, float gain)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] *= gain;
    }

    /// <summary>tanh saturation: rounds off peaks, adds weight; <paramref name="drive"/> 1 is mild.</summary>
    public static void SoftClip(Span<float> dst, float drive)
    {
        drive = MathF.Max(0.01f, drive);
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < dst.Length; i++) dst[i] = MathF.Tanh(dst[i] * drive) * norm;
    }

    public static float Peak(ReadOnlySpan<float> src)
    {
        float p = 0f;
        for (int i = 0; i < src.Length; i++) p = MathF.Max(p, MathF.Abs(src[i]));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> src)
    {
        if (src.Length == 0) return 0f;
        double s = 0;
        for (int i = 0; i < src.Length; i++) s += src[i] * src[i];
        return (float)Math.Sqrt(s / src.Length);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (silence stays silence).</summary>
    public static void Normalize(Span<float> dst, float peak = 0.9f)
    {
        float p = Peak(dst);
        if (p < 1e-9f) return;
        Gain(dst, Math.Clamp(peak, 0f, 1f) / p);
    }

    /// <summary>Removes any DC offset and sub-audible drift.</summary>
    public static void RemoveDc(Span<float> dst, int rate) => HighPass(dst, rate, 20f);

    /// <summary>
    /// The last touches a finished sound wants: no DC, soft edges against clicks (unless it loops), a
    /// fixed peak; then the clip.
    /// </summary>
    public static AudioClip Finish(string name, float[] buf, float peak, int rate = DefaultRate, bool edges = true)
    {
        if (edges)
        {
            RemoveDc(buf, rate);
            FadeIn(buf, rate, 0.0005f);
            FadeOut(buf, rate, 0.01f);
        }
        Normalize(buf, peak);
        return new AudioClip(name, buf, rate);
    }

    /// <summary>
    /// Makes a seamless loop: the last <paramref name="overlap"/> samples of <paramref name="src"/> are
    /// cross-faded (equal power) into its start, and the first src.Length - overlap samples go to a new
    /// array, whose end therefore runs straight on into its beginning.
    /// </summary>
    public static float[] Loop(ReadOnlySpan<float> src, int overlap)
    {
        overlap = Math.Clamp(overlap, 0, src.Length / 2);
        int n = src.Length - overlap;
        var dst = new float[n];
        src[..n].CopyTo(dst);
        for (int i = 0; i < overlap; i++)
        {
            float w = (i + 0.5f) / overlap * (MathF.PI / 2f);
            dst[i] = src[i] * MathF.Sin(w) + src[n + i] * MathF.Cos(w);
        }
        return dst;
    }
}
