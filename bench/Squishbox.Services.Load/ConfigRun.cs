/*
 * Loads the configuration endpoint with parallel clients that share one HttpClient and one clock.
 * Each client keeps its own latencies and failure count, so the loops need no locking, and the
 * figures are merged once all have ended.
 */
using System.Diagnostics;
using System.Net.Http.Headers;

namespace Squishbox.Services.Load;

/// <summary>Clients fetching the configuration document back to back for a fixed time: requests per second, p95 and the count.</summary>
internal static class ConfigRun
{
    public static async Task<(double PerSecond, double P95, long Failed, long Requests)> RunAsync(string baseUrl, int clients, TimeSpan duration)
    {
        // Allows one connection per client, so requests do not queue for a connection and inflate
        // the latencies.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients });
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ServiceProcess.TOKEN);
        var uri = new Uri(baseUrl + "/api/v1.0/config");
        var clock = Stopwatch.StartNew();
        var runs = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            var latencies = new List<double>();
            long failed = 0;
            // Checked only between requests: one begun just before the deadline still completes,
            // so the rate uses the elapsed time, not the requested duration.
            while (clock.Elapsed < duration)
            {
                var started = Stopwatch.GetTimestamp();
                using var response = await client.GetAsync(uri);
                await response.Content.ReadAsByteArrayAsync();
                latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                // An error status still counts as a request with a latency, whereas an exception
                // ends the whole run through WhenAll.
                if (!response.IsSuccessStatusCode)
                    failed++;
            }

            return (latencies, failed);
        })));
        // Percentile indexes into sorted values: with 30 latencies, 0.95 gives 28.5, rounded up to
        // 29, hence index 28.
        var all = runs.SelectMany(r => r.latencies).Order().ToArray();
        return (all.Length / clock.Elapsed.TotalSeconds, LoadResult.Percentile(all, 0.95), runs.Sum(r => r.failed), all.Length);
    }
}
