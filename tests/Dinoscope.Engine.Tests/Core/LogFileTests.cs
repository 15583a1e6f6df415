/*
 * Runs the static Log and Trace against real files in a temporary folder and reads back what
 * reached the disk. A test opens the log or the trace on a path it has prepared (a link, an
 * oversized file or a fresh name), writes to it, closes it, and then checks the file or its
 * neighbours. Log and Trace are shared by the whole process, so Dispose closes both before it
 * deletes the folder that a test leaves behind. The links to /dev/full need a system that has that
 * device.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Engine.Tests.Core;

/// <summary>The log and the trace on a disk that fills up, and on a log file planted as a link.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Closes before deleting, as an open file would stay attached to the static Log or Trace and
    /// could block the delete on some systems. A delete that fails with an IOException is let go,
    /// so leftovers do not fail a test.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Trace.Close();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // a link to /dev/full fails every write with "no space left on device", as a full disk does
    private string FullDisk(string name)
    {
        string path = Path.Combine(_dir, name);
        File.CreateSymbolicLink(path, "/dev/full");
        return path;
    }

    [Fact]
    public void A_full_disk_under_the_log_and_the_trace_never_throws_at_the_game()
    {
        // The folder is the root, so the link's target lies inside it; in the planted-link test
        // below the target lies outside the folder given.
        Log.OpenFile(FullDisk("game.log"), folder: "/");
        Log.Info("a line the disk has no room for");
        Log.Info("and another");
        Log.CloseFile();

        Trace.Open(FullDisk("trace.jsonl"));
        Trace.Event("coins", "amount", "5");
        Trace.Event("coins", "amount", "6");
        Trace.Close();
        Assert.False(Trace.IsOpen);
    }

    [Fact]
    public void A_log_planted_as_a_link_out_of_the_data_folder_is_not_written_through()
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep");
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "logs"));
        string log = Path.Combine(data, "logs", "game.log");
        File.CreateSymbolicLink(log, victim);

        Log.OpenFile(log, data);
        Log.Info("should not land in the victim");
        Log.CloseFile();

        Assert.Equal("keep", File.ReadAllText(victim));
    }

    [Theory]
    [InlineData("a truncated image: \0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0 end", "a truncated image: ", " end")]
    [InlineData("an escape \u001b[2J and a bell \a from a server", "an escape ", "[2J and a bell ")]
    [InlineData("first\r\nsecond\nthird \u0085 next", "first ⏎ second ⏎ third ", " next")]
    [InlineData("a\ttab stays", "a\ttab stays", "a\ttab stays")]
    public void Every_line_reaches_the_file_and_the_console_without_control_characters(string message, string starts, string contains)
    {
        string path = Path.Combine(_dir, "game.log");
        var console = new StringWriter();
        // Console.Error belongs to the whole process, so the finally puts it back even when
        // logging throws.
        var saved = Console.Error;
        Console.SetError(console);
        try
        {
            Log.OpenFile(path);
            Log.Info(message);
            Log.CloseFile();
        }
        finally { Console.SetError(saved); }

        foreach (string text in new[] { File.ReadAllText(path), console.ToString() })
        {
            // Single proves that the message stayed one line: "\r\n" and "\n" each became one ⏎
            // rather than a break.
            string line = Assert.Single(text.TrimEnd('\n').Split('\n'));
            // Tab is a control character too, but it is let through, as the last data row expects.
            Assert.DoesNotContain(line, c => char.IsControl(c) && c != '\t');
            Assert.Contains("[info] " + starts, line);
            Assert.Contains(contains, line);
        }
    }

    [Fact]
    public void The_log_is_rotated_when_it_starts_past_its_size_and_whenever_a_line_would_take_it_past()
    {
        string path = Path.Combine(_dir, "logs", "game.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The file starts at 5001 bytes, past the 4096 allowed, so opening it must already move it
        // to game.1.log.
        File.WriteAllText(path, new string('o', 5000) + "\n");
        string Older(int n) => Path.Combine(_dir, "logs", $"game.{n}.log");

        Log.OpenFile(path, _dir, maxBytes: 4096, keepFiles: 2);
        Assert.StartsWith("ooooo", File.ReadAllText(Older(1)));
        // Each message has 69 characters before any prefix, so 200 of them come to over 13,800
        // bytes. That is more than three files of 4096 can hold, which forces the oldest lines
        // out.
        for (int i = 0; i < 200; i++) Log.Info($"line {i:D3} " + new string('x', 60));
        Log.CloseFile();

        Assert.False(File.Exists(Older(3)));
        foreach (string file in new[] { path, Older(1), Older(2) }) Assert.InRange(new FileInfo(file).Length, 1, 4096);
        Assert.Contains("line 199", File.ReadAllText(path));
        // the oldest lines went with the oldest file; what is kept is in order
        string kept = File.ReadAllText(Older(2)) + File.ReadAllText(Older(1)) + File.ReadAllText(path);
        Assert.DoesNotContain("ooooo", kept);
        var numbers = kept.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l.Split("line ")[1][..3])).ToArray();
        // Comparing with an unbroken range from the first number kept shows that no line was lost,
        // doubled or swapped where one file ends and the next begins.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }
}
