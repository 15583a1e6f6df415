using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex position, normal, colour and texture coordinate, split into submeshes (one
/// per material slot). Winding: a triangle is front-facing when its corners run clockwise as seen from the
/// front, so <c>Cross(b - a, c - a)</c> points out of the surface. The backend re-uploads when Version changes.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _colors = Array.Empty<Vector4>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private readonly List<int[]> _submeshes = new() { Array.Empty<int>() };

    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Meshes made in this process so far.</summary>
    public static int CreatedCount => Volatile.Read(ref _nextId);

    public string Name { get; set; }
    public int Id { get; }
    public int Version { get; private set; }
    public Bounds Bounds { get; set; }
    /// <summary>Changes often (trails, water): the backend keeps its buffers updatable.</summary>
    public bool IsDynamic { get; set; }

    public int VertexCount => _positions.Length;
    public int SubMeshCount => _submeshes.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _submeshes.Count; i++) n += _submeshes[i].Length / 3;
            return n;
        }
    }

    public Vector3[] Positions
    {
        get => _positions;
        set { _positions = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Version++; }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Version++; }
    }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Vector4[] Colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Vector4>(); Version++; }
    }

    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value ?? Array.Empty<Vector2>(); Version++; }
    }

    /// <summary>Indices of all submeshes in order (a fresh array).</summary>
    public int[] Triangles
    {
        get
        {
            var all = new int[TriangleCount * 3];
            int k = 0;
            foreach (var s in _submeshes) { s.CopyTo(all, k); k += s.Length; }
            return all;
        }
        set => SetTriangles(value, 0, resetSubmeshes: true);
    }

    public int[] GetTriangles(int submesh) =>
        (uint)submesh < (uint)_submeshes.Count ? _submeshes[submesh] : Array.Empty<int>();

    public void SetTriangles(int[] indices, int submesh, bool resetSubmeshes = false)
    {
        indices ??= Array.Empty<int>();
        if (indices.Length % 3 != 0)
        {
            Log.Warn($"mesh '{Name}': index count {indices.Length} is not a multiple of 3; extra indices dropped");
            Array.Resize(ref indices, indices.Length - indices.Length % 3);
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)_positions.Length)
            {
                Log.Warn($"mesh '{Name}': index {indices[i]} outside {_positions.Length} vertices; submesh {submesh} left empty");
                indices = Array.Empty<int>();
                break;
            }
        }
        if (resetSubmeshes) { _submeshes.Clear(); _submeshes.Add(indices); Version++; return; }
        if (submesh < 0) return;
        while (_submeshes.Count <= submesh) _submeshes.Add(Array.Empty<int>());
        _submeshes[submesh] = indices;
        Version++;
    }

    public void SetSubMeshCount(int count)
    {
        int n = Math.Max(1, count);
        while (_submeshes.Count < n) _submeshes.Add(Array.Empty<int>());
        while (_submeshes.Count > n) _submeshes.RemoveAt(_submeshes.Count - 1);
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_positions.Length == 0) { Bounds = default; return; }
        Vector3 min = _positions[0], max = _positions[0];
        for (int i = 1; i < _positions.Length; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Face normals averaged per vertex (shared vertices smooth; split vertices stay flat).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_positions.Length];
        foreach (var s in _submeshes)
            for (int i = 0; i + 2 < s.Length; i += 3)
            {
                Vector3 a = _positions[s[i]], b = _positions[s[i + 1]], c = _positions[s[i + 2]];
                Vector3 f = Vector3.Cross(b - a, c - a);
                n[s[i]] += f; n[s[i + 1]] += f; n[s[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : MathX.Up;
        _normals = n;
        Version++;
    }

    /// <summary>Tells the backend that arrays were edited in place.</summary>
    public void MarkChanged(bool positionsChanged = true)
    {
        if (positionsChanged) RecalculateBounds();
        Version++;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
