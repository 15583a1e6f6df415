using System.Runtime.CompilerServices;

namespace Dinoscope.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so the
/// class-wide instance fields that components leave behind read as absent once their scene is gone.
/// </summary>
public abstract class EngineObject
{
    internal bool DestroyedFlag;

    public bool IsAlive => !DestroyedFlag;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.DestroyedFlag;
        bool bNull = b is null || b.DestroyedFlag;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    // identity, so lists holding several destroyed objects still remove the right one
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys an object or component at the end of the frame, or after a delay in game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.DestroyedFlag) return;
        WorldOf(obj).ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once; for tools and tests, not for code that runs inside the frame loops.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.DestroyedFlag) return;
        WorldOf(obj).DestroyNow(obj);
    }

    // an object is destroyed by its own world, whichever is current
    private static World WorldOf(EngineObject obj) => obj switch
    {
        GameObject go => go.World,
        Component c => c.GameObject.World,
        _ => World.Current,
    };

    public static void DontDestroyOnLoad(GameObject obj) => obj.World.Scenes.MarkPersistent(obj);
}
