using Dinoscope.Engine.UI;
using Dinoscope.Game.services;

namespace Dinoscope.Game.bot;

/// <summary>
/// The popups around a visit: the bot accepts the welcome page, rates five stars when asked, closes the
/// share popup once its close button has come, and closes an exit popup it finds (it never asks to leave).
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>True while one of these popups is up.</summary>
    private bool Popups(double now)
    {
        if (WelcomePageHandler.instance is { IsShowing: true })
        {
            Press(nameof(WelcomePageHandler.Acceptbuttonclicked), now, 0.08);
            return true;
        }
        if (RatePopHandler.instance is { IsShowing: true } rate)
        {
            // the stars move with the panel while it drops in
            if (rate.PopUp != null && Tween.IsTweening(rate.PopUp)) return true;
            if (rate.RateBtn is { ActiveSelf: true }) Press(nameof(RatePopHandler.RateClick), now, 0.08);
            // without a store page the stars bring THANK YOU
            else if (rate.ThankYouBtn is { ActiveSelf: true }) Press(nameof(RatePopHandler.ThankYouClick), now, 0.08);
            else if (rate.FillStars.Length > 0 && rate.FillStars[^1]?.Transform.Parent?.GameObject.GetComponent<Button>() is { } top)
                Press(top, nameof(RatePopHandler.StarClick), now, 0.08);
            return true;
        }
        if (SharePopHandler.instance is { IsShowing: true } share)
        {
            // the close button grows in late; it is pressed once it is there
            if (share.CloseBtn is { } close && close.Transform.LossyScale.X > 0.99f && close.GetComponent<Button>() is { } b)
                Press(b, nameof(SharePopHandler.Close), now, 0.08);
            return true;
        }
        if (ExitPopHandler.instance is { IsOpen: true })
        {
            Press(nameof(ExitPopHandler.NoClick), now, 0.08);
            return true;
        }
        return false;
    }

    /// <summary>
    /// True when a tap on the button reaches it: a popup opened over it (a rating's coins arriving under
    /// the gun offer) takes the tap, so the one on top is dealt with first.
    /// </summary>
    private bool OnTop(Button button)
    {
        UISystem.Current.RaycastAll(button.RectTransform.ScreenRect.Center, _ui);
        if (_ui.Count == 0 || _ui[0].GameObject is not { } hit) return false;
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t == button.Transform) return true;
        return false;
    }
}
