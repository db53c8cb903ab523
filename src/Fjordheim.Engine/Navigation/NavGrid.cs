using System.Numerics;

namespace Fjordheim.Engine.Navigation;

/// <summary>
/// The walkable area: a grid over the ground where every cell knows how far its
/// centre lies from the nearest obstacle or the ground's edge. A cell is walkable
/// for a radius class when that clearance reaches the class radius less half a
/// cell, so one field serves every class and inflation costs nothing extra. The
/// half cell is the sampling's own slack: without it a gap exactly as wide as an
/// agent would open or shut depending on where the cell lines fall, and a
/// half-metre gap would be lost to a quarter-metre agent.
/// </summary>
public sealed class NavGrid
{
    private float[] _clearance = [];
    private byte[] _walk = [];
    private readonly float[] _classes;
    private readonly float[] _need;
    private readonly float _cap;

    internal NavGrid(float cellSize, float[] classes)
    {
        CellSize = cellSize;
        _classes = classes;
        _need = new float[classes.Length];
        for (int i = 0; i < classes.Length; i++) _need[i] = MathF.Max(classes[i] - cellSize * 0.5f, 0.01f);
        _cap = classes[^1] + cellSize;
    }

    public float CellSize { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>World (x, z) of the grid's low corner.</summary>
    public Vector2 Origin { get; private set; }
    public float GroundY { get; private set; }
    public Vector2 Min => Origin;
    public Vector2 Max => Origin + new Vector2(Width, Height) * CellSize;
    public bool IsBuilt => Width > 0;
    public int ClassCount => _classes.Length;
    public float ClassRadius(int cls) => _classes[cls];

    internal void Resize(Vector2 min, Vector2 max, float groundY)
    {
        Origin = min;
        GroundY = groundY;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize - 1e-4f));
        Height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize - 1e-4f));
        int n = Width * Height;
        if (_clearance.Length < n)
        {
            _clearance = new float[n];
            _walk = new byte[n];
        }
    }

    public int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - Origin.Y) / CellSize);
    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height;
    public int Index(int x, int z) => z * Width + x;
    public Vector2 CellCentre(int x, int z) => Origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);
    internal Vector2 CellCentre(int index) => CellCentre(index % Width, index / Width);

    /// <summary>Whether cell (x, z) is walkable for radius class <paramref name="cls"/>.</summary>
    public bool IsWalkable(int x, int z, int cls) => InBounds(x, z) && (_walk[z * Width + x] & (1 << cls)) != 0;

    internal bool WalkableAt(int index, int bit) => (_walk[index] & bit) != 0;

    /// <summary>One byte a cell, a bit a radius class; the search reads it directly.</summary>
    internal byte[] WalkMask => _walk;

    public bool IsWalkable(Vector2 p, int cls) => IsWalkable(CellX(p.X), CellZ(p.Y), cls);

    /// <summary>Clearance of cell (x, z) in metres (capped a little above the largest class).</summary>
    public float Clearance(int x, int z) => InBounds(x, z) ? _clearance[z * Width + x] : 0f;

    /// <summary>The class index for an agent of <paramref name="radius"/>.</summary>
    public int ClassFor(float radius)
    {
        for (int i = 0; i < _classes.Length; i++) if (radius <= _classes[i] + 1e-5f) return i;
        return _classes.Length - 1;
    }

    /// <summary>
    /// Recomputes cells x0..x1, z0..z1 (inclusive) from the obstacles: the edge
    /// of the ground counts as an obstacle too.
    /// </summary>
    internal void Rebuild(int x0, int z0, int x1, int z1, List<NavFootprint> obstacles)
    {
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1); z1 = Math.Min(z1, Height - 1);
        if (x0 > x1 || z0 > z1) return;
        var max = Max;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = CellCentre(x, z);
                float edge = MathF.Min(MathF.Min(c.X - Origin.X, max.X - c.X), MathF.Min(c.Y - Origin.Y, max.Y - c.Y));
                _clearance[z * Width + x] = MathF.Min(edge, _cap);
            }
        }
        var lo = Origin + new Vector2(x0 * CellSize, z0 * CellSize);
        var hi = Origin + new Vector2((x1 + 1) * CellSize, (z1 + 1) * CellSize);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var f = obstacles[i];
            var fmin = Vector2.Max(f.Min - new Vector2(_cap), lo);
            var fmax = Vector2.Min(f.Max + new Vector2(_cap), hi);
            if (fmin.X >= fmax.X || fmin.Y >= fmax.Y) continue;
            int ax = Math.Max(x0, CellX(fmin.X)), bx = Math.Min(x1, CellX(fmax.X));
            int az = Math.Max(z0, CellZ(fmin.Y)), bz = Math.Min(z1, CellZ(fmax.Y));
            for (int z = az; z <= bz; z++)
            {
                int row = z * Width;
                for (int x = ax; x <= bx; x++)
                {
                    float d = f.DistanceTo(CellCentre(x, z));
                    if (d < _clearance[row + x]) _clearance[row + x] = d;
                }
            }
        }
        for (int z = z0; z <= z1; z++)
        {
            int row = z * Width;
            for (int x = x0; x <= x1; x++)
            {
                float c = _clearance[row + x];
                byte mask = 0;
                for (int k = 0; k < _need.Length; k++) if (c >= _need[k]) mask |= (byte)(1 << k);
                _walk[row + x] = mask;
            }
        }
    }

    /// <summary>Cells a change inside [min, max] can reach: the box grown by the largest clearance.</summary>
    internal (int X0, int Z0, int X1, int Z1) AffectedCells(Vector2 min, Vector2 max)
    {
        var pad = new Vector2(_cap + CellSize);
        return (CellX(min.X - pad.X), CellZ(min.Y - pad.Y), CellX(max.X + pad.X), CellZ(max.Y + pad.Y));
    }

    /// <summary>
    /// Whether an agent of class <paramref name="cls"/> can walk straight from
    /// <paramref name="a"/> to <paramref name="b"/>: every cell the segment crosses is walkable.
    /// </summary>
    public bool LineWalkable(Vector2 a, Vector2 b, int cls)
    {
        int bit = 1 << cls;
        float inv = 1f / CellSize;
        float ax = (a.X - Origin.X) * inv, az = (a.Y - Origin.Y) * inv;
        float bx = (b.X - Origin.X) * inv, bz = (b.Y - Origin.Y) * inv;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!InBounds(x, z) || !InBounds(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx != 0 ? (dx > 0 ? (x + 1 - ax) : (ax - x)) * tdx : float.PositiveInfinity;
        float tmz = dz != 0 ? (dz > 0 ? (z + 1 - az) : (az - z)) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        if ((_walk[z * Width + x] & bit) == 0) return false;
        for (int i = 0; i < steps; i++)
        {
            if (tmx < tmz) { x += sx; tmx += tdx; }
            else if (tmz < tmx) { z += sz; tmz += tdz; }
            else
            {
                // Through a corner exactly: both side cells must be open, or the line squeezes between two blocks.
                if (!IsWalkable(x + sx, z, cls) || !IsWalkable(x, z + sz, cls)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz; i++;
            }
            if (!InBounds(x, z) || (_walk[z * Width + x] & bit) == 0) return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable cell for class <paramref name="cls"/> nearest to <paramref name="p"/>
    /// within <paramref name="maxDistance"/>, searched ring by ring; -1 when there is none.
    /// </summary>
    public int NearestWalkableCell(Vector2 p, int cls, float maxDistance)
    {
        int cx = Math.Clamp(CellX(p.X), 0, Width - 1), cz = Math.Clamp(CellZ(p.Y), 0, Height - 1);
        int bit = 1 << cls;
        if ((_walk[cz * Width + cx] & bit) != 0 && CellX(p.X) == cx && CellZ(p.Y) == cz) return cz * Width + cx;
        int rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r <= rings; r++)
        {
            // Once a ring lies wholly further than the best found, nothing nearer is left.
            if (best >= 0 && (r - 1) * CellSize > MathF.Sqrt(bestD)) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)Height) continue;
                int step = (dz == -r || dz == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += Math.Max(step, 1))
                {
                    int x = cx + dx;
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    if ((_walk[i] & bit) == 0) continue;
                    float d = Vector2.DistanceSquared(CellCentre(x, z), p);
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best >= 0 && bestD <= maxDistance * maxDistance + CellSize * CellSize ? best : -1;
    }

    /// <summary>
    /// Every cell an agent of class <paramref name="cls"/> can walk to from
    /// <paramref name="from"/>, stepping between cells that share a side; all
    /// false when <paramref name="from"/> itself is not walkable.
    /// </summary>
    public bool[] ReachableFrom(Vector2 from, int cls)
    {
        var seen = new bool[Width * Height];
        int x0 = CellX(from.X), z0 = CellZ(from.Y);
        if (!IsWalkable(x0, z0, cls)) return seen;
        int bit = 1 << cls;
        var open = new Queue<int>();
        int start = z0 * Width + x0;
        seen[start] = true;
        open.Enqueue(start);
        while (open.Count > 0)
        {
            int i = open.Dequeue();
            int x = i % Width, z = i / Width;
            void visit(int nx, int nz)
            {
                if (!InBounds(nx, nz)) return;
                int n = nz * Width + nx;
                if (seen[n] || (_walk[n] & bit) == 0) return;
                seen[n] = true;
                open.Enqueue(n);
            }
            visit(x + 1, z); visit(x - 1, z); visit(x, z + 1); visit(x, z - 1);
        }
        return seen;
    }

    /// <summary>
    /// Where an agent standing on walkable ground ends when it tries to step to
    /// <paramref name="to"/>: there, or sliding along one axis, or where it stood.
    /// </summary>
    internal Vector2 Constrain(Vector2 from, Vector2 to, int cls)
    {
        if (IsWalkable(to, cls)) return to;
        var slideX = new Vector2(to.X, from.Y);
        var slideZ = new Vector2(from.X, to.Y);
        bool okX = IsWalkable(slideX, cls), okZ = IsWalkable(slideZ, cls);
        if (okX && okZ) return Vector2.DistanceSquared(slideX, to) <= Vector2.DistanceSquared(slideZ, to) ? slideX : slideZ;
        if (okX) return slideX;
        if (okZ) return slideZ;
        return from;
    }
}
