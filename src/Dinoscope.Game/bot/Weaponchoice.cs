using Dinoscope.Game.frontend;

namespace Dinoscope.Game.bot;

/// <summary>
/// What the bot presses on the weapon page: it walks the list to the best rifle the level offers that it
/// owns or can pay for, buys it if need be, then plays. "Best" is the dearest.
/// </summary>
public static class Weaponchoice
{
    /// <summary>The operation of the page's next button press, or null when the page offers nothing to press.</summary>
    public static string? Next(Upgradepage page)
    {
        // it chose the rifle before it pressed buy: yes, it is sure
        if (page.Purchaseconfirmpopup is { IsOpen: true }) return nameof(Purchaseconfirm.Confirmpurchase);
        int shown = Upgradepage.Gunindexvalue;
        int want = Best(page);
        bool arrows = page.Nextbutton != null && page.Nextbutton.RaycastTarget;
        if (want >= 0 && want != shown && arrows)
            return want > shown ? nameof(Upgradepage.Nextbuttonclicked) : nameof(Upgradepage.Prevbuttonclicked);
        if (!Upgradepage.CheckGunLockStatus(shown)) return nameof(Upgradepage.Playbuttonclicked);
        if (shown >= 0 && shown < page.Bikescosts.Length && Upgradepage.CheckCash() >= page.Bikescosts[shown])
            return nameof(Upgradepage.Purchasegunnow);
        return null;
    }

    /// <summary>The dearest gun of the level's kind that is owned or affordable, or -1.</summary>
    public static int Best(Upgradepage page)
    {
        int cash = Upgradepage.CheckCash(), best = -1, bestPrice = -1;
        // an infrared level offers the sniper guns, any other level is played with an ordinary rifle
        int first = page.IsInfraredlevel ? 1 : 0;
        for (int g = first; g < page.Bikescosts.Length; g += 2)
        {
            int price = page.Bikescosts[g];
            if (Upgradepage.CheckGunLockStatus(g) && price > cash) continue;
            if (price >= bestPrice) { best = g; bestPrice = price; }
        }
        return best;
    }
}
