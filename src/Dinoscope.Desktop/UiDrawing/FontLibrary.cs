using System.Diagnostics;
using Dinoscope.Engine.Core;
using Raylib_cs;

namespace Dinoscope.Desktop.UiDrawing;

/// <summary>
/// One rasterised size of a face. Advances are measured once per codepoint at the atlas size and scaled
/// linearly, which is exactly how Raylib scales the glyphs it draws.
/// </summary>
internal sealed class FontAtlas : IGlyphMetrics
{
    // sized for the codepoints the atlases hold, so measuring a new letter mid-game does not grow it
    private readonly Dictionary<int, float> _advance = new(320);
    private readonly float _spacingPerPx;

    public FontAtlas(Font font, bool isDefault)
    {
        Font = font;
        IsDefault = isDefault;
        BaseSize = Math.Max(1, font.BaseSize);
        // Raylib's own font is drawn with a gap of a tenth of the size between letters, as its DrawText does
        _spacingPerPx = isDefault ? 0.1f : 0f;
    }

    public Font Font { get; }
    public bool IsDefault { get; }
    public int BaseSize { get; }

    public float Spacing(float sizePx) => sizePx * _spacingPerPx;

    public float Advance(int codepoint, float sizePx)
    {
        if (!_advance.TryGetValue(codepoint, out float a))
        {
            // what MeasureTextEx gives for the single letter at the atlas size, without making a string of it
            var glyph = Raylib.GetGlyphInfo(Font, codepoint);
            a = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(Font, codepoint).Width + glyph.OffsetX;
            _advance[codepoint] = a;
        }
        return a * sizePx / BaseSize + Spacing(sizePx);
    }
}

/// <summary>
/// The UI's typefaces: DejaVu Sans and DejaVu Sans Bold found through fontconfig or the usual font
/// folders, rasterised lazily at a few sizes with the Latin-1 range and the punctuation, arrows and
/// symbols the game's texts use. Without a font file it falls back to Raylib's built-in face (one log line).
/// </summary>
internal sealed class FontLibrary
{
    private static readonly int[] Sizes = { 20, 32, 48, 72, 108 };

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    private readonly string? _regularPath, _boldPath;
    private readonly FontAtlas?[] _regular = new FontAtlas?[Sizes.Length];
    private readonly FontAtlas?[] _bold = new FontAtlas?[Sizes.Length];
    private readonly List<Font> _loaded = new();
    private FontAtlas? _default;
    private static int[]? _codepoints;

    public FontLibrary()
    {
        _regularPath = Find("DejaVu Sans", RegularCandidates);
        _boldPath = Find("DejaVu Sans:bold", BoldCandidates);
        // fontconfig answers a missing bold face with the regular one; then bold is drawn by hand
        if (_boldPath != null && _regularPath != null && string.Equals(Path.GetFullPath(_boldPath), Path.GetFullPath(_regularPath), StringComparison.Ordinal))
            _boldPath = null;
        if (_regularPath == null) Log.Info("no TrueType font found (DejaVu Sans); UI text uses Raylib's built-in font");
        else Log.Debug($"UI font: {_regularPath}" + (_boldPath != null ? $", bold: {_boldPath}" : ""));
    }

    public string? RegularPath => _regularPath;
    public string? BoldPath => _boldPath;

    /// <summary>True when the bold face is a real bold font (otherwise bold text is drawn twice, offset).</summary>
    public bool HasBold => _boldPath != null;

    /// <summary>The atlas to draw <paramref name="sizePx"/> with: the smallest size at least as large, else the largest.</summary>
    public FontAtlas Get(float sizePx, bool bold)
    {
        string? path = bold && _boldPath != null ? _boldPath : _regularPath;
        if (path == null) return Default();
        var slots = bold && _boldPath != null ? _bold : _regular;
        int index = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= sizePx * 0.92f) { index = i; break; }
        var atlas = slots[index];
        if (atlas != null) return atlas;
        atlas = Load(path, Sizes[index]);
        if (atlas == null) return Default();
        slots[index] = atlas;
        return atlas;
    }

    private FontAtlas? Load(string path, int size)
    {
        var cps = Codepoints();
        var font = Raylib.LoadFontEx(path, size, cps, cps.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            Log.Warn($"could not load font '{path}' at {size}px");
            return null;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _loaded.Add(font);
        return new FontAtlas(font, false);
    }

    private FontAtlas Default() => _default ??= new FontAtlas(Raylib.GetFontDefault(), true);

    public void Unload()
    {
        foreach (var f in _loaded) Raylib.UnloadFont(f);
        _loaded.Clear();
        Array.Clear(_regular);
        Array.Clear(_bold);
        _default = null;
    }

    /// <summary>Printable ASCII, Latin-1, and the punctuation, arrows and symbols of the game's texts.</summary>
    public static int[] Codepoints()
    {
        if (_codepoints != null) return _codepoints;
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);   // dashes, quotes, bullet, ellipsis
        for (int c = 0x2030; c <= 0x203A; c++) list.Add(c);   // per mille, primes, angle quotes
        for (int c = 0x2190; c <= 0x2195; c++) list.Add(c);   // arrows
        int[] extra = { 0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x20AC, 0x2122, 0x2212, 0x221E,
                        0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2717, 0x25B6, 0x25C0, 0x25CF, 0x25CB, 0x25A0 };
        list.AddRange(extra);
        _codepoints = list.ToArray();
        return _codepoints;
    }

    private static string? Find(string pattern, string[] candidates)
    {
        string? viaFc = FontConfigMatch(pattern);
        if (viaFc != null) return viaFc;
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        return null;
    }

    // fontconfig knows where the distribution put its fonts; ask it first
    private static string? FontConfigMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            if (p.ExitCode != 0 || output.Length == 0 || !File.Exists(output)) return null;
            string ext = Path.GetExtension(output).ToLowerInvariant();
            // Raylib reads TrueType and OpenType files only
            return ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
