/*
 * Creates the object trees for four screens and hands each one to the component that runs it.
 * Inside PopupKit.Built, each build method adds that component first, then places boxes and labels
 * by offsets in reference units, and stores on the component the parts that will change later.
 * Rows, tiles and banner lines start with empty text, because no scores or achievements are read
 * here. Siblings draw in the order they are made, so a rim or face has to come before whatever
 * lies on it. The three popups also register their finished buttons with PopupKeys; the banner has
 * no buttons and registers none.
 */
using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.frontend;
using Dinoscope.Game.services;

namespace Dinoscope.Game.content;

/// <summary>
/// Builds the game services' screens: the sign-in dialog, the leaderboard and the achievements as popups
/// of the overlay canvas, and the unlock banner on a canvas of its own above it. Laid out on the
/// 1280×720 reference within 1140×660, so they stay whole from 800×600 to 2560×1080.
/// </summary>
public static class GameServicesPopups
{
    /// <summary>
    /// Derived from the overlay's order, so the banner stays ten above it if that number moves.
    /// </summary>
    public const int BannerSortOrder = LaunchServices.OverlaySortOrder + 10;
    /// <summary>
    /// The card is full at ten: the last row ends at y -272 and the footer's box starts at -277.
    /// More slots need a smaller row height or a taller card.
    /// </summary>
    public const int LeaderboardSlots = 10;

    public static readonly Vector4 Gold = RewardPopups.Gold;
    public static readonly Vector4 Quiet = RewardPopups.Quiet;
    /// <summary>
    /// The last two hex digits are the alpha: 40 is 64 of 255, about a quarter, so the card shows
    /// through the tint.
    /// </summary>
    public static readonly Vector4 Mine = UIColor.Hex("#E8A33D40");
    public static readonly Vector4 Stripe = UIColor.Hex("#FFFFFF0A");
    /// <summary>
    /// Leaderboard rows are built with this colour, so a row's face is there but invisible until it
    /// is given another one.
    /// </summary>
    public static readonly Vector4 Clear = UIColor.Hex("#00000000");
    public static readonly Vector4 Bright = UIColor.Hex("#22313B");
    public static readonly Vector4 Dim = UIColor.Hex("#12191F");
    public static readonly Vector4 Faint = UIColor.Hex("#7D7A70");

    // ---------- the sign-in dialog ----------

    public static void BuildSignIn(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root(SignInDialog.PopupName, canvas);
            // Added before any control, because the buttons below bind to this instance and its
            // fields are filled as the labels are made.
            var dialog = root.AddComponent<SignInDialog>();
            var card = PopupKit.Panel("Card", root.Transform, new Vector2(660, 430));
            var p = card.Transform;
            // 215 is half the card's height of 430, which centres the badge on the top edge;
            // change the two together.
            PopupKit.Badge(p, new Vector2(0, 215), 110, "star", 0.5f);
            Ui.Label("Title", p, "SIGN IN", 44, Ui.Center, new Vector2(0, 120), new Vector2(600, 56), Ui.Accent, bold: true).Shadow = true;
            Ui.Label("Subtitle", p, "Choose a hunter name for the leaderboard and your achievements", 22, Ui.Center, new Vector2(0, 66), new Vector2(560, 60), Ui.Muted);
            // Made before the field and 6 larger each way, so 3 units show as a border all round.
            // The corner radius grows by the same 3, from 18 to 21, to keep the border even at the
            // corners.
            Ui.Box("Fieldrim", p, Ui.Center, new Vector2(0, -16), new Vector2(506, 82), UIColor.Hex("#E8A33D99"), Sprite.RoundedRect(21)).RaycastTarget = false;
            var field = Ui.Box("Namefield", p, Ui.Center, new Vector2(0, -16), new Vector2(500, 76), RewardPopups.Inset, Sprite.RoundedRect(18));
            field.RaycastTarget = false;
            dialog.NameText = Ui.Label("Nametext", field.Transform, "", 32, Ui.Center, Vector2.Zero, new Vector2(460, 70), Ui.Ink, TextAnchor.MiddleLeft);
            // The box is one line high, so a long name must not break into a second line.
            dialog.NameText.WordWrap = false;
            Ui.Label("Hint", p, "Type your name, then press Enter", 18, Ui.Center, new Vector2(0, -72), new Vector2(560, 28), Faint);
            // The handler is bound by its name; nameof makes the compiler catch a rename that a
            // plain string would miss.
            var cancel = PopupKit.Button("Cancelbutton", p, new Vector2(-130, -150), new Vector2(220, 76), Quiet, dialog, nameof(SignInDialog.Cancel));
            Ui.Label("Text", cancel.Transform, "CANCEL", 28, Ui.Center, Vector2.Zero, new Vector2(220, 76), Ui.Ink, bold: true);
            var ok = PopupKit.Button("Okbutton", p, new Vector2(130, -150), new Vector2(220, 76), Ui.Leaf, dialog, nameof(SignInDialog.Confirm));
            Ui.Label("Text", ok.Transform, "OK", 30, Ui.Center, Vector2.Zero, new Vector2(220, 76), Ui.Night, bold: true);
            dialog.OkButton = ok.GetComponent<Button>();
            dialog.Card = card;
            // the name field has the keys: Enter is OK, Escape is Cancel
            PopupKeys.On(root, new[] { ok }, new[] { cancel }).OwnKeys = true;
        });
    }

    // ---------- the leaderboard ----------

    public static void BuildLeaderboard(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root(LeaderboardScreen.PopupName, canvas);
            var screen = root.AddComponent<LeaderboardScreen>();
            // Kept in a variable because the close button's place is worked out from it: 410 - 44
            // = 366 across and 320 - 44 = 276 up, 44 in from the corner.
            var size = new Vector2(820, 640);
            var card = PopupKit.Panel("Card", root.Transform, size);
            var p = card.Transform;
            var icon = Ui.Box("Trophy", p, Ui.Center, new Vector2(-190, 272), new Vector2(46, 46), Ui.Accent, Sprite.Icon("trophy"));
            icon.RaycastTarget = false;
            Ui.Label("Title", p, "LEADERBOARD", 42, Ui.Center, new Vector2(30, 272), new Vector2(400, 56), Ui.Accent, bold: true).Shadow = true;
            screen.BoardTitle = Ui.Label("Boardtitle", p, "", 20, Ui.Center, new Vector2(0, 230), new Vector2(600, 28), Ui.Muted, bold: true);
            // left must stay at minus half of width: the headings are children of the card and the
            // cells children of a centred row, and only then do both count from the same edge.
            const float left = -340f, width = 680f, rowHeight = 42f, top = 176f;
            Ui.Label("Rankhead", p, "RANK", 16, Ui.Center, new Vector2(left + 40, top + 18), new Vector2(80, 22), Faint, bold: true);
            // With the pivot on the left edge, x is where the text begins, not its middle. Heading
            // and names therefore both start at -230, though their boxes are 300 and 380 wide.
            Ui.Label("Namehead", p, "HUNTER", 16, Ui.Center, new Vector2(left + 110, top + 18), new Vector2(300, 22), Faint, TextAnchor.MiddleLeft, bold: true).RectTransform.Pivot = new Vector2(0f, 0.5f);
            // Pivoted on the right edge for the same reason: heading and scores both end at x 320,
            // so the digits line up on the right.
            Ui.Label("Scorehead", p, "SCORE", 16, Ui.Center, new Vector2(left + width - 20, top + 18), new Vector2(200, 22), Faint, TextAnchor.MiddleRight, bold: true).RectTransform.Pivot = new Vector2(1f, 0.5f);
            for (int i = 0; i < LeaderboardSlots; i++)
            {
                // Centre of row i: 10 below top, half a row further, then 44 a row (42 and a gap
                // of 2). Row 0 is at 176 - 10 - 21 = 145 and row 9 at 145 - 396 = -251.
                float y = top - 10 - rowHeight * 0.5f - i * (rowHeight + 2f);
                var face = Ui.Box($"Row{i + 1}", p, Ui.Center, new Vector2(0, y), new Vector2(width, rowHeight), Clear, Sprite.RoundedRect(10));
                face.RaycastTarget = false;
                var r = face.Transform;
                var rank = Ui.Label("Rank", r, "", 24, Ui.Center, new Vector2(-width * 0.5f + 40, 0), new Vector2(80, rowHeight), Ui.Muted, bold: true);
                var name = Ui.Label("Name", r, "", 24, Ui.Center, new Vector2(-width * 0.5f + 110, 0), new Vector2(380, rowHeight), Ui.Ink, TextAnchor.MiddleLeft);
                name.RectTransform.Pivot = new Vector2(0f, 0.5f);
                name.WordWrap = false;
                var score = Ui.Label("Score", r, "", 24, Ui.Center, new Vector2(width * 0.5f - 20, 0), new Vector2(200, rowHeight), Ui.Ink, TextAnchor.MiddleRight, bold: true);
                score.RectTransform.Pivot = new Vector2(1f, 0.5f);
                var you = Ui.Box("Youtag", r, Ui.Center, new Vector2(60, 0), new Vector2(64, 26), Ui.Accent, Sprite.RoundedRect(13));
                you.RaycastTarget = false;
                Ui.Label("Text", you.Transform, "YOU", 16, Ui.Center, Vector2.Zero, new Vector2(64, 26), Ui.Night, bold: true);
                // Added from the top down, so the index in Rows is the place on the card. Root and
                // YouTag are kept as whole objects, the others as the components whose text or
                // colour can be set.
                screen.Rows.Add(new LeaderboardScreen.RowSlot { Root = face.GameObject, Face = face, Rank = rank, Name = name, Score = score, YouTag = you.GameObject });
            }
            screen.Footer = Ui.Label("Footer", p, "", 20, Ui.Center, new Vector2(0, -292), new Vector2(700, 30), Ui.Muted);
            var close = PopupKit.CloseButton("Closebutton", p, new Vector2(size.X * 0.5f - 44, size.Y * 0.5f - 44), screen, nameof(LeaderboardScreen.Close));
            // The only button is both the one that takes the focus and the one the Back keys
            // press.
            PopupKeys.On(root, new[] { close }, new[] { close });
            screen.Card = card;
        });
    }

    // ---------- the achievements ----------

    public static void BuildAchievements(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root(AchievementsScreen.PopupName, canvas);
            var screen = root.AddComponent<AchievementsScreen>();
            var size = new Vector2(1140, 660);
            var card = PopupKit.Panel("Card", root.Transform, size);
            var p = card.Transform;
            var icon = Ui.Box("Medal", p, Ui.Center, new Vector2(-200, 282), new Vector2(48, 48), Ui.Accent, Sprite.Icon("medal"));
            icon.RaycastTarget = false;
            Ui.Label("Title", p, "ACHIEVEMENTS", 42, Ui.Center, new Vector2(30, 282), new Vector2(420, 56), Ui.Accent, bold: true).Shadow = true;
            screen.Count = Ui.Label("Count", p, "", 20, Ui.Center, new Vector2(0, 240), new Vector2(600, 28), Ui.Muted, bold: true);
            var tileSize = new Vector2(530, 96);
            for (int i = 0; i < 10; i++)
            {
                // Fills left to right, then down: tile 3 gets column 1 and row 1, which puts it at
                // (275, 64).
                int col = i % 2, row = i / 2;
                // Tiles are 530 wide at ±275, leaving 20 between the columns and 30 to the card's
                // sides. A step of 106 leaves 10 between rows, and the fifth row ends at -302,
                // inside the card's -330.
                var at = new Vector2(col == 0 ? -275 : 275, 170 - row * 106);
                var face = Ui.Box($"Tile{i + 1}", p, Ui.Center, at, tileSize, Dim, Sprite.RoundedRect(18));
                face.RaycastTarget = false;
                var t = face.Transform;
                var badge = Ui.Box("Badge", t, Ui.Center, new Vector2(-tileSize.X * 0.5f + 52, 0), new Vector2(68, 68), Quiet, Sprite.Circle());
                badge.RaycastTarget = false;
                // Padlock, muted icon and dim face together make the locked look, which a tile
                // keeps until its parts are changed through the Tile record.
                var mark = Ui.Box("Icon", badge.Transform, Ui.Center, Vector2.Zero, new Vector2(36, 36), Ui.Muted, Sprite.Icon("lock"));
                mark.RaycastTarget = false;
                // Comes to -165, 14 clear of the badge's right edge at -179. The 410 wide lines
                // then end at 245, 20 short of the tile's edge.
                float textLeft = -tileSize.X * 0.5f + 100;
                var title = Ui.Label("Title", t, "", 24, Ui.Center, new Vector2(textLeft, 24), new Vector2(410, 32), Ui.Ink, TextAnchor.MiddleLeft, bold: true);
                title.RectTransform.Pivot = new Vector2(0f, 0.5f);
                var desc = Ui.Label("Description", t, "", 17, Ui.Center, new Vector2(textLeft, -4), new Vector2(410, 26), Ui.Muted, TextAnchor.MiddleLeft);
                desc.RectTransform.Pivot = new Vector2(0f, 0.5f);
                // Title, description and status are stacked with almost no space between them, so
                // a wrapped description would run into the status line.
                desc.WordWrap = false;
                var status = Ui.Label("Status", t, "", 17, Ui.Center, new Vector2(textLeft, -30), new Vector2(410, 24), Faint, TextAnchor.MiddleLeft, bold: true);
                status.RectTransform.Pivot = new Vector2(0f, 0.5f);
                screen.Tiles.Add(new AchievementsScreen.Tile { Root = face.GameObject, Face = face, Badge = badge, Icon = mark, Title = title, Description = desc, Status = status });
            }
            var close = PopupKit.CloseButton("Closebutton", p, new Vector2(size.X * 0.5f - 44, size.Y * 0.5f - 44), screen, nameof(AchievementsScreen.Close));
            PopupKeys.On(root, new[] { close }, new[] { close });
            screen.Card = card;
        });
    }

    // ---------- the unlock banner ----------

    /// <summary>On a canvas of its own under <paramref name="owner"/>, over the popups and the ad cards' layer.</summary>
    public static void BuildBanner(Transform owner)
    {
        PopupKit.Built(() =>
        {
            var canvas = Ui.Canvas("Servicesbanner", BannerSortOrder, owner);
            canvas.ScreenMatch = ScreenMatchMode.Expand;
            // Sits on the canvas and not on the banner box, so switching the box off does not
            // switch off the component that controls it.
            var host = canvas.GameObject.AddComponent<UnlockBanner>();
            var banner = Ui.Box("Banner", canvas.Transform, Ui.Top, new Vector2(0, UnlockBanner.BannerY), new Vector2(606, 78), UIColor.Hex("#E8A33D99"), Sprite.RoundedRect(26));
            // This is the topmost layer, so a box that took clicks would keep them from the screen
            // underneath.
            banner.RaycastTarget = false;
            var b = banner.Transform;
            Ui.Box("Face", b, Ui.Center, Vector2.Zero, new Vector2(600, 72), RewardPopups.Face, Sprite.RoundedRect(23)).RaycastTarget = false;
            var badge = Ui.Box("Badge", b, Ui.Center, new Vector2(-262, 0), new Vector2(54, 54), Ui.Accent, Sprite.Circle());
            badge.RaycastTarget = false;
            Ui.Box("Icon", badge.Transform, Ui.Center, Vector2.Zero, new Vector2(32, 32), Ui.Night, Sprite.Icon("medal")).RaycastTarget = false;
            host.Headline = Ui.Label("Headline", b, "", 22, Ui.Center, new Vector2(-222, 11), new Vector2(500, 30), Ui.Ink, TextAnchor.MiddleLeft, bold: true);
            // Text starts at -222, 13 right of the badge, and its 500 units end at 278, inside the
            // face's edge at 300.
            host.Headline.RectTransform.Pivot = new Vector2(0f, 0.5f);
            host.Headline.WordWrap = false;
            host.Detail = Ui.Label("Detail", b, "", 17, Ui.Center, new Vector2(-222, -14), new Vector2(500, 24), Ui.Muted, TextAnchor.MiddleLeft);
            host.Detail.RectTransform.Pivot = new Vector2(0f, 0.5f);
            host.Detail.WordWrap = false;
            host.Banner = banner.GameObject;
        });
    }
}
