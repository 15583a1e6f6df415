namespace Dinoscope.Game;

/// <summary>What a run of the game was asked to do (from the command line, or a test).</summary>
public sealed class GameOptions
{
    public bool Headless { get; set; }
    public string DataDir { get; set; } = DefaultDataDir();
    public string? TracePath { get; set; }
    /// <summary>Where to write the loaded scenes' object tree when the run stops.</summary>
    public string? TreePath { get; set; }
    public int? Seed { get; set; }
    /// <summary>Start straight in this level's scene, skipping the front end.</summary>
    public int? Level { get; set; }
    public int? Gun { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>With a front-end autoplay: the campaign is played again and again instead of ending at the last level (a soak).</summary>
    public bool Endless { get; set; }
    public string? ScriptPath { get; set; }
    public string? ConfigUrl { get; set; }
    /// <summary>Development keys (complete level, next level, ...).</summary>
    public bool Dev { get; set; }
    /// <summary>Graphics quality tab to store and use (0 low, 1 medium, 2 high), as the settings page sets it.</summary>
    public int? Quality { get; set; }
    /// <summary>For this run only, whatever the settings say: a render scale in percent (50-100), or 0 for automatic.</summary>
    public int? RenderScale { get; set; }

    /// <summary>$XDG_DATA_HOME/dinoscope, else ~/.local/share/dinoscope.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "dinoscope");
    }
}
