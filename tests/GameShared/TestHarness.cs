using System.Runtime.CompilerServices;

namespace Dinoscope.Game.Tests;

/// <summary>How the test runner's process is set up before any test runs.</summary>
internal static class TestHarness
{
    // short: a unix socket's whole path must fit in 108 bytes, and tests plant sockets deep in data folders
    private const string ScratchPrefix = "dino-";
    private const long MinFreeBytes = 2L << 30;

    [ModuleInitializer]
    internal static void Setup()
    {
        // Window tests and process fixtures block pool threads while their children run; a loopback answer
        // that waits for the pool to grow would reach a test that steps frames meanwhile seconds late.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 8 * Environment.ProcessorCount), Math.Max(io, 8 * Environment.ProcessorCount));

        // the assembly run as a child program keeps the scratch folder its parent handed down
        if (System.Reflection.Assembly.GetEntryAssembly() == typeof(TestHarness).Assembly) return;
        UseOneRasterThread();
        UseMemoryScratch("/dev/shm");
    }

    /// <summary>
    /// The window tests' children draw with Mesa's software renderer under Xvfb, whose threads spin while they
    /// wait: one per core in each of a dozen windows at once costs three times the work of one thread each,
    /// for the same picture in the same time. A value the caller set is kept; a real GPU ignores it.
    /// </summary>
    private static void UseOneRasterThread()
    {
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        Environment.SetEnvironmentVariable("LP_NUM_THREADS", "1");
        OneRasterThread = true;
    }

    /// <summary>True when the one raster thread is this harness's choice, not the caller's.</summary>
    internal static bool OneRasterThread { get; private set; }

    /// <summary>
    /// The tests' data folders go to a folder of this run's own on a tmpfs when there is one: every store save
    /// flushes the file and its folder to disk, which on a real disk is most of what a short test costs. The
    /// files are as real; only the flush is free. Children inherit the folder through TMPDIR.
    /// </summary>
    private static void UseMemoryScratch(string shm)
    {
        try
        {
            // a container's small /dev/shm (64 MB is common) would fill up under the larger tests
            if (!IsTmpfs(shm) || new DriveInfo(shm).AvailableFreeSpace < MinFreeBytes) return;
            ClearStale(shm);
            string mine = Path.Combine(shm, ScratchPrefix + Environment.ProcessId);
            Directory.CreateDirectory(mine);
            Environment.SetEnvironmentVariable("TMPDIR", mine);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(mine, recursive: true); } catch (Exception) { }
            };
        }
        catch (Exception)
        {
            // the ordinary temporary folder serves as well, only slower
        }
    }

    private static bool IsTmpfs(string path)
    {
        if (!File.Exists("/proc/self/mounts")) return false;
        foreach (string line in File.ReadLines("/proc/self/mounts"))
        {
            var f = line.Split(' ');
            if (f.Length > 3 && f[1] == path && f[2] == "tmpfs" && f[3].Split(',').Contains("rw")) return true;
        }
        return false;
    }

    // folders of earlier runs whose process is gone (a killed runner never got to its exit handler)
    private static void ClearStale(string shm)
    {
        foreach (string dir in Directory.EnumerateDirectories(shm, ScratchPrefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(dir)[ScratchPrefix.Length..], out int pid) || Directory.Exists("/proc/" + pid)) continue;
            try { Directory.Delete(dir, recursive: true); } catch (Exception) { }
        }
    }
}
