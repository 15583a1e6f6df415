using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Engine.Tests.Core;

/// <summary>The log and the trace on a disk that fills up, and on a log file planted as a link.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_dir);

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
}
