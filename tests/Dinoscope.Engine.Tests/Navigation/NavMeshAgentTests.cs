/*
 * Drives NavMeshAgent and NavMeshObstacle through whole world steps and checks where the agent
 * ends up and what it reports on the way. A test first creates a World, then usually gives its
 * NavSystem a grid, then spawns an agent through Agent, which takes no world and so relies on one
 * already existing. Time advances by world.Step, or by StepSeconds for a span of 60 Hz steps. Many
 * checks sit inside the stepping loop, because an agent that cuts through a wall can still finish
 * at the right place.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;

namespace Dinoscope.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    /// <summary>
    /// Length of one 60 Hz step in seconds, the same step that StepSeconds uses.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A 40 m square with a wall along x = 20 broken by one gap at z 28–32.</summary>
    private static NavGrid WallWithGap(Func<float, float, float>? height = null)
    {
        var s = NavBakeSettings.Covering(0, 0, 40, 40);
        // Both wall pieces reach past the 0 to 40 map, so the gap is the only way from one side to
        // the other.
        s.Obstacles.Add(NavObstacleShape.Box(20f, 13.5f, 1f, 29f)); // z -1 .. 28
        s.Obstacles.Add(NavObstacleShape.Box(20f, 37f, 1f, 10f));   // z 32 .. 42
        return NavGrid.Bake(s, height ?? ((_, _) => 0f));
    }

    private static NavMeshAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("walker");
        // Placed before the agent component is added, so the agent begins life at its intended
        // spot and not at the origin.
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.Speed = speed;
        return a;
    }

    /// <summary>
    /// Start and goal lie on opposite sides of the wall near its low end, which forces a long
    /// detour through the gap. The last row moves up to 12 · 0.25 = 3 m per step, three cells at a
    /// time, and must still follow the corners instead of cutting them.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 8f, Frame)]
    [InlineData(8f, 20f, Frame)]
    [InlineData(12f, 40f, 0.25f)] // long frames: many cells per step
    public void Agent_goes_through_the_gap_never_into_a_blocked_cell_and_arrives(float speed, float accel, float dt)
    {
        var world = new World();
        var grid = WallWithGap();
        world.GetSystem<NavSystem>().Grid = grid;
        var agent = Agent(new Vector3(8f, 0f, 5f), speed);
        agent.Acceleration = accel;
        var goal = new Vector3(33f, 0f, 6f);
        world.Step(dt);
        Assert.True(agent.SetDestination(goal));
        // The path must be ready as soon as SetDestination returns, with no step in between.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The straight line is only about 25 m long, so a value above 50 shows that the distance
        // is measured along the path.
        Assert.True(agent.RemainingDistance > 50f, "the way round through the gap is about 55 m");

        bool crossedAtGap = false;
        float minRemaining = float.PositiveInfinity;
        Vector3 last = agent.Transform.Position;
        // Simulates 40 seconds whatever the step length: 2400 steps at 60 Hz, 160 at a quarter
        // second. The slowest row needs about 16 seconds for the way, so the rest also checks that
        // the agent stays at its goal.
        for (int f = 0; f < 40f / dt; f++)
        {
            world.Step(dt);
            var p = agent.Transform.Position;
            Assert.True(grid.IsWalkable(p), $"frame {f}: agent at {p} is in a blocked cell");
            // sub-sample the frame's movement too: a jump over a wall would not show at the ends
            for (int k = 1; k <= 20; k++)
                Assert.True(grid.IsWalkable(Vector3.Lerp(last, p, k / 20f)), $"frame {f}: moved across a blocked cell");
            // Evaluated only in the step that passes x 20, using the position at the end of that
            // step.
            if (last.X < 20f && p.X >= 20f) crossedAtGap = p.Z > 28f && p.Z < 32f;
            last = p;
            minRemaining = MathF.Min(minRemaining, agent.RemainingDistance);
        }
        Assert.True(crossedAtGap, "the agent did not cross the wall line inside the gap");
        Assert.True(minRemaining < 1f, $"remaining distance never fell below 1 (least {minRemaining})");
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.05f, $"stopped at {agent.Transform.Position}");
        Assert.Equal(goal, agent.Destination);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        Assert.True(agent.Velocity.Length() < 1e-3f);
    }

    /// <summary>
    /// The agent starts at height 50 and must drop to the ground in a single step. From then on its
    /// body stays at ground height plus the offset, while NextPosition stays on the ground itself.
    /// At (3, 4) the ground is 1.05 + 0.6 + 2 = 3.65, so an offset of 6 puts the body at 9.65.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]  // a flyer riding high above the grid
    [InlineData(-0.3f)]
    public void Agent_rides_the_slope_at_ground_height_plus_base_offset(float baseOffset)
    {
        var world = new World();
        static float Ground(float x, float z) => 0.35f * x + 0.15f * z + 2f;
        var grid = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 40, 40), Ground);
        world.GetSystem<NavSystem>().Grid = grid;
        var agent = Agent(new Vector3(3f, 50f, 4f));
        agent.BaseOffset = baseOffset;
        world.Step(Frame);
        Assert.Equal(Ground(3f, 4f) + baseOffset, agent.Transform.Position.Y, 3);

        var goal = new Vector3(35f, 0f, 30f);
        agent.SetDestination(goal);
        float minRemaining = float.PositiveInfinity;
        // 900 steps are 15 seconds; the way is about 44 m measured along the slope, or 12.5
        // seconds at 3.5 m/s.
        for (int f = 0; f < 900; f++)
        {
            world.Step(Frame);
            var p = agent.Transform.Position;
            Assert.Equal(Ground(p.X, p.Z) + baseOffset, p.Y, 3);
            Assert.Equal(Ground(p.X, p.Z), agent.NextPosition.Y, 3);
            minRemaining = MathF.Min(minRemaining, agent.RemainingDistance);
        }
        // Has to hold for the offset of 6 as well, so the remaining distance must be counted from
        // the ground point; counted from the body it could not fall below 6.
        Assert.True(minRemaining < 1f);
        // the destination is the ground point, the body floats away from it
        Assert.Equal(Ground(35f, 30f), agent.Destination.Y, 3);
        // The goal was given at height 0 and lifted to the ground at 18.75. Body and destination
        // coincide only when the offset is zero.
        Assert.Equal(baseOffset == 0f, agent.Transform.Position == agent.Destination);
    }

    /// <summary>
    /// One run passes through speeding up, cruising, halting and stopping short, so each phase
    /// begins from the state the last one left. The timings follow from 4 m/s, 2 m/s² and 90°/s:
    /// full speed and a half turn both take 2 seconds.
    /// </summary>
    [Fact]
    public void Agent_accelerates_turns_and_respects_stop_flag_and_stopping_distance()
    {
        var world = new World();
        world.GetSystem<NavSystem>().Grid = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 60, 60), (_, _) => 0f);
        var agent = Agent(new Vector3(5f, 0f, 5f), speed: 4f);
        agent.Acceleration = 2f;
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(5f, 0f, 55f)); // straight ahead along +Z ...
        agent.Transform.Rotation = MathX.Euler(0f, 180f, 0f); // ... while facing backwards
        world.Step(Frame);
        world.StepSeconds(0.5f);
        Assert.InRange(agent.Velocity.Length(), 0.9f, 1.1f); // 2 m/s² for half a second
        float yaw = agent.Transform.EulerAngles.Y;
        // After 31 steps the turn is at most 46.5°. DeltaAngle gives the signed shortest
        // difference, so turning left or right is equally accepted.
        Assert.InRange(MathX.DeltaAngle(180f, yaw), -50f, 50f); // turning at 90°/s, not snapped round
        world.StepSeconds(2f);
        Assert.Equal(0f, MathX.DeltaAngle(0f, agent.Transform.EulerAngles.Y), 1);
        Assert.InRange(agent.Velocity.Length(), 3.99f, 4.01f);

        agent.IsStopped = true;
        // Braking from 4 m/s at 2 m/s² takes 2 seconds, so the agent is at rest before the check.
        // The path must survive the halt, and the distance must then stay constant.
        world.StepSeconds(3f);
        Assert.True(agent.Velocity.Length() < 1e-4f);
        float held = agent.RemainingDistance;
        Assert.True(agent.HasPath && held > 10f);
        world.StepSeconds(1f);
        Assert.Equal(held, agent.RemainingDistance, 4);

        agent.IsStopped = false;
        agent.StoppingDistance = 3f;
        world.StepSeconds(30f);
        Assert.InRange(agent.RemainingDistance, 2.9f, 3.01f);
        // The goal is at z 55 and the stopping distance is 3, so the agent should rest at z 52.
        Assert.InRange(agent.Transform.Position.Z, 51.9f, 52.1f);
    }

    /// <summary>
    /// SetDestination succeeds even though the pen is sealed; only PathStatus tells that the path
    /// is partial.
    /// </summary>
    [Fact]
    public void Unreachable_destination_walks_to_the_nearest_reachable_point_without_hanging()
    {
        var world = new World();
        var s = NavBakeSettings.Covering(0, 0, 48, 48);
        s.Obstacles.Add(NavObstacleShape.Box(36f, 30f, 14f, 1f));
        s.Obstacles.Add(NavObstacleShape.Box(36f, 42f, 14f, 1f));
        s.Obstacles.Add(NavObstacleShape.Box(30f, 36f, 1f, 14f));
        s.Obstacles.Add(NavObstacleShape.Box(42f, 36f, 1f, 14f));
        var grid = NavGrid.Bake(s, (_, _) => 0f);
        world.GetSystem<NavSystem>().Grid = grid;
        var agent = Agent(new Vector3(5f, 0f, 5f), speed: 10f);
        Assert.True(agent.SetDestination(new Vector3(36f, 0f, 36f)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        for (int f = 0; f < 600; f++)
        {
            world.Step(Frame);
            Assert.True(grid.IsWalkable(agent.Transform.Position));
        }
        // The pen's outer faces are 6.5 m from its centre, so a value under 1 can only be measured
        // to the end of the partial path, not to the requested point.
        Assert.True(agent.RemainingDistance < 1f);
        var p = agent.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(36f, 36f)) < 10f, $"stopped far away at {p}");

        // a destination off the map is pulled onto it
        Assert.True(agent.SetDestination(new Vector3(-30f, 0f, 10f)));
        world.StepSeconds(10f);
        // The requested x of -30 is pulled to the map's first column of cells, between 0 and 1.
        Assert.InRange(agent.Transform.Position.X, 0f, 1f);
    }

    /// <summary>
    /// Puts the agent inside the wall by four routes: spawning, writing to the transform, Move and
    /// Warp. The first two are corrected by the next step, the other two must be right on return.
    /// </summary>
    [Fact]
    public void Agent_pushed_or_placed_into_a_blocked_cell_is_pulled_back_onto_walkable_ground()
    {
        var world = new World();
        var grid = WallWithGap();
        world.GetSystem<NavSystem>().Grid = grid;
        var agent = Agent(new Vector3(20f, 0f, 10f)); // placed inside the wall
        world.Step(Frame);
        Assert.True(grid.IsWalkable(agent.Transform.Position));
        // The wall is 1 m thick and 29 m long, so the nearest open ground lies sideways and z
        // should hardly change.
        Assert.InRange(agent.Transform.Position.Z, 9.5f, 10.5f);

        agent.Transform.Position = new Vector3(20.2f, 0f, 12f); // shoved into the wall by someone
        world.Step(Frame);
        Assert.True(grid.IsWalkable(agent.Transform.Position));

        // Either side of the wall is a valid result, so the side is read back and the push is
        // aimed across the wall from there.
        float side = MathF.Sign(agent.Transform.Position.X - 20f);
        agent.Move(new Vector3(-side * 10f, 0f, 0.5f)); // a push across the wall slides along it instead
        Assert.True(grid.IsWalkable(agent.Transform.Position));
        Assert.Equal(side, MathF.Sign(agent.Transform.Position.X - 20f));
        // The 10 m across the wall are refused, but the 0.5 m along it must be kept: z goes from
        // 12 to 12.5.
        Assert.Equal(12.5f, agent.Transform.Position.Z, 2);

        Assert.True(agent.Warp(new Vector3(20f, 0f, 20f)));
        Assert.True(grid.IsWalkable(agent.Transform.Position));
        Assert.False(agent.HasPath);
    }

    /// <summary>
    /// The boulder appears on a route already being walked, so the agent has to change its path
    /// without a new SetDestination. The obstacle acts on the grid during a world step, which is
    /// why a step precedes each check after it is added or moved.
    /// </summary>
    [Fact]
    public void Carving_obstacle_placed_on_the_way_is_walked_around_and_freed_when_disabled()
    {
        var world = new World();
        var grid = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 40, 40), (_, _) => 0f);
        world.GetSystem<NavSystem>().Grid = grid;
        int open = grid.CountWalkable();
        var agent = Agent(new Vector3(5f, 0f, 20f), speed: 4f);
        agent.SetDestination(new Vector3(35f, 0f, 20f));
        world.StepSeconds(1f);

        var rock = new GameObject("boulder");
        rock.Transform.Position = new Vector3(20f, 0f, 20f);
        var obstacle = rock.AddComponent<NavMeshObstacle>();
        obstacle.Radius = 3f;
        obstacle.Carve = true;
        world.Step(Frame);
        Assert.True(obstacle.IsCarving);
        Assert.False(grid.IsWalkable(new Vector3(20f, 0f, 20f)));

        float minRemaining = float.PositiveInfinity;
        for (int f = 0; f < 900; f++)
        {
            world.Step(Frame);
            Assert.True(grid.IsWalkable(agent.Transform.Position), $"frame {f}: in the carved boulder at {agent.Transform.Position}");
            minRemaining = MathF.Min(minRemaining, agent.RemainingDistance);
        }
        Assert.True(minRemaining < 1f);

        rock.Transform.Position = new Vector3(8f, 0f, 8f); // moved: re-carved where it stands now
        world.Step(Frame);
        Assert.True(grid.IsWalkable(new Vector3(20f, 0f, 20f)));
        Assert.False(grid.IsWalkable(new Vector3(8f, 0f, 8f)));

        obstacle.Enabled = false;
        // No step is taken here: disabling must hand the cells back at once, and the count must
        // match the one from before the boulder.
        Assert.Equal(open, grid.CountWalkable());
    }

    /// <summary>
    /// A missing grid must be reported a single time, although both SetDestination and the 60 steps
    /// run into it. The failed destination has to be remembered, so that a grid assigned later
    /// starts the walk without another call.
    /// </summary>
    [Fact]
    public void Agent_without_a_grid_logs_once_and_stands_still()
    {
        var world = new World();
        var lines = new List<string>();
        // Log.Written is static and can carry messages from elsewhere, possibly on other threads.
        // Hence the filter on a name used only here, and the lock around the list.
        Action<LogLevel, string> onLog = (_, m) => { if (m.Contains("lost-walker")) lock (lines) lines.Add(m); };
        Log.Written += onLog;
        try
        {
            var agent = Agent(new Vector3(3f, 1f, 4f));
            // Renamed before the first call that can log, otherwise the filter would miss the
            // message.
            agent.GameObject.Name = "lost-walker";
            Assert.False(agent.SetDestination(new Vector3(10f, 0f, 10f)));
            world.StepSeconds(1f);
            Assert.Equal(new Vector3(3f, 1f, 4f), agent.Transform.Position);
            Assert.Equal(0f, agent.RemainingDistance);
            Assert.Single(lines);

            // a grid arriving later is used, and the remembered destination with it
            world.GetSystem<NavSystem>().Grid = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 20, 20), (_, _) => 0f);
            world.StepSeconds(5f);
            Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10f, 0f, 10f)) < 0.05f);
        }
        finally { Log.Written -= onLog; }
    }

    /// <summary>
    /// Checks that a disabled agent neither walks nor clings to its old position once it is enabled
    /// again.
    /// </summary>
    [Fact]
    public void Disabled_agent_stays_put_and_re_enabled_takes_the_new_place()
    {
        var world = new World();
        var grid = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 40, 40), (_, _) => 0f);
        world.GetSystem<NavSystem>().Grid = grid;
        var agent = Agent(new Vector3(5f, 0f, 5f));
        agent.SetDestination(new Vector3(35f, 0f, 35f));
        world.StepSeconds(1f);
        agent.Enabled = false;
        var stood = agent.Transform.Position;
        world.StepSeconds(1f);
        Assert.Equal(stood, agent.Transform.Position);

        // moved while switched off (the path arrow does this), then switched on with a new goal
        agent.Transform.Position = new Vector3(30f, 0f, 5f);
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(30f, 0f, 15f)));
        // Read before any step. From the new place (30, 5) the goal is 10 m away; from where the
        // agent had stopped it would be more than 20 m.
        Assert.InRange(agent.RemainingDistance, 9.9f, 10.1f);
        world.StepSeconds(6f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(30f, 0f, 15f)) < 0.05f);
    }
}

/// <summary>
/// Steps a world by a span of seconds in fixed 60 Hz steps, so tests can state durations instead of
/// frame counts.
/// </summary>
internal static class NavWorldSteps
{
    public static void StepSeconds(this World world, float seconds)
    {
        // Rounded rather than truncated, so that a product landing just under a whole number does
        // not lose a step. A span under half a step runs none.
        int n = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < n; i++) world.Step(1f / 60f);
    }
}
