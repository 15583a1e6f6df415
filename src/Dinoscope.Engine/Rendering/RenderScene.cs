using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>
/// Everything a world shows: the live cameras, renderers, terrains, water, props, trails and lights (they
/// register themselves while enabled) and the world's sky, fog and light settings.
/// </summary>
public sealed class RenderScene : IWorldSystem
{
    public List<Camera> Cameras { get; } = new();
    public List<MeshRenderer> MeshRenderers { get; } = new();
    public List<TrailRenderer> Trails { get; } = new();
    public List<MoteCloud> Motes { get; } = new();
    public List<TerrainRenderer> Terrains { get; } = new();
    /// <summary>
    /// Terrains made since the last frame, enabled or not, for the backend to build and upload ahead of their
    /// first showing: a detail level switched on mid-hunt then costs nothing. The backend empties it.
    /// </summary>
    public List<TerrainRenderer> NewTerrains { get; } = new();
    public List<WaterRenderer> Waters { get; } = new();
    public List<InstancedProps> Props { get; } = new();
    public List<RenderRig> Rigs { get; } = new();
    public List<Light> Lights { get; } = new();
    public RenderEnvironment Environment { get; } = new();
    /// <summary>Bumped when a camera is added or removed, or changes depth.</summary>
    public int CameraListVersion { get; internal set; }

    /// <summary>
    /// Trees whose meshes and textures the renderer is to upload before they are first shown (pooled
    /// effects, rigs switched on later): see <see cref="Preload"/>. The renderer empties it.
    /// </summary>
    public List<GameObject> PendingPreloads { get; } = new();

    /// <summary>
    /// Asks the renderer to upload what <paramref name="root"/> and its children draw, switched on or not,
    /// so that showing it later does not stall a frame. Call while a level loads.
    /// </summary>
    public void Preload(GameObject root)
    {
        // nobody drains the list without a window: keep only what is still alive
        for (int i = PendingPreloads.Count - 1; i >= 0; i--)
            if (!PendingPreloads[i].IsAlive) PendingPreloads.RemoveAt(i);
        if (!PendingPreloads.Contains(root)) PendingPreloads.Add(root);
    }

    public static RenderScene Of(World world) => world.GetSystem<RenderScene>();
    public static RenderScene Current => World.Current.GetSystem<RenderScene>();

    void IWorldSystem.SceneStarting(Scene scene)
    {
        Environment.Reset();
        // without a window nobody drains these: what the old scene left must not outlive it
        PendingPreloads.RemoveAll(static g => !g.IsAlive);
        NewTerrains.RemoveAll(static t => !t.IsAlive);
    }

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>The directional light that stands for the sun: the first enabled one, else the settings.</summary>
    public void GetSun(out Vector3 direction, out Vector4 color)
    {
        for (int i = 0; i < Lights.Count; i++)
        {
            var l = Lights[i];
            if (l.Type != LightType.Directional) continue;
            direction = l.Transform.Forward;
            color = Colors.Scale(l.Color, l.Intensity);
            return;
        }
        direction = Environment.SunDirection;
        color = Colors.Scale(Environment.SunColor, Environment.SunIntensity);
    }

    /// <summary>Cameras that will draw, lowest depth first (stable for equal depths); fills <paramref name="into"/>.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < Cameras.Count; i++) if (Cameras[i].IsActiveAndEnabled) into.Add(Cameras[i]);
        // insertion sort: a handful of cameras, stable, no allocation
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}

/// <summary>
/// Sky, fog and light of one world (see <see cref="RenderSettings"/>). Every scene starts from the defaults
/// and its builder sets its own: a level's night must not carry over into the menu.
/// </summary>
public sealed class RenderEnvironment
{
    private float _fogStart, _fogEnd;

    public RenderEnvironment() => Reset();

    public bool Fog { get; set; }
    public Vector4 FogColor { get; set; }

    public float FogStartDistance
    {
        get => _fogStart;
        set { if (float.IsFinite(value) && value >= 0) _fogStart = value; else Log.Warn($"fog start {value} ignored"); }
    }

    public float FogEndDistance
    {
        get => _fogEnd;
        set { if (float.IsFinite(value) && value > 0) _fogEnd = value; else Log.Warn($"fog end {value} ignored"); }
    }

    public Vector4 AmbientLight { get; set; }
    /// <summary>The direction sunlight travels (from the sun toward the ground).</summary>
    public Vector3 SunDirection { get; set; }
    public Vector4 SunColor { get; set; }
    public float SunIntensity { get; set; }
    /// <summary>The sky drawn by cameras that clear to the skybox; its "_Tint" colours the whole sky.</summary>
    public Material Skybox { get; set; } = null!;

    /// <summary>Back to the plain daylight every scene starts from (a fresh sky material too: scenes tint theirs).</summary>
    public void Reset()
    {
        Fog = false;
        FogColor = Colors.Rgb(0.72f, 0.80f, 0.86f);
        _fogStart = 30f;
        _fogEnd = 300f;
        AmbientLight = Colors.Rgb(0.45f, 0.48f, 0.55f);
        SunDirection = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));
        SunColor = Colors.Rgb(1f, 0.96f, 0.88f);
        SunIntensity = 1f;
        Skybox = Material.Sky("Sky",
            Colors.Rgb(0.30f, 0.52f, 0.85f), Colors.Rgb(0.78f, 0.86f, 0.93f), Colors.Rgb(0.42f, 0.45f, 0.40f));
    }
}

/// <summary>Class-wide view of the current world's sky, fog and light.</summary>
public static class RenderSettings
{
    private static RenderEnvironment E => RenderScene.Current.Environment;

    public static bool Fog { get => E.Fog; set => E.Fog = value; }
    public static Vector4 FogColor { get => E.FogColor; set => E.FogColor = value; }
    public static float FogStartDistance { get => E.FogStartDistance; set => E.FogStartDistance = value; }
    public static float FogEndDistance { get => E.FogEndDistance; set => E.FogEndDistance = value; }
    public static Vector4 AmbientLight { get => E.AmbientLight; set => E.AmbientLight = value; }
    public static Vector3 SunDirection { get => E.SunDirection; set => E.SunDirection = value; }
    public static Vector4 SunColor { get => E.SunColor; set => E.SunColor = value; }
    public static Material Skybox { get => E.Skybox; set => E.Skybox = value ?? E.Skybox; }
}

/// <summary>What the renderer did in its last frame (for --bench and tests).</summary>
public sealed class RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public long Triangles;
    public int VisibleObjects;
    public int CulledObjects;
    public int Instances;
    /// <summary>The UI's batches sent to the GPU and the quads in them (set by the UI drawing, after the scene).</summary>
    public int UiDrawCalls;
    public int UiQuads;
    /// <summary>Still UI layers shown from their kept picture this frame, and those drawn anew.</summary>
    public int UiLayersFromCache, UiLayersRedrawn;
    /// <summary>The share of the window the world was drawn at.</summary>
    public float Scale = 1f;

    public static RenderStats Last { get; } = new();

    public void Reset()
    {
        Cameras = DrawCalls = VisibleObjects = CulledObjects = Instances = 0;
        Triangles = 0;
        Scale = 1f;
    }

    public void CopyFrom(RenderStats o)
    {
        Cameras = o.Cameras; DrawCalls = o.DrawCalls; Triangles = o.Triangles;
        VisibleObjects = o.VisibleObjects; CulledObjects = o.CulledObjects; Instances = o.Instances; Scale = o.Scale;
    }

    /// <summary>The UI's count for the frame, kept apart from the scene's (the scene copies over its own only).</summary>
    public void SetUi(int drawCalls, int quads, int layersFromCache = 0, int layersRedrawn = 0)
    {
        UiDrawCalls = drawCalls;
        UiQuads = quads;
        UiLayersFromCache = layersFromCache;
        UiLayersRedrawn = layersRedrawn;
    }

    public override string ToString() =>
        $"cameras {Cameras}  draw calls {DrawCalls}  triangles {Triangles}  visible {VisibleObjects}  culled {CulledObjects}  instances {Instances}";
}
