namespace Squishbox.Engine.Logging;

/// <summary>The levels of the engine's log, quietest first; debug entries are off unless asked for.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
