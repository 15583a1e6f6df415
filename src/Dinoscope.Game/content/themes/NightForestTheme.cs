/*
 * Defines theme 3, a pine forest at night: its record, its prop meshes and the moving fireflies.
 * Meshes are built on first use, when a prop entry's lambda reads the matching Lazy. The record
 * also names AddFireflies as its Extras hook; given the world's parts, it creates a Fireflies
 * component, chooses the cloud centres and calls Build. Build fixes a home point and a phase for
 * each mote, and Update then moves the motes round those homes from the game time alone. Until
 * Build has run, the component holds empty arrays and Update does nothing.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.Timing;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.level;
using static Dinoscope.Game.content.themes.ThemeMeshKit;
using static Dinoscope.Game.content.valley.ValleyNoise;

namespace Dinoscope.Game.content.themes;

/// <summary>
/// "Theme3_new": a pine forest at night, deep blue-black under a cold moon, lit by fireflies and glowing
/// fungi; in the X-ray view the forest turns bright, which is what the lens is for here.
/// </summary>
internal static class NightForestTheme
{
    private static readonly Lazy<Mesh> PineMesh = new(BuildPine);
    /// <summary>
    /// A separate Lazy for the distant pine, which the Pines entry names as its Lod, so each
    /// version is built only when it is first asked for.
    /// </summary>
    private static readonly Lazy<Mesh> FarPineMesh = new(BuildFarPine);
    private static readonly Lazy<Mesh> SnagMesh = new(BuildSnag);
    private static readonly Lazy<Mesh> FernMesh = new(BuildFern);
    private static readonly Lazy<Mesh> MushroomMesh = new(BuildMushrooms);
    private static readonly Lazy<Mesh> RockMesh = new(BuildRock);

    // stands of trees with open glades between them
    private static float Stands(float x, float z) => SmoothStep(0.35f, 0.6f, Value(x / 38f, z / 38f, 313) * 0.8f + Value(x / 11f, z / 11f, 317) * 0.2f);

    /// <summary>
    /// Pines, ferns and fungi all take Stands as their Clusters function, so the same glades thin
    /// out all three; changing its thresholds shifts them together. Stands blends coarse noise (38
    /// units, weight 0.8) with fine noise (11 units, weight 0.2): a blend of 0.35 or less gives 0,
    /// 0.6 or more gives 1, and 0.475 gives 0.5. West hill and South hill repeat the centres of two
    /// Hill features and have to follow them if they move.
    /// </summary>
    public static ThemeRecord Record { get; } = new(
        Number: 3,
        Title: "Night forest",
        Look: new ThemeLook(
            SkyTop: Colors.Rgb(0.01f, 0.02f, 0.06f), SkyHorizon: Colors.Rgb(0.08f, 0.12f, 0.22f), SkyBottom: Colors.Rgb(0.03f, 0.05f, 0.08f),
            FogColor: Colors.Rgb(0.05f, 0.08f, 0.14f), FogStart: 30f, FogEnd: 190f,
            Ambient: Colors.Rgb(0.16f, 0.20f, 0.32f),
            SunPitch: 38f, SunYaw: 120f, SunColor: Colors.Rgb(0.62f, 0.72f, 0.95f), SunIntensity: 0.55f,
            // the lens turns the night into a glowing world of heat and bone
            XrayFogColor: Colors.Rgb(0.04f, 0.30f, 0.34f), XraySkyTint: new Vector4(4f, 9f, 8f, 1f),
            XrayGround: Colors.Rgb(0.55f, 1.0f, 0.90f), XrayGroundEmission: Colors.Rgb(0.16f, 0.42f, 0.40f),
            XrayProps: Colors.Rgb(0.6f, 1f, 0.9f), Props: Colors.Rgb(0.38f, 0.40f, 0.48f), XrayPropsGlow: Colors.Rgb(0.10f, 0.34f, 0.30f)),
        Terrain: new TerrainShape(Seed: 8123, Floor: 3f, Rolling: 4.5f, RollingScale: 80f, Detail: 0.8f, RimHeight: 34f, RimStart: 0.7f,
            Features: new GroundFeature[]
            {
                new(GroundFeatureKind.Hill, new Vector2(-80f, 80f), 30f, 12f),
                new(GroundFeatureKind.Hill, new Vector2(90f, 60f), 26f, 9f),
                new(GroundFeatureKind.Hill, new Vector2(60f, -90f), 28f, 10f),
                new(GroundFeatureKind.Hill, new Vector2(-100f, -60f), 22f, 7f),
            },
            Palette: new GroundPalette(
                Low: Colors.Rgb(0.10f, 0.14f, 0.14f), GroundA: Colors.Rgb(0.15f, 0.22f, 0.20f), GroundB: Colors.Rgb(0.20f, 0.20f, 0.17f),
                Path: Colors.Rgb(0.26f, 0.25f, 0.22f), Steep: Colors.Rgb(0.24f, 0.24f, 0.26f),
                BandA: Colors.Rgb(0.26f, 0.27f, 0.30f), BandB: Colors.Rgb(0.30f, 0.31f, 0.34f), BandHeight: 6f, PatchScale: 24f),
            Shadow: 0.35f),
        WaterLevel: null, WaterColor: Colors.White, WaterAlpha: 0f,
        Props: new PropSet[]
        {
            new("Pines", () => PineMesh.Value, 5.8f, 0.72f, PropGround.Anywhere, 0.85f, 1.4f, 0.3f, 170f, Clusters: Stands, Lod: () => FarPineMesh.Value),
            new("Snags", () => SnagMesh.Value, 18f, 0.15f, PropGround.Flat, 0.8f, 1.2f, 0.25f, 180f),
            new("Mossy rocks", () => RockMesh.Value, 10f, 0.12f, PropGround.Anywhere, 0.5f, 1.6f, 0f, 160f, Sink: 0.3f),
            new("Ferns", () => FernMesh.Value, 3.6f, 0.35f, PropGround.Flat, 0.7f, 1.3f, 0f, 60f, Cover: true, DoubleSided: true, Clusters: Stands),
            new("Glowing fungi", () => MushroomMesh.Value, 7f, 0.22f, PropGround.Flat, 0.8f, 1.4f, 0f, 90f, Cover: true, Tinted: false, Glow: true, Clusters: Stands),
        },
        Ambience: new ThemeAmbience(Seed: 31, Wind: 0.25f, Birds: 0.05f, Insects: 0.9f),
        RunnerLoop: new Vector2[]
        {
            new(-46f, 0f), new(-36f, 30f), new(-6f, 44f), new(26f, 34f), new(44f, 8f), new(38f, -24f),
            new(10f, -40f), new(-24f, -34f),
        },
        Places: new ThemePlace[]
        {
            new("Moonlit glade", ValleyPlaceKind.Meadow, new Vector2(0f, 0f), 28f),
            new("North stand edge", ValleyPlaceKind.ForestEdge, new Vector2(-10f, 56f), 10f),
            new("West hill", ValleyPlaceKind.HillTop, new Vector2(-80f, 80f), 12f),
            new("South hill", ValleyPlaceKind.HillTop, new Vector2(60f, -90f), 12f),
        },
        Extras: AddFireflies,
        Scouting: "SCOUTING THE FOREST…",
        // a ragged line of tall pines
        Skyline: new Vector2[] { new(-1f, -0.48f), new(-0.92f, -0.08f), new(-0.84f, -0.44f), new(-0.76f, 0.16f), new(-0.66f, -0.42f), new(-0.56f, -0.04f), new(-0.48f, -0.44f), new(-0.38f, 0.32f), new(-0.26f, -0.4f), new(-0.16f, 0.02f), new(-0.08f, -0.42f), new(0.04f, 0.22f), new(0.16f, -0.4f), new(0.26f, -0.02f), new(0.34f, -0.44f), new(0.46f, 0.36f), new(0.58f, -0.4f), new(0.68f, -0.06f), new(0.76f, -0.44f), new(0.86f, 0.12f), new(0.96f, -0.42f), new(1f, -0.3f) });

    /// <summary>
    /// Hung on the record as Extras. The swarm gets its size here, once, so a later change of
    /// quality does not resize it.
    /// </summary>
    private static void AddFireflies(ThemeWorldParts parts)
    {
        var go = new GameObject("Fireflies", parts.Root);
        var swarm = go.AddComponent<Fireflies>();
        var starts = ThemeWorld.StartsOf(parts.Theme.Number);
        // clouds of them round each start's view and over the glade
        var centres = new List<Vector2> { Vector2.Zero };
        // Each cloud centre lies 35% of the way from a start to the point it looks at, so motes
        // fill the opening view: a start at (0, 0) looking at (20, 0) gives (7, 0).
        foreach (var s in starts) centres.Add(Vector2.Lerp(s.At, s.LookAt, 0.35f));
        // The count is per centre, so the total grows with the starts: two starts plus the glade
        // give 3 × 26 = 78 motes at a prop density of 0.6 or more, and 42 below it.
        swarm.Build(parts.Terrain, centres, QualitySettings.Current.PropDensity >= 0.6f ? 26 : 14);
        parts.ThemeObjects.Add(go);
    }

    // a tall, narrow pine of four tiers in near-black green
    private static Mesh BuildPine()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.45f, 0.33f, 0.26f);
        Limb(b, new Vector3(0, -0.3f, 0), new Vector3(0, 9f, 0), 0.3f, 0.08f, 6);
        for (int i = 0; i < 4; i++)
        {
            // Tier bases rise 2.2, 4.1, 6.0, 7.9 while radii shrink 2.3, 1.85, 1.4, 0.95. With
            // heights 3.1, 2.8, 2.5 and 2.2, each tier starts below the tip of the one under it,
            // and the top tip at 10.1 hides the trunk's end at 9.
            float y = 2.2f + i * 1.9f, r = 2.3f - i * 0.45f;
            b.Color = Colors.Rgb(0.20f + i * 0.03f, 0.40f + i * 0.04f, 0.36f + i * 0.04f);
            b.Cone(new Vector3(0, y, 0), r, 3.1f - i * 0.3f, 7);
        }
        return Finish(b, "Night pine", 0.12f, 61);
    }

    // the same outline from afar: two tiers, fewer sides, no trunk above the skirt
    private static Mesh BuildFarPine()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.45f, 0.33f, 0.26f);
        Limb(b, new Vector3(0, -0.3f, 0), new Vector3(0, 2.6f, 0), 0.3f, 0.22f, 3);
        b.Color = Colors.Rgb(0.22f, 0.42f, 0.38f);
        // Base height 2.2 and radius 2.3 equal the near pine's lowest tier, and the upper cone's
        // tip at 9.9 is close to its 10.1. Keep them matched, or the tree changes shape when the
        // versions swap.
        b.Cone(new Vector3(0, 2.2f, 0), 2.3f, 5.2f, 5);
        b.Color = Colors.Rgb(0.27f, 0.49f, 0.45f);
        b.Cone(new Vector3(0, 5.6f, 0), 1.5f, 4.3f, 5);
        return Finish(b, "Night pine (far)", 0.12f, 61);
    }

    private static Mesh BuildSnag()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.62f, 0.58f, 0.56f);
        Limb(b, new Vector3(0, -0.2f, 0), new Vector3(0.1f, 5.5f, 0.1f), 0.32f, 0.12f);
        Limb(b, new Vector3(0.1f, 3.5f, 0.1f), new Vector3(1.4f, 4.6f, 0), 0.1f, 0.03f, 4);
        Limb(b, new Vector3(0.1f, 4.4f, 0.1f), new Vector3(-1.1f, 5.4f, 0.5f), 0.08f, 0.03f, 4);
        return Finish(b, "Snag", 0.08f, 62);
    }

    private static Mesh BuildFern()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            // Six blades spaced 60 degrees apart, the whole fan turned by 0.3 radians; odd ones
            // get a slightly brighter green so neighbours can be told apart.
            float a = i * MathF.Tau / 6f + 0.3f;
            b.Color = Colors.Rgb(0.24f, 0.55f + 0.06f * (i % 2), 0.38f);
            Blade(b, Vector3.Zero, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), 0.14f, 0.45f, 0.75f);
        }
        return b.ToMesh("Fern");
    }

    // a ring of small caps that glow a cold green-blue
    private static Mesh BuildMushrooms()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            // Angle and radius grow together, so the caps follow a widening spiral at radii 0.15,
            // 0.27, 0.39 and 0.51. The last angle, 5.1 radians, is still short of a full turn.
            float a = i * 1.7f, r = 0.15f + 0.12f * i;
            Vector3 at = new(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            float h = 0.12f + 0.05f * (i % 3);
            b.Color = Colors.Rgb(0.30f, 0.55f, 0.50f);
            b.Cylinder(at, 0.02f, h, 4);
            b.Color = i % 2 == 0 ? Colors.Rgb(0.40f, 1.0f, 0.80f) : Colors.Rgb(0.35f, 0.80f, 1.0f);
            // The cap's base sits at stem height h, so the two stay joined as h cycles through
            // 0.12, 0.17 and 0.22.
            b.Cone(at + new Vector3(0, h, 0), 0.09f + 0.02f * i, 0.07f, 6);
        }
        return b.ToMesh("Glowing fungi");
    }

    private static Mesh BuildRock()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.55f, 0.58f, 0.62f);
        b.Icosphere(Vector3.Zero, 1f, 1, 0.22f, 71);
        var m = Finish(b, "Mossy rock", 0.1f, 63);
        // Moss is painted after Finish because it needs the finished mesh's normals. Vertices
        // whose normal has Y above 0.6, within about 53 degrees of straight up, turn green; the
        // rest keep the stone colour.
        var cols = m.Colors;
        var nrm = m.Normals;
        for (int i = 0; i < cols.Length; i++)
            if (nrm[i].Y > 0.6f) cols[i] = Colors.Rgb(0.30f, 0.52f, 0.38f);
        // Assigning the array back means the new colours reach the mesh even if the getter did not
        // hand out its own storage.
        m.Colors = cols;
        return m;
    }
}

/// <summary>
/// Fireflies drifting over the night forest's ground: small unlit motes, each wandering round its own
/// home point and blinking. One cloud drawn in one batch; nothing is made per frame.
/// </summary>
public sealed class Fireflies : Behaviour
{
    public const float MoteSize = 0.11f;
    public const float NearFadeStart = 1.2f, NearFadeEnd = 4f, MaxScreenShare = 0.009f;

    private MoteCloud? _cloud;
    /// <summary>
    /// Runs parallel to _phases and to the cloud's slots: index i is the same mote in all three.
    /// Build sizes them together, and they must stay equal in length.
    /// </summary>
    private Vector3[] _homes = Array.Empty<Vector3>();
    private float[] _phases = Array.Empty<float>();
    /// <summary>
    /// Static, so all swarms share one material, made by the first Build.
    /// </summary>
    private static Material? _material;

    public int Count => _homes.Length;
    public MoteCloud? Cloud => _cloud;

    /// <summary>
    /// Call it once per component, since each call adds another MoteCloud. With no centres n is 0,
    /// and the loop with its division by perCentre never runs.
    /// </summary>
    internal void Build(ThemeTerrain terrain, List<Vector2> centres, int perCentre)
    {
        _material ??= new Material("Firefly", ShaderKind.Unlit) { Color = Colors.Rgb(0.85f, 1f, 0.45f), DoubleSided = true };
        int n = centres.Count * perCentre;
        _homes = new Vector3[n];
        _phases = new float[n];
        _cloud = GameObject.AddComponent<MoteCloud>();
        _cloud.SharedMaterial = _material;
        // a mote drifting past the eye, or seen through the scope, stays a pinpoint and never a big diamond
        _cloud.NearFadeStart = NearFadeStart;
        _cloud.NearFadeEnd = NearFadeEnd;
        _cloud.MaxScreenShare = MaxScreenShare;
        _cloud.Resize(n);
        // The fixed seed gives the same swarm for the same inputs. Each mote draws angle, radius,
        // height and phase in that order; an extra draw would move the motes that follow.
        var rng = new ValleyRandom(977);
        for (int i = 0; i < n; i++)
        {
            // Integer division hands out the motes in blocks: with 26 per centre, 0 to 25 go to
            // the first centre and 26 to 51 to the second.
            var c = centres[i / perCentre];
            // The square root spreads motes evenly over the disc instead of crowding its middle: a
            // draw of 0.25 gives radius 19, half of 38, which encloses a quarter of the area.
            float a = rng.Range(0f, MathF.Tau), r = MathF.Sqrt(rng.Next01()) * 38f;
            float x = c.X + MathF.Cos(a) * r, z = c.Y + MathF.Sin(a) * r;
            _homes[i] = terrain.Ground(x, z) + new Vector3(0f, rng.Range(0.6f, 2.6f), 0f);
            _phases[i] = rng.Range(0f, 100f);
            _cloud.Set(i, _homes[i], MoteSize);
        }
    }

    public override void Update()
    {
        if (_cloud == null) return;
        float t = GameTime.Time;
        for (int i = 0; i < _homes.Length; i++)
        {
            float p = _phases[i];
            // Position depends only on time and phase, so frame rate cannot change the path.
            // Different speeds and phase factors keep the axes out of step. The vertical swing is
            // 0.5 and homes are at least 0.6 up, so a mote stays 0.1 or more above the ground at
            // its home.
            var off = new Vector3(MathF.Sin(t * 0.37f + p) * 1.6f, MathF.Sin(t * 0.61f + p * 1.7f) * 0.5f, MathF.Cos(t * 0.29f + p * 0.6f) * 1.6f);
            // each blinks: out for a part of its cycle
            float blink = MathF.Sin(t * 1.3f + p * 3.1f);
            // A dark mote is set to size 0 and keeps its slot, so indices never shift. The sine is
            // above -0.4 for about 63% of each cycle, roughly 3 of 4.8 time units.
            _cloud.Set(i, _homes[i] + off, blink > -0.4f ? MoteSize : 0f);
        }
    }
}
