/*
 * Sorts points into cubic cells held in a dictionary, so that empty space costs no memory, and
 * finds the point nearest to a position by searching outwards from that position's cell. The
 * constructor picks the cell size from the points' bounding box and files each index under its
 * Key; Nearest uses the same Key. The array is kept, not copied, so its points must not move
 * afterwards.
 */
using System.Numerics;

namespace Squishbox.SqueezeMeter;

/// <summary>Fixed points in a uniform grid, for nearest-point queries that widen shell by shell.</summary>
internal sealed class PointGrid
{
    private readonly Vector3[] _points;
    private readonly Dictionary<(int, int, int), List<int>> _cells = [];
    private readonly float _cell;

    public PointGrid(Vector3[] points)
    {
        _points = points;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // About two points per cell on a surface.
        var extent = max - min;
        // Takes the bounding box's surface as the area the points cover: a unit cube with 600
        // points gives sqrt(6 / 600) × 1.5 = 0.15. The lower bound keeps Key from dividing by zero
        // when the points coincide.
        _cell = MathF.Max(1e-3f, MathF.Sqrt(2f * (extent.X * extent.Y + extent.Y * extent.Z + extent.Z * extent.X) / points.Length) * 1.5f);
        for (var i = 0; i < points.Length; i++)
        {
            var key = Key(points[i]);
            if (!_cells.TryGetValue(key, out var list))
                _cells[key] = list = [];
            list.Add(i);
        }
    }

    /// <summary>
    /// Returns an index into the points, or -1 if the 64 shells searched hold none. A first hit
    /// does not end the search, since a neighbouring cell may hold a closer point: with cells of
    /// 0.15, a hit 0.05 away in shell 0 is accepted only after shell 1.
    /// </summary>
    public int Nearest(Vector3 p)
    {
        var (cx, cy, cz) = Key(p);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var shell = 0; shell < 64; shell++)
        {
            for (var x = cx - shell; x <= cx + shell; x++)
            {
                for (var y = cy - shell; y <= cy + shell; y++)
                {
                    for (var z = cz - shell; z <= cz + shell; z++)
                    {
                        // Skips the cube's inside, which earlier shells have covered, and cells
                        // without points.
                        if (Math.Max(Math.Abs(x - cx), Math.Max(Math.Abs(y - cy), Math.Abs(z - cz))) != shell || !_cells.TryGetValue((x, y, z), out var list))
                            continue;
                        foreach (var i in list)
                        {
                            var d = Vector3.DistanceSquared(_points[i], p);
                            if (d < bestDistance)
                                (best, bestDistance) = (i, d);
                        }
                    }
                }
            }

            // Anything in a further shell is at least shell × cell away.
            if (best >= 0 && MathF.Sqrt(bestDistance) <= shell * _cell)
                break;
        }

        return best;
    }

    /// <summary>
    /// Floor, not a plain cast: truncation would put -0.2 and 0.2 cells into the same cell 0 and
    /// make it twice as wide.
    /// </summary>
    private (int, int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell), (int)MathF.Floor(p.Z / _cell));
}
