/*
 * Builds the weapon shop as two object trees: a UI page under the given parent, and a 3D set
 * placed far off, whose own camera draws the rifles into a texture the page shows. `Build` makes
 * the UI first and hangs the parts that change later on `Upgradepage`; `FillCatalogue` and
 * `BuildSet` then add data and models, both in the order of `GunCatalogue.All`, so one index means
 * the same gun throughout. The order inside `Build` matters, because several helpers read page
 * fields that earlier steps set. At run time `Turntableview` fits the texture to its place on
 * screen and `Handbounce` moves the guide's hands.
 */
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>
/// Builds the weapon page: the turntable set seen by its own camera into a picture on the page, the
/// gun's name and stats, price, balance, buy and play buttons, the browse arrows and the level-3 guide.
/// Laid out on the 1280x720 reference of an expanding canvas, so it fits any screen shape.
/// </summary>
public static class WeaponPageBuilder
{
    /// <summary>
    /// Used twice, as the key the page's `RawImage` looks up and as the name of the camera's
    /// `RenderTexture`. The two must stay equal, or the picture has nothing to show.
    /// </summary>
    public const string TurntableTexture = "Upgradecam";

    /// <summary>Far from anything else the menu might show, so the set's camera sees only the set.</summary>
    private static readonly Vector3 SetPosition = new(0f, 500f, 0f);

    private static readonly Vector4 Frame = UIColor.Hex("#0B1016");
    private static readonly Vector4 Backdrop = UIColor.Hex("#151D25");
    private static readonly Vector4 Row = UIColor.Hex("#26313CCC");
    private static readonly Vector4 Sniper = UIColor.Hex("#7FC8E8");
    private static readonly Vector4 SetAmbient = Colors.Rgb(0.45f, 0.48f, 0.55f);
    private static readonly Vector4 KeyLightColor = Colors.Rgb(1f, 0.96f, 0.88f);
    /// <summary>From above, behind the camera's left shoulder, so the side of the rifle turned to the player is lit.</summary>
    private static readonly Vector3 KeyLightDirection = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));

    /// <summary>The page under <paramref name="pageParent"/> (a canvas, or a node stretched over one), switched off until shown.</summary>
    public static Upgradepage Build(Transform pageParent)
    {
        var root = Ui.Node("Upgradepage", pageParent);
        RectTransform.Of(root).Stretch();
        // The slide clips move the child named "Content" while the animator and the page script
        // stay on the root, so a rename here must be matched in `SlideController`. Whatever should
        // slide with the page belongs under this node rather than under the root.
        var content = Ui.Node("Content", root.Transform);
        RectTransform.Of(content).Stretch();
        var c = content.Transform;
        var page = root.AddComponent<Upgradepage>();
        page.Setanim = root.AddComponent<Animator>();
        page.Setanim.Controller = SlideController();
        page.Colorvalue = Backdrop;

        var bg = Ui.Backdrop("Upgradebg", c, Backdrop);
        bg.RaycastTarget = true; // nothing behind the page takes a tap
        Ui.Label("Title", c, "WEAPONS", 46, Ui.Top, new(0, -26), new(600, 64), Ui.Accent, bold: true);
        // which level PLAY starts, under the title and clear of the corner buttons
        page.Leveltext = Ui.Label("Leveltext", c, "", 24, Ui.Top, new(0, -92), new(1100, 34), Ui.Ink, bold: true);

        var back = MakeButton("Backbutton", c, Ui.TopLeft, new(28, -28), new(170, 62), Row, page, nameof(Upgradepage.Backbuttonclicked));
        Icon("Icon", back.Transform, "back", new(0f, 0.5f), new(20, 0), new(30, 30), Ui.Ink);
        Ui.Label("Text", back.Transform, "BACK", 28, Ui.Center, new(16, 0), new(110, 50), Ui.Ink, bold: true);

        var coins = Ui.Box("Coins", c, Ui.TopRight, new(-28, -28), new(250, 62), Row, Sprite.RoundedRect(18));
        Icon("Coinicon", coins.Transform, "coin", new(0f, 0.5f), new(16, 0), new(34, 34), Ui.Accent);
        page.Availablecahtext = Ui.Label("Availablecahtext", coins.Transform, "0", 32, new(1f, 0.5f), new(-18, 0), new(180, 50), Ui.Ink, TextAnchor.MiddleRight, bold: true);

        // ---- the turntable picture with the name and the arrows ----
        var frame = Ui.Box("Viewframe", c, Ui.Center, new(-170, -2), new(800, 470), Frame, Sprite.RoundedRect(22));
        var viewGo = Ui.Node("Turntableview", frame.Transform);
        // Leaves a 6-unit rim of the frame round the picture: the 800x470 frame gives a view of
        // 788x458.
        RectTransform.Of(viewGo).Stretch(6, 6, 6, 6);
        var view = viewGo.AddComponent<RawImage>();
        view.TextureKey = TurntableTexture;
        view.RaycastTarget = false;
        page.Gunnametext = Ui.Label("Gunnametext", frame.Transform, "", 36, Ui.Top, new(0, -18), new(700, 50), Ui.Ink, bold: true);
        page.Gunclasstext = Ui.Label("Gunclasstext", frame.Transform, "", 22, Ui.Top, new(0, -64), new(700, 32), Ui.Muted);
        // The arrows are stored on the page here because `Guide` copies both references further
        // down; building the guide earlier would hand it nulls.
        page.Previousbutton = Arrow("Previousbutton", frame.Transform, "arrow_left", new(0f, 0.5f), new(20, 0), page, nameof(Upgradepage.Prevbuttonclicked));
        page.Nextbutton = Arrow("Nextbutton", frame.Transform, "arrow_right", new(1f, 0.5f), new(-20, 0), page, nameof(Upgradepage.Nextbuttonclicked));
        var infrared = Ui.Box("Infraredtextobj", frame.Transform, Ui.Bottom, new(0, 18), new(560, 44), UIColor.Hex("#3A1F4ACC"), Sprite.RoundedRect(14));
        Ui.Label("Text", infrared.Transform, "INFRARED LEVEL  ·  SNIPER RIFLES ONLY", 22, Ui.Center, Vector2.Zero, new(540, 40), Sniper, bold: true);
        page.Infraredtextobj = infrared.GameObject;
        // Takes the very same place and size as the infrared notice above, so the two would cover
        // each other if both were active.
        var lens = Ui.Box("Lenstextobj", frame.Transform, Ui.Bottom, new(0, 18), new(560, 44), UIColor.Hex("#1F3A4ACC"), Sprite.RoundedRect(14));
        Ui.Label("Text", lens.Transform, "ORGAN HUNT  ·  " + HuntNeeds.LensNotice, 22, Ui.Center, Vector2.Zero, new(540, 40), Sniper, bold: true);
        lens.GameObject.SetActive(false);
        page.Lenstextobj = lens.GameObject;
        // the rifle shown cannot win this level: said over its picture, under its name
        var unfit = Ui.Box("Unfitobj", frame.Transform, Ui.Top, new(0, -104), new(600, 40), UIColor.Hex("#6E1F1AE6"), Sprite.RoundedRect(14));
        unfit.RaycastTarget = false;
        page.Unfittext = Ui.Label("Text", unfit.Transform, "", 20, Ui.Center, Vector2.Zero, new(580, 36), Ui.Ink, bold: true);
        unfit.GameObject.SetActive(false);
        page.Unfitobj = unfit.GameObject;

        // ---- stats ----
        var stats = Ui.Box("Statspanel", c, Ui.Center, new(420, 48), new(340, 360), Frame, Sprite.RoundedRect(22));
        Ui.Label("Statstitle", stats.Transform, "STATS", 26, Ui.Top, new(0, -16), new(300, 40), Ui.Muted, bold: true);
        // The last argument is the row's place from the top, counted from 0, and what comes back
        // is the text that holds the value, not the row itself.
        page.Assignpower = StatRow(stats.Transform, "Power", "POWER", 0);
        page.Assigndamage = StatRow(stats.Transform, "Damage", "DAMAGE", 1);
        page.Assignbullets = StatRow(stats.Transform, "Bullets", "BULLETS", 2);
        page.Assinginfraredstatus = StatRow(stats.Transform, "Infrared", "INFRARED", 3);

        // ---- buy and play share a place: exactly one is shown ----
        var buy = MakeButton("Buytbutton", c, Ui.Center, new(420, -190), new(340, 92), Ui.Accent, page, nameof(Upgradepage.Purchasegunnow));
        Ui.Label("Text", buy.Transform, "BUY", 34, new(0f, 0.5f), new(28, 0), new(110, 60), Ui.Night, TextAnchor.MiddleLeft, bold: true);
        Icon("Coinicon", buy.Transform, "coin", new(1f, 0.5f), new(-150, 0), new(34, 34), Ui.Night);
        page._Pricetext = Ui.Label("_Pricetext", buy.Transform, "", 34, new(1f, 0.5f), new(-24, 0), new(120, 60), Ui.Night, TextAnchor.MiddleRight, bold: true);
        // Kept as a `GameObject`, like the play and need buttons, so the page can switch the whole
        // button. The three share the position (420, -190) and the size 340x92; move one and the
        // others must follow, as must the guide's hands beneath them.
        page.Buytbutton = buy;
        var play = MakeButton("Playbutton", c, Ui.Center, new(420, -190), new(340, 92), Ui.Leaf, page, nameof(Upgradepage.Playbuttonclicked));
        Icon("Icon", play.Transform, "play", Ui.Center, new(-70, 0), new(36, 36), Ui.Night);
        Ui.Label("Text", play.Transform, "PLAY", 38, Ui.Center, new(20, 0), new(160, 60), Ui.Night, bold: true);
        page.Playbutton = play;
        // an owned rifle the level cannot be won with: the need in PLAY's place, and a press shows one that fits
        var need = MakeButton("Needbutton", c, Ui.Center, new(420, -190), new(340, 92), UIColor.Hex("#8A3A2E"), page, nameof(Upgradepage.Showfittingrifle));
        page.Needtext = Ui.Label("Text", need.Transform, "", 22, Ui.Center, new(0, 14), new(320, 34), Ui.Ink, bold: true);
        Ui.Label("Subtext", need.Transform, "SHOW A RIFLE THAT CAN", 17, Ui.Center, new(0, -20), new(320, 28), UIColor.Hex("#FFD9CC"), bold: true);
        need.SetActive(false);
        page.Needbutton = need;

        // Has to run before the next statement: `Shortofcoins` also sets
        // `page.Watchvideobuttonobj`, which is dereferenced there without a null check.
        page.Shortofcoinsobj = Shortofcoins(c, page);
        frontend.PageDefault.On(page.GameObject, play.GetComponent<Button>(), need.GetComponent<Button>(),
            page.Watchvideobuttonobj!.GetComponent<Button>(), buy.GetComponent<Button>());

        page._Manualpurchaseref = Guide(c, page);
        page.Purchaseconfirmpopup = Confirmation(c, page);

        // ---- the moment between play and the loading screen ----
        var loading = Ui.Backdrop("Loadingset", c, UIColor.Hex("#0B1016F2"));
        // The backdrop takes the taps while it is up, so a second press cannot reach PLAY or the
        // arrows underneath.
        loading.RaycastTarget = true;
        Ui.Label("Title", loading.Transform, "LOADING", 40, Ui.Center, new(0, 30), new(600, 60), Ui.Accent, bold: true);
        page.Loadingtext = Ui.Label("Loadingtext", loading.Transform, "", 24, Ui.Center, new(0, -30), new(900, 60), Ui.Muted);
        loading.GameObject.SetActive(false);
        page.Loadingset = loading.GameObject;
        page.Randomloadingtexts = HudBuilder.LoadingHints;

        FillCatalogue(page);
        // Comes after the UI because it searches the page for the `RawImage` that its camera's
        // picture is sized to.
        BuildSet(page);
        return page;
    }

    /// <summary>Prices, display stats and theme scenes, from the gun and level catalogues.</summary>
    private static void FillCatalogue(Upgradepage page)
    {
        var guns = GunCatalogue.All;
        // Prices, stats and the holders that `BuildSet` adds to `Allguns` are parallel lists:
        // entry i of each belongs to `guns[i]`. Skipping or reordering a gun in one loop would
        // show one rifle with another's price.
        page.Bikescosts = new int[guns.Count];
        page.UpgradeWeapons = new Upgradepage.Weapons[guns.Count];
        for (int i = 0; i < guns.Count; i++)
        {
            page.Bikescosts[i] = guns[i].Price;
            var shown = guns[i].Shown;
            page.UpgradeWeapons[i] = new Upgradepage.Weapons
            {
                Powervalue = shown.Powervalue,
                Damage = shown.Damage,
                Bullets = shown.Bullets,
                Weaponinfrared = shown.Infrared ? Upgradepage.Weapons.Infrared.ENABLE : Upgradepage.Weapons.Infrared.DISABLE,
            };
        }
        var levels = LevelCatalogue.Shipped;
        // A copy, so that a write to the page's array cannot change the shared level catalogue. A
        // shallow clone is enough, since the elements are plain ints.
        page.Themenumbers = (int[])levels.Themes.Clone();
    }

    // ---------- the 3D set ----------

    private static void BuildSet(Upgradepage page)
    {
        // Made without a parent, so it is no child of the page and does not follow when the page
        // is switched or slid. The page gets it as `Menuset` and has to switch it separately.
        var set = new GameObject("Menuset");
        set.Transform.Position = SetPosition;

        // the set brings its own light, so the rifle looks the same whichever world was played last
        var env = RenderScene.Of(set.World).Environment;
        // The environment belongs to the world the set stands in, not to the set, so fog and
        // ambient light change for whatever else is drawn from that world too.
        env.Fog = false;
        env.AmbientLight = SetAmbient;
        var keyGo = new GameObject("Keylight", set.Transform);
        // A directional light shines along its rotation and its position plays no part, so the key
        // light needs no placing within the set.
        keyGo.Transform.Rotation = MathX.LookRotation(KeyLightDirection);
        var key = keyGo.AddComponent<Light>();
        key.Type = LightType.Directional;
        key.Color = KeyLightColor;

        var camGo = new GameObject("Upgradecam", set.Transform);
        camGo.Transform.LocalPosition = new Vector3(0f, 0.27f, -2.1f);
        // The tilt aims the camera at the gun: over the 2.1 units to the set's origin a 7.5 degree
        // slope drops 2.1 * tan(7.5°), about 0.28, which cancels the camera's height of 0.27.
        // Change height or distance and the angle has to change with it.
        camGo.Transform.LocalRotation = MathX.Euler(7.5f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 27f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 20f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Colors.Rgb(0.11f, 0.14f, 0.18f);
        // drawn before the screen so the page can show it; sized to the picture by the view
        cam.TargetTexture = new RenderTexture(794, 494, TurntableTexture);
        cam.Depth = -5;
        // The 794x494 given to the texture above is just a starting size; this behaviour replaces
        // it once the set is active and the view has a size on screen.
        var fit = camGo.AddComponent<Turntableview>();
        fit.Camera = cam;
        // Finds the view by type, not by name. The turntable picture is the one `RawImage` this
        // builder puts on the page; adding another could make the search return the wrong one.
        fit.View = page.GetComponentInChildren<RawImage>(true);

        var stand = new GameObject("Turntable", set.Transform);
        stand.Transform.LocalPosition = new Vector3(0f, -0.15f, 0f);
        var r = stand.AddComponent<MeshRenderer>();
        r.Mesh = PlatformMesh();
        r.SharedMaterial = GunFactory.GunMaterial;

        var turn = new GameObject("Gunanim", set.Transform);
        // The turn clips address this child by the name "Spin". The guns hang below it and turn
        // together, while the platform is a sibling outside it and stays still.
        var spin = new GameObject("Spin", turn.Transform);
        page.Gunanim = turn.AddComponent<Animator>();
        page.Gunanim.Controller = TurntableController();
        page.Allweapons = spin;

        var guns = GunCatalogue.All;
        for (int i = 0; i < guns.Count; i++)
        {
            // Three nested transforms keep the jobs apart: "Spin" is animated, the holder sets the
            // side-on angle, and the model inside is shifted to its centre. Putting the angle on
            // "Spin" itself would be overwritten by the clip.
            var holder = new GameObject("Gun" + i, spin.Transform);
            // side on, muzzle to the right
            holder.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
            var model = GunModels.Build(guns[i], holder.Transform, GunFactory.GunMaterial);
            // Hands and muzzle come with the built model; they are switched off so the rifle
            // stands alone on the turntable.
            model.Hands.SetActive(false);
            model.Muzzle.SetActive(false);
            var body = model.Body.GetComponent<MeshRenderer>();
            if (body?.Mesh != null)
            {
                // turn about the gun's middle, whatever its length
                var centre = body.Mesh.Bounds.Center;
                // Moves the model back by its mesh centre, which puts that point on the spin axis:
                // a centre of (0, 0, 0.3) gives an offset of (0, 0, -0.3). Without a mesh the
                // model keeps its own origin.
                model.Model.Transform.LocalPosition = -centre;
            }
            // Every gun starts hidden, since they all occupy the same spot; the page shows one by
            // switching on its entry in `Allguns`.
            holder.SetActive(false);
            page.Allguns.Add(holder);
        }
        page.Menuset = set;
        page.Upgradecam = camGo;
        // The camera is switched off on its own as well as through its parent, so turning the set
        // on is not enough to render: the page must also activate `Upgradecam`.
        cam.GameObject.SetActive(false);
        set.SetActive(false);
    }

    /// <summary>
    /// Two discs in one mesh. The second is 0.02 wider in radius and centred 0.015 lower, so it
    /// shows as a coloured edge round the dark plate. The builder's `Color` applies to what is
    /// added after it is set, hence the change between the two cylinders.
    /// </summary>
    private static Mesh PlatformMesh()
    {
        var b = new MeshBuilder { Color = Colors.Rgb(0.22f, 0.26f, 0.31f) };
        b.Cylinder(new Vector3(0f, -0.03f, 0f), 0.62f, 0.03f, 36);
        b.Color = Colors.Rgb(0.85f, 0.58f, 0.22f);
        b.Cylinder(new Vector3(0f, -0.045f, 0f), 0.64f, 0.015f, 36);
        return b.ToMesh("Turntable");
    }

    /// <summary>A slow endless turn, and one quick full turn ("Rotateonce") at every browse.</summary>
    private static AnimatorController TurntableController()
    {
        var c = new AnimatorController("Gunanim");
        c.AddTrigger(Upgradepage.RotateonceTrigger);
        // Key times are fractions of the clip, so a full turn in 18 seconds is 20 degrees a
        // second. The quarter keys fix the direction: 0 and 360 degrees are the same orientation,
        // and a blend between those two alone could show no turn at all.
        var slow = new AnimationClip("Turn", 18f, loop: true);
        slow.Bone("Spin").Rot(0f, 0f, 0f, 0f).Rot(0.25f, 0f, 90f, 0f).Rot(0.5f, 0f, 180f, 0f).Rot(0.75f, 0f, 270f, 0f).Rot(1f, 0f, 360f, 0f);
        // Its first quarter turn takes 0.12 * 0.8 s, about 0.1 s, and its last 0.45 * 0.8 s = 0.36
        // s, so the speed falls from roughly 940 to 250 degrees a second.
        var once = new AnimationClip("Rotateonce", 0.8f);
        // fast out of the old gun, slowing into the new one
        once.Bone("Spin").Rot(0f, 0f, 0f, 0f).Rot(0.12f, 0f, 90f, 0f).Rot(0.3f, 0f, 180f, 0f).Rot(0.55f, 0f, 270f, 0f).Rot(1f, 0f, 360f, 0f);
        var turn = c.AddState("Turn", slow);
        var flip = c.AddState("Rotateonce", once);
        c.DefaultState = turn;
        // `CanTransitionToSelf` lets a second browse during the quick turn start it again;
        // otherwise that press would get no turn of its own.
        c.AddAnyStateTransition(flip, 0.05f).WhenTrigger(Upgradepage.RotateonceTrigger).CanTransitionToSelf = true;
        // Goes back when the quick turn has played out. It ends at 360 degrees and the slow turn
        // begins at 0, the same pose, so no blend time is needed to hide the change.
        flip.AddTransition(turn, 0f).AfterExitTime(1f);
        return c;
    }

    /// <summary>"Setin" slides the page in from the right, "Setout" out to the left.</summary>
    private static AnimatorController SlideController()
    {
        var c = new AnimatorController("Upgradepage");
        c.AddTrigger(Upgradepage.SetinTrigger).AddTrigger(Upgradepage.SetoutTrigger);
        var inClip = new AnimationClip("In", 0.35f);
        // Comes in fast and settles: 1540 of the 1600 units pass in the first 0.6 * 0.35 = 0.21 s,
        // the last 60 in the remaining 0.14 s. The start lies beyond the 1280-unit reference
        // width, so the page begins out of sight.
        inClip.Bone("Content").Pos(0f, 1600f, 0f, 0f).Pos(0.6f, 60f, 0f, 0f).Pos(1f, 0f, 0f, 0f).Smooth();
        var outClip = new AnimationClip("Out", 0.35f);
        outClip.Bone("Content").Pos(0f, 0f, 0f, 0f).Pos(1f, -1600f, 0f, 0f).Smooth();
        var shown = c.AddState("In", inClip);
        var hidden = c.AddState("Out", outClip);
        // With "Out" as the default the content ends up off to the left until `SetinTrigger`
        // fires, so showing the page takes that trigger as well as an active root.
        c.DefaultState = hidden;
        // Both transitions start from any state and without a blend, so a page asked back while
        // sliding out jumps to the right-hand start of "In" rather than reversing from where it
        // is.
        c.AddAnyStateTransition(shown, 0f).WhenTrigger(Upgradepage.SetinTrigger);
        c.AddAnyStateTransition(hidden, 0f).WhenTrigger(Upgradepage.SetoutTrigger);
        return c;
    }

    // ---------- the level-3 guide ----------

    private static Manualpurchaseupgrade Guide(Transform c, Upgradepage page)
    {
        // The guide shares the page's arrows instead of having its own, so whatever it does to
        // them affects the page's browsing. Its video button is bound to the guide, unlike the one
        // in `Shortofcoins`, which calls the page.
        var go = Ui.Node("Manualpurchaseupgrade", c);
        RectTransform.Of(go).Stretch();
        var guide = go.AddComponent<Manualpurchaseupgrade>();
        guide.Nextbutton = page.Nextbutton;
        guide.Previousbutton = page.Previousbutton;

        // Fits the strip below the picture: the view frame ends at -2 - 235 = -237, this panel
        // spans -252 to -348, and the 720-unit reference ends at -360. A taller panel would touch
        // one or the other.
        var panel = Ui.Box("Guidepanel", go.Transform, Ui.Center, new(-170, -300), new(800, 96), UIColor.Hex("#2A2112F2"), Sprite.RoundedRect(20));
        Ui.Label("Guidetitle", panel.Transform, "YOUR FIRST SNIPER RIFLE", 24, Ui.TopLeft, new(24, -10), new(460, 34), Ui.Accent, TextAnchor.MiddleLeft, bold: true);
        Ui.Label("Guidetext", panel.Transform, "Lung shots need reach and power. Buy this rifle to hunt level 3.", 19,
            Ui.TopLeft, new(24, -44), new(500, 44), Ui.Ink, TextAnchor.UpperLeft);

        var video = MakeButton("Watchvideobutton", panel.Transform, new(1f, 0.5f), new(-14, 0), new(250, 70), Ui.Leaf, guide, nameof(Manualpurchaseupgrade.Watchvideobutton));
        Icon("Icon", video.Transform, "video", new(0f, 0.5f), new(14, 0), new(36, 36), Ui.Night);
        // The amount is read from `Videoreward`, so the label follows when that value changes.
        Ui.Label("Text", video.Transform, "WATCH VIDEO\n" + CoinText.Gain(Manualpurchaseupgrade.Videoreward) + " COINS", 20, Ui.Center, new(22, 0), new(190, 64), Ui.Night, bold: true);
        guide.Watchvideobuttonobj = video;

        // pointing hands: at the buy button, then at play once the rifle is bought
        var toBuy = Hand("Handbuy", go.Transform, "BUY IT", Ui.Accent);
        var toPlay = Hand("Handplay", go.Transform, "NOW PLAY", Ui.Leaf);
        // The order carries meaning: index 0 points at BUY and index 1 at PLAY. Both hands lie in
        // the same place, because the two buttons do, so one at a time should be active.
        guide.Handbuttons = new GameObject?[] { toBuy, toPlay };
        go.SetActive(false);
        return guide;
    }

    // ---------- short of coins for every rifle the level takes ----------

    /// <summary>Where the level-3 guide sits (the two never show together): replays pay, and so does a video.</summary>
    private static GameObject Shortofcoins(Transform c, Upgradepage page)
    {
        var panel = Ui.Box("Shortofcoinsobj", c, Ui.Center, new(-170, -300), new(800, 96), UIColor.Hex("#1D2A33F2"), Sprite.RoundedRect(20));
        Ui.Label("Title", panel.Transform, "SHORT OF COINS?", 24, Ui.TopLeft, new(24, -10), new(460, 34), Ui.Accent, TextAnchor.MiddleLeft, bold: true);
        Ui.Label("Text", panel.Transform, "Replay an earlier level for its reward, or watch a video.", 19,
            Ui.TopLeft, new(24, -44), new(500, 44), Ui.Ink, TextAnchor.UpperLeft);
        var video = MakeButton("Watchvideobutton", panel.Transform, new(1f, 0.5f), new(-14, 0), new(250, 70), Ui.Leaf, page, nameof(Upgradepage.Watchvideoforcoins));
        Icon("Icon", video.Transform, "video", new(0f, 0.5f), new(14, 0), new(36, 36), Ui.Night);
        Ui.Label("Text", video.Transform, "WATCH VIDEO\n" + CoinText.Gain(Upgradepage.Videocoins) + " COINS", 20, Ui.Center, new(22, 0), new(190, 64), Ui.Night, bold: true);
        // `Build` reads this field straight after the call to give the button to `PageDefault.On`.
        page.Watchvideobuttonobj = video;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // ---------- the question before a dear purchase ----------

    private static Purchaseconfirm Confirmation(Transform c, Upgradepage page)
    {
        var root = PopupKit.Root(Purchaseconfirm.Tracename, c);
        var ask = root.AddComponent<Purchaseconfirm>();
        // The popup holds the page so that its answer can be carried back; its two buttons are
        // bound to the popup's own methods, not to the page's.
        ask.Page = page;
        var panel = PopupKit.Panel("Panel", root.Transform, new(640, 340));
        var p = panel.Transform;
        PopupKit.Badge(p, new(0, 170), 92, "coin", 0.56f);
        Ui.Label("Title", p, "BUY THIS RIFLE?", 36, Ui.Center, new(0, 82), new(580, 50), Ui.Accent, bold: true);
        // Left empty here, as the question depends on the rifle being bought and has to be filled
        // in before the popup is shown.
        ask.Questiontext = Ui.Label("Questiontext", p, "", 24, Ui.Center, new(0, 18), new(560, 70), Ui.Ink);
        var cancel = PopupKit.Button("Cancelbutton", p, new(-135, -100), new(230, 76), RewardPopups.Quiet, ask, nameof(Purchaseconfirm.Cancelpurchase));
        Ui.Label("Text", cancel.Transform, "CANCEL", 28, Ui.Center, Vector2.Zero, new(220, 60), Ui.Ink, bold: true);
        var buy = PopupKit.Button("Buybutton", p, new(135, -100), new(230, 76), Ui.Accent, ask, nameof(Purchaseconfirm.Confirmpurchase));
        Ui.Label("Text", buy.Transform, "BUY", 30, Ui.Center, Vector2.Zero, new(220, 60), Ui.Night, bold: true);
        ask.Buybutton = buy.GetComponent<Button>();
        frontend.PopupKeys.On(root, new[] { buy }, new[] { cancel });
        root.SetActive(false);
        return ask;
    }

    /// <summary>
    /// Makes one hidden pointing hand with its caption. It spans -251 to -321, which starts 15
    /// units below the buttons' lower edge at -236. `Place` must come before `Handbounce` is added,
    /// because that behaviour takes the position it finds in `Awake` as its resting point.
    /// </summary>
    private static GameObject Hand(string name, Transform parent, string text, Vector4 colour)
    {
        // under the buy and play buttons, pointing up: above them is the stats panel, only 12 units away
        var hand = Ui.Node(name, parent);
        RectTransform.Of(hand).Place(Ui.Center, new(420, -286), new(220, 70));
        var icon = Icon("Icon", hand.Transform, "arrow_up", Ui.Top, new(0, 0), new(42, 42), colour);
        icon.RaycastTarget = false;
        var label = Ui.Label("Text", hand.Transform, text, 22, Ui.Bottom, new(0, 0), new(220, 28), colour, bold: true);
        label.Shadow = true;
        hand.AddComponent<Handbounce>();
        hand.SetActive(false);
        return hand;
    }

    // ---------- pieces ----------

    private static Text StatRow(Transform panel, string name, string title, int row)
    {
        // Rows are 58 high and start 70 apart, leaving 12 between them. Row 3 begins at -280 and
        // ends at -338 inside the 360-high panel; a fifth would begin at -350 and run out of it,
        // so adding a stat means a taller panel or a smaller step.
        var box = Ui.Box(name + "row", panel, Ui.Top, new(0, -70 - row * 70), new(300, 58), Row, Sprite.RoundedRect(14));
        Ui.Label("Title", box.Transform, title, 22, new(0f, 0.5f), new(16, 0), new(150, 40), Ui.Muted, TextAnchor.MiddleLeft, bold: true);
        return Ui.Label("Assign" + name.ToLowerInvariant(), box.Transform, "", 28, new(1f, 0.5f), new(-16, 0), new(130, 44), Ui.Ink, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// The click is bound by method name, as a string looked up on `target`. Callers pass
    /// `nameof(...)`, so a rename is caught by the compiler; a literal string would lose that, and
    /// `target` must be the object that has the method.
    /// </summary>
    private static GameObject MakeButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector4 colour, object target, string operation)
    {
        var img = Ui.Box(name, parent, anchor, pos, size, colour, Sprite.RoundedRect(20));
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.Bind(target, operation);
        return img.GameObject;
    }

    /// <summary>
    /// Differs from `MakeButton` in that the icon is itself the button's graphic, with no box
    /// behind it, and in returning the `Image`, the type in which the page and the guide keep their
    /// arrows.
    /// </summary>
    private static Image Arrow(string name, Transform parent, string icon, Vector2 anchor, Vector2 pos, object target, string operation)
    {
        var img = Ui.Box(name, parent, anchor, pos, new(76, 76), Ui.Ink, Sprite.Icon(icon));
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.Bind(target, operation);
        return img;
    }

    private static Image Icon(string name, Transform parent, string icon, Vector2 anchor, Vector2 pos, Vector2 size, Vector4 colour)
    {
        var img = Ui.Box(name, parent, anchor, pos, size, colour, Sprite.Icon(icon));
        // Icons lie on top of buttons; were they raycast targets, they could take a tap meant for
        // the button below.
        img.RaycastTarget = false;
        return img;
    }
}

/// <summary>Keeps the turntable picture as sharp as the place it is shown in.</summary>
public sealed class Turntableview : Behaviour
{
    public Camera? Camera;
    public RawImage? View;

    public override void LateUpdate()
    {
        var rt = Camera?.TargetTexture;
        // A missing camera, texture or view means there is nothing to fit, so the frame is skipped
        // and the texture keeps its last size.
        if (rt == null) return;
        if (View == null) return;
        var size = View.RectTransform.ScreenSize;
        // Rounds to whole pixels and keeps each side within 64 to 2048: 799.6 becomes 800, a view
        // not yet laid out at 0 becomes 64, and 3000 becomes 2048. The lower bound keeps the
        // texture from ever being asked for a zero size. The sides are limited separately, so
        // beyond a limit the shape no longer matches the view.
        int w = Math.Clamp((int)MathF.Round(size.X), 64, 2048), h = Math.Clamp((int)MathF.Round(size.Y), 64, 2048);
        rt.Resize(w, h);
    }
}

/// <summary>The guide's pointing hand nods toward what it points at.</summary>
public sealed class Handbounce : Behaviour
{
    private RectTransform? _rt;
    /// <summary>
    /// The position the hand was placed at. `Update` adds the bounce to this fixed point rather
    /// than to the current position, so the movement cannot add up and drift.
    /// </summary>
    private Vector2 _rest;

    public override void Awake()
    {
        _rt = RectTransform.Of(GameObject);
        _rest = _rt.AnchoredPosition;
    }

    public override void Update()
    {
        // Unscaled time keeps the hand moving even when the game's time scale is zero.
        float t = Engine.Timing.GameTime.UnscaledTime;
        // The absolute value makes the sine bounce upward from rest and never below it, by up to 8
        // units. One bounce lasts pi / 4, about 0.79 s, with the top at 0.39 s.
        _rt!.AnchoredPosition = _rest + new Vector2(0f, 8f * MathF.Abs(MathF.Sin(t * 4f)));
    }
}
