namespace Dinoscope.Game.platform;

/// <summary>Whether the documents' host can be reached in this run.</summary>
public static class Reachability
{
    public static bool IsAvailable { get; set; }

    static Reachability() => GameStatics.Register(() => IsAvailable = false);
}
