/*
 * Draws one page twice a frame, through a renderer that keeps pictures of still layers and through
 * one with that turned off, and compares the two screens pixel by pixel. The page settles first,
 * then its text, a panel's colour and an element's visibility change in turn, each step starting
 * from the state the last one left. Failed checks are counted rather than thrown, so one run
 * reports them all; the exit code is 0 for none, 1 for some and 3 when no window opened.
 */
using System.Numerics;
using Dinoscope.Desktop.UiDrawing;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Raylib_cs;
using UiImage = Dinoscope.Engine.UI.Image;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// The UI drawer's kept pictures of still layers against the same UI drawn live, frame by frame, in a real
/// window: a page that has settled comes from its pictures, an element that changes shows the next frame,
/// and every frame matches the live drawing to a level or two of rounding. Runs in its own process under a
/// virtual display; prints what it saw and exits 1 on any mismatch.
/// </summary>
internal static class UiLayerShots
{
    public const string Command = "ui-layers";
    private const int W = 640, H = 360;
    // premultiplied storage rounds once more than blending on screen does
    private const int Tolerance = 3;

    /// <summary>
    /// The elements the run changes later; Build sets all four before handing the page out, so the
    /// null! placeholders are not seen.
    /// </summary>
    private sealed class Page
    {
        public UiImage Backdrop = null!, Panel = null!, Pulse = null!;
        public Text Label = null!;
    }

    public static int Run(TextWriter stdout)
    {
        if (!ShotWindow.Open(stdout, W, H, "ui layers")) return 3;
        var cached = new UiRenderer();
        var live = new UiRenderer { CacheLayers = false };
        int failures = 0;
        void Check(bool ok, string what)
        {
            stdout.WriteLine((ok ? "ok: " : "FAIL: ") + what);
            if (!ok) failures++;
        }
        try
        {
            // Taken from the window and not from W and H, since the render size can differ from
            // the requested one on a scaled display.
            Screen.Width = Raylib.GetRenderWidth();
            Screen.Height = Raylib.GetRenderHeight();
            var world = new World();
            var page = Build();
            int frame = 0;
            (Color[] Cached, Color[] Live) Frame()
            {
                frame++;
                // something on the page always moves: it stays live while the rest is kept
                page.Pulse.Alpha = 0.5f + 0.4f * MathF.Sin(frame * 0.7f);
                // One step serves both drawings, so they show the same state and a difference can
                // only come from the renderers.
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.DarkGray);
                cached.Draw(world, Screen.Width, Screen.Height);
                var a = Grab();
                // Wipes the cached drawing, so the second grab holds the live one alone.
                Raylib.ClearBackground(Color.DarkGray);
                live.Draw(world, Screen.Width, Screen.Height);
                var b = Grab();
                Raylib.EndDrawing();
                return (a, b);
            }

            // These frames only give the layers time to settle; the frame after them is the one
            // measured.
            for (int i = 0; i < 60; i++) Frame();
            var steady = Frame();
            Check(cached.LayersFromCache > 0 && cached.LayersRedrawn == 0, $"a settled page comes from its pictures ({cached.LayersFromCache} from cache, {cached.LayersRedrawn} redrawn, {cached.DrawCalls} batches vs {live.DrawCalls} live)");
            Check(cached.Quads < live.Quads, $"fewer quads from the pictures ({cached.Quads} vs {live.Quads} live)");
            Check(Differs(steady.Cached, steady.Live, out int worst) == 0, $"the kept frame matches the live one (worst channel {worst})");
            // Counts the other bright text too, so the check below looks at the growth and not at
            // the total.
            int before = Bright(steady.Cached);

            page.Label.Value = "WWWWWWWW";
            // A single frame with no settling: a stale picture of the label would still show the
            // narrow text here.
            var changed = Frame();
            int after = Bright(changed.Cached);
            Check(after > before + 200, $"a changed text shows the very next frame ({before} -> {after} bright px)");
            Check(Differs(changed.Cached, changed.Live, out worst) == 0, $"the frame of the change matches the live one (worst channel {worst})");

            page.Panel.Color = new Vector4(0.8f, 0.1f, 0.1f, 0.85f);
            var red = Frame();
            // Matching the live frame is not enough if both drew the old colour, so red is counted
            // too. At alpha 0.85 the panel's red comes to at least 0.85 * 204 = 173, over the
            // limit of 120.
            Check(Differs(red.Cached, red.Live, out worst) == 0 && Reddish(red.Cached) > 5000, $"a panel's new colour shows at once (worst channel {worst}, {Reddish(red.Cached)} red px)");

            int redrawn = 0;
            // Summed over the frames because the redraw may fall on any of them, while the last
            // frame must show none.
            for (int i = 0; i < 60; i++) { Frame(); redrawn += cached.LayersRedrawn; }
            var resettled = Frame();
            Check(redrawn > 0 && cached.LayersFromCache > 0 && cached.LayersRedrawn == 0, $"once settled again the changed layer is drawn anew and then kept ({redrawn} redraws)");
            Check(Differs(resettled.Cached, resettled.Live, out worst) == 0, $"the new picture matches the live frame (worst channel {worst})");

            page.Backdrop.GameObject.SetActive(false);
            var hidden = Frame();
            Check(Differs(hidden.Cached, hidden.Live, out worst) == 0, $"an element switched off leaves the picture at once (worst channel {worst})");
        }
        finally
        {
            // Both renderers let go of their graphics resources while the window's context still
            // exists; closing the window ends it.
            cached.Unload();
            live.Unload();
            Raylib.CloseWindow();
        }
        return failures == 0 ? 0 : 1;
    }

    private static Page Build()
    {
        var canvas = UIFactory.CreateCanvas("Page");
        var p = new Page();
        p.Backdrop = UIFactory.CreateImage("Backdrop", canvas.Transform, new Vector4(0.08f, 0.1f, 0.14f, 1f));
        // the lower part only: the picture is opaque there and see-through above
        p.Backdrop.RectTransform.Stretch(0f, 0f, 0f, 400f);
        p.Panel = UIFactory.CreateImage("Panel", canvas.Transform, new Vector4(0.2f, 0.25f, 0.3f, 0.85f), Sprite.RoundedRect(16f));
        p.Panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 500f));
        var ring = UIFactory.CreateImage("Ring", p.Panel.Transform, new Vector4(1f, 0.8f, 0.3f, 0.7f), Sprite.Ring(6f));
        ring.RectTransform.Place(new Vector2(0.15f, 0.7f), Vector2.Zero, new Vector2(120f, 120f));
        var turned = UIFactory.CreateImage("Turned", p.Panel.Transform, new Vector4(0.3f, 0.8f, 0.4f, 0.6f));
        turned.RectTransform.Place(new Vector2(0.85f, 0.7f), Vector2.Zero, new Vector2(100f, 60f));
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        // a clipped strip: the text runs past the mask on both sides
        var strip = UIFactory.CreateImage("Strip", p.Panel.Transform, new Vector4(0f, 0f, 0f, 0.4f));
        strip.RectTransform.Place(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(300f, 60f));
        strip.GameObject.AddComponent<RectMask>();
        var clipped = UIFactory.CreateText("Clipped", strip.Transform, "clipped to the strip, far too long to fit", 40);
        clipped.WordWrap = false;
        clipped.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 60f));
        // Starts as one thin letter, so that eight wide ones add far more than the 200 bright
        // pixels asked for.
        p.Label = UIFactory.CreateText("Label", p.Panel.Transform, "I", 64);
        p.Label.Outline = true;
        p.Label.Shadow = true;
        p.Label.RectTransform.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(600f, 90f));
        p.Pulse = UIFactory.CreateImage("Pulse", canvas.Transform, new Vector4(0.4f, 0.6f, 1f, 0.5f), Sprite.Circle());
        p.Pulse.RectTransform.Place(new Vector2(0.9f, 0.15f), Vector2.Zero, new Vector2(80f, 80f));
        // Still, but above the moving pulse, so it cannot share one flat picture with the still
        // elements below without the order showing wrong.
        var over = UIFactory.CreateText("Over", canvas.Transform, "drawn over the pulse", 28);
        over.RectTransform.Place(new Vector2(0.75f, 0.15f), Vector2.Zero, new Vector2(500f, 50f));
        return p;
    }

    private static Color[] Grab()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Row by row from the top left: in a picture 640 wide, pixel (5, 2) is at 2 * 640 + 5
            // = 1285.
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++) pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Pixels that differ by more than the rounding allows; <paramref name="worst"/> is the largest channel difference.</summary>
    private static int Differs(Color[] a, Color[] b, out int worst)
    {
        worst = 0;
        int bad = 0;
        for (int i = 0; i < a.Length; i++)
        {
            // The largest gap among red, green and blue decides; alpha is left out. (100, 50, 20)
            // against (103, 50, 16) gives 4 and counts as bad, while a gap of exactly 3 passes.
            int d = Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)), Math.Abs(a[i].B - b[i].B));
            worst = Math.Max(worst, d);
            if (d > Tolerance) bad++;
        }
        return bad;
    }

    private static int Bright(Color[] px) => px.Count(c => c.R > 200 && c.G > 200 && c.B > 200);
    private static int Reddish(Color[] px) => px.Count(c => c.R > 120 && c.G < 80 && c.B < 80);
}
