namespace Kiva.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}

/// <summary>Which levels reach the log.</summary>
public enum LogFilter
{
    /// <summary>Every level.</summary>
    Everything,

    /// <summary>Errors, assertions and exceptions only.</summary>
    ErrorsOnly,
}

/// <summary>One log entry as the capture hook sees it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, DateTime Time);
