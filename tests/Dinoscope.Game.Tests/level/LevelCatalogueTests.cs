/*
 * Checks the level catalogue in two ways: the shipped data must satisfy the rules listed here, and
 * the parser must read a small valid document field by field and refuse broken ones. The broken
 * documents are variations on the one-level shape of Good, so a new required field has to be added
 * to Good and to the rows as well.
 */
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

public sealed class LevelCatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_has_ten_levels_with_the_rules_the_hunt_needs()
    {
        var c = LevelCatalogue.Shipped;
        Assert.Equal(10, c.Count);
        // There is one reward more than there are levels; entry 0 lies before level 1, so the
        // growth check below skips it.
        Assert.Equal(11, c.Rewards.Length);
        var parts = c.Levels.Select(l => l.Levelbodyparttarget).ToList();
        foreach (var p in Enum.GetValues<UIcontrol.LevelInfo.Bodyparttarget>()) Assert.Contains(p, parts);
        Assert.All(c.Themes, t => Assert.Equal(1, t));
        // rewards grow with the levels
        Assert.True(c.Rewards.Skip(1).Zip(c.Rewards.Skip(2)).All(p => p.First <= p.Second));
    }

    private const string Good = """
        {"rewards":[0,100],"levels":[{"level":1,"theme":1,"target":2,"bodypart":"Heart","health":100,"time":60,"icon":"heart","text":"GO"}]}
        """;

    [Fact]
    public void A_valid_file_reads_every_field()
    {
        var c = LevelCatalogue.Parse(Good);
        var l = c.Levels[0];
        Assert.Equal((2, UIcontrol.LevelInfo.Bodyparttarget.Heart, 100, 60, "GO"),
            (l.Totaltarget, l.Levelbodyparttarget, l.Targethealthvalue, l.Leveltimervalue, l.Leveltargettextstring));
        Assert.Equal("heart", l.Leveltypeimagetype!.IconName);
        Assert.Equal(100, c.Rewards[1]);
    }

    /// <summary>
    /// Each row pairs a document with a fragment its error must contain. The body part "3" has a
    /// row of its own because .NET enum parsing accepts numeric text, so a plain parse would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[]", "JSON object")]
    [InlineData("""{"rewards":[0]}""", "\"levels\"")]
    [InlineData("""{"rewards":[0,1,2],"levels":[{"level":1,"theme":1,"target":2,"bodypart":"Heart","health":100,"time":60,"icon":"h","text":"GO"}]}""", "needs 2")]
    [InlineData("""{"rewards":[0,1],"levels":[{"level":1,"theme":1,"target":0,"bodypart":"Heart","health":100,"time":60,"icon":"h","text":"GO"}]}""", "\"target\" is 0")]
    [InlineData("""{"rewards":[0,1],"levels":[{"level":1,"theme":1,"target":1,"bodypart":"Liver","health":100,"time":60,"icon":"h","text":"GO"}]}""", "Liver")]
    [InlineData("""{"rewards":[0,1],"levels":[{"level":1,"theme":1,"target":1,"bodypart":"3","health":100,"time":60,"icon":"h","text":"GO"}]}""", "bodypart '3'")]
    [InlineData("""{"rewards":[0,1],"levels":[{"level":2,"theme":1,"target":1,"bodypart":"Other","health":100,"time":60,"icon":"h","text":"GO"}]}""", "in order")]
    [InlineData("""{"rewards":[0,-5],"levels":[{"level":1,"theme":1,"target":1,"bodypart":"Other","health":100,"time":60,"icon":"h","text":" "}]}""", "reward 1")]
    public void A_broken_file_is_refused_with_every_problem_named(string json, string expected)
    {
        var e = Assert.Throws<LevelCatalogueException>(() => LevelCatalogue.Parse(json));
        // Matching a fragment leaves the rest of the message free to change or to list further
        // problems.
        Assert.Contains(expected, e.Message);
    }
}
