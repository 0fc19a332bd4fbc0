using Microsoft.Extensions.Logging;

namespace Squishbox.Engine.Logging;

/// <summary>The engine's log over Microsoft.Extensions.Logging: console and a file in the data folder.</summary>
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
    /// that file. <paramref name="minimumLevel"/> drops quieter entries.
    /// </summary>
    public static Log Create(string? filePath, LogLevel minimumLevel = LogLevel.Info, bool console = true)
    {
        var factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(ToExtensions(minimumLevel));
            if (console)
                builder.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.TimestampFormat = "HH:mm:ss.fff ";
                });
            if (filePath is not null)
                builder.AddProvider(new FileLoggerProvider(filePath));
        });
        return new Log(factory, "Squishbox");
    }

    public void Debug(string message) => _logger.LogDebug("{Message}", message);

    public void Info(string message) => _logger.LogInformation("{Message}", message);

    public void Warning(string message) => _logger.LogWarning("{Message}", message);

    public void Error(string message, Exception? exception = null) =>
        _logger.LogError(exception, "{Message}", message);

    public void Dispose() => _factory.Dispose();

    private static Microsoft.Extensions.Logging.LogLevel ToExtensions(LogLevel level) => level switch
    {
        LogLevel.Debug => Microsoft.Extensions.Logging.LogLevel.Debug,
        LogLevel.Warning => Microsoft.Extensions.Logging.LogLevel.Warning,
        LogLevel.Error => Microsoft.Extensions.Logging.LogLevel.Error,
        _ => Microsoft.Extensions.Logging.LogLevel.Information,
    };
}
