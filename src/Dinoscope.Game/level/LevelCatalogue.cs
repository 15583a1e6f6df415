using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Game.creatures;

namespace Dinoscope.Game.level;

/// <summary>A level data file that cannot be used; the message lists every problem found.</summary>
public sealed class LevelCatalogueException(string message) : Exception(message);

/// <summary>
/// The level catalogue: one <see cref="LevelRecord"/> per level (catalogue entry, theme, reward, start,
/// creatures, bot hints), read from the data file shipped with the game. Adding a level is adding a record.
/// </summary>
public sealed class LevelCatalogue
{
    /// <summary>
    /// Must match the embedded resource's manifest name exactly, upper and lower case included, or
    /// LoadShipped throws.
    /// </summary>
    public const string ResourceName = "Dinoscope.data.levels.json";

    /// <summary>
    /// Private, so a catalogue comes out of Parse with its records already checked and in level
    /// order; the index arithmetic here and in Find relies on that order.
    /// </summary>
    private LevelCatalogue(LevelRecord[] records)
    {
        Records = records;
        // These arrays are filled once and handed out as they are, so a caller that writes to an
        // entry changes it for whoever reads the same catalogue later.
        Levels = new UIcontrol.LevelInfo[records.Length];
        Themes = new int[records.Length];
        // entry 0 is never read: entry n is level n's reward
        Rewards = new int[records.Length + 1];
        for (int i = 0; i < records.Length; i++)
        {
            Levels[i] = records[i].Info;
            Themes[i] = records[i].Theme;
            // Shifted by one against the other two arrays: with 3 levels Rewards has 4 entries,
            // and level 3's reward is Rewards[3] while its theme is Themes[2].
            Rewards[i + 1] = records[i].Reward;
        }
    }

    /// <summary>Entry <c>n − 1</c> is level <c>n</c>.</summary>
    public IReadOnlyList<LevelRecord> Records { get; }
    /// <summary>Entry <c>n − 1</c> describes level <c>n</c>.</summary>
    public UIcontrol.LevelInfo[] Levels { get; }
    /// <summary>Entry <c>n</c> is the reward of level <c>n</c>; entry 0 is never read.</summary>
    public int[] Rewards { get; }
    /// <summary>Entry <c>n − 1</c> is the theme number of level <c>n</c>.</summary>
    public int[] Themes { get; }
    public int Count => Records.Count;

    /// <summary>Level <paramref name="number"/>'s record, or null outside the catalogue.</summary>
    public LevelRecord? Find(int number) => number >= 1 && number <= Records.Count ? Records[number - 1] : null;

    /// <summary>
    /// Null until the first read of Shipped. A load that throws leaves it null, so the next read
    /// tries again.
    /// </summary>
    private static LevelCatalogue? _shipped;

    /// <summary>The catalogue shipped with the game, read once.</summary>
    public static LevelCatalogue Shipped => _shipped ??= LoadShipped();

    private static LevelCatalogue LoadShipped()
    {
        // The lookup gives null for a name it cannot find, and the throw turns that into a message
        // naming the resource instead of a null reference further on.
        using var stream = typeof(LevelCatalogue).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new LevelCatalogueException($"the level data {ResourceName} is missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// The invariant culture keeps the name the same whatever the player's regional settings; theme
    /// 3 gives "Theme3_new".
    /// </summary>
    public static string SceneNameOfTheme(int theme) => "Theme" + theme.ToString(CultureInfo.InvariantCulture) + "_new";

    /// <summary>
    /// The field lists hold optional fields as well as required ones. A newly read field must be
    /// added to its list too, or Unknown reports it and the whole file is refused.
    /// </summary>
    private static readonly string[] RootFields = { "levels" };
    private static readonly string[] LevelFields = { "level", "theme", "reward", "target", "bodypart", "health", "time", "icon", "text", "goal", "start", "creatures", "bot", "infrared", "protect", "timed" };
    private static readonly string[] CreatureFields = { "species", "diet", "behaviour", "target", "bearing", "distance", "facing", "seed", "path", "prey", "wave" };
    private static readonly string[] ProtectFields = { "animal", "bearing", "distance", "facing", "seed" };

    /// <summary>Reads and checks a catalogue; throws with every problem listed.</summary>
    public static LevelCatalogue Parse(string json)
    {
        JsonDocument doc;
        // Comments and trailing commas are let through, so the data file can be annotated by hand;
        // other syntax errors become a LevelCatalogueException, the same type as the other
        // failures here.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LevelCatalogueException($"level data is not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            // Faults in the outer shape throw at once, because without a list of levels there is
            // nothing further to check. The kind is tested first since TryGetProperty throws on an
            // element that is not an object.
            if (root.ValueKind != JsonValueKind.Object) throw new LevelCatalogueException("level data must be a JSON object with a \"levels\" array");
            if (!root.TryGetProperty("levels", out var levelsEl) || levelsEl.ValueKind != JsonValueKind.Array || levelsEl.GetArrayLength() == 0)
                throw new LevelCatalogueException("level data needs a non-empty \"levels\" array");

            // One Reader serves the whole file, so its list gathers problems across levels.
            var r = new Reader();
            r.Unknown(root, RootFields, "level data");
            int n = levelsEl.GetArrayLength();
            var records = new LevelRecord[n];
            // The position decides the level number: entry 0 is read as level 1, and the entry's
            // own "level" field is only compared with it.
            for (int i = 0; i < n; i++) records[i] = r.Level(levelsEl[i], i + 1);
            if (r.Problems.Count > 0) throw new LevelCatalogueException("level data has problems:\n  " + string.Join("\n  ", r.Problems));
            return new LevelCatalogue(records);
        }
    }

    /// <summary>Reads fields, collecting every problem instead of stopping at the first.</summary>
    private sealed class Reader
    {
        public readonly List<string> Problems = new();

        public LevelRecord Level(JsonElement e, int expected)
        {
            string where = $"level entry {expected}";
            var info = new UIcontrol.LevelInfo();
            if (e.ValueKind != JsonValueKind.Object)
            {
                Problems.Add($"{where}: not an object");
                // Fills the slot so the remaining levels are still read; the problem just added
                // makes Parse throw before this record is used.
                return new LevelRecord(expected, 1, 0, info, default, Array.Empty<LevelCreature>(), BotHints.Default);
            }
            Unknown(e, LevelFields, where);
            int number = Int(e, "level", where, 1, int.MaxValue);
            // Int returns 0 after reporting a missing or bad number, and 0 is below the allowed
            // minimum, so the test for 0 avoids a second message about the same field. An entry in
            // third place that says 4 is reported here.
            if (number != 0 && number != expected) Problems.Add($"{where}: says level {number}; levels must be listed in order from 1");
            info.Totaltarget = Int(e, "target", where, 1, 100);
            info.Targethealthvalue = Int(e, "health", where, 1, 100_000);
            info.Leveltimervalue = Int(e, "time", where, 10, 3600);
            // Str has already reported a null, so keeping the initial text here, like the "target"
            // icon below, just lets reading continue; neither makes the field optional.
            info.Leveltargettextstring = Str(e, "text", where) ?? info.Leveltargettextstring;
            info.Leveltypeimagetype = Engine.UI.Sprite.Icon(Str(e, "icon", where) ?? "target");
            string? part = Str(e, "bodypart", where);
            if (part != null)
            {
                // Reached only with a text in hand: a missing "bodypart" was reported by Str, and
                // the null test above keeps it from being reported twice.
                if (Named<UIcontrol.LevelInfo.Bodyparttarget>(part, out var bp)) info.Levelbodyparttarget = bp;
                else Problems.Add($"{where}: bodypart '{part}' is not one of {Names<UIcontrol.LevelInfo.Bodyparttarget>()}");
            }
            int theme = Int(e, "theme", where, 1, 99);
            int reward = Int(e, "reward", where, 0, 1_000_000);
            var start = Start(e, where);
            var creatures = Creatures(e, where);
            var bot = Bot(e, where);
            // Bool accepts an absent field silently, so the presence of "infrared" is checked
            // separately to make each level state it. "timed" may be left out and then counts as
            // true.
            if (!e.TryGetProperty("infrared", out _)) Problems.Add($"{where}: \"infrared\" is missing (true for a level only sniper guns are taken into)");
            bool infrared = Bool(e, "infrared", where, fallback: false);
            info.Timed = Bool(e, "timed", where, fallback: true);

            var protect = Protect(e, where);
            // Prey numbers can be checked only now that both lists are read. With two protected
            // animals, 0 and 1 are valid and 2 is reported; -1 means the creature hunts none and
            // passes both tests, even when the level protects nothing.
            foreach (var c in creatures)
                if (c.Prey >= protect.Count)
                    Problems.Add($"{where}: a {c.Species} hunts protected animal {c.Prey}, but the level protects {protect.Count} (numbered from 0)");
                else if (c.Prey >= 0 && c.Diet != CreateAI.AIcatogery.Carnivals)
                    Problems.Add($"{where}: a {c.Species} hunts protected animal {c.Prey} but only \"Carnivals\" hunt");

            string? goal = null;
            // Str reports an absent field, so an optional one is looked up first. Prey, path and
            // shootingDistance are handled the same way.
            if (e.TryGetProperty("goal", out _)) goal = Str(e, "goal", where);
            // An empty protect list is passed as null, so code using the record sees "no protected
            // animals" in one form whether the field was absent or an empty array.
            var record = new LevelRecord(expected, theme, reward, info, start, creatures, bot, infrared, protect.Count > 0 ? protect : null, goal);
            info.Levelgoal = record.Goal;
            // Measures the goal the record returns rather than the JSON field, so the limit also
            // holds when the level gives no "goal" of its own.
            if (record.Goal.Length > LevelRecord.MaxGoalLength)
                Problems.Add($"{where}: the goal \"{record.Goal}\" is longer than {LevelRecord.MaxGoalLength} characters; give the level a shorter \"goal\"");
            // One pass notes whether both kinds occur. A level with no creatures leaves both false
            // and gets no wave message, since Creatures has already reported the empty list.
            bool anyWave = false, anyAtStart = false;
            foreach (var c in creatures) { anyWave |= c.Wave; anyAtStart |= !c.Wave; }
            if (anyWave && !anyAtStart) Problems.Add($"{where}: every creature is in the wave; the level needs one to hunt from the start");
            // Skipped when the list is empty or the target number failed to read and became 0, as
            // those are already reported. A level asking for 5 with 4 target creatures is caught
            // here, since it could not be completed.
            if (creatures.Count > 0 && info.Totaltarget > 0 && record.TargetCount < info.Totaltarget)
                Problems.Add($"{where}: needs {info.Totaltarget} target creatures but lists {record.TargetCount}");
            return record;
        }

        private LevelStart Start(JsonElement e, string where)
        {
            // Obj has reported the reason when it returns false, so the default start needs no
            // message of its own.
            if (!Obj(e, "start", where, out var s)) return default;
            return new LevelStart(Point(s, "at", where + " start"), Point(s, "lookAt", where + " start"));
        }

        private List<LevelCreature> Creatures(JsonElement e, string where)
        {
            var list = new List<LevelCreature>();
            // The kind test comes before GetArrayLength, which throws on anything but an array.
            if (!e.TryGetProperty("creatures", out var arr) || arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() == 0)
            {
                Problems.Add($"{where}: \"creatures\" must be a non-empty array");
                return list;
            }
            for (int i = 0; i < arr.GetArrayLength(); i++)
            {
                var c = arr[i];
                // Messages count creatures from 1, while protected animals are counted from 0 so
                // that their number matches what "prey" refers to.
                string at = $"{where} creature {i + 1}";
                if (c.ValueKind != JsonValueKind.Object) { Problems.Add($"{at}: not an object"); continue; }
                Unknown(c, CreatureFields, at);
                var species = Choice<CreateAI.AItype>(c, "species", at);
                var diet = Choice<CreateAI.AIcatogery>(c, "diet", at);
                var behaviour = Choice<CreateAI.Behaviourtype>(c, "behaviour", at);
                bool target = Bool(c, "target", at, fallback: true);
                int seed = Int(c, "seed", at, 0, int.MaxValue);
                RunnerPath? path = null;
                float bearing = 0f, distance = 0f, facing = 0f;
                // A creature with a path takes its place from the path: bearing, distance and
                // facing are then not read and stay 0. Without a path all three are required.
                if (c.TryGetProperty("path", out _)) path = Path(c, at);
                else
                {
                    bearing = Float(c, "bearing", at, -360f, 360f);
                    distance = Float(c, "distance", at, 1f, 1000f);
                    facing = Float(c, "facing", at, -360f, 360f);
                }
                // -1 stands for no prey, because 0 is a valid index into the protect list.
                int prey = -1;
                if (c.TryGetProperty("prey", out _)) prey = Int(c, "prey", at, 0, 99);
                bool wave = Bool(c, "wave", at, fallback: false);
                // hunters and runners set off with the level; a wave holds back only ordinary creatures
                if (wave && prey >= 0) Problems.Add($"{at}: a hunter of a protected animal cannot come in a wave");
                if (wave && path != null) Problems.Add($"{at}: a runner cannot come in a wave");
                list.Add(new LevelCreature(species, diet, behaviour, target, bearing, distance, facing, seed, path, prey, wave));
            }
            return list;
        }

        private List<ProtectedAnimal> Protect(JsonElement e, string where)
        {
            var list = new List<ProtectedAnimal>();
            // Absent is fine and gives an empty list; present but not an array is a problem.
            if (!e.TryGetProperty("protect", out var arr)) return list;
            if (arr.ValueKind != JsonValueKind.Array) { Problems.Add($"{where}: \"protect\" must be an array of animals"); return list; }
            for (int i = 0; i < arr.GetArrayLength(); i++)
            {
                var a = arr[i];
                string at = $"{where} protected animal {i}";
                if (a.ValueKind != JsonValueKind.Object) { Problems.Add($"{at}: not an object"); continue; }
                Unknown(a, ProtectFields, at);
                var kind = Choice<Dinoscope.Game.content.species.ProtectedSpecies.Kind>(a, "animal", at);
                list.Add(new ProtectedAnimal(kind, Float(a, "bearing", at, -360f, 360f), Float(a, "distance", at, 1f, 1000f),
                    Float(a, "facing", at, -360f, 360f), Int(a, "seed", at, 0, int.MaxValue)));
            }
            return list;
        }

        private RunnerPath? Path(JsonElement c, string at)
        {
            if (!Obj(c, "path", at, out var p)) return null;
            string where = at + " path";
            var loop = new List<int>();
            if (p.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.Array && l.GetArrayLength() > 0)
            {
                // Takes whole numbers from 0 up, so 1.5, -1 and "2" are each reported. Whether the
                // theme has a waypoint of that number is not checked here.
                foreach (var k in l.EnumerateArray())
                    if (k.ValueKind == JsonValueKind.Number && k.TryGetInt32(out int v) && v >= 0) loop.Add(v);
                    else Problems.Add($"{where}: \"loop\" holds '{k}', not a waypoint number");
            }
            else Problems.Add($"{where}: \"loop\" must be a non-empty array of the theme's loop waypoint numbers");
            var then = new List<Vector2>();
            // "then" may be left out and gives an empty list, unlike "loop", "from" and "escape",
            // which are required.
            if (p.TryGetProperty("then", out var th))
            {
                if (th.ValueKind != JsonValueKind.Array) Problems.Add($"{where}: \"then\" must be an array of [x, z] points");
                else foreach (var q in th.EnumerateArray()) then.Add(Pair(q, where + " then"));
            }
            return new RunnerPath(Point(p, "from", where), loop, then, Point(p, "escape", where));
        }

        private BotHints Bot(JsonElement e, string where)
        {
            // Without a "bot" object the level takes the default hints; with one, each hint left
            // out falls back separately.
            if (!e.TryGetProperty("bot", out var b)) return BotHints.Default;
            if (b.ValueKind != JsonValueKind.Object) { Problems.Add($"{where}: \"bot\" must be an object"); return BotHints.Default; }
            float range = BotHints.DefaultShootingDistance;
            if (b.TryGetProperty("shootingDistance", out _)) range = Float(b, "shootingDistance", where + " bot", 5f, 1000f);
            return new BotHints(range, Bool(b, "useLens", where + " bot", fallback: false));
        }

        // ---- fields ----

        public void Unknown(JsonElement e, string[] known, string where)
        {
            // Names are compared exactly, so "Wave" is reported as unknown. Without this check a
            // misspelt optional field would quietly take its fallback.
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(known, p.Name) < 0) Problems.Add($"{where}: unknown field \"{p.Name}\" (known: {string.Join(", ", known)})");
        }

        private bool Obj(JsonElement e, string name, string where, out JsonElement v)
        {
            // On false, v may be an unset element or one of the wrong kind, so callers must return
            // without reading it.
            if (!e.TryGetProperty(name, out v)) { Problems.Add($"{where}: \"{name}\" is missing"); return false; }
            if (v.ValueKind != JsonValueKind.Object) { Problems.Add($"{where}: \"{name}\" must be an object"); return false; }
            return true;
        }

        private Vector2 Point(JsonElement e, string name, string where)
        {
            if (!e.TryGetProperty(name, out var v)) { Problems.Add($"{where}: \"{name}\" is missing"); return default; }
            return Pair(v, $"{where} \"{name}\"");
        }

        private Vector2 Pair(JsonElement v, string where)
        {
            // The order matters: the length and the items can be read only once the value is known
            // to be an array, and && stops at the first test that fails.
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
            {
                var p = new Vector2(v[0].GetSingle(), v[1].GetSingle());
                // A number too large for a float, such as 1e39, can come back as infinity, so it
                // falls through to the problem below.
                if (float.IsFinite(p.X) && float.IsFinite(p.Y)) return p;
            }
            Problems.Add($"{where}: must be an [x, z] pair of numbers");
            return default;
        }

        /// <summary>An optional true or false.</summary>
        private bool Bool(JsonElement e, string name, string where, bool fallback)
        {
            // Only an absent field takes the fallback silently; an explicit null is present and is
            // reported.
            if (!e.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Problems.Add($"{where}: \"{name}\" must be true or false");
            return fallback;
        }

        private T Choice<T>(JsonElement e, string name, string where) where T : struct, System.Enum
        {
            string? s = Str(e, name, where);
            // Str has reported the cause already; the default is the enum's zero value and merely
            // fills the gap.
            if (s == null) return default;
            if (Named<T>(s, out var v)) return v;
            Problems.Add($"{where}: {name} '{s}' is not one of {Names<T>()}");
            return default;
        }

        private int Int(JsonElement e, string name, string where, int min, int max)
        {
            if (!e.TryGetProperty(name, out var v)) { Problems.Add($"{where}: \"{name}\" is missing"); return 0; }
            // TryGetInt32 refuses fractions and numbers beyond the int range, so 2.5 and
            // 3000000000 both end here.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x)) { Problems.Add($"{where}: \"{name}\" must be a whole number"); return 0; }
            // Both ends are allowed: "time" accepts 10 and 3600, while 9 is reported and read as
            // 0. That 0 can lie outside the range, so later checks must allow for it.
            if (x < min || x > max) { Problems.Add($"{where}: \"{name}\" is {x}; it must be from {min} to {max}"); return 0; }
            return x;
        }

        private float Float(JsonElement e, string name, string where, float min, float max)
        {
            if (!e.TryGetProperty(name, out var v)) { Problems.Add($"{where}: \"{name}\" is missing"); return 0f; }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float x) || !float.IsFinite(x)) { Problems.Add($"{where}: \"{name}\" must be a number"); return 0f; }
            if (x < min || x > max) { Problems.Add($"{where}: \"{name}\" is {x}; it must be from {min} to {max}"); return 0f; }
            return x;
        }

        private string? Str(JsonElement e, string name, string where)
        {
            if (!e.TryGetProperty(name, out var v)) { Problems.Add($"{where}: \"{name}\" is missing"); return null; }
            // Text of spaces alone counts as empty; accepted text is returned untrimmed.
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) { Problems.Add($"{where}: \"{name}\" must be a non-empty text"); return null; }
            return v.GetString();
        }

        // names only, exactly as the game spells them: a number or another case is a typo, not a value
        private static bool Named<T>(string s, out T value) where T : struct, System.Enum
        {
            foreach (var v in System.Enum.GetValues<T>())
                if (v.ToString() == s) { value = v; return true; }
            value = default;
            return false;
        }

        private static string Names<T>() where T : struct, System.Enum => string.Join(", ", System.Enum.GetNames<T>());
    }
}
