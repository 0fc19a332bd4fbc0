using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// A triangle mesh in its object's local space: positions, normals, tangents (w = handedness),
/// texture coordinates and an index list of triangles. <see cref="Version"/> and
/// <see cref="ChangedAttributes"/> tell a renderer what to upload again; nothing else does.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions;
    private Vector3[] _normals;
    private Vector4[] _tangents;
    private Vector2[] _uvs;
    private int[] _triangles;
    // Scratch for the recalculations, kept so that a deforming mesh recomputes without allocating.
    private Vector3[]? _tangentScratch;
    private Vector3[]? _bitangentScratch;
    private VertexTriangles? _adjacency;
    // A scheduled deformation and a recalculation may run at once, so each has its own.
    private TriangleFrame[]? _deformationFrames;
    private TriangleFrame[]? _recalculationFrames;
    // The shape a scheduled deformation writes, swapped in when it is published.
    private Frames? _next;
    private JobHandle _deformation;
    private bool _deformationScheduled;

    public Mesh(Vector3[] positions, int[] triangles, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("The triangle list must hold whole triangles", nameof(triangles));
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"Triangle index {index} is outside {positions.Length} vertices", nameof(triangles));
        }

        _positions = positions;
        _triangles = triangles;
        _uvs = uvs ?? new Vector2[positions.Length];
        if (_uvs.Length != positions.Length)
            throw new ArgumentException("One texture coordinate per vertex is required", nameof(uvs));
        _normals = new Vector3[positions.Length];
        _tangents = new Vector4[positions.Length];
        ChangedAttributes = MeshAttributes.All;
    }

    /// <summary>A name for logs and tools.</summary>
    public string Name { get; init; } = "mesh";

    public int VertexCount => _positions.Length;

    /// <summary>Vertex positions; write through <see cref="SetPositions"/> so renderers see the change.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>The positions' own array, for engine jobs that read them on worker threads.</summary>
    internal Vector3[] PositionArray => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector4> Tangents => _tangents;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>
    /// Vertex indices, three per triangle, wound so that cross(b − a, c − a) points outwards (which
    /// looks clockwise from outside on the left-handed screen).
    /// </summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Increases whenever any attribute changes.</summary>
    public int Version { get; private set; }

    /// <summary>Attributes changed since the renderer last called <see cref="ClearChanges"/>.</summary>
    public MeshAttributes ChangedAttributes { get; private set; }

    /// <summary>An independent copy: the per-object instance of a shared mesh asset.</summary>
    public Mesh Clone() => new((Vector3[])_positions.Clone(), (int[])_triangles.Clone(), (Vector2[])_uvs.Clone())
    {
        Name = Name,
        _normals = (Vector3[])_normals.Clone(),
        _tangents = (Vector4[])_tangents.Clone(),
    };

    /// <summary>Copies <paramref name="positions"/> (one per vertex) into the mesh.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _positions.Length)
            throw new ArgumentException($"Expected {_positions.Length} positions, got {positions.Length}", nameof(positions));
        positions.CopyTo(_positions);
        Touch(MeshAttributes.Positions);
    }

    /// <summary>
    /// Schedules the next shape: <paramref name="positions"/> (one per vertex) with normals and
    /// tangents worked out from them as <see cref="RecalculateNormalsAndTangents"/> does, into
    /// arrays of their own, starting once the job of <paramref name="dependency"/> (the one
    /// writing the buffer) has finished. The mesh keeps its current shape, so it can be drawn and
    /// read meanwhile, until <see cref="PublishDeformation"/>; leave the buffer unchanged until then.
    /// </summary>
    public void ScheduleDeformation(NativeBuffer<Vector3> positions, JobScheduler scheduler, JobHandle dependency = default)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        if (positions.Length != _positions.Length)
            throw new ArgumentException($"Expected {_positions.Length} positions, got {positions.Length}", nameof(positions));
        if (_deformationScheduled)
            throw new InvalidOperationException("A deformation is already scheduled");
        var next = _next ??= new Frames(_positions.Length);
        _deformation = ScheduleFrames(next.Positions, positions, next.Normals, next.Tangents, ref _deformationFrames, scheduler, dependency);
        PendingSource = positions;
        PendingSourceWritten = dependency;
        // An empty mesh schedules nothing, yet publishing must still find the deformation.
        _deformationScheduled = true;
    }

    /// <summary>
    /// Waits for the deformation <see cref="ScheduleDeformation"/> started and makes it the mesh's
    /// shape: positions, normals and tangents change together. Nothing happens when none is scheduled.
    /// </summary>
    public void PublishDeformation()
    {
        if (!_deformationScheduled)
            return;
        var work = _deformation;
        _deformation = default;
        PendingSource = default;
        PendingSourceWritten = default;
        _deformationScheduled = false;
        work.Complete();
        var next = _next!;
        (_positions, next.Positions) = (next.Positions, _positions);
        (_normals, next.Normals) = (next.Normals, _normals);
        (_tangents, next.Tangents) = (next.Tangents, _tangents);
        Touch(MeshAttributes.Positions | MeshAttributes.Normals | MeshAttributes.Tangents);
    }

    /// <summary>Whether a deformation is scheduled and not yet published.</summary>
    internal bool IsDeformationScheduled => _deformationScheduled;

    /// <summary>The buffer the scheduled deformation takes its positions from, for engine jobs beside it.</summary>
    internal NativeBuffer<Vector3> PendingSource { get; private set; }

    /// <summary>The job writing <see cref="PendingSource"/>, which the deformation waits for.</summary>
    internal JobHandle PendingSourceWritten { get; private set; }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var normals = _normals;
        Array.Clear(normals);
        // The constructor checked every triangle index, so the loops read without bounds checks.
        ref var position = ref MemoryMarshal.GetArrayDataReference(_positions);
        ref var normal = ref MemoryMarshal.GetArrayDataReference(normals);
        ref var corner = ref MemoryMarshal.GetArrayDataReference(_triangles);
        for (var t = 0; t < _triangles.Length; t += 3)
        {
            int a = Unsafe.Add(ref corner, t), b = Unsafe.Add(ref corner, t + 1), c = Unsafe.Add(ref corner, t + 2);
            var n = FaceNormal(Unsafe.Add(ref position, a), Unsafe.Add(ref position, b), Unsafe.Add(ref position, c));
            Unsafe.Add(ref normal, a) += n;
            Unsafe.Add(ref normal, b) += n;
            Unsafe.Add(ref normal, c) += n;
        }

        for (var i = 0; i < normals.Length; i++)
            normals[i] = Normalized(normals[i]);
        Touch(MeshAttributes.Normals);
    }

    /// <summary>
    /// Tangents from the texture coordinates, orthogonalised against the normals; call after
    /// <see cref="RecalculateNormals()"/>. Vertices without usable texture coordinates get any
    /// tangent perpendicular to their normal.
    /// </summary>
    public void RecalculateTangents()
    {
        var tan = _tangentScratch ??= new Vector3[_positions.Length];
        var bitan = _bitangentScratch ??= new Vector3[_positions.Length];
        Array.Clear(tan);
        Array.Clear(bitan);
        ref var position = ref MemoryMarshal.GetArrayDataReference(_positions);
        ref var uv = ref MemoryMarshal.GetArrayDataReference(_uvs);
        ref var corner = ref MemoryMarshal.GetArrayDataReference(_triangles);
        ref var tangent = ref MemoryMarshal.GetArrayDataReference(tan);
        ref var bitangent = ref MemoryMarshal.GetArrayDataReference(bitan);
        for (var t = 0; t < _triangles.Length; t += 3)
        {
            int a = Unsafe.Add(ref corner, t), b = Unsafe.Add(ref corner, t + 1), c = Unsafe.Add(ref corner, t + 2);
            if (!FaceTangents(
                    Unsafe.Add(ref position, a), Unsafe.Add(ref position, b), Unsafe.Add(ref position, c),
                    Unsafe.Add(ref uv, a), Unsafe.Add(ref uv, b), Unsafe.Add(ref uv, c),
                    out var sdir, out var tdir))
                continue;
            Unsafe.Add(ref tangent, a) += sdir; Unsafe.Add(ref tangent, b) += sdir; Unsafe.Add(ref tangent, c) += sdir;
            Unsafe.Add(ref bitangent, a) += tdir; Unsafe.Add(ref bitangent, b) += tdir; Unsafe.Add(ref bitangent, c) += tdir;
        }

        for (var i = 0; i < _tangents.Length; i++)
            _tangents[i] = OrthogonalTangent(_normals[i], tan[i], bitan[i]);
        Touch(MeshAttributes.Tangents);
    }

    /// <summary>
    /// <see cref="RecalculateNormals()"/> then <see cref="RecalculateTangents()"/> spread over the
    /// job system's workers, with the same result bit for bit: each triangle's frame once, then
    /// each vertex sums its triangles in triangle order, as the sequential passes do. Waits for
    /// the result; the first call builds the vertex-to-triangle table.
    /// </summary>
    public void RecalculateNormalsAndTangents(JobScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        ScheduleFrames(_positions, default, _normals, _tangents, ref _recalculationFrames, scheduler, default).Complete();
        Touch(MeshAttributes.Normals | MeshAttributes.Tangents);
    }

    // From positions, or from the source copied into them meanwhile.
    private JobHandle ScheduleFrames(Vector3[] positions, NativeBuffer<Vector3> source, Vector3[] normals, Vector4[] tangents, ref TriangleFrame[]? frames,
        JobScheduler scheduler, JobHandle dependency)
    {
        var adjacency = _adjacency ??= VertexTriangles.Of(_triangles, _positions.Length);
        frames ??= TriangleFramesJob.NewFrames(_triangles.Length / 3);
        var job = new TriangleFramesJob(positions, source, _uvs, _triangles, frames);
        var triangles = scheduler.Schedule(job, job.Length, 1, dependency);
        return scheduler.Schedule(new VertexFramesJob(adjacency, frames, normals, tangents), VertexFramesJob.Blocks(positions.Length), 1, triangles);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 Normalized(Vector3 sum)
    {
        var length = sum.Length();
        return length > 1e-12f ? sum / length : Vector3.UnitY;
    }

    /// <summary>The triangle's texture-space directions; false when its texture coordinates are degenerate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool FaceTangents(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, out Vector3 sdir, out Vector3 tdir)
    {
        var e1 = b - a;
        var e2 = c - a;
        var d1 = uvB - uvA;
        var d2 = uvC - uvA;
        var det = d1.X * d2.Y - d2.X * d1.Y;
        if (MathF.Abs(det) < 1e-12f)
        {
            sdir = default;
            tdir = default;
            return false;
        }

        var r = 1f / det;
        sdir = (e1 * d2.Y - e2 * d1.Y) * r;
        tdir = (e2 * d1.X - e1 * d2.X) * r;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 OrthogonalTangent(Vector3 n, Vector3 tangentSum, Vector3 bitangentSum)
    {
        var t = tangentSum - n * Vector3.Dot(n, tangentSum);
        if (t.LengthSquared() < 1e-12f)
            t = Perpendicular(n);
        t = Vector3.Normalize(t);
        var w = Vector3.Dot(Vector3.Cross(n, t), bitangentSum) < 0f ? -1f : 1f;
        return new Vector4(t, w);
    }

    /// <summary>Called by the renderer once it has uploaded the changed attributes.</summary>
    public void ClearChanges() => ChangedAttributes = MeshAttributes.None;

    private void Touch(MeshAttributes attributes)
    {
        ChangedAttributes |= attributes;
        Version++;
    }

    private sealed class Frames(int vertexCount)
    {
        public Vector3[] Positions = new Vector3[vertexCount];
        public Vector3[] Normals = new Vector3[vertexCount];
        public Vector4[] Tangents = new Vector4[vertexCount];
    }

    private static Vector3 Perpendicular(Vector3 n)
    {
        var axis = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Cross(n, axis);
    }
}
