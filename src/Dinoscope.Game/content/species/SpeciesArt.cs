/*
 * Holds the table of walking species and turns an index into a body, a shared animator controller
 * or a template. Static setup files the records by index and stops on a bad one. After that,
 * Build, Controller and CreateTemplate all look species up through Info, so an unknown index
 * throws instead of giving a wrong creature. Bodies are made anew on each Build, while the
 * controller of an index is made on first request and then kept in Controllers. Body and
 * controller each compute their own RigLayout from a plan, and they fit each other because both
 * start from the same numbers.
 */
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using static Dinoscope.Engine.Rendering.Colors;

namespace Dinoscope.Game.content.species;

/// <summary>
/// The walking species, indexed like the creature markers' species (0 <c>Anky</c> … 11 <c>Tric</c>; 12, the
/// flyer, is built elsewhere). <see cref="Build"/> makes the body of one creature; its animator plays the
/// species' shared controller, whose states and triggers are named in <see cref="StateNames"/>.
/// </summary>
public static class SpeciesArt
{
    /// <summary>Entries of the species catalogue, the flyer included: one per creature marker species.</summary>
    public static readonly int CatalogueSize = Enum.GetValues<Dinoscope.Game.creatures.CreateAI.AItype>().Length;
    /// <summary>
    /// Tied to the enum member, so it follows if the creature enum is reordered. The numbers in the
    /// table below do not follow: they are written by hand and must be brought back in line with
    /// the enum. Index only notices a clash when a record lands on this value or on another record.
    /// </summary>
    public const int FlyerIndex = (int)Dinoscope.Game.creatures.CreateAI.AItype.Ptera;
    /// <summary>
    /// The constants from here to StandingSuffix forward the strings CreatureMotion defines, so
    /// game code and the clips share one spelling. Change a name in CreatureMotion, not here. As
    /// they are const, an assembly that uses them carries its own copy of the text and has to be
    /// rebuilt after a change.
    /// </summary>
    public const string DamagePlayerOperation = CreatureMotion.DamagePlayer;
    public const string DamagePreyOperation = CreatureMotion.DamagePrey;
    /// <summary>Animator parameters the walking body reads: ground speed (float, m/s) and standing (bool).</summary>
    public const string GroundSpeedParameter = CreatureMotion.GroundSpeed, StandingParameter = CreatureMotion.Standing;
    public const string StandingSuffix = CreatureMotion.StandingSuffix;

    /// <summary>Animator states, each also the name of the trigger that starts it.</summary>
    public static IReadOnlyList<string> StateNames => CreatureMotion.StateNames;

    /// <summary>
    /// Keep the rows in index order, since Walking hands out this array as it stands, while lookups
    /// go through ByIndex. The plain numbers are positional, so two swapped floats still compile.
    /// In a plan, Biped decides what RigLayout.From reads: bipeds need ArmLength and ArmThickness,
    /// quadrupeds need ForeThickness. Heights are measured from the ground and the chest is placed
    /// relative to the hip: Steg's 1.5 shoulder and 2.3 hip put its chest joint 0.8 below the hip
    /// joint, while Brach's 5.4 and 4.2 put it 1.2 above.
    /// </summary>
    private static readonly SpeciesInfo[] Infos =
    {
        new(0, "Anky", "Ankylosaurus", Diet.PlantEater, 7.2f, 2.3f, 1.4f, 3.2f, 5f, 45f, 150, 0.7f, 0.7f,
            new SpeciesPalette(Rgb(0.74f, 0.6f, 0.38f), Rgb(0.9f, 0.84f, 0.68f), Rgb(0.45f, 0.33f, 0.22f), Rgb(0.55f, 0.42f, 0.28f), Rgb(0.95f, 0.75f, 0.2f), Rgb(0.9f, 0.86f, 0.72f)),
            SkinPattern.Plain,
            new BodyPlan
            {
                HipHeight = 1.35f, ShoulderHeight = 1.2f, BodyLength = 2.2f, BodyWidth = 2.0f, BodyDepth = 1.3f, RearLength = 0.6f, FrontLength = 0.5f,
                NeckSegments = 1, NeckLength = 0.5f, NeckPitch = 5f, NeckRadius = 0.45f,
                HeadLength = 0.8f, HeadHeight = 0.5f, HeadWidth = 0.75f, SnoutTaper = 0.75f,
                TailSegments = 4, TailLength = 3.0f, TailRadius = 0.4f, TailLift = 2f, TailDroop = 1f,
                LegThickness = 0.3f, ForeThickness = 0.27f, FootLength = 0.38f, JawOpen = 20f,
                Features = Features.Armour | Features.SideSpikes | Features.Club | Features.Beak,
            }),
        new(1, "Brach", "Brachiosaurus", Diet.PlantEater, 20f, 12.5f, 1.8f, 3.6f, 10f, 70f, 300, 0.35f, 1f,
            new SpeciesPalette(Rgb(0.55f, 0.6f, 0.66f), Rgb(0.82f, 0.84f, 0.82f), Rgb(0.36f, 0.4f, 0.47f), Rgb(0.45f, 0.5f, 0.58f), Rgb(0.2f, 0.15f, 0.1f), Rgb(0.35f, 0.33f, 0.3f)),
            SkinPattern.Spots,
            new BodyPlan
            {
                HipHeight = 4.2f, ShoulderHeight = 5.4f, BodyLength = 5.0f, BodyWidth = 2.6f, BodyDepth = 2.8f, RearLength = 1.2f, FrontLength = 1.2f,
                NeckSegments = 4, NeckLength = 8f, NeckPitch = 58f, NeckCurl = 0f, NeckRadius = 0.65f,
                HeadLength = 1.05f, HeadHeight = 0.6f, HeadWidth = 0.55f, SnoutTaper = 0.6f,
                TailSegments = 5, TailLength = 6.5f, TailRadius = 0.75f, TailLift = 4f, TailDroop = 3f,
                LegThickness = 0.62f, ForeThickness = 0.58f, FootLength = 0.7f, JawOpen = 20f,
                Features = Features.NoseBump,
            }),
        new(2, "Steg", "Stegosaurus", Diet.PlantEater, 9f, 4.6f, 1.5f, 3.4f, 6f, 50f, 160, 0.6f, 0.75f,
            new SpeciesPalette(Rgb(0.6f, 0.52f, 0.42f), Rgb(0.86f, 0.8f, 0.66f), Rgb(0.38f, 0.32f, 0.27f), Rgb(0.86f, 0.38f, 0.2f), Rgb(0.9f, 0.7f, 0.2f), Rgb(0.9f, 0.85f, 0.7f)),
            SkinPattern.Stripes,
            new BodyPlan
            {
                HipHeight = 2.3f, ShoulderHeight = 1.5f, BodyLength = 2.8f, BodyWidth = 1.6f, BodyDepth = 1.8f, RearLength = 0.8f, FrontLength = 0.5f,
                NeckSegments = 2, NeckLength = 1.2f, NeckPitch = -8f, NeckCurl = 0f, NeckRadius = 0.35f,
                HeadLength = 0.7f, HeadHeight = 0.35f, HeadWidth = 0.35f, SnoutTaper = 0.5f,
                TailSegments = 5, TailLength = 3.6f, TailRadius = 0.45f, TailLift = 6f, TailDroop = 1f,
                LegThickness = 0.36f, ForeThickness = 0.28f, FootLength = 0.45f, JawOpen = 18f,
                Features = Features.Plates | Features.TailSpikes | Features.Beak,
            }),
        new(3, "Para", "Parasaurolophus", Diet.PlantEater, 9.3f, 4.3f, 2f, 5f, 5f, 55f, 140, 0.8f, 0.8f,
            new SpeciesPalette(Rgb(0.8f, 0.48f, 0.26f), Rgb(0.93f, 0.85f, 0.68f), Rgb(0.42f, 0.24f, 0.16f), Rgb(0.78f, 0.2f, 0.15f), Rgb(0.95f, 0.8f, 0.3f), Rgb(0.35f, 0.3f, 0.25f)),
            SkinPattern.Stripes,
            new BodyPlan
            {
                Biped = true, HipHeight = 2.4f, ShoulderHeight = 2.35f, BodyLength = 2.2f, BodyWidth = 1.3f, BodyDepth = 1.5f, RearLength = 0.5f, FrontLength = 0.5f,
                NeckSegments = 2, NeckLength = 1.4f, NeckPitch = 38f, NeckCurl = 10f, NeckRadius = 0.35f,
                HeadLength = 0.95f, HeadHeight = 0.42f, HeadWidth = 0.4f, SnoutTaper = 0.85f,
                TailSegments = 5, TailLength = 4.0f, TailRadius = 0.45f, TailLift = 2f, TailDroop = 1.5f,
                LegThickness = 0.37f, FootLength = 0.55f, ArmLength = 1.3f, ArmThickness = 0.12f, JawOpen = 18f,
                Features = Features.TubeCrest | Features.DuckBill,
            }),
        new(4, "Comp", "Compsognathus", Diet.MeatEater, 1.05f, 0.5f, 1.5f, 4f, 1.8f, 30f, 40, 2.4f, 0.15f,
            new SpeciesPalette(Rgb(0.78f, 0.74f, 0.36f), Rgb(0.95f, 0.92f, 0.72f), Rgb(0.32f, 0.3f, 0.16f), Rgb(0.3f, 0.28f, 0.15f), Rgb(0.95f, 0.5f, 0.1f), Rgb(0.9f, 0.88f, 0.75f)),
            SkinPattern.Stripes,
            new BodyPlan
            {
                Biped = true, HipHeight = 0.3f, ShoulderHeight = 0.32f, BodyLength = 0.22f, BodyWidth = 0.12f, BodyDepth = 0.14f, RearLength = 0.05f, FrontLength = 0.05f,
                NeckSegments = 2, NeckLength = 0.16f, NeckPitch = 40f, NeckCurl = 15f, NeckRadius = 0.035f,
                HeadLength = 0.1f, HeadHeight = 0.05f, HeadWidth = 0.045f, SnoutTaper = 0.45f,
                TailSegments = 5, TailLength = 0.48f, TailRadius = 0.045f, TailLift = 4f, TailDroop = 0f,
                LegThickness = 0.025f, FootLength = 0.07f, ArmLength = 0.07f, ArmThickness = 0.01f, JawOpen = 35f,
                Features = Features.Teeth,
            }),
        new(5, "Dilo", "Dilophosaurus", Diet.MeatEater, 6f, 2.6f, 2.2f, 6f, 4f, 50f, 100, 1.3f, 0.5f,
            new SpeciesPalette(Rgb(0.8f, 0.7f, 0.36f), Rgb(0.95f, 0.9f, 0.7f), Rgb(0.3f, 0.26f, 0.15f), Rgb(0.88f, 0.26f, 0.2f), Rgb(0.95f, 0.85f, 0.2f), Rgb(0.92f, 0.9f, 0.78f)),
            SkinPattern.Spots,
            new BodyPlan
            {
                Biped = true, HipHeight = 1.5f, ShoulderHeight = 1.6f, BodyLength = 1.4f, BodyWidth = 0.7f, BodyDepth = 0.9f, RearLength = 0.3f, FrontLength = 0.3f,
                NeckSegments = 2, NeckLength = 0.9f, NeckPitch = 40f, NeckCurl = 15f, NeckRadius = 0.22f,
                HeadLength = 0.6f, HeadHeight = 0.3f, HeadWidth = 0.26f, SnoutTaper = 0.45f,
                TailSegments = 5, TailLength = 2.5f, TailRadius = 0.3f, TailLift = 4f, TailDroop = 0f,
                LegThickness = 0.17f, FootLength = 0.35f, ArmLength = 0.55f, ArmThickness = 0.07f, JawOpen = 38f,
                Features = Features.TwinCrest | Features.Teeth,
            }),
        new(6, "Dime", "Dimetrodon", Diet.MeatEater, 3.6f, 1.8f, 1.4f, 4f, 3f, 35f, 80, 1.1f, 0.4f,
            new SpeciesPalette(Rgb(0.5f, 0.42f, 0.5f), Rgb(0.82f, 0.76f, 0.72f), Rgb(0.3f, 0.24f, 0.3f), Rgb(0.9f, 0.42f, 0.22f), Rgb(0.95f, 0.8f, 0.2f), Rgb(0.92f, 0.88f, 0.78f)),
            SkinPattern.Stripes,
            new BodyPlan
            {
                HipHeight = 0.5f, ShoulderHeight = 0.5f, BodyLength = 1.1f, BodyWidth = 0.55f, BodyDepth = 0.45f, RearLength = 0.2f, FrontLength = 0.2f,
                NeckSegments = 1, NeckLength = 0.22f, NeckPitch = 5f, NeckRadius = 0.16f,
                HeadLength = 0.55f, HeadHeight = 0.32f, HeadWidth = 0.28f, SnoutTaper = 0.6f,
                TailSegments = 4, TailLength = 1.5f, TailRadius = 0.15f, TailLift = 0f, TailDroop = 3f,
                LegThickness = 0.08f, ForeThickness = 0.075f, FootLength = 0.16f, Sprawl = 50f, JawOpen = 40f,
                Features = Features.Sail | Features.Teeth, SailHeight = 2.1f,
            }),
        new(7, "Ovi", "Oviraptor", Diet.PlantEater, 2.1f, 1.5f, 2f, 6.5f, 2.5f, 40f, 60, 1.9f, 0.25f,
            new SpeciesPalette(Rgb(0.48f, 0.54f, 0.68f), Rgb(0.86f, 0.86f, 0.88f), Rgb(0.25f, 0.28f, 0.38f), Rgb(0.95f, 0.5f, 0.18f), Rgb(0.95f, 0.85f, 0.3f), Rgb(0.95f, 0.7f, 0.3f)),
            SkinPattern.Plain,
            new BodyPlan
            {
                Biped = true, HipHeight = 0.8f, ShoulderHeight = 0.86f, BodyLength = 0.55f, BodyWidth = 0.35f, BodyDepth = 0.45f, RearLength = 0.12f, FrontLength = 0.12f,
                NeckSegments = 2, NeckLength = 0.45f, NeckPitch = 50f, NeckCurl = 18f, NeckRadius = 0.09f,
                HeadLength = 0.22f, HeadHeight = 0.18f, HeadWidth = 0.13f, SnoutTaper = 0.5f,
                TailSegments = 4, TailLength = 0.8f, TailRadius = 0.13f, TailLift = 6f, TailDroop = 0f,
                LegThickness = 0.08f, FootLength = 0.2f, ArmLength = 0.36f, ArmThickness = 0.04f, JawOpen = 25f,
                Features = Features.RoundCrest | Features.Beak | Features.Feathers,
            }),
        new(8, "Rap", "Velociraptor", Diet.MeatEater, 3.3f, 1.6f, 2.4f, 8f, 3.5f, 55f, 80, 1.7f, 0.4f,
            new SpeciesPalette(Rgb(0.74f, 0.56f, 0.38f), Rgb(0.93f, 0.86f, 0.72f), Rgb(0.33f, 0.22f, 0.14f), Rgb(0.2f, 0.2f, 0.3f), Rgb(0.98f, 0.75f, 0.1f), Rgb(0.92f, 0.9f, 0.8f)),
            SkinPattern.Stripes,
            new BodyPlan
            {
                Biped = true, HipHeight = 0.95f, ShoulderHeight = 1.0f, BodyLength = 0.8f, BodyWidth = 0.35f, BodyDepth = 0.45f, RearLength = 0.15f, FrontLength = 0.15f,
                NeckSegments = 2, NeckLength = 0.5f, NeckPitch = 45f, NeckCurl = 20f, NeckRadius = 0.1f,
                HeadLength = 0.4f, HeadHeight = 0.17f, HeadWidth = 0.15f, SnoutTaper = 0.45f,
                TailSegments = 5, TailLength = 1.5f, TailRadius = 0.13f, TailLift = 6f, TailDroop = -0.5f,
                LegThickness = 0.1f, FootLength = 0.22f, ArmLength = 0.42f, ArmThickness = 0.045f, JawOpen = 38f,
                Features = Features.SickleClaw | Features.Feathers | Features.Teeth,
            }),
        new(9, "Rex", "Tyrannosaurus rex", Diet.MeatEater, 12f, 5f, 2.6f, 6.5f, 8f, 60f, 250, 0.45f, 1f,
            new SpeciesPalette(Rgb(0.5f, 0.42f, 0.34f), Rgb(0.82f, 0.74f, 0.6f), Rgb(0.28f, 0.22f, 0.18f), Rgb(0.55f, 0.25f, 0.18f), Rgb(0.98f, 0.6f, 0.1f), Rgb(0.93f, 0.9f, 0.8f)),
            SkinPattern.Stripes,
            new BodyPlan
            {
                Biped = true, HipHeight = 3.3f, ShoulderHeight = 3.45f, BodyLength = 2.8f, BodyWidth = 1.7f, BodyDepth = 2.2f, RearLength = 0.6f, FrontLength = 0.5f,
                NeckSegments = 2, NeckLength = 1.1f, NeckPitch = 32f, NeckCurl = 25f, NeckRadius = 0.62f,
                HeadLength = 1.6f, HeadHeight = 0.95f, HeadWidth = 0.85f, SnoutTaper = 0.65f,
                TailSegments = 6, TailLength = 5.2f, TailRadius = 0.7f, TailLift = 3f, TailDroop = 0f,
                LegThickness = 0.55f, FootLength = 0.95f, ArmLength = 0.75f, ArmThickness = 0.1f, JawOpen = 40f,
                Features = Features.Teeth | Features.BrowRidge,
            }),
        new(10, "Spino", "Spinosaurus", Diet.MeatEater, 14f, 6.3f, 2.4f, 5.5f, 9f, 60f, 260, 0.5f, 0.95f,
            new SpeciesPalette(Rgb(0.44f, 0.48f, 0.52f), Rgb(0.8f, 0.78f, 0.7f), Rgb(0.25f, 0.28f, 0.32f), Rgb(0.88f, 0.45f, 0.25f), Rgb(0.98f, 0.8f, 0.2f), Rgb(0.92f, 0.9f, 0.8f)),
            SkinPattern.Spots,
            new BodyPlan
            {
                Biped = true, HipHeight = 3.0f, ShoulderHeight = 3.0f, BodyLength = 3.6f, BodyWidth = 1.4f, BodyDepth = 1.9f, RearLength = 0.6f, FrontLength = 0.5f,
                NeckSegments = 3, NeckLength = 2.0f, NeckPitch = 32f, NeckCurl = 14f, NeckRadius = 0.45f,
                HeadLength = 1.7f, HeadHeight = 0.55f, HeadWidth = 0.5f, SnoutTaper = 0.4f,
                TailSegments = 6, TailLength = 5.3f, TailRadius = 0.55f, TailLift = 2f, TailDroop = 0f,
                LegThickness = 0.42f, FootLength = 0.85f, ArmLength = 1.2f, ArmThickness = 0.14f, JawOpen = 35f,
                Features = Features.Sail | Features.Teeth, SailDip = 0.08f,
            }),
        new(11, "Tric", "Triceratops", Diet.PlantEater, 8.6f, 3.3f, 1.8f, 4.5f, 6f, 50f, 200, 0.65f, 0.85f,
            new SpeciesPalette(Rgb(0.62f, 0.42f, 0.32f), Rgb(0.86f, 0.76f, 0.62f), Rgb(0.38f, 0.24f, 0.18f), Rgb(0.9f, 0.78f, 0.55f), Rgb(0.9f, 0.7f, 0.2f), Rgb(0.93f, 0.9f, 0.78f)),
            SkinPattern.Plain,
            new BodyPlan
            {
                HipHeight = 1.9f, ShoulderHeight = 1.65f, BodyLength = 2.8f, BodyWidth = 2.0f, BodyDepth = 1.9f, RearLength = 0.6f, FrontLength = 0.6f,
                NeckSegments = 1, NeckLength = 0.6f, NeckPitch = 2f, NeckRadius = 0.6f,
                HeadLength = 1.5f, HeadHeight = 0.9f, HeadWidth = 0.9f, SnoutTaper = 0.5f,
                TailSegments = 4, TailLength = 2.6f, TailRadius = 0.5f, TailLift = 0f, TailDroop = 4f,
                LegThickness = 0.42f, ForeThickness = 0.4f, FootLength = 0.5f, JawOpen = 20f,
                Features = Features.Frill | Features.ThreeHorns | Features.Beak,
            }),
    };

    // the records by their index; the flyer's place stays empty
    private static readonly SpeciesInfo?[] ByIndex = Index(Infos);
    /// <summary>
    /// One slot per index, filled by Controller on first request and kept from then on. Static
    /// fields initialise in the order they are written, so CatalogueSize and Infos have to stay
    /// above ByIndex, and ByIndex above this line. With ByIndex moved over Infos, Index would
    /// receive null and the whole class would fail to initialise.
    /// </summary>
    private static readonly AnimatorController?[] Controllers = new AnimatorController?[ByIndex.Length];

    /// <summary>
    /// Files the records by index in two passes: the first finds the size, the second fills the
    /// slots and checks them. Indices with no record, such as the flyer's, stay null, and IsWalking
    /// reads that null as "no walking body".
    /// </summary>
    private static SpeciesInfo?[] Index(SpeciesInfo[] infos)
    {
        int size = CatalogueSize;
        // The table covers every enum entry and grows if a record lies beyond them: a record with
        // index 20 makes it at least 21 long. This way the second pass cannot run off the end. A
        // negative index does not affect the size and is caught below.
        foreach (var i in infos) size = Math.Max(size, i.Index + 1);
        var table = new SpeciesInfo?[size];
        foreach (var i in infos)
        {
            // The order of the tests matters: the sign is checked first, so a negative index never
            // reaches the array. Two records on one index stop here, where a plain assignment
            // would silently let the later one replace the earlier. Because this runs during
            // static initialisation, callers see a TypeInitializationException with this message
            // inside, and the class stays unusable for the rest of the run.
            if (i.Index < 0 || table[i.Index] != null || i.Index == FlyerIndex)
                throw new InvalidOperationException($"species record {i.Code} has index {i.Index}, which is taken, negative or the flyer's");
            table[i.Index] = i;
        }
        return table;
    }

    /// <summary>Every walking species, in index order.</summary>
    public static IReadOnlyList<SpeciesInfo> Walking => Infos;

    /// <summary>True for the indices this catalogue builds (the flyer's is reserved).</summary>
    public static bool IsWalking(int species) => species >= 0 && species < ByIndex.Length && ByIndex[species] != null;

    /// <summary>The species at a catalogue index. An index with no walking body is an error, never another species.</summary>
    public static SpeciesInfo Info(int species)
    {
        // IsWalking has already checked the range and the null slot, which is what makes the
        // null-forgiving "!" valid here.
        if (IsWalking(species)) return ByIndex[species]!;
        // Reached for negative indices, indices past the table and empty slots alike. The message
        // lists each walker as index and code, such as "0 Anky", so a wrong number can be matched
        // to the intended species from the log alone. The list is only put together on failure.
        throw new ArgumentOutOfRangeException(nameof(species), species,
            $"species {species} has no walking body ({FlyerIndex} is the flyer; the walkers are {string.Join(", ", Array.ConvertAll(Infos, i => i.Index + " " + i.Code))})");
    }

    /// <summary>The shared state machine of a species (built once).</summary>
    public static AnimatorController Controller(int species)
    {
        // Goes through Info first, so a bad index throws the descriptive error before Controllers
        // is touched.
        var info = Info(species);
        // Each creature of a species gets this same object, so a change made to it at run time
        // shows in all of them; anything individual belongs on the body. The layout is computed
        // here from the catalogue's plan, separately from the one a body is built with, and the
        // two agree only while the plan's values stay the same between the calls. If building
        // throws, the slot stays null and the next call tries again.
        return Controllers[info.Index] ??= new CreatureMotion(info, info.Plan, RigLayout.From(info.Plan)).BuildController();
    }

    /// <summary>
    /// A fresh body of the species at the origin, facing +Z, feet on y = 0. <paramref name="seed"/> shades
    /// the individual. Call it inside a template factory (or any build) so components wake once it is whole.
    /// </summary>
    public static CreatureBody Build(int species, int seed = 0) => Build(Info(species), seed);

    /// <summary>A body built from the record alone (its animator still plays its index's shared controller).</summary>
    internal static CreatureBody Build(SpeciesInfo info, int seed) =>
        new BodyBuilder(info, info.Plan, RigLayout.From(info.Plan), seed).Build(Controller(info.Index));

    /// <summary>A template building the species; <paramref name="configure"/> adds the game's components.</summary>
    public static Template CreateTemplate(int species, Action<CreatureBody>? configure = null, int seed = 0)
    {
        // Looked up before the template exists, so a wrong index fails at this call, with the
        // caller on the stack, and not later when the factory runs.
        var info = Info(species);
        // The species code becomes the template's name. The factory captures seed and configure,
        // so each body it builds has the same seed and gets the same setup; individuals that
        // should be shaded differently need templates made with different seeds.
        return new Template(info.Code, () =>
        {
            // Builds a new body on each run of the factory, but the first run for a species may
            // also build its controller, so it can cost more than later ones.
            var body = Build(info.Index, seed);
            // Runs once the body is complete and before its root is handed over, so components
            // added here are part of what the template receives. A null configure leaves the plain
            // body. An exception thrown here passes out of the factory, and no root is returned.
            configure?.Invoke(body);
            // Only the root goes to the template. Code that needs other parts of the CreatureBody
            // has to take them inside configure, because this method does not hand the body out in
            // any other way.
            return body.Root;
        });
    }
}
