/*
 * Checks that PhysicsWorld.Raycast returns the nearest hit among its colliders; far is added
 * first, so being first in the list cannot explain the result.
 */
using System.Numerics;
using Squishbox.Engine.Physics;

namespace Squishbox.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    [Fact]
    public void The_nearest_hit_of_all_colliders_wins_regardless_of_order()
    {
        var far = new MeshCollider { Mesh = TestMeshes.Quad(), LocalToWorld = Matrix4x4.CreateTranslation(0f, 0f, -2f), Owner = "far" };
        var near = new MeshCollider { Mesh = TestMeshes.Quad(), Owner = "near" };
        var world = new PhysicsWorld();
        world.Add(far);
        world.Add(near);
        world.Add(near);
        var ray = new Ray(new Vector3(0f, 0f, 5f), -Vector3.UnitZ);

        // The second Add of near has no effect, so the count stays 2.
        Assert.Equal(2, world.Colliders.Count);
        Assert.True(world.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal("near", hit.Collider.Owner);
        Assert.True(world.Remove(near));
        Assert.True(world.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider);
        // The far quad at z = −2 is 7 from the origin at z = 5, beyond the limit of 6.
        Assert.False(world.Raycast(ray, out _, maxDistance: 6f));
    }
}
