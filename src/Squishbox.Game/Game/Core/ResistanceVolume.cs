using System.Numerics;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Scenes;

namespace Game.Core;

/// <summary>
/// A volume placed on a child of an elastic body. When it wakes it takes the nearest body up
/// the hierarchy and its own object's collider. The simulation itself does not consult it.
/// </summary>
public sealed class ResistanceVolume : Component
{
    private const float INCLUDE_TOLERANCE = 1e-4f;

    private float _strength = 1f;
    private ElasticBody? _elasticBody;
    private Collider? _collider;

    public float Strength
    {
        get => _strength;
        set => _strength = value;
    }

    public Collider? Volume => _collider;

    /// <summary>
    /// True when the collider's nearest point to <paramref name="point"/>, taken into the body's
    /// local space, lies within 1e-4 of <paramref name="point"/>.
    /// </summary>
    public bool Includes(Vector3 point)
    {
        if (_elasticBody is null || _collider is null)
            throw new InvalidOperationException("The resistance volume has no body or no collider");
        var closest = Vector3.Transform(_collider.ClosestPoint(point), _elasticBody.WorldToLocal);
        return Vector3.Distance(closest, point) <= INCLUDE_TOLERANCE;
    }

    protected override void Awake() =>
        Attach(SceneObject.GetComponentInParent<ElasticBody>(), SceneObject.GetComponent<MeshColliderComponent>()?.Collider);

    /// <summary>What waking finds; tests of the volume alone hand it over directly.</summary>
    internal void Attach(ElasticBody? elasticBody, Collider? collider)
    {
        _elasticBody = elasticBody;
        _collider = collider;
    }
}
