using System.Numerics;

namespace Kiva.Engine;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame; its position is where it was lifted.</summary>
    Ended,

    /// <summary>The platform stopped tracking the finger.</summary>
    Canceled,
}

/// <summary>One finger during one frame, in screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase)
{
    /// <summary>Where the finger first touched the screen.</summary>
    public Vector2 StartPosition { get; init; } = Position;

    /// <summary>Seconds (real time) since the finger touched the screen.</summary>
    public float Duration { get; init; }
}
