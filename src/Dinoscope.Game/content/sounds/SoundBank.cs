/*
 * Turns recipe calls into finished audio clips: a method sizes a float buffer in seconds, layers
 * synth bursts, pings, thumps and filtered noise into it at time offsets, and hands it to Finish,
 * which passes the shared sample rate on to Synth. Randomness comes from the seed argument through
 * a noise stream passed by reference and, in many recipes, a second generator for timings and
 * pitches, so the order of the draws is part of the sound. The two ambience loops render one extra
 * second in a pooled array, which Synth.Loop folds into the seam before the array is given back.
 * Only Ambience keeps its clips, in a dictionary that is also its lock; the other methods render
 * anew on each call.
 */
using System.Buffers;
using Dinoscope.Engine.Audio;

namespace Dinoscope.Game.content;

/// <summary>How a gun sounds: all three in 0..1.</summary>
/// <param name="Body">Weight of the low boom (calibre, barrel).</param>
/// <param name="Brightness">How sharp the supersonic crack is.</param>
/// <param name="Tail">How long the shot rolls on over the land.</param>
public readonly record struct GunshotStyle(float Body, float Brightness, float Tail)
{
    /// <summary>
    /// Tail sets the clip length in Gunshot: 0.5 here gives 0.45 + 1.6 * 0.5 = 1.25 s, against 1.89
    /// s for Sniper and 0.77 s for Pistol.
    /// </summary>
    public static GunshotStyle Rifle => new(0.6f, 0.6f, 0.5f);
    public static GunshotStyle Sniper => new(0.9f, 0.85f, 0.9f);
    public static GunshotStyle Assault => new(0.4f, 0.55f, 0.3f);
    public static GunshotStyle Pistol => new(0.25f, 0.5f, 0.2f);
}

/// <summary>
/// The game's sounds (guns, the hunter, dinosaurs, the interface, the valley), synthesised on demand at
/// 22,050 Hz from the engine's synth. Every recipe is deterministic for its seed (vary
/// the seed for a set of footsteps or roars), peaks below full scale and starts and ends quietly. Levels
/// are balanced against each other: shots loudest, interface sounds and ambience soft.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Ties clip lengths, filter cutoffs and oscillator steps together; the hand-written loops
    /// below divide by it to turn a sample index into seconds, and Finish passes it on with the
    /// samples.
    /// </summary>
    public const int Rate = Synth.DefaultRate;

    // ---------- guns ----------

    public static AudioClip Gunshot(GunshotStyle style, int seed = 0)
    {
        // The style is a plain record that accepts any numbers, so the range is enforced here; a
        // tail of -1 would otherwise ask for a buffer of negative length.
        float body = Math.Clamp(style.Body, 0f, 1f), bright = Math.Clamp(style.Brightness, 0f, 1f), tail = Math.Clamp(style.Tail, 0f, 1f);
        var buf = Synth.Buffer(0.45f + 1.6f * tail);
        // Handed by reference from layer to layer, so each one carries on where the last stopped;
        // adding or reordering a layer changes the later ones for the same seed.
        var noise = new NoiseSource(seed);
        Span<float> all = buf;

        // the blast: broadband noise whose top closes quickly
        var blast = Rent(buf.Length, out var blastArr);
        Synth.Noise(blast, ref noise, NoiseColor.White, 1f);
        // A heavier gun holds its blast longer: body 0.9 gives 0.385 s, body 0.25 about 0.22 s.
        Synth.ExpDecay(blast, Rate, 0.16f + 0.25f * body, 0.0005f);
        // The cutoff travels from 8000 Hz down to a floor set by brightness, 750 Hz for a
        // brightness of 0.6.
        Synth.LowPass(blast, Rate, 8000f, 450f + 500f * bright);
        Synth.Mix(all, blast, 0.9f);

        // the rolling tail: low pink noise with a couple of echoes off the hills
        blast.Clear();
        // The same rented buffer serves a second time; it had to be zeroed after the mix so that
        // nothing of the blast leaks into the tail.
        Synth.Noise(blast, ref noise, NoiseColor.Pink, 1f);
        Synth.LowPass(blast, Rate, 650f);
        // A second low-pass in series steepens the slope, so less hiss survives than with one
        // filter alone.
        Synth.LowPass(blast, Rate, 900f);
        Synth.ExpDecay(blast, Rate, 0.35f + 1.3f * tail, 0.03f);
        // The echo follows the decay so that the repeats carry the already shaped tail; with a
        // tail of 0.5 they are 0.135 s apart.
        Synth.Echo(blast, Rate, 0.11f + 0.05f * tail, 0.35f);
        Synth.Mix(all, blast, 0.5f + 0.6f * tail);
        // The span called blast points into this array, so it must not be touched from here on;
        // the remaining layers go straight into the clip's own buffer.
        Return(blastArr);

        // the crack and the boom
        Synth.Burst(all, Rate, ref noise, 0.5f + 0.9f * bright, 0.01f + 0.012f * bright, 1200f + 2500f * bright, 9500f);
        // More body starts the boom lower and makes it louder and longer: body 0.9 starts at 114
        // Hz and lasts 0.325 s, body 0.25 starts at 140 Hz and lasts about 0.16 s.
        Synth.Thump(all, Rate, 150f - 40f * body, 38f, 0.7f + 0.8f * body, 0.1f + 0.25f * body);

        // The summed layers can go well past full scale, so they are rounded off before the final
        // levelling; doing it afterwards would undo the peak that Finish sets.
        Synth.SoftClip(all, 1.6f);
        // The highest peak in this class; raising another sound above it would upset the balance
        // between shots and the rest.
        return Finish("gunshot", buf, 0.95f);
    }

    /// <summary>Magazine out, magazine in, charging handle back and home.</summary>
    public static AudioClip Reload(int seed = 0)
    {
        var buf = Synth.Buffer(1.0f);
        var noise = new NoiseSource(seed);
        // A second generator picks pitches and timings apart from the noise stream. The constant
        // differs from recipe to recipe, so equal seeds do not give two sounds the same draws.
        var r = new SynthRandom(seed ^ 0x5EED);
        // One factor for all the parts, up to 5 percent either way, so that the pieces shift
        // together and still sound like one gun.
        float j = r.Range(0.95f, 1.05f);
        Click(Synth.At(buf, 0.05f), ref noise, 2400f * j, 0.6f, 0.04f);
        Slide(Synth.At(buf, 0.10f), ref noise, 0.18f, 1800f * j, 0.25f);
        // Lasts 0.08 s and so ends at 0.58 s, just where the next click and the thump land; move
        // the three together.
        Slide(Synth.At(buf, 0.50f), ref noise, 0.08f, 1400f * j, 0.25f);
        Click(Synth.At(buf, 0.58f), ref noise, 1200f * j, 1.0f, 0.06f);
        Synth.Thump(Synth.At(buf, 0.58f), Rate, 300f, 170f, 0.45f, 0.05f);
        Slide(Synth.At(buf, 0.72f), ref noise, 0.08f, 2500f * j, 0.2f);
        // Falls inside the slide that runs from 0.72 to 0.80 s, while the louder last click at
        // 0.86 s comes after it.
        Click(Synth.At(buf, 0.74f), ref noise, 2000f * j, 0.5f, 0.03f);
        Click(Synth.At(buf, 0.86f), ref noise, 1600f * j, 0.9f, 0.05f);
        return Finish("reload", buf, 0.8f);
    }

    /// <summary>Bolt up, back, forward, down.</summary>
    public static AudioClip BoltAction(int seed = 0)
    {
        var buf = Synth.Buffer(0.75f);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0xB017);
        float j = r.Range(0.95f, 1.05f);
        Click(Synth.At(buf, 0.02f), ref noise, 2600f * j, 0.5f, 0.03f);
        // Runs from 0.06 to 0.20 s and stops where the next click begins; the second slide, 0.36
        // to 0.48 s, meets its click in the same way. Changing a length means moving the click
        // too.
        Slide(Synth.At(buf, 0.06f), ref noise, 0.14f, 2200f * j, 0.3f);
        Click(Synth.At(buf, 0.20f), ref noise, 1500f * j, 0.8f, 0.05f);
        Slide(Synth.At(buf, 0.36f), ref noise, 0.12f, 2000f * j, 0.3f);
        Click(Synth.At(buf, 0.48f), ref noise, 1300f * j, 0.9f, 0.05f);
        Synth.Thump(Synth.At(buf, 0.48f), Rate, 250f, 160f, 0.3f, 0.04f);
        Click(Synth.At(buf, 0.58f), ref noise, 2800f * j, 0.6f, 0.03f);
        return Finish("bolt", buf, 0.8f);
    }

    /// <summary>A spent brass case bouncing on the ground.</summary>
    public static AudioClip ShellCase(int seed = 0)
    {
        var buf = Synth.Buffer(0.4f);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0xCA5E);
        float f = r.Range(2900f, 3500f);
        float t = 0f, amp = 1f;
        // Each bounce is quieter and follows sooner. With draws of 0.08 and 0.5 the bounces fall
        // at 0, 0.08 and 0.136 s with amplitudes 1, 0.5 and 0.25. The third starts at 0.17 s at
        // the latest, so its longest ring of 0.12 s still fits in the buffer.
        for (int b = 0; b < 3; b++)
        {
            var s = Synth.At(buf, t);
            Synth.Ping(s, Rate, f, 0.6f * amp, 0.12f);
            // The overtones are not whole multiples of f, which is what makes the ring metallic.
            // The top one reaches at most 3500 * 2.31 = 8085 Hz, below half the sample rate.
            Synth.Ping(s, Rate, f * 1.52f, 0.4f * amp, 0.08f);
            Synth.Ping(s, Rate, f * 2.31f, 0.25f * amp, 0.05f);
            Synth.Burst(s, Rate, ref noise, 0.3f * amp, 0.003f, 2000f, 9000f);
            t += r.Range(0.06f, 0.1f) * (1f - 0.3f * b);
            amp *= r.Range(0.4f, 0.6f);
        }
        return Finish("shell", buf, 0.6f);
    }

    /// <summary>The dry click of a trigger on an empty chamber.</summary>
    public static AudioClip EmptyClick(int seed = 0)
    {
        var buf = Synth.Buffer(0.12f);
        var noise = new NoiseSource(seed);
        Click(buf, ref noise, 1800f, 1f, 0.025f);
        // A fainter, higher tick 30 ms after the main click, with a shorter ring.
        Click(Synth.At(buf, 0.03f), ref noise, 3000f, 0.3f, 0.015f);
        return Finish("empty", buf, 0.6f);
    }

    /// <summary>The scope lens turning in (<paramref name="zoomIn"/>) or out.</summary>
    public static AudioClip Zoom(bool zoomIn, int seed = 0)
    {
        var buf = Synth.Buffer(0.22f);
        var noise = new NoiseSource(seed);
        // The envelope and the band-pass work in place, so the whirr gets its own slice; the click
        // is added afterwards, right behind it at 0.16 s, and stays unfiltered.
        var whirr = buf.AsSpan(0, Synth.Samples(0.16f));
        // The glide runs between the same two pitches both ways, up for zooming in and down for
        // zooming out, so the two clips form a pair.
        Synth.Osc(whirr, Rate, Waveform.Saw, zoomIn ? 180f : 320f, zoomIn ? 320f : 180f, 0.3f);
        Synth.Adsr(whirr, Rate, 0.02f, 0.04f, 0.7f, 0.06f);
        Synth.BandPass(whirr, Rate, 1200f, 1f);
        Click(Synth.At(buf, 0.16f), ref noise, zoomIn ? 2600f : 2000f, 0.5f, 0.03f);
        return Finish(zoomIn ? "zoom in" : "zoom out", buf, 0.5f);
    }

    // ---------- the player ----------

    /// <summary>A boot on earth and grass.</summary>
    public static AudioClip FootstepGround(int seed = 0)
    {
        var buf = Synth.Buffer(0.25f);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0xF007);
        Synth.Thump(buf, Rate, r.Range(100f, 125f), 55f, 0.6f, 0.07f);
        Synth.Burst(buf, Rate, ref noise, 0.25f, 0.09f, 200f, 1200f);
        // Gives 6 to 10 grains for a draw below 1: 0.5 adds (int)2.5 = 2 and makes 8. The count
        // comes from r before the grains' own draws, so changing it alters the grains that follow.
        int grains = 6 + (int)(r.Next01() * 5f);
        for (int g = 0; g < grains; g++)
            Synth.Burst(Synth.At(buf, r.Range(0f, 0.08f)), Rate, ref noise, r.Range(0.2f, 0.45f), r.Range(0.006f, 0.015f), 500f, 3500f);
        return Finish("footstep", buf, 0.55f);
    }

    /// <summary>A boot in shallow water: a splash and a few bubbles.</summary>
    public static AudioClip FootstepWater(int seed = 0)
    {
        var buf = Synth.Buffer(0.45f);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0x5A1A);
        Splash(buf, ref noise, 0.7f, 0.25f);
        Synth.Thump(buf, Rate, 180f, 90f, 0.35f, 0.06f);
        // Gives 3 to 6 bubbles for a draw below 1. The latest starts at 0.3 s and lasts at most
        // 0.06 s, inside the 0.45 s buffer.
        int bubbles = 3 + (int)(r.Next01() * 4f);
        for (int b = 0; b < bubbles; b++)
            Bubble(Synth.At(buf, r.Range(0.02f, 0.3f)), r.Range(500f, 1400f), r.Range(0.03f, 0.06f), r.Range(0.2f, 0.35f));
        return Finish("footstep water", buf, 0.55f);
    }

    /// <summary>Landing after a hop.</summary>
    public static AudioClip Land(int seed = 0)
    {
        var buf = Synth.Buffer(0.35f);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0x1A4D);
        // Starts lower and rings about twice as long as the thump of FootstepGround (0.15 s
        // against 0.07 s), which gives the landing its weight.
        Synth.Thump(buf, Rate, 90f, 45f, 0.8f, 0.15f);
        Synth.Burst(buf, Rate, ref noise, 0.4f, 0.12f, 200f, 2000f);
        for (int g = 0; g < 8; g++)
            Synth.Burst(Synth.At(buf, r.Range(0f, 0.1f)), Rate, ref noise, r.Range(0.15f, 0.3f), 0.01f, 600f, 3500f);
        return Finish("land", buf, 0.7f);
    }

    /// <summary>A pained grunt; <paramref name="pitch"/> 1 is an adult voice.</summary>
    public static AudioClip Hurt(int seed = 0, float pitch = 1f)
    {
        // Keeps the voice between half and double the adult pitch; a zero or negative value would
        // break the powers and the glide ratio below.
        pitch = Math.Clamp(pitch, 0.5f, 2f);
        var buf = Synth.Buffer(0.38f);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0x4027);
        // The voice sinks to between 65 and 75 percent of its starting pitch, for instance from
        // 150 to 105 Hz with a factor of 0.7.
        float f0 = r.Range(140f, 165f) * pitch, f1 = f0 * r.Range(0.65f, 0.75f);
        // The resonances follow the pitch only weakly: at pitch 2 they rise by 2^0.3, about 1.23,
        // as a small throat does not shrink in step with the pitch of its voice.
        float fs = MathF.Pow(pitch, 0.3f);
        // These filters carry state from sample to sample, so they are made per clip and fed once
        // per sample; all three hear the same input and are summed below.
        var f1b = Biquad.BandPass(r.Range(560f, 660f) * fs, 4f, Rate);
        var f2b = Biquad.BandPass(r.Range(950f, 1150f) * fs, 5f, Rate);
        var f3b = Biquad.BandPass(2500f * fs, 6f, Rate);
        int n = buf.Length, attack = Synth.Samples(0.025f);
        // Multiplying f by this n times takes it from f0 to f1 in equal musical steps rather than
        // equal steps in hertz.
        float ratio = MathF.Pow(f1 / f0, 1f / n), f = f0, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The step is in cycles per sample, with a 7 Hz wobble of 2 percent; phase counts
            // whole cycles and is wrapped back into 0..1 so that it keeps its precision.
            float step = f * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 7f * t)) / Rate;
            float x = Synth.Wave(Waveform.Saw, phase, step) + 0.15f * noise.White();
            phase += step; phase -= MathF.Floor(phase);
            f *= ratio;
            float y = 1.0f * f1b.Process(x) + 0.7f * f2b.Process(x) + 0.3f * f3b.Process(x);
            // Rises in a straight line over 25 ms and reaches 1 at the end of the attack, then
            // falls along a power curve to nearly zero at the last sample. The buffer of 0.38 s is
            // longer than the attack, so the divisor stays positive.
            float env = i < attack ? (i + 1f) / attack : MathF.Pow(1f - (i - attack) / (float)(n - attack), 1.6f);
            buf[i] = y * env;
        }
        return Finish("hurt", buf, 0.8f);
    }

    // ---------- creatures ----------

    /// <summary>
    /// A creature's roar. <paramref name="size"/> 0 is a small shriek-growl, 1 a huge deep roar
    /// (lower, longer, darker). A growling voice through three vocal-tract resonances, with breath.
    /// </summary>
    public static AudioClip Roar(int seed = 0, float size = 0.5f)
    {
        size = Math.Clamp(size, 0f, 1f);
        float dur = 1.3f + 1.0f * size;
        var buf = Synth.Buffer(dur);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0x2042);
        // Size 0 speaks around 95 Hz and size 1 around 40 Hz, each moved by up to 8 percent by the
        // seed.
        float f0 = (95f - 55f * size) * r.Range(0.92f, 1.08f);
        // One factor shifts the four resonances together, which changes the individual without
        // changing the vowel.
        float fv = r.Range(0.92f, 1.08f);
        var bp1 = Biquad.BandPass((420f - 180f * size) * fv, 2.5f, Rate);
        var bp2 = Biquad.BandPass((1100f - 400f * size) * fv, 3.5f, Rate);
        var bp3 = Biquad.BandPass((2300f - 700f * size) * fv, 4f, Rate);
        var chest = Biquad.LowPass((300f - 100f * size) * fv, 0.7f, Rate);
        // White noise smoothed at 8 Hz becomes a slow random drift; it bends both the pitch and
        // the phase of the growl, so the two waver together.
        var jitter = new OnePole(8f, Rate);
        float peakAt = r.Range(0.22f, 0.38f), growl = r.Range(24f, 34f);
        int n = buf.Length;
        float phase = 0f, sub = 0f, attack = 0.18f, release = 0.45f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n, s = i / (float)Rate;
            // The pitch curve climbs from 0.8 to 1.2 at peakAt and sinks to 0.65 at the end; both
            // branches give 1.2 at the join, so the pitch does not jump there.
            float contour = t < peakAt ? 0.8f + 0.4f * (t / peakAt) : 1.2f - 0.55f * ((t - peakAt) / (1f - peakAt));
            float jit = jitter.LowPass(noise.White()) * 2.5f;
            float f = f0 * contour * (1f + 0.03f * MathF.Sin(2f * MathF.PI * 5.5f * s)) * (1f + 0.08f * jit);
            float step = f / Rate;
            // The square wave sounds an octave below the saw and keeps its own phase; halving the
            // wrapped main phase would jump once per cycle.
            float voice = 0.8f * Synth.Wave(Waveform.Saw, phase, step) + 0.35f * Synth.Wave(Waveform.Square, sub, step * 0.5f);
            phase += step; phase -= MathF.Floor(phase);
            sub += step * 0.5f; sub -= MathF.Floor(sub);
            // Swings the voice between 0.2 and 1.0 of its level 24 to 34 times a second, which is
            // heard as a growl rather than as separate beats.
            float am = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * growl * s + 3f * jit);
            // The breath is left out of the growl and grows from 0.35 to 0.85 over the clip, so
            // the roar ends airier than it began.
            float x = voice * am + noise.Pink() * (0.35f + 0.5f * t);
            float y = 0.9f * bp1.Process(x) + 0.7f * bp2.Process(x) + 0.35f * bp3.Process(x) + 0.5f * chest.Process(x);
            // Fades in over 0.18 s and out over the last 0.45 s; the clamp holds the base at 1
            // until the release begins and keeps it from going negative.
            float env = MathF.Min(1f, s / attack) * MathF.Pow(Math.Clamp((dur - s) / release, 0f, 1f), 1.5f);
            buf[i] = y * env;
        }
        Synth.SoftClip(buf, 2f);
        return Finish("roar", buf, 0.9f);
    }

    /// <summary>Jaws snapping shut: tooth clacks, a thud and a wet crunch.</summary>
    public static AudioClip Bite(int seed = 0)
    {
        var buf = Synth.Buffer(0.4f);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0xB17E);
        Synth.Burst(buf, Rate, ref noise, 0.8f, 0.01f, 800f, 6000f);
        Synth.Ping(buf, Rate, r.Range(650f, 850f), 0.4f, 0.04f);
        // The second clack follows 25 to 45 ms after the first, at lower levels, so that the jaws
        // are heard to close rather than to give a single knock.
        var second = Synth.At(buf, r.Range(0.025f, 0.045f));
        Synth.Burst(second, Rate, ref noise, 0.5f, 0.008f, 900f, 6000f);
        Synth.Ping(second, Rate, r.Range(700f, 900f), 0.25f, 0.03f);
        Synth.Thump(buf, Rate, 140f, 60f, 0.7f, 0.12f);
        Synth.Burst(Synth.At(buf, 0.02f), Rate, ref noise, 0.3f, 0.15f, 300f, 1500f);
        for (int g = 0; g < 8; g++)
            Synth.Burst(Synth.At(buf, r.Range(0.05f, 0.2f)), Rate, ref noise, r.Range(0.15f, 0.3f), 0.012f, 1000f, 4000f);
        return Finish("bite", buf, 0.85f);
    }

    /// <summary>A bullet striking a body.</summary>
    public static AudioClip Impact(int seed = 0)
    {
        var buf = Synth.Buffer(0.3f);
        var noise = new NoiseSource(seed);
        Synth.Thump(buf, Rate, 200f, 70f, 0.7f, 0.08f);
        Synth.Burst(buf, Rate, ref noise, 0.7f, 0.05f, 300f, 3000f);
        Synth.Burst(buf, Rate, ref noise, 0.3f, 0.15f, 150f, 900f);
        return Finish("impact", buf, 0.8f);
    }

    // ---------- interface ----------

    public static AudioClip UiClick()
    {
        var buf = Synth.Buffer(0.06f);
        // A fixed seed makes each call give the same click; there is no seed argument to vary it.
        var noise = new NoiseSource(7);
        Synth.Ping(buf, Rate, 2200f, 0.6f, 0.03f);
        Synth.Ping(buf, Rate, 3300f, 0.3f, 0.015f);
        Synth.Burst(buf, Rate, ref noise, 0.3f, 0.004f, 2000f, 8000f);
        return Finish("ui click", buf, 0.5f);
    }

    /// <summary>
    /// A sine sweeps up from 320 to 960 Hz, one and a half octaves, and a faint 10 ms ping marks
    /// its start.
    /// </summary>
    public static AudioClip UiPop()
    {
        var buf = Synth.Buffer(0.13f);
        Synth.Osc(buf, Rate, Waveform.Sine, 320f, 960f, 0.8f, 0.12f);
        Synth.Ping(buf, Rate, 1900f, 0.1f, 0.01f);
        return Finish("ui pop", buf, 0.5f);
    }

    /// <summary>A bright two-note chime.</summary>
    public static AudioClip Coin()
    {
        var buf = Synth.Buffer(0.5f);
        // The first note is confined to 75 ms, the moment the second begins; its 4 ms fade keeps
        // the cut from clicking.
        var first = buf.AsSpan(0, Synth.Samples(0.075f));
        Synth.Fm(first, Rate, 987.8f, 2f, 1.2f, 0.5f, 0.1f, 0.08f);
        Synth.FadeOut(first, Rate, 0.004f);
        var second = Synth.At(buf, 0.075f);
        Synth.Fm(second, Rate, 1318.5f, 2f, 1.0f, 0.6f, 0.3f, 0.42f);
        // An octave above the second note, 2 * 1318.5 Hz, and quiet: it adds shimmer without being
        // heard as a third note.
        Synth.Osc(second, Rate, Waveform.Triangle, 2637f, 2637f, 0.08f, 0.2f);
        return Finish("coin", buf, 0.6f);
    }

    /// <summary>A rising bell arpeggio for a level won.</summary>
    public static AudioClip LevelComplete()
    {
        var buf = Synth.Buffer(1.0f);
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int k = 0; k < notes.Length; k++)
        {
            var s = Synth.At(buf, 0.1f * k);
            // The last note starts at 0.3 s and rings for 0.65 s, which just fits the 1.0 s
            // buffer; adding a note means lengthening the buffer.
            float decay = k == notes.Length - 1 ? 0.65f : 0.3f;
            Synth.Fm(s, Rate, notes[k], 1f, 0.8f, 0.4f, 0.2f, decay);
            Synth.Osc(s, Rate, Waveform.Triangle, notes[k], notes[k], 0.25f, decay);
        }
        return Finish("level complete", buf, 0.7f);
    }

    /// <summary>A falling minor phrase for a level lost.</summary>
    public static AudioClip LevelFail()
    {
        var buf = Synth.Buffer(1.1f);
        ReadOnlySpan<float> notes = [392f, 311.13f, 261.63f];
        for (int k = 0; k < notes.Length; k++)
        {
            var s = Synth.At(buf, 0.22f * k);
            // Here the last note begins at 0.44 s and ends at 1.09 s, just inside the 1.1 s
            // buffer.
            float decay = k == notes.Length - 1 ? 0.65f : 0.35f;
            Synth.Osc(s, Rate, Waveform.Square, notes[k], notes[k] * 0.99f, 0.3f, decay);
            Synth.Osc(s, Rate, Waveform.Triangle, notes[k] * 0.5f, notes[k] * 0.5f, 0.3f, decay);
        }
        // Runs once over the finished mix, so it has to come after all the notes; it dulls the
        // square waves.
        Synth.LowPass(buf, Rate, 1800f);
        return Finish("level fail", buf, 0.6f);
    }

    // ---------- ambience (seamless loops) ----------

    /// <summary>
    /// Outdoor ambience that loops without a seam: wind in gusts, birdsong and crickets, each level 0..1.
    /// The clip is exactly <paramref name="seconds"/> long.
    /// </summary>
    public static AudioClip Ambience(int seed = 0, float seconds = 10f, float wind = 0.6f, float birds = 0.5f, float insects = 0.3f)
    {
        // every level load asks for the same loop; it is long, so it is made once (clips are never changed)
        var key = (seed, seconds, wind, birds, insects);
        // The lock is held while the loop is rendered, so a second caller asking for the same loop
        // waits and gets the finished clip instead of rendering it again.
        lock (AmbienceMade)
        {
            if (AmbienceMade.TryGetValue(key, out var made)) return made;
            made = MakeAmbience(seed, seconds, wind, birds, insects);
            AmbienceMade[key] = made;
            return made;
        }
    }

    /// <summary>
    /// Serves as its own lock, also for the memory-relief callback. The key holds the arguments as
    /// given, before clamping, so 1 s and 2 s are separate entries although both render 2 s.
    /// </summary>
    private static readonly Dictionary<(int, float, float, float, float), AudioClip> AmbienceMade = new();

    // out of memory: a playing loop stays with its source; the next level would make its own again
    static SoundBank() => Dinoscope.Engine.Core.MemoryRelief.Register(static () => { lock (AmbienceMade) AmbienceMade.Clear(); });

    /// <summary>
    /// Renders wind and crickets sample by sample, adds the bird phrases on top, then removes the
    /// offset and folds the loop.
    /// </summary>
    private static AudioClip MakeAmbience(int seed, float seconds, float wind, float birds, float insects)
    {
        seconds = Math.Clamp(seconds, 2f, 60f);
        wind = Math.Clamp(wind, 0f, 1f); birds = Math.Clamp(birds, 0f, 1f); insects = Math.Clamp(insects, 0f, 1f);
        const float overlap = 1f;
        // One second more than asked for, to be blended into the seam: 10 s needs 220,500 + 22,050
        // samples, and the clip comes out at 220,500.
        int n = Synth.Samples(seconds) + Synth.Samples(overlap);
        var buf = Rent(n, out var arr);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0xA4B1);

        // wind: pink noise through a band that wanders with the gusts, plus a low rumble
        var band = Biquad.BandPass(500f, 0.8f, Rate);
        var rumble = new OnePole(120f, Rate);
        float g1 = r.Range(0.06f, 0.11f), g2 = r.Range(0.13f, 0.21f), g3 = r.Range(0.27f, 0.37f);
        float p1 = r.Range(0f, 6.28f), p2 = r.Range(0f, 6.28f), p3 = r.Range(0f, 6.28f);
        float cs = r.Range(4.5f, 5.2f) * 1000f, cricketRate = r.Range(2.8f, 3.6f);
        for (int i = 0; i < n; i++)
        {
            float s = i / (float)Rate;
            // Three slow waves with periods of roughly 3 to 17 s move the gust between 0.1 and
            // 1.0; their rates do not line up, so the pattern is not plainly repeating.
            float gust = 0.55f + 0.15f * (MathF.Sin(6.2832f * g1 * s + p1) + MathF.Sin(6.2832f * g2 * s + p2) + MathF.Sin(6.2832f * g3 * s + p3));
            // Retuned once in 64 samples, about every 3 ms, which spares computing new
            // coefficients for each sample; the centre moves between 370 and 1000 Hz.
            if ((i & 63) == 0) band.SetBandPass(300f + 700f * gust, 0.8f, Rate);
            float w = band.Process(noise.Pink()) * 1.6f + rumble.LowPass(noise.Brown()) * 1.6f;
            float x = wind * gust * w;
            if (insects > 0f)
            {
                // crickets: short trains of pulses on a high carrier
                float cyc = s * cricketRate; cyc -= MathF.Floor(cyc);
                // Crickets sing for the first 35 percent of each cycle, about 0.11 s at 3.2 cycles
                // a second, and are silent for the rest.
                if (cyc < 0.35f)
                {
                    // Squared below, so the 30 Hz sine gives 60 pulses a second that never go
                    // negative.
                    float pulse = MathF.Sin(6.2832f * 30f * s);
                    x += insects * 0.1f * pulse * pulse * MathF.Sin(6.2832f * cs * s) * (0.6f + 0.4f * MathF.Sin(6.2832f * 0.05f * s + p2));
                }
            }
            buf[i] = x;
        }
        // The defaults give 0.5 * 10 * 0.6 = 3 phrases; with birds at 0 there are none.
        int phrases = (int)MathF.Round(birds * seconds * 0.6f);
        for (int p = 0; p < phrases; p++)
        {
            float at = r.Range(0f, seconds + overlap - 0.8f), f = r.Range(2200f, 4200f);
            int notes = 2 + (int)(r.Next01() * 4f);
            for (int k = 0; k < notes; k++)
            {
                float d = r.Range(0.05f, 0.12f);
                // Five long notes with their gaps can take a full second, more than the 0.8 s kept
                // free at the end. The start is therefore capped at n, where the slice is empty
                // and Chirp returns at once.
                Chirp(buf[Math.Min(n, Synth.Samples(at))..], f, f * r.Range(0.7f, 1.4f), d, birds * r.Range(0.15f, 0.3f));
                at += d + r.Range(0.03f, 0.08f);
            }
        }
        // Brown noise wanders away from zero, so the offset is taken out before the two ends are
        // blended.
        Synth.RemoveDc(buf, Rate);
        var loop = Synth.Loop(buf, Synth.Samples(overlap));
        Return(arr);
        // Edge fades are switched off because they would leave an audible dip at the seam on each
        // pass.
        return Finish("ambience", loop, 0.4f, edges: false);
    }

    /// <summary>Water lapping at a shore, with the odd drip and bubble; a seamless loop <paramref name="seconds"/> long.</summary>
    public static AudioClip WaterAmbience(int seed = 0, float seconds = 8f)
    {
        seconds = Math.Clamp(seconds, 2f, 60f);
        const float overlap = 1f;
        int n = Synth.Samples(seconds) + Synth.Samples(overlap);
        var buf = Rent(n, out var arr);
        var noise = new NoiseSource(seed);
        var r = new SynthRandom(seed ^ 0x3A7E);
        var lap = Biquad.BandPass(700f, 0.7f, Rate);
        var trickle = Biquad.BandPass(3000f, 1f, Rate);
        var low = new OnePole(400f, Rate);
        var flutter = new OnePole(20f, Rate);
        float w1 = r.Range(0.3f, 0.4f), w2 = r.Range(0.5f, 0.6f), p1 = r.Range(0f, 6.28f), p2 = r.Range(0f, 6.28f);
        for (int i = 0; i < n; i++)
        {
            float s = i / (float)Rate;
            float a = 0.5f + 0.5f * MathF.Sin(6.2832f * w1 * s + p1), b = 0.5f + 0.5f * MathF.Sin(6.2832f * w2 * s + p2);
            // Swells between 0.3 and 1.0; squaring a keeps the water low for longer and makes the
            // crests shorter.
            float waves = 0.3f + 0.7f * a * a * (0.6f + 0.4f * b);
            float x = 1.0f * low.LowPass(noise.Brown()) + 1.2f * waves * lap.Process(noise.Pink());
            // The noise smoothed at 20 Hz acts as an irregular gate: scaled up, centred on 0.5 and
            // clamped, it opens and shuts the trickle at random.
            x += 0.25f * trickle.Process(noise.White()) * Math.Clamp(0.5f + 8f * flutter.LowPass(noise.White()), 0f, 1f);
            buf[i] = x;
        }
        // One and a half bubbles a second, cut to a whole number: 8 s gives 12.
        int drops = (int)(seconds * 1.5f);
        for (int d = 0; d < drops; d++)
            Bubble(buf[Math.Min(n, Synth.Samples(r.Range(0f, seconds + overlap - 0.1f)))..], r.Range(600f, 1800f), r.Range(0.03f, 0.07f), r.Range(0.05f, 0.12f));
        Synth.RemoveDc(buf, Rate);
        var loop = Synth.Loop(buf, Synth.Samples(overlap));
        Return(arr);
        return Finish("water ambience", loop, 0.4f, edges: false);
    }

    // ---------- pieces ----------

    // a struck metal part: a tick of noise and three bar modes
    private static void Click(Span<float> dst, ref NoiseSource noise, float freq, float amp, float decay)
    {
        Synth.Burst(dst, Rate, ref noise, amp, 0.004f, freq * 0.5f, 9000f);
        Synth.Ping(dst, Rate, freq, amp * 0.5f, decay);
        // The higher modes are weaker and die sooner: with a decay of 0.06 s this one lasts 0.036
        // s and the next 0.024 s.
        Synth.Ping(dst, Rate, freq * 2.756f, amp * 0.3f, decay * 0.6f);
        Synth.Ping(dst, Rate, freq * 5.404f, amp * 0.2f, decay * 0.4f);
    }

    // metal sliding on metal: band-passed noise that swells and fades, slightly gritty
    private static void Slide(Span<float> dst, ref NoiseSource noise, float seconds, float center, float amp)
    {
        // Cut to what is left of the buffer, so a late start is shortened rather than overrunning;
        // with nothing left the loop does not run and nothing is divided by n.
        int n = Math.Min(dst.Length, Synth.Samples(seconds));
        var bp = Biquad.BandPass(center, 2f, Rate);
        var grit = new OnePole(60f, Rate);
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Sin(MathF.PI * i / n);
            // Noise slowed to 60 Hz moves the level between 0.2 and 1.0, which gives the scrape
            // its grit.
            float rough = 0.6f + 0.4f * Math.Clamp(grit.LowPass(noise.White()) * 6f, -1f, 1f);
            dst[i] += amp * env * rough * bp.Process(noise.White()) * 3f;
        }
    }

    // a splash: band-limited noise with a soft 8 ms attack
    private static void Splash(Span<float> dst, ref NoiseSource noise, float amp, float decay)
    {
        var hp = new OnePole(400f, Rate);
        var lp = new OnePole(5000f, Rate);
        int attack = Synth.Samples(0.008f), n = Math.Min(dst.Length, (int)(decay * Rate) + 1);
        // e to the power -6.9078 is about 0.001, so after decay seconds the level is down to a
        // thousandth, or 60 dB. The falling level e starts from amp and is first multiplied after
        // the attack, so the two halves join without a jump.
        float k = MathF.Exp(-6.9078f / (decay * Rate)), e = amp;
        for (int i = 0; i < n; i++)
        {
            float g = i < attack ? amp * (i + 1f) / attack : (e *= k);
            dst[i] += g * lp.LowPass(hp.HighPass(noise.White()));
        }
    }

    // a bubble: a sine whose pitch rises as it dies
    private static void Bubble(Span<float> dst, float freq, float seconds, float amp)
    {
        int n = Math.Min(dst.Length, Synth.Samples(seconds));
        // A start at the very end of the buffer leaves nothing to draw, and the divisions by n
        // below need at least one sample.
        if (n == 0) return;
        // Over its life the pitch climbs by a factor of 1.6, say from 1000 to 1600 Hz, while the
        // level falls to about a thousandth.
        float ratio = MathF.Pow(1.6f, 1f / n), f = freq, phase = 0f, k = MathF.Exp(-6.9078f / n), e = amp;
        int attack = Synth.Samples(0.002f);
        for (int i = 0; i < n; i++)
        {
            float g = i < attack ? amp * (i + 1f) / attack : (e *= k);
            dst[i] += g * MathF.Sin(2f * MathF.PI * phase);
            phase += f / Rate; phase -= MathF.Floor(phase);
            f *= ratio;
        }
    }

    // a bird's note: a gliding whistle in a smooth window
    private static void Chirp(Span<float> dst, float from, float to, float seconds, float amp)
    {
        int n = Math.Min(dst.Length, Synth.Samples(seconds));
        if (n == 0) return;
        // Equal ratio per sample, so the glide sounds even to the ear; both pitches must be above
        // zero.
        float ratio = MathF.Pow(to / from, 1f / n), f = from, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            // The squared half-sine starts and ends at zero with no slope, so the note needs no
            // separate fade.
            float w = MathF.Sin(MathF.PI * i / n);
            dst[i] += amp * w * w * MathF.Sin(2f * MathF.PI * phase);
            phase += f / Rate; phase -= MathF.Floor(phase);
            f *= ratio;
        }
    }

    /// <summary>
    /// The pool may hand out an array longer than n that still holds old samples, so the span is
    /// cut to n and zeroed. The caller keeps the array itself, because that and not the span has to
    /// go back through Return.
    /// </summary>
    private static Span<float> Rent(int n, out float[] array)
    {
        array = ArrayPool<float>.Shared.Rent(n);
        var s = array.AsSpan(0, n);
        s.Clear();
        return s;
    }

    /// <summary>
    /// Call it once, after the last use of any span over the array; the pool may lend it out again
    /// straight away.
    /// </summary>
    private static void Return(float[] array) => ArrayPool<float>.Shared.Return(array);

    /// <summary>
    /// Fills in the shared rate. Leave edges on for one-shots and turn it off for loops.
    /// </summary>
    private static AudioClip Finish(string name, float[] buf, float peak, bool edges = true) => Synth.Finish(name, buf, peak, Rate, edges);
}
