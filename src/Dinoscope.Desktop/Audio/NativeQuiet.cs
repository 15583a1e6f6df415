using System.Runtime.InteropServices;

namespace Dinoscope.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's stdout and stderr pointed at /dev/null. Opening the audio
/// device on a machine without one makes the sound libraries print a screenful of probing errors; the
/// game says what happened in one line of its own instead. Linux only; elsewhere the call runs as is.
/// </summary>
internal static class NativeQuiet
{
    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        int savedOut = -1, savedErr = -1, devNull = -1;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            fflush(IntPtr.Zero);
            devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (devNull >= 0)
            {
                savedOut = dup(1);
                savedErr = dup(2);
                if (savedOut >= 0) dup2(devNull, 1);
                if (savedErr >= 0) dup2(devNull, 2);
            }
        }
        catch (Exception)
        {
            // no libc to talk to: just run it loudly
        }
        try
        {
            action();
        }
        finally
        {
            try
            {
                fflush(IntPtr.Zero);
                if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); }
                if (savedErr >= 0) { dup2(savedErr, 2); close(savedErr); }
                if (devNull >= 0) close(devNull);
            }
            catch (Exception) { }
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int open(string path, int flags);

    [DllImport("libc")]
    private static extern int dup(int fd);

    [DllImport("libc")]
    private static extern int dup2(int from, int to);

    [DllImport("libc")]
    private static extern int close(int fd);

    [DllImport("libc")]
    private static extern int fflush(IntPtr stream);
}
