using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Core.Baking;

/// <summary>
/// Bakes the spring table of a mesh: every vertex is tied to its neighbours along triangle edges
/// and to every other vertex at the same position. The generated toys are welded and have no such
/// copies; a mesh that arrives split along texture seams gets them tied with springs of length
/// zero, which hold the seam shut at rest but let it gape under a hard pull, so weld meshes
/// before baking where possible. Offsets and lengths describe the rest shape, so the mesh at
/// rest feels no force.
/// </summary>
public static class SpringBaker
{
    public static ElasticBodyBakedConnections Bake(Mesh mesh, SpringBakeSettings? settings = null)
    {
        settings ??= new SpringBakeSettings();
        var positions = mesh.Positions;
        var neighbours = Neighbours(mesh, settings.WeldTolerance * Size(positions));
        var second = settings.SecondRing ? SecondRing(neighbours) : null;
        var chunkSize = 1;
        for (var i = 0; i < neighbours.Length; i++)
            chunkSize = Math.Max(chunkSize, neighbours[i].Count + (second?[i].Count ?? 0));

        var multiplier = settings.Multiplier();
        var data = new ElasticVertexConnection[positions.Length * chunkSize];
        for (var i = 0; i < neighbours.Length; i++)
        {
            var slot = i * chunkSize;
            foreach (var j in neighbours[i])
                data[slot++] = Spring(positions, i, j, multiplier);
            if (second is null)
                continue;
            var outer = settings.Bending is { } bending
                ? -bending * multiplier * Tension(positions, i, neighbours[i]) / Tension(positions, i, second[i])
                : multiplier * settings.SecondRingWeight;
            foreach (var j in second[i])
                data[slot++] = Spring(positions, i, j, outer);
        }

        return new ElasticBodyBakedConnections(chunkSize, data);
    }

    /// <summary>Sorted lists of the vertices two edges away: neighbours of neighbours that are neither the vertex nor its neighbours.</summary>
    public static List<int>[] SecondRing(List<int>[] neighbours)
    {
        var rings = new List<int>[neighbours.Length];
        var near = new HashSet<int>();
        var far = new SortedSet<int>();
        for (var i = 0; i < neighbours.Length; i++)
        {
            near.Clear();
            far.Clear();
            near.Add(i);
            near.UnionWith(neighbours[i]);
            foreach (var j in neighbours[i])
            {
                foreach (var k in neighbours[j])
                {
                    if (!near.Contains(k))
                        far.Add(k);
                }
            }

            rings[i] = [.. far];
        }

        return rings;
    }

    // The pull of unit-weight springs on a long, gentle wave grows with their squared lengths.
    private static float Tension(ReadOnlySpan<Vector3> positions, int from, List<int> to)
    {
        var sum = 0f;
        foreach (var j in to)
            sum += Vector3.DistanceSquared(positions[from], positions[j]);
        return MathF.Max(sum, 1e-12f);
    }

    private static ElasticVertexConnection Spring(ReadOnlySpan<Vector3> positions, int from, int to, float multiplier)
    {
        var offset = positions[to] - positions[from];
        return new ElasticVertexConnection
        {
            isSetted = 1,
            index = to,
            distance = offset.Length(),
            offset = offset,
            multiplier = multiplier,
        };
    }

    /// <summary>Sorted neighbour lists: edge neighbours plus coincident vertices, never the vertex itself.</summary>
    public static List<int>[] Neighbours(Mesh mesh, float weldDistance)
    {
        var sets = new SortedSet<int>[mesh.VertexCount];
        for (var i = 0; i < sets.Length; i++)
            sets[i] = [];
        var triangles = mesh.Triangles;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = triangles[t + e];
                var b = triangles[t + (e + 1) % 3];
                if (a == b)
                    continue;
                sets[a].Add(b);
                sets[b].Add(a);
            }
        }

        if (weldDistance > 0f)
        {
            var representatives = PositionWelding.FindRepresentatives(mesh.Positions, weldDistance);
            foreach (var members in PositionWelding.Groups(representatives).Values)
            {
                if (members.Count < 2)
                    continue;
                foreach (var a in members)
                {
                    foreach (var b in members)
                    {
                        if (a != b)
                            sets[a].Add(b);
                    }
                }
            }
        }

        var lists = new List<int>[sets.Length];
        for (var i = 0; i < sets.Length; i++)
            lists[i] = [.. sets[i]];
        return lists;
    }

    private static float Size(ReadOnlySpan<Vector3> positions)
    {
        if (positions.IsEmpty)
            return 1f;
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var size = (max - min).Length();
        return size > 0f ? size : 1f;
    }
}
