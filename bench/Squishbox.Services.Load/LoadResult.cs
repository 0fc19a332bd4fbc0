namespace Squishbox.Services.Load;

/// <summary>One run's figures over all its senders, and the service's CPU time over the run.</summary>
internal sealed record LoadResult(int Generation, long Stored, double Seconds, double P50, double P99, long Requests, long Shed, long Failed, double PeakMegabytes, int[] BatchesPerSender, double CpuSeconds)
{
    public double EventsPerSecond => Stored / Seconds;

    /// <summary>The service's CPU time per 1,000 events stored: unlike rates, it barely moves with other load on the machine.</summary>
    public double CpuMsPerThousand => Stored == 0 ? 0 : CpuSeconds * 1_000_000 / Stored;

    public static LoadResult Of(int generation, SenderResult[] senders, double seconds, double peakMegabytes, double cpuSeconds)
    {
        var latencies = senders.SelectMany(s => s.Latencies).Order().ToArray();
        return new LoadResult(generation, senders.Sum(s => s.Stored), seconds, Percentile(latencies, 0.50), Percentile(latencies, 0.99),
            latencies.Length, senders.Sum(s => s.Shed), senders.Sum(s => s.Failed), peakMegabytes, senders.Select(s => s.Batches).ToArray(), cpuSeconds);
    }

    public static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];
}
