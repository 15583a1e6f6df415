using System.Globalization;
using System.Text;
using System.Text.Json;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Storage;

/// <summary>
/// Flat key–value store for everything that survives a restart: integers and strings, one JSON file.
/// Each key has one kind; the store never throws at game code, it logs and falls back to the read's default.
/// Writes are batched: <see cref="Tick"/> writes the file shortly after the first unsaved change; a key
/// named by <see cref="SaveAtOnce"/> is written before the call that changes it returns.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Seconds between the first unsaved change and the write that saves it.</summary>
    public const double FlushDelay = 0.5;

    // Failed writes retry with a growing pause so a read-only disk does not log every frame.
    private const double MaxRetryDelay = 30.0;

    private const string IntsProperty = "ints";
    private const string StringsProperty = "strings";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is meant to be hand-editable while debugging.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _kindWarned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _atOnce = new(StringComparer.Ordinal);
    private readonly List<string> _atOncePrefixes = new();

    private bool _dirty;
    private double _lastTick = double.NaN;
    private double _dirtySince = double.NaN;
    private double _retryDelay = FlushDelay;
    // open SaveTogether scopes, and whether a key saved at once changed inside them
    private int _togetherDepth;
    private bool _atOncePending;

    private PreferenceStore(string? filePath)
    {
        FilePath = filePath;
    }

    /// <summary>The file this store saves to; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True while there are changes the file does not have yet.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Copy of the integer entries, for the debug overlay and traces.</summary>
    public IReadOnlyDictionary<string, int> Ints
    {
        get { lock (_gate) return new SortedDictionary<string, int>(_ints, StringComparer.Ordinal); }
    }

    /// <summary>Copy of the string entries, for the debug overlay and traces.</summary>
    public IReadOnlyDictionary<string, string> Strings
    {
        get { lock (_gate) return new SortedDictionary<string, string>(_strings, StringComparer.Ordinal); }
    }

    /// <summary>A store with no file behind it (tests, tools, and the default before the host opens the real one).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store saved at <paramref name="filePath"/>. A missing file gives an empty store;
    /// an unreadable one is moved aside so the player's old bytes are kept for inspection.
    /// </summary>
    public static PreferenceStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        string fullPath = Path.GetFullPath(filePath);
        var store = new PreferenceStore(fullPath);
        AtomicFile.RemoveLeftovers(fullPath);
        store.Load();
        return store;
    }

    public bool HasKey(string key)
    {
        if (!CheckKey(key, nameof(HasKey))) return false;
        lock (_gate) return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!CheckKey(key, nameof(GetInt))) return defaultValue;
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out int value)) return value;
            // a hand-edited "7" means 7
            if (_strings.TryGetValue(key, out string? text) && TryReadInt(text, out int parsed)) return parsed;
            if (_strings.ContainsKey(key)) WarnKindOnce(key, "a string", "an int");
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!CheckKey(key, nameof(GetString))) return defaultValue;
        lock (_gate)
        {
            if (_strings.TryGetValue(key, out string? value)) return value;
            if (_ints.ContainsKey(key)) WarnKindOnce(key, "an int", "a string");
            return defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        if (!CheckKey(key, nameof(SetInt))) return;
        lock (_gate)
        {
            if (_strings.Remove(key))
            {
                Log.Warn($"Preference '{key}' held a string and is now written as an int; the string value is replaced.");
                _kindWarned.Remove(key);
            }
            else if (_ints.TryGetValue(key, out int old) && old == value)
            {
                return;
            }
            _ints[key] = value;
            MarkDirty();
            if (IsSavedAtOnce(key)) SaveChangedAtOnce();
        }
    }

    public void SetString(string key, string value)
    {
        if (!CheckKey(key, nameof(SetString))) return;
        if (value is null)
        {
            Log.Warn($"Preference '{key}' was written with a null string; storing an empty string.");
            value = "";
        }
        lock (_gate)
        {
            if (_ints.Remove(key))
            {
                Log.Warn($"Preference '{key}' held an int and is now written as a string; the int value is replaced.");
                _kindWarned.Remove(key);
            }
            else if (_strings.TryGetValue(key, out string? old) && old == value)
            {
                return;
            }
            _strings[key] = value;
            MarkDirty();
            if (IsSavedAtOnce(key)) SaveChangedAtOnce();
        }
    }

    /// <summary>
    /// Called once per frame with unscaled seconds since start. Saves once the oldest unsaved change
    /// is <see cref="FlushDelay"/> old, so a burst of writes (a level reward, an unlock) costs one file write.
    /// </summary>
    public void Tick(double unscaledSeconds)
    {
        lock (_gate)
        {
            _lastTick = unscaledSeconds;
            if (!_dirty) return;

            // A change made before the first tick, or a clock that restarted, counts from now.
            if (double.IsNaN(_dirtySince) || unscaledSeconds < _dirtySince) _dirtySince = unscaledSeconds;
            if (unscaledSeconds - _dirtySince < _retryDelay) return;

            Save(unscaledSeconds);
        }
    }

    /// <summary>
    /// Keys holding what the player earned or paid for (coins, owned guns, open levels, rewards taken): a
    /// change to one is on disk before the setter returns, so nothing that shows it can outlive a crash
    /// the change did not. A key ending in '*' names every key that starts with the rest.
    /// </summary>
    public void SaveAtOnce(IEnumerable<string> keys)
    {
        lock (_gate)
        {
            foreach (string key in keys)
            {
                if (string.IsNullOrEmpty(key) || key == "*") Log.Warn("An empty key was named to be saved at once; ignored.");
                else if (key.EndsWith('*')) _atOncePrefixes.Add(key[..^1]);
                else _atOnce.Add(key);
            }
        }
    }

    public bool IsSavedAtOnce(string key)
    {
        lock (_gate)
        {
            if (_atOnce.Contains(key)) return true;
            foreach (string prefix in _atOncePrefixes)
                if (key.StartsWith(prefix, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>
    /// Holds back the writes of keys saved at once until the returned scope (the outermost, when nested)
    /// ends, then writes them in one go: a purchase's gun and its price land together or not at all.
    /// Whatever shows the change comes after the scope.
    /// </summary>
    public SaveScope SaveTogether()
    {
        lock (_gate) _togetherDepth++;
        return new SaveScope(this);
    }

    /// <summary>Ends a <see cref="SaveTogether"/> scope.</summary>
    public readonly struct SaveScope(PreferenceStore store) : IDisposable
    {
        public void Dispose() => store?.EndTogether();
    }

    private void EndTogether()
    {
        lock (_gate)
        {
            if (_togetherDepth == 0)
            {
                Log.Warn("A preferences save scope was ended twice; ignored.");
                return;
            }
            if (--_togetherDepth > 0 || !_atOncePending) return;
            _atOncePending = false;
            if (_dirty) Save(_lastTick);
        }
    }

    // under _gate
    private void SaveChangedAtOnce()
    {
        if (_togetherDepth > 0) _atOncePending = true;
        else Save(_lastTick);
    }

    // under _gate; a failure keeps the changes and leaves the retry to Tick, pausing longer each time
    private void Save(double now)
    {
        if (WriteNow())
        {
            _retryDelay = FlushDelay;
        }
        else
        {
            _dirtySince = now;
            _retryDelay = Math.Min(_retryDelay * 2, MaxRetryDelay);
        }
    }

    /// <summary>Saves now if anything changed (on quit, before a scene switch). Failure keeps the changes for a later try.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_dirty && WriteNow()) _retryDelay = FlushDelay;
        }
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        // The last tick is the best estimate of "now" the store has; the next tick fills it in otherwise.
        _dirtySince = _lastTick;
    }

    private static bool CheckKey(string key, string operation)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        Log.Error($"Preference {operation} called with an empty key; ignored.");
        return false;
    }

    private void WarnKindOnce(string key, string stored, string asked)
    {
        if (_kindWarned.Add(key))
            Log.Warn($"Preference '{key}' holds {stored} but was read as {asked}; returning the read's default.");
    }

    // ---- file ----

    // set when saving would destroy a file we could not read or move aside
    private string? _writeBlocked;
    private bool _writeBlockedLogged;

    private bool WriteNow()
    {
        if (FilePath is null)
        {
            _dirty = false;
            return true;
        }

        if (_writeBlocked != null)
        {
            if (!_writeBlockedLogged)
            {
                Log.Error($"Not saving preferences to {FilePath}: {_writeBlocked}. This run's progress stays in memory so the existing file is not overwritten.");
                _writeBlockedLogged = true;
            }
            _dirty = false;
            _dirtySince = double.NaN;
            return false;
        }

        byte[] bytes = Serialize();
        try
        {
            // A full copy beside the file swapped in, so a crash mid-write never leaves a half file.
            AtomicFile.Write(FilePath, bytes);
            _dirty = false;
            _dirtySince = double.NaN;
            _failureTold = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save preferences to {FilePath}: {e.GetType().Name}: {e.Message.TrimEnd('.')}. Changes are kept in memory and will be retried.");
            if (!_failureTold)
            {
                _failureTold = true;
                try { SaveFailed?.Invoke(PlayerMessage(e)); }
                catch (Exception inner) { Log.Error($"Telling the player about a failed save failed: {inner.Message}"); }
            }
            return false;
        }
    }

    /// <summary>What the player reads when saving fails: the disk is full, the folder cannot be written, or plainly failed.</summary>
    public static string PlayerMessage(Exception e)
    {
        int code = e.HResult & 0xFFFF;
        // ENOSPC and EDQUOT on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows
        if (e is IOException && code is 28 or 122 or 39 or 112) return SaveFailedDiskFull;
        // EROFS, or a folder the game may not write
        if (e is UnauthorizedAccessException || (e is IOException && code is 30)) return SaveFailedReadOnly;
        return SaveFailedOther;
    }

    public const string SaveFailedDiskFull = "Progress could not be saved: the disk is full";
    public const string SaveFailedReadOnly = "Progress could not be saved: the data folder is read-only";
    public const string SaveFailedOther = "Progress could not be saved";

    /// <summary>
    /// Raised with a line for the player the first time a save fails, and again only after a save has
    /// worked since; the store keeps the changes and keeps trying.
    /// </summary>
    public event Action<string>? SaveFailed;

    private bool _failureTold;

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsProperty);
            foreach (var key in _ints.Keys.Order(StringComparer.Ordinal))
                writer.WriteNumber(key, _ints[key]);
            writer.WriteEndObject();
            writer.WriteStartObject(StringsProperty);
            foreach (var key in _strings.Keys.Order(StringComparer.Ordinal))
                writer.WriteString(key, _strings[key]);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        string path = FilePath!;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Log.Error($"Could not create the preferences folder for {path}: {e.Message}");
        }

        // a pipe would hang the launch, a link could read progress from anywhere: only a plain file here is read
        switch (DataFile.Prepare(path, Path.GetDirectoryName(path)!, "The preferences file"))
        {
            case DataFileKind.Refused:
                _writeBlocked = "the existing entry is not a regular file and could not be moved aside";
                return;
            case DataFileKind.Missing:
                Log.Info($"No preferences at {path}; starting with an empty store.");
                return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Error($"Could not read preferences at {path}: {e.GetType().Name}: {e.Message.TrimEnd('.')}. Starting with an empty store.");
            // an unreadable file may still hold real progress: never replace it blindly
            _writeBlocked = "the existing file could not be read";
            return;
        }

        _unreadable = 0;
        string? problem = Parse(bytes);
        if (problem is null)
        {
            Log.Info($"Loaded preferences from {path} ({_ints.Count} ints, {_strings.Count} strings).");
            // the next save drops the values we could not read, so keep the player's file as it was
            if (_unreadable > 0) MoveAside(path, $"{_unreadable} value(s) could not be read", keepOriginal: true);
            return;
        }

        _ints.Clear();
        _strings.Clear();
        MoveAside(path, problem);
    }

    /// <summary>Fills the store from the file's bytes; returns why the file as a whole is unusable, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems add a byte order mark; the JSON reader does not accept one.
        if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            return $"not valid JSON ({e.Message})";
        }
        catch (ArgumentException e)
        {
            // invalid UTF-8 surfaces here on some paths
            return $"not valid JSON ({e.Message})";
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"the top level is {Describe(root.ValueKind)}, not an object";

            JsonElement ints = default, strings = default;
            var unknown = new List<string>();
            foreach (JsonProperty section in root.EnumerateObject())
            {
                if (section.NameEquals(IntsProperty)) ints = section.Value;
                else if (section.NameEquals(StringsProperty)) strings = section.Value;
                else unknown.Add(section.Name);
            }

            bool hasInts = ints.ValueKind != JsonValueKind.Undefined;
            bool hasStrings = strings.ValueKind != JsonValueKind.Undefined;
            // "{}" is an empty store; an object of something else is not ours and must not be overwritten unseen.
            if (!hasInts && !hasStrings && unknown.Count > 0)
                return "it has neither an \"ints\" nor a \"strings\" section";
            foreach (string name in unknown)
                Log.Warn($"Preferences file {FilePath}: ignoring unknown section '{name}'.");
            if (hasInts && ints.ValueKind != JsonValueKind.Object)
                return $"\"ints\" is {Describe(ints.ValueKind)}, not an object";
            if (hasStrings && strings.ValueKind != JsonValueKind.Object)
                return $"\"strings\" is {Describe(strings.ValueKind)}, not an object";

            if (hasInts)
            {
                foreach (JsonProperty entry in ints.EnumerateObject())
                {
                    if (entry.Name.Length == 0)
                        Log.Warn($"Preferences file {FilePath}: skipping an int entry with an empty key.");
                    else if (TryReadInt(entry.Value, out int value))
                        _ints[entry.Name] = value;
                    else
                    {
                        _unreadable++;
                        Log.Warn($"Preferences file {FilePath}: skipping int '{entry.Name}', its value {Truncate(entry.Value.GetRawText())} is not a 32-bit integer.");
                    }
                }
            }

            if (hasStrings)
            {
                foreach (JsonProperty entry in strings.EnumerateObject())
                {
                    if (entry.Name.Length == 0)
                        Log.Warn($"Preferences file {FilePath}: skipping a string entry with an empty key.");
                    else if (entry.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Number))
                    {
                        _unreadable++;
                        Log.Warn($"Preferences file {FilePath}: skipping string '{entry.Name}', its value {Truncate(entry.Value.GetRawText())} is not a string.");
                    }
                    else if (_ints.ContainsKey(entry.Name))
                        Log.Warn($"Preferences file {FilePath}: '{entry.Name}' appears as both int and string; keeping the int.");
                    else if (entry.Value.ValueKind == JsonValueKind.Number)
                        _strings[entry.Name] = entry.Value.GetRawText(); // a hand-typed 5 means "5"
                    else
                        _strings[entry.Name] = entry.Value.GetString()!;
                }
            }
        }
        return null;
    }

    // values in the file that could not be read as what their section holds
    private int _unreadable;

    private static bool TryReadInt(JsonElement value, out int result)
    {
        result = 0;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt32(out result)) return true;
            // 5750.0 is 5750; a fraction or a number out of range is not an int
            return value.TryGetDouble(out double d) && TryWhole(d, out result);
        }
        return value.ValueKind == JsonValueKind.String && TryReadInt(value.GetString()!, out result);
    }

    private static bool TryReadInt(string text, out int result)
    {
        result = 0;
        if (text.Length > 40) return false;
        if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out result))
            return true;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && TryWhole(d, out result);
    }

    private static bool TryWhole(double d, out int result)
    {
        result = 0;
        if (!double.IsFinite(d) || Math.Floor(d) != d || d < int.MinValue || d > int.MaxValue) return false;
        result = (int)d;
        return true;
    }

    private void MoveAside(string path, string problem, bool keepOriginal = false)
    {
        string aside = DataFile.AsideName(path);

        try
        {
            if (keepOriginal)
            {
                File.Copy(path, aside, overwrite: false);
                Log.Warn($"Preferences at {path}: {problem}. Kept a copy of the file as {aside}; the readable values are in use.");
            }
            else
            {
                File.Move(path, aside);
                Log.Warn($"Preferences at {path} could not be used: {problem}. Moved the file to {aside} and started with an empty store.");
            }
        }
        catch (Exception e)
        {
            Log.Error($"Preferences at {path}: {problem}. Keeping it as {aside} failed ({e.Message}). The file will not be written over.");
            _writeBlocked = "the unusable file could not be moved aside";
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    private static string Truncate(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
