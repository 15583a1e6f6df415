/*
 * Checks how a walkable grid is baked from a height function, obstacles and water, and how
 * nearest-point and path queries on it behave. The tests bake their own grid, through Map, Field
 * or directly, and compare the answers with plain geometry worked out independently of the grid:
 * MapHeight, InsideObstacle and a brute-force search over cells. Paths go through
 * AssertWalkableAlong, which samples each segment between corners. The tests start by constructing
 * a World, even where nothing keeps it; the static facade test shows that NavMesh answers from the
 * grid held by that world's NavSystem.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;

namespace Dinoscope.Engine.Tests.Navigation;

public sealed class NavGridTests
{
    // A 64 m map: flat ground, a rock, a turned hut, a deep pond and a cliff band.
    private const float PondX = 20f, PondZ = 50f, PondR = 6f;
    /// <summary>
    /// Rise per metre of a 60° slope, about 1.73. The cliff therefore gains 13.86 m over its 8 m
    /// width, and its halfway point at x 44 lies at 6.93 m.
    /// </summary>
    private static readonly float Tan60 = MathF.Tan(60f * MathX.Deg2Rad);

    /// <summary>
    /// Serves twice: as the height source for the bake and as the reference the results are checked
    /// against. The pond is tested first and is a sheer-sided disc at -2, so with the water level
    /// at 0 it is 2 m deep, well past the 0.5 m limit that Map sets.
    /// </summary>
    private static float MapHeight(float x, float z)
    {
        if ((x - PondX) * (x - PondX) + (z - PondZ) * (z - PondZ) < PondR * PondR) return -2f;
        if (x >= 40f) return MathF.Min(x - 40f, 8f) * Tan60; // 60° cliff from x 40 to 48, plateau beyond
        return 0f;
    }

    private static NavGrid Map()
    {
        var s = NavBakeSettings.Covering(0, 0, 64, 64);
        s.WaterLevel = 0f;
        s.MaxWaterDepth = 0.5f;
        s.Obstacles.Add(NavObstacleShape.Circle(10f, 10f, 1.5f));
        // The footprint is 4 m by 6 m turned by 30°, so InsideObstacle passes half sizes of 2 and
        // 3 for the same hut.
        s.Obstacles.Add(NavObstacleShape.Box(30f, 30f, 4f, 6f, 30f));
        return NavGrid.Bake(s, MapHeight);
    }

    /// <summary>
    /// Obstacles are grown by 0.5 m on each side, the clearance the baked grid is expected to keep.
    /// Change a shape in Map and these numbers must change with it. A point exactly on the grown
    /// edge counts as outside.
    /// </summary>
    private static bool InsideObstacle(Vector3 p) =>
        Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(10f, 10f)) < 1.5f + 0.5f
        || InsideBox(p, 30f, 30f, 2f + 0.5f, 3f + 0.5f, 30f);

    private static bool InsideBox(Vector3 p, float cx, float cz, float hx, float hz, float yaw)
    {
        // into the box's frame: undo the yaw (positive yaw turns +Z toward +X)
        float a = -yaw * MathX.Deg2Rad;
        float dx = p.X - cx, dz = p.Z - cz;
        // Worked for the point (31.5, 32.2) against the hut at (30, 30) with yaw 30: dx 1.5 and dz
        // 2.2 give lx = 1.30 - 1.10 = 0.20 and lz = 0.75 + 1.91 = 2.66. Both are under the grown
        // half sizes 2.5 and 3.5, so the point is inside.
        float lx = dx * MathF.Cos(a) + dz * MathF.Sin(a);
        float lz = -dx * MathF.Sin(a) + dz * MathF.Cos(a);
        return MathF.Abs(lx) < hx && MathF.Abs(lz) < hz;
    }

    /// <summary>
    /// Each row lies off the walkable surface in its own way, so the query has to move the point.
    /// The cliff row sits halfway up: the foot and the plateau are both 8 m away (4 m across, 6.93
    /// m down or up), and the assertions accept either one.
    /// </summary>
    public static TheoryData<string, float, float, float> BlockedPoints => new()
    {
        { "in the rock", 10f, 0f, 10f },
        { "at the rock's edge", 11.2f, 0f, 10.4f },
        { "in the turned hut", 30f, 0f, 30f },
        { "in the hut's corner", 31.5f, 0f, 32.2f },
        { "in the deep pond", 20f, -2f, 50f },
        { "at the pond's shore", 25f, -2f, 50.5f },
        { "on the cliff", 44f, 4f * Tan60, 20f },
        { "off the map", -5f, 0f, 20f },
        { "above the plateau", 60f, 30f, 60f },
    };

    /// <summary>
    /// Checks the hit from two sides: the point must be legal by the map's own geometry, and no
    /// other walkable cell may offer a closer one. The 100 m radius exceeds the distance from any
    /// row to open ground, so a miss is a failure and not a range limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlockedPoints))]
    public void Sample_position_gives_the_nearest_walkable_point_and_never_a_blocked_one(string where, float x, float y, float z)
    {
        new World();
        var grid = Map();
        var p = new Vector3(x, y, z);

        Assert.True(grid.SamplePosition(p, out var hit, 100f, NavMesh.AllAreas), where);
        Assert.True(hit.Hit);
        Assert.True(grid.IsWalkable(hit.Position), $"{where}: {hit.Position} is in a blocked cell");
        Assert.False(InsideObstacle(hit.Position), $"{where}: {hit.Position} is inside an obstacle");
        // Legal ground is either at height 0 or up by the plateau. The plateau begins at x 48; the
        // limit of 47 leaves a metre of slack.
        Assert.True(MathF.Abs(MapHeight(hit.Position.X, hit.Position.Z)) < 0.01f || hit.Position.X > 47f,
            $"{where}: {hit.Position} is under water or on the cliff");
        Assert.Equal(grid.HeightAt(hit.Position.X, hit.Position.Z), hit.Position.Y, 3);

        // nothing walkable is nearer: compare with every walkable cell's closest point
        float best = float.PositiveInfinity;
        for (int j = 0; j < grid.CellsZ; j++)
            for (int i = 0; i < grid.CellsX; i++)
            {
                if (!grid.IsWalkable(i, j)) continue;
                // Cells are 1 m squares, so clamping to the cell's bounds gives its horizontally
                // closest point, and taking the height there makes the distance three-dimensional.
                // The 1 mm inset keeps the point inside cell (i, j) rather than on a shared edge,
                // and is why the comparison below is made to two decimals only.
                float cx = Math.Clamp(x, i + 0.001f, i + 0.999f), cz = Math.Clamp(z, j + 0.001f, j + 0.999f);
                best = MathF.Min(best, Vector3.Distance(p, new Vector3(cx, grid.HeightAt(cx, cz), cz)));
            }
        Assert.Equal(best, hit.Distance, 2);
        Assert.Equal(Vector3.Distance(p, hit.Position), hit.Distance, 3);
    }

    /// <summary>
    /// Over open ground only the height may change: a point 1.5 m up comes straight down and
    /// reports 1.5 m. The refusals that follow each fail for a different reason: radius too small,
    /// area mask without a match, and height difference beyond the radius.
    /// </summary>
    [Fact]
    public void Sample_position_on_walkable_ground_drops_to_the_ground_and_respects_distance_and_mask()
    {
        new World();
        var grid = Map();
        Assert.True(grid.SamplePosition(new Vector3(5.3f, 1.5f, 30.2f), out var hit, 2f, 1));
        Assert.Equal(new Vector3(5.3f, 0f, 30.2f), hit.Position);
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.Equal(1, hit.Mask);

        // The rock's radius of 1.5 m plus the 0.5 m clearance puts the nearest open ground 2 m
        // away, four times the search radius. The same hit variable is reused, so the next line
        // also proves that a miss clears the earlier success.
        Assert.False(grid.SamplePosition(new Vector3(10f, 0f, 10f), out hit, 0.5f, 1), "the rock's centre is 2 m from open ground");
        Assert.False(hit.Hit);
        Assert.False(grid.SamplePosition(new Vector3(5f, 0f, 30f), out _, 10f, areaMask: 2), "area 2 does not exist");
        Assert.False(grid.SamplePosition(new Vector3(5f, 50f, 30f), out _, 10f, 1), "the ground is 50 m below");
    }

    /// <summary>
    /// The first half has to run before a grid is assigned: queries must then return false and
    /// leave the path marked Invalid instead of throwing. The second half assigns a grid to the
    /// same world and expects the static calls to pick it up at once, without a step.
    /// </summary>
    [Fact]
    public void Static_facade_uses_the_current_worlds_grid_and_reports_nothing_without_one()
    {
        var world = new World();
        Assert.False(NavMesh.SamplePosition(new Vector3(5f, 0f, 5f), out _, 10f, NavMesh.AllAreas));
        var path = new NavPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);

        world.GetSystem<NavSystem>().Grid = Map();
        Assert.True(NavMesh.SamplePosition(new Vector3(10f, 0f, 10f), out var hit, 10f, NavMesh.AllAreas));
        Assert.False(InsideObstacle(hit.Position));
        Assert.True(NavMesh.CalculatePath(new Vector3(2f, 0f, 10f), new Vector3(18f, 0f, 10f), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The line along z 10 from x 2 to 18 runs through the rock's centre at (10, 10), so at
        // least one turn must stand between start and end.
        Assert.True(path.Corners.Count >= 3, "the rock stands on the straight line");
    }

    /// <summary>
    /// Reads the reason stored per cell, not merely whether it is walkable. Blocked cells are
    /// tested with HasFlag because several reasons may be set on one cell, while open cells must
    /// equal None exactly.
    /// </summary>
    [Fact]
    public void Baking_marks_slopes_water_and_obstacles_and_keeps_heights_exact_on_planes()
    {
        new World();
        var grid = Map();
        Assert.Equal(NavCellBlock.None, grid.BlockOf(5, 5));
        Assert.True(grid.BlockOf(10, 10).HasFlag(NavCellBlock.Obstacle));
        Assert.True(grid.BlockOf(20, 50).HasFlag(NavCellBlock.Water));
        Assert.True(grid.BlockOf(44, 20).HasFlag(NavCellBlock.Slope));
        Assert.Equal(NavCellBlock.None, grid.BlockOf(55, 20)); // the plateau on top is flat again

        var s = NavBakeSettings.Covering(0, 0, 32, 32);
        var ramp = NavGrid.Bake(s, (x, z) => 0.3f * x - 0.2f * z + 1f);
        // A tilted plane has one right answer at any point, here 2.211 - 2.582 + 1 = 0.629, so
        // interpolation between grid corners must add no error even at fractional coordinates.
        Assert.Equal(0.3f * 7.37f - 0.2f * 12.91f + 1f, ramp.HeightAt(7.37f, 12.91f), 4);

        // exactly 45° is still walkable, a hair steeper is not
        var steep = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 8, 8), (x, _) => x);
        // All 64 cells of the 8 by 8 map count, border cells included, so the map's edge costs no
        // walkable ground. A slope of 1.01 is about 45.3° and must lose all of them, which pins
        // the default limit from both sides.
        Assert.Equal(64, steep.CountWalkable());
        var steeper = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 8, 8), (x, _) => 1.01f * x);
        Assert.Equal(0, steeper.CountWalkable());
    }

    /// <summary>
    /// Covers the array source and a height function that returns NaN. Bad samples must block their
    /// cells while the rest of the grid stays usable.
    /// </summary>
    [Fact]
    public void Heights_from_an_array_and_a_broken_sampler_bake_without_crashing()
    {
        new World();
        // A side of 32 cells has 33 corners, hence 33 samples. The first index runs along x: the
        // height at (10.5, 3) is 5.25, whereas swapped axes would give 1.5.
        var h = new float[33, 33];
        for (int i = 0; i < 33; i++)
            for (int j = 0; j < 33; j++)
                h[i, j] = 0.5f * i;
        var grid = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 32, 32), h, 0f, 0f, 1f);
        Assert.Equal(5.25f, grid.HeightAt(10.5f, 3f), 4);

        var broken = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 8, 8), (x, _) => x > 4f ? float.NaN : 0f);
        Assert.True(broken.IsWalkable(1, 1));
        Assert.False(broken.IsWalkable(6, 1));
        // HeightAt must give a finite number even over a blocked cell, or the NaN would spread
        // into positions computed from it.
        Assert.True(float.IsFinite(broken.HeightAt(6f, 1f)));
    }

    /// <summary>A field of rocks and huts with seeded placement.</summary>
    private static NavGrid Field(int seed, int size = 96, int rocks = 60)
    {
        // The seed fixes the whole layout, and the order of the draws is part of it: adding,
        // removing or reordering a NextDouble call changes the field for a given seed.
        var rng = new Random(seed);
        var s = NavBakeSettings.Covering(0, 0, size, size);
        for (int i = 0; i < rocks; i++)
        {
            float x = (float)rng.NextDouble() * size, z = (float)rng.NextDouble() * size;
            if (i % 3 == 0) s.Obstacles.Add(NavObstacleShape.Box(x, z, 2f + (float)rng.NextDouble() * 8f, 1f + (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 180f));
            else s.Obstacles.Add(NavObstacleShape.Circle(x, z, 0.3f + (float)rng.NextDouble() * 3f));
        }
        // The hills are gentle: the steepest gradient is about 0.15, or 8°, far below the 45°
        // limit, so only the obstacles block cells here.
        return NavGrid.Bake(s, (x, z) => 2f * MathF.Sin(x * 0.05f) + 1.5f * MathF.Cos(z * 0.07f));
    }

    /// <summary>
    /// Walks each segment in steps of roughly 2 cm, since two walkable corners say nothing about
    /// the cells between them; a 1 m segment gets about 50 steps. A path with fewer than two points
    /// passes without a check, so callers need their own assertion on status or count.
    /// </summary>
    private static void AssertWalkableAlong(NavGrid grid, List<Vector3> path, string what)
    {
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 a = path[i - 1], b = path[i];
            // At least one step, so that a segment shorter than 2 cm, or of zero length, does not
            // divide by zero below.
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
            for (int k = 0; k <= n; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)n);
                Assert.True(grid.IsWalkable(p), $"{what}: segment {i} crosses a blocked cell at {p}");
            }
        }
    }

    /// <summary>
    /// Runs random queries over random fields. Start and end may fall inside an obstacle, and the
    /// result must still not be Invalid, because blocked ends are moved to walkable ground.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Smoothed_paths_never_cross_a_blocked_cell(int seed)
    {
        new World();
        var grid = Field(seed);
        var rng = new Random(100 + seed);
        var path = new List<Vector3>();
        int complete = 0;
        for (int q = 0; q < 60; q++)
        {
            var from = new Vector3((float)rng.NextDouble() * 96f, 0f, (float)rng.NextDouble() * 96f);
            var to = new Vector3((float)rng.NextDouble() * 96f, 0f, (float)rng.NextDouble() * 96f);
            var status = grid.FindPath(from, to, path);
            Assert.NotEqual(NavPathStatus.Invalid, status);
            if (status == NavPathStatus.Complete) complete++;
            AssertWalkableAlong(grid, path, $"query {q}");
            for (int i = 0; i < path.Count; i++)
                Assert.Equal(grid.HeightAt(path[i].X, path[i].Z), path[i].Y, 3);
            // Only a walkable start is kept as the first corner. A blocked one is moved, so its
            // coordinates can't be compared.
            if (grid.IsWalkable(from)) Assert.Equal(from.X, path[0].X, 4);
        }
        // Rocks can enclose a spot, which makes some Partial results legitimate. The threshold
        // guards against a search that gives up early yet still returns valid partial paths.
        Assert.True(complete > 40, $"only {complete} of 60 random queries reached their end");
    }

    /// <summary>
    /// Checks smoothing at both extremes: 30 m of open ground must shrink to its two ends, and a
    /// detour must keep little more than its turns. The path list is reused, so each query must
    /// replace the old corners.
    /// </summary>
    [Fact]
    public void Open_ground_gives_a_straight_line_and_a_detour_keeps_only_the_turns()
    {
        new World();
        var s = NavBakeSettings.Covering(0, 0, 40, 40);
        s.Obstacles.Add(NavObstacleShape.Box(20f, 20f, 2f, 20f)); // a wall from z 10 to 30
        var grid = NavGrid.Bake(s, (_, _) => 0f);
        var path = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(5f, 0f, 5f), new Vector3(35f, 0f, 5f), path));
        Assert.Equal(2, path.Count);

        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(10f, 0f, 20f), new Vector3(30f, 0f, 20f), path));
        AssertWalkableAlong(grid, path, "around the wall");
        Assert.InRange(path.Count, 3, 5); // start, the turns round one end of the wall, end
        float length = 0f;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        // the tightest way round the wall's grown end is about 31.2 m; cell-centre corners add a little
        Assert.InRange(length, 31f, 34f);
    }

    /// <summary>
    /// Tries a sealed pen from outside and from inside, then a map without any walkable cell. The
    /// first two must give a usable Partial path, the last an Invalid status.
    /// </summary>
    [Fact]
    public void Unreachable_end_gives_a_partial_path_to_the_closest_reachable_point()
    {
        new World();
        var s = NavBakeSettings.Covering(0, 0, 48, 48);
        // a closed pen of four walls around (36, 36)
        s.Obstacles.Add(NavObstacleShape.Box(36f, 30f, 14f, 1f));
        s.Obstacles.Add(NavObstacleShape.Box(36f, 42f, 14f, 1f));
        s.Obstacles.Add(NavObstacleShape.Box(30f, 36f, 1f, 14f));
        s.Obstacles.Add(NavObstacleShape.Box(42f, 36f, 1f, 14f));
        var grid = NavGrid.Bake(s, (_, _) => 0f);
        var path = new List<Vector3>();

        var status = grid.FindPath(new Vector3(5f, 0f, 5f), new Vector3(36f, 0f, 36f), path);
        Assert.Equal(NavPathStatus.Partial, status);
        AssertWalkableAlong(grid, path, "partial");
        var end = path[^1];
        Assert.False(end.X > 29.5f && end.X < 42.5f && end.Z > 29.5f && end.Z < 42.5f, $"the partial path ends inside the pen at {end}");
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(36f, 36f)) < 10f, $"ends far from the pen at {end}");

        // from inside the pen out: also partial, and it stays inside
        status = grid.FindPath(new Vector3(36f, 0f, 36f), new Vector3(5f, 0f, 5f), path);
        Assert.Equal(NavPathStatus.Partial, status);
        Assert.InRange(path[^1].X, 30f, 42f);

        var nowhere = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 8, 8), (x, _) => 5f * x); // all cliff
        Assert.Equal(NavPathStatus.Invalid, nowhere.FindPath(new Vector3(1f, 0f, 1f), new Vector3(6f, 0f, 6f), path));
        // The list still held the previous query's corners, so this shows that a failed search
        // empties it.
        Assert.Empty(path);
    }

    /// <summary>
    /// The two circles overlap, and the probed cells lie under both. Removing one must leave the
    /// shared cells blocked, and removing the other must restore exactly the count from before.
    /// </summary>
    [Fact]
    public void Carving_blocks_cells_while_present_and_gives_them_back()
    {
        new World();
        var grid = NavGrid.Bake(NavBakeSettings.Covering(0, 0, 32, 32), (_, _) => 0f);
        int open = grid.CountWalkable();
        var a = NavObstacleShape.Circle(10f, 10f, 2f);
        var b = NavObstacleShape.Circle(11f, 10f, 2f);
        int v = grid.Version;
        grid.AddCarve(a);
        grid.AddCarve(b);
        Assert.True(grid.Version > v);
        Assert.False(grid.IsWalkable(new Vector3(10.5f, 0f, 10.5f)));
        grid.RemoveCarve(a);
        Assert.False(grid.IsWalkable(new Vector3(11.5f, 0f, 10.5f)), "the second obstacle still stands there");
        grid.RemoveCarve(b);
        Assert.Equal(open, grid.CountWalkable());
    }

    /// <summary>
    /// The calls before the measurement let the grid set up its working memory. The list starts
    /// with room for 256 corners, so its own growth should not count either. The measured queries
    /// run in other directions and sample other points than the warm-up, so reuse may not depend on
    /// repeating the same query.
    /// </summary>
    [Fact]
    public void Path_queries_allocate_nothing_after_the_first()
    {
        new World();
        var grid = Field(7, 128, 150);
        var path = new List<Vector3>(256);
        var from = new Vector3(2f, 0f, 2f);
        var to = new Vector3(125f, 0f, 120f);
        grid.FindPath(from, to, path);
        grid.SamplePosition(new Vector3(60f, 0f, 60f), out _, 20f, 1);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                grid.FindPath(from, to, path);
                grid.FindPath(to, new Vector3(64f, 0f, 3f), path);
                grid.SamplePosition(new Vector3(60f + i, 0f, 60f), out _, 20f, 1);
            }
        }));
    }
}
