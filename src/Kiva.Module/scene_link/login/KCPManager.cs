using System.Collections;
using System.Globalization;
using System.Text.Json;
using _Scripts.Logic;
using Enums;
using Kiva.Engine;
using Network;
using Observers;
using Observers.Interfaces;
using ProtoBuf;
using ProtoMessage;
using SceneLink.Framing;
using SceneLink.Transport;

namespace SceneLink.Login;

/// <summary>
/// Takes the entry service's reply, sets up the KCP transport on the host object, connects to the scene
/// server, logs in, keeps the link alive with heartbeats and publishes its connect and error events. It makes no
/// reconnect attempt of its own.
/// </summary>
public sealed class KCPManager : Behaviour
{
    private static readonly JsonSerializerOptions ReplyJson = new() { IncludeFields = true };

    private ConnectState _connectState = ConnectState.Disconnect;
    private NetworkManager? network;

    /// <summary>Seconds between heartbeats.</summary>
    public int hearBeattInterval = 2;

    /// <summary>The conversation id from the entry service's reply.</summary>
    public uint KcpConv { get; set; }

    public ConnectState CurrentState => _connectState;

    protected override void Start()
    {
        Facade.Instance?.RegisterObserver(nameof(NotifactionMessage.GetConvMsg), GetConvMsgCallback);
    }

    protected override void OnDestroy()
    {
        Facade.Instance?.RemoveObserver(nameof(NotifactionMessage.GetConvMsg), GetConvMsgCallback);
        // The session outlives this component; its reports must not reach a destroyed one.
        if (network.Alive())
        {
            network!.OnConnect -= OnConnect;
            network.OnError -= OnError;
        }
    }

    public bool GetConvMsgCallback(INotification notification)
    {
        if (notification.Body is not string text)
            return true;
        var info = JsonSerializer.Deserialize<NetworkBaseInfo>(text, ReplyJson);
        if (info is null)
            return true;
        switch ((LoginHttpCode)info.code)
        {
            case LoginHttpCode.UnmatchedVersion:
                Debugger.LogError("====>login http request: version is unmatched");
                break;
            case LoginHttpCode.IllegalToken:
                Debugger.LogError("====>login http request: token is illegal");
                break;
            case LoginHttpCode.Ok:
                PlayerDataManager.Instance.MineRoleId = info.roleId;
                KcpConv = unchecked((uint)info.conv);
                InitSession();
                Connect();
                break;
        }
        return true;
    }

    public void InitSession()
    {
        network = NetworkManager.Instance.Alive() ? NetworkManager.Instance! : throw new InvalidOperationException("the scene link needs the NetworkManager");
        network.InitService(NetworkProtocol.KCP, 4);
        network.MessagePacker = new ProtobufPacker();
        network.MessageDispatcher = new OuterMessageDispatcher();
        network.OnConnect += OnConnect;
        network.OnError += OnError;
    }

    /// <summary>Connects to the scene server and logs in at once, before anything has been received.</summary>
    public void Connect()
    {
        network!.Connect(NetworkConfig.kcpHost + ":" + NetworkConfig.kcpPort, KcpConv);
        SendLoginReq();
    }

    public void SendLoginReq()
    {
        var login = new LoginReq { Uid = PlayerDataManager.Instance.MineRoleId.ToString(CultureInfo.InvariantCulture) };
        Send(CmdID.LoginReq, login);
    }

    public void DisconnectReq() => Send(CmdID.DisconnectReq, new DisconnectReq());

    public void OnConnect(int code)
    {
        Debugger.Log("连接成功");
        _connectState = ConnectState.Connected;
        StartRoutine(SendHeartBeat());
        Facade.Instance?.SendNotification(nameof(NotifactionMessage.KcpReconnectMsg));
    }

    public void OnError(int code)
    {
        Debugger.LogError("网络错误：{0}", code);
        if (_connectState == ConnectState.Connected)
            _connectState = ConnectState.Disconnect;
        if (code == ErrorCode.ERR_KcpCantConnect)
            Debugger.LogError("================>>>kcp未链接成功");
        else if (code == ErrorCode.ERR_Disconnect)
        {
            Debugger.LogError("================>>>kcp断开链接");
            _connectState = ConnectState.Connecting;
        }
        Facade.Instance?.SendNotification(nameof(NotifactionMessage.KcpErrorMsg), code);
    }

    /// <summary>The first heartbeat leaves at the connect report, the next ones every <see cref="hearBeattInterval"/>
    /// seconds while connected. The session copies the stream on every send, so one stream serves them all.</summary>
    public IEnumerator SendHeartBeat()
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, new HeartBeatReq());
        var wait = new WaitForSeconds(hearBeattInterval);
        while (_connectState == ConnectState.Connected)
        {
            network?.Send((int)CmdID.HeatBeatReq, stream);
            yield return wait;
        }
    }

    private void Send(CmdID opcode, object message)
    {
        using var stream = new MemoryStream();
        Serializer.NonGeneric.Serialize(stream, message);
        (network ?? NetworkManager.Instance)?.Send((int)opcode, stream);
    }
}
