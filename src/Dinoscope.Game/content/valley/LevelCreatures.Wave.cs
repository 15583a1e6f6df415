using Dinoscope.Game.level;

namespace Dinoscope.Game.content.valley;

public static partial class LevelCreatures
{
    public const string WaveName = "Wave";

    /// <summary>The level's wave object, when any of its creatures come in later; null otherwise.</summary>
    private static Wavescript? WaveOf(Transform parent, LevelRecord record)
    {
        int held = 0;
        foreach (var c in record.Creatures) if (c.Wave) held++;
        if (held == 0) return null;
        var wave = new GameObject(WaveName, parent).AddComponent<Wavescript>();
        wave.Allanimals = new GameObject?[0];
        return wave;
    }

    /// <summary>Adds a marker to the wave, in the record's order; it stays hidden (and unspawned) until released.</summary>
    private static void Hold(Wavescript wave, GameObject marker)
    {
        marker.SetActive(false);
        var list = wave.Allanimals;
        Array.Resize(ref list, list.Length + 1);
        list[^1] = marker;
        wave.Allanimals = list;
    }
}
