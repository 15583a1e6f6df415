using System.Text.Json;
using Dinoscope.Engine.Core;

namespace Dinoscope.Game.level;

/// <summary>A level data file that cannot be used; the message lists every problem found.</summary>
public sealed class LevelCatalogueException(string message) : Exception(message);

/// <summary>
/// The level catalogue: one entry per level (target, body-part rule, creature health, time limit,
/// objective text, type icon, theme) and the coin reward of each level, read from the data file shipped
/// with the game.
/// </summary>
public sealed class LevelCatalogue
{
    public const string ResourceName = "Dinoscope.data.levels.json";

    private LevelCatalogue(UIcontrol.LevelInfo[] levels, int[] rewards, int[] themes)
    {
        Levels = levels;
        Rewards = rewards;
        Themes = themes;
    }

    /// <summary>Entry <c>n − 1</c> describes level <c>n</c>.</summary>
    public UIcontrol.LevelInfo[] Levels { get; }
    /// <summary>Entry <c>n</c> is the reward of level <c>n</c>; entry 0 is never read.</summary>
    public int[] Rewards { get; }
    /// <summary>Entry <c>n − 1</c> is the theme number of level <c>n</c>.</summary>
    public int[] Themes { get; }
    public int Count => Levels.Length;

    private static LevelCatalogue? _shipped;

    /// <summary>The catalogue shipped with the game, read once.</summary>
    public static LevelCatalogue Shipped => _shipped ??= LoadShipped();

    private static LevelCatalogue LoadShipped()
    {
        using var stream = typeof(LevelCatalogue).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new LevelCatalogueException($"the level data {ResourceName} is missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static string SceneNameOfTheme(int theme) => "Theme" + theme.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_new";

    /// <summary>Reads and checks a catalogue; throws with every problem listed.</summary>
    public static LevelCatalogue Parse(string json)
    {
        var problems = new List<string>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LevelCatalogueException($"level data is not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelCatalogueException("level data must be a JSON object with \"levels\" and \"rewards\"");
            if (!root.TryGetProperty("levels", out var levelsEl) || levelsEl.ValueKind != JsonValueKind.Array || levelsEl.GetArrayLength() == 0)
                throw new LevelCatalogueException("level data needs a non-empty \"levels\" array");
            if (!root.TryGetProperty("rewards", out var rewardsEl) || rewardsEl.ValueKind != JsonValueKind.Array)
                throw new LevelCatalogueException("level data needs a \"rewards\" array (entry n is the reward of level n; entry 0 unused)");

            int n = levelsEl.GetArrayLength();
            var levels = new UIcontrol.LevelInfo[n];
            var themes = new int[n];
            for (int i = 0; i < n; i++)
            {
                var e = levelsEl[i];
                string where = $"level entry {i + 1}";
                if (e.ValueKind != JsonValueKind.Object) { problems.Add($"{where}: not an object"); levels[i] = new UIcontrol.LevelInfo(); continue; }
                int number = Int(e, "level", where, problems, 1, int.MaxValue);
                if (number != 0 && number != i + 1) problems.Add($"{where}: says level {number}; levels must be listed in order from 1");
                var info = new UIcontrol.LevelInfo
                {
                    Totaltarget = Int(e, "target", where, problems, 1, 100),
                    Targethealthvalue = Int(e, "health", where, problems, 1, 100_000),
                    Leveltimervalue = Int(e, "time", where, problems, 10, 3600),
                    Leveltargettextstring = Str(e, "text", where, problems) ?? "TAKE DOWN ALL TARGETS",
                    Leveltypeimagetype = Engine.UI.Sprite.Icon(Str(e, "icon", where, problems) ?? "target"),
                };
                string? part = Str(e, "bodypart", where, problems);
                if (part != null)
                {
                    if (Enum.TryParse<UIcontrol.LevelInfo.Bodyparttarget>(part, ignoreCase: false, out var bp) && Enum.IsDefined(bp) && !int.TryParse(part, out _))
                        info.Levelbodyparttarget = bp;
                    else problems.Add($"{where}: bodypart '{part}' is not one of Other, Brain, Lungs, Heart, Weakpoint");
                }
                themes[i] = Int(e, "theme", where, problems, 1, 99);
                levels[i] = info;
            }

            var rewards = new int[rewardsEl.GetArrayLength()];
            for (int i = 0; i < rewards.Length; i++)
            {
                if (rewardsEl[i].ValueKind != JsonValueKind.Number || !rewardsEl[i].TryGetInt32(out rewards[i]) || rewards[i] < 0)
                    problems.Add($"reward {i}: must be a whole number of coins, 0 or more");
            }
            if (rewards.Length != n + 1)
                problems.Add($"rewards has {rewards.Length} entries; it needs {n + 1} (entry n is the reward of level n, entry 0 unused)");

            if (problems.Count > 0) throw new LevelCatalogueException("level data has problems:\n  " + string.Join("\n  ", problems));
            return new LevelCatalogue(levels, rewards, themes);
        }
    }

    private static int Int(JsonElement e, string name, string where, List<string> problems, int min, int max)
    {
        if (!e.TryGetProperty(name, out var v)) { problems.Add($"{where}: \"{name}\" is missing"); return 0; }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x)) { problems.Add($"{where}: \"{name}\" must be a whole number"); return 0; }
        if (x < min || x > max) { problems.Add($"{where}: \"{name}\" is {x}; it must be from {min} to {max}"); return 0; }
        return x;
    }

    private static string? Str(JsonElement e, string name, string where, List<string> problems)
    {
        if (!e.TryGetProperty(name, out var v)) { problems.Add($"{where}: \"{name}\" is missing"); return null; }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) { problems.Add($"{where}: \"{name}\" must be a non-empty text"); return null; }
        return v.GetString();
    }
}
