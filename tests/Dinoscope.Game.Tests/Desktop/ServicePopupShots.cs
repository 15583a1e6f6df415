using Dinoscope.Game.ads;
using Dinoscope.Game.services;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// The welcome page of a first launch, or the rate (four stars filled), share and exit popups over the
/// menu, in a real window; the frame is kept once late buttons have grown in. Runs in its own process
/// under a virtual display: <c>service-shots DIR WxH welcome|rate|share|exit</c>.
/// </summary>
internal static class ServicePopupShots
{
    public const string Command = "service-shots";
    private const double OpenAt = 1.5, Hold = 3.4;

    public static string FileName(string popup, string size) => $"{popup}-{size}.png";

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length != 4) { stdout.WriteLine($"usage: {Command} DIR WxH welcome|rate|share|exit"); return 2; }
        string dir = args[1], size = args[2], popup = args[3];
        string shot = Path.Combine(dir, FileName(popup, size));
        bool welcome = popup == "welcome";
        bool opened = ShotRun.OpenAndHold(ShotRun.Args(size, 30, shot, ShotRun.FreshData(dir)), welcomed: !welcome,
            world => welcome ? WelcomePageHandler.instance is { IsShowing: true } : ShotRun.OnMenu(world),
            welcome ? 0.5 : OpenAt, Hold, () => Open(popup, stdout));
        stdout.WriteLine(opened ? $"shot {shot}" : "the popup never opened");
        return opened ? 0 : 1;
    }

    private static bool Open(string popup, TextWriter stdout)
    {
        switch (popup)
        {
            case "welcome":
                return true;
            case "rate":
                // as a published game with a store page: four stars bring RATE US
                if (AdManager.instance != null) AdManager.instance.StorePageUrl = services.PopupFixture.StorePage;
                AdManager.instance?.ShowRatePopUp();
                RatePopHandler.instance?.StarClick(4);
                return RatePopHandler.instance is { IsShowing: true };
            case "share":
                AdManager.instance?.ShowSharePopUp();
                return SharePopHandler.instance is { IsShowing: true };
            case "exit":
                ExitPopHandler.instance?.BackPressed();
                return ExitPopHandler.instance is { IsOpen: true };
        }
        stdout.WriteLine($"no popup '{popup}' to open");
        return false;
    }
}
