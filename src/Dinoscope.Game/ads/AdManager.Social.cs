using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.platform;
using Dinoscope.Game.services;

namespace Dinoscope.Game.ads;

public sealed partial class AdManager
{
    public const string FacebookUsedKey = "FacebookUsed";
    public const string YoutubeUsedKey = "YoutubeUsed";
    public const string TwitterUsedKey = "TwitterUsed";
    public const string InstagramUsedKey = "InstagramUsed";

    /// <summary>What a share puts on the clipboard after the player copied it.</summary>
    public const string ShareCopiedToast = "Link copied — share it with your friends!";

    private static SocialSettings Social => SocialSettings.Shipped;

    /// <summary>The makers' pages on the four networks.</summary>
    public string FacebookPageUrl = Social.Follow.Facebook;
    public string YoutubePageUrl = Social.Follow.Youtube;
    public string TwitterPageUrl = Social.Follow.Twitter;
    public string InstagramPageUrl = Social.Follow.Instagram;

    /// <summary>The page of network 0–3 (Facebook, YouTube, Twitter, Instagram); empty when none is configured.</summary>
    public string FollowPage(int network) => network switch
    {
        0 => FacebookPageUrl,
        1 => YoutubePageUrl,
        2 => TwitterPageUrl,
        _ => InstagramPageUrl,
    };

    public bool AnyFollowPage => FacebookPageUrl.Length + YoutubePageUrl.Length + TwitterPageUrl.Length + InstagramPageUrl.Length > 0;

    /// <summary>
    /// Shares <see cref="ShareUrl"/>; on the desktop the link goes to the clipboard. An error of the share is
    /// passed on to the caller, and then nothing is credited.
    /// </summary>
    public void FacebookShare(int rewardCoins)
    {
        ShareBridge.FBShare(ShareUrl);
        if (rewardCoins > 0) StartAddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing);
    }

    /// <summary>The share sheet, told the reason of the share.</summary>
    public void ShareIT() => ShareBridge.shareIt((int)RewardDescType.Sharing);

    public void FBLike(int rewardCoins) => Follow("Facebook", FacebookPageUrl, FacebookUsedKey, rewardCoins);

    public void YoutubeSubscribe(int rewardCoins) => Follow("YouTube", YoutubePageUrl, YoutubeUsedKey, rewardCoins);

    public void TwitterFollow(int rewardCoins) => Follow("Twitter", TwitterPageUrl, TwitterUsedKey, rewardCoins);

    public void InstagramFollow(int rewardCoins) => Follow("Instagram", InstagramPageUrl, InstagramUsedKey, rewardCoins);

    /// <summary>
    /// Opens the network's page and remembers the follow. The browser cannot tell whether the player did
    /// follow, so the key and the coins do not wait for it.
    /// </summary>
    private void Follow(string network, string page, string usedKey, int rewardCoins)
    {
        if (page.Length == 0)
        {
            // its button is not shown; a press that gets here anyway leads nowhere and pays nothing
            Log.Info($"follow: no {network} page is configured; nothing opened, nothing paid");
            return;
        }
        Browser.Open(page);
        // the mark and the coins it promises reach the disk in one write
        using (Prefs.SaveTogether())
        {
            Prefs.SetString(usedKey, "true");
            if (rewardCoins > 0) StartAddCoinsWithDelay(2f, rewardCoins, RewardDescType.Following);
        }
        Trace.Event("follow", w =>
        {
            w.WriteString("network", network);
            w.WriteNumber("coins", rewardCoins);
        });
    }

    public void ShowSocialBtns()
    {
        if (SocialBtnsController.instance != null) SocialBtnsController.instance.Open();
        else Log.Debug("the follow panel is not built in this run");
    }

    public void HideSocialBtns() => SocialBtnsController.instance?.Close();
}
