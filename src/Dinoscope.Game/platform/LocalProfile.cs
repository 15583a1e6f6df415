using System.Globalization;
using System.Text.Json;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Game.platform;

/// <summary>
/// The player's game-services profile in the data folder: the name, whether they are signed in, the
/// achievements unlocked with their times and the scores posted per leaderboard. Saved whole and
/// atomically after every change; a file that cannot be read is moved aside and a fresh profile starts.
/// </summary>
public sealed class LocalProfile
{
    public const string FileName = "profile.json";
    /// <summary>
    /// Read accepts exactly this number, so raising it without teaching Read the old layout makes
    /// existing profiles count as unreadable.
    /// </summary>
    public const int Version = 1;
    public const int MaxNameLength = 16;
    /// <summary>Scores kept per board: the best ones.</summary>
    public const int MaxScoresPerBoard = 50;

    public readonly record struct PostedScore(long Value, DateTime At);

    public string? FilePath { get; }
    public string PlayerName { get; set; } = "";
    public bool SignedIn { get; set; }
    /// <summary>
    /// Maps an achievement id to its unlock time; a missing key means locked. Ordinal comparison
    /// makes the ids case-sensitive.
    /// </summary>
    public Dictionary<string, DateTime> Unlocked { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<PostedScore>> Scores { get; } = new(StringComparer.Ordinal);

    private LocalProfile(string? filePath) => FilePath = filePath;

    /// <summary>A profile with no file behind it.</summary>
    public static LocalProfile InMemory() => new(null);

    /// <summary>The name as it is kept: trimmed, control characters dropped, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string? name)
    {
        if (name == null) return "";
        var chars = new System.Text.StringBuilder(name.Length);
        foreach (char c in name) if (!char.IsControl(c)) chars.Append(c);
        // Trimming comes after the control characters are gone, because dropping them can leave
        // spaces at the ends.
        string s = chars.ToString().Trim();
        // The cut can itself end on a space, hence the second trim: 15 letters, a space and 2 more
        // letters are cut to 16 characters and then trimmed to 15.
        return s.Length <= MaxNameLength ? s : s[..MaxNameLength].TrimEnd();
    }

    public long? Best(string boardId)
    {
        // Null keeps a board without scores apart from a board whose best score is 0.
        if (!Scores.TryGetValue(boardId, out var list) || list.Count == 0) return null;
        long best = long.MinValue;
        // The whole list is scanned because AddScore sorts it only when it trims, so the first
        // entry need not be the best.
        foreach (var s in list) if (s.Value > best) best = s.Value;
        return best;
    }

    public void AddScore(string boardId, long value, DateTime at)
    {
        if (!Scores.TryGetValue(boardId, out var list)) Scores[boardId] = list = new List<PostedScore>();
        list.Add(new PostedScore(value, at));
        // With 50 scores kept, a 51st triggers a descending sort and the removal of the one entry
        // at index 50. That entry can be the score just added, if it is the lowest.
        if (list.Count > MaxScoresPerBoard)
        {
            list.Sort(static (a, b) => b.Value.CompareTo(a.Value));
            list.RemoveRange(MaxScoresPerBoard, list.Count - MaxScoresPerBoard);
        }
    }

    /// <summary>Reads the profile at <paramref name="filePath"/>; missing gives a fresh one, unreadable is moved aside.</summary>
    public static LocalProfile Open(string filePath)
    {
        var profile = new LocalProfile(Path.GetFullPath(filePath));
        switch (Dinoscope.Engine.Storage.DataFile.Prepare(profile.FilePath!, Path.GetDirectoryName(profile.FilePath)!, "game services: the profile"))
        {
            case Dinoscope.Engine.Storage.DataFileKind.Missing: return profile;
            // neither read nor written: this run's profile lives in memory
            case Dinoscope.Engine.Storage.DataFileKind.Refused: return InMemory();
        }
        try
        {
            profile.Read(File.ReadAllBytes(profile.FilePath!));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            string aside = Dinoscope.Engine.Storage.DataFile.AsideName(profile.FilePath!);
            string kept;
            try { File.Move(profile.FilePath!, aside); kept = $"kept as {Path.GetFileName(aside)}"; }
            catch (Exception moveError) { kept = $"could not be moved aside ({moveError.Message})"; }
            Log.Warn($"game services: the profile {profile.FilePath} cannot be read ({e.GetType().Name}: {e.Message.TrimEnd('.')}); a fresh profile starts, the old file {kept}");
            var fresh = new LocalProfile(profile.FilePath);
            return fresh;
        }
        return profile;
    }

    private void Read(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        // A missing property or a value of the wrong type throws here and below; Open's exception
        // filter lists those types and treats them as an unreadable file.
        int version = root.GetProperty("version").GetInt32();
        if (version != Version) throw new FormatException($"version {version} is not {Version}");
        PlayerName = CleanName(root.GetProperty("player").GetString());
        // Signed in requires a name, so a file with the flag set but a name that cleans to nothing
        // loads as signed out.
        SignedIn = root.GetProperty("signedIn").GetBoolean() && PlayerName.Length > 0;
        foreach (var a in root.GetProperty("achievements").EnumerateObject())
            Unlocked[a.Name] = a.Value.GetDateTime().ToUniversalTime();
        foreach (var board in root.GetProperty("scores").EnumerateObject())
            foreach (var s in board.Value.EnumerateArray())
                AddScore(board.Name, s.GetProperty("value").GetInt64(), s.GetProperty("at").GetDateTime().ToUniversalTime());
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteString("player", PlayerName);
            w.WriteBoolean("signedIn", SignedIn);
            w.WriteStartObject("achievements");
            foreach (var (id, at) in Unlocked) w.WriteString(id, at);
            w.WriteEndObject();
            w.WriteStartObject("scores");
            foreach (var (board, list) in Scores)
            {
                w.WriteStartArray(board);
                foreach (var s in list)
                {
                    w.WriteStartObject();
                    w.WriteNumber("value", s.Value);
                    w.WriteString("at", s.At);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The writer's block has to end first: disposing it flushes the last buffered JSON into
        // the memory stream.
        return buffer.ToArray();
    }

    /// <summary>Writes the whole profile beside the file and swaps it in; false (with a log line) when that fails.</summary>
    public bool Save()
    {
        if (FilePath == null) return true;
        try
        {
            Dinoscope.Engine.Storage.AtomicFile.Write(FilePath, Serialize());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"game services: could not save the profile to {FilePath}: {e.Message}");
            return false;
        }
    }
}
