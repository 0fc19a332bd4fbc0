using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// Each vertex's normal and tangent from the frames of its triangles, summed in triangle order as
/// the sequential passes add them, so the result is theirs bit for bit.
/// </summary>
internal readonly struct VertexFramesJob(VertexTriangles adjacency, TriangleFrame[] frames, Vector3[] normals, Vector4[] tangents) : IJobParallelFor
{
    public void Execute(int index)
    {
        // The table was built from the mesh's own triangles, so its entries index the frames.
        ref var start = ref MemoryMarshal.GetArrayDataReference(adjacency.Start);
        ref var triangles = ref MemoryMarshal.GetArrayDataReference(adjacency.Triangles);
        ref var frame = ref MemoryMarshal.GetArrayDataReference(frames);
        var normal = Vector3.Zero;
        var tangent = Vector3.Zero;
        var bitangent = Vector3.Zero;
        var end = Unsafe.Add(ref start, index + 1);
        for (var i = Unsafe.Add(ref start, index); i < end; i++)
        {
            ref readonly var f = ref Unsafe.Add(ref frame, Unsafe.Add(ref triangles, i));
            normal += f.Normal;
            tangent += f.Tangent;
            bitangent += f.Bitangent;
        }

        var n = Mesh.Normalized(normal);
        normals[index] = n;
        tangents[index] = Mesh.OrthogonalTangent(n, tangent, bitangent);
    }
}
