using Dinoscope.Game.frontend;

namespace Dinoscope.Game;

/// <summary>
/// The game's class-wide fields start each run as a fresh process would have them; tests that start
/// several runs in one process rely on this.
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
        Upgradepage.Gunindexvalue = 0;
        level.Loadinganim.Levelname = "";
        lock (Resetters) foreach (var r in Resetters) r();
    }
}
