/*
 * Builds small meshes in code so that tests know their shape and winding. Both builders list
 * positions first and then triangles as index triples, counter-clockwise when seen from the front.
 */
using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Squishbox.Engine.Tests;

internal static class TestMeshes
{
    /// <summary>A closed latitude–longitude sphere with single pole vertices, wound outwards.</summary>
    public static Mesh Sphere(int rings = 16, int segments = 24, float radius = 1f)
    {
        var positions = new List<Vector3> { new(0f, radius, 0f) };
        // The poles stay out of the rings: sin(polar) is 0 there, so a whole ring would collapse
        // into one point.
        for (var r = 1; r < rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s < segments; s++)
            {
                var azimuth = 2f * MathF.PI * s / segments;
                positions.Add(radius * new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth)));
            }
        }

        positions.Add(new Vector3(0f, -radius, 0f));
        var bottom = positions.Count - 1;
        // Index 0 is the top pole, hence the 1. The modulo closes the seam: with 24 segments
        // Ring(1, 24) is index 1 again.
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        var triangles = new List<int>();
        for (var s = 0; s < segments; s++)
        {
            triangles.AddRange([0, Ring(1, s + 1), Ring(1, s)]);
            triangles.AddRange([bottom, Ring(rings - 1, s), Ring(rings - 1, s + 1)]);
            // With 2 rings this loop is empty and both caps share the single ring.
            for (var r = 1; r < rings - 1; r++)
            {
                triangles.AddRange([Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1)]);
                triangles.AddRange([Ring(r, s), Ring(r + 1, s + 1), Ring(r + 1, s)]);
            }
        }

        return new Mesh([.. positions], [.. triangles]);
    }

    /// <summary>A unit square in the z = 0 plane facing +z, as two triangles.</summary>
    public static Mesh Quad() => new(
        [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)],
        [0, 1, 2, 0, 2, 3]);
}
