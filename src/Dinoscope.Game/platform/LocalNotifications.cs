using System.Globalization;
using System.Text.Json;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Game.platform;

/// <summary>The device's local-notification service: reminders handed over now and delivered later.</summary>
public interface ILocalNotificationPlugin
{
    void SetNotification(int id, long delayMs, string title, string message, string ticker, bool sound, bool vibrate,
        bool lights, string bigIcon, string smallIcon, int smallIconColor, string activityClassName);

    void CancelAllScheduledNotifications();
}

/// <summary>One reminder as the schedule file keeps it.</summary>
public sealed class ScheduledNotification
{
    public int Id { get; set; }
    public long DelayMs { get; set; }
    public string Title { get; set; } = "";
    public string Message { get; set; } = "";
    public string Ticker { get; set; } = "";
    public bool Sound { get; set; }
    public bool Vibrate { get; set; }
    public bool Lights { get; set; }
    public string BigIcon { get; set; } = "";
    public string SmallIcon { get; set; } = "";
    public int SmallIconColor { get; set; }
    public string Activity { get; set; } = "";
    /// <summary>When it is due, in UTC.</summary>
    public DateTime DueUtc { get; set; }
    /// <summary>True once it has been shown to the player.</summary>
    public bool Shown { get; set; }
}

/// <summary>
/// The desktop's notification service: a schedule file in the data folder. Each reminder handed over is
/// kept with its absolute due time; a reminder that came due while the game was closed is taken once, at
/// the next start, and marked shown. The file is always rewritten whole, through a temporary file, so a
/// crash mid-write never leaves half a schedule; a file that cannot be read counts as an empty schedule.
/// </summary>
public sealed class ScheduleFileNotifications : ILocalNotificationPlugin
{
    public const string FileName = "notifications.json";
    private const int FormatVersion = 1;

    /// <summary>The wall clock, UTC; tests move it to make reminders come due.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    private sealed class FileBody
    {
        public int Version { get; set; } = FormatVersion;
        public List<ScheduledNotification> Notifications { get; set; } = new();
    }

    private readonly List<ScheduledNotification> _entries;

    /// <summary>A schedule kept in <paramref name="path"/>; null keeps it in memory only (a run without a data folder).</summary>
    public ScheduleFileNotifications(string? path)
    {
        FilePath = path;
        _entries = path == null ? new List<ScheduledNotification>() : Read(path);
    }

    // set when the file on disk must not be replaced: it could not be read and no copy of it could be kept,
    // or it is no regular file and could not be moved aside
    private string? _saveBlocked;
    private bool _saveBlockedTold;

    public string? FilePath { get; }

    public IReadOnlyList<ScheduledNotification> Entries => _entries;

    public void SetNotification(int id, long delayMs, string title, string message, string ticker, bool sound, bool vibrate,
        bool lights, string bigIcon, string smallIcon, int smallIconColor, string activityClassName)
    {
        var entry = new ScheduledNotification
        {
            Id = id, DelayMs = delayMs, Title = title, Message = message, Ticker = ticker, Sound = sound, Vibrate = vibrate,
            Lights = lights, BigIcon = bigIcon, SmallIcon = smallIcon, SmallIconColor = smallIconColor, Activity = activityClassName,
            DueUtc = Clock().AddMilliseconds(delayMs),
        };
        _entries.Add(entry);
        Save();
        Trace.Event("notification", w =>
        {
            w.WriteString("action", "scheduled");
            w.WriteNumber("id", id);
            w.WriteNumber("hours", delayMs / 3_600_000.0);
            w.WriteString("message", Excerpt(message));
        });
    }

    public void CancelAllScheduledNotifications()
    {
        int n = _entries.Count;
        _entries.Clear();
        Save();
        Log.Info($"notifications: {n} scheduled reminder(s) cancelled");
        Trace.Event("notification", w =>
        {
            w.WriteString("action", "cancelled");
            w.WriteNumber("count", n);
        });
    }

    /// <summary>The reminders due by now and not shown yet, oldest first.</summary>
    public List<ScheduledNotification> Due()
    {
        var now = Clock();
        var due = new List<ScheduledNotification>();
        foreach (var e in _entries)
            if (!e.Shown && e.DueUtc <= now) due.Add(e);
        due.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
        return due;
    }

    /// <summary>Marks reminders as shown, so no later start shows them again.</summary>
    public void MarkShown(IEnumerable<ScheduledNotification> shown)
    {
        bool any = false;
        foreach (var e in shown)
        {
            if (e.Shown || !_entries.Contains(e)) continue;
            e.Shown = true;
            any = true;
            Trace.Event("notification", w =>
            {
                w.WriteString("action", "shown");
                w.WriteNumber("id", e.Id);
                w.WriteString("message", Excerpt(e.Message));
            });
        }
        if (any) Save();
    }

    /// <summary>Bigger than any schedule the game writes; a larger file is not read at all.</summary>
    public const long MaxFileBytes = 4 << 20;
    public const int MaxEntries = 64;
    public const int MaxTitleChars = 80, MaxMessageChars = 240, MaxOtherChars = 128;
    private const int ExcerptChars = 60;

    /// <summary>A short, single-line piece of outside text, fit for the log and the trace.</summary>
    public static string Excerpt(string? text, int max = ExcerptChars)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 1);
        foreach (char ch in text)
        {
            if (sb.Length >= max) return sb.Append('…').ToString();
            sb.Append(char.IsControl(ch) ? ' ' : ch);
        }
        return sb.ToString();
    }

    private List<ScheduledNotification> Read(string path)
    {
        string full = Path.GetFullPath(path);
        switch (Dinoscope.Engine.Storage.DataFile.Prepare(full, Path.GetDirectoryName(full)!, "notifications: the schedule"))
        {
            case Dinoscope.Engine.Storage.DataFileKind.Missing: return new List<ScheduledNotification>();
            case Dinoscope.Engine.Storage.DataFileKind.Refused:
                _saveBlocked = "it is not a regular file";
                return new List<ScheduledNotification>();
        }
        try
        {
            long size = new FileInfo(path).Length;
            if (size > MaxFileBytes) throw new JsonException($"it is {size} bytes, more than {MaxFileBytes}");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != FormatVersion)
                throw new JsonException($"format version {(root.TryGetProperty("version", out var raw) ? Excerpt(raw.GetRawText(), 20) : "missing")} is not {FormatVersion}");
            if (!root.TryGetProperty("notifications", out var items) || items.ValueKind != JsonValueKind.Array)
                throw new JsonException("no notification list");
            var list = new List<ScheduledNotification>();
            int index = 0;
            foreach (var item in items.EnumerateArray())
            {
                if (list.Count >= MaxEntries)
                {
                    Log.Warn($"notifications: the schedule {path} holds more than {MaxEntries} reminders; the rest are ignored");
                    break;
                }
                var entry = ReadEntry(item, index++, out string? problem);
                if (entry != null) list.Add(entry);
                else Log.Warn($"notifications: reminder {index - 1} in {path} is skipped: {problem}");
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // the next save replaces the file: keep its bytes first, as the store keeps an unreadable prefs.json
            string aside = Dinoscope.Engine.Storage.DataFile.AsideName(full);
            string kept;
            try
            {
                File.Copy(full, aside, overwrite: false);
                kept = $"a copy is kept as {Path.GetFileName(aside)}";
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                _saveBlocked = "it could not be read and no copy of it could be kept";
                kept = $"keeping a copy failed ({copyError.Message.TrimEnd('.')}), so it is not written over";
            }
            Log.Warn($"notifications: the schedule {path} cannot be read ({Excerpt(e.Message.TrimEnd('.'), 160)}); it counts as empty, {kept}");
            return new List<ScheduledNotification>();
        }
    }

    // Every field is checked as read: a reminder without a readable title, message or due time is skipped,
    // the other fields fall back to their defaults, and long texts are cut.
    private static ScheduledNotification? ReadEntry(JsonElement item, int index, out string? problem)
    {
        problem = null;
        if (item.ValueKind != JsonValueKind.Object) { problem = "it is not an object"; return null; }
        string? title = Text(item, "title", MaxTitleChars, index);
        string? message = Text(item, "message", MaxMessageChars, index);
        if (string.IsNullOrWhiteSpace(title) || string.IsNullOrWhiteSpace(message))
        {
            problem = "it has no readable title and message";
            return null;
        }
        if (!item.TryGetProperty("dueUtc", out var dueRaw) || dueRaw.ValueKind != JsonValueKind.String
            || dueRaw.GetString()!.Length > 40 || !dueRaw.TryGetDateTime(out DateTime due))
        {
            problem = "it has no readable due time";
            return null;
        }
        if (due.Kind == DateTimeKind.Local) { problem = "its due time is not in UTC"; return null; }
        return new ScheduledNotification
        {
            Id = Int(item, "id"),
            DelayMs = item.TryGetProperty("delayMs", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetInt64(out long ms) ? ms : 0,
            Title = title,
            Message = message,
            Ticker = Text(item, "ticker", MaxOtherChars, index) ?? "",
            Sound = Bool(item, "sound"),
            Vibrate = Bool(item, "vibrate"),
            Lights = Bool(item, "lights"),
            BigIcon = Text(item, "bigIcon", MaxOtherChars, index) ?? "",
            SmallIcon = Text(item, "smallIcon", MaxOtherChars, index) ?? "",
            SmallIconColor = Int(item, "smallIconColor"),
            Activity = Text(item, "activity", MaxOtherChars, index) ?? "",
            // a due time without a zone was written as UTC
            DueUtc = DateTime.SpecifyKind(due, DateTimeKind.Utc),
            Shown = Bool(item, "shown"),
        };
    }

    private static string? Text(JsonElement item, string name, int max, int index)
    {
        if (!item.TryGetProperty(name, out var value)) return null;
        if (value.ValueKind != JsonValueKind.String)
        {
            Log.Warn($"notifications: reminder {index} has a {name} that is not a text ({value.ValueKind})");
            return null;
        }
        string text = value.GetString()!;
        if (text.Length <= max) return text;
        Log.Warn($"notifications: reminder {index} has a {name} of {text.Length} characters; it is cut to {max}");
        return text[..max];
    }

    private static int Int(JsonElement item, string name) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;

    private static bool Bool(JsonElement item, string name) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private void Save()
    {
        if (FilePath == null) return;
        if (_saveBlocked != null)
        {
            if (!_saveBlockedTold) Log.Error($"notifications: the schedule {FilePath} is not saved: {_saveBlocked}; reminders stay in memory for this run");
            _saveBlockedTold = true;
            return;
        }
        try
        {
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new FileBody { Notifications = _entries }, Json);
            Dinoscope.Engine.Storage.AtomicFile.Write(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"notifications: the schedule {FilePath} could not be written: {e.Message.TrimEnd('.')}");
        }
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{_entries.Count} reminder(s) in {FilePath ?? "memory"}");
}

/// <summary>The run's notification service; made on first use for the run's data folder.</summary>
public static class LocalNotifications
{
    private static ILocalNotificationPlugin? _plugin;

    static LocalNotifications() => GameStatics.Register(() => _plugin = null);

    public static ILocalNotificationPlugin Plugin
    {
        get => _plugin ??= new ScheduleFileNotifications(GameApp.Current is { } app
            ? Path.Combine(app.Options.DataDir, ScheduleFileNotifications.FileName)
            : null);
        set => _plugin = value;
    }
}
