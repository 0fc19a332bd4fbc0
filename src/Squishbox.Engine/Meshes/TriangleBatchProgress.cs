namespace Squishbox.Engine.Meshes;

/// <summary>
/// Which triangle batches of a <see cref="MeshFramesJob"/> have finished, and which batches each
/// of its vertex blocks reads, so that a block waits for those alone. A batch finished in a run
/// holds that run's number, so nothing needs clearing between runs.
/// </summary>
internal sealed class TriangleBatchProgress
{
    private TriangleBatchProgress(int[] blockStart, int[] blockBatches, int batchCount)
    {
        BlockStart = blockStart;
        BlockBatches = blockBatches;
        Finished = new int[batchCount];
    }

    /// <summary>The batches vertex block b reads are <see cref="BlockBatches"/>[BlockStart[b] … BlockStart[b + 1] − 1].</summary>
    public int[] BlockStart { get; }

    public int[] BlockBatches { get; }

    /// <summary>Per batch, the number of the last run in which it finished.</summary>
    public int[] Finished { get; }

    /// <summary>The number of the latest run, increased as each is scheduled.</summary>
    public int Run { get; private set; }

    public int NextRun() => ++Run;

    public static TriangleBatchProgress Of(VertexTriangles adjacency, int vertexCount, int triangleCount)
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

        return new TriangleBatchProgress(start, [.. batches], (triangleCount + MeshFramesJob.TRIANGLE_BATCH - 1) / MeshFramesJob.TRIANGLE_BATCH);
    }
}
