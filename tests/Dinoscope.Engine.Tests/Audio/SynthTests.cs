using Dinoscope.Engine.Audio;

namespace Dinoscope.Engine.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = Synth.DefaultRate;

    // recipe, its length in seconds, whether the seed changes it, whether it must loop seamlessly
    public static TheoryData<string, Func<int, AudioClip>, float, bool, bool> Recipes => new()
    {
        { "rifle", s => SoundBank.Gunshot(GunshotStyle.Rifle, s), 0.45f + 1.6f * 0.5f, true, false },
        { "sniper", s => SoundBank.Gunshot(GunshotStyle.Sniper, s), 0.45f + 1.6f * 0.9f, true, false },
        { "assault", s => SoundBank.Gunshot(GunshotStyle.Assault, s), 0.45f + 1.6f * 0.3f, true, false },
        { "reload", SoundBank.Reload, 1.0f, true, false },
        { "bolt", SoundBank.BoltAction, 0.75f, true, false },
        { "shell", SoundBank.ShellCase, 0.4f, true, false },
        { "empty", SoundBank.EmptyClick, 0.12f, true, false },
        { "zoom in", s => SoundBank.Zoom(true, s), 0.22f, true, false },
        { "footstep", SoundBank.FootstepGround, 0.25f, true, false },
        { "footstep water", SoundBank.FootstepWater, 0.45f, true, false },
        { "land", SoundBank.Land, 0.35f, true, false },
        { "hurt", s => SoundBank.Hurt(s), 0.38f, true, false },
        { "small roar", s => SoundBank.Roar(s, 0f), 1.3f, true, false },
        { "big roar", s => SoundBank.Roar(s, 1f), 2.3f, true, false },
        { "bite", SoundBank.Bite, 0.4f, true, false },
        { "impact", SoundBank.Impact, 0.3f, true, false },
        { "ui click", _ => SoundBank.UiClick(), 0.06f, false, false },
        { "ui pop", _ => SoundBank.UiPop(), 0.13f, false, false },
        { "coin", _ => SoundBank.Coin(), 0.5f, false, false },
        { "level complete", _ => SoundBank.LevelComplete(), 1.0f, false, false },
        { "level fail", _ => SoundBank.LevelFail(), 1.1f, false, false },
        { "ambience", s => SoundBank.Ambience(s, 6f), 6f, true, true },
        { "quiet ambience", s => SoundBank.Ambience(s, 3.5f, wind: 0.2f, birds: 0f, insects: 1f), 3.5f, true, true },
        { "water", s => SoundBank.WaterAmbience(s, 4f), 4f, true, true },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_is_audible_in_range_deterministic_and_as_long_as_asked(
        string name, Func<int, AudioClip> make, float seconds, bool seeded, bool loops)
    {
        var clip = make(3);
        var s = clip.Samples;

        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(Synth.Samples(seconds), clip.SampleCount);
        for (int i = 0; i < s.Length; i++)
            Assert.True(float.IsFinite(s[i]) && s[i] >= -1f && s[i] <= 1f, $"{name}: sample {i} is {s[i]}");
        Assert.InRange(Synth.Peak(s), 0.3f, 0.96f);
        Assert.True(Synth.Rms(s) > 0.01f, $"{name} is nearly silent");

        Assert.True(s.SequenceEqual(make(3).Samples), $"{name} differs between two runs with one seed");
        if (seeded) Assert.False(s.SequenceEqual(make(4).Samples), $"{name} ignores its seed");

        if (loops)
        {
            // the jump from the last sample back to the first is no bigger than the signal's own steps
            double sum = 0;
            for (int i = 1; i < s.Length; i++) sum += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
            float typicalStep = (float)Math.Sqrt(sum / (s.Length - 1));
            Assert.True(MathF.Abs(s[0] - s[^1]) < 5f * typicalStep,
                $"{name}: seam jump {MathF.Abs(s[0] - s[^1])} against typical step {typicalStep}");
            // and the loudness carries on across the seam (no dip or swell where the cross-fade is)
            int w = Rate / 4;
            float head = Synth.Rms(s[..w]), tail = Synth.Rms(s[^w..]);
            Assert.InRange(head / tail, 0.5f, 2f);
        }
        else
        {
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends on a click");
        }
    }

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
        Assert.Equal(0.25f, buf[Synth.Samples(0.9f)], 2);   // half way through the release
        Assert.Equal(0f, buf[^1], 3);

        Array.Fill(buf, 1f);
        Synth.ExpDecay(buf, Rate, decay: 0.5f, attack: 0f);
        Assert.Equal(1f, buf[0], 3);
        Assert.Equal(0.001f, buf[Synth.Samples(0.5f)], 4);   // -60 dB at the decay time
    }

    [Fact]
    public void Bad_samples_are_repaired_when_a_clip_is_made()
    {
        var clip = new AudioClip("bad", [0.5f, 2f, float.NaN, -3f, float.PositiveInfinity], 0);
        Assert.Equal([0.5f, 1f, 0f, -1f, 0f], clip.Samples.ToArray());
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.Equal(0f, new AudioClip("none", null).Length);
        Assert.Equal([16384, -32767], new AudioClip("pcm", [0.5f, -1f]).ToPcm16());
    }
}
