namespace Dinoscope.Engine.Audio;

/// <summary>
/// Clips by name and variant, made once per process on first use and shared after: synthesis is slow
/// and the same sound serves every level.
/// </summary>
public static class ClipBank
{
    private static readonly Dictionary<(string Name, int Variant), AudioClip> Clips = new();

    /// <summary>The clip of that name and variant; <paramref name="make"/> builds it (given the variant) the first time.</summary>
    public static AudioClip Get(string name, int variant, Func<int, AudioClip> make)
    {
        lock (Clips)
        {
            if (!Clips.TryGetValue((name, variant), out var clip))
            {
                clip = make(variant);
                Clips[(name, variant)] = clip;
            }
            return clip;
        }
    }

    public static bool Contains(string name, int variant)
    {
        lock (Clips) return Clips.ContainsKey((name, variant));
    }
}
