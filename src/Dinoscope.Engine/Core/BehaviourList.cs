namespace Dinoscope.Engine.Core;

/// <summary>
/// Dense list of behaviours for one update phase. Removal leaves a hole that is compacted after the
/// pass, so behaviours may enable, disable or destroy each other while the list is being walked.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private bool _holes;
    private readonly LifecycleFlags _kind;

    public BehaviourList(LifecycleFlags kind) => _kind = kind;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (GetSlot(b) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = b;
        SetSlot(b, _count);
        _count++;
    }

    public void Remove(Behaviour b)
    {
        int slot = GetSlot(b);
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(b, -1);
        _holes = true;
    }

    public Behaviour? this[int index] => _items[index];

    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            _items[w] = b;
            SetSlot(b, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }

    private int GetSlot(Behaviour b) => _kind switch
    {
        LifecycleFlags.Update => b.UpdateSlot,
        LifecycleFlags.FixedUpdate => b.FixedSlot,
        _ => b.LateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (_kind)
        {
            case LifecycleFlags.Update: b.UpdateSlot = slot; break;
            case LifecycleFlags.FixedUpdate: b.FixedSlot = slot; break;
            default: b.LateSlot = slot; break;
        }
    }
}
