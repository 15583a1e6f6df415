using Dinoscope.Desktop;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.content;
using Dinoscope.Game.content.species;
using Dinoscope.Game.platform;
using Raylib_cs;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// The splash and every kind of ad card drawn in the real window over the real game, one run each, at the
/// size asked: "adcard-shots WxH DIR". Saves a picture of each as DIR/NAME-WxH.png and prints one line per
/// picture with its size and how many colours it holds; exits 1 when the game logged an error.
/// </summary>
internal static class AdCardShots
{
    public const string Command = "adcard-shots";

    private sealed record Shot(string Name, Action<AdCards> Show, double Seconds);

    private static readonly Shot[] Shots =
    {
        new("splash", _ => Presentation.Video!.Play("SplashVideo.mp4", null), 1.15),
        new("species", c =>
        {
            c.NextSubject = AdCardsSubjects.Species(SpeciesArt.Info(9));
            c.ShowInterstitial(2, "Trailhead", 5f, () => { });
        }, 1.2),
        new("gun", c =>
        {
            c.NextSubject = AdCardsSubjects.Gun(Dinoscope.Game.content.guns.GunCatalogue.Get(7));
            c.ShowInterstitial(3, "Campfire", 0.5f, () => { });
        }, 1.2),
        new("level", c =>
        {
            c.NextSubject = AdCardsSubjects.Level(Dinoscope.Game.level.LevelCatalogue.Shipped.Find(3)!);
            c.ShowInterstitial(4, "Ridgeline", 5f, () => { });
        }, 1.2),
        new("rewarded", c =>
        {
            c.NextSubject = AdCardsSubjects.Species(SpeciesArt.Info(11));
            c.ShowRewarded(2, "Trailhead", 6f, _ => { });
        }, 2.2),
    };

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length != 2)
        {
            stdout.WriteLine($"usage: {Command} WxH DIR");
            return 2;
        }
        string size = args[0], dir = args[1];
        Directory.CreateDirectory(dir);
        var errors = new List<string>();
        Log.Written += (level, line) => { if (level >= LogLevel.Error) lock (errors) errors.Add(line); };

        foreach (var shot in Shots)
        {
            string png = Path.Combine(dir, $"{shot.Name}-{size}.png");
            string data = Path.Combine(dir, "data-" + shot.Name);
            var options = CommandLine.Parse(new[] { "--resolution", size, "--data-dir", data, "--seed", "5", "--screenshot", png });
            var app = GameApp.Start(options.Game);
            RaylibBackend? backend = null;
            try
            {
                backend = new RaylibBackend(options, app.World);
                var loop = new GameLoop(app.World, backend);
                double shownAt = -1;
                loop.AfterStep += world =>
                {
                    double now = world.Clock.UnscaledTime;
                    // over the menu, once it is up and settled
                    if (shownAt < 0 && world.Scenes.ActiveScene.Name == "Menu" && now > 1.0)
                    {
                        shownAt = now;
                        shot.Show(AdCards.Obj!);
                    }
                    if (shownAt >= 0 && now - shownAt >= shot.Seconds) loop.Quit();
                };
                loop.Run(new RunLimits { Seconds = 30 });
                if (shownAt < 0) lock (errors) errors.Add($"{shot.Name}: the menu never came up");
            }
            finally
            {
                backend?.Shutdown();
                app.Stop();
            }
            Report(png, shot.Name, stdout);
        }
        lock (errors)
        {
            foreach (var e in errors) stdout.WriteLine($"error: {e}");
            return errors.Count == 0 ? 0 : 1;
        }
    }

    private static void Report(string png, string name, TextWriter stdout)
    {
        if (!File.Exists(png))
        {
            stdout.WriteLine($"shot {name} missing");
            return;
        }
        var image = Raylib.LoadImage(png);
        var seen = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 5)
            for (int x = 0; x < image.Width; x += 5)
            {
                var c = Raylib.GetImageColor(image, x, y);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        // the top row: a gradient drawn over the whole screen must not wrap its bottom colour round to the top
        long r = 0, g = 0, b = 0;
        for (int x = 0; x < image.Width; x++)
        {
            var c = Raylib.GetImageColor(image, x, 0);
            r += c.R;
            g += c.G;
            b += c.B;
        }
        int w = Math.Max(1, image.Width);
        stdout.WriteLine($"shot {name} {image.Width}x{image.Height} colours={seen.Count} top={r / w},{g / w},{b / w} {png}");
        Raylib.UnloadImage(image);
    }
}
