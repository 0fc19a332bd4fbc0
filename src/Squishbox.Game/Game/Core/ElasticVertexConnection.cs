using System.Numerics;
using System.Runtime.InteropServices;

namespace Game.Core;

/// <summary>One baked spring slot from a vertex to a neighbour; blittable so jobs read it from native memory.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ElasticVertexConnection
{
    /// <summary>1 when the slot holds a spring, 0 when it is empty.</summary>
    public byte isSetted;

    /// <summary>The neighbour's index in the mesh's vertex array.</summary>
    public int index;

    /// <summary>Natural length of the spring.</summary>
    public float distance;

    /// <summary>The neighbour's rest position minus this vertex's rest position, in the body's local space.</summary>
    public Vector3 offset;

    /// <summary>Weight of this spring.</summary>
    public float multiplier;
}
