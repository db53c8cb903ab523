using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fjordheim.Engine.Physics;

/// <summary>
/// A flat grid of square columns over the ground plane, so a query only looks
/// at colliders near it. Each collider sits in every column its bounds touch;
/// a collider wider than <see cref="MaxCellsPerCollider"/> columns goes on a
/// short list that every query checks instead. A column that empties gives its
/// list back for the next column to use, so things wandering over new ground
/// allocate nothing in steady state and the table only holds occupied columns.
/// <para>
/// The grid also keeps every entry it holds in registration order, each with its
/// place in that order. An ordered query marks the places of the entries it
/// meets in a bit set and reads the set back from the lowest place up, so its
/// answer comes out in registration order with no sort and no duplicates, however
/// many columns an entry spans.
/// </para>
/// </summary>
/// <summary>Looks at grid entries one at a time; true stops the walk.</summary>
internal interface IEntryVisitor
{
    bool Visit(ColliderEntry e);
}

internal sealed class QueryGrid
{
    public const float CellSize = 4f;
    public const int MaxCellsPerCollider = 64;
    /// <summary>A query wider than this many columns checks every collider instead.</summary>
    public const int MaxCellsPerQuery = 1024;

    private readonly CellTable _cells = new();
    private readonly List<ColliderEntry> _large = new();
    /// <summary>Every entry in the grid, earliest registration first; an entry's index is its <see cref="ColliderEntry.GridOrder"/>.</summary>
    private readonly List<ColliderEntry> _ordered = new();
    private ulong[] _marks = new ulong[4];

    public int LargeCount => _large.Count;

    public void Insert(ColliderEntry e)
    {
        if (e.InGrid) { Update(e); return; }
        AddOrdered(e);
        e.InGrid = true;
        Place(e);
    }

    public void Remove(ColliderEntry e)
    {
        if (!e.InGrid) return;
        e.InGrid = false;
        RemoveOrdered(e);
        Unplace(e);
    }

    /// <summary>Moves an entry to the columns its current bounds touch, if they changed.</summary>
    public void Update(ColliderEntry e)
    {
        if (!e.InGrid) { Insert(e); return; }
        Range(e.Shape.Min, e.Shape.Max, out int x0, out int z0, out int x1, out int z1);
        if (x0 == e.CellMinX && z0 == e.CellMinZ && x1 == e.CellMaxX && z1 == e.CellMaxZ) return;
        Unplace(e);
        Place(e);
    }

    private void Place(ColliderEntry e)
    {
        Range(e.Shape.Min, e.Shape.Max, out int x0, out int z0, out int x1, out int z1);
        e.CellMinX = x0; e.CellMinZ = z0; e.CellMaxX = x1; e.CellMaxZ = z1;
        if (CellCount(x0, z0, x1, z1) > MaxCellsPerCollider)
        {
            e.InLargeList = true;
            _large.Add(e);
            return;
        }
        e.InLargeList = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                _cells.GetOrAdd(Key(x, z)).Add(e);
    }

    private void Unplace(ColliderEntry e)
    {
        if (e.InLargeList)
        {
            _large.Remove(e);
            e.InLargeList = false;
            return;
        }
        for (int x = e.CellMinX; x <= e.CellMaxX; x++)
            for (int z = e.CellMinZ; z <= e.CellMaxZ; z++)
            {
                long key = Key(x, z);
                if (_cells.Find(key) is not { } list) continue;
                list.Remove(e);
                if (list.Count == 0) _cells.Release(key);
            }
    }

    private void AddOrdered(ColliderEntry e)
    {
        // Registrations only grow, so a newcomer nearly always goes at the end.
        int at = _ordered.Count;
        if (at > 0 && _ordered[at - 1].Registration > e.Registration)
        {
            int lo = 0, hi = at;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_ordered[mid].Registration < e.Registration) lo = mid + 1; else hi = mid;
            }
            at = lo;
        }
        _ordered.Insert(at, e);
        for (int i = at; i < _ordered.Count; i++) _ordered[i].GridOrder = i;
        int words = (_ordered.Count + 63) >> 6;
        if (words > _marks.Length) Array.Resize(ref _marks, Math.Max(words, _marks.Length * 2));
    }

    private void RemoveOrdered(ColliderEntry e)
    {
        int at = e.GridOrder;
        if ((uint)at >= (uint)_ordered.Count || !ReferenceEquals(_ordered[at], e)) at = _ordered.IndexOf(e);
        if (at < 0) return;
        _ordered.RemoveAt(at);
        for (int i = at; i < _ordered.Count; i++) _ordered[i].GridOrder = i;
        e.GridOrder = -1;
    }

    /// <summary>
    /// Adds each entry whose columns meet the box to <paramref name="output"/> once
    /// (entries are marked with <paramref name="stamp"/>). False when the box is
    /// too wide for the grid to help; the caller then checks everything.
    /// </summary>
    public bool Query(Vector3 min, Vector3 max, int stamp, List<ColliderEntry> output)
    {
        Range(min, max, out int x0, out int z0, out int x1, out int z1);
        if (CellCount(x0, z0, x1, z1) > MaxCellsPerQuery) return false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (_cells.Find(Key(x, z)) is not { } list) continue;
                foreach (var e in CollectionsMarshal.AsSpan(list))
                {
                    if (e.Stamp == stamp) continue;
                    e.Stamp = stamp;
                    output.Add(e);
                }
            }
        foreach (var e in CollectionsMarshal.AsSpan(_large))
        {
            if (e.Stamp == stamp) continue;
            e.Stamp = stamp;
            output.Add(e);
        }
        return true;
    }

    /// <summary>
    /// Hands each entry whose columns meet the box to <paramref name="visitor"/> once
    /// (marked with <paramref name="stamp"/>), in no set order, until it asks to stop.
    /// False when the box is too wide for the grid to help; nothing was visited then.
    /// </summary>
    public bool Visit<T>(Vector3 min, Vector3 max, int stamp, ref T visitor, out bool stopped) where T : struct, IEntryVisitor
    {
        stopped = false;
        Range(min, max, out int x0, out int z0, out int x1, out int z1);
        if (CellCount(x0, z0, x1, z1) > MaxCellsPerQuery) return false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (_cells.Find(Key(x, z)) is not { } list) continue;
                foreach (var e in CollectionsMarshal.AsSpan(list))
                {
                    if (e.Stamp == stamp) continue;
                    e.Stamp = stamp;
                    if (visitor.Visit(e)) { stopped = true; return true; }
                }
            }
        foreach (var e in CollectionsMarshal.AsSpan(_large))
        {
            if (e.Stamp == stamp) continue;
            e.Stamp = stamp;
            if (visitor.Visit(e)) { stopped = true; return true; }
        }
        return true;
    }

    /// <summary>
    /// Adds each entry whose bounds overlap the box to <paramref name="output"/> once,
    /// in registration order. False when the box is too wide for the grid to help;
    /// the caller then checks everything.
    /// </summary>
    public bool QueryOrdered(Vector3 min, Vector3 max, List<ColliderEntry> output)
    {
        Range(min, max, out int x0, out int z0, out int x1, out int z1);
        if (CellCount(x0, z0, x1, z1) > MaxCellsPerQuery) return false;
        var marks = _marks;
        int lowest = int.MaxValue, highest = -1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (_cells.Find(Key(x, z)) is not { } list) continue;
                foreach (var e in CollectionsMarshal.AsSpan(list))
                    Mark(e, min, max, marks, ref lowest, ref highest);
            }
        foreach (var e in CollectionsMarshal.AsSpan(_large))
            Mark(e, min, max, marks, ref lowest, ref highest);
        if (highest < 0) return true;

        var ordered = CollectionsMarshal.AsSpan(_ordered);
        for (int w = lowest >> 6, last = highest >> 6; w <= last; w++)
        {
            ulong bits = marks[w];
            if (bits == 0) continue;
            marks[w] = 0;
            int b = w << 6;
            do
            {
                output.Add(ordered[b + BitOperations.TrailingZeroCount(bits)]);
                bits &= bits - 1;
            } while (bits != 0);
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Mark(ColliderEntry e, Vector3 min, Vector3 max, ulong[] marks, ref int lowest, ref int highest)
    {
        ref readonly var s = ref e.Shape;
        if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Z > max.Z || s.Max.Z < min.Z || s.Min.Y > max.Y || s.Max.Y < min.Y) return;
        int i = e.GridOrder;
        marks[i >> 6] |= 1UL << i;
        if (i < lowest) lowest = i;
        if (i > highest) highest = i;
    }

    private static long CellCount(int x0, int z0, int x1, int z1) => (long)(x1 - x0 + 1) * (z1 - z0 + 1);

    private static void Range(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(min.X); z0 = Cell(min.Z);
        x1 = Cell(max.X); z1 = Cell(max.Z);
    }

    private static int Cell(float v)
    {
        float c = MathF.Floor(v / CellSize);
        if (float.IsNaN(c)) return 0;
        return c < -1e9f ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : (int)c;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>
    /// The column lists by column, open addressed: a query looks up a few dozen
    /// columns, and a general-purpose dictionary spent more on each look-up than
    /// the query spent on the colliders it found there.
    /// </summary>
    private sealed class CellTable
    {
        private long[] _keys = new long[64];
        private List<ColliderEntry>?[] _lists = new List<ColliderEntry>?[64];
        private readonly Stack<List<ColliderEntry>> _spare = new();
        private int _count;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int Slot(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & mask;

        public List<ColliderEntry>? Find(long key)
        {
            var keys = _keys;
            var lists = _lists;
            int mask = keys.Length - 1;
            for (int i = Slot(key, mask); ; i = (i + 1) & mask)
            {
                var list = lists[i];
                if (list is null) return null;
                if (keys[i] == key) return list;
            }
        }

        public List<ColliderEntry> GetOrAdd(long key)
        {
            if (Find(key) is { } found) return found;
            if ((_count + 1) * 2 > _keys.Length) Grow();
            var list = _spare.Count > 0 ? _spare.Pop() : new List<ColliderEntry>(4);
            Put(_keys, _lists, key, list);
            _count++;
            return list;
        }

        /// <summary>
        /// Takes an empty column out of the table and keeps its list for reuse.
        /// The columns after it in its probe run shift back into the gap, so
        /// look-ups stay correct without tombstones.
        /// </summary>
        public void Release(long key)
        {
            var keys = _keys;
            var lists = _lists;
            int mask = keys.Length - 1;
            int i = Slot(key, mask);
            while (true)
            {
                if (lists[i] is null) return;
                if (keys[i] == key) break;
                i = (i + 1) & mask;
            }
            _spare.Push(lists[i]!);
            lists[i] = null;
            _count--;
            for (int j = (i + 1) & mask; lists[j] is not null; j = (j + 1) & mask)
            {
                int home = Slot(keys[j], mask);
                // An entry stays when its home lies cyclically in (i, j]: the gap is not on its probe path.
                bool stays = i <= j ? home > i && home <= j : home > i || home <= j;
                if (stays) continue;
                keys[i] = keys[j];
                lists[i] = lists[j];
                lists[j] = null;
                i = j;
            }
        }

        private void Grow()
        {
            var keys = new long[_keys.Length * 2];
            var lists = new List<ColliderEntry>?[keys.Length];
            for (int i = 0; i < _keys.Length; i++)
                if (_lists[i] is { } list) Put(keys, lists, _keys[i], list);
            _keys = keys;
            _lists = lists;
        }

        private static void Put(long[] keys, List<ColliderEntry>?[] lists, long key, List<ColliderEntry> list)
        {
            int mask = keys.Length - 1;
            int i = Slot(key, mask);
            while (lists[i] is not null) i = (i + 1) & mask;
            keys[i] = key;
            lists[i] = list;
        }
    }
}
