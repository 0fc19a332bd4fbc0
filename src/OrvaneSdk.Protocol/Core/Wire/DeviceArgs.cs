using System.Text.Json;

namespace OrvaneSdk.Core.Wire;

/// <summary>
/// The five members every collector upload begins with. The SDK's installation identifier
/// (<see cref="Idfm"/>) names the installation; the others may be empty.
/// </summary>
public sealed record DeviceArgs(string Platform, string Idfa, string? Idfv, string Idfm, string AppsFlyerUid)
{
    internal static DeviceArgs Read(JsonElement body, string what)
    {
        var idfm = WireReader.String(body, "idfm", what);
        if (idfm.Length == 0)
            throw new InvalidDataException($"Member \"idfm\" of {what} is empty");
        return new DeviceArgs(
            WireReader.String(body, "platform", what),
            WireReader.String(body, "idfa", what),
            WireReader.StringOrNull(body, "idfv", what),
            idfm,
            WireReader.String(body, "appsflyer_uid", what));
    }
}
