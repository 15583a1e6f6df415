using System.Net;
using System.Net.Http;
using System.Net.Sockets;

namespace Dinoscope.Game.platform;

/// <summary>What a GET brought back: the body, or why there is none.</summary>
public sealed class HttpResult
{
    public byte[]? Body { get; init; }
    /// <summary>Why the request gave nothing; null on success.</summary>
    public string? Error { get; init; }
    /// <summary>True when the server answered at all (any status); false when it could not be reached.</summary>
    public bool Reached { get; init; }
    /// <summary>True when no connection could be made (refused, unknown host, connect time-out).</summary>
    public bool CouldNotConnect { get; init; }

    public bool Ok => Body != null;
}

/// <summary>
/// Plain HTTP GETs for the remote documents and images. Anyone on the network path may have written what
/// comes back, so every request is bounded: a connect time-out, a whole-request time-out, a body cap
/// enforced while reading, and redirects followed by hand only to http(s). Work runs on the thread pool;
/// callers wait for the task from a routine, which resumes on the main loop.
/// </summary>
public static class Http
{
    public const int DocumentCap = 1 << 20;
    public const int ImageCap = 4 << 20;
    public const int MaxRedirects = 5;
    private const int Chunk = 16 * 1024;

    /// <summary>Limit for the whole request, headers and body. Tests lower it to keep slow-server runs short.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(4);

    static Http() => GameStatics.Register(() => RequestTimeout = TimeSpan.FromSeconds(10));

    // One client for the run: connections are pooled and sockets are not left behind per request.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = ConnectTimeout,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // the per-request token below is the limit
    };

    /// <summary>GETs <paramref name="url"/> with a body of at most <paramref name="cap"/> bytes. Never throws.</summary>
    public static async Task<HttpResult> GetAsync(string url, int cap)
    {
        if (!Browser.IsWebAddress(url)) return new HttpResult { Error = "not an http or https address" };
        using var timeout = new CancellationTokenSource(RequestTimeout);
        var address = new Uri(url);
        bool reached = false;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                reached = true;
                int status = (int)response.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    if (hop >= MaxRedirects) return Fail($"more than {MaxRedirects} redirects");
                    var location = response.Headers.Location;
                    if (location == null) return Fail($"HTTP {status} without a Location");
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (!Browser.IsWebAddress(next.AbsoluteUri)) return Fail($"redirect to {next.Scheme}: refused, only http and https are followed");
                    address = next;
                    continue;
                }
                if (status is < 200 or > 299) return Fail($"HTTP {status}");
                if (response.Content.Headers.ContentLength is long length && length > cap)
                    return Fail($"body of {length} bytes is over the {cap}-byte cap");
                var body = await ReadCapped(response, cap, timeout.Token).ConfigureAwait(false);
                return body == null ? Fail($"body is over the {cap}-byte cap") : new HttpResult { Body = body, Reached = true };
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return Fail($"no complete answer within {RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return new HttpResult { Error = "connect timed out", CouldNotConnect = true };
        }
        catch (HttpRequestException e)
        {
            bool noConnection = !reached && (e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
                || e.InnerException is SocketException or TimeoutException);
            return new HttpResult { Error = Describe(e), Reached = reached, CouldNotConnect = noConnection };
        }
        catch (Exception e)
        {
            // whatever the answer did to the client, the caller gets a reason, never an exception
            return Fail($"{e.GetType().Name}: {e.Message}");
        }

        HttpResult Fail(string why) => new() { Error = why, Reached = reached };
    }

    /// <summary>Reads at most <paramref name="cap"/> bytes; null as soon as the body turns out longer.</summary>
    private static async Task<byte[]?> ReadCapped(HttpResponseMessage response, int cap, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        long hint = response.Content.Headers.ContentLength ?? Chunk;
        using var buffer = new MemoryStream((int)Math.Min(Math.Max(hint, 1), cap));
        var chunk = new byte[Chunk];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        // a body that filled its announced length exactly is handed over without a second copy
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    private static string Describe(HttpRequestException e)
    {
        if (e.InnerException is SocketException s) return $"cannot connect: {s.SocketErrorCode}";
        return e.HttpRequestError == HttpRequestError.Unknown ? e.Message : $"{e.HttpRequestError}: {e.Message}";
    }
}
