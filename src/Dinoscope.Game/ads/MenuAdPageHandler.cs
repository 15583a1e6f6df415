using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.ads;

/// <summary>
/// The full-screen menu ad: one downloaded promotion image fitted into the window, a tap on it opens the
/// promoted game's store link, and a close button grows in a moment after the picture shows. The page is
/// the popup's root object, so "showing" and "active" are the same thing for the popup utilities.
/// </summary>
public sealed class MenuAdPageHandler : Behaviour
{
    public const string PopupName = "MenuAdPage";
    public const float FadeSeconds = 1f, CloseDelay = 2.5f, CloseGrowSeconds = 0.4f;
    /// <summary>Space kept between the picture and the window's edges, in canvas units.</summary>
    public const float Margin = 24f;

    public static MenuAdPageHandler? instance;

    static MenuAdPageHandler() => GameStatics.Register(() => instance = null);

    /// <summary>The page's backdrop; the whole page fades in with it.</summary>
    public Image? MenuAdImg;
    /// <summary>Shows the current menu-ad image; the scheduler and the loader put the texture here.</summary>
    public Image? MenuAdImgNew;
    public GameObject? CloseBtn;
    public int OpenedMenuAdIndex;

    // the page's graphics, faded together while it comes in
    private readonly List<Graphic> _graphics = new();
    private Action<float>? _fade;
    private bool _shown, _closing;
    // the open that is still to come; a later open or a close makes an earlier one come to nothing
    private int _ask;
    private double _shownAt = double.NegativeInfinity;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Called once the page is built: it keeps its graphics for the fade and hides itself.</summary>
    public void Created()
    {
        instance = this;
        _graphics.Clear();
        GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        GameObject.SetActive(false);
    }

    private static AdManager? Scheduler => AdManager.instance;

    /// <summary>
    /// Sizes the picture to the largest rectangle of its aspect inside the page, so the bars beside it are
    /// the backdrop and a tap there is no tap on the ad.
    /// </summary>
    public void FitPicture()
    {
        if (MenuAdImg == null || MenuAdImgNew == null) return;
        var area = MenuAdImg.RectTransform.Rect;
        float w = MathF.Max(0f, area.Width - 2f * Margin), h = MathF.Max(0f, area.Height - 2f * Margin);
        float aspect = MenuAdImgNew.Sprite?.Aspect ?? 0f;
        if (aspect > 0f && h > 0f)
        {
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
        }
        var rt = MenuAdImgNew.RectTransform;
        var size = new Vector2(w, h);
        if (rt.SizeDelta != size) rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
    }

    // the window may change size while the page shows
    public override void LateUpdate() => FitPicture();

    public void Open()
    {
        var s = Scheduler;
        OpenedMenuAdIndex = s?.CurrentMenuAdIndex ?? -1;
        int ask = ++_ask;
        if (s != null)
        {
            s.IsMenuadloaded = true;
            // the page that asked for it must still be up, and nothing else over it
            s.Ask("the menu ad", () => { if (ask == _ask) showMenuAd(); }, s.menuAdDelay, () =>
            {
                if (ask != _ask) return;
                _ask++;
                s.IsMenuadloaded = false;
            });
        }
        else Invoke(nameof(showMenuAd), 1f);
    }

    public void showMenuAd()
    {
        _ask++;
        GameObject.SetActive(true);
        _shown = true;
        _shownAt = GameTime.UnscaledTime;
        FitPicture();
        _fade ??= SetAlpha;
        SetAlpha(0f);
        if (MenuAdImg != null) Tween.ValueTo(MenuAdImg.GameObject, 0f, 1f, FadeSeconds, _fade, ignoreTimeScale: true);
        if (CloseBtn != null)
        {
            CloseBtn.Transform.LocalScale = Vector3.One;
            // the close button must come even when the game stands still behind the page
            Tween.ScaleFrom(CloseBtn, Vector3.Zero, CloseGrowSeconds, CloseDelay, Ease.Spring, ignoreTimeScale: true);
        }
        Trace.Event("popup", w =>
        {
            w.WriteString("name", PopupName);
            w.WriteBoolean("open", true);
            w.WriteNumber("index", OpenedMenuAdIndex);
        });
    }

    private void SetAlpha(float a)
    {
        for (int i = 0; i < _graphics.Count; i++) _graphics[i].Alpha = a;
    }

    /// <summary>The tap on the picture: the store link of the image shown, then the next menu ad.</summary>
    public void MenuAdClick()
    {
        // a tap that was meant for the screen under it (NEXT, say) lands while the picture fades in
        if (GameTime.UnscaledTime - _shownAt < FadeSeconds)
        {
            Log.Debug("menu ad: a tap while it comes in is not a tap on it");
            return;
        }
        var links = Scheduler?.MenuAdLinkTo;
        if (links != null && OpenedMenuAdIndex >= 0 && OpenedMenuAdIndex < links.Count) platform.Browser.Open(links[OpenedMenuAdIndex]);
        else Log.Debug($"menu ad {OpenedMenuAdIndex} has no store link");
        Close();
    }

    /// <summary>The close button's operation (a name of its own, so the bot finds this button and no other).</summary>
    public void Closemenuad() => Close();

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        try
        {
            // a page closed before it came in must not come in afterwards
            CancelInvoke(nameof(showMenuAd));
            _ask++;
            bool wasShowing = _shown;
            _shown = false;
            var s = Scheduler;
            s?.SetCurrentMenuAdIndex();
            if (MenuAdImg != null) Tween.Stop(MenuAdImg.GameObject);
            if (CloseBtn != null) Tween.Stop(CloseBtn);
            GameObject.SetActive(false);
            if (s != null) s.IsMenuadloaded = false;
            if (wasShowing)
                Trace.Event("popup", w =>
                {
                    w.WriteString("name", PopupName);
                    w.WriteBoolean("open", false);
                });
        }
        finally { _closing = false; }
    }

    /// <summary>
    /// Switched off from outside (the scheduler closes every open popup that way): closed all the same, so
    /// the menu ad does not stay counted as open and the next one is chosen.
    /// </summary>
    public override void OnDisable()
    {
        if (_shown) Close();
    }
}
