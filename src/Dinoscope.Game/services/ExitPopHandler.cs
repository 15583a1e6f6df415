using System.Numerics;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.services;

/// <summary>
/// The back key on the main menu: the web exit page when one is configured, otherwise the game's own
/// "Do you want to leave?" popup, which the key also closes again. YES ends the run as a normal exit.
/// Lives on the long-lived "AdManager" object; its popup is a child of the overlay canvas.
/// </summary>
public sealed class ExitPopHandler : Behaviour
{
    public const string PopupName = "ExitPopup";
    public const float YesDelay = 0.4f, NoDelay = 0.5f;

    public static ExitPopHandler? instance;

    static ExitPopHandler() => GameStatics.Register(() => instance = null);

    /// <summary>The exit popup itself (dim and panel).</summary>
    public GameObject? ExitInNoNet;
    public GameObject? PopUp;
    public GameObject? YesBtn, NoBtn;
    public bool isNativeExtiOpened;

    /// <summary>The keys that mean "back"; the menus' own.</summary>
    public Key[] BackKeys = ControlScheme.Menu.Back;

    public override void Awake()
    {
        instance = this;
        ExitInNoNet?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Update()
    {
        if (!BackDown()) return;
        // a popup, an ad card or the splash takes the keys; the open exit popup's own Escape is its NO
        if (OverlayKeys.BlocksKeys) return;
        if (!OnMainMenu()) return;
        BackPressed();
    }

    /// <summary>
    /// True where the back key is this popup's: on the main menu with nothing over it but a web page, or
    /// with the exit popup itself up. Elsewhere the key keeps its own meaning (a page's back, the pause).
    /// </summary>
    public bool OnMainMenu()
    {
        if (IsOpen) return true;
        if (Menupage.Obj is not { } menu || !menu.GameObject.ActiveInHierarchy) return false;
        if (AdManager.Checkanyactivepopupmethod()) return false;
        return Pagemechanics.Current == menu.GameObject;
    }

    public bool IsOpen => isNativeExtiOpened && ExitInNoNet is { ActiveSelf: true };

    /// <summary>One press of the back key.</summary>
    public void BackPressed()
    {
        // a popup switched off from outside (all popups closed at once) is no longer open
        if (isNativeExtiOpened && ExitInNoNet is { ActiveSelf: false }) isNativeExtiOpened = false;
        var ads = AdManager.instance;
        var web = WebViewController.instance;
        bool webShowing = web != null && (web.showWebView || web.showExitView);
        if (ads != null && web != null && (ads.isWifi_OR_Data_Availble() || webShowing) && !isNativeExtiOpened
            && !string.IsNullOrEmpty(ads.ExitLink))
        {
            web.BackPressedAction();
            return;
        }
        if (isNativeExtiOpened)
        {
            Hide();
            return;
        }
        Show();
    }

    private void Show()
    {
        if (ExitInNoNet == null) return;
        ExitInNoNet.SetActive(true);
        Pagemechanics.Show(ExitInNoNet, null);
        if (PopUp != null) Tween.Stop(PopUp);
        if (YesBtn != null) Tween.Stop(YesBtn);
        if (NoBtn != null) Tween.Stop(NoBtn);
        PopupMotion.DropIn(PopUp);
        PopupMotion.Grow(YesBtn, YesDelay);
        PopupMotion.Grow(NoBtn, NoDelay);
        isNativeExtiOpened = true;
        PopupMotion.Trace(PopupName, true);
    }

    private void Hide()
    {
        bool was = ExitInNoNet is { ActiveSelf: true };
        ExitInNoNet?.SetActive(false);
        isNativeExtiOpened = false;
        if (was) PopupMotion.Trace(PopupName, false);
    }

    public void YesClick() => QuitGame("exit popup");

    public void NoClick() => Hide();

    /// <summary>Ends the run after this frame; the host then flushes the store and the logs and closes the window.</summary>
    public static void QuitGame(string from)
    {
        if (GameLoop.Running is { } loop)
        {
            Log.Info($"leaving the game ({from})");
            loop.Quit();
        }
        else Log.Info($"leaving the game ({from}): no main loop runs here");
    }

    private bool BackDown()
    {
        var keys = BackKeys;
        for (int i = 0; i < keys.Length; i++)
            if (Input.GetKeyDown(keys[i])) return true;
        return false;
    }
}
