using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>
/// The rounds of the carried rifle: in the magazine, large, and in reserve, small; while a reload runs
/// the numbers give way to "RELOADING" over a bar that fills as it goes. Texts change only
/// when the numbers do.
/// </summary>
public sealed class Ammodisplay : Behaviour
{
    public Text? Roundstext, Reservetext;
    public GameObject? Reloading;
    public Image? Reloadfill;
    public Vector4 Roundscolor = new(1f, 1f, 1f, 1f), Emptycolor = new(1f, 0.3f, 0.25f, 1f);

    public const string Reloadingtext = "RELOADING";

    /// <summary>The rifle shown; a scene without a player has none and the panel stays as built.</summary>
    public IRifle? Rifle { get; set; }

    private int _rounds = int.MinValue, _reserve = int.MinValue;
    private bool _reloading;

    public override void Start() => Reloading?.SetActive(false);

    public override void LateUpdate()
    {
        var rifle = CurrentRifle();
        if (rifle == null) return;
        int rounds = rifle.Rounds, reserve = rifle.Reserve;
        bool reloading = rifle.IsReloading;
        if (rounds != _rounds && Roundstext != null)
        {
            Roundstext.Value = Number(rounds);
            Roundstext.Color = rounds > 0 ? Roundscolor : Emptycolor;
        }
        if (reserve != _reserve && Reservetext != null) Reservetext.Value = "/ " + Number(reserve);
        if (reloading != _reloading)
        {
            Reloading?.SetActive(reloading);
            Roundstext?.GameObject.SetActive(!reloading);
            Reservetext?.GameObject.SetActive(!reloading);
        }
        if (reloading && Reloadfill != null) Reloadfill.FillAmount = rifle.Reloadprogress;
        _rounds = rounds;
        _reserve = reserve;
        _reloading = reloading;
    }

    private IRifle? CurrentRifle()
    {
        if (Rifle is EngineObject gone && gone == null) Rifle = null;
        if (Rifle == null && playercontroller.Obj is { } player) Rifle = player.SelectedRifle;
        return Rifle;
    }

    // the counts of a level are small; their texts are made once
    private static readonly string[] Numbers = MakeNumbers();

    private static string[] MakeNumbers()
    {
        var n = new string[1000];
        for (int i = 0; i < n.Length; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }

    private static string Number(int n) => (uint)n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);
}
