namespace Squishbox.Engine.Logging;

/// <summary>The engine's log: four levels, plain text, an optional exception.</summary>
public interface ILog
{
    /// <summary>Diagnostics such as timings; dropped unless the log's level is <see cref="LogLevel.Debug"/>.</summary>
    void Debug(string message);

    void Info(string message);

    void Warning(string message);

    void Error(string message, Exception? exception = null);
}
