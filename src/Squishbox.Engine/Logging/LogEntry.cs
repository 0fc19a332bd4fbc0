namespace Squishbox.Engine.Logging;

/// <summary>One entry of a <see cref="MemoryLog"/>.</summary>
public sealed record LogEntry(LogLevel Level, string Message, Exception? Exception);
