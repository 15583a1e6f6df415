using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>One graphics preset.</summary>
public sealed record QualityLevel(
    string Name,
    /// <summary>Nothing farther than this is drawn, whatever a camera's far plane says.</summary>
    float DrawDistance,
    /// <summary>Share of thinnable props drawn (0–1).</summary>
    float PropDensity,
    /// <summary>Props farther than this are skipped.</summary>
    float PropDistance,
    /// <summary>Distance up to which creatures and props get their ground shadow blobs.</summary>
    float ShadowDistance,
    /// <summary>Depth of field runs (the colour filter always runs: play depends on it).</summary>
    bool DepthOfField,
    /// <summary>Edge smoothing of the final picture.</summary>
    bool AntiAliasing);

/// <summary>
/// The graphics presets, by index as the settings page names them: 1 low, 2 medium, 4 high (0, 3 and 5
/// sit between and beyond). Process-wide, like the window.
/// </summary>
public static class QualitySettings
{
    private static readonly QualityLevel[] Table =
    {
        new("Fastest", 110f, 0.30f, 55f, 0f, false, false),
        new("Fast", 160f, 0.50f, 80f, 0f, false, false),
        new("Simple", 240f, 0.75f, 120f, 30f, true, false),
        new("Good", 320f, 0.90f, 160f, 50f, true, false),
        new("Beautiful", 420f, 1.00f, 210f, 70f, true, true),
        new("Fantastic", 600f, 1.00f, 300f, 100f, true, true),
    };

    private static int _level = 2;

    public static IReadOnlyList<QualityLevel> Levels => Table;
    public static string[] Names
    {
        get
        {
            var n = new string[Table.Length];
            for (int i = 0; i < n.Length; i++) n[i] = Table[i].Name;
            return n;
        }
    }

    public static QualityLevel Current => Table[_level];

    /// <summary>Raised after the preset changes.</summary>
    public static event Action<int>? Changed;

    public static int GetQualityLevel() => _level;

    /// <summary>Switches preset; an index outside the table is logged and clamped.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if ((uint)index >= (uint)Table.Length)
        {
            int c = Math.Clamp(index, 0, Table.Length - 1);
            Log.Warn($"quality level {index} does not exist; using {c} ({Table[c].Name})");
            index = c;
        }
        if (_level == index) return;
        _level = index;
        Changed?.Invoke(index);
    }
}
