/*
 * Plays many senders against one service over a shared HTTP client and gathers what each saw into
 * a load result. RunAsync takes a fresh generation number, starts one Send loop per sender and
 * waits for them all while a side task samples memory. Send posts bodies built by Body until the
 * time or the batch limit is reached. ReplayAsync runs the same loops with an earlier generation
 * and each sender's batch count, so the bodies come out byte for byte the same. That holds only
 * within one process, because event times start from a value fixed at startup.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Squishbox.Services.Load;

/// <summary>
/// Senders that each play many installations, posting event batches back to back (or paced to a
/// rate) for a fixed time, then stop. Bodies are a function of (run, sender, sequence), so a run can
/// be replayed exactly.
/// </summary>
internal sealed class LoadRun(string baseUrl, string runId, int batchEvents)
{
    private const int INSTALLATIONS_PER_SENDER = 50;
    private static readonly string[] NAMES = ["session_started", "level_progress", "item_toys_medal_received", "main_menu_opened"];
    /// <summary>
    /// One hour before startup. It is read once, so a replay repeats the same event times.
    /// </summary>
    private static readonly long BASE_MS = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 3_600_000;

    /// <summary>
    /// Number of the latest run, counted from 1 and written into every installation id. The
    /// increment is not synchronised, so runs on one instance must follow one another.
    /// </summary>
    private int _generation;

    public async Task<LoadResult> RunAsync(int senders, TimeSpan duration, double? eventsPerSecond, Func<double>? memory = null)
    {
        using var client = Client(senders);
        var stopwatch = Stopwatch.StartNew();
        // Time between two batches of one sender. With 100 events a batch, 8 senders and 4,000
        // events/s it is 100 * 8 / 4000 = 0.2 s: five batches a second each, 4,000 events
        // together.
        var interval = eventsPerSecond is { } rate ? TimeSpan.FromSeconds(batchEvents * senders / rate) : TimeSpan.Zero;
        var peakMemory = 0.0;
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested && memory is not null)
            {
                peakMemory = Math.Max(peakMemory, memory());
                await Task.Delay(100);
            }
        });
        // Each run sends new events: the installations and times of one run are not another's.
        var generation = ++_generation;
        var results = await Task.WhenAll(Enumerable.Range(0, senders).Select(s => Task.Run(() => Send(client, generation, s, stopwatch, duration, interval))));
        // Read after the last sender ends, so it includes requests still in flight when the
        // duration ran out.
        var elapsed = stopwatch.Elapsed.TotalSeconds;
        await sampling.CancelAsync();
        // Awaited before peakMemory is read, so the sampler can no longer write it. The delay
        // ignores the token, so this may take about 100 ms.
        await sampler;
        return LoadResult.Of(generation, results, elapsed, peakMemory);
    }

    /// <summary>Sends again every batch of an earlier run; returns the events it stored.</summary>
    public async Task<long> ReplayAsync(LoadResult earlier)
    {
        using var client = Client(earlier.BatchesPerSender.Length);
        // The batch count alone ends a replay, as the duration is unlimited. Counts include
        // batches that were shed or failed the first time, so those are sent again too.
        var results = await Task.WhenAll(earlier.BatchesPerSender.Select((count, s) =>
            Task.Run(() => Send(client, earlier.Generation, s, Stopwatch.StartNew(), TimeSpan.MaxValue, TimeSpan.Zero, count))));
        return results.Sum(r => r.Stored);
    }

    private static HttpClient Client(int senders)
    {
        var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = senders, PooledConnectionLifetime = TimeSpan.FromMinutes(5) });
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ServiceProcess.TOKEN);
        client.Timeout = TimeSpan.FromSeconds(60);
        return client;
    }

    private async Task<SenderResult> Send(HttpClient client, int generation, int sender, Stopwatch clock, TimeSpan duration, TimeSpan interval, int limit = int.MaxValue)
    {
        var latencies = new List<double>();
        long stored = 0, shed = 0, failed = 0;
        var sequence = 0;
        var next = clock.Elapsed;
        // Time is checked only before a batch, so one already begun is finished. A shed or failed
        // batch still advances the sequence and is not retried.
        for (; sequence < limit && clock.Elapsed < duration; sequence++)
        {
            if (interval > TimeSpan.Zero)
            {
                var wait = next - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait);
                // Advances from the schedule, not from now, so a late sender catches up. With a
                // 200 ms interval and a 500 ms request, the batches due at 200 and 400 ms go out
                // without waiting.
                next += interval;
            }

            var started = Stopwatch.GetTimestamp();
            using var content = new ByteArrayContent(Body(generation, sender, sequence));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await client.PostAsync(new Uri(baseUrl + "/collector/event"), content);
            // Taken before the status is looked at, so shed and failed requests count in the
            // latencies too. An exception from the post is not counted as failed; it ends the run.
            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (response.StatusCode == HttpStatusCode.ServiceUnavailable)
            {
                shed++;
                continue;
            }

            if (!response.IsSuccessStatusCode)
            {
                failed++;
                continue;
            }

            using var answer = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync());
            stored += answer.RootElement.GetProperty("stored").GetInt64();
        }

        return new SenderResult(sequence, stored, shed, failed, latencies);
    }

    private byte[] Body(int generation, int sender, int sequence)
    {
        var text = new StringBuilder(batchEvents * 130);
        text.Append(CultureInfo.InvariantCulture,
            $$"""{"platform":"android","idfa":"","idfv":"load-device","idfm":"{{runId}}-{{generation}}-{{sender}}-{{sequence % INSTALLATIONS_PER_SENDER}}","appsflyer_uid":"","app_version":"1.4.0","os_version":"13","events":[""");
        for (var i = 0; i < batchEvents; i++)
        {
            if (i > 0)
                text.Append(',');
            // For i = 47 in sequence 2 this gives the fourth name, level 7, progress 0.7 and a
            // time of BASE_MS + 2047.
            text.Append(CultureInfo.InvariantCulture,
                $$"""{"event_name":"{{NAMES[i % NAMES.Length]}}","event_params":{"level":{{i % 40}},"toy":"bunny","progress":0.{{i % 10}},"session_number":"3"},"event_time_ms":{{BASE_MS + (sequence * 1000L) + i}}}""");
        }

        text.Append("]}");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
