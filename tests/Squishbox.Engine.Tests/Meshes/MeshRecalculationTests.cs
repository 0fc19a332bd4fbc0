using System.Numerics;
using System.Runtime.InteropServices;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;

namespace Squishbox.Engine.Tests.Meshes;

public sealed class MeshRecalculationTests
{
    [Fact]
    public void Normals_weigh_each_triangle_by_its_area_and_a_loose_vertex_points_up()
    {
        // Vertex 0 is shared by a triangle of area 2 facing +z and one of area 0.5 facing +x; vertex 5 is in no triangle.
        var mesh = new Mesh(
            [Vector3.Zero, new(2f, 0f, 0f), new(0f, 2f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(9f, 9f, 9f)],
            [0, 1, 2, 0, 3, 4]);

        mesh.RecalculateNormals();

        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 4f)), mesh.Normals[0]);
        Assert.Equal(Vector3.UnitZ, mesh.Normals[1]);
        Assert.Equal(Vector3.UnitX, mesh.Normals[4]);
        Assert.Equal(Vector3.UnitY, mesh.Normals[5]);
        Assert.True(mesh.ChangedAttributes.HasFlag(MeshAttributes.Normals));
    }

    [Theory]
    [InlineData(false, 1f, 1f)]    // u along +x, v along +y
    [InlineData(true, -1f, -1f)]   // u mirrored: the tangent turns round and the handedness flips
    public void Tangents_follow_u_and_their_sign_says_which_way_v_runs(bool mirrored, float expectedX, float expectedW)
    {
        var u = mirrored ? -1f : 1f;
        var mesh = new Mesh(
            [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)],
            [0, 1, 2, 0, 2, 3],
            [new(0.5f - 0.5f * u, 0f), new(0.5f + 0.5f * u, 0f), new(0.5f + 0.5f * u, 1f), new(0.5f - 0.5f * u, 1f)]);

        mesh.RecalculateNormals();
        mesh.RecalculateTangents();

        Assert.All(mesh.Tangents.ToArray(), t => Assert.Equal(new Vector4(expectedX, 0f, 0f, expectedW), t));
    }

    [Fact]
    public void Without_usable_texture_coordinates_a_tangent_is_still_perpendicular_to_its_normal()
    {
        var mesh = TestMeshes.Quad();   // every texture coordinate is zero

        mesh.RecalculateNormals();
        mesh.RecalculateTangents();

        Assert.All(mesh.Tangents.ToArray(), t =>
        {
            var direction = new Vector3(t.X, t.Y, t.Z);
            Assert.Equal(1f, direction.Length(), 1e-6f);
            Assert.Equal(0f, Vector3.Dot(direction, Vector3.UnitZ), 1e-6f);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_parallel_passes_give_the_sequential_result_bit_for_bit(int workers)
    {
        using var scheduler = new JobScheduler(workers);
        var sequential = Lumpy();
        var parallel = Lumpy();

        for (var round = 0; round < 2; round++)
        {
            sequential.RecalculateNormals();
            sequential.RecalculateTangents();
            parallel.RecalculateNormalsAndTangents(scheduler);

            Assert.Equal(MemoryMarshal.AsBytes(sequential.Normals).ToArray(), MemoryMarshal.AsBytes(parallel.Normals).ToArray());
            Assert.Equal(MemoryMarshal.AsBytes(sequential.Tangents).ToArray(), MemoryMarshal.AsBytes(parallel.Tangents).ToArray());
            Assert.Equal(MeshAttributes.All, parallel.ChangedAttributes);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_scheduled_deformation_shows_only_once_published_and_matches_the_sequential_passes(int workers)
    {
        using var scheduler = new JobScheduler(workers);
        var sequential = Lumpy();
        var deformed = Lumpy();
        var positions = new NativeBuffer<Vector3>(deformed.VertexCount);
        try
        {
            for (var round = 1; round <= 2; round++)
            {
                var before = deformed.Positions.ToArray();
                var version = deformed.Version;
                for (var i = 0; i < positions.Length; i++)
                    positions[i] = before[i] * (1f + 0.05f * MathF.Sin(7f * before[i].Y + round));
                sequential.SetPositions(positions.AsSpan());
                sequential.RecalculateNormals();
                sequential.RecalculateTangents();

                deformed.ScheduleDeformation(positions, scheduler);
                Assert.Equal(before, deformed.Positions.ToArray());
                Assert.Equal(version, deformed.Version);
                deformed.PublishDeformation();

                Assert.Equal(MemoryMarshal.AsBytes(sequential.Positions).ToArray(), MemoryMarshal.AsBytes(deformed.Positions).ToArray());
                Assert.Equal(MemoryMarshal.AsBytes(sequential.Normals).ToArray(), MemoryMarshal.AsBytes(deformed.Normals).ToArray());
                Assert.Equal(MemoryMarshal.AsBytes(sequential.Tangents).ToArray(), MemoryMarshal.AsBytes(deformed.Tangents).ToArray());
                Assert.NotEqual(version, deformed.Version);
                deformed.PublishDeformation();   // nothing scheduled: nothing changes
                Assert.Equal(MemoryMarshal.AsBytes(sequential.Positions).ToArray(), MemoryMarshal.AsBytes(deformed.Positions).ToArray());
            }

            deformed.ScheduleDeformation(positions, scheduler);
            Assert.Throws<InvalidOperationException>(() => deformed.ScheduleDeformation(positions, scheduler));
            deformed.PublishDeformation();
        }
        finally
        {
            positions.Dispose();
        }
    }

    // A sphere pushed out of round, with texture coordinates from its angles, so sums do not cancel neatly,
    // and a patch whose texture coordinates are degenerate.
    private static Mesh Lumpy()
    {
        var sphere = TestMeshes.Sphere(24, 32);
        var positions = sphere.Positions.ToArray();
        var uvs = new Vector2[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            positions[i] = p * (1f + 0.2f * MathF.Sin(5f * p.X + 3f * p.Y) * MathF.Cos(4f * p.Z));
            uvs[i] = new Vector2(0.5f + MathF.Atan2(p.Z, p.X) / (2f * MathF.PI), 0.5f + 0.5f * p.Y);
        }

        // A patch with one texture coordinate: its triangles have no texture-space direction.
        uvs.AsSpan(200, 70).Fill(new Vector2(0.25f, 0.75f));

        return new Mesh(positions, sphere.Triangles.ToArray(), uvs);
    }
}
