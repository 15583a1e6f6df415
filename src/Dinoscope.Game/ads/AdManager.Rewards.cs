using System.Collections;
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
    /// Credits <paramref name="coins"/> after <paramref name="waitTime"/> seconds of game time, with the claim
    /// popup thanking for <paramref name="TypeofDesc"/>. Rating, sharing and following use it with 2 s.
    /// </summary>
    public IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        yield return new WaitForSeconds(waitTime);
        if (IAPCallbacksHandler.instance != null) IAPCallbacksHandler.instance.AddCoins(coins, TypeofDesc, RewardType.Coins);
        else Log.Info($"no reward holder: {coins} coins for {TypeofDesc} are not credited");
    }

    /// <summary>Starts <see cref="AddCoinsWithDelay"/> on the scheduler, which outlives every scene.</summary>
    public void StartAddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc) =>
        StartCoroutine(AddCoinsWithDelay(waitTime, coins, TypeofDesc));
}
