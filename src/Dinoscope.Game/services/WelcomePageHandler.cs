using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.services;

/// <summary>
/// The welcome page of the first launch: the terms and the privacy policy, ACCEPT, and a way to close the
/// game. It comes back at every launch until it is accepted. A popup of the overlay canvas.
/// </summary>
public sealed class WelcomePageHandler : OverlayPopup<WelcomePageHandler>
{
    public const string PopupName = "WelcomePage";
    /// <summary>What Escape tells: the page has no way back, only ACCEPT or CLOSE GAME.</summary>
    public const string NoBackText = "Accept the terms to play, or choose CLOSE GAME to leave";

    protected override string TraceName => PopupName;

    public GameObject? PopUp;
    /// <summary>The welcome gift's button; this game's page has none (see claimBtnClick).</summary>
    public GameObject? ClaimBtn;
    public Text? Desc;

    public bool IsShowing => GameObject.ActiveSelf;

    public void Open()
    {
        bool was = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        PopupMotion.DropIn(PopUp);
        if (was) return;
        TraceOpened();
    }

    /// <summary>Hides the page and lets the launch go on: the menu once accepted, the page again otherwise.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        if (AdManager.instance != null) AdManager.instance.LoadFirstScene();
    }

    public void Acceptbuttonclicked()
    {
        Prefs.SetString(AdManager.WelcomeGiftKey, "true");
        Close();
    }

    /// <summary>
    /// The welcome gift without a claim popup. Nothing stores that it was claimed, so a page that offered it
    /// would pay it again at every launch before the terms are accepted; the page is built without it.
    /// </summary>
    public void claimBtnClick()
    {
        var ads = AdManager.instance;
        if (ads != null && IAPCallbacksHandler.instance != null)
            IAPCallbacksHandler.instance.AddCoins(ads.WelcomeGiftReward, AdManager.RewardDescType.WelcomeGift, AdManager.RewardType.WelcomeGift);
        if (ClaimBtn != null && ClaimBtn.GetComponent<Button>() is { } b) b.Interactable = false;
        Close();
    }

    public void Termsbuttonclicked() => AdManager.instance?.Termsofserviceuttonfunction();

    public void Privacypolicyclicked() => AdManager.instance?.Privacypolicybuttonfunction();

    /// <summary>Leaves the game: the close-app event, then the run ends after this frame as a normal exit.</summary>
    public void Closeappclicked()
    {
        FlurryHandler.Instance?.SetCloseAppEvent();
        ExitPopHandler.QuitGame("welcome page");
    }
}
