namespace Squishbox.Engine.Logging;

/// <summary>The engine's log: four levels, plain text, an optional exception.</summary>
public interface ILog
{
    /// <summary>Detail for whoever reads a run's log closely; dropped at the default level.</summary>
    void Debug(string message);

    void Info(string message);

    void Warning(string message);

    void Error(string message, Exception? exception = null);
}
