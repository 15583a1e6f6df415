using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>
/// Something drawn with materials. <see cref="SharedMaterials"/> are shared with every renderer that uses
/// them: a change shows on all. The first read of <see cref="Materials"/> (or <see cref="Material"/>) gives
/// this renderer its own copies, which from then on are also what <see cref="SharedMaterials"/> returns.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = Array.Empty<Material?>();
    private bool _ownCopies;

    public Material?[] SharedMaterials
    {
        get => _materials;
        set { _materials = value ?? Array.Empty<Material?>(); _ownCopies = false; }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones on first use.</summary>
    public Material?[] Materials
    {
        get
        {
            MakeOwnCopies();
            return _materials;
        }
        set
        {
            _materials = value ?? Array.Empty<Material?>();
            _ownCopies = true;
        }
    }

    public Material? Material
    {
        get
        {
            MakeOwnCopies();
            return _materials.Length > 0 ? _materials[0] : null;
        }
        set
        {
            SharedMaterial = value;
            _ownCopies = true;
        }
    }

    /// <summary>The material of a slot; the last one serves extra submeshes, as usual.</summary>
    public Material? MaterialForSlot(int slot) =>
        _materials.Length == 0 ? null : _materials[Math.Min(slot, _materials.Length - 1)];

    private void MakeOwnCopies()
    {
        if (_ownCopies) return;
        _ownCopies = true;
        var copies = new Material?[_materials.Length];
        for (int i = 0; i < copies.Length; i++) copies[i] = _materials[i] is { } m ? new Material(m) : null;
        _materials = copies;
    }

    /// <summary>Box around what is drawn, in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    public int Layer => GameObject.Layer;
}

/// <summary>Draws a mesh with one material per submesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private RenderScene? _scene;
    private Bounds _worldBounds;
    private int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;

    public Mesh? Mesh { get; set; }
    /// <summary>Never moves: candidate for merging at scene build (<see cref="StaticBatching"/>).</summary>
    public bool IsStatic { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Mesh;
            if (m == null) return new Bounds { Center = Transform.Position };
            var t = Transform;
            if (t.Version != _boundsTransformVersion || m.Version != _boundsMeshVersion || !ReferenceEquals(m, _boundsMesh))
            {
                _worldBounds = m.Bounds.Transformed(t.LocalToWorld);
                _boundsTransformVersion = t.Version;
                _boundsMeshVersion = m.Version;
                _boundsMesh = m;
            }
            return _worldBounds;
        }
    }

    public override void OnEnable()
    {
        _scene = RenderScene.Of(GameObject.World);
        RenderScene.Add(_scene.MeshRenderers, this);
    }

    public override void OnDisable() => _scene?.MeshRenderers.Remove(this);

    /// <summary>A child object with a mesh renderer (the common way content builds scenes).</summary>
    public static MeshRenderer Create(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}

public enum LightType { Directional, Point }

/// <summary>A light; the first enabled directional one is the sun (its forward is the light's direction).</summary>
public sealed class Light : Behaviour
{
    private RenderScene? _scene;
    public LightType Type { get; set; } = LightType.Directional;
    public Vector4 Color { get; set; } = Colors.White;
    public float Intensity { get; set; } = 1f;

    public override void OnEnable()
    {
        _scene = RenderScene.Of(GameObject.World);
        RenderScene.Add(_scene.Lights, this);
    }

    public override void OnDisable() => _scene?.Lights.Remove(this);
}

/// <summary>
/// A ribbon left behind a moving object. Points older than <see cref="Time"/> seconds fade away; the width
/// goes from <see cref="StartWidth"/> at the head to <see cref="EndWidth"/> at the tail, and the texture
/// runs once along the whole trail times the material's "_MainTex" scale.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private RenderScene? _scene;
    private Vector3[] _points = new Vector3[64];
    private double[] _times = new double[64];
    private int _start, _count;
    private Bounds _bounds;

    public float Time { get; set; } = 5f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 0f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public Vector4 StartColor { get; set; } = Colors.White;
    public Vector4 EndColor { get; set; } = Colors.White;
    public bool Emitting { get; set; } = true;
    /// <summary>Bumped whenever the points change.</summary>
    public int Version { get; private set; }
    public int PositionCount => _count;

    /// <summary>Point i from the tail (oldest, 0) to the head, and its age in seconds.</summary>
    public Vector3 GetPosition(int i) => _points[(_start + i) % _points.Length];
    public float GetAge(int i, double now) => (float)(now - _times[(_start + i) % _times.Length]);

    public override Bounds WorldBounds => _bounds;

    public void Clear()
    {
        _start = _count = 0;
        _bounds = new Bounds { Center = Transform.Position };
        Version++;
    }

    public override void OnEnable()
    {
        _scene = RenderScene.Of(GameObject.World);
        RenderScene.Add(_scene.Trails, this);
    }

    public override void OnDisable() => _scene?.Trails.Remove(this);

    public override void LateUpdate()
    {
        double now = GameObject.World.Clock.Time;
        // age out the tail
        int before = _count;
        while (_count > 0 && now - _times[_start] > Time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (Emitting)
        {
            Vector3 p = Transform.Position;
            if (_count == 0 || Vector3.DistanceSquared(p, _points[(_start + _count - 1) % _points.Length]) >= MinVertexDistance * MinVertexDistance)
                Push(p, now);
        }
        if (before != _count || Emitting) RecomputeBounds();
    }

    private void Push(Vector3 p, double t)
    {
        if (_count == _points.Length)
        {
            // grow, unrolling the ring
            var np = new Vector3[_points.Length * 2];
            var nt = new double[_points.Length * 2];
            for (int i = 0; i < _count; i++) { np[i] = _points[(_start + i) % _points.Length]; nt[i] = _times[(_start + i) % _points.Length]; }
            _points = np; _times = nt; _start = 0;
        }
        int k = (_start + _count) % _points.Length;
        _points[k] = p;
        _times[k] = t;
        _count++;
        Version++;
    }

    private void RecomputeBounds()
    {
        if (_count == 0) { _bounds = new Bounds { Center = Transform.Position }; return; }
        var b = new Bounds { Center = GetPosition(0) };
        for (int i = 1; i < _count; i++) b.Encapsulate(GetPosition(i));
        b.Extents += new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
        _bounds = b;
    }
}

/// <summary>
/// Terrain from a heightmap, drawn in square chunks of <see cref="ChunkCells"/> cells so that chunks out of
/// view are skipped. Every chunk shares <see cref="MaterialTemplate"/>: assigning another material switches
/// the whole terrain at once. Vertex colours come from <see cref="ColorRamp"/> (height, slope 0–1, position).
/// </summary>
public sealed class TerrainRenderer : Behaviour
{
    private RenderScene? _scene;
    private float[] _heights = Array.Empty<float>();
    private int _nx, _nz;
    private float _cell = 1f;
    private List<TerrainChunk>? _chunks;
    private int _builtVersion = -1;

    public Material? MaterialTemplate { get; set; }
    /// <summary>Cells per chunk side.</summary>
    public int ChunkCells { get; set; } = 32;
    /// <summary>Local offset of sample (0, 0).</summary>
    public Vector3 Origin { get; set; }
    /// <summary>Called for every facet when the chunks are built, which may be on a worker thread: it must only read.</summary>
    public Func<float, float, Vector3, Vector4>? ColorRamp { get; set; }
    public int Version { get; private set; }
    public int SamplesX => _nx;
    public int SamplesZ => _nz;
    public float CellSize => _cell;
    public Vector2 Size => new((_nx - 1) * _cell, (_nz - 1) * _cell);

    /// <summary>Heights row by row (x fastest), the same layout the terrain collider takes.</summary>
    public void SetHeights(float[] heights, int samplesX, int samplesZ, float cellSize)
    {
        if (heights == null || samplesX < 2 || samplesZ < 2 || heights.Length != samplesX * samplesZ || !(cellSize > 0))
        {
            Log.Warn($"terrain '{GameObject.Name}': heightmap {samplesX}x{samplesZ} with {heights?.Length ?? 0} samples, cell {cellSize}, is not usable; ignored");
            return;
        }
        _heights = heights;
        _nx = samplesX;
        _nz = samplesZ;
        _cell = cellSize;
        Version++;
    }

    public float GetSample(int x, int z) => _nx == 0 ? 0f : _heights[Math.Clamp(x, 0, _nx - 1) + Math.Clamp(z, 0, _nz - 1) * _nx];

    /// <summary>Height at a local x/z, bilinear between samples (local to the object, including Origin).</summary>
    public float SampleLocalHeight(float x, float z)
    {
        if (_nx == 0) return 0f;
        float fx = (x - Origin.X) / _cell, fz = (z - Origin.Z) / _cell;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        float tx = fx - ix, tz = fz - iz;
        float h00 = GetSample(ix, iz), h10 = GetSample(ix + 1, iz), h01 = GetSample(ix, iz + 1), h11 = GetSample(ix + 1, iz + 1);
        return Origin.Y + MathX.LerpUnclamped(MathX.LerpUnclamped(h00, h10, tx), MathX.LerpUnclamped(h01, h11, tx), tz);
    }

    /// <summary>World height of the terrain under a world x/z.</summary>
    public float SampleHeight(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        return Transform.TransformPoint(new Vector3(local.X, SampleLocalHeight(local.X, local.Z), local.Z)).Y;
    }

    /// <summary>The chunks, rebuilt when the heights or colours change.</summary>
    public IReadOnlyList<TerrainChunk> GetChunks()
    {
        if (_chunks != null && _builtVersion == Version) return _chunks;
        _chunks = BuildChunks();
        _builtVersion = Version;
        return _chunks;
    }

    /// <summary>Call after editing the heights array in place, or to re-colour.</summary>
    public void MarkChanged() => Version++;

    private List<TerrainChunk> BuildChunks()
    {
        var ramp = ColorRamp ?? DefaultRamp;
        int cc = Math.Clamp(ChunkCells, 4, 90);
        if (_nx >= 2 && Made.TryGetValue(_heights, out var made))
        {
            Made.Remove(_heights);
            if (made.Nx == _nx && made.Nz == _nz && made.Cell == _cell && made.Origin == Origin && made.ChunkCells == cc
                && made.Ramp.Equals(ramp) && made.Name == GameObject.Name)
            {
                ChunksMadeAhead = true;
                return made.Chunks;
            }
        }
        return Build(GameObject.Name, _heights, _nx, _nz, _cell, Origin, cc, ramp);
    }

    private sealed record MadeChunks(int Nx, int Nz, float Cell, Vector3 Origin, int ChunkCells,
        Func<float, float, Vector3, Vector4> Ramp, string Name, List<TerrainChunk> Chunks);

    // chunks made ahead, by the heights they were made from; each is taken once, by the terrain that wants them
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<float[], MadeChunks> Made = new();

    /// <summary>True once this terrain's chunks came from <see cref="Prepare"/> rather than its own build.</summary>
    public bool ChunksMadeAhead { get; private set; }

    /// <summary>Set by a backend that draws terrains: without one, nothing is made ahead.</summary>
    public static bool Drawn { get; set; }

    /// <summary>
    /// Makes, on any thread, the chunks a terrain named <paramref name="name"/> with these settings will want at
    /// its first drawing, so that a scene's first frame does not build its ground. A terrain whose settings
    /// turn out different builds its own, the same way.
    /// </summary>
    public static void Prepare(string name, float[] heights, int samplesX, int samplesZ, float cellSize, Vector3 origin,
        int chunkCells, Func<float, float, Vector3, Vector4>? ramp)
    {
        if (!Drawn || heights == null || samplesX < 2 || samplesZ < 2 || heights.Length != samplesX * samplesZ || !(cellSize > 0)) return;
        if (Made.TryGetValue(heights, out _)) return;
        ramp ??= DefaultRamp;
        int cc = Math.Clamp(chunkCells, 4, 90);
        var chunks = Build(name, heights, samplesX, samplesZ, cellSize, origin, cc, ramp);
        Made.AddOrUpdate(heights, new MadeChunks(samplesX, samplesZ, cellSize, origin, cc, ramp, name, chunks));
        for (int i = 0; i < chunks.Count; i++) MadeToUpload.Enqueue(chunks[i].Mesh);
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<Mesh> MadeToUpload = new();

    /// <summary>
    /// The next mesh made ahead by <see cref="Prepare"/>, for a backend to copy to the GPU a few a frame
    /// while the screen before the scene is still up.
    /// </summary>
    public static bool TryTakeMadeMesh(out Mesh mesh) => MadeToUpload.TryDequeue(out mesh!);

    private static List<TerrainChunk> Build(string name, float[] heights, int nx, int nz, float cell, Vector3 origin, int cc,
        Func<float, float, Vector3, Vector4> ramp)
    {
        var list = new List<TerrainChunk>();
        if (nx < 2) return list;
        var b = new MeshBuilder();
        for (int cz = 0; cz < nz - 1; cz += cc)
            for (int cx = 0; cx < nx - 1; cx += cc)
            {
                b.Clear();
                int ex = Math.Min(cx + cc, nx - 1), ez = Math.Min(cz + cc, nz - 1);
                for (int z = cz; z < ez; z++)
                    for (int x = cx; x < ex; x++)
                    {
                        Vector3 p00 = P(x, z), p10 = P(x + 1, z), p01 = P(x, z + 1), p11 = P(x + 1, z + 1);
                        bool flip = ((x + z) & 1) == 1;
                        if (flip) { Tri(b, p11, p10, p00, ramp); Tri(b, p11, p00, p01, ramp); }
                        else { Tri(b, p01, p11, p10, ramp); Tri(b, p01, p10, p00, ramp); }
                    }
                var mesh = b.ToMesh($"{name} chunk {cx / cc},{cz / cc}");
                list.Add(new TerrainChunk(mesh, mesh.Bounds));
            }
        return list;

        Vector3 P(int x, int z) => origin + new Vector3(x * cell, heights[Math.Clamp(x, 0, nx - 1) + Math.Clamp(z, 0, nz - 1) * nx], z * cell);
    }

    private static void Tri(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Func<float, float, Vector3, Vector4> ramp)
    {
        Vector3 n = Vector3.Cross(c1 - a, c2 - a);
        float slope = n.LengthSquared() > 0 ? 1f - MathF.Abs(Vector3.Normalize(n).Y) : 0f;
        Vector3 centre = (a + c1 + c2) / 3f;
        b.Color = ramp(centre.Y, slope, centre);
        b.Triangle(a, c1, c2, new Vector2(a.X, a.Z) * 0.1f, new Vector2(c1.X, c1.Z) * 0.1f, new Vector2(c2.X, c2.Z) * 0.1f);
    }

    /// <summary>Sand low, grass, rock on steep faces, a little variation per facet.</summary>
    public static Vector4 DefaultRamp(float height, float slope, Vector3 p)
    {
        float n = Frac(MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.547f) * 0.08f - 0.04f;
        Vector4 sand = Colors.Rgb(0.76f, 0.70f, 0.50f), grass = Colors.Rgb(0.33f, 0.52f, 0.22f);
        Vector4 dry = Colors.Rgb(0.50f, 0.55f, 0.28f), rock = Colors.Rgb(0.47f, 0.44f, 0.40f);
        Vector4 c = height < 0.6f ? sand : Colors.Lerp(grass, dry, (height - 4f) / 12f);
        if (height >= 0.6f && height < 1.2f) c = Colors.Lerp(sand, c, (height - 0.6f) / 0.6f);
        c = Colors.Lerp(c, rock, (slope - 0.35f) * 4f);
        return new Vector4(c.X + n, c.Y + n, c.Z + n, 1f);
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    public override void Awake() => RenderScene.Of(GameObject.World).NewTerrains.Add(this);

    public override void OnEnable()
    {
        _scene = RenderScene.Of(GameObject.World);
        RenderScene.Add(_scene.Terrains, this);
    }

    public override void OnDisable() => _scene?.Terrains.Remove(this);

    public override void OnDestroy() => RenderScene.Of(GameObject.World).NewTerrains.Remove(this);
}

/// <summary>One piece of a terrain: its mesh and local box.</summary>
public sealed record TerrainChunk(Mesh Mesh, Bounds LocalBounds);

/// <summary>A flat water plane centred on its object, with a gentle wave; drawn translucent after opaque things.</summary>
public sealed class WaterRenderer : Behaviour
{
    private RenderScene? _scene;
    private Mesh? _mesh;
    private Vector2 _builtSize;
    private int _builtCells;

    public Vector2 Size { get; set; } = new(100, 100);
    public int Cells { get; set; } = 24;
    public Vector4 Color { get; set; } = Colors.Rgb(0.18f, 0.42f, 0.55f);
    public float Alpha { get; set; } = 0.72f;
    public float WaveHeight { get; set; } = 0.12f;
    public float WaveLength { get; set; } = 9f;
    public float WaveSpeed { get; set; } = 1f;
    /// <summary>Optional material; when null the renderer uses a water material made from Color and Alpha.</summary>
    public Material? Material { get; set; }

    public Mesh Mesh
    {
        get
        {
            if (_mesh == null || _builtSize != Size || _builtCells != Cells)
            {
                var b = new MeshBuilder();
                b.PlaneGrid(Size.X, Size.Y, Math.Clamp(Cells, 1, 128), Math.Clamp(Cells, 1, 128));
                _mesh = b.ToMesh($"{GameObject.Name} water");
                _builtSize = Size;
                _builtCells = Cells;
            }
            return _mesh;
        }
    }

    public Bounds WorldBounds
    {
        get
        {
            var b = Mesh.Bounds;
            b.Extents += new Vector3(0, WaveHeight, 0);
            return b.Transformed(Transform.LocalToWorld);
        }
    }

    public override void OnEnable()
    {
        _scene = RenderScene.Of(GameObject.World);
        RenderScene.Add(_scene.Waters, this);
    }

    public override void OnDisable() => _scene?.Waters.Remove(this);
}

/// <summary>
/// Many copies of one mesh with one material (trees, rocks, grass), drawn together. Instances are world
/// matrices; they are grouped in square cells of <see cref="CellSize"/> so cells out of view are skipped,
/// and the quality preset thins them (<see cref="QualityLevel.PropDensity"/>) and limits their distance.
/// </summary>
public sealed class InstancedProps : Behaviour
{
    private RenderScene? _scene;
    private readonly List<Matrix4x4> _instances = new();
    private List<PropCell>? _cells;
    private int _cellsVersion = -1;

    public Mesh? Mesh { get; set; }
    /// <summary>A plainer mesh of the same size for cells past <see cref="LodDistance"/>; null draws <see cref="Mesh"/> everywhere.</summary>
    public Mesh? LodMesh { get; set; }
    public float LodDistance { get; set; }
    public Material? Material { get; set; }
    public float CellSize { get; set; } = 48f;
    /// <summary>Farthest distance drawn; 0 uses the quality preset's prop distance.</summary>
    public float MaxDistance { get; set; }
    /// <summary>Thinned by the quality preset (false for props that matter for play).</summary>
    public bool Thinnable { get; set; } = true;
    public int Version { get; private set; }
    public int Count => _instances.Count;
    public Matrix4x4 this[int i] => _instances[i];

    public void Add(Matrix4x4 world) { _instances.Add(world); Version++; }

    public void Add(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public void Clear() { _instances.Clear(); Version++; }

    /// <summary>The instances by cell; each cell's list is ordered so a density prefix is an even thinning.</summary>
    public IReadOnlyList<PropCell> GetCells()
    {
        if (_cells != null && _cellsVersion == Version && ReferenceEquals(_cellsMesh, Mesh)) return _cells;
        var byCell = new Dictionary<(int, int), List<Matrix4x4>>();
        float cs = MathF.Max(1f, CellSize);
        foreach (var m in _instances)
        {
            var key = ((int)MathF.Floor(m.M41 / cs), (int)MathF.Floor(m.M43 / cs));
            if (!byCell.TryGetValue(key, out var l)) byCell[key] = l = new List<Matrix4x4>();
            l.Add(m);
        }
        var cells = new List<PropCell>();
        Bounds local = Mesh?.Bounds ?? default;
        foreach (var kv in byCell)
        {
            var list = kv.Value;
            // a fixed shuffle spreads any prefix evenly over the cell
            var rng = new Random(kv.Key.Item1 * 73856093 ^ kv.Key.Item2 * 19349663);
            for (int i = list.Count - 1; i > 0; i--)
            {
                int j = rng.Next(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
            var arr = list.ToArray();
            var b = local.Transformed(arr[0]);
            for (int i = 1; i < arr.Length; i++) b.Encapsulate(local.Transformed(arr[i]));
            cells.Add(new PropCell(arr, b));
        }
        _cells = cells;
        _cellsVersion = Version;
        _cellsMesh = Mesh;
        return cells;
    }

    private Mesh? _cellsMesh;

    public override void OnEnable()
    {
        _scene = RenderScene.Of(GameObject.World);
        RenderScene.Add(_scene.Props, this);
    }

    public override void OnDisable() => _scene?.Props.Remove(this);
}

public sealed record PropCell(Matrix4x4[] Instances, Bounds Bounds);
