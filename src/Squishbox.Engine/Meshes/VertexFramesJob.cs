using System.Numerics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// Each vertex's normal and tangent from its triangles' frames, summed in triangle order as the
/// sequential passes add them, so the result is theirs bit for bit.
/// </summary>
internal readonly struct VertexFramesJob(VertexTriangles adjacency, Vector3[] faceNormals, Vector3[] faceTangents, Vector3[] faceBitangents,
    Vector3[] normals, Vector4[] tangents) : IJobParallelFor
{
    public void Execute(int index)
    {
        var start = adjacency.Start;
        var triangles = adjacency.Triangles;
        var normal = Vector3.Zero;
        var tangent = Vector3.Zero;
        var bitangent = Vector3.Zero;
        for (var i = start[index]; i < start[index + 1]; i++)
        {
            var face = triangles[i];
            normal += faceNormals[face];
            tangent += faceTangents[face];
            bitangent += faceBitangents[face];
        }

        var n = Mesh.Normalized(normal);
        normals[index] = n;
        tangents[index] = Mesh.OrthogonalTangent(n, tangent, bitangent);
    }
}
