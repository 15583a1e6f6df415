using System.Numerics;

namespace Dinoscope.Engine.Core;

/// <summary>Position, rotation and scale of a game object relative to its parent, with cached world values.</summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While true, the three cached world values below are stale and must be read through Refresh.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    /// <summary>Bumped whenever any object anywhere changes parent; lets caches of "what is above me" stay valid.</summary>
    public static int HierarchyEpoch { get; private set; }

    private int _version;
    // marked since its version was last read: then so is every descendant, and their versions are already
    // past what anyone has seen, so a mark that meets it (and the world matrix stale too) can stop there
    private bool _unread = true;

    /// <summary>Bumped on every change of this transform or an ancestor; colliders and renderers sync on it.</summary>
    public int Version
    {
        get
        {
            if (_unread) MarkRead();
            return _version;
        }
    }

    // a read here counts for the ancestors too: the next change above must reach this one again
    private void MarkRead()
    {
        for (var t = this; t != null && t._unread; t = t._parent) t._unread = false;
    }

    // told of a change here or above at least once after each read of the version (so once between two
    // syncs of a collider that reads it): lets the physics visit only what moved
    private ITransformListener? _listener;
    private List<ITransformListener>? _moreListeners;

    internal void AddListener(ITransformListener l)
    {
        if (_listener == null) _listener = l;
        else (_moreListeners ??= new()).Add(l);
    }

    internal void RemoveListener(ITransformListener l)
    {
        if (ReferenceEquals(_listener, l))
        {
            _listener = null;
            if (_moreListeners is { Count: > 0 })
            {
                _listener = _moreListeners[^1];
                _moreListeners.RemoveAt(_moreListeners.Count - 1);
            }
        }
        else _moreListeners?.Remove(l);
    }

    private void Tell()
    {
        _listener!.TransformChanged();
        if (_moreListeners != null)
            for (int i = 0; i < _moreListeners.Count; i++) _moreListeners[i].TransformChanged();
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized on every write so that rounding from repeated products cannot build up into a
        // scaling rotation.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // Only local values are stored, so a world position is first taken into the parent's
            // space, which brings the parent up to date.
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent times local, so the local part is the parent's inverse
            // times the wanted value; the order of the factors matters.
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// Inverted anew on each read, unlike LocalToWorld, so keep the result when transforming many
    /// points.
    /// </summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Uses rotation alone, so the length is kept. TransformPoint also applies scale and
    /// translation, and TransformVector applies scale but no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the object keeps its place in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Both checks run before anything changes. A cycle would make Root loop without end and
        // MarkDirty recurse without end.
        if (parent == this) throw new ArgumentException("an object cannot be its own parent");
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new ArgumentException("cannot parent an object under its own child");
        if (parent == _parent) return;

        // World values depend on the current parent, so they must be read before the links change.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        HierarchyEpoch++;
        GameObject.OnParentChanged();

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                // World scale is a product per axis, so it is undone by division: a world scale of
                // 2 under a parent scale of 4 becomes a local 0.5.
                Vector3 ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        // The fields were written directly above, so this single call covers all three. It is
        // needed without worldPositionStays too, since the new parent alone moves the object.
        MarkDirty();
        // Compares against the state taken before the move, as the new parent may be active where
        // the old one was not, or the reverse.
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// Links without the cycle check, the epoch and version bumps or the GameObject callbacks of
    /// SetParent. It does not leave an earlier parent's child list, so the transform must have no
    /// parent yet.
    /// </summary>
    internal void AttachToNewParent(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        _dirty = true;
    }

    /// <summary>
    /// Returns the scale undivided when the parent's axis is practically zero, which avoids
    /// infinity or NaN in the local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false)
    {
        // A local delta is turned by the rotation but not scaled, so its length is the distance
        // moved in the world.
        Position += inWorldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Rotates by Euler angles, about local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        // The right-hand factor applies first: q on the left turns about world axes, q on the
        // right about the object's own.
        Quaternion q = MathX.Euler(eulerDegrees);
        if (inWorldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // Turns the offset from the point, then the orientation by the same angle. An object at
        // (1, 0, 0) turned 90 degrees about the Y axis through the origin ends at (0, 0, -1).
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathX.Up);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 d = worldPoint - Position;
        // A target at practically the same place gives no direction, so the rotation is left as it
        // is.
        if (d.LengthSquared() > MathX.Epsilon) Rotation = MathX.LookRotation(d, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Finds a direct child by name, or a descendant by a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        // Each path part is matched against direct children only, and the first match is followed
        // without going back to a sibling of the same name.
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        // Checks a child and then everything below it before the next child, so a match deep under
        // the first child wins over the second child itself. The starting transform is not tested.
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    // ---- a batch of local changes marked once (a pose applied to a whole skeleton) ----

    internal bool ChangedInBatch;

    /// <summary>Sets the local pose without telling the subtree yet; <see cref="MarkBatch"/> must follow.</summary>
    internal void SetLocalUnmarked(Vector3 position, Quaternion rotation, bool setPosition, bool setRotation)
    {
        // The cached world values and Version stay as they were until MarkBatch runs, and the
        // caller has to add this transform to the list it passes there.
        if (setPosition) _localPosition = position;
        if (setRotation) _localRotation = Quaternion.Normalize(rotation);
        ChangedInBatch = true;
    }

    /// <summary>
    /// Tells every subtree of a batch of changed transforms, once each: a transform below another changed one
    /// is covered by it. Setting the bones of a limb one by one marked the tip as often as it has ancestors.
    /// </summary>
    internal static void MarkBatch(List<Transform> changed)
    {
        for (int i = 0; i < changed.Count; i++)
        {
            // Marking the topmost changed transform already reaches those below. For a changed
            // chain of three bones only the first is marked, so the last one's Version rises by
            // one instead of three.
            var t = changed[i];
            bool covered = false;
            for (var p = t._parent; p != null; p = p._parent)
                if (p.ChangedInBatch) { covered = true; break; }
            if (!covered) t.MarkDirty();
        }
        // Flags are cleared in a second pass because the first reads them on ancestors that may
        // come earlier in the list. The caller's list is emptied for reuse.
        for (int i = 0; i < changed.Count; i++) changed[i].ChangedInBatch = false;
        changed.Clear();
    }

    private void MarkDirty()
    {
        _version++;
        _dirty = true;
        _unread = true;
        if (_listener != null) Tell();
        // a moved player marks its hundreds of gun parts every step: a child already stale, matrix and
        // version, since anyone last looked holds a subtree just as stale, and nothing below needs telling
        var children = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);
        for (int i = 0; i < children.Length; i++)
        {
            var c = children[i];
            if (!(c._dirty && c._unread)) c.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // scale, then rotation, then translation, composed in place: the rows of the rotation scaled, the
        // translation in the last row (the same as the three matrices multiplied, without the multiplies)
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
        Vector3 sc = _localScale;
        local.M11 *= sc.X; local.M12 *= sc.X; local.M13 *= sc.X;
        local.M21 *= sc.Y; local.M22 *= sc.Y; local.M23 *= sc.Y;
        local.M31 *= sc.Z; local.M32 *= sc.Z; local.M33 *= sc.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Local comes first because vectors are rows here. Reading the parent's LocalToWorld
            // property refreshes the parent, which is what makes its plain _worldRotation and
            // _lossyScale fields current in the next two lines.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }
}

/// <summary>Something that keeps a copy of a transform's pose and wants to hear when it goes stale.</summary>
internal interface ITransformListener
{
    void TransformChanged();
}
