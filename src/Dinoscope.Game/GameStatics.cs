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

    public static void Register(Action reset)
    {
        lock (Resetters) Resetters.Add(reset);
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
