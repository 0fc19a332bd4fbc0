namespace Squishbox.Testing.Postgres;

/// <summary>
/// One throwaway cluster for a test assembly's collection (each assembly defines its own, as the
/// test framework asks); each test takes a fresh database of it.
/// </summary>
public sealed class PostgresFixture : IDisposable
{
    private readonly Lazy<PostgresCluster> _cluster = new(() => new PostgresCluster());

    public PostgresCluster Cluster => _cluster.Value;

    public void Dispose()
    {
        if (_cluster.IsValueCreated)
            _cluster.Value.Dispose();
    }
}
