using Dinoscope.Engine.Hosting;

namespace Dinoscope.Game.platform;

/// <summary>The system clipboard (the desktop's share: the player pastes the link where they like).</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>
/// Every text the game puts on the clipboard goes through here. Without a system clipboard (headless runs,
/// tests) the text is only recorded: logged, traced and kept in <see cref="LastText"/>. An error of the
/// clipboard is passed on to the caller.
/// </summary>
public static class Clipboard
{
    public static IClipboard? Current { get; set; }

    /// <summary>The last text handed over in this run ("" before any).</summary>
    public static string LastText { get; private set; } = "";

    static Clipboard() => GameStatics.Register(() =>
    {
        Current = null;
        LastText = "";
    });

    public static void Copy(string text)
    {
        if (Current == null) Log.Info($"clipboard: \"{text}\" (recorded; no clipboard in this run)");
        else Current.SetText(text);
        LastText = text;
        Trace.Event("clipboard", "text", text);
    }
}
