using Dinoscope.Game.ads;
using Dinoscope.Game.platform;
using Dinoscope.Game.services;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// The real game in a real window with the follow panel, the like panel or a reminder notice over the menu;
/// the frame is saved a few seconds later. Runs in its own process under a virtual display:
/// <c>social-shots DIR WxH follow|like|notice</c>.
/// </summary>
internal static class SocialShots
{
    public const string Command = "social-shots";
    private const double OpenAt = 1.5, Hold = 3.5;

    public static string FileName(string what, string size) => $"social-{what}-{size}.png";

    /// <summary>A schedule with one reminder that came due an hour ago.</summary>
    public static string DueSchedule(string message) =>
        "{\"version\":1,\"notifications\":[{\"id\":7,\"delayMs\":10800000,\"title\":\"Dinoscope\",\"message\":\" " + message +
        "\",\"ticker\":\"Ticker\",\"sound\":true,\"vibrate\":true,\"lights\":true,\"bigIcon\":\"app_icon\",\"smallIcon\":\"anp_heart\"," +
        "\"smallIconColor\":32768,\"activity\":\"Dinoscope.Desktop.Program\",\"dueUtc\":\"" +
        DateTime.UtcNow.AddHours(-1).ToString("yyyy-MM-ddTHH:mm:ssZ") + "\",\"shown\":false}]}";

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length != 4) { stdout.WriteLine($"usage: {Command} DIR WxH follow|like|notice"); return 2; }
        string dir = args[1], size = args[2], what = args[3];
        string shot = Path.Combine(dir, FileName(what, size));
        string data = Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N"));
        if (what == "notice")
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, ScheduleFileNotifications.FileName), DueSchedule("Fresh tracks by the river. The hunters are waiting for you!"));
        }
        bool opened = ShotRun.OpenAndHold(ShotRun.Args(size, 30, shot, data), welcomed: true, ShotRun.OnMenu, OpenAt, Hold, () =>
        {
            // as a published game with its follow pages
            if (what == "follow" && AdManager.instance is { } ads) ads.FacebookPageUrl = "https://follow.example/facebook";
            if (what == "follow") AdManager.instance?.ShowSocialBtns();
            else if (what == "like") FBLikeNewHandler.instance?.Open();
            return true;
        });
        stdout.WriteLine(opened ? $"shot {shot}" : "the menu never opened");
        return opened ? 0 : 1;
    }
}
