/*
 * Forwards to the FrameTime of the current engine, looked up on each access, so nothing is cached
 * here when the current engine changes.
 */
namespace Kiva.Engine;

/// <summary>The running engine's frame timing.</summary>
public static class Time
{
    private static FrameTime T => GameEngine.Current.Time;

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float Now => T.Time;
    public static float UnscaledTime => T.UnscaledTime;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static int FrameCount => T.FrameCount;
    public static float FixedDeltaTime => T.FixedDeltaTime;

    /// <summary>
    /// A new scale reaches DeltaTime at the next BeginFrame.
    /// </summary>
    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
}
