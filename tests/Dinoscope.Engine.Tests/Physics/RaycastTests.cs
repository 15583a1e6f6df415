/*
 * Checks ray casts and overlap queries against small scenes whose answers can be worked out by
 * hand. A test builds its scene, steps the world so that the queries see the new or changed
 * colliders, then casts through the static PhysicsApi and compares distance, point or name.
 * RaycastTests covers ordering, layers, triggers, terrain, hierarchy and scale.
 * MovingColliderTests moves colliders through their transforms and checks that rays, bounds and
 * resting bodies keep up.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using PhysicsApi = Dinoscope.Engine.Physics.Physics;

namespace Dinoscope.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Layouts along +Z from the origin: "kind@distance-to-front-face" entries, created in the listed order.
    /// The ray must report the nearest front face whatever the order, size or shape.
    /// </summary>
    [Theory]
    [InlineData("box@10,box@5,box@20", 5f)]
    [InlineData("box@20,box@5.5,sphere@5", 5f)]
    [InlineData("sphere@30,capsuleZ@8,box@12", 8f)]
    [InlineData("bigbox@15,box@14.9", 14.9f)]
    [InlineData("capsuleX@3,sphere@3.5,box@2.5", 2.5f)]
    public void Ray_reports_the_nearest_of_many_colliders(string layout, float expected)
    {
        var world = new World();
        int i = 0;
        foreach (var entry in layout.Split(','))
        {
            var parts = entry.Split('@');
            // The invariant culture keeps "5.5" meaning five and a half on machines whose locale
            // uses a decimal comma.
            float d = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // The running index keeps names distinct when a layout repeats a kind, as in box#0 and
            // box#1.
            string name = $"{parts[0]}#{i++}";
            switch (parts[0])
            {
                // Each case puts the centre behind the wanted front face by the shape's half depth
                // along Z: box@5 is centred at 5.5 with half depth 0.5, so its face is at 5.
                case "box": Fixture.Box(name, new Vector3(0, 0, d + 0.5f), Vector3.One); break;
                // Half depth is 3, so bigbox@15 has its centre at 18. The 0.7 sideways shift stays
                // within the half width of 2, so the ray still strikes the front face, away from
                // its middle.
                case "bigbox": Fixture.Box(name, new Vector3(0.7f, 0, d + 3f), new Vector3(4, 4, 6)); break;
                case "sphere": Fixture.Sphere(name, new Vector3(0, 0, d + 1f), 1f); break;
                // The axis lies along the ray and the height of 4 includes the round ends, so the
                // tip is 2 in front of the centre.
                case "capsuleZ": Fixture.Capsule(name, new Vector3(0, 0, d + 2f), 0.5f, 4f, CapsuleDirection.Z); break;
                // The axis lies across the ray, so only the radius of 0.5 counts as depth. The 0.2
                // shift keeps the ray on the straight section, which reaches 1.5 to either side of
                // the centre.
                case "capsuleX": Fixture.Capsule(name, new Vector3(0.2f, 0, d + 0.5f), 0.5f, 4f, CapsuleDirection.X); break;
            }
        }
        world.Step(Fixture.Frame);

        // The direction has length 3 on purpose: distances must still come back in world units, so
        // a face at 5 reports 5 and not a third of it.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit, 100f));
        Assert.Equal(expected, hit.Distance, 2);
        Assert.Equal(expected, hit.Point.Z, 2);
        Assert.True(hit.Normal.Z < -0.9f, $"normal {hit.Normal} should face the ray");
        Assert.NotNull(hit.Collider);
        Assert.Same(hit.Collider!.Transform, hit.Transform);
    }

    /// <summary>
    /// The blocker's face at 4.5 hides the target's face at 9.5, so the name returned tells whether
    /// the mask let the ray pass layer 31.
    /// </summary>
    [Fact]
    public void Layer_31_is_transparent_to_the_shot_mask_but_not_to_everything()
    {
        var world = new World();
        Fixture.Box("Blocker", new Vector3(0, 0, 5), Vector3.One, layer: 31);
        Fixture.Box("Dino", new Vector3(0, 0, 10), Vector3.One, layer: 10, tag: "Hitbox");
        world.Step(Fixture.Frame);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var shot, 1000f, LayerMask.Except(31)));
        Assert.Equal("Dino", shot.GameObject!.Name);
        Assert.Equal("Hitbox", shot.Collider!.Tag);
        Assert.Equal(10, shot.GameObject.Layer);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var all, 1000f, LayerMask.Everything));
        Assert.Equal("Blocker", all.GameObject!.Name);

        // Clearing bit 31 from a full mask leaves the 31 lower bits, which is the largest positive
        // int.
        Assert.Equal(unchecked((int)0x7FFFFFFF), LayerMask.Except(31).Value);
        // GetMask takes layer numbers, not bit values. Layer 31 lands on the sign bit, so this
        // mask is negative as an int and must be tested with bit operations, not by comparing
        // sizes.
        Assert.Equal((1 << 10) | (1 << 31), LayerMask.GetMask(10, 31).Value);
    }

    [Fact]
    public void Triggers_are_skipped_by_ray_casts_unless_asked()
    {
        var world = new World();
        Fixture.Box("Zone", new Vector3(0, 0, 5), new Vector3(3, 3, 1), trigger: true);
        Fixture.Box("Wall", new Vector3(0, 0, 10), new Vector3(3, 3, 1));
        world.Step(Fixture.Frame);

        // With no trigger argument the global setting decides, and the expected Wall relies on
        // that setting being off at this point. The zone's face is at 4.5 and the wall's at 9.5.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var plain, 100f));
        Assert.Equal("Wall", plain.GameObject!.Name);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var asked, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", asked.GameObject!.Name);

        // Turning the global setting on changes casts that pass no trigger argument. An explicit
        // Ignore still wins over it, which the last cast checks.
        PhysicsApi.QueriesHitTriggers = true;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var global, 100f));
        Assert.Equal("Zone", global.GameObject!.Name);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var ignored, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", ignored.GameObject!.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_sees_what_lies_beyond_it()
    {
        var world = new World();
        Fixture.Capsule("Player", Vector3.Zero, 0.5f, 2f, CapsuleDirection.Y);
        Fixture.Box("Target", new Vector3(0, 0, 8), new Vector3(2, 2, 1));
        world.Step(Fixture.Frame);

        // The capsule spans y from -1 to 1 and its upper cap is centred at 0.5, so an origin at
        // 0.6 is inside the rounded end. The enclosing collider must not be reported, as a shot
        // from a player's eye would otherwise hit the player.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0.6f, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Target", hit.GameObject!.Name);
        // The target's face is at 7.5, beyond this 5 m ray. A hit here could only come from the
        // capsule around the origin.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0.6f, 0), Vector3.UnitZ, 5f));
    }

    [Fact]
    public void Heightfield_hits_lie_on_the_sampled_surface_and_the_nearer_of_terrain_and_colliders_wins()
    {
        var world = new World();
        // 33 samples one unit apart, starting at -16, cover -16 to 16 on both axes. Heights stay
        // within 3.5 of zero.
        var terrain = Fixture.Terrain(33, (x, z) => 2f * MathF.Sin(x * 0.4f) + 1.5f * MathF.Cos(z * 0.3f), ox: -16f, oz: -16f);
        world.Step(Fixture.Frame);

        // The fixed seed repeats the same rays on each run, so the index in a failure message can
        // be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            // every ray comes down inside the grid
            float x = (float)(rng.NextDouble() * 12 - 6), z = (float)(rng.NextDouble() * 12 - 6);
            // Sideways drift is at most 0.3 per unit of fall. From y 20 to the lowest possible
            // surface at -3.5 that is about 7, so a start within 6 of the centre lands within
            // about 13, inside the edge at 16.
            var dir = Vector3.Normalize(new Vector3(((float)rng.NextDouble() - 0.5f) * 0.6f, -1f, ((float)rng.NextDouble() - 0.5f) * 0.6f));
            var origin = new Vector3(x, 20f, z);
            Assert.True(PhysicsApi.Raycast(origin, dir, out var hit, 200f), $"ray {i} missed");
            Assert.Same(terrain, hit.Collider);
            // The ray and SampleHeight must interpolate a cell in the same way. If only one of
            // them changed, points between samples would drift apart and fail here.
            Assert.Equal(terrain.SampleHeight(hit.Point.X, hit.Point.Z), hit.Point.Y, 3);
            Assert.True(hit.Normal.Y > 0f);
        }

        // a grazing ray along the ground: the first hill it meets, not a later one
        float h0 = terrain.SampleHeight(-14f, 0f);
        // Along z = 0 the crests reach about 3.5, near x = -11.8 and x = 3.9, while the ray runs
        // level at about 3.26. Both hills cross it, so a search that skipped cells could return
        // the second one.
        Assert.True(PhysicsApi.Raycast(new Vector3(-14f, h0 + 0.5f, 0f), Vector3.UnitX, out var graze, 100f));
        // Walks the surface up to just short of the hit and requires it to stay below the ray,
        // which proves that no earlier crossing was missed. The 0.05 margin allows for rounding at
        // the hit itself.
        for (float x = -14f; x < graze.Point.X - 0.05f; x += 0.05f)
            Assert.True(terrain.SampleHeight(x, 0f) < h0 + 0.5f, $"surface at x={x} rises above the ray before the reported hit");

        // a box standing on the terrain in front of the point the ray would reach
        var top = new Vector3(0f, 30f, 0f);
        Assert.True(PhysicsApi.Raycast(top, -Vector3.UnitY, out var ground, 100f));
        // The unit box is centred half a unit above the ground point, so its top is exactly one
        // unit above it and nearer to the ray's origin.
        Fixture.Box("Rock", new Vector3(0f, ground.Point.Y + 0.5f, 0f), Vector3.One);
        world.Step(Fixture.Frame);
        Assert.True(PhysicsApi.Raycast(top, -Vector3.UnitY, out var rock, 100f));
        Assert.Equal("Rock", rock.GameObject!.Name);
        Assert.Equal(ground.Point.Y + 1f, rock.Point.Y, 3);

        // from below the surface is open: terrain is solid from above only
        Assert.False(PhysicsApi.Raycast(new Vector3(5f, -20f, 5f), Vector3.UnitY, out _, 15f));
    }

    [Fact]
    public void Colliders_follow_a_moved_parent_and_leave_when_disabled_or_destroyed()
    {
        var world = new World();
        var root = new GameObject("Dino");
        var bone = new GameObject("Bone", root.Transform);
        bone.Transform.LocalPosition = new Vector3(0, 0, 2);
        var head = new GameObject("Head", bone.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        head.AddComponent<SphereCollider>().Radius = 0.25f;
        world.Step(Fixture.Frame);
        // The offsets add up to a head at (0, 1, 2); with radius 0.25 its near side is at z =
        // 1.75.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 50f));
        Assert.Equal(1.75f, hit.Point.Z, 3);

        root.Transform.Position = new Vector3(10, 0, 0);
        bone.Transform.LocalRotation = MathX.Euler(0, 90, 0); // head swings to +x of the bone
        world.Step(Fixture.Frame);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 50f));
        // The head's offset from the bone runs along Y, the axis of the turn, so the rotation
        // leaves its position alone. Only the root's move shows: the head is at (10, 1, 2) and its
        // near side is again at 1.75.
        Assert.True(PhysicsApi.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, out var moved, 50f));
        Assert.Equal(1.75f, moved.Point.Z, 3);

        head.GetComponent<SphereCollider>()!.Enabled = false;
        world.Step(Fixture.Frame);
        Assert.False(PhysicsApi.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, 50f));
        root.Transform.Position = new Vector3(20, 0, 0); // moved while switched off
        head.GetComponent<SphereCollider>()!.Enabled = true;
        world.Step(Fixture.Frame);
        // Enabling must read the present transform. A pose kept from before the collider was
        // switched off would still be hit at x = 10.
        Assert.False(PhysicsApi.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, 50f));
        Assert.True(PhysicsApi.Raycast(new Vector3(20, 1, -5), Vector3.UnitZ, 50f));

        EngineObject.Destroy(root);
        world.Step(Fixture.Frame);
        Assert.False(PhysicsApi.Raycast(new Vector3(20, 1, -5), Vector3.UnitZ, 50f));
        // Destroying the root takes the bone and head with it, and the head's collider was the
        // only one in the scene, so the count must fall to zero.
        Assert.Equal(0, PhysicsApi.System.ColliderCount);
    }

    [Fact]
    public void Scale_and_centre_shape_the_collider()
    {
        var world = new World();
        var go = new GameObject("Scaled");
        go.Transform.Position = new Vector3(0, 0, 10);
        go.Transform.LocalScale = new Vector3(1, 1, 4);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0, 0.5f); // in object space: scaled to 2
        world.Step(Fixture.Frame);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        // The Z scale of 4 acts on both centre and size: the centre moves 0.5 × 4 = 2 to z = 12
        // and the half depth becomes 2, so the front face is back at 10.
        Assert.Equal(10f + 2f - 2f, hit.Distance, 3);
    }

    [Fact]
    public void All_hits_come_nearest_first_and_overlaps_find_what_touches()
    {
        var world = new World();
        // Created out of order, so a list in creation order would read C, A, B and fail. The faces
        // are at 8.5, 2.5 and 5.5.
        Fixture.Box("C", new Vector3(0, 0, 9), Vector3.One);
        Fixture.Box("A", new Vector3(0, 0, 3), Vector3.One);
        Fixture.Sphere("B", new Vector3(0, 0, 6), 0.5f);
        world.Step(Fixture.Frame);
        var hits = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(h => h.GameObject!.Name).ToArray());

        // The query covers z from 3.2 to 5.2. A ends at 3.5 and is touched, while B starts at 5.5
        // and is missed by 0.3.
        var near = PhysicsApi.OverlapSphere(new Vector3(0, 0, 4.2f), 1f);
        Assert.Equal(new[] { "A" }, near.Select(c => c.GameObject.Name).ToArray());
        // This sphere starts at z = 6.4 and B ends at 6.5, an overlap of only 0.1. The next check
        // is 3 units above B and clears it by 2.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0, 0, 6.9f), 0.5f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0, 3, 6), 0.5f));
    }
}

public class MovingColliderTests
{
    /// <summary>
    /// A fixed collider carried by its transform (a hitbox on an animated bone), nudged frame by frame in small
    /// steps and then jumped: after each move, rays find it exactly where it is and not where it was, and its
    /// bounds are tight.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0f)]    // idle sway, well within the broadphase's slack
    [InlineData(0.05f, 3f)]    // a walk, turning as it goes
    [InlineData(0.8f, 10f)]    // a run: every step leaves the slack
    public void Rays_and_bounds_follow_a_collider_moved_by_its_transform(float stepPerFrame, float degreesPerFrame)
    {
        var world = new World();
        var box = Fixture.Box("Bone", new Vector3(0, 0, 10), new Vector3(1, 1, 0.2f));
        // neighbours off the ray's path, so the broadphase is a real tree
        for (int i = 0; i < 8; i++) Fixture.Box($"Rock{i}", new Vector3(-20 + i * 12, 30, 10), Vector3.One);
        world.Step(Fixture.Frame);
        var t = box.Transform;
        for (int frame = 0; frame < 40; frame++)
        {
            t.Position += new Vector3(stepPerFrame, 0, 0);
            // The angle is computed afresh from the frame number, not added to the last rotation,
            // so frame 0 is unturned and no error builds up.
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * degreesPerFrame * MathF.PI / 180f);
            world.Step(Fixture.Frame);
            float x = t.Position.X;
            // The ray aims at the box's centre, which a turn about Y does not move, so it must hit
            // at any angle, even when the box is seen edge on.
            Assert.True(PhysicsApi.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, out var hit, 100f), $"frame {frame}: missed at x={x}");
            Assert.Same(box, hit.Collider);
            // where it was a moment ago is empty now (once it has moved clear of that spot)
            if (stepPerFrame * 40 > 2f && x > 2f)
                Assert.False(PhysicsApi.Raycast(new Vector3(x - 2f, 0, 0), Vector3.UnitZ, out _, 100f), $"frame {frame}: hit the old place");
            var (min, max) = box.Bounds;
            Assert.Equal(x, (min.X + max.X) / 2f, 3);
            // Turning about Y leaves the height at 1, so anything above 1.01 means that Bounds
            // returned a padded volume.
            Assert.True(max.Y - min.Y < 1.01f, $"bounds {min}..{max} are not tight");
        }

        // a jump far away between two frames
        t.Position = new Vector3(80, 0, 10);
        // Nothing tells the physics about the move; the step has to notice the changed transform
        // by itself.
        world.Step(Fixture.Frame);
        Assert.True(PhysicsApi.Raycast(new Vector3(80, 0, 0), Vector3.UnitZ, out var far, 100f));
        Assert.Same(box, far.Collider);
    }

    /// <summary>A shell resting on a fixed collider wakes and follows when the collider sinks a little.</summary>
    [Fact]
    public void A_body_resting_on_a_collider_that_sinks_a_little_follows_it_down()
    {
        var world = new World();
        // The floor's top is at 0.25 and the shell's half height is 0.15, so it should settle near
        // 0.4.
        var floor = Fixture.Box("Floor", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4));
        var shell = Fixture.Box("Shell", new Vector3(0, 1f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        shell.GameObject.AddComponent<Rigidbody>();
        Fixture.Run(world, 3f); // settles and sleeps
        float rest = shell.Transform.Position.Y;
        Assert.InRange(rest, 0.3f, 0.6f);

        floor.Transform.Position = new Vector3(0, -0.15f, 0); // less than the broadphase's slack
        Fixture.Run(world, 1f);
        // A shell left asleep would stay at its old height and break the upper limit. Following
        // the floor lowers it by about 0.15, the middle of the range.
        Assert.InRange(shell.Transform.Position.Y, rest - 0.2f, rest - 0.1f);
    }
}
