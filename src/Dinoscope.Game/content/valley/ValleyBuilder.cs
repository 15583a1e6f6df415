using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.level;
using Dinoscope.Game.player;
using static Dinoscope.Game.content.valley.ValleyLayout;

namespace Dinoscope.Game.content.valley;

/// <summary>
/// Builds the world of "Theme1_new": a valley closed by ridges, with meadows, hills, a rock outcrop, forests
/// and a lake; its sky, fog and sun; the X-ray switchers; the level sets of the levels played here with their start markers; the
/// intro camera and the navigation grid. Call inside a scene build; the scene adds the player and the HUD.
/// </summary>
public static class ValleyBuilder
{
    /// <summary>Invisible walls and deep-water blockers: the player's capsule meets them, shots pass through.</summary>
    public const int InvisibleLayer = 31;
    /// <summary>The wading floor (as the usual "Water" layer).</summary>
    public const int WaterLayer = 4;
    /// <summary>The theme number of the valley: it serves every level whose record names this theme.</summary>
    public const int Theme = 1;
    /// <summary>Deepest water a creature wades through.</summary>
    public const float CreatureWadingDepth = 0.45f;

    public static readonly Vector4 SkyTop = Colors.Rgb(0.30f, 0.53f, 0.86f);
    public static readonly Vector4 SkyHorizon = Colors.Rgb(0.80f, 0.87f, 0.93f);
    public static readonly Vector4 SkyBottom = Colors.Rgb(0.60f, 0.66f, 0.62f);
    public static readonly Vector4 FogColor = Colors.Rgb(0.78f, 0.85f, 0.91f);
    public static readonly Vector4 XrayFogColor = Colors.Rgb(0.06f, 0.16f, 0.24f);
    public static readonly Vector4 XraySkyTint = Colors.Rgb(0.30f, 0.50f, 0.72f);
    public const float FogStart = 80f, FogEnd = 250f;

    /// <summary>Makes the valley in the world being built and returns what the scene and the creatures need.</summary>
    public static ValleyInfo Build()
    {
        var world = World.Current;
        var terrain = ValleyTerrain.Shared;
        var root = new GameObject("Valley");

        themes.ThemeWorld.SetUpSky(world, themes.ThemeCatalog.Valley);

        // ---- ground ----
        var ground = new GameObject("Terrain", root.Transform);
        var collider = ground.AddComponent<TerrainCollider>();
        collider.Origin = ValleyTerrain.Origin;
        collider.SetHeights(terrain.Heights, Samples, Samples, CellSize);
        var normalGround = Material.Lit("Valley ground", Colors.White);
        var xrayGround = Material.Lit("Valley ground (X-ray)", Colors.Rgb(0.36f, 0.58f, 0.80f));
        xrayGround.EmissionColor = Colors.Rgb(0.02f, 0.06f, 0.10f);
        var renderers = BuildGroundPieces(ground, terrain.ChunkHeights, terrain.FacetColor, normalGround);

        // ---- lake ----
        var lake = BuildLake(root.Transform, terrain, out var lakeBounds);

        // ---- walls round the playable square ----
        BuildBoundary(root.Transform);

        // ---- props ----
        var themeObjects = new List<GameObject?>();
        var navObstacles = new List<NavObstacleShape>();
        BuildProps(root.Transform, themeObjects, navObstacles);
        var theme = new GameObject("Theme", root.Transform);
        theme.AddComponent<Enabletheme>().Allobjects = themeObjects.ToArray();
        var handler = theme.AddComponent<Themehandler>();
        handler.Themeterrain = renderers[0];
        handler.Themeterrainparts = renderers.ToArray();
        handler.Normalmaterial = normalGround;
        handler.Xraymaterial = xrayGround;
        handler.Normalcolor = Colors.White;
        handler.Xraycolor = XraySkyTint;
        handler.Noramlfogcolor = FogColor;
        handler.Xraymodefogcolor = XrayFogColor;

        // ---- navigation ----
        var grid = BakeNavigation(terrain, navObstacles);
        world.GetSystem<NavSystem>().Grid = grid;

        // ---- intro camera and level sets ----
        var (introcam, levels, sets) = BuildIntroAndLevels(Theme, 0, FogEnd, terrain.HeightAt, grid, "the valley");

        var places = BuildPlaces(terrain, grid);
        var loop = new List<Vector3>(RunnerLoop.Length);
        foreach (var p in RunnerLoop) loop.Add(Snap(grid, terrain.Ground(p.X, p.Y), 8f));

        return new ValleyInfo(root, levels, sets, handler, introcam, collider, renderers, grid,
            terrain.HeightAt, WaterLevel, lakeBounds, terrain.Ground(LakeCenter.X, LakeCenter.Y) with { Y = WaterLevel },
            new Vector3(-PlayableHalfSize, 0f, -PlayableHalfSize), new Vector3(PlayableHalfSize, 0f, PlayableHalfSize),
            places, loop);
    }

    /// <summary>Makes ahead, on any thread, the chunks of the pieces <see cref="BuildGroundPieces"/> will build.</summary>
    internal static void PrepareGroundPieces(Func<int, int, int, float[]> chunkHeights, Func<float, float, Vector3, Vector4> colorRamp)
    {
        int n = ValleyTerrain.ChunksPerSide;
        for (int cz = 0; cz < n; cz++)
            for (int cx = 0; cx < n; cx++)
                for (int lod = 0; lod < 2; lod++)
                {
                    int step = lod == 0 ? 1 : 2;
                    int samples = ValleyTerrain.ChunkCells / step + 1;
                    TerrainRenderer.Prepare(GroundPieceName(cx, cz), chunkHeights(cx, cz, step), samples, samples, CellSize * step,
                        ValleyTerrain.ChunkOrigin(cx, cz), ValleyTerrain.ChunkCells, colorRamp);
                }
    }

    private static string GroundPieceName(int cx, int cz) => $"Ground {cx},{cz}";

    /// <summary>
    /// The visible ground: one piece per chunk in full detail and one at half detail, the level of detail
    /// chosen by distance from the viewer. The physics keeps the one full heightfield.
    /// </summary>
    internal static List<TerrainRenderer> BuildGroundPieces(GameObject ground, Func<int, int, int, float[]> chunkHeights,
        Func<float, float, Vector3, Vector4> colorRamp, Material material)
    {
        int n = ValleyTerrain.ChunksPerSide;
        var all = new List<TerrainRenderer>(n * n * 2);
        var near = new TerrainRenderer[n * n];
        var far = new TerrainRenderer[n * n];
        var rects = new Vector4[n * n];
        for (int cz = 0; cz < n; cz++)
            for (int cx = 0; cx < n; cx++)
            {
                int k = cx + cz * n;
                Vector3 origin = ValleyTerrain.ChunkOrigin(cx, cz);
                var piece = new GameObject(GroundPieceName(cx, cz), ground.Transform);
                for (int lod = 0; lod < 2; lod++)
                {
                    int step = lod == 0 ? 1 : 2;
                    var r = piece.AddComponent<TerrainRenderer>();
                    r.Origin = origin;
                    r.ChunkCells = ValleyTerrain.ChunkCells;
                    r.ColorRamp = colorRamp;
                    int samples = ValleyTerrain.ChunkCells / step + 1;
                    r.SetHeights(chunkHeights(cx, cz, step), samples, samples, CellSize * step);
                    r.MaterialTemplate = material;
                    r.Enabled = lod == 0;
                    if (lod == 0) near[k] = r; else far[k] = r;
                    all.Add(r);
                }
                float size = ValleyTerrain.ChunkCells * CellSize;
                rects[k] = new Vector4(origin.X, origin.Z, origin.X + size, origin.Z + size);
            }
        var lodSwitch = ground.AddComponent<ValleyTerrainLod>();
        lodSwitch.DetailDistance = QualitySettings.Current.TerrainDetailDistance;
        lodSwitch.Near = near;
        lodSwitch.Far = far;
        lodSwitch.Rects = rects;
        return all;
    }

    // ---------------- lake ----------------

    private static GameObject BuildLake(Transform parent, ValleyTerrain terrain, out Bounds bounds)
    {
        var yaw = MathX.Euler(0f, LakeYaw, 0f);
        var lake = new GameObject("Lake", parent) { Tag = "Water" };
        lake.Transform.SetPositionAndRotation(new Vector3(LakeCenter.X, WaterLevel, LakeCenter.Y), yaw);
        var water = lake.AddComponent<WaterRenderer>();
        // local x is the short axis, local z the long one
        water.Size = new Vector2(LakeMinor * 2.5f, LakeMajor * 2.4f);
        water.Cells = 24;
        water.Color = Colors.Rgb(0.20f, 0.46f, 0.58f);
        water.Alpha = 0.74f;
        water.WaveHeight = 0.06f;
        water.WaveLength = 8f;
        bounds = water.WorldBounds;

        // the floor the player wades on: a thin slab just under the surface over the whole basin; where
        // the bed is higher it lies buried, where it is deeper the player stands on it, in the water
        var floor = new GameObject("Wading floor", lake.Transform) { Tag = "Water", Layer = WaterLayer };
        floor.Transform.LocalPosition = new Vector3(0f, -WadingDepth - 0.15f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(LakeMinor * 2.3f, 0.3f, LakeMajor * 2.3f);

        // the deep middle is walled off
        for (int i = -1; i <= 1; i++)
        {
            var deep = new GameObject("Deep water", lake.Transform) { Tag = "Water", Layer = InvisibleLayer };
            deep.Transform.LocalPosition = new Vector3(0f, 0f, i * 0.35f * LakeMajor);
            var c = deep.AddComponent<CapsuleCollider>();
            c.Radius = 0.52f * LakeMinor;
            c.Height = 40f;
        }
        return lake;
    }

    private static void BuildBoundary(Transform parent)
    {
        var walls = new GameObject("Boundary", parent) { Layer = InvisibleLayer };
        const float h = 140f, t = 2f, len = PlayableHalfSize * 2f + 2f * t;
        (Vector3 c, Vector3 s)[] sides =
        {
            (new(PlayableHalfSize + t * 0.5f, 20f, 0f), new(t, h, len)),
            (new(-PlayableHalfSize - t * 0.5f, 20f, 0f), new(t, h, len)),
            (new(0f, 20f, PlayableHalfSize + t * 0.5f), new(len, h, t)),
            (new(0f, 20f, -PlayableHalfSize - t * 0.5f), new(len, h, t)),
        };
        foreach (var (c, s) in sides)
        {
            var wall = new GameObject("Wall", walls.Transform) { Layer = InvisibleLayer };
            wall.Transform.Position = c;
            wall.AddComponent<BoxCollider>().Size = s;
        }
    }

    // ---------------- props ----------------

    /// <summary>
    /// True for the placements kept at this share: a fixed pick by index, so a smaller share is a subset of
    /// a larger one and the thinning is even over the valley.
    /// </summary>
    internal static bool Keeps(int index, float share)
    {
        if (share >= 1f) return true;
        uint h = (uint)index * 2654435761u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) < share * 0x1000000;
    }

    private static void BuildProps(Transform parent, List<GameObject?> themeObjects, List<NavObstacleShape> obstacles)
    {
        // the preset the level loads under decides how much is placed; what play meets (trees and rocks
        // in reach, standing stones) is always all there
        var quality = QualitySettings.Current;
        var vegetation = Material.Lit("Valley vegetation", Colors.White);
        var groundCover = Material.Lit("Valley ground cover", Colors.White);
        groundCover.DoubleSided = true;
        var stone = Material.Lit("Valley rock", Colors.White);
        var slabs = Material.Lit("Valley standing stones", Colors.White);

        var props = new GameObject("Props", parent);
        props.SetActive(false); // shown by the theme at creation
        themeObjects.Add(props);
        var colliders = new GameObject("Obstacles", parent);

        var groups = new Dictionary<PropKind, InstancedProps>();
        InstancedProps Group(PropKind kind, string name, Mesh mesh, Material m, float maxDistance)
        {
            var go = new GameObject(name, props.Transform);
            var ip = go.AddComponent<InstancedProps>();
            ip.Mesh = mesh;
            ip.Material = m;
            ip.MaxDistance = maxDistance;
            // thinned below, when placed: the renderer must not thin it a second time
            ip.Thinnable = false;
            ip.CellSize = 48f;
            groups[kind] = ip;
            return ip;
        }

        Tint(Group(PropKind.Conifer, "Conifers", ValleyMeshes.Conifer, vegetation, 235f), Colors.Rgb(0.35f, 0.58f, 0.78f));
        Group(PropKind.Broadleaf, "Broadleaf trees", ValleyMeshes.Broadleaf, vegetation, 235f);
        Group(PropKind.Poplar, "Poplars", ValleyMeshes.Poplar, vegetation, 235f);
        Group(PropKind.Log, "Fallen logs", ValleyMeshes.Log, vegetation, 150f);
        Tint(Group(PropKind.RockA, "Rocks A", ValleyMeshes.Rocks[0], stone, 180f), Colors.Rgb(0.45f, 0.6f, 0.8f));
        Group(PropKind.RockB, "Rocks B", ValleyMeshes.Rocks[1], stone, 180f);
        Group(PropKind.RockC, "Rocks C", ValleyMeshes.Rocks[2], stone, 180f);
        Group(PropKind.Boulder, "Boulders", ValleyMeshes.Boulder, stone, 235f);
        Group(PropKind.Bush, "Bushes", ValleyMeshes.Bush, vegetation, 130f);
        Tint(Group(PropKind.Grass, "Grass", ValleyMeshes.Grass, groundCover, 65f), Colors.Rgb(0.3f, 0.55f, 0.7f));
        Group(PropKind.Flowers, "Flowers", ValleyMeshes.Flowers, groundCover, 55f);

        var stones = new GameObject("Standing stones", props.Transform);
        var placements = ValleyPlacement.Props;
        for (int index = 0; index < placements.Count; index++)
        {
            var p = placements[index];
            var rot = p.Rotation;
            bool playable = ValleyPlacement.Playable(p.Position.X, p.Position.Z);
            bool cover = p.Kind is PropKind.Bush or PropKind.Grass or PropKind.Flowers;
            if (cover ? !Keeps(index, quality.PropDensity) : !playable && p.Kind != PropKind.StandingStone && !Keeps(index, quality.SceneryDensity))
                continue;
            switch (p.Kind)
            {
                case PropKind.StandingStone:
                {
                    // a tinted prop of its own: a mesh renderer whose colour follows the view
                    var go = new GameObject("Standing stone", stones.Transform);
                    go.Transform.SetPositionAndRotation(p.Position, rot);
                    go.Transform.LocalScale = p.Scale;
                    var r = go.AddComponent<MeshRenderer>();
                    r.Mesh = ValleyMeshes.StandingStone;
                    r.SharedMaterial = slabs;
                    r.IsStatic = true;
                    var tint = go.AddComponent<CheckInfraredtextures>();
                    tint.Normalmaterialcolor = Colors.White;
                    tint.Infraredmaterialcolor = Colors.Rgb(0.5f, 0.65f, 0.85f);
                    var box = go.AddComponent<BoxCollider>();
                    box.Center = new Vector3(0f, 1.4f, 0f);
                    box.Size = new Vector3(1.8f, 3.2f, 0.9f);
                    obstacles.Add(NavObstacleShape.Box(p.Position.X, p.Position.Z, 1.8f * p.Scale.X, 0.9f * p.Scale.Z, p.Yaw));
                    continue;
                }
                case PropKind.Conifer or PropKind.Broadleaf or PropKind.Poplar:
                {
                    groups[p.Kind].Add(p.Position, rot, p.Scale);
                    if (!playable) continue;
                    float trunk = (p.Kind switch
                    {
                        PropKind.Conifer => ValleyMeshes.ConiferTrunk,
                        PropKind.Broadleaf => ValleyMeshes.BroadleafTrunk,
                        _ => ValleyMeshes.PoplarTrunk,
                    }) * p.Scale.X;
                    var go = new GameObject("Tree trunk", colliders.Transform);
                    go.Transform.Position = p.Position;
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = trunk + 0.05f;
                    c.Height = 6f * p.Scale.Y;
                    c.Center = new Vector3(0f, 3f * p.Scale.Y - 0.5f, 0f);
                    obstacles.Add(NavObstacleShape.Circle(p.Position.X, p.Position.Z, trunk + 0.25f));
                    continue;
                }
                case PropKind.RockA or PropKind.RockB or PropKind.RockC or PropKind.Boulder:
                {
                    groups[p.Kind].Add(p.Position, rot, p.Scale);
                    // pebbles are stepped over; anything knee-high and up blocks
                    if (!playable || p.Scale.Y * 0.7f < 0.32f) continue;
                    var go = new GameObject("Rock", colliders.Transform);
                    go.Transform.SetPositionAndRotation(p.Position, rot);
                    go.AddComponent<BoxCollider>().Size = p.Scale * 1.45f;
                    obstacles.Add(NavObstacleShape.Box(p.Position.X, p.Position.Z, p.Scale.X * 1.5f, p.Scale.Z * 1.5f, p.Yaw));
                    continue;
                }
                case PropKind.Log:
                {
                    groups[p.Kind].Add(p.Position, rot, p.Scale);
                    if (!playable) continue;
                    var go = new GameObject("Fallen log", colliders.Transform);
                    go.Transform.SetPositionAndRotation(p.Position, rot);
                    var box = go.AddComponent<BoxCollider>();
                    box.Center = new Vector3(0f, 0.38f * p.Scale.Y, 0f);
                    box.Size = new Vector3(0.8f, 0.8f, 6f) * p.Scale;
                    obstacles.Add(NavObstacleShape.Box(p.Position.X, p.Position.Z, 0.9f * p.Scale.X, 6f * p.Scale.Z, p.Yaw));
                    continue;
                }
                default:
                    groups[p.Kind].Add(p.Position, rot, p.Scale);
                    continue;
            }
        }
    }

    private static void Tint(InstancedProps props, Vector4 xray)
    {
        var t = props.GameObject.AddComponent<CheckInfraredtextures>();
        t.Normalmaterialcolor = Colors.White;
        t.Infraredmaterialcolor = xray;
    }

    // ---------------- navigation ----------------

    private static NavGrid BakeNavigation(ValleyTerrain terrain, List<NavObstacleShape> obstacles)
    {
        var s = NavBakeSettings.Covering(-PlayableHalfSize, -PlayableHalfSize, PlayableHalfSize, PlayableHalfSize, 1f);
        s.MaxSlope = 34f;
        s.AgentRadius = 0.6f;
        s.WaterLevel = WaterLevel;
        s.MaxWaterDepth = CreatureWadingDepth;
        s.Obstacles.AddRange(obstacles);
        return NavGrid.Bake(s, terrain.HeightAt);
    }

    internal static Vector3 Snap(NavGrid grid, Vector3 p, float radius)
    {
        if (grid.SamplePosition(p, out var hit, radius, NavMesh.AllAreas)) return hit.Position;
        Log.Warn($"valley: no walkable ground within {radius} m of {p}; kept as it is");
        return p;
    }

    // ---------------- level sets ----------------

    /// <summary>
    /// The intro flyover's camera, set at the first level's intro view, and one level set per catalogue
    /// level played in theme <paramref name="theme"/>, shown by a <see cref="LevelsHandler"/>.
    /// </summary>
    internal static (Introcam Intro, LevelsHandler Levels, List<ValleyLevelSet> Sets) BuildIntroAndLevels(
        int theme, int themeindex, float fogEnd, Func<float, float, float> heightAt, NavGrid grid, string world)
    {
        var introGo = new GameObject("Introcam");
        var introCamera = introGo.AddComponent<Camera>();
        introCamera.FieldOfView = 55f;
        introCamera.NearClipPlane = 0.5f;
        introCamera.FarClipPlane = fogEnd + 30f;
        introCamera.Depth = -5f;
        // the flyover shows the world, not the player's map icon or gun hovering over the start
        introCamera.CullingMask = Layers.WorldView;
        var introcam = introGo.AddComponent<Introcam>();
        introGo.AddComponent<IntroViewHandoff>().Introcamera = introCamera;

        var levelsGo = new GameObject("LevelsHandler");
        var sets = new List<ValleyLevelSet>();
        foreach (var record in LevelCatalogue.Shipped.Records)
            if (record.Theme == theme) sets.Add(BuildLevelSet(levelsGo.Transform, record.Number, record.Start, heightAt, grid));
        var setObjects = new GameObject?[sets.Count];
        for (int i = 0; i < sets.Count; i++) setObjects[i] = sets[i].Set;
        if (sets.Count > 0)
        {
            var first = sets[0].IntroStart.Transform;
            introGo.Transform.SetPositionAndRotation(first.Position, first.Rotation);
        }
        else Log.Warn($"{world}: no level record names theme {theme}; it has no level sets");
        var levels = levelsGo.AddComponent<LevelsHandler>();
        levels.Alllevels = setObjects;
        levels.Themeindex = themeindex;
        return (introcam, levels, sets);
    }

    internal static ValleyLevelSet BuildLevelSet(Transform parent, int level, LevelStart start, Func<float, float, float> heightAt, NavGrid grid)
    {
        var set = new GameObject("Level" + level, parent);
        set.SetActive(false);

        Vector3 at = Snap(grid, new Vector3(start.At.X, heightAt(start.At.X, start.At.Y), start.At.Y), 6f);
        at.Y = heightAt(at.X, at.Z) + 0.05f;
        Vector2 dir = start.LookAt - start.At;
        if (dir.LengthSquared() < 1e-6f)
        {
            Log.Warn($"level {level}: its start looks at the point it stands on; facing north");
            dir = Vector2.UnitY;
        }
        dir = Vector2.Normalize(dir);
        float yaw = MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg;

        var playerMarker = new GameObject("Playerstart", set.Transform);
        playerMarker.Transform.SetPositionAndRotation(at, MathX.Euler(0f, yaw, 0f));
        var sp = playerMarker.AddComponent<Setplayerposition>();

        // the intro view: up and behind the start, looking over the hunting ground; it pans right
        // while it shows, so it starts a little to the left
        Vector2 back = start.At - dir * 24f;
        float camY = MathF.Max(heightAt(back.X, back.Y), at.Y) + 18f;
        Vector3 cam = new(back.X, camY, back.Y);
        Vector3 target = new(start.LookAt.X, heightAt(start.LookAt.X, start.LookAt.Y), start.LookAt.Y);
        Vector3 look = target - cam;
        float flat = MathF.Sqrt(look.X * look.X + look.Z * look.Z);
        float pitch = Math.Clamp(MathF.Atan2(-look.Y, flat) * MathX.Rad2Deg, 6f, 30f);
        var introMarker = new GameObject("Introcampos", set.Transform);
        introMarker.Transform.SetPositionAndRotation(cam, MathX.Euler(pitch, yaw - 10f, 0f));
        var si = introMarker.AddComponent<Setintrocampos>();

        // creature markers of the level go here
        new GameObject("Creatures", set.Transform);
        return new ValleyLevelSet(level, set, sp, si);
    }

    // ---------------- places ----------------

    private static List<ValleyPlace> BuildPlaces(ValleyTerrain terrain, NavGrid grid)
    {
        var list = new List<ValleyPlace>();
        void Add(string name, ValleyPlaceKind kind, Vector2 at, float radius) =>
            list.Add(new ValleyPlace(name, kind, Snap(grid, terrain.Ground(at.X, at.Y), 12f), radius));

        Add("Central meadow", ValleyPlaceKind.Meadow, Meadows[0].Center, 36f);
        Add("South meadow", ValleyPlaceKind.Meadow, Meadows[1].Center, 24f);
        Add("East meadow", ValleyPlaceKind.Meadow, Meadows[2].Center, 22f);
        Add("North-west clearing", ValleyPlaceKind.Meadow, Meadows[3].Center, 16f);

        // forest edges: on the side that faces the middle of the valley
        (string Name, int Forest)[] edges = { ("West forest edge", 0), ("South-west forest edge", 1), ("North forest edge", 2), ("East wood edge", 4), ("South forest edge", 6) };
        foreach (var (name, index) in edges)
        {
            var f = Forests[index];
            Vector2 toMiddle = Vector2.Normalize(Meadows[0].Center - f.Center);
            Add(name, ValleyPlaceKind.ForestEdge, f.Center + toMiddle * f.Radius * 1.05f, 10f);
        }

        // lake shores: walk out from the middle of the lake until the ground is dry
        (string Name, Vector2 Dir)[] shores = { ("West lake shore", new(-1f, 0f)), ("South lake shore", new(0f, -1f)), ("East lake shore", new(1f, 0f)), ("North lake shore", new(0f, 1f)) };
        foreach (var (name, d) in shores)
        {
            Vector2 p = LakeCenter;
            for (int i = 0; i < 200 && terrain.HeightAt(p.X, p.Y) < WaterLevel + 0.35f; i++) p += d;
            Add(name, ValleyPlaceKind.LakeShore, p + d * 2f, 8f);
        }

        Add("Rock outcrop", ValleyPlaceKind.Outcrop, OutcropCenter, 12f);
        Add("Outcrop foot", ValleyPlaceKind.Outcrop, OutcropCenter + OutcropRampDirection * OutcropRadius * 2.4f, 10f);
        Add("Hill top", ValleyPlaceKind.HillTop, Hills[0].Center, 12f);
        Add("North hill", ValleyPlaceKind.HillTop, Hills[1].Center, 12f);
        Add("West shoulder", ValleyPlaceKind.HillTop, Hills[2].Center, 12f);
        return list;
    }
}
