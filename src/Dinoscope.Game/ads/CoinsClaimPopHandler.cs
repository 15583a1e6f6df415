using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.ads;

/// <summary>
/// The coin claim popup: thanks the player for what earned the coins, shows the amount and offers one more
/// video for extra coins. A popup of the overlay canvas, long-lived like the scheduler.
/// </summary>
public sealed class CoinsClaimPopHandler : OverlayPopup<CoinsClaimPopHandler>
{
    public const string PopupName = "CoinsClaimPopup";
    public const float DropHeight = 1000f, DropTime = 0.4f;
    public const float CloseDelay = 2.5f, CloseGrowTime = 0.5f;

    protected override string TraceName => PopupName;

    /// <summary>The panel that drops in.</summary>
    public GameObject? PopUp;
    public GameObject? CloseBtn;
    /// <summary>The thank-you line.</summary>
    public Text? Desc;
    /// <summary>The amount line.</summary>
    public Text? RewardDesc;
    /// <summary>The extra video's amount on its button.</summary>
    public Text? WatchVideoText;

    /// <summary>The thank-you line for each reason; null leaves the line as it is.</summary>
    public static string? DescFor(AdManager.RewardDescType rewardType) => rewardType switch
    {
        AdManager.RewardDescType.WatchVideo => "Thank you for Watching!",
        AdManager.RewardDescType.Sharing => "Thank you for Sharing!",
        AdManager.RewardDescType.Rating => "Thank you for Rating!",
        AdManager.RewardDescType.Following => "Thank you for Following!",
        AdManager.RewardDescType.WelcomeGift => null,
        _ => "",
    };

    public void Open(int Coins, AdManager.RewardDescType rewardType)
    {
        // the thanks for a follow takes the follow panel's place: one popup at a time, one close button
        if (rewardType == AdManager.RewardDescType.Following && services.SocialBtnsController.instance is { } follow && follow.GameObject.ActiveSelf)
            follow.Close();
        GameObject.SetActive(true);
        if (DescFor(rewardType) is { } line && Desc != null) Desc.Value = line;
        if (RewardDesc != null) RewardDesc.Value = "Your reward " + CoinText.Of(Coins) + " Coins";
        if (WatchVideoText != null && AdManager.instance != null)
            WatchVideoText.Value = CoinText.Gain(AdManager.instance.RewardToWatchAnotherVideo);
        // a popup may open while the game is paused: its motion runs on real time
        if (PopUp != null)
        {
            RectTransform.Of(PopUp).AnchoredPosition = Vector2.Zero;
            Tween.MoveFrom(PopUp, new Vector2(0f, DropHeight), DropTime, 0f, Ease.Spring, ignoreTimeScale: true);
        }
        if (CloseBtn != null)
        {
            Tween.Stop(CloseBtn);
            CloseBtn.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(CloseBtn, new Vector3(0f, 0f, 1f), CloseGrowTime, CloseDelay, Ease.Spring, ignoreTimeScale: true);
        }
        TraceOpened();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>One more video for <see cref="AdManager.RewardToWatchAnotherVideo"/> coins.</summary>
    public void WatchVideoClick()
    {
        var ads = AdManager.instance;
        if (ads == null) return;
        ads.ShowRewardVideoWithCallback(Anothervideofinished);
    }

    private void Anothervideofinished(bool rewarded)
    {
        // a skipped video leaves the popup open; the player may close it
        if (!rewarded) return;
        var ads = AdManager.instance;
        int k = ads?.RewardToWatchAnotherVideo ?? 0;
        IAPCallbacksHandler.instance?.AddCoins(k, AdManager.RewardDescType.WatchVideo, AdManager.RewardType.WatchVideoAgain);
        string amount = CoinText.Of(k);
        ads?.ShowToast(amount + " coins added successfully");
        Close();
        ads?.ShowToast(amount + " Coins added successfully");
    }
}
