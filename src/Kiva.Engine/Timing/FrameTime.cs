namespace Kiva.Engine;

/// <summary>Frame timing of one engine: deltas, totals in scaled and real time, the frame count and the time scale.</summary>
public sealed class FrameTime
{
    private readonly IFrameClock clock;
    private double lastReal;

    internal FrameTime(IFrameClock clock, int targetFrameRate)
    {
        this.clock = clock;
        TargetFrameRate = targetFrameRate;
        lastReal = clock.Now;
    }

    public IFrameClock Clock => clock;

    /// <summary>Scaled seconds of the current frame, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, as of the beginning of this frame.</summary>
    public float Time { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, read now.</summary>
    public float RealtimeSinceStartup => (float)clock.Now;

    public int FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public int TargetFrameRate { get; set; }

    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; } = 1f / 60f;

    public float FixedTime { get; internal set; }

    internal float TargetFrameSeconds => TargetFrameRate > 0 ? 1f / TargetFrameRate : 1f / 30f;

    internal void BeginFrame()
    {
        clock.BeginFrame(TargetFrameSeconds);
        var now = clock.Now;
        var raw = (float)(now - lastReal);
        lastReal = now;
        UnscaledDeltaTime = Math.Min(Math.Max(raw, 0f), MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
    }

    internal void EndFrame() => FrameCount++;
}
