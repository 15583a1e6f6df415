using System.Numerics;
using System.Runtime.InteropServices;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2. Every physics step (0.02 s of scaled time, after the behaviours'
/// FixedUpdate) it moves colliders to their transforms, applies queued forces, steps the simulation,
/// writes dynamic bodies back to their transforms, and reports collision and trigger contacts. Queries
/// (ray casts, overlaps, character moves) run against the same state at any time.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem
{
    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private struct PairEntry
    {
        public Collider A, B;
        public int Stamp;
        public Vector3 Point, Normal, RelVel;
    }

    private struct ContactEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Vector3 Point, NormalTowardA, RelVelAtoB;
    }

    private struct ContactRecord
    {
        public RigidBodyShape A, B;
        public Vector3 Point, Normal;
        public float Penetration;
    }

    private struct CapsuleContact
    {
        public Collider Collider;
        public Vector3 Normal; // toward the capsule
        public Vector3 Point;
        public float Depth;    // positive when penetrating
    }

    internal readonly JWorld J;
    private World? _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<ContactRecord> _contacts = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ulong> _staleKeys = new();
    private readonly Dictionary<ulong, PairEntry> _triggerPairs = new();
    private readonly Dictionary<ulong, PairEntry> _collisionPairs = new();
    private readonly List<JTriangle> _triangleScratch = new();
    private readonly uint[] _ignoreLayers = new uint[32];
    private readonly Collision _sharedCollision = new();
    private readonly CapsuleShape _queryCapsule = new(0.5f, 1f);
    private readonly SphereShape _querySphere = new(0.5f);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;

    private int _nextId = 1;
    private int _structure;
    private bool _pending = true;
    private long _syncedFrame = -1, _syncedFixed = -1, _fixedCount;
    private int _triggerStamp, _collisionStamp;
    private bool _dispatching;
    private bool _recording;

    // ray-query state read by the filters (queries are single-threaded)
    private int _qMask;
    private bool _qTriggers;

    public PhysicsSystem()
    {
        J = new JWorld();
        J.SubstepCount = 2;
        J.Gravity = new JVector(0f, -9.81f, 0f);
        J.NarrowPhaseFilter = new ContactRecorder(this, J.NarrowPhaseFilter);
        J.BroadPhaseFilter = new PairFilter(this);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The physics system of a world, made on first use.</summary>
    public static PhysicsSystem Of(World world)
    {
        var s = world.GetSystem<PhysicsSystem>();
        s._world ??= world;
        return s;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default false).</summary>
    public bool QueriesHitTriggers { get; set; }

    public Vector3 Gravity
    {
        get => J.Gravity;
        set => J.Gravity = value;
    }

    public int ColliderCount => _colliders.Count;

    // ================================================================ registration

    internal void MarkPending() => _pending = true;

    internal void StructureChanged()
    {
        _structure++;
        _pending = true;
    }

    internal void MarkForces(Rigidbody rb) { }

    internal void AddCollider(Collider c)
    {
        if (c.Slot >= 0) return;
        c.Id = _nextId++;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        if (c is TerrainCollider t) _terrains.Add(t);
        c.StructureStamp = -1;
        c.SyncedVersion = int.MinValue;
        c.TriggerPrevValid = false;
        if (c.Parked)
        {
            // enabled again: put the kept shapes back (the player capsule is switched on and off every step)
            c.Parked = false;
            var body = c.Body;
            if (body != null && !J.IsDisposed && ReferenceEquals(body.World, J))
                for (int i = 0; i < c.Shapes.Count; i++) body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            else { c.Shapes.Clear(); c.Body = null; c.OwnsBody = false; c.ShapeDirty = true; }
        }
        else c.ShapeDirty = true;
        SyncCollider(c);
        _pending = true;
    }

    /// <summary>A destroyed collider's kept body leaves the simulation for good.</summary>
    internal void ForgetCollider(Collider c)
    {
        if (c.Slot >= 0) RemoveCollider(c);
        if (c.Parked && c.Body != null && !J.IsDisposed) J.Remove(c.Body);
        c.Parked = false;
        c.Body = null;
        c.Shapes.Clear();
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Slot < 0) return;
        if (c.OwnsBody && c.Body != null && !J.IsDisposed)
        {
            // keep the body and shapes out of the simulation for a cheap re-enable
            for (int i = 0; i < c.Shapes.Count; i++) c.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            c.Parked = true;
        }
        else DetachShapes(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Slot] = moved;
        moved.Slot = c.Slot;
        _colliders.RemoveAt(last);
        c.Slot = -1;
        c.SyncedVersion = int.MinValue;
        if (c is TerrainCollider t) { _terrains.Remove(t); t.DropCells(); }
        DropPairsOf(c, _triggerPairs, EventKind.TriggerExit);
        DropPairsOf(c, _collisionPairs, EventKind.CollisionExit);
        Dispatch();
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Slot >= 0) return;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        if (!rb.IsKinematic) CreateBody(rb);
        StructureChanged();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Slot < 0) return;
        DestroyBody(rb);
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.Slot] = moved;
        moved.Slot = rb.Slot;
        _bodies.RemoveAt(last);
        rb.Slot = -1;
        StructureChanged();
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = J.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = MotionType.Dynamic;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.InitBody(body);
        rb.SyncedVersion = t.Version;
        rb.PoseValid = false;
        StructureChanged();
    }

    private void DestroyBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (ReferenceEquals(c.Body, body) && !c.OwnsBody) { DetachShapes(c); c.ShapeDirty = true; }
        }
        if (!J.IsDisposed) J.Remove(body);
        rb.Body = null;
        StructureChanged();
    }

    // ================================================================ syncing transforms into the simulation

    /// <summary>Brings every collider to its transform now (queries otherwise sync once per frame and step).</summary>
    public void SyncTransforms() => SyncAll();

    internal void EnsureSynced()
    {
        var clock = (_world ?? World.Current).Clock;
        if (_pending || clock.FrameCount != _syncedFrame || _fixedCount != _syncedFixed) SyncAll();
    }

    private void SyncAll()
    {
        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
        var clock = (_world ?? World.Current).Clock;
        _syncedFrame = clock.FrameCount;
        _syncedFixed = _fixedCount;
        _pending = false;
    }

    private void SyncBody(Rigidbody rb)
    {
        bool wantDynamic = !rb.IsKinematic;
        if (wantDynamic && rb.Body == null) CreateBody(rb);
        else if (!wantDynamic && rb.Body != null) DestroyBody(rb);
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        if (t.Version != rb.SyncedVersion)
        {
            // moved by game code: teleport, keeping the velocity
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            rb.SyncedVersion = t.Version;
            rb.PoseValid = false;
        }
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r.Slot >= 0) return r;
        }
        return null;
    }

    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        int v = t.Version;
        if (v != c.SyncedVersion || c.StructureStamp != _structure)
        {
            c.AttachedRigidbody = FindRigidbody(c);
            c.StructureStamp = _structure;
        }
        if (c is TerrainCollider)
        {
            c.ShapeDirty = false;
            c.SyncedVersion = v;
            return;
        }
        var rb = c.AttachedRigidbody;
        JBody? compound = rb != null && rb.Body != null && !c.IsTrigger && c.SupportsCompound ? rb.Body : null;
        Vector3 scale = t.LossyScale;
        bool wrongPlace = compound != null ? !ReferenceEquals(c.Body, compound) || c.OwnsBody : !c.OwnsBody && !c.BuiltEmpty;
        if (c.ShapeDirty || wrongPlace || scale != c.SyncedScale)
        {
            Rebuild(c, compound, rb, scale);
            c.SyncedVersion = v;
            return;
        }
        if (v == c.SyncedVersion) return;
        c.SyncedVersion = v;
        if (compound != null) UpdateCompoundPose(c, rb!);
        else MoveOwnBody(c);
    }

    private void Rebuild(Collider c, JBody? compound, Rigidbody? rb, Vector3 scale)
    {
        DetachShapes(c);
        c.ShapeDirty = false;
        c.SyncedScale = scale;
        c.BuiltEmpty = false;
        c.TriggerPrevValid = false;
        Vector3 absScale = Collider.Abs(scale);

        if (compound != null)
        {
            var inner = c.BuildConvex(absScale, out var off, out var rot);
            if (inner == null) { c.BuiltEmpty = true; return; }
            c.ShapeOffset = off;
            c.ShapeRotation = rot;
            ComputeLocal(c, rb!, out var lp, out var lr);
            var shape = new ColliderShape(inner, lp, lr, c);
            compound.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            c.Body = compound;
            c.OwnsBody = false;
            c.LocalPos = lp;
            c.LocalRot = lr;
            rb!.MassDirty = true;
            return;
        }

        var body = J.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        if (c is MeshCollider)
        {
            _triangleScratch.Clear();
            if (c.BuildTriangles(scale, _triangleScratch))
            {
                var mesh = new TriangleMesh(CollectionsMarshal.AsSpan(_triangleScratch), true);
                for (int i = 0; i < mesh.Indices.Length; i++)
                {
                    var s = new ColliderTriangle(mesh, i, c);
                    body.AddShape(s, MassInertiaUpdateMode.Preserve);
                    c.Shapes.Add(s);
                }
            }
            _triangleScratch.Clear();
        }
        else
        {
            var inner = c.BuildConvex(absScale, out var off, out var rot);
            if (inner != null)
            {
                c.ShapeOffset = off;
                c.ShapeRotation = rot;
                var s = new ColliderShape(inner, off, rot, c);
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(s);
            }
        }
        if (c.Shapes.Count == 0)
        {
            J.Remove(body);
            c.BuiltEmpty = true;
            return;
        }
        c.Body = body;
        c.OwnsBody = true;
        MoveOwnBody(c);
    }

    private void DetachShapes(Collider c)
    {
        var body = c.Body;
        if (body != null && !J.IsDisposed)
        {
            if (c.OwnsBody) J.Remove(body);
            else if (!c.Parked)
            {
                for (int i = 0; i < c.Shapes.Count; i++)
                    if (ReferenceEquals(c.Shapes[i].RigidBody, body)) body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
                if (body.Tag is Rigidbody owner) owner.MassDirty = true;
            }
        }
        c.Shapes.Clear();
        c.Body = null;
        c.OwnsBody = false;
        c.BuiltEmpty = false;
        c.Parked = false;
    }

    private static void MoveOwnBody(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        var t = c.Transform;
        JVector p = t.Position;
        JQuaternion q = c.Upright ? JQuaternion.Identity : (JQuaternion)t.Rotation;
        if (!SameVector(body.Position, p)) body.Position = p;
        if (!c.Upright && !SameRotation(body.Orientation, q)) body.Orientation = q;
    }

    private static bool SameVector(JVector a, JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool SameRotation(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>Where a collider's shape sits relative to its rigid body's pivot.</summary>
    private static void ComputeLocal(Collider c, Rigidbody rb, out Vector3 pos, out Quaternion rot)
    {
        var rt = rb.Transform;
        var ct = c.Transform;
        Quaternion inv = Quaternion.Conjugate(rt.Rotation);
        Quaternion rel = Quaternion.Normalize(inv * ct.Rotation);
        Vector3 relPos = Vector3.Transform(ct.Position - rt.Position, inv);
        pos = relPos + Vector3.Transform(c.ShapeOffset, rel);
        rot = Quaternion.Normalize(rel * c.ShapeRotation);
    }

    private void UpdateCompoundPose(Collider c, Rigidbody rb)
    {
        ComputeLocal(c, rb, out var lp, out var lr);
        if (Vector3.DistanceSquared(lp, c.LocalPos) < 1e-10f && MathF.Abs(Quaternion.Dot(lr, c.LocalRot)) > 0.999999f) return;
        c.LocalPos = lp;
        c.LocalRot = lr;
        if (c.Shapes.Count > 0 && c.Shapes[0] is ColliderShape s)
        {
            s.SetPose(lp, lr);
            J.DynamicTree.Update(s);
        }
    }

    // ================================================================ the physics step

    void IWorldSystem.FixedStep()
    {
        _world ??= World.Current;
        _fixedCount++;
        ApplyPendingMoves();
        SyncAll();
        ApplyForces();
        EnsureTerrainCells();

        _contacts.Clear();
        _recording = true;
        try { J.Step(Clock.FixedStep, false); }
        catch (Exception e) { Log.Error($"physics step failed: {e}"); }
        finally { _recording = false; }

        WriteBack();
        SyncAll();
        ProcessCollisions();
        ProcessTriggers();
        Dispatch();
    }

    void IWorldSystem.Update()
    {
        // smooth interpolated bodies between the last two physics poses
        var clock = (_world ?? World.Current).Clock;
        float alpha = (float)Math.Clamp(clock.FixedAccumulator / Clock.FixedStep, 0.0, 1.0);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body == null || rb.Interpolation != RigidbodyInterpolation.Interpolate || !rb.PoseValid) continue;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion) continue; // moved by game code since the step
            t.Position = Vector3.Lerp(rb.PrevPos, rb.CurPos, alpha);
            t.Rotation = Quaternion.Slerp(rb.PrevRot, rb.CurRot, alpha);
            rb.SyncedVersion = t.Version;
        }
    }

    private void ApplyPendingMoves()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.HasPendingMove) { rb.Transform.Position = rb.PendingPosition; rb.HasPendingMove = false; }
            if (rb.HasPendingRotation) { rb.Transform.Rotation = rb.PendingRotation; rb.HasPendingRotation = false; }
            if (rb.Body != null && rb.PoseValid && rb.Interpolation == RigidbodyInterpolation.Interpolate && rb.Transform.Version == rb.SyncedVersion)
            {
                // put the transform back on the simulated pose before anything reads it this step
                rb.Transform.Position = rb.CurPos;
                rb.Transform.Rotation = rb.CurRot;
                rb.SyncedVersion = rb.Transform.Version;
            }
        }
    }

    private void ApplyForces()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null)
            {
                rb.PendingDv = rb.PendingDw = rb.PendingAngularImpulse = Vector3.Zero;
                continue;
            }
            rb.ApplyMassIfDirty();
            if (rb.PendingDv == Vector3.Zero && rb.PendingDw == Vector3.Zero && rb.PendingAngularImpulse == Vector3.Zero) continue;
            body.Velocity = (Vector3)body.Velocity + rb.PendingDv;
            body.AngularVelocity = (Vector3)body.AngularVelocity + rb.PendingDw + rb.AngularImpulseToVelocity(rb.PendingAngularImpulse);
            rb.PendingDv = rb.PendingDw = rb.PendingAngularImpulse = Vector3.Zero;
            body.SetActivationState(true);
        }
    }

    private void EnsureTerrainCells()
    {
        if (_terrains.Count == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            if (body == null || !body.IsActive || body.Shapes.Count == 0) continue;
            JBoundingBox box = body.Shapes[0].WorldBoundingBox;
            for (int s = 1; s < body.Shapes.Count; s++) JBoundingBox.CreateMerged(box, body.Shapes[s].WorldBoundingBox, out box);
            Vector3 v = body.Velocity;
            Vector3 grow = Vector3.Abs(v) * (Clock.FixedStep * 2f) + new Vector3(0.5f);
            Vector3 min = (Vector3)box.Min - grow, max = (Vector3)box.Max + grow;
            for (int t = 0; t < _terrains.Count; t++) _terrains[t].EnsureCells(J, min, max);
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            if (!Collider.Finite(p))
            {
                Log.Warn($"Rigidbody on '{rb.Name}': simulation diverged; body reset to its transform");
                body.Position = rb.Transform.Position;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            rb.PrevPos = rb.PoseValid ? rb.CurPos : p;
            rb.PrevRot = rb.PoseValid ? rb.CurRot : q;
            rb.CurPos = p;
            rb.CurRot = q;
            rb.PoseValid = true;
            if (!body.IsActive && rb.Transform.Version == rb.SyncedVersion) continue;
            var t = rb.Transform;
            t.Position = p;
            t.Rotation = q;
            rb.SyncedVersion = t.Version;
        }
    }

    // ================================================================ contacts of dynamic bodies

    private void RecordContact(RigidBodyShape a, RigidBodyShape b, in JVector point, in JVector normal, float penetration)
    {
        if (!_recording) return;
        _contacts.Add(new ContactRecord { A = a, B = b, Point = point, Normal = normal, Penetration = penetration });
    }

    private static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    private void ProcessCollisions()
    {
        _collisionStamp++;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var r = _contacts[i];
            if (r.Penetration < -0.02f) continue; // predicted, not touching yet
            if (r.A is not IColliderShape sa || r.B is not IColliderShape sb) continue;
            Collider ca = sa.Owner, cb = sb.Owner;
            if (ReferenceEquals(ca, cb)) continue;
            ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_collisionPairs, PairKey(ca, cb), out bool exists);
            e.Stamp = _collisionStamp;
            if (exists) continue;
            e.A = ca;
            e.B = cb;
            // normal toward A, judged from the shapes' centres so it does not depend on the solver's sign
            Vector3 n = r.Normal;
            Vector3 centreA = r.A.WorldBoundingBox.Center, centreB = r.B.WorldBoundingBox.Center;
            if (Vector3.Dot(n, centreA - centreB) < 0f) n = -n;
            Vector3 va = r.A.RigidBody != null ? (Vector3)r.A.RigidBody.Velocity : Vector3.Zero;
            Vector3 vb = r.B.RigidBody != null ? (Vector3)r.B.RigidBody.Velocity : Vector3.Zero;
            e.Point = r.Point;
            e.Normal = n;
            e.RelVel = va - vb;
            _events.Add(new ContactEvent { Kind = EventKind.CollisionEnter, A = ca, B = cb, Point = r.Point, NormalTowardA = n, RelVelAtoB = va - vb });
        }
        DropStale(_collisionPairs, _collisionStamp, EventKind.CollisionExit);
    }

    private void DropStale(Dictionary<ulong, PairEntry> pairs, int stamp, EventKind exitKind)
    {
        _staleKeys.Clear();
        foreach (var kv in pairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            _staleKeys.Add(kv.Key);
            var e = kv.Value;
            _events.Add(new ContactEvent { Kind = exitKind, A = e.A, B = e.B, Point = e.Point, NormalTowardA = e.Normal, RelVelAtoB = e.RelVel });
        }
        for (int i = 0; i < _staleKeys.Count; i++) pairs.Remove(_staleKeys[i]);
        _staleKeys.Clear();
    }

    private void DropPairsOf(Collider c, Dictionary<ulong, PairEntry> pairs, EventKind exitKind)
    {
        if (pairs.Count == 0) return;
        _staleKeys.Clear();
        foreach (var kv in pairs)
        {
            var e = kv.Value;
            if (!ReferenceEquals(e.A, c) && !ReferenceEquals(e.B, c)) continue;
            _staleKeys.Add(kv.Key);
            _events.Add(new ContactEvent { Kind = exitKind, A = e.A, B = e.B, Point = e.Point, NormalTowardA = e.Normal, RelVelAtoB = e.RelVel });
        }
        for (int i = 0; i < _staleKeys.Count; i++) pairs.Remove(_staleKeys[i]);
        _staleKeys.Clear();
    }

    // ================================================================ triggers

    private void ProcessTriggers()
    {
        _triggerStamp++;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsTrigger) continue;
            if (c is TerrainCollider) continue;
            var body = c.Body;
            if (body == null || !c.OwnsBody) { c.TriggerPrevValid = false; continue; }
            Vector3 cur = body.Position;
            Vector3 prev = c.TriggerPrevValid ? c.TriggerPrevPos : cur;
            Vector3 motion = cur - prev;
            bool moved = motion.LengthSquared() > 1e-10f;
            JQuaternion ori = body.Orientation;
            int layer = c.GameObject.Layer;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                var shape = c.Shapes[s];
                JBoundingBox box = shape.WorldBoundingBox;
                JBoundingBox back = new(box.Min - (JVector)motion, box.Max - (JVector)motion);
                JBoundingBox.CreateMerged(box, back, out var swept);
                _candidates.Clear();
                J.DynamicTree.Query(_candidates, swept);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape os || os is not IColliderShape ocs) continue;
                    var other = ocs.Owner;
                    if (ReferenceEquals(other, c) || other is TerrainCollider) continue;
                    if (!LayersCollide(layer, other.GameObject.Layer)) continue;
                    var ob = os.RigidBody;
                    if (ob == null) continue;
                    if (_triggerPairs.ContainsKey(PairKey(c, other)) && PairSeen(c, other)) continue;
                    JQuaternion oo = ob.Orientation;
                    JVector op = ob.Position;
                    JVector cp = cur;
                    bool touch = NarrowPhase.Overlap(shape, os, ori, oo, cp, op);
                    if (!touch && moved)
                    {
                        JVector pp = prev, vel = motion, zero = JVector.Zero;
                        if (NarrowPhase.Sweep(shape, os, ori, oo, pp, op, vel, zero, out _, out _, out _, out float lambda) && lambda <= 1f)
                            touch = true;
                    }
                    if (touch) TouchTrigger(c, other);
                }
                _candidates.Clear();
                for (int t = 0; t < _terrains.Count; t++)
                {
                    var terrain = _terrains[t];
                    if (!LayersCollide(layer, terrain.GameObject.Layer)) continue;
                    if (TriggerTouchesTerrain(terrain, box, motion)) TouchTrigger(c, terrain);
                }
            }
            c.TriggerPrevPos = cur;
            c.TriggerPrevValid = true;
        }
        DropStale(_triggerPairs, _triggerStamp, EventKind.TriggerExit);
    }

    private bool PairSeen(Collider a, Collider b) =>
        _triggerPairs.TryGetValue(PairKey(a, b), out var e) && e.Stamp == _triggerStamp;

    private static bool TriggerTouchesTerrain(TerrainCollider terrain, JBoundingBox box, Vector3 motion)
    {
        Vector3 centre = box.Center;
        Vector3 min = box.Min;
        float len = motion.Length();
        if (len > 1e-5f)
        {
            Vector3 start = centre - motion;
            if (terrain.RaycastLocal(start, motion / len, len, out _, out _)) return true;
        }
        return terrain.TrySampleHeight(centre.X, centre.Z, out float h) && min.Y <= h;
    }

    private void TouchTrigger(Collider a, Collider b)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, PairKey(a, b), out bool exists);
        e.Stamp = _triggerStamp;
        if (exists) return;
        e.A = a;
        e.B = b;
        _events.Add(new ContactEvent { Kind = EventKind.TriggerEnter, A = a, B = b });
    }

    // ================================================================ delivering contacts

    private void Dispatch()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                bool enter = e.Kind == EventKind.TriggerEnter || e.Kind == EventKind.CollisionEnter;
                bool aAlive = !e.A.DestroyedFlag, bAlive = !e.B.DestroyedFlag;
                if (enter && (!aAlive || !bAlive)) continue;
                if (aAlive) DeliverTo(e.A, e.B, e, towardA: true);
                if (bAlive) DeliverTo(e.B, e.A, e, towardA: false);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void DeliverTo(Collider self, Collider other, in ContactEvent e, bool towardA)
    {
        GameObject go;
        try { go = self.GameObject; } catch (InvalidOperationException) { return; }
        CallHandlers(go, self, other, e, towardA);
        var rb = self.AttachedRigidbody;
        if (rb != null && !rb.DestroyedFlag && !ReferenceEquals(rb.GameObject, go)) CallHandlers(rb.GameObject, self, other, e, towardA);
    }

    private void CallHandlers(GameObject go, Collider self, Collider other, in ContactEvent e, bool towardA)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                        if (comp is ITriggerHandler te) te.OnTriggerEnter(other);
                        break;
                    case EventKind.TriggerExit:
                        if (comp is ITriggerHandler tx) tx.OnTriggerExit(other);
                        break;
                    case EventKind.CollisionEnter:
                    case EventKind.CollisionExit:
                        if (comp is not ICollisionHandler ch) break;
                        var col = _sharedCollision;
                        col.Collider = other;
                        col.ThisCollider = self;
                        col.Point = e.Point;
                        col.Normal = towardA ? e.NormalTowardA : -e.NormalTowardA;
                        col.RelativeVelocity = towardA ? e.RelVelAtoB : -e.RelVelAtoB;
                        if (e.Kind == EventKind.CollisionEnter) ch.OnCollisionEnter(col);
                        else ch.OnCollisionExit(col);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{comp.GetType().Name} contact callback on '{go.Name}' failed: {ex}");
            }
        }
    }

    // ================================================================ layers

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) { Log.Warn($"IgnoreLayerCollision: layers {a}, {b} must be 0–31"); return; }
        if (ignore) { _ignoreLayers[a] |= 1u << b; _ignoreLayers[b] |= 1u << a; }
        else { _ignoreLayers[a] &= ~(1u << b); _ignoreLayers[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_ignoreLayers[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (_ignoreLayers[a] & (1u << b)) == 0;

    // ================================================================ ray casts

    private bool ResolveTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private bool RayPre(IDynamicTreeProxy p)
    {
        if (p is not IColliderShape s) return false;
        var c = s.Owner;
        if (c is TerrainCollider) return false; // the heightfield cast covers terrain
        if ((_qMask & (1 << c.GameObject.Layer)) == 0) return false;
        return !c.IsTrigger || _qTriggers;
    }

    // a ray that starts inside a collider does not hit that collider
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    /// <summary>Nearest hit along a ray; see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction query)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        EnsureSynced();
        _qMask = layerMask;
        _qTriggers = ResolveTriggers(query);
        bool any = J.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        float best = any ? lambda : maxDistance;
        Collider? bestCollider = any ? ((IColliderShape)proxy!).Owner : null;
        Vector3 bestNormal = normal;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if ((layerMask & (1 << t.GameObject.Layer)) == 0 || (t.IsTrigger && !_qTriggers)) continue;
            if (t.RaycastLocal(origin, direction, best, out float d, out var n) && (bestCollider == null || d < best))
            {
                best = d;
                bestNormal = n;
                bestCollider = t;
            }
        }
        if (bestCollider == null) return false;
        hit.Collider = bestCollider;
        hit.Distance = best;
        hit.Point = origin + direction * best;
        hit.Normal = bestNormal;
        return true;
    }

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!Collider.Finite(origin) || !Collider.Finite(direction) || float.IsNaN(maxDistance)) return false;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        direction /= len;
        if (maxDistance > 1e7f) maxDistance = 1e7f;
        return true;
    }

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction query)
    {
        if (results == null || results.Length == 0) return 0;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return 0;
        EnsureSynced();
        _qMask = layerMask;
        _qTriggers = ResolveTriggers(query);
        int count = 0;
        _candidates.Clear();
        JVector o = origin, d = direction;
        J.DynamicTree.Query(_candidates, o, d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = _candidates[i];
            if (!RayPre(p) || p is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var n, out float lambda) || lambda <= 0f || lambda >= maxDistance) continue;
            var c = ((IColliderShape)p).Owner;
            if (!KeepNearestPerCollider(results, ref count, c, lambda)) continue;
            Insert(results, ref count, new RaycastHit { Collider = c, Distance = lambda, Point = origin + direction * lambda, Normal = n });
        }
        _candidates.Clear();
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if ((layerMask & (1 << t.GameObject.Layer)) == 0 || (t.IsTrigger && !_qTriggers)) continue;
            if (t.RaycastLocal(origin, direction, maxDistance, out float dist, out var n))
                Insert(results, ref count, new RaycastHit { Collider = t, Distance = dist, Point = origin + direction * dist, Normal = n });
        }
        return count;
    }

    /// <summary>A mesh collider gives one hit per triangle; keep its nearest only.</summary>
    private static bool KeepNearestPerCollider(RaycastHit[] results, ref int count, Collider c, float distance)
    {
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(results[i].Collider, c)) continue;
            if (results[i].Distance <= distance) return false;
            for (int j = i; j < count - 1; j++) results[j] = results[j + 1];
            count--;
            return true;
        }
        return true;
    }

    private static void Insert(RaycastHit[] results, ref int count, RaycastHit hit)
    {
        int pos = count;
        while (pos > 0 && results[pos - 1].Distance > hit.Distance) pos--;
        if (pos >= results.Length) return;
        int last = Math.Min(count, results.Length - 1);
        for (int j = last; j > pos; j--) results[j] = results[j - 1];
        results[pos] = hit;
        if (count < results.Length) count++;
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        EnsureSynced();
        float best = maxDistance;
        Vector3 bestN = default;
        bool any = false;
        if (c is TerrainCollider t)
        {
            any = t.RaycastLocal(origin, direction, maxDistance, out best, out bestN);
        }
        else
        {
            JVector o = origin, d = direction;
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                if (c.Shapes[i].RayCast(o, d, out var n, out float lambda) && lambda > 0f && lambda < best)
                {
                    best = lambda;
                    bestN = n;
                    any = true;
                }
            }
        }
        if (!any) return false;
        hit = new RaycastHit { Collider = c, Distance = best, Point = origin + direction * best, Normal = bestN };
        return true;
    }

    // ================================================================ overlaps

    /// <summary>Colliders touching a sphere, into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[]? results, int layerMask, QueryTriggerInteraction query)
    {
        if (!Collider.Finite(centre) || !(radius >= 0f) || float.IsInfinity(radius)) return 0;
        EnsureSynced();
        bool triggers = ResolveTriggers(query);
        int count = 0;
        _querySphere.Radius = MathF.Max(radius, 1e-4f);
        JVector c = centre;
        var r = new JVector(radius);
        var box = new JBoundingBox(c - r, c + r);
        _candidates.Clear();
        J.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || shape is not IColliderShape cs) continue;
            var col = cs.Owner;
            if (col is TerrainCollider || (layerMask & (1 << col.GameObject.Layer)) == 0 || (col.IsTrigger && !triggers)) continue;
            if (Contains(results, count, col)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            if (!NarrowPhase.Overlap(_querySphere, shape, JQuaternion.Identity, body.Orientation, c, body.Position)) continue;
            if (results == null) { _candidates.Clear(); return 1; }
            if (count < results.Length) results[count++] = col;
        }
        _candidates.Clear();
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if ((layerMask & (1 << t.GameObject.Layer)) == 0 || (t.IsTrigger && !triggers)) continue;
            if (t.SphereContact(centre, radius, 0f, out float depth, out _, out _) && depth >= 0f)
            {
                if (results == null) return 1;
                if (count < results.Length) results[count++] = t;
            }
        }
        return count;
    }

    private static bool Contains(Collider[]? results, int count, Collider c)
    {
        if (results == null) return false;
        for (int i = 0; i < count; i++) if (ReferenceEquals(results[i], c)) return true;
        return false;
    }

    // ================================================================ character controller

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion, bool wasGrounded, out Vector3 end)
    {
        EnsureSynced();
        cc.Dimensions(out float r, out float half, out Vector3 off);
        Vector3 pos = cc.Transform.Position;
        float cosLimit = MathF.Cos(cc.SlopeLimit * MathX.Deg2Rad);
        var flags = CollisionFlags.None;
        cc.HitColliders.Clear();
        cc.HitData.Clear();

        // small sub-moves: a capsule never advances more than a quarter of its width between contact checks,
        // so it cannot tunnel through thin walls or the ground
        float len = motion.Length();
        int n = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * 0.5f, 0.01f)), 1, 400);
        Vector3 step = motion / n;
        bool stepAllowed = wasGrounded;
        for (int i = 0; i < n; i++)
        {
            pos += step;
            flags |= Resolve(cc, ref pos, r, half, off, cosLimit, ref stepAllowed);
        }
        flags |= Touching(cc, pos, r, half, off, cosLimit, cc.SkinWidth);
        KeepAboveTerrain(ref pos, r, half, off);
        end = pos;
        return flags;
    }

    private CollisionFlags Resolve(CharacterController cc, ref Vector3 pos, float r, float half, Vector3 off, float cosLimit, ref bool stepAllowed)
    {
        var flags = CollisionFlags.None;
        for (int iter = 0; iter < 10; iter++)
        {
            if (!Deepest(cc, pos, r, half, off, out var contact) || contact.Depth <= 1e-5f) break;
            Vector3 nrm = contact.Normal;
            Vector3 push;
            if (nrm.Y >= cosLimit)
            {
                // walkable: lift straight up so walking into a slope climbs it instead of sliding back
                push = new Vector3(0f, contact.Depth / nrm.Y, 0f);
                flags |= CollisionFlags.Below;
                stepAllowed = true;
            }
            else if (nrm.Y < -0.05f)
            {
                push = nrm * contact.Depth;
                flags |= CollisionFlags.Above;
            }
            else
            {
                flags |= CollisionFlags.Sides;
                float feet = pos.Y + off.Y - half - r;
                if (stepAllowed && nrm.Y > 0.05f && contact.Collider is not TerrainCollider && contact.Point.Y - feet <= cc.StepOffset + 1e-3f)
                {
                    push = new Vector3(0f, MathF.Min(contact.Depth / MathF.Max(nrm.Y, 0.2f), cc.StepOffset), 0f);
                }
                else
                {
                    // too steep: push back horizontally only, so the capsule cannot creep up it
                    var h = new Vector3(nrm.X, 0f, nrm.Z);
                    float hl = h.Length();
                    push = hl > 1e-4f ? h / hl * (contact.Depth / hl) : nrm * contact.Depth;
                }
            }
            pos += push;
            AddHit(cc, contact);
        }
        return flags;
    }

    private static void AddHit(CharacterController cc, in CapsuleContact contact)
    {
        var list = cc.HitColliders;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], contact.Collider)) return;
        if (list.Count >= 16) return;
        list.Add(contact.Collider);
        cc.HitData.Add((contact.Point, contact.Normal));
    }

    /// <summary>The deepest penetration of the capsule at <paramref name="pos"/>, against terrain and fixed colliders.</summary>
    private bool Deepest(CharacterController cc, Vector3 pos, float r, float half, Vector3 off, out CapsuleContact best)
    {
        best = default;
        best.Depth = float.NegativeInfinity;
        bool found = false;
        Vector3 centre = pos + off;
        int layer = cc.GameObject.Layer;

        for (int t = 0; t < _terrains.Count; t++)
        {
            var terrain = _terrains[t];
            if (terrain.IsTrigger || !LayersCollide(layer, terrain.GameObject.Layer)) continue;
            if (TerrainCapsule(terrain, centre, r, half, 0f, out var c) && c.Depth > best.Depth) { best = c; found = true; }
        }

        QueryCapsule(centre, r, half, 0f);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!CapsuleAgainst(cc, layer, _candidates[i], centre, r, half, 0f, out var c)) continue;
            if (c.Depth > best.Depth) { best = c; found = true; }
        }
        _candidates.Clear();
        return found;
    }

    /// <summary>Everything within the skin: sets the flags (grounded) and reports touched colliders.</summary>
    private CollisionFlags Touching(CharacterController cc, Vector3 pos, float r, float half, Vector3 off, float cosLimit, float skin)
    {
        var flags = CollisionFlags.None;
        Vector3 centre = pos + off;
        int layer = cc.GameObject.Layer;
        for (int t = 0; t < _terrains.Count; t++)
        {
            var terrain = _terrains[t];
            if (terrain.IsTrigger || !LayersCollide(layer, terrain.GameObject.Layer)) continue;
            if (TerrainCapsule(terrain, centre, r, half, skin, out var c)) { flags |= Classify(c.Normal, cosLimit); AddHit(cc, c); }
        }
        QueryCapsule(centre, r, half, skin);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!CapsuleAgainst(cc, layer, _candidates[i], centre, r, half, skin, out var c)) continue;
            flags |= Classify(c.Normal, cosLimit);
            AddHit(cc, c);
        }
        _candidates.Clear();
        return flags;
    }

    private static CollisionFlags Classify(Vector3 n, float cosLimit) =>
        n.Y >= cosLimit ? CollisionFlags.Below : n.Y < -0.05f ? CollisionFlags.Above : CollisionFlags.Sides;

    private void QueryCapsule(Vector3 centre, float r, float half, float margin)
    {
        var ext = new JVector(r + margin, half + r + margin, r + margin);
        JVector c = centre;
        var box = new JBoundingBox(c - ext, c + ext);
        _candidates.Clear();
        J.DynamicTree.Query(_candidates, box);
    }

    private bool CapsuleAgainst(CharacterController cc, int layer, IDynamicTreeProxy proxy, Vector3 centre, float r, float half, float margin, out CapsuleContact contact)
    {
        contact = default;
        if (proxy is not RigidBodyShape shape || shape is not IColliderShape cs) return false;
        var other = cs.Owner;
        if (ReferenceEquals(other, cc) || other.IsTrigger || other is TerrainCollider) return false;
        var body = shape.RigidBody;
        if (body == null || body.MotionType == MotionType.Dynamic) return false;
        if (!LayersCollide(layer, other.GameObject.Layer)) return false;
        JVector pa = centre, pb = body.Position;
        JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
        bool hit;
        JVector pointA, pointB, normal;
        float pen;
        if (half > 1e-4f)
        {
            _queryCapsule.Radius = r + margin;
            _queryCapsule.Length = half * 2f;
            hit = NarrowPhase.MprEpa(_queryCapsule, shape, qa, qb, pa, pb, out pointA, out pointB, out normal, out pen, 0.02f);
        }
        else
        {
            _querySphere.Radius = r + margin;
            hit = NarrowPhase.MprEpa(_querySphere, shape, qa, qb, pa, pb, out pointA, out pointB, out normal, out pen, 0.02f);
        }
        if (!hit) return false;
        Vector3 n = -(Vector3)normal; // the solver's normal points from the capsule into the other shape
        float len = n.Length();
        if (len < 1e-6f) return false;
        contact.Collider = other;
        contact.Normal = n / len;
        contact.Point = pointB;
        contact.Depth = pen - margin;
        return true;
    }

    /// <summary>Deepest contact of a capsule with terrain, testing spheres spaced along its segment.</summary>
    private static bool TerrainCapsule(TerrainCollider terrain, Vector3 centre, float r, float half, float margin, out CapsuleContact best)
    {
        best = default;
        best.Depth = float.NegativeInfinity;
        bool found = false;
        int spheres = half > 1e-4f ? Math.Clamp((int)MathF.Ceiling(2f * half / (r * 0.5f)) + 1, 2, 32) : 1;
        for (int i = 0; i < spheres; i++)
        {
            float f = spheres == 1 ? 0f : -half + 2f * half * i / (spheres - 1);
            var c = new Vector3(centre.X, centre.Y + f, centre.Z);
            if (!terrain.SphereContact(c, r, margin, out float depth, out var n, out var p)) continue;
            if (depth > best.Depth)
            {
                best.Collider = terrain;
                best.Depth = depth;
                best.Normal = n;
                best.Point = p;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Last guard: the capsule's lowest sphere never ends below the terrain surface.</summary>
    private void KeepAboveTerrain(ref Vector3 pos, float r, float half, Vector3 off)
    {
        for (int t = 0; t < _terrains.Count; t++)
        {
            var terrain = _terrains[t];
            if (terrain.IsTrigger) continue;
            Vector3 bottom = pos + off - new Vector3(0f, half, 0f);
            if (terrain.TrySampleHeight(bottom.X, bottom.Z, out float h) && bottom.Y < h)
                pos.Y += h + r - bottom.Y;
        }
    }

    // ================================================================ Jitter hooks

    /// <summary>Which shape pairs the simulation may bring into contact.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem _sys;
        public PairFilter(PhysicsSystem sys) => _sys = sys;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return false;
            if (a is not IColliderShape ca || b is not IColliderShape cb) return false;
            var oa = ca.Owner;
            var ob = cb.Owner;
            if (oa.IsTrigger || ob.IsTrigger || oa.IsController || ob.IsController) return false;
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba == null || bb == null || ReferenceEquals(ba, bb)) return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            return _sys.LayersCollide(oa.GameObject.Layer, ob.GameObject.Layer);
        }
    }

    /// <summary>Keeps Jitter's own edge filtering and notes every contact for the collision callbacks.</summary>
    private sealed class ContactRecorder : INarrowPhaseFilter
    {
        private readonly PhysicsSystem _sys;
        private readonly INarrowPhaseFilter? _inner;

        public ContactRecorder(PhysicsSystem sys, INarrowPhaseFilter? inner)
        {
            _sys = sys;
            _inner = inner;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (_inner != null && !_inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            _sys.RecordContact(shapeA, shapeB, pointA, normal, penetration);
            return true;
        }
    }
}
