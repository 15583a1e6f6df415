using Dinoscope.Engine.Core;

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
    }

    /// <summary>The scene a run opens with.</summary>
    public static string FirstScene(GameOptions options)
    {
        if (options.Level is int level)
            Log.Warn($"level {level} was asked for, but no level scenes are built yet; starting from the launch scene");
        return Launch;
    }
}
