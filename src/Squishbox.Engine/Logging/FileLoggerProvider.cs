/*
 * Turns log entries into UTC-stamped lines in a single RotatingFileWriter that all loggers created
 * here share. Log builds the message on the caller's thread and passes it through Write to the
 * writer, whose lock keeps concurrent entries apart. Disposing the provider closes the file for
 * all of them.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Squishbox.Engine.Logging;

/// <summary>
/// Appends log lines to one rotating file. A file that cannot be written is dropped with one
/// line on the standard error and tried again later: logging never stops the game.
/// </summary>
internal sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly RotatingFileWriter _file;
    private readonly Microsoft.Extensions.Logging.LogLevel _minimum;

    public FileLoggerProvider(string path, long maxBytes, Microsoft.Extensions.Logging.LogLevel minimum, TimeProvider? time = null)
    {
        _minimum = minimum;
        // Opens the file at once; time drives only the writer's retry wait, not the stamps in
        // Write.
        _file = new RotatingFileWriter(path, maxBytes, StandardError, time);
    }

    /// <summary>
    /// The category is dropped, so the file does not show which one a line came from.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => new FileLogger(this);

    public void Dispose() => _file.Dispose();

    private void Write(Microsoft.Extensions.Logging.LogLevel level, string message, Exception? exception)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Short(level)} {message}");
        // The exception goes in the same call, so no other thread's line or rotation can separate
        // it from its message.
        _file.WriteLine(exception is null ? line : line + Environment.NewLine + exception);
    }

    private static void StandardError(string message) => Console.Error.WriteLine("squishbox: " + message);

    /// <summary>
    /// Trace shares DEBUG and Critical shares ERROR; Information falls through to INFO.
    /// </summary>
    private static string Short(Microsoft.Extensions.Logging.LogLevel level) => level switch
    {
        Microsoft.Extensions.Logging.LogLevel.Trace or Microsoft.Extensions.Logging.LogLevel.Debug => "DEBUG",
        Microsoft.Extensions.Logging.LogLevel.Warning => "WARN",
        Microsoft.Extensions.Logging.LogLevel.Error or Microsoft.Extensions.Logging.LogLevel.Critical => "ERROR",
        _ => "INFO",
    };

    private sealed class FileLogger(FileLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= owner._minimum;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state,
            Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Write(logLevel, formatter(state, exception), exception);
    }
}
