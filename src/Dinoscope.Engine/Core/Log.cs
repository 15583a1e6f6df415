using System.Buffers;
using System.Text;

namespace Dinoscope.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// Developer log: stderr plus an optional log file in the data folder.
/// Never throws; logging must not be able to take the game down.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _path;
    private static long _size, _maxBytes;
    private static int _keepFiles;
    // lines logged while the file is being opened (its own move aside), written once it is open
    private static List<string>? _held;

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Every line also goes here (tests collect lines through it).</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>
    /// Appends to the log at <paramref name="path"/>. Anything there but a regular file (a pipe, a device, a
    /// link that points outside <paramref name="folder"/>, by default the log's own folder) is moved aside,
    /// never opened. With <paramref name="maxBytes"/> the log is rotated as the analytics logs are: at the
    /// start when it is already past the size, and whenever a line would take it past.
    /// </summary>
    public static void OpenFile(string path, string? folder = null, long maxBytes = 0, int keepFiles = 0)
    {
        lock (Gate)
        {
            try
            {
                DisposeFileQuietly();
                string full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                _maxBytes = Math.Max(0, maxBytes);
                _keepFiles = Math.Max(0, keepFiles);
                _held = new List<string>();
                // the refusal's own line says the file is left alone; the log goes to the console only
                if (Storage.DataFile.Prepare(full, folder ?? Path.GetDirectoryName(full)!, "the log file") == Storage.DataFileKind.Refused) return;
                _path = full;
                if (_maxBytes > 0 && File.Exists(full) && new FileInfo(full).Length >= _maxBytes) Storage.RotatedFiles.Shift(full, _keepFiles);
                Open();
                foreach (string line in _held) WriteToFile(line);
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[warn] cannot open log file {path}: {e.Message}");
            }
            finally
            {
                _held = null;
            }
        }
    }

    private static void Open()
    {
        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _size = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public static void CloseFile()
    {
        lock (Gate) DisposeFileQuietly();
    }

    private static void DisposeFileQuietly(bool failureTold = false)
    {
        var file = _file;
        _file = null;
        if (file == null) return;
        try { file.Dispose(); }
        catch (Exception e)
        {
            // the log itself cannot carry this line
            if (!failureTold)
                try { Console.Error.WriteLine($"[error] closing the log file failed: {e.Message}"); } catch { }
            // the buffer that could not be written would throw again from the finalizer's flush: drop it
            try { file.BaseStream.Dispose(); } catch { }
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message = Clean(message);
        string tag = level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warn",
            _ => "error",
        };
        string line = $"[{tag}] {message}";
        lock (Gate)
        {
            try
            {
                if (level >= MinimumConsoleLevel) Console.Error.WriteLine(line);
            }
            catch
            {
                // a closed console must not stop the game
            }
            if (_file != null || _held != null)
            {
                string stamped = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}";
                if (_file != null) WriteToFile(stamped);
                else _held!.Add(stamped);
            }
        }
        try { Written?.Invoke(level, message); } catch { }
    }

    private static void WriteToFile(string stamped)
    {
        if (_file == null) return;
        try
        {
            long bytes = Encoding.UTF8.GetByteCount(stamped) + 1;
            if (_maxBytes > 0 && _size > 0 && _size + bytes > _maxBytes)
            {
                DisposeFileQuietly();
                Storage.RotatedFiles.Shift(_path!, _keepFiles);
                Open();
            }
            _file!.WriteLine(stamped);
            _size += bytes;
        }
        catch (Exception e)
        {
            // a full disk: one line on the console, then the file is dropped rather than retried every line
            try { Console.Error.WriteLine($"[error] the log file cannot be written ({e.Message}); logging to the console only"); } catch { }
            DisposeFileQuietly(failureTold: true);
        }
    }

    // everything but the tab: a NUL from a broken download or an escape from a server must not reach a terminal or the file
    private static readonly SearchValues<char> Controls = SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Where(c => c != '\t').Select(c => (char)c)) + "\u007f"
        + string.Concat(Enumerable.Range(0x80, 0x20).Select(c => (char)c)));

    /// <summary>
    /// The message as one clean line: line breaks become " ⏎ ", every other control character but the tab
    /// becomes U+FFFD. A clean message (nearly all of them) is returned as it is, without a copy.
    /// </summary>
    public static string Clean(string message)
    {
        if (message == null) return "";
        int first = message.AsSpan().IndexOfAny(Controls);
        if (first < 0) return message;
        var sb = new StringBuilder(message.Length + 8);
        sb.Append(message, 0, first);
        for (int i = first; i < message.Length; i++)
        {
            char c = message[i];
            if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n') continue;
            if (c is '\n' or '\r') sb.Append(" ⏎ ");
            else if (c != '\t' && Controls.Contains(c)) sb.Append('\uFFFD');
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
