/*
 * Starts a server and fills its store with players and configurations, dated backwards from a
 * single reading of the clock.
 */
namespace Squishbox.Services.Dashboard.Tests.Browser;

/// <summary>A dashboard over a month of sample players and two saved versions of the configuration.</summary>
public sealed class SeededServer : IAsyncLifetime
{
    public DashboardServer Server { get; } = new();

    public async Task InitializeAsync()
    {
        await Server.InitializeAsync();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await SampleData.SeedAsync(Server.Store, installations: 3000, days: 30, now);
        // Changing a value from 8 to 7 makes the older version differ from the current one.
        var first = SampleData.DOCUMENT.Replace("\"value\":8,", "\"value\":7,", StringComparison.Ordinal);
        // Saved oldest first: five days ago, then two hours ago.
        await Server.Store.SaveDocumentAsync(first, "Grace", now - 5 * 86_400_000L);
        await Server.Store.SaveDocumentAsync(SampleData.DOCUMENT, "Ada", now - 2 * 3_600_000L);
    }

    public Task DisposeAsync() => Server.DisposeAsync();
}
