using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Squishbox.Services.Storage;

/// <summary>
/// Copies the WAL back into the database on its own connection and thread, after commits. The
/// upload writer turns SQLite's own checkpoint off: that one runs inside a commit, and with its
/// syncs it took as long as the writes themselves. A passive checkpoint never waits for the
/// writer, so the writer never waits for it.
/// </summary>
internal sealed class SqliteCheckpointer : IAsyncDisposable
{
    private readonly Channel<bool> _due = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly Task _loop;

    public SqliteCheckpointer(string connectionString) => _loop = Task.Run(() => Loop(connectionString));

    /// <summary>Asks for a checkpoint; requests made while one runs fold into the next.</summary>
    public void Request() => _due.Writer.TryWrite(true);

    public async ValueTask DisposeAsync()
    {
        _due.Writer.TryComplete();
        await _loop;
    }

    private async Task Loop(string connectionString)
    {
        SqliteConnection? connection = null;
        try
        {
            await foreach (var _ in _due.Reader.ReadAllAsync())
            {
                try
                {
                    if (connection is null)
                    {
                        connection = new SqliteConnection(connectionString);
                        connection.Open();
                    }

                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    command.ExecuteNonQuery();
                }
                catch (SqliteException)
                {
                    // Busy or failed: the WAL keeps every commit, and the next request tries again.
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }
}
