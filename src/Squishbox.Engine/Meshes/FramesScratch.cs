namespace Squishbox.Engine.Meshes;

/// <summary>
/// What one <see cref="MeshFramesJob"/> at a time works in: the triangles' frames, which triangle
/// batches have finished, and which batches each vertex block reads, so that a block waits for
/// those alone. A batch finished in a run holds that run's number, so nothing needs clearing
/// between runs. Jobs that may run at once need a scratch each.
/// </summary>
internal sealed class FramesScratch
{
    private FramesScratch(int[] blockStart, int[] blockBatches, int triangleCount)
    {
        BlockStart = blockStart;
        BlockBatches = blockBatches;
        // One unused frame past the last triangle's, so that every frame reads as whole 128-bit vectors.
        Frames = new TriangleFrame[triangleCount + 1];
        Finished = new int[(triangleCount + MeshFramesJob.TRIANGLE_BATCH - 1) / MeshFramesJob.TRIANGLE_BATCH];
    }

    public TriangleFrame[] Frames { get; }

    /// <summary>The batches vertex block b reads are <see cref="BlockBatches"/>[BlockStart[b] … BlockStart[b + 1] − 1].</summary>
    public int[] BlockStart { get; }

    public int[] BlockBatches { get; }

    /// <summary>Per batch, the number of the last run in which it finished.</summary>
    public int[] Finished { get; }

    /// <summary>The number of the latest run, increased as each is scheduled.</summary>
    public int Run { get; private set; }

    public int NextRun() => ++Run;

    public static FramesScratch Of(VertexTriangles adjacency, int vertexCount, int triangleCount)
    {
        var blocks = (vertexCount + MeshFramesJob.VERTEX_BLOCK - 1) / MeshFramesJob.VERTEX_BLOCK;
        var start = new int[blocks + 1];
        var batches = new List<int>();
        for (var b = 0; b < blocks; b++)
        {
            var first = batches.Count;
            var from = adjacency.Start[b * MeshFramesJob.VERTEX_BLOCK];
            var to = adjacency.Start[Math.Min(vertexCount, (b + 1) * MeshFramesJob.VERTEX_BLOCK)];
            for (var i = from; i < to; i++)
                batches.Add(adjacency.Triangles[i] / MeshFramesJob.TRIANGLE_BATCH);
            batches.Sort(first, batches.Count - first, null);
            // Keep each batch once.
            var kept = first;
            for (var i = first; i < batches.Count; i++)
            {
                if (kept == first || batches[kept - 1] != batches[i])
                    batches[kept++] = batches[i];
            }

            batches.RemoveRange(kept, batches.Count - kept);
            start[b + 1] = batches.Count;
        }

        return new FramesScratch(start, [.. batches], triangleCount);
    }
}
