using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Rendering;
using static Dinoscope.Engine.Rendering.Colors;

namespace Dinoscope.Game.content.species;

/// <summary>
/// The harmless animals a level may ask the hunter to protect: a small deer and a heavy buffalo, built on
/// the same low-poly body as the dinosaurs (four legs, short tails) with antlers or horns of their own.
/// They are not dinosaur species and never sit in the markers' species catalogue.
/// </summary>
public static class ProtectedSpecies
{
    public enum Kind { Deer = 0, Buffalo = 1 }

    // indices past the dinosaurs': only the controller cache reads them
    private static readonly SpeciesInfo[] Infos =
    {
        new(100, "Deer", "Deer", Diet.PlantEater, 1.8f, 1.55f, 1.2f, 5f, 1f, 30f, 100, 1.6f, 0.2f,
            new SpeciesPalette(Rgb(0.66f, 0.44f, 0.24f), Rgb(0.95f, 0.9f, 0.8f), Rgb(0.46f, 0.29f, 0.15f), Rgb(0.93f, 0.88f, 0.78f), Rgb(0.08f, 0.06f, 0.05f), Rgb(0.62f, 0.52f, 0.38f)),
            SkinPattern.Spots,
            new BodyPlan
            {
                HipHeight = 0.92f, ShoulderHeight = 0.98f, BodyLength = 0.75f, BodyWidth = 0.42f, BodyDepth = 0.46f, RearLength = 0.2f, FrontLength = 0.18f,
                NeckSegments = 2, NeckLength = 0.5f, NeckPitch = 55f, NeckCurl = -18f, NeckRadius = 0.12f,
                HeadLength = 0.34f, HeadHeight = 0.17f, HeadWidth = 0.16f, SnoutTaper = 0.55f,
                TailSegments = 1, TailLength = 0.16f, TailRadius = 0.06f, TailLift = 25f, TailDroop = 0f,
                LegThickness = 0.075f, ForeThickness = 0.065f, FootLength = 0.07f, JawOpen = 8f,
                Features = Features.None,
            }),
        new(101, "Buffalo", "Buffalo", Diet.PlantEater, 3.1f, 1.85f, 1.1f, 4f, 1.5f, 30f, 100, 0.7f, 0.6f,
            new SpeciesPalette(Rgb(0.3f, 0.22f, 0.17f), Rgb(0.42f, 0.33f, 0.26f), Rgb(0.18f, 0.13f, 0.1f), Rgb(0.24f, 0.18f, 0.14f), Rgb(0.06f, 0.05f, 0.04f), Rgb(0.85f, 0.8f, 0.68f)),
            SkinPattern.Plain,
            new BodyPlan
            {
                HipHeight = 1.0f, ShoulderHeight = 1.25f, BodyLength = 1.5f, BodyWidth = 1.0f, BodyDepth = 1.1f, RearLength = 0.35f, FrontLength = 0.4f,
                NeckSegments = 1, NeckLength = 0.35f, NeckPitch = -22f, NeckRadius = 0.42f,
                HeadLength = 0.62f, HeadHeight = 0.44f, HeadWidth = 0.46f, SnoutTaper = 0.75f,
                TailSegments = 2, TailLength = 0.6f, TailRadius = 0.07f, TailLift = -40f, TailDroop = 10f,
                LegThickness = 0.21f, ForeThickness = 0.22f, FootLength = 0.15f, JawOpen = 8f,
                Features = Features.BrowRidge,
            }),
    };

    private static readonly AnimatorController?[] Controllers = new AnimatorController?[Infos.Length];

    public static SpeciesInfo Info(Kind kind) => Infos[(int)kind];

    /// <summary>
    /// The shared state machine: the walking body's clips, with "Dead" as a trigger of its own that starts
    /// the fall on the side.
    /// </summary>
    public static AnimatorController Controller(Kind kind)
    {
        var info = Info(kind);
        lock (Controllers)
        {
            if (Controllers[(int)kind] is { } c) return c;
            c = new CreatureMotion(info, info.Plan, RigLayout.From(info.Plan)).BuildController();
            var fall = c.FindState("Dead1");
            if (fall != null)
            {
                c.AddTrigger(DeadTrigger);
                c.AddAnyStateTransition(fall, 0.12f).WhenTrigger(DeadTrigger).CanTransitionToSelf = false;
            }
            return Controllers[(int)kind] = c;
        }
    }

    public const string DeadTrigger = "Dead";

    /// <summary>A fresh body at the origin, facing +Z, feet on y = 0, with its antlers or horns.</summary>
    public static CreatureBody Build(Kind kind, int seed = 0)
    {
        var info = Info(kind);
        var body = new BodyBuilder(info, info.Plan, RigLayout.From(info.Plan), seed).Build(Controller(kind));
        if (body.Bones.TryGetValue(RigLayout.SkullBone, out var skull))
        {
            var b = new MeshBuilder();
            if (kind == Kind.Deer) Antlers(b, info); else Horns(b, info);
            Ears(b, info.Plan, info.Palette.Body);
            var r = MeshRenderer.Create(info.Code + ".Headgear", b.ToMesh(info.Code + ".Headgear"), CreatureMaterials.Skin, skull);
            r.Transform.LocalPosition = Vector3.Zero;
        }
        // the buffalo's shaggy hump over the shoulders, darker than its coat
        if (kind == Kind.Buffalo && body.Bones.TryGetValue(RigLayout.ChestBone, out var chest))
        {
            var p = info.Plan;
            var b = new MeshBuilder();
            Shapes.Blob(b, new Vector3(0, 0.32f * p.BodyDepth, 0.05f * p.BodyLength), new Vector3(0.48f * p.BodyWidth, 0.34f * p.BodyDepth, 0.42f * p.BodyLength), 1,
                info.Palette.Back, jitter: 0.06f, seed: seed);
            MeshRenderer.Create(info.Code + ".Hump", b.ToMesh(info.Code + ".Hump"), CreatureMaterials.Skin, chest);
        }
        return body;
    }

    // two branching tines rising back from the brow
    private static void Antlers(MeshBuilder b, SpeciesInfo info)
    {
        var p = info.Plan;
        var bone = Rgb(0.78f, 0.7f, 0.55f);
        for (int side = -1; side <= 1; side += 2)
        {
            var root = new Vector3(side * 0.32f * p.HeadWidth, 0.5f * p.HeadHeight, 0.12f * p.HeadLength);
            var beam = new Vector3(side * 0.16f, 0.38f, -0.12f);
            Shapes.Spike(b, root, beam, 0.018f, 4, bone);
            var mid = root + beam * 0.5f;
            Shapes.Spike(b, mid, new Vector3(side * 0.03f, 0.14f, 0.1f), 0.012f, 4, bone);
            var top = root + beam * 0.8f;
            Shapes.Spike(b, top, new Vector3(side * 0.08f, 0.12f, 0.05f), 0.01f, 4, bone);
        }
    }

    // heavy horns sweeping out and up from a boss on the brow
    private static void Horns(MeshBuilder b, SpeciesInfo info)
    {
        var p = info.Plan;
        var horn = info.Palette.Claw;
        Shapes.Blob(b, new Vector3(0, 0.5f * p.HeadHeight, 0.1f * p.HeadLength), new Vector3(0.42f * p.HeadWidth, 0.12f * p.HeadHeight, 0.16f * p.HeadLength), 1, Rgb(0.2f, 0.16f, 0.13f));
        for (int side = -1; side <= 1; side += 2)
        {
            var root = new Vector3(side * 0.38f * p.HeadWidth, 0.5f * p.HeadHeight, 0.08f * p.HeadLength);
            var outward = new Vector3(side * 0.36f, 0.02f, 0.1f);
            Shapes.Spike(b, root, outward, 0.1f, 6, horn);
            Shapes.Spike(b, root + outward * 0.85f, new Vector3(side * 0.1f, 0.34f, -0.06f), 0.065f, 5, horn);
        }
    }

    private static void Ears(MeshBuilder b, BodyPlan p, Vector4 c)
    {
        for (int side = -1; side <= 1; side += 2)
            Shapes.Blob(b, new Vector3(side * 0.62f * p.HeadWidth, 0.35f * p.HeadHeight, 0.02f * p.HeadLength),
                new Vector3(0.34f * p.HeadWidth, 0.09f * p.HeadHeight, 0.14f * p.HeadLength), 1, c);
    }
}
