using System.Numerics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>Each vertex's normal: the sum of its triangles' normals in triangle order, normalised.</summary>
internal readonly struct VertexNormalsJob(VertexTriangles adjacency, Vector3[] faces, Vector3[] normals) : IJobParallelFor
{
    public void Execute(int index)
    {
        var start = adjacency.Start;
        var triangles = adjacency.Triangles;
        var sum = Vector3.Zero;
        for (var i = start[index]; i < start[index + 1]; i++)
            sum += faces[triangles[i]];
        normals[index] = Mesh.Normalized(sum);
    }
}
