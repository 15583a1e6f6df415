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

    /// <summary>One picture: what to put up, how long to let it run before the picture, how to take it down.</summary>
    private sealed record Shot(string Name, Action<AdCards> Show, double Seconds, Action<AdCards> End);

    private static readonly Shot[] Shots =
    {
        new("splash", _ => Presentation.Video!.Play("SplashVideo.mp4", null), 1.15, _ => Presentation.Video!.Stop()),
        new("species", c =>
        {
            c.NextSubject = AdCardsSubjects.Species(SpeciesArt.Info(9));
            c.ShowInterstitial(2, "Trailhead", 1.5f, () => { });
        }, 0.7, Close),
        new("gun", c =>
        {
            c.NextSubject = AdCardsSubjects.Gun(Dinoscope.Game.content.guns.GunCatalogue.Get(7));
            c.ShowInterstitial(3, "Campfire", 0.3f, () => { });
        }, 0.7, Close),
        new("level", c =>
        {
            c.NextSubject = AdCardsSubjects.Level(Dinoscope.Game.level.LevelCatalogue.Shipped.Find(3)!);
            c.ShowInterstitial(4, "Ridgeline", 1.5f, () => { });
        }, 0.7, Close),
        new("rewarded", c =>
        {
            c.NextSubject = AdCardsSubjects.Species(SpeciesArt.Info(11));
            c.ShowRewarded(2, "Trailhead", 6f, _ => { });
        }, 2.2, c => c.Skipadvideo()),
    };

    // an interstitial goes once its countdown allows
    private static void Close(AdCards c) { }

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

        var options = CommandLine.Parse(new[] { "--resolution", size, "--data-dir", Path.Combine(dir, "data-" + size), "--seed", "5" });
        var app = GameApp.Start(options.Game);
        Welcome.Stored();
        RaylibBackend? backend = null;
        var taken = new List<string>();
        var costs = new List<string>();
        try
        {
            backend = new RaylibBackend(options, app.World);
            var loop = new GameLoop(app.World, backend);
            int next = 0;
            double shownAt = -1;
            bool captured = false;
            double openMs = 0;
            loop.AfterStep += world =>
            {
                double now = world.Clock.UnscaledTime;
                var cards = AdCards.Obj;
                // over the menu, once it is up and settled, one picture after the other
                if (cards == null || world.Scenes.ActiveScene.Name != "Menu" || now < 1.0) return;
                if (shownAt < 0)
                {
                    if (next >= Shots.Length) { loop.Quit(); return; }
                    if (cards.IsShowing || Presentation.Video!.IsPlaying) return;
                    shownAt = now;
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    Shots[next].Show(cards);
                    openMs = watch.Elapsed.TotalMilliseconds;
                    return;
                }
                var shot = Shots[next];
                if (!captured)
                {
                    if (now - shownAt < shot.Seconds) return;
                    string png = Path.Combine(dir, $"{shot.Name}-{size}.png");
                    backend.SaveScreenshot(world, png);
                    var stats = Dinoscope.Engine.Rendering.RenderStats.Last;
                    taken.Add(png);
                    costs.Add($"open={openMs:0.0}ms cameras={stats.Cameras} triangles={stats.Triangles} draws={stats.DrawCalls}");
                    captured = true;
                    shot.End(cards);
                }
                if (cards.IsShowing)
                {
                    cards.Closeadcard();
                    if (cards.IsShowing) return; // its countdown is still running
                }
                next++;
                shownAt = -1;
                captured = false;
            };
            loop.Run(new RunLimits { Seconds = 60 });
            if (next < Shots.Length) lock (errors) errors.Add($"only {next} of {Shots.Length} pictures were taken");
        }
        finally
        {
            backend?.Shutdown();
            app.Stop();
        }
        for (int i = 0; i < taken.Count; i++) Report(taken[i], Shots[i].Name, costs[i], stdout);
        lock (errors)
        {
            foreach (var e in errors) stdout.WriteLine($"error: {e}");
            return errors.Count == 0 ? 0 : 1;
        }
    }

    private static void Report(string png, string name, string cost, TextWriter stdout)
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
        stdout.WriteLine($"shot {name} {image.Width}x{image.Height} colours={seen.Count} top={r / w},{g / w},{b / w} {cost} {png}");
        Raylib.UnloadImage(image);
    }
}
