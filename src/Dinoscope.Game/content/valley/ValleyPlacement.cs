using System.Numerics;
using static Dinoscope.Game.content.valley.ValleyLayout;

namespace Dinoscope.Game.content.valley;

internal enum PropKind { Conifer, Broadleaf, Poplar, RockA, RockB, RockC, Boulder, Bush, Grass, Flowers, Log, StandingStone }

/// <summary>One placed prop: where it stands, how it is turned and scaled.</summary>
internal readonly record struct PropPlacement(PropKind Kind, Vector3 Position, float Yaw, Vector3 Scale)
{
    public System.Numerics.Quaternion Rotation => Dinoscope.Engine.Core.MathX.Euler(0f, Yaw, 0f);
}

/// <summary>
/// Where the props go, by rule: forests in clusters and up the ridges, single trees in the meadows, rocks
/// on slopes and round the outcrop, bushes on forest edges and the shore, grass and flowers in the open.
/// Nothing stands in the lake, on steep ground, on the runners' loop or at a level's start.
/// Computed once per process.
/// </summary>
internal static class ValleyPlacement
{
    private static readonly Lazy<PropPlacement[]> All = new(Place);

    public static IReadOnlyList<PropPlacement> Props => All.Value;

    private static readonly Lazy<Dinoscope.Game.level.LevelStart[]> Starts = new(() =>
    {
        var list = new List<Dinoscope.Game.level.LevelStart>();
        foreach (var r in Dinoscope.Game.level.LevelCatalogue.Shipped.Records)
            if (r.Theme == ValleyBuilder.Theme) list.Add(r.Start);
        return list.ToArray();
    });

    private static bool NearStart(float x, float z, float radius)
    {
        foreach (var l in Starts.Value)
            if (Vector2.DistanceSquared(l.At, new Vector2(x, z)) < radius * radius) return true;
        return false;
    }

    /// <summary>True in the strip a level's start looks along (kept free of trees and rocks).</summary>
    private static bool InStartView(float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var l in Starts.Value)
        {
            Vector2 d = l.LookAt - l.At;
            float len = d.Length();
            if (len < 1e-3f) continue;
            d /= len;
            float along = Vector2.Dot(p - l.At, d);
            if (along < -3f || along > MathF.Min(len, 45f)) continue;
            float across = MathF.Abs(Vector2.Dot(p - l.At, new Vector2(d.Y, -d.X)));
            if (across < 3f + along * 0.12f) return true;
        }
        return false;
    }

    /// <summary>True inside the square the player can reach.</summary>
    public static bool Playable(float x, float z) => MathF.Abs(x) < PlayableHalfSize && MathF.Abs(z) < PlayableHalfSize;

    private static PropPlacement[] Place()
    {
        var t = ValleyTerrain.Shared;
        var list = new List<PropPlacement>(6000);
        var rng = new ValleyRandom(90210);
        const float edge = HalfSize - 4f;

        // trees, on a jittered grid
        const float treeStep = 4.6f;
        for (float gz = -edge; gz <= edge; gz += treeStep)
            for (float gx = -edge; gx <= edge; gx += treeStep)
            {
                float x = gx + rng.Range(-1.9f, 1.9f), z = gz + rng.Range(-1.9f, 1.9f);
                float roll = rng.Next01();
                float density = ValleyTerrain.ForestDensity(x, z, out var forest);
                float meadow = ValleyTerrain.MeadowWeight(x, z);
                // a few lone trees stand in the open
                float p = density * (1f - meadow) * 0.78f + 0.012f * (1f - meadow * 0.6f);
                if (roll >= p) continue;
                if (t.LakeParam(x, z) < 1.22f || t.SlopeDegrees(x, z) > 30f) continue;
                if (ValleyTerrain.DistanceToLoop(x, z) < 4.5f || NearStart(x, z, 9f) || InStartView(x, z)) continue;
                float pick = rng.Next01();
                PropKind kind = forest switch
                {
                    ForestKind.Conifer => pick < 0.86f ? PropKind.Conifer : PropKind.Poplar,
                    ForestKind.Broadleaf => pick < 0.7f ? PropKind.Broadleaf : PropKind.Poplar,
                    _ => pick < 0.45f ? PropKind.Conifer : pick < 0.85f ? PropKind.Broadleaf : PropKind.Poplar,
                };
                if (density < 0.05f) kind = pick < 0.7f ? PropKind.Broadleaf : PropKind.Poplar; // lone meadow trees
                float s = rng.Range(0.75f, 1.3f);
                float sy = s * rng.Range(0.9f, 1.15f);
                list.Add(new(kind, t.Ground(x, z), rng.Range(0f, 360f), new Vector3(s, sy, s)));
            }

        // rocks: on slopes, up the ridges, thick round the outcrop; a scatter everywhere
        const float rockStep = 8f;
        for (float gz = -edge; gz <= edge; gz += rockStep)
            for (float gx = -edge; gx <= edge; gx += rockStep)
            {
                float x = gx + rng.Range(-3.5f, 3.5f), z = gz + rng.Range(-3.5f, 3.5f);
                float roll = rng.Next01();
                float slope = t.SlopeDegrees(x, z);
                float outcrop = ValleyNoise.SmoothStep(1.7f, 0.6f, Vector2.Distance(new Vector2(x, z), OutcropCenter) / OutcropRadius);
                float p = 0.035f + ValleyNoise.SmoothStep(12f, 30f, slope) * 0.35f + outcrop * 0.45f;
                if (roll >= p) continue;
                if (t.LakeParam(x, z) < 1.05f || slope > 42f || ValleyTerrain.DistanceToLoop(x, z) < 3.5f || NearStart(x, z, 6f) || InStartView(x, z)) continue;
                var kind = (PropKind)((int)PropKind.RockA + rng.Index(3));
                float s = rng.Range(0.35f, 1.5f) * (1f + outcrop * 0.8f);
                var scale = new Vector3(s * rng.Range(0.9f, 1.5f), s * rng.Range(0.55f, 0.9f), s * rng.Range(0.9f, 1.4f));
                var ground = t.Ground(x, z);
                list.Add(new(kind, ground - new Vector3(0, scale.Y * 0.3f, 0), rng.Range(0f, 360f), scale));
            }

        // the outcrop's crown: big boulders and a few leaning slabs
        // a ring round the crown, open toward the ramp so the top can be reached
        for (int i = 0; i < 18; i++)
        {
            float a = i * 2.39996f, r = OutcropRadius * (0.38f + 0.34f * ((i * 7) % 18) / 18f);
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            if (Vector2.Dot(dir, OutcropRampDirection) > 0.55f) continue;
            float x = OutcropCenter.X + dir.X * r, z = OutcropCenter.Y + dir.Y * r;
            if (NearStart(x, z, 6f) || InStartView(x, z)) continue;
            bool slab = i % 4 == 1;
            float s = slab ? rng.Range(0.9f, 1.4f) : rng.Range(1.6f, 3.1f);
            var scale = slab ? new Vector3(s, s * rng.Range(0.9f, 1.3f), s) : new Vector3(s * rng.Range(1f, 1.4f), s * rng.Range(0.6f, 0.9f), s);
            var ground = t.Ground(x, z);
            list.Add(new(slab ? PropKind.StandingStone : PropKind.Boulder,
                ground - new Vector3(0, slab ? 0f : scale.Y * 0.25f, 0), rng.Range(0f, 360f), scale));
        }

        // bushes on forest edges and round the lake
        const float bushStep = 5.5f;
        for (float gz = -edge; gz <= edge; gz += bushStep)
            for (float gx = -edge; gx <= edge; gx += bushStep)
            {
                float x = gx + rng.Range(-2.5f, 2.5f), z = gz + rng.Range(-2.5f, 2.5f);
                float roll = rng.Next01();
                float d = ValleyTerrain.ForestDensity(x, z, out _);
                float lake = t.LakeParam(x, z);
                float p = ValleyNoise.SmoothStep(0.05f, 0.3f, d) * ValleyNoise.SmoothStep(0.8f, 0.45f, d) * 0.32f
                        + ValleyNoise.SmoothStep(1.75f, 1.35f, lake) * ValleyNoise.SmoothStep(1.18f, 1.3f, lake) * 0.5f + 0.01f;
                if (roll >= p) continue;
                if (lake < 1.18f || t.SlopeDegrees(x, z) > 32f || ValleyTerrain.DistanceToLoop(x, z) < 2.5f || NearStart(x, z, 5f) || InStartView(x, z)) continue;
                float s = rng.Range(0.7f, 1.35f);
                list.Add(new(PropKind.Bush, t.Ground(x, z) - new Vector3(0, 0.1f, 0), rng.Range(0f, 360f), new Vector3(s, s * rng.Range(0.8f, 1.1f), s)));
            }

        // grass and flowers in the open
        const float grassStep = 3.6f;
        for (float gz = -PlayableHalfSize; gz <= PlayableHalfSize; gz += grassStep)
            for (float gx = -PlayableHalfSize; gx <= PlayableHalfSize; gx += grassStep)
            {
                float x = gx + rng.Range(-1.6f, 1.6f), z = gz + rng.Range(-1.6f, 1.6f);
                float roll = rng.Next01(), flower = rng.Next01();
                float patch = ValleyNoise.Value(x / 15f, z / 15f, 555);
                float p = 0.12f + 0.45f * ValleyNoise.SmoothStep(0.4f, 0.75f, patch) + 0.2f * ValleyTerrain.MeadowWeight(x, z);
                if (roll >= p) continue;
                if (t.LakeParam(x, z) < 1.12f || t.SlopeDegrees(x, z) > 24f || ValleyTerrain.DistanceToLoop(x, z) < 1.5f) continue;
                bool isFlower = flower < 0.1f + 0.25f * ValleyTerrain.MeadowWeight(x, z);
                float s = rng.Range(0.8f, 1.4f);
                list.Add(new(isFlower ? PropKind.Flowers : PropKind.Grass, t.Ground(x, z) - new Vector3(0, 0.04f, 0),
                    rng.Range(0f, 360f), new Vector3(s, s * rng.Range(0.8f, 1.25f), s)));
            }

        // fallen logs at the forest edges
        int logs = 0;
        for (int attempt = 0; attempt < 400 && logs < 14; attempt++)
        {
            float x = rng.Range(-150f, 150f), z = rng.Range(-150f, 150f);
            float d = ValleyTerrain.ForestDensity(x, z, out _);
            if (d < 0.25f || d > 0.7f || t.SlopeDegrees(x, z) > 14f || t.LakeParam(x, z) < 1.25f) continue;
            if (ValleyTerrain.DistanceToLoop(x, z) < 6f || NearStart(x, z, 10f)) continue;
            float yaw = rng.Range(0f, 360f);
            // lie along the slope's contour so both ends touch the ground
            var ground = t.Ground(x, z);
            list.Add(new(PropKind.Log, ground - new Vector3(0, 0.08f, 0), yaw, Vector3.One * rng.Range(0.8f, 1.15f)));
            logs++;
        }

        return list.ToArray();
    }
}
