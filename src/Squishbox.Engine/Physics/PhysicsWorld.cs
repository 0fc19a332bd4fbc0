namespace Squishbox.Engine.Physics;

/// <summary>The colliders of a scene and queries across them; main thread only.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = [];

    public IReadOnlyList<Collider> Colliders => _colliders;

    public void Add(Collider collider)
    {
        if (!_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    public bool Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>The nearest hit of any registered collider within <paramref name="maxDistance"/> (unlimited by default).</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var found = false;
        var nearest = maxDistance;
        foreach (var collider in _colliders)
        {
            if (collider.Raycast(ray, nearest, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                nearest = candidate.Distance;
                found = true;
            }
        }

        return found;
    }
}
