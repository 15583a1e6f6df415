/*
 * Enabling the object schedules one delayed pass over the level controller's creature list,
 * alerting those near enough that are not yet alert.
 */
using System.Numerics;
using Dinoscope.Game.level;

namespace Dinoscope.Game.creatures;

/// <summary>On objects a shot switches on (muzzle flash, impact): dinosaurs within 25 hear it.</summary>
public sealed class CheckDinosalertonshoot : Behaviour
{
    public const float HearingRange = 25f;
    public const float Delay = 0.15f;

    public override void OnEnable() => Invoke(nameof(CheckNow), Delay);

    public void CheckNow()
    {
        var ui = UIcontrol.Obj;
        if (ui == null) return;
        var here = Transform.Position;
        var list = ui.AllAIbehaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not AIbehaviour ai || ai.IsAlert) continue;
            // The comparison is strict: a creature at 24.9 is alerted, one at exactly 25 is not.
            if (Vector3.Distance(ai.Transform.Position, here) < HearingRange) ai.CheckDinoalert();
        }
    }
}
