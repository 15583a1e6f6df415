using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.services;

/// <summary>The share popup: share the game for coins, or close it once its close button has come.</summary>
public sealed class SharePopHandler : OverlayPopup<SharePopHandler>
{
    public const string PopupName = "SharePopup";
    public const float CloseDelay = 2.5f;

    protected override string TraceName => PopupName;

    public GameObject? PopUp;
    public GameObject? CloseBtn;
    public Text? Desc;
    /// <summary>The reward's pill and its amount, shown only when sharing pays.</summary>
    public GameObject? Rewardpill;
    public Text? Coinstext;

    public static string Amount(int coins) => CoinText.Gain(coins) + " COINS";

    public bool IsShowing => GameObject.ActiveSelf;

    public void Open()
    {
        bool was = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        if (AdManager.instance is { ShareDesc.Length: > 0 } ads && Desc != null) Desc.Value = ads.ShareDesc;
        if (AdManager.instance is { } s)
        {
            Rewardpill?.SetActive(s.ShareCoins > 0);
            if (Coinstext != null) Coinstext.Value = Amount(s.ShareCoins);
        }
        PopupMotion.DropIn(PopUp);
        PopupMotion.Grow(CloseBtn, CloseDelay);
        if (was) return;
        TraceOpened();
    }

    /// <summary>
    /// Shares the game; the flag and the sharing reward follow a share that went out, so a failed one
    /// (the clipboard refused it) pays nothing and the popup is offered again later.
    /// </summary>
    public void ShareClick()
    {
        var ads = AdManager.instance;
        if (ads != null)
        {
            bool shared = true;
            try { ads.FacebookShare(0); }
            catch (Exception e)
            {
                shared = false;
                Log.Warn($"the share did not go out ({e.Message}); no sharing reward");
            }
            if (shared)
            {
                using (Prefs.SaveTogether())
                {
                    Prefs.SetString(AdManager.SharedKey, "true");
                    if (ads.ShareCoins > 0) ads.StartAddCoinsWithDelay(2f, ads.ShareCoins, AdManager.RewardDescType.Sharing);
                }
            }
        }
        Close();
    }

    public void Close() => GameObject.SetActive(false);
}
