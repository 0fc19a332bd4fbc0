using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Game.Core.Shapes;

/// <summary>
/// A torus standing upright around the z axis, so that it faces +z with its hole open to the
/// viewer. The grid wraps around in both directions, one vertex per position, so the ring has no
/// seam; texture coordinates run 0 … 1 − 1/segments and jump back to 0 across the wrap. The
/// optional tube scale takes (angle around the ring, angle around the tube), the tube angle being
/// π/2 at the front.
/// </summary>
public static class TorusBuilder
{
    public static int VertexCount(int ringSegments, int tubeSegments) => ringSegments * tubeSegments;

    public static Mesh Build(string name, int ringSegments, int tubeSegments, float ringRadius, float tubeRadius, Func<float, float, float>? tubeScale = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(ringSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(tubeSegments, 3);
        var positions = new Vector3[VertexCount(ringSegments, tubeSegments)];
        var uvs = new Vector2[positions.Length];
        for (var j = 0; j < tubeSegments; j++)
        {
            var phi = 2f * MathF.PI * j / tubeSegments;
            for (var i = 0; i < ringSegments; i++)
            {
                var theta = 2f * MathF.PI * i / ringSegments;
                var r = tubeRadius * (tubeScale?.Invoke(theta, phi) ?? 1f);
                // The ring runs clockwise as seen from the front, which winds the triangles below outwards.
                var radial = new Vector3(MathF.Cos(theta), -MathF.Sin(theta), 0f);
                positions[j * ringSegments + i] = radial * (ringRadius + r * MathF.Cos(phi)) + Vector3.UnitZ * (r * MathF.Sin(phi));
                uvs[j * ringSegments + i] = new Vector2(i / (float)ringSegments, j / (float)tubeSegments);
            }
        }

        var triangles = new int[ringSegments * tubeSegments * 6];
        var t = 0;
        for (var j = 0; j < tubeSegments; j++)
        {
            var row = j * ringSegments;
            var nextRow = (j + 1) % tubeSegments * ringSegments;
            for (var i = 0; i < ringSegments; i++)
            {
                var next = (i + 1) % ringSegments;
                var a = row + i;
                var b = row + next;
                var c = nextRow + next;
                var d = nextRow + i;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = c;
            }
        }

        return new Mesh(positions, triangles, uvs) { Name = name };
    }
}
