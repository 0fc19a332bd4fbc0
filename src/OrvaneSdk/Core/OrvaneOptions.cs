using System.Text;

namespace OrvaneSdk.Core;

/// <summary>
/// Where the SDK's services live and how long a request may take. An unset URL leaves that
/// service offline: its requests fail at once. Filled from the desktop's settings.
/// </summary>
public sealed record OrvaneOptions
{
    /// <summary>Root of the event collector service (HTTPS, or HTTP to a loopback host).</summary>
    public string? CollectorUrl { get; init; }

    /// <summary>Root of the experiments service, without its "/api/v1.0" base path.</summary>
    public string? ExperimentsUrl { get; init; }

    /// <summary>URL of the network status file's host.</summary>
    public string? StatusUrl { get; init; }

    /// <summary>The IP-geolocation endpoint itself (its "/json" path); plain HTTP is allowed here.</summary>
    public string? GeolocationUrl { get; init; }

    /// <summary>How long a request may run before it fails like a transport error.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long start-up waits for one service: the geolocation lookup, or the experiments service's
    /// fetch and report together. An answer that comes later (within <see cref="RequestTimeout"/>)
    /// is still taken: the location fills the device properties, the document is stored for the next
    /// start, the reported variants are remembered.
    /// </summary>
    public TimeSpan StartupWait { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Most items each upload queue holds; beyond it the oldest are dropped, so a long offline
    /// run cannot grow the queue (and its store write) without end.
    /// </summary>
    public int QueueLimit { get; init; } = 10_000;

    /// <summary>
    /// Most bytes of a configuration document (and of any experiments answer); a larger answer
    /// fails as too large and is not cached, and a larger cached one is dropped unread.
    /// </summary>
    public long MaxConfigBytes { get; init; } = 1 << 20;

    /// <summary>Most bytes of a geolocation answer, which is a handful of short members.</summary>
    public long MaxGeolocationBytes { get; init; } = 16 << 10;

    /// <summary>Most bytes of a collector answer, which is not read.</summary>
    public long MaxCollectorAnswerBytes { get; init; } = 64 << 10;

    /// <summary>Most bytes of the network status file, whose body is not read.</summary>
    public long MaxStatusBytes { get; init; } = 64 << 10;

    // Printed on one line, in the order of the settings table.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append($"CollectorUrl = {CollectorUrl}, ExperimentsUrl = {ExperimentsUrl}, StatusUrl = {StatusUrl}, ");
        builder.Append($"GeolocationUrl = {GeolocationUrl}, ");
        builder.Append($"RequestTimeout = {RequestTimeout}, StartupWait = {StartupWait}, QueueLimit = {QueueLimit}, ");
        builder.Append($"MaxConfigBytes = {MaxConfigBytes}, MaxGeolocationBytes = {MaxGeolocationBytes}, ");
        builder.Append($"MaxCollectorAnswerBytes = {MaxCollectorAnswerBytes}, MaxStatusBytes = {MaxStatusBytes}");
        return true;
    }
}
