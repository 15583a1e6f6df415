using System.Numerics;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

using guns_ = Dinoscope.Game.content.guns;

namespace Dinoscope.Game.content;

/// <summary>
/// Builds the in-level screens for a level controller: the HUD controls, the intro and objective popup,
/// the pause screen, the continue page and the outcome panel, each bound to the controller's operations.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// The last hex pair is the alpha: CC is 204 of 255, so panels in this colour let about 20% of
    /// the view through.
    /// </summary>
    public static readonly Vector4 Glass = UIColor.Hex("#0E141ACC");
    // dark faces with a light rim read on a bright sky and on dark ground alike
    public static readonly Vector4 ButtonFace = UIColor.Hex("#0E141A99");
    /// <summary>
    /// The rim is more opaque than the face, B3 (70%) against 99 (60%), so the outline holds where
    /// the face blends into a dark view.
    /// </summary>
    public static readonly Vector4 ButtonRim = UIColor.Hex("#F4F1E8B3");
    public static readonly Vector4 IconShadow = UIColor.Hex("#000000B0");
    public static readonly Vector4 Danger = UIColor.Hex("#D9483B");

    /// <summary>
    /// Shown through RandomLoadingtexts, which receives this very array and not a copy, so a change
    /// to an element reaches the controller too. The figures in the sentences are plain text: when
    /// the lens timings or the headshot score change, these lines have to be edited by hand.
    /// </summary>
    public static readonly string[] LoadingHints =
    {
        "Aim for the head: a headshot counts double on the results.",
        "The X-ray lens lasts 15 seconds, then needs about 10 to recharge.",
        "Crouch to steady your walk; zoom in before you take the shot.",
        "Meat eaters charge when they hear a shot. Keep your distance.",
        "Plant eaters flee. Take them before they reach the tree line.",
        "Coins buy better rifles on the weapon page.",
    };

    /// <summary>The info panel's size; the minimap sits under it.</summary>
    public const float InfoWidth = 470f, InfoHeight = 86f;

    public static Canvas Build(UIcontrol ui)
    {
        var canvas = Ui.Canvas("HUD", 10);
        // the whole 1280x720 layout stays on screen at any aspect; wider or taller screens get more room
        canvas.ScreenMatch = ScreenMatchMode.Expand;
        var root = canvas.Transform;

        BuildSounds(ui, root);

        // the scope overlay belongs to the controls: hidden with them during the intro and the final bullet.
        // A square picture keeps the lens round; black bands on its four sides cover the rest of the view.
        var scope = Ui.Box("Sniperscope", root, Ui.Center, Vector2.Zero, new Vector2(512, 512), UIColor.White);
        scope.RaycastTarget = false;
        foreach (var (name, anchor) in new[] { ("Surroundleft", new Vector2(0f, 0.5f)), ("Surroundright", new Vector2(1f, 0.5f)),
                     ("Surroundtop", new Vector2(0.5f, 1f)), ("Surroundbottom", new Vector2(0.5f, 0f)) })
        {
            var band = Ui.Box(name, scope.Transform, anchor, Vector2.Zero, new Vector2(8000, 8000), UIColor.Black);
            band.RaycastTarget = false;
            // the band's pivot sits on the picture's edge, and it reaches outwards from there
            band.RectTransform.Pivot = new Vector2(1f - anchor.X, 1f - anchor.Y);
        }
        scope.GameObject.AddComponent<ScopeFit>().LensRadius = HudArt.LensRadius;
        scope.GameObject.SetActive(false);
        ui.Sniperscope = scope;
        // one overlay per gun, by gun number, with the reticle its sight has; only the gun taken into the
        // level is drawn (each picture costs a few milliseconds), the others stay empty
        var guns = guns_.GunCatalogue.All;
        ui.Allsniperscopes = new Sprite?[guns.Count];
        int chosen = frontend.Upgradepage.Gunindexvalue;
        if (guns_.GunCatalogue.Exists(chosen)) ui.Allsniperscopes[chosen] = HudArt.Scope(guns[chosen].Scope);

        // hurt overlay
        var hit = Ui.Backdrop("Hiteffect", root, UIColor.White);
        hit.RaycastTarget = false;
        hit.GameObject.AddComponent<Disableit>().Timedelay = 0.35f;
        hit.GameObject.SetActive(false);
        ui.Hiteffect = hit;
        ui.Bloodlevel1 = HudArt.Blood(1);
        ui.Bloodlevel2 = HudArt.Blood(2);
        ui.Bloodlevel3 = HudArt.Blood(3);

        BuildControls(ui, root);
        KeylegendBuilder.Build(ui, ControlScheme.Desktop);
        BuildIntro(ui, root);
        BuildObjectivePopup(ui, root);
        BuildPause(ui, root);
        BuildContinuePage(ui, root);
        BuildOutcome(ui, root);
        FreegiftBuilder.Build(ui, root);
        return canvas;
    }

    /// <summary>
    /// Uses two sources, so the ambience can have a volume of its own without making the other
    /// level sounds quieter.
    /// </summary>
    private static void BuildSounds(UIcontrol ui, Transform root)
    {
        var audio = new GameObject("Levelsounds", root);
        ui.Othersoundsource = audio.AddComponent<AudioSource>();
        // The clips are told apart only by position: 0 and 1 are the two zoom sounds, 2 complete,
        // 3 fail, 4 pop, 5 and 6 the same click. Inserting one in the middle would shift the
        // sounds after it, so add new clips at the end.
        ui.Othersoundclips = new AudioClip?[]
        {
            SoundBank.Zoom(false), SoundBank.Zoom(true), SoundBank.LevelComplete(), SoundBank.LevelFail(),
            SoundBank.UiPop(), SoundBank.UiClick(), SoundBank.UiClick(),
        };
        var amb = new GameObject("Ambience", root);
        ui.Ambiencesource = amb.AddComponent<AudioSource>();
        ui.Ambiencesource.Volume = 0.55f;
        ui.Themeambiences = themes.ThemeCatalog.Ambiences();
    }

    /// <summary>
    /// Stacks a face, a rim and an icon. Only the face reacts to touches, since the rim and both
    /// icon layers let them through to the Button on it. The caller binds the events, because some
    /// buttons need press and release and others a click.
    /// </summary>
    private static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, string icon)
    {
        var img = Ui.Box(name, parent, anchor, pos, new Vector2(size, size), ButtonFace, Sprite.Circle());
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // Factors above 1 brighten the face while it is held; darkening would hardly show on a
        // face this dark. Its alpha goes from 0.6 to 0.6 * 1.3 = 0.78.
        b.PressedColor = new Vector4(2.2f, 2.2f, 2.2f, 1.3f);
        // The rim grows with the button but never gets thinner than 2.5: the 150 fire button gets
        // 4.5, while the 76 pause button would get 2.28 and is raised to 2.5.
        Ui.Box("Rim", img.Transform, Ui.Center, Vector2.Zero, new Vector2(size, size), ButtonRim, Sprite.Ring(MathF.Max(2.5f, size * 0.03f))).RaycastTarget = false;
        ShadowedIcon("Icon", img.Transform, Ui.Center, Vector2.Zero, size * 0.55f, Ui.Ink, icon);
        return b;
    }

    /// <summary>
    /// An icon with a dark copy just below and to the right, so a light icon keeps its shape over a bright
    /// sky. Returns the shadow (the object to show and hide); the icon itself is its child.
    /// </summary>
    private static Image ShadowedIcon(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, Vector4 color, string icon)
    {
        const float Offset = 2f;
        var shadow = Ui.Box(name, parent, anchor, pos + new Vector2(Offset, -Offset), new Vector2(size, size), IconShadow, Sprite.Icon(icon));
        shadow.RaycastTarget = false;
        // The opposite offset cancels the shadow's own, so the icon lands exactly on pos. With pos
        // (0, 0) the shadow sits at (2, -2) and the mark, 2 left and 2 up from it, is back at (0,
        // 0).
        var mark = Ui.Box("Mark", shadow.Transform, Ui.Center, new Vector2(-Offset, Offset), new Vector2(size, size), color, Sprite.Icon(icon));
        mark.RaycastTarget = false;
        return shadow;
    }

    /// <summary>
    /// Corner radius and font size follow the height: 70 gives a radius of 21 and a font of 29, cut
    /// down from 29.4. The label goes out through text for a caller that changes it later; callers
    /// with a fixed caption discard it.
    /// </summary>
    private static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string label, Vector4 face, out Text text)
    {
        var img = Ui.Box(name, parent, anchor, pos, size, face, Sprite.RoundedRect(size.Y * 0.3f));
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        text = Ui.Label("Text", img.Transform, label, (int)(size.Y * 0.42f), Ui.Center, Vector2.Zero, size, Ui.Night, bold: true);
        return b;
    }

    private static void BuildControls(UIcontrol ui, Transform root)
    {
        var controls = Ui.Node("Allcontrols", root);
        controls.GetComponent<RectTransform>()!.Stretch();
        ui.Allcontrols = controls;
        var t = controls.Transform;
        // the scope is drawn first, under every control
        ui.Sniperscope?.Transform.SetParent(t, false);

        // crosshair: the shot resolver tints it, so its dark shadow is a separate object drawn first that
        // shows and hides with it
        var crossShadow = Ui.Box("Crosshairshadow", t, Ui.Center, new Vector2(2, -2), new Vector2(56, 56), IconShadow, Sprite.Icon("crosshair"));
        crossShadow.RaycastTarget = false;
        var cross = Ui.Box("Crosshair", t, Ui.Center, Vector2.Zero, new Vector2(56, 56), Ui.Ink, Sprite.Icon("crosshair"));
        cross.RaycastTarget = false;
        cross.GameObject.AddComponent<ShowWith>().Follower = crossShadow.GameObject;
        ui.Crosshair = cross;

        BuildHitmarks(ui, t);

        var headshot = Ui.Label("Headshotobj", t, "HEADSHOT!", 44, Ui.Center, new Vector2(0, 110), new Vector2(600, 70), Ui.Accent, bold: true);
        headshot.Outline = true;
        headshot.OutlineWidth = 2f;
        headshot.OutlineColor = UIColor.Hex("#000000C0");
        headshot.GameObject.AddComponent<DestroyAfter>().destroyAfter = 1.2f;
        headshot.GameObject.SetActive(false);
        ui.Headshotobj = headshot.GameObject;

        // top-left, one compact line: the kill count and the objective in a few words, the health under them;
        // the objective in full is on the popup and the pause page
        var info = Ui.Box("Infopanel", t, Ui.TopLeft, new Vector2(24, -20), new Vector2(InfoWidth, InfoHeight), Glass, Sprite.RoundedRect(16));
        Ui.Box("Targeticon", info.Transform, Ui.TopLeft, new Vector2(14, -11), new Vector2(34, 34), Ui.Accent, Sprite.Icon("dino")).RaycastTarget = false;
        ui.Targettext = Ui.Label("Targettext", info.Transform, "0 / 0", 30, Ui.TopLeft, new Vector2(54, -6), new Vector2(104, 44), Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        Ui.Box("Divider", info.Transform, Ui.TopLeft, new Vector2(160, -14), new Vector2(2, 28), UIColor.Hex("#FFFFFF33")).RaycastTarget = false;
        var goal = Ui.Label("Leveltargettext", info.Transform, "", 18, Ui.TopLeft, new Vector2(174, -6), new Vector2(InfoWidth - 186, 44), Ui.Accent, TextAnchor.MiddleLeft, bold: true);
        goal.WordWrap = false;
        ui.Leveltargettext = goal;
        var hpBack = Ui.Box("Healthback", info.Transform, Ui.TopLeft, new Vector2(48, -60), new Vector2(InfoWidth - 64, 14), UIColor.Hex("#00000080"), Sprite.RoundedRect(7));
        Ui.Box("Healthicon", info.Transform, Ui.TopLeft, new Vector2(16, -55), new Vector2(24, 24), Danger, Sprite.Icon("heart")).RaycastTarget = false;
        var hp = Ui.Box("Healthvalue", hpBack.Transform, Ui.Center, Vector2.Zero, new Vector2(InfoWidth - 64, 14), Danger, Sprite.RoundedRect(7));
        hp.Type = ImageType.Filled;
        hp.FillMethod = FillMethod.Horizontal;
        hp.FillOrigin = FillOrigin.Left;
        ui.Healthvalue = hp;

        // top centre: timer (hidden by the controller in a level without a time limit)
        var timerBox = Ui.Box("Timerpanel", t, Ui.Top, new Vector2(0, -20), new Vector2(170, 60), Glass, Sprite.RoundedRect(16));
        ui.Leveltimertext = Ui.Label("Leveltimertext", timerBox.Transform, "", 36, Ui.Center, Vector2.Zero, new Vector2(170, 60), Ui.Ink, bold: true);
        ui.Leveltimerpanel = timerBox.GameObject;

        // top right: pause
        var pause = RoundButton("Pausebutton", t, Ui.TopRight, new Vector2(-24, -20), 76, "pause");
        pause.OnClick.Bind(ui, nameof(UIcontrol.Showpauseset));

        // bottom left: joystick (pivot at the lower-right corner maps the rectangle onto [-1, 1])
        var bg = Ui.Box("Joystick", t, Ui.BottomLeft, Vector2.Zero, new Vector2(230, 230), UIColor.Hex("#0E141A59"), Sprite.Circle());
        var bgRect = bg.RectTransform;
        bgRect.AnchorMin = bgRect.AnchorMax = Vector2.Zero;
        bgRect.Pivot = new Vector2(1f, 0f);
        bgRect.AnchoredPosition = new Vector2(40 + 230, 40);
        Ui.Box("Rim", bg.Transform, Ui.Center, Vector2.Zero, new Vector2(230, 230), ButtonRim, Sprite.Ring(3f)).RaycastTarget = false;
        var knob = Ui.Box("Knob", bg.Transform, Ui.Center, Vector2.Zero, new Vector2(96, 96), UIColor.Hex("#F4F1E8CC"), Sprite.Circle());
        knob.RaycastTarget = false;
        Ui.Box("Rim", knob.Transform, Ui.Center, Vector2.Zero, new Vector2(96, 96), IconShadow, Sprite.Ring(3f)).RaycastTarget = false;
        var stick = bg.GameObject.AddComponent<Virtualjoystick>();
        stick.Bgimage = bg;
        stick.Joystickimage = knob;
        ui._joystickref = stick;

        BuildAmmo(ui, t);

        // bottom right: fire, zoom, crouch, jump, lens
        var fire = RoundButton("Firebutton", t, Ui.BottomRight, new Vector2(-60, 60), 150, "fire");
        fire.OnPress.Bind(ui, nameof(UIcontrol.Shootnow));
        fire.OnRelease.Bind(ui, nameof(UIcontrol.Stopshootnow));
        var zoom = RoundButton("Zoombutton", t, Ui.BottomRight, new Vector2(-230, 120), 100, "zoom");
        zoom.OnClick.Bind(ui, nameof(UIcontrol.CheckZoomstatus));
        var crouch = RoundButton("Crouchbutton", t, Ui.BottomRight, new Vector2(-240, 12), 88, "crouch");
        crouch.OnClick.Bind(ui, nameof(UIcontrol.CheckCrouchStatus));
        var jump = RoundButton("Jumpbutton", t, Ui.BottomRight, new Vector2(-80, 240), 88, "jump");
        jump.OnPress.Bind(ui, nameof(UIcontrol.CheckJumpfunc));
        jump.OnRelease.Bind(ui, nameof(UIcontrol.DisableJumpe));

        // above the jump button, out of the scope's lens
        var lens = RoundButton("Xraylensbutton", t, Ui.BottomRight, new Vector2(-76, 354), 92, "lens");
        lens.OnClick.Bind(ui, nameof(UIcontrol.EnableXraylensnow));
        var gauge = Ui.Box("Xrayfillimg", lens.Transform, Ui.Center, Vector2.Zero, new Vector2(104, 104), UIColor.Hex("#7FE3FF"), Sprite.Ring(6));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillOrigin = FillOrigin.RadialTop;
        gauge.RaycastTarget = false;
        ui.Xraylensbutton = lens;
        ui.Xrayfillimg = gauge;
        lens.GameObject.SetActive(false);

        var help = Ui.Box("Useinfraredhelp", t, Ui.BottomRight, new Vector2(-190, 372), new Vector2(360, 56), Glass, Sprite.RoundedRect(14));
        Ui.Label("Text", help.Transform, "USE THE X-RAY LENS TO FIND THE ORGAN", 18, Ui.Center, Vector2.Zero, new Vector2(340, 56), Ui.Ink, bold: true);
        help.GameObject.SetActive(false);
        ui.Useinfraredhelp = help.GameObject;

        // on the HUD root: it must stay in sight when the animal's death takes the controls away
        var alert = Ui.Box("Chopperalertmessageobj", root, Ui.Center, new Vector2(0, 180), new Vector2(640, 70), UIColor.Hex("#5A1410DD"), Sprite.RoundedRect(16));
        Ui.Label("Text", alert.Transform, "A PROTECTED ANIMAL WAS KILLED", 28, Ui.Center, Vector2.Zero, new Vector2(620, 70), Ui.Ink, bold: true);
        alert.GameObject.SetActive(false);
        ui.Chopperalertmessageobj = alert.GameObject;

        var fit = ui.Sniperscope?.GameObject.GetComponent<ScopeFit>();
        if (fit != null)
            fit.Keepclear = new RectTransform?[]
            {
                RectTransform.Of(fire.GameObject), RectTransform.Of(crouch.GameObject), RectTransform.Of(zoom.GameObject),
                RectTransform.Of(jump.GameObject), RectTransform.Of(lens.GameObject), bgRect,
            };

        Minimap.Build(ui, t);
    }

    /// <summary>
    /// The reticle's hit marks, drawn over the crosshair and over the scope alike: a white one for a body hit,
    /// a larger gold one with a ring for an organ or a weak point.
    /// </summary>
    private static void BuildHitmarks(UIcontrol ui, Transform t)
    {
        var node = Ui.Node("Hitmarker", t);
        node.GetComponent<RectTransform>()!.Place(Ui.Center, Vector2.Zero, new Vector2(96, 96));
        var marker = node.AddComponent<Hitmarker>();
        marker.Bodymark = ShadowedIcon("Bodymark", node.Transform, Ui.Center, Vector2.Zero, 60, Ui.Ink, "hitmark").GameObject;
        marker.Vitalmark = ShadowedIcon("Vitalmark", node.Transform, Ui.Center, Vector2.Zero, 88, Ui.Accent, "vitalmark").GameObject;
        marker.Bodymark.SetActive(false);
        marker.Vitalmark.SetActive(false);
        ui.Hitmark = marker;
    }

    /// <summary>
    /// Bottom centre, clear of the buttons and left of the gun (also when it rises to reload): the rounds in
    /// the magazine, large, and in reserve; a reload shows "RELOADING" over a filling bar in their place.
    /// </summary>
    private static void BuildAmmo(UIcontrol ui, Transform t)
    {
        var panel = Ui.Box("Ammopanel", t, Ui.Bottom, new Vector2(-110, 24), new Vector2(184, 64), Glass, Sprite.RoundedRect(16));
        panel.RaycastTarget = false;
        var left = new Vector2(0f, 0.5f);
        Ui.Box("Ammoicon", panel.Transform, left, new Vector2(14, 0), new Vector2(34, 34), Ui.Accent, Sprite.Icon("fire")).RaycastTarget = false;
        var ammo = panel.GameObject.AddComponent<Ammodisplay>();
        ammo.Roundscolor = Ui.Ink;
        ammo.Emptycolor = Danger;
        ammo.Roundstext = Ui.Label("Roundstext", panel.Transform, "", 40, left, new Vector2(50, 0), new Vector2(62, 60), Ui.Ink, TextAnchor.MiddleRight, bold: true);
        ammo.Reservetext = Ui.Label("Reservetext", panel.Transform, "", 24, left, new Vector2(116, -3), new Vector2(64, 40), Ui.Muted, TextAnchor.MiddleLeft, bold: true);

        // in the numbers' place while a reload runs
        var reloading = Ui.Node("Reloading", panel.Transform);
        reloading.GetComponent<RectTransform>()!.Place(left, new Vector2(52, 0), new Vector2(120, 56));
        Ui.Label("Text", reloading.Transform, Ammodisplay.Reloadingtext, 18, Ui.Top, new Vector2(0, -5), new Vector2(120, 26), Ui.Accent, bold: true);
        var back = Ui.Box("Barback", reloading.Transform, Ui.Bottom, new Vector2(0, 10), new Vector2(112, 8), UIColor.Hex("#00000080"), Sprite.RoundedRect(4));
        var fill = Ui.Box("Fill", back.Transform, Ui.Center, Vector2.Zero, new Vector2(112, 8), Ui.Accent, Sprite.RoundedRect(4));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        ammo.Reloading = reloading;
        ammo.Reloadfill = fill;
        reloading.SetActive(false);
        ui.Ammo = ammo;
    }

    /// <summary>
    /// Creates two separate objects: the caption band, and the black fade above it. Both texts are
    /// fixed for the level selected at build time.
    /// </summary>
    private static void BuildIntro(UIcontrol ui, Transform root)
    {
        var intro = Ui.Node("Introscreen", root);
        intro.GetComponent<RectTransform>()!.Stretch();
        var band = Ui.Box("Band", intro.Transform, Ui.Bottom, new Vector2(0, 70), new Vector2(1280, 130), UIColor.Hex("#0B0F13B0"));
        // Replaces the fixed 1280 width. With anchors at 0 and 1 a width of 0 means as wide as the
        // parent, so on a canvas 1600 units wide the band is 1600 too; the height stays 130.
        band.RectTransform.AnchorMin = new Vector2(0f, 0f);
        band.RectTransform.AnchorMax = new Vector2(1f, 0f);
        band.RectTransform.SizeDelta = new Vector2(0, 130);
        Ui.Label("Levelname", band.Transform, "LEVEL " + UIcontrol.Levelselected, 54, Ui.Center, new Vector2(0, 18), new Vector2(900, 70), Ui.Accent, bold: true);
        Ui.Label("Hint", band.Transform, themes.ThemeCatalog.ScoutingText(UIcontrol.Levelselected), 22, Ui.Center, new Vector2(0, -34), new Vector2(900, 36), Ui.Muted);
        intro.SetActive(false);
        ui.Introscreen = intro;

        // fades over the switch to the player's cameras 1.5 s after it is shown, then hides itself
        var black = Ui.Backdrop("Blackscreen", root, UIColor.Black);
        // only a picture: the popup and the controls take touches while it fades out
        black.RaycastTarget = false;
        black.GameObject.AddComponent<ScreenFade>();
        black.GameObject.SetActive(false);
        ui.Blackscreen = black.GameObject;
    }

    /// <summary>A full-screen overlay: a dimmed backdrop and a centred rounded panel.</summary>
    private static GameObject Overlay(string name, Transform root, string dim, Vector2 panelSize, float radius, out Image panel)
    {
        // The overlay is returned active. Each caller fills the panel first and then hides the
        // overlay itself.
        var overlay = Ui.Node(name, root);
        overlay.GetComponent<RectTransform>()!.Stretch();
        // Made before the panel so that it lies behind it. Unlike the hurt overlay and the black
        // fade, it keeps the touch handling Ui.Backdrop gives it, which keeps touches off the
        // controls below.
        Ui.Backdrop("Dim", overlay.Transform, UIColor.Hex(dim));
        panel = Ui.Box("Panel", overlay.Transform, Ui.Center, Vector2.Zero, panelSize, Ui.Panel, Sprite.RoundedRect(radius));
        return overlay;
    }

    private static void BuildObjectivePopup(UIcontrol ui, Transform root)
    {
        var popup = Overlay("Leveltargetpopup", root, "#00000099", new Vector2(640, 470), 28, out var panel);
        panel.GameObject.AddComponent<Buttonanim>();
        Ui.Label("Title", panel.Transform, "MISSION", 40, Ui.Top, new Vector2(0, -36), new Vector2(560, 60), Ui.Accent, bold: true);
        ui.Leveltypeimg = Ui.Box("Leveltypeimg", panel.Transform, Ui.Top, new Vector2(0, -110), new Vector2(72, 72), Ui.Ink, Sprite.Icon("target"));
        ui.Levelobjectivetext = Ui.Label("Levelobjectivetext", panel.Transform, "", 26, Ui.Center, new Vector2(0, -14), new Vector2(580, 72), Ui.Ink, bold: true);
        Ui.Label("Targetslabel", panel.Transform, "TARGETS", 22, Ui.Center, new Vector2(-48, -82), new Vector2(140, 40), Ui.Muted, TextAnchor.MiddleRight);
        ui.Nooftargettext = Ui.Label("Nooftargettext", panel.Transform, "", 30, Ui.Center, new Vector2(60, -82), new Vector2(64, 40), Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        var go = TextButton("Closebutton", panel.Transform, Ui.Bottom, new Vector2(0, 32), new Vector2(260, 70), "HUNT", Ui.Accent, out _);
        go.OnClick.Bind(ui, nameof(UIcontrol.CloseLevelobjectivepopup));
        // Escape starts the hunt too, even while the panel grows in: there is nothing else to choose
        frontend.PopupKeys.On(popup, new[] { go.GameObject }, new[] { go.GameObject }).EarlyBack = true;
        popup.SetActive(false);
        ui.Leveltargetpopup = popup;
    }

    private static void BuildPause(UIcontrol ui, Transform root)
    {
        var pause = Overlay("Pauseset", root, "#000000B0", new Vector2(600, 500), 28, out var panel);
        Ui.Label("Title", panel.Transform, "PAUSED", 48, Ui.Top, new Vector2(0, -40), new Vector2(500, 70), Ui.Accent, bold: true);
        // the HUD says the objective in a few words; here it is in full, two lines at most
        ui.Pauseobjectivetext = Ui.Label("Pauseobjectivetext", panel.Transform, "", 22, Ui.Top, new Vector2(0, -106), new Vector2(540, 60), Ui.Ink, bold: true);
        Ui.Label("Sensitivitylabel", panel.Transform, "AIM SENSITIVITY", 22, Ui.Center, new Vector2(0, 58), new Vector2(500, 36), Ui.Muted);
        var slider = UIFactory.CreateSlider("Sensitivityslider", panel.Transform, 0f, 10f);
        slider.RectTransform.Place(Ui.Center, new Vector2(0, 14), new Vector2(420, 18));
        ui._slidervalue = slider;
        var sensitivity = slider.GameObject.AddComponent<Checkslidervalue>();
        sensitivity._Slidervalue = slider;
        sensitivity.Valuetext = Ui.Label("Sensitivityvalue", panel.Transform, "", 26, Ui.Center, new Vector2(0, 58), new Vector2(420, 36), Ui.Accent, TextAnchor.MiddleRight, bold: true);
        var resume = TextButton("Resumebutton", panel.Transform, Ui.Bottom, new Vector2(0, 122), new Vector2(300, 70), "RESUME", Ui.Accent, out _);
        resume.OnClick.Bind(ui, nameof(UIcontrol.Hidepauseset));
        var home = TextButton("Homebutton", panel.Transform, Ui.Bottom, new Vector2(0, 36), new Vector2(300, 64), "MENU", Ui.Muted, out _);
        home.OnClick.Bind(ui, nameof(UIcontrol.Gohomeforpopups));
        // Escape or B resumes, as Escape paused
        frontend.PopupKeys.On(pause, new[] { resume.GameObject }, new[] { resume.GameObject });
        pause.SetActive(false);
        ui.Pauseset = pause;
    }

    private static void BuildContinuePage(UIcontrol ui, Transform root)
    {
        var page = Overlay("Resumepageset", root, "#120806CC", new Vector2(640, 500), 28, out var panel);
        ui.Resumetyptext = Ui.Label("Resumetyptext", panel.Transform, "", 40, Ui.Top, new Vector2(0, -40), new Vector2(600, 60), Ui.Accent, bold: true);

        string[] captions = { "WATCH A VIDEO TO KEEP HUNTING", "ONE MORE CHANCE, HUNTER", "DON'T LET THEM GET AWAY" };
        Vector4[] rings = { UIColor.Hex("#E8A33D"), UIColor.Hex("#6FAF5B"), UIColor.Hex("#7FE3FF") };
        ui.Resumessets = new GameObject?[3];
        ui.Resumefillimg = new Image?[3];
        for (int i = 0; i < 3; i++)
        {
            var variant = Ui.Node("Variant" + (i + 1), panel.Transform);
            variant.GetComponent<RectTransform>()!.Stretch();
            Ui.Box("Ringback", variant.Transform, Ui.Center, new Vector2(0, 40), new Vector2(150, 150), UIColor.Hex("#FFFFFF22"), Sprite.Ring(10));
            var ring = Ui.Box("Ring", variant.Transform, Ui.Center, new Vector2(0, 40), new Vector2(150, 150), rings[i], Sprite.Ring(10));
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillOrigin = FillOrigin.RadialTop;
            ring.RaycastTarget = false;
            Ui.Box("Icon", variant.Transform, Ui.Center, new Vector2(0, 40), new Vector2(64, 64), Ui.Ink, Sprite.Icon(i == 1 ? "heart" : "play")).RaycastTarget = false;
            // a clear gap between the caption and the button below it
            Ui.Label("Caption", variant.Transform, captions[i], 24, Ui.Center, new Vector2(0, -72), new Vector2(600, 36), Ui.Muted);
            variant.SetActive(false);
            ui.Resumessets[i] = variant;
            ui.Resumefillimg[i] = ring;
        }
        var watch = TextButton("Watchvideobutton", panel.Transform, Ui.Bottom, new Vector2(0, 40), new Vector2(340, 74), "CONTINUE", Ui.Accent, out _);
        watch.OnClick.Bind(ui, nameof(UIcontrol.Watchvideobuttonclicked));
        // the page has no way to decline: the countdown does that, so Escape says so
        frontend.PopupKeys.On(page, new[] { watch.GameObject }, Array.Empty<GameObject?>(), UIcontrol.ContinueNoBackText, watch.GameObject);
        page.SetActive(false);
        ui.Resumepageset = page;
    }

    // outcome rows: centre of the first row above the panel's centre, and the step between rows
    private const float RowTop = 116f, RowStep = 50f;

    private static void BuildOutcome(UIcontrol ui, Transform root)
    {
        // 620 tall: the panel keeps a margin inside the 720-unit height every screen shape gets
        var set = Overlay("Levelcompleteset", root, "#000000A8", new Vector2(720, 620), 30, out var panel);
        panel.GameObject.AddComponent<Buttonanim>();
        ui.Levelstatstext = Ui.Label("Levelstatstext", panel.Transform, "", 52, Ui.Top, new Vector2(0, -38), new Vector2(660, 70), Ui.Accent, bold: true);
        ui.Levelcaptiontext = Ui.Label("Levelcaptiontext", panel.Transform, "", 24, Ui.Top, new Vector2(0, -112), new Vector2(660, 40), Ui.Muted);

        // a lesson has no clock, so no time row: a time left of a limit never shown would mean nothing
        bool timed = ui.CurrentLevel.Timed;
        var rows = new List<(string label, string name)> { ("KILLS", "Totalkills"), ("HEADSHOTS", "Totalheadshots") };
        if (timed) rows.Add(("TIME LEFT", "Totaltime"));
        rows.Add(("REWARD", "Totalreward"));
        rows.Add(("COINS", "Totalcoinstext"));
        // the rows stay centred on the panel whether or not the time row is there
        float top = RowTop - (5 - rows.Count) * RowStep / 2f;
        var values = new Dictionary<string, Text>();
        for (int i = 0; i < rows.Count; i++)
        {
            float y = top - i * RowStep;
            Ui.Label(rows[i].label + "label", panel.Transform, rows[i].label, 26, Ui.Center, new Vector2(-130, y), new Vector2(260, 44), Ui.Muted, TextAnchor.MiddleLeft);
            var value = Ui.Label(rows[i].label + "value", panel.Transform, "", 30, Ui.Center, new Vector2(150, y), new Vector2(220, 44), Ui.Ink, TextAnchor.MiddleRight, bold: true);
            value.GameObject.Name = rows[i].name;
            values[rows[i].name] = value;
        }
        ui.Totalkills = values["Totalkills"];
        ui.Totalheadshots = values["Totalheadshots"];
        ui.Totaltime = timed ? values["Totaltime"] : null;
        if (ui.Totaltime != null) ui.Totaltime.Value = "0:00";
        ui.Totalreward = values["Totalreward"];
        ui.Totalcoinstext = values["Totalcoinstext"];
        Ui.Box("Coinicon", panel.Transform, Ui.Center, new Vector2(286, top - (rows.Count - 1) * RowStep), new Vector2(34, 34), Ui.Accent, Sprite.Icon("coin")).RaycastTarget = false;

        // the button sits a clear gap below the last row
        var next = TextButton("Nextbutton", panel.Transform, Ui.Bottom, new Vector2(0, 80), new Vector2(320, 78), UIcontrol.NextText, Ui.Accent, out var nextText);
        nextText.GameObject.Name = "Nextbuttontext";
        next.OnClick.Bind(ui, nameof(UIcontrol.Gotohomenow));
        ui.Nextbuttontext = nextText;
        ui.Loadingtext = Ui.Label("Loadingtext", panel.Transform, "", 20, Ui.Bottom, new Vector2(0, 24), new Vector2(680, 32), Ui.Muted);
        ui.RandomLoadingtexts = LoadingHints;
        ui.Crosspromotiontile = PromoPopups.CrossPromotionTile(set.Transform);
        // NEXT and RETRY both go back to the menu, which is where Escape or B goes too
        frontend.PopupKeys.On(set, new[] { next.GameObject }, new[] { next.GameObject });
        set.SetActive(false);
        ui.Levelcompleteset = set;
    }
}
