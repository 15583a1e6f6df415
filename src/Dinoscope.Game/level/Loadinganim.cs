using System.Collections;
using System.Globalization;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.level;

/// <summary>
/// The loading screen: counts up while it waits a second, then loads the scene the leaving scene
/// asked for in <see cref="Levelname"/>. It shows the hint the leaving scene picked, or one of its own.
/// </summary>
public sealed class Loadinganim : Behaviour
{
    /// <summary>Scene to load next; kept across scenes.</summary>
    public static string Levelname = "";
    public static Loadinganim? Obj;
    /// <summary>The hint the leaving scene picked for this screen; used once.</summary>
    public static string Loadinghint = "";

    public Text? _Loadinghinttext;
    /// <summary>Hints to pick from when the leaving scene handed none over.</summary>
    public string[] Hints = Array.Empty<string>();

    static Loadinganim()
    {
        // the names are handed over from the scene before; the instance is this scene's
        GameStatics.Register(() => { Levelname = ""; Loadinghint = ""; });
        GameStatics.RegisterSceneScoped(() => Obj = null);
    }

    public Image? _ProgressBarSlider;
    public Text? _Loadingnumbertext;
    public bool Onlyonce;
    public int Number;

    /// <summary>Seconds of game time the screen shows before loading.</summary>
    public const float WaitBeforeLoad = 1f;

    public override void Awake()
    {
        Obj = this;
        Onlyonce = false;
    }

    public override void OnEnable()
    {
        if (Onlyonce) return;
        Onlyonce = true;
        if (_ProgressBarSlider != null) _ProgressBarSlider.FillAmount = 0f;
        ShowHint();
        // the level's ground and its collision mesh are made beside the screen's second of waiting, not in the
        // build and the level's first frame
        if (!string.IsNullOrEmpty(Levelname)) content.SceneCatalog.PrepareAhead(Levelname, ground: true);
        StartCoroutine(LoadSequence());
    }

    private void ShowHint()
    {
        string hint = Loadinghint;
        Loadinghint = "";
        if (string.IsNullOrEmpty(hint) && Hints.Length > 0) hint = Hints[Rng.Range(0, Hints.Length)];
        if (_Loadinghinttext != null) _Loadinghinttext.Value = hint;
    }

    private IEnumerator LoadSequence()
    {
        yield return new WaitForSeconds(WaitBeforeLoad);
        if (string.IsNullOrEmpty(Levelname))
        {
            Log.Warn("loading screen has no scene to load; staying here");
            yield break;
        }
        if (!World.Current.Scenes.LoadScene(Levelname))
            Log.Error($"loading screen cannot load '{Levelname}': no such scene; the loading screen stays");
    }

    public override void FixedUpdate()
    {
        if (!Onlyonce) return;
        Number = Math.Clamp(Number + 4, 1, 100);
        if (_Loadingnumbertext != null) _Loadingnumbertext.Value = PercentText(Number);
        // the bar follows the counter so the screen visibly moves
        if (_ProgressBarSlider != null) _ProgressBarSlider.FillAmount = Number / 100f;
    }

    private static readonly string[] Cache = BuildCache();

    private static string[] BuildCache()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return a;
    }

    /// <summary>The counter as a percentage ("48%"), without allocating every step.</summary>
    internal static string PercentText(int n) => n >= 0 && n <= 100 ? Cache[n] : n.ToString(CultureInfo.InvariantCulture) + "%";
}
