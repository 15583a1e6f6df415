using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.level;

/// <summary>
/// The free gift after every third won level: three covered packs over the complete screen. The prize is
/// drawn when a pack is tapped and the tapped pack is made to hold it; its cover flips away, the others
/// follow, and the chosen pack comes to the middle, enlarged. Coins are paid on the tap, a gun on the reveal.
/// </summary>
public sealed class Freegiftpopup : Behaviour
{
    public const string Tracename = "Freegiftpopup";
    public const string GunPicturePath = "Gunsimages/";
    public const int Smallcoins = 1000, Bigcoins = 2000;
    /// <summary>Kinds of prize, also the slot each kind's content starts in.</summary>
    public const int Smallprize = 0, Bigprize = 1, Gunprize = 2;
    public const float Entrancetime = 0.4f, Coverfliptime = 0.15f, Othercoversdelay = 0.25f, Othercoverstime = 0.25f;
    public const float Revealdelay = 1f, Revealmovetime = 0.25f, Revealgrowdelay = 0.2f, Revealscale = 1.2f, Finaldisplaytime = 2f, Coinbursttime = 0.6f;

    public static Freegiftpopup? Obj;

    static Freegiftpopup() => GameStatics.Register(() => { Obj = null; _runDraws = null; });

    // one prize stream for the whole run, from its seed: each level's gift draws on from the last one's
    private static Random? _runDraws;
    private static Random RunDraws => _runDraws ??= new Random(unchecked(Rng.Seed * 31 + 7));

    /// <summary>The packs accept a tap (set when the entrance ends).</summary>
    public bool Checkbuttonnow;
    /// <summary>The cover of each slot, by slot number.</summary>
    public Image?[] Allcoverimages = new Image?[3];
    /// <summary>The prize content of each kind: 0 = 1000 coins, 1 = 2000 coins, 2 = the gun.</summary>
    public GameObject?[] Allsets = new GameObject?[3];
    /// <summary>The three slot holders, by slot number.</summary>
    public GameObject?[] Allpacks = new GameObject?[3];
    public GameObject? Coineffect;
    public Image? Gunimg;
    /// <summary>The gun's name under its picture ("ALL RIFLES OWNED" when there is none left to give).</summary>
    public Text? Gunname;
    public Sprite? Assignsprite;
    /// <summary>First locked gun, −1 when every gun is owned.</summary>
    public int Guninxednum = -1;
    public int showpacknumber;
    public int showsetnumber;
    public GameObject? Blackscreen;
    /// <summary>What the entrance animates (the title and the packs).</summary>
    public GameObject? Content;
    /// <summary>The line over the packs until one is chosen.</summary>
    public const string Pickline = "CHOOSE A PACK";
    /// <summary>What Escape tells: the gift has no way back.</summary>
    public const string NoBackText = "Choose one of the three packs";

    /// <summary>The line over the packs: <see cref="Pickline"/> until the tap, the prize after it.</summary>
    public Text? Hinttext;

    /// <summary>The prize draws, the run's stream of their own (from its seed) so a gift never shifts the hunt's draws.</summary>
    public Random Draws = new(1);

    /// <summary>A pack was tapped in this opening; one prize per opening.</summary>
    public bool Opened { get; private set; }
    /// <summary>Times the popup was shown in this level; the bot waits for the first one.</summary>
    public int Timesshown { get; private set; }

    private Vector3[] _packPlaces = Array.Empty<Vector3>();
    private bool _traced;

    public override void Awake()
    {
        Obj = this;
        Draws = RunDraws;
        Remember();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    private void Remember()
    {
        if (_packPlaces.Length == Allpacks.Length) return;
        _packPlaces = new Vector3[Allpacks.Length];
        for (int i = 0; i < Allpacks.Length; i++)
            if (Allpacks[i] != null) _packPlaces[i] = Allpacks[i]!.Transform.LocalPosition;
    }

    public override void OnEnable()
    {
        Remember();
        Timesshown++;
        Opened = false;
        Checkbuttonnow = false;
        Blackscreen?.SetActive(false);
        Coineffect?.SetActive(false);
        Reset();

        Guninxednum = FirstLockedGun();
        Assignsprite = null;
        // every gun is a picture, gun 0 included (a damaged store can leave it locked)
        if (Guninxednum >= 0)
            Assignsprite = SpriteLibrary.Load(GunPicturePath + (Guninxednum + 1).ToString(CultureInfo.InvariantCulture));
        if (Gunimg != null)
        {
            Gunimg.Sprite = Assignsprite;
            Gunimg.GameObject.SetActive(Assignsprite != null);
        }
        if (Gunname != null)
            Gunname.Value = Guninxednum >= 0 && content.guns.GunCatalogue.Exists(Guninxednum)
                ? content.guns.GunCatalogue.Get(Guninxednum).Name.ToUpperInvariant()
                : "ALL RIFLES OWNED";
        if (Hinttext != null) Hinttext.Value = Pickline;

        _traced = true;
        IAPCallbacksHandler.TracePopup(Tracename, true);
        if (Content != null)
        {
            Content.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(Content, new Vector3(0.55f, 0.55f, 1f), Entrancetime, 0f, Ease.Spring, onComplete: Enablebuttonnow);
        }
        else Enablebuttonnow();
    }

    public override void OnDisable()
    {
        CancelInvoke();
        if (!_traced) return;
        _traced = false;
        IAPCallbacksHandler.TracePopup(Tracename, false);
    }

    /// <summary>Each kind's content back in its own pack, every cover closed, every pack in its place.</summary>
    private void Reset()
    {
        for (int i = 0; i < Allpacks.Length; i++)
        {
            var pack = Allpacks[i];
            if (pack == null) continue;
            Tween.Stop(pack);
            pack.Transform.LocalPosition = _packPlaces[i];
            pack.Transform.LocalScale = Vector3.One;
            pack.Transform.SetAsLastSibling();
            var set = i < Allsets.Length ? Allsets[i] : null;
            if (set != null)
            {
                PutIn(set, pack);
                Tween.Stop(set);
                set.SetActive(true);
                set.Transform.LocalScale = Vector3.One;
            }
            var cover = i < Allcoverimages.Length ? Allcoverimages[i] : null;
            if (cover != null)
            {
                Tween.Stop(cover.GameObject);
                cover.GameObject.SetActive(true);
                cover.Transform.LocalScale = Vector3.One;
                cover.Transform.SetAsLastSibling();
            }
        }
        // the dim and the coins sit over the packs, the chosen pack comes above them at the reveal
        Blackscreen?.Transform.SetAsLastSibling();
        Coineffect?.Transform.SetAsLastSibling();
    }

    /// <summary>Index of the first gun not owned, or −1 when every gun is.</summary>
    public static int FirstLockedGun()
    {
        for (int i = 0; i < Upgradepage.GunCount; i++)
            if (Upgradepage.CheckGunLockStatus(i)) return i;
        return -1;
    }

    /// <summary>The draw: 1–99 while a gun is locked, 1–96 (coins only) once every gun is owned.</summary>
    public static int Draw(bool gunLeft, Random random) => gunLeft ? random.Next(1, 100) : random.Next(1, 97);

    /// <summary>Prize kind of draw <paramref name="a"/>: 1–50 the small coins, 51–96 the big ones, 97–99 the gun.</summary>
    public static int Prize(int a) => a <= 50 ? Smallprize : a <= 96 ? Bigprize : Gunprize;

    public static int Coins(int prize) => prize == Smallprize ? Smallcoins : prize == Bigprize ? Bigcoins : 0;

    public void Enablebuttonnow() => Checkbuttonnow = true;

    /// <summary>A tap on slot <paramref name="Number"/> (0, 1, 2).</summary>
    public void CheckButtonfunc(int Number)
    {
        if (!Checkbuttonnow || Opened) return;
        if (Number < 0 || Number >= Allpacks.Length || Allpacks[Number] == null)
        {
            Log.Warn($"Free gift: no pack {Number}; the tap is ignored.");
            return;
        }
        Opened = true;
        int a = Draw(Guninxednum >= 0, Draws);
        showpacknumber = Prize(a);
        int coins = Coins(showpacknumber);
        if (coins > 0) Upgradepage.Addcash(coins);
        Trace.Event("gift", w =>
        {
            w.WriteNumber("slot", Number);
            w.WriteNumber("draw", a);
            w.WriteNumber("prize", showpacknumber);
            if (showpacknumber == Gunprize) w.WriteNumber("gun", Guninxednum);
        });
        if (coins > 0)
            Trace.Event("coins", w =>
            {
                w.WriteNumber("delta", coins);
                w.WriteNumber("balance", Upgradepage.CheckCash());
            });
        UIcontrol.Obj?.CheckCash();

        // the tapped pack is made to hold what was drawn
        if (Number != showpacknumber)
        {
            var tapped = Allsets[Number];
            var drawn = Allsets[showpacknumber];
            if (tapped != null) PutIn(tapped, Allpacks[showpacknumber]!);
            if (drawn != null) PutIn(drawn, Allpacks[Number]!);
            Allsets[Number] = drawn;
            Allsets[showpacknumber] = tapped;
        }
        if (Hinttext != null)
            Hinttext.Value = showpacknumber == Gunprize ? "A NEW RIFLE!" : CoinText.Of(coins) + " COINS!";

        if (Content != null) Tween.Stop(Content);
        Invoke(nameof(Disableallcoverimages), Othercoversdelay);
        showsetnumber = Number;
        var cover = Allcoverimages[Number];
        if (cover != null) Flip(cover, Coverfliptime);
    }

    /// <summary>Every cover flips away.</summary>
    public void Disableallcoverimages()
    {
        foreach (var cover in Allcoverimages)
            if (cover != null && cover.GameObject.ActiveSelf) Flip(cover, Othercoverstime);
        Invoke(nameof(Showfinalcollectedreward), Revealdelay);
    }

    /// <summary>The chosen pack in the middle, enlarged, over the dimmed others.</summary>
    public void Showfinalcollectedreward()
    {
        Blackscreen?.SetActive(true);
        var pack = Allpacks[showsetnumber];
        if (pack != null)
        {
            pack.Transform.SetAsLastSibling();
            var at = pack.Transform.LocalPosition;
            Tween.MoveTo(pack, new Vector3(0f, at.Y, at.Z), Revealmovetime, 0f, Ease.Linear);
            Tween.ScaleTo(pack, new Vector3(Revealscale, Revealscale, 1f), Revealmovetime, Revealgrowdelay, Ease.Linear);
        }
        Invoke(nameof(GotoMenu), Finaldisplaytime);
        if (showpacknumber == Gunprize)
        {
            Upgradepage.Unlockbikenow(Guninxednum);
            Trace.Event("unlock", w =>
            {
                w.WriteNumber("gun", Guninxednum);
                w.WriteString("by", "gift");
            });
        }
        else if (Coineffect != null)
        {
            Coineffect.SetActive(true);
            Coineffect.Transform.SetAsLastSibling();
            // the coins burst out of the middle to their places
            var t = Coineffect.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var coin = t.GetChild(i).GameObject;
                Tween.MoveFrom(coin, Vector2.Zero, Coinbursttime, i * 0.02f, Ease.EaseOutBack);
            }
        }
    }

    /// <summary>Hides the popup; the complete screen stays.</summary>
    public void GotoMenu() => GameObject.SetActive(false);

    /// <summary>
    /// The cover turns edge-on and is then put away (an edge-on label would still show); the prize under it
    /// turns from edge-on to face-on after it, as the other side of one card.
    /// </summary>
    private void Flip(Image cover, float time)
    {
        var go = cover.GameObject;
        var face = SetUnder(cover);
        if (face != null)
        {
            // out of sight, not just squeezed: its words keep their width whatever the scale
            Tween.Stop(face);
            face.SetActive(false);
            face.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        }
        Tween.ScaleTo(go, new Vector3(0f, 1f, 1f), time, 0f, Ease.Linear, onComplete: () =>
        {
            go.SetActive(false);
            if (face == null) return;
            face.SetActive(true);
            Tween.ScaleTo(face, Vector3.One, time, 0f, Ease.Linear);
        });
    }

    /// <summary>The prize set in the same pack as <paramref name="cover"/>.</summary>
    private GameObject? SetUnder(Image cover)
    {
        var pack = cover.Transform.Parent;
        foreach (var set in Allsets)
            if (set != null && ReferenceEquals(set.Transform.Parent, pack)) return set;
        return null;
    }

    private static void PutIn(GameObject set, GameObject pack)
    {
        set.Transform.SetParent(pack.Transform, false);
        set.Transform.SetAsFirstSibling();
        set.Transform.LocalPosition = Vector3.Zero;
    }
}
