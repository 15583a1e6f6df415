using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Game.content;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.level;

/// <summary>A level scene on flat ground: the real level controller, HUD and player, nothing else.</summary>
public sealed class LevelFixture : IDisposable
{
    public const string SceneName = "Levelfixture";

    public LevelFixture(int level, Action<GameOptions>? configure = null)
    {
        Game = new TestGame(configure);
        Game.World.Scenes.Register(SceneName, _ => Build());
        UIcontrol.Levelselected = level;
        Game.World.Scenes.LoadSceneImmediate(SceneName);
        Game.Step();
    }

    public TestGame Game { get; }
    public UIcontrol Ui => UIcontrol.Obj!;
    public playercontroller Player => playercontroller.Obj!;

    private static void Build()
    {
        var ground = new GameObject("Ground");
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.SetHeights(new float[65 * 65], 65, 65, 4f);
        terrain.Origin = new Vector3(-128f, 0f, -128f);
        LevelScene.BuildCore(new Vector3(0f, 0.05f, 0f));
    }

    /// <summary>Runs the start timeline and closes the objective popup, so the timer runs.</summary>
    public void StartPlaying()
    {
        Game.StepSeconds(5.2);
        Ui.CloseLevelobjectivepopup();
        Game.Step();
    }

    public void Dispose() => Game.Dispose();
}
