/*
 * Shows a list of achievement views on a fixed set of tiles. Open is the way in: it activates the
 * object, fills the tiles the list reaches, hides the others, updates the count and slides the
 * card in. The tiles are filled only there, so an achievement unlocked while the screen is up
 * appears at the next Open.
 */
using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>The achievements screen: ten tiles, unlocked ones bright with a medal and the day, locked ones dim with a padlock and the level to win.</summary>
public sealed class AchievementsScreen : OverlayPopup<AchievementsScreen>
{
    public const string PopupName = "Achievements";

    protected override string TraceName => PopupName;

    public sealed class Tile
    {
        public required GameObject Root;
        public required Image Face, Badge, Icon;
        public required Text Title, Description, Status;
    }

    public GameObject? Card;
    public Text? Count;
    public List<Tile> Tiles = new();

    public IReadOnlyList<AchievementView>? Shown { get; private set; }

    /// <summary>
    /// The stored moment is turned into local time before the day is taken, so the day shown is the
    /// player's own. A locked achievement of level 12 reads "Complete level 12".
    /// </summary>
    public static string Status(AchievementView a) => a.UnlockedAt is { } at
        ? "Unlocked " + at.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture)
        : "Complete level " + a.Level.ToString(CultureInfo.InvariantCulture);

    public void Open(IReadOnlyList<AchievementView> achievements)
    {
        Shown = achievements;
        GameObject.SetActive(true);
        int unlocked = 0;
        for (int i = 0; i < Tiles.Count; i++)
        {
            var tile = Tiles[i];
            // Tiles past the end of the list are hidden: with ten tiles and eight achievements,
            // indexes 8 and 9 go dark.
            if (i >= achievements.Count) { tile.Root.SetActive(false); continue; }
            var a = achievements[i];
            bool open = a.UnlockedAt != null;
            if (open) unlocked++;
            // Switched on again because an earlier, shorter list may have hidden this tile.
            tile.Root.SetActive(true);
            tile.Title.Value = a.Title;
            tile.Description.Value = a.Description;
            tile.Status.Value = Status(a);
            tile.Face.Color = open ? GameServicesPopups.Bright : GameServicesPopups.Dim;
            tile.Badge.Color = open ? Ui.Accent : GameServicesPopups.Quiet;
            tile.Icon.Sprite = Sprite.Icon(open ? "medal" : "lock");
            tile.Icon.Color = open ? Ui.Night : Ui.Muted;
            tile.Title.Color = open ? Ui.Ink : Ui.Muted;
            tile.Description.Color = open ? Ui.Muted : GameServicesPopups.Faint;
            tile.Status.Color = open ? GameServicesPopups.Gold : GameServicesPopups.Faint;
        }
        if (Count != null) Count.Value = $"{unlocked} / {achievements.Count} unlocked";
        if (Card != null)
        {
            // Back to the resting place first, so a slide cut short earlier leaves no offset
            // behind. The slide ignores the time scale and so also runs while the game is paused.
            RectTransform.Of(Card).AnchoredPosition = Vector2.Zero;
            Tween.MoveFrom(Card, new Vector2(0f, -760f), 0.35f, 0f, Ease.Spring, ignoreTimeScale: true);
        }
        TraceOpened();
    }

    public void Close() => GameObject.SetActive(false);
}
