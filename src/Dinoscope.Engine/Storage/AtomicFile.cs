using System.Runtime.InteropServices;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Storage;

/// <summary>
/// Whole-file writes for the data folder: the bytes go to a temporary file of a fresh name, created new so
/// nothing planted under that name (a link above all) is written through, flushed, renamed over the target
/// (a rename replaces a link itself, never its target), and the folder flushed so the rename survives a power cut.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files end so: "prefs.json.3f2a….tmp".</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; throws the write's own error.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string tmp = $"{full}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { }
            throw;
        }
        FlushFolder(dir);
    }

    /// <summary>Removes temporary files an earlier run left beside <paramref name="path"/> (a kill mid-write).</summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (dir == null || !Directory.Exists(dir)) return;
            // the fixed name older versions wrote through; deleting a link there removes only the link
            string old = full + TempSuffix;
            if (File.Exists(old) || new FileInfo(old).LinkTarget != null) File.Delete(old);
            foreach (string stale in Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*" + TempSuffix))
            {
                // only our own names: the file's name, a 32-digit id, the suffix
                string middle = Path.GetFileName(stale)[(Path.GetFileName(full).Length + 1)..^TempSuffix.Length];
                if (middle.Length != 32 || !middle.All(Uri.IsHexDigit)) continue;
                try { File.Delete(stale); } catch (Exception) { }
            }
        }
        catch (Exception e)
        {
            Log.Debug($"clearing old temporary files beside {path} failed: {e.Message}");
        }
    }

    /// <summary>
    /// True when <paramref name="path"/> is a symbolic link whose target lies outside <paramref name="folder"/>:
    /// appending through it would write wherever the link points.
    /// </summary>
    public static bool IsLinkOutside(string path, string folder)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return false;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null) return true;
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            return !Path.GetFullPath(target.FullName).StartsWith(root, StringComparison.Ordinal);
        }
        catch (Exception)
        {
            // a link we cannot resolve is not one to write through
            return true;
        }
    }

    private static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception)
        {
            // the file itself is flushed; the folder entry is a best effort
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
