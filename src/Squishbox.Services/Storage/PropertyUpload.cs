using OrvaneSdk.Core.Wire;

namespace Squishbox.Services.Storage;

/// <summary>One accepted user-property upload: the properties in force on the device, keyed for idempotent replays.</summary>
public sealed record PropertyUpload(string Source, DeviceArgs Device, byte[] Key, string PropertiesJson, long ReceivedMs);
