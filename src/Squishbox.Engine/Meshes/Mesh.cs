using System.Numerics;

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
    // Scratch for tangent accumulation, kept so that a deforming mesh recomputes without allocating.
    private Vector3[]? _tangentScratch;
    private Vector3[]? _bitangentScratch;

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

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(_normals);
        var tris = _triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }

        for (var i = 0; i < _normals.Length; i++)
        {
            var n = _normals[i];
            var length = n.Length();
            _normals[i] = length > 1e-12f ? n / length : Vector3.UnitY;
        }

        Touch(MeshAttributes.Normals);
    }

    /// <summary>
    /// Tangents from the texture coordinates, orthogonalised against the normals; call after
    /// <see cref="RecalculateNormals"/>. Vertices without usable texture coordinates get any
    /// tangent perpendicular to their normal.
    /// </summary>
    public void RecalculateTangents()
    {
        var tan = _tangentScratch ??= new Vector3[_positions.Length];
        var bitan = _bitangentScratch ??= new Vector3[_positions.Length];
        Array.Clear(tan);
        Array.Clear(bitan);
        var tris = _triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var e1 = _positions[b] - _positions[a];
            var e2 = _positions[c] - _positions[a];
            var d1 = _uvs[b] - _uvs[a];
            var d2 = _uvs[c] - _uvs[a];
            var det = d1.X * d2.Y - d2.X * d1.Y;
            if (MathF.Abs(det) < 1e-12f)
                continue;
            var r = 1f / det;
            var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
            var tdir = (e2 * d1.X - e1 * d2.X) * r;
            tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
            bitan[a] += tdir; bitan[b] += tdir; bitan[c] += tdir;
        }

        for (var i = 0; i < _positions.Length; i++)
        {
            var n = _normals[i];
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            if (t.LengthSquared() < 1e-12f)
                t = Perpendicular(n);
            t = Vector3.Normalize(t);
            var w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            _tangents[i] = new Vector4(t, w);
        }

        Touch(MeshAttributes.Tangents);
    }

    /// <summary>Called by the renderer once it has uploaded the changed attributes.</summary>
    public void ClearChanges() => ChangedAttributes = MeshAttributes.None;

    private void Touch(MeshAttributes attributes)
    {
        ChangedAttributes |= attributes;
        Version++;
    }

    private static Vector3 Perpendicular(Vector3 n)
    {
        var axis = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Cross(n, axis);
    }
}
