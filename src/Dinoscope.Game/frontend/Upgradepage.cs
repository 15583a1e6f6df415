using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.level;

namespace Dinoscope.Game.frontend;

/// <summary>
/// The weapon page: the chosen level's guns one at a time on a turntable, with their stats and price;
/// browsing, buying with coins, and starting the level with the gun shown.
/// </summary>
public partial class Upgradepage : Behaviour
{
    /// <summary>What the page shows of a gun; display only, the level uses the catalogue's handling.</summary>
    public sealed class Weapons
    {
        /// <summary>
        /// CheckGuns prints these names on the page as they are, so renaming one changes what the
        /// player reads.
        /// </summary>
        public enum Infrared { DISABLE = 0, ENABLE = 1 }

        public int Powervalue;
        public int Damage;
        public int Bullets;
        public Infrared Weaponinfrared;
    }

    public static Upgradepage? Obj;

    public const string SetinTrigger = "Setin";
    public const string SetoutTrigger = "Setout";
    public const string RotateonceTrigger = "Rotateonce";
    /// <summary>Last position of <see cref="Snipergunindexvalues"/>.</summary>
    private const int LastSniperPosition = 14;

    public Animator? Setanim;
    public GameObject? Upgradecam;
    public GameObject? Buytbutton;
    public GameObject? Playbutton;
    /// <summary>
    /// Prices by gun number. The length is also GunTotal, the limit for selecting, browsing and
    /// buying.
    /// </summary>
    public int[] Bikescosts = Array.Empty<int>();
    public Text? _Pricetext;
    public Text? Availablecahtext;
    public GameObject? Allweapons;
    public Text? Assignpower;
    public Text? Assigndamage;
    public Text? Assignbullets;
    public Text? Assinginfraredstatus;
    public Image? Nextbutton;
    public Image? Previousbutton;
    /// <summary>
    /// Gun numbers of the sniper rifles: position p holds gun 2p + 1, so position 14 is gun 29.
    /// CheckGuns relies on the same odd numbering for the kind it prints.
    /// </summary>
    public int[] Snipergunindexvalues = { 1, 3, 5, 7, 9, 11, 13, 15, 17, 19, 21, 23, 25, 27, 29 };
    public Weapons[] UpgradeWeapons = Array.Empty<Weapons>();
    public List<GameObject?> Allguns = new();
    public Vector4 Colorvalue = UIColor.White;
    public Animator? Gunanim;
    public GameObject? Menuset;
    /// <summary>
    /// Theme number of each level; levels count from 1, so level 3 is read at index 2.
    /// </summary>
    public int[] Themenumbers = Array.Empty<int>();
    public Manualpurchaseupgrade? _Manualpurchaseref;
    public bool IsInfraredlevel;
    /// <summary>
    /// Gun number Preselect found for an infrared level; -1 means that no unlocked sniper gun has
    /// been found.
    /// </summary>
    public int Checksnipergunindexvalue = -1;
    /// <summary>
    /// A position in Snipergunindexvalues, not a gun number: 4 stands for gun 9.
    /// </summary>
    public int Infraredgunindexvalue;
    public Text? Loadingtext;
    public string[] Randomloadingtexts = Array.Empty<string>();
    public GameObject? Infraredtextobj;

    // ours, beside the page's own fields
    /// <summary>Name and kind of the gun shown.</summary>
    public Text? Gunnametext;
    public Text? Gunclasstext;
    /// <summary>Shown for the moment between the play button and the loading scene.</summary>
    public GameObject? Loadingset;
    /// <summary>The level PLAY starts: "LEVEL 12 · CANYON · TAKE DOWN ALL TARGETS".</summary>
    public Text? Leveltext;
    /// <summary>Asks before a purchase of more than half the balance.</summary>
    public Purchaseconfirm? Purchaseconfirmpopup;
    /// <summary>The banner of an organ level, which only a rifle with the lens can win.</summary>
    public GameObject? Lenstextobj;
    /// <summary>Over the picture when the rifle shown cannot win the chosen level, with the reason.</summary>
    public GameObject? Unfitobj;
    public Text? Unfittext;
    /// <summary>In PLAY's place when the rifle shown is owned but cannot win the level; it shows one that can.</summary>
    public GameObject? Needbutton;
    public Text? Needtext;
    /// <summary>When no owned rifle fits the level and the balance buys none: replay for coins, or a video.</summary>
    public GameObject? Shortofcoinsobj;
    public GameObject? Watchvideobuttonobj;

    /// <summary>Coins the page's video pays, the same as the level-3 guide's.</summary>
    public const int Videocoins = Manualpurchaseupgrade.Videoreward;

    static Upgradepage() => GameStatics.Register(() =>
    {
        Gunindexvalue = 0;
        _warnedGunString = null;
        _warnedLastgun = null;
        _warnedCash = null;
        Obj = null;
    });

    /// <summary>
    /// Obj is set before the page switches itself off, so other pages can reach it and schedule
    /// Upgradeup while it is inactive.
    /// </summary>
    public override void Awake()
    {
        Obj = this;
        IsInfraredlevel = false;
        Checksnipergunindexvalue = -1;
        if (Upgradecam != null) Upgradecam.SetActive(false);
        if (Menuset != null) Menuset.SetActive(false);
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    // ---------- show and hide ----------

    public void Upgradeup()
    {
        Purchaseconfirmpopup?.Close();
        if (Allweapons != null) Allweapons.SetActive(true);
        Pagemechanics.Show(GameObject, Setanim);
        if (Loadingset != null) Loadingset.SetActive(false);
        if (Menuset != null) Menuset.SetActive(true);
        if (Upgradecam != null) Upgradecam.SetActive(true);
        if (Gunanim != null) Gunanim.GameObject.SetActive(true);
        // the turntable replaces the shared background
        var menu = Menupage.Obj;
        if (menu?.Bgimage != null)
        {
            menu.Bgimage.Sprite = menu.Upgradebg;
            menu.Bgimage.GameObject.SetActive(false);
        }
        Menupage.BganimStatus(false, Colorvalue);
        Menupage.Music(menu: false);

        if (Leveltext != null) Leveltext.Value = Levelline(UIcontrol.Levelselected);
        if (Infraredtextobj != null) Infraredtextobj.SetActive(false);
        IsInfraredlevel = false;
        CheckLevelstatus();
        Preselect();
        // the banner tells why only sniper guns are offered here, or that the level needs the lens
        if (Infraredtextobj != null) Infraredtextobj.SetActive(IsInfraredlevel);
        if (Lenstextobj != null) Lenstextobj.SetActive(!IsInfraredlevel && Chosenlevel is { } chosen && HuntNeeds.NeedsLens(chosen));

        CheckGuns();
        CheckCashfunc();
        SetArrowsTouchable(true);

        if (_Manualpurchaseref != null)
        {
            if (UIcontrol.Levelselected == 3) _Manualpurchaseref.Open();
            else _Manualpurchaseref.GameObject.SetActive(false);
        }
        CheckShortofcoins();
        if (AdManager.instance != null) AdManager.instance.RunActions(AdManager.PageType.Upgrade, UIcontrol.Levelselected, 0);
    }

    public void UpgradeDown()
    {
        Purchaseconfirmpopup?.Close();
        if (Allweapons != null) Allweapons.SetActive(false);
        Pagemechanics.Setoutnow(GameObject, Setanim);
        Closepopup();
    }

    public void Closepopup() => Pagemechanics.Closepopup(this);

    /// <summary>
    /// Run by name through Pagemechanics.Closepopup, a second after UpgradeDown, so the method must
    /// keep this name.
    /// </summary>
    public void Disablenow()
    {
        if (Upgradecam != null) Upgradecam.SetActive(false);
        GameObject.SetActive(false);
        if (Menuset != null) Menuset.SetActive(false);
        var bg = Menupage.Obj?.Bgimage;
        if (bg != null) bg.GameObject.SetActive(true);
    }

    /// <summary>The level's number, its world and its goal, from the level and theme records.</summary>
    public static string Levelline(int level)
    {
        string name = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        var record = LevelCatalogue.Shipped.Find(level);
        if (record == null) return name;
        string world = content.themes.ThemeCatalog.WorldName(record.Theme);
        return world.Length > 0 ? $"{name} · {world} · {record.Goal}" : $"{name} · {record.Goal}";
    }

    /// <summary>The mission list tells the page, through <see cref="Setinfraredlevel"/>, when the chosen level is infrared.</summary>
    private static void CheckLevelstatus() => Missionselectionpage.Obj?.CheckLevelstatus();

    /// <summary>The mission list's word that the chosen level is played in infrared.</summary>
    public void Setinfraredlevel() => IsInfraredlevel = true;

    /// <summary>
    /// Shows the gun last taken into a level when this level takes it too; otherwise an unlocked gun of the
    /// kind the level offers when there is one: in an infrared level the last unlocked sniper gun (else the
    /// first sniper gun), elsewhere the highest unlocked ordinary rifle.
    /// </summary>
    private void Preselect()
    {
        PreselectByKind();
        int last = Lastcarried();
        if (!Suits(last)) return;
        Gunindexvalue = last;
        if (IsInfraredlevel)
        {
            Infraredgunindexvalue = Array.IndexOf(Snipergunindexvalues, last);
            Checksnipergunindexvalue = last;
        }
    }

    /// <summary>An owned gun the level can be won with (<see cref="Fits"/>).</summary>
    public bool Suits(int gun) => gun >= 0 && gun < GunTotal && !CheckGunLockStatus(gun) && Fits(gun);

    /// <summary>The chosen level's record; null for a number the catalogue does not hold.</summary>
    private static LevelRecord? Chosenlevel => LevelCatalogue.Shipped.Find(UIcontrol.Levelselected);

    /// <summary>
    /// The chosen level can be won with gun <paramref name="gun"/>: in an infrared level (the mission list's
    /// word) only the sniper guns offered there, and whatever the level's record asks of the rifle.
    /// </summary>
    public bool Fits(int gun)
    {
        if (gun < 0 || gun >= GunTotal || !GunCatalogue.Exists(gun)) return false;
        if (IsInfraredlevel && Array.IndexOf(Snipergunindexvalues, gun) < 0) return false;
        return Chosenlevel is not { } level || HuntNeeds.Fits(GunCatalogue.Get(gun), level);
    }

    /// <summary>What the chosen level asks of the rifle, in the page's words; null when any rifle will do.</summary>
    public string? Notice => IsInfraredlevel ? HuntNeeds.SniperNotice : Chosenlevel is { } level ? HuntNeeds.Notice(level) : null;

    /// <summary>The player owns a rifle the chosen level can be won with.</summary>
    public bool OwnsFittingrifle()
    {
        for (int g = 0; g < GunTotal; g++)
            if (Suits(g)) return true;
        return false;
    }

    /// <summary>No owned rifle fits the level and the balance buys none that does: replay or a video gets the player on.</summary>
    public bool Shortofcoins()
    {
        if (OwnsFittingrifle()) return false;
        int cheapest = int.MaxValue;
        for (int g = 0; g < GunTotal; g++)
            if (Fits(g)) cheapest = Math.Min(cheapest, Bikescosts[g]);
        return cheapest != int.MaxValue && CheckCash() < cheapest;
    }

    private void PreselectByKind()
    {
        if (IsInfraredlevel)
        {
            Checksnipergunindexvalue = -1;
            for (int p = 0; p < Snipergunindexvalues.Length; p++)
            {
                if (CheckGunLockStatus(Snipergunindexvalues[p])) continue;
                Infraredgunindexvalue = p;
                Checksnipergunindexvalue = Snipergunindexvalues[p];
            }
            if (Checksnipergunindexvalue < 0)
            {
                Infraredgunindexvalue = 0;
                Checksnipergunindexvalue = Snipergunindexvalues.Length > 0 ? Snipergunindexvalues[0] : 0;
            }
            Gunindexvalue = Checksnipergunindexvalue;
            return;
        }
        for (int i = 0; i < GunTotal; i += 2)
            if (!CheckGunLockStatus(i)) Gunindexvalue = i;
        // an organ level takes no rifle without the lens: the highest owned one that has it
        for (int i = 0; i < GunTotal; i += 2)
            if (Suits(i) && (!Suits(Gunindexvalue) || i > Gunindexvalue)) Gunindexvalue = i;
        // a gun the catalogue does not hold cannot be carried: fall back to the first one
        if (Gunindexvalue < 0 || Gunindexvalue >= GunTotal) Gunindexvalue = 0;
    }

    /// <summary>Guns the page can show: one price per gun.</summary>
    private int GunTotal => Bikescosts.Length;

    // ---------- what the page shows ----------

    public void CheckGuns()
    {
        int g = Gunindexvalue;
        bool known = g >= 0 && g < GunTotal;
        bool fits = known && Fits(g);
        if (Buytbutton != null) Buytbutton.SetActive(false);
        if (Playbutton != null) Playbutton.SetActive(false);
        if (Needbutton != null) Needbutton.SetActive(false);
        if (known && !CheckGunLockStatus(g))
        {
            // an owned rifle that cannot win the level: the notice takes PLAY's place, as BUY does for a locked one
            if (fits) Playbutton?.SetActive(true);
            else
            {
                Needbutton?.SetActive(true);
                if (Needtext != null) Needtext.Value = Notice ?? "";
            }
        }
        else
        {
            if (Buytbutton != null) Buytbutton.SetActive(true);
            if (_Pricetext != null) _Pricetext.Value = known ? CoinText.Of(Bikescosts[g]) : "";
        }

        if (known && g < UpgradeWeapons.Length)
        {
            var w = UpgradeWeapons[g];
            if (Assigndamage != null) Assigndamage.Value = w.Damage.ToString(CultureInfo.InvariantCulture);
            if (Assignpower != null) Assignpower.Value = w.Powervalue.ToString(CultureInfo.InvariantCulture);
            if (Assignbullets != null) Assignbullets.Value = w.Bullets.ToString(CultureInfo.InvariantCulture);
            if (Assinginfraredstatus != null) Assinginfraredstatus.Value = w.Weaponinfrared.ToString();
        }
        if (known && content.guns.GunCatalogue.Exists(g))
        {
            var info = content.guns.GunCatalogue.Get(g);
            if (Gunnametext != null) Gunnametext.Value = info.Name;
            if (Gunclasstext != null) Gunclasstext.Value = (g & 1) == 1 ? "SNIPER RIFLE" : info.IsAssault ? "AUTOMATIC RIFLE  ·  RED DOT" : "RIFLE";
        }
        if (Unfitobj != null) Unfitobj.SetActive(known && !fits);
        if (Unfittext != null && known && !fits) Unfittext.Value = Unfitreason(g);

        if (Previousbutton != null && Nextbutton != null)
        {
            var c = UIColor.WithAlpha(Previousbutton.Color, 1f);
            Previousbutton.Color = c;
            Nextbutton.Color = c;
            var dim = UIColor.WithAlpha(c, 0.5f);
            bool first, last;
            if (IsInfraredlevel)
            {
                first = Infraredgunindexvalue <= 0;
                last = Infraredgunindexvalue >= LastSniperPosition;
            }
            else
            {
                first = g <= 0;
                last = g >= Allguns.Count - 1;
            }
            if (first) Previousbutton.Color = dim;
            if (last) Nextbutton.Color = dim;
        }

        for (int i = 0; i < Allguns.Count; i++)
            if (Allguns[i] != null) Allguns[i]!.SetActive(false);
        if (g >= 0 && g < Allguns.Count && Allguns[g] != null) Allguns[g]!.SetActive(true);
    }

    public void CheckCashfunc()
    {
        if (Availablecahtext != null) Availablecahtext.Value = CoinText.Of(CheckCash());
        CheckShortofcoins();
    }

    /// <summary>Why the rifle shown cannot win the chosen level, for the mark over its picture.</summary>
    private string Unfitreason(int g)
    {
        bool lens = GunCatalogue.Exists(g) && HuntNeeds.HasLens(GunCatalogue.Get(g));
        if (Notice == HuntNeeds.LensNotice && !lens) return "NO X-RAY LENS  ·  IT CANNOT WIN THIS HUNT";
        return "NOT A SNIPER RIFLE  ·  IT CANNOT WIN THIS HUNT";
    }

    /// <summary>The short-of-coins hint, while the level-3 guide (which has its own video) is not up.</summary>
    private void CheckShortofcoins()
    {
        if (Shortofcoinsobj == null) return;
        bool guide = _Manualpurchaseref != null && _Manualpurchaseref.Popupisactive;
        Shortofcoinsobj.SetActive(!guide && Shortofcoins());
    }

    // ---------- getting on with a rifle that fits ----------

    /// <summary>
    /// The notice in PLAY's place: shows the best owned rifle that can win the level, or else the cheapest
    /// one for sale that can.
    /// </summary>
    public void Showfittingrifle()
    {
        int pick = -1;
        for (int g = 0; g < GunTotal; g++)
            if (Suits(g)) pick = g;
        if (pick < 0)
            for (int g = 0; g < GunTotal; g++)
                if (Fits(g) && (pick < 0 || Bikescosts[g] < Bikescosts[pick])) pick = g;
        if (pick >= 0)
        {
            Gunindexvalue = pick;
            if (IsInfraredlevel) Infraredgunindexvalue = Math.Max(0, Array.IndexOf(Snipergunindexvalues, pick));
            CheckGuns();
            Gunanim?.SetTrigger(RotateonceTrigger);
        }
        Click();
    }

    /// <summary>The short-of-coins hint's video: a watched one pays <see cref="Videocoins"/>.</summary>
    public void Watchvideoforcoins()
    {
        Click();
        var ads = AdManager.instance;
        if (ads == null)
        {
            Log.Info("no ad scheduler: the video offer does nothing");
            return;
        }
        ads.ShowRewardVideoWithCallback(Videofinished);
    }

    /// <summary>A watched video pays even when the page has gone meanwhile; a skipped one pays nothing.</summary>
    public void Videofinished(bool rewarded)
    {
        if (!rewarded) return;
        Paycoins(Videocoins);
        CheckGuns();
        CheckCashfunc();
    }

    // ---------- browsing ----------

    public void Nextbuttonclicked() => Browse(+1);

    public void Prevbuttonclicked() => Browse(-1);

    /// <summary>
    /// In an infrared level a step moves the list position, so next from gun 7 gives gun 9;
    /// elsewhere it moves the gun number, so 7 gives 8. At an end the selection stays, but the
    /// redraw, click and turn still happen.
    /// </summary>
    private void Browse(int step)
    {
        if (IsInfraredlevel)
        {
            // The smaller limit keeps a shorter sniper list from being overrun. For an empty list
            // it is -1, and the check below leaves Gunindexvalue alone.
            int last = Math.Min(LastSniperPosition, Snipergunindexvalues.Length - 1);
            if (step > 0 && Infraredgunindexvalue < last) Infraredgunindexvalue++;
            if (step < 0 && Infraredgunindexvalue > 0) Infraredgunindexvalue--;
            if (Infraredgunindexvalue >= 0 && Infraredgunindexvalue < Snipergunindexvalues.Length)
                Gunindexvalue = Snipergunindexvalues[Infraredgunindexvalue];
        }
        else
        {
            if (step > 0 && Gunindexvalue < GunTotal - 1) Gunindexvalue++;
            if (step < 0 && Gunindexvalue > 0) Gunindexvalue--;
        }
        CheckGuns();
        Click();
        Gunanim?.SetTrigger(RotateonceTrigger);
    }

    // ---------- buying ----------

    public void Purchasegunnow()
    {
        int g = Gunindexvalue;
        if (g >= 0 && g < GunTotal && CheckGunLockStatus(g) && CheckCash() >= Bikescosts[g]
            && Purchaseconfirmpopup != null && Purchaseconfirm.Needed(Bikescosts[g], CheckCash()))
        {
            // more than half the balance: asked once, and the answer buys or not
            string name = content.guns.GunCatalogue.Exists(g) ? content.guns.GunCatalogue.Get(g).Name : "This rifle";
            Purchaseconfirmpopup.Ask(g, Bikescosts[g], name);
            Click();
            return;
        }
        Buy(g);
        Click();
    }

    /// <summary>Buys gun <paramref name="g"/> when it is still locked and the balance covers it; the page shows the result.</summary>
    public void Buy(int g)
    {
        if (g >= 0 && g < GunTotal && CheckGunLockStatus(g) && CheckCash() >= Bikescosts[g])
        {
            int price = Bikescosts[g];
            // the gun and its price in one write: a crash keeps both or neither
            using (Prefs.SaveTogether())
            {
                Unlockbikenow(g);
                Deductcash(price);
            }
            CheckGuns();
            Trace.Event("coins", w =>
            {
                w.WriteNumber("delta", -price);
                w.WriteNumber("balance", CheckCash());
                w.WriteNumber("gun", g);
            });
            if (_Manualpurchaseref != null && _Manualpurchaseref.Popupisactive)
            {
                _Manualpurchaseref.CheckHandbuttons(1);
                Prefs.SetString(Manualpurchasestatus, "Dontshowupgrade");
            }
        }
        CheckGuns();
        CheckCashfunc();
    }

    /// <summary>The second buy button; the same purchase.</summary>
    public void Purchasegunnow1() => Purchasegunnow();

    // ---------- leaving ----------

    public void Playbuttonclicked()
    {
        int level = UIcontrol.Levelselected;
        if (CheckGunLockStatus(Gunindexvalue))
        {
            Log.Warn($"play pressed with gun {Gunindexvalue} still locked; buy it first");
            return;
        }
        if (!Fits(Gunindexvalue))
        {
            Log.Warn($"play pressed with gun {Gunindexvalue}, which cannot win level {level} ({Notice}); staying on the weapon page");
            CheckGuns();
            return;
        }
        if (level < 1 || level > Themenumbers.Length)
        {
            Log.Error($"level {level} has no theme scene (the theme list holds {Themenumbers.Length}); staying on the weapon page");
            return;
        }
        if (Randomloadingtexts.Length > 0)
        {
            string hint = Randomloadingtexts[Rng.Range(0, Randomloadingtexts.Length)];
            if (Loadingtext != null) Loadingtext.Value = hint;
            // the loading screen shows the same hint
            Loadinganim.Loadinghint = hint;
        }
        // the next weapon page opens on this gun where the level takes it
        Prefs.SetInt(Lastcarriedgun, Gunindexvalue);
        if (Loadingset != null) Loadingset.SetActive(true);
        Loadinganim.Levelname = LevelCatalogue.SceneNameOfTheme(Themenumbers[level - 1]);
        World.Current.Scenes.LoadScene(SceneCatalog.Loading);
        Click();
        if (Gunanim != null) Gunanim.GameObject.SetActive(false);
    }

    /// <summary>Back to the mission list (to the main menu if the list was never opened).</summary>
    public void Backbuttonclicked()
    {
        // The next page is scheduled half a second later, so it comes in while this one is still
        // sliding out.
        UpgradeDown();
        if (Menupage.IsFromChallengespage) Pagemechanics.Schedule(Missionselectionpage.Obj, nameof(Missionselectionpage.Missionselectionup));
        else Pagemechanics.Schedule(Menupage.Obj, nameof(Menupage.Menupageup));
        Click();
    }

    public void ShowMenunow()
    {
        UpgradeDown();
        Pagemechanics.Schedule(Menupage.Obj, nameof(Menupage.Menupageup));
        Click();
    }

    /// <summary>The first unlocked sniper gun, or 0 (never a sniper number) when none is.</summary>
    public int CheckAnysnipergununlocked()
    {
        // The first match wins, unlike in Preselect: with 5 and 9 owned this returns 5, where
        // Preselect takes 9.
        for (int p = 0; p < Snipergunindexvalues.Length; p++)
            if (!CheckGunLockStatus(Snipergunindexvalues[p])) return Snipergunindexvalues[p];
        return 0;
    }

    /// <summary>
    /// True means locked, as in CheckGunLockStatus; a number outside the catalogue also gives true.
    /// </summary>
    public bool Checkgunlockstats(int indexvalue) => CheckGunLockStatus(indexvalue);

    public bool CheckSnipergunlockstats(int indexvalue) => CheckGunLockStatus(indexvalue);

    /// <summary>
    /// Sets whether the arrows take input, apart from the dimming in CheckGuns, which changes only
    /// their colour.
    /// </summary>
    internal void SetArrowsTouchable(bool on)
    {
        Touchable(Nextbutton, on);
        Touchable(Previousbutton, on);
    }

    /// <summary>An arrow that takes no touch takes no key either.</summary>
    internal static void Touchable(Image? arrow, bool on)
    {
        if (arrow == null) return;
        arrow.RaycastTarget = on;
        // An arrow without a Button just stops or starts taking touches.
        var b = arrow.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    private static void Click() => Menupage.Playbuttonsound();
}
