using System.Numerics;
using Dinoscope.Engine.Rendering;
using static Dinoscope.Game.content.valley.ValleyLayout;
using static Dinoscope.Game.content.valley.ValleyNoise;

namespace Dinoscope.Game.content.valley;

/// <summary>
/// The valley's ground: a heightmap made once per process from noise and the layout's features (ridges
/// that close the map, rolling meadows, hills, the outcrop, the lake basin), and the queries everything
/// else places itself with. Heights between samples follow the physics heightfield's triangles exactly.
/// </summary>
internal sealed class ValleyTerrain
{
    private const int Seed = 7341;
    private static readonly Lazy<ValleyTerrain> SharedTerrain = new(() => new ValleyTerrain());

    public static ValleyTerrain Shared => SharedTerrain.Value;

    /// <summary>Heights row by row along x (index = x + z × Samples), sample (0, 0) at (-HalfSize, -HalfSize).</summary>
    public float[] Heights { get; }
    public float MinHeight { get; }
    public float MaxHeight { get; }
    public static Vector3 Origin => new(-HalfSize, 0f, -HalfSize);

    private readonly Vector2 _lakeU, _lakeV;

    private ValleyTerrain()
    {
        float yaw = LakeYaw * MathF.PI / 180f;
        _lakeU = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));   // long axis on the ground (x, z)
        _lakeV = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));  // short axis
        Heights = new float[Samples * Samples];
        float min = float.MaxValue, max = float.MinValue;
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
            {
                float h = Shape(-HalfSize + i * CellSize, -HalfSize + j * CellSize);
                Heights[i + j * Samples] = h;
                min = MathF.Min(min, h);
                max = MathF.Max(max, h);
            }
        // along the lines where drawn pieces meet, every other sample lies on the line between its
        // neighbours: a coarse piece skips those samples, so fine and coarse pieces then meet without
        // cracks, and the physics keeps exactly the surface that is drawn in full detail
        for (int line = 0; line < Samples; line += ChunkCells)
            for (int k = 1; k < Samples - 1; k += 2)
            {
                Heights[line + k * Samples] = 0.5f * (Heights[line + (k - 1) * Samples] + Heights[line + (k + 1) * Samples]);
                Heights[k + line * Samples] = 0.5f * (Heights[k - 1 + line * Samples] + Heights[k + 1 + line * Samples]);
            }
        MinHeight = min;
        MaxHeight = max;
    }

    // ---------------- the shape ----------------

    /// <summary>
    /// Lake coordinate: 0 at the centre, 1 on the shore, above 1 on land; the shore wanders a little.
    /// </summary>
    public float LakeParam(float x, float z)
    {
        Vector2 d = new Vector2(x, z) - LakeCenter;
        float u = Vector2.Dot(d, _lakeU) / LakeMajor, v = Vector2.Dot(d, _lakeV) / LakeMinor;
        float e = MathF.Sqrt(u * u + v * v);
        return e * (1f + 0.09f * Fbm(x / 21f, z / 21f, 2, Seed + 5));
    }

    /// <summary>Point on the lake's long (u) and short (v) axes, in lake radii.</summary>
    public Vector3 LakePoint(float u, float v)
    {
        Vector2 p = LakeCenter + _lakeU * (u * LakeMajor) + _lakeV * (v * LakeMinor);
        return new Vector3(p.X, 0f, p.Y);
    }

    public Vector2 LakeAxisU => _lakeU;

    /// <summary>Depth of the lake bed below the surface at lake coordinate s (negative on land: height above it).</summary>
    private static float LakeDepth(float s)
    {
        if (s >= 1f) return -(s - 1f) * 9f; // the beach climbs out of the water
        float t = 1f - s;
        return 0.6f * SmoothStep(0f, 0.24f, t) + 2.9f * SmoothStep(0.22f, 0.62f, t);
    }

    /// <summary>Rounded-square distance from the centre in map half-sizes (1 at the middle of an edge).</summary>
    public static float RimDistance(float x, float z)
    {
        float ax = x / HalfSize, az = z / HalfSize;
        float a2 = ax * ax, b2 = az * az;
        return MathF.Pow(a2 * a2 + b2 * b2, 0.25f);
    }

    /// <summary>The land without the lake.</summary>
    private float Land(float x, float z)
    {
        // rolling meadows, a little higher in the west so the valley drains toward the lake
        float h = 4.2f + 2.4f * Fbm(x / 105f, z / 105f, 4, Seed) + 0.9f * Fbm(x / 34f, z / 34f, 3, Seed + 11);
        h += -0.012f * x - 0.006f * z;

        foreach (var hill in Hills)
        {
            float d2 = Vector2.DistanceSquared(new Vector2(x, z), hill.Center);
            float r = hill.Radius * (1f + 0.18f * Fbm(x / 19f, z / 19f, 2, Seed + 23));
            h += hill.Height * MathF.Exp(-d2 / (2f * r * r * 0.45f));
        }

        // the outcrop: a broken table with steep sides
        Vector2 fromOutcrop = new Vector2(x, z) - OutcropCenter;
        float od = fromOutcrop.Length() / OutcropRadius;
        // one side slopes gently down toward the meadow: the way up
        float ramp = od > 0.05f ? SmoothStep(0.70f, 0.92f, Vector2.Dot(Vector2.Normalize(fromOutcrop), OutcropRampDirection)) : 0f;
        ramp *= SmoothStep(0.1f, 0.6f, od);
        od *= 1f + 0.22f * (1f - ramp) * Fbm(x / 11f, z / 11f, 2, Seed + 41);
        float table = SmoothStep(1f + 1.6f * ramp, 0.55f, od);
        h += table * (OutcropHeight + 2.5f * (1f - 0.8f * ramp) * Ridged(x / 9f, z / 9f, 2, Seed + 43)) + SmoothStep(1.7f, 0.8f, od) * 2.5f * (1f - ramp);

        // ridges close the valley all round
        float rim = RimDistance(x, z);
        float crest = 28f + 20f * Ridged(x / 46f, z / 46f, 4, Seed + 59);
        h += SmoothStep(0.70f, 1.02f, rim) * crest + SmoothStep(0.55f, 0.78f, rim) * 4f;

        // nothing but the lake dips to the water
        return SmoothMax(h, WaterLevel + 1.1f, 1.2f);
    }

    /// <summary>Ground height from the shaping functions (the heightmap samples these).</summary>
    public float Shape(float x, float z)
    {
        float land = Land(x, z);
        float s = LakeParam(x, z);
        if (s > 2.2f) return land;
        float basin = WaterLevel - LakeDepth(s);
        return SmoothMin(land, basin, 0.8f);
    }

    // ---------------- drawing pieces ----------------

    /// <summary>Cells per side of one drawn terrain piece.</summary>
    public const int ChunkCells = 24;
    public const int ChunksPerSide = (Samples - 1) / ChunkCells;

    private readonly Dictionary<(int, int, int), float[]> _chunkHeights = new();

    /// <summary>Heights of piece (cx, cz) taking every <paramref name="step"/>-th sample, row by row along x.</summary>
    public float[] ChunkHeights(int cx, int cz, int step) => ChunkHeights(Heights, _chunkHeights, cx, cz, step);

    /// <summary>The same for any height field laid out like the valley's, cached in <paramref name="cache"/>.</summary>
    internal static float[] ChunkHeights(float[] heights, Dictionary<(int, int, int), float[]> cache, int cx, int cz, int step)
    {
        lock (cache)
        {
            if (cache.TryGetValue((cx, cz, step), out var cached)) return cached;
            int n = ChunkCells / step + 1;
            var h = new float[n * n];
            int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                    h[i + j * n] = heights[x0 + i * step + (z0 + j * step) * Samples];
            cache[(cx, cz, step)] = h;
            return h;
        }
    }

    /// <summary>World position of piece (cx, cz)'s first sample.</summary>
    public static Vector3 ChunkOrigin(int cx, int cz) => Origin + new Vector3(cx * ChunkCells * CellSize, 0f, cz * ChunkCells * CellSize);

    // ---------------- queries ----------------

    /// <summary>Ground height at (x, z) on the heightfield's triangles (the same surface the physics uses).</summary>
    public float HeightAt(float x, float z)
    {
        float lx = Math.Clamp(x + HalfSize, 0f, (Samples - 1) * CellSize);
        float lz = Math.Clamp(z + HalfSize, 0f, (Samples - 1) * CellSize);
        float fx = lx / CellSize, fz = lz / CellSize;
        int cx = Math.Min((int)fx, Samples - 2), cz = Math.Min((int)fz, Samples - 2);
        float u = fx - cx, v = fz - cz;
        var hs = Heights;
        float h00 = hs[cx + cz * Samples], h10 = hs[cx + 1 + cz * Samples];
        float h01 = hs[cx + (cz + 1) * Samples], h11 = hs[cx + 1 + (cz + 1) * Samples];
        return u >= v
            ? h00 + (h10 - h00) * u + (h11 - h10) * v
            : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    /// <summary>Steepness at (x, z) as the tangent of the slope, from the surrounding samples.</summary>
    public float Gradient(float x, float z)
    {
        const float d = CellSize;
        float gx = (HeightAt(x + d, z) - HeightAt(x - d, z)) / (2f * d);
        float gz = (HeightAt(x, z + d) - HeightAt(x, z - d)) / (2f * d);
        return MathF.Sqrt(gx * gx + gz * gz);
    }

    public float SlopeDegrees(float x, float z) => MathF.Atan(Gradient(x, z)) * 180f / MathF.PI;

    public bool InLake(float x, float z) => HeightAt(x, z) < WaterLevel + 0.05f;

    public Vector3 Ground(float x, float z) => new(x, HeightAt(x, z), z);

    /// <summary>Density of the forest at a point, 0–1, and the kind of the strongest forest there.</summary>
    public static float ForestDensity(float x, float z, out ForestKind kind)
    {
        float best = 0f;
        kind = ForestKind.Mixed;
        var p = new Vector2(x, z);
        foreach (var f in Forests)
        {
            float r = f.Radius * (1f + 0.3f * Fbm(x / 17f, z / 17f, 2, Seed + 71));
            float d = Vector2.Distance(p, f.Center) / r;
            float v = SmoothStep(1.15f, 0.35f, d) * f.Density;
            if (v > best) { best = v; kind = f.Kind; }
        }
        // a belt of conifers up the ridges
        float rim = RimDistance(x, z);
        float belt = SmoothStep(0.72f, 0.84f, rim) * SmoothStep(1.08f, 0.95f, rim) * 0.55f;
        belt *= 0.5f + 0.5f * Value(x / 23f, z / 23f, Seed + 83);
        if (belt > best) { best = belt; kind = ForestKind.Conifer; }
        return best;
    }

    /// <summary>How much a point belongs to a meadow (0 not at all, 1 its heart).</summary>
    public static float MeadowWeight(float x, float z)
    {
        float best = 0f;
        var p = new Vector2(x, z);
        foreach (var m in Meadows)
            best = MathF.Max(best, SmoothStep(1f, 0.5f, Vector2.Distance(p, m.Center) / m.Radius));
        return best;
    }

    /// <summary>Distance on the ground from (x, z) to the runner's loop.</summary>
    public static float DistanceToLoop(float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        var loop = RunnerLoop;
        for (int i = 0; i < loop.Length; i++)
        {
            Vector2 a = loop[i], b = loop[(i + 1) % loop.Length];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    // ---------------- colours ----------------

    private static readonly Vector4 Sand = Colors.Rgb(0.85f, 0.77f, 0.55f);
    private static readonly Vector4 WetSand = Colors.Rgb(0.62f, 0.58f, 0.42f);
    private static readonly Vector4 LakeBed = Colors.Rgb(0.38f, 0.45f, 0.34f);
    private static readonly Vector4 Lush = Colors.Rgb(0.40f, 0.60f, 0.25f);
    private static readonly Vector4 Grass = Colors.Rgb(0.34f, 0.52f, 0.22f);
    private static readonly Vector4 DryGrass = Colors.Rgb(0.71f, 0.66f, 0.36f);
    private static readonly Vector4 ForestFloor = Colors.Rgb(0.25f, 0.41f, 0.19f);
    private static readonly Vector4 Dirt = Colors.Rgb(0.56f, 0.43f, 0.29f);
    private static readonly Vector4 Path = Colors.Rgb(0.63f, 0.51f, 0.35f);
    private static readonly Vector4 Rock = Colors.Rgb(0.53f, 0.50f, 0.46f);
    private static readonly Vector4 HighRock = Colors.Rgb(0.64f, 0.61f, 0.55f);

    /// <summary>Colour of a terrain facet from its height, steepness (0 flat … 1 vertical) and place.</summary>
    public Vector4 FacetColor(float height, float slope, Vector3 p)
    {
        float x = p.X, z = p.Z;
        float jitter = (Hash((int)MathF.Floor(x * 1.3f), (int)MathF.Floor(z * 1.3f), Seed + 97) - 0.5f) * 0.05f;
        float above = height - WaterLevel;
        Vector4 c;
        if (above < -0.6f) c = Colors.Lerp(LakeBed, WetSand, (above + 2.5f) / 1.9f);
        else if (above < 0.1f) c = Colors.Lerp(WetSand, Sand, (above + 0.6f) / 0.7f);
        else
        {
            // grass, with patches of dry grass, lusher in the meadows, darker under the trees
            float patch = Value(x / 26f, z / 26f, Seed + 101) * 0.75f + Value(x / 7f, z / 7f, Seed + 103) * 0.25f;
            c = Colors.Lerp(Grass, DryGrass, SmoothStep(0.52f, 0.78f, patch));
            c = Colors.Lerp(c, Lush, MeadowWeight(x, z) * 0.55f * (1f - SmoothStep(0.5f, 0.8f, patch)));
            c = Colors.Lerp(c, ForestFloor, ForestDensity(x, z, out _) * 0.9f);
            // a sandy beach round the lake
            c = Colors.Lerp(Sand, c, SmoothStep(0.35f, 1.3f, above));
            // the worn loop of the runners' path
            float loop = DistanceToLoop(x, z);
            c = Colors.Lerp(c, Path, SmoothStep(3.2f, 0.8f, loop) * 0.65f);
            // mottling at the scale of a few facets keeps wide meadows from looking flat
            float mottle = (Value(x / 9f, z / 9f, Seed + 107) - 0.5f) * 0.1f;
            c = new Vector4(c.X * (1f + mottle), c.Y * (1f + mottle * 0.8f), c.Z * (1f + mottle), 1f);
        }
        // the outcrop's table is bare stone and gravel between tufts
        float crown = SmoothStep(0.95f, 0.6f, Vector2.Distance(new Vector2(x, z), OutcropCenter) / OutcropRadius);
        if (crown > 0f)
        {
            float gravel = Value(x / 5f, z / 5f, Seed + 109);
            c = Colors.Lerp(c, Colors.Lerp(Rock, Dirt, gravel * 0.6f), crown * SmoothStep(0.25f, 0.6f, gravel + 0.2f));
        }
        // steep ground shows dirt, then rock; high ground pales
        c = Colors.Lerp(c, Dirt, SmoothStep(0.10f, 0.2f, slope));
        c = Colors.Lerp(c, Rock, SmoothStep(0.2f, 0.32f, slope));
        c = Colors.Lerp(c, HighRock, SmoothStep(24f, 40f, height) * SmoothStep(0.12f, 0.3f, slope));
        return new Vector4(c.X + jitter, c.Y + jitter, c.Z + jitter * 0.8f, 1f);
    }
}
