namespace Squishbox.Engine.Logging;

/// <summary>The four levels of the engine's log, quietest first.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
