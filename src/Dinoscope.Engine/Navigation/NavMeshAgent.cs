using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Navigation;

/// <summary>
/// Walks its object over the current navigation grid toward a destination: accelerates to
/// <see cref="Speed"/>, brakes into the end, follows the smoothed path at ground height plus
/// <see cref="BaseOffset"/> and turns toward where it is going at <see cref="AngularSpeed"/>. Paths are
/// computed at once (<see cref="PathPending"/> is always false). Its ground point is always in a walkable
/// cell: a placement, a push or a move of the transform into a blocked cell is pulled back to the nearest
/// walkable point. Disabling it freezes it where it stands; enabling it again takes the transform's current
/// place and, if it had a destination, plans again from there. It walks on the world's grid baked for its
/// <see cref="Radius"/>, so its body keeps clear of baked obstacles, and with <see cref="Avoidance"/> on it
/// steers round other agents and is pushed apart from any it still overlaps (a switched-off agent stands
/// where it is and others go round it).
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private float _speed = 3.5f, _acceleration = 8f, _angularSpeed = 120f, _stoppingDistance, _radius = 0.5f, _height = 2f, _baseOffset;

    /// <summary>Top speed, metres per second of game time.</summary>
    public float Speed { get => _speed; set => _speed = Sane(value, 0f, nameof(Speed)); }
    public float Acceleration { get => _acceleration; set => _acceleration = Sane(value, 0f, nameof(Acceleration)); }
    /// <summary>Turning rate, degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = Sane(value, 0f, nameof(AngularSpeed)); }
    /// <summary>Stops this far (along the path) short of the destination.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Sane(value, 0f, nameof(StoppingDistance)); }
    /// <summary>Body radius: the agent walks on a grid baked for at least this much and keeps this far from other agents.</summary>
    public float Radius { get => _radius; set => _radius = Sane(value, 0f, nameof(Radius)); }
    public float Height { get => _height; set => _height = Sane(value, 0f, nameof(Height)); }
    /// <summary>How far above the ground the object rides (flyers float high).</summary>
    public float BaseOffset { get => _baseOffset; set => _baseOffset = float.IsFinite(value) ? value : 0f; }
    /// <summary>Slow down into the destination instead of stopping dead.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Write the position to the transform (off: the agent only plans and reports).</summary>
    public bool UpdatePosition { get; set; } = true;
    /// <summary>Turn the transform toward the walking direction.</summary>
    public bool UpdateRotation { get; set; } = true;
    public int AreaMask { get; set; } = NavMesh.AllAreas;
    /// <summary>Steer round other agents and keep bodies apart (off: it walks through them and they through it).</summary>
    public bool Avoidance { get; set; } = true;

    /// <summary>Holds the agent on its path (it brakes to a stop and keeps the path).</summary>
    public bool IsStopped { get; set; }

    private Vector3 _destination;
    private bool _hasDestination;
    private readonly List<Vector3> _corners = new();
    private float[] _suffix = new float[16];
    private int _next;
    private bool _hasPath;
    private NavPathStatus _status = NavPathStatus.Invalid;
    private int _pathVersion;

    private NavGrid? _grid;
    private bool _placed;
    private Vector3 _pos;          // ground point
    private Vector3 _lastWritten;  // what we last put in the transform
    private float _moveSpeed;      // current speed along the path
    private Vector3 _velocity;
    private bool _warnedNoGrid;

    /// <summary>Where the agent is going (moved onto walkable ground); setting it plans a path.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath => _hasPath;
    public bool PathPending => false;
    public NavPathStatus PathStatus => _hasPath ? _status : NavPathStatus.Invalid;
    public Vector3 Velocity => _velocity;
    /// <summary>The agent's point on the ground (the transform sits BaseOffset above it).</summary>
    public Vector3 NextPosition => _placed ? _pos : Transform.Position - new Vector3(0f, _baseOffset, 0f);
    public bool IsOnNavMesh => _placed && _grid != null && _grid == CurrentGrid();

    /// <summary>The grid the agent stands on (baked for its radius), or null before it is placed.</summary>
    public NavGrid? WalkingGrid => _placed ? _grid : null;

    internal bool IsPlacedOnGrid => _placed && _grid != null;
    /// <summary>Under way on a path: not held, and moving or speeding up along it (false once braked to a stand).</summary>
    public bool IsUnderWay => _hasPath && !IsStopped && _moveSpeed > 0.05f && _next < _corners.Count;
    internal int CrowdSlot = -1;

    /// <summary>Distance along the path to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _next >= _corners.Count) return 0f;
            return Vector3.Distance(_pos, _corners[_next]) + _suffix[_next];
        }
    }

    public int CornerCount => _hasPath ? _corners.Count : 0;

    /// <summary>Copies the path corners (ground points) into <paramref name="into"/>.</summary>
    public void GetCorners(List<Vector3> into)
    {
        into.Clear();
        if (_hasPath) into.AddRange(_corners);
    }

    // ------------------------------------------------------------------

    /// <summary>Plans a path to <paramref name="target"/>; false without a grid or walkable ground.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warn($"agent '{SafeName()}' given destination {target}; ignored");
            return false;
        }
        var grid = CurrentGrid();
        if (grid == null)
        {
            _destination = target;
            _hasDestination = true;
            WarnNoGrid();
            return false;
        }
        if (!EnsurePlaced(grid, replan: false)) return false;
        if (!grid.IsWalkable(target))
        {
            if (!grid.SamplePosition(target, out var hit, float.PositiveInfinity, NavGrid.WalkableArea)) return false;
            target = hit.Position;
        }
        else target.Y = grid.HeightAt(target.X, target.Z);
        _destination = target;
        _hasDestination = true;
        Replan(grid);
        return _hasPath;
    }

    /// <summary>Drops the path; the agent brakes where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _hasDestination = false;
        _corners.Clear();
        _next = 0;
        _status = NavPathStatus.Invalid;
    }

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="position"/>; drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = CurrentGrid();
        if (grid == null)
        {
            WarnNoGrid();
            return false;
        }
        if (!Clamp(grid, position, out var p)) return false;
        ResetPath();
        _grid = grid;
        _placed = true;
        _pos = p;
        _moveSpeed = 0f;
        _velocity = Vector3.Zero;
        Write(force: true);
        return true;
    }

    /// <summary>Pushes the agent by <paramref name="offset"/> on the ground, sliding along blocked cells.</summary>
    public void Move(Vector3 offset)
    {
        var grid = CurrentGrid();
        if (grid == null || !EnsurePlaced(grid, replan: true)) return;
        Vector3 p = _pos + new Vector3(offset.X, 0f, offset.Z);
        if (!grid.HasLineOfSight(_pos, p))
        {
            var px = new Vector3(p.X, 0f, _pos.Z);
            var pz = new Vector3(_pos.X, 0f, p.Z);
            if (grid.HasLineOfSight(_pos, pz)) p = pz;
            else if (grid.HasLineOfSight(_pos, px)) p = px;
            else p = _pos;
        }
        p.Y = grid.HeightAt(p.X, p.Z);
        _pos = p;
        if (_hasPath) Replan(grid);
        Write(force: false);
    }

    // ------------------------------------------------------------------

    public override void OnEnable()
    {
        _placed = false; // take whatever place the transform has now
        // once known to the crowd it stays there until destroyed: switched off, it is a body others go round
        GameObject.World.GetSystem<NavSystem>().Register(this);
    }

    public override void OnDisable()
    {
        _moveSpeed = 0f;
        _velocity = Vector3.Zero;
    }

    public override void Update()
    {
        var grid = CurrentGrid();
        if (grid == null)
        {
            WarnNoGrid();
            _velocity = Vector3.Zero;
            return;
        }
        if (!EnsurePlaced(grid, replan: true)) return;
        if (UpdatePosition) FollowTransform(grid);
        if (_hasDestination && _pathVersion != grid.Version) Replan(grid); // cells opened or closed: plan again

        float dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        Vector3 before = _pos;
        Steer(grid, dt);
        Vector3 moved = _pos - before;
        _velocity = moved / dt;

        if (UpdatePosition)
        {
            if (UpdateRotation && moved.X * moved.X + moved.Z * moved.Z > 1e-10f)
            {
                var want = MathX.LookRotation(new Vector3(moved.X, 0f, moved.Z));
                Transform.Rotation = MathX.RotateTowards(Transform.Rotation, want, _angularSpeed * dt);
            }
            Write(force: false);
        }
    }

    private void Steer(NavGrid grid, float dt)
    {
        if (!_hasPath || _next >= _corners.Count)
        {
            _moveSpeed = 0f;
            return;
        }
        float remaining = RemainingDistance;
        float room = remaining - _stoppingDistance;
        float desired = IsStopped || room <= 0f ? 0f : _speed;
        if (AutoBraking && desired > 0f)
            desired = MathF.Min(desired, MathF.Sqrt(2f * MathF.Max(_acceleration, 0.01f) * room));

        if (_moveSpeed > _speed) _moveSpeed = _speed; // a lowered top speed applies at once
        _moveSpeed = _acceleration > 0f ? MathX.MoveTowards(_moveSpeed, desired, _acceleration * dt) : desired;

        float step = MathF.Min(_moveSpeed * dt, MathF.Max(0f, room));
        if (step <= 0f)
        {
            if (room <= 0f) _moveSpeed = 0f;
            return;
        }

        Vector3 p = _pos;
        int next = _next;
        float planned = step;
        while (step > 0f && next < _corners.Count)
        {
            Vector3 c = _corners[next];
            float d = Vector3.Distance(p, c);
            if (d <= step)
            {
                p = c;
                step -= d;
                next++;
            }
            else
            {
                p += (c - p) * (step / d);
                step = 0f;
            }
        }
        if (Avoidance && CrowdSlot >= 0) AvoidOthers(grid, dt, planned, ref p, ref next);
        p.Y = grid.HeightAt(p.X, p.Z);
        if (!grid.IsWalkable(p))
        {
            // the path was planned clear; a cell can still close under us (carving): hold and re-plan
            _moveSpeed = 0f;
            Replan(grid);
            return;
        }
        _pos = p;
        _next = next;
        if (_next >= _corners.Count) _moveSpeed = 0f;
    }

    /// <summary>
    /// Bends this frame's step round the agents in the way. The step then leaves the path line; the agent
    /// heads for the next corner from wherever it is, and counts a corner reached once within half a metre.
    /// </summary>
    private void AvoidOthers(NavGrid grid, float dt, float planned, ref Vector3 p, ref int next)
    {
        var crowd = GameObject.World.FindSystem<NavSystem>()?.Crowd;
        if (crowd == null || crowd.Count < 2) return;
        Vector3 along = p - _pos;
        float len = MathF.Sqrt(along.X * along.X + along.Z * along.Z);
        if (len < 1e-6f) return;
        var desired = new Vector2(along.X, along.Z) * (planned / len / dt);
        var here = new Vector2(_pos.X, _pos.Z);
        var v = crowd.Avoid(CrowdSlot, here, desired);
        if (Vector2.DistanceSquared(v, desired) < 1e-8f) return;
        var q = new Vector3(_pos.X + v.X * dt, _pos.Y, _pos.Z + v.Y * dt);
        if (!grid.HasLineOfSight(_pos, q)) return;   // no room to swerve: keep to the path
        int n = _next;
        while (n < _corners.Count)
        {
            Vector3 c = _corners[n];
            float dx = c.X - q.X, dz = c.Z - q.Z;
            if (dx * dx + dz * dz > 0.25f) break;
            n++;
        }
        if (n >= _corners.Count)
        {
            // the end: stand on it rather than circle it
            q = _corners[^1];
        }
        p = q;
        next = n;
    }

    /// <summary>Set by the crowd: pushed clear of another body, on walkable ground of this agent's grid.</summary>
    internal void ShiftTo(Vector2 ground)
    {
        if (_grid == null) return;
        var p = new Vector3(ground.X, 0f, ground.Y);
        if (!_grid.IsWalkable(p)) return;
        p.Y = _grid.HeightAt(p.X, p.Z);
        _pos = p;
        Write(force: true);
    }

    /// <summary>Picks up moves of the transform made by others, keeping the ground point walkable.</summary>
    private void FollowTransform(NavGrid grid)
    {
        Vector3 t = Transform.Position;
        if (Vector3.DistanceSquared(t, _lastWritten) < 1e-10f) return;
        var ground = new Vector3(t.X, t.Y - _baseOffset, t.Z);
        if (MathF.Abs(ground.X - _pos.X) < 1e-5f && MathF.Abs(ground.Z - _pos.Z) < 1e-5f)
        {
            Write(force: true); // only the height changed (or BaseOffset did): back onto the ground
            return;
        }
        if (!Clamp(grid, ground, out var p)) return;
        _pos = p;
        if (_hasPath) Replan(grid);
        Write(force: true);
    }

    private bool EnsurePlaced(NavGrid grid, bool replan)
    {
        if (_placed && ReferenceEquals(_grid, grid)) return true;
        Vector3 t = Transform.Position;
        if (!Clamp(grid, new Vector3(t.X, t.Y - _baseOffset, t.Z), out var p))
        {
            if (!_warnedNoGrid) Log.Warn($"agent '{SafeName()}' finds no walkable ground on the navigation grid; it stands still");
            _warnedNoGrid = true;
            return false;
        }
        _grid = grid;
        _placed = true;
        _pos = p;
        _moveSpeed = 0f;
        if (replan && _hasDestination) Replan(grid);
        Write(force: true);
        return true;
    }

    private static bool Clamp(NavGrid grid, Vector3 p, out Vector3 result)
    {
        if (grid.IsWalkable(p))
        {
            result = new Vector3(p.X, grid.HeightAt(p.X, p.Z), p.Z);
            return true;
        }
        if (grid.SamplePosition(p, out var hit, float.PositiveInfinity, NavGrid.WalkableArea))
        {
            result = hit.Position;
            return true;
        }
        result = p;
        return false;
    }

    private void Replan(NavGrid grid)
    {
        _pathVersion = grid.Version;
        if (!_hasDestination)
        {
            _hasPath = false;
            return;
        }
        _status = grid.FindPath(_pos, _destination, _corners, AreaMask);
        _hasPath = _status != NavPathStatus.Invalid && _corners.Count > 0;
        _next = _corners.Count > 1 ? 1 : 0;
        if (!_hasPath) return;
        if (_suffix.Length < _corners.Count) _suffix = new float[Math.Max(_corners.Count, _suffix.Length * 2)];
        float acc = 0f;
        _suffix[_corners.Count - 1] = 0f;
        for (int i = _corners.Count - 2; i >= 0; i--)
        {
            acc += Vector3.Distance(_corners[i], _corners[i + 1]);
            _suffix[i] = acc;
        }
    }

    private void Write(bool force)
    {
        if (!UpdatePosition) return;
        var want = new Vector3(_pos.X, _pos.Y + _baseOffset, _pos.Z);
        if (!force && want == _lastWritten && Transform.Position == want) return;
        Transform.Position = want;
        _lastWritten = Transform.Position;
    }

    private NavGrid? CurrentGrid() => GameObject.World.FindSystem<NavSystem>()?.GridFor(_radius);

    private void WarnNoGrid()
    {
        if (_warnedNoGrid) return;
        _warnedNoGrid = true;
        Log.Warn($"agent '{SafeName()}' has no navigation grid to walk on; it stands still");
    }

    private string SafeName()
    {
        try { return GameObject.Name; } catch { return "?"; }
    }

    private float Sane(float v, float min, string what)
    {
        if (float.IsFinite(v) && v >= min) return v;
        Log.Warn($"agent '{SafeName()}' {what} = {v} is not usable; using {min}");
        return min;
    }
}
