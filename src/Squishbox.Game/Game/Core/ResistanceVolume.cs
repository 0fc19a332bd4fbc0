using System.Numerics;
using Squishbox.Engine.Physics;

namespace Game.Core;

/// <summary>
/// A volume placed under an elastic body. It becomes a scene component on a child of the body:
/// creation finds the nearest body up the hierarchy and the volume's own collider and hands them
/// to the constructor. The simulation itself does not consult it.
/// </summary>
public sealed class ResistanceVolume
{
    private const float INCLUDE_TOLERANCE = 1e-4f;

    private float _strength = 1f;
    private readonly ElasticBody _elasticBody;
    private readonly Collider _collider;

    public ResistanceVolume(ElasticBody elasticBody, Collider collider)
    {
        _elasticBody = elasticBody;
        _collider = collider;
    }

    public float Strength
    {
        get => _strength;
        set => _strength = value;
    }

    public Collider Volume => _collider;

    /// <summary>
    /// True when the collider's nearest point to <paramref name="point"/>, taken into the body's
    /// local space, lies within 1e-4 of <paramref name="point"/>.
    /// </summary>
    public bool Includes(Vector3 point)
    {
        var closest = Vector3.Transform(_collider.ClosestPoint(point), _elasticBody.WorldToLocal);
        return Vector3.Distance(closest, point) <= INCLUDE_TOLERANCE;
    }
}
