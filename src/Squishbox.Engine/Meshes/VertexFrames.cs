using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// Each vertex's normal and tangent from the frames of its triangles, summed in triangle order as
/// the sequential passes add them, so the result is theirs bit for bit. Eight vertices at a time
/// finish side by side in 256-bit registers, one vertex per lane: every lane does the operations
/// of <see cref="Mesh.Normalized"/> and <see cref="Mesh.OrthogonalTangent"/> in their order.
/// </summary>
internal static class VertexFrames
{
    private const int LANES = 8;
    // A sum's three vectors, four floats each, for the lanes of one group.
    private const int SUMS = 3 * 4 * LANES;

    /// <summary>
    /// Vertices [<paramref name="first"/>, <paramref name="end"/>); the table was built from the
    /// mesh's own triangles, so its entries index the frames, which hold one more frame past the
    /// last triangle's (<see cref="TriangleFramesJob.NewFrames"/>).
    /// </summary>
    public static void Gather(VertexTriangles adjacency, TriangleFrame[] frames, Vector3[] normals, Vector4[] tangents, int first, int end)
    {
        var v = first;
        if (Avx.IsSupported)
        {
            Span<float> sums = stackalloc float[SUMS];
            ref var sum = ref MemoryMarshal.GetReference(sums);
            for (; v + LANES <= end; v += LANES)
            {
                for (var lane = 0; lane < LANES; lane++)
                    Sum(adjacency, frames, v + lane, ref Unsafe.Add(ref sum, 12 * lane));
                Finish(ref sum, ref normals[v], ref tangents[v]);
            }
        }

        Span<float> one = stackalloc float[12];
        for (; v < end; v++)
        {
            Sum(adjacency, frames, v, ref MemoryMarshal.GetReference(one));
            var n = Mesh.Normalized(new Vector3(one[..3]));
            normals[v] = n;
            tangents[v] = Mesh.OrthogonalTangent(n, new Vector3(one[4..7]), new Vector3(one[8..11]));
        }
    }

    // Lanes 0–2 of each 128-bit sum are the Vector3 sums; lane 3 adds whatever follows a frame's
    // vector and is never read.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Sum(VertexTriangles adjacency, TriangleFrame[] frames, int vertex, ref float target)
    {
        ref var start = ref MemoryMarshal.GetArrayDataReference(adjacency.Start);
        ref var triangles = ref MemoryMarshal.GetArrayDataReference(adjacency.Triangles);
        ref var frame = ref MemoryMarshal.GetArrayDataReference(frames);
        var normal = Vector128<float>.Zero;
        var tangent = Vector128<float>.Zero;
        var bitangent = Vector128<float>.Zero;
        var end = Unsafe.Add(ref start, vertex + 1);
        for (var i = Unsafe.Add(ref start, vertex); i < end; i++)
        {
            ref var f = ref Unsafe.Add(ref frame, Unsafe.Add(ref triangles, i));
            normal += Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref f.Normal));
            tangent += Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref f.Tangent));
            bitangent += Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref f.Bitangent));
        }

        normal.StoreUnsafe(ref target);
        tangent.StoreUnsafe(ref Unsafe.Add(ref target, 4));
        bitangent.StoreUnsafe(ref Unsafe.Add(ref target, 8));
    }

    private static void Finish(ref float sums, ref Vector3 normals, ref Vector4 tangents)
    {
        var (sx, sy, sz) = Columns(ref sums, 0);
        var (tx, ty, tz) = Columns(ref sums, 4);
        var (bx, by, bz) = Columns(ref sums, 8);
        var zero = Vector256<float>.Zero;
        var one = Vector256.Create(1f);
        var tiny = Vector256.Create(1e-12f);

        // Mesh.Normalized: the sum over its length, or +y when it has none.
        var length = Vector256.Sqrt(Dot(sx, sy, sz, sx, sy, sz));
        var hasLength = Vector256.GreaterThan(length, tiny);
        var nx = Vector256.ConditionalSelect(hasLength, sx / length, zero);
        var ny = Vector256.ConditionalSelect(hasLength, sy / length, one);
        var nz = Vector256.ConditionalSelect(hasLength, sz / length, zero);

        // Mesh.OrthogonalTangent: the tangent sum less its part along the normal, or any
        // perpendicular when nothing is left, normalised; w tells which way the bitangent runs.
        var along = Dot(nx, ny, nz, tx, ty, tz);
        var ox = tx - nx * along;
        var oy = ty - ny * along;
        var oz = tz - nz * along;
        var none = Vector256.LessThan(Dot(ox, oy, oz, ox, oy, oz), tiny);
        if (none != zero)
        {
            var useX = Vector256.LessThan(Vector256.Abs(nx), Vector256.Create(0.9f));
            var ax = Vector256.ConditionalSelect(useX, one, zero);
            var ay = Vector256.ConditionalSelect(useX, zero, one);
            var (px, py, pz) = Cross(nx, ny, nz, ax, ay, zero);
            ox = Vector256.ConditionalSelect(none, px, ox);
            oy = Vector256.ConditionalSelect(none, py, oy);
            oz = Vector256.ConditionalSelect(none, pz, oz);
        }

        var tangentLength = Vector256.Sqrt(Dot(ox, oy, oz, ox, oy, oz));
        ox /= tangentLength;
        oy /= tangentLength;
        oz /= tangentLength;
        var (cx, cy, cz) = Cross(nx, ny, nz, ox, oy, oz);
        var w = Vector256.ConditionalSelect(Vector256.LessThan(Dot(cx, cy, cz, bx, by, bz), zero), Vector256.Create(-1f), one);

        StoreRows(nx, ny, nz, zero, ref Unsafe.As<Vector3, float>(ref normals), 3);
        StoreRows(ox, oy, oz, w, ref Unsafe.As<Vector4, float>(ref tangents), 4);
    }

    // As Vector3.Dot adds: (xx + yy) + zz.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Dot(Vector256<float> ax, Vector256<float> ay, Vector256<float> az, Vector256<float> bx, Vector256<float> by, Vector256<float> bz) =>
        ax * bx + ay * by + az * bz;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float> X, Vector256<float> Y, Vector256<float> Z) Cross(Vector256<float> ax, Vector256<float> ay, Vector256<float> az,
        Vector256<float> bx, Vector256<float> by, Vector256<float> bz) =>
        (ay * bz - az * by, az * bx - ax * bz, ax * by - ay * bx);

    // The x, y and z of the eight sums at one offset, one vector each: a 4×4 transpose in each
    // 128-bit half, the first four vertices in the low halves.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float> X, Vector256<float> Y, Vector256<float> Z) Columns(ref float sums, int offset)
    {
        var r0 = Row(ref sums, offset, 0);
        var r1 = Row(ref sums, offset, 1);
        var r2 = Row(ref sums, offset, 2);
        var r3 = Row(ref sums, offset, 3);
        var t0 = Avx.UnpackLow(r0, r1);
        var t1 = Avx.UnpackHigh(r0, r1);
        var t2 = Avx.UnpackLow(r2, r3);
        var t3 = Avx.UnpackHigh(r2, r3);
        return (Avx.Shuffle(t0, t2, 0x44), Avx.Shuffle(t0, t2, 0xEE), Avx.Shuffle(t1, t3, 0x44));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Row(ref float sums, int offset, int lane) =>
        Vector256.Create(Vector128.LoadUnsafe(ref sums, (nuint)(12 * lane + offset)), Vector128.LoadUnsafe(ref sums, (nuint)(12 * (lane + 4) + offset)));

    // Writes lane i's (x, y, z, w) as floats [stride · i, stride · i + stride); with a stride of 3
    // each row's w is overwritten by the next row, and the last row stores three floats only, so
    // nothing past the eighth vertex is touched.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StoreRows(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> w, ref float target, int stride)
    {
        var t0 = Avx.UnpackLow(x, y);
        var t1 = Avx.UnpackHigh(x, y);
        var t2 = Avx.UnpackLow(z, w);
        var t3 = Avx.UnpackHigh(z, w);
        var r04 = Avx.Shuffle(t0, t2, 0x44);
        var r15 = Avx.Shuffle(t0, t2, 0xEE);
        var r26 = Avx.Shuffle(t1, t3, 0x44);
        var r37 = Avx.Shuffle(t1, t3, 0xEE);
        r04.GetLower().StoreUnsafe(ref target);
        r15.GetLower().StoreUnsafe(ref target, (nuint)stride);
        r26.GetLower().StoreUnsafe(ref target, (nuint)(2 * stride));
        r37.GetLower().StoreUnsafe(ref target, (nuint)(3 * stride));
        r04.GetUpper().StoreUnsafe(ref target, (nuint)(4 * stride));
        r15.GetUpper().StoreUnsafe(ref target, (nuint)(5 * stride));
        r26.GetUpper().StoreUnsafe(ref target, (nuint)(6 * stride));
        var last = r37.GetUpper();
        if (stride == 4)
        {
            last.StoreUnsafe(ref target, 28);
            return;
        }

        Unsafe.As<float, Vector3>(ref Unsafe.Add(ref target, 21)) = last.AsVector3();
    }
}
