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
    [InlineData(0, "lumpy")]
    [InlineData(3, "lumpy")]
    [InlineData(0, "awkward")]
    [InlineData(3, "awkward")]
    [InlineData(3, "shuffled")]
    [InlineData(8, "shuffled")]
    public void The_parallel_passes_give_the_sequential_result_bit_for_bit(int workers, string kind)
    {
        using var scheduler = new JobScheduler(workers);
        Func<Mesh> make = kind switch
        {
            "lumpy" => Lumpy,
            "awkward" => Awkward,
            _ => Shuffled,
        };
        var sequential = make();
        var parallel = make();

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

    // Random triangles over a few hundred vertices (not a whole number of lane groups or blocks),
    // with the cases a per-vertex gather could get wrong: triangles naming a vertex twice,
    // collinear and sliver triangles, a pair facing opposite ways whose normals cancel, texture
    // coordinates that are degenerate or tiny, and vertices that no triangle uses.
    private static Mesh Awkward()
    {
        const int count = 203;
        var random = new Random(5);
        float Next() => (random.NextSingle() - 0.5f) * MathF.Pow(2f, random.Next(-6, 6));
        var positions = new Vector3[count];
        var uvs = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            positions[i] = new Vector3(Next(), Next(), Next());
            uvs[i] = i % 7 == 0 ? new Vector2(0.5f, 0.5f) : new Vector2(random.NextSingle(), random.NextSingle() * 1e-5f);
        }

        // Vertices 0–2 stay in a line and 3–5 nearly so; 190–192 only in the cancelling pair, 193 and up in no triangle.
        positions[1] = 2f * positions[0];
        positions[2] = -3f * positions[0];
        positions[4] = positions[3] + new Vector3(1f, 1f, 1f);
        positions[5] = positions[3] + new Vector3(2f, 2f, 2.0001f);
        var triangles = new List<int> { 0, 1, 2, 3, 4, 5, 6, 6, 7, 8, 9, 8, 190, 191, 192, 190, 192, 191 };
        for (var t = 0; t < 600; t++)
            triangles.AddRange([random.Next(190), random.Next(190), random.Next(190)]);
        return new Mesh(positions, [.. triangles], uvs);
    }

    // A finer lumpy sphere whose vertices are numbered at random, so that each run of vertices
    // uses triangles from all over the list.
    private static Mesh Shuffled()
    {
        var sphere = TestMeshes.Sphere(64, 96);
        var count = sphere.VertexCount;
        var order = Enumerable.Range(0, count).ToArray();
        new Random(3).Shuffle(order);
        var positions = new Vector3[count];
        var uvs = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var p = sphere.Positions[i];
            positions[order[i]] = p * (1f + 0.2f * MathF.Sin(5f * p.X + 3f * p.Y) * MathF.Cos(4f * p.Z));
            uvs[order[i]] = new Vector2(0.5f + MathF.Atan2(p.Z, p.X) / (2f * MathF.PI), 0.5f + 0.5f * p.Y);
        }

        return new Mesh(positions, sphere.Triangles.ToArray().Select(v => order[v]).ToArray(), uvs);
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
