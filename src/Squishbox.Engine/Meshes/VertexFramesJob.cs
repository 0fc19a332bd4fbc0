using System.Numerics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>Each vertex's normal and tangent from the frames of its triangles (<see cref="VertexFrames"/>), a block of vertices per index.</summary>
internal readonly struct VertexFramesJob(VertexTriangles adjacency, TriangleFrame[] frames, Vector3[] normals, Vector4[] tangents) : IJobParallelFor
{
    private const int BLOCK_SIZE = 64;

    public static int Blocks(int vertexCount) => (vertexCount + BLOCK_SIZE - 1) / BLOCK_SIZE;

    public void Execute(int index)
    {
        var first = index * BLOCK_SIZE;
        VertexFrames.Gather(adjacency, frames, normals, tangents, first, Math.Min(normals.Length, first + BLOCK_SIZE));
    }
}
