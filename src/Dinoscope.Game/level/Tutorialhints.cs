using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.level;

/// <summary>
/// Keeps the lessons' hint panels where a player can read them without losing the view: hidden while a
/// popup or a screen is over the hunt (a hint shown meanwhile comes up when it goes), and, with the scope up,
/// moved off the lens into the column beside it, between the pause and the lens buttons, in smaller type.
/// </summary>
public sealed class Tutorialhintview : Behaviour
{
    /// <summary>The node holding every hint panel.</summary>
    public GameObject? Hints;
    public ScopeFit? Scope;
    /// <summary>The buttons the column beside the lens lies between.</summary>
    public RectTransform? Above, Below;
    public float Margin = 12f;

    /// <summary>Type sizes tried in turn, largest first, until the panels shown fit the column.</summary>
    private static readonly (int Words, int Desk)[] Compactsizes = { (20, 16), (18, 15), (16, 13) };

    public override void LateUpdate()
    {
        if (Hints == null) return;
        bool covered = Covered(UIcontrol.Obj);
        if (Hints.ActiveSelf == covered) Hints.SetActive(!covered);
        if (covered) return;
        var node = Hints.Transform;
        bool scoped = Scope != null && Scope.GameObject.ActiveInHierarchy && Above != null && Below != null;
        if (!scoped)
        {
            for (int i = 0; i < node.ChildCount; i++) node.GetChild(i).GameObject.GetComponent<Hintpanel>()?.Restore();
            return;
        }
        var area = RectTransform.Of(Hints).CanvasRect;
        if (area.Width <= 0f || area.Height <= 0f) return;
        var lens = RectTransform.Of(Scope!.GameObject).CanvasRect.Center;
        var column = Column(area, lens, Scope.Radius, Above!.CanvasRect, Below!.CanvasRect, Margin);
        foreach (var (words, desk) in Compactsizes)
        {
            // the panels shown, stacked from the top of the column; the smallest type is taken if nothing fits
            float needed = -Margin;
            for (int i = 0; i < node.ChildCount; i++)
            {
                var go = node.GetChild(i).GameObject;
                if (go.ActiveSelf && go.GetComponent<Hintpanel>() is { } p) needed += p.CompactHeight(column.Width, words, desk) + Margin;
            }
            if (needed > column.Height && desk != Compactsizes[^1].Desk) continue;
            float top = column.YMax;
            for (int i = 0; i < node.ChildCount; i++)
            {
                var go = node.GetChild(i).GameObject;
                if (!go.ActiveSelf || go.GetComponent<Hintpanel>() is not { } p) continue;
                float h = p.CompactHeight(column.Width, words, desk);
                p.Fit(new Vector2(column.XMin - area.XMin, top - h - area.YMin), new Vector2(column.Width, h), words, desk);
                top -= h + Margin;
            }
            break;
        }
    }

    /// <summary>True while something the player must deal with first is over the hunt.</summary>
    public static bool Covered(UIcontrol? ui)
    {
        if (ui != null)
        {
            if (Shown(ui.Introscreen) || Shown(ui.Leveltargetpopup) || Shown(ui.Pauseset) || Shown(ui.Resumepageset)
                || Shown(ui.Levelcompleteset) || Shown(ui.Freegiftpopup)) return true;
        }
        if (platform.Presentation.Ads?.IsShowing == true) return true;
        return ads.AdManager.Checkanyactivepopupmethod();
    }

    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>
    /// The column right of the lens, below <paramref name="above"/> and above <paramref name="below"/>, kept
    /// <paramref name="margin"/> off each and off the lens's circle (it may reach further left where the
    /// circle curves away).
    /// </summary>
    public static UIRect Column(UIRect area, Vector2 lens, float radius, UIRect above, UIRect below, float margin)
    {
        float top = above.YMin - margin;
        float bottom = below.YMax + margin;
        float right = area.XMax - margin;
        float dy = bottom > lens.Y ? bottom - lens.Y : top < lens.Y ? lens.Y - top : 0f;
        float reach = radius + margin;
        float left = lens.X + (dy < reach ? MathF.Sqrt(reach * reach - dy * dy) : 0f);
        return new UIRect(left, bottom, MathF.Max(0f, right - left), MathF.Max(0f, top - bottom));
    }
}

/// <summary>
/// One hint panel's two layouts: the one it was built with, and the narrow one beside the scope's lens. The
/// panel's parts are found by name: "Bar", "Icon", "Hint" (the words) and "Desk" (the keys that do it).
/// </summary>
public sealed class Hintpanel : Behaviour
{
    private const float Pad = 10f, Inset = 20f, Gap = 4f;
    /// <summary>Advance of a bold capital as a share of the type size; the hints are written in capitals.</summary>
    private const float Glyph = 0.72f;

    private readonly record struct Layout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);

    private bool _saved, _compact;
    private Layout _panel, _bar, _words, _desk;
    private int _wordsFont, _deskFont;
    private Vector2 _fitPosition, _fitSize;
    private int _fitWords;

    private RectTransform? Piece(string name) => Transform.Find(name)?.GameObject.GetComponent<RectTransform>();
    private Text? Label(string name) => Transform.Find(name)?.GameObject.GetComponent<Text>();

    /// <summary>Whether the panel is in its narrow layout now.</summary>
    public bool Compact => _compact;

    private static Layout Read(RectTransform? rt) =>
        rt == null ? default : new Layout(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);

    private static void Write(RectTransform? rt, Layout l)
    {
        if (rt == null) return;
        rt.AnchorMin = l.AnchorMin;
        rt.AnchorMax = l.AnchorMax;
        rt.Pivot = l.Pivot;
        rt.AnchoredPosition = l.Position;
        rt.SizeDelta = l.Size;
    }

    private void Save()
    {
        if (_saved) return;
        _saved = true;
        _panel = Read(RectTransform.Of(GameObject));
        _bar = Read(Piece("Bar"));
        _words = Read(Piece("Hint"));
        _desk = Read(Piece("Desk"));
        _wordsFont = Label("Hint")?.FontSize ?? 24;
        _deskFont = Label("Desk")?.FontSize ?? 19;
    }

    /// <summary>Back to the layout it was built with.</summary>
    public void Restore()
    {
        if (!_compact) return;
        _compact = false;
        Write(RectTransform.Of(GameObject), _panel);
        Write(Piece("Bar"), _bar);
        Write(Piece("Hint"), _words);
        Write(Piece("Desk"), _desk);
        if (Label("Hint") is { } w) w.FontSize = _wordsFont;
        if (Label("Desk") is { } d) d.FontSize = _deskFont;
        Transform.Find("Icon")?.GameObject.SetActive(true);
    }

    /// <summary>Height of the narrow layout <paramref name="width"/> wide with type of these sizes.</summary>
    public float CompactHeight(float width, int words, int desk)
    {
        float text = width - Inset - Pad;
        float h = Pad + Lines(Label("Hint")?.Value ?? "", words, text) * words * 1.2f;
        if (Label("Desk") is { } d && d.Value.Length > 0) h += Gap + Lines(d.Value, desk, text) * desk * 1.2f;
        return h + Pad;
    }

    /// <summary>The narrow layout: at <paramref name="position"/> (its lower left corner in its parent's rectangle), this size, this type.</summary>
    public void Fit(Vector2 position, Vector2 size, int words, int desk)
    {
        if (_compact && position == _fitPosition && size == _fitSize && words == _fitWords) return;
        Save();
        _compact = true;
        _fitPosition = position;
        _fitSize = size;
        _fitWords = words;
        var zero = Vector2.Zero;
        Write(RectTransform.Of(GameObject), new Layout(zero, zero, zero, position, size));
        Write(Piece("Bar"), new Layout(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), zero, new Vector2(8f, 0f)));
        float text = size.X - Inset - Pad;
        var top = new Vector2(0f, 1f);
        float wordsHeight = Lines(Label("Hint")?.Value ?? "", words, text) * words * 1.2f;
        Write(Piece("Hint"), new Layout(top, top, top, new Vector2(Inset, -Pad), new Vector2(text, wordsHeight)));
        var bottom = new Vector2(0f, 0f);
        Write(Piece("Desk"), new Layout(bottom, bottom, bottom, new Vector2(Inset, Pad), new Vector2(text, size.Y - 2f * Pad - wordsHeight - Gap)));
        if (Label("Hint") is { } w) w.FontSize = words;
        if (Label("Desk") is { } d) d.FontSize = desk;
        // the star would take a third of the narrow panel
        Transform.Find("Icon")?.GameObject.SetActive(false);
    }

    /// <summary>Lines a greedy word wrap makes of <paramref name="text"/> at this size and width (at least one).</summary>
    public static int Lines(string text, int size, float width)
    {
        float glyph = Glyph * size, space = 0.35f * size;
        int lines = 1;
        float x = 0f;
        int i = 0;
        while (i < text.Length)
        {
            int end = text.IndexOf(' ', i);
            if (end < 0) end = text.Length;
            float word = (end - i) * glyph;
            if (x > 0f && x + space + word > width) { lines++; x = word; }
            else x += (x > 0f ? space : 0f) + word;
            i = end + 1;
        }
        return lines;
    }
}

/// <summary>
/// A hint's lines for each device: its first line ("Hint") says what to do with the device in hand, the
/// second ("Desk") what does it otherwise. A finger reads the touch words over the keys, as the hints were
/// written; with the touch controls hidden the keys' (or the pad's) line leads and the touch words follow.
/// </summary>
public sealed class Hintlines : Behaviour
{
    public string Touch = "", Keys = "", Pad = "";
    private int _shown = -1;

    /// <summary>0 touch first, 1 keys first, 2 the pad first.</summary>
    public static int Leading()
    {
        var face = Controlsface.Obj;
        if (face == null || face.Touchshown) return 0;
        return face.Legenddevice == Dinoscope.Engine.Input.InputDevice.Pad ? 2 : 1;
    }

    public override void OnEnable() => Apply();

    public override void LateUpdate() => Apply();

    private void Apply()
    {
        int lead = Leading();
        if (lead == 2 && Pad.Length == 0) lead = 1;
        if (lead == _shown) return;
        _shown = lead;
        var first = Transform.Find("Hint")?.GameObject.GetComponent<Text>();
        var second = Transform.Find("Desk")?.GameObject.GetComponent<Text>();
        if (first == null || second == null) return;
        (first.Value, second.Value) = lead switch
        {
            1 => (Keys, Touch),
            2 => (Pad, Touch),
            _ => (Touch, Keys),
        };
    }
}
