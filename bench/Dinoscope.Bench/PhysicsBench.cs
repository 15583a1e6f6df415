/*
 * Times physics at two levels. PhysicsBench fires single raycasts and capsule moves at a scattered
 * field of colliders, taking its inputs from tables filled in Setup so that random number
 * generation is not measured. PhysicsStepBench runs whole frames in which bones, a trigger and the
 * player move before the world steps. Both build their scenes from fixed seeds and step the world
 * before measuring.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;

namespace Dinoscope.Bench;

/// <summary>
/// Shot-sized queries against a level's worth of colliders: 1,000 boxes, spheres and capsules scattered
/// over 400 m × 400 m (hitboxes, rocks, trees), optionally over a 257 × 257 heightfield.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private World _world = null!;
    private Vector3[] _origins = null!;
    private Vector3[] _directions = null!;
    /// <summary>
    /// Index of the last table entry used. The mask in the benchmarks wraps 255 to 0, which works
    /// only while both tables hold 256 entries.
    /// </summary>
    private int _next;
    private CharacterController _player = null!;

    [Params(false, true)]
    public bool WithTerrain;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var rng = new Random(42);
        for (int i = 0; i < 1000; i++)
        {
            // One object in fifty, 20 in total, goes on layer 31, which the ray mask in Raycast
            // leaves out.
            var go = new GameObject($"C{i}") { Layer = i % 50 == 0 ? 31 : 0 };
            go.Transform.Position = new Vector3(rng.NextSingle() * 400f - 200f, rng.NextSingle() * 6f, rng.NextSingle() * 400f - 200f);
            go.Transform.Rotation = MathX.Euler(0, rng.NextSingle() * 360f, 0);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(1f + rng.NextSingle() * 3f, 1f + rng.NextSingle() * 3f, 1f + rng.NextSingle() * 3f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.3f + rng.NextSingle(); break;
                default:
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = 0.4f; c.Height = 3f; c.Direction = CapsuleDirection.Z;
                    break;
            }
        }
        if (WithTerrain)
        {
            // 257 samples 2 m apart span 512 m, so with its corner at -256 the terrain reaches
            // past the 400 m field on every side.
            const int n = 257;
            var h = new float[n * n];
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                    h[x + z * n] = 3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) - 1f;
            var tg = new GameObject("Terrain");
            tg.Transform.Position = new Vector3(-256f, 0f, -256f);
            tg.AddComponent<TerrainCollider>().SetHeights(h, n, n, 2f);
        }
        var pg = new GameObject("Player");
        pg.Transform.Position = new Vector3(0, 5, 0);
        _player = pg.AddComponent<CharacterController>();
        _player.Center = new Vector3(0, 1, 0);

        // shots from eye height across the field, slightly downward, in every direction
        _origins = new Vector3[256];
        _directions = new Vector3[256];
        for (int i = 0; i < _origins.Length; i++)
        {
            _origins[i] = new Vector3(rng.NextSingle() * 300f - 150f, 1.7f, rng.NextSingle() * 300f - 150f);
            float yaw = rng.NextSingle() * MathF.Tau;
            // The downward part is between 0.02 and 0.07 per metre travelled, so a ray starting at
            // 1.7 m crosses height zero after roughly 24 to 85 m unless it hits something first.
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), -0.02f - rng.NextSingle() * 0.05f, MathF.Cos(yaw)));
        }
        // The steps let the world take in the new objects before the first query.
        _world.Step(1f / 60f);
        _world.Step(1f / 60f);
    }

    [Benchmark(Description = "Raycast, 1,000 colliders, shot mask")]
    public float Raycast()
    {
        int i = _next = (_next + 1) & 255;
        // A miss returns -1, and returning the result keeps the call from being optimised away.
        return Physics.Raycast(_origins[i], _directions[i], out var hit, 1000f, LayerMask.Except(31)) ? hit.Distance : -1f;
    }

    [Benchmark(Description = "Capsule move, one physics step")]
    public Vector3 ControllerMove()
    {
        int i = _next = (_next + 1) & 255;
        // The player is put back at a table position every time, so moves do not add up and carry
        // it off the field.
        _player.Transform.Position = new Vector3(_origins[i].X, 3f, _origins[i].Z);
        _player.Move(new Vector3(0.1f, -0.2f, 0.05f));
        return _player.Transform.Position;
    }
}

/// <summary>
/// One physics frame of a busy level: 1,000 fixed colliders, 300 hitboxes on swinging bones, 10 cases resting
/// on a 129 × 129 heightfield, a kinematic trigger sweeping the field and the player capsule switched on,
/// moved and off again, as the player controller does every step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private World _world = null!;
    private readonly List<Transform> _bones = new();
    private Transform _trigger = null!;
    private CharacterController _player = null!;
    /// <summary>
    /// Drives all scripted motion. It keeps counting from the warm-up, so the first measured frame
    /// is number 401.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var rng = new Random(3);
        const int n = 129;
        var h = new float[n * n];
        for (int i = 0; i < h.Length; i++) h[i] = MathF.Sin(i * 0.01f);
        var tg = new GameObject("Terrain");
        // 129 samples 1 m apart span -64 to 64, which contains the rocks and dinos scattered
        // within 60 m of the centre.
        tg.Transform.Position = new Vector3(-64, 0, -64);
        tg.AddComponent<TerrainCollider>().SetHeights(h, n, n, 1f);
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("Rock");
            go.Transform.Position = new Vector3(rng.NextSingle() * 120 - 60, 1, rng.NextSingle() * 120 - 60);
            go.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 300; i++)
        {
            var dino = new GameObject("Dino");
            dino.Transform.Position = new Vector3(rng.NextSingle() * 120 - 60, 2, rng.NextSingle() * 120 - 60);
            var bone = new GameObject("Bone", dino.Transform);
            bone.Transform.LocalPosition = new Vector3(0, 1, 0);
            bone.AddComponent<SphereCollider>().Radius = 0.3f;
            _bones.Add(bone.Transform);
        }
        for (int i = 0; i < 10; i++)
        {
            var c = new GameObject("Case");
            // The cases start at height 3 over ground no higher than 1, so they need the warm-up
            // to fall and come to rest.
            c.Transform.Position = new Vector3(i * 0.5f, 3, 40);
            c.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.05f, 0.15f);
            c.AddComponent<Rigidbody>().Mass = 0.02f;
        }
        var trig = new GameObject("Bullet");
        trig.AddComponent<SphereCollider>().IsTrigger = true;
        trig.AddComponent<Rigidbody>().IsKinematic = true;
        _trigger = trig.Transform;
        var pg = new GameObject("Player");
        pg.Transform.Position = new Vector3(3, 3, 3);
        _player = pg.AddComponent<CharacterController>();
        _player.Center = new Vector3(0, 1, 0);
        // Warming up through Frame itself runs the measured path; 400 steps of 0.02 s give 8
        // simulated seconds.
        for (int i = 0; i < 400; i++) Frame();
    }

    [Benchmark(Description = "Physics frame: step, 300 moving hitboxes, trigger, capsule")]
    public void Frame()
    {
        int f = ++_frame;
        // Adding i sets neighbouring bones one radian apart, so they do not all turn in unison.
        for (int i = 0; i < _bones.Count; i++) _bones[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * 0.01f + i);
        // The trigger swings between x = -50 and 50, one full sweep there and back taking about
        // 126 frames.
        _trigger.Position = new Vector3(MathF.Sin(f * 0.05f) * 50, 1.5f, -50);
        // The order matters: the capsule is on for its own move and off again before the step, so
        // the world steps without it.
        _player.Enabled = true;
        _player.Move(new Vector3(MathF.Sin(f * 0.01f) * 0.1f, -0.1f, 0));
        _player.Enabled = false;
        _world.Step(0.02f);
    }
}
