using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>Where this run's analytics logs and crash reports live: under the run's data folder.</summary>
public static class AnalyticsFiles
{
    private static AnalyticsSettings S => AnalyticsSettings.Shipped;

    /// <summary>The data folder of the running game; null outside a run (a scene built by hand).</summary>
    public static string? DataDir => GameApp.Current?.Options.DataDir;

    /// <summary>A client's log; without a data folder the events are only traced.</summary>
    public static EventLog OpenLog(string client, string fileName)
    {
        string? path = DataDir is { } dir ? Path.Combine(dir, S.Logs.Folder, fileName) : null;
        return new EventLog(client, path, S.Logs.MaxBytes, S.Logs.KeepFiles);
    }

    public static string? CrashFolder => DataDir is { } dir ? Path.Combine(dir, S.Crashes.Folder) : null;
}
