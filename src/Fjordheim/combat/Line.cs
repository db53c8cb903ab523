using System;
using System.Collections.Generic;
using System.Numerics;

namespace Fjordheim.Combat;

/// <summary>One row of a formation: its centre and the places on it, from the negative to the positive side.</summary>
public sealed class Line
{
    public Vector3 position;
    public readonly List<Vector3> points = new();

    /// <summary>
    /// The row of <paramref name="count"/> places centred on <paramref name="centre"/>,
    /// <paramref name="spacing"/> apart along <paramref name="side"/>: an odd row has one
    /// on the centre, an even row is split evenly round it.
    /// </summary>
    public static Line build(Vector3 centre, Vector3 side, int count, float spacing)
    {
        var line = new Line { position = centre };
        for (int j = 0; j < Math.Max(0, count); j++)
            line.points.Add(centre + side * ((j - (count - 1) / 2f) * spacing));
        return line;
    }
}
