using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Queries;

/// <summary>The few SQL fragments that differ between SQLite and PostgreSQL; everything else is shared.</summary>
internal static class Dialect
{
    /// <summary>A member of a JSON text column, as text (member names are constants of this code, never input).</summary>
    public static string JsonText(StoreKind kind, string column, string member) => kind == StoreKind.Postgres
        ? $"({column}::jsonb ->> '{member}')"
        : $"json_extract({column}, '$.{member}')";

    public static string JsonNumber(StoreKind kind, string column, string member) => kind == StoreKind.Postgres
        ? $"(CASE WHEN jsonb_typeof({column}::jsonb -> '{member}') = 'number' THEN ({column}::jsonb ->> '{member}')::numeric END)"
        : $"json_extract({column}, '$.{member}')";

    /// <summary>A LIKE pattern matching <paramref name="text"/> exactly, with "*" as the only wildcard; escape character "!".</summary>
    public static string LikePattern(string text) =>
        text.Replace("!", "!!", StringComparison.Ordinal).Replace("%", "!%", StringComparison.Ordinal)
            .Replace("_", "!_", StringComparison.Ordinal).Replace("*", "%", StringComparison.Ordinal);
}
