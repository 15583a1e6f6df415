/*
 * Checks the walking creatures that SpeciesArt produces: their records, hit volumes, meshes,
 * animation states, gaits, deaths and render rig. Most tests build a body through Build, which
 * wraps SpeciesArt.Build in a world's BeginBuild and EndBuild, and then inspect it as built. The
 * animation tests go on to set a trigger on the animator and step the world in small fixed steps,
 * reading bone positions or counting events as time passes.
 */
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content;
using Dinoscope.Game.content.species;

namespace Dinoscope.Game.Tests.content;

/// <summary>
/// Shares the collection with the other tests that build worlds, so xUnit does not run them side by
/// side.
/// </summary>
[Collection("World")]
public sealed class SpeciesTests
{
    /// <summary>
    /// One row per walking species, numbered from 0 up to the count. This relies on the walkers
    /// having consecutive indices, with the flyer's 12 just after them.
    /// </summary>
    public static TheoryData<int> AllSpecies()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < SpeciesArt.Walking.Count; i++) d.Add(i);
        return d;
    }

    private static (World World, CreatureBody Body) Build(int species, int seed = 3)
    {
        var world = new World();
        world.BeginBuild();
        CreatureBody body;
        // EndBuild has to run even when the build throws, as it does for an index without a
        // walker; otherwise the world would be left in its building state for whatever comes next.
        try { body = SpeciesArt.Build(species, seed); }
        finally { world.EndBuild(); }
        return (world, body);
    }

    [Fact]
    public void The_catalogue_has_a_walker_for_every_marker_species_but_the_flyer()
    {
        // every marker species has its record under the marker's own name and number
        var markers = Enum.GetValues<Dinoscope.Game.creatures.CreateAI.AItype>().Where(t => t != Dinoscope.Game.creatures.CreateAI.AItype.Ptera);
        foreach (var t in markers)
        {
            Assert.True(SpeciesArt.IsWalking((int)t), $"{t} has no species record");
            Assert.Equal((t.ToString(), (int)t), (SpeciesArt.Info((int)t).Code, SpeciesArt.Info((int)t).Index));
        }
        // The loop above shows that each marker has a record; equal counts then show that there is
        // no record without a marker.
        Assert.Equal(markers.Count(), SpeciesArt.Walking.Count);
        Assert.Equal(12, SpeciesArt.FlyerIndex);
        Assert.False(SpeciesArt.IsWalking(SpeciesArt.FlyerIndex));
        Assert.Equal(Diet.MeatEater, SpeciesArt.Info(9).Diet);
        Assert.Equal(Diet.PlantEater, SpeciesArt.Info(11).Diet);

    }

    /// <summary>
    /// Covers the flyer's index, the first number past it and a negative one. Both the lookup and
    /// the build must throw, so a wrong index cannot quietly turn into some other creature.
    /// </summary>
    [Theory]
    [InlineData(SpeciesArt.FlyerIndex)]
    [InlineData(13)]
    [InlineData(-1)]
    public void A_species_without_a_walking_body_is_an_error_not_another_species(int species)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SpeciesArt.Info(species));
        Assert.Throws<ArgumentOutOfRangeException>(() => Build(species));
    }

    private static int Vertices(CreatureBody body) =>
        body.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh?.VertexCount ?? 0);

    /// <summary>
    /// Height of the highest mesh vertex in world space. Each vertex goes through its renderer's
    /// own transform, since the body is made of many parts placed by their bones.
    /// </summary>
    private static float Top(CreatureBody body)
    {
        float top = float.MinValue;
        foreach (var r in body.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Mesh != null) top = MathF.Max(top, r.Mesh.Positions.Max(p => Vector3.Transform(p, r.Transform.LocalToWorld).Y));
        return top;
    }

    [Fact]
    public void A_body_follows_its_record_whatever_the_species_is_called()
    {
        var dime = SpeciesArt.Info((int)Dinoscope.Game.creatures.CreateAI.AItype.Dime);
        var world = new World();
        world.BeginBuild();
        try
        {
            // the same record under another code draws the same body; its sail comes from the plan
            var own = SpeciesArt.Build(dime, 1);
            // Only the code differs between the two records, with the seed kept at 1. Any choice
            // made by species name during the build would change the vertex count or the height.
            var renamed = SpeciesArt.Build(dime with { Code = "Spino" }, 1);
            Assert.Equal(Vertices(own), Vertices(renamed));
            Assert.Equal(Top(own), Top(renamed), 3);
            // Lowering the sail in the plan must lower the top of the body by more than 0.2, which
            // shows that the sail is built from the plan.
            var low = dime.Plan with { SailHeight = 1.05f };
            Assert.True(Top(SpeciesArt.Build(dime with { Plan = low }, 1)) < Top(own) - 0.2f);
        }
        finally { world.EndBuild(); }
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Every_species_has_its_hit_volumes_where_they_belong(int species)
    {
        var (_, b) = Build(species);

        Assert.Equal("Head", b.Head.Name);
        Assert.Equal("Head", b.Head.Tag);
        // The head comes first in BodyParts. The tag check further down relies on this when it
        // skips one entry, because the head is tagged "Head" and the other parts "Hitbox".
        Assert.Same(b.Head, b.BodyParts[0]);
        Assert.Same(b.Head, b.Root.Transform.FindDeep("Head")!.GameObject);
        var names = b.BodyParts.Select(p => p.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // These species need hit boxes for the upper arms only; the others need an upper and a
        // lower box on each foreleg. A new species that has arms must have its code added here.
        var limbs = b.Info.Code is "Para" or "Comp" or "Dilo" or "Ovi" or "Rap" or "Rex" or "Spino"
            ? new[] { "ArmLUpperHitbox", "ArmRUpperHitbox" }
            : new[] { "ForeLUpperHitbox", "ForeRUpperHitbox", "ForeLLowerHitbox", "ForeRLowerHitbox" };
        foreach (var n in new[] { "TorsoHitbox", "Neck1Hitbox", "Tail1Hitbox", "HindLUpperHitbox", "HindRUpperHitbox", "HindLLowerHitbox", "HindRLowerHitbox" }.Concat(limbs))
            Assert.Contains(n, names);
        foreach (var part in b.BodyParts.Skip(1).Concat(b.Organs).Concat(b.WeakPoints))
            Assert.Equal("Hitbox", part.Tag);
        Assert.All(b.BodyParts.Concat(b.Organs).Concat(b.WeakPoints), p => Assert.NotNull(p.GetComponent<Collider>()));
        // nothing a shot can hit may share a name with a bone the clips look for
        Assert.All(names, n => Assert.False(b.Bones.ContainsKey(n), n));

        var head = b.Head.GetComponent<BoxCollider>()!;
        var torso = b.BodyParts.Single(p => p.Name == "TorsoHitbox").GetComponent<BoxCollider>()!;
        var brain = b.Brain.GetComponent<SphereCollider>()!;
        AssertInside(head, b.Brain.Transform.Position, brain.Radius);
        AssertInside(torso, b.Heart.Transform.Position, b.Heart.GetComponent<SphereCollider>()!.Radius);
        var lungs = b.Lungs.GetComponent<CapsuleCollider>()!;
        // Offset from the middle of the lung capsule to the centre of one rounded end, along its
        // local X axis. With height 1 and radius 0.2 it is 0.5 - 0.2 = 0.3. Testing a sphere at
        // both ends covers the whole capsule, since the box is convex.
        Vector3 across = b.Lungs.Transform.Right * (lungs.Height * 0.5f - lungs.Radius);
        AssertInside(torso, b.Lungs.Transform.Position + across, lungs.Radius);
        AssertInside(torso, b.Lungs.Transform.Position - across, lungs.Radius);
        // the heart sits below the lungs, in front of the hips
        Assert.True(b.Heart.Transform.Position.Y < b.Lungs.Transform.Position.Y);
        // Creatures face along positive Z, so a larger Z means nearer the head.
        Assert.True(b.Heart.Transform.Position.Z > b.Pelvis.Position.Z);

        Assert.Equal(3, b.WeakPoints.Length);
        foreach (var w in b.WeakPoints)
        {
            // The marker that gets drawn must be the first child of the weak point. It sits on its
            // own layer, which the renderer count in the size test uses to leave it out.
            var marker = w.Transform.GetChild(0).GameObject;
            Assert.Equal(Layers.Weakpoint, marker.Layer);
            Assert.NotNull(marker.GetComponent<MeshRenderer>());
        }
        Assert.Equal(Layers.Player, b.BlockingCollider.Layer);
        Assert.True(b.HealthBarAnchor.Position.Y > b.Head.Transform.Position.Y);
    }

    /// <summary>
    /// Fails unless a sphere lies wholly inside the box. The centre is taken into the box's local
    /// space, so a turned box works too, but the radius is added unconverted and so relies on unit
    /// scale. With a half size of 0.5 and a radius of 0.2, the centre may be up to 0.3 from the
    /// middle on each axis, plus a millimetre for rounding.
    /// </summary>
    private static void AssertInside(BoxCollider box, Vector3 world, float radius)
    {
        Vector3 local = box.Transform.InverseTransformPoint(world) - box.Center;
        Vector3 half = box.Size * 0.5f;
        Assert.True(MathF.Abs(local.X) + radius <= half.X + 1e-3f && MathF.Abs(local.Y) + radius <= half.Y + 1e-3f
                    && MathF.Abs(local.Z) + radius <= half.Z + 1e-3f,
            $"{world} (r {radius}) is outside {box.GameObject.Name}: local {local}, half size {half}");
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Every_species_is_drawn_at_its_own_size_within_budget_with_two_material_looks(int species)
    {
        var (_, b) = Build(species);
        var info = b.Info;

        // The two looks must match slot for slot, because each renderer has one material per slot.
        // Slot 0 is the skin and slot 1 the organs.
        Assert.Equal(b.NormalMaterials.Length, b.XRayMaterials.Length);
        Assert.Equal(ShaderKind.XRay, b.XRayMaterials[0].Shader);
        Assert.NotEqual(ShaderKind.XRay, b.NormalMaterials[0].Shader);
        Assert.Equal(0f, b.NormalMaterials[1].Alpha); // organs unseen in the normal look
        // Weak point markers are drawn separately from the body, so they are left out before the
        // count is compared with Renderers.
        var all = b.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.GameObject.Layer != Layers.Weakpoint).ToList();
        Assert.Equal(all.Count, b.Renderers.Length);
        Assert.All(b.Renderers, r => Assert.Equal(b.NormalMaterials.Length, r.SharedMaterials.Length));
        // the organs are in the mesh, on the organ slot
        Assert.Contains(b.Renderers, r => r.Mesh!.GetTriangles(1).Length > 0 && r.Transform.Name == "Chest");
        Assert.Contains(b.Renderers, r => r.Mesh!.GetTriangles(1).Length > 0 && r.Transform.Name == "Skull");

        Assert.InRange(b.TriangleCount, 300, 1800);

        // Starts from the first renderer's bounds and not from an empty box, which would pull the
        // origin into the result.
        var bounds = b.Renderers[0].WorldBounds;
        foreach (var r in b.Renderers) bounds.Encapsulate(r.WorldBounds);
        Vector3 min = bounds.Center - bounds.Extents, max = bounds.Center + bounds.Extents;
        // Length is measured along Z and may differ from the record by the given factors: a length
        // of 10 allows 7.5 to 13. Height is read straight from the top, as the ground is at zero.
        Assert.InRange(max.Z - min.Z, info.Length * 0.75f, info.Length * 1.3f);
        Assert.InRange(max.Y, info.Height * 0.7f, info.Height * 1.35f);
        // standing on its feet: nothing far below the ground, nothing floating
        Assert.InRange(min.Y, -0.04f * info.Height, 0.03f * info.Height);
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void The_state_machine_takes_every_trigger_and_the_attacks_strike_once(int species)
    {
        var c = SpeciesArt.Controller(species);
        foreach (var name in new[] { "Idle1", "Idle2", "Idle3", "Move1", "Move2", "Run1", "Run2", "Attack1", "Attack2", "Hurt", "Dead1", "Dead2" })
        {
            Assert.NotNull(c.FindState(name));
            Assert.Contains(c.Parameters, p => p.Name == name && p.Type == AnimatorParameterType.Trigger);
            // Every state must be reachable from any other by the trigger that bears its name, so
            // game code can set a trigger without knowing the current state.
            Assert.Contains(c.AnyStateTransitions, t => t.Destination.Name == name && t.Conditions.Any(k => k.Parameter == name));
        }
        Assert.Equal("Idle1", c.DefaultState!.Name);
        foreach (var state in c.States)
        {
            var events = state.Clip!.Events;
            // Only attack clips may carry events; one on any other clip would deal damage outside
            // an attack.
            if (!state.Name.StartsWith("Attack", StringComparison.Ordinal)) { Assert.Empty(events); continue; }
            Assert.True(state.Loop);
            Assert.Single(events, e => e.FunctionName == "Applydamagetoplayer");
            Assert.Single(events, e => e.FunctionName == "ApplydamagetoTargetanimal");
            Assert.Equal(2, events.Count);
            // Both damage events fall at the same moment of the strike, and well inside the clip,
            // so neither is lost or doubled where the loop wraps round.
            Assert.Equal(events[0].NormalizedTime, events[1].NormalizedTime);
            Assert.InRange(events[0].NormalizedTime, 0.2f, 0.8f);
        }
        // A looping death would stand the body up again, and a looping hurt would never finish.
        foreach (var name in new[] { "Dead1", "Dead2", "Hurt" }) Assert.False(c.FindState(name)!.Loop);
    }

    /// <summary>Counts strike calls reaching the creature's root, as the behaviour would get them.</summary>
    private sealed class StrikeCounter : Behaviour
    {
        /// <summary>
        /// The counting methods must keep exactly these names, because clip events call them by
        /// name.
        /// </summary>
        public int Player, Prey;
        public void Applydamagetoplayer() => Player++;
        public void ApplydamagetoTargetanimal() => Prey++;
    }

    [Theory]
    [InlineData(9, "Attack1")]
    [InlineData(11, "Attack2")]
    public void An_attack_clip_calls_both_damage_operations_once_per_strike(int species, string attack)
    {
        var (world, b) = Build(species);
        var counter = b.Root.AddComponent<StrikeCounter>();
        // One step before the trigger lets the animator start in its default state.
        world.Step(0.02f);
        b.Animator.SetTrigger(attack);
        float length = b.Animator.Controller!.FindState(attack)!.Clip!.Length;
        float t = 0f;
        // Runs for three cycles less 0.05 seconds. The strike falls between 0.2 and 0.8 of a
        // cycle, so the third has happened and the fourth has not begun. A clip of 1 second runs
        // to about 2.95.
        while (t < length * 3f - 0.05f) { world.Step(0.02f); t += 0.02f; }
        Assert.Equal(3, counter.Player);
        Assert.Equal(3, counter.Prey);
    }

    [Theory]
    [InlineData(0, "Move1", 1f)]
    [InlineData(1, "Move2", 1f)]
    [InlineData(4, "Run1", 1f)]
    [InlineData(8, "Run2", 1f)]
    [InlineData(9, "Move1", 1f)]
    [InlineData(11, "Run1", 1f)]
    [InlineData(6, "Move1", 1f)]
    [InlineData(9, "Run1", 0.5f)]    // slower than the clip was made for: the cycle slows with the body
    [InlineData(3, "Move2", 0.5f)]
    public void A_gait_swings_the_legs_and_the_planted_foot_keeps_pace_with_the_body(int species, string gait, float pace)
    {
        var (world, b) = Build(species);
        var info = b.Info;
        float speed = (gait.StartsWith("Run", StringComparison.Ordinal) ? info.RunSpeed : info.WalkSpeed) * pace;
        // Taken before the first step, while the leg still has the pose it was built with; later
        // swing angles are measured from it.
        var rest = b.Bones["HindLUpper"].LocalRotation;
        // The animator is told the ground speed so that it can match the cycle to it. The body
        // itself is not moved by the test.
        b.Animator.SetFloat(SpeciesArt.GroundSpeedParameter, speed);
        b.Animator.SetTrigger(gait);
        for (int i = 0; i < 50; i++) world.Step(0.02f); // past the cross-fade
        // One leg may be passing through its rest pose at this instant, so it is enough that
        // either has swung.
        Assert.True(MathX.Angle(rest, b.Bones["HindLUpper"].LocalRotation) > 3f || MathX.Angle(rest, b.Bones["HindRUpper"].LocalRotation) > 3f);

        // the foot nearest the ground slides back under the body as fast as the body goes forward
        var feet = new[] { b.Bones["HindLFoot"], b.Bones["HindRFoot"] };
        int stepsInStance = 0;
        double drift = 0;
        Transform? last = null;
        float lastZ = 0;
        float maxAngle = 0;
        // Samples at 120 steps a second. A slower pace makes the cycle longer, so the run grows to
        // match: a pace of 0.5 gives 240 steps, or two seconds.
        for (int i = 0; i < (int)(120 / pace); i++)
        {
            world.Step(1f / 120f);
            maxAngle = MathF.Max(maxAngle, MathX.Angle(rest, b.Bones["HindLUpper"].LocalRotation));
            // The lower foot is taken as the planted one.
            var low = feet[0].Position.Y <= feet[1].Position.Y ? feet[0] : feet[1];
            // Movement counts only when the same foot was lowest in the previous step as well.
            // Otherwise the distance between the two feet would be added as if one foot had slid
            // that far.
            if (ReferenceEquals(low, last))
            {
                drift += (low.Position.Z - lastZ) * 120f;
                stepsInStance++;
            }
            last = low;
            lastZ = low.Position.Z;
        }
        Assert.True(maxAngle > 8f, $"legs swing only {maxAngle:F1}°");
        // The body stays in place, so a planted foot moves towards negative Z; the sign is turned
        // to give a forward speed, averaged over the counted steps. At a speed of 2 the accepted
        // range is 1.2 to 2.9.
        double footSpeed = -drift / stepsInStance;
        Assert.InRange(footSpeed, speed * 0.6, speed * 1.45);
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Both_deaths_end_with_the_body_on_the_ground(int species)
    {
        foreach (var death in new[] { "Dead1", "Dead2" })
        {
            // Each death gets a fresh world and body, so the second does not start from the pose
            // of the first.
            var (world, b) = Build(species, seed: species);
            float standing = b.Pelvis.Position.Y;
            float width = b.BodyParts.Single(p => p.Name == "TorsoHitbox").GetComponent<BoxCollider>()!.Size.X;
            world.Step(0.02f);
            b.Animator.SetTrigger(death);
            // 150 steps of 0.02 make three seconds, time enough for the fall to finish.
            for (int i = 0; i < 150; i++) world.Step(0.02f);
            Assert.Equal(death, b.Animator.CurrentState.Name);
            float y = b.Pelvis.Position.Y;
            // A body on its side rests with the pelvis about half its width above the ground, so a
            // wide one may stay higher than half its standing height. Standing at 1 with a width
            // of 1.2, the limit is the larger of 0.5 and 0.65.
            Assert.True(y > 0f && y <= MathF.Max(0.5f * standing, 0.5f * width + 0.05f),
                $"{b.Info.Code} {death}: pelvis at {y:F2} m (standing {standing:F2}, width {width:F2})");
            // a second death trigger does not stand it up again
            b.Animator.SetTrigger(death);
            world.Step(0.02f);
            // One step after the repeated trigger, the pelvis may have moved by 2 percent of its
            // standing height plus a millimetre.
            Assert.True(MathF.Abs(b.Pelvis.Position.Y - y) < 0.02f * standing + 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Every_body_is_one_rig_whose_bones_share_the_skin_and_fit_one_draw(int species)
    {
        var (_, body) = Build(species);
        var rig = body.Root.GetComponent<RenderRig>();
        Assert.NotNull(rig);
        // The rig must be registered with the render scene of the body's own world, or the
        // renderer would not find it.
        Assert.Contains(rig!, RenderScene.Of(body.Root.World).Rigs);
        // a bone past the renderer's limit, or in a skin of its own, would fall back to a call of its own
        Assert.InRange(rig!.Members.Count, 2, Dinoscope.Desktop.Rendering.Shaders.RigBones);
        Assert.All(body.Renderers, r => Assert.Contains(r, rig.Members));
        // Compared by reference, since an equal copy of the material would still break up the
        // shared draw.
        Assert.All(body.Renderers, r => Assert.Same(CreatureMaterials.Skin, r.MaterialForSlot(0)));
    }
}
