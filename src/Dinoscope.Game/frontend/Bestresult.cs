using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;

namespace Dinoscope.Game.frontend;

/// <summary>
/// The best win of each level, kept as "Bestresult" + the level's number: the kills and the whole seconds
/// left on the clock. More time left is better; on equal time, more kills.
/// </summary>
public readonly record struct Bestresult(int Kills, int Timeleft)
{
    public const string KeyPrefix = "Bestresult";
    /// <summary>No level lasts longer; a stored value beyond it is damaged.</summary>
    private const int MaxSeconds = 24 * 3600;

    public static string Key(int level) => KeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    public bool Beats(Bestresult other) => Timeleft != other.Timeleft ? Timeleft > other.Timeleft : Kills > other.Kills;

    /// <summary>"3 KILLS · 1:27 LEFT"; a level without a time limit has only its kills.</summary>
    public string Describe(bool timed = true)
    {
        string kills = $"{Kills.ToString(CultureInfo.InvariantCulture)} {(Kills == 1 ? "KILL" : "KILLS")}";
        return timed ? $"{kills} · {level.UIcontrol.FormatTime(Timeleft / 60, Timeleft % 60)} LEFT" : kills;
    }

    /// <summary>Keeps a win of <paramref name="level"/> when it beats the stored one; true when it did.</summary>
    public static bool Record(int level, int kills, float secondsLeft)
    {
        if (level < 1) return false;
        int left = float.IsFinite(secondsLeft) ? (int)Math.Clamp(MathF.Floor(secondsLeft), 0f, MaxSeconds) : 0;
        var now = new Bestresult(Math.Max(0, kills), left);
        if (Find(level) is { } best && !now.Beats(best)) return false;
        Prefs.SetString(Key(level), JsonSerializer.Serialize(new Stored { Kills = now.Kills, Timeleft = now.Timeleft }));
        return true;
    }

    /// <summary>The stored best of <paramref name="level"/>, or null when it has none (a damaged one is logged and read as none).</summary>
    public static Bestresult? Find(int level)
    {
        string key = Key(level);
        if (!Prefs.HasKey(key)) return null;
        string text = Prefs.GetString(key);
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(text);
            if (s != null && s.Kills is >= 0 and <= 10_000 && s.Timeleft is >= 0 and <= MaxSeconds) return new Bestresult(s.Kills, s.Timeleft);
        }
        catch (JsonException) { }
        Warn(key, text);
        return null;
    }

    // a damaged value is read on every visit of the list: say so once per value
    private static readonly HashSet<string> Warned = new();

    static Bestresult() => GameStatics.Register(Warned.Clear);

    private static void Warn(string key, string text)
    {
        if (!Warned.Add(key + "=" + text)) return;
        string excerpt = text.Length > 40 ? text[..40] + "…" : text;
        Log.Warn($"'{key}' holds '{excerpt}', not a best result; the level shows none until it is won again");
    }

    private sealed class Stored
    {
        [JsonPropertyName("kills")] public int Kills { get; set; }
        [JsonPropertyName("timeleft")] public int Timeleft { get; set; }
    }
}
