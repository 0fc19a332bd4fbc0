using Microsoft.Data.Sqlite;

namespace Squishbox.Engine.Prefs;

/// <summary>Connections to a store file and the reads that do not depend on it being healthy.</summary>
internal static class StoreFile
{
    // A text over the bound is not read, only measured: octet_length needs no more than the
    // row's header, so the text itself never leaves the file.
    private const string SELECT_ALL =
        "SELECT key, int, CASE WHEN octet_length(text) <= $max THEN text END, octet_length(text) FROM prefs";

    // The store has one connection of its own, so a lock it meets belongs to another program:
    // waiting the default 30 s for it would hold the game's start-up, so it is reported soon.
    private const int LOCK_WAIT_SECONDS = 1;

    public static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = LOCK_WAIT_SECONDS,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A read that changes nothing in the folder: with no journal to replay, the file is read as
    /// immutable (no journal or shared-memory file is made, so it works on a full or read-only
    /// disk too); otherwise through a read-only connection that sees the journal.
    /// </summary>
    public static SqliteConnection ConnectForReading(string path)
    {
        var journal = new FileInfo(path + "-wal");
        if (journal.Exists && journal.Length > 0)
            return Connect(path, SqliteOpenMode.ReadOnly);
        var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
        var connection = new SqliteConnection($"Data Source={uri};Mode=ReadOnly;Pooling=False");
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>"ok", or the first problem <c>PRAGMA quick_check</c> finds.</summary>
    public static string QuickCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check(1)";
        return check.ExecuteScalar() as string ?? "no answer";
    }

    /// <summary>
    /// Every row into <paramref name="into"/>, but a text longer than <paramref name="maxTextBytes"/>
    /// (in UTF-8) only by its size, into <paramref name="oversized"/>.
    /// </summary>
    public static void ReadAll(SqliteConnection connection, long maxTextBytes,
        IDictionary<string, PreferenceEntry> into, IDictionary<string, long> oversized)
    {
        using var read = Select(connection, SELECT_ALL, maxTextBytes);
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            var (entry, size) = Row(reader);
            if (entry.Int is null && entry.Text is null && size > 0)
                oversized[entry.Key] = size;
            else
                into[entry.Key] = entry;
        }
    }

    /// <summary>
    /// Every row of a damaged file that can still be read: walked in key order from both ends,
    /// so the rows on either side of a bad page are kept. Texts over <paramref name="maxTextBytes"/>
    /// stay in the damaged file. Nothing when the file is not a database.
    /// </summary>
    public static Dictionary<string, PreferenceEntry> Salvage(string path, long maxTextBytes)
    {
        var rows = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        try
        {
            using var connection = Connect(path, SqliteOpenMode.ReadOnly);
            ReadUntilFailure(connection, SELECT_ALL + " ORDER BY key ASC", maxTextBytes, rows);
            ReadUntilFailure(connection, SELECT_ALL + " ORDER BY key DESC", maxTextBytes, rows);
        }
        catch (SqliteException)
        {
            // Not a database at all, or its schema is gone: there is nothing to carry over.
        }

        return rows;
    }

    private static void ReadUntilFailure(SqliteConnection connection, string query, long maxTextBytes,
        Dictionary<string, PreferenceEntry> rows)
    {
        try
        {
            using var read = Select(connection, query, maxTextBytes);
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                try
                {
                    var (entry, size) = Row(reader);
                    if (entry.Int is not null || entry.Text is not null || size == 0)
                        rows.TryAdd(entry.Key, entry);
                }
                catch (Exception ex) when (ex is InvalidCastException or OverflowException or FormatException)
                {
                    // A row whose values no longer have their types is skipped, not guessed at.
                }
            }
        }
        catch (SqliteException)
        {
            // The walk stops at the damage; the other direction picks up what lies beyond it.
        }
    }

    private static SqliteCommand Select(SqliteConnection connection, string query, long maxTextBytes)
    {
        var read = connection.CreateCommand();
        read.CommandText = query;
        read.Parameters.AddWithValue("$max", maxTextBytes);
        return read;
    }

    // The entry and the size of its text in bytes; an entry with neither value but a size was left unread.
    private static (PreferenceEntry Entry, long TextBytes) Row(SqliteDataReader reader)
    {
        var key = reader.GetString(0);
        int? i = reader.IsDBNull(1) ? null : reader.GetInt32(1);
        var t = reader.IsDBNull(2) ? null : reader.GetString(2);
        var size = reader.IsDBNull(3) ? 0 : reader.GetInt64(3);
        return (new PreferenceEntry(key, i, t), size);
    }
}
