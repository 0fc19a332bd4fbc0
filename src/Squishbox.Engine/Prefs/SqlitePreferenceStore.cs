using Microsoft.Data.Sqlite;
using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Prefs;

/// <summary>
/// The preference store in one SQLite file. WAL journaling with every write in its own
/// transaction: a value is on disk when its setter returns, and a killed process leaves a
/// store that opens with every acknowledged write. Reads come from a cache loaded at open.
/// Any thread may use it: writes take turns on the connection, and reads never wait for one.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly Dictionary<string, PreferenceEntry> _cache = new(StringComparer.Ordinal);
    private readonly Lock _cacheGate = new();
    private readonly Lock _writeGate = new();

    private SqlitePreferenceStore(SqliteConnection connection)
    {
        _connection = connection;
        using (var setup = connection.CreateCommand())
        {
            setup.CommandText = """
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = NORMAL;
                CREATE TABLE IF NOT EXISTS prefs (
                    key  TEXT PRIMARY KEY NOT NULL,
                    int  INTEGER,
                    text TEXT
                ) WITHOUT ROWID;
                """;
            setup.ExecuteNonQuery();
        }

        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT key, int, text FROM prefs";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                int? i = reader.IsDBNull(1) ? null : reader.GetInt32(1);
                var t = reader.IsDBNull(2) ? null : reader.GetString(2);
                _cache[key] = new PreferenceEntry(key, i, t);
            }
        }

        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, int, text) VALUES ($key, $int, $text) " +
                              "ON CONFLICT(key) DO UPDATE SET int = excluded.int, text = excluded.text";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsert.Parameters.Add("$text", SqliteType.Text);
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    /// <summary>Path of the store's file.</summary>
    public string Path => _connection.DataSource;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it if needed. A file that cannot be
    /// opened or read is moved aside (its name gains ".broken-" and a time stamp), the fact is
    /// logged as an error, and a fresh store starts in its place: the game always starts.
    /// </summary>
    public static SqlitePreferenceStore Open(string path, ILog log)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        try
        {
            return Create(path);
        }
        catch (SqliteException ex)
        {
            var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
            MoveAside(path, aside);
            log.Error($"The preference store {path} could not be read; it was moved to {aside} and a new store started", ex);
            return Create(path);
        }
    }

    private static SqlitePreferenceStore Create(string path)
    {
        var connection = Connect(path);
        try
        {
            return new SqlitePreferenceStore(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public bool HasKey(string key)
    {
        lock (_cacheGate)
            return _cache.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Cached(key) is { Int: { } v } ? v : defaultValue;

    public void SetInt(string key, int value) => Write(new PreferenceEntry(key, value, null));

    public string GetString(string key, string defaultValue = "") =>
        Cached(key) is { Text: { } v } ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(new PreferenceEntry(key, null, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_writeGate)
        {
            if (Cached(key) is null)
                return;
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            lock (_cacheGate)
                _cache.Remove(key);
        }
    }

    public IReadOnlyList<PreferenceEntry> Entries()
    {
        lock (_cacheGate)
            return _cache.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private void Write(PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Key);
        lock (_writeGate)
        {
            if (Cached(entry.Key) == entry)
                return;
            _upsert.Parameters[0].Value = entry.Key;
            _upsert.Parameters[1].Value = entry.Int is { } i ? i : DBNull.Value;
            _upsert.Parameters[2].Value = (object?)entry.Text ?? DBNull.Value;
            _upsert.ExecuteNonQuery();
            lock (_cacheGate)
                _cache[entry.Key] = entry;
        }
    }

    private PreferenceEntry? Cached(string key)
    {
        lock (_cacheGate)
            return _cache.GetValueOrDefault(key);
    }

    private static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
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

    private static void MoveAside(string path, string aside)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix, overwrite: true);
        }
    }
}
