namespace SceneLink.Transport.Kcp;

/// <summary>The KCP settings of the scene link. Client and scene server must agree on them, so both take them
/// from here.</summary>
public static class SceneLinkKcp
{
    public const int Mtu = 470;
    public const int SendWindow = 32;
    /// <summary>Asked for as 32; the engine raises it to its minimum of 128.</summary>
    public const int ReceiveWindow = 32;

    /// <summary>No-delay mode with a 10 ms interval, fast resend after one skip, no congestion window.</summary>
    public static void Apply(KcpControlBlock kcp)
    {
        kcp.NoDelay(1, 10, 1, 1);
        kcp.WndSize(SendWindow, ReceiveWindow);
        kcp.SetMTU(Mtu);
    }
}
