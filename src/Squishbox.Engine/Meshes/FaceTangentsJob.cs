using System.Numerics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>The texture-space directions of every triangle; zero where its texture coordinates are degenerate.</summary>
internal readonly struct FaceTangentsJob(Vector3[] positions, Vector2[] uvs, int[] corners, Vector3[] tangents, Vector3[] bitangents) : IJobParallelFor
{
    public void Execute(int index)
    {
        var t = index * 3;
        int a = corners[t], b = corners[t + 1], c = corners[t + 2];
        Mesh.FaceTangents(positions[a], positions[b], positions[c], uvs[a], uvs[b], uvs[c], out var sdir, out var tdir);
        tangents[index] = sdir;
        bitangents[index] = tdir;
    }
}
