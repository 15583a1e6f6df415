using System.Text;
using System.Text.Json;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Hosting;

/// <summary>
/// JSON-lines record of game events: one object per line with "t" (game seconds) and "ev".
/// Tests, the bot and people debugging read the same file. Writing is a no-op when no file is open.
/// </summary>
public static class Trace
{
    private static readonly object Gate = new();
    private static Stream? _stream;
    private static Utf8JsonWriter? _writer;
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    public static bool IsOpen => _stream != null;

    /// <summary>Also called with every event's JSON text (tests listen here without a file).</summary>
    public static event Action<string>? Written;

    public static void Open(string path)
    {
        lock (Gate)
        {
            CloseLocked();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
    }

    public static void Close()
    {
        lock (Gate) CloseLocked();
    }

    private static void CloseLocked()
    {
        _writer?.Dispose();
        _writer = null;
        _stream?.Flush();
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>Writes one event; <paramref name="fields"/> adds the event's own properties.</summary>
    public static void Event(string ev, Action<Utf8JsonWriter>? fields = null)
    {
        if (_stream == null && Written == null) return;
        Write(ev, fields, null, null);
    }

    /// <summary>An event with one string property; takes no closure, so frequent callers allocate nothing while no trace is open.</summary>
    public static void Event(string ev, string key, string value)
    {
        if (_stream == null && Written == null) return;
        Write(ev, null, key, value);
    }

    private static void Write(string ev, Action<Utf8JsonWriter>? fields, string? key, string? value)
    {
        var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            double t = World.HasCurrent ? World.Current.Clock.Time : 0.0;
            w.WriteNumber("t", Math.Round(t, 3));
            w.WriteString("ev", ev);
            if (key != null) w.WriteString(key, value);
            try { fields?.Invoke(w); }
            catch (Exception e) { w.WriteString("traceError", e.Message); }
            w.WriteEndObject();
        }
        var bytes = buffer.ToArray();
        lock (Gate)
        {
            try
            {
                if (_stream != null)
                {
                    _stream.Write(bytes);
                    _stream.Write(NewLine);
                    _stream.Flush();
                }
            }
            catch (Exception e)
            {
                Log.Error($"trace write failed, closing the trace: {e.Message}");
                CloseLocked();
            }
        }
        Written?.Invoke(Encoding.UTF8.GetString(bytes));
    }
}
