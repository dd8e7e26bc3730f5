using System.Diagnostics;
using Kiva.Engine;

namespace Common.Util;

/// <summary>One shared stopwatch for timing waits on the main thread.</summary>
public static class TimeUtil
{
    private static readonly Stopwatch sw = new();

    public static void StartTime() => sw.Restart();

    /// <summary>Logs and returns the whole milliseconds since the last start, then starts again.</summary>
    public static long CalcTime(string logTag)
    {
        var ms = sw.ElapsedMilliseconds;
        Log.Info($"=====>{logTag} Time:{ms}");
        sw.Restart();
        return ms;
    }

    public static void StopTime()
    {
        CalcTime("");
        sw.Stop();
    }
}
