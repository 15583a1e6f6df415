/*
 * Runs every SoundBank recipe through one set of signal checks: sample rate, length, range,
 * loudness, repeatability and a clean end. Recipes holds one row per sound, with a delegate that
 * takes the seed and flags that choose the checks. The test renders a clip with seed 3, measures
 * it, renders it again to compare, and then checks either the loop seam or the fade to silence.
 */
using Dinoscope.Engine.Audio;
using Dinoscope.Game.content;

namespace Dinoscope.Game.Tests.content;

public sealed class SoundBankTests
{
    /// <summary>
    /// The clips must come out at the synth's default rate; the window for the loudness check is
    /// derived from it too.
    /// </summary>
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
        // The length is compared in whole samples through the synth's own conversion, so rounding
        // cannot differ. The rifle row, for instance, asks for 0.45 + 1.6 * 0.5 = 1.25 seconds.
        Assert.Equal(Synth.Samples(seconds), clip.SampleCount);
        for (int i = 0; i < s.Length; i++)
            Assert.True(float.IsFinite(s[i]) && s[i] >= -1f && s[i] <= 1f, $"{name}: sample {i} is {s[i]}");
        // The peak sets a floor as well as a ceiling, and the RMS check after it catches a clip
        // that is one short spike followed by near silence.
        Assert.InRange(Synth.Peak(s), 0.3f, 0.96f);
        Assert.True(Synth.Rms(s) > 0.01f, $"{name} is nearly silent");

        // The second call renders a new clip with the same seed, so hidden state carried between
        // calls would show up as a difference.
        Assert.True(s.SequenceEqual(make(3).Samples), $"{name} differs between two runs with one seed");
        if (seeded) Assert.False(s.SequenceEqual(make(4).Samples), $"{name} ignores its seed");

        if (loops)
        {
            // the jump from the last sample back to the first is no bigger than the signal's own steps
            double sum = 0;
            for (int i = 1; i < s.Length; i++) sum += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
            // Root mean square of the differences between neighbouring samples; n samples have n -
            // 1 of them. If it is 0.01, the seam may jump by anything under 0.05.
            float typicalStep = (float)Math.Sqrt(sum / (s.Length - 1));
            Assert.True(MathF.Abs(s[0] - s[^1]) < 5f * typicalStep,
                $"{name}: seam jump {MathF.Abs(s[0] - s[^1])} against typical step {typicalStep}");
            // and the loudness carries on across the seam (no dip or swell where the cross-fade is)
            int w = Rate / 4;
            // Compares the first and last quarter second. The shortest looping row lasts 3.5
            // seconds, so the two windows do not overlap. A head of 0.2 against a tail of 0.1
            // gives 2, the largest ratio allowed.
            float head = Synth.Rms(s[..w]), tail = Synth.Rms(s[^w..]);
            Assert.InRange(head / tail, 0.5f, 2f);
        }
        else
        {
            // A one-shot clip that stops away from zero would be heard as a click, so its last
            // sample must be almost silent.
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends on a click");
        }
    }
}
