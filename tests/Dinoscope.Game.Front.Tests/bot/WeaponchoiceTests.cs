using Dinoscope.Engine.Storage;
using Dinoscope.Game.bot;
using Dinoscope.Game.content;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.bot;

/// <summary>What the bot buys and plays, read off the shipped levels and guns.</summary>
public sealed class WeaponchoiceTests
{
    private static Func<int, bool> Owned(params int[] guns) => g => Array.IndexOf(guns, g) >= 0;

    private static int Price(int g) => GunCatalogue.Get(g).Price;

    public static TheoryData<string, int, int, int, int[], int> Choices() => new()
    {
        // the lung level after a free gift: the dearest affordable gun is an automatic, which has no lens
        { "organ level", 7, 7, 4300, new[] { 0, 2, 4 }, 5 },
        // the 1,500 rifle would leave 400, short of a sniper for the infrared level 5: the sniper it is
        { "coins kept for the infrared level", 4, 4, 1900, new[] { 0, 2 }, 1 },
        // enough for both: the sniper is bought now and covers level 5 too
        { "a sniper bought ahead", 4, 4, 2400 + 100, new[] { 0, 2 }, 3 },
        // a replay for coins spends nothing the newest level is waiting for
        { "replay keeps the coins", 4, 5, 1100, new[] { 0 }, 0 },
        { "short of a sniper", 5, 5, 1000, new[] { 0, 2 }, -1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_bot_takes_a_rifle_that_wins_the_level_and_keeps_coins_for_the_next_ones(string why, int level, int newest, int cash, int[] owned, int expected)
    {
        int got = Weaponchoice.Choose(level, newest, cash, Owned(owned));
        Assert.True(expected == got, $"{why}: gun {got}, expected {expected}");
        if (got >= 0) Assert.True(HuntNeeds.Fits(GunCatalogue.Get(got), LevelCatalogue.Shipped.Find(level)!), why);
    }

    [Fact]
    public void Short_of_the_rifle_the_newest_level_needs_the_bot_replays_the_best_paid_earlier_level_it_can_win()
    {
        Assert.Equal(5, Weaponchoice.Level(5, Price(1), Owned(0)));
        int replay = Weaponchoice.Level(5, Price(1) - 1, Owned(0));
        var earlier = LevelCatalogue.Shipped.Records.Take(4).Where(r => !r.Infrared).Max(r => r.Reward);
        Assert.True(replay < 5);
        Assert.Equal(earlier, LevelCatalogue.Shipped.Find(replay)!.Reward);
    }
}

/// <summary>The bot on the real weapon page.</summary>
[Collection("World")]
public sealed class WeaponchoicePageTests
{
    /// <summary>A page where no rifle owned or affordable wins the level: the bot goes back, it does not wait or play.</summary>
    [Fact]
    public void With_nothing_that_wins_the_level_the_bot_goes_back_to_the_list()
    {
        using var game = new TestGame();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        game.Step(2);
        int infrared = LevelCatalogue.Shipped.Records.First(r => r.Infrared).Number;
        Prefs.SetString(Upgradepage.Gunsunlocked, "1" + new string('0', Upgradepage.GunCount - 1));
        Prefs.SetInt(Upgradepage.Totalcash, 0);
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, infrared);
        UIcontrol.Levelselected = infrared;
        Upgradepage.Obj!.Upgradeup();
        game.StepSeconds(0.6);
        Assert.Equal(nameof(Upgradepage.Backbuttonclicked), Weaponchoice.Next(Upgradepage.Obj));
    }
}
