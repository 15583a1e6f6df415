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
        Scouting: "SCOUTING THE VALLEY…");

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
