using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>
/// UI colours are plain RGBA vectors in 0–1 (X red, Y green, Z blue, W alpha), so the backend can
/// multiply and convert them without a type of ours in between.
/// </summary>
public static class UIColor
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Vector4 Clear = new(0f, 0f, 0f, 0f);
    public static readonly Vector4 Gray = new(0.5f, 0.5f, 0.5f, 1f);

    public static Vector4 Rgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Vector4 WithAlpha(Vector4 c, float alpha) => new(c.X, c.Y, c.Z, alpha);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the '#' is optional); a malformed string gives white.</summary>
    public static Vector4 Hex(string hex)
    {
        string s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length == 6 || s.Length == 8) &&
            uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            if (s.Length == 6) v = (v << 8) | 0xFF;
            return Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        Log.Warn($"bad colour '{hex}', using white");
        return White;
    }
}
