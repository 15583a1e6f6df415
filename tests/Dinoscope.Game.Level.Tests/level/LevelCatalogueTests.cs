/*
 * Checks the level catalogue from two sides: the shipped data must keep the rules the hunt relies
 * on, and the parser must read good records in full and refuse bad ones with a message naming the
 * problem. Parser tests build their JSON from one valid single-level template, Level, filled with
 * the Creature, Waved and Protected snippets; the broken cases each spoil it in some way, mostly
 * by text replacement. Goal texts are tested on records built directly in code, which skips the
 * parser and its checks.
 */
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

public sealed class LevelCatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_holds_every_rule_the_hunt_needs()
    {
        var c = LevelCatalogue.Shipped;
        // Rewards is indexed by level number, so it has one slot more than there are levels. Slot
        // 0 belongs to no level, must be 0, and is skipped by the growth check below.
        Assert.Equal(c.Count + 1, c.Rewards.Length);
        Assert.Equal(0, c.Rewards[0]);
        // Each kind of target in the enum must be used by at least one shipped level, so adding an
        // enum value without a level for it fails here.
        var parts = c.Levels.Select(l => l.Levelbodyparttarget).ToList();
        foreach (var p in Enum.GetValues<UIcontrol.LevelInfo.Bodyparttarget>()) Assert.Contains(p, parts);
        // rewards grow with the levels
        Assert.True(c.Rewards.Skip(1).Zip(c.Rewards.Skip(2)).All(p => p.First <= p.Second));
        for (int n = 1; n <= c.Count; n++)
        {
            // Find counts from 1 while Levels counts from 0: Find(1) has to return the record
            // whose Info is Levels[0].
            var r = c.Find(n)!;
            Assert.Equal(n, r.Number);
            Assert.Same(c.Levels[n - 1], r.Info);
            Assert.Equal(r.Reward, c.Rewards[n]);
            // A level may list more targets than it asks for, but never fewer, or it could not be
            // won.
            Assert.True(r.TargetCount >= r.Info.Totaltarget, $"level {n}");
            // the objective popup can draw the level's type icon
            Assert.Contains(r.Info.Leveltypeimagetype!.IconName, Dinoscope.Game.content.HudIcons.Names);
        }
        // Numbers just outside the range on either side give null instead of throwing.
        Assert.Null(c.Find(0));
        Assert.Null(c.Find(c.Count + 1));
    }

    /// <summary>
    /// A valid creature with no path, prey, wave or target field. The replacements in other tests
    /// match its text exactly, including the space after each colon, so reformatting it breaks
    /// them.
    /// </summary>
    private const string Creature = """{ "species": "Tric", "diet": "Henrivals", "behaviour": "Idle", "bearing": 6, "distance": 78, "facing": 95, "seed": 1 }""";

    /// <summary>
    /// A valid one-level file. The fields text goes in after the creatures array and so must begin
    /// with a comma; target is pasted in as raw JSON. The template has no space after its colons,
    /// unlike Creature, and a replacement has to follow whichever text it aims at.
    /// </summary>
    private static string Level(string fields = "", string creatures = Creature, string target = "1") => $$"""
        {"levels":[{"level":1,"theme":1,"reward":100,"infrared":true,"target":{{target}},"bodypart":"Heart","health":100,"time":60,"icon":"heart","text":"GO",
          "start":{"at":[1,2],"lookAt":[3,4]},"creatures":[{{creatures}}]{{fields}}}]}
        """;

    [Fact]
    public void A_valid_record_reads_every_field()
    {
        // A runner gives a path in place of bearing, distance and facing.
        var runner = """
            { "species": "Para", "diet": "Henrivals", "behaviour": "Run", "seed": 9,
              "path": { "from": [-62, 19], "loop": [1, 2], "then": [[-74, -98]], "escape": [-66, -78] } }
            """;
        // Three creatures, but the Rex opts out with "target": false, so a target of 2 matches the
        // two that remain.
        var c = LevelCatalogue.Parse(Level(""", "bot":{"shootingDistance":150,"useLens":true}""", Creature + "," + runner + """
            , { "species": "Rex", "diet": "Carnivals", "behaviour": "Move", "bearing": -4, "distance": 50, "facing": 20, "seed": 2, "target": false }
            """, target: "2"));
        var r = c.Records[0];
        var l = r.Info;
        Assert.Equal((2, UIcontrol.LevelInfo.Bodyparttarget.Heart, 100, 60, "GO"),
            (l.Totaltarget, l.Levelbodyparttarget, l.Targethealthvalue, l.Leveltimervalue, l.Leveltargettextstring));
        Assert.Equal("heart", l.Leveltypeimagetype!.IconName);
        Assert.Equal((1, 100, true), (r.Theme, r.Reward, r.Infrared));
        Assert.Equal(new[] { 0, 100 }, c.Rewards);
        Assert.Equal(new LevelStart(new(1, 2), new(3, 4)), r.Start);
        Assert.Equal(new BotHints(150f, true), r.Bot);
        // The fourth argument is true though Creature has no target field: a creature is a target
        // unless the file says otherwise.
        Assert.Equal(new LevelCreature(CreateAI.AItype.Tric, CreateAI.AIcatogery.Henrivals, CreateAI.Behaviourtype.Idle, true, 6f, 78f, 95f, 1),
            r.Creatures[0]);
        var path = r.Creatures[1].Path!;
        // Points in the file are [x, z] pairs, and z lands in the vector's Y.
        Assert.Equal((new System.Numerics.Vector2(-62, 19), new System.Numerics.Vector2(-66, -78)), (path.From, path.Escape));
        Assert.Equal(new[] { 1, 2 }, path.Loop);
        Assert.Equal(new System.Numerics.Vector2(-74, -98), Assert.Single(path.Then));
        Assert.Equal((CreateAI.AItype.Rex, false), (r.Creatures[2].Species, r.Creatures[2].Target));
        // Follows from the Rex: with a creature that is not a target among them, the level has to
        // mark the ones that are.
        Assert.True(r.MarksTargets);
        // without hints the bot gets the defaults
        Assert.Equal(BotHints.Default, LevelCatalogue.Parse(Level()).Records[0].Bot);
    }

    /// <summary>
    /// Each row pairs a spoiled file with a fragment its error must contain. A replacement that
    /// matches nothing leaves the file valid, and the row then fails because nothing is thrown.
    /// Some rows guard easily missed cases: "3" is refused as a body part although .NET's enum
    /// parsing accepts numbers, "tric" shows that names are case-sensitive, a goal of 29 characters
    /// is one over the limit, and prey 1 is out of range because the single protected animal has
    /// index 0.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "not json", "not valid JSON" },
        { "[]", "JSON object" },
        { Level().Replace("{\"levels\"", "{\"rewards\":[0,1],\"levels\""), "unknown field \"rewards\"" },
        { """{"levels":[]}""", "\"levels\"" },
        { Level(target: "0"), "\"target\" is 0" },
        { Level().Replace("Heart", "Liver"), "Liver" },
        { Level().Replace("\"Heart\"", "\"3\""), "bodypart '3'" },
        { Level().Replace("\"level\":1", "\"level\":2"), "in order" },
        { Level().Replace("\"reward\":100", "\"reward\":-5"), "\"reward\" is -5" },
        { Level().Replace("\"infrared\":true,", ""), "\"infrared\" is missing" },
        { Level().Replace("\"infrared\":true", "\"infrared\":1"), "\"infrared\" must be true or false" },
        { Level().Replace("\"GO\"", "\" \""), "\"text\" must be" },
        { Level(""", "goal": 5"""), "\"goal\" must be a non-empty text" },
        { Level(", \"timed\": \"no\""), "\"timed\" must be true or false" },
        { Level(", \"goal\": \"" + new string('A', 29) + "\""), "longer than 28 characters" },
        { Level(target: "2"), "needs 2 target creatures but lists 1" },
        { Level(creatures: ""), "\"creatures\" must be a non-empty array" },
        { Level().Replace("\"Tric\"", "\"Unicorn\""), "species 'Unicorn' is not one of Anky, Brach" },
        { Level().Replace("\"Tric\"", "\"tric\""), "species 'tric'" },
        { Level().Replace("\"Henrivals\"", "\"Grass\""), "diet 'Grass'" },
        { Level().Replace("\"distance\": 78", "\"distance\": 0"), "\"distance\" is 0" },
        { Level().Replace("\"lookAt\":[3,4]", "\"lookAt\":[3]"), "\"lookAt\": must be an [x, z] pair" },
        { Level().Replace("\"start\":{\"at\":[1,2],\"lookAt\":[3,4]},", ""), "\"start\" is missing" },
        { Level(""", "sheild": 3"""), "unknown field \"sheild\"" },
        { Level(""", "bot":{"useLens":"yes"}"""), "\"useLens\" must be true or false" },
        { Level(Protected, Creature.Replace("\"seed\": 1", "\"seed\": 1, \"prey\": 1")), "hunts protected animal 1, but the level protects 1" },
        { Level(Protected, Creature.Replace("\"seed\": 1", "\"seed\": 1, \"prey\": 0")), "only \"Carnivals\" hunt" },
        { Level(Protected.Replace("Deer", "Unicorn")), "animal 'Unicorn' is not one of Deer, Buffalo" },
        { Level(Protected.Replace("\"distance\": 30", "\"distance\": 0")), "protected animal 0: \"distance\" is 0" },
        { Level(creatures: Creature + "," + Waved("\"yes\"")), "\"wave\" must be true or false" },
        { Level(creatures: Waved("true")), "every creature is in the wave" },
        { Level(Protected, Creature + "," + Waved("true").Replace("Henrivals", "Carnivals").Replace("\"seed\": 1", "\"seed\": 1, \"prey\": 0")), "cannot come in a wave" },
        { Level(creatures: Creature + "," + Waved("true").Replace("\"bearing\": 6, \"distance\": 78, \"facing\": 95,",
            "\"path\": { \"from\": [0, 0], \"loop\": [1], \"escape\": [5, 5] },")), "a runner cannot come in a wave" },
    };

    /// <summary>
    /// Bearing 0, distance 50, facing 90 and seed 1 are fixed; rows vary just species, target and
    /// path. The diet stays Henrivals even for the hunters in the protect rows, so the goal must
    /// not depend on it.
    /// </summary>
    private static LevelCreature Beast(CreateAI.AItype species = CreateAI.AItype.Tric, bool target = true, RunnerPath? path = null) =>
        new(species, CreateAI.AIcatogery.Henrivals, CreateAI.Behaviourtype.Idle, target, 0f, 50f, 90f, 1, path);

    private static ProtectedAnimal Guarded(Dinoscope.Game.content.species.ProtectedSpecies.Kind kind) => new(kind, 5f, 30f, 90f, 4);

    public static TheoryData<string, LevelRecord> Goals()
    {
        // Totaltarget is fixed at 2, even for rows with a single creature. The parser would refuse
        // such a level, but the goal can still be worked out from it. The long objective text is
        // there to show that it is not used as the goal.
        static LevelRecord Record(UIcontrol.LevelInfo.Bodyparttarget part, LevelCreature[] creatures, ProtectedAnimal[]? protect = null, string? goal = null) =>
            new(1, 1, 100, new UIcontrol.LevelInfo { Totaltarget = 2, Levelbodyparttarget = part, Leveltargettextstring = "THE FULL OBJECTIVE TEXT" },
                default, creatures, BotHints.Default, false, protect, goal);
        // With no body part to name, the goal has to come from the creatures or the protected
        // animals.
        var other = UIcontrol.LevelInfo.Bodyparttarget.Other;
        // Having a path is what makes a creature a runner here; its points do not matter to the
        // goal.
        var runner = new RunnerPath(default, new[] { 1 }, Array.Empty<System.Numerics.Vector2>(), new(5, 5));
        var deer = Dinoscope.Game.content.species.ProtectedSpecies.Kind.Deer;
        var buffalo = Dinoscope.Game.content.species.ProtectedSpecies.Kind.Buffalo;
        // The rows fix an order of precedence. The record's own goal wins, then a runner or
        // protected animals, then the body part, then marked targets, and last the species. So a
        // heart level with a runner reads "STOP THE RUNNER", and a heart level with a creature
        // that is not a target still reads "2 × HEART SHOT". Two deer are named once, while a deer
        // and a buffalo are both named.
        return new()
        {
            { "2 × HEART SHOT", Record(UIcontrol.LevelInfo.Bodyparttarget.Heart, new[] { Beast(), Beast() }) },
            { "2 × BRAIN SHOT", Record(UIcontrol.LevelInfo.Bodyparttarget.Brain, new[] { Beast(), Beast() }) },
            { "2 × LUNG SHOT", Record(UIcontrol.LevelInfo.Bodyparttarget.Lungs, new[] { Beast(), Beast() }) },
            { "2 × WEAK POINT", Record(UIcontrol.LevelInfo.Bodyparttarget.Weakpoint, new[] { Beast(), Beast() }) },
            { "2 × DINOSAUR", Record(other, new[] { Beast(), Beast() }) },
            { "2 × MARKED TARGET", Record(other, new[] { Beast(), Beast(), Beast(target: false) }) },
            { "2 × FLYER", Record(other, new[] { Beast(CreateAI.AItype.Ptera), Beast(CreateAI.AItype.Ptera) }) },
            { "GROUND & AIR TARGETS", Record(other, new[] { Beast(CreateAI.AItype.Ptera), Beast() }) },
            { "STOP THE RUNNER", Record(other, new[] { Beast(CreateAI.AItype.Para, path: runner) }) },
            { "PROTECT THE DEER", Record(other, new[] { Beast(CreateAI.AItype.Rap), Beast(CreateAI.AItype.Rap) }, new[] { Guarded(deer), Guarded(deer) }) },
            { "PROTECT THE DEER & BUFFALO", Record(other, new[] { Beast(CreateAI.AItype.Rap) }, new[] { Guarded(deer), Guarded(buffalo) }) },
            // two rules at once: what the hunt turns on wins over how it is scored
            { "STOP THE RUNNER", Record(UIcontrol.LevelInfo.Bodyparttarget.Heart, new[] { Beast(CreateAI.AItype.Para, path: runner) }) },
            { "PROTECT THE DEER", Record(other, new[] { Beast(CreateAI.AItype.Rap), Beast(target: false) }, new[] { Guarded(deer) }) },
            { "2 × HEART SHOT", Record(UIcontrol.LevelInfo.Bodyparttarget.Heart, new[] { Beast(), Beast(), Beast(target: false) }) },
            // the record's own short text first
            { "TWO HEARTS", Record(UIcontrol.LevelInfo.Bodyparttarget.Heart, new[] { Beast(), Beast() }, goal: "TWO HEARTS") },
        };
    }

    [Theory]
    [MemberData(nameof(Goals))]
    public void A_levels_goal_says_what_the_hunt_asks_in_a_few_words(string goal, LevelRecord level) => Assert.Equal(goal, level.Goal);

    [Fact]
    public void Every_shipped_level_carries_its_goal_for_the_hud_and_only_the_lessons_are_untimed()
    {
        var c = LevelCatalogue.Shipped;
        // The HUD reads the goal from Info, so the copy there must match the record's.
        Assert.All(c.Records, r => Assert.Equal(r.Goal, r.Info.Hudgoal));
        Assert.All(c.Records, r => Assert.InRange(r.Goal.Length, 1, LevelRecord.MaxGoalLength));
        // Compares the whole sequence: a third untimed level, or a time limit on level 1 or 3,
        // fails here. The two lines below show that a level is timed unless its record says false.
        Assert.Equal(new[] { 1, 3 }, c.Records.Where(r => !r.Info.Timed).Select(r => r.Number));
        Assert.False(LevelCatalogue.Parse(Level(""", "timed": false""")).Records[0].Info.Timed);
        Assert.True(LevelCatalogue.Parse(Level()).Records[0].Info.Timed);
    }

    /// <summary>
    /// Adds a wave field after the seed. The value is raw JSON, so a caller can pass true or, for a
    /// broken case, a quoted "yes".
    /// </summary>
    private static string Waved(string value) => Creature.Replace("\"seed\": 1", "\"seed\": 1, \"wave\": " + value);

    [Fact]
    public void A_wave_creature_is_read_as_held_and_the_shipped_waves_hold_ordinary_animals()
    {
        // The waved creature counts towards the target of 2 although it is held back; if it did
        // not, the parser would refuse the level.
        var r = LevelCatalogue.Parse(Level(creatures: Creature + "," + Waved("true"), target: "2")).Records[0];
        Assert.Equal((false, true), (r.Creatures[0].Wave, r.Creatures[1].Wave));
        var waves = LevelCatalogue.Shipped.Records.Where(l => l.Creatures.Any(c => c.Wave)).ToList();
        // Keeps the check below from passing on an empty list. Each wave level must then hold back
        // at least one creature that is a target.
        Assert.True(waves.Count >= 2, "fewer than two wave levels");
        Assert.All(waves, l => Assert.Contains(l.Creatures, c => c.Wave && c.Target));
    }

    /// <summary>
    /// Starts with a comma because it is passed as Level's fields, after the creatures array.
    /// </summary>
    private const string Protected = """, "protect": [{ "animal": "Deer", "bearing": 5, "distance": 30, "facing": 90, "seed": 4 }]""";

    [Fact]
    public void A_protect_level_reads_its_animals_and_which_one_each_hunter_is_after()
    {
        // Prey is an index into the level's protect list, counted from 0, so this hunter is after
        // the deer.
        var hunter = """{ "species": "Rap", "diet": "Carnivals", "behaviour": "Idle", "bearing": 6, "distance": 90, "facing": 0, "seed": 2, "prey": 0 }""";
        var r = LevelCatalogue.Parse(Level(Protected, Creature + "," + hunter, target: "2")).Records[0];
        Assert.Equal(new ProtectedAnimal(Dinoscope.Game.content.species.ProtectedSpecies.Kind.Deer, 5f, 30f, 90f, 4), Assert.Single(r.Protected));
        // -1 stands for a creature that hunts no protected animal. A level without a protect field
        // gives an empty list, not null.
        Assert.Equal((-1, 0), (r.Creatures[0].Prey, r.Creatures[1].Prey));
        Assert.Empty(LevelCatalogue.Parse(Level()).Records[0].Protected);

        // the shipped protect levels: every hunter is after an animal of its own level
        var shipped = LevelCatalogue.Shipped.Records.Where(l => l.Protected.Count > 0).ToList();
        // Both kinds of animal must appear in some shipped level, which also rules out an empty
        // list for the check that follows.
        Assert.Contains(shipped, l => l.Protected.Any(a => a.Animal == Dinoscope.Game.content.species.ProtectedSpecies.Kind.Deer));
        Assert.Contains(shipped, l => l.Protected.Any(a => a.Animal == Dinoscope.Game.content.species.ProtectedSpecies.Kind.Buffalo));
        Assert.All(shipped, l => Assert.Contains(l.Creatures, c => c.IsHunter && c.Diet == CreateAI.AIcatogery.Carnivals));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_the_problem_named(string json, string expected)
    {
        var e = Assert.Throws<LevelCatalogueException>(() => LevelCatalogue.Parse(json));
        // Looks for a fragment, since the message may list other problems that the same change
        // caused.
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_in_one_error()
    {
        // Three independent faults at different depths: a species inside a creature, a number out
        // of range and a value of the wrong type. All three must be reported, so the parser may
        // not stop at the first.
        var json = Level().Replace("\"Tric\"", "\"Unicorn\"").Replace("\"time\":60", "\"time\":1").Replace("\"theme\":1", "\"theme\":\"one\"");
        var e = Assert.Throws<LevelCatalogueException>(() => LevelCatalogue.Parse(json));
        Assert.Contains("Unicorn", e.Message);
        Assert.Contains("\"time\" is 1", e.Message);
        Assert.Contains("\"theme\" must be a whole number", e.Message);
    }
}
