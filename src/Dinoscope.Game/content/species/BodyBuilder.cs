/*
 * Assembles one creature as a tree of bones, where each bone carries its own rigid mesh and most
 * also carry simple hit volumes. The constructor tints the palette from the seed, and Build then
 * works from parent to child: torso, neck and head, tail, limbs, organs, hit volumes, weak points
 * and anchors. Shape helpers append to a mesh builder, and Render turns it into a mesh, so
 * whatever belongs to a bone must be added before that call. Body meshes have two material slots,
 * skin and organs, and CreatureMaterials supplies a normal and a see-through pair for them. Bones,
 * renderers and parts gather in fields that end up in the CreatureBody, so a builder is good for
 * one Build.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.species;

/// <summary>Shared surfaces of every creature body; vertex colours carry the species' palette.</summary>
public static class CreatureMaterials
{
    /// <summary>
    /// Shared by the bodies rather than made per creature, so a change to its properties at run
    /// time shows on all that use it.
    /// </summary>
    public static readonly Material Skin = new("Creature skin");
    /// <summary>The organ slot in the normal look: drawn fully clear.</summary>
    public static readonly Material HiddenOrgans = Material.Transparent("Creature organs hidden", Colors.Rgb(1, 1, 1, 0));
    /// <summary>
    /// Takes the place of Skin in slot 0 for the see-through look, while GlowingOrgans takes slot
    /// 1; the two are passed to CreatureBody in that order.
    /// </summary>
    public static readonly Material XRaySkin = Material.XRay("Creature see-through skin", Colors.Rgb(0.55f, 0.95f, 1f, 0.9f), 2.2f);
    public static readonly Material GlowingOrgans = CreateOrganGlow();
    public static readonly Material WeakpointGlow = CreateWeakpointGlow();

    /// <summary>
    /// Unlit, so the organs look equally bright from any side; the white base leaves the organ tint
    /// to the vertex colours.
    /// </summary>
    private static Material CreateOrganGlow()
    {
        var m = Material.Unlit("Creature organs glowing", Colors.White);
        // bright enough to shine through the see-through colour grade
        m.EmissionColor = Colors.Rgb(0.3f, 0.22f, 0.18f);
        return m;
    }

    /// <summary>
    /// Additive drawing brightens what lies behind the marker and cannot darken it, so the marker
    /// reads as light on the skin.
    /// </summary>
    private static Material CreateWeakpointGlow()
    {
        var m = new Material("Weak point glow", ShaderKind.Additive) { Color = Colors.Rgb(1f, 0.78f, 0.25f) };
        m.EmissionColor = Colors.Rgb(0.6f, 0.3f, 0.05f);
        return m;
    }
}

/// <summary>Builds the bone tree, meshes, hit volumes and markers of one creature from its plan.</summary>
internal sealed class BodyBuilder
{
    /// <summary>
    /// Organ colours are baked into the vertices of submesh 1 and stay unseen while that slot holds
    /// the fully clear material.
    /// </summary>
    private static readonly Vector4 HeartColor = Colors.Rgb(1f, 0.45f, 0.4f);
    private static readonly Vector4 LungColor = Colors.Rgb(1f, 0.68f, 0.76f);
    private static readonly Vector4 BrainColor = Colors.Rgb(1f, 0.9f, 0.62f);
    /// <summary>
    /// Mouth, teeth and pupils look the same in each species, so they are fixed here instead of
    /// coming from the palette.
    /// </summary>
    private static readonly Vector4 MouthColor = Colors.Rgb(0.55f, 0.2f, 0.2f);
    private static readonly Vector4 ToothColor = Colors.Rgb(0.95f, 0.93f, 0.82f);
    private static readonly Vector4 PupilColor = Colors.Rgb(0.05f, 0.04f, 0.03f);

    private readonly SpeciesInfo _info;
    private readonly BodyPlan _p;
    private readonly RigLayout _rig;
    private readonly int _seed;
    private readonly SpeciesPalette _pal;
    /// <summary>
    /// Filled by Bone and compared by exact name. Build looks up the thigh in it, and the finished
    /// body receives this same dictionary.
    /// </summary>
    private readonly Dictionary<string, Transform> _bones = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _renderers = new();
    /// <summary>
    /// The order matters: Build moves the head to index 0 and the torso to index 1, with neck, tail
    /// and limbs after them in building order.
    /// </summary>
    private readonly List<GameObject> _parts = new();
    private readonly List<GameObject> _weak = new();
    /// <summary>
    /// Not set until Build begins; helpers that need it must not run earlier.
    /// </summary>
    private GameObject _root = null!;

    /// <summary>
    /// The palette is tinted once here, so all the meshes of this creature share the same shade.
    /// </summary>
    public BodyBuilder(SpeciesInfo info, BodyPlan plan, RigLayout rig, int seed)
    {
        _info = info;
        _p = plan;
        _rig = rig;
        _seed = seed;
        _pal = Tint(info.Palette, seed);
    }

    /// <summary>
    /// Call it once per builder: a second call would add to the same lists and overwrite the bones
    /// handed out with the first body.
    /// </summary>
    public CreatureBody Build(Engine.Animation.AnimatorController controller)
    {
        _root = new GameObject(_info.Code);
        var p = _p;
        var rig = _rig;

        var pelvis = Bone(RigLayout.PelvisBone, _root.Transform, new Vector3(0, p.HipHeight, 0), Quaternion.Identity);
        var chest = Bone(RigLayout.ChestBone, pelvis, rig.ChestOffset, Quaternion.Identity);

        // torso, split at its middle between the hip and chest bones (overlapping a little)
        var hip = new MeshBuilder();
        TorsoLoft(hip, -p.RearLength, p.BodyLength * 0.58f, Vector3.Zero);
        var chestMesh = new MeshBuilder();
        // Starts at 45 percent of the body length while the hip part runs to 58 percent; the
        // shared stretch hides the gap when the two bones turn against each other. ChestOffset
        // moves the rings from pelvis space into the chest bone's own space.
        TorsoLoft(chestMesh, p.BodyLength * 0.45f, p.BodyLength + p.FrontLength, rig.ChestOffset);
        // Plates, armour and sail go into the hip mesh, so they move with the pelvis even where
        // they reach over the chest.
        BackFeatures(hip);

        // neck chain, skull and jaw
        Transform parent = chest;
        var neckBones = new List<Transform>();
        for (int i = 0; i < p.NeckSegments; i++)
        {
            // The first bone sets the pitch of the whole neck and each later one adds the curl to
            // its parent's turn, so with four segments the last has turned by -NeckPitch + 3 *
            // NeckCurl.
            var rest = i == 0 ? MathX.Euler(-p.NeckPitch, 0, 0) : MathX.Euler(p.NeckCurl, 0, 0);
            var pos = i == 0 ? rig.NeckJoint : new Vector3(0, 0, rig.NeckSegment);
            var neck = Bone(rig.Neck(i), parent, pos, rest);
            var nb = new MeshBuilder();
            // The end radius of one segment is the start radius of the next, so the widths agree
            // at the joint: with four segments, number 1 spans the fractions 0.25 to 0.5.
            float r0 = rig.NeckRadiusAt(i / (float)p.NeckSegments), r1 = rig.NeckRadiusAt((i + 1f) / p.NeckSegments);
            var rings = new Ring[3];
            // The tube begins before its joint and ends a little past the next, so that bending
            // the neck does not open a crack.
            rings[0] = new Ring(new Vector3(0, 0, -0.3f * rig.NeckSegment), r0 * 1.02f, r0 * 1.08f);
            rings[1] = new Ring(new Vector3(0, 0, 0.5f * rig.NeckSegment), (r0 + r1) * 0.5f, (r0 + r1) * 0.54f);
            rings[2] = new Ring(new Vector3(0, 0, 1.08f * rig.NeckSegment), r1, r1 * 1.05f);
            // Only the first segment is closed at its start, and no end is closed, since the next
            // segment or the skull covers it. The salt gives each segment its own colour
            // variation.
            Shapes.Loft(nb, rings, Vector3.UnitX, Vector3.UnitY, 8, TorsoColor(i + 20), capStart: i == 0, capEnd: false);
            Render(neck, nb);
            Part(neck, rig.Neck(i) + "Hitbox", c => Capsule(c, new Vector3(0, 0, 0.45f * rig.NeckSegment), (r0 + r1) * 0.5f, rig.NeckSegment * 1.1f + r0, CapsuleDirection.Z));
            neckBones.Add(neck);
            parent = neck;
        }
        // The parent is now the last neck bone, so the head follows the bending of the whole
        // chain.
        var skull = Bone(RigLayout.SkullBone, parent, new Vector3(0, 0, rig.NeckSegment), MathX.Euler(rig.SkullPitch, 0, 0));
        var jaw = Bone(RigLayout.JawBone, skull, new Vector3(0, -0.2f * p.HeadHeight, 0.02f * p.HeadLength), Quaternion.Identity);
        var skullMesh = new MeshBuilder();
        var jawMesh = new MeshBuilder();
        HeadShape(skullMesh, jawMesh);
        // Shapes added from here go to the organ slot; it is set back to 0 after the brain so that
        // later additions land in the skin again.
        skullMesh.Submesh = 1;
        float brainR = 0.16f * MathF.Min(p.HeadHeight, p.HeadWidth);
        Vector3 brainAt = new(0, 0.12f * p.HeadHeight, 0.06f * p.HeadLength);
        Shapes.Ellipsoid(skullMesh, brainAt, new Vector3(brainR * 1.1f, brainR * 0.9f, brainR * 1.25f), BrainColor);
        skullMesh.Submesh = 0;

        // tail chain
        parent = pelvis;
        for (int i = 0; i < p.TailSegments; i++)
        {
            // The first bone is turned half round, so that +Z points backwards and the rest of the
            // tail can grow along its own +Z like the neck; the droop then adds up from bone to
            // bone.
            var rest = i == 0 ? MathX.Euler(-p.TailLift, 180f, 0) : MathX.Euler(p.TailDroop, 0, 0);
            var pos = i == 0 ? rig.TailJoint : new Vector3(0, 0, rig.TailSegment);
            var tail = Bone(rig.Tail(i), parent, pos, rest);
            var tb = new MeshBuilder();
            float r0 = rig.TailRadiusAt(i / (float)p.TailSegments), r1 = rig.TailRadiusAt((i + 1f) / p.TailSegments);
            var rings = new Ring[2];
            // The first segment reaches further back into its joint than the others, so that its
            // open start stays buried in the rump.
            rings[0] = new Ring(new Vector3(0, 0, i == 0 ? -0.2f * rig.TailSegment : -0.12f * rig.TailSegment), r0 * 0.85f, r0);
            rings[1] = new Ring(new Vector3(0, 0, 1.04f * rig.TailSegment), r1 * 0.85f, r1);
            // The two thickest segments get eight sides and the thinner rest six; only the tip
            // needs closing.
            Shapes.Loft(tb, rings, Vector3.UnitX, Vector3.UnitY, i < 2 ? 8 : 6, TorsoColor(40 + i), capStart: false, capEnd: i == p.TailSegments - 1);
            // Has to come before Render, which turns the builder into the mesh; shapes added later
            // would not be drawn.
            TailFeatures(tb, i, r0, r1);
            Render(tail, tb);
            Part(tail, rig.Tail(i) + "Hitbox", c => Capsule(c, new Vector3(0, 0, 0.5f * rig.TailSegment), MathF.Max(r0 * 0.9f, 0.02f), rig.TailSegment + r0, CapsuleDirection.Z));
            parent = tail;
        }

        // limbs
        foreach (var limb in rig.Limbs)
            BuildLimb(limb, limb.IsArm || limb.Fore ? chest : pelvis);

        // organs: the lungs high in the chest, the heart low between the forelegs
        float d = p.BodyDepth, w = p.BodyWidth;
        Vector3 lungAt = new(0, rig.ChestCenterY + 0.08f * d, -0.12f * p.BodyLength);
        // The length takes the smaller of two limits, so that a long shallow body does not get
        // long tubes and a short deep one does not get lungs that stick out.
        Vector3 lungR = new(0.15f * w, 0.2f * d, MathF.Min(0.2f * p.BodyLength, 0.32f * d));
        Vector3 heartAt = new(0, rig.ChestCenterY - 0.2f * d, -0.02f * p.BodyLength);
        float heartR = 0.12f * MathF.Min(d, w * 1.2f);
        chestMesh.Submesh = 1;
        // Each lung sits 0.2 of the width off centre with a half-width of 0.15, so it covers 0.05
        // to 0.35 of the width and leaves a gap in the middle.
        Shapes.Ellipsoid(chestMesh, lungAt + new Vector3(-0.2f * w, 0, 0), lungR, LungColor);
        Shapes.Ellipsoid(chestMesh, lungAt + new Vector3(0.2f * w, 0, 0), lungR, LungColor);
        Shapes.Blob(chestMesh, heartAt, new Vector3(heartR, heartR * 1.15f, heartR), 1, HeartColor);
        chestMesh.Submesh = 0;

        // The torso and head builders are turned into meshes only now, because the organs were
        // still being added to them.
        Render(pelvis, hip);
        Render(chest, chestMesh);
        Render(skull, skullMesh);
        Render(jaw, jawMesh);

        // hit volumes: head first (its name is what counts a headshot), then the body
        var head = new GameObject("Head", skull) { Tag = "Head" };
        var hb = head.AddComponent<BoxCollider>();
        hb.Center = new Vector3(0, 0.0f, 0.37f * p.HeadLength);
        hb.Size = new Vector3(p.HeadWidth * 1.05f, p.HeadHeight * 1.15f, p.HeadLength * 1.12f);
        // Neck, tail and limb volumes are already in the list, so the head is put in front of
        // them; it is made by hand because Part would give it the ordinary hitbox tag.
        _parts.Insert(0, head);

        // The box is measured in pelvis space, so the chest's centre needs ChestOffset.Y added.
        // Taking the lower and the higher of the two centres makes one box cover a sloping torso.
        Vector3 torsoMin = new(-w * 0.5f, MathF.Min(rig.HipCenterY, rig.ChestOffset.Y + rig.ChestCenterY) - d * 0.5f, -p.RearLength);
        Vector3 torsoMax = new(w * 0.5f, MathF.Max(rig.HipCenterY, rig.ChestOffset.Y + rig.ChestCenterY) + d * 0.5f, p.BodyLength + p.FrontLength * 0.9f);
        var torso = Part(pelvis, "TorsoHitbox", c =>
        {
            var bc = c.AddComponent<BoxCollider>();
            bc.Center = (torsoMin + torsoMax) * 0.5f;
            bc.Size = torsoMax - torsoMin;
        });
        // Part put it at the end of the list; it is taken out again so that it can sit right
        // behind the head.
        _parts.Remove(torso);
        _parts.Insert(1, torso);

        // The sphere is 1.35 times the base radius of the drawn brain, so a near miss still
        // counts. Organs stay out of the parts list and are handed to the body by name.
        var brain = Organ("Brain", skull, brainAt, c => { var s = c.AddComponent<SphereCollider>(); s.Radius = brainR * 1.35f; });
        // One capsule lies across both lungs: 0.4w between their centres plus two half-widths of
        // 0.15w makes 0.7w, just the outer edges of the pair.
        var lungs = Organ("Lungs", chest, lungAt, c =>
            Capsule(c, Vector3.Zero, MathF.Min(lungR.Y, 0.34f * w), 0.4f * w + 2f * lungR.X, CapsuleDirection.X));
        var heart = Organ("Heart", chest, heartAt, c => { var s = c.AddComponent<SphereCollider>(); s.Radius = heartR * 1.3f; });

        // weak points: left flank, right side of the neck base, right thigh
        float marker = Math.Clamp(0.17f * MathF.Min(w, d), 0.05f, 0.45f);
        // The ring is in pelvis space, and so is the marker attached to that bone; the extra 0.01
        // lifts it clear of the skin.
        var flank = rig.TorsoRing(0.35f * p.BodyLength);
        WeakPoint("Weakpoint1", pelvis, flank.Center + new Vector3(-flank.Rx - 0.01f, 0, 0), -Vector3.UnitX, marker);
        // Relies on a plan with at least one neck segment; an empty list would throw here.
        var neck1 = neckBones[0];
        float nr = rig.NeckRadiusAt(0.1f);
        WeakPoint("Weakpoint2", neck1, new Vector3(nr * 1.02f + 0.01f, nr * 0.2f, 0.3f * rig.NeckSegment), Vector3.UnitX, MathF.Min(marker, nr * 0.9f));
        // Takes the first limb that is neither left nor fore, so the rig has to have one. Its bone
        // is found by name, which works only because the limbs are already built.
        var thighR = _rig.Limbs.Find(l => !l.Left && !l.Fore)!;
        WeakPoint("Weakpoint3", _bones[thighR.UpperBone], new Vector3(thighR.Thickness * 1.02f + 0.01f, -0.3f * thighR.Upper, 0), Vector3.UnitX,
            MathF.Min(marker, thighR.Thickness * 0.9f));

        // the blocking volume sits on the player's layer: it stops walkers, never a shot
        var block = new GameObject("Collider", _root.Transform) { Layer = Layers.Player };
        // Centres the capsule between tail end and front: with rear 0.5, body 2 and front 0.5 it
        // reaches from -0.5 to 2.5, so its middle is at 1.0 and its length 3. It hangs on the
        // root, so the bones' movements leave it alone.
        block.Transform.LocalPosition = new Vector3(0, p.HipHeight + rig.HipCenterY, (p.BodyLength + p.FrontLength - p.RearLength) * 0.5f);
        Capsule(block, Vector3.Zero, 0.5f * MathF.Min(w, d), p.RearLength + p.BodyLength + p.FrontLength, CapsuleDirection.Z);

        var headPos = new GameObject("Headposition", skull);
        headPos.Transform.LocalPosition = new Vector3(0, 0, 0.9f * p.HeadLength);
        var bar = new GameObject("HealthbarAnchor", _root.Transform);
        // Reads the rest pose through all the neck bones, so it has to come after the chain is
        // built; the anchor then stays fixed to the root and does not bob with the head.
        Vector3 skullLocal = _root.Transform.InverseTransformPoint(skull.Position);
        // Where the head hangs lower than the back, 85 percent of the species' height wins, so the
        // bar does not sink into the body.
        float top = MathF.Max(skullLocal.Y + p.HeadHeight * 0.8f, _info.Height * 0.85f);
        // The gap above is 8 percent of the height but at least 0.25: a height of 5 gives 0.4, a
        // height of 1 gives 0.25.
        bar.Transform.LocalPosition = new Vector3(0, top + MathF.Max(0.25f, _info.Height * 0.08f), skullLocal.Z * 0.6f);

        // the bones' renderers share the skin: drawn as one body
        _root.AddComponent<RenderRig>();
        var animator = _root.AddComponent<Engine.Animation.Animator>();
        animator.Controller = controller;

        // The two material arrays use the same slot order, skin then organs, as each body
        // renderer, so a change of look can swap one array for the other.
        return new CreatureBody(_info, _root, pelvis, _bones, _renderers.ToArray(),
            new[] { CreatureMaterials.Skin, CreatureMaterials.HiddenOrgans },
            new[] { CreatureMaterials.XRaySkin, CreatureMaterials.GlowingOrgans },
            head, brain, lungs, heart, _parts.ToArray(), _weak.ToArray(), block, headPos.Transform, bar.Transform, animator);
    }

    // ---------------- bones, renderers, volumes ----------------

    private Transform Bone(string name, Transform parent, Vector3 pos, Quaternion rot)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalRotation = rot;
        // A second bone of the same name would silently replace the first in this table, so the
        // rig's names must be unique.
        _bones[name] = go.Transform;
        return go.Transform;
    }

    /// <summary>
    /// Call it when the bone's builder is complete. An empty builder adds no renderer.
    /// </summary>
    private void Render(Transform bone, MeshBuilder b)
    {
        if (b.TriangleCount == 0) return;
        var r = bone.GameObject.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(_info.Code + "." + bone.GameObject.Name);
        // Most bones have no organ triangles and so only one submesh; an empty second one is added
        // so that the two-slot material arrays fit each renderer alike.
        if (r.Mesh.SubMeshCount < 2) r.Mesh.SetSubMeshCount(2);
        r.SharedMaterials = new Material?[] { CreatureMaterials.Skin, CreatureMaterials.HiddenOrgans };
        _renderers.Add(r);
    }

    /// <summary>
    /// The callback adds the collider at once, not later, so it may use loop variables of the
    /// caller. The volume hangs on the bone and moves with it.
    /// </summary>
    private GameObject Part(Transform bone, string name, Action<GameObject> shape)
    {
        var go = new GameObject(name, bone) { Tag = "Hitbox" };
        shape(go);
        _parts.Add(go);
        return go;
    }

    /// <summary>
    /// Like Part, but placed at the organ's centre and not entered in the parts list; the caller
    /// keeps the result.
    /// </summary>
    private static GameObject Organ(string name, Transform bone, Vector3 at, Action<GameObject> shape)
    {
        var go = new GameObject(name, bone) { Tag = "Hitbox" };
        go.Transform.LocalPosition = at;
        shape(go);
        return go;
    }

    /// <summary>
    /// Keeps the shape valid for thin parts: the radius is at least 0.01 and the height at least
    /// twice the radius, so radius 0.3 with height 0.4 becomes a sphere 0.6 high.
    /// </summary>
    private static void Capsule(GameObject go, Vector3 center, float radius, float height, CapsuleDirection dir)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Center = center;
        c.Radius = MathF.Max(radius, 0.01f);
        c.Height = MathF.Max(height, c.Radius * 2f);
        c.Direction = dir;
    }

    /// <summary>
    /// The collider sits on the outer object, while the drawn marker is a child on its own layer,
    /// so the two can be treated apart. The marker's renderer is left out of the renderer list, as
    /// it does not have the two body slots.
    /// </summary>
    private void WeakPoint(string name, Transform bone, Vector3 at, Vector3 normal, float radius)
    {
        var go = new GameObject(name, bone) { Tag = "Hitbox" };
        go.Transform.LocalPosition = at;
        var marker = new GameObject("Marker", go.Transform) { Layer = Layers.Weakpoint };
        var b = new MeshBuilder();
        // The disc and the bead are pushed out along the normal by 5 and 20 percent of the radius,
        // so that they do not flicker against the skin.
        Shapes.Disc(b, normal * (radius * 0.05f), normal, radius, radius * 0.12f, 8, Colors.Rgb(1f, 0.55f, 0.1f));
        Shapes.Blob(b, normal * (radius * 0.2f), new Vector3(radius * 0.32f), 0, Colors.White);
        var r = marker.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(_info.Code + "." + name);
        r.SharedMaterial = CreatureMaterials.WeakpointGlow;
        var s = go.AddComponent<SphereCollider>();
        // A third larger than the drawn disc, which makes the spot a little easier to hit than it
        // looks.
        s.Radius = radius * 1.35f;
        _weak.Add(go);
    }

    // ---------------- colours ----------------

    private static SpeciesPalette Tint(SpeciesPalette p, int seed)
    {
        // each individual a shade lighter or darker, a touch warmer or cooler
        float k = 0.92f + 0.16f * Shapes.Hash(seed, 1, 7);
        // With the hash in 0..1 this is at most 0.03 either way; it is added to red and taken from
        // blue, which warms or cools the colour.
        float warm = (Shapes.Hash(seed, 2, 7) - 0.5f) * 0.06f;
        // A grey of 0.5 with k 1.04 and warm 0.03 becomes 0.55, 0.52, 0.49; alpha passes through
        // unchanged.
        Vector4 T(Vector4 c) => new(Math.Clamp(c.X * k + warm, 0, 1), Math.Clamp(c.Y * k, 0, 1), Math.Clamp(c.Z * k - warm, 0, 1), c.W);
        // Only these three vary between individuals; accent, eye and claw colours keep the
        // species' own values.
        return p with { Body = T(p.Body), Belly = T(p.Belly), Back = T(p.Back) };
    }

    /// <summary>
    /// Varies brightness a little from facet to facet, from 0.93 to 1.05 for a hash in 0..1. It
    /// depends only on a, b and the seed, so the same creature comes out the same each time.
    /// </summary>
    private Vector4 Jitter(Vector4 c, int a, int b)
    {
        float k = 0.93f + 0.12f * Shapes.Hash(a, b, _seed);
        return new Vector4(MathF.Min(1f, c.X * k), MathF.Min(1f, c.Y * k), MathF.Min(1f, c.Z * k), c.W);
    }

    /// <summary>Belly underneath, darker back on top, the species' pattern on the flanks.</summary>
    private Func<int, int, float, Vector4> TorsoColor(int salt) => (span, facet, up) =>
    {
        Vector4 c;
        // Underside and top are decided first, so stripes and spots appear only on the flanks
        // between them.
        if (up < -0.55f) c = _pal.Belly;
        else if (up > 0.75f) c = _pal.Back;
        else
        {
            c = _pal.Body;
            // The salt shifts which bands are dark. A tail segment has a single span and a salt of
            // 40 + i, so every second segment is striped; the torso halves use 0 and 10, both
            // even, so they count in step.
            if (_info.Pattern == SkinPattern.Stripes && (span + salt) % 2 == 1 && up > -0.2f) c = Colors.Lerp(_pal.Body, _pal.Back, 0.8f);
            else if (_info.Pattern == SkinPattern.Spots && Shapes.Hash(span + salt * 7, facet, _seed) < 0.25f) c = _pal.Back;
            else if (up < -0.1f) c = Colors.Lerp(_pal.Body, _pal.Belly, 0.45f);
        }
        return Jitter(c, span * 31 + salt, facet);
    };

    /// <summary>
    /// One colour with facet variation for limbs and feet, ignoring which way the facet faces.
    /// </summary>
    private Func<int, int, float, Vector4> Flat(Vector4 color, int salt) => (span, facet, _) => Jitter(color, span * 17 + salt, facet);

    // ---------------- torso ----------------

    private void TorsoLoft(MeshBuilder b, float z0, float z1, Vector3 origin)
    {
        // Striped skins get more rings, because a stripe is one span wide: seven rings make six
        // bands, five make four.
        int n = _info.Pattern == SkinPattern.Stripes ? 7 : 5;
        var rings = new Ring[n];
        for (int i = 0; i < n; i++)
        {
            float z = MathX.LerpUnclamped(z0, z1, i / (n - 1f));
            var r = _rig.TorsoRing(z);
            // The rig gives rings in pelvis space; taking off the bone's origin makes them local
            // to the bone that will carry the mesh.
            rings[i] = new Ring(r.Center - origin, r.Rx, r.Ry);
        }
        int sides = _info.Length > 10f ? 10 : 8;
        // The hip part is the one with a zero origin; the salts keep its facet shades apart from
        // the chest's.
        Shapes.Loft(b, rings, Vector3.UnitX, Vector3.UnitY, sides, TorsoColor(origin == Vector3.Zero ? 0 : 10));
    }

    /// <summary>Armour, plates and sails ride on the hips and span the back.</summary>
    private void BackFeatures(MeshBuilder b)
    {
        var p = _p;
        float z0 = -p.RearLength * 0.8f, z1 = p.BodyLength + p.FrontLength * 0.3f;
        if (p.Has(Features.Armour))
        {
            // Six rows of five studs from rump to shoulders, each row in the middle of its sixth
            // of the back.
            for (int i = 0; i < 6; i++)
            {
                float z = MathX.LerpUnclamped(z0, z1, (i + 0.5f) / 6f);
                var r = _rig.TorsoRing(z);
                for (int k = -2; k <= 2; k++)
                {
                    // Half pi is the top of the back, and each step of k moves about 24 degrees
                    // down a side; odd and even rows lean opposite ways so that the studs are
                    // staggered.
                    float a = MathF.PI * 0.5f + k * 0.42f + ((i & 1) == 0 ? 0.2f : -0.2f);
                    // The outward direction of an ellipse swaps the radii; using the plain angle
                    // would tilt the studs wrongly wherever width and depth differ.
                    Vector3 n = new(MathF.Cos(a) * r.Ry, MathF.Sin(a) * r.Rx, 0);
                    n = Vector3.Normalize(n);
                    // The base is drawn in to 96 percent of the surface, so no gap shows under a
                    // flat stud on the curved back.
                    Vector3 at = r.Center + new Vector3(MathF.Cos(a) * r.Rx, MathF.Sin(a) * r.Ry, 0) * 0.96f;
                    float s = 0.12f * p.BodyDepth * (k == 0 ? 1.1f : 0.85f);
                    Shapes.Spike(b, at, n * s, s * 0.75f, 4, Jitter(_pal.Accent, i, k + 5));
                }
                // Nested in the armour branch: SideSpikes has no effect without Armour, and each
                // armour row gets one pair.
                if (p.Has(Features.SideSpikes))
                    for (int side = -1; side <= 1; side += 2)
                    {
                        Vector3 at = r.Center + new Vector3(side * r.Rx * 0.95f, -0.1f * r.Ry, 0);
                        Shapes.Spike(b, at, new Vector3(side * 0.28f * p.BodyDepth, -0.02f, -0.05f * p.BodyDepth), 0.07f * p.BodyDepth, 4, _pal.Claw);
                    }
            }
        }
        if (p.Has(Features.Plates))
        {
            int count = 6;
            for (int i = 0; i < count; i++)
            {
                float t = (i + 0.5f) / count;
                float z = MathX.LerpUnclamped(z0, z1 * 0.85f, t);
                var r = _rig.TorsoRing(z);
                // The height swells along a half-sine, from about 0.37 of the depth at the first
                // plate to 0.6 at the third and 0.28 at the last. The last t * 1.1 is about 1.01,
                // and the cap stops the sine from going negative.
                float h = p.BodyDepth * (0.28f + 0.32f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.1f)));
                for (int side = -1; side <= 1; side += 2)
                {
                    // Left and right plates are shifted 6 percent of the body length in opposite
                    // directions, so they alternate along the spine instead of standing in pairs.
                    float dz = side * 0.06f * p.BodyLength;
                    Vector3 at = new(side * 0.07f * p.BodyWidth, r.Center.Y + r.Ry * 0.88f, z + dz);
                    Shapes.Plate(b, at, Vector3.UnitZ, Vector3.Normalize(new Vector3(side * 0.18f, 1f, 0)), PlateOutline(h * (side < 0 ? 1f : 0.85f)), 0.03f * p.BodyDepth,
                        Jitter(_pal.Accent, i, side + 3));
                }
            }
        }
        if (p.Has(Features.Sail))
        {
            // The sail covers one body length centred at 0.45, from -0.05 to 0.95 of it.
            float half = 0.5f * p.BodyLength;
            float zc = 0.45f * p.BodyLength;
            var r = _rig.TorsoRing(zc);
            float h = p.BodyDepth * p.SailHeight;
            float baseY = r.Center.Y + r.Ry * 0.75f;
            float thick = 0.035f * p.BodyDepth;
            Shapes.Plate(b, new Vector3(0, baseY, zc), Vector3.UnitZ, Vector3.UnitY, Shapes.Arch(half, h, 8, p.SailDip * half), thick, _pal.Accent);
            for (int i = -3; i <= 3; i++)
            {
                float x = i / 3.6f;
                // Follows a half-ellipse for the height of each rib, kept 3 percent below h.
                float y = MathF.Sqrt(MathF.Max(0f, 1f - x * x)) * h * 0.97f;
                // The outermost ribs, at x of about 0.83, are still 0.54h tall, so this takes
                // effect only if the divisor comes close to 3, where a rib would shrink to
                // nothing.
                if (y < h * 0.12f) continue;
                b.Color = Jitter(_pal.Back, i, 99);
                // The rib is centred at half its height, so it stands on the base line; being 1.7
                // times as thick as the sail, it shows on both sides.
                b.Box(new Vector3(0, baseY + y * 0.5f, zc + x * half), new Vector3(thick * 1.7f, y, thick * 1.7f));
            }
        }
    }

    /// <summary>
    /// Points run once round the edge as distance along the back and height above it, in units of
    /// h; the base lies on 0 and the tip is slightly off centre.
    /// </summary>
    private static Vector2[] PlateOutline(float h) => new[]
    {
        new Vector2(-0.32f * h, 0), new Vector2(0.32f * h, 0), new Vector2(0.36f * h, 0.45f * h),
        new Vector2(0.05f * h, h), new Vector2(-0.22f * h, 0.62f * h),
    };

    private void TailFeatures(MeshBuilder b, int i, float r0, float r1)
    {
        var p = _p;
        float seg = _rig.TailSegment;
        bool last = i == p.TailSegments - 1;
        if (p.Has(Features.Plates) && i < 2)
        {
            for (int k = 0; k < 2; k++)
            {
                // Continues the shrinking row from the back: over the two segments the factors are
                // 0.22, 0.15, 0.08 and 0.01 of the body depth.
                float h = p.BodyDepth * (0.22f - 0.07f * (i * 2 + k));
                float z = seg * (0.25f + 0.5f * k);
                float side = k == 0 ? -1f : 1f;
                // The tail's radius at this point, reduced to 85 percent so that the plate's foot
                // is sunk in the skin.
                float y = MathX.LerpUnclamped(r0, r1, z / seg) * 0.85f;
                Shapes.Plate(b, new Vector3(side * 0.03f, y, z), Vector3.UnitZ, Vector3.Normalize(new Vector3(side * 0.15f, 1f, 0)), PlateOutline(h), 0.025f * p.BodyDepth, _pal.Accent);
            }
        }
        if (p.Has(Features.TailSpikes) && last)
        {
            for (int side = -1; side <= 1; side += 2)
                for (int k = 0; k < 2; k++)
                {
                    // Two pairs, at 20 and 55 percent of the last segment, each spreading
                    // outwards, up and back.
                    Vector3 at = new(side * r0 * 0.6f, r0 * 0.4f, seg * (0.2f + 0.35f * k));
                    Shapes.Spike(b, at, new Vector3(side * 0.55f, 0.55f, 0.35f) * (p.BodyDepth * 0.42f), 0.06f * p.BodyDepth, 5, _pal.Claw);
                }
        }
        if (p.Has(Features.Club) && last)
        {
            // Sized from the tail's base radius and not from the thin tip, so the club stays heavy
            // however far the tail tapers.
            float s = p.TailRadius * 1.3f;
            Shapes.Blob(b, new Vector3(0, 0, seg * 0.95f), new Vector3(s * 1.25f, s * 0.75f, s), 1, _pal.Accent, 0.12f, _seed);
        }
        if (p.Has(Features.Feathers) && last)
        {
            // The fan starts at 0.35 of the segment and is 0.9 long, so it reaches a quarter
            // segment past the tip.
            float s = seg * 0.9f;
            Shapes.Plate(b, new Vector3(0, r1 * 0.2f, seg * 0.35f), Vector3.UnitX, Vector3.UnitZ,
                new[] { new Vector2(-0.12f * s, 0), new Vector2(0.12f * s, 0), new Vector2(0.3f * s, 0.6f * s), new Vector2(0, s), new Vector2(-0.3f * s, 0.6f * s) },
                0.01f + 0.01f * s, _pal.Accent);
        }
    }

    // ---------------- head ----------------

    private void HeadShape(MeshBuilder skull, MeshBuilder jaw)
    {
        // Rings run from behind the skull to the snout along +Z. Later features read rings 1, 2
        // and 4, so changing those moves the eyes and teeth too.
        var p = _p;
        float L = p.HeadLength, H = p.HeadHeight, W = p.HeadWidth;
        float snout = p.SnoutTaper;
        bool bill = p.Has(Features.DuckBill);
        var rings = new Ring[5];
        rings[0] = new Ring(new Vector3(0, 0.02f * H, -0.16f * L), 0.36f * W, 0.36f * H);
        rings[1] = new Ring(new Vector3(0, 0.06f * H, 0.1f * L), 0.5f * W, 0.5f * H);
        rings[2] = new Ring(new Vector3(0, 0.04f * H, 0.38f * L), 0.44f * W, 0.42f * H);
        // A taper of 1 keeps the full 0.44 width here and 0 narrows it to 0.3; a bill flattens
        // this ring and the next instead.
        rings[3] = new Ring(new Vector3(0, -0.02f * H, 0.68f * L), MathX.LerpUnclamped(0.44f, 0.3f, 1f - snout) * W, bill ? 0.2f * H : 0.3f * H);
        rings[4] = new Ring(new Vector3(0, -0.08f * H, 0.95f * L), (bill ? 0.52f : 0.5f) * snout * W, bill ? 0.1f * H : 0.18f * H);
        bool beak = p.Has(Features.Beak) || bill;
        Shapes.Loft(skull, rings, Vector3.UnitX, Vector3.UnitY, 8, (span, facet, up) =>
        {
            // Span 3 is the last stretch, between rings 3 and 4, so only the front of the snout
            // takes the horn colour; a duck bill counts as a beak.
            if (beak && span == 3) return Jitter(_pal.Claw, span, facet);
            return TorsoColor(60)(span, facet, up);
        });

        // jaw: hinged under the back of the skull, mouth lining on top
        var jr = new Ring[3];
        jr[0] = new Ring(new Vector3(0, 0, -0.06f * L), 0.4f * W, 0.16f * H);
        jr[1] = new Ring(new Vector3(0, -0.02f * H, 0.45f * L), 0.34f * W, 0.14f * H);
        jr[2] = new Ring(new Vector3(0, 0.02f * H, 0.9f * L), 0.42f * snout * W, 0.08f * H);
        Shapes.Loft(jaw, jr, Vector3.UnitX, Vector3.UnitY, 6, (span, facet, up) =>
        {
            // Facets facing up are the inside of the mouth; this is tested first, so the lining
            // wins over the beak colour.
            if (up > 0.5f) return MouthColor;
            if (beak && span == 1) return Jitter(_pal.Claw, span, facet);
            return Jitter(up < -0.3f ? _pal.Belly : _pal.Body, span + 70, facet);
        });

        // eyes
        float eyeR = MathF.Max(0.07f * MathF.Min(H, L), 0.006f);
        for (int side = -1; side <= 1; side += 2)
        {
            var ring = rings[1];
            Vector3 at = new(side * ring.Rx * 0.88f, 0.2f * H, 0.14f * L);
            skull.Color = _pal.Eye;
            skull.Box(at, new Vector3(eyeR * 0.9f, eyeR * 1.5f, eyeR * 1.9f));
            skull.Color = PupilColor;
            // The eye's half-width is 0.45 of eyeR and the pupil's outer face lies at 0.35 + 0.2 =
            // 0.55, so the pupil stands a tenth proud and is not hidden inside the eye.
            skull.Box(at + new Vector3(side * eyeR * 0.35f, 0, eyeR * 0.1f), new Vector3(eyeR * 0.4f, eyeR * 1.2f, eyeR * 0.7f));
            if (p.Has(Features.BrowRidge))
            {
                skull.Color = Jitter(_pal.Back, side, 5);
                skull.Box(at + new Vector3(-side * eyeR * 0.3f, eyeR * 1.6f, 0), new Vector3(eyeR * 1.8f, eyeR * 0.9f, eyeR * 3f));
            }
        }
        if (p.Has(Features.Teeth))
        {
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < 5; i++)
                {
                    float t = i / 4f;
                    float z = MathX.LerpUnclamped(0.3f, 0.88f, t) * L;
                    // Teeth follow a straight line from ring 2 to ring 4, drawn in to 82 percent
                    // so that their roots lie inside the lip; the height on the next line does the
                    // same along the lower edge.
                    float rx = MathX.LerpUnclamped(rings[2].Rx, rings[4].Rx, t) * 0.82f;
                    float y = MathX.LerpUnclamped(rings[2].Center.Y - rings[2].Ry, rings[4].Center.Y - rings[4].Ry, t) + 0.02f * H;
                    Shapes.Spike(skull, new Vector3(side * rx, y, z), new Vector3(0, -0.14f * H, 0.01f * H), 0.035f * H, 3, ToothColor);
                }
        }
        if (p.Has(Features.ThreeHorns))
        {
            // The pair of long brow horns; the shorter nose horn is added once after the loop.
            for (int side = -1; side <= 1; side += 2)
                Shapes.Spike(skull, new Vector3(side * 0.24f * W, 0.42f * H, 0.16f * L), new Vector3(side * 0.12f, 0.42f, 1f) * (0.62f * L), 0.075f * L, 6, _pal.Claw);
            Shapes.Spike(skull, new Vector3(0, 0.1f * H, 0.8f * L), new Vector3(0, 0.7f, 0.35f) * (0.28f * L), 0.06f * L, 5, _pal.Claw);
        }
        if (p.Has(Features.Frill))
        {
            // Tilted backwards so that the shield rises over the neck.
            Vector3 up = Vector3.Normalize(new Vector3(0, 0.85f, -0.55f));
            Shapes.Plate(skull, new Vector3(0, 0.25f * H, -0.02f * L), Vector3.UnitX, up, Shapes.Arch(0.85f * W, 0.95f * H, 8), 0.06f * H, _pal.Accent);
            // A slightly larger sheet behind the first, in the back's colour, shows round its edge
            // as a rim.
            Shapes.Plate(skull, new Vector3(0, 0.22f * H, -0.08f * L), Vector3.UnitX, up, Shapes.Arch(0.95f * W, 1.08f * H, 8), 0.05f * H, Jitter(_pal.Back, 1, 2));
        }
        if (p.Has(Features.TwinCrest))
        {
            for (int side = -1; side <= 1; side += 2)
                Shapes.Plate(skull, new Vector3(side * 0.13f * W, 0.4f * H, 0.42f * L), Vector3.UnitZ, Vector3.Normalize(new Vector3(side * 0.25f, 1f, 0)),
                    Shapes.Arch(0.38f * L, 0.55f * H, 6, -0.1f * L), 0.035f * W, _pal.Accent);
        }
        if (p.Has(Features.RoundCrest))
            Shapes.Plate(skull, new Vector3(0, 0.36f * H, 0.32f * L), Vector3.UnitZ, Vector3.UnitY, Shapes.Arch(0.3f * L, 0.55f * H, 6, -0.05f * L), 0.06f * W, _pal.Accent);
        if (p.Has(Features.TubeCrest))
        {
            // The length of dir is the length of the crest, 1.3 head lengths; the lathe profile
            // below reuses it.
            Vector3 dir = Vector3.Normalize(new Vector3(0, 0.5f, -1f)) * (1.3f * L);
            var keep = skull.Transform;
            // The lathe turns its shape round +Y, so it is first rotated onto dir, then moved to
            // the crown, then put through the transform already in force; System.Numerics applies
            // the left factor first.
            skull.Transform = Matrix4x4.CreateFromQuaternion(Shapes.FromTo(Vector3.UnitY, dir)) * Matrix4x4.CreateTranslation(new Vector3(0, 0.32f * H, 0.3f * L)) * keep;
            skull.Color = _pal.Accent;
            skull.Lathe(Vector3.Zero, new[] { new Vector2(0.14f * H, 0), new Vector2(0.13f * H, dir.Length() * 0.8f), new Vector2(0.07f * H, dir.Length()), new Vector2(0, dir.Length() * 1.02f) }, 6);
            // Put back because the same builder still receives the nose bump and the brain after
            // this.
            skull.Transform = keep;
        }
        if (p.Has(Features.NoseBump))
            Shapes.Blob(skull, new Vector3(0, 0.42f * H, 0.3f * L), new Vector3(0.3f * W, 0.3f * H, 0.25f * L), 0, Jitter(_pal.Body, 3, 3));
    }

    // ---------------- limbs ----------------

    private void BuildLimb(LimbLayout l, Transform parent)
    {
        // The limb hangs down its own -Y, so each next joint sits one bone length below the last
        // and only the rest rotations bend it.
        var upper = Bone(l.UpperBone, parent, l.Joint, _rig.UpperRest(l));
        var lower = Bone(l.LowerBone, upper, new Vector3(0, -l.Upper, 0), _rig.LowerRest(l));
        float r = l.Thickness;
        Vector4 skin = Colors.Scale(_pal.Body, 0.9f);
        // Marks the walking legs of a two-legged body, which get heavier thighs and narrower feet;
        // arms do not count even on a biped.
        bool biped = _p.Biped && !l.IsArm;

        var ub = new MeshBuilder();
        var rings = new Ring[4];
        rings[0] = new Ring(new Vector3(0, 0.15f * l.Upper, 0), r * 0.9f, r * (biped ? 1.25f : 0.95f));
        rings[1] = new Ring(new Vector3(0, -0.12f * l.Upper, biped ? 0.05f * l.Upper : 0), r, r * (biped ? 1.4f : 1.05f));
        rings[2] = new Ring(new Vector3(0, -0.62f * l.Upper, 0), r * 0.78f, r * (biped ? 0.95f : 0.82f));
        // Runs slightly past the knee, while the lower part starts slightly above it and a touch
        // wider, so the joint stays covered when it bends.
        rings[3] = new Ring(new Vector3(0, -1.04f * l.Upper, 0), r * 0.6f, r * 0.62f);
        Shapes.Loft(ub, rings, Vector3.UnitX, Vector3.UnitZ, l.IsArm ? 5 : 6, Flat(skin, 80 + (l.Left ? 0 : 1)), capStart: true, capEnd: false);
        Render(upper, ub);
        Part(upper, l.UpperBone + "Hitbox", c => Capsule(c, new Vector3(0, -0.45f * l.Upper, 0), r * (biped ? 1.1f : 0.95f), l.Upper + r, CapsuleDirection.Y));

        var lb = new MeshBuilder();
        var lr = new Ring[3];
        lr[0] = new Ring(new Vector3(0, 0.06f * l.Lower, 0), r * 0.62f, r * 0.64f);
        lr[1] = new Ring(new Vector3(0, -0.5f * l.Lower, 0), r * 0.5f, r * 0.52f);
        lr[2] = new Ring(new Vector3(0, -1.02f * l.Lower, 0), r * 0.42f, r * 0.44f);
        // Only arms are closed at the end; on legs the foot covers the opening.
        Shapes.Loft(lb, lr, Vector3.UnitX, Vector3.UnitZ, l.IsArm ? 5 : 6, Flat(Colors.Scale(skin, 0.95f), 90), capStart: false, capEnd: l.IsArm);
        if (l.IsArm)
        {
            for (int k = -1; k <= 1; k++)
                Shapes.Spike(lb, new Vector3(k * r * 0.3f, -l.Lower, r * 0.1f), new Vector3(k * 0.1f * r, -0.9f * r, 0.9f * r), r * 0.18f, 3, _pal.Claw);
        }
        Render(lower, lb);
        Part(lower, l.LowerBone + "Hitbox", c => Capsule(c, new Vector3(0, -0.5f * l.Lower, 0), r * 0.55f, l.Lower + r * 0.5f, CapsuleDirection.Y));
        // Arms stop here with their claws already added: they have no foot bone, and the foot's
        // rest pose is not asked for.
        if (l.IsArm) return;

        var foot = Bone(l.FootBone, lower, new Vector3(0, -l.Lower, 0), _rig.FootRest(l));
        float hf = _p.FootHeight, lf = l.Foot;
        float wide = biped ? 1.0f : 1.25f;
        var fb = new MeshBuilder();
        var fr = new Ring[3];
        fr[0] = new Ring(new Vector3(0, -0.45f * hf, -0.25f * lf), r * 0.5f * wide, hf * 0.55f);
        fr[1] = new Ring(new Vector3(0, -0.5f * hf, 0.35f * lf), r * 0.62f * wide, hf * 0.5f);
        fr[2] = new Ring(new Vector3(0, -0.62f * hf, 0.85f * lf), r * (biped ? 0.5f : 0.6f) * wide, hf * 0.36f);
        Shapes.Loft(fb, fr, Vector3.UnitX, Vector3.UnitY, 6, Flat(Colors.Scale(skin, 0.85f), 100));
        // The toes are spread evenly about the middle: three sit at -1, 0 and 1 steps, four at
        // -1.5, -0.5, 0.5 and 1.5.
        int toes = biped ? 3 : 4;
        for (int k = 0; k < toes; k++)
        {
            float x = (k - (toes - 1) * 0.5f) * r * (biped ? 0.35f : 0.32f) * wide;
            Shapes.Spike(fb, new Vector3(x, -0.6f * hf, 0.8f * lf), new Vector3(x * 0.3f, -0.25f * hf, biped ? 0.35f * lf : 0.15f * lf), r * 0.14f, 3, _pal.Claw);
        }
        // Sits on the inner side of the foot, which is +X on the left leg and -X on the right, and
        // points up and forwards.
        if (_p.Has(Features.SickleClaw))
            Shapes.Spike(fb, new Vector3(l.Left ? r * 0.3f : -r * 0.3f, -0.2f * hf, 0.35f * lf), new Vector3(0, 0.35f * lf, 0.3f * lf), r * 0.2f, 4, _pal.Claw);
        // Feet are drawn but get no hit volume of their own; the lower leg's capsule ends just
        // below the ankle.
        Render(foot, fb);
    }
}
