/*
 * Assembles two full-screen overlays in code, the promotional card and the launch splash, under
 * one stretched root. Build puts the AdCards and Splashplayer components on that root, and the two
 * builders then create the child objects and store references to them in those components' fields,
 * which is how the components reach what they drive. Small helpers make the buttons, icons, hills
 * and gradient sprites. Later siblings draw over earlier ones, so the order of creation is the
 * order of layering. Both overlays are left switched off when Build returns.
 */
using System.Numerics;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.content;

/// <summary>
/// Builds the overlay's last layer: the house ad cards and the launch splash, over everything else. Both are
/// laid out on the 1280×720 reference: the card grows to cover any screen shape, the splash keeps its
/// picture's shape on black.
/// </summary>
public static class AdCardsLayer
{
    private static readonly Vector4 Night = UIColor.Hex("#0B1016");
    /// <summary>
    /// Eight-digit colours end in alpha: E6 is 230 of 255, about 90% opaque, and the 1A of Rim is
    /// 26 of 255, about 10%.
    /// </summary>
    private static readonly Vector4 Glass = UIColor.Hex("#2C3A47E6");
    private static readonly Vector4 Rim = UIColor.Hex("#FFFFFF1A");
    private static readonly Vector4 Pictureframe = UIColor.Hex("#06090D");

    public static void Build(Transform canvas)
    {
        var root = Ui.Node("Adcardslayer", canvas);
        RectTransform.Of(root).Stretch();
        // Both components sit on the root and not on the card or splash nodes, because those nodes
        // are switched off below while the root is left on.
        var cards = root.AddComponent<AdCards>();
        var splash = root.AddComponent<Splashplayer>();
        // The card goes in before the splash, so the splash covers it if both are up.
        BuildCard(cards, root.Transform);
        BuildSplash(splash, root.Transform);
    }

    // ---------- the card ----------

    private static void BuildCard(AdCards cards, Transform root)
    {
        var card = Ui.Node("Adcard", root);
        RectTransform.Of(card).Stretch();
        cards.Card = card;
        // the whole screen: nothing underneath takes a tap while a card is up
        var blocker = Ui.Backdrop("Blocker", card.Transform, UIColor.White);
        // The backdrop is tinted white so that the gradient shows in its own colours.
        blocker.Sprite = Gradient("Adcardbg", "#1B2A36", "#111A22", "#080B10");
        blocker.RaycastTarget = true;

        var frameGo = Ui.Node("Frame", card.Transform);
        // Covering makes the corner anchors below follow the real screen corners. On a 1600×720
        // parent the scale is min(1.25, 1) = 1 and the frame becomes 1600×720, so the extra width
        // falls between the left and right corner items, not outside them.
        frameGo.AddComponent<AdCardsFrame>().Cover = true;
        var f = frameGo.Transform;

        var adline = Ui.Box("Adline", f, Ui.TopLeft, new(28, -24), new(330, 46), Glass, Sprite.RoundedRect(23));
        cards.Adline = Ui.Label("Adlinetext", adline.Transform, "Ad", 22, Ui.Center, Vector2.Zero, new(310, 40), Ui.Muted, bold: true);

        // The countdown pill and the close and skip buttons overlap in the same top-right corner,
        // so they have to be shown one at a time.
        var countdown = Ui.Box("Countdownpill", f, Ui.TopRight, new(-28, -24), new(210, 46), Glass, Sprite.RoundedRect(23));
        countdown.RaycastTarget = false;
        cards.Countdown = Ui.Label("Countdown", countdown.Transform, "", 22, Ui.Center, Vector2.Zero, new(200, 40), Ui.Ink, bold: true);
        cards.Countdownpill = countdown.GameObject;

        // The operation is passed as a method name to be bound on the AdCards component; nameof
        // keeps that string in step when the method is renamed.
        var close = Button("Closebutton", f, Ui.TopRight, new(-28, -20), new(190, 58), Ui.Ink, cards, nameof(AdCards.Closeadcard));
        Icon("Icon", close.T, "close", new(0f, 0.5f), new(18, 0), new(26, 26), Ui.Night);
        Ui.Label("Text", close.T, "CLOSE", 26, Ui.Center, new(18, 0), new(130, 50), Ui.Night, bold: true);
        cards.Closebutton = close.Go;

        var skip = Button("Skipbutton", f, Ui.TopRight, new(-28, -20), new(190, 58), Ui.Ink, cards, nameof(AdCards.Skipadvideo));
        // The word sits 14 left of centre to leave room for the arrow at the right edge; the close
        // button mirrors this with its icon on the left.
        Ui.Label("Text", skip.T, "SKIP", 26, Ui.Center, new(-14, 0), new(120, 50), Ui.Night, bold: true);
        Icon("Icon", skip.T, "arrow_right", new(1f, 0.5f), new(-20, 0), new(26, 26), Ui.Night);
        cards.Skipbutton = skip.Go;

        // ---- the picture: the turntable, or a locked level's view ----
        var picture = Ui.Box("Picture", f, Ui.Center, new(-230, -6), new(720, 500), Pictureframe, Sprite.RoundedRect(24));
        picture.RaycastTarget = false;
        var viewGo = Ui.Node("Turntablepicture", picture.Transform);
        // The inset of 8 on each side turns the 720×500 box into a 704×484 view with the box
        // showing as a border. The level picture uses the same inset, so the two views occupy the
        // same area and replace one another.
        RectTransform.Of(viewGo).Stretch(8, 8, 8, 8);
        var view = viewGo.AddComponent<RawImage>();
        // This key must equal the name the turntable gives its camera's render texture; sharing
        // the constant is what links the image to the 3D set.
        view.TextureKey = AdCardsTurntable.PictureTexture;
        view.RaycastTarget = false;
        cards.Turntablepicture = viewGo;
        // Every call creates a new 3D set outside the UI tree that survives scene loads, so this
        // layer should be built once per run. The view goes in because the set's Turntableview
        // component needs it.
        cards.Turntable = AdCardsTurntable.Build(view);
        BuildLevelPicture(cards, picture.Transform);

        // ---- the words ----
        var info = Ui.Node("Info", f);
        // In frame coordinates the picture spans x from -590 to 130 and this column from 165 to
        // 605, which keeps both inside the reference half-width of 640 with a gap of 35 between
        // them.
        RectTransform.Of(info).Place(Ui.Center, new(385, -6), new(440, 500));
        var t = info.Transform;
        cards.Kindtag = Ui.Label("Kindtag", t, "", 20, Ui.TopLeft, new(0, 0), new(440, 30), Ui.Accent, TextAnchor.MiddleLeft, bold: true);
        // The offsets form a stack measured down from the column's top: the title runs from 34 to
        // 130, the subtitle from 132 to 164, the rule is at 176 and the facts start at 192. Making
        // one taller means moving those below it.
        cards.Title = Ui.Label("Title", t, "", 38, Ui.TopLeft, new(0, -34), new(440, 96), Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        cards.Subtitle = Ui.Label("Subtitle", t, "", 22, Ui.TopLeft, new(0, -132), new(440, 32), Ui.Muted, TextAnchor.MiddleLeft);
        Ui.Box("Rule", t, Ui.TopLeft, new(0, -176), new(440, 2), Rim);
        var factsGo = Ui.Node("Facts", t);
        RectTransform.Of(factsGo).Place(Ui.TopLeft, new(0, -192), new(AdCardsFactRow.Width, AdCardsFactRow.ColumnHeight));
        // Four rows match the longest fact list, the gun's power, damage, bullets and infrared;
        // species and level subjects have two facts. A subject with a fifth fact would need
        // another row here.
        cards.Facts = new AdCardsFactRow[4];
        for (int i = 0; i < cards.Facts.Length; i++)
        {
            var row = Ui.Node("Fact" + (i + 1), factsGo.Transform);
            var heading = Ui.Label("Heading", row.Transform, "", 17, Ui.TopLeft, Vector2.Zero, new(AdCardsFactRow.Width, 22), Ui.Muted, TextAnchor.MiddleLeft, bold: true);
            var value = Ui.Label("Value", row.Transform, "", 24, Ui.TopLeft, new(0, -24), new(AdCardsFactRow.Width, 40), Ui.Ink, TextAnchor.UpperLeft);
            // No position is set on the row node here; the row object carries its index in Row
            // instead.
            cards.Facts[i] = new AdCardsFactRow { Root = row, Heading = heading, Value = value, Row = i };
        }
        var call = Ui.Box("Callbox", t, Ui.BottomLeft, new(0, 0), new(440, 50), UIColor.Hex("#E8A33D26"), Sprite.RoundedRect(14));
        cards.Call = Ui.Label("Call", call.Transform, "", 20, Ui.Center, Vector2.Zero, new(420, 46), Ui.Accent, bold: true);

        // ---- the rewarded video's progress: a ring filling over the picture's corner ----
        var progress = Ui.Box("Progress", f, Ui.Center, new(-230, -290), new(720, 56), Glass, Sprite.RoundedRect(28));
        // The bar runs from y -318 to -262 and the picture ends at -256, so it lies just below the
        // picture with a gap of 6.
        progress.RaycastTarget = false;
        Ui.Box("Ringback", progress.Transform, new(0f, 0.5f), new(10, 0), new(40, 40), UIColor.Hex("#FFFFFF26"), Sprite.Ring(6)).RaycastTarget = false;
        var ring = Ui.Box("Ring", progress.Transform, new(0f, 0.5f), new(10, 0), new(40, 40), Ui.Leaf, Sprite.Ring(6));
        // The coloured ring has the same place and size as the faint one behind it, so the part
        // not yet filled still shows as a track.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.RadialTop;
        ring.RaycastTarget = false;
        cards.Ring = ring;
        Icon("Coin", progress.Transform, "coin", new(1f, 0.5f), new(-18, 0), new(30, 30), Ui.Accent);
        cards.Rewardtext = Ui.Label("Rewardtext", progress.Transform, "", 24, new(0f, 0.5f), new(66, 0), new(560, 44), Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        cards.Progress = progress.GameObject;

        // Escape or B closes an interstitial whose countdown has run out, or skips a video; the countdown
        // pill says why an early press does nothing
        var buttons = new GameObject?[] { close.Go, skip.Go };
        frontend.PopupKeys.On(card, buttons, buttons);
        // These parts are switched off separately from the card, so turning the card on does not
        // reveal them; whoever shows it must also switch on the part it needs. The countdown pill
        // is not switched off here and therefore appears together with the card.
        close.Go.SetActive(false);
        skip.Go.SetActive(false);
        progress.GameObject.SetActive(false);
        card.SetActive(false);
    }

    /// <summary>
    /// Builds the alternative to the turntable view, for subjects that have no 3D model. It starts
    /// switched off, so the turntable picture is the one showing by default.
    /// </summary>
    private static void BuildLevelPicture(AdCards cards, Transform picture)
    {
        var go = Ui.Node("Levelpicture", picture);
        RectTransform.Of(go).Stretch(8, 8, 8, 8);
        var p = go.Transform;
        // The skies are generated once and kept, so a change of theme is only a sprite swap on
        // Levelsky. They are reached by index, so reordering the array changes which sky an index
        // gives.
        cards.Themeskies = new[]
        {
            Gradient("Valleysky", "#3F7FB8", "#8CC3E0", "#D9EFD0"),
            Gradient("Canyonsky", "#C86A3A", "#E9A25C", "#F6D9A0"),
            Gradient("Forestsky", "#04070F", "#0E1B33", "#24406A"),
            Gradient("Swampsky", "#3D4A38", "#6E7F5E", "#A9B48E"),
        };
        var sky = Ui.Backdrop("Sky", p, UIColor.White);
        sky.Sprite = cards.Themeskies[0];
        sky.RaycastTarget = false;
        cards.Levelsky = sky;
        // two rows of hills in front of the theme's sky, clipped to the picture
        go.AddComponent<RectMask>();
        Hills(p, "Farhills", 40, UIColor.Hex("#2A3A40"), 7, 60f);
        Hills(p, "Nearhills", -25, UIColor.Hex("#10171C"), 5, 25f);
        // The translucent disc comes after the hills and before the lock and number, darkening the
        // scenery behind them so that they stay readable.
        Ui.Box("Shade", p, Ui.Center, new(0, 40), new(230, 230), UIColor.Hex("#0B1016B3"), Sprite.Circle()).RaycastTarget = false;
        Icon("Lock", p, "lock", Ui.Center, new(0, 78), new(84, 84), Ui.Ink);
        cards.Levelnumber = Ui.Label("Levelnumber", p, "", 64, Ui.Center, new(0, -6), new(220, 80), Ui.Accent, bold: true);
        cards.Levelnumber.Shadow = true;
        cards.Levelpicture = go;
        go.SetActive(false);
    }

    /// <summary>
    /// Draws a row of overlapping rounded boxes whose places and heights come from arithmetic, not
    /// random draws, so the skyline is the same on every run. Count must be at least 2, since the
    /// spacing divides by count - 1.
    /// </summary>
    private static void Hills(Transform parent, string name, float baseline, Vector4 colour, int count, float seed)
    {
        var row = Ui.Node(name, parent);
        RectTransform.Of(row).Place(Ui.Bottom, new(0, baseline), new(704, 10));
        for (int i = 0; i < count; i++)
        {
            // With count 7 and seed 60 the spacing is 140 and odd hills shift by 30, giving x =
            // -420, -250, -140, 30, 140, 310, 420. The outer hills overrun the 704-wide row, and
            // the picture's mask cuts them.
            float x = -420 + i * (840f / (count - 1)) + (i % 2) * seed * 0.5f;
            // Heights run from 150 to 219: for seed 60 the first three are 210, 193 and 176.
            float h = 150 + ((i * 53 + (int)seed) % 70);
            Ui.Box("Hill", row.Transform, Ui.Center, new(x, 0), new(300, h), colour, Sprite.RoundedRect(110)).RaycastTarget = false;
        }
    }

    // ---------- the splash ----------

    private static void BuildSplash(Splashplayer splash, Transform root)
    {
        var screen = Ui.Node("Splash", root);
        RectTransform.Of(screen).Stretch();
        splash.Splashscreen = screen;
        var black = Ui.Backdrop("Black", screen.Transform, UIColor.Black);
        // Black fills the whole screen, outside the framed picture too, and takes the taps so that
        // nothing underneath reacts during the splash.
        black.RaycastTarget = true;

        var pictureGo = Ui.Node("Splashpicture", screen.Transform);
        pictureGo.AddComponent<AdCardsFrame>().Cover = false;
        // the picture's shape is kept: what lies outside it is the black around it
        pictureGo.AddComponent<RectMask>();
        var p = pictureGo.Transform;
        var sky = Ui.Backdrop("Sky", p, UIColor.White);
        sky.Sprite = Gradient("Dusk", "#141026", "#5A2E55", "#F0884A");
        sky.RaycastTarget = false;
        Ui.Box("Sun", p, Ui.Center, new(-300, -70), new(230, 230), UIColor.Hex("#FFC07AE6"), Sprite.Circle()).RaycastTarget = false;

        var far = Ui.Node("Farridge", p);
        RectTransform.Of(far).Place(Ui.Bottom, new(0, 150), new(1280, 10));
        for (int i = 0; i < 9; i++)
        {
            // Centres are at most 195 apart while a hill is 330 wide, so neighbours always
            // overlap; the near ridge does the same with 275 against 420.
            float x = -680 + i * 170 + (i % 3) * 25;
            float h = 150 + (i * 61 % 110);
            Ui.Box("Hill", far.Transform, Ui.Center, new(x, 0), new(330, h), UIColor.Hex("#3A2140"), Sprite.RoundedRect(120)).RaycastTarget = false;
        }
        var near = Ui.Node("Nearridge", p);
        RectTransform.Of(near).Place(Ui.Bottom, new(0, 60), new(1280, 10));
        for (int i = 0; i < 7; i++)
        {
            float x = -700 + i * 235 + (i % 2) * 40;
            float h = 170 + (i * 37 % 70);
            Ui.Box("Hill", near.Transform, Ui.Center, new(x, 0), new(420, h), UIColor.Hex("#150C19"), Sprite.RoundedRect(140)).RaycastTarget = false;
        }
        // The dinosaur, the reticle and ReticleTarget share this point, so changing it moves them
        // together and the sight still ends on the animal.
        var target = new Vector2(300, -130);
        Ui.Box("Dino", p, Ui.Center, target + new Vector2(0, 10), new(200, 200), UIColor.Hex("#150C19"), Sprite.Icon("dino")).RaycastTarget = false;

        var reticle = Ui.Node("Reticle", p);
        var rrt = RectTransform.Of(reticle);
        rrt.Place(Ui.Center, target, new(260, 260));
        var ring = Ui.Box("Ring", reticle.Transform, Ui.Center, Vector2.Zero, new(260, 260), Ui.Ink, Sprite.Ring(4));
        // The reticle node has no graphic of its own, so its ring, four hairs and dot are
        // collected for the splash player to handle as a set. Each hair is 96 long and centred 80
        // out, covering 32 to 128 from the middle, which leaves the centre open around the dot.
        var parts = new List<Graphic> { ring };
        foreach (var (pos, size) in new (Vector2, Vector2)[]
        {
            (new(-80, 0), new(96, 3)), (new(80, 0), new(96, 3)), (new(0, -80), new(3, 96)), (new(0, 80), new(3, 96)),
        })
            parts.Add(Ui.Box("Hair", reticle.Transform, Ui.Center, pos, size, Ui.Ink));
        parts.Add(Ui.Box("Dot", reticle.Transform, Ui.Center, Vector2.Zero, new(10, 10), UIColor.Hex("#FF5A3C"), Sprite.Circle()));
        foreach (var g in parts) g.RaycastTarget = false;
        splash.Reticle = rrt;
        splash.ReticleTarget = target;
        splash.ReticleParts = parts.ToArray();

        splash.Title = Ui.Label("Title", p, "DINOSCOPE", 112, Ui.Center, new(0, 170), new(1100, 150), Ui.Accent, bold: true);
        splash.Title.Shadow = true;
        splash.Title.ShadowOffset = new(3f, -3f);
        splash.Subtitle = Ui.Label("Subtitle", p, "a hunter's lens", 32, Ui.Center, new(0, 80), new(900, 50), Ui.Ink);

        // Created last inside the picture so that it covers the scene and the titles; the area
        // outside the picture is black already.
        var fade = Ui.Backdrop("Fade", p, UIColor.Black);
        fade.RaycastTarget = false;
        splash.Fade = fade;

        // The sound object hangs under the splash screen, so it is switched off along with it.
        var audio = new GameObject("Splashroar", screen.Transform);
        splash.Roar = audio.AddComponent<AudioSource>();
        splash.Roar.Volume = 0.8f;
        screen.SetActive(false);
    }

    // ---------- pieces ----------

    private static (GameObject Go, Transform T) Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector4 colour, object target, string operation)
    {
        // The corner radius of 29 is half the 58 height both callers pass, which gives fully round
        // ends; a different height needs a different radius.
        var img = Ui.Box(name, parent, anchor, pos, size, colour, Sprite.RoundedRect(29));
        var b = img.GameObject.AddComponent<Engine.UI.Button>();
        b.TargetGraphic = img;
        b.OnClick.Bind(target, operation);
        return (img.GameObject, img.Transform);
    }

    /// <summary>
    /// Icons ignore raycasts, so a tap on one that lies on a button reaches the button.
    /// </summary>
    private static Image Icon(string name, Transform parent, string icon, Vector2 anchor, Vector2 pos, Vector2 size, Vector4 colour)
    {
        var img = Ui.Box(name, parent, anchor, pos, size, colour, Sprite.Icon(icon));
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A vertical three-stop gradient, top to bottom, drawn stretched.</summary>
    private static Sprite Gradient(string name, string top, string middle, string bottom)
    {
        const int h = 96;
        var a = UIColor.Hex(top);
        var b = UIColor.Hex(middle);
        var c = UIColor.Hex(bottom);
        var px = new byte[2 * h * 4];
        for (int y = 0; y < h; y++)
        {
            // The float divisor avoids integer division and makes t run from exactly 0 in the
            // first row to 1 in the last. Row 47 gives 0.495 and row 48 gives 0.505, so the middle
            // colour falls between those two rows.
            float t = y / (h - 1f);
            var col = t < 0.5f ? Vector4.Lerp(a, b, t / 0.5f) : Vector4.Lerp(b, c, (t - 0.5f) / 0.5f);
            for (int x = 0; x < 2; x++)
            {
                // Pixels are stored row by row at four bytes each, in the order red, green, blue,
                // alpha: y = 1, x = 1 starts at byte 12.
                int i = (y * 2 + x) * 4;
                // The cast drops the fraction, so 127.5 becomes 127; components are expected to
                // lie between 0 and 1.
                px[i] = (byte)(col.X * 255f);
                px[i + 1] = (byte)(col.Y * 255f);
                px[i + 2] = (byte)(col.Z * 255f);
                px[i + 3] = (byte)(col.W * 255f);
            }
        }
        var s = new Sprite(name);
        s.SetPixels(2, h, px);
        return s;
    }
}
