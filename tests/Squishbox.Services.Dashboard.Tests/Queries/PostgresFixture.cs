using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Dashboard.Tests.Queries;

/// <summary>One throwaway PostgreSQL cluster for the dashboard's tests; each test takes a new database of it.</summary>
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
