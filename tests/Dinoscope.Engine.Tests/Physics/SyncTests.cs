using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using PhysicsApi = Dinoscope.Engine.Physics.Physics;

namespace Dinoscope.Engine.Tests.Physics;

/// <summary>Fixed colliders follow their transforms into the simulation, however the change reached them.</summary>
public class SyncTests
{
    private sealed class Rig
    {
        public readonly GameObject Root = new("root"), Arm, Other = new("other");
        public readonly BoxCollider Hand, Wall;

        public Rig()
        {
            Arm = new GameObject("arm", Root.Transform);
            Hand = Fixture.Box("hand", new Vector3(0, 0, 10), Vector3.One);
            Hand.Transform.SetParent(Arm.Transform);
            Wall = Fixture.Box("wall", new Vector3(0, 0, 40), new Vector3(20, 20, 1));
        }
    }

    // each case changes the rig after a first sync; a ray along +Z from the origin must then meet the hand's
    // front face at the distance given (or the wall's, 39.5, once the hand is out of the way)
    public static TheoryData<string, float> Changes => new()
    {
        { "root twice, nothing read between", 14.5f },
        { "root, hand version read, root again", 14.5f },
        { "arm, then root", 11.5f },
        { "hand grows", 9f },
        { "hand off and on, then root", 12.5f },
        { "hand to another parent, that one moves", 19.5f },
        { "hand off for good", 39.5f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_ray_after_a_change_sees_the_collider_where_its_transform_is(string change, float expected)
    {
        var world = new World();
        var rig = new Rig();
        world.Step(Fixture.Frame);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var before, 100f));
        Assert.Equal(9.5f, before.Distance, 3);

        var root = rig.Root.Transform;
        switch (change)
        {
            case "root twice, nothing read between":
                root.Position = new Vector3(0, 0, 2);
                root.Position = new Vector3(0, 0, 5);
                break;
            case "root, hand version read, root again":
                root.Position = new Vector3(0, 0, 2);
                _ = rig.Hand.Transform.Version;
                root.Position = new Vector3(0, 0, 5);
                break;
            case "arm, then root":
                rig.Arm.Transform.LocalPosition = new Vector3(0, 0, 1);
                root.Position = new Vector3(0, 0, 1);
                break;
            case "hand grows":
                rig.Hand.Size = new Vector3(2, 2, 2);
                break;
            case "hand off and on, then root":
                rig.Hand.Enabled = false;
                rig.Hand.Enabled = true;
                root.Position = new Vector3(0, 0, 3);
                break;
            case "hand to another parent, that one moves":
                rig.Hand.Transform.SetParent(rig.Other.Transform);
                rig.Other.Transform.Position = new Vector3(0, 0, 10);
                break;
            case "hand off for good":
                rig.Hand.Enabled = false;
                root.Position = new Vector3(0, 0, 3);
                break;
        }

        // queries see the colliders as of the frame's first sync: the change shows from the next frame on
        for (int frame = 0; frame < 3; frame++)
        {
            world.Step(Fixture.Frame);
            Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
            Assert.Equal(expected, hit.Distance, 3);
        }
    }

    [Fact]
    public void Only_a_collider_whose_transform_changed_waits_for_the_next_sync()
    {
        var world = new World();
        var rig = new Rig();
        world.Step(Fixture.Frame);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));

        rig.Root.Transform.Position = new Vector3(0, 0, 1);
        Assert.True(rig.Hand.QueuedForSync);
        Assert.False(rig.Wall.QueuedForSync);

        world.Step(Fixture.Frame);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        Assert.False(rig.Hand.QueuedForSync);
        // moved again after the sync read it: told again
        rig.Root.Transform.Position = new Vector3(0, 0, 2);
        Assert.True(rig.Hand.QueuedForSync);
    }
}
