/*
 * Checks how command-line options become settings, and how the program answers a command line it
 * cannot accept. The parsing tests call CommandLine.Parse and read the result. The error and help
 * tests go through Program.Run with string writers in place of the console, so they see the exit
 * code and the exact text.
 */
using Dinoscope.Desktop;

namespace Dinoscope.Game.Tests;

/// <summary>
/// Tests of one xUnit collection don't run in parallel, which matters here because GameApp.Current
/// is shared by the whole process.
/// </summary>
[Collection("World")]
public class CommandLineTests
{
    [Fact]
    public void Parses_every_option_of_a_full_run()
    {
        // Mixes both spellings, "--seconds 5.5" and "--frames=100", and passes "-7" as a value
        // although it starts with a dash like an option.
        var o = CommandLine.Parse(new[]
        {
            "--windowed", "--seconds", "5.5", "--frames=100", "--data-dir", "d", "--trace", "t.jsonl", "--dump-tree", "tree.txt", "--seed", "-7",
            "--level", "3", "--gun", "12", "--autoplay", "--script", "s.jsonl", "--dev", "--bench", "--screenshot", "x.png",
            "--config-url", "http://127.0.0.1:8080/cfg", "--fullscreen", "--resolution", "1920x1080", "--quality", "High",
        });
        // a screenshot needs the window, so this run has one
        Assert.False(o.Game.Headless);
        // Parsed on its own, because --headless together with --screenshot is refused, as the bad
        // command lines below show.
        Assert.True(CommandLine.Parse(new[] { "--headless" }).Game.Headless);
        Assert.Equal(5.5, o.Seconds);
        Assert.Equal(100, o.Frames);
        Assert.Equal("d", o.Game.DataDir);
        Assert.Equal("t.jsonl", o.Game.TracePath);
        Assert.Equal("tree.txt", o.Game.TreePath);
        Assert.Equal(-7, o.Game.Seed);
        Assert.Equal(3, o.Game.Level);
        Assert.Equal(12, o.Game.Gun);
        Assert.True(o.Game.Autoplay && o.Game.Dev && o.Bench && o.Fullscreen);
        Assert.Equal("s.jsonl", o.Game.ScriptPath);
        Assert.Equal("x.png", o.ScreenshotPath);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        // Quality is given by name here and stored as a number: "High" becomes 2.
        Assert.Equal(2, o.Game.Quality);
        Assert.False(o.BenchFloor);
        // Null means the option was not given, which differs from 0, the stored form of "auto".
        Assert.Null(o.Game.RenderScale);
    }

    /// <summary>
    /// 50 and 100 are the ends of the accepted range, as 49 and 101 are refused below. The percent
    /// sign is optional, and "AUTO" in capitals is accepted.
    /// </summary>
    [Theory]
    [InlineData("67", 67)]
    [InlineData("50%", 50)]
    [InlineData("100", 100)]
    [InlineData("AUTO", 0)]
    public void A_render_scale_is_a_percentage_or_auto(string value, int percent) =>
        Assert.Equal(percent, CommandLine.Parse(new[] { "--render-scale", value }).Game.RenderScale);

    /// <summary>
    /// --bench-floor switches on the bench as well, while plain --bench leaves BenchFloor false.
    /// </summary>
    [Fact]
    public void The_floor_is_a_bench_run()
    {
        var o = CommandLine.Parse(new[] { "--bench-floor" });
        Assert.True(o.Bench && o.BenchFloor);
    }

    /// <summary>
    /// The cases cover an unknown option, a missing or unreadable value, numbers out of range, a
    /// value on a plain switch, and options that don't go together. A gun needs a level: "--gun 2"
    /// alone fails, while level 3 with gun 12 parses above.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "-1")]
    [InlineData("--frames", "0")]
    [InlineData("--level", "0")]
    [InlineData("--level", "99")]
    [InlineData("--level", "2", "--gun", "30")]
    [InlineData("--gun", "2")]
    [InlineData("--resolution", "800")]
    [InlineData("--resolution", "10x10")]
    [InlineData("--config-url", "file:///etc/passwd")]
    [InlineData("--headless=yes")]
    [InlineData("--quality", "4")]
    [InlineData("--render-scale", "49")]
    [InlineData("--render-scale", "101")]
    [InlineData("--render-scale", "half")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--screenshot=x.png", "--headless", "--frames", "1")]
    public void Bad_command_lines_are_one_line_errors_with_code_2(params string[] args)
    {
        var err = new StringWriter();
        int code = Program.Run(args, TextWriter.Null, err);
        Assert.Equal(2, code);
        // The final newline is trimmed first, otherwise a single message would split into two
        // entries.
        var lines = err.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("dinoscope: ", lines[0]);
    }

    [Theory]
    [InlineData("a file", "that is a file")]
    [InlineData("a folder under a file", "is a file, not a folder")]
    public void A_data_folder_that_cannot_be_made_is_one_line_with_code_2_and_nothing_started(string what, string says)
    {
        // The random name keeps runs from meeting each other's file.
        string file = Path.Combine(Path.GetTempPath(), "dinoscope-notadir-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "keep");
        try
        {
            // Either the data folder's path is the file itself, or its parent is that file, so in
            // neither case can the folder be created.
            string dir = what == "a file" ? file : Path.Combine(file, "data");
            var err = new StringWriter();
            Assert.Equal(2, Program.Run(new[] { "--headless", "--frames", "1", "--data-dir", dir }, TextWriter.Null, err));
            string line = Assert.Single(err.ToString().TrimEnd().Split('\n'));
            Assert.StartsWith($"dinoscope: --data-dir {dir}: ", line);
            Assert.Contains(says, line);
            // No current game shows that the refusal came before anything started, and the
            // unchanged text shows that the user's file was not overwritten.
            Assert.Null(Dinoscope.Game.GameApp.Current);
            Assert.Equal("keep", File.ReadAllText(file));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var outp = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--help" }, outp, TextWriter.Null));
        // The list is kept by hand, so a new option is only checked once its name is added here.
        foreach (var name in new[] { "--headless", "--seconds", "--frames", "--data-dir", "--config-url", "--autoplay", "--level", "--gun",
                     "--trace", "--screenshot", "--bench", "--seed", "--script", "--dev", "--demo", "--windowed", "--fullscreen", "--resolution", "--quality", "--bench-floor", "--render-scale", "--dump-tree" })
            Assert.Contains(name, outp.ToString());
        // a run limit is real time, not game time that a pause stops
        Assert.Contains("real (unscaled) time", outp.ToString());
        Assert.Contains("3 out of memory", outp.ToString());
    }
}
