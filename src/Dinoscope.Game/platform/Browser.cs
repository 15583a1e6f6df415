using System.Diagnostics;
using Trace = Dinoscope.Engine.Hosting.Trace;
using Dinoscope.Engine.Hosting;

namespace Dinoscope.Game.platform;

/// <summary>Hands an address to the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when no browser took the address (none installed, it would not start).</summary>
    bool Open(Uri address);
}

/// <summary>
/// Every link the game opens goes through here: only http and https addresses pass, each is traced as an
/// "open" event, and the address reaches the opener as one argument. Without an opener (headless runs,
/// tests) the opening is only recorded.
/// </summary>
public static class Browser
{
    /// <summary>What the player is told when a link went nowhere.</summary>
    public const string NotOpenedToast = "Could not open the link in a browser";

    public static IUrlOpener? Opener { get; set; }

    /// <summary>A link could not be opened; the game tells the player (with a toast).</summary>
    public static event Action<string>? NotOpened;

    static Browser() => GameStatics.Register(() => { Opener = null; NotOpened = null; });

    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// Longest address handed on, escaped. Real store and web pages stay far below; a longer one is not a
    /// link anyone meant, and the system refuses arguments not much longer.
    /// </summary>
    public const int MaxAddressLength = 8192;

    /// <summary>Opens <paramref name="address"/> when it is a web address; false (with a log line) otherwise.</summary>
    public static bool Open(string? address)
    {
        if (address is { Length: > MaxAddressLength })
        {
            RefuseLong(address, address.Length);
            return false;
        }
        if (!IsWebAddress(address))
        {
            Log.Warn($"browser: refused to open \"{Shorten(address)}\": only http and https addresses are opened");
            Tell();
            return false;
        }
        var uri = new Uri(address!);
        // escaping can make a short address long
        if (uri.AbsoluteUri.Length > MaxAddressLength)
        {
            RefuseLong(address!, uri.AbsoluteUri.Length);
            return false;
        }
        Trace.Event("open", "url", uri.AbsoluteUri);
        if (Opener == null)
        {
            Log.Info($"browser: {uri.AbsoluteUri} (recorded; no browser in this run)");
            return true;
        }
        bool opened;
        try { opened = Opener.Open(uri); }
        catch (Exception e)
        {
            Log.Warn($"browser: opening {uri.AbsoluteUri} failed: {e.Message}");
            opened = false;
        }
        if (!opened) Tell();
        return opened;
    }

    private static void RefuseLong(string address, int length)
    {
        Log.Warn($"browser: refused to open a link of {length} characters, longer than {MaxAddressLength}: \"{Shorten(address)}\"");
        Tell();
    }

    private static void Tell()
    {
        try { NotOpened?.Invoke(NotOpenedToast); }
        catch (Exception e) { Log.Error($"browser: telling that a link was not opened failed: {e.Message}"); }
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length <= 120 ? s : s[..120] + "…";
}

/// <summary>The desktop opener: xdg-open with the address as its single argument, never through a shell.</summary>
public sealed class XdgOpener(string program = "xdg-open") : IUrlOpener
{
    private const int ENOENT = 2, E2BIG = 7, EACCES = 13;

    public bool Open(Uri address)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        string link = Shorten(address.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
            if (p != null) return true;
            Log.Warn($"browser: {program} did not start; {link} was not opened");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // each failure as what it is: only a missing program means the package is missing
            Log.Warn(e.NativeErrorCode switch
            {
                ENOENT => $"browser: {program} is not installed (package xdg-utils); {link} was not opened",
                E2BIG => $"browser: the link of {address.AbsoluteUri.Length} characters is too long to hand to {program} (argument list too long); it was not opened",
                EACCES => $"browser: {program} could not be started: permission denied; {link} was not opened",
                _ => $"browser: {program} could not be started ({e.Message.TrimEnd('.')}, error {e.NativeErrorCode}); {link} was not opened",
            });
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warn($"browser: {program} could not be started ({e.Message.TrimEnd('.')}); {link} was not opened");
        }
        return false;
    }

    private static string Shorten(string s) => s.Length <= 120 ? s : s[..120] + "…";
}
