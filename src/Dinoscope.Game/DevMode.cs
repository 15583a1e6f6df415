namespace Dinoscope.Game;

/// <summary>Development keys are only for builds started with --dev; a player's Space never wins a level.</summary>
public static class DevMode
{
    public static bool Enabled { get; set; }
}
