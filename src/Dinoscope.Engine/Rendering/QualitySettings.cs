using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>One graphics preset. What a scene builder reads is fixed when the scene is built; the rest is read every frame.</summary>
public sealed record QualityLevel(
    string Name,
    /// <summary>Nothing farther than this is drawn, whatever a camera's far plane says.</summary>
    float DrawDistance,
    /// <summary>Scales the scene's fog distances (the fog still ends by the draw distance): a short view ends in haze, not at an edge.</summary>
    float FogScale,
    /// <summary>Share of ground cover (grass, flowers, bushes) a scene places (0-1).</summary>
    float PropDensity,
    /// <summary>Share of scenery play never touches (trees and rocks beyond the reachable ground) a scene places (0-1).</summary>
    float SceneryDensity,
    /// <summary>Props without a distance of their own are skipped past this.</summary>
    float PropDistance,
    /// <summary>Ground nearer than this is drawn in full detail, the rest at half.</summary>
    float TerrainDetailDistance,
    /// <summary>Depth of field runs (the colour filter always runs: play depends on it).</summary>
    bool DepthOfField,
    /// <summary>Edge smoothing of the final picture (one full-screen pass).</summary>
    bool AntiAliasing,
    /// <summary>The share of a 1280x720 window's size the 3D world is drawn at, unless the player chose one (0.5-1).</summary>
    float RenderScale)
{
    /// <summary>
    /// The preset's scale for a window: a larger one draws a smaller share, so about as many pixels are shaded
    /// as at 1280x720 (never below the lowest scale); a smaller one keeps the preset's share. A preset drawn
    /// at full size stays at full size in any window: a smaller picture needs a stretch pass of its own.
    /// </summary>
    public float RenderScaleFor(int width, int height)
    {
        if (RenderScale >= 1f) return 1f;
        double pixels = Math.Max(1, width) * (double)Math.Max(1, height);
        double s = RenderScale * Math.Min(1.0, Math.Sqrt((double)Screen.ReferenceWidth * Screen.ReferenceHeight / pixels));
        return Math.Clamp(MathF.Round((float)s * 100f) / 100f, Dinoscope.Engine.Rendering.RenderScale.Lowest, Math.Max(RenderScale, Dinoscope.Engine.Rendering.RenderScale.Lowest));
    }
}

/// <summary>
/// The graphics presets, by index as the settings page names them: 1 low, 2 medium, 4 high (0, 3 and 5
/// sit between and beyond). Process-wide, like the window.
/// </summary>
public static class QualitySettings
{
    // low is for a machine that cannot hold the frame: a short hazy view, sparse cover, no effects; medium
    // is the intended look within the frame budget; high sees farther, keeps every prop and smooths edges.
    // On a software rasteriser the stretch of a smaller picture costs more than the pixels it saves unless
    // the frame has a full-screen pass anyway (edge smoothing), so only the presets with one draw smaller
    private static readonly QualityLevel[] Table =
    {
        new("Fastest", 110f, 0.50f, 0.20f, 0.50f, 50f, 30f, false, false, 1.00f),
        new("Fast", 160f, 0.64f, 0.35f, 0.60f, 70f, 45f, false, false, 1.00f),
        new("Simple", 240f, 1.00f, 0.70f, 0.85f, 120f, 85f, true, false, 1.00f),
        new("Good", 300f, 1.15f, 0.85f, 1.00f, 160f, 110f, true, false, 1.00f),
        new("Beautiful", 340f, 1.35f, 1.00f, 1.00f, 210f, 140f, true, true, 0.67f),
        new("Fantastic", 400f, 1.50f, 1.00f, 1.00f, 300f, 180f, true, true, 0.75f),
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
