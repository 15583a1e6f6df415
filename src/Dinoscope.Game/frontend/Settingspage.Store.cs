using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.Storage;

namespace Dinoscope.Game.frontend;

public partial class Settingspage
{
    public static readonly string Qualitylevelis = "Qualitylevel";
    public static readonly string Onscreencontrolsis = "Onscreencontrols";
    public static readonly string Renderscaleis = "Renderscale";

    /// <summary>The render scale tabs: 0 is automatic, the rest a fixed share of the window in percent.</summary>
    public static readonly int[] Renderscaletabs = { 0, 50, 67, 75, 100 };

    /// <summary>A render scale in percent (0 automatic) that beats the stored one for this run (a benchmark's).</summary>
    public static int? Renderscaleoverride;

    /// <summary>
    /// The chosen render scale tab, or -1 while the player has not chosen one (the quality preset's own then
    /// applies). A stored value that is no tab is logged once and reads as not chosen.
    /// </summary>
    public static int Renderscaletab
    {
        get
        {
            if (!Prefs.HasKey(Renderscaleis)) return -1;
            int stored = Prefs.GetInt(Renderscaleis, -1);
            if ((uint)stored < (uint)Renderscaletabs.Length) return stored;
            if (!_warnedscale)
            {
                _warnedscale = true;
                Log.Warn($"stored render scale {stored} is not a tab (0-{Renderscaletabs.Length - 1}); following the quality preset");
            }
            return -1;
        }
        set
        {
            _warnedscale = false;
            Prefs.SetInt(Renderscaleis, value);
        }
    }

    private static bool _warnedscale;

    /// <summary>The tab that shows as chosen: the stored one, else the one nearest the preset's own scale.</summary>
    public static int Shownrenderscaletab()
    {
        int tab = Renderscaletab;
        if (tab >= 0) return tab;
        int percent = (int)MathF.Round(QualitySettings.Current.RenderScaleFor(Screen.Width, Screen.Height) * 100f), best = Renderscaletabs.Length - 1;
        for (int i = 1; i < Renderscaletabs.Length; i++)
            if (Math.Abs(Renderscaletabs[i] - percent) < Math.Abs(Renderscaletabs[best] - percent)) best = i;
        return best;
    }

    /// <summary>Puts the render scale in force: this run's override, the chosen tab, or the quality preset's scale.</summary>
    public static void ApplyRenderScale()
    {
        float start = QualitySettings.Current.RenderScaleFor(Screen.Width, Screen.Height);
        int? chosen = Renderscaleoverride ?? (Renderscaletab is var tab and >= 0 ? Renderscaletabs[tab] : null);
        bool auto = chosen == 0;
        if (auto && !RenderScale.Auto) RenderScale.Governor.Reset(start);
        RenderScale.Auto = auto;
        // the preset's share is read each frame: the window may change size
        RenderScale.FollowsPreset = chosen == null;
        if (!auto) RenderScale.Fixed = (chosen ?? (int)MathF.Round(start * 100f)) / 100f;
    }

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
        ApplyRenderScale();
    }
}
