using Dinoscope.Game.content.guns;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.content;

/// <summary>
/// Prices against rewards: players who win every level in order, shopping in different ways, through the
/// shipped level and gun files.
/// </summary>
public sealed class EconomyTests
{
    public enum Shopper
    {
        /// <summary>Buys only what a level demands: the cheapest sniper gun when an infrared level finds none owned.</summary>
        OnlyWhenNeeded,
        /// <summary>At every visit of the weapon page, the cheapest gun on offer that the coins cover.</summary>
        CheapestAsTheyGo,
        /// <summary>At every visit, the dearest gun on offer that the coins cover (as the autoplay bot shops).</summary>
        BestTheyCanAfford,
    }

    private sealed record Run(List<int> PurchaseLevels, List<string> Stuck, int Coins);

    /// <summary>Plays levels 1..n: before each, the weapon page's visit; after it, the reward.</summary>
    private static Run Play(Shopper how)
    {
        var levels = LevelCatalogue.Shipped;
        var owned = new bool[GunCatalogue.Count];
        owned[0] = true;
        int coins = 0;
        var bought = new List<int>();
        var stuck = new List<string>();
        for (int n = 1; n <= levels.Count; n++)
        {
            bool infrared = levels.Records[n - 1].Infrared;
            // an infrared level offers the sniper guns only; any other level all of them
            var offered = GunCatalogue.All.Where(g => !owned[g.Index] && (!infrared || g.IsSniper) && g.Price <= coins).ToList();
            bool needsSniper = infrared && !GunCatalogue.All.Any(g => g.IsSniper && owned[g.Index]);
            GunInfo? pick = how switch
            {
                Shopper.OnlyWhenNeeded => needsSniper ? offered.MinBy(g => g.Price) : null,
                Shopper.CheapestAsTheyGo => offered.MinBy(g => g.Price),
                _ => offered.MaxBy(g => g.Price),
            };
            if (pick != null)
            {
                owned[pick.Index] = true;
                coins -= pick.Price;
                bought.Add(n);
            }
            if (infrared && !GunCatalogue.All.Any(g => g.IsSniper && owned[g.Index]))
                stuck.Add($"level {n} is infrared and {coins} coins buy no sniper gun");
            // into the level goes the gun just bought, else the one the page picks: the highest owned
            // ordinary rifle. An organ level needs the X-ray lens, which an automatic does not carry.
            var carried = pick ?? GunCatalogue.All.Last(g => owned[g.Index] && (infrared ? g.IsSniper : !g.IsSniper));
            if (levels.Records[n - 1].Info.Levelbodyparttarget != UIcontrol.LevelInfo.Bodyparttarget.Other && carried.IsAssault)
                stuck.Add($"level {n} asks for an organ and the gun in hand is the automatic {carried.Name}");
            coins += levels.Rewards[n];
        }
        return new Run(bought, stuck, coins);
    }

    [Theory]
    [InlineData(Shopper.OnlyWhenNeeded)]
    [InlineData(Shopper.CheapestAsTheyGo)]
    [InlineData(Shopper.BestTheyCanAfford)]
    public void A_player_who_never_watches_a_video_can_always_carry_what_a_level_asks(Shopper how)
    {
        var run = Play(how);
        Assert.Empty(run.Stuck);
        Assert.True(LevelCatalogue.Shipped.Records.Any(r => r.Infrared), "no infrared level: the rule would go untested");
    }

    [Theory]
    [InlineData(Shopper.CheapestAsTheyGo)]
    [InlineData(Shopper.BestTheyCanAfford)]
    public void Buying_as_they_go_brings_a_new_rifle_every_two_or_three_levels(Shopper how)
    {
        var run = Play(how);
        int last = LevelCatalogue.Shipped.Count;
        string seen = string.Join(", ", run.PurchaseLevels);
        Assert.True(run.PurchaseLevels.Count >= 2, $"bought before levels {seen}");
        Assert.InRange(run.PurchaseLevels[0], 2, 3);
        for (int i = 1; i < run.PurchaseLevels.Count; i++)
            Assert.True(run.PurchaseLevels[i] - run.PurchaseLevels[i - 1] is 2 or 3, $"bought before levels {seen}");
        // and the last levels do not leave a long wait either
        Assert.True(last + 1 - run.PurchaseLevels[^1] <= 3, $"bought before levels {seen}; {run.Coins} coins at the end");
    }

    [Fact]
    public void The_level_3_guide_video_always_covers_the_first_sniper_gun()
    {
        // the guide tops up 3000 coins whatever the balance; the cheapest sniper gun must be within that
        Assert.Equal(1, GunCatalogue.All.Where(g => g.IsSniper).MinBy(g => g.Price)!.Index);
        Assert.True(GunCatalogue.Price(1) <= 3000);
    }
}
