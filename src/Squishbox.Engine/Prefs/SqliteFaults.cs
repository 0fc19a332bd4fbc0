using Microsoft.Data.Sqlite;

namespace Squishbox.Engine.Prefs;

/// <summary>
/// Sorts SQLite's failures into corruption (the file may be rebuilt) and everything else (the
/// file is kept), and says what went wrong in a player's words.
/// </summary>
internal static class SqliteFaults
{
    private const int SQLITE_PERM = 3;
    private const int SQLITE_BUSY = 5;
    private const int SQLITE_LOCKED = 6;
    private const int SQLITE_READONLY = 8;
    private const int SQLITE_IOERR = 10;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_FULL = 13;
    private const int SQLITE_CANTOPEN = 14;
    private const int SQLITE_NOTADB = 26;

    // Below this much free space a failed write is put down to a full disk, whatever SQLite
    // called it (a journal or shared-memory file that cannot grow comes back as an I/O error).
    private const long NEARLY_FULL_BYTES = 256 * 1024;

    /// <summary>Whether the failure can pass while the game runs: space freed, a lock let go, a flaky disk.</summary>
    public static bool IsTransient(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: SQLITE_FULL or SQLITE_IOERR or SQLITE_BUSY or SQLITE_LOCKED };

    public static bool IsCorruption(SqliteException ex) =>
        ex.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB;

    /// <summary>The failure of the store at <paramref name="path"/> in a player's words.</summary>
    public static string Describe(Exception ex, string path) =>
        ex is SqliteException { SqliteErrorCode: SQLITE_IOERR or SQLITE_FULL } or IOException && IsNearlyFull(path)
            ? "the disk is full"
            : Describe(ex);

    private static string Describe(Exception ex) => ex switch
    {
        SqliteException { SqliteErrorCode: SQLITE_FULL } => "the disk is full",
        SqliteException { SqliteErrorCode: SQLITE_IOERR } => "the disk reported an I/O error",
        SqliteException { SqliteErrorCode: SQLITE_READONLY } => "the file or its folder is read-only",
        SqliteException { SqliteErrorCode: SQLITE_CANTOPEN } => "the file cannot be opened (its folder is missing, read-only or not accessible)",
        SqliteException { SqliteErrorCode: SQLITE_BUSY or SQLITE_LOCKED } => "another program holds a lock on it",
        SqliteException { SqliteErrorCode: SQLITE_PERM } => "permission denied",
        SqliteException { SqliteErrorCode: SQLITE_CORRUPT or SQLITE_NOTADB } => "the file is damaged",
        SqliteException sqlite => sqlite.Message,
        UnauthorizedAccessException => "permission denied",
        _ => ex.Message,
    };

    private static bool IsNearlyFull(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            return new DriveInfo(folder).AvailableFreeSpace < NEARLY_FULL_BYTES;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
