using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// Level 2 in a real window: once the controls, the map and the objective popup are up, the popup is closed and the
/// path arrow is sent to the first creature; the frame is kept a little later. Runs in its own process
/// under a virtual display: <c>minimap-shots DIR WxH</c>.
/// </summary>
internal static class MinimapShots
{
    public const string Command = "minimap-shots";
    private const double Hold = 2.5;
    private const int MinFrames = 60;
    // the trail darkens toward its end over its eight seconds, and the test counts its bright chevrons near the
    // player: however few frames came, the frame is kept before the first ones have dimmed
    private const double Latest = Hold + 1;

    public static string FileName(string size) => $"minimap-{size}.png";

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length != 3) { stdout.WriteLine($"usage: {Command} DIR WxH"); return 2; }
        string dir = args[1], size = args[2];
        string shot = Path.Combine(dir, FileName(size));
        var gameArgs = ShotRun.Args(size, 40, shot, ShotRun.FreshData(dir), "--level", "2");
        double ledAt = -1;
        int frames = 0;
        ShotRun.InWindow(gameArgs, welcomed: false, loop =>
            loop.AfterStep += world =>
            {
                var ui = UIcontrol.Obj;
                if (ledAt < 0)
                {
                    // the controls and the objective popup come up in the same frame, in either order
                    if (ui?.Mapset == null || !ui.Mapset.ActiveInHierarchy || ui.Leveltargetpopup is not { ActiveSelf: true }) return;
                    ui.CloseLevelobjectivepopup();
                    ledAt = world.Clock.UnscaledTime;
                    if (Navigatetowardsplayervehicle.Obj?.Leadtofirstlivingcreature(1) != true) stdout.WriteLine("no path arrow");
                }
                // a busy machine draws few frames a second: wait for enough of them too, but no longer than the trail stays bright
                else
                {
                    double led = world.Clock.UnscaledTime - ledAt;
                    if ((++frames >= MinFrames || led >= Latest) && led >= Hold) loop.Quit();
                }
            });
        stdout.WriteLine(ledAt >= 0 ? $"shot {shot}" : "the map never showed");
        return ledAt >= 0 ? 0 : 1;
    }
}
