/*
 * Adds the level's contribution to the trace's state output as a "level" object followed by a
 * "showing" array. WriteState is handed to GameApp once, by the initializer of a static field, and
 * GameApp supplies the JSON writer it fills. The static fields can be written at any time, while
 * the timer, finished flag and screens need a live controller in Obj. Each property takes its name
 * from the field through nameof, so renaming a field also renames it in the trace.
 */
using System.Text.Json;

namespace Dinoscope.Game.level;

/// <summary>The level state and the screens showing, for the trace's final "state" event.</summary>
public sealed partial class UIcontrol
{
    /// <summary>
    /// The value carries nothing; the initializer runs once per process and so adds the contributor
    /// once.
    /// </summary>
    private static readonly bool StateRegistered = RegisterState();

    private static bool RegisterState()
    {
        GameApp.AddStateContributor(WriteState);
        return true;
    }

    internal static void EnsureStateReported() => _ = StateRegistered;

    private static void WriteState(Utf8JsonWriter w)
    {
        w.WriteStartObject("level");
        w.WriteNumber(nameof(Levelselected), Levelselected);
        w.WriteNumber(nameof(Leveltarget), Leveltarget);
        w.WriteNumber(nameof(Noofdinoskilled), Noofdinoskilled);
        w.WriteNumber(nameof(Noofheadshots), Noofheadshots);
        w.WriteNumber(nameof(Noofdinosalive), Noofdinosalive);
        w.WriteBoolean(nameof(Brainshot), Brainshot);
        w.WriteBoolean(nameof(Lungshot), Lungshot);
        w.WriteBoolean(nameof(Heartshot), Heartshot);
        w.WriteBoolean(nameof(Weakpointshot), Weakpointshot);
        w.WriteNumber(nameof(NoofBrainshots), NoofBrainshots);
        w.WriteNumber(nameof(Nooflungshots), Nooflungshots);
        w.WriteNumber(nameof(Noofheartshots), Noofheartshots);
        w.WriteNumber(nameof(Noofweakpointshots), Noofweakpointshots);
        w.WriteBoolean(nameof(Enableshoot), Enableshoot);
        w.WriteBoolean(nameof(Enablezoom), Enablezoom);
        w.WriteBoolean(nameof(CheckCrouch), CheckCrouch);
        w.WriteBoolean(nameof(CheckJump), CheckJump);
        w.WriteBoolean(nameof(Isresumepageopened), Isresumepageopened);
        w.WriteBoolean(nameof(Dontrunupdatenow), Dontrunupdatenow);
        w.WriteBoolean(nameof(DontrunAIbehavoiur), DontrunAIbehavoiur);
        // Obj is null before a controller wakes and after it is destroyed. The instance values are
        // then left out and "showing" is written as an empty array.
        var ui = Obj;
        if (ui != null)
        {
            w.WriteNumber(nameof(Leveltimervalue), Math.Round(ui.Leveltimervalue, 2));
            w.WriteBoolean(nameof(Levelfinishedstatus), ui.Levelfinishedstatus);
            w.WriteNumber(nameof(Resumecount), ui.Resumecount);
        }
        w.WriteEndObject();

        w.WriteStartArray("showing");
        if (ui != null)
        {
            foreach (var go in new[] { ui.Introscreen, ui.Leveltargetpopup, ui.Pauseset, ui.Resumepageset, ui.Levelcompleteset, ui.Freegiftpopup, ui.Useinfraredhelp })
                if (go != null && go.ActiveInHierarchy) w.WriteStringValue(go.Name);
        }
        w.WriteEndArray();
    }
}
