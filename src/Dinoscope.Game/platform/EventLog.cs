using System.Globalization;
using System.Text.Json;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Game.platform;

/// <summary>
/// An analytics client's record on the desktop: one JSON object per line, appended and flushed as each event
/// is sent, with the event's name, its parameters and the time (UTC and game seconds). When the file would
/// pass its size limit it is moved aside as name.1.jsonl (older ones shift to .2, .3 …, the oldest beyond
/// the kept count is deleted) and a fresh file begins. A folder that cannot be written costs one log line;
/// its events are dropped and the game goes on. Every event is also traced as "analytics".
/// </summary>
public sealed class EventLog : IDisposable
{
    private static readonly List<EventLog> Open = new();

    private readonly object _gate = new();
    private FileStream? _file;
    private bool _failed;
    private bool _disposed;
    private long _size;

    /// <param name="path">The log file; null keeps nothing on disk (the trace still sees every event).</param>
    public EventLog(string client, string? path, long maxBytes, int keepFiles)
    {
        Client = client;
        Path = path;
        MaxBytes = Math.Max(256, maxBytes);
        KeepFiles = Math.Max(0, keepFiles);
        lock (Open) Open.Add(this);
    }

    public string Client { get; }
    public string? Path { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }

    /// <summary>True once the file could not be written: events are dropped from then on.</summary>
    public bool Failed
    {
        get { lock (_gate) return _failed; }
    }

    /// <summary>The name of the <paramref name="n"/>-th older file (1 is the newest moved aside).</summary>
    public static string Rotated(string path, int n) => Dinoscope.Engine.Storage.RotatedFiles.Name(path, n);

    /// <summary>Writes one event; <paramref name="kind"/> tells plain, timed and ended events apart.</summary>
    public void Append(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null, string? kind = null)
    {
        double gameTime = Dinoscope.Engine.Core.World.HasCurrent ? Dinoscope.Engine.Core.World.Current.Clock.Time : 0.0;
        Dinoscope.Engine.Hosting.Trace.Event("analytics", w =>
        {
            w.WriteString("client", Client);
            w.WriteString("name", name);
            if (kind != null) w.WriteString("kind", kind);
            WriteParams(w, parameters);
        });
        if (Path == null) return;

        var buffer = new MemoryStream(160);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("utc", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteNumber("t", Math.Round(gameTime, 3));
            w.WriteString("event", name);
            if (kind != null) w.WriteString("kind", kind);
            WriteParams(w, parameters);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (_gate)
        {
            if (_failed || _disposed) return;
            try
            {
                if (_file == null && !OpenFile())
                {
                    // the refusal has had its line; nothing is written for this run
                    _failed = true;
                    return;
                }
                if (_size > 0 && _size + buffer.Length > MaxBytes) Rotate();
                _file!.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                _file.Flush();
                _size += buffer.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                _failed = true;
                CloseFile(failureTold: true);
                Log.Error($"analytics: the {Client} client's log {Path} cannot be written ({e.Message}); its events are dropped for this run");
            }
        }
    }

    private static void WriteParams(Utf8JsonWriter w, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        w.WriteStartObject("params");
        if (parameters != null)
            for (int i = 0; i < parameters.Count; i++) w.WriteString(parameters[i].Key, parameters[i].Value);
        w.WriteEndObject();
    }

    /// <summary>False when what stands at the log's name is refused and stays there.</summary>
    private bool OpenFile()
    {
        string dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path!))!;
        Directory.CreateDirectory(dir);
        // appending through a planted link would write wherever it points, and opening a pipe would wait for a reader
        if (Dinoscope.Engine.Storage.DataFile.Prepare(Path!, dir, $"analytics: the {Client} client's log") == Dinoscope.Engine.Storage.DataFileKind.Refused)
            return false;
        _file = new FileStream(Path!, FileMode.Append, FileAccess.Write, FileShare.Read);
        _size = _file.Length;
        return true;
    }

    private void Rotate()
    {
        CloseFile();
        Dinoscope.Engine.Storage.RotatedFiles.Shift(Path!, KeepFiles);
        if (!OpenFile()) throw new IOException("a new log cannot be started");
    }

    /// <summary>Everything appended is on disk already; flushing again costs nothing.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            try { _file?.Flush(true); }
            catch (Exception e) { Log.Warn($"analytics: flushing {Path} failed: {e.Message}"); }
        }
    }

    private void CloseFile(bool failureTold = false)
    {
        try { _file?.Dispose(); }
        catch (Exception e) { if (!failureTold) Log.Error($"analytics: closing {Path} failed: {e.Message}"); }
        _file = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseFile();
        }
        lock (Open) Open.Remove(this);
    }

    /// <summary>Flushes every open log (a crash on its way out, or the end of a run).</summary>
    public static void FlushAll()
    {
        EventLog[] logs;
        lock (Open) logs = Open.ToArray();
        foreach (var log in logs) log.Flush();
    }

    /// <summary>Closes every log of the run.</summary>
    public static void CloseAll()
    {
        EventLog[] logs;
        lock (Open) logs = Open.ToArray();
        foreach (var log in logs) log.Dispose();
    }
}
