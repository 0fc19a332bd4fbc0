/*
 * Gives a test its own empty store and removes what it can on disposal. CreateAsync migrates first
 * and adds the dashboard's indexes afterwards, since these need the tables to exist.
 */
using Squishbox.Services.Storage;
using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Dashboard.Tests.Queries;

/// <summary>A migrated store with the dashboard's schema: SQLite in a temporary folder, or a new PostgreSQL database.</summary>
public sealed class TempStore : IAsyncDisposable
{
    /// <summary>
    /// Null for PostgreSQL, where there is no folder to delete.
    /// </summary>
    private readonly string? _folder;

    private TempStore(ServiceStore store, string? folder)
    {
        Store = store;
        _folder = folder;
    }

    public ServiceStore Store { get; }

    public StoreRows Rows => new(Store);

    /// <summary>A new store, migrated to <paramref name="schemaVersion"/> (the newest when null).</summary>
    public static async Task<TempStore> CreateAsync(StoreKind kind, PostgresFixture postgres, int? schemaVersion = null)
    {
        ArgumentNullException.ThrowIfNull(postgres);
        var folder = kind == StoreKind.Sqlite ? Path.Combine(Path.GetTempPath(), "squishbox-dashboard-store-" + Guid.NewGuid().ToString("N")) : null;
        // The shared cluster is touched only on this branch, so SQLite tests never start it.
        var store = folder is null ? ServiceStore.Postgres(postgres.Cluster.NewDatabase()) : ServiceStore.Sqlite(folder);
        if (schemaVersion is { } version)
            await store.MigrateAsync(version);
        else
            await store.MigrateAsync();
        await using var connection = await store.OpenAsync();
        await ServiceStore.Execute(connection, null, Dashboard.Queries.DashboardIndexes.CREATE);
        return new TempStore(store, folder);
    }

    public async ValueTask DisposeAsync()
    {
        // The store closes before its folder goes, as open database files can block deletion. A
        // PostgreSQL database is left to its cluster.
        await Store.DisposeAsync();
        if (_folder is not null)
            Directory.Delete(_folder, recursive: true);
    }
}
