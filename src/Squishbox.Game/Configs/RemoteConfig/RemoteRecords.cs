using System.Text.Json;
using System.Text.Json.Serialization;

namespace Configs.RemoteConfig;

/// <summary>
/// The JSON rules of remote values: list values are arrays of records; enumerations are read by
/// name or by number and written as numbers.
/// </summary>
public static class RemoteRecords
{
    /// <summary>Options that read remote records and the defaults asset.</summary>
    public static JsonSerializerOptions ReadOptions { get; } = ReadOnly(new()
    {
        PropertyNameCaseInsensitive = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(), new RemoteRecordConverterFactory() },
        TypeInfoResolver = ConfigsJsonContext.ThenReflection(),
    });

    /// <summary>Options that write the defaults; enumerations become numbers.</summary>
    public static JsonSerializerOptions WriteOptions { get; } = ReadOnly(new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new RemoteRecordConverterFactory() },
        TypeInfoResolver = ConfigsJsonContext.ThenReflection(),
    });

    /// <summary>
    /// Parses the text of a list value. Fails with a <see cref="JsonException"/> when the text is
    /// not an array of such records; readers fall back to an empty list then.
    /// </summary>
    public static List<T> ParseList<T>(string json) =>
        JsonSerializer.Deserialize<List<T?>>(json, ReadOptions)?.Where(r => r is not null).Select(r => r!).ToList() ?? [];

    /// <summary>
    /// <paramref name="options"/> finished once, here: options shared by threads that each use
    /// them first can otherwise race while the serializer fills in their resolver, and one fails.
    /// </summary>
    private static JsonSerializerOptions ReadOnly(JsonSerializerOptions options)
    {
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
