using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2. Every physics step (0.02 s of scaled time, after the behaviours'
/// FixedUpdate) it moves colliders to their transforms, applies queued forces, steps the simulation,
/// writes dynamic bodies back to their transforms, and reports collision and trigger contacts. Queries
/// (ray casts, overlaps, character moves) run against the same state at any time.
/// The work is split by job: <see cref="Sync"/> keeps bodies in step with the scene, <see cref="Contacts"/>
/// reports contacts and triggers, <see cref="Queries"/> answers ray casts and overlaps, and
/// <see cref="Characters"/> moves character capsules. They share the simulation and the registries here.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem
{
    internal readonly JWorld J;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<TerrainCollider> Terrains = new();
    internal readonly List<Rigidbody> Bodies = new();

    internal readonly PhysicsSync Sync;
    internal readonly ContactReports Contacts;
    internal readonly PhysicsQueries Queries;
    internal readonly CharacterMotion Characters;

    private World? _world;

    public PhysicsSystem()
    {
        J = new JWorld();
        J.SubstepCount = 2;
        J.Gravity = new JVector(0f, -9.81f, 0f);
        Sync = new PhysicsSync(this);
        Contacts = new ContactReports(this);
        Queries = new PhysicsQueries(this);
        Characters = new CharacterMotion(this);
        Contacts.Hook(J);
        PhysicsWarmup.Run();
    }

    /// <summary>The physics system of a world, made on first use.</summary>
    public static PhysicsSystem Of(World world)
    {
        var s = world.GetSystem<PhysicsSystem>();
        s._world ??= world;
        return s;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default false).</summary>
    public bool QueriesHitTriggers { get; set; }

    public int ColliderCount => Colliders.Count;

    /// <summary>Physics steps taken so far; with the frame count it tells whether colliders are in step.</summary>
    internal long FixedCount { get; private set; }

    internal Clock WorldClock => (_world ?? World.Current).Clock;

    void IWorldSystem.FixedStep()
    {
        _world ??= World.Current;
        FixedCount++;
        Sync.ApplyPendingMoves();
        Sync.SyncAll();
        Sync.ApplyForces();
        Sync.EnsureTerrainCells();

        Contacts.BeginStep();
        // with no body to simulate there is nothing for the solver to do (everything else here is ours), and
        // its step still walks every slot of its pair table
        try { if (HasSimulatedBodies()) J.Step(Clock.FixedStep, false); }
        catch (Exception e) { (_world ?? World.Current).Faults.Caught(e, "physics step"); }
        finally { Contacts.EndStep(); }

        Sync.WriteBack();
        Sync.SyncAll();
        Contacts.ProcessCollisions();
        Contacts.ProcessTriggers();
        Contacts.Dispatch();
    }

    private bool HasSimulatedBodies()
    {
        for (int i = 0; i < Bodies.Count; i++) if (Bodies[i].Body != null) return true;
        return false;
    }

    void IWorldSystem.Update() => Sync.Interpolate();
}
