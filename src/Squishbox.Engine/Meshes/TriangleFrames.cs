using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Squishbox.Engine.Meshes;

/// <summary>Each triangle's frame, worked out once for the per-vertex sums that follow.</summary>
internal static class TriangleFrames
{
    /// <summary>The frames of triangles [<paramref name="first"/>, <paramref name="end"/>); the mesh checked every corner when it was built, so the reads go unchecked.</summary>
    public static void Compute(ref Vector3 position, Vector2[] uvs, int[] corners, TriangleFrame[] frames, int first, int end)
    {
        ref var uv = ref MemoryMarshal.GetArrayDataReference(uvs);
        ref var corner = ref MemoryMarshal.GetArrayDataReference(corners);
        ref var frame = ref MemoryMarshal.GetArrayDataReference(frames);
        for (var t = first; t < end; t++)
        {
            ref var triangle = ref Unsafe.Add(ref corner, 3 * t);
            int a = triangle, b = Unsafe.Add(ref triangle, 1), c = Unsafe.Add(ref triangle, 2);
            var pa = Unsafe.Add(ref position, a);
            var pb = Unsafe.Add(ref position, b);
            var pc = Unsafe.Add(ref position, c);
            ref var f = ref Unsafe.Add(ref frame, t);
            f.Normal = Mesh.FaceNormal(pa, pb, pc);
            // Zero for degenerate texture coordinates: a sum that starts at +0 is never −0, so
            // adding +0 leaves it as it was, exactly as skipping the triangle does.
            Mesh.FaceTangents(pa, pb, pc, Unsafe.Add(ref uv, a), Unsafe.Add(ref uv, b), Unsafe.Add(ref uv, c), out f.Tangent, out f.Bitangent);
        }
    }
}
