/*
 * Checks that refitting a MeshCollider through a JobScheduler gives the same answers as the
 * sequential refit done by the Mesh setter. Assign refits at once, while ScheduleRefit works on a
 * deformation already scheduled on the mesh and shows its result only after PublishRefit. The
 * scheduled path runs in a fixed order: ScheduleDeformation, ScheduleRefit, PublishDeformation,
 * PublishRefit. Some cases use 0 workers, so the same expectations also hold for a scheduler
 * without any.
 */
using System.Numerics;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Engine.Tests.Physics;

public sealed class MeshColliderParallelRefitTests
{
    [Theory]
    [InlineData(3, 2)]    // a quad: one leaf, no nodes above the subtrees
    [InlineData(3, 24)]   // a small ball: some subtrees are single leaves
    [InlineData(0, 96)]   // 36,864 triangles: every subtree on the calling thread, then the nodes above them
    [InlineData(8, 96)]
    public void A_refit_on_the_job_system_answers_as_the_sequential_refit(int workers, int rings)
    {
        using var scheduler = new JobScheduler(workers);
        // The value 2 only selects the quad; other values build a sphere with twice as many
        // segments as rings, so 96 gives 96 × 192 × 2 = 36,864 triangles.
        var mesh = rings == 2 ? TestMeshes.Quad() : TestMeshes.Sphere(rings, 2 * rings);
        var sequential = new MeshCollider { Mesh = mesh };
        var parallel = new MeshCollider();
        parallel.Assign(mesh, scheduler);
        var random = new Random(11);

        for (var round = 0; round < 3; round++)
        {
            var positions = mesh.Positions.ToArray();
            // Each round deforms the result of the round before, so the shape drifts further from
            // the one the colliders were first built for.
            for (var i = 0; i < positions.Length; i++)
                positions[i] = positions[i] * (1f + 0.3f * MathF.Sin(5f * positions[i].X + round)) + new Vector3(0f, 0f, 0.2f * round);
            mesh.SetPositions(positions);
            // Assigning the same mesh again is what makes a collider take up the moved positions.
            sequential.Mesh = mesh;
            parallel.Assign(mesh, scheduler);

            for (var n = 0; n < 100; n++)
            {
                var origin = RandomUnit(random) * 4f;
                var ray = new Ray(origin, RandomUnit(random) * 0.5f - origin);
                // The comparisons have no tolerance: both refits must yield equal floats, on
                // misses as well as hits.
                Assert.Equal(sequential.Raycast(ray, float.PositiveInfinity, out var expected), parallel.Raycast(ray, float.PositiveInfinity, out var hit));
                Assert.Equal(expected.Distance, hit.Distance);
                Assert.Equal(expected.TriangleIndex, hit.TriangleIndex);
                Assert.Equal(sequential.ClosestPoint(origin), parallel.ClosestPoint(origin));
            }
        }
    }

    [Fact]
    public void A_refit_on_the_job_system_follows_moved_positions_and_a_new_mesh_is_built()
    {
        using var scheduler = new JobScheduler(2);
        var mesh = TestMeshes.Quad();
        var collider = new MeshCollider();
        collider.Assign(mesh, scheduler);
        var moved = mesh.Positions.ToArray();
        for (var i = 0; i < moved.Length; i++)
            moved[i].Z = 1f;
        mesh.SetPositions(moved);
        var ray = new Ray(new Vector3(0.2f, 0.2f, 5f), -Vector3.UnitZ);

        collider.Assign(mesh, scheduler);
        // From z = 5 down to the quad, now at z = 1, is 4; the old shape would give 5.
        Assert.True(collider.Raycast(ray, 100f, out var refitted));
        Assert.Equal(4f, refitted.Distance, 1e-5f);

        var sphere = TestMeshes.Sphere(radius: 2f);
        collider.Assign(sphere, scheduler);
        Assert.Same(sphere, collider.Mesh);
        Assert.True(collider.Raycast(ray, 100f, out var rebuilt));
        // At x = y = 0.2 a sphere of radius 2 has its surface at z = √(4 − 0.08) ≈ 1.98, so the
        // distance is about 3.02; the range leaves room for flat facets.
        Assert.InRange(rebuilt.Distance, 3f, 3.1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_scheduled_refit_answers_for_the_old_shape_until_published(int workers)
    {
        using var scheduler = new JobScheduler(workers);
        var mesh = TestMeshes.Sphere(radius: 1f);
        var collider = new MeshCollider();
        var ray = new Ray(new Vector3(0.01f, 0.02f, 5f), -Vector3.UnitZ);
        var doubled = new NativeBuffer<Vector3>(mesh.VertexCount);
        try
        {
            // Given a different mesh, the collider is built from the shape the mesh publishes.
            for (var i = 0; i < doubled.Length; i++)
                doubled[i] = 2f * mesh.Positions[i];
            mesh.ScheduleDeformation(doubled, scheduler);
            collider.ScheduleRefit(mesh, scheduler);
            // One refit may be pending at a time; a second request before PublishRefit throws.
            Assert.Throws<InvalidOperationException>(() => collider.ScheduleRefit(mesh, scheduler));
            mesh.PublishDeformation();
            collider.PublishRefit();
            Assert.Same(mesh, collider.Mesh);
            Assert.True(collider.Raycast(ray, 100f, out var built));
            Assert.InRange(built.Distance, 3f, 3.1f);

            // Halves the buffer back to the starting radius of 1, so the published distance goes
            // from about 3 to about 4.
            for (var i = 0; i < doubled.Length; i++)
                doubled[i] = 0.5f * doubled[i];
            mesh.ScheduleDeformation(doubled, scheduler);
            collider.ScheduleRefit(mesh, scheduler);
            Assert.True(collider.Raycast(ray, 100f, out var old));
            // The refit is still pending, so the ray meets the shape of radius 2.
            Assert.Equal(built.Distance, old.Distance);
            mesh.PublishDeformation();
            collider.PublishRefit();
            Assert.True(collider.Raycast(ray, 100f, out var refitted));
            Assert.InRange(refitted.Distance, 4f, 4.1f);
            Assert.Throws<InvalidOperationException>(() => collider.ScheduleRefit(mesh, scheduler));   // no deformation scheduled
        }
        finally
        {
            doubled.Dispose();
        }
    }

    private static Vector3 RandomUnit(Random random) =>
        Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
}
