/*
 * Builds the menu scene's whole object tree in code: canvas, backdrop, pages, overlays, audio and
 * keyboard focus. Build creates the pages first, then fills in the references they hold to one
 * another, and then lets BuildMainMenu, BuildMissions and BuildSettings put the widgets into the
 * sliding content that Page returned. Widgets are tied to their page in two ways: buttons bind to
 * page methods by name, and labels, images and objects are stored in the page's fields for it to
 * change later. Order of creation matters, because a later sibling is drawn over an earlier one.
 * Fadeoverlay is the one piece here with per-frame behaviour, and it restarts whenever its object
 * is switched on.
 */
using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.content;

/// <summary>
/// The "Menu" scene: the main menu, mission selection, the weapon page and settings over one shared
/// background, with the fade overlay, the loading overlay, the two music loops and the click sound.
/// Laid out on the 1280×720 reference and expanded, so every page stays whole on any aspect.
/// </summary>
public static class MenuScene
{
    public static readonly Vector4 Card = UIColor.Hex("#1D2A33");
    public static readonly Vector4 Lockedcard = UIColor.Hex("#171C22");
    public static readonly Vector4 Infrared = UIColor.Hex("#C2452D");
    /// <summary>
    /// Shared by the focus frame, the won badge and the "BEST WIN" label, so a change here
    /// recolours all three.
    /// </summary>
    public static readonly Vector4 Frame = UIColor.Hex("#FFD27A");
    /// <summary>The main menu's dark buttons: solid, so the ridges behind do not show through their faces.</summary>
    public static readonly Vector4 Solidbutton = UIColor.Hex("#1D2630");

    /// <summary>
    /// Creates things from back to front: backdrop, animated landscape, pages, loading overlay,
    /// fade, focus frame. The page components must exist before the wiring block, and the wiring
    /// needs the weapon page too, since two pages refer to it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Menucanvas", 0);
        canvas.ScreenMatch = ScreenMatchMode.Expand;
        var root = canvas.Transform;

        var bg = Ui.Backdrop("Bgimage", root, UIColor.White);
        bg.RaycastTarget = false;
        // The three backgrounds are made once here and handed to the menu page, which holds them
        // next to the image that shows them. The scene starts on the first.
        var normal = Gradient("Normlabg", "#0A1A22", "#2C5A55", "#F0A45A");
        var levels = Gradient("Levelsbg", "#0B1422", "#1B3149", "#4F6F82");
        var upgrade = Gradient("Upgradebg", "#101418", "#232B33", "#3B4650");
        bg.Sprite = normal;
        var bganim = BuildBganim(root);

        // pages: created active so each can wake, then each switches itself off but the main menu
        var menuGo = Page("Menupage", root, new Vector2(-1900, 0), out var menuContent, out var menuAnim);
        var menu = menuGo.AddComponent<Menupage>();
        // The offset must carry the content clear of the screen. The reference canvas is 1280
        // wide, and Expand widens it on broader windows: at 21:9 it is 1680 by 720, so a slide of
        // 1900 still clears it. Settings come from below, where 900 exceeds the 720 height.
        var missionGo = Page("Missionselectionpage", root, new Vector2(1900, 0), out var missionContent, out var missionAnim);
        var mission = missionGo.AddComponent<Missionselectionpage>();
        var weapon = WeaponPageBuilder.Build(root);
        var settingsGo = Page("Settingspage", root, new Vector2(0, -900), out var settingsContent, out var settingsAnim, UIColor.Hex("#000000A0"));
        var settings = settingsGo.AddComponent<Settingspage>();

        // stacked as drawn; the keyboard falls back on the topmost one on screen
        Pagemechanics.Register(menuGo);
        // Follows the order in which the pages were created under the root. A page added to the
        // scene needs the same place in both sequences, or the keyboard's idea of the topmost page
        // will differ from what is drawn.
        Pagemechanics.Register(missionGo);
        Pagemechanics.Register(weapon.GameObject);
        Pagemechanics.Register(settingsGo);

        // These fields are filled after AddComponent has returned, so nothing a page runs while it
        // is being added can rely on them.
        menu.Setanim = menuAnim;
        menu.Bganim = bganim;
        menu.Bgimage = bg;
        menu.Normlabg = normal;
        menu.Levelsbg = levels;
        menu.Upgradebg = upgrade;
        // The same colour BuildBganim gives the haze at the start, so the backdrop already has the
        // main menu's tint before a page sets one. Change both together.
        menu.Colorvalue = UIColor.Hex("#FFC46BCC");
        menu.Weaponpage = weapon;
        mission.Setanim = missionAnim;
        mission.Colorvalue = UIColor.Hex("#9FC3D6AA");
        // The menu and the mission page share one weapon page instance, so whatever state it keeps
        // is common to both ways in.
        mission.Weaponpage = weapon;
        settings.Setanim = settingsAnim;

        BuildMainMenu(menu, menuContent);
        BuildMissions(mission, missionContent);
        BuildSettings(settings, settingsGo.Transform, settingsContent);

        // Made after the pages so that it covers them, and before the fade so that the fade still
        // lies over it.
        var loading = Ui.Backdrop("Loadingset", root, UIColor.Hex("#0B0F14F2"));
        Ui.Label("Loadingtitle", loading.Transform, "LOADING", 44, Ui.Center, new Vector2(0, 20), new Vector2(600, 70), Ui.Accent, bold: true);
        Ui.Label("Loadingsub", loading.Transform, "Heading out to the hunting grounds", 24, Ui.Center, new Vector2(0, -36), new Vector2(900, 40), Ui.Muted);
        menu.Loadingset = loading.GameObject;

        var fade = Ui.Backdrop("Fadeobj", root, UIColor.Black);
        // Lets clicks through to the page below while the fade is still clearing.
        fade.RaycastTarget = false;
        fade.GameObject.AddComponent<Fadeoverlay>();
        // Left off after building. Switching it on runs Fadeoverlay.OnEnable, which starts the
        // fade from the beginning, so a page change needs no other call.
        fade.GameObject.SetActive(false);
        menu.Fadeobj = fade.GameObject;

        var audio = new GameObject("Menuaudio", root);
        menu.AudiosourceMenu = Music(audio.Transform, "Menumusic", MenuMusic.Menu(), 0.5f);
        menu.Selectionaudiosource = Music(audio.Transform, "Selectionmusic", MenuMusic.Selection(), 0.45f);
        var click = new GameObject("Butttonsound", audio.Transform).AddComponent<AudioSource>();
        click.Clip = SoundBank.UiClick();
        menu.Butttonsound = click;

        // The focus frame is created last under the root, which puts it above the pages and
        // overlays, so the marker is not hidden behind the button it surrounds.
        var keys = new GameObject("Frontendkeys", root).AddComponent<Frontendkeys>();
        keys.Navigator.Marker = FocusFrame(root);
    }

    /// <summary>
    /// Prepares a looping source on its own child object and returns it without calling Play. The
    /// two tracks get separate sources, so the menu page can control them independently.
    /// </summary>
    private static AudioSource Music(Transform parent, string name, AudioClip clip, float volume)
    {
        var s = new GameObject(name, parent).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = volume;
        return s;
    }

    // ---------- shared pieces ----------

    /// <summary>A vertical three-stop gradient, drawn stretched over the screen.</summary>
    private static Sprite Gradient(string name, string top, string middle, string bottom)
    {
        // Two pixels wide and 96 high is enough, because the picture varies only from top to
        // bottom and is stretched over its image.
        const int h = 96;
        var a = UIColor.Hex(top);
        var b = UIColor.Hex(middle);
        var c = UIColor.Hex(bottom);
        var px = new byte[2 * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Runs from 0 in the first row to 1 in the last, hence the division by h - 1. Rows 0
            // to 52 blend top into middle, rows 53 to 71 blend middle into bottom, and from row 72
            // (72 / 95 = 0.758) the bottom colour stays flat.
            float t = y / (h - 1f);
            // the warm band sits low, where the ridges meet the sky
            var col = t < 0.55f ? Vector4.Lerp(a, b, t / 0.55f) : t < 0.75f ? Vector4.Lerp(b, c, (t - 0.55f) / 0.2f) : c;
            for (int x = 0; x < 2; x++)
            {
                // Four bytes a pixel, two pixels a row: the second pixel of row 1 starts at (1 * 2
                // + 1) * 4 = 12. The buffer is 2 * 96 * 4 = 768 bytes long.
                int i = (y * 2 + x) * 4;
                // The cast drops the fraction and expects components from 0 to 1. Blending with a
                // share between 0 and 1 cannot leave the range of the two stops.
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

    /// <summary>
    /// The living backdrop of the main menu: a low sun, two ridges and a herd crossing the far plain. The
    /// image on the object itself is the sun, coloured by the page that switches the animation.
    /// </summary>
    private static Animator BuildBganim(Transform root)
    {
        var go = Ui.Node("Bganim", root);
        go.GetComponent<RectTransform>()!.Stretch();
        // the object's own image is a haze over the horizon, tinted by the page that switches the animation
        var haze = go.AddComponent<Image>();
        // White throughout, with alpha rising from 0 to 0x70 towards the bottom, so the hue comes
        // entirely from the Color set on the image and the upper part of the sky stays clear.
        haze.Sprite = Gradient("Haze", "#FFFFFF00", "#FFFFFF00", "#FFFFFF70");
        haze.Color = UIColor.Hex("#FFC46BCC");
        haze.RaycastTarget = false;
        // The sun is a child with an image and a fixed colour of its own, so a tint set on the
        // parent's image changes the haze and leaves the sun as it is.
        var sun = Ui.Box("Sun", go.Transform, new Vector2(0.83f, 0.38f), Vector2.Zero, new Vector2(220, 220), UIColor.Hex("#FFD08AE6"), Sprite.Circle());
        sun.RaycastTarget = false;
        sun.PreserveAspect = true;

        var far = Ui.Node("Farridge", go.Transform);
        far.GetComponent<RectTransform>()!.Place(Ui.Bottom, new Vector2(0, 150), new Vector2(3200, 10));
        for (int i = 0; i < 14; i++)
        {
            // Uneven spacing without randomness, so the skyline is the same on each build. The
            // first hills stand at -1600, -1310, -1020 and -850. The widest gap between centres is
            // 290, less than the 420 width, so neighbours overlap and no sky shows between them.
            float x = -1600 + i * 250 + (i % 3) * 40;
            // The remainder keeps the height between 120 and 209: hill 1 gets 120 + 53 = 173, and
            // hill 2 gets 120 + (106 % 90) = 136.
            float hgt = 120 + (i * 53 % 90);
            Ui.Box("Hill", far.Transform, Ui.Center, new Vector2(x, 0), new Vector2(420, hgt), UIColor.Hex("#17302C"), Sprite.RoundedRect(140)).RaycastTarget = false;
        }
        // Created between the two ridges, so the herd is drawn in front of the far one and behind
        // the near one. Followers trail to the left because the herd moves right: they sit at 0,
        // -110, -180 and -290, shrinking from 80 to 56, with the odd ones raised by 8.
        var herd = Ui.Node("Herd", go.Transform);
        herd.GetComponent<RectTransform>()!.Place(Ui.Bottom, new Vector2(-900, 175), new Vector2(10, 10));
        for (int i = 0; i < 4; i++)
            Ui.Box("Dino", herd.Transform, Ui.Center, new Vector2(i * -90 - (i % 2) * 20, (i % 2) * 8), new Vector2(80 - i * 8, 80 - i * 8), UIColor.Hex("#0E1E1C"), Sprite.Icon("dino")).RaycastTarget = false;
        var near = Ui.Node("Nearridge", go.Transform);
        // Hills 560 wide at steps of 360 overlap like the far ridge, and the row spans centres
        // from -1600 to 1640. That leaves room beyond the screen for the sideways drift.
        near.GetComponent<RectTransform>()!.Place(Ui.Bottom, new Vector2(0, 10), new Vector2(3200, 10));
        for (int i = 0; i < 10; i++)
            Ui.Box("Hill", near.Transform, Ui.Center, new Vector2(-1600 + i * 360, 0), new Vector2(560, 170 + (i * 37 % 70)), UIColor.Hex("#0C1A18"), Sprite.RoundedRect(180)).RaycastTarget = false;

        var ground = Ui.Box("Ground", go.Transform, Ui.Bottom, Vector2.Zero, new Vector2(4000, 90), UIColor.Hex("#0C1A18"));
        ground.RaycastTarget = false;

        var c = new AnimatorController("Bganim");
        var drift = new AnimationClip("Drift", 30f, loop: true);
        // Tracks find their targets by node name, so "Herd", "Farridge" and "Nearridge" must match
        // the nodes created above. Key times are shares of the clip's length: 1 means 30 seconds
        // here. The herd ends 2600 to the right and jumps back to its start when the clip loops.
        drift.Bone("Herd").Pos(0f, 0f, 0f, 0f).Pos(1f, 2600f, 0f, 0f);
        // Both ridges end on the key they began with, so the loop has no visible seam. The far
        // ridge moves 60 and the near one 140, which gives the impression of depth.
        drift.Bone("Farridge").Pos(0f, 0f, 0f, 0f).Pos(0.5f, -60f, 0f, 0f).Pos(1f, 0f, 0f, 0f).Smooth();
        drift.Bone("Nearridge").Pos(0f, 0f, 0f, 0f).Pos(0.5f, -140f, 0f, 0f).Pos(1f, 0f, 0f, 0f).Smooth();
        c.DefaultState = c.AddState("Drift", drift);
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        return anim;
    }

    /// <summary>
    /// A full-screen page whose "Content" child slides: "Setin" brings it from <paramref name="away"/>,
    /// "Setout" sends it the other way (settings go back where they came from).
    /// </summary>
    private static GameObject Page(string name, Transform root, Vector2 away, out Transform content, out Animator setanim, Vector4? dim = null)
    {
        // The Animator sits on the page root and moves the child named "Content". Widgets must
        // therefore go under the returned content to slide with the page, while anything put
        // directly on the page stays still.
        var page = Ui.Node(name, root);
        page.GetComponent<RectTransform>()!.Stretch();
        // a dim sits outside the sliding content, so what is behind darkens at once
        if (dim is Vector4 d) Ui.Backdrop("Dim", page.Transform, d);
        // Created after the dim, so the content is drawn over it.
        var inner = Ui.Node("Content", page.Transform);
        inner.GetComponent<RectTransform>()!.Stretch();
        content = inner.Transform;

        // A sideways page leaves on the opposite side: one that enters from (-1900, 0) exits to
        // (1900, 0). Any vertical offset makes the page leave the way it came, so settings enter
        // from (0, -900) and go back there.
        var outTo = away.Y != 0f ? away : -away;
        var c = new AnimatorController(name);
        c.AddTrigger(Pagemechanics.Setin).AddTrigger(Pagemechanics.Setout);
        // A state without a clip: the content rests in its stretched place until the first trigger
        // arrives.
        var idle = c.AddState("Shown");
        // Trigger, state and clip share the name held in Pagemechanics, so code that fires the
        // trigger has to use the same constants.
        var inClip = new AnimationClip(Pagemechanics.Setin, 0.45f);
        inClip.Bone("Content").Pos(0f, away.X, away.Y, 0f).Pos(1f, 0f, 0f, 0f).Smooth();
        var outClip = new AnimationClip(Pagemechanics.Setout, 0.45f);
        outClip.Bone("Content").Pos(0f, 0f, 0f, 0f).Pos(1f, outTo.X, outTo.Y, 0f).Smooth();
        var sin = c.AddState(Pagemechanics.Setin, inClip);
        var sout = c.AddState(Pagemechanics.Setout, outClip);
        c.DefaultState = idle;
        // Leaving from any state with no blend time means a trigger takes effect even in the
        // middle of the other slide. The content then jumps to the first key of the new clip
        // instead of turning round where it is.
        c.AddAnyStateTransition(sin, 0f).WhenTrigger(Pagemechanics.Setin);
        c.AddAnyStateTransition(sout, 0f).WhenTrigger(Pagemechanics.Setout);
        setanim = page.AddComponent<Animator>();
        setanim.Controller = c;
        return page;
    }

    private static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string label, Vector4 face,
        Vector4 ink, string? icon = null, int? fontSize = null)
    {
        // The corner radius is taken from the height, so buttons of different sizes keep the same
        // shape: a height of 100 gives a radius of 30.
        var img = Ui.Box(name, parent, anchor, pos, size, face, Sprite.RoundedRect(size.Y * 0.3f));
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedColor = new Vector4(0.8f, 0.8f, 0.8f, 1f);
        img.GameObject.AddComponent<UIButtonClickAnimation>();
        int fs = fontSize ?? (int)(size.Y * 0.4f);
        if (icon == null)
            Ui.Label("Text", img.Transform, label, fs, Ui.Center, Vector2.Zero, size, ink, bold: true);
        else
        {
            // Icon and label are laid out from the height. On the 400 by 100 play button the icon
            // covers 55 to 105 from the left edge, and the label is 350 wide and shifted right by
            // 25, so its box runs from 50 to the right edge and its text looks centred beside the
            // icon.
            float s = size.Y * 0.5f;
            Ui.Box("Icon", img.Transform, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.55f, 0), new Vector2(s, s), ink, Sprite.Icon(icon)).RaycastTarget = false;
            Ui.Label("Text", img.Transform, label, fs, Ui.Center, new Vector2(size.Y * 0.25f, 0), new Vector2(size.X - size.Y * 0.5f, size.Y), ink, bold: true);
        }
        return b;
    }

    private static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, string icon)
    {
        var img = Ui.Box(name, parent, anchor, pos, new Vector2(size, size), HudBuilder.ButtonFace, Sprite.Circle());
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // Components above 1 are no colour in themselves but a factor, so a press brightens this
        // button, where the 0.8 of TextButton darkens its face.
        b.PressedColor = new Vector4(2f, 2f, 2f, 1.3f);
        img.GameObject.AddComponent<UIButtonClickAnimation>();
        Ui.Box("Rim", img.Transform, Ui.Center, Vector2.Zero, new Vector2(size, size), HudBuilder.ButtonRim, Sprite.Ring(3f)).RaycastTarget = false;
        Ui.Box("Icon", img.Transform, Ui.Center, Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f), Ui.Ink, Sprite.Icon(icon)).RaycastTarget = false;
        return b;
    }

    /// <summary>The coin balance in a pill at the top right; returns its label.</summary>
    private static Text CoinPill(Transform parent)
    {
        // Each page that shows the balance calls this for a pill of its own and keeps the returned
        // label, which reads "0" until the page writes to it. The coin covers 16 to 54 from the
        // left and the text starts at 66.
        var pill = Ui.Box("Coinpill", parent, Ui.TopRight, new Vector2(-36, -28), new Vector2(230, 60), Ui.Panel, Sprite.RoundedRect(30));
        pill.RaycastTarget = false;
        Ui.Box("Coin", pill.Transform, new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(38, 38), Ui.Accent, Sprite.Icon("coin")).RaycastTarget = false;
        return Ui.Label("Availablecointstext", pill.Transform, "0", 30, new Vector2(0f, 0.5f), new Vector2(66, 0), new Vector2(150, 56), Ui.Ink, TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>The frame drawn round the button the keys have focused.</summary>
    internal static RectTransform FocusFrame(Transform root)
    {
        var frame = Ui.Node("Focusframe", root);
        const float t = 4f;
        foreach (var (name, min, max, size) in new[]
                 {
                     ("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, t)), ("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, t)),
                     ("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(t, 0)), ("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(t, 0)),
                 })
        {
            // The anchors stretch each edge along one side of the frame, and SizeDelta adds the 4
            // units of thickness across it. Resizing the frame to fit another button therefore
            // keeps the lines equally thick.
            var edge = Ui.Node(name, frame.Transform).AddComponent<Image>();
            edge.Color = Frame;
            edge.RaycastTarget = false;
            edge.RectTransform.AnchorMin = min;
            edge.RectTransform.AnchorMax = max;
            edge.RectTransform.SizeDelta = size;
        }
        // Hidden until something has focus; the navigator that receives the rectangle as its
        // Marker decides where it goes.
        frame.SetActive(false);
        return frame.GetComponent<RectTransform>()!;
    }

    // ---------- main menu ----------

    private static void BuildMainMenu(Menupage menu, Transform page)
    {
        var title = Ui.Label("Title", page, "DINOSCOPE", 96, Ui.Top, new Vector2(0, -80), new Vector2(1100, 130), Ui.Accent, bold: true);
        title.Shadow = true;
        title.ShadowOffset = new Vector2(3, -3);
        title.GameObject.AddComponent<Buttonanim>().delayvalue = 0.1f;
        Ui.Label("Tagline", page, "Track them. Scope them. Bring them down.", 26, Ui.Top, new Vector2(0, -215), new Vector2(1000, 40), Ui.Ink);
        menu.Availablecointstext = CoinPill(page);

        var play = TextButton("Playbutton", page, Ui.Center, new Vector2(0, -10), new Vector2(400, 100), "PLAY", Ui.Leaf, Ui.Night, "play", 44);
        // Handlers are bound by method name. Using nameof makes the compiler catch a renamed
        // method, which a plain string would miss until the click.
        play.OnClick.Bind(menu, nameof(Menupage.ShowChallengespage));
        frontend.PageDefault.On(menu.GameObject, play);
        play.GameObject.AddComponent<Buttonanim>().delayvalue = 0.25f;
        var set = TextButton("Settingsbutton", page, Ui.Center, new Vector2(0, -130), new Vector2(400, 76), "SETTINGS", Solidbutton, Ui.Ink, "gear", 30);
        set.OnClick.Bind(menu, nameof(Menupage.ShowSettingsnow));
        RoundButton("Achievementsbutton", page, Ui.Center, new Vector2(-70, -238), 78, "star").OnClick.Bind(menu, nameof(Menupage.Showachievements));
        RoundButton("Leaderboardbutton", page, Ui.Center, new Vector2(70, -238), 78, "menu").OnClick.Bind(menu, nameof(Menupage.Showleaderboard));
        // Kept ahead of the like button, whose icon name SocialPopups.LikeGlyph is looked up by
        // Sprite.Icon while that button is being built.
        SocialPopups.RegisterGlyphs();
        var follow = TextButton("Followbutton", page, Ui.BottomLeft, new Vector2(40, 84), new Vector2(250, 64), "FOLLOW US", Solidbutton, Ui.Ink, "plus", 24);
        follow.OnClick.Bind(menu, nameof(Menupage.Showfollowpanel));
        menu.Followbutton = follow.GameObject;
        // Without an ad manager this is false, the same as when there is no page to follow. The
        // button is still built and handed to the menu, just switched off.
        bool followed = Dinoscope.Game.ads.AdManager.instance?.AnyFollowPage ?? false;
        follow.GameObject.SetActive(followed);
        // The follow button covers 40 to 290, so the like button stands at 306 with a gap of 16,
        // or moves to 40 in its place. Both positions are also given to the menu; keep them equal
        // to the numbers used here.
        var like = TextButton("Likebutton", page, Ui.BottomLeft, new Vector2(followed ? 306 : 40, 84), new Vector2(160, 64), "LIKE", SocialPopups.FacebookBlue, Ui.Ink, SocialPopups.LikeGlyph, 24);
        like.OnClick.Bind(menu, nameof(Menupage.Showlikepanel));
        (menu.Likebutton, menu.Likewithfollow, menu.Likealone) = (like.RectTransform, 306f, 40f);
        var rate = TextButton("Ratebutton", page, Ui.BottomRight, new Vector2(-40, 84), new Vector2(220, 64), "RATE US", Solidbutton, Ui.Ink, "star", 24);
        // The handler lives on the button's own object, so rating does not go through the menu
        // page.
        rate.OnClick.Bind(rate.GameObject.AddComponent<Dinoscope.Game.services.RateBtnHandler>(), nameof(Dinoscope.Game.services.RateBtnHandler.RateClicked));
        Ui.Label("Keyshint", page, "Arrows or Tab to move  ·  Enter to choose  ·  Esc to go back", 20, Ui.Bottom, new Vector2(0, 30), new Vector2(1100, 30), Ui.Muted);
    }

    // ---------- mission selection ----------

    private const float CardWidth = 220f, CardHeight = 340f, CardStep = 250f;

    /// <summary>
    /// Fills several per-level collections on the page that run in parallel: entry i of each
    /// belongs to records[i], which the player sees as level i + 1. A new per-card reference needs
    /// the same sizing and indexing.
    /// </summary>
    private static void BuildMissions(Missionselectionpage mission, Transform page)
    {
        RoundButton("Backbutton", page, Ui.TopLeft, new Vector2(34, -22), 72, "back").OnClick.Bind(mission, nameof(Missionselectionpage.ShowMenunow));
        Ui.Label("Title", page, "SELECT MISSION", 54, Ui.Top, new Vector2(0, -20), new Vector2(900, 80), Ui.Ink, bold: true);
        mission.Availablecointstext = CoinPill(page);

        var records = LevelCatalogue.Shipped.Records;
        var rewards = LevelCatalogue.Shipped.Rewards;
        int n = records.Count;
        mission.Alllevelsmodes = new Missionselectionpage.Leveltype[n];

        var view = Ui.Node("Levelsview", page);
        var viewRect = view.GetComponent<RectTransform>()!;
        viewRect.AnchorMin = new Vector2(0f, 0.5f);
        viewRect.AnchorMax = new Vector2(1f, 0.5f);
        // With the anchors stretched across the page, a negative width is a margin: 60 on either
        // side, which leaves 1160 of the 1280 reference.
        viewRect.SizeDelta = new Vector2(-120f, CardHeight + 40f);
        viewRect.AnchoredPosition = new Vector2(0, 10);
        view.AddComponent<RectMask>();
        var hit = view.AddComponent<Image>();
        hit.Color = new Vector4(0, 0, 0, 0.001f); // catches drags between the cards
        var listGo = Ui.Node("Levelslist", view.Transform);
        var list = listGo.GetComponent<RectTransform>()!;
        // Anchored and pivoted at the left, so the list at rest begins with level 1 and grows
        // rightwards, whatever its width.
        list.AnchorMin = new Vector2(0f, 0.5f);
        list.AnchorMax = new Vector2(0f, 0.5f);
        list.Pivot = new Vector2(0f, 0.5f);
        // Room for a margin of 30 before the first card and after the last. With 10 levels the
        // last card ends at 30 + 9 * 250 + 220 = 2500, and the list is 2530 wide.
        list.SizeDelta = new Vector2(n * CardStep + 30f, CardHeight + 40f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = list;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.ScrollSensitivity = CardStep; // a card a notch
        mission.Levelscroll = scroll;

        // Filled with nulls up front because the loop below runs backwards and assigns by index,
        // which would throw on a shorter list. AddRange appends, so the indices match the levels
        // just as long as the lists start empty and this method runs once per page.
        mission.Totallocks.AddRange(new GameObject?[n]);
        mission.Totalunlocks.AddRange(new GameObject?[n]);
        mission.Wonmarks.AddRange(new GameObject?[n]);
        mission.Besttexts.AddRange(new Text?[n]);
        mission.Bestboxes.AddRange(new GameObject?[n]);
        // built from the last level to the first: a button found by its operation is searched from the
        // last child, so a tap on "Challengeclicked" by name reaches level 1
        for (int i = n - 1; i >= 0; i--)
        {
            var rec = records[i];
            bool infrared = rec.Infrared;
            mission.Alllevelsmodes[i] = infrared ? Missionselectionpage.Leveltype.Infraredmode : Missionselectionpage.Leveltype.Normallevel;
            int number = i + 1;
            // Rewards are indexed by level number, not by list position, so level 1 reads entry 1.
            // A level beyond the end of the array gets 0 instead of an exception.
            int reward = number < rewards.Length ? rewards[number] : 0;
            var c = LevelCard(mission, listGo.Transform, i, rec, reward);
            mission.Totallocks[i] = c.Locked;
            mission.Totalunlocks[i] = c.Open;
            mission.Wonmarks[i] = c.Won;
            mission.Besttexts[i] = c.Best;
            mission.Bestboxes[i] = c.Bestbox;
        }

        var barBg = Ui.Box("Levelsscrollbar", page, Ui.Center, new Vector2(0, -CardHeight / 2f - 60f), new Vector2(640, 16), UIColor.Hex("#FFFFFF26"), Sprite.RoundedRect(8));
        var area = Ui.Node("Slidingarea", barBg.Transform);
        area.GetComponent<RectTransform>()!.Stretch();
        var handle = Ui.Box("Handle", area.Transform, Ui.Center, Vector2.Zero, Vector2.Zero, Ui.Accent, Sprite.RoundedRect(8));
        var bar = barBg.GameObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.LeftToRight;
        bar.HandleRect = handle.RectTransform;
        bar.TargetGraphic = handle;
        // The share of the list that is visible at the reference width: 20 levels give 1160 /
        // 5030, about 0.23. The upper limit covers short lists, such as 4 levels at 1160 / 1030.
        // The lower one keeps the handle large enough to grab from 47 levels on.
        bar.Size = Math.Clamp(1160f / (n * CardStep + 30f), 0.1f, 1f);
        // One bar serves both the scroll view and the page, so a position set through either
        // refers to the same control.
        scroll.HorizontalScrollbar = bar;
        mission._scrollrectref = bar;

        mission.Unlockhint = Ui.Label("Hint", page, "Win a mission to unlock the next one", 22, Ui.Bottom, new Vector2(0, 60), new Vector2(900, 36), Ui.Muted).GameObject;
    }

    /// <summary>
    /// One level's card. Open: its number, world, objective in a few words, what it asks of the rifle, the
    /// reward, and for a won level a tick and its best win. Locked: the world's skyline in the dark.
    /// </summary>
    private static Levelcard LevelCard(Missionselectionpage mission, Transform list, int index, LevelRecord rec, int reward)
    {
        // The card is a nearly clear root that carries the button, with two full-size layers on
        // it, open and locked. The page shows one layer or the other through the references
        // returned at the end.
        var size = new Vector2(CardWidth, CardHeight);
        bool infrared = rec.Infrared;
        int number = index + 1;
        // placed by its left edge (the anchor is its pivot too), 30 in from the list's start
        var card = Ui.Box("Level" + number + "button", list, new Vector2(0f, 0.5f), new Vector2(30f + index * CardStep, 0), size,
            UIColor.Hex("#00000001"), Sprite.RoundedRect(26));
        var b = card.GameObject.AddComponent<Button>();
        b.TargetGraphic = card;
        // Binds the index counted from 0, while the object's name and the title use the number
        // counted from 1. The button is on the root, so a tap on a locked card calls this method
        // as well, unless the button is disabled elsewhere.
        b.OnClick.Bind(mission, nameof(Missionselectionpage.Challengeclicked), index);
        card.GameObject.AddComponent<UIButtonClickAnimation>();
        string num = number.ToString(CultureInfo.InvariantCulture);
        var redtext = UIColor.Hex("#FF8A6B");

        var open = Ui.Box("Unlock", card.Transform, Ui.Center, Vector2.Zero, size, infrared ? UIColor.Hex("#3A1A1C") : Card, Sprite.RoundedRect(26));
        open.RaycastTarget = false;
        var o = open.Transform;
        Ui.Box("Band", o, Ui.Top, Vector2.Zero, new Vector2(CardWidth, 62), infrared ? Infrared : Ui.Leaf, Sprite.RoundedRect(26)).RaycastTarget = false;
        // An infrared level's title sits 5 higher to make room for the tag below it; the tag ends
        // at 58, still inside the band's 62.
        Ui.Label("Leveltitle", o, "LEVEL " + num, 26, Ui.Top, new Vector2(0, infrared ? -6 : -11), new Vector2(CardWidth - 60, 40), Ui.Night, bold: true);
        if (infrared) Ui.Label("Modetag", o, "INFRARED", 14, Ui.Top, new Vector2(0, -40), new Vector2(CardWidth - 60, 18), Ui.Night, bold: true);
        // a badge on the corner, clear of the title
        var won = Ui.Box("Wonmark", o, Ui.TopRight, new Vector2(10, 10), new Vector2(38, 38), Frame, Sprite.Circle());
        won.RaycastTarget = false;
        Ui.Box("Tick", won.Transform, Ui.Center, Vector2.Zero, new Vector2(22, 22), Ui.Night, Sprite.Icon("check")).RaycastTarget = false;
        // Off until the page switches it on through Wonmarks. As a child of the open layer it also
        // disappears whenever that layer is hidden.
        won.GameObject.SetActive(false);

        Ui.Label("Mode", o, themes.ThemeCatalog.WorldName(rec.Theme), 18, Ui.Center, new Vector2(0, 90), new Vector2(CardWidth - 16, 26), infrared ? redtext : Ui.Muted, bold: true);
        // A level that brings no picture of its own falls back to the target icon.
        var icon = rec.Info.Leveltypeimagetype ?? Sprite.Icon("target");
        Ui.Box("Goalicon", o, Ui.Center, new Vector2(0, 46), new Vector2(48, 48), Ui.Accent, icon).RaycastTarget = false;
        // the same few words the HUD and the weapon page use
        Ui.Label("Goal", o, rec.Goal, 19, Ui.Center, new Vector2(0, -2), new Vector2(CardWidth - 20, 48), Ui.Ink, bold: true);
        // what the level asks of the rifle, as the weapon page says it
        string? need = guns.HuntNeeds.CardNotice(rec);
        // Null means there is nothing to announce, and the pill is left out. The other rows have
        // fixed places, so they do not move up to fill the gap.
        if (need != null)
        {
            var pill = Ui.Box("Need", o, Ui.Center, new Vector2(0, -44), new Vector2(CardWidth - 24, 24), UIColor.Hex("#0B1016B3"), Sprite.RoundedRect(12));
            pill.RaycastTarget = false;
            Ui.Label("Needtext", pill.Transform, need, 15, Ui.Center, Vector2.Zero, new Vector2(CardWidth - 28, 22), infrared ? redtext : UIColor.Hex("#7FC8E8"), bold: true);
        }
        // a won level's best win, over the reward
        var bestbox = Ui.Box("Best", o, Ui.Center, new Vector2(0, -88), new Vector2(CardWidth - 24, 44), UIColor.Hex("#FFD27A1F"), Sprite.RoundedRect(12));
        bestbox.RaycastTarget = false;
        Ui.Label("Bestlabel", bestbox.Transform, "BEST WIN", 12, Ui.Top, new Vector2(0, -3), new Vector2(CardWidth - 28, 16), Frame, bold: true);
        var best = Ui.Label("Besttext", bestbox.Transform, "", 16, Ui.Bottom, new Vector2(0, 3), new Vector2(CardWidth - 28, 24), Ui.Ink, bold: true);
        // The box and its empty text wait for the page, which reaches them through Bestboxes and
        // Besttexts.
        bestbox.GameObject.SetActive(false);
        Ui.Box("Coin", o, Ui.Bottom, new Vector2(-44, 20), new Vector2(30, 30), Ui.Accent, Sprite.Icon("coin")).RaycastTarget = false;
        Ui.Label("Reward", o, CoinText.Gain(reward), 26, Ui.Bottom, new Vector2(36, 17), new Vector2(120, 36), Ui.Accent, TextAnchor.MiddleLeft, bold: true);

        var locked = Ui.Box("Lock", card.Transform, Ui.Center, Vector2.Zero, size, Lockedcard, Sprite.RoundedRect(26));
        locked.RaycastTarget = false;
        var l = locked.Transform;
        Ui.Box("Rim", l, Ui.Center, Vector2.Zero, size, UIColor.Hex("#FFFFFF14"), Sprite.RoundedRect(26)).RaycastTarget = false;
        // the world waits in the dark: its skyline stands on a strip that follows the card's round corners
        var shade = UIColor.Hex("#07090CFF");
        Ui.Box("Ground", l, Ui.Bottom, Vector2.Zero, new Vector2(CardWidth, 56), shade, Sprite.RoundedRect(26)).RaycastTarget = false;
        // Starts 24 up while the ground strip is 56 high, so the two overlap by 32 and, sharing
        // one shade, read as a single shape.
        Ui.Box("Silhouette", l, Ui.Bottom, new Vector2(0, 24), new Vector2(CardWidth, CardWidth), shade, Sprite.Icon(themes.ThemeCatalog.SilhouetteIcon(rec.Theme))).RaycastTarget = false;
        Ui.Box("Padlock", l, Ui.Top, new Vector2(0, -34), new Vector2(60, 60), UIColor.Hex("#7C8690"), Sprite.Icon("lock")).RaycastTarget = false;
        Ui.Label("Number", l, num, 40, Ui.Top, new Vector2(0, -100), new Vector2(CardWidth, 50), UIColor.Hex("#7C8690"), bold: true);
        Ui.Label("Lockedtext", l, "LOCKED", 18, Ui.Bottom, new Vector2(0, 14), new Vector2(CardWidth, 28), UIColor.Hex("#6B747C"), bold: true);
        // A fresh card shows its locked layer; a level looks open once the page has swapped the
        // two.
        open.GameObject.SetActive(false);
        return new Levelcard(locked.GameObject, open.GameObject, won.GameObject, best, bestbox.GameObject);
    }

    /// <summary>
    /// Carries the parts of a card that change after building from LevelCard to BuildMissions,
    /// which copies them into the page's lists.
    /// </summary>
    private readonly record struct Levelcard(GameObject Locked, GameObject Open, GameObject Won, Text Best, GameObject Bestbox);

    // ---------- settings ----------

    private static void BuildSettings(Settingspage settings, Transform pageRoot, Transform page)
    {
        var panel = Ui.Box("Panel", page, Ui.Center, new Vector2(0, -10), new Vector2(1080, 620), UIColor.Hex("#141C24FF"), Sprite.RoundedRect(30));
        var p = panel.Transform;
        Ui.Label("Title", p, "SETTINGS", 46, Ui.Top, new Vector2(0, -46), new Vector2(600, 64), Ui.Accent, bold: true);
        RoundButton("Closebutton", p, Ui.TopRight, new Vector2(-50, -46), 64, "close").OnClick.Bind(settings, nameof(Settingspage.ShowMenunow));
        Ui.Box("Divider", p, Ui.Center, new Vector2(0, -30), new Vector2(2, 470), UIColor.Hex("#FFFFFF1C")).RaycastTarget = false;

        // Centres of the two columns, equally far from the divider. Positions below are relative
        // to them, so a column moves as a whole.
        const float lx = -270f, rx = 270f;
        Section(p, "SOUND", new Vector2(lx, 190));
        // The face tells the present state and the name tells what a click does: the button
        // reading "SOUND ON" calls Soundofffunc. Its counterpart has the same place and size, so
        // the page shows one of them at a time.
        var off = TextButton("Soundoffbutton", p, Ui.Center, new Vector2(lx, 142), new Vector2(360, 56), "SOUND ON", Ui.Leaf, Ui.Night, "sound", 26);
        off.OnClick.Bind(settings, nameof(Settingspage.Soundofffunc));
        var on = TextButton("Soundonbutton", p, Ui.Center, new Vector2(lx, 142), new Vector2(360, 56), "SOUND OFF", UIColor.Hex("#4A535C"), Ui.Ink, "mute", 26);
        on.OnClick.Bind(settings, nameof(Settingspage.Soundonfunc));
        settings.Soundoff = off.GameObject;
        settings.Soundon = on.GameObject;

        Section(p, "GRAPHICS", new Vector2(lx, 88));
        string[] tabs = { "LOW", "MEDIUM", "HIGH" };
        // Position i in this array, the tab's label and the argument bound to the click must
        // agree, because the page gets nothing but the index. The same holds for the render scale
        // and on-screen control tabs below.
        settings.Graphicsquailtybuttons = new Image?[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Tabs are 112 wide at steps of 120, centred on the column. The black face is a
            // starting value; the image is kept so that the page can recolour it to mark the
            // choice.
            var tab = TextButton("Quality" + tabs[i].ToLowerInvariant(), p, Ui.Center, new Vector2(lx - 120 + i * 120, 40), new Vector2(112, 52), tabs[i], UIColor.Black, Ui.Accent, null, 22);
            tab.OnClick.Bind(settings, nameof(Settingspage.Changequalitysettins), i);
            settings.Graphicsquailtybuttons[i] = tab.TargetGraphic as Image;
        }
        Ui.Label("Qualitynote", p, "Higher draws farther, with more grass and props", 18, Ui.Center, new Vector2(lx, 2), new Vector2(440, 26), Ui.Muted);
        // the share of the window the world is drawn at; AUTO moves it to keep the frame smooth. The HUD stays sharp
        Ui.Label("Renderscalelabel", p, "RENDER SCALE", 18, Ui.Center, new Vector2(lx, -28), new Vector2(440, 26), Ui.Muted, bold: true);
        string[] scales = { "AUTO", "50%", "67%", "75%", "100%" };
        settings.Renderscalebuttons = new Image?[scales.Length];
        for (int i = 0; i < scales.Length; i++)
        {
            // Settingspage.Renderscaletabs names the objects and must have an entry for each label
            // in scales, in the same order; a shorter list would throw here. Five tabs at steps of
            // 88 start 176 left of the centre, which keeps the row centred.
            var tab = TextButton("Renderscale" + Settingspage.Renderscaletabs[i], p, Ui.Center, new Vector2(lx - 176 + i * 88, -62), new Vector2(82, 42), scales[i], UIColor.Black, Ui.Accent, null, 20);
            tab.OnClick.Bind(settings, nameof(Settingspage.Changerenderscale), i);
            settings.Renderscalebuttons[i] = tab.TargetGraphic as Image;
        }

        Section(p, "ABOUT", new Vector2(lx, -112));
        TextButton("Termsbutton", p, Ui.Center, new Vector2(lx - 92, -156), new Vector2(176, 48), "TERMS", Ui.Panel, Ui.Ink, null, 22)
            .OnClick.Bind(settings, nameof(Settingspage.Termsbuttonclicked));
        TextButton("Privacybutton", p, Ui.Center, new Vector2(lx + 92, -156), new Vector2(176, 48), "PRIVACY", Ui.Panel, Ui.Ink, null, 22)
            .OnClick.Bind(settings, nameof(Settingspage.Privacypolicyclicked));

        // the touch stick and buttons: with a finger (AUTO), always, or never (the key legend instead)
        Section(p, "ON-SCREEN CONTROLS", new Vector2(lx, -204));
        string[] faces = { "AUTO", "ALWAYS", "NEVER" };
        settings.Onscreenbuttons = new Image?[faces.Length];
        for (int i = 0; i < faces.Length; i++)
        {
            var tab = TextButton("Onscreen" + faces[i].ToLowerInvariant(), p, Ui.Center, new Vector2(lx - 120 + i * 120, -248), new Vector2(112, 48), faces[i], UIColor.Black, Ui.Accent, null, 22);
            tab.OnClick.Bind(settings, nameof(Settingspage.Changeonscreencontrols), i);
            settings.Onscreenbuttons[i] = tab.TargetGraphic as Image;
        }

        Section(p, "CONTROLS", new Vector2(rx, 180));
        Ui.Label("Sensitivitylabel", p, "AIM SENSITIVITY", 20, Ui.Center, new Vector2(rx - 20, 140), new Vector2(400, 30), Ui.Muted);
        // Whole steps from 0 to Checkslidervalue.MaxStep, so the range is defined by the component
        // that reads the slider, not by this layout.
        var slider = UIFactory.CreateSlider("Sensitivityslider", p, 0f, Checkslidervalue.MaxStep, wholeNumbers: true);
        slider.RectTransform.Place(Ui.Center, new Vector2(rx, 108), new Vector2(320, 18));
        settings.Sensitivityslider = slider;
        // steps for the keyboard and the game pad, which cannot drag the slider
        RoundButton("Sensitivitydown", p, Ui.Center, new Vector2(rx - 200, 108), 44, "minus").OnClick.Bind(settings, nameof(Settingspage.Sensitivitydown));
        RoundButton("Sensitivityup", p, Ui.Center, new Vector2(rx + 200, 108), 44, "plus").OnClick.Bind(settings, nameof(Settingspage.Sensitivityup));
        // Sits on the slider's object and gets the slider and the label after being added. The
        // label is created empty, so the number shown has to come from this component.
        var sensitivity = slider.GameObject.AddComponent<Checkslidervalue>();
        sensitivity._Slidervalue = slider;
        sensitivity.Valuetext = Ui.Label("Sensitivityvalue", p, "", 24, Ui.Center, new Vector2(rx + 100, 140), new Vector2(50, 30), Ui.Accent, TextAnchor.MiddleLeft, bold: true);
        // a knob that stands out from the fill, so the setting reads at a glance
        if (slider.TargetGraphic is Image knob)
        {
            knob.Color = Ui.Accent;
            knob.RectTransform.SizeDelta = new Vector2(34f, 16f);
        }
        Ui.Label("Fullscreenlabel", p, "FULL SCREEN", 22, Ui.Center, new Vector2(rx - 80, 54), new Vector2(260, 40), Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        var fs = TextButton("Fullscreenbutton", p, Ui.Center, new Vector2(rx + 150, 54), new Vector2(120, 52), "OFF", Ui.Panel, Ui.Accent, null, 22);
        fs.OnClick.Bind(settings, nameof(Settingspage.Togglefullscreen));
        // The button was made without an icon and has a single label, so the search finds the
        // "OFF" text, which the page can then rewrite.
        settings.Fullscreentext = fs.GetComponentInChildren<Text>();
        settings.Fullscreenbutton = fs.TargetGraphic as Image;

        // One row per key line, 27 apart. The panel's lower edge is at -310 and a row is 26 high,
        // so 12 rows fit, the last centred at -293; a 13th would hang over the edge.
        float y = 4f;
        foreach (var (keys, does) in ControlScheme.Desktop.KeyLines())
        {
            // Keys are aligned right and end at 260, their meaning is aligned left and starts at
            // 270, so the two columns meet at a narrow gap whatever the text lengths.
            Ui.Label("Keys", p, keys, 18, Ui.Center, new Vector2(rx - 110, y), new Vector2(200, 26), Ui.Accent, TextAnchor.MiddleRight, bold: true);
            Ui.Label("Does", p, does, 18, Ui.Center, new Vector2(rx + 110, y), new Vector2(220, 26), Ui.Ink, TextAnchor.MiddleLeft);
            y -= 27f;
        }
    }

    /// <summary>
    /// The object is named after its heading, so "SOUND" becomes "SOUNDtitle"; changing a heading
    /// also changes the name it can be found by.
    /// </summary>
    private static void Section(Transform parent, string title, Vector2 pos) =>
        Ui.Label(title + "title", parent, title, 24, Ui.Center, pos, new Vector2(440, 34), Ui.Muted, bold: true);
}

/// <summary>The fade over a page change: it appears dark and clears itself, then switches itself off.</summary>
public sealed class Fadeoverlay : Behaviour
{
    public float Startalpha = 0.5f;
    public float Seconds = 0.4f;
    /// <summary>
    /// Seconds since the object was last switched on.
    /// </summary>
    private float _t;
    private Image? _image;

    /// <summary>
    /// Runs each time the object is switched on, so the fade can be replayed any number of times.
    /// The alpha is set here and not left to Update, since the last run ended at 0 and would
    /// otherwise leave the overlay clear at first.
    /// </summary>
    public override void OnEnable()
    {
        _t = 0f;
        _image ??= GetComponent<Image>();
        if (_image != null) _image.Alpha = Startalpha;
    }

    public override void Update()
    {
        // Unscaled time keeps the fade going when the game's time scale is zero, so a paused game
        // cannot leave the screen dark.
        _t += GameTime.UnscaledDeltaTime;
        // Falls in a straight line: after 0.1 of 0.4 seconds the alpha is 0.5 * 0.75 = 0.375. The
        // lower bound matters in the last frame, where the elapsed time usually overshoots and the
        // factor would go negative.
        if (_image != null) _image.Alpha = Startalpha * MathF.Max(0f, 1f - _t / Seconds);
        // Outside the null check on purpose of timing: without an Image the object still switches
        // itself off once the time is up, and Update then rests until the next OnEnable.
        if (_t >= Seconds) GameObject.SetActive(false);
    }
}
