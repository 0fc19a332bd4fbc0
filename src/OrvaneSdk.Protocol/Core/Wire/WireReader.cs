using System.Text.Json;

namespace OrvaneSdk.Core.Wire;

/// <summary>
/// Strict reads of a request body: every listed member must be present with its JSON type, and
/// a member the format does not name is refused, so a reader either yields the record or throws
/// <see cref="InvalidDataException"/> with a one-line reason.
/// </summary>
internal static class WireReader
{
    public static JsonElement Object(JsonElement element, string what) =>
        element.ValueKind == JsonValueKind.Object ? element : throw new InvalidDataException($"{what} must be a JSON object");

    public static JsonElement Member(JsonElement owner, string name, string what) =>
        owner.TryGetProperty(name, out var member) ? member : throw new InvalidDataException($"{what} lacks the member \"{name}\"");

    public static string String(JsonElement owner, string name, string what)
    {
        var member = Member(owner, name, what);
        return member.ValueKind == JsonValueKind.String ? Text(member, name, what) : throw WrongType(name, what, "a string");
    }

    public static string? StringOrNull(JsonElement owner, string name, string what)
    {
        var member = Member(owner, name, what);
        return member.ValueKind switch
        {
            JsonValueKind.String => Text(member, name, what),
            JsonValueKind.Null => null,
            _ => throw WrongType(name, what, "a string or null"),
        };
    }

    // Not every store keeps a NUL inside a text, so no store is given one.
    private static string Text(JsonElement member, string name, string what)
    {
        var text = member.GetString()!;
        return text.Contains('\0', StringComparison.Ordinal) ? throw new InvalidDataException($"Member \"{name}\" of {what} holds a NUL character") : text;
    }

    public static long Int64(JsonElement owner, string name, string what)
    {
        var member = Member(owner, name, what);
        return member.ValueKind == JsonValueKind.Number && member.TryGetInt64(out var value) ? value : throw WrongType(name, what, "an integer");
    }

    public static int Int32(JsonElement owner, string name, string what)
    {
        var member = Member(owner, name, what);
        return member.ValueKind == JsonValueKind.Number && member.TryGetInt32(out var value) ? value : throw WrongType(name, what, "a 32-bit integer");
    }

    public static JsonElement Array(JsonElement owner, string name, string what)
    {
        var member = Member(owner, name, what);
        return member.ValueKind == JsonValueKind.Array ? member : throw WrongType(name, what, "an array");
    }

    /// <summary>Refuses members outside <paramref name="allowed"/>, and a name given twice.</summary>
    public static void OnlyMembers(JsonElement owner, string what, params ReadOnlySpan<string> allowed)
    {
        var seen = 0;
        foreach (var property in owner.EnumerateObject())
        {
            var index = allowed.IndexOf(property.Name);
            if (index < 0)
                throw new InvalidDataException($"{what} has the unknown member \"{property.Name}\"");
            var bit = 1 << index;
            if ((seen & bit) != 0)
                throw new InvalidDataException($"{what} has the member \"{property.Name}\" twice");
            seen |= bit;
        }
    }

    private static InvalidDataException WrongType(string name, string what, string expected) =>
        new($"Member \"{name}\" of {what} must be {expected}");
}
