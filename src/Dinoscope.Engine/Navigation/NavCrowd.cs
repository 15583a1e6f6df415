using System.Numerics;

namespace Dinoscope.Engine.Navigation;

/// <summary>
/// Local avoidance between agents. As a frame starts it notes where every agent stands and how fast it goes,
/// in buckets of a coarse grid over the navigation area; while an agent steers it bends its velocity away
/// from anyone it would come within touching distance of in the next second or so (each of two walkers
/// takes half the turn; a standing one is walked round); after all have moved, bodies that still overlap
/// are pushed apart, a moving one more than one that stands, never one that is switched off, and never
/// into a blocked cell. Its arrays grow with the number of agents and are reused: a frame allocates nothing.
/// </summary>
internal sealed class NavCrowd
{
    /// <summary>Seconds ahead an agent looks for someone in its way.</summary>
    public const float Horizon = 1.2f;
    /// <summary>Extra room an agent keeps from another while passing it.</summary>
    public const float Margin = 0.3f;
    private const float BucketSize = 8f;
    private const int SeparationPasses = 3;

    private NavMeshAgent?[] _agent = new NavMeshAgent?[16];
    private Vector2[] _pos = new Vector2[16];
    private Vector2[] _vel = new Vector2[16];
    private float[] _radius = new float[16];
    private float[] _give = new float[16];   // share of a push this agent takes (0: never moves)
    private int[] _nextInBucket = new int[16];
    private int _count;
    private float _maxRadius, _maxSpeed;

    private int[] _head = Array.Empty<int>();
    private int _bx, _bz;
    private float _minX, _minZ;

    public int Count => _count;

    /// <summary>Notes every agent that stands on a grid; the others take no part this frame.</summary>
    public void Gather(List<NavMeshAgent> agents, NavGrid? grid)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_agent[i] != null) _agent[i]!.CrowdSlot = -1;
            _agent[i] = null;
        }
        _count = 0;
        _maxRadius = 0f;
        _maxSpeed = 0f;
        if (grid == null) return;
        EnsureBuckets(grid);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            a.CrowdSlot = -1;
            if (a.DestroyedFlag || !a.Avoidance || !a.IsPlacedOnGrid || !a.GameObject.ActiveInHierarchy) continue;
            int k = _count++;
            if (k >= _agent.Length) Grow();
            _agent[k] = a;
            var p = a.NextPosition;
            _pos[k] = new Vector2(p.X, p.Z);
            var v = a.Velocity;
            _vel[k] = new Vector2(v.X, v.Z);
            _radius[k] = a.Radius;
            _give[k] = !a.IsActiveAndEnabled ? 0f : a.IsUnderWay ? 1f : 0.35f;
            if (a.Radius > _maxRadius) _maxRadius = a.Radius;
            float sp = _vel[k].Length();
            if (sp > _maxSpeed) _maxSpeed = sp;
            a.CrowdSlot = k;
        }
        Bucket();
    }

    private void Grow()
    {
        int n = _agent.Length * 2;
        Array.Resize(ref _agent, n);
        Array.Resize(ref _pos, n);
        Array.Resize(ref _vel, n);
        Array.Resize(ref _radius, n);
        Array.Resize(ref _give, n);
        Array.Resize(ref _nextInBucket, n);
    }

    private void EnsureBuckets(NavGrid grid)
    {
        int bx = Math.Max(1, (int)MathF.Ceiling((grid.MaxX - grid.MinX) / BucketSize));
        int bz = Math.Max(1, (int)MathF.Ceiling((grid.MaxZ - grid.MinZ) / BucketSize));
        _minX = grid.MinX;
        _minZ = grid.MinZ;
        if (bx == _bx && bz == _bz && _head.Length == bx * bz) return;
        _bx = bx;
        _bz = bz;
        _head = new int[bx * bz];
    }

    private int BucketX(float x) => Math.Clamp((int)MathF.Floor((x - _minX) / BucketSize), 0, _bx - 1);
    private int BucketZ(float z) => Math.Clamp((int)MathF.Floor((z - _minZ) / BucketSize), 0, _bz - 1);

    private void Bucket()
    {
        Array.Fill(_head, -1);
        for (int k = 0; k < _count; k++)
        {
            int b = BucketZ(_pos[k].Y) * _bx + BucketX(_pos[k].X);
            _nextInBucket[k] = _head[b];
            _head[b] = k;
        }
    }

    /// <summary>
    /// The velocity (ground x, z) agent <paramref name="self"/> should take instead of <paramref name="desired"/>
    /// so as not to run into anyone; never faster than the desired one.
    /// </summary>
    public Vector2 Avoid(int self, Vector2 at, Vector2 desired)
    {
        if (self < 0 || self >= _count || _count < 2) return desired;
        float speed = desired.Length();
        if (speed < 1e-4f) return desired;
        float r = _radius[self];
        float reach = r + _maxRadius + Margin + (speed + _maxSpeed) * Horizon;
        Vector2 push = Vector2.Zero;
        int x0 = BucketX(at.X - reach), x1 = BucketX(at.X + reach);
        int z0 = BucketZ(at.Y - reach), z1 = BucketZ(at.Y + reach);
        for (int bz = z0; bz <= z1; bz++)
            for (int bx = x0; bx <= x1; bx++)
                for (int j = _head[bz * _bx + bx]; j >= 0; j = _nextInBucket[j])
                {
                    if (j == self) continue;
                    Vector2 d = _pos[j] - at;
                    float combined = r + _radius[j] + Margin;
                    Vector2 rel = desired - _vel[j];
                    float dist2 = d.LengthSquared();
                    float lookahead = combined + rel.Length() * Horizon;
                    if (dist2 > lookahead * lookahead) continue;

                    // where the other will be, seen from here, when the two come closest
                    float rel2 = rel.LengthSquared();
                    float t = rel2 > 1e-6f ? Math.Clamp(Vector2.Dot(d, rel) / rel2, 0f, Horizon) : 0f;
                    Vector2 c = d - rel * t;
                    float cd = c.Length();
                    if (cd >= combined) continue;
                    Vector2 away;
                    if (cd > 1e-3f) away = -c / cd;
                    else away = new Vector2(desired.Y, -desired.X) / speed;   // straight at it: each keeps to its right
                    float urgency = (combined - cd) / combined * (1f - t / Horizon * 0.7f);
                    float share = _vel[j].LengthSquared() < 0.01f || _give[j] == 0f ? 1f : 0.5f;
                    push += away * (urgency * share);
                }
        if (push == Vector2.Zero) return desired;
        Vector2 v = desired + push * (speed * 1.6f);
        // never press on into someone already within touching distance
        for (int bz = z0; bz <= z1; bz++)
            for (int bx = x0; bx <= x1; bx++)
                for (int j = _head[bz * _bx + bx]; j >= 0; j = _nextInBucket[j])
                {
                    if (j == self) continue;
                    Vector2 d = _pos[j] - at;
                    float dist = d.Length();
                    if (dist < 1e-4f || dist > r + _radius[j] + Margin * 0.5f) continue;
                    Vector2 n = d / dist;
                    float into = Vector2.Dot(v, n);
                    if (into > 0f) v -= n * into;
                }
        float len = v.Length();
        float cap = MathF.Max(speed, 0f);
        if (len > cap && len > 1e-6f) v *= cap / len;
        return v;
    }

    /// <summary>Pushes apart every two bodies that overlap after the frame's moves.</summary>
    public void Separate(List<NavMeshAgent> agents, NavGrid? grid)
    {
        if (grid == null || _count < 2) return;
        // the moves of this frame: start from where everyone stands now
        for (int k = 0; k < _count; k++)
        {
            var a = _agent[k];
            if (a == null || a.DestroyedFlag || !a.IsPlacedOnGrid) { _give[k] = 0f; continue; }
            var p = a.NextPosition;
            _pos[k] = new Vector2(p.X, p.Z);
            if (!a.IsActiveAndEnabled) _give[k] = 0f;
        }
        Bucket();
        bool any = false;
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _count; i++)
            {
                float reach = _radius[i] + _maxRadius;
                Vector2 pi = _pos[i];
                int x0 = BucketX(pi.X - reach), x1 = BucketX(pi.X + reach);
                int z0 = BucketZ(pi.Y - reach), z1 = BucketZ(pi.Y + reach);
                for (int bz = z0; bz <= z1; bz++)
                    for (int bx = x0; bx <= x1; bx++)
                        for (int j = _head[bz * _bx + bx]; j >= 0; j = _nextInBucket[j])
                        {
                            if (j <= i) continue;
                            if (Resolve(i, j)) moved = true;
                        }
            }
            any |= moved;
            if (!moved) break;
        }
        if (!any) return;
        for (int k = 0; k < _count; k++)
        {
            var a = _agent[k];
            if (a == null || _give[k] == 0f) continue;
            a.ShiftTo(_pos[k]);
        }
    }

    private bool Resolve(int i, int j)
    {
        Vector2 d = _pos[j] - _pos[i];
        float want = _radius[i] + _radius[j];
        float dist2 = d.LengthSquared();
        if (dist2 >= want * want) return false;
        float gi = _give[i], gj = _give[j];
        if (gi + gj <= 0f) return false;
        float dist = MathF.Sqrt(dist2);
        // exactly on top of each other: part them along a fixed direction that differs per pair
        Vector2 n = dist > 1e-5f ? d / dist : new Vector2(MathF.Cos(i * 2.39996f + j), MathF.Sin(i * 2.39996f + j));
        float overlap = want - dist + 1e-3f;
        float si = gi / (gi + gj), sj = 1f - si;
        float movedI = si > 0f ? TryShift(i, -n * (overlap * si)) : 0f;
        // whatever one could not take (a wall behind it), the other takes
        float rest = overlap - movedI;
        float movedJ = gj > 0f ? TryShift(j, n * rest) : 0f;
        if (movedJ < rest - 1e-4f && gi > 0f) TryShift(i, -n * (rest - movedJ));
        return true;
    }

    /// <summary>Moves slot k by up to <paramref name="delta"/> on walkable ground of its grid; the length moved.</summary>
    private float TryShift(int k, Vector2 delta)
    {
        var a = _agent[k];
        var g = a?.WalkingGrid;
        if (g == null) return 0f;
        Vector2 from = _pos[k], to = from + delta;
        var a3 = new Vector3(from.X, 0f, from.Y);
        var b3 = new Vector3(to.X, 0f, to.Y);
        if (g.HasLineOfSight(a3, b3))
        {
            _pos[k] = to;
            return delta.Length();
        }
        // slide along a blocked edge: try each axis alone
        var bx = new Vector3(to.X, 0f, from.Y);
        if (delta.X != 0f && g.HasLineOfSight(a3, bx))
        {
            _pos[k] = new Vector2(to.X, from.Y);
            return MathF.Abs(delta.X);
        }
        var bz = new Vector3(from.X, 0f, to.Y);
        if (delta.Y != 0f && g.HasLineOfSight(a3, bz))
        {
            _pos[k] = new Vector2(from.X, to.Y);
            return MathF.Abs(delta.Y);
        }
        return 0f;
    }
}
