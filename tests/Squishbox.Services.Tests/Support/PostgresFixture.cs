using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Tests.Support;

/// <summary>One throwaway cluster for the whole run; each test takes a fresh database of it.</summary>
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
