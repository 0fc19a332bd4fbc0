using System.Numerics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// Each vertex's normal and tangent from the frames of its triangles, summed in triangle order as
/// the sequential passes add them, so the result is theirs bit for bit. A triangle's frame is
/// worked out again by each of its corners: three times the arithmetic, but no per-triangle
/// arrays to write and read back, which is what bounds this pass.
/// </summary>
internal readonly struct VertexFramesJob(VertexTriangles adjacency, Vector3[] positions, Vector2[] uvs, int[] corners, Vector3[] normals,
    Vector4[] tangents) : IJobParallelFor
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
            var t = 3 * triangles[i];
            int a = corners[t], b = corners[t + 1], c = corners[t + 2];
            Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
            normal += Mesh.FaceNormal(pa, pb, pc);
            // A triangle with degenerate texture coordinates adds nothing, as the sequential pass skips it.
            if (Mesh.FaceTangents(pa, pb, pc, uvs[a], uvs[b], uvs[c], out var sdir, out var tdir))
            {
                tangent += sdir;
                bitangent += tdir;
            }
        }

        var n = Mesh.Normalized(normal);
        normals[index] = n;
        tangents[index] = Mesh.OrthogonalTangent(n, tangent, bitangent);
    }
}
