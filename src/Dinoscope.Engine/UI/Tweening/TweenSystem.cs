/*
 * Drives changes to an object's position, scale or graphic alphas, or hands a running number to a
 * callback. Add takes a pooled TweenState, puts it on the active list and returns a TweenHandle;
 * Update then counts down the delay, begins the tween, applies eased steps and completes it.
 * Stopping a tween only marks its state dead, and Compact moves dead states back to the pool at
 * the end of Update. Because states are reused, a handle carries the generation it was issued for
 * and acts only while that still matches.
 */
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

public enum TweenKind { Move, Scale, Fade, Value }

internal sealed class TweenState
{
    /// <summary>
    /// Goes up on each Clear, so a handle from an earlier use of this state no longer matches.
    /// </summary>
    public int Generation;
    public GameObject? Target;
    public TweenKind Kind;
    /// <summary>
    /// A move or scale uses the whole vector; a fade or value tween keeps its number in X.
    /// </summary>
    public Vector3 From, To;
    public float Duration, DelayLeft, Elapsed;
    public Ease Ease;
    public bool IgnoreTimeScale;
    public bool IsFrom;
    public bool Started;
    public bool Dead;
    public Action? OnComplete;
    public object? CompleteTarget;
    public string? CompleteOperation;
    public Action<float>? OnUpdate;
    public readonly List<Graphic> Graphics = new();
    /// <summary>
    /// Parallel to Graphics. A "To" fade fills StartAlphas and a "From" fade fills EndAlphas, so
    /// each graphic keeps its own alpha at the open end.
    /// </summary>
    public readonly List<float> StartAlphas = new();
    public readonly List<float> EndAlphas = new();

    /// <summary>
    /// Run only once the state has left the active list: it resets Dead, so a state still listed
    /// would come back to life without a target.
    /// </summary>
    public void Clear()
    {
        Generation++;
        Target = null;
        OnComplete = null;
        CompleteTarget = null;
        CompleteOperation = null;
        OnUpdate = null;
        Graphics.Clear();
        StartAlphas.Clear();
        EndAlphas.Clear();
        Started = Dead = IsFrom = IgnoreTimeScale = false;
        Elapsed = DelayLeft = Duration = 0f;
    }
}

/// <summary>
/// Runs the tweens of one world, once per frame after the behaviours' Update. Scaled tweens follow game
/// time (a time scale of 0 freezes them); unscaled ones follow the host's frames.
/// </summary>
public sealed class TweenSystem : IWorldSystem
{
    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();
    /// <summary>
    /// Set by Kill; a tween stopped between frames stays in the list, dead, until the next Update
    /// compacts it.
    /// </summary>
    private bool _needsCompact;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].Dead) n++;
            return n;
        }
    }

    internal TweenHandle Add(GameObject target, TweenKind kind, Vector3 value, float time, float delay, Ease ease,
        bool ignoreTimeScale, bool isFrom, Action? onComplete)
    {
        if (float.IsNaN(time) || time < 0f) { Log.Warn($"tween on '{target.Name}': bad time {time}, using 0"); time = 0f; }
        if (float.IsNaN(delay) || delay < 0f) { Log.Warn($"tween on '{target.Name}': bad delay {delay}, using 0"); delay = 0f; }
        // a new tween of a kind replaces the running one of that kind on the object
        if (kind != TweenKind.Value) StopKind(target, kind);

        // The generation was already raised when the state was cleared, so it can be used as it
        // stands.
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Target = target;
        s.Kind = kind;
        s.Duration = time;
        s.DelayLeft = delay;
        s.Ease = ease;
        s.IgnoreTimeScale = ignoreTimeScale;
        s.IsFrom = isFrom;
        s.OnComplete = onComplete;
        // Must come before Current and Apply, which read this list. Graphics added under the
        // object later do not join the fade.
        if (kind == TweenKind.Fade) CollectGraphics(s, target);

        if (isFrom)
        {
            // the object jumps to the given value at once and comes back to where it is now
            s.From = value;
            // Read before Apply overwrites the object; the same holds for the end alphas below.
            s.To = Current(s);
            if (kind == TweenKind.Fade)
                for (int i = 0; i < s.Graphics.Count; i++) s.EndAlphas.Add(s.Graphics[i].Alpha);
            Apply(s, 0f);
        }
        else s.To = value;

        _active.Add(s);
        return new TweenHandle(s, s.Generation);
    }

    internal TweenHandle AddValue(GameObject owner, float from, float to, float time, float delay, Ease ease,
        bool ignoreTimeScale, Action<float> onUpdate, Action? onComplete)
    {
        var h = Add(owner, TweenKind.Value, new Vector3(to, 0f, 0f), time, delay, ease, ignoreTimeScale, false, onComplete);
        // State is live here because Add has just listed it. Setting From and OnUpdate after Add
        // is early enough, since a value tween that is not a "From" form applies nothing until
        // Update.
        h.State!.From = new Vector3(from, 0f, 0f);
        h.State.OnUpdate = onUpdate;
        return h;
    }

    private static void CollectGraphics(TweenState s, GameObject go)
    {
        go.GetComponentsInChildren(s.Graphics, includeInactive: true);
    }

    /// <summary>
    /// For a value tween this returns From itself, so Begin leaves the start set by AddValue
    /// unchanged.
    /// </summary>
    private static Vector3 Current(TweenState s)
    {
        var t = s.Target!.Transform;
        return s.Kind switch
        {
            TweenKind.Move => t.LocalPosition,
            TweenKind.Scale => t.LocalScale,
            TweenKind.Fade => new Vector3(s.Graphics.Count > 0 ? s.Graphics[0].Alpha : 1f, 0f, 0f),
            _ => s.From,
        };
    }

    private void Begin(TweenState s)
    {
        s.Started = true;
        // A "From" tween got both ends in Add; reading the object again would capture the value it
        // jumped to.
        if (s.IsFrom) return;
        s.From = Current(s);
        if (s.Kind == TweenKind.Fade)
            for (int i = 0; i < s.Graphics.Count; i++) s.StartAlphas.Add(s.Graphics[i].Alpha);
    }

    /// <summary>
    /// k is eased progress and may pass 1 with an overshooting ease. Moving from 10 to 30, k = 0.25
    /// gives 15 and k = 1.1 gives 32.
    /// </summary>
    private static void Apply(TweenState s, float k, bool end = false)
    {
        var go = s.Target!;
        switch (s.Kind)
        {
            case TweenKind.Move:
                go.Transform.LocalPosition = end ? s.To : s.From + (s.To - s.From) * k;
                break;
            case TweenKind.Scale:
                go.Transform.LocalScale = end ? s.To : s.From + (s.To - s.From) * k;
                break;
            case TweenKind.Fade:
                for (int i = 0; i < s.Graphics.Count; i++)
                {
                    var g = s.Graphics[i];
                    if (g.DestroyedFlag) continue;
                    // A "From" fade starts all graphics at one alpha and returns each to its own;
                    // a "To" fade does the reverse.
                    float a0 = s.IsFrom ? s.From.X : (i < s.StartAlphas.Count ? s.StartAlphas[i] : g.Alpha);
                    float a1 = s.IsFrom ? (i < s.EndAlphas.Count ? s.EndAlphas[i] : 1f) : s.To.X;
                    g.Alpha = end ? a1 : a0 + (a1 - a0) * k;
                }
                break;
            case TweenKind.Value:
                s.OnUpdate?.Invoke(end ? s.To.X : s.From.X + (s.To.X - s.From.X) * k);
                break;
        }
    }

    void IWorldSystem.Update()
    {
        var clock = World.Current.Clock;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        // Callbacks may add or kill tweens during the loop; indices below n stay valid because
        // entries are removed only in Compact, after it.
        int n = _active.Count; // tweens started by callbacks wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var s = _active[i];
            if (s.Dead) continue;
            if (s.Target is null || s.Target.DestroyedFlag) { Kill(s); continue; }
            float dt = s.IgnoreTimeScale ? unscaled : scaled;
            if (!s.Started)
            {
                // With 0.010 s of delay left and a 0.016 s frame, DelayLeft becomes -0.006 and the
                // tween starts 0.006 s in. A zero delay therefore loses no time.
                s.DelayLeft -= dt;
                if (s.DelayLeft > 0f) continue;
                dt = -s.DelayLeft; // the part of this frame after the delay ran out
                Begin(s);
            }
            s.Elapsed += dt;
            // The Duration test also keeps a zero-length tween from dividing by zero; it completes
            // on the frame its delay ends.
            if (s.Duration > 0f && s.Elapsed < s.Duration)
            {
                // A step that throws ends the tween without its completion callbacks, unlike a
                // throw while applying the end value.
                try { Apply(s, Easing.Evaluate(s.Ease, s.Elapsed / s.Duration)); }
                catch (Exception e) { FaultWatch.Report(e, "tween", on: s.Target.Name); Kill(s); }
                continue;
            }
            Complete(s);
        }
        if (_needsCompact) Compact();
    }

    private void Complete(TweenState s)
    {
        var go = s.Target!;
        try { Apply(s, 1f, end: true); } // exactly the end value, not within float error of it
        catch (Exception e) { FaultWatch.Report(e, "tween", on: go.Name); }
        var onComplete = s.OnComplete;
        var target = s.CompleteTarget;
        var op = s.CompleteOperation;
        // Killed before the callbacks run, so they see this tween as finished and can start
        // another on the same object.
        Kill(s);
        if (onComplete != null)
        {
            try { onComplete(); }
            catch (Exception e) { FaultWatch.Report(e, "tween completion", on: go.Name); }
        }
        if (op != null && target != null && !(target is EngineObject eo && eo.DestroyedFlag))
        {
            if (target is GameObject tgo) tgo.SendMessage(op);
            else if (!Messages.Call(target, op)) Log.Warn($"{target.GetType().Name} has no operation '{op}' for a tween's end");
        }
    }

    /// <summary>
    /// Runs no completion callback, so a stopped tween ends silently.
    /// </summary>
    private void Kill(TweenState s)
    {
        if (s.Dead) return;
        s.Dead = true;
        _needsCompact = true;
    }

    /// <summary>
    /// Slides live states down in order: [A, dead, C] becomes [A, C], with w = 2 and one entry
    /// trimmed.
    /// </summary>
    private void Compact()
    {
        _needsCompact = false;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.Dead) { s.Clear(); _pool.Push(s); }
            else _active[w++] = s;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>
    /// The generation check keeps a stale handle from stopping the tween that now uses this state.
    /// </summary>
    internal void Stop(TweenState s, int generation)
    {
        if (s.Generation == generation) Kill(s);
    }

    /// <summary>Stops every tween on the object (and, when asked, on its children), leaving values where they are.</summary>
    public void Stop(GameObject go, bool includeChildren = false)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Dead || s.Target is null) continue;
            if (ReferenceEquals(s.Target, go) || (includeChildren && s.Target.Transform.IsChildOf(go.Transform))) Kill(s);
        }
    }

    private void StopKind(GameObject go, TweenKind kind)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (!s.Dead && s.Kind == kind && ReferenceEquals(s.Target, go)) Kill(s);
        }
    }

    public void StopAll()
    {
        for (int i = 0; i < _active.Count; i++) Kill(_active[i]);
    }

    public bool IsTweening(GameObject go)
    {
        for (int i = 0; i < _active.Count; i++)
            if (!_active[i].Dead && ReferenceEquals(_active[i].Target, go)) return true;
        return false;
    }

    /// <summary>
    /// Both tests are needed: Dead covers the time between Kill and Compact, the generation covers
    /// reuse afterwards.
    /// </summary>
    internal static bool IsLive(TweenState? s, int generation) => s != null && s.Generation == generation && !s.Dead;

    void IWorldSystem.ObjectDestroyed(GameObject go) => Stop(go);
}

/// <summary>A running tween; stale once it ends (its calls then do nothing).</summary>
public readonly struct TweenHandle
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal TweenHandle(TweenState state, int generation)
    {
        _state = state;
        _generation = generation;
    }

    /// <summary>
    /// Null for a default handle too, which makes the chained setters do nothing.
    /// </summary>
    internal TweenState? State => TweenSystem.IsLive(_state, _generation) ? _state : null;

    public bool IsRunning => State != null;

    public void Stop()
    {
        if (_state != null && World.HasCurrent) World.Current.GetSystem<TweenSystem>().Stop(_state, _generation);
    }

    public TweenHandle OnComplete(Action action)
    {
        var s = State;
        // Adds to the actions already set, which run in the order they were added.
        if (s != null) s.OnComplete += action;
        return this;
    }

    /// <summary>Calls a named operation on a target (a component, or a game object as a message) at the end.</summary>
    public TweenHandle OnComplete(object target, string operation)
    {
        var s = State;
        // Holds a single pair, so a later call replaces the earlier one; it runs after the
        // actions.
        if (s != null) { s.CompleteTarget = target; s.CompleteOperation = operation; }
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        var s = State;
        // Elapsed time is kept, so changing the ease midway can make the value jump at the next
        // step.
        if (s != null) s.Ease = ease;
        return this;
    }

    public TweenHandle SetEase(string easeName) => SetEase(Easing.Parse(easeName));

    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        var s = State;
        if (s != null) s.IgnoreTimeScale = ignore;
        return this;
    }
}
