/*
 * Builds a self-contained demo scene in code and animates it with three small behaviours. Open
 * registers the scene if needed and loads it, which leads to Build; Build sets up the environment,
 * terrain, props, creatures and cameras, then applies the look named by an environment variable
 * and adds the HUD. The static Height function ties it together: terrain samples, props, walkers
 * and the orbiting camera all ask it for the ground, so nothing needs a collision query. Creature
 * parts are found again by name, and the minimap camera and its HUD image meet through a shared
 * texture key.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;
using Camera = Dinoscope.Engine.Rendering.Camera;
using EMaterial = Dinoscope.Engine.Rendering.Material;
using EMesh = Dinoscope.Engine.Rendering.Mesh;

namespace Dinoscope.Game.content;

/// <summary>
/// The renderer's test bed: a hilly valley with a lake, instanced trees and rocks, fog and sky, walking
/// low-poly creatures, a trail, a minimap camera drawing into a texture, and a small HUD. Opened with
/// DINOSCOPE_SHOWCASE=1; DINOSCOPE_SHOWCASE_LOOK=xray|infrared|dof|quality1|quality4|guns switches looks.
/// </summary>
public static class ShowcaseScene
{
    public const string SceneName = "RendererShowcase";
    /// <summary>
    /// The map camera's render texture and the HUD's RawImage are linked only by this key, so both
    /// must go on using the constant.
    /// </summary>
    public const string MinimapKey = "showcase:minimap";
    /// <summary>
    /// 97 samples a side make 96 cells, and 96 cells of 3 units make a terrain 288 units wide. Keep
    /// the cell count a multiple of ChunkCells (24) so that the chunks divide it evenly, four to a
    /// side.
    /// </summary>
    private const int Samples = 97;
    private const float Cell = 3f;

    public static void Open(World world)
    {
        // Registering only when the name is unknown lets Open be called repeatedly.
        if (!world.Scenes.Exists(SceneName)) world.Scenes.Register(SceneName, Build);
        world.Scenes.LoadSceneImmediate(SceneName);
    }

    /// <summary>
    /// Gives the ground height at a world position as a pure function of x and z. The terrain mesh
    /// only samples it every 3 units, so between samples the drawn ground can differ a little from
    /// the value returned here.
    /// </summary>
    public static float Height(float x, float z)
    {
        // rolling hills, a ridge around the edge, and a lake bowl near the middle
        float h = 6f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f)
                + 3f * MathF.Sin(x * 0.055f + 1.3f) * MathF.Sin(z * 0.047f + 0.4f)
                + 1.2f * MathF.Sin(x * 0.13f + z * 0.11f);
        // The ridge starts 95 units from the origin and climbs 0.35 per unit: at 115 units it adds
        // 7.
        float r = new Vector2(x, z).Length();
        h += MathF.Max(0f, r - 95f) * 0.35f;
        // The bowl is 7 deep at (25, 30) and fades linearly to nothing 38 units out. At its centre
        // the sum comes to about -0.25, below the water surface at 0.6. Moving the bowl means
        // moving the Lake object in Build too.
        float lake = new Vector2(x - 25f, z - 30f).Length();
        h -= 7f * MathF.Max(0f, 1f - lake / 38f);
        return h + 2.5f;
    }

    public static void Build(Scene scene)
    {
        // An unset variable becomes an empty string, which matches no look below and so gives the
        // standard scene with its HUD.
        string look = Environment.GetEnvironmentVariable("DINOSCOPE_SHOWCASE_LOOK") ?? "";
        var env = RenderScene.Current.Environment;
        env.Fog = true;
        env.FogColor = Colors.Rgb(0.70f, 0.79f, 0.84f);
        env.FogStartDistance = 50f;
        env.FogEndDistance = 240f;
        env.AmbientLight = Colors.Rgb(0.50f, 0.55f, 0.62f);
        env.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.75f, 0.45f));
        env.Skybox = EMaterial.Sky("Sky", Colors.Rgb(0.25f, 0.47f, 0.82f), Colors.Rgb(0.74f, 0.83f, 0.90f), Colors.Rgb(0.45f, 0.47f, 0.42f));

        // terrain centred on the origin
        var terrainGo = new GameObject("Terrain");
        var terrain = terrainGo.AddComponent<TerrainRenderer>();
        var heights = new float[Samples * Samples];
        // Half the terrain's width, 96 * 3 / 2 = 144. It is subtracted from the sample positions
        // and used for the origin, so that array indices and world coordinates agree and Height
        // can be called with world positions.
        float half = (Samples - 1) * Cell * 0.5f;
        for (int z = 0; z < Samples; z++)
            for (int x = 0; x < Samples; x++)
                heights[x + z * Samples] = Height(x * Cell - half, z * Cell - half);
        // Must match the offset used when sampling above, or props and walkers would no longer
        // stand on the drawn ground.
        terrain.Origin = new Vector3(-half, 0, -half);
        terrain.SetHeights(heights, Samples, Samples, Cell);
        terrain.ChunkCells = 24;
        terrain.MaterialTemplate = new EMaterial("Ground");

        var waterGo = new GameObject("Lake");
        // x and z repeat the centre of the bowl in Height, and y is the water level. The 90 by 90
        // sheet is wider than the bowl's 76 unit diameter, so its edges lie beyond the bowl.
        waterGo.Transform.Position = new Vector3(25f, 0.6f, 30f);
        var water = waterGo.AddComponent<WaterRenderer>();
        water.Size = new Vector2(90f, 90f);
        water.Cells = 20;

        // trees and rocks
        var rng = new Random(7);
        var trees = new GameObject("Trees").AddComponent<InstancedProps>();
        trees.Mesh = TreeMesh();
        trees.Material = new EMaterial("Tree");
        var rocks = new GameObject("Rocks").AddComponent<InstancedProps>();
        rocks.Mesh = RockMesh();
        rocks.Material = new EMaterial("Rock");
        int placed = 0, tries = 0;
        // The cap on tries ends the loop even if suitable spots are rare, in which case fewer than
        // 300 trees stand. Rejected spots count as tries but not as placed.
        while (placed < 300 && tries++ < 5000)
        {
            float x = (float)(rng.NextDouble() * 260 - 130), z = (float)(rng.NextDouble() * 260 - 130);
            float y = Height(x, z);
            // Trees stay out of the lake and off its shore (water level 0.6, limit 1.4), and out
            // of a circle of 14 units around (0, 10). That clearing holds the see-through creature
            // and the point the camera circles.
            if (y < 1.4f || new Vector2(x, z - 10f).Length() < 14f) continue;
            float s = 0.8f + (float)rng.NextDouble() * 0.7f;
            // The base is sunk by 0.2 so that the trunk does not float on a slope. Width scales
            // from 0.8 to 1.5, and height varies by a further factor of 0.9 to 1.2.
            trees.Add(new Vector3(x, y - 0.2f, z), MathX.Euler(0, (float)rng.NextDouble() * 360f, 0), new Vector3(s, s * (0.9f + (float)rng.NextDouble() * 0.3f), s));
            placed++;
        }
        // Rocks draw from the same seeded generator after the trees, so any change to the number
        // of draws in the tree loop also moves every rock. They have no height test and may lie
        // under water.
        for (int i = 0; i < 120; i++)
        {
            float x = (float)(rng.NextDouble() * 260 - 130), z = (float)(rng.NextDouble() * 260 - 130);
            float s = 0.5f + (float)rng.NextDouble() * 1.6f;
            rocks.Add(new Vector3(x, Height(x, z) - 0.1f, z), MathX.Euler((float)rng.NextDouble() * 30f, (float)rng.NextDouble() * 360f, 0), new Vector3(s, s * 0.7f, s));
        }

        // creatures
        var trailMat = new EMaterial("PathTrail", ShaderKind.Additive) { Color = Colors.Rgb(1f, 0.85f, 0.3f, 0.9f) };
        trailMat.MainTexture = Texture2D.Chevrons(64, 32, Colors.White);
        for (int i = 0; i < 4; i++)
        {
            var body = Colors.Rgb(0.35f + 0.12f * i, 0.45f - 0.05f * i, 0.25f + 0.03f * i);
            // The first creature is the largest at 1.4 and the only one with a trail; the others
            // get 0.95, 1.1 and 1.25.
            var dino = Creature($"Creature{i}", body, i == 0 ? 1.4f : 0.8f + 0.15f * i);
            var walker = dino.AddComponent<ShowcaseWalker>();
            // Centres step 14 units along x and alternate between z = -5 and z = 4. Y stays 0
            // because the walker takes its height from the terrain.
            walker.Center = new Vector3(-15f + 14f * i, 0, -5f + 9f * (i % 2));
            walker.Radius = 10f + 4f * i;
            walker.Speed = 0.25f + 0.05f * i;
            // A different phase for each creature keeps both their places on the circle and their
            // strides out of step.
            walker.Phase = i * 1.7f;
            if (i == 0)
            {
                var trail = dino.AddComponent<TrailRenderer>();
                trail.Time = 4f;
                trail.StartWidth = 1.2f;
                trail.EndWidth = 0.2f;
                trail.MinVertexDistance = 0.5f;
                trail.SharedMaterial = trailMat;
                trailMat.MainTextureScale = new Vector2(8f, 1f);
            }
        }

        // a see-through beast: rim glow with organs inside
        var ghost = Creature("XRayCreature", Colors.Rgb(0.3f, 0.9f, 1f), 1.1f, EMaterial.XRay("XRayBody", Colors.Rgb(0.35f, 0.85f, 1f, 0.8f), 2.2f));
        // This creature has no walker, so its height is taken from the terrain once, here.
        ghost.Transform.Position = new Vector3(6f, Height(6f, 14f), 14f);
        ghost.Transform.Rotation = MathX.Euler(0, -120f, 0);
        var heart = new MeshBuilder { Color = Colors.Rgb(1f, 0.15f, 0.2f) };
        heart.Icosphere(Vector3.Zero, 0.45f, 1);
        var heartMat = EMaterial.Unlit("Heart", Colors.White);
        heartMat.EmissionColor = Colors.Rgb(0.5f, 0.05f, 0.05f);
        // Hanging the heart under the torso makes it follow the creature's position, turn and
        // scale. The offset keeps the 0.45 sphere inside the torso box, and the lookup relies on
        // the part name given in Creature.
        MeshRenderer.Create("Heart", heart.ToMesh("heart"), heartMat, ghost.Transform.FindDeep("Torso")).Transform.LocalPosition = new Vector3(0, -0.1f, 0.5f);

        // cameras
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 400f;
        cam.NearClipPlane = 0.3f;
        var orbit = camGo.AddComponent<ShowcaseOrbit>();
        // The orbit behaviour sets the camera's position and rotation, so neither is set here.
        orbit.Target = new Vector3(0, 4f, 8f);

        var mapGo = new GameObject("MapCamera");
        mapGo.Transform.Position = new Vector3(0, 120f, 0);
        // Pitched 90 degrees to look straight down. From 120 units up, a 60 degree view covers
        // about 139 units at height 0, so the map shows the middle of the 288 unit terrain and not
        // its edges.
        mapGo.Transform.Rotation = MathX.Euler(90f, 0, 0);
        var map = mapGo.AddComponent<Camera>();
        map.FieldOfView = 60f;
        map.FarClipPlane = 300f;
        map.ClearFlags = CameraClearFlags.SolidColor;
        map.BackgroundColor = Colors.Rgb(0.1f, 0.15f, 0.1f);
        map.TargetTexture = new RenderTexture(256, 256, MinimapKey);
        map.Depth = -1;

        // Runs after the cameras, skybox and creatures exist, because the cases change them. An
        // unknown value falls through and leaves the standard look.
        switch (look)
        {
            case "xray": cam.ColorAdjust.Enabled = true; cam.ColorAdjust.UseXRayLook(); env.Skybox.SetColor(EMaterial.TintProperty, Colors.Rgb(0.4f, 0.8f, 0.9f)); break;
            case "infrared": cam.ColorAdjust.Enabled = true; cam.ColorAdjust.UseInfraredLook(); break;
            case "dof":
                cam.DepthOfField.Enabled = true;
                cam.DepthOfField.Focus = ghost.Transform;
                cam.DepthOfField.FocalSize = 6f;
                cam.DepthOfField.Aperture = 1f;
                break;
            case "quality1": QualitySettings.SetQualityLevel(1); break;
            case "quality4": QualitySettings.SetQualityLevel(4); break;
            // The orbit has to be switched off here, or its LateUpdate would overwrite the fixed
            // camera pose that GunRack sets.
            case "guns": orbit.Enabled = false; GunRack(camGo.Transform); break;
        }

        if (look != "nohud") BuildHud();
    }

    /// <summary>Every gun of the catalogue side on, in rows of six against the sky, to compare outlines.</summary>
    private static void GunRack(Transform camera)
    {
        // At height 60 the view is clear of the ground, whose highest possible point on this
        // terrain is below 51.
        camera.Position = new Vector3(0f, 60f, -5.6f);
        camera.Rotation = Quaternion.Identity;
        for (int i = 0; i < guns.GunCatalogue.Count; i++)
        {
            var gun = guns.GunFactory.BuildModel(i);
            // Column is the remainder and row the quotient of six: gun 7 lands in column 1, row 1,
            // at x = -2.43 and y = 60.6. Columns run from -4.05 to 4.05, centred on the camera.
            int col = i % 6, row = i / 6;
            gun.Transform.Position = new Vector3(-4.05f + col * 1.62f, 61.2f - row * 0.6f, 0f);
            gun.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        }
    }

    /// <summary>
    /// Each Place call names a corner as its anchor, (0, 1) being top left and (1, 0) bottom right,
    /// and the signs of the offset then point inward from that corner.
    /// </summary>
    private static void BuildHud()
    {
        var canvas = UIFactory.CreateCanvas("HUD", 10);
        var title = UIFactory.CreateText("Title", canvas.Transform, "Dinoscope renderer showcase", 30, TextAnchor.UpperLeft);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(24, -20), new Vector2(700, 44));
        var stats = UIFactory.CreateText("Stats", canvas.Transform, "", 20, TextAnchor.UpperLeft);
        stats.RectTransform.Place(new Vector2(0, 1), new Vector2(24, -64), new Vector2(900, 30));
        // The label starts empty and this behaviour fills it. It must sit on the same object as
        // the Text, which it looks up with GetComponent.
        stats.GameObject.AddComponent<ShowcaseStatsLabel>();

        var gauge = UIFactory.CreateImage("LensGauge", canvas.Transform, UIColor.Rgba(90, 220, 255), Sprite.Circle());
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillAmount = 0.65f;
        gauge.RectTransform.Place(new Vector2(1, 0), new Vector2(-200, 40), new Vector2(110, 110));

        var fire = UIFactory.CreateButton("Fire", canvas.Transform, "FIRE", Sprite.RoundedRect(18f), UIColor.Rgba(200, 60, 50, 230));
        RectTransform.Of(fire.GameObject).Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(130, 70));
        var zoom = UIFactory.CreateButton("Zoom", canvas.Transform, "ZOOM", Sprite.RoundedRect(18f), UIColor.Rgba(40, 40, 50, 200));
        RectTransform.Of(zoom.GameObject).Place(new Vector2(1, 0), new Vector2(-40, 130), new Vector2(130, 60));

        var mapFrame = UIFactory.CreateImage("MapFrame", canvas.Transform, UIColor.Rgba(20, 25, 20, 220), Sprite.RoundedRect(10f));
        mapFrame.RectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(212, 212));
        var mapGo = new GameObject("Minimap", mapFrame.Transform);
        // An inset of 6 on each side leaves a 200 by 200 map inside the 212 frame, whose border
        // stays visible.
        RectTransform.Of(mapGo).Stretch(6, 6, 6, 6);
        var raw = mapGo.AddComponent<RawImage>();
        raw.TextureKey = MinimapKey;
    }

    private static EMesh TreeMesh()
    {
        // The builder's colour applies to the shapes added after it is set, so each assignment
        // must come before its shape. The parts overlap in height, which leaves no gap between
        // trunk and foliage.
        var b = new MeshBuilder { Color = Colors.Rgb(0.42f, 0.29f, 0.18f) };
        b.Cylinder(Vector3.Zero, 0.25f, 2.2f, 5);
        b.Color = Colors.Rgb(0.16f, 0.40f, 0.20f);
        b.Cone(new Vector3(0, 1.6f, 0), 2.0f, 3.4f, 7);
        b.Color = Colors.Rgb(0.20f, 0.48f, 0.22f);
        b.Cone(new Vector3(0, 3.4f, 0), 1.5f, 3.0f, 7);
        return b.ToMesh("tree");
    }

    private static EMesh RockMesh()
    {
        var b = new MeshBuilder { Color = Colors.Rgb(0.50f, 0.48f, 0.45f) };
        // The fixed seed gives the same dented shape on each run. All rocks share this one mesh
        // and differ only by the scale and rotation of their instance.
        b.Icosphere(Vector3.Zero, 1f, 0, jitter: 0.25f, seed: 3);
        return b.ToMesh("rock");
    }

    /// <summary>A low-poly two-legged creature: parts under bones, as the game's creatures are built.</summary>
    public static GameObject Creature(string name, Vector4 color, float scale, EMaterial? material = null)
    {
        // Part names matter: ShowcaseWalker looks up "LegL", "LegR", "Tail0" and "Neck", and Build
        // looks up "Torso". Renaming a walker's part here would leave it motionless.
        var root = new GameObject(name);
        root.Transform.LocalScale = new Vector3(scale);
        // Without a given material each creature gets its own; a given one is shared by all its
        // parts.
        var mat = material ?? new EMaterial(name + " skin");
        Vector4 belly = Colors.Lerp(color, Colors.Rgb(0.9f, 0.85f, 0.7f), 0.5f);
        var torso = Part("Torso", root.Transform, new Vector3(0, 2.2f, 0), b =>
        {
            b.Color = color; b.Box(Vector3.Zero, new Vector3(1.3f, 1.3f, 2.4f));
            b.Color = belly; b.Box(new Vector3(0, -0.55f, 0.1f), new Vector3(1.1f, 0.3f, 2.0f));
        }, mat);
        var neck = Part("Neck", torso, new Vector3(0, 0.5f, 1.2f), b => { b.Color = color; b.Box(new Vector3(0, 0.4f, 0.3f), new Vector3(0.7f, 1.1f, 0.8f)); }, mat);
        // This resting tilt is repeated in ShowcaseWalker, which replaces the neck's rotation each
        // frame; change both together.
        neck.LocalRotation = MathX.Euler(-25f, 0, 0);
        Part("Head", neck, new Vector3(0, 1.0f, 0.5f), b =>
        {
            b.Color = color; b.Box(new Vector3(0, 0, 0.4f), new Vector3(0.8f, 0.7f, 1.4f));
            b.Color = Colors.Rgb(0.95f, 0.95f, 0.85f); b.Box(new Vector3(0, -0.3f, 0.7f), new Vector3(0.7f, 0.15f, 0.8f));
            b.Color = Colors.Rgb(0.1f, 0.05f, 0.0f); b.Box(new Vector3(0.41f, 0.15f, 0.5f), new Vector3(0.05f, 0.12f, 0.12f));
            b.Box(new Vector3(-0.41f, 0.15f, 0.5f), new Vector3(0.05f, 0.12f, 0.12f));
        }, mat);
        // Each tail piece becomes the parent of the next, so turning "Tail0" swings the whole
        // tail.
        var tail = torso;
        float size = 1f;
        for (int i = 0; i < 3; i++)
        {
            float s = size;
            // The later offsets keep the pieces joined. For the second, s = 0.72 puts the joint
            // about 1.07 behind the previous one, inside the first box, which reaches 1.15 back.
            tail = Part($"Tail{i}", tail, i == 0 ? new Vector3(0, 0.1f, -1.2f) : new Vector3(0, 0, -1.1f * (s + 0.25f)), b =>
            {
                b.Color = color;
                b.Box(new Vector3(0, 0, -0.55f * s), new Vector3(0.8f * s, 0.8f * s, 1.2f * s));
            }, mat);
            size *= 0.72f;
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // The box hangs below the part's origin, so the origin acts as the hip and a rotation
            // swings the leg from its top. Side -1 gives the left leg and 1 the right.
            var thigh = Part(side < 0 ? "LegL" : "LegR", torso, new Vector3(0.55f * side, -0.3f, -0.2f), b =>
            {
                b.Color = color; b.Box(new Vector3(0, -0.55f, 0), new Vector3(0.45f, 1.2f, 0.65f));
            }, mat);
            Part("Shin", thigh, new Vector3(0, -1.1f, 0), b =>
            {
                b.Color = Colors.Scale(color, 0.85f); b.Box(new Vector3(0, -0.4f, 0.1f), new Vector3(0.35f, 0.9f, 0.4f));
                // Unscaled, the sole lies at 2.2 - 0.3 - 1.1 - 0.925 = -0.125, slightly below the
                // creature's origin, so the feet press into the ground.
                b.Color = Colors.Rgb(0.25f, 0.22f, 0.18f); b.Box(new Vector3(0, -0.85f, 0.25f), new Vector3(0.45f, 0.15f, 0.7f));
            }, mat);
        }
        return root;
    }

    /// <summary>
    /// Runs the shape callback at once on a fresh builder and turns the result into a child
    /// renderer. Coordinates in the callback are relative to the joint at localPos, and the
    /// returned transform serves as parent for further parts.
    /// </summary>
    private static Transform Part(string name, Transform parent, Vector3 localPos, Action<MeshBuilder> shape, EMaterial mat)
    {
        var b = new MeshBuilder();
        shape(b);
        var r = MeshRenderer.Create(name, b.ToMesh(name), mat, parent);
        r.Transform.LocalPosition = localPos;
        return r.Transform;
    }
}

/// <summary>Walks a creature in a circle over the showcase terrain, swinging its legs and tail.</summary>
public sealed class ShowcaseWalker : Behaviour
{
    public Vector3 Center;
    public float Radius = 10f;
    /// <summary>
    /// In radians per second along the circle, so a larger Radius at the same Speed means faster
    /// travel over the ground.
    /// </summary>
    public float Speed = 0.3f;
    public float Phase;
    private Transform? _legL, _legR, _tail, _neck;

    public override void Start()
    {
        // The parts are looked up once and kept. A creature lacking one of them still walks, since
        // Update skips whatever is null.
        _legL = Transform.FindDeep("LegL");
        _legR = Transform.FindDeep("LegR");
        _tail = Transform.FindDeep("Tail0");
        _neck = Transform.FindDeep("Neck");
    }

    public override void Update()
    {
        // The pose is computed from absolute time and not added up frame by frame, so it does not
        // drift with the frame rate.
        float t = GameTime.Time * Speed + Phase;
        float x = Center.X + MathF.Cos(t) * Radius, z = Center.Z + MathF.Sin(t) * Radius;
        Transform.Position = new Vector3(x, ShowcaseScene.Height(x, z) - 0.1f, z);
        // The derivative of the circle position, already of unit length. At t = 0 the creature is
        // at +X from the centre and faces +Z, along its path.
        Vector3 dir = new(-MathF.Sin(t), 0, MathF.Cos(t));
        Transform.Rotation = MathX.LookRotation(dir);
        // Swings between -28 and 28 degrees about once a second, independent of Speed. The legs
        // take opposite signs so that they alternate.
        float step = MathF.Sin(GameTime.Time * 6f + Phase) * 28f;
        if (_legL != null) _legL.LocalRotation = MathX.Euler(step, 0, 0);
        if (_legR != null) _legR.LocalRotation = MathX.Euler(-step, 0, 0);
        if (_tail != null) _tail.LocalRotation = MathX.Euler(0, MathF.Sin(GameTime.Time * 3f + Phase) * 12f, 0);
        // The assignment replaces the whole rotation, so the resting tilt of -25 has to be
        // included before the nod of 4 degrees.
        if (_neck != null) _neck.LocalRotation = MathX.Euler(-25f + MathF.Sin(GameTime.Time * 6f + Phase) * 4f, 0, 0);
    }
}

/// <summary>Swings the showcase camera slowly around a point.</summary>
public sealed class ShowcaseOrbit : Behaviour
{
    public Vector3 Target;
    public float Distance = 34f;
    public float Height = 11f;

    public override void LateUpdate()
    {
        // In degrees: starts at 200 and advances 4 a second, a full circle in 90 seconds.
        float a = 200f + GameTime.Time * 4f;
        Vector3 p = Target + new Vector3(MathF.Sin(a * MathX.Deg2Rad) * Distance, Height, MathF.Cos(a * MathX.Deg2Rad) * Distance);
        // Keeps the camera at least 3 units above the ground. With the showcase target it normally
        // flies at 4 + 11 = 15, so it is lifted only where the terrain rises above 12.
        float ground = ShowcaseScene.Height(p.X, p.Z) + 3f;
        if (p.Y < ground) p.Y = ground;
        Transform.Position = p;
        Transform.LookAt(Target);
    }
}

/// <summary>Shows the renderer's last-frame figures on the HUD.</summary>
public sealed class ShowcaseStatsLabel : Behaviour
{
    private Text? _text;
    private bool _shown;
    private int _quality = -1;

    public override void Start() => _text = GetComponent<Text>();

    public override void Update()
    {
        var s = RenderStats.Last;
        // a new label allocates a string: show the figures once, and again when the preset changes
        int q = QualitySettings.GetQualityLevel();
        // Waits until a frame with triangles has been counted, then writes only when nothing has
        // been shown yet or the quality level differs from the one last shown.
        if (_text == null || s.Triangles == 0 || (_shown && q == _quality)) return;
        _shown = true;
        _quality = q;
        _text.Value = $"{s.Triangles / 1000.0:F1}K triangles, {s.DrawCalls} draw calls, quality {QualitySettings.Current.Name}";
    }
}
