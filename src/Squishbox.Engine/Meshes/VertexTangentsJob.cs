/*
 * Sums the face directions of one vertex's triangles per index and passes them with normals[index]
 * to Mesh.OrthogonalTangent, so the normals must be final before this job runs.
 */
using System.Numerics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>Each vertex's tangent from its triangles' directions summed in triangle order.</summary>
internal readonly struct VertexTangentsJob(VertexTriangles adjacency, Vector3[] faceTangents, Vector3[] faceBitangents, Vector3[] normals, Vector4[] tangents) : IJobParallelFor
{
    public void Execute(int index)
    {
        var start = adjacency.Start;
        var triangles = adjacency.Triangles;
        var tangent = Vector3.Zero;
        var bitangent = Vector3.Zero;
        // A vertex that no triangle uses has equal offsets, so both sums stay zero.
        for (var i = start[index]; i < start[index + 1]; i++)
        {
            var face = triangles[i];
            tangent += faceTangents[face];
            bitangent += faceBitangents[face];
        }

        tangents[index] = Mesh.OrthogonalTangent(normals[index], tangent, bitangent);
    }
}
