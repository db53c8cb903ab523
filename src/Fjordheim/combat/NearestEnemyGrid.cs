using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Combat;

/// <summary>
/// The registry's fighters of one side bucketed by where they stand on the
/// ground, so a nearest-opponent search looks at the cells around the asker
/// instead of every opponent. It gives exactly the answer of the plain scan
/// over the registry: distances are the same three-dimensional ones, and on a
/// tie the entry earlier in the registry wins. The buckets are rebuilt when
/// anything moved or the registry changed, which in a fight is about once a
/// frame, shared by every search of that frame.
/// </summary>
public sealed class NearestEnemyGrid
{
    private const float MIN_CELL = 2f;
    private const int MAX_CELLS = 64 * 1024;

    private AttackableObject?[] _entries = Array.Empty<AttackableObject?>();
    private int[] _order = Array.Empty<int>();      // registry index of each bucketed entry, cell by cell
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int[] _cellOf = Array.Empty<int>();
    private int[] _cellStart = Array.Empty<int>();  // _cellStart[c] .. _cellStart[c + 1] - 1 in _order
    private int[] _fill = Array.Empty<int>();
    private int _count, _width, _height;
    private float _cell, _minX, _minZ;
    private int _builtEpoch = int.MinValue, _builtVersion = -1, _builtFrame = -1;
    private List<AttackableObject>? _builtFrom;

    /// <summary>How many times the buckets were rebuilt; a measure for benches.</summary>
    public int rebuilds { get; private set; }

    /// <summary>
    /// The nearest live fighter of <paramref name="team"/> in <paramref name="registry"/>
    /// to <paramref name="origin"/> strictly closer than <paramref name="bound"/>, or null.
    /// </summary>
    public AttackableObject? nearest(List<AttackableObject> registry, int registryVersion, int frame, Team team, Vector3 origin, float bound)
    {
        ensureBuilt(registry, registryVersion, frame, team);
        if (_count == 0) return null;

        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return null;
        long cx = cellX(origin.X), cz = cellZ(origin.Z);
        long w = _width, h = _height;
        AttackableObject? best = null;
        int bestIndex = int.MaxValue;
        float bestDistance = bound;
        long outsideX = cx < 0 ? -cx : cx >= w ? cx - (w - 1) : 0;
        long outsideZ = cz < 0 ? -cz : cz >= h ? cz - (h - 1) : 0;
        long firstRing = Math.Max(outsideX, outsideZ);
        long lastRing = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (w - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (h - 1))));
        for (long ring = firstRing; ring <= lastRing; ring++)
        {
            // Every cell of this ring lies at least (ring - 1) cells away on the ground;
            // a tie there could still win on registry order, so stop only beyond it.
            if (best is not null && (ring - 1) * _cell > bestDistance) break;
            long z0 = Math.Max(0, cz - ring), z1 = Math.Min(h - 1, cz + ring);
            for (long z = z0; z <= z1; z++)
            {
                if (z == cz - ring || z == cz + ring)
                {
                    long x0 = Math.Max(0, cx - ring), x1 = Math.Min(w - 1, cx + ring);
                    for (long x = x0; x <= x1; x++) visit((int)(z * w + x), origin, team, ref best, ref bestIndex, ref bestDistance);
                }
                else
                {
                    if (cx - ring >= 0 && cx - ring < w) visit((int)(z * w + cx - ring), origin, team, ref best, ref bestIndex, ref bestDistance);
                    if (ring > 0 && cx + ring >= 0 && cx + ring < w) visit((int)(z * w + cx + ring), origin, team, ref best, ref bestIndex, ref bestDistance);
                }
            }
        }
        return best;
    }

    private void visit(int c, Vector3 origin, Team team, ref AttackableObject? best, ref int bestIndex, ref float bestDistance)
    {
        for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
        {
            int index = _order[k];
            var entry = _entries[index];
            if (entry == null || entry.isDeath || entry.team != team) continue;
            float distance = Vector3.Distance(origin, entry.Node.Position);
            if (distance < bestDistance || (distance == bestDistance && best is not null && index < bestIndex))
            {
                bestDistance = distance;
                bestIndex = index;
                best = entry;
            }
        }
    }

    // Wide enough for any finite coordinate, so a far-off asker cannot wrap round.
    private long cellX(float x) => (long)Math.Clamp(Math.Floor((x - (double)_minX) / _cell), -1e12, 1e12);

    private long cellZ(float z) => (long)Math.Clamp(Math.Floor((z - (double)_minZ) / _cell), -1e12, 1e12);

    private void ensureBuilt(List<AttackableObject> registry, int registryVersion, int frame, Team team)
    {
        int epoch = SceneNode.PoseChanges;
        if (epoch == _builtEpoch && registryVersion == _builtVersion && frame == _builtFrame && ReferenceEquals(registry, _builtFrom)) return;
        _builtEpoch = epoch;
        _builtVersion = registryVersion;
        _builtFrame = frame;
        _builtFrom = registry;
        rebuilds++;

        int n = registry.Count;
        if (_entries.Length < n)
        {
            int size = Math.Max(n, _entries.Length * 2);
            _entries = new AttackableObject?[size];
            _order = new int[size];
            _positions = new Vector3[size];
            _cellOf = new int[size];
        }
        _count = 0;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var entry = registry[i];
            _entries[i] = null;
            if (entry == null || entry.team != team) continue;
            var p = entry.Node.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            _entries[i] = entry;
            _positions[i] = p;
            _count++;
            if (p.X < minX) minX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.X > maxX) maxX = p.X;
            if (p.Z > maxZ) maxZ = p.Z;
        }
        for (int i = n; i < _entries.Length && _entries[i] is not null; i++) _entries[i] = null;
        if (_count == 0) return;

        // About two fighters a cell, never fewer than two metres across, never too many cells.
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        float cell = MathF.Max(MIN_CELL, MathF.Sqrt(MathF.Max(spanX * spanZ, 1f) * 2f / _count));
        while ((int)(spanX / cell + 1) * (int)(spanZ / cell + 1) > MAX_CELLS) cell *= 2f;
        _cell = cell;
        _minX = minX;
        _minZ = minZ;
        _width = (int)(spanX / cell) + 1;
        _height = (int)(spanZ / cell) + 1;
        int cells = _width * _height;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            if (_entries[i] is null) continue;
            int c = (int)Math.Clamp(cellZ(_positions[i].Z), 0, _height - 1) * _width + (int)Math.Clamp(cellX(_positions[i].X), 0, _width - 1);
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Filling in registry order keeps each cell in registry order too.
        if (_fill.Length < cells) _fill = new int[_cellStart.Length];
        var fill = _fill;
        for (int c = 0; c < cells; c++) fill[c] = _cellStart[c];
        for (int i = 0; i < n; i++)
        {
            if (_entries[i] is null) continue;
            _order[fill[_cellOf[i]]++] = i;
        }
    }
}
