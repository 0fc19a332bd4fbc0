using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>Each triangle's frame, worked out once for the per-vertex sums that follow.</summary>
internal readonly struct TriangleFramesJob(System.Numerics.Vector3[] positions, System.Numerics.Vector2[] uvs, int[] corners, TriangleFrame[] frames)
    : IJobParallelFor
{
    // The mesh checked every corner when it was built, so the reads go unchecked.
    public void Execute(int index)
    {
        ref var corner = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(corners), 3 * index);
        ref var position = ref MemoryMarshal.GetArrayDataReference(positions);
        ref var uv = ref MemoryMarshal.GetArrayDataReference(uvs);
        int a = corner, b = Unsafe.Add(ref corner, 1), c = Unsafe.Add(ref corner, 2);
        var pa = Unsafe.Add(ref position, a);
        var pb = Unsafe.Add(ref position, b);
        var pc = Unsafe.Add(ref position, c);
        ref var frame = ref frames[index];
        frame.Normal = Mesh.FaceNormal(pa, pb, pc);
        // Zero for degenerate texture coordinates: a sum that starts at +0 is never −0, so adding
        // +0 leaves it as it was, exactly as skipping the triangle does.
        Mesh.FaceTangents(pa, pb, pc, Unsafe.Add(ref uv, a), Unsafe.Add(ref uv, b), Unsafe.Add(ref uv, c), out frame.Tangent, out frame.Bitangent);
    }
}
