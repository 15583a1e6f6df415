/*
 * Tests CharacterController by letting a Walker behaviour push it over terrain and boxes under
 * gravity. A test creates a World, builds its ground, calls Player to assemble capsule, Walker and
 * ContactLog on one object, sets a horizontal velocity and runs the simulation with Fixture.Run.
 * Walker moves the capsule in FixedUpdate and records the lowest clearance seen, so a brief dip
 * through the ground is caught even if the capsule has come back up by the end.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Walks the capsule at a constant horizontal velocity under gravity, as the player controller does.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 Horizontal;
        public float VerticalSpeed;
        public float MinY = float.MaxValue;
        /// <summary>
        /// Lowest height of the pivot above the terrain directly below it over the whole run. It
        /// stays at MaxValue when Ground is not set.
        /// </summary>
        public float LowestClearance = float.MaxValue;
        public TerrainCollider? Ground;
        /// <summary>
        /// Keeps the controller enabled only while it is being moved. Its grounded state then has
        /// to survive being switched off and on between steps.
        /// </summary>
        public bool ToggleEachStep;

        public override void FixedUpdate()
        {
            var cc = GetComponent<CharacterController>()!;
            if (ToggleEachStep) cc.Enabled = true;
            // IsGrounded still holds the result of the previous Move here, so gravity builds up
            // only while the capsule is in the air.
            if (!cc.IsGrounded) VerticalSpeed -= 20f * GameTime.DeltaTime;
            var v = Horizontal + new Vector3(0, VerticalSpeed, 0);
            cc.Move(v * GameTime.DeltaTime);
            // Drops the speed gathered in a fall, about 49 m/s from 60 m, but keeps 2 m/s downward
            // so that the next Move still presses the capsule onto the ground.
            if (cc.IsGrounded && VerticalSpeed < -2f) VerticalSpeed = -2f;
            var p = Transform.Position;
            MinY = MathF.Min(MinY, p.Y);
            if (Ground != null) LowestClearance = MathF.Min(LowestClearance, p.Y - Ground.SampleHeight(p.X, p.Z));
            if (ToggleEachStep) cc.Enabled = false;
        }
    }

    /// <summary>The capsule's pivot is at its bottom: centre at half the height.</summary>
    private static (CharacterController Cc, Walker Walker, ContactLog Log) Player(Vector3 feet, TerrainCollider? ground = null)
    {
        // Position and capsule shape are set before the first step. Centre 1 with height 2 puts
        // the pivot at the feet, so Transform.Position.Y can be compared with ground heights
        // directly.
        var go = new GameObject("Player");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Height = 2f;
        cc.Radius = 0.5f;
        cc.Center = new Vector3(0, 1f, 0);
        var w = go.AddComponent<Walker>();
        w.Ground = ground;
        var log = go.AddComponent<ContactLog>();
        return (cc, w, log);
    }

    /// <summary>
    /// The higher drops check that a fast capsule does not pass through the thin surface. The
    /// terrain's steepest slope is about 28°, so walking on must work everywhere on it.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(60f, false)]
    [InlineData(30f, true)]
    public void A_falling_capsule_lands_on_the_heightfield_and_stays_on_it(float dropHeight, bool playerStyleToggling)
    {
        var world = new World();
        var terrain = Fixture.Terrain(65, (x, z) => 1.5f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.25f), ox: -32, oz: -32);
        var (cc, walker, _) = Player(new Vector3(3.3f, dropHeight, -2.1f), terrain);
        walker.ToggleEachStep = playerStyleToggling;
        walker.Horizontal = new Vector3(1.5f, 0, 0.8f);

        Fixture.Run(world, 12f);

        Assert.True(walker.LowestClearance > -0.02f, $"capsule bottom went {walker.LowestClearance} below the surface");
        var p = cc.Transform.Position;
        // In the toggling row the controller is disabled at this point, so the flag must remain
        // readable after switching off.
        Assert.True(cc.IsGrounded);
        Assert.InRange(p.Y - terrain.SampleHeight(p.X, p.Z), -0.02f, 0.35f);
        Assert.True(p.X > 3.3f + 10f, "it also kept walking");
    }

    /// <summary>
    /// The ramp starts at x 0 after 5 m of flat ground, so the run also covers the bend between the
    /// two.
    /// </summary>
    [Fact]
    public void Walking_up_a_30_degree_ramp_climbs_it_without_sticking()
    {
        var world = new World();
        float slope = MathF.Tan(30f * MathX.Deg2Rad);
        var terrain = Fixture.Terrain(65, (x, z) => x > 0 ? x * slope : 0f, ox: -20, oz: -32);
        var (cc, walker, _) = Player(new Vector3(-5, 0.05f, 0), terrain);
        walker.Horizontal = new Vector3(4f, 0, 0);

        Fixture.Run(world, 5f); // 20 m at 4 m/s: 15 m of it on the ramp

        var p = cc.Transform.Position;
        Assert.True(p.X > 13f, $"stuck at x={p.X}");
        // The pivot does not lie on the surface itself: a round bottom of radius 0.5 resting on
        // 30° touches uphill of it, which leaves 0.5 / cos 30° - 0.5 = 0.08 m below the pivot.
        Assert.InRange(p.Y, p.X * slope - 0.05f, p.X * slope + 0.35f);
        Assert.True(cc.IsGrounded);
        Assert.True(walker.LowestClearance > -0.02f);
    }

    [Fact]
    public void A_60_degree_slope_blocks_the_capsule()
    {
        var world = new World();
        float slope = MathF.Tan(60f * MathX.Deg2Rad);
        var terrain = Fixture.Terrain(65, (x, z) => x > 0 ? x * slope : 0f, ox: -20, oz: -32);
        var (cc, walker, _) = Player(new Vector3(-5, 0.05f, 0), terrain);
        walker.Horizontal = new Vector3(4f, 0, 0);

        Fixture.Run(world, 5f);

        var p = cc.Transform.Position;
        // Touching both the flat ground and the slope, a sphere of radius 0.5 has its centre near
        // x -0.29, inside this range.
        Assert.InRange(p.X, -1f, 0.6f); // reached the foot of the slope, no further
        Assert.True(p.Y < 0.6f, $"climbed to y={p.Y}");
        Assert.True(walker.LowestClearance > -0.02f);
    }

    /// <summary>
    /// The box spans x 2 to 4 and stands on the ground. Two seconds at 3 m/s lead from x -3 to x 3,
    /// so a capsule that climbs ends on top and has not yet walked off the far side.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)] // a wall: blocked
    [InlineData(0.2f, true)]  // a kerb below the step offset: walked onto
    public void Boxes_block_or_are_stepped_onto_by_their_height(float height, bool climbs)
    {
        var world = new World();
        var terrain = Fixture.Terrain(33, (x, z) => 0f, ox: -16, oz: -16);
        Fixture.Box("Box", new Vector3(3f, height / 2f, 0), new Vector3(2f, height, 6f));
        var (cc, walker, _) = Player(new Vector3(-3, 0.02f, 0), terrain);
        walker.Horizontal = new Vector3(3f, 0, 0);

        Fixture.Run(world, 2f);

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2.5f, $"stopped at x={p.X}");
            Assert.InRange(p.Y, height - 0.02f, height + 0.1f);
        }
        else
        {
            Assert.InRange(p.X, 1.4f, 1.55f); // box face at x=2, radius 0.5
            Assert.True(p.Y < 0.1f);
            // The walker keeps pushing until the end, so the last Move must still report the side
            // contact.
            Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        }
        Assert.True(cc.IsGrounded);
    }

    /// <summary>
    /// The slab begins at x 3 and the run ends near x 7, so the capsule first touches bare ground
    /// and then water.
    /// </summary>
    [Fact]
    public void The_contact_callback_names_the_touched_surface()
    {
        var world = new World();
        Fixture.Terrain(33, (x, z) => 0f, ox: -16, oz: -16, tag: "Untagged");
        // a shallow water slab lying on the ground to the right
        Fixture.Box("Pond", new Vector3(6, 0.05f, 0), new Vector3(6, 0.1f, 6), tag: "Water");
        var (cc, walker, log) = Player(new Vector3(-2, 0.02f, 0));
        walker.Horizontal = new Vector3(3f, 0, 0);

        Fixture.Run(world, 3f);

        Assert.Contains("Untagged", log.ControllerHits);
        Assert.Contains("Water", log.ControllerHits);
        int firstWater = log.ControllerHits.IndexOf("Water");
        // Relies on the Contains check above: had no water been hit, the index would be -1 and
        // this would pass on an empty sequence.
        Assert.All(log.ControllerHits.Take(firstWater), tag => Assert.Equal("Untagged", tag));
        Assert.True(cc.Transform.Position.Y > 0.09f, "walked onto the slab");
    }

    /// <summary>
    /// Velocity must come from the distance covered, not from the request: Walker asks for 5 m/s in
    /// both phases, but the wall stops the capsule at x 1.5.
    /// </summary>
    [Fact]
    public void Velocity_is_the_motion_actually_made_and_a_disabled_capsule_stays_put()
    {
        var world = new World();
        Fixture.Terrain(33, (x, z) => 0f, ox: -16, oz: -16);
        Fixture.Box("Wall", new Vector3(2.5f, 1, 0), new Vector3(1, 2, 4));
        var (cc, walker, _) = Player(new Vector3(0, 0.01f, 0));
        walker.Horizontal = new Vector3(5f, 0, 0);
        Fixture.Run(world, 0.1f);
        Assert.Equal(5f, cc.Velocity.X, 1);
        Fixture.Run(world, 1f);
        Assert.Equal(0f, cc.Velocity.X, 1); // against the wall

        // The walker is switched off first, so that the direct Move below is the only thing that
        // could shift the capsule.
        walker.Enabled = false;
        cc.Enabled = false;
        var before = cc.Transform.Position;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(-1, 0, 0)));
        Assert.Equal(before, cc.Transform.Position);
    }
}
