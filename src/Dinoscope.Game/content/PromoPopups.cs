using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.content;

/// <summary>
/// The promotion's screens: the menu-ad page and the more-games panel (popups under the overlay canvas),
/// the web page and the toasts (layers over them), and the cross-promotion tile of the outcome screens.
/// </summary>
public static class PromoPopups
{
    /// <summary>
    /// MoreGamesPanel passes tile indices 0 to 9 to the click handler, and the same index finds the
    /// tile in MGList and its image in MGImages.
    /// </summary>
    public const int MoreGamesTiles = 10;

    // The boxes downloaded pictures are drawn in, in canvas units: the menu ad fills the page within its
    // margins, a more-games picture its tile (the cross-promotion tile draws the same pictures smaller).
    public static readonly Vector2 MenuAdBox = new(1232, 672);
    public static readonly Vector2 MoreGamesBox = new(600, 300);
    public static readonly Vector2 CrossPromotionBox = new(200, 150);

    /// <summary>Canvas units to pixels on a full-HD window, the largest the pictures are kept sharp for.</summary>
    public const float PictureScale = 1.5f;

    /// <summary>The most pixels a menu-ad picture is kept at: its box at <see cref="PictureScale"/>.</summary>
    public static (int Width, int Height) MenuAdPixels => Pixels(MenuAdBox);

    /// <summary>The most pixels a more-games picture is kept at: the larger of its two boxes.</summary>
    public static (int Width, int Height) MoreGamesPixels => Pixels(Vector2.Max(MoreGamesBox, CrossPromotionBox));

    private static (int, int) Pixels(Vector2 box) => ((int)MathF.Ceiling(box.X * PictureScale), (int)MathF.Ceiling(box.Y * PictureScale));

    private static readonly Vector4 Dim = UIColor.Hex("#05080BF2");
    private static readonly Vector4 Face = UIColor.Hex("#0E141ACC");
    private static readonly Vector4 Rim = UIColor.Hex("#F4F1E8B3");
    private static readonly Vector4 Placeholder = UIColor.Hex("#2C3742");
    // opaque, so the screen underneath does not ghost through the panel
    private static readonly Vector4 Solid = UIColor.Hex("#1D2630");

    /// <summary>
    /// Makes a disc that is the tap target; the rim and icon over it ignore taps so the disc gets
    /// them. The icon scales with the button: 46% of 72 is about 33 units. The caller binds the
    /// click on the returned button.
    /// </summary>
    private static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, string icon)
    {
        var img = Ui.Box(name, parent, anchor, pos, new Vector2(size, size), Face, Sprite.Circle());
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedColor = new Vector4(1.6f, 1.6f, 1.6f, 1f);
        Ui.Box("Rim", img.Transform, Ui.Center, Vector2.Zero, new Vector2(size, size), Rim, Sprite.Ring(3f)).RaycastTarget = false;
        Ui.Box("Icon", img.Transform, Ui.Center, Vector2.Zero, new Vector2(size * 0.46f, size * 0.46f), Ui.Ink, Sprite.Icon(icon)).RaycastTarget = false;
        return b;
    }

    /// <summary>
    /// Corner radius and font size follow the height: 48 high gives a radius of 14.4 and, as the
    /// cast drops the fraction, a font size of 19. The width plays no part, so a longer label needs
    /// a wider button from the caller.
    /// </summary>
    private static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string label, Vector4 face, Vector4 ink)
    {
        var img = Ui.Box(name, parent, anchor, pos, size, face, Sprite.RoundedRect(size.Y * 0.3f));
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedColor = new Vector4(0.8f, 0.8f, 0.8f, 1f);
        Ui.Label("Text", img.Transform, label, (int)(size.Y * 0.4f), Ui.Center, Vector2.Zero, size, ink, bold: true);
        return b;
    }

    /// <summary>
    /// A companion on the object that carries the overlay canvas. Looked up rather than taken from its
    /// instance: while the launch scene builds, no component is awake yet.
    /// </summary>
    private static T? Companion<T>(Transform canvas) where T : class => canvas.Parent?.GameObject.GetComponent<T>();

    private static GameObject FullScreen(string name, Transform parent)
    {
        var go = Ui.Node(name, parent);
        go.GetComponent<RectTransform>()!.Stretch();
        return go;
    }

    /// <summary>The full-screen menu ad: the picture fitted into the window with its aspect, a close button at the corner.</summary>
    public static void MenuAdPage(Transform canvas)
    {
        var root = FullScreen("Menuadpage", canvas);
        var page = root.AddComponent<MenuAdPageHandler>();
        var back = Ui.Backdrop("Menuadimg", root.Transform, Dim);
        var picture = Ui.Box("Menuadimgnew", back.Transform, Ui.Center, Vector2.Zero, MenuAdBox, UIColor.White, null);
        picture.PreserveAspect = true;
        var tap = picture.GameObject.AddComponent<Button>();
        tap.TargetGraphic = picture;
        tap.PressedColor = new Vector4(0.9f, 0.9f, 0.9f, 1f);
        tap.OnClick.Bind(page, nameof(MenuAdPageHandler.MenuAdClick));
        // only a tap opens the store: Tab and the pad never land on the picture
        tap.Navigable = false;
        var tag = Ui.Box("Adtag", back.Transform, Ui.TopLeft, new Vector2(36, -30), new Vector2(64, 30), Ui.Accent, Sprite.RoundedRect(8));
        tag.RaycastTarget = false;
        Ui.Label("Text", tag.Transform, "AD", 18, Ui.Center, Vector2.Zero, new Vector2(64, 30), Ui.Night, bold: true);
        var close = RoundButton("Closebtn", back.Transform, Ui.TopRight, new Vector2(-30, -30), 72, "close");
        close.OnClick.Bind(page, nameof(MenuAdPageHandler.Closemenuad));
        page.MenuAdImg = back;
        page.MenuAdImgNew = picture;
        picture.Sprite = null;
        page.CloseBtn = close.GameObject;
        // no focus on the picture, so Enter never opens a store by surprise: the close button, once it has come
        PopupKeys.On(root, new GameObject?[] { close.GameObject }, new GameObject?[] { close.GameObject }, PopupKit.LateClose);
        page.Created();
    }

    /// <summary>The more-games panel: ten tiles on one spot, one shown per opening.</summary>
    public static void MoreGamesPanel(Transform canvas)
    {
        var root = FullScreen("Moregamespanel", canvas);
        var handler = root.AddComponent<MoreGamesHandler>();
        Ui.Backdrop("Dim", root.Transform, UIColor.Hex("#000000B3"));
        var panel = Ui.Box("Panel", root.Transform, Ui.Center, Vector2.Zero, new Vector2(760, 560), Solid, Sprite.RoundedRect(30));
        Ui.Label("Title", panel.Transform, "MORE GAMES", 40, Ui.Top, new Vector2(0, -24), new Vector2(560, 56), Ui.Accent, bold: true);
        Ui.Label("Subtitle", panel.Transform, "from the makers of Dinoscope", 22, Ui.Top, new Vector2(0, -80), new Vector2(560, 32), Ui.Muted);
        var scheduler = Companion<AdManager>(canvas);
        var close = RoundButton("Closebutton", panel.Transform, Ui.TopRight, new Vector2(-22, -22), 64, "close");
        close.OnClick.Bind((object?)scheduler ?? handler, scheduler != null ? nameof(AdManager.HideLCMoreGames) : nameof(MoreGamesHandler.Close));
        var plays = new List<GameObject?>();
        // the whole catalogue: the more-games web page over the panel
        if (Companion<WebViewController>(canvas) is { } web)
            TextButton("Allgamesbutton", panel.Transform, Ui.BottomRight, new Vector2(-24, 43), new Vector2(170, 48), "ALL GAMES", UIColor.Hex("#4A535C"), Ui.Ink)
                .OnClick.Bind(web, nameof(WebViewController.ShowMoreGames));
        for (int i = 0; i < MoreGamesTiles; i++)
        {
            var tile = Ui.Node($"Tile{i + 1}", panel.Transform);
            tile.GetComponent<RectTransform>()!.Place(Ui.Top, new Vector2(0, -128), new Vector2(680, 400));
            var picture = Ui.Box("Gameimage", tile.Transform, Ui.Top, new Vector2(0, 0), MoreGamesBox, UIColor.White, null);
            picture.Color = Placeholder;
            picture.Sprite = Sprite.RoundedRect(18);
            picture.PreserveAspect = true;
            var tap = picture.GameObject.AddComponent<Button>();
            tap.TargetGraphic = picture;
            tap.OnClick.Bind(handler, nameof(MoreGamesHandler.MGBtnClick), i);
            Ui.Box("Placeholdericon", picture.Transform, Ui.Center, Vector2.Zero, new Vector2(120, 120), Ui.Muted, Sprite.Icon("dino")).RaycastTarget = false;
            var get = TextButton("Playbutton", tile.Transform, Ui.Bottom, new Vector2(0, 4), new Vector2(300, 70), "PLAY NOW", Ui.Leaf, Ui.Night);
            get.OnClick.Bind(handler, nameof(MoreGamesHandler.MGBtnClick), i);
            plays.Add(get.GameObject);
            tile.SetActive(false);
            handler.MGList.Add(tile);
            handler.MGImages.Add(picture);
        }
        plays.Add(close.GameObject);
        PopupKeys.On(root, plays.ToArray(), new GameObject?[] { close.GameObject });
        handler.Created();
    }

    /// <summary>The in-window web page (more games, exit): the address and a way to open it in the browser.</summary>
    public static void WebPageLayer(Transform canvas)
    {
        var root = FullScreen("Webpage", canvas);
        var page = root.AddComponent<WebPageOverlay>();
        Ui.Backdrop("Dim", root.Transform, UIColor.Hex("#000000C0"));
        var panel = Ui.Box("Panel", root.Transform, Ui.Center, Vector2.Zero, WebPageOverlay.AddressPanel, Solid, Sprite.RoundedRect(30));
        page.Panel = panel.RectTransform;
        page.Title = Ui.Label("Title", panel.Transform, "", 40, Ui.Top, new Vector2(0, -32), new Vector2(700, 60), Ui.Accent, bold: true);
        var addressPart = Ui.Node("Addresspart", panel.Transform);
        RectTransform.Of(addressPart).Stretch(0f, 0f, 0f, 0f);
        Ui.Label("Hint", addressPart.Transform, "This page opens in your web browser:", 24, Ui.Top, new Vector2(0, -110), new Vector2(720, 36), Ui.Muted);
        var field = Ui.Box("Addressfield", addressPart.Transform, Ui.Center, new Vector2(0, 10), new Vector2(720, 64), Ui.Night, Sprite.RoundedRect(14));
        field.RaycastTarget = false;
        page.AddressText = Ui.Label("Addresstext", field.Transform, "", 24, Ui.Center, Vector2.Zero, new Vector2(690, 60), Ui.Ink);
        page.AddressText.WordWrap = false;
        page.AddressPart = addressPart;
        // the document's text between the title and the buttons
        page.Body = Ui.Label("Bodytext", panel.Transform, "", 20, Ui.Top, new Vector2(0, -100), new Vector2(980, 420), Ui.Ink);
        page.Body.Alignment = TextAnchor.UpperLeft;
        page.Body.GameObject.SetActive(false);
        var web = Companion<WebViewController>(canvas);
        if (web != null)
        {
            web.Page = page;
            var open = TextButton("Openinbrowserbutton", panel.Transform, Ui.Bottom, Vector2.Zero, new Vector2(320, 72), "OPEN IN BROWSER", Ui.Accent, Ui.Night);
            open.OnClick.Bind(web, nameof(WebViewController.Openwebpageinbrowser));
            // the exit page's way out of the game, as the exit popup's YES
            var quit = TextButton("Quitgamebutton", panel.Transform, Ui.Bottom, Vector2.Zero, new Vector2(240, 72), "QUIT GAME", WebPageOverlay.Leave, Ui.Ink);
            quit.OnClick.Bind(web, nameof(WebViewController.Quitgame));
            var close = TextButton("Closewebpagebutton", panel.Transform, Ui.Bottom, Vector2.Zero, new Vector2(200, 72), "CLOSE", UIColor.Hex("#4A535C"), Ui.Ink);
            close.OnClick.Bind(web, nameof(WebViewController.Closewebpage));
            page.Buttons = new[] { open.GameObject, quit.GameObject, close.GameObject };
            page.OpenButton = open.GameObject;
            page.QuitButton = quit.GameObject;
            // staying is the default; Escape or B closes the page, back to the menu
            PopupKeys.On(root, new GameObject?[] { close.GameObject }, new GameObject?[] { close.GameObject });
        }
        root.SetActive(false);
    }

    /// <summary>
    /// The toasts: one pill near the bottom of the window, never in the way of a tap, on a canvas of their own
    /// above every other, so no popup can cover one.
    /// </summary>
    public static void ToastCanvas(Transform owner)
    {
        var canvas = Ui.Canvas("Toasts", LaunchServices.ToastSortOrder, owner);
        canvas.ScreenMatch = Dinoscope.Engine.UI.ScreenMatchMode.Expand;
        var root = FullScreen("Toastlayer", canvas.Transform);
        var layer = root.AddComponent<ToastLayer>();
        // a rim in the accent behind the pill sets it apart from a dark panel it may stand over
        var rim = Ui.Box("Toastrim", root.Transform, Ui.Bottom, new Vector2(0, 70 - ToastLayer.RimWidth), new Vector2(400 + 2 * ToastLayer.RimWidth, 58 + 2 * ToastLayer.RimWidth),
            layer.RimColor, Sprite.RoundedRect(29 + ToastLayer.RimWidth));
        rim.RaycastTarget = false;
        var pill = Ui.Box("Toastpill", root.Transform, Ui.Bottom, new Vector2(0, 70), new Vector2(400, 58), layer.PillColor, Sprite.RoundedRect(29));
        pill.RaycastTarget = false;
        var label = Ui.Label("Toasttext", pill.Transform, "", ToastLayer.FontSize, Ui.Center, Vector2.Zero, new Vector2(360, 54), layer.TextColor);
        label.WordWrap = false;
        layer.Pill = pill;
        layer.Rim = rim;
        layer.Label = label;
        ToastLayer.instance = layer;
        pill.GameObject.SetActive(false);
        rim.GameObject.SetActive(false);
    }

    /// <summary>
    /// The cross-promotion tile beside the outcome panel (the panel is 720 wide; every screen shape keeps
    /// 280 units on each side of it): a more-games picture and a button to the more-games panel.
    /// </summary>
    public static Internaladvertisement CrossPromotionTile(Transform outcome)
    {
        var holder = Ui.Node("Internaladvertisement", outcome);
        holder.GetComponent<RectTransform>()!.Place(Ui.Center, new Vector2(505, 0), new Vector2(230, 280));
        var tile = holder.AddComponent<Internaladvertisement>();
        var content = Ui.Box("Content", holder.Transform, Ui.Center, Vector2.Zero, new Vector2(230, 280), Ui.Panel, Sprite.RoundedRect(22));
        content.RaycastTarget = false;
        Ui.Label("Title", content.Transform, "TRY THIS", 22, Ui.Top, new Vector2(0, -12), new Vector2(210, 30), Ui.Accent, bold: true);
        var picture = Ui.Box("Gameimage", content.Transform, Ui.Center, new Vector2(0, 13), CrossPromotionBox, UIColor.White, null);
        picture.PreserveAspect = true;
        var tap = picture.GameObject.AddComponent<Button>();
        tap.TargetGraphic = picture;
        tap.OnClick.Bind(tile, nameof(Internaladvertisement.Advertisementgamesbuttonclicked));
        TextButton("Moregamesbutton", content.Transform, Ui.Bottom, new Vector2(0, 14), new Vector2(200, 54), "MORE GAMES", Ui.Leaf, Ui.Night)
            .OnClick.Bind(tile, nameof(Internaladvertisement.ShowLCMoreGames));
        tile.Content = content.GameObject;
        tile.Gameimage = picture;
        content.GameObject.SetActive(false);
        return tile;
    }
}
