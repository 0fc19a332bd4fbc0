using Squishbox.Engine.Meshes;
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Physics;

/// <summary>
/// Puts a <see cref="MeshCollider"/> on a scene object: it takes the shape of the object's
/// <see cref="MeshFilter"/> shared mesh when it wakes (unless a mesh was given before), is in
/// the <see cref="PhysicsWorld"/> while running, names the object as the hit's owner, and
/// follows the object's transform in every update and late update, so ray casts made from
/// updates, continuations and renderers see where the object is.
/// </summary>
public sealed class MeshColliderComponent : Component
{
    private PhysicsWorld? _world;

    public MeshCollider Collider { get; } = new();

    public void Construct(PhysicsWorld world) => _world = world;

    protected override void Awake()
    {
        Collider.Owner = SceneObject;
        if (Collider.Mesh is null && SceneObject.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
            Collider.Mesh = mesh;
    }

    protected override void OnEnable()
    {
        Follow();
        _world?.Add(Collider);
    }

    protected override void Update() => Follow();

    protected override void LateUpdate() => Follow();

    protected override void OnDisable() => _world?.Remove(Collider);

    private void Follow() => Collider.LocalToWorld = Transform.LocalToWorldMatrix;
}
