namespace Dinoscope.Game.platform;

/// <summary>
/// Whether the documents' host can be reached in this run. A desktop has no carrier/LAN state worth
/// asking, so: reachable when a document location is configured, until a request to it fails to connect
/// at all (refused, unknown host, connect time-out); any answer from the server, even an error status,
/// counts as reachable.
/// </summary>
public static class Reachability
{
    public static bool IsAvailable { get; set; }

    static Reachability() => GameStatics.Register(() => IsAvailable = false);

    /// <summary>At launch: assumed reachable exactly when a location is configured.</summary>
    public static void Begin(string? location) => IsAvailable = Browser.IsWebAddress(location);

    /// <summary>Learns from the outcome of a request to the documents' host.</summary>
    public static void Observe(HttpResult result)
    {
        if (result.Reached) IsAvailable = true;
        else if (result.CouldNotConnect) IsAvailable = false;
    }
}
