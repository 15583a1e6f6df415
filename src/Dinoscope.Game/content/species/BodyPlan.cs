namespace Dinoscope.Game.content.species;

/// <summary>Species features drawn on top of the common body.</summary>
[Flags]
public enum Features
{
    None = 0,
    Teeth = 1 << 0,
    Armour = 1 << 1,
    Club = 1 << 2,
    Plates = 1 << 3,
    TailSpikes = 1 << 4,
    Frill = 1 << 5,
    ThreeHorns = 1 << 6,
    TwinCrest = 1 << 7,
    TubeCrest = 1 << 8,
    RoundCrest = 1 << 9,
    Beak = 1 << 10,
    Sail = 1 << 11,
    SickleClaw = 1 << 12,
    Feathers = 1 << 13,
    DuckBill = 1 << 14,
    BrowRidge = 1 << 15,
    NoseBump = 1 << 16,
    SideSpikes = 1 << 17,
}

/// <summary>
/// The proportions of a species in metres. The hip joint sits at <see cref="HipHeight"/>; the chest joint
/// (forelegs or arms, neck) <see cref="BodyLength"/> ahead at <see cref="ShoulderHeight"/>.
/// </summary>
public sealed record BodyPlan
{
    public bool Biped;
    public float HipHeight, ShoulderHeight;
    public float BodyLength, BodyWidth, BodyDepth;
    public float RearLength, FrontLength;
    public int NeckSegments = 2;
    public float NeckLength, NeckPitch, NeckCurl, NeckRadius;
    public float HeadLength, HeadHeight, HeadWidth, SnoutTaper = 0.5f;
    public int TailSegments = 4;
    public float TailLength, TailRadius, TailLift, TailDroop;
    public float LegThickness, ForeThickness, FootLength;
    public float ArmLength, ArmThickness;
    /// <summary>Legs splayed sideways by this many degrees (a sprawling walker).</summary>
    public float Sprawl;
    public float JawOpen = 35f;
    /// <summary>Height of the back sail over the body's depth.</summary>
    public float SailHeight = 1.05f;
    /// <summary>A dip in the middle of the sail's crest, as a share of its half length (0: a plain arch).</summary>
    public float SailDip;
    public Features Features;

    public bool Has(Features f) => (Features & f) != 0;
    public float FootHeight => MathF.Max(HipHeight * 0.06f, 0.012f);
}
