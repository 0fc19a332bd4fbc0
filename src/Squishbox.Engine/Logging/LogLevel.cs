namespace Squishbox.Engine.Logging;

/// <summary>The levels of the engine's log; <see cref="Debug"/> only lowers the threshold (the game logs no debug entries of its own).</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
