/*
 * Times the game's HTTP and image fetching against a small server in the same process. Setup finds
 * a free port, starts the listener, builds a PNG in memory and leaves Serve running in the
 * background. Serve hands each request to its own task, which picks the answer by path. Cleanup
 * closes the listener, which also ends the accept loop.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Dinoscope.Game.platform;

namespace Dinoscope.Bench;

/// <summary>
/// What a remote answer costs the game: an endless 50 MB body cut at the document cap, a 1 MB document
/// read whole, and a 480×270 menu-ad image fetched and decoded. Served by a loopback HttpListener.
/// The allocated column shows a hostile body costs about the cap, not its own size.
/// </summary>
[MemoryDiagnoser]
public class RemoteFetchBench
{
    private HttpListener _listener = null!;
    private string _url = "";
    private byte[] _image = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        // Port 0 makes the system choose a free port. The listener's prefix needs a definite
        // number, so the probe reads it and then lets the port go.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _url = $"http://127.0.0.1:{port}/";
        _listener = new HttpListener();
        _listener.Prefixes.Add(_url);
        _listener.Start();
        _image = MakeCard(480, 270);
        // Started last, because the handlers read _image and the loop runs only while the listener
        // is listening.
        _ = Task.Run(Serve);
    }

    [GlobalCleanup]
    public void Cleanup() => _listener.Close();

    [Benchmark]
    public async Task<bool> Endless_body_cut_at_the_cap() => (await Http.GetAsync(_url + "endless", Http.DocumentCap)).Ok;

    [Benchmark]
    public async Task<bool> Document_of_1_MB() => (await Http.GetAsync(_url + "document", Http.DocumentCap)).Ok;

    [Benchmark]
    public async Task<bool> Menu_ad_image_fetched_and_decoded() => (await ImageDecoding.FetchAsync(_url + "image")).Image != null;

    private async Task Serve()
    {
        var chunk = new byte[64 * 1024];
        // Exactly as long as the cap, so this document sits right at the limit.
        var document = new byte[Http.DocumentCap];
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            // Closing the listener makes the pending wait throw, which is the normal way out of
            // this loop.
            try { c = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    switch (c.Request.Url!.AbsolutePath)
                    {
                        case "/endless":
                            // Chunked sending announces no length, so the client finds the size
                            // only by reading. 800 chunks of 64 KiB make 50 MiB; if the client
                            // hangs up early, the write throws and the response is aborted.
                            c.Response.SendChunked = true;
                            for (int i = 0; i < 800; i++) await c.Response.OutputStream.WriteAsync(chunk);
                            break;
                        case "/document":
                            c.Response.ContentLength64 = document.Length;
                            await c.Response.OutputStream.WriteAsync(document);
                            break;
                        default:
                            c.Response.ContentLength64 = _image.Length;
                            await c.Response.OutputStream.WriteAsync(_image);
                            break;
                    }
                    c.Response.Close();
                }
                catch (Exception) { c.Response.Abort(); }
            });
        }
    }

    // an uncompressed-ish PNG is enough: the decoder's work is what is measured
    private static byte[] MakeCard(int w, int h)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each PNG row starts with a filter byte, 0 for none. A row of 480 RGBA pixels is 1 +
            // 480 * 4 = 1921 bytes.
            raw.WriteByte(0);
            for (int x = 0; x < w; x++) raw.Write(new[] { (byte)x, (byte)y, (byte)(x ^ y), (byte)255 });
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that writes its final data; the
        // last argument keeps z open.
        using (var zl = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) raw.WriteTo(zl);
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)w);
        BigEndian(ihdr, 4, (uint)h);
        // Eight bits per channel, then colour type 6 for RGBA. The three bytes left at zero select
        // standard compression, standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers the type name and the data. IEND
    /// therefore has length 0 but still a checksum.
    /// </summary>
    private static void Chunk(Stream s, string kind, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(kind).Concat(data).ToArray();
        s.Write(body);
        uint c = 0xFFFFFFFF;
        foreach (byte b in body)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        var crc = new byte[4];
        BigEndian(crc, 0, c ^ 0xFFFFFFFF);
        s.Write(crc);
    }

    /// <summary>
    /// Writes four bytes from index at, highest first: 480 becomes 00 00 01 E0.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
