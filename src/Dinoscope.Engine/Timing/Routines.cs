using System.Collections;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Timing;

/// <summary>Wait this many seconds of scaled game time (never resumes while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine. Yield null for the next frame, a wait object, a Task, another routine or an IEnumerator.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt = double.NegativeInfinity;
    internal bool Realtime;
    internal Func<bool>? Until;
    internal bool UntilNegated;
    internal Task? WaitTask;
    internal Routine? WaitRoutine;
    internal long LastAdvancedFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>Steps every routine after the frame's update, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly Clock _clock;
    private readonly List<Routine> _routines = new();
    private bool _stepping;

    internal RoutineRunner(Clock clock) => _clock = clock;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.DestroyedFlag || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"routine not started: {owner.GetType().Name} on '{owner.GameObject.Name}' is inactive");
            r.IsDone = true;
            return r;
        }
        _routines.Add(r);
        Advance(r); // the first step runs at once
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.IsDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner.GameObject, go)) r.IsDone = true;
    }

    internal void Step()
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            int n = _routines.Count;
            for (int i = 0; i < n; i++)
            {
                var r = _routines[i];
                // a routine that already stepped this frame (started during the update) waits for the next
                if (r.IsDone || r.LastAdvancedFrame == _clock.FrameCount) continue;
                if (Ready(r)) Advance(r);
            }
            _routines.RemoveAll(static r => r.IsDone);
        }
        finally { _stepping = false; }
    }

    private bool Ready(Routine r)
    {
        if (r.WaitTask != null) return r.WaitTask.IsCompleted;
        if (r.WaitRoutine != null) return r.WaitRoutine.IsDone;
        if (r.Until != null)
        {
            bool v;
            try { v = r.Until(); }
            catch (Exception e)
            {
                Log.Error($"routine condition of {r.Owner.GetType().Name} failed: {e.Message}");
                r.IsDone = true;
                return false;
            }
            return r.UntilNegated ? !v : v;
        }
        double now = r.Realtime ? _clock.UnscaledTime : _clock.Time;
        return now >= r.ResumeAt;
    }

    private void Advance(Routine r)
    {
        r.WaitTask = null;
        r.WaitRoutine = null;
        r.Until = null;
        r.ResumeAt = double.NegativeInfinity;
        r.Realtime = false;
        r.UntilNegated = false;
        // started between frames (by the host or a test): "next frame" is the coming one, not the one after
        r.LastAdvancedFrame = _clock.InFrame ? _clock.FrameCount : _clock.FrameCount - 1;
        while (!r.IsDone)
        {
            if (r.Owner.DestroyedFlag) { r.IsDone = true; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {r.Owner.GetType().Name} on '{r.Owner.GameObject.Name}' failed: {e}");
                r.IsDone = true;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.ResumeAt = _clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.ResumeAt = _clock.UnscaledTime + w.Seconds;
                    r.Realtime = true;
                    return;
                case WaitUntil w:
                    r.Until = w.Condition;
                    return;
                case WaitWhile w:
                    r.Until = w.Condition;
                    r.UntilNegated = true;
                    return;
                case Task t:
                    r.WaitTask = t;
                    return;
                case Routine other:
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value: next frame
            }
        }
    }
}
