using System.Numerics;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// What one triangle adds to each of its corners: its area-weighted normal and its texture-space
/// directions (zero when its texture coordinates are degenerate).
/// </summary>
internal struct TriangleFrame
{
    public Vector3 Normal;
    public Vector3 Tangent;
    public Vector3 Bitangent;
}
