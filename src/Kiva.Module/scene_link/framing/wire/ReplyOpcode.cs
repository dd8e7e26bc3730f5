namespace SceneLink.Framing;

/// <summary>Server frames that the opcode table leaves unnamed: the replies to scene requests, and the
/// server's own disconnect request.</summary>
public static class ReplyOpcode
{
    public const int ServerDisconnect = -4;
    public const int EnterScene = -102;
    public const int ExitScene = -103;
    public const int CreateAvatar = -109;
    public const int UpdateAvatar = -110;
}
