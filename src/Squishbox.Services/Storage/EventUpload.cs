using OrvaneSdk.Core.Wire;

namespace Squishbox.Services.Storage;

/// <summary>One accepted event upload: who sent it (token name and device), and its events.</summary>
public sealed record EventUpload(string Source, DeviceArgs Device, string? AppVersion, string? OsVersion, IReadOnlyList<EventRow> Events, long ReceivedMs);
