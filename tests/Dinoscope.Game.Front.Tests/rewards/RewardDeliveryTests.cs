/*
 * Runs coin credits through the claim popup, the ad manager and the coin handler, then compares
 * texts, balance, recorded coin deltas and popup events. Each test starts by building a
 * RewardFixture, because the popup, handler and menu are reached through static references. Game
 * time is moved on by stepping f.Game, so waits are given in game seconds. A video's end is played
 * by calling VideoWatchedSuccessfully: a waiting callback takes the outcome, otherwise the default
 * reward set on f.Ads may be paid.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using static Dinoscope.Game.ads.AdManager;

namespace Dinoscope.Game.Tests.rewards;

/// <summary>Coins from outside the hunt: the end of a rewarded video, delayed credits, the claim popup and its extra video.</summary>
[Collection("World")]
public sealed class RewardDeliveryTests
{
    /// <summary>
    /// Reads the static instance anew on each use, so it follows the popup of the current fixture;
    /// use it after the fixture is built.
    /// </summary>
    private static CoinsClaimPopHandler Claim => CoinsClaimPopHandler.instance!;

    private static float Y(GameObject go) => RectTransform.Of(go).AnchoredPosition.Y;

    [Theory]
    [InlineData(RewardDescType.WatchVideo, RewardDescType.WatchVideo, "Thank you for Watching!")]
    [InlineData(RewardDescType.WatchVideo, RewardDescType.Sharing, "Thank you for Sharing!")]
    [InlineData(RewardDescType.WatchVideo, RewardDescType.Rating, "Thank you for Rating!")]
    [InlineData(RewardDescType.Sharing, RewardDescType.Following, "Thank you for Following!")]
    [InlineData(RewardDescType.Rating, RewardDescType.Notification, "")]
    [InlineData(RewardDescType.Rating, RewardDescType.Other, "")]
    // the welcome gift sets no thanks of its own: the last one stays
    [InlineData(RewardDescType.Sharing, RewardDescType.WelcomeGift, "Thank you for Sharing!")]
    public void The_claim_popup_thanks_by_reason_and_names_the_amount(RewardDescType before, RewardDescType reason, string thanks)
    {
        using var f = new RewardFixture();
        // The first opening leaves a thanks text and the amount 7 behind. That lets the
        // Notification and Other rows prove the text is emptied, while the WelcomeGift row proves
        // "Sharing" survives; the amount must change to 100 in each case.
        Claim.Open(7, before);
        Claim.Open(100, reason);
        Assert.True(Claim.GameObject.ActiveSelf);
        Assert.Equal(thanks, Claim.Desc!.Value);
        Assert.Equal("Your reward 100 Coins", Claim.RewardDesc!.Value);
    }

    [Fact]
    public void The_claim_popup_drops_in_and_its_close_button_grows_in_after_two_and_a_half_seconds_and_a_second_credit_replays_both()
    {
        using var f = new RewardFixture();
        IAPCallbacksHandler.instance!.AddCoins(100, RewardDescType.WatchVideo, RewardType.Coins);
        var panel = Claim.PopUp!;
        var close = Claim.CloseBtn!;
        // Checked before any step: the credit itself puts the panel at its drop height and shrinks
        // the close button to nothing.
        Assert.Equal(CoinsClaimPopHandler.DropHeight, Y(panel));
        Assert.Equal(0f, close.Transform.LocalScale.X);
        f.Game.StepSeconds(0.5);
        Assert.Equal(0f, Y(panel), 3);
        // 0.5 + 1.8 = 2.3 seconds, still short of the 2.5 second wait. The next 0.8 reaches 3.1,
        // which leaves 0.6 for the button to grow to full size.
        f.Game.StepSeconds(1.8);
        Assert.Equal(0f, close.Transform.LocalScale.X);
        f.Game.StepSeconds(0.8);
        Assert.Equal(Vector3.One, close.Transform.LocalScale);

        // a credit while it is open: new texts, and the drop and the late close button start over
        IAPCallbacksHandler.instance.AddCoins(40, RewardDescType.Sharing, RewardType.Coins);
        Assert.Equal(("Thank you for Sharing!", "Your reward 40 Coins"), (Claim.Desc!.Value, Claim.RewardDesc!.Value));
        Assert.Equal(CoinsClaimPopHandler.DropHeight, Y(panel));
        Assert.Equal(0f, close.Transform.LocalScale.X);
        // The second credit is booked as its own delta; the popup being open does not merge it
        // into 140.
        Assert.Equal(new[] { 100, 40 }, f.CoinDeltas());

        // The replay restarted the wait, so the full 3.1 seconds are needed again before the close
        // button can be tapped.
        f.Game.StepSeconds(3.1);
        f.Tap(nameof(CoinsClaimPopHandler.Close));
        Assert.False(Claim.GameObject.ActiveSelf);
        Assert.Equal((CoinsClaimPopHandler.PopupName, false), f.Popups().Last());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(50, true)]
    public void Rating_credits_its_coins_two_seconds_later_with_the_popup_and_nothing_for_zero(int coins, bool credited)
    {
        using var f = new RewardFixture();
        // A balance of 10 beforehand tells "nothing credited" apart from "balance lost": the rows
        // must end at 10 and 60.
        Upgradepage.Addcash(10);
        f.Ads.StartAddCoinsWithDelay(2f, coins, RewardDescType.Rating);
        // 1.9 seconds is just inside the 2 second delay, and the 0.2 that follows goes just past
        // it.
        f.Game.StepSeconds(1.9);
        Assert.False(Claim.GameObject.ActiveSelf);
        Assert.Equal(10, Upgradepage.CheckCash());

        f.Game.StepSeconds(0.2);
        Assert.Equal(credited, Claim.GameObject.ActiveSelf);
        Assert.Equal(10 + coins, Upgradepage.CheckCash());
        Assert.Equal(credited ? new[] { coins } : Array.Empty<int>(), f.CoinDeltas());
        // The text is fixed to 50, the amount of the one credited row; a further credited row with
        // another amount needs this line changed too.
        if (credited) Assert.Equal(("Thank you for Rating!", "Your reward 50 Coins"), (Claim.Desc!.Value, Claim.RewardDesc!.Value));
    }

    [Theory]
    [InlineData(RewardType.WelcomeGift, false)]
    [InlineData(RewardType.WatchVideoAgain, false)]
    [InlineData(RewardType.Coins, true)]
    public void A_credit_shows_on_the_menu_and_opens_the_claim_popup_except_for_the_welcome_gift_and_the_popups_own_video(RewardType kind, bool popup)
    {
        using var f = new RewardFixture();
        int gift = f.Ads.WelcomeGiftReward;
        // With a gift of zero the balance check below would pass even if the credit did nothing.
        Assert.True(gift > 0);
        // The reason is WelcomeGift in all rows, so the kind alone decides whether the popup
        // opens.
        IAPCallbacksHandler.instance!.AddCoins(gift, RewardDescType.WelcomeGift, kind);
        Assert.Equal(gift, Upgradepage.CheckCash());
        Assert.Equal(popup, Claim.GameObject.ActiveSelf);
        Assert.Equal(new[] { gift }, f.CoinDeltas());
        // the menu behind shows the new balance
        Assert.Equal(gift.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Menupage.Obj!.Availablecointstext!.Value);
    }

    [Theory]
    [InlineData(true, RewardType.Coins, 300)]
    [InlineData(false, RewardType.Coins, 0)]
    [InlineData(true, RewardType.DoubleCoins, 0)]
    [InlineData(true, RewardType.Resume, 0)]
    public void A_video_nobody_waits_for_pays_the_default_reward_only_for_coins_and_only_when_watched(bool watched, RewardType kind, int paid)
    {
        using var f = new RewardFixture();
        f.Ads.VideoRewardCoins = 300;
        f.Ads.VideoRewardType = kind;
        // No callback was registered, so the ending falls to the default reward, which needs both
        // a watched video and the kind Coins.
        f.Ads.VideoWatchedSuccessfully(watched);
        Assert.Equal(paid, Upgradepage.CheckCash());
        Assert.Equal(paid > 0, Claim.GameObject.ActiveSelf);
        if (paid > 0) Assert.Equal("Thank you for Watching!", Claim.Desc!.Value);
    }

    [Fact]
    public void A_waiting_callback_gets_the_outcome_once_and_the_default_reward_is_not_paid_besides()
    {
        using var f = new RewardFixture();
        f.Ads.VideoRewardCoins = 300;
        f.Ads.VideoRewardType = RewardType.Coins;
        // A list instead of a flag, so that a second call of the callback would show as a second
        // entry.
        var outcomes = new List<bool>();
        f.Ads.ShowRewardVideoWithCallback(outcomes.Add);
        f.Ads.VideoWatchedSuccessfully(false);
        // A skipped video uses up the callback as well; if it stayed, the next ending would go to
        // it instead of paying 300.
        Assert.Null(f.Ads.RewardSuccessEvent);
        // the next ending has nobody waiting: the default reward
        f.Ads.VideoWatchedSuccessfully(true);
        Assert.Equal(new[] { false }, outcomes);
        Assert.Equal(300, Upgradepage.CheckCash());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_extra_video_credits_its_coins_with_two_toasts_and_closes_without_reopening_or_a_skip_changes_nothing(bool watched)
    {
        using var f = new RewardFixture();
        int k = f.Ads.RewardToWatchAnotherVideo;
        Assert.True(k > 0);
        IAPCallbacksHandler.instance!.AddCoins(100, RewardDescType.WatchVideo, RewardType.Coins);
        Assert.Equal("+" + k, Claim.WatchVideoText!.Value);
        f.Game.StepSeconds(0.5); // the panel has dropped in
        f.Tap(nameof(CoinsClaimPopHandler.WatchVideoClick));
        // The tap must leave a callback waiting, otherwise the ending below would be handled as a
        // video nobody waits for.
        Assert.NotNull(f.Ads.RewardSuccessEvent);
        int earlier = f.Toasts().Length; // the scheduler may have said that no video is ready yet
        f.Ads.VideoWatchedSuccessfully(watched);
        // Two more frames give a popup that reopens itself the chance to show up in the checks.
        f.Game.Step(2);

        Assert.Equal(!watched, Claim.GameObject.ActiveSelf);
        Assert.Equal(watched ? 100 + k : 100, Upgradepage.CheckCash());
        Assert.Equal(watched ? new[] { 100, k } : new[] { 100 }, f.CoinDeltas());
        // Two separate toasts are expected in this order, differing in the capital of "Coins";
        // those shown before the ending are skipped.
        Assert.Equal(watched ? new[] { k + " coins added successfully", k + " Coins added successfully" } : Array.Empty<string>(), f.Toasts().Skip(earlier));
        // The event list catches a close followed by a reopening and another close, which the
        // final ActiveSelf alone would miss.
        var claims = f.Popups().Where(p => p.Name == CoinsClaimPopHandler.PopupName).ToArray();
        Assert.Equal(watched ? new[] { (CoinsClaimPopHandler.PopupName, true), (CoinsClaimPopHandler.PopupName, false) } : new[] { (CoinsClaimPopHandler.PopupName, true) }, claims);
    }
}
