namespace Dinoscope.Engine.Audio;

/// <summary>
/// Clips by name and variant, made once per process on first use and shared after: synthesis is slow
/// and the same sound serves every level.
/// </summary>
public static class ClipBank
{
    // each clip is made outside the lock, so clips wanted on several threads are made side by side
    private static readonly Dictionary<(string Name, int Variant), Lazy<AudioClip>> Clips = new();

    /// <summary>The clip of that name and variant; <paramref name="make"/> builds it (given the variant) the first time.</summary>
    public static AudioClip Get(string name, int variant, Func<int, AudioClip> make)
    {
        Lazy<AudioClip>? clip;
        lock (Clips)
        {
            if (!Clips.TryGetValue((name, variant), out clip))
            {
                clip = new Lazy<AudioClip>(() => make(variant), LazyThreadSafetyMode.ExecutionAndPublication);
                Clips[(name, variant)] = clip;
            }
        }
        try { return clip.Value; }
        catch
        {
            // a failed make is not kept: the next call tries again, as before
            lock (Clips)
                if (Clips.TryGetValue((name, variant), out var kept) && ReferenceEquals(kept, clip)) Clips.Remove((name, variant));
            throw;
        }
    }

    public static bool Contains(string name, int variant)
    {
        lock (Clips) return Clips.TryGetValue((name, variant), out var clip) && clip.IsValueCreated;
    }
}
