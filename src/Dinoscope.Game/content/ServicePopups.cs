/*
 * Builds four popups under a canvas the caller passes in: welcome, rate, share and exit. The build
 * methods are independent of each other and follow one pattern inside a callback given to
 * PopupKit.Built: make a root, attach a handler component, lay out a panel, store the widgets the
 * handler needs in its fields, and register the keyboard choices with PopupKeys. Buttons reach the
 * handler by method name through nameof, so the handler must exist before the first button. The
 * exit popup differs in that its handler may live on the canvas's parent instead of the popup
 * root. No popup state is kept here; after the build the handlers hold it.
 */
using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using Dinoscope.Game.services;

namespace Dinoscope.Game.content;

/// <summary>
/// The popups around a visit: the welcome page, the rate and share popups and the exit popup, each over a
/// dim that takes every tap meant for what is behind, in the look of the reward popups.
/// </summary>
public static class ServicePopups
{
    /// <summary>
    /// Face and text colour for Linkbutton; the text colour also draws the underline, so the two
    /// stay matched.
    /// </summary>
    private static readonly Vector4 Linkface = UIColor.Hex("#22303B");
    private static readonly Vector4 Linkink = UIColor.Hex("#9FC3D6");
    /// <summary>
    /// Shows wherever the gold fill lying over a star is switched off.
    /// </summary>
    private static readonly Vector4 Emptystar = UIColor.Hex("#34414D");
    private static readonly Vector4 Leave = UIColor.Hex("#8C3A2B");

    // ---------- the welcome page ----------

    public static void Welcome(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root("Welcomepage", canvas);
            // Added before the widgets because the buttons below take it as their click target and
            // its fields are filled as the parts are made.
            var page = root.AddComponent<WelcomePageHandler>();
            var panel = PopupKit.Panel("PopUp", root.Transform, new Vector2(900, 560));
            var p = panel.Transform;
            // The height 280 is half the panel's 560, so the badge is centred on the top edge. The
            // share popup (250 of 500) and the exit popup (190 of 380) use the same rule; a change
            // of panel height has to move the badge too.
            PopupKit.Badge(p, new Vector2(0, 280), 130f, "dino", 0.56f);
            Ui.Label("Title", p, "WELCOME, HUNTER!", 54, Ui.Center, new Vector2(0, 160), new Vector2(820, 70), Ui.Accent, bold: true).Shadow = true;
            // The coin amount is read from the shipped settings while the text is composed, so the
            // label does not follow a later change by itself. The handler gets the label and can
            // rewrite it.
            page.Desc = Ui.Label("Desc", p,
                "Four wild worlds and thirty hunts await your lens. Read and accept our Terms of Service and Privacy Policy, and "
                + $"{CoinText.Of(AdSettings.Shipped.Scheduler.WelcomeGiftReward)} coins are yours to start the hunt.",
                26, Ui.Center, new Vector2(0, 72), new Vector2(760, 110), Ui.Ink);

            // With centres at -170 and 170 and a width of 300, the two links leave 40 units
            // between them.
            Linkbutton(p, "Termsbutton", new Vector2(-170, -26), "TERMS OF SERVICE", page, nameof(WelcomePageHandler.Termsbuttonclicked));
            Linkbutton(p, "Privacybutton", new Vector2(170, -26), "PRIVACY POLICY", page, nameof(WelcomePageHandler.Privacypolicyclicked));

            // The lower rows are packed tightly: this button spans -92 to -184, the note -191 to
            // -221 and CLOSE GAME -226 to -270, while the panel ends at -280. Making one taller
            // means moving the others.
            var accept = PopupKit.Button("Acceptbutton", p, new Vector2(0, -138), new Vector2(420, 92), Ui.Leaf, page, nameof(WelcomePageHandler.Acceptbuttonclicked));
            PopupKit.Caption(accept.Transform, "ACCEPT", 36, Ui.Night, "check", 0.42f);
            page.ClaimBtn = accept;
            var note = Ui.Label("Acceptnote", p, "By clicking ACCEPT or pressing Enter you agree to both.", 20, Ui.Center, new Vector2(0, -206), new Vector2(760, 30), Ui.Muted);
            // The face colour is almost fully transparent, so the button looks like plain text but
            // still has a 240 by 44 area to press.
            var quit = PopupKit.Button("Closegamebutton", p, new Vector2(0, -248), new Vector2(240, 44), UIColor.Hex("#00000001"), page, nameof(WelcomePageHandler.Closeappclicked));
            Ui.Label("Text", quit.Transform, "CLOSE GAME", 22, Ui.Center, Vector2.Zero, new Vector2(240, 44), Ui.Muted, bold: true);
            page.PopUp = panel;
            // the page may only be accepted or the game closed: Escape says so on the note (a toast would
            // cover CLOSE GAME) and offers CLOSE GAME
            PopupKeys.On(root, new[] { accept }, Array.Empty<GameObject?>(), WelcomePageHandler.NoBackText, quit).NoBackLine = note;
        });
    }

    // ---------- the rate popup ----------

    public const float StarSize = 92f, StarStep = 112f;

    /// <summary>
    /// Builds the rating popup with five stars and two answer buttons. Each star is a dark
    /// clickable shape with a gold copy on top, so a rating is shown by switching the copies on or
    /// off rather than by recolouring.
    /// </summary>
    public static void Rate(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root("Ratepopup", canvas);
            var rate = root.AddComponent<RatePopHandler>();
            var panel = PopupKit.Panel("PopUp", root.Transform, new Vector2(820, 520));
            var p = panel.Transform;
            Ui.Label("Title", p, "RATE DINOSCOPE", 52, Ui.Center, new Vector2(0, 200), new Vector2(600, 66), Ui.Accent, bold: true).Shadow = true;
            rate.Desc = Ui.Label("Desc", p, "Tell us how the hunt feels. Every rating helps us make it better.", 25, Ui.Center,
                new Vector2(0, 122), new Vector2(700, 76), Ui.Ink);

            // Index 0 is the first star and index 4 the fifth; the handler receives the array in
            // this order.
            var fills = new GameObject?[5];
            for (int i = 0; i < 5; i++)
            {
                // Subtracting 2 centres the row on the middle star: i = 0 gives -224, i = 2 gives
                // 0 and i = 4 gives 224. The step of 112 less the size of 92 leaves a gap of 20.
                var at = new Vector2((i - 2) * StarStep, 12);
                var star = Ui.Box($"Star{i + 1}", p, Ui.Center, at, new Vector2(StarSize, StarSize), Emptystar, Sprite.Icon("star"));
                // The click carries i + 1, the star's number from 1 to 5, not its array index.
                PopupKit.Clickable(star, new Vector4(1.5f, 1.5f, 1.5f, 1f), rate, nameof(RatePopHandler.StarClick), i + 1);
                // The fill must stay a direct child of its star, because the key setup below finds
                // the fifth star as the parent of the fifth fill.
                var fill = Ui.Box("Fill", star.Transform, Ui.Center, Vector2.Zero, new Vector2(StarSize, StarSize), RewardPopups.Gold, Sprite.Icon("star"));
                // The fill covers the whole star, so it has to let the pointer through or the star
                // beneath would get no clicks.
                fill.RaycastTarget = false;
                fills[i] = fill.GameObject;
            }
            Ui.Label("Hint", p, "Click a star, or choose one with the arrows and Enter", 20, Ui.Center, new Vector2(0, -56), new Vector2(700, 30), Ui.Muted);

            var rateBtn = PopupKit.Button("Ratebutton", p, new Vector2(0, -150), new Vector2(400, 92), Ui.Leaf, rate, nameof(RatePopHandler.RateClick));
            PopupKit.Caption(rateBtn.Transform, "RATE US", 36, Ui.Night, "star", 0.42f);
            // Has the same place and size as RATE US, so only one of the two should be visible at
            // a time. The handler is given both in order to switch them.
            var thanks = PopupKit.Button("Thankyoubutton", p, new Vector2(0, -150), new Vector2(400, 92), Ui.Accent, rate, nameof(RatePopHandler.ThankYouClick));
            PopupKit.Caption(thanks.Transform, "THANK YOU", 36, Ui.Night, "heart", 0.42f);

            // The cross sits 40 units in from the panel's right and top edges (410 - 370 and 260 -
            // 220). The share popup keeps the same inset.
            rate.CloseBtn = PopupKit.CloseButton("CloseBtn", p, new Vector2(370, 220), rate, nameof(RatePopHandler.Close));
            rate.FillStars = fills;
            rate.RateBtn = rateBtn;
            rate.ThankYouBtn = thanks;
            rate.PopUp = panel;
            // the fifth star first, then the answer a star brings
            PopupKeys.On(root, new[] { rateBtn, thanks, fills[4]!.Transform.Parent!.GameObject }, new[] { rate.CloseBtn });
        });
    }

    // ---------- the share popup ----------

    public static void Share(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root("Sharepopup", canvas);
            var share = root.AddComponent<SharePopHandler>();
            var panel = PopupKit.Panel("PopUp", root.Transform, new Vector2(780, 500));
            var p = panel.Transform;
            PopupKit.Badge(p, new Vector2(0, 250), 120f, "heart", 0.56f);
            Ui.Label("Title", p, "SHARE THE HUNT", 52, Ui.Center, new Vector2(0, 140), new Vector2(720, 68), Ui.Accent, bold: true).Shadow = true;
            share.Desc = Ui.Label("Desc", p, "Know someone who would love tracking dinosaurs? Send them the game.", 26, Ui.Center,
                new Vector2(0, 58), new Vector2(680, 80), Ui.Ink);
            // Read once and used twice, for the amount's text and for whether the pill is visible,
            // so the two agree when the popup is built.
            int coins = AdSettings.Shipped.Scheduler.ShareCoins;
            // the amount the remote configuration set is written in when the popup opens
            var pill = Ui.Box("Rewardpill", p, Ui.Center, new Vector2(0, -30), new Vector2(300, 56), Ui.Night, Sprite.RoundedRect(28));
            pill.RaycastTarget = false;
            // Anchored to the pill's left edge, unlike the amount, which is centred and pushed 20
            // to the right to make room for the coin.
            Ui.Box("Coin", pill.Transform, new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(34, 34), Ui.Accent, Sprite.Icon("coin")).RaycastTarget = false;
            share.Coinstext = Ui.Label("Amount", pill.Transform, SharePopHandler.Amount(coins), 26,
                Ui.Center, new Vector2(20, 0), new Vector2(220, 50), RewardPopups.Gold, bold: true);
            // The handler gets the pill as well as its text, so it can hide the whole reward and
            // not just the number.
            share.Rewardpill = pill.GameObject;
            // With a reward of zero the pill is hidden. The other parts have fixed positions, so
            // its space stays empty and nothing moves up.
            pill.GameObject.SetActive(coins > 0);
            var shareBtn = PopupKit.Button("Sharebutton", p, new Vector2(0, -140), new Vector2(420, 92), Ui.Leaf, share, nameof(SharePopHandler.ShareClick));
            PopupKit.Caption(shareBtn.Transform, "SHARE", 36, Ui.Night, "plus", 0.42f);
            share.CloseBtn = PopupKit.CloseButton("CloseBtn", p, new Vector2(350, 210), share, nameof(SharePopHandler.Close));
            share.PopUp = panel;
            PopupKeys.On(root, new[] { shareBtn }, new[] { share.CloseBtn }, PopupKit.LateClose);
        });
    }

    // ---------- the exit popup ----------

    public static void Exit(Transform canvas)
    {
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root("Exitpopup", canvas);
            // the back key is watched from the long-lived object, so it works while the popup is hidden
            var holder = canvas.Parent?.GameObject ?? root;
            // A canvas without a parent puts the handler on the popup root instead, and then it is
            // switched off together with the popup.
            var exit = holder.AddComponent<ExitPopHandler>();
            var panel = PopupKit.Panel("PopUp", root.Transform, new Vector2(680, 380));
            var p = panel.Transform;
            PopupKit.Badge(p, new Vector2(0, 190), 110f, "home", 0.56f);
            Ui.Label("Title", p, "Do you want to leave?", 46, Ui.Center, new Vector2(0, 78), new Vector2(620, 64), Ui.Ink, bold: true);
            Ui.Label("Sub", p, "Your coins, rifles and missions are saved.", 24, Ui.Center, new Vector2(0, 22), new Vector2(620, 36), Ui.Muted);
            var yes = PopupKit.Button("Yesbutton", p, new Vector2(-150, -100), new Vector2(250, 88), Leave, exit, nameof(ExitPopHandler.YesClick));
            Ui.Label("Text", yes.Transform, "YES", 36, Ui.Center, Vector2.Zero, new Vector2(250, 88), Ui.Ink, bold: true);
            var no = PopupKit.Button("Nobutton", p, new Vector2(150, -100), new Vector2(250, 88), Ui.Leaf, exit, nameof(ExitPopHandler.NoClick));
            Ui.Label("Text", no.Transform, "NO", 36, Ui.Center, Vector2.Zero, new Vector2(250, 88), Ui.Night, bold: true);
            // staying is the default; Escape or B is NO as well
            PopupKeys.On(root, new[] { no }, new[] { no }).EarlyBack = true;
            // The handler usually sits on another object, so it needs this reference to show and
            // hide the popup.
            exit.ExitInNoNet = root;
            exit.PopUp = panel;
            exit.YesBtn = yes;
            exit.NoBtn = no;
        });
    }

    // ---------- pieces ----------

    private static void Linkbutton(Transform parent, string name, Vector2 at, string text, object target, string operation)
    {
        // One size serves the button and its label, which keeps the text centred on the face.
        var size = new Vector2(300, 56);
        var b = PopupKit.Button(name, parent, at, size, Linkface, target, operation);
        Ui.Label("Text", b.Transform, text, 22, Ui.Center, new Vector2(0, 2), size, Linkink, bold: true);
        // The width is estimated at 13 units a character instead of measured: "PRIVACY POLICY" has
        // 14 characters and gets 182, "TERMS OF SERVICE" has 16 and gets 208. A text above 23
        // characters would draw a line wider than the 300 unit button.
        Ui.Box("Underline", b.Transform, Ui.Center, new Vector2(0, -15), new Vector2(text.Length * 13f, 2), Linkink).RaycastTarget = false;
    }
}
