namespace Squishbox.Engine.Logging;

/// <summary>The engine's log: three levels, plain text, an optional exception.</summary>
public interface ILog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message, Exception? exception = null);
}
