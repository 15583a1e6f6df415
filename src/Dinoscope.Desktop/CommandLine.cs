/*
 * Turns the argument list into a filled options object, or stops with one exception whose message
 * is meant for the user. A single table drives both parsing and the help text: each row holds a
 * name, an optional value placeholder, a help line and an action that converts the text and stores
 * it. Parsing applies rows in the order the arguments come, then checks the combinations that no
 * single row can judge. Preparing the data folder is a separate step that touches the disk, and it
 * has to follow parsing because it reads the folder chosen there.
 */
using System.Globalization;
using Dinoscope.Game;

namespace Dinoscope.Desktop;

/// <summary>Everything the command line can ask for.</summary>
public sealed class CommandLineOptions
{
    /// <summary>
    /// Get-only, so the table's actions write into this one instance, and an option that is not
    /// given keeps whatever default GameOptions sets.
    /// </summary>
    public GameOptions Game { get; } = new();
    /// <summary>
    /// Null means no limit was asked for; a parsed value is finite and above zero.
    /// </summary>
    public double? Seconds { get; set; }
    public long? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public bool Bench { get; set; }
    /// <summary>The bench's floor: the same window cleared and shown, nothing drawn.</summary>
    public bool BenchFloor { get; set; }
    /// <summary>Where to write one line per frame (time, allocations, scene) when the run stops.</summary>
    public string? FrameLogPath { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>
    /// The help line for --resolution repeats 1280x720 by hand, so change both together.
    /// </summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Help { get; set; }
    /// <summary>Open the renderer's demo scene instead of the game.</summary>
    public bool Demo { get; set; }
    /// <summary>True when the data folder came from --data-dir rather than the default.</summary>
    public bool DataDirGiven { get; set; }
}

public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Parses the command line; an unknown option or a bad value is one clear error.</summary>
public static class CommandLine
{
    /// <summary>
    /// A null Arg marks a flag: the parser then refuses an inline value and hands Apply an empty
    /// string. Otherwise Arg is the placeholder shown in the help and in the missing-value error.
    /// </summary>
    private sealed record Option(string Name, string? Arg, string Help, Action<CommandLineOptions, string> Apply);

    /// <summary>
    /// Row order is the order of the help text. Actions simply overwrite, so the last of two
    /// competing arguments wins: --fullscreen --windowed ends up windowed.
    /// </summary>
    private static readonly Option[] Table =
    {
        new("--help", null, "show this help and exit", (o, _) => o.Help = true),
        new("--headless", null, "no window and no audio device; the clock advances by a fixed step, as fast as it can except while a download is on its way", (o, _) => o.Game.Headless = true),
        new("--seconds", "S", "stop after S seconds of the run's real (unscaled) time; a paused game still stops", (o, v) => o.Seconds = PositiveDouble("--seconds", v)),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = PositiveLong("--frames", v)),
        new("--data-dir", "DIR", "where preferences, logs, analytics and crash reports live (default: $XDG_DATA_HOME/dinoscope)", (o, v) => { o.Game.DataDir = NonEmpty("--data-dir", v); o.DataDirGiven = true; }),
        new("--config-url", "URL", "where the two remote configuration documents are stored (default: built-in values)", (o, v) => o.Game.ConfigUrl = HttpUrl("--config-url", v)),
        new("--autoplay", null, "the bot plays, through the same input a person uses; with --level the run ends when it leaves that level", (o, _) => o.Game.Autoplay = true),
        new("--endless", null, "with --autoplay through the front end: once the last level is won the bot plays the levels again in turn, until --seconds or --frames ends the run", (o, _) => o.Game.Endless = true),
        new("--level", "N", "start straight in level N's scene, skipping the front end", (o, v) => o.Game.Level = PositiveInt("--level", v)),
        new("--gun", "N", "with --level: the selected gun index (0-29)", (o, v) => o.Game.Gun = IntInRange("--gun", v, 0, 29)),
        new("--trace", "FILE", "write game events as JSON lines to FILE", (o, v) => o.Game.TracePath = NonEmpty("--trace", v)),
        new("--dump-tree", "FILE", "when the run stops, write the loaded scenes' objects to FILE: active or not, components, button bindings", (o, v) => o.Game.TreePath = NonEmpty("--dump-tree", v)),
        new("--screenshot", "FILE", "with a window (not with --headless): save the frame shown when the run stops (PNG)", (o, v) => o.ScreenshotPath = NonEmpty("--screenshot", v)),
        new("--bench", null, "print frame-time percentiles and steady-state allocations per frame when the run stops", (o, _) => o.Bench = true),
        new("--bench-floor", null, "as --bench, but each frame only clears and shows the window (no world, no UI): the floor other figures are set against", (o, _) => { o.Bench = true; o.BenchFloor = true; }),
        new("--frame-log", "FILE", "when the run stops, write one tab-separated line per frame to FILE: its time (input, step, scene build, draw), bytes allocated, collections, methods compiled and scene", (o, v) => o.FrameLogPath = NonEmpty("--frame-log", v)),
        new("--render-scale", "P", "for this run only: draw the 3D world at P percent of the window (50-100) and stretch it, or 'auto'; the HUD stays at full size", (o, v) => o.Game.RenderScale = RenderScalePercent(v)),
        new("--seed", "N", "seed every random draw, for reproducible runs", (o, v) => o.Game.Seed = AnyInt("--seed", v)),
        new("--script", "FILE", "timed input, one JSON object per line", (o, v) => o.Game.ScriptPath = NonEmpty("--script", v)),
        new("--dev", null, "development keys (X, N, Space, Q, Z, F, left Ctrl)", (o, _) => o.Game.Dev = true),
        new("--demo", null, "the renderer's demo scene: terrain, water, trees, creatures and a HUD", (o, _) => o.Demo = true),
        new("--quality", "Q", "graphics quality low, medium or high (engine presets 1, 2, 4); kept, as the settings page keeps it", (o, v) => o.Game.Quality = QualityTab(v)),
        new("--windowed", null, "play in a window (default)", (o, _) => o.Fullscreen = false),
        new("--fullscreen", null, "play full screen", (o, _) => o.Fullscreen = true),
        new("--resolution", "WxH", "window size in pixels (default 1280x720)", ApplyResolution),
    };

    /// <summary>
    /// Stops at the first bad argument, so the caller gets either a complete, checked object or an
    /// exception, not a half-filled result.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Only the first equals sign splits: --trace=a=b gives the name --trace and the value
            // a=b. The dash test keeps a bare word such as a=b whole for the error below.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            // Names match exactly, case included. The error quotes args[i] rather than a, so the
            // user sees the argument as typed, inline value and all.
            var opt = Array.Find(Table, x => x.Name == a)
                ?? throw new CommandLineException($"unknown option '{args[i]}' (see --help)");
            string value = "";
            if (opt.Arg != null)
            {
                // An inline value wins even when empty, so --trace= reaches the row's own check
                // instead of swallowing the next argument. Otherwise the next argument is taken
                // whatever it looks like, which lets --seed -5 work, and ++i keeps the loop from
                // reading it again as an option.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new CommandLineException($"{opt.Name} needs a value ({opt.Arg})");
            }
            else if (inline != null) throw new CommandLineException($"{opt.Name} takes no value");
            opt.Apply(o, value);
        }
        // These checks wait until every argument is applied, so that --gun 3 --level 1 and --level
        // 1 --gun 3 are judged alike.
        if (o.ScreenshotPath != null && o.Game.Headless)
            throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        if (o.Game.Gun != null && o.Game.Level == null)
            throw new CommandLineException("--gun only works together with --level");
        // The row for --level only caps the number at 10,000; the real limit is the catalogue's
        // size. Levels count from 1, so a number equal to the count is still valid.
        int levels = Dinoscope.Game.level.LevelCatalogue.Shipped.Count;
        if (o.Game.Level is int n && n > levels)
            throw new CommandLineException($"--level {n}: there are only {levels} levels");
        return o;
    }

    /// <summary>
    /// Makes the data folder, or says in one line why it cannot be: a file of that name, a parent that is a
    /// file, no permission. Every later step of the run takes the folder for granted.
    /// </summary>
    public static void PrepareDataDir(CommandLineOptions o)
    {
        string dir = o.Game.DataDir;
        string name = o.DataDirGiven ? $"--data-dir {dir}" : $"the data folder {dir}";
        // File.Exists is false for a folder, so one that already exists passes through. The walk
        // below starts from the absolute path, so a relative folder is checked all the way to the
        // root, where GetDirectoryName returns null and ends the loop.
        if (File.Exists(dir)) throw new CommandLineException($"{name}: that is a file, not a folder");
        // the system only says "could not find a part of the path" for a file on the way
        for (string? up = Path.GetDirectoryName(Path.GetFullPath(dir)); up != null; up = Path.GetDirectoryName(up))
            if (File.Exists(up)) throw new CommandLineException($"{name}: {up} is a file, not a folder");
        try
        {
            // Creates missing parents too, and does nothing when the folder is already there.
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The system's message often ends in a full stop, which would look wrong before the
            // closing bracket.
            throw new CommandLineException($"{name}: the folder cannot be made ({e.Message.TrimEnd('.')})");
        }
    }

    public static string Usage()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("Dinoscope - hunt dinosaurs through a scoped rifle.");
        sb.AppendLine();
        sb.AppendLine("usage: dotnet run --project src/Dinoscope.Desktop -c Release -- [options]");
        sb.AppendLine();
        foreach (var opt in Table)
        {
            string left = opt.Arg == null ? opt.Name : $"{opt.Name} {opt.Arg}";
            // Pads the left column to 20 characters without cutting: a longer name and placeholder
            // would push its own help text out of line.
            sb.AppendLine($"  {left,-20} {opt.Help}");
        }
        sb.AppendLine();
        sb.AppendLine($"exit codes: {ExitCodes.Ok} done, {ExitCodes.Failed} failed, {ExitCodes.BadCommandLine} bad command line, " +
                      $"{ExitCodes.OutOfMemory} out of memory, {ExitCodes.RepeatingError} an error on every frame (both with a crash report)");
        return sb.ToString();
    }

    /// <summary>
    /// Lower-casing first lets 1920X1080 through, while 1280x720x2 fails on having three parts.
    /// Width and height are stored only once both have passed.
    /// </summary>
    private static void ApplyResolution(CommandLineOptions o, string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 240 || w > 16384 || h > 16384)
            throw new CommandLineException($"--resolution wants WxH between 320x240 and 16384x16384, not '{v}'");
        o.Width = w;
        o.Height = h;
    }

    private static double PositiveDouble(string name, string v)
    {
        // Written as !(d > 0) because NaN fails every comparison: d <= 0 would let it through.
        // Fractions and exponents are accepted, so 1e3 is 1000 seconds.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !(d > 0) || double.IsInfinity(d))
            throw new CommandLineException($"{name} wants a positive number of seconds, not '{v}'");
        return d;
    }

    private static long PositiveLong(string name, string v)
    {
        // NumberStyles.None refuses signs and spaces, and a number too large for a long fails to
        // parse, so all of these end in the same message.
        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
            throw new CommandLineException($"{name} wants a positive whole number, not '{v}'");
        return n;
    }

    private static int PositiveInt(string name, string v) => IntInRange(name, v, 1, 10_000);

    /// <summary>
    /// Both bounds are inclusive. A leading sign is allowed so that -1 parses and is then refused
    /// by the range.
    /// </summary>
    private static int IntInRange(string name, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new CommandLineException($"{name} wants a whole number from {min} to {max}, not '{v}'");
        return n;
    }

    /// <summary>
    /// Takes the whole int range, zero and negatives included, since a seed has no invalid value.
    /// </summary>
    private static int AnyInt(string name, string v)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new CommandLineException($"{name} wants a whole number, not '{v}'");
        return n;
    }

    private static int RenderScalePercent(string v)
    {
        // One or more trailing percent signs are dropped, so 75% and 75 both give 75. Zero stands
        // for auto and cannot clash with a real percentage, which starts at 50.
        string t = v.Trim().TrimEnd('%').ToLowerInvariant();
        if (t == "auto") return 0;
        if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p < 50 || p > 100)
            throw new CommandLineException($"--render-scale wants a percentage from 50 to 100 or 'auto', not '{v}'");
        return p;
    }

    /// <summary>
    /// The position is the value stored (low 0, medium 1, high 2), so reordering changes what
    /// --quality means. Entries must be lower case, because the input is lower-cased before the
    /// search.
    /// </summary>
    private static readonly string[] QualityNames = { "low", "medium", "high" };

    private static int QualityTab(string v)
    {
        int i = Array.IndexOf(QualityNames, v.Trim().ToLowerInvariant());
        if (i < 0) throw new CommandLineException($"--quality wants low, medium or high, not '{v}'");
        return i;
    }

    /// <summary>
    /// Refuses blank text but returns the rest untrimmed, and does not look at whether a path
    /// exists.
    /// </summary>
    private static string NonEmpty(string name, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new CommandLineException($"{name} wants a value");
        return v;
    }

    private static string HttpUrl(string name, string v)
    {
        // Relative addresses and other schemes are refused. The text is returned as typed, not in
        // the form Uri would normalise it to.
        if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            throw new CommandLineException($"{name} wants an http or https address, not '{v}'");
        return v;
    }
}
