using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using Dinoscope.Game.services;

namespace Dinoscope.Game;

/// <summary>
/// The store keys that hold what the player earned or paid for. A change to one is on disk before anything
/// shows it (a label, a trace line, an achievement saved after it), so a crash never keeps the sign of a
/// reward and loses the reward. Everything else (settings, the next popup variant, counters) keeps the
/// store's short delay.
/// </summary>
public static class SavedAtOnce
{
    public static IReadOnlyList<string> Keys() =>
    [
        // coins, owned guns, open levels, the best win of each level
        Upgradepage.Totalcash,
        Upgradepage.Gunsunlocked,
        Upgradepage.Totalmissionsunlocked,
        Bestresult.KeyPrefix + "*",
        // the marks of rewards paid once
        AdManager.WelcomeGiftKey,
        WelcomePageHandler.GiftPaidKey,
        AdManager.SharedKey,
        AdManager.RatedKey,
        AdManager.FacebookUsedKey,
        AdManager.YoutubeUsedKey,
        AdManager.TwitterUsedKey,
        AdManager.InstagramUsedKey,
        // coins promised with one of those marks, until they are paid
        AdManager.OwedCoinsKey,
    ];
}
