using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Core.Shapes;

/// <summary>
/// Slides the vertices of a surface along it so that they lie evenly over its curvature: each
/// round moves every vertex along the surface part of the way to the weighted middle of its
/// neighbours, a neighbour weighing more the more the surface turns towards it, and puts it back
/// on the surface. Rays from the middle meet ears, points and fillets at a slant, so an even grid of
/// directions leaves long thin triangles across those tight curves; relaxed, the triangles there
/// are smaller and each turns less against the next.
/// </summary>
internal static class SurfaceRelaxation
{
    private const int ROUNDS = 40;
    private const float SHARE = 0.5f;
    // How much a turn of the surface draws vertices together (0 spaces them evenly by length), up
    // to a turn of about 18°: uncapped, the sharpest spots would drain vertices from everywhere.
    private const float CURVATURE_WEIGHT = 100f;
    private const float MOST_TURN = 0.05f;

    /// <summary>The relaxed copy of <paramref name="mesh"/>; <paramref name="onto"/> maps a point near the surface to the surface.</summary>
    public static Mesh Relax(Mesh mesh, Func<Vector3, Vector3> onto)
    {
        var positions = mesh.Positions.ToArray();
        var triangles = mesh.Triangles.ToArray();
        var (first, neighbours) = Neighbours(positions.Length, triangles);
        var normals = new Vector3[positions.Length];
        var next = new Vector3[positions.Length];
        for (var round = 0; round < ROUNDS; round++)
        {
            VertexNormals(positions, triangles, normals);
            // One thread: toys are baked off the thread pool, which the job system needs.
            for (var i = 0; i < positions.Length; i++)
            {
                var sum = Vector3.Zero;
                var weights = 0f;
                for (var k = first[i]; k < first[i + 1]; k++)
                {
                    var j = neighbours[k];
                    var w = 1f + CURVATURE_WEIGHT * MathF.Min(1f - Vector3.Dot(normals[i], normals[j]), MOST_TURN);
                    sum += w * positions[j];
                    weights += w;
                }

                // Along the surface only: the middle of a tip's neighbours lies below the tip, and
                // moving there would wear every point and ear down round by round.
                var move = sum / weights - positions[i];
                var target = positions[i] + SHARE * (move - Vector3.Dot(move, normals[i]) * normals[i]);
                next[i] = onto(target);
            }

            (positions, next) = (next, positions);
        }

        return new Mesh(positions, triangles, mesh.Uvs.ToArray()) { Name = mesh.Name };
    }

    private static (int[] First, int[] Neighbours) Neighbours(int count, int[] triangles)
    {
        var sets = new HashSet<int>[count];
        for (var i = 0; i < count; i++)
            sets[i] = [];
        for (var t = 0; t < triangles.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = triangles[t + e];
                var b = triangles[t + (e + 1) % 3];
                sets[a].Add(b);
                sets[b].Add(a);
            }
        }

        var first = new int[count + 1];
        for (var i = 0; i < count; i++)
            first[i + 1] = first[i] + sets[i].Count;
        var neighbours = new int[first[count]];
        for (var i = 0; i < count; i++)
            sets[i].CopyTo(neighbours, first[i]);
        return (first, neighbours);
    }

    private static void VertexNormals(Vector3[] positions, int[] triangles, Vector3[] normals)
    {
        Array.Clear(normals);
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var a = positions[triangles[t]];
            var n = Vector3.Cross(positions[triangles[t + 1]] - a, positions[triangles[t + 2]] - a);
            normals[triangles[t]] += n;
            normals[triangles[t + 1]] += n;
            normals[triangles[t + 2]] += n;
        }

        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.Zero;
    }
}
