using Microsoft.Data.Sqlite;

namespace Squishbox.Testing.Files;

/// <summary>
/// Puts a long text into a store file the way another program (or an older version) could: in
/// SQL alone, so the test process never holds the text while it writes it.
/// </summary>
public static class LongStoredText
{
    /// <summary>
    /// Stores <paramref name="prefix"/>, then <paramref name="zeros"/> characters '0', then
    /// <paramref name="suffix"/> under <paramref name="key"/>; returns the text's size in bytes.
    /// </summary>
    public static long Write(string storePath, string key, int zeros, string prefix = "", string suffix = "")
    {
        if (zeros < 0 || zeros % 2 != 0)
            throw new ArgumentOutOfRangeException(nameof(zeros), zeros, "an even count of characters");
        using var connection = new SqliteConnection($"Data Source={storePath};Pooling=False");
        connection.Open();
        using var write = connection.CreateCommand();
        write.CommandText = """
            CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, int INTEGER, text TEXT) WITHOUT ROWID;
            INSERT INTO prefs (key, int, text) VALUES ($key, NULL, $prefix || hex(zeroblob($half)) || $suffix)
            ON CONFLICT(key) DO UPDATE SET int = NULL, text = excluded.text;
            """;
        write.Parameters.AddWithValue("$key", key);
        write.Parameters.AddWithValue("$prefix", prefix);
        write.Parameters.AddWithValue("$suffix", suffix);
        write.Parameters.AddWithValue("$half", zeros / 2);
        write.ExecuteNonQuery();
        return System.Text.Encoding.UTF8.GetByteCount(prefix) + zeros + System.Text.Encoding.UTF8.GetByteCount(suffix);
    }
}
