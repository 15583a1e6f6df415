using Dinoscope.Game.ads;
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
        bool opened = ShotRun.OpenAndHold(ShotRun.Args(size, 30, shot, ShotRun.FreshData(dir)), welcomed: true, ShotRun.OnMenu, OpenAt, Hold,
            () => Open(popup, variant, stdout));
        stdout.WriteLine(opened ? $"shot {shot}" : "the menu never opened");
        return opened ? 0 : 1;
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
