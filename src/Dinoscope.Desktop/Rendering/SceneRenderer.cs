/*
 * Draws one frame of a world: Render does the pending uploads, then sends each camera through
 * DrawCamera, where Collect fills an opaque and a blended list and DrawItemNow draws them once
 * sorted. GpuCache turns engine meshes and textures into GPU copies wherever one is asked for. The
 * methods talk through fields: the camera's position, fog, detail scale and grade are set before
 * its items are gathered, and Use remembers the last material to skip repeated work. Full-screen
 * filters run between BeginFullScreen and EndFullScreen, which share one pair of saved matrices.
 * DropStale belongs between scenes and Unload at the end.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Raylib_cs;
using Camera = Dinoscope.Engine.Rendering.Camera;
using EMaterial = Dinoscope.Engine.Rendering.Material;
using EMesh = Dinoscope.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using TextureFilter = Raylib_cs.TextureFilter;
using TextureWrap = Raylib_cs.TextureWrap;

namespace Dinoscope.Desktop.Rendering;

/// <summary>
/// Draws a world's cameras with Raylib. Per camera: clear (sky, colour, depth), opaque things front to back
/// (meshes, terrain chunks, instanced props), then blended things back to front (water, see-through
/// bodies, trails). Cameras with a render texture draw first; a screen camera with an image effect draws
/// into an off-screen picture that the effect then filters, except a lone colour grade, which the shaders
/// apply as they go.
/// </summary>
public sealed unsafe class SceneRenderer
{
    /// <summary>
    /// The kind picks the branch in DrawItemNow and fixes the type behind Source: a matrix array
    /// for Props, a WaterRenderer, TrailRenderer or MoteCloud for Water, Trail and Motes, a
    /// RigBatch for Rig, and nothing for Mesh. A new kind needs its own branch there.
    /// </summary>
    private enum ItemKind : byte { Mesh, Props, Water, Trail, Motes, Rig }

    private struct DrawItem
    {
        public ItemKind Kind;
        /// <summary>
        /// Distance from the camera to the nearest point of the item's bounds, so 0 when the camera
        /// is inside them. Water adds 1000 to it.
        /// </summary>
        public float Dist;
        public EMesh? Mesh;
        public int Submesh;
        public EMaterial? Material;
        /// <summary>
        /// In the engine's own layout; it is transposed for Raylib just before the draw. Props,
        /// rigs, trails and motes leave it unset because their positions come from Source.
        /// </summary>
        public Matrix4x4 World;
        public object? Source;
        /// <summary>
        /// Instances to draw for Props, but triangles for Rig, where it only feeds the statistics.
        /// The other kinds leave it 0.
        /// </summary>
        public int Count;
    }

    // cached delegates: sorting through an IComparer would make a new delegate every call
    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Dist.CompareTo(b.Dist);
    /// <summary>
    /// Blending depends on what is already in the picture, so the farthest item has to come first.
    /// The sort is not stable: items at equal distance may come out in either order.
    /// </summary>
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Dist.CompareTo(a.Dist);

    /// <summary>
    /// One compiled shader with the places of its uniforms and a material of its own, so that
    /// changing the colour or texture for one set leaves the others alone.
    /// </summary>
    private sealed class ShaderSet
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        /// <summary>
        /// A uniform that a shader lacks gets the location -1 and setting it does nothing. That
        /// lets one list of fields serve the lit, instanced, rig and graded builds alike.
        /// </summary>
        public int TexST, Wave, Emission, SunDir, SunColor, Ambient, CamPos, Fog, FogColor, Params, Grade, GradeTint, RigModel, RigMvp;
    }

    private sealed class SkySet
    {
        public Shader Shader;
        public int Forward, Right, Up, Top, Horizon, Bottom, Tint, SunDir, SunColor, Fog, FogColor, Grade, GradeTint;
    }

    /// <summary>Every shader a camera draws the world with: a plain build, and one with the lens's grade.</summary>
    private sealed class WorldShaders
    {
        /// <summary>
        /// World and Instanced take textured and special surfaces, Batch takes the quads of trails
        /// and motes, and the Lit sets take what PerVertex accepts. RigLit draws whole bodies.
        /// </summary>
        public required ShaderSet World, Instanced, Batch, WorldLit, InstancedLit, RigLit;
        public required SkySet Sky;
        /// <summary>
        /// The constructor checks and Unload frees what is listed here, so a shader added to this
        /// class must be added to the list as well.
        /// </summary>
        public IEnumerable<Shader> All => new[] { World.Shader, Instanced.Shader, Batch.Shader, WorldLit.Shader, InstancedLit.Shader, RigLit.Shader, Sky.Shader };
    }

    /// <summary>
    /// One body's bone meshes (their first submesh) end to end in one mesh, each vertex naming its bone in u,
    /// and the bones' matrices of the current draw. Members not drawn with it this time get a matrix that puts
    /// every vertex behind the eye.
    /// </summary>
    private sealed class RigBatch
    {
        public EMesh Merged = null!;
        /// <summary>
        /// Slot i of each of these arrays belongs to member i of the rig, and i is also the number
        /// its vertices carry in u. A slot stays null when the member had no mesh at the time the
        /// batch was made.
        /// </summary>
        public EMesh?[] Meshes = null!;
        public int[] Versions = null!;
        public int[] Triangles = null!;
        public bool[] On = null!;
        /// <summary>
        /// Models is refilled by CollectRigs for each camera and Mvps by DrawItemNow at the draw
        /// itself. Both stay in Raylib's transposed layout.
        /// </summary>
        public Matrix4x4[] Models = null!, Mvps = null!;
        public int Count;
    }

    /// <summary>
    /// All zero but the last diagonal entry, so a point (x, y, z, 1) lands at clip position (0, 0,
    /// 0, -1). Clipping keeps a point only where -w &lt;= x &lt;= w, here 1 &lt;= 0 &lt;= -1, which
    /// fails, so triangles of a switched-off bone produce no pixels.
    /// </summary>
    private static readonly Matrix4x4 BehindTheEye = new() { M44 = -1f };

    private readonly GpuCache _gpu;
    /// <summary>
    /// Both builds are compiled up front; DrawCamera switches between them depending on whether
    /// _grade is set.
    /// </summary>
    private readonly WorldShaders _plain, _graded;
    // the build the camera being drawn uses
    private ShaderSet _world, _instanced, _batch, _worldLit, _instancedLit, _rigLit;
    private SkySet _sky;
    private readonly Shader _blur, _post, _present;
    private readonly int _blurTexel, _postBlur, _postDepth, _postDof, _postNearFar, _postGrade, _postGradeMode, _postTint, _presentTexel, _presentSmooth;
    /// <summary>
    /// Wraps Raylib's built-in white texture. Untextured surfaces bind it so that sampling
    /// multiplies the colour by one. Raylib owns it, so Unload leaves it alone.
    /// </summary>
    private readonly Raylib_cs.Texture2D _white;
    private readonly EMaterial _defaultMaterial = new("Default");
    private readonly EMaterial _defaultWater = new("Water", ShaderKind.Water);
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// Only the first _opaqueCount or _blendedCount entries count. The arrays double when full and
    /// are kept from camera to camera, so a settled scene gathers its items without allocating.
    /// </summary>
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _blended = new DrawItem[64];
    private int _opaqueCount, _blendedCount;
    /// <summary>
    /// Keyed by reference and filled once per cell. Later changes to a cell's instances are
    /// therefore not picked up until DropStale empties the table.
    /// </summary>
    private readonly Dictionary<PropCell, Matrix4x4[]> _propMatrices = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float Dist, PropCell Cell, int Count, bool Lod)> _propRuns = new();
    private readonly Dictionary<RenderRig, RigBatch> _rigs = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Members whose first submesh the current camera draws through their body's batch. Collect
    /// starts those at submesh 1.
    /// </summary>
    private readonly HashSet<MeshRenderer> _rigged = new(ReferenceEqualityComparer.Instance);
    private static readonly Comparison<(float Dist, PropCell Cell, int Count, bool Lod)> NearRunFirst = static (a, b) => a.Dist.CompareTo(b.Dist);
    // per field and mesh: this camera's instances of every visible cell, end to end
    private readonly Dictionary<(InstancedProps, EMesh), Matrix4x4[]> _propBatches = new();
    /// <summary>
    /// Two pictures of the same size, because a filter cannot read the texture it is writing: one
    /// is the source while the other receives. The blur target has a quarter of their width and
    /// height.
    /// </summary>
    private RenderTexture2D _sceneA, _sceneB, _blurTarget;
    private int _sceneW, _sceneH;
    private float _scale = 1f;
    /// <summary>
    /// What Use set last. Code that changes blending, culling or a set's material behind its back
    /// writes -1 here, so that the next Use sets everything again.
    /// </summary>
    private int _lastMaterialId = -1, _lastMaterialVersion = -1;
    private ShaderSet? _lastSet;

    // per-camera state
    private Vector3 _camPos;
    /// <summary>
    /// _lodScale is 1 at a 60 degree field of view and about 0.31 at 20 degrees (tan 10 / tan 30).
    /// A prop 80 units away is then judged as if it stood about 24 units away and keeps its full
    /// mesh through a zoom.
    /// </summary>
    private float _fogEnd, _fogStart, _lodScale = 1f;
    private bool _fogOn;
    private float _time;
    // the grade worked into the shading of the camera being drawn, if any
    private ColorAdjust? _grade;

    public RenderStats Stats { get; } = new();

    /// <summary>
    /// Fewer calls for the same picture: a body's bones in one draw, a prop field's visible cells in one, and
    /// fully clear surfaces skipped. Off draws everything one by one, to compare against.
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>The size of the off-screen picture the world was last drawn into (the window's, scaled).</summary>
    public (int Width, int Height) SceneTargetSize => (_sceneW, _sceneH);

    /// <summary>
    /// Compiles every shader, so the window and its OpenGL context must exist already. Without a
    /// sweep the cache gets one of its own, and the caller then has no hold on the frame count it
    /// ages by.
    /// </summary>
    public SceneRenderer(SceneSweep? sweep = null)
    {
        _gpu = new GpuCache(sweep ?? new SceneSweep());
        _plain = MakeShaders(graded: false);
        _graded = MakeShaders(graded: true);
        // Gives the current-build fields a value from the start. DrawCamera chooses again for each
        // camera.
        UseShaders(_plain);
        _blur = Raylib.LoadShaderFromMemory(Shaders.QuadVertex, Shaders.BlurFragment);
        _blurTexel = Loc(_blur, "uTexel");
        _post = Raylib.LoadShaderFromMemory(Shaders.QuadVertex, Shaders.PostFragment);
        _postBlur = Loc(_post, "uBlurTex"); _postDepth = Loc(_post, "uDepthTex"); _postDof = Loc(_post, "uDof");
        _postNearFar = Loc(_post, "uNearFar"); _postGrade = Loc(_post, "uGrade"); _postGradeMode = Loc(_post, "uGradeMode");
        _postTint = Loc(_post, "uTint");
        _present = Raylib.LoadShaderFromMemory(Shaders.QuadVertex, Shaders.PresentFragment);
        _presentTexel = Loc(_present, "uTexel"); _presentSmooth = Loc(_present, "uSmooth");
        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (_plain.All.Concat(_graded.All).Any(s => !Raylib.IsShaderValid(s)))
            Log.Error("renderer: a shader did not compile; the picture will be wrong");
    }

    /// <summary>
    /// Both builds share their vertex shaders and differ in the fragment source, which
    /// Shaders.Graded rewrites when graded is true. Uniform locations belong to a compiled program,
    /// so they are looked up again for each build.
    /// </summary>
    private static WorldShaders MakeShaders(bool graded)
    {
        string F(string fs) => graded ? Shaders.Graded(fs) : fs;
        var sky = new SkySet { Shader = Raylib.LoadShaderFromMemory(Shaders.QuadVertex, F(Shaders.SkyFragment)) };
        var k = sky.Shader;
        sky.Forward = Loc(k, "uForward"); sky.Right = Loc(k, "uRight"); sky.Up = Loc(k, "uUp");
        sky.Top = Loc(k, "uTop"); sky.Horizon = Loc(k, "uHorizon"); sky.Bottom = Loc(k, "uBottom");
        sky.Tint = Loc(k, "uTint"); sky.SunDir = Loc(k, "uSunDir"); sky.SunColor = Loc(k, "uSunColor");
        sky.Fog = Loc(k, "uFog"); sky.FogColor = Loc(k, "uFogColor");
        sky.Grade = Loc(k, "uGrade"); sky.GradeTint = Loc(k, "uGradeTint");
        return new WorldShaders
        {
            World = MakeSet(Shaders.Vertex(false, false), instanced: false, F(Shaders.WorldFragment)),
            Instanced = MakeSet(Shaders.Vertex(true, false), instanced: true, F(Shaders.WorldFragment)),
            Batch = MakeSet(Shaders.Vertex(false, true), instanced: false, F(Shaders.WorldFragment)),
            WorldLit = MakeSet(Shaders.VertexLit(false), instanced: false, F(Shaders.LitFragment)),
            InstancedLit = MakeSet(Shaders.VertexLit(true), instanced: true, F(Shaders.LitFragment)),
            RigLit = MakeSet(Shaders.VertexLit(false, rig: true), instanced: false, F(Shaders.LitFragment)),
            Sky = sky,
        };
    }

    /// <summary>
    /// The attribute tells the compiler that this call fills the fields, which lets the constructor
    /// use it in place of seven assignments.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_world), nameof(_instanced), nameof(_batch), nameof(_worldLit), nameof(_instancedLit), nameof(_rigLit), nameof(_sky))]
    private void UseShaders(WorldShaders w)
    {
        _world = w.World; _instanced = w.Instanced; _batch = w.Batch;
        _worldLit = w.WorldLit; _instancedLit = w.InstancedLit; _rigLit = w.RigLit; _sky = w.Sky;
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    private static ShaderSet MakeSet(string vs, bool instanced, string fs)
    {
        var set = new ShaderSet { Shader = Raylib.LoadShaderFromMemory(vs, fs) };
        // This copies the struct, but Locs is a pointer, so the writes below reach the same table
        // that set.Shader uses.
        var s = set.Shader;
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Loc(s, "mvp");
        // When drawing instances, Raylib reads this slot as the vertex attribute that carries each
        // instance's matrix. The instanced build therefore stores an attribute location where the
        // others store a uniform's.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced ? Raylib.GetShaderLocationAttrib(s, "instanceTransform") : Loc(s, "matModel");
        s.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Loc(s, "colDiffuse");
        set.TexST = Loc(s, "uTexST"); set.Wave = Loc(s, "uWave"); set.Emission = Loc(s, "uEmission");
        set.SunDir = Loc(s, "uSunDir"); set.SunColor = Loc(s, "uSunColor"); set.Ambient = Loc(s, "uAmbient");
        set.CamPos = Loc(s, "uCamPos"); set.Fog = Loc(s, "uFog"); set.FogColor = Loc(s, "uFogColor"); set.Params = Loc(s, "uParams");
        set.Grade = Loc(s, "uGrade"); set.GradeTint = Loc(s, "uGradeTint");
        set.RigModel = Loc(s, "uRigModel"); set.RigMvp = Loc(s, "uRigMvp");
        set.Material = Raylib.LoadMaterialDefault();
        set.Material.Shader = s;
        return set;
    }

    // ---------------- the frame ----------------

    /// <summary>Draws every enabled camera of the world. Call between BeginDrawing and the UI.</summary>
    public void Render(World world, int screenWidth, int screenHeight)
    {
        Stats.Reset();
        _time = (float)world.Clock.UnscaledTime;
        var scene = RenderScene.Of(world);
        UploadMadeAhead();
        UploadNewTerrains(scene);
        // Refills the reused list in drawing order. The indices kept below (lastScreen,
        // withEffects, folded) point into it and hold for this frame only.
        scene.SortedCameras(_cameras);
        var quality = QualitySettings.Current;
        if (scene.PendingPreloads.Count > 0) Preload(scene.PendingPreloads);
        // the world may be drawn smaller than the window and stretched on the way out; the UI is not touched
        float scale = Math.Clamp(RenderScale.Current, RenderScale.Lowest, RenderScale.Highest);
        // A scale of 0.75 turns a 1280x720 window into a 960x540 picture. The floor of 1 keeps a
        // minimised window from asking for an empty texture.
        int sw = Math.Max(1, (int)MathF.Round(screenWidth * scale)), sh = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        bool scaled = sw != screenWidth || sh != screenHeight;
        // When rounding gives back the window's own size, the scale counts as exactly 1 and no
        // stretching pass is needed.
        _scale = scaled ? scale : 1f;
        Stats.Scale = _scale;
        // the off-screen pictures exist from the first frame: the first X-ray or final bullet must not make them
        EnsureSceneTargets(sw, sh);

        // cameras that draw into textures go first, so the screen cameras' UI can show them
        for (int i = 0; i < _cameras.Count; i++)
        {
            // These cameras draw with the plain shaders at full scale: _grade is still null here,
            // since Render clears it at the end of each frame that sets it.
            var cam = _cameras[i];
            if (cam.TargetTexture == null) continue;
            var target = _gpu.Get(cam.TargetTexture);
            Raylib.BeginTextureMode(target);
            DrawCamera(scene, cam, quality, cam.TargetTexture.Width, cam.TargetTexture.Height, 1f);
            Raylib.EndTextureMode();
        }

        int lastScreen = -1, effectCameras = 0, withEffects = -1;
        // Says whether the screen cameras must go through an off-screen picture. Smoothing and
        // stretching both need one to read from; the filter pass may add its own reason below.
        bool effects = quality.AntiAliasing || scaled;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.TargetTexture != null) continue;
            lastScreen = i;
            if (HasEffects(cam, quality)) { effectCameras++; withEffects = i; }
        }
        if (lastScreen < 0)
        {
            Raylib.ClearBackground(RColor.Black);
            RenderStats.Last.CopyFrom(Stats);
            return;
        }
        // a lone grade (the lens) is worked into the shading of every screen camera up to its own, so it
        // needs no off-screen picture and no pass of its own; anything more goes through the filter pass.
        // A smaller picture is stretched by a pass anyway, and the filter rides in that one for less
        int folded = effectCameras == 1 && Foldable(_cameras[withEffects], quality) && (!scaled || quality.AntiAliasing) ? withEffects : -1;
        // Example: camera 0 shows the world and camera 1 a lens with only a grade, at full size
        // without smoothing. Then folded is 1, both cameras shade with the lens's grade, and
        // effects stays false, so they draw straight to the window. With depth of field on as
        // well, folded is -1 and the filter pass takes over.
        if (effectCameras > 0 && folded < 0) effects = true;
        // Black as the grade leaves it, which raised brightness may lift to grey. Uncovered parts
        // of the picture then match what a filter over the whole picture would give.
        var gradeBlack = folded >= 0 ? ToColor(new Vector4(_cameras[folded].ColorAdjust.Apply(Vector3.Zero), 1f)) : RColor.Black;

        if (!effects)
        {
            // what no camera covers is black, as the filter over a cleared picture would leave it
            if (gradeBlack.R + gradeBlack.G + gradeBlack.B > 0) Raylib.ClearBackground(gradeBlack);
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].TargetTexture == null)
                {
                    // The folded camera's grade also covers the cameras beneath it, as a filter
                    // would. With folded at -1 no index passes the test and the grade stays null.
                    _grade = i <= folded ? _cameras[folded].ColorAdjust : null;
                    DrawCamera(scene, _cameras[i], quality, screenWidth, screenHeight, 1f);
                }
        }
        else
        {
            var cur = _sceneA;
            bool presented = false;
            // Cleared once before the first camera. Each camera then draws over what the earlier
            // ones left and clears only its own rectangle, as its flags ask.
            Raylib.BeginTextureMode(cur);
            Raylib.ClearBackground(gradeBlack);
            Raylib.EndTextureMode();
            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if (cam.TargetTexture != null) continue;
                _grade = i <= folded ? _cameras[folded].ColorAdjust : null;
                Raylib.BeginTextureMode(cur);
                DrawCamera(scene, cam, quality, sw, sh, _scale);
                Raylib.EndTextureMode();
                if (i != folded && HasEffects(cam, quality))
                {
                    // the last camera's filter writes straight to the screen, stretching a smaller picture
                    // as it samples it: one full-screen pass fewer
                    if (i == lastScreen && !quality.AntiAliasing)
                    {
                        // The target argument is ignored when writing to the screen, so the source
                        // stands in both places.
                        ApplyEffects(cam, quality, cur, cur, toScreen: true);
                        presented = true;
                        break;
                    }
                    // The filtered picture becomes the base for the cameras that follow. A filter
                    // thus changes its own camera and those below it, but not the ones drawn later
                    // on top.
                    var next = cur.Id == _sceneA.Id ? _sceneB : _sceneA;
                    ApplyEffects(cam, quality, cur, next, toScreen: false);
                    cur = next;
                }
            }
            // Reached without a direct write when smoothing is on, or when the last screen camera
            // has no filter pass of its own to do the stretching.
            if (!presented) Present(cur, quality.AntiAliasing);
        }
        // Must be reset: the next frame's texture cameras draw before anything else sets it.
        _grade = null;
        RenderStats.Last.CopyFrom(Stats);
    }

    // ---------------- uploads ahead of use ----------------

    /// <summary>Uploads the meshes and textures of trees that will be shown later, then forgets them.</summary>
    private void Preload(List<GameObject> roots)
    {
        // A tree may have been destroyed since it was queued, so dead roots are skipped. The list
        // belongs to the scene; clearing it afterwards keeps the same request from running again
        // next frame.
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].IsAlive) PreloadTree(roots[i].Transform);
        roots.Clear();
    }

    /// <summary>
    /// Walks the tree depth first and asks the cache for each mesh and main texture. The returned
    /// handles are dropped, as the upload is the point. Empty mesh and material slots are passed
    /// over.
    /// </summary>
    private void PreloadTree(Dinoscope.Engine.Core.Transform t)
    {
        var comps = t.GameObject.Components;
        for (int c = 0; c < comps.Count; c++)
        {
            if (comps[c] is not MeshRenderer r) continue;
            if (r.Mesh != null) _gpu.Get(r.Mesh);
            var mats = r.SharedMaterials;
            for (int m = 0; m < mats.Length; m++)
                if (mats[m]?.MainTexture is { } tex) _gpu.Get(tex);
        }
        for (int k = 0; k < t.ChildCount; k++) PreloadTree(t.GetChild(k));
    }

    /// <summary>Runs the blur and the image-effect passes once, so the driver has them ready before a camera needs them.</summary>
    private void WarmEffects()
    {
        Raylib.BeginTextureMode(_blurTarget);
        BeginFullScreen(_blur);
        Raylib.SetShaderValue(_blur, _blurTexel, new Vector2(2f / _sceneA.Texture.Width, 2f / _sceneA.Texture.Height), ShaderUniformDataType.Vec2);
        EndFullScreen(_sceneA.Texture.Id);
        Raylib.EndTextureMode();
        // Runs once with the thermal flag at 0 and once at 1, to exercise both settings of the
        // filter. The picture left in _sceneB does not matter, because ApplyEffects clears its
        // target before drawing there.
        for (int thermal = 0; thermal < 2; thermal++)
        {
            Raylib.BeginTextureMode(_sceneB);
            Rlgl.DisableDepthTest();
            BeginFullScreen(_post);
            Raylib.SetShaderValue(_post, _postDof, new Vector4(1, 10f, 2f, 0.5f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_post, _postNearFar, new Vector2(0.1f, 260f), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_post, _postGrade, new Vector4(1, 1, 1, 0), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_post, _postGradeMode, new Vector4(1, thermal, 0, 0), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_post, _postTint, Vector4.One, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValueTexture(_post, _postBlur, _blurTarget.Texture);
            Raylib.SetShaderValueTexture(_post, _postDepth, _sceneA.Depth);
            EndFullScreen(_sceneA.Texture.Id);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Depth of field counts only when both the camera and the quality level allow it. ApplyEffects
    /// makes the same test, and the two must agree.
    /// </summary>
    private static bool HasEffects(Camera cam, QualityLevel q) =>
        cam.ColorAdjust.Enabled || (cam.DepthOfField.Enabled && q.DepthOfField);

    // the thermal palette is not affine: over blended surfaces it must see the finished picture
    private static bool Foldable(Camera cam, QualityLevel q) =>
        cam.ColorAdjust.Enabled && cam.ColorAdjust.Mode == ColorAdjustMode.Grade && !(cam.DepthOfField.Enabled && q.DepthOfField);

    private void EnsureSceneTargets(int w, int h)
    {
        // An id of 0 means the targets have not been made yet. Otherwise they are remade only when
        // the size changes, which includes a change of render scale.
        if (_sceneW == w && _sceneH == h && _sceneA.Id != 0) return;
        if (_sceneA.Id != 0) { UnloadSceneTarget(_sceneA); UnloadSceneTarget(_sceneB); Raylib.UnloadRenderTexture(_blurTarget); }
        _sceneA = LoadSceneTarget(w, h);
        _sceneB = LoadSceneTarget(w, h);
        // For a 1280x720 picture this is 320x180. Nothing reads depth from the blurred copy, so an
        // ordinary Raylib target will do, and it is freed by Raylib's own call rather than
        // UnloadSceneTarget.
        _blurTarget = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        Raylib.SetTextureFilter(_blurTarget.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_blurTarget.Texture, TextureWrap.Clamp);
        _sceneW = w;
        _sceneH = h;
        // Comes last because it draws into all three targets just made.
        WarmEffects();
    }

    /// <summary>A colour texture with a depth texture (not a renderbuffer), so effects can read depth.</summary>
    private static RenderTexture2D LoadSceneTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        // The false asks for a texture instead of a renderbuffer. ApplyEffects samples it to find
        // how far each pixel is.
        uint depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // An incomplete target is logged and still returned, so the game goes on running.
        if (!Rlgl.FramebufferComplete(fbo)) Log.Error("renderer: off-screen target is incomplete");
        Rlgl.DisableFramebuffer();
        var rt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    /// <summary>
    /// Frees by hand the three objects that LoadSceneTarget made by hand. Callers check first that
    /// the id is not 0.
    /// </summary>
    private static void UnloadSceneTarget(RenderTexture2D rt)
    {
        Rlgl.UnloadTexture(rt.Texture.Id);
        Rlgl.UnloadTexture(rt.Depth.Id);
        Rlgl.UnloadFramebuffer(rt.Id);
    }

    // ---------------- one camera ----------------

    private void DrawCamera(RenderScene scene, Camera cam, QualityLevel quality, int targetWidth, int targetHeight, float scale)
    {
        Stats.Cameras++;
        UseShaders(_grade != null ? _graded : _plain);
        // Raylib collects quads and draws them later. Anything still waiting must go out before
        // the viewport and matrices change, or it would be drawn with this camera's.
        Rlgl.DrawRenderBatchActive();
        Vector4 pr = cam.PixelRect;
        // Scales the camera's rectangle to the smaller picture. A width and height of at least 1
        // keep the aspect ratio below from dividing by zero.
        if (scale != 1f) pr = new Vector4(MathF.Round(pr.X * scale), MathF.Round(pr.Y * scale), MathF.Max(1f, MathF.Round(pr.Z * scale)), MathF.Max(1f, MathF.Round(pr.W * scale)));
        int vx = (int)pr.X, vy = (int)pr.Y, vw = (int)pr.Z, vh = (int)pr.W;
        Rlgl.Viewport(vx, vy, vw, vh);
        // Clearing ignores the viewport but obeys the scissor, so without it a camera with a small
        // rectangle would wipe the whole target.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);

        var env = scene.Environment;
        float far = MathF.Min(cam.FarClipPlane, quality.DrawDistance);
        // Keeps the near plane in front of the far one even when the draw distance is cut very
        // short.
        float near = MathF.Min(cam.NearClipPlane, far * 0.5f);
        _fogOn = env.Fog && cam.UseFog;
        // Fog ends no farther than the far plane and starts at 95% of its end at the latest: with
        // an end of 200, the start is at most 190. The range between them thus keeps some width
        // whenever the end is above 0.
        _fogEnd = MathF.Min(env.FogEndDistance * quality.FogScale, far);
        _fogStart = MathF.Min(env.FogStartDistance * quality.FogScale, _fogEnd * 0.95f);
        _camPos = cam.Transform.Position;
        // a zoomed view magnifies: detail distances shrink with the field of view (60 degrees is 1)
        _lodScale = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 170f) * MathX.Deg2Rad * 0.5f) / MathF.Tan(30f * MathX.Deg2Rad);
        scene.GetSun(out var sunDir, out var sunColor);
        // A vector of almost no length cannot be normalised without giving NaN, so light then
        // falls straight down.
        sunDir = sunDir.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDir) : -Vector3.UnitY;

        // Skybox clears to black and leaves the colour to DrawSky. SolidColor clears to the
        // camera's background. DepthOnly keeps the picture beneath and forgets only its depth, so
        // this camera draws on top of it.
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.SolidColor:
                var bg = cam.BackgroundColor;
                // A clear does not run through a shader, so the grade is worked out here on the
                // CPU. Alpha passes through unchanged.
                if (_grade != null) bg = new Vector4(_grade.Apply(Rgb(bg)), bg.W);
                Rlgl.ClearColor(B(bg.X), B(bg.Y), B(bg.Z), B(bg.W));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                // The clear call wipes colour and depth together; masking colour off limits it to
                // depth.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Matrix4x4 view = cam.WorldToCameraMatrix;
        Matrix4x4 proj = Camera.Projection(cam.FieldOfView, vw / (float)vh, near, far);
        // The engine and Raylib lay their matrices out the other way round, so each is transposed
        // when handed over. The frustum below is built from the engine's own layout, view first
        // and then projection.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        var frustum = Frustum.FromViewProjection(view * proj);

        // Uniforms belong to a shader program, so each of the six sets has to be told the same
        // light, fog and grade.
        SetFrameUniforms(_world, env, sunDir, sunColor);
        SetFrameUniforms(_instanced, env, sunDir, sunColor);
        SetFrameUniforms(_batch, env, sunDir, sunColor);
        SetFrameUniforms(_worldLit, env, sunDir, sunColor);
        SetFrameUniforms(_instancedLit, env, sunDir, sunColor);
        SetFrameUniforms(_rigLit, env, sunDir, sunColor);
        // The build may have changed and the last camera restored blending and culling, so what
        // Use remembers no longer holds.
        _lastMaterialId = -1;
        _lastSet = null;

        Collect(scene, cam, frustum, quality, far);
        _opaque.AsSpan(0, _opaqueCount).Sort(NearFirst);
        _blended.AsSpan(0, _blendedCount).Sort(FarFirst);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < _opaqueCount; i++) DrawItemNow(ref _opaque[i], cam);
        // the sky goes in after opaque things, at the far plane: covered pixels are skipped by the depth test
        if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSky(cam, env, sunDir, sunColor);
        // Blended surfaces are tested against depth but do not write it, or a near one would hide
        // others behind it. This has to follow DrawSky, which turns depth writing back on.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _blendedCount; i++) DrawItemNow(ref _blended[i], cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // let go of references so destroyed objects can be collected
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_blended, 0, _blendedCount);

        // Puts back what Raylib had set up, so that whatever is drawn next, such as the UI, finds
        // its own matrices and the full target.
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private void SetFrameUniforms(ShaderSet s, RenderEnvironment env, Vector3 sunDir, Vector4 sunColor)
    {
        var sh = s.Shader;
        Raylib.SetShaderValue(sh, s.SunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, s.SunColor, new Vector3(sunColor.X, sunColor.Y, sunColor.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, s.Ambient, new Vector3(env.AmbientLight.X, env.AmbientLight.Y, env.AmbientLight.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, s.CamPos, _camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, s.Fog, new Vector4(_fogOn ? 1 : 0, _fogStart, _fogEnd, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, s.FogColor, new Vector3(env.FogColor.X, env.FogColor.Y, env.FogColor.Z), ShaderUniformDataType.Vec3);
        // Wave height 0 for ordinary meshes. A water item sets its own values just before its draw
        // and puts the zeros back after it.
        Raylib.SetShaderValue(sh, s.Wave, Vector4.Zero, ShaderUniformDataType.Vec4);
        SetGrade(sh, s.Grade, s.GradeTint);
    }

    /// <summary>
    /// Without a grade the plain build is in use and there is nothing to set.
    /// </summary>
    private void SetGrade(Shader sh, int grade, int tint)
    {
        var g = _grade;
        if (g == null) return;
        Raylib.SetShaderValue(sh, grade, new Vector4(g.Brightness, g.Contrast, g.Saturation, g.HueShift), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, tint, g.Tint, ShaderUniformDataType.Vec4);
    }

    private void DrawSky(Camera cam, RenderEnvironment env, Vector3 sunDir, Vector4 sunColor)
    {
        var sky = env.Skybox;
        var t = cam.Transform;
        // Half the height of the view at distance 1. At 60 degrees it is 0.577, and with a 16:9
        // aspect the right axis gets the length 1.026, so forward, right and up together span the
        // view's corners.
        float th = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        Raylib.SetShaderValue(_sky.Shader, _sky.Forward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky.Shader, _sky.Right, t.Right * th * cam.Aspect, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky.Shader, _sky.Up, t.Up * th, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky.Shader, _sky.Top, Rgb(sky.GetColor(EMaterial.TopColorProperty)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky.Shader, _sky.Horizon, Rgb(sky.GetColor(EMaterial.HorizonColorProperty)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky.Shader, _sky.Bottom, Rgb(sky.GetColor(EMaterial.BottomColorProperty)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky.Shader, _sky.Tint, sky.GetColor(EMaterial.TintProperty) * sky.Color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sky.Shader, _sky.SunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky.Shader, _sky.SunColor, Rgb(sunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky.Shader, _sky.Fog, new Vector4(env.Fog ? 1 : 0, 0, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sky.Shader, _sky.FogColor, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        SetGrade(_sky.Shader, _sky.Grade, _sky.GradeTint);
        Rlgl.DisableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Blending and culling were just changed outside Use, so the next item must set its
        // material afresh.
        _lastMaterialId = -1;
        BeginFullScreen(_sky.Shader);
        // Needs the depth test that DrawCamera left on: the quad lies almost at the far plane and
        // loses to any nearer pixel.
        EndFullScreen(_white.Id, SkyDepth);
        Rlgl.EnableDepthMask();
        Stats.DrawCalls++;
    }

    /// <summary>
    /// Only one pair is kept, so a second BeginFullScreen before the matching EndFullScreen would
    /// overwrite the matrices to be restored.
    /// </summary>
    private Matrix4x4 _fsProjection, _fsModelView;

    /// <summary>
    /// Starts a pass over the whole viewport: binds the shader with clip-space matrices. Extra samplers
    /// must be set after this call (a batch flush forgets them), then <see cref="EndFullScreen"/> draws.
    /// </summary>
    private void BeginFullScreen(Shader shader)
    {
        // Sends out waiting quads first; otherwise they would be drawn with the identity matrices
        // and the new shader.
        Rlgl.DrawRenderBatchActive();
        _fsProjection = Rlgl.GetMatrixProjection();
        _fsModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.BeginShaderMode(shader);
    }

    // clip-space depth of the sky: just in front of the far plane
    private const float SkyDepth = 0.99999f;

    /// <summary>
    /// With identity matrices the corners are clip positions, and -1 to 1 fills the viewport. They
    /// run counter-clockwise, so the quad survives back-face culling. It is flushed while the
    /// shader and matrices are still bound, and only then is the former state put back.
    /// </summary>
    private void EndFullScreen(uint texture, float depth = 0f)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, depth);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, depth);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, depth);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, depth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.SetMatrixProjection(_fsProjection);
        Rlgl.SetMatrixModelView(_fsModelView);
    }

    /// <summary>
    /// Tested after each mesh, so at least one goes up per frame and a large one may overrun. With
    /// meshes of 2 ms each, the first leaves 2 &lt; 3 and the loop goes on; after the second it
    /// stands at 4 and stops.
    /// </summary>
    private const double MadeAheadBudgetMs = 3.0;

    /// <summary>
    /// Copies the ground made ahead for the next scene a few milliseconds' worth a frame, while the loading
    /// screen is up, so the scene's first frame finds it on the GPU.
    /// </summary>
    private void UploadMadeAhead()
    {
        // 0 means the clock has not started. It starts with the first mesh taken, so an empty
        // queue costs no timing call.
        long start = 0;
        while (TerrainRenderer.TryTakeMadeMesh(out var mesh))
        {
            if (start == 0) start = System.Diagnostics.Stopwatch.GetTimestamp();
            _gpu.Get(mesh);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= MadeAheadBudgetMs) break;
        }
    }

    /// <summary>Builds and uploads every terrain made since the last frame, shown or not, while its scene is loading.</summary>
    private void UploadNewTerrains(RenderScene scene)
    {
        var fresh = scene.NewTerrains;
        for (int i = 0; i < fresh.Count; i++)
        {
            var chunks = fresh[i].GetChunks();
            for (int c = 0; c < chunks.Count; c++) _gpu.Get(chunks[c].Mesh);
        }
        // The list is the scene's own; emptying it here makes each terrain pass through once.
        fresh.Clear();
    }

    // ---------------- gathering ----------------

    private void Collect(RenderScene scene, Camera cam, in Frustum frustum, QualityLevel quality, float far)
    {
        _opaqueCount = _blendedCount = 0;
        // Must run before the loop over the renderers, which relies on _rigged to leave out what a
        // body already draws.
        CollectRigs(scene, cam, frustum);
        var rs = scene.MeshRenderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            var mesh = r.Mesh;
            if (mesh == null || !cam.DrawsLayer(r.GameObject.Layer)) continue;
            var b = r.WorldBounds;
            // upload even what is out of view, so turning around never stalls on an upload
            if (!frustum.Intersects(b)) { Stats.CulledObjects++; _gpu.Get(mesh); continue; }
            Stats.VisibleObjects++;
            float d = MathF.Sqrt(b.SqrDistance(_camPos));
            var world = r.Transform.LocalToWorld;
            bool rigged = _rigged.Count > 0 && _rigged.Contains(r);
            // its skin is in the body's draw; its own copy stays warm for the X-ray look
            if (rigged) _gpu.Get(mesh);
            // Submesh 0 of a rigged member is part of the body's merged mesh and would be drawn
            // twice. Its other submeshes still go one by one.
            for (int s = rigged ? 1 : 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.MaterialForSlot(s) ?? _defaultMaterial;
                if (Batching && DrawsNothing(mat)) continue;
                AddItem(mat.IsTransparent, new DrawItem { Kind = ItemKind.Mesh, Dist = d, Mesh = mesh, Submesh = s, Material = mat, World = world });
            }
        }
        var terrains = scene.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (!cam.DrawsLayer(t.GameObject.Layer)) continue;
            var world = t.Transform.LocalToWorld;
            var chunks = t.GetChunks();
            var mat = t.MaterialTemplate ?? _defaultMaterial;
            for (int c = 0; c < chunks.Count; c++)
            {
                // Chunk bounds are local to the terrain, so they are moved into the world before
                // the test. All chunks of a terrain share its one material.
                var b = chunks[c].LocalBounds.Transformed(world);
                if (!frustum.Intersects(b)) { Stats.CulledObjects++; _gpu.Get(chunks[c].Mesh); continue; }
                Stats.VisibleObjects++;
                AddItem(mat.IsTransparent, new DrawItem { Kind = ItemKind.Mesh, Dist = MathF.Sqrt(b.SqrDistance(_camPos)), Mesh = chunks[c].Mesh, Material = mat, World = world });
            }
        }
        var props = scene.Props;
        for (int i = 0; i < props.Count; i++)
        {
            var p = props[i];
            if (p.Mesh == null || p.Count == 0 || !cam.DrawsLayer(p.GameObject.Layer)) continue;
            // A field's own limit wins when it is above 0; otherwise the quality level decides.
            // Either way nothing is drawn past the far plane.
            float maxD = p.MaxDistance > 0 ? p.MaxDistance : quality.PropDistance;
            maxD = MathF.Min(maxD, far);
            float density = p.Thinnable ? quality.PropDensity : 1f;
            var cells = p.GetCells();
            var mat = p.Material ?? _defaultMaterial;
            // opaque cells of one field draw as one instanced call per mesh: culling stays per cell, and
            // the depth test makes their order free. Blended ones keep their own place in the far-first order.
            bool merge = Batching && !mat.IsTransparent;
            _propRuns.Clear();
            for (int c = 0; c < cells.Count; c++)
            {
                var cell = cells[c];
                float d = MathF.Sqrt(cell.Bounds.SqrDistance(_camPos));
                if (d > maxD || !frustum.Intersects(cell.Bounds))
                {
                    Stats.CulledObjects++;
                    // Prepares the matrices of cells out of view too, so that turning towards them
                    // does not do the work all at once.
                    PropMatrices(cell);
                    if (p.LodMesh != null) _gpu.Get(p.LodMesh);
                    continue;
                }
                // Thinning keeps the first part of the cell's list: 10 instances at density 0.25
                // give ceil(2.5) = 3. The count later slices the cell's matrices, so it relies on
                // cells that are not empty and a density of at most 1.
                int n = Math.Max(1, (int)MathF.Ceiling(cell.Instances.Length * density));
                Stats.VisibleObjects++;
                // far cells take the plainer mesh: at that distance the facets are a few pixels and fogged
                var mesh = p.LodMesh != null && d * _lodScale > p.LodDistance ? p.LodMesh : p.Mesh;
                if (merge) _propRuns.Add((d, cell, n, mesh == p.LodMesh));
                else AddItem(mat.IsTransparent, new DrawItem { Kind = ItemKind.Props, Dist = d, Mesh = mesh, Material = mat, Source = PropMatrices(cell), Count = n });
            }
            // Empty when no cell is visible, and also when merging is off, since the cells were
            // then added one by one above.
            if (_propRuns.Count == 0) continue;
            _propRuns.Sort(NearRunFirst);
            AddPropRun(p, p.Mesh, mat, lod: false);
            if (p.LodMesh != null) AddPropRun(p, p.LodMesh, mat, lod: true);
        }
        // The 1000 added to water's distance places it early in the far-first order: water 30 away
        // sorts as 1030 and is drawn before a trail 200 away, which then blends over it.
        var waters = scene.Waters;
        for (int i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if (!cam.DrawsLayer(w.GameObject.Layer)) continue;
            var b = w.WorldBounds;
            if (!frustum.Intersects(b)) { Stats.CulledObjects++; continue; }
            Stats.VisibleObjects++;
            // water is a big plane: sort it by its surface height rather than its nearest point
            AddItem(true, new DrawItem { Kind = ItemKind.Water, Dist = MathF.Sqrt(b.SqrDistance(_camPos)) + 1000f, Mesh = w.Mesh, Material = w.Material ?? _defaultWater, World = w.Transform.LocalToWorld, Source = w });
        }
        var trails = scene.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            // A single point spans no segment, so there is no ribbon to draw yet.
            if (t.PositionCount < 2 || !cam.DrawsLayer(t.GameObject.Layer)) continue;
            var b = t.WorldBounds;
            if (!frustum.Intersects(b)) { Stats.CulledObjects++; continue; }
            Stats.VisibleObjects++;
            AddItem(true, new DrawItem { Kind = ItemKind.Trail, Dist = MathF.Sqrt(b.SqrDistance(_camPos)), Material = t.SharedMaterial ?? _defaultMaterial, Source = t });
        }
        var motes = scene.Motes;
        for (int i = 0; i < motes.Count; i++)
        {
            var m = motes[i];
            if (m.Count == 0 || !cam.DrawsLayer(m.GameObject.Layer)) continue;
            var b = m.WorldBounds;
            if (!frustum.Intersects(b)) { Stats.CulledObjects++; continue; }
            Stats.VisibleObjects++;
            AddItem(true, new DrawItem { Kind = ItemKind.Motes, Dist = MathF.Sqrt(b.SqrDistance(_camPos)), Material = m.SharedMaterial ?? _defaultMaterial, Source = m });
        }
    }

    /// <summary>
    /// Finds, per body, the members that can share one draw this time: alive, shown by this camera, with the
    /// mesh they had when the batch was made and the same opaque per-vertex material. The body is culled by
    /// the box around them; the rest of each member (and any member left out) goes the usual way.
    /// </summary>
    private void CollectRigs(RenderScene scene, Camera cam, in Frustum frustum)
    {
        // Emptied even when batching is off, so that Collect then draws each member in full.
        _rigged.Clear();
        if (!Batching) return;
        var rigs = scene.Rigs;
        for (int k = 0; k < rigs.Count; k++)
        {
            var rig = rigs[k];
            var members = rig.Members;
            if (members.Count < 2) continue;
            var b = RigFor(rig);
            EMaterial? mat = null;
            int on = 0;
            long tris = 0;
            var box = default(Bounds);
            for (int i = 0; i < b.Count; i++)
            {
                var r = members[i];
                var mesh = b.Meshes[i];
                // The merged mesh is a copy taken when the batch was made. A member whose mesh was
                // swapped or edited since no longer matches that copy, so it is left out and drawn
                // from its current mesh. Slots pair up by index, so rig.Members must keep at least
                // b.Count entries.
                bool ok = mesh != null && r.IsActiveAndEnabled && ReferenceEquals(r.Mesh, mesh) && mesh.Version == b.Versions[i]
                    && cam.DrawsLayer(r.GameObject.Layer);
                if (ok)
                {
                    var m0 = r.MaterialForSlot(0) ?? _defaultMaterial;
                    // The first member with an opaque, untextured material decides for the body.
                    // With materials A, A, B the two A members share the draw and B goes
                    // separately. A see-through first member leaves mat null, fails the comparison
                    // and is left out.
                    if (mat == null && !m0.IsTransparent && PerVertex(m0)) mat = m0;
                    ok = ReferenceEquals(m0, mat);
                }
                b.On[i] = ok;
                if (!ok) continue;
                b.Models[i] = Matrix4x4.Transpose(r.Transform.LocalToWorld);
                var wb = r.WorldBounds;
                // The box starts from the first included member, because growing it from a default
                // one would pull in the world's origin.
                if (on == 0) box = wb; else box.Encapsulate(wb);
                on++;
                tris += b.Triangles[i];
            }
            // Sharing one draw gains nothing for a single member. Nothing was added to _rigged
            // yet, so Collect draws it as usual.
            if (on < 2) continue;
            for (int i = 0; i < b.Count; i++) if (b.On[i]) _rigged.Add(members[i]);
            // The members are already in _rigged, so Collect leaves out their first submesh too.
            // That is right, since the box around all of them is out of view. The merged mesh is
            // still uploaded, ready for when it returns.
            if (!frustum.Intersects(box)) { _gpu.Get(b.Merged); continue; }
            AddItem(false, new DrawItem { Kind = ItemKind.Rig, Dist = MathF.Sqrt(box.SqrDistance(_camPos)), Mesh = b.Merged, Material = mat, Source = b, Count = (int)tris });
        }
    }

    /// <summary>
    /// Builds the merged mesh on first use and hands back the same batch from then on. A change in
    /// a member's mesh does not rebuild it; CollectRigs drops that member from the shared draw
    /// instead.
    /// </summary>
    private RigBatch RigFor(RenderRig rig)
    {
        if (_rigs.TryGetValue(rig, out var b)) return b;
        // bodies come and go within a level: forget the batches of the destroyed ones
        if (_rigs.Count >= 16) ForgetDeadRigs();
        var members = rig.Members;
        // RigBones caps how many matrices the batch hands to the shader. Members beyond it never
        // enter the batch and are drawn by Collect.
        int n = Math.Min(members.Count, Shaders.RigBones);
        if (members.Count > n) Log.Warn($"renderer: {rig.GameObject.Name} has {members.Count} bone meshes; past {n} they draw one by one");
        b = new RigBatch
        {
            Meshes = new EMesh?[n], Versions = new int[n], Triangles = new int[n], On = new bool[n],
            Models = new Matrix4x4[n], Mvps = new Matrix4x4[n], Count = n,
        };
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<Vector4>(); var uv = new List<Vector2>();
        var idx = new List<int>();
        var map = new Dictionary<int, int>();
        for (int i = 0; i < n; i++)
        {
            var mesh = members[i].Mesh;
            if (mesh == null || mesh.SubMeshCount == 0) continue;
            b.Meshes[i] = mesh;
            b.Versions[i] = mesh.Version;
            var tris = mesh.GetTriangles(0);
            b.Triangles[i] = tris.Length / 3;
            Vector3[] p = mesh.Positions, nn = mesh.Normals;
            Vector4[] cc = mesh.Colors;
            // Vertex numbers start over in each mesh, so the map holds for one member only.
            map.Clear();
            for (int t = 0; t < tris.Length; t++)
            {
                int src = tris[t];
                // A vertex is copied the first time a triangle names it and reused after that. If
                // 100 vertices are merged already, a next mesh beginning with triangle 0, 1, 2
                // gets 100, 101, 102.
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = pos.Count;
                    map[src] = dst;
                    pos.Add(p[src]);
                    nrm.Add(src < nn.Length ? nn[src] : Vector3.UnitY);
                    col.Add(src < cc.Length ? cc[src] : Vector4.One);
                    // Overwrites the mesh's own texture coordinates with the bone number. Nothing
                    // is lost, as CollectRigs admits only untextured materials.
                    uv.Add(new Vector2(i, 0));
                }
                idx.Add(dst);
            }
        }
        b.Merged = new EMesh(rig.GameObject.Name + " body")
        {
            Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray(), Uvs = uv.ToArray(), Triangles = idx.ToArray(),
        };
        _rigs[rig] = b;
        return b;
    }

    private void ForgetDeadRigs()
    {
        // The dead keys are copied to a list first, so the table is not changed while it is being
        // searched.
        foreach (var dead in _rigs.Keys.Where(static k => !k.IsAlive || !k.GameObject.IsAlive).ToList()) _rigs.Remove(dead);
    }

    /// <summary>Gathers the instances of the visible cells drawn with <paramref name="mesh"/>, nearest cell first.</summary>
    private void AddPropRun(InstancedProps p, EMesh mesh, EMaterial mat, bool lod)
    {
        int total = 0;
        float nearest = float.MaxValue;
        for (int i = 0; i < _propRuns.Count; i++)
            if (_propRuns[i].Lod == lod) { total += _propRuns[i].Count; nearest = MathF.Min(nearest, _propRuns[i].Dist); }
        // Every visible cell may have taken the other mesh; then there is nothing to add.
        if (total == 0) return;
        var key = (p, mesh);
        // One buffer per field and mesh, replaced only when too small and made with room for the
        // field's Count. Its contents last until the next camera gathers, which is enough because
        // each camera draws its items first.
        if (!_propBatches.TryGetValue(key, out var buf) || buf.Length < total)
            _propBatches[key] = buf = new Matrix4x4[Math.Max(total, p.Count)];
        int at = 0;
        for (int i = 0; i < _propRuns.Count; i++)
        {
            var run = _propRuns[i];
            if (run.Lod != lod) continue;
            // Takes the first Count matrices of the cell, as thinning decided. Runs of 3 and 5
            // land at 0 and 3 and give a total of 8.
            PropMatrices(run.Cell).AsSpan(0, run.Count).CopyTo(buf.AsSpan(at));
            at += run.Count;
        }
        AddItem(false, new DrawItem { Kind = ItemKind.Props, Dist = nearest, Mesh = mesh, Material = mat, Source = buf, Count = total });
    }

    private void AddItem(bool blended, in DrawItem item)
    {
        if (blended)
        {
            if (_blendedCount == _blended.Length) Array.Resize(ref _blended, _blended.Length * 2);
            _blended[_blendedCount++] = item;
        }
        else
        {
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = item;
        }
    }

    // ---------------- drawing ----------------

    private void DrawItemNow(ref DrawItem it, Camera cam)
    {
        // Every item is added with a material: the gatherers fall back to a default one, and a rig
        // is added only once two members agree on theirs.
        var mat = it.Material!;
        switch (it.Kind)
        {
            case ItemKind.Mesh:
            case ItemKind.Water:
            {
                var gpu = _gpu.Get(it.Mesh!);
                // Compared as unsigned, so a negative index fails the test as well as one past the
                // end.
                if ((uint)it.Submesh >= (uint)gpu.Parts.Length) return;
                var parts = gpu.Parts[it.Submesh];
                if (parts.Length == 0) return;
                var set = it.Kind != ItemKind.Water && PerVertex(mat) ? _worldLit : _world;
                Use(set, mat);
                if (it.Kind == ItemKind.Water)
                {
                    var w = (WaterRenderer)it.Source!;
                    // The second value is the wave number: a length of 4 gives 6.283 / 4 = 1.57.
                    // Lengths under 0.5 count as 0.5, which also avoids dividing by zero.
                    Raylib.SetShaderValue(_world.Shader, _world.Wave,
                        new Vector4(w.WaveHeight, MathF.Tau / MathF.Max(0.5f, w.WaveLength), w.WaveSpeed, _time), ShaderUniformDataType.Vec4);
                    // Water without a material shares _defaultWater, so its own colour is written
                    // over the one Use just set. Forgetting the material id makes the next item
                    // set its colour again instead of inheriting this one.
                    if (w.Material == null)
                    {
                        _world.Material.Maps[0].Color = ToColor(Colors.WithAlpha(w.Color, w.Alpha));
                        _lastMaterialId = -1;
                    }
                }
                var m = Matrix4x4.Transpose(it.World);
                // A submesh with too many vertices for 16-bit indices was split on upload, and
                // each piece needs its own draw.
                for (int p = 0; p < parts.Length; p++)
                {
                    Raylib.DrawMesh(parts[p], set.Material, m);
                    Stats.DrawCalls++;
                }
                Stats.Triangles += gpu.Triangles[it.Submesh];
                if (it.Kind == ItemKind.Water)
                    Raylib.SetShaderValue(_world.Shader, _world.Wave, Vector4.Zero, ShaderUniformDataType.Vec4);
                break;
            }
            case ItemKind.Props:
            {
                var gpu = _gpu.Get(it.Mesh!);
                if (gpu.Parts.Length == 0 || gpu.Parts[0].Length == 0) return;
                var mats = (Matrix4x4[])it.Source!;
                var iset = PerVertex(mat) ? _instancedLit : _instanced;
                Use(iset, mat);
                // Draws the first piece of the first submesh, so a prop's mesh should be a single
                // submesh that fits in one piece.
                var part = gpu.Parts[0][0];
                fixed (Matrix4x4* pm = mats) Raylib.DrawMeshInstanced(part, iset.Material, pm, it.Count);
                Stats.DrawCalls++;
                Stats.Instances += it.Count;
                // Widened before multiplying: 3,000 triangles times 1,000,000 instances would
                // overflow an int.
                Stats.Triangles += (long)gpu.Triangles[0] * it.Count;
                break;
            }
            case ItemKind.Rig:
            {
                var gpu = _gpu.Get(it.Mesh!);
                if (gpu.Parts.Length == 0 || gpu.Parts[0].Length == 0) return;
                var b = (RigBatch)it.Source!;
                Use(_rigLit, mat);
                // the same products, in the same order, as a draw of one bone
                Matrix4x4 xf = Rlgl.GetMatrixTransform(), view = Rlgl.GetMatrixModelview(), proj = Rlgl.GetMatrixProjection();
                for (int i = 0; i < b.Count; i++)
                    b.Mvps[i] = b.On[i] ? Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixMultiply(b.Models[i], xf), view), proj) : BehindTheEye;
                // Matrix arrays are written to whichever program is bound, so the shader has to be
                // enabled first. The draw below can pass an identity matrix because each bone's
                // placement is already in these arrays.
                Rlgl.EnableShader(_rigLit.Shader.Id);
                fixed (Matrix4x4* pm = b.Models) Rlgl.SetUniformMatrices(_rigLit.RigModel, pm, b.Count);
                fixed (Matrix4x4* pv = b.Mvps) Rlgl.SetUniformMatrices(_rigLit.RigMvp, pv, b.Count);
                var parts = gpu.Parts[0];
                for (int p = 0; p < parts.Length; p++)
                {
                    Raylib.DrawMesh(parts[p], _rigLit.Material, Matrix4x4.Identity);
                    Stats.DrawCalls++;
                }
                Stats.Triangles += it.Count;
                break;
            }
            case ItemKind.Trail:
                DrawTrail((TrailRenderer)it.Source!, mat, cam);
                break;
            case ItemKind.Motes:
                DrawMotes((MoteCloud)it.Source!, mat, cam);
                break;
        }
    }

    /// <summary>A cell's instance matrices in Raylib's layout, made once.</summary>
    private Matrix4x4[] PropMatrices(PropCell cell)
    {
        if (_propMatrices.TryGetValue(cell, out var mats)) return mats;
        mats = new Matrix4x4[cell.Instances.Length];
        for (int i = 0; i < mats.Length; i++) mats[i] = Matrix4x4.Transpose(cell.Instances[i]);
        _propMatrices[cell] = mats;
        return mats;
    }

    /// <summary>
    /// An alpha-blended surface whose colour is fully clear leaves every pixel as it was (it writes no
    /// depth either): the organ slot of a body outside the X-ray look. Water is not one: its edges gain alpha.
    /// </summary>
    private static bool DrawsNothing(EMaterial mat)
    {
        if (mat.Shader != ShaderKind.Transparent || !mat.IsTransparent) return false;
        var c = mat.Color;
        if (mat.TryGetColor(EMaterial.TintProperty, out var tint)) c *= tint;
        // Tests alpha as the byte that would be drawn: 0.001 gives 0.255 + 0.5, which truncates to
        // 0, so the surface is skipped.
        return B(c.W) == 0;
    }

    /// <summary>Untextured standard and unlit surfaces take the per-vertex shaders.</summary>
    private static bool PerVertex(EMaterial mat) =>
        mat.MainTexture == null && mat.Shader is ShaderKind.Standard or ShaderKind.Unlit or ShaderKind.Transparent;

    /// <summary>Sets shader, blending, culling and the material's uniforms (skipped when unchanged).</summary>
    private void Use(ShaderSet set, EMaterial mat)
    {
        // The version catches a material edited since its last use. Blending and culling are part
        // of what is skipped, so code that changes them elsewhere must reset _lastMaterialId or
        // restore them itself.
        if (ReferenceEquals(_lastSet, set) && _lastMaterialId == mat.Id && _lastMaterialVersion == mat.Version) return;
        _lastSet = set;
        _lastMaterialId = mat.Id;
        _lastMaterialVersion = mat.Version;
        // Waiting quads must be drawn with the old blending and culling before these change.
        Rlgl.DrawRenderBatchActive();
        var kind = mat.Shader;
        float mode = kind switch
        {
            ShaderKind.Unlit or ShaderKind.Additive or ShaderKind.Sky => 1,
            ShaderKind.XRay => 2,
            ShaderKind.Water => 3,
            _ => 0,
        };
        Rlgl.SetBlendMode(kind is ShaderKind.XRay or ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
        // Water shows from below as well as above, so it is drawn two-sided whatever its material
        // says.
        if (mat.DoubleSided || kind == ShaderKind.Water) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        var c = mat.Color;
        if (mat.TryGetColor(EMaterial.TintProperty, out var tint)) c *= tint;
        set.Material.Maps[0].Color = ToColor(c);
        var tex = mat.MainTexture;
        set.Material.Maps[0].Texture = tex != null ? _gpu.Get(tex) : _white;
        var sh = set.Shader;
        Vector2 sc = mat.MainTextureScale, off = mat.MainTextureOffset;
        Raylib.SetShaderValue(sh, set.TexST, new Vector4(sc.X, sc.Y, off.X, off.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, set.Emission, mat.EmissionColor, ShaderUniformDataType.Vec4);
        // an added surface takes only the grade's linear part: the pixel beneath brings the rest
        float added = kind is ShaderKind.XRay or ShaderKind.Additive ? 1 : 0;
        Raylib.SetShaderValue(sh, set.Params, new Vector4(mode, mat.GetFloat("_RimPower", 2f), added, 0), ShaderUniformDataType.Vec4);
    }

    /// <summary>Every mote of a cloud as a camera-facing diamond, in one batch.</summary>
    private void DrawMotes(MoteCloud cloud, EMaterial mat, Camera cam)
    {
        Use(_batch, mat);
        var t = cam.Transform;
        Vector3 right = t.Right, up = t.Up;
        // Batched quads do not read the set's material, so the colour travels with each vertex.
        var col = ToColor(cloud.Color * mat.Color);
        Vector2 sc = Vector2.One, off = Vector2.Zero;
        BeginQuads(_white.Id);
        int drawn = 0;
        // Motes past the end of the fog are skipped. Comparing squared distances saves the root
        // for those left out.
        float far2 = _fogOn ? _fogEnd * _fogEnd : float.MaxValue;
        for (int i = 0; i < cloud.Count; i++)
        {
            if (cloud.GetSize(i) <= 0f) continue;
            Vector3 p = cloud.GetPosition(i);
            float d2 = Vector3.DistanceSquared(p, _camPos);
            if (d2 > far2) continue;
            float s = cloud.DrawnSize(i, MathF.Sqrt(d2), cam.FieldOfView);
            if (s <= 0f) continue;
            Vector3 r = right * s, u = up * s;
            // The corners run bottom, right, top, left, each s away from the centre, so the
            // diamond is 2s across.
            Vert(p - u, 0, 0, col, sc, off); Vert(p + r, 1, 0, col, sc, off);
            Vert(p + u, 1, 1, col, sc, off); Vert(p - r, 0, 1, col, sc, off);
            drawn++;
        }
        EndQuads(drawn);
    }

    private void DrawTrail(TrailRenderer t, EMaterial mat, Camera cam)
    {
        int n = t.PositionCount;
        if (n < 2) return;
        Use(_batch, mat);
        double now = t.GameObject.World.Clock.Time;
        // the vertex shader applies the material's scale and offset; the trail gives plain 0–1 coordinates
        Vector2 sc = Vector2.One, off = Vector2.Zero;
        var tex = mat.MainTexture;
        BeginQuads(tex != null ? _gpu.Get(tex).Id : _white.Id);
        Vector4 baseColor = mat.Color;
        // head (newest) is the last point; u runs 0 at the head to 1 at the tail
        Vector3 prevL = default, prevR = default;
        float prevU = 0;
        RColor prevC = default;
        for (int i = n - 1; i >= 0; i--)
        {
            Vector3 p = t.GetPosition(i);
            // The neighbours on either side give the ribbon's direction. At the ends one of them
            // is the point itself: with 3 points, i = 2 uses points 2 and 1.
            Vector3 a = t.GetPosition(Math.Min(n - 1, i + 1)), b = t.GetPosition(Math.Max(0, i - 1));
            Vector3 tangent = a - b;
            Vector3 toCam = _camPos - p;
            // At right angles to both the trail and the line to the camera, which turns the
            // ribbon's flat side to the viewer. If the two are parallel, or points coincide, the
            // product vanishes and the X axis stands in.
            Vector3 side = Vector3.Cross(tangent, toCam);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
            // 0 when new, 1 at the end of the trail's time. The floor of 0.01 guards against a
            // time of 0.
            float age = Math.Clamp(t.GetAge(i, now) / MathF.Max(0.01f, t.Time), 0f, 1f);
            float width = MathX.LerpUnclamped(t.StartWidth, t.EndWidth, age);
            Vector3 l = p - side * width * 0.5f, r = p + side * width * 0.5f;
            // With 5 points, i = 4 gives 0, i = 2 gives 0.5 and i = 0 gives 1. At least two points
            // are needed here, or this would divide by zero.
            float u = (n - 1 - i) / (float)(n - 1);
            var col = ToColor(Vector4.Lerp(t.StartColor, t.EndColor, age) * baseColor);
            // The head has no point before it; each later one closes a quad with the edge kept
            // from the previous round. So n points make n - 1 quads.
            if (i < n - 1)
            {
                Vert(prevL, prevU, 0, prevC, sc, off); Vert(l, u, 0, col, sc, off);
                Vert(r, u, 1, col, sc, off); Vert(prevR, prevU, 1, prevC, sc, off);
            }
            prevL = l; prevR = r; prevU = u; prevC = col;
        }
        EndQuads(n - 1);
    }

    /// <summary>Starts a batch of two-sided quads in the batch shader, with <paramref name="texture"/> bound.</summary>
    private void BeginQuads(uint texture)
    {
        Raylib.BeginShaderMode(_batch.Shader);
        Rlgl.SetTexture(texture);
        Rlgl.DisableBackfaceCulling();
        // quads: beginning triangles would drop the texture just set from the batch
        Rlgl.Begin(DrawMode.Quads);
    }

    private void EndQuads(int quads)
    {
        // The quads are only drawn at the flush, so it must come while the shader, texture and
        // culling set by BeginQuads still hold.
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += quads * 2;
    }

    private static void Vert(Vector3 p, float u, float v, RColor c, Vector2 sc, Vector2 off)
    {
        // Colour and texture coordinates come first, because Vertex3f stores the vertex with
        // whichever were set last.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u * sc.X + off.X, v * sc.Y + off.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---------------- image effects ----------------

    private void ApplyEffects(Camera cam, QualityLevel quality, RenderTexture2D src, RenderTexture2D dst, bool toScreen)
    {
        var dof = cam.DepthOfField;
        bool dofOn = dof.Enabled && quality.DepthOfField;
        if (dofOn)
        {
            Raylib.BeginTextureMode(_blurTarget);
            BeginFullScreen(_blur);
            // A step of two source pixels, measured in texture coordinates.
            Raylib.SetShaderValue(_blur, _blurTexel, new Vector2(1f / src.Texture.Width * 2f, 1f / src.Texture.Height * 2f), ShaderUniformDataType.Vec2);
            EndFullScreen(src.Texture.Id);
            Raylib.EndTextureMode();
            Stats.DrawCalls++;
        }
        var ca = cam.ColorAdjust;
        // Writing to the screen needs no target: the caller has ended its texture mode, so the
        // window is bound.
        if (!toScreen)
        {
            Raylib.BeginTextureMode(dst);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableDepthTest();
        BeginFullScreen(_post);
        // The same near and far planes as in DrawCamera. The filter gets them along with a depth
        // picture made with those planes, so the two places must change together.
        float far = MathF.Min(cam.FarClipPlane, quality.DrawDistance);
        float near = MathF.Min(cam.NearClipPlane, far * 0.5f);
        Raylib.SetShaderValue(_post, _postDof, new Vector4(dofOn ? 1 : 0, dof.FocusDistance(cam), dof.FocalSize, dof.Aperture), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_post, _postNearFar, new Vector2(near, far), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_post, _postGrade, new Vector4(ca.Brightness, ca.Contrast, ca.Saturation, ca.HueShift), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_post, _postGradeMode, new Vector4(ca.Enabled ? 1 : 0, ca.Mode == ColorAdjustMode.Thermal ? 1 : 0, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_post, _postTint, ca.Tint, ShaderUniformDataType.Vec4);
        // The sampler is given a texture even when depth of field is off and the blur was not
        // refreshed; the flag in _postDof tells the shader so.
        Raylib.SetShaderValueTexture(_post, _postBlur, _blurTarget.Texture.Id != 0 ? _blurTarget.Texture : _white);
        Raylib.SetShaderValueTexture(_post, _postDepth, src.Depth);
        EndFullScreen(src.Texture.Id);
        if (!toScreen) Raylib.EndTextureMode();
        Stats.DrawCalls++;
    }

    private void Present(RenderTexture2D src, bool smooth)
    {
        // Plain values stay with the shader program, so unlike extra samplers they may be set
        // before BeginFullScreen.
        Raylib.SetShaderValue(_present, _presentTexel, new Vector2(1f / src.Texture.Width, 1f / src.Texture.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_present, _presentSmooth, smooth ? 1f : 0f, ShaderUniformDataType.Float);
        Rlgl.DisableDepthTest();
        BeginFullScreen(_present);
        EndFullScreen(src.Texture.Id);
        Stats.DrawCalls++;
    }

    /// <summary>Lets go of what the scene before left behind: its meshes and textures on the GPU, its prop cells.</summary>
    public void DropStale()
    {
        _gpu.DropStale();
        // Both tables are keyed by objects of the scene and would keep the old one in memory.
        // Cells still in use get their matrices again when next gathered.
        _propMatrices.Clear();
        _propBatches.Clear();
        // the bodies still standing keep their batches: making them again would stall a frame and leave
        // their first GPU copies behind
        ForgetDeadRigs();
        _rigged.Clear();
        Array.Clear(_opaque);
        Array.Clear(_blended);
    }

    public int CachedMeshes => _gpu.MeshCount;
    public int CachedTextures => _gpu.TextureCount;

    /// <summary>
    /// Frees GPU objects, so it must run while the window is still open. The shaders go too, so the
    /// renderer cannot draw afterwards.
    /// </summary>
    public void Unload()
    {
        _gpu.Unload();
        if (_sceneA.Id != 0) { UnloadSceneTarget(_sceneA); UnloadSceneTarget(_sceneB); Raylib.UnloadRenderTexture(_blurTarget); }
        // Sets the ids back to 0, the mark for targets that do not exist, so they are not freed
        // twice.
        _sceneA = _sceneB = default;
        foreach (var s in _plain.All.Concat(_graded.All).Concat(new[] { _blur, _post, _present })) Raylib.UnloadShader(s);
    }

    /// <summary>
    /// Rounds to the nearest byte and clamps: 0.5 becomes 128, 1.2 would be 306 and becomes 255,
    /// and negative values become 0.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
    private static RColor ToColor(Vector4 c) => new(B(c.X), B(c.Y), B(c.Z), B(c.W));
    private static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);
}
