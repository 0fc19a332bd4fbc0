using System.Numerics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// Every triangle's area-weighted normal and texture-space directions (zero where its texture
/// coordinates are degenerate), from one read of its corners.
/// </summary>
internal readonly struct FaceFramesJob(Vector3[] positions, Vector2[] uvs, int[] corners, Vector3[] normals, Vector3[] tangents,
    Vector3[] bitangents) : IJobParallelFor
{
    public void Execute(int index)
    {
        var t = index * 3;
        int a = corners[t], b = corners[t + 1], c = corners[t + 2];
        Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
        normals[index] = Mesh.FaceNormal(pa, pb, pc);
        Mesh.FaceTangents(pa, pb, pc, uvs[a], uvs[b], uvs[c], out var sdir, out var tdir);
        tangents[index] = sdir;
        bitangents[index] = tdir;
    }
}
