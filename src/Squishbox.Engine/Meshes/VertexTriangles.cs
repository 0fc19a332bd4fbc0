namespace Squishbox.Engine.Meshes;

/// <summary>
/// For every vertex, the triangles that use it, in increasing triangle order, as one flat list
/// with an offset per vertex. Lets a per-vertex pass gather what a per-triangle pass scatters.
/// </summary>
internal sealed class VertexTriangles
{
    private VertexTriangles(int[] start, int[] triangles)
    {
        Start = start;
        Triangles = triangles;
    }

    /// <summary>The triangles of vertex v are <see cref="Triangles"/>[Start[v] … Start[v + 1] − 1].</summary>
    public int[] Start { get; }

    public int[] Triangles { get; }

    public static VertexTriangles Of(int[] corners, int vertexCount)
    {
        var start = new int[vertexCount + 1];
        foreach (var v in corners)
            start[v + 1]++;
        for (var v = 0; v < vertexCount; v++)
            start[v + 1] += start[v];
        var next = start[..vertexCount];
        var triangles = new int[corners.Length];
        // A triangle that names a vertex twice is listed twice, as the scatter adds it twice.
        for (var i = 0; i < corners.Length; i++)
            triangles[next[corners[i]]++] = i / 3;
        return new VertexTriangles(start, triangles);
    }
}
