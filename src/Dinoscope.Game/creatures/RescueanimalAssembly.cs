using System.Numerics;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.species;

namespace Dinoscope.Game.creatures;

/// <summary>
/// Builds an animal to protect: the body, its hit volumes retagged so shots reach the animal (organs and
/// weak points removed: it has no body-part rules), a green health bar and the distances its hunters bite from.
/// </summary>
public static class RescueanimalAssembly
{
    public const string HealthbarName = "Healthbar";
    /// <summary>Green, so the bar reads as the animal to keep alive and not as prey.</summary>
    public static readonly Vector4 BarColor = new(0.22f, 0.82f, 0.3f, 1f);

    private static Material? _fill;

    public static Template Template(ProtectedSpecies.Kind kind, int seed = 0) =>
        new(ProtectedSpecies.Info(kind).Code, () => Build(kind, seed).GameObject);

    public static Rescueanimal Build(ProtectedSpecies.Kind kind, int seed = 0)
    {
        var body = ProtectedSpecies.Build(kind, seed);
        var info = body.Info;
        var root = body.Root;
        var animal = root.AddComponent<Rescueanimal>();
        animal._Anim = body.Animator;
        animal.SpeciesName = info.Code;

        foreach (var part in body.BodyParts) Hitvolume(part, animal);
        if (!Contains(body.BodyParts, body.Head)) Hitvolume(body.Head, animal);
        body.Head.Name = "Headbox";
        foreach (var organ in body.Organs) organ.SetActive(false);
        foreach (var w in body.WeakPoints) w.SetActive(false);

        animal.Attackrangesarray = Biteranges(info.Length);
        BuildHealthbar(animal, body.HealthBarAnchor, Math.Clamp(info.Length * 0.45f, 0.8f, 1.6f));
        // its green icon, drawn over the others where they crowd
        root.AddComponent<CheckMapobject>();
        return animal;
    }

    private static bool Contains(GameObject[] list, GameObject go) => Array.IndexOf(list, go) >= 0;

    private static void Hitvolume(GameObject go, Rescueanimal animal)
    {
        go.Tag = Rescueanimalhitbox.RescueTag;
        var hb = go.GetComponent<Rescueanimalhitbox>() ?? go.AddComponent<Rescueanimalhitbox>();
        hb.Animal = animal;
        if (go.GetComponent<Collider>() == null) Log.Warn($"hit volume '{go.Name}' of '{animal.GameObject.Name}' has no collider; shots pass it");
    }

    /// <summary>
    /// Per hunter species, the distance from its head to the animal's feet at which it bites: the head's
    /// height over the ground and a gap past the animal's body. Distances run to the animal's hips, with its
    /// chest and head ahead of them, so the gap is most of its length: a hunter coming from the front must
    /// not walk into it.
    /// </summary>
    public static float[] Biteranges(float animalLength)
    {
        var ranges = new float[SpeciesArt.CatalogueSize];
        for (int i = 0; i < ranges.Length; i++)
        {
            float head = SpeciesArt.IsWalking(i) ? SpeciesArt.Info(i).Height * 0.85f : 2f;
            float gap = 0.6f * animalLength + 1.5f;
            ranges[i] = MathF.Sqrt(head * head + gap * gap);
        }
        return ranges;
    }

    private static void BuildHealthbar(Rescueanimal animal, Transform anchor, float width)
    {
        _fill ??= new Material("Rescuebarfill", ShaderKind.Unlit) { Color = BarColor, DoubleSided = true };
        var hf = CreatureAssembly.BuildHealthbar(anchor, width, 0.12f, _fill);
        animal.Healthbartransform = hf.Transform;
        animal.Healthbarimg = hf;
    }
}
