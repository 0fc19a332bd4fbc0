using System.Text.Json;
using System.Text.Json.Serialization;
using Configs;

namespace Services.Squishes;

/// <summary>
/// Reads the JSON lists of remote values: member names match regardless of case, unknown
/// members are ignored, missing ones keep their zero value, and enumerations take a name or a number.
/// </summary>
internal static class RemoteListReader
{
    private static readonly JsonSerializerOptions OPTIONS = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = ConfigsJsonContext.ThenReflection(),
    };

    /// <summary>The list in <paramref name="json"/>, or null when the text is JSON null; fails for anything that is not a JSON array of <typeparamref name="T"/>.</summary>
    public static IReadOnlyList<T>? Read<T>(string json) => JsonSerializer.Deserialize<List<T>?>(json, OPTIONS);
}
