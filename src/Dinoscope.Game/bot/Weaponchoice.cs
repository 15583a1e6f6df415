using Dinoscope.Game.content.guns;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.bot;

/// <summary>
/// What the bot presses on the weapon page, and which level it plays: it takes the dearest rifle that can win
/// the level and that it owns or can pay for without spending the coins the next levels will ask for (a
/// sniper before an infrared level, a lens rifle before an organ level). When no rifle it has or can pay for
/// wins the newest level, it goes back and replays an earlier one for its reward.
/// </summary>
public static class Weaponchoice
{
    /// <summary>How many levels past the one being chosen for the bot keeps coins for.</summary>
    public const int Lookahead = 3;

    /// <summary>The operation of the page's next button press, or null while the page is not ready for it.</summary>
    public static string? Next(Upgradepage page)
    {
        // it chose the rifle before it pressed buy: yes, it is sure
        if (page.Purchaseconfirmpopup is { IsOpen: true }) return nameof(Purchaseconfirm.Confirmpurchase);
        int shown = Upgradepage.Gunindexvalue;
        int want = Best(page);
        // nothing here wins this level: back to the list, which sends it to an earlier level for coins
        if (want < 0) return nameof(Upgradepage.Backbuttonclicked);
        if (want != shown)
        {
            bool arrows = page.Nextbutton != null && page.Nextbutton.RaycastTarget;
            if (!arrows) return null;
            return want > shown ? nameof(Upgradepage.Nextbuttonclicked) : nameof(Upgradepage.Prevbuttonclicked);
        }
        if (!Upgradepage.CheckGunLockStatus(shown)) return nameof(Upgradepage.Playbuttonclicked);
        return nameof(Upgradepage.Purchasegunnow);
    }

    /// <summary>The rifle to take into the selected level, as the page's store and catalogues stand; -1 when none will do.</summary>
    public static int Best(Upgradepage page) =>
        Choose(UIcontrol.Levelselected, Newest(), Upgradepage.CheckCash(), g => !Upgradepage.CheckGunLockStatus(g));

    /// <summary>The furthest level unlocked.</summary>
    public static int Newest() => Math.Max(1, Engine.Storage.Prefs.GetInt(Upgradepage.Totalmissionsunlocked));

    /// <summary>
    /// The gun to carry into <paramref name="level"/>: among the guns that can win it, owned or affordable
    /// while keeping <see cref="Reserve"/> for the levels up to <paramref name="newest"/> and a few past
    /// it, the dearest. -1 when no gun owned or affordable wins it.
    /// </summary>
    public static int Choose(int level, int newest, int cash, Func<int, bool> owned)
    {
        var record = LevelCatalogue.Shipped.Find(level);
        var guns = GunCatalogue.All;
        int best = -1, bestPrice = -1;
        foreach (var gun in guns)
        {
            if (record != null && !HuntNeeds.Fits(gun, record)) continue;
            int g = gun.Index;
            if (!owned(g))
            {
                if (gun.Price > cash) continue;
                if (cash - gun.Price < Reserve(level, newest, h => h == g || owned(h))) continue;
            }
            if (gun.Price >= bestPrice) { best = g; bestPrice = gun.Price; }
        }
        return best;
    }

    /// <summary>
    /// The coins to keep after a purchase before <paramref name="level"/>: the price of the cheapest gun that
    /// lets every level after it, up to <see cref="Lookahead"/> past <paramref name="newest"/>, be won with a
    /// gun owned. Nothing when the owned guns already cover them.
    /// </summary>
    public static int Reserve(int level, int newest, Func<int, bool> owned)
    {
        var guns = GunCatalogue.All;
        var ahead = new List<LevelRecord>();
        for (int n = level + 1; n <= Math.Max(level, newest) + Lookahead; n++)
            if (LevelCatalogue.Shipped.Find(n) is { } r && !guns.Any(g => owned(g.Index) && HuntNeeds.Fits(g, r))) ahead.Add(r);
        if (ahead.Count == 0) return 0;
        int cheapest = int.MaxValue;
        foreach (var g in guns)
            if (!owned(g.Index) && g.Price < cheapest && ahead.TrueForAll(r => HuntNeeds.Fits(g, r))) cheapest = g.Price;
        return cheapest == int.MaxValue ? 0 : cheapest;
    }

    /// <summary>
    /// The level to play from the mission list: the newest when a gun owned or affordable wins it, else the
    /// earlier level with the biggest reward that a gun owned wins, replayed for coins.
    /// </summary>
    public static int Level(int newest, int cash, Func<int, bool> owned)
    {
        if (Choose(newest, newest, cash, owned) >= 0) return newest;
        int pick = newest, reward = -1;
        for (int n = newest - 1; n >= 1; n--)
        {
            if (LevelCatalogue.Shipped.Find(n) is not { } r || r.Reward <= reward) continue;
            if (Choose(n, newest, 0, owned) < 0) continue;
            pick = n;
            reward = r.Reward;
        }
        if (pick != newest) Log.Info($"autoplay: level {newest} needs a rifle it cannot pay for yet; level {pick} again for its {reward} coins");
        return pick;
    }
}
