using System.Numerics;
using Dinoscope.Game.creatures;

namespace Dinoscope.Game.level;

/// <summary>
/// Everything about one level in one place: its catalogue entry, theme and reward, where the hunter starts,
/// the creatures it holds and what the autoplay bot should know about it. Read from the level data file.
/// <see cref="Infrared"/> marks a level played in the infrared look, into which only sniper guns are taken.
/// </summary>
public sealed record LevelRecord(
    int Number,
    int Theme,
    int Reward,
    UIcontrol.LevelInfo Info,
    LevelStart Start,
    IReadOnlyList<LevelCreature> Creatures,
    BotHints Bot,
    bool Infrared = false,
    IReadOnlyList<ProtectedAnimal>? Protect = null,
    string? GoalText = null)
{
    /// <summary>The longest goal the HUD's one line has room for (the weapon page and the cards have more).</summary>
    public const int MaxGoalLength = 28;

    /// <summary>
    /// The objective in a few words, the one short form the HUD, the weapon page and the mission cards print
    /// ("2 × HEART SHOT", "PROTECT THE DEER"): the record's own short text, else what its fields say the
    /// hunt asks, else the objective text.
    /// </summary>
    public string Goal => GoalText ?? Shortgoal();

    private string Shortgoal()
    {
        if (Protected.Count > 0) return "PROTECT THE " + Protectednames();
        bool air = false, ground = false, runner = false;
        foreach (var c in Creatures)
        {
            if (!c.Target) continue;
            if (c.Species == CreateAI.AItype.Ptera) air = true; else ground = true;
            runner |= c.IsRunner;
        }
        if (runner) return "STOP THE RUNNER";
        switch (Info.Levelbodyparttarget)
        {
            case UIcontrol.LevelInfo.Bodyparttarget.Heart: return Count("HEART SHOT");
            case UIcontrol.LevelInfo.Bodyparttarget.Brain: return Count("BRAIN SHOT");
            case UIcontrol.LevelInfo.Bodyparttarget.Lungs: return Count("LUNG SHOT");
            case UIcontrol.LevelInfo.Bodyparttarget.Weakpoint: return Count("WEAK POINT");
        }
        if (air && ground) return "GROUND & AIR TARGETS";
        if (air) return Count("FLYER");
        if (MarksTargets) return Count("MARKED TARGET");
        return ground ? Count("DINOSAUR") : Info.Leveltargettextstring;
    }

    private string Count(string what) => Info.Totaltarget.ToString(System.Globalization.CultureInfo.InvariantCulture) + " × " + what;

    private string Protectednames()
    {
        var kinds = new List<string>();
        foreach (var a in Protected)
        {
            string name = a.Animal.ToString().ToUpperInvariant();
            if (!kinds.Contains(name)) kinds.Add(name);
        }
        return string.Join(" & ", kinds);
    }

    /// <summary>The animals the hunter must keep alive (none in most levels).</summary>
    public IReadOnlyList<ProtectedAnimal> Protected => Protect ?? Array.Empty<ProtectedAnimal>();

    /// <summary>Creatures that count toward the target.</summary>
    public int TargetCount
    {
        get
        {
            int n = 0;
            foreach (var c in Creatures) if (c.Target) n++;
            return n;
        }
    }

    /// <summary>True when look-alikes share the ground with the targets, so the targets carry a mark.</summary>
    public bool MarksTargets
    {
        get
        {
            foreach (var c in Creatures) if (!c.Target) return true;
            return false;
        }
    }
}

/// <summary>Where the hunter stands at the start (x, z in the theme's world metres) and the point it faces.</summary>
public readonly record struct LevelStart(Vector2 At, Vector2 LookAt);

/// <summary>
/// One creature of a level. Its spot is given from the level's start: a bearing (degrees right of the way
/// the hunter looks), a distance in metres, and which way the animal faces (degrees from facing the hunter;
/// 90 shows its flank). A runner starts on its path instead. A <see cref="Wave"/> creature is held back at
/// the start and comes in with the level's wave.
/// </summary>
public sealed record LevelCreature(
    CreateAI.AItype Species,
    CreateAI.AIcatogery Diet,
    CreateAI.Behaviourtype Behaviour,
    bool Target,
    float Bearing,
    float Distance,
    float Facing,
    int Seed,
    RunnerPath? Path = null,
    int Prey = -1,
    bool Wave = false)
{
    public bool IsRunner => Path != null;
    /// <summary>True for a meat eater sent after one of the level's protected animals (<see cref="Prey"/>, by its place in the list).</summary>
    public bool IsHunter => Prey >= 0;
}

/// <summary>An animal to protect, placed like a creature: bearing and distance from the start, and its facing.</summary>
public sealed record ProtectedAnimal(Dinoscope.Game.content.species.ProtectedSpecies.Kind Animal, float Bearing, float Distance, float Facing, int Seed);

/// <summary>
/// A waypoint run: from <see cref="From"/> along the theme's runner loop (its points by index, in this
/// order), then through <see cref="Then"/>; <see cref="Escape"/> is where the runner gets away.
/// </summary>
public sealed record RunnerPath(Vector2 From, IReadOnlyList<int> Loop, IReadOnlyList<Vector2> Then, Vector2 Escape);

/// <summary>
/// What the autoplay bot is told about a level: how far off it may shoot from, and whether it needs the
/// X-ray lens even where the level asks for no organ.
/// </summary>
public sealed record BotHints(float ShootingDistance, bool UseLens)
{
    public const float DefaultShootingDistance = 85f;
    public static readonly BotHints Default = new(DefaultShootingDistance, false);
}
