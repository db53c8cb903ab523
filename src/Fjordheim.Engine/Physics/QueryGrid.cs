using System.Numerics;

namespace Fjordheim.Engine.Physics;

/// <summary>
/// A flat grid of square columns over the ground plane, so a query only looks
/// at colliders near it. Each collider sits in every column its bounds touch;
/// a collider wider than <see cref="MaxCellsPerCollider"/> columns goes on a
/// short list that every query checks instead. Cell lists are kept once made,
/// so moving things around allocates nothing in steady state.
/// </summary>
internal sealed class QueryGrid
{
    public const float CellSize = 4f;
    public const int MaxCellsPerCollider = 64;
    /// <summary>A query wider than this many columns checks every collider instead.</summary>
    public const int MaxCellsPerQuery = 1024;

    private readonly Dictionary<long, List<ColliderEntry>> _cells = new();
    private readonly List<ColliderEntry> _large = new();

    public int LargeCount => _large.Count;

    public void Insert(ColliderEntry e)
    {
        Range(e.Shape.Min, e.Shape.Max, out int x0, out int z0, out int x1, out int z1);
        e.CellMinX = x0; e.CellMinZ = z0; e.CellMaxX = x1; e.CellMaxZ = z1;
        e.InGrid = true;
        if (CellCount(x0, z0, x1, z1) > MaxCellsPerCollider)
        {
            e.InLargeList = true;
            _large.Add(e);
            return;
        }
        e.InLargeList = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<ColliderEntry>(4);
                list.Add(e);
            }
    }

    public void Remove(ColliderEntry e)
    {
        if (!e.InGrid) return;
        e.InGrid = false;
        if (e.InLargeList)
        {
            _large.Remove(e);
            e.InLargeList = false;
            return;
        }
        for (int x = e.CellMinX; x <= e.CellMaxX; x++)
            for (int z = e.CellMinZ; z <= e.CellMaxZ; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(e);
    }

    /// <summary>Moves an entry to the columns its current bounds touch, if they changed.</summary>
    public void Update(ColliderEntry e)
    {
        if (!e.InGrid) { Insert(e); return; }
        Range(e.Shape.Min, e.Shape.Max, out int x0, out int z0, out int x1, out int z1);
        if (x0 == e.CellMinX && z0 == e.CellMinZ && x1 == e.CellMaxX && z1 == e.CellMaxZ) return;
        Remove(e);
        Insert(e);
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
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var e = list[i];
                    if (e.Stamp == stamp) continue;
                    e.Stamp = stamp;
                    output.Add(e);
                }
            }
        for (int i = 0; i < _large.Count; i++)
        {
            var e = _large[i];
            if (e.Stamp == stamp) continue;
            e.Stamp = stamp;
            output.Add(e);
        }
        return true;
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
}
