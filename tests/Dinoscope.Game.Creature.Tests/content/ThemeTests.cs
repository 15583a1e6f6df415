/*
 * Holds the themed worlds 2 to 4, and in some tests the valley as world 1, against their catalogue
 * records: skylines, scenes, ground, water, level sets, lens look, ready-made ground chunks, sun
 * shadows and far props. Tests that need a themed world go through Build, which selects a level of
 * that theme and then runs ThemeWorld.Build between BeginBuild and EndBuild. Others read
 * ThemeCatalog or ThemeTerrain with no built world at all. UIcontrol.Levelselected and
 * TerrainRenderer.Drawn are static, so what one test sets there is seen by the next.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content;
using Dinoscope.Game.content.themes;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.content;

[Collection("World")]
public sealed class ThemeTests
{
    /// <summary>
    /// Theme 1 is left out because Build goes through ThemeWorld, while the valley has its own
    /// builder.
    /// </summary>
    public static TheoryData<int> BuiltThemes() => new() { 2, 3, 4 };

    private static (World World, ValleyInfo Info, ThemeRecord Theme) Build(int number)
    {
        var theme = ThemeCatalog.Find(number)!;
        // Chosen before the build, so that the world is made with a level that belongs to it.
        // First throws if the theme has no shipped level.
        UIcontrol.Levelselected = LevelCatalogue.Shipped.Records.First(r => r.Theme == number).Number;
        var world = new World();
        world.BeginBuild();
        var info = ThemeWorld.Build(theme);
        world.EndBuild();
        return (world, info, theme);
    }

    /// <summary>Every world has the skyline its locked cards show: a line across the unit square, left to right, that the icon draws.</summary>
    [Fact]
    public void Every_theme_has_a_skyline_across_its_locked_cards()
    {
        foreach (var theme in ThemeCatalog.All)
        {
            var line = theme.Skyline;
            Assert.True(line is { Count: >= 3 }, $"{theme.Title} has no skyline");
            // The ends are compared exactly: the first point must have X = -1 and the last X = 1.
            Assert.Equal((-1f, 1f), (line![0].X, line[^1].X));
            for (int i = 0; i < line.Count; i++)
            {
                Assert.InRange(line[i].Y, -1f, 1f);
                // Equal X values pass, so a skyline may rise or fall vertically, but it may not
                // turn back to the left.
                if (i > 0) Assert.True(line[i].X >= line[i - 1].X, $"{theme.Title}: point {i} runs back");
            }
            string icon = ThemeCatalog.SilhouetteIcon(theme.Number);
            // The icon must hold one shape for each stretch between neighbouring points, so a line
            // of 5 points needs 4 shapes.
            Assert.Equal(line.Count - 1, Dinoscope.Engine.UI.IconLibrary.Find(icon)!.Shapes.Count);
        }
        // no two worlds look alike in the dark
        Assert.Equal(ThemeCatalog.All.Count, ThemeCatalog.All.Select(t => string.Join(";", t.Skyline!)).Distinct().Count());
    }

    [Fact]
    public void The_night_forests_fireflies_stay_pinpoints_by_the_eye_and_through_the_scope()
    {
        var (world, _, _) = Build(3);
        world.Step(0.02f);
        var cloud = world.FindObjectsOfType<Fireflies>().Single().Cloud!;
        // A size above zero marks a firefly that is lit after the single step. First throws if
        // none is, so the checks below cannot run on a dark one.
        int lit = Enumerable.Range(0, cloud.Count).First(i => cloud.GetSize(i) > 0f);
        // at the hip and through the narrowest zoom, from the eye out to the far trees
        foreach (float fov in new[] { 60f, 8f })
            foreach (float d in new[] { 0.2f, 0.8f, 1.5f, 3f, 6f, 15f, 40f, 90f })
            {
                // The width of the view at distance d is 2·d·tan(fov/2). At 3 m and 60° that is 2
                // × 3 × 0.577 = 3.46 m, so the 1% limit leaves 3.5 cm for the firefly, or a
                // DrawnSize of about 1.7 cm, since it is doubled as a half width.
                float view = 2f * d * MathF.Tan(fov * MathX.Deg2Rad * 0.5f);
                float share = 2f * cloud.DrawnSize(lit, d, fov) / view;
                Assert.True(share <= 0.01f, $"a firefly {d} m away covers {share:P1} of a {fov}° view");
            }
        // Half a metre from the eye at the normal view the firefly is not drawn at all, which is
        // stricter than the 1% limit.
        Assert.Equal(0f, cloud.DrawnSize(lit, 0.5f, 60f));
        // out in the glade they keep their size
        Assert.Equal(cloud.GetSize(lit), cloud.DrawnSize(lit, 25f, 60f));
    }

    [Fact]
    public void Every_theme_record_has_its_scene_and_every_level_plays_in_a_theme_that_has_one()
    {
        var world = new World();
        // Registering is enough here: the test only asks whether scene names exist and builds none
        // of them.
        SceneCatalog.RegisterAll(world.Scenes);
        // Comparing the numbers with their distinct list fails as soon as one number occurs twice,
        // which would make a lookup by number ambiguous.
        Assert.Equal(ThemeCatalog.All.Select(t => t.Number), ThemeCatalog.All.Select(t => t.Number).Distinct());
        foreach (var theme in ThemeCatalog.All)
            Assert.True(world.Scenes.Exists(theme.SceneName), $"theme {theme.Number} ({theme.Title}) has no scene {theme.SceneName}");
        foreach (var level in LevelCatalogue.Shipped.Records)
        {
            var theme = ThemeCatalog.Find(level.Theme);
            Assert.True(theme != null, $"level {level.Number} names theme {level.Theme}, which has no record");
            Assert.True(world.Scenes.Exists(theme!.SceneName), $"level {level.Number}: no scene {theme.SceneName}");
        }
        // each new world has at least one level to be played in
        foreach (int n in new[] { 2, 3, 4 }) Assert.Contains(LevelCatalogue.Shipped.Records, r => r.Theme == n);
    }

    [Theory]
    [MemberData(nameof(BuiltThemes))]
    public void A_theme_world_has_solid_ground_where_it_is_drawn_its_level_sets_and_its_places_on_walkable_ground(int number)
    {
        var (world, info, theme) = Build(number);
        Assert.Equal(world.GetSystem<NavSystem>().Grid, info.NavGrid);

        // the physics surface is the drawn one; props stand on it, never under it
        int onTerrain = 0;
        // The rays stand 13 m apart, starting 3 m inside the edge. Each starts at height 300 and
        // is 400 long, so it finds ground down to a height of -100.
        for (float z = info.PlayableMin.Z + 3f; z < info.PlayableMax.Z; z += 13f)
            for (float x = info.PlayableMin.X + 3f; x < info.PlayableMax.X; x += 13f)
            {
                Assert.True(Physics.Raycast(new Vector3(x, 300f, z), -Vector3.UnitY, out var hit, 400f), $"nothing under ({x}, {z})");
                float ground = info.HeightAt(x, z);
                // A ray that meets the terrain must agree with HeightAt to 2 cm. One that meets
                // anything else first only shows that this thing lies above the ground.
                if (hit.Collider is TerrainCollider) { Assert.InRange(hit.Point.Y - ground, -0.02f, 0.02f); onTerrain++; }
                else Assert.True(hit.Point.Y > ground, $"{hit.GameObject!.Name} under the ground at ({x}, {z})");
            }
        // Without this floor the test could pass with props or water catching nearly every ray and
        // the terrain hardly compared.
        Assert.True(onTerrain > 400, $"only {onTerrain} rays met the ground");

        // water only where the record has it
        var water = world.FindObjectsOfType<WaterRenderer>();
        // A record with a water level needs exactly one water surface, at that height to three
        // decimals. A null level means there must be none.
        if (theme.WaterLevel is float level) Assert.Equal(level, Assert.Single(water).Transform.Position.Y, 3);
        else Assert.Empty(water);

        var served = LevelCatalogue.Shipped.Records.Where(r => r.Theme == number).Select(r => "Level" + r.Number);
        // The order counts as well as the names: the sets must follow the catalogue's order of
        // this theme's levels.
        Assert.Equal(served, info.Levels.Alllevels.Select(o => o!.Name));
        Assert.Equal(theme.Themeindex, info.Levels.Themeindex);
        foreach (var set in info.LevelSets)
        {
            var start = set.PlayerStart.Transform.Position;
            Assert.True(info.NavGrid.SamplePosition(start, out _, 1.5f, NavGrid.WalkableArea), $"level {set.Level} starts off walkable ground at {start}");
            Assert.True(start.Y > info.WaterLevel, $"level {set.Level} starts in the water");
        }
        Assert.Equal(theme.Places.Count, info.Places.Count);
        // The loop points are wrapped as places only to share this check and its message; the kind
        // and radius given to them play no part in it.
        foreach (var p in info.Places.Concat(info.RunnerLoop.Select((q, i) => new ValleyPlace("loop " + i, ValleyPlaceKind.Meadow, q, 1f))))
            Assert.True(info.NavGrid.SamplePosition(p.Position, out var hit, 1f, NavGrid.WalkableArea), $"{theme.Title}: {p.Name} at {p.Position} is not on walkable ground");
        // the loop can be walked round
        var path = new List<Vector3>();
        // The remainder joins the last point to the first, so with 8 points the path from point 7
        // leads back to point 0.
        for (int i = 0; i < info.RunnerLoop.Count; i++)
            Assert.Equal(NavPathStatus.Complete, info.NavGrid.FindPath(info.RunnerLoop[i], info.RunnerLoop[(i + 1) % info.RunnerLoop.Count], path));
    }

    [Theory]
    [MemberData(nameof(BuiltThemes))]
    public void The_lens_turns_a_themes_ground_fog_sky_and_tinted_props_to_its_x_ray_look_and_back(int number)
    {
        var (world, info, theme) = Build(number);
        world.Step(0.02f); // the props are shown and their tints find their materials
        var env = RenderScene.Of(world).Environment;
        var tinted = world.FindObjectsOfType<CheckInfraredtextures>();
        Assert.NotEmpty(tinted);
        Assert.Equal(theme.Look.FogColor, env.FogColor);

        // The theme handler changes fog, ground and sky, while each prop group changes through its
        // own tint component. Both calls are needed for the whole look to turn.
        info.Theme.ChangetoXraymode();
        foreach (var t in tinted) t.ChangetoInfraredcolor();
        Assert.Equal(theme.Look.XrayFogColor, env.FogColor);
        Assert.All(info.TerrainRenderers, r => Assert.Equal(theme.Look.XrayGround, r.MaterialTemplate!.Color));
        Assert.Equal(theme.Look.XraySkyTint, env.Skybox!.GetColor(Material.TintProperty));
        // The materials are collected once, under the lens, and the same objects are checked again
        // after the switch back. This relies on the tints recolouring a material in place and not
        // swapping it for another.
        var propMaterials = tinted.Select(t => t.GetComponent<InstancedProps>()!.Material!).Distinct().ToList();
        Assert.All(propMaterials, m => Assert.Equal(theme.Look.XrayProps, m.Color));
        // a dark world's props glow under the lens, and only there
        Assert.All(propMaterials, m => Assert.Equal(theme.Look.XrayPropsGlow ?? Vector4.Zero, m.EmissionColor));

        info.Theme.Changetonormalmode();
        foreach (var t in tinted) t.Changetonormalcolor();
        Assert.Equal(theme.Look.FogColor, env.FogColor);
        Assert.All(info.TerrainRenderers, r => Assert.Equal(Colors.White, r.MaterialTemplate!.Color));
        // A theme that gives no prop colour must return to white, just as one without a lens glow
        // must show zero emission above.
        Assert.All(propMaterials, m => Assert.Equal(theme.Look.Props ?? Colors.White, m.Color));
        Assert.All(propMaterials, m => Assert.Equal(Vector4.Zero, m.EmissionColor));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_level_check_finds_standing_ground_for_every_shipped_spot_and_refuses_a_spot_off_it(int number)
    {
        ValleyInfo info;
        // The valley comes from ValleyBuilder and the other worlds from ThemeWorld, but both yield
        // a ValleyInfo, so the level check below is the same for all four.
        if (number == ValleyBuilder.Theme)
        {
            UIcontrol.Levelselected = 1;
            var world = new World();
            world.BeginBuild();
            info = ValleyBuilder.Build();
            world.EndBuild();
        }
        else info = Build(number).Info;
        var records = LevelCatalogue.Shipped.Records.Where(r => r.Theme == number).ToList();
        // nothing the levels of this world give is moved when it loads
        Assert.Empty(records.SelectMany(r => LevelCreatures.Unstandable(info, r)));

        var first = records[0];
        // The with expressions copy the records, so the shipped level stays as it is. Clearing
        // Path and setting Distance to 2000 leaves one creature with a spot far off the ground,
        // and exactly one complaint is expected. Creatures are counted from 1 there, so index 0 is
        // reported as "creature 1".
        var off = first with { Creatures = new[] { first.Creatures[0] with { Path = null, Distance = 2000f } } };
        Assert.Contains("creature 1", Assert.Single(LevelCreatures.Unstandable(info, off)));
    }

    /// <summary>The loading screen makes a world's ground ahead: every piece the build makes must find its chunks made.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task Every_ground_piece_of_a_world_takes_the_chunks_the_loading_screen_made_for_it(int number)
    {
        // The flag is static, so its value is kept here and put back in the finally block.
        bool drawn = TerrainRenderer.Drawn;
        TerrainRenderer.Drawn = true;
        try
        {
            var theme = ThemeCatalog.Find(number)!;
            string scene = number == ValleyBuilder.Theme ? Theme1Scene.Name : theme.SceneName;
            // This must finish before the build, because the pieces look for their chunks while
            // they are made. The time limit turns a hang into a failure.
            await SceneCatalog.PrepareAhead(scene, ground: true).WaitAsync(TimeSpan.FromMinutes(2));
            World world;
            if (number == ValleyBuilder.Theme)
            {
                UIcontrol.Levelselected = 1;
                world = new World();
                world.BeginBuild();
                ValleyBuilder.Build();
                world.EndBuild();
            }
            else world = Build(number).World;
            var ground = world.FindObjectsOfType<TerrainRenderer>(includeInactive: true);
            // Each chunk has two pieces, one for each level of detail, hence the factor 2: 8 × 8
            // chunks give 128 pieces.
            Assert.Equal(ValleyTerrain.ChunksPerSide * ValleyTerrain.ChunksPerSide * 2, ground.Count);
            foreach (var piece in ground)
            {
                Assert.NotEmpty(piece.GetChunks());
                Assert.True(piece.ChunksMadeAhead, $"{theme.Title}: {piece.GameObject.Name} built its own chunks");
            }
        }
        finally
        {
            // This runs after a failed assertion too, so the next test finds the flag as it was
            // and no made meshes left waiting.
            TerrainRenderer.Drawn = drawn;
            // no window here to take them
            while (TerrainRenderer.TryTakeMadeMesh(out _)) { }
        }
    }

    [Fact]
    public void The_swamp_can_be_waded_everywhere_a_creature_may_walk()
    {
        var theme = ThemeCatalog.Find(4)!;
        var terrain = ThemeTerrain.Of(theme);
        float deepest = 0f;
        // Samples 101 × 101 points, 3 m apart from -150 to 150 on both axes, and keeps the
        // greatest depth.
        for (float z = -150f; z <= 150f; z += 3f)
            for (float x = -150f; x <= 150f; x += 3f)
                deepest = MathF.Max(deepest, terrain.WaterDepth(x, z));
        // Without a lower limit a swamp with no water would pass the wading check below.
        Assert.True(deepest > 0.2f, "the swamp has no water to speak of");
        Assert.True(deepest <= ValleyBuilder.CreatureWadingDepth, $"water {deepest:F2} m deep: deeper than a creature wades");
    }

    [Fact]
    public void A_mesa_in_the_low_canyon_sun_shades_the_ground_behind_it_and_not_the_ground_before_it()
    {
        var theme = ThemeCatalog.Find(2)!;
        var terrain = ThemeTerrain.Of(theme);
        // Forward turned by the sun's pitch and yaw is the way the light travels, so its negative
        // points to the sun.
        var toSun = -Vector3.Transform(MathX.Forward, MathX.Euler(theme.Look.SunPitch, theme.Look.SunYaw, 0f));
        // Only the level part is kept and brought to length 1, so that a multiple of it is a
        // distance in metres over the ground.
        var flat = Vector2.Normalize(new Vector2(toSun.X, toSun.Z));
        int sunlitTops = 0;
        foreach (var mesa in theme.Terrain!.Features.Where(f => f.Kind == GroundFeatureKind.Mesa))
        {
            if (terrain.Sunlit(mesa.Center.X, mesa.Center.Y) < 1f) continue; // in the shadow of the canyon wall
            sunlitTops++;
            // Stepping against the sun direction lands in the mesa's shadow, 14 m past its edge.
            // With a radius of 20 and the sun towards +X, that is 34 m from the centre towards -X.
            Vector2 behind = mesa.Center - flat * (mesa.Radius + 14f);
            Assert.True(terrain.Sunlit(behind.X, behind.Y) == 0f, $"nothing shades the ground behind the mesa at {mesa.Center}");
            // Shade must also reach the drawn colour: the first colour component behind the mesa
            // has to be lower than on its sunlit top.
            Assert.True(terrain.FacetColor(terrain.HeightAt(behind.X, behind.Y), 0f, terrain.Ground(behind.X, behind.Y)).X
                        < terrain.FacetColor(terrain.HeightAt(mesa.Center.X, mesa.Center.Y), 0f, terrain.Ground(mesa.Center.X, mesa.Center.Y)).X);
        }
        // Mesas in the wall's shadow are skipped above, so this makes sure that enough were really
        // tested.
        Assert.True(sunlitTops >= 3, $"only {sunlitTops} mesa tops catch the sun");
        // the swamp casts none
        var swamp = ThemeTerrain.Of(ThemeCatalog.Find(4)!);
        Assert.Equal(1f, swamp.Sunlit(0f, 0f));
    }

    [Fact]
    public void A_far_prop_keeps_the_outline_of_its_near_one_with_far_fewer_facets()
    {
        var withFar = ThemeCatalog.All.SelectMany(t => t.Props).Where(p => p.Lod != null).ToList();
        Assert.NotEmpty(withFar);
        foreach (var set in withFar)
        {
            Mesh near = set.Mesh(), far = set.Lod!();
            // The far mesh may have at most 60% of the near one's triangles: 60 where the near one
            // has 100.
            Assert.True(far.TriangleCount <= near.TriangleCount * 0.6f, $"{set.Name}: far {far.TriangleCount} of {near.TriangleCount} triangles");
            Vector3 a = near.Bounds.Size, b = far.Bounds.Size;
            // Each axis is judged on its own against the near size, so a prop 10 m tall may be 8
            // to 12 m tall from afar.
            foreach (var (x, y) in new[] { (a.X, b.X), (a.Y, b.Y), (a.Z, b.Z) })
                Assert.True(MathF.Abs(x - y) <= x * 0.2f, $"{set.Name}: far outline {b} against near {a}");
            Assert.InRange(set.LodDistance, 30f, 120f);
        }
    }

    [Fact]
    public void The_intro_line_names_the_world_the_level_is_played_in()
    {
        // A level in a theme missing from this table throws at the lookup, so a new theme needs
        // its word added here.
        var expected = new Dictionary<int, string> { [1] = "VALLEY", [2] = "CANYON", [3] = "FOREST", [4] = "SWAMP" };
        foreach (var level in LevelCatalogue.Shipped.Records)
            Assert.Contains(expected[level.Theme], ThemeCatalog.ScoutingText(level.Number));
        Assert.Equal("SCOUTING THE VALLEY…", ThemeCatalog.ScoutingText(1));
    }
}
