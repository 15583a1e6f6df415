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
        // nothing below changes the screen before it returns, so one walk of the canvases answers every look
        UISystem.Current.FindBoundButtons(Watched, _watched);
        for (int i = 0; i < Dismissals.Length; i++)
        {
            if (_watched[i] is not { } button || !OnTop(button)) continue;
            Press(Dismissals[i], now, 0.08);
            return true;
        }
        int offers = Dismissals.Length;
        bool offer = Offer(now, offers) || Offer(now, offers + 2);
        if (!offer) _offerTries = 0;
        return offer;
    }

    /// <summary>The dismissals, then each offer's video and plain buttons.</summary>
    private static readonly string[] Watched =
    [
        .. Dismissals,
        nameof(frontend.Watchvideoupgradescript.WatchvideoUpgradebuttonfunction), nameof(frontend.Watchvideoupgradescript.Closebuttonfunction),
        nameof(frontend.Dailyrewardscript.Watchvideorewardbuttonfunction), nameof(frontend.Dailyrewardscript.ClaimRewardbuttonfunction),
    ];
    private readonly Button?[] _watched = new Button?[Watched.Length];

    /// <summary>A popup that pays more for a video (its buttons at <paramref name="videoAt"/> in the walk): a couple of tries at the video, then its plain button.</summary>
    private bool Offer(double now, int videoAt)
    {
        string video = Watched[videoAt], plain = Watched[videoAt + 1];
        Button? videoButton = _watched[videoAt], plainButton = _watched[videoAt + 1];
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
