using System.Numerics;
using Dinoscope.Engine.Core;
using Raylib_cs;
using EMesh = Dinoscope.Engine.Rendering.Mesh;
using ETexture = Dinoscope.Engine.Rendering.Texture2D;
using ERenderTexture = Dinoscope.Engine.Rendering.RenderTexture;

namespace Dinoscope.Desktop.Rendering;

/// <summary>A mesh on the GPU: per submesh, one or more pieces of at most 65,535 vertices.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh[][] Parts = Array.Empty<Raylib_cs.Mesh[]>();
    public int[] Triangles = Array.Empty<int>();
    public int Version = -1;
    public int LastUse;
}

/// <summary>
/// Uploads engine meshes and textures on first use and again when their Version changes; owns the render
/// targets of render textures. Winding is reversed on upload: the game's front faces run clockwise, OpenGL's
/// counter-clockwise (the mirror between the two handednesses).
/// </summary>
internal sealed unsafe class GpuCache
{
    private const int MaxVertices = 65535;
    // by id, not by the engine object: holding the meshes and textures here would keep every scene's alive
    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<int, GpuTexture> _textures = new();
    private readonly Dictionary<string, GpuTarget> _targets = new();
    private readonly List<int> _scratch = new();
    private readonly List<int> _stale = new();
    private readonly List<string> _staleTargets = new();
    private readonly SceneSweep _sweep;

    private sealed class GpuTarget
    {
        public RenderTexture2D Target;
        public int Width, Height, Version, LastUse;
    }

    private sealed class GpuTexture
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public int LastUse;
    }

    public GpuCache(SceneSweep sweep) { _sweep = sweep; }

    public GpuMesh Get(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var gpu) && gpu.Version == mesh.Version)
        {
            gpu.LastUse = _sweep.Frame;
            return gpu;
        }
        gpu ??= new GpuMesh();
        Release(gpu);
        Upload(mesh, gpu);
        gpu.Version = mesh.Version;
        gpu.LastUse = _sweep.Frame;
        _meshes[mesh.Id] = gpu;
        return gpu;
    }

    private static void Release(GpuMesh gpu)
    {
        foreach (var parts in gpu.Parts)
            foreach (var p in parts)
                Raylib.UnloadMesh(p);
        // Emptied so that a second Release finds nothing to free twice.
        gpu.Parts = Array.Empty<Raylib_cs.Mesh[]>();
    }

    private void Upload(EMesh mesh, GpuMesh gpu)
    {
        var pos = mesh.Positions; var nrm = mesh.Normals; var col = mesh.Colors; var uv = mesh.Uvs;
        int subs = mesh.SubMeshCount;
        gpu.Parts = new Raylib_cs.Mesh[subs][];
        gpu.Triangles = new int[subs];
        // source vertex -> piece vertex, by array rather than a dictionary: a scene's ground is a quarter of a
        // million vertices, and hashing each of them held its first frame
        if (_map.Length < pos.Length)
        {
            _map = new int[Math.Max(pos.Length, _map.Length * 2)];
            Array.Fill(_map, -1);
        }
        var pieces = new List<Raylib_cs.Mesh>();
        for (int s = 0; s < subs; s++)
        {
            pieces.Clear();
            var tris = mesh.GetTriangles(s);
            gpu.Triangles[s] = tris.Length / 3;
            ClearMap();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if (_sources.Count + 3 > MaxVertices)
                {
                    pieces.Add(Build(pos, nrm, col, uv, _sources, _scratch, mesh.IsDynamic));
                    ClearMap();
                }
                // reversed winding for OpenGL
                Add(tris[t]); Add(tris[t + 2]); Add(tris[t + 1]);
            }
            if (_scratch.Count > 0) pieces.Add(Build(pos, nrm, col, uv, _sources, _scratch, mesh.IsDynamic));
            gpu.Parts[s] = pieces.ToArray();
        }
    }

    // every entry is -1 between uses: only the ones a piece touched are reset
    private int[] _map = Array.Empty<int>();
    private readonly List<int> _sources = new();

    private void ClearMap()
    {
        for (int i = 0; i < _sources.Count; i++) _map[_sources[i]] = -1;
        _sources.Clear();
        _scratch.Clear();
    }

    private void Add(int src)
    {
        int dst = _map[src];
        if (dst < 0) { dst = _sources.Count; _map[src] = dst; _sources.Add(src); }
        _scratch.Add(dst);
    }

    private static Raylib_cs.Mesh Build(Vector3[] pos, Vector3[] nrm, Vector4[] col, Vector2[] uv,
        List<int> sources, List<int> idx, bool dynamic)
    {
        var m = new Raylib_cs.Mesh { VertexCount = sources.Count, TriangleCount = idx.Count / 3 };
        m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocTexCoords(); m.AllocIndices();
        var v = m.VerticesAs<Vector3>(); var n = m.NormalsAs<Vector3>(); var c = m.ColorsAs<byte>(); var t = m.TexCoordsAs<Vector2>();
        for (int d = 0; d < sources.Count; d++)
        {
            int s = sources[d];
            v[d] = pos[s];
            n[d] = s < nrm.Length ? nrm[s] : Vector3.UnitY;
            Vector4 cc = s < col.Length ? col[s] : Vector4.One;
            c[d * 4] = B(cc.X); c[d * 4 + 1] = B(cc.Y); c[d * 4 + 2] = B(cc.Z); c[d * 4 + 3] = B(cc.W);
            // the game's v runs up the picture; texture rows are uploaded bottom-up to match
            t[d] = s < uv.Length ? uv[s] : Vector2.Zero;
        }
        var ix = m.IndicesAs<ushort>();
        for (int i = 0; i < idx.Count; i++) ix[i] = (ushort)idx[i];
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step: 0.5 gives 128. Values outside 0 to 1 are clamped, so
    /// 1.2 gives 255.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public Raylib_cs.Texture2D Get(ETexture tex)
    {
        if (_textures.TryGetValue(tex.Id, out var e))
        {
            e.LastUse = _sweep.Frame;
            if (e.Version == tex.Version) return e.Gpu;
            UploadPixels(tex, e.Gpu.Id, update: true);
            e.Version = tex.Version;
            return e.Gpu;
        }
        uint id = UploadPixels(tex, 0, update: false);
        var gpu = new Raylib_cs.Texture2D { Id = id, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(gpu, tex.Filter == Dinoscope.Engine.Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, tex.Wrap == Dinoscope.Engine.Rendering.TextureWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _textures[tex.Id] = new GpuTexture { Gpu = gpu, Version = tex.Version, LastUse = _sweep.Frame };
        return gpu;
    }

    private static uint UploadPixels(ETexture tex, uint id, bool update)
    {
        // Four bytes per pixel, RGBA.
        int row = tex.Width * 4;
        var flipped = new byte[tex.Pixels.Length];
        // Row order is turned over: in a picture 3 rows high, row 0 lands in row 2 and row 1
        // stays.
        for (int y = 0; y < tex.Height; y++)
            Buffer.BlockCopy(tex.Pixels, y * row, flipped, (tex.Height - 1 - y) * row, row);
        fixed (byte* p = flipped)
        {
            if (update)
            {
                Rlgl.UpdateTexture(id, 0, 0, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, p);
                return id;
            }
            return Rlgl.LoadTexture(p, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
    }

    /// <summary>The target of a render texture, made (or remade after a resize) on demand.</summary>
    public RenderTexture2D Get(ERenderTexture rt)
    {
        if (_targets.TryGetValue(rt.Key, out var e) && e.Version == rt.Version && e.Width == rt.Width && e.Height == rt.Height)
        {
            e.LastUse = _sweep.Frame;
            return e.Target;
        }
        if (e != null) Raylib.UnloadRenderTexture(e.Target);
        var target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        _targets[rt.Key] = new GpuTarget { Target = target, Width = rt.Width, Height = rt.Height, Version = rt.Version, LastUse = _sweep.Frame };
        RenderTextureRegistry.Set(rt.Key, target.Texture);
        return target;
    }

    public void Unload()
    {
        foreach (var e in _meshes.Values) Release(e);
        _meshes.Clear();
        foreach (var e in _textures.Values) Rlgl.UnloadTexture(e.Gpu.Id);
        _textures.Clear();
        foreach (var kv in _targets)
        {
            Raylib.UnloadRenderTexture(kv.Value.Target);
            RenderTextureRegistry.Remove(kv.Key);
        }
        _targets.Clear();
    }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>Frees the GPU copies of meshes and textures the current scene has not used since it arrived.</summary>
    public void DropStale()
    {
        _stale.Clear();
        foreach (var (id, gpu) in _meshes) if (_sweep.IsStale(gpu.LastUse)) _stale.Add(id);
        foreach (int id in _stale) { Release(_meshes[id]); _meshes.Remove(id); }
        _stale.Clear();
        foreach (var (id, t) in _textures) if (_sweep.IsStale(t.LastUse)) _stale.Add(id);
        foreach (int id in _stale) { Rlgl.UnloadTexture(_textures[id].Gpu.Id); _textures.Remove(id); }
        _staleTargets.Clear();
        foreach (var (key, t) in _targets) if (_sweep.IsStale(t.LastUse)) _staleTargets.Add(key);
        foreach (string key in _staleTargets)
        {
            Raylib.UnloadRenderTexture(_targets[key].Target);
            _targets.Remove(key);
            RenderTextureRegistry.Remove(key);
        }
    }

    public int TargetCount => _targets.Count;
}

/// <summary>
/// Render textures by key, for the UI's raw images (the minimap). Textures of render targets are stored
/// bottom-up, as OpenGL keeps them: draw them with a negative source height.
/// </summary>
public static class RenderTextureRegistry
{
    /// <summary>
    /// Static, so it is shared by every GpuCache in the process; a later Set for the same key
    /// replaces the earlier texture.
    /// </summary>
    private static readonly Dictionary<string, Raylib_cs.Texture2D> Textures = new(StringComparer.Ordinal);

    public static bool TryGet(string key, out Raylib_cs.Texture2D texture) => Textures.TryGetValue(key, out texture);

    internal static void Set(string key, Raylib_cs.Texture2D texture) => Textures[key] = texture;
    internal static void Remove(string key) => Textures.Remove(key);
}
