using Dinoscope.Engine.Core;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>"Theme1_new": the green valley with its lake, and everything a hunt needs.</summary>
public static class Theme1Scene
{
    public const string Name = "Theme1_new";

    /// <summary>The valley of the last build, for code that places things in it (creatures, the bot).</summary>
    public static ValleyInfo? Valley { get; private set; }

    static Theme1Scene() => GameStatics.RegisterSceneScoped(() => Valley = null);

    public static void Build(Scene scene)
    {
        var valley = ValleyBuilder.Build();
        LevelCreatures.Populate(valley);
        Valley = valley;
        // the level's own start marker moves the player once its set is shown
        var start = valley.LevelSets.Count > 0 ? valley.LevelSets[0].PlayerStart.Transform : null;
        var ui = LevelScene.BuildCore(start?.Position ?? System.Numerics.Vector3.Zero, start != null ? start.EulerAngles.Y : 0f);
        ui.Themeindex = valley.Levels.Themeindex;
    }
}
