using Microsoft.Extensions.Logging;

namespace Squishbox.Engine.Logging;

/// <summary>
/// The engine's log over Microsoft.Extensions.Logging: console and a rotating file in the data
/// folder. It never throws: a sink that fails is the sink's problem, never the caller's.
/// </summary>
public sealed class Log : ILog, IDisposable
{
    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;

    private Log(ILoggerFactory factory, string category)
    {
        _factory = factory;
        _logger = factory.CreateLogger(category);
    }

    /// <summary>
    /// A log that writes to the console and, when <paramref name="filePath"/> is given, appends to
    /// that file, rotating it at <paramref name="maxFileBytes"/>. <paramref name="minimumLevel"/>
    /// drops quieter entries.
    /// </summary>
    public static Log Create(string? filePath, LogLevel minimumLevel = LogLevel.Info, bool console = true,
        long maxFileBytes = RotatingFileWriter.DEFAULT_MAX_BYTES)
    {
        var minimum = ToExtensions(minimumLevel);
        var providers = new List<ILoggerProvider>(2);
        if (console)
            providers.Add(new ConsoleLoggerProvider(minimum));
        if (filePath is not null)
            providers.Add(new FileLoggerProvider(filePath, maxFileBytes, minimum));
        // Made directly: LoggerFactory.Create builds a service container first, which cost the launch more than the log itself.
        return new Log(new LoggerFactory(providers, new LoggerFilterOptions { MinLevel = minimum }), "Squishbox");
    }

    public void Debug(string message) => Safely(Microsoft.Extensions.Logging.LogLevel.Debug, message, null);

    public void Info(string message) => Safely(Microsoft.Extensions.Logging.LogLevel.Information, message, null);

    public void Warning(string message) => Safely(Microsoft.Extensions.Logging.LogLevel.Warning, message, null);

    public void Error(string message, Exception? exception = null) =>
        Safely(Microsoft.Extensions.Logging.LogLevel.Error, message, exception);

    public void Dispose() => _factory.Dispose();

    // Callers log inside their own error handlers (the frame loop's among them): a log that
    // throws there would turn one failed frame into a dead game.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031", Justification = "The log is the last resort; nothing may escape it.")]
    private void Safely(Microsoft.Extensions.Logging.LogLevel level, string message, Exception? exception)
    {
        try
        {
            _logger.Log(level, exception, "{Message}", message);
        }
        catch (Exception)
        {
            // Dropped: there is no safer place left to report it.
        }
    }

    private static Microsoft.Extensions.Logging.LogLevel ToExtensions(LogLevel level) => level switch
    {
        LogLevel.Debug => Microsoft.Extensions.Logging.LogLevel.Debug,
        LogLevel.Warning => Microsoft.Extensions.Logging.LogLevel.Warning,
        LogLevel.Error => Microsoft.Extensions.Logging.LogLevel.Error,
        _ => Microsoft.Extensions.Logging.LogLevel.Information,
    };
}
