/*
 * Checks when trigger enter and exit callbacks fire, and on which object. Scenes pair a trigger
 * collider with a visitor, and a ContactLog on one or both sides records the names reported while
 * the world is stepped. Bullet and Mover supply a projectile that covers several metres per
 * physics step, for contacts that happen between two steps. Other tests cover slow crossings, a
 * visitor that vanishes, colliders below a rigid body and stopped time.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Moves its object by a fixed velocity every physics step, as a kinematic bullet would.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        public bool UseMovePosition;
        public override void FixedUpdate()
        {
            // Inside FixedUpdate the delta is the physics step, so 300 m/s at 0.02 s moves the
            // target point 6 m.
            var target = Transform.Position + Velocity * GameTime.DeltaTime;
            // The two branches cover both ways to drive a kinematic body: a move requested from
            // the Rigidbody, and a direct write to the transform. Contacts along the path must be
            // found for either.
            if (UseMovePosition) GetComponent<Rigidbody>()!.MovePosition(target);
            else Transform.Position = target;
        }
    }

    /// <summary>
    /// Returns the object together with its log. The body is kinematic, so only Mover moves it, and
    /// the sphere is a trigger, so hits arrive as trigger events and not as collisions.
    /// </summary>
    private static (GameObject Bullet, ContactLog Log) Bullet(Vector3 start, Vector3 velocity, bool movePosition)
    {
        var go = new GameObject("Bullet");
        go.Transform.Position = start;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = 0.05f;
        s.IsTrigger = true;
        var log = go.AddComponent<ContactLog>();
        var m = go.AddComponent<Mover>();
        m.Velocity = velocity;
        m.UseMovePosition = movePosition;
        return (go, log);
    }

    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.1f)]
    [InlineData(false, 0.02f)]
    public void A_fast_kinematic_trigger_reports_the_thin_target_it_passes_between_steps(bool movePosition, float thickness)
    {
        var world = new World();
        // 300 m/s is 6 m per step: the bullet is never inside the target at a step boundary
        var target = Fixture.Box("Hitbox", new Vector3(0, 1, 17.3f), new Vector3(1, 1, thickness), tag: "Hitbox");
        var targetLog = target.GameObject.AddComponent<ContactLog>();
        var (_, log) = Bullet(new Vector3(0, 1, 0), new Vector3(0, 0, 300), movePosition);

        Fixture.Run(world, 0.5f);

        // Comparing whole lists also rejects duplicates: one pass must give one enter on each side
        // and one exit.
        Assert.Equal(new[] { "Hitbox" }, log.Enters);
        Assert.Equal(new[] { "Bullet" }, targetLog.Enters);
        Assert.Equal(new[] { "Hitbox" }, log.Exits);
    }

    [Fact]
    public void A_fast_trigger_reports_the_ground_it_flies_into()
    {
        var world = new World();
        Fixture.Terrain(65, (x, z) => 0.3f * MathF.Sin(x * 0.5f), ox: -32, oz: -32);
        // A 6 m step along this slope goes down about 1.9 and forward about 5.7, so the bullet
        // crosses the ground near z = 0 during its sixth step.
        var (bullet, log) = Bullet(new Vector3(0, 10, -30), Vector3.Normalize(new Vector3(0, -1, 3)) * 300f, movePosition: false);
        Fixture.Run(world, 0.3f);
        Assert.Contains("Terrain", log.Enters);
        // The bullet flies on below the surface after the crossing, and that must not raise a
        // second enter.
        Assert.Single(log.Enters);
        _ = bullet;
    }

    [Fact]
    public void Enter_fires_once_while_overlapping_and_exit_on_separation()
    {
        var world = new World();
        var zone = Fixture.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        // Neither object has a Rigidbody; moving the transform alone must be enough to raise the
        // events on both sides.
        var walker = Fixture.Box("Walker", new Vector3(-6, 0, 0), Vector3.One);
        var walkerLog = walker.GameObject.AddComponent<ContactLog>();

        for (int i = 0; i < 240; i++)
        {
            walker.Transform.Position += new Vector3(0.05f, 0, 0); // 12 m in 4 s, through the zone
            world.Step(Fixture.Frame);
            // By now the walker is at x = 0.05, in the middle of the zone. They first touched at x
            // = -2.5, about 50 frames earlier, so a repeated enter would show up here.
            if (i == 120) Assert.Single(zoneLog.Enters); // well inside, many steps later
        }

        Assert.Equal(new[] { "Walker" }, zoneLog.Enters);
        Assert.Equal(new[] { "Walker" }, zoneLog.Exits);
        Assert.Equal(new[] { "Zone" }, walkerLog.Enters);
        Assert.Equal(new[] { "Zone" }, walkerLog.Exits);
    }

    /// <summary>
    /// A visitor that is removed never moves out of the zone, so the exit has to come from the
    /// engine noticing that the collider is gone.
    /// </summary>
    [Theory]
    [InlineData("disable-collider")]
    [InlineData("deactivate-object")]
    [InlineData("destroy-object")]
    public void Exit_is_reported_when_the_other_side_goes_away(string how)
    {
        var world = new World();
        var zone = Fixture.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var visitor = Fixture.Sphere("Visitor", new Vector3(0.5f, 0, 0), 0.5f);
        Fixture.Run(world, 0.1f);
        Assert.Equal(new[] { "Visitor" }, zoneLog.Enters);

        switch (how)
        {
            case "disable-collider": visitor.Enabled = false; break;
            case "deactivate-object": visitor.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(visitor.GameObject); break;
        }
        Fixture.Run(world, 0.1f);
        // The log reads the visitor's name while handling the exit, so in the destroy case the
        // name must still be readable at that moment.
        Assert.Equal(new[] { "Visitor" }, zoneLog.Exits);
        Assert.Single(zoneLog.Enters);

        if (how != "destroy-object")
        {
            // Brings the visitor back at the same spot. The earlier exit ended the contact, so
            // this overlap counts as new and gives a second enter. A destroyed object cannot
            // return, so that case is left out.
            if (how == "disable-collider") visitor.Enabled = true; else visitor.GameObject.SetActive(true);
            Fixture.Run(world, 0.1f);
            Assert.Equal(2, zoneLog.Enters.Count);
        }
    }

    [Fact]
    public void Trigger_contacts_reach_the_object_that_owns_the_rigid_body()
    {
        var world = new World();
        var bird = new GameObject("Bird");
        var rb = bird.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // The log sits on the body's object and the collider on its child, so an event delivered
        // only to the collider's own object would leave this log empty.
        var rootLog = bird.AddComponent<ContactLog>();
        var wing = new GameObject("Wing", bird.Transform);
        wing.Transform.LocalPosition = new Vector3(1, 0, 0);
        wing.AddComponent<BoxCollider>();
        Fixture.Box("Cloud", new Vector3(1, 0, 0), new Vector3(2, 2, 2), trigger: true);

        Fixture.Run(world, 0.1f);
        Assert.Equal(new[] { "Cloud" }, rootLog.Enters);
        // The collider must find the body on its parent, since the wing has no Rigidbody of its
        // own.
        Assert.Same(rb, wing.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Nothing_is_reported_while_time_is_stopped()
    {
        var world = new World();
        var zone = Fixture.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = zone.GameObject.AddComponent<ContactLog>();
        world.Clock.TimeScale = 0f;
        Fixture.Sphere("Visitor", Vector3.Zero, 0.5f);
        // The visitor overlaps the zone from the start, but frames with a time scale of zero must
        // not raise an enter.
        Fixture.Run(world, 0.5f);
        Assert.Empty(log.Enters);
        world.Clock.TimeScale = 1f;
        Fixture.Run(world, 0.1f);
        // Exactly one enter once time runs again: the contact is neither lost during the stop nor
        // reported once for each stopped frame.
        Assert.Single(log.Enters);
    }
}
