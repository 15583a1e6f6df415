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

    /// <summary>Opens <paramref name="address"/> when it is a web address; false (with a log line) otherwise.</summary>
    public static bool Open(string? address)
    {
        if (!IsWebAddress(address))
        {
            Log.Warn($"browser: refused to open \"{Shorten(address)}\": only http and https addresses are opened");
            Tell();
            return false;
        }
        var uri = new Uri(address!);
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

    private static void Tell()
    {
        try { NotOpened?.Invoke(NotOpenedToast); }
        catch (Exception e) { Log.Error($"browser: telling that a link was not opened failed: {e.Message}"); }
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length <= 120 ? s : s[..120] + "…";
}

/// <summary>The desktop opener: xdg-open with the address as its single argument, never through a shell.</summary>
public sealed class XdgOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
            if (p != null) return true;
            Log.Warn("browser: xdg-open did not start");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Log.Warn($"browser: xdg-open is not installed (package xdg-utils); {address.AbsoluteUri} was not opened");
        }
        return false;
    }
}
