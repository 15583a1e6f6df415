/*
 * Describes theme 2, a dry canyon, as one static record of plain data, and builds the low-poly
 * meshes its props use. ThemeCatalog puts the record in its list, where lookups match on Number
 * and then read the title, skyline or scouting line. Prop entries carry lambdas instead of meshes,
 * so reading the record builds no geometry; the first call of a lambda runs the matching Build
 * method through a Lazy. Each Build method sets the builder's Color before it adds a part, because
 * the colour is state that the parts after it pick up, and lets Finish turn the result into a
 * mesh.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.valley;
using static Dinoscope.Game.content.themes.ThemeMeshKit;

namespace Dinoscope.Game.content.themes;

/// <summary>"Theme2_new": a dry canyon of ochre and rust under a low sun, mesas standing on a sandy floor, few trees.</summary>
internal static class CanyonTheme
{
    /// <summary>
    /// A Lazy runs its builder on the first read of Value and hands back that same Mesh from then
    /// on, so a later edit to the mesh shows in every prop that uses it.
    /// </summary>
    private static readonly Lazy<Mesh> JuniperMesh = new(BuildJuniper);
    private static readonly Lazy<Mesh> DeadTreeMesh = new(BuildDeadTree);
    private static readonly Lazy<Mesh> HoodooMesh = new(BuildHoodoo);
    private static readonly Lazy<Mesh> SageMesh = new(BuildSage);
    private static readonly Lazy<Mesh> RockMesh = new(BuildRock);

    /// <summary>
    /// ThemeCatalog.Find returns the first record with a matching Number, so the number must be
    /// unique. Some Places repeat Features coordinates by hand: South knoll sits on the hill at (0,
    /// -40), and West mesa foot at (-40, 42) is about 34 units from the mesa centre at (-60, 70).
    /// Moving a feature means moving its place too. Skyline needs at least two points, ordered left
    /// to right, because Silhouette drops a quad from each neighbouring pair to y = -1.
    /// </summary>
    public static ThemeRecord Record { get; } = new(
        Number: 2,
        Title: "Canyon",
        Look: new ThemeLook(
            SkyTop: Colors.Rgb(0.36f, 0.55f, 0.80f), SkyHorizon: Colors.Rgb(0.96f, 0.82f, 0.62f), SkyBottom: Colors.Rgb(0.80f, 0.62f, 0.44f),
            // heat haze: a warm, pale distance that swallows the far walls
            FogColor: Colors.Rgb(0.93f, 0.80f, 0.63f), FogStart: 60f, FogEnd: 260f,
            Ambient: Colors.Rgb(0.50f, 0.42f, 0.38f),
            // a low evening sun rakes across the floor
            SunPitch: 19f, SunYaw: 160f, SunColor: Colors.Rgb(1f, 0.80f, 0.58f), SunIntensity: 1.25f,
            XrayFogColor: Colors.Rgb(0.20f, 0.08f, 0.04f), XraySkyTint: Colors.Rgb(0.72f, 0.40f, 0.22f),
            XrayGround: Colors.Rgb(0.95f, 0.55f, 0.30f), XrayGroundEmission: Colors.Rgb(0.22f, 0.10f, 0.05f),
            XrayProps: Colors.Rgb(0.85f, 0.50f, 0.28f), XrayPropsGlow: Colors.Rgb(0.20f, 0.11f, 0.06f)),
        Terrain: new TerrainShape(Seed: 5519, Floor: 2f, Rolling: 1.6f, RollingScale: 90f, Detail: 0.5f, RimHeight: 46f, RimStart: 0.66f,
            Features: new GroundFeature[]
            {
                new(GroundFeatureKind.Mesa, new Vector2(-60f, 70f), 26f, 22f),
                new(GroundFeatureKind.Mesa, new Vector2(74f, 84f), 20f, 27f),
                new(GroundFeatureKind.Mesa, new Vector2(96f, -44f), 24f, 18f),
                new(GroundFeatureKind.Mesa, new Vector2(-102f, -70f), 18f, 24f),
                new(GroundFeatureKind.Mesa, new Vector2(12f, 124f), 14f, 30f),
                new(GroundFeatureKind.Mesa, new Vector2(-20f, -124f), 16f, 20f),
                new(GroundFeatureKind.Hill, new Vector2(0f, -40f), 24f, 4f),
                new(GroundFeatureKind.Channel, new Vector2(-150f, 10f), 9f, -1.6f, new Vector2(150f, -10f)), // a dry wash
            },
            Palette: new GroundPalette(
                Low: Colors.Rgb(0.70f, 0.55f, 0.40f), GroundA: Colors.Rgb(0.84f, 0.64f, 0.42f), GroundB: Colors.Rgb(0.78f, 0.52f, 0.33f),
                Path: Colors.Rgb(0.90f, 0.76f, 0.56f), Steep: Colors.Rgb(0.66f, 0.36f, 0.22f),
                BandA: Colors.Rgb(0.72f, 0.38f, 0.22f), BandB: Colors.Rgb(0.88f, 0.62f, 0.40f), BandHeight: 4.5f, PatchScale: 30f),
            Shadow: 0.5f),
        WaterLevel: null, WaterColor: Colors.White, WaterAlpha: 0f,
        Props: new PropSet[]
        {
            new("Junipers", () => JuniperMesh.Value, 9f, 0.10f, PropGround.Flat, 0.8f, 1.3f, 0.28f, 235f),
            new("Dead trees", () => DeadTreeMesh.Value, 16f, 0.08f, PropGround.Flat, 0.8f, 1.2f, 0.2f, 200f),
            new("Hoodoos", () => HoodooMesh.Value, 14f, 0.12f, PropGround.Dry, 0.8f, 1.6f, 0.9f, 235f),
            new("Rocks", () => RockMesh.Value, 8f, 0.16f, PropGround.Slope, 0.5f, 2.2f, 0f, 180f, Sink: 0.3f),
            new("Sagebrush", () => SageMesh.Value, 4.5f, 0.22f, PropGround.Flat, 0.6f, 1.2f, 0f, 110f, Cover: true),
        },
        Ambience: new ThemeAmbience(Seed: 23, Wind: 0.9f, Birds: 0.1f, Insects: 0.25f),
        RunnerLoop: new Vector2[]
        {
            new(-40f, 10f), new(-20f, 30f), new(10f, 36f), new(40f, 26f), new(54f, 4f), new(46f, -20f),
            new(22f, -32f), new(-10f, -22f), new(-34f, -14f),
        },
        Places: new ThemePlace[]
        {
            new("Canyon floor", ValleyPlaceKind.Meadow, new Vector2(0f, 0f), 34f),
            new("Dry wash", ValleyPlaceKind.LakeShore, new Vector2(-60f, 6f), 14f),
            new("West mesa foot", ValleyPlaceKind.Outcrop, new Vector2(-40f, 42f), 12f),
            new("East mesa foot", ValleyPlaceKind.Outcrop, new Vector2(70f, -30f), 12f),
            new("South knoll", ValleyPlaceKind.HillTop, new Vector2(0f, -40f), 12f),
        },
        Scouting: "SCOUTING THE CANYON…",
        // flat-topped mesas over their scree and a lone butte
        Skyline: new Vector2[] { new(-1f, -0.5f), new(-0.96f, -0.48f), new(-0.9f, -0.36f), new(-0.86f, -0.06f), new(-0.8f, -0.03f), new(-0.64f, -0.04f), new(-0.58f, -0.08f), new(-0.55f, -0.3f), new(-0.46f, -0.42f), new(-0.4f, -0.36f), new(-0.36f, -0.1f), new(-0.33f, 0.22f), new(-0.3f, 0.26f), new(-0.22f, 0.25f), new(-0.2f, 0.2f), new(-0.17f, -0.1f), new(-0.12f, -0.38f), new(0.0f, -0.5f), new(0.14f, -0.52f), new(0.22f, -0.4f), new(0.27f, -0.12f), new(0.32f, -0.08f), new(0.5f, -0.1f), new(0.66f, -0.07f), new(0.71f, -0.12f), new(0.75f, -0.3f), new(0.8f, -0.33f), new(0.84f, -0.22f), new(0.9f, -0.2f), new(0.93f, -0.38f), new(1f, -0.48f) });

    // a squat, twisted trunk with dark flat crowns
    private static Mesh BuildJuniper()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.40f, 0.28f, 0.20f);
        // The trunk starts 0.2 below the mesh origin, so its foot reaches under ground level. It
        // ends at (0.3, 1.6, 0.1), the point where both forks begin; move all three together or
        // the tree comes apart.
        Limb(b, new Vector3(0, -0.2f, 0), new Vector3(0.3f, 1.6f, 0.1f), 0.28f, 0.16f);
        Limb(b, new Vector3(0.3f, 1.6f, 0.1f), new Vector3(-0.4f, 2.8f, 0.2f), 0.16f, 0.08f);
        Limb(b, new Vector3(0.3f, 1.6f, 0.1f), new Vector3(1.2f, 2.4f, -0.3f), 0.12f, 0.06f);
        b.Color = Colors.Rgb(0.30f, 0.38f, 0.22f);
        // Each crown is centred 0.2 above the tip of its limb: 2.8 becomes 3.0 here, and 2.4
        // becomes 2.6 for the other fork.
        Blob(b, new Vector3(-0.4f, 3.0f, 0.2f), new Vector3(1.3f, 0.7f, 1.2f), 0.25f, 3);
        b.Color = Colors.Rgb(0.36f, 0.42f, 0.25f);
        Blob(b, new Vector3(1.2f, 2.6f, -0.3f), new Vector3(1.0f, 0.55f, 0.9f), 0.25f, 4);
        return Finish(b, "Juniper", 0.1f, 21);
    }

    // sun-bleached, leafless
    private static Mesh BuildDeadTree()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.78f, 0.70f, 0.60f);
        Limb(b, new Vector3(0, -0.2f, 0), new Vector3(0.2f, 3.2f, 0), 0.22f, 0.1f);
        // The branch has to start inside the leaning trunk to look attached. At height 2.2 the
        // trunk's axis is at x = 0.14, so a start at x = 0.2 is only 0.06 off centre.
        Limb(b, new Vector3(0.2f, 2.2f, 0), new Vector3(1.5f, 3.6f, 0.4f), 0.09f, 0.03f, 4);
        Limb(b, new Vector3(0.2f, 2.8f, 0), new Vector3(-1.2f, 4.2f, -0.3f), 0.08f, 0.03f, 4);
        Limb(b, new Vector3(0.2f, 3.2f, 0), new Vector3(0.5f, 4.8f, 0.8f), 0.07f, 0.02f, 4);
        return Finish(b, "Dead tree", 0.08f, 22);
    }

    // a stack of weathered stones, darker at the cap
    private static Mesh BuildHoodoo()
    {
        var b = new MeshBuilder();
        // One colour per stone, bottom to top; the loop below indexes this array up to 3, so its
        // length and the loop count must change together.
        Vector4[] bands = { Colors.Rgb(0.74f, 0.42f, 0.25f), Colors.Rgb(0.86f, 0.62f, 0.42f), Colors.Rgb(0.70f, 0.38f, 0.22f), Colors.Rgb(0.48f, 0.30f, 0.22f) };
        float y = 0f;
        for (int i = 0; i < 4; i++)
        {
            // Stones narrow by 0.22 a step, but the last gets 0.45 back as an overhanging cap: r
            // runs 1.2, 0.98, 0.76, 0.99, while h runs 1.3, 1.2, 1.1, 1.0.
            float r = 1.2f - i * 0.22f + (i == 3 ? 0.45f : 0f), h = 1.3f - i * 0.1f;
            b.Color = bands[i];
            // Odd stones shift 0.1 along X so the stack is not perfectly straight. The centres
            // come out at heights 0.65, 1.835, 2.925 and 3.92.
            Blob(b, new Vector3(0.1f * (i % 2), y + h * 0.5f, 0), new Vector3(r, h * 0.62f, r * 0.9f), 0.2f, 30 + i);
            // Advancing by 95% of the height lets each stone bite into the one below and leaves no
            // gap between them.
            y += h * 0.95f;
        }
        return Finish(b, "Hoodoo", 0.1f, 23);
    }

    private static Mesh BuildSage()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.56f, 0.58f, 0.44f);
        Blob(b, new Vector3(0, 0.3f, 0), new Vector3(0.7f, 0.42f, 0.6f), 0.3f, 41);
        b.Color = Colors.Rgb(0.64f, 0.62f, 0.46f);
        // The smaller, lighter clump is 0.5 away from the first on the ground (0.4 and 0.3 along
        // the axes), close enough for the two to merge into one bush.
        Blob(b, new Vector3(0.4f, 0.25f, 0.3f), new Vector3(0.45f, 0.3f, 0.4f), 0.3f, 42);
        return Finish(b, "Sagebrush", 0.12f, 24);
    }

    private static Mesh BuildRock()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.68f, 0.40f, 0.26f);
        // Centred on the origin, the stone already has its lower half under ground level, before
        // the Sink of 0.3 that its prop set asks for.
        b.Icosphere(Vector3.Zero, 1f, 1, 0.24f, 51);
        return Finish(b, "Canyon rock", 0.1f, 25);
    }
}
