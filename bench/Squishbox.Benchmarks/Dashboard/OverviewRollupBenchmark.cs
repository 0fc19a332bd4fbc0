using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Squishbox.Services.Dashboard.Queries;
using Squishbox.Services.Dashboard.Tests;
using Squishbox.Services.Storage;

namespace Squishbox.Benchmarks.Dashboard;

/// <summary>
/// The 30-day overview on a SQLite store of sample players (SQUISHBOX_BENCH_INSTALLATIONS, 240,000
/// by default: about ten million events): read wholly from the events, from rollups built by that
/// very view (cold), and from rollups already built (warm). In process, so the store is written
/// once for all three; each case starts with no rollup.
/// </summary>
[Config(typeof(Short))]
[MemoryDiagnoser(displayGenColumns: false)]
public class OverviewRollupBenchmark
{
    private sealed class Short : ManualConfig
    {
        public Short() => AddJob(Job.Default.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(30), logOutput: true))
            .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(3).WithInvocationCount(1).WithUnrollFactor(1));
    }

    private static readonly int INSTALLATIONS =
        int.TryParse(Environment.GetEnvironmentVariable("SQUISHBOX_BENCH_INSTALLATIONS"), System.Globalization.CultureInfo.InvariantCulture, out var count) ? count : 240_000;
    private static readonly string FOLDER = Path.Combine(Path.GetTempPath(), "squishbox-overview-bench-" + Guid.NewGuid().ToString("N"));
    private static ServiceStore? _store;
    private static long _today;

    private OverviewQuery _query = null!;
    private DayRange _range;

    [GlobalSetup]
    public async Task SetupAsync()
    {
        if (_store is null)
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(FOLDER, recursive: true);
            _store = ServiceStore.Sqlite(FOLDER);
            await _store.MigrateAsync();
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var started = System.Diagnostics.Stopwatch.StartNew();
            var events = await SampleData.SeedAsync(_store, INSTALLATIONS, 30, now);
            await using var connection = await _store.OpenAsync();
            // The index the dashboard adds at start, and fresh planner statistics, as a live store would have.
            await ExecuteAsync(connection, "CREATE INDEX IF NOT EXISTS dashboard_events_name_id ON events (name, id)");
            await ExecuteAsync(connection, "ANALYZE");
            Console.WriteLine($"// {events:N0} events stored in {started.Elapsed.TotalSeconds:N0} s");
            _today = ServiceStore.DayOf(now);
        }
        _range = DayRange.Parse(null, null, _today);
        await ClearRollupAsync();
    }

    [IterationSetup(Target = nameof(RolledUpCold))]
    public void ClearRollup() => ClearRollupAsync().GetAwaiter().GetResult();

    [Benchmark(Baseline = true)]
    public Task<Overview> FromEvents() => _query.LoadAsync(_range, _range.From);

    [Benchmark]
    public Task<Overview> RolledUpCold() => _query.LoadAsync(_range, _today);

    [Benchmark]
    public Task<Overview> RolledUpWarm() => _query.LoadAsync(_range, _today);

    private async Task ClearRollupAsync()
    {
        await using var connection = await _store!.OpenAsync();
        foreach (var table in (string[])["dashboard_rollup_days", "dashboard_rollup_watermark", "dashboard_day_names", "dashboard_day_toys", "dashboard_day_installations"])
            await ExecuteAsync(connection, "DROP TABLE IF EXISTS " + table);
        _query = new OverviewQuery(_store);
    }

    private static async Task ExecuteAsync(System.Data.Common.DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}
