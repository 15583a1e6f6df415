using System.Numerics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.valley;
using static Dinoscope.Game.content.valley.ValleyNoise;

namespace Dinoscope.Game.content.themes;

/// <summary>
/// A theme's ground on the valley's grid (same size, cell and drawn pieces): a heightmap made once per
/// theme from its <see cref="TerrainShape"/>, with the queries props, places and the level sets use.
/// </summary>
public sealed class ThemeTerrain
{
    public const float HalfSize = ValleyLayout.HalfSize;
    public const float CellSize = ValleyLayout.CellSize;
    public const int Samples = ValleyLayout.Samples;
    public const int ChunkCells = ValleyTerrain.ChunkCells;
    public const int ChunksPerSide = ValleyTerrain.ChunksPerSide;
    public static Vector3 Origin => new(-HalfSize, 0f, -HalfSize);

    private static readonly Dictionary<int, ThemeTerrain> Made = new();

    // out of memory: the level in play keeps its terrain; a later one would be made again
    static ThemeTerrain() => Dinoscope.Engine.Core.MemoryRelief.Register(static () => { lock (Made) Made.Clear(); });

    /// <summary>
    /// The theme number alone is the key, so a second record with the same number gets the first
    /// one's terrain. Terrain must not be null here; themes with their own Builder don't come this
    /// way from ThemeWorld.Build. The lock is held while building, so simultaneous callers get one
    /// shared instance.
    /// </summary>
    public static ThemeTerrain Of(ThemeRecord theme)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(theme.Number, out var t))
            {
                // Forward turned by the sun angles is the way the light travels; negated, it
                // points from the ground to the sun.
                var toSun = -Vector3.Transform(Dinoscope.Engine.Core.MathX.Forward, Dinoscope.Engine.Core.MathX.Euler(theme.Look.SunPitch, theme.Look.SunYaw, 0f));
                Made[theme.Number] = t = new ThemeTerrain(theme.Terrain!, theme.WaterLevel, theme.RunnerLoop, toSun);
            }
            return t;
        }
    }

    private readonly TerrainShape _shape;
    private readonly IReadOnlyList<Vector2> _loop;
    public float? WaterLevel { get; }
    public float[] Heights { get; }

    /// <summary>Per sample: 1 in the sun, 0 in the shadow of higher ground.</summary>
    private readonly float[] _sunlit;

    private ThemeTerrain(TerrainShape shape, float? waterLevel, IReadOnlyList<Vector2> loop, Vector3 toSun)
    {
        // Shape reads the shape record and WaterLevel, so both have to be set before the height
        // loop.
        _shape = shape;
        _loop = loop;
        WaterLevel = waterLevel;
        Heights = new float[Samples * Samples];
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
                Heights[i + j * Samples] = Shape(-HalfSize + i * CellSize, -HalfSize + j * CellSize);
        // as in the valley: samples on the seams between pieces lie on their neighbours' line, so half-detail pieces meet without cracks
        for (int line = 0; line < Samples; line += ChunkCells)
            for (int k = 1; k < Samples - 1; k += 2)
            {
                // Odd samples on a seam become the mean of their even neighbours: 4, 9, 6 turns
                // into 4, 5, 6. A piece that skips every other sample then draws the same edge as
                // its full-detail neighbour.
                Heights[line + k * Samples] = 0.5f * (Heights[line + (k - 1) * Samples] + Heights[line + (k + 1) * Samples]);
                Heights[k + line * Samples] = 0.5f * (Heights[k - 1 + line * Samples] + Heights[k + 1 + line * Samples]);
            }
        _sunlit = shape.Shadow > 0f ? CastShadows(toSun) : Array.Empty<float>();
    }

    // march from each sample toward the sun; ground rising above the ray shades it
    private float[] CastShadows(Vector3 toSun)
    {
        var lit = new float[Samples * Samples];
        var flat = new Vector2(toSun.X, toSun.Z);
        float run = flat.Length();
        // A sun straight overhead has no horizontal direction to march in, and one at or below the
        // horizon gives no upward ray; both leave the whole map lit.
        if (run < 1e-4f || toSun.Y <= 0f) { Array.Fill(lit, 1f); return lit; }
        flat /= run;
        // Metres the ray climbs per horizontal metre: 1 for a sun 45 degrees up.
        float rise = toSun.Y / run;
        const float step = CellSize;
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
            {
                float x = -HalfSize + i * CellSize, z = -HalfSize + j * CellSize;
                // Starting 0.3 m up stops small bumps, and the sample's own slope, from shading
                // it.
                float h = Heights[i + j * Samples] + 0.3f;
                float sun = 1f;
                for (float d = step; d < 220f; d += step)
                {
                    float y = h + d * rise;
                    // Once the ray is above 80 m it is taken to be clear. Terrain taller than
                    // that, or more than 220 m off, may fail to cast its shadow.
                    if (y > 80f) break;
                    float ground = HeightAt(x + flat.X * d, z + flat.Y * d);
                    if (ground > y) { sun = 0f; break; }
                }
                lit[i + j * Samples] = sun;
            }
        return lit;
    }

    /// <summary>How sunlit the ground near (x, z) is, 0–1 (1 where the theme casts no shadows).</summary>
    public float Sunlit(float x, float z)
    {
        if (_sunlit.Length == 0) return 1f;
        // Takes the nearest sample without blending, so shadow edges move in steps of one cell.
        // Points off the map use the border samples.
        int i = Math.Clamp((int)MathF.Round((x + HalfSize) / CellSize), 0, Samples - 1);
        int j = Math.Clamp((int)MathF.Round((z + HalfSize) / CellSize), 0, Samples - 1);
        return _sunlit[i + j * Samples];
    }

    /// <summary>How much a point lies on a mesa's table (0 off it, 1 on top).</summary>
    public float MesaWeight(float x, float z)
    {
        float best = 0f;
        foreach (var f in _shape.Features)
            if (f.Kind == GroundFeatureKind.Mesa)
                best = MathF.Max(best, SmoothStep(1f, 0.82f, Vector2.Distance(new Vector2(x, z), f.Center) / f.Radius * (1f + 0.12f * Fbm(x / 13f, z / 13f, 2, _shape.Seed + 41))));
        return best;
    }

    private float Shape(float x, float z)
    {
        var s = _shape;
        // Everything below is added onto this rolling floor, so features stack where they overlap
        // and a mesa top keeps some of the roll beneath it.
        float h = s.Floor + s.Rolling * Fbm(x / s.RollingScale, z / s.RollingScale, 4, s.Seed) + s.Detail * Fbm(x / 17f, z / 17f, 3, s.Seed + 11);
        var p = new Vector2(x, z);
        foreach (var f in s.Features)
        {
            switch (f.Kind)
            {
                case GroundFeatureKind.Hill:
                {
                    float r = f.Radius * (1f + 0.18f * Fbm(x / 19f, z / 19f, 2, s.Seed + 23));
                    // The radius is not an edge: at that distance the bell still has exp(-1 /
                    // 0.9), about 0.33, so a 10 m hill adds 3.3 m there and fades out beyond.
                    h += f.Height * MathF.Exp(-Vector2.DistanceSquared(p, f.Center) / (2f * r * r * 0.45f));
                    break;
                }
                case GroundFeatureKind.Mesa:
                {
                    float d = Vector2.Distance(p, f.Center) / f.Radius * (1f + 0.12f * Fbm(x / 13f, z / 13f, 2, s.Seed + 41));
                    // a cliff, a scree foot, and a cap that is broken a little
                    float table = SmoothStep(1f, 0.9f, d);
                    // The foot adds 12 percent on top of the table, so a Height of 20 rises 22.4 m
                    // at the middle, plus the ridged cap.
                    h += table * (f.Height + 1.2f * Ridged(x / 8f, z / 8f, 2, s.Seed + 43)) + SmoothStep(1.35f, 0.95f, d) * f.Height * 0.12f;
                    break;
                }
                case GroundFeatureKind.Channel:
                {
                    Vector2 ab = f.To - f.Center;
                    // Center is one end of the channel, not its middle. Clamping t rounds off both
                    // ends.
                    float t = Math.Clamp(Vector2.Dot(p - f.Center, ab) / MathF.Max(ab.LengthSquared(), 1e-3f), 0f, 1f);
                    float d = Vector2.Distance(p, f.Center + ab * t) / (f.Radius * (1f + 0.3f * Fbm(x / 15f, z / 15f, 2, s.Seed + 47)));
                    // Full depth is held out to 0.35 of the half width, then the bank climbs to
                    // nothing at 1. With a radius of 10 that is a bed 3.5 m to each side, before
                    // the noise bends it.
                    h += f.Height * SmoothStep(1f, 0.35f, d);
                    break;
                }
            }
        }
        // The rim is added after the features and lifts any that reach into it. The water limit
        // has to stay last, since an earlier one could be undercut by a channel; with water at 2.0
        // the floor ends near 1.58.
        float rim = ValleyTerrain.RimDistance(x, z);
        float crest = s.RimHeight * (0.6f + 0.55f * Ridged(x / 46f, z / 46f, 4, s.Seed + 59));
        h += SmoothStep(s.RimStart, 1.02f, rim) * crest;
        // wet ground never sinks deeper than a creature wades
        if (WaterLevel is float w) h = SmoothMax(h, w - 0.42f, 0.25f);
        return h;
    }

    public float HeightAt(float x, float z)
    {
        float lx = Math.Clamp(x + HalfSize, 0f, (Samples - 1) * CellSize);
        float lz = Math.Clamp(z + HalfSize, 0f, (Samples - 1) * CellSize);
        float fx = lx / CellSize, fz = lz / CellSize;
        // The far border belongs to the last cell with a fraction of 1, which keeps the +1 lookups
        // inside the array.
        int cx = Math.Min((int)fx, Samples - 2), cz = Math.Min((int)fz, Samples - 2);
        float u = fx - cx, v = fz - cz;
        var hs = Heights;
        float h00 = hs[cx + cz * Samples], h10 = hs[cx + 1 + cz * Samples];
        float h01 = hs[cx + (cz + 1) * Samples], h11 = hs[cx + 1 + (cz + 1) * Samples];
        // Each cell is two flat triangles meeting on the diagonal from h00 to h11, where both
        // formulas agree. With h00 = 0, h10 = 2, h11 = 4, u = 0.75 and v = 0.25 the height is 1.5
        // + 0.5 = 2.
        return u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    public Vector3 Ground(float x, float z) => new(x, HeightAt(x, z), z);

    public float SlopeDegrees(float x, float z)
    {
        const float d = CellSize;
        // The difference spans two cells, which softens a step one cell wide. On the map border
        // one of the lookups is clamped, so the slope reads lower there.
        float gx = (HeightAt(x + d, z) - HeightAt(x - d, z)) / (2f * d);
        float gz = (HeightAt(x, z + d) - HeightAt(x, z - d)) / (2f * d);
        return MathF.Atan(MathF.Sqrt(gx * gx + gz * gz)) * 180f / MathF.PI;
    }

    /// <summary>Depth of water at (x, z); 0 or less on dry ground or where the theme has none.</summary>
    public float WaterDepth(float x, float z) => WaterLevel is float w ? w - HeightAt(x, z) : -1000f;

    public float DistanceToLoop(float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        // The modulo joins the last point back to the first. A loop without points gives
        // float.MaxValue, so nothing counts as near it.
        for (int i = 0; i < _loop.Count; i++)
        {
            Vector2 a = _loop[i], b = _loop[(i + 1) % _loop.Count];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-3f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private readonly Dictionary<(int, int, int), float[]> _chunkHeights = new();

    public float[] ChunkHeights(int cx, int cz, int step) => ValleyTerrain.ChunkHeights(Heights, _chunkHeights, cx, cz, step);

    /// <summary>Colour of a facet from the palette: wet low ground, patches, a worn path, steep ground, banded cliffs.</summary>
    public Vector4 FacetColor(float height, float slope, Vector3 p)
    {
        var pal = _shape.Palette;
        float x = p.X, z = p.Z;
        float jitter = (Hash((int)MathF.Floor(x * 1.3f), (int)MathF.Floor(z * 1.3f), _shape.Seed + 97) - 0.5f) * 0.06f;
        float patch = Value(x / pal.PatchScale, z / pal.PatchScale, _shape.Seed + 101) * 0.75f + Value(x / 7f, z / 7f, _shape.Seed + 103) * 0.25f;
        // The blends from here on are layers: low ground, path, steep ground and strata each cover
        // what came before, and from a slope of 0.5 only the strata show. The slope is measured
        // against 0.12 to 0.5, so it is not the degrees SlopeDegrees returns.
        Vector4 c = Colors.Lerp(pal.GroundA, pal.GroundB, SmoothStep(0.4f, 0.7f, patch));
        if (WaterLevel is float w) c = Colors.Lerp(pal.Low, c, SmoothStep(w - 0.1f, w + 0.5f, height));
        c = Colors.Lerp(c, pal.Path, SmoothStep(3.2f, 0.8f, DistanceToLoop(x, z)) * 0.55f);
        c = Colors.Lerp(c, pal.Steep, SmoothStep(0.12f, 0.3f, slope));
        // cliffs show their strata
        float band = 0.5f + 0.5f * MathF.Sin((height + 1.5f * Value(x / 40f, z / 40f, _shape.Seed + 5)) * MathF.PI * 2f / pal.BandHeight);
        Vector4 strata = Colors.Lerp(pal.BandA, pal.BandB, SmoothStep(0.35f, 0.65f, band));
        c = Colors.Lerp(c, strata, SmoothStep(0.3f, 0.5f, slope));
        float mottle = (Value(x / 9f, z / 9f, _shape.Seed + 107) - 0.5f) * 0.12f;
        // cast shadows: darker and a little cooler
        float shade = 1f - _shape.Shadow * (1f - Sunlit(x, z));
        // Blue is dimmed less than red and green: a Shadow of 0.4 in full shade gives 0.6 for
        // those and 0.672 for blue. The minimum keeps sunlit blue from being brightened.
        return new Vector4((c.X * (1f + mottle) + jitter) * shade, (c.Y * (1f + mottle) + jitter) * shade, (c.Z * (1f + mottle) + jitter * 0.8f) * MathF.Min(1f, shade * 1.12f), 1f);
    }
}
