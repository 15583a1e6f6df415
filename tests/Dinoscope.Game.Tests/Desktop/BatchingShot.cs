/*
 * Measures whether the renderer's batching changes the picture, and prints one line per case for a
 * parent process to parse. Run opens the window, builds the scene once and then, for each case,
 * calls Change, steps the world and calls Draw twice on that same state. The scene is never
 * rebuilt, so every change stays in force for the cases after it. The batched picture of one case
 * is kept as the baseline for the next.
 */
using System.Numerics;
using Dinoscope.Desktop.Rendering;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.species;
using Raylib_cs;
using Camera = Dinoscope.Engine.Rendering.Camera;
using Material = Dinoscope.Engine.Rendering.Material;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// Two real creature bodies and a prop field over several cells, lit and fogged, drawn by the real renderer
/// with its batching off and on. Per case (bodies as built, one bone hidden, one bone in another skin, the
/// X-ray set on one body, one bone destroyed) prints how many pixels differ between the two pictures, how
/// many differ from the case before, and both draw-call counts. Runs in its own process.
/// </summary>
internal static class BatchingShot
{
    public const string Command = "batching-shot";
    public const int W = 480, H = 320;
    /// <summary>
    /// The index is the case number: Change switches on it, Run prints it and the test looks the
    /// name up by it, so the order here must match the switch.
    /// </summary>
    public static readonly string[] Cases = { "as built", "one bone hidden", "one bone reskinned", "x-ray on one body", "one bone destroyed" };

    public static int Run(TextWriter stdout)
    {
        if (!ShotWindow.Open(stdout, W, H, "batching")) return 3;
        // Created only after the window is open, because its GPU resources need the graphics
        // context that the window brings.
        var renderer = new SceneRenderer();
        try
        {
            Screen.Width = W;
            Screen.Height = H;
            var world = new World();
            var (a, b) = Build(world);
            world.Step(1f / 60f);
            byte[]? last = null;
            for (int c = 0; c < Cases.Length; c++)
            {
                // Change first, then one step, then both draws with no step between them, so the
                // two pictures show the same moment and can differ only through batching.
                Change(c, a, b);
                world.Step(1f / 60f);
                var (off, offCalls) = Draw(world, renderer, batching: false);
                var (on, onCalls) = Draw(world, renderer, batching: true);
                // Case 0 has no earlier picture, so it is compared with itself and prints "changed
                // 0".
                stdout.WriteLine($"case {c}: differing {Differing(off, on)}; changed {Differing(last ?? on, on)}; calls off {offCalls} on {onCalls}");
                last = on;
            }
            return 0;
        }
        finally
        {
            // Unloading comes before closing the window, which takes the graphics context with it.
            renderer.Unload();
            Raylib.CloseWindow();
        }
    }

    private static void Change(int c, CreatureBody a, CreatureBody b)
    {
        // Case 0 has no branch and leaves the bodies as built. The bone hidden in case 1 is still
        // hidden in case 4.
        switch (c)
        {
            // The part with the most triangles is hidden, so that the change covers enough pixels
            // to notice.
            case 1: a.Renderers.MaxBy(r => r.Mesh!.TriangleCount)!.Enabled = false; break;
            case 2: a.Renderers[^1].SharedMaterials = new Material?[] { Material.Lit("Wound", Colors.Rgb(0.9f, 0.1f, 0.1f)), CreatureMaterials.HiddenOrgans }; break;
            case 3: foreach (var r in b.Renderers) r.SharedMaterials = b.XRayMaterials; break;
            case 4: EngineObject.DestroyImmediate(a.Renderers[1]); break;
        }
    }

    private static (byte[] Rgba, int Calls) Draw(World world, SceneRenderer renderer, bool batching)
    {
        renderer.Batching = batching;
        Raylib.BeginDrawing();
        renderer.Render(world, W, H);
        // Raylib queues vertices, so they are flushed before the pixels are read, and the read
        // comes before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var rgba = ShotWindow.Grab();
        Raylib.EndDrawing();
        return (rgba, RenderStats.Last.DrawCalls);
    }

    /// <summary>
    /// Counts pixels, not channels: (10,20,30) against (10,21,31) adds one. Alpha is ignored. Both
    /// arrays must have the same length, as only the first one bounds the loop.
    /// </summary>
    private static int Differing(byte[] x, byte[] y)
    {
        int n = 0;
        for (int i = 0; i < x.Length; i += 4)
            if (x[i] != y[i] || x[i + 1] != y[i + 1] || x[i + 2] != y[i + 2]) n++;
        return n;
    }


    private static (CreatureBody A, CreatureBody B) Build(World world)
    {
        // The objects below are created without naming a world, so this one has to be current
        // first.
        world.MakeCurrent();
        var env = RenderScene.Of(world).Environment;
        // The tree rows lie 28 to 77 units ahead of the camera along z, so they run from partly
        // fogged to past the fog's end. The fog has the background's colour.
        env.Fog = true;
        env.FogColor = Colors.Rgb(0.6f, 0.7f, 0.8f);
        env.FogStartDistance = 10f;
        env.FogEndDistance = 70f;
        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Colors.Rgb(0.6f, 0.7f, 0.8f);
        camGo.Transform.Position = new Vector3(0f, 4f, -14f);
        camGo.Transform.LookAt(new Vector3(0f, 1.5f, 6f));

        var a = SpeciesArt.Build(0, 1);
        a.Root.Transform.Position = new Vector3(-3f, 0f, 2f);
        a.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        var b = SpeciesArt.Build(1, 2);
        b.Root.Transform.Position = new Vector3(4f, 0f, 6f);
        b.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f);

        // trees over several cells, the far ones in their plainer mesh
        var near = new MeshBuilder();
        near.Box(new Vector3(0f, 1.5f, 0f), new Vector3(0.8f, 3f, 0.8f));
        near.Sphere(new Vector3(0f, 3.5f, 0f), 1.2f);
        var far = new MeshBuilder();
        far.Box(new Vector3(0f, 2f, 0f), new Vector3(1.6f, 4f, 1.6f));
        var props = new GameObject("Trees").AddComponent<InstancedProps>();
        props.Mesh = near.ToMesh("tree");
        props.LodMesh = far.ToMesh("tree far");
        // The nearest row is 28 units from the camera along z and the next 35, so a switch at 30
        // brings both meshes into the picture.
        props.LodDistance = 30f;
        props.CellSize = 8f;
        props.Thinnable = false;
        props.MaxDistance = 200f;
        props.Material = Material.Lit("Bark", Colors.Rgb(0.3f, 0.6f, 0.3f));
        // 13 columns by 8 rows make 104 trees. Odd rows shift by 2, so x runs from -30 to 32 and z
        // from 14 to 63, many cells of size 8.
        for (int x = -6; x <= 6; x++)
            for (int z = 0; z < 8; z++)
                props.Add(new Vector3(x * 5f + (z % 2) * 2f, 0f, 14f + z * 7f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, x * 0.7f + z), Vector3.One);
        return (a, b);
    }
}
