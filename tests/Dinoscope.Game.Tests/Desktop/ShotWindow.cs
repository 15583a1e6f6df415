using Raylib_cs;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The window a shot program draws in, and the screen read back as RGBA bytes.</summary>
internal static class ShotWindow
{
    /// <summary>Opens the window; without one it says so on stdout (the test reads that as a skip).</summary>
    public static bool Open(TextWriter stdout, int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        if (Raylib.IsWindowReady()) return true;
        stdout.WriteLine("no window");
        return false;
    }

    /// <summary>The frame last drawn, four bytes a pixel from the top left; saved as a PNG too when asked.</summary>
    public static byte[] Grab(string? png = null)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (png != null) Raylib.ExportImage(image, png);
            var bytes = new byte[image.Width * image.Height * 4];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int i = (y * image.Width + x) * 4;
                    bytes[i] = c.R; bytes[i + 1] = c.G; bytes[i + 2] = c.B; bytes[i + 3] = c.A;
                }
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
