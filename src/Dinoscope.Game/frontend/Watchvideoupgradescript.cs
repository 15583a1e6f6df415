using System.Globalization;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content.guns;

namespace Dinoscope.Game.frontend;

/// <summary>
/// The gun offer: the first still-locked gun of a short list, unlocked for a rewarded video. The scheduler
/// opens it after the levels its configuration lists; once every listed gun is owned it no longer opens.
/// </summary>
public sealed class Watchvideoupgradescript : Rewardpopup
{
    public enum Watchvideopopuptype { None = 0, Sessionbased = 1, Levelcompeltebased = 2 }

    public const string Tracename = "Watchvideoupgradepopup";

    public static Watchvideoupgradescript? Obj;

    static Watchvideoupgradescript() => GameStatics.Register(() => Obj = null);

    /// <summary>Guns on offer, in offer order.</summary>
    public readonly int[] Watchvideoupgradesindexes = { 5, 18, 22 };
    /// <summary>Gun on offer, −1 when none.</summary>
    public int Upgradeindex = -1;
    /// <summary>Position of the offered gun in <see cref="Watchvideoupgradesindexes"/>.</summary>
    public int Gunindexvalue;
    /// <summary>Picture of each offered gun, by position.</summary>
    public Sprite?[] Allweaponsimgs = Array.Empty<Sprite?>();
    public Image?[] Allgunimagesinpopup = Array.Empty<Image?>();
    /// <summary>The offered gun's name, in every variant.</summary>
    public Text?[] Allgunnamesinpopup = Array.Empty<Text?>();
    /// <summary>What the offered gun would cost on the weapon page.</summary>
    public Text?[] Allgunpricesinpopup = Array.Empty<Text?>();

    public override string Popupkey => "Watchvideoupgradepopup";
    public override string Popupname => Tracename;

    public override void Awake()
    {
        Obj = this;
        Created();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    /// <summary>Same as <see cref="Open"/>, for callers that do not look at the answer.</summary>
    public void EnableWatchvideoupgradepopup() => Open((int)Watchvideopopuptype.Sessionbased);

    /// <summary>Tries to open the offer; false when no listed gun is left to offer.</summary>
    public bool Open(int temp)
    {
        Upgradeindex = -1;
        for (int i = 0; i < Watchvideoupgradesindexes.Length; i++)
        {
            if (!Upgradepage.CheckGunLockStatus(Watchvideoupgradesindexes[i])) continue;
            Gunindexvalue = i;
            Upgradeindex = Watchvideoupgradesindexes[i];
            break;
        }
        if (Upgradeindex < 0) return false;

        GameObject.SetActive(true);
        var picture = Gunindexvalue < Allweaponsimgs.Length ? Allweaponsimgs[Gunindexvalue] : null;
        foreach (var img in Allgunimagesinpopup)
            if (img != null) img.Sprite = picture;
        var gun = GunCatalogue.Exists(Upgradeindex) ? GunCatalogue.Get(Upgradeindex) : null;
        string name = gun?.Name.ToUpperInvariant() ?? "";
        string worth = gun != null ? "WORTH " + CoinText.Of(gun.Price) + " COINS" : "";
        foreach (var t in Allgunnamesinpopup)
            if (t != null) t.Value = name;
        foreach (var t in Allgunpricesinpopup)
            if (t != null) t.Value = worth;
        Showvariant();
        return true;
    }

    /// <summary>A watched video unlocks the gun on offer and selects it; a skipped one changes nothing.</summary>
    public void WatchvideoUpgradebuttonfunction()
    {
        var ads = AdManager.instance;
        if (ads == null) return;
        ads.ShowRewardVideoWithCallback(Videofinished);
    }

    private void Videofinished(bool rewarded)
    {
        // a video that ends after the offer was closed pays nothing
        if (!rewarded || !Popupopened || Upgradeindex < 0) return;
        Upgradepage.Unlockbikenow(Upgradeindex);
        Dinoscope.Engine.Hosting.Trace.Event("unlock", w =>
        {
            w.WriteNumber("gun", Upgradeindex);
            w.WriteString("by", "video");
        });
        Closebuttonfunction();
    }

    public void Closebuttonfunction()
    {
        Hide();
        if (AdManager.instance != null) AdManager.instance.UpgradeUnlockPopupCheckDone();
    }
}
