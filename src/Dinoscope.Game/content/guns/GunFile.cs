/*
 * Turns the JSON text of the gun data into GunInfo records, one for each entry of the "guns" array
 * that is an object. Read parses the text and passes the entries in turn to Gun, which walks the
 * nested blocks and builds the record. Gun reads fields through one Fields object, whose problem
 * list is the same one the caller receives. A bad field never stops the reading, so a returned
 * record may hold fallback values, and the guns can be relied on only when the problem list is
 * empty.
 */
using System.Numerics;
using System.Text.Json;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.guns;

/// <summary>
/// Reads the gun data file into records, collecting every problem of form (missing, unknown or mistyped
/// fields) instead of stopping at the first. Whether the guns make sense together is
/// <see cref="GunCatalogue.Check"/>'s business.
/// </summary>
internal static class GunFile
{
    private static readonly string[] RootFields = { "guns" };
    /// <summary>
    /// These lists serve the unknown-field check and its message only; they read nothing. A new
    /// field needs its name here and a read in Gun, or entries that use it are reported as unknown.
    /// </summary>
    private static readonly string[] GunFields = { "gun", "name", "class", "price", "shown", "handling", "sound", "scope", "look" };
    private static readonly string[] ShownFields = { "power", "damage", "bullets", "infrared" };
    private static readonly string[] HandlingFields = { "damage", "magazine", "reserve", "fireDelay", "reloadTime", "scopedFov", "weaponFov", "weaponAimFov", "recoil" };
    private static readonly string[] SoundFields = { "heavyReport" };
    /// <summary>
    /// The list covers both kinds of sight, so a "length" or "tube" on a non-telescopic one is
    /// neither read nor reported.
    /// </summary>
    private static readonly string[] ScopeFields = { "kind", "reticle", "ink", "height", "length", "tube", "objective" };
    private static readonly string[] LookFields = { "frame", "wood", "stock", "stockDark", "metal", "metalDark", "accent", "barrelLength", "barrelRadius", "muzzleBrake", "bipod", "magazine", "flash" };

    public static List<GunInfo> Read(string json, out List<string> problems)
    {
        problems = new List<string>();
        var guns = new List<GunInfo>();
        JsonDocument doc;
        // A syntax error leaves no tree to walk, so it gives a single problem and an empty list.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { problems.Add($"not valid JSON: {e.Message}"); return guns; }
        // The elements are views into the document and can't be read once it is disposed, so each
        // record must be complete inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("guns", out var arr) || arr.ValueKind != JsonValueKind.Array)
            {
                problems.Add("gun data must be a JSON object with a \"guns\" array");
                return guns;
            }
            var r = new Fields(problems);
            r.Unknown(root, RootFields, "gun data");
            for (int i = 0; i < arr.GetArrayLength(); i++)
            {
                // Null comes back only for an entry that isn't an object. An entry with bad fields
                // is still added, and a skipped one makes later list positions differ from the
                // entry numbers in the messages.
                var g = Gun(r, arr[i], i);
                if (g != null) guns.Add(g);
            }
        }
        return guns;
    }

    /// <summary>
    /// The number in expected is the entry's place in the array and only labels messages; it isn't
    /// compared with the "gun" field.
    /// </summary>
    private static GunInfo? Gun(Fields r, JsonElement e, int expected)
    {
        string where = $"gun entry {expected}";
        if (e.ValueKind != JsonValueKind.Object) { r.Problems.Add($"{where}: not an object"); return null; }
        r.Unknown(e, GunFields, where);
        int index = r.Int(e, "gun", where, 0, 1000);
        // The name is read early so that later messages can carry it, as in "gun entry 3 (?)" when
        // it is missing.
        string name = r.Str(e, "name", where) ?? "?";
        where = $"gun entry {expected} ({name})";
        var cls = r.Choice<GunClass>(e, "class", where);
        int price = r.Int(e, "price", where, 0, 10_000_000);

        var shown = new GunStats(0, 1, 1, false);
        if (r.Obj(e, "shown", where, out var s))
        {
            r.Unknown(s, ShownFields, where + " shown");
            shown = new GunStats(r.Int(s, "power", where + " shown", 0, 100), r.Int(s, "damage", where + " shown", 1, 100_000),
                r.Int(s, "bullets", where + " shown", 1, 1000), r.Bool(s, "infrared", where + " shown"));
        }

        int damage = 1, magazine = 1, reserve = 0;
        // These values survive only if the whole block is missing or isn't an object, which costs
        // one problem line instead of nine. Inside a present block a bad field gets its minimum
        // instead: scopedFov is 15 without "handling", but 1 when only that field is absent.
        float fireDelay = 1f, reloadTime = 1f, scopedFov = 15f, weaponFov = 50f, weaponAimFov = 40f, recoil = 1f;
        if (r.Obj(e, "handling", where, out var h))
        {
            string at = where + " handling";
            r.Unknown(h, HandlingFields, at);
            damage = r.Int(h, "damage", at, 1, 100_000);
            magazine = r.Int(h, "magazine", at, 1, 1000);
            reserve = r.Int(h, "reserve", at, 0, 100_000);
            fireDelay = r.Float(h, "fireDelay", at, 0.01f, 60f);
            reloadTime = r.Float(h, "reloadTime", at, 0.05f, 60f);
            scopedFov = r.Float(h, "scopedFov", at, 1f, 179f);
            weaponFov = r.Float(h, "weaponFov", at, 1f, 179f);
            weaponAimFov = r.Float(h, "weaponAimFov", at, 1f, 179f);
            recoil = r.Float(h, "recoil", at, 0.01f, 10f);
        }

        bool heavyReport = false;
        if (r.Obj(e, "sound", where, out var snd))
        {
            r.Unknown(snd, SoundFields, where + " sound");
            heavyReport = r.Bool(snd, "heavyReport", where + " sound");
        }

        var scope = new GunScope(ScopeKind.Telescopic, Reticle.Duplex, 0.06f);
        if (r.Obj(e, "scope", where, out var sc))
        {
            string at = where + " scope";
            r.Unknown(sc, ScopeFields, at);
            var kind = r.Choice<ScopeKind>(sc, "kind", at);
            var reticle = r.Choice<Reticle>(sc, "reticle", at);
            float height = r.Float(sc, "height", at, 0.001f, 1f);
            // the red dot is built onto its frame: only a telescopic sight has a tube of its own
            float length = 0f, tube = 0f, objective = 0f;
            // If "kind" was bad it holds the enum's zero value, and that decides whether the three
            // tube fields are asked for.
            if (kind == ScopeKind.Telescopic)
            {
                length = r.Float(sc, "length", at, 0.001f, 2f);
                tube = r.Float(sc, "tube", at, 0.001f, 0.5f);
                objective = r.Float(sc, "objective", at, 0.001f, 0.5f);
            }
            scope = new GunScope(kind, reticle, height, length, tube, objective) { Ink = r.Colour(sc, "ink", at) };
        }

        var look = new GunLook(Vector4.One, Vector4.One, Vector4.One, Vector4.One, Vector4.One, GunFrame.Hunting, false, 0.5f, 0.01f, false, false, MagazineKind.Box, 1f);
        if (r.Obj(e, "look", where, out var l))
        {
            string at = where + " look";
            r.Unknown(l, LookFields, at);
            // The five colours share a type and go in by position, so swapping two would still
            // compile.
            look = new GunLook(r.Colour(l, "stock", at), r.Colour(l, "stockDark", at), r.Colour(l, "metal", at), r.Colour(l, "metalDark", at), r.Colour(l, "accent", at),
                r.Choice<GunFrame>(l, "frame", at), r.Bool(l, "wood", at), r.Float(l, "barrelLength", at, 0.05f, 3f), r.Float(l, "barrelRadius", at, 0.001f, 0.1f),
                r.Bool(l, "muzzleBrake", at), r.Bool(l, "bipod", at), r.Choice<MagazineKind>(l, "magazine", at), r.Float(l, "flash", at, 0.05f, 10f));
        }

        return new GunInfo(index, name, cls, damage, magazine, reserve, fireDelay, reloadTime, scopedFov, weaponFov, weaponAimFov,
            recoil, heavyReport, scope, look, price, shown);
    }

    /// <summary>Typed reads of one field each; a bad field adds a line and gives a harmless value.</summary>
    private sealed class Fields(List<string> problems)
    {
        public readonly List<string> Problems = problems;

        /// <summary>
        /// Names are compared exactly, so "Price" is reported as unknown and "price" as missing. A
        /// repeated name isn't reported; the lookup takes the last one.
        /// </summary>
        public void Unknown(JsonElement e, string[] known, string where)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(known, p.Name) < 0) Problems.Add($"{where}: unknown field \"{p.Name}\" (known: {string.Join(", ", known)})");
        }

        /// <summary>
        /// Use v only when the result is true. A JSON null counts as present and gets the "must be
        /// an object" message.
        /// </summary>
        public bool Obj(JsonElement e, string name, string where, out JsonElement v)
        {
            if (!e.TryGetProperty(name, out v)) { Problems.Add($"{where}: \"{name}\" is missing"); return false; }
            if (v.ValueKind != JsonValueKind.Object) { Problems.Add($"{where}: \"{name}\" must be an object"); return false; }
            return true;
        }

        public int Int(JsonElement e, string name, string where, int min, int max)
        {
            if (!e.TryGetProperty(name, out var v)) { Problems.Add($"{where}: \"{name}\" is missing"); return min; }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x)) { Problems.Add($"{where}: \"{name}\" must be a whole number"); return min; }
            // A value out of range falls to the minimum, not to the nearer bound: a price of
            // 20,000,000 becomes 0, not 10,000,000.
            if (x < min || x > max) { Problems.Add($"{where}: \"{name}\" is {x}; it must be from {min} to {max}"); return min; }
            return x;
        }

        public float Float(JsonElement e, string name, string where, float min, float max)
        {
            if (!e.TryGetProperty(name, out var v)) { Problems.Add($"{where}: \"{name}\" is missing"); return min; }
            // A number too large for a float can parse as infinity, which the finite test turns
            // away.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float x) || !float.IsFinite(x)) { Problems.Add($"{where}: \"{name}\" must be a number"); return min; }
            if (x < min || x > max) { Problems.Add($"{where}: \"{name}\" is {x}; it must be from {min} to {max}"); return min; }
            return x;
        }

        public bool Bool(JsonElement e, string name, string where)
        {
            if (!e.TryGetProperty(name, out var v)) { Problems.Add($"{where}: \"{name}\" is missing"); return false; }
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Problems.Add($"{where}: \"{name}\" must be true or false");
            return false;
        }

        /// <summary>
        /// The text is returned untrimmed, so a choice with a stray space around it won't match.
        /// </summary>
        public string? Str(JsonElement e, string name, string where)
        {
            if (!e.TryGetProperty(name, out var v)) { Problems.Add($"{where}: \"{name}\" is missing"); return null; }
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) { Problems.Add($"{where}: \"{name}\" must be a non-empty text"); return null; }
            return v.GetString();
        }

        /// <summary>An [r, g, b] triple of 0-255.</summary>
        public Vector4 Colour(JsonElement e, string name, string where)
        {
            if (!e.TryGetProperty(name, out var v)) { Problems.Add($"{where}: \"{name}\" is missing"); return Vector4.One; }
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
            {
                Span<int> c = stackalloc int[3];
                bool ok = true;
                // The kind test must come before TryGetInt32, which throws on a non-number. [255,
                // 128, 300] fails on its last part and gives Vector4.One.
                for (int i = 0; i < 3; i++) ok &= v[i].ValueKind == JsonValueKind.Number && v[i].TryGetInt32(out c[i]) && c[i] is >= 0 and <= 255;
                if (ok) return Colors.Rgb255(c[0], c[1], c[2]);
            }
            Problems.Add($"{where}: \"{name}\" must be [r, g, b] with each from 0 to 255");
            return Vector4.One;
        }

        // names only, exactly as the game spells them: a number or another case is a typo, not a value
        public T Choice<T>(JsonElement e, string name, string where) where T : struct, Enum
        {
            string? s = Str(e, name, where);
            // Str has already reported the problem, so a second line would only repeat it.
            if (s == null) return default;
            foreach (var v in Enum.GetValues<T>())
                if (v.ToString() == s) return v;
            Problems.Add($"{where}: {name} '{s}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
            return default;
        }
    }
}
