using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Navigation;

/// <summary>
/// Something agents must walk around. With <see cref="Carve"/> set its footprint (grown by the grid's agent
/// radius) is blocked on the grid while it is enabled, and re-blocked when it moves further than
/// <see cref="CarveMoveThreshold"/> or turns; only the cells under it are touched. Without carving it is
/// only a marker (static rocks and trees are baked into the grid instead).
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavObstacleKind Shape { get; set; } = NavObstacleKind.Circle;
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    /// <summary>Box size in the object's local space (y unused).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public bool Carve { get; set; }
    public float CarveMoveThreshold { get; set; } = 0.1f;

    private NavGrid? _carvedOn;
    private NavObstacleShape _carvedShape;
    private int _seenVersion = -1;

    public bool IsCarving => _carvedOn != null;

    public override void OnEnable()
    {
        var nav = GameObject.World.GetSystem<NavSystem>();
        nav.Register(this);
        if (Carve) Apply(nav.Grid);
    }

    public override void OnDisable()
    {
        var nav = GameObject.World.GetSystem<NavSystem>();
        Clear();
        nav.Unregister(this);
    }

    public override void Update()
    {
        var grid = GameObject.World.FindSystem<NavSystem>()?.Grid;
        if (!Carve)
        {
            if (_carvedOn != null) Clear();
            return;
        }
        if (_carvedOn != grid) { Apply(grid); return; }
        if (Transform.Version == _seenVersion) return;
        _seenVersion = Transform.Version;
        var now = WorldShape();
        float dx = now.X - _carvedShape.X, dz = now.Z - _carvedShape.Z;
        bool moved = dx * dx + dz * dz > CarveMoveThreshold * CarveMoveThreshold
                     || MathF.Abs(MathX.DeltaAngle(now.Yaw, _carvedShape.Yaw)) > 1f
                     || MathF.Abs(now.Radius - _carvedShape.Radius) > 1e-3f
                     || MathF.Abs(now.HalfSizeX - _carvedShape.HalfSizeX) > 1e-3f
                     || MathF.Abs(now.HalfSizeZ - _carvedShape.HalfSizeZ) > 1e-3f;
        if (moved) Apply(grid);
    }

    /// <summary>The footprint on the ground at the object's current place.</summary>
    public NavObstacleShape WorldShape()
    {
        Vector3 c = Transform.TransformPoint(Center);
        Vector3 s = Transform.LossyScale;
        if (Shape == NavObstacleKind.Circle)
            return NavObstacleShape.Circle(c.X, c.Z, Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        float yaw = Transform.EulerAngles.Y;
        return NavObstacleShape.Box(c.X, c.Z, Size.X * MathF.Abs(s.X), Size.Z * MathF.Abs(s.Z), yaw);
    }

    private void Apply(NavGrid? grid)
    {
        Clear();
        if (grid == null) return;
        _carvedShape = WorldShape();
        grid.AddCarve(_carvedShape);
        _carvedOn = grid;
        _seenVersion = Transform.Version;
    }

    private void Clear()
    {
        _carvedOn?.RemoveCarve(_carvedShape);
        _carvedOn = null;
    }

    internal void MoveCarveTo(NavGrid? old, NavGrid? grid)
    {
        if (_carvedOn == null && !(Carve && IsActiveAndEnabled)) return;
        if (_carvedOn == old) Clear();
        if (Carve && IsActiveAndEnabled) Apply(grid);
    }
}
