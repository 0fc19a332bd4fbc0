/*
 * Checks which points a ResistanceVolume counts as inside once it is attached to a soft body and a
 * collider, and that using it unattached throws.
 */
using System.Numerics;
using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Physics;

namespace Squishbox.Game.Tests.Game.Core;

public sealed class ResistanceVolumeTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.2f, -0.1f, 0.1f, true)]
    [InlineData(0f, 0f, 2f, false)]
    [InlineData(0.6f, 0f, 0f, false)]   // just outside the half-size ball
    public void Includes_points_whose_nearest_volume_point_is_themselves(float x, float y, float z, bool expected)
    {
        using var scheduler = new JobScheduler(0);
        var mesh = ToyShapes.Ball(8);
        using var body = new ElasticBody { bakedConnections = SpringBaker.Bake(mesh) };
        body.Initialize(mesh, new MeshCollider { Mesh = mesh }, scheduler, 0.02f);
        // The scale on the collider's transform halves the ball, which is why (0.6, 0, 0) falls
        // outside and (0.2, -0.1, 0.1), about 0.24 from the centre, falls inside.
        var volumeCollider = new MeshCollider { Mesh = ToyShapes.Ball(12), LocalToWorld = Matrix4x4.CreateScale(0.5f) };
        var volume = new ResistanceVolume();
        // Attach gives the volume its body and collider; registering it with the body is a
        // separate step, checked by the last assertion.
        volume.Attach(body, volumeCollider);
        body.AddResistanceVolume(volume);

        Assert.Equal(expected, volume.Includes(new Vector3(x, y, z)));
        Assert.Same(volumeCollider, volume.Volume);
        Assert.Equal(1f, volume.Strength);
        Assert.Same(volume, Assert.Single(body.ResistanceVolumes));
    }

    [Fact]
    public void Without_a_body_or_collider_the_volume_says_so()
    {
        var volume = new ResistanceVolume();

        Assert.Throws<InvalidOperationException>(() => volume.Includes(Vector3.Zero));
    }
}
