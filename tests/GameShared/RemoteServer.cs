/*
 * Gives tests a local HTTP server and handmade PNG files to serve from it. A test registers
 * handlers by path; the accept loop starts in the constructor, counts each request, and runs its
 * handler on a separate task, answering 404 where no route exists. Handlers therefore run
 * alongside the test, which is why routes and counts live in concurrent dictionaries. Disposing
 * cancels the long-running bodies and ends the loop. The PNG helper assembles files chunk by
 * chunk, so a header can claim any size whatever the data behind it.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dinoscope.Game.Tests;

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port, serving what a test puts on it: documents, images,
/// error statuses, redirects, endless or slow bodies. Counts the requests per path.
/// </summary>
public sealed class RemoteServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public RemoteServer()
    {
        // A port found free can be taken before the listener binds it, so a failed start is
        // retried with another port. Attempts 0 to 4 may fail; the sixth failure reaches the
        // caller.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            // Without clearing, a retry would try to bind the previous port as well.
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                Url = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Serve);
    }

    /// <summary>The folder address, with its trailing slash.</summary>
    public string Url { get; }
    /// <summary>
    /// Keys are paths with a leading slash. Requests without a route are counted too.
    /// </summary>
    public ConcurrentDictionary<string, int> Requests { get; } = new();
    /// <summary>Body bytes the endless routes managed to hand to the client before it hung up.</summary>
    public long BytesSent;
    /// <summary>
    /// Set when a write in Huge or Slow throws, which includes cancellation by Dispose.
    /// </summary>
    public bool ClientHungUp;

    public static int FreePort()
    {
        // Port 0 lets the system pick a free port. It is released again before returning, so
        // nothing reserves it for the caller.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// The leading slash is normalised, so "a.xml" and "/a.xml" are the same route, and registering
    /// a path again replaces its handler.
    /// </summary>
    public void Route(string path, Func<HttpListenerContext, Task> handler) => _routes["/" + path.TrimStart('/')] = handler;

    public void Bytes(string path, byte[] body, string type = "application/octet-stream", int status = 200) =>
        Route(path, async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = type;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        });

    public void Text(string path, string body, int status = 200) => Bytes(path, Encoding.UTF8.GetBytes(body), "text/xml", status);

    public void Redirect(string path, string location, int status = 302) =>
        Route(path, c =>
        {
            c.Response.StatusCode = status;
            c.Response.RedirectLocation = location;
            c.Response.Close();
            return Task.CompletedTask;
        });

    /// <summary>A body of <paramref name="total"/> bytes written in chunks; with or without announcing its length.</summary>
    public void Huge(string path, long total, bool announce) =>
        Route(path, async c =>
        {
            if (announce) c.Response.ContentLength64 = total;
            else c.Response.SendChunked = true;
            var chunk = Encoding.ASCII.GetBytes(new string('<', 64 * 1024));
            try
            {
                for (long sent = 0; sent < total; sent += chunk.Length)
                {
                    await c.Response.OutputStream.WriteAsync(chunk, _stop.Token);
                    // Counted only after the write has completed, and atomically, since several
                    // requests may be served at once.
                    Interlocked.Add(ref BytesSent, chunk.Length);
                }
                c.Response.Close();
            }
            catch (Exception) { ClientHungUp = true; c.Response.Abort(); }
        });

    /// <summary>Announces a body and then trickles it out one byte a second.</summary>
    public void Slow(string path) =>
        Route(path, async c =>
        {
            // At one byte a second this body would take over a quarter of an hour, so a client has
            // to give up by its own time limit.
            c.Response.ContentLength64 = 1000;
            try
            {
                for (int i = 0; i < 1000; i++)
                {
                    await c.Response.OutputStream.WriteAsync(new byte[] { (byte)'<' }, _stop.Token);
                    // Flushing pushes each byte out by itself instead of letting them gather in a
                    // buffer.
                    await c.Response.OutputStream.FlushAsync(_stop.Token);
                    await Task.Delay(1000, _stop.Token);
                }
            }
            catch (Exception) { ClientHungUp = true; c.Response.Abort(); }
        });

    public int Count(string path) => Requests.TryGetValue("/" + path.TrimStart('/'), out int n) ? n : 0;

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            // Stopping the listener makes this wait throw, which is how the loop normally ends.
            try { c = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Each request gets its own task, so a slow or endless body does not hold up the next
            // request.
            _ = Task.Run(async () =>
            {
                // AbsolutePath leaves out the query, so "/a.xml?x=1" is routed and counted as
                // "/a.xml".
                string path = c.Request.Url!.AbsolutePath;
                Requests.AddOrUpdate(path, 1, (_, n) => n + 1);
                try
                {
                    if (_routes.TryGetValue(path, out var handler)) await handler(c);
                    else
                    {
                        c.Response.StatusCode = 404;
                        c.Response.Close();
                    }
                }
                catch (Exception) { try { c.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so that endless bodies stop writing before the listener closes.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}

/// <summary>Small PNG files made in the test: real pictures, or a header that lies about the size.</summary>
public static class TestPng
{
    /// <summary>
    /// The callback returns a colour as 0xRRGGBBAA; 0xFF0000FF is opaque red.
    /// </summary>
    public static byte[] Make(int width, int height, Func<int, int, uint> rgbaAt)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row begins with a filter byte; 0 means the row is stored unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                uint c = rgbaAt(x, y);
                raw.WriteByte((byte)(c >> 24));
                raw.WriteByte((byte)(c >> 16));
                raw.WriteByte((byte)(c >> 8));
                raw.WriteByte((byte)c);
            }
        }
        var packed = new MemoryStream();
        // The compressed data is complete only once the ZLibStream is disposed, so the using ends
        // before ToArray; leaveOpen keeps the memory stream usable after that.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        return File(width, height, packed.ToArray());
    }

    /// <summary>A PNG whose header claims <paramref name="width"/>×<paramref name="height"/> with next to no data behind it.</summary>
    public static byte[] Claiming(int width, int height)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(new byte[64]);
        return File(width, height, packed.ToArray());
    }

    private static byte[] File(int width, int height, byte[] idat)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// A chunk is the data length, the four-letter kind, the data and a checksum. The length covers
    /// the data alone, while the checksum covers kind and data, so the empty IEND still has one
    /// over its four letters.
    /// </summary>
    private static void Chunk(Stream s, string kind, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var body = Encoding.ASCII.GetBytes(kind).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// Computes the standard CRC-32 that PNG readers verify, one bit at a time without a table. A
    /// wrong checksum could get the file refused before its size is even looked at.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
