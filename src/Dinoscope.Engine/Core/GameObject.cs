namespace Dinoscope.Engine.Core;

/// <summary>A node of a scene: name, tag, layer, activation, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// True when this object and its ancestors all have _activeSelf set. Computing it reads only
    /// the parent's cached copy, so a parent must be updated before its children.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World = World.Current;
        Scene = World.Scenes.ActiveSceneForNewObjects;
        Id = World.NextObjectId();
        if (parent != null)
        {
            Transform.AttachToNewParent(parent);
            Scene = parent.GameObject.Scene;
        }
        // Assigned directly, without callbacks, because _components is still empty. It must follow
        // AttachToNewParent: a child created under an inactive parent starts inactive here
        // although its _activeSelf is true.
        _activeInHierarchy = ComputeActiveInHierarchy();
        if (parent == null) Scene.AddRoot(this);
        World.OnObjectCreated(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public World World { get; }
    public Scene Scene { get; internal set; }
    /// <summary>Creation order; stable across a run, used to order lifecycle calls.</summary>
    public long Id { get; }

    /// <summary>Physics and camera layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // Out-of-range writes are dropped, neither clamped nor thrown, so _layer stays within
            // 0–31 from its default of 0 onward.
            if (value < 0 || value > 31)
            {
                Log.Warn($"layer {value} for '{Name}' is outside 0–31; staying on {_layer}");
                return;
            }
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;
    // the same list for the engine's own walks: through the interface every count and index was a dispatch
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Read before the switch flips, so the old and new states can be compared. Turning on a
        // child of an inactive parent changes only _activeSelf: the chain is off before and after,
        // and no callback fires.
        bool was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        // The scene move comes before the root bookkeeping, because AddRoot and RemoveRoot act on
        // whichever scene the object holds by then.
        if (parent != null && Scene != parent.GameObject.Scene) Scene.MoveToScene(this, parent.GameObject.Scene);
        if (parent == null) Scene.AddRoot(this);
        else Scene.RemoveRoot(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf) return false;
        var p = Transform.Parent;
        return p == null || p.GameObject._activeInHierarchy;
    }

    /// <summary>Re-evaluates activation of this subtree after a change and fires enable/disable callbacks.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == wasActive && now == _activeInHierarchy) return;
        PropagateActive(now);
    }

    // lists for the objects that come up together; a callback may switch on another subtree meanwhile
    [ThreadStatic] private static Stack<List<GameObject>>? _risingPool;

    private void PropagateActive(bool parentChainActive)
    {
        bool now = parentChainActive && _activeSelf;
        if (now == _activeInHierarchy) return;
        if (!now)
        {
            Deactivate();
            return;
        }
        // the whole subtree is active before any of its enable callbacks run, so a parent's OnEnable
        // can use what its children carry
        var pool = _risingPool ??= new Stack<List<GameObject>>();
        // Popping takes the list out of the pool for the whole pass, so a callback that activates
        // another subtree gets a different list and cannot disturb this loop.
        var rising = pool.Count > 0 ? pool.Pop() : new List<GameObject>();
        try
        {
            MarkActive(rising);
            for (int i = 0; i < rising.Count; i++)
            {
                var go = rising[i];
                // an earlier callback may have switched it off again or destroyed it
                if (go._activeInHierarchy && !go.DestroyedFlag) World.OnObjectActivated(go);
            }
        }
        finally
        {
            // Runs even when a callback throws, so the list returns to the pool empty and keeps no
            // objects reachable.
            rising.Clear();
            pool.Push(rising);
        }
    }

    /// <summary>
    /// Collects parents before their children, which becomes the callback order. A child whose own
    /// switch is off is skipped with everything below it, even if its descendants are switched on.
    /// </summary>
    private void MarkActive(List<GameObject> rising)
    {
        _activeInHierarchy = true;
        rising.Add(this);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].GameObject;
            if (k._activeSelf && !k._activeInHierarchy) k.MarkActive(rising);
        }
    }

    private void Deactivate()
    {
        // Cleared before the children are visited, so while a child is being reported its parent
        // already reads inactive. Unlike activation, flags fall one object at a time, and a later
        // sibling still reads active until its turn.
        _activeInHierarchy = false;
        // children go first, mirroring how they came up
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].GameObject;
            if (k._activeInHierarchy) k.Deactivate();
        }
        World.OnObjectDeactivated(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor, and the cast throws if it does not
        // derive from Component.
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (DestroyedFlag) throw new InvalidOperationException($"cannot add a component to destroyed '{Name}'");
        // The owner is set and the component listed before World hears of it, so code run from
        // there can use GameObject and find the component by lookup. Inside the component's
        // constructor neither works yet, and reading GameObject there throws.
        c.Attach(this);
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    /// <summary>
    /// List.Remove compares through Equals, which EngineObject keeps as reference identity, so a
    /// component already flagged as destroyed is still found.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The first match in order of attachment wins. DestroyedFlag is tested explicitly because
        // a null check on a generic T is a plain reference test and bypasses EngineObject's own
        // operator.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].DestroyedFlag) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>
    /// Appends without clearing the list; GetComponentsInChildren relies on this to gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].DestroyedFlag) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Applies to the starting object too, so an inactive object returns null even for a
        // component of its own. The search is depth first: one child's entire branch is tried
        // before the next sibling.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var r = kids[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not its parent, and ignores activation.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the named operation on every component of this object; no receiver is fine.</summary>
    public void SendMessage(string operation, object? argument = null)
    {
        if (!_activeInHierarchy) return;
        Messages.Deliver(this, operation, argument);
    }

    /// <summary>Calls the named operation on this object and on each of its parents.</summary>
    public void SendMessageUpwards(string operation, object? argument = null)
    {
        // An inactive object is passed over but the walk continues, so a message sent from a
        // switched-off child still reaches its active parents.
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject._activeInHierarchy) Messages.Deliver(t.GameObject, operation, argument);
    }

    /// <summary>Calls the named operation on this object and every descendant.</summary>
    public void BroadcastMessage(string operation, object? argument = null)
    {
        // Each recursive call repeats this test, so inactive branches receive nothing.
        if (!_activeInHierarchy) return;
        Messages.Deliver(this, operation, argument);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.BroadcastMessage(operation, argument);
    }

    /// <summary>First active object with the name, or with the path "a/b" from a root.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);
    /// <summary>
    /// The static finders search World.Current, which need not be the world of the object asking.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    public override string ToString() => $"GameObject({Name})";
}
