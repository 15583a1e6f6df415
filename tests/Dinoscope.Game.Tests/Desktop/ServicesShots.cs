/*
 * Starts the real game with a prepared data folder and a driver called from its main loop, which
 * opens one service screen, waits briefly and quits so that the frame is saved. Run writes the
 * profile before the launch, and Drive then moves through stages kept in captured locals. The
 * levelbanner case opens nothing itself: it waits for the bot's win to raise the banner.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.platform;
using Dinoscope.Game.services;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// Screenshots of the game services over the real menu in a real window. The leaderboard, the achievements
/// and the banner start from a profile of a signed-in player with a few achievements; the sign-in dialog
/// from an empty data folder, with a name half typed.
/// "levelbanner" is the banner of a real win: the bot plays level 1 for a signed-in player.
/// Usage: services-shot (signin|leaderboard|achievements|banner|levelbanner) WxH FILE
/// </summary>
internal static class ServicesShots
{
    public const string Command = "services-shot";

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length != 4) { stdout.WriteLine($"usage: {Command} what WxH file"); return 2; }
        string what = args[1], size = args[2], file = args[3];
        string data = Path.Combine(Path.GetTempPath(), "dinoscope-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Welcome.Stored(data);
        // No achievements are recorded here, so that winning level 1 still has one to unlock.
        if (what == "levelbanner") File.WriteAllText(Path.Combine(data, LocalProfile.FileName), """{ "version": 1, "player": "Ava Stone", "signedIn": true, "achievements": {}, "scores": {} }""");
        else if (what != "signin") File.WriteAllText(Path.Combine(data, LocalProfile.FileName), SignedInProfile());
        // The time limit is only a fallback, since Drive normally quits earlier; levelbanner gets
        // 240 seconds because the bot must first win a level.
        var gameArgs = new List<string> { "--windowed", "--resolution", size, "--seconds", what == "levelbanner" ? "240" : "30", "--screenshot", file, "--seed", "3", "--data-dir", data };
        if (what == "levelbanner") gameArgs.AddRange(new[] { "--level", "1", "--autoplay" });

        double started = -1;
        // 0 is waiting, 1 means the screen or banner is showing, and 2 means the name has been
        // typed.
        int stage = 0;
        var typist = new ScriptedInput();
        void Drive(World w)
        {
            double now = w.Clock.UnscaledTime;
            var s = AdManager.instance;
            if (s == null) return;
            if (what == "levelbanner")
            {
                // The wait counts from the frame the banner is first seen, as the moment of the
                // win is not known beforehand.
                if (stage == 0 && UnlockBanner.instance is { IsShowing: true }) { started = now; stage = 1; }
                if (stage == 1 && now - started > 0.7) GameLoop.Running?.Quit();
                return;
            }
            if (stage == 0)
            {
                if (w.Scenes.ActiveScene.Name != SceneCatalog.Menu || now < 1.0) return;
                started = now;
                stage = 1;
                switch (what)
                {
                    case "signin":
                        s.ShowLeaderBoards();
                        // The same source stays registered, so the text typed into it later
                        // reaches the game.
                        Input.System.AddSource(typist);
                        break;
                    case "leaderboard": s.ShowLeaderBoards(); break;
                    case "achievements": s.ShowAchievements(); break;
                    case "banner": s.UnlockAchievements(10); break;
                }
                return;
            }
            double since = now - started;
            // The dialog gets 0.2 seconds before the keys arrive, and stage 2 keeps the text from
            // being typed again on later frames. About a second is then left to draw it before the
            // quit at 1.2.
            if (stage == 1 && what == "signin" && since > 0.2)
            {
                typist.Type("Ava Sto");
                stage = 2;
            }
            if (since > (what == "banner" ? 0.9 : 1.2)) GameLoop.Running?.Quit();
        }

        int code = ShotRun.CommandLineRun(gameArgs, stdout, Drive);
        // A stage of 0 here tells that the screen never opened, even when the exit code is 0.
        stdout.WriteLine($"shot {what} {size}: exit {code}, stage {stage}");
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return code;
    }

    private static string SignedInProfile()
    {
        var a = GameServicesSettings.Shipped.Achievements;
        // Dates count back from now, so the unlocks are 9, 6, 3 and 1 days old whenever the shot
        // is taken.
        string At(int days) => DateTime.UtcNow.AddDays(-days).ToString("O");
        // With two dollar signs only doubled braces insert values, so the single ones stay as
        // JSON. The shipped list must hold at least four achievements.
        return $$"""
            { "version": 1, "player": "Ava Stone", "signedIn": true,
              "achievements": { "{{a[0].Id}}": "{{At(9)}}", "{{a[1].Id}}": "{{At(6)}}", "{{a[2].Id}}": "{{At(3)}}", "{{a[3].Id}}": "{{At(1)}}" },
              "scores": {} }
            """;
    }
}
