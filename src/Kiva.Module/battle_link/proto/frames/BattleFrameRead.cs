namespace Message.Frames;

/// <summary>What the reader made of one received message: a frame, or the reason it was dropped.</summary>
public readonly record struct BattleFrameRead(BattleFrame? Frame, BattleFrameError Error)
{
    public bool Ok => Frame is not null;
}
