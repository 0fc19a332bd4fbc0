/*
 * Pulls every toy in the library far out of shape and checks that its springs bring it home. Each
 * case takes the baked springs from the templates, runs an elastic body on a copy of the mesh,
 * pins a group at the front, drags it, releases it and measures the vertex left farthest from
 * rest.
 */
using System.Numerics;
using Game.Content;
using Game.Core;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Physics;

namespace Squishbox.Game.Tests.Game.Content;

public class ToySpringsTests
{
    public static TheoryData<string> Aliases => [.. ToyLibrary.AllToys.Select(static t => t.Alias)];

    // The toys' tables pull their second ring against the first; far past the balance point the
    // skin loses its tension and never comes back.
    [Theory]
    [MemberData(nameof(Aliases))]
    public void A_toy_pulled_far_sideways_and_let_go_comes_back_to_rest(string alias)
    {
        var toy = ToyLibrary.Find(alias)!.Value.Toy;
        var (shared, springs) = new ToyTemplates().Get(toy.Shape, toy.SpringForce);
        // The body moves the vertices of the mesh it is given, so it works on a clone and the rest
        // positions are kept apart.
        var mesh = shared.Clone();
        var rest = shared.Positions.ToArray();
        var radius = rest.Max(static p => p.Length());
        using var scheduler = new JobScheduler(0);
        var body = new ElasticBody { bakedConnections = springs, SpringForce = toy.SpringForce, DampingRate = toy.DampingRate, Elasticity = toy.Elasticity };
        body.Initialize(mesh, new MeshCollider { Mesh = mesh }, scheduler, 0.02f);
        // The frontmost vertex and its spring neighbours, as a finger pins them.
        var front = Array.IndexOf(rest, rest.MaxBy(static p => p.Z));
        // Slots with isSetted other than 1 are unused and name no neighbour.
        int[] group = [front, .. springs.SlotsOf(front).ToArray().Where(static s => s.isSetted == 1).Select(static s => s.index)];

        // The pull and the tolerance below scale with the toy's radius, so toys of any size are
        // judged alike.
        body.PinVertices(group, new Vector3(1.5f * radius, 0.3f * radius, 0f));
        // At 0.02 s a step, 50 steps hold the pull for 1 s and the 250 after release give 5 s to
        // settle.
        for (var i = 0; i < 50; i++)
            body.ComputeDeformation();
        body.UnpinVertices(group);
        for (var i = 0; i < 250; i++)
            body.ComputeDeformation();

        var farthest = Farthest(rest, mesh.Positions);
        body.Dispose();
        Assert.True(farthest < 0.01f * radius, $"{alias}: {farthest / radius:0.000} of the radius from rest after 5 s");
    }

    /// <summary>
    /// Takes the largest distance rather than a mean, so a single stuck vertex fails the toy.
    /// </summary>
    private static float Farthest(Vector3[] rest, ReadOnlySpan<Vector3> positions)
    {
        var farthest = 0f;
        for (var i = 0; i < rest.Length; i++)
            farthest = MathF.Max(farthest, Vector3.Distance(rest[i], positions[i]));
        return farthest;
    }
}
