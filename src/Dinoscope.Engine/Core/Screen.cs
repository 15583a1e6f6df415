namespace Dinoscope.Engine.Core;

/// <summary>Size of the drawing surface in pixels; the host keeps it current.</summary>
public static class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static int Width { get; set; } = ReferenceWidth;
    public static int Height { get; set; } = ReferenceHeight;
    public static bool FullScreen { get; set; }

    /// <summary>
    /// Full screen on or off as the game asks for it; the window backend obeys it at the start of the next
    /// frame and clears it. Null when nothing is asked.
    /// </summary>
    public static bool? FullScreenRequest { get; set; }
}
