using System.Numerics;
using Game.Core;
using Game.Level;
using Game.Level.Signals;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;

namespace Squishbox.Desktop.Sample;

/// <summary>
/// The sample's level scene: the camera, the chosen toy (mesh, collider, renderer, elastic body)
/// and the level's bindings (level, level input, the ready signal). Reloaded to change the toy.
/// </summary>
public static class SampleLevel
{
    public const string SCENE_NAME = "SampleLevel";
    public const string TOY_NAME = "Toy";

    public static SceneDefinition Definition(SampleScene sample) => new(SCENE_NAME, builder =>
    {
        var camera = builder.CreateObject("Camera");
        var view = SampleScene.Camera;
        camera.Transform.LocalPosition = view.Position;
        camera.Transform.LocalRotation = LookRotation(view.Target - view.Position, view.Up);
        camera.AddComponent<Camera>().FieldOfView = view.FieldOfViewDegrees;

        var (mesh, springs) = sample.Toys.Get(sample.ToyIndex);
        var toy = builder.CreateObject(TOY_NAME);
        toy.AddComponent<MeshFilter>().SharedMesh = mesh;
        toy.AddComponent<MeshColliderComponent>();
        toy.AddComponent<MeshRenderer>().BaseColor = sample.Toys.ColorOf(sample.ToyIndex);
        toy.AddComponent<ElasticBody>().bakedConnections = springs;

        builder.AddBindings(binder =>
        {
            binder.DeclareSignal<LevelReadySignal>();
            binder.BindInterfacesAndSelfTo<LevelInput>().Eager();
            binder.Bind<Level>();
            binder.BindInterfacesTo<SampleLevelStart>();
        });
    });

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with y towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
