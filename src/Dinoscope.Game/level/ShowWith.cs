using Dinoscope.Engine.Core;

namespace Dinoscope.Game.level;

/// <summary>Shows and hides another object together with its own (a shadow drawn before it, for one).</summary>
public sealed class ShowWith : Behaviour
{
    public GameObject? Follower;

    public override void OnEnable() => Follower?.SetActive(true);
    public override void OnDisable() => Follower?.SetActive(false);
}
