using System.Numerics;
using Dinoscope.Desktop.Rendering;
using Dinoscope.Desktop.UiDrawing;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Raylib_cs;
using Camera = Dinoscope.Engine.Rendering.Camera;
using Material = Dinoscope.Engine.Rendering.Material;
using Mesh = Dinoscope.Engine.Rendering.Mesh;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// The lens over a small hunt: a sky, a lit box, a see-through (added) body and a glass pane seen by the
/// world camera, a box held by the weapon camera on top, and a red UI bar. Each case draws the frame with
/// the weapon camera's filter off, then on, and prints how far each world pixel with the filter on is from
/// the filter applied by hand to the same pixel with it off, whether the UI moved, and the draw calls of
/// both frames. Runs in its own process.
/// </summary>
internal static class LensShot
{
    public const string Command = "lens-shot";
    public const int W = 480, H = 270;
    // the bar on the right edge is UI; the world is measured clear of it
    private const int Bar = 4, Clear = 12;

    public sealed record Case(string Look, int Percent, int Quality);

    public static readonly Case[] Cases =
    {
        new("xray", 100, 2), new("xray", 75, 2), new("xray", 100, 4), new("infrared", 100, 2), new("infrared", 75, 2),
    };

    /// <param name="dir">when given, each case's two frames are saved there as PNG</param>
    public static int Run(TextWriter stdout, string? dir = null)
    {
        if (!ShotWindow.Open(stdout, W, H, "lens")) return 3;
        var renderer = new SceneRenderer();
        var ui = new UiRenderer();
        int quality = QualitySettings.GetQualityLevel();
        try
        {
            Screen.Width = W;
            Screen.Height = H;
            var world = new World();
            var weapon = Build(world);
            world.Step(1f / 60f);
            RenderScale.Auto = false;
            foreach (var c in Cases)
            {
                RenderScale.Fixed = c.Percent / 100f;
                QualitySettings.SetQualityLevel(c.Quality);
                var filter = weapon.ColorAdjust;
                if (c.Look == "xray") filter.UseXRayLook(); else filter.UseInfraredLook();
                string? Png(string state) => dir == null ? null : Path.Combine(dir, $"lens-{c.Look}-{c.Percent}-q{c.Quality}-{state}.png");
                filter.Enabled = false;
                var (off, offCalls) = Frame(world, renderer, ui, Png("off"));
                filter.Enabled = true;
                var (on, onCalls) = Frame(world, renderer, ui, Png("on"));
                filter.Enabled = false;

                int world0 = 0, near = 0, moved = 0, uiMoved = 0;
                for (int y = 0; y < H; y++)
                    for (int x = 0; x < W; x++)
                    {
                        int i = (y * W + x) * 4;
                        if (off[i] > 240 && off[i + 1] < 15 && off[i + 2] < 15)
                        {
                            if (off[i] != on[i] || off[i + 1] != on[i + 1] || off[i + 2] != on[i + 2]) uiMoved++;
                            continue;
                        }
                        if (x >= W - Clear) continue;
                        world0++;
                        var was = new Vector3(off[i], off[i + 1], off[i + 2]) / 255f;
                        var want = filter.Apply(was) * 255f;
                        var got = new Vector3(on[i], on[i + 1], on[i + 2]);
                        var d = Vector3.Abs(want - got);
                        if (MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= 4f) near++;
                        if (Vector3.Distance(got, was * 255f) > 20f) moved++;
                    }
                stdout.WriteLine($"{c.Look} {c.Percent} q{c.Quality}: world {world0} near {near} moved {moved}; ui moved {uiMoved}; draw calls off {offCalls} on {onCalls}");
            }
            return 0;
        }
        finally
        {
            RenderScale.Fixed = 1f;
            QualitySettings.SetQualityLevel(quality);
            ui.Unload();
            renderer.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Two frames (the second once the first has settled every cache); the second's pixels and scene draw calls.</summary>
    private static (byte[] Rgba, int DrawCalls) Frame(World world, SceneRenderer renderer, UiRenderer ui, string? png)
    {
        byte[] rgba = Array.Empty<byte>();
        int calls = 0;
        for (int f = 0; f < 2; f++)
        {
            world.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(world, W, H);
            calls = RenderStats.Last.DrawCalls;
            ui.Draw(world, W, H);
            Rlgl.DrawRenderBatchActive();
            if (f == 1) rgba = ShotWindow.Grab(png);
            Raylib.EndDrawing();
        }
        return (rgba, calls);
    }


    private const int WeaponLayer = 5;

    /// <summary>The scene; returns the weapon camera, which carries the filter as the game's does.</summary>
    private static Camera Build(World world)
    {
        world.MakeCurrent();
        // mid tones: the grade stays inside 0-1, where graded pieces add up to the graded whole
        RenderSettings.Skybox = Material.Sky("Sky", Colors.Rgb(0.30f, 0.40f, 0.55f), Colors.Rgb(0.45f, 0.50f, 0.50f), Colors.Rgb(0.35f, 0.38f, 0.30f));
        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.CullingMask = ~(1 << WeaponLayer);
        camGo.Transform.Position = new Vector3(0f, 0f, -20f);

        Mesh Box(float size)
        {
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, Vector3.One * size);
            return b.ToMesh("box");
        }
        void Put(string name, Mesh mesh, Material mat, Vector3 at, int layer = 0)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = at;
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.3f, 0f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = mat;
        }
        Put("Box", Box(6f), Material.Lit("Box", Colors.Rgb(0.55f, 0.45f, 0.35f)), new Vector3(-3f, 0f, 0f));
        var s = new MeshBuilder();
        s.Sphere(Vector3.Zero, 2.5f, 8, 12);
        Put("Body", s.ToMesh("body"), Material.XRay("Body", Colors.Rgb(0.10f, 0.25f, 0.20f)), new Vector3(0f, 1f, -2f));
        Put("Pane", Box(3f), Material.Transparent("Pane", new Vector4(0.3f, 0.5f, 0.4f, 0.4f)), new Vector3(-4f, -2f, -6f));

        var weaponGo = new GameObject("Weapon camera");
        var weapon = weaponGo.AddComponent<Camera>();
        weapon.ClearFlags = CameraClearFlags.DepthOnly;
        weapon.CullingMask = 1 << WeaponLayer;
        weapon.Depth = 1f;
        weaponGo.Transform.Position = new Vector3(0f, 0f, -20f);
        Put("Gun", Box(2f), Material.Lit("Gun", Colors.Rgb(0.40f, 0.42f, 0.45f)), new Vector3(3f, -2f, -12f), WeaponLayer);

        var canvas = UIFactory.CreateCanvas("Screen");
        var bar = UIFactory.CreateImage("Bar", canvas.Transform, new Vector4(1f, 0f, 0f, 1f));
        var rt = bar.RectTransform;
        rt.AnchorMin = new Vector2(1f, 0f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.SizeDelta = new Vector2(Bar, 0f);
        rt.AnchoredPosition = Vector2.Zero;
        return weapon;
    }
}
