/*
 * Merges the triangles of the enabled renderers under a root into new meshes whose vertices sit in
 * the root's local space. Combine sorts submeshes into a Group per material id and XZ grid cell,
 * and Group.Append copies and transforms their vertices, starting another mesh when the vertex
 * limit is near. Once the renderers have been read, Finish closes the last mesh and Combine puts
 * each result on a child object of the root.
 */
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>
/// Merges the static mesh renderers under a root into few meshes, one per material (and per grid cell,
/// so culling still works), at scene build. The originals are disabled, not destroyed: their colliders
/// and scripts keep working.
/// </summary>
public static class StaticBatching
{
    private const int MaxVertices = 65000;

    /// <summary>
    /// Merges every enabled <see cref="MeshRenderer"/> under <paramref name="root"/> that is static (or every
    /// one when <paramref name="onlyStatic"/> is false). Returns the merged renderers, children of the root.
    /// </summary>
    public static List<MeshRenderer> Combine(GameObject root, float cellSize = 0f, bool onlyStatic = true)
    {
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found, includeInactive: false);
        var toRoot = root.Transform.WorldToLocal;
        var groups = new Dictionary<(int Material, int Cx, int Cz), Group>();
        // Remembers keys in first-seen order, so the output follows the hierarchy scan and not the
        // dictionary's enumeration order.
        var order = new List<(int, int, int)>();
        foreach (var r in found)
        {
            if (!r.Enabled || r.Mesh == null || (onlyStatic && !r.IsStatic)) continue;
            var mesh = r.Mesh;
            // System.Numerics multiplies row vectors, so the left matrix applies first: mesh space
            // to world, then world to root.
            var m = r.Transform.LocalToWorld * toRoot;
            Vector3 c = r.WorldBounds.Center;
            // Floor keeps cells even around zero: with cellSize 10, X = -3 falls in cell -1 and X
            // = 3 in cell 0, where a bare cast would put both in 0. The bounds centre decides for
            // the whole renderer, so its geometry may reach past the cell's border.
            int cx = cellSize > 0 ? (int)MathF.Floor(c.X / cellSize) : 0, cz = cellSize > 0 ? (int)MathF.Floor(c.Z / cellSize) : 0;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.MaterialForSlot(s);
                var tris = mesh.GetTriangles(s);
                if (mat == null || tris.Length == 0) continue;
                var key = (mat.Id, cx, cz);
                if (!groups.TryGetValue(key, out var g)) { groups[key] = g = new Group(mat); order.Add(key); }
                g.Append(mesh, tris, m);
            }
            // Turned off so the geometry is not drawn twice; the Enabled test above also makes a
            // later Combine pass over it.
            r.Enabled = false;
        }
        var made = new List<MeshRenderer>();
        foreach (var key in order)
        {
            var g = groups[key];
            foreach (var mesh in g.Finish($"Combined {g.Material.Name}"))
            {
                // The vertices are already in root space, so this child must keep a local
                // transform without offset, rotation or scale.
                var go = new GameObject(mesh.Name, root.Transform) { Layer = root.Layer };
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = mesh;
                mr.SharedMaterial = g.Material;
                mr.IsStatic = true;
                made.Add(mr);
            }
        }
        return made;
    }

    private sealed class Group(Material material)
    {
        public Material Material { get; } = material;
        private readonly List<Mesh> _done = new();
        private List<Vector3> _p = new(), _n = new();
        private List<Vector4> _c = new();
        private List<Vector2> _uv = new();
        private List<int> _i = new();

        public void Append(Mesh mesh, int[] tris, Matrix4x4 m)
        {
            // Normals need the inverse transpose to stay perpendicular under uneven scale: scaling
            // X by 2 must turn (1,1,0) into (0.5,1,0), not (2,1,0).
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            bool mirror = m.GetDeterminant() < 0;
            // Maps source to output vertex indices for this call only, so vertices are shared
            // inside one submesh but not across submeshes.
            var map = new Dictionary<int, int>();
            var pos = mesh.Positions; var nrm = mesh.Normals; var col = mesh.Colors; var uv = mesh.Uvs;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                // Reserves the worst case of three new vertices: 64,997 still fits, 64,998
                // flushes. The map must be cleared with it, because its indices point into the
                // finished mesh.
                if (_p.Count + 3 > MaxVertices) { Flush(); map.Clear(); }
                for (int k = 0; k < 3; k++)
                {
                    // A mirroring matrix reverses winding, so corners are read 0, 2, 1 to keep the
                    // faces' front side.
                    int src = tris[t + (mirror && k > 0 ? 3 - k : k)];
                    if (!map.TryGetValue(src, out int dst))
                    {
                        dst = _p.Count;
                        map[src] = dst;
                        _p.Add(Vector3.Transform(pos[src], m));
                        Vector3 n = src < nrm.Length ? Vector3.TransformNormal(nrm[src], nm) : MathX.Up;
                        // Zero-length and NaN normals both fail this comparison and become Up; NaN
                        // arises when the matrix has no inverse.
                        _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : MathX.Up);
                        _c.Add(src < col.Length ? col[src] : Colors.White);
                        _uv.Add(src < uv.Length ? uv[src] : Vector2.Zero);
                    }
                    _i.Add(dst);
                }
            }
        }

        private void Flush()
        {
            if (_i.Count == 0) return;
            var mesh = new Mesh();
            mesh.Positions = _p.ToArray();
            mesh.Normals = _n.ToArray();
            mesh.Colors = _c.ToArray();
            mesh.Uvs = _uv.ToArray();
            mesh.Triangles = _i.ToArray();
            _done.Add(mesh);
            _p = new(); _n = new(); _c = new(); _uv = new(); _i = new();
        }

        public List<Mesh> Finish(string name)
        {
            Flush();
            // A single mesh keeps the bare name; a split group gets "name 1", "name 2" and so on,
            // hence naming waits for the last flush.
            for (int i = 0; i < _done.Count; i++) _done[i].Name = _done.Count == 1 ? name : $"{name} {i + 1}";
            return _done;
        }
    }
}
