/*
 * Checks how rigid bodies move: landing on terrain, answering each force mode, holding still while
 * kinematic and carrying colliders on child objects. Each test builds its bodies in a fresh World,
 * advances time through Fixture.Run or World.Step, then reads velocity, position or a ray hit.
 * Expected numbers come from simple mechanics, with tolerances that leave room for stepwise
 * integration and contact settling.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;

namespace Dinoscope.Engine.Tests.Physics;

public class RigidbodyTests
{
    // round bodies would roll down any slope, so they land on the flat
    [Theory]
    [InlineData("sphere", 0f)]
    [InlineData("capsule", 0f)]
    [InlineData("box", 0.3f)]
    public void A_body_under_gravity_comes_to_rest_on_the_terrain(string kind, float slope)
    {
        var world = new World();
        // A slope of 0.3 raises the ground 0.3 per unit of x, so the surface under the start point
        // is at 0.09 and the drop is nearly 4.
        var terrain = Fixture.Terrain(33, (x, z) => slope * x, ox: -16, oz: -16);
        var go = new GameObject("Case");
        go.Transform.Position = new Vector3(0.3f, 4f, 0.7f);
        switch (kind)
        {
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.1f; break;
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.05f, 0.15f); break;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.03f; c.Height = 0.15f; c.Direction = CapsuleDirection.Z;
                break;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.02f;
        rb.Friction = 1f;
        rb.AngularDrag = 2f;
        var log = go.AddComponent<ContactLog>();
        // the contact surface comes with the heights: a landing must not build the whole field's mesh
        var contact = terrain.ContactMesh;
        Assert.NotNull(contact);

        // The fall takes about 0.9 s; the rest of the six seconds is for bouncing and sliding to
        // die out.
        Fixture.Run(world, 6f);
        Assert.Same(contact, terrain.ContactMesh);

        var p = go.Transform.Position;
        float surface = terrain.SampleHeight(p.X, p.Z);
        // Measures the body's centre above the ground: about 0.1 for the resting sphere, less for
        // the thin shapes. The small negative limit tolerates slight sinking, and anything lower
        // means that the body fell through.
        Assert.InRange(p.Y - surface, -0.03f, 0.25f);
        Assert.True(rb.Velocity.Length() < 0.2f, $"still moving at {rb.Velocity}");
        Assert.Contains("Terrain", log.Collisions);
        Assert.True(log.LastNormal.Y > 0.5f, $"normal {log.LastNormal} should point up from the ground");
    }

    [Fact]
    public void Forces_in_each_mode_change_velocity_as_documented()
    {
        var world = new World();
        world.Step(Fixture.Frame);
        Rigidbody Make(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Mass = 2f;
            return rb;
        }
        var force = Make("force");
        var accel = Make("accel");
        var impulse = Make("impulse");
        var change = Make("change");
        // The bodies are 10 units apart, so the small spheres cannot touch and alter each other's
        // speed.
        force.Transform.Position = new Vector3(10, 0, 0);
        accel.Transform.Position = new Vector3(20, 0, 0);
        impulse.Transform.Position = new Vector3(30, 0, 0);
        change.Transform.Position = new Vector3(40, 0, 0);
        force.AddForce(new Vector3(0, 0, 100f), ForceMode.Force);                // 100 N × 0.02 s / 2 kg = 1 m/s
        accel.AddForce(new Vector3(0, 0, 100f), ForceMode.Acceleration);         // 100 × 0.02 = 2 m/s
        impulse.AddForce(new Vector3(0, 0, 4f), ForceMode.Impulse);              // 4 / 2 = 2 m/s
        change.Transform.Rotation = MathX.Euler(0, 90, 0);                      // its +z is world +x
        change.AddRelativeForce(new Vector3(0, 0, 3f), ForceMode.VelocityChange); // 3 m/s along world +x

        // Advances by a single 0.02 s step. Force and Acceleration scale with that time, so
        // another duration would change their results, while Impulse and VelocityChange would give
        // the same speeds.
        world.Step(0.02f);

        Assert.Equal(1f, force.Velocity.Z, 2);
        Assert.Equal(2f, accel.Velocity.Z, 2);
        Assert.Equal(2f, impulse.Velocity.Z, 2);
        Assert.Equal(3f, change.Velocity.X, 2);
        // Zero along world Z shows that the push followed the body's turned axes; a force taken in
        // world axes would have put the 3 m/s here.
        Assert.Equal(0f, change.Velocity.Z, 2);

        change.AddRelativeTorque(new Vector3(0, 5f, 0), ForceMode.VelocityChange);
        world.Step(0.02f);
        // The body is turned about Y only, so its own Y axis is still the world's. VelocityChange
        // leaves out the inertia, and one decimal of precision leaves room for drag.
        Assert.Equal(5f, change.AngularVelocity.Y, 1);
    }

    [Fact]
    public void Kinematic_bodies_stay_where_they_are_put_and_fall_once_released()
    {
        var world = new World();
        var go = new GameObject("Flyer");
        go.Transform.Position = new Vector3(0, 20, 0);
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // If this push were stored and applied on release, the body would shoot upwards and miss
        // the final height range.
        rb.AddForce(new Vector3(0, 1000, 0), ForceMode.VelocityChange); // ignored while kinematic
        Fixture.Run(world, 1f);
        Assert.Equal(20f, go.Transform.Position.Y, 3);

        rb.IsKinematic = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        Fixture.Run(world, 1f);
        // Free fall gives 9.81 / 2, about 4.9, so roughly y = 15.1. The range also covers an
        // interpolated transform that trails the physics by part of a step.
        Assert.InRange(go.Transform.Position.Y, 20f - 5.5f, 20f - 4f); // about g/2 in the first second
    }

    [Fact]
    public void A_dynamic_body_carries_its_child_colliders()
    {
        var world = new World();
        var root = new GameObject("Body");
        root.Transform.Position = new Vector3(0, 10, 0);
        var part = new GameObject("Part", root.Transform);
        part.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The collider is on the child and the body on the parent, so the part moves only if the
        // simulation carries the whole hierarchy down.
        part.AddComponent<BoxCollider>();
        root.AddComponent<Rigidbody>();
        Fixture.Run(world, 0.5f);
        float y = root.Transform.Position.Y;
        // Half a second of fall covers about 1.2, which takes the body from 10 to about 8.8.
        Assert.True(y < 9f);
        Assert.True(Dinoscope.Engine.Physics.Physics.Raycast(new Vector3(0, y, -5), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Part", hit.GameObject!.Name);
        // The part is centred at z = 1 with half depth 0.5, so a ray at the fallen height meets it
        // at 0.5.
        Assert.Equal(0.5f, hit.Point.Z, 1);
    }
}
