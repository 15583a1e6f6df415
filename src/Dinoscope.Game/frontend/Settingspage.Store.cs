using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.Storage;

namespace Dinoscope.Game.frontend;

public partial class Settingspage
{
    public static readonly string Qualitylevelis = "Qualitylevel";

    /// <summary>The engine preset behind each quality tab: low, medium, high.</summary>
    public static readonly int[] Qualitypresets = { 1, 2, 4 };

    /// <summary>Medium quality on first launch; called when the settings page is created.</summary>
    public static void EnsureQualityDefault()
    {
        if (!Prefs.HasKey(Qualitylevelis)) Prefs.SetInt(Qualitylevelis, 1);
    }

    /// <summary>
    /// Puts the stored quality tab's preset in force. Runs at every launch, before any scene is built, so a
    /// level opened straight from the command line looks as the player chose too.
    /// </summary>
    public static void ApplyStoredQuality()
    {
        EnsureQualityDefault();
        int tab = Prefs.GetInt(Qualitylevelis, 1);
        if ((uint)tab >= (uint)Qualitypresets.Length)
        {
            Log.Warn($"stored quality {tab} is not a quality tab (0-2); using medium");
            tab = 1;
        }
        QualitySettings.SetQualityLevel(Qualitypresets[tab]);
    }
}
