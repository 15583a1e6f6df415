/*
 * Checks where bullet holes land and what stops the player, with real colliders in both tests. The
 * first puts up a wall and a tagged creature and counts the holes as children of the wall; the
 * second starts a level and walks the player into a wall. Both lean on state shared through
 * statics, so the World collection keeps them from running in parallel.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.player.weapons;

[Collection("World")]
public sealed class BulletHoleTests
{
    [Fact]
    public void Holes_mark_plain_surfaces_only_and_the_oldest_are_reused_once_the_limit_is_reached()
    {
        var world = new World();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        var dino = new GameObject("Dino") { Tag = "Hitbox" };
        dino.Transform.Position = new Vector3(0, 0, 5);
        dino.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var gun = new GameObject("Rayfirer");
        // At x = 6 the shots pass the creature, which spans x from -0.5 to 0.5, and still meet the
        // wall, which reaches x = 10.
        gun.Transform.Position = new Vector3(6, 0, 0);
        var holes = gun.AddComponent<RayCastFire_Assault>();
        holes.inaccuracy = 0f;
        world.Step(0.02f);
        // Read after the first step, so whatever the gun makes on starting is in the baseline and
        // a hole made per shot would raise the count.
        long made = world.ObjectsCreated;

        for (int i = 0; i < 60; i++) holes.fire();
        world.Step(0.02f);
        Assert.Equal(holes.Maximumdecals, wall.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, wall.Transform.ChildCount), i => Assert.Equal("BulletShot", wall.Transform.GetChild(i).Name));
        Assert.Equal(made, world.ObjectsCreated); // the holes were made when the gun started

        gun.Transform.Position = Vector3.Zero; // now the creature is in the way
        holes.fire();
        world.Step(0.02f);
        Assert.Equal(0, dino.Transform.ChildCount);
        Assert.Equal(holes.Maximumdecals, wall.Transform.ChildCount);
    }
}

[Collection("World")]
public sealed class ShotProofLayerTests
{
    [Fact]
    public void With_a_rifle_in_hand_the_player_is_still_stopped_by_shot_proof_walls()
    {
        using var game = new TestGame(o => o.Level = 2);
        game.StepSeconds(1); // every rifle of the rig has started
        var wall = new GameObject("Invisiblewall") { Layer = raycastfire.IgnoredLayer };
        var player = playercontroller.Obj!;
        var start = player.Transform.Position;
        wall.Transform.Position = start + new Vector3(0, 1, 2);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 0.5f);
        game.Step();
        var capsule = player.controller!;
        capsule.Enabled = true;
        // Fifty moves of 0.1 ask for 5 units, while the near face of the wall is 1.75 ahead, so a
        // player who is not stopped ends well past the limit of 2.
        for (int i = 0; i < 50; i++) capsule.Move(new Vector3(0, 0, 0.1f));
        Assert.True(player.Transform.Position.Z < start.Z + 2f, "the player walked through a wall on the shot-proof layer");
    }
}
