using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.content;

/// <summary>What every level scene has, whatever its landscape: the level controller with its HUD and the player.</summary>
public static class LevelScene
{
    /// <summary>The level controller with the catalogue, the HUD and the player at a default spot.</summary>
    public static UIcontrol BuildCore(Vector3 playerStart, float playerYaw = 0f)
    {
        var catalogue = LevelCatalogue.Shipped;
        var go = new GameObject("UIcontrol");
        var ui = go.AddComponent<UIcontrol>();
        ui.Totallevelsinfo = catalogue.Levels;
        ui.LevelRewardvalues = catalogue.Rewards;
        HudBuilder.Build(ui);
        TutorialBuilder.Build(ui);
        var player = PlayerRig.Build(playerStart, playerYaw);
        ui._playercontrollerref = player;
        Minimap.BuildPathArrow();
        return ui;
    }
}
