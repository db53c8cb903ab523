using System.Numerics;

namespace Fjordheim.Engine.Navigation;

/// <summary>
/// A* over the grid's eight neighbours with whole-number costs (10 straight, 14
/// diagonal), so every run with the same grid and request opens the same cells
/// in the same order. One search may be spread over several frames: it stops
/// when the frame's budget is spent and carries on from its open list. When the
/// goal cannot be reached it ends at the reached cell nearest the goal.
/// </summary>
internal sealed class PathSearch
{
    private const int Straight = 10;
    private const int Diagonal = 14;

    private static readonly int[] _dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] _dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private NavGrid _grid = null!;
    private int[] _g = [];
    private int[] _parent = [];
    private int[] _openStamp = [];
    private int[] _closedStamp = [];
    private HeapItem[] _heap = new HeapItem[1024];
    private int _heapCount;
    private int _stamp;
    private int _bit;
    private int _goal, _goalX, _goalZ;
    private int _best, _bestH, _bestG;
    private int _opened, _maxCells;

    private struct HeapItem
    {
        public int F, H, Cell;
    }

    public bool Active { get; private set; }
    /// <summary>The cell the path ends in once the search is done.</summary>
    public int EndCell { get; private set; } = -1;
    public bool ReachedGoal { get; private set; }

    public void Begin(NavGrid grid, int start, int goal, int cls, int maxCells = int.MaxValue)
    {
        _opened = 0;
        _maxCells = Math.Max(1, maxCells);
        _grid = grid;
        int n = grid.Width * grid.Height;
        if (_g.Length < n)
        {
            _g = new int[n];
            _parent = new int[n];
            _openStamp = new int[n];
            _closedStamp = new int[n];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _stamp = 1;
        }
        _bit = 1 << cls;
        _goal = goal;
        _goalX = goal % grid.Width;
        _goalZ = goal / grid.Width;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = -1;
        _openStamp[start] = _stamp;
        int h = Heuristic(start % grid.Width, start / grid.Width);
        int sx = start % grid.Width - _goalX, sz = start / grid.Width - _goalZ;
        _best = start; _bestH = sx * sx + sz * sz; _bestG = 0;
        Push(h, h, start);
        Active = true;
        ReachedGoal = false;
        EndCell = -1;
    }

    public void Abort() => Active = false;

    /// <summary>Opens at most <paramref name="budget"/> cells; returns how many it opened.</summary>
    public int Run(int budget)
    {
        int used = 0;
        int w = _grid.Width, hgt = _grid.Height;
        var walk = _grid.WalkMask;
        var g = _g;
        var parent = _parent;
        var open = _openStamp;
        var closed = _closedStamp;
        int stamp = _stamp, bit = _bit;
        while (Active && used < budget)
        {
            if (_heapCount == 0 || _opened >= _maxCells)
            {
                Finish(_best, false);
                break;
            }
            var top = Pop();
            int cell = top.Cell;
            if (closed[cell] == stamp) continue;
            closed[cell] = stamp;
            used++;
            _opened++;
            int gc = g[cell];
            if (cell == _goal)
            {
                Finish(cell, true);
                break;
            }
            int cz = cell / w, cx = cell - cz * w;
            // The fallback end is the reached cell nearest the goal as the crow flies.
            int ex = cx - _goalX, ez = cz - _goalZ;
            int d2 = ex * ex + ez * ez;
            if (d2 < _bestH || (d2 == _bestH && gc < _bestG)) { _best = cell; _bestH = d2; _bestG = gc; }
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + _dx[k], nz = cz + _dz[k];
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)hgt) continue;
                int ni = nz * w + nx;
                if ((walk[ni] & bit) == 0 || closed[ni] == stamp) continue;
                if (k >= 4 && ((walk[cz * w + nx] & bit) == 0 || (walk[nz * w + cx] & bit) == 0)) continue;
                int ng = gc + (k >= 4 ? Diagonal : Straight);
                if (open[ni] == stamp && g[ni] <= ng) continue;
                open[ni] = stamp;
                g[ni] = ng;
                parent[ni] = cell;
                int nh = Heuristic(nx, nz);
                Push(ng + nh, nh, ni);
            }
        }
        return used;
    }

    private void Finish(int cell, bool reached)
    {
        Active = false;
        EndCell = cell;
        ReachedGoal = reached;
    }

    /// <summary>Writes the cells from start to the end cell into <paramref name="cells"/>.</summary>
    public void CollectCells(List<int> cells)
    {
        cells.Clear();
        for (int c = EndCell; c >= 0; c = _parent[c]) cells.Add(c);
        cells.Reverse();
    }

    private int Heuristic(int x, int z)
    {
        int dx = Math.Abs(x - _goalX), dz = Math.Abs(z - _goalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return Diagonal * lo + Straight * (hi - lo);
    }

    // ------------------------------------------------------------ binary heap, ordered by f, then h, then cell

    private static bool Before(in HeapItem a, in HeapItem b) =>
        a.F != b.F ? a.F < b.F : a.H != b.H ? a.H < b.H : a.Cell < b.Cell;

    private void Push(int f, int h, int cell)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        var item = new HeapItem { F = f, H = h, Cell = cell };
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(item, _heap[p])) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = item;
    }

    private HeapItem Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int c = r < _heapCount && Before(_heap[r], _heap[l]) ? r : l;
            if (!Before(_heap[c], last)) break;
            _heap[i] = _heap[c];
            i = c;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    /// <summary>
    /// Turns a chain of cells into straight legs: from each corner, walk on to the
    /// last turning cell of the run still in straight walkable sight.
    /// </summary>
    public static int Smooth(NavGrid grid, List<int> cells, Vector2 start, Vector2 end, int cls, List<Vector2> turns, List<Vector2> corners)
    {
        turns.Clear();
        turns.Add(start);
        // Only cells where the chain changes direction can be corners.
        for (int i = 1; i + 1 < cells.Count; i++)
        {
            int a = cells[i - 1], b = cells[i], c = cells[i + 1];
            if (b - a != c - b) turns.Add(grid.CellCentre(b));
        }
        turns.Add(end);
        corners.Clear();
        corners.Add(start);
        int anchor = 0;
        int work = 0;
        while (anchor < turns.Count - 1)
        {
            // Walking forward keeps the cost to one sight line per turning cell.
            int next = anchor + 1;
            while (next + 1 < turns.Count)
            {
                work++;
                if (!grid.LineWalkable(turns[anchor], turns[next + 1], cls)) break;
                next++;
            }
            corners.Add(turns[next]);
            anchor = next;
        }
        return work;
    }
}
