using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// Level 2 in a real window with the HUD up and the objective popup closed, kept at one of three moments:
/// just after a body hit ("body"), just after an organ hit ("vital"), the same through the scope ("scope"),
/// or halfway through a reload ("reload", the magazine emptied). Runs in its own process under a virtual display:
/// <c>hud-shots DIR WxH MOMENT</c>.
/// </summary>
internal static class HudShots
{
    public const string Command = "hud-shots";
    public static readonly string[] Moments = { "body", "vital", "reload", "scope" };
    private const double Settle = 1.5;

    public static string FileName(string size, string moment) => $"hud-{moment}-{size}.png";

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length != 4 || Array.IndexOf(Moments, args[3]) < 0) { stdout.WriteLine($"usage: {Command} DIR WxH {string.Join("|", Moments)}"); return 2; }
        string dir = args[1], size = args[2], moment = args[3];
        string shot = Path.Combine(dir, FileName(size, moment));
        var gameArgs = ShotRun.Args(size, 40, shot, ShotRun.FreshData(dir), "--level", "2");
        double upAt = -1, actedAt = -1;
        int framesSince = 0;
        ShotRun.InWindow(gameArgs, welcomed: false, loop =>
            loop.AfterStep += world =>
            {
                var ui = UIcontrol.Obj;
                double now = world.Clock.UnscaledTime;
                if (upAt < 0)
                {
                    if (ui?.Mapset == null || !ui.Mapset.ActiveInHierarchy || ui.Leveltargetpopup is not { ActiveSelf: true }) return;
                    ui.CloseLevelobjectivepopup();
                    if (moment == "scope") ui.CheckZoomstatus();
                    upAt = now;
                    return;
                }
                if (actedAt < 0)
                {
                    if (now - upAt < Settle) return;
                    actedAt = now;
                    if (moment == "reload")
                    {
                        if (genericShooter.myScript is { } rifle) rifle.currentammo = 0;
                        else stdout.WriteLine("no scoped rifle");
                    }
                    else ui!.Hitmark!.Show(moment != "body");
                    return;
                }
                framesSince++;
                // a hit mark lasts a quarter of a second: the next frame or two; a reload is caught midway
                bool done = moment == "reload"
                    ? genericShooter.myScript is { IsReloading: true } r && r.Reloadprogress >= 0.4f
                    : framesSince >= 2;
                if (done && moment != "reload" && ui!.Hitmark!.Showing == "none")
                {
                    // two frames slow enough to outlast the mark (a busy machine): the hit again, the same two frames
                    ui.Hitmark.Show(moment != "body");
                    framesSince = 0;
                    done = false;
                }
                if (done || now - actedAt > 10) loop.Quit();
            });
        stdout.WriteLine(actedAt >= 0 ? $"shot {shot}" : "the HUD never came up");
        return actedAt >= 0 ? 0 : 1;
    }
}
