namespace Dinoscope.Game.ads;

public sealed partial class AdManager
{
    public int RewardToWatchAnotherVideo = S.Scheduler.RewardToWatchAnotherVideo;
    public int WelcomeGiftReward = S.Scheduler.WelcomeGiftReward;

    /// <summary>The end of a rewarded video, from the network adapters: the waiting caller, or the default reward.</summary>
    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        var callback = RewardSuccessEvent;
        if (callback != null)
        {
            RewardSuccessEvent = null;
            callback(isRewarded);
        }
    }
}
