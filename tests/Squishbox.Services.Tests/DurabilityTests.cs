/*
 * Checks that the collector neither loses nor doubles events when things go wrong around it. One
 * test sends the same batches to two instances sharing a Postgres database at the same time. The
 * other runs the built service as a separate process on SQLite, kills it under load, then opens
 * the same data folder in a new instance and looks for every batch that was answered with 200.
 * Both build uploads with Batch; StartProcess and ServiceDll serve the kill test.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Squishbox.Services.Tests.Support;
using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Tests;

[Collection(ServicesCollection.NAME)]
public sealed partial class DurabilityTests(PostgresFixture postgres)
{
    private const int EVENTS_PER_BATCH = 50;
    /// <summary>
    /// Counted in batches, not events: the kill waits for this many answers, so the final check has
    /// something to prove.
    /// </summary>
    private const int ENOUGH_ACKNOWLEDGED = 25;

    [Fact]
    public async Task Two_instances_on_one_postgres_receiving_the_same_batches_store_every_event_once()
    {
        // Both instances get the same database, so duplicates have to be stopped by the shared
        // store and not by memory within one process.
        var database = postgres.Cluster.NewDatabase();
        await using var first = await ServiceInstance.StartAsync("postgres", connection: database);
        await using var second = await ServiceInstance.StartAsync("postgres", connection: database);
        var t = Bodies.Now;
        // Forty batches spread over seven installations, so different batches also touch the same
        // installation at the same time.
        var batches = Enumerable.Range(0, 40).Select(b => Batch($"m{b % 7}", $"b{b}", t)).ToList();

        // Each batch reaches both instances at once, as a client retrying through a load balancer might.
        var responses = await Task.WhenAll(batches.SelectMany(b => new[] { first.PostAsync("/collector/event", b), second.PostAsync("/collector/event", b) }));

        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // 80 uploads of 50 events arrive, but half are copies, so 40 * 50 = 2000 rows remain.
        Assert.Equal([(40 * EVENTS_PER_BATCH).ToString(System.Globalization.CultureInfo.InvariantCulture)], await first.QueryAsync("SELECT COUNT(*) FROM events"));
        // Counts the event keys that occur more than once. Asking the second instance also shows
        // that both see the same data.
        Assert.Equal(["0"], await second.QueryAsync("SELECT COUNT(*) FROM (SELECT event_key FROM events GROUP BY event_key HAVING COUNT(*) > 1) d"));
    }

    [Fact]
    public async Task Every_acknowledged_event_survives_a_kill_of_the_service_process()
    {
        var folder = Directory.CreateTempSubdirectory("squishbox-kill-").FullName;
        try
        {
            var acknowledged = new List<string>();
            // Shared by the senders and the waiting loop, hence Interlocked and Volatile; the
            // names themselves stay in a list per sender until its task ends.
            var acknowledgedSoFar = 0;
            using (var process = StartProcess(folder, out var baseUrl))
            {
                using var client = new HttpClient { BaseAddress = new Uri(baseUrl) };
                client.DefaultRequestHeaders.Authorization = new("Bearer", ServiceInstance.TOKEN);
                using var stop = new CancellationTokenSource();
                var senders = Enumerable.Range(0, 8).Select(s => Task.Run(async () =>
                {
                    var mine = new List<string>();
                    for (var n = 0; !stop.IsCancellationRequested; n++)
                    {
                        // The sender and its counter make the name unique, so each batch can be
                        // looked up by name after the restart.
                        var name = $"s{s}-b{n}";
                        try
                        {
                            using var content = new StringContent(Batch($"m{s}", name, Bodies.Now), System.Text.Encoding.UTF8, "application/json");
                            using var response = await client.PostAsync("/collector/event", content);
                            if (response.StatusCode == HttpStatusCode.OK)
                            {
                                // Recorded only after a 200 has arrived. A batch cut off by the
                                // kill may or may not be stored, and the test claims nothing about
                                // it.
                                mine.Add(name);
                                Interlocked.Increment(ref acknowledgedSoFar);
                            }
                        }
                        catch (HttpRequestException)
                        {
                            break; // the process is gone
                        }
                    }

                    return mine;
                })).ToArray();

                // Killed once enough uploads were answered, however long a busy machine takes to get there.
                var deadline = Stopwatch.StartNew();
                while (Volatile.Read(ref acknowledgedSoFar) < ENOUGH_ACKNOWLEDGED && deadline.Elapsed < TimeSpan.FromSeconds(60))
                    await Task.Delay(50);
                // The senders keep going during this pause, so the kill is likely to hit uploads
                // in progress and not an idle service.
                await Task.Delay(300);
                process.Kill(); // SIGKILL: no shutdown code runs
                await process.WaitForExitAsync();
                // Comes after the kill, so the load does not stop before the process does. It ends
                // any sender that has not already left its loop through the exception.
                await stop.CancelAsync();
                foreach (var sender in senders)
                    acknowledged.AddRange(await sender);
            }

            Assert.True(acknowledged.Count >= ENOUGH_ACKNOWLEDGED, $"only {acknowledged.Count} batches were acknowledged before the kill");
            // Starts on the folder the killed process left behind, so its database has to be
            // opened in whatever state the kill left it.
            await using var restarted = await ServiceInstance.StartAsync("sqlite", folder: folder);
            var counts = await restarted.QueryAsync("SELECT name || ' ' || COUNT(*) FROM events GROUP BY name");
            // Each row reads like "s3-b12 50"; batch names contain no space, so the first one
            // separates name and count.
            var byName = counts.ToDictionary(c => c![..c!.IndexOf(' ', StringComparison.Ordinal)], c => c![(c!.IndexOf(' ', StringComparison.Ordinal) + 1)..]);
            // Exactly 50 is required: fewer would mean a batch stored in part, and a missing name
            // gives null, which fails as well.
            Assert.All(acknowledged, name => Assert.Equal(EVENTS_PER_BATCH.ToString(System.Globalization.CultureInfo.InvariantCulture), byName.GetValueOrDefault(name)));
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open, which would make deleting
            // the folder fail on some platforms.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    // One batch: its events share a name, so a batch is found whole or not at all.
    private static string Batch(string idfm, string name, long t) =>
        Bodies.Events(idfm, [.. Enumerable.Range(0, EVENTS_PER_BATCH).Select(i => (name, (string?)$$"""{"i":{{i}}}""", t + i))]);

    /// <summary>
    /// Returns once the service has printed its address, so the caller can send at once. The caller
    /// owns the process and must kill and dispose it.
    /// </summary>
    private static Process StartProcess(string folder, out string baseUrl)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port, which is why the address has to be read from
        // the output.
        foreach (var argument in new[] { ServiceDll(), "--Port=0", "--DataDir=" + folder, "--Tokens:game=" + ServiceInstance.TOKEN })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        // Standard error is read and dropped, because a full pipe would block the service.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The service ended before it listened");
            var match = UrlPattern().Match(line);
            if (line.StartsWith("Point the game", StringComparison.Ordinal) && match.Success)
            {
                baseUrl = match.Value;
                // Keeps draining standard output for the same reason after the address has been
                // found.
                _ = process.StandardOutput.ReadToEndAsync();
                return process;
            }
        }

        process.Kill();
        throw new TimeoutException("The service did not print its URL");
    }

    // The service's own build output, of the configuration the tests were built in.
    private static string ServiceDll()
    {
        // The base directory ends in something like bin/Debug/net10.0, so its parent's name is the
        // configuration.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        // Climbs from the test output towards the root until a folder holds the service's build
        // output.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var dll = Path.Combine(folder.FullName, "src", "Squishbox.Services", "bin", configuration, "net10.0", "Squishbox.Services.dll");
            if (File.Exists(dll))
                return dll;
        }

        throw new FileNotFoundException("Squishbox.Services.dll was not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+")]
    private static partial Regex UrlPattern();
}
