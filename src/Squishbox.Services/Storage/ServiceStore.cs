using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Squishbox.Services.Storage;

/// <summary>
/// The service's database: SQLite (WAL) in the data folder, or PostgreSQL, with one schema and one
/// set of statements. Writes that make up one acknowledged upload run inside the caller's
/// transaction (see <see cref="Collector.WriteQueue"/>); reads open their own connection.
/// Every insert is idempotent on a key, so a replayed upload or two instances receiving the
/// same upload store it once.
/// </summary>
public sealed partial class ServiceStore : IAsyncDisposable
{
    private readonly string? _sqliteConnection;
    private readonly NpgsqlDataSource? _postgres;
    private readonly SqliteCheckpointer? _checkpointer;

    private ServiceStore(StoreKind kind, string? sqliteConnection, NpgsqlDataSource? postgres)
    {
        Kind = kind;
        _sqliteConnection = sqliteConnection;
        _postgres = postgres;
        if (sqliteConnection is not null)
            _checkpointer = new SqliteCheckpointer(sqliteConnection);
    }

    public StoreKind Kind { get; }

    /// <summary>A store in "services.db" of <paramref name="folder"/>, created when missing.</summary>
    public static ServiceStore Sqlite(string folder)
    {
        Directory.CreateDirectory(folder);
        var connection = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "services.db"),
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        return new ServiceStore(StoreKind.Sqlite, connection, null);
    }

    public static ServiceStore Postgres(string connectionString) =>
        new(StoreKind.Postgres, null, NpgsqlDataSource.Create(connectionString));

    public async Task<DbConnection> OpenAsync(CancellationToken cancellation = default)
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync(cancellation);

        var connection = new SqliteConnection(_sqliteConnection);
        await connection.OpenAsync(cancellation);
        // WAL with synchronous=NORMAL: a commit is in the WAL file before it is answered, so it
        // survives a killed process; only a power cut can lose the newest commits (never corrupt).
        // A larger page cache keeps the event-key index in memory as the table grows.
        await Execute(connection, null, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA cache_size=-65536; PRAGMA journal_size_limit=67108864;");
        return connection;
    }

    /// <summary>A connection for the upload writer, whose commits leave checkpoints to <see cref="Committed"/>.</summary>
    internal async Task<DbConnection> OpenWriterAsync(CancellationToken cancellation = default)
    {
        var connection = await OpenAsync(cancellation);
        if (Kind == StoreKind.Sqlite)
            await Execute(connection, null, "PRAGMA wal_autocheckpoint=0");
        return connection;
    }

    /// <summary>Tells the store that a writer connection committed.</summary>
    internal void Committed() => _checkpointer?.Request();

    /// <summary>A write transaction holding the store's write lock from its start: it never fails half-way to upgrade, nor deadlocks with another.</summary>
    public async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (connection is SqliteConnection sqlite)
            return sqlite.BeginTransaction(deferred: false);
        var transaction = await connection.BeginTransactionAsync(cancellation);
        // The events' triggers update shared counter rows (today's, by name) in event order, which
        // two writers would lock in different orders and deadlock; taken first, before any row
        // lock, this makes PostgreSQL's writes one at a time, as SQLite's are.
        await Execute(connection, transaction, "SELECT pg_advisory_xact_lock(7401188)");
        return transaction;
    }

    /// <summary>Applies the schema steps this database lacks. Safe when several instances start together.</summary>
    public Task MigrateAsync(ILogger? log = null, CancellationToken cancellation = default) =>
        MigrateAsync(Migrations.For(Kind).Count, log, cancellation);

    /// <summary>Applies the steps up to <paramref name="lastVersion"/> only: a store as an older build left it.</summary>
    internal async Task MigrateAsync(int lastVersion, ILogger? log = null, CancellationToken cancellation = default)
    {
        await using var connection = await OpenAsync(cancellation);
        await using var transaction = await BeginWriteAsync(connection, cancellation);
        if (Kind == StoreKind.Postgres)
            await Execute(connection, transaction, "SELECT pg_advisory_xact_lock(7401187)");
        await Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_ms BIGINT NOT NULL)");
        var applied = Convert.ToInt32(await Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations"), System.Globalization.CultureInfo.InvariantCulture);
        var steps = Migrations.For(Kind);
        for (var version = applied + 1; version <= lastVersion; version++)
        {
            var step = steps[version - 1];
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            // Only a store that already holds events has anything to fill.
            var filling = step.FillNote is not null && version > 1 && await Scalar(connection, transaction, "SELECT 1 FROM events LIMIT 1") is not null;
            if (filling)
                log?.LogInformation("Schema version {Version}: {Note}", version, step.FillNote);
            await Execute(connection, transaction, step.Sql);
            await Execute(connection, transaction, "INSERT INTO schema_migrations (version, applied_ms) VALUES (@v, @t)",
                ("v", version), ("t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            if (filling)
                log?.LogInformation("Schema version {Version} applied in {Seconds:F1} s", version, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        await transaction.CommitAsync(cancellation);
    }

    public async ValueTask DisposeAsync()
    {
        if (_checkpointer is not null)
            await _checkpointer.DisposeAsync();
        if (_postgres is not null)
            await _postgres.DisposeAsync();
        // Pooled SQLite connections keep the file open (and its WAL un-checkpointed) until cleared.
        SqliteConnection.ClearAllPools();
    }

    internal static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
#pragma warning disable CA2100 // every statement is a constant of this type; values travel as parameters
        command.CommandText = sql;
#pragma warning restore CA2100
        foreach (var (name, value) in parameters)
            AddParameter(command, name, value);
        return command;
    }

    internal static DbParameter AddParameter(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }

    internal static async Task<int> Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    internal static async Task<object?> Scalar(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        var result = await command.ExecuteScalarAsync();
        return result is DBNull ? null : result;
    }
}
