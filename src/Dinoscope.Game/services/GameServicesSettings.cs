/*
 * Loads the leaderboard, achievement and rival data from a JSON resource embedded in the assembly.
 * The first use of Shipped runs LoadShipped, then Parse, which lets the deserializer settle the
 * shape of the data and Check settle its sense. Any problem Check reports stops the load with a
 * GameServicesSettingsException, and the result is cached only on success. Code that looks up
 * achievements by id can therefore rely on the ids in Shipped being filled in and unique.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dinoscope.Game.services;

/// <summary>A game-services settings file that cannot be used; the message lists every problem found.</summary>
public sealed class GameServicesSettingsException(string message) : Exception(message);

/// <summary>
/// The leaderboard, the ten achievements with the level each is tied to, and the rival hunters on the
/// board. Read once from the data file shipped with the game.
/// </summary>
public sealed class GameServicesSettings
{
    public const string ResourceName = "Dinoscope.data.services.json";
    /// <summary>
    /// Check demands exactly this number, so adding an achievement to the data file means changing
    /// this constant too.
    /// </summary>
    public const int AchievementCount = 10;
    public const int MaxNameLength = 40;

    public required BoardSettings Leaderboard { get; init; }
    public required List<AchievementSettings> Achievements { get; init; }
    public required List<RivalSettings> Rivals { get; init; }

    public sealed class BoardSettings
    {
        public required string Id { get; init; }
        public required string Title { get; init; }
    }

    public sealed class AchievementSettings
    {
        public required string Id { get; init; }
        /// <summary>The level whose completion unlocks it.</summary>
        public required int Level { get; init; }
        public required string Title { get; init; }
        public required string Description { get; init; }
    }

    public sealed class RivalSettings
    {
        public required string Name { get; init; }
        public required long Score { get; init; }
    }

    /// <summary>The achievement with <paramref name="id"/>, or null.</summary>
    public AchievementSettings? Achievement(string id)
    {
        // The comparison is case-sensitive. Check refuses repeated ids, so in parsed settings the
        // first match is the only one.
        foreach (var a in Achievements) if (a.Id == id) return a;
        return null;
    }

    /// <summary>
    /// Keys are camel case, and an unknown key is an error rather than being ignored, so a typing
    /// mistake in the data file shows up at load.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private static GameServicesSettings? _shipped;

    /// <summary>The settings shipped with the game, read once.</summary>
    public static GameServicesSettings Shipped => _shipped ??= LoadShipped();

    private static GameServicesSettings LoadShipped()
    {
        // The stream is null when no embedded resource has exactly this name, so renaming or
        // moving the data file must keep the constant in step.
        using var stream = typeof(GameServicesSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new GameServicesSettingsException($"the game-services settings {ResourceName} are missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static GameServicesSettings Parse(string json)
    {
        GameServicesSettings? s;
        // Broken JSON, a value of the wrong type and a missing required property all end up here
        // and leave as the settings exception.
        try { s = JsonSerializer.Deserialize<GameServicesSettings>(json, Options); }
        catch (JsonException e) { throw new GameServicesSettingsException($"game-services settings: {e.Message}"); }
        // The JSON literal null deserializes to null without an error, so it needs a test of its
        // own.
        if (s == null) throw new GameServicesSettingsException("game-services settings: the file is empty");
        var problems = s.Check();
        if (problems.Count > 0) throw new GameServicesSettingsException("game-services settings: " + string.Join("; ", problems));
        return s;
    }

    /// <summary>Every problem of sense, in one list.</summary>
    public List<string> Check()
    {
        // Problems are added to a list instead of thrown, so one pass finds them all; an empty
        // list means the settings can be used.
        var p = new List<string>();
        if (string.IsNullOrWhiteSpace(Leaderboard.Id)) p.Add("leaderboard.id is empty");
        if (Achievements.Count != AchievementCount) p.Add($"there are {Achievements.Count} achievements, the game has {AchievementCount}");
        // Ordinal comparison matches the lookup in Achievement: "a1" and "A1" count as two
        // different ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in Achievements)
        {
            // A blank id is reported but never put in the set, so two blank ones are listed as
            // missing twice and not as duplicates.
            if (string.IsNullOrWhiteSpace(a.Id)) p.Add("an achievement has no id");
            else if (!ids.Add(a.Id)) p.Add($"achievement id \"{a.Id}\" appears twice");
            // Level numbers start at 1. Two achievements may name the same level, as only ids have
            // to be unique.
            if (a.Level < 1) p.Add($"achievement \"{a.Id}\": level {a.Level} is not a level number");
            if (string.IsNullOrWhiteSpace(a.Title) || string.IsNullOrWhiteSpace(a.Description)) p.Add($"achievement \"{a.Id}\" needs a title and a description");
        }
        // An empty rival list passes, since there is no minimum number.
        foreach (var r in Rivals)
        {
            // A name of 40 characters passes and one of 41 is reported; a name of spaces alone
            // counts as empty.
            if (string.IsNullOrWhiteSpace(r.Name) || r.Name.Length > MaxNameLength) p.Add($"rival \"{r.Name}\" needs a name of 1 to {MaxNameLength} characters");
            // Zero is an allowed score.
            if (r.Score < 0) p.Add($"rival \"{r.Name}\": a score cannot be negative");
        }
        return p;
    }
}
