using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Raylib_cs;
using UiImage = Dinoscope.Engine.UI.Image;

namespace Dinoscope.Desktop.UiDrawing;

/// <summary>
/// Pictures of the still parts of screen canvases. A software rasteriser pays for every blended pixel, and
/// most of a page (its background, its panels, its labels) looks the same frame after frame: each run of
/// graphics that has stayed put is drawn once into a texture of its own and then shown through the screen
/// tiles it touches. Every frame each graphic's drawing state is compared with the last one, so a change
/// is seen the frame it happens and the graphic is drawn live from then on until it has settled again.
/// </summary>
public sealed unsafe partial class UiRenderer
{
    private const int TileSize = 32;
    private const float PrimitiveSetUp = 400f;
    // an opaque tile costs about this share of a blended one; below this share of the window no read-back
    private const float OpaqueShare = 0.6f, MinOpaqueReadShare = 0.1f;
    // frames a graphic must stay the same before it joins a picture; a graphic that keeps changing now
    // and then (a countdown, a focus that moves) waits longer so its picture is not rebuilt every time
    private const int SettleFrames = 20, RestlessFrames = 240, BurstGap = 3;
    private const int MaxLayersPerCanvas = 5, MaxTargets = 8;
    // frames a run keeps its bounds before it gets a picture, and frames an unused picture is kept for
    // the run to come back (the element that split it gone again)
    private const int RunSettleFrames = 12, KeepUnusedFrames = 240;
    // a run smaller than this share of the window is left live: its picture would cost about what it saves
    private const float MinRunShare = 0.01f;

    /// <summary>What drawing a graphic depends on, as of one frame.</summary>
    private struct Drawn
    {
        public int Version, SpriteVersion;
        public Sprite? Sprite;
        public Vector4 Color;
        public Matrix3x2 ToScreen;
        public UIRect Rect, Clip;
        public bool Clipped;

        public readonly bool Same(in Drawn o) =>
            Version == o.Version && SpriteVersion == o.SpriteVersion && ReferenceEquals(Sprite, o.Sprite) &&
            Color == o.Color && ToScreen == o.ToScreen && Clipped == o.Clipped &&
            Same(Rect, o.Rect) && (!Clipped || Same(Clip, o.Clip));

        private static bool Same(UIRect a, UIRect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
    }

    private struct Tracked
    {
        public Drawn State;
        public int Changed, BurstStart, PreviousBurstEnd;
        public bool Live, Appeared;
    }

    private sealed class Layer
    {
        public readonly List<Graphic> Graphics = new();
        public readonly List<Rectangle> Spans = new();
        // tiles the picture covers completely: laid down without blending
        public readonly List<Rectangle> OpaqueSpans = new();
        public readonly List<Sprite> Sprites = new();
        public RenderTexture2D Target;
        public int Built, LastUsed;
        public bool Pays = true, Used;
    }

    private sealed class CanvasLayers
    {
        public Dictionary<Graphic, Tracked> Last = new(), Now = new();
        public readonly List<Tracked> Order = new();
        public readonly List<Layer> Layers = new();
        // runs waiting for a picture: a run must keep its bounds a while first, so an element that comes
        // and goes (a hit mark) does not cost two pictures at the moment it shows
        public readonly List<(Graphic First, int Count, int Since, int Seen)> Waiting = new();
        public int Seen;
    }

    private readonly Dictionary<Canvas, CanvasLayers> _canvasLayers = new();
    private readonly List<Canvas> _goneCanvases = new();
    private readonly List<RenderTexture2D> _spareTargets = new();
    private readonly List<(int Start, int End, float Area)> _runs = new();
    private int _liveTargets, _frame, _layersW, _layersH, _iconVersion = -1;
    private int _fromCache, _rebuilt;
    // while a layer is drawn: the tiles its primitives touch and the pixels they cover
    private byte[]? _tiles;
    private const byte Touched = 1, Opaque = 2;
    private int _tileCols, _tileRows;
    private bool _recording;
    private double _recordedPixels;
    private List<Sprite>? _recordSprites;

    /// <summary>Still layers the last <see cref="Draw"/> showed from their picture, and the layers it drew anew.</summary>
    public int LayersFromCache => _fromCache;
    public int LayersRedrawn => _rebuilt;

    /// <summary>Off: every graphic is drawn every frame, as a reference for the pictures.</summary>
    public bool CacheLayers { get; set; } = true;

    private void BeginLayersFrame()
    {
        _frame++;
        _fromCache = _rebuilt = 0;
        bool reset = _w != _layersW || _h != _layersH || IconLibrary.Version != _iconVersion || !CacheLayers;
        if (!reset) return;
        // another window size or new icons: no picture holds
        UnloadLayers();
        _layersW = _w;
        _layersH = _h;
        _iconVersion = IconLibrary.Version;
    }

    private void EndLayersFrame()
    {
        _goneCanvases.Clear();
        foreach (var (canvas, cl) in _canvasLayers)
            if (cl.Seen != _frame) _goneCanvases.Add(canvas);
        foreach (var canvas in _goneCanvases)
        {
            FreeLayers(_canvasLayers[canvas], all: true);
            _canvasLayers.Remove(canvas);
        }
    }

    /// <summary>A screen canvas: its settled runs from their pictures, the rest drawn live.</summary>
    private void DrawScreenCanvas(Canvas canvas)
    {
        if (!CacheLayers)
        {
            for (int g = 0; g < _graphics.Count; g++) DrawLive(_graphics[g], false, canvas);
            return;
        }
        if (!_canvasLayers.TryGetValue(canvas, out var cl)) _canvasLayers[canvas] = cl = new CanvasLayers();
        cl.Seen = _frame;
        Track(cl);
        FindRuns(cl);
        foreach (var layer in cl.Layers) layer.Used = false;

        int run = 0;
        for (int i = 0; i < _graphics.Count;)
        {
            if (run < _runs.Count && _runs[run].Start == i)
            {
                var (start, end, _) = _runs[run++];
                if (ShowRun(cl, start, end)) { i = end; continue; }
            }
            DrawLive(_graphics[i], false, canvas);
            i++;
        }
        FreeLayers(cl, all: false);
    }

    private void DrawLive(Graphic graphic, bool worldSpace, Canvas canvas)
    {
        if (_batch->DrawCounter >= DrawsBeforeSend) Send();
        try
        {
            if (worldSpace) DrawWorldGraphic(graphic, canvas);
            else DrawGraphic(graphic);
        }
        catch (Exception e)
        {
            if (_warned.Add("draw:" + graphic.Name)) Log.Error($"UI: drawing '{graphic.Name}' failed: {e.Message}");
        }
    }

    /// <summary>Compares each graphic's drawing state with the last frame's and notes when it last changed.</summary>
    private void Track(CanvasLayers cl)
    {
        cl.Now.Clear();
        cl.Order.Clear();
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            Drawn state;
            bool known = true;
            try { state = StateOf(g); }
            catch (Exception e)
            {
                // drawn live, as before pictures were kept; the drawing reports what is wrong
                if (_warned.Add("state:" + g.Name)) Log.Warn($"UI: '{g.Name}' cannot be compared between frames ({e.Message}); drawing it live");
                state = default;
                known = false;
            }
            if (!cl.Last.TryGetValue(g, out var t))
                t = new Tracked { State = state, Changed = _frame, BurstStart = _frame, PreviousBurstEnd = int.MinValue / 2, Appeared = true };
            else if (!t.State.Same(state))
            {
                if (_frame - t.Changed > BurstGap)
                {
                    // coming into view is not a change that repeats
                    if (t.Appeared) t.Appeared = false;
                    else t.PreviousBurstEnd = t.Changed;
                    t.BurstStart = _frame;
                }
                t.Changed = _frame;
                t.State = state;
            }
            t.Live = !known || DrawnFromTarget(g);
            cl.Now[g] = t;
            cl.Order.Add(t);
        }
        (cl.Last, cl.Now) = (cl.Now, cl.Last);
    }

    private static Drawn StateOf(Graphic g)
    {
        var rt = g.RectTransform;
        var s = new Drawn
        {
            Version = g.DrawVersion,
            Color = g.DrawColor,
            ToScreen = rt.LocalToScreen,
            Rect = rt.Rect,
        };
        s.Clipped = g.TryGetClipRect(out s.Clip);
        if (g is UiImage img && img.Sprite is { } sprite)
        {
            s.Sprite = sprite;
            s.SpriteVersion = sprite.DrawVersion;
        }
        return s;
    }

    /// <summary>Render textures (a camera's picture) change without the UI knowing: always live.</summary>
    private static bool DrawnFromTarget(Graphic g) => g switch
    {
        RawImage raw => raw.TextureKey != null,
        UiImage { Sprite: { Shape: SpriteShape.Texture, Pixels: null, TextureKey: not null } } => true,
        _ => false,
    };

    private bool Settled(in Tracked t)
    {
        if (t.Live) return false;
        int wait = t.BurstStart - t.PreviousBurstEnd < RestlessFrames ? RestlessFrames : SettleFrames;
        return _frame - t.Changed >= wait;
    }

    /// <summary>The runs of settled graphics worth a picture, the largest few, in drawing order.</summary>
    private void FindRuns(CanvasLayers cl)
    {
        _runs.Clear();
        float screen = (float)_w * _h;
        for (int i = 0; i < cl.Order.Count;)
        {
            if (!Settled(cl.Order[i])) { i++; continue; }
            int j = i;
            float area = 0f;
            while (j < cl.Order.Count && Settled(cl.Order[j]))
            {
                area += VisibleArea(cl.Order[j].State);
                j++;
            }
            if (area >= MinRunShare * screen) _runs.Add((i, j, area));
            i = j;
        }
        if (_runs.Count > MaxLayersPerCanvas)
        {
            _runs.Sort((a, b) => b.Area.CompareTo(a.Area));
            _runs.RemoveRange(MaxLayersPerCanvas, _runs.Count - MaxLayersPerCanvas);
        }
        _runs.Sort((a, b) => a.Start.CompareTo(b.Start));
    }

    private float VisibleArea(in Drawn s)
    {
        if (s.Color.W <= 0f) return 0f;
        var r = Bounds(s.Rect, s.ToScreen);
        if (s.Clipped) r = r.Intersect(s.Clip);
        float w = MathF.Min(r.XMax, _w) - MathF.Max(r.XMin, 0f), h = MathF.Min(r.YMax, _h) - MathF.Max(r.YMin, 0f);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>Shows graphics [start, end) from their picture, drawing it first when it is missing or out of date; false: draw them live.</summary>
    private bool ShowRun(CanvasLayers cl, int start, int end)
    {
        Layer? layer = null;
        foreach (var l in cl.Layers)
            if (!l.Used && Holds(l, cl, start, end)) { layer = l; break; }
        if (layer != null)
        {
            layer.Used = true;
            layer.LastUsed = _frame;
            if (!layer.Pays) return false;
            Composite(layer);
            _fromCache++;
            return true;
        }
        if (!RunHasSettled(cl, start, end)) return false;
        int used = 0;
        foreach (var l in cl.Layers) if (l.Used) used++;
        if (used >= MaxLayersPerCanvas) return false;
        layer = new Layer { Used = true, LastUsed = _frame };
        if (!TakeTarget(out layer.Target)) return false;
        cl.Layers.Add(layer);
        for (int i = start; i < end; i++) layer.Graphics.Add(_graphics[i]);
        Record(layer, start, end);
        _rebuilt++;
        Composite(layer);
        if (!layer.Pays) ReleaseTarget(ref layer.Target);
        return true;
    }

    private bool RunHasSettled(CanvasLayers cl, int start, int end)
    {
        var first = _graphics[start];
        for (int i = 0; i < cl.Waiting.Count; i++)
        {
            var w = cl.Waiting[i];
            if (!ReferenceEquals(w.First, first) || w.Count != end - start) continue;
            if (w.Seen < _frame - 1) w.Since = _frame;
            w.Seen = _frame;
            cl.Waiting[i] = w;
            if (_frame - w.Since < RunSettleFrames) return false;
            cl.Waiting.RemoveAt(i);
            return true;
        }
        if (cl.Waiting.Count >= 2 * MaxLayersPerCanvas) cl.Waiting.RemoveAt(0);
        cl.Waiting.Add((first, end - start, _frame, _frame));
        return false;
    }

    /// <summary>True when the layer's picture shows exactly these graphics as they are now.</summary>
    private bool Holds(Layer layer, CanvasLayers cl, int start, int end)
    {
        if (layer.Graphics.Count != end - start) return false;
        for (int i = start; i < end; i++)
            if (!ReferenceEquals(layer.Graphics[i - start], _graphics[i]) || cl.Order[i].Changed >= layer.Built) return false;
        return true;
    }

    /// <summary>Draws the graphics into the layer's texture, noting the tiles they touch.</summary>
    private void Record(Layer layer, int start, int end)
    {
        Send();
        EndClip();
        Raylib.BeginTextureMode(layer.Target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableDepthTest();
        // colour blended as on screen but stored premultiplied, coverage summed: shown with
        // (one, one minus alpha) the picture lands on any background as the graphics would
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _tileCols = (_w + TileSize - 1) / TileSize;
        _tileRows = (_h + TileSize - 1) / TileSize;
        if (_tiles == null || _tiles.Length != _tileCols * _tileRows) _tiles = new byte[_tileCols * _tileRows];
        else Array.Clear(_tiles);
        _recordedPixels = 0;
        _recording = true;
        layer.Sprites.Clear();
        _recordSprites = layer.Sprites;
        try
        {
            for (int i = start; i < end; i++) DrawLive(_graphics[i], false, null!);
            Send();
            EndClip();
        }
        finally
        {
            _recording = false;
            _recordSprites = null;
            Raylib.EndTextureMode();
            ResetState();
        }
        layer.Built = _frame;
        FindOpaqueTiles(layer.Target);
        Spans(layer.OpaqueSpans, Opaque, out float opaque);
        Spans(layer.Spans, Touched, out float shown);
        shown += opaque * OpaqueShare;
        // a picture shown costs its tiles' pixels each frame; drawing live costs what the primitives cover
        // and a set-up for each (a glyph, a corner's fan), which a software rasteriser feels most
        layer.Pays = _recordedPixels > 0.8 * shown;
    }

    /// <summary>Marks the tiles under each primitive of the batch about to be sent.</summary>
    private void RecordBatch()
    {
        var vb = _batch->VertexBuffer[_batch->CurrentBuffer];
        float* v = vb.Vertices;
        int offset = 0;
        for (int d = 0; d < _batch->DrawCounter; d++)
        {
            var draw = _batch->Draws[d];
            int per = draw.Mode switch { DrawMode.Quads => 4, DrawMode.Triangles => 3, _ => 2 };
            for (int p = 0; p + per <= draw.VertexCount; p += per)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (int k = 0; k < per; k++)
                {
                    float x = v[(offset + p + k) * 3], y = v[(offset + p + k) * 3 + 1];
                    x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
                    y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
                }
                MarkTiles(x0, y0, x1, y1);
            }
            offset += draw.VertexCount + draw.VertexAlignment;
        }
    }

    private void MarkTiles(float x0, float y0, float x1, float y1)
    {
        // a pixel is touched when the primitive covers any of it (edges blend part-way)
        x0 = MathF.Max(x0 - 1f, 0f); y0 = MathF.Max(y0 - 1f, 0f);
        x1 = MathF.Min(x1 + 1f, _w); y1 = MathF.Min(y1 + 1f, _h);
        if (_scissorOn)
        {
            x0 = MathF.Max(x0, _scissor.X); y0 = MathF.Max(y0, _scissor.Y);
            x1 = MathF.Min(x1, _scissor.X + _scissor.Width); y1 = MathF.Min(y1, _scissor.Y + _scissor.Height);
        }
        if (!(x1 > x0 && y1 > y0)) return;
        _recordedPixels += (x1 - x0) * (y1 - y0) + PrimitiveSetUp;
        int c0 = (int)(x0 / TileSize), c1 = Math.Min(_tileCols - 1, (int)((x1 - 0.001f) / TileSize));
        int r0 = (int)(y0 / TileSize), r1 = Math.Min(_tileRows - 1, (int)((y1 - 0.001f) / TileSize));
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) _tiles![r * _tileCols + c] = Touched;
    }

    /// <summary>The touched tiles as few rectangles: runs along each row, stacked where rows agree.</summary>
    private void Spans(List<Rectangle> into, byte kind, out float area)
    {
        into.Clear();
        area = 0f;
        for (int r = 0; r < _tileRows; r++)
        {
            float y = r * TileSize, y1 = MathF.Min(_h, y + TileSize);
            for (int c = 0; c < _tileCols;)
            {
                if (_tiles![r * _tileCols + c] != kind) { c++; continue; }
                int e = c;
                while (e < _tileCols && _tiles[r * _tileCols + e] == kind) e++;
                float x = c * TileSize, x1 = MathF.Min(_w, e * TileSize);
                area += (x1 - x) * (y1 - y);
                int k = 0;
                while (k < into.Count && !(into[k].X == x && into[k].Width == x1 - x && into[k].Y + into[k].Height == y)) k++;
                if (k < into.Count) { var grown = into[k]; grown.Height = y1 - grown.Y; into[k] = grown; }
                else into.Add(new Rectangle(x, y, x1 - x, y1 - y));
                c = e;
            }
        }
    }

    /// <summary>
    /// Reads the picture back once and sorts the touched tiles: those it covers completely (a page's
    /// backdrop) replace what is below them, which a software rasteriser does faster than it blends; those
    /// it leaves clear (the inside of the scope's ring, the padding round glyphs) are not drawn at all.
    /// </summary>
    private void FindOpaqueTiles(RenderTexture2D target)
    {
        int touched = 0;
        foreach (var t in _tiles!) if (t != 0) touched++;
        // a few tiles are not worth reading the picture back for
        if (touched * TileSize * TileSize < MinOpaqueReadShare * _w * _h) return;
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != _w || image.Height != _h) return;
            byte* px = (byte*)image.Data;
            for (int r = 0; r < _tileRows; r++)
                for (int c = 0; c < _tileCols; c++)
                {
                    if (_tiles[r * _tileCols + c] == 0) continue;
                    int x0 = c * TileSize, x1 = Math.Min(_w, x0 + TileSize), y0 = r * TileSize, y1 = Math.Min(_h, y0 + TileSize);
                    bool full = true, clear = true;
                    for (int y = y0; y < y1 && (full || clear); y++)
                    {
                        // the texture's rows run bottom up
                        byte* row = px + (long)(_h - 1 - y) * _w * 4;
                        for (int x = x0; x < x1; x++)
                        {
                            byte a = row[x * 4 + 3];
                            full &= a == 255;
                            clear &= a == 0;
                        }
                    }
                    // a clear pixel of the picture holds no colour either (premultiplied), so leaving it out changes nothing
                    if (full) _tiles[r * _tileCols + c] = Opaque;
                    else if (clear) _tiles[r * _tileCols + c] = 0;
                }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Lays the layer's picture over the screen, tile spans only.</summary>
    private void Composite(Layer layer)
    {
        foreach (var s in layer.Sprites) Touch(s);
        if (layer.Spans.Count + layer.OpaqueSpans.Count == 0) return;
        Send();
        EndClip();
        if (layer.OpaqueSpans.Count > 0)
        {
            Rlgl.DisableColorBlend();
            Blit(layer, layer.OpaqueSpans);
            Rlgl.EnableColorBlend();
        }
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Blit(layer, layer.Spans);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void Blit(Layer layer, List<Rectangle> spans)
    {
        if (spans.Count == 0) return;
        Rlgl.SetTexture(layer.Target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float iw = 1f / layer.Target.Texture.Width, ih = 1f / layer.Target.Texture.Height;
        foreach (var s in spans)
        {
            float x0 = s.X, y0 = s.Y, x1 = s.X + s.Width, y1 = s.Y + s.Height;
            // the texture's rows run bottom up
            Rlgl.TexCoord2f(x0 * iw, 1f - y0 * ih); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(x0 * iw, 1f - y1 * ih); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(x1 * iw, 1f - y1 * ih); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(x1 * iw, 1f - y0 * ih); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Send();
    }

    private bool TakeTarget(out RenderTexture2D target)
    {
        int last = _spareTargets.Count - 1;
        if (last >= 0)
        {
            target = _spareTargets[last];
            _spareTargets.RemoveAt(last);
            return true;
        }
        target = default;
        // past full HD each picture weighs more than twice as much: keep fewer
        int most = (long)_w * _h > 1920L * 1080 ? MaxTargets / 2 : MaxTargets;
        if (_liveTargets >= most && !EvictUnused(out target)) return false;
        if (target.Id != 0) return true;
        target = LoadColourTarget(_w, _h);
        if (target.Id == 0)
        {
            if (_warned.Add("ui-layer-target")) Log.Warn("UI: no render texture for a still layer; drawing it live");
            return false;
        }
        _liveTargets++;
        return true;
    }

    /// <summary>A picture to draw the UI into: colour only, the UI tests no depth (half the memory of a render texture).</summary>
    private static RenderTexture2D LoadColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(color);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>Takes the target of the picture unused the longest, if any is unused this frame.</summary>
    private bool EvictUnused(out RenderTexture2D target)
    {
        target = default;
        Layer? oldest = null;
        CanvasLayers? owner = null;
        foreach (var cl in _canvasLayers.Values)
            foreach (var l in cl.Layers)
                if (!l.Used && l.LastUsed < _frame - 1 && l.Target.Id != 0 && (oldest == null || l.LastUsed < oldest.LastUsed)) { oldest = l; owner = cl; }
        if (oldest == null) return false;
        target = oldest.Target;
        oldest.Target = default;
        owner!.Layers.Remove(oldest);
        return true;
    }

    private void ReleaseTarget(ref RenderTexture2D target)
    {
        if (target.Id == 0) return;
        if (target.Texture.Width == _w && target.Texture.Height == _h && CacheLayers) _spareTargets.Add(target);
        else { Raylib.UnloadRenderTexture(target); _liveTargets--; }
        target = default;
    }

    /// <summary>Lets go of the layers not shown this frame (all of them with <paramref name="all"/>).</summary>
    private void FreeLayers(CanvasLayers cl, bool all)
    {
        for (int i = cl.Layers.Count - 1; i >= 0; i--)
        {
            var layer = cl.Layers[i];
            // a picture still true to its graphics is kept a while: the run may come back whole
            if (!all && (layer.Used || (layer.Pays && _frame - layer.LastUsed < KeepUnusedFrames))) continue;
            ReleaseTarget(ref layer.Target);
            cl.Layers.RemoveAt(i);
        }
    }

    private void UnloadLayers()
    {
        foreach (var cl in _canvasLayers.Values) FreeLayers(cl, all: true);
        _canvasLayers.Clear();
        foreach (var t in _spareTargets) Raylib.UnloadRenderTexture(t);
        _spareTargets.Clear();
        _liveTargets = 0;
        _runs.Clear();
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
}
