using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.frontend;

/// <summary>
/// The first-sniper guide of level 3: points at the buy button of the first sniper gun, and when the
/// player is short of coins offers a video that pays for it.
/// </summary>
public sealed class Manualpurchaseupgrade : Behaviour
{
    /// <summary>Coins at which the guide points straight at the buy button; the first sniper gun costs no more.</summary>
    public const int Enoughcoins = 3000;
    /// <summary>Coins a watched video pays.</summary>
    public const int Videoreward = 3000;

    public bool Popupisactive;
    public GameObject? Watchvideobuttonobj;
    public Image? Nextbutton;
    public Image? Previousbutton;
    /// <summary>[0] points at the buy button, [1] at the play button once the gun is bought.</summary>
    public GameObject?[] Handbuttons = Array.Empty<GameObject?>();

    // built switched off (it shows only when opened), so it is created the first time it opens
    public override void OnEnable() => Popupisactive = true;

    public override void OnDisable() => Popupisactive = false;

    public void Open()
    {
        var page = Upgradepage.Obj;
        int sniper = page != null ? page.CheckAnysnipergununlocked() : 0;
        if (sniper != 0 || Prefs.GetString(Upgradepage.Manualpurchasestatus) == "Dontshowupgrade")
        {
            GameObject.SetActive(false);
            return;
        }
        if (Watchvideobuttonobj != null) Watchvideobuttonobj.SetActive(false);
        if (Upgradepage.CheckCash() >= Enoughcoins) CheckHandbuttons(0);
        else
        {
            CheckHandbuttons(-1);
            if (Watchvideobuttonobj != null) Watchvideobuttonobj.SetActive(true);
        }
        GameObject.SetActive(true);
        // the hand points at the first sniper gun's price, even where ordinary rifles are offered too
        if (page != null && (Upgradepage.Gunindexvalue & 1) == 0 && page.Snipergunindexvalues.Length > 0)
        {
            Upgradepage.Gunindexvalue = page.Snipergunindexvalues[0];
            page.Infraredgunindexvalue = 0;
            page.CheckGuns();
        }
        // where ordinary rifles are offered too the arrows stay free: a player short of coins must be able
        // to go back to a rifle they own and play
        if (page != null && page.IsInfraredlevel)
        {
            Upgradepage.Touchable(Nextbutton, false);
            Upgradepage.Touchable(Previousbutton, false);
        }
    }

    public void CheckHandbuttons(int indexvalue)
    {
        for (int i = 0; i < Handbuttons.Length; i++)
            if (Handbuttons[i] != null) Handbuttons[i]!.SetActive(false);
        if (indexvalue >= 0 && indexvalue < Handbuttons.Length && Handbuttons[indexvalue] != null)
            Handbuttons[indexvalue]!.SetActive(true);
    }

    public void Watchvideobutton()
    {
        var ads = AdManager.instance;
        if (ads == null)
        {
            Log.Info("no ad scheduler: the video offer does nothing");
            return;
        }
        ads.ShowRewardVideoWithCallback(Videofinished);
    }

    /// <summary>The video's outcome: a watched one pays the coins the first sniper gun needs.</summary>
    public void Videofinished(bool rewarded)
    {
        if (!rewarded) return;
        Upgradepage.Paycoins(Videoreward);
        if (Upgradepage.Obj != null) Upgradepage.Obj.CheckCashfunc();
        CheckHandbuttons(0);
        if (Watchvideobuttonobj != null) Watchvideobuttonobj.SetActive(false);
    }
}
