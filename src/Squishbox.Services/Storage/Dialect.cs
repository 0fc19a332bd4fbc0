namespace Squishbox.Services.Storage;

/// <summary>The few SQL fragments that differ between SQLite and PostgreSQL; everything else is shared.</summary>
internal static class Dialect
{
    /// <summary>A member of a JSON text column, as text (member names are constants of this code, never input).</summary>
    public static string JsonText(StoreKind kind, string column, string member) => kind == StoreKind.Postgres
        ? $"({column}::jsonb ->> '{member}')"
        : $"json_extract({column}, '$.{member}')";

    /// <summary>A member holding a whole number, as a JSON number or as its decimal text (the analytics hub sends texts); else null.</summary>
    public static string JsonInteger(StoreKind kind, string column, string member) => kind == StoreKind.Postgres
        ? $"(CASE WHEN ({column}::jsonb ->> '{member}') ~ '^-?[0-9]{{1,18}}$' THEN ({column}::jsonb ->> '{member}')::bigint END)"
        : $"(CASE WHEN CAST(json_extract({column}, '$.{member}') AS TEXT) GLOB '[0-9]*' THEN CAST(json_extract({column}, '$.{member}') AS INTEGER) END)";

    /// <summary>A LIKE pattern matching <paramref name="text"/> exactly, with "*" as the only wildcard; escape character "!".</summary>
    public static string LikePattern(string text) =>
        text.Replace("!", "!!", StringComparison.Ordinal).Replace("%", "!%", StringComparison.Ordinal)
            .Replace("_", "!_", StringComparison.Ordinal).Replace("*", "%", StringComparison.Ordinal);
}
