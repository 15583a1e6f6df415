using System.Numerics;
using Dinoscope.Engine.UI;
using Raylib_cs;

namespace Dinoscope.Desktop.Input;

/// <summary>
/// Raylib counts pixels from the top-left corner with y down; the engine from the lower-left with y up.
/// Input flips once when it comes in, drawing flips once when it goes out; nothing else converts.
/// </summary>
public static class ScreenFlip
{
    /// <summary>A Raylib window point as an engine screen point.</summary>
    public static Vector2 ToEngine(Vector2 raylibPoint, int screenHeight) => new(raylibPoint.X, screenHeight - raylibPoint.Y);

    /// <summary>A Raylib movement (y down) as an engine movement (y up).</summary>
    public static Vector2 DeltaToEngine(Vector2 raylibDelta) => new(raylibDelta.X, -raylibDelta.Y);

    /// <summary>An engine screen point as a Raylib window point (the same formula: the flip is its own inverse).</summary>
    public static Vector2 ToRaylib(Vector2 enginePoint, int screenHeight) => new(enginePoint.X, screenHeight - enginePoint.Y);

    /// <summary>An engine screen rectangle (lower-left corner, y up) as a Raylib rectangle (top-left corner).</summary>
    public static Rectangle ToRaylib(UIRect r, int screenHeight) =>
        new(r.XMin, screenHeight - r.YMax, r.XMax - r.XMin, r.YMax - r.YMin);
}
