using System.Numerics;

namespace Dinoscope.Game.creatures;

/// <summary>A creature template: builds a fresh creature tree, its looks varied by a seed.</summary>
public sealed class Creaturetemplate
{
    private readonly Func<int, GameObject> _factory;

    public Creaturetemplate(string name, Func<int, GameObject> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    /// <summary>Builds the tree, places it, and only then wakes its components.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null, int seed = 0) =>
        new Template(Name, () => _factory(seed)).Instantiate(position, rotation, parent);
}

/// <summary>The species catalogue: one template per <see cref="CreateAI.AItype"/>, indexed by it.</summary>
public sealed class AIanimalcontainer
{
    /// <summary>One entry per marker species.</summary>
    public static readonly int SpeciesCount = Enum.GetValues<CreateAI.AItype>().Length;

    /// <summary>Templates indexed by species, the flyer's included.</summary>
    public Creaturetemplate?[] AllDinos = new Creaturetemplate?[SpeciesCount];

    /// <summary>
    /// Builds a walking species' body and its values: the species art, unless something else is wanted.
    /// </summary>
    public static Func<CreateAI.AItype, int, (CreatureParts Parts, CreatureStats Stats)>? BodySource = SpeciesBodies.Build;

    private static AIanimalcontainer? _shared;
    private static Func<CreateAI.AItype, int, (CreatureParts, CreatureStats)>? _sharedSource;

    /// <summary>The catalogue every marker uses unless it is given another.</summary>
    public static AIanimalcontainer Shared
    {
        get
        {
            if (_shared == null || !ReferenceEquals(_sharedSource, BodySource))
            {
                _shared = Walking(BodySource);
                _sharedSource = BodySource;
            }
            return _shared;
        }
    }

    /// <summary>A catalogue of the walking species built from <paramref name="source"/>, and the flyer.</summary>
    public static AIanimalcontainer Walking(Func<CreateAI.AItype, int, (CreatureParts Parts, CreatureStats Stats)>? source)
    {
        var c = new AIanimalcontainer();
        c.AllDinos[(int)CreateAI.AItype.Ptera] = new Creaturetemplate(content.species.PteraArt.Code, content.species.PteraArt.Build);
        if (source == null) return c;
        for (int i = 0; i < SpeciesCount; i++)
        {
            var species = (CreateAI.AItype)i;
            if (species == CreateAI.AItype.Ptera) continue;
            c.AllDinos[i] = new Creaturetemplate(species.ToString(), seed =>
            {
                var (parts, stats) = source(species, seed);
                if (stats.SpeciesName.Length == 0) stats.SpeciesName = species.ToString();
                CreatureAssembly.Assemble(parts, stats, seed);
                return parts.Root;
            });
        }
        return c;
    }
}
