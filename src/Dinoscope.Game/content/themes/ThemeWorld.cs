/*
 * Assembles the playable world of a theme and returns it as a ValleyInfo. Build sets the sky, then
 * makes ground, water, walls and props, bakes the navigation grid from the finished heights and
 * obstacles, and last creates the levels, places and loop that are fitted to that grid. Two lists
 * carry data between the steps: themeObjects collects what the theme switch controls, obstacles
 * what the bake must avoid. The order therefore matters, since a step moved ahead of the one that
 * fills its list would work from an incomplete one.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.content.themes;

/// <summary>What a theme's own extras may add to: its root, its ground, the props the theme shows.</summary>
public sealed record ThemeWorldParts(Transform Root, ThemeTerrain Terrain, List<GameObject?> ThemeObjects, ThemeRecord Theme);

/// <summary>
/// Builds a theme's world from its record, as the valley's builder does for the valley: ground and its
/// collider, sky, fog, light, water, props with their blockers, the X-ray switchers, the navigation grid,
/// the level sets of the levels played here, the intro camera and the named places.
/// </summary>
public static class ThemeWorld
{
    /// <summary>The water height reported by a theme without water: far below any ground.</summary>
    public const float NoWater = -1000f;

    public static ValleyInfo Build(ThemeRecord theme)
    {
        // A theme with its own builder takes over completely; the sky, walls and grid below are
        // not made for it.
        if (theme.Builder != null) return theme.Builder();
        var world = World.Current;
        // The terrain is kept per theme number, so building the scene again reuses its heights and
        // shadows and makes new scene objects around them.
        var terrain = ThemeTerrain.Of(theme);
        var look = theme.Look;
        var root = new GameObject(theme.Title);
        SetUpSky(world, theme);

        var ground = new GameObject("Terrain", root.Transform);
        var collider = ground.AddComponent<TerrainCollider>();
        collider.Origin = ThemeTerrain.Origin;
        collider.SetHeights(terrain.Heights, ThemeTerrain.Samples, ThemeTerrain.Samples, ThemeTerrain.CellSize);
        var normalGround = Material.Lit(theme.Title + " ground", Colors.White);
        var xrayGround = Material.Lit(theme.Title + " ground (X-ray)", look.XrayGround);
        xrayGround.EmissionColor = look.XrayGroundEmission;
        // the same pieces and detail switch as the valley's ground
        var renderers = ValleyBuilder.BuildGroundPieces(ground, terrain.ChunkHeights, terrain.FacetColor, normalGround);

        Bounds waterBounds = default;
        Vector3 waterCenter = Vector3.Zero;
        // A theme without water keeps the default bounds and the zero centre, and later reports
        // NoWater as its level.
        if (theme.WaterLevel is float level)
        {
            var water = new GameObject("Water", root.Transform) { Tag = "Water" };
            water.Transform.Position = new Vector3(0f, level, 0f);
            var w = water.AddComponent<WaterRenderer>();
            w.Size = new Vector2(ThemeTerrain.HalfSize * 2f, ThemeTerrain.HalfSize * 2f);
            w.Cells = 32;
            w.Color = theme.WaterColor;
            w.Alpha = theme.WaterAlpha;
            w.WaveHeight = 0.03f;
            w.WaveLength = 11f;
            waterBounds = w.WorldBounds;
            waterCenter = new Vector3(0f, level, 0f);
        }

        BuildBoundary(root.Transform);

        var themeObjects = new List<GameObject?>();
        var obstacles = new List<NavObstacleShape>();
        // Needed before the props, which are kept away from these starts and their views.
        var starts = StartsOf(theme.Number);
        ThemeProps.Build(root.Transform, theme, terrain, starts, themeObjects, obstacles);
        // Runs after the props and before the list is copied for Enabletheme, so objects the
        // extras add to ThemeObjects are switched along with the props.
        theme.Extras?.Invoke(new ThemeWorldParts(root.Transform, terrain, themeObjects, theme));

        var themeGo = new GameObject("Theme", root.Transform);
        // ToArray takes a snapshot; anything added to themeObjects after this line would not reach
        // the theme switch.
        themeGo.AddComponent<Enabletheme>().Allobjects = themeObjects.ToArray();
        var handler = themeGo.AddComponent<Themehandler>();
        // Needs at least one ground piece, as the first also serves as the single Themeterrain.
        handler.Themeterrain = renderers[0];
        handler.Themeterrainparts = renderers.ToArray();
        handler.Normalmaterial = normalGround;
        handler.Xraymaterial = xrayGround;
        handler.Normalcolor = Colors.White;
        handler.Xraycolor = look.XraySkyTint;
        handler.Noramlfogcolor = look.FogColor;
        handler.Xraymodefogcolor = look.XrayFogColor;

        var s = NavBakeSettings.Covering(-ValleyLayout.PlayableHalfSize, -ValleyLayout.PlayableHalfSize, ValleyLayout.PlayableHalfSize, ValleyLayout.PlayableHalfSize, 1f);
        s.MaxSlope = 34f;
        s.AgentRadius = 0.6f;
        // With no water the level is -1000, so the wading limit rules out no ground.
        s.WaterLevel = theme.WaterLevel ?? NoWater;
        s.MaxWaterDepth = ValleyBuilder.CreatureWadingDepth;
        // The obstacles must be in the settings before Bake is called, or paths would run through
        // trunks.
        s.Obstacles.AddRange(obstacles);
        var grid = NavGrid.Bake(s, terrain.HeightAt);
        world.GetSystem<NavSystem>().Grid = grid;

        // Takes the baked grid, so it can't move above the bake.
        var (introcam, levels, sets) = ValleyBuilder.BuildIntroAndLevels(theme.Number, theme.Themeindex, look.FogEnd, terrain.HeightAt, grid, theme.SceneName);

        var places = new List<ValleyPlace>(theme.Places.Count);
        // Places and loop points are 2D, with Y standing for world Z. Each is raised to the ground
        // and then snapped to the grid, so its final position can differ from the record's.
        foreach (var p in theme.Places)
            places.Add(new ValleyPlace(p.Name, p.Kind, ValleyBuilder.Snap(grid, terrain.Ground(p.At.X, p.At.Y), 12f), p.Radius));
        var loop = new List<Vector3>(theme.RunnerLoop.Count);
        foreach (var p in theme.RunnerLoop) loop.Add(ValleyBuilder.Snap(grid, terrain.Ground(p.X, p.Y), 8f));

        float half = ValleyLayout.PlayableHalfSize;
        return new ValleyInfo(root, levels, sets, handler, introcam, collider, renderers, grid,
            terrain.HeightAt, theme.WaterLevel ?? NoWater, waterBounds, waterCenter,
            new Vector3(-half, 0f, -half), new Vector3(half, 0f, half), places, loop);
    }

    internal static List<LevelStart> StartsOf(int theme)
    {
        // Keeps the catalogue's order. For a theme without levels the list is empty, and the prop
        // tests that use it reject nothing.
        var list = new List<LevelStart>();
        foreach (var r in LevelCatalogue.Shipped.Records) if (r.Theme == theme) list.Add(r.Start);
        return list;
    }

    /// <summary>Sky, fog, ambient light and the sun of a theme's look.</summary>
    internal static void SetUpSky(World world, ThemeRecord theme)
    {
        var look = theme.Look;
        var env = RenderScene.Of(world).Environment;
        env.Skybox = Material.Sky(theme.Title + " sky", look.SkyTop, look.SkyHorizon, look.SkyBottom);
        env.Fog = true;
        env.FogColor = look.FogColor;
        env.FogStartDistance = look.FogStart;
        env.FogEndDistance = look.FogEnd;
        env.AmbientLight = look.Ambient;
        // ThemeTerrain.Of derives its shadow direction from the same pitch and yaw. The two must
        // be changed together, or the shadows painted into the ground would no longer match the
        // light.
        var sunRotation = MathX.Euler(look.SunPitch, look.SunYaw, 0f);
        env.SunDirection = Vector3.Transform(MathX.Forward, sunRotation);
        env.SunColor = look.SunColor;
        env.SunIntensity = look.SunIntensity;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = sunRotation;
        var light = sun.AddComponent<Light>();
        // The light repeats the colour and intensity given to the environment above, so a change
        // to one belongs in the other.
        light.Type = LightType.Directional;
        light.Color = look.SunColor;
        light.Intensity = look.SunIntensity;
    }

    private static void BuildBoundary(Transform parent)
    {
        const float half = ValleyLayout.PlayableHalfSize;
        var walls = new GameObject("Boundary", parent) { Layer = ValleyBuilder.InvisibleLayer };
        // The walls are 2 m thick and stand just outside the playable square, with their inner
        // faces on its edge. If half were 100, a wall would reach from 100 to 102 and be 204 long,
        // which closes the corners. Centred at height 20, they span -50 to 90.
        const float h = 140f, t = 2f, len = half * 2f + 2f * t;
        (Vector3 c, Vector3 s)[] sides =
        {
            (new(half + t * 0.5f, 20f, 0f), new(t, h, len)),
            (new(-half - t * 0.5f, 20f, 0f), new(t, h, len)),
            (new(0f, 20f, half + t * 0.5f), new(len, h, t)),
            (new(0f, 20f, -half - t * 0.5f), new(len, h, t)),
        };
        foreach (var (c, s) in sides)
        {
            var wall = new GameObject("Wall", walls.Transform) { Layer = ValleyBuilder.InvisibleLayer };
            wall.Transform.Position = c;
            wall.AddComponent<BoxCollider>().Size = s;
        }
    }
}
