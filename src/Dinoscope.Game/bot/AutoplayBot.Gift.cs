using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.bot;

/// <summary>
/// The free gift: after a won third level the bot stays on the complete screen until the gift comes, taps
/// one of the packs (a different one each time) and watches the reveal to its end.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>How long the complete screen is watched for a gift that is due (it comes after 2 s).</summary>
    public const double GiftWait = 5.0;

    /// <summary>True while the gift is up or still due.</summary>
    private bool Gift(UIcontrol ui, double now)
    {
        var gift = ui.Freegiftpopup?.GetComponent<Freegiftpopup>();
        if (gift == null) return false;
        if (gift.GameObject.ActiveInHierarchy)
        {
            if (!gift.Checkbuttonnow || gift.Opened) return true;
            int slot = ((UIcontrol.Levelselected / 3) + 2) % gift.Allpacks.Length;
            var button = gift.Allpacks[slot]?.GetComponent<Button>();
            if (button != null) Press(button, nameof(Freegiftpopup.CheckButtonfunc), now, 0.08);
            return true;
        }
        bool won = ui.Nextbuttontext != null && ui.Nextbuttontext.Value == UIcontrol.NextText;
        return won && UIcontrol.Levelselected % 3 == 0 && gift.Timesshown == 0 && now - _outcomeSeen < GiftWait;
    }
}
