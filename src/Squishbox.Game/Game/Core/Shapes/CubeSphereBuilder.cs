using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Core.Shapes;

/// <summary>
/// Builds closed surfaces that are star-shaped about the origin: a cube's six faces, gridded and
/// projected onto the sphere of directions, each direction mapped to a surface point. The faces'
/// grids are welded where they meet, so the surface is one piece with one vertex per position;
/// a vertex on a face edge keeps the texture coordinate of the first face that made it. There
/// are no poles, so no vertex gathers many neighbours.
/// </summary>
public static class CubeSphereBuilder
{
    // Face frames: normal, u axis, v axis, with u × v = normal so triangles wind outwards.
    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] FACES =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>Vertex count for <paramref name="resolution"/> quads along each face edge: the grid points of a cube's surface.</summary>
    public static int VertexCount(int resolution) => 6 * resolution * resolution + 2;

    /// <param name="name">A name for logs and tools.</param>
    /// <param name="resolution">Quads along each face edge.</param>
    /// <param name="surface">Maps a unit direction to the surface point in that direction.</param>
    public static Mesh Build(string name, int resolution, Func<Vector3, Vector3> surface)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        var side = resolution + 1;
        var positions = new Vector3[6 * side * side];
        var uvs = new Vector2[positions.Length];
        var triangles = new int[6 * resolution * resolution * 6];
        var t = 0;
        for (var f = 0; f < FACES.Length; f++)
        {
            var (normal, u, v) = FACES[f];
            var first = f * side * side;
            for (var j = 0; j < side; j++)
            {
                for (var i = 0; i < side; i++)
                {
                    // Equal-angle spacing keeps cells even; edge values are exact so seams coincide.
                    var cube = normal + u * Warp(i, resolution) + v * Warp(j, resolution);
                    positions[first + j * side + i] = surface(Vector3.Normalize(cube));
                    uvs[first + j * side + i] = new Vector2(i / (float)resolution, j / (float)resolution);
                }
            }

            for (var j = 0; j < resolution; j++)
            {
                for (var i = 0; i < resolution; i++)
                {
                    var a = first + j * side + i;
                    var b = a + 1;
                    var c = a + side + 1;
                    var d = a + side;
                    triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
                    triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
                }
            }
        }

        return ShapeWelding.Weld(name, positions, uvs, triangles);
    }

    // Mirrored about the middle so that faces running the other way along a shared edge land on
    // exactly the same points.
    private static float Warp(int i, int resolution)
    {
        if (2 * i > resolution)
            return -Warp(resolution - i, resolution);
        if (i == 0)
            return -1f;
        return MathF.Tan(MathF.PI / 4f * (2f * i / resolution - 1f));
    }
}
