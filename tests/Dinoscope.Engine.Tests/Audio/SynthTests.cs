/*
 * Tests the synthesiser and the audio clip by measuring the samples they produce. The synthesiser
 * calls work in place on a float buffer that the test owns, so a test makes a buffer, runs one or
 * more calls over it and then measures its loudness, peak, zero crossings or single samples. Times
 * in seconds become indexes through Synth.Samples, and the calls that take a rate share one
 * constant.
 */
using Dinoscope.Engine.Audio;

namespace Dinoscope.Engine.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = Synth.DefaultRate;

    [Theory]
    // filter, cutoff or centre, test tone, expected gain range
    [InlineData("low", 1000f, 100f, 0.9f, 1.01f)]
    [InlineData("low", 1000f, 8000f, 0f, 0.2f)]
    [InlineData("high", 1000f, 100f, 0f, 0.15f)]
    [InlineData("high", 1000f, 8000f, 0.8f, 1.01f)] // one pole: gentle
    [InlineData("band", 1000f, 1000f, 0.9f, 1.01f)]
    [InlineData("band", 1000f, 100f, 0f, 0.1f)]
    [InlineData("band", 1000f, 8000f, 0f, 0.1f)]
    public void Filters_pass_and_stop_the_bands_they_are_for(string filter, float corner, float tone, float min, float max)
    {
        var buf = Synth.Buffer(0.5f);
        Synth.Sine(buf, Rate, tone, 1f);
        // Leaves out the first tenth of a second, as the later measurement does, so the ratio of
        // the two is the filter's gain on the same stretch of tone.
        float before = Synth.Rms(buf.AsSpan(Rate / 10));
        switch (filter)
        {
            case "low": Synth.LowPass(buf, Rate, corner); break;
            case "high": Synth.HighPass(buf, Rate, corner); break;
            default: Synth.BandPass(buf, Rate, corner, 4f); break;
        }
        float after = Synth.Rms(buf.AsSpan(Rate / 10)); // past the filter's settling
        Assert.InRange(after / before, min, max);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_run_at_their_frequency_within_full_scale(Waveform wave)
    {
        var buf = Synth.Buffer(1f);
        Synth.Osc(buf, Rate, wave, 441f, 441f, 0.8f);
        int rising = 0;
        // A cycle has one step from below zero to zero or above, so 441 Hz over one second gives
        // about 441. The range allows one either way for a cycle cut off at the ends of the
        // buffer.
        for (int i = 1; i < buf.Length; i++)
            if (buf[i - 1] < 0f && buf[i] >= 0f) rising++;
        Assert.InRange(rising, 440, 442);
        Assert.InRange(Synth.Peak(buf), 0.7f, 1f);
    }

    [Fact]
    public void Noise_is_seeded_and_coloured_darker_from_white_to_brown()
    {
        float Brightness(NoiseColor c, int seed)
        {
            var n = new NoiseSource(seed);
            var buf = Synth.Buffer(1f);
            Synth.Noise(buf, ref n, c, 1f);
            double d = 0;
            for (int i = 1; i < buf.Length; i++) d += MathF.Abs(buf[i] - buf[i - 1]);
            // The mean step between neighbouring samples grows with high frequencies. Dividing by
            // the RMS takes loudness out of the comparison, and the floor of 1e-6 avoids dividing
            // by zero on a silent buffer.
            return (float)(d / buf.Length) / MathF.Max(1e-6f, Synth.Rms(buf));
        }

        Assert.Equal(Brightness(NoiseColor.Pink, 9), Brightness(NoiseColor.Pink, 9));
        Assert.NotEqual(Brightness(NoiseColor.Pink, 9), Brightness(NoiseColor.Pink, 10));
        float white = Brightness(NoiseColor.White, 1), pink = Brightness(NoiseColor.Pink, 1), brown = Brightness(NoiseColor.Brown, 1);
        Assert.True(white > pink && pink > brown, $"white {white}, pink {pink}, brown {brown}");
    }

    [Fact]
    public void Envelopes_shape_the_level_over_time()
    {
        var buf = Synth.Buffer(1f);
        Array.Fill(buf, 1f);
        Synth.Adsr(buf, Rate, attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.2f);
        Assert.Equal(0.5f, buf[Synth.Samples(0.05f)], 2);   // half way up
        Assert.Equal(1f, buf[Synth.Samples(0.1f) - 1], 2);  // top of the attack
        Assert.Equal(0.5f, buf[Synth.Samples(0.5f)], 2);    // sustain
        // The release fills the last 0.2 s of the one-second buffer, from 0.8 to 1.0, so at 0.9
        // the sustain level of 0.5 has halved to 0.25.
        Assert.Equal(0.25f, buf[Synth.Samples(0.9f)], 2);   // half way through the release
        Assert.Equal(0f, buf[^1], 3);

        // The envelope above scaled the buffer in place, so it has to be filled with ones again.
        Array.Fill(buf, 1f);
        Synth.ExpDecay(buf, Rate, decay: 0.5f, attack: 0f);
        Assert.Equal(1f, buf[0], 3);
        Assert.Equal(0.001f, buf[Synth.Samples(0.5f)], 4);   // -60 dB at the decay time
    }

    [Fact]
    public void Bad_samples_are_repaired_when_a_clip_is_made()
    {
        var clip = new AudioClip("bad", [0.5f, 2f, float.NaN, -3f, float.PositiveInfinity], 0);
        // Finite values are clamped to -1..1, while NaN and infinity become silence: infinity
        // gives 0, not 1.
        Assert.Equal([0.5f, 1f, 0f, -1f, 0f], clip.Samples.ToArray());
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.Equal(0f, new AudioClip("none", null).Length);
        // Full scale is 32767 on both sides: 0.5 * 32767 = 16383.5 rounds to 16384, and -1 gives
        // -32767.
        Assert.Equal([16384, -32767], new AudioClip("pcm", [0.5f, -1f]).ToPcm16());
    }
}
