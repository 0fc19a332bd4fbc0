namespace Game.Core;

/// <summary>
/// The spring table of one mesh: <see cref="chunkSize"/> slots per vertex, vertex i owning the
/// records i × chunkSize … i × chunkSize + chunkSize − 1.
/// </summary>
public sealed class ElasticBodyBakedConnections
{
    public readonly int chunkSize;

    public readonly ElasticVertexConnection[] data;

    public ElasticBodyBakedConnections(int chunkSize, ElasticVertexConnection[] data)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkSize);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length % chunkSize != 0)
            throw new ArgumentException($"{data.Length} records are not whole chunks of {chunkSize}", nameof(data));
        this.chunkSize = chunkSize;
        this.data = data;
    }

    public int VertexCount => data.Length / chunkSize;

    /// <summary>The slots of one vertex.</summary>
    public ReadOnlySpan<ElasticVertexConnection> SlotsOf(int vertex) => data.AsSpan(vertex * chunkSize, chunkSize);
}
