using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.level;

namespace Dinoscope.Game.frontend;

/// <summary>The mission list: one card per level of the catalogue, locked until the level before it is won.</summary>
public sealed class Missionselectionpage : Behaviour
{
    public enum Leveltype { Normallevel = 0, Infraredmode = 1 }

    public static Missionselectionpage? Obj;

    public Animator? Setanim;
    public List<GameObject?> Totallocks = new();
    public List<GameObject?> Totalunlocks = new();
    /// <summary>Per card: the tick of a won level, the text of its best win and the box that holds it.</summary>
    public List<GameObject?> Wonmarks = new();
    public List<Text?> Besttexts = new();
    public List<GameObject?> Bestboxes = new();
    /// <summary>"Win a mission to unlock the next one", shown while there is one left to unlock.</summary>
    public GameObject? Unlockhint;
    public Scrollbar? _scrollrectref;
    /// <summary>The list the cards scroll in.</summary>
    public ScrollRect? Levelscroll;
    public Vector4 Colorvalue = Vector4.One;
    public Leveltype[] Alllevelsmodes = Array.Empty<Leveltype>();
    public Text? Availablecointstext;

    /// <summary>The weapon page's component; its Upgradeup is reached by name.</summary>
    public Behaviour? Weaponpage;

    static Missionselectionpage() => GameStatics.Register(() => Obj = null);

    public override void Awake()
    {
        Obj = this;
        GameObject.SetActive(false);
        // winning the last level unlocks one past the end of the list; the newest playable one is the last
        int unlocked = Prefs.GetInt(Upgradepage.Totalmissionsunlocked);
        int newest = Totalunlocks.Count > 0 ? Math.Min(unlocked, Totalunlocks.Count) : unlocked;
        // back from a level, the weapon page offers the level the outcome chose (the same one, or the next)
        int back = Menupage.Returnlevel;
        UIcontrol.Levelselected = back >= 1 && (Totalunlocks.Count == 0 || back <= Totalunlocks.Count) ? back : newest;
        CheckLevelstatus();
        Menupage.IsFromChallengespage = true;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    /// <summary>Tells the weapon page whether the chosen level is played in infrared.</summary>
    public void CheckLevelstatus()
    {
        Log.Info("Level Number " + UIcontrol.Levelselected);
        int n = UIcontrol.Levelselected;
        if (n > 0 && n <= Alllevelsmodes.Length && Alllevelsmodes[n - 1] == Leveltype.Infraredmode)
            Weaponpage?.SendMessage("Setinfraredlevel");
    }

    public void Missionselectionup()
    {
        var menu = Menupage.Obj;
        if (menu?.Bgimage != null)
        {
            menu.Bgimage.GameObject.SetActive(true);
            menu.Bgimage.Sprite = menu.Levelsbg;
        }
        Menupage.BganimStatus(false, Colorvalue);
        Pagemechanics.Show(GameObject, Setanim);
        CheckAllLevels();
        Menupage.Music(menu: false);
        int unlocked = Prefs.GetInt(Upgradepage.Totalmissionsunlocked);
        // opens on the newest level, in the middle of the view, once the list is long enough to need it
        if (unlocked > 2 && _scrollrectref != null && Totalunlocks.Count > 0)
            _scrollrectref.Value = Newestcardposition(Math.Min(unlocked, Totalunlocks.Count));
        // the keys start on the chosen level's card
        int chosen = UIcontrol.Levelselected;
        if (chosen >= 1 && chosen <= Totalunlocks.Count)
            PageDefault.On(GameObject, Totalunlocks[chosen - 1]?.GetComponentInParent<Button>());
        Menupage.Coins(Availablecointstext);
        AdManager.instance?.RunActions(AdManager.PageType.LvlSelection, UIcontrol.Levelselected, 0);
    }

    /// <summary>The scroll position that centres level <paramref name="level"/>'s card in the view (by its share of the list without one).</summary>
    private float Newestcardposition(int level)
    {
        var card = Totalunlocks[level - 1]?.Transform.Parent;
        var content = Levelscroll?.Content;
        if (card == null || content == null || Levelscroll == null) return (float)level / Totalunlocks.Count;
        var view = RectTransform.Of(Levelscroll.GameObject).ScreenRect;
        var list = content.ScreenRect;
        float range = list.Width - view.Width;
        if (range <= 0f) return 0f;
        return Math.Clamp((RectTransform.Of(card.GameObject).ScreenRect.Center.X - list.XMin - view.Width / 2f) / range, 0f, 1f);
    }

    public void CheckAllLevels()
    {
        int unlocked = Prefs.GetInt(Upgradepage.Totalmissionsunlocked);
        for (int i = 0; i < Totallocks.Count; i++)
        {
            var locked = Totallocks[i];
            var open = i < Totalunlocks.Count ? Totalunlocks[i] : null;
            locked?.SetActive(true);
            open?.SetActive(false);
            if (i < unlocked)
            {
                locked?.SetActive(false);
                open?.SetActive(true);
            }
            // a level is won once the one after it is open (or it has a best win on record)
            var best = Bestresult.Find(i + 1);
            bool won = i + 1 < unlocked || best != null;
            if (i < Wonmarks.Count) Wonmarks[i]?.SetActive(won);
            bool timed = LevelCatalogue.Shipped.Find(i + 1)?.Info.Timed ?? true;
            if (i < Besttexts.Count && Besttexts[i] is { } text) text.Value = best is { } b ? b.Describe(timed) : "";
            if (i < Bestboxes.Count) Bestboxes[i]?.SetActive(best != null);
        }
        Unlockhint?.SetActive(unlocked < Totallocks.Count);
    }

    public void MissionselectionDown()
    {
        Pagemechanics.Setoutnow(GameObject, Setanim);
        Closepopup();
    }

    public void Closepopup() => Pagemechanics.Closepopup(this);

    public void Disablenow() => GameObject.SetActive(false);

    /// <summary>Level button <paramref name="Number"/> (level Number + 1); a locked one only clicks.</summary>
    public void Challengeclicked(int Number)
    {
        if (Number < Prefs.GetInt(Upgradepage.Totalmissionsunlocked))
        {
            UIcontrol.Levelselected = Number + 1;
            Menupage.IsFromChallengespage = true;
            ShowUpgradepage();
        }
        Menupage.Playbuttonsound();
    }

    public void ShowUpgradepage()
    {
        MissionselectionDown();
        Pagemechanics.Schedule(Weaponpage, "Upgradeup");
        Menupage.Playbuttonsound();
    }

    public void ShowMenunow()
    {
        MissionselectionDown();
        Pagemechanics.Schedule(Menupage.Obj, nameof(Menupage.Menupageup));
        Menupage.Playbuttonsound();
    }

    public void Showmodenow() => ShowMenunow();
}
