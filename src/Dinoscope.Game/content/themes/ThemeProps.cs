/*
 * Places the instanced props of a theme and, where a set has a blocker radius, the colliders and
 * navigation circles that go with them. Build walks one jittered grid per prop set, rolls the dice
 * for a cell, then puts the spot through ground, loop, start and sight-line tests before adding an
 * instance. The terrain must already have its heights, since the ground tests and the placing read
 * them. Results leave through the scene objects under the parent and through the two lists passed
 * in, themeObjects and obstacles, which the world builder reads afterwards for the theme switch
 * and the navigation bake.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content.themes;

/// <summary>
/// Scatters a theme's prop sets over its ground on jittered grids, by each set's kind of ground, keeping
/// the runner loop, the level starts and the strips they look along clear. Ground cover is thinned by the
/// quality preset; what the player can bump into is always all there.
/// </summary>
internal static class ThemeProps
{
    public static void Build(Transform parent, ThemeRecord theme, ThemeTerrain terrain, List<LevelStart> starts, List<GameObject?> themeObjects, List<NavObstacleShape> obstacles)
    {
        var quality = QualitySettings.Current;
        var props = new GameObject("Props", parent);
        props.SetActive(false); // shown by the theme at creation
        themeObjects.Add(props);
        var colliders = new GameObject("Obstacles", parent);
        var solid = Material.Lit(theme.Title + " props", theme.Look.Props ?? Colors.White);
        var twoSided = Material.Lit(theme.Title + " foliage", theme.Look.Props ?? Colors.White);
        twoSided.DoubleSided = true;
        var glow = Material.Unlit(theme.Title + " glow", Colors.White);
        glow.DoubleSided = true;
        const float edge = ThemeTerrain.HalfSize - 4f;
        // Worked out once for the theme and tested for each blocking candidate below.
        var sightLines = SightLines(theme.Number);

        for (int setIndex = 0; setIndex < theme.Props.Count; setIndex++)
        {
            var set = theme.Props[setIndex];
            var go = new GameObject(set.Name, props.Transform);
            var ip = go.AddComponent<InstancedProps>();
            ip.Mesh = set.Mesh();
            if (set.Lod != null)
            {
                ip.LodMesh = set.Lod();
                ip.LodDistance = set.LodDistance;
            }
            // Glow wins over DoubleSided; the glow material is double-sided itself, so a set with
            // both flags loses nothing.
            ip.Material = set.Glow ? glow : set.DoubleSided ? twoSided : solid;
            // nothing shows through the fog's far end: drawing it there is waste
            ip.MaxDistance = MathF.Min(set.MaxDistance, theme.Look.FogEnd);
            ip.Thinnable = false;
            ip.CellSize = 32f;
            if (set.Tinted)
            {
                var tint = go.AddComponent<CheckInfraredtextures>();
                tint.Normalmaterialcolor = theme.Look.Props ?? Colors.White;
                tint.Infraredmaterialcolor = theme.Look.XrayProps;
                tint.Infraredemission = theme.Look.XrayPropsGlow;
            }
            // The seed depends on the theme number and the set's position in the list: theme 2,
            // set 3 gives 2000 + 111 + 5 = 2116. Reordering the sets of a theme therefore moves
            // their props.
            var rng = new ValleyRandom(theme.Number * 1000 + setIndex * 37 + 5);
            int index = 0;
            float jitter = set.Spacing * 0.45f;
            for (float gz = -edge; gz <= edge; gz += set.Spacing)
                for (float gx = -edge; gx <= edge; gx += set.Spacing)
                {
                    // The random values are drawn and the index counted before any test can skip
                    // the cell. A rejected cell thus uses up as much of the sequence as an
                    // accepted one, and a changed start, loop or quality preset doesn't reshuffle
                    // the props elsewhere.
                    float x = gx + rng.Range(-jitter, jitter), z = gz + rng.Range(-jitter, jitter);
                    float roll = rng.Next01(), yaw = rng.Range(0f, 360f), size = rng.Range(set.MinScale, set.MaxScale), stretch = rng.Range(0.9f, 1.15f);
                    index++;
                    float chance = set.Chance * (set.Clusters?.Invoke(x, z) ?? 1f);
                    // The roll is compared first, which spares most of the height lookups in Fits
                    // for thinly scattered sets.
                    if (roll >= chance || !Fits(set.Ground, terrain, x, z)) continue;
                    // Holds for ground cover too. A blocker of 0.5 must stay 5.5 m from the loop,
                    // a set without one 3.5 m.
                    if (terrain.DistanceToLoop(x, z) < 3.5f + set.Blocker * 4f) continue;
                    if (set.Blocker > 0f && (NearStart(starts, x, z, 9f) || InStartView(starts, x, z) || OnSightLine(sightLines, x, z, 3.5f + set.Blocker * size))) continue;
                    bool playable = MathF.Abs(x) < ValleyLayout.PlayableHalfSize && MathF.Abs(z) < ValleyLayout.PlayableHalfSize;
                    // Cover is thinned everywhere by PropDensity. Other sets are thinned by
                    // SceneryDensity, but only outside the playable square, so the blockers of
                    // such sets are the same on every preset.
                    if (set.Cover ? !ValleyBuilder.Keeps(index, quality.PropDensity) : !playable && !ValleyBuilder.Keeps(index, quality.SceneryDensity)) continue;
                    var at = terrain.Ground(x, z) - new Vector3(0f, set.Sink * size, 0f);
                    // Replaces the ground height and the sink; 3 cm above the level keeps the prop
                    // off the water plane itself.
                    if (set.OnWater && terrain.WaterLevel is float w) at.Y = w + 0.03f;
                    var scale = new Vector3(size, size * stretch, size);
                    ip.Add(at, MathX.Euler(0f, yaw, 0f), scale);
                    // Past the playable square a prop is only drawn, with neither collider nor
                    // obstacle.
                    if (set.Blocker <= 0f || !playable) continue;
                    var block = new GameObject(set.Name + " blocker", colliders.Transform);
                    block.Transform.Position = at;
                    var c = block.AddComponent<CapsuleCollider>();
                    // With a blocker of 0.5 and a size of 1.2 the collider is 0.65 m wide in
                    // radius and the navigation circle below 0.85 m, so paths keep a little
                    // farther out than the body that blocks.
                    c.Radius = set.Blocker * size + 0.05f;
                    c.Height = 6f * scale.Y;
                    c.Center = new Vector3(0f, 3f * scale.Y - 0.5f, 0f);
                    obstacles.Add(NavObstacleShape.Circle(x, z, set.Blocker * size + 0.25f));
                }
        }
    }

    private static bool Fits(PropGround ground, ThemeTerrain t, float x, float z)
    {
        // Depth is positive under water. Without water it is -1000, so Wet and Shallows accept
        // nothing and the other kinds are decided by slope alone. With water at 2.0 and ground at
        // 2.2 the depth is -0.2, which suits Flat and Wet but is too near the water for Dry.
        float slope = t.SlopeDegrees(x, z);
        float depth = t.WaterDepth(x, z);
        return ground switch
        {
            PropGround.Flat => slope < 14f && depth < -0.15f,
            PropGround.Slope => slope > 16f && slope < 48f && depth < 0f,
            PropGround.Dry => slope < 30f && depth < -0.25f,
            PropGround.Wet => slope < 20f && depth > -0.35f && depth < 0.15f,
            PropGround.Shallows => depth > 0.05f && depth < 0.5f,
            _ => slope < 40f,
        };
    }

    /// <summary>From each level's start to each of its creatures: the hunter's first look must not be blocked by a trunk.</summary>
    private static List<(Vector2 From, Vector2 To)> SightLines(int theme)
    {
        var lines = new List<(Vector2, Vector2)>();
        foreach (var r in LevelCatalogue.Shipped.Records)
        {
            if (r.Theme != theme) continue;
            Vector2 d = r.Start.LookAt - r.Start.At;
            // Measured from +Z toward +X, matching the sine and cosine that turn it back into a
            // direction. A start that looks at its own position counts as facing +Z.
            float yaw = d.LengthSquared() > 1e-6f ? MathF.Atan2(d.X, d.Y) : 0f;
            foreach (var c in r.Creatures)
            {
                if (c.Path != null) continue;
                // A start facing +Z with a creature at bearing 90 and distance 20 gives a line
                // ending 28 m away along +X.
                float a = yaw + c.Bearing * MathX.Deg2Rad;
                // a little past the spot, and round it, so the creature has room where it stands
                lines.Add((r.Start.At, r.Start.At + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (c.Distance + 8f)));
            }
        }
        return lines;
    }

    private static bool OnSightLine(List<(Vector2 From, Vector2 To)> lines, float x, float z, float clearance)
    {
        var p = new Vector2(x, z);
        foreach (var (a, b) in lines)
        {
            Vector2 ab = b - a;
            // Clamping t makes this the distance to the segment, not the endless line. With a
            // clearance of 4 the strip is 4 m to each side at the start, 7 m halfway and 10 m at
            // the far end.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-3f), 0f, 1f);
            // wider toward the far end, where the creature roams
            if (Vector2.Distance(p, a + ab * t) < clearance + 6f * t) return true;
        }
        return false;
    }

    private static bool NearStart(List<LevelStart> starts, float x, float z, float radius)
    {
        foreach (var l in starts)
            if (Vector2.DistanceSquared(l.At, new Vector2(x, z)) < radius * radius) return true;
        return false;
    }

    private static bool InStartView(List<LevelStart> starts, float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var l in starts)
        {
            Vector2 d = l.LookAt - l.At;
            float len = d.Length();
            if (len < 1e-3f) continue;
            d /= len;
            float along = Vector2.Dot(p - l.At, d);
            // The kept-clear view runs from 3 m behind the start to the look-at point, or to 60 m
            // if that is farther. It widens as it goes: 4 m to each side at the start, 10 m at 40
            // m out.
            if (along < -3f || along > MathF.Min(len, 60f)) continue;
            float across = MathF.Abs(Vector2.Dot(p - l.At, new Vector2(d.Y, -d.X)));
            if (across < 4f + along * 0.15f) return true;
        }
        return false;
    }
}
