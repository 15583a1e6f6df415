using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Engine.Physics;
using Dinoscope.Game.content;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.level;

/// <summary>A level scene on flat ground: the real level controller, HUD and player, nothing else.</summary>
public sealed class LevelFixture : IDisposable
{
    public const string SceneName = "Levelfixture";

    public LevelFixture(int level, Action<GameOptions>? configure = null, int gun = 0, string? dataDir = null)
    {
        Game = new TestGame(configure, dataDir);
        Game.World.Scenes.Register(SceneName, _ => Build());
        UIcontrol.Levelselected = level;
        Dinoscope.Game.frontend.Upgradepage.Gunindexvalue = gun;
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

    private ScriptedInput? _input;
    private int _finger = 40;

    /// <summary>Fingers and keys, as a player gives them.</summary>
    public ScriptedInput Input
    {
        get
        {
            if (_input == null)
            {
                _input = new ScriptedInput();
                Engine.Input.Input.System.AddSource(_input);
            }
            return _input;
        }
    }

    /// <summary>Taps the visible on-screen button bound to the operation, through the real touch path.</summary>
    public void Tap(string operation)
    {
        var button = UISystem.Current.FindBoundButton(operation)
            ?? throw new InvalidOperationException($"no visible button is bound to {operation}");
        int id = _finger++;
        Input.FingerDown(id, button.RectTransform.ScreenRect.Center);
        Game.Step();
        Input.FingerUp(id);
        Game.Step();
    }

    /// <summary>One press of a key, down for a frame.</summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        Game.Step();
        Input.KeyUp(key);
        Game.Step();
    }

    /// <summary>Runs the start timeline and closes the objective popup with its button, so the timer runs.</summary>
    public void StartPlaying()
    {
        Game.StepSeconds(5.2);
        Tap(nameof(UIcontrol.CloseLevelobjectivepopup));
    }

    public void Dispose() => Game.Dispose();
}
