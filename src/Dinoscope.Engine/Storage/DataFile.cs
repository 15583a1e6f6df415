using System.Globalization;
using System.Runtime.InteropServices;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Storage;

/// <summary>What stands at a data file's name, looked at without opening it.</summary>
public enum DataFileKind { Missing, Regular, Refused }

/// <summary>
/// The check every file of the data folder passes before it is opened. Opening a named pipe blocks until
/// someone writes into it, a device never ends, a folder cannot be read as a file, and a link out of the
/// data folder would be read or written wherever it points: none of them is opened. Looking is a stat,
/// never an open, so nothing here can hang.
/// </summary>
public static class DataFile
{
    /// <summary>What is at <paramref name="path"/>; <paramref name="problem"/> says why a refused one is refused.</summary>
    public static DataFileKind Inspect(string path, string folder, out string? problem)
    {
        problem = null;
        try
        {
            bool link = new FileInfo(path).LinkTarget != null;
            if (!link && !Present(path)) return DataFileKind.Missing;
            if (link && AtomicFile.IsLinkOutside(path, folder))
            {
                problem = "it is a link that points out of the data folder";
                return DataFileKind.Refused;
            }
            // a link inside the folder counts as what it leads to
            if (link && !Present(path)) return DataFileKind.Missing;
            string? kind = TypeOf(path);
            if (kind == null) return DataFileKind.Regular;
            problem = $"it is {kind}, not a regular file";
            return DataFileKind.Refused;
        }
        catch (Exception e)
        {
            problem = $"it cannot be looked at ({e.Message.TrimEnd('.')})";
            return DataFileKind.Refused;
        }
    }

    /// <summary>
    /// Readies <paramref name="path"/> for use: a refused entry gets one log line and is renamed aside
    /// (a rename moves the entry itself, never opening it), after which the name counts as missing.
    /// Refused is returned only when it could not be moved: then nothing may read or write through it.
    /// </summary>
    public static DataFileKind Prepare(string path, string folder, string what)
    {
        var kind = Inspect(path, folder, out string? problem);
        if (kind != DataFileKind.Refused) return kind;
        string aside = AsideName(path);
        try
        {
            // a folder cannot stand in the way of the rename of a file, nor a file of a folder's: check both
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warn($"{what} {path} is not used: {problem}; it was moved aside as {Path.GetFileName(aside)} and a fresh one starts");
            return DataFileKind.Missing;
        }
        catch (Exception e)
        {
            Log.Error($"{what} {path} is not used: {problem}; moving it aside failed ({e.Message.TrimEnd('.')}), so it is neither read nor written");
            return DataFileKind.Refused;
        }
    }

    /// <summary>A free name beside <paramref name="path"/> for keeping an unusable file: "prefs.json.corrupt-20270103T020000Z".</summary>
    public static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    private static bool Exists(string path) => Present(path) || new FileInfo(path).LinkTarget != null;

    // anything at all at the name, links followed (a socket is neither a file nor a folder to .NET)
    private static bool Present(string path) => File.Exists(path) || Directory.Exists(path) || Mode(path) != null;

    // The kind of what the name finally leads to, when it is not a regular file; null for a regular file
    // (and for a dangling link). statx's layout is the same on every Linux architecture.
    private static string? TypeOf(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        return Mode(path) switch
        {
            null or 0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a regular file",
        };
    }

    // the file type bits of what the name leads to; null when nothing is there or the system cannot tell
    private static int? Mode(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception)
        {
            // no statx in this C library: the file and folder checks are all there is
            return null;
        }
        return BitConverter.ToUInt16(buffer, 28) & 0xF000;
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
