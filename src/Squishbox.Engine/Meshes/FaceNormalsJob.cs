/*
 * Writes each triangle's edge cross product to its own slot, so indices can run in parallel.
 */
using System.Numerics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>The area-weighted normal of every triangle.</summary>
internal readonly struct FaceNormalsJob(Vector3[] positions, int[] corners, Vector3[] faces) : IJobParallelFor
{
    public void Execute(int index)
    {
        var t = index * 3;
        // Left unnormalised: the length is twice the triangle's area.
        faces[index] = Mesh.FaceNormal(positions[corners[t]], positions[corners[t + 1]], positions[corners[t + 2]]);
    }
}
