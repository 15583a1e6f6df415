using System.Numerics;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content.themes;

/// <summary>The four worlds, one record each, in theme-number order.</summary>
public static class ThemeCatalog
{
    /// <summary>The valley: its world is built by hand, its look is the valley builder's.</summary>
    public static ThemeRecord Valley { get; } = new(
        Number: ValleyBuilder.Theme,
        Title: "Valley",
        Look: new ThemeLook(ValleyBuilder.SkyTop, ValleyBuilder.SkyHorizon, ValleyBuilder.SkyBottom,
            ValleyBuilder.FogColor, ValleyBuilder.FogStart, ValleyBuilder.FogEnd, Colors.Rgb(0.50f, 0.55f, 0.62f),
            44f, 36f, Colors.Rgb(1f, 0.95f, 0.84f), 1.05f,
            ValleyBuilder.XrayFogColor, ValleyBuilder.XraySkyTint, Colors.Rgb(0.36f, 0.58f, 0.80f), Colors.Rgb(0.02f, 0.06f, 0.10f),
            Colors.Rgb(0.35f, 0.58f, 0.78f)),
        Terrain: null, WaterLevel: ValleyLayout.WaterLevel, WaterColor: Colors.Rgb(0.20f, 0.46f, 0.58f), WaterAlpha: 0.74f,
        Props: Array.Empty<PropSet>(),
        Ambience: new ThemeAmbience(Seed: 11, Wind: 0.6f, Birds: 0.5f, Insects: 0.3f),
        RunnerLoop: ValleyLayout.RunnerLoop,
        Places: Array.Empty<ThemePlace>(),
        Builder: ValleyBuilder.Build,
        Scouting: "SCOUTING THE VALLEY…",
        // rolling hills, pines and the smoking peak at the valley's head
        Skyline: new Vector2[] { new(-1f, -0.58f), new(-0.86f, -0.5f), new(-0.76f, -0.48f), new(-0.7f, -0.2f), new(-0.64f, -0.46f), new(-0.58f, -0.44f), new(-0.53f, -0.28f), new(-0.48f, -0.42f), new(-0.34f, -0.34f), new(-0.16f, 0.02f), new(-0.06f, 0.14f), new(0.0f, 0.1f), new(0.06f, 0.14f), new(0.16f, 0.0f), new(0.36f, -0.34f), new(0.56f, -0.42f), new(0.66f, -0.4f), new(0.71f, -0.12f), new(0.76f, -0.4f), new(0.82f, -0.44f), new(0.87f, -0.26f), new(0.92f, -0.46f), new(1f, -0.52f) });

    public static IReadOnlyList<ThemeRecord> All { get; } = new[] { Valley, CanyonTheme.Record, NightForestTheme.Record, SwampTheme.Record };

    /// <summary>The theme of that number, or null (with a warning).</summary>
    public static ThemeRecord? Find(int number)
    {
        foreach (var t in All) if (t.Number == number) return t;
        Log.Warn($"there is no theme {number}");
        return null;
    }

    /// <summary>The world's name as the menus print it ("NIGHT FOREST"), or empty for a theme that does not exist.</summary>
    public static string WorldName(int theme) => Find(theme)?.Title.ToUpperInvariant() ?? "";

    /// <summary>
    /// The name of the icon that draws theme <paramref name="theme"/>'s skyline, registered on first use; a
    /// theme without one (or none at all) gets a plain low hill, with a warning.
    /// </summary>
    public static string SilhouetteIcon(int theme)
    {
        string name = "silhouette" + theme.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Dinoscope.Engine.UI.IconLibrary.Contains(name)) return name;
        var line = Find(theme)?.Skyline;
        if (line == null || line.Count < 2)
        {
            Log.Warn($"theme {theme} has no skyline; its locked cards show a plain hill");
            line = PlainHill;
        }
        Dinoscope.Engine.UI.IconLibrary.Register(name, Silhouette(line));
        return name;
    }

    private static readonly Vector2[] PlainHill = { new(-1f, -0.6f), new(-0.3f, -0.3f), new(0.3f, -0.3f), new(1f, -0.6f) };

    /// <summary>The shape under a skyline: one quad from each step of the line down to the bottom edge.</summary>
    public static Dinoscope.Engine.UI.VectorIcon Silhouette(IReadOnlyList<Vector2> line)
    {
        var icon = new Dinoscope.Engine.UI.VectorIcon();
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var (a, b) = (line[i], line[i + 1]);
            icon.Quad(new Vector2(a.X, -1f), new Vector2(b.X, -1f), b, a);
        }
        return icon;
    }

    /// <summary>The intro line of the theme level <paramref name="level"/> is played in.</summary>
    public static string ScoutingText(int level)
    {
        var record = LevelCatalogue.Shipped.Find(level);
        foreach (var t in All) if (record != null && t.Number == record.Theme) return t.Scouting;
        return Valley.Scouting;
    }

    /// <summary>The ambience clips in theme-index order, for the level controller.</summary>
    public static AudioClip?[] Ambiences()
    {
        var clips = new AudioClip?[All.Count];
        foreach (var t in All)
        {
            var a = t.Ambience;
            clips[t.Themeindex] = SoundBank.Ambience(seed: a.Seed, seconds: 12f, wind: a.Wind, birds: a.Birds, insects: a.Insects);
        }
        return clips;
    }
}

/// <summary>A theme's level scene: its world from the record, the creatures of its levels, the player and the HUD.</summary>
public static class ThemeScene
{
    /// <summary>The world of the last theme scene built.</summary>
    public static ValleyInfo? Current { get; private set; }

    static ThemeScene() => GameStatics.RegisterSceneScoped(() => Current = null);

    public static Action<Scene> BuilderOf(ThemeRecord theme) => _ => Build(theme);

    public static void Build(ThemeRecord theme)
    {
        var info = ThemeWorld.Build(theme);
        LevelCreatures.Populate(info);
        Current = info;
        var start = info.LevelSets.Count > 0 ? info.LevelSets[0].PlayerStart.Transform : null;
        var ui = LevelScene.BuildCore(start?.Position ?? Vector3.Zero, start != null ? start.EulerAngles.Y : 0f);
        ui.Themeindex = info.Levels.Themeindex;
    }
}
