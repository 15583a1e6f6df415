namespace Dinoscope.Game.frontend;

/// <summary>The gun offer: one of three chosen guns unlocked for a rewarded video.</summary>
public sealed class Watchvideoupgradescript : Behaviour
{
    public enum Watchvideopopuptype { None = 0, Sessionbased = 1, Levelcompeltebased = 2 }

    public static Watchvideoupgradescript? Obj;

    static Watchvideoupgradescript() => GameStatics.Register(() => Obj = null);

    public override void Awake() => Obj = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    /// <summary>Tries to open the offer; false when no listed gun is left to offer.</summary>
    public bool Open(int temp) => false;
}
