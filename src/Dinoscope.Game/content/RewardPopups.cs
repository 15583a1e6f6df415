/*
 * Builds three reward popups in code, each as a tree of UI nodes under the canvas it is given. A
 * build method makes a root, puts the popup's script on it, lays out the panels and wires the
 * buttons to that script by method name. It then hands the script the labels, images and buttons
 * it works with, and gives the buttons to PopupKeys for key control. The gun offer and the daily
 * reward each build two alternative panels under one root and pass both on without choosing one.
 * The private helpers at the end draw the shared pieces, where creation order decides what lies on
 * top.
 */
using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.content;

/// <summary>
/// The reward popups of the overlay canvas: the coin claim popup, the gun offer and the daily reward, each
/// over a dim that takes every tap meant for what is behind. Laid out on the 1280×720 reference within
/// 900×560, so they stay whole from 800×600 to 2560×1080.
/// </summary>
public static class RewardPopups
{
    /// <summary>
    /// Colours are written as hex red, green, blue, with an optional last pair for alpha: C8 here
    /// is 200 of 255, so what lies behind stays faintly visible.
    /// </summary>
    public static readonly Vector4 Dim = UIColor.Hex("#05080BC8");
    public static readonly Vector4 Face = UIColor.Hex("#141C24");
    public static readonly Vector4 Inset = UIColor.Hex("#0D1318");
    public static readonly Vector4 Rim = UIColor.Hex("#FFFFFF1A");
    public static readonly Vector4 Quiet = UIColor.Hex("#2A3540");
    public static readonly Vector4 Gold = UIColor.Hex("#FFD27A");
    public static readonly Vector4 Coindark = UIColor.Hex("#9A6420");
    public static readonly Vector4 Ribbon = UIColor.Hex("#C2452D");
    public static readonly Vector4 Spot = UIColor.Hex("#56708A");
    public static readonly Vector4 Spotcore = UIColor.Hex("#8FA9BF");

    // ---------- the coin claim popup ----------

    public static void BuildCoinsClaim(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root(CoinsClaimPopHandler.PopupName, canvas);
            var pop = root.AddComponent<CoinsClaimPopHandler>();
            var panel = PopupKit.Panel("PopUp", root.Transform, new Vector2(640, 440), new Vector2(0, -20));
            var p = panel.Transform;
            // The panel is 440 high, so y 220 is its top edge and the coin stands half above it.
            // The halo reaches about 88 units further up, which is why the panel itself is set 20
            // below the centre.
            Medallion(p, new Vector2(0, 220), 150f);

            // Desc and RewardDesc are kept on the script so that it can reach their text later;
            // the hint below them is not kept and stays as built here.
            pop.Desc = Ui.Label("Desc", p, "Thank you for Watching!", 42, Ui.Center, new Vector2(0, 95), new Vector2(600, 60), Ui.Ink, bold: true);
            pop.RewardDesc = Ui.Label("RewardDesc", p, "Your reward 0 Coins", 34, Ui.Center, new Vector2(0, 38), new Vector2(600, 50), Gold, bold: true);
            Ui.Label("Anotherhint", p, "Watch one more video for extra coins", 22, Ui.Center, new Vector2(0, -30), new Vector2(600, 34), Ui.Muted);

            // The click is bound by the method's name on pop. Using nameof makes a rename carry
            // over, but the method has to stay on that component.
            var video = PopupKit.Button("Watchvideobutton", p, new Vector2(0, -120), new Vector2(500, 92), Ui.Leaf, pop, nameof(CoinsClaimPopHandler.WatchVideoClick));
            // edges of pieces placed at a side of the button sit at that side's offset
            PopupKit.Icon(video.Transform, "video", new Vector2(0f, 0.5f), new Vector2(30, 0), 42, Ui.Night);
            // The row is packed by hand into the 500 wide button: the icon covers 30 to 72, this
            // text 84 to 324, and the pill 336 to 486. Widening one piece means moving the others.
            Ui.Label("Text", video.Transform, "WATCH VIDEO", 30, new Vector2(0f, 0.5f), new Vector2(84, 0), new Vector2(240, 56), Ui.Night, TextAnchor.MiddleLeft, bold: true);
            var pill = Ui.Box("Amountpill", video.Transform, new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(150, 64), Ui.Night, Sprite.RoundedRect(22));
            // The pill lies over the button, so it must not be a target itself or it could take
            // the tap meant for the video.
            pill.RaycastTarget = false;
            PopupKit.Icon(pill.Transform, "coin", new Vector2(0f, 0.5f), new Vector2(16, 0), 30, Ui.Accent);
            // Inside the 150 wide pill the coin ends at 46 and this label, 92 wide and 12 from the
            // right, starts at 46. A longer amount therefore has no spare room on its left.
            pop.WatchVideoText = Ui.Label("Amount", pill.Transform, "+0", 28, new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(92, 50), Gold, TextAnchor.MiddleCenter, bold: true);

            // Has to be assigned before PopupKeys.On below, which is given pop.CloseBtn by value
            // at that moment.
            pop.CloseBtn = PopupKit.CloseButton("CloseBtn", p, new Vector2(300, 200), pop, nameof(CoinsClaimPopHandler.Close));
            pop.PopUp = panel;
            PopupKeys.On(root, new[] { video }, new[] { pop.CloseBtn }, PopupKit.LateClose);
        });
    }

    // ---------- the gun offer ----------

    public static void BuildGunOffer(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root(Watchvideoupgradescript.Tracename, canvas);
            var offer = root.AddComponent<Watchvideoupgradescript>();
            // Filled as the two layouts are built, so entry 0 belongs to the spotlight and entry 1
            // to the ticket in images, names and claims. Only the ticket shows a worth, so worth
            // has a single entry and cannot be indexed by layout.
            var images = new List<Image?>();
            var names = new List<Text?>();
            var worth = new List<Text?>();
            var claims = new List<GameObject?>();

            // the spotlight: the rifle large in the middle, a quiet "no thanks" under the video button
            var a = PopupKit.Panel("Spotlight", root.Transform, new Vector2(900, 560));
            var ap = a.Transform;
            Ui.Label("Title", ap, "FREE RIFLE!", 56, Ui.Center, new Vector2(0, 222), new Vector2(800, 70), Ui.Accent, bold: true).Shadow = true;
            Ui.Label("Subtitle", ap, "Watch one short video and it is yours to keep", 24, Ui.Center, new Vector2(0, 172), new Vector2(800, 36), Ui.Muted);
            Spotlight(ap, new Vector2(0, 50), new Vector2(720, 230));
            images.Add(Picture(ap, new Vector2(0, 50), new Vector2(640, 240)));
            names.Add(Ui.Label("Gunname", ap, "", 34, Ui.Center, new Vector2(0, -92), new Vector2(800, 48), Ui.Ink, bold: true));
            var va = PopupKit.Button("Watchvideobutton", ap, new Vector2(0, -170), new Vector2(480, 92), Ui.Leaf, offer, nameof(Watchvideoupgradescript.WatchvideoUpgradebuttonfunction));
            VideoLabel(va.Transform, "UNLOCK IT", 34);
            // An alpha of 1 in 255 leaves just the words visible, while the button still has its
            // full 240×46 area to tap.
            var no = PopupKit.Button("Closebutton", ap, new Vector2(0, -245), new Vector2(240, 46), UIColor.Hex("#00000001"), offer, nameof(Watchvideoupgradescript.Closebuttonfunction));
            Ui.Label("Text", no.Transform, "NO THANKS", 24, Ui.Center, Vector2.Zero, new Vector2(240, 46), Ui.Muted, bold: true);
            claims.Add(no);

            // the ticket: picture on the left under a ribbon, the offer on the right, a close cross late
            var b = PopupKit.Panel("Ticket", root.Transform, new Vector2(940, 500));
            var bp = b.Transform;
            // The well spans x -450 to 0 of a panel that reaches from -470 to 470. The texts on
            // the right are centred on 235 and 440 wide, so they run from 15 to 455 and stay clear
            // of it.
            var well = Ui.Box("Picturewell", bp, Ui.Center, new Vector2(-225, 0), new Vector2(450, 440), Inset, Sprite.RoundedRect(26));
            well.RaycastTarget = false;
            Spotlight(well.Transform, new Vector2(0, -25), new Vector2(424, 250));
            images.Add(Picture(well.Transform, new Vector2(0, -25), new Vector2(420, 190)));
            var ribbon = Ui.Box("Ribbon", well.Transform, Ui.TopLeft, new Vector2(130, -40), new Vector2(220, 46), Ribbon, Sprite.RoundedRect(23));
            ribbon.RaycastTarget = false;
            Ui.Label("Text", ribbon.Transform, "LIMITED OFFER", 22, Ui.Center, Vector2.Zero, new Vector2(220, 46), Ui.Ink, bold: true);
            Ui.Label("Title", bp, "UNLOCK FOR FREE", 40, Ui.Center, new Vector2(235, 160), new Vector2(440, 56), Ui.Accent, bold: true);
            names.Add(Ui.Label("Gunname", bp, "", 34, Ui.Center, new Vector2(235, 98), new Vector2(440, 48), Ui.Ink, bold: true));
            worth.Add(Ui.Label("Gunworth", bp, "", 26, Ui.Center, new Vector2(235, 52), new Vector2(440, 38), Gold, bold: true));
            Ui.Label("Pitch", bp, "Yours to keep after one short video", 22, Ui.Center, new Vector2(235, -8), new Vector2(440, 34), Ui.Muted);
            // Calls the same method as the spotlight's video button, so the click itself does not
            // tell the script which layout was showing.
            var vb = PopupKit.Button("Watchvideobutton", bp, new Vector2(235, -130), new Vector2(400, 96), Ui.Leaf, offer, nameof(Watchvideoupgradescript.WatchvideoUpgradebuttonfunction));
            VideoLabel(vb.Transform, "WATCH VIDEO", 32);
            claims.Add(PopupKit.CloseButton("Closebutton", bp, new Vector2(440, 220), offer, nameof(Watchvideoupgradescript.Closebuttonfunction)));

            // The order a, b must match the order in which images, names and claims were filled
            // above.
            offer.Rewardpopuptypes = new GameObject?[] { a, b };
            // Set before PopupKeys.On, which reads this array from the script straight afterwards.
            offer.Allclaimsbuttons = claims.ToArray();
            // the video first; Escape is "no thanks" once that has come
            PopupKeys.On(root, new[] { va, vb }, offer.Allclaimsbuttons, PopupKit.LateClose);
            offer.Allgunimagesinpopup = images.ToArray();
            offer.Allgunnamesinpopup = names.ToArray();
            offer.Allgunpricesinpopup = worth.ToArray();
            var guns = offer.Watchvideoupgradesindexes;
            // Runs parallel to the script's index list: entry i is the picture of gun guns[i], not
            // of gun i. A gun missing from the catalogue leaves null in its place, so the
            // positions still agree. Pictures not loaded before are drawn here, so that cost falls
            // on building the popup.
            offer.Allweaponsimgs = new Sprite?[guns.Length];
            for (int i = 0; i < guns.Length; i++) offer.Allweaponsimgs[i] = GunPictures.Of(guns[i]);
        });
    }

    // ---------- the daily reward ----------

    public static void BuildDailyReward(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root(Dailyrewardscript.Tracename, canvas);
            var daily = root.AddComponent<Dailyrewardscript>();
            var claims = new List<GameObject?>();
            // Every amount shown comes from the script's two values, but "Double it", "DOUBLE IT"
            // and the x2 badge are fixed words. They hold true only while Videocoins is twice
            // Claimcoins.
            string plain = Amount(Dailyrewardscript.Claimcoins), doubled = Amount(Dailyrewardscript.Videocoins);

            // two offers side by side, the video's one lit up
            var a = PopupKit.Panel("Twooffers", root.Transform, new Vector2(900, 560));
            var ap = a.Transform;
            Ui.Label("Title", ap, "DAILY REWARD", 56, Ui.Center, new Vector2(0, 222), new Vector2(800, 70), Ui.Accent, bold: true).Shadow = true;
            Ui.Label("Subtitle", ap, "Welcome back, hunter! Your coins for today", 24, Ui.Center, new Vector2(0, 172), new Vector2(800, 36), Ui.Muted);
            // Cards are 340 wide, so centres at -200 and 200 leave a gap of 60 between them. Their
            // lower edge is at -160 and the buttons below begin at -177.
            Offercard(ap, "Plaincard", new Vector2(-200, -10), false, plain, 2);
            Offercard(ap, "Videocard", new Vector2(200, -10), true, doubled, 4);
            // The plain claim of this layout goes in first and the chest's second, matching the a,
            // b order of Rewardpopuptypes.
            claims.Add(Claimbutton(ap, new Vector2(-200, -215), new Vector2(300, 76), daily));
            var vr = PopupKit.Button("Watchvideobutton", ap, new Vector2(200, -215), new Vector2(300, 76), Ui.Leaf, daily, nameof(Dailyrewardscript.Watchvideorewardbuttonfunction));
            VideoLabel(vr.Transform, "WATCH VIDEO", 28);

            // a chest of coins, one amount, the doubling offered first
            var b = PopupKit.Panel("Chest", root.Transform, new Vector2(780, 540));
            var bp = b.Transform;
            Ui.Label("Title", bp, "YOUR DAILY COINS", 46, Ui.Center, new Vector2(0, 215), new Vector2(700, 60), Ui.Accent, bold: true).Shadow = true;
            Chest(bp, new Vector2(0, 82));
            Ui.Label("Amount", bp, "+" + plain, 60, Ui.Center, new Vector2(0, -58), new Vector2(600, 76), Gold, bold: true);
            Ui.Label("Hint", bp, "Double it to " + doubled + " with a short video", 24, Ui.Center, new Vector2(0, -112), new Vector2(700, 36), Ui.Muted);
            var cb = PopupKit.Button("Claimbutton", bp, new Vector2(-215, -190), new Vector2(230, 84), Quiet, daily, nameof(Dailyrewardscript.ClaimRewardbuttonfunction));
            Ui.Label("Text", cb.Transform, "CLAIM", 30, Ui.Center, Vector2.Zero, new Vector2(230, 84), Ui.Ink, bold: true);
            claims.Add(cb);
            var vb = PopupKit.Button("Watchvideobutton", bp, new Vector2(115, -190), new Vector2(360, 84), Ui.Leaf, daily, nameof(Dailyrewardscript.Watchvideorewardbuttonfunction));
            VideoLabel(vb.Transform, "DOUBLE IT", 30);

            daily.Rewardpopuptypes = new GameObject?[] { a, b };
            // Needed before PopupKeys.On is called, as the close buttons are taken from this
            // field.
            daily.Allclaimsbuttons = claims.ToArray();
            // Escape takes the plain coins once CLAIM has come, so closing it loses nothing
            PopupKeys.On(root, new[] { vr, vb }, daily.Allclaimsbuttons, Dailyrewardscript.ClaimComesText);
        });
    }

    // ---------- pieces ----------

    private static string Amount(int coins) => CoinText.Of(coins);

    /// <summary>
    /// Stacks concentric shapes from the back forward, all scaled from size. For 150 the halo and
    /// ring are 177, the rim 150, the face 129 and the mark 75, which leaves a dark band of 13.5
    /// between ring and coin.
    /// </summary>
    private static void Medallion(Transform parent, Vector2 at, float size)
    {
        var halo = Ui.Box("Coinhalo", parent, Ui.Center, at, new Vector2(size * 1.18f, size * 1.18f), Face, Sprite.Circle());
        halo.RaycastTarget = false;
        Ui.Box("Coinring", parent, Ui.Center, at, new Vector2(size * 1.18f, size * 1.18f), UIColor.Hex("#FFD27A99"), Sprite.Ring(3f)).RaycastTarget = false;
        Ui.Box("Coinrim", parent, Ui.Center, at, new Vector2(size, size), Coindark, Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Coinface", parent, Ui.Center, at, new Vector2(size * 0.86f, size * 0.86f), Ui.Accent, Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Coinmark", parent, Ui.Center, at, new Vector2(size * 0.5f, size * 0.5f), Gold, Sprite.Icon("coin")).RaycastTarget = false;
    }

    /// <summary>
    /// Stretches circles into two ellipses, the core at 72% of the size: 720×230 gives about
    /// 518×166. Call it before Picture, or the light would cover the gun.
    /// </summary>
    private static void Spotlight(Transform parent, Vector2 at, Vector2 size)
    {
        Ui.Box("Spot", parent, Ui.Center, at, size, Spot, Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Spotcore", parent, Ui.Center, at, size * 0.72f, Spotcore, Sprite.Circle()).RaycastTarget = false;
    }

    /// <summary>
    /// Returns an image with no sprite yet and a white tint, which leaves a picture's own colours
    /// unchanged. Keeping the aspect matters because gun pictures are 480×180: they fill the
    /// spotlight's 640×240 exactly, but in the ticket's 420×190 they come out 420×157.5.
    /// </summary>
    private static Image Picture(Transform parent, Vector2 at, Vector2 size)
    {
        var img = Ui.Box("Gunimage", parent, Ui.Center, at, size, Vector4.One);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Gives the video buttons of the gun offer and daily reward the same icon and ink. The coin
    /// claim popup lays out its own, since that button also holds the amount pill.
    /// </summary>
    private static void VideoLabel(Transform button, string text, int fontSize) =>
        PopupKit.Caption(button, text, fontSize, Ui.Night, "video", 0.46f);

    /// <summary>
    /// Returns the button so the caller can add it to the claim list; without that neither the
    /// script nor PopupKeys would get it.
    /// </summary>
    private static GameObject Claimbutton(Transform parent, Vector2 at, Vector2 size, Dailyrewardscript daily)
    {
        var cb = PopupKit.Button("Claimbutton", parent, at, size, Quiet, daily, nameof(Dailyrewardscript.ClaimRewardbuttonfunction));
        Ui.Label("Text", cb.Transform, "CLAIM", 28, Ui.Center, Vector2.Zero, size, Ui.Ink, bold: true);
        return cb;
    }

    /// <summary>A card with a pile of coins and its amount; the video's card is lit and carries a ×2 badge.</summary>
    private static void Offercard(Transform parent, string name, Vector2 at, bool lit, string amount, int coins)
    {
        var size = new Vector2(340, 300);
        // Made before the card so that it lies behind it. Being 10 larger each way, it shows as a
        // 5 wide green rim, and its corner radius is larger to follow the card's.
        if (lit) Ui.Box(name + "glow", parent, Ui.Center, at, size + new Vector2(10, 10), Ui.Leaf, Sprite.RoundedRect(30)).RaycastTarget = false;
        var card = Ui.Box(name, parent, Ui.Center, at, size, lit ? UIColor.Hex("#1F3327") : MenuScene.Card, Sprite.RoundedRect(26));
        card.RaycastTarget = false;
        var c = card.Transform;
        Coinpile(c, new Vector2(0, 62), coins);
        Ui.Label("Amount", c, amount, 54, Ui.Center, new Vector2(0, -48), new Vector2(320, 66), lit ? Gold : Ui.Ink, bold: true);
        Ui.Label("Unit", c, "COINS", 22, Ui.Center, new Vector2(0, -96), new Vector2(320, 30), Ui.Muted, bold: true);
        if (lit)
        {
            // Hung from the top right corner and raised by 10, so it sticks out above the card. It
            // is made last to stay on top of the card's other pieces.
            var badge = Ui.Box("Badge", c, Ui.TopRight, new Vector2(-10, 10), new Vector2(78, 78), Ribbon, Sprite.Circle());
            badge.RaycastTarget = false;
            Ui.Label("Text", badge.Transform, "x2", 32, Ui.Center, Vector2.Zero, new Vector2(78, 78), Ui.Ink, bold: true);
        }
    }

    /// <summary>Coins stacked into a little pile, more of them for a bigger reward.</summary>
    private static void Coinpile(Transform parent, Vector2 at, int coins)
    {
        var pile = Ui.Node("Coinpile", parent);
        RectTransform.Of(pile).Place(Ui.Center, at, new Vector2(200, 110));
        for (int i = 0; i < coins; i++)
        {
            // Centres the row whatever the count: 2 coins sit at -19 and 19, 4 at -57, -19, 19 and
            // 57. Coins are 70 wide, so neighbours overlap by 32. Four span 184 of the node's 200;
            // a fifth would make it 222.
            float x = (i - (coins - 1) * 0.5f) * 38f;
            // Even coins sit at -20 and odd ones at 6, which gives the zigzag of a pile.
            float y = -20f + (i % 2) * 26f;
            var rim = Ui.Box("Coin", pile.Transform, Ui.Center, new Vector2(x, y), new Vector2(70, 70), Coindark, Sprite.Circle());
            rim.RaycastTarget = false;
            // Face and mark are children of their own rim, so the next coin covers the whole of
            // this one where they overlap instead of leaving its mark on top.
            Ui.Box("Face", rim.Transform, Ui.Center, Vector2.Zero, new Vector2(58, 58), Ui.Accent, Sprite.Circle()).RaycastTarget = false;
            Ui.Box("Mark", rim.Transform, Ui.Center, Vector2.Zero, new Vector2(32, 32), Gold, Sprite.Icon("coin")).RaycastTarget = false;
        }
    }

    /// <summary>A small treasure chest with its lid up and coins glowing inside.</summary>
    private static void Chest(Transform parent, Vector2 at)
    {
        var chest = Ui.Node("Chest", parent);
        RectTransform.Of(chest).Place(Ui.Center, at, new Vector2(260, 190));
        var t = chest.Transform;
        Ui.Box("Glow", t, Ui.Center, new Vector2(0, 22), new Vector2(210, 64), UIColor.Hex("#FFE7A8"), Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Lid", t, Ui.Center, new Vector2(0, 52), new Vector2(230, 70), UIColor.Hex("#6B4222"), Sprite.RoundedRect(30)).RaycastTarget = false;
        Ui.Box("Lidband", t, Ui.Center, new Vector2(0, 52), new Vector2(34, 70), Ui.Accent, Sprite.RoundedRect(6)).RaycastTarget = false;
        for (int i = 0; i < 5; i++)
        {
            // Coins centre on x -72 to 72 in steps of 36, at heights 14 and 24 in turn. With a
            // radius of 24 their tops reach 38 and 48.
            var coin = Ui.Box("Coin", t, Ui.Center, new Vector2(-72 + i * 36, 14 + (i % 2) * 10), new Vector2(48, 48), Ui.Accent, Sprite.Circle());
            coin.RaycastTarget = false;
            Ui.Box("Mark", coin.Transform, Ui.Center, Vector2.Zero, new Vector2(26, 26), Gold, Sprite.Icon("coin")).RaycastTarget = false;
        }
        // Comes after the coins to hide their lower parts: its top edge is at 17, so 21 or 31
        // units of each coin stand out above it. The lid's lower edge is also at 17, so moving
        // either one opens a gap or an overlap.
        Ui.Box("Body", t, Ui.Center, new Vector2(0, -38), new Vector2(240, 110), UIColor.Hex("#8A5A2B"), Sprite.RoundedRect(14)).RaycastTarget = false;
        Ui.Box("Bandleft", t, Ui.Center, new Vector2(-80, -38), new Vector2(18, 110), Coindark).RaycastTarget = false;
        Ui.Box("Bandright", t, Ui.Center, new Vector2(80, -38), new Vector2(18, 110), Coindark).RaycastTarget = false;
        Ui.Box("Lock", t, Ui.Center, new Vector2(0, -22), new Vector2(40, 48), Ui.Accent, Sprite.RoundedRect(8)).RaycastTarget = false;
    }
}
