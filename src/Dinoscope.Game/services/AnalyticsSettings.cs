/*
 * Loads the analytics settings from a JSON resource embedded in the assembly and refuses them
 * unless they make sense. The first use of Shipped goes through LoadShipped to Parse, which both
 * reads the text and checks the values, so what Shipped returns has passed every check. A failure
 * surfaces as InvalidDataException in whichever code asked first; nothing is cached then, and the
 * next use tries again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dinoscope.Game.services;

/// <summary>
/// The analytics and crash-report settings shipped with the game: the first client's key, the product name,
/// the event address, where the clients' logs and the crash reports go and how big a log may grow.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string ResourceName = "Dinoscope.data.analytics.json";

    public required string FirstClientKey { get; init; }
    public required string ProductName { get; init; }
    public required string EventUrl { get; init; }
    public required LogSettings Logs { get; init; }
    public required CrashSettings Crashes { get; init; }

    public sealed class LogSettings
    {
        public required string Folder { get; init; }
        public required string First { get; init; }
        public required string Second { get; init; }
        public required long MaxBytes { get; init; }
        public required int KeepFiles { get; init; }
    }

    public sealed class CrashSettings
    {
        public required string Folder { get; init; }
        public required int MaxPerRun { get; init; }
    }

    /// <summary>
    /// Property names are matched in camel case, so MaxBytes is read from "maxBytes". An unknown
    /// key is an error, which makes a misspelt setting fail at load; comments and trailing commas
    /// are allowed.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private static AnalyticsSettings? _shipped;

    /// <summary>The settings shipped with the game, read once.</summary>
    public static AnalyticsSettings Shipped => _shipped ??= LoadShipped();

    private static AnalyticsSettings LoadShipped()
    {
        using var stream = typeof(AnalyticsSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"the analytics settings {ResourceName} are missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static AnalyticsSettings Parse(string json)
    {
        AnalyticsSettings? s;
        // A missing required property arrives here too, as a JsonException, and is rethrown as the
        // one exception type that the other failures use.
        try { s = JsonSerializer.Deserialize<AnalyticsSettings>(json, Options); }
        catch (JsonException e) { throw new InvalidDataException($"analytics settings: {e.Message}"); }
        // Only the JSON literal null gets here; a text with nothing in it has already failed in
        // the deserializer.
        if (s == null) throw new InvalidDataException("analytics settings: the file is empty");
        var p = new List<string>();
        // An empty event address is accepted; only one that is filled in must be a web address.
        if (s.EventUrl.Length > 0 && !platform.Browser.IsWebAddress(s.EventUrl)) p.Add($"eventUrl \"{s.EventUrl}\" is not an http or https address");
        // These names are joined to the data folder with Path.Combine, which drops the folder when
        // the second part is rooted, and ".." could climb out of it. "logs" passes, "../logs" does
        // not.
        foreach (var (name, file) in new[] { ("logs.folder", s.Logs.Folder), ("logs.first", s.Logs.First), ("logs.second", s.Logs.Second), ("crashes.folder", s.Crashes.Folder) })
            if (string.IsNullOrWhiteSpace(file) || Path.IsPathRooted(file) || file.Contains("..")) p.Add($"{name} \"{file}\" must be a name inside the data folder");
        // Both clients open their logs in the same folder, so equal names would make them share
        // one file.
        if (s.Logs.First == s.Logs.Second) p.Add("logs.first and logs.second must differ");
        if (s.Logs.MaxBytes < 4096) p.Add($"logs.maxBytes {s.Logs.MaxBytes} is below 4096");
        if (s.Logs.KeepFiles is < 0 or > 50) p.Add($"logs.keepFiles {s.Logs.KeepFiles} is not between 0 and 50");
        if (s.Crashes.MaxPerRun < 1) p.Add("crashes.maxPerRun must be at least 1");
        if (string.IsNullOrWhiteSpace(s.ProductName)) p.Add("productName is empty");
        // Problems are collected and thrown together, so one failed load names them all.
        if (p.Count > 0) throw new InvalidDataException("analytics settings: " + string.Join("; ", p));
        return s;
    }
}
