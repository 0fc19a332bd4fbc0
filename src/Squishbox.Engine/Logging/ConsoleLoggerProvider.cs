using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Squishbox.Engine.Logging;

/// <summary>
/// Writes each entry as one line on the standard output ("12:00:00.000 info: Squishbox[0] …"),
/// on the caller's thread, in the framework's single-line console format. The framework's own
/// console logger needs a service container and options to be built first, which cost the launch
/// tens of milliseconds.
/// </summary>
internal sealed class ConsoleLoggerProvider(Microsoft.Extensions.Logging.LogLevel minimum) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new ConsoleLogger(categoryName, minimum);

    public void Dispose()
    {
    }

    private static string Short(Microsoft.Extensions.Logging.LogLevel level) => level switch
    {
        Microsoft.Extensions.Logging.LogLevel.Trace => "trce",
        Microsoft.Extensions.Logging.LogLevel.Debug => "dbug",
        Microsoft.Extensions.Logging.LogLevel.Warning => "warn",
        Microsoft.Extensions.Logging.LogLevel.Error => "fail",
        Microsoft.Extensions.Logging.LogLevel.Critical => "crit",
        _ => "info",
    };

    private sealed class ConsoleLogger(string category, Microsoft.Extensions.Logging.LogLevel minimum) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= minimum;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state,
            Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{DateTime.Now:HH:mm:ss.fff} {Short(logLevel)}: {category}[{eventId.Id}] {formatter(state, exception)}");
            Console.Out.WriteLine(exception is null ? line : line + Environment.NewLine + exception);
        }
    }
}
