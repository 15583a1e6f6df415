using Dinoscope.Engine.Physics;

namespace Dinoscope.Game.creatures;

/// <summary>
/// A trigger volume: a collider on layer 10 entering it sends "Alertplayernow" up from its root. Nothing
/// answers that message yet, so the volume has no effect of its own.
/// </summary>
public sealed class CheckAIplayeralert : Behaviour, ITriggerHandler
{
    public const int AlertLayer = 10;
    public const string Message = "Alertplayernow";

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != AlertLayer) return;
        other.Transform.Root.GameObject.SendMessageUpwards(Message);
    }
}
