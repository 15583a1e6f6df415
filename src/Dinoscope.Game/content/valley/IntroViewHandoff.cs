using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.valley;

/// <summary>
/// Switches the intro camera off once the player's main camera is live, so the valley is not drawn twice
/// per frame for the rest of the level.
/// </summary>
public sealed class IntroViewHandoff : Behaviour
{
    public Camera? Introcamera;

    public override void LateUpdate()
    {
        if (Introcamera == null) { Enabled = false; return; }
        var main = Camera.Main;
        if (main == null || ReferenceEquals(main, Introcamera)) return;
        Introcamera.Enabled = false;
        Enabled = false;
    }
}
