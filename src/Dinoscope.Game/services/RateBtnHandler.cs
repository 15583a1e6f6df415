/*
 * Keeps a button's clickable state in step with the stored rated flag: Start reads it from the
 * preferences, and the rate popup's success event switches the button off during the run.
 */
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.services;

/// <summary>A menu button that opens the rate popup; it stays off for good once the game was rated.</summary>
public sealed class RateBtnHandler : Behaviour
{
    private Button? _button;
    private bool _subscribed;

    private Button? Btn => _button ??= GameObject.GetComponent<Button>();

    public override void OnEnable()
    {
        // The popup's event is static and would keep calling this button after it is gone, so the
        // flag pairs one subscription with one removal, even when disable and destroy both run.
        if (_subscribed) return;
        RatePopHandler.RateSuccessCallBack += SuccessCallBack;
        _subscribed = true;
    }

    public override void OnDisable() => Unsubscribe();

    public override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        RatePopHandler.RateSuccessCallBack -= SuccessCallBack;
        _subscribed = false;
    }

    public override void Start()
    {
        if (Btn == null) return;
        Btn.Interactable = Prefs.GetString(AdManager.RatedKey, "false") != "true";
    }

    public void RateClicked() => AdManager.instance?.ShowRatePopUp();

    public void SuccessCallBack()
    {
        if (Btn != null) Btn.Interactable = false;
    }

    public void FailCallBack()
    {
        if (Btn != null) Btn.Interactable = true;
    }
}
