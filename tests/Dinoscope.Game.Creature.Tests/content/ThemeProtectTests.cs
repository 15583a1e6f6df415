/*
 * Plays each shipped level outside the valley that has protected animals in a full TestGame and
 * checks where the animals stand and who hunts them. The cases come from the level catalogue, so a
 * new level of this kind is covered without a change here. Time runs in two stages on one game: 7
 * seconds before the placement and target checks, then 30 more for the hunt.
 */
using System.Numerics;
using Dinoscope.Engine.Navigation;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.content;

[Collection("World")]
public sealed class ThemeProtectTests
{
    public static TheoryData<int> ProtectLevelsBeyondTheValley()
    {
        var d = new TheoryData<int>();
        foreach (var r in LevelCatalogue.Shipped.Records)
            if (r.Protected.Count > 0 && r.Theme != ValleyBuilder.Theme) d.Add(r.Number);
        return d;
    }

    [Fact]
    public void Some_animal_is_protected_outside_the_valley() => Assert.NotEmpty(ProtectLevelsBeyondTheValley());

    // the animal must stand on the theme's own dry, walkable ground, and its hunters must find and bite it there
    [Theory]
    [MemberData(nameof(ProtectLevelsBeyondTheValley))]
    public void In_another_world_the_animal_stands_on_dry_ground_and_its_hunters_come_for_it(int level)
    {
        var record = LevelCatalogue.Shipped.Find(level)!;
        using var game = new TestGame(o => o.Level = level);
        Assert.True(game.StepUntilScene(LevelCatalogue.SceneNameOfTheme(record.Theme)));
        game.StepSeconds(7.0, 1f / 30f);

        var set = LevelsHandler.Obj!.CurrentLevelSet!;
        var animals = set.GetComponentsInChildren<Rescueanimal>(includeInactive: true);
        Assert.Equal(record.Protected.Count, animals.Count);
        var grid = game.World.GetSystem<NavSystem>().Grid!;
        foreach (var a in animals)
        {
            var p = a.Transform.Position;
            Assert.True(grid.SamplePosition(p, out _, 1.5f, NavGrid.WalkableArea), $"the {a.GameObject.Name} at {p} is off the walkable ground");
            Assert.True(grid.HeightAt(p.X, p.Z) > grid.WaterLevel, $"the {a.GameObject.Name} at {p} stands in the water");
            Assert.False(a.IsDead);
        }

        var hunters = set.GetComponentsInChildren<CreateAI>(includeInactive: true)
            .Select(m => m.Spawned?.GetComponent<AIbehaviour>()).OfType<AIbehaviour>().ToList();
        // OfType drops creators that spawned nothing or something without an AIbehaviour. Of the
        // rest, as many must have a target as the record has hunters.
        Assert.Equal(record.Creatures.Count(c => c.IsHunter), hunters.Count(h => h.Targetobj != null));
        // The link must hold both ways: Single throws unless the target is one of these animals,
        // and that animal must list the hunter.
        foreach (var h in hunters.Where(h => h.Targetobj != null))
            Assert.Contains(h, animals.Single(a => a.GameObject == h.Targetobj).AllAIplayers);

        // left alone, the hunters reach the animal and bite
        game.StepSeconds(30.0, 1f / 30f);
        Assert.True(animals.Any(a => a.Health < 100), "no hunter reached its animal");
    }
}
