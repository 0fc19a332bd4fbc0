namespace Squishbox.Services.Load;

/// <summary>What one sender saw: batches sent, events stored, 503s, other failures and each request's latency in ms.</summary>
internal sealed record SenderResult(int Batches, long Stored, long Shed, long Failed, List<double> Latencies);
