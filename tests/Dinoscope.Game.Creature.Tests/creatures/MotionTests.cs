using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;
using Dinoscope.Game.content.species;
using Dinoscope.Game.creatures;
using static Dinoscope.Game.creatures.AIbehaviour;

namespace Dinoscope.Game.Tests.creatures;

/// <summary>Where frightened creatures run, and how a creature's body shows the way it moves.</summary>
[Collection("World")]
public sealed class MotionTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Flight destinations from open ground, from the edge of the map and from its corner (where most
    /// far-off candidates have no ground under them): each lies farther from the hunter than the creature
    /// stands, close enough to be one of its own tries, on ground its body fits on.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f, 0f, 40f)]        // hunter behind it
    [InlineData(0f, 80f, 30f, 80f)]       // hunter beside it
    [InlineData(112f, 0f, 90f, 0f)]       // driven to the edge
    [InlineData(114f, 114f, 95f, 95f)]    // into the corner
    public void A_frightened_creature_runs_to_ground_farther_from_the_hunter(float x, float z, float hx, float hz)
    {
        var at = new Vector3(x, 0f, z);
        using var f = new HuntFixture(1, new Marker(at));
        var dino = f.Dino(0);
        dino.CancelInvoke(nameof(AIbehaviour.Setwalkstate));
        f.Player.Teleport(new Vector3(hx, 0.05f, hz), Quaternion.Identity);
        f.Game.Step();
        var here = dino.Transform.Position;
        var hunter = f.Player.Transform.Position;
        var grid = dino._Agent!.WalkingGrid!;
        for (int i = 0; i < 40; i++)
        {
            var p = dino.RandomNavmeshLocationAwayfromplayer(FleeRadius);
            Assert.True(Flat(p, hunter) >= Flat(here, hunter) + FleeGain - 1e-3f, $"try {i}: {p} is no farther from the hunter at {hunter} than {here}");
            Assert.InRange(Flat(p, here), FleeMinRun, FleeRadius + SampleDistance);   // a real run, and one of its own tries
            Assert.True(grid.IsWalkable(p), $"try {i}: {p} is no ground for its body");
        }
    }

    /// <summary>
    /// A frightened creature on the far edge of a small island has no ground farther from the hunter: it
    /// stands where it is (it neither heads for the world's origin nor back toward the hunter) and keeps
    /// looking, and runs on as soon as there is somewhere to go.
    /// </summary>
    [Fact]
    public void A_cornered_creature_stands_and_runs_on_once_there_is_somewhere_to_go()
    {
        using var f = new HuntFixture(1, new Marker(new Vector3(0f, 0f, 84.5f))).Withoutlessons();
        var dino = f.Dino(0);
        var nav = f.Game.World.GetSystem<NavSystem>();
        var valley = nav.Grid;
        nav.Grid = NavGrid.Bake(NavBakeSettings.Covering(-5f, 75f, 5f, 85f), (_, _) => 0f);
        f.Game.Step();
        var start = dino.Transform.Position;
        dino.CheckDinoalert();   // the hunter stands at the origin
        f.Game.StepSeconds(2);
        Assert.Equal(AIstate.Runaway, dino._CurrentAIstate);
        Assert.True(Flat(dino.Transform.Position, start) < 0.5f, $"it ran from {start} to {dino.Transform.Position}");

        nav.Grid = valley;
        f.Game.StepSeconds(3);
        Assert.True(dino.Transform.Position.Z > 92f, $"still at {dino.Transform.Position}");
    }

    /// <summary>
    /// A walk cycle covers one stride of ground per pass whatever the agent's speed; and a creature in its
    /// walk whose agent has arrived (it asked for a point within 2, so it never turns idle) stands and
    /// breathes instead of walking on the spot.
    /// </summary>
    [Fact]
    public void The_walk_cycle_keeps_pace_with_the_agent_and_a_stopped_walker_looks_idle()
    {
        using var f = new HuntFixture(1, Dinoscope.Game.creatures.AIanimalcontainer.Shared, null,
            new Marker(new Vector3(-40f, 0f, 60f)), new Marker(new Vector3(40f, 0f, 60f)));
        var strides = new List<float>();
        for (int i = 0; i < 2; i++)
        {
            var dino = f.Dino(i);
            dino.CancelInvoke(nameof(AIbehaviour.Setwalkstate));
            dino.Walkspeed = dino.Walkspeed * (i == 0 ? 1f : 0.5f);
            dino.Initialpos = dino.Transform.Position + new Vector3(0f, 0f, 30f);
            dino.Randomlocation = true;
            dino._CurrentAIstate = AIstate.Walk;
        }
        f.Game.StepSeconds(2);   // up to speed
        for (int i = 0; i < 2; i++)
        {
            var dino = f.Dino(i);
            var state = dino._Anim!.CurrentState;
            Assert.StartsWith("Move", state.Name);
            Assert.DoesNotContain(SpeciesArt.StandingSuffix, state.Name);
            strides.Add(dino._Agent!.Velocity.Length() * state.Length);   // ground covered in one pass of the cycle
        }
        Assert.InRange(strides[1] / strides[0], 0.9f, 1.1f);

        var walker = f.Dino(0);
        walker.Initialpos = walker.Transform.Position + new Vector3(1.5f, 0f, 0f);
        walker.Randomlocation = true;
        walker._CurrentAIstate = AIstate.Idle;
        f.Game.Step();
        walker.CancelInvoke(nameof(AIbehaviour.Setwalkstate));
        walker._CurrentAIstate = AIstate.Walk;
        f.Game.StepSeconds(4);
        Assert.Equal(AIstate.Walk, walker._CurrentAIstate);
        Assert.True(walker._Agent!.Velocity.Length() < 0.01f);
        Assert.EndsWith(SpeciesArt.StandingSuffix, walker._Anim!.CurrentState.Name);
    }
}
