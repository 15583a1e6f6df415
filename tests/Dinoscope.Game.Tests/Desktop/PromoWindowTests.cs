using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The promotion drawn by the real game in a real window under a virtual display (see <see cref="PromoShots"/>).</summary>
public class PromoWindowTests(ITestOutputHelper output)
{
    private (int Exit, string Printed) Shot(string what, string size) => Shots(what, size)[0];

    /// <summary><paramref name="what"/> at each of <paramref name="sizes"/>, in runs of their own at once; what each printed.</summary>
    private (int Exit, string Printed)[] Shots(string what, params string[] sizes)
    {
        var files = sizes.Select(size => Path.Combine(Path.GetTempPath(), $"dinoscope-{what}-{size}-{Guid.NewGuid():N}.png")).ToArray();
        var runs = WindowProcess.RunSelfAll(PromoShots.Command, 180, "2560x1440", sizes.Select((size, i) => new[] { what, size, files[i] }).ToArray());
        return runs.Select((run, i) =>
        {
            var (exit, printed, complaints) = run;
            output.WriteLine(printed);
            output.WriteLine(complaints);
            Assert.True(exit == 0, $"exit code {exit}:\n{printed}\n{complaints}");
            Assert.True(File.Exists(files[i]), "no screenshot");
            File.Delete(files[i]);
            return (exit, printed);
        }).ToArray();
    }

    [WindowFact("window: a toast is drawn as a dark pill with light text near the bottom")]
    public void A_toast_is_drawn_as_a_dark_pill_with_light_text()
    {
        var m = Regex.Match(Shot("toast", "1280x720").Printed, @"toast probe: light (\d+) dark (\d+)");
        Assert.True(m.Success, "no probe line");
        Assert.True(int.Parse(m.Groups[1].Value) > 20, "no text in the pill");
        Assert.True(int.Parse(m.Groups[2].Value) > 20, "no pill behind the text");
    }

    [WindowFact("window: the menu ad's picture fills the window's width or height and keeps its aspect")]
    public void The_menu_ad_picture_fits_the_window_with_its_aspect()
    {
        // a 16:9 picture: bars above and below on 4:3, at the sides on 21:9
        var sizes = new[] { ("800x600", "backdrop", "picture"), ("2560x1080", "picture", "backdrop") };
        var shots = Shots("menuad", sizes.Select(s => s.Item1).ToArray());
        foreach (var ((_, top, left), (_, printed)) in sizes.Zip(shots))
            Assert.Contains($"menuad probe: centre picture top {top} left {left}", printed);
    }
}
