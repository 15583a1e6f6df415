/*
 * Times one world step over 1,000 child objects of a single root, split between two small
 * behaviours that together cover the per-frame, fixed and late callbacks. Setup runs ten steps
 * first, so start-up work stays out of the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dinoscope.Engine.Core;

namespace Dinoscope.Bench;

/// <summary>One frame of the main loop with 1,000 behaviours that each do a little work every frame.</summary>
[MemoryDiagnoser]
public class MainLoopBench
{
    public const int Behaviours = 1000;
    private World _world = null!;

    private sealed class Spinner : Behaviour
    {
        public float Speed = 30f;
        /// <summary>
        /// At the default speed this turns 30 * 0.0001 = 0.003 radians per call.
        /// </summary>
        public override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * 0.0001f);
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// LateUpdate takes back what this adds, so Ticks holds the difference between the two call
        /// counts.
        /// </summary>
        public override void FixedUpdate() => Ticks++;
        public override void LateUpdate() => Ticks--;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var root = new GameObject("root");
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject($"obj{i}", root.Transform);
            if (i % 2 == 0) go.AddComponent<Spinner>();
            else go.AddComponent<Ticker>();
        }
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = 1)]
    public void Frame() => _world.Step(1f / 60f);
}
