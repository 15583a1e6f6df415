using Dinoscope.Engine.UI;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.bot;

/// <summary>
/// What the bot does with whatever covers the game: the splash and rewarded videos are watched to their
/// end, an interstitial is closed once it lets itself be closed, the menu ad, web pages and the more-games
/// panel are closed, the claim popup is dismissed, and the gun offer and the daily reward are taken with a
/// video (they pay more), falling back to their plain buttons when no video comes.
/// </summary>
public sealed partial class AutoplayBot
{
    public const string CloseCard = "Closeadcard";
    public const int OfferVideoTries = 2;

    /// <summary>Buttons that only close something, in the order they are tried.</summary>
    private static readonly string[] Dismissals =
    {
        "Closemenuad", "Closewebpage", "HideLCMoreGames", nameof(ads.CoinsClaimPopHandler.Close),
    };

    private int _offerTries;
    private double _offerPressedAt = -10;

    /// <summary>True while something over the game needs the bot's attention (or its patience).</summary>
    private bool Overlay(double now)
    {
        if (Presentation.Video is { IsPlaying: true }) return true;
        if (Presentation.Ads is { IsShowing: true } || HouseAdNetwork.Showing != null)
        {
            // a rewarded video has no close button, so this only ever closes interstitials
            Press(CloseCard, now, 0.08);
            return true;
        }
        if (GameServicesOverlay(now)) return true;
        if (Popups(now)) return true;
        foreach (var op in Dismissals)
        {
            if (UISystem.Current.FindBoundButton(op) is not { } button || !OnTop(button)) continue;
            Press(op, now, 0.08);
            return true;
        }
        bool offer = Offer(now, nameof(frontend.Watchvideoupgradescript.WatchvideoUpgradebuttonfunction), nameof(frontend.Watchvideoupgradescript.Closebuttonfunction))
            || Offer(now, nameof(frontend.Dailyrewardscript.Watchvideorewardbuttonfunction), nameof(frontend.Dailyrewardscript.ClaimRewardbuttonfunction));
        if (!offer) _offerTries = 0;
        return offer;
    }

    /// <summary>A popup that pays more for a video: a couple of tries at the video, then its plain button.</summary>
    private bool Offer(double now, string video, string plain)
    {
        var videoButton = UISystem.Current.FindBoundButton(video);
        var plainButton = UISystem.Current.FindBoundButton(plain);
        if (videoButton == null && plainButton == null) return false;
        if (now - _offerPressedAt < 2.0) return true; // give the video a moment to start
        if (_offerTries < OfferVideoTries && videoButton != null)
        {
            _offerTries++;
            _offerPressedAt = now;
            Press(videoButton, video, now, 0.08);
        }
        else if (plainButton != null)
        {
            _offerTries = 0;
            _offerPressedAt = now;
            Press(plainButton, plain, now, 0.08);
        }
        return true;
    }
}
