using System.Buffers;
using System.Text;
using System.Text.Json;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Hosting;

/// <summary>
/// JSON-lines record of game events: one object per line with "t" (game seconds) and "ev".
/// Tests, the bot and people debugging read the same file. The latest events are kept in memory even
/// when no file is open, for crash reports.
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
        var writer = _writer;
        var stream = _stream;
        _writer = null;
        _stream = null;
        try
        {
            writer?.Dispose();
            stream?.Flush();
        }
        catch (Exception e)
        {
            // a full disk at the last line must not end the run; what was written stays
            Log.Error($"closing the trace failed: {e.GetType().Name}: {e.Message.TrimEnd('.')}");
        }
        finally
        {
            try { stream?.Dispose(); } catch (Exception) { }
        }
    }

    /// <summary>How many of the latest events <see cref="Recent"/> keeps, whether or not a file is open.</summary>
    public const int RecentCapacity = 50;

    // The latest events, each in a buffer of its own that is reused when its turn comes round again, so
    // keeping them costs no allocation once the buffers have grown to their events' size.
    private static readonly ArrayBufferWriter<byte>[] Ring = NewRing();
    private static int _ringNext, _ringCount;
    private static Utf8JsonWriter? _ringWriter;
    private static bool _writing;

    private static ArrayBufferWriter<byte>[] NewRing()
    {
        var ring = new ArrayBufferWriter<byte>[RecentCapacity];
        for (int i = 0; i < ring.Length; i++) ring[i] = new ArrayBufferWriter<byte>(128);
        return ring;
    }

    /// <summary>Writes one event; <paramref name="fields"/> adds the event's own properties.</summary>
    public static void Event(string ev, Action<Utf8JsonWriter>? fields = null) => Write(ev, fields, null, null);

    /// <summary>An event with one string property; takes no closure, so frequent callers allocate nothing (unless someone listens to <see cref="Written"/>).</summary>
    public static void Event(string ev, string key, string value) => Write(ev, null, key, value);

    /// <summary>The latest events as JSON text, oldest first (a crash report carries them).</summary>
    public static string[] Recent()
    {
        lock (Gate)
        {
            var lines = new string[_ringCount];
            int first = (_ringNext - _ringCount + RecentCapacity) % RecentCapacity;
            for (int i = 0; i < _ringCount; i++)
                lines[i] = Encoding.UTF8.GetString(Ring[(first + i) % RecentCapacity].WrittenSpan);
            return lines;
        }
    }

    private static void WriteEvent(Utf8JsonWriter w, string ev, Action<Utf8JsonWriter>? fields, string? key, string? value)
    {
        w.WriteStartObject();
        double t = World.HasCurrent ? World.Current.Clock.Time : 0.0;
        w.WriteNumber("t", Math.Round(t, 3));
        w.WriteString("ev", ev);
        if (key != null) w.WriteString(key, value);
        try { fields?.Invoke(w); }
        catch (Exception e) { w.WriteString("traceError", e.Message); }
        w.WriteEndObject();
        w.Flush();
    }

    private static void Write(string ev, Action<Utf8JsonWriter>? fields, string? key, string? value)
    {
        string? text = null;
        lock (Gate)
        {
            if (_writing)
            {
                // an event written while another is being written (from inside its fields): on its own buffer
                WriteNested(ev, fields, key, value);
                return;
            }
            _writing = true;
            try
            {
                var slot = Ring[_ringNext];
                slot.ResetWrittenCount();
                var w = _ringWriter ??= new Utf8JsonWriter(slot);
                w.Reset(slot);
                try { WriteEvent(w, ev, fields, key, value); }
                catch (Exception e)
                {
                    // an event that cannot be written is left out; the ones before it are kept
                    slot.ResetWrittenCount();
                    Log.Error($"trace event {ev} could not be written: {e.Message}");
                    return;
                }
                _ringNext = (_ringNext + 1) % RecentCapacity;
                if (_ringCount < RecentCapacity) _ringCount++;
                Emit(slot.WrittenSpan);
                if (Written != null) text = Encoding.UTF8.GetString(slot.WrittenSpan);
            }
            finally { _writing = false; }
        }
        if (text != null) Written?.Invoke(text);
    }

    private static void WriteNested(string ev, Action<Utf8JsonWriter>? fields, string? key, string? value)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            try { WriteEvent(w, ev, fields, key, value); }
            catch (Exception e)
            {
                Log.Error($"trace event {ev} could not be written: {e.Message}");
                return;
            }
        }
        Emit(buffer.WrittenSpan);
        if (Written is { } listeners) listeners(Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    private static void Emit(ReadOnlySpan<byte> line)
    {
        if (_stream == null) return;
        try
        {
            _stream.Write(line);
            _stream.Write(NewLine);
            _stream.Flush();
        }
        catch (Exception e)
        {
            Log.Error($"trace write failed, closing the trace: {e.Message}");
            CloseLocked();
        }
    }
}
