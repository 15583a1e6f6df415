/*
 * Moves an upright capsule by repeated overlap tests and corrections, without giving it a
 * simulated body. Move runs Resolve after each sub-move, Touching once at the final place, and
 * KeepAboveTerrain last. Resolve asks Deepest for the worst overlap and turns it into a push,
 * while Touching only gathers flags and hits within the skin. Both look in two places: the terrain
 * list through TerrainCapsule, and the physics tree through QueryCapsule followed by
 * CapsuleAgainst. The candidate list and the two query shapes are shared scratch, so one instance
 * can handle only one move at a time.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// Moves character capsules: a move is cut into short sub-moves, each pushed out of terrain and fixed
/// colliders (walkable slopes lift it, steep ones push it back sideways, low ledges are stepped up), then
/// the touching surfaces set the grounded flags. Dynamic bodies neither stop nor are pushed by it.
/// </summary>
internal sealed class CharacterMotion
{
    private struct CapsuleContact
    {
        public Collider Collider;
        public Vector3 Normal; // toward the capsule
        public Vector3 Point;
        public float Depth;    // positive when penetrating
    }

    private readonly PhysicsSystem _sys;
    private readonly List<TerrainCollider> _terrains;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Resized before each test in CapsuleAgainst, so the sizes given here do not affect results.
    /// </summary>
    private readonly CapsuleShape _queryCapsule = new(0.5f, 1f);
    private readonly SphereShape _querySphere = new(0.5f);

    public CharacterMotion(PhysicsSystem sys)
    {
        _sys = sys;
        _terrains = sys.Terrains;
    }

    /// <summary>
    /// Reads the start from the transform but hands the result back in end; the caller has to apply
    /// it. The controller's hit lists are emptied and refilled by each call.
    /// </summary>
    internal CollisionFlags Move(CharacterController cc, Vector3 motion, bool wasGrounded, out Vector3 end)
    {
        _sys.Sync.EnsureSynced();
        cc.Dimensions(out float r, out float half, out Vector3 off);
        Vector3 pos = cc.Transform.Position;
        // A unit normal's Y is the cosine of the slope angle, so walkable means Y at or above this
        // value: a 45 degree limit gives about 0.707.
        float cosLimit = MathF.Cos(cc.SlopeLimit * MathX.Deg2Rad);
        var flags = CollisionFlags.None;
        cc.HitColliders.Clear();
        cc.HitData.Clear();

        // small sub-moves: a capsule never advances more than a quarter of its width between contact checks,
        // so it cannot tunnel through thin walls or the ground
        float len = motion.Length();
        // With r 0.5 and a move of 1.1, 1.1 / 0.25 = 4.4 gives 5 sub-moves of 0.22. The minimum of
        // 1 lets a zero move still resolve overlaps, and 0.01 keeps a tiny radius from dividing by
        // zero. At the cap of 400 the sub-moves grow longer instead.
        int n = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * 0.5f, 0.01f)), 1, 400);
        Vector3 step = motion / n;
        // Carried through the sub-moves: a walkable contact turns it on, and nothing turns it off
        // again within the move.
        bool stepAllowed = wasGrounded;
        for (int i = 0; i < n; i++)
        {
            pos += step;
            flags |= Resolve(cc, ref pos, r, half, off, cosLimit, ref stepAllowed);
        }
        // Resolve leaves the capsule barely clear of surfaces, so the ground is looked for with
        // the skin added.
        flags |= Touching(cc, pos, r, half, off, cosLimit, cc.SkinWidth);
        KeepAboveTerrain(ref pos, r, half, off);
        end = pos;
        return flags;
    }

    /// <summary>
    /// Handles one contact at a time, because a push out of one surface can press the capsule into
    /// another, as in a corner. Overlap left after ten rounds stays for the next sub-move.
    /// </summary>
    private CollisionFlags Resolve(CharacterController cc, ref Vector3 pos, float r, float half, Vector3 off, float cosLimit, ref bool stepAllowed)
    {
        var flags = CollisionFlags.None;
        for (int iter = 0; iter < 10; iter++)
        {
            if (!Deepest(cc, pos, r, half, off, out var contact) || contact.Depth <= 1e-5f) break;
            Vector3 nrm = contact.Normal;
            Vector3 push;
            // Rising by d gains d * nrm.Y along the normal, hence the division: depth 0.07 at
            // nrm.Y 0.7 lifts by 0.1.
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
                // Height of the capsule's lowest point: the centre minus half the segment minus
                // the cap radius.
                float feet = pos.Y + off.Y - half - r;
                // A step needs footing, a normal tilted slightly upward as on an edge (a vertical
                // wall has Y near 0), and a contact point within StepOffset of the feet.
                if (stepAllowed && nrm.Y > 0.05f && contact.Collider is not TerrainCollider && contact.Point.Y - feet <= cc.StepOffset + 1e-3f)
                {
                    // The 0.2 floor and the StepOffset cap limit the lift for nearly level
                    // normals: depth 0.02 at nrm.Y 0.1 lifts 0.1, not 0.2. Later rounds deal with
                    // what still overlaps.
                    push = new Vector3(0f, MathF.Min(contact.Depth / MathF.Max(nrm.Y, 0.2f), cc.StepOffset), 0f);
                }
                else
                {
                    // too steep: push back horizontally only, so the capsule cannot creep up it
                    var h = new Vector3(nrm.X, 0f, nrm.Z);
                    float hl = h.Length();
                    // A sideways move of d gains only d * hl along the normal, so normal (0.8,
                    // 0.6, 0) with depth 0.04 pushes 0.05 along X. An almost vertical normal has
                    // no usable sideways direction and is followed as it is.
                    push = hl > 1e-4f ? h / hl * (contact.Depth / hl) : nrm * contact.Depth;
                }
            }
            pos += push;
            AddHit(cc, contact);
        }
        return flags;
    }

    /// <summary>
    /// HitColliders and HitData share indices and must grow together. The first contact of a
    /// collider is kept, and at most 16 colliders are listed.
    /// </summary>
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
        // Lets the first contact found win whatever its depth; Resolve discards those too shallow
        // to matter.
        best.Depth = float.NegativeInfinity;
        bool found = false;
        Vector3 centre = pos + off;

        for (int t = 0; t < _terrains.Count; t++)
        {
            var terrain = _terrains[t];
            if (terrain.IsTrigger) continue;
            if (TerrainCapsule(terrain, centre, r, half, 0f, out var c) && c.Depth > best.Depth) { best = c; found = true; }
        }

        QueryCapsule(centre, r, half, 0f);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!CapsuleAgainst(cc, _candidates[i], centre, r, half, 0f, out var c)) continue;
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
        for (int t = 0; t < _terrains.Count; t++)
        {
            var terrain = _terrains[t];
            if (terrain.IsTrigger) continue;
            if (TerrainCapsule(terrain, centre, r, half, skin, out var c)) { flags |= Classify(c.Normal, cosLimit); AddHit(cc, c); }
        }
        QueryCapsule(centre, r, half, skin);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!CapsuleAgainst(cc, _candidates[i], centre, r, half, skin, out var c)) continue;
            flags |= Classify(c.Normal, cosLimit);
            AddHit(cc, c);
        }
        _candidates.Clear();
        return flags;
    }

    /// <summary>
    /// Uses the same thresholds as Resolve; keep them equal, or pushes and final flags would
    /// disagree about a surface.
    /// </summary>
    private static CollisionFlags Classify(Vector3 n, float cosLimit) =>
        n.Y >= cosLimit ? CollisionFlags.Below : n.Y < -0.05f ? CollisionFlags.Above : CollisionFlags.Sides;

    /// <summary>
    /// Leaves its result in _candidates, which the caller clears after use. The capsule is upright,
    /// so this box encloses it exactly; the tree returns only rough candidates.
    /// </summary>
    private void QueryCapsule(Vector3 centre, float r, float half, float margin)
    {
        var ext = new JVector(r + margin, half + r + margin, r + margin);
        JVector c = centre;
        var box = new JBoundingBox(c - ext, c + ext);
        _candidates.Clear();
        _sys.J.DynamicTree.Query(_candidates, box);
    }

    private bool CapsuleAgainst(CharacterController cc, IDynamicTreeProxy proxy, Vector3 centre, float r, float half, float margin, out CapsuleContact contact)
    {
        contact = default;
        if (proxy is not RigidBodyShape shape || shape is not IColliderShape cs) return false;
        var other = cs.Owner;
        // Terrain is left out because TerrainCapsule tests it separately.
        if (ReferenceEquals(other, cc) || other.IsTrigger || other is TerrainCollider) return false;
        var body = shape.RigidBody;
        if (body == null || body.MotionType == MotionType.Dynamic) return false;
        JVector pa = centre, pb = body.Position;
        JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
        bool hit;
        JVector pointA, pointB, normal;
        float pen;
        if (half > 1e-4f)
        {
            // The margin is added to the radius, so the solver also reports surfaces that are near
            // but not touching.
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
        // Takes the margin out again: pen 0.03 with margin 0.08 gives -0.05, a gap of 0.05 to the
        // real capsule.
        contact.Depth = pen - margin;
        return true;
    }

    /// <summary>Deepest contact of a capsule with terrain, testing spheres spaced along its segment.</summary>
    private static bool TerrainCapsule(TerrainCollider terrain, Vector3 centre, float r, float half, float margin, out CapsuleContact best)
    {
        best = default;
        best.Depth = float.NegativeInfinity;
        bool found = false;
        // Keeps the spheres at most half a radius apart until the cap of 32: half 0.5 and r 0.5
        // give 1 / 0.25 + 1 = 5. A segment of almost no length needs one.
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
            // Acts once the lowest sphere's centre is under the surface, then rests that sphere on
            // it: centre -0.2, height 0 and r 0.5 lift by 0.7, to 0.5.
            if (terrain.TrySampleHeight(bottom.X, bottom.Z, out float h) && bottom.Y < h)
                pos.Y += h + r - bottom.Y;
        }
    }
}
