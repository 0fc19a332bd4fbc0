using System.Text;
using Microsoft.Data.Sqlite;
using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Prefs;

/// <summary>
/// The preference store in one SQLite file. WAL journaling with every write in its own
/// transaction: a value is on disk when its setter returns, and a killed process leaves a
/// store that opens with every acknowledged write. Reads come from a cache loaded at open; a
/// text over the store's bound stays on disk unread, known by its size (<see cref="GetTextSize"/>).
/// A write the disk refuses (full, I/O error, read-only) stays in memory and is written with
/// the next write or <see cref="RetryUnsaved"/>; <see cref="SaveProblem"/> says why meanwhile.
/// Any thread may use it: writes take turns on the connection, and reads never wait for one.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly ILog _log;
    private readonly Dictionary<string, PreferenceEntry> _cache = new(StringComparer.Ordinal);
    // Texts left on disk for their size, by key, with their size in bytes; guarded by _cacheGate.
    private readonly Dictionary<string, long> _onDiskOnly = new(StringComparer.Ordinal);
    // Writes the disk has not taken yet, by key; a null entry is a deletion.
    private readonly Dictionary<string, PreferenceEntry?> _unsaved = new(StringComparer.Ordinal);
    private readonly Lock _cacheGate = new();
    private readonly Lock _writeGate = new();
    private volatile string? _saveProblem;

    private SqlitePreferenceStore(SqliteConnection connection, ILog log, long maxTextBytes)
    {
        _connection = connection;
        _log = log;
        _maxTextBytes = maxTextBytes;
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

        // A store that reads but is damaged fails its writes one by one later on; find out now.
        var check = StoreFile.QuickCheck(connection);
        if (check != "ok")
            throw new SqliteException($"quick_check: {check}", SQLITE_CORRUPT);
        StoreFile.ReadAll(connection, maxTextBytes, _cache, _onDiskOnly);
        // A text already set aside under its backup key was reported when it was set aside.
        foreach (var (key, size) in _onDiskOnly.Where(e => !e.Key.EndsWith(StoredText.BACKUP_SUFFIX, StringComparison.Ordinal)))
            log.Warning($"The stored {key} ({size} bytes) is larger than {maxTextBytes} bytes; it was left on disk unread");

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

    private const int SQLITE_CORRUPT = 11;

    /// <summary>
    /// The longest text, in UTF-8 bytes, loaded at open: above every bound a reader of the store
    /// puts on its keys (the longest, a full event queue, is some 20 MiB), far below what would
    /// strain a start.
    /// </summary>
    public const long DEFAULT_MAX_TEXT_BYTES = 32 << 20;

    private readonly long _maxTextBytes;

    /// <summary>Path of the store's file.</summary>
    public string Path => _connection.DataSource;

    /// <summary>Why some values are only in memory ("the disk is full"), or null when every write is on disk.</summary>
    public string? SaveProblem => _saveProblem;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it if needed. Only a file that SQLite
    /// or its quick check finds damaged is moved aside (its name gains ".broken-" and a time
    /// stamp); every row that can still be read is carried into the fresh store, and the fact is
    /// logged as an error. Any other failure (full disk, I/O error, read-only or locked file)
    /// leaves the file untouched and throws <see cref="PreferenceStoreException"/>. Texts longer
    /// than <paramref name="maxTextBytes"/> are not loaded (and not carried out of a damaged file).
    /// </summary>
    public static SqlitePreferenceStore Open(string path, ILog log, long maxTextBytes = DEFAULT_MAX_TEXT_BYTES)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegative(maxTextBytes);
        var full = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            return Create(full, log, maxTextBytes);
        }
        catch (SqliteException ex) when (SqliteFaults.IsCorruption(ex))
        {
            return Recover(full, log, ex, maxTextBytes);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(full, SqliteFaults.Describe(ex, full), ex, SqliteFaults.IsTransient(ex));
        }
    }

    /// <summary>
    /// Every entry of the store at <paramref name="path"/>, read without writing anything: no
    /// journal is replayed into the file, nothing is moved aside. Texts longer than
    /// <paramref name="maxTextBytes"/> are left out. A damaged or unreadable file throws
    /// <see cref="PreferenceStoreException"/>.
    /// </summary>
    public static IReadOnlyList<PreferenceEntry> ReadOnlySnapshot(string path, long maxTextBytes = DEFAULT_MAX_TEXT_BYTES)
    {
        var full = System.IO.Path.GetFullPath(path);
        try
        {
            using var connection = StoreFile.ConnectForReading(full);
            var check = StoreFile.QuickCheck(connection);
            if (check != "ok")
                throw new PreferenceStoreException(full, $"the file is damaged ({check})");
            var rows = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
            StoreFile.ReadAll(connection, maxTextBytes, rows, new Dictionary<string, long>(StringComparer.Ordinal));
            return rows.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        }
        catch (SqliteException ex)
        {
            throw new PreferenceStoreException(full, SqliteFaults.Describe(ex, full), ex);
        }
    }

    public bool HasKey(string key)
    {
        lock (_cacheGate)
            return _cache.ContainsKey(key) || _onDiskOnly.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Cached(key) is { Int: { } v } ? v : defaultValue;

    public void SetInt(string key, int value) => Write(key, new PreferenceEntry(key, value, null));

    public string GetString(string key, string defaultValue = "") =>
        Cached(key) is { Text: { } v } ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new PreferenceEntry(key, null, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_writeGate)
        {
            lock (_cacheGate)
            {
                if (!_cache.Remove(key) & !_onDiskOnly.Remove(key))
                    return;
            }

            Save(key, null);
        }
    }

    public long GetTextSize(string key)
    {
        lock (_cacheGate)
        {
            if (_onDiskOnly.TryGetValue(key, out var size))
                return size;
            return _cache.TryGetValue(key, out var entry) && entry.Text is { } text ? Encoding.UTF8.GetByteCount(text) : 0;
        }
    }

    /// <summary>
    /// A text left on disk is renamed there, in one transaction; when the disk refuses, it stays
    /// under <paramref name="key"/> and <see cref="PreferenceStoreException"/> says why.
    /// </summary>
    public void MoveText(string key, string newKey)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(newKey);
        lock (_writeGate)
        {
            PreferenceEntry entry = default;
            long size;
            lock (_cacheGate)
            {
                if (!_onDiskOnly.TryGetValue(key, out size) && !(_cache.TryGetValue(key, out entry) && entry.Text is not null))
                    return;
            }

            if (size == 0)
            {
                Write(newKey, entry with { Key = newKey });
                DeleteKey(key);
                return;
            }

            RenameOnDisk(key, newKey);
            lock (_cacheGate)
            {
                _onDiskOnly.Remove(key);
                _cache.Remove(newKey);
                _onDiskOnly[newKey] = size;
            }

            // The move came after any write of newKey still waiting for the disk.
            _unsaved.Remove(newKey);
        }
    }

    public IReadOnlyList<PreferenceEntry> Entries()
    {
        lock (_cacheGate)
            return _cache.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Tries again to write what the disk refused before; true when nothing is left unsaved.</summary>
    public bool RetryUnsaved()
    {
        lock (_writeGate)
            return _unsaved.Count == 0 || SaveUnsaved();
    }

    public void Dispose()
    {
        lock (_writeGate)
        {
            if (_unsaved.Count > 0 && !SaveUnsaved())
                _log.Error($"{_unsaved.Count} preference values could not be written to {Path}: {_saveProblem}");
            _upsert.Dispose();
            _delete.Dispose();
            _connection.Dispose();
        }
    }

    // The cache takes the value at once, so it is read back even when the disk refuses it.
    private void Write(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_writeGate)
        {
            lock (_cacheGate)
            {
                if (_cache.TryGetValue(key, out var existing) && existing == entry)
                    return;
                _cache[key] = entry;
                _onDiskOnly.Remove(key);
            }

            Save(key, entry);
        }
    }

    private PreferenceEntry? Cached(string key)
    {
        lock (_cacheGate)
            return _cache.TryGetValue(key, out var entry) ? entry : null;
    }

    private void Save(string key, PreferenceEntry? entry)
    {
        if (_unsaved.Count > 0)
        {
            _unsaved[key] = entry;
            SaveUnsaved();
            return;
        }

        try
        {
            Execute(key, entry);
        }
        catch (SqliteException ex)
        {
            _unsaved[key] = entry;
            Failed(ex);
        }
    }

    // Writes every kept value in one transaction; a failure keeps them all for the next try.
    private bool SaveUnsaved()
    {
        try
        {
            using (var transaction = _connection.BeginTransaction())
            {
                _upsert.Transaction = transaction;
                _delete.Transaction = transaction;
                foreach (var (key, entry) in _unsaved)
                    Execute(key, entry);
                transaction.Commit();
            }

            _log.Info($"The preference store {Path} is writable again; {_unsaved.Count} kept values were saved");
            _unsaved.Clear();
            _saveProblem = null;
            return true;
        }
        catch (SqliteException ex)
        {
            Failed(ex);
            return false;
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
        }
    }

    private void Execute(string key, PreferenceEntry? entry)
    {
        if (entry is not { } value)
        {
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return;
        }

        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = value.Int is { } i ? i : DBNull.Value;
        _upsert.Parameters[2].Value = (object?)value.Text ?? DBNull.Value;
        _upsert.ExecuteNonQuery();
    }

    // Logged once per spell of failures, not once per write.
    private void Failed(SqliteException ex)
    {
        if (_saveProblem is not null)
            return;
        _saveProblem = SqliteFaults.Describe(ex, Path);
        _log.Error($"The preference store {Path} cannot be written ({_saveProblem}); values are kept in memory and saved when it can be", ex);
    }

    private void RenameOnDisk(string key, string newKey)
    {
        try
        {
            using var transaction = _connection.BeginTransaction();
            using var rename = _connection.CreateCommand();
            rename.Transaction = transaction;
            rename.CommandText = "DELETE FROM prefs WHERE key = $new; UPDATE prefs SET key = $new WHERE key = $key";
            rename.Parameters.AddWithValue("$key", key);
            rename.Parameters.AddWithValue("$new", newKey);
            rename.ExecuteNonQuery();
            transaction.Commit();
        }
        catch (SqliteException ex)
        {
            throw new PreferenceStoreException(Path, SqliteFaults.Describe(ex, Path), ex, SqliteFaults.IsTransient(ex));
        }
    }

    private static SqlitePreferenceStore Create(string path, ILog log, long maxTextBytes)
    {
        var connection = StoreFile.Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            return new SqlitePreferenceStore(connection, log, maxTextBytes);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqlitePreferenceStore Recover(string path, ILog log, SqliteException damage, long maxTextBytes)
    {
        var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            MoveAside(path, aside);
            var rows = StoreFile.Salvage(aside, maxTextBytes);
            var store = Create(path, log, maxTextBytes);
            store.Import(rows.Values);
            log.Error($"The preference store {path} was damaged ({damage.Message}); it was moved to {aside} " +
                      $"and the {rows.Count} entries that could still be read were carried into a new store");
            return store;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(path, $"the file is damaged and cannot be replaced ({SqliteFaults.Describe(ex, path)})", ex);
        }
    }

    private void Import(IEnumerable<PreferenceEntry> rows)
    {
        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        foreach (var row in rows)
        {
            Execute(row.Key, row);
            lock (_cacheGate)
                _cache[row.Key] = row;
        }

        transaction.Commit();
        _upsert.Transaction = null;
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
