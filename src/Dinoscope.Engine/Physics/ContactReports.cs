/*
 * Turns raw Jitter contacts and trigger overlaps into enter and exit callbacks. Hook installs the
 * filters; between BeginStep and EndStep the narrow phase filter appends contacts to a list, and
 * ProcessCollisions folds that list into a table of touching pairs. ProcessTriggers fills a second
 * table by searching the tree and the terrains itself. Both passes stamp the pairs they see, queue
 * an enter event for a new pair, and queue an exit event for a pair whose stamp fell behind.
 * Dispatch then empties the shared event queue into the handlers, so game code runs after the
 * tables are settled.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Dinoscope.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// Contacts and triggers: notes the contacts of dynamic bodies during a step, tracks which pairs of colliders
/// touch (trigger volumes are swept from their last position, so a fast one does not pass through), and tells
/// the behaviours of both sides when a pair starts or stops touching, after the step.
/// </summary>
internal sealed class ContactReports
{
    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>
    /// A touching pair, held from its enter until its exit. Stamp is the number of the last pass
    /// that saw it. The vectors are taken at the first contact and handed out again with the exit;
    /// for trigger pairs they stay zero.
    /// </summary>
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

    private readonly PhysicsSystem _sys;
    private readonly List<Collider> _colliders;
    private readonly List<TerrainCollider> _terrains;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Filled during the step and cleared by the next BeginStep, not by EndStep, so
    /// ProcessCollisions can still read it once recording has stopped.
    /// </summary>
    private readonly List<ContactRecord> _contacts = new();
    private readonly List<ContactEvent> _events = new();
    /// <summary>
    /// Scratch shared by DropStale and DropPairsOf, which empty it before and after use; neither
    /// calls the other or runs game code while it is filled.
    /// </summary>
    private readonly List<ulong> _staleKeys = new();
    private readonly Dictionary<ulong, PairEntry> _triggerPairs = new();
    private readonly Dictionary<ulong, PairEntry> _collisionPairs = new();
    private readonly Collision _sharedCollision = new();
    /// <summary>
    /// One counter per table, raised at the start of its pass. A pair is current when its stamp
    /// equals the counter, so no flags need resetting between passes.
    /// </summary>
    private int _triggerStamp, _collisionStamp;
    private bool _dispatching;
    private bool _recording;

    public ContactReports(PhysicsSystem sys)
    {
        _sys = sys;
        _colliders = sys.Colliders;
        _terrains = sys.Terrains;
    }

    /// <summary>Puts the contact filters into the simulation (Jitter's own edge filtering is kept).</summary>
    internal void Hook(JWorld world)
    {
        // Wraps the filter already in place, so hooking the same world twice would nest two
        // recorders and note contacts twice. The broadphase filter below is replaced instead.
        world.NarrowPhaseFilter = new ContactRecorder(this, world.NarrowPhaseFilter);
        world.BroadPhaseFilter = new PairFilter();
        world.DynamicTree.Filter = MayCollide;
    }

    /// <summary>Contacts are noted between these two calls only (queries outside a step make none).</summary>
    internal void BeginStep()
    {
        _contacts.Clear();
        _recording = true;
    }

    internal void EndStep() => _recording = false;

    /// <summary>A collider leaves: every pair it was part of ends now, and both sides are told.</summary>
    internal void Forget(Collider c)
    {
        DropPairsOf(c, _triggerPairs, EventKind.TriggerExit);
        DropPairsOf(c, _collisionPairs, EventKind.CollisionExit);
        Dispatch();
    }

    private void RecordContact(RigidBodyShape a, RigidBodyShape b, in JVector point, in JVector normal, float penetration)
    {
        if (!_recording) return;
        _contacts.Add(new ContactRecord { A = a, B = b, Point = point, Normal = normal, Penetration = penetration });
    }

    /// <summary>
    /// The smaller id goes in the high half, so the order of the arguments does not matter: ids 3
    /// and 7 give 0x0000000300000007 either way round.
    /// </summary>
    private static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    internal void ProcessCollisions()
    {
        _collisionStamp++;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var r = _contacts[i];
            // Penetration is negative across a gap: -0.05 is skipped, while -0.01 already counts
            // as touching.
            if (r.Penetration < -0.02f) continue; // predicted, not touching yet
            if (r.A is not IColliderShape sa || r.B is not IColliderShape sb) continue;
            Collider ca = sa.Owner, cb = sb.Owner;
            if (ReferenceEquals(ca, cb)) continue;
            // The reference points into the dictionary's storage, so nothing may be added to or
            // removed from _collisionPairs while e is in use.
            ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_collisionPairs, PairKey(ca, cb), out bool exists);
            e.Stamp = _collisionStamp;
            // Only the first contact of a new pair supplies point, normal and velocity. Further
            // contacts, in this step or later ones, just refresh the stamp, which keeps the pair
            // from ending.
            if (exists) continue;
            e.A = ca;
            e.B = cb;
            // normal toward A, judged from the shapes' centres so it does not depend on the solver's sign
            Vector3 n = r.Normal;
            Vector3 centreA = ShapeBoxes.Exact(r.A).Center, centreB = ShapeBoxes.Exact(r.B).Center;
            // With n = (0,1,0), A centred at height 0 and B at height 2, the dot product is -2, so
            // n becomes (0,-1,0) and points from B to A.
            if (Vector3.Dot(n, centreA - centreB) < 0f) n = -n;
            Vector3 va = r.A.RigidBody != null ? (Vector3)r.A.RigidBody.Velocity : Vector3.Zero;
            Vector3 vb = r.B.RigidBody != null ? (Vector3)r.B.RigidBody.Velocity : Vector3.Zero;
            e.Point = r.Point;
            e.Normal = n;
            e.RelVel = va - vb;
            _events.Add(new ContactEvent { Kind = EventKind.CollisionEnter, A = ca, B = cb, Point = r.Point, NormalTowardA = n, RelVelAtoB = va - vb });
        }
        // Has to follow the loop: before it, pairs that are still touching would carry the old
        // stamp and be ended.
        DropStale(_collisionPairs, _collisionStamp, EventKind.CollisionExit);
    }

    /// <summary>
    /// Ends the pairs that the pass numbered stamp did not see. Keys are collected first and
    /// removed once the enumeration is over.
    /// </summary>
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

    // ---- triggers

    internal void ProcessTriggers()
    {
        _triggerStamp++;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsTrigger) continue;
            if (c is TerrainCollider) continue;
            var body = c.Body;
            // Without a body of its own the trigger has no position to sweep from. Clearing the
            // flag makes the next valid pass start with zero motion instead of sweeping from an
            // outdated place.
            if (body == null || !c.OwnsBody) { c.TriggerPrevValid = false; continue; }
            Vector3 cur = body.Position;
            Vector3 prev = c.TriggerPrevValid ? c.TriggerPrevPos : cur;
            Vector3 motion = cur - prev;
            bool moved = motion.LengthSquared() > 1e-10f;
            JQuaternion ori = body.Orientation;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                var shape = c.Shapes[s];
                JBoundingBox box = shape.WorldBoundingBox;
                // The box moved back to where the trigger was. A box spanning x 10 to 11 after a
                // motion of 3 gives 7 to 8, and the merged box 7 to 11 also finds what lies
                // between.
                JBoundingBox back = new(box.Min - (JVector)motion, box.Max - (JVector)motion);
                JBoundingBox.CreateMerged(box, back, out var swept);
                _candidates.Clear();
                _sys.J.DynamicTree.Query(_candidates, swept);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape os || os is not IColliderShape ocs) continue;
                    var other = ocs.Owner;
                    if (ReferenceEquals(other, c) || other is TerrainCollider) continue;
                    var ob = os.RigidBody;
                    if (ob == null) continue;
                    // Skips a pair already confirmed in this pass, by another shape or by the
                    // other trigger. A pair known only from an earlier pass is tested again, since
                    // it needs a new stamp to survive.
                    if (_triggerPairs.ContainsKey(PairKey(c, other)) && PairSeen(c, other)) continue;
                    JQuaternion oo = ob.Orientation;
                    JVector op = ob.Position;
                    JVector cp = cur;
                    bool touch = NarrowPhase.Overlap(shape, os, ori, oo, cp, op);
                    if (!touch && moved)
                    {
                        JVector pp = prev, vel = motion, zero = JVector.Zero;
                        // The velocity is the whole displacement, so lambda is a fraction of the
                        // move: 0.5 on a motion of 3 means contact after 1.5, and above 1 lies
                        // beyond the end. The other shape is treated as standing still at its
                        // present position.
                        if (NarrowPhase.Sweep(shape, os, ori, oo, pp, op, vel, zero, out _, out _, out _, out float lambda) && lambda <= 1f)
                            touch = true;
                    }
                    if (touch) TouchTrigger(c, other);
                }
                _candidates.Clear();
                // Terrains were passed over among the tree candidates and are tested here by ray
                // and height instead.
                for (int t = 0; t < _terrains.Count; t++)
                {
                    var terrain = _terrains[t];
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

    /// <summary>
    /// Two tests: a ray along the path of the box centre, then the ground height under the present
    /// centre against the bottom of the box. With ground at 5, a bottom at 4.9 touches and one at
    /// 5.2 does not. A box wholly below the ground also counts. The length check keeps the division
    /// from running on zero motion.
    /// </summary>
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

    /// <summary>
    /// Refreshes the stamp on every call but queues the enter event only when the pair is new, so
    /// several shapes touching the same collider give one event.
    /// </summary>
    private void TouchTrigger(Collider a, Collider b)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, PairKey(a, b), out bool exists);
        e.Stamp = _triggerStamp;
        if (exists) return;
        e.A = a;
        e.B = b;
        _events.Add(new ContactEvent { Kind = EventKind.TriggerEnter, A = a, B = b });
    }

    // ---- delivering contacts

    internal void Dispatch()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Count is read again on each turn, so events queued by a handler are delivered in
            // this same run, before the list is cleared.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                bool enter = e.Kind == EventKind.TriggerEnter || e.Kind == EventKind.CollisionEnter;
                bool aAlive = !e.A.DestroyedFlag, bAlive = !e.B.DestroyedFlag;
                // An enter needs both sides alive, whereas an exit still reaches the side that
                // survives the other's destruction.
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

    /// <summary>
    /// Tells the collider's own object first, then the object of the rigid body carrying it if that
    /// is a different one, as with a collider on a child. The comparison prevents a double call
    /// when both are on the same object.
    /// </summary>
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
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not Behaviour b || !b.IsActiveAndEnabled) continue;
            // The try sits inside the loop, so a handler that throws is reported and the remaining
            // components still get the event.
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
                        // One object serves all collision callbacks and is overwritten by the
                        // next, so a handler must copy what it wants to keep.
                        var col = _sharedCollision;
                        col.Collider = other;
                        col.ThisCollider = self;
                        col.Point = e.Point;
                        // Signs are turned for side B, so the normal points toward the receiver
                        // and the velocity is its own minus the other's. With A at (3,0,0) and B
                        // at (1,0,0), A gets (2,0,0) and B gets (-2,0,0).
                        col.Normal = towardA ? e.NormalTowardA : -e.NormalTowardA;
                        col.RelativeVelocity = towardA ? e.RelVelAtoB : -e.RelVelAtoB;
                        if (e.Kind == EventKind.CollisionEnter) ch.OnCollisionEnter(col);
                        else ch.OnCollisionExit(col);
                        break;
                }
            }
            catch (Exception ex)
            {
                FaultWatch.Report(ex, "contact callback", comp.GetType(), go.Name);
            }
        }
    }

    // ---- Jitter hooks

    /// <summary>
    /// Which shape pairs the broadphase keeps track of: only those where something moves by simulation. Fixed
    /// colliders moved by their transforms (hitboxes on animated bones) overlap each other constantly; keeping
    /// those pairs made every move and every step pay for pairs that can never collide. Triggers and queries
    /// search the tree directly and do not depend on these pairs.
    /// </summary>
    private static bool MayCollide(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == null || bb == null) return true;
        if (ReferenceEquals(ba, bb)) return false;
        // Looser than PairFilter, which demands a Dynamic body: a kinematic and a static body pass
        // here but are turned down there.
        return ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    /// <summary>Which shape pairs the simulation may bring into contact.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return false;
            if (a is not IColliderShape ca || b is not IColliderShape cb) return false;
            var oa = ca.Owner;
            var ob = cb.Owner;
            // Triggers and controllers get no simulated contacts, hence no collision callbacks
            // through the recorder; trigger events come from ProcessTriggers.
            if (oa.IsTrigger || ob.IsTrigger || oa.IsController || ob.IsController) return false;
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba == null || bb == null || ReferenceEquals(ba, bb)) return false;
            return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
        }
    }

    /// <summary>Keeps Jitter's own edge filtering and notes every contact for the collision callbacks.</summary>
    private sealed class ContactRecorder : INarrowPhaseFilter
    {
        private readonly ContactReports _reports;
        private readonly INarrowPhaseFilter? _inner;

        public ContactRecorder(ContactReports reports, INarrowPhaseFilter? inner)
        {
            _reports = reports;
            _inner = inner;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // The inner filter runs first because it may reject the contact or change the values
            // passed by reference; what is recorded is what it leaves.
            if (_inner != null && !_inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            _reports.RecordContact(shapeA, shapeB, pointA, normal, penetration);
            return true;
        }
    }
}
