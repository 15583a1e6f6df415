/*
 * Fills a fixed set of row slots from a leaderboard view and slides the card in. Open stores the
 * view, asks Visible which rows fit the slots, then paints or hides each slot and writes the
 * footer. The slots in Rows must be in place before Open, since their number decides how many rows
 * are picked.
 */
using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>The leaderboard screen: the board best first, the player's own row lit up with their rank.</summary>
public sealed class LeaderboardScreen : OverlayPopup<LeaderboardScreen>
{
    public const string PopupName = "Leaderboard";
    public const string NoScore = "\u2014";

    protected override string TraceName => PopupName;

    public sealed class RowSlot
    {
        public required GameObject Root;
        public required Image Face;
        public required Text Rank, Name, Score;
        public required GameObject YouTag;
    }

    public GameObject? Card;
    public Text? BoardTitle;
    public Text? Footer;
    public List<RowSlot> Rows = new();

    /// <summary>The board last shown.</summary>
    public LeaderboardView? View { get; private set; }

    public static string Format(long? score) => score is { } s ? s.ToString("N0", CultureInfo.InvariantCulture) : NoScore;

    /// <summary>The rows that fit: the best ones, and the player's row always among them.</summary>
    public static List<LeaderboardRow> Visible(LeaderboardView view, int slots)
    {
        var shown = new List<LeaderboardRow>(slots);
        int player = -1;
        // Stays -1 when no row is the player's, so both tests against slots below fail and the top
        // rows are taken as they come.
        for (int i = 0; i < view.Rows.Count; i++) if (view.Rows[i].IsPlayer) player = i;
        for (int i = 0; i < view.Rows.Count && shown.Count < slots; i++)
        {
            // Keeps the last slot free for a player further down. With 10 slots and the player at
            // index 14, the loop stops after indexes 0 to 8 and row 14 becomes the tenth.
            if (player >= slots && shown.Count == slots - 1) break;
            shown.Add(view.Rows[i]);
        }
        if (player >= slots) shown.Add(view.Rows[player]);
        return shown;
    }

    public void Open(LeaderboardView view)
    {
        View = view;
        GameObject.SetActive(true);
        if (BoardTitle != null) BoardTitle.Value = view.Title;
        var shown = Visible(view, Rows.Count);
        LeaderboardRow? me = null;
        for (int i = 0; i < Rows.Count; i++)
        {
            var slot = Rows[i];
            // Slots beyond the board are switched off, because an earlier, longer board may have
            // left them on.
            if (i >= shown.Count) { slot.Root.SetActive(false); continue; }
            var row = shown[i];
            slot.Root.SetActive(true);
            // A rank of zero or less means unranked and shows the dash; the footer makes the same
            // test.
            slot.Rank.Value = row.Rank > 0 ? row.Rank.ToString(CultureInfo.InvariantCulture) : NoScore;
            slot.Name.Value = row.Name;
            slot.Score.Value = Format(row.Score);
            slot.YouTag.SetActive(row.IsPlayer);
            slot.Face.Color = row.IsPlayer ? GameServicesPopups.Mine : (i % 2 == 0 ? GameServicesPopups.Stripe : GameServicesPopups.Clear);
            var ink = row.IsPlayer ? GameServicesPopups.Gold : Ui.Ink;
            slot.Name.Color = ink;
            slot.Score.Color = ink;
            slot.Rank.Color = row.Rank is >= 1 and <= 3 ? GameServicesPopups.Gold : Ui.Muted;
            if (row.IsPlayer) me = row;
        }
        if (Footer != null)
            Footer.Value = me is { Rank: > 0 } m
                ? $"{m.Name}, you are ranked {m.Rank} of {view.Rows.Count}"
                : $"Signed in as {me?.Name}. No score posted yet";
        if (Card != null)
        {
            // The resting place is set first, as the tween only names the start, 760 units below;
            // real time keeps it moving while the game is paused.
            RectTransform.Of(Card).AnchoredPosition = Vector2.Zero;
            Tween.MoveFrom(Card, new Vector2(0f, -760f), 0.35f, 0f, Ease.Spring, ignoreTimeScale: true);
        }
        TraceOpened();
    }

    public void Close() => GameObject.SetActive(false);
}
