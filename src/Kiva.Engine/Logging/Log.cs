using System.Diagnostics;

namespace Kiva.Engine;

/// <summary>
/// The engine log: one process-wide sink. Entries that pass the filter are written to the console (and to a
/// file when one is set) and handed to <see cref="MessageReceived"/>, on the thread that logged them.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? file;

    /// <summary>Raised for every entry that passes the filter; handlers must not throw.</summary>
    public static event Action<LogEntry>? MessageReceived;

    public static bool Enabled { get; set; } = true;

    public static LogFilter Filter { get; set; } = LogFilter.Everything;

    /// <summary>Console output; off in tests that only want the capture hook.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(LogLevel.Assert, message, null);
    }

    public static void Exception(Exception e) => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? string.Empty);

    public static bool Passes(LogLevel level) =>
        Enabled && (Filter == LogFilter.Everything || level is LogLevel.Error or LogLevel.Assert or LogLevel.Exception);

    /// <summary>Also appends every entry to this file (created with its folder).</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            if (path is null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
    }

    private static void Write(LogLevel level, string message, string? stack)
    {
        if (!Passes(level)) return;
        stack ??= level is LogLevel.Error or LogLevel.Assert ? new StackTrace(2, false).ToString() : string.Empty;
        var entry = new LogEntry(level, message, stack, DateTime.Now);
        var line = $"{entry.Time:HH:mm:ss.fff} [{Tag(level)}] {message}";
        lock (Gate)
        {
            if (WriteToConsole)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(line);
                if (level == LogLevel.Exception && stack.Length > 0) w.WriteLine(stack);
            }
            file?.WriteLine(line);
        }
        var handlers = MessageReceived;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<LogEntry>>())
        {
            try
            {
                h(entry);
            }
            catch (Exception e)
            {
                lock (Gate) Console.Error.WriteLine($"log handler failed: {e.Message}");
            }
        }
    }

    /// <summary>The short name of a level as log lines show it.</summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        LogLevel.Assert => "assert",
        _ => "exception",
    };
}
