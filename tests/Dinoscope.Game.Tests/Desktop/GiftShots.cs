using Dinoscope.Engine.Storage;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// The real game in a real window: level 3 is won, the free gift opens over the complete screen, a pack is
/// tapped with the draw set to give <c>prize</c> (0, 1 or 2 = the gun, with gun 3 the first locked one),
/// and the frame is kept during the final reveal; with <c>prize</c> −1 no pack is tapped and the frame shows
/// the covered packs. Runs in its own process under a virtual display:
/// <c>gift-shots DIR WxH prize</c>.
/// </summary>
internal static class GiftShots
{
    public const string Command = "gift-shots";
    /// <summary>Level time before the win, and time after the tap when the enlarged prize has settled.</summary>
    private const double WinAt = 6.5, Settled = Freegiftpopup.Othercoversdelay + Freegiftpopup.Revealdelay + 1.2;

    public static string FileName(int prize, string size) => $"gift-{prize}-{size}.png";

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length != 4) { stdout.WriteLine($"usage: {Command} DIR WxH -1|0|1|2"); return 2; }
        string dir = args[1], size = args[2];
        int prize = int.Parse(args[3]);
        string shot = Path.Combine(dir, FileName(prize, size));
        var gameArgs = ShotRun.Args(size, 40, shot, ShotRun.FreshData(dir), "--level", "3");
        double levelSince = -1, tappedAt = -1;
        bool won = false;
        ShotRun.InWindow(gameArgs, welcomed: false, loop =>
            loop.AfterStep += world =>
            {
                double now = world.Clock.UnscaledTime;
                var ui = UIcontrol.Obj;
                if (ui == null) return;
                if (levelSince < 0)
                {
                    levelSince = now;
                    Prefs.SetString(Upgradepage.Gunsunlocked, "1110" + new string('0', Upgradepage.GunCount - 4));
                }
                if (!won && now - levelSince >= WinAt)
                {
                    won = true;
                    ui.ShowLevelComplete();
                }
                var gift = ui.Freegiftpopup?.GetComponent<Freegiftpopup>();
                if (gift == null) return;
                if (tappedAt < 0 && gift.GameObject.ActiveInHierarchy && gift.Checkbuttonnow && prize < 0)
                {
                    // the covered packs, untouched
                    tappedAt = now + 0.5 - Settled;
                }
                else if (tappedAt < 0 && gift.GameObject.ActiveInHierarchy && gift.Checkbuttonnow)
                {
                    for (int seed = 1; ; seed++)
                    {
                        if (Freegiftpopup.Prize(Freegiftpopup.Draw(true, new Random(seed))) != prize) continue;
                        gift.Draws = new Random(seed);
                        break;
                    }
                    tappedAt = now;
                    gift.CheckButtonfunc(0);
                }
                else if (tappedAt >= 0 && now - tappedAt >= Settled) loop.Quit();
            });
        stdout.WriteLine(tappedAt >= 0 ? $"shot {shot}" : "the gift never opened");
        return tappedAt >= 0 ? 0 : 1;
    }
}
