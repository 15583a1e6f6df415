using System.Numerics;

namespace Dinoscope.Game.player;

/// <summary>
/// The killing shot as the shot resolver saw it; the final-bullet camera flies to it.
/// </summary>
public sealed partial class Finalbullet : Behaviour
{
    /// <summary>Root position of the creature the last body-part hit landed on.</summary>
    public static Vector3 Finalcharacterpos;

    /// <summary>The collider object of that hit: where the replayed bullet homes in.</summary>
    public static GameObject? Hitobj;

    // no static constructor here: the camera half of this class may want its own
    private static readonly bool RecordResetRegistered = RegisterRecordReset();

    private static bool RegisterRecordReset()
    {
        GameStatics.Register(ClearRecord);
        return true;
    }

    /// <summary>Forgets the last shot, as at program start.</summary>
    internal static void ClearRecord()
    {
        _ = RecordResetRegistered;
        Finalcharacterpos = Vector3.Zero;
        Hitobj = null;
    }
}
