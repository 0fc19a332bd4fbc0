/*
 * Checks MeshCollider queries one by one: ray hits and misses, the owner transform, reassigned
 * meshes and closest points. Expected values come from shapes simple enough to work out by hand, a
 * quad in the plane z = 0 and a sphere, or from BruteForce, which tests each triangle without any
 * search structure. Positions changed with SetPositions do not reach a collider until its Mesh is
 * assigned again, so the tests that deform a mesh assign it again to see the new shape.
 */
using System.Numerics;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Engine.Tests.Physics;

public sealed class MeshColliderTests
{
    [Fact]
    public void A_ray_reports_point_distance_normal_and_triangle()
    {
        var collider = new MeshCollider { Mesh = TestMeshes.Quad() };

        // This ray and the next land on opposite sides of the quad's diagonal, which is why the
        // first finds triangle 0 and the second triangle 1.
        Assert.True(collider.Raycast(new Ray(new Vector3(0.5f, -0.5f, 3f), -Vector3.UnitZ), float.PositiveInfinity, out var hit));

        Assert.Same(collider, hit.Collider);
        AssertClose(new Vector3(0.5f, -0.5f, 0f), hit.Point);
        Assert.Equal(3f, hit.Distance, 1e-5f);
        AssertClose(Vector3.UnitZ, hit.Normal);
        Assert.Equal(0, hit.TriangleIndex);
        Assert.True(collider.Raycast(new Ray(new Vector3(-0.5f, 0.5f, 3f), -Vector3.UnitZ), 10f, out hit));
        Assert.Equal(1, hit.TriangleIndex);
    }

    [Theory]
    [InlineData(2f, 0f, 3f, 0f, 0f, -1f, 100f)]   // beside the quad
    [InlineData(0f, 0f, 3f, 0f, 0f, 1f, 100f)]    // pointing away
    [InlineData(0f, 0f, 3f, 0f, 0f, -1f, 2.9f)]   // too short
    public void Rays_that_miss_report_nothing(float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance)
    {
        var collider = new MeshCollider { Mesh = TestMeshes.Quad() };
        Assert.False(collider.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), maxDistance, out _));
    }

    [Fact]
    public void The_owner_transform_places_the_shape_in_the_world()
    {
        // Scaled ×2, turned a quarter around y (the face now looks along +x), moved to x = 5.
        var collider = new MeshCollider
        {
            Mesh = TestMeshes.Quad(),
            LocalToWorld = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f),
        };

        // The matrices apply left to right: scale, turn, then move. The hit at y = 1.5 is y = 0.75
        // on the unscaled quad, and the distance 10 − 5 = 5 is in world units, not shrunk by the
        // scale.
        Assert.True(collider.Raycast(new Ray(new Vector3(10f, 1.5f, 0f), -Vector3.UnitX), float.PositiveInfinity, out var hit));

        AssertClose(new Vector3(5f, 1.5f, 0f), hit.Point);
        Assert.Equal(5f, hit.Distance, 1e-4f);
        AssertClose(Vector3.UnitX, hit.Normal);
        // The hit lies outside the unscaled quad, so it only counts because the scale applies.
        Assert.False(new MeshCollider { Mesh = TestMeshes.Quad() }.Raycast(new Ray(new Vector3(10f, 1.5f, 0f), -Vector3.UnitX), 100f, out _));
    }

    [Fact]
    public void Reassigning_the_mesh_follows_moved_positions_and_other_meshes()
    {
        var mesh = TestMeshes.Quad();
        var collider = new MeshCollider { Mesh = mesh };
        var moved = mesh.Positions.ToArray();
        for (var i = 0; i < moved.Length; i++)
            moved[i].Z = 1f;
        mesh.SetPositions(moved);
        var ray = new Ray(new Vector3(0.2f, 0.2f, 5f), -Vector3.UnitZ);

        Assert.True(collider.Raycast(ray, 100f, out var stale));
        Assert.Equal(5f, stale.Distance, 1e-5f);   // not seen until assigned again
        collider.Mesh = mesh;
        Assert.True(collider.Raycast(ray, 100f, out var refitted));
        Assert.Equal(4f, refitted.Distance, 1e-5f);

        collider.Mesh = TestMeshes.Sphere(radius: 2f);
        Assert.True(collider.Raycast(ray, 100f, out var rebuilt));
        Assert.InRange(rebuilt.Distance, 3f, 3.1f);
        Assert.InRange(rebuilt.TriangleIndex, 0, collider.Mesh.Triangles.Length / 3 - 1);
    }

    [Fact]
    public void Hits_match_a_brute_force_search_after_deformation()
    {
        var mesh = TestMeshes.Sphere(24, 32);
        var collider = new MeshCollider { Mesh = mesh };
        var random = new Random(7);
        var positions = mesh.Positions.ToArray();
        // Scales each radius by 0.7 to 1.3, which makes hollows and bumps, while the shape still
        // encloses the targets picked below at radius 0.5.
        for (var i = 0; i < positions.Length; i++)
            positions[i] *= 1f + 0.3f * MathF.Sin(5f * positions[i].X + 3f * positions[i].Y);
        mesh.SetPositions(positions);
        collider.Mesh = mesh;

        for (var n = 0; n < 300; n++)
        {
            var origin = RandomUnit(random) * 4f;
            var target = RandomUnit(random) * 0.5f;
            var ray = new Ray(origin, target - origin);
            var expected = BruteForce(mesh, ray, out var expectedTriangle);
            var found = collider.Raycast(ray, float.PositiveInfinity, out var hit);
            // BruteForce returns infinity when it finds nothing, so this also compares misses.
            Assert.Equal(expected < float.PositiveInfinity, found);
            if (!found)
                continue;
            Assert.Equal(expected, hit.Distance, 1e-4f);
            Assert.Equal(expectedTriangle, hit.TriangleIndex);
        }
    }

    [Fact]
    public void Closest_point_is_on_the_surface_outside_and_the_point_itself_inside()
    {
        var collider = new MeshCollider
        {
            Mesh = TestMeshes.Sphere(32, 48),
            LocalToWorld = Matrix4x4.CreateTranslation(10f, 0f, 0f),
        };

        var outside = collider.ClosestPoint(new Vector3(13f, 0.1f, 0.2f));
        // The sphere of radius 1 is centred on (10, 0, 0), so the answer must lie 1 from there;
        // 0.01 allows for the facets.
        Assert.Equal(1f, Vector3.Distance(outside, new Vector3(10f, 0f, 0f)), 0.01f);
        Assert.True(outside.X > 10.9f);
        // About 0.37 from the centre, well inside the sphere, so the point comes back unchanged.
        var inside = new Vector3(10.3f, 0.2f, -0.1f);
        Assert.Equal(inside, collider.ClosestPoint(inside));
        // With no mesh assigned there is no surface, and the given point comes back.
        Assert.Equal(new Vector3(5f, 0f, 0f), new MeshCollider().ClosestPoint(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void A_transform_that_cannot_be_inverted_is_refused()
    {
        var collider = new MeshCollider();
        // A y scale of 0 makes the determinant 0, so the matrix has no inverse.
        Assert.Throws<ArgumentException>(() => collider.LocalToWorld = Matrix4x4.CreateScale(1f, 0f, 1f));
    }

    /// <summary>
    /// Intersects the ray with each triangle's plane and keeps the nearest point that lies inside
    /// the triangle. Both faces count, since the sign of denominator is not checked. Without a hit
    /// it returns infinity and sets triangle to −1.
    /// </summary>
    private static float BruteForce(Mesh mesh, Ray ray, out int triangle)
    {
        var best = float.PositiveInfinity;
        triangle = -1;
        var p = mesh.Positions;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var plane = Plane.CreateFromVertices(p[t[i]], p[t[i + 1]], p[t[i + 2]]);
            var denominator = Vector3.Dot(plane.Normal, ray.Direction);
            if (MathF.Abs(denominator) < 1e-9f)
                continue;
            // Solves normal · (origin + direction × distance) + D = 0; for the plane z = 0, an
            // origin at z = 3 and direction −z this is −3 / −1 = 3.
            var distance = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / denominator;
            // Planes behind the origin are skipped, and on equal distances the earlier triangle
            // stays.
            if (distance < 0f || distance >= best)
                continue;
            var point = ray.GetPoint(distance);
            if (Inside(point, p[t[i]], p[t[i + 1]], p[t[i + 2]], plane.Normal))
            {
                best = distance;
                triangle = i / 3;
            }
        }

        return best;
    }

    /// <summary>
    /// The point is inside when it lies on the inner side of all three edges. The normal must come
    /// from the same vertex order a, b, c, or the signs flip; ≥ 0 counts a point on an edge as
    /// inside.
    /// </summary>
    private static bool Inside(Vector3 point, Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        Vector3.Dot(Vector3.Cross(b - a, point - a), normal) >= 0f
        && Vector3.Dot(Vector3.Cross(c - b, point - b), normal) >= 0f
        && Vector3.Dot(Vector3.Cross(a - c, point - c), normal) >= 0f;

    private static Vector3 RandomUnit(Random random)
    {
        var v = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
        return Vector3.Normalize(v);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
