using System.Collections;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Core;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private protected GameObject? _gameObject;

    // set once by the UI graphic base class: the HUD walks test every component of every object, and a
    // type test against an open class hierarchy was a runtime call each time
    internal bool IsGraphic;

    // the throw out of line: with it inside, the getter (read everywhere, every frame) was never inlined
    public GameObject GameObject => _gameObject ?? NotAttached();

    private static GameObject NotAttached() => throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal virtual void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.Tag == tag;
    public void SendMessage(string operation, object? argument = null) => GameObject.SendMessage(operation, argument);
    public void SendMessageUpwards(string operation, object? argument = null) => GameObject.SendMessageUpwards(operation, argument);

    public override string ToString() => $"{GetType().Name}({_gameObject?.Name})";
}

/// <summary>
/// A component with a lifecycle. The engine calls, in order: Awake (once, when first active), OnEnable,
/// Start (once, before its first update), FixedUpdate (every 0.02 s of scaled time), Update, LateUpdate,
/// OnDisable, OnDestroy. Overriding only what is needed keeps the frame cheap: the loop calls just those.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Live;
    internal bool Started;
    internal bool QueuedForStart;
    internal bool PendingBuild;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal LifecycleFlags Flags;

    /// <summary>Disabled behaviours get no updates; delayed calls still reach them.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!DestroyedFlag) OwnWorld.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>
    /// Enabled on an active object. True for every behaviour of a subtree that is being switched on, before
    /// its own enable callback: a parent's OnEnable may use its children.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && !DestroyedFlag && _gameObject is { ActiveInHierarchy: true };

    // the world this behaviour lives in, which need not be the current one (tests run several)
    private World OwnWorld => GameObject.World;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // ---- delayed calls by operation name, in scaled game time ----

    /// <summary>Calls the parameterless operation <paramref name="operation"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, float delay) => OwnWorld.Invoker.Schedule(this, operation, delay, -1f);

    public void InvokeRepeating(string operation, float delay, float repeatRate) =>
        OwnWorld.Invoker.Schedule(this, operation, delay, MathF.Max(0.001f, repeatRate));

    /// <summary>Cancels every pending call of that operation on this behaviour.</summary>
    public void CancelInvoke(string operation) => OwnWorld.Invoker.Cancel(this, operation);

    public void CancelInvoke() => OwnWorld.Invoker.Cancel(this, null);

    public bool IsInvoking(string operation) => OwnWorld.Invoker.IsPending(this, operation);

    public bool IsInvoking() => OwnWorld.Invoker.IsPending(this, null);

    // ---- routines ----

    /// <summary>Runs a routine; its first step runs at once, later steps after each frame's update.</summary>
    public Routine StartCoroutine(IEnumerator routine) => OwnWorld.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) { if (routine != null) OwnWorld.Routines.Stop(routine); }

    public void StopAllCoroutines() => OwnWorld.Routines.StopAll(this);
}

[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
