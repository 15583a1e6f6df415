using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Dinoscope.Engine.Storage;
using Trace = Dinoscope.Engine.Hosting.Trace;

namespace Dinoscope.Game.platform;

/// <summary>
/// Crash reports on the desktop. An exception nobody caught — on any thread, in a task nobody awaited, or
/// out of the main loop — leaves one JSON report in the run's crash folder (time, game version, scene,
/// where it came from, the exception with its stack, the latest trace events), written through a temporary
/// file and a rename so a report is whole or absent; then the store and the analytics logs are flushed.
/// The next launch says in one log line that reports are there.
/// </summary>
public static class CrashReports
{
    public const string FilePrefix = "crash-";
    public const string FileExtension = ".json";

    private static readonly object Gate = new();
    private static int _installed;
    private static string? _folder;
    private static Func<string?>? _scene;
    private static int _maxPerRun = 1;
    private static int _writtenThisRun;
    private static Exception? _lastReported;

    /// <summary>The game's version, as the build stamps it.</summary>
    public static string GameVersion { get; } =
        typeof(CrashReports).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReports).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>
    /// Reports of this run go to <paramref name="folder"/>. The process-wide handlers are hooked the first
    /// time; later runs in the same process (tests) only point them at their own folder.
    /// </summary>
    public static void Install(string folder, int maxPerRun, Func<string?> scene)
    {
        lock (Gate)
        {
            _folder = folder;
            _scene = scene;
            _maxPerRun = Math.Max(1, maxPerRun);
            _writtenThisRun = 0;
        }
        if (Interlocked.Exchange(ref _installed, 1) != 0) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Write(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString() ?? "unknown fault"),
                $"unhandled exception on thread \"{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)}\"");
        TaskScheduler.UnobservedTaskException += (_, e) => Write(e.Exception, "exception of a task nobody awaited");
    }

    /// <summary>The run is over: a fault from now on is logged, not reported into its folder.</summary>
    public static void Detach()
    {
        lock (Gate)
        {
            _folder = null;
            _scene = null;
        }
    }

    /// <summary>
    /// Writes one report for <paramref name="fault"/>; returns its path, or null when none was written.
    /// <paramref name="quiet"/>: the caller logs the report's path itself, in its own line.
    /// </summary>
    public static string? Write(Exception fault, string origin, bool quiet = false)
    {
        string? path = null;
        try
        {
            lock (Gate)
            {
                // the same fault seen twice (a handler and a catch further out) is one crash
                if (ReferenceEquals(fault, _lastReported)) return null;
                _lastReported = fault;
                if (_folder == null)
                {
                    Log.Error($"a fault outside a run ({origin}): {fault}");
                    return null;
                }
                if (_writtenThisRun >= _maxPerRun)
                {
                    Log.Error($"a further fault ({origin}), not reported: {fault.GetType().Name}: {fault.Message}");
                    return null;
                }
                _writtenThisRun++;
                path = WriteReport(_folder, fault, origin, SceneName());
            }
            if (!quiet) Log.Error($"the game hit an error nobody handled ({origin}); crash report {path}");
        }
        catch (Exception e)
        {
            // a crash handler must never throw
            try { Log.Error($"writing a crash report failed: {e.Message}; the fault was {fault}"); } catch { }
        }
        finally
        {
            try { Prefs.Store.Flush(); } catch (Exception e) { Log.Error($"flushing the store after a crash failed: {e.Message}"); }
            try { EventLog.FlushAll(); } catch { }
        }
        return path;
    }

    private static string? SceneName()
    {
        try { return _scene?.Invoke(); }
        catch { return null; }
    }

    private static string WriteReport(string folder, Exception fault, string origin, string? scene)
    {
        Directory.CreateDirectory(folder);
        var now = DateTime.UtcNow;
        string name = $"{FilePrefix}{now.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture)}-{Environment.ProcessId}{FileExtension}";
        string path = Path.Combine(folder, name);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, name.Replace(FileExtension, $"-{n}{FileExtension}"));
        using (var stream = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("time", now.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteString("version", GameVersion);
                w.WriteString("scene", scene ?? "");
                w.WriteString("origin", origin);
                w.WriteString("os", Environment.OSVersion.VersionString);
                w.WriteString("runtime", Environment.Version.ToString());
                w.WriteStartObject("exception");
                w.WriteString("type", fault.GetType().FullName);
                w.WriteString("message", fault.Message);
                w.WriteString("text", fault.ToString());
                w.WriteEndObject();
                w.WriteStartArray("trace");
                foreach (var line in Trace.Recent())
                {
                    try { w.WriteRawValue(line, skipInputValidation: false); }
                    catch (JsonException) { w.WriteStringValue(line); }
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            Dinoscope.Engine.Storage.AtomicFile.Write(path, stream.ToArray());
        }
        return path;
    }

    /// <summary>The reports a folder holds, newest last.</summary>
    public static List<string> Existing(string folder)
    {
        var list = new List<string>();
        try
        {
            if (!Directory.Exists(folder)) return list;
            list.AddRange(Directory.GetFiles(folder, FilePrefix + "*" + FileExtension));
            list.Sort(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"crash reports in {folder} cannot be listed: {e.Message}");
        }
        return list;
    }

    /// <summary>At a launch: one line when earlier runs left reports.</summary>
    public static void SayExisting(string folder)
    {
        var reports = Existing(folder);
        if (reports.Count == 0) return;
        Log.Warn(reports.Count == 1
            ? $"an earlier run left a crash report: {reports[^1]}"
            : $"earlier runs left {reports.Count} crash reports in {folder}; the newest is {reports[^1]}");
    }
}
