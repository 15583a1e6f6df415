using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;

namespace Dinoscope.Bench;

/// <summary>
/// A player's frame in a full level: a rig of 300 parts (a gun's pieces, a few of them hitboxes) moved and
/// turned twice before the physics looks, among 1,000 fixed colliders that do not move, then one physics
/// step (its syncs before and after) and a shot.
/// </summary>
[MemoryDiagnoser]
public class TransformSyncBench
{
    private World _world = null!;
    private Transform _rig = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var rng = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject($"Rock{i}");
            go.Transform.Position = new Vector3(rng.NextSingle() * 400f - 200f, 0f, rng.NextSingle() * 400f - 200f);
            go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        }
        _rig = new GameObject("Rig").Transform;
        var parent = _rig;
        for (int i = 0; i < 300; i++)
        {
            // chains of five, so marks run deep as well as wide
            if (i % 5 == 0) parent = _rig;
            var part = new GameObject($"Part{i}", parent);
            part.Transform.LocalPosition = new Vector3(0.01f * i, 0.02f, 0.1f);
            if (i % 30 == 0) part.AddComponent<SphereCollider>().Radius = 0.2f;
            parent = part.Transform;
        }
        _world.Step(1f / 50f);
    }

    [Benchmark(Description = "Rig moved twice, one physics step, one shot")]
    public bool MoveStepShoot()
    {
        _t += 0.02f;
        _rig.Position = new Vector3(MathF.Sin(_t) * 50f, 1f, MathF.Cos(_t) * 50f);
        _rig.Rotation = MathX.Euler(0f, _t * 40f, 0f);
        _world.Step(1f / 50f);
        return Physics.Raycast(_rig.Position + Vector3.UnitY, Vector3.UnitX, out _, 100f);
    }
}
