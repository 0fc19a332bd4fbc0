using System.Numerics;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// Finds vertices that share a position. Generated meshes split vertices along texture seams,
/// and whatever simulates or checks the surface has to treat such vertices as one point.
/// </summary>
public static class PositionWelding
{
    /// <summary>
    /// For every vertex, the group representative: the lowest index among the vertices within
    /// <paramref name="tolerance"/> of it, itself when it has no partner. Meant for copies that
    /// differ by rounding; points spread along a chain longer than the tolerance are not merged.
    /// </summary>
    public static int[] FindRepresentatives(ReadOnlySpan<Vector3> positions, float tolerance = 1e-5f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tolerance);
        var representative = new int[positions.Length];
        var cells = new Dictionary<(int, int, int), List<int>>();
        var toleranceSquared = tolerance * tolerance;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var cell = Cell(p, tolerance);
            representative[i] = i;
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dz = -1; dz <= 1; dz++)
                    {
                        if (!cells.TryGetValue((cell.X + dx, cell.Y + dy, cell.Z + dz), out var others))
                            continue;
                        foreach (var other in others)
                        {
                            if (Vector3.DistanceSquared(positions[other], p) <= toleranceSquared)
                                representative[i] = Math.Min(representative[i], representative[other]);
                        }
                    }
                }
            }

            var key = (cell.X, cell.Y, cell.Z);
            if (!cells.TryGetValue(key, out var list))
                cells[key] = list = [];
            list.Add(i);
        }

        return representative;
    }

    /// <summary>The vertices of each group of coincident vertices, keyed by the group's representative.</summary>
    public static Dictionary<int, List<int>> Groups(ReadOnlySpan<int> representatives)
    {
        var groups = new Dictionary<int, List<int>>();
        for (var i = 0; i < representatives.Length; i++)
        {
            if (!groups.TryGetValue(representatives[i], out var members))
                groups[representatives[i]] = members = [];
            members.Add(i);
        }

        return groups;
    }

    private static (int X, int Y, int Z) Cell(Vector3 p, float size) =>
        ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Y / size), (int)MathF.Floor(p.Z / size));
}
