using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Squishbox.Services.Dashboard.Config;

/// <summary>The configuration document as the pages show and read it: indented for people, compact for the store.</summary>
public static class DocumentJson
{
    private static readonly JsonSerializerOptions INDENTED = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonSerializerOptions COMPACT = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>What the service serves before anyone saved a document: nothing to override, no experiment.</summary>
    public static JsonObject Empty() => new()
    {
        ["remote_config"] = new JsonObject { ["parameters"] = new JsonArray(), ["conditions"] = new JsonArray() },
        ["experiments"] = new JsonArray(),
    };

    public static string Pretty(JsonNode? node) => node?.ToJsonString(INDENTED) ?? "null";

    /// <summary>One value as typed into a field: compact JSON, readable text (no escaped quotes or accents).</summary>
    public static string Value(JsonNode? node) => node?.ToJsonString(COMPACT) ?? "null";

    public static JsonObject Clone(JsonObject document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return (JsonObject)document.DeepClone();
    }

    /// <summary>Reads an operator's text as a document; throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static JsonObject Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false }) as JsonObject
                ?? throw new InvalidDataException("The configuration document must be a JSON object");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("The text is not JSON: " + ex.Message, ex);
        }
    }
}
