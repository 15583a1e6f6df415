using Dinoscope.Game.frontend;

namespace Dinoscope.Game.ads;

/// <summary>
/// A popup of the overlay canvas that lives for the whole run: the one class-wide instance, hidden when
/// it is created, the keyboard on it while it is up, and its opening and closing in the trace.
/// </summary>
public abstract class OverlayPopup<T> : Behaviour where T : OverlayPopup<T>
{
    public static T? instance;

    static OverlayPopup() => GameStatics.Register(() => instance = null);

    /// <summary>The popup's name in the trace.</summary>
    protected abstract string TraceName { get; }

    private bool _traced;

    /// <summary>True between a traced opening and the closing it is paired with.</summary>
    protected bool Traced => _traced;

    public override void Awake()
    {
        instance = (T)this;
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void OnEnable() => Pagemechanics.Show(GameObject, null);

    public override void OnDisable()
    {
        if (!_traced) return;
        _traced = false;
        IAPCallbacksHandler.TracePopup(TraceName, false);
    }

    /// <summary>Traces the opening; the next hiding traces the closing.</summary>
    protected void TraceOpened()
    {
        _traced = true;
        IAPCallbacksHandler.TracePopup(TraceName, true);
    }
}
