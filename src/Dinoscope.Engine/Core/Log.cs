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

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Every line also goes here (tests collect lines through it).</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>
    /// Appends to the log at <paramref name="path"/>. A link there that points outside <paramref name="folder"/>
    /// (by default the log's own folder) is not written through.
    /// </summary>
    public static void OpenFile(string path, string? folder = null)
    {
        lock (Gate)
        {
            try
            {
                DisposeFileQuietly();
                string full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (Storage.AtomicFile.IsLinkOutside(full, folder ?? Path.GetDirectoryName(full)!))
                {
                    Console.Error.WriteLine($"[warn] the log file {path} is a link out of the data folder; not writing through it, logging to the console only");
                    return;
                }
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[warn] cannot open log file {path}: {e.Message}");
            }
        }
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
            if (_file != null)
            {
                try { _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}"); }
                catch (Exception e)
                {
                    // a full disk: one line on the console, then the file is dropped rather than retried every line
                    try { Console.Error.WriteLine($"[error] the log file cannot be written ({e.Message}); logging to the console only"); } catch { }
                    DisposeFileQuietly(failureTold: true);
                }
            }
        }
        try { Written?.Invoke(level, message); } catch { }
    }
}
