using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.frontend;

/// <summary>The main menu, and the owner of what all pages share: background, fade, music, click sound.</summary>
public sealed class Menupage : Behaviour
{
    public static Menupage? Obj;
    /// <summary>False until the menu scene has started once in this run.</summary>
    public static bool Isstarted;
    /// <summary>Set once mission selection exists or a level was chosen; a later menu load opens the weapon page.</summary>
    public static bool IsFromChallengespage;
    /// <summary>
    /// Set by a level as it hands back to the menu: the level whose weapon page the menu opens on (the one
    /// just played after a fail or the pause, the next after a win); 0 when the menu is not reached from a level.
    /// </summary>
    public static int Returnlevel;

    public Animator? Setanim;
    public Animator? Bganim;
    public GameObject? Fadeobj;
    public AudioSource? AudiosourceMenu;
    public AudioSource? Selectionaudiosource;
    public Image? Bgimage;
    public Sprite? Normlabg, Levelsbg, Upgradebg;
    public GameObject? Loadingset;
    public AudioSource? Butttonsound;
    public Vector4 Colorvalue = Vector4.One;
    public Text? Availablecointstext;
    /// <summary>FOLLOW US: shown while some network has a page to follow.</summary>
    public GameObject? Followbutton;
    /// <summary>LIKE: beside FOLLOW US, or in its place while that is not shown.</summary>
    public RectTransform? Likebutton;
    public float Likewithfollow, Likealone;

    /// <summary>The weapon page's component; its Upgradeup is reached by name.</summary>
    public Behaviour? Weaponpage;

    static Menupage() => GameStatics.Register(() =>
    {
        Obj = null;
        Isstarted = false;
        IsFromChallengespage = false;
        Returnlevel = 0;
    });

    public override void Awake()
    {
        Obj = this;
        Upgradepage.Initializedata();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    public override void Start()
    {
        if (Bgimage != null) Bgimage.Sprite = Normlabg;
        Pagemechanics.Shownatstart(GameObject);
        bool fromLevel = Returnlevel > 0;
        Returnlevel = 0;
        // a run started straight in a level comes back to its weapon page too
        if (!Isstarted)
        {
            Isstarted = true;
            if (fromLevel) ShowUpgradenow();
        }
        else if (IsFromChallengespage) ShowUpgradenow();
        AudiosourceMenu?.Play();
        Selectionaudiosource?.Play();
        Loadingset?.SetActive(false);
        Music(menu: true);
        Coins();
        // straight on to the weapon page: the main menu was never the player's page in this visit yet
        if (!_leavingAtStart) ReportVisit();
    }

    // the main menu is reported once per menu scene, when it is first the page on screen: coming back
    // to it from mission selection or the weapon page is no new visit
    private bool _visitReported, _leavingAtStart;

    private void ReportVisit()
    {
        if (_visitReported) return;
        _visitReported = true;
        AdManager.instance?.RunActions(AdManager.PageType.Menu, 1, 0);
    }

    public override void Update()
    {
        bool any = AdManager.instance?.AnyFollowPage ?? false;
        if (Followbutton == null || Followbutton.ActiveSelf == any) return;
        Followbutton.SetActive(any);
        if (Likebutton != null) Likebutton.AnchoredPosition = new System.Numerics.Vector2(any ? Likewithfollow : Likealone, Likebutton.AnchoredPosition.Y);
    }

    /// <summary>Back from a level: straight to the weapon page for the level that was chosen.</summary>
    public void ShowUpgradenow()
    {
        _leavingAtStart = !_visitReported;
        Pagemechanics.Schedule(Weaponpage, "Upgradeup");
        MenupageDown();
    }

    public void Menupageup()
    {
        Pagemechanics.Show(GameObject, Setanim);
        if (Bgimage != null)
        {
            Bgimage.GameObject.SetActive(true);
            Bgimage.Sprite = Normlabg;
        }
        BganimStatus(true, Colorvalue);
        Music(menu: true);
        Coins();
        ReportVisit();
    }

    public void MenupageDown()
    {
        Pagemechanics.Setoutnow(GameObject, Setanim);
        Closepopup();
    }

    public void Closepopup() => Pagemechanics.Closepopup(this);

    public void Disablenow() => GameObject.SetActive(false);

    public void ShowChallengespage()
    {
        Pagemechanics.Schedule(Missionselectionpage.Obj, nameof(Missionselectionpage.Missionselectionup));
        MenupageDown();
        Playbuttonsound();
    }

    /// <summary>Settings open over the menu, which stays.</summary>
    public void ShowSettingsnow()
    {
        Pagemechanics.Schedule(Settingspage.Obj, nameof(Settingspage.Settingsup), 0f);
        Playbuttonsound();
    }

    public void Showachievements() => AdManager.instance?.ShowAchievements();

    public void Showleaderboard() => AdManager.instance?.ShowLeaderBoards();

    public void Showfollowpanel() => AdManager.instance?.ShowSocialBtns();

    public void Showlikepanel() => services.FBLikeNewHandler.instance?.Open();

    public static void Playbuttonsound()
    {
        var o = Obj;
        if (o?.Butttonsound != null) o.Butttonsound.PlayOneShot(o.Butttonsound.Clip);
    }

    public static void Showfadeobj() => Obj?.Fadeobj?.SetActive(true);

    /// <summary>The background animation runs only behind the main menu; its image takes the page's colour.</summary>
    public static void BganimStatus(bool status, Vector4 colorvalue)
    {
        var anim = Obj?.Bganim;
        if (anim == null) return;
        anim.Enabled = status;
        var img = anim.GameObject.GetComponent<Image>();
        if (img != null) img.Color = colorvalue;
    }

    /// <summary>The main-menu loop on the main menu, the selection loop on every other page.</summary>
    public static void Music(bool menu)
    {
        var o = Obj;
        if (o == null) return;
        if (o.AudiosourceMenu != null) o.AudiosourceMenu.Mute = !menu;
        if (o.Selectionaudiosource != null) o.Selectionaudiosource.Mute = menu;
    }

    public static void Coins(Text? label)
    {
        if (label != null) label.Value = CoinText.Of(Upgradepage.CheckCash());
    }

    /// <summary>The coin text shows the stored balance again (after a reward popup paid out).</summary>
    public void CheckAvailablecoins() => Coins();

    private void Coins() => Coins(Availablecointstext);
}
