/*
 * Builds low-poly tree, rock, plant, log and slab meshes in code, with colour stored per vertex.
 * The first read of a public property runs that prop's builder through a Lazy field, and later
 * reads return the same instance. A builder fills a MeshBuilder whose Color and Transform act as
 * current state for the shapes added next, so both have to be set before a shape and the transform
 * put back before an untransformed one. Tube and Tier supply trunks and conifer foliage. Finish
 * turns the builder into a mesh and varies its facet colours, while grass and flowers call ToMesh
 * directly.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.valley;

/// <summary>
/// The valley's low-poly props, made once per process and shared by every build (meshes are never edited
/// after they are made). Each stands on its local origin, +Y up, at its natural size.
/// </summary>
internal static class ValleyMeshes
{
    /// <summary>
    /// Static initialisers run in textual order, so Bark and PaleBark are still unset when these
    /// fields are created. Deferring the builders until first use is what lets them read the real
    /// colours. Lazy also runs a builder once under concurrent first reads, and rethrows the same
    /// exception on later reads if it failed.
    /// </summary>
    private static readonly Lazy<Mesh> ConiferMesh = new(BuildConifer);
    private static readonly Lazy<Mesh> BroadleafMesh = new(BuildBroadleaf);
    private static readonly Lazy<Mesh> PoplarMesh = new(BuildPoplar);
    private static readonly Lazy<Mesh[]> RockMeshes = new(BuildRocks);
    private static readonly Lazy<Mesh> BoulderMesh = new(() => BuildRock(1, 0.22f, 913, "Boulder"));
    private static readonly Lazy<Mesh> BushMesh = new(BuildBush);
    private static readonly Lazy<Mesh> GrassMesh = new(BuildGrass);
    private static readonly Lazy<Mesh> FlowersMesh = new(BuildFlowers);
    private static readonly Lazy<Mesh> LogMesh = new(BuildLog);
    private static readonly Lazy<Mesh> StoneMesh = new(BuildStandingStone);

    public static Mesh Conifer => ConiferMesh.Value;
    public static Mesh Broadleaf => BroadleafMesh.Value;
    public static Mesh Poplar => PoplarMesh.Value;
    public static IReadOnlyList<Mesh> Rocks => RockMeshes.Value;
    public static Mesh Boulder => BoulderMesh.Value;
    public static Mesh Bush => BushMesh.Value;
    public static Mesh Grass => GrassMesh.Value;
    public static Mesh Flowers => FlowersMesh.Value;
    public static Mesh Log => LogMesh.Value;
    public static Mesh StandingStone => StoneMesh.Value;

    /// <summary>Trunk radius at the ground of each tree kind (colliders and obstacles use it).</summary>
    public const float ConiferTrunk = 0.3f, BroadleafTrunk = 0.34f, PoplarTrunk = 0.24f;

    /// <summary>
    /// Trunk colours shared by several builders; an eager mesh field placed above these would be
    /// built with zero colours.
    /// </summary>
    private static readonly Vector4 Bark = Colors.Rgb(0.36f, 0.25f, 0.17f);
    private static readonly Vector4 PaleBark = Colors.Rgb(0.82f, 0.79f, 0.72f);

    /// <summary>The sides of a tapered tube (no caps: trunks stand in the ground and under foliage).</summary>
    private static void Tube(MeshBuilder b, float r0, float r1, float y0, float y1, int segments)
    {
        for (int s = 0; s < segments; s++)
        {
            // Angle 0 points along +Z and grows toward +X. Neighbouring segments compute their
            // common edge from the same angle, so the sides meet.
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 p0 = d0 * r0 + new Vector3(0, y0, 0), p1 = d1 * r0 + new Vector3(0, y0, 0);
            Vector3 q0 = d0 * r1 + new Vector3(0, y1, 0), q1 = d1 * r1 + new Vector3(0, y1, 0);
            // The averaged edge directions point straight out from the axis through the middle of
            // the side, which gives the quad its outward facing.
            b.QuadFacing(p0, p1, q1, q0, (d0 + d1) * 0.5f);
        }
    }

    /// <summary>A cone with its underside closed, the tip leaning a little off the axis.</summary>
    private static void Tier(MeshBuilder b, float y, float radius, float height, int segments, float twist, Vector2 lean)
    {
        Vector3 tip = new(lean.X, y + height, lean.Y);
        Vector3 centre = new(0, y, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = twist + s * MathF.Tau / segments, a1 = twist + (s + 1) * MathF.Tau / segments;
            // a slightly ragged rim
            float r0 = radius * (0.9f + 0.2f * ValleyNoise.Hash(s, (int)(y * 10), 5));
            // The wrap by segments makes the last rim point reuse the first one's hash, closing
            // the ring; without it the cone would have a gap. Radii fall between 0.9 and 1.1 times
            // the nominal one, and the height in the hash gives tiers at 1.6 and 3.4 different
            // rims.
            float r1 = radius * (0.9f + 0.2f * ValleyNoise.Hash((s + 1) % segments, (int)(y * 10), 5));
            Vector3 p0 = new(MathF.Sin(a0) * r0, y - 0.15f * ValleyNoise.Hash(s, 3, (int)(y * 10)), MathF.Cos(a0) * r0);
            Vector3 p1 = new(MathF.Sin(a1) * r1, y - 0.15f * ValleyNoise.Hash((s + 1) % segments, 3, (int)(y * 10)), MathF.Cos(a1) * r1);
            Vector3 mid = (p0 + p1) * 0.5f;
            b.TriangleFacing(p0, p1, tip, new Vector3(mid.X, 0.3f * radius, mid.Z));
            // The underside rises to a point 0.35 above y instead of lying flat, so the rim hangs
            // below it like a skirt.
            b.TriangleFacing(p0, p1, centre + new Vector3(0, 0.35f, 0), -MathX.Up);
        }
    }

    /// <summary>
    /// The tiers span about 1.6 to 5.0, 3.4 to 6.4 and 5.1 to 8.0, each starting below the tip of
    /// the one before so no gap shows. The uncapped trunk ends at 2.4, inside the lowest tier, and
    /// starts at -0.4 to stay buried on uneven ground.
    /// </summary>
    private static Mesh BuildConifer()
    {
        var b = new MeshBuilder();
        b.Color = Bark;
        Tube(b, ConiferTrunk, 0.16f, -0.4f, 2.4f, 5);
        b.Color = Colors.Rgb(0.15f, 0.34f, 0.20f);
        Tier(b, 1.6f, 2.5f, 3.4f, 7, 0f, new Vector2(0.05f, 0f));
        b.Color = Colors.Rgb(0.17f, 0.39f, 0.22f);
        Tier(b, 3.4f, 2.0f, 3.0f, 7, 0.4f, new Vector2(0f, 0.06f));
        b.Color = Colors.Rgb(0.20f, 0.44f, 0.24f);
        Tier(b, 5.1f, 1.35f, 2.9f, 6, 0.9f, new Vector2(-0.05f, 0f));
        return Finish(b, "Conifer", 0.06f, 11);
    }

    private static Mesh BuildBroadleaf()
    {
        var b = new MeshBuilder();
        b.Color = Bark;
        Tube(b, BroadleafTrunk, 0.2f, -0.4f, 3.1f, 5);
        // two short boughs into the crown
        b.Transform = Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(0, 2.2f, 0);
        Tube(b, 0.13f, 0.08f, 0f, 1.3f, 4);
        // Matrices apply left to right: tilt, turn about the trunk, then lift. The bough's base is
        // at local height 0, so it pivots there and stays inside the trunk.
        b.Transform = Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateRotationY(1.2f) * Matrix4x4.CreateTranslation(0, 2.4f, 0);
        Tube(b, 0.12f, 0.07f, 0f, 1.2f, 4);
        b.Transform = Matrix4x4.Identity;
        b.Color = Colors.Rgb(0.29f, 0.52f, 0.21f);
        b.Transform = Matrix4x4.CreateScale(1.15f, 0.9f, 1.1f);
        // The centre is divided by the Y scale because the transform multiplies it again: 4.3 /
        // 0.9 * 0.9 puts the crown at 4.3. Change the two 0.9 values together.
        b.Icosphere(new Vector3(0, 4.3f / 0.9f, 0), 2.2f, 0, 0.18f, 21);
        b.Color = Colors.Rgb(0.34f, 0.58f, 0.24f);
        b.Transform = Matrix4x4.Identity;
        b.Icosphere(new Vector3(1.2f, 3.6f, 0.5f), 1.55f, 0, 0.2f, 22);
        b.Color = Colors.Rgb(0.31f, 0.55f, 0.22f);
        b.Icosphere(new Vector3(-1.0f, 3.9f, -0.7f), 1.5f, 0, 0.2f, 23);
        return Finish(b, "Broadleaf", 0.07f, 12);
    }

    private static Mesh BuildPoplar()
    {
        var b = new MeshBuilder();
        b.Color = PaleBark;
        Tube(b, PoplarTrunk, 0.12f, -0.4f, 3.4f, 5);
        b.Color = Colors.Rgb(0.50f, 0.64f, 0.25f);
        b.Transform = Matrix4x4.CreateScale(1f, 2.6f, 1f);
        // Stretching by 2.6 turns the ball into a tall spindle centred at 5.9. Its half-height is
        // 1.45 * 2.6 = 3.77, so before jitter it reaches down to about 2.1 and covers the trunk's
        // open top at 3.4.
        b.Icosphere(new Vector3(0, 5.9f / 2.6f, 0), 1.45f, 0, 0.15f, 31);
        b.Transform = Matrix4x4.Identity;
        return Finish(b, "Poplar", 0.07f, 13);
    }

    /// <summary>
    /// The ball has radius 1 and is centred on the origin, so half of it lies below; placement
    /// lowers it further by a fraction of its vertical scale. The seed drives both the shape's
    /// jitter and the facet tint.
    /// </summary>
    private static Mesh BuildRock(int subdivisions, float jitter, int seed, string name)
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.55f, 0.53f, 0.50f);
        b.Icosphere(Vector3.Zero, 1f, subdivisions, jitter, seed);
        var m = Finish(b, name, 0.08f, seed);
        // moss and lichen on the faces that look at the sky
        var cols = m.Colors;
        var nrm = m.Normals;
        for (int i = 0; i < cols.Length; i++)
        {
            float up = nrm[i].Y;
            // The blend grows from 0 at a normal Y of 0.8 to 0.5 at 1, so a face pointing straight
            // up is half moss and half tinted stone. This runs after Finish, which leaves the moss
            // colour itself unvaried.
            if (up > 0.8f) cols[i] = Colors.Lerp(cols[i], Colors.Rgb(0.45f, 0.50f, 0.34f), (up - 0.8f) * 2.5f);
            else if (up < -0.2f) cols[i] = Colors.Scale(cols[i], 0.8f);
        }
        m.Colors = cols;
        return m;
    }

    private static Mesh[] BuildRocks() => new[]
    {
        BuildRock(0, 0.25f, 401, "Rock A"),
        BuildRock(1, 0.2f, 402, "Rock B"),
        BuildRock(0, 0.3f, 403, "Rock C"),
    };

    private static Mesh BuildBush()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.24f, 0.45f, 0.19f);
        // The scale also moves the centre here: 0.55 * 0.85 is about 0.47, with a half-height of
        // 0.77, so the main ball dips roughly 0.3 below the ground.
        b.Transform = Matrix4x4.CreateScale(1.3f, 0.85f, 1.2f);
        b.Icosphere(new Vector3(0, 0.55f, 0), 0.9f, 0, 0.22f, 51);
        b.Transform = Matrix4x4.CreateScale(1f, 0.8f, 1f);
        b.Color = Colors.Rgb(0.28f, 0.50f, 0.21f);
        b.Icosphere(new Vector3(0.7f, 0.6f, 0.3f), 0.6f, 0, 0.2f, 52);
        b.Transform = Matrix4x4.Identity;
        return Finish(b, "Bush", 0.07f, 14);
    }

    /// <summary>Five blades fanning out from one spot; drawn two-sided, darker at the root.</summary>
    private static Mesh BuildGrass()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            // A step of 2.4 radians, about 137.5 degrees, spreads the blades without lining any
            // two up. The remainders vary lean and height out of step: heights run 0.55, 0.91,
            // 0.79, 0.67, 0.55.
            float a = i * 2.4f;
            float lean = 0.25f + 0.12f * (i % 3);
            float h = 0.55f + 0.12f * ((i * 7) % 4);
            Vector3 dir = new(MathF.Sin(a), 0, MathF.Cos(a));
            Vector3 side = new(dir.Z, 0, -dir.X);
            Vector3 root = dir * 0.08f;
            b.Color = Colors.Rgb(0.40f, 0.60f, 0.24f);
            b.Triangle(root - side * 0.07f, root + side * 0.07f, root + dir * lean + new Vector3(0, h, 0));
        }
        var m = b.ToMesh("Grass tuft");
        var cols = m.Colors;
        // Depends on ToMesh keeping three vertices per triangle in the order given. The tip is
        // passed last to Triangle, so index 2 of each three gets the light colour and the two root
        // corners the dark one.
        for (int i = 0; i < cols.Length; i++)
            cols[i] = i % 3 == 2 ? Colors.Rgb(0.62f, 0.74f, 0.33f) : Colors.Rgb(0.27f, 0.45f, 0.17f);
        m.Colors = cols;
        return m;
    }

    private static Mesh BuildFlowers()
    {
        var b = new MeshBuilder();
        Vector4[] heads = { Colors.Rgb(0.98f, 0.86f, 0.25f), Colors.Rgb(0.96f, 0.95f, 0.92f), Colors.Rgb(0.66f, 0.45f, 0.86f), Colors.Rgb(0.95f, 0.55f, 0.30f), Colors.Rgb(0.98f, 0.86f, 0.25f) };
        // The colour array sets the number of flowers, so adding a head colour adds a plant.
        for (int i = 0; i < heads.Length; i++)
        {
            float a = i * 1.9f, r = 0.25f + 0.18f * (i % 3);
            Vector3 at = new(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            float h = 0.32f + 0.08f * (i % 2);
            b.Color = Colors.Rgb(0.30f, 0.50f, 0.20f);
            b.Triangle(at + new Vector3(-0.02f, 0, 0), at + new Vector3(0.02f, 0, 0), at + new Vector3(0, h, 0));
            b.Color = heads[i];
            // The head is a shallow four-sided pyramid, 0.07 from centre to corner and 0.03 high,
            // with no underside.
            Vector3 c = at + new Vector3(0, h, 0);
            float s = 0.07f;
            Vector3 n = c + new Vector3(0, 0, s), e = c + new Vector3(s, 0, 0), so = c + new Vector3(0, 0, -s), w = c + new Vector3(-s, 0, 0);
            Vector3 top = c + new Vector3(0, 0.03f, 0);
            b.TriangleFacing(n, e, top, MathX.Up);
            b.TriangleFacing(e, so, top, MathX.Up);
            b.TriangleFacing(so, w, top, MathX.Up);
            b.TriangleFacing(w, n, top, MathX.Up);
        }
        return b.ToMesh("Flowers");
    }

    /// <summary>A fallen trunk lying along +Z, with a broken stub of a branch.</summary>
    private static Mesh BuildLog()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.40f, 0.29f, 0.19f);
        // The quarter turn maps +Y to +Z, then the shift by -3 centres the 6 m trunk on the
        // origin, so yaw spins it about its middle. At height 0.38 the thin end just touches the
        // ground and the 0.42 end sinks 0.04.
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.38f, -3f);
        b.Lathe(Vector3.Zero, new[] { new Vector2(0.42f, 0f), new Vector2(0.38f, 6f) }, 6);
        b.Color = Colors.Rgb(0.36f, 0.26f, 0.17f);
        b.Transform = Matrix4x4.CreateRotationZ(-0.9f) * Matrix4x4.CreateTranslation(0.2f, 0.5f, 1.2f);
        Tube(b, 0.12f, 0.07f, 0f, 1.1f, 4);
        b.Transform = Matrix4x4.Identity;
        return Finish(b, "Fallen log", 0.06f, 15);
    }

    /// <summary>A leaning slab of stone for the outcrop's crown.</summary>
    private static Mesh BuildStandingStone()
    {
        var b = new MeshBuilder();
        b.Color = Colors.Rgb(0.58f, 0.56f, 0.52f);
        var outline = new[] { new Vector2(-0.9f, 0f), new Vector2(0.9f, 0f), new Vector2(0.75f, 2.6f), new Vector2(0.2f, 3.4f), new Vector2(-0.6f, 2.9f) };
        // Sinks the foot 0.3 below the origin. Placement adds no vertical offset for slabs, so
        // this alone buries the base.
        b.Transform = Matrix4x4.CreateTranslation(0, -0.3f, 0);
        b.Extrude(outline, 0.9f);
        b.Transform = Matrix4x4.Identity;
        return Finish(b, "Standing stone", 0.07f, 16);
    }

    /// <summary>The mesh with a little brightness variation per facet, so flat shading reads as surface.</summary>
    private static Mesh Finish(MeshBuilder b, string name, float variation, int seed)
    {
        var m = b.ToMesh(name);
        var cols = m.Colors;
        for (int t = 0; t + 2 < cols.Length; t += 3)
        {
            // One factor per triangle keeps a facet evenly coloured, which needs vertices that are
            // not shared between triangles. The hash in 0 to 1 maps to 1 plus or minus variation,
            // so 0.06 gives 0.94 to 1.06; alpha is left alone.
            float k = 1f + (ValleyNoise.Hash(t / 3, seed, 77) - 0.5f) * 2f * variation;
            for (int i = 0; i < 3; i++) cols[t + i] = new Vector4(cols[t + i].X * k, cols[t + i].Y * k, cols[t + i].Z * k, cols[t + i].W);
        }
        m.Colors = cols;
        return m;
    }
}
