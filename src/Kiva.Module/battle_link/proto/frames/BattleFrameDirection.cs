namespace Message.Frames;

/// <summary>Which way a frame travels, and so which header it carries.</summary>
public enum BattleFrameDirection
{
    /// <summary>Client to server: the 31-byte header with the battle id.</summary>
    ToServer,

    /// <summary>Server to client: the 23-byte header.</summary>
    ToClient,
}
