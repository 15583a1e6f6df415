using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.frontend;

/// <summary>
/// Sound on or off for the whole run (not stored), the three graphics tabs (stored, applied whenever the
/// menu loads), the terms and privacy links, and the desktop's controls: aim sensitivity and full screen.
/// </summary>
public sealed partial class Settingspage : Behaviour
{
    public enum Qualitysettingstab { Low = 0, Med = 1, High = 2 }

    public static Settingspage? Obj;
    public static bool IsMute;

    public Animator? Setanim;
    public GameObject? Soundon, Soundoff;
    public Image?[] Graphicsquailtybuttons = Array.Empty<Image?>();
    public Qualitysettingstab Currentqualitysettings = Qualitysettingstab.Med;
    public Text? Fullscreentext;
    /// <summary>The on-screen controls tabs in <see cref="level.Onscreencontrols"/> order: auto, always, never.</summary>
    public Image?[] Onscreenbuttons = Array.Empty<Image?>();
    /// <summary>The render scale tabs in <see cref="Renderscaletabs"/> order: auto, 50, 67, 75, 100 %.</summary>
    public Image?[] Renderscalebuttons = Array.Empty<Image?>();
    public Image? Fullscreenbutton;
    /// <summary>A chosen tab and a switch that is on: dark words on the accent; the others: light words on the dark.</summary>
    public Vector4 Choosenfill = UIColor.Hex("#E8A33D"), Choosenink = UIColor.Hex("#11161C");
    public Vector4 Otherfill = UIColor.Hex("#0B1016"), Otherink = UIColor.Hex("#B9B4A6");
    /// <summary>The aim sensitivity slider; it stores the same step as the pause screen's.</summary>
    public Slider? Sensitivityslider;

    static Settingspage() => GameStatics.Register(() =>
    {
        Obj = null;
        IsMute = false;
    });

    /// <summary>
    /// The default is stored before CheckQualitysettins runs, because the read there names no
    /// fallback. The page then stays off until Settingsup.
    /// </summary>
    public override void Awake()
    {
        Obj = this;
        EnsureQualityDefault();
        CheckQualitysettins();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Obj is cleared only while it still points here, so a newer page that has already claimed it
    /// in Awake is kept.
    /// </summary>
    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    public void Settingsup()
    {
        Pagemechanics.Show(GameObject, Setanim);
        CheckSoundStatus();
        CheckQualitysettins();
        CheckFullscreen();
        CheckOnscreencontrols();
    }

    public void SettingsDown()
    {
        Pagemechanics.Setoutnow(GameObject, Setanim);
        Closepopup();
        Menupage.Playbuttonsound();
    }

    public void ShowMenunow() => SettingsDown();

    public void Closepopup() => Pagemechanics.Closepopup(this);

    /// <summary>
    /// Run by name from Pagemechanics.Closepopup, so the name must stay the same as Menupage's.
    /// </summary>
    public void Disablenow() => GameObject.SetActive(false);

    public void Soundofffunc()
    {
        IsMute = true;
        AudioListener.Volume = 0f;
        CheckSoundStatus();
    }

    public void Soundonfunc()
    {
        IsMute = false;
        CheckSoundStatus();
        AudioListener.Volume = 1f;
    }

    /// <summary>
    /// Both objects go off first, so one is left: Soundon while muted, Soundoff otherwise. The
    /// click sound is part of this, so Settingsup plays it too.
    /// </summary>
    public void CheckSoundStatus()
    {
        Soundoff?.SetActive(false);
        Soundon?.SetActive(false);
        if (IsMute) Soundon?.SetActive(true);
        else Soundoff?.SetActive(true);
        Menupage.Playbuttonsound();
    }

    public void Changequalitysettins(int indexvalue)
    {
        Prefs.SetInt(Qualitylevelis, indexvalue);
        CheckQualitysettins();
    }

    public void CheckQualitysettins()
    {
        int stored = Prefs.GetInt(Qualitylevelis);
        if (stored is >= 0 and <= 2) Currentqualitysettings = (Qualitysettingstab)stored;
        else Log.Warn($"stored quality {stored} is not 0, 1 or 2; keeping {Currentqualitysettings}");
        int tab = (int)Currentqualitysettings;
        QualitySettings.SetQualityLevel(Qualitypresets[tab]);
        for (int i = 0; i < Graphicsquailtybuttons.Length; i++) Paint(Graphicsquailtybuttons[i], i == tab);
        CheckRenderscale();
    }

    /// <summary>A tab of <see cref="Renderscaletabs"/>; stored at once, the next frame is drawn at it.</summary>
    public void Changerenderscale(int indexvalue)
    {
        if ((uint)indexvalue >= (uint)Renderscaletabs.Length)
        {
            Log.Warn($"render scale tab {indexvalue} is not 0-{Renderscaletabs.Length - 1}; unchanged");
            return;
        }
        Renderscaletab = indexvalue;
        CheckRenderscale();
        Menupage.Playbuttonsound();
    }

    /// <summary>Applies the render scale and paints its tabs (the preset's own shows while none is chosen).</summary>
    public void CheckRenderscale()
    {
        ApplyRenderScale();
        int chosen = Shownrenderscaletab();
        for (int i = 0; i < Renderscalebuttons.Length; i++) Paint(Renderscalebuttons[i], i == chosen);
    }

    private void Paint(Image? button, bool chosen)
    {
        if (button == null) return;
        button.Color = chosen ? Choosenfill : Otherfill;
        var words = button.GetComponentInChildren<Text>(true);
        if (words != null) words.Color = chosen ? Choosenink : Otherink;
    }

    /// <summary>The tabs pass 0 auto, 1 always, 2 never; stored at once, a hunt follows it from its next frame.</summary>
    public void Changeonscreencontrols(int indexvalue)
    {
        if (indexvalue is < 0 or > 2)
        {
            Log.Warn($"on-screen controls {indexvalue} is not 0, 1 or 2; unchanged");
            return;
        }
        Onscreencontrols = (level.Onscreencontrols)indexvalue;
        CheckOnscreencontrols();
        Menupage.Playbuttonsound();
    }

    public void CheckOnscreencontrols()
    {
        int chosen = (int)Onscreencontrols;
        for (int i = 0; i < Onscreenbuttons.Length; i++) Paint(Onscreenbuttons[i], i == chosen);
    }

    public void Termsbuttonclicked() => AdManager.instance?.Termsofserviceuttonfunction();

    public void Privacypolicyclicked() => AdManager.instance?.Privacypolicybuttonfunction();

    public void Sensitivitydown() => Stepsensitivity(-1);

    public void Sensitivityup() => Stepsensitivity(1);

    private void Stepsensitivity(int by)
    {
        // Rounding comes before the step, so 3.4 goes up to 4 and not 4.4; the clamp holds the
        // result at the slider's ends.
        if (Sensitivityslider != null) Sensitivityslider.Value = Math.Clamp(MathF.Round(Sensitivityslider.Value) + by, Sensitivityslider.MinValue, Sensitivityslider.MaxValue);
        Menupage.Playbuttonsound();
    }

    /// <summary>The window follows at the start of the next frame; the label shows what was asked.</summary>
    public void Togglefullscreen()
    {
        // A request still waiting counts before the real window state, so two presses within one
        // frame cancel out.
        bool wanted = !(Screen.FullScreenRequest ?? Screen.FullScreen);
        Screen.FullScreenRequest = wanted;
        ShowFullscreen(wanted);
        Menupage.Playbuttonsound();
    }

    private void CheckFullscreen() => ShowFullscreen(Screen.FullScreenRequest ?? Screen.FullScreen);

    private void ShowFullscreen(bool on)
    {
        if (Fullscreentext != null) Fullscreentext.Value = on ? "ON" : "OFF";
        Paint(Fullscreenbutton, on);
    }
}
