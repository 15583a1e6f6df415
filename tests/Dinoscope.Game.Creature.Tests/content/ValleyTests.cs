/*
 * Checks the world that ValleyBuilder makes: level starts, physics surface, lake, walkable grid,
 * planted props, terrain in two details and the switch to the x-ray look. Each test begins with
 * BuildValley, which returns the world and the ValleyInfo that most checks read. Static access
 * points such as NavMesh.Grid, LevelsHandler.Obj and Introcam.Obj must then refer to the world
 * just built. Time moves only when a test calls world.Step, so a change of camera or position is
 * followed by a step before its effect is checked. Walker and Walk send a capsule through the
 * lake.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.content;

[Collection("World")]
public sealed class ValleyTests
{
    /// <summary>
    /// The level is chosen before the build because the build decides which level set is shown.
    /// Code that creates the world's objects has to lie between BeginBuild and EndBuild.
    /// </summary>
    private static (World World, ValleyInfo Info) BuildValley(int level = 1)
    {
        UIcontrol.Levelselected = level;
        var world = new World();
        world.BeginBuild();
        var info = ValleyBuilder.Build();
        world.EndBuild();
        return (world, info);
    }

    /// <summary>
    /// The margin of 0.3 keeps the waterline itself from counting as dry: with water at 10, ground
    /// at 10.2 fails and ground at 10.4 passes.
    /// </summary>
    private static bool Dry(ValleyInfo info, float x, float z) => info.HeightAt(x, z) > info.WaterLevel + 0.3f;

    [Fact]
    public void Ten_level_sets_each_start_the_player_on_walkable_dry_ground_with_an_intro_view_above_it()
    {
        var (_, info) = BuildValley();
        var names = info.Levels.Alllevels.Select(o => o!.Name).ToArray();
        // The expected names come from the catalogue in its order, so a valley level added there
        // must also appear among the built sets.
        var served = LevelCatalogue.Shipped.Records.Where(r => r.Theme == ValleyBuilder.Theme).Select(r => "Level" + r.Number);
        Assert.Equal(served, names);

        foreach (var set in info.Levels.Alllevels)
        {
            // Inactive objects are included because only the chosen level's set is active, and the
            // other sets would seem to have no start.
            var players = set!.GetComponentsInChildren<Setplayerposition>(includeInactive: true);
            var intros = set.GetComponentsInChildren<Setintrocampos>(includeInactive: true);
            Assert.Single(players);
            Assert.Single(intros);

            Vector3 p = players[0].Transform.Position;
            float ground = info.HeightAt(p.X, p.Z);
            // The height function and the collider must agree first, since the checks that follow
            // measure against HeightAt alone.
            Assert.Equal(ground, info.TerrainCollider.SampleHeight(p.X, p.Z), 3);
            Assert.InRange(p.Y - ground, 0f, 0.2f);
            Assert.True(Dry(info, p.X, p.Z), $"{set.Name} starts in the lake at {p}");
            // The start keeps 5 m away from each side of the playable area.
            Assert.InRange(p.X, info.PlayableMin.X + 5f, info.PlayableMax.X - 5f);
            Assert.InRange(p.Z, info.PlayableMin.Z + 5f, info.PlayableMax.Z - 5f);
            Assert.True(NavMesh.SamplePosition(p, out var hit, 2f, NavMesh.AllAreas), $"{set.Name}: no walkable ground near {p}");
            Assert.True(Vector3.Distance(hit.Position, p) < 2f);

            // the player looks level; the intro camera looks down over the ground from well above it
            Assert.Equal(0f, MathX.Wrap180(players[0].Transform.EulerAngles.X), 2);
            Vector3 c = intros[0].Transform.Position;
            Assert.True(c.Y > info.HeightAt(c.X, c.Z) + 8f, $"{set.Name}: intro camera at {c} is not above the ground");
            // Wrap180 turns angles near 360 into small negative ones, so a camera tilted up, at
            // 350, reads as -10 and fails. A downward tilt of 5 to 31 degrees passes.
            Assert.InRange(MathX.Wrap180(intros[0].Transform.EulerAngles.X), 5f, 31f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Only_the_chosen_level_set_is_shown(int level)
    {
        var (_, info) = BuildValley(level);
        // Comparing the two conditions checks both directions at once: the chosen set must be
        // active and each other set must be inactive.
        foreach (var s in info.LevelSets)
            Assert.Equal(s.Level == level, s.Set.ActiveSelf);
        Assert.Same(info.Levels, LevelsHandler.Obj);
        Assert.Equal(0, info.Levels.Themeindex);
        Assert.Same(info.Introcam, Introcam.Obj);
        Assert.NotNull(info.Introcam.GetComponent<Camera>());
        // The intro camera stands at the root and not below a level set, where it would be
        // switched off together with that set.
        Assert.Null(info.Introcam.Transform.Parent);
    }

    [Fact]
    public void A_ray_straight_down_anywhere_in_the_playable_area_lands_on_the_ground_or_the_water()
    {
        var (_, info) = BuildValley();
        int onTerrain = 0, total = 0;
        // Rays fall every 11 m from height 300 and are 400 long, so ground down to -100 is found.
        for (float z = info.PlayableMin.Z + 3f; z < info.PlayableMax.Z; z += 11f)
            for (float x = info.PlayableMin.X + 3f; x < info.PlayableMax.X; x += 11f)
            {
                total++;
                Assert.True(Physics.Raycast(new Vector3(x, 300f, z), -Vector3.UnitY, out var hit, 400f), $"nothing under ({x}, {z})");
                float ground = info.HeightAt(x, z);
                // There are three outcomes. Terrain must match HeightAt to two decimals, water may
                // only cover ground lower than 0.6 above its level, and any other collider must be
                // hit above the ground.
                if (hit.Collider is TerrainCollider)
                {
                    Assert.Equal(ground, hit.Point.Y, 2);
                    onTerrain++;
                }
                else if (hit.GameObject!.CompareTag("Water"))
                    Assert.True(ground < info.WaterLevel + 0.6f && hit.Point.Y >= ground, $"water at dry ({x}, {z})");
                else
                    Assert.True(hit.Point.Y > ground, $"a prop under the ground at ({x}, {z})");
            }
        // More than 85% of the rays must reach bare terrain, so of 400 rays at least 341.
        // Otherwise props or water could hide a wrong surface.
        Assert.True(onTerrain > total * 0.85f, $"only {onTerrain} of {total} rays met the terrain itself");
    }

    /// <summary>
    /// Gathers the tags of everything the capsule touches while it moves. The set is never emptied,
    /// so a check that a tag is missing has to come before the walk that may add it.
    /// </summary>
    private sealed class ContactLog : Behaviour, IControllerHitHandler
    {
        public readonly HashSet<string> Tags = new();
        public void OnControllerColliderHit(ControllerColliderHit hit) => Tags.Add(hit.GameObject.Tag);
    }

    /// <summary>
    /// The centre lies at 0.9, half of the height of 1.8, so the object's position is the capsule's
    /// feet. It starts 5 cm above the given point so as not to begin inside the ground. The log
    /// sits on the same object as the controller in order to receive its contacts.
    /// </summary>
    private static (CharacterController Capsule, ContactLog Log) Walker(Vector3 feet)
    {
        var go = new GameObject("Walker") { Layer = 31 };
        go.Transform.Position = feet + new Vector3(0f, 0.05f, 0f);
        var c = go.AddComponent<CharacterController>();
        c.Radius = 0.4f;
        c.Height = 1.8f;
        c.Center = new Vector3(0f, 0.9f, 0f);
        return (c, go.AddComponent<ContactLog>());
    }

    /// <summary>Walks along <paramref name="direction"/> with gravity, one physics step at a time.</summary>
    private static void Walk(World world, CharacterController c, Vector2 direction, float metres)
    {
        // Each move covers 0.1 m whatever the length of the direction given, so 60 m takes 600
        // moves. A zero direction cannot be normalised and must not be passed.
        var d = Vector2.Normalize(direction) * 0.1f;
        for (int i = 0; i < metres / 0.1f; i++)
        {
            // The downward part is three times the forward part, which keeps the capsule on the
            // ground as the shore falls away.
            c.Move(new Vector3(d.X, -0.3f, d.Y));
            world.Step(0.02f);
        }
    }

    [Fact]
    public void The_lake_is_water_underfoot_in_the_shallows_and_its_deep_middle_is_out_of_reach()
    {
        var (world, info) = BuildValley();
        Assert.Equal("Water", GameObject.Find("Lake")!.Tag);
        Assert.True(info.LakeBounds.Contains(info.LakeCenter));

        // from the west shore into the lake
        var shore = info.Place("West lake shore")!.Position;
        var (capsule, contacts) = Walker(shore);
        world.Step(0.02f);
        // The first metre must touch no water, which proves that the contact found later comes
        // from wading in and not from the starting point.
        Walk(world, capsule, Vector2.UnitX, 1f);
        Assert.DoesNotContain("Water", contacts.Tags);

        // 60 m is the distance tried, not the distance covered: the capsule is expected to be held
        // back on the way.
        Walk(world, capsule, Vector2.UnitX, 60f);
        Vector3 p = capsule.Transform.Position;
        Assert.Contains("Water", contacts.Tags);
        Assert.True(info.HeightAt(p.X, p.Z) < info.WaterLevel, $"stopped on dry ground at {p}");
        // The position is the feet, so this allows wading up to 0.7 deep and no deeper.
        Assert.InRange(p.Y, info.WaterLevel - 0.7f, info.WaterLevel);
        // held back well before the middle, and the creatures' grid keeps out of the deep water
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(info.LakeCenter.X, info.LakeCenter.Z)) > 12f, $"walked to {p}");
        Assert.False(info.NavGrid.IsWalkable(info.LakeCenter));
        // Not just the centre but everything within 6 m of it must be closed to creatures, or the
        // search would snap to a walkable spot nearby.
        Assert.False(NavMesh.SamplePosition(info.LakeCenter, out _, 6f, NavMesh.AllAreas));
    }

    [Fact]
    public void Creatures_can_walk_the_runners_loop_and_reach_every_named_place()
    {
        var (_, info) = BuildValley();
        Assert.Same(info.NavGrid, NavMesh.Grid);
        // One path object is filled again by each call, so its status has to be read before the
        // next call.
        var path = new NavPath();
        var loop = info.RunnerLoop;
        Assert.True(loop.Count >= 8);
        for (int i = 0; i < loop.Count; i++)
        {
            Assert.True(info.NavGrid.IsWalkable(loop[i]), $"waypoint {i} at {loop[i]} is not walkable");
            // The remainder leads the last waypoint back to the first, so the loop has to be
            // closed and not just a line.
            Assert.True(NavMesh.CalculatePath(loop[i], loop[(i + 1) % loop.Count], NavMesh.AllAreas, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
        }
        foreach (var place in info.Places)
        {
            Assert.True(info.NavGrid.IsWalkable(place.Position), $"{place.Name} at {place.Position} is not walkable");
            // One common start is enough: if each place can be reached from the central meadow,
            // they all lie in the same connected ground.
            Assert.True(NavMesh.CalculatePath(info.Place("Central meadow")!.Position, place.Position, NavMesh.AllAreas, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
        }
        // Goes through the enum itself, so a new kind of place fails here until the valley has
        // one.
        foreach (ValleyPlaceKind kind in Enum.GetValues<ValleyPlaceKind>())
            Assert.NotEmpty(info.PlacesOf(kind));
    }

    [Fact]
    public void Trees_and_rocks_stand_on_dry_gentle_ground_and_the_near_ones_block_the_way()
    {
        var (_, info) = BuildValley();
        var scene = RenderScene.Of(World.Current);
        int trees = 0;
        foreach (var props in scene.Props)
        {
            // Trees are known only by the names of their prop groups. A renamed group would skip
            // the tree checks and lower the count tested at the end.
            bool isTree = props.GameObject.Name is "Conifers" or "Broadleaf trees" or "Poplars";
            for (int i = 0; i < props.Count; i++)
            {
                // The fourth row of the instance matrix holds its position: M41 is X, M42 the
                // height and M43 is Z.
                var m = props[i];
                float x = m.M41, z = m.M43;
                Assert.True(Dry(info, x, z), $"{props.GameObject.Name} in the lake at ({x}, {z})");
                if (!isTree) continue;
                trees++;
                // This is the steepness from heights taken 2 m to either side. The samples lie 4 m
                // apart, hence the factor 0.25: a rise of 2 m along X and none along Z gives 0.5,
                // below the limit of tan 34° = 0.67.
                float g = 0.25f * MathF.Sqrt(MathF.Pow(info.HeightAt(x + 2, z) - info.HeightAt(x - 2, z), 2) + MathF.Pow(info.HeightAt(x, z + 2) - info.HeightAt(x, z - 2), 2));
                Assert.True(g < MathF.Tan(34f * MathF.PI / 180f), $"tree on a cliff at ({x}, {z})");
                // Trees nearer than 2 m to the edge, or beyond it, are not tested for blocking.
                // Using the absolute value with only the maximum treats the area as centred on the
                // origin.
                if (MathF.Abs(x) < info.PlayableMax.X - 2f && MathF.Abs(z) < info.PlayableMax.Z - 2f)
                {
                    Assert.False(info.NavGrid.IsWalkable(new Vector3(x, 0, z)), $"creatures walk through the tree at ({x}, {z})");
                    // The ray starts 3 m to the side at 1.2 m above the tree's foot and runs 6 m,
                    // so it passes through where the trunk should be. Whatever it meets first must
                    // be a capsule.
                    Assert.True(Physics.Raycast(new Vector3(x - 3f, m.M42 + 1.2f, z), Vector3.UnitX, out var hit, 6f), $"no trunk at ({x}, {z})");
                    Assert.IsType<CapsuleCollider>(hit.Collider);
                }
            }
        }
        // The lower limit also keeps the loop above from passing with hardly any trees to check.
        Assert.InRange(trees, 300, 900);
    }

    [Fact]
    public void Ground_pieces_follow_the_physics_surface_and_meet_their_neighbours_at_either_detail()
    {
        var (_, info) = BuildValley();
        var pieces = info.TerrainRenderers;
        Assert.Equal(128, pieces.Count); // 8 x 8 chunks, two details each
        // The fixed seed picks the same sample points on every run, so a failure can be repeated.
        var rng = new Random(5);
        foreach (var r in pieces)
        {
            Vector2 size = r.Size;
            // at its own samples each piece is the physics surface
            int cells = (int)(size.X / r.CellSize);
            for (int k = 0; k < 8; k++)
            {
                // Points are taken only on the piece's own grid corners, because a coarse piece
                // may leave the true surface between them. Next excludes its upper limit, so cells
                // + 1 lets the far edge be chosen too.
                float x = r.Origin.X + r.CellSize * rng.Next(cells + 1), z = r.Origin.Z + r.CellSize * rng.Next(cells + 1);
                Assert.Equal(info.HeightAt(x, z), r.SampleHeight(new Vector3(x, 0, z)), 1e-3f);
            }
        }
        // along every shared edge, each detail of one piece meets each detail of the next
        for (int i = 0; i < pieces.Count; i++)
            for (int j = 0; j < pieces.Count; j++)
            {
                var a = pieces[i];
                var b = pieces[j];
                // A neighbour starts where this piece ends on one axis and lines up with it on the
                // other, within 1 cm. Testing east and north is enough, since the loops also visit
                // each pair the other way round. Both details of a chunk share an origin, so each
                // mix of details is compared.
                bool east = MathF.Abs(a.Origin.X + a.Size.X - b.Origin.X) < 0.01f && MathF.Abs(a.Origin.Z - b.Origin.Z) < 0.01f;
                bool north = MathF.Abs(a.Origin.Z + a.Size.Y - b.Origin.Z) < 0.01f && MathF.Abs(a.Origin.X - b.Origin.X) < 0.01f;
                if (!east && !north) continue;
                // The edge length is taken from Size.X for both directions, which relies on the
                // pieces being square.
                for (float t = 0f; t <= a.Size.X; t += 0.7f)
                {
                    Vector3 p = east ? new Vector3(b.Origin.X, 0, a.Origin.Z + t) : new Vector3(a.Origin.X + t, 0, b.Origin.Z);
                    Assert.Equal(a.SampleHeight(p), b.SampleHeight(p), 3);
                }
            }
    }

    [Fact]
    public void Pieces_near_the_viewer_draw_in_full_detail_and_far_ones_coarse_never_both()
    {
        var (world, info) = BuildValley();
        // The tag makes this the main camera, the one whose position and field of view choose the
        // detail of the ground.
        var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = info.Ground(-100f, -100f) + new Vector3(0, 2, 0);
        eye.AddComponent<Camera>();
        world.Step(0.02f);
        var pieces = info.TerrainRenderers;
        // The list holds pairs, with a chunk's detailed piece at the even index and its coarse one
        // right after it.
        for (int k = 0; k < pieces.Count; k += 2)
        {
            var near = pieces[k];
            var far = pieces[k + 1];
            Assert.NotEqual(near.Enabled, far.Enabled);
            Vector3 centre = near.Origin + new Vector3(near.Size.X / 2f, 0, near.Size.Y / 2f);
            float d = Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(-100f, -100f));
            // Between 40 and 150 m either detail is accepted; only the rule that exactly one of
            // the two is enabled still applies.
            if (d < 40f) Assert.True(near.Enabled, $"piece at {near.Origin} next to the viewer is coarse");
            if (d > 150f) Assert.True(far.Enabled, $"piece at {near.Origin} far from the viewer is detailed");
        }

        // the intro camera made way for the main one
        Assert.False(info.Introcam.GetComponent<Camera>()!.Enabled);

        // walking across the valley swaps the details over
        eye.Transform.Position = info.Ground(100f, 100f) + new Vector3(0, 2, 0);
        world.Step(0.02f);
        // The lower edges count as inside and the upper ones do not, so a point on a shared edge
        // belongs to one chunk only.
        bool Holds(TerrainRenderer r, float x, float z) => x >= r.Origin.X && x < r.Origin.X + r.Size.X && z >= r.Origin.Z && z < r.Origin.Z + r.Size.Y;
        // Half the list length gives the number of chunks, and doubling the index returns to the
        // detailed piece: 128 pieces give the indexes 0, 2, up to 126.
        int before = Enumerable.Range(0, pieces.Count / 2).Select(i => i * 2).First(i => Holds(pieces[i], -100f, -100f));
        int after = Enumerable.Range(0, pieces.Count / 2).Select(i => i * 2).First(i => Holds(pieces[i], 100f, 100f));
        Assert.False(pieces[before].Enabled);
        Assert.True(pieces[before + 1].Enabled);
        Assert.True(pieces[after].Enabled);
        Assert.False(pieces[after + 1].Enabled);

        // through the scope the far ground is magnified, so it is drawn in full detail
        int distant = Enumerable.Range(0, pieces.Count / 2).Select(i => i * 2).First(i => Holds(pieces[i], -20f, 100f));
        // This spot is 120 m from the viewer at (100, 100), so its chunk is coarse at the normal
        // field of view. Only the narrower view below may change that, as the viewer does not
        // move.
        Assert.False(pieces[distant].Enabled);
        eye.GetComponent<Camera>()!.FieldOfView = 12f;
        world.Step(0.02f);
        Assert.True(pieces[distant].Enabled, "a magnified piece 120 m away stays coarse");
        Assert.False(pieces[distant + 1].Enabled);
    }

    [Fact]
    public void The_theme_switches_terrain_sky_and_fog_to_the_xray_look_and_back()
    {
        var (world, info) = BuildValley();
        world.Step(0.02f);
        var env = RenderScene.Of(world).Environment;
        var theme = info.Theme;
        Assert.Same(theme, Themehandler.Obj);
        Assert.True(env.Fog);

        theme.ChangetoXraymode();
        // The terrain swaps its whole material, so identity is compared here, while the sky keeps
        // its material and changes only its tint.
        Assert.All(info.TerrainRenderers, r => Assert.Same(theme.Xraymaterial, r.MaterialTemplate));
        Assert.Equal(theme.Xraycolor, env.Skybox.GetColor(Material.TintProperty));
        Assert.Equal(theme.Xraymodefogcolor, env.FogColor);

        theme.Changetonormalmode();
        Assert.All(info.TerrainRenderers, r => Assert.Same(theme.Normalmaterial, r.MaterialTemplate));
        Assert.Equal(theme.Normalcolor, env.Skybox.GetColor(Material.TintProperty));
        Assert.Equal(theme.Noramlfogcolor, env.FogColor);

        // without fog the fog colour is left alone; the sky still follows
        env.Fog = false;
        // The colour is kept while the normal look is on, so a switch that still wrote the fog
        // would show up as a difference.
        var kept = env.FogColor;
        theme.ChangetoXraymode();
        Assert.Equal(kept, env.FogColor);
        Assert.Equal(theme.Xraycolor, env.Skybox.GetColor(Material.TintProperty));
    }

    [Fact]
    public void Tinted_props_change_their_shared_material_and_everything_drawn_with_it()
    {
        var (world, _) = BuildValley();
        world.Step(0.02f);
        var tints = world.FindObjectsOfType<CheckInfraredtextures>();
        // A tint works on either a mesh renderer or a group of instanced props, and the test needs
        // both kinds present.
        Assert.Contains(tints, t => t.Thismeshrenderer != null);
        Assert.Contains(tints, t => t.Thisprops != null);

        var stone = tints.First(t => t.Thismeshrenderer != null);
        var conifers = GameObject.Find("Conifers")!.GetComponent<InstancedProps>()!;
        var broadleaf = GameObject.Find("Broadleaf trees")!.GetComponent<InstancedProps>()!;
        var coniferTint = conifers.GameObject.GetComponent<CheckInfraredtextures>()!;
        var otherStones = tints.Where(t => t.Thismeshrenderer != null && t != stone).ToList();
        Assert.NotEmpty(otherStones);

        // Several tints write to the same shared material and the last call decides its colour, so
        // those that share one must agree on it.
        foreach (var t in tints) t.ChangetoInfraredcolor();
        Assert.Equal(stone.Infraredmaterialcolor, stone.Thismeshrenderer!.SharedMaterial!.Color);
        Assert.All(otherStones, t => Assert.Equal(stone.Infraredmaterialcolor, t.Thismeshrenderer!.SharedMaterial!.Color));
        Assert.Equal(coniferTint.Infraredmaterialcolor, broadleaf.Material!.Color); // one material for all trees

        foreach (var t in tints) t.Changetonormalcolor();
        Assert.Equal(stone.Normalmaterialcolor, stone.Thismeshrenderer!.SharedMaterial!.Color);
        // The trees return to white through the tints alone, although the broadleaf group shares
        // its material with the conifers.
        Assert.Equal(Colors.White, broadleaf.Material!.Color);
    }
}
