using System.Text.Json;
using OrvaneSdk.Core.Wire;

namespace OrvaneSdk.Tallycart.Wire;

/// <summary>
/// The body of POST "/collector/user-property": the device members and the properties in force,
/// as the compact JSON text of the "user_properties" object (the SDK's own "__…__" members included).
/// </summary>
public sealed record UserPropertyBatch(DeviceArgs Device, string PropertiesJson)
{
    public const string PATH = "/collector/user-property";

    private const string WHAT = "the user-property upload";

    public static UserPropertyBatch Read(ReadOnlyMemory<byte> body)
    {
        using var document = JsonDocument.Parse(body);
        return Read(document.RootElement);
    }

    public static UserPropertyBatch Read(JsonElement body)
    {
        WireReader.Object(body, WHAT);
        WireReader.OnlyMembers(body, WHAT, "platform", "idfa", "idfv", "idfm", "appsflyer_uid", "user_properties");
        var device = DeviceArgs.Read(body, WHAT);
        var properties = WireReader.Member(body, "user_properties", WHAT);
        if (properties.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"Member \"user_properties\" of {WHAT} must be an object");
        return new UserPropertyBatch(device, properties.GetRawText());
    }
}
