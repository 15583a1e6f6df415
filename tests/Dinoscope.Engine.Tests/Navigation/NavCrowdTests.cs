using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;

namespace Dinoscope.Engine.Tests.Navigation;

/// <summary>Bodies of different sizes on one map: clearance from obstacles, and from each other.</summary>
public sealed class NavCrowdTests
{
    private const float Frame = 1f / 60f;

    private static NavMeshAgent Agent(Vector3 at, float radius, float speed = 3.5f)
    {
        var go = new GameObject("walker");
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.Radius = radius;
        a.Speed = speed;
        return a;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Distance from a point to the edge of a footprint on the ground (negative inside).</summary>
    private static float Clearance(Vector3 p, NavObstacleShape s)
    {
        if (s.Kind == NavObstacleKind.Circle) return Flat(p, new Vector3(s.X, 0f, s.Z)) - s.Radius;
        float yaw = s.Yaw * MathX.Deg2Rad;
        float dx = p.X - s.X, dz = p.Z - s.Z;
        float lx = dx * MathF.Cos(yaw) - dz * MathF.Sin(yaw), lz = dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw);
        float ox = MathF.Abs(lx) - s.HalfSizeX, oz = MathF.Abs(lz) - s.HalfSizeZ;
        return ox > 0f || oz > 0f ? new Vector2(MathF.Max(ox, 0f), MathF.Max(oz, 0f)).Length() : MathF.Max(ox, oz);
    }

    /// <summary>
    /// A row of trunks across a 60 m field, 2.6 m between their edges, and a carved boulder further on. A
    /// small body walks straight through a gap; a big one goes round the end of the row. Both keep their
    /// own radius clear of every trunk and of the boulder, all the way.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.6f, false)]
    public void A_body_keeps_its_own_radius_clear_of_trunks_and_carved_rocks(float radius, bool throughTheRow)
    {
        var world = new World();
        var s = NavBakeSettings.Covering(0, 0, 60, 60);
        s.AgentRadius = 0.5f;
        var trunks = new List<NavObstacleShape>();
        for (float x = 3f; x <= 45f; x += 3.4f) trunks.Add(NavObstacleShape.Circle(x, 30f, 0.4f));
        s.Obstacles.AddRange(trunks);
        var nav = world.GetSystem<NavSystem>();
        nav.Grid = NavGrid.Bake(s, (_, _) => 0f);

        var rock = new GameObject("boulder");
        rock.Transform.Position = new Vector3(22f, 0f, 44f);
        var carve = rock.AddComponent<NavMeshObstacle>();
        carve.Radius = 2f;
        carve.Carve = true;

        var agent = Agent(new Vector3(22f, 0f, 10f), radius, speed: 4f);
        world.Step(Frame);
        Assert.True(agent.SetDestination(new Vector3(22f, 0f, 54f)));
        Assert.Same(nav.GridFor(radius), agent.WalkingGrid);
        Assert.True(agent.WalkingGrid!.AgentRadius >= radius);
        Assert.True(carve.IsCarving);
        Assert.False(agent.WalkingGrid.IsWalkable(new Vector3(22f + 2f + radius * 0.9f, 0f, 44f)), "the carve is grown by the body's radius");

        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        for (int f = 0; f < 60 * 40; f++)
        {
            world.Step(Frame);
            var p = agent.Transform.Position;
            foreach (var t in trunks) Assert.True(Clearance(p, t) >= radius - 0.01f, $"frame {f}: body at {p} reaches into a trunk");
            Assert.True(Clearance(p, carve.WorldShape()) >= radius - 0.01f, $"frame {f}: body at {p} reaches into the boulder");
            if (MathF.Abs(p.Z - 30f) < 1f) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); }
        }
        Assert.True(Flat(agent.Transform.Position, new Vector3(22f, 0f, 54f)) < 0.1f, "it arrives");
        Assert.Equal(throughTheRow, maxX < 45f);   // the big one crossed the row's line beyond its last trunk
    }

    /// <summary>
    /// Walkers swap places across a circle with a pillar in the middle, some head-on, some with one standing
    /// and one switched off in the way. No two bodies ever overlap by more than a few centimetres, nobody
    /// steps into the pillar, the standing one is walked round rather than shoved, the switched-off one is never
    /// moved, and every walker arrives.
    /// </summary>
    [Fact]
    public void Walkers_pass_each_other_and_standing_bodies_without_overlap_and_all_arrive()
    {
        var world = new World();
        var s = NavBakeSettings.Covering(-30, -30, 30, 30);
        var pillar = NavObstacleShape.Circle(0f, 0f, 1.5f);
        s.Obstacles.Add(pillar);
        world.GetSystem<NavSystem>().Grid = NavGrid.Bake(s, (_, _) => 0f);

        var walkers = new List<(NavMeshAgent Agent, Vector3 Goal)>();
        const int n = 10;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var at = new Vector3(18f * MathF.Cos(a), 0f, 18f * MathF.Sin(a));
            var agent = Agent(at, i % 3 == 0 ? 1.2f : 0.5f, speed: 2.5f + 0.4f * (i % 4));
            walkers.Add((agent, -at));
        }
        // in the way of walker 0 (who goes from +x to -x): one standing, one switched off
        var stander = Agent(new Vector3(9f, 0f, 0.3f), 0.8f);
        var frozen = Agent(new Vector3(-8f, 0f, -0.2f), 0.8f);
        var everyone = walkers.Select(w => w.Agent).Append(stander).Append(frozen).ToList();

        world.Step(Frame);
        frozen.Enabled = false;
        var frozenAt = frozen.Transform.Position;
        foreach (var (agent, goal) in walkers) Assert.True(agent.SetDestination(goal));

        float worst = 0f;
        for (int f = 0; f < 60 * 40; f++)
        {
            world.Step(Frame);
            for (int i = 0; i < everyone.Count; i++)
            {
                var pi = everyone[i].Transform.Position;
                Assert.True(Clearance(pi, pillar) >= everyone[i].Radius - 0.01f, $"frame {f}: agent {i} at {pi} in the pillar");
                for (int j = i + 1; j < everyone.Count; j++)
                {
                    float gap = Flat(pi, everyone[j].Transform.Position) - everyone[i].Radius - everyone[j].Radius;
                    worst = MathF.Min(worst, gap);
                }
            }
        }
        Assert.True(worst > -0.05f, $"bodies overlapped by {-worst:F3} m");
        Assert.Equal(frozenAt, frozen.Transform.Position);
        Assert.True(Flat(stander.Transform.Position, new Vector3(9f, 0f, 0.3f)) < 0.2f, "the standing one is walked round, not shoved aside");
        foreach (var (agent, goal) in walkers)
            Assert.True(Flat(agent.Transform.Position, goal) < 1.5f, $"a walker stopped {Flat(agent.Transform.Position, goal):F1} m short");
    }

    [Fact]
    public void Frames_with_a_crowd_allocate_nothing()
    {
        var world = new World();
        world.GetSystem<NavSystem>().Grid = NavGrid.Bake(NavBakeSettings.Covering(-40, -40, 40, 40), (_, _) => 0f);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            agents.Add(Agent(new Vector3(20f * MathF.Cos(a), 0f, 20f * MathF.Sin(a)), 0.4f + 0.1f * (i % 5)));
        }
        world.Step(Frame);
        foreach (var a in agents) a.SetDestination(-a.Transform.Position);
        for (int f = 0; f < 120; f++) world.Step(Frame);
        Assert.Equal(0, Allocations.Fewest(() => { for (int f = 0; f < 120; f++) world.Step(Frame); }));
    }
}
