/*
 * Answers ray casts and sphere overlaps in two passes: shapes from Jitter's tree first, then the
 * terrain colliders one by one, with both sets of results merged. The public queries and
 * RaycastCollider check their input before calling EnsureSynced, so bad input returns a miss
 * without paying for a sync. Rays are normalised first, which makes every distance a world length.
 * The ray filter fields and the candidate list are shared between calls, so one query must finish
 * before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// Ray casts and overlaps against the world as it is now (colliders are brought to their transforms first).
/// Terrain is a heightfield of its own and is asked directly; everything else goes through Jitter's tree.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsSystem _sys;
    private readonly List<TerrainCollider> _terrains;
    /// <summary>
    /// Scratch list for tree queries, cleared before and after use so it keeps no shapes alive
    /// between calls.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// The radius is overwritten before each overlap test; 0.5 is only a starting size.
    /// </summary>
    private readonly SphereShape _querySphere = new(0.5f);
    /// <summary>
    /// Both filter delegates are made once in the constructor, so a ray cast does not allocate new
    /// ones.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;

    // ray-query state read by the filters (queries are single-threaded)
    private int _qMask;
    private bool _qTriggers;

    public PhysicsQueries(PhysicsSystem sys)
    {
        _sys = sys;
        _terrains = sys.Terrains;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>
    /// Collide turns triggers on, UseGlobal follows the system setting, and any other value leaves
    /// triggers out.
    /// </summary>
    private bool ResolveTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && _sys.QueriesHitTriggers);

    /// <summary>
    /// Returning false drops a proxy before its exact ray test. The layer test turns a layer number
    /// into a bit: layer 2 gives 4, which the default mask ~4 does not contain, so that collider is
    /// skipped.
    /// </summary>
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
        _sys.Sync.EnsureSynced();
        _qMask = layerMask;
        _qTriggers = ResolveTriggers(query);
        bool any = _sys.J.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        // The best distance so far also bounds the terrain search. With a tree hit at 12, terrain
        // is searched only up to 12 and must be strictly nearer to win; with no hit yet, the first
        // terrain hit is taken.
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

    /// <summary>
    /// Normalises the direction in place and rejects rays that cannot be cast: non-finite input, a
    /// direction of almost no length, or a distance of zero or less. Direction (0, 0, 2) with
    /// distance 10 becomes (0, 0, 1) and still reaches 10 units, not 20.
    /// </summary>
    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!Collider.Finite(origin) || !Collider.Finite(direction) || float.IsNaN(maxDistance)) return false;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        direction /= len;
        // The default distance is infinity, which passes the checks above and is cut to a finite
        // length here.
        if (maxDistance > 1e7f) maxDistance = 1e7f;
        return true;
    }

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction query)
    {
        if (results == null || results.Length == 0) return 0;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return 0;
        _sys.Sync.EnsureSynced();
        _qMask = layerMask;
        _qTriggers = ResolveTriggers(query);
        int count = 0;
        _candidates.Clear();
        JVector o = origin, d = direction;
        // This query takes no length, so maxDistance is applied to each exact hit below.
        _sys.J.DynamicTree.Query(_candidates, o, d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = _candidates[i];
            // RayPre is called by hand here, because this tree query takes no filter; lambda <= 0
            // below does the work of RayPost.
            if (!RayPre(p) || p is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var n, out float lambda) || lambda <= 0f || lambda >= maxDistance) continue;
            var c = ((IColliderShape)p).Owner;
            if (!KeepNearestPerCollider(results, ref count, c, lambda)) continue;
            Insert(results, ref count, new RaycastHit { Collider = c, Distance = lambda, Point = origin + direction * lambda, Normal = n });
        }
        _candidates.Clear();
        // RayPre kept terrain out of the candidates and each terrain is asked once, so its hit
        // needs no per-collider check.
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
        // There is at most one entry per collider, so the first match decides. If the collider is
        // held at 8 and a hit at 5 arrives, the entry at 8 is taken out, the gap is closed in
        // order, and true tells the caller to insert the new one.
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

    /// <summary>
    /// Keeps the array sorted and, once full, keeps the nearest hits. With three places holding 2,
    /// 5 and 9, a hit at 4 goes to index 1 and 9 falls off, leaving 2, 4, 5; a hit at 10 is
    /// dropped.
    /// </summary>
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

    /// <summary>
    /// Tests one collider only, with no layer or trigger filter. The sync comes before Shapes is
    /// read because it may rebuild that list.
    /// </summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        _sys.Sync.EnsureSynced();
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
            // A mesh has one shape per triangle, so all are tried while best shrinks to the
            // nearest hit.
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

    // ---- overlaps

    /// <summary>Colliders touching a sphere, into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[]? results, int layerMask, QueryTriggerInteraction query)
    {
        // Written as a negated comparison so that a NaN radius is refused too; zero is allowed.
        if (!Collider.Finite(centre) || !(radius >= 0f) || float.IsInfinity(radius)) return 0;
        _sys.Sync.EnsureSynced();
        bool triggers = ResolveTriggers(query);
        int count = 0;
        // Only the query shape gets a minimum size; the box and the terrain test use the caller's
        // radius.
        _querySphere.Radius = MathF.Max(radius, 1e-4f);
        JVector c = centre;
        var r = new JVector(radius);
        var box = new JBoundingBox(c - r, c + r);
        _candidates.Clear();
        _sys.J.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || shape is not IColliderShape cs) continue;
            var col = cs.Owner;
            if (col is TerrainCollider || (layerMask & (1 << col.GameObject.Layer)) == 0 || (col.IsTrigger && !triggers)) continue;
            // A mesh collider can appear once per triangle; checking first reports it once and
            // saves further narrow-phase tests.
            if (Contains(results, count, col)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            if (!NarrowPhase.Overlap(_querySphere, shape, JQuaternion.Identity, body.Orientation, c, body.Position)) continue;
            // A null array asks a yes-or-no question, as CheckSphere does, so the first touch ends
            // the search.
            if (results == null) { _candidates.Clear(); return 1; }
            // Once the array is full, further colliders are dropped: with 70 touching and 64
            // places, the result is 64.
            if (count < results.Length) results[count++] = col;
        }
        _candidates.Clear();
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if ((layerMask & (1 << t.GameObject.Layer)) == 0 || (t.IsTrigger && !triggers)) continue;
            // Depth 0, a bare touch, counts as an overlap.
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
}
