using System.Numerics;

namespace Squishbox.Engine.Physics;

/// <summary>
/// Where a ray met a collider, in world space. <see cref="TriangleIndex"/> numbers triangles of
/// the collider's mesh, so its first vertex is <c>mesh.Triangles[TriangleIndex * 3]</c>.
/// </summary>
public struct RaycastHit
{
    public Collider Collider { get; set; }

    public Vector3 Point { get; set; }

    public float Distance { get; set; }

    /// <summary>Unit normal of the hit face, facing the side its triangle winds counter-clockwise.</summary>
    public Vector3 Normal { get; set; }

    public int TriangleIndex { get; set; }
}
