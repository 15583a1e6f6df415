using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Navigation;

/// <summary>
/// Something agents must walk around. With <see cref="Carve"/> set its footprint (grown by each grid's agent
/// radius) is blocked on every grid of the world while it is enabled, and re-blocked when it moves further
/// than <see cref="CarveMoveThreshold"/> or turns; only the cells under it are touched. Without carving it is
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

    private readonly List<NavGrid> _carvedOn = new();
    private NavObstacleShape _carvedShape;
    private int _seenVersion = -1;
    private int _seenGrids = -1;

    public bool IsCarving => _carvedOn.Count > 0;

    public override void OnEnable()
    {
        var nav = GameObject.World.GetSystem<NavSystem>();
        nav.Register(this);
        if (Carve) Apply(nav);
    }

    public override void OnDisable()
    {
        var nav = GameObject.World.GetSystem<NavSystem>();
        Clear();
        nav.Unregister(this);
    }

    public override void Update()
    {
        var nav = GameObject.World.FindSystem<NavSystem>();
        if (!Carve || nav == null)
        {
            if (IsCarving) Clear();
            return;
        }
        if (_seenGrids != nav.GridsVersion || (!IsCarving && nav.GridCount > 0)) { Apply(nav); return; }
        if (Transform.Version == _seenVersion) return;
        _seenVersion = Transform.Version;
        var now = WorldShape();
        float dx = now.X - _carvedShape.X, dz = now.Z - _carvedShape.Z;
        bool moved = dx * dx + dz * dz > CarveMoveThreshold * CarveMoveThreshold
                     || MathF.Abs(MathX.DeltaAngle(now.Yaw, _carvedShape.Yaw)) > 1f
                     || MathF.Abs(now.Radius - _carvedShape.Radius) > 1e-3f
                     || MathF.Abs(now.HalfSizeX - _carvedShape.HalfSizeX) > 1e-3f
                     || MathF.Abs(now.HalfSizeZ - _carvedShape.HalfSizeZ) > 1e-3f;
        if (moved) Apply(nav);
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

    private void Apply(NavSystem nav)
    {
        Clear();
        _seenGrids = nav.GridsVersion;
        _seenVersion = Transform.Version;
        if (nav.GridCount == 0) return;
        _carvedShape = WorldShape();
        for (int i = 0; i < nav.GridCount; i++)
        {
            var g = nav.GetGrid(i);
            g.AddCarve(_carvedShape);
            _carvedOn.Add(g);
        }
    }

    private void Clear()
    {
        for (int i = 0; i < _carvedOn.Count; i++) _carvedOn[i].RemoveCarve(_carvedShape);
        _carvedOn.Clear();
    }

    /// <summary>The world's grids changed: carve again onto the ones there are now.</summary>
    internal void Recarve()
    {
        if (!(Carve && IsActiveAndEnabled))
        {
            Clear();
            return;
        }
        var nav = GameObject.World.FindSystem<NavSystem>();
        if (nav != null) Apply(nav);
        else Clear();
    }
}
