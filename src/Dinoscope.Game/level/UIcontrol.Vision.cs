/*
 * Switches the level between normal and X-ray looks and runs the gauge that limits the lens.
 * EnableXraylensnow changes the look and starts the drain; Xraygauge, called from FixedUpdate,
 * counts the time down, restores the normal look at zero, then refills and unlocks the button. The
 * phase lives in Resetxrayfill and Xrayfillcountvar together, so both must change in step. The
 * switching methods reach creatures and props by method name through the registries.
 */
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>The X-ray lens: 15 s of see-through view, then a recharge at 1.45 units per second.</summary>
public sealed partial class UIcontrol
{
    public const float XrayLensSeconds = 15f;
    /// <summary>
    /// An empty lens refills in 15 / 1.45, about 10.3 seconds.
    /// </summary>
    public const float XrayRechargeRate = 1.45f;

    /// <summary>The infrared tutorial of level 3, when the scene has one (its Count and hint texts).</summary>
    public IInfraredtutorial? _Infraredtutorialref;

    private IInfraredtutorial? InfraredTutorial => Tutorials.Alive(_Infraredtutorialref);

    public bool IsXrayView { get; private set; }

    public void EnableXraylensnow()
    {
        ChangeallAItoxraymode();
        Resetxrayfill = true;
        // The timer itself is not refilled here; the drain starts from what it holds, which is 15
        // when the gauge has unlocked the button. The next gauge step overwrites this zero fill.
        if (Xrayfillimg != null) Xrayfillimg.FillAmount = 0f;
        if (Xraylensbutton != null) Xraylensbutton.Interactable = false;
        Xrayfillcountvar = 0;
        if (InfraredTutorial is { Count: 1 } tutorial) tutorial.ShowZoomButton();
        if (Useinfraredhelp != null && Useinfraredhelp.ActiveSelf) Useinfraredhelp.SetActive(false);
    }

    public void ChangeallAItoxraymode()
    {
        // The receivers are named by strings, so renaming one of their methods gives no compile
        // error here.
        foreach (var c in AllAIbehaviours) Messages.Call(c, "Applyxraymaterial");
        foreach (var c in Allflyingdinos) Messages.Call(c, "EnableInfraredmaterialsnow");
        SetWeaponFilter(true);
        if (Themehandler.Obj != null) Themehandler.Obj.ChangetoXraymode();
        foreach (var c in Allinfraredobjects) Messages.Call(c, "ChangetoInfraredcolor");
        IsXrayView = true;
        Trace.Event("vision", w => w.WriteString("mode", "xray"));
    }

    public void ChangeallAItonormalmode()
    {
        foreach (var c in AllAIbehaviours) Messages.Call(c, "Applynormalmaterial");
        foreach (var c in Allflyingdinos) Messages.Call(c, "EnableDefaultmaterialsnow");
        SetWeaponFilter(false);
        if (Themehandler.Obj != null) Themehandler.Obj.Changetonormalmode();
        foreach (var c in Allinfraredobjects) Messages.Call(c, "Changetonormalcolor");
        var player = playercontroller.Obj;
        // Level 3 sends one more message after the normal material, unless the player has
        // Finalbulletnow set. A missing player counts as not set.
        if (Levelselected == 3 && (player == null || !player.Finalbulletnow))
            foreach (var c in AllAIbehaviours) Messages.Call(c, "DissbleOnlyMainbodyparts");
        IsXrayView = false;
        Trace.Event("vision", w => w.WriteString("mode", "normal"));
    }

    private static void SetWeaponFilter(bool on)
    {
        var cam = playercontroller.Obj?.Weaponcamera?.GetComponent<Camera>();
        if (cam == null) return;
        if (on) cam.ColorAdjust.UseXRayLook();
        cam.ColorAdjust.Enabled = on;
    }

    /// <summary>Shows the lens hint once per level.</summary>
    public void Showinfraredhlepnow()
    {
        if (Checkinfraredhlep) return;
        Checkinfraredhlep = true;
        Useinfraredhelp?.SetActive(true);
    }

    private void Xraygauge()
    {
        // True with 0 drains, false with 1 recharges, and the starting pair, false with 0, matches
        // neither branch. Half way through a drain 7.5 / 15 gives a fill of 0.5.
        if (Resetxrayfill && Xrayfillcountvar == 0)
        {
            Xrayfilltimervalue -= GameTime.DeltaTime;
            if (Xrayfillimg != null) Xrayfillimg.FillAmount = Xrayfilltimervalue / XrayLensSeconds;
            if (Xrayfilltimervalue <= 0f)
            {
                Xrayfilltimervalue = 0f;
                ChangeallAItonormalmode();
                Resetxrayfill = false;
                Xrayfillcountvar = 1;
                SetTutorialHint(true);
            }
        }
        else if (!Resetxrayfill && Xrayfillcountvar == 1)
        {
            Xrayfilltimervalue += GameTime.DeltaTime * XrayRechargeRate;
            if (Xrayfillimg != null) Xrayfillimg.FillAmount = Xrayfilltimervalue / XrayLensSeconds;
            if (Xrayfilltimervalue >= XrayLensSeconds)
            {
                // This phase lasts until the lens is used again, so a full gauge is topped up and
                // clamped on every step.
                Xrayfilltimervalue = XrayLensSeconds;
                if (Xraylensbutton != null) Xraylensbutton.Interactable = true;
                SetTutorialHint(false);
            }
        }
    }

    // the infrared tutorial's hint text 5 tells the player the lens is recharging
    private void SetTutorialHint(bool show)
    {
        var texts = InfraredTutorial?.Alltexts;
        if (texts != null && texts.Length > 5 && texts[5] is GameObject hint && hint.ActiveSelf != show)
            hint.SetActive(show);
    }

    private void DevVisionKeys()
    {
        if (Input.GetKeyDown(Key.X)) ChangeallAItoxraymode();
        if (Input.GetKeyDown(Key.N)) ChangeallAItonormalmode();
    }
}
