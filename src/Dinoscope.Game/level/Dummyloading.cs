using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.level;

/// <summary>A stand-alone percentage counter for loading panels that load nothing themselves.</summary>
public sealed class Dummyloading : Behaviour
{
    public Text? _Loadingnumbertext;
    public int Number;

    public override void FixedUpdate()
    {
        Number = Math.Clamp(Number + 5, 1, 100);
        if (_Loadingnumbertext != null) _Loadingnumbertext.Value = Loadinganim.PercentText(Number);
    }
}
