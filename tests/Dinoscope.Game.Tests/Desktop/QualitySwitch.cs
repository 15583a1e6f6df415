/*
 * Renders one small world three times through the real SceneRenderer, under presets 4, 1 and 4
 * again, and prints the triangle count after each frame. Run opens the window, fills the world
 * through Build and returns 3 if no window opens, 0 once the frames are drawn. World and renderer
 * are kept between frames, so only the preset differs. QualitySwitchTests compares the printed
 * lines exactly, so their wording and order matter.
 */
using System.Numerics;
using Dinoscope.Desktop.Rendering;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Raylib_cs;
using Camera = Dinoscope.Engine.Rendering.Camera;
using Material = Dinoscope.Engine.Rendering.Material;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// One scene drawn by the real renderer, the preset switched between frames: ground cover near the
/// camera and a row of trees 200 m out. Prints the triangles drawn under each preset. Runs in its own
/// process under a virtual display.
/// </summary>
internal static class QualitySwitch
{
    public const string Command = "quality-switch";
    /// <summary>
    /// The test builds its expected counts from these: 90 + 40 boxes of 12 triangles give 1560 at
    /// preset 4.
    /// </summary>
    public const int Cover = 90, FarTrees = 40;

    public static int Run(TextWriter stdout)
    {
        if (!ShotWindow.Open(stdout, 640, 360, "quality switch")) return 3;
        SceneRenderer? renderer = null;
        try
        {
            renderer = new SceneRenderer();
            var world = new World();
            Build(world);
            world.Step(1f / 60f);
            // Going back to 4 shows that the switch takes effect upward as well as down.
            foreach (int preset in new[] { 4, 1, 4 })
            {
                QualitySettings.SetQualityLevel(preset);
                Raylib.BeginDrawing();
                renderer.Render(world, 640, 360);
                Raylib.EndDrawing();
                stdout.WriteLine($"preset {preset}: {renderer.Stats.Triangles} triangles");
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Build(World world)
    {
        world.MakeCurrent();
        var cube = new MeshBuilder();
        cube.Box(Vector3.Zero, Vector3.One); // 12 triangles
        var mesh = cube.ToMesh("cube");
        var mat = Material.Lit("Props", Colors.White);

        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 400f;
        cam.ClearFlags = CameraClearFlags.SolidColor;

        var cover = new GameObject("Cover").AddComponent<InstancedProps>();
        cover.Mesh = mesh;
        cover.Material = mat;
        cover.CellSize = 1000f;
        // Ten columns by nine rows: i = 89 lands at x 4, z 18, since i / 10 is an integer
        // division.
        for (int i = 0; i < Cover; i++) cover.Add(new Vector3(i % 10 - 5f, 0f, 10f + i / 10), Quaternion.Identity, Vector3.One);

        var trees = new GameObject("Far trees").AddComponent<InstancedProps>();
        trees.Mesh = mesh;
        trees.Material = mat;
        // Keeps the trees out of the density thinning, so at preset 1 it is their distance that
        // removes them.
        trees.Thinnable = false;
        trees.CellSize = 1000f;
        for (int i = 0; i < FarTrees; i++) trees.Add(new Vector3(i * 2f - FarTrees, 0f, 200f), Quaternion.Identity, new Vector3(1f, 6f, 1f));
    }
}
