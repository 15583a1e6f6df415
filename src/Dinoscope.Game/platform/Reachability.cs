namespace Dinoscope.Game.platform;

/// <summary>
/// Whether the documents' host can be reached in this run. A desktop has no carrier or LAN state worth
/// asking, so the game learns it by trying: false until a request to the documents' host gets an answer
/// (any status counts), and false again when one cannot connect at all (refused, unknown host, connect
/// time-out). Without a document location nothing is tried, so it stays false.
/// </summary>
public static class Reachability
{
    public static bool IsAvailable { get; set; }

    static Reachability() => GameStatics.Register(() => IsAvailable = false);

    /// <summary>Learns from the outcome of a request to the documents' host.</summary>
    public static void Observe(HttpResult result)
    {
        if (result.Reached) IsAvailable = true;
        else if (result.CouldNotConnect) IsAvailable = false;
    }
}
