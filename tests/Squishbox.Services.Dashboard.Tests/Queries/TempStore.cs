using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Tests.Queries;

/// <summary>A migrated SQLite store in a temporary folder, with the dashboard's index, removed afterwards.</summary>
public sealed class TempStore : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "squishbox-dashboard-store-" + Guid.NewGuid().ToString("N"));

    public ServiceStore Store { get; private set; } = null!;

    public StoreRows Rows => new(Store);

    public async Task InitializeAsync()
    {
        Store = ServiceStore.Sqlite(_folder);
        await Store.MigrateAsync();
        await using var connection = await Store.OpenAsync();
        await ServiceStore.Execute(connection, null, Dashboard.Queries.DashboardIndexes.CREATE);
    }

    public async Task DisposeAsync()
    {
        await Store.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
