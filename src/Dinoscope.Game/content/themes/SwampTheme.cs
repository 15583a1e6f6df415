/*
 * Defines theme 4, a swamp, through one record and the procedural meshes of its plants. The
 * terrain floor lies just under the shared water level, so low hills become islands and channels
 * become deeper water, and the props are sorted by how wet their ground is. Mangroves and
 * cypresses each come in a near and a far version from one Build method with a flag; the prop
 * entry names the far one as its Lod. Meshes wait in Lazy fields until a prop entry's lambda first
 * asks for them.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.valley;
using static Dinoscope.Game.content.themes.ThemeMeshKit;
using static Dinoscope.Game.content.valley.ValleyNoise;

namespace Dinoscope.Game.content.themes;

/// <summary>
/// "Theme4_new": a swamp of olive water and low hummocks cut by channels, with reeds, mangroves on their
/// arching roots and a grey-green mist. Every channel is shallow enough to wade.
/// </summary>
internal static class SwampTheme
{
    /// <summary>
    /// Tied closely to the terrain's Floor of 0.95: the two differ by only 0.05, so even a small
    /// change to either one floods or dries out wide stretches of ground.
    /// </summary>
    private const float Water = 1.0f;
    /// <summary>
    /// A lambda is needed to pass the flag, since the builder takes an argument. Near and far
    /// versions have their own Lazy, so asking for one does not build the other.
    /// </summary>
    private static readonly Lazy<Mesh> MangroveMesh = new(() => BuildMangrove(false));
    private static readonly Lazy<Mesh> CypressMesh = new(() => BuildCypress(false));
    private static readonly Lazy<Mesh> FarMangroveMesh = new(() => BuildMangrove(true));
    private static readonly Lazy<Mesh> FarCypressMesh = new(() => BuildCypress(true));
    private static readonly Lazy<Mesh> ReedsMesh = new(BuildReeds);
    private static readonly Lazy<Mesh> PadsMesh = new(BuildPads);
    private static readonly Lazy<Mesh> StumpMesh = new(BuildStump);

    /// <summary>
    /// Turns smooth noise with a scale of 30 units into a grove weight: noise of 0.3 or less gives
    /// 0, 0.6 or more gives 1, and 0.45 gives 0.5. Mangroves and cypresses both use it, so their
    /// groves fall in the same areas and differ by the ground each accepts.
    /// </summary>
    private static float Groves(float x, float z) => SmoothStep(0.3f, 0.6f, Value(x / 30f, z / 30f, 411));

    /// <summary>
    /// Three channels share the point (-20, 10), where the western one forks in two; move that
    /// point in all three or the water breaks up. Places copy feature positions by hand: East
    /// hummock is on the hill at (70, -40), and Main channel bank at (40, 36) lies about 8 units
    /// from the centre line of the channel running to (150, 60). WaterLevel must remain the Water
    /// constant if the surface is to follow it.
    /// </summary>
    public static ThemeRecord Record { get; } = new(
        Number: 4,
        Title: "Swamp",
        Look: new ThemeLook(
            SkyTop: Colors.Rgb(0.46f, 0.52f, 0.50f), SkyHorizon: Colors.Rgb(0.66f, 0.70f, 0.62f), SkyBottom: Colors.Rgb(0.42f, 0.46f, 0.38f),
            FogColor: Colors.Rgb(0.58f, 0.63f, 0.55f), FogStart: 25f, FogEnd: 175f,
            Ambient: Colors.Rgb(0.48f, 0.52f, 0.46f),
            SunPitch: 52f, SunYaw: 20f, SunColor: Colors.Rgb(0.92f, 0.94f, 0.80f), SunIntensity: 0.8f,
            XrayFogColor: Colors.Rgb(0.05f, 0.14f, 0.08f), XraySkyTint: Colors.Rgb(0.40f, 0.70f, 0.45f),
            XrayGround: Colors.Rgb(0.35f, 0.62f, 0.40f), XrayGroundEmission: Colors.Rgb(0.03f, 0.08f, 0.04f),
            XrayProps: Colors.Rgb(0.50f, 0.85f, 0.55f), XrayPropsGlow: Colors.Rgb(0.06f, 0.16f, 0.09f)),
        Terrain: new TerrainShape(Seed: 6607, Floor: 0.95f, Rolling: 0.75f, RollingScale: 40f, Detail: 0.25f, RimHeight: 16f, RimStart: 0.74f,
            Features: new GroundFeature[]
            {
                new(GroundFeatureKind.Channel, new Vector2(-160f, -40f), 7f, -1.2f, new Vector2(-20f, 10f)),
                new(GroundFeatureKind.Channel, new Vector2(-20f, 10f), 8f, -1.2f, new Vector2(150f, 60f)),
                new(GroundFeatureKind.Channel, new Vector2(-20f, 10f), 6f, -1.2f, new Vector2(30f, -150f)),
                new(GroundFeatureKind.Channel, new Vector2(-110f, 140f), 6f, -1.2f, new Vector2(-40f, 30f)),
                new(GroundFeatureKind.Hill, new Vector2(-60f, -70f), 18f, 1.8f),
                new(GroundFeatureKind.Hill, new Vector2(70f, -40f), 16f, 1.6f),
                new(GroundFeatureKind.Hill, new Vector2(40f, 100f), 18f, 1.8f),
                new(GroundFeatureKind.Hill, new Vector2(10f, -12f), 20f, 1.5f),   // the central hummock
                new(GroundFeatureKind.Hill, new Vector2(22f, 18f), 14f, 1.3f),
                new(GroundFeatureKind.Hill, new Vector2(-40f, 40f), 16f, 1.4f),
            },
            Palette: new GroundPalette(
                Low: Colors.Rgb(0.24f, 0.26f, 0.14f), GroundA: Colors.Rgb(0.44f, 0.48f, 0.22f), GroundB: Colors.Rgb(0.30f, 0.30f, 0.18f),
                Path: Colors.Rgb(0.38f, 0.34f, 0.22f), Steep: Colors.Rgb(0.32f, 0.30f, 0.22f),
                BandA: Colors.Rgb(0.34f, 0.34f, 0.28f), BandB: Colors.Rgb(0.40f, 0.40f, 0.32f), BandHeight: 5f, PatchScale: 18f)),
        WaterLevel: Water, WaterColor: Colors.Rgb(0.17f, 0.21f, 0.10f), WaterAlpha: 0.9f,
        Props: new PropSet[]
        {
            new("Mangroves", () => MangroveMesh.Value, 7f, 0.42f, PropGround.Wet, 0.8f, 1.3f, 0.5f, 220f, Clusters: Groves, Lod: () => FarMangroveMesh.Value),
            new("Swamp cypresses", () => CypressMesh.Value, 9f, 0.3f, PropGround.Dry, 0.8f, 1.3f, 0.4f, 235f, Clusters: Groves, Lod: () => FarCypressMesh.Value),
            new("Stumps", () => StumpMesh.Value, 14f, 0.16f, PropGround.Wet, 0.7f, 1.3f, 0.3f, 150f),
            new("Reeds", () => ReedsMesh.Value, 2.6f, 0.42f, PropGround.Wet, 0.7f, 1.4f, 0f, 65f, Cover: true, DoubleSided: true),
            new("Lily pads", () => PadsMesh.Value, 4f, 0.3f, PropGround.Shallows, 0.7f, 1.4f, 0f, 70f, Cover: true, DoubleSided: true, OnWater: true),
        },
        Ambience: new ThemeAmbience(Seed: 41, Wind: 0.3f, Birds: 0.4f, Insects: 0.8f),
        RunnerLoop: new Vector2[]
        {
            new(-60f, -30f), new(-50f, 10f), new(-20f, 40f), new(20f, 36f), new(60f, 20f), new(70f, -20f),
            new(40f, -50f), new(0f, -56f), new(-36f, -56f),
        },
        Places: new ThemePlace[]
        {
            new("Central hummock", ValleyPlaceKind.Meadow, new Vector2(10f, -10f), 24f),
            new("Main channel bank", ValleyPlaceKind.LakeShore, new Vector2(40f, 36f), 10f),
            new("South-west hummock", ValleyPlaceKind.HillTop, new Vector2(-60f, -70f), 12f),
            new("East hummock", ValleyPlaceKind.HillTop, new Vector2(70f, -40f), 12f),
        },
        Scouting: "SCOUTING THE SWAMP…",
        // flat water, reed clumps, a dead snag and the low crowns of mangroves
        Skyline: new Vector2[] { new(-1f, -0.62f), new(-0.9f, -0.6f), new(-0.86f, -0.42f), new(-0.8f, -0.3f), new(-0.72f, -0.26f), new(-0.64f, -0.3f), new(-0.58f, -0.4f), new(-0.55f, -0.58f), new(-0.5f, -0.6f), new(-0.48f, -0.38f), new(-0.46f, -0.6f), new(-0.43f, -0.32f), new(-0.41f, -0.6f), new(-0.38f, -0.44f), new(-0.36f, -0.62f), new(-0.1f, -0.62f), new(-0.06f, -0.56f), new(-0.03f, 0.0f), new(-0.02f, 0.08f), new(0.01f, 0.02f), new(0.03f, 0.12f), new(0.05f, -0.3f), new(0.08f, -0.56f), new(0.12f, -0.6f), new(0.22f, -0.58f), new(0.26f, -0.3f), new(0.3f, -0.12f), new(0.38f, -0.02f), new(0.46f, 0.0f), new(0.54f, -0.06f), new(0.6f, -0.2f), new(0.64f, -0.4f), new(0.68f, -0.58f), new(0.76f, -0.6f), new(0.78f, -0.4f), new(0.8f, -0.6f), new(0.83f, -0.34f), new(0.85f, -0.6f), new(1f, -0.62f) });

    // roots arching out of the water under two crowns; from afar four plain roots and a plainer trunk
    private static Mesh BuildMangrove(bool far)
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.33f, 0.28f, 0.22f);
        // The joint of the tree: roots go down from here and the trunk goes up, so moving it
        // shifts both without opening a gap.
        Vector3 hub = new(0, 1.6f, 0);
        // The counts are repeated as the divisors 4 and 7 in the angles below; change both, or the
        // roots will bunch up on one side.
        int roots = far ? 4 : 7;
        for (int i = 0; i < roots; i++)
        {
            if (far)
            {
                float fa = i * MathF.Tau / 4f + 0.4f;
                // One straight limb replaces the two of a near root. It ends 2.0 out, within the
                // near roots' range of 1.9 to 2.5, and at the same depth of 0.3 under the origin.
                Limb(b, hub, new Vector3(MathF.Sin(fa), 0, MathF.Cos(fa)) * 2.0f + new Vector3(0, -0.3f, 0), 0.1f, 0.07f, 3);
                continue;
            }
            // Roots are about 51 degrees apart, with odd ones turned a further 0.2 radians to
            // break the symmetry.
            float a = i * MathF.Tau / 7f + 0.2f * (i % 2);
            Vector3 d = new(MathF.Sin(a), 0, MathF.Cos(a));
            // The knee is 1.0 out and 0.3 above the hub, at height 1.9, so the root climbs before
            // it falls; that rise makes the arch.
            Vector3 knee = hub + d * 1.0f + new Vector3(0, 0.3f, 0);
            // Foot distance cycles through 1.9, 2.2 and 2.5. Ending at y = -0.3 keeps the tips
            // buried when the ground under the tree is uneven.
            Vector3 foot = d * (1.9f + 0.3f * (i % 3)) + new Vector3(0, -0.3f, 0);
            Limb(b, hub, knee, 0.1f, 0.08f, 4);
            Limb(b, knee, foot, 0.08f, 0.06f, 4);
        }
        Limb(b, hub, new Vector3(0.2f, 4.2f, 0), 0.22f, 0.12f, far ? 3 : 5);
        b.Color = Colors.Rgb(0.22f, 0.32f, 0.14f);
        // Both versions share the crowns unchanged, because the crowns make up most of the outline
        // and a difference would show when the far mesh takes over.
        Blob(b, new Vector3(0.2f, 4.9f, 0), new Vector3(2.3f, 1.6f, 2.1f), 0.3f, 81);
        b.Color = Colors.Rgb(0.28f, 0.38f, 0.16f);
        Blob(b, new Vector3(-0.9f, 4.3f, 0.8f), new Vector3(1.5f, 0.8f, 1.4f), 0.28f, 82);
        return Finish(b, far ? "Mangrove (far)" : "Mangrove", 0.1f, 83);
    }

    // a tall cypress with a flared foot and grey moss hanging from its crown; from afar, fewer sides and no moss
    private static Mesh BuildCypress(bool far)
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.38f, 0.32f, 0.26f);
        // The flared foot narrows from 0.9 to 0.35 at height 1.2, exactly where the trunk starts
        // with the same 0.35, so no step shows at the joint.
        Limb(b, new Vector3(0, -0.3f, 0), new Vector3(0, 1.2f, 0), 0.9f, 0.35f, far ? 4 : 7);
        Limb(b, new Vector3(0, 1.2f, 0), new Vector3(0.2f, 8f, 0), 0.35f, 0.15f, far ? 3 : 6);
        b.Color = Colors.Rgb(0.26f, 0.34f, 0.18f);
        Blob(b, new Vector3(0.2f, 8.4f, 0), new Vector3(2.4f, 1.4f, 2.2f), 0.3f, 91);
        if (!far)
        {
            b.Color = Colors.Rgb(0.55f, 0.58f, 0.50f);
            for (int i = 0; i < 6; i++)
            {
                // Six steps of 1.05 radians come to 6.3, almost exactly one full turn, so the moss
                // is spaced evenly round the crown.
                float a = i * 1.05f;
                // The added 0.2 centres the ring on the crown, which is at x = 0.2. Radii of 1.8
                // and 1.6 stay inside the crown's 2.4 and 2.2, so the strips seem to hang from
                // within the leaves.
                Vector3 top = new(MathF.Sin(a) * 1.8f + 0.2f, 7.6f, MathF.Cos(a) * 1.6f);
                // A strip is 0.4 wide at the top, 0.1 at the bottom and 1.6 long, so it ends at
                // height 6.0.
                b.QuadFacing(top + new Vector3(-0.2f, 0, 0), top + new Vector3(0.2f, 0, 0), top + new Vector3(0.05f, -1.6f, 0), top + new Vector3(-0.05f, -1.6f, 0), new Vector3(MathF.Sin(a), 0, MathF.Cos(a)));
            }
        }
        return Finish(b, far ? "Swamp cypress (far)" : "Swamp cypress", 0.1f, 92);
    }

    private static Mesh BuildReeds()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 9; i++)
        {
            // Steps of 2.4 radians, about 137.5 degrees, scatter the nine stalks without lining
            // them up in rows, while the radius cycles from 0.1 to 0.25.
            float a = i * 2.4f, r = 0.1f + 0.05f * (i % 4);
            Vector3 root = new(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            // Stalks 0, 3 and 6 are the straw-coloured ones. The same i % 3 test gives them the
            // shortest length, 1.5, and a seed head, so the three traits go together.
            b.Color = i % 3 == 0 ? Colors.Rgb(0.52f, 0.50f, 0.28f) : Colors.Rgb(0.34f, 0.42f, 0.18f);
            Blade(b, root, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), 0.035f, 1.5f + 0.3f * (i % 3), 0.25f);
            if (i % 3 == 0)
            {
                // a brown seed head
                b.Color = Colors.Rgb(0.36f, 0.24f, 0.14f);
                // The head spans heights 1.2 to 1.45, just under the 1.5 length of these stalks. A
                // longer stalk would need it moved up.
                b.Cylinder(root + new Vector3(0, 1.2f, 0), 0.04f, 0.25f, 4);
            }
        }
        return b.ToMesh("Reeds");
    }

    private static Mesh BuildPads()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            // The first pad is at the centre; the others are 0.5 and 1.0 out, and pads grow from
            // 0.3 to 0.46 in radius.
            float a = i * 2.1f, r = 0.5f * i;
            Vector3 c = new(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            b.Color = i == 1 ? Colors.Rgb(0.30f, 0.48f, 0.18f) : Colors.Rgb(0.24f, 0.40f, 0.14f);
            float rad = 0.3f + 0.08f * i;
            // Drawing seven of eight 45-degree slices leaves open the wedge from 315 to 360
            // degrees, the notch of a lily pad. A limit of 8 would close it.
            for (int s = 0; s < 7; s++)
            {
                float a0 = s * MathF.Tau / 8f, a1 = (s + 1) * MathF.Tau / 8f;
                b.TriangleFacing(c, c + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * rad, c + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * rad, MathX.Up);
            }
        }
        return b.ToMesh("Lily pads");
    }

    private static Mesh BuildStump()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.30f, 0.26f, 0.22f);
        Limb(b, new Vector3(0, -0.4f, 0), new Vector3(0, 1.4f, 0), 0.5f, 0.35f, 6);
        // The broken spike starts at 1.2, inside the trunk that ends at 1.4, so its base is
        // hidden.
        Limb(b, new Vector3(0, 1.2f, 0), new Vector3(0.2f, 2.4f, 0.1f), 0.22f, 0.05f, 4);
        return Finish(b, "Stump", 0.1f, 93);
    }
}
