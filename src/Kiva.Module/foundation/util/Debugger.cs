using System.Globalization;

/// <summary>
/// The module's log switch in front of the engine log: silent, and nothing formatted, while <see cref="EnableLog"/>
/// is off. A text without arguments is written as it is, so received text with braces in it cannot break a log line.
/// </summary>
public static class Debugger
{
    public static bool EnableLog = true;

    public static void Log(string format, params object?[] args)
    {
        if (EnableLog) Kiva.Engine.Log.Info(Format(format, args));
    }

    public static void LogWarning(string format, params object?[] args)
    {
        if (EnableLog) Kiva.Engine.Log.Warning(Format(format, args));
    }

    public static void LogError(string format, params object?[] args)
    {
        if (EnableLog) Kiva.Engine.Log.Error(Format(format, args));
    }

    private static string Format(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
}
