using System.Diagnostics;

namespace Kiva.Engine;

/// <summary>Where the engine reads real time from, in seconds since it started.</summary>
public interface IFrameClock
{
    double Now { get; }

    /// <summary>Called once per frame before time is read; a manual clock advances here.</summary>
    void BeginFrame(double frameSeconds);
}

/// <summary>Wall-clock time.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
    public void BeginFrame(double frameSeconds) { }
}

/// <summary>A clock that advances exactly one target frame per frame, so headless runs are repeatable.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Now { get; private set; }

    public void BeginFrame(double frameSeconds) => Now += frameSeconds;

    /// <summary>Moves time on without a frame, as a stall would.</summary>
    public void Advance(double seconds) => Now += seconds;
}
