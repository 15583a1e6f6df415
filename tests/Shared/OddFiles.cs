using System.Diagnostics;
using System.Net.Sockets;
using Xunit;

namespace Dinoscope.Tests.Shared;

/// <summary>Puts what is not a regular file where a data file is expected; shared by the engine's and the game's tests.</summary>
internal static class OddFiles
{
    public static readonly string[] Kinds = { "pipe", "folder", "socket", "link out" };

    private static readonly List<Socket> Sockets = new();

    /// <summary>Puts a <paramref name="kind"/> at <paramref name="path"/>: a pipe, a folder, a socket, or a link to <paramref name="outside"/>.</summary>
    public static void Plant(string path, string kind, string outside)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "pipe":
                using (var p = Process.Start("mkfifo", new[] { path })) p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no pipe");
                break;
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "socket":
                var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Bind(new UnixDomainSocketEndPoint(path));
                // disposing it would unlink whatever then stands at the name: it stays open for the run
                lock (Sockets) Sockets.Add(s);
                break;
            case "link out":
                File.CreateSymbolicLink(path, outside);
                break;
            default:
                throw new ArgumentException($"no such kind of odd file: {kind}", nameof(kind));
        }
    }
}
