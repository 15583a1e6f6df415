using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;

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
    /// <summary>"true" once the welcome gift was paid; it is never paid again, whatever else the store says.</summary>
    public const string GiftPaidKey = "IsWelcomeGiftPaid";

    protected override string TraceName => PopupName;

    public GameObject? PopUp;
    /// <summary>The welcome gift's button: ACCEPT, which pays the gift with the acceptance.</summary>
    public GameObject? ClaimBtn;
    public Text? Desc;

    public bool IsShowing => GameObject.ActiveSelf;

    public void Open()
    {
        if (ClaimBtn != null && ClaimBtn.GetComponent<Button>() is { } b) b.Interactable = true;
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

    public void Acceptbuttonclicked() => claimBtnClick();

    /// <summary>Accepts the terms and pays the welcome gift, once: the mark is stored in the same write as the coins.</summary>
    public void claimBtnClick()
    {
        int? paid = null;
        // one write: a crash can neither pay the gift twice nor lose it
        using (Prefs.SaveTogether())
        {
            Prefs.SetString(AdManager.WelcomeGiftKey, "true");
            if (Prefs.GetString(GiftPaidKey, "false") != "true")
            {
                int coins = AdManager.instance?.WelcomeGiftReward ?? AdSettings.Shipped.Scheduler.WelcomeGiftReward;
                Prefs.SetString(GiftPaidKey, "true");
                if (coins > 0) Upgradepage.Addcash(coins);
                paid = coins;
            }
        }
        if (paid is int gift)
        {
            if (gift > 0) IAPCallbacksHandler.ShowCredit(gift);
            Log.Info($"welcome gift: {gift} coins paid");
        }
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
