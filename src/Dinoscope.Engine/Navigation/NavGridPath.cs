using System.Numerics;

namespace Dinoscope.Engine.Navigation;

/// <summary>
/// Path search: A* over the 8-neighbour cell graph (diagonals only where both side cells are open, so a path
/// never squeezes between two blocked corners), then string pulling: a corner is kept only where the
/// straight line onward would touch a blocked cell. Search state lives in arrays stamped with a generation
/// number, so a query clears nothing and allocates nothing.
/// </summary>
public sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;

    private float[] _g = Array.Empty<float>();
    private float[] _f = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int[] _heapPos = Array.Empty<int>(); // index in the heap, or -1 once closed
    private int[] _heap = Array.Empty<int>();
    private int[] _cells = Array.Empty<int>();   // scratch: cell path, start to end
    private int _heapCount;
    private int _generation;

    /// <summary>Cells the last search took off the open list (for tuning and tests).</summary>
    public int LastExpandedCount { get; private set; }

    private void AllocateSearch(int n)
    {
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _heapPos = new int[n];
        _heap = new int[n];
        _cells = new int[n];
    }

    /// <summary>
    /// Fills <paramref name="path"/> with corners from <paramref name="from"/> to <paramref name="to"/> at ground
    /// height. A start or end in a blocked cell moves to the nearest walkable point first; an unreachable end
    /// gives a partial path to the reachable cell closest to it. Invalid (and an empty list) only when there is
    /// no walkable ground to start from.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> path, int areaMask = -1)
    {
        path.Clear();
        LastExpandedCount = 0;
        if ((areaMask & WalkableArea) == 0) return NavPathStatus.Invalid;
        if (!Snap(ref from) || !Snap(ref to)) return NavPathStatus.Invalid;
        from.Y = HeightAt(from.X, from.Z);
        to.Y = HeightAt(to.X, to.Z);

        TryGetCell(from.X, from.Z, out int sx, out int sz);
        TryGetCell(to.X, to.Z, out int gx, out int gz);
        int start = sz * CellsX + sx, goal = gz * CellsX + gx;

        // open ground between the two: no search at all
        if (start == goal || Clear(from.X, from.Z, to.X, to.Z))
        {
            path.Add(from);
            path.Add(to);
            return NavPathStatus.Complete;
        }

        int end = Search(start, goal, gx, gz);
        bool complete = end == goal;
        int count = 0;
        for (int c = end; c != -1; c = _parent[c]) _cells[count++] = c;
        Array.Reverse(_cells, 0, count);

        Vector3 last = complete ? to : CellCenterOf(end);
        if (count == 1)
        {
            path.Add(from);
            if (complete || Vector3.DistanceSquared(from, last) > 1e-8f) path.Add(last);
            return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        }
        Smooth(from, last, count, path);
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Same as the list form, into a <see cref="NavPath"/>.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath result)
    {
        result.Status = FindPath(from, to, result.Corners, areaMask);
        return result.Status != NavPathStatus.Invalid;
    }

    private bool Snap(ref Vector3 p)
    {
        if (IsWalkable(p)) return true;
        if (!SamplePosition(p, out var hit, float.PositiveInfinity, WalkableArea)) return false;
        p = hit.Position;
        return true;
    }

    private Vector3 CellCenterOf(int k) => CellCenter(k % CellsX, k / CellsX);

    private float Heuristic(int k, int gx, int gz)
    {
        int dx = Math.Abs(k % CellsX - gx), dz = Math.Abs(k / CellsX - gz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        return mx + (Diagonal - 1f) * mn;
    }

    /// <summary>Returns the goal when reached, otherwise the visited cell closest to it.</summary>
    private int Search(int start, int goal, int gx, int gz)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        int gen = _generation;
        _heapCount = 0;

        Open(start, -1, 0f, Heuristic(start, gx, gz), gen);
        int best = start;
        float bestH = _f[start];
        int nx = CellsX, nz = CellsZ;
        int expanded = 0;

        while (_heapCount > 0)
        {
            int cur = Pop();
            expanded++;
            if (cur == goal) { LastExpandedCount = expanded; return goal; }
            float hc = _f[cur] - _g[cur];
            if (hc < bestH) { bestH = hc; best = cur; }

            int cx = cur % nx, cz = cur / nx;
            bool w = cx > 0 && Walk(cur - 1);
            bool e = cx < nx - 1 && Walk(cur + 1);
            bool s = cz > 0 && Walk(cur - nx);
            bool n = cz < nz - 1 && Walk(cur + nx);
            float gcur = _g[cur];
            if (w) Relax(cur - 1, cur, gcur + 1f, gx, gz, gen);
            if (e) Relax(cur + 1, cur, gcur + 1f, gx, gz, gen);
            if (s) Relax(cur - nx, cur, gcur + 1f, gx, gz, gen);
            if (n) Relax(cur + nx, cur, gcur + 1f, gx, gz, gen);
            if (w && s && Walk(cur - nx - 1)) Relax(cur - nx - 1, cur, gcur + Diagonal, gx, gz, gen);
            if (e && s && Walk(cur - nx + 1)) Relax(cur - nx + 1, cur, gcur + Diagonal, gx, gz, gen);
            if (w && n && Walk(cur + nx - 1)) Relax(cur + nx - 1, cur, gcur + Diagonal, gx, gz, gen);
            if (e && n && Walk(cur + nx + 1)) Relax(cur + nx + 1, cur, gcur + Diagonal, gx, gz, gen);
        }
        LastExpandedCount = expanded;
        return best;
    }

    private void Relax(int k, int parent, float g, int gx, int gz, int gen)
    {
        if (_stamp[k] != gen)
        {
            Open(k, parent, g, Heuristic(k, gx, gz), gen);
            return;
        }
        int pos = _heapPos[k];
        if (pos < 0 || g >= _g[k] - 1e-6f) return; // closed, or no better
        float h = _f[k] - _g[k];
        _g[k] = g;
        _f[k] = g + h;
        _parent[k] = parent;
        Up(pos);
    }

    private void Open(int k, int parent, float g, float h, int gen)
    {
        _stamp[k] = gen;
        _g[k] = g;
        _f[k] = g + h;
        _parent[k] = parent;
        int pos = _heapCount++;
        _heap[pos] = k;
        _heapPos[k] = pos;
        Up(pos);
    }

    // ties on f go to the cell nearer the goal (larger g), which keeps straight runs from fanning out
    private bool Less(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);

    private void Up(int pos)
    {
        int k = _heap[pos];
        while (pos > 0)
        {
            int parent = (pos - 1) >> 1;
            int pk = _heap[parent];
            if (!Less(k, pk)) break;
            _heap[pos] = pk;
            _heapPos[pk] = pos;
            pos = parent;
        }
        _heap[pos] = k;
        _heapPos[k] = pos;
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapPos[top] = -1;
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            int pos = 0;
            while (true)
            {
                int l = 2 * pos + 1;
                if (l >= _heapCount) break;
                int r = l + 1;
                int c = r < _heapCount && Less(_heap[r], _heap[l]) ? r : l;
                if (!Less(_heap[c], last)) break;
                _heap[pos] = _heap[c];
                _heapPos[_heap[pos]] = pos;
                pos = c;
            }
            _heap[pos] = last;
            _heapPos[last] = pos;
        }
        return top;
    }

    /// <summary>
    /// String pulling over the cell path. The chain start point, start cell centre, turning cells, end cell
    /// centre, end point has every consecutive pair known clear (same cell, or a straight run A* walked);
    /// a chain point is kept only where the line from the last kept point to the one after it is not clear.
    /// </summary>
    private void Smooth(Vector3 from, Vector3 last, int count, List<Vector3> path)
    {
        // compact to turning cells in place: keep first, last and every cell where the direction changes
        int m = 1;
        for (int i = 1; i < count - 1; i++)
        {
            int d0 = _cells[i] - _cells[i - 1], d1 = _cells[i + 1] - _cells[i];
            if (d0 != d1) _cells[m++] = _cells[i];
        }
        _cells[m++] = _cells[count - 1];

        int chain = m + 2;
        path.Add(from);
        Vector3 anchor = from;
        for (int i = 1; i < chain - 1; i++)
        {
            Vector3 next = ChainPoint(i + 1, from, last, m);
            if (Clear(anchor.X, anchor.Z, next.X, next.Z)) continue;
            anchor = ChainPoint(i, from, last, m);
            path.Add(anchor);
        }
        path.Add(last);
    }

    private Vector3 ChainPoint(int i, Vector3 from, Vector3 last, int m)
    {
        if (i == 0) return from;
        if (i == m + 1) return last;
        return CellCenterOf(_cells[i - 1]);
    }
}
