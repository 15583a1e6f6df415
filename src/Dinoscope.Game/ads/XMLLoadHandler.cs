namespace Dinoscope.Game.ads;

/// <summary>Reads the two remote documents at every launch and writes their values into the scheduler and the adapters.</summary>
public sealed class XMLLoadHandler : Behaviour
{
    public static XMLLoadHandler? Instance;

    static XMLLoadHandler() => GameStatics.Register(() => Instance = null);

    public bool IsXmlDataLoaded;
    public int NextMGIndex;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
