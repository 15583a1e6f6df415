using System.Security.Cryptography;
using System.Text;

namespace Dinoscope.Game.platform;

/// <summary>What a client's dependency check found.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableOther }

/// <summary>How the first analytics client is started.</summary>
public sealed record AnalyticsConfiguration(bool CrashReporting, bool Logging, string LogLevel, string AppVersion);

/// <summary>The first analytics client: configured and started with a key, then named events, some of them timed.</summary>
public interface IAnalyticsClient
{
    void Start(AnalyticsConfiguration configuration, string apiKey);
    void SetReportLocation(bool on);
    void LogEvent(string name);
    void LogTimedEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
    void EndTimedEvent(string name);
}

/// <summary>The second analytics client: a dependency check, then collection, user properties and level events.</summary>
public interface ISecondAnalyticsClient
{
    /// <summary>Completes with the client's status, on any thread; the caller continues on the main loop.</summary>
    Task<DependencyStatus> CheckDependencies();
    void SetCollectionEnabled(bool on);
    void SetUserProperty(string name, string value);
    void SetUserId(string id);
    /// <summary>The client's predefined level-start event with its level-name and content-type parameters.</summary>
    void LogLevelStart(string levelName, string contentType);
}

/// <summary>The crash-reporting client: the same kind of dependency check; taking the default app starts reporting.</summary>
public interface ICrashReportingClient
{
    Task<DependencyStatus> CheckDependencies();
    void StartDefaultApp();
}

/// <summary>The desktop first client: its events go to an <see cref="EventLog"/>; the key only as a short fingerprint.</summary>
public sealed class FileAnalyticsClient(EventLog log) : IAnalyticsClient
{
    public EventLog Log { get; } = log;

    public void Start(AnalyticsConfiguration c, string apiKey) => Log.Append("session_start", new KeyValuePair<string, string>[]
    {
        new("crashReporting", c.CrashReporting ? "on" : "off"),
        new("logging", c.Logging ? "on" : "off"),
        new("logLevel", c.LogLevel),
        new("appVersion", c.AppVersion),
        new("key", KeyFingerprint(apiKey)),
    }, "config");

    public void SetReportLocation(bool on) => Log.Append("report_location", new KeyValuePair<string, string>[] { new("on", on ? "true" : "false") }, "config");

    public void LogEvent(string name) => Log.Append(name);

    public void LogTimedEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Log.Append(name, parameters, "timed");

    public void EndTimedEvent(string name) => Log.Append(name, null, "end");

    /// <summary>Enough to tell keys apart in a log, not enough to use one: the first 8 hex digits of its SHA-256.</summary>
    public static string KeyFingerprint(string key) =>
        key.Length == 0 ? "none" : "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..8];
}

/// <summary>
/// The desktop second client. Its dependency is its log folder: available when the folder can be made and
/// written, an error status otherwise. Events are handed to the log whatever the check said.
/// </summary>
public sealed class FileSecondAnalyticsClient(EventLog log) : ISecondAnalyticsClient
{
    public const string LevelStartEvent = "level_start";
    public const string LevelNameParameter = "level_name";
    public const string ContentTypeParameter = "content_type";
    public const string SignUpMethodProperty = "sign_up_method";

    public EventLog Log { get; } = log;

    public Task<DependencyStatus> CheckDependencies() => FolderCheck.Run(Log.Path);

    public void SetCollectionEnabled(bool on) => Log.Append("collection_enabled", new KeyValuePair<string, string>[] { new("on", on ? "true" : "false") }, "config");

    public void SetUserProperty(string name, string value) => Log.Append("user_property", new KeyValuePair<string, string>[] { new(name, value) }, "config");

    public void SetUserId(string id) => Log.Append("user_id", new KeyValuePair<string, string>[] { new("id", id) }, "config");

    public void LogLevelStart(string levelName, string contentType) => Log.Append(LevelStartEvent, new KeyValuePair<string, string>[]
    {
        new(LevelNameParameter, levelName),
        new(ContentTypeParameter, contentType),
    });
}

/// <summary>The desktop crash-reporting client: the dependency is the reports' folder; starting it is a log line.</summary>
public sealed class FileCrashReportingClient(string? folder) : ICrashReportingClient
{
    public Task<DependencyStatus> CheckDependencies() => FolderCheck.Run(folder == null ? null : Path.Combine(folder, "probe"));

    public void StartDefaultApp() =>
        Dinoscope.Engine.Core.Log.Info($"crash reporting started; reports go to {folder ?? "nowhere (no data folder)"}");
}

/// <summary>A dependency check on a worker thread: can the folder of <c>path</c> be made and written?</summary>
internal static class FolderCheck
{
    public static Task<DependencyStatus> Run(string? path) => Task.Run(() =>
    {
        if (path == null) return DependencyStatus.UnavailableMissing;
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        catch (IOException) { return DependencyStatus.UnavailableOther; }
    });
}
