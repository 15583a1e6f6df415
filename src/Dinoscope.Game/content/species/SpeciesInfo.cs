using System.Numerics;

namespace Dinoscope.Game.content.species;

/// <summary>What a species eats; the values line up with the behaviour's diet (plant eaters flee, meat eaters charge).</summary>
public enum Diet
{
    PlantEater = 0,
    MeatEater = 1,
}

/// <summary>Skin pattern painted over the body colours.</summary>
public enum SkinPattern
{
    Plain,
    Stripes,
    Spots,
}

/// <summary>
/// Vertex colours of a species: main skin, pale belly, darker back and pattern, features (plates, crests,
/// frills, sails), eyes, and claws/teeth/horns.
/// </summary>
public sealed record SpeciesPalette(Vector4 Body, Vector4 Belly, Vector4 Back, Vector4 Accent, Vector4 Eye, Vector4 Claw);

/// <summary>
/// One walking species, whole: what it eats, its size, speeds and ranges, its voice, colours and body plan. Lengths are metres (nose to tail tip, ground to the highest point),
/// speeds metres per second. The walk and run clips are timed for <see cref="WalkSpeed"/> and
/// <see cref="RunSpeed"/> and play at the pace of the ground speed the animator is given.
/// </summary>
public sealed record SpeciesInfo(
    int Index,
    string Code,
    string Name,
    Diet Diet,
    float Length,
    float Height,
    float WalkSpeed,
    float RunSpeed,
    float AttackRange,
    float NoticeRange,
    int HealthHint,
    float RoarPitch,
    float RoarSize,
    SpeciesPalette Palette,
    SkinPattern Pattern,
    BodyPlan Plan)
{
    public bool IsMeatEater => Diet == Diet.MeatEater;

    /// <summary>
    /// Radius of the circle round the hips that the body keeps clear of trunks, rocks and other bodies:
    /// a tenth of the length, and at least half the torso's width.
    /// </summary>
    public float FootprintRadius => Math.Clamp(MathF.Max(Length * 0.1f, 0.5f * Plan.BodyWidth), 0.3f, 2f);
}
