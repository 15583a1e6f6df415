using System.Numerics;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.frontend;

/// <summary>
/// What the gun offer and the daily reward share: visual variants shown in turn (the next one is kept in
/// the store), a drop-in from above, and claim buttons that pop up after the popup has been open for 3 s.
/// Both live under the overlay canvas for the whole run.
/// </summary>
public abstract class Rewardpopup : Behaviour
{
    public const float Claimdelay = 3f;
    public const float Dropheight = 1000f, Droptime = 0.4f, Popgrowtime = 0.4f;

    /// <summary>Index of the variant to show next.</summary>
    public int Popuptype;
    public GameObject?[] Rewardpopuptypes = Array.Empty<GameObject?>();
    /// <summary>Buttons revealed after <see cref="Claimdelay"/> seconds.</summary>
    public GameObject?[] Allclaimsbuttons = Array.Empty<GameObject?>();
    public bool Popupopened;
    /// <summary>Open time counted towards the claim buttons; kept across openings.</summary>
    public float timervalue;

    /// <summary>Store key of the next variant.</summary>
    public abstract string Popupkey { get; }
    public abstract string Popupname { get; }

    private Vector2[] _authored = Array.Empty<Vector2>();
    private bool _traced;

    /// <summary>At creation: the stored next variant, every variant off, the popup off.</summary>
    protected void Created()
    {
        Popuptype = Prefs.GetInt(Popupkey, 0);
        if (Popuptype < 0 || Popuptype >= Rewardpopuptypes.Length) Popuptype = 0;
        _authored = new Vector2[Rewardpopuptypes.Length];
        for (int i = 0; i < Rewardpopuptypes.Length; i++)
        {
            var v = Rewardpopuptypes[i];
            if (v == null) continue;
            _authored[i] = RectTransform.Of(v).AnchoredPosition;
            v.SetActive(false);
        }
        GameObject.SetActive(false);
    }

    public override void OnEnable()
    {
        Popupopened = true;
        // the keyboard works on the popup while it is up, not on the page behind it
        Pagemechanics.Show(GameObject, null);
    }

    public override void OnDisable()
    {
        Popupopened = false;
        if (!_traced) return;
        _traced = false;
        IAPCallbacksHandler.TracePopup(Popupname, false);
    }

    /// <summary>The variant drops in, the claim buttons wait, the next variant is stored.</summary>
    protected void Showvariant()
    {
        int shown = Popuptype;
        for (int i = 0; i < Rewardpopuptypes.Length; i++)
            if (i != shown) Rewardpopuptypes[i]?.SetActive(false);
        var variant = shown >= 0 && shown < Rewardpopuptypes.Length ? Rewardpopuptypes[shown] : null;
        if (variant != null)
        {
            variant.SetActive(true);
            // from its authored place, even when an earlier drop was cut short
            RectTransform.Of(variant).AnchoredPosition = _authored[shown];
            Tween.MoveFrom(variant, _authored[shown] + new Vector2(0f, Dropheight), Droptime, 0f, Ease.Spring, ignoreTimeScale: true);
        }
        foreach (var b in Allclaimsbuttons)
        {
            if (b == null) continue;
            Tween.Stop(b);
            b.Transform.LocalScale = Vector3.One;
            b.SetActive(false);
        }
        Popuptype++;
        if (Popuptype >= Rewardpopuptypes.Length) Popuptype = 0;
        Prefs.SetInt(Popupkey, Popuptype);
        if (AdManager.instance != null) AdManager.instance.Sessionpopupopened = true;
        _traced = true;
        IAPCallbacksHandler.TracePopup(Popupname, true, shown);
    }

    public override void LateUpdate()
    {
        if (AdManager.instance != null && AdManager.instance.IsMenuadloaded) return;
        if (!Popupopened) return;
        // real time: the popup may be up while the game is paused
        timervalue += GameTime.UnscaledDeltaTime;
        if (timervalue >= Claimdelay)
        {
            EnableAllcalimsbuttons();
            timervalue = 0f;
        }
    }

    /// <summary>Every hidden claim button pops up.</summary>
    public void EnableAllcalimsbuttons()
    {
        foreach (var b in Allclaimsbuttons)
        {
            if (b == null || b.ActiveSelf) continue;
            Tween.Stop(b);
            b.Transform.LocalScale = Vector3.One;
            b.SetActive(true);
            Tween.ScaleFrom(b, new Vector3(0f, 0f, 1f), Popgrowtime, 0f, Ease.Spring, ignoreTimeScale: true);
        }
    }

    /// <summary>Switches the popup off.</summary>
    protected void Hide() => GameObject.SetActive(false);
}
