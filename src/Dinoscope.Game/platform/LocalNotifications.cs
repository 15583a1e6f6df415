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
            w.WriteString("message", message);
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
                w.WriteString("message", e.Message);
            });
        }
        if (any) Save();
    }

    private static List<ScheduledNotification> Read(string path)
    {
        if (!File.Exists(path)) return new List<ScheduledNotification>();
        try
        {
            var body = JsonSerializer.Deserialize<FileBody>(File.ReadAllText(path), Json);
            if (body?.Notifications == null) throw new JsonException("no notification list");
            if (body.Version != FormatVersion) throw new JsonException($"format version {body.Version} is not {FormatVersion}");
            foreach (var e in body.Notifications)
                if (e == null || e.DueUtc.Kind == DateTimeKind.Local) throw new JsonException("an entry without a UTC due time");
            var list = body.Notifications;
            // a due time without a zone was written as UTC
            foreach (var e in list) e.DueUtc = DateTime.SpecifyKind(e.DueUtc, DateTimeKind.Utc);
            return list;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"notifications: the schedule {path} cannot be read ({e.Message.TrimEnd('.')}); it counts as empty");
            return new List<ScheduledNotification>();
        }
    }

    private void Save()
    {
        if (FilePath == null) return;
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
