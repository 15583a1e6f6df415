using Dinoscope.Engine.Audio;

namespace Dinoscope.Game.content;

/// <summary>
/// The two front-end loops: a slow, wide pad with a soft bell melody for the main menu, and a brisker
/// plucked pattern over a drum pulse for the other pages. Each is made once and loops seamlessly: notes
/// that ring past the end are folded back onto the start.
/// </summary>
public static class MenuMusic
{
    private const int Rate = Synth.DefaultRate;
    private static AudioClip? _menu, _selection;
    private static readonly object Gate = new();

    public static AudioClip Menu()
    {
        lock (Gate) return _menu ??= MakeMenu();
    }

    public static AudioClip Selection()
    {
        lock (Gate) return _selection ??= MakeSelection();
    }

    // A minor, F, C, G: two bars each at 72 beats a minute
    private static AudioClip MakeMenu()
    {
        const float beat = 60f / 72f;
        float bar = beat * 4f, length = bar * 4f;
        var buf = new float[Synth.Samples(length + 4f)];
        float[][] chords = { new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f }, new[] { 261.63f, 329.63f, 392f }, new[] { 196f, 246.94f, 293.66f } };
        for (int c = 0; c < 4; c++)
        {
            var at = Synth.At(buf, c * bar);
            foreach (float f in chords[c])
            {
                // two slightly detuned voices make the pad breathe
                var voice = at[..Math.Min(at.Length, Synth.Samples(bar + 1.5f))];
                Synth.Fm(voice, Rate, f, 1f, 0.6f, 0.16f, 2f, bar + 1.5f);
                Synth.Fm(voice, Rate, f * 1.004f, 2f, 0.3f, 0.1f, 1.5f, bar + 1.5f);
            }
            Synth.Fm(at, Rate, chords[c][0] / 2f, 1f, 1.2f, 0.3f, 0.8f, bar);
        }
        float[] melody = { 659.25f, 587.33f, 523.25f, 493.88f, 523.25f, 440f, 392f, 440f };
        for (int n = 0; n < melody.Length; n++)
            Synth.Fm(Synth.At(buf, n * beat * 2f + beat), Rate, melody[n], 3.5f, 1.4f, 0.14f, 0.4f, 1.6f);
        return Loop("menu music", buf, length, 0.45f);
    }

    // the same chords, quicker: eighth-note plucks and a soft kick
    private static AudioClip MakeSelection()
    {
        const float beat = 60f / 104f;
        float bar = beat * 4f, length = bar * 4f;
        var buf = new float[Synth.Samples(length + 2f)];
        float[][] chords = { new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f }, new[] { 261.63f, 329.63f, 392f }, new[] { 196f, 246.94f, 293.66f } };
        for (int c = 0; c < 4; c++)
        {
            for (int e = 0; e < 8; e++)
            {
                float t = c * bar + e * beat / 2f;
                float f = chords[c][e % 3] * (e >= 4 ? 2f : 1f);
                Synth.Fm(Synth.At(buf, t), Rate, f, 2f, 1.8f, 0.16f, 0.15f, 0.5f);
            }
            for (int b = 0; b < 4; b++)
                Synth.Thump(Synth.At(buf, c * bar + b * beat), Rate, 110f, 45f, 0.35f, 0.25f);
            Synth.Fm(Synth.At(buf, c * bar), Rate, chords[c][0] / 2f, 1f, 0.8f, 0.25f, 1f, bar);
        }
        return Loop("selection music", buf, length, 0.4f);
    }

    private static AudioClip Loop(string name, float[] buf, float length, float peak)
    {
        int n = Synth.Samples(length);
        var loop = new float[n];
        for (int i = 0; i < buf.Length; i++) loop[i % n] += buf[i];
        return Synth.Finish(name, loop, peak, Rate, edges: false);
    }
}
