using Dinoscope.Engine.Core;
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
