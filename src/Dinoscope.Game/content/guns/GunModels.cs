using System.Numerics;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.guns;

/// <summary>The moving and marked parts of a built gun model.</summary>
public sealed class GunModel
{
    /// <summary>Bone that kicks on recoil and tilts on reload; every other part hangs under it.</summary>
    public required GameObject Model;
    public required GameObject Body;
    public GameObject? Scope;
    /// <summary>Bone and mesh of the bolt (charging handle on the assault rifle).</summary>
    public required GameObject Bolt;
    /// <summary>Bone and mesh of the magazine.</summary>
    public required GameObject Magazine;
    public required GameObject Muzzle;
    public required GameObject ShellPos;
    public required GameObject Hands;
    /// <summary>Height of the line of sight above the bore.</summary>
    public float SightHeight;
    public float MuzzleZ;
}

/// <summary>
/// Low-poly rifles out of boxes, tubes and slabs, vertex-coloured and flat-shaded, in metres: bore along +Z
/// at the origin's height, receiver around z = 0, the stock behind, the muzzle ahead.
/// </summary>
public static class GunModels
{
    private static readonly Vector4 Skin = Colors.Rgb(0.80f, 0.60f, 0.46f);
    private static readonly Vector4 Glove = Colors.Rgb(0.20f, 0.19f, 0.17f);
    private static readonly Vector4 Sleeve = Colors.Rgb(0.30f, 0.34f, 0.22f);
    private static readonly Vector4 Lens = Colors.Rgb(0.25f, 0.55f, 0.75f);
    private static readonly Vector4 LensDeep = Colors.Rgb(0.06f, 0.14f, 0.22f);

    /// <summary>Builds the model of <paramref name="gun"/> under <paramref name="parent"/>, from its look and sight.</summary>
    public static GunModel Build(GunInfo gun, Transform parent, Material material)
    {
        var look = gun.Look;
        bool assault = look.Frame == GunFrame.Assault;
        var meshes = MeshesOf(gun);
        var model = new GameObject("Model", parent);
        var body = Part(meshes.Body, material, model.Transform);
        GameObject? scope = meshes.Scope is { } sight ? Part(sight, material, model.Transform) : null;

        // bolt: on its own bone so clips can work it
        var boltBone = new GameObject("Bolt", model.Transform);
        boltBone.Transform.LocalPosition = assault ? new Vector3(0f, 0.032f, -0.06f) : new Vector3(0f, 0.008f, -0.05f);
        Attach(boltBone, meshes.Bolt, material);

        var magBone = new GameObject("Magazine", model.Transform);
        Attach(magBone, meshes.Magazine, material);

        var muzzle = new GameObject("Muzzle", model.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, meshes.MuzzleZ + 0.01f);
        var flash = Part(meshes.Flash, GunFactory.FlashMaterial, muzzle.Transform);
        flash.Transform.LocalPosition = Vector3.Zero;

        var shellPos = new GameObject("Shellpos", model.Transform);
        shellPos.Transform.LocalPosition = new Vector3(0.02f, 0.02f, 0.0f);
        // out of the port to the right and a little up and back; the ejector pushes along the case's own up
        shellPos.Transform.LocalRotation = player.raycastfire.UpAlong(new Vector3(0.87f, 0.5f, -0.12f));

        var hands = Part(meshes.Hands, material, model.Transform);

        return new GunModel
        {
            Model = model, Body = body, Scope = scope, Bolt = boltBone, Magazine = magBone, Muzzle = muzzle,
            ShellPos = shellPos, Hands = hands, MuzzleZ = meshes.MuzzleZ,
            SightHeight = gun.Scope.Height,
        };
    }

    /// <summary>A gun's meshes, made once: every model of the gun (the hands' rig, the final shot's, a card's) shares them.</summary>
    private sealed record GunMeshes(Mesh Body, Mesh? Scope, Mesh Bolt, Mesh Magazine, Mesh Flash, Mesh Hands, float MuzzleZ);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GunInfo, GunMeshes> Made = new();

    private static GunMeshes MeshesOf(GunInfo gun) => Made.GetValue(gun, MakeMeshes);

    /// <summary>The meshes of <paramref name="gun"/>, made now if they were not; safe on any thread.</summary>
    internal static void Prepare(GunInfo gun) => MeshesOf(gun);

    private static GunMeshes MakeMeshes(GunInfo gun)
    {
        var look = gun.Look;
        var sight = gun.Scope;
        bool assault = look.Frame == GunFrame.Assault;

        var b = new MeshBuilder();
        switch (look.Frame)
        {
            case GunFrame.Assault: AssaultBody(b, look); break;
            case GunFrame.Light: LightBody(b, look); break;
            case GunFrame.Lever: LeverBody(b, look); break;
            case GunFrame.Precision: PrecisionBody(b, look); break;
            default: RifleBody(b, look, heavy: look.Frame == GunFrame.Heavy, wood: look.WoodStock); break;
        }
        Barrel(b, look, assault ? 0.16f : 0.14f);
        if (look.Bipod) Bipod(b, look);
        var body = b.ToMesh("Body");

        Mesh? scope = null;
        if (sight.IsTelescopic)
        {
            b.Clear();
            Scope(b, look, sight);
            scope = b.ToMesh("Scope");
        }

        b.Clear();
        if (assault)
        {
            Block(b, new Vector3(0f, 0f, 0f), new Vector3(0.05f, 0.012f, 0.016f), look.MetalDark);
            Block(b, new Vector3(0f, 0f, 0.03f), new Vector3(0.012f, 0.01f, 0.05f), look.MetalDark);
        }
        else
        {
            Tube(b, new Vector3(0f, 0f, -0.03f), 0.10f, 0.0115f, 8, look.Metal);
            // the handle sticks out to the right and bends down to a knob
            Block(b, new Vector3(0.03f, 0f, -0.02f), new Vector3(0.05f, 0.008f, 0.008f), look.Metal);
            b.Color = look.MetalDark;
            b.Sphere(new Vector3(0.058f, -0.01f, -0.02f), 0.011f, 3, 6);
        }
        var bolt = b.ToMesh("Bolt");

        b.Clear();
        if (look.Magazine == MagazineKind.Curved) CurvedMagazine(b, look);
        else if (look.Magazine == MagazineKind.Tube) TubeMagazine(b, look);
        else BoxMagazine(b, look, big: look.Magazine == MagazineKind.BigBox);
        var magazine = b.ToMesh("Magazine");

        b.Clear();
        Flash(b, look.FlashSize);
        var flash = b.ToMesh("Flash");

        b.Clear();
        Hands(b, look, assault);
        var hands = b.ToMesh("Hands");

        float muzzleZ = 0.14f + look.BarrelLength + (look.MuzzleBrake ? 0.06f : 0f);
        return new GunMeshes(body, scope, bolt, magazine, flash, hands, muzzleZ);
    }

    // ---- whole parts ----

    private static void RifleBody(MeshBuilder b, GunLook l, bool heavy, bool wood)
    {
        float w = heavy ? 0.05f : 0.042f;
        // receiver
        Block(b, new Vector3(0f, 0.0f, 0.02f), new Vector3(0.034f, 0.04f, 0.24f), l.Metal);
        Block(b, new Vector3(0f, 0.022f, 0.02f), new Vector3(0.026f, 0.006f, 0.22f), l.MetalDark);
        // trigger guard and trigger
        Block(b, new Vector3(0f, -0.045f, -0.03f), new Vector3(0.012f, 0.006f, 0.07f), l.MetalDark);
        Block(b, new Vector3(0f, -0.032f, -0.028f), new Vector3(0.006f, 0.022f, 0.006f), l.MetalDark);
        // fore-end under the barrel
        Slab(b, new[] { new Vector2(0.12f, -0.018f), new Vector2(0.45f, -0.012f), new Vector2(0.45f, -0.036f), new Vector2(0.12f, -0.05f) }, w, l.Stock);
        // the stock: wrist, then the butt falling away to the shoulder
        Slab(b, new[] { new Vector2(0.12f, -0.018f), new Vector2(0.12f, -0.05f), new Vector2(-0.11f, -0.06f), new Vector2(-0.11f, -0.015f) }, w, l.Stock);
        Slab(b, new[] { new Vector2(-0.11f, -0.015f), new Vector2(-0.11f, -0.075f), new Vector2(-0.17f, -0.11f), new Vector2(-0.19f, -0.05f) }, w * 0.9f, l.Stock);
        Slab(b, new[] { new Vector2(-0.19f, -0.05f), new Vector2(-0.17f, -0.11f), new Vector2(-0.46f, -0.15f), new Vector2(-0.46f, -0.02f) }, w, l.Stock);
        // comb raised for the scope
        Slab(b, new[] { new Vector2(-0.19f, -0.052f), new Vector2(-0.45f, -0.024f), new Vector2(-0.44f, 0.004f), new Vector2(-0.24f, -0.014f) }, w * 0.8f, wood ? l.StockDark : l.Stock);
        // butt pad
        Block(b, new Vector3(0f, -0.085f, -0.465f), new Vector3(w + 0.004f, 0.135f, 0.018f), l.StockDark);
        // chequering panels on the wrist of the wooden stock
        if (wood)
        {
            Block(b, new Vector3(w * 0.5f + 0.001f, -0.04f, -0.06f), new Vector3(0.002f, 0.025f, 0.06f), l.StockDark);
            Block(b, new Vector3(-w * 0.5f - 0.001f, -0.04f, -0.06f), new Vector3(0.002f, 0.025f, 0.06f), l.StockDark);
        }
        // sling swivels
        SlingSwivel(b, new Vector3(0f, -0.04f, 0.40f), l.MetalDark);
        SlingSwivel(b, new Vector3(0f, -0.14f, -0.36f), l.MetalDark);
        // scope mount rail
        Block(b, new Vector3(0f, 0.028f, 0.02f), new Vector3(0.016f, 0.008f, 0.2f), l.MetalDark);
    }

    /// <summary>A light carbine: slim straight stock, short fore-end ending in a darker tip, low rail.</summary>
    private static void LightBody(MeshBuilder b, GunLook l)
    {
        const float w = 0.036f;
        Block(b, new Vector3(0f, 0.0f, 0.02f), new Vector3(0.03f, 0.034f, 0.2f), l.Metal);
        Block(b, new Vector3(0f, -0.04f, -0.03f), new Vector3(0.011f, 0.005f, 0.06f), l.MetalDark);
        Block(b, new Vector3(0f, -0.028f, -0.028f), new Vector3(0.005f, 0.02f, 0.005f), l.MetalDark);
        // short fore-end and its tip
        Slab(b, new[] { new Vector2(0.11f, -0.016f), new Vector2(0.36f, -0.012f), new Vector2(0.36f, -0.03f), new Vector2(0.11f, -0.042f) }, w, l.Stock);
        Block(b, new Vector3(0f, -0.021f, 0.375f), new Vector3(w * 0.9f, 0.02f, 0.03f), l.StockDark);
        // straight wrist and a slender butt with little drop
        Slab(b, new[] { new Vector2(0.11f, -0.016f), new Vector2(0.11f, -0.042f), new Vector2(-0.13f, -0.055f), new Vector2(-0.13f, -0.012f) }, w, l.Stock);
        Slab(b, new[] { new Vector2(-0.13f, -0.012f), new Vector2(-0.13f, -0.07f), new Vector2(-0.42f, -0.115f), new Vector2(-0.42f, -0.03f) }, w, l.Stock);
        Block(b, new Vector3(0f, -0.072f, -0.428f), new Vector3(w + 0.003f, 0.09f, 0.014f), l.StockDark);
        SlingSwivel(b, new Vector3(0f, -0.035f, 0.32f), l.MetalDark);
        Block(b, new Vector3(0f, 0.024f, 0.02f), new Vector3(0.014f, 0.007f, 0.16f), l.MetalDark);
    }

    /// <summary>A lever action: tall flat receiver, straight stock, the lever's loop under the wrist, a barrel band.</summary>
    private static void LeverBody(MeshBuilder b, GunLook l)
    {
        const float w = 0.04f;
        Block(b, new Vector3(0f, -0.004f, 0.01f), new Vector3(0.032f, 0.056f, 0.2f), l.Metal);
        Block(b, new Vector3(0.0165f, -0.004f, 0.03f), new Vector3(0.002f, 0.03f, 0.1f), l.Accent);
        Block(b, new Vector3(-0.0165f, -0.004f, 0.03f), new Vector3(0.002f, 0.03f, 0.1f), l.Accent);
        // the lever: a bar under the receiver bending into a loop for the fingers
        Block(b, new Vector3(0f, -0.038f, 0.0f), new Vector3(0.01f, 0.008f, 0.1f), l.MetalDark);
        Block(b, new Vector3(0f, -0.062f, -0.06f), new Vector3(0.01f, 0.056f, 0.01f), l.MetalDark);
        Block(b, new Vector3(0f, -0.09f, -0.03f), new Vector3(0.01f, 0.01f, 0.07f), l.MetalDark);
        Block(b, new Vector3(0f, -0.066f, 0.004f), new Vector3(0.01f, 0.05f, 0.01f), l.MetalDark);
        Block(b, new Vector3(0f, -0.03f, -0.012f), new Vector3(0.005f, 0.02f, 0.005f), l.MetalDark);
        // short fore-end over the tube, held by a band near the muzzle
        Slab(b, new[] { new Vector2(0.11f, -0.012f), new Vector2(0.34f, -0.01f), new Vector2(0.34f, -0.034f), new Vector2(0.11f, -0.038f) }, w * 0.9f, l.Stock);
        Tube(b, new Vector3(0f, -0.012f, 0.12f + l.BarrelLength * 0.78f), 0.012f, 0.024f, 8, l.MetalDark);
        // straight-wristed stock with a curved butt plate
        Slab(b, new[] { new Vector2(-0.09f, -0.008f), new Vector2(-0.09f, -0.05f), new Vector2(-0.2f, -0.065f), new Vector2(-0.2f, -0.012f) }, w * 0.85f, l.Stock);
        Slab(b, new[] { new Vector2(-0.2f, -0.012f), new Vector2(-0.2f, -0.065f), new Vector2(-0.44f, -0.13f), new Vector2(-0.44f, -0.03f) }, w, l.Stock);
        Block(b, new Vector3(0f, -0.08f, -0.447f), new Vector3(w + 0.002f, 0.1f, 0.012f), l.Metal);
        Block(b, new Vector3(0f, 0.03f, 0.02f), new Vector3(0.014f, 0.007f, 0.14f), l.MetalDark);
    }

    /// <summary>A long-range chassis: flat railed fore-end, skeleton stock with cheek riser and a monopod.</summary>
    private static void PrecisionBody(MeshBuilder b, GunLook l)
    {
        Block(b, new Vector3(0f, 0.0f, 0.02f), new Vector3(0.036f, 0.042f, 0.24f), l.Metal);
        // chassis under the receiver, and the long flat fore-end with a rail along its top
        Block(b, new Vector3(0f, -0.032f, 0.03f), new Vector3(0.044f, 0.024f, 0.3f), l.Stock);
        Block(b, new Vector3(0f, -0.008f, 0.34f), new Vector3(0.05f, 0.05f, 0.34f), l.Stock);
        Block(b, new Vector3(0f, 0.02f, 0.34f), new Vector3(0.02f, 0.008f, 0.32f), l.MetalDark);
        for (int i = 0; i < 6; i++) Block(b, new Vector3(0.0255f, -0.008f, 0.22f + i * 0.045f), new Vector3(0.002f, 0.018f, 0.02f), l.StockDark);
        // near-vertical pistol grip and guard
        Slab(b, new[] { new Vector2(-0.06f, -0.044f), new Vector2(-0.025f, -0.044f), new Vector2(-0.04f, -0.14f), new Vector2(-0.075f, -0.14f) }, 0.03f, l.StockDark);
        Block(b, new Vector3(0f, -0.06f, -0.0f), new Vector3(0.01f, 0.005f, 0.06f), l.MetalDark);
        Block(b, new Vector3(0f, -0.05f, 0.002f), new Vector3(0.005f, 0.018f, 0.005f), l.MetalDark);
        // skeleton stock: top beam with the cheek riser, bottom beam, butt plate, monopod
        Block(b, new Vector3(0f, -0.01f, -0.28f), new Vector3(0.03f, 0.022f, 0.36f), l.Stock);
        Block(b, new Vector3(0f, 0.014f, -0.3f), new Vector3(0.032f, 0.026f, 0.14f), l.Accent);
        Block(b, new Vector3(0f, -0.1f, -0.33f), new Vector3(0.024f, 0.016f, 0.24f), l.Stock);
        Block(b, new Vector3(0f, -0.055f, -0.21f), new Vector3(0.024f, 0.09f, 0.016f), l.Stock);
        Block(b, new Vector3(0f, -0.05f, -0.465f), new Vector3(0.04f, 0.13f, 0.02f), l.StockDark);
        Block(b, new Vector3(0f, -0.13f, -0.4f), new Vector3(0.012f, 0.05f, 0.012f), l.MetalDark);
        Block(b, new Vector3(0f, 0.028f, 0.02f), new Vector3(0.016f, 0.008f, 0.22f), l.MetalDark);
    }

    private static void AssaultBody(MeshBuilder b, GunLook l)
    {
        // upper and lower receivers
        Block(b, new Vector3(0f, 0.012f, 0.0f), new Vector3(0.03f, 0.036f, 0.26f), l.Metal);
        Block(b, new Vector3(0f, -0.025f, 0.01f), new Vector3(0.028f, 0.04f, 0.16f), l.MetalDark);
        // top rail with its teeth
        Block(b, new Vector3(0f, 0.034f, 0.05f), new Vector3(0.02f, 0.008f, 0.44f), l.MetalDark);
        for (int i = 0; i < 12; i++) Block(b, new Vector3(0f, 0.04f, -0.12f + i * 0.034f), new Vector3(0.022f, 0.004f, 0.012f), l.Metal);
        // handguard
        Tube(b, new Vector3(0f, 0.004f, 0.13f), 0.22f, 0.024f, 8, l.Stock);
        // pistol grip, raked back
        Slab(b, new[] { new Vector2(-0.04f, -0.04f), new Vector2(-0.01f, -0.04f), new Vector2(-0.05f, -0.13f), new Vector2(-0.085f, -0.125f) }, 0.028f, l.Stock);
        // trigger guard and trigger
        Block(b, new Vector3(0f, -0.062f, 0.01f), new Vector3(0.01f, 0.005f, 0.06f), l.MetalDark);
        Block(b, new Vector3(0f, -0.052f, 0.012f), new Vector3(0.005f, 0.018f, 0.005f), l.MetalDark);
        // buffer tube and collapsible stock
        Tube(b, new Vector3(0f, 0.0f, -0.32f), 0.2f, 0.014f, 8, l.MetalDark);
        Slab(b, new[] { new Vector2(-0.22f, 0.02f), new Vector2(-0.33f, 0.025f), new Vector2(-0.34f, -0.09f), new Vector2(-0.25f, -0.02f) }, 0.036f, l.Stock);
        Block(b, new Vector3(0f, -0.035f, -0.345f), new Vector3(0.04f, 0.13f, 0.018f), l.StockDark);
        // red-dot sight on the rail
        Block(b, new Vector3(0f, 0.05f, -0.02f), new Vector3(0.026f, 0.016f, 0.05f), l.MetalDark);
        Tube(b, new Vector3(0f, 0.075f, -0.04f), 0.05f, 0.016f, 8, l.MetalDark);
        b.Color = l.Accent;
        b.Transform = AlongZ(new Vector3(0f, 0.075f, 0.0105f));
        b.Cylinder(Vector3.Zero, 0.012f, 0.001f, 8);
        b.Transform = Matrix4x4.Identity;
        // front sight post
        Block(b, new Vector3(0f, 0.05f, 0.33f), new Vector3(0.006f, 0.03f, 0.012f), l.MetalDark);
        // sling swivels
        SlingSwivel(b, new Vector3(0f, -0.03f, 0.33f), l.MetalDark);
        SlingSwivel(b, new Vector3(0f, -0.07f, -0.33f), l.MetalDark);
    }

    private static void Barrel(MeshBuilder b, GunLook l, float start)
    {
        float r = l.BarrelRadius;
        // taper from the receiver to the crown
        b.Color = l.Metal;
        b.Transform = AlongZ(new Vector3(0f, 0f, start));
        b.Frustum(Vector3.Zero, r * 1.35f, r, l.BarrelLength, 8);
        b.Transform = Matrix4x4.Identity;
        float end = start + l.BarrelLength;
        if (l.MuzzleBrake)
        {
            Block(b, new Vector3(0f, 0f, end + 0.03f), new Vector3(r * 3.2f, r * 2.4f, 0.06f), l.MetalDark);
            // ports along both sides
            Block(b, new Vector3(r * 1.61f, 0f, end + 0.02f), new Vector3(0.002f, r * 1.4f, 0.012f), Colors.Black);
            Block(b, new Vector3(-r * 1.61f, 0f, end + 0.02f), new Vector3(0.002f, r * 1.4f, 0.012f), Colors.Black);
            Block(b, new Vector3(r * 1.61f, 0f, end + 0.042f), new Vector3(0.002f, r * 1.4f, 0.012f), Colors.Black);
            Block(b, new Vector3(-r * 1.61f, 0f, end + 0.042f), new Vector3(0.002f, r * 1.4f, 0.012f), Colors.Black);
        }
        else Tube(b, new Vector3(0f, 0f, end - 0.004f), 0.006f, r * 1.05f, 8, l.MetalDark);
    }

    private static void Bipod(MeshBuilder b, GunLook l)
    {
        // folded along the fore-end
        Block(b, new Vector3(0f, -0.05f, 0.42f), new Vector3(0.04f, 0.014f, 0.03f), l.MetalDark);
        Block(b, new Vector3(0.014f, -0.058f, 0.3f), new Vector3(0.008f, 0.008f, 0.22f), l.MetalDark);
        Block(b, new Vector3(-0.014f, -0.058f, 0.3f), new Vector3(0.008f, 0.008f, 0.22f), l.MetalDark);
    }

    private static void Scope(MeshBuilder b, GunLook l, GunScope s)
    {
        float h = s.Height, len = s.Length, r = s.TubeRadius, ro = s.ObjectiveRadius;
        float z0 = -0.15f;
        // eyepiece bell, tube, turret saddle, objective bell
        var profile = new[]
        {
            new Vector2(r * 1.25f, 0f), new Vector2(r * 1.3f, 0.05f), new Vector2(r, 0.075f),
            new Vector2(r, len * 0.62f), new Vector2(ro * 0.98f, len * 0.82f), new Vector2(ro, len),
        };
        b.Color = l.MetalDark;
        b.Transform = AlongZ(new Vector3(0f, h, z0));
        b.Lathe(Vector3.Zero, profile, 10);
        b.Transform = Matrix4x4.Identity;
        // turrets: elevation on top, windage on the right
        float tz = z0 + len * 0.4f;
        b.Color = l.MetalDark;
        b.Cylinder(new Vector3(0f, h + r * 0.9f, tz), r * 0.65f, r * 1.0f, 8);
        b.Color = l.Accent;
        b.Cylinder(new Vector3(0f, h + r * 1.9f, tz), r * 0.68f, r * 0.2f, 8);
        b.Color = l.MetalDark;
        b.Transform = Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(r * 0.9f, h, tz));
        b.Cylinder(Vector3.Zero, r * 0.6f, r * 0.9f, 8);
        b.Transform = Matrix4x4.Identity;
        // rings on the rail
        float ring = r * 1.15f;
        b.Color = l.Metal;
        b.Transform = AlongZ(new Vector3(0f, h, tz - 0.07f));
        b.Cylinder(Vector3.Zero, ring, 0.016f, 10);
        b.Transform = AlongZ(new Vector3(0f, h, tz + 0.07f));
        b.Cylinder(Vector3.Zero, ring, 0.016f, 10);
        b.Transform = Matrix4x4.Identity;
        Block(b, new Vector3(0f, (h + 0.03f) * 0.5f, tz - 0.062f), new Vector3(0.014f, h - 0.03f, 0.016f), l.Metal);
        Block(b, new Vector3(0f, (h + 0.03f) * 0.5f, tz + 0.078f), new Vector3(0.014f, h - 0.03f, 0.016f), l.Metal);
        // the glass at both ends: a bright rim around a deep centre
        Disc(b, new Vector3(0f, h, z0 + len + 0.0005f), ro * 0.85f, Lens);
        Disc(b, new Vector3(0f, h, z0 + len + 0.001f), ro * 0.45f, LensDeep);
        Disc(b, new Vector3(0f, h, z0 - 0.0005f), r * 1.05f, Lens, facingBack: true);
        Disc(b, new Vector3(0f, h, z0 - 0.001f), r * 0.5f, LensDeep, facingBack: true);
    }

    private static void BoxMagazine(MeshBuilder b, GunLook l, bool big)
    {
        float depth = big ? 0.07f : 0.045f;
        Block(b, new Vector3(0f, -0.02f - depth * 0.5f, 0.04f), new Vector3(0.026f, depth, big ? 0.09f : 0.07f), l.MetalDark);
        Block(b, new Vector3(0f, -0.022f - depth, 0.04f), new Vector3(0.03f, 0.006f, big ? 0.095f : 0.075f), l.Metal);
    }

    /// <summary>The lever action's tube under the barrel, with its cap at the front.</summary>
    private static void TubeMagazine(MeshBuilder b, GunLook l)
    {
        float len = l.BarrelLength * 0.8f;
        Tube(b, new Vector3(0f, -0.024f, 0.1f), len, 0.0085f, 8, l.MetalDark);
        Tube(b, new Vector3(0f, -0.024f, 0.1f + len), 0.008f, 0.0095f, 8, l.Metal);
    }

    private static void CurvedMagazine(MeshBuilder b, GunLook l)
    {
        // three segments bending forward, like a real 30-round box
        for (int i = 0; i < 3; i++)
        {
            float y = -0.06f - i * 0.045f, z = 0.065f + i * i * 0.008f + i * 0.01f;
            var m = Matrix4x4.CreateRotationX(-0.18f * i) * Matrix4x4.CreateTranslation(0f, y, z);
            b.Transform = m;
            b.Color = i == 2 ? l.MetalDark : l.Metal;
            b.Box(Vector3.Zero, new Vector3(0.024f, 0.05f, 0.06f));
        }
        b.Transform = Matrix4x4.Identity;
    }

    private static void Hands(MeshBuilder b, GunLook l, bool assault)
    {
        // right hand round the grip, forearm running back and down out of view
        float gz = assault ? -0.055f : -0.07f, gy = assault ? -0.085f : -0.05f;
        b.Color = Glove;
        b.Box(new Vector3(0f, gy, gz), new Vector3(0.05f, 0.06f, 0.07f));
        b.Color = Skin;
        b.Box(new Vector3(0.026f, gy + 0.02f, gz + 0.03f), new Vector3(0.014f, 0.014f, 0.05f)); // trigger finger
        b.Color = Sleeve;
        b.Transform = Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0.02f, gy - 0.08f, gz - 0.15f);
        b.Box(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.26f));
        // left hand under the fore-end
        float fz = assault ? 0.2f : 0.3f;
        b.Transform = Matrix4x4.Identity;
        b.Color = Glove;
        b.Box(new Vector3(-0.004f, -0.05f, fz), new Vector3(0.06f, 0.04f, 0.08f));
        b.Color = Sleeve;
        b.Transform = Matrix4x4.CreateRotationY(0.45f) * Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(-0.06f, -0.11f, fz - 0.15f);
        b.Box(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.3f));
        b.Transform = Matrix4x4.Identity;
    }

    /// <summary>A star of crossed quads pointing forward and a round flare facing back at the shooter.</summary>
    private static void Flash(MeshBuilder b, float size)
    {
        float len = 0.16f * size, w = 0.05f * size;
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3f;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * w;
            b.Color = Colors.Rgb(0.85f, 0.5f, 0.15f);
            b.Quad(-side, side, side + new Vector3(0f, 0f, len) * 0.5f, new Vector3(0f, 0f, len));
        }
        b.Color = Colors.Rgb(0.8f, 0.6f, 0.25f);
        for (int i = 0; i < 6; i++)
        {
            float a0 = i * MathF.Tau / 6f, a1 = (i + 1) * MathF.Tau / 6f;
            b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * w, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * w);
        }
    }

    private static void SlingSwivel(MeshBuilder b, Vector3 at, Vector4 c)
    {
        Block(b, at, new Vector3(0.006f, 0.01f, 0.006f), c);
        Block(b, at + new Vector3(0f, -0.012f, 0f), new Vector3(0.016f, 0.004f, 0.004f), c);
    }

    // ---- primitives ----

    private static GameObject Part(Mesh mesh, Material material, Transform parent)
    {
        var r = MeshRenderer.Create(mesh.Name, mesh, material, parent);
        return r.GameObject;
    }

    private static void Attach(GameObject bone, Mesh mesh, Material material)
    {
        var r = bone.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    /// <summary>Maps the builder's +Y onto +Z and moves to <paramref name="start"/> (tubes run forward).</summary>
    private static Matrix4x4 AlongZ(Vector3 start) => new(
        1f, 0f, 0f, 0f,
        0f, 0f, 1f, 0f,
        0f, 1f, 0f, 0f,
        start.X, start.Y, start.Z, 1f);

    private static void Tube(MeshBuilder b, Vector3 start, float length, float radius, int segments, Vector4 c)
    {
        b.Color = c;
        b.Transform = AlongZ(start);
        b.Cylinder(Vector3.Zero, radius, length, segments);
        b.Transform = Matrix4x4.Identity;
    }

    private static void Block(MeshBuilder b, Vector3 center, Vector3 size, Vector4 c)
    {
        b.Color = c;
        b.Box(center, size);
    }

    /// <summary>A convex side outline given as (z, y) points, <paramref name="thickness"/> wide across X.</summary>
    private static void Slab(MeshBuilder b, Vector2[] outline, float thickness, Vector4 c)
    {
        b.Color = c;
        // outline x → Z, y → Y, extrusion depth → X
        b.Transform = new Matrix4x4(
            0f, 0f, 1f, 0f,
            0f, 1f, 0f, 0f,
            1f, 0f, 0f, 0f,
            0f, 0f, 0f, 1f);
        b.Extrude(outline, thickness);
        b.Transform = Matrix4x4.Identity;
    }

    private static void Disc(MeshBuilder b, Vector3 center, float radius, Vector4 c, bool facingBack = false)
    {
        b.Color = c;
        var outward = facingBack ? -MathX.Forward : MathX.Forward;
        for (int i = 0; i < 10; i++)
        {
            float a0 = i * MathF.Tau / 10f, a1 = (i + 1) * MathF.Tau / 10f;
            b.TriangleFacing(center, center + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius,
                center + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius, outward);
        }
    }
}
