using System.Numerics;

namespace Squishbox.Engine.Physics;

/// <summary>
/// A shape that rays and point queries can hit. It lives in its owner's local space; the owner
/// keeps <see cref="LocalToWorld"/> in step with its transform, and queries take and return
/// world-space values.
/// </summary>
public abstract class Collider
{
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;

    /// <summary>The owner's transform. Must be invertible.</summary>
    public Matrix4x4 LocalToWorld
    {
        get => _localToWorld;
        set
        {
            if (!Matrix4x4.Invert(value, out var inverse))
                throw new ArgumentException("A collider's transform must be invertible", nameof(value));
            _localToWorld = value;
            _worldToLocal = inverse;
        }
    }

    public Matrix4x4 WorldToLocal => _worldToLocal;

    /// <summary>Whatever owns the collider (the scene object), so hits can be traced back to it.</summary>
    public object? Owner { get; set; }

    /// <summary>The nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/>, if any.</summary>
    public abstract bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>
    /// The point of the collider nearest to <paramref name="point"/>: the point itself when it
    /// lies inside the shape, otherwise the nearest point on its surface.
    /// </summary>
    public abstract Vector3 ClosestPoint(Vector3 point);
}
