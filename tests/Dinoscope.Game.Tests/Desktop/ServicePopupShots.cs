using Dinoscope.Desktop;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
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
        var options = CommandLine.Parse(new[]
        {
            "--resolution", size, "--windowed", "--seconds", "30", "--screenshot", shot,
            "--data-dir", Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N")), "--seed", "3",
        });
        var app = GameApp.Start(options.Game);
        if (popup != "welcome") Welcome.Stored();
        RaylibBackend? backend = null;
        try
        {
            backend = new RaylibBackend(options, app.World);
            var loop = new GameLoop(app.World, backend);
            double since = -1, openedAt = -1;
            loop.AfterStep += world =>
            {
                double now = world.Clock.UnscaledTime;
                bool ready = popup == "welcome" ? WelcomePageHandler.instance is { IsShowing: true } : world.Scenes.ActiveScene.Name == SceneCatalog.Menu;
                if (!ready) return;
                if (since < 0) since = now;
                if (openedAt < 0 && now - since >= (popup == "welcome" ? 0.5 : OpenAt))
                {
                    openedAt = now;
                    if (!Open(popup, stdout)) loop.Quit();
                }
                else if (openedAt >= 0 && now - openedAt >= Hold) loop.Quit();
            };
            loop.Run(new RunLimits { Seconds = 30 });
            stdout.WriteLine(openedAt >= 0 ? $"shot {shot}" : "the popup never opened");
            return openedAt >= 0 ? 0 : 1;
        }
        finally
        {
            backend?.Shutdown();
            app.Stop();
        }
    }

    private static bool Open(string popup, TextWriter stdout)
    {
        switch (popup)
        {
            case "welcome":
                return true;
            case "rate":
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
