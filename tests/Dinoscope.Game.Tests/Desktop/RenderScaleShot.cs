using System.Numerics;
using Dinoscope.Desktop.Rendering;
using Dinoscope.Desktop.UiDrawing;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Raylib_cs;
using Camera = Dinoscope.Engine.Rendering.Camera;
using Material = Dinoscope.Engine.Rendering.Material;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// A box in front of a blue sky and a thin red bar on the window's right edge (UI), drawn by the real
/// renderers at two render scales. Prints, per scale, the off-screen picture's size, where the box landed
/// in the window, whether the sky reaches the corners, and how the bar's edge looks. Runs in its own process.
/// </summary>
internal static class RenderScaleShot
{
    public const string Command = "render-scale-shot";
    public const int W = 640, H = 360;
    public static readonly int[] Percents = { 50, 100 };

    public static int Run(TextWriter stdout)
    {
        if (!ShotWindow.Open(stdout, W, H, "render scale")) return 3;
        var renderer = new SceneRenderer();
        var ui = new UiRenderer();
        try
        {
            Screen.Width = W;
            Screen.Height = H;
            var world = new World();
            Build(world);
            world.Step(1f / 60f);
            RenderScale.Auto = false;
            foreach (int percent in Percents)
            {
                RenderScale.Fixed = percent / 100f;
                byte[] rgba = Array.Empty<byte>();
                for (int f = 0; f < 2; f++)
                {
                    world.Step(1f / 60f);
                    Raylib.BeginDrawing();
                    renderer.Render(world, W, H);
                    ui.Draw(world, W, H);
                    Rlgl.DrawRenderBatchActive();
                    if (f == 1) rgba = ShotWindow.Grab();
                    Raylib.EndDrawing();
                }
                var (tw, th) = renderer.SceneTargetSize;
                var box = BoxExtent(rgba);
                int corners = 0;
                foreach (var (x, y) in new[] { (2, 2), (W - 12, 2), (2, H - 3), (W - 12, H - 3) }) if (IsSky(rgba, x, y)) corners++;
                // along one row: the bar's pixels, and the ones between the bar's red and the sky's blue
                int red = 0, soft = 0;
                for (int x = W - 10; x < W; x++)
                {
                    var (r, g, b) = Px(rgba, x, H / 3);
                    if (r > 240 && g < 15 && b < 15) red++;
                    else if (!IsSky(rgba, x, H / 3)) soft++;
                }
                stdout.WriteLine($"scale {percent}: target {tw}x{th}; box x {box.X0}-{box.X1} y {box.Y0}-{box.Y1}; sky corners {corners}; bar red {red} soft {soft}; frame scale {RenderStats.Last.Scale:F2}");
            }
            return 0;
        }
        finally
        {
            RenderScale.Fixed = 1f;
            ui.Unload();
            renderer.Unload();
            Raylib.CloseWindow();
        }
    }


    private static (int R, int G, int B) Px(byte[] rgba, int x, int y)
    {
        int i = (y * W + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static bool IsSky(byte[] rgba, int x, int y)
    {
        var (r, g, b) = Px(rgba, x, y);
        return r < 12 && g < 12 && b > 243;
    }

    /// <summary>The box's pixels: anything clearly lighter than the sky, left of the bar.</summary>
    private static (int X0, int X1, int Y0, int Y1) BoxExtent(byte[] rgba)
    {
        int x0 = W, x1 = -1, y0 = H, y1 = -1;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W - 12; x++)
            {
                var (r, g, _) = Px(rgba, x, y);
                if (r < 128 || g < 128) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return (x0, x1, y0, y1);
    }

    private static void Build(World world)
    {
        world.MakeCurrent();
        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Vector4(0f, 0f, 1f, 1f);
        camGo.Transform.Position = new Vector3(0f, 0f, -20f);

        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One * 6f);
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.Mesh = b.ToMesh("box");
        box.Material = Material.Unlit("Box", Colors.White);

        var canvas = UIFactory.CreateCanvas("Screen");
        var bar = UIFactory.CreateImage("Bar", canvas.Transform, new Vector4(1f, 0f, 0f, 1f));
        var rt = bar.RectTransform;
        rt.AnchorMin = new Vector2(1f, 0f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.SizeDelta = new Vector2(3f, 0f);
        rt.AnchoredPosition = Vector2.Zero;
    }
}
