using System.Collections;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Game.ads;

public sealed partial class AdManager
{
    /// <summary>Coins for the extra video the claim popup offers.</summary>
    public int RewardToWatchAnotherVideo = S.Scheduler.RewardToWatchAnotherVideo;
    /// <summary>Coins of the welcome gift.</summary>
    public int WelcomeGiftReward = S.Scheduler.WelcomeGiftReward;

    /// <summary>The end of a rewarded video, from the network adapters: the waiting caller, or the default reward.</summary>
    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        var callback = RewardSuccessEvent;
        if (callback != null)
        {
            // cleared first: a caller that asks for another video from its callback gets a fresh wait
            RewardSuccessEvent = null;
            callback(isRewarded);
            return;
        }
        if (IAPCallbacksHandler.instance != null) IAPCallbacksHandler.instance.VideoRewardCallback(isRewarded);
        else Log.Info($"a rewarded video ended (rewarded {isRewarded}) with nobody to reward");
    }

    /// <summary>
    /// Coins promised and not yet paid (a follow, a rating, a share pays two seconds after its mark is set):
    /// "id,coins,kind" entries joined by ';'. Stored at once with the mark, so a crash in between never keeps
    /// the mark and loses the coins; what is still owed at launch is paid then.
    /// </summary>
    public const string OwedCoinsKey = "Owedcoins";
    private const int MaxOwed = 32;

    /// <summary>
    /// Credits <paramref name="coins"/> after <paramref name="waitTime"/> seconds of game time, with the claim
    /// popup thanking for <paramref name="TypeofDesc"/>. Rating, sharing and following use it with 2 s.
    /// </summary>
    public IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc) => AddCoinsWithDelay(waitTime, coins, TypeofDesc, null);

    private IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc, string? owed)
    {
        yield return new WaitForSeconds(waitTime);
        if (IAPCallbacksHandler.instance == null)
        {
            // kept owed: the next launch pays it
            Log.Info($"no reward holder: {coins} coins for {TypeofDesc} wait for the next launch");
            yield break;
        }
        // the promise is struck off in the write that pays it: a crash can neither lose nor double it
        IAPCallbacksHandler.instance.AddCoins(coins, TypeofDesc, RewardType.Coins, owed != null ? () => Settle(owed) : null);
    }

    /// <summary>Starts <see cref="AddCoinsWithDelay"/> on the scheduler, which outlives every scene; the coins are owed from now.</summary>
    public void StartAddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        string? owed = coins > 0 ? Owe(coins, TypeofDesc) : null;
        StartCoroutine(AddCoinsWithDelay(waitTime, coins, TypeofDesc, owed));
    }

    private static string Owe(int coins, RewardDescType kind)
    {
        var entries = OwedEntries();
        string id = Guid.NewGuid().ToString("N")[..8];
        entries.Add($"{id},{coins},{(int)kind}");
        // a store that somehow piled up promises keeps the newest; each is a few hundred coins at most
        if (entries.Count > MaxOwed) entries.RemoveRange(0, entries.Count - MaxOwed);
        Prefs.SetString(OwedCoinsKey, string.Join(';', entries));
        return id;
    }

    private static void Settle(string id)
    {
        var entries = OwedEntries();
        entries.RemoveAll(e => e.StartsWith(id + ",", StringComparison.Ordinal));
        Prefs.SetString(OwedCoinsKey, string.Join(';', entries));
    }

    private static List<string> OwedEntries()
    {
        string raw = Prefs.GetString(OwedCoinsKey, "");
        return raw.Length == 0 ? new List<string>() : raw.Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    /// <summary>Pays what an earlier run promised and did not live to pay; one write for all of it.</summary>
    public static void PayOwedCoins()
    {
        var entries = OwedEntries();
        if (entries.Count == 0) return;
        int total = 0;
        foreach (string e in entries)
        {
            var parts = e.Split(',');
            if (parts.Length == 3 && int.TryParse(parts[1], out int coins) && coins is > 0 and <= 100_000) total += coins;
            else Log.Warn($"an owed reward in the store cannot be read ('{(e.Length > 40 ? e[..40] + "…" : e)}'); dropped");
        }
        using (Prefs.SaveTogether())
        {
            Prefs.SetString(OwedCoinsKey, "");
            if (total > 0) frontend.Upgradepage.Addcash(total);
        }
        if (total > 0) IAPCallbacksHandler.ShowCredit(total);
        if (total > 0) Log.Info($"paid {total} coins a reward of the last run still owed");
    }
}
