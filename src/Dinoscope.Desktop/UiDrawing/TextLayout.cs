using System.Numerics;
using Dinoscope.Engine.UI;

namespace Dinoscope.Desktop.UiDrawing;

/// <summary>How wide glyphs are, for laying text out without drawing it.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of a codepoint at a pixel size (spacing included).</summary>
    float Advance(int codepoint, float sizePx);
}

/// <summary>One laid-out line: a range of the string (UTF-16 indices) and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Line breaking and alignment of labels, in window pixels with y down. Lines break at explicit
/// newlines and, when wrapping, at the last space that fits; a word longer than the whole width is
/// broken between characters. Spaces at a wrap are not part of either line.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between baselines as a multiple of the pixel size (before the label's line spacing).</summary>
    public const float LineAdvance = 1.1f;

    public static void Wrap(string text, float sizePx, float maxWidth, bool wrap, IGlyphMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        if (text.Length == 0) return;
        bool limit = wrap && maxWidth > 0f;
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;          // first space of the last run of spaces on the current line
        float widthAtSpace = 0f;     // width of the line before that space
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), TrimmedWidth(text, lineStart, i, width, metrics, sizePx)));
                i++;
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            int cp = Codepoint(text, i, out int units);
            float adv = c == '\r' ? 0f : metrics.Advance(cp, sizePx);
            if (limit && c != ' ' && width + adv > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    int next = lastSpace + 1;
                    while (next < text.Length && text[next] == ' ') next++;
                    lineStart = next;
                    width = Measure(text, lineStart, i, metrics, sizePx);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
                continue; // measure this character again on the new line
            }
            // in a run of spaces the line would end before the first of them
            if (c == ' ' && !(i > lineStart && text[i - 1] == ' '))
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += adv;
            i += units;
        }
        lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), TrimmedWidth(text, lineStart, text.Length, width, metrics, sizePx)));
    }

    /// <summary>
    /// Top-left corner of line <paramref name="index"/> inside <paramref name="box"/> (window pixels,
    /// y down: X/Y is the box's top-left corner).
    /// </summary>
    public static Vector2 LineOrigin(TextAnchor anchor, UIRect box, float lineWidth, int index, int lineCount, float sizePx, float lineSpacing)
    {
        float advance = sizePx * LineAdvance * lineSpacing;
        float blockHeight = sizePx + advance * Math.Max(0, lineCount - 1);
        float top = box.Y;
        switch (anchor)
        {
            case TextAnchor.MiddleLeft: case TextAnchor.MiddleCenter: case TextAnchor.MiddleRight:
                top = box.Y + (box.Height - blockHeight) * 0.5f; break;
            case TextAnchor.LowerLeft: case TextAnchor.LowerCenter: case TextAnchor.LowerRight:
                top = box.Y + box.Height - blockHeight; break;
        }
        float x = anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => box.X + (box.Width - lineWidth) * 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.X + box.Width - lineWidth,
            _ => box.X,
        };
        return new Vector2(x, top + advance * index);
    }

    /// <summary>The codepoint at <paramref name="i"/>, reading a surrogate pair as one.</summary>
    public static int Codepoint(string s, int i, out int units)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        units = 1;
        return c;
    }

    public static float Measure(string s, int start, int end, IGlyphMetrics metrics, float sizePx)
    {
        float w = 0f;
        for (int i = start; i < end;)
        {
            int cp = Codepoint(s, i, out int u);
            if (cp != '\r') w += metrics.Advance(cp, sizePx);
            i += u;
        }
        return w;
    }

    private static int TrimEnd(string s, int start, int end)
    {
        while (end > start && (s[end - 1] == ' ' || s[end - 1] == '\r')) end--;
        return end - start;
    }

    private static float TrimmedWidth(string s, int start, int end, float width, IGlyphMetrics m, float size)
    {
        while (end > start && (s[end - 1] == ' ' || s[end - 1] == '\r'))
        {
            if (s[end - 1] == ' ') width -= m.Advance(' ', size);
            end--;
        }
        return MathF.Max(0f, width);
    }
}
