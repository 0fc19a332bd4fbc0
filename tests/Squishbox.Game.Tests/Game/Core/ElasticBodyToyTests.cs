/*
 * Runs complete toy shapes through many steps and checks how they behave: rest, return after a
 * pull, following a pinned group, intact seams and ray casts on the deformed surface. Most tests
 * bake a table, wrap mesh and table in a BodyFixture, pin a vertex with its neighbours, step, and
 * look at the mesh. Two tests ask for exact results: parallel against sequential stepping, and
 * ElasticBodyJob against a plain loop with the same formula. The helpers at the end find vertices,
 * edges and triangles by search, without using the code under test.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Squishbox.Engine.Physics;

namespace Squishbox.Game.Tests.Game.Core;

// Whole toys with baked tables and the default spring values at the 0.02 s step.
public sealed class ElasticBodyToyTests
{
    public static TheoryData<ToyShape> Shapes => new(ToyShapes.All);

    [Fact]
    public void A_toy_at_rest_stays_at_rest()
    {
        var mesh = ToyShapes.Create(ToyShape.Star, 12);
        using var f = BodyFixture.Toy(mesh, SpringBaker.Bake(mesh));

        // 100 steps are 2 s of simulated time, enough for a small error in the baked offsets to
        // build up into visible drift.
        f.Step(100);

        Assert.True(f.MaxDeviationFromRest() < 1e-5f, $"drifted {f.MaxDeviationFromRest()}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_released_toy_returns_to_rest_without_overshooting_the_pull(ToyShape shape)
    {
        const float PULL = 0.5f;
        var mesh = ToyShapes.Create(shape, 12);
        var table = SpringBaker.Bake(mesh);
        using var f = BodyFixture.Toy(mesh, table);
        var group = FirstVertexAndNeighbours(mesh, table, 0);
        f.Body.PinVertices(group, new Vector3(0f, 0f, PULL));
        f.Step(50);
        // The pinned group sits at exactly the pull, so this also says that no free vertex is
        // pushed out further than the group that drags it.
        Assert.Equal(PULL, f.MaxDeviationFromRest(), 1e-4f);

        f.Body.UnpinVertices(group);
        var worst = 0f;
        // 125 steps of 0.02 s are 2.5 s, and step 75 is the 1.5 s mark. The limits are 0.005 there
        // and 0.0005 at the end.
        for (var step = 1; step <= 125; step++)
        {
            f.Step();
            worst = MathF.Max(worst, f.MaxDeviationFromRest());
            if (step == 75)
                Assert.True(f.MaxDeviationFromRest() < 0.01f * PULL, $"{f.MaxDeviationFromRest()} left after 1.5 s");
        }

        // Within a thousandth of the pull 2.5 s after release, never further out than the pull itself.
        Assert.True(f.MaxDeviationFromRest() < 0.001f * PULL, $"{f.MaxDeviationFromRest()} left after 2.5 s");
        Assert.True(worst <= PULL * 1.0001f, $"swung out to {worst}");
    }

    [Fact]
    public void While_held_the_rest_of_the_toy_follows_the_pinned_group()
    {
        var mesh = ToyShapes.Ball(12);
        var table = SpringBaker.Bake(mesh);
        using var f = BodyFixture.Toy(mesh, table);
        var group = FirstVertexAndNeighbours(mesh, table, 0);
        f.Body.PinVertices(group, new Vector3(0f, 0f, 0.5f));

        f.Step(50);

        // A free vertex two rings out moves with the group, but less than it.
        var free = Enumerable.Range(0, mesh.VertexCount).First(v => !group.Contains(v) && table.SlotsOf(v).ToArray().Any(c => c.isSetted == 1 && group.Contains(c.index)));
        var moved = f.Position(free).Z - f.Rest[free].Z;
        Assert.InRange(moved, 0.05f, 0.5f);
    }

    [Fact]
    public void The_parallel_step_gives_exactly_the_sequential_result()
    {
        var mesh = ToyShapes.Create(ToyShape.Bunny, 16);
        var table = SpringBaker.Bake(mesh);
        // Each body deforms the mesh it is given, so both get a clone. The original stays at rest
        // and serves to choose the group.
        using var sequential = BodyFixture.Toy(mesh.Clone(), table, workers: 0);
        using var parallel = BodyFixture.Toy(mesh.Clone(), table, workers: 6);
        var group = FirstVertexAndNeighbours(mesh, table, 100);

        foreach (var f in new[] { sequential, parallel })
        {
            f.Body.PinVertices(group, new Vector3(0.3f, -0.2f, 0.4f));
            f.Step(20);
            f.Body.UnpinVertices(group);
            f.Step(20);
        }

        // Bytes are compared because float equality takes 0 and −0 for the same value. Normals and
        // tangents are included, as they too have to be independent of the number of workers.
        Assert.Equal(MemoryMarshal.AsBytes(sequential.Mesh.Positions).ToArray(), MemoryMarshal.AsBytes(parallel.Mesh.Positions).ToArray());
        Assert.Equal(MemoryMarshal.AsBytes(sequential.Mesh.Normals).ToArray(), MemoryMarshal.AsBytes(parallel.Mesh.Normals).ToArray());
        Assert.Equal(MemoryMarshal.AsBytes(sequential.Mesh.Tangents).ToArray(), MemoryMarshal.AsBytes(parallel.Mesh.Tangents).ToArray());
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_hard_two_finger_squeeze_opens_no_seam(ToyShape shape)
    {
        var mesh = ToyShapes.Create(shape, 16);
        var table = SpringBaker.Bake(mesh);
        using var f = BodyFixture.Toy(mesh, table);
        // Triangles that meet along an edge at rest, found by position so that copies of a vertex count as one point.
        var meetings = EdgeMeetings(mesh);
        var first = FirstVertexAndNeighbours(mesh, table, NearestVertex(mesh, new Vector3(0.35f, 0.2f, 2f)));
        var second = FirstVertexAndNeighbours(mesh, table, NearestVertex(mesh, new Vector3(-0.35f, -0.2f, 2f)));
        // Takes shared vertices out of the second grip. For a vertex pinned twice the later offset
        // wins, which would tear it out of the first finger's group.
        second.ExceptWith(first);
        f.Body.PinVertices(first, new Vector3(0.9f, 0.5f, 0.4f));
        f.Body.PinVertices(second, new Vector3(-0.9f, -0.5f, 0.4f));

        for (var step = 0; step < 60; step++)
        {
            f.Step();
            // Corners that met at rest have to coincide exactly after each step. Where both
            // triangles use the same vertex this holds by itself; it is a real test where they use
            // separate copies of a point.
            foreach (var (cornersA, cornersB) in meetings)
            {
                Assert.Equal(f.Position(cornersA.Item1), f.Position(cornersB.Item1));
                Assert.Equal(f.Position(cornersA.Item2), f.Position(cornersB.Item2));
            }
        }

        // The pinned offsets are √(0.81 + 0.25 + 0.16) ≈ 1.10 long, so this guards against a
        // squeeze that did nothing and kept the seams closed for that reason.
        Assert.True(f.MaxDeviationFromRest() > 1f, $"the squeeze moved the surface only {f.MaxDeviationFromRest()}");
        // One sum is enough: a NaN or infinity in any component makes the total non-finite.
        Assert.All(f.Mesh.Positions.ToArray(), p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
    }

    [Theory]
    [InlineData(0)]      // chunk 7: springs paired with one left over
    [InlineData(1)]      // chunk 8: springs paired throughout
    public void A_step_of_a_moving_toy_matches_the_formula_to_the_bit(int extraSlots)
    {
        // A heart in motion: jittered positions and velocities, a vertex on top of its neighbour, pinned
        // vertices, and empty slots (naming no valid vertex) first, in the middle and last.
        var mesh = ToyShapes.Create(ToyShape.Heart, 6);
        var baked = SpringBaker.Bake(mesh);
        // At least one slot more than the busiest vertex needs, so that a gap can be left in each
        // chunk and all springs still fit.
        var k = baked.chunkSize + 1 + extraSlots;
        var n = mesh.VertexCount;
        var table = new ElasticVertexConnection[n * k];
        for (var v = 0; v < n; v++)
        {
            var springs = baked.SlotsOf(v).ToArray().Where(c => c.isSetted == 1).ToList();
            var slots = Enumerable.Repeat(new ElasticVertexConnection { index = 123456789 }, k).ToArray();
            // The gap moves with the vertex number: with k = 7, vertex 9 leaves slot 2 empty and
            // vertex 14 leaves slot 0. The unused slots keep an index far outside the mesh, so a
            // job that reads a position before it checks isSetted goes out of bounds.
            var gap = v % k;
            for (int slot = 0, next = 0; slot < k && next < springs.Count; slot++)
            {
                if (slot != gap)
                    slots[slot] = springs[next++];
            }

            // Gives vertex 17 no springs at all, which leaves its anchor as the one thing that
            // pulls it.
            if (v == 17)
                Array.Fill(slots, new ElasticVertexConnection { index = -5 });
            slots.CopyTo(table, v * k);
        }

        // A fixed seed makes the run repeatable. Jitter gives components from −size / 2 up to size
        // / 2, so positions move by at most 0.1 per axis.
        var random = new Random(7);
        Vector3 Jitter(float size) => new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * size;
        var rest = mesh.Positions.ToArray();
        var cache = rest.Select(p => p + Jitter(0.2f)).ToArray();
        // Puts vertex 40 exactly on the neighbour of its first spring, to reach the zero-length
        // case. That spring is in slot 0 unless the gap is there: for k = 7 the gap is 40 % 7 = 5,
        // for k = 8 it is 0 and slot 1 is read.
        cache[40] = cache[table[40 * k + (40 % k == 0 ? 1 : 0)].index];
        var velocities = cache.Select(_ => Jitter(1f)).ToArray();
        // Locks vertices 3, 14, 25 and so on. The special vertices 17 and 40 give remainders 6 and
        // 7, so they stay free and their cases are really computed.
        var locked = cache.Select((_, i) => (byte)(i % 11 == 3 ? 1 : 0)).ToArray();
        const float E = 0.005f, F = 3000f, DAMPING = 0.9f, DT = 0.02f;

        using var lockedBuffer = new Squishbox.Engine.Jobs.NativeBuffer<byte>(locked);
        using var tableBuffer = new Squishbox.Engine.Jobs.NativeBuffer<ElasticVertexConnection>(table);
        using var restBuffer = new Squishbox.Engine.Jobs.NativeBuffer<Vector3>(rest);
        using var cacheBuffer = new Squishbox.Engine.Jobs.NativeBuffer<Vector3>(cache);
        using var displaced = new Squishbox.Engine.Jobs.NativeBuffer<Vector3>(cache);
        using var velocityBuffer = new Squishbox.Engine.Jobs.NativeBuffer<Vector3>(velocities);
        var job = new ElasticBodyJob
        {
            lockedVertices = lockedBuffer,
            connections = tableBuffer,
            originalVertices = restBuffer,
            displacedVerticesCache = cacheBuffer,
            displacedVertices = displaced,
            verticesVelocities = velocityBuffer,
            connectionsChunkSize = k,
            springForce = F,
            dampingRate = DAMPING,
            elasticity = E,
            deltaTime = DT,
        };
        // Complete waits for the whole range before the buffers are read below.
        using (var scheduler = new Squishbox.Engine.Jobs.JobScheduler(3))
            scheduler.Schedule(job, n, 64).Complete();

        for (var i = 0; i < n; i++)
        {
            var v = Vector3.Zero;
            // A locked vertex gets zero velocity, so its expected position is its cached one,
            // however it was moving before.
            if (locked[i] != 1)
            {
                var a = E * (rest[i] - cache[i]);
                // Starts at 1 for the anchor, so vertex 17 divides by 1 and not by zero.
                var count = 1;
                for (var s = i * k; s < i * k + k; s++)
                {
                    var c = table[s];
                    if (c.isSetted != 1)
                        continue;
                    // Reads neighbours from the cached positions and not from new results, so the
                    // order in which vertices are computed cannot matter.
                    var d = cache[c.index] - cache[i];
                    var stretch = d.Length() - c.distance;
                    var u = d.Length() <= 1e-5f ? Vector3.Zero : d / d.Length();
                    // The grouping of these operations is part of the test. Float arithmetic is
                    // not associative, so a regrouped sum or product, here or in the job, can
                    // change the last bit and fail the exact comparison below.
                    a += c.multiplier * 0.5f * (cache[c.index] - c.offset - cache[i] + u * stretch);
                    count++;
                }

                v = (velocities[i] + a / count * (F * DT)) * DAMPING;
            }

            Assert.Equal(v, velocityBuffer[i]);
            Assert.Equal(cache[i] + v * DT, displaced[i]);
        }
    }

    [Fact]
    public void Ray_casts_hit_the_deformed_surface_on_the_right_triangle()
    {
        var mesh = ToyShapes.Ball(16);
        var table = SpringBaker.Bake(mesh);
        using var f = BodyFixture.Toy(mesh, table);
        var front = NearestVertex(mesh, Vector3.UnitZ);
        var group = FirstVertexAndNeighbours(mesh, table, front);
        f.Body.PinVertices(group, new Vector3(0f, 0f, 0.4f));
        f.Step(30);
        var tip = f.Position(front);
        // The pin adds exactly 0.4, so this requires a resting height above 0.95 and makes sure
        // that the ray aims at the pulled-out tip.
        Assert.True(tip.Z > 1.35f);

        // Aims slightly beside the tip. At the vertex itself several triangles meet at the same
        // distance, and the index of the one hit would be ambiguous.
        var ray = new Ray(new Vector3(tip.X + 0.01f, tip.Y + 0.005f, 5f), -Vector3.UnitZ);
        Assert.True(f.Collider.Raycast(ray, float.PositiveInfinity, out var hit));

        var triangle = BruteForceTriangle(f.Mesh, ray, out var distance);
        Assert.Equal(triangle, hit.TriangleIndex);
        Assert.Equal(distance, hit.Distance, 1e-4f);
        Assert.True(hit.Point.Z > 1.3f, $"hit {hit.Point} is not on the pulled-out surface");
        var corners = f.Mesh.Triangles.Slice(hit.TriangleIndex * 3, 3).ToArray();
        // The triangle that was hit has to use a pinned vertex, which ties the returned index to
        // the pulled region and not just to the right height.
        Assert.Contains(corners, c => group.Contains(c));
    }

    /// <summary>
    /// Builds the grip that the tests pin: the vertex and the ends of its set springs. Empty slots
    /// are skipped because their index means nothing. The set is new on each call, so a caller may
    /// change it.
    /// </summary>
    internal static HashSet<int> FirstVertexAndNeighbours(Squishbox.Engine.Meshes.Mesh mesh, ElasticBodyBakedConnections table, int vertex)
    {
        var group = new HashSet<int> { vertex };
        foreach (var c in table.SlotsOf(vertex))
        {
            if (c.isSetted == 1)
                group.Add(c.index);
        }

        return group;
    }

    // For every edge, the corners (vertex indices) that its two triangles use for its ends.
    private static List<((int, int), (int, int))> EdgeMeetings(Squishbox.Engine.Meshes.Mesh mesh)
    {
        var p = mesh.Positions;
        var t = mesh.Triangles;
        var edges = new Dictionary<(Vector3, Vector3), List<(int, int)>>();
        for (var i = 0; i < t.Length; i++)
        {
            var a = t[i];
            var b = t[i - i % 3 + (i + 1) % 3];
            // Orders the two ends by X, then Y, then Z, so that both triangles of an edge reach
            // the same key whichever way they run along it. An edge from (1, 0, 0) to (0, 0, 0) is
            // stored reversed, and its corners are swapped with it, so first ends are later
            // compared with first ends.
            var forward = p[a].X < p[b].X || (p[a].X == p[b].X && (p[a].Y < p[b].Y || (p[a].Y == p[b].Y && p[a].Z < p[b].Z)));
            var key = forward ? (p[a], p[b]) : (p[b], p[a]);
            if (!edges.TryGetValue(key, out var users))
                edges[key] = users = [];
            users.Add(forward ? (a, b) : (b, a));
        }

        // Requires a closed surface: a border edge with one triangle, or an edge shared by three,
        // fails here before the pairs are formed.
        Assert.All(edges.Values, users => Assert.Equal(2, users.Count));
        return edges.Values.Select(users => (users[0], users[1])).ToList();
    }

    /// <summary>
    /// Searches all vertices; on a tie the lowest index stays.
    /// </summary>
    private static int NearestVertex(Squishbox.Engine.Meshes.Mesh mesh, Vector3 point)
    {
        var best = 0;
        for (var i = 1; i < mesh.VertexCount; i++)
        {
            if (Vector3.DistanceSquared(mesh.Positions[i], point) < Vector3.DistanceSquared(mesh.Positions[best], point))
                best = i;
        }

        return best;
    }

    /// <summary>
    /// Reference for the collider: intersects the ray with the plane of each triangle, keeps the
    /// nearest point that lies inside, and returns −1 with an infinite distance when nothing is
    /// hit.
    /// </summary>
    private static int BruteForceTriangle(Squishbox.Engine.Meshes.Mesh mesh, Ray ray, out float best)
    {
        best = float.PositiveInfinity;
        var found = -1;
        var p = mesh.Positions;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = p[t[i]], b = p[t[i + 1]], c = p[t[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            var denominator = Vector3.Dot(normal, ray.Direction);
            // Skips planes parallel to the ray and triangles without area, for which the division
            // below has no useful result.
            if (MathF.Abs(denominator) < 1e-12f)
                continue;
            // For a level triangle at Z = 1.4 and a ray going down from Z = 5, this gives −3.6 /
            // −1 = 3.6.
            var distance = Vector3.Dot(normal, a - ray.Origin) / denominator;
            var point = ray.GetPoint(distance);
            // The point is inside when it lies on the inner side of all three edges, borders
            // included. The normal comes from the same corner order, so the test works for
            // triangles facing either way.
            var inside = Vector3.Dot(Vector3.Cross(b - a, point - a), normal) >= 0f
                && Vector3.Dot(Vector3.Cross(c - b, point - b), normal) >= 0f
                && Vector3.Dot(Vector3.Cross(a - c, point - c), normal) >= 0f;
            if (inside && distance >= 0f && distance < best)
            {
                best = distance;
                found = i / 3;
            }
        }

        return found;
    }
}
