/*
 * Drives a game frame by frame. Step advances the clock, then runs systems, behaviours, delayed
 * calls and routines in a fixed order, and ends with destruction and scene loads. Behaviours come
 * in when a component is added, its object is activated or it is enabled; those hooks lead through
 * Wake and GoLive to the start queue, and only after Start into the per-frame lists. Between
 * BeginBuild and EndBuild that path is held back in a pending list. Exceptions thrown by behaviour
 * and system callbacks are handed to Faults instead of cutting the frame short.
 */
using System.Reflection;
using Dinoscope.Engine.Timing;

namespace Dinoscope.Engine.Core;

/// <summary>
/// Per-frame services of the engine: physics, input, UI events, tweens, audio. Each hook runs at a fixed
/// point of the frame; see <see cref="World.Step"/>.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Before starts and physics: input and UI pointer events.</summary>
    void EarlyUpdate() { }
    /// <summary>After the behaviours' FixedUpdate, once per 0.02 s of scaled time.</summary>
    void FixedStep() { }
    /// <summary>After the behaviours' Update, delayed calls and routines.</summary>
    void Update() { }
    /// <summary>After the behaviours' LateUpdate.</summary>
    void LateUpdate() { }
    /// <summary>When an object is destroyed (its components are still attached).</summary>
    void ObjectDestroyed(GameObject go) { }
    /// <summary>After the old scene is torn down and before the new one is built: per-scene settings start afresh.</summary>
    void SceneStarting(Scene scene) { }
}

/// <summary>
/// The running game: the clock, the scenes, the lifecycle of every behaviour and the frame loop.
/// One world is current at a time; game code reaches it through the class-wide helpers.
/// </summary>
public sealed class World
{
    private static World? _current;

    private long _nextObjectId;
    /// <summary>
    /// Builds can nest; only the EndBuild that brings this back to 0 wakes the pending behaviours.
    /// </summary>
    private int _buildDepth;
    private readonly List<Behaviour> _pendingBuild = new();
    /// <summary>
    /// RunStarts swaps these two lists, so a Start that queues more behaviours adds to one list
    /// while the other is being walked.
    /// </summary>
    private List<Behaviour> _startQueue = new();
    private List<Behaviour> _startScratch = new();
    private readonly BehaviourList _update = new(LifecycleFlags.Update);
    private readonly BehaviourList _fixed = new(LifecycleFlags.FixedUpdate);
    private readonly BehaviourList _late = new(LifecycleFlags.LateUpdate);
    /// <summary>
    /// Due is in scaled Clock.Time; negative infinity marks an entry that is due at the next
    /// ProcessDestroyQueue.
    /// </summary>
    private readonly List<(EngineObject Obj, double Due)> _destroyQueue = new();
    private readonly List<EngineObject> _destroyScratch = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly Dictionary<Type, IWorldSystem> _systemsByType = new();
    /// <summary>
    /// Static, so worlds share the cached result for a type, and FlagsOf locks it for each lookup.
    /// </summary>
    private static readonly Dictionary<Type, LifecycleFlags> FlagsByType = new();

    public World()
    {
        // The clock has to exist first, because the invoker, the routine runner and the fault
        // watch are each handed it.
        Clock = new Clock();
        Invoker = new Invoker(Clock);
        Routines = new RoutineRunner(Clock);
        Scenes = new SceneManager(this);
        Faults = new FaultWatch(Clock);
        _current = this;
    }

    public static World Current => _current ?? throw new InvalidOperationException("no world is running");
    public static bool HasCurrent => _current != null;

    public Clock Clock { get; }
    public Invoker Invoker { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    /// <summary>Where errors caught from game code are counted, and what ends the run when they will not stop.</summary>
    public FaultWatch Faults { get; }
    public int UpdateCount => _update.Count;

    /// <summary>Makes this world the current one (tests switch between worlds).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Ids start at 0 and go up by one, so the counter is also the number handed out, which is what
    /// ObjectsCreated returns.
    /// </summary>
    internal long NextObjectId() => _nextObjectId++;

    /// <summary>Game objects made in this world so far (a load-time budget can be checked against it).</summary>
    public long ObjectsCreated => _nextObjectId;

    // ---------- systems ----------

    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        // The key is the exact type: a system of a derived type is not found under its base. One
        // made here on demand goes to the end of the list, so it runs after those already added.
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IWorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IWorldSystem system)
    {
        // List order is call order within every hook. A second system of the same type also runs,
        // while lookups by type return the newer one.
        _systems.Add(system);
        _systemsByType[system.GetType()] = system;
    }

    internal void SceneStarting(Scene scene)
    {
        // Count is read again on each turn, so a system added by one of these hooks still gets its
        // own call in this pass.
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].SceneStarting(scene); }
            catch (Exception e) { Faults.Caught(e, "SceneStarting", _systems[i].GetType(), scene.Name); }
        }
    }

    // ---------- building (deferred creation) ----------

    /// <summary>
    /// While building (a scene or a template), components are created but not woken: every object of the
    /// batch exists, with its fields set, before any Awake runs.
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        // An unmatched call throws before the counter changes, so the depth cannot go below 0.
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        // wake in creation order; a woken component may create more, which wake at once
        for (int i = 0; i < _pendingBuild.Count; i++)
        {
            // The depth is already 0 here, so a component that Awake adds takes the immediate path
            // in OnComponentAdded instead of joining this list.
            var b = _pendingBuild[i];
            b.PendingBuild = false;
            // A behaviour on an inactive object is dropped from the batch without waking;
            // OnObjectActivated wakes it when the object becomes active.
            if (b.DestroyedFlag || !b.GameObject.ActiveInHierarchy) continue;
            Wake(b);
            // All three conditions are tested after Wake because Awake may have disabled the
            // behaviour, destroyed it or deactivated its object.
            if (b.Enabled && !b.DestroyedFlag && b.GameObject.ActiveInHierarchy) GoLive(b);
        }
        _pendingBuild.Clear();
    }

    public bool IsBuilding => _buildDepth > 0;

    // ---------- lifecycle bookkeeping ----------

    internal void OnObjectCreated(GameObject go) { }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        // The flags must be set before any path that can reach Register, which reads them to
        // choose the lists.
        b.Flags = FlagsOf(b.GetType());
        if (_buildDepth > 0) { Defer(b); return; }
        // On an inactive object nothing runs yet: Awake waits for the first activation.
        if (!b.GameObject.ActiveInHierarchy) return;
        Wake(b);
        if (b.Enabled && !b.DestroyedFlag && b.GameObject.ActiveInHierarchy) GoLive(b);
    }

    internal void OnObjectActivated(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            // The count is read on each turn, so components added by an Awake are visited too.
            // Meeting one that is already awake and live does no harm, since Wake and GoLive
            // return at once.
            if (comps[i] is not Behaviour b || b.DestroyedFlag) continue;
            if (_buildDepth > 0) { Defer(b); continue; }
            Wake(b);
            if (b.Enabled && !b.DestroyedFlag && go.ActiveInHierarchy) GoLive(b);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Live) GoDormant(b);
        // Routines stop for the whole object, whether or not its behaviours were live. Delayed
        // calls held by the Invoker are not cancelled here; FinishComponent does that.
        Routines.StopAllOn(go);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // On an inactive object the change has no effect yet; OnObjectActivated reads Enabled
        // later.
        if (!b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled)
        {
            // Only a behaviour that has not had its Awake waits for the end of the build; one
            // already awake goes live straight away, even during a build.
            if (_buildDepth > 0 && !b.Awoken) { Defer(b); return; }
            Wake(b);
            if (b.Enabled && !b.Live) GoLive(b);
        }
        else if (b.Live) GoDormant(b);
    }

    private void Defer(Behaviour b)
    {
        // PendingBuild keeps a behaviour from entering the list twice, for example when it is
        // added and then its object is activated within one build.
        if (b.PendingBuild || b.Live) return;
        b.PendingBuild = true;
        _pendingBuild.Add(b);
    }

    private void Wake(Behaviour b)
    {
        if (b.Awoken) return;
        // Set before the call, so an Awake that enables or activates its own object does not run
        // again, and one that throws is not retried.
        b.Awoken = true;
        Guard(b, "Awake", static x => x.Awake());
    }

    private void GoLive(Behaviour b)
    {
        if (b.Live || b.DestroyedFlag) return;
        // Live is set before OnEnable so that a behaviour disabling itself there is seen as live
        // by OnBehaviourEnabledChanged and gets its OnDisable through GoDormant.
        b.Live = true;
        Guard(b, "OnEnable", static x => x.OnEnable());
        if (!b.Live) return; // disabled itself in OnEnable
        if (!b.Started)
        {
            // Before its Start a behaviour is only queued, never registered, so no Update can come
            // ahead of Start. The flag prevents a second entry when it is disabled and enabled
            // again while still waiting.
            if (!b.QueuedForStart)
            {
                b.QueuedForStart = true;
                _startQueue.Add(b);
            }
        }
        else Register(b);
    }

    private void GoDormant(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        // Leaves the frame lists before OnDisable runs. This is also called for behaviours still
        // waiting for Start, so Remove has to accept one that was never added.
        Unregister(b);
        Guard(b, "OnDisable", static x => x.OnDisable());
    }

    private void Register(Behaviour b)
    {
        // Only overridden methods earn a place, so a behaviour with just an Update costs nothing
        // in the fixed and late passes.
        if ((b.Flags & LifecycleFlags.Update) != 0) _update.Add(b);
        if ((b.Flags & LifecycleFlags.FixedUpdate) != 0) _fixed.Add(b);
        if ((b.Flags & LifecycleFlags.LateUpdate) != 0) _late.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
    }

    private static LifecycleFlags FlagsOf(Type t)
    {
        lock (FlagsByType)
        {
            // Reflection runs once per type; later behaviours of that type get the cached answer.
            if (FlagsByType.TryGetValue(t, out var f)) return f;
            f = LifecycleFlags.None;
            if (Overrides(t, nameof(Behaviour.Update))) f |= LifecycleFlags.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) f |= LifecycleFlags.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) f |= LifecycleFlags.LateUpdate;
            FlagsByType[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        // An override inherited from a class in between counts too: if A overrides Update and B
        // derives from A, the declaring type found for B is A, not Behaviour. The empty parameter
        // list skips overloads that take arguments.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    private void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        // The caller continues after a failure, so the state flags it set beforehand stay set. The
        // lambdas passed in are static and capture nothing.
        try { call(b); }
        catch (Exception e) { Faults.Caught(e, what, b.GetType(), SafeName(b)); }
    }

    private static string SafeName(Component c)
    {
        // Reading the name can itself throw, and this runs while an error is being reported, so it
        // falls back to a question mark.
        try { return c.GameObject.Name; } catch { return "?"; }
    }

    // ---------- the frame ----------

    /// <summary>
    /// One frame of <paramref name="unscaledDeltaTime"/> seconds: early systems (input, UI events), starts,
    /// physics steps, Update, delayed calls, routines, systems, LateUpdate, destruction, scene loads.
    /// </summary>
    public void Step(float unscaledDeltaTime)
    {
        // Stepping a world makes it current, so game code run in this frame resolves to the world
        // that is being stepped.
        _current = this;
        var c = Clock;
        c.InFrame = true;
        // Negative input becomes 0, and a long stall is cut to the maximum, which also bounds how
        // many fixed steps one frame can owe at a given time scale.
        float dt = Math.Clamp(unscaledDeltaTime, 0f, Clock.MaximumDeltaTime);
        c.UnscaledDeltaTime = dt;
        c.UnscaledTime += dt;
        // Only scaled time feeds Time and the accumulator. With dt 0.02 and a time scale of 0.5,
        // both grow by 0.01, so a physics step comes about every second frame.
        c.DeltaTime = dt * c.TimeScale;
        c.Time += c.DeltaTime;
        c.FixedAccumulator += c.DeltaTime;

        // each system on its own: one that fails must not take the rest of the frame (late updates,
        // destruction, scene loads) with it
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].EarlyUpdate(); }
            catch (Exception e) { Faults.Caught(e, "EarlyUpdate", _systems[i].GetType()); }
        }
        // Behaviours queued before this frame or by the early systems start here, even when no
        // fixed step is due.
        RunStarts();

        // physics at 50 Hz of scaled time; nothing at all while the time scale is 0
        while (c.FixedAccumulator >= Clock.FixedStep - 1e-9)
        {
            // The remainder carries over: an accumulator of 0.05 gives two steps of 0.02 and
            // leaves 0.01 for later frames. The small tolerance in the condition lets a step run
            // when rounding leaves the sum just under a full step.
            c.FixedAccumulator -= Clock.FixedStep;
            c.FixedTime += Clock.FixedStep;
            // The finally below clears this flag even when something escapes the inner catches.
            c.InFixedStep = true;
            try
            {
                // Repeated in each step, so a behaviour created by the previous step has its Start
                // before its first FixedUpdate.
                RunStarts();
                // The length is fixed before the loop, so behaviours registered during the pass
                // wait for the next one. Entries can be null and are skipped; the list is
                // compacted only after the pass, when no index is in use.
                for (int i = 0, n = _fixed.Count; i < n; i++)
                {
                    var b = _fixed[i];
                    if (b == null) continue;
                    try { b.FixedUpdate(); }
                    catch (Exception e) { Faults.Caught(e, "FixedUpdate", b.GetType()); }
                }
                _fixed.Compact();
                for (int i = 0; i < _systems.Count; i++)
                {
                    try { _systems[i].FixedStep(); }
                    catch (Exception e) { Faults.Caught(e, "FixedStep", _systems[i].GetType()); }
                }
            }
            finally { c.InFixedStep = false; }
        }
        // keep fixed time from drifting ahead of frame time by float error
        if (c.FixedTime > c.Time) c.FixedTime = c.Time;

        // Catches what the fixed steps created. This is the last run of starts in the frame, so a
        // behaviour that first goes live during Update or later has its Start in the next frame.
        RunStarts();
        for (int i = 0, n = _update.Count; i < n; i++)
        {
            var b = _update[i];
            if (b == null) continue;
            try { b.Update(); }
            catch (Exception e) { Faults.Caught(e, "Update", b.GetType()); }
        }
        _update.Compact();

        // Delayed calls and routines come after every Update and before LateUpdate, so LateUpdate
        // sees what they changed.
        Invoker.RunDue();
        Routines.Step();
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Update(); }
            catch (Exception e) { Faults.Caught(e, "Update", _systems[i].GetType()); }
        }

        for (int i = 0, n = _late.Count; i < n; i++)
        {
            var b = _late[i];
            if (b == null) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Faults.Caught(e, "LateUpdate", b.GetType()); }
        }
        _late.Compact();
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].LateUpdate(); }
            catch (Exception e) { Faults.Caught(e, "LateUpdate", _systems[i].GetType()); }
        }

        // Destruction waits until here, so an object scheduled for it during the frame stays
        // usable through LateUpdate. It also comes before scene loads, so requests already due are
        // dealt with before any scene change.
        ProcessDestroyQueue();
        Scenes.ProcessPending();
        Faults.EndFrame();
        // Counted at the end, so code running inside a frame reads the number of frames completed
        // before it.
        c.FrameCount++;
        c.InFrame = false;
    }

    private void RunStarts()
    {
        // Repeats until nothing is queued, so behaviours that go live inside a Start are started
        // in this same call.
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startScratch) = (_startScratch, _startQueue);
            for (int i = 0; i < _startScratch.Count; i++)
            {
                var b = _startScratch[i];
                // Cleared before the checks below, so a behaviour skipped because it is no longer
                // live can be queued again when it is next enabled.
                b.QueuedForStart = false;
                if (b.Started || !b.Live || b.DestroyedFlag) continue;
                b.Started = true;
                Guard(b, "Start", static x => x.Start());
                // If Start disabled the behaviour it is not registered now; GoLive registers it
                // directly on re-enabling, because Started is already set.
                if (b.Live && !b.DestroyedFlag) Register(b);
            }
            _startScratch.Clear();
        }
    }

    // ---------- destruction ----------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        // With Time at 10, a delay of 2 is due at 12 in scaled time, so a paused game holds it
        // back. Zero or a negative delay is due at the next pass.
        double due = delay > 0f ? Clock.Time + delay : double.NegativeInfinity;
        _destroyQueue.Add((obj, due));
    }

    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        double now = Clock.Time;
        _destroyScratch.Clear();
        // Walking backwards keeps RemoveAt from shifting entries not yet visited, but collects
        // them in reverse. The second loop reverses again, so requests A, B, C are destroyed as A,
        // B, C. A destroy requested by those callbacks joins the queue and waits for the next
        // pass.
        for (int i = _destroyQueue.Count - 1; i >= 0; i--)
        {
            if (_destroyQueue[i].Due <= now)
            {
                _destroyScratch.Add(_destroyQueue[i].Obj);
                _destroyQueue.RemoveAt(i);
            }
        }
        for (int i = _destroyScratch.Count - 1; i >= 0; i--) DestroyNow(_destroyScratch[i]);
        _destroyScratch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        // Makes repeated requests harmless: an object queued twice, or already gone with its
        // parent, is skipped.
        if (obj.DestroyedFlag) return;
        switch (obj)
        {
            case GameObject go:
                if (go.ActiveInHierarchy && go.ActiveSelf)
                {
                    // disabling first gives every behaviour its OnDisable before any OnDestroy
                    go.SetActive(false);
                }
                DestroyTree(go);
                // Detached only after the tree is finished, so OnDestroy still finds the object in
                // its place. Both calls are needed to let go of it: one leaves the parent, the
                // other the scene's root list.
                go.Transform.SetParent(null, true);
                go.Scene.RemoveRoot(go);
                break;
            case Behaviour b:
                if (b.Live) GoDormant(b);
                // OnDestroy runs while the behaviour is still attached, so it can reach the other
                // components of its object.
                FinishComponent(b);
                b.GameObject.RemoveComponent(b);
                break;
            case Component comp:
                comp.DestroyedFlag = true;
                comp.GameObject.RemoveComponent(comp);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        var kids = go.Transform.ChildList;
        // Children are finished before their parent, the last child first.
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].GameObject);
        // an object made inactive only by an inactive parent is still live for none; make sure of it
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Live) GoDormant(b);
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].ObjectDestroyed(go); }
            catch (Exception e) { Faults.Caught(e, "ObjectDestroyed", _systems[i].GetType(), go.Name); }
        }
        // A separate loop, so that every behaviour here is dormant and every system has been told
        // before the first OnDestroy of this object.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) FinishComponent(b);
            else comps[i].DestroyedFlag = true;
        }
        Routines.StopAllOn(go);
        go.DestroyedFlag = true;
    }

    private void FinishComponent(Behaviour b)
    {
        // A behaviour that never had its Awake gets no OnDestroy either. Cancelling comes after
        // the callback, so delayed calls and routines set up inside OnDestroy are dropped as well.
        if (b.Awoken) Guard(b, "OnDestroy", static x => x.OnDestroy());
        Invoker.CancelAllOf(b);
        Routines.StopAll(b);
        b.DestroyedFlag = true;
    }

    // ---------- queries ----------

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            // The active scene comes first, so the searches below prefer its objects to persistent
            // ones.
            yield return Scenes.ActiveScene;
            yield return Scenes.Persistent;
        }
    }

    internal GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // For "A/B/C" the root must be named "A" and the rest, "B/C", is resolved by its
            // transform. If one root of that name has no active match, the next is tried.
            string rootName = nameOrPath[..nameOrPath.IndexOf('/')];
            string rest = nameOrPath[(nameOrPath.IndexOf('/') + 1)..];
            foreach (var s in LoadedScenes)
                foreach (var r in s.Roots)
                    if (r.Name == rootName && r.ActiveInHierarchy)
                    {
                        var t = r.Transform.Find(rest);
                        if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                    }
            return null;
        }
        foreach (var s in LoadedScenes)
            foreach (var r in s.Roots)
            {
                var f = FindIn(r, nameOrPath);
                if (f != null) return f;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object ends the search of its whole branch. Otherwise the object itself is
        // tested before its children, so the first match in depth-first order wins.
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var kids = go.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var f = FindIn(kids[i].GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        // Inactive objects are left out, and the first match in AllObjects order is returned, or
        // null.
        foreach (var go in AllObjects(false))
            if (go.Tag == tag) return go;
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects(false))
            if (go.Tag == tag) list.Add(go);
        return list;
    }

    /// <summary>Every object of the loaded scenes, depth first.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<Transform>();
        foreach (var s in LoadedScenes)
        {
            // Pushed in reverse so they pop in order: roots A and B, with A1 under A, come out as
            // A, A1, B.
            for (int i = s.Roots.Count - 1; i >= 0; i--) stack.Push(s.Roots[i].Transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                // Children are never pushed for a skipped object, so its whole branch is left out.
                if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
                yield return t.GameObject;
                // Runs only when the caller asks for the next object, so children the caller has
                // just added to this one are visited too.
                for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            }
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
        {
            // The constraint is only that T is a reference type, so an interface can be searched
            // for as well as a component class.
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // The same list is passed for each object, so this relies on GetComponents adding to it
        // without clearing it.
        foreach (var go in AllObjects(includeInactive)) go.GetComponents(list);
        return list;
    }
}
