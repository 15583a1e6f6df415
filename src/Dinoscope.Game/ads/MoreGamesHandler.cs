namespace Dinoscope.Game.ads;

/// <summary>The more-games panel: one promoted game per opening.</summary>
public sealed class MoreGamesHandler : Behaviour
{
    public static MoreGamesHandler? instance;

    static MoreGamesHandler() => GameStatics.Register(() => instance = null);

    public bool IsCreatedMGList;
    public int MgListCount;

    public override void Awake()
    {
        instance = this;
        IsCreatedMGList = false;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void CreateMGList(int count)
    {
        MgListCount = count;
        IsCreatedMGList = true;
    }
}
