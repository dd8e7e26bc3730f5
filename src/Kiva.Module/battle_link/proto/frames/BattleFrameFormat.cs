namespace Message.Frames;

/// <summary>The fixed values of the battle frame headers; every integer in them is big-endian.</summary>
public static class BattleFrameFormat
{
    /// <summary>Header of a frame the client sends: it ends with the battle id.</summary>
    public const int SendHeaderSize = 31;

    /// <summary>Header of a frame the server sends: no battle id.</summary>
    public const int ReceiveHeaderSize = 23;

    public const byte Flag = 2;
    public const int GameId = 206;

    /// <summary>The client writes the same sequence number and code into every frame.</summary>
    public const int ClientSequence = 1;

    public const int ClientCode = 0;

    /// <summary>The battle id of a frame sent while no battle is held.</summary>
    public const long NoBattle = -1;

    public static int HeaderSize(BattleFrameDirection direction) =>
        direction == BattleFrameDirection.ToServer ? SendHeaderSize : ReceiveHeaderSize;
}
