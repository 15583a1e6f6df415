using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.Storage;

namespace Dinoscope.Game.frontend;

public partial class Settingspage
{
    public static readonly string Qualitylevelis = "Qualitylevel";
    public static readonly string Onscreencontrolsis = "Onscreencontrols";

    /// <summary>
    /// Whether the hunt shows the touch stick and buttons: following the device in hand, always, or never
    /// (the key legend instead). A stored value that is none of them reads as following the device.
    /// </summary>
    public static level.Onscreencontrols Onscreencontrols
    {
        get
        {
            int stored = Prefs.GetInt(Onscreencontrolsis, (int)level.Onscreencontrols.Auto);
            if (stored is >= 0 and <= 2) return (level.Onscreencontrols)stored;
            if (!_warnedcontrols)
            {
                _warnedcontrols = true;
                Log.Warn($"stored on-screen controls {stored} is not 0, 1 or 2; following the device");
            }
            return level.Onscreencontrols.Auto;
        }
        set
        {
            _warnedcontrols = false;
            Prefs.SetInt(Onscreencontrolsis, (int)value);
        }
    }

    private static bool _warnedcontrols;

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
