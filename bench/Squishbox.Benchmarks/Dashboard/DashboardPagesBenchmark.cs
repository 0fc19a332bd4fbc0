using System.Net;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Squishbox.Services;
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Dashboard.Tests;
using Squishbox.Services.Dashboard.Tests.Queries;
using Squishbox.Services.Storage;
using Squishbox.Testing.Postgres;

namespace Squishbox.Benchmarks.Dashboard;

/// <summary>
/// The dashboard's pages over HTTP, signed in, on about a million stored events (a month of sample
/// players), on SQLite and on a throwaway PostgreSQL cluster: the events tail (newest, a rare name,
/// one installation, a deep page) and the 30-day overview: the page, its query on the kept counts,
/// and the same figures worked out from the events as the reference. SQUISHBOX_BENCH_INSTALLATIONS sets the
/// number of sample players (24,000 give about a million events; 240,000 about ten million) and
/// SQUISHBOX_BENCH_STORES the stores ("sqlite,postgres"). Each benchmark runs in a process of its
/// own and writing ten million events takes many minutes, so SQUISHBOX_BENCH_SQLITE_DIR names a
/// folder whose SQLite store is written by the first and read by the rest (delete it afterwards).
/// </summary>
[MemoryDiagnoser(displayGenColumns: false)]
public partial class DashboardPagesBenchmark
{
    private static readonly int INSTALLATIONS =
        int.TryParse(Environment.GetEnvironmentVariable("SQUISHBOX_BENCH_INSTALLATIONS"), System.Globalization.CultureInfo.InvariantCulture, out var count) ? count : 24_000;
    private const string PASSWORD = "bench-password";

    private static readonly string? KEPT_FOLDER = Environment.GetEnvironmentVariable("SQUISHBOX_BENCH_SQLITE_DIR");

    private readonly string _folder = KEPT_FOLDER ?? Path.Combine(Path.GetTempPath(), "squishbox-dashboard-bench-" + Guid.NewGuid().ToString("N"));
    private PostgresCluster? _cluster;
    private WebApplication _app = null!;
    private HttpClient _client = null!;
    private string _installation = "";
    private long _middleId;

    public static IEnumerable<string> Stores =>
        (Environment.GetEnvironmentVariable("SQUISHBOX_BENCH_STORES") ?? "sqlite,postgres").Split(',', StringSplitOptions.RemoveEmptyEntries);

    [ParamsSource(nameof(Stores))]
    public string Store { get; set; } = "sqlite";

    [GlobalSetup]
    public async Task SetupAsync()
    {
        string? postgres = null;
        if (Store == "postgres")
        {
            _cluster = new PostgresCluster();
            postgres = _cluster.NewDatabase();
        }
        _app = await ServicesApp.StartAsync([], settings =>
        {
            settings.Port = 0;
            settings.DataDir = _folder;
            settings.PostgresConnection = postgres;
            settings.DashboardPassword = PASSWORD;
        });
        var store = (ServiceStore)_app.Services.GetService(typeof(ServiceStore))!;
        await using (var connection = await store.OpenAsync())
        {
            var kept = Store == "sqlite" && KEPT_FOLDER is not null
                ? Convert.ToInt64(await ScalarAsync(connection, "SELECT COUNT(*) FROM events"), System.Globalization.CultureInfo.InvariantCulture)
                : 0;
            var events = kept > 0 ? kept : await SampleData.SeedAsync(store, INSTALLATIONS, 30, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            Console.WriteLine($"// {Store}: {events:N0} events stored{(kept > 0 ? " (kept from an earlier benchmark)" : "")}");
            // Fresh planner statistics, as a live database would have.
            await ScalarAsync(connection, "ANALYZE");
            _installation = (string)(await ScalarAsync(connection, "SELECT idfm FROM events ORDER BY id DESC LIMIT 1"))!;
            _middleId = Convert.ToInt64(await ScalarAsync(connection, "SELECT MAX(id) / 2 FROM events"), System.Globalization.CultureInfo.InvariantCulture);
        }
        _client = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = new Uri(ServicesApp.BaseUrl(_app)) };
        var form = await _client.GetStringAsync("/dashboard/sign-in");
        var token = TokenField().Match(form).Groups[1].Value;
        using var signIn = await _client.PostAsync("/dashboard/sign-in", new FormUrlEncodedContent(
            [new("__RequestVerificationToken", token), new("name", "bench"), new("secret", PASSWORD), new("return", "/dashboard")]));
        signIn.EnsureSuccessStatusCode();
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        _client.Dispose();
        var store = (ServiceStore)_app.Services.GetService(typeof(ServiceStore))!;
        await _app.StopAsync();
        await _app.DisposeAsync();
        await store.DisposeAsync();
        _cluster?.Dispose();
        if (KEPT_FOLDER is null && Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public Task<string> EventsNewest() => _client.GetStringAsync("/dashboard/events");

    [Benchmark]
    public Task<string> EventsRareName() => _client.GetStringAsync("/dashboard/events?name=item_critters_reward_started");

    [Benchmark]
    public Task<string> EventsOneInstallation() => _client.GetStringAsync("/dashboard/events?installation=" + _installation);

    [Benchmark]
    public Task<string> EventsDeepPage() => _client.GetStringAsync("/dashboard/events?before=" + _middleId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Benchmark]
    public Task<string> Overview30Days() => _client.GetStringAsync("/dashboard");

    [Benchmark]
    public Task<Overview> OverviewQueryFromCounts() => new OverviewQuery(AppStore()).LoadAsync(LastDays(), Today());

    [Benchmark]
    public Task<Overview> OverviewQueryFromEvents() => new LiveOverviewQuery(AppStore()).LoadAsync(LastDays(), Today());

    private ServiceStore AppStore() => (ServiceStore)_app.Services.GetService(typeof(ServiceStore))!;

    private static long Today() => ServiceStore.DayOf(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    private static DayRange LastDays() => new(Today() - DayRange.DEFAULT_DAYS + 1, Today());

    private static async Task<object?> ScalarAsync(System.Data.Common.DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
