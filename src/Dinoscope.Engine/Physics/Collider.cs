using System.Numerics;
using Dinoscope.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// A collision volume on a game object. It takes the object's tag and layer, follows its transform every
/// physics step (moved, animated or parented objects alike) and leaves the world when it is disabled or
/// destroyed. Under a dynamic <see cref="Rigidbody"/> (on the object or a parent) it becomes part of that
/// body; otherwise it is a fixed obstacle that is moved with its transform.
/// </summary>
public abstract class Collider : Behaviour, ITransformListener
{
    private bool _isTrigger;

    internal PhysicsSystem? Sys;
    internal int Id;
    internal int Slot = -1;
    internal bool ShapeDirty = true;
    internal int SyncedVersion = int.MinValue;
    internal int StructureStamp = -1;
    internal int HierarchyStamp = -1;
    internal Vector3 SyncedScale;
    internal JBody? Body;
    internal bool OwnsBody;
    internal bool BuiltEmpty;
    internal bool Parked;
    internal Vector3 ShapeOffset;
    internal Quaternion ShapeRotation = Quaternion.Identity;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal Vector3 LocalPos;
    internal Quaternion LocalRot = Quaternion.Identity;
    internal Vector3 TriggerPrevPos;
    internal bool TriggerPrevValid;
    internal bool QueuedForSync;

    void ITransformListener.TransformChanged() => Sys?.Sync.Queue(this);

    /// <summary>Triggers report overlaps instead of blocking, and ray casts skip them unless asked.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>The rigid body this collider belongs to (on its object or the nearest parent), if any.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    public int Layer => GameObject.Layer;

    /// <summary>World-space bounds of the collider as last synced.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (this is TerrainCollider t) return t.WorldBounds;
            if (Shapes.Count == 0) { var p = Transform.Position; return (p, p); }
            JBoundingBox box = ShapeBoxes.Exact(Shapes[0]);
            for (int i = 1; i < Shapes.Count; i++) JBoundingBox.CreateMerged(box, ShapeBoxes.Exact(Shapes[i]), out box);
            return (box.Min, box.Max);
        }
    }

    internal virtual bool IsController => false;
    /// <summary>Whether the collider can be part of a dynamic body (triangle meshes and terrain cannot).</summary>
    internal virtual bool SupportsCompound => true;
    /// <summary>Controllers stay upright whatever their transform's rotation.</summary>
    internal virtual bool Upright => false;

    public override void OnEnable()
    {
        Sys = PhysicsSystem.Of(GameObject.World);
        Sys.Sync.AddCollider(this);
    }

    public override void OnDisable()
    {
        Sys?.Sync.RemoveCollider(this);
    }

    public override void OnDestroy()
    {
        Sys?.Sync.ForgetCollider(this);
    }

    /// <summary>Geometry changed: rebuild the shapes at the next sync.</summary>
    protected void Invalidate()
    {
        ShapeDirty = true;
        Sys?.Sync.MarkPending();
        Sys?.Sync.Queue(this);
    }

    /// <summary>
    /// The convex shape of this collider in its own space with the scale already applied, and where it sits
    /// (offset and rotation) relative to the object's pivot. Null when the collider has no convex shape.
    /// </summary>
    internal virtual RigidBodyShape? BuildConvex(Vector3 absScale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        return null;
    }

    /// <summary>Triangles in the object's space with scale applied (mesh colliders).</summary>
    internal virtual bool BuildTriangles(Vector3 scale, List<JTriangle> into) => false;

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (Sys == null || !IsActiveAndEnabled) return false;
        return Sys.Queries.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static bool Finite(float f) => !float.IsNaN(f) && !float.IsInfinity(f);

    internal static bool Finite(Vector3 v) => Finite(v.X) && Finite(v.Y) && Finite(v.Z);
}

/// <summary>A box of <see cref="Size"/> centred on <see cref="Center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public Vector3 Size { get => _size; set { _size = value; Invalidate(); } }

    internal override RigidBodyShape? BuildConvex(Vector3 absScale, out Vector3 offset, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        offset = _center * absScale;
        Vector3 s = Abs(_size) * absScale;
        if (!Finite(s) || !Finite(offset))
        {
            Log.Warn($"BoxCollider on '{Name}': size {_size} is not a number; using 1");
            s = Vector3.One;
            offset = Vector3.Zero;
        }
        s = Vector3.Max(s, new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public float Radius { get => _radius; set { _radius = value; Invalidate(); } }

    internal override RigidBodyShape? BuildConvex(Vector3 absScale, out Vector3 offset, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        offset = _center * absScale;
        float r = MathF.Abs(_radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
        if (!Finite(r) || !Finite(offset))
        {
            Log.Warn($"SphereCollider on '{Name}': radius {_radius} is not a number; using 0.5");
            r = 0.5f;
            offset = Vector3.Zero;
        }
        return new SphereShape(MathF.Max(r, 1e-3f));
    }
}

/// <summary>Axis of a capsule in the object's space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule: <see cref="Height"/> end to end (including both caps) along <see cref="Direction"/>, with
/// <see cref="Radius"/>. A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public float Radius { get => _radius; set { _radius = value; Invalidate(); } }
    public float Height { get => _height; set { _height = value; Invalidate(); } }
    public CapsuleDirection Direction { get => _direction; set { _direction = value; Invalidate(); } }

    internal override RigidBodyShape? BuildConvex(Vector3 absScale, out Vector3 offset, out Quaternion rotation)
    {
        offset = _center * absScale;
        float axisScale, radialScale;
        switch (_direction)
        {
            case CapsuleDirection.X:
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                axisScale = absScale.X; radialScale = MathF.Max(absScale.Y, absScale.Z);
                break;
            case CapsuleDirection.Z:
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                axisScale = absScale.Z; radialScale = MathF.Max(absScale.X, absScale.Y);
                break;
            default:
                rotation = Quaternion.Identity;
                axisScale = absScale.Y; radialScale = MathF.Max(absScale.X, absScale.Z);
                break;
        }
        float r = MathF.Abs(_radius) * radialScale;
        float h = MathF.Abs(_height) * axisScale;
        if (!Finite(r) || !Finite(h) || !Finite(offset))
        {
            Log.Warn($"CapsuleCollider on '{Name}': radius {_radius} / height {_height} is not a number; using 0.5 / 2");
            r = 0.5f; h = 2f; offset = Vector3.Zero;
        }
        r = MathF.Max(r, 1e-3f);
        float length = h - 2f * r;
        if (length <= 1e-4f) return new SphereShape(r);
        return new CapsuleShape(r, length);
    }
}

/// <summary>
/// A fixed triangle mesh in the object's space (rocks, buildings). It never moves with a rigid body; when
/// its transform moves it is moved as a whole.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    internal override bool SupportsCompound => false;

    /// <summary>Sets the triangles: three indices into <paramref name="vertices"/> per triangle.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (vertices == null || indices == null || indices.Length % 3 != 0)
        {
            Log.Warn($"MeshCollider on '{Name}': the index list must hold three indices per triangle; mesh cleared");
            _vertices = Array.Empty<Vector3>();
            _indices = Array.Empty<int>();
        }
        else
        {
            _vertices = (Vector3[])vertices.Clone();
            _indices = (int[])indices.Clone();
        }
        Invalidate();
    }

    internal override bool BuildTriangles(Vector3 scale, List<JTriangle> into)
    {
        int bad = 0;
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            if ((uint)a >= (uint)_vertices.Length || (uint)b >= (uint)_vertices.Length || (uint)c >= (uint)_vertices.Length) { bad++; continue; }
            Vector3 va = _vertices[a] * scale, vb = _vertices[b] * scale, vc = _vertices[c] * scale;
            if (!Finite(va) || !Finite(vb) || !Finite(vc)) { bad++; continue; }
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-12f) continue;
            into.Add(new JTriangle(va, vb, vc));
        }
        if (bad > 0) Log.Warn($"MeshCollider on '{Name}': {bad} triangles with bad indices or coordinates skipped");
        return into.Count > 0;
    }
}
