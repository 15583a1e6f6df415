using Dinoscope.Engine.Hosting;
using Dinoscope.Game.ads;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// The desktop side of sharing: where a phone would open its share sheet, the share link and a short
/// message go to the clipboard and a toast says so. Errors of the clipboard reach the caller.
/// </summary>
public static class ShareBridge
{
    /// <summary>Shares <paramref name="link"/>.</summary>
    public static void FBShare(string link) => Share("FBShare", link);

    /// <summary>Opens the share sheet for the configured share link; <paramref name="reason"/> is the reward reason.</summary>
    public static void shareIt(int reason) => Share("shareIt", AdManager.instance?.ShareUrl ?? ads.AdSettings.Shipped.Links.Share, reason);

    /// <summary>The text a share copies: the message, then the link.</summary>
    public static string ShareText(string link) => SocialSettings.Shipped.ShareMessage + " " + link;

    private static void Share(string via, string link, int reason = -1)
    {
        try
        {
            Clipboard.Copy(ShareText(link));
        }
        catch (Exception e)
        {
            Log.Warn($"share ({via}) failed: {e.Message}");
            Trace.Event("share", w =>
            {
                w.WriteString("via", via);
                w.WriteString("url", link);
                w.WriteBoolean("copied", false);
            });
            throw;
        }
        Trace.Event("share", w =>
        {
            w.WriteString("via", via);
            w.WriteString("url", link);
            w.WriteBoolean("copied", true);
            if (reason >= 0) w.WriteNumber("reason", reason);
        });
        AdManager.instance?.ShowToast(AdManager.ShareCopiedToast);
    }
}
