using System.Numerics;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;

namespace Dinoscope.Game.bot;

public sealed partial class AutoplayBot
{
    /// <summary>
    /// In a level with an animal to protect, the hunters after it come first: the one nearest its prey,
    /// kept until it dies so the bot does not swing between two. Null when no living animal is hunted.
    /// </summary>
    private static AIbehaviour? Defend(UIcontrol ui, AIbehaviour? current)
    {
        if (ui.Allrescueanimals.Count == 0) return null;
        if (current != null && IsHunting(ui, current)) return current;
        AIbehaviour? best = null;
        float bestD = float.MaxValue;
        foreach (var b in ui.AllAIbehaviours)
        {
            if (b is not AIbehaviour ai || !IsHunting(ui, ai)) continue;
            float d = Vector3.DistanceSquared(ai.Transform.Position, ai.Targetobj!.Transform.Position);
            if (d < bestD) { bestD = d; best = ai; }
        }
        return best;
    }

    /// <summary>A living meat eater whose prey is a living registered animal to protect.</summary>
    private static bool IsHunting(UIcontrol ui, AIbehaviour ai)
    {
        if (ai == null || ai.IsDead || !ai.GameObject.ActiveInHierarchy || ai.Targetobj == null) return false;
        foreach (var r in ui.Allrescueanimals)
            if (r is Rescueanimal { IsDead: false } animal && animal.GameObject == ai.Targetobj) return true;
        return false;
    }
}
