using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.services;

/// <summary>The share popup: share the game for coins, or close it once its close button has come.</summary>
public sealed class SharePopHandler : Behaviour
{
    public const string PopupName = "SharePopup";
    public const float CloseDelay = 2.5f;

    public static SharePopHandler? instance;

    static SharePopHandler() => GameStatics.Register(() => instance = null);

    public GameObject? PopUp;
    public GameObject? CloseBtn;
    public Text? Desc;

    private bool _traced;

    public bool IsShowing => GameObject.ActiveSelf;

    public override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void OnEnable() => Pagemechanics.Show(GameObject, null);

    public override void OnDisable()
    {
        if (!_traced) return;
        _traced = false;
        PopupMotion.Trace(PopupName, false);
    }

    public void Open()
    {
        bool was = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        if (AdManager.instance is { ShareDesc.Length: > 0 } ads && Desc != null) Desc.Value = ads.ShareDesc;
        PopupMotion.DropIn(PopUp);
        PopupMotion.Grow(CloseBtn, CloseDelay);
        if (was) return;
        _traced = true;
        PopupMotion.Trace(PopupName, true);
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
                Prefs.SetString(AdManager.SharedKey, "true");
                if (ads.ShareCoins > 0) ads.StartAddCoinsWithDelay(2f, ads.ShareCoins, AdManager.RewardDescType.Sharing);
            }
        }
        Close();
    }

    public void Close() => GameObject.SetActive(false);
}
