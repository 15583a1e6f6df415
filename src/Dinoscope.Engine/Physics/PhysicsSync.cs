using System.Numerics;
using System.Runtime.InteropServices;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// Keeps the simulation in step with the scene: registers colliders and rigid bodies as they are enabled,
/// builds their shapes (one static body per free collider, compound shapes on a rigid body), moves them to
/// their transforms before queries and steps, applies queued forces and moves, and writes dynamic bodies
/// back to their transforms after a step.
/// </summary>
internal sealed class PhysicsSync
{
    private readonly PhysicsSystem _sys;
    private readonly List<Collider> _colliders;
    private readonly List<TerrainCollider> _terrains;
    private readonly List<Rigidbody> _bodies;
    private readonly List<JTriangle> _triangleScratch = new();
    // colliders whose transform or shape changed since they were last synced, in no order
    private readonly List<Collider> _queued = new();
    private int _nextId = 1;
    private int _structure;
    private int _scannedStructure = -1;
    private bool _pending = true;
    private long _syncedFrame = -1, _syncedFixed = -1;

    public PhysicsSync(PhysicsSystem sys)
    {
        _sys = sys;
        _colliders = sys.Colliders;
        _terrains = sys.Terrains;
        _bodies = sys.Bodies;
    }

    /// <summary>
    /// Makes the next EnsureSynced run a full sync even within a frame and step already synced.
    /// </summary>
    internal void MarkPending() => _pending = true;

    internal void Queue(Collider c)
    {
        if (c.QueuedForSync || c.Slot < 0) return;
        c.QueuedForSync = true;
        _queued.Add(c);
    }

    internal void StructureChanged()
    {
        _structure++;
        _pending = true;
    }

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
        c.Transform.AddListener(c);
        if (c.Parked)
        {
            // enabled again: put the kept shapes back (the player capsule is switched on and off every step)
            c.Parked = false;
            var body = c.Body;
            if (body != null && !_sys.J.IsDisposed && ReferenceEquals(body.World, _sys.J))
                for (int i = 0; i < c.Shapes.Count; i++) body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            else { c.Shapes.Clear(); c.Body = null; c.OwnsBody = false; c.ShapeDirty = true; }
        }
        else c.ShapeDirty = true;
        // brought in step at once; the others are no less in step than before (the player capsule comes and
        // goes every physics step, and a full sync after each would cost more than the step itself)
        SyncCollider(c);
    }

    /// <summary>A destroyed collider's kept body leaves the simulation for good.</summary>
    internal void ForgetCollider(Collider c)
    {
        // Order matters: RemoveCollider may park the body instead of removing it, and the next
        // line then takes the parked body out of the world.
        if (c.Slot >= 0) RemoveCollider(c);
        if (c.Parked && c.Body != null && !_sys.J.IsDisposed) _sys.J.Remove(c.Body);
        c.Parked = false;
        c.Body = null;
        c.Shapes.Clear();
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Slot < 0) return;
        if (c.OwnsBody && c.Body != null && !_sys.J.IsDisposed)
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
        c.Transform.RemoveListener(c);
        if (c is TerrainCollider t) { _terrains.Remove(t); t.DropCells(); }
        _sys.Contacts.Forget(c);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Slot >= 0) return;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        // A kinematic body is registered but has no Jitter body; its colliders get static bodies
        // of their own that follow their transforms.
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
        // With Slot at -1, FindRigidbody passes this body over, so at the next sync its colliders
        // attach to a registered body further up or stand alone.
        rb.Slot = -1;
        StructureChanged();
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = _sys.J.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = MotionType.Dynamic;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.InitBody(body);
        // Storing the version keeps SyncBody from teleporting the new body at once. PoseValid is
        // false because there is no earlier simulated pose to blend from.
        rb.SyncedVersion = t.Version;
        rb.PoseValid = false;
        StructureChanged();
    }

    private void DestroyBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        // The velocities are handed to the rigid body before its Jitter body goes.
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);
        // Shapes must come off before the body is removed. Marking them dirty makes the next sync
        // rebuild them, for example on static bodies when the rigid body has just become
        // kinematic.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (ReferenceEquals(c.Body, body) && !c.OwnsBody) { DetachShapes(c); c.ShapeDirty = true; }
        }
        if (!_sys.J.IsDisposed) _sys.J.Remove(body);
        rb.Body = null;
        StructureChanged();
    }

    // ---- transforms into the simulation

    internal void EnsureSynced()
    {
        // Repeated queries in one frame and fixed step share a single full sync unless _pending
        // was set in between.
        if (_pending || _sys.WorldClock.FrameCount != _syncedFrame || _sys.FixedCount != _syncedFixed) SyncAll();
    }

    /// <summary>Brings every body and collider to its transform.</summary>
    internal void SyncAll()
    {
        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
        if (_structure != _scannedStructure)
        {
            // bodies came or went: which body carries a collider may have changed for any of them
            for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
            _scannedStructure = _structure;
        }
        else if (_queued.Count > 0)
        {
            // a collider out of this list has neither moved nor changed shape since its last sync, and would
            // return at once; the others go in the order of the full list, as the simulation saw them before
            SortBySlot(_queued);
            for (int i = 0; i < _queued.Count; i++)
            {
                var c = _queued[i];
                if (c.Slot >= 0) SyncCollider(c);
            }
        }
        for (int i = 0; i < _queued.Count; i++) _queued[i].QueuedForSync = false;
        _queued.Clear();
        _syncedFrame = _sys.WorldClock.FrameCount;
        _syncedFixed = _sys.FixedCount;
        _pending = false;
    }

    // insertion sort: a subtree tells its colliders in about the order they were added, so the list comes
    // nearly sorted, and this beats the general sort's calls through a comparison
    private static void SortBySlot(List<Collider> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            int slot = c.Slot, j = i - 1;
            while (j >= 0 && span[j].Slot > slot) { span[j + 1] = span[j]; j--; }
            span[j + 1] = c;
        }
    }

    private void SyncBody(Rigidbody rb)
    {
        // A change of IsKinematic takes effect here: the Jitter body is created or destroyed to
        // match at the next sync.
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
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r.Slot >= 0) return r;
        }
        return null;
    }

    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        int v = t.Version;
        // the common case, most colliders most of the time: nothing about it changed since the last sync
        if (v == c.SyncedVersion && c.StructureStamp == _structure && !c.ShapeDirty) return;
        // which rigid body carries it changes only with bodies coming and going or with re-parenting, not with moves
        if (c.StructureStamp != _structure || c.HierarchyStamp != Transform.HierarchyEpoch)
        {
            c.AttachedRigidbody = FindRigidbody(c);
            c.StructureStamp = _structure;
            c.HierarchyStamp = Transform.HierarchyEpoch;
        }
        // Terrain gets no shapes here; its cells are made near moving bodies by
        // EnsureTerrainCells. Only the stamps are updated, so the early exit works next time.
        if (c is TerrainCollider)
        {
            c.ShapeDirty = false;
            c.SyncedVersion = v;
            return;
        }
        var rb = c.AttachedRigidbody;
        // Null means the collider needs its own static body: it has no rigid body, the rigid body
        // is kinematic, it is a trigger, or its type cannot be part of a compound.
        JBody? compound = rb != null && rb.Body != null && !c.IsTrigger && c.SupportsCompound ? rb.Body : null;
        Vector3 scale = t.LossyScale;
        // A compound collider must sit on exactly that body and not own it; any other must own
        // one. BuiltEmpty excuses a free collider whose last build gave no shape, so it is not
        // rebuilt on every move.
        bool wrongPlace = compound != null ? !ReferenceEquals(c.Body, compound) || c.OwnsBody : !c.OwnsBody && !c.BuiltEmpty;
        // Scale is built into the shape, so a new scale needs a rebuild where a plain move does
        // not.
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
        // Detaching comes first because it resets Body, OwnsBody and BuiltEmpty, which the code
        // below sets anew. ShapeDirty is cleared before any early return, so an empty build does
        // not repeat at every sync.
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
            // Offset and rotation must be stored before ComputeLocal, which reads them from the
            // collider.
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
            // Preserve leaves the body's mass as it was when the shape is added; this flag has it
            // worked out in ApplyForces.
            rb!.MassDirty = true;
            return;
        }

        var body = _sys.J.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        if (c is MeshCollider)
        {
            _triangleScratch.Clear();
            if (c.BuildTriangles(scale, _triangleScratch))
            {
                var mesh = new TriangleMesh(CollectionsMarshal.AsSpan(_triangleScratch), true);
                // Each triangle becomes its own shape on the one body, so a mesh of 200 triangles
                // fills c.Shapes with 200 entries, which is why the queries filter out repeats.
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
                // triggers keep tight boxes: their terrain test reads the box itself
                var s = new ColliderShape(inner, off, rot, c, c.IsTrigger ? 0f : ColliderShape.MoveSlack);
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(s);
            }
        }
        // With nothing to collide with, the body just created is removed again and c.Body stays
        // null.
        if (c.Shapes.Count == 0)
        {
            _sys.J.Remove(body);
            c.BuiltEmpty = true;
            return;
        }
        c.Body = body;
        c.OwnsBody = true;
        MoveOwnBody(c);
    }

    private void DetachShapes(Collider c)
    {
        // An owned body leaves the world whole, taking its shapes along. On a shared rigid body
        // only this collider's shapes are taken off, and the owner must work out its mass again.
        // The fields below are reset even if the world is already disposed.
        var body = c.Body;
        if (body != null && !_sys.J.IsDisposed)
        {
            if (c.OwnsBody) _sys.J.Remove(body);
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

    private void MoveOwnBody(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        var t = c.Transform;
        JVector p = t.Position;
        // An upright collider ignores its transform's rotation, so turning it never counts as a
        // move.
        JQuaternion q = c.Upright ? JQuaternion.Identity : (JQuaternion)t.Rotation;
        bool moved = !SameVector(body.Position, p);
        bool turned = !c.Upright && !SameRotation(body.Orientation, q);
        if (!moved && !turned) return;
        // Writing to Data goes around the property setters and so leaves the broadphase alone,
        // which is right only while the stored boxes still enclose the shapes.
        if (MovesWithinSlack(c, body, p, q))
        {
            body.Data.Position = p;
            body.Data.Orientation = q;
            return;
        }
        if (moved && turned)
        {
            // each setter re-inserts the body into the broadphase: place it first, then turn it once
            body.Data.Position = p;
            body.Orientation = q;
        }
        else if (moved) body.Position = p;
        else if (turned) body.Orientation = q;
    }

    /// <summary>
    /// Whether a fixed collider's new pose still lies inside the boxes the broadphase holds for its shapes, so
    /// the body can take the pose without being re-inserted. Bodies touching others take the full move, which
    /// also wakes what rests on them.
    /// </summary>
    private bool MovesWithinSlack(Collider c, JBody body, in JVector p, in JQuaternion q)
    {
        if (body.MotionType != MotionType.Static || body.Contacts.Count != 0 || c.Shapes.Count == 0) return false;
        var nodes = _sys.J.DynamicTree.Nodes;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            // Triggers are built with zero margin and mesh triangles are not ColliderShape, so
            // both take the full move.
            if (c.Shapes[i] is not ColliderShape s || s.Margin <= 0f) return false;
            int ptr = ((IDynamicTreeProxy)s).NodePtr;
            // The unsigned cast catches negative pointers as well: -1 becomes 4294967295, which is
            // past the end.
            if ((uint)ptr >= (uint)nodes.Length) return false;
            s.TightBox(q, p, out var box);
            if (!nodes[ptr].ExpandedBox.Contains(box)) return false;
        }
        return true;
    }

    private static bool SameVector(JVector a, JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    /// <summary>
    /// Compares components exactly. A quaternion and its negative are the same rotation but differ
    /// here, which costs only a needless update.
    /// </summary>
    private static bool SameRotation(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>Where a collider's shape sits relative to its rigid body's pivot.</summary>
    private static void ComputeLocal(Collider c, Rigidbody rb, out Vector3 pos, out Quaternion rot)
    {
        var rt = rb.Transform;
        var ct = c.Transform;
        // The conjugate is the inverse only for unit quaternions. For a body at (10, 0, 0) turned
        // 90 degrees about Y and a collider at (11, 0, 0), the difference (1, 0, 0) becomes (0, 0,
        // 1) in the body's frame.
        Quaternion inv = Quaternion.Conjugate(rt.Rotation);
        Quaternion rel = Quaternion.Normalize(inv * ct.Rotation);
        Vector3 relPos = Vector3.Transform(ct.Position - rt.Position, inv);
        pos = relPos + Vector3.Transform(c.ShapeOffset, rel);
        rot = Quaternion.Normalize(rel * c.ShapeRotation);
    }

    private void UpdateCompoundPose(Collider c, Rigidbody rb)
    {
        ComputeLocal(c, rb, out var lp, out var lr);
        // When collider and body move together their relative pose stays the same, and this
        // returns early. The limits are about 0.00001 units and 0.16 degrees; Abs accepts a
        // negated quaternion as equal. LocalPos is stored only past the limit, so small drifts add
        // up until they count.
        if (Vector3.DistanceSquared(lp, c.LocalPos) < 1e-10f && MathF.Abs(Quaternion.Dot(lr, c.LocalRot)) > 0.999999f) return;
        c.LocalPos = lp;
        c.LocalRot = lr;
        // Rebuild gives a compound collider exactly one shape, so index 0 covers it. Its box
        // changed with the pose, so the tree must be told.
        if (c.Shapes.Count > 0 && c.Shapes[0] is ColliderShape s)
        {
            s.SetPose(lp, lr);
            _sys.J.DynamicTree.Update(s);
        }
    }

    // ---- around the simulation step

    internal void ApplyPendingMoves()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            // A queued move changes the transform without updating SyncedVersion. The
            // interpolation check below therefore fails for it and leaves the new pose alone, and
            // the next SyncBody teleports the body there.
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

    internal void ApplyForces()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null)
            {
                // Without a Jitter body, queued pushes are thrown away, so they do not burst out
                // when the body later becomes dynamic.
                rb.PendingDv = rb.PendingDw = rb.PendingAngularImpulse = Vector3.Zero;
                continue;
            }
            rb.ApplyMassIfDirty();
            // Leaving here with nothing queued lets a sleeping body stay asleep; a real push wakes
            // it below, since it would not move otherwise. Mass changes are applied before this
            // check and so are not missed.
            if (rb.PendingDv == Vector3.Zero && rb.PendingDw == Vector3.Zero && rb.PendingAngularImpulse == Vector3.Zero) continue;
            body.Velocity = (Vector3)body.Velocity + rb.PendingDv;
            body.AngularVelocity = (Vector3)body.AngularVelocity + rb.PendingDw + rb.AngularImpulseToVelocity(rb.PendingAngularImpulse);
            rb.PendingDv = rb.PendingDw = rb.PendingAngularImpulse = Vector3.Zero;
            body.SetActivationState(true);
        }
    }

    internal void EnsureTerrainCells()
    {
        if (_terrains.Count == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            // Sleeping bodies and bodies without shapes ask for no terrain cells.
            if (body == null || !body.IsActive || body.Shapes.Count == 0) continue;
            JBoundingBox box = body.Shapes[0].WorldBoundingBox;
            for (int s = 1; s < body.Shapes.Count; s++) JBoundingBox.CreateMerged(box, body.Shapes[s].WorldBoundingBox, out box);
            Vector3 v = body.Velocity;
            // The box grows on both sides by two steps of travel plus half a unit. At a speed of
            // 10 along X and a step of 0.02, that is 0.9 along X and 0.5 on the other axes.
            Vector3 grow = Vector3.Abs(v) * (Clock.FixedStep * 2f) + new Vector3(0.5f);
            Vector3 min = (Vector3)box.Min - grow, max = (Vector3)box.Max + grow;
            for (int t = 0; t < _terrains.Count; t++) _terrains[t].EnsureCells(_sys.J, min, max);
        }
    }

    internal void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            // Checked before the pose is recorded, so a NaN or infinite position reaches neither
            // the transform nor CurPos.
            if (!Collider.Finite(p))
            {
                Log.Warn($"Rigidbody on '{rb.Name}': simulation diverged; body reset to its transform");
                body.Position = rb.Transform.Position;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            // After a teleport there is no valid earlier pose, so previous and current are made
            // equal and Interpolate does not slide the object across the gap.
            rb.PrevPos = rb.PoseValid ? rb.CurPos : p;
            rb.PrevRot = rb.PoseValid ? rb.CurRot : q;
            rb.CurPos = p;
            rb.CurRot = q;
            rb.PoseValid = true;
            // A sleeping body with an untouched transform is not written, so its version stays and
            // its colliders can skip their sync.
            if (!body.IsActive && rb.Transform.Version == rb.SyncedVersion) continue;
            var t = rb.Transform;
            t.Position = p;
            t.Rotation = q;
            rb.SyncedVersion = t.Version;
        }
    }

    /// <summary>Smooths interpolated bodies between the last two physics poses (once a frame).</summary>
    internal void Interpolate()
    {
        // The share of a step left over in the accumulator: 0.005 of a 0.02 step gives 0.25, a
        // quarter of the way from the previous pose to the current one.
        float alpha = (float)Math.Clamp(_sys.WorldClock.FixedAccumulator / Clock.FixedStep, 0.0, 1.0);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body == null || rb.Interpolation != RigidbodyInterpolation.Interpolate || !rb.PoseValid) continue;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion) continue; // moved by game code since the step
            t.Position = Vector3.Lerp(rb.PrevPos, rb.CurPos, alpha);
            t.Rotation = Quaternion.Slerp(rb.PrevRot, rb.CurRot, alpha);
            // Marks the blended pose as our own write. Otherwise SyncBody would teleport the body
            // to it, and ApplyPendingMoves would not restore the simulated pose.
            rb.SyncedVersion = t.Version;
        }
    }
}
