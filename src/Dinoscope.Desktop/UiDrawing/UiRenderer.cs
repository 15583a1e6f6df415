using System.Numerics;
using Dinoscope.Desktop.Input;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Raylib_cs;
using EngineCamera = Dinoscope.Engine.Rendering.Camera;
using UiImage = Dinoscope.Engine.UI.Image;

namespace Dinoscope.Desktop.UiDrawing;

/// <summary>Finds a texture the 3D renderer drew into (a camera's render target) by its key.</summary>
public delegate bool TextureLookup(string key, out Texture2D texture);

/// <summary>
/// Draws the UI model over the 3D frame: canvases in sort order, each graphic in hierarchy order at the
/// screen rectangle the layout computed (lower-left origin, flipped here to Raylib's top-left), clipped by
/// masks. Shapes and icons are vector-drawn; text uses a TrueType face when the machine has one.
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing, after the 3D pass.
/// </summary>
public sealed unsafe partial class UiRenderer
{
    private sealed class SpriteTexture
    {
        public Texture2D Texture;
        public int Version;
        public int LastUse;
    }

    /// <summary>Tells which sprite textures the scene before left behind; the backend shares one with the 3D renderer.</summary>
    public SceneSweep Sweep { get; init; } = new();
    private readonly List<Sprite> _stale = new();

    private readonly FontLibrary _fonts = new();
    /// <summary>
    /// One painter for all graphics. Colour and frame stay from the previous use, so set both
    /// before drawing with it.
    /// </summary>
    private readonly ShapePainter _p = new();
    /// <summary>
    /// This list and the next are scratch space, refilled for each canvas and each text to avoid
    /// allocating every frame.
    /// </summary>
    private readonly List<Graphic> _graphics = new();
    private readonly List<TextLine> _lines = new();
    /// <summary>
    /// Keyed by sprite and emptied in Unload, so an entry keeps its sprite and its GPU texture
    /// alive until then.
    /// </summary>
    private readonly Dictionary<Sprite, SpriteTexture> _spriteTextures = new();
    private readonly HashSet<string> _warned = new();
    /// <summary>
    /// Window size of the current Draw, at least 1. The height turns lower-left y into top-left y,
    /// so helpers that flip give right results only once Draw has set it.
    /// </summary>
    private int _w = 1, _h = 1;
    /// <summary>
    /// Mirrors Raylib's scissor state. Change the scissor through SetClip and EndClip, or the early
    /// returns there will rely on stale values.
    /// </summary>
    private bool _scissorOn;
    private Rectangle _scissor;

    /// <summary>
    /// Where raw images and texture sprites find render textures by key (the 3D renderer's registry).
    /// Without an answer they show a dark panel, as a camera picture looks before its first frame.
    /// </summary>
    public TextureLookup? RenderTargets { get; set; }

    /// <summary>The path of the UI's regular face, or null when Raylib's own font is used.</summary>
    public string? FontPath => _fonts.RegularPath;

    // the UI draws through a batch of its own, so its draw calls and quads can be counted where they are sent
    private RenderBatch* _batch;
    private int _drawCalls, _quads;
    // raylib sends a batch by itself when its list of draws fills; send it first, counted
    private const int DrawsBeforeSend = 200;

    /// <summary>Batches the last <see cref="Draw"/> sent to the GPU, and the quads (two triangles each) in them.</summary>
    public int DrawCalls => _drawCalls;
    public int Quads => _quads;

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        _drawCalls = _quads = 0;
        var ui = world.FindSystem<UISystem>();
        if (ui == null) { Dinoscope.Engine.Rendering.RenderStats.Last.SetUi(0, 0); return; }
        _w = Math.Max(1, screenWidth);
        _h = Math.Max(1, screenHeight);
        ResetState();
        BeginLayersFrame();
        if (_batch == null)
        {
            _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
            *_batch = Rlgl.LoadRenderBatch(1, 16384);
        }
        Rlgl.SetRenderBatchActive(_batch);
        try { DrawCanvases(world, ui); }
        finally
        {
            Send();
            EndLayersFrame();
            Rlgl.SetRenderBatchActive(null);
            Dinoscope.Engine.Rendering.RenderStats.Last.SetUi(_drawCalls, _quads, _fromCache, _rebuilt);
        }
    }

    /// <summary>Counts what the UI's batch holds and sends it.</summary>
    private void Send()
    {
        if (_batch == null) return;
        if (_recording) RecordBatch();
        for (int i = 0; i < _batch->DrawCounter; i++)
        {
            int v = _batch->Draws[i].VertexCount;
            if (v <= 0) continue;
            _drawCalls++;
            _quads += _batch->Draws[i].Mode == DrawMode.Quads ? v / 4 : (v + 5) / 6;
        }
        Rlgl.DrawRenderBatch(_batch);
    }

    private void DrawCanvases(World world, UISystem ui)
    {
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            if (canvas.RenderMode != RenderMode.WorldSpace) DrawScreenCanvas(canvas);
            else for (int g = 0; g < _graphics.Count; g++) DrawLive(_graphics[g], true, canvas);
        }
        EndClip();
    }

    /// <summary>Frees the textures of sprites not drawn since the current scene arrived (a downloaded card, a dead page's icons).</summary>
    public void DropStale()
    {
        _stale.Clear();
        foreach (var (sprite, st) in _spriteTextures) if (Sweep.IsStale(st.LastUse)) _stale.Add(sprite);
        foreach (var sprite in _stale) { Raylib.UnloadTexture(_spriteTextures[sprite].Texture); _spriteTextures.Remove(sprite); }
        _stale.Clear();
        _graphics.Clear();
        _lines.Clear();
    }

    public int CachedSprites => _spriteTextures.Count;

    /// <summary>A sprite shown through a layer's picture is still in use, though not drawn.</summary>
    private void Touch(Sprite sprite)
    {
        if (_spriteTextures.TryGetValue(sprite, out var st)) st.LastUse = Sweep.Frame;
    }

    public void Unload()
    {
        EndClip();
        UnloadLayers();
        if (_batch != null)
        {
            Rlgl.UnloadRenderBatch(*_batch);
            System.Runtime.InteropServices.NativeMemory.Free(_batch);
            _batch = null;
        }
        foreach (var st in _spriteTextures.Values) Raylib.UnloadTexture(st.Texture);
        _spriteTextures.Clear();
        _fonts.Unload();
    }

    // ---------- screen-space graphics ----------

    private void DrawGraphic(Graphic g)
    {
        var color = ToColor(g.DrawColor);
        if (color.A == 0 && g is not Text) return;
        bool clipped = g.TryGetClipRect(out var clip);
        // An empty clip means the graphic is fully masked. Returning before SetClip also spares a
        // scissor change.
        if (clipped && (clip.Width <= 0f || clip.Height <= 0f)) return;
        SetClip(clipped, clip);
        switch (g)
        {
            case UiImage img: DrawImage(img, color, clipped, clip); break;
            case RawImage raw: DrawRawImage(raw, color); break;
            case Text text: DrawText(text, color, text.RectTransform.ScreenRect); break;
        }
    }

    private void DrawImage(UiImage img, Color color, bool clipped, UIRect clip)
    {
        if (img.IsEmpty) return;
        var rt = img.RectTransform;
        var m = rt.LocalToScreen;
        var sprite = img.Sprite;
        var shape = sprite?.Shape ?? SpriteShape.Rect;
        if (OffScreen(Bounds(img.DrawRect, m))) return;
        float unit = UnitPixels(rt);

        if (img.Type == ImageType.Filled && img.FillAmount < 1f)
        {
            if (img.FillMethod == FillMethod.Radial360)
            {
                DrawRadial(img, sprite, shape, m, color, unit);
                return;
            }
            img.GetFilledRect(out var part, out var uv);
            if (shape is SpriteShape.Rect or SpriteShape.Texture)
            {
                DrawShape(sprite, shape, part, uv, m, rt.ScreenRotation, color, unit);
                return;
            }
            // other shapes are cut by the filled part, as a mask would
            var partScreen = Bounds(part, m);
            SetClip(true, clipped ? partScreen.Intersect(clip) : partScreen);
            DrawShape(sprite, shape, img.DrawRect, new UIRect(0f, 0f, 1f, 1f), m, rt.ScreenRotation, color, unit);
            SetClip(clipped, clip);
            return;
        }
        DrawShape(sprite, shape, img.DrawRect, new UIRect(0f, 0f, 1f, 1f), m, rt.ScreenRotation, color, unit);
    }

    /// <summary>
    /// Draws one sprite shape. The rectangle is in the element's own units and m takes it to the
    /// screen; unit converts sprite sizes such as the corner radius to pixels. The uv argument
    /// matters only to the texture case.
    /// </summary>
    private void DrawShape(Sprite? sprite, SpriteShape shape, UIRect local, UIRect uv, Matrix3x2 m, float rotation, Color color, float unit)
    {
        if (local.Width == 0f || local.Height == 0f) return;
        switch (shape)
        {
            case SpriteShape.Rect:
                DrawRect(local, m, rotation, color);
                break;
            case SpriteShape.RoundedRect:
            {
                // Raylib's rounded rectangle cannot be turned, so a rotated one is drawn with
                // square corners.
                if (MathF.Abs(rotation) > 0.01f) { DrawRect(local, m, rotation, color); break; }
                var r = ScreenFlip.ToRaylib(Bounds(local, m), _h);
                float radius = (sprite?.CornerRadius ?? 0f) * unit;
                float shortest = MathF.Min(r.Width, r.Height);
                if (radius <= 0.5f || shortest <= 0f) { Raylib.DrawRectangleRec(r, color); break; }
                // Raylib takes roundness as a share of half the shorter side. A radius of 8 on a
                // 100 by 40 rectangle gives 16 / 40 = 0.4; a radius of 30 gives 1.5, clamped to 1,
                // which makes the short ends half circles.
                float roundness = Math.Clamp(2f * radius / shortest, 0f, 1f);
                Raylib.DrawRectangleRounded(r, roundness, Math.Clamp((int)(radius * 0.5f), 4, 24), color);
                break;
            }
            case SpriteShape.Circle:
            {
                FrameFor(local, m, rotation, out var centre, out var rx, out var ry);
                // Half sizes less than half a pixel apart count as a true circle and go through
                // the painter, which picks its segment count from the radius.
                if (MathF.Abs(rx - ry) < 0.5f) { _p.Color = color; _p.SetFrame(centre, MathF.Min(rx, ry), rotation); _p.Disc(0f, 0f, 1f); }
                else Raylib.DrawEllipse((int)centre.X, (int)centre.Y, rx, ry, color);
                break;
            }
            case SpriteShape.Ring:
            {
                FrameFor(local, m, rotation, out var centre, out var rx, out var ry);
                float outer = MathF.Min(rx, ry);
                // Written as a negated test so that NaN is turned away along with zero.
                if (!(outer > 0f)) break;
                float thick = RingThickness(sprite, unit, outer);
                // The line grows inwards from the outer edge, so a thick ring never leaves its
                // rectangle.
                Raylib.DrawRing(centre, outer - thick, outer, 0f, 360f, Math.Clamp((int)outer, 16, 96), color);
                break;
            }
            case SpriteShape.Icon:
            {
                FrameFor(local, m, rotation, out var centre, out var rx, out var ry);
                _p.Color = color;
                // The shorter half size scales both axes, so an icon in an oblong element stays
                // undistorted and centred.
                _p.SetFrame(centre, MathF.Min(rx, ry), rotation);
                Icons.Draw(_p, sprite?.IconName ?? sprite?.Name);
                break;
            }
            case SpriteShape.Texture:
            {
                if (sprite != null && TryTexture(sprite, out var tex, out bool flipped)) DrawTexture(tex, flipped, local, uv, m, rotation, color);
                else DrawMissingTexture(local, m, rotation, color);
                break;
            }
        }
    }

    /// <summary>
    /// Turns of up to 0.01 degrees count as none and use a plain axis-aligned rectangle. Beyond
    /// that the four transformed corners make two triangles, and TriPx sorts out their winding.
    /// </summary>
    private void DrawRect(UIRect local, Matrix3x2 m, float rotation, Color color)
    {
        if (MathF.Abs(rotation) <= 0.01f)
        {
            Raylib.DrawRectangleRec(ScreenFlip.ToRaylib(Bounds(local, m), _h), color);
            return;
        }
        Vector2 a = Px(new Vector2(local.XMin, local.YMin), m), b = Px(new Vector2(local.XMax, local.YMin), m);
        Vector2 c = Px(new Vector2(local.XMax, local.YMax), m), d = Px(new Vector2(local.XMin, local.YMax), m);
        ShapePainter.TriPx(a, b, c, color);
        ShapePainter.TriPx(a, c, d, color);
    }

    private void DrawTexture(Texture2D tex, bool flipped, UIRect local, UIRect uv, Matrix3x2 m, float rotation, Color color)
    {
        float W = tex.Width, H = tex.Height;
        // The uv rectangle has y up, while Raylib's source has y down from the first stored row.
        // For the lower half of a 100-pixel-high picture (uv y 0, height 0.5) an ordinary texture
        // reads rows 50 to 100. Render textures store the bottom row first, so there the source
        // starts at 0 with height -50, and the negative height makes Raylib turn it over.
        var src = flipped
            ? new Rectangle(uv.X * W, uv.Y * H, uv.Width * W, -uv.Height * H)
            : new Rectangle(uv.X * W, (1f - uv.Y - uv.Height) * H, uv.Width * W, uv.Height * H);
        if (MathF.Abs(rotation) <= 0.01f)
        {
            Raylib.DrawTexturePro(tex, src, ScreenFlip.ToRaylib(Bounds(local, m), _h), Vector2.Zero, 0f, color);
            return;
        }
        // turn about the pivot, the origin of the element's own space
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        Vector2 pivot = ScreenFlip.ToRaylib(new Vector2(m.M31, m.M32), _h);
        var dest = new Rectangle(pivot.X, pivot.Y, MathF.Abs(local.Width) * sx, MathF.Abs(local.Height) * sy);
        // Raylib wants the pivot measured from the top-left corner of the destination. With XMin
        // -50, YMax 20 and a scale of 2 that is (100, 40). The angle is negated below because
        // Raylib turns clockwise and the UI counter-clockwise.
        var origin = new Vector2(-local.XMin * sx, local.YMax * sy);
        Raylib.DrawTexturePro(tex, src, dest, origin, -rotation, color);
    }

    /// <summary>
    /// Alpha is kept, so the panel fades with its element, and the tint still shows faintly: white
    /// becomes 30, 35, 40.
    /// </summary>
    private void DrawMissingTexture(UIRect local, Matrix3x2 m, float rotation, Color color)
    {
        // what a camera picture looks like before its camera has drawn: a dark panel
        var dark = new Color((byte)(color.R * 0.12f), (byte)(color.G * 0.14f), (byte)(color.B * 0.16f), color.A);
        DrawRect(local, m, rotation, dark);
    }

    /// <summary>
    /// Looks the texture up by key on each draw, so a render target that appears later replaces the
    /// dark panel without further work. Render textures are stored bottom row first, hence the true
    /// passed as flipped.
    /// </summary>
    private void DrawRawImage(RawImage raw, Color color)
    {
        var rt = raw.RectTransform;
        var local = rt.Rect;
        if (local.Width == 0f || local.Height == 0f) return;
        if (raw.TextureKey != null && RenderTargets != null && RenderTargets(raw.TextureKey, out var tex) && tex.Id != 0)
        {
            if (raw.Circular) DrawTextureEllipse(tex, local, rt.LocalToScreen, color);
            else DrawTexture(tex, true, local, raw.UvRect, rt.LocalToScreen, rt.ScreenRotation, color);
        }
        else DrawMissingTexture(local, rt.LocalToScreen, rt.ScreenRotation, color);
    }

    /// <summary>A render texture cut to the ellipse of its rectangle: a fan of textured triangles.</summary>
    private void DrawTextureEllipse(Texture2D tex, UIRect local, Matrix3x2 m, Color color)
    {
        const int Segments = 64;
        Vector2 c = local.Center;
        float rx = local.Width * 0.5f, ry = local.Height * 0.5f;
        // quads with a repeated corner: a change of draw mode would drop the texture from the batch
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = c + new Vector2(rx, 0f);
        for (int i = 1; i <= Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            var next = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            Vector2 pa = Px(c, m), pb = Px(prev, m), pc = Px(next, m);
            float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            Vector2 b = prev, d = next;
            // Raylib wants counter-clockwise triangles on the window, and a mirrored element
            // reverses them. Local and pixel points are swapped together, since the local point
            // decides the texture coordinate.
            if (cross > 0f) { (b, d) = (d, b); (pb, pc) = (pc, pb); }
            Vertex(local, c, pa, true);
            Vertex(local, b, pb, true);
            Vertex(local, d, pc, true);
            // The repeated corner completes the quad: four vertices that cover one triangle.
            Vertex(local, d, pc, true);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws the swept part of an image, with angles in degrees and counter-clockwise positive.
    /// Circles and rings have exact arcs in the painter; other shapes except icons are cut from
    /// their rectangle.
    /// </summary>
    private void DrawRadial(UiImage img, Sprite? sprite, SpriteShape shape, Matrix3x2 m, Color color, float unit)
    {
        img.GetRadialFill(out float start, out float sweep);
        var local = img.DrawRect;
        float rotation = img.RectTransform.ScreenRotation;
        FrameFor(local, m, rotation, out var centre, out var rx, out var ry);
        _p.Color = color;
        switch (shape)
        {
            case SpriteShape.Circle:
                _p.SetFrame(centre, MathF.Min(rx, ry), rotation);
                _p.Sector(Vector2.Zero, 1f, start, start + sweep);
                return;
            case SpriteShape.Ring:
            {
                float outer = MathF.Min(rx, ry);
                if (!(outer > 0f)) return;
                float thick = RingThickness(sprite, unit, outer);
                _p.SetFrame(centre, 1f, rotation);
                // The frame has one pixel per unit here, so sizes are plain pixels. Ring wants the
                // middle of the line: with outer 40 and thickness 6 that is 37, covering 34 to 40.
                _p.Ring(Vector2.Zero, outer - thick * 0.5f, thick, start, start + sweep);
                return;
            }
            case SpriteShape.Icon:
                // An icon is not cut by the sweep: it shows whole for any fill above zero and not
                // at all otherwise.
                if (img.FillAmount <= 0f) return;
                _p.SetFrame(centre, MathF.Min(rx, ry), rotation);
                Icons.Draw(_p, sprite?.IconName ?? sprite?.Name);
                return;
        }
        // rectangles and pictures: a fan from the centre out to the rectangle's edge
        Span<Vector2> pts = stackalloc Vector2[8];
        // RadialOutline writes at most 6 points, so 8 slots are enough. A count of 0 makes the
        // loops below draw nothing.
        int n = RadialOutline(local, start, sweep, pts);
        Texture2D tex = default;
        bool flipped = false;
        bool textured = shape == SpriteShape.Texture && sprite != null && TryTexture(sprite, out tex, out flipped);
        Vector2 c = Px(local.Center, m);
        if (!textured)
        {
            for (int i = 0; i + 1 < n; i++) ShapePainter.TriPx(c, Px(pts[i], m), Px(pts[i + 1], m), color);
            return;
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++) TexturedTri(local, local.Center, pts[i], pts[i + 1], m, flipped);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Same winding rule as TriPx, but for textured vertices: the local points must follow their
    /// pixel points when two corners change places.
    /// </summary>
    private void TexturedTri(UIRect local, Vector2 a, Vector2 b, Vector2 c, Matrix3x2 m, bool flipped)
    {
        Vector2 pa = Px(a, m), pb = Px(b, m), pc = Px(c, m);
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0f) { (b, c) = (c, b); (pb, pc) = (pc, pb); }
        Vertex(local, a, pa, flipped);
        Vertex(local, b, pb, flipped);
        Vertex(local, c, pc, flipped);
    }

    /// <summary>
    /// Texture coordinates come from the position within the whole rectangle, so a partly swept
    /// picture shows the matching piece instead of a squeezed one. Y runs up in the element, so it
    /// is inverted for textures stored top row first.
    /// </summary>
    private static void Vertex(UIRect local, Vector2 l, Vector2 px, bool flipped)
    {
        Vector2 n = local.NormalizedOf(l);
        Rlgl.TexCoord2f(n.X, flipped ? n.Y : 1f - n.Y);
        Rlgl.Vertex2f(px.X, px.Y);
    }

    /// <summary>
    /// Points on the edge of <paramref name="r"/> seen from its centre, from <paramref name="start"/> over a
    /// signed <paramref name="sweep"/> (degrees, counter-clockwise positive), corners included so the
    /// outline is exact. Returns how many points were written (at most 6; none for a non-finite angle).
    /// </summary>
    public static int RadialOutline(UIRect r, float start, float sweep, Span<Vector2> into)
    {
        // Must come first: MathF.Sign throws on NaN, and an infinite angle would give NaN points.
        if (!float.IsFinite(start) || !float.IsFinite(sweep)) return 0;
        var c = r.Center;
        float hw = MathF.Abs(r.Width) * 0.5f, hh = MathF.Abs(r.Height) * 0.5f;
        int n = 0;
        into[n++] = EdgePoint(c, hw, hh, start);
        // The angle from the centre to the upper-right corner. A 200 by 100 rectangle gives about
        // 26.57 degrees, and symmetry gives the other three: 153.43, 206.57 and 333.43.
        float cornerA = MathF.Atan2(hh, hw) * (180f / MathF.PI);
        Span<float> corners = stackalloc float[4] { cornerA, 180f - cornerA, 180f + cornerA, 360f - cornerA };
        float dir = MathF.Sign(sweep);
        float total = MathF.Abs(sweep);
        // corners in the order the sweep meets them
        Span<float> at = stackalloc float[4];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            float d = dir >= 0f ? corners[i] - start : start - corners[i];
            // Distance from the start to the corner, along the sweep. C#'s remainder keeps the
            // sign, so 360 is added to bring it into 0 to 360. For the 200 by 100 rectangle with
            // start 90 and sweep -90, the distances are 63.43, 296.57, 243.43 and 116.57; only the
            // first lies within 90, so the outline is top middle, upper-right corner, right
            // middle.
            d = ((d % 360f) + 360f) % 360f;
            // The small margin drops corners that coincide with the first or last point, which are
            // written anyway.
            if (d > 1e-3f && d < total - 1e-3f) at[k++] = d;
        }
        // Insertion sort of at most four distances. Out of order, the fan's triangles would
        // overlap and miss parts of the edge.
        for (int i = 1; i < k; i++)
            for (int j = i; j > 0 && at[j] < at[j - 1]; j--) (at[j], at[j - 1]) = (at[j - 1], at[j]);
        for (int i = 0; i < k; i++) into[n++] = EdgePoint(c, hw, hh, start + dir * at[i]);
        into[n++] = EdgePoint(c, hw, hh, start + sweep);
        return n;
    }

    /// <summary>
    /// Follows a ray from the centre to the side it meets first. At 45 degrees in a 200 by 100
    /// rectangle the vertical side is 141.4 away and the horizontal one 70.7, so the point is (50,
    /// 50) from the centre, on the top edge. A ray parallel to a side gets a huge distance instead
    /// of a division by zero.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        float tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue;
        float ty = MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return c + new Vector2(cos, sin) * t;
    }

    // ---------- text ----------

    private void DrawText(Text t, Color color, UIRect screenRect)
    {
        string s = t.Value;
        if (s.Length == 0) return;
        float size = t.ScreenFontSize;
        // Text below one pixel is not drawn; the negated test stops NaN as well.
        if (!(size >= 1f)) return;
        DrawTextIn(t, color, ScreenFlip.ToRaylib(screenRect, _h), size);
    }

    /// <summary>
    /// Shared by both canvas kinds; r is in window pixels with y down. Wrap fills the line list
    /// that each DrawLines call below reads, so it has to run first, and with the atlas used for
    /// drawing, or line widths would not match the glyphs. Shadow and outline come before the text
    /// so that it lies on top.
    /// </summary>
    private void DrawTextIn(Text t, Color color, Rectangle r, float size)
    {
        var atlas = _fonts.Get(size, t.Bold);
        var box = new UIRect(r.X, r.Y, r.Width, r.Height);
        TextLayout.Wrap(t.Value, size, box.Width, t.WordWrap, atlas, _lines);
        // Pixels per font unit, used to scale shadow and outline with the text. A font size of 20
        // drawn at 30 pixels gives 1.5, so an outline of 2 becomes 3 pixels.
        float unit = size / Math.Max(1, t.FontSize);
        float alpha = color.A / 255f;
        if (t.Shadow)
        {
            var sc = ToColor(t.ShadowColor, alpha);
            // The offset is given with y up, so y changes sign for the window.
            var off = new Vector2(t.ShadowOffset.X, -t.ShadowOffset.Y) * unit;
            DrawLines(t, atlas, box, size, sc, off);
        }
        if (t.Outline)
        {
            var oc = ToColor(t.OutlineColor, alpha);
            float w = MathF.Max(1f, t.OutlineWidth * unit);
            // The outline is the same text drawn eight times, 45 degrees apart, around the final
            // position.
            for (int i = 0; i < 8; i++)
            {
                float a = i * (MathF.PI / 4f);
                DrawLines(t, atlas, box, size, oc, new Vector2(MathF.Cos(a), MathF.Sin(a)) * w);
            }
        }
        if (color.A == 0) return;
        DrawLines(t, atlas, box, size, color, Vector2.Zero);
        // Without a bold face the text is drawn a second time, 3.5% of its size to the right and
        // at least one pixel: 1.4 pixels at size 40.
        if (t.Bold && !_fonts.HasBold) DrawLines(t, atlas, box, size, color, new Vector2(MathF.Max(1f, size * 0.035f), 0f));
    }

    private void DrawLines(Text t, FontAtlas atlas, UIRect box, float size, Color color, Vector2 offset)
    {
        string s = t.Value;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            // The offset is added after alignment, so shadow, outline and text keep the same line
            // breaks and relative positions.
            Vector2 pen = TextLayout.LineOrigin(t.Alignment, box, line.Width, li, _lines.Count, size, t.LineSpacing) + offset;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int cp = TextLayout.Codepoint(s, i, out int units);
                i += units;
                if (cp != ' ' && cp != '\r' && cp != '\t')
                    Raylib.DrawTextCodepoint(atlas.Font, cp, new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y)), size, color);
                // Spaces and tabs still move the pen. A carriage return does not, in line with how
                // TextLayout measures.
                if (cp != '\r') pen.X += atlas.Advance(cp, size);
            }
        }
    }

    // ---------- world-space canvases ----------

    private void DrawWorldGraphic(Graphic g, Canvas canvas)
    {
        var cam = canvas.WorldCamera as EngineCamera ?? EngineCamera.Main;
        if (cam == null) return;
        var color = ToColor(g.DrawColor);
        if (color.A == 0) return;
        // World graphics are drawn unclipped, so a scissor left by an earlier screen graphic has
        // to go.
        SetClip(false, default);
        var rt = g.RectTransform;
        UIRect local = rt.Rect;
        if (g is UiImage img)
        {
            if (img.IsEmpty) return;
            local = img.DrawRect;
            // A straight fill shrinks the rectangle before projection, so the cut follows the
            // perspective. Radial fills keep the full rectangle.
            if (img.Type == ImageType.Filled && img.FillMethod != FillMethod.Radial360) img.GetFilledRect(out local, out _);
        }
        Span<Vector3> world = stackalloc Vector3[4];
        rt.GetWorldCorners(world);
        // corners of the part to draw, by position within the whole rectangle
        var full = rt.Rect;
        Span<Vector2> px = stackalloc Vector2[4];
        // Fractions from 0 to 1 of the full rectangle, in the same corner order as the world
        // corners. A left half has x values 0, 0, 0.5, 0.5.
        Span<Vector2> n = stackalloc Vector2[4]
        {
            full.NormalizedOf(new Vector2(local.XMin, local.YMin)), full.NormalizedOf(new Vector2(local.XMin, local.YMax)),
            full.NormalizedOf(new Vector2(local.XMax, local.YMax)), full.NormalizedOf(new Vector2(local.XMax, local.YMin)),
        };
        for (int i = 0; i < 4; i++)
        {
            // world corners: lower-left, upper-left, upper-right, lower-right
            Vector3 bottom = Vector3.Lerp(world[0], world[3], n[i].X), top = Vector3.Lerp(world[1], world[2], n[i].X);
            Vector3 p = Vector3.Lerp(bottom, top, n[i].Y);
            Vector3 s = cam.WorldToScreenPoint(p);
            // One corner at or before the near plane drops the whole graphic, because a point
            // behind the camera projects to a meaningless place and would stretch the shape across
            // the window.
            if (s.Z <= cam.NearClipPlane) return; // behind the camera (or too close to show)
            px[i] = ScreenFlip.ToRaylib(new Vector2(s.X, s.Y), _h);
        }
        switch (g)
        {
            case UiImage image when image.Sprite?.Shape is SpriteShape.Icon or SpriteShape.Circle or SpriteShape.Ring:
            {
                Vector2 centre = (px[0] + px[1] + px[2] + px[3]) * 0.25f;
                // Half the shorter of the projected left and top sides. The frame is not turned,
                // so these shapes stay upright and face the viewer.
                float half = 0.5f * MathF.Min(Vector2.Distance(px[0], px[1]), Vector2.Distance(px[1], px[2]));
                _p.Color = color;
                _p.SetFrame(centre, half, 0f);
                if (image.Sprite.Shape == SpriteShape.Icon) Icons.Draw(_p, image.Sprite.IconName ?? image.Sprite.Name);
                else _p.Disc(0f, 0f, 1f);
                break;
            }
            case UiImage or RawImage:
                ShapePainter.TriPx(px[0], px[1], px[2], color);
                ShapePainter.TriPx(px[0], px[2], px[3], color);
                break;
            case Text text:
            {
                Vector2 min = Vector2.Min(Vector2.Min(px[0], px[1]), Vector2.Min(px[2], px[3]));
                Vector2 max = Vector2.Max(Vector2.Max(px[0], px[1]), Vector2.Max(px[2], px[3]));
                float h = max.Y - min.Y;
                // Font size shrinks with the projected height: size 20 in a rectangle 50 units
                // high that covers 25 pixels gives 10. Text is laid out upright in the bounding
                // box of the corners and left out below 3 pixels.
                float size = full.Height != 0f ? text.FontSize * h / MathF.Abs(full.Height) : 0f;
                if (size >= 3f && text.Value.Length > 0) DrawTextIn(text, color, new Rectangle(min.X, min.Y, max.X - min.X, h), size);
                break;
            }
        }
    }

    // ---------- textures ----------

    // smoothed, and clamped at the edges: a gradient stretched over the screen must not blend its last row into its first
    private static void Smooth(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    private bool TryTexture(Sprite sprite, out Texture2D tex, out bool flipped)
    {
        flipped = false;
        if (sprite.Pixels != null)
        {
            if (!_spriteTextures.TryGetValue(sprite, out var st))
            {
                var image = Raylib.GenImageColor(sprite.PixelWidth, sprite.PixelHeight, new Color(0, 0, 0, 0));
                st = new SpriteTexture { Texture = Raylib.LoadTextureFromImage(image), Version = -1 };
                Raylib.UnloadImage(image);
                Smooth(st.Texture);
                _spriteTextures[sprite] = st;
            }
            if (st.Version != sprite.Version)
            {
                if (st.Texture.Width != sprite.PixelWidth || st.Texture.Height != sprite.PixelHeight)
                {
                    Raylib.UnloadTexture(st.Texture);
                    var image = Raylib.GenImageColor(sprite.PixelWidth, sprite.PixelHeight, new Color(0, 0, 0, 0));
                    st.Texture = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                    Smooth(st.Texture);
                }
                Raylib.UpdateTexture(st.Texture, sprite.Pixels);
                st.Version = sprite.Version;
            }
            st.LastUse = Sweep.Frame;
            _recordSprites?.Add(sprite);
            tex = st.Texture;
            return tex.Id != 0;
        }
        if (sprite.TextureKey != null && RenderTargets != null && RenderTargets(sprite.TextureKey, out tex) && tex.Id != 0)
        {
            flipped = true;
            return true;
        }
        tex = default;
        return false;
    }

    // ---------- helpers ----------

    // The 3D pass may leave a camera's viewport, a projection or the depth test behind; the UI always
    // covers the whole window with a plain top-left pixel projection.
    private void ResetState()
    {
        // Sends out what is still queued while the old state holds; otherwise those shapes would
        // be drawn with the UI's projection.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableShader();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, _w, _h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Bottom is the height and top is 0, which makes y run down from the top-left corner, one
        // unit per pixel.
        Rlgl.Ortho(0, _w, _h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // With no depth test, order alone decides what covers what.
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Keeps the flag in step with the scissor test switched off above.
        _scissorOn = false;
    }

    private void SetClip(bool on, UIRect clip)
    {
        if (!on)
        {
            EndClip();
            return;
        }
        var r = ScreenFlip.ToRaylib(clip, _h);
        var snapped = new Rectangle(MathF.Floor(r.X), MathF.Floor(r.Y), MathF.Ceiling(r.X + r.Width) - MathF.Floor(r.X), MathF.Ceiling(r.Y + r.Height) - MathF.Floor(r.Y));
        if (_scissorOn && snapped.X == _scissor.X && snapped.Y == _scissor.Y && snapped.Width == _scissor.Width && snapped.Height == _scissor.Height) return;
        Send();
        if (_scissorOn) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)snapped.X, (int)snapped.Y, Math.Max(0, (int)snapped.Width), Math.Max(0, (int)snapped.Height));
        _scissorOn = true;
        _scissor = snapped;
    }

    private void EndClip()
    {
        if (!_scissorOn) return;
        Send();
        Raylib.EndScissorMode();
        _scissorOn = false;
    }

    /// <summary>
    /// A shape wholly beyond the window (a hill scrolled out of view): nothing of it would show. Icons and
    /// strokes may reach a little past their rectangle, so the test keeps half a size of margin.
    /// </summary>
    private bool OffScreen(UIRect r)
    {
        float margin = 0.5f * MathF.Max(r.Width, r.Height) + 4f;
        return r.XMin > _w + margin || r.XMax < -margin || r.YMin > _h + margin || r.YMax < -margin;
    }

        private Vector2 Px(Vector2 local, Matrix3x2 m) => ScreenFlip.ToRaylib(Vector2.Transform(local, m), _h);

    /// <summary>
    /// Upright box around the transformed rectangle, still with y up. All four corners are needed,
    /// since a turned or mirrored element can have its extremes at any of them.
    /// </summary>
    private static UIRect Bounds(UIRect local, Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        Vector2 c = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        return UIRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Centre (window pixels) and half sizes of a local rectangle, measured along its own axes.</summary>
    private void FrameFor(UIRect local, Matrix3x2 m, float rotation, out Vector2 centre, out float halfW, out float halfH)
    {
        centre = Px(local.Center, m);
        // The lengths of the matrix's axis vectors are the scales, which a rotation leaves
        // unchanged.
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        halfW = MathF.Abs(local.Width) * sx * 0.5f;
        halfH = MathF.Abs(local.Height) * sy * 0.5f;
    }

    /// <summary>
    /// A ring's line width in pixels: the sprite's thickness, at least a pixel and at most the radius. A ring
    /// shrunk below a pixel (a group tweened to zero) keeps its radius as the limit, so the bounds never cross.
    /// </summary>
    private static float RingThickness(Sprite? sprite, float unit, float outer)
    {
        float thick = (sprite?.Thickness ?? 4f) * unit;
        // Lifts thin lines, and NaN, to one pixel. The limit comes last: with an outer radius of
        // 0.4 the result is 0.4, so the inner radius is 0 and not negative.
        if (!(thick >= 1f)) thick = 1f;
        return MathF.Min(thick, outer);
    }

    /// <summary>Screen pixels per canvas unit at this element (canvas scale times local scales).</summary>
    private static float UnitPixels(RectTransform rt)
    {
        float h = MathF.Abs(rt.Rect.Height);
        // An element 50 units high that covers 75 pixels gives 1.5. With zero height there is
        // nothing to divide by, so the canvas scale is used, or 1 without a canvas.
        return h > 0f ? rt.ScreenSize.Y / h : rt.Canvas?.ScaleFactor ?? 1f;
    }

    /// <summary>
    /// Clamps each channel to 0 to 1 and rounds to the nearest byte: 0.5 gives 128. The alpha scale
    /// lets shadows and outlines fade with their text.
    /// </summary>
    public static Color ToColor(Vector4 c, float alphaScale = 1f) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.W * alphaScale, 0f, 1f) * 255f + 0.5f));
}
