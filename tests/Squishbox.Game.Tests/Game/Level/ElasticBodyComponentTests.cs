/*
 * Exercises the soft body inside a running level: which mesh it deforms, when it releases its
 * arrays, and how it reports a missing collider. Each test builds a LevelFixture, which waits
 * until the toy is ready, and then steps frames by hand with scripted touches. The last test hangs
 * a resistance volume under the toy to check that it attaches itself.
 */
using System.Numerics;
using Game.Core;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;

namespace Squishbox.Game.Tests.Game.Level;

public class ElasticBodyComponentTests
{
    [Fact]
    public void A_woken_body_deforms_the_objects_own_copy_and_keeps_its_collider_in_step()
    {
        using var level = new LevelFixture();
        var filter = level.Toy.GetComponent<MeshFilter>()!;
        // A copy taken before the drag, so a change to the shared mesh would show in the
        // comparison below.
        var shared = filter.SharedMesh!.Positions.ToArray();
        Assert.Same(filter.Mesh, level.Body.Mesh);
        Assert.NotSame(filter.SharedMesh, level.Body.Mesh);

        // The camera sits at z = 6, so this is the point of the ball facing it. The finger presses
        // there, then moves 8 pixels a frame up to 72.
        var pixel = level.PixelOf(new Vector3(0f, 0f, 1f));
        for (var i = 0; i < 10; i++)
            level.Frame((0, pixel + new Vector2(0f, 8f * i)));

        Assert.True(level.MaxDeviationFromRest() > 0.1f);
        Assert.Equal(shared, filter.SharedMesh.Positions.ToArray());
        Assert.Same(level.Body.Mesh, level.Toy.GetComponent<MeshColliderComponent>()!.Collider.Mesh);
    }

    [Fact]
    public void A_destroyed_body_releases_its_arrays_at_the_end_of_that_frame()
    {
        using var level = new LevelFixture();
        level.Frame((0, level.PixelOf(new Vector3(0f, 0f, 1f))));
        level.Frame((0, level.PixelOf(new Vector3(0f, 0f, 1f))));

        level.Toy.Destroy();
        // Destroy takes effect at the end of a frame, so the body still holds its arrays until the
        // next step.
        Assert.True(level.Body.IsInitialized);
        level.Frame();

        Assert.False(level.Body.IsInitialized);
        // Quitting after the body has gone must not log an error, for example from a second
        // release.
        level.Headless.Host.NotifyQuitting();
        level.Frame();
        Assert.Empty(level.Log.Entries);
    }

    [Fact]
    public void Quitting_releases_the_arrays_after_the_job_in_flight()
    {
        using var level = new LevelFixture();
        level.Frame();
        level.Frame();

        // No frame follows, so the release has to happen within this call.
        level.Headless.Host.NotifyQuitting();

        Assert.False(level.Body.IsInitialized);
    }

    [Fact]
    public void A_body_without_a_collider_logs_once_and_stays_still()
    {
        using var level = new LevelFixture(addObjects: builder =>
        {
            var broken = builder.CreateObject("Broken");
            broken.AddComponent<MeshFilter>().SharedMesh = new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
            broken.AddComponent<ElasticBody>().bakedConnections = new ElasticBodyBakedConnections(1, new ElasticVertexConnection[3]);
        });
        // A second frame gives the error a chance to repeat; Single would then fail on two
        // matching entries.
        level.Frame();
        level.Frame();

        Assert.Single(level.Log.Entries, e => e.Exception?.Message.Contains("has no mesh collider", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void A_resistance_volume_on_a_child_finds_the_body_above_it_and_its_own_collider()
    {
        using var level = new LevelFixture();
        var child = new Squishbox.Engine.Scenes.SceneObject("Volume");
        var collider = child.AddComponent<MeshColliderComponent>();
        collider.Collider.Mesh = new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        var volume = child.AddComponent<ResistanceVolume>();

        // The components were added while the child had no parent, so the body can only be found
        // after this call.
        child.SetParent(level.Toy);
        level.Frame();

        Assert.Same(collider.Collider, volume.Volume);
        // An unattached volume would throw here. The origin is a corner of the triangle, so its
        // nearest point is itself.
        Assert.True(volume.Includes(Vector3.Zero));
    }
}
