using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.level;
using Raylib_cs;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// Screenshots of the promotion in the real game, in a real window: the game runs as from the command line,
/// and a driver on its main loop feeds the pictures (as the downloads would) and opens the screen asked for.
/// Usage: promo-shot (menuad|outcome|moregames|webpage|toast) WxH FILE [bench]
/// </summary>
internal static class PromoShots
{
    public const string Command = "promo-shot";

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length is not (4 or 5)) { stdout.WriteLine($"usage: {Command} what WxH file [bench]"); return 2; }
        string what = args[1], size = args[2], file = args[3];
        bool inLevel = what is "outcome" or "moregames";
        string data = Path.Combine(Path.GetTempPath(), "dinoscope-shot-" + Guid.NewGuid().ToString("N"));
        Welcome.Stored(data);
        var gameArgs = new List<string> { "--windowed", "--resolution", size, "--seconds", "30", "--screenshot", file, "--seed", "3", "--data-dir", data };
        if (args.Length == 5 && args[4] == "bench") gameArgs.Add("--bench");
        if (inLevel) gameArgs.AddRange(new[] { "--level", "2" });

        double started = -1;
        int stage = 0;
        void Drive(World w)
        {
            double now = w.Clock.UnscaledTime;
            var s = AdManager.instance;
            if (s == null) return;
            if (stage == 0)
            {
                bool ready = inLevel ? UIcontrol.Obj != null && now > 1.5 : w.Scenes.ActiveScene.Name == SceneCatalog.Menu && now > 1.0;
                if (!ready) return;
                started = now;
                stage = 1;
                switch (what)
                {
                    case "menuad":
                        PromoArt.FillMenuAds(s, 3, 1);
                        s.SetCurrentMenuAdIndex();
                        MenuAdPageHandler.instance!.MenuAdImgNew!.Sprite = s.MenuAdTextures[s.CurrentMenuAdIndex];
                        MenuAdPageHandler.instance.Open();
                        break;
                    case "outcome":
                    case "moregames":
                        PromoArt.FillMoreGames(s, 5);
                        UIcontrol.Obj!.ShowLevelComplete();
                        break;
                    case "webpage":
                        s.MgLink = "https://dinoscope.example/more-games-from-the-makers";
                        WebViewController.instance!.ShowMoreGames();
                        break;
                    case "toast":
                        s.ShowToast("--------- Video not ready to display");
                        break;
                }
                return;
            }
            double since = now - started;
            if (stage == 1 && what == "moregames" && since > 1.5)
            {
                s.ShowLCMoreGames();
                stage = 2;
            }
            double end = what switch { "menuad" => 4.6, "moregames" => 3.0, "toast" => 0.6, _ => 1.5 };
            if (since > end) GameLoop.Running?.Quit();
        }

        int code = ShotRun.CommandLineRun(gameArgs, stdout, Drive);
        stdout.WriteLine($"shot {what} {size}: exit {code}, stage {stage}");
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        if (what == "toast" && File.Exists(file)) ProbeToast(file, stdout);
        if (what == "menuad" && File.Exists(file)) ProbeMenuAd(file, stdout);
        return code;
    }

    /// <summary>Prints whether the picture or the page's backdrop shows at the centre, the top edge and the left edge.</summary>
    private static void ProbeMenuAd(string file, TextWriter stdout)
    {
        var img = Raylib.LoadImage(file);
        try
        {
            string At(int x, int y)
            {
                var c = Raylib.GetImageColor(img, x, y);
                // the backdrop is near black; the pictures are bright
                return c.R + c.G + c.B < 60 ? "backdrop" : "picture";
            }
            int w = img.Width, h = img.Height;
            // a twentieth in from the edges: past the page's margin, inside any bars
            stdout.WriteLine($"menuad probe: centre {At(w / 2, h / 2)} top {At(w / 2, h / 20)} left {At(w / 20, h / 2)} size {w}x{h}");
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Prints what is drawn along the toast pill's middle: how many pixels are light (text) and dark (pill).</summary>
    private static void ProbeToast(string file, TextWriter stdout)
    {
        var img = Raylib.LoadImage(file);
        try
        {
            int h = img.Height, w = img.Width;
            // the pill (58 units high) stands 70 units above the bottom of a layout that fits 1280x720 into the window
            float unit = Math.Min(w / 1280f, h / 720f);
            int y = h - (int)(99 * unit);
            int light = 0, dark = 0;
            for (int x = w / 2 - (int)(150 * unit); x < w / 2 + (int)(150 * unit); x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                int lum = (c.R * 3 + c.G * 6 + c.B) / 10;
                if (lum > 180) light++;
                else if (Math.Abs(c.R - 0x11) < 24 && Math.Abs(c.G - 0x16) < 24 && Math.Abs(c.B - 0x1C) < 24) dark++;
            }
            stdout.WriteLine($"toast probe: light {light} dark {dark}");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
