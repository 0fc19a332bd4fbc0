/*
 * Reads typed members out of JSON objects for the configuration classes, turning each mismatch
 * into an InvalidDataException that names the member and its owner. The typed getters go through
 * Require, which settles whether the member exists, and then test the JSON kind themselves.
 * GetOptional is the lenient exception and GetFloatOrNull the one typed getter that accepts null.
 * The "what" argument serves only the error text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvaneSdk.Pivotra.Utils;

/// <summary>
/// Strict reads of the configuration document's members: a member that is missing or of another
/// JSON type makes the whole document invalid, so every read either yields the value or throws.
/// </summary>
internal static class JsonMembers
{
    public static JsonObject AsObject(JsonNode? node, string what) =>
        node as JsonObject ?? throw Invalid($"{what} must be a JSON object");

    public static JsonObject GetObject(JsonObject owner, string name, string what) =>
        Require(owner, name, what) as JsonObject ?? throw WrongType(name, what, "an object");

    public static JsonArray GetArray(JsonObject owner, string name, string what) =>
        Require(owner, name, what) as JsonArray ?? throw WrongType(name, what, "an array");

    public static string GetString(JsonObject owner, string name, string what)
    {
        var node = Require(owner, name, what);
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String)
            return value.GetValue<string>();
        throw WrongType(name, what, "a string");
    }

    public static bool GetBool(JsonObject owner, string name, string what)
    {
        // A JSON null arrives as a null node, so the kind is null too and falls to the throwing
        // arm.
        var kind = (Require(owner, name, what) as JsonValue)?.GetValueKind();
        return kind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongType(name, what, "a boolean"),
        };
    }

    public static int GetInt(JsonObject owner, string name, string what)
    {
        var node = Require(owner, name, what);
        // TryGetValue also fails for a node built in memory from another number type, such as a
        // long; the text route below then handles it.
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out var integer))
            return integer;
        // Integral values written with a fraction or an exponent (3.0, 3e2) are integers too.
        if (node is JsonValue other && other.GetValueKind() == JsonValueKind.Number &&
            decimal.TryParse(other.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) &&
            number == decimal.Truncate(number) && number >= int.MinValue && number <= int.MaxValue)
        {
            // The checks above make this cast exact: 3e2 parses to 300 and passes, 2.5 differs
            // from its truncation, and 3000000000 exceeds int.MaxValue, so the last two throw.
            return (int)number;
        }

        throw WrongType(name, what, "a 32-bit integer");
    }

    public static float GetFloat(JsonObject owner, string name, string what) =>
        ReadFloat(Require(owner, name, what)) ?? throw WrongType(name, what, "a number");

    /// <summary>A number, or 0 for JSON null.</summary>
    public static float GetFloatOrNull(JsonObject owner, string name, string what)
    {
        var node = Require(owner, name, what);
        // Only an explicit null gives 0; a missing member has already thrown in Require.
        if (node is null)
            return 0;
        return ReadFloat(node) ?? throw WrongType(name, what, "a number or null");
    }

    /// <summary>Any JSON value; a missing member reads as none, like JSON null.</summary>
    public static JsonNode? GetOptional(JsonObject owner, string name) =>
        owner.TryGetPropertyValue(name, out var node) ? node : null;

    public static InvalidDataException Invalid(string message) => new(message);

    private static float? ReadFloat(JsonNode? node)
    {
        // Null means "not a number" and leaves the error to the caller, which knows the member's
        // name. A quoted "50" is a string and ends here.
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
            return null;
        if (value.TryGetValue<double>(out var number))
            return (float)number;
        // Reached when the node wraps a CLR number other than double, an int for example; its JSON
        // text is parsed instead.
        return double.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number) ? (float)number : null;
    }

    /// <summary>
    /// Separates missing from null: a member written as null is returned as a null node, and each
    /// getter decides what that means.
    /// </summary>
    private static JsonNode? Require(JsonObject owner, string name, string what) =>
        owner.TryGetPropertyValue(name, out var node) ? node : throw Invalid($"{what} lacks the member \"{name}\"");

    private static InvalidDataException WrongType(string name, string what, string expected) =>
        Invalid($"Member \"{name}\" of {what} must be {expected}");
}
