namespace Message.Frames;

/// <summary>The reader's limits; frames come from the network, so their sizes are checked against these first.</summary>
public sealed record BattleFrameLimits
{
    public const int DefaultMaxFrameBytes = 1 << 20;

    public static BattleFrameLimits Default { get; } = new();

    /// <summary>The largest frame accepted, header included.</summary>
    public int MaxFrameBytes { get; init; } = DefaultMaxFrameBytes;
}
