namespace Dinoscope.Game.frontend;

/// <summary>The daily reward: coins, more for a rewarded video.</summary>
public sealed class Dailyrewardscript : Behaviour
{
    public static Dailyrewardscript? Obj;

    static Dailyrewardscript() => GameStatics.Register(() => Obj = null);

    public int Sessioncount;

    public override void Awake() => Obj = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    public void EnableDailyrewardpopup() { }
}
