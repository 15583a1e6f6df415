using Dinoscope.Game.platform;
using Raylib_cs;

namespace Dinoscope.Desktop;

/// <summary>The window's clipboard: the desktop's way to share a link.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
