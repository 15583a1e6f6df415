using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.services;

/// <summary>
/// The rate popup: five stars; four or five lead to the store page of the game, fewer to a thank-you.
/// Offered after some levels and from the menu's rate button until a rating is confirmed.
/// </summary>
public sealed class RatePopHandler : OverlayPopup<RatePopHandler>
{
    public const string PopupName = "RatePopup";
    public const int StoreStars = 4;

    protected override string TraceName => PopupName;

    /// <summary>Raised when the player confirms a rating (either button).</summary>
    public static event Action? RateSuccessCallBack;

    static RatePopHandler() => GameStatics.Register(() => RateSuccessCallBack = null);

    public GameObject? PopUp;
    /// <summary>The filled star images, first to fifth.</summary>
    public GameObject?[] FillStars = Array.Empty<GameObject?>();
    public GameObject? RateBtn;
    public GameObject? ThankYouBtn;
    /// <summary>The close cross: the popup closes unrated (Escape presses it too).</summary>
    public GameObject? CloseBtn;
    public Text? Desc;

    public bool IsShowing => GameObject.ActiveSelf;

    public void Open()
    {
        bool was = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        foreach (var star in FillStars) star?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        RateBtn?.SetActive(false);
        if (AdManager.instance is { RateDesc.Length: > 0 } ads && Desc != null) Desc.Value = ads.RateDesc;
        PopupMotion.DropIn(PopUp);
        if (was) return;
        TraceOpened();
    }

    /// <summary>A star button: fills the stars up to it (stars filled by an earlier tap stay filled).</summary>
    public void StarClick(int StarCount)
    {
        RateBtn?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        for (int i = 0; i < StarCount && i < FillStars.Length; i++) FillStars[i]?.SetActive(true);
        if (StarCount >= StoreStars && HasStore) RateBtn?.SetActive(true);
        else ThankYouBtn?.SetActive(true);
    }

    /// <summary>RATE US leads to the store: without a configured store page it is not shown.</summary>
    public static bool HasStore => (AdManager.instance?.StorePageUrl ?? AdSettings.Shipped.Links.StorePage).Length > 0;

    /// <summary>RATE US: the game's page in the store, the rating reward two seconds later.</summary>
    public void RateClick()
    {
        if (!HasStore)
        {
            // nowhere to rate: thanked, and nothing paid for it
            ThankYouClick();
            return;
        }
        var ads = AdManager.instance;
        // the mark and the coins it promises reach the disk in one write
        using (Prefs.SaveTogether())
        {
            Prefs.SetString(AdManager.RatedKey, "true");
            if (ads != null && ads.RateCoins > 0) ads.StartAddCoinsWithDelay(2f, ads.RateCoins, AdManager.RewardDescType.Rating);
        }
        string app = ads?.ApplicationId ?? AdSettings.Shipped.ApplicationId;
        if (WebViewController.instance != null) WebViewController.instance.OpenLink(app);
        else platform.Browser.Open((ads?.StorePageUrl ?? AdSettings.Shipped.Links.StorePage).Replace("{0}", Uri.EscapeDataString(app)));
        RaiseSuccess();
        Close();
    }

    public void ThankYouClick()
    {
        Prefs.SetString(AdManager.RatedKey, "true");
        RaiseSuccess();
        Close();
    }

    /// <summary>Releases a level-complete screen waiting for this popup, then hides.</summary>
    public void Close()
    {
        AdManager.instance?.RatePopupCheckDone();
        GameObject.SetActive(false);
    }

    private static void RaiseSuccess()
    {
        try { RateSuccessCallBack?.Invoke(); }
        catch (Exception e) { Log.Error($"a rate listener failed: {e.Message}"); }
    }
}
