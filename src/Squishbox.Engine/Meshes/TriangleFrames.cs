using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// Each triangle's frame, worked out once for the per-vertex sums that follow. Eight triangles
/// at a time go side by side in 256-bit registers, one triangle per lane: every lane does the
/// operations of <see cref="Mesh.FaceNormal"/> and <see cref="Mesh.FaceTangents"/> in their order.
/// </summary>
internal static class TriangleFrames
{
    private const int LANES = 8;
    private const int FRAME_FLOATS = 9;

    /// <summary>
    /// The frames of triangles [<paramref name="first"/>, <paramref name="end"/>) from
    /// <paramref name="vertexCount"/> positions; the mesh checked every corner when it was built,
    /// so the reads go unchecked.
    /// </summary>
    public static void Compute(ref Vector3 position, int vertexCount, Vector2[] uvs, int[] corners, TriangleFrame[] frames, int first, int end)
    {
        ref var uv = ref MemoryMarshal.GetArrayDataReference(uvs);
        ref var corner = ref MemoryMarshal.GetArrayDataReference(corners);
        ref var frame = ref MemoryMarshal.GetArrayDataReference(frames);
        var t = first;
        if (Avx2.IsSupported)
        {
            // A position loads as 128 bits, one float past its own; the last vertex's would read
            // past the positions, so a group that uses it goes one triangle at a time.
            var last = Vector256.Create(vertexCount - 1);
            for (; t + LANES <= end; t += LANES)
            {
                ref var group = ref Unsafe.Add(ref corner, 3 * t);
                if (Vector256.EqualsAny(Vector256.LoadUnsafe(ref group), last)
                    || Vector256.EqualsAny(Vector256.LoadUnsafe(ref group, LANES), last)
                    || Vector256.EqualsAny(Vector256.LoadUnsafe(ref group, 2 * LANES), last))
                {
                    for (var lane = 0; lane < LANES; lane++)
                        One(ref position, ref uv, ref corner, ref frame, t + lane);
                    continue;
                }

                Group(ref position, ref uv, ref group, ref Unsafe.As<TriangleFrame, float>(ref Unsafe.Add(ref frame, t)));
            }
        }

        for (; t < end; t++)
            One(ref position, ref uv, ref corner, ref frame, t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void One(ref Vector3 position, ref Vector2 uv, ref int corner, ref TriangleFrame frame, int t)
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

    private static void Group(ref Vector3 position, ref Vector2 uv, ref int group, ref float target)
    {
        var (ax, ay, az) = Positions(ref position, ref group, 0);
        var (bx, by, bz) = Positions(ref position, ref group, 1);
        var (cx, cy, cz) = Positions(ref position, ref group, 2);
        var (au, av) = Uvs(ref uv, ref group, 0);
        var (bu, bv) = Uvs(ref uv, ref group, 1);
        var (cu, cv) = Uvs(ref uv, ref group, 2);

        // Mesh.FaceNormal: cross(b − a, c − a).
        var e1x = bx - ax;
        var e1y = by - ay;
        var e1z = bz - az;
        var e2x = cx - ax;
        var e2y = cy - ay;
        var e2z = cz - az;
        var nx = e1y * e2z - e1z * e2y;
        var ny = e1z * e2x - e1x * e2z;
        var nz = e1x * e2y - e1y * e2x;

        // Mesh.FaceTangents, with +0 where the texture coordinates are degenerate.
        var d1u = bu - au;
        var d1v = bv - av;
        var d2u = cu - au;
        var d2v = cv - av;
        var det = d1u * d2v - d2u * d1v;
        var usable = ~Vector256.LessThan(Vector256.Abs(det), Vector256.Create(1e-12f));
        var r = Vector256.Create(1f) / det;
        var sx = (e1x * d2v - e2x * d1v) * r & usable;
        var sy = (e1y * d2v - e2y * d1v) * r & usable;
        var sz = (e1z * d2v - e2z * d1v) * r & usable;
        var tx = (e2x * d1u - e1x * d2u) * r & usable;
        var ty = (e2y * d1u - e1y * d2u) * r & usable;
        var tz = (e2z * d1u - e1z * d2u) * r & usable;

        var (n0, n1, n2, n3) = Rows(nx, ny, nz);
        var (s0, s1, s2, s3) = Rows(sx, sy, sz);
        var (t0, t1, t2, t3) = Rows(tx, ty, tz);
        // Each row is stored whole and the next one overwrites its fourth float, in frame order,
        // so the last bitangent stores three floats only and nothing past the eighth frame is touched.
        Store(n0.GetLower(), s0.GetLower(), t0.GetLower(), ref target, 0);
        Store(n1.GetLower(), s1.GetLower(), t1.GetLower(), ref target, 1);
        Store(n2.GetLower(), s2.GetLower(), t2.GetLower(), ref target, 2);
        Store(n3.GetLower(), s3.GetLower(), t3.GetLower(), ref target, 3);
        Store(n0.GetUpper(), s0.GetUpper(), t0.GetUpper(), ref target, 4);
        Store(n1.GetUpper(), s1.GetUpper(), t1.GetUpper(), ref target, 5);
        Store(n2.GetUpper(), s2.GetUpper(), t2.GetUpper(), ref target, 6);
        n3.GetUpper().StoreUnsafe(ref target, 7 * FRAME_FLOATS);
        s3.GetUpper().StoreUnsafe(ref target, 7 * FRAME_FLOATS + 3);
        Unsafe.As<float, Vector3>(ref Unsafe.Add(ref target, 7 * FRAME_FLOATS + 6)) = t3.GetUpper().AsVector3();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(Vector128<float> normal, Vector128<float> tangent, Vector128<float> bitangent, ref float target, int lane)
    {
        var at = (nuint)(lane * FRAME_FLOATS);
        normal.StoreUnsafe(ref target, at);
        tangent.StoreUnsafe(ref target, at + 3);
        bitangent.StoreUnsafe(ref target, at + 6);
    }

    // The x, y and z of the eight triangles' corner k, one vector each: a 4×4 transpose in each
    // 128-bit half, the first four triangles in the low halves.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float> X, Vector256<float> Y, Vector256<float> Z) Positions(ref Vector3 position, ref int group, int k)
    {
        var r0 = PositionPair(ref position, ref group, k, 0);
        var r1 = PositionPair(ref position, ref group, k, 1);
        var r2 = PositionPair(ref position, ref group, k, 2);
        var r3 = PositionPair(ref position, ref group, k, 3);
        var t0 = Avx.UnpackLow(r0, r1);
        var t1 = Avx.UnpackHigh(r0, r1);
        var t2 = Avx.UnpackLow(r2, r3);
        var t3 = Avx.UnpackHigh(r2, r3);
        return (Avx.Shuffle(t0, t2, 0x44), Avx.Shuffle(t0, t2, 0xEE), Avx.Shuffle(t1, t3, 0x44));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> PositionPair(ref Vector3 position, ref int group, int k, int lane) =>
        Vector256.Create(
            Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref Unsafe.Add(ref position, Unsafe.Add(ref group, 3 * lane + k)))),
            Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref Unsafe.Add(ref position, Unsafe.Add(ref group, 3 * (lane + 4) + k)))));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float> U, Vector256<float> V) Uvs(ref Vector2 uv, ref int group, int k)
    {
        var r0 = UvPair(ref uv, ref group, k, 0);
        var r1 = UvPair(ref uv, ref group, k, 1);
        var r2 = UvPair(ref uv, ref group, k, 2);
        var r3 = UvPair(ref uv, ref group, k, 3);
        var t0 = Avx.UnpackLow(r0, r1);
        var t2 = Avx.UnpackLow(r2, r3);
        return (Avx.Shuffle(t0, t2, 0x44), Avx.Shuffle(t0, t2, 0xEE));
    }

    // A texture coordinate loads as its own 64 bits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> UvPair(ref Vector2 uv, ref int group, int k, int lane) =>
        Vector256.Create(
            Vector128.CreateScalarUnsafe(Unsafe.As<Vector2, double>(ref Unsafe.Add(ref uv, Unsafe.Add(ref group, 3 * lane + k)))).AsSingle(),
            Vector128.CreateScalarUnsafe(Unsafe.As<Vector2, double>(ref Unsafe.Add(ref uv, Unsafe.Add(ref group, 3 * (lane + 4) + k)))).AsSingle());

    // Lane i's (x, y, z) as a 128-bit row: rows 0–3 in the low halves, 4–7 in the high ones.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float>, Vector256<float>, Vector256<float>, Vector256<float>) Rows(Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        var t0 = Avx.UnpackLow(x, y);
        var t1 = Avx.UnpackHigh(x, y);
        var t2 = Avx.UnpackLow(z, z);
        var t3 = Avx.UnpackHigh(z, z);
        return (Avx.Shuffle(t0, t2, 0x44), Avx.Shuffle(t0, t2, 0xEE), Avx.Shuffle(t1, t3, 0x44), Avx.Shuffle(t1, t3, 0xEE));
    }
}
