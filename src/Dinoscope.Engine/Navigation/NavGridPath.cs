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
    private int[] _parent = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int[] _heapPos = Array.Empty<int>(); // index in the heap, or -1 once closed
    private int[] _cells = Array.Empty<int>();   // scratch: cell path, start to end
    private int[] _component = Array.Empty<int>(); // connected walkable region of each cell (0: blocked)
    private int _componentVersion = -1;
    private int[] _compBounds = Array.Empty<int>(); // per region label: min x, min z, max x, max z (cells)
    private int _heapCount;
    private int _generation;

    /// <summary>Cells the last search took off the open list (for tuning and tests).</summary>
    public int LastExpandedCount { get; private set; }

    private void AllocateSearch(int n)
    {
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _heapPos = new int[n];
        _open = new HeapEntry[n];
        _cells = new int[n];
        _component = new int[n];
        _compBounds = new int[4 * (n / 2 + 2)];
    }

    /// <summary>Labels connected walkable regions (8-neighbour, same corner rule as the search) after changes.</summary>
    private void EnsureComponents()
    {
        if (_componentVersion == Version) return;
        _componentVersion = Version;
        Array.Clear(_component);
        int nx = CellsX, nz = CellsZ, label = 0;
        var walk = _walkable;
        var queue = _cells;
        for (int seed = 0; seed < _component.Length; seed++)
        {
            if (!walk[seed] || _component[seed] != 0) continue;
            label++;
            int b = 4 * label;
            _compBounds[b] = _compBounds[b + 2] = seed % nx;
            _compBounds[b + 1] = _compBounds[b + 3] = seed / nx;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            _component[seed] = label;
            while (head < tail)
            {
                int cur = queue[head++];
                int cz = cur / nx, cx = cur - cz * nx;
                bool w = cx > 0 && walk[cur - 1], e = cx < nx - 1 && walk[cur + 1];
                bool s = cz > 0 && walk[cur - nx], n = cz < nz - 1 && walk[cur + nx];
                if (w) Mark(cur - 1);
                if (e) Mark(cur + 1);
                if (s) Mark(cur - nx);
                if (n) Mark(cur + nx);
                if (w && s && walk[cur - nx - 1]) Mark(cur - nx - 1);
                if (e && s && walk[cur - nx + 1]) Mark(cur - nx + 1);
                if (w && n && walk[cur + nx - 1]) Mark(cur + nx - 1);
                if (e && n && walk[cur + nx + 1]) Mark(cur + nx + 1);
            }

            void Mark(int k)
            {
                if (_component[k] != 0) return;
                _component[k] = label;
                queue[tail++] = k;
                int kz = k / nx, kx = k - kz * nx;
                if (kx < _compBounds[b]) _compBounds[b] = kx;
                if (kz < _compBounds[b + 1]) _compBounds[b + 1] = kz;
                if (kx > _compBounds[b + 2]) _compBounds[b + 2] = kx;
                if (kz > _compBounds[b + 3]) _compBounds[b + 3] = kz;
            }
        }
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

        // an end in another walled-off part of the map: aim for the nearest point we can reach instead,
        // rather than searching every reachable cell to find that out
        EnsureComponents();
        bool reachable = _component[start] == _component[goal];
        if (!reachable)
        {
            if (!Nearest(to, float.PositiveInfinity, _component[start], out var near, out _)) return NavPathStatus.Invalid;
            to = near;
            TryGetCell(to.X, to.Z, out gx, out gz);
            goal = gz * CellsX + gx;
        }

        // open ground between the two: no search at all
        var done = reachable ? NavPathStatus.Complete : NavPathStatus.Partial;
        if (start == goal || Clear(from.X, from.Z, to.X, to.Z))
        {
            path.Add(from);
            path.Add(to);
            return done;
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
            return complete ? done : NavPathStatus.Partial;
        }
        Smooth(from, last, count, path);
        return complete ? done : NavPathStatus.Partial;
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

    private struct HeapEntry
    {
        public float F;
        public float G;
        public int Cell;
    }

    private HeapEntry[] _open = Array.Empty<HeapEntry>();

    private float _weight = 1.2f;

    /// <summary>
    /// How much the search trusts the straight-line estimate: 1 finds shortest cell paths; a little more
    /// searches far fewer cells for paths at most that factor longer (smoothing then straightens them).
    /// </summary>
    public float PathHeuristicWeight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? Math.Clamp(value, 1f, 4f) : 1f;
    }

    private float Octile(int dx, int dz)
    {
        if (dx < 0) dx = -dx;
        if (dz < 0) dz = -dz;
        return _weight * (dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx);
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
        int nx = CellsX, nz = CellsZ;
        var walk = _walkable;

        int sz0 = start / nx;
        float h0 = Octile(start - sz0 * nx - gx, sz0 - gz);
        Open(start, -1, 0f, h0, gen);
        int best = start;
        float bestH = h0;
        int expanded = 0;

        while (_heapCount > 0)
        {
            var top = PopEntry();
            int cur = top.Cell;
            expanded++;
            if (cur == goal) { LastExpandedCount = expanded; return goal; }
            int cz = cur / nx, cx = cur - cz * nx;
            float gcur = top.G;
            float hc = top.F - gcur;
            if (hc < bestH) { bestH = hc; best = cur; }

            bool w = cx > 0 && walk[cur - 1];
            bool e = cx < nx - 1 && walk[cur + 1];
            bool s = cz > 0 && walk[cur - nx];
            bool n = cz < nz - 1 && walk[cur + nx];
            int dx = cx - gx, dz = cz - gz;
            if (w) Relax(cur - 1, cur, gcur + 1f, dx - 1, dz, gen);
            if (e) Relax(cur + 1, cur, gcur + 1f, dx + 1, dz, gen);
            if (s) Relax(cur - nx, cur, gcur + 1f, dx, dz - 1, gen);
            if (n) Relax(cur + nx, cur, gcur + 1f, dx, dz + 1, gen);
            if (w && s && walk[cur - nx - 1]) Relax(cur - nx - 1, cur, gcur + Diagonal, dx - 1, dz - 1, gen);
            if (e && s && walk[cur - nx + 1]) Relax(cur - nx + 1, cur, gcur + Diagonal, dx + 1, dz - 1, gen);
            if (w && n && walk[cur + nx - 1]) Relax(cur + nx - 1, cur, gcur + Diagonal, dx - 1, dz + 1, gen);
            if (e && n && walk[cur + nx + 1]) Relax(cur + nx + 1, cur, gcur + Diagonal, dx + 1, dz + 1, gen);
        }
        LastExpandedCount = expanded;
        return best;
    }

    private void Relax(int k, int parent, float g, int dx, int dz, int gen)
    {
        if (_stamp[k] != gen)
        {
            Open(k, parent, g, Octile(dx, dz), gen);
            return;
        }
        int pos = _heapPos[k];
        if (pos < 0 || g >= _g[k] - 1e-6f) return; // closed, or no better
        float h = _open[pos].F - _open[pos].G;
        _g[k] = g;
        _parent[k] = parent;
        _open[pos].G = g;
        _open[pos].F = g + h;
        Up(pos);
    }

    private void Open(int k, int parent, float g, float h, int gen)
    {
        _stamp[k] = gen;
        _g[k] = g;
        _parent[k] = parent;
        int pos = _heapCount++;
        _open[pos] = new HeapEntry { F = g + h, G = g, Cell = k };
        _heapPos[k] = pos;
        Up(pos);
    }

    // ties on f go to the cell nearer the goal (larger g), which keeps straight runs from fanning out
    private static bool Less(in HeapEntry a, in HeapEntry b) => a.F < b.F || (a.F == b.F && a.G > b.G);

    private void Up(int pos)
    {
        var item = _open[pos];
        while (pos > 0)
        {
            int parent = (pos - 1) >> 1;
            if (!Less(item, _open[parent])) break;
            _open[pos] = _open[parent];
            _heapPos[_open[pos].Cell] = pos;
            pos = parent;
        }
        _open[pos] = item;
        _heapPos[item.Cell] = pos;
    }

    private HeapEntry PopEntry()
    {
        var top = _open[0];
        _heapPos[top.Cell] = -1;
        int count = --_heapCount;
        if (count > 0)
        {
            var last = _open[count];
            int pos = 0;
            while (true)
            {
                int l = 2 * pos + 1;
                if (l >= count) break;
                int r = l + 1;
                int c = r < count && Less(_open[r], _open[l]) ? r : l;
                if (!Less(_open[c], last)) break;
                _open[pos] = _open[c];
                _heapPos[_open[pos].Cell] = pos;
                pos = c;
            }
            _open[pos] = last;
            _heapPos[last.Cell] = pos;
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
