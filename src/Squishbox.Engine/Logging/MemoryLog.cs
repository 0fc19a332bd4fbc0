namespace Squishbox.Engine.Logging;

/// <summary>A log that keeps its entries in memory; used by tests and diagnostics overlays.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    /// <summary>A snapshot of every entry so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    public void Debug(string message) => Add(LogLevel.Debug, message, null);

    public void Info(string message) => Add(LogLevel.Info, message, null);

    public void Warning(string message) => Add(LogLevel.Warning, message, null);

    public void Error(string message, Exception? exception = null) => Add(LogLevel.Error, message, exception);

    /// <summary>Messages of the given level, oldest first.</summary>
    public IReadOnlyList<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    private void Add(LogLevel level, string message, Exception? exception)
    {
        lock (_gate)
            _entries.Add(new LogEntry(level, message, exception));
    }
}
