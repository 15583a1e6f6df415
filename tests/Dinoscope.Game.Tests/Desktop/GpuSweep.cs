/*
 * Shows what the GPU caches hold after each change of scene, and whether they keep dead engine
 * meshes alive. Run loads the scenes in turn and draws each for a little longer than the sweep's
 * grace period. One SceneSweep serves both renderers and says when stale entries are due to go.
 * BuildCrowd notes its meshes in a list of weak references, which AliveCrowdMeshes counts after a
 * forced collection.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Dinoscope.Desktop;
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
/// Scene changes drawn by the real renderers: a "Crowd" scene of many distinct meshes and pictures, then a
/// "Lone" scene of one cube drawn every frame, and "Crowd" again. Prints what the GPU caches hold once each
/// scene has settled, and whether the crowd's engine meshes could be collected. Runs in its own process.
/// </summary>
internal static class GpuSweep
{
    public const string Command = "gpu-sweep";
    public const int Crowd = 40;
    /// <summary>
    /// Weak references, because a plain list would itself keep the meshes alive and spoil the
    /// count.
    /// </summary>
    private static readonly List<WeakReference<Mesh>> CrowdMeshes = new();

    public static int Run(TextWriter stdout)
    {
        if (!ShotWindow.Open(stdout, 320, 180, "gpu sweep")) return 3;
        var sweep = new SceneSweep();
        var renderer = new SceneRenderer(sweep);
        var ui = new UiRenderer { Sweep = sweep };
        try
        {
            Screen.Width = 320;
            Screen.Height = 180;
            var world = new World();
            world.MakeCurrent();
            world.Scenes.Register("Crowd", _ => BuildCrowd());
            world.Scenes.Register("Lone", _ => BuildLone());
            foreach (string scene in new[] { "Crowd", "Lone", "Crowd" })
            {
                world.Scenes.LoadSceneImmediate(scene);
                // Two frames beyond the grace period leave room for the sweep to come due before
                // the counts are printed.
                for (int f = 0; f < SceneSweep.GraceFrames + 2; f++)
                {
                    world.Step(1f / 60f);
                    // Called once per drawn frame, as the grace period is counted in frames. The
                    // load count tells it that a new scene has come in.
                    bool due = sweep.NextFrame(world.Scenes.SceneLoadCount);
                    Raylib.BeginDrawing();
                    renderer.Render(world, 320, 180);
                    ui.Draw(world, 320, 180);
                    Raylib.EndDrawing();
                    // Dropped only after EndDrawing, when raylib has submitted everything this
                    // frame queued, so nothing still waiting to be drawn loses its texture or
                    // buffers.
                    if (due) { renderer.DropStale(); ui.DropStale(); }
                }
                stdout.WriteLine($"{scene}: meshes {renderer.CachedMeshes}, textures {renderer.CachedTextures}, sprites {ui.CachedSprites}, "
                    + $"crowd meshes alive {AliveCrowdMeshes()}");
            }
            return 0;
        }
        finally
        {
            // Both renderers free their GPU copies while the window's graphics context still
            // exists.
            ui.Unload();
            renderer.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Kept out of line so that the strong references TryGetTarget hands out stay in this method's
    /// frame and not in Run's, where they could hold a mesh through a later collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int AliveCrowdMeshes()
    {
        // The second collection takes what became free only once the finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return CrowdMeshes.Count(w => w.TryGetTarget(out _));
    }

    private static void AddCamera()
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
        cam.Transform.Position = new Vector3(0f, 0f, -30f);
    }

    /// <summary>
    /// Not inlined, so that the mesh locals end with this call and Run's frame holds none of them
    /// when the next scene is measured.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void BuildCrowd()
    {
        // The scene is built twice, and the list must name only the meshes of the latest build.
        CrowdMeshes.Clear();
        AddCamera();
        var canvas = UIFactory.CreateCanvas("Screen");
        for (int i = 0; i < Crowd; i++)
        {
            var b = new MeshBuilder();
            // Sizes run from 0.5 to 0.89, so no two boxes have the same geometry.
            b.Box(Vector3.Zero, Vector3.One * (0.5f + i * 0.01f));
            var mesh = b.ToMesh($"box {i}");
            CrowdMeshes.Add(new WeakReference<Mesh>(mesh));
            var go = new GameObject($"Box {i}");
            // Integer division gives 8 columns by 5 rows: box 13 is in column 5, row 1, at x 2 and
            // y -2.
            go.Transform.Position = new Vector3(i % 8 * 2f - 8f, i / 8 * 2f - 4f, 0f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = Material.Lit("Box", Colors.White);
            var picture = new Sprite($"picture {i}");
            // 4 by 4 pixels at 4 bytes each, 64 bytes. Each picture is a sprite of its own, so the
            // cache needs one entry for each.
            picture.SetPixels(4, 4, new byte[4 * 4 * 4]);
            UIFactory.CreateImage($"Picture {i}", canvas.Transform, UIColor.White, picture);
        }
    }

    /// <summary>
    /// Has no canvas or picture, so any sprite still cached after this scene settles is left over
    /// from the crowd.
    /// </summary>
    private static void BuildLone()
    {
        AddCamera();
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One);
        var r = new GameObject("Lone box").AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("lone");
        r.Material = Material.Lit("Box", Colors.White);
    }
}
