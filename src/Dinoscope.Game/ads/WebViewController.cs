using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.ads;

/// <summary>
/// The web pages (more games, exit) and the toasts. A phone shows these in a web view over the game; here
/// each page is an overlay in the window that shows the address and offers to open it in the browser.
/// </summary>
public sealed class WebViewController : Behaviour
{
    public const string MoreGamesTitle = "MORE GAMES", ExitTitle = "BEFORE YOU GO";

    public static WebViewController? instance;

    static WebViewController() => GameStatics.Register(() => instance = null);

    public bool showWebView;
    public bool showExitView;

    /// <summary>The overlay page; built with the overlay canvas.</summary>
    public WebPageOverlay? Page;

    private string _moreGamesAddress = "", _exitAddress = "";

    public override void Awake()
    {
        instance = this;
        platform.Browser.NotOpened += ShowToastMsg;
        Log.Debug("web view: toasts ready");
    }

    public override void OnDestroy()
    {
        platform.Browser.NotOpened -= ShowToastMsg;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static string Current(string loaded, string? now) => !string.IsNullOrEmpty(now) ? now : loaded;

    /// <summary>Remembers both page addresses ahead of use, without showing anything.</summary>
    public void LoadDummyUrls()
    {
        var s = AdManager.instance;
        _exitAddress = s?.ExitLink ?? "";
        _moreGamesAddress = s?.MgLink ?? "";
        Log.Debug($"web view: exit page \"{_exitAddress}\", more-games page \"{_moreGamesAddress}\"");
    }

    public string MoreGamesAddress => Current(_moreGamesAddress, AdManager.instance?.MgLink);
    public string ExitAddress => Current(_exitAddress, AdManager.instance?.ExitLink);

    public void ShowMoreGames()
    {
        showWebView = true;
        Page?.Show(MoreGamesTitle, MoreGamesAddress, quit: false);
    }

    /// <summary>The back key: closes a page that shows, or else shows the exit page.</summary>
    public void BackPressedAction()
    {
        if (showWebView)
        {
            hideWebView();
            showWebView = false;
        }
        else if (showExitView)
        {
            hideWebView();
            showExitView = false;
        }
        else
        {
            Page?.Show(ExitTitle, ExitAddress, quit: true);
            showExitView = true;
        }
    }

    public void hideWebView() => Page?.Hide();

    /// <summary>The page's OPEN IN BROWSER button.</summary>
    public void Openwebpageinbrowser()
    {
        if (Page != null) platform.Browser.Open(Page.Address);
    }

    /// <summary>The exit page's QUIT GAME: the run ends as the exit popup's YES ends it.</summary>
    public void Quitgame()
    {
        hideWebView();
        showWebView = showExitView = false;
        services.ExitPopHandler.QuitGame("web exit page");
    }

    /// <summary>The page's CLOSE button.</summary>
    public void Closewebpage()
    {
        hideWebView();
        showWebView = showExitView = false;
    }

    public void ShowToastMsg(string msg)
    {
        Log.Info($"toast: {msg}");
        Trace.Event("toast", "text", msg);
        ToastLayer.instance?.Show(msg);
    }

    /// <summary>The store page of the application <paramref name="str"/>.</summary>
    public void OpenLink(string str)
    {
        if (string.IsNullOrWhiteSpace(str))
        {
            Log.Warn("web view: no application to open in the store");
            return;
        }
        string store = AdManager.instance?.StorePageUrl ?? AdSettings.Shipped.Links.StorePage;
        if (store.Length == 0)
        {
            Log.Info("web view: no store page is configured; nothing opened");
            return;
        }
        platform.Browser.Open(store.Replace("{0}", Uri.EscapeDataString(str.Trim())));
    }

    /// <summary>Leaves the game: the main loop ends after this frame and the run closes as usual.</summary>
    public void ExitApp(string str)
    {
        Log.Info("web view: leaving the game");
        if (GameLoop.Running is { } loop) loop.Quit();
        else Log.Info("web view: no main loop runs here; nothing to leave");
    }

    /// <summary>The page was hidden by itself.</summary>
    public void nativeHideWebView(string str)
    {
        showWebView = showExitView = false;
        Page?.Hide();
    }
}

/// <summary>The in-window web page: a title, the address and two buttons. Its root is shown and hidden.</summary>
public sealed class WebPageOverlay : Behaviour
{
    public const string PopupName = "WebPage";

    public const float ButtonGap = 24f, ButtonsY = 40f;
    public static readonly Vector4 Leave = UIColor.Hex("#8C3A2B");

    public Text? Title;
    public Text? AddressText;
    /// <summary>The page's buttons, left to right; those showing are laid out as one centred row.</summary>
    public GameObject[] Buttons = Array.Empty<GameObject>();
    /// <summary>Shown on the exit page only.</summary>
    public GameObject? QuitButton;
    /// <summary>Shown with an address only; a document shipped with the game has none to open.</summary>
    public GameObject? OpenButton;
    public RectTransform? Panel;
    /// <summary>The address's hint and field, or the document's text: one or the other shows.</summary>
    public GameObject? AddressPart;
    public Text? Body;
    public static readonly System.Numerics.Vector2 AddressPanel = new(900, 400), DocumentPanel = new(1060, 640);
    public string Address { get; private set; } = "";
    public bool IsShowing => GameObject.ActiveSelf;

    public void Show(string title, string address, bool quit = false)
    {
        Layout(document: false);
        QuitButton?.SetActive(quit);
        Row();
        Address = address ?? "";
        if (Title != null) Title.Value = title;
        if (AddressText != null) AddressText.Value = Address.Length == 0 ? "(no address configured)" : Fit(Address);
        bool was = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        if (!was) TracePopup(true, title);
    }

    /// <summary>A text shipped with the game (the terms, the privacy policy), read in the window.</summary>
    public void ShowDocument(string title, string text)
    {
        Layout(document: true);
        QuitButton?.SetActive(false);
        Row();
        Address = "";
        if (Title != null) Title.Value = title;
        if (Body != null) Body.Value = text;
        bool was = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        if (!was) TracePopup(true, title);
    }

    public bool ShowsDocument => Body != null && Body.GameObject.ActiveSelf;

    private void Layout(bool document)
    {
        OpenButton?.SetActive(!document);
        AddressPart?.SetActive(!document);
        Body?.GameObject.SetActive(document);
        if (Panel != null) Panel.SizeDelta = document ? DocumentPanel : AddressPanel;
    }

    private void Row()
    {
        float width = 0f;
        int shown = 0;
        foreach (var b in Buttons)
            if (b.ActiveSelf) { width += RectTransform.Of(b).SizeDelta.X; shown++; }
        float x = -(width + ButtonGap * Math.Max(0, shown - 1)) * 0.5f;
        foreach (var b in Buttons)
        {
            if (!b.ActiveSelf) continue;
            var rt = RectTransform.Of(b);
            rt.AnchoredPosition = new Vector2(x + rt.SizeDelta.X * 0.5f, ButtonsY);
            x += rt.SizeDelta.X + ButtonGap;
        }
    }

    /// <summary>The address as it fits the field: a long one keeps its start and its end.</summary>
    public static string Fit(string address) => address.Length <= 60 ? address : address[..40] + "…" + address[^17..];

    public void Hide()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        TracePopup(false, Title?.Value ?? "");
    }

    private static void TracePopup(bool open, string title) => Trace.Event("popup", w =>
    {
        w.WriteString("name", PopupName);
        w.WriteBoolean("open", open);
        w.WriteString("title", title);
    });
}

/// <summary>
/// Short messages in a rounded pill near the bottom of the window. A new message replaces the one showing;
/// each stays for a moment of real time (the game may stand still behind it) and then fades.
/// </summary>
public sealed class ToastLayer : Behaviour
{
    public const float ShowSeconds = 2.5f, FadeSeconds = 0.4f;
    public const int FontSize = 26;
    public const float RimWidth = 3f;

    public static ToastLayer? instance;

    static ToastLayer() => GameStatics.Register(() => instance = null);

    public Image? Pill;
    /// <summary>Drawn just behind the pill and a little larger, so the pill's edge shows on any background.</summary>
    public Image? Rim;
    public Text? Label;
    public Vector4 PillColor = UIColor.Hex("#11161C");
    public Vector4 RimColor = UIColor.Hex("#E8A33D");
    public Vector4 TextColor = UIColor.Hex("#F4F1E8");
    private float _left;

    public string Showing => Pill != null && Pill.GameObject.ActiveSelf && Label != null ? Label.Value : "";

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Show(string msg)
    {
        if (Pill == null || Label == null) return;
        Label.Value = msg;
        // no text measuring on this side of the renderer: a width from the length, kept inside the window
        float width = Math.Clamp(msg.Length * FontSize * 0.52f + 72f, 220f, 1100f);
        Pill.RectTransform.SizeDelta = new Vector2(width, Pill.RectTransform.SizeDelta.Y);
        Label.RectTransform.SizeDelta = new Vector2(width - 40f, Label.RectTransform.SizeDelta.Y);
        if (Rim != null) Rim.RectTransform.SizeDelta = Pill.RectTransform.SizeDelta + new Vector2(2f * RimWidth, 2f * RimWidth);
        _left = ShowSeconds + FadeSeconds;
        SetAlpha(1f);
        Pill.GameObject.SetActive(true);
        Rim?.GameObject.SetActive(true);
    }

    public override void Update()
    {
        if (_left <= 0f || Pill == null) return;
        _left -= GameTime.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Pill.GameObject.SetActive(false);
            Rim?.GameObject.SetActive(false);
            return;
        }
        if (_left < FadeSeconds) SetAlpha(_left / FadeSeconds);
    }

    private void SetAlpha(float a)
    {
        if (Pill != null) Pill.Color = new Vector4(PillColor.X, PillColor.Y, PillColor.Z, PillColor.W * a);
        if (Rim != null) Rim.Color = new Vector4(RimColor.X, RimColor.Y, RimColor.Z, RimColor.W * a);
        if (Label != null) Label.Color = new Vector4(TextColor.X, TextColor.Y, TextColor.Z, TextColor.W * a);
    }
}
