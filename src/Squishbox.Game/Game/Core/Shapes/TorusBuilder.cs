using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Core.Shapes;

/// <summary>
/// A torus around the y axis. The grid repeats its first row and column so texture coordinates
/// run 0 … 1 without wrapping; those repeated vertices are the seam the baker ties together.
/// </summary>
public static class TorusBuilder
{
    public static int VertexCount(int ringSegments, int tubeSegments) => (ringSegments + 1) * (tubeSegments + 1);

    public static Mesh Build(string name, int ringSegments, int tubeSegments, float ringRadius, float tubeRadius, Func<float, float, float>? tubeScale = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(ringSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(tubeSegments, 3);
        var columns = ringSegments + 1;
        var positions = new Vector3[VertexCount(ringSegments, tubeSegments)];
        var uvs = new Vector2[positions.Length];
        for (var j = 0; j <= tubeSegments; j++)
        {
            var phi = 2f * MathF.PI * (j % tubeSegments) / tubeSegments;
            for (var i = 0; i <= ringSegments; i++)
            {
                var theta = 2f * MathF.PI * (i % ringSegments) / ringSegments;
                var r = tubeRadius * (tubeScale?.Invoke(theta, phi) ?? 1f);
                var radial = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                positions[j * columns + i] = radial * (ringRadius + r * MathF.Cos(phi)) + Vector3.UnitY * (r * MathF.Sin(phi));
                uvs[j * columns + i] = new Vector2(i / (float)ringSegments, j / (float)tubeSegments);
            }
        }

        var triangles = new int[ringSegments * tubeSegments * 6];
        var t = 0;
        for (var j = 0; j < tubeSegments; j++)
        {
            for (var i = 0; i < ringSegments; i++)
            {
                var a = j * columns + i;
                var b = a + 1;
                var c = a + columns + 1;
                var d = a + columns;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = c;
            }
        }

        return new Mesh(positions, triangles, uvs) { Name = name };
    }
}
