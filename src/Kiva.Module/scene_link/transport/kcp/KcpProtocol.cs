namespace SceneLink.Transport.Kcp;

/// <summary>Fixed numbers of the KCP wire protocol and its timers.</summary>
public static class KcpProtocol
{
    /// <summary>Bytes of the segment header: conv u32, cmd u8, frg u8, wnd u16, ts u32, sn u32, una u32, len u32.</summary>
    public const int HeaderSize = 24;

    public const byte CmdPush = 81;
    public const byte CmdAck = 82;
    public const byte CmdWindowAsk = 83;
    public const byte CmdWindowTell = 84;

    /// <summary>The smallest receive window; it is also the bound on fragments per message.</summary>
    public const int MinReceiveWindow = 128;
    public const int DefaultSendWindow = 32;
    public const int DefaultMtu = 1400;

    public const uint RtoNoDelayMin = 30;
    public const uint RtoNormalMin = 100;
    public const uint RtoInitial = 200;
    public const uint RtoMax = 60000;

    public const uint DefaultInterval = 100;
    public const uint MinInterval = 10;
    public const uint MaxInterval = 5000;

    public const uint SlowStartThresholdInitial = 2;
    public const uint SlowStartThresholdMin = 2;
    public const uint ProbeWaitInitial = 7000;
    public const uint ProbeWaitLimit = 120000;

    /// <summary>A segment is fast-resent at most this many times; later losses wait for the timer.</summary>
    public const uint FastResendLimit = 5;
}
