/*
 * Measures the service under event load for each chosen store, then under reads of its
 * configuration document. Main starts a new service process for each store, runs the listed sender
 * counts, a run paced to half the best rate and a replay, then starts another with a small write
 * budget for the overload run. Rows collect in one report, printed after the last store, and
 * ConfigLoad follows with its own service and prints directly. Each service gets a temporary
 * folder, deleted once that service has stopped.
 */
using System.Globalization;
using System.Text;
using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Load;

/// <summary>
/// dotnet run -c Release --project bench/Squishbox.Services.Load -- [--seconds 5] [--batch 100]
///     [--engines sqlite,postgres] [--senders 1,8,64] [--cores N] [--config-cores 1]
/// Every run is bounded by --seconds; the whole program stops by itself.
/// </summary>
public static class Program
{
    public static async Task Main(string[] args)
    {
        var options = Options(args);
        var seconds = TimeSpan.FromSeconds(double.Parse(options.GetValueOrDefault("seconds", "5"), CultureInfo.InvariantCulture));
        var batch = int.Parse(options.GetValueOrDefault("batch", "100"), CultureInfo.InvariantCulture);
        var cores = int.Parse(options.GetValueOrDefault("cores", "0"), CultureInfo.InvariantCulture);
        var senders = options.GetValueOrDefault("senders", "1,8,64").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var engines = options.GetValueOrDefault("engines", "sqlite,postgres").Split(',');
        Console.WriteLine($"{Environment.ProcessorCount} cores on this machine; service on {(cores > 0 ? cores + " of them" : "all of them")}; batches of {batch} events; {seconds.TotalSeconds} s per run");

        // Started only if the list names postgres, which is what makes the later cluster! valid.
        // The one cluster serves the whole program, while each service gets a database of its own.
        using var cluster = engines.Contains("postgres") ? new PostgresCluster(durable: true) : null;
        var report = new StringBuilder("| store | senders | events/s stored | p50 ms | p99 ms | 503s | peak MB | service CPU ms / 1,000 events |\n|---|---|---|---|---|---|---|---|\n");
        foreach (var engine in engines)
        {
            var folder = Directory.CreateTempSubdirectory("squishbox-load-").FullName;
            try
            {
                string[] store = engine == "postgres" ? ["--PostgresConnection=" + cluster!.NewDatabase()] : ["--DataDir=" + folder];
                // Declared inside the try so that it is disposed, and the process gone, before the
                // finally block deletes the folder it may be writing to.
                using var service = new ServiceProcess(store, cores);
                // The engine and process id go into every installation id, keeping these events
                // apart from those of the overload run.
                var run = new LoadRun(service.BaseUrl, engine + "-" + Environment.ProcessId, batch);
                var peak = 0.0;
                // Stays null if 8 is not among the sender counts, and the replay is then left out.
                LoadResult? eight = null;
                foreach (var count in senders)
                {
                    var result = await run.RunAsync(count, seconds, null, service);
                    peak = Math.Max(peak, result.EventsPerSecond);
                    if (count == 8)
                        eight = result;
                    report.Append(Row(engine, count.ToString(CultureInfo.InvariantCulture), result));
                }

                // Half of the best rate seen shows latency without saturation. At a peak of 10,000
                // events/s the eight senders share 5,000/s, which for batches of 100 is one batch
                // per sender every 0.16 s.
                var half = await run.RunAsync(8, seconds, peak / 2, service);
                report.Append(Row(engine, $"8 paced to {peak / 2:F0}/s", half));
                if (eight is not null)
                {
                    // Must go to the same service and LoadRun as the first sending, so that the
                    // store already holds those events and the count shows how many were added on
                    // top.
                    var replayed = await run.ReplayAsync(eight);
                    // Three filled cells and five empty ones, to match the eight columns of the
                    // header.
                    report.Append(CultureInfo.InvariantCulture, $"| {engine} | replay of the 8-sender run ({eight.BatchesPerSender.Sum()} batches) | {replayed} events added | | | | | |\n");
                }
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }

            // Overload: a small write budget and many senders with big batches.
            var overloadFolder = Directory.CreateTempSubdirectory("squishbox-load-").FullName;
            try
            {
                string[] store = engine == "postgres" ? ["--PostgresConnection=" + cluster!.NewDatabase()] : ["--DataDir=" + overloadFolder];
                // 33554432 is 32 * 1024 * 1024 bytes, the 32 MB named in the row. The setting is
                // passed at start, so this run needs a process of its own.
                using var service = new ServiceProcess([.. store, "--Limits:MaxPendingBytes=33554432"], cores);
                var run = new LoadRun(service.BaseUrl, engine + "-overload-" + Environment.ProcessId, batch * 10);
                report.Append(Row(engine, "256, overload (32 MB budget)", await run.RunAsync(256, seconds, null, service)));
            }
            finally
            {
                Directory.Delete(overloadFolder, recursive: true);
            }
        }

        Console.WriteLine(report);
        await ConfigLoad(int.Parse(options.GetValueOrDefault("config-cores", "1"), CultureInfo.InvariantCulture), seconds);
    }

    private static async Task ConfigLoad(int cores, TimeSpan seconds)
    {
        var folder = Directory.CreateTempSubdirectory("squishbox-load-").FullName;
        try
        {
            // The admin token given here must equal the one in the request header below.
            using var service = new ServiceProcess(["--DataDir=" + folder, "--AdminToken=load-admin"], cores);
            using (var admin = new HttpClient())
            {
                admin.DefaultRequestHeaders.Authorization = new("Bearer", "load-admin");
                // A configuration has to be stored before the load starts; if the service refuses
                // it, EnsureSuccessStatusCode throws and nothing is measured.
                using var document = new StringContent(
                    """{"remote_config":{"parameters":[{"id":1,"key":"onboardingSquishAlias","value":"lucky_star","description":"","conditions":[]}],"conditions":[]},"experiments":[]}""",
                    Encoding.UTF8, "application/json");
                (await admin.PostAsync(new Uri(service.BaseUrl + "/admin/api/config"), document)).EnsureSuccessStatusCode();
            }

            foreach (var clients in new[] { 16, 64 })
            {
                // The counter covers the whole life of the process, so each round takes the
                // difference between two readings.
                var cpuBefore = service.CpuSeconds();
                var (perSecond, p95, failed, requests) = await ConfigRun.RunAsync(service.BaseUrl, clients, seconds);
                // For example, 0.5 s of CPU over 10,000 requests is 50 µs each. The lower bound of
                // 1 avoids dividing by zero when no request was made.
                var cpuMicroseconds = (service.CpuSeconds() - cpuBefore) * 1_000_000 / Math.Max(1, requests);
                Console.WriteLine($"configuration document, service on {cores} core(s), {clients} clients: {perSecond:F0} requests/s, p95 {p95:F2} ms, {failed} failed, service CPU {cpuMicroseconds:F0} µs/request");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The cells must stay in the order of the header in Main. The senders cell is free text, so
    /// paced and overload runs can carry a label.
    /// </summary>
    private static string Row(string engine, string senders, LoadResult r) => string.Create(CultureInfo.InvariantCulture,
        $"| {engine} | {senders} | {r.EventsPerSecond:F0} | {r.P50:F1} | {r.P99:F1} | {r.Shed} | {r.PeakMegabytes:F0} | {r.CpuMsPerThousand:F1} |\n");

    /// <summary>
    /// Reads arguments as name and value pairs: "--cores 4" is stored as cores = 4. Every name
    /// needs a value, since a name without one would take the next name as its value. A last
    /// argument without a partner is ignored, a repeated name keeps its last value, and names are
    /// case-sensitive.
    /// </summary>
    private static Dictionary<string, string> Options(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2)
            options[args[i].TrimStart('-')] = args[i + 1];
        return options;
    }
}
