namespace Dinoscope.Game;

/// <summary>
/// The one way the game's class-wide fields (the level state, every <c>Obj</c>/<c>instance</c>/<c>myScript</c>
/// field, selected gun, hand-over names) return to how a fresh process has them. Each class registers its
/// own reset from its static constructor, so a class that was never touched needs none. A new run
/// (<see cref="GameApp.Start"/>) calls <see cref="ResetAll"/>, and so do tests that build scenes by hand.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resetters = new();
    private static readonly List<Action> SceneResetters = new();

    public static void Register(Action reset)
    {
        lock (Resetters) Resetters.Add(reset);
    }

    /// <summary>
    /// A reset that also runs each time a scene has been torn down, for fields that point into the scene
    /// (pages, the level's objects): left set they would keep a whole dead scene in memory.
    /// </summary>
    public static void RegisterSceneScoped(Action reset)
    {
        lock (Resetters) { Resetters.Add(reset); SceneResetters.Add(reset); }
    }

    /// <summary>Called once a scene's objects are gone, before the next scene is built.</summary>
    public static void SceneEnded()
    {
        lock (Resetters)
        {
            for (int i = 0; i < SceneResetters.Count; i++) SceneResetters[i]();
        }
    }

    public static void ResetAll()
    {
        lock (Resetters)
        {
            // by index: a reset may touch a class for the first time, whose static constructor registers more
            for (int i = 0; i < Resetters.Count; i++) Resetters[i]();
        }
    }
}
