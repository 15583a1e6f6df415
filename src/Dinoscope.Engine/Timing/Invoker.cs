using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Timing;

/// <summary>Delayed calls of parameterless operations by name, due in scaled game time.</summary>
public sealed class Invoker
{
    private struct Entry
    {
        public Behaviour Target;
        public string Operation;
        public double Due;
        public float Repeat;
        public long Seq;
        // scheduled while due calls were running; waits for a later frame even when already due
        public bool Fresh;
    }

    private readonly Clock _clock;
    private Entry[] _entries = new Entry[32];
    private int _count;
    private long _seq;
    private double _earliest = double.PositiveInfinity;
    private bool _running;

    internal Invoker(Clock clock) => _clock = clock;

    public int PendingCount => _count;

    internal void Schedule(Behaviour target, string operation, float delay, float repeat)
    {
        if (target.DestroyedFlag) return;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        double due = _clock.Time + Math.Max(0f, delay);
        _entries[_count++] = new Entry { Target = target, Operation = operation, Due = due, Repeat = repeat, Seq = _seq++, Fresh = _running };
        if (due < _earliest) _earliest = due;
    }

    /// <summary>Cancels every pending call of <paramref name="operation"/> (all operations when null).</summary>
    internal void Cancel(Behaviour target, string? operation)
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var e = ref _entries[r];
            if (ReferenceEquals(e.Target, target) && (operation == null || e.Operation == operation)) continue;
            _entries[w++] = e;
        }
        Array.Clear(_entries, w, _count - w);
        _count = w;
    }

    internal bool IsPending(Behaviour target, string? operation)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (ReferenceEquals(e.Target, target) && (operation == null || e.Operation == operation)) return true;
        }
        return false;
    }

    internal void CancelAllOf(Behaviour target) => Cancel(target, null);

    /// <summary>
    /// Runs every call that is due, earliest first; calls scheduled while running wait for a later frame,
    /// so an operation that re-invokes itself with no delay cannot spin the frame forever.
    /// </summary>
    internal void RunDue()
    {
        double now = _clock.Time;
        if (now < _earliest) return;
        _running = true;
        try { RunDueEntries(now); }
        finally
        {
            _running = false;
            for (int i = 0; i < _count; i++) _entries[i].Fresh = false;
        }
        _earliest = double.PositiveInfinity;
        for (int i = 0; i < _count; i++) if (_entries[i].Due < _earliest) _earliest = _entries[i].Due;
    }

    private void RunDueEntries(double now)
    {
        while (true)
        {
            // pick the earliest due entry; repeat until none is due
            int best = -1;
            for (int i = 0; i < _count; i++)
            {
                ref var e = ref _entries[i];
                if (e.Due > now || e.Fresh) continue;
                if (best < 0 || e.Due < _entries[best].Due || (e.Due == _entries[best].Due && e.Seq < _entries[best].Seq)) best = i;
            }
            if (best < 0) break;
            var entry = _entries[best];
            if (entry.Repeat > 0 && !entry.Target.DestroyedFlag)
            {
                _entries[best].Due = entry.Due + entry.Repeat;
                _entries[best].Seq = _seq++;
            }
            else
            {
                RemoveAt(best);
            }
            if (!entry.Target.DestroyedFlag) Messages.CallOrWarn(entry.Target, entry.Operation);
        }
    }

    private void RemoveAt(int index)
    {
        _count--;
        for (int i = index; i < _count; i++) _entries[i] = _entries[i + 1];
        _entries[_count] = default;
    }
}
