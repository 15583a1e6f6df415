using Dinoscope.Engine.Storage;

namespace Dinoscope.Game.frontend;

public partial class Settingspage
{
    public static readonly string Qualitylevelis = "Qualitylevel";

    /// <summary>Medium quality on first launch; called when the settings page is created.</summary>
    public static void EnsureQualityDefault()
    {
        if (!Prefs.HasKey(Qualitylevelis)) Prefs.SetInt(Qualitylevelis, 1);
    }
}
