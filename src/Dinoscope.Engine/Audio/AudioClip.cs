using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Audio;

/// <summary>
/// A mono sound held in memory as float samples in [-1, 1]. Clips are immutable once made; the backend
/// uploads one the first time a voice plays it and keeps its copy in <see cref="BackendHandle"/>.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>
    /// Wraps <paramref name="samples"/> (not copied). Values outside [-1, 1] are clamped and non-finite
    /// ones zeroed, with one warning, so a bad generator cannot blow up a speaker or a backend.
    /// </summary>
    public AudioClip(string name, float[]? samples, int sampleRate = DefaultSampleRate)
    {
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        if (sampleRate <= 0)
        {
            Log.Warn($"audio clip '{Name}': sample rate {sampleRate} is not positive; using {DefaultSampleRate}");
            sampleRate = DefaultSampleRate;
        }
        SampleRate = sampleRate;
        if (samples == null)
        {
            Log.Warn($"audio clip '{Name}' has no samples; it will be silent");
            samples = Array.Empty<float>();
        }
        int fixedUp = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (s >= -1f && s <= 1f) continue; // also false for NaN
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            fixedUp++;
        }
        if (fixedUp > 0) Log.Warn($"audio clip '{Name}': {fixedUp} samples were outside [-1, 1] or not finite");
        _samples = samples;
    }

    /// <summary>A clip from signed 16-bit PCM (mono).</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate = DefaultSampleRate)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < f.Length; i++) f[i] = pcm[i] / 32768f;
        return new AudioClip(name, f, sampleRate);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public int SampleCount => _samples.Length;

    /// <summary>Duration in seconds at normal pitch.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>The samples; treat as read-only (backends may have uploaded them already).</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Whatever the audio backend keeps for this clip (its uploaded buffer); engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The samples as signed 16-bit PCM, for backends that want integers.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(_samples[i] * 32767f);
        return pcm;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s @ {SampleRate} Hz)";
}
