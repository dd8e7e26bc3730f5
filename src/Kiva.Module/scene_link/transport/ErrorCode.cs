namespace SceneLink.Transport;

/// <summary>Failure codes of the scene link. A channel stores the first one it meets in its Error and
/// reports it once.</summary>
public static class ErrorCode
{
    public const int ERR_Success = 0;

    public const int ERR_MyErrorCode = 100000;
    public const int ERR_NotFoundActor = 100002;
    public const int ERR_ActorNoMailBoxComponent = 100003;
    public const int ERR_ActorRemove = 100004;
    public const int ERR_PacketParserError = 100005;
    public const int ERR_ConnectGateKeyError = 100006;

    public const int ERR_ReloadFail = 102003;
    /// <summary>KCP: no message within 10 s of the channel's creation.</summary>
    public const int ERR_KcpCantConnect = 102005;
    public const int ERR_KcpChannelTimeout = 102006;
    public const int ERR_KcpRemoteDisconnect = 102007;
    /// <summary>TCP: zero bytes received or sent.</summary>
    public const int ERR_PeerDisconnect = 102008;
    /// <summary>KCP: a datagram could not be sent or a frame could not be built.</summary>
    public const int ERR_SocketCantSend = 102009;
    /// <summary>KCP update failed; TCP packet parse failed.</summary>
    public const int ERR_SocketError = 102010;
    /// <summary>KCP: more than 512 segments wait to be sent or acknowledged.</summary>
    public const int ERR_KcpWaitSendSizeTooLarge = 102011;
    /// <summary>KCP: 10 s without a message while connected; also a failed send.</summary>
    public const int ERR_Disconnect = 102012;

    public const int ERR_WebsocketPeerReset = 103001;
    public const int ERR_WebsocketMessageTooBig = 103002;
    public const int ERR_WebsocketError = 103003;
    public const int ERR_WebsocketConnectError = 103004;
    public const int ERR_WebsocketSendError = 103005;
    public const int ERR_WebsocketRecvError = 103006;

    public const int ERR_Exception = 200000;
    public const int ERR_AccountOrPasswordError = 200102;

    /// <summary>The socket error number for a network reset, raised by the KCP channel for an empty message.</summary>
    public const int SocketNetworkReset = 10052;
}
