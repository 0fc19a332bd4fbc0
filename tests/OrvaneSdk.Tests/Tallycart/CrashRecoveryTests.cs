/*
 * Launches a child program twenty times on one store file, kills it after a random pause, then
 * runs it once more in "drain" mode to deliver what is left. The child prints a line starting with
 * "T " for an event, which the parent stamps with the time and run number, while a loopback server
 * counts the ids that arrive. At the end the two records are compared, and an event older than the
 * safe age at its kill must have arrived. Output lines and requests come in on other threads,
 * hence the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using OrvaneSdk.Tallycart;
using Squishbox.Testing.Net;
using Xunit.Abstractions;

namespace OrvaneSdk.Tests.Tallycart;

/// <summary>
/// A real game process tracks events and is killed at random moments; restarted each time on
/// the same store, it must deliver every event tracked longer before its kill than the queue's
/// write delay and its allowance. This is the one test on the real clock: process kills cannot
/// be driven by a manual one.
/// </summary>
public sealed class CrashRecoveryTests(ITestOutputHelper output) : IDisposable
{
    private const int KILLS = 20;
    /// <summary>
    /// Dividing by 1000.0 keeps the fraction of a second that an integer division would cut off.
    /// </summary>
    private const double SAFE_SECONDS = (TallycartStorage.DEBOUNCE_MS + TallycartStorage.WRITE_ALLOWANCE_MS) / 1000.0;

    private readonly string _folder = Directory.CreateTempSubdirectory("orvane-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Events_tracked_longer_than_the_write_delay_before_a_kill_reach_the_collector_after_restarts()
    {
        var delivered = new ConcurrentDictionary<string, int>();
        using var collector = new LoopbackHttpServer(request =>
        {
            if (request.Path == "/collector/event")
            {
                // Deliveries are counted per id because an event may arrive more than once across
                // restarts; duplicates are reported below but do not fail the test.
                foreach (var item in JsonNode.Parse(request.BodyText)!["events"]!.AsArray())
                    delivered.AddOrUpdate((string)item!["event_params"]!["id"]!, 1, (_, n) => n + 1);
            }

            return Reply.Ok;
        });
        var store = Path.Combine(_folder, "prefs.db");
        var tracked = new ConcurrentQueue<(string Id, int Run, long At)>();
        var kills = new long[KILLS];
        // The fixed seed repeats the same pauses in each test run, though not the exact moment at
        // which a kill hits the child.
        var random = new Random(20261223);

        for (var run = 0; run < KILLS; run++)
        {
            var label = "r" + run;
            // The loop variable is shared by all the callbacks, so a line read late would
            // otherwise be booked to the wrong run.
            var thisRun = run;
            using var tracking = new ManualResetEventSlim();
            using var child = Launch(store, collector.BaseUrl, label, line =>
            {
                if (!line.StartsWith("T ", StringComparison.Ordinal))
                    return;
                // The stamp is taken when the parent reads the line, which is after the child
                // printed it. A slow pipe can therefore make an event look too young to be
                // required, but not too old.
                tracked.Enqueue((line[2..], thisRun, Stopwatch.GetTimestamp()));
                tracking.Set();
            });
            // The pause is counted from the child's first event, not its launch: on a busy machine
            // the start alone can take longer than the pause.
            Assert.True(tracking.Wait(TimeSpan.FromSeconds(60)), "the child never started tracking");
            // Waiting on the child doubles as the random pause before the kill.
            Assert.False(child.WaitForExit(random.Next(600, 2600)), "the child ended by itself");
            // Stamped before the kill, so the child had at least the measured time to write. A
            // line read after this point gets a negative age and is not required.
            kills[run] = Stopwatch.GetTimestamp();
            child.Kill();
            // Without a timeout this waits for the output to end as well as the process, so the
            // run's last lines are queued and the store file is released before the next launch.
            child.WaitForExit();
        }

        var done = false;
        using (var drain = Launch(store, collector.BaseUrl, "drain", line => done |= line == "DONE", "drain"))
        {
            // The overload with a timeout can return before the last output line is handled; the
            // plain call after it waits for that, so `done` is settled when it is checked.
            Assert.True(drain.WaitForExit(30_000), "the draining child did not finish");
            drain.WaitForExit();
            Assert.Equal(0, drain.ExitCode);
        }

        Assert.True(done);
        var required = tracked.Where(t => Stopwatch.GetElapsedTime(t.At, kills[t.Run]).TotalSeconds > SAFE_SECONDS).ToArray();
        var missing = required.Where(t => !delivered.ContainsKey(t.Id)).Select(t => t.Id).ToArray();
        var late = tracked.Count - required.Length;
        var lost = tracked.Where(t => !delivered.ContainsKey(t.Id)).ToArray();
        // Covers events lost inside the allowed window too, which shows how close the losses come
        // to the limit.
        var oldestLostMs = lost.Length == 0 ? 0 : lost.Max(t => Stopwatch.GetElapsedTime(t.At, kills[t.Run]).TotalMilliseconds);
        output.WriteLine($"tracked {tracked.Count} (of which {late} within {SAFE_SECONDS} s of a kill), " +
                         $"delivered {delivered.Count} distinct, {delivered.Values.Sum() - delivered.Count} duplicates, " +
                         $"{lost.Length} never delivered (the oldest tracked {oldestLostMs:F0} ms before its kill), " +
                         $"{missing.Length} of them required");
        // More than 200 events must be old enough to be required; with none, the check for missing
        // ones would pass without proving anything.
        Assert.True(required.Length > KILLS * 10, "too few events were tracked to mean anything");
        Assert.Empty(missing);
    }

    private Process Launch(string store, string collectorUrl, string label, Action<string> onLine, string? mode = null)
    {
        var folder = AppContext.BaseDirectory;
        // The dotnet command line sets this variable to its own path, so the child runs on the
        // same host; otherwise `dotnet` is looked up on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(folder, "OrvaneSdk.CrashChild.dll"), store, collectorUrl, label })
            info.ArgumentList.Add(arg);
        if (mode is not null)
            info.ArgumentList.Add(mode);
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            // A null marks the end of the stream, not an empty line.
            if (e.Data is not null)
                onLine(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                output.WriteLine($"[{label}] {e.Data}");
        };
        process.Start();
        // Both streams have to be read all the time, or the child would block once a pipe's buffer
        // is full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
