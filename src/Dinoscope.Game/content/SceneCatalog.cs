using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.content.themes;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>The build list: the launch scene first, "Menu" second, then "Loading" and the theme scenes.</summary>
public static class SceneCatalog
{
    public const string Launch = "Launch";
    public const string Menu = "Menu";
    public const string Loading = "Loading";

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Launch, LaunchScene.Build);
        scenes.Register(Menu, MenuScene.Build);
        scenes.Register(Loading, LoadingScene.Build);
        scenes.Register(Theme1Scene.Name, Theme1Scene.Build);
        foreach (var theme in ThemeCatalog.All)
            if (theme.SceneName != Theme1Scene.Name) scenes.Register(theme.SceneName, ThemeScene.BuilderOf(theme));
    }

    /// <summary>
    /// Starts making, on a worker thread, the plain data a level scene's build wants first: its terrain and
    /// the terrain's collision mesh; with <paramref name="ground"/>, the visible ground's chunks for its first
    /// frame; then the worlds' ambience loops the HUD takes. The build takes what is ready and makes anything
    /// else itself, the same.
    /// </summary>
    public static Task PrepareAhead(string scene, bool ground = false) => Aside.Run(() =>
    {
        // whatever fails here fails again, and is reported, in the build
        try
        {
            bool level = false;
            if (scene == Theme1Scene.Name)
            {
                level = true;
                var valley = ValleyTerrain.Shared;
                TerrainCollider.PrepareMesh(valley.Heights, ValleyLayout.Samples, ValleyLayout.Samples, ValleyLayout.CellSize);
                if (ground) ValleyBuilder.PrepareGroundPieces(valley.ChunkHeights, valley.FacetColor);
            }
            else foreach (var theme in ThemeCatalog.All)
            {
                if (theme.SceneName != scene || theme.Terrain == null || theme.Builder != null) continue;
                level = true;
                var terrain = ThemeTerrain.Of(theme);
                TerrainCollider.PrepareMesh(terrain.Heights, ThemeTerrain.Samples, ThemeTerrain.Samples, ThemeTerrain.CellSize);
                if (ground) ValleyBuilder.PrepareGroundPieces(terrain.ChunkHeights, terrain.FacetColor);
            }
            // made once and kept: only the first level of a run pays for them
            if (level) ThemeCatalog.Ambiences();
        }
        catch (Exception) { }
    });

    /// <summary>The scene a run opens with: the launch scene, or with --level straight into that level's theme.</summary>
    public static string FirstScene(GameOptions options)
    {
        if (options.Level is not int n) return Launch;
        var catalogue = LevelCatalogue.Shipped;
        if (n < 1 || n > catalogue.Count)
        {
            Log.Error($"there is no level {n} (1–{catalogue.Count}); starting from the launch scene");
            return Launch;
        }
        UIcontrol.Levelselected = n;
        if (options.Gun is int gun) Upgradepage.Gunindexvalue = gun;
        return LevelCatalogue.SceneNameOfTheme(catalogue.Themes[n - 1]);
    }
}
