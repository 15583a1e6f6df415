/*
 * Builds the follow panel and the like panel under a canvas and draws the network glyphs both of
 * them use. Each build method first calls RegisterGlyphs, because the icons are then requested by
 * name, and afterwards creates a root, a handler component and a card inside PopupKit.Built. The
 * follow panel stacks four offers and a thank-you message in one area, all hidden, and leaves it
 * to its handler to show one. The like panel has a single button and a count label. Buttons call
 * their handler by method name, and the handlers keep references to the parts they change.
 */
using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.frontend;
using Dinoscope.Game.services;

namespace Dinoscope.Game.content;

/// <summary>
/// The follow panel and the like panel of the overlay canvas: a card over a dim, a round button in each
/// network's colour with its glyph, the coins a follow pays, and a close cross that Escape also presses.
/// </summary>
public static class SocialPopups
{
    /// <summary>
    /// These colour the round buttons; the Facebook blue also serves the whole like panel.
    /// </summary>
    public static readonly Vector4 FacebookBlue = UIColor.Hex("#1877F2");
    public static readonly Vector4 YoutubeRed = UIColor.Hex("#E62117");
    public static readonly Vector4 TwitterBlue = UIColor.Hex("#1DA1F2");
    public static readonly Vector4 InstagramPink = UIColor.Hex("#C13584");

    /// <summary>
    /// Keys under which RegisterGlyphs stores the drawings and Sprite.Icon asks for them. Both
    /// sides use these constants, so a renamed key stays in step.
    /// </summary>
    public const string FacebookGlyph = "net_facebook", YoutubeGlyph = "net_youtube", TwitterGlyph = "net_twitter",
        InstagramGlyph = "net_instagram", LikeGlyph = "net_like";

    // ---------- the follow panel ----------

    public static void BuildFollowPanel(Transform canvas)
    {
        // Has to come before the build, since Network asks for the glyphs by name. Repeated calls
        // cost only a lookup.
        RegisterGlyphs();
        PopupKit.Built(() =>
        {
            // The root takes its name from the handler's own constant, so code that looks the
            // popup up by that constant finds it.
            var root = PopupKit.Root(SocialBtnsController.PopupName, canvas);
            var panel = root.AddComponent<SocialBtnsController>();
            var card = PopupKit.Panel("Panel", root.Transform, new Vector2(720, 460), faceName: "Face");
            var p = card.Transform;
            Ui.Label("Title", p, "FOLLOW US", 54, Ui.Center, new Vector2(0, 176), new Vector2(640, 70), Ui.Accent, bold: true).Shadow = true;
            Ui.Label("Subtitle", p, "Follow Dinoscope and collect free coins", 24, Ui.Center, new Vector2(0, 126), new Vector2(640, 36), Ui.Muted);

            // The coin label is written straight into the handler through the out argument. C#
            // allows that for a field but not for a property, so these members have to remain
            // fields.
            panel.FacebookBtn = Network(p, "FacebookBtn", "FACEBOOK", FacebookBlue, FacebookGlyph, panel, nameof(SocialBtnsController.FacebookBtnClick), out panel.FBCoinsTxt);
            panel.YoutubeBtn = Network(p, "YoutubeBtn", "YOUTUBE", YoutubeRed, YoutubeGlyph, panel, nameof(SocialBtnsController.YoutubeBtnClick), out panel.YoutubeCoinsTxt);
            panel.TwitterBtn = Network(p, "TwitterBtn", "TWITTER", TwitterBlue, TwitterGlyph, panel, nameof(SocialBtnsController.TwitterBtnClick), out panel.TwitterCoinsTxt);
            panel.InstagramBtn = Network(p, "InstagramBtn", "INSTAGRAM", InstagramPink, InstagramGlyph, panel, nameof(SocialBtnsController.InstagramBtnClick), out panel.InstagramCoinsTxt);

            // Shares the middle of the card with the four offers, so it must not be visible
            // together with one of them.
            var all = Ui.Node("Allfollowed", p);
            RectTransform.Of(all).Place(Ui.Center, new Vector2(0, -20), new Vector2(640, 260));
            var tick = Ui.Box("Tick", all.Transform, Ui.Center, new Vector2(0, 50), new Vector2(120, 120), Ui.Leaf, Sprite.Circle());
            tick.RaycastTarget = false;
            Ui.Box("Icon", tick.Transform, Ui.Center, Vector2.Zero, new Vector2(64, 64), Ui.Night, Sprite.Icon("check")).RaycastTarget = false;
            Ui.Label("Text", all.Transform, "You follow us everywhere. Thank you, hunter!", 28, Ui.Center, new Vector2(0, -50), new Vector2(640, 44), Ui.Ink, bold: true);
            // Hidden from the start; the handler gets the reference and decides when it appears.
            all.SetActive(false);
            panel.Allfollowed = all;

            // The cross sits 34 units in from the card's right and top edges (360 - 326 and 230 -
            // 196). The like panel keeps the same inset.
            var close = PopupKit.CloseButton("CloseBtn", p, new Vector2(326, 196), panel, nameof(SocialBtnsController.Close), size: 60f, iconSize: 24f);
            // the one network offered, or the close cross when every one is followed
            PopupKeys.On(root, new[] { Round(panel.FacebookBtn), Round(panel.YoutubeBtn), Round(panel.TwitterBtn), Round(panel.InstagramBtn), close }, new[] { close });
        });
    }

    /// <summary>
    /// Gets the pressable circle inside an offer by its child name, which must match the "Button"
    /// given in Network. The offer itself is only a container and takes no click. The result is
    /// null when the offer is null or has no such child.
    /// </summary>
    private static GameObject? Round(GameObject? offer) => offer?.Transform.Find("Button")?.GameObject;

    /// <summary>One network's offer: its round button, its name and the coins a follow pays.</summary>
    private static GameObject Network(Transform parent, string name, string label, Vector4 colour, string glyph, object target, string operation, out Text? coins)
    {
        // An empty container, so that switching this one object shows or hides the button, name
        // and coins together.
        var offer = Ui.Node(name, parent);
        // Every offer gets the same place, and the parts inside are placed from its centre: the
        // button's 50 becomes 10 on the card, because the container lies at -40.
        RectTransform.Of(offer).Place(Ui.Center, new Vector2(0, -40), new Vector2(400, 300));
        var o = offer.Transform;
        // The halo is 196 wide behind a button of 170, which leaves a faint rim of 13 units. The
        // with expression copies the colour, so the shared constant keeps its own alpha.
        Ui.Box("Halo", o, Ui.Center, new Vector2(0, 50), new Vector2(196, 196), colour with { W = 0.25f }, Sprite.Circle()).RaycastTarget = false;
        var round = Ui.Box("Button", o, Ui.Center, new Vector2(0, 50), new Vector2(170, 170), colour, Sprite.Circle());
        // Only the circle is clickable. The decorations around and on top of it have their
        // raycasts switched off so that they do not catch the pointer.
        PopupKit.Clickable(round, PopupKit.Pressed, target, operation);
        Ui.Box("Glyph", round.Transform, Ui.Center, Vector2.Zero, new Vector2(96, 96), Ui.Ink, Sprite.Icon(glyph)).RaycastTarget = false;
        Ui.Label("Name", o, label, 30, Ui.Center, new Vector2(0, -62), new Vector2(400, 40), Ui.Ink, bold: true);
        // The corner radius of 27 is half the height of 54, which makes the ends full half
        // circles.
        var pill = Ui.Box("Coinspill", o, Ui.Center, new Vector2(0, -118), new Vector2(170, 54), RewardPopups.Inset, Sprite.RoundedRect(27));
        pill.RaycastTarget = false;
        Ui.Box("Coin", pill.Transform, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(32, 32), Ui.Accent, Sprite.Icon("coin")).RaycastTarget = false;
        // The plus sign is a label of its own, so the amount label holds nothing but the number.
        Ui.Label("Plus", pill.Transform, "+", 28, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(22, 48), RewardPopups.Gold, bold: true);
        // Left aligned, so a longer number grows to the right and keeps its distance from the plus
        // sign.
        coins = Ui.Label("Coins", pill.Transform, "0", 28, new Vector2(0f, 0.5f), new Vector2(82, 0), new Vector2(80, 48), RewardPopups.Gold, TextAnchor.MiddleLeft, bold: true);
        // Offers start hidden because they lie on top of each other; the handler turns on the one
        // to be shown.
        offer.SetActive(false);
        return offer;
    }

    // ---------- the like panel ----------

    public static void BuildLikePanel(Transform canvas)
    {
        // Needed here too, since either panel may be built first; whichever comes second finds the
        // glyphs already present.
        RegisterGlyphs();
        PopupKit.Built(() =>
        {
            var root = PopupKit.Root(FBLikeNewHandler.PopupName, canvas);
            var like = root.AddComponent<FBLikeNewHandler>();
            var card = PopupKit.Panel("Panel", root.Transform, new Vector2(680, 500), faceName: "Face");
            var p = card.Transform;
            Ui.Label("Title", p, "LIKE DINOSCOPE", 50, Ui.Center, new Vector2(0, 192), new Vector2(600, 66), Ui.Accent, bold: true).Shadow = true;
            // At 170 behind a badge of 146 the halo shows as a rim of 12 units.
            Ui.Box("Halo", p, Ui.Center, new Vector2(0, 66), new Vector2(170, 170), FacebookBlue with { W = 0.25f }, Sprite.Circle()).RaycastTarget = false;
            var badge = Ui.Box("Badge", p, Ui.Center, new Vector2(0, 66), new Vector2(146, 146), FacebookBlue, Sprite.Circle());
            badge.RaycastTarget = false;
            Ui.Box("Glyph", badge.Transform, Ui.Center, Vector2.Zero, new Vector2(82, 82), Ui.Ink, Sprite.Icon(LikeGlyph)).RaycastTarget = false;
            // Given to the handler, which can then write the count; the caption below is fixed
            // text meant to be read on from the number.
            like.FBLikeCount = Ui.Label("FBLikeCount", p, "0k", 60, Ui.Center, new Vector2(0, -50), new Vector2(600, 72), Ui.Ink, bold: true);
            Ui.Label("Caption", p, "hunters like Dinoscope", 24, Ui.Center, new Vector2(0, -98), new Vector2(600, 34), Ui.Muted);

            var img = Ui.Box("Likebutton", p, Ui.Center, new Vector2(0, -170), new Vector2(320, 84), FacebookBlue, Sprite.RoundedRect(25));
            PopupKit.Clickable(img, PopupKit.Pressed, like, nameof(FBLikeNewHandler.LikeBtnClick));
            // The icon is moved left and the word right so that the pair, not the word alone,
            // looks centred on the button.
            Ui.Box("Icon", img.Transform, Ui.Center, new Vector2(-62, 2), new Vector2(44, 44), Ui.Ink, Sprite.Icon(LikeGlyph)).RaycastTarget = false;
            Ui.Label("Text", img.Transform, "LIKE", 34, Ui.Center, new Vector2(22, 0), new Vector2(140, 80), Ui.Ink, bold: true);

            var close = PopupKit.CloseButton("CloseBtn", p, new Vector2(306, 216), like, nameof(FBLikeNewHandler.Close), size: 60f, iconSize: 24f);
            PopupKeys.On(root, new[] { img.GameObject }, new[] { close });
        });
    }

    // ---------- the networks' glyphs: simple marks of our own, one colour, in a unit frame ----------

    public static void RegisterGlyphs()
    {
        // One name stands for the whole set. This works because the like glyph is registered last,
        // so finding it means the earlier ones were stored too. A new glyph should be registered
        // before it.
        if (IconLibrary.Contains(LikeGlyph)) return;
        var f = new VectorIcon();
        // The stem ends at (0.02, 0.38), exactly where the quarter ring starts: centre 0.38 less
        // radius 0.36 is 0.02. The ring's other end is (0.38, 0.74), where the top arm begins. All
        // three share the thickness 0.28, so the joints do not show.
        f.Line(0.02f, -0.88f, 0.02f, 0.38f, 0.28f, false);
        f.Ring(new Vector2(0.38f, 0.38f), 0.36f, 0.28f, 90f, 180f);
        f.Line(0.38f, 0.74f, 0.62f, 0.74f, 0.28f, false);
        // The crossbar is thinner than the stem and passes through it on both sides.
        f.Line(-0.36f, 0.06f, 0.5f, 0.06f, 0.24f, false);
        IconLibrary.Register(FacebookGlyph, f);

        var yt = new VectorIcon();
        // The four sides of the frame stop short of the corners: one ends at (0.78, 0.56) and the
        // next at (0.86, 0.48). That gap of about 0.11 is less than the stroke of 0.16.
        yt.Line(-0.78f, -0.56f, 0.78f, -0.56f, 0.16f);
        yt.Line(-0.78f, 0.56f, 0.78f, 0.56f, 0.16f);
        yt.Line(-0.86f, -0.48f, -0.86f, 0.48f, 0.16f);
        yt.Line(0.86f, -0.48f, 0.86f, 0.48f, 0.16f);
        // The play mark, a triangle whose tip points right at (0.34, 0).
        yt.Tri(new(-0.24f, -0.3f), new(-0.24f, 0.3f), new(0.34f, 0f));
        IconLibrary.Register(YoutubeGlyph, yt);

        var bird = new VectorIcon();
        // Two overlapping discs make the body and the head; the triangles that follow add the
        // beak, the wing and the tail, each overlapping a disc so that the shape stays in one
        // piece.
        bird.Disc(-0.02f, -0.08f, 0.46f);
        bird.Disc(0.38f, 0.3f, 0.26f);
        bird.Tri(new(0.56f, 0.42f), new(0.58f, 0.2f), new(0.9f, 0.4f));
        bird.Tri(new(-0.12f, 0.16f), new(-0.82f, 0.62f), new(-0.42f, -0.18f));
        bird.Tri(new(-0.34f, -0.26f), new(-0.92f, -0.18f), new(-0.28f, -0.5f));
        IconLibrary.Register(TwitterGlyph, bird);

        var insta = new VectorIcon();
        // The sides run only to 0.58 and quarter rings close the corners. Around (0.58, 0.58) with
        // radius 0.16, the ring goes from (0.74, 0.58) to (0.58, 0.74), the ends of the right and
        // top sides. Changing one of these numbers opens the outline.
        insta.Line(-0.58f, -0.74f, 0.58f, -0.74f, 0.16f);
        insta.Line(-0.58f, 0.74f, 0.58f, 0.74f, 0.16f);
        insta.Line(-0.74f, -0.58f, -0.74f, 0.58f, 0.16f);
        insta.Line(0.74f, -0.58f, 0.74f, 0.58f, 0.16f);
        insta.Ring(new Vector2(-0.58f, -0.58f), 0.16f, 0.16f, 180f, 270f);
        insta.Ring(new Vector2(0.58f, -0.58f), 0.16f, 0.16f, 270f, 360f);
        insta.Ring(new Vector2(0.58f, 0.58f), 0.16f, 0.16f, 0f, 90f);
        insta.Ring(new Vector2(-0.58f, 0.58f), 0.16f, 0.16f, 90f, 180f);
        // Given no angles, this ring is the full circle of the lens; the small disc after it is
        // the dot in the upper right corner.
        insta.Ring(Vector2.Zero, 0.34f, 0.15f);
        insta.Disc(0.44f, 0.44f, 0.1f);
        IconLibrary.Register(InstagramGlyph, insta);

        var thumb = new VectorIcon();
        // The cuff ends at -0.54 and the hand starts at -0.42, and the gap of 0.12 keeps them
        // apart in a glyph of one colour.
        thumb.Rect(-0.88f, -0.82f, -0.54f, 0.12f);
        thumb.Quad(new(-0.42f, -0.82f), new(0.52f, -0.82f), new(0.78f, 0.16f), new(-0.42f, 0.16f));
        thumb.Line(0.72f, 0.16f, 0.72f, 0.16f, 0.2f);
        // The thumb stands on the hand's top edge at 0.16, sharing its left corner, and leans
        // right as it rises; the disc after it rounds the tip.
        thumb.Quad(new(-0.42f, 0.16f), new(-0.1f, 0.16f), new(0.14f, 0.8f), new(-0.16f, 0.82f));
        thumb.Disc(0.0f, 0.78f, 0.16f);
        // Must remain the last registration, because the check at the top takes this name as proof
        // that the set is complete.
        IconLibrary.Register(LikeGlyph, thumb);
    }
}
