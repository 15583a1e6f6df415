using Dinoscope.Desktop;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// The real game in a real window: the menu opens, one reward popup opens over it in the variant asked
/// for, and the frame is saved once its late buttons have popped up. Runs in its own process under a
/// virtual display: <c>reward-shots DIR WxH popup variant</c> with popup one of claim, offer (offer18 and
/// offer22 with the earlier guns owned), daily.
/// </summary>
internal static class RewardPopupShots
{
    public const string Command = "reward-shots";
    /// <summary>Menu time before the popup opens, and open time before the frame is kept.</summary>
    private const double OpenAt = 1.5, Hold = 3.8;

    public static string FileName(string popup, int variant, string size) => $"{popup}-{variant}-{size}.png";

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length != 5) { stdout.WriteLine($"usage: {Command} DIR WxH claim|offer|daily VARIANT"); return 2; }
        string dir = args[1], size = args[2], popup = args[3];
        int variant = int.Parse(args[4]);
        string shot = Path.Combine(dir, FileName(popup, variant, size));
        var options = CommandLine.Parse(new[]
        {
            "--resolution", size, "--windowed", "--seconds", "30", "--screenshot", shot,
            "--data-dir", Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N")), "--seed", "3",
        });
        var app = GameApp.Start(options.Game);
        Welcome.Stored();
        RaylibBackend? backend = null;
        try
        {
            backend = new RaylibBackend(options, app.World);
            var loop = new GameLoop(app.World, backend);
            double menuSince = -1, openedAt = -1;
            loop.AfterStep += world =>
            {
                double now = world.Clock.UnscaledTime;
                if (world.Scenes.ActiveScene.Name != SceneCatalog.Menu) return;
                if (menuSince < 0) menuSince = now;
                if (openedAt < 0 && now - menuSince >= OpenAt)
                {
                    openedAt = now;
                    if (!Open(popup, variant, stdout)) loop.Quit();
                }
                else if (openedAt >= 0 && now - openedAt >= Hold) loop.Quit();
            };
            loop.Run(new RunLimits { Seconds = 30 });
            stdout.WriteLine(openedAt >= 0 ? $"shot {shot}" : "the menu never opened");
            return openedAt >= 0 ? 0 : 1;
        }
        finally
        {
            backend?.Shutdown();
            app.Stop();
        }
    }

    private static bool Open(string popup, int variant, TextWriter stdout)
    {
        switch (popup)
        {
            case "claim":
                if (IAPCallbacksHandler.instance == null) break;
                IAPCallbacksHandler.instance.AddCoins(250, AdManager.RewardDescType.Rating, AdManager.RewardType.Coins);
                return true;
            case "offer":
            case "offer18":
            case "offer22":
                if (Watchvideoupgradescript.Obj is not { } offer) break;
                // the later offers come once the earlier guns are owned
                if (popup != "offer") Upgradepage.Unlockbikenow(5);
                if (popup == "offer22") Upgradepage.Unlockbikenow(18);
                offer.Popuptype = variant;
                return offer.Open((int)Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased);
            case "daily":
                if (Dailyrewardscript.Obj is not { } daily) break;
                daily.Popuptype = variant;
                daily.EnableDailyrewardpopup();
                return true;
        }
        stdout.WriteLine($"no popup '{popup}' to open");
        return false;
    }
}
